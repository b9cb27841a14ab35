using System.Numerics;
using Roamtown.Content.City;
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

/// <summary>A lane ready to build: its id, settings and centre-line (or lane) points.</summary>
public sealed record LaneShape(LaneEntry Entry, IReadOnlyList<Vector3> Points);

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
            var pts = Points(e, zone, out string? why);
            if (pts is null || pts.Count < 2)
            {
                s_log.Error("lanes.json: lane \"" + e.id + "\" " + (why ?? "has fewer than two points") + "; left out");
                continue;
            }
            result.Add(new LaneShape(e, pts));
        }
        return result;
    }

    private static List<Vector3>? Points(LaneEntry e, ZonePlan zone, out string? why)
    {
        why = null;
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
            return Rounded(corners, closed: true);
        }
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
        return Rounded(corners, closed: false);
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
    private static List<Vector3> Rounded(List<Vector3> c, bool closed)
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
            float r = MathF.Min(CornerRadius, MathF.Min(Vector3.Distance(prev, c[i]), Vector3.Distance(c[i], next)) / 2f);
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
