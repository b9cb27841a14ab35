using System.Numerics;

namespace Roamtown.Platform.Physics;

/// <summary>What a ray or sweep hit. <see cref="Collider"/> is set whenever the query reported a hit.</summary>
public readonly struct RaycastHit
{
    public Collider Collider { get; init; }

    /// <summary>For rays, the point on the surface; for sweeps, the contact point on the hit shape.</summary>
    public Vector3 Point { get; init; }

    /// <summary>Surface normal at the hit, facing the caster.</summary>
    public Vector3 Normal { get; init; }

    /// <summary>Distance travelled along the query's direction until the hit.</summary>
    public float Distance { get; init; }

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The body's transform when the collider belongs to one, else the collider's.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    public override string ToString() => Collider is null ? "no hit" : $"hit {Collider.Name} at {Point} ({Distance:0.###})";
}
