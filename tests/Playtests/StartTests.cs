/*
 * Starts a session through GameSession and checks the state it reaches: the walking canvas and the
 * player are on, the car canvas is off, and of the three zones ZoneA alone is loaded and active.
 */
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
        // Home is far from both gates: only the old town is streamed in.
        Assert.NotNull(Scenes.GetByName("ZoneA"));
        Assert.Null(Scenes.GetByName("ZoneB"));
        Assert.Null(Scenes.GetByName("ZoneC"));
        Assert.Equal("ZoneA", Scenes.Active!.Name);
    }
}
