/*
 * Drives the race state machine from the offer through the countdown to the finish, failure or
 * quitting. Enter stands for driving into a trigger, and StartRace goes on to agree and wait out
 * the countdown; after that a test drives laps, forces a state or presses a panel button. Money is
 * read before the race and compared after the closing button. The last test covers spots that
 * refuse to start and log the reason.
 */
using Roamtown.Game.Needs;
using Roamtown.Game.Racing;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Racing;

/// <summary>The race machine through its spot: offers, the start, the end, payment and the other spots.</summary>
public class RaceMachineTests
{
    private static void Enter(RaceFixture f, Roamtown.Game.Racing.Racing spot) => f.Manager.EnterRaceTrigger(spot.RaceInfo, spot);

    private static void StartRace(RaceFixture f, Roamtown.Game.Racing.Racing spot)
    {
        Enter(f, spot);
        f.Gui.btnAgreeToRace!.Press();
        // The state is Awake during the countdown and becomes Process when it ends. The limit
        // turns a countdown that hangs into a failed assertion.
        Assert.True(f.Host.RunUntil(() => f.Manager.RaceState == RaceState.Process, 5));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(1, false)]
    public void An_allowed_car_is_offered_the_agree_button_and_any_other_the_required_cars(int carId, bool allowed)
    {
        using var f = new RaceFixture(carId);
        var spot = f.Spot(RaceFixture.Info(cars: [4, 5]));
        Enter(f, spot);
        Assert.Equal(RaceState.Welcome, f.Manager.RaceState);
        Assert.True(f.Gui.welcomeRacePanel!.ActiveSelf);
        Assert.Equal(allowed, f.Gui.btnAgreeToRace!.SceneObject.ActiveSelf);
        Assert.Equal(!allowed, f.Gui.requiredCarPanel!.ActiveSelf);
        Assert.Equal(allowed, f.Manager.ButtonsBound);
        // For an allowed car the condition is false for every slot, so the count is 0 whatever the
        // slots show. For a refused car it must be 2, one for each icon in Info.
        Assert.Equal(allowed ? 0 : 2, f.Gui.requiredCarIcos.Count(i => !allowed && i!.SceneObject.ActiveSelf));
        // For a refused car the buttons were not bound, so the press leaves the state at Welcome.
        f.Gui.btnAgreeToRace.Press();
        Assert.Equal(allowed ? RaceState.Awake : RaceState.Welcome, f.Manager.RaceState);
    }

    [Fact]
    public void A_race_with_no_allowed_cars_admits_nobody()
    {
        using var f = new RaceFixture();
        var info = RaceFixture.Info();
        // Cleared here because Info replaces an empty car list with [4].
        info.requiredOwnedCarIds.Clear();
        Enter(f, f.Spot(info));
        Assert.False(f.Manager.IsEligibleForRace());
        Assert.False(f.Manager.ButtonsBound);
    }

    [Fact]
    public void A_second_trigger_while_the_offer_shows_changes_nothing_and_driving_off_ends_it()
    {
        using var f = new RaceFixture();
        var a = f.Spot(RaceFixture.Info(id: 1));
        var b = f.Spot(RaceFixture.Info(id: 2), x: 100f);
        Enter(f, a);
        // Entering b while a is on offer is ignored, so the current race is still a.
        Enter(f, b);
        Assert.Same(a, f.Manager.CurrentRacing);
        f.Manager.ExitRaceTrigger();
        Assert.Equal(RaceState.None, f.Manager.RaceState);
        Assert.Null(f.Manager.CurrentRacing);
    }

    [Fact]
    public void Agreeing_puts_the_car_on_the_start_without_control_hides_the_other_spots_and_the_end_shows_them_again()
    {
        using var f = new RaceFixture();
        var a = f.Spot(RaceFixture.Info(id: 1));
        var b = f.Spot(RaceFixture.Info(id: 2), x: 100f);
        // Placed in the trigger area, 20 away from the start, so the position check below proves
        // that agreeing moved the car.
        f.Car.Transform.Position = new System.Numerics.Vector3(0f, 0.5f, -20f);
        Enter(f, a);
        f.Gui.btnAgreeToRace!.Press();
        Assert.Equal(RaceState.Awake, f.Manager.RaceState);
        Assert.Equal(a.startPoint!.Transform.Position, f.Car.Transform.Position);
        Assert.False(f.Car.CanControl);
        // The chosen spot hides just its trigger, since its own object has to stay active to run
        // the race, while the other spot is hidden whole.
        Assert.False(a.triggerPoint!.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.True(f.Host.RunUntil(() => f.Manager.RaceState == RaceState.Process, 5));
        Assert.True(f.Car.CanControl);
        Assert.True(f.Racer.Started);
        // Quitting must undo all of this: both spots can be entered again and the racer's progress
        // is dropped.
        f.Gui.btnQuitRace!.Press();
        Assert.Equal(RaceState.None, f.Manager.RaceState);
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.True(a.triggerPoint.ActiveSelf);
        Assert.Null(f.Racer.Progress);
    }

    [Fact]
    public void Quitting_a_running_race_pays_nothing_and_the_quit_button_works_only_while_it_runs()
    {
        using var f = new RaceFixture();
        var spot = f.Spot(RaceFixture.Info());
        int before = MoneyService.Value;
        Enter(f, spot);
        f.Gui.btnAgreeToRace!.Press();
        // Still in the countdown here, so quitting is not possible until the state reaches
        // Process.
        Assert.False(f.Gui.btnQuitRace!.Interactable);
        Assert.True(f.Host.RunUntil(() => f.Manager.RaceState == RaceState.Process, 5));
        Assert.True(f.Gui.btnQuitRace.Interactable);
        f.Host.StepSeconds(1);
        f.Gui.btnQuitRace.Press();
        Assert.Equal(RaceState.None, f.Manager.RaceState);
        Assert.Equal(before, MoneyService.Value);
    }

    [Theory]
    [InlineData(RaceType.Classic, 1000)]
    [InlineData(RaceType.Knockout, 0)]
    public void A_failed_race_pays_the_prize_on_its_fail_panel_only_for_classic_races(RaceType type, int paid)
    {
        using var f = new RaceFixture();
        var spot = f.Spot(RaceFixture.Info(type));
        int before = MoneyService.Value;
        StartRace(f, spot);
        // The state is set directly, which avoids having to lose a race against a rival.
        f.Manager.ChangeState(RaceState.Fail);
        // When nothing is paid the reward text must be hidden, which reads as an empty string
        // here.
        Assert.Equal(paid == 0 ? "" : "1000", f.Gui.failRewardText!.SceneObject.ActiveSelf ? f.Gui.failRewardText.Text : "");
        f.Gui.btnFinishRaceFail!.Press();
        Assert.Equal(before + paid, MoneyService.Value);
    }

    [Fact]
    public void Finishing_alone_wins_marks_the_race_completed_and_doubling_twice_quadruples_the_prize()
    {
        using var f = new RaceFixture();
        var spot = f.Spot(RaceFixture.Info(laps: 2));
        int before = MoneyService.Value;
        StartRace(f, spot);
        f.DriveLap(spot);
        // One of two laps is done, so the race must still be running.
        Assert.Equal(RaceState.Process, f.Manager.RaceState);
        f.DriveLap(spot);
        f.Host.Step(2);
        Assert.Equal(RaceState.Finish, f.Manager.RaceState);
        Assert.True(RaceCompleted.IsCompleted(1));
        Assert.True(f.Gui.btnDoubleScore!.SceneObject.ActiveSelf);
        f.Gui.btnDoubleScore.Press();
        Assert.False(f.Gui.btnDoubleScore.SceneObject.ActiveSelf);
        Assert.Equal("2000", f.Gui.finishRewardText!.Text);
        // The button hides itself after one press, so the second doubling goes straight to the
        // manager: 1000, 2000, 4000. Nothing is paid until the win button is pressed.
        f.Manager.DoubleScore();
        Assert.Equal("4000", f.Gui.finishRewardText.Text);
        f.Gui.btnFinishRaceWin!.Press();
        Assert.Equal(before + 4000, MoneyService.Value);
        Assert.Equal(RaceState.None, f.Manager.RaceState);
    }

    [Fact]
    public void A_time_trial_wins_with_the_first_record_and_fails_at_half_prize_when_it_only_equals_it()
    {
        using var f = new RaceFixture();
        // An odd prize shows how the half is cut: 999 / 2 = 499.5 is paid as 499.
        var spot = f.Spot(RaceFixture.Info(RaceType.TimeTrial, id: 2, reward: 999), timeTrial: true);
        int before = MoneyService.Value;
        StartRace(f, spot);
        f.Host.StepSeconds(2);
        f.DriveLap(spot);
        f.Host.Step(2);
        Assert.Equal(RaceState.Finish, f.Manager.RaceState);
        float record = RaceRecord.Get(2);
        Assert.True(record > 2f);
        f.Gui.btnFinishRaceWin!.Press();
        Assert.Equal(before + 999, MoneyService.Value);

        // The same time again is no new record.
        RaceRecord.Set(2, 0.001f);
        // The stored record is now 0.001 seconds, which this run cannot beat. It therefore fails,
        // pays half and leaves the record alone.
        StartRace(f, spot);
        f.DriveLap(spot);
        f.Host.Step(2);
        Assert.Equal(RaceState.Fail, f.Manager.RaceState);
        Assert.Equal("499", f.Gui.failRewardText!.Text);
        f.Gui.btnFinishRaceFail!.Press();
        Assert.Equal(before + 999 + 499, MoneyService.Value);
        Assert.Equal(0.001f, RaceRecord.Get(2));
    }

    [Fact]
    public void A_spot_without_checkpoints_or_settings_logs_why_and_stays_off()
    {
        // Capture begins before the fixture is built, so errors logged while spots start are
        // counted.
        using var log = Log.Capture();
        using var f = new RaceFixture();
        var empty = f.Spot(RaceFixture.Info(id: 7), checkpoints: 0);
        Assert.False(empty.SceneObject.ActiveSelf);
        Assert.True(empty.Disabled);
        Assert.Equal(1, log.Count(LogLevel.Error, "race 7 \"Test race 7\" has no checkpoints: race spot inactive"));
        var unknown = f.Spot(RaceFixture.Info(id: 8));
        Assert.True(unknown.SceneObject.ActiveSelf);
        // Empties the race table, so a spot that has just an id finds no row. Spot passes its
        // settings in directly, so race 10 below gets past this check and fails on its rival
        // template.
        RaceTable.Use(new RaceTable());
        var rowless = new SceneObject("rowless", active: false);
        // Gives the spot a checkpoint, so that the missing table row is the reason logged and not
        // a missing course.
        new SceneObject("cp", rowless.Transform) { Tag = Roamtown.Game.Core.GameTags.Checkpoint };
        rowless.AddComponent<ClassicRace>();
        var r = rowless.AddComponent<Roamtown.Game.Racing.Racing>(x => x.raceID = 9);
        rowless.SetActive(true);
        Assert.True(r.Disabled);
        Assert.Equal(1, log.Count(LogLevel.Error, "race 9 has no row in the race table: race spot inactive"));
        var noTemplate = f.Spot(RaceFixture.Info(id: 10), rivalTemplate: "rival_nobody");
        Assert.True(noTemplate.Disabled);
        Assert.Equal(1, log.Count(LogLevel.Error, "race 10 \"Test race 10\" names the rival template \"rival_nobody\" which is not in the rival table: race spot inactive"));
        // The others still race.
        Enter(f, unknown);
        Assert.Equal(RaceState.Welcome, f.Manager.RaceState);
    }
}
