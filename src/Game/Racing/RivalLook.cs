/*
 * Gives a rival car its random look once, when it starts. One component draws a body colour, and a
 * finish if wanted, and writes them to the listed renderers; the other switches on one object in
 * each tuning slot. The two share no state and can start in either order. Both draw from Rand, not
 * from RivalRandom, so dressing a car does not move the sequence kept for driving.
 */
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Racing;

/// <summary>A random body colour and finish for a rival car, written into its body renderers' overrides.</summary>
public sealed class RivalColor : Behaviour
{
    public bool usePresetColors;
    public bool useRandomMetallic = true;
    public float metallicMin = 0.6f, metallicMax = 1f;
    public float smoothnessMin = 0.6f, smoothnessMax = 1f;
    public List<MeshRenderer?> rends = new();

    public static readonly Color[] PresetColors =
    [
        new(1f, 0.2f, 0.2f, 1f),
        new(1f, 0.5f, 0f, 1f),
        new(1f, 0.9f, 0.1f, 1f),
        new(0.2f, 1f, 0.2f, 1f),
        new(0f, 0.7f, 1f, 1f),
        new(0.3f, 0.3f, 1f, 1f),
        new(1f, 0f, 1f, 1f),
        new(1f, 0.3f, 0.6f, 1f),
    ];

    /// <summary>The colour chosen at start.</summary>
    public Color Chosen { get; private set; }

    protected override void Start()
    {
        if (rends.Count == 0) return;
        // Free colours keep at least 0.65 saturation and 0.75 brightness, so no rival comes out
        // grey or dark.
        Chosen = usePresetColors ? PresetColors[Rand.Range(0, PresetColors.Length)] : FromHsv(Rand.Value, Rand.Range(0.65f, 1f), Rand.Range(0.75f, 1f));
        // Drawn once, before the loop, so that all body parts get the same finish.
        float metallic = 0f, smoothness = 0f;
        if (useRandomMetallic)
        {
            metallic = Rand.Range(metallicMin, metallicMax);
            smoothness = Rand.Range(smoothnessMin, smoothnessMax);
        }
        var block = new MaterialPropertyBlock();
        foreach (var r in rends)
        {
            if (!r.Alive()) continue;
            // The block is refilled from each renderer before the writes, so overrides it has
            // under other names are put back with the new ones.
            r.GetPropertyBlock(block);
            block.SetColor("_Color", Chosen);
            if (useRandomMetallic)
            {
                block.SetFloat("_Metallic", metallic);
                block.SetFloat("_Glossiness", smoothness);
            }
            r.SetPropertyBlock(block);
        }
    }

    public static Color FromHsv(float h, float s, float v)
    {
        // Wraps any hue into 0 to 1, negative ones too, then scales it to six sectors: -0.25
        // becomes 0.75, then 4.5, which is sector 4 with f = 0.5.
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        // With h = 0.5, s = 1 and v = 1 the sector is 3 and f is 0, so p = 0 and q = 1: the colour
        // is (0, 1, 1), cyan.
        return (i % 6) switch
        {
            0 => new Color(v, t, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, t, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(t, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }
}

/// <summary>One random visual variant per tuning slot of a rival car (rims, spoilers), the others left as they are.</summary>
public sealed class RivalTuning : Behaviour
{
    [Serializable]
    public sealed class TuningClass
    {
        public List<SceneObject?> tuningVar = new();
    }

    public List<TuningClass> tuningClasses = new();

    protected override void Start()
    {
        foreach (var slot in tuningClasses)
        {
            if (slot?.tuningVar is not { Count: > 0 } vars) continue;
            var pick = vars[Rand.Range(0, vars.Count)];
            // An empty entry in the list is a valid draw that switches nothing on. Nothing is
            // switched off here, so variants must start inactive for just one to show.
            if (pick.Alive()) pick.SetActive(true);
        }
    }
}
