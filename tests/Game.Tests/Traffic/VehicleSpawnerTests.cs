/*
 * Checks where the CreateAIVehicle spawner starts its vehicles, which nodes it accepts and how a
 * race course over its path empties and later refills it. The tests register a "van" prefab, lay
 * small trigger spheres on one layer as nodes, and configure the spawner while its object is
 * inactive, so that activation sees finished settings. Host frames then run before the results are
 * read. The first two tests switch automatic creation off and call SpawnOnce, while the last lets
 * the spawner work by its timer.
 */
using System.Numerics;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Tests.Traffic;

public class VehicleSpawnerTests
{
    /// <summary>
    /// Records the node it is started from and has no driving code, so a spawned car stays where
    /// the spawner put it and its position can be compared exactly with the node's.
    /// </summary>
    private sealed class Car : Behaviour, ISpawnedVehicle
    {
        public Transform? startedFrom;

        public float ClearDistance { get; set; }

        public void ActivateCar(Transform node) => startedFrom = node;
    }

    [Fact]
    public void A_vehicle_starts_from_a_node_in_the_band_and_gets_the_clearing_distance()
    {
        using var host = new EngineTestHost();
        Assets.RegisterPrefab("van", o => o.AddComponent<Car>());
        const int nodeLayer = 20;
        var nodes = new List<Transform>();
        // With a band of 60 to 120 around a spawner at the origin, 10 is too near and 300 too far,
        // which leaves the node at 80, nodes[1], as the sole candidate.
        foreach (float x in new[] { 10f, 80f, 300f })
        {
            var n = new SceneObject("node " + x) { Layer = nodeLayer };
            n.Transform.Position = new Vector3(x, 0f, 0f);
            n.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
            nodes.Add(n.Transform);
        }
        var o = new SceneObject("spawner", null, active: false);
        var spawner = o.AddComponent<CreateAIVehicle>(s =>
        {
            s.unitPrefabs = ["van"];
            s.minDistanceUnit = 60f;
            s.maxDistanceUnit = 120f;
            s.clearDistance = 150f;
            s.nodeMask = 1 << nodeLayer;
            // With automatic creation off, the one SpawnOnce call below accounts for the single
            // unit that Assert.Single expects.
            s.createUnits = false;
        });
        o.SetActive(true);
        host.Step(2);
        spawner.SpawnOnce();
        host.Step(3);
        var car = Assert.Single(spawner.Units).GetComponent<Car>()!;
        Assert.Same(nodes[1], car.startedFrom);
        Assert.Equal(150f, car.ClearDistance);
        Assert.Equal(nodes[1].Position, car.Transform.Position);
    }

    [Fact]
    public void A_spawner_of_one_path_never_starts_a_vehicle_from_another_path_s_nodes()
    {
        using var host = new EngineTestHost();
        Assets.RegisterPrefab("van", o => o.AddComponent<Car>());
        const int nodeLayer = 20;
        // Four nodes at z = 0, 15, 30 and 45 hang under the path's own root. At x = 70 they lie 70
        // to 83 m from the origin and at x = 90 they lie 90 to 101 m, so both paths are wholly
        // inside the band and distance can't tell them apart.
        Roamtown.Platform.Navigation.PathContainer PathAt(string name, float x)
        {
            var root = new SceneObject(name);
            var path = root.AddComponent<Roamtown.Platform.Navigation.PathContainer>();
            for (int i = 0; i < 4; i++)
            {
                var n = new SceneObject("Waypoint " + i, root.Transform) { Layer = nodeLayer };
                n.Transform.Position = new Vector3(x, 0f, 15f * i);
                n.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
            }
            return path;
        }
        // Nearer the spawner, in its band too: the other path's nodes are on the same layer.
        PathAt("bikes", 70f);
        var vans = PathAt("vans", 90f);
        var o = new SceneObject("spawner", null, active: false);
        var spawner = o.AddComponent<CreateAIVehicle>(s =>
        {
            s.unitPrefabs = ["van"];
            s.minDistanceUnit = 60f;
            s.maxDistanceUnit = 120f;
            s.nodeMask = 1 << nodeLayer;
            s.createUnits = false;
            s.maxUnits = 8;
            s.spawnSeparation = 0.1f;
            s.path = vans;
        });
        o.SetActive(true);
        host.Step(2);
        // Eight units from four nodes means at least one node serves twice, so the spawner has to
        // go on choosing within its path even after its nodes have been used.
        for (int i = 0; i < 8; i++)
        {
            spawner.SpawnOnce();
            host.Step(2);
        }
        Assert.Equal(8, spawner.Units.Count);
        // The parent of a node is its path's root, so a failure message names the path that was
        // wrongly used.
        Assert.All(spawner.Units, u => Assert.True(u.GetComponent<Car>()!.startedFrom!.IsChildOf(vans.Transform), "started on " + u.GetComponent<Car>()!.startedFrom!.Parent!.SceneObject.Name));
    }

    [Fact]
    public void A_race_course_over_a_path_takes_its_vehicles_away_and_keeps_them_off_until_it_is_let_go()
    {
        using var host = new EngineTestHost();
        Assets.RegisterPrefab("van", o => o.AddComponent<Car>());
        const int nodeLayer = 20;
        var pathObj = new SceneObject("path");
        var path = pathObj.AddComponent<Roamtown.Platform.Navigation.PathContainer>();
        for (int i = 0; i < 3; i++)
        {
            var n = new SceneObject("Waypoint " + i, pathObj.Transform) { Layer = nodeLayer };
            n.Transform.Position = new Vector3(80f, 0f, 20f * i);
            n.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        }
        var o = new SceneObject("spawner", null, active: false);
        var spawner = o.AddComponent<CreateAIVehicle>(s =>
        {
            s.unitPrefabs = ["van"];
            s.minDistanceUnit = 60f;
            s.maxDistanceUnit = 120f;
            s.nodeMask = 1 << nodeLayer;
            // createUnits keeps its default and nothing here calls SpawnOnce: the spawner must
            // create its unit itself, both at first and after the course is released.
            s.unitInstantiateTime = 0.5f;
            s.maxUnits = 1;
        });
        var clearing = o.AddComponent<PathCourseClearing>(c =>
        {
            c.spawner = spawner;
            c.path = path;
        });
        o.SetActive(true);
        host.StepSeconds(2);
        Assert.Single(spawner.Units);

        // A course elsewhere changes nothing; one crossing the path clears it.
        var far = TrafficCourse.Request([new Vector3(-200, 0, 0), new Vector3(-200, 0, 100)], 14f);
        host.StepSeconds(1);
        Assert.False(clearing.Clearing);
        Assert.Single(spawner.Units);
        // Runs along z = 20 from x = 40 to 120 and so passes right over the middle waypoint at
        // (80, 0, 20).
        var course = TrafficCourse.Request([new Vector3(40, 0, 20), new Vector3(120, 0, 20)], 14f);
        host.StepSeconds(3);
        Assert.True(clearing.Clearing);
        Assert.Empty(spawner.Units);

        course.Release();
        // Two seconds are several times the 0.5 creation interval, which leaves room for the
        // clearing to end and a new unit to appear.
        host.StepSeconds(2);
        Assert.False(clearing.Clearing);
        Assert.Single(spawner.Units);
        far.Release();
    }
}
