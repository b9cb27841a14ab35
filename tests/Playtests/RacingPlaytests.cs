/*
 * Plays the city's race spots through a simulated session: a car is put before a spot, driven into
 * it, and the offer is accepted, refused or left. Each test builds its own GameSession and takes
 * the race manager from RacingMoves.Manager once the car is in the spot, then follows its state
 * from Welcome through Awake and Process to Finish or Fail, and back to None. Order matters,
 * because the offer opens only after driving in and the rivals' list is read only after accepting.
 * Money and records come from static services, so payouts are checked against a balance read
 * earlier in the same test. Waits run in simulated time with a limit, so a race that hangs ends in
 * a failed assertion.
 */
using System.Numerics;
using Roamtown.Content.Racing;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Racing;
using Roamtown.Platform;
using Roamtown.Platform.Vehicles;
using Xunit.Abstractions;

namespace Roamtown.Playtests;

/// <summary>The race spots in the real city, played through the player's keys.</summary>
public class RacingPlaytests(ITestOutputHelper output)
{
    /// <summary>
    /// Takes X and height from the approach but Z from the start, so a car placed here is already
    /// in line with the start position.
    /// </summary>
    private static readonly Vector3 BeforeSprint = RaceCourses.CitySprint.Approach.Position with { Z = RaceCourses.CitySprint.Start.Position.Z };

    [Fact]
    public void City_sprint_in_car_one_welcome_countdown_with_frozen_rivals_two_laps_place_and_prize()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var car = game.CarInZone(CityCars.HatchbackId, "ZoneB", BeforeSprint, 90f);
        // Read before the race is accepted, so the payout checks below compare a difference and do
        // not depend on the opening balance.
        int moneyBefore = MoneyService.Value;
        game.DriveIntoSpot(car);

        var m = RacingMoves.Manager;
        var gui = m.RaceGui!;
        Assert.True(gui.welcomeRacePanel!.ActiveInHierarchy);
        Assert.Equal("City Sprint", gui.racingNameText!.Text);
        Assert.Equal("Race Prize : 1000", gui.racingRewardText!.Text);
        Assert.Equal("Record: N/A", gui.racingRecordText!.Text);
        Assert.True(gui.btnAgreeToRace!.SceneObject.ActiveInHierarchy);
        Assert.False(gui.requiredCarPanel!.ActiveSelf);

        // Enter stands for the agree button here. Accepting moves the car to the start and takes
        // control away, but the race is only Awake until the countdown ends.
        game.Press(Key.Enter);
        Assert.Equal(RaceState.Awake, m.RaceState);
        Assert.Equal(GameState.Racing, game.Controller.GameState);
        var start = RaceCourses.CitySprint.Start.Position;
        // Compares the ground plane only: the second component of each Vector2 holds world Z, so
        // the height at which the car rests cannot fail the check.
        Assert.True(Vector2.Distance(new Vector2(car.Transform.Position.X, car.Transform.Position.Z), new Vector2(start.X, start.Z)) < 0.5f, "not on the start: " + car.Transform.Position);
        Assert.False(car.CanControl);
        // Copied with ToList so the same rivals can still be examined at the end of the test,
        // after the race has let go of them.
        var rivals = m.CurrentRacing!.GetComponent<RaceRivals>()!.rivalsList.ToList();
        Assert.Equal(3, rivals.Count);
        // Grid positions share their index with rivals; the countdown check below pairs them by
        // that index.
        var grid = rivals.Select(r => r.Transform.Position).ToList();

        // Through the countdown nobody moves, the player's gas included.
        game.InputSource.KeyDown(Key.W);
        // Taken once the race is already Awake, when the first beep is expected to have sounded.
        // The check after the countdown therefore adds one: a counter going from 1 to 3 gives 3 -
        // 1 + 1 = 3 beeps.
        var beeps = m.raceCountdown!.Beeps;
        game.Host.StepSeconds(2.5);
        Assert.Equal(RaceState.Awake, m.RaceState);
        for (int i = 0; i < rivals.Count; i++) Assert.True(Vector3.Distance(grid[i], rivals[i].Transform.Position) < 0.3f, rivals[i].racerName + " moved in the countdown");
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.6f, "the player's car moved in the countdown");
        // With the 2.5 seconds already stepped, the countdown has to end between 2.5 and 4.5
        // seconds after the wait began.
        Assert.True(game.Host.RunUntil(() => m.RaceState == RaceState.Process, 2), "the countdown did not start the race");
        Assert.Equal(3, m.raceCountdown.Beeps - beeps + 1);
        // The gas has been down since before the countdown; it is let go so the drive below starts
        // with no key left over.
        game.InputSource.KeyUp(Key.W);
        Assert.True(car.CanControl);

        game.DriveRace(car, RaceCourses.CitySprint, laps: 2);
        var p = m.PlayerRacer!.Progress!;
        Assert.True(p.IsFinishedLaps);
        int place = p.FinalPosition;
        // Indexed by finishing place. Places start at 1, so entry 0 only fills the gap: place 2
        // reads 750.
        int[] prizes = [0, 1000, 750, 500];
        // The place is not fixed in advance, since it depends on how the rivals drive. The test
        // accepts either outcome and checks that state, panel and money agree with it.
        if (place <= 3)
        {
            Assert.Equal(RaceState.Finish, m.RaceState);
            Assert.Equal(place.ToString(), gui.finishPositionText!.Text);
            Assert.Equal(prizes[place].ToString(), gui.finishRewardText!.Text);
            game.Press(Key.Enter);
            Assert.Equal(moneyBefore + prizes[place], MoneyService.Value);
            Assert.True(RaceCompleted.IsCompleted(1));
        }
        else
        {
            Assert.Equal(RaceState.Fail, m.RaceState);
            game.Press(Key.Enter);
            Assert.Equal(moneyBefore + 1000, MoneyService.Value);
        }
        Assert.Equal(RaceState.None, m.RaceState);
        Assert.Equal(GameState.Car, game.Controller.GameState);
        // Stands outside both branches: a time is kept whichever place the player took.
        Assert.True(RaceRecord.Get(1) > 0f);
        Assert.All(rivals, r => Assert.False(r.Alive()));
    }

    [Fact]
    public void Wedged_nose_first_into_the_kerb_corner_of_the_sprint_the_route_driver_backs_out_and_drives_on()
    {
        // Poses a car pushed wide at the sprint's third left turn was found in: the driver used to back straight out
        // and drive straight back in, for as long as the race lasted.
        using var game = new GameSession();
        Assert.True(game.Ready);
        var course = RaceCourses.CitySprint;
        var car = game.CarInZone(CityCars.HatchbackId, "ZoneB", BeforeSprint, 90f);
        // Gates are counted from zero, so these are the sixth and seventh. World Z goes into the
        // Vector2's Y, here and in the waypoints built from it.
        var corner = new Vector2(course.Gates[5].Center.X, course.Gates[5].Center.Z);
        var next = new Vector2(course.Gates[6].Center.X, course.Gates[6].Center.Z);
        var along = Vector2.Normalize(next - corner);
        // Failures are collected, not asserted at once, so one run reports on all three poses.
        var stuck = new List<string>();
        foreach (var (x, z, heading) in new[] { (36.2f, 3.5f, 270f), (37f, 5.5f, 250f), (36f, 7f, 200f) })
        {
            var pose = new Vector3(x, 0.5f, z);
            // The car and its transform both get the pose, so the two agree when the next step
            // runs. The second of stepping afterwards lets the car drop from 0.5 and settle
            // against the kerb.
            car.PlaceAt(pose, Quat.AngleAxis(heading, Vector3.UnitY));
            car.Transform.SetPositionAndRotation(pose, Quat.AngleAxis(heading, Vector3.UnitY));
            game.Host.StepSeconds(1);
            // Three waypoints: 12 units past the corner, 12 units short of the next gate, and the
            // gate itself. The middle stretch allows 45 km/h, the last point only corner speed.
            var driver = new Roamtown.Content.World.RouteDriver(
            [
                new(corner + along * 12f, Roamtown.Content.World.RouteDriver.CornerKmh + 5f),
                new(next - along * 12f, 45f),
                new(next, Roamtown.Content.World.RouteDriver.CornerKmh),
            ]);
            var recovery = new Roamtown.Content.World.StuckRecovery();
            // Runs once per check for up to 90 seconds. The route driver proposes keys, the
            // recovery may replace them with its own while the car is stuck, and the result is
            // held for the next step. Leg 2 means the first two waypoints are behind the car, so
            // it has left the corner and crossed the straight; only then does the wait return
            // true.
            bool away = game.Host.RunUntil(() =>
            {
                if (driver.Leg >= 2) return true;
                var keys = driver.Step(car.Transform.Position, car.Transform.Forward, car.SpeedKmh);
                game.Hold(recovery.Step(keys, driver.Angle, car.Transform.Position, car.SpeedKmh, Time.GameTime));
                return false;
            }, 90);
            // Brings the car almost to rest before the next pose, so speed from this run does not
            // carry over. The wait's result is ignored: after 8 seconds the loop goes on
            // regardless.
            game.Hold(new Roamtown.Content.World.DriveKeys(false, true, false, false));
            game.Host.RunUntil(() => MathF.Abs(car.ForwardSpeed) < 0.3f, 8);
            // The default value has all four keys false, which releases everything.
            game.Hold(default);
            output.WriteLine($"from ({x}, {z}) facing {heading}: backed out {recovery.Recoveries} times");
            if (!away) stuck.Add($"from ({x}, {z}) facing {heading}: still at {car.Transform.Position} after backing out {recovery.Recoveries} times");
        }
        Assert.True(stuck.Count == 0, string.Join("; ", stuck));
    }

    [Fact]
    public void Rivals_drive_two_laps_of_the_city_sprint_on_the_road_at_the_pace_of_the_autopilot_in_the_sports_car()
    {
        // The autopilot's laps outside a race must have the course to itself: no lane traffic either.
        using var game = new GameSession().WithoutTraffic();
        Assert.True(game.Ready);
        var course = RaceCourses.CitySprint;
        var car = game.CarInZone(CityCars.SportsCarId, "ZoneB", course.Start.Position, course.Start.HeadingDeg);
        // The autopilot's own pace: two laps of the course with nobody else on it.
        float autopilot = game.DriveLaps(car, course, laps: 2, kmh: 60f);

        // Back from the laps to the approach, 0.4 above the ground; the second of stepping lets
        // the car settle before it is driven into the spot.
        car.PlaceAt(BeforeSprint + new Vector3(0, 0.4f, 0), Quat.AngleAxis(90f, Vector3.UnitY));
        car.Transform.SetPositionAndRotation(BeforeSprint + new Vector3(0, 0.4f, 0), Quat.AngleAxis(90f, Vector3.UnitY));
        game.Host.StepSeconds(1);
        game.DriveIntoSpot(car);
        game.Press(Key.Enter);
        var m = RacingMoves.Manager;
        var rivals = m.CurrentRacing!.GetComponent<RaceRivals>()!.rivalsList.ToList();
        Assert.Equal(3, rivals.Count);
        // The player may only be moved aside after the countdown, once the race is in Process.
        Assert.True(game.Host.RunUntil(() => m.RaceState == RaceState.Process, 5));
        // The player pulls off the course and watches: the rivals race alone.
        var aside = new Vector3(175f, 0.4f, -40f);
        car.PlaceAt(aside, Quaternion.Identity);
        car.Transform.SetPositionAndRotation(aside, Quaternion.Identity);

        var roads = CityPlanRoads();
        var offRoad = new List<string>();
        // Kept in a variable because the same delegate has to be handed back to unsubscribe it. It
        // tests each rival's centre every frame, so even a short trip off the road is recorded.
        Action sample = () =>
        {
            foreach (var r in rivals)
            {
                var at = r.Transform.Position;
                if (!roads.Any(a => a.Contains(at.X, at.Z))) offRoad.Add(r.racerName + " at " + at);
            }
        };
        game.Host.BeforeFrame += sample;
        // Waits for the slowest rival, up to 240 seconds. On a timeout the message gives each
        // one's lap, checkpoint and position, to show where it stopped.
        Assert.True(game.Host.RunUntil(() => rivals.All(r => r.Progress!.IsFinishedLaps), 240),
            "rivals did not finish: " + string.Join(", ", rivals.Select(r => $"{r.racerName} lap {r.Progress!.CurrentLap} cp {r.Progress.CurrentCheckpointIndex} at {r.Transform.Position}")));
        game.Host.BeforeFrame -= sample;
        foreach (var r in rivals) output.WriteLine($"{r.racerName}: {r.Progress!.Time:0.0} s for two laps, put back {r.Resets} times");
        output.WriteLine($"autopilot in car 4: {autopilot:0.0} s for two laps");
        // One excursion adds an entry per frame, so the message drops repeats and shows at most
        // eight.
        Assert.True(offRoad.Count == 0, "off the road: " + string.Join("; ", offRoad.Distinct().Take(8)));
        // The mean over the rivals, so one slow car does not decide alone. With an autopilot time
        // of 100 seconds, the mean has to lie between 80 and 120.
        float typical = rivals.Average(r => r.Progress!.Time);
        Assert.InRange(typical / autopilot, 0.8f, 1.2f);
        // Three cars on one line may bump and be put back; most laps go without.
        Assert.Contains(rivals, r => r.Resets == 0);
    }

    /// <summary>
    /// Road surfaces of downtown, widened by about a car's half width: a car whose centre is that close to the kerb
    /// still has its wheels on the road (a corner cut, or a bump from the car behind).
    /// </summary>
    private static List<Roamtown.Content.City.Area> CityPlanRoads() =>
        Roamtown.Content.City.CityPlan.ZoneB.Roads.Select(r => r.Surface.Inset(-1.4f)).ToList();

    /// <summary>
    /// Uses the pickup because it is not among the cars this sprint allows; the offer still opens,
    /// but in its refusing form.
    /// </summary>
    [Fact]
    public void A_car_not_allowed_sees_the_cars_that_are_and_no_agree_button()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var car = game.CarInZone(CityCars.PickupId, "ZoneB", BeforeSprint, 90f);
        game.DriveIntoSpot(car);
        var m = RacingMoves.Manager;
        var gui = m.RaceGui!;
        Assert.False(gui.btnAgreeToRace!.SceneObject.ActiveSelf);
        Assert.True(gui.requiredCarPanel!.ActiveInHierarchy);
        // Slots without a car to show are inactive and filtered out. The comparison is ordered, so
        // the sports car's icon has to come before the hatchback's.
        Assert.Equal(["car_sports", "car_hatchback"], gui.requiredCarIcos.Where(i => i!.SceneObject.ActiveSelf).Select(i => i!.Sprite!.Name));
        // Without the agree button, the key must not accept either: the state stays at Welcome.
        game.Press(Key.Enter);
        Assert.Equal(RaceState.Welcome, m.RaceState);
        // Driving on closes the offer.
        game.InputSource.KeyDown(Key.W);
        Assert.True(game.Host.RunUntil(() => m.RaceState == RaceState.None, 10));
        game.InputSource.KeyUp(Key.W);
        Assert.False(gui.welcomeRacePanel!.ActiveSelf);
    }

    [Fact]
    public void Quitting_from_the_pause_menu_asks_first_pays_nothing_and_gives_the_car_back()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var car = game.CarInZone(CityCars.SportsCarId, "ZoneB", BeforeSprint, 90f);
        game.DriveIntoSpot(car);
        var m = RacingMoves.Manager;
        game.AcceptRace();
        // Copied before quitting, so the rivals can be checked after the race has removed them.
        var rivals = m.CurrentRacing!.GetComponent<RaceRivals>()!.rivalsList.ToList();
        int money = MoneyService.Value;
        game.Host.StepSeconds(2);

        game.Press(Key.Escape);
        var menu = Roamtown.Platform.SceneObject.FindObjectOfType<PauseMenu>()!;
        Assert.True(menu.IsPaused);
        // During a race the pause menu offers quitting the race in place of going home.
        Assert.True(menu.quitRaceButton!.ActiveInHierarchy);
        Assert.False(menu.homeButton!.ActiveInHierarchy);
        // The first press only opens the confirmation. The race remains in Process until Enter is
        // pressed there.
        menu.quitRaceButton.GetComponent<Roamtown.Platform.UI.UiButton>()!.Press();
        Assert.True(menu.quitRaceConfirm!.ActiveInHierarchy);
        Assert.Equal(RaceState.Process, m.RaceState);
        game.Press(Key.Escape); // back out: still racing
        Assert.False(menu.quitRaceConfirm.ActiveSelf);
        Assert.Equal(RaceState.Process, m.RaceState);
        // The confirmation was closed by Escape, so it has to be opened again before Enter can
        // confirm it.
        menu.quitRaceButton.GetComponent<Roamtown.Platform.UI.UiButton>()!.Press();
        game.Press(Key.Enter);

        Assert.False(menu.IsPaused);
        Assert.Equal(RaceState.None, m.RaceState);
        Assert.Equal(GameState.Car, game.Controller.GameState);
        Assert.True(car.CanControl);
        Assert.Equal(money, MoneyService.Value);
        // Two frames let the removal of the rivals take effect before they are checked.
        game.Host.Step(2);
        Assert.All(rivals, r => Assert.False(r.Alive()));
        // The player's racer itself remains after quitting; only its progress is cleared.
        Assert.Null(m.PlayerRacer!.Progress);
        // He drives off under his own control.
        game.InputSource.KeyDown(Key.W);
        game.Host.StepSeconds(1.5);
        game.InputSource.KeyUp(Key.W);
        Assert.True(car.SpeedKmh > 5f);
    }

    [Fact]
    public void A_rival_pushed_off_the_road_is_put_back_on_its_track_within_seconds()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var car = game.CarInZone(CityCars.SportsCarId, "ZoneB", BeforeSprint, 90f);
        game.DriveIntoSpot(car);
        var m = RacingMoves.Manager;
        game.AcceptRace();
        // Gives the rivals time to get under way, so the one that is shoved was really racing.
        game.Host.StepSeconds(3);
        var rival = m.CurrentRacing!.GetComponent<RaceRivals>()!.rivalsList[0];
        var controller = rival.GetComponent<CarController>()!;
        // Shoved into the block south of the avenue, nose to the pavement's edge.
        var off = new Vector3(105f, 0.6f, Roamtown.Content.City.CityPlan.AvenueZ - 14f);
        controller.PlaceAt(off, Quat.AngleAxis(180f, Vector3.UnitY));
        rival.Transform.SetPositionAndRotation(off, Quat.AngleAxis(180f, Vector3.UnitY));
        // Game time, not clock time, so the measured delay does not depend on how fast the machine
        // runs the test.
        float pushed = Time.GameTime;
        // Relies on the rival not having been put back earlier. If it had been, this wait would
        // end at once and the lower bound below would fail.
        Assert.True(game.Host.RunUntil(() => rival.Resets > 0, 8), "never put back: at " + rival.Transform.Position);
        float took = Time.GameTime - pushed;
        // The lower bound matters as much as the upper: a rival gets a few seconds to free itself
        // before it is put back.
        Assert.InRange(took, 3.5f, 6f);
        var at = rival.Transform.Position;
        Assert.Contains(CityPlanRoads(), a => a.Contains(at.X, at.Z));
        game.Host.StepSeconds(3);
        Assert.True(controller.SpeedKmh > 10f, "back on the track, it drives on");
    }

    [Fact]
    public void The_tunnel_time_trial_crosses_into_downtown_while_it_streams_and_keeps_its_record_through_a_slower_run_and_a_restart()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var course = RaceCourses.TunnelTrial;
        var car = game.CarInZone(CityCars.HatchbackId, "ZoneA", course.Approach.Position, 90f);
        game.DriveIntoSpot(car);
        var m = RacingMoves.Manager;
        Assert.Equal("Record: N/A", m.RaceGui!.racingRecordText!.Text);
        Assert.Equal("Race Prize : 999", m.RaceGui.racingRewardText!.Text);
        int money = MoneyService.Value;
        game.AcceptRace();

        // Starts at the largest float so the first sampled height replaces it.
        float lowest = float.MaxValue;
        bool zoneBBeforeGate = false;
        Action watch = () =>
        {
            var at = car.Transform.Position;
            lowest = MathF.Min(lowest, at.Y);
            // Once true it stays true. Downtown has to be loaded while the car is still more than
            // 5 units west of the gate; with a gate at X 100, a sample at 94 would count and one
            // at 96 would not.
            if (at.X < Roamtown.Content.City.CityPlan.GateAB - 5f && Scenes.GetByName("ZoneB") is { IsLoaded: true }) zoneBBeforeGate = true;
        };
        game.Host.BeforeFrame += watch;
        game.DriveRace(car, course, laps: 1, kmh: 70f);
        game.Host.BeforeFrame -= watch;
        Assert.True(zoneBBeforeGate, "downtown was not loaded before the gate");
        // A car that reached ground not yet loaded would fall, so the lowest height of the whole
        // run is checked, with 0.3 of slack.
        Assert.True(lowest > -0.3f, "the car dropped to " + lowest);
        Assert.True(car.Transform.Position.X > Roamtown.Content.City.CityPlan.GateAB, "finished west of the gate");
        Assert.Equal(RaceState.Finish, m.RaceState);
        float record = RaceRecord.Get(2);
        // Exact equality is meant: the record is the very time of this run, with no rounding in
        // between.
        Assert.Equal(m.PlayerRacer!.Progress!.Time, record);
        game.Press(Key.Enter);
        Assert.Equal(money + 999, MoneyService.Value);

        // A slower run: no record, half the prize.
        var a = course.Approach;
        car.PlaceAt(a.Position + new Vector3(0, 0.4f, 0), Quat.AngleAxis(a.HeadingDeg, Vector3.UnitY));
        car.Transform.SetPositionAndRotation(a.Position + new Vector3(0, 0.4f, 0), Quat.AngleAxis(a.HeadingDeg, Vector3.UnitY));
        game.Host.StepSeconds(2);
        game.DriveIntoSpot(car);
        Assert.Equal("Record: " + RaceRecord.GetFormattedTime(record), m.RaceGui.racingRecordText.Text);
        game.AcceptRace();
        // Half the speed limit of the first run, which makes the time certain to miss the record.
        game.DriveRace(car, course, laps: 1, kmh: 35f);
        Assert.Equal(RaceState.Fail, m.RaceState);
        // Half of 999 is 499.5, and the fraction is dropped. Both runs together pay 1498.
        Assert.Equal("499", m.RaceGui.failRewardText!.Text);
        game.Press(Key.Enter);
        Assert.Equal(money + 999 + 499, MoneyService.Value);
        Assert.Equal(record, RaceRecord.Get(2));

        Roamtown.Platform.SceneObject.FindObjectOfType<PauseMenu>()!.Restart();
        // Alive is tested first because the old controller may be gone while the scene reloads.
        // The Fps state shows that the new game has started on foot.
        Assert.True(game.Host.RunUntil(() => GameController.Instance.Alive() && GameController.Instance.GameState == GameState.Fps, 30), "no restart");
        Assert.Equal(record, RaceRecord.Get(2));
        // Builds the text straight from the table row, so the record is checked without driving to
        // the spot again.
        Assert.Equal(RaceRecord.GetFormattedTime(record), RaceGui.RecordText(RaceTable.Current.Find(2)));
        Assert.True(RaceCompleted.IsCompleted(2));
    }

    [Fact]
    public void A_race_table_that_does_not_parse_leaves_every_spot_off_with_a_clear_line_and_the_city_plays()
    {
        // The GUID gives each run a folder of its own, so parallel or aborted runs do not collide.
        var data = Path.Combine(Path.GetTempPath(), "roamtown-races-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // Capturing has to begin before the session is built, because the table is read while
            // it starts. Both are disposed on leaving the try block, before the folder is deleted.
            using var log = Log.Capture();
            using var game = new GameSession(beforeStart: () =>
            {
                // Copies every table from the current root first, so only the race table is
                // broken. The root is switched last, since this loop still reads from the old one.
                foreach (var f in Directory.GetFiles(Assets.DataRoot, "*.json")) File.Copy(f, Path.Combine(data, Path.GetFileName(f)));
                // The text breaks off inside the first race, with its brackets left open, so
                // parsing fails as a whole.
                File.WriteAllText(Path.Combine(data, "races.json"), "{ \"races\": [ { \"raceID\": 1, \"raceType\": \"Sprint\" ");
                Assets.DataRoot = data;
            });
            Assert.True(game.Ready);
            Assert.Equal(1, log.Count(LogLevel.Error, "[Racing] race table \"races\" unavailable: every race spot stays inactive"));
            Assert.Equal(1, log.Count(LogLevel.Error, "[Racing] race 1 has no row in the race table: race spot inactive"));
            // Inactive objects must be included, as the spots are expected to be switched off. The
            // check that some were found keeps the one after it from passing on an empty list.
            var spots = Roamtown.Platform.SceneObject.FindObjectsOfType<Racing>(includeInactive: true);
            Assert.NotEmpty(spots);
            Assert.All(spots, s => Assert.False(s.SceneObject.ActiveSelf));
            // The rest plays: into a car and off.
            var car = game.Car(CityCars.PickupId);
            game.GetIn(car);
            game.InputSource.KeyDown(Key.W);
            game.Host.StepSeconds(2);
            game.InputSource.KeyUp(Key.W);
            Assert.True(car.SpeedKmh > 5f);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    public static TheoryData<int, int, int> OtherSpots => new()
    {
        // race, an allowed car, rivals placed
        { RaceCourses.TractorDerbyId, CityCars.TractorId, 2 },
        { RaceCourses.KnockoutId, CityCars.SportsCarId, 3 },
        { RaceCourses.DriftYardId, CityCars.SportsCarId, 0 },
    };

    [Theory]
    [MemberData(nameof(OtherSpots))]
    public void Every_other_spot_offers_its_race_to_an_allowed_car_and_sets_it_up(int raceId, int carId, int rivals)
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var course = RaceCourses.Find(raceId)!;
        var car = game.CarInZone(carId, course.Zone, course.Approach.Position, course.Approach.HeadingDeg);
        game.DriveIntoSpot(car);
        var m = RacingMoves.Manager;
        var info = RaceTable.Current.Find(raceId)!;
        Assert.Equal(info.raceName, m.RaceGui!.racingNameText!.Text);
        Assert.True(m.RaceGui.btnAgreeToRace!.SceneObject.ActiveSelf);
        // The drift yard keeps its prize to itself.
        Assert.Equal(info.raceType != RaceType.Drift, m.RaceGui.racingRewardText!.SceneObject.ActiveSelf);
        game.AcceptRace();
        // A race without a RaceRivals component counts as having 0 rivals, which is what the drift
        // yard expects.
        Assert.Equal(rivals, m.CurrentRacing!.GetComponent<RaceRivals>()?.rivalsList.Count ?? 0);
        game.Host.Step(2);
        // The total includes the player: with 3 rivals the text ends in " / 4".
        if (rivals > 0) Assert.EndsWith(" / " + (rivals + 1), m.RaceGui.playerPositionText!.Text);
        // The cast throws if a spot's race is of another kind, so it also checks that the listed
        // races are competitive ones.
        var gates = ((CompetitiveRace)m.CurrentRacing.baseRace!).checkpoints;
        Assert.Equal(course.Gates.Count, gates.Count);
    }

    public static TheoryData<int, int> RacedToTheEnd => new()
    {
        // race, an allowed car
        { RaceCourses.TractorDerbyId, CityCars.TractorId },
        { RaceCourses.KnockoutId, CityCars.SportsCarId },
        { RaceCourses.DriftYardId, CityCars.SportsCarId },
    };

    [Theory]
    [MemberData(nameof(RacedToTheEnd))]
    public void Driven_to_the_end_a_race_pays_what_its_result_panel_shows_keeps_a_record_and_gives_the_car_back(int raceId, int carId)
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var course = RaceCourses.Find(raceId)!;
        var car = game.CarInZone(carId, course.Zone, course.Approach.Position, course.Approach.HeadingDeg);
        game.DriveIntoSpot(car);
        var m = RacingMoves.Manager;
        var info = RaceTable.Current.Find(raceId)!;
        game.AcceptRace();
        // Without a RaceRivals component this becomes an empty list, and the closing check on the
        // rivals passes trivially.
        var rivals = m.CurrentRacing!.GetComponent<RaceRivals>()?.rivalsList.ToList() ?? [];
        int money = MoneyService.Value;

        // The lap count comes from the race table, so the drive follows whatever the row sets.
        game.DriveRace(car, course, info.totalLaps);
        var gui = m.RaceGui!;
        var p = m.PlayerRacer!.Progress!;
        Assert.True(p.IsFinishedLaps, "the player did not finish his laps");
        output.WriteLine($"race {raceId}: {m.RaceState}, place {p.FinalPosition}, {p.Time:0.0} s");
        // Any state other than Finish is read from the fail panel; the test does not require a
        // win.
        var amount = m.RaceState == RaceState.Finish ? gui.finishRewardText! : gui.failRewardText!;
        // A hidden amount counts as 0 and its text is not parsed. A visible "750" means the
        // balance must rise by exactly 750 once Enter closes the panel.
        int shown = amount.SceneObject.ActiveSelf ? int.Parse(amount.Text, System.Globalization.CultureInfo.InvariantCulture) : 0;
        if (m.RaceState == RaceState.Finish) Assert.True(shown > 0, "a finish that pays nothing");
        game.Press(Key.Enter);
        Assert.Equal(money + shown, MoneyService.Value);
        Assert.Equal(RaceState.None, m.RaceState);
        Assert.Equal(GameState.Car, game.Controller.GameState);
        Assert.True(car.CanControl);
        Assert.True(RaceRecord.Get(raceId) > 0f, "no record kept");
        game.Host.Step(2);
        Assert.All(rivals, r => Assert.False(r.Alive()));
    }
}
