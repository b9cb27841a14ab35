using System.Numerics;

namespace Roamtown.Platform.Vehicles;

/// <summary>
/// The body's state read once at the start of a physics step; every wheel works from this snapshot and the
/// impulses are applied together afterwards.
/// </summary>
internal struct CarStep
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Up;
    public Vector3 Forward;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
    public Vector3 CenterOfMass;
    public float InverseMass;
    /// <summary>Inverse principal inertia in the car's own frame (an estimate from its box).</summary>
    public Vector3 InverseInertiaLocal;
    public float Dt;
    /// <summary>Wheels on the ground this step; each shares the work of stopping the body.</summary>
    public int Grounded;

    public readonly Vector3 PointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - CenterOfMass);

    /// <summary>Mass the body shows to an impulse along <paramref name="dir"/> at offset <paramref name="r"/> from the centre of mass.</summary>
    public readonly float EffectiveMass(Vector3 r, Vector3 dir)
    {
        var arm = Vector3.Transform(Vector3.Cross(r, dir), Quaternion.Conjugate(Rotation));
        float k = InverseMass + Vector3.Dot(arm * arm, InverseInertiaLocal);
        return k > 1e-9f ? 1f / k : 0f;
    }
}
