using System.Numerics;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.Vehicles;
using Roamtown.Game.Core;

namespace Roamtown.Content.Vehicles;

/// <summary>
/// Builds a drivable car of the vehicle package from a model: rigid body, solid body tagged "Player", four wheel
/// colliders with their visible wheels, swinging doors, lights, the in-car camera mount, the reset hook and the
/// named points that getting in and out need. The car is parked: engine off, driving input off.
/// </summary>
public static class DrivableCars
{
    /// <summary>
    /// The glide's point beside the door, at the driver's eye height: placed so that the straight last leg to the
    /// eyes crosses the car's side inside the driver's door window, clear of the pillars and the roof rail.
    /// </summary>
    public static Vector3 MidPoint(CarLayout l)
    {
        const float Out = 0.45f, Margin = 0.15f;
        var door = l.DriverDoor;
        var eye = l.Eye;
        var m = l.Model;
        float up = MathUtil.Clamp01((eye.Y - m.BeltHeight) / MathF.Max(l.GlassTop - m.BeltHeight, 0.01f));
        float pillar = l.Windshield + (l.RoofFront - l.Windshield) * up;
        float front = MathF.Min(door.Front, pillar) - Margin, rear = door.Rear + Margin;
        float cross = front > rear ? Math.Clamp(eye.Z, rear, front) : (door.Rear + door.Front) / 2f;
        float x = -(l.HalfWidth + Out);
        // Share of the leg from the mid point to the eyes at which it meets the side (x = -HalfWidth).
        float t = Out / MathF.Max(eye.X - x, 0.01f);
        float z = t < 1f ? (cross - t * eye.Z) / (1f - t) : cross;
        return new Vector3(x, eye.Y, z);
    }

    public static CarNodes Build(CarModel model, int carId, Vector3 position, float headingDeg, Transform? parent = null, bool lockedDoors = false)
    {
        var l = new CarLayout(model);
        var root = new SceneObject($"Car {carId} {model.Name}", parent) { Layer = Layers.Vehicle };
        root.Transform.SetPositionAndRotation(position, Quat.AngleAxis(headingDeg, Vector3.UnitY));
        var rb = CarChassis.Body(root, model);

        var body = Child(root.Transform, "Body", Vector3.Zero);
        body.Tag = GameTags.Player;
        float length = model.Front - model.Rear, midZ = (model.Front + model.Rear) / 2f;
        var bodyCollider = body.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(model.Width, model.BeltHeight - model.Clearance, length);
            b.Center = new Vector3(0f, (model.Clearance + model.BeltHeight) / 2f, midZ);
        });
        body.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(2f * l.GlassHalfWidth, model.RoofHeight - model.BeltHeight, l.Windshield - l.RearWindow);
            b.Center = new Vector3(0f, (model.BeltHeight + model.RoofHeight) / 2f, (l.Windshield + l.RearWindow) / 2f);
        });

        // Body, doors and wheels are posed into one mesh per material: paint, glass, lamps (three draws).
        var posed = root.AddComponent<PosedMesh>();
        root.AddComponent<BlobShadow>(s => s.size = new Vector2(model.Width + 0.7f, model.Front - model.Rear + 0.9f));
        var paint = new Material(Color.White, model.Name + " paint");
        var glass = new Material(new Color(0.22f, 0.30f, 0.38f, 0.55f), model.Name + " glass") { Blend = BlendMode.Transparent };
        // Lamps glow: unlit, their colours in the vertices.
        var lamps = new Material(Color.White, model.Name + " lamps", ShaderKind.Unlit);
        Visual(posed, root.Transform, "BodyMesh", Vector3.Zero, CarBodyMesh.Body(l), paint);
        Visual(posed, root.Transform, "Windows", Vector3.Zero, CarBodyMesh.Glass(l), glass);
        Visual(posed, root.Transform, "Lamps", Vector3.Zero, CarBodyMesh.Lamps(l), lamps);

        var (wheels, wheelVisuals) = Wheels(posed, root.Transform, model, paint);

        Transform? driverDoor = null;
        SceneObject? handle = null;
        var otherDoors = new List<Transform>();
        foreach (var d in l.Doors)
        {
            var pivot = Child(root.Transform, DoorName(l, d), l.Hinge(d));
            Visual(posed, pivot.Transform, "Panel", Vector3.Zero, CarBodyMesh.DoorPanel(l, d), paint);
            Visual(posed, pivot.Transform, "Glass", Vector3.Zero, CarBodyMesh.DoorGlass(l, d), glass);
            if (d.Driver)
            {
                driverDoor = pivot.Transform;
                handle = Child(pivot.Transform, "DoorHandle", CarBodyMesh.HandlePoint(l, d) - l.Hinge(d));
            }
            else otherDoors.Add(pivot.Transform);
        }

        var hw = l.HalfWidth;
        var door = l.DriverDoor;
        var seat = Child(root.Transform, "Seat", l.Eye).Transform;
        Child(root.Transform, CarCamera.InCarMountName, l.Eye);
        var gop = Child(root.Transform, "Gop", new Vector3(-(hw + 1.2f), 0f, door.Middle)).Transform;
        var mid = Child(root.Transform, "MidPoint", MidPoint(l)).Transform;
        var exit = Child(root.Transform, "ExitAnchor", new Vector3(-(hw - 0.02f), model.Clearance + 0.12f, door.Middle)).Transform;

        var controller = CarChassis.WaitingController(root, model, hearingDistance: 60f, engineVolume: 0.6f);
        controller.ResetHook = AutoResetCar.For(controller);
        root.AddComponent<DrivableCar>(d => d.carId = carId);
        // Every drivable car may race: its id is what a race's allowed cars are compared with.
        root.AddComponent<Game.Racing.Racer>(r =>
        {
            r.isPlayer = true;
            r.racerName = "Player";
            r.carID = carId;
        });
        root.AddComponent<CarWheelVisuals>(v =>
        {
            v.wheels = wheels;
            v.visuals = wheelVisuals;
            v.body = rb;
        });

        var nodes = new CarNodes(root, driverDoor!, otherDoors.ToArray(), handle!, seat, gop, mid, exit, bodyCollider, controller, rb);
        CarEnterExitRig.Attach(root, nodes, carId, lockedDoors: lockedDoors);
        return nodes;
    }

    /// <summary>The chassis's wheel colliders, each with its visible wheel drawn through the posed mesh.</summary>
    private static (WheelCollider[] wheels, Transform[] visuals) Wheels(PosedMesh posed, Transform root, CarModel m, Material paint)
    {
        var mesh = CarBodyMesh.Wheel(m);
        var wheels = CarChassis.Wheels(root.SceneObject, m);
        var visuals = new Transform[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            var at = wheels[i].Transform.LocalPosition - new Vector3(0, m.SuspensionDistance / 2f, 0);
            visuals[i] = Visual(posed, root, wheels[i].SceneObject.Name + " visual", at, mesh, paint).Transform;
        }
        return (wheels, visuals);
    }

    private static string DoorName(CarLayout l, DoorSpan d) => "Door" + (d.Front >= l.DoorsFront - 0.01f ? "F" : "R") + (d.Side < 0 ? "L" : "R");

    private static SceneObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.Vehicle };
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>A part of the car's look: its own object (so it can swing or spin) drawn through the car's posed mesh.</summary>
    private static SceneObject Visual(PosedMesh posed, Transform parent, string name, Vector3 localPosition, Mesh mesh, Material material)
    {
        var o = Child(parent, name, localPosition);
        posed.AddPart(o.Transform, mesh, material);
        return o;
    }
}
