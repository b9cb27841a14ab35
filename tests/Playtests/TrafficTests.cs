using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Xunit.Abstractions;

namespace Roamtown.Playtests;

public class TrafficTests(ITestOutputHelper output)
{
    private static TrafficManager Manager(string zone) =>
        SceneObject.FindObjectsOfType<TrafficManager>().Single(m => m.SceneObject.Scene.Name == zone);

    [Fact]
    public void Traffic_drives_the_lanes_of_ZoneA_around_the_player()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var m = Manager(ZoneAScene.SceneName);
        game.Host.StepSeconds(20);
        foreach (var c in m.Active) output.WriteLine(c.Name + " " + c.lane?.Name + " s=" + c.s + " v=" + c.v + " at " + c.Transform.Position + " held " + c.ExternalBlocked);
        Assert.True(m.Active.Count >= 5, "cars: " + m.Active.Count);
    }
}
