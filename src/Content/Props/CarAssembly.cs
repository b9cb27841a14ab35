using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Hud;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Achievements;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Props;

/// <summary>
/// The workshop car's assembly: its parts hidden around the city, the workshop bench where found parts wait, the
/// parts scanner that starts a radar search, the radar on the HUD and the list that remembers every part.
/// The parts live in the game scene, so a zone that unloads never takes one with it.
/// </summary>
public static class CarAssembly
{
    public const string LIST_KEY = "carPartsMechStr";

    /// <summary>The garage key's prop number.</summary>
    public const int GARAGE_KEY_NUM = 10;

    private static float Kerb => CityPlan.KerbHeight;

    private static Area Workshop => ZoneAScene.Workshop;

    /// <summary>The bench along the workshop's west wall where found parts wait.</summary>
    public static Vector3 BenchSlot(int i) => new(Workshop.X0 + 0.65f, ProjectCar.Floor + BenchHeight, Workshop.Z0 + 2.5f + 1.2f * i);

    public const float BenchHeight = 0.8f;

    /// <summary>The park bandstand's boards above the park's ground.</summary>
    public const float BandstandFloor = 0.17f;

    /// <summary>Where a player stands to reach bench slot <paramref name="i"/>: east of it, facing west.</summary>
    public static Vector3 BenchStand(int i) => BenchSlot(i) with { X = Workshop.X0 + 1.7f, Y = ProjectCar.Floor };

    /// <summary>The parts scanner in the workshop's office, against its east wall, its screen to the west.</summary>
    public static Vector3 Scanner => new(World.ShopFronts.WorkshopOffice.X1 - 0.4f, ProjectCar.Floor, World.ShopFronts.WorkshopOffice.Center.Y);

    public const float ScannerYaw = 90f;

    public static Vector3 ScannerStand => Scanner with { X = Scanner.X - 1.0f };

    /// <summary>The lock-up garage on the depot's lot, east of the depot office, its door to the north.</summary>
    public static Area Garage
    {
        get
        {
            var office = World.DepotElevator.Office(ZoneBScene.DepotHall(ZoneBScene.DepotLot), ZoneBScene.DepotLot);
            return new Area(office.X1 + 3.5f, office.Z0 - 14f, office.X1 + 11.5f, office.Z0 - 6f);
        }
    }

    /// <summary>Outside the garage door: what the radar points at while the part inside cannot be seen.</summary>
    public static Vector3 GarageMarker => new(Garage.Center.X, Kerb, Garage.Z1 + 1.5f);

    private static Area Park => CityPlan.ZoneA.Blocks.Where(b => b.Use == BlockUse.Park).Select(ZonePlan.Lot).OrderByDescending(a => a.Width).First();

    /// <summary>The bus stop on the country road, just past the river bridge.</summary>
    public static Vector3 BusStop => new(CityPlan.GateBC + 70f, 0f, CityPlan.AvenueZ + 9.5f);

    /// <summary>Where a hidden part lies (its bottom), by the table's spot name; null for a name the city does not have.</summary>
    public static Vector3? HiddenSpot(string name)
    {
        switch (name)
        {
            // On the boards of the bandstand where the park's paths cross.
            case "park": return new Vector3(Park.Center.X + 1f, Kerb + BandstandFloor, Park.Center.Y - 1f);
            case "alley": return new Vector3(ZoneAScene.Grocery.Center.X, Kerb, ZoneAScene.Grocery.Z1 + 3f);
            case "depot_roof":
                var office = World.DepotElevator.Office(ZoneBScene.DepotHall(ZoneBScene.DepotLot), ZoneBScene.DepotLot);
                return new Vector3(office.X1 - 2.5f, Kerb + (World.DepotElevator.Floors - 1) * World.DepotElevator.FloorStep, office.Z0 + 2.5f);
            case "garage": return new Vector3(Garage.Center.X, Kerb + 0.1f, Garage.Z0 + 2f);
            case "barn": return ZoneCScene.Farm + new Vector3(5f, 0.1f, 2f);
            case "field_edge": return ZoneCScene.Farm + new Vector3(18f, 0f, -14f);
            case "plaza":
                var plaza = CityPlan.ZoneB.Lot(BlockUse.Plaza);
                return new Vector3(plaza.Center.X, Kerb, plaza.Center.Y - 8f);
            case "gondola_ledge":
                return World.DepotGondola.Ledge(World.DepotElevator.Office(ZoneBScene.DepotHall(ZoneBScene.DepotLot), ZoneBScene.DepotLot));
            case "bus_stop": return BusStop + new Vector3(0f, 0f, -1.2f);
            default: return null;
        }
    }

    public sealed class Built
    {
        public CarPartsMechList List = null!;
        public FindObjectController Finder = null!;
        public RadarHud Radar = null!;
        public SceneObject ScannerObject = null!;
        public PropUnitTake?[] Hidden = [];
        public PropUnitTake?[] Waiting = [];
        public Game.World.DoorBase[] GarageDoor = [];
    }

    /// <summary>Builds the search into the game scene; <paramref name="cars"/> are the built city cars (the workshop car among them).</summary>
    public static Built? Build(GameController gc, IReadOnlyList<CarNodes> cars)
    {
        var car = cars.FirstOrDefault(c => c.Root.GetComponent<DrivableCar>()?.carId == CityCars.ProjectCarId);
        var places = car?.Root.GetComponent<InstalledPartsView>()?.places;
        if (car is null || places is null) return null;
        var rows = CarPartTable.Rows();
        var catalog = PropCatalog.Current;
        var root = new SceneObject("Car assembly");
        var b = new Built { Hidden = new PropUnitTake?[rows.Count], Waiting = new PropUnitTake?[rows.Count] };

        Bench(root.Transform, rows.Count);
        var garageMarker = new SceneObject("garage part marker", root.Transform);
        garageMarker.Transform.Position = GarageMarker;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            var data = catalog.Get(PropType.CarPartMech, r.num);
            if (data is null) continue;
            var dep = r.depends is { } d ? catalog.Get(PropType.CarPartMech, d) : null;
            var waiting = PropPoints.Take(data, BenchSlot(i), 90f, root.Transform);
            PropPoints.Indoors(waiting.SceneObject);
            waiting.depends = dep;
            b.Waiting[i] = waiting;
            if (string.IsNullOrEmpty(r.hiddenSpot)) continue;
            var spot = HiddenSpot(r.hiddenSpot);
            if (spot is null)
            {
                Log.Error("[CarParts] part " + r.num + " is hidden at \"" + r.hiddenSpot + "\", a spot the city does not have");
                continue;
            }
            var hidden = Hidden(root.Transform, data, spot.Value);
            hidden.SceneObject.AddComponent<ShownWithZone>(z => z.zone = r.hiddenZone);
            if (r.hasProxy)
            {
                hidden.SceneObject.AddComponent<HiddenItem>(h => h.proxy = garageMarker.Transform);
                garageMarker.AddComponent<HiddenProxy>(h => h.item = hidden.Transform);
            }
            if (r.hiddenSpot == "garage")
            {
                hidden.OnTakeResult.AddListener(ok =>
                {
                    if (ok) AchievementsManager.Unlock("sleuth");
                });
            }
            b.Hidden[i] = hidden;
        }

        // Created after every part and place: it shows and hides them as it loads.
        b.List = root.AddComponent<CarPartsMechList>(l =>
        {
            l.propUnitStr = LIST_KEY;
            l.arrayLength = rows.Count;
            l.overrideStateNums = CarPartTable.StartFound;
            l.propUnitPut = places;
            l.propUnitHide = b.Hidden;
            l.propUnitTake = b.Waiting;
        });
        if (gc.propsController.Alive()) gc.propsController.carPartsMechList = b.List;

        b.Radar = RadarHud.Build(null);
        b.ScannerObject = PropPoints.Node("parts scanner", "Terminal", Scanner, ScannerYaw, root.Transform);
        PropPoints.Indoors(b.ScannerObject);
        b.Finder = root.AddComponent<FindObjectController>(f =>
        {
            f.list = b.List;
            f.distText = b.Radar.Distance;
            f.radar = b.Radar.Root;
            f.pointer = b.Radar.Pointer;
            f.activator = b.ScannerObject;
            f.beaconClip = World.SoundClips.Get("beacon_beep");
        });
        b.ScannerObject.AddComponent<InteractiveObject>().onUse.AddPersistent(b.Finder.ShowDialogSearch);
        GarageVolume(root.Transform, b.Finder);
        b.GarageDoor = GarageDoor(root.Transform);
        return b;
    }

    public const float GarageDoorWidth = 3f, GarageDoorHeight = 2.5f, GarageWall = 0.25f;

    /// <summary>The middle of the garage's doorway, on the ground.</summary>
    public static Vector3 GarageDoorway => Garage.PointOn(Face.North, Garage.Width / 2f, Kerb);

    /// <summary>The garage key on the depot office's east wall, just inside its street door.</summary>
    public static Vector3 GarageKeySpot
    {
        get
        {
            var office = World.DepotElevator.Office(ZoneBScene.DepotHall(ZoneBScene.DepotLot), ZoneBScene.DepotLot);
            return new Vector3(office.X1 - World.DepotElevator.Wall - 0.06f, Kerb + 1.2f, office.Z1 - 3f);
        }
    }

    public static Vector3 GarageKeyStand => new(GarageKeySpot.X - 0.9f, Kerb, GarageKeySpot.Z);

    /// <summary>
    /// The garage's two leaves (swinging in) behind a lock that only the garage key opens (used up by the lock); locked again
    /// whenever the city loads. Its key hangs in the depot office. Both are there only while the depot's zone is.
    /// </summary>
    private static Game.World.DoorBase[] GarageDoor(Transform parent)
    {
        var group = new SceneObject("garage door and key", parent);
        var content = new SceneObject("content", group.Transform);
        group.AddComponent<Game.Quests.ZoneBoundGroup>(z =>
        {
            z.zone = CityPlan.ZoneB.SceneName;
            z.content = content;
        });
        var t = content.Transform;
        var catalog = PropCatalog.Current;
        var keyData = catalog.Get(PropType.Keys, GARAGE_KEY_NUM);
        var lockObj = new SceneObject("garage lock", t);
        var door = lockObj.AddComponent<Game.Vehicles.DoorLocker>();
        lockObj.AddComponent<Game.Vehicles.CarLocker>(c =>
        {
            c.doorLockers = [door];
            c.keyData = keyData;
        });
        var leaves = new Game.World.DoorBase[2];
        door.onUse.AddPersistent(() =>
        {
            // Both follow the first leaf, so a press never sends them opposite ways.
            bool open = leaves[0].State is Game.Vehicles.DoorState.Closed or Game.Vehicles.DoorState.Closing;
            foreach (var l in leaves)
            {
                if (open) l.OpenDoor();
                else l.CloseDoor();
            }
        });
        var m = Palette.Lit("Garage door", 0.32f, 0.38f, 0.44f);
        var along = Face.North.Along();
        var at = GarageDoorway;
        leaves[0] = World.Doorways.Hinged(t, "Garage door west", at - along * (GarageDoorWidth / 4f), Face.North, inward: true, hingeRight: false,
            GarageDoorWidth / 2f, GarageDoorHeight, m, 95f, GarageWall, door.OpenDoor);
        leaves[1] = World.Doorways.Hinged(t, "Garage door east", at + along * (GarageDoorWidth / 4f), Face.North, inward: true, hingeRight: true,
            GarageDoorWidth / 2f, GarageDoorHeight, m, 95f, GarageWall, door.OpenDoor);
        if (keyData is not null) PropPoints.Take(keyData, GarageKeySpot, 270f, t);
        return leaves;
    }

    private static PropUnitTake Hidden(Transform parent, PropData data, Vector3 at)
    {
        var o = PropPoints.Node("hidden " + data.ItemId, data.ItemId, at, 30f, parent, trigger: true);
        // A column above a part on the ground: the short use ray from eye height reaches it.
        var box = o.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(MathF.Max(box.Size.X, 0.6f), MathF.Max(box.Size.Y, 1.1f), MathF.Max(box.Size.Z, 0.6f));
        box.Center = new Vector3(box.Center.X, box.Size.Y / 2f, box.Center.Z);
        var take = o.AddComponent<PropUnitTake>(t =>
        {
            t.propData = data;
            t.canReturn = false;
        });
        o.AddComponent<InteractiveObject>().onUse.AddPersistent(take.Take);
        o.AddComponent<Blink1>();
        return take;
    }

    private static void Bench(Transform parent, int slots)
    {
        float length = 1.2f * slots + 0.4f;
        var first = BenchSlot(0);
        var size = new Vector3(0.7f, BenchHeight, length);
        // The box mesh is centred: the bench's node is its middle.
        var o = new SceneObject("parts bench", parent);
        o.Transform.Position = new Vector3(first.X, ProjectCar.Floor + BenchHeight / 2f, first.Z - 0.8f + length / 2f);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(size.X, size.Y, size.Z);
            r.SharedMaterial = new Material(new Color(0.42f, 0.36f, 0.30f), "Parts bench");
        });
        o.AddComponent<BoxCollider>(c => c.Size = size);
        PropPoints.Indoors(o);
    }

    // Stepping inside the garage points the radar at the part itself, stepping out at its marker again.
    private static void GarageVolume(Transform parent, FindObjectController finder)
    {
        var g = Garage;
        var o = new SceneObject("garage inside", parent) { Layer = GameLayers.Volumes };
        o.Transform.Position = new Vector3(g.Center.X, Kerb + 1.3f, g.Center.Y);
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(g.Width - 0.6f, 2.0f, g.Depth - 0.6f);
            c.IsTrigger = true;
        });
        var t = o.AddComponent<UniversalTrigger>();
        t.onTriggerEnter.AddPersistent(() => finder.ChangeProxyToItem(true));
        t.onTriggerExit.AddPersistent(() => finder.ChangeProxyToItem(false));
    }

    /// <summary>ZoneB's share: the lock-up garage by the depot.</summary>
    public static void ZoneBPlaces(GeometryBatch g, Palette p)
    {
        var a = Garage;
        var openings = new List<Opening> { new(Face.North, a.Width / 2f, 3f, 2.5f) };
        Buildings.Shell(g, p, a, Kerb, 3.2f, 0.25f, p.FacadeBrick, p.Concrete, p.Metal, openings);
        Buildings.Roof(g, a, Kerb + 3.2f, p.RoofDark, RoofKind.Flat);
    }

    /// <summary>ZoneC's share: the bus stop's shelter on the country road.</summary>
    public static void ZoneCPlaces(GeometryBatch g, Palette p)
    {
        var s = BusStop;
        g.Box(s + new Vector3(0, 1.2f, 0.6f), new Vector3(3.2f, 2.4f, 0.1f), p.Glass);
        g.Solid("bus stop", s + new Vector3(0, 1.2f, 0.6f), new Vector3(3.2f, 2.4f, 0.1f));
        g.Box(s + new Vector3(0, 2.45f, 0.1f), new Vector3(3.4f, 0.1f, 1.3f), p.Metal);
        g.Box(s + new Vector3(-1.7f, 1.2f, 0.1f), new Vector3(0.08f, 2.4f, 1.1f), p.Metal);
        g.Box(s + new Vector3(1.7f, 1.2f, 0.1f), new Vector3(0.08f, 2.4f, 1.1f), p.Metal);
        g.Box(s + new Vector3(0, 0.45f, 0.3f), new Vector3(2.4f, 0.08f, 0.4f), p.Wood);
        g.Solid("bus stop bench", s + new Vector3(0, 0.25f, 0.3f), new Vector3(2.4f, 0.5f, 0.4f));
    }
}

/// <summary>
/// Keeps a thing of the game scene that lies in a streamed zone out of sight and out of reach while that zone is
/// not loaded (it would hang in the air over missing ground); the object itself stays active, so a search still
/// finds it.
/// </summary>
public sealed class ShownWithZone : Behaviour
{
    /// <summary>The zone; empty: whichever zone the object stands in now (a car that is driven about).</summary>
    public string zone = "";

    /// <summary>When set, this object is switched on and off instead (a whole group of things).</summary>
    public SceneObject? part;

    private bool? _shown;
    private float _next;

    protected override void Update()
    {
        if (Time.UnscaledTime < _next && _shown is not null) return;
        _next = Time.UnscaledTime + 0.25f;
        var streamer = Game.World.ZoneStreamManager.Instance;
        string z = zone.Length > 0 ? zone : streamer?.ZoneAt(Transform.Position) ?? "";
        bool shown = streamer is null || z.Length == 0 || streamer.IsLoaded(z);
        if (shown == _shown) return;
        _shown = shown;
        if (part.Alive())
        {
            part!.SetActive(shown);
            return;
        }
        foreach (var r in SceneObject.GetComponents<MeshRenderer>()) r.Enabled = shown;
        // A collider of a body under way is not switched off: that would rebuild the body as it moves.
        var body = GetComponentInParent<Rigidbody>();
        if (!shown && body is not null && !body.IsKinematic)
        {
            _shown = null;
            return;
        }
        foreach (var c in SceneObject.GetComponents<Collider>()) c.Enabled = shown;
    }
}
