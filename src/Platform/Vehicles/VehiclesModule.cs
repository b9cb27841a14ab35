namespace Roamtown.Platform.Vehicles;

/// <summary>The vehicle package's registry in one engine: the brake zones that AI drivers keep to.</summary>
public sealed class VehiclesModule : IEngineModule
{
    private readonly List<BrakeZone> _brakeZones = new();

    public IReadOnlyList<BrakeZone> BrakeZones => _brakeZones;

    /// <summary>The module of the engine, created and added on first use.</summary>
    public static VehiclesModule Of(Engine engine)
    {
        var m = engine.GetModule<VehiclesModule>();
        if (m is not null) return m;
        m = new VehiclesModule();
        engine.AddModule(m);
        return m;
    }

    internal void Register(BrakeZone zone)
    {
        if (!_brakeZones.Contains(zone)) _brakeZones.Add(zone);
    }

    internal void Unregister(BrakeZone zone) => _brakeZones.Remove(zone);

    void IEngineModule.Shutdown() => _brakeZones.Clear();
}
