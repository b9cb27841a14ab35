using System.Numerics;
using Roamtown.Content.World;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Playtests;

public class StreamedBuildingPlaytests
{
    [Fact]
    public void The_countryside_buildings_come_in_after_its_zone_loads_each_where_its_placeholder_stood_and_the_towers_only_while_in_view()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        game.GoToZone("ZoneC");
        var city = CityBuildings.FindForScene(Scenes.GetByName("ZoneC"));
        Assert.NotNull(city);
        Assert.True(game.Host.RunUntil(() => city.InstantiatedBuildings.Count == StreamedBuildings.Countryside.Count, 5), "every building is created");
        // Placeholders are inactive once built, so the search has to include inactive objects or
        // the count below would come out short.
        var placeholders = city.GetComponentsInChildren<AddressableObject>(includeInactive: true);
        Assert.Equal(StreamedBuildings.Countryside.Count, placeholders.Count);
        foreach (var a in placeholders)
        {
            Assert.False(a.SceneObject.ActiveSelf, a.SceneObject.Name + " hidden once built");
            Assert.True(a.enable, "the batch enables the one that started disabled");
            var built = a.InstantiatedObject!;
            Assert.Equal("ZoneC", built.Scene.Name);
            Assert.True(Vector3.Distance(a.Transform.Position, built.Transform.Position) < 0.01f);
            Assert.NotNull(built.GetComponent<MeshRenderer>());
        }
        // The fountain and the bandstand: their prefabs in place, the stand-ins no longer drawn.
        game.GoToZone("ZoneB");
        var fountain = SceneObject.Find("Fountain")!;
        Assert.False(fountain.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Enabled);
        Assert.True(game.Host.RunUntil(() => SceneObject.FindObjectsOfType<MeshRenderer>().Any(r => r.Mesh?.Name == "fountain"), 3));

        // Downtown, looking north at the skyline: its towers come; turned away, they go.
        var towers = SceneObject.FindObjectsOfType<AddressableObjectBase>(includeInactive: true).Where(a => a.assetReferenceCharacter == "bld_tower_12f").ToList();
        Assert.Equal(StreamedBuildings.Skyline.Count, towers.Count);
        game.StandAt(new Vector3(200f, 0.2f, 104f), 0f, -5f);
        Assert.True(game.Host.RunUntil(() => towers.Any(t => t.InstantiatedObject.Alive()), 3), "a tower in view is built");
        // The same spot as before, turned by 180 degrees: the distance to the towers is unchanged,
        // so the view must be what releases them.
        game.StandAt(new Vector3(200f, 0.2f, 104f), 180f, 0f);
        // Released means both that the instance is gone and that no handle is held; a tower with
        // either one left keeps the wait going until it fails after 3 s.
        Assert.True(game.Host.RunUntil(() => towers.All(t => !t.InstantiatedObject.Alive() && !t.HasHandle), 3), "towers out of view are released");
    }
}
