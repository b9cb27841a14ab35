using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Platform.Vehicles;

/// <summary>Puts each visible wheel where its wheel collider says: along the suspension, steered and spun.</summary>
public sealed class CarWheelVisuals : Behaviour
{
    /// <summary>Pairs by index with <see cref="visuals"/>. Default none.</summary>
    public WheelCollider[] wheels = [];

    public Transform[] visuals = [];

    /// <summary>Default the body on the same object; a sleeping body leaves the wheels where they are.</summary>
    public Rigidbody? body;

    private bool _placedOnce;

    protected override void Awake()
    {
        if (!body.Alive()) body = GetComponent<Rigidbody>();
    }

    protected override void LateUpdate()
    {
        if (_placedOnce && body.Alive() && body.IsSleeping) return;
        int n = Math.Min(wheels.Length, visuals.Length);
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            var v = visuals[i];
            if (!w.Alive() || !v.Alive()) continue;
            w.GetWorldPose(out var position, out var rotation);
            v.SetPositionAndRotation(position, rotation);
        }
        _placedOnce = true;
    }
}
