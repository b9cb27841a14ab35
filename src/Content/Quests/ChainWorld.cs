/*
 * Sets up the chain side quests of the game scene from two data tables, quest presets and event
 * routes. ChainWorld.Build first places givers, goods and trigger volumes and records them by name
 * in Built. It then makes one inactive ChainQuest per preset, wires the world's uses and triggers
 * into the quests, and turns the routes into actions on the named objects. After that the router,
 * the quests and the sequence manager are switched on, in that order. ChainKeyLinker ties keys to
 * their quests, also when a zone loads later, and Flicker moves the grill's flames.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.People;
using Roamtown.Content.Props;
using Roamtown.Content.World;
using Roamtown.Game.Achievements;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Game.Quests;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Quests;

/// <summary>
/// The side quests in the game scene: one chain quest per preset, the router whose events the route table turns
/// into changes of the city, the sequence of bbq, assembly and race entry, and their people, goods and places.
/// </summary>
public static class ChainWorld
{
    public const string RoutesTable = "router_map";

    /// <summary>
    /// What Build hands back. The dictionaries compare ordinally, so names in the presets and the
    /// route table must match these keys in case too.
    /// </summary>
    public sealed class Built
    {
        public QuestEventRouter Router = null!;
        public QuestSequenceManager Sequence = null!;
        public QuestMarker Marker = null!;
        public readonly Dictionary<string, ChainQuest> Quests = new(StringComparer.Ordinal);
        /// <summary>
        /// The names a route may use as its argument. An object must be entered here before Routes
        /// runs, because the name is looked up once, while the action is built.
        /// </summary>
        public readonly Dictionary<string, SceneObject> Targets = new(StringComparer.Ordinal);
        /// <summary>
        /// Keyed by giver id; the main story's givers go in before any side quest asks for one.
        /// </summary>
        public readonly Dictionary<string, CharacterQuest> Givers = new(StringComparer.Ordinal);
        /// <summary>
        /// Set only when Bbq finds both of its items in the props table.
        /// </summary>
        public SceneObject Fire = null!;
    }

    /// <summary>
    /// Shape of the route settings: a key and the actions it sets off. The entries are nullable
    /// because they come from data, and Routes checks them.
    /// </summary>
    public sealed class RouteTable
    {
        public sealed class Route
        {
            public string key = "";
            /// <summary>
            /// Each string is verb:argument, with a third part for some verbs, as in "task:main:2".
            /// </summary>
            public List<string?> @do = new();
        }

        public List<Route?> routes = new();
    }

    private static readonly TaggedLog s_log = Log.Tagged("Quests");

    /// <summary>The quests that wait for one another, in order, and the event that hides a waiting one.</summary>
    public static readonly string[] Sequence = ["bbq", "assembly", "race_entry"];

    private static float Y => CityPlan.KerbHeight;

    public static Vector3 BobStand => NeighbourHouse.Grill + new Vector3(1.4f, 0f, 0.5f);
    public static Vector3 ShedBench => NeighbourHouse.ShedDoor + new Vector3(-0.55f, 0f, 0.8f);
    /// <summary>
    /// Used both as the height of the shed bench and as the lift of the coal sack, so the sack
    /// stays on the top when this changes.
    /// </summary>
    public const float BenchHeight = 0.8f;
    public static Vector3 SausageSpot => QuestPlaces.GroceryOrders + new Vector3(0.3f, ShopStock.TABLE_HEIGHT, 0f);
    /// <summary>
    /// Its Z offset is -1.5 against the yard's +2.5, and the yard's volume reaches 1 either way in
    /// Z, so the mechanic stands outside it.
    /// </summary>
    public static Vector3 MechanicStand => ZoneAScene.Workshop.PointOn(Face.South, ZoneAScene.Workshop.Width * 0.35f + 4f, Y) + new Vector3(0f, 0f, -1.5f);
    /// <summary>
    /// Centre of a volume 3 high: the lift of 1.5 puts its lower side at Y.
    /// </summary>
    public static Vector3 WorkshopYard => ZoneAScene.Workshop.PointOn(Face.South, ZoneAScene.Workshop.Width * 0.35f, Y) + new Vector3(0f, 1.5f, 2.5f);
    /// <summary>
    /// Centre of a box of 1.5 by 3 by 7, so the line covers X 87.25 to 88.75, heights 0 to 3 and Z
    /// -97 to -90.
    /// </summary>
    public static readonly Vector3 RaceStartLine = new(88f, 1.5f, -93.5f);
    public static Vector3 OrganiserStand => new(92f, Y, CityPlan.AvenueZ + 8.6f);
    /// <summary>
    /// "is var" matches whatever ParkLot returns; it serves to name the lot inside a single
    /// expression.
    /// </summary>
    public static Vector3 PicnicTable => ZonePeople.ParkLot(CityPlan.ZoneA) is var park ? new Vector3(park.X1 - 6f, Y, park.Z1 - 4f) : default;
    public static Vector3 GymDesk => new(ZoneAScene.ApplianceShop.X1 + 5f, Y, ZoneAScene.ApplianceShop.Z0 - 2f);

    /// <summary>
    /// Pass the built main story as "line" to have its givers reused; with null, new people are
    /// made for the side quests.
    /// </summary>
    public static Built Build(GameController gc, QuestHud hud, SceneObject player, Transform parent, QuestWorld.Built? line = null)
    {
        var b = new Built();
        // Only a CharacterQuest can be shared. Another kind of giver is passed over, and Giver
        // then makes a new person for that id.
        if (line is not null)
            foreach (var (id, g) in line.Givers)
                if (g is CharacterQuest cq) b.Givers[id] = cq;
        var root = new SceneObject("Chain quests", parent).Transform;
        var presets = ChainPresetTable.Load();
        // Kept inactive until Routes has filled the map, so the router does not wake with an empty
        // one.
        var routerObj = new SceneObject("QuestEventRouter", root, active: false);
        b.Router = routerObj.AddComponent<QuestEventRouter>();
        var money = routerObj.AddComponent<MoneyServiceProxy>();
        routerObj.Name = "QuestEventRouter";
        var moneyObj = new SceneObject("QuestMoney", root);
        var questMoney = moneyObj.AddComponent<MoneyServiceProxy>();
        _ = money;

        b.Marker = new SceneObject("Chain marker", root).AddComponent<QuestMarker>();
        // The visual is a child that starts hidden, while the object carrying QuestMarker stays
        // active.
        var visual = new SceneObject("marker", b.Marker.Transform, active: false);
        visual.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = QuestMeshes.Marker();
            r.SharedMaterial = QuestWorld.MarkerMaterial;
        });
        visual.AddComponent<LookOnPlayer>();
        b.Marker.visual = visual;

        var zoneA = Group(root, "ZoneA");
        var zoneB = Group(root, "ZoneB");
        var geometry = new GeometryBatch(new SceneObject("chain quest places", zoneA.Transform).Transform);
        var palette = new Palette();
        Bbq(b, zoneA, player, geometry, palette);
        Assembly(b, zoneA, player);
        RaceEntry(b, zoneB, player);
        LostCard(b, zoneA, geometry, palette);
        // Bbq and LostCard add their tables to this batch, so the flush has to follow both.
        geometry.Flush("chain quest places");

        foreach (var preset in presets)
        {
            // Created inactive so that preset and router are in place before the quest wakes.
            // Quests named in Sequence leave their start state to the sequence manager.
            var q = new SceneObject("ChainQuest " + preset.questId, root, active: false).AddComponent<ChainQuest>(c =>
            {
                c.preset = preset;
                c.router = b.Router;
                c.manageStartStateExternally = Sequence.Contains(preset.questId);
            });
            q.onRefundMoney.AddPersistent(questMoney.Refund);
            b.Quests[preset.questId] = q;
        }
        // Wire must run before Routes: it adds the QuestGatedPickup to the coal sack, and a route
        // such as "unlock:coal_sack" looks for that component while it is being built. In the
        // other order the action would be logged and dropped.
        Wire(b, hud);
        Routes(b, hud);
        // The router goes first, so an event raised by a waking quest meets an active router with
        // a full map.
        routerObj.SetActive(true);
        foreach (var q in b.Quests.Values) q.SceneObject.SetActive(true);
        var seq = new SceneObject("QuestSequenceManager", root, active: false);
        b.Sequence = seq.AddComponent<QuestSequenceManager>(s =>
        {
            s.router = b.Router;
            // A quest without a preset loses its slot and the others keep their order. The hide
            // event is built from the id, as in "Hide_assembly", and must match a key of the route
            // table to have an effect there.
            s.order = [.. Sequence.Where(b.Quests.ContainsKey).Select(id => new QuestSequenceManager.Slot { quest = b.Quests[id], hideEvent = "Hide_" + id })];
        });
        seq.SetActive(true);
        seq.AddComponent<ChainKeyLinker>(l => l.quests = [.. b.Quests.Values]);
        return b;
    }

    /// <summary>
    /// Makes an outer object bound to a zone and returns its child for the content. ZoneBoundGroup
    /// sits on the outer one, so switching the content off does not switch off the component that
    /// holds it.
    /// </summary>
    private static SceneObject Group(Transform root, string zone)
    {
        var g = new SceneObject("In " + zone, root);
        var content = new SceneObject("content", g.Transform);
        g.AddComponent<ZoneBoundGroup>(z =>
        {
            z.zone = zone;
            z.content = content;
        });
        return content;
    }

    /// <summary>
    /// Finds or makes the giver and enters him in Targets either way, so routes can name him. For a
    /// known giver the name, model, place and yaw passed here are ignored: he stays where the main
    /// story put him.
    /// </summary>
    private static CharacterQuest Giver(Built b, string id, string name, string asset, string fallback, Transform parent, Vector3 at, float yaw, SceneObject player)
    {
        // One person in the city: a giver of the main story also gives his side quest.
        if (b.Givers.TryGetValue(id, out var known))
        {
            b.Targets[id] = known.SceneObject;
            return known;
        }
        // The fallback model stands in when the asset key is not valid.
        var giver = QuestWorld.MakeGiver(name, Assets.IsValidKey(asset) ? asset : fallback, parent, at, yaw, player);
        b.Givers[id] = giver;
        b.Targets[id] = giver.SceneObject;
        return giver;
    }

    /// <summary>
    /// First catalog row with exactly this item id, or null when there is none; callers must handle
    /// the null.
    /// </summary>
    private static PropData? Item(string itemId) => PropCatalog.Current.All.FirstOrDefault(d => string.Equals(d.ItemId, itemId, StringComparison.Ordinal));

    private static void Bbq(Built b, SceneObject zone, SceneObject player, GeometryBatch g, Palette p)
    {
        var t = zone.Transform;
        Giver(b, "bob", "Bob", "chr_bob", "chr_shopkeeper", t, BobStand, 270f, player);
        var coal = Item("coal_bag");
        var sausages = Item("sausage_pack");
        // Leaving here keeps "coal_sack" out of Targets, which is how Wire knows to skip the whole
        // barbecue. Bob has already been made and stays.
        if (coal is null || sausages is null)
        {
            s_log.Error("bbq: the props table has no coal_bag or sausage_pack row; the barbecue is left out");
            return;
        }
        // The coal on the shed's bench: it asks for help until Bob has asked for it.
        QuestWorld.Table(g, p, "shed bench", ShedBench, new Vector3(0.7f, BenchHeight, 0.5f));
        var sack = PropPoints.Node("coal_sack", "coal_bag", ShedBench + new Vector3(0f, BenchHeight, 0f), 180f, t);
        b.Targets["coal_sack"] = sack;
        // Has no body of its own: the sack's gate calls Take on it, so the coal is handed over
        // only through the gate.
        var take = new SceneObject("coal take point", t, active: false).AddComponent<PropUnitTake>(p => p.propData = coal);
        b.Targets["coal_take"] = take.SceneObject;

        // The grill: a put point around Bob's grill (its box takes the use ray before the grill's own).
        var place = new SceneObject("grill_place", t, active: false) { Tag = GameTags.Interactive };
        place.Transform.Position = NeighbourHouse.Grill + new Vector3(0f, 1.0f, 0f);
        PropModels.Build(place, "coal_bag");
        // The object sits 1.0 above the grill's point and the centre is 0.3 lower, so a box 1.4
        // high runs from 0 to 1.4 above that point and encloses the grill.
        place.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.9f, 1.4f, 0.9f);
            c.Center = new Vector3(0f, -0.3f, 0f);
        });
        place.AddComponent<PropUnitPut>(p => p.propData = coal);
        b.Targets["grill_place"] = place;

        b.Fire = Fire(t, NeighbourHouse.Grill + new Vector3(0f, 1.0f, 0f));
        b.Targets["grill_fire"] = b.Fire;
        var onGrill = PropPoints.Node("grill sausages", "sausage_pack", NeighbourHouse.Grill + new Vector3(0.12f, 1.02f, 0.05f), 20f, t);
        onGrill.SetActive(false);
        // This pack is only for show. Without collider and Interactive tag it cannot catch the use
        // ray meant for the grill.
        var col = onGrill.GetComponent<BoxCollider>();
        if (col is not null) SceneObject.Destroy(col);
        onGrill.Tag = Tags.Untagged;
        b.Targets["grill_sausages"] = onGrill;

        // The sausages wait on the grocery's orders table (the game scene's: it outlasts the zone).
        var shop = PropPoints.Node("sausages_shop", "sausage_pack", SausageSpot, 180f, null);
        shop.AddComponent<PropUnitTake>(p => p.propData = sausages);
        b.Targets["sausages_shop"] = shop;
    }

    /// <summary>
    /// Enters the yard in Targets without any condition, so Wire may index it directly.
    /// </summary>
    private static void Assembly(Built b, SceneObject zone, SceneObject player)
    {
        var t = zone.Transform;
        Giver(b, "mechanic", "Mechanic", "chr_mechanic", "chr_guard", t, MechanicStand, 180f, player);
        var yard = new SceneObject("workshop_yard", t);
        yard.Transform.Position = WorkshopYard;
        yard.Layer = GameLayers.Volumes;
        yard.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(4.5f, 3f, 2f);
            c.IsTrigger = true;
        });
        // Answers to the PlayerFps tag, unlike the race line, which waits for Player.
        yard.AddComponent<UniversalTrigger>(u => u.colliderTag = GameTags.PlayerFps);
        b.Targets["workshop_yard"] = yard;
    }

    private static void RaceEntry(Built b, SceneObject zone, SceneObject player)
    {
        var t = zone.Transform;
        Giver(b, "organiser", "Race organiser", "chr_organiser", "chr_flagman", t, OrganiserStand, 180f, player);
        // Across the eastbound half of the avenue where race 1 starts: the player's car crossing it.
        var line = new SceneObject("race_start_line", t);
        line.Transform.Position = RaceStartLine;
        line.Layer = GameLayers.Volumes;
        line.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.5f, 3f, 7f);
            c.IsTrigger = true;
        });
        line.AddComponent<UniversalTrigger>(u => u.colliderTag = GameTags.Player);
        b.Targets["race_start_line"] = line;
    }

    private static void LostCard(Built b, SceneObject zone, GeometryBatch g, Palette p)
    {
        var t = zone.Transform;
        var card = Item("GymCard");
        // Without the card's row neither table nor sign is built, and the missing "gym_card"
        // target makes Wire skip the quest.
        if (card is null) return;
        QuestWorld.Table(g, p, "picnic table", PicnicTable, new Vector3(1.6f, 0.75f, 0.8f));
        var lost = PropPoints.Node("gym_card", "GymCard", PicnicTable + new Vector3(0.3f, 0.75f, 0f), 30f, t);
        lost.AddComponent<PropUnitTake>(p => p.propData = card);
        b.Targets["gym_card"] = lost;
        // The gym's desk: a counter with a sign, the card's place on it.
        QuestWorld.Table(g, p, "gym desk", GymDesk, new Vector3(1.4f, 1.0f, 0.6f));
        var sign = new SceneObject("gym sign", t);
        sign.Transform.SetPositionAndRotation(GymDesk + new Vector3(0f, 1.9f, 0.25f), Quat.AngleAxis(180f, Vector3.UnitY));
        WorldWords.Add(sign, "Gym", "Спортзал", 0.35f, new Color(0.1f, 0.3f, 0.7f));
        var reception = PropPoints.Node("gym_reception", "GymCard", GymDesk + new Vector3(0f, 1.0f, 0f), 0f, t);
        reception.AddComponent<PropUnitPut>(p => p.propData = card);
        b.Targets["gym_reception"] = reception;
        var back = PropPoints.Node("gym_card_back", "GymCard", GymDesk + new Vector3(-0.4f, 1.0f, 0f), 0f, t);
        // As with the sausages on the grill, a copy to look at, which must not take uses from the
        // reception beside it.
        var c = back.GetComponent<BoxCollider>();
        if (c is not null) SceneObject.Destroy(c);
        back.Tag = Tags.Untagged;
        b.Targets["gym_card_back"] = back;
    }

    /// <summary>The world's events into the quests: uses, take and put points, trigger volumes.</summary>
    private static void Wire(Built b, QuestHud hud)
    {
        // A function, not a value: the controller is looked up at the moment of use and may be
        // missing then.
        var gc = () => GameController.Instance.OrNull();
        // Needs both the preset and the goods; the sack stands for all of Bbq's targets, since
        // they are entered together after the item check.
        if (b.Quests.TryGetValue("bbq", out var bbq) && b.Targets.ContainsKey("coal_sack"))
        {
            var sack = b.Targets["coal_sack"];
            // The coal goes from use to gate.Interact, then through onTaken to take.Take. The
            // unlock and lock routes work on this gate.
            var gate = sack.AddComponent<QuestGatedPickup>(g =>
            {
                g.quest = bbq;
                g.gateId = "gate_bbq_coal";
                g.itemId = "coal_bag";
                g.useRouterUnlock = true;
            });
            var take = b.Targets["coal_take"].GetComponent<PropUnitTake>()!;
            take.SetChainQuest(bbq);
            gate.onTaken.AddPersistent(take.Take);
            sack.AddComponent<InteractiveObject>().onUse.AddPersistent(gate.Interact);
            var place = b.Targets["grill_place"];
            var put = place.GetComponent<PropUnitPut>()!;
            put.chainQuest = bbq;
            place.AddComponent<InteractiveObject>().onUse.AddPersistent(put.Put);
            var shop = b.Targets["sausages_shop"];
            var buy = shop.GetComponent<PropUnitTake>()!;
            buy.SetChainQuest(bbq);
            shop.AddComponent<InteractiveObject>().onUse.AddPersistent(buy.Take);
            // Bob takes the sausages when they are carried; otherwise he talks.
            Talk(b, "bob", () =>
            {
                var hands = gc()?.hands.OrNull();
                // The step is checked before the hands are emptied, so a pack carried at the wrong
                // moment is kept and Bob simply talks. With no controller or empty hands the
                // comparison fails and he talks as well.
                if (hands?.PropInHands?.propData?.ItemId == "sausage_pack" && bbq.IsCurrentStep(StepType.Deliver, "sausage_pack", ""))
                {
                    hands.SetProp(null);
                    bbq.TryDeliver("bob", "sausage_pack");
                }
                else bbq.PlayerTalksTo("bob");
            });
        }
        if (b.Quests.TryGetValue("assembly", out var assembly))
        {
            Talk(b, "mechanic", () => assembly.PlayerTalksTo("mechanic"));
            // The quest is told the name of the volume, the same one used in Targets; a rename has
            // to cover both.
            b.Targets["workshop_yard"].GetComponent<UniversalTrigger>()!.onTriggerEnter.AddPersistent(() => assembly.OnEnterTrigger("workshop_yard"));
        }
        if (b.Quests.TryGetValue("race_entry", out var race))
        {
            Talk(b, "organiser", () => race.PlayerTalksTo("organiser"));
            b.Targets["race_start_line"].GetComponent<UniversalTrigger>()!.onTriggerEnter.AddPersistent(() => race.OnEnterTrigger("race_start_line"));
        }
        if (b.Quests.TryGetValue("lost_card", out var lost) && b.Targets.ContainsKey("gym_card"))
        {
            var card = b.Targets["gym_card"];
            var take = card.GetComponent<PropUnitTake>()!;
            take.SetChainQuest(lost);
            card.AddComponent<InteractiveObject>().onUse.AddPersistent(take.Take);
            var reception = b.Targets["gym_reception"];
            var put = reception.GetComponent<PropUnitPut>()!;
            put.chainQuest = lost;
            reception.AddComponent<InteractiveObject>().onUse.AddPersistent(put.Put);
        }
        _ = hud;
    }

    /// <summary>
    /// Adds a talk action to a giver's use; a giver who is not known is passed over.
    /// </summary>
    private static void Talk(Built b, string giver, Action onUse)
    {
        if (!b.Givers.TryGetValue(giver, out var g)) return;
        // An existing interactive part is reused, even an inactive one, so a giver shared with the
        // main story keeps his other listeners. Otherwise one is made.
        var use = g.GetComponentInChildren<InteractiveObject>(includeInactive: true) ?? Townsfolk.Usable(g.SceneObject, 1.6f);
        use.onUse.AddPersistent(onUse);
    }

    /// <summary>The route table: each key's actions; a key whose actions all name nothing is left out, loudly.</summary>
    private static void Routes(Built b, QuestHud hud)
    {
        var table = Assets.LoadSettings<RouteTable>(RoutesTable);
        // With no table there are no routes, and the quests are still built.
        foreach (var route in table?.routes ?? [])
        {
            if (route is null || string.IsNullOrEmpty(route.key)) continue;
            var actions = new List<Action>();
            foreach (var a in route.@do ?? [])
            {
                var act = a is null ? null : Action(b, hud, a);
                // One bad action does not spoil the key: of three actions with one unknown, the
                // other two are kept and run in table order.
                if (act is null) s_log.Error("router_map: \"" + route.key + "\" → \"" + a + "\" has no target in the city; that action is left out");
                else actions.Add(act);
            }
            // Also reached when the list of actions is missing or empty.
            if (actions.Count == 0)
            {
                s_log.Error("router_map: \"" + route.key + "\" has no target; the key is left out");
                continue;
            }
            var evt = new SceneEvent();
            foreach (var act in actions) evt.AddPersistent(act);
            b.Router.map.Add(new QuestEventRouter.Entry { key = route.key, evt = evt });
        }
    }

    /// <summary>
    /// Turns one route string into an action, or null if the verb is unknown, a part is missing or
    /// the target does not fit. "task:main:2" splits into the verb "task", the argument "main" and
    /// row 2. Targets are resolved now; the returned action runs when the router raises its key.
    /// </summary>
    private static Action? Action(Built b, QuestHud hud, string route)
    {
        var p = route.Split(':');
        string verb = p[0], arg = p.Length > 1 ? p[1] : "";
        SceneObject? target = b.Targets.GetValueOrDefault(arg);
        switch (verb)
        {
            case "show" when target is not null: return () => target.SetActive(true);
            case "hide" when target is not null: return () => target.SetActive(false);
            // Tested before the "key_" case below, so a named target with a gate wins over keys of
            // the same name.
            case "unlock" when target?.GetComponent<QuestGatedPickup>() is { } g: return g.Unlock;
            case "lock" when target?.GetComponent<QuestGatedPickup>() is { } g: return g.Lock;
            // Keys are searched for when the event fires, not here, since they can arrive with a
            // zone. The whole argument, prefix included, is the item id.
            case "unlock" when arg.StartsWith("key_", StringComparison.Ordinal): return () => ForKeys(arg, k => k.Unlock());
            case "place" when target?.GetComponent<PropUnitPut>() is { } put: return () =>
            {
                put.SceneObject.SetActive(true);
                put.Highlight(true);
            };
            // Only ends the highlight; the object stays visible until a hide route names it.
            case "retire" when target?.GetComponent<PropUnitPut>() is { } put: return () => put.Highlight(false);
            case "point" when arg == "none": return b.Marker.Clear;
            case "point" when target is not null: return () => b.Marker.PointAt(target);
            case "react" when b.Givers.TryGetValue(arg, out var giver) && p.Length > 2 && int.TryParse(p[2], out int n): return () => giver.SetAnimation(n);
            // "or" belongs to the pattern on arg, so the length and number checks hold for both
            // "main" and "side".
            case "task" when p.Length > 2 && int.TryParse(p[2], out int row) && arg is "main" or "side":
                return () => (arg == "main" ? (TasksList)hud.Primary : hud.Secondary).TaskCompleted(row);
            case "car" when int.TryParse(arg, out int carId) && p.Length > 2 && p[2] is "on" or "off":
                bool on = p[2] == "on";
                return () =>
                {
                    // Searched at each event, inactive bindings included; a binding created
                    // afterwards is not reached by it.
                    foreach (var binding in SceneObject.FindObjectsOfType<CarSceneBinding>(includeInactive: true))
                        if (binding.carId == carId) binding.SetQuestActive(on);
                };
            case "cook" when target is not null: return Cook(target);
            default: return null;
        }
    }

    /// <summary>The cutlets sizzle on the lit grill, then "cutlets" and the cook's badge are earned.</summary>
    private static Action Cook(SceneObject at)
    {
        // The source is added while the routes are built and stays silent until the action plays
        // the sizzle.
        var src = at.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.spatialBlend = 1f;
            a.maxDistance = 25f;
        });
        var sizzle = World.SoundClips.Get("cutlets_sizzle");
        return () =>
        {
            src.PlayOneShot(sizzle);
            AchievementsManager.Unlock("cutlets");
            LocalBadges.Get(AchieveType.Cook).GetAchieve(0.5f);
        };
    }

    /// <summary>
    /// Runs the action on every key present with this item id, hidden ones included; none found
    /// means nothing happens.
    /// </summary>
    private static void ForKeys(string itemId, Action<UnifiedKeyInteractable> act)
    {
        foreach (var k in SceneObject.FindObjectsOfType<UnifiedKeyInteractable>(includeInactive: true))
            if (k.itemId == itemId) act(k);
    }

    private static readonly Material s_flame = Palette.Emissive("Grill flame", new Color(1f, 0.55f, 0.1f), new Color(1f, 0.45f, 0.05f));

    /// <summary>Flames over the grill's coals and their crackle; hidden until the grill is lit.</summary>
    private static SceneObject Fire(Transform parent, Vector3 at)
    {
        var o = new SceneObject("grill_fire", parent, active: false);
        o.Transform.Position = at;
        var mb = new MeshBuilder();
        // Each tuple is x, z, height and tint. Shorter flames have a higher tint and so are
        // yellower: 0.2 gives green 0.54, 0.8 gives 0.81. The lift of h / 2 puts the base of a
        // centred cone at zero, so Flicker stretches the flames upward from the coals.
        foreach (var (x, z, h, c) in new[] { (0f, 0f, 0.55f, 0.2f), (0.14f, 0.06f, 0.38f, 0.5f), (-0.13f, 0.08f, 0.42f, 0.35f), (0.03f, -0.14f, 0.35f, 0.6f), (-0.08f, -0.08f, 0.3f, 0.8f) })
            mb.Add(Mesh.Cone(0.11f, h, 8), Matrix4x4.CreateTranslation(x, h / 2f, z), new Color(1f, 0.45f + 0.45f * c, 0.1f + 0.2f * c));
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mb.ToMesh("Grill flames");
            r.SharedMaterial = s_flame;
        });
        o.AddComponent<Flicker>();
        o.AddComponent<AudioSource>(a =>
        {
            a.clip = World.SoundClips.Get("grill_crackle");
            a.loop = true;
            // The object starts inactive, so the crackle waits until the fire is shown.
            a.playOnAwake = true;
            a.spatialBlend = 1f;
            a.maxDistance = 20f;
            a.volume = 0.6f;
        });
        return o;
    }
}

/// <summary>Flames that never stand still: a small scale flicker, nothing allocated.</summary>
public sealed class Flicker : Behaviour
{
    protected override void Update()
    {
        float t = Time.GameTime;
        // The two waves add up to at most 0.19, keeping the height between 0.81 and 1.19. Their
        // speeds share no factor, so the pattern repeats only about every 6.3 of game time.
        float s = 1f + 0.12f * MathF.Sin(t * 17f) + 0.07f * MathF.Sin(t * 29f + 1.3f);
        Transform.LocalScale = new Vector3(1f, s, 1f);
    }
}

/// <summary>
/// Gives the city's quest keys their chain quest: a key whose item id is a pickup step of a quest hears from it.
/// Keys of streamed zones are linked when their zone loads.
/// </summary>
public sealed class ChainKeyLinker : Behaviour
{
    /// <summary>
    /// Order matters: a key wanted by two quests goes to the first.
    /// </summary>
    public ChainQuest[] quests = [];

    /// <summary>
    /// The event is static, so OnDisable must remove the handler or the event would go on calling a
    /// disabled linker.
    /// </summary>
    protected override void OnEnable() => Game.World.ZoneStreamManager.OnZoneLoaded += Linked;

    protected override void OnDisable() => Game.World.ZoneStreamManager.OnZoneLoaded -= Linked;

    /// <summary>
    /// Covers the keys already present; the zone event covers those that come later.
    /// </summary>
    protected override void Start() => Link();

    private void Linked(string _) => Link();

    public void Link()
    {
        foreach (var key in SceneObject.FindObjectsOfType<UnifiedKeyInteractable>(includeInactive: true))
        {
            // Makes Link repeatable: a key that has a quest keeps it, whoever set it.
            if (key.quest is not null) continue;
            foreach (var q in quests)
            {
                // Comparing with true also skips a quest whose preset or steps are null.
                if (q.preset?.steps?.Any(s => s.type == StepType.Pickup && s.itemId == key.itemId) != true) continue;
                key.quest = q;
                break;
            }
        }
    }
}
