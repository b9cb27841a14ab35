using System.Numerics;
using Roamtown.Perception;

namespace Roamtown.Bot;

/// <summary>A point of a drive: where the lane leading to it turns or ends, and that lane's speed limit (m/s).</summary>
public readonly record struct DriveWaypoint(Vector3 Position, float SpeedLimit, string Lane);

/// <summary>
/// Plans a drive over the lanes as a driver does: along a lane's direction only, turning onto a crossing lane where
/// their centre lines meet, and on into the next lane of the same road where one ends near the next one's start
/// (a gate, a bridge). The shortest such way, with each turn counted as a detour.
/// </summary>
public static class DrivingRoute
{
    /// <summary>A side street's lanes stop at the edge of the road they meet: its lanes' lines lie this far past them.</summary>
    public const float EndSlack = 8f;

    /// <summary>A lane turned onto must go on at least this far.</summary>
    public const float MinRun = 10f;

    /// <summary>The widest gap (a bridge) between one lane's end and the next lane of the same road.</summary>
    public const float JoinGap = 25f;

    /// <summary>A turn costs as much as this many metres straight on: fewer turns, as a driver prefers.</summary>
    public const float TurnCost = 40f;

    /// <summary>How far past a crossing a car standing in the junction may still turn there.</summary>
    public const float TurnBehind = 3f;

    /// <summary>How far from its lane's centre line a car may start (a kerb spot, the middle of a road).</summary>
    public const float StartOff = 4f;

    /// <summary>
    /// The waypoints from a car at <paramref name="from"/> heading <paramref name="headingDeg"/> (degrees, 0 along +Z,
    /// 90 along +X) to the point of a lane nearest <paramref name="to"/>; empty when no lane goes there.
    /// </summary>
    /// <param name="arriveHeadingDeg">Arrive driving this way (within 45 degrees): facing the way on from there.</param>
    public static IReadOnlyList<DriveWaypoint> Plan(IReadOnlyList<LaneView> lanes, Vector3 from, float headingDeg, Vector3 to, float? arriveHeadingDeg = null)
    {
        var nodes = new List<(int Lane, float S)>();
        var edges = new List<List<(int To, float Cost)>>();
        var perLane = new List<int>[lanes.Count];
        var arrivals = new List<int>[lanes.Count];
        for (int i = 0; i < lanes.Count; i++)
        {
            perLane[i] = new List<int>();
            arrivals[i] = new List<int>();
        }
        int Node(int lane, float s, bool arrival = false)
        {
            nodes.Add((lane, s));
            edges.Add(new List<(int, float)>());
            (arrival ? arrivals : perLane)[lane].Add(nodes.Count - 1);
            return nodes.Count - 1;
        }

        var heading = new Vector2(MathF.Sin(headingDeg * MathF.PI / 180f), MathF.Cos(headingDeg * MathF.PI / 180f));
        int start = -1;
        float startOff = float.MaxValue;
        for (int i = 0; i < lanes.Count; i++)
        {
            var (dir, len) = Flat(lanes[i]);
            if (Vector2.Dot(dir, heading) < 0.7f) continue;
            var rel = Xz(from) - Xz(lanes[i].Start);
            float s = Vector2.Dot(rel, dir);
            float off = MathF.Abs(Cross(dir, rel));
            if (s < -StartOff || s > len || off > StartOff || off >= startOff) continue;
            startOff = off;
            start = i;
        }
        if (start < 0) return [];
        var (sd, _) = Flat(lanes[start]);
        int first = Node(start, Vector2.Dot(Xz(from) - Xz(lanes[start].Start), sd));

        // The goal: the nearest point of any lane to the target (lanes of one road tie, all count).
        float best = float.MaxValue;
        var near = new float[lanes.Count];
        var nearS = new float[lanes.Count];
        for (int i = 0; i < lanes.Count; i++)
        {
            var (dir, len) = Flat(lanes[i]);
            float s = Math.Clamp(Vector2.Dot(Xz(to) - Xz(lanes[i].Start), dir), 0f, len);
            nearS[i] = s;
            near[i] = Vector2.Distance(Xz(lanes[i].Start) + dir * s, Xz(to));
            if (arriveHeadingDeg is { } h && Vector2.Dot(dir, new Vector2(MathF.Sin(h * MathF.PI / 180f), MathF.Cos(h * MathF.PI / 180f))) < 0.7f) near[i] = float.MaxValue;
            best = MathF.Min(best, near[i]);
        }
        var goals = new HashSet<int>();
        for (int i = 0; i < lanes.Count; i++)
            if (near[i] <= best + 2f) goals.Add(Node(i, nearS[i]));

        for (int i = 0; i < lanes.Count; i++)
        {
            var (di, li) = Flat(lanes[i]);
            for (int j = 0; j < lanes.Count; j++)
            {
                if (i == j) continue;
                var (dj, lj) = Flat(lanes[j]);
                float dot = Vector2.Dot(di, dj);
                if (MathF.Abs(dot) < 0.2f)
                {
                    // Where the two centre lines cross, if that is on (or just past the ends of) both.
                    var pi = Xz(lanes[i].Start);
                    var pj = Xz(lanes[j].Start);
                    float denom = Cross(di, dj);
                    float si = Cross(pj - pi, dj) / denom;
                    var p = pi + di * si;
                    float sj = Vector2.Dot(p - pj, dj);
                    // Off a lane up to just past its end, onto one from just before its start, with room to drive on it:
                    // two turns a lane's width apart would be a U-turn.
                    if (si < 0f || si > li + EndSlack || sj < -EndSlack || sj > lj - MinRun) continue;
                    edges[Node(i, si)].Add((Node(j, sj, arrival: true), TurnCost));
                }
                else if (dot > 0.99f)
                {
                    var gap = Xz(lanes[j].Start) - Xz(lanes[i].End);
                    float ahead = Vector2.Dot(gap, di);
                    if (MathF.Abs(Cross(di, gap)) < 0.5f && ahead >= -1f && ahead <= JoinGap)
                        edges[Node(i, li)].Add((Node(j, 0f), MathF.Max(0f, ahead)));
                }
            }
        }
        // Along each lane, forward only. The kerb lane of a wide road is where cars stand parked: kept to less.
        for (int i = 0; i < lanes.Count; i++)
        {
            var list = perLane[i];
            list.Sort((a, b) => nodes[a].S.CompareTo(nodes[b].S));
            float per = Beside(lanes, i, left: true) is null ? 1f : KerbLaneCost;
            for (int k = 0; k + 1 < list.Count; k++)
                edges[list[k]].Add((list[k + 1], (nodes[list[k + 1]].S - nodes[list[k]].S) * per));
            // Just turned onto the lane: the next turn comes after a run along it (the goal may come sooner).
            foreach (int a in arrivals[i])
            {
                float sa = nodes[a].S;
                foreach (int k in list)
                {
                    float sk = nodes[k].S;
                    if (sk <= sa || (sk < sa + MinRun && !goals.Contains(k))) continue;
                    edges[a].Add((k, (sk - sa) * per));
                    if (sk >= sa + MinRun) break;
                }
            }
        }

        // A car standing in a junction, just past the point where its lane meets a crossing one, can still take that turn.
        foreach (int k in perLane[start])
            if (nodes[k].S < nodes[first].S && nodes[k].S >= nodes[first].S - TurnBehind) edges[first].Add((k, 0f));

        var cost = new float[nodes.Count];
        var prev = new int[nodes.Count];
        Array.Fill(cost, float.MaxValue);
        Array.Fill(prev, -1);
        cost[first] = 0f;
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(first, 0f);
        int reached = -1;
        while (queue.TryDequeue(out int n, out float c))
        {
            if (c > cost[n]) continue;
            if (goals.Contains(n))
            {
                reached = n;
                break;
            }
            foreach (var (m, w) in edges[n])
            {
                if (c + w >= cost[m]) continue;
                cost[m] = c + w;
                prev[m] = n;
                queue.Enqueue(m, cost[m]);
            }
        }
        if (reached < 0) return [];
        var path = new List<int>();
        for (int n = reached; n >= 0; n = prev[n]) path.Add(n);
        path.Reverse();

        var result = new List<DriveWaypoint>();
        for (int k = 0; k < path.Count; k++)
        {
            var (lane, s) = nodes[path[k]];
            var l = lanes[lane];
            var (dir, _) = Flat(l);
            var at = Xz(l.Start) + dir * s;
            var pos = new Vector3(at.X, l.Start.Y, at.Y);
            // Only where the way turns or the lane changes: the points between are straight on.
            bool last = k == path.Count - 1;
            bool changes = last || nodes[path[k + 1]].Lane != lane;
            if (k > 0 && !changes) continue;
            if (result.Count > 0 && Vector3.Distance(result[^1].Position, pos) < 0.5f) continue;
            result.Add(new DriveWaypoint(pos, l.SpeedLimit, l.Name));
        }
        return result;
    }

    /// <summary>What a metre of a wide road's kerb lane counts as.</summary>
    public const float KerbLaneCost = 1.5f;

    /// <summary>
    /// The lane next to lane <paramref name="i"/> going the same way, on its left or its right, alongside the point
    /// <paramref name="at"/> (anywhere along it when null); null when there is none.
    /// </summary>
    public static LaneView? Beside(IReadOnlyList<LaneView> lanes, int i, bool left, Vector3? at = null)
    {
        var (di, _) = Flat(lanes[i]);
        var pi = Xz(lanes[i].Start);
        for (int j = 0; j < lanes.Count; j++)
        {
            if (j == i) continue;
            var (dj, lj) = Flat(lanes[j]);
            if (Vector2.Dot(di, dj) < 0.99f) continue;
            float side = Cross(di, Xz(lanes[j].Start) - pi);
            if ((left ? side : -side) is < 2.5f or > 5f) continue;
            if (at is { } p)
            {
                float s = Vector2.Dot(Xz(p) - Xz(lanes[j].Start), dj);
                if (s < 0f || s > lj) continue;
            }
            return lanes[j];
        }
        return null;
    }

    /// <summary>The lane whose centre line runs through a point the way a heading points, or -1.</summary>
    public static int LaneAt(IReadOnlyList<LaneView> lanes, Vector3 p, Vector3 direction, float within = 1.5f)
    {
        var d = Vector2.Normalize(Xz(direction));
        for (int i = 0; i < lanes.Count; i++)
        {
            var (dir, len) = Flat(lanes[i]);
            if (Vector2.Dot(dir, d) < 0.99f) continue;
            var rel = Xz(p) - Xz(lanes[i].Start);
            float s = Vector2.Dot(rel, dir);
            if (s >= -1f && s <= len + 1f && MathF.Abs(Cross(dir, rel)) < within) return i;
        }
        return -1;
    }

    private static (Vector2 Dir, float Length) Flat(LaneView l)
    {
        var d = Xz(l.End) - Xz(l.Start);
        float len = d.Length();
        return (len > 1e-4f ? d / len : Vector2.UnitY, len);
    }

    private static Vector2 Xz(Vector3 v) => new(v.X, v.Z);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
