/*
 * Boots the engine host by hand, from the bootstrap scene to the end of the opening fade. One test
 * runs the whole chain: it samples the loader's bar until the game scene exists, waits for
 * walking, then for the fade to go. Each stage starts from the state the last one left, so the
 * order of the steps matters.
 */
using Roamtown.Content;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Playtests;

public class StartFlowTests
{
    [Fact]
    public void The_game_starts_through_the_loading_screen_whose_bar_fills_until_play_begins_under_a_fade()
    {
        using var host = new EngineTestHost();
        Input.Use(new ScriptedInputSource());
        GameContent.Register();
        Scenes.Load(BootstrapScene.SceneName);
        host.Step();
        var loader = SceneObject.FindObjectOfType<SceneLoader>()!;
        var bar = loader.loadingBar!;
        Assert.True(SceneObject.Find("LoadingScreen")!.ActiveInHierarchy);
        // One sample per frame, taken before the step, so the last is the bar as it stood just
        // before the game scene appeared. The cap of 100 ends the loop if that scene does not
        // come.
        var fills = new List<float>();
        while (Scenes.GetByName(GameScene.SceneName) is null && fills.Count < 100)
        {
            fills.Add(bar.FillAmount);
            host.Step();
        }
        // Equal to its sorted copy means no sample is lower than the one before. A bar that stands
        // still would pass too, hence the check for two distinct values.
        Assert.Equal(fills.OrderBy(x => x), fills);
        Assert.True(fills.Distinct().Count() >= 2, "the bar rises: " + string.Join(", ", fills));
        Assert.Equal(0f, fills[0]);
        Assert.Equal(1f, fills[^1]); // shown full for a frame before the game scene replaces it
        Assert.Null(Scenes.GetByName(BootstrapScene.SceneName)); // replaced

        var panel = SceneObject.FindObjectOfType<LoadingPanel>()!;
        Assert.True(panel.SceneObject.ActiveInHierarchy, "the game scene's panel covers the view while the zones load");
        Assert.True(host.RunUntil(() => GameController.Instance.Alive() && GameController.Instance.GameState == GameState.Fps, 30));
        host.Step();
        Assert.False(panel.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, panel.loadingBar!.FillAmount);
        var fade = SceneObject.FindObjectOfType<ScreenFaderExt>()!;
        Assert.True(fade.SceneObject.ActiveInHierarchy);
        host.StepSeconds(1);
        Assert.False(fade.SceneObject.ActiveInHierarchy, "the fade-in ends and removes itself");
        Assert.Equal(BootstrapScene.VersionCode, Prefs.GetInt("VersionCode"));
    }
}
