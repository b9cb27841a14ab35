using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.World;
using Roamtown.Platform;

namespace Roamtown.Content.World;

/// <summary>The farm's working parts: the barn's two door leaves, opened and closed together from either.</summary>
public static class FarmFittings
{
    public const float BarnDoorWidth = 4f, BarnDoorHeight = 4f;

    /// <summary>The barn's footprint around the farm's point (as the farm builder lays it out).</summary>
    public static Area Barn(Vector3 farm) => new(farm.X - 9f, farm.Z - 6f, farm.X + 9f, farm.Z + 6f);

    public static Vector3 BarnDoor(Vector3 farm) => Barn(farm).PointOn(Face.South, 9f, farm.Y);

    public static DoorBase[] Build(Transform parent, Vector3 farm)
    {
        var root = new SceneObject("Barn doors", parent).Transform;
        var red = Palette.Lit("Barn door", 0.42f, 0.11f, 0.08f);
        var leaves = new DoorBase[2];
        void Toggle()
        {
            // Both follow the first leaf's state, so a press never sends them opposite ways.
            bool open = leaves[0].State is Game.Vehicles.DoorState.Closed or Game.Vehicles.DoorState.Closing;
            foreach (var l in leaves)
            {
                if (open) l.OpenDoor();
                else l.CloseDoor();
            }
        }
        var door = BarnDoor(farm);
        var along = Face.South.Along();
        // Each leaf hinged at its outer jamb, swinging out into the yard.
        leaves[0] = Doorways.Hinged(root, "Barn door west", door - along * (BarnDoorWidth / 4f), Face.South, inward: false, hingeRight: false,
            BarnDoorWidth / 2f, BarnDoorHeight, red, 95f, 0.3f, Toggle);
        leaves[1] = Doorways.Hinged(root, "Barn door east", door + along * (BarnDoorWidth / 4f), Face.South, inward: false, hingeRight: true,
            BarnDoorWidth / 2f, BarnDoorHeight, red, 95f, 0.3f, Toggle);
        return leaves;
    }
}
