using System.Collections;
using System.Numerics;
using Roamtown.Content.Hud;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Racing;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Content.Racing;

/// <summary>
/// A flat test ground for the racing parts without the game around them (no game controller): the sports car under
/// the player's keys through <see cref="TestCarActivator"/>, the car camera on it, the drift yard's race on a loop of
/// gates, the racing manager with its panels. The spot's label finds the car itself.
/// </summary>
public sealed class DevRaceScene : SceneDefinition
{
    public const string SceneName = "DevRace";

    public override string Name => SceneName;

    /// <summary>The drift yard's race (its table row) on a loop of the test ground, anticlockwise from the south.</summary>
    public static readonly RaceCourse Course = new(RaceCourses.DriftYardId, SceneName,
        Trigger: new Vector3(0f, 0f, -40f),
        Start: new RoadPose(new Vector3(0f, 0f, -25f), 0f),
        Gates:
        [
            Corner(0f, 30f, -90f),
            Corner(-40f, 30f, 180f),
            Corner(-40f, -60f, 90f),
            Corner(0f, -60f, 0f),
            new(new Vector3(0f, 0f, -20f), 0f, 14f),
        ],
        Grid: [],
        BrakeZones: [],
        Container: "Races_" + SceneName);

    private static CourseGate Corner(float x, float z, float heading) => new(new Vector3(x, 0f, z), heading, 14f, 14f);

    /// <summary>Where the car stands when the scene starts: facing the spot's trigger down the loop's east side.</summary>
    public static readonly RoadPose CarStart = new(new Vector3(0f, 0.4f, -75f), 0f);

    public override IEnumerator? Build(Scene scene)
    {
        Services.ServicesBootstrap.Build();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, 30f, 0f);
        RenderSettings.Sun = sun.AddComponent<Light>();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(-20f, -0.25f, -15f);
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(160f, 0.5f, 200f);
            r.SharedMaterial = new Material(new Color(0.36f, 0.37f, 0.4f), "Dev race ground");
        });
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(160f, 0.5f, 200f));

        var car = DrivableCars.Build(CarModels.Sports, CityCars.SportsCarId, CarStart.Position, CarStart.HeadingDeg);
        car.Root.AddComponent<TestCarActivator>();
        var controller = car.Controller;

        // The car camera rig with the main camera in its node, as the game puts it while driving.
        var rig = new SceneObject("carCamera");
        var pivot = new SceneObject("pivot", rig.Transform);
        var holder = new SceneObject("cameraCarHolder", pivot.Transform);
        rig.AddComponent<CarCamera>(c =>
        {
            c.pivot = pivot.Transform;
            c.cameraNode = holder.Transform;
        });
        var cam = new SceneObject("Main Camera", holder.Transform) { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>(c => c.clearColor = new Color(0.55f, 0.7f, 0.9f));
        cam.AddComponent<AudioListener>();

        var canvas = UiKit.Canvas("DevRace HUD", 20);
        new SceneObject("PlayerCarInput", canvas.Transform).AddComponent<PlayerCarInput>(i => i.carWithoutController = controller);
        var racing = UiKit.Panel(canvas.Transform, "canvasRacing");
        RaceHud.Build(racing.Transform);
        RaceSpots.BuildOne(Course);
        Log.Info("[DevRace] the sports car on the test ground, race " + Course.RaceId + " ahead");
        return null;
    }
}
