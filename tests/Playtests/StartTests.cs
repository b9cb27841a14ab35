using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Playtests;

public class StartTests
{
    [Fact]
    public void The_game_starts_walking_in_the_city_with_the_walking_panel_shown()
    {
        using var game = new GameSession();
        Assert.True(game.Ready, "the game did not reach walking");
        var gc = game.Controller;
        Assert.True(gc.canvasFps!.ActiveSelf);
        Assert.False(gc.canvasCar!.ActiveSelf);
        Assert.True(gc.PlayerFps!.ActiveInHierarchy);
        foreach (var zone in new[] { "ZoneA", "ZoneB", "ZoneC" }) Assert.NotNull(Scenes.GetByName(zone));
        Assert.Equal("ZoneA", Scenes.Active!.Name);
    }
}
