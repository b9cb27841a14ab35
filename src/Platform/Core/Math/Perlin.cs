namespace Roamtown.Platform;

// 2D gradient noise over a fixed, self-generated permutation so that terrain and
// flicker patterns are identical on every run and machine.
static class Perlin
{
    static readonly byte[] s_perm = BuildPermutation();

    // Eight unit gradients, 45 degrees apart.
    static readonly float[] s_gx = [1f, 0.70710678f, 0f, -0.70710678f, -1f, -0.70710678f, 0f, 0.70710678f];
    static readonly float[] s_gy = [0f, 0.70710678f, 1f, 0.70710678f, 0f, -0.70710678f, -1f, -0.70710678f];

    // Unit gradients peak at sqrt(1/2); this maps the raw range onto 0..1.
    const float kScale = 0.70710678f;

    public static float Sample(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;

        double fx = Math.Floor(x), fy = Math.Floor(y);
        float dx = (float)(x - fx), dy = (float)(y - fy);
        int ix = (int)(long)(fx % 256.0) & 255;
        int iy = (int)(long)(fy % 256.0) & 255;

        float n00 = Dot(Hash(ix, iy), dx, dy);
        float n10 = Dot(Hash(ix + 1, iy), dx - 1f, dy);
        float n01 = Dot(Hash(ix, iy + 1), dx, dy - 1f);
        float n11 = Dot(Hash(ix + 1, iy + 1), dx - 1f, dy - 1f);

        float u = Fade(dx), v = Fade(dy);
        float nx0 = n00 + (n10 - n00) * u;
        float nx1 = n01 + (n11 - n01) * u;
        float n = nx0 + (nx1 - nx0) * v;
        return MathUtil.Clamp01(0.5f + n * kScale);
    }

    static int Hash(int x, int y) => s_perm[(s_perm[x & 255] + y) & 255] & 7;

    static float Dot(int g, float x, float y) => s_gx[g] * x + s_gy[g] * y;

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static byte[] BuildPermutation()
    {
        var perm = new byte[256];
        for (int i = 0; i < 256; i++) perm[i] = (byte)i;
        var rng = new SeededRandom(0x5EED);
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (perm[i], perm[j]) = (perm[j], perm[i]);
        }
        return perm;
    }
}
