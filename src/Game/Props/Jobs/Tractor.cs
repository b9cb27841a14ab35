using Roamtown.Game.Achievements;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Platform;

namespace Roamtown.Game.Props;

/// <summary>The tractor driver: talked to once, he puts out the tractor's key.</summary>
public sealed class Tractorist : Behaviour
{
    public SceneObject? hint;
    public SceneObject? key;
    public PropUnitTake? keyProp;

    private PropUnitTake? _listening;

    protected override void OnEnable()
    {
        if (!keyProp.Alive()) return;
        _listening = keyProp;
        keyProp!.OnTakeResult.AddListener(OnTakeResult);
    }

    protected override void OnDisable()
    {
        _listening?.OnTakeResult.RemoveListener(OnTakeResult);
        _listening = null;
    }

    /// <summary>For the driver's use event.</summary>
    public void Interact()
    {
        if (hint.Alive()) hint!.SetActive(true);
        SceneObject.Tag = Tags.Untagged;
        if (key.Alive()) key!.SetActive(true);
    }

    private void OnTakeResult(bool ok)
    {
        Log.Info("[Tractorist] Take result = " + (ok ? "True" : "False"));
        if (ok && hint.Alive()) hint!.SetActive(false);
    }
}

/// <summary>
/// Parking the tractor in its bay earns an achievement once; the set-up then hides for good. The bay shows only
/// while someone sits in the tractor.
/// </summary>
public sealed class TractorAch : Behaviour
{
    public SceneObject? parkingPlace;
    public AchievementAfterSound? achievement;
    public ConsumableObject? consumable;

    private UniversalTrigger? _listening;

    protected override void Awake()
    {
        if (!achievement.Alive()) achievement = GetComponent<AchievementAfterSound>();
        if (!consumable.Alive()) consumable = GetComponent<ConsumableObject>();
    }

    protected override void OnEnable()
    {
        ShowPlace(false);
        _listening = parkingPlace.OrNull()?.GetComponent<UniversalTrigger>();
        _listening?.onTriggerEnter.AddListener(Parked);
    }

    protected override void OnDisable()
    {
        _listening?.onTriggerEnter.RemoveListener(Parked);
        _listening = null;
        ShowPlace(false);
    }

    /// <summary>For the tractor's camera glide arriving in the seat.</summary>
    public void OnCameraStoppedInCar()
    {
        if (SceneObject.ActiveInHierarchy) ShowPlace(true);
    }

    /// <summary>For the glide arriving outside.</summary>
    public void OnCameraStoppedOutCar() => ShowPlace(false);

    private void ShowPlace(bool on)
    {
        if (parkingPlace.Alive()) parkingPlace!.SetActive(on);
    }

    private void Parked()
    {
        if (achievement.Alive()) achievement!.Unlock();
        if (consumable.Alive()) consumable!.Consume();
    }
}
