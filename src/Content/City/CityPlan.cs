using System.Numerics;

namespace Roamtown.Content.City;

/// <summary>
/// A straight street: along x (east-west) or along z (north-south), with its lanes. A one-way street
/// (<paramref name="OneWay"/> +1 drives from <paramref name="From"/> to <paramref name="To"/>, -1 the other way) is
/// narrow, with a single lane down its middle. A <paramref name="Track"/> is unpaved: no markings, no crossings.
/// </summary>
public sealed record Road(string Name, bool AlongX, float At, float From, float To, int LanesEachWay, float SpeedLimit, int OneWay = 0, bool Track = false)
{
    public const float LaneWidth = 3.5f;

    /// <summary>A one-way street's carriageway: its lane and room to pass a parked bicycle.</summary>
    public const float OneWayWidth = 5f;

    public float Width => OneWay != 0 ? OneWayWidth : LanesEachWay * 2 * LaneWidth;

    /// <summary>How far a parked car's side stays off the kerb.</summary>
    public const float KerbGap = 0.3f;

    public Area Surface => AlongX
        ? new Area(From, At - Width / 2f, To, At + Width / 2f)
        : new Area(At - Width / 2f, From, At + Width / 2f, To);

    /// <summary>
    /// Where a car of a width parks on this street's kerb on <paramref name="kerb"/> (north or south for a street
    /// along x, west or east for one along z), <paramref name="along"/> being its x or z, facing the way its lane
    /// drives (on the right). Heading in degrees about +y from +z.
    /// </summary>
    public (Vector3 Position, float HeadingDeg) KerbSpot(Face kerb, float along, float carWidth)
    {
        var s = Surface;
        float half = carWidth / 2f + KerbGap;
        return kerb switch
        {
            Face.North => (new Vector3(along, 0f, s.Z1 - half), -90f),
            Face.South => (new Vector3(along, 0f, s.Z0 + half), 90f),
            Face.West => (new Vector3(s.X0 + half, 0f, along), 180f),
            _ => (new Vector3(s.X1 - half, 0f, along), 0f),
        };
    }

    /// <summary>Lane centre lines, driving on the right: index 0.. are the positive direction, then the negative.</summary>
    public IEnumerable<Lane> Lanes()
    {
        if (OneWay != 0)
        {
            var a = AlongX ? new Vector3(From, 0, At) : new Vector3(At, 0, From);
            var b = AlongX ? new Vector3(To, 0, At) : new Vector3(At, 0, To);
            yield return OneWay > 0 ? new Lane(Name + ">", a, b, SpeedLimit) : new Lane(Name + "<", b, a, SpeedLimit);
            yield break;
        }
        for (int i = 0; i < LanesEachWay; i++)
        {
            float offset = (i + 0.5f) * LaneWidth;
            // Moving towards +x, right is -z; moving towards +z, right is +x.
            yield return AlongX
                ? new Lane(Name + ">" + i, new Vector3(From, 0, At - offset), new Vector3(To, 0, At - offset), SpeedLimit)
                : new Lane(Name + ">" + i, new Vector3(At + offset, 0, From), new Vector3(At + offset, 0, To), SpeedLimit);
            yield return AlongX
                ? new Lane(Name + "<" + i, new Vector3(To, 0, At + offset), new Vector3(From, 0, At + offset), SpeedLimit)
                : new Lane(Name + "<" + i, new Vector3(At - offset, 0, To), new Vector3(At - offset, 0, From), SpeedLimit);
        }
    }
}

/// <summary>One one-way lane: its centre line from start to end and its speed limit (m/s).</summary>
public sealed record Lane(string Id, Vector3 Start, Vector3 End, float SpeedLimit);

/// <summary>What stands on a city block.</summary>
public enum BlockUse
{
    Town,
    Downtown,
    Home,
    Shops,
    Workshop,
    Park,
    Plaza,
    Depot,
    Houses,
    Field,
    Farm,
}

/// <summary>A block: the raised ground between streets, its outer ring a sidewalk.</summary>
public sealed record Block(Area Area, BlockUse Use, bool Raised = true);

/// <summary>The layout of one streamed zone.</summary>
public sealed record ZonePlan(string SceneName, Area Bounds, IReadOnlyList<Road> Roads, IReadOnlyList<Block> Blocks)
{
    public IEnumerable<Lane> Lanes() => Roads.SelectMany(r => r.Lanes());

    /// <summary>The first block of a use.</summary>
    public Block Block(BlockUse use) => Blocks.First(b => b.Use == use);

    /// <summary>A block's lot: what its sidewalk ring leaves.</summary>
    public static Area Lot(Block block) => block.Area.Inset(CityPlan.SidewalkWidth);

    public Area Lot(BlockUse use) => Lot(Block(use));

    /// <summary>The street running along a side of a block (its surface ends where the block's kerb begins), or null.</summary>
    public Road? RoadBeside(Block block, Face side)
    {
        var a = block.Area;
        foreach (var r in Roads)
        {
            var s = r.Surface;
            bool touches = side switch
            {
                Face.South => r.AlongX && MathF.Abs(s.Z1 - a.Z0) < 0.01f && s.X0 <= a.X1 && s.X1 >= a.X0,
                Face.North => r.AlongX && MathF.Abs(s.Z0 - a.Z1) < 0.01f && s.X0 <= a.X1 && s.X1 >= a.X0,
                Face.West => !r.AlongX && MathF.Abs(s.X1 - a.X0) < 0.01f && s.Z0 <= a.Z1 && s.Z1 >= a.Z0,
                _ => !r.AlongX && MathF.Abs(s.X0 - a.X1) < 0.01f && s.Z0 <= a.Z1 && s.Z1 >= a.Z0,
            };
            if (touches) return r;
        }
        return null;
    }
}

/// <summary>Our city: three zones in a chain along +x, joined by the avenue at z = -90.</summary>
public static class CityPlan
{
    public const float AvenueZ = -90f;
    public const float KerbHeight = 0.15f;
    public const float SidewalkWidth = 3f;
    public const float GateAB = 0f;
    public const float GateBC = 400f;

    /// <summary>How thick the hedge and wall along the city's edge are, inside its bounds.</summary>
    public const float EdgeThickness = 1.2f;

    /// <summary>The railway embankment at the A–B gate spans these x (the avenue passes under it).</summary>
    public const float RailwayX0 = GateAB - 8f, RailwayX1 = GateAB;

    // Its blocks stop a metre short of the railway embankment along the zone's east edge.
    // A quiet one-way street runs south through the middle of the town block east of the home's, between the two
    // residential streets; its lane loops back round the block's west half on streets that have a free lane there.
    public static readonly ZonePlan ZoneA = Grid("ZoneA", new Area(-300, -150, 0, 150),
        xs: [-270, -190, -110, -30], zs: [AvenueZ, 20, 110], blocksEastTo: RailwayX0 - 1f,
        oneWay: new OneWayStreet(X: -150f, FromStreet: 1, ToStreet: 2, Sense: -1, SpeedLimit: 8f),
        use: (col, row) => (col, row) switch
        {
            (1, 2) => BlockUse.Home,
            (2, 1) => BlockUse.Shops,
            (3, 1) => BlockUse.Workshop,
            (0 or 1, 0) => BlockUse.Park,
            (_, 0) => BlockUse.Houses,
            _ => BlockUse.Town,
        });

    public static readonly ZonePlan ZoneB = Grid("ZoneB", new Area(0, -150, 400, 150),
        xs: [40, 130, 220, 310], zs: [AvenueZ, 10, 100],
        use: (col, row) => (col, row) switch
        {
            (2, 1) => BlockUse.Plaza,
            (3 or 4, 0) => BlockUse.Depot,
            (_, 0) => BlockUse.Town,
            _ => BlockUse.Downtown,
        });

    public static readonly ZonePlan ZoneC = Country();

    public static IReadOnlyList<ZonePlan> Zones { get; } = [ZoneA, ZoneB, ZoneC];

    /// <summary>How far the houses of a houses block stand back from its edges: their front gardens.</summary>
    public const float HouseSetback = 4f;

    /// <summary>
    /// The cycle path along the river's east bank: a gravel strip in front of the country houses' gardens, from the
    /// avenue's verge to the hedge at the city's north edge.
    /// </summary>
    public static Area RiverPath
    {
        get
        {
            var h = ZoneC.Block(BlockUse.Houses).Area;
            return new Area(h.X0 + 0.5f, h.Z0 + 3f, h.X0 + HouseSetback - 0.5f, h.Z1 - EdgeThickness - 3f);
        }
    }

    /// <summary>The whole city: its outer edge is walled.</summary>
    public static readonly Area Bounds = new(-300, -150, 700, 150);

    /// <summary>The player's apartment block (ground floor is the flat), at the front of the home block's lot.</summary>
    public static readonly Area HomeBuilding = ZoneA.Lot(BlockUse.Home).SouthPlace(along: 13.5f, width: 40f, setback: 3.5f, depth: 14f);

    /// <summary>The home's front door, on the ground in the middle of its south wall.</summary>
    public static readonly Vector3 HomeDoor = HomeBuilding.PointOn(Face.South, HomeBuilding.Width / 2f, KerbHeight);

    /// <summary>Where the player starts: in front of the home, a few steps east of its door.</summary>
    public static readonly Vector3 PlayerStart = HomeDoor + new Vector3(3f, 0f, -2.2f);

    /// <summary>The first view: south-west, down the street, with the car across it ahead-left and the home's front to the right.</summary>
    public const float PlayerStartYaw = 235f;

    /// <summary>The Town block across the street from the home's door: what the first view looks at.</summary>
    public static Block AcrossFromHome => ZoneA.Blocks.First(b => b.Area.Contains(HomeDoor.X, HomeDoor.Z - 20f));

    /// <summary>A one-way street along z at <paramref name="X"/> between two of a grid's streets (their indices in its zs).</summary>
    private sealed record OneWayStreet(float X, int FromStreet, int ToStreet, int Sense, float SpeedLimit);

    private static ZonePlan Grid(string name, Area bounds, float[] xs, float[] zs, Func<int, int, BlockUse> use, float? blocksEastTo = null,
        OneWayStreet? oneWay = null)
    {
        var roads = new List<Road>
        {
            new("Avenue " + name, AlongX: true, AvenueZ, bounds.X0, bounds.X1, LanesEachWay: 2, SpeedLimit: 14f),
        };
        for (int i = 1; i < zs.Length; i++) roads.Add(new Road($"{name} street {i}", true, zs[i], bounds.X0, bounds.X1, 1, 11f));
        foreach (var x in xs) roads.Add(new Road($"{name} cross {x:0}", false, x, AvenueZ, zs[^1], 1, 11f));

        // Blocks: between the edges of neighbouring streets (and the zone's bounds).
        var colEdges = new List<(float a, float b)>();
        float prev = bounds.X0;
        foreach (var x in xs)
        {
            colEdges.Add((prev, x - Road.LaneWidth));
            prev = x + Road.LaneWidth;
        }
        colEdges.Add((prev, blocksEastTo ?? bounds.X1));
        var rowEdges = new List<(float a, float b)> { (bounds.Z0, AvenueZ - 7f) };
        float pz = AvenueZ + 7f;
        for (int i = 1; i < zs.Length; i++)
        {
            rowEdges.Add((pz, zs[i] - Road.LaneWidth));
            pz = zs[i] + Road.LaneWidth;
        }
        rowEdges.Add((pz, bounds.Z1));

        var blocks = new List<Block>();
        for (int r = 0; r < rowEdges.Count; r++)
        {
            for (int c = 0; c < colEdges.Count; c++)
            {
                var area = new Area(colEdges[c].a, rowEdges[r].a, colEdges[c].b, rowEdges[r].b);
                // The north row lies beyond the last street: only where the cross streets end does it touch roads.
                var u = r == rowEdges.Count - 1 ? BlockUse.Houses : use(c, r);
                blocks.Add(new Block(area, u));
            }
        }
        if (oneWay is { } w)
        {
            var road = new Road($"{name} one-way {w.X:0}", false, w.X, zs[w.FromStreet], zs[w.ToStreet], 1, w.SpeedLimit, w.Sense);
            roads.Add(road);
            var s = road.Surface;
            // The block it runs through becomes two, each with its own kerb and sidewalk along the new street.
            for (int i = blocks.Count - 1; i >= 0; i--)
            {
                var a = blocks[i].Area;
                if (a.X0 >= s.X0 || a.X1 <= s.X1 || a.Z1 <= s.Z0 || a.Z0 >= s.Z1) continue;
                blocks[i] = blocks[i] with { Area = a with { X1 = s.X0 } };
                blocks.Insert(i + 1, blocks[i] with { Area = a with { X0 = s.X1 } });
            }
        }
        return new ZonePlan(name, bounds, roads, blocks);
    }

    private static ZonePlan Country()
    {
        var bounds = new Area(400, -150, 700, 150);
        var north = new Road("Country north", true, 120, 446.5f, 683.5f, 1, 17f);
        var east = new Road("Country east", false, 680, AvenueZ, 120, 1, 17f);
        // The farm's tracks, one way round with the country road's traffic: in from the east road south of the
        // second silo, and out north past it (between the silos and the field barn) to the north road.
        const float trackX = 630f, laneZ = 50f, half = Road.OneWayWidth / 2f;
        var farmTrack = new Road("Farm track", false, trackX, laneZ - half, north.At, 1, 8f, OneWay: 1, Track: true);
        var farmLane = new Road("Farm lane", true, laneZ, trackX - half, east.At, 1, 8f, OneWay: -1, Track: true);
        var roads = new List<Road>
        {
            new("Avenue ZoneC", true, AvenueZ, 420, 700, 2, 17f),
            new("Country west", false, 450, AvenueZ, 120, 1, 17f),
            north,
            east,
            farmTrack,
            farmLane,
        };
        // The fields inside the loop, less the tracks: west of the track (the farm), and north and south of the lane.
        var fields = new Area(453.5f, -83f, 676.5f, 116.5f);
        var t = farmTrack.Surface;
        var l = farmLane.Surface;
        var blocks = new List<Block>
        {
            new(fields with { X1 = t.X0 }, BlockUse.Field, Raised: false),
            new(new Area(t.X1, l.Z1, fields.X1, fields.Z1), BlockUse.Field, Raised: false),
            new(new Area(t.X0, fields.Z0, fields.X1, l.Z0), BlockUse.Field, Raised: false),
            new(new Area(420f, -83f, 446.5f, 150f), BlockUse.Houses, Raised: false),
            new(new Area(420f, -150f, 700f, -97f), BlockUse.Field, Raised: false),
        };
        return new ZonePlan("ZoneC", bounds, roads, blocks);
    }
}
