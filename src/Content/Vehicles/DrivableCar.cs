using Roamtown.Platform;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Content.Vehicles;

/// <summary>Marks a drivable car of the city with its car id (ownership, keys, races, tooling).</summary>
public sealed class DrivableCar : Behaviour
{
    /// <summary>Default 0 (none).</summary>
    public int carId;

    /// <summary>The controller of the loaded car with this id, or null.</summary>
    public static CarController? Find(int carId)
    {
        foreach (var c in SceneObject.FindObjectsOfType<DrivableCar>())
        {
            if (c.carId == carId) return c.GetComponent<CarController>();
        }
        return null;
    }
}
