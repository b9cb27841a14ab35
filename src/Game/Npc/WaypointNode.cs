using Roamtown.Platform;

namespace Roamtown.Game.Npc;

public enum ArrivalFacing
{
    None = 0,
    NodeForward = 1,
    LookAtTarget = 2,
}

/// <summary>What a patrolling character does at one point of its path: face, act, wait.</summary>
public sealed class WaypointNode : Component
{
    public float waitSeconds;
    public bool faceNextWhileWaiting = true;
    public bool stopAgentWhileActions = true;
    public AnimatorAction[] animatorActions = [];
    public readonly SceneEvent onReached = new();
    public ArrivalFacing arrivalFacing = ArrivalFacing.None;
    public Transform? lookAtTarget;
    public bool arrivalFaceInstant = true;
    /// <summary>Carried by the data; gradual turns run at a fixed 540°/s.</summary>
    public float arrivalRotateSpeed = 540f;
    public float arrivalYawOffset;
}
