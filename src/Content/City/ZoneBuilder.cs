using System.Collections;
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.City;

/// <summary>Builds one zone of the city from its plan, spread over frames.</summary>
public sealed class ZoneBuilder
{
    private readonly ZonePlan _plan;
    private readonly SeededRandom _rng;

    public ZoneBuilder(ZonePlan plan, int seed)
    {
        _plan = plan;
        _rng = new SeededRandom(seed);
        Root = new SceneObject(plan.SceneName + " City");
        Palette = new Palette();
        Geometry = new GeometryBatch(Root.Transform);
        Walkable = Root.AddComponent<NavMeshSurface>();
    }

    /// <summary>Where pedestrians may walk in this zone.</summary>
    public NavMeshSurface Walkable { get; }

    public SceneObject Root { get; }

    public Palette Palette { get; }

    public GeometryBatch Geometry { get; }

    public SeededRandom Random => _rng;

    /// <summary>Ground, streets and the ordinary blocks; special places are added by the zone through <paramref name="special"/>.</summary>
    public IEnumerator Build(Func<Block, Area, bool>? special)
    {
        var g = Geometry;
        var p = Palette;
        Streets.Ground(g, _plan.Bounds, _plan.SceneName == "ZoneC" ? p.Grass : p.DarkGrass);
        // A zone streamed in during play builds one step a frame: the roads go a few at a time.
        int n = 0;
        foreach (var road in _plan.Roads)
        {
            Streets.Carriageway(g, p, road, _plan.Roads);
            if (++n % 3 == 0) yield return null;
        }
        CityEdge(CityPlan.Bounds);
        var barrierRed = Palette.Lit("Barrier red", 0.80f, 0.12f, 0.10f);
        foreach (var end in StreetEnds.Of(_plan)) StreetEnds.Barrier(g, p, end, barrierRed);
        yield return null;
        foreach (var (road, along) in Crossings())
        {
            Streets.Crossing(g, p, road, along);
            Walkways.Crossing(Walkable, road, along);
        }
        yield return null;

        foreach (var block in _plan.Blocks)
        {
            Area lot = block.Area;
            if (block.Raised)
            {
                lot = Streets.RaisedBlock(g, p, block.Area, LotMaterial(block.Use));
                bool open = block.Use is BlockUse.Park or BlockUse.Plaza;
                Walkways.SidewalkRing(Walkable, block.Area, lotWalkable: open);
                if (block.Use is BlockUse.Park) Walkways.LotAround(Walkable, lot, CityPlan.KerbHeight, PlaceLayout.Pond(lot, CityPlan.KerbHeight), PlaceLayout.PondRadius);
                else if (block.Use is BlockUse.Plaza) PlazaCafe.Walkable(Walkable, lot, CityPlan.KerbHeight);
                Streets.LampsAround(g, p, block.Area, 25f);
                // Shops and the workshop show their signs to the avenue: no street trees in front of them.
                Face? signs = block.Use is BlockUse.Shops or BlockUse.Workshop ? Face.South : null;
                if (block.Use is not (BlockUse.Downtown or BlockUse.Depot)) Streets.TreesAround(g, p, block.Area, 10f, _rng, except: signs);
            }
            if (special is null || !special(block, lot)) Fill(block, lot);
            yield return null;
        }
    }

    /// <summary>
    /// A hedge with a tall invisible wall behind it along the sides of the zone that are the edge of the city, so
    /// nobody walks or drives off the world.
    /// </summary>
    public void CityEdge(Area city)
    {
        var b = _plan.Bounds;
        const float hedge = 1.6f, wall = 8f, t = CityPlan.EdgeThickness;
        void Edge(Vector3 center, Vector3 size)
        {
            Geometry.Box(center + new Vector3(0, hedge / 2f - center.Y, 0), new Vector3(size.X, hedge, size.Z), Palette.Leaves);
            Geometry.Solid("city edge", center, size);
        }
        if (b.X0 <= city.X0) Edge(new Vector3(b.X0 + t / 2f, wall / 2f, b.Center.Y), new Vector3(t, wall, b.Depth));
        if (b.X1 >= city.X1) Edge(new Vector3(b.X1 - t / 2f, wall / 2f, b.Center.Y), new Vector3(t, wall, b.Depth));
        if (b.Z0 <= city.Z0) Edge(new Vector3(b.Center.X, wall / 2f, b.Z0 + t / 2f), new Vector3(b.Width, wall, t));
        if (b.Z1 >= city.Z1) Edge(new Vector3(b.Center.X, wall / 2f, b.Z1 - t / 2f), new Vector3(b.Width, wall, t));
    }

    /// <summary>Turns the collected geometry into renderers over several build steps; yield it once at the end of the build.</summary>
    public IEnumerator Finish() => Geometry.FlushInSteps(_plan.SceneName);

    private Material LotMaterial(BlockUse use) => use switch
    {
        BlockUse.Park or BlockUse.Houses or BlockUse.Home => Palette.Grass,
        BlockUse.Plaza => Palette.Sidewalk,
        BlockUse.Depot or BlockUse.Workshop => Palette.Concrete,
        _ => Palette.Sidewalk,
    };

    /// <summary>Zebra crossings next to every junction, on each road arm.</summary>
    private IEnumerable<(Road road, float along)> Crossings()
    {
        foreach (var a in _plan.Roads)
        {
            foreach (var b in _plan.Roads)
            {
                if (a.AlongX == b.AlongX || b.At < a.From || b.At > a.To || a.At < b.From - 0.1f || a.At > b.To + 0.1f) continue;
                // Nobody walks across a farm track on stripes.
                if (a.Track || b.Track) continue;
                float off = b.Width / 2f + 2.5f;
                if (b.At - off > a.From) yield return (a, b.At - off);
                if (b.At + off < a.To) yield return (a, b.At + off);
            }
        }
    }

    public void Fill(Block block, Area lot)
    {
        var g = Geometry;
        var p = Palette;
        float y = block.Raised ? CityPlan.KerbHeight : 0f;
        switch (block.Use)
        {
            case BlockUse.Town:
                Lots.Rows(g, p, lot, y, 2, 4, 14f, _rng);
                break;
            case BlockUse.Downtown:
                Lots.Rows(g, p, lot, y, 6, 13, 18f, _rng, minWidth: 16f, maxWidth: 26f, roof: RoofKind.Flat);
                break;
            case BlockUse.Houses:
                Lots.Rows(g, p, lot, y, 1, 2, 9f, _rng, minWidth: 8f, maxWidth: 11f, roof: RoofKind.Gable, setback: CityPlan.HouseSetback);
                break;
            case BlockUse.Park:
                Park(lot, y);
                break;
            case BlockUse.Plaza:
                Plaza(lot, y);
                break;
            case BlockUse.Field:
                Fields(lot, y);
                break;
            default:
                Lots.Rows(g, p, lot, y, 2, 3, 12f, _rng);
                break;
        }
    }

    public void Park(Area lot, float y)
    {
        var g = Geometry;
        var p = Palette;
        var c = lot.Center;
        // Cross paths and a pond in the middle.
        g.Box(new Vector3(c.X, y + 0.02f, c.Y), new Vector3(lot.Width, 0.02f, 3f), p.Path);
        g.Box(new Vector3(c.X, y + 0.02f, c.Y), new Vector3(3f, 0.02f, lot.Depth), p.Path);
        // The kerb ring is a low disc; the water sits on it, its top above the ring's so the rim shows round it.
        var pond = PlaceLayout.Pond(lot, y);
        g.Add(Mesh.Cylinder(PlaceLayout.PondRadius, 0.2f, 20), Matrix4x4.CreateTranslation(pond + new Vector3(0, 0.1f - 0.01f, 0)), p.Kerb);
        g.Add(Mesh.Cylinder(PlaceLayout.PondRadius - 0.4f, 0.06f, 20), Matrix4x4.CreateTranslation(pond + new Vector3(0, 0.19f + 0.03f, 0)), p.Water);
        for (int i = 0; i < PlaceLayout.ParkBenches; i++) Streets.Bench(g, p, PlaceLayout.Bench(lot, i, y), Face.South);
        var west = new Area(lot.X0 + 1, lot.Z0 + 1, c.X - 3, c.Y - 3);
        var east = new Area(c.X + 3, lot.Z0 + 1, lot.X1 - 1, c.Y - 3);
        Lots.Scatter(g, p, west, y, 10, _rng);
        Lots.Scatter(g, p, east, y, 8, _rng);
        Lots.Scatter(g, p, new Area(lot.X0 + 1, c.Y + 4, c.X - 3, lot.Z1 - 1), y, 6, _rng);
    }

    public void Plaza(Area lot, float y)
    {
        var g = Geometry;
        var p = Palette;
        var c = PlaceLayout.Fountain(lot, y);
        float r = PlaceLayout.FountainRadius;
        // The fountain itself is streamed: a plain basin stands in until its prefab is in place.
        World.StreamedBuildings.Swap(g.Parent, "Fountain", World.StreamedBuildings.FountainKey, c, Mesh.Cylinder(r, 0.6f, 16), 0.6f);
        g.Solid("fountain", c + new Vector3(0, 0.3f, 0), new Vector3(2f * r, 0.6f, 2f * r));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var at = c + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 14f;
            Streets.Tree(g, p, at, 1f, false, _rng);
            Streets.Bench(g, p, c + new Vector3(MathF.Cos(a + 0.4f), 0, MathF.Sin(a + 0.4f)) * 9f, MathF.Abs(MathF.Cos(a + 0.4f)) > 0.7f ? (MathF.Cos(a + 0.4f) > 0 ? Face.West : Face.East) : (MathF.Sin(a + 0.4f) > 0 ? Face.South : Face.North));
        }
        // Offices behind the square on its north side.
        PlazaCafe.Build(g, p, lot, y);
        var north = PlaceLayout.PlazaOffices(lot);
        Lots.Rows(g, p, north, y, 8, 12, 16f, _rng, minWidth: 18f, maxWidth: 28f, roof: RoofKind.Flat);
    }

    public void Fields(Area lot, float y)
    {
        var g = Geometry;
        var p = Palette;
        int stripes = Math.Max(1, (int)(lot.Width / 30f));
        for (int i = 0; i < stripes; i++)
        {
            float x0 = lot.X0 + i * lot.Width / stripes + 1f, x1 = lot.X0 + (i + 1) * lot.Width / stripes - 1f;
            var mat = i % 3 == 0 ? p.Field : i % 3 == 1 ? p.Dirt : p.LeavesLight;
            g.Box(new Vector3((x0 + x1) / 2f, y + 0.02f, lot.Center.Y), new Vector3(x1 - x0, 0.04f, lot.Depth - 2f), mat);
        }
        // Fence posts along the long sides.
        for (float x = lot.X0; x <= lot.X1; x += 4f)
        {
            g.Block(new Vector3(x, y, lot.Z0), new Vector3(0.12f, 1.1f, 0.12f), p.Wood);
            g.Block(new Vector3(x, y, lot.Z1), new Vector3(0.12f, 1.1f, 0.12f), p.Wood);
        }
        g.Box(new Vector3(lot.Center.X, y + 0.8f, lot.Z0), new Vector3(lot.Width, 0.08f, 0.06f), p.Wood);
        g.Box(new Vector3(lot.Center.X, y + 0.8f, lot.Z1), new Vector3(lot.Width, 0.08f, 0.06f), p.Wood);
    }
}
