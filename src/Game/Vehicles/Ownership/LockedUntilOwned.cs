using Roamtown.Platform;

namespace Roamtown.Game.Vehicles;

/// <summary>
/// A car that is not the player's stays locked: its doors open once it is owned (at the start of any scene after
/// that, or the moment its key is granted), with no key needed in the pocket.
/// </summary>
public class LockedUntilOwned : Behaviour
{
    public int carId = -1;
    public CarLocker? carLocker;

    protected override void Awake() => carLocker ??= GetComponent<CarLocker>();

    protected override void OnEnable() => OwnershipService.OnGranted += Granted;

    protected override void OnDisable() => OwnershipService.OnGranted -= Granted;

    protected override void Start()
    {
        if (carId >= 0 && OwnershipService.Has(carId)) carLocker.OrNull()?.UnlockAllLockers();
    }

    private void Granted(int id)
    {
        if (id == carId) carLocker.OrNull()?.UnlockAllLockers();
    }
}
