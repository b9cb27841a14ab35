/*
 * Plays the project car's assembly from its last three missing parts to the drive out of the
 * workshop, and checks that the hidden parts can be reached in the city. The assembly test seeds
 * saved part states and the car's key before the start, then follows one long path: refused door,
 * scanner and rewarded ad, radar search, bench, installation, driving. Each stage depends on what
 * the one before it left, including closed dialogs and empty hands, so its steps cannot be
 * reordered freely. The placement test walks the part table instead, gathers failures and asserts
 * once at the end.
 */
using System.Numerics;
using Roamtown.Content.Props;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Ads;
using Roamtown.Game.Core;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Playtests;

public class CarAssemblyPlaytests
{
    private static Roamtown.Content.City.Area Workshop => Roamtown.Content.ZoneAScene.Workshop;

    /// <summary>Just inside the workshop's wide door, and just outside it on the sidewalk.</summary>
    private static Vector3 InsideDoor => new(ProjectCar.Spot.Position.X - 3f, ProjectCar.Floor, Workshop.Z0 + 2f);

    /// <summary>
    /// Z falls on the way out: the workshop's Z0 edge is the door side, so plus 2 is indoors and
    /// minus 4.5 is on the sidewalk, at kerb height instead of the workshop floor.
    /// </summary>
    private static Vector3 OutsideDoor => new(ProjectCar.Spot.Position.X - 3f, Roamtown.Content.City.CityPlan.KerbHeight, Workshop.Z0 - 4.5f);

    // From the workshop door west along the avenue's sidewalk, over the cross street, north past the shops' backs.
    private static Vector3[] WorkshopToAlley =>
    [
        InsideDoor, OutsideDoor, new(-105f, 0.15f, OutsideDoor.Z), new(-115f, 0.15f, OutsideDoor.Z), new(-115f, 0.15f, -57f),
        new(CarAssembly.HiddenSpot("alley")!.Value.X + 1.2f, 0.15f, -57f),
    ];

    /// <summary>
    /// Gives a point to aim at, as a model's position need not be its middle. The offset from the
    /// look's bounds is added as it is, without the object's rotation or scale.
    /// </summary>
    private static Vector3 CentreOf(Component c, string look) => c.Transform.Position + PropModels.Bounds(look).center;

    /// <summary>
    /// Needs a button that is active in the scene. Frames are stepped after the move, the press and
    /// the release, so each is seen by the interface separately.
    /// </summary>
    private static void Click(GameSession game, UiButton button)
    {
        Assert.True(button.SceneObject.ActiveInHierarchy, button.Name + " is shown");
        game.InputSource.MousePresent = true;
        game.InputSource.MouseMoveTo(button.Rect.ScreenRect.Center);
        game.Host.Step();
        game.InputSource.MouseDown();
        game.Host.Step(2);
        game.InputSource.MouseUp();
        game.Host.Step(2);
    }

    /// <summary>Beside the car's west (passenger) side, level with an installation place, half a metre off the body.</summary>
    private static Vector3 BesidePlace(CarController car, PropUnitPut place)
    {
        var p = place.Transform.Position;
        // X comes from the car and only Z from the place, so the player stands in the same line
        // along the body for each part. With a width of 1.8 that line would be 0.9 + 0.55 = 1.45
        // west of the car's centre.
        return new Vector3(car.Transform.Position.X - CarModels.Project.Width / 2f - 0.55f, ProjectCar.Floor, p.Z);
    }

    /// <summary>
    /// Expects the part to be in the player's hands already, since its place glows only while it is
    /// carried. Leaves the hands empty and the resulting dialog open, so the caller must answer it
    /// before going on.
    /// </summary>
    private static void Install(GameSession game, CarAssembly.Built parts, CarController car, int part, string expectShown)
    {
        var place = parts.List.propUnitPut[part];
        Assert.True(place.SceneObject.ActiveSelf && place.IsHighlighted, "the place of part " + part + " glows while it is carried");
        game.WalkThrough(BesidePlace(car, place));
        var box = place.GetComponent<Roamtown.Platform.Physics.BoxCollider>()!;
        // Aims at the middle of the collider, turned from local to world space, because the
        // place's own position may lie off the box.
        game.Use(place.Transform.TransformPoint(box.Center), "the place of part " + part);
        Assert.Equal(expectShown, game.Shown());
        Assert.Null(game.Controller.hands!.PropInHands);
        game.Host.Step(3);
    }

    /// <summary>
    /// Makes no claim about the hands afterwards, because the same call is used for the gearbox
    /// when it is refused; callers check the outcome.
    /// </summary>
    private static void TakeFromBench(GameSession game, CarAssembly.Built parts, int part)
    {
        game.WalkThrough(CarAssembly.BenchStand(part));
        var take = parts.Waiting[part]!;
        game.Use(CentreOf(take, take.propData!.ItemId), "part " + part + " on the bench");
    }

    [Fact]
    public void A_part_found_by_the_radar_is_installed_in_order_and_the_finished_car_drives_out_of_the_workshop()
    {
        var scheduler = new ManualAdScheduler();
        // A player who has found and fitted all but three parts: the engine and gearbox wait on the bench, the
        // right front wheel is still hidden in the alley behind the food shop.
        using var game = new GameSession(beforeStart: () =>
        {
            AdNetworks.Configure(new AdNetworkConfig { loadDelayMin = 0.5f, loadDelayMax = 0.6f, showSeconds = 2 }, scheduler);
            // The index is the part number. Parts 0 and 1 hold 0 and wait on the bench, part 3
            // holds -1 and is still hidden, and the seven entries of 1 are already fitted.
            PrefsArrays.SetIntArray(CarAssembly.LIST_KEY, [0, 0, 1, -1, 1, 1, 1, 1, 1, 1]);
            // The mechanic has already handed over its key (QuestKeyPlaytests): what keeps the player out here is the parts.
            Prefs.SetInt(Roamtown.Game.Vehicles.Keys.Owned(CityCars.ProjectCarId), 1);
        }).WithoutPedestrians();
        game.Host.BeforeFrame += () => scheduler.Advance(game.Host.FrameSeconds);
        Assert.True(game.Ready);
        var parts = SceneObject.FindObjectsOfType<FindObjectController>().Single();
        // Collects this session's scene objects in the form that the bench and installation
        // helpers take.
        var built = new CarAssembly.Built
        {
            List = parts.list!, Finder = parts, Waiting = parts.list!.propUnitTake, Hidden = parts.list.propUnitHide,
        };
        var car = game.Car(CityCars.ProjectCarId);
        var texts = game.Controller.dialogs!.dialogsTexts!;
        // Expected texts come from the game's own translations, so the assertions do not depend on
        // the language in use.
        string T(DialogTxt t) => texts.GetTranslatedText(t);
        Assert.False(parts.radar!.ActiveSelf, "no radar before a search");
        Assert.True(built.Waiting[0]!.SceneObject.ActiveSelf && built.Waiting[1]!.SceneObject.ActiveSelf && !built.Waiting[3]!.SceneObject.ActiveSelf);

        // The finished-looking car refuses the player while parts are missing: the door opens, nobody gets in.
        game.WalkThrough(InsideDoor);
        var handle = car.GetComponent<Roamtown.Game.Vehicles.CarDoors>()!.CarDoorDriver!.Transform.Find("DoorHandle")!;
        // Drops the handle's height and puts the workshop floor's in its place, one metre out from
        // the car on the driver's side.
        game.WalkThrough(Vec3.WithY0(handle.Position + car.Transform.Right * -1.0f) + new Vector3(0, ProjectCar.Floor, 0));
        game.Use(handle.Position, "the workshop car's door");
        game.Host.StepSeconds(2);
        // Still on foot after two seconds. The key was seeded as owned, so the missing parts are
        // what is left to stop the player.
        Assert.Equal(GameState.Fps, game.Controller.GameState);

        // The scanner offers a search for an ad; watched to the end, the radar points at the alley part.
        game.WalkThrough(CarAssembly.ScannerStand);
        Assert.True(game.Host.RunUntil(() => AdsManager.Instance!.HasAdsReward(), 5), "a rewarded ad is loaded");
        game.Use(built.Finder.activator!.Transform.Position + PropModels.Bounds("Terminal").center, "the parts scanner");
        Assert.Equal(T(DialogTxt.SHOW_ADS_SEARCH), game.Shown());
        game.Answer(0);
        var overlay = AdOverlay.Instance!;
        Assert.True(game.Host.RunUntil(() => overlay.CanClose, 6), "the ad plays to its end");
        Click(game, overlay.closeButton!);
        var hidden = built.Hidden[3]!;
        Assert.True(game.Host.RunUntil(() => ReferenceEquals(parts.Target, hidden.SceneObject), 3), "the radar's target is the alley part");
        game.Host.Step(3);
        Assert.True(parts.radar.ActiveInHierarchy);
        Assert.Equal(Tags.Untagged, built.Finder.activator.Tag);
        var beacon = hidden.GetComponent<AudioSource>()!;
        Assert.True(beacon.loop && beacon.spatialBlend == 1f && beacon.maxDistance == 100f);

        // Needle and distance follow the player.
        var pivot = game.Controller.fpsCamPivot!;
        var to = hidden.Transform.Position - pivot.Position;
        // Measured on the level plane only, so a part lying higher or lower than the camera does
        // not change the bearing.
        float bearing = Vec3.SignedAngle(Vec3.WithY0(pivot.Forward), Vec3.WithY0(to), Vector3.UnitY);
        // Brings an angle of 0 to 360 into the range -180 to 180, then flips its sign to match the
        // bearing's direction. For 330: 510 % 360 = 150, less 180 is -30, which becomes a bearing
        // of 30 degrees.
        float needle = -(((built.Finder.pointer!.sweep!.Transform.LocalEulerAngles.Z + 180f) % 360f) - 180f);
        Assert.True(MathF.Abs(Math.Abs(bearing - needle) % 360f) < 5f, $"needle {needle:0.0}° vs bearing {bearing:0.0}°");
        // Taken from the player's position, not from the camera pivot used for the bearing. The
        // game's own formatter builds the expected text, so the check is on the distance and not
        // on its wording.
        float metres = Vec3.Distance(game.Controller.PlayerFps!.Transform.Position, hidden.Transform.Position);
        Assert.Equal(FindObjectController.DistanceText(metres), parts.distText!.Text);

        // Found: the tally counts the searched parts only, the beacon goes with the part, the part waits on the bench.
        game.WalkThrough(WorkshopToAlley);
        game.Use(CentreOf(hidden, hidden.propData!.ItemId), "the hidden wheel");
        // The list has ten parts but this tally runs to eight, unlike the installation tally
        // below, which runs to ten.
        Assert.Equal(T(DialogTxt.FOUND_CAR_PART) + " | 8 / 8", game.Shown());
        game.Host.Step(3);
        Assert.False(hidden.SceneObject.ActiveInHierarchy);
        Assert.False(parts.radar.ActiveSelf, "the radar goes once its part is found");
        Assert.True(built.Waiting[3]!.SceneObject.ActiveSelf, "the wheel waits on the bench");
        Assert.Null(game.Controller.hands!.PropInHands);
        game.Answer(0);

        // The gearbox needs the engine first.
        game.WalkThrough([.. WorkshopToAlley.Reverse()]);
        // Tried out of order on purpose: the dialog must show the icon of part 0, the one needed
        // first, and the gearbox must not end up in the hands.
        TakeFromBench(game, built, 1);
        var dialogs = game.Controller.dialogs!;
        Assert.True(dialogs.IsShown);
        Assert.Equal(T(DialogTxt.MUST_INSTALL_BEFORE), dialogs.textDialogIco!.Text);
        Assert.Same(built.Waiting[0]!.propData!.Ico, dialogs.ico!.Sprite);
        Assert.Null(game.Controller.hands!.PropInHands);
        game.Answer(0);

        TakeFromBench(game, built, 0);
        Assert.Equal(0, game.Controller.hands.PropInHands?.propData?.Num);
        // Seven parts were seeded as fitted, so the engine makes 8 of 10 and the gearbox 9.
        Install(game, built, car, 0, T(DialogTxt.INSTALLED_CAR_PART) + " | 8 / 10");
        game.Answer(0);
        TakeFromBench(game, built, 1);
        Install(game, built, car, 1, T(DialogTxt.INSTALLED_CAR_PART) + " | 9 / 10");
        game.Answer(0);
        TakeFromBench(game, built, 3);
        // The tenth part brings the completion text in place of a "10 / 10" tally.
        Install(game, built, car, 3, T(DialogTxt.FULL_ASSEMBLED_CAR));
        game.Answer(0);
        Assert.True(built.List.IsCarAssembled);
        game.Host.Step(3);
        // The wheel fitted last must stand at full size on the car once the frames after its
        // installation have run.
        Assert.Equal(Vector3.One, car.Transform.Find("WheelFR visual")!.LocalScale);

        // Now it takes the player in and drives out of the bay onto the avenue.
        game.GetIn(car);
        Assert.Same(car, game.Controller.CarController);
        // The first point keeps the car's X and lies 8 beyond the door line, so the car clears the
        // bay before it turns west along the avenue.
        game.DriveThrough(car, 12f, new Vector3(car.Transform.Position.X, 0f, Workshop.Z0 - 8f), new Vector3(car.Transform.Position.X - 20f, 0f, Roamtown.Content.City.CityPlan.AvenueZ + 3f));
        Assert.True(car.Transform.Position.Z < Workshop.Z0 - 5f, "the car left the workshop");
    }
}

public class CarPartPlacementTests
{
    [Fact]
    public void Every_hidden_part_lies_off_the_roads_on_ground_a_player_can_stand_beside_and_reach()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var list = SceneObject.FindObjectsOfType<CarPartsMechList>().Single();
        // Failures are gathered rather than asserted one by one, so a single run names each badly
        // placed part.
        var failures = new List<string>();
        // Each ~(1 << layer) clears one bit of the full mask. Without this the player's own body
        // or a volume could pass for ground or for a wall.
        int solids = Roamtown.Platform.LayerMask.All & ~(1 << Roamtown.Game.Core.GameLayers.Player) & ~(1 << Roamtown.Game.Core.GameLayers.Volumes);
        foreach (var row in CarPartTable.Rows().Where(r => r.hiddenSpot != ""))
        {
            // Indexed by the row's part number and not by its place in the filtered rows, which
            // leave out parts without a hidden spot.
            var part = list.propUnitHide[row.num];
            if (part is null)
            {
                failures.Add($"part {row.num} has no hidden object");
                continue;
            }
            var at = part.Transform.Position;
            var plan = Roamtown.Content.City.CityPlan.Zones.First(z => z.SceneName == row.hiddenZone);
            if (!plan.Bounds.Contains(at.X, at.Z)) failures.Add($"part {row.num} at {at} is not in {row.hiddenZone}");
            // The negative inset widens the road by half a metre, so a part 0.3 from its edge
            // still counts as lying on it.
            if (plan.Roads.Any(r => r.Surface.Inset(-0.5f).Contains(at.X, at.Z))) failures.Add($"part {row.num} at {at} lies on a road");
            // Brings the player into the part's zone before any ray is cast, so the queries below
            // run with that zone as the current one.
            game.StandAt(new Vector3(plan.Bounds.Center.X, 0.15f, Roamtown.Content.City.CityPlan.AvenueZ + 8.5f), 90f);
            game.GoToZone(row.hiddenZone);
            // The ray starts 0.5 above the part, so the 0.6 limit allows ground at most 0.1 below
            // it: a drop of 0.05 measures 0.55 and passes, one of 0.2 measures 0.7 and fails.
            if (!Roamtown.Platform.Physics.PhysicsWorld.Raycast(at + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var ground, 1.0f, solids, Roamtown.Platform.Physics.QueryTriggerInteraction.Ignore)
                || ground.Distance > 0.6f)
            {
                failures.Add($"part {row.num} at {at} has no ground under it");
                continue;
            }
            // A place to stand within a metre, on ground, clear of walls; from there the use ray finds the part.
            bool reached = false;
            // One usable side is enough. A side that is blocked or has no ground is passed over,
            // and the part fails only when none of the four works.
            foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            {
                var stand = at + dir * 0.9f;
                // The sphere spans 0.65 to 1.35 above the part's height, so walls and tall objects
                // block a side while a kerb does not.
                if (Roamtown.Platform.Physics.PhysicsWorld.CheckSphere(stand + new Vector3(0, 1.0f, 0), 0.35f, solids, Roamtown.Platform.Physics.QueryTriggerInteraction.Ignore)) continue;
                if (!Roamtown.Platform.Physics.PhysicsWorld.Raycast(stand + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var under, 1.0f, solids, Roamtown.Platform.Physics.QueryTriggerInteraction.Ignore)) continue;
                // Placed slightly above the ground that was found, so the player does not start
                // inside it.
                game.StandAt(under.Point + new Vector3(0, 0.05f, 0), 0f);
                game.LookAt(at + Roamtown.Content.Props.PropModels.Bounds(part.propData!.ItemId).center);
                // Whatever the game's own use ray settles on must be this very part, so an object
                // in between rules the side out even though there is room to stand.
                if (ReferenceEquals(game.Controller.rayCaster!.currentInteractiveObject?.SceneObject, part.SceneObject))
                {
                    reached = true;
                    break;
                }
            }
            if (!reached) failures.Add($"part {row.num} at {at} ({row.hiddenSpot}) cannot be reached from beside it");
        }
        Assert.Empty(failures);
    }
}
