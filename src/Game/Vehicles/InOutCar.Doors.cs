using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Platform;

namespace Roamtown.Game.Vehicles;

// What the driver's door's movement means for getting in and out.
public sealed partial class InOutCar
{
    private void DoorOpening(object? sender, EventArgs e)
    {
        isDoorDriverClosed = false;
        SetDoorTrigger(false);
        UpdateExitButton(false);
        if (!isInCar) return;
        var car = carController.OrNull();
        if (car is not null)
        {
            car.CanControl = false;
            if (car.EngineRunning) car.KillEngine();
        }
        var gc = Gc;
        if (gc is not null && gc.GameState == GameState.Car)
        {
            HoldView(gc);
            gc.ChangeState(GameState.InOutCar);
        }
    }

    private void DoorOpened(object? sender, EventArgs e)
    {
        isDoorDriverClosed = false;
        // A car still being assembled opens its door but takes nobody in.
        var assembly = GetComponentInParent<Props.CheckAssembly>();
        if (assembly is not null && !assembly.IsCarAssembled)
        {
            pendingEnter = pendingExit = false;
            SetDoorTrigger(false);
            return;
        }
        if (isInCar)
        {
            SetDoorTrigger(false);
            if (!pendingExit) return;
            if (!exitConstraints.Alive() || exitConstraints.CanExitNow()) BeginExit();
            else
            {
                pendingExit = false;
                DriverDoor?.CloseDoor();
            }
            return;
        }
        UpdateDoorTrigger();
        if (!pendingEnter) return;
        if (!exitConstraints.Alive() || exitConstraints.CanOpenDoorNow()) BeginEnter();
        else
        {
            pendingEnter = false;
            SetDoorTrigger(false);
            DriverDoor?.CloseDoor();
        }
    }

    private void DoorClosing(object? sender, EventArgs e)
    {
        isDoorDriverClosed = false;
        SetDoorTrigger(false);
        UpdateExitButton(false);
    }

    private void DoorClosed(object? sender, EventArgs e)
    {
        isDoorDriverClosed = true;
        SetDoorTrigger(false);
        pendingEnter = pendingExit = false;
        var gc = Gc;
        if (isInCar && gc is not null && gc.GameState == GameState.InOutCar)
        {
            gc.ChangeState(GameState.Car);
            // A refused exit had already locked the controls when the door began to open.
            GiveControlBack();
        }
        UpdateExitButton();
    }

    private void GiveControlBack()
    {
        var car = carController.OrNull();
        if (car is null || !car.Enabled) return;
        car.CanControl = true;
        if (!car.EngineRunning) car.StartEngine();
    }

    // Without this the view would jump to wherever the transition mount was left, for the length of the door's swing.
    private static void HoldView(GameController gc)
    {
        var camT = gc.cameraTransHolder;
        var cam = gc.mainCamera.OrNull();
        if (camT.Alive() && cam is not null) camT.SetPositionAndRotation(cam.Transform.Position, cam.Transform.Rotation);
    }

    // Resetting the look zeroes the camera pivot until the rig's next frame, but the rig sleeps through the glide:
    // put the eye back at head height so the glide ends where walking resumes.
    private static void RaiseEye(GameController gc)
    {
        var look = gc.PlayerFps.OrNull()?.GetComponent<FpsLook>();
        if (look is null || !look.camPivot.Alive()) return;
        look.camPivot.SetLocalPositionAndRotation(look.camBaseLocalPos, look.camBaseLocalRot);
    }
}
