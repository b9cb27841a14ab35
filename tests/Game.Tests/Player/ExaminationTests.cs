/*
 * Tests picking up an object for close examination, turning it by dragging and putting it back. A
 * builder wires a controller, a camera with a holding point, a manager and one object, and
 * installs a scripted input source that the tests drive. Examining switches the game state and the
 * object's layer and moves it to the point; stopping restores the state, the pose and the layer.
 * Pointer changes take effect when the host steps, so input and steps have to alternate.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Player;

public class ExaminationTests
{
    private sealed record Fixture(GameController Controller, InteractionManagerScript Manager, Transform Point, ExaminateObject Object, ScriptedInputSource Input);

    private static Fixture Build()
    {
        var input = new ScriptedInputSource();
        Input.Use(input);
        var gc = new SceneObject("controller").AddComponent<GameController>();
        gc.ChangeState(GameState.Fps);
        var cam = new SceneObject("camera");
        cam.Transform.SetPositionAndRotation(new Vector3(0, 1.7f, 0), Quat.AngleAxis(30f, Vector3.UnitY));
        // The point is a child of the rotated camera, so its up and right axes, which drags turn
        // around, follow the view and not the world.
        var point = new SceneObject("point", cam.Transform);
        point.Transform.LocalPosition = new Vector3(0, 0, 0.45f);
        var manager = new SceneObject("manager").AddComponent<InteractionManagerScript>(m => m.interactionObjectExamineLocation = point.Transform);
        gc.examinateManager = manager;
        // Starts on a layer other than Default, so the later check can show that the component
        // changes it at start.
        var frame = new SceneObject("photo frame") { Layer = GameLayers.InteractiveCity };
        frame.Transform.SetPositionAndRotation(new Vector3(2, 1, 3), Quat.AngleAxis(160f, Vector3.UnitY));
        var exam = frame.AddComponent<ExaminateObject>(e => e.examinationOffsetUp = 0.05f);
        return new Fixture(gc, manager, point.Transform, exam, input);
    }

    private static void Drag(EngineTestHost host, ScriptedInputSource input, Vector2 perFrame, int frames)
    {
        // The pointer is moved and stepped before the press, so this jump is not taken as part of
        // the drag.
        input.MouseMoveTo(new Vector2(600, 400));
        host.Step();
        input.MouseDown();
        host.Step();
        for (int i = 0; i < frames; i++)
        {
            input.MouseMoveBy(perFrame);
            host.Step();
        }
        input.MouseUp();
        host.Step(2);
    }

    [Fact]
    public void An_examined_object_floats_at_the_point_on_its_layer_and_goes_back_exactly_where_it_was()
    {
        using var host = new EngineTestHost(frameSeconds: 0.02f);
        var f = Build();
        host.Step();
        var node = f.Object.SceneObject;
        Assert.Equal(Layers.Default, node.Layer); // set when it starts
        // Taken after the first step and compared exactly later: the pose must be restored from
        // saved values, not by undoing turns, which would leave rounding errors.
        var pose = (node.Transform.Position, node.Transform.Rotation);

        f.Object.Examinate(node);
        Assert.Equal(GameState.Examination, f.Controller.GameState);
        Assert.True(f.Object.IsExaminated);
        Assert.Equal(GameLayers.Examination, node.Layer);
        host.Step();
        Assert.True(Vector3.Distance(f.Point.Position + new Vector3(0, 0.05f, 0), node.Transform.Position) < 1e-4f);

        // Turning the object first makes sure that stopping has a changed rotation to restore.
        Drag(host, f.Input, new Vector2(20, 0), 10);
        Assert.NotEqual(pose.Rotation, node.Transform.Rotation);

        f.Manager.StopExaminate();
        Assert.Equal(pose.Position, node.Transform.Position);
        Assert.Equal(pose.Rotation, node.Transform.Rotation);
        Assert.Equal(Layers.Default, node.Layer);
        Assert.False(f.Object.IsExaminated);
        Assert.Equal(GameState.Fps, f.Controller.GameState);
        Assert.Null(f.Manager.ExaminateObject);

        f.Manager.StartExaminate(f.Object, null); // nothing to hold: nothing happens
        Assert.Equal(GameState.Fps, f.Controller.GameState);
    }

    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(-20f, 0f)]
    [InlineData(0f, 20f)]
    [InlineData(0f, -20f)]
    public void A_drag_turns_against_a_horizontal_drag_and_with_a_vertical_one(float dx, float dy)
    {
        using var host = new EngineTestHost(frameSeconds: 0.02f);
        var f = Build();
        host.Step();
        var node = f.Object.SceneObject;
        f.Object.Examinate(node);
        host.Step();
        var before = node.Transform.Rotation;
        Drag(host, f.Input, new Vector2(dx, dy), 1);
        // Multiplying by the inverse of the earlier rotation leaves the turn in world space,
        // matching the point's world axes used below.
        var turn = node.Transform.Rotation * Quaternion.Inverse(before);
        // Pixels × 0.1 per frame for the pointer axis; "Mouse Y" is up-positive, the screen's y is down.
        float axisX = dx * 0.1f, axisY = -dy * 0.1f;
        // For dx = 20 the axis value is 2, so the turn is 300 × -2 × 0.02 = -12° around the
        // point's up. For dy = 20 it is -2, giving -12° around its right.
        var expected = dx != 0
            ? Quat.AngleAxis(300f * -axisX * 0.02f, f.Point.Up)
            : Quat.AngleAxis(axisY * 300f * 0.02f, f.Point.Right);
        // A quaternion and its negative describe the same rotation, hence the absolute value;
        // 0.9999 allows a difference of about 1.6°.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, expected)) > 0.9999f, "turned by " + turn + ", expected " + expected);
    }

    [Fact]
    public void Slow_pointer_movement_below_the_dead_zone_and_moving_without_a_press_turn_nothing()
    {
        using var host = new EngineTestHost(frameSeconds: 0.02f);
        var f = Build();
        host.Step();
        var node = f.Object.SceneObject;
        f.Object.Examinate(node);
        host.Step();
        var before = node.Transform.Rotation;
        // The drag adds up to 18 pixels on each axis, yet nothing may turn: the dead zone applies
        // to each frame's movement and not to the sum.
        Drag(host, f.Input, new Vector2(0.9f, 0.9f), 20); // 0.09 per frame on each axis
        Assert.Equal(before, node.Transform.Rotation);
        // These moves are well above the dead zone but come after the button was released, so the
        // missing press is what keeps the object still.
        for (int i = 0; i < 10; i++)
        {
            f.Input.MouseMoveBy(new Vector2(30, 30));
            host.Step();
        }
        Assert.Equal(before, node.Transform.Rotation);
    }
}
