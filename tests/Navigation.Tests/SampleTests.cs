/*
 * Checks point queries on the mesh, the table of area names and costs, the exported triangulation,
 * and how awkward polygons are taken in. Each test builds its floor in a fresh host, so area
 * indices start from the built-in ones every time. SamplePosition is judged on its return value
 * and on the result it fills, which have to agree. Expected numbers are worked out from the
 * shapes, for example a 10 by 5 m rectangle giving 50 square metres of triangles.
 */
using System.Numerics;

namespace Roamtown.Platform.Navigation.Tests;

public class SampleTests
{
    // A walkable square 0..10 and, east of it, a "Jump" square 10..20.
    [Theory]
    [InlineData(15f, 0f, 5f, 6f, NavMesh.AllAreas, true, 15f, 0f, 5f)]
    [InlineData(15f, 0f, 5f, 6f, 1 << NavMesh.WalkableArea, true, 10f, 0f, 5f)]
    [InlineData(15f, 0f, 5f, 4f, 1 << NavMesh.WalkableArea, false, 0f, 0f, 0f)]
    [InlineData(25f, 0f, 5f, 6f, 1 << NavMesh.JumpArea, true, 20f, 0f, 5f)]
    [InlineData(25f, 0f, 5f, 5f, NavMesh.AllAreas, true, 20f, 0f, 5f)]
    [InlineData(25f, 0f, 5f, 2f, NavMesh.AllAreas, false, 0f, 0f, 0f)]
    [InlineData(5f, 1f, 5f, 1f, NavMesh.AllAreas, true, 5f, 0f, 5f)]
    [InlineData(5f, 1.5f, 5f, 1f, NavMesh.AllAreas, false, 0f, 0f, 0f)]
    [InlineData(-3f, -4f, 5f, 5f, NavMesh.AllAreas, true, 0f, 0f, 5f)]
    [InlineData(5f, 0f, 5f, 5f, 0, false, 0f, 0f, 0f)]
    public void Sample_finds_the_nearest_point_within_the_distance_on_the_masked_areas(
        float px, float py, float pz, float maxDistance, int mask, bool expectHit, float hx, float hy, float hz)
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 10, 10);
        Meshes.Rect(10, 0, 20, 10, NavMesh.JumpArea);
        // The limit is a distance in space and includes its end: from (-3, -4, 5) to the edge at
        // (0, 0, 5) is exactly 5 m, and a limit of 5 finds it. From 1.5 m above the floor a limit
        // of 1 finds nothing, and neither does an empty mask.
        var p = new Vector3(px, py, pz);

        bool hit = NavMesh.SamplePosition(p, out var result, maxDistance, mask);

        Assert.Equal(expectHit, hit);
        Assert.Equal(expectHit, result.Hit);
        if (!expectHit)
        {
            // A miss reports infinity, so it can never pass for a near hit.
            Assert.Equal(float.PositiveInfinity, result.Distance);
            return;
        }
        Assert.True(Vector3.Distance(new Vector3(hx, hy, hz), result.Position) < 1e-4f, "hit at " + result.Position);
        Assert.Equal(Vector3.Distance(p, result.Position), result.Distance, 4);
        // The squares meet at x = 10. The one row that hits exactly there allows only the walkable
        // area, so the edge counts as walkable here.
        int area = result.Position.X > 10f ? NavMesh.JumpArea : NavMesh.WalkableArea;
        // The result carries the bit of the one area that was hit, not the mask that was asked
        // for.
        Assert.Equal(1 << area, result.Mask);
    }

    [Fact]
    public void Sample_far_away_on_a_large_mesh_finds_the_true_nearest_polygon()
    {
        using var host = new EngineTestHost();
        // Many small cells make the grid fine; the query starts far outside it.
        Meshes.Surface("field", s =>
        {
            for (int x = 0; x < 40; x++)
            for (int z = 0; z < 40; z++)
                s.AddRect(x, z, x + 1, z + 1);
        });
        // The lone cell's corner is about 140 m from the query and the field's nearest corner
        // about 368 m. Both are within the 500 m limit, so a search that stops at the first
        // polygon it meets could return the wrong one.
        Meshes.Rect(200, 200, 201, 201);

        Assert.True(NavMesh.SamplePosition(new Vector3(300, 0, 300), out var hit, 500f, NavMesh.AllAreas));

        Assert.Equal(new Vector3(201, 0, 201), hit.Position);
    }

    [Fact]
    public void Sample_on_a_slope_takes_the_height_of_the_plane_under_the_point()
    {
        using var host = new EngineTestHost();
        Meshes.Surface("slope", s => s.AddQuad(new(0, 0, 0), new(10, 5, 0), new(10, 5, 10), new(0, 0, 10)));

        // The plane is y = x / 2, so under x = 4 it lies at 2. The point closest in space would be
        // (4.4, 2.2, 6); the test asks for the one straight below.
        Assert.True(NavMesh.SamplePosition(new Vector3(4, 3, 6), out var hit, 2f, NavMesh.AllAreas));

        Assert.Equal(4f, hit.Position.X, 4);
        Assert.Equal(2f, hit.Position.Y, 4);
        Assert.Equal(6f, hit.Position.Z, 4);
        // (-5, 10, 0) is perpendicular to the slope direction (10, 5, 0) and points upward; its
        // negative X shows that the normal was not flipped.
        Assert.Equal(Vector3.Normalize(new Vector3(-5, 10, 0)).X, hit.Normal.X, 4);
    }

    /// <summary>
    /// Names match exactly, case included, and an unknown name gives -1 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Walkable", 0)]
    [InlineData("Not Walkable", 1)]
    [InlineData("Jump", 2)]
    [InlineData("walkable", -1)]
    [InlineData("", -1)]
    [InlineData("Sidewalk", -1)]
    public void Area_names_map_to_indices(string name, int expected)
    {
        using var host = new EngineTestHost();
        Assert.Equal(expected, NavMesh.GetAreaFromName(name));
    }

    [Fact]
    public void Defined_areas_take_the_next_free_index_and_redefinition_keeps_it()
    {
        using var host = new EngineTestHost();

        int sidewalk = NavMesh.DefineArea("Sidewalk", 1.5f);
        int road = NavMesh.DefineArea("Road", 3f);
        // Defining a known name again updates its cost but must keep its index, because surfaces
        // and masks refer to areas by index.
        int again = NavMesh.DefineArea("Sidewalk", 2f);

        // Indices 0 to 2 are taken by the built-in areas.
        Assert.Equal(3, sidewalk);
        Assert.Equal(4, road);
        Assert.Equal(sidewalk, again);
        Assert.Equal(2f, NavMesh.GetAreaCost(sidewalk));
        Assert.Equal(sidewalk, NavMesh.GetAreaFromName("Sidewalk"));
        // A cost of zero is refused with false, and the earlier cost stays in force.
        Assert.False(NavMesh.SetAreaCost(road, 0f));
        Assert.Equal(3f, NavMesh.GetAreaCost(road));
    }

    [Fact]
    public void Triangulation_covers_the_mesh_with_areas_per_triangle_and_shared_vertices()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 10, 10);
        // Half as deep as its neighbour: the corner at (10, 0, 5) falls inside the neighbour's
        // edge, so (10, 0, 0) is the only vertex they have in common.
        Meshes.Rect(10, 0, 20, 5, NavMesh.JumpArea);
        Meshes.Rect(50, 0, 60, 10, NavMesh.NotWalkableArea);

        var tri = NavMesh.CalculateTriangulation();

        // Two rectangles of two triangles each, with one area entry per triangle and three
        // indices.
        Assert.Equal(4, tri.areas.Length);
        Assert.Equal(12, tri.indices.Length);
        // The two squares share the corner at (10, 0, 0); the not-walkable one is not part of the mesh.
        Assert.Equal(7, tri.vertices.Length);
        float walkable = 0f, jump = 0f;
        for (int t = 0; t < tri.areas.Length; t++)
        {
            var a = tri.vertices[tri.indices[t * 3]];
            var b = tri.vertices[tri.indices[t * 3 + 1]];
            var c = tri.vertices[tri.indices[t * 3 + 2]];
            // Half the length of the cross product is the triangle's area. Summed per area kind,
            // this catches gaps and overlaps that the counts alone would miss.
            float area = Vector3.Cross(b - a, c - a).Length() * 0.5f;
            if (tri.areas[t] == NavMesh.WalkableArea) walkable += area;
            else if (tri.areas[t] == NavMesh.JumpArea) jump += area;
        }
        Assert.Equal(100f, walkable, 3);
        Assert.Equal(50f, jump, 3);
    }

    [Fact]
    public void Concave_and_bad_polygons_are_made_usable_or_skipped_with_one_warning()
    {
        using var host = new EngineTestHost();
        // Capturing has to start before the surface is built, or its warning would be missed.
        using var log = Log.Capture();
        // An L shape given as one concave polygon, plus a polygon with a non-finite vertex.
        var s = Meshes.Surface("L", x =>
        {
            // The corner at (10, 0, 10) turns inward, so the shape has to be split into convex
            // pieces that stay connected.
            x.AddPolygon(new(0, 0, 0), new(20, 0, 0), new(20, 0, 10), new(10, 0, 10), new(10, 0, 20), new(0, 0, 20));
            x.AddPolygon(new(0, 0, 0), new(float.NaN, 0, 0), new(1, 0, 1));
        });
        var path = new NavMeshPath();

        // The straight line would cross the missing quarter near (11.5, 11.5). That the call
        // succeeds also shows that the bad polygon does not spoil the good one.
        Assert.True(NavMesh.CalculatePath(new Vector3(18, 0, 5), new Vector3(5, 0, 18), NavMesh.AllAreas, path));
        // Makes the mesh stale, so the next query rebuilds it and meets the bad polygon a second
        // time; the warning must still be logged only once.
        s.MarkChanged();
        Assert.True(NavMesh.SamplePosition(new Vector3(15, 0, 15), out var hit, 10f, NavMesh.AllAreas));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Round the inner corner of the L, never over the missing quarter.
        Assert.Equal(3, path.CornerCount);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 10), path.GetCorner(1)) < 1e-3f);
        // The missing quarter is not walkable: the nearest point is on one of the arms, 5 m away.
        Assert.Equal(5f, hit.Distance, 4);
        Assert.Equal(1, log.Count(LogLevel.Warning, "[NavMesh] surface L"));
    }
}
