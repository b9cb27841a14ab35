/*
 * Builds the sports car's optional parts onto a finished car and later hooks them up to the game's
 * tuning objects. Fit runs first: for each part number found in the catalog it creates a usable
 * place on the car and the part's meshes, and leaves both on the car root in an
 * InstalledPartsView, which scales the meshes up or down to show or hide them. Wire runs
 * afterwards, finds the car by its id, reads the places back from that view and shares them with
 * the tuning list, then sets out the shop's stock. The part number ties it all together: it picks
 * the mesh, the category and the shop slot.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Props;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Vehicles;

/// <summary>
/// The sports car's tuning: three sets of wheel rims, two spoilers and two body kits, one of a category at a time,
/// drawn with the car's body; the tuning shop beside the workshop sells all but the stock rims.
/// </summary>
public static class SportsCarTuning
{
    public const string TUNING_KEY = "tuningStr";

    /// <summary>Tuning part numbers by category: rims, spoilers, body kits.</summary>
    public static readonly int[][] Categories = [[0, 1, 2], [3, 4], [5, 6]];

    /// <summary>
    /// Colours go into the mesh with each shape, because every tuning part is drawn with the car's
    /// one white paint material.
    /// </summary>
    private static readonly Color32 Stock = new(120, 122, 128, 255), Sport = new(205, 30, 26, 255), ChromeRim = new(225, 228, 232, 255);
    private static readonly Color32 Black = new(20, 20, 22, 255), Red = new(200, 24, 20, 255), Grey = new(90, 92, 98, 255), Orange = new(245, 130, 25, 255);

    /// <summary>The places on the car (part i is number i) and the car's look of each fitted part.</summary>
    public static PropUnitPut[] Fit(CarNodes car, CarModel m)
    {
        var root = car.Root.Transform;
        var posed = car.Root.GetComponent<PosedMesh>()!;
        // The paint is looked up by the name DrivableCars.Build gave it, so the two must stay in
        // step; First throws when no renderer carries it.
        var paint = car.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).First(r => r.SharedMaterial?.Name == m.Name + " paint").SharedMaterial!;
        var catalog = PropCatalog.Current;
        // Places and shown grow together, one entry each per part, because InstalledPartsView
        // pairs them by index.
        var places = new List<PropUnitPut>();
        var shown = new List<Transform[]>();
        var l = new CarLayout(m);
        foreach (int num in Categories.SelectMany(c => c))
        {
            var data = catalog.Require(PropType.Tuning, num);
            // A part without catalog data is skipped before anything is built, so neither list
            // gets an entry and their indexes still match.
            if (data is null) continue;
            // Arms are tried from the top, so 3 and 4 reach the second and 5 and 6 the last. Only
            // the chosen arm runs, which matters because Rims, Part and Kit create scene objects.
            // The rims' single place stands beside the front left wheel, level with its bottom: a
            // 0.2 wide tyre puts it 0.1 + 0.13 = 0.23 to the left of the wheel's centre.
            var (ghostAt, parts) = num switch
            {
                <= 2 => (root.Find("WheelFL visual")!.LocalPosition + new Vector3(-m.TyreWidth / 2f - 0.13f, -m.WheelRadius, 0), Rims(root, m, num, posed, paint)),
                <= 4 => (new Vector3(0, m.BeltHeight, m.Rear + 0.3f), [Part(root, "spoiler " + num, new Vector3(0, m.BeltHeight, m.Rear + 0.3f), Spoiler(num == 4), posed, paint)]),
                _ => (new Vector3(-(l.HalfWidth + 0.2f), 0.05f, 0), Kit(root, m, num == 6, posed, paint)),
            };
            var node = PropPoints.Node("tuning " + data.ItemId, data.ItemId, Vector3.Zero, 0f, root, trigger: true);
            // Set in car space after the node is parented, so the place follows the car whatever
            // its position and heading.
            node.Transform.LocalPosition = ghostAt;
            node.Transform.LocalRotation = Quaternion.Identity;
            var put = node.AddComponent<PropUnitPut>(p =>
            {
                p.propData = data;
                p.destroyCollider = true;
            });
            node.AddComponent<InteractiveObject>().onUse.AddPersistent(put.Put);
            places.Add(put);
            shown.Add(parts);
        }
        // No stands are passed: the view treats an index beyond its stands array as having none.
        car.Root.AddComponent<InstalledPartsView>(v =>
        {
            v.places = [.. places];
            v.parts = [.. shown];
        });
        car.Root.AddComponent<TuningOnCar>(t =>
        {
            // Places are grouped by their part number, not by list position, so a skipped part
            // only leaves its category shorter.
            t.tuningCategories = [.. Categories.Select(c => new TuningOnCar.TuningCategory { tuningUnits = [.. places.Where(p => c.Contains(p.propData!.Num))] })];
        });
        return [.. places];
    }

    /// <summary>
    /// Makes a part its own object, so the view can scale it alone, and adds its mesh to the car's
    /// posed mesh. The position is relative to the parent, which is a wheel for rims and the car
    /// root otherwise.
    /// </summary>
    private static Transform Part(Transform parent, string name, Vector3 at, Mesh mesh, PosedMesh posed, Material paint)
    {
        var o = new SceneObject(name, parent) { Layer = parent.SceneObject.Layer };
        o.Transform.LocalPosition = at;
        posed.AddPart(o.Transform, mesh, paint);
        return o.Transform;
    }

    // A rim on the outer face of each wheel: it turns and steers with the wheel it sits on.
    private static Transform[] Rims(Transform root, CarModel m, int num, PosedMesh posed, Material paint)
    {
        var colour = num switch { 0 => Stock, 1 => Sport, _ => ChromeRim };
        var list = new List<Transform>();
        foreach (var wheel in new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" })
        {
            var visual = root.Find(wheel + " visual");
            if (visual is null) continue;
            // Left is negative x on the car, so this sign pushes the rim and its spokes outwards
            // on either side.
            float side = wheel.EndsWith('L') ? -1f : 1f;
            var b = new MeshBuilder();
            var axle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
            b.Add(Mesh.Cylinder(m.WheelRadius * 0.7f, 0.03f, 14), axle, colour);
            // Number 0 stays a plain cap. The others get three bars through the hub at 0, 60 and
            // 120 degrees, which read as six spokes; each bar is turned first and then moved 0.02
            // outwards.
            if (num > 0)
            {
                // Spokes, so the sport and chrome rims read apart from the plain cap.
                for (int k = 0; k < 3; k++)
                    b.Add(Mesh.Box(0.035f, m.WheelRadius * 1.25f, 0.06f), Matrix4x4.CreateRotationX(k * MathF.PI / 3f) * Matrix4x4.CreateTranslation(side * 0.02f, 0, 0), num == 1 ? Black : Grey);
            }
            list.Add(Part(visual, wheel + " rim " + num, new Vector3(side * (m.TyreWidth / 2f + 0.025f), 0, 0), b.ToMesh("Rim " + num), posed, paint));
        }
        return [.. list];
    }

    /// <summary>
    /// The origin is the foot of the posts, which Fit puts at belt height. The h value is both the
    /// post height and the height of the blade's centre, so the high blade, 0.05 thick, spans 0.295
    /// to 0.345 above the foot.
    /// </summary>
    private static Mesh Spoiler(bool high)
    {
        var b = new MeshBuilder();
        float h = high ? 0.32f : 0.1f;
        b.Add(Mesh.Box(high ? 1.5f : 1.4f, 0.05f, high ? 0.32f : 0.24f), Matrix4x4.CreateTranslation(0, h, 0), high ? Red : Black);
        foreach (float x in new[] { -0.5f, 0.5f }) b.Add(Mesh.Box(0.05f, h, 0.12f), Matrix4x4.CreateTranslation(x, h / 2f, 0), Black);
        return b.ToMesh(high ? "Spoiler high" : "Spoiler low");
    }

    /// <summary>
    /// The whole kit is one mesh on one object, so its skirts and lips appear and vanish together.
    /// </summary>
    private static Transform[] Kit(Transform root, CarModel m, bool race, PosedMesh posed, Material paint)
    {
        var b = new MeshBuilder();
        var l = new CarLayout(m);
        var colour = race ? Orange : Grey;
        // The skirt has to fit between the wheels: a 2.6 wheelbase with 0.33 radius wheels leaves
        // 2.6 - 0.66 - 0.25 = 1.69. Since y is the skirt's centre, the race skirt's lower edge is
        // 0.06 below the model's clearance and the street one's only 0.005.
        float skirt = m.WheelBase - 2f * m.WheelRadius - 0.25f, y = m.Clearance + (race ? 0.02f : 0.05f), h = race ? 0.16f : 0.11f;
        foreach (float side in new[] { -1f, 1f }) b.Add(Mesh.Box(0.09f, h, skirt), Matrix4x4.CreateTranslation(side * (l.HalfWidth + 0.02f), y, 0), colour);
        b.Add(Mesh.Box(m.Width - 0.2f, 0.05f, race ? 0.3f : 0.18f), Matrix4x4.CreateTranslation(0, m.Clearance - 0.02f, m.Front - 0.05f), race ? Black : colour);
        if (race) b.Add(Mesh.Box(m.Width - 0.3f, 0.06f, 0.2f), Matrix4x4.CreateTranslation(0, m.Clearance, m.Rear + 0.1f), Black);
        return [Part(root, race ? "kit race" : "kit street", Vector3.Zero, b.ToMesh(race ? "Kit race" : "Kit street"), posed, paint)];
    }

    /// <summary>The tuning list, the controller and the car list, after the car and its places exist.</summary>
    public static void Wire(GameController gc, IReadOnlyList<CarNodes> built)
    {
        var car = built.FirstOrDefault(c => c.Root.GetComponent<DrivableCar>()?.carId == CityCars.SportsCarId);
        var places = car?.Root.GetComponent<InstalledPartsView>()?.places;
        // Without the sports car, or before Fit has given it a view, nothing is wired and no shop
        // stock is laid out.
        if (car is null || places is null) return;
        var root = new SceneObject("Tuning");
        var list = root.AddComponent<TuningList>(l =>
        {
            l.propUnitStr = TUNING_KEY;
            // Must equal the number of places handed over below, so it is taken from the same
            // array.
            l.arrayLength = places.Length;
            // The stock rims come fitted.
            l.overrideStateNums = [0];
            l.propUnitPut = places;
        });
        var controller = root.AddComponent<TuningController>();
        var cars = root.AddComponent<CarList>(c => c.cars = [new CarsPosition { car = car.Root.Transform }]);
        gc.tuningController = controller;
        if (gc.propsController.Alive())
        {
            gc.propsController.tuningList = list;
            gc.propsController.tuningController = controller;
            gc.propsController.carList = cars;
        }
        Shop(root.Transform);
    }

    /// <summary>The tuning shop's stock on its two display tables: rims and a spoiler, a spoiler and the kits.</summary>
    public static readonly (int num, int row, float along)[] Stock_ = [(1, 0, -0.7f), (2, 0, 0.2f), (3, 0, 1.0f), (4, 1, -0.8f), (5, 1, 0.1f), (6, 1, 1.0f)];

    private static void Shop(Transform parent)
    {
        var shop = ZoneAScene.TuningShop;
        // One table per row; the rows named in Stock_ are these same 0 and 1.
        for (int row = 0; row < 2; row++) ShopStock.Table(parent, "tuning table", ShopStock.ShelfFront(shop, row) + new Vector3(0.15f, 0, -0.55f), new Vector3(2.6f, ShopStock.TABLE_HEIGHT, 0.6f));
        foreach (var (num, row, along) in Stock_)
        {
            var data = PropCatalog.Current.Require(PropType.Tuning, num);
            if (data is null) continue;
            var take = PropPoints.Take(data, ShopStock.Slot(shop, row, along), 0f, parent);
            // The stock hangs under the Tuning object rather than the shop's zone, so it is tied
            // to that zone by scene name.
            take.SceneObject.AddComponent<ShownWithZone>(z => z.zone = CityPlan.ZoneA.SceneName);
        }
    }
}
