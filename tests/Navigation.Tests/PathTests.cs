/*
 * Checks the routes CalculatePath finds: their status, corner points and length on floors with a
 * hole, an island, a joint or a ramp. Most layouts come from Meshes and are built inside a fresh
 * host; the path object is filled by the call. The return value and the status say different
 * things: a partial path still returns true, and false goes with PathInvalid and no corners.
 * Expected lengths follow from plane geometry, so a route with a needless corner or a wrong turn
 * fails on its length.
 */
using System.Numerics;

namespace Roamtown.Platform.Navigation.Tests;

public class PathTests
{
    /// <summary>
    /// What fills the ring's hole: nothing, ordinary floor, floor of a high cost, or floor whose
    /// area the query's mask leaves out.
    /// </summary>
    public enum Centre { Missing, Walkable, Costly, MaskedOut }

    // From the middle of the left column to the middle of the right one, across the centre cell or around it.
    [Theory]
    [InlineData(Centre.Missing, 24.142136f)]
    [InlineData(Centre.Walkable, 20f)]
    [InlineData(Centre.Costly, 24.142136f)]
    [InlineData(Centre.MaskedOut, 24.142136f)]
    public void Path_across_the_centre_goes_around_it_unless_it_is_walkable_and_cheap(Centre centre, float expectedLength)
    {
        using var host = new EngineTestHost();
        Meshes.Ring();
        int mask = NavMesh.AllAreas;
        if (centre != Centre.Missing)
        {
            int area = centre switch
            {
                Centre.Costly => NavMesh.DefineArea("Mud", 10f),
                Centre.MaskedOut => NavMesh.DefineArea("Private"),
                _ => NavMesh.WalkableArea,
            };
            Meshes.Rect(10, 10, 20, 20, area);
            // Clears this area's bit alone; the ring's own area stays allowed.
            if (centre == Centre.MaskedOut) mask &= ~(1 << area);
        }

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(5, 0, 15), new Vector3(25, 0, 15), mask, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Length is in metres and not weighted by cost. Around the hole it is 7.071 + 10 + 7.071 =
        // 24.142; straight across it is 20.
        Assert.Equal(expectedLength, path.Length, 3);
        Assert.Equal(new Vector3(5, 0, 15), path.GetCorner(0));
        Assert.Equal(new Vector3(25, 0, 15), path.GetCorner(path.CornerCount - 1));
        if (expectedLength > 20f)
        {
            Assert.False(Meshes.CrossesHole(path.Corners));
            // The shortest way round touches the hole's two near corners, and nothing else.
            Assert.Equal(4, path.CornerCount);
        }
    }

    [Fact]
    public void Path_around_the_hole_from_a_corner_cell_turns_at_the_hole_corners_only()
    {
        using var host = new EngineTestHost();
        Meshes.Ring();
        var path = new NavMeshPath();

        // The straight line between these points runs through the middle of the hole, so both ways
        // round are equally long.
        Assert.True(NavMesh.CalculatePath(new Vector3(2, 0, 28), new Vector3(28, 0, 2), NavMesh.AllAreas, path));

        Assert.False(Meshes.CrossesHole(path.Corners));
        Assert.Equal(3, path.CornerCount);
        var turn = path.GetCorner(1);
        // Either corner is right, since the tie may be broken both ways.
        Assert.True(Vector3.Distance(turn, new Vector3(10, 0, 10)) < 1e-3f || Vector3.Distance(turn, new Vector3(20, 0, 20)) < 1e-3f, "turned at " + turn);
        // Two equal legs of about 19.7 m each.
        Assert.Equal(2f * Vector3.Distance(new Vector3(2, 0, 28), new Vector3(10, 0, 10)), path.Length, 3);
    }

    [Fact]
    public void Unreachable_island_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 10, 10);
        Meshes.Rect(30, 0, 40, 10);
        var path = new NavMeshPath();

        // True although the goal cannot be reached: both ends lie on the mesh, and that is enough
        // for a partial path.
        Assert.True(NavMesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(35, 0, 5), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The point of the first floor closest to (35, 0, 5) is on its east edge at the same z.
        Assert.Equal(new Vector3(10, 0, 5), path.GetCorner(path.CornerCount - 1));
    }

    /// <summary>
    /// The start is off the mesh in the first row, the goal in the second; either one alone makes
    /// the path invalid.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 50f, 5f, 0f, 5f)]
    [InlineData(5f, 0f, 5f, 50f, 0f, 50f)]
    [InlineData(5f, 3f, 5f, 8f, 0f, 8f)] // 3 m above the floor is beyond the snap distance
    public void Path_is_invalid_when_an_end_is_off_the_mesh(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 10, 10);
        var path = new NavMeshPath();

        Assert.False(NavMesh.CalculatePath(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    /// <summary>
    /// How the eastern surface meets the first: edge to equal edge, one long edge against two
    /// shorter ones, or 0.5 m apart.
    /// </summary>
    public enum Join { SharedEdge, TJunction, Gap }

    [Theory]
    [InlineData(Join.SharedEdge, NavMeshPathStatus.PathComplete)]
    [InlineData(Join.TJunction, NavMeshPathStatus.PathComplete)]
    [InlineData(Join.Gap, NavMeshPathStatus.PathPartial)]
    public void Surfaces_on_different_objects_connect_where_their_edges_meet(Join join, NavMeshPathStatus expected)
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 10, 10);
        // The second surface is placed by its object's transform: its polygons are local.
        var offset = new Vector3(join == Join.Gap ? 10.5f : 10f, 0, 0);
        Meshes.Surface("east", s =>
        {
            if (join == Join.TJunction)
            {
                // The split at z = 3 puts a vertex in the middle of the neighbour's edge, so edges
                // have to be joined by overlap and not only by equal end points.
                s.AddRect(0, 0, 10, 3);
                s.AddRect(0, 3, 10, 10);
            }
            else s.AddRect(0, 0, 10, 10);
        }, offset);
        var path = new NavMeshPath();

        // The line crosses x = 10 at z = 4.5 and z = 3 at about x = 12.1, so in the T-junction
        // case it passes through all three rectangles.
        Assert.True(NavMesh.CalculatePath(new Vector3(5, 0, 8), new Vector3(15, 0, 1), NavMesh.AllAreas, path));

        Assert.Equal(expected, path.Status);
        // About 12.2 m, the straight distance: crossing the joints must not add a bend.
        if (expected == NavMeshPathStatus.PathComplete) Assert.Equal(Vector3.Distance(new Vector3(5, 0, 8), new Vector3(15, 0, 1)), path.Length, 3);
    }

    [Fact]
    public void Path_follows_a_ramp_up_to_a_second_floor()
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 10, 10);
        // Ramp from (10, 0) at y 0 to (20, 0) at y 5, then a landing.
        Meshes.Surface("ramp", s =>
        {
            // The lower edge matches the floor at y = 0 and the upper one the landing at y = 5;
            // the floors are joined through these two edges alone.
            s.AddQuad(new(10, 0, 0), new(20, 5, 0), new(20, 5, 10), new(10, 0, 10));
            s.AddRect(20, 0, 30, 10, 5f);
        });
        var path = new NavMeshPath();

        // The goal is given at the landing's own height, as a point too far above or below the
        // mesh would not snap to it.
        Assert.True(NavMesh.CalculatePath(new Vector3(5, 0, 5), new Vector3(25, 5, 5), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(new Vector3(25, 5, 5), path.GetCorner(path.CornerCount - 1));
        // Seen from above the way is straight: no corners between the ends.
        Assert.Equal(2, path.CornerCount);
    }
}
