using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Content.Props;

/// <summary>
/// The delivery job's places: the depot's nine boxes on the pallets of the ZoneB warehouse (one is put out when the
/// player walks in at the gate) and three box places inside each shop the boxes go to, far across town.
/// </summary>
public static class DeliveryJobPlaces
{
    public const string BOXES_KEY = "boxesStr";

    public static readonly int[] BoxNums = [101, 102, 103, 104, 105, 106, 107, 108, 109];

    private static Area Hall => ZoneBScene.DepotHall(ZoneBScene.DepotLot);

    public const float CounterHeight = 0.8f;

    /// <summary>The loading counter inside the gate, along the hall's front wall west of the door: its middle, on the floor.</summary>
    public static Vector3 Counter => new(Hall.X0 + 3.6f + 1.1f * 4, ShopStock.Floor, Hall.Z1 - 6f);

    /// <summary>Box <paramref name="num"/> on the loading counter.</summary>
    public static Vector3 DepotBox(int num) => new(Hall.X0 + 3.6f + 1.1f * (num - 101), ShopStock.Floor + CounterHeight, Counter.Z);

    /// <summary>Where a player stands to pick box <paramref name="num"/> up: north of the counter, towards the gate.</summary>
    public static Vector3 DepotStand(int num) => DepotBox(num) with { Y = ShopStock.Floor, Z = Counter.Z + 1.0f };

    /// <summary>The shop a box number goes to: 101–103 tuning, 104–106 electronics, 107–109 food.</summary>
    public static Area ShopFor(int num) => num switch
    {
        <= 103 => ZoneAScene.TuningShop,
        <= 106 => ZoneAScene.ApplianceShop,
        _ => ZoneAScene.Grocery,
    };

    /// <summary>
    /// Inside the shop, along its front wall east of the door, short of the counter: where box <paramref name="num"/>
    /// is set down (the produce crates stand west of the grocery's door).
    /// </summary>
    public static Vector3 ShopPlace(int num)
    {
        var shop = ShopFor(num);
        var door = PlaceLayout.Door(shop, Face.South, ShopStock.Floor);
        return new Vector3(door.X + 2.2f + 0.7f * ((num - 101) % 3), ShopStock.Floor, shop.Z0 + 1.3f);
    }

    /// <summary>Where a player stands to set box <paramref name="num"/> down: north of it, facing the front wall.</summary>
    public static Vector3 ShopStand(int num) => ShopPlace(num) + new Vector3(0, 0, 0.9f);

    /// <summary>Inside the depot's gate: walking in puts out the next box.</summary>
    public static Vector3 Gate => new(Hall.Center.X, CityPlan.KerbHeight + 0.1f, Hall.Z1 - 2.5f);

    public static JobDelivery Build(GameController gc)
    {
        var root = new SceneObject("Delivery job");
        var catalog = PropCatalog.Current;
        var boxes = new List<PropUnitTake>();
        ShopStock.Table(root.Transform, "depot loading counter", Counter, new Vector3(1.1f * BoxNums.Length, CounterHeight, 0.7f))
            .AddComponent<ShownWithZone>(z => z.zone = CityPlan.ZoneB.SceneName);
        var places = new List<PropUnitPut>();
        foreach (int num in BoxNums)
        {
            var data = catalog.Require(PropType.Boxes, num);
            if (data is null) continue;
            var box = PropPoints.Take(data, DepotBox(num), 0f, root.Transform);
            box.SceneObject.AddComponent<ShownWithZone>(z => z.zone = CityPlan.ZoneB.SceneName);
            boxes.Add(box);
            places.Add(ShopPlaceNode(root.Transform, data));
        }
        // Created after its places: it hides the empty ones as it loads.
        var list = root.AddComponent<BoxesList>(l =>
        {
            l.propUnitStr = BOXES_KEY;
            l.arrayLength = places.Count;
            l.propUnitPut = [.. places];
        });
        var job = root.AddComponent<JobDelivery>(j => j.boxes = [.. boxes]);
        var gate = new SceneObject("depot gate", root.Transform) { Layer = GameLayers.Volumes };
        gate.Transform.Position = Gate + new Vector3(0, 1.2f, 0);
        gate.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(6f, 2.4f, 3f);
            c.IsTrigger = true;
        });
        gate.AddComponent<UniversalTrigger>().onTriggerEnter.AddPersistent(job.ShowNewBox);
        gc.jobDelivery = job;
        if (gc.propsController.Alive())
        {
            gc.propsController.boxesList = list;
            gc.propsController.deliveryJob = job;
        }
        return job;
    }

    // A delivered box stays where it was set down until the next one is put out: the place only takes, it never gives
    // the box back (a box picked up again would be paid twice).
    private static PropUnitPut ShopPlaceNode(Transform parent, PropData data)
    {
        var o = PropPoints.Node("shop place " + data.ItemId, "Box", ShopPlace(data.Num), 0f, parent, trigger: true);
        var box = o.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(0.6f, 1.1f, 0.6f);
        box.Center = new Vector3(0, 0.55f, 0);
        var put = o.AddComponent<PropUnitPut>(p =>
        {
            p.propData = data;
            p.destroyCollider = true;
        });
        o.AddComponent<InteractiveObject>().onUse.AddPersistent(put.Put);
        return put;
    }
}
