using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.Hud;
using Roamtown.Content.Prefabs;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.UI;

namespace Roamtown.Content;

/// <summary>
/// The game scene's shell: the pause menu with settings and controls, the post-processing the graphics option
/// switches, the examination manager and camera, and the stored settings applied at start.
/// </summary>
public static class GameShell
{
    /// <summary>How far in front of the eye an examined object floats.</summary>
    public const float ExamineDistance = 0.45f;

    public static PauseMenuUi Build(SceneObject managers, GameController gc, GameHud hud, PlayerRig rig, Camera mainCamera, Camera examCamera)
    {
        // The examination camera sees what the main camera sees, drawing only the held object over it.
        examCamera.Transform.SetParent(mainCamera.Transform, keepWorldPose: false);
        examCamera.fieldOfView = mainCamera.fieldOfView;
        examCamera.nearClip = 0.05f;
        examCamera.farClip = 5f;
        var point = new SceneObject("interactionObjectExamineLocation", mainCamera.Transform);
        point.Transform.LocalPosition = new Vector3(0, 0, ExamineDistance);
        // A held object floats inside the player's capsule: it must not shove the player (or a car) around.
        PhysicsWorld.IgnoreLayerCollision(GameLayers.Examination, GameLayers.Player);
        PhysicsWorld.IgnoreLayerCollision(GameLayers.Examination, Layers.Vehicle);
        // Passers-by are moved by their walk, not by physics: a car meeting one would stop dead as at a wall.
        PhysicsWorld.IgnoreLayerCollision(GameLayers.Pedestrian, Layers.Vehicle);
        var exam = managers.AddComponent<InteractionManagerScript>(m => m.interactionObjectExamineLocation = point.Transform);
        gc.examinateManager = exam;
        hud.ExitLookButton.OnClick.AddPersistent(() => exam.StopExaminate());

        var post = new SceneObject("Post Processing").AddComponent<PostProcessVolume>(v =>
        {
            // Warmer, punchier city when the graphics option is on.
            v.saturation = 1.25f;
            v.contrast = 1.12f;
            v.vignetteIntensity = 0.4f;
        });
        post.Enabled = false;

        var utils = managers.AddComponent<Utils>();
        var homeDoor = new SceneObject("HomeDoorSpawn");
        // On the doorstep, a step out from the front door.
        homeDoor.Transform.Position = CityPlan.HomeDoor + new Vector3(0f, 0f, -1.2f);
        var teleport = managers.AddComponent<TranslateObject>(t => t.spawnPoint = homeDoor.Transform);

        var menu = PauseMenuUi.Build(hud.Root, utils, teleport);
        Services.AdsLinks.Build(menu.PausePanel.Transform, utils);
        menu.Options.look = rig.Look;
        menu.Options.inputCtl = rig.InputController;
        menu.Options.rayCaster = rig.RayCaster;
        menu.Options.ppVolume = post;
        hud.PauseButtonFps.OnClick.AddPersistent(menu.Menu.Pause);
        hud.PauseButtonCar.OnClick.AddPersistent(menu.Menu.Pause);
        managers.AddComponent<StoredSettings>();
        var jump = hud.JumpButton.SceneObject.AddComponent<CanvasGroup>();
        var car = hud.Car;
        // The car's touch controls: pedals and steering (the view and leave buttons stay, they are menus' kin).
        var pedals = new[] { car.Gas, car.Brake, car.Left, car.Right, car.Handbrake }.Select(b => (CanvasGroup?)b.SceneObject.AddComponent<CanvasGroup>());
        hud.Root.AddComponent<OnScreenControls>(o =>
        {
            o.stick = hud.MoveStick;
            o.groups = [jump, .. pedals];
        });
        Examinables.Build(null);
        if (gc.globalSettings.Alive()) HomeFront.Build(gc.globalSettings);
        return menu;
    }
}
