/*
 * Checks the humanoid rig, the built-in pose clips and how an animator blends poses onto bones.
 * Clip joins are compared directly on sampled HumanPose data, without a scene. The other tests
 * create an EngineTestHost, build a rigged animator and measure bone transforms, either after
 * Posed has put one clip at a fixed phase or after the host has stepped through fades and layers.
 * Heights are fractions of body height, so expected values are multiplied by 1.6 or 1.75.
 */
using System.Numerics;

namespace Roamtown.Platform.Animation.Tests;

public class PoseTests
{
    [Fact]
    public void Build_makes_every_joint_of_an_adult_body_with_a_box_per_bone()
    {
        using var host = new EngineTestHost();
        var root = new SceneObject("npc");
        var visuals = new List<(SceneObject holder, HumanBone bone, Vector3 size)>();

        // The callback stands in for creating a mesh: it records the holder, bone and size that
        // Build hands out for each box.
        var rig = HumanoidRig.Build(root, 1.6f, (o, b, s) => visuals.Add((o, b, s)));

        Assert.Equal(HumanPose.BoneCount, visuals.Count);
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var t = rig.GetBone(bone);
            Assert.NotNull(t);
            Assert.True(t.IsChildOf(root.Transform));
            // Single throws if a bone has no box or more than one, so this lookup is a check in
            // itself.
            var (holder, _, size) = visuals.Single(v => v.bone == bone);
            Assert.Same(t, holder.Transform.Parent);
            Assert.True(size.X > 0f && size.Y > 0f && size.Z > 0f);
        }
        var head = visuals.Single(v => v.bone == HumanBone.Head);
        // Centre plus half the box height is the crown of the head, which must reach the requested
        // body height.
        Assert.Equal(1.6f, head.holder.Transform.Position.Y + head.size.Y / 2f, 0.02f);
        // The foot bone sits at the ankle, 0.045 of body height above the floor: 0.072 for a
        // height of 1.6.
        Assert.Equal(0.045f * 1.6f, rig.GetBone(HumanBone.LeftFoot)!.Position.Y, 0.005f);
        Assert.True(rig.GetBone(HumanBone.LeftHand)!.Position.X < 0f && rig.GetBone(HumanBone.RightHand)!.Position.X > 0f);
    }

    /// <summary>
    /// Returns the largest rotation difference of any single bone, in degrees, so one popping joint
    /// can't be averaged away. The cast relies on HumanBone values running from 0 to BoneCount − 1.
    /// </summary>
    static float MaxAngle(HumanPose a, HumanPose b)
    {
        float worst = 0f;
        for (int i = 0; i < HumanPose.BoneCount; i++) worst = MathF.Max(worst, Quat.Angle(a[(HumanBone)i], b[(HumanBone)i]));
        return worst;
    }

    /// <summary>
    /// Fills a new pose on each call, so two samples can be held side by side without one
    /// overwriting the other.
    /// </summary>
    static HumanPose Sample(PoseClip clip, float phase)
    {
        var p = new HumanPose();
        clip.Sample(phase, p);
        return p;
    }

    /// <summary>
    /// Looping clips compare phase 0 with a point just short of 1, the two sides of the loop seam.
    /// The one-shot clips compare their exact ends with the start of the loop they leave or lead
    /// into.
    /// </summary>
    public static TheoryData<string, float, string, float> Joins => new()
    {
        { "Idle", 0f, "Idle", 0.99999f },
        { "Walk", 0f, "Walk", 0.99999f },
        { "Run", 0f, "Run", 0.99999f },
        { "Sit", 0f, "Sit", 0.99999f },
        { "Talk", 0f, "Talk", 0.99999f },
        { "SitDown", 0f, "Idle", 0f },
        { "SitDown", 1f, "Sit", 0f },
        { "StandUp", 0f, "Sit", 0f },
        { "StandUp", 1f, "Idle", 0f },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void Clips_join_without_a_pop(string first, float firstPhase, string second, float secondPhase)
    {
        var a = Sample(Clip(first), firstPhase);
        var b = Sample(Clip(second), secondPhase);

        Assert.True(MaxAngle(a, b) < 0.5f, first + " vs " + second + ": " + MaxAngle(a, b) + "°");
        Assert.True(Vector3.Distance(a.HipsOffset, b.HipsOffset) < 1e-3f);
    }

    /// <summary>
    /// The last arm takes any name not listed above it, so a new clip needs its own arm here or its
    /// rows would silently test StandUp.
    /// </summary>
    static PoseClip Clip(string name) => name switch
    {
        "Idle" => PoseClips.Idle,
        "Walk" => PoseClips.Walk,
        "Run" => PoseClips.Run,
        "Sit" => PoseClips.Sit,
        "Talk" => PoseClips.Talk,
        "SitDown" => PoseClips.SitDown,
        _ => PoseClips.StandUp,
    };

    /// <summary>
    /// Play sets the phase and the zero-length update writes the pose to the bones without moving
    /// time on, so the caller measures exactly the phase it asked for.
    /// </summary>
    static Animator Posed(PoseClip clip, float phase)
    {
        var b = AnimatorController.Create("c");
        b.AddLayer("Base").AddState("S", clip);
        var a = Fixture.Animate(b.Build(), rig: true);
        a.Play("S", 0, phase);
        a.UpdateNow(0f);
        return a;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void Sitting_down_keeps_the_soles_on_the_floor_and_ends_with_level_thighs(float phase)
    {
        using var host = new EngineTestHost();
        var a = Posed(PoseClips.SitDown, phase);

        foreach (var foot in new[] { HumanBone.LeftFoot, HumanBone.RightFoot })
        {
            var ankle = a.GetBoneTransform(foot)!;
            Assert.Equal(0.045f * 1.75f, ankle.Position.Y, 0.01f);
            Assert.True(Vector3.Dot(ankle.Up, Vector3.UnitY) > 0.99f, "sole tilted at " + phase);
        }
        if (phase == 1f)
        {
            // The thigh bone's up axis points from knee to hip, so its negative runs along the
            // thigh and must point forward, along +Z. The hips then stand at 0.29 × 1.75, about
            // 0.51.
            var thigh = a.GetBoneTransform(HumanBone.LeftUpperLeg)!;
            Assert.True(Vector3.Dot(-thigh.Up, Vector3.UnitZ) > 0.99f, "thigh not level");
            Assert.Equal((0.52f - 0.23f) * 1.75f, Fixture.HipsHeight(a), 0.005f);
        }
    }

    [Theory]
    [InlineData(0.25f, -1f)]
    [InlineData(0.75f, 1f)]
    public void Walking_swings_the_legs_in_turn_and_each_arm_against_its_leg(float phase, float leftLeads)
    {
        using var host = new EngineTestHost();
        var a = Posed(PoseClips.Walk, phase);
        float Z(HumanBone b) => a.GetBoneTransform(b)!.Position.Z;

        // leftLeads is the sign of the left hand's lead, and the feet use its opposite. At phase
        // 0.25 it is −1: the left foot must be more than 0.2 ahead and the left hand more than 0.1
        // behind.
        Assert.True((Z(HumanBone.LeftFoot) - Z(HumanBone.RightFoot)) * -leftLeads > 0.2f);
        Assert.True((Z(HumanBone.LeftHand) - Z(HumanBone.RightHand)) * leftLeads > 0.1f);
    }

    [Fact]
    public void A_looping_pose_repeats_every_cycle()
    {
        using var host = new EngineTestHost();
        var a = Posed(PoseClips.Walk, 0.3f);
        var foot = a.GetBoneTransform(HumanBone.LeftFoot)!.Position;

        // 2.3 is phase 0.3 of the third cycle, so the foot must land where it was.
        a.Play("S", 0, 2.3f);
        a.UpdateNow(0f);

        Assert.True(Vector3.Distance(foot, a.GetBoneTransform(HumanBone.LeftFoot)!.Position) < 1e-4f);
    }

    [Fact]
    public void A_cross_fade_blends_the_poses_linearly_and_an_interrupted_one_continues_from_where_it_was()
    {
        using var host = new EngineTestHost();
        var b = AnimatorController.Create("c");
        var layer = b.AddLayer("Base");
        layer.AddState("Up", new HipsClip(0f));
        layer.AddState("Down", new HipsClip(0.4f));
        layer.AddState("Low", new HipsClip(0.2f));
        var a = Fixture.Animate(b.Build(), rig: true);
        host.Step();
        float top = Fixture.HipsHeight(a);

        a.CrossFade("Down", 1f);
        host.StepSeconds(0.5);
        // Halfway from an offset of 0 to one of 0.4 the hips are 0.2 body heights lower, 0.35 in
        // all.
        Assert.Equal(top - 0.2f * 1.75f, Fixture.HipsHeight(a), 0.01f);

        float before = Fixture.HipsHeight(a);
        a.CrossFade("Up", 1f);
        host.Step();
        // The new fade must start from the blended pose. Starting from Down instead would drop the
        // hips by another 0.35 at once.
        Assert.Equal(before, Fixture.HipsHeight(a), 0.02f);
        host.StepSeconds(0.5);
        // The single step above puts this fade slightly past its half; the tolerance absorbs that.
        Assert.Equal((before + top) / 2f, Fixture.HipsHeight(a), 0.01f);
    }

    [Fact]
    public void An_upper_layer_overrides_only_the_bones_of_its_mask_by_its_weight()
    {
        using var host = new EngineTestHost();
        var b = AnimatorController.Create("c");
        b.AddLayer("Base").AddState("Ten", new PitchClip(10f));
        b.AddLayer("Gesture", 0.5f, mask: AvatarMask.UpperBody).AddState("Forty", new PitchClip(40f));
        var a = Fixture.Animate(b.Build(), rig: true);

        host.Step();

        float Pitch(HumanBone bone) => Quat.ToEuler(a.GetBoneTransform(bone)!.LocalRotation).X;
        // Half weight gives 10 + 0.5 × (40 − 10) = 25 on masked bones. The leg is outside the mask
        // and keeps the base layer's 10.
        Assert.Equal(25f, Pitch(HumanBone.Chest), 0.5f);
        Assert.Equal(25f, Pitch(HumanBone.RightLowerArm), 0.5f);
        Assert.Equal(10f, Pitch(HumanBone.LeftUpperLeg), 0.5f);

        a.SetLayerWeight(1, 0f);
        host.Step();
        Assert.Equal(10f, Pitch(HumanBone.Chest), 0.5f);
    }

    [Fact]
    public void The_stock_character_sits_down_on_its_trigger_and_stands_up_on_the_other()
    {
        using var host = new EngineTestHost();
        var a = Fixture.Animate(StockControllers.Character(), rig: true);
        float standing = Fixture.HipsHeight(a);
        a.SetFloat(StockControllers.Forward, 1f);
        host.StepSeconds(0.5);
        a.SetFloat(StockControllers.Forward, 0f);

        a.SetTrigger(StockControllers.SitDownTrigger);
        // During a fade the current state is still the old one, so both the name and the end of
        // the transition are awaited before measuring.
        Assert.True(host.RunUntil(() => a.GetCurrentStateInfo(0).IsName(StockControllers.SitLoopState) && !a.IsInTransition(0), 3));
        Assert.True(Fixture.HipsHeight(a) < standing - 0.35f);

        a.SetTrigger(StockControllers.StandUpTrigger);
        // The wait of a seated character: the stand-up reaches 0.95 before anything fades it out.
        Assert.True(host.RunUntil(() => a.GetCurrentStateInfo(0).IsName(StockControllers.StandUpState)
            && !a.IsInTransition(0) && a.GetCurrentStateInfo(0).NormalizedTime >= 0.95f, 3));
        // No further trigger is set: the stand-up must lead back to locomotion by itself.
        Assert.True(host.RunUntil(() => a.GetCurrentStateInfo(0).IsName(StockControllers.LocomotionState) && !a.IsInTransition(0), 3));
        Assert.Equal(standing, Fixture.HipsHeight(a), 0.02f);
    }
}
