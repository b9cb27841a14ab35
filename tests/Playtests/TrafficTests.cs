/*
 * Watches ZoneA's traffic in four tests, each with a session of its own: lanes filled near the
 * player, the one-way street, five minutes without overlaps or visible spawning, and a queue
 * behind a blocked lane. Manager finds the zone's TrafficManager, whose lanes and cars are read
 * while the host steps. A car's place is its arc length s along its LanePath, so gaps are
 * differences in s, and on a loop a negative one has the lane's length added.
 */
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Traffic;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Playtests;

public class TrafficTests
{
    /// <summary>
    /// Single throws if the zone has no manager or more than one, so the zone must be loaded before
    /// this is called.
    /// </summary>
    private static TrafficManager Manager(string zone) =>
        SceneObject.FindObjectsOfType<TrafficManager>().Single(m => m.SceneObject.Scene.Name == zone);

    /// <summary>On the avenue's north sidewalk outside the shops, looking east along it.</summary>
    private static readonly Vector3 AvenueSpot = new(-150f, CityPlan.KerbHeight, CityPlan.AvenueZ + 8.5f);

    /// <summary>
    /// Takes the nearest point of the lane and drops the height of both, so the kerb's height does
    /// not add to the distance.
    /// </summary>
    private static float Distance(LanePath lane, Vector3 p) => Vector3.Distance(lane.SamplePosition(lane.ClosestS(p)).WithY0(), p.WithY0());

    /// <summary>Drawn on the main camera: in its view and nearer than the fade's end.</summary>
    private static bool InView(Vector3 p)
    {
        var cam = Camera.Main!;
        // Viewport x and y run from 0 to 1 and z is the depth in front of the camera. The straight
        // distance is tested as well, since towards the picture's edge it is longer than the
        // depth. Walls are not considered: a car behind a house still counts as in view.
        var v = cam.WorldToViewportPoint(p + new Vector3(0, 0.8f, 0));
        return v.Z > 0f && v.Z < 110f && v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f
            && Vector3.Distance(cam.Transform.Position, p) < 110f;
    }

    /// <summary>
    /// Lanes whose nearest point is over 90 m away are skipped, as are null entries. Each other
    /// lane needs at least one car, and the 0.01 leaves room for rounding at the limit.
    /// </summary>
    private static void AssertLanesDriven(TrafficManager m, Vector3 at)
    {
        foreach (var lane in m.Lanes)
        {
            if (lane is null || Distance(lane, at) > 90f) continue;
            var cars = m.CarsOn(lane);
            Assert.True(cars.Count > 0, lane.Name + " has no car near " + at);
            foreach (var c in cars) Assert.True(c.v <= lane.speedLimit + 0.01f, c.Name + " drives " + c.v + " on " + lane.Name);
        }
    }

    [Fact]
    public void Traffic_drives_every_lane_near_the_player_within_20_seconds_at_no_more_than_its_limit()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var m = Manager(ZoneAScene.SceneName);
        game.Host.StepSeconds(20);
        AssertLanesDriven(m, game.Feet());
        Assert.True(m.Active.Count >= 5, "cars: " + m.Active.Count);
        // Each car costs at most three draws: paint, glass, lamps.
        Assert.All(m.Active, c => Assert.True(c.GetComponent<PosedMesh>()!.GroupCount <= 3));

        // A second spot with the same 20 s: traffic has to form anew around where the player now
        // stands.
        game.StandAt(AvenueSpot, 100f);
        game.Host.StepSeconds(20);
        AssertLanesDriven(m, AvenueSpot);
        // AssertLanesDriven passes over far lanes, so this makes sure that an avenue lane really
        // had cars.
        Assert.Contains(m.Lanes, l => l!.Name.Contains("avenue") && m.CarsOn(l).Count > 0);
    }

    [Fact]
    public void Cars_drive_the_one_way_street_its_way_down_its_middle_at_no_more_than_its_limit()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var m = Manager(ZoneAScene.SceneName);
        var street = CityPlan.ZoneA.Roads.Single(r => r.OneWay != 0);
        var lane = m.Lanes.Single(l => l!.Name == "Lane A_lane_oneway")!;
        // Leaves 15 m off each end: a street from 0 to 100 has mid 50 and half 35, so cars are
        // watched from 15 to 85.
        float mid = (street.From + street.To) / 2f, half = (street.To - street.From) / 2f - 15f;
        // On its sidewalk halfway along, looking the way it drives.
        game.StandAt(new Vector3(street.Surface.X0 - 1.5f, CityPlan.KerbHeight, mid), street.OneWay > 0 ? 0f : 180f);
        // Cars that came in at the street's start and have not yet left at its end; each drive through counts (one
        // car round its loop twice is two).
        var entered = new HashSet<TrafficVehicle>();
        int through = 0;
        // Passed to RunUntil as its condition, so the checks and the counting happen as a side
        // effect each time it is evaluated.
        bool Watch()
        {
            foreach (var c in m.CarsOn(lane))
            {
                var p = c.Transform.Position;
                // Along the street, away from the junctions at its ends.
                float along = (p.Z - mid) * street.OneWay;
                if (MathF.Abs(p.X - street.At) > street.Width / 2f || MathF.Abs(along) > half) continue;
                Assert.True(MathF.Abs(p.X - street.At) < 0.3f, c.Name + " drives " + (p.X - street.At) + " m off the middle");
                Assert.True(c.v <= lane.speedLimit + 0.01f, c.Name + " drives " + c.v);
                Assert.True(Vector3.Dot(c.Transform.Forward, Vector3.UnitZ * street.OneWay) > 0.95f, c.Name + " faces " + c.Transform.Forward);
                // With half 35, a car is noted below -30 and counted above 30. Remove succeeds
                // once, so a car that spends many frames in the last 5 m counts as one drive.
                if (along < -half + 5f) entered.Add(c);
                else if (along > half - 5f && entered.Remove(c)) through++;
            }
            return through >= 2;
        }
        Assert.True(game.Host.RunUntil(Watch, 240), "drives through the one-way street: " + through + ", cars on its lane: " + m.CarsOn(lane).Count);
    }

    [Fact]
    public void Over_five_minutes_no_two_cars_of_a_lane_overlap_and_none_appears_or_vanishes_in_view()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        game.Host.FrameSeconds = 1f / 30f;
        var m = Manager(ZoneAScene.SceneName);
        game.StandAt(AvenueSpot, 100f);
        var seen = new HashSet<TrafficVehicle>();
        // Keeps each car's latest position, because a car that has gone may no longer stand where
        // it was last seen.
        var last = new Dictionary<TrafficVehicle, Vector3>();
        int came = 0, went = 0;
        var look = game.Controller.PlayerFps!.GetComponent<Roamtown.Game.Player.FpsLook>()!;
        // 30 * 300 frames of 1/30 s are five minutes. Every 600 frames, 20 s, the view turns by 90
        // degrees: 100, 190, 280, 370, then 100 again.
        for (int frame = 0; frame < 30 * 300; frame++)
        {
            // Look round now and then, as a player does.
            if (frame % 600 == 0) look.HardResetWithYaw(100f + 90f * (frame / 600 % 4));
            game.Host.Step(1);
            var now = new HashSet<TrafficVehicle>(m.Active.Where(c => c.SceneObject.ActiveInHierarchy));
            foreach (var c in now)
            {
                // On the first frame the set is empty, so cars already there count as having come
                // and must be out of view too.
                if (seen.Contains(c)) continue;
                came++;
                Assert.False(InView(c.Transform.Position), c.Name + " appeared in view at " + c.Transform.Position);
            }
            foreach (var c in seen)
            {
                if (now.Contains(c)) continue;
                went++;
                Assert.False(InView(last[c]), c.Name + " vanished in view at " + last[c]);
            }
            // Replaced only after both comparisons, which need the frame before.
            seen = now;
            foreach (var c in now) last[c] = c.Transform.Position;
            if (frame % 6 != 0) continue;
            foreach (var lane in m.Lanes)
            {
                // Sorted by s, so that the next car in the list is the one ahead.
                var cars = m.Active.Where(c => c.lane == lane).OrderBy(c => c.s).ToList();
                // On a loop the last car gets a turn as well, paired with the first, but only with
                // two or more cars: a lone one would be measured against itself.
                for (int i = 0; i + 1 < cars.Count || (lane!.loop && i + 1 == cars.Count && cars.Count > 1); i++)
                {
                    var a = cars[i];
                    var b = cars[(i + 1) % cars.Count];
                    // Round a loop the last car is followed by the first.
                    float ds = b.s - a.s;
                    // On a loop of 400 m with a at 390 and b at 5, ds is -385 and becomes 15; two
                    // cars 4 m long then leave a gap of 11.
                    if (ds < 0f) ds += lane!.Length;
                    float gap = ds - (a.length + b.length) / 2f;
                    Assert.True(gap > 0f, a.Name + " and " + b.Name + " overlap on " + lane!.Name + " by " + -gap);
                }
            }
        }
        // Without enough cars coming and going, the view checks above would have had little to
        // test.
        Assert.True(came >= 20 && went >= 10, "came " + came + ", went " + went);
    }

    [Fact]
    public void A_car_stopped_across_the_lane_holds_the_traffic_behind_it_they_honk_and_follow_when_it_goes()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var m = Manager(ZoneAScene.SceneName);
        var ring = m.Lanes.Single(l => l!.Name == "Lane A_ring_cw")!;
        // The hatchback, pushed across the ring's westbound lane on the home block's street.
        var car = SceneObject.FindObjectsOfType<DrivableCar>().Single(c => c.carId == CityCars.HatchbackId);
        var rb = car.GetComponent<Rigidbody>()!;
        var kerb = car.Transform.Position;
        var across = new Vector3(kerb.X - 4f, kerb.Y, CityPlan.ZoneA.Roads.Single(r => r.Name == "ZoneA street 1").At + 1.75f);
        // Sets the transform and the body alike, so that physics and scene agree at once. The body
        // stays kinematic, so traffic running up to it cannot push it away.
        void Put(Vector3 at, float yaw)
        {
            rb.IsKinematic = true;
            car.Transform.SetPositionAndRotation(at, Quat.AngleAxis(yaw, Vector3.UnitY));
            rb.Position = at;
            rb.Rotation = car.Transform.Rotation;
        }
        Put(across, 0f);
        float blockS = ring.ClosestS(across);
        game.Host.StepSeconds(60);
        // Cars less than 60 m behind the block, highest s first, so that index 0 is the head of
        // the queue and each next one stands behind it.
        var behind = m.CarsOn(ring).Where(c => Dist(ring, c.s, blockS) is > 0f and < 60f).OrderByDescending(c => c.s).ToList();
        Assert.True(behind.Count >= 2, "cars queued: " + behind.Count);
        var first = behind[0];
        Assert.True(first.v < 0.05f && first.ExternalBlocked, first.Name + " at " + first.Transform.Position + " v " + first.v + " held " + first.ExternalBlocked);
        Assert.True(first.GetComponentInChildren<TrafficFrontSensor>()!.Horns >= 1, "no horn");
        // Takes half the car's own length and 1 m for the blocker off the distance: 6 m to the
        // block with a 4 m car leaves 6 - 2 - 1 = 3 m clear.
        Assert.InRange(Dist(ring, first.s, blockS) - first.length / 2f - 1f, 0.3f, 9f);
        for (int i = 0; i + 1 < behind.Count; i++)
        {
            float gap = behind[i].s - behind[i + 1].s - (behind[i].length + behind[i + 1].length) / 2f;
            Assert.True(gap >= behind[i + 1].s0 - 0.2f, "gap " + gap + " behind " + behind[i].Name);
            // Closing the last centimetres to the standstill gap.
            Assert.True(behind[i + 1].v < 0.3f, behind[i + 1].Name + " still drives at " + behind[i + 1].v);
        }

        Put(kerb, car.Transform.EulerAngles.Y);
        // The first car's place before the road is cleared; not the s0 of the cars above, which is
        // their standstill gap.
        float s0 = first.s;
        game.Host.StepSeconds(10);
        // A smaller s also counts as driving off, since s starts again from 0 where the loop
        // closes.
        Assert.True(first.s > s0 + 10f || first.s < s0, "the first car did not drive off");
        // A car that has been deactivated by now has left the street, so it passes without a
        // speed.
        Assert.True(behind[1].v > 1f || !behind[1].SceneObject.ActiveSelf, "the one behind did not follow");
    }

    /// <summary>Arc distance from a car at <paramref name="s"/> forward to <paramref name="to"/> on a loop.</summary>
    private static float Dist(LanePath lane, float s, float to)
    {
        // On a lane 300 m long, from 290 to 10 is -280, which becomes 20. With both places on the
        // lane the result is at least 0 and below its length.
        float d = to - s;
        if (d < 0f) d += lane.Length;
        return d;
    }
}
