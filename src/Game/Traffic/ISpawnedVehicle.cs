using Roamtown.Platform;

namespace Roamtown.Game.Traffic;

/// <summary>What the vehicle spawner needs of a spline vehicle's controller: its clearing distance and a start from a path node.</summary>
public interface ISpawnedVehicle
{
    float ClearDistance { get; set; }

    void ActivateCar(Transform node);
}
