/*
 * Counts the colliders on masked layers inside the doorway trigger and reports blocked or clear to
 * the elevator controller, which hands itself over through Init.
 */
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.World;

/// <summary>A trigger volume in the elevator doorway: counts blocking colliders (not objects) inside it.</summary>
public class DoorSensor : Behaviour, ITriggerListener
{
    public ElevatorController? controller;
    public LayerMask mask = LayerMask.All;

    public int BlockersInside { get; private set; }

    public void Init(ElevatorController ctrl, LayerMask blockLayers)
    {
        controller = ctrl;
        mask = blockLayers;
        BlockersInside = 0;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!Enabled || controller is null || !mask.Contains(other.SceneObject.Layer)) return;
        BlockersInside++;
        controller.SetDoorBlocked(true);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!Enabled || controller is null || !mask.Contains(other.SceneObject.Layer)) return;
        // With two colliders inside, the first exit leaves 1 and still reports blocked; the second
        // reports clear. The lower limit of 0 absorbs an exit whose entry was not counted.
        BlockersInside = Math.Max(BlockersInside - 1, 0);
        controller.SetDoorBlocked(BlockersInside > 0);
    }
}
