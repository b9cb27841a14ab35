using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Props;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Game.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Vehicles;

/// <summary>
/// Who owns which car: where each car stands when owned or not, its keys on the home key hook, the rental desk
/// for the sedan, and the restorer that puts owned cars and their keys back at every start.
/// </summary>
public static class CarOwnership
{
    /// <summary>Cars whose doors are locked again at every load and open only with their key.</summary>
    public static readonly int[] LockedCars = [CityCars.HatchbackId, CityCars.SedanId];

    /// <summary>Cars earned on a quest: locked until the player owns them, their keys then on the home hook.</summary>
    public static readonly int[] QuestCars = [CityCars.PickupId, CityCars.SportsCarId, CityCars.ProjectCarId];

    public const int RentalKeyPrice = 200;

    /// <summary>One hook per drivable car.</summary>
    public const int HookCount = 6;

    /// <summary>The sedan's place once it is the player's: beyond the hatchback on the street outside home.</summary>
    public static CarSpot SedanOwnerSpot { get; } = CityCars.AtKerb(CityCars.SedanId, CarModels.Sedan, CityPlan.ZoneA, BlockUse.Home, Face.South, Face.South, CityPlan.HomeDoor.X + 9f);

    private static Area Home => CityPlan.HomeBuilding;

    /// <summary>Inside the flat, on the hall wall west of the front door: one hook per key, 0.25 m apart.</summary>
    public static Vector3 HookSpot(int carId) =>
        new(Home.Center.X - 1.0f - 0.25f * (carId - 1), HomeProps.Floor + 1.1f, Home.Z0 + 0.45f);

    /// <summary>Where a player stands to reach the key hook.</summary>
    public static Vector3 HookStand => new(Home.Center.X - 1.1f, HomeProps.Floor, Home.Z0 + 1.3f);

    /// <summary>The rental desk on the pavement beside the sedan's rental place, the key on top.</summary>
    public static Vector3 RentalDesk
    {
        get
        {
            var s = CityCars.Spot(CityCars.SedanId);
            // On the pavement side of the car, towards the lot's block.
            float side = MathF.Sign(CityCars.RentalBlock.Area.Center.Y - s.Position.Z);
            return new Vector3(s.Position.X + 1.5f, CityPlan.KerbHeight, s.Position.Z + side * (s.Model.Width / 2f + 2.4f));
        }
    }

    /// <summary>Where a player stands at the desk: between it and the car.</summary>
    public static Vector3 RentalStand
    {
        get
        {
            float toCar = MathF.Sign(CityCars.Spot(CityCars.SedanId).Position.Z - RentalDesk.Z);
            return new(RentalDesk.X, CityPlan.KerbHeight, RentalDesk.Z + toCar * 1.1f);
        }
    }

    /// <summary>Yaw of a player at <see cref="RentalStand"/> facing the desk.</summary>
    public static float RentalStandYaw => RentalStand.Z < RentalDesk.Z ? 0f : 180f;

    public const float DeskHeight = 0.9f;

    /// <summary>The sports car's key on the race office's counter, handed over once the player has entered the race.</summary>
    public static Vector3 SportsKeySpot => Quests.QuestPlaces.RaceOffice + new Vector3(0.8f, 1.0f, -0.55f);

    /// <summary>Where a player stands at the race office's counter to reach the key.</summary>
    public static Vector3 SportsKeyStand => new(SportsKeySpot.X, CityPlan.KerbHeight, SportsKeySpot.Z - 1.0f);

    /// <summary>The workshop car's key on a hook right of the workshop's tool wall.</summary>
    public static Vector3 ProjectKeySpot => Quests.QuestPlaces.ToolWall + new Vector3(1.2f, 0f, 0.12f);

    public static Vector3 ProjectKeyStand => new(ProjectKeySpot.X, ProjectCar.Floor, ProjectKeySpot.Z + 0.9f);

    /// <summary>Builds the restorer and the key objects, and binds each built car to its places.</summary>
    public static void Build(IReadOnlyList<(CarSpot spot, CarNodes car)> cars)
    {
        var root = new SceneObject("Car ownership");
        root.AddComponent<WorldOwnershipRestorer>(r => r.starterCarId = CityCars.HatchbackId);
        var board = new SceneObject("key hook", root.Transform);
        board.Transform.Position = (HookSpot(1) + HookSpot(HookCount)) / 2f + new Vector3(0f, 0.12f, -0.05f);
        board.AddComponent<Platform.Rendering.MeshRenderer>(r =>
        {
            r.Mesh = Platform.Rendering.Mesh.Box(0.25f * HookCount + 0.15f, 0.3f, 0.04f);
            r.SharedMaterial = new Platform.Rendering.Material(new Color(0.45f, 0.30f, 0.18f), "Key hook");
        });

        var catalog = PropCatalog.Current;
        var hatchKey = HomeKey(root.Transform, catalog.Get(PropType.Keys, CityCars.HatchbackId), KeyAcquisitionMode.Starter);
        // An owned sedan's key hangs at home for free; the rented one is paid for at the desk.
        var sedanRow = catalog.Get(PropType.Keys, CityCars.SedanId);
        var sedanHome = sedanRow is null ? null : HomeKey(root.Transform, new PropData(sedanRow.ItemId, sedanRow.Place, sedanRow.Type, sedanRow.Num, sedanRow.IcoId, 0, sedanRow.Ico), KeyAcquisitionMode.Owner);
        var rental = sedanRow is null ? null : RentalKey(root.Transform, sedanRow);
        // Owned cars' keys hang at home; a quest car's key is first handed over where its quest is.
        var tractorHome = HomeKey(root.Transform, catalog.Get(PropType.Keys, CityCars.TractorId), KeyAcquisitionMode.Owner);
        var tractorQuest = TractorFarm.BuildDriver(root.Transform);
        var quest = new Dictionary<int, UnifiedKeyInteractable?>
        {
            [CityCars.SportsCarId] = QuestKey(root.Transform, catalog.Get(PropType.Keys, CityCars.SportsCarId), "key_sports", SportsKeySpot, 180f, CityPlan.ZoneB.SceneName, routerUnlock: true),
            [CityCars.ProjectCarId] = QuestKey(root.Transform, catalog.Get(PropType.Keys, CityCars.ProjectCarId), "key_project", ProjectKeySpot, 180f, CityPlan.ZoneA.SceneName, routerUnlock: false),
        };
        // The pickup's quest key is the farmer's thanks, shown by his stage.
        var home = new Dictionary<int, UnifiedKeyInteractable?>();
        foreach (int id in QuestCars) home[id] = HomeKey(root.Transform, catalog.Get(PropType.Keys, id), KeyAcquisitionMode.Owner);

        var places = new SceneObject("Car places", root.Transform).Transform;
        foreach (var (spot, car) in cars)
        {
            var owner = spot.CarId switch
            {
                CityCars.SedanId => SedanOwnerSpot,
                CityCars.TractorId => TractorFarm.YardSpot,
                _ => spot,
            };
            var ownerNode = Node(places, $"Car {spot.CarId} owner position", owner);
            var lockedNode = Node(places, $"Car {spot.CarId} locked position", spot);
            car.Root.AddComponent<CarSceneBinding>(b =>
            {
                b.carId = spot.CarId;
                b.carRoot = car.Root.Transform;
                b.carRigidbody = car.Body;
                b.carController = car.Controller;
                b.ownerPosition = ownerNode;
                b.lockedOrQuestPosition = lockedNode;
                b.requiredZoneName = owner.Zone;
                // A parked car rests on its wheels through its controller; the car entry switches a left car off.
                b.disableControllerAfterStart = false;
                if (spot.CarId == CityCars.HatchbackId) b.homeKeyGO = hatchKey?.SceneObject;
                if (spot.CarId == CityCars.TractorId)
                {
                    b.homeKeyGO = tractorHome?.SceneObject;
                    b.questKeyGO = tractorQuest;
                }
                if (home.TryGetValue(spot.CarId, out var homeKey)) b.homeKeyGO = homeKey?.SceneObject;
                if (quest.TryGetValue(spot.CarId, out var questKey)) b.questKeyGO = questKey?.SceneObject;
                // The sports car's key is offered only while its race-entry quest is the live one.
                b.gatedByQuest = spot.CarId == CityCars.SportsCarId;
                if (spot.CarId == CityCars.SedanId)
                {
                    b.homeKeyGO = sedanHome?.SceneObject;
                    b.questKeyGO = rental?.SceneObject;
                }
            });
        }
    }

    private static Transform Node(Transform parent, string name, CarSpot at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetPositionAndRotation(at.Position, Quat.AngleAxis(at.HeadingDeg, Vector3.UnitY));
        return o.Transform;
    }

    private static UnifiedKeyInteractable? HomeKey(Transform parent, PropData? data, KeyAcquisitionMode mode)
    {
        if (data is null) return null;
        var o = PropPoints.Node("key " + data.ItemId, data.ItemId, HookSpot(data.Num), 180f, parent);
        o.AddComponent<PropUnitTake>(t => t.propData = data);
        var key = o.AddComponent<UnifiedKeyInteractable>(k => k.mode = mode);
        key.onTaken.AddPersistent(key.Hide);
        o.AddComponent<InteractiveObject>().onUse.AddPersistent(key.Interact);
        return key;
    }

    /// <summary>A quest car's key where its quest hands it over: takeable only on the quest's pickup step.</summary>
    private static UnifiedKeyInteractable? QuestKey(Transform parent, PropData? data, string itemId, Vector3 at, float yaw, string zone, bool routerUnlock)
    {
        if (data is null) return null;
        var o = PropPoints.Node("quest key " + data.ItemId, data.ItemId, at, yaw, parent);
        o.AddComponent<PropUnitTake>(t => t.propData = data);
        var key = o.AddComponent<UnifiedKeyInteractable>(k =>
        {
            k.mode = KeyAcquisitionMode.Quest;
            k.itemId = itemId;
            k.useRouterUnlock = routerUnlock;
            // A refusal before the quest allows the key is one of the quest's steps.
            if (itemId == "key_project") k.gateId = "gate_project_key";
        });
        key.onTaken.AddPersistent(key.Hide);
        o.AddComponent<InteractiveObject>().onUse.AddPersistent(key.Interact);
        // It hangs in a streamed zone: out of sight and reach while that zone is away.
        o.AddComponent<ShownWithZone>(z => z.zone = zone);
        return key;
    }

    private static PropUnitTake RentalKey(Transform parent, PropData data)
    {
        var desk = RentalDesk;
        // The lot lives in the game scene like the car; it is there only while its zone is.
        var lot = new SceneObject("car rental lot", parent);
        var content = new SceneObject("desk, sign and key", lot.Transform);
        lot.AddComponent<ShownWithZone>(z =>
        {
            z.zone = CityCars.Spot(CityCars.SedanId).Zone;
            z.part = content;
        });
        ShopStock.Table(content.Transform, "rental desk", desk, new Vector3(1.2f, DeskHeight, 0.6f));
        var sign = new SceneObject("rental sign", content.Transform);
        // Behind the desk, read from the street.
        float away = MathF.Sign(desk.Z - CityCars.Spot(CityCars.SedanId).Position.Z);
        sign.Transform.SetPositionAndRotation(desk + new Vector3(0f, DeskHeight + 0.75f, 0.25f * away), Quat.AngleAxis(away > 0 ? 0f : 180f, Vector3.UnitY));
        WorldWords.Add(sign, "Car rental", "Прокат авто", 0.3f, new Color(0.95f, 0.8f, 0.2f));
        return PropPoints.Take(data, desk + new Vector3(0, DeskHeight, 0), away > 0 ? 180f : 0f, content.Transform);
    }
}
