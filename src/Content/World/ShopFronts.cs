using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.World;

/// <summary>
/// The doors of ZoneA's shops and workshop: automatic sliding doors in both shop fronts, the workshop's roller door
/// (open in working hours, a button on each side) and the hinged door of its office.
/// </summary>
public static class ShopFronts
{
    /// <summary>Names to find the shops' automatic doors by (<see cref="AutomaticDoor.Find"/>).</summary>
    public const string GroceryDoor = "Grocery door";
    public const string ApplianceDoor = "Appliance shop door";

    public const float ShopDoorWidth = 1.6f;
    public const float ShopDoorHeight = 2.3f;

    /// <summary>The roller door's opening and the office door's, along the workshop's front from its west end.</summary>
    public static float RollerAlong => ZoneAScene.Workshop.Width * 0.35f;
    public const float RollerWidth = 5f, RollerHeight = 3.6f;
    public static float OfficeDoorAlong => ZoneAScene.Workshop.Width * 0.8f;
    public const float OfficeDoorWidth = 1.1f;

    /// <summary>The workshop office: the south-east corner behind its street door, open to the shop floor.</summary>
    public static Area WorkshopOffice
    {
        get
        {
            var w = ZoneAScene.Workshop;
            return new Area(w.X0 + OfficeDoorAlong - 2.3f, w.Z0 + Places.WallThickness, w.X1 - Places.WallThickness, w.Z0 + 3.8f);
        }
    }

    public sealed record Built(AutomaticDoor Grocery, AutomaticDoor Appliances, SlideDoor Roller, DoorBase Office);

    public static Built Build(Transform parent, Palette p)
    {
        var root = new SceneObject("Shop doors", parent).Transform;
        float y = CityPlan.KerbHeight;
        var glass = Palette.Lit("Door glass", 0.55f, 0.70f, 0.78f);
        var grocery = Doorways.Sliding(root, GroceryDoor, PlaceLayout.Door(ZoneAScene.Grocery, Face.South, y), Face.South, ShopDoorWidth, ShopDoorHeight, glass, p.Metal);
        var appliances = Doorways.Sliding(root, ApplianceDoor, PlaceLayout.Door(ZoneAScene.ApplianceShop, Face.South, y), Face.South, ShopDoorWidth, ShopDoorHeight, glass, p.Metal);
        var w = ZoneAScene.Workshop;
        var button = Palette.Emissive("Roller button", new Color(0.85f, 0.25f, 0.15f), new Color(0.45f, 0.10f, 0.05f));
        var roller = Doorways.Roller(root, "Workshop roller door", w.PointOn(Face.South, RollerAlong, y), Face.South, RollerWidth, RollerHeight,
            Palette.Lit("Roller steel", 0.58f, 0.60f, 0.62f), button, startOpen: true);
        var office = Doorways.Hinged(root, "Workshop office door", w.PointOn(Face.South, OfficeDoorAlong, y), Face.South, inward: true, hingeRight: true,
            OfficeDoorWidth, 2.2f, p.Door);
        return new Built(grocery, appliances, roller, office);
    }
}
