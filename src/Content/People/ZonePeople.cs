/*
 * Fills three city zones with pedestrians and named characters. ZoneA, ZoneB and ZoneC each put a
 * "People" object under the zone's root, add a spawner for the zone's bounds and then call one
 * builder per character. A builder for a walker lays waypoints under a path object, creates the
 * character through Townsfolk and gives it an NPCPatrol over that path; seated walkers hold the
 * patrol back until they are used, and characters who stay put get an NPCStationary instead.
 * Places come from the city plan and PlaceLayout, and walkable ground is added where a route
 * leaves the sidewalks, so points and ground must be changed together.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.World;
using Roamtown.Game.Npc;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;

namespace Roamtown.Content.People;

/// <summary>
/// The people of each zone: its pedestrian spawner and its named characters, placed from the city plan. They
/// live in the zone's scene and go with it.
/// </summary>
public static class ZonePeople
{
    private const float Kerb = CityPlan.KerbHeight;
    // Shop floors stand on the raised lot.
    private const float ShopFloor = CityPlan.KerbHeight + 0.1f;
    // Walkable ground stays this far from walls and kerbs that are not shared with more walkable ground.
    private const float Clearance = Walkways.Clearance;

    /// <summary>
    /// nth counts from zero, so the default picks the second park block in plan order; ElementAt
    /// throws if the zone has fewer. The result is the block without its sidewalk.
    /// </summary>
    public static Area ParkLot(ZonePlan plan, int nth = 1) =>
        plan.Blocks.Where(b => b.Use == BlockUse.Park).ElementAt(nth).Area.Inset(CityPlan.SidewalkWidth);

    /// <summary>
    /// Offsets from the park's centre, one per bed. Gardener builds a bed and a waypoint for each
    /// entry, so adding one here is enough to extend his round.
    /// </summary>
    public static readonly Vector3[] FlowerbedOffsets = [new(-22f, 0f, -12f), new(-22f, 0f, 9f), new(-10f, 0f, 15f), new(-8f, 0f, -15f), new(4f, 0f, 12f)];

    /// <summary>
    /// The area's Y is the world's Z. With the park centred at (100, 50), bed 0 lies at x 78, z 38.
    /// An index outside FlowerbedOffsets throws.
    /// </summary>
    public static Vector3 Flowerbed(Area park, int i) => new Vector3(park.Center.X, Kerb, park.Center.Y) + FlowerbedOffsets[i];

    /// <summary>The old man's bench in the big park.</summary>
    public static Vector3 OldManBench(ZonePlan plan) => PlaceLayout.Bench(ParkLot(plan), 3, Kerb);

    /// <summary>
    /// The shop front faces south, towards -z, so adding to z goes behind the counter, to the
    /// staff's side.
    /// </summary>
    public static Vector3 ClerkTill => PlaceLayout.Counter(ZoneAScene.Grocery, Face.South, ShopFloor) + new Vector3(0f, 0f, 1.1f);

    /// <summary>
    /// On the staff's side of the counter, 0.75 behind it; DeliveryCounterSpot lies 0.9 before the
    /// same counter, which leaves 1.65 between the two men.
    /// </summary>
    public static Vector3 ShopkeeperSpot => PlaceLayout.Counter(ZoneAScene.ApplianceShop, Face.South, ShopFloor) + new Vector3(0f, 0f, 0.75f);

    public static void ZoneA(ZoneBuilder zone)
    {
        var root = new SceneObject("People", zone.Root.Transform).Transform;
        Townsfolk.Spawner(root, CityPlan.ZoneA.Bounds, CharacterPrefabs.CityPedestrians);
        // The clerk's waypoints and the delivery man's last one lie at shop floor height, so their
        // agents need this ground in the zone's surface.
        ShopFloors(zone.Walkable);
        Gardener(zone, root);
        OldMan(root);
        Clerk(root);
        Shopkeeper(root);
        DeliveryMan(root);
    }

    public static void ZoneB(ZoneBuilder zone)
    {
        var root = new SceneObject("People", zone.Root.Transform).Transform;
        Townsfolk.Spawner(root, CityPlan.ZoneB.Bounds, CharacterPrefabs.CityPedestrians);
        Guard(zone, root);
        CafeGuest(root);
    }

    public static void ZoneC(ZoneBuilder zone)
    {
        var root = new SceneObject("People", zone.Root.Transform).Transform;
        // The farm's pedestrians are mixed with the first two city kinds, so the order of the city
        // list matters here; Take gives fewer if the list is shorter.
        Townsfolk.Spawner(root, CityPlan.ZoneC.Bounds, CharacterPrefabs.FarmPedestrians.Concat(CharacterPrefabs.CityPedestrians.Take(2)).ToArray());
        BusLady(zone, root);
    }

    /// <summary>The shops' floors and the strip before their fronts join the sidewalk through their doors.</summary>
    private static void ShopFloors(NavMeshSurface walk)
    {
        foreach (var shop in new[] { ZoneAScene.Grocery, ZoneAScene.ApplianceShop })
        {
            // Walls are taken off first and then the clearance, so that an agent's centre stays
            // away from the inner wall faces.
            var inner = shop.Inset(Places.WallThickness + Clearance);
            // Floor, door ramp and forecourt meet edge to edge. The ramp climbs the 0.1 from Kerb
            // at shop.Z0 - 0.6 to ShopFloor at inner.Z0, and the forecourt ends on that same outer
            // line; moving one edge alone would part the shop from the street.
            walk.AddRect(inner.X0, inner.Z0, inner.X1, inner.Z1, ShopFloor);
            var door = PlaceLayout.Door(shop, Face.South, ShopFloor);
            // Through the door opening, from the forecourt to the floor.
            walk.AddPolygon(new(door.X - 0.5f, Kerb, shop.Z0 - 0.6f), new(door.X + 0.5f, Kerb, shop.Z0 - 0.6f), new(door.X + 0.5f, ShopFloor, inner.Z0), new(door.X - 0.5f, ShopFloor, inner.Z0));
            // The forecourt from the sidewalk's inner edge to the shop front.
            var block = CityPlan.ZoneA.Blocks.First(b => b.Area.Contains(shop.Center.X, shop.Center.Y)).Area;
            // The sign gives the direction into the block: +1 from its low z edge here, -1 from
            // its high one in Guard.
            float sidewalkEdge = Walkways.InnerEdge(block.Z0, +1);
            walk.AddRect(shop.X0, sidewalkEdge, shop.X1, shop.Z0 - 0.6f, Kerb);
        }
    }

    private static void Gardener(ZoneBuilder zone, Transform root)
    {
        var park = ParkLot(CityPlan.ZoneA);
        // The path hangs under the zone's people and not under the gardener, so the waypoints stay
        // in place while he walks.
        var pathObj = new SceneObject("Gardener path", root);
        var points = new List<Transform>();
        for (int i = 0; i < FlowerbedOffsets.Length; i++)
        {
            var bed = Flowerbed(park, i);
            zone.Geometry.Block(bed, new Vector3(2.4f, 0.12f, 1.2f), zone.Palette.Dirt);
            for (int f = 0; f < 6; f++)
            {
                // Colours repeat every three flowers: 0 and 3 are red, 1 and 4 yellow, 2 and 5
                // white.
                var colour = f % 3 == 0 ? Palette.Lit("Flower red", 0.85f, 0.15f, 0.2f) : f % 3 == 1 ? Palette.Lit("Flower yellow", 0.95f, 0.85f, 0.2f) : Palette.Lit("Flower white", 0.95f, 0.95f, 0.95f);
                // Six flowers run from x -0.9 to 0.9 in steps of 0.36, with z switching between
                // -0.2 and 0.2. The height of 0.12 is that of the dirt, so they stand on top of
                // it.
                zone.Geometry.Block(bed + new Vector3(-0.9f + f * 0.36f, 0.12f, (f % 2) * 0.4f - 0.2f), new Vector3(0.18f, 0.22f, 0.18f), colour, detail: true);
            }
            // He stands south of the bed, facing it.
            points.Add(Townsfolk.Point(pathObj.Transform, "Flowerbed " + i, bed + new Vector3(0f, 0f, -1.3f), 0f, n =>
            {
                // The point was made with yaw 0, which looks along +z, and the bed lies 1.3 that
                // way.
                n.arrivalFacing = ArrivalFacing.NodeForward;
                n.animatorActions = [new AnimatorAction { type = AnimatorAction.Type.SetTrigger, name = "Water", waitNormalizedTime = 0.95f, extraWaitRange = new Vector2(1f, 3f) }];
            }));
        }
        var path = pathObj.AddComponent<WaypointPathNPC>(w => w.points = points.Select(p => (Transform?)p).ToList());
        var gardener = Townsfolk.Character("Gardener", "chr_gardener", root, points[0].Position, 0f, walks: true);
        gardener.AddComponent<NPCPatrol>(p =>
        {
            p.path = path;
            p.mode = NPCPatrol.Mode.Random;
            p.randomWaitJitter = new Vector2(0f, 2f);
            // Applies to the flowerbeds because none of them sets a waitSeconds of its own.
            p.defaultWaitSeconds = 1f;
        });
    }

    private static void OldMan(Transform root)
    {
        var bench = OldManBench(CityPlan.ZoneA);
        var seat = new SceneObject("Old man's seat", root);
        // The seat is a separate object under root, so it stays at the bench when the man leaves
        // it. Its yaw of 180 matches the one he is created with, so he starts out seated the right
        // way.
        seat.Transform.SetPositionAndRotation(bench, Quat.AngleAxis(180f, Vector3.UnitY));
        var pond = PlaceLayout.Pond(ParkLot(CityPlan.ZoneA), Kerb);
        // Far enough out that the straight legs between the four points clear the pond too.
        float r = (PlaceLayout.PondRadius + 1.2f) * MathF.Sqrt(2f);
        var pathObj = new SceneObject("Old man's walk", root);
        // The points are the corners of a square whose sides pass the centre at r divided by the
        // root of two, which is PondRadius + 1.2. For a radius of 5, r is about 8.77 and the legs
        // come no closer than 6.2.
        var points = new[]
        {
            Townsfolk.Point(pathObj.Transform, "Pond west", pond + new Vector3(-r, 0f, 0f)),
            Townsfolk.Point(pathObj.Transform, "Pond north", pond + new Vector3(0f, 0f, r)),
            Townsfolk.Point(pathObj.Transform, "Pond east", pond + new Vector3(r, 0f, 0f)),
            Townsfolk.Point(pathObj.Transform, "Pond south", pond + new Vector3(0f, 0f, -r)),
        };
        var path = pathObj.AddComponent<WaypointPathNPC>(w => w.points = points.Select(p => (Transform?)p).ToList());
        var man = Townsfolk.Character("Old man", "chr_old_man", root, bench, 180f, walks: true);
        var patrol = man.AddComponent<NPCPatrol>(p =>
        {
            p.path = path;
            p.mode = NPCPatrol.Mode.Loop;
            // The patrol must not start by itself, since he begins on the bench; the sit
            // controller below holds it and is what a use of him reaches.
            p.playOnStart = false;
            p.startFromClosest = true;
        });
        // Added after the patrol because it needs the reference.
        var sit = man.AddComponent<NPCSitPatrolController>(s =>
        {
            s.seatAnchor = seat.Transform;
            s.patrol = patrol;
            s.returnToSeatOnPatrolComplete = true;
        });
        // The capsule is 1.3 high instead of the default 1.7, to suit a seated figure. It is a
        // child of the man, so he can be used wherever he has walked to.
        Townsfolk.Usable(man, 1.3f).onUse.AddPersistent(sit.Interact);
    }

    private static void Clerk(Transform root)
    {
        var till = ClerkTill;
        var grocery = ZoneAScene.Grocery;
        var pathObj = new SceneObject("Clerk path", root);
        var tillTarget = new SceneObject("Till", root);
        // The till point is 1.1 behind the counter and the target 1.2 before that point, so she
        // looks across the counter, at a height 1 above the floor.
        tillTarget.Transform.Position = till + new Vector3(0f, 1f, -1.2f);
        var points = new[]
        {
            Townsfolk.Point(pathObj.Transform, "Till", till, 180f, n =>
            {
                n.arrivalFacing = ArrivalFacing.LookAtTarget;
                n.lookAtTarget = tillTarget.Transform;
                n.waitSeconds = 6f;
                // She serves at the till while she waits there.
                n.faceNextWhileWaiting = false;
                n.animatorActions = [new AnimatorAction { type = AnimatorAction.Type.CrossFade, name = PeopleAnimator.IdleCounterState, crossFadeDuration = 0.2f, waitNormalizedTime = -1f }];
            }),
            Townsfolk.Point(pathObj.Transform, "Aisle", new Vector3(grocery.Center.X, ShopFloor, grocery.Center.Y + 2f), 0f, n =>
            {
                n.waitSeconds = 1.5f;
                // The path runs back and forth, so this point is passed twice per round: on the
                // way out the bool is already false, and on the way back from the stock room it
                // ends the carrying.
                n.animatorActions = [new AnimatorAction { type = AnimatorAction.Type.SetBool, name = "Carry", boolValue = false, waitNormalizedTime = -1f }];
            }),
            // "Carry" is a bool of the arms layer, not a state to wait for.
            Townsfolk.Point(pathObj.Transform, "Stock room", new Vector3(grocery.X0 + 3f, ShopFloor, grocery.Z1 - 2f), 0f, n =>
            {
                n.waitSeconds = 2f;
                n.animatorActions = [new AnimatorAction { type = AnimatorAction.Type.SetBool, name = "Carry", boolValue = true, waitNormalizedTime = -1f }];
            }),
        };
        var path = pathObj.AddComponent<WaypointPathNPC>(w => w.points = points.Select(p => (Transform?)p).ToList());
        var clerk = Townsfolk.Character("Clerk", "chr_clerk", root, till, 180f, walks: true);
        clerk.AddComponent<NPCPatrol>(p =>
        {
            p.path = path;
            // The order till, aisle, stock room, aisle, till depends on this mode. With Loop she
            // would go from the stock room straight to the till and still be carrying.
            p.mode = NPCPatrol.Mode.PingPong;
        });
    }

    private static void Shopkeeper(Transform root)
    {
        // Without walks he gets no NavAgent, so the spot is used just as given. Yaw 180 turns him
        // to the counter and the customers.
        var keeper = Townsfolk.Character("Shopkeeper", "chr_shopkeeper", root, ShopkeeperSpot, 180f, walks: false);
        keeper.AddComponent<NPCStationary>(s =>
        {
            s.idleState = PeopleAnimator.IdleCounterState;
            s.enterTrigger = "Lean";
            s.waitEnterNormalizedTime = 0.95f;
        });
    }

    /// <summary>Where the delivery man hands the parcel over: before the appliance shop's counter, facing the shopkeeper.</summary>
    public static Vector3 DeliveryCounterSpot => PlaceLayout.Counter(ZoneAScene.ApplianceShop, Face.South, ShopFloor) - new Vector3(0f, 0f, 0.9f);

    private static void DeliveryMan(Transform root)
    {
        var shop = ZoneAScene.ApplianceShop;
        // Taken at kerb height because he stops outside; ShopFloors asks for the same door at
        // floor height.
        var door = PlaceLayout.Door(shop, Face.South, Kerb);
        var pathObj = new SceneObject("Delivery path", root);
        float kerbEdge = CityPlan.AvenueZ + 7f + 0.6f;
        // Declared ahead of the points because the door point's callback captures the variable,
        // while the component can only be added once the man exists. The callback reads it when it
        // runs, and does nothing if it is still null.
        DoorVisit? visit = null;
        var points = new[]
        {
            Townsfolk.Point(pathObj.Transform, "By the van", new Vector3(shop.X0 - 6f, Kerb, kerbEdge)),
            Townsfolk.Point(pathObj.Transform, "Pavement", new Vector3(door.X, Kerb, kerbEdge + 1.5f)),
            // He opens the door and gives it a moment to slide aside before he walks in.
            Townsfolk.Point(pathObj.Transform, "Shop door", door + new Vector3(0f, 0f, -1f), 0f, n =>
            {
                n.arrivalFacing = ArrivalFacing.NodeForward;
                n.waitSeconds = 1f;
                n.faceNextWhileWaiting = false;
                n.onReached.AddPersistent(() => visit?.OpenDoor());
            }),
            Townsfolk.Point(pathObj.Transform, "Counter", DeliveryCounterSpot, 0f, n =>
            {
                // Yaw 0 faces +z, over the counter to the shopkeeper, who is turned the other way.
                n.arrivalFacing = ArrivalFacing.NodeForward;
                n.animatorActions = [AnimatorAction.Trigger("Give", 0.9f)];
            }),
        };
        var path = pathObj.AddComponent<WaypointPathNPC>(w => w.points = points.Select(p => (Transform?)p).ToList());
        var man = Townsfolk.Character("Delivery man", "chr_postman", root, points[0].Position, 90f, walks: true);
        // Fills the variable captured above; storing the component in a new local instead would
        // leave the door closed to him.
        visit = man.AddComponent<DoorVisit>(v => v.doorName = ShopFronts.ApplianceDoor);
        man.AddComponent<NPCPatrol>(p =>
        {
            p.path = path;
            // One delivery only, and in the listed order: he is created at the first point, and
            // startFromClosest is off so that he does not join the route further along.
            p.mode = NPCPatrol.Mode.Once;
            p.startFromClosest = false;
            p.disableAgentOnFinish = true;
        });
    }

    /// <summary>The café guest's chair on the plaza: the north chair of the middle table, facing the square.</summary>
    public static (Vector3 at, float yaw) CafeGuestChair => PlazaCafe.Chair(CityPlan.ZoneB.Lot(BlockUse.Plaza), 1, south: false, Kerb);

    /// <summary>
    /// The walk is an eight-sided figure, so its legs cut inside this radius: midway between two
    /// points she is about 10.6 from the fountain's centre. Obstacles have to be checked against
    /// both numbers.
    /// </summary>
    public const float CafeWalkRadius = 11.5f;

    private static void CafeGuest(Transform root)
    {
        var lot = CityPlan.ZoneB.Lot(BlockUse.Plaza);
        var (chair, yaw) = CafeGuestChair;
        var seat = new SceneObject("Cafe guest's seat", root);
        seat.Transform.SetPositionAndRotation(chair, Quat.AngleAxis(yaw, Vector3.UnitY));
        // Once up, round the fountain between its benches and its trees, until the zone goes.
        var fountain = PlaceLayout.Fountain(lot, Kerb);
        var pathObj = new SceneObject("Cafe guest's walk", root);
        var points = new List<Transform?>();
        for (int k = 0; k < 8; k++)
        {
            // Steps of 45 degrees: point 0 lies towards +x, point 2 towards +z, and point 7 joins
            // up with 0 again through the Loop mode.
            float a = k * MathF.PI / 4f;
            points.Add(Townsfolk.Point(pathObj.Transform, "Round the fountain " + k, fountain + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * CafeWalkRadius));
        }
        var path = pathObj.AddComponent<WaypointPathNPC>(w => w.points = points);
        var guest = Townsfolk.Character("Cafe guest", "chr_cafe_guest", root, chair, yaw, walks: true);
        var patrol = guest.AddComponent<NPCPatrol>(p =>
        {
            p.path = path;
            p.mode = NPCPatrol.Mode.Loop;
            // She stays in her chair until somebody uses her; the patrol then begins at the
            // nearest point, so the first leg does not cross the square.
            p.playOnStart = false;
            p.startFromClosest = true;
        });
        var sit = guest.AddComponent<NPCSitPatrolController>(s =>
        {
            s.seatAnchor = seat.Transform;
            s.patrol = patrol;
            // Unlike the old man, she does not go back to her seat.
            s.returnToSeatOnPatrolComplete = false;
            // The table is in front of her.
            s.slideForwardOnStandUp = false;
        });
        Townsfolk.Usable(guest, 1.3f).onUse.AddPersistent(sit.Interact);
    }

    private static void Guard(ZoneBuilder zone, Transform root)
    {
        // The depot: the first depot block's lot, the hall in its west part, the yard east of it.
        var block = CityPlan.ZoneB.Blocks.First(b => b.Use == BlockUse.Depot).Area;
        var lot = block.Inset(CityPlan.SidewalkWidth);
        // Corners are given as low x, low z, high x, high z, which makes the hall 36 wide. The
        // ground and the guard's points are all measured from this rectangle.
        var hall = new Area(lot.X0 + 4f, lot.Z0 + 6f, lot.X0 + 40f, lot.Z1 - 4f);
        var walk = zone.Walkable;
        // The strip between the hall and the sidewalk, and the yard east of the hall (clear of the parked row).
        walk.AddRect(lot.X0 + Clearance, hall.Z1 + Clearance, lot.X1 - Clearance, Walkways.InnerEdge(block.Z1, -1), Kerb);
        // The yard ends at hall.Z1 + Clearance, exactly where the strip before it begins, so the
        // two rectangles share an edge and he can pass between them.
        walk.AddRect(hall.X1 + Clearance, lot.Z0 + 9f, lot.X1 - Clearance, hall.Z1 + Clearance, Kerb);

        var pathObj = new SceneObject("Guard's round", root);
        // Halfway between the hall's east wall and the east side of the lot.
        float gateX = (hall.X1 + lot.X1) / 2f;
        // The round goes from the gate down the yard's east side and then to the hall's north
        // front. The south-east point is only 1 inside the yard's edge at lot.Z0 + 9, so moving
        // either needs a look at the other.
        var points = new[]
        {
            Townsfolk.Point(pathObj.Transform, "Gate", new Vector3(gateX, Kerb, lot.Z1 - 1f), 0f, n =>
            {
                n.arrivalFacing = ArrivalFacing.NodeForward;
                n.waitSeconds = 3f;
                // He watches the street while he waits, rather than turning to his next point at once.
                n.faceNextWhileWaiting = false;
            }),
            Townsfolk.Point(pathObj.Transform, "Yard NE", new Vector3(lot.X1 - 2f, Kerb, hall.Z1 - 2f)),
            Townsfolk.Point(pathObj.Transform, "Yard SE", new Vector3(lot.X1 - 2f, Kerb, lot.Z0 + 10f)),
            Townsfolk.Point(pathObj.Transform, "Office door", new Vector3(hall.Center.X, Kerb, hall.Z1 + 1.2f), 180f, n =>
            {
                // Yaw 180 turns him to the hall, whose north wall is 1.2 away.
                n.arrivalFacing = ArrivalFacing.NodeForward;
                // "Talk" leads to the talking loop; the wait names that state, so it ends.
                n.animatorActions = [new AnimatorAction { type = AnimatorAction.Type.SetTrigger, name = "Talk", waitNormalizedTime = -1f, extraWaitRange = new Vector2(2f, 3f) }];
            }),
        };
        var path = pathObj.AddComponent<WaypointPathNPC>(w => w.points = points.Select(p => (Transform?)p).ToList());
        var guard = Townsfolk.Character("Guard", "chr_guard", root, points[0].Position, 0f, walks: true);
        guard.AddComponent<NPCPatrol>(p =>
        {
            p.path = path;
            p.mode = NPCPatrol.Mode.Loop;
        });
    }

    /// <summary>The bus shelter, on the avenue's north verge at the farm's houses.</summary>
    public static readonly Vector3 BusShelter = new(433f, 0f, CityPlan.AvenueZ + 9.5f);

    private static void BusLady(ZoneBuilder zone, Transform root)
    {
        // The shelter's parts and the lady are placed from this one point, so moving BusShelter
        // moves them together.
        var stop = BusShelter;
        var p = zone.Palette;
        Streets.Bench(zone.Geometry, p, stop, Face.South);
        // The roof spans z from -0.4 to 1.2 about the stop, so it covers the bench and reaches
        // past the back panel at 0.9.
        zone.Geometry.Box(stop + new Vector3(0f, 2.5f, 0.4f), new Vector3(3.2f, 0.1f, 1.6f), p.Metal);
        zone.Geometry.Box(stop + new Vector3(0f, 1.25f, 0.9f), new Vector3(3.2f, 2.5f, 0.06f), p.Glass);
        zone.Geometry.Block(stop + new Vector3(1.9f, 0f, 0f), new Vector3(0.08f, 2.6f, 0.08f), p.Metal);
        // Has the centre, width and height of the glass panel and is slightly thicker, 0.1 against
        // 0.06; keep the two in step.
        zone.Geometry.Solid("bus shelter", stop + new Vector3(0f, 1.25f, 0.9f), new Vector3(3.2f, 2.5f, 0.1f));
        var lady = Townsfolk.Character("Bus lady", "chr_bus_lady", root, stop, 180f, walks: false);
        // She is seated from the start, so only the idle state is set and, unlike the shopkeeper,
        // no trigger to enter it. Yaw 180 faces her to the avenue, which lies on the -z side of
        // the stop.
        lady.AddComponent<NPCStationary>(s => s.idleState = "Sit_Loop");
    }
}
