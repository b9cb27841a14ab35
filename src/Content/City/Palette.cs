using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.City;

/// <summary>Ground patterns the ground shader draws for a colour alpha of value / 10.</summary>
public enum GroundPattern
{
    Grass = 7,
    Paving = 8,
    Asphalt = 9,
}

/// <summary>The city's shared materials: one instance each, so merged geometry groups by them.</summary>
public sealed class Palette
{
    public readonly Material Asphalt = Ground("Asphalt", 0.20f, 0.21f, 0.23f, GroundPattern.Asphalt);
    public readonly Material Sidewalk = Ground("Sidewalk", 0.62f, 0.61f, 0.58f, GroundPattern.Paving);
    public readonly Material Kerb = Lit("Kerb", 0.78f, 0.77f, 0.74f);
    public readonly Material Marking = Lit("Road marking", 0.92f, 0.92f, 0.88f);
    public readonly Material Zebra = Lit("Zebra", 0.95f, 0.95f, 0.95f);
    public readonly Material Grass = Ground("Grass", 0.33f, 0.55f, 0.25f, GroundPattern.Grass);
    public readonly Material DarkGrass = Ground("Dark grass", 0.25f, 0.45f, 0.20f, GroundPattern.Grass);
    public readonly Material Dirt = Lit("Dirt", 0.50f, 0.40f, 0.28f);
    public readonly Material Field = Lit("Field", 0.78f, 0.68f, 0.32f);
    public readonly Material Water = Lit("Water", 0.25f, 0.45f, 0.62f);
    public readonly Material Path = Ground("Gravel path", 0.72f, 0.66f, 0.54f, GroundPattern.Asphalt);
    public readonly Material Trunk = Lit("Trunk", 0.36f, 0.25f, 0.16f);
    public readonly Material Leaves = Lit("Leaves", 0.22f, 0.48f, 0.20f);
    public readonly Material LeavesLight = Lit("Leaves light", 0.38f, 0.60f, 0.24f);
    public readonly Material Metal = Lit("Metal", 0.30f, 0.32f, 0.35f);
    public readonly Material Wood = Lit("Wood", 0.55f, 0.38f, 0.22f);
    public readonly Material Concrete = Lit("Concrete", 0.55f, 0.55f, 0.55f);
    public readonly Material Glass = Lit("Glass", 0.30f, 0.42f, 0.52f);
    public readonly Material WindowLit = Emissive("Window lit", new Color(0.95f, 0.85f, 0.55f), new Color(0.85f, 0.70f, 0.35f));
    public readonly Material WindowDark = Lit("Window dark", 0.18f, 0.24f, 0.30f);
    public readonly Material Frame = Lit("Window frame", 0.90f, 0.90f, 0.88f);
    public readonly Material Door = Lit("Door", 0.40f, 0.26f, 0.16f);
    public readonly Material LampLight = Emissive("Lamp", new Color(1f, 0.95f, 0.80f), new Color(1f, 0.92f, 0.70f));
    public readonly Material SignBoard = Lit("Sign board", 0.15f, 0.30f, 0.55f);
    public readonly Material Rail = Lit("Rail", 0.25f, 0.22f, 0.20f);

    /// <summary>Facade colours: plaster, brick, pastel, modern.</summary>
    public readonly Material FacadeCream = Lit("Facade cream", 0.88f, 0.82f, 0.68f);
    public readonly Material FacadeBrick = Lit("Facade brick", 0.62f, 0.32f, 0.24f);
    public readonly Material FacadeOchre = Lit("Facade ochre", 0.82f, 0.62f, 0.36f);
    public readonly Material FacadePaleGreen = Lit("Facade pale green", 0.66f, 0.78f, 0.66f);
    public readonly Material FacadePaleBlue = Lit("Facade pale blue", 0.64f, 0.72f, 0.82f);
    public readonly Material FacadeRose = Lit("Facade rose", 0.84f, 0.64f, 0.62f);
    public readonly Material FacadeGrey = Lit("Facade grey", 0.66f, 0.66f, 0.68f);
    public readonly Material FacadeWhite = Lit("Facade white", 0.92f, 0.92f, 0.90f);

    public readonly Material RoofRed = Lit("Roof red", 0.58f, 0.22f, 0.18f);
    public readonly Material RoofDark = Lit("Roof dark", 0.28f, 0.28f, 0.30f);
    public readonly Material RoofBrown = Lit("Roof brown", 0.42f, 0.28f, 0.20f);
    public readonly Material RoofGreen = Lit("Roof green", 0.25f, 0.40f, 0.32f);

    /// <summary>The facades random buildings pick from.</summary>
    public readonly Material[] Facades;

    /// <summary>The roofs random buildings pick from.</summary>
    public readonly Material[] Roofs;

    public Palette()
    {
        Facades = [FacadeCream, FacadeBrick, FacadeOchre, FacadePaleGreen, FacadePaleBlue, FacadeRose, FacadeGrey, FacadeWhite];
        Roofs = [RoofRed, RoofDark, RoofBrown, RoofGreen];
    }

    /// <summary>Car body colours for parked cars.</summary>
    public readonly Material[] CarPaints =
    [
        Lit("Paint red", 0.75f, 0.12f, 0.10f),
        Lit("Paint blue", 0.15f, 0.30f, 0.70f),
        Lit("Paint white", 0.92f, 0.92f, 0.92f),
        Lit("Paint black", 0.10f, 0.10f, 0.12f),
        Lit("Paint silver", 0.65f, 0.67f, 0.70f),
        Lit("Paint yellow", 0.90f, 0.75f, 0.15f),
        Lit("Paint green", 0.20f, 0.45f, 0.25f),
    ];

    public readonly Material Tyre = Lit("Tyre", 0.08f, 0.08f, 0.08f);

    public static Material Lit(string name, float r, float g, float b) => new(new Color(r, g, b), name);

    /// <summary>
    /// An opaque ground material: its colour's alpha picks the ground shader's world-space pattern, and survives
    /// merging, because merged geometry keeps the colour in its vertices.
    /// </summary>
    public static Material Ground(string name, float r, float g, float b, GroundPattern pattern) =>
        new(new Color(r, g, b, (float)pattern / 10f), name, ShaderKind.Ground);

    /// <summary>The one glow of lit rooms' walls and ceilings: every lining shares it, so a cell merges them into one mesh.</summary>
    public static readonly Color InteriorGlowEmission = new(0.14f, 0.14f, 0.13f);

    public static Material InteriorGlow(string name, Color color) => Emissive(name, color, InteriorGlowEmission);

    /// <summary>A light fitting drawn at full brightness; all of them merge into one mesh per cell, colours in the vertices.</summary>
    public static Material Fixture(string name, Color color) => new(color, name, ShaderKind.Unlit);

    public static Material Emissive(string name, Color color, Color emission)
    {
        var m = new Material(color, name);
        m.SetColor("_EmissionColor", emission);
        m.EnableKeyword("_EMISSION");
        return m;
    }
}
