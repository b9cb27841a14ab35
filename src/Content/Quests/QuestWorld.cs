using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Hud;
using Roamtown.Content.People;
using Roamtown.Content.Props;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Game.Quests;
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
        public readonly Dictionary<string, CharacterQuestBase> Givers = new(StringComparer.Ordinal);
        public readonly Dictionary<int, Quest> Stages = new();
        public SceneObject Root = null!;
    }

    private static readonly TaggedLog s_log = Log.Tagged("Quests");

    /// <summary>A spot of the city a stage uses: where a thing stands and the way it faces.</summary>
    public readonly record struct Spot(Vector3 Bottom, float Yaw);

    public static Dictionary<string, Spot> Spots { get; } = new(StringComparer.Ordinal)
    {
        ["grocery_orders"] = new(QuestPlaces.GroceryOrders + new Vector3(0f, ShopStock.TABLE_HEIGHT, 0f), 180f),
        ["granny_table"] = new(QuestPlaces.GrannyTableTop, 0f),
        ["granny_backyard"] = new(QuestPlaces.SpareWheelSpot, 0f),
        ["granny_car_wheel"] = new(GrannyCarPoint(new Vector3(-1.05f, 0.12f, 1.2f)), 90f),
    };

    /// <summary>The people who give stages, by the id the quest line uses.</summary>
    public static Dictionary<string, (string Name, string Asset, string Fallback, Spot Stand)> People { get; } = new(StringComparer.Ordinal)
    {
        ["granny"] = ("Granny", "chr_granny", "chr_bus_lady", new(QuestPlaces.GrannyStand, 180f)),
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
        var swaps = new Dictionary<string, ReplaceObjects>(StringComparer.Ordinal) { ["granny_car"] = GrannyCar(root) };

        var manager = new SceneObject("QuestManager", root).AddComponent<QuestManager>();
        b.Manager = manager;
        gc.questManager = manager;
        var table = Assets.LoadSettings<QuestLineTable>(QuestLineTable.AssetName);
        var rows = QuestLineTable.Valid(table, s => Problem(s, swaps));
        var quests = new List<Quest>();
        foreach (var row in rows.OrderBy(r => r.globalId))
        {
            var giver = Giver(b, row.giver, root, player);
            var stage = Stage(row, giver, hud, swaps, root);
            b.Stages[row.globalId] = stage;
            quests.Add(stage);
        }
        manager.quests = [.. quests];
        WireGivers(b, rows);
        WireCompletion(b, rows, hud);
        b.Marker = Marker(root, manager);
        g.Flush("quest places");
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

    private static CharacterQuest Giver(Built b, string id, Transform root, SceneObject player)
    {
        if (b.Givers.TryGetValue(id, out var known)) return (CharacterQuest)known;
        var (name, asset, fallback, stand) = People[id];
        // Until a body of its own is registered the giver wears a stand-in.
        var giver = MakeGiver(name, Assets.IsValidKey(asset) ? asset : fallback, root, stand.Bottom, stand.Yaw, player);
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

    private static Quest Stage(QuestLineTable.Stage row, CharacterQuest giver, QuestHud hud, Dictionary<string, ReplaceObjects> swaps, Transform root)
    {
        var holder = new SceneObject("Stage " + row.globalId + " (" + row.questNum + "/" + row.stageNum + ")", root);
        var data = PropOf(row.prop)!;
        var propSpot = Spots[row.propSpot];
        var placeSpot = Spots[row.place];
        var prop = PropPoints.Node("quest prop " + data.ItemId, data.ItemId, propSpot.Bottom, propSpot.Yaw, holder.Transform);
        prop.AddComponent<PropUnitTake>(t => t.propData = data);
        var place = PropPoints.Node("quest place " + row.place, data.ItemId, placeSpot.Bottom, placeSpot.Yaw, holder.Transform);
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
            // Using what the search is for before the find: "find the wheels".
            foreach (var r in swap?.replaceObjects ?? [])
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

    /// <summary>A put moves the line on; the last stage of a quest checks its primary task row.</summary>
    private static void WireCompletion(Built b, List<QuestLineTable.Stage> rows, QuestHud hud)
    {
        var lastOfQuest = rows.GroupBy(r => r.questNum).ToDictionary(g => g.Key, g => g.Max(r => r.stageNum));
        foreach (var row in rows)
        {
            var stage = b.Stages[row.globalId];
            int gid = row.globalId, quest = row.questNum;
            stage.onPutProp.AddPersistent(() => b.Manager.QuestCompleted(gid));
            if (lastOfQuest[quest] == row.stageNum) stage.onPutProp.AddPersistent(() => hud.Primary.TaskCompleted(quest));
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
        ShopStock.Table(g.Parent, "orders table", QuestPlaces.GroceryOrders, new Vector3(0.9f, ShopStock.TABLE_HEIGHT, 0.6f));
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
