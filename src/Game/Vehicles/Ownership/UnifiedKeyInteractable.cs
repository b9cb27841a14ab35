using Roamtown.Game.Core;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Game.Vehicles;

/// <summary>
/// A car's key in the world: decides whether using it takes it (by its mode and the car's ownership) and what
/// taking it means for the car. The key's prop number is the car id.
/// </summary>
public class UnifiedKeyInteractable : Behaviour
{
    public KeyAcquisitionMode mode;
    public readonly SceneEvent onTry = new();
    public readonly SceneEvent onTaken = new();
    public IKeyQuest? quest;
    public string gateId = "gate_key";
    public string itemId = "key_item";
    public bool useRouterUnlock = true;
    public bool grantOwnershipOnTake = true;
    public bool unlockedByRouter;

    private int _carId = -1;
    private PropUnitTake? _take;
    private bool _taking;
    private bool _grantOnTaken;

    public KeyAcquisitionMode Mode => mode;

    public int CarId => _carId;

    protected override void Awake()
    {
        _take = GetComponent<PropUnitTake>();
        if (_take?.propData is null)
        {
            Log.Warn("[UnifiedKeyInteractable] carId not set on " + SceneObject.Name);
            _carId = -1;
        }
        else _carId = _take.propData.Num;
        if (_take is not null) _take.OnTakeResult.AddListener(OnTakeResult);
        if (mode == KeyAcquisitionMode.Starter && _carId >= 0) OwnershipService.Ensure(_carId);
    }

    protected override void OnDestroy() => _take?.OnTakeResult.RemoveListener(OnTakeResult);

    /// <summary>For the key's use event.</summary>
    public void Interact()
    {
        if (_carId < 0) return;
        switch (mode)
        {
            case KeyAcquisitionMode.Owner:
                if (OwnershipService.Has(_carId)) TakeKey(grant: false);
                else onTry.Invoke();
                break;
            case KeyAcquisitionMode.Starter:
                TakeKey(grant: false);
                break;
            case KeyAcquisitionMode.Quest:
                bool may = useRouterUnlock ? unlockedByRouter : quest is not null && quest.IsPickupStep(itemId);
                if (may) TakeKey(grant: true);
                else
                {
                    GameController.Instance.OrNull()?.dialogs.OrNull()?.ShowDialog(false, true, DialogTxt.NEED_HELP, Dialogs.OK_ONLY);
                    quest?.PlayerAttemptsGate(gateId);
                    onTry.Invoke();
                }
                break;
        }
    }

    public void Unlock() => unlockedByRouter = true;

    public void Lock() => unlockedByRouter = false;

    public void Hide() => SceneObject.SetActive(false);

    // The key is only marked taken once it is really in the pocket: a full pocket or a refused rent must not make
    // it vanish from the world.
    private void TakeKey(bool grant)
    {
        if (_take is null)
        {
            Taken(grant);
            return;
        }
        _taking = true;
        _grantOnTaken = grant;
        _take.Take();
    }

    private void OnTakeResult(bool ok)
    {
        if (!_taking) return;
        _taking = false;
        if (ok) Taken(_grantOnTaken);
    }

    private void Taken(bool questStep)
    {
        SessionKeyFlags.MarkTaken(_carId);
        if (questStep)
        {
            quest?.TryPickup(itemId);
            if (grantOwnershipOnTake) OwnershipService.Grant(_carId, "Quest");
        }
        onTaken.Invoke();
    }
}
