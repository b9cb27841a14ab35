using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Traffic;
using Roamtown.Platform;

namespace Roamtown.Content.Traffic;

/// <summary>
/// One lane as "lanes.json" gives it. Its centre line is either a <see cref="route"/> of the city plan's streets
/// (corners where consecutive streets cross, rounded; an open lane runs from <see cref="from"/> on the first street
/// to <see cref="to"/> on the last) or explicit <see cref="points"/>.
/// </summary>
public sealed class LaneEntry
{
    public string id = "";
    public string zone = "";
    public bool loop;
    public float speedLimit = 12f;
    /// <summary>"children" (the points are the lane) or "centerlineOffset" (the points are a centre line, offset sideways).</summary>
    public string builder = "centerlineOffset";
    /// <summary>Sideways offset (m); positive is left of travel.</summary>
    public float offset = -1.75f;
    public List<string>? route;
    public float? from;
    public float? to;
    public List<float[]>? points;
    public string trafficManager = "";
}

public sealed class LaneTable
{
    public const string AssetName = "lanes";

    public List<LaneEntry?> lanes = new();
}

/// <summary>
/// A lane ready to build: its id, settings and centre-line points, or, where <paramref name="OnLane"/>, the points
/// of the lane itself (a route through a one-way street keeps to that street's middle, so no one offset fits it).
/// </summary>
public sealed record LaneShape(LaneEntry Entry, IReadOnlyList<Vector3> Points, bool OnLane = false);

public static class LaneShapes
{
    /// <summary>How far before and after a corner the rounded turn begins and ends.</summary>
    public const float CornerRadius = 7f;

    private static readonly TaggedLog s_log = Log.Tagged("Traffic");

    /// <summary>The zone's lanes from the table; a lane that cannot be built is logged and left out.</summary>
    public static List<LaneShape> ForZone(LaneTable? table, ZonePlan zone)
    {
        var result = new List<LaneShape>();
        if (table?.lanes is null)
        {
            s_log.Error("lanes.json: no lane table; " + zone.SceneName + " has no lane traffic");
            return result;
        }
        foreach (var e in table.lanes)
        {
            if (e is null || e.zone != zone.SceneName) continue;
            var pts = Points(e, zone, out bool onLane, out string? why);
            if (pts is null || pts.Count < 2)
            {
                s_log.Error("lanes.json: lane \"" + e.id + "\" " + (why ?? "has fewer than two points") + "; left out");
                continue;
            }
            result.Add(new LaneShape(e, pts, onLane));
        }
        return result;
    }

    /// <summary>
    /// Where a vehicle drives along a lane's route (on the lane, not its centre line), its corners turned on
    /// <paramref name="cornerRadius"/>; null if it cannot be built.
    /// </summary>
    public static Vector3[]? OnLane(LaneEntry e, ZonePlan zone, float cornerRadius = CornerRadius)
    {
        var pts = Points(e, zone, out bool onLane, out _, cornerRadius);
        if (pts is null || pts.Count < 2) return null;
        return onLane ? pts.ToArray() : LanePathBuilder.OffsetPolylineXZ(pts, e.offset);
    }

    private static List<Vector3>? Points(LaneEntry e, ZonePlan zone, out bool onLane, out string? why, float cornerRadius = CornerRadius)
    {
        why = null;
        onLane = false;
        if (e.points is { Count: > 0 })
        {
            var list = new List<Vector3>();
            foreach (var p in e.points)
            {
                if (p is null || p.Length != 3 || !float.IsFinite(p[0] + p[1] + p[2]))
                {
                    why = "has a point that is not three numbers";
                    return null;
                }
                list.Add(new Vector3(p[0], p[1], p[2]));
            }
            return list;
        }
        if (e.route is not { Count: > 0 }) return null;
        var roads = new List<Road>();
        foreach (var name in e.route)
        {
            var road = zone.Roads.FirstOrDefault(r => r.Name == name);
            if (road is null)
            {
                why = "names street \"" + name + "\", which " + zone.SceneName + " does not have";
                return null;
            }
            roads.Add(road);
        }
        var corners = new List<Vector3>();
        if (e.loop)
        {
            for (int i = 0; i < roads.Count; i++)
            {
                if (Corner(roads[i], roads[(i + 1) % roads.Count]) is not { } c)
                {
                    why = "turns between streets that do not cross";
                    return null;
                }
                corners.Add(c);
            }
        }
        else
        {
            if (e.from is not { } from || e.to is not { } to)
            {
                why = "is open and lacks its from and to";
                return null;
            }
            corners.Add(On(roads[0], from));
            for (int i = 0; i + 1 < roads.Count; i++)
            {
                if (Corner(roads[i], roads[i + 1]) is not { } c)
                {
                    why = "turns between streets that do not cross";
                    return null;
                }
                corners.Add(c);
            }
            corners.Add(On(roads[^1], to));
        }
        if (roads.Any(r => r.OneWay != 0))
        {
            if (OnLaneCorners(e, roads, corners, cornerRadius, out var radii, out why) is not { } lane) return null;
            onLane = true;
            return Rounded(lane, closed: e.loop, cornerRadius, radii);
        }
        return Rounded(corners, closed: e.loop, cornerRadius);
    }

    /// <summary>
    /// Moves the centre-line corners onto the lane: each street's stretch is shifted by the lane's offset, but a
    /// one-way street's is not (its lane is its middle), and the lane may drive a one-way street only its way.
    /// </summary>
    private static List<Vector3>? OnLaneCorners(LaneEntry e, List<Road> roads, List<Vector3> corners, float cornerRadius, out float[] radii, out string? why)
    {
        why = null;
        radii = [];
        int n = corners.Count;
        // Stretch i runs from corner i-1 to corner i round a loop, from point i to point i+1 on an open lane.
        (Vector3 a, Vector3 b) Stretch(int i) => e.loop ? (corners[(i - 1 + n) % n], corners[i]) : (corners[i], corners[i + 1]);
        var shift = new Vector3[roads.Count];
        for (int i = 0; i < roads.Count; i++)
        {
            var (a, b) = Stretch(i);
            float along = roads[i].AlongX ? b.X - a.X : b.Z - a.Z;
            if (roads[i].OneWay != 0 && MathF.Sign(along) != roads[i].OneWay)
            {
                why = "drives the one-way street \"" + roads[i].Name + "\" against its way";
                return null;
            }
            var d = Vector3.Normalize(b - a);
            shift[i] = roads[i].OneWay != 0 ? Vector3.Zero : new Vector3(-d.Z, 0f, d.X) * e.offset;
        }
        var result = new List<Vector3>(n);
        var r = new float[n];
        radii = r;
        // A corner turns on the centre lines' radius, less what the lane lies inside the turn (more where outside), as
        // a lane offset from a rounded centre line would.
        void Turn(int at, int into, int outOf)
        {
            var dIn = Vector3.Normalize(corners[at] - Stretch(into).a);
            var dOut = Vector3.Normalize(Stretch(outOf).b - corners[at]);
            float inward = (Vector3.Dot(shift[into], dOut) - Vector3.Dot(shift[outOf], dIn)) / 2f;
            result.Add(corners[at] + shift[into] + shift[outOf]);
            r[at] = cornerRadius - inward;
        }
        if (e.loop)
        {
            for (int i = 0; i < n; i++) Turn(i, i, (i + 1) % n);
            return result;
        }
        result.Add(corners[0] + shift[0]);
        for (int i = 1; i < n - 1; i++) Turn(i, i - 1, i);
        result.Add(corners[^1] + shift[^1]);
        return result;
    }

    private static Vector3 On(Road r, float along) => r.AlongX ? new Vector3(along, 0f, r.At) : new Vector3(r.At, 0f, along);

    private static Vector3? Corner(Road a, Road b)
    {
        if (a.AlongX == b.AlongX) return null;
        var x = a.AlongX ? b : a;
        var z = a.AlongX ? a : b;
        return new Vector3(x.At, 0f, z.At);
    }

    /// <summary>Replaces each inner corner by a short curve, so cars and their wheels turn rather than pivot.</summary>
    private static List<Vector3> Rounded(List<Vector3> c, bool closed, float cornerRadius, float[]? radii = null)
    {
        var result = new List<Vector3>();
        int n = c.Count;
        for (int i = 0; i < n; i++)
        {
            bool inner = closed || (i > 0 && i < n - 1);
            if (!inner)
            {
                result.Add(c[i]);
                continue;
            }
            var prev = c[(i - 1 + n) % n];
            var next = c[(i + 1) % n];
            var inDir = Vector3.Normalize(c[i] - prev);
            var outDir = Vector3.Normalize(next - c[i]);
            float r = MathF.Min(radii?[i] ?? cornerRadius, MathF.Min(Vector3.Distance(prev, c[i]), Vector3.Distance(c[i], next)) / 2f);
            var p0 = c[i] - inDir * r;
            var p2 = c[i] + outDir * r;
            for (int k = 0; k <= 4; k++)
            {
                float t = k / 4f;
                result.Add((1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * c[i] + t * t * p2);
            }
        }
        return result;
    }
}
