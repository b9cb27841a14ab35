/*
 * Checks how movement input reaches the character motor and the look, and how the look pads are
 * chosen. The tests put the components on one object, feed input to the adapter or the bridge,
 * step the host and read what arrived in the motor or the look. The pad test needs no steps, since
 * selection takes effect within the call.
 */
using System.Numerics;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Tests.Player;

public class MovementTests
{
    [Theory]
    [InlineData(0.05f, 0f, 0f)]     // inside the dead zone
    [InlineData(1f, 1f, 1f)]        // a full diagonal is length 1, not 1.41
    [InlineData(0.5f, 0f, 0.5f)]
    public void The_adapter_drops_small_input_and_normalises_diagonals(float x, float z, float expectedLength)
    {
        using var host = new EngineTestHost();
        var o = new SceneObject("rig");
        o.AddComponent<CharacterController>();
        var motor = o.AddComponent<CharacterMotor>();
        var adapter = o.AddComponent<FPSControllerV2>();
        adapter.Move(new Vector3(x, 0, z));
        // The motor is read after a frame, so the adapter may pass the input on during its update.
        host.Step();
        Assert.Equal(expectedLength, motor.InputMoveDirection.Length(), 3);
    }

    [Fact]
    public void Choosing_a_look_control_past_the_end_selects_the_last_but_activates_none()
    {
        using var host = new EngineTestHost();
        var pads = Enumerable.Range(0, 3).Select(i => new SceneObject("pad" + i).AddComponent<TouchPad>()).ToArray();
        var input = new SceneObject("rig").AddComponent<FPSInputControllerV2>(c => c.rightControllers = pads);
        input.SetFPSInput(1);
        Assert.Same(pads[1], input.rightController);
        Assert.Equal(new[] { false, true, false }, pads.Select(p => p.SceneObject.ActiveSelf));
        // Index 7 of three pads: the selection falls back to index 2, but pad 1, active until now,
        // goes off and pad 2 is not switched on.
        input.SetFPSInput(7);
        Assert.Same(pads[2], input.rightController);
        Assert.All(pads, p => Assert.False(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_negative_move_speed_stands_still_and_the_run_factor_follows_the_boost()
    {
        using var host = new EngineTestHost();
        var o = new SceneObject("rig");
        o.AddComponent<CharacterController>();
        var motor = o.AddComponent<CharacterMotor>();
        var look = o.AddComponent<FpsLook>(l => l.camPivot = new SceneObject("pivot", o.Transform).Transform);
        var adapter = o.AddComponent<FPSControllerV2>();
        // Added last, when the motor, look and adapter it works with are already on the object.
        var bridge = o.AddComponent<FpsMoveBridge>();
        bridge.SetMove(new Vector3(0, 0, 1));
        // A boost of -2 must end as a multiplier of 0, not as walking backwards.
        bridge.SetBoost(-2f);
        host.Step(2);
        Assert.Equal(0f, motor.SpeedMultiplier);
        bridge.SetBoost(1.5f);
        host.Step(2);
        // A boost of 1.5 gives a run factor of 5/6, about 0.8333, while full forward input gives a
        // move amount of 1.
        Assert.Equal(5f / 6f, look.runFactor01, 4);
        Assert.Equal(1f, look.moveAmount01);

        // Disabling has to clear the input and the look's move amount at once, as no step follows
        // before the checks.
        bridge.Enabled = false;
        Assert.Equal(0f, look.moveAmount01);
        Assert.Equal(Vector3.Zero, bridge.moveInput);
        _ = adapter;
    }
}
