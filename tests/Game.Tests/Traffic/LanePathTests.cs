using System.Numerics;
using Roamtown.Game.Traffic;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Traffic;

public class LanePathTests
{
    /// <summary>A lane through (0,0,0), (10,0,0), (10,0,10): 20 m open; a loop adds the 14.14 m diagonal back.</summary>
    internal static LanePath Lane(bool loop, params Vector3[] points)
    {
        var o = new SceneObject("lane", null, active: false);
        o.Transform.SetPositionAndRotation(new Vector3(5, 0, 5), Quat.AngleAxis(90f, Vector3.UnitY));
        var list = new List<Transform?>();
        foreach (var p in points)
        {
            var w = new SceneObject("w", o.Transform);
            w.Transform.Position = p;
            list.Add(w.Transform);
        }
        var lane = o.AddComponent<LanePath>(l =>
        {
            l.waypoints = list;
            l.loop = loop;
        });
        o.SetActive(true);
        return lane;
    }

    private static readonly Vector3[] Corner = [Vector3.Zero, new(10, 0, 0), new(10, 0, 10)];

    public static TheoryData<bool, float, float, float> Samples => new()
    {
        // open: clamped at both ends
        { false, -5f, 0f, 0f },
        { false, 5f, 5f, 0f },
        { false, 15f, 10f, 5f },
        { false, 25f, 10f, 10f },
        // loop of 20 + 14.142: s = L is the first point, s = -1 lies on the closing segment
        { true, 34.142136f, 0f, 0f },
        { true, -1f, 0.70710677f, 0.70710677f },
        { true, 34.142136f + 5f, 5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Positions_by_arc_length_clamp_on_open_lanes_and_wrap_on_loops(bool loop, float s, float x, float z)
    {
        using var host = new EngineTestHost();
        var lane = Lane(loop, Corner);
        var p = lane.SamplePosition(s);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(z, p.Z, 3);
        Assert.Equal(loop ? 20f + MathF.Sqrt(200f) : 20f, lane.Length, 3);
    }

    [Fact]
    public void The_nearest_arc_length_counts_the_closing_segment_and_ties_go_to_the_earlier_segment()
    {
        using var host = new EngineTestHost();
        var loop = Lane(true, Corner);
        // Beside the middle of the diagonal back to the start.
        Assert.Equal(20f + MathF.Sqrt(200f) / 2f, loop.ClosestS(new Vector3(4, 0, 6)), 2);
        var open = Lane(false, Corner);
        // The middle of a square's three sides is as near to each: the first side wins.
        var u = Lane(false, Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10));
        Assert.Equal(5f, u.ClosestS(new Vector3(5, 0, 5)), 3);
        // Heights are ignored.
        Assert.Equal(5f, open.ClosestS(new Vector3(5, 40, 0.5f)), 3);
    }

    [Fact]
    public void A_lane_with_fewer_than_two_usable_points_answers_with_its_own_pose()
    {
        using var host = new EngineTestHost();
        foreach (var lane in new[] { Lane(false), Lane(false, Vector3.One), Lane(true, Vector3.One) })
        {
            Assert.Equal(0f, lane.Length);
            Assert.Equal(lane.Transform.Position, lane.SamplePosition(3f));
            Assert.Equal(lane.Transform.Rotation, lane.Sample(3f).Rotation);
            Assert.Equal(0f, lane.ClosestS(new Vector3(9, 0, 9)));
            var d = lane.Direction(0f, 2f);
            Assert.Equal(1f, d.X, 4);
        }
        // A destroyed waypoint is skipped, leaving one.
        var two = Lane(false, Vector3.Zero, Vector3.UnitX);
        SceneObject.Destroy(two.waypoints[1]!.SceneObject);
        host.Step(1);
        two.Rebuild();
        Assert.Equal(0f, two.Length);
    }

    [Fact]
    public void Direction_at_an_open_end_falls_back_to_the_lane_object_and_a_vertical_segment_looks_along_z()
    {
        using var host = new EngineTestHost();
        var open = Lane(false, Corner);
        Assert.Equal(1f, open.Direction(12f, 2f).Z, 4);
        // Both samples clamp to the end: the lane object's forward, +x here.
        Assert.Equal(1f, open.Direction(20f, 2f).X, 4);
        var shaft = Lane(false, Vector3.Zero, new Vector3(0, 5, 0), new Vector3(5, 5, 0));
        Assert.Equal(Quaternion.Identity, shaft.Sample(2f).Rotation);
        // The vertical segment is skipped by the nearest-point search; the s returned is on the level one.
        Assert.Equal(5f + 2f, shaft.ClosestS(new Vector3(2, 0, 0)), 3);
        // Lanes follow slopes.
        Assert.Equal(2.5f, shaft.SamplePosition(2.5f).Y, 3);
    }

    [Fact]
    public void A_centre_line_offsets_sideways_into_a_lane_with_named_points_kept_apart_from_it()
    {
        using var host = new EngineTestHost();
        var straight = LanePathBuilder.OffsetPolylineXZ([Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0, 2, 20)], 3f);
        foreach (var p in straight) Assert.Equal(-3f, p.X, 4);
        Assert.Equal(2f, straight[2].Y);

        var o = new SceneObject("lane", null, active: false);
        foreach (var z in new[] { 0f, 10f, 20f })
        {
            var c = new SceneObject("c", o.Transform);
            c.Transform.Position = new Vector3(0, 0, z);
        }
        var lane = o.AddComponent<LanePath>();
        var builder = o.AddComponent<LanePathBuilder>(b =>
        {
            b.mode = LanePathBuilder.SourceMode.CenterlineChildrenOffset;
            b.offset = -1.75f;
        });
        o.SetActive(true);
        builder.Rebuild();
        builder.Rebuild();
        Assert.Equal(3, lane.waypoints.Count);
        Assert.Equal(["p_00", "p_01", "p_02"], lane.waypoints.Select(w => w!.SceneObject.Name));
        // Right of travel (+z): +x, once however often it is rebuilt; the centre line stays put.
        Assert.All(lane.waypoints, w => Assert.Equal(1.75f, w!.Position.X, 4));
        Assert.Equal(0f, o.Transform.GetChild(0).Position.X);
        Assert.Equal(20f, lane.Length, 3);

        // With fewer than two centre-line points they are the lane as they are.
        var one = new SceneObject("one", null, active: false);
        new SceneObject("c", one.Transform);
        var oneLane = one.AddComponent<LanePath>();
        var oneBuilder = one.AddComponent<LanePathBuilder>(b => b.mode = LanePathBuilder.SourceMode.CenterlineChildrenOffset);
        one.SetActive(true);
        oneBuilder.Rebuild();
        Assert.Same(one.Transform.GetChild(0), Assert.Single(oneLane.waypoints));
        Assert.Equal(1, one.Transform.ChildCount);
    }
}
