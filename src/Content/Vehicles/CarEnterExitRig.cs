using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Content.Vehicles;

/// <summary>
/// Makes a built car enterable: doors that swing, the enter/leave controller with its usable handle and doorway,
/// the exit checks and the camera glide between the player's eye and the driver's seat.
/// </summary>
public static class CarEnterExitRig
{
    /// <summary>How far the doors swing open, degrees.</summary>
    public const float DoorOpenDeg = 70f;

    /// <summary>Height of the exit check's point above the ground where the player will stand: chest height.</summary>
    public const float ExitCheckHeight = 0.9f;

    /// <summary>The walking player's physics layer: his own body must not count as an obstacle at his car's door.</summary>
    /// <summary>
    /// Adds everything getting in and out needs to <paramref name="car"/>. Without <paramref name="cameraGlide"/>
    /// the switch between walking and driving is instant. <paramref name="carId"/> is the car's id for ownership and
    /// keys, which attach to the same controller. Returns the car's enter/leave controller.
    /// </summary>
    /// <remarks>
    /// With <paramref name="lockedDoors"/> the door's use goes through a <see cref="DoorLocker"/> that lets the
    /// player in only once the car's key from his pocket has opened it.
    /// </remarks>
    public static InOutCar Attach(SceneObject car, CarNodes nodes, int carId, bool cameraGlide = true, bool lockedDoors = false)
    {
        var root = car.Transform;
        var handle = nodes.DriverDoorHandle;

        var driverDoor = AddDoor<CarDoorDriver>(root, nodes.DriverDoorPivot, handle, d => d.vehicleRb = nodes.Body);
        var doors = new List<CarDoor> { driverDoor };
        foreach (var p in nodes.OtherDoorPivots) doors.Add(AddDoor<CarDoor>(root, p, handle, null));

        var carDoors = car.AddComponent<CarDoors>(c =>
        {
            c.carDoorDriver = driverDoor;
            c.carDoors = doors.ToArray();
        });

        var (source, exitPoint) = ExitCheckNodes(root, nodes);
        var checks = car.AddComponent<ExitConstraints>(c =>
        {
            c.source = source;
            c.exitAnchor = exitPoint;
            c.carController = nodes.Controller;
            c.vehicleRb = nodes.Body;
            c.vehicleRoot = root;
            c.obstacleMask = new LayerMask(~(1 << GameLayers.Player));
        });

        var seatView = SeatView(root, nodes.Seat);
        CameraTranslate? glide = null;
        if (cameraGlide)
        {
            glide = car.AddComponent<CameraTranslate>(c =>
            {
                c.midWaypoint = nodes.MidPoint;
                c.inWaypoint = seatView;
                c.exitConstraints = checks;
            });
        }

        var doorway = Doorway(root, nodes);
        var inOut = doorway.SceneObject.AddComponent<InOutCar>(c =>
        {
            c.carDoors = carDoors;
            c.exitConstraints = checks;
            c.cameraTranslate = glide;
            c.gop = nodes.Gop;
            c.carController = nodes.Controller;
            c.doorTrigger = doorway;
        });
        carDoors.inOutCar = inOut;
        if (glide is not null)
        {
            glide.onCameraStopedInCar.AddPersistent(inOut.OnCameraStoppedInCar);
            glide.onCameraStopedOutCar.AddPersistent(inOut.OnCameraStoppedOutCar);
        }

        Action use = inOut.PlayerGetInCar;
        if (lockedDoors)
        {
            var locker = handle.AddComponent<DoorLocker>();
            locker.onUse.AddPersistent(inOut.PlayerGetInCar);
            car.AddComponent<CarLocker>(c =>
            {
                c.doorLockers = [locker];
                c.keyData = PropCatalog.Current.Get(PropType.Keys, carId);
            });
            use = locker.OpenDoor;
        }
        MakeUsable(doorway.SceneObject, use);
        if (handle.GetComponent<Collider>() is null)
        {
            handle.AddComponent<BoxCollider>(b =>
            {
                // Stands proud of the body so that the interaction ray meets it before the body's own box.
                b.Size = new Vector3(0.3f, 0.35f, 0.5f);
                b.IsTrigger = true;
            });
        }
        MakeUsable(handle, use);
        return inOut;
    }

    // The player stands in the door's path when he gets in, so the path check must not see him. Until the walking
    // rig is built on its own layer, it is moved there once the game controller knows it.
    private static T AddDoor<T>(Transform root, Transform pivot, SceneObject handle, Action<T>? init) where T : CarDoor, new()
    {
        var parent = pivot.Parent ?? root;
        // Hinged at the front edge: a left door swings its rear edge out to the left, a right door to the right.
        bool left = root.InverseTransformPoint(pivot.Position).X < 0f;
        var closed = new SceneObject(pivot.SceneObject.Name + "_closePos", parent);
        closed.Transform.LocalRotation = pivot.LocalRotation;
        var open = new SceneObject(pivot.SceneObject.Name + "_openPos", parent);
        open.Transform.LocalRotation = pivot.LocalRotation * Quat.AngleAxis(left ? DoorOpenDeg : -DoorOpenDeg, Vector3.UnitY);
        var solid = pivot.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true)
            .FirstOrDefault(c => !c.IsTrigger && !c.Transform.IsChildOf(handle.Transform));
        return pivot.SceneObject.AddComponent<T>(d =>
        {
            d.openPos = open.Transform;
            d.closePos = closed.Transform;
            d.solidCollider = solid;
            init?.Invoke(d);
        });
    }

    // The path ray starts just outside the closed door, so neither the body nor the door can block it, and runs
    // straight out to where the player will stand; the free-space sphere sits there at chest height.
    private static (Transform source, Transform exitPoint) ExitCheckNodes(Transform root, CarNodes nodes)
    {
        var gop = root.InverseTransformPoint(nodes.Gop.Position);
        float side = gop.X < 0f ? -1f : 1f;
        float skin = BodyHalfWidth(root, nodes) + 0.05f;
        var source = new SceneObject("ExitCheckSource", root);
        source.Transform.LocalPosition = new Vector3(side * skin, gop.Y + ExitCheckHeight, gop.Z);
        var point = new SceneObject("ExitCheckPoint", root);
        point.Transform.LocalPosition = new Vector3(gop.X, gop.Y + ExitCheckHeight, gop.Z);
        return (source.Transform, point.Transform);
    }

    private static float BodyHalfWidth(Transform root, CarNodes nodes)
    {
        float hinge = MathF.Abs(root.InverseTransformPoint(nodes.DriverDoorPivot.Position).X);
        if (nodes.BodyCollider is not BoxCollider box || !box.Transform.IsChildOf(root)) return hinge + 0.05f;
        float x = root.InverseTransformPoint(box.Transform.TransformPoint(box.Center)).X;
        float half = box.Size.X * box.Transform.LossyScale.X / 2f;
        return MathF.Max(hinge, MathF.Abs(x) + half);
    }

    // The glide must end where the car camera's in-car view begins.
    private static Transform SeatView(Transform root, Transform seat)
    {
        var mount = FindDeep(root, CarCamera.InCarMountName);
        if (mount is not null) return mount;
        return new SceneObject(CarCamera.InCarMountName, seat).Transform;
    }

    private static BoxCollider Doorway(Transform root, CarNodes nodes)
    {
        var hinge = root.InverseTransformPoint(nodes.DriverDoorPivot.Position);
        var seat = root.InverseTransformPoint(nodes.Seat.Position);
        var node = new SceneObject("DriverDoorway", root);
        node.Transform.LocalPosition = new Vector3(hinge.X, MathF.Max(seat.Y - 0.35f, 0.6f), hinge.Z - 0.5f);
        return node.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(0.5f, 0.9f, 0.9f);
            b.IsTrigger = true;
        });
    }

    private static void MakeUsable(SceneObject obj, Action onUse)
    {
        obj.Tag = GameTags.Interactive;
        var use = obj.AddComponent<InteractiveObject>();
        use.onUse.AddPersistent(onUse);
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.SceneObject.Name == name) return c;
            if (FindDeep(c, name) is { } found) return found;
        }
        return null;
    }
}
