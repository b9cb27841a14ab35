/*
 * Plays three quest-car stories through a running GameSession: the car starts locked, its quest
 * hands over a key, and the car is then entered. A test seeds saved prefs in beforeStart to choose
 * the live quest, swaps in a FakeAnalytics once the session is ready, and looks up the car by id
 * and the key by itemId. Refused and KeyTaken hold the shared checks and depend on when they are
 * called: Refused while the dialog is still on screen, KeyTaken straight after the key is used,
 * because it advances the game itself.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Props;
using Roamtown.Content.Quests;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Props;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Playtests;

/// <summary>Quest cars stay locked until their quest hands over the key; then they open and drive.</summary>
public class QuestKeyPlaytests
{
    private static Roamtown.Content.City.Area Workshop => Roamtown.Content.ZoneAScene.Workshop;

    // In the middle of the workshop's wide door, in front of the car's bay.
    private static Vector3 InsideDoor => new(ProjectCar.Spot.Position.X - 1f, ProjectCar.Floor, Workshop.Z0 + 2f);

    /// <summary>
    /// Shares its X with InsideDoor and lies 3 before the workshop's Z0 where the other lies 2 past
    /// it, so a walk between the two runs straight through the doorway. Its height is the kerb's,
    /// not the workshop floor's.
    /// </summary>
    private static Vector3 OutsideDoor => new(ProjectCar.Spot.Position.X - 1f, Roamtown.Content.City.CityPlan.KerbHeight, Workshop.Z0 - 3f);

    /// <summary>
    /// Inactive keys are searched too, because a key that was taken or is not on offer is switched
    /// off and the tests still need to inspect it. Single throws if no key, or more than one, has
    /// the id.
    /// </summary>
    private static UnifiedKeyInteractable QuestKey(string itemId) =>
        SceneObject.FindObjectsOfType<UnifiedKeyInteractable>(includeInactive: true).Single(k => k.itemId == itemId);

    /// <summary>
    /// Gives Use a point in the middle of the key's model instead of at its transform. The offset
    /// is added in world axes and does not turn with the key.
    /// </summary>
    private static Vector3 CentreOf(Component c) => c.Transform.Position + PropModels.Bounds("Key").center;

    /// <summary>
    /// Reads the handle's position afresh at each call, so it is right for wherever the car and its
    /// door are at that moment.
    /// </summary>
    private static Vector3 Handle(CarController car) =>
        car.GetComponent<CarDoors>()!.CarDoorDriver!.Transform.Find("DoorHandle")!.Position;

    /// <summary>
    /// Translates through the session's own dialog texts, so an expected line is compared in the
    /// language the game is showing.
    /// </summary>
    private static string T(GameSession game, DialogTxt t) => game.Controller.dialogs!.dialogsTexts!.GetTranslatedText(t);

    /// <summary>
    /// The shown text is compared before Answer(0), since answering is expected to bring the game
    /// back to Fps. Leave the key out when a car door did the refusing; with a key, the refusal
    /// must also have changed nothing: the key is still in place, not owned and not in the pocket.
    /// </summary>
    private static void Refused(GameSession game, DialogTxt expected, UnifiedKeyInteractable? key = null)
    {
        Assert.Equal(T(game, expected), game.Shown());
        game.Answer(0);
        Assert.Equal(GameState.Fps, game.Controller.GameState);
        if (key is null) return;
        Assert.True(key.SceneObject.ActiveSelf, "a refused key stays where it is");
        Assert.False(OwnershipService.Has(key.CarId));
        Assert.Null(game.Controller.pocket!.PropInHands);
    }

    /// <summary>
    /// Checks the three immediate results of using the key, which are the pocket, the saved
    /// ownership and the analytics event. The key's disappearance and the car's lock are checked
    /// after the steps that follow.
    /// </summary>
    private static void KeyTaken(GameSession game, UnifiedKeyInteractable key, CarController car, FakeAnalytics analytics)
    {
        // An empty pocket turns the right-hand side into null, which fails the comparison instead
        // of throwing.
        Assert.Equal(key.CarId, game.Controller.pocket!.PropInHands?.propData?.Num);
        Assert.Equal(1, Prefs.GetInt(Keys.Owned(key.CarId)));
        Assert.Contains(analytics.Events, e => e.Name == "ownership_granted" && (string?)e.Parameters!["carId"] == key.CarId.ToString());
        // Gives the scene three steps to catch up, so hiding the key and opening the lock need not
        // happen within the use itself.
        game.Host.Step(3);
        Assert.False(key.SceneObject.ActiveSelf, "the taken key is gone from its place");
        Assert.False(car.GetComponent<CarLocker>()!.IsCarLocked(), "the key's car is open now");
    }

    [Fact]
    public void The_workshop_car_stays_locked_until_the_mechanic_s_quest_hands_over_its_key_then_it_drives_out()
    {
        using var game = new GameSession(beforeStart: () =>
        {
            // Bob's barbecue is behind the player, so the mechanic's quest is the live one; every part is fitted.
            Prefs.SetInt("q_bbq_done", 1);
            PrefsArrays.SetIntArray(CarAssembly.LIST_KEY, [1, 1, 1, 1, 1, 1, 1, 1, 1, 1]);
        }).WithoutPedestrians().WithoutTraffic();
        Assert.True(game.Ready);
        // Installed after the start, so its event list holds nothing from loading, and before the
        // key is used, so KeyTaken can find ownership_granted in it.
        var analytics = new FakeAnalytics();
        Analytics.Use(analytics);
        var car = game.Car(CityCars.ProjectCarId);
        var key = QuestKey("key_project");
        Assert.True(car.GetComponent<CarLocker>()!.IsCarLocked());
        Assert.True(key.SceneObject.ActiveSelf, "the quest key hangs in the workshop");

        game.StandAt(OutsideDoor, 0f);
        // The last point is 1 unit out from the handle on the car's left. WithY0 drops the
        // handle's own height and the added vector puts the workshop floor's in its place.
        game.WalkThrough(InsideDoor, Vec3.WithY0(Handle(car) - car.Transform.Right * 1.0f) + new Vector3(0, ProjectCar.Floor, 0));
        game.Use(Handle(car), "the workshop car's door");
        // The locked door answers NO_KEY, while the key itself, used too early, answers NEED_HELP
        // below. The two texts show which object refused.
        Refused(game, DialogTxt.NO_KEY);

        // Before the mechanic has said a word the key is not his to give.
        game.WalkThrough(InsideDoor, CarOwnership.ProjectKeyStand);
        game.Use(CentreOf(key), "the workshop car's key");
        Refused(game, DialogTxt.NEED_HELP, key);

        // Stops 1.2 short of the mechanic along Z; the use that follows aims 1.2 above the ground
        // he stands on.
        game.WalkThrough(InsideDoor, OutsideDoor, ChainWorld.MechanicStand + new Vector3(0f, 0f, -1.2f));
        game.Use(ChainWorld.MechanicStand + new Vector3(0f, 1.2f, 0f), "the mechanic");
        game.WalkThrough(OutsideDoor, InsideDoor, ChainWorld.WorkshopYard with { Y = ProjectCar.Floor });

        // The first try after the yard is the quest's refused gate; the next is its pickup.
        game.WalkThrough(InsideDoor, CarOwnership.ProjectKeyStand);
        game.Use(CentreOf(key), "the workshop car's key");
        Refused(game, DialogTxt.NEED_HELP, key);
        game.Use(CentreOf(key), "the workshop car's key");
        KeyTaken(game, key, car, analytics);
        // Taking the key is also what finishes this quest. The sports car's test seeds the same
        // pref to start beyond it.
        Assert.Equal(1, Prefs.GetInt("q_assembly_done"));

        game.WalkThrough(InsideDoor);
        game.GetIn(car);
        Assert.Same(car, game.Controller.CarController);
        // Keeps the car's present X so it heads straight out along Z. The target lies 8 beyond the
        // door line and the check asks for 5, which leaves 3 units for stopping short.
        game.DriveThrough(car, 12f, new Vector3(car.Transform.Position.X, 0f, Workshop.Z0 - 8f));
        Assert.True(car.Transform.Position.Z < Workshop.Z0 - 5f, "the car left the workshop");
    }

    [Fact]
    public void The_pickup_stays_locked_until_the_farmer_s_thanks_and_the_tractor_driver_comes_with_it()
    {
        // Filled in by the first session and used to seed the second, so the test follows the
        // quest line if the farmer's stages are renumbered.
        int afterFarmer = -1;
        using (var fresh = new GameSession().WithoutPedestrians())
        {
            Assert.True(fresh.Ready);
            afterFarmer = TractorFarm.FarmerLastStage() + 1;
            // A last stage of -1 would give 0 here and stop the test before it seeds a meaningless
            // stage.
            Assert.True(afterFarmer > 0, "the quest line has a farmer");
            fresh.Host.Step(3);
            Assert.Empty(SceneObject.FindObjectsOfType<Tractorist>());
            Assert.True(fresh.Car(CityCars.PickupId).GetComponent<CarLocker>()!.IsCarLocked());
        }

        // Starting one stage past the farmer's last makes his quest count as finished without
        // playing it.
        using var game = new GameSession(beforeStart: () => Prefs.SetInt("CurrentQuest", afterFarmer)).WithoutPedestrians().WithoutTraffic();
        Assert.True(game.Ready);
        var analytics = new FakeAnalytics();
        Analytics.Use(analytics);
        var pickup = game.Car(CityCars.PickupId);
        game.GoToZone("ZoneC");
        game.Host.Step(3);
        Assert.Single(SceneObject.FindObjectsOfType<Tractorist>());
        var key = QuestKey("key_pickup");
        Assert.True(key.SceneObject.ActiveSelf, "the farmer's thanks waits by the barn");
        var post = QuestPlaces.PickupKeyPost;
        game.StandAt(new Vector3(post.X, post.Y + 0.05f, post.Z - 1.0f), 0f);
        game.Use(CentreOf(key), "the pickup's key");
        // No refusal comes first in this story: the farmer's stages are already over, so the first
        // use takes the key.
        KeyTaken(game, key, pickup, analytics);

        game.GoToZone("ZoneA");
        game.GetIn(pickup);
        Assert.Same(pickup, game.Controller.CarController);
        game.GetOut();

        // After a night the taken key hangs on the home hook, the farmer's is not offered again, the pickup is open.
        game.StandAt(PurchasePlaytests.IntoHome[0], 0f);
        game.SleepTillMorning();
        Assert.False(SessionKeyFlags.IsTaken(CityCars.PickupId));
        // The car and the quest key are looked up again after the night instead of trusting the
        // references held from the day before.
        var again = game.Car(CityCars.PickupId);
        Assert.True(again.GetComponent<CarSceneBinding>()!.homeKeyGO!.ActiveInHierarchy, "the pickup's key is on the hook");
        Assert.False(QuestKey("key_pickup").SceneObject.ActiveSelf, "the farmer's thanks is not offered twice");
        Assert.False(again.GetComponent<CarLocker>()!.IsCarLocked());
        game.BedToHomeDoor();
        // Taking the key from the hook shows it can really be used, beyond merely being visible
        // there.
        game.TakeKeyFromHook(CityCars.PickupId);
    }

    [Fact]
    public void The_sports_car_s_key_waits_at_the_race_office_until_the_player_has_crossed_the_start_line_then_the_car_is_his()
    {
        using var game = new GameSession(beforeStart: () =>
        {
            // The barbecue and the workshop car are behind the player: the race entry is the live quest.
            Prefs.SetInt("q_bbq_done", 1);
            // With only the barbecue flag set, as in the workshop test, the mechanic's quest would
            // be the live one.
            Prefs.SetInt("q_assembly_done", 1);
        }).WithoutPedestrians().WithoutTraffic();
        Assert.True(game.Ready);
        var analytics = new FakeAnalytics();
        Analytics.Use(analytics);
        var sports = game.Car(CityCars.SportsCarId);
        var key = QuestKey("key_sports");
        Assert.True(sports.GetComponent<CarLocker>()!.IsCarLocked());
        game.GoToZone("ZoneB");
        game.Host.Step(3);
        Assert.True(key.SceneObject.ActiveSelf, "the key is on the race office's counter while the race entry is live");
        game.StandAt(CarOwnership.SportsKeyStand, 0f);
        game.Use(CentreOf(key), "the sports car's key");
        Refused(game, DialogTxt.NEED_HELP, key);

        // The organiser, then over the start line in the hatchback.
        var organiser = ChainWorld.OrganiserStand;
        game.StandAt(organiser with { Z = organiser.Z - 1.2f }, 0f);
        game.Use(organiser + new Vector3(0f, 1.2f, 0f), "the race organiser");
        // Placed on the start line's own Z and heading along X, so the drive from 72 to 100 is a
        // straight run of 28 units.
        var hatch = game.CarInZone(CityCars.HatchbackId, "ZoneB", new Vector3(72f, 0f, ChainWorld.RaceStartLine.Z), 90f);
        game.DriveThrough(hatch, 20f, new Vector3(100f, 0f, ChainWorld.RaceStartLine.Z));
        // Checked while the player is still in the car, so the unlock comes from the drive and not
        // from getting out or returning to the office.
        Assert.True(key.unlockedByRouter, "crossing the start line hands over the key");
        game.GetOut();

        game.StandAt(CarOwnership.SportsKeyStand, 0f);
        game.Use(CentreOf(key), "the sports car's key");
        KeyTaken(game, key, sports, analytics);
        Assert.Equal(1, Prefs.GetInt("q_race_entry_done"));

        // Vector3 is a value, so start stays at the parking place while the car moves. Both the
        // drive's target and the final distance are measured from it.
        var start = sports.Transform.Position;
        var left = -sports.Transform.Right;
        game.StandAt(Vec3.WithY0(Handle(sports) + left * 3f) + new Vector3(0f, CityPlan.KerbHeight + 0.05f, 0f), 0f);
        game.GetIn(sports);
        Assert.Same(sports, game.Controller.CarController);
        // Aims 20 units ahead and asks for more than 12, so the car may stop nearly 8 short and
        // still pass.
        game.DriveThrough(sports, 15f, start + sports.Transform.Forward * 20f);
        Assert.True(Vec3.Distance(start, sports.Transform.Position) > 12f, "the sports car drove off");
    }
}
