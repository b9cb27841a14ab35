using System.Numerics;

namespace Roamtown.Platform.Vehicles;

/// <summary>
/// A box in which AI drivers keep to a lower speed (a tight corner, a chicane). Drivers brake for it ahead of
/// time. Counts only while enabled and active, so a race can switch its zones on and off with their container.
/// </summary>
public sealed class BrakeZone : Behaviour
{
    /// <summary>Size of the box in the object's frame. Default 10 × 6 × 10.</summary>
    public Vector3 size = new(10f, 6f, 10f);

    /// <summary>Centre of the box in the object's frame. Default zero.</summary>
    public Vector3 center;

    /// <summary>Speed AI drivers keep to inside, km/h. Default 30.</summary>
    public float targetSpeedKmh = 30f;

    /// <summary>Distance from a world point to the box, 0 inside.</summary>
    public float DistanceTo(Vector3 world)
    {
        var t = Transform;
        var local = t.InverseTransformPoint(world) - center;
        var half = Vector3.Abs(size) * 0.5f;
        var outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return (outside * Vector3.Abs(t.LossyScale)).Length();
    }

    public bool Contains(Vector3 world) => DistanceTo(world) <= 0f;

    protected override void OnEnable() => Engine.Current.GetOrAddModule<VehiclesModule>().Register(this);

    protected override void OnDisable() => Engine.Current.GetModule<VehiclesModule>()?.Unregister(this);
}
