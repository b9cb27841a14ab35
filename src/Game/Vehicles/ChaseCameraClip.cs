using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Game.Vehicles;

/// <summary>
/// Keeps the chase view out of walls: a sphere cast backwards from the car camera's pivot pulls the camera node
/// in front of the first obstacle, and it eases back out once the way is clear. Only the node's local z is
/// written, and only in the chase view. Add it after the <see cref="CarCamera"/> so that it runs after the pivot moved.
/// </summary>
public sealed class ChaseCameraClip : Behaviour
{
    /// <summary>Default the one on the same object.</summary>
    public CarCamera? carCamera;

    /// <summary>Radius of the cast sphere. Default 0.25.</summary>
    public float sphereRadius = 0.25f;

    /// <summary>Distance kept from the obstacle. Default 0.05.</summary>
    public float skin = 0.05f;

    /// <summary>Default all layers. The player's own car never counts as an obstacle.</summary>
    public int collideMask = PhysicsWorld.AllLayers;

    /// <summary>Nearest the camera may come to the pivot. Default 0.7.</summary>
    public float minDistance = 0.7f;

    /// <summary>Distance used when the camera's own offset is near zero. Default 3.</summary>
    public float defaultDistance = 3f;

    /// <summary>Rate of pulling in, per second. Default 25.</summary>
    public float clipInSpeed = 25f;

    /// <summary>Rate of easing back out, per second. Default 8.</summary>
    public float returnSpeed = 8f;

    /// <summary>
    /// How far the camera rises above the pivot when pulled all the way in, m; it then looks down at
    /// <see cref="lookAhead"/> in front of the pivot, so a close camera shows the car from above, not its roof
    /// filling the view. Default 0: only the distance changes.
    /// </summary>
    public float liftWhenClose;

    /// <summary>Where a lifted camera looks: this far in front of the pivot, at its height, m. Default 3.</summary>
    public float lookAhead = 3f;

    /// <summary>Default the car camera's pivot.</summary>
    public Transform? pivot;

    /// <summary>Default the car camera's camera node, else the first camera among the children (inactive ones included).</summary>
    public Transform? camTr;

    /// <summary>Unobstructed distance behind the pivot.</summary>
    public float desiredDist;

    /// <summary>Distance behind the pivot now.</summary>
    public float currentDist;

    protected override void OnEnable() => RecalibrateNow();

    /// <summary>Re-reads the camera's own distance behind the pivot as the unobstructed one.</summary>
    public void RecalibrateNow()
    {
        if (!Resolve(out _, out var cam)) return;
        float d = MathF.Abs(cam.LocalPosition.Z);
        if (d <= 0.05f) d = defaultDistance;
        desiredDist = MathF.Max(d, minDistance + 0.1f);
        if (currentDist <= 0.01f) currentDist = desiredDist;
        currentDist = Math.Clamp(currentDist, minDistance, MathF.Max(minDistance, desiredDist));
    }

    protected override void LateUpdate()
    {
        if (!Resolve(out var p, out var cam) || carCamera.OrNull() is not { } rig || rig.CameraMode != CarCamera.ChaseView) return;
        if (desiredDist <= 0.01f) desiredDist = MathF.Max(defaultDistance, minDistance + 0.1f);

        var back = -p.Forward;
        var origin = p.Position - back * sphereRadius;
        float target = desiredDist;
        if (NearestObstacle(origin, back, desiredDist + sphereRadius, rig.PlayerCar, out float hitDistance))
            target = Math.Clamp(hitDistance - skin, minDistance, MathF.Max(minDistance, desiredDist));

        float rate = target < currentDist ? clipInSpeed : returnSpeed;
        currentDist += (target - currentDist) * MathUtil.Clamp01(1f - MathF.Exp(-Time.DeltaTime * rate));
        if (liftWhenClose <= 0f)
        {
            cam.LocalPosition = new Vector3(0f, 0f, -currentDist);
            return;
        }
        float span = MathF.Max(desiredDist - minDistance, 0.01f);
        float closeness = MathUtil.Clamp01((desiredDist - currentDist) / span);
        // Eased: a little pull-in barely lifts, a tight one rises well above the roof.
        float lift = liftWhenClose * MathF.Sqrt(closeness);
        var local = new Vector3(0f, lift, -currentDist);
        var look = new Vector3(0f, 0f, MathF.Max(lookAhead, 0.1f)) - local;
        cam.SetLocalPositionAndRotation(local, lift > 1e-4f ? Quat.LookRotation(look, Vector3.UnitY) : Quaternion.Identity);
    }

    private bool NearestObstacle(Vector3 origin, Vector3 direction, float reach, SceneObject? ownCar, out float distance)
    {
        var own = ownCar.Alive() ? ownCar.Transform.Root : null;
        foreach (var hit in PhysicsWorld.SphereCastAll(origin, sphereRadius, direction, reach, collideMask, QueryTriggerInteraction.Ignore))
        {
            // Hits come nearest first; the car the camera follows sits right under the pivot and is no wall.
            if (own is not null && ReferenceEquals(hit.Collider.Transform.Root, own)) continue;
            distance = hit.Distance;
            return true;
        }
        distance = 0f;
        return false;
    }

    private bool Resolve(out Transform pivotNode, out Transform cameraNode)
    {
        if (!carCamera.Alive()) carCamera = GetComponent<CarCamera>();
        var rig = carCamera.OrNull();
        if (!pivot.Alive() && rig is not null) pivot = rig.Pivot;
        if (!camTr.Alive()) camTr = rig is not null ? rig.CameraNode : GetComponentInChildren<Camera>(includeInactive: true)?.Transform;
        pivotNode = pivot!;
        cameraNode = camTr!;
        return pivot.Alive() && camTr.Alive();
    }
}
