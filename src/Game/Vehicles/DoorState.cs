namespace Roamtown.Game.Vehicles;

/// <summary>The state of a hinged or sliding door.</summary>
public enum DoorState
{
    Closed = 0,
    Opening = 1,
    Opened = 2,
    Closing = 3,
}
