namespace Roamtown.Game.World;

/// <summary>The two leaves of one elevator doorway; either may be missing.</summary>
public sealed class FloorDoorSet
{
    public LiftDoor? leftDoor;
    public LiftDoor? rightDoor;

    public void Open()
    {
        leftDoor?.OpenDoor();
        rightDoor?.OpenDoor();
    }

    public void Close()
    {
        leftDoor?.CloseDoor();
        rightDoor?.CloseDoor();
    }

    public void ForceClose()
    {
        leftDoor?.ForceCloseDoor();
        rightDoor?.ForceCloseDoor();
    }

    public bool IsComplete => leftDoor is not null && rightDoor is not null;
}
