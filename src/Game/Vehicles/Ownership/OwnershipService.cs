using Roamtown.Platform;

namespace Roamtown.Game.Vehicles;

/// <summary>Which cars are the player's: a stored flag per car id, and events when that is granted or restored.</summary>
public static class OwnershipService
{
    public static event Action<int>? OnGranted;
    public static event Action<int>? OnRestored;

    static OwnershipService() => StaticState.Register(() =>
    {
        OnGranted = null;
        OnRestored = null;
    });

    public static bool Has(int carId) => Prefs.GetInt(Keys.Owned(carId), 0) == 1;

    public static void Grant(int carId, string reason)
    {
        bool already = Has(carId);
        if (!already) Save.SetBool(Keys.Owned(carId), true);
        Track(already ? "ownership_granted_idempotent" : "ownership_granted", carId, reason);
        OnGranted?.Invoke(carId);
    }

    /// <summary>Owned from now on, quietly: the starter car.</summary>
    public static void Ensure(int carId)
    {
        if (!Has(carId)) Save.SetBool(Keys.Owned(carId), true);
    }

    public static void RestoreIfOwned(int carId)
    {
        if (!Has(carId)) return;
        Track("ownership_restored", carId, null);
        OnRestored?.Invoke(carId);
    }

    private static void Track(string name, int carId, string? reason)
    {
        var dims = new Dictionary<string, object?> { ["carId"] = carId.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (reason is not null) dims["reason"] = reason;
        // Analytics swallows its own failures.
        Analytics.CustomEvent(name, dims);
    }
}
