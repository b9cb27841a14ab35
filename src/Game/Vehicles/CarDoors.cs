using Roamtown.Platform;

namespace Roamtown.Game.Vehicles;

/// <summary>On the car's root, next to its controller: the way other parts find the car's doors and its <see cref="Vehicles.InOutCar"/>.</summary>
public sealed class CarDoors : Behaviour
{
    public CarDoorDriver? carDoorDriver;
    public InOutCar? inOutCar;

    /// <summary>The doors closed once the player has sat down (the driver's door among them).</summary>
    public CarDoor[] carDoors = [];

    public CarDoorDriver? CarDoorDriver => carDoorDriver.OrNull();

    public InOutCar? InOutCar => inOutCar.OrNull();

    public void CloseDoors()
    {
        foreach (var d in carDoors) if (d.Alive()) d.CloseDoor();
    }
}
