using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>World-space polygons with areas, in flat arrays: the input of a mesh build.</summary>
internal sealed class PolygonSoup
{
    public readonly List<Vector3> Points = new();
    public readonly List<int> Starts = new();
    public readonly List<int> Counts = new();
    public readonly List<int> Areas = new();

    public int Count => Starts.Count;

    public void Add(ReadOnlySpan<Vector3> points, int area)
    {
        Starts.Add(Points.Count);
        Counts.Add(points.Length);
        Areas.Add(area);
        foreach (var p in points) Points.Add(p);
    }

    public void AddRange(PolygonSoup other)
    {
        int offset = Points.Count;
        Points.AddRange(other.Points);
        for (int i = 0; i < other.Count; i++)
        {
            Starts.Add(other.Starts[i] + offset);
            Counts.Add(other.Counts[i]);
            Areas.Add(other.Areas[i]);
        }
    }

    public void Clear()
    {
        Points.Clear();
        Starts.Clear();
        Counts.Clear();
        Areas.Clear();
    }

    /// <summary>Farthest coordinate accepted (m): far beyond any city, near enough that grids stay small.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>Why a polygon cannot be used, or null. Degenerate shapes are not reported: the build drops them quietly.</summary>
    public static string? Validate(ReadOnlySpan<Vector3> points, int area)
    {
        if (points.Length < 3) return "a polygon needs at least 3 vertices";
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return "a vertex is not finite";
            if (MathF.Abs(p.X) > MaxCoordinate || MathF.Abs(p.Y) > MaxCoordinate || MathF.Abs(p.Z) > MaxCoordinate) return "a vertex is more than 100 km from the origin";
        }
        if (!NavAreas.IsValidIndex(area)) return "area " + area + " is outside 0.." + (NavAreas.MaxAreas - 1);
        return null;
    }
}
