/*
 * Checks what makes traffic give way: a sensor on the car's nose, and junctions where two lanes
 * cross. Cars are moved by explicit calls to Step at 60 per second. In the sensor test the host
 * steps after the car, so the sensor works on the new position. The junction test never steps the
 * host; it sets leaders and calls Regulate itself, then checks from arc lengths that the two lanes
 * are not in the box together.
 */
using System.Numerics;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Tests.Traffic;

public class FrontSensorAndJunctionTests
{
    /// <summary>
    /// The car's box is 4 m long, so the sensor at z = 2 sits on its front face, at half the height
    /// of the 1.4 m body. It looks for layer 3 only, which is why obstacles here are put on that
    /// layer.
    /// </summary>
    private static (TrafficVehicle car, TrafficFrontSensor sensor) SensorCar(LanePath lane, float s, float v)
    {
        var car = TrafficVehicleTests.Car(lane, s, v);
        car.SceneObject.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.4f, 4f));
        var so = new SceneObject("sensor", car.Transform);
        so.Transform.LocalPosition = new Vector3(0, 0.7f, 2f);
        var sensor = so.AddComponent<TrafficFrontSensor>(f =>
        {
            f.blockMask = 1 << 3;
            f.horn = ClipSynth.Horn();
        });
        return (car, sensor);
    }

    private static void Drive(EngineTestHost host, float seconds, params TrafficVehicle[] cars)
    {
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            foreach (var c in cars) c.Step(1f / 60f);
            host.Step(1);
        }
    }

    [Fact]
    public void Something_ahead_holds_the_car_with_one_horn_and_the_car_drives_on_once_it_has_gone()
    {
        using var host = new EngineTestHost();
        var lane = TrafficVehicleTests.Straight();
        var (car, sensor) = SensorCar(lane, 10f, 8f);
        var block = new SceneObject("stopped car") { Layer = 3 };
        block.Transform.Position = new Vector3(0, 0.7f, 40f);
        block.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 1.4f, 4f));
        // The condition also drives the car: it is stepped once per check, so without that call it
        // would never reach the block.
        Assert.True(host.RunUntil(() =>
        {
            car.Step(1f / 60f);
            return sensor.Blocked;
        }, 10));
        Drive(host, 3f, car);
        Assert.Equal(0f, car.v);
        // The block's near face is at 40 − 2 = 38 and the car's nose at s + 2, so this is the gap
        // between them.
        Assert.InRange(40f - 2f - (car.s + 2f), 0.5f, 8f);
        Assert.Equal(1, sensor.Horns);

        // Gone and back within the horn's cooldown: held again, but no second horn.
        block.SetActive(false);
        Drive(host, 0.6f, car);
        Assert.False(sensor.Blocked);
        // The centre 6 m ahead puts the near face 4 m ahead of the car's centre, 2 m from its
        // nose.
        block.Transform.Position = new Vector3(0, 0.7f, car.s + 6f);
        block.SetActive(true);
        Drive(host, 0.3f, car);
        Assert.True(sensor.Blocked);
        Assert.Equal(1, sensor.Horns);

        // A collider under the car's own topmost ancestor never holds it.
        block.SetActive(false);
        // The bumper is on the watched layer with its near face 2.5 m ahead of the sensor, so only
        // its place under the car can keep it from blocking.
        var own = new SceneObject("own bumper", car.Transform) { Layer = 3 };
        own.Transform.LocalPosition = new Vector3(0, 0.7f, 5f);
        own.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        Drive(host, 1f, car);
        Assert.False(sensor.Blocked);
        Assert.True(car.v > 0f);
    }

    [Fact]
    public void Crossing_lanes_take_turns_at_their_junction_and_never_share_its_box()
    {
        using var host = new EngineTestHost();
        // Two lanes crossing at (0, 0, 0): one north, one east.
        // Two loops crossing at the origin: one runs north there, the other east; their ways back cross once more, far off.
        var north = LanePathTests.Lane(true, new Vector3(0, 0, -100), new Vector3(0, 0, 100), new Vector3(-150, 0, 100), new Vector3(-150, 0, -100));
        var east = LanePathTests.Lane(true, new Vector3(-100, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 0, 150), new Vector3(-100, 0, 150));
        var junctions = new List<TrafficJunction>();
        TrafficJunction.Find([north, east], junctions);
        // The loops also cross at (-100, 0, 100), so the list holds more than this junction and
        // has to be filtered by position.
        var j = Assert.Single(junctions, x => (x.Center - Vector3.Zero).Length() < 5f);
        Assert.Equal(2, j.Entries.Count);

        var cars = new List<TrafficVehicle>();
        for (int i = 0; i < 4; i++)
        {
            // The crossing lies at s = 100 on both lanes and the cars start between 20 and 64, so
            // they all begin ahead of it.
            cars.Add(TrafficVehicleTests.Car(north, 20f + 14f * i, 8f));
            cars.Add(TrafficVehicleTests.Car(east, 22f + 14f * i, 8f));
        }
        var byLane = new Dictionary<LanePath, List<TrafficVehicle>>(ReferenceEqualityComparer.Instance)
        {
            [north] = cars.Where(c => c.lane == north).ToList(),
            [east] = cars.Where(c => c.lane == east).ToList(),
        };
        int passedNorth = 0, passedEast = 0;
        float time = 0f;
        var inBox = new HashSet<TrafficVehicle>();
        for (int step = 0; step < 60 * 120; step++)
        {
            // Leaders and right of way are renewed every 12 steps, 0.2 s, while the cars move 60
            // times a second and act on the last decision in between.
            if (step % 12 == 0)
            {
                foreach (var list in byLane.Values)
                {
                    list.Sort((x, y) => x.s.CompareTo(y.s));
                    // After sorting by s, a car follows the next one in the list: at 20, 34, 48
                    // and 62, the car at 20 follows the one at 34 and the last has no leader.
                    for (int i = 0; i < list.Count; i++) list[i].leader = i + 1 < list.Count ? list[i + 1] : null;
                }
                j.Regulate(byLane, 1f, time);
            }
            foreach (var c in cars) c.Step(1f / 60f);
            time += 1f / 60f;
            bool n = false, e = false;
            foreach (var c in cars)
            {
                var entry = j.Entries.First(x => x.Lane == c.lane);
                // The whole body counts, not just the centre: a 4 m car at s = 97 covers 95 to 99,
                // and any overlap with the stretch From to To is inside.
                bool inside = c.s + c.length / 2f > entry.From && c.s - c.length / 2f < entry.To;
                // Add is true only on the first step inside, so a passage counts once; removal on
                // leaving lets the next lap count again.
                if (inside && inBox.Add(c))
                {
                    if (c.lane == north) passedNorth++;
                    else passedEast++;
                }
                if (!inside) inBox.Remove(c);
                if (inside && c.lane == north) n = true;
                if (inside && c.lane == east) e = true;
            }
            Assert.False(n && e, "cars of both lanes in the box at " + time + " s");
        }
        // Both streams got through, many times.
        Assert.True(passedNorth >= 4 && passedEast >= 4, passedNorth + " / " + passedEast);
    }
}
