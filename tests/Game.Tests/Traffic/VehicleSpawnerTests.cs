using System.Numerics;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Tests.Traffic;

public class VehicleSpawnerTests
{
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
}
