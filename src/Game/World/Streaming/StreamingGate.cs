using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Game.World;

/// <summary>A border between two zones: its position is the gate centre, its forward axis points to the right side.</summary>
public class StreamingGate : Component
{
    public string leftScene = "";
    public string rightScene = "";
    public float preloadDistance = 700f;
    public float activateDistance = 100f;
    public float unloadDistance = 400f;
    public int sideSign = 1;

    public float PreloadDistSqr { get; private set; }

    public float ActivateDistSqr { get; private set; }

    public float UnloadDistSqr { get; private set; }

    protected override void Awake() => RecomputeDistances();

    /// <summary>Squares the three distances; call after changing them at run time.</summary>
    public void RecomputeDistances()
    {
        PreloadDistSqr = preloadDistance * preloadDistance;
        ActivateDistSqr = activateDistance * activateDistance;
        UnloadDistSqr = unloadDistance * unloadDistance;
    }

    public int SideOf(Vector3 point) => Vector3.Dot(point - Transform.Position, Transform.Forward) >= 0f ? sideSign : -sideSign;

    public float SqrDistanceToCenter(Vector3 point, bool useXZ)
    {
        var d = point - Transform.Position;
        if (useXZ) d.Y = 0f;
        return d.LengthSquared();
    }

    public string SceneOnSide(int side) => side < 0 ? leftScene : rightScene;

    public string SceneOpposite(int side) => side < 0 ? rightScene : leftScene;
}
