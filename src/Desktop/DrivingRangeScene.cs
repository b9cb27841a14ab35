/*
 * Builds a flat test area in code and puts one drivable hatchback in it, with no city or loading
 * around it. Build sets up light and fog, then the ground and obstacles through Solid and Ramp,
 * then the car, its keyboard input and the camera rig, each wired to the one before. Ramp only
 * works out a tilt and a centre and hands them to Solid, which makes every static box. Once the
 * scene runs, CameraViewKey polls the view action and flips the mode on the same CarCamera that
 * Build configured.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Content.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Vehicles;

namespace Roamtown.Desktop;

/// <summary>
/// A place to try the car on its own: flat ground with a grid, ramps, a kerb and walls, the hatchback under the
/// keyboard (W/S gas and brake, A/D steer, Space handbrake, C camera view) with the chase camera.
/// </summary>
public sealed class DrivingRangeScene : SceneDefinition
{
    public const string SceneName = "DrivingRange";

    public override string Name => SceneName;

    public override IEnumerator? Build(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, 30f, 0f);
        RenderSettings.Sun = sun.AddComponent<Light>();
        RenderSettings.AmbientLight = new Color(0.46f, 0.50f, 0.58f);
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 80f;
        // Ends short of the camera's far clip of 300, so distant ground is fully fogged before it
        // is cut off.
        RenderSettings.FogEndDistance = 260f;

        var ground = new Material(Color.White, "Range ground")
        {
            MainTexture = Texture.Checker(256, 8, new Color(0.42f, 0.46f, 0.44f), new Color(0.50f, 0.54f, 0.52f)),
            MainTextureScale = new Vector2(40, 40),
        };
        // Centred half its thickness down, which puts the top face at y = 0; the kerb, walls and
        // ramps take their heights from that.
        Solid("Ground", new Vector3(0, -0.25f, 0), new Vector3(400, 0.5f, 400), ground);
        var concrete = new Material(new Color(0.70f, 0.68f, 0.64f), "Range concrete");
        var wall = new Material(new Color(0.72f, 0.36f, 0.22f), "Range wall");
        // Ramps of rising steepness, a long kerb and a wall to drive into.
        Ramp("Ramp low", new Vector3(-20, 0, 40), 8f, concrete);
        Ramp("Ramp mid", new Vector3(0, 0, 40), 14f, concrete);
        Ramp("Ramp steep", new Vector3(20, 0, 40), 20f, concrete);
        Solid("Kerb", new Vector3(-30, 0.075f, 0), new Vector3(0.4f, 0.15f, 60), concrete);
        Solid("Wall", new Vector3(0, 1.5f, 80), new Vector3(60, 3, 1), wall);
        Solid("Side wall", new Vector3(45, 1.5f, 20), new Vector3(1, 3, 80), wall);

        var nodes = DrivableCars.Build(CityCars.Spot(CityCars.HatchbackId).Model, CityCars.HatchbackId, new Vector3(0, 0.5f, 0), 0f);
        var input = new SceneObject("Keyboard").AddComponent<PlayerCarInput>();
        nodes.Controller.InputSource = input;

        var rig = new SceneObject("Car camera");
        var pivot = new SceneObject("pivot", rig.Transform);
        var camNode = new SceneObject("camera", pivot.Transform) { Tag = Tags.MainCamera };
        camNode.AddComponent<Camera>(c =>
        {
            c.clearColor = new Color(0.56f, 0.74f, 0.93f);
            c.farClip = 300f;
        });
        var carCamera = rig.AddComponent<CarCamera>(c =>
        {
            c.pivot = pivot.Transform;
            c.cameraNode = camNode.Transform;
        });
        carCamera.SetPlayerCar(nodes.Root);
        carCamera.CameraMode = CarCamera.ChaseView;
        rig.AddComponent<CameraViewKey>(k => k.carCamera = carCamera);
        return null;
    }

    /// <summary>
    /// One size feeds both mesh and collider, so what is drawn is what the car hits; a null
    /// rotation means upright.
    /// </summary>
    private static void Solid(string name, Vector3 center, Vector3 size, Material material, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(center, rotation ?? Quaternion.Identity);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(size);
            r.SharedMaterial = material;
            r.isStatic = true;
        });
        o.AddComponent<BoxCollider>(c => c.Size = size);
    }

    private static void Ramp(string name, Vector3 foot, float degrees, Material material)
    {
        const float length = 10f, width = 6f, thickness = 0.4f;
        float rad = degrees * MathF.PI / 180f;
        // The negative angle lifts the +Z end, so the ramp climbs away from its foot.
        var rot = Quat.AngleAxis(-degrees, Vector3.UnitX);
        // Length runs along the slope, hence sine for height and cosine for reach. At 20 degrees
        // the centre is 1.71 - 0.2 = 1.51 up and 4.70 ahead, which leaves the top face's low edge
        // about 0.01 under the ground, with no lip at the foot.
        var center = foot + new Vector3(0, MathF.Sin(rad) * length / 2f - thickness / 2f, MathF.Cos(rad) * length / 2f);
        Solid(name, center, new Vector3(width, thickness, length), material, rot);
    }
}

/// <summary>C toggles the car camera between the chase and the in-car view.</summary>
public sealed class CameraViewKey : Behaviour
{
    public CarCamera? carCamera;

    protected override void Update()
    {
        if (!carCamera.Alive() || !Platform.Input.GetActionDown(GameActions.CameraView)) return;
        // Any mode other than the chase view goes back to chase.
        carCamera.CameraMode = carCamera.CameraMode == CarCamera.ChaseView ? CarCamera.InCarView : CarCamera.ChaseView;
    }
}
