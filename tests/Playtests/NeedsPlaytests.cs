/*
 * Plays hunger and sleep through a live GameSession. Each test acts through simulated keys and the
 * session's helpers, steps the host until GameController reports the expected state, then checks
 * the static services, the shown text and the scene objects. The hunger test drains the bar to
 * zero, accepts the offer and spends a moment in the car state. The sleep test goes on through a
 * restart, after which the controller has to be fetched again.
 */
using System.Numerics;
using Roamtown.Content.Props;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Playtests;

public class NeedsPlaytests
{
    [Fact]
    public void Hunger_runs_out_while_walking_the_snack_offer_brings_the_player_back_and_a_car_ride_does_not_drain()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var gc = game.Controller;
        Assert.Equal(100f, HealthService.Current);
        Assert.Equal(1f, gc.health!.startPercent);
        // Game time sped up: the bar that lasts 1000 s drains in 5.
        gc.health.decayPerSecond = 20f;
        // Counts how often the bar reports empty. The handler is attached before the walk starts,
        // so the first report cannot be missed.
        int emptied = 0;
        HealthService.Emptied += () => emptied++;
        game.InputSource.KeyDown(Key.W);
        // A full bar of 100 at 20 per second is empty after 5 s, so a limit of 10 leaves twice the
        // time needed.
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Hungry, 10), "the bar should run out while walking");
        game.InputSource.KeyUp(Key.W);
        Assert.Equal(0f, HealthService.Current);
        Assert.True(gc.canvasHungry!.ActiveSelf && !gc.canvasFps!.ActiveSelf);
        Assert.Equal(gc.dialogs!.dialogsTexts!.GetTranslatedText(DialogTxt.SHOW_ADS_HUNGRY), game.Shown());
        Assert.True(gc.dialogs.backgroundImage!.Enabled);
        // Six more seconds with the bar at zero: the offer must not close by itself, and Emptied
        // must have been raised once, not again while the value stays at zero.
        game.Host.StepSeconds(6);
        Assert.True(gc.dialogs.IsShown, "the offer waits for the player");
        Assert.Equal(1, emptied);

        // Slowed before the answer, because the refilled bar is compared with snackAmount in whole
        // numbers. At 20 per second a drain of 1 would take only 0.05 s; at 0.1 it takes 10 s.
        gc.health.decayPerSecond = 0.1f;
        game.Answer(0);
        // With an ad ready, the snack comes once it has been watched to the end.
        var overlay = Roamtown.Game.Ads.AdOverlay.Instance;
        // Whether an ad comes up is left open: without one within a second the block is skipped,
        // and both ways meet at the wait for walking below.
        if (overlay is not null && game.Host.RunUntil(() => overlay.Showing, 1))
        {
            Assert.True(game.Host.RunUntil(() => overlay.CanClose, 10));
            overlay.closeButton!.Press();
        }
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Fps, 30), "the snack should bring the player back to walking");
        Assert.Equal(gc.health.snackAmount, HealthService.Current, 0);
        var fill = SceneObject.Find("HungerFill")!.GetComponent<Roamtown.Platform.UI.UiImage>()!;
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), fill.Color);

        // Time in a car does not count.
        float before = HealthService.Current;
        // The state is set directly, with no car involved. At 0.1 per second, two seconds of
        // draining would cost 0.2, and the comparison is exact, so even that fails the test.
        gc.ChangeState(GameState.Car);
        game.Host.StepSeconds(2);
        Assert.Equal(before, HealthService.Current);
    }

    [Fact]
    public void Sleeping_fades_out_restarts_through_bootstrap_and_wakes_up_in_bed_with_money_and_props_kept()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var gc = game.Controller;
        // Two marks to recognise after the restart: a sum of 777 and electronics prop 4 recorded
        // as put.
        MoneyService.Set(777);
        gc.propsController!.electronicsList!.SetPropStatus(PropType.Electronics, 4, true);

        game.WalkThrough([.. PurchasePlaytests.IntoHome, .. PurchasePlaytests.HallToKitchen, new Vector3(-244f, 0.25f, 34.5f), new Vector3(-244f, 0.25f, 39.5f), HomeProps.BedCenter + new Vector3(1.35f, 0, 0f)]);
        var pillow = SceneObject.Find("pillowHelper");
        Assert.True(pillow is not null && pillow.ActiveSelf, "walking into the bedroom shows the pillow's hint");
        // Beside the bed's head, a look at the pillow tells what the bed is for.
        game.WalkThrough(HomeProps.BedCenter + new Vector3(-0.6f, 0.15f, -1.35f));
        game.LookAt(pillow.Transform.Position + new Vector3(0, 0, -0.45f));
        Assert.Equal(gc.dialogs!.dialogsTexts!.GetTranslatedText(DialogTxt.GO_TO_SLEEP), game.Shown());
        game.WalkThrough(HomeProps.BedCenter + new Vector3(1.35f, 0, 0f));
        game.Use(HomeProps.BedCenter + new Vector3(0.6f, 0.78f, 0), "the bed");
        Assert.Equal(GameState.Sleep, gc.GameState);
        // Set to 1 on falling asleep and expected back at 0 by the time the next start reaches
        // Wakeup, so a later start is not taken for a waking.
        Assert.Equal(1, Prefs.GetInt("Sleep"));
        var fader = SceneObject.FindObjectOfType<ScreenFader>()!;
        game.Host.StepSeconds(1.25);
        // At 1.25 s the fade must be about halfway. An alpha near 0 or 1 would mean that it had
        // not begun or had jumped.
        Assert.InRange(fader.image!.Color.a, 0.3f, 0.7f);

        Assert.True(game.Host.RunUntil(() => SceneReloader.IsRestarting, 3), "the fade's end restarts the game");
        // The reference check matters: the controller from before the restart could otherwise
        // satisfy the wait, and the rest would test the old game.
        Assert.True(game.Host.RunUntil(() => !SceneReloader.IsRestarting && GameController.Instance.Alive() && !ReferenceEquals(GameController.Instance, gc), 30));
        gc = GameController.Instance!;
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Wakeup, 30), "the next start wakes the player");
        Assert.Equal(0, Prefs.GetInt("Sleep"));
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Fps, 10), "the glide up ends in walking");
        Assert.True(Vector3.Distance(gc.PlayerFps!.Transform.Position, HomeProps.BedCenter) < 2.5f, "awake beside the bed");
        // Woken in the bedroom, not walked in through the door: the flat shows its rooms, and its bed is there.
        var flat = SceneObject.FindObjectsOfType<Roamtown.Game.World.HouseInteriorExteriorController>().Single(h => h.Name == "Home");
        Assert.Equal(Roamtown.Game.World.HouseInteriorExteriorController.State.Interior, flat.GetState());
        Assert.True(SceneObject.Find("Bed") is { ActiveInHierarchy: true });
        Assert.Equal(777, MoneyService.Value);
        // The prop is looked up anew by type and number in the restarted scene, then the new
        // controller's list is asked about it.
        Assert.True(gc.propsController!.electronicsList!.HavePropPut(SceneObject.FindObjectsOfType<PropUnitTake>().First(t => t.propData is { Type: PropType.Electronics, Num: 4 })));
    }
}
