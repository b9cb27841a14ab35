using System.Collections;
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Hud;
using Roamtown.Content.Prefabs;
using Roamtown.Content.Vehicles;
using Roamtown.Content.World;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.UI;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Content;

/// <summary>The game scene: the controller, the player rig, cameras, HUD, dialogs and the managers.</summary>
public sealed class GameScene : SceneDefinition
{
    public const string SceneName = "Game";

    public static readonly Color Sky = new(0.56f, 0.74f, 0.93f);

    public override string Name => SceneName;

    public override IEnumerator? Build(Scene scene)
    {
        Environment();
        var managers = new SceneObject("Managers");
        managers.AddComponent<MoneyBootstrap>();
        var settings = managers.AddComponent<GlobalSettings>(s =>
        {
            s.helperMat = HelperLook.Material();
            s.helperAnim = HelperLook.Pulse();
        });
        var keyManager = new SceneObject("KeyManager", managers.Transform);

        var hud = GameHud.Build(null);
        var dialogs = DialogLayer.Build(null);
        var achieves = Services.BadgeHud.Build(hud.CanvasFps.Transform);
        Services.ServicesBootstrap.BuildMoneyScreen(hud.CanvasFps.Transform);
        Services.AchievementSpots.Build(null);
        var rig = PlayerRig.Build(CityPlan.PlayerStart, CityPlan.PlayerStartYaw, hud.MoveStick, hud.LookPads,
            hud.HandButton.SceneObject, hud.StartLookButton.SceneObject, hud.ExitLookButton.SceneObject);
        hud.JumpButton.OnPressed.AddPersistent(() => rig.Mover.Jump(true));
        hud.JumpButton.OnReleased.AddPersistent(() => rig.Mover.Jump(false));

        var mainCamera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = mainCamera.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 65f;
            c.nearClip = 0.05f;
            // Beyond the fog nothing shows: drawing stops there.
            c.farClip = 200f;
            c.clearColor = Sky;
            c.cullingMask = new LayerMask(~(1 << GameLayers.Examination));
        });
        mainCamera.AddComponent<AudioListener>();
        var examCamera = new SceneObject("cameraExam");
        var exam = examCamera.AddComponent<Camera>(c =>
        {
            c.cullingMask = LayerMask.Of(GameLayers.Examination);
            c.clearFlags = CameraClearFlags.DepthOnly;
            c.depth = 1f;
        });
        exam.Enabled = false;
        var transHolder = new SceneObject("cameraTransHolder");
        // The car camera rig follows the player car; its camera node is where the main camera sits while driving.
        var carRig = new SceneObject("carCamera");
        var carPivot = new SceneObject("pivot", carRig.Transform);
        var carHolder = new SceneObject("cameraCarHolder", carPivot.Transform);
        var carCamera = carRig.AddComponent<CarCamera>(c =>
        {
            c.pivot = carPivot.Transform;
            c.cameraNode = carHolder.Transform;
        });
        // Added after the rig so that it runs after the pivot has followed the car.
        // Pulled in by a wall or a tree behind, the view rises and looks down at the car instead of at its roof.
        carRig.AddComponent<ChaseCameraClip>(c => c.liftWhenClose = 1.4f);

        managers.AddComponent<GameController>(gc =>
        {
            gc.PlayerFps = rig.Root;
            gc.mainCamera = cam;
            gc.carCamera = carCamera;
            gc.cameraExam = exam;
            gc.cameraFpsHolder = rig.CameraHolder;
            gc.cameraCarHolder = carHolder.Transform;
            gc.cameraTransHolder = transHolder.Transform;
            gc.fpsCamPivot = rig.CamPivot;
            gc.rayCaster = rig.RayCaster;
            gc.canvasFps = hud.CanvasFps;
            gc.canvasCar = hud.CanvasCar;
            gc.canvasSleep = hud.CanvasSleep;
            gc.canvasExam = hud.CanvasExam;
            gc.canvasHungry = hud.CanvasHungry;
            gc.canvasRacing = hud.CanvasRacing;
            gc.getOutCarBtn = hud.GetOutCarButton;
            gc.dialogs = dialogs;
            gc.globalSettings = settings;
            gc.keyManager = keyManager;
            gc.achieves = achieves;
        });
        var props = Props.PropsSetup.Build(managers.GetComponent<GameController>()!, hud);
        Quests.QuestSetup.Build(managers.GetComponent<GameController>()!, hud, props, rig.Root);
        // The camera waits on the rig's head until walking starts.
        mainCamera.Transform.SetParent(rig.CameraHolder, keepWorldPose: false);
        GameShell.Build(managers, managers.GetComponent<GameController>()!, hud, rig, cam, exam);
        CityStreaming.Build(managers.Transform, rig.Root);
        var flat = HomeFlat.Build(null, new Palette(), rig.Root);
        Props.PropsSetup.MoveIndoors(props, flat.Interior);
        // The player's cars belong to the game scene: a zone that unloads never takes one with it.
        var cars = CityCars.PlaceAll();
        Props.CarAssembly.Build(managers.GetComponent<GameController>()!, cars);
        Racing.RaceHud.Build(hud.CanvasRacing.Transform);
        Racing.RaceSpots.Build();
        Props.DeliveryJobPlaces.Build(managers.GetComponent<GameController>()!);
        SportsCarTuning.Wire(managers.GetComponent<GameController>()!, cars);
        var startup = managers.AddComponent<GameStartup>();
        // Only the start zone is waited for: the others stream in as the player moves.
        Loading([startup.startZone]);
        // Built in one step: every frame spent here would delay play (the loader shows the bar full meanwhile).
        yield break;
    }

    /// <summary>Covers the view until play begins, then fades the city in.</summary>
    private static void Loading(string[] zones)
    {
        var fade = UiKit.Canvas("FadeIn", 99);
        fade.SetActive(false);
        var image = UiKit.Image(fade.Transform, "Fader", UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920, 1080), LoadingScreen.Background, UiShape.Rectangle);
        image.Rect.Stretch();
        var fader = fade.AddComponent<ScreenFaderExt>(f =>
        {
            f.image = image;
            f.duration = 0.6f;
            f.useUnscaledTime = true;
            f.colorOrigin = LoadingScreen.Background;
            f.colorTarget = LoadingScreen.Background with { a = 0f };
        });
        fader.onUp.AddPersistent(() => fade.SetActive(false));
        var (panel, bar) = LoadingScreen.Build("LoadingPanel", new UiKit.Words("Building the city…", "Строим город…"), 100);
        panel.AddComponent<LoadingPanel>(p =>
        {
            p.loadingBar = bar;
            p.zones = zones;
            p.fadeIn = fade;
        });
    }

    private static void Environment()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, 35f, 0f);
        var light = sun.AddComponent<Light>(l =>
        {
            l.type = LightType.Directional;
            l.color = new Color(1f, 0.95f, 0.86f);
            l.intensity = 1.05f;
        });
        RenderSettings.Sun = light;
        RenderSettings.AmbientLight = new Color(0.46f, 0.50f, 0.58f);
        RenderSettings.Fog = true;
        RenderSettings.Sky = true;
        RenderSettings.FogColor = new Color(0.70f, 0.79f, 0.90f);
        RenderSettings.FogStartDistance = 60f;
        RenderSettings.FogEndDistance = 185f;
    }
}
