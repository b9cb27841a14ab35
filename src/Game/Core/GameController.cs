/*
 * Switches the game between walking, driving, sleeping, examining and the other modes of
 * GameState. ChangeState stores the new mode, moves the main camera under the holder for that
 * mode, shows or hides the walking rig and sets the HUD panels; some modes change only part of
 * this and keep the rest from the mode before. Car and InOutCar modes rely on CarController having
 * been set first. Leaving a car starts in PlayerGetOutCar, and ReleasePlayerRig frees the rig that
 * Car mode attached to the vehicle.
 */
using System.Numerics;
using Roamtown.Game.Achievements;
using Roamtown.Game.Needs;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Game.Core;

/// <summary>
/// The hub: holds what the player is doing and, on every change, re-arranges the cameras, the walking rig and
/// the HUD panels. Shared scene components are reached through its references.
/// </summary>
public sealed class GameController : Behaviour
{
    public static GameController? Instance;

    static GameController() => StaticState.Register(() => Instance = null);

    /// <summary>
    /// ChangeState compares against this field and does nothing on a match, so writing it directly
    /// skips the re-arranging: with Fps stored by hand, ChangeState(Fps) would return at once.
    /// </summary>
    public GameState gameState = GameState.None;
    public SceneObject? PlayerFps;
    public CarCamera? carCamera;
    public Camera? cameraExam;
    public Camera? mainCamera;
    public Transform? cameraCarHolder;
    public Transform? cameraFpsHolder;
    public Transform? cameraTransHolder;
    public SceneObject? canvasFps, canvasCar, canvasSleep, canvasExam, canvasHungry, canvasRacing;
    public SceneObject? getOutCarBtn;
    public RayCaster? rayCaster;
    public Transform? fpsCamPivot;
    public Dialogs? dialogs;
    public GlobalSettings? globalSettings;
    public InteractionManagerScript? examinateManager;
    public SceneObject? keyManager;
    public Achieves? achieves;
    public PropsController? propsController;
    public Hands? hands;
    public Pocket? pocket;
    public FoodBag? foodBag;
    public TransitionController? transitionController;
    public HealthServiceDriver? health;
    public Sleep? sleep;
    public Quests.QuestManager? questManager;
    public Quests.Tutorial? tutorial;
    public Quests.TasksList? primaryTasks;
    public Quests.TasksList? secondaryTasks;
    public JobDelivery? jobDelivery;
    public TuningController? tuningController;

    /// <summary>
    /// May still hold a destroyed car; the CarController property turns that into null, so read
    /// through the property.
    /// </summary>
    private CarController? _carController;

    public GameState GameState => gameState;

    /// <summary>The car in use: set when the player starts getting in, cleared on walking.</summary>
    public CarController? CarController
    {
        get => _carController.OrNull();
        set => _carController = value;
    }

    protected override void Awake()
    {
        // Never cleared by the controller itself: a destroyed instance simply counts as absent.
        SingleInstance.Claim(ref Instance, this);
    }

    public void ChangeStateToFps() => ChangeState(GameState.Fps);

    public void ChangeStateToSleep() => ChangeState(GameState.Sleep);

    public void ChangeStateToExamination() => ChangeState(GameState.Examination);

    /// <summary>
    /// Missing references are skipped, so a scene without some panels or cameras still changes
    /// mode. None has no case: it is stored and nothing else happens.
    /// </summary>
    public void ChangeState(GameState gs)
    {
        if (gs == gameState) return;
        // Stored first: a hook that asks for another mode from inside this change sees the new one as current.
        gameState = gs;
        switch (gs)
        {
            case GameState.Fps:
                // The rig and the transition holder are detached with their world pose kept,
                // before the car reference is dropped, so neither goes on moving with the vehicle.
                PlayerFps.OrNull()?.Transform.SetParent(null, true);
                if (cameraTransHolder.Alive()) cameraTransHolder.SetParent(null, true);
                if (carCamera.Alive()) carCamera.ResetPlayerCar();
                _carController = null;
                MountCamera(cameraFpsHolder);
                if (PlayerFps.Alive()) PlayerFps.SetActive(true);
                SetCameraEnabled(cameraExam, false);
                SetPanels(fps: true);
                break;
            case GameState.Car:
                MountCamera(cameraCarHolder);
                if (PlayerFps.Alive()) PlayerFps.SetActive(false);
                SetCameraEnabled(cameraExam, false);
                SetPanels(car: true, racing: true);
                var car = CarController;
                // The inactive rig becomes a child of the car and is then placed at the exit
                // point, so it rides along and is already there when released. Without a car in
                // CarController the rig stays where it was.
                if (car is not null)
                {
                    if (PlayerFps.Alive()) PlayerFps.Transform.SetParent(car.Transform, true);
                    if (carCamera.Alive())
                    {
                        carCamera.SetPlayerCar(car.SceneObject);
                        carCamera.CameraMode = 1;
                    }
                    var gop = CarExitPoint(car);
                    if (gop is not null && PlayerFps.Alive()) PlayerFps.Transform.Position = gop.Position;
                }
                break;
            case GameState.Sleep:
            case GameState.Wakeup:
                MountCamera(cameraTransHolder);
                if (PlayerFps.Alive()) PlayerFps.SetActive(false);
                SetCameraEnabled(cameraExam, false);
                SetPanels(sleep: true);
                // Sleep and Wakeup differ only in this call. It comes last, so if it asks for
                // another mode, no later step here overwrites that mode's camera and panels.
                if (sleep.Alive())
                {
                    if (gs == GameState.Sleep) sleep.PlayerFallAsleep();
                    else sleep.PlayerWakesUp();
                }
                break;
            case GameState.Examination:
                SetCameraEnabled(cameraExam, true);
                SetPanels(exam: true);
                break;
            case GameState.InOutCar:
                MountCamera(cameraTransHolder);
                // The camera was mounted first, so it follows when the holder is attached to the
                // car; the holder keeps its world pose.
                if (CarController is { } c && cameraTransHolder.Alive()) cameraTransHolder.SetParent(c.Transform, true);
                if (PlayerFps.Alive()) PlayerFps.SetActive(false);
                SetCameraEnabled(cameraExam, false);
                SetPanels();
                break;
            case GameState.Hungry:
                SetCameraEnabled(cameraExam, false);
                SetPanels(hungry: true);
                break;
            case GameState.Racing:
                // Cameras, rig and panels stay as the mode before left them; only the car's exit
                // button is updated.
                InOutCarOf(CarController)?.UpdateExitButton(false);
                break;
        }
    }

    /// <summary>For the leave-car button: starts leaving the car in use.</summary>
    public void PlayerGetOutCar()
    {
        if (carCamera.Alive()) carCamera.CameraMode = 1;
        // With a car the rig stays on it until leaving really starts (ReleasePlayerRig): a refused exit keeps him seated.
        if (InOutCarOf(CarController) is { } inOut) inOut.PlayerGetOutCar();
        else ReleasePlayerRig(null);
    }

    /// <summary>Takes the walking rig off the car, upright and facing the exit point's way: called when leaving starts.</summary>
    public void ReleasePlayerRig(Transform? exitPoint)
    {
        if (!PlayerFps.Alive()) return;
        // Detached first, so the car no longer turns the rig after it is set upright. Only the
        // exit point's Y angle is used: angles of (10, 90, 5) give yaw 90, and no exit point gives
        // yaw 0.
        PlayerFps.Transform.SetParent(null, true);
        PlayerFps.Transform.Rotation = Quaternion.Identity;
        float yaw = exitPoint.Alive() ? exitPoint.EulerAngles.Y : 0f;
        var look = PlayerFps.GetComponent<FpsLook>();
        if (look.Alive()) look.HardResetWithYaw(yaw);
    }

    /// <summary>For the hand button: uses the object under the interaction ray.</summary>
    public void UseInteractiveObject()
    {
        if (rayCaster.Alive()) rayCaster.EventWorked();
    }

    /// <summary>
    /// Each OrNull turns a destroyed object into null so that ?. can stop there; a missing car or
    /// CarDoors gives null.
    /// </summary>
    private static InOutCar? InOutCarOf(CarController? car) => car.OrNull()?.GetComponent<CarDoors>().OrNull()?.InOutCar;

    private static Transform? CarExitPoint(CarController car)
    {
        var gop = InOutCarOf(car)?.gop;
        return gop.Alive() ? gop : null;
    }

    private void MountCamera(Transform? holder)
    {
        if (!mainCamera.Alive()) return;
        var cam = mainCamera.Transform;
        // Joining the holder without keeping the world pose and zeroing the local pose puts the
        // camera exactly on it. With no live holder the camera keeps its parent and snaps to that
        // parent's origin.
        if (holder.Alive()) cam.SetParent(holder, keepWorldPose: false);
        cam.LocalPosition = Vector3.Zero;
        cam.LocalRotation = Quaternion.Identity;
    }

    private static void SetCameraEnabled(Camera? cam, bool on)
    {
        if (cam.Alive()) cam.Enabled = on;
    }

    /// <summary>
    /// Panels not named in the call are hidden, so each call states the whole HUD and SetPanels()
    /// clears it.
    /// </summary>
    private void SetPanels(bool fps = false, bool car = false, bool sleep = false, bool exam = false, bool hungry = false, bool racing = false)
    {
        Show(canvasFps, fps);
        Show(canvasCar, car);
        Show(canvasSleep, sleep);
        Show(canvasExam, exam);
        Show(canvasHungry, hungry);
        Show(canvasRacing, racing);
    }

    private static void Show(SceneObject? panel, bool on)
    {
        if (panel.Alive()) panel.SetActive(on);
    }
}

/// <summary>Shared assets of the highlight effect.</summary>
public sealed class GlobalSettings : Behaviour
{
    public Material? helperMat;
    public AnimatorController? helperAnim;
}
