using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Achievements;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Services;

/// <summary>
/// The world objects that earn achievements: the home toilet, the piano, the dumpster by the food shop and the
/// club car park downtown. Each unlocks its service achievement once and, where it has one, shows its badge.
/// </summary>
public static class AchievementSpots
{
    private static Area Home => CityPlan.HomeBuilding;

    /// <summary>In the bath room, against the front wall.</summary>
    public static Vector3 ToiletPosition => new(Home.X1 - 9.5f, CityPlan.KerbHeight + 0.1f, Home.Z0 + Places.WallThickness + 0.45f);

    /// <summary>In the kitchen, at the west end of the counter.</summary>
    public static Vector3 StovePosition => new(Home.X0 + Places.WallThickness + 0.35f, CityPlan.KerbHeight + 0.1f, Home.Z0 + 1f);

    /// <summary>In the living room's back corner.</summary>
    public static Vector3 PianoPosition => new(Home.X1 - 14f, CityPlan.KerbHeight + 0.1f, Home.Z1 - Places.WallThickness - 0.4f);

    /// <summary>In the alley between the food shop and the electronics shop.</summary>
    public static Vector3 DumpsterPosition => new((ZoneAScene.Grocery.X1 + ZoneAScene.ApplianceShop.X0) / 2f, CityPlan.KerbHeight, ZoneAScene.Grocery.Z0 + 12f);

    /// <summary>The second depot block downtown: the club's car park.</summary>
    public static Area ClubCarPark => CityPlan.ZoneB.Blocks.Where(b => b.Use == BlockUse.Depot).Skip(1).First().Area;

    /// <summary>Drinking the juice: a burp a second later, then "burp" and its badge.</summary>
    public static void Burp(Game.Needs.FoodExt juice)
    {
        // Beside the juice, not on it: drinking hides the juice, and with it anything it carries.
        var o = new SceneObject("Burp", juice.Transform.Parent);
        o.Transform.Position = juice.Transform.Position;
        var burp = Sound(o, "burp", delay: 1f);
        var ach = Service(o, "burp");
        juice.onUse.AddPersistent(burp.OnUse);
        EarnAfter(burp, ach, AchieveType.Burp);
    }

    /// <summary>The wheelie bin set out at the kerb: a thud as it lands, then "dumpster" and its badge. Returns what starts it.</summary>
    public static Action BinOut(SceneObject spot)
    {
        var thud = Sound(spot, "bin_down");
        var ach = Service(spot, "dumpster");
        EarnAfter(thud, ach, AchieveType.Garbage);
        return thud.OnUse;
    }

    /// <summary>The first time the camera settles inside this car, the achievement is earned.</summary>
    public static void FirstRide(SceneObject carRoot, string achievementId)
    {
        var glide = carRoot.GetComponentInChildren<Game.Vehicles.CameraTranslate>(includeInactive: true);
        if (glide is null) return;
        var ach = Service(carRoot, achievementId);
        glide.onCameraStopedInCar.AddPersistent(ach.Unlock);
    }

    public static void Build(Transform? parent)
    {
        var root = new SceneObject("Achievement spots", parent);
        var t = root.Transform;
        Toilet(t);
        Stove(t);
        Piano(t);
        Dumpster(t);
        ClubCarPark_(t);
    }

    private static MeshRenderer Visual(SceneObject o, Mesh mesh, Material m) => o.AddComponent<MeshRenderer>(r =>
    {
        r.Mesh = mesh;
        r.SharedMaterial = m;
    });

    private static MeshRenderer Part(SceneObject owner, string name, Vector3 localPosition, Mesh mesh, Material m)
    {
        var part = new SceneObject(name, owner.Transform);
        part.Transform.LocalPosition = localPosition;
        return Visual(part, mesh, m);
    }

    // The achievement and its badge come when the sound has played to its end.
    private static void EarnAfter(SoundFXExact sound, AchievementAfterSound ach, AchieveType badge)
    {
        sound.onCompleted.AddPersistent(ach.Unlock);
        sound.onCompleted.AddPersistent(() => LocalBadges.Get(badge).GetAchieve(0.5f));
    }

    public static AchievementAfterSound Service(SceneObject o, string id)
    {
        var chime = o.AddComponent<AudioSource>(a =>
        {
            a.clip = World.SoundClips.Get("achievement_chime");
            a.playOnAwake = false;
        });
        var ach = o.AddComponent<AchievementAfterSound>(a => a.achievementId = id);
        ach.onUnlocked.AddPersistent(() =>
        {
            if (chime.Alive()) chime.Play();
        });
        return ach;
    }

    /// <summary>A usable thing standing on the floor: the ray finds it, the hand button uses it.</summary>
    private static InteractiveObject Usable(SceneObject o, Vector3 colliderSize)
    {
        o.Tag = GameTags.Interactive;
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = colliderSize;
            c.Center = new Vector3(0, colliderSize.Y / 2f, 0);
        });
        return o.AddComponent<InteractiveObject>();
    }

    private static SoundFXExact Sound(SceneObject o, string clip, float delay = 0f)
    {
        var src = o.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.spatialBlend = 1f;
            a.maxDistance = 25f;
        });
        return o.AddComponent<SoundFXExact>(s =>
        {
            s.source = src;
            s.clip = World.SoundClips.Get(clip);
            s.startDelaySec = delay;
        });
    }

    private static void Toilet(Transform parent)
    {
        var o = new SceneObject("Toilet", parent);
        o.Transform.Position = ToiletPosition;
        var white = Palette.Lit("Porcelain", 0.95f, 0.96f, 0.97f);
        Part(o, "Bowl", new Vector3(0, 0.22f, 0.1f), Mesh.Box(0.42f, 0.44f, 0.55f), white);
        Part(o, "Tank", new Vector3(0, 0.6f, -0.22f), Mesh.Box(0.46f, 0.5f, 0.18f), white);
        var use = Usable(o, new Vector3(0.5f, 0.9f, 0.75f));
        var flush = Sound(o, "toilet_flush");
        var ach = Service(o, "flush");
        use.onUse.AddPersistent(flush.OnUse);
        EarnAfter(flush, ach, AchieveType.Toilet);
    }

    // Switched on, the cutlets sizzle; when the sizzle is over, "cutlets" and the cook's badge.
    private static void Stove(Transform parent)
    {
        var o = new SceneObject("Stove", parent);
        o.Transform.Position = StovePosition;
        var enamel = Palette.Lit("Stove enamel", 0.92f, 0.92f, 0.9f);
        Part(o, "Body", new Vector3(0, 0.425f, 0), Mesh.Box(0.6f, 0.85f, 0.6f), enamel);
        Part(o, "Hob", new Vector3(0, 0.86f, 0), Mesh.Box(0.56f, 0.02f, 0.56f), Palette.Lit("Hob black", 0.08f, 0.08f, 0.09f));
        Part(o, "Pan", new Vector3(0.1f, 0.9f, 0.1f), Mesh.Cylinder(0.13f, 0.05f, 12), Palette.Lit("Pan", 0.25f, 0.25f, 0.27f));
        o.Tag = GameTags.Interactive;
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.6f, 0.95f, 0.6f);
            c.Center = new Vector3(0, 0.475f, 0);
        });
        var stove = o.AddComponent<Game.World.SwitchableElectronics>(st => st.switchSoundFX = World.SoundClips.Get("switch_click"));
        o.AddComponent<InteractiveObject>().onUse.AddPersistent(stove.OnUse);
        // The switch clicks on the first source; the sizzle has its own, so starting it does not cut the click.
        o.AddComponent<AudioSource>(a => a.playOnAwake = false);
        var sizzle = Sound(o, "cutlets_sizzle");
        var ach = Service(o, "cutlets");
        stove.onTurnOn.AddPersistent(sizzle.OnUse);
        stove.onTurnOff.AddPersistent(() =>
        {
            if (sizzle.IsWaiting) sizzle.StopNow();
        });
        EarnAfter(sizzle, ach, AchieveType.Cook);
    }

    private static void Piano(Transform parent)
    {
        var o = new SceneObject("Piano", parent);
        o.Transform.Position = PianoPosition;
        var wood = Palette.Lit("Piano black", 0.08f, 0.07f, 0.07f);
        Part(o, "Body", new Vector3(0, 0.65f, 0.1f), Mesh.Box(1.5f, 1.3f, 0.5f), wood);
        Part(o, "Keys", new Vector3(0, 0.75f, -0.27f), Mesh.Box(1.3f, 0.06f, 0.22f), Palette.Lit("Piano keys", 0.96f, 0.95f, 0.9f));
        var use = Usable(o, new Vector3(1.5f, 1.4f, 0.8f));
        var tune = Sound(o, "piano_melody");
        var ach = Service(o, "melody");
        use.onUse.AddPersistent(tune.OnUse);
        EarnAfter(tune, ach, AchieveType.Piano);
    }

    private static void Dumpster(Transform parent)
    {
        var o = new SceneObject("Dumpster", parent);
        o.Transform.Position = DumpsterPosition;
        var green = Palette.Lit("Dumpster", 0.15f, 0.42f, 0.22f);
        Part(o, "Body", new Vector3(0, 0.65f, 0), Mesh.Box(1.8f, 1.2f, 1.1f), green);
        Part(o, "Lid", new Vector3(0, 1.3f, 0), Mesh.Box(1.85f, 0.08f, 1.15f), Palette.Lit("Dumpster lid", 0.1f, 0.1f, 0.1f));
        var use = Usable(o, new Vector3(1.9f, 1.4f, 1.2f));
        var bang = Sound(o, "dumpster_lid");
        var ach = Service(o, "dumpster");
        use.onUse.AddPersistent(bang.OnUse);
        EarnAfter(bang, ach, AchieveType.Garbage);
    }

    private static void ClubCarPark_(Transform parent)
    {
        var lot = ClubCarPark;
        var o = new SceneObject("Club car park", parent);
        o.Transform.Position = new Vector3(lot.Center.X, CityPlan.KerbHeight + 1.2f, lot.Center.Y);
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(lot.Width, 2.4f, lot.Depth);
            c.IsTrigger = true;
        });
        var trigger = o.AddComponent<UniversalTrigger>(u => u.colliderTag = GameTags.Player);
        var ach = Service(o, "nightclub_car");
        trigger.onTriggerEnter.AddPersistent(ach.Unlock);
        var sign = new SceneObject("Club sign", parent);
        // At the lot's avenue side, facing the avenue.
        sign.Transform.Position = new Vector3(lot.X0 + 2f, CityPlan.KerbHeight + 3.2f, lot.Z1 - 0.5f);
        sign.Transform.Rotation = Quat.Euler(0f, 180f, 0f);
        Visual(sign, Mesh.Box(3.6f, 1.1f, 0.12f), Palette.Emissive("Club sign", new Color(0.55f, 0.1f, 0.5f), new Color(0.9f, 0.2f, 0.8f)));
        var text = new SceneObject("Club text", sign.Transform);
        text.Transform.LocalPosition = new Vector3(0, 0, -0.08f);
        WorldWords.Add(text, "Club · Parking", "Клуб · Парковка", 0.3f, Color.White);
        var post = new SceneObject("Club sign post", parent);
        post.Transform.Position = new Vector3(lot.X0 + 2f, CityPlan.KerbHeight + 1.3f, lot.Z1 - 0.5f);
        Visual(post, Mesh.Box(0.12f, 2.6f, 0.12f), Palette.Lit("Post", 0.3f, 0.3f, 0.32f));
    }
}
