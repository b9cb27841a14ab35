/*
 * Checks the crowd spawner and its helpers on a flat navigation area of 200 by 200 m. World
 * registers three prefabs and a player, and Spawner builds the spawner with a random-point
 * provider beside it; World must come first, as it supplies the ground and the assets. The tests
 * then follow units through spawning, parking, reuse and release, and check the crowding test, the
 * ring sampler and the guard that switches a spawner by distance or volume.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Tests.Traffic;

public class SpawnerTests
{
    /// <summary>
    /// Added to the prefabs to count how often a unit leaves and enters the pool, so reuse can be
    /// told from a fresh copy.
    /// </summary>
    private sealed class Counter : Behaviour, IPooledSpawn
    {
        public int spawned, despawned;

        public void OnSpawnedFromPool(CreateAIAddress owner) => spawned++;

        public void OnDespawnedToPool() => despawned++;
    }

    private static EngineTestHost World(out SceneObject player)
    {
        var host = new EngineTestHost();
        var data = new NavMeshData();
        data.AddRect(-100f, -100f, 100f, 100f);
        NavMesh.AddData(data);
        foreach (var key in new[] { "a", "b", "c" }) Assets.RegisterPrefab(key, o => o.AddComponent<Counter>());
        player = new SceneObject("player") { Tag = GameTags.PlayerFps };
        player.AddComponent<PlayerAnchor>();
        return host;
    }

    /// <summary>
    /// The object stays inactive until the settings are made. The caller's init runs last, so it
    /// can override the defaults here.
    /// </summary>
    private static CreateAIHuman Spawner(Action<CreateAIHuman>? init = null)
    {
        var o = new SceneObject("spawner", null, active: false);
        o.AddComponent<NavMeshRandomProvider>();
        var s = o.AddComponent<CreateAIHuman>(s =>
        {
            s.unitPrefabs = ["a", "b", "c"];
            s.minDistanceUnit = 10f;
            s.maxDistanceUnit = 30f;
            s.unitInstantiateTime = 1f;
            init?.Invoke(s);
        });
        o.SetActive(true);
        return s;
    }

    [Fact]
    public void First_units_use_every_asset_once_then_parked_ones_are_reused_at_the_cap()
    {
        using var host = World(out var player);
        var spawner = Spawner(s => s.maxUnits = 3);
        // One unit a second fills a cap of three well within the ten allowed.
        Assert.True(host.RunUntil(() => spawner.amountUnits == 3, 10));
        // Sorting the names makes the check independent of the order in which the assets were
        // drawn; a repeated asset would still fail it.
        Assert.Equal(["a(Clone)", "b(Clone)", "c(Clone)"], spawner.Units.Select(u => u.Name).Order());
        foreach (var u in spawner.Units)
        {
            float d = Vector3.Distance(Vec3.WithY0(u.Transform.Position), Vec3.WithY0(player.Transform.Position));
            // Distance is taken on the ground, with 1 m of slack on the 10 to 30 m band.
            Assert.InRange(d, 10f - 1f, 30f + 1f);
            Assert.Same(spawner, u.GetComponent<SpawnOwnerTag>()!.owner);
        }

        var parked = spawner.Units.First();
        spawner.DespawnToPool(parked);
        Assert.False(parked.ActiveSelf);
        Assert.Equal(1, parked.GetComponent<Counter>()!.despawned);
        // The cap is already reached, so the free place has to be filled by waking the parked
        // unit. Its second spawn call proves it is the same object.
        Assert.True(host.RunUntil(() => parked.ActiveSelf, 3));
        Assert.Equal(2, parked.GetComponent<Counter>()!.spawned);
        Assert.Equal(3, spawner.amountUnits);
        host.StepSeconds(3);
        Assert.Equal(3, spawner.Units.Count);

        // Off with release: parked and active alike go, the count starts over.
        spawner.DespawnToPool(spawner.Units.Last());
        spawner.SetActive(false);
        spawner.ReleaseAllInstances();
        // Destroyed objects leave at the step, so the counts are read after it.
        host.Step();
        Assert.Equal(0, spawner.amountUnits);
        Assert.Empty(spawner.availableUnitList);
        Assert.Empty(spawner.Units);
    }

    [Fact]
    public void A_point_near_something_whose_root_is_tagged_as_a_person_or_car_is_crowded_a_wall_is_not()
    {
        using var host = World(out var player);
        var spawner = Spawner();
        // The tag is on the root and the collider on an untagged child, so the check has to climb
        // from the collider to its root.
        var car = new SceneObject("car") { Tag = GameTags.Player };
        car.Transform.Position = new Vector3(40f, 0f, 0f);
        var body = new SceneObject("body", car.Transform);
        body.Transform.LocalPosition = Vector3.Zero;
        body.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1f, 4f));
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(-40f, 0f, 0f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 3f, 10f));
        host.Step(2);
        // The car's side is at x = 41: a point 3 m from it is crowded, one 9 m away is not. The
        // wall is only 1.5 m from its point, yet doesn't count.
        Assert.True(spawner.IsOverlap(new Vector3(44f, 0f, 0f)));
        Assert.False(spawner.IsOverlap(new Vector3(-42f, 0f, 0f)));
        Assert.False(spawner.IsOverlap(new Vector3(50f, 0f, 0f)));
    }

    [Fact]
    public void Ring_sampling_stays_in_its_band_and_an_empty_ring_fails()
    {
        using var host = World(out _);
        var o = new SceneObject("sampler");
        var sampler = o.AddComponent<NavMeshRandomProvider>();
        host.Step(2);
        Assert.True(sampler.TriangleCount > 0);
        for (int i = 0; i < 50; i++)
        {
            Assert.True(sampler.TryPointInAnnulus(Vector3.Zero, 20f, 40f, out var p, 16));
            Assert.InRange(Vec3.WithY0(p).Length(), 19.99f, 40.01f);
            Assert.True(sampler.TryPointOnNavMesh(out var q, 4));
            Assert.InRange(q.X, -100f, 100f);
        }
        // Equal inner and outer radii leave no ring to sample, so the call must return false
        // instead of a point.
        Assert.False(sampler.TryPointInAnnulus(Vector3.Zero, 20f, 20f, out _, 16));
    }

    /// <summary>
    /// Between the two limits the spawner keeps its state: at 150 m, with 120 and 160, on stays on
    /// and off stays off. When the deactivate distance is the smaller one, it isn't used as given:
    /// with 200 and 160 the spawner is still on at 205 and goes off by 211.
    /// </summary>
    [Theory]
    // activate, deactivate, player distance, spawner on before, expected on after
    [InlineData(200f, 160f, 205f, true, true)]
    [InlineData(200f, 160f, 211f, true, false)]
    [InlineData(120f, 160f, 150f, true, true)]
    [InlineData(120f, 160f, 150f, false, false)]
    [InlineData(120f, 160f, 119f, false, true)]
    public void A_guard_sphere_switches_with_hysteresis(float activate, float deactivate, float distance, bool onBefore, bool onAfter)
    {
        using var host = World(out var player);
        var spawner = Spawner(s => s.createUnits = onBefore);
        player.Transform.Position = new Vector3(distance, 0f, 0f);
        var guard = spawner.SceneObject.AddComponent<ZoneSpawnerGuard>(g => { g.activateDistance = activate; g.deactivateDistance = deactivate; });
        host.Step();
        guard.Check();
        Assert.Equal(onAfter, spawner.IsActive);
    }

    [Fact]
    public void A_player_on_the_surface_of_the_zone_volume_is_inside()
    {
        using var host = World(out var player);
        var spawner = Spawner(s => s.createUnits = false);
        var zone = new SceneObject("zone");
        var box = zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(20f, 10f, 20f); c.IsTrigger = true; });
        var guard = spawner.SceneObject.AddComponent<ZoneSpawnerGuard>(g => g.zoneVolume = box);
        host.Step();
        // The box is 20 m wide about the origin, so its face is at x = 10; the face itself counts
        // as inside and 1 cm beyond it does not.
        Assert.True(guard.IsInZone(new Vector3(10f, 0f, 3f), false));
        Assert.False(guard.IsInZone(new Vector3(10.01f, 0f, 3f), false));
    }

    [Fact]
    public void An_unknown_area_name_keeps_the_mask_and_warns()
    {
        using var host = World(out _);
        // Capture starts before the spawner is built, so a warning given as it wakes is counted
        // too.
        using var log = Log.Capture();
        var spawner = Spawner(s => s.walkableAreaName = "Nowhere");
        host.Step();
        // −1 has all bits set, so the mask still admits every area.
        Assert.Equal(-1, spawner.areaMask);
        Assert.Equal(1, log.Count(LogLevel.Warning, "[CreateAIHuman] Area 'Nowhere' не найдена. Используется areaMask=-1."));
    }
}
