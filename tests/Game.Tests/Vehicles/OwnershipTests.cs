/*
 * Covers who owns a car, how its key is taken, what the key opens, and where the car and its
 * visible keys stand at start. Ownership, the session's taken flags and the saved preferences are
 * reached through static classes, so a test sets them up before the objects that read them, inside
 * a fixture or host of its own. A key's prop number is the car's id, and that number links the
 * key, the lock, the scene binding and the ownership record. Most cases come from tables whose
 * columns give the starting state first and the expected result after it.
 */
using System.Numerics;
using Roamtown.Game.Props;
using Roamtown.Game.Tests.Props;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Tests.Vehicles;

public class OwnershipTests
{
    /// <summary>
    /// The same number has to be used for the prop, the ownership grant and the binding, since they
    /// find each other by it. The lock test uses key 1 as a key that does not fit.
    /// </summary>
    private const int CarId = 3;

    private static PropData KeyData(int num, int price = 0) => new("Key" + num, PropPlace.Pocket, PropType.Keys, num, "", price);

    /// <summary>
    /// Stands in for the quest: it gives one fixed answer for any item and records the calls in
    /// order, so a test can compare the exact list and notice an extra or missing call.
    /// </summary>
    private sealed class FakeQuest(bool pickupStep) : IKeyQuest
    {
        public readonly List<string> Calls = [];

        public bool IsPickupStep(string itemId) => pickupStep;

        public void TryPickup(string itemId) => Calls.Add("pickup " + itemId);

        public void PlayerAttemptsGate(string gateId) => Calls.Add("gate " + gateId);
    }

    private static UnifiedKeyInteractable Key(KeyAcquisitionMode mode, Action<UnifiedKeyInteractable>? init = null, int carId = CarId)
    {
        var o = new SceneObject("key " + carId);
        o.AddComponent<PropUnitTake>(t => t.propData = KeyData(carId));
        // The prop is added to the object first, because the key takes its car id from it; a key
        // without one reports -1. The init callback runs after the mode is set, so a case can add
        // the quest fields or override the mode.
        var key = o.AddComponent<UnifiedKeyInteractable>(k =>
        {
            k.mode = mode;
            init?.Invoke(k);
        });
        // Hiding is wired through onTaken, so an inactive key object also proves that the event
        // was raised.
        key.onTaken.AddPersistent(key.Hide);
        return key;
    }

    /// <summary>
    /// Owner mode refuses a car that is not owned without a word, while quest mode answers with
    /// NEED_HELP. Starter mode needs nothing beforehand. In the last row the car is owned but the
    /// quest is at another step: the key is still refused, and the ownership remains.
    /// </summary>
    public static TheoryData<KeyAcquisitionMode, bool, bool?, bool, bool, string, bool> KeyCases => new()
    {
        // mode, owned before, quest (null: none / router unlock), pickup step or unlocked, → taken, dialog, owned after
        { KeyAcquisitionMode.Owner, false, null, false, false, "", false },
        { KeyAcquisitionMode.Owner, true, null, false, true, "", true },
        { KeyAcquisitionMode.Starter, false, null, false, true, "", true },
        { KeyAcquisitionMode.Quest, false, null, false, false, "NEED_HELP", false },
        { KeyAcquisitionMode.Quest, false, null, true, true, "", true },
        { KeyAcquisitionMode.Quest, false, true, true, true, "", true },
        { KeyAcquisitionMode.Quest, false, true, false, false, "NEED_HELP", false },
        { KeyAcquisitionMode.Quest, true, true, false, false, "NEED_HELP", true },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Using_a_key_takes_it_by_its_mode_and_the_cars_ownership(KeyAcquisitionMode mode, bool owned, bool? askQuest, bool allowed, bool taken, string dialog, bool ownedAfter)
    {
        using var f = new PropsFixture();
        if (owned) OwnershipService.Grant(CarId, "test");
        // A null askQuest selects the route without a quest, where the key is opened by Unlock.
        // With a quest, the allowed value reaches the key through the fake's answer instead.
        FakeQuest? quest = askQuest is null ? null : new FakeQuest(allowed);
        int tries = 0;
        var key = Key(mode, k =>
        {
            k.quest = quest;
            k.useRouterUnlock = askQuest is null;
            k.itemId = "key_pickup";
        });
        key.onTry.AddPersistent(() => tries++);
        if (askQuest is null && allowed) key.Unlock();
        f.Host.Step(2);

        key.Interact();

        // With an empty pocket the left side is null, and null compared with the id is false,
        // which is what a refused case expects.
        Assert.Equal(taken, f.Pocket.PropInHands?.propData?.Num == CarId);
        Assert.Equal(taken, SessionKeyFlags.IsTaken(CarId));
        Assert.Equal(taken, !key.SceneObject.ActiveSelf);
        Assert.Equal(dialog, f.Shown);
        // onTry is raised for a refused attempt only: one count when the key stays, none when it
        // is taken.
        Assert.Equal(taken ? 0 : 1, tries);
        Assert.Equal(ownedAfter, OwnershipService.Has(CarId));
        if (quest is not null)
            Assert.Equal(taken ? ["pickup key_pickup"] : new[] { "gate gate_key" }, quest.Calls);
    }

    [Fact]
    public void A_starter_key_owns_its_car_as_soon_as_it_is_created_and_a_full_pocket_keeps_the_key_in_the_world()
    {
        using var f = new PropsFixture();
        // Key 7 fills the pocket before the starter key is tried, so the take has to fail at the
        // pocket and not because of ownership.
        f.Pocket.GetInHands(f.Shelf(KeyData(7)));
        var key = Key(KeyAcquisitionMode.Starter);
        // Ownership is there before Interact is called, and it is written to the preferences as 1
        // under the car's number. The failed take further down therefore costs the player the key
        // for now, but not the car.
        Assert.True(OwnershipService.Has(CarId));
        Assert.Equal(1, Prefs.GetInt("CarUnlocked_3"));

        key.Interact();

        Assert.Equal("HANDS_BUSY", f.Shown);
        Assert.True(key.SceneObject.ActiveSelf, "a key that did not reach the pocket stays where it was");
        Assert.False(SessionKeyFlags.IsTaken(CarId));
    }

    [Fact]
    public void A_key_object_without_its_prop_logs_once_and_does_nothing()
    {
        using var f = new PropsFixture();
        using var log = Log.Capture();
        // No PropUnitTake is added, so the id stays -1. Starter mode is the telling choice, since
        // it grants ownership on creation and must not do so for an id that is not set.
        var key = new SceneObject("bare key").AddComponent<UnifiedKeyInteractable>(k => k.mode = KeyAcquisitionMode.Starter);

        key.Interact();

        Assert.Equal(-1, key.CarId);
        Assert.Equal(1, log.Count(LogLevel.Warning, "[UnifiedKeyInteractable] carId not set on bare key"));
        Assert.True(key.SceneObject.ActiveSelf);
        Assert.False(OwnershipService.Has(-1));
    }

    [Fact]
    public void Granting_tracks_once_as_new_then_as_idempotent_and_raises_the_event_each_time()
    {
        using var host = new EngineTestHost();
        var fake = new FakeAnalytics();
        Analytics.Use(fake);
        var granted = new List<int>();
        OwnershipService.OnGranted += granted.Add;

        OwnershipService.Grant(4, "Quest");
        OwnershipService.Grant(4, "Quest");
        // Four calls give three analytics events: a first grant, a repeated grant and a restore of
        // car 4. Restoring car 5, which is not owned, reports nothing. The restore does not raise
        // OnGranted either, which leaves two entries in the granted list.
        OwnershipService.RestoreIfOwned(4);
        OwnershipService.RestoreIfOwned(5);

        Assert.Equal(["ownership_granted", "ownership_granted_idempotent", "ownership_restored"], fake.Events.Select(e => e.Name));
        Assert.Equal("4", fake.Events[0].Parameters!["carId"]);
        Assert.Equal("Quest", fake.Events[1].Parameters!["reason"]);
        Assert.Equal([4, 4], granted);
        Assert.Equal(1, Prefs.GetInt("CarUnlocked_4"));
        // From here the fake fails on its calls, and the grant still has to be recorded.
        fake.Fail = true;
        OwnershipService.Grant(5, "Quest");
        Assert.True(OwnershipService.Has(5), "a failing analytics call does not stop the grant");
    }

    public static TheoryData<string, int, string, bool> LockCases => new()
    {
        // pocket, key num in pocket (0: none), dialog, opens
        { "empty", 0, "NO_KEY", false },
        { "another car's key", 1, "ANOTHER_KEY", false },
        { "the car's key", CarId, "", true },
    };

    [Theory]
    [MemberData(nameof(LockCases))]
    public void A_locked_door_opens_only_with_the_cars_key_which_the_lock_takes(string pocket, int keyNum, string dialog, bool opens)
    {
        using var f = new PropsFixture();
        var car = new SceneObject("car");
        // One locker sits on the car itself and the other on a child object. CarLocker is given
        // both and makes itself known to them, which the check on the rear door's carLocker
        // confirms after two frames.
        var front = car.AddComponent<DoorLocker>();
        var rear = new SceneObject("rear door", car.Transform).AddComponent<DoorLocker>();
        var locker = car.AddComponent<CarLocker>(c =>
        {
            c.doorLockers = [front, rear];
            c.keyData = KeyData(CarId);
        });
        int used = 0;
        front.onUse.AddPersistent(() => used++);
        if (keyNum != 0) f.Pocket.GetInHands(f.Shelf(KeyData(keyNum)));
        f.Host.Step(2);
        Assert.Same(locker, rear.carLocker);
        Assert.True(locker.IsCarLocked());

        front.OpenDoor();

        Assert.True(dialog == f.Shown, $"with {pocket} in the pocket the lock shows '{f.Shown}'");
        // Only the front door is tried, yet the rear one must end up unlocked too: the lock
        // belongs to the car and not to a single door.
        Assert.Equal(opens ? 1 : 0, used);
        Assert.Equal(!opens, locker.IsCarLocked());
        Assert.Equal(!opens, rear.IsLocked);
        // The pocket ends empty when the lock has taken the right key or when there was none to
        // begin with. A key that does not fit stays in it, so 1 is expected there.
        Assert.Equal(opens || keyNum == 0 ? null : keyNum, f.Pocket.PropInHands?.propData?.Num);
        if (!opens) return;
        f.CloseDialog();
        // The key is gone by now, so a second opening shows that the car stays unlocked and does
        // not ask for it again.
        front.OpenDoor();
        Assert.Equal(2, used);
        Assert.Equal("", f.Shown);
    }

    /// <summary>
    /// A taken key hides both visuals. Otherwise the quest key shows while the car is not owned or
    /// was acquired in this session, and the home key shows for a car owned from before. In the
    /// last row there is no quest key to show, so the home key takes its place.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool, bool> VisualCases => new()
    {
        // owned, taken, acquired this session, has quest key → quest key shown, home key shown
        { true, true, false, true, false, false },
        { true, false, true, true, true, false },
        { true, false, false, true, false, true },
        { false, false, false, true, true, false },
        { true, false, true, false, false, true },
    };

    [Theory]
    [MemberData(nameof(VisualCases))]
    public void Key_visuals_follow_ownership_the_taken_flag_and_the_acquisition(bool owned, bool taken, bool acquired, bool hasQuestKey, bool questShown, bool homeShown)
    {
        using var host = new EngineTestHost();
        if (owned) OwnershipService.Ensure(CarId);
        if (taken) SessionKeyFlags.MarkTaken(CarId);
        var quest = hasQuestKey ? new SceneObject("quest key") : null;
        var home = new SceneObject("home key");
        var binding = new SceneObject("car").AddComponent<CarSceneBinding>(b =>
        {
            b.carId = CarId;
            b.questKeyGO = quest;
            b.homeKeyGO = home;
            b.placeCarOnStart = false;
        });
        host.Step(1);
        // The flag is set after the first frame, so that start-up work is over before the state
        // under test is put in place and SyncKeyVisuals is called by hand.
        binding.acquiredThisSession = acquired;

        binding.SyncKeyVisuals();

        if (quest is not null) Assert.Equal(questShown, quest.ActiveSelf);
        Assert.Equal(homeShown, home.ActiveSelf);
    }

    [Fact]
    public void At_start_owned_cars_stand_at_their_owner_place_others_at_their_locked_place_and_taken_keys_are_home_again()
    {
        using var host = new EngineTestHost();
        // The three cars start differently: 1 has no record and becomes owned as the restorer's
        // starter car, 2 is owned and its key is marked taken, and 3 has only the taken mark.
        OwnershipService.Ensure(2);
        SessionKeyFlags.MarkTaken(2);
        SessionKeyFlags.MarkTaken(3);
        using var log = Log.Capture();
        var bindings = new Dictionary<int, CarSceneBinding>();
        foreach (int id in new[] { 1, 2, 3 })
        {
            var car = new SceneObject("car " + id);
            var rb = car.AddComponent<Rigidbody>();
            var owner = new SceneObject("owner " + id);
            // Places are derived from the id so that a mix-up between cars shows: car 2 belongs at
            // (20, 0, 5) if owned and at (20, 0, -50) if not.
            owner.Transform.SetPositionAndRotation(new Vector3(10 * id, 0, 5), Quat.AngleAxis(90, Vector3.UnitY));
            var locked = new SceneObject("locked " + id);
            locked.Transform.Position = new Vector3(10 * id, 0, -50);
            var home = new SceneObject("home key " + id);
            bindings[id] = car.AddComponent<CarSceneBinding>(b =>
            {
                b.carId = id;
                b.ownerPosition = owner.Transform;
                b.lockedOrQuestPosition = locked.Transform;
                b.homeKeyGO = home;
            });
            Assert.True(rb.IsKinematic, "frozen until placed");
        }
        // A key numbered for a car the city does not have: said once, nothing else changes.
        var stray = new SceneObject("stray key");
        stray.AddComponent<PropUnitTake>(t => t.propData = new PropData("KeyNine", PropPlace.Pocket, PropType.Keys, 9, "", 0));
        stray.AddComponent<UnifiedKeyInteractable>(k => k.mode = KeyAcquisitionMode.Owner);
        new SceneObject("restorer").AddComponent<WorldOwnershipRestorer>(r => r.starterCarId = 1);
        host.Step(3);
        Assert.Equal(1, log.Count(LogLevel.Warning, "[Restorer] key stray key is for car 9, which is not in the city"));
        Assert.Equal(0, log.Count(LogLevel.Warning, "is for car 1,"));

        Assert.True(OwnershipService.Has(1));
        // The two ids are the owned cars, 1 and 2, although only 2 had its flag set: the count is
        // of ids gone through, not of flags changed.
        Assert.Equal(1, log.Count(LogLevel.Info, "[Restorer] Cleared session key flags for 2 ids"));
        Assert.False(SessionKeyFlags.IsTaken(2));
        Assert.True(SessionKeyFlags.IsTaken(3), "a car not owned keeps its flag");
        foreach (var (id, b) in bindings)
        {
            Assert.True(b.placed);
            Assert.False(b.carRigidbody!.IsKinematic);
            bool owned = id != 3;
            // Released to physics once placed: it may have begun to fall.
            Assert.Equal(new Vector3(10 * id, 0, owned ? 5 : -50), Vec3.WithY0(b.Transform.Position));
            Assert.Equal(owned, b.homeKeyGO!.ActiveSelf);
        }
    }
}
