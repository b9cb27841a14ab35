/*
 * Tests the IK pass: which listeners it calls, and how look-at and hand goals change the pose.
 * Controllers come from Layers, with a single motionless state per layer, so bone movement comes
 * from IK. Goals are set either inside an IKRecorder callback, which repeats them on each pass, or
 * directly on the animator before a step. The tests then step the host and compare bone transforms
 * with angles and distances worked out by hand.
 */
using System.Numerics;

namespace Roamtown.Platform.Animation.Tests;

public class IKTests
{
    /// <summary>
    /// Builds one layer per flag: Layers(true, false, true) has the IK pass on layers 0 and 2 only.
    /// </summary>
    static AnimatorController Layers(params bool[] ik)
    {
        var b = AnimatorController.Create("layers");
        for (int i = 0; i < ik.Length; i++) b.AddLayer("L" + i, ikPass: ik[i]).AddState("Rest");
        return b.Build();
    }

    [Fact]
    public void The_IK_pass_calls_enabled_listeners_once_per_frame_for_each_layer_with_IK_on()
    {
        using var host = new EngineTestHost();
        var a = Fixture.Animate(Layers(true, false, true), rig: true);
        var on = a.AddComponent<IKRecorder>();
        var off = a.AddComponent<IKRecorder>(r => r.Enabled = false);
        // Sits on a child object, to show that the pass calls listeners on the animator's own
        // object and not below it.
        var child = new SceneObject("child", a.Transform).AddComponent<IKRecorder>();

        host.Step(3);

        // The starting frame number is not fixed by the test, so the expected frames are counted
        // from the first recorded one.
        int first = on.calls[0].frame;
        Assert.Equal([(first, 0), (first, 2), (first + 1, 0), (first + 1, 2), (first + 2, 0), (first + 2, 2)], on.calls);
        Assert.Empty(off.calls);
        Assert.Empty(child.calls);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_and_the_pose_still_run()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var a = Fixture.Animate(Layers(true), rig: true);
        a.AddComponent<ThrowingIKListener>();
        var after = a.AddComponent<IKRecorder>();

        host.Step(2);

        Assert.Equal(2, after.calls.Count);
        Assert.Equal(2, log.Count(LogLevel.Error, "listener fault"));
        // Two steps of 1/60 s put the state at about 0.0333, so the listener's exception did not
        // hold up playback.
        Assert.Equal(2f / 60f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    /// <summary>
    /// The callback sets the look-at again on each pass, because the setting lasts one frame.
    /// </summary>
    static (Animator a, IKRecorder r) Looker(Vector3 target, float weight, float body, float clamp)
    {
        var a = Fixture.Animate(Layers(true), rig: true);
        var r = a.AddComponent<IKRecorder>(x => x.onIK = (an, layer) =>
        {
            an.SetLookAtWeight(weight, body, 1f, 1f, clamp);
            an.SetLookAtPosition(target);
        });
        return (a, r);
    }

    static Vector3 HeadForward(Animator a) => a.GetBoneTransform(HumanBone.Head)!.Forward;

    /// <summary>
    /// The columns are target yaw, weight, clamp, body and expected yaw; Looker takes body before
    /// clamp. Weight scales the turn: 60 at 0.5 gives 30. Clamp limits it to (1 - clamp) * 180
    /// degrees: 0.75 allows 45, so a target at 90 stops there, and 0.5 allows 90. The body share
    /// does not change where the head ends up.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f, 0f, 0f, 60f)]
    [InlineData(60f, 0.5f, 0f, 0f, 30f)]
    [InlineData(90f, 1f, 0.75f, 0f, 45f)]
    [InlineData(90f, 1f, 0.75f, 0.8f, 45f)]
    [InlineData(-40f, 1f, 0f, 0.8f, -40f)]
    [InlineData(150f, 1f, 0.5f, 0f, 90f)]
    public void Look_at_turns_the_head_towards_the_target_by_the_weight_within_the_clamp(float targetYaw, float weight, float clamp, float body, float expectedYaw)
    {
        using var host = new EngineTestHost();
        // The head height, 0.88 * 1.75 = 1.54 m. Placing the target level with it leaves pure yaw
        // to measure.
        var head = new Vector3(0f, 0.88f * 1.75f, 0f);
        var target = head + Vector3.Transform(new Vector3(0f, 0f, 3f), Quat.Euler(0f, targetYaw, 0f));
        var (a, _) = Looker(target, weight, body, clamp);

        host.Step();

        Assert.Equal(expectedYaw, Fixture.Yaw(HeadForward(a)), 0.5f);
        float chestYaw = Fixture.Yaw(a.GetBoneTransform(HumanBone.Chest)!.Forward);
        // With a body share the chest has to turn visibly, and to the same side as the head;
        // without one it stays put.
        if (body > 0f) Assert.True(MathF.Abs(chestYaw) > 2f && MathF.Sign(chestYaw) == MathF.Sign(expectedYaw), "chest " + chestYaw);
        else Assert.Equal(0f, chestYaw, 0.01f);
    }

    [Fact]
    public void Looking_up_and_aside_aims_straight_at_the_target_without_rolling_the_head()
    {
        using var host = new EngineTestHost();
        var target = new Vector3(1.5f, 2.6f, 2f);
        var (a, _) = Looker(target, 1f, 0.5f, 0f);

        host.Step();

        var head = a.GetBoneTransform(HumanBone.Head)!;
        Assert.True(Vec3.Angle(head.Forward, target - head.Position) < 0.5f);
        // A level right axis means no roll, whatever the yaw and pitch.
        Assert.Equal(0f, Vector3.Dot(head.Right, Vector3.UnitY), 3);
    }

    [Fact]
    public void Look_at_lasts_one_frame_unless_set_again()
    {
        using var host = new EngineTestHost();
        var a = Fixture.Animate(Layers(true), rig: true);
        a.SetLookAtPosition(new Vector3(3f, 1.5f, 1f));
        a.SetLookAtWeight(1f, 0f, 1f, 0f, 0f);
        host.Step();
        // Seen from the head, the target lies about 72 degrees to the right (3 across, 1 ahead),
        // well past 45.
        Assert.True(Fixture.Yaw(HeadForward(a)) > 45f);

        host.Step();

        Assert.Equal(0f, Fixture.Yaw(HeadForward(a)), 0.01f);
    }

    /// <summary>
    /// The second value is the share of the distance still left to the goal, 1 - weight.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void Hand_IK_reaches_for_the_goal_by_its_weight(float weight, float remaining)
    {
        using var host = new EngineTestHost();
        var a = Fixture.Animate(Layers(true), rig: true);
        // This step runs before the recorder exists, so rest is the hand's position without IK.
        // The hand transform is live and is read again after the second step.
        host.Step();
        var hand = a.GetBoneTransform(HumanBone.RightHand)!;
        var rest = hand.Position;
        var shoulder = a.GetBoneTransform(HumanBone.RightUpperArm)!.Position;
        // About 0.34 m from the shoulder, short enough for the arm to reach with a bent elbow.
        var goal = shoulder + new Vector3(0.05f, -0.15f, 0.3f);
        a.AddComponent<IKRecorder>(x => x.onIK = (an, _) =>
        {
            an.SetIKPosition(AvatarIKGoal.RightHand, goal);
            an.SetIKPositionWeight(AvatarIKGoal.RightHand, weight);
        });

        host.Step();

        Assert.True(Vector3.Distance(hand.Position, goal) < 0.01f + remaining * Vector3.Distance(rest, goal) * 1.05f);
        Assert.True(Vector3.Distance(hand.Position, Vector3.Lerp(rest, goal, weight)) < 0.01f, hand.Position + " vs " + Vector3.Lerp(rest, goal, weight));
        // The elbow bends the way elbows bend: the forearm folds forward of the upper arm, about the body's left.
        var elbow = a.GetBoneTransform(HumanBone.RightLowerArm)!.Position;
        // For an upper arm pointing down (0, -1, 0) and a forearm pointing forward (0, 0, 1) the
        // cross product is (-1, 0, 0), so the dot is negative; a backward bend gives a positive
        // one.
        Assert.True(Vector3.Dot(Vector3.Cross(elbow - shoulder, hand.Position - elbow), Vector3.UnitX) < 0f);
    }

    [Fact]
    public void An_unreachable_goal_stretches_the_arm_towards_it_and_a_weight_without_a_goal_does_nothing()
    {
        using var host = new EngineTestHost();
        var a = Fixture.Animate(Layers(true), rig: true);
        host.Step();
        var hand = a.GetBoneTransform(HumanBone.LeftHand)!;
        var rest = hand.Position;
        // Only the weight is set here; with no goal position the hand has to stay exactly at rest.
        a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        host.Step();
        Assert.Equal(rest, hand.Position);

        var shoulder = a.GetBoneTransform(HumanBone.LeftUpperArm)!.Position;
        // About 2.83 m away, far beyond the arm's length.
        var goal = shoulder + new Vector3(-2f, 0f, 2f);
        a.SetIKPosition(AvatarIKGoal.LeftHand, goal);
        a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        host.Step();

        // Upper arm and forearm as fractions of a 1.75 m body: 0.32 * 1.75 = 0.56 m, the
        // shoulder-to-hand distance of a straight arm.
        float arm = (0.17f + 0.15f) * 1.75f;
        Assert.Equal(arm, Vector3.Distance(shoulder, hand.Position), 0.01f);
        Assert.True(Vec3.Angle(hand.Position - shoulder, goal - shoulder) < 1f);
    }
}
