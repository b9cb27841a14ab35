/*
 * Fills a lot with buildings or trees, drawing each random choice from the caller's SeededRandom.
 * Rows picks the sides to build on and the building depth, then Row walks along one side, gets
 * each rectangle from Footprint and hands it to Buildings.Solid. Scatter works separately, placing
 * trees by rejection. The order of draws matters: adding, removing or reordering one changes what
 * later draws from the same generator produce.
 */
using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Content.City;

/// <summary>Fills a block's lot with buildings that face its streets.</summary>
public static class Lots
{
    /// <summary>Two rows of buildings along the lot's longer sides, doors to the street, a yard between.</summary>
    public static void Rows(GeometryBatch g, Palette p, Area lot, float baseY, int minFloors, int maxFloors, float maxDepth,
        SeededRandom rng, float minWidth = 10f, float maxWidth = 18f, RoofKind? roof = null, float setback = 0.5f)
    {
        bool alongX = lot.Width >= lot.Depth;
        float span = alongX ? lot.Depth : lot.Width;
        // Each row gets half the span less 2 m, so uncapped rows leave a yard of 4 m minus both
        // setbacks. A span of 24 with maxDepth 12 and setback 0.5 gives depth 10 and a 3 m yard.
        float depth = MathF.Min(maxDepth, span / 2f - 2f);
        if (depth < 5f)
        {
            // Too shallow for two rows, so a single row takes the whole span less a setback at
            // front and back; below 4 m the lot stays empty.
            depth = MathF.Min(maxDepth, span - 2f * setback);
            if (depth < 4f) return;
            Row(g, p, lot, alongX ? Face.South : Face.West, depth, baseY, minFloors, maxFloors, rng, minWidth, maxWidth, roof, setback);
            return;
        }
        Row(g, p, lot, alongX ? Face.South : Face.West, depth, baseY, minFloors, maxFloors, rng, minWidth, maxWidth, roof, setback);
        Row(g, p, lot, alongX ? Face.North : Face.East, depth, baseY, minFloors, maxFloors, rng, minWidth, maxWidth, roof, setback);
    }

    /// <summary>One row of buildings along one side of a lot, doors to that side's street.</summary>
    public static void Row(GeometryBatch g, Palette p, Area lot, Face street, float depth, float baseY, int minFloors, int maxFloors,
        SeededRandom rng, float minWidth, float maxWidth, RoofKind? roof, float setback)
    {
        float len = lot.Length(street);
        float t = 1f;
        while (t + minWidth <= len - 1f)
        {
            // The width is cut to what remains before the last metre of the side, which stays free
            // like the first.
            float w = MathF.Min(minWidth + (maxWidth - minWidth) * rng.Value, len - 1f - t);
            if (w < minWidth) break;
            int floors = rng.Range(minFloors, maxFloors + 1);
            var facade = p.Facades[rng.Range(0, p.Facades.Length)];
            var roofMat = p.Roofs[rng.Range(0, p.Roofs.Length)];
            // The gable draw happens only when no roof is given and there are at most three
            // floors.
            var kind = roof ?? (floors <= 3 && rng.Value < 0.6f ? RoofKind.Gable : RoofKind.Flat);
            var area = Footprint(lot, street, t, w, setback, depth);
            Buildings.Solid(g, p, area, baseY, floors, facade, roofMat, kind, street, rng, shopFront: floors >= 3 && rng.Value < 0.3f);
            t += w + 1f + 2f * rng.Value;
        }
    }

    /// <summary>The footprint of a building on a side of the lot, from a distance along the side, set back from the front.</summary>
    public static Area Footprint(Area lot, Face street, float along, float width, float setback, float depth)
    {
        var a = lot.PointOn(street, along, 0);
        var b = lot.PointOn(street, along + width, 0);
        var inward = -street.Normal();
        var front = inward * setback;
        var back = inward * (setback + depth);
        // Left to right runs towards -x or -z on some sides, so the corners are sorted to keep X0
        // <= X1 and Z0 <= Z1.
        float x0 = MathF.Min(MathF.Min(a.X + front.X, b.X + front.X), MathF.Min(a.X + back.X, b.X + back.X));
        float x1 = MathF.Max(MathF.Max(a.X + front.X, b.X + front.X), MathF.Max(a.X + back.X, b.X + back.X));
        float z0 = MathF.Min(MathF.Min(a.Z + front.Z, b.Z + front.Z), MathF.Min(a.Z + back.Z, b.Z + back.Z));
        float z1 = MathF.Max(MathF.Max(a.Z + front.Z, b.Z + front.Z), MathF.Max(a.Z + back.Z, b.Z + back.Z));
        return new Area(x0, z0, x1, z1);
    }

    /// <summary>Trees scattered over an area, kept apart from each other.</summary>
    public static void Scatter(GeometryBatch g, Palette p, Area area, float baseY, int count, SeededRandom rng, float conifers = 0.3f)
    {
        var placed = new List<Vector2>();
        // The cap of 20 tries per tree ends the loop on a crowded area, which then gets fewer than
        // count.
        for (int tries = 0; placed.Count < count && tries < count * 20; tries++)
        {
            var q = new Vector2(area.X0 + area.Width * rng.Value, area.Z0 + area.Depth * rng.Value);
            // Squared distance: trunks stay at least 4 m apart.
            if (placed.Any(o => Vector2.DistanceSquared(o, q) < 16f)) continue;
            placed.Add(q);
            Streets.Tree(g, p, new Vector3(q.X, baseY, q.Y), 0.8f + 0.6f * rng.Value, rng.Value < conifers, rng);
        }
    }
}
