using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Props;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Vehicles;

/// <summary>
/// The farm's tractor: it waits in the field by its driver, who hands out its key once; owned, it stands in the farm
/// yard. Parked in the bay before the barn it earns its achievement once.
/// </summary>
public static class TractorFarm
{
    public const string CONSUMED_KEY = "cons_tractor_ach";

    /// <summary>In the field west of the farm, by its driver.</summary>
    public static CarSpot FieldSpot => new(CityCars.TractorId, CarModels.Tractor, ZoneCScene.Farm + new Vector3(-60f, 0f, -80f), 90f, CityPlan.ZoneC.SceneName);

    /// <summary>Owned: in the farm yard east of the barn, well away from the bay.</summary>
    public static CarSpot YardSpot => new(CityCars.TractorId, CarModels.Tractor, ZoneCScene.Farm + new Vector3(50f, 0f, -80f), 0f, CityPlan.ZoneC.SceneName);

    /// <summary>The marked bay in front of the barn's door.</summary>
    public static Vector3 Bay => ZoneCScene.Farm + new Vector3(0f, 0f, -13f);

    public static readonly Vector3 BaySize = new(4.5f, 2.4f, 6.5f);

    /// <summary>The driver stands a few steps north of the tractor's field place, facing it; his crate beside him.</summary>
    public static Vector3 Driver => FieldSpot.Position + new Vector3(-1.5f, 0f, 4f);

    public static Vector3 Crate => Driver + new Vector3(1.1f, 0f, 0f);

    public static Vector3 DriverStand => Driver + new Vector3(0f, 0f, -1.3f);

    public const float CrateHeight = 0.7f;

    public const string DriverLook = "chr_tractor_driver";

    /// <summary>The farmer's last stage in the quest line table; -1 when the table has none (the driver then waits from the start).</summary>
    public static int FarmerLastStage()
    {
        var table = Assets.LoadSettings<Quests.QuestLineTable>(Quests.QuestLineTable.AssetName);
        int last = -1;
        foreach (var s in table?.stages ?? [])
            if (s is not null && s.giver == "farmer" && s.globalId > last) last = s.globalId;
        return last;
    }

    public static Vector3 KeySpot => Crate + new Vector3(0f, CrateHeight, 0f);

    /// <summary>The tractor's achievement set-up: the bay and what watches it, wired to the tractor's camera glide.</summary>
    public static void Fit(CarNodes car)
    {
        var setup = new SceneObject("tractor achievement", car.Root.Transform);
        var bay = new SceneObject("tractor bay");
        bay.Transform.Position = Bay + new Vector3(0, BaySize.Y / 2f, 0);
        bay.Layer = GameLayers.Volumes;
        bay.AddComponent<BoxCollider>(c =>
        {
            c.Size = BaySize;
            c.IsTrigger = true;
        });
        // The car's body is tagged "Player": the bay reacts to the tractor driven in, not to a walker.
        bay.AddComponent<UniversalTrigger>(t => t.colliderTag = GameTags.Player);
        var marks = new SceneObject("bay marking", bay.Transform);
        marks.Transform.LocalPosition = new Vector3(0, -BaySize.Y / 2f + 0.03f, 0);
        marks.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = BayMarking();
            r.SharedMaterial = new Material(Color.White, "Tractor bay", ShaderKind.Unlit);
        });
        var achievement = Services.AchievementSpots.Service(setup, "tractor");
        var consumable = setup.AddComponent<ConsumableObject>(c => c.prefsName = CONSUMED_KEY);
        var ach = setup.AddComponent<TractorAch>(a =>
        {
            a.parkingPlace = bay;
            a.achievement = achievement;
            a.consumable = consumable;
        });
        var glide = car.Root.GetComponent<CameraTranslate>();
        glide?.onCameraStopedInCar.AddPersistent(ach.OnCameraStoppedInCar);
        glide?.onCameraStopedOutCar.AddPersistent(ach.OnCameraStoppedOutCar);
    }

    private static Mesh BayMarking()
    {
        var b = new MeshBuilder();
        var yellow = new Color32(240, 200, 40, 255);
        float hx = BaySize.X / 2f, hz = BaySize.Z / 2f;
        b.Add(Mesh.Box(0.15f, 0.02f, BaySize.Z), Matrix4x4.CreateTranslation(-hx, 0, 0), yellow);
        b.Add(Mesh.Box(0.15f, 0.02f, BaySize.Z), Matrix4x4.CreateTranslation(hx, 0, 0), yellow);
        b.Add(Mesh.Box(BaySize.X, 0.02f, 0.15f), Matrix4x4.CreateTranslation(0, 0, -hz), yellow);
        b.Add(Mesh.Box(BaySize.X, 0.02f, 0.15f), Matrix4x4.CreateTranslation(0, 0, hz), yellow);
        return b.ToMesh("Tractor bay marking");
    }

    /// <summary>
    /// The driver with his crate and the tractor's key on it (shown once he has been talked to); returns the
    /// holder the car's binding shows while the tractor is not the player's.
    /// </summary>
    public static SceneObject BuildDriver(Transform parent)
    {
        var holder = new SceneObject("tractor driver's place", parent);
        // He comes to the field once the farmer has his fuel (the farmer's last stage of the quest line).
        var afterFarmer = new SceneObject("after the farmer's fuel", holder.Transform);
        afterFarmer.AddComponent<Quests.ShownAfterStage>(s =>
        {
            s.globalId = FarmerLastStage();
            s.target = afterFarmer;
        });
        var contents = new SceneObject("driver and crate", afterFarmer.Transform);
        ShopStock.Table(contents.Transform, "driver's crate", Crate, new Vector3(0.6f, CrateHeight, 0.6f));
        var hint = new SceneObject("key hint", contents.Transform);
        hint.Transform.SetPositionAndRotation(KeySpot + new Vector3(0, 0.55f, 0), Quat.AngleAxis(0f, Vector3.UnitY));
        WorldWords.Add(hint, "Key", "Ключ", 0.3f, new Color(1f, 0.85f, 0.2f));
        hint.SetActive(false);

        var data = PropCatalog.Current.Get(PropType.Keys, CityCars.TractorId);
        SceneObject? key = null;
        PropUnitTake? take = null;
        UnifiedKeyInteractable? unified = null;
        if (data is not null)
        {
            key = PropPoints.Node("key " + data.ItemId, data.ItemId, KeySpot, 180f, contents.Transform);
            take = key.AddComponent<PropUnitTake>(t => t.propData = data);
            unified = key.AddComponent<UnifiedKeyInteractable>(k =>
            {
                k.mode = KeyAcquisitionMode.Quest;
                k.useRouterUnlock = true;
                k.itemId = "key_tractor";
            });
            unified.onTaken.AddPersistent(unified.Hide);
            key.AddComponent<InteractiveObject>().onUse.AddPersistent(unified.Interact);
            key.SetActive(false);
        }

        var driver = People.Townsfolk.Character("Tractor driver", Assets.IsValidKey(DriverLook) ? DriverLook : "chr_ped_farmer_1", contents.Transform, Driver, 180f, walks: false);
        // His body is kept while the farm's zone is away: it is made only once.
        var body = driver.GetComponent<Game.Npc.InstantiateCharacter>();
        if (body is not null) body.releaseOnDisable = false;
        var use = People.Townsfolk.Usable(driver);
        var tractorist = use.SceneObject.AddComponent<Tractorist>(t =>
        {
            t.hint = hint;
            t.key = key;
            t.keyProp = take;
        });
        use.onUse.AddPersistent(tractorist.Interact);
        if (unified is not null) use.onUse.AddPersistent(unified.Unlock);
        holder.AddComponent<Props.ShownWithZone>(z =>
        {
            z.zone = CityPlan.ZoneC.SceneName;
            z.part = contents;
        });
        return holder;
    }
}
