using System.Numerics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.City;

/// <summary>A street's end that leads nowhere: where it is, and the way out of the street there.</summary>
public readonly record struct DeadEnd(Road Road, Vector3 Point, Vector3 Outwards)
{
    /// <summary>Where the barrier across it stands: at the end, or in front of the embankment the street runs into.</summary>
    public Vector3 BarrierAt
    {
        get
        {
            const float clear = 0.6f;
            float x = Point.X;
            // Coming from the west, a street's last metres run into the railway embankment.
            if (Outwards.X > 0.5f && x > CityPlan.RailwayX0 - clear && x <= CityPlan.RailwayX1 + 0.01f)
                return Point with { X = CityPlan.RailwayX0 - clear };
            var b = CityPlan.Bounds;
            bool atEdge = MathF.Abs(x - b.X0) < 0.01f || MathF.Abs(x - b.X1) < 0.01f || MathF.Abs(Point.Z - b.Z0) < 0.01f || MathF.Abs(Point.Z - b.Z1) < 0.01f;
            return Point - Outwards * (clear + (atEdge ? CityPlan.EdgeThickness : 0f));
        }
    }
}

/// <summary>
/// Every street end that is neither a junction nor the avenue going on into the next zone gets a visible barrier
/// (a striped rail on posts) and a solid behind it: no car stops dead against nothing.
/// </summary>
public static class StreetEnds
{
    public const float BarrierHeight = 1.1f;

    public static IEnumerable<DeadEnd> Of(ZonePlan zone)
    {
        foreach (var road in zone.Roads)
        {
            foreach (bool atTo in new[] { false, true })
            {
                float along = atTo ? road.To : road.From;
                var axis = road.AlongX ? Vector3.UnitX : Vector3.UnitZ;
                var outwards = atTo ? axis : -axis;
                var point = road.AlongX ? new Vector3(along, 0f, road.At) : new Vector3(road.At, 0f, along);
                if (!Continues(road, point, outwards)) yield return new DeadEnd(road, point, outwards);
            }
        }
    }

    // A junction (the end lies on another street) or the avenue, which runs on across the gates but for the city's edge.
    private static bool Continues(Road road, Vector3 point, Vector3 outwards)
    {
        bool avenue = road.AlongX && MathF.Abs(road.At - CityPlan.AvenueZ) < 0.01f;
        if (avenue) return CityPlan.Bounds.Contains(point.X + outwards.X, point.Z + outwards.Z);
        foreach (var zone in CityPlan.Zones)
        {
            foreach (var other in zone.Roads)
            {
                if (ReferenceEquals(other, road)) continue;
                var s = other.Surface;
                var inside = point - outwards * 0.5f;
                var beyond = point + outwards;
                if (s.Contains(inside.X, inside.Z) || s.Contains(beyond.X, beyond.Z)) return true;
            }
        }
        return false;
    }

    /// <summary>A red and white striped rail across the whole street on posts, with a solid as tall behind it.</summary>
    public static void Barrier(GeometryBatch g, Palette p, DeadEnd end, Material red)
    {
        var at = end.BarrierAt;
        float width = end.Road.Width;
        var across = end.Road.AlongX ? Vector3.UnitZ : Vector3.UnitX;
        Vector3 Size(float a, float h, float d) => end.Road.AlongX ? new Vector3(d, h, a) : new Vector3(a, h, d);
        const int stripes = 8;
        float stripe = width / stripes;
        for (int i = 0; i < stripes; i++)
        {
            var c = at + across * (-width / 2f + stripe * (i + 0.5f)) + Vector3.UnitY * (BarrierHeight - 0.2f);
            g.Box(c, Size(stripe, 0.3f, 0.12f), i % 2 == 0 ? red : p.Zebra);
        }
        for (int i = 0; i <= 4; i++)
        {
            var foot = at + across * (-width / 2f + width * i / 4f);
            g.Box(foot + Vector3.UnitY * (BarrierHeight / 2f), Size(0.14f, BarrierHeight, 0.14f), p.Metal);
        }
        g.Solid("street end barrier", at + Vector3.UnitY * (BarrierHeight / 2f), Size(width + 0.4f, BarrierHeight, 0.3f));
    }
}
