/*
 * Places one car for the current ownership and quest state, and shows at most one of its two key
 * objects. Start launches a routine that waits for the car's zone or a timeout and then calls
 * Place; a zone activation event can place the car sooner, and the placed flag makes the later
 * call harmless. Ownership events and quest changes only re-decide the keys, except that a quest
 * turning active can start a placement still outstanding. OnEnable must run before Start, since it
 * sets questActive, which Start reads.
 */
using System.Collections;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Game.Vehicles;

/// <summary>
/// Puts a car where its ownership says when the city starts (the player's place or its locked or quest place)
/// and shows its key at home or at the quest place.
/// </summary>
public class CarSceneBinding : Behaviour
{
    public int carId;
    public Transform? carRoot;
    public Rigidbody? carRigidbody;
    public CarController? carController;
    public Transform? ownerPosition;
    public Transform? lockedOrQuestPosition;
    public SceneObject? questKeyGO;
    public SceneObject? homeKeyGO;
    public bool placeCarOnStart = true;
    public bool waitForZoneActivation = true;
    public string requiredZoneName = "";
    public bool kinematicUntilPlaced = true;
    public bool disableControllerAfterStart = true;
    /// <summary>
    /// Counted in scaled or unscaled seconds as Wait.Seconds defines; it starts at Start, not when
    /// the car is placed.
    /// </summary>
    public float controllerDisableDelay = 5f;
    public float maxWaitSeconds = 10f;
    public bool gatedByQuest;
    public bool questActiveAtEnable = true;
    public bool autoPlaceWhenQuestBecomesActive = true;
    public bool hideKeysUntilQuestActive = true;
    public bool acquiredThisSession;
    public bool placed;
    public bool zoneActivationSatisfied;
    public bool questActive = true;

    private Routine? _placing;

    public int CarId => carId;

    private bool Owned => OwnershipService.Has(carId);

    /// <summary>
    /// Ownership overrides the quest gate: an owned car is placed even while its quest is inactive.
    /// </summary>
    private bool PlacingDue => Owned || !gatedByQuest || questActive;

    protected override void Awake()
    {
        carRoot ??= Transform;
        carRigidbody ??= GetComponent<Rigidbody>();
        carController ??= GetComponent<CarController>();
        // Holds the body still while its zone may not be loaded; Place releases it, so a car whose
        // placing is not due stays frozen.
        if (kinematicUntilPlaced && carRigidbody.Alive()) carRigidbody.IsKinematic = true;
    }

    protected override void OnEnable()
    {
        questActive = !gatedByQuest || questActiveAtEnable;
        OwnershipService.OnGranted += Granted;
        OwnershipService.OnRestored += Restored;
        ZoneStreamManager.OnZoneActivated += ZoneActivated;
    }

    protected override void OnDisable()
    {
        OwnershipService.OnGranted -= Granted;
        OwnershipService.OnRestored -= Restored;
        ZoneStreamManager.OnZoneActivated -= ZoneActivated;
    }

    protected override void Start()
    {
        acquiredThisSession = false;
        zoneActivationSatisfied = !waitForZoneActivation || ZoneReady();
        if (placeCarOnStart && PlacingDue) _placing = StartRoutine(Placing());
        SyncKeyVisuals();
        if (disableControllerAfterStart && carController.Alive()) StartRoutine(DisableController());
    }

    // The zones stream into the persistent scene, so "active" means the streamer has the car's zone loaded; the
    // zone may well have loaded before this car started, which its event would never tell.
    private bool ZoneReady()
    {
        var m = ZoneStreamManager.Instance;
        // With no streamer there is nothing to wait for. Without a required name, one loaded zone
        // is enough.
        if (m is null) return true;
        if (requiredZoneName.Length > 0) return m.IsLoaded(requiredZoneName);
        return m.LoadedCount > 0;
    }

    private IEnumerator Placing()
    {
        float start = Time.UnscaledTime;
        // Unscaled time keeps the limit running whatever the time scale. With maxWaitSeconds at
        // 10, the car is placed after about ten seconds even if the zone never reports.
        while (!zoneActivationSatisfied && Time.UnscaledTime - start < maxWaitSeconds)
        {
            yield return null;
            if (!zoneActivationSatisfied && waitForZoneActivation && ZoneReady()) zoneActivationSatisfied = true;
        }
        Place();
        _placing = null;
    }

    private IEnumerator DisableController()
    {
        yield return Wait.Seconds(controllerDisableDelay);
        // Not while the player drives it: seating switched it on for him.
        var gc = Core.GameController.Instance.OrNull();
        if (carController.Alive() && !ReferenceEquals(gc?.CarController, carController)) carController.Enabled = false;
    }

    private void Place()
    {
        // Both the routine and the zone event end up here, so a second call must do nothing.
        // PlacingDue is asked again because the quest may have been switched off during the wait.
        if (placed || !PlacingDue) return;
        var node = Owned ? ownerPosition : lockedOrQuestPosition;
        if (node.Alive() && carRoot.Alive())
        {
            carRoot.SetPositionAndRotation(node.Position, node.Rotation);
            if (carRigidbody.Alive())
            {
                carRigidbody.Rotation = node.Rotation;
                carRigidbody.Position = node.Position;
                // Clears leftover motion so the car starts at rest in its new place.
                carRigidbody.Velocity = System.Numerics.Vector3.Zero;
                carRigidbody.AngularVelocity = System.Numerics.Vector3.Zero;
            }
        }
        // Set even when the target or root is missing: the car then stays where it stands and its
        // body is still released.
        placed = true;
        if (kinematicUntilPlaced && carRigidbody.Alive()) carRigidbody.IsKinematic = false;
    }

    private void ZoneActivated(string zoneName)
    {
        if (!waitForZoneActivation || (requiredZoneName.Length > 0 && requiredZoneName != zoneName)) return;
        zoneActivationSatisfied = true;
        if (placeCarOnStart && !placed && PlacingDue) Place();
    }

    public void SetQuestActive(bool active)
    {
        if (!gatedByQuest) return;
        questActive = active;
        SyncKeyVisuals();
        // The _placing check keeps a second routine from starting while one is waiting.
        if (active && autoPlaceWhenQuestBecomesActive && placeCarOnStart && !placed && PlacingDue && _placing is null)
            _placing = StartRoutine(Placing());
    }

    private void Granted(int id)
    {
        if (id != carId) return;
        // Picks the quest place for the key. When the key itself is taken, it is marked taken
        // before the grant, so this sync hides both keys.
        acquiredThisSession = true;
        SyncKeyVisuals();
    }

    private void Restored(int id)
    {
        if (id != carId) return;
        acquiredThisSession = false;
        SyncKeyVisuals();
    }

    public void SyncKeyVisuals()
    {
        bool hasQuest = questKeyGO.Alive(), hasHome = homeKeyGO.Alive();
        if (!hasQuest && !hasHome) return;
        bool quest, home;
        // Owned and not taken: a car granted in this session shows the quest key, otherwise the
        // home key, which also stands in when no quest key exists. Once taken, neither shows.
        if (Owned)
        {
            bool taken = SessionKeyFlags.IsTaken(carId);
            quest = !taken && hasQuest && acquiredThisSession;
            home = !taken && (!hasQuest || !acquiredThisSession);
        }
        else
        {
            quest = !gatedByQuest || questActive;
            home = false;
        }
        if (hasQuest && questKeyGO!.ActiveSelf != quest) questKeyGO.SetActive(quest);
        if (hasHome && homeKeyGO!.ActiveSelf != home) homeKeyGO.SetActive(home);
    }
}
