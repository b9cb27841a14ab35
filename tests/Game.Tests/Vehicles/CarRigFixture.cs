/*
 * Sets up the scene for tests that get in and out of cars. The constructor builds the player rig,
 * cameras and canvases, hands them to the GameController and switches it to the Fps state. Car
 * then adds a box car with its door and anchor nodes and attaches the enter and exit behaviour,
 * after which StandBeside and GetIn bring the player to the door and into the seat. All of it
 * lives in the one Host, so the fixture has to be disposed after use.
 */
using System.Numerics;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Game.Tests.Vehicles;

/// <summary>
/// A game controller with a bare walking rig, cameras and the leave-car button, on flat ground, and box cars made
/// enterable the way content does it.
/// </summary>
internal sealed class CarRigFixture : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host exists before the first
    /// scene object is made.
    /// </summary>
    public readonly EngineTestHost Host = new();
    public GameController Gc = null!;
    public SceneObject Rig = null!;
    public FpsLook Look = null!;
    public Transform Eye = null!;
    public SceneObject ExitButton = null!;

    public CarRigFixture()
    {
        var ground = new SceneObject("ground");
        // The box is 1 m thick and centred at -0.5, which puts its top face at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));

        // Inactive while it is put together, so the ray caster and the look component have their
        // settings before they can run.
        Rig = new SceneObject("PlayerFps", null, active: false) { Tag = GameTags.PlayerFps, Layer = GameLayers.Player };
        var pivot = new SceneObject("fpsCamPivot", Rig.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, 1.65f, 0);
        var holder = new SceneObject("cameraFpsHolder", pivot.Transform);
        Eye = new SceneObject("rayCaster", holder.Transform).Transform;
        var ray = Eye.SceneObject.AddComponent<RayCaster>(r => r.useRayCastOutline = false);
        Look = Rig.AddComponent<FpsLook>(l =>
        {
            l.camPivot = pivot.Transform;
            // Sway and bob would move the eye by themselves; without them its pose follows from
            // the rig and the look angles alone.
            l.enableIdleSway = false;
            l.enableHeadBob = false;
        });

        var main = new SceneObject("main").AddComponent<Camera>();
        var trans = new SceneObject("cameraTransHolder");
        var carRig = new SceneObject("carCamera");
        var carPivot = new SceneObject("pivot", carRig.Transform);
        var carHolder = new SceneObject("cameraCarHolder", carPivot.Transform);
        var carCamera = carRig.AddComponent<CarCamera>(c =>
        {
            c.pivot = carPivot.Transform;
            c.cameraNode = carHolder.Transform;
        });
        var panels = Enumerable.Range(0, 6).Select(i => new SceneObject("panel" + i)).ToArray();
        // Parented to panels[1], which becomes canvasCar below. The index has to match that
        // assignment, or the button would hang under another mode's canvas.
        ExitButton = new SceneObject("getOutCarBtn", panels[1].Transform, active: false);
        Gc = new SceneObject("gc").AddComponent<GameController>(g =>
        {
            g.PlayerFps = Rig;
            g.mainCamera = main;
            g.carCamera = carCamera;
            g.cameraFpsHolder = holder.Transform;
            g.cameraCarHolder = carHolder.Transform;
            g.cameraTransHolder = trans.Transform;
            g.rayCaster = ray;
            g.fpsCamPivot = pivot.Transform;
            g.canvasFps = panels[0];
            g.canvasCar = panels[1];
            g.canvasSleep = panels[2];
            g.canvasExam = panels[3];
            g.canvasHungry = panels[4];
            g.canvasRacing = panels[5];
            g.getOutCarBtn = ExitButton;
        });
        // Comes last because the change of state works on the references assigned above.
        Gc.ChangeState(GameState.Fps);
    }

    public GameState Mode => Gc.GameState;

    public Transform TransHolder => Gc.cameraTransHolder!;

    /// <summary>A box car at rest at <paramref name="at"/>, facing +z, its driver's door on the left.</summary>
    public InOutCar Car(Vector3 at, bool glide = true, int id = 1)
    {
        var root = new SceneObject("car" + id);
        root.Transform.Position = at;
        var controller = TestCars.Build(root, new CarBlueprint { EngineOn = false });
        var body = root.GetComponent<Rigidbody>()!;

        // The door node is the hinge. The panel's box is 1 m long and centred 0.5 m behind it, so
        // the door reaches from the hinge at z = 0.9 back to z = -0.1.
        var driver = Node("DoorFL", root.Transform, new Vector3(-0.86f, 0.3f, 0.9f));
        var panel = Node("panel", driver, new Vector3(0f, 0.45f, -0.5f));
        panel.SceneObject.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.06f, 0.8f, 1.0f));
        var right = Node("DoorFR", root.Transform, new Vector3(0.86f, 0.3f, 0.9f));
        // A child of the door, so it swings along. With the door shut it is at (-0.91, 1.1, 0.1)
        // in the car's frame.
        var handle = Node("handle", driver, new Vector3(-0.05f, 0.8f, -0.8f));
        // The seat and the three nodes after it belong to the car's root, so they stay in place
        // while the door moves.
        var seat = Node("seat", root.Transform, new Vector3(-0.35f, 1.15f, 0.1f));
        var gop = Node("gop", root.Transform, new Vector3(-2.1f, 0f, 0.4f));
        var mid = Node("mid", root.Transform, new Vector3(-1.5f, 1.45f, 0.35f));
        var sill = Node("exitAnchor", root.Transform, new Vector3(-0.95f, 0.3f, 0.4f));
        var nodes = new CarNodes(root, driver, [right], handle.SceneObject, seat, gop, mid, sill,
            root.GetComponent<BoxCollider>()!, controller, body);
        var inOut = CarEnterExitRig.Attach(root, nodes, id, glide);
        // Gives the car a second to settle on its suspension before a test reads positions from
        // it.
        Host.StepSeconds(1.0);
        return inOut;
    }

    private static Transform Node(string name, Transform parent, Vector3 local)
    {
        var t = new SceneObject(name, parent).Transform;
        t.LocalPosition = local;
        return t;
    }

    /// <summary>The player on foot beside a car's driver's door, as after walking there.</summary>
    public void StandBeside(InOutCar car)
    {
        var gop = car.gop!;
        // The offset is in world axes and suits the unrotated cars made here. The player starts
        // about 0.36 m from gop, not on it, and yaw 90 faces +x, towards the car from its left
        // side.
        Rig.Transform.Position = gop.Position + new Vector3(0.2f, 0, -0.3f);
        Look.HardResetWithYaw(90f);
        Host.Step(2);
    }

    public CarDoorDriver Door(InOutCar car) => car.carDoors!.CarDoorDriver!;

    public CarController Controller(InOutCar car) => car.carController!;

    /// <summary>Gets in through the closed door and waits for the door to shut behind the seated player.</summary>
    public void GetIn(InOutCar car)
    {
        StandBeside(car);
        car.PlayerGetInCar();
        // Both conditions are needed: the door is closed before the player opens it, so its state
        // alone would end the wait at once.
        Assert.True(Host.RunUntil(() => Mode == GameState.Car && Door(car).State == DoorState.Closed, 5), "did not get seated; mode " + Mode);
    }

    public static SceneObject Wall(Vector3 center, Vector3 size)
    {
        var o = new SceneObject("wall");
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// The fixture argument is unused and just allows the call on a fixture. The length of the whole
/// vector counts: (0.0005, 0, 0) becomes zero, while (0.5, 0.0005, 0) is returned unchanged.
/// </summary>
internal static class VectorRounding
{
    /// <summary>Zero below a millimetre, so that positions compare exactly.</summary>
    public static Vector3 Vec(this CarRigFixture _, Vector3 v) => v.Length() < 1e-3f ? Vector3.Zero : v;
}
