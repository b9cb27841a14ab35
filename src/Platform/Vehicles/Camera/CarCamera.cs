using System.Numerics;

namespace Roamtown.Platform.Vehicles;

/// <summary>
/// The camera rig of the player's car. A <see cref="Pivot"/> follows the car and carries the camera node as its
/// child. Chase view (mode 0): the pivot trails the car's position and heading, smoothed, with the camera node at
/// local (0, 0, −distance) behind it. Others may rewrite that z (to keep the camera out of walls); the rig sets it
/// only when the chase view begins. In-car view (mode 1): the pivot sits on the car's <see cref="InCarMount"/> and
/// the camera node on the pivot.
/// </summary>
public sealed class CarCamera : Behaviour
{
    public const int ChaseView = 0;
    public const int InCarView = 1;

    /// <summary>Distance of the camera behind the pivot in the chase view, m. Default 5.</summary>
    public float distance = 5f;

    /// <summary>Height of the pivot above the car's origin in the chase view, m. Default 1.6.</summary>
    public float height = 1.6f;

    /// <summary>Downward tilt of the chase view, degrees. Default 8.</summary>
    public float pitch = 8f;

    /// <summary>Time constant of the pivot's position following the car, s. Default 0.05.</summary>
    public float positionDamping = 0.05f;

    /// <summary>Time constant of the chase view turning after the car, s. Default 0.2.</summary>
    public float rotationDamping = 0.2f;

    /// <summary>In-car view position in the car's frame when it has no mount. Default (−0.35, 1.15, 0.1).</summary>
    public Vector3 inCarOffset = new(-0.35f, 1.15f, 0.1f);

    /// <summary>The default name of the in-car mount a car builder adds.</summary>
    public const string InCarMountName = "CameraInCar";

    /// <summary>Name of the in-car mount looked for on a new player car. Default "CameraInCar".</summary>
    public string inCarMountName = InCarMountName;

    /// <summary>The pivot; when none is set, a child "Pivot" is made.</summary>
    public Transform? pivot;

    /// <summary>The camera node under the pivot; when none is set, the pivot's first child, or a new child "Camera".</summary>
    public Transform? cameraNode;

    private int _mode = ChaseView;
    private SceneObject? _car;
    private float _yaw;
    private bool _mountFromContent;
    private Transform? _inCarMount;

    /// <summary>0 chase view, 1 in-car view; other values are refused.</summary>
    public int CameraMode
    {
        get => _mode;
        set
        {
            if (value is not (ChaseView or InCarView) || value == _mode) return;
            _mode = value;
            ApplyMode();
        }
    }

    public SceneObject? PlayerCar => _car.OrNull();

    public Transform Pivot => EnsureRig().pivot;

    public Transform CameraNode => EnsureRig().camera;

    /// <summary>Where the in-car view sits on the car. Found by name on each new player car unless content set it.</summary>
    public Transform? InCarMount
    {
        get => _inCarMount.Alive() ? _inCarMount : null;
        set
        {
            _inCarMount = value;
            _mountFromContent = value is not null;
        }
    }

    /// <summary>Follows <paramref name="car"/> from now on, jumping straight to it.</summary>
    public void SetPlayerCar(SceneObject? car)
    {
        if (!car.Alive())
        {
            ResetPlayerCar();
            return;
        }
        _car = car;
        if (!_mountFromContent) _inCarMount = car.Transform.Find(inCarMountName) ?? FindDeep(car.Transform, inCarMountName);
        Snap();
    }

    /// <summary>Stops following; the rig stays where it is.</summary>
    public void ResetPlayerCar()
    {
        _car = null;
        if (!_mountFromContent) _inCarMount = null;
    }

    /// <summary>Puts the pivot on its target at once, without smoothing (after a teleport or a cut).</summary>
    public void Snap()
    {
        if (PlayerCar is not { } car) return;
        _yaw = Yaw(car.Transform.Rotation);
        Follow(car.Transform, 1f, 1f);
    }

    protected override void Awake()
    {
        EnsureRig();
        ApplyMode();
    }

    protected override void LateUpdate()
    {
        if (PlayerCar is not { } car) return;
        float dt = Time.DeltaTime;
        Follow(car.Transform, MathUtil.ExpSmoothing(dt, positionDamping), MathUtil.ExpSmoothing(dt, rotationDamping));
    }

    private void Follow(Transform car, float moveShare, float turnShare)
    {
        var p = Pivot;
        if (_mode == InCarView)
        {
            if (InCarMount is { } mount) p.SetPositionAndRotation(mount.Position, mount.Rotation);
            else p.SetPositionAndRotation(car.TransformPoint(inCarOffset), car.Rotation);
            return;
        }
        var target = car.Position + Vector3.UnitY * height;
        _yaw = MathUtil.LerpAngle(_yaw, Yaw(car.Rotation), turnShare);
        p.SetPositionAndRotation(Vec3.Lerp(p.Position, target, moveShare), Quat.Euler(pitch, _yaw, 0f));
    }

    private void ApplyMode()
    {
        var cam = CameraNode;
        cam.SetLocalPositionAndRotation(_mode == ChaseView ? new Vector3(0f, 0f, -distance) : Vector3.Zero, Quaternion.Identity);
        Snap();
    }

    private (Transform pivot, Transform camera) EnsureRig()
    {
        if (!pivot.Alive())
        {
            pivot = new SceneObject("Pivot", Transform).Transform;
            cameraNode = null;
        }
        if (!cameraNode.Alive())
            cameraNode = pivot.ChildCount > 0 ? pivot.GetChild(0) : new SceneObject("Camera", pivot).Transform;
        return (pivot, cameraNode);
    }

    private static float Yaw(Quaternion rotation)
    {
        var f = Quat.Forward(rotation);
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    private static Transform? FindDeep(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.SceneObject.Name == name) return c;
            if (FindDeep(c, name) is { } found) return found;
        }
        return null;
    }
}
