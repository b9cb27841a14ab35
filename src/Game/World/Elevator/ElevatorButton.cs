using Roamtown.Platform;

namespace Roamtown.Game.World;

/// <summary>A floor request button, in the cab or on a landing; scenes bind <see cref="Press"/> to its use.</summary>
public class ElevatorButton : Component
{
    public ElevatorController? controller;
    public int floor;
    /// <summary>Marks a button inside the cab; requests are handled the same either way.</summary>
    public bool isCabButton = true;

    public void Press()
    {
        if (controller is not null && controller.SceneObject.Alive()) controller.EnqueueFloor(floor);
    }
}
