namespace Roamtown.Platform.Physics;

/// <summary>Which pairs of layers do not collide with each other; symmetric.</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] _ignored = new uint[32];

    public bool Set(int a, int b, bool ignore)
    {
        if ((uint)a >= 32 || (uint)b >= 32) return false;
        if (ignore)
        {
            _ignored[a] |= 1u << b;
            _ignored[b] |= 1u << a;
        }
        else
        {
            _ignored[a] &= ~(1u << b);
            _ignored[b] &= ~(1u << a);
        }
        return true;
    }

    public bool Ignores(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_ignored[a] & (1u << b)) != 0;

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int CollisionMask(int layer) => (uint)layer < 32 ? (int)~_ignored[layer] : ~0;
}
