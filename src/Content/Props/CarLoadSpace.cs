using System.Numerics;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Content.Props;

/// <summary>
/// The load space of the hatchback (boot), the sedan (boot) and the pickup (bed): one place per appliance and
/// delivery box number, all on the same spot, and one for the food bag, offered while the player stands by the car.
/// </summary>
public static class CarLoadSpace
{
    public static readonly int[] CarsWithLoadSpace = [CityCars.HatchbackId, CityCars.SedanId, CityCars.PickupId];

    public static readonly int[] PlaceNums = [0, 1, 2, 3, 4, 5, 101, 102, 103, 104, 105, 106, 107, 108, 109];

    /// <summary>The spot (car-local) where a load stands: on the boot lid or in the bed, behind the rear window.</summary>
    public static Vector3 LocalSpot(CarModel m)
    {
        float rearWindow = m.ZAt(m.RearWindowAt);
        float z = m.Bed ? (m.Rear + rearWindow) / 2f : MathF.Min(m.Rear + 0.45f, (m.Rear + rearWindow) / 2f);
        return new Vector3(0f, m.BeltHeight, z);
    }

    /// <summary>Where a player stands to load (car-local): behind the car, facing it.</summary>
    public static Vector3 LocalStand(CarModel m) => new(0f, 0f, m.Rear - 0.75f);

    public static PropsInCar? Add(Transform car, CarModel model, int carId)
    {
        if (Array.IndexOf(CarsWithLoadSpace, carId) < 0) return null;
        var catalog = PropCatalog.Current;
        var spot = LocalSpot(model);
        var places = new List<PropUnitPut>();
        foreach (int n in PlaceNums)
        {
            var slot = catalog.Require(PropType.TransitionProp, n, "CarSlot");
            var item = n < 100 ? catalog.Require(PropType.Electronics, n) : catalog.Require(PropType.Boxes, n);
            if (slot is null || item is null) continue;
            places.Add(LocalPlace(car, slot, item, n < 100 ? item.ItemId : "Box", spot));
        }
        var bagSlot = catalog.Require(PropType.TransitionProp, 0, PropData.BAG_ID);
        var bag = catalog.Require(PropType.Food, 0);
        SceneObject? bagPlace = null;
        if (bagSlot is not null && bag is not null) bagPlace = LocalPlace(car, bagSlot, bag, "Bag", spot + new Vector3(0.25f, 0, 0)).SceneObject;

        // On the volumes layer: the use ray passes through it to the places inside.
        var zone = new SceneObject("load space trigger", car) { Layer = GameLayers.Volumes };
        float length = model.Front - model.Rear;
        // Clear of the ground: a trigger touching the street would test its mesh every physics step.
        zone.Transform.LocalPosition = new Vector3(0, 1.35f, (model.Front + model.Rear) / 2f);
        zone.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(model.Width + 4f, 2.0f, length + 4f);
            c.IsTrigger = true;
        });
        var load = car.SceneObject.AddComponent<PropsInCar>(p =>
        {
            p.propUnitPut = places.ToArray();
            // A locked car's boot stays shut until its key has opened the doors.
            p.carLocker = car.SceneObject.GetComponent<Game.Vehicles.CarLocker>();
            p.foodBag = bagPlace;
        });
        var trigger = zone.AddComponent<UniversalTrigger>();
        trigger.onTriggerEnter.AddPersistent(load.CheckHands);
        trigger.onTriggerExit.AddPersistent(load.Hide);
        return load;
    }

    private static PropUnitPut LocalPlace(Transform car, PropData slot, PropData item, string look, Vector3 localSpot)
    {
        var put = PropPoints.Place(slot, item, look, Vector3.Zero, 0f, car, trigger: true);
        put.Transform.LocalPosition = localSpot;
        put.Transform.LocalRotation = Quaternion.Identity;
        return put;
    }
}
