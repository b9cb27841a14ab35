namespace Roamtown.Platform.Vehicles;

/// <summary>The vehicle package's registry in one engine: the brake zones that AI drivers keep to.</summary>
public sealed class VehiclesModule : IEngineModule
{
    private readonly List<BrakeZone> _brakeZones = new();

    public IReadOnlyList<BrakeZone> BrakeZones => _brakeZones;

    /// <summary>The running engine's module, or null; never adds it (<see cref="Engine.GetOrAddModule{T}"/> does).</summary>
    public static VehiclesModule? Current => Engine.CurrentModule<VehiclesModule>();

    internal void Register(BrakeZone zone)
    {
        if (!_brakeZones.Contains(zone)) _brakeZones.Add(zone);
    }

    internal void Unregister(BrakeZone zone) => _brakeZones.Remove(zone);

    void IEngineModule.Shutdown() => _brakeZones.Clear();
}
