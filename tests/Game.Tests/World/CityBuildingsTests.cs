/*
 * Checks how CityBuildings turns placeholder objects into instances over several frames and lets
 * them go again. One scene is built with seven placeholders under a zone, then the single test
 * walks it through a first batch, a forced second batch and a release. Each stage relies on the
 * state the one before it left, so the order of the steps matters.
 */
using System.Numerics;
using Roamtown.Game.World;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.World;

public class CityBuildingsTests
{
    [Fact]
    public void The_batch_creates_its_placeholders_a_few_per_frame_logs_a_missing_key_once_and_releases_all_before_unload()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        Assets.RegisterPrefab("bld_kiosk", root => root.AddComponent<Roamtown.Platform.Physics.BoxCollider>());
        CityBuildings city = null!;
        var spots = new List<AddressableObject>();
        host.LoadScene("ZoneT", _ =>
        {
            var zone = new SceneObject("Zone city");
            city = zone.AddComponent<CityBuildings>(c =>
            {
                c.timeBudgetMs = 0f;
                // With no start delay, the first requests go out in the first frame stepped, which
                // the Pending count of 4 depends on.
                c.startDelay = 0f;
            });
            for (int i = 0; i < 7; i++)
            {
                var spot = new SceneObject("spot " + i, zone.Transform);
                spot.Transform.Position = new Vector3(i * 20f, 0, 0);
                spots.Add(spot.AddComponent<AddressableObject>(a =>
                {
                    // Index 3 asks for a key that is not registered above and index 5 starts
                    // disabled. Both sit among ordinary placeholders, so the test also shows that
                    // they do not hold up the ones after them.
                    a.assetReferenceCharacter = i == 3 ? "bld_missing" : "bld_kiosk";
                    a.spawnPoint = spot.Transform;
                    a.parent = zone.Transform;
                    a.enable = i != 5;
                }));
            }
            return null;
        });
        // Three requests a frame with no time budget: seven placeholders take three frames to start.
        host.Step(1);
        Assert.Equal(4, city.Pending);
        host.Step(6);
        Assert.Equal(0, city.Pending);
        Assert.Equal(6, city.InstantiatedBuildings.Count);
        Assert.Equal(1, log.Count(LogLevel.Error, "no asset with key \"bld_missing\""));
        // The disabled placeholder was enabled by the batch; each instance stands at its spot; made ones hide their placeholder.
        Assert.True(spots[5].enable);
        Assert.True(spots[5].InstantiatedObject.Alive());
        Assert.Equal(new Vector3(100, 0, 0), spots[5].InstantiatedObject!.Transform.Position);
        Assert.False(spots[0].SceneObject.ActiveSelf);
        Assert.True(spots[3].SceneObject.ActiveSelf);
        // Asked again: one request per placeholder at most, the missing key is not said again.
        city.StartBatchForceCreate();
        // Making the six again would raise the count to 12, and reporting index 3 again would
        // raise the log count to 2.
        host.Step(5);
        Assert.Equal(6, city.InstantiatedBuildings.Count);
        Assert.Equal(1, log.Count(LogLevel.Error, "no asset with key \"bld_missing\""));

        city.ReleaseAllForThisScene();
        host.Step();
        Assert.Empty(city.InstantiatedBuildings);
        // Index 3 is left out because it had no instance to release.
        Assert.All(spots.Where((_, i) => i != 3), s => Assert.False(s.InstantiatedObject.Alive()));
        Assert.Same(city, CityBuildings.FindForScene(city.SceneObject.Scene));
    }
}
