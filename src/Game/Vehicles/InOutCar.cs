using System.Collections;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Game.Vehicles;

/// <summary>
/// A car's enter/leave controller: opens the driver's door, asks whether leaving is safe, runs the camera glide,
/// switches the game mode, hands the car to the player and takes it back, and keeps the leave-car button in step.
/// </summary>
public sealed partial class InOutCar : Behaviour
{
    /// <summary>Seconds after leaving before the car is switched off and frozen.</summary>
    public const float SWITCH_OFF_DELAY = 5f;

    /// <summary>Default the one on this node.</summary>
    public CarDoors? carDoors;

    /// <summary>When missing, everything is allowed.</summary>
    public ExitConstraints? exitConstraints;

    /// <summary>When missing, getting in and out is instant.</summary>
    public CameraTranslate? cameraTranslate;

    /// <summary>Where the player stands after leaving; its yaw is the heading after leaving.</summary>
    public Transform? gop;

    /// <summary>The open doorway itself can be used to get in. Default true.</summary>
    public bool allowEnterWhenDoorOpen = true;

    /// <summary>Default the one on the <see cref="carDoors"/> node.</summary>
    public CarController? carController;

    /// <summary>The usable doorway; default the collider on this node. Enabled only while getting in through the open door is possible.</summary>
    public Collider? doorTrigger;

    public bool isInCar;
    public bool isDoorDriverClosed = true;
    public bool pendingEnter;
    public bool pendingExit;

    private Routine? _switchOff;
    private CarDoorDriver? _door;
    private ExitConstraints? _constraints;
    private GameState _seenState = GameState.None;

    public bool SwitchOffPending => _switchOff is { IsRunning: true };

    private static GameController? Gc => GameController.Instance.OrNull();

    private CarDoorDriver? DriverDoor => carDoors.OrNull()?.CarDoorDriver;

    protected override void Awake()
    {
        if (!carDoors.Alive()) carDoors = GetComponent<CarDoors>();
        if (!carController.Alive()) carController = carDoors.OrNull()?.GetComponent<CarController>();
        if (!doorTrigger.Alive()) doorTrigger = GetComponent<Collider>();
        SetDoorTrigger(false);
    }

    protected override void OnEnable()
    {
        _door = DriverDoor;
        if (_door is not null)
        {
            _door.OnOpening += DoorOpening;
            _door.OnOpened += DoorOpened;
            _door.OnClosing += DoorClosing;
            _door.OnClosed += DoorClosed;
        }
        _constraints = exitConstraints.OrNull();
        if (_constraints is not null) _constraints.OnCanExitChanged += CanExitChanged;
    }

    protected override void OnDisable()
    {
        if (_door is not null)
        {
            _door.OnOpening -= DoorOpening;
            _door.OnOpened -= DoorOpened;
            _door.OnClosing -= DoorClosing;
            _door.OnClosed -= DoorClosed;
        }
        if (_constraints is not null) _constraints.OnCanExitChanged -= CanExitChanged;
        _door = null;
        _constraints = null;
    }

    protected override void Start()
    {
        isInCar = false;
        isDoorDriverClosed = true;
        pendingEnter = pendingExit = false;
        SetDoorTrigger(false);
        UpdateExitButton();
    }

    // The doorway follows the mode: any change away from walking (or back) re-decides it, not only door events.
    protected override void Update()
    {
        var state = Gc?.GameState ?? GameState.None;
        if (state == _seenState) return;
        _seenState = state;
        UpdateDoorTrigger();
    }

    /// <summary>For the use event of the car's usable parts: starts getting in.</summary>
    public void PlayerGetInCar()
    {
        var gc = Gc;
        if (gc is null) return;
        pendingEnter = true;
        pendingExit = false;
        if (gc.hands.Alive() && !gc.hands.PlayerCanGetInCar())
        {
            pendingEnter = false;
            gc.dialogs.OrNull()?.ShowDialog(false, true, DialogTxt.HANDS_BUSY, Dialogs.OK_ONLY);
            return;
        }
        if (carController.Alive()) gc.CarController = carController;
        var door = DriverDoor;
        switch (door?.State)
        {
            case DoorState.Closed:
                door.OpenDoor();
                break;
            case DoorState.Opening:
                // The opened event carries on from here.
                break;
            default:
                BeginEnter();
                break;
        }
    }

    /// <summary>Called by the game controller's leave-car action: starts getting out.</summary>
    public void PlayerGetOutCar()
    {
        pendingEnter = false;
        pendingExit = true;
        var gc = Gc;
        if (gc is null) return;
        SetExitButton(gc, false);
        var door = DriverDoor;
        if (!exitConstraints.Alive() || exitConstraints.CanExitNow())
        {
            if (door is null || door.State == DoorState.Opened) BeginExit();
            else door.OpenDoor();
        }
        else
        {
            pendingExit = false;
            door?.CloseDoor();
        }
    }

    /// <summary>For the glide's arrival in the seat.</summary>
    public void OnCameraStoppedInCar()
    {
        var gc = Gc;
        if (gc is null) return;
        SeatPlayer();
        gc.ChangeState(GameState.Car);
        pendingEnter = false;
        carDoors.OrNull()?.CloseDoors();
        SetDoorTrigger(false);
    }

    /// <summary>For the glide's arrival outside.</summary>
    public void OnCameraStoppedOutCar()
    {
        var gc = Gc;
        if (gc is null) return;
        LeaveCar();
        gc.ChangeState(GameState.Fps);
        pendingExit = false;
        StartRoutine(UpdateDoorTriggerNextFrame());
    }

    /// <summary>Shows the leave-car button exactly when the player sits here, the door is shut and leaving is allowed.</summary>
    public void UpdateExitButton(bool? forcedAllow = null)
    {
        var gc = Gc;
        if (gc is null) return;
        // Every car polls its own exit; only the car in use may speak for the one shared button.
        bool inUse = isInCar || (carController.Alive() && ReferenceEquals(gc.CarController, carController));
        if (!inUse) return;
        bool allow = forcedAllow ?? (!exitConstraints.Alive() || exitConstraints.CanExitNow());
        bool show = isInCar && isDoorDriverClosed && allow && gc.GameState != GameState.Racing;
        SetExitButton(gc, show);
    }

    private void CanExitChanged(bool _) => UpdateExitButton();

    private void BeginEnter()
    {
        var gc = Gc;
        if (gc is null) return;
        SetDoorTrigger(false);
        if (cameraTranslate.Alive())
        {
            cameraTranslate.Enabled = true;
            cameraTranslate.StartMovingInCar();
            if (cameraTranslate.moving)
            {
                gc.ChangeState(GameState.InOutCar);
                return;
            }
            // A glide that cannot run (no mount, no waypoints) must not leave the player half-way: switch at once.
            cameraTranslate.Enabled = false;
        }
        SeatPlayer();
        gc.ChangeState(GameState.Car);
        pendingEnter = false;
        carDoors.OrNull()?.CloseDoors();
    }

    private void BeginExit()
    {
        var gc = Gc;
        if (gc is null) return;
        SetDoorTrigger(false);
        if (exitConstraints.Alive() && !exitConstraints.CanExitNow())
        {
            pendingExit = false;
            DriverDoor?.CloseDoor();
            return;
        }
        gc.ReleasePlayerRig(gop);
        if (cameraTranslate.Alive())
        {
            RaiseEye(gc);
            cameraTranslate.Enabled = true;
            cameraTranslate.StartMovingOutCar();
            if (cameraTranslate.moving)
            {
                gc.ChangeState(GameState.InOutCar);
                return;
            }
            cameraTranslate.Enabled = false;
        }
        LeaveCar();
        gc.ChangeState(GameState.Fps);
        pendingExit = false;
        StartRoutine(UpdateDoorTriggerNextFrame());
    }

    private void SeatPlayer()
    {
        isInCar = true;
        var car = carController.OrNull();
        if (car is null) return;
        car.Enabled = true;
        car.CanControl = true;
        if (!car.EngineRunning) car.StartEngine();
        var rb = Body(car);
        if (rb is not null) rb.IsKinematic = false;
        StopRoutine(_switchOff);
        _switchOff = null;
    }

    private void LeaveCar()
    {
        isInCar = false;
        var car = carController.OrNull();
        if (car is null) return;
        car.CanControl = false;
        if (car.EngineRunning) car.KillEngine();
        StopRoutine(_switchOff);
        _switchOff = StartRoutine(SwitchOff(car));
    }

    private IEnumerator SwitchOff(CarController car)
    {
        yield return Wait.Seconds(SWITCH_OFF_DELAY);
        if (car.Alive())
        {
            car.Enabled = false;
            var rb = Body(car);
            if (rb is not null) rb.IsKinematic = true;
        }
        _switchOff = null;
    }

    private static Rigidbody? Body(CarController car) => car.Rigidbody ?? car.GetComponent<Rigidbody>();

    private IEnumerator UpdateDoorTriggerNextFrame()
    {
        yield return null;
        UpdateDoorTrigger();
    }

    private void UpdateDoorTrigger()
    {
        var gc = Gc;
        bool on = allowEnterWhenDoorOpen && !isInCar && !isDoorDriverClosed && gc is not null && gc.GameState == GameState.Fps;
        SetDoorTrigger(on);
    }

    private void SetDoorTrigger(bool on)
    {
        if (doorTrigger.Alive()) doorTrigger.Enabled = on;
    }

    private static void SetExitButton(GameController gc, bool show)
    {
        var btn = gc.getOutCarBtn;
        if (btn.Alive() && btn.ActiveSelf != show) btn.SetActive(show);
    }
}
