using System.Numerics;

namespace Roamtown.Platform.Physics;

/// <summary>A solid contact as seen from one side: <see cref="Collider"/> is the other one.</summary>
public readonly struct Collision
{
    public Collider Collider { get; init; }

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>A contact point when the contact began; zero on exit.</summary>
    public Vector3 Point { get; init; }

    /// <summary>Contact normal pointing from the other collider towards this side; zero on exit.</summary>
    public Vector3 Normal { get; init; }

    /// <summary>This side's velocity minus the other's going into the step where the contact began.</summary>
    public Vector3 RelativeVelocity { get; init; }
}
