namespace Roamtown.Platform.Physics;

/// <summary>How a query treats trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

public enum ForceMode
{
    /// <summary>Continuous force (mass-dependent), spread over the next step.</summary>
    Force = 0,
    /// <summary>Continuous acceleration, regardless of mass.</summary>
    Acceleration = 5,
    /// <summary>Instant change of momentum (mass-dependent).</summary>
    Impulse = 1,
    /// <summary>Instant change of velocity, regardless of mass.</summary>
    VelocityChange = 2,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum RigidbodyInterpolation
{
    None = 0,
    /// <summary>Between steps the transform shows the pose blended from the last two steps.</summary>
    Interpolate = 1,
}

public enum CollisionDetectionMode
{
    Discrete = 0,
    /// <summary>Swept against fast tunnelling through thin geometry.</summary>
    Continuous = 1,
}

/// <summary>Where a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
