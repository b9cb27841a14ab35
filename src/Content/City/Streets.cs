/*
 * Lays the street scene as thin boxes stacked by height: ground with its top at 0, asphalt up to
 * 0.01, painted lines just above it, and blocks raised to kerb height with paving on top.
 * Carriageway uses the list of other roads to leave markings out of junctions and to cut tracks
 * short. LampsAround and TreesAround walk a block's four faces and place their items at kerb
 * height, as RaisedBlock leaves it. Random choices come from the caller's generator, so the order
 * of calls decides how the trees look.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.City;

/// <summary>Ground, carriageways with markings, raised blocks with kerbs and sidewalks, crossings, lamps and trees.</summary>
public static class Streets
{
    public static void Ground(GeometryBatch g, Area bounds, Material mat)
    {
        // Half the thickness below zero puts the top, of both box and solid, exactly at y = 0,
        // which the other heights here count from.
        var c = new Vector3(bounds.Center.X, -0.25f, bounds.Center.Y);
        var size = new Vector3(bounds.Width, 0.5f, bounds.Depth);
        g.Box(c, size, mat);
        g.Solid("ground", c, size);
    }

    public static void Carriageway(GeometryBatch g, Palette p, Road road, IReadOnlyList<Road> crossing)
    {
        var s = road.Surface;
        if (road.Track) s = OffTheRoads(road, s, crossing);
        g.Box(new Vector3(s.Center.X, 0.005f, s.Center.Y), new Vector3(s.Width, 0.01f, s.Depth), road.Track ? p.Path : p.Asphalt);
        // Centre line (double for the avenue) and dashed lane lines, left out inside junctions.
        float len = road.To - road.From;
        // t is where a 3 m dash starts and along is its middle: the first covers 1 to 4 m from the
        // road's start, the next 7 to 10 m.
        for (float t = 1f; t < len - 1f; t += 6f)
        {
            float along = road.From + t + 1.5f;
            if (InJunction(road, along, crossing)) continue;
            // A one-way street's single lane has no line to keep to.
            if (road.OneWay != 0 || road.Track) continue;
            if (road.LanesEachWay == 1)
            {
                Dash(g, p, road, along, 0f, 3f);
            }
            else
            {
                Dash(g, p, road, along, -0.15f, 3f);
                Dash(g, p, road, along, 0.15f, 3f);
                Dash(g, p, road, along, -Road.LaneWidth, 2f);
                Dash(g, p, road, along, Road.LaneWidth, 2f);
            }
        }
    }

    /// <summary>A track's gravel stops at the asphalt of the streets it runs into, so it does not paint over their lanes.</summary>
    private static Area OffTheRoads(Road track, Area s, IReadOnlyList<Road> others)
    {
        float from = track.From, to = track.To;
        foreach (var o in others)
        {
            // Passes over parallel roads, other tracks and streets whose length does not reach the
            // track's line.
            if (o.AlongX == track.AlongX || o.Track || track.At < o.From || track.At > o.To) continue;
            var os = o.Surface;
            float lo = o.AlongX ? os.Z0 : os.X0, hi = o.AlongX ? os.Z1 : os.X1;
            // Only an end lying within the street's width moves, to the far side seen from that
            // end. A track from 10 meeting a street that spans 6 to 14 starts at 14; a street
            // crossing its middle changes nothing.
            if (from >= lo && from <= hi) from = hi;
            if (to >= lo && to <= hi) to = lo;
        }
        return track.AlongX ? s with { X0 = from, X1 = to } : s with { Z0 = from, Z1 = to };
    }

    private static bool InJunction(Road road, float along, IReadOnlyList<Road> others)
    {
        foreach (var o in others)
        {
            if (o.AlongX == road.AlongX) continue;
            // The extra 1.5 is half a long dash, so no dash pokes into the junction: an 8 m street
            // at 50 drops middles between 44.5 and 55.5. The 1 m slack still counts a street that
            // ends just short of this road's centre line.
            if (MathF.Abs(along - o.At) < o.Width / 2f + 1.5f && road.At >= o.From - 1f && road.At <= o.To + 1f) return true;
        }
        return false;
    }

    private static void Dash(GeometryBatch g, Palette p, Road road, float along, float offset, float length)
    {
        var c = road.AlongX ? new Vector3(along, 0.015f, road.At + offset) : new Vector3(road.At + offset, 0.015f, along);
        var size = road.AlongX ? new Vector3(length, 0.01f, 0.15f) : new Vector3(0.15f, 0.01f, length);
        g.Box(c, size, p.Marking);
    }

    /// <summary>A raised block: a kerb ring, the sidewalk ring and the lot inside at sidewalk height.</summary>
    public static Area RaisedBlock(GeometryBatch g, Palette p, Area a, Material lot)
    {
        float h = CityPlan.KerbHeight;
        var center = new Vector3(a.Center.X, h / 2f, a.Center.Y);
        g.Box(center, new Vector3(a.Width, h, a.Depth), p.Kerb);
        g.Solid("block", center, new Vector3(a.Width, h, a.Depth));
        // Leaves a 0.25 m rim of the kerb box showing round the paving.
        var walk = a.Inset(0.25f);
        var inner = a.Inset(CityPlan.SidewalkWidth);
        // Side by side at one height, never one over the other: overlapping tops flicker into dark seams.
        if (inner.Width > 0 && inner.Depth > 0)
        {
            // This strip and the next take the full width with the corners; the two side strips
            // fit between them, so nothing overlaps.
            Slab(g, new Area(walk.X0, walk.Z0, walk.X1, inner.Z0), h, p.Sidewalk);
            Slab(g, new Area(walk.X0, inner.Z1, walk.X1, walk.Z1), h, p.Sidewalk);
            Slab(g, new Area(walk.X0, inner.Z0, inner.X0, inner.Z1), h, p.Sidewalk);
            Slab(g, new Area(inner.X1, inner.Z0, walk.X1, inner.Z1), h, p.Sidewalk);
            Slab(g, inner, h, lot);
        }
        else Slab(g, walk, h, p.Sidewalk);
        // Returned even when the block is too narrow for a lot, so its width or depth may not be
        // positive.
        return inner;
    }

    private static void Slab(GeometryBatch g, Area a, float on, Material m) =>
        g.Box(new Vector3(a.Center.X, on + 0.005f, a.Center.Y), new Vector3(a.Width, 0.01f, a.Depth), m);

    /// <summary>Zebra stripes across a road at a position along it.</summary>
    public static void Crossing(GeometryBatch g, Palette p, Road road, float along)
    {
        // Half-metre stripes, one per metre: a road 8 m wide gets eight, centred from -3.5 to 3.5.
        for (float o = -road.Width / 2f + 0.5f; o < road.Width / 2f - 0.3f; o += 1f)
        {
            // A millimetre higher than the lane dashes, so the two tops never share a plane where
            // they meet.
            var c = road.AlongX ? new Vector3(along, 0.016f, road.At + o) : new Vector3(road.At + o, 0.016f, along);
            var size = road.AlongX ? new Vector3(3f, 0.01f, 0.5f) : new Vector3(0.5f, 0.01f, 3f);
            g.Box(c, size, p.Zebra);
        }
    }

    // Street furniture is detail: thousands of small boxes that cannot be made out in the fog.
    public static void Lamp(GeometryBatch g, Palette p, Vector3 foot, Vector3 towardsRoad)
    {
        g.Block(foot, new Vector3(0.18f, 5f, 0.18f), p.Metal, detail: true);
        var arm = foot + new Vector3(0, 5f, 0) + towardsRoad * 0.6f;
        // The long side follows whichever axis towardsRoad points along, so it must be a unit
        // vector along x or z; a diagonal would give a square plate.
        g.Box(arm, new Vector3(MathF.Abs(towardsRoad.X) > 0.5f ? 1.3f : 0.12f, 0.12f, MathF.Abs(towardsRoad.Z) > 0.5f ? 1.3f : 0.12f), p.Metal, detail: true);
        g.Box(arm + towardsRoad * 0.6f - new Vector3(0, 0.15f, 0), new Vector3(0.5f, 0.18f, 0.5f), p.LampLight, detail: true);
        g.Solid("lamp post", foot + new Vector3(0, 2.5f, 0), new Vector3(0.2f, 5f, 0.2f));
        g.Shadow(foot, 0.7f, 0.7f);
    }

    private static readonly Mesh s_crown = Mesh.Sphere(1f, 7, 5);
    private static readonly Mesh s_cone = Mesh.Cone(1f, 1f, 7);

    public static void Tree(GeometryBatch g, Palette p, Vector3 foot, float scale, bool conifer, SeededRandom rng)
    {
        float trunk = 2.2f * scale;
        g.Block(foot, new Vector3(0.3f * scale, trunk, 0.3f * scale), p.Trunk);
        // Drawn for both kinds of tree, so switching conifer does not shift later random picks.
        var leaves = rng.Value < 0.5f ? p.Leaves : p.LeavesLight;
        if (conifer)
        {
            g.Add(s_cone, Matrix4x4.CreateScale(1.6f * scale, 4.5f * scale, 1.6f * scale) * Matrix4x4.CreateTranslation(foot + new Vector3(0, trunk * 0.6f, 0)), leaves);
        }
        else
        {
            // The crown's middle is 1.3 above the trunk's top but it reaches 1.6 down, which hides
            // the joint.
            g.Add(s_crown, Matrix4x4.CreateScale(1.9f * scale, 1.6f * scale, 1.9f * scale) * Matrix4x4.CreateTranslation(foot + new Vector3(0, trunk + 1.3f * scale, 0)), leaves);
        }
        // Only the trunk is solid; the leaves block nothing.
        g.Solid("tree", foot + new Vector3(0, trunk / 2f, 0), new Vector3(0.35f * scale, trunk, 0.35f * scale));
        g.Shadow(foot, 3.4f * scale, 3.4f * scale);
    }

    public static void Bench(GeometryBatch g, Palette p, Vector3 foot, Face facing)
    {
        var n = facing.Normal();
        g.Box(foot + new Vector3(0, 0.45f, 0), Buildings.Oriented(facing, 1.8f, 0.08f, 0.5f), p.Wood);
        // The backrest sits behind the seat, against the way the bench faces.
        g.Box(foot + new Vector3(0, 0.8f, 0) - n * 0.22f, Buildings.Oriented(facing, 1.8f, 0.45f, 0.06f), p.Wood);
        g.Box(foot + new Vector3(0, 0.22f, 0), Buildings.Oriented(facing, 1.5f, 0.44f, 0.4f), p.Metal);
        g.Solid("bench", foot + new Vector3(0, 0.45f, 0), Buildings.Oriented(facing, 1.8f, 0.9f, 0.5f));
        g.Shadow(foot, 2.1f, 0.9f, facing.Yaw());
    }

    /// <summary>Lamps along the sidewalk ring of a block, every so many metres, facing the road.</summary>
    public static void LampsAround(GeometryBatch g, Palette p, Area block, float spacing)
    {
        float y = CityPlan.KerbHeight;
        foreach (var face in Enum.GetValues<Face>())
        {
            float len = block.Length(face);
            // Starting half a spacing in keeps lamps of neighbouring faces from crowding a corner:
            // 50 m at 20 gives 10 and 30.
            for (float t = spacing / 2f; t < len; t += spacing)
            {
                var at = block.PointOn(face, t, y) - face.Normal() * 0.6f;
                Lamp(g, p, at, face.Normal());
            }
        }
    }

    /// <summary>Street trees along the sidewalk ring.</summary>
    public static void TreesAround(GeometryBatch g, Palette p, Area block, float spacing, SeededRandom rng, Face? except = null)
    {
        float y = CityPlan.KerbHeight;
        foreach (var face in Enum.GetValues<Face>())
        {
            // With no exception given this comparison is never true, and all four faces get trees.
            if (face == except) continue;
            float len = block.Length(face);
            // Starts a whole spacing in and stops over half a spacing before the end: 50 m at 10
            // gives 10, 20, 30 and 40. A face no longer than one and a half spacings gets none.
            for (float t = spacing; t < len - spacing / 2f; t += spacing)
            {
                // A metre further in from the kerb than the lamps.
                var at = block.PointOn(face, t, y) - face.Normal() * 1.6f;
                // The size, 0.8 plus up to 0.3, is drawn before Tree draws the leaf colour;
                // swapping them would change each tree.
                Tree(g, p, at, 0.8f + 0.3f * rng.Value, false, rng);
            }
        }
    }
}
