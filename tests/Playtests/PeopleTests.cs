/*
 * Plays the town's people: spawned pedestrians, a patrolling guard, seated characters who get up
 * when used, heads that follow the player, and walkers at shop doors and in front of a car. Zones
 * stream with the player, so a test goes to a zone before it looks for that zone's people. Many
 * checks must hold all along the way and not only at the end. Those tests sample positions on
 * every step, often inside the RunUntil condition itself, and judge the collected extremes or
 * flags afterwards.
 */
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.People;
using Roamtown.Content.World;
using Roamtown.Game.Npc;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.UI;

namespace Roamtown.Playtests;

public class PeopleTests
{
    /// <summary>
    /// Finds a zone's pedestrian spawner by the scene it belongs to. Single throws when there is
    /// none, so the zone has to be loaded before the call.
    /// </summary>
    private static CreateAIHuman ZoneSpawner(string zone) =>
        SceneObject.FindObjectsOfType<CreateAIHuman>().Single(s => s.SceneObject.Scene.Name == zone);

    /// <summary>
    /// Upper bound on a pedestrian's pace in metres per second. Over the 6 s between a move and its
    /// check it allows 6 * 2 = 12 m beyond the clearing distance.
    /// </summary>
    private const float MaxWalkerSpeed = 2f;

    /// <summary>
    /// The units now out in the street. Parked ones stay in Units but are inactive, and destroyed
    /// ones fail Alive, which is asked first. The list is a snapshot, so a unit parked later
    /// remains in it.
    /// </summary>
    private static List<SceneObject> Out(CreateAIAddress spawner) => spawner.Units.Where(u => u.Alive() && u.ActiveSelf).ToList();

    /// <summary>
    /// Looks at X and Z only, so a point on a crossing counts as on the carriageway too. Callers
    /// tell the two apart by the height of the walking mesh.
    /// </summary>
    private static bool OnCarriageway(Vector3 p) =>
        CityPlan.Zones.SelectMany(z => z.Roads).Any(r => r.Surface.Contains(p.X, p.Z));

    [Fact]
    public void Pedestrians_walk_the_sidewalks_around_the_player_and_are_parked_when_he_goes_far()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var player = game.Controller.PlayerFps!.Transform;
        var spawner = ZoneSpawner(ZoneAScene.SceneName);

        game.Host.StepSeconds(30);
        var units = Out(spawner);
        Assert.True(units.Count >= 5, "pedestrians out after 30 s: " + units.Count);
        // Keyed by unit, so that each one's distance can be measured after the next 10 s, whatever
        // order the spawner keeps them in.
        var start = units.ToDictionary(u => u, u => u.Transform.Position);
        // Spawned 30–70 m out and wandered a little since; the rare one the spawner put anywhere on the mesh
        // (its ring found no point) is parked at its first check.
        int inBand = units.Count(u => Vector3.Distance(Vec3.WithY0(u.Transform.Position), Vec3.WithY0(player.Position)) is >= 10f and <= 90f);
        // One unit may be outside the band: of 8 out, 7 must be within it.
        Assert.True(inBand >= units.Count - 1, inBand + " of " + units.Count + " in the band");
        foreach (var u in units)
        {
            var p = u.Transform.Position;
            // The mask allows the walkable area only, within 0.3 m of the feet. The hit is reused
            // below for its height.
            Assert.True(NavMesh.SamplePosition(p, out var hit, 0.3f, 1 << NavMesh.WalkableArea), u.Name + " is off the walkable mesh at " + p);
            // The only mesh over a carriageway is a crossing, level with the road.
            if (OnCarriageway(p)) Assert.True(hit.Position.Y < CityPlan.KerbHeight, u.Name + " stands on a carriageway at " + p);
        }

        game.Host.StepSeconds(10);
        int walked = units.Count(u => Vector3.Distance(u.Transform.Position, start[u]) > 3f);
        // Not everyone has to have moved, as some may be standing at that moment. The division
        // rounds down: of 7 units, 3 must have gone more than 3 m.
        Assert.True(walked >= units.Count / 2, walked + " of " + units.Count + " walked on");
        // Asked again rather than reusing the earlier list, since units may have been parked or
        // brought out in the meantime.
        foreach (var u in Out(spawner))
        {
            var p = u.Transform.Position;
            // Here every mesh area is allowed, and a point with no mesh within 0.3 m fails as
            // well.
            if (OnCarriageway(p)) Assert.True(NavMesh.SamplePosition(p, out var hit, 0.3f, -1) && hit.Position.Y < CityPlan.KerbHeight, u.Name + " on a carriageway off a crossing at " + p);
        }

        // 300 m east, past the gate: ZoneA's spawner lets its people go, ZoneB's brings new ones around him.
        var far = new Vector3(CityPlan.PlayerStart.X + 300f, CityPlan.KerbHeight, CityPlan.AvenueZ + 8.5f);
        game.StandAt(far, 90f);
        game.Host.StepSeconds(20);
        // A unit passes when it is destroyed, when it is inactive, or when it is within 100 m of
        // the new place.
        Assert.All(units, u => Assert.False(u.Alive() && u.ActiveInHierarchy && Vector3.Distance(u.Transform.Position, far) > 100f, u.Name + " still out far behind"));
        // The spawner falls back to any point of the mesh when its ring finds none; such a one is parked at its first check.
        var around = Out(ZoneSpawner(ZoneBScene.SceneName)).Where(u => Vector3.Distance(u.Transform.Position, far) <= 90f).ToList();
        Assert.True(around.Count >= 3, "pedestrians around him in ZoneB: " + around.Count);
    }

    [Fact]
    public void Walking_a_little_away_parks_the_pedestrians_left_behind_and_they_come_back_around_him()
    {
        using var game = new GameSession();
        var spawner = ZoneSpawner(ZoneAScene.SceneName);
        game.Host.StepSeconds(20);
        var first = Out(spawner);
        // Without anyone out, the checks over this list further down would pass without testing
        // anything.
        Assert.NotEmpty(first);
        // 150 m along the zone: farther than the clearing distance from everyone spawned so far.
        var away = new Vector3(-110f, CityPlan.KerbHeight, CityPlan.AvenueZ + 8.5f);
        game.StandAt(away, 90f);
        game.Host.StepSeconds(6);
        // Either someone has been parked, or everyone from the first list happens to be within 90
        // m and nobody had to be.
        Assert.True(spawner.availableUnitList.Count > 0 || first.All(u => Vector3.Distance(u.Transform.Position, away) < 90f), "nobody was parked");
        // A walker checked just inside the clearing distance keeps walking until its next check (at most 4 s later),
        // so within 6 s it can be up to 6 s of walking beyond it.
        float outermost = spawner.clearDistance + 6f * MaxWalkerSpeed;
        // A unit that is out again near the player passes as well: only one that is both active
        // and too far away fails.
        Assert.All(first, u => Assert.True(!u.ActiveSelf || Vector3.Distance(u.Transform.Position, away) <= outermost, u.Name + " left out far away"));
        // Those brought out around the new place must fit under the same limit, not come on top of
        // the ones left behind.
        Assert.True(spawner.amountUnits <= spawner.maxUnits);
        game.Host.StepSeconds(20);
        Assert.True(Out(spawner).Count(u => Vector3.Distance(u.Transform.Position, away) <= 90f) >= 3);
    }

    [Fact]
    public void The_guard_walks_his_round_and_waits_at_the_gate()
    {
        using var game = new GameSession();
        game.GoToZone(ZoneBScene.SceneName);
        var guard = SceneObject.Find("Guard")!.GetComponent<NPCPatrol>()!;
        // Point 0 of his path is the gate.
        var gate = guard.path!.Get(0)!;
        // Negative until the gate node reports its first arrival; each later one overwrites the
        // time.
        float reachedAt = -1f;
        var gateNode = gate.SceneObject.GetComponent<WaypointNode>()!;
        var stays = new List<float>();
        gateNode.onReached.AddListener(() => reachedAt = Time.GameTime);
        var visited = new HashSet<int>();
        guard.onWaypointChanged.AddListener(i => visited.Add(i));

        Assert.True(game.Host.RunUntil(() => guard.lapCounter >= 1, 240), "no lap in 4 minutes; visited " + string.Join(",", visited));
        // Checked as soon as the lap is counted, when changes to points 1, 2 and 3 have been
        // announced and none to 0. The set has no order of its own, hence the sort.
        Assert.Equal([1, 2, 3], visited.Order());
        // An arrival recorded earlier is not enough: he must also be at the gate now, or the wait
        // measured below would start while he is elsewhere.
        Assert.True(game.Host.RunUntil(() => reachedAt > 0f && Vector3.Distance(guard.Transform.Position, gate.Position) < 0.6f, 60));
        float t0 = Time.GameTime;
        // Stepped frame by frame, because a guard who left and came back within the 2.5 s would
        // pass a single check at the end.
        while (Time.GameTime - t0 < 2.5f)
        {
            game.Host.Step();
            stays.Add(Vector3.Distance(guard.Transform.Position, gate.Position));
        }
        Assert.True(stays.Max() < 0.6f, "he left the gate before his wait was over");
        // He faces the way the gate node faces (out to the street).
        Assert.True(Vector3.Dot(guard.Transform.Forward, gate.Forward) > 0.95f);
    }

    [Fact]
    public void The_old_man_gets_up_when_used_walks_round_the_pond_and_sits_on_his_bench_again()
    {
        using var game = new GameSession();
        var man = SceneObject.Find("Old man")!;
        var sit = man.GetComponent<NPCSitPatrolController>()!;
        var bench = ZonePeople.OldManBench(CityPlan.ZoneA);
        game.Host.StepSeconds(1);
        Assert.Equal(NPCSitPatrolController.State.Seated, sit.state);
        Assert.True(Vector3.Distance(man.Transform.Position, bench) < 0.05f);

        // The player walks up in front of him, looks at him and uses him with E.
        var feet = bench + new Vector3(0f, 0f, -1.6f);
        game.StandAt(feet, 0f, 25f);
        // The key does nothing useful until the ray caster has picked up something to interact
        // with, which takes some frames after the player is put down.
        Assert.True(game.Host.RunUntil(() => game.Controller.rayCaster!.currentInteractiveObject.Alive(), 2));
        game.InputSource.KeyDown(Key.E);
        // Held for two frames, so that the press is seen by a step before the release.
        game.Host.Step(2);
        game.InputSource.KeyUp(Key.E);
        Assert.True(game.Host.RunUntil(() => sit.state == NPCSitPatrolController.State.Patrolling, 8));
        game.StandAt(feet + new Vector3(-20f, 0f, 0f), 90f);

        var pond = PlaceLayout.Pond(ZonePeople.ParkLot(CityPlan.ZoneA), CityPlan.KerbHeight);
        float nearest = float.MaxValue, farthest = 0f;
        // The condition doubles as a sampler: it runs while waiting and records the distance to
        // the pond. It cannot end at once, since he was already seen patrolling above.
        bool back = game.Host.RunUntil(() =>
        {
            float d = Vector3.Distance(Vec3.WithY0(man.Transform.Position), Vec3.WithY0(pond));
            // Only the walk counts. Time spent getting up or sitting down at the bench is left out
            // of both extremes.
            if (sit.state == NPCSitPatrolController.State.Patrolling)
            {
                nearest = MathF.Min(nearest, d);
                farthest = MathF.Max(farthest, d);
            }
            return sit.state == NPCSitPatrolController.State.Seated;
        }, 120);
        Assert.True(back, "not back on his bench; state " + sit.state);
        // Round the pond, never through it.
        Assert.True(nearest > PlaceLayout.PondRadius, "walked into the pond: " + nearest);
        // The upper limit keeps him within 12 m of the pond's edge, so that a wide detour does not
        // pass as a round.
        Assert.True(farthest < PlaceLayout.PondRadius + 12f);
        // Seated alone would not do: he has to be within 5 cm of the place he started from.
        Assert.True(Vector3.Distance(man.Transform.Position, bench) < 0.05f);
    }

    [Fact]
    public void The_cafe_guest_gets_up_when_used_and_walks_round_the_fountain_without_going_back_to_her_chair()
    {
        using var game = new GameSession();
        game.GoToZone(ZoneBScene.SceneName);
        var guest = SceneObject.Find("Cafe guest")!;
        var sit = guest.GetComponent<NPCSitPatrolController>()!;
        var patrol = guest.GetComponent<NPCPatrol>()!;
        var (chair, _) = ZonePeople.CafeGuestChair;
        game.Host.StepSeconds(1);
        Assert.Equal(NPCSitPatrolController.State.Seated, sit.state);
        Assert.True(Vector3.Distance(guest.Transform.Position, chair) < 0.05f);

        // From beside her chair, looking at her.
        game.StandAt(chair + new Vector3(-1.5f, 0f, 0f), 90f, 25f);
        Assert.True(game.Host.RunUntil(() => game.Controller.rayCaster!.currentInteractiveObject.Alive(), 2));
        game.InputSource.KeyDown(Key.E);
        game.Host.Step(2);
        game.InputSource.KeyUp(Key.E);
        Assert.True(game.Host.RunUntil(() => sit.state == NPCSitPatrolController.State.Patrolling, 8));
        game.StandAt(chair + new Vector3(-20f, 0f, 0f), 90f);

        var fountain = PlaceLayout.Fountain(CityPlan.ZoneB.Lot(BlockUse.Plaza), CityPlan.KerbHeight);
        float nearest = float.MaxValue, farthest = 0f;
        // The result is not used, because the lap check after it fails on a timeout and names the
        // laps done.
        game.Host.RunUntil(() =>
        {
            float d = Vector3.Distance(Vec3.WithY0(guest.Transform.Position), Vec3.WithY0(fountain));
            // Measured from the first step, so the way from her chair must keep clear of the
            // fountain as well.
            nearest = MathF.Min(nearest, d);
            // From her chair to the ring first; the ring itself after a lap.
            if (patrol.lapCounter >= 1) farthest = MathF.Max(farthest, d);
            return patrol.lapCounter >= 2;
        }, 150);
        Assert.True(patrol.lapCounter >= 2, "laps " + patrol.lapCounter);
        // Two laps done and still patrolling: unlike the old man, she does not sit down after her
        // round.
        Assert.Equal(NPCSitPatrolController.State.Patrolling, sit.state);
        Assert.True(nearest > PlaceLayout.FountainRadius + 0.3f, "walked into the fountain: " + nearest);
        Assert.True(farthest < ZonePeople.CafeWalkRadius + 8f, "strayed to " + farthest);
    }

    [Fact]
    public void A_head_turns_to_the_player_passing_in_front_and_back_when_he_has_gone()
    {
        using var game = new GameSession();
        var keeper = SceneObject.Find("Shopkeeper")!;
        var head = keeper.GetComponent<MoveHead>()!;
        game.Host.StepSeconds(1);
        // Exactly zero at first, with the player not yet in front of the keeper, so the rise below
        // can only come from his arrival.
        Assert.Equal(0f, head.l_weight);
        var front = keeper.Transform.Position + keeper.Transform.Forward * 2.5f;
        game.StandAt(front, 0f);
        Assert.True(game.Host.RunUntil(() => head.l_weight >= 1f, 2));
        Assert.True(head.canUseTarget);
        // Away beyond the exit distance: the look fades out.
        game.StandAt(keeper.Transform.Position + keeper.Transform.Forward * 14f, 0f);
        // Compared with exactly 0: the fade has to reach the end and not merely come close to it.
        Assert.True(game.Host.RunUntil(() => head.l_weight == 0f, 2));
    }

    [Fact]
    public void Every_named_character_gets_its_body_and_stands_where_a_player_can_reach_it()
    {
        using var game = new GameSession();
        // Summed over all zones. The inner loop passes on an empty list, so the minimum at the end
        // is what proves that people were looked at.
        int count = 0;
        // Zones stream: each zone's people are looked at while the player is there.
        foreach (var zone in new[] { ZoneAScene.SceneName, ZoneBScene.SceneName, ZoneCScene.SceneName })
        {
            game.GoToZone(zone);
            // A few frames for the bodies, which are instantiated objects of their own, to appear
            // after the zone has come in.
            game.Host.Step(10);
            var named = SceneObject.FindObjectsOfType<InstantiateCharacter>().Where(c => c.SceneObject.Scene.Name == zone).ToList();
            count += named.Count;
            foreach (var c in named)
            {
                Assert.True(c.instantiatedCharacter.Alive(), c.Name + " has no body");
                Assert.NotNull(c.instantiatedCharacter.GetComponent<PosedMesh>());
                // Standing on ground the player walks on; those who walk, on the walkable mesh.
                var p = c.Transform.Position;
                // The ray starts 1 m above the feet and is 1.3 m long, so it finds ground down to
                // 0.3 m below them and misses anything deeper.
                Assert.True(PhysicsWorld.Raycast(p + new Vector3(0f, 1f, 0f), -Vector3.UnitY, out var ground, 1.3f), c.Name + " stands on nothing at " + p);
                // Roughly level ground: a normal's Y of 0.9 is a slope of about 26 degrees.
                Assert.True(ground.Normal.Y > 0.9f);
                // Only characters with a NavAgent walk. The others may stand off the mesh, for
                // example behind a counter.
                if (c.GetComponent<NavAgent>() is not null) Assert.True(NavMesh.SamplePosition(p, out _, 1f, -1), c.Name + " is off the mesh at " + p);
            }
        }
        Assert.True(count >= 7);
    }

    [Fact]
    public void Granny_and_a_resident_of_the_persistent_scene_keep_their_one_body_when_their_zone_goes_and_comes_back()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var granny = SceneObject.FindObjectsOfType<InstantiateCharacter>().Single(c => c.Name == "Granny");
        var home = game.Controller.SceneObject.Transform;
        // Parented to the game controller and not to the zone, so she lies in the persistent scene
        // while standing on ZoneA's ground. The scene name checked below confirms it.
        var resident = Townsfolk.Resident("Resident", "chr_bob", home, CityPlan.PlayerStart + new Vector3(-3f, 0f, 1.5f), 180f, walks: false);
        var streamed = resident.GetComponent<InstantiateCharacter>()!;
        // Both bodies must exist before their references are kept, since the rest of the test
        // compares against these very objects.
        Assert.True(game.Host.RunUntil(() => streamed.instantiatedCharacter.Alive() && granny.instantiatedCharacter.Alive(), 5));
        var body = streamed.instantiatedCharacter!;
        var grannyBody = granny.instantiatedCharacter!;
        Assert.Equal("Game", resident.Scene.Name);

        // Out through B to C: at most two zones stay loaded, so A goes.
        game.GoToZone(ZoneBScene.SceneName);
        game.GoToZone(ZoneCScene.SceneName);
        // True for a scene that is not found as well as for one that is found but not loaded.
        Assert.True(game.Host.RunUntil(() => Scenes.GetByName(ZoneAScene.SceneName) is not { IsLoaded: true }, 20), "ZoneA stayed loaded");
        game.Host.Step(3);
        // While her zone is gone the resident is switched off, not destroyed, and both bodies live
        // on.
        Assert.False(resident.ActiveSelf);
        Assert.True(body.Alive());
        Assert.True(grannyBody.Alive());

        game.GoToZone(ZoneAScene.SceneName);
        Assert.True(game.Host.RunUntil(() => resident.ActiveSelf, 10), "the resident did not come back with her zone");
        game.Host.Step(10);
        // The same object as before, and just one mesh below her: the body was neither replaced
        // nor doubled when the zone came back.
        Assert.Same(body, streamed.instantiatedCharacter);
        Assert.True(body.ActiveInHierarchy);
        Assert.Single(resident.GetComponentsInChildren<PosedMesh>());
        Assert.Same(grannyBody, granny.instantiatedCharacter);
        Assert.Single(granny.GetComponentsInChildren<PosedMesh>());
        // The reloaded zone must not bring a second Granny beside the one that stayed.
        Assert.Single(SceneObject.FindObjectsOfType<InstantiateCharacter>(), c => c.Name == "Granny");
    }

    [Fact]
    public void A_passer_by_walking_into_a_shop_opens_its_door_and_it_shuts_once_he_is_in()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var shop = ZoneAScene.Grocery;
        var doorway = PlaceLayout.Door(shop, Face.South, CityPlan.KerbHeight);
        var door = AutomaticDoor.Find(ShopFronts.GroceryDoor)!;
        // The player looks on from across the forecourt, out of the door's reach.
        game.StandAt(doorway + new Vector3(-9f, 0f, -6f), 45f);
        game.Host.Step(2);
        Assert.False(door.IsOpen);
        // Made directly from the prefab, without a spawner, 6 m outside the door on the -Z side.
        var unit = Assets.Instantiate(CharacterPrefabs.CityPedestrians[0], doorway - new Vector3(0f, 0f, 6f), Quaternion.Identity, null)!;
        var brain = unit.GetComponent<AICharacterControl>()!;
        brain.needHide = false;
        game.Host.Step(3);
        // Sent in: past the sensor's reach inside.
        brain.hasTarget = true;
        // Puts the brain's next decision out of reach, so that the destination set below is not
        // replaced on the way.
        brain.nextDecisionAt = float.MaxValue;
        var agent = unit.GetComponent<NavAgent>()!;
        agent.Destination = doorway + new Vector3(0f, 0.1f, 6f);
        // Both flags are gathered while he walks, because by the end the door may already have
        // shut again.
        bool walkedThroughShut = false, wasOpen = false;
        Assert.True(game.Host.RunUntil(() =>
        {
            var p = unit.Transform.Position;
            wasOpen |= door.IsOpen;
            // Within 0.3 m of the front wall's line he must find the door open in every step, not
            // only at some point on the way.
            if (MathF.Abs(p.Z - shop.Z0) < 0.3f && !door.IsOpen) walkedThroughShut = true;
            return p.Z > shop.Z0 + 5f;
        }, 20), $"he did not get in: {unit.Transform.Position} door {doorway} status {agent.PathStatus} remaining {agent.RemainingDistance} on mesh {agent.IsOnNavMesh} dest {agent.Destination}");
        Assert.True(wasOpen);
        Assert.False(walkedThroughShut, "he walked through the shut door");
        // No holder may be left and the door must be shut; either one alone could be true for a
        // moment while it is still closing.
        Assert.True(game.Host.RunUntil(() => door.Holders == 0 && !door.IsOpen, 8), "the door stayed open behind him");
    }

    [Fact]
    public void A_car_is_not_stopped_dead_by_a_passer_by_in_its_way()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var car = game.Car(Roamtown.Content.Vehicles.CityCars.HatchbackId);
        game.GetIn(car);
        // 18 m ahead along the car's heading with its vertical part removed, so that a tilted body
        // does not put the spot above or below the road.
        var ahead = car.Transform.Position + Vec3.WithY0(car.Transform.Forward) * 18f;
        // A passer-by standing still in the lane: brain and agent off, only his body and capsule.
        var unit = Assets.Instantiate(CharacterPrefabs.CityPedestrians[1], Vec3.WithY0(ahead) + new Vector3(0f, car.Transform.Position.Y - 0.3f, 0f), Quaternion.Identity, null)!;
        unit.GetComponent<AICharacterControl>()!.Enabled = false;
        unit.GetComponent<NavAgent>()!.Enabled = false;
        game.Host.Step(2);
        // The goal lies 15 m past the passer-by, 33 m from the start. Getting there is the whole
        // test: the helper has to fail if the car does not.
        game.DriveThrough(car, 30f, ahead + Vec3.WithY0(car.Transform.Forward) * 15f);
    }

    [Fact]
    public void The_delivery_man_opens_the_shop_door_walks_in_hands_over_at_the_counter_and_the_door_closes_behind_him()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var man = SceneObject.FindObjectsOfType<NPCPatrol>().Single(p => p.Name == "Delivery man");
        var visit = man.GetComponent<DoorVisit>()!;
        var door = AutomaticDoor.Find(ShopFronts.ApplianceDoor)!;
        Assert.NotNull(door);
        var shop = ZoneAScene.ApplianceShop;
        bool finished = false, openForHim = false, insideShutOut = false;
        // Set by the patrol's own event, so the wait below ends with his round and not with a
        // guess at its length.
        man.onPathFinishedOnce.AddListener(() => finished = true);
        Assert.True(game.Host.RunUntil(() =>
        {
            // Both in the same step: a door that someone else opened while he was not holding it
            // does not count.
            openForHim |= visit.IsHolding && door.IsOpen;
            // Across the front wall only through an open door.
            var p = man.Transform.Position;
            // Limited to the shop's width as well, since he may rightly cross the line of the
            // front wall beside the building.
            if (p.X > shop.X0 && p.X < shop.X1 && MathF.Abs(p.Z - shop.Z0) < 0.3f && !door.IsOpen) insideShutOut = true;
            return finished;
        }, 90), "his round did not finish");
        Assert.True(openForHim, "the door never opened for him");
        Assert.False(insideShutOut, "he walked through the shut door");
        // Height is left out, so only his place on the floor is compared with the counter spot.
        Assert.True(Vector3.Distance(Vec3.WithY0(man.Transform.Position), Vec3.WithY0(ZonePeople.DeliveryCounterSpot)) < 0.6f, "he stopped at " + man.Transform.Position);
        // His visit must let go and no other holder may remain, or the door would be kept open
        // after him.
        Assert.True(game.Host.RunUntil(() => !visit.IsHolding && door.Holders == 0, 10), "the door stayed held");
    }
}
