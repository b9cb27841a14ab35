namespace Roamtown.Platform.Physics;

/// <summary>Two colliders in a canonical order, so a pair found from either side is the same key.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly Collider A;
    public readonly Collider B;

    private ColliderPair(Collider a, Collider b)
    {
        A = a;
        B = b;
    }

    public static ColliderPair Of(Collider x, Collider y) => x.InstanceId <= y.InstanceId ? new(x, y) : new(y, x);

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);

    public override int GetHashCode() => HashCode.Combine(A.InstanceId, B.InstanceId);
}
