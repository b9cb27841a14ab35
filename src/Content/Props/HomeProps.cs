using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Player;
using Roamtown.Content.World;
using Roamtown.Game.Props;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Props;

/// <summary>
/// The player's flat as the props see it: the bag hook by the entrance, food places in the kitchen and on the
/// living-room table, the appliance places, the bed with its camera poses, and the gift on the porch. Every spot
/// is taken from the home building of the city plan and the rooms the flat is built with.
/// </summary>
public static class HomeProps
{
    private static Area A => CityPlan.HomeBuilding;

    public static float Floor => CityPlan.KerbHeight + 0.1f;

    // Rooms: kitchen south-west, bedroom north-west, hall south-middle (the door), living room north-middle, bath south-east.
    private static float KitchenCounterTop => Floor + 0.85f;

    /// <summary>Bottoms of the places and the yaw their fronts face (0: south, 180: north, -90: east).</summary>
    public static readonly Dictionary<(PropType type, int num), (Vector3 bottom, float yaw)> Spots = new()
    {
        [(PropType.Food, 0)] = (new Vector3(A.Center.X + 1.4f, Floor + 0.85f, A.Z0 + 0.45f), 180f),
        [(PropType.Food, 1)] = (new Vector3(A.X0 + 1.3f, KitchenCounterTop, A.Z0 + 1.0f), 180f),
        [(PropType.Food, 2)] = (new Vector3(A.X0 + 1.8f, KitchenCounterTop, A.Z0 + 1.0f), 180f),
        [(PropType.Food, 3)] = (new Vector3(A.X0 + 2.3f, KitchenCounterTop, A.Z0 + 1.0f), 180f),
        [(PropType.Food, 4)] = (new Vector3(A.Center.X - 0.6f, Floor + 0.75f, A.Z1 - 4f), 0f),
        [(PropType.Food, 5)] = (new Vector3(A.Center.X - 0.2f, Floor + 0.75f, A.Z1 - 4f), 0f),
        [(PropType.Food, 6)] = (new Vector3(A.Center.X + 0.2f, Floor + 0.75f, A.Z1 - 4f), 0f),
        [(PropType.Food, 7)] = (new Vector3(A.Center.X + 0.6f, Floor + 0.75f, A.Z1 - 4f), 0f),
        [(PropType.Electronics, 0)] = (new Vector3(A.Center.X - 4.5f, Floor + 0.5f, A.Z0 + 7.6f), 180f),
        [(PropType.Electronics, 1)] = (new Vector3(A.X0 + 0.65f, Floor, A.Z0 + 2.4f), -90f),
        [(PropType.Electronics, 2)] = (new Vector3(A.X1 - 8.5f, Floor, A.Z0 + 0.65f), 180f),
        [(PropType.Electronics, 3)] = (new Vector3(A.X0 + 4.3f, KitchenCounterTop, A.Z0 + 1.0f), 180f),
        [(PropType.Electronics, 4)] = (new Vector3(A.X0 + 3.3f, KitchenCounterTop, A.Z0 + 1.0f), 180f),
        [(PropType.Electronics, 5)] = (new Vector3(A.Center.X + 2.5f, Floor + 0.45f, A.Z1 - 1.2f), 0f),
    };

    /// <summary>Where a player stands to reach a place (1 m in front of it, on the floor).</summary>
    public static Vector3 StandFor(PropType type, int num)
    {
        var (bottom, yaw) = Spots[(type, num)];
        var front = Vector3.Transform(-Vector3.UnitZ, Quat.AngleAxis(yaw, Vector3.UnitY));
        return new Vector3(bottom.X, Floor, bottom.Z) + front * 1.0f;
    }

    public static readonly Vector3 BedCenter = new(A.X0 + 4f, Floor, A.Z1 - 3f);
    // On a small bench by the door: the short use ray does not reach the ground from eye height.
    public static readonly Vector3 GiftSpot = new(A.Center.X - 1.6f, CityPlan.KerbHeight + 0.45f, A.Z0 - 0.6f);
    public static readonly Vector3 FountainSpot = new(-238f, CityPlan.KerbHeight, -100.5f);
    public static readonly Vector3 RottenBinSpot = new(ZoneAScene.Grocery.Center.X, CityPlan.KerbHeight, ZoneAScene.Grocery.Z1 + 1.2f);

    public sealed class Built
    {
        public readonly Dictionary<(PropType, int), PropUnitPut> Places = [];
        public PropUnitTake BagTake = null!;
        public Sleep Sleep = null!;
        public DailyGift Gift = null!;

        /// <summary>What stands in the flat: its places, the bag hook, the bed. It belongs under the flat's interior.</summary>
        public SceneObject Indoors = null!;
    }

    public static Built Build(Transform parent, AudioSource eatSound, ScreenFader? fader)
    {
        var b = new Built();
        var catalog = PropCatalog.Current;
        var outdoors = parent;
        b.Indoors = new SceneObject("Home props indoors", parent);
        parent = b.Indoors.Transform;
        Furniture(parent);
        foreach (var ((type, num), (bottom, yaw)) in Spots)
        {
            var data = catalog.Require(type, num);
            if (data is null) continue;
            Action<SceneObject>? placed = type switch
            {
                PropType.Food when num > 0 => o => o.GetComponent<Food>()?.OnUse(),
                PropType.Electronics => o => o.GetComponent<UsableProp>()?.OnUse(),
                _ => null,
            };
            var put = PropPoints.Place(data, data, data.ItemId, bottom, yaw, parent, placed);
            if (type == PropType.Food && num > 0)
            {
                void Init(Food f)
                {
                    f.nutrition = Nutrition(num);
                    f.audioSource = eatSound;
                    // Drinks are gulped, the rest is eaten.
                    f.soundFX = SoundClips.Get(num is 2 or JuiceNum ? "gulp" : "eat_crunch");
                }
                // The juice makes the player burp, which earns an achievement.
                // A FoodExt forgets its home place through foodNum and propUnitPuts, not its own put point.
                if (num == JuiceNum) Services.AchievementSpots.Burp(put.SceneObject.AddComponent<FoodExt>(f =>
                {
                    Init(f);
                    f.foodNum = num;
                    f.propUnitPuts = [put];
                }));
                else put.SceneObject.AddComponent<Food>(Init);
            }
            Appliance(put.SceneObject, type, num);
            b.Places[(type, num)] = put;
        }
        b.BagTake = b.Places[(PropType.Food, 0)].GetComponent<PropUnitTake>()!;
        b.Sleep = Bed(parent, outdoors, fader);
        b.Gift = Gift(outdoors);
        HealthProxies(outdoors);
        return b;
    }

    /// <summary>The juice's food number.</summary>
    public const int JuiceNum = 6;

    /// <summary>What a placed appliance does when used: the TV offers its ad money, the kettle boils, the lamp switches.</summary>
    private static void Appliance(SceneObject o, PropType type, int num)
    {
        if (type != PropType.Electronics) return;
        switch (num)
        {
            case 0:
                // The picture sits on the model's screen (see the "TV" look), facing the room.
                var picture = TvPicture.Screen(o.Transform, new Vector3(0f, 0.34f, -0.037f), 0.86f, 0.47f);
                var tv = o.AddComponent<Tv>(t => t.adsScreen = picture);
                // The use that sets the TV down comes before the set is usable: that one switches it on, without the ad offer.
                o.GetComponent<InteractiveObject>()!.onUse.AddPersistent(() =>
                {
                    if (!tv.canUse) tv.GetStatusTv(true);
                });
                break;
            case 4:
                Kettle(o);
                break;
            case 5:
                LampLight(o, o.AddComponent<SwitchableElectronics>(s => s.switchSoundFX = SoundClips.Get("switch_click")));
                break;
        }
    }

    /// <summary>
    /// Switched on, the kettle boils; when it has boiled it clicks itself off, and switched off early it falls quiet.
    /// The switch clicks on its own source, so starting the boil does not cut the click short.
    /// </summary>
    private static void Kettle(SceneObject o)
    {
        o.AddComponent<AudioSource>(a => a.playOnAwake = false);
        var water = o.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.spatialBlend = 1f;
            a.maxDistance = 20f;
        });
        var boil = o.AddComponent<SoundFXExact>(f =>
        {
            f.source = water;
            f.clip = SoundClips.Get("kettle_boil");
        });
        var power = o.AddComponent<SwitchableElectronics>(s => s.switchSoundFX = SoundClips.Get("switch_click"));
        power.onTurnOn.AddPersistent(boil.OnUse);
        power.onTurnOff.AddPersistent(() =>
        {
            if (boil.IsWaiting) boil.StopNow();
        });
        boil.onCompleted.AddPersistent(() =>
        {
            if (power.IsOn) power.OnUse();
        });
    }

    private static readonly Material s_lampGlow = new(new Color(1f, 0.86f, 0.50f, 0.28f), "Lamp glow", ShaderKind.Unlit) { Blend = BlendMode.Transparent };

    /// <summary>
    /// The lamp lights up: its shade glows (a shell over the prop's own shade, whose own material the lamp brightens)
    /// and a warm halo and a pool of light on the table show round it. The renderer has only the sun, so the light
    /// is painted on.
    /// </summary>
    private static void LampLight(SceneObject lamp, SwitchableElectronics power)
    {
        var shade = new SceneObject("lamp shade", lamp.Transform);
        shade.Transform.LocalPosition = new Vector3(0, 0.40f, 0);
        shade.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cone(0.145f, 0.185f, 12);
            // Off it is a parchment shade; on, its emission takes it to a warm white.
            r.SharedMaterial = Palette.Emissive("Lamp shade", new Color(0.78f, 0.64f, 0.40f), Color.Black);
        });
        var glow = shade.AddComponent<TableLamp>();
        // Beside the lamp, not on it: the pointed-at outline and the carried-prop glow take in the lamp's own parts only.
        var light = new SceneObject("lamp light", lamp.Transform.Parent);
        light.Transform.SetPositionAndRotation(lamp.Transform.Position, lamp.Transform.Rotation);
        Glow(light, "halo", Mesh.Sphere(0.34f, 12, 8), new Vector3(0, 0.44f, 0));
        Glow(light, "pool", Mesh.Cylinder(0.24f, 0.01f, 20), new Vector3(0, 0.005f, 0));
        light.SetActive(false);
        power.onTurnOn.AddPersistent(glow.LightOn);
        power.onTurnOn.AddPersistent(() => light.SetActive(true));
        power.onTurnOff.AddPersistent(glow.LightOff);
        power.onTurnOff.AddPersistent(() => light.SetActive(false));
    }

    private static void Glow(SceneObject parent, string name, Mesh mesh, Vector3 at)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = s_lampGlow;
        });
    }

    /// <summary>Bread fills 30 of the 100-point bar; heartier foods more.</summary>
    public static float Nutrition(int foodNum) => foodNum switch
    {
        1 => 30f, 2 => 20f, 3 => 35f, 4 => 15f, 5 => 45f, 6 => 20f, 7 => 50f, _ => 10f,
    };

    private static readonly Material s_wood = new(new Color(0.50f, 0.34f, 0.20f), "Home small furniture");
    private static readonly Material s_hook = new(new Color(0.25f, 0.25f, 0.28f), "Bag hook");

    private static void Furniture(Transform parent)
    {
        var tv = Spots[(PropType.Electronics, 0)].bottom;
        ShopStock.Table(parent, "TV stand", new Vector3(tv.X, Floor, tv.Z), new Vector3(1.3f, 0.5f, 0.45f)).GetComponent<MeshRenderer>()!.SharedMaterial = s_wood;
        var hook = Spots[(PropType.Food, 0)].bottom;
        var h = new SceneObject("bag hook", parent);
        h.Transform.Position = hook + new Vector3(0, 0.5f, -0.12f);
        h.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(0.5f, 0.06f, 0.12f);
            r.SharedMaterial = s_hook;
        });
    }

    private static Sleep Bed(Transform parent, Transform outdoors, ScreenFader? fader)
    {
        // The flat's bed: frame 0.45 m and linen 0.12 m.
        float mattress = Floor + 0.57f;
        var bed = new SceneObject("Bed", parent) { Tag = GameTags.Interactive };
        bed.Transform.Position = BedCenter + new Vector3(0, 0.62f, 0);
        bed.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.9f, 0.12f, 1.5f));
        bed.AddComponent<InteractiveObject>().onUse.AddPersistent(() => GameController.Instance.OrNull()?.ChangeStateToSleep());

        // The pillow is the flat's; its hint sits on it.
        var hint = new SceneObject("pillowHelper", parent) { Tag = GameTags.Hint };
        hint.Transform.Position = new Vector3(BedCenter.X - 0.75f, mattress + 0.12f, BedCenter.Z);
        hint.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 0.14f, 1.2f));
        hint.AddComponent<HintObject>(h => h.dialog = DialogTxt.GO_TO_SLEEP);

        // Sitting on the bed's edge looking at the pillow, then 0.8 m down and back onto it, looking at the ceiling.
        var mid = Pose(parent, "midWaypoint", new Vector3(BedCenter.X + 0.1f, mattress + 0.9f, BedCenter.Z), -90f, 35f);
        var low = Pose(parent, "lowWaypoint", new Vector3(BedCenter.X - 0.45f, mattress + 0.32f, BedCenter.Z), -90f, -70f);
        var wake = Pose(parent, "wakeUpPoint", new Vector3(BedCenter.X + 1.7f, Floor + 0.05f, BedCenter.Z), 90f, 0f);

        // Walking into the bedroom shows the pillow's hint.
        var door = new SceneObject("bedroom door trigger", parent) { Layer = GameLayers.Volumes };
        door.Transform.Position = new Vector3(A.X0 + 6f, Floor + 1f, A.Z0 + A.Depth / 2f + 0.6f);
        door.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.4f, 2f, 0.8f);
            c.IsTrigger = true;
        });
        // Not with the bed: it decides the first mode at every start, whichever side of the flat is shown.
        var sleepNode = new SceneObject("Sleep", outdoors);
        var sleep = sleepNode.AddComponent<Sleep>(s =>
        {
            s.midWaypoint = mid;
            s.lowWaypoint = low;
            s.wakeUpPoint = wake;
            s.pillowHelper = hint;
            s.screenFader = fader;
        });
        door.AddComponent<UniversalTrigger>().onTriggerEnter.AddPersistent(sleep.SetPillowUsable);
        return sleep;
    }

    private static Transform Pose(Transform parent, string name, Vector3 at, float yaw, float pitch)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetPositionAndRotation(at, Quat.Euler(pitch, yaw, 0f));
        return o.Transform;
    }

    private static DailyGift Gift(Transform parent)
    {
        ShopStock.Table(parent, "porch bench", GiftSpot with { Y = CityPlan.KerbHeight }, new Vector3(0.9f, 0.45f, 0.5f)).GetComponent<MeshRenderer>()!.SharedMaterial = s_wood;
        var box = PropPoints.Node("Daily gift", "Gift", GiftSpot, 0f, parent);
        var keeper = new SceneObject("DailyGift", parent);
        var gift = keeper.AddComponent<DailyGift>(g => g.gift = box);
        var proxy = keeper.AddComponent<MoneyServiceProxy>();
        box.AddComponent<InteractiveObject>().onUse.AddPersistent(() =>
        {
            gift.GetDailyGift();
            proxy.Refund(500);
            box.SetActive(false);
        });
        return gift;
    }

    private static void HealthProxies(Transform parent)
    {
        var sound = new SceneObject("health sounds", parent).AddComponent<AudioSource>(a => a.playOnAwake = false);
        var fountain = PropPoints.Node("Drinking fountain", "Fountain", FountainSpot, 0f, parent);
        var fp = fountain.AddComponent<HealthServiceProxy>(h =>
        {
            h.audioSource = sound;
            h.addSfx = SoundClips.Get("gulp");
        });
        fountain.AddComponent<InteractiveObject>().onUse.AddPersistent(() => fp.AddInt(5));
        var bin = PropPoints.Node("Rotten food bin", "RottenBin", RottenBinSpot, 0f, parent);
        var bp = bin.AddComponent<HealthServiceProxy>(h =>
        {
            h.audioSource = sound;
            h.reduceSfx = SoundClips.Get("yuck");
        });
        bin.AddComponent<InteractiveObject>().onUse.AddPersistent(() => bp.ReduceInt(10));
    }
}
