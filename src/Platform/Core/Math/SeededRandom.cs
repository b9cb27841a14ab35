using System.Numerics;

namespace Roamtown.Platform;

// SplitMix64: tiny, fast and of ample quality for gameplay; the sequence for a seed
// is fixed by this code alone, not by the runtime's Random.
public sealed class SeededRandom
{
    ulong _state;

    public SeededRandom(int seed) => Seed(seed);

    public void Seed(int seed) => _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL;

    ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    // 24 random bits fill a float's mantissa exactly, so the result never rounds up to 1.
    public float Value => (Next() >> 40) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * Value;

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        ulong offset = Math.BigMul(Next(), span, out _);
        return (int)(minInclusive + (long)offset);
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            float r = MathF.Sqrt(Value);
            float a = Value * 2f * MathF.PI;
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            float z = Value * 2f - 1f;
            float a = Value * 2f * MathF.PI;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
        }
    }

    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    // Uniform over rotations (Shoemake's subgroup method).
    public Quaternion RotationUniform
    {
        get
        {
            float u1 = Value, a2 = Value * 2f * MathF.PI, a3 = Value * 2f * MathF.PI;
            float s1 = MathF.Sqrt(1f - u1), s2 = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(s1 * MathF.Sin(a2), s1 * MathF.Cos(a2), s2 * MathF.Sin(a3), s2 * MathF.Cos(a3)));
        }
    }
}
