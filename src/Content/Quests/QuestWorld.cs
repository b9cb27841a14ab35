using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Hud;
using Roamtown.Content.People;
using Roamtown.Content.Props;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Game.Quests;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Quests;

/// <summary>
/// The main story in the game scene: the quest manager, one stage per row of the quest line, the givers, the quest
/// goods and places, the "before" and "after" objects and the marker. Wiring follows the stage events: a put
/// moves the line on (it shows at the next start), a finished quest checks its primary task.
/// </summary>
public static class QuestWorld
{
    public sealed class Built
    {
        public QuestManager Manager = null!;
        public QuestMarker Marker = null!;
        public QuestEntrances.Built Entrances = null!;
        public readonly Dictionary<string, CharacterQuestBase> Givers = new(StringComparer.Ordinal);
        public readonly Dictionary<int, Quest> Stages = new();
        public SceneObject Root = null!;
        public readonly Dictionary<string, SceneObject> Zones = new(StringComparer.Ordinal);

        /// <summary>Where a spot's objects live: its zone's group, or the quests' root.</summary>
        public Transform Under(string zone) => zone.Length > 0 && Zones.TryGetValue(zone, out var z) ? z.Transform : Root.Transform;
    }

    private static readonly TaggedLog s_log = Log.Tagged("Quests");

    private static int s_startStage = -1;

    /// <summary>
    /// A developer's choice of stage to play from (the quest manager's testGlobalId): the line shows as if the
    /// store were there, without touching the stored position. −1 plays the stored line.
    /// </summary>
    public static int StartStage
    {
        get => s_startStage;
        set
        {
            StaticState.Register(ResetStartStage);
            s_startStage = value;
        }
    }

    private static void ResetStartStage() => s_startStage = -1;

    /// <summary>
    /// A spot of the city a stage uses: where a thing stands, the way it faces, the streamed zone whose ground it
    /// needs ("" for the game scene's own), and the height of the crate it is set on (the use ray does not reach the ground).
    /// </summary>
    public readonly record struct Spot(Vector3 Bottom, float Yaw, string Zone = "", float Crate = 0f);

    private const float CrateHeight = 0.6f;

    private static Spot OnCrate(Vector3 ground, string zone) => new(ground + new Vector3(0f, CrateHeight, 0f), 0f, zone, CrateHeight);

    public static Dictionary<string, Spot> Spots { get; } = new(StringComparer.Ordinal)
    {
        ["grocery_orders"] = new(QuestPlaces.GroceryOrders + new Vector3(0f, ShopStock.TABLE_HEIGHT, 0f), 180f),
        ["appliance_orders"] = new(QuestPlaces.ApplianceOrders + new Vector3(0f, ShopStock.TABLE_HEIGHT, 0f), 180f),
        ["granny_table"] = new(QuestPlaces.GrannyTableTop, 0f),
        ["granny_vase"] = new(QuestPlaces.GrannyTableTop + new Vector3(-0.3f, 0f, 0.1f), 0f),
        ["granny_backyard"] = new(QuestPlaces.SpareWheelSpot, 0f),
        ["granny_car_wheel"] = new(GrannyCarPoint(new Vector3(-1.05f, 0.12f, 1.2f)), 90f),
        ["home_crate"] = OnCrate(QuestPlaces.HomeCrate, ""),
        ["workshop_bench"] = new(QuestPlaces.WorkshopBench, -90f, "ZoneA"),
        ["workshop_alley"] = OnCrate(QuestPlaces.AlleyCrate, "ZoneA"),
        ["workshop_toolwall"] = new(QuestPlaces.ToolWall, 180f, "ZoneA"),
        ["barn_door"] = OnCrate(QuestPlaces.BarnCrate, "ZoneC"),
        ["field_post"] = OnCrate(QuestPlaces.FieldPost, "ZoneC"),
        ["scarecrow_head"] = new(QuestPlaces.Scarecrow + new Vector3(0f, 1.72f, 0f), 0f, "ZoneC"),
        ["tractor_drum"] = OnCrate(QuestPlaces.TractorDrum, "ZoneC"),
        ["depot_boxes"] = new(QuestPlaces.DepotBoxTop, 0f, "ZoneB"),
        ["office_counter"] = new(QuestPlaces.RaceOffice + new Vector3(-0.5f, 1.0f, -0.6f), 180f, "ZoneB"),
        ["depot_roof"] = OnCrate(QuestPlaces.RoofCrate, "ZoneB"),
        ["trophy_shelf"] = new(QuestPlaces.RaceOffice + new Vector3(0.7f, 1.0f, -0.6f), 180f, "ZoneB"),
        ["postman_hands"] = new(QuestPlaces.PostmanStand + new Vector3(0.45f, 1.05f, -0.45f), 0f, "ZoneB"),
        ["race_mailbox"] = new(QuestPlaces.RaceOffice + new Vector3(2.2f, 1.1f, -0.6f), 180f, "ZoneB"),
    };

    /// <summary>The people who give stages, by the id the quest line uses; stand-in bodies until theirs are registered.</summary>
    public static Dictionary<string, (string Name, string Asset, string Fallback, Spot Stand)> People { get; } = new(StringComparer.Ordinal)
    {
        ["granny"] = ("Granny", "chr_granny", "chr_bus_lady", new(QuestPlaces.GrannyStand, 180f)),
        ["mechanic"] = ("Mechanic", "chr_mechanic", "chr_guard", new(ChainWorld.MechanicStand, 180f, "ZoneA")),
        ["farmer"] = ("Farmer", "chr_farmer", "chr_ped_farmer_1", new(QuestPlaces.FarmerStand, 180f, "ZoneC")),
        ["organiser"] = ("Race organiser", "chr_organiser", "chr_flagman", new(ChainWorld.OrganiserStand, 180f, "ZoneB")),
        ["postman"] = ("Postman", "chr_postman", "chr_postman", new(QuestPlaces.PostmanStand, 180f, "ZoneB")),
    };

    public const float GrannyCarYaw = 180f;

    private static Vector3 GrannyCarPoint(Vector3 local) => QuestPlaces.GrannyCar + Vector3.Transform(local, Quat.AngleAxis(GrannyCarYaw, Vector3.UnitY));

    public static Built Build(GameController gc, QuestHud hud, SceneObject player)
    {
        var b = new Built { Root = new SceneObject("Quests") };
        var root = b.Root.Transform;
        var g = new GeometryBatch(new SceneObject("Quest places", root).Transform);
        var p = new Palette();
        GrannyCottage(g, p);
        foreach (var zone in new[] { "ZoneA", "ZoneB", "ZoneC" }) b.Zones[zone] = ZoneGroup(root, zone);
        var geometry = new Dictionary<string, GeometryBatch>(StringComparer.Ordinal) { [""] = g };
        foreach (var (zone, content) in b.Zones) geometry[zone] = new GeometryBatch(new SceneObject("quest places " + zone, content.Transform).Transform);
        foreach (var spot in Spots.Values.Where(x => x.Crate > 0f))
        {
            var at = spot.Bottom - new Vector3(0f, spot.Crate, 0f);
            geometry[spot.Zone].Block(at, new Vector3(0.7f, spot.Crate, 0.7f), p.Wood);
            geometry[spot.Zone].Solid("crate", at + new Vector3(0f, spot.Crate / 2f, 0f), new Vector3(0.7f, spot.Crate, 0.7f));
        }
        Fittings(geometry, p);
        b.Entrances = QuestEntrances.Build(b, geometry, p);
        var swaps = new Dictionary<string, ReplaceObjects>(StringComparer.Ordinal)
        {
            ["granny_car"] = GrannyCar(root),
            ["scarecrow"] = Scarecrow(b.Zones["ZoneC"].Transform),
        };

        var manager = new SceneObject("QuestManager", root).AddComponent<QuestManager>();
        b.Manager = manager;
        manager.testGlobalId = StartStage;
        gc.questManager = manager;
        var table = Assets.LoadSettings<QuestLineTable>(QuestLineTable.AssetName);
        var rows = QuestLineTable.Valid(table, s => Problem(s, swaps));
        var quests = new List<Quest>();
        foreach (var row in rows.OrderBy(r => r.globalId))
        {
            var giver = Giver(b, row.giver, root, player);
            var stage = Stage(b, row, giver, hud, swaps, root);
            b.Stages[row.globalId] = stage;
            quests.Add(stage);
        }
        manager.quests = [.. quests];
        WireGivers(b, rows);
        WireCompletion(b, rows, hud);
        b.Marker = Marker(root, manager);
        foreach (var (zone, batch) in geometry) batch.Flush("quest places " + zone);
        return b;
    }

    private static string? Problem(QuestLineTable.Stage s, Dictionary<string, ReplaceObjects> swaps)
    {
        if (!People.ContainsKey(s.giver)) return "no giver \"" + s.giver + "\" in the city";
        if (PropOf(s.prop) is null) return "no prop \"" + s.prop + "\" in the props table";
        if (!Spots.ContainsKey(s.propSpot)) return "no place \"" + s.propSpot + "\" for the prop";
        if (!Spots.ContainsKey(s.place)) return "no place \"" + s.place + "\"";
        if (s.replace.Length > 0 && !swaps.ContainsKey(s.replace)) return "no objects \"" + s.replace + "\" to swap";
        return null;
    }

    private static PropData? PropOf(string itemId) => PropCatalog.Current.All.FirstOrDefault(d => string.Equals(d.ItemId, itemId, StringComparison.Ordinal));

    /// <summary>Givers who walk: the points they go on to once asked and once thanked (the last repeats).</summary>
    public static Dictionary<string, Vector3[]> Walks { get; } = new(StringComparer.Ordinal)
    {
        // Out to the rows by the scarecrow, on to the far rows, back by the barn.
        ["farmer"] = [QuestPlaces.Scarecrow + new Vector3(3f, 0f, 3f), QuestPlaces.FieldPost + new Vector3(5f, 0f, 6f), QuestPlaces.FarmerStand + new Vector3(0f, 0f, -4f)],
    };

    private static CharacterQuestBase Giver(Built b, string id, Transform root, SceneObject player)
    {
        if (b.Givers.TryGetValue(id, out var known)) return known;
        var (name, asset, fallback, stand) = People[id];
        // Until a body of its own is registered the giver wears a stand-in.
        string body = Assets.IsValidKey(asset) ? asset : fallback;
        CharacterQuestBase giver = Walks.TryGetValue(id, out var walk)
            ? MakeWalkingGiver(name, body, b.Under(stand.Zone), stand.Bottom, stand.Yaw, walk)
            : MakeGiver(name, body, b.Under(stand.Zone), stand.Bottom, stand.Yaw, player);
        Townsfolk.Usable(giver.SceneObject, 1.6f);
        b.Givers[id] = giver;
        return giver;
    }

    /// <summary>A standing quest giver: streamed body, head turned to the player, the three reactions of a quest (hello, talk, thanks).</summary>
    public static CharacterQuest MakeGiver(string name, string body, Transform parent, Vector3 at, float yaw, SceneObject player)
    {
        var o = Townsfolk.Character(name, body, parent, at, yaw, walks: false);
        var inst = o.GetComponent<Game.Npc.InstantiateCharacter>();
        // A giver who stays in the game scene keeps her body when she is out of sight.
        if (inst is not null) inst.releaseOnDisable = false;
        var giver = o.AddComponent<CharacterQuest>(c =>
        {
            c.instantiateCharacter = inst;
            c.controller = PeopleAnimator.GiverController;
            c.lookTarget = player.Transform;
            c.animationBehaviours =
            [
                new AnimationBehaviour { animation = "Wave", soundFX = World.SoundClips.Get("hello") },
                new AnimationBehaviour { animation = "Talk", delayAnim = 0.3f },
                new AnimationBehaviour { animation = "Cheer", delayAnim = 0.5f, soundFX = World.SoundClips.Get("thanks"), delaySound = 0.5f, disableInteractive = true },
            ];
        });
        if (inst is not null) inst.characterQuest = giver;
        return giver;
    }

    /// <summary>
    /// A walking quest giver: the reactions of a standing one, and after the talk and after the thanks he walks on
    /// to his next point. The points are triggers the use ray passes through, on only while he heads for them.
    /// </summary>
    public static CharacterQuestAI MakeWalkingGiver(string name, string body, Transform parent, Vector3 at, float yaw, Vector3[] points)
    {
        var o = Townsfolk.Character(name, body, parent, at, yaw, walks: true);
        var inst = o.GetComponent<Game.Npc.InstantiateCharacter>();
        if (inst is not null) inst.releaseOnDisable = false;
        var path = new SceneObject(name + " waypoints", parent);
        var waypoints = points.Select((p, i) =>
        {
            var w = new SceneObject("waypoint " + i, path.Transform) { Layer = GameLayers.Volumes };
            w.Transform.Position = p;
            var c = w.AddComponent<Platform.Physics.BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(1f, 2f, 1f);
                c.Center = new Vector3(0f, 1f, 0f);
            });
            c.Enabled = false;
            return (Platform.Physics.Collider?)c;
        }).ToArray();
        var giver = o.AddComponent<CharacterQuestAI>(c =>
        {
            c.instantiateCharacter = inst;
            c.controller = PeopleAnimator.GiverController;
            c.waypoints = waypoints;
            c.animationBehaviours =
            [
                new CharacterQuestAI.AnimationBehaviourAI { animation = "Wave", soundFX = World.SoundClips.Get("hello") },
                new CharacterQuestAI.AnimationBehaviourAI { animation = "Talk", delayAnim = 0.3f, moveForther = true, delayMove = 2f },
                new CharacterQuestAI.AnimationBehaviourAI { animation = "Cheer", delayAnim = 0.5f, soundFX = World.SoundClips.Get("thanks"), delaySound = 0.5f, disableInteractive = true, moveForther = true, delayMove = 2f },
            ];
        });
        if (inst is not null) inst.characterQuest = giver;
        return giver;
    }

    private static Quest Stage(Built b, QuestLineTable.Stage row, CharacterQuestBase giver, QuestHud hud, Dictionary<string, ReplaceObjects> swaps, Transform root)
    {
        var holder = new SceneObject("Stage " + row.globalId + " (" + row.questNum + "/" + row.stageNum + ")", root);
        var data = PropOf(row.prop)!;
        var propSpot = Spots[row.propSpot];
        var placeSpot = Spots[row.place];
        var prop = PropPoints.Node("quest prop " + data.ItemId, data.ItemId, propSpot.Bottom, propSpot.Yaw, b.Under(propSpot.Zone));
        prop.AddComponent<PropUnitTake>(t => t.propData = data);
        var place = PropPoints.Node("quest place " + row.place, data.ItemId, placeSpot.Bottom, placeSpot.Yaw, b.Under(placeSpot.Zone));
        // The put point the hands set the prop down at; its own start-up would hide a place of this kind.
        var put = new SceneObject("put point", place.Transform, active: false);
        put.AddComponent<PropUnitPut>(u => u.propData = data);
        var helper = Arrow(prop.Transform, PropModels.Bounds(data.ItemId).size.Y + 0.25f);
        Quest stage;
        if (row.kind == "Bring")
        {
            var tip = hud.Tip("tip " + row.globalId, new UiKit.Words(row.tip.en, row.tip.ru));
            stage = holder.AddComponent<QuestBring>(q =>
            {
                q.character = giver.SceneObject;
                q.tip = tip;
                q.questPropMaster = place;
                q.questPropSlave = prop;
                q.questPropHelper = helper;
            });
        }
        else
        {
            var swap = row.replace.Length > 0 ? swaps[row.replace] : null;
            stage = holder.AddComponent<QuestFind>(q =>
            {
                q.character = giver.SceneObject;
                q.questPropMaster = place;
                q.questPropSlave = prop;
                q.questPropHelper = helper;
                q.replaceObjects = swap;
            });
            // Using the car before its wheel is found: "find the wheels".
            foreach (var r in row.replace == "granny_car" ? swap?.replaceObjects ?? [] : [])
            {
                if (r is null) continue;
                r.Tag = GameTags.Interactive;
                r.AddComponent<InteractiveObject>().onUse.AddPersistent(stage.PutProp);
            }
        }
        stage.globalId = row.globalId;
        stage.questNum = row.questNum;
        stage.stageNum = row.stageNum;
        prop.AddComponent<InteractiveObject>().onUse.AddPersistent(stage.TakeProp);
        place.AddComponent<InteractiveObject>().onUse.AddPersistent(stage.PutProp);
        // Done in an earlier run: a brought thing stands where it was put.
        if (row.kind == "Bring")
        {
            stage.onCompleted.AddPersistent(() =>
            {
                place.SetActive(true);
                var use = place.GetComponent<InteractiveObject>();
                if (use is not null) SceneObject.Destroy(use);
            });
        }
        if (row.prop == "Parcel") Parcel(giver, prop, stage);
        if (row.thanks.Length > 0) Thanks(b, row, stage);
        // The giver's reactions follow the stage.
        stage.onPrepared.AddPersistent(() => giver.SetAnimation(0));
        stage.onStarted.AddPersistent(() => giver.SetAnimation(1));
        stage.onPutProp.AddPersistent(() => giver.SetAnimation(2));
        return stage;
    }

    /// <summary>A giver's use starts her current stage; a search has no start event of its own, so she talks here.</summary>
    private static void WireGivers(Built b, List<QuestLineTable.Stage> rows)
    {
        foreach (var (id, giver) in b.Givers)
        {
            var stages = rows.Where(r => r.giver == id).Select(r => b.Stages[r.globalId]).ToArray();
            var use = giver.GetComponentInChildren<InteractiveObject>(includeInactive: true);
            use?.onUse.AddPersistent(() =>
            {
                foreach (var s in stages)
                {
                    if (!s.isEnabled) continue;
                    bool was = s.inProgress;
                    s.StartQuest();
                    if (s is QuestFind && !was && s.inProgress) giver.SetAnimation(1);
                }
            });
        }
    }

    /// <summary>A put moves the line on; the last stage of a quest checks its primary task row, when put and at every start after.</summary>
    private static void WireCompletion(Built b, List<QuestLineTable.Stage> rows, QuestHud hud)
    {
        var lastOfQuest = rows.GroupBy(r => r.questNum).ToDictionary(g => g.Key, g => g.Max(r => r.stageNum));
        foreach (var row in rows)
        {
            var stage = b.Stages[row.globalId];
            int gid = row.globalId, quest = row.questNum;
            stage.onPutProp.AddPersistent(() => b.Manager.QuestCompleted(gid));
            if (lastOfQuest[quest] != row.stageNum) continue;
            stage.onPutProp.AddPersistent(() => hud.Primary.TaskCompleted(quest));
            // A store that reached here without the put (an old store's migrated position, a chosen start stage)
            // still shows the quest's task done, so the list reveals the task the player is on.
            stage.onCompleted.AddPersistent(() => hud.Primary.TaskCompleted(quest));
        }
    }

    public static readonly Material MarkerMaterial = Palette.Emissive("Quest marker", new Color(1f, 0.85f, 0.2f), new Color(1f, 0.75f, 0.1f));
    private static readonly Material s_arrowMaterial = Palette.Emissive("Quest arrow", new Color(0.3f, 0.95f, 0.4f), new Color(0.2f, 0.8f, 0.3f));

    private static QuestMarker Marker(Transform root, QuestManager manager)
    {
        var o = new SceneObject("Quest marker", root);
        var visual = new SceneObject("marker", o.Transform, active: false);
        visual.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = QuestMeshes.Marker();
            r.SharedMaterial = MarkerMaterial;
        });
        visual.AddComponent<LookOnPlayer>();
        return o.AddComponent<QuestMarker>(m =>
        {
            m.questManager = manager;
            m.visual = visual;
        });
    }

    /// <summary>The small arrow over a thing to take: it bobs and shows while its stage wants the thing found.</summary>
    public static SceneObject Arrow(Transform parent, float height)
    {
        var o = new SceneObject("helper arrow", parent, active: false);
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = QuestMeshes.Arrow();
            r.SharedMaterial = s_arrowMaterial;
        });
        o.AddComponent<Blink1>();
        return o;
    }

    /// <summary>A plain table in the merged geometry with its collider: no draw call of its own.</summary>
    public static void Table(GeometryBatch g, Palette p, string name, Vector3 bottomCenter, Vector3 size)
    {
        g.Block(bottomCenter, size, p.Wood);
        g.Solid(name, bottomCenter + new Vector3(0f, size.Y / 2f, 0f), size);
    }

    private static SceneObject ZoneGroup(Transform root, string zone)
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

    /// <summary>The postman holds the parcel until he starts his stage: then he lets it fall onto the shelf below, where it can be taken.</summary>
    private static void Parcel(CharacterQuestBase postman, SceneObject parcel, Quest stage)
    {
        var body = parcel.AddComponent<Platform.Physics.Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
            r.Mass = 2f;
        });
        var held = parcel.AddComponent<RigidbodyProp>(r =>
        {
            r.rbProp = parcel;
            r.rb = body;
            r.col = parcel.GetComponent<Platform.Physics.BoxCollider>();
        });
        postman.rigidbodyProp = held;
        stage.onStarted.AddPersistent(() => postman.ActivateRigidbodyProp(1f));
    }

    /// <summary>A stage's thanks that stays: the farmer's pickup key by the barn, shown and unlocked once his last stage is done.</summary>
    private static void Thanks(Built b, QuestLineTable.Stage row, Quest stage)
    {
        if (row.thanks != "key_pickup") return;
        var data = PropCatalog.Current.Get(PropType.Keys, 3);
        if (data is null) return;
        var key = PropPoints.Node("pickup key (farmer's thanks)", data.ItemId, QuestPlaces.PickupKeyPost + new Vector3(0f, CrateHeight + 0.05f, 0f), 0f, b.Under("ZoneC"));
        key.SetActive(false);
        key.AddComponent<PropUnitTake>(t => t.propData = data);
        var unified = key.AddComponent<UnifiedKeyInteractable>(k =>
        {
            k.mode = KeyAcquisitionMode.Quest;
            k.itemId = "key_pickup";
            k.useRouterUnlock = true;
            k.grantOwnershipOnTake = true;
        });
        unified.onTaken.AddPersistent(() => key.SetActive(false));
        key.AddComponent<InteractiveObject>().onUse.AddPersistent(unified.Interact);
        void Offer()
        {
            if (OwnershipService.Has(3)) return;
            key.SetActive(true);
            unified.Unlock();
        }
        stage.onPutProp.AddPersistent(Offer);
        stage.onCompleted.AddPersistent(Offer);
    }

    /// <summary>Counters, shelves and posts the stages' places stand on.</summary>
    private static void Fittings(Dictionary<string, GeometryBatch> g, Palette p)
    {
        Table(g[""], p, "appliance orders table", QuestPlaces.ApplianceOrders, new Vector3(0.9f, ShopStock.TABLE_HEIGHT, 0.6f));
        var a = g["ZoneA"];
        var wall = QuestPlaces.ToolWall;
        a.Box(wall + new Vector3(0f, 0f, 0.08f), new Vector3(1.6f, 1.0f, 0.04f), p.Wood);
        var b = g["ZoneB"];
        var office = QuestPlaces.RaceOffice;
        // The race office: a striped booth with a counter, a shelf and a mailbox.
        b.Block(office + new Vector3(0f, 0f, 0.4f), new Vector3(3.2f, 2.6f, 1.2f), Palette.Lit("Race office", 0.85f, 0.15f, 0.12f));
        b.Solid("race office", office + new Vector3(0f, 1.3f, 0.4f), new Vector3(3.2f, 2.6f, 1.2f));
        b.Block(office + new Vector3(0f, 0f, -0.55f), new Vector3(2.6f, 1.0f, 0.5f), p.FacadeCream);
        b.Solid("race office counter", office + new Vector3(0f, 0.5f, -0.55f), new Vector3(2.6f, 1.0f, 0.5f));
        b.Block(office + new Vector3(0f, 2.6f, 0.2f), new Vector3(3.6f, 0.15f, 1.8f), p.Metal);
        b.Block(new Vector3(office.X + 2.2f, office.Y, office.Z - 0.6f), new Vector3(0.12f, 1.1f, 0.12f), p.Metal);
        b.Block(new Vector3(office.X + 2.2f, office.Y + 1.1f - 0.05f, office.Z - 0.6f), new Vector3(0.45f, 0.05f, 0.35f), Palette.Lit("Mailbox", 0.15f, 0.3f, 0.7f));
        var sign = new SceneObject("race office sign", b.Parent);
        sign.Transform.SetPositionAndRotation(office + new Vector3(0f, 2.05f, -0.22f), Quat.AngleAxis(180f, Vector3.UnitY));
        WorldWords.Add(sign, "Races", "Гонки", 0.4f, Color.White);
        var shelf = QuestPlaces.PostmanStand + new Vector3(0.45f, 0f, -0.45f);
        b.Block(shelf, new Vector3(0.9f, 0.7f, 0.6f), p.Wood);
        b.Solid("parcel shelf", shelf + new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.7f, 0.6f));
        var c = g["ZoneC"];
        var drum = QuestPlaces.TractorDrum;
        c.Block(drum + new Vector3(0.9f, 0f, 0f), new Vector3(0.6f, 0.9f, 0.6f), Palette.Lit("Fuel drum", 0.7f, 0.1f, 0.1f));
        c.Solid("fuel drum", drum + new Vector3(0.9f, 0.45f, 0f), new Vector3(0.6f, 0.9f, 0.6f));
        var post = QuestPlaces.PickupKeyPost;
        c.Block(post, new Vector3(0.5f, CrateHeight, 0.5f), p.Wood);
        c.Solid("key post", post + new Vector3(0f, CrateHeight / 2f, 0f), new Vector3(0.5f, CrateHeight, 0.5f));
    }

    /// <summary>The scarecrow in the field: in his hat (after) and bare (while the hat is lost).</summary>
    private static ReplaceObjects Scarecrow(Transform parent)
    {
        var holder = new SceneObject("Scarecrow", parent);
        SceneObject Make(string name, bool hat)
        {
            var mb = new MeshBuilder();
            var wood = new Color(0.45f, 0.32f, 0.2f);
            var shirt = new Color(0.55f, 0.2f, 0.15f);
            mb.Add(Mesh.Box(new Vector3(0.08f, 1.8f, 0.08f)), Matrix4x4.CreateTranslation(0, 0.9f, 0), wood);
            mb.Add(Mesh.Box(new Vector3(1.3f, 0.07f, 0.07f)), Matrix4x4.CreateTranslation(0, 1.35f, 0), wood);
            mb.Add(Mesh.Box(new Vector3(0.5f, 0.55f, 0.22f)), Matrix4x4.CreateTranslation(0, 1.2f, 0), shirt);
            mb.Add(Mesh.Sphere(0.16f, 10, 8), Matrix4x4.CreateTranslation(0, 1.62f, 0), new Color(0.85f, 0.75f, 0.45f));
            if (hat)
            {
                mb.Add(Mesh.Cylinder(0.26f, 0.02f, 12), Matrix4x4.CreateTranslation(0, 1.73f, 0), new Color(0.85f, 0.72f, 0.35f));
                mb.Add(Mesh.Cylinder(0.13f, 0.14f, 12), Matrix4x4.CreateTranslation(0, 1.81f, 0), new Color(0.85f, 0.72f, 0.35f));
            }
            var o = new SceneObject(name, holder.Transform);
            o.Transform.Position = QuestPlaces.Scarecrow;
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mb.ToMesh(name);
                r.SharedMaterial = QuestMeshes.VertexColoured;
            });
            o.AddComponent<Platform.Physics.BoxCollider>(c =>
            {
                c.Size = new Vector3(0.3f, 1.9f, 0.3f);
                c.Center = new Vector3(0f, 0.95f, 0f);
            });
            return o;
        }
        var hatted = Make("scarecrow in his hat", true);
        var bare = Make("scarecrow without a hat", false);
        return holder.AddComponent<ReplaceObjects>(r =>
        {
            r.masterObjects = [hatted];
            r.replaceObjects = [bare];
        });
    }

    private static void GrannyCottage(GeometryBatch g, Palette p)
    {
        var house = QuestPlaces.GrannyHouse;
        float y = QuestPlaces.Kerb;
        Buildings.Solid(g, p, house, y, 1, p.FacadeBrick, p.Wood, RoofKind.Gable, Face.South, new SeededRandom(77));
        // The porch: a low deck across the front, its table east of the door.
        var porch = new Vector3(house.Center.X, y, house.Z0 - 1.5f);
        g.Block(porch, new Vector3(house.Width, QuestPlaces.PorchHeight, 3f), p.Wood);
        g.Solid("porch", porch + new Vector3(0, QuestPlaces.PorchHeight / 2f, 0), new Vector3(house.Width, QuestPlaces.PorchHeight, 3f));
        var table = QuestPlaces.GrannyTable;
        g.Block(table, new Vector3(0.9f, QuestPlaces.TableHeight - 0.05f, 0.7f), p.Wood);
        g.Block(table + new Vector3(0, QuestPlaces.TableHeight - 0.05f, 0), new Vector3(1.0f, 0.05f, 0.8f), p.FacadeCream);
        g.Solid("porch table", table + new Vector3(0, QuestPlaces.TableHeight / 2f, 0), new Vector3(1.0f, QuestPlaces.TableHeight, 0.8f));
        // Long grass behind the cottage, where things get lost.
        var yard = new Vector3(house.Center.X, y + 0.01f, house.Z1 + 3f);
        g.Block(yard, new Vector3(house.Width, 0.02f, 5f), p.DarkGrass);
        var crate = QuestPlaces.BackyardCrate;
        g.Block(crate, new Vector3(0.8f, QuestPlaces.CrateHeight, 0.8f), p.Wood);
        g.Solid("crate", crate + new Vector3(0, QuestPlaces.CrateHeight / 2f, 0), new Vector3(0.8f, QuestPlaces.CrateHeight, 0.8f));
        // The grocery's orders table.
        Table(g, p, "orders table", QuestPlaces.GroceryOrders, new Vector3(0.9f, ShopStock.TABLE_HEIGHT, 0.6f));
    }

    /// <summary>Granny's car on its wheels (after) and on bricks (while the search lasts).</summary>
    private static ReplaceObjects GrannyCar(Transform root)
    {
        var holder = new SceneObject("Granny's car", root);
        SceneObject Car(string name, bool bricks)
        {
            var o = new SceneObject(name, holder.Transform);
            o.Transform.SetPositionAndRotation(QuestPlaces.GrannyCar, Quat.AngleAxis(GrannyCarYaw, Vector3.UnitY));
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = QuestMeshes.OldCar(bricks);
                r.SharedMaterial = QuestMeshes.VertexColoured;
            });
            o.AddComponent<Platform.Physics.BoxCollider>(c =>
            {
                c.Size = new Vector3(1.6f, 1.4f, 3.8f);
                c.Center = new Vector3(0f, 0.7f, 0f);
            });
            return o;
        }
        var wheels = Car("car on wheels", false);
        var bricks = Car("car on bricks", true);
        return holder.AddComponent<ReplaceObjects>(r =>
        {
            r.masterObjects = [wheels];
            r.replaceObjects = [bricks];
        });
    }
}
