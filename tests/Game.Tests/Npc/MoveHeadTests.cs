/*
 * Tests when a character's head starts and stops following a target, how fast the look weight
 * fades and how fast the look direction turns. The rig puts the target far behind the character,
 * and each test then moves it to a chosen distance and angle from the head bone and steps the
 * host. Entry and exit limits differ, so the same position can give different answers depending on
 * whether the head is already looking; the order of the moves therefore matters.
 */
using System.Numerics;
using Roamtown.Game.Npc;
using Roamtown.Platform;
using Roamtown.Platform.Animation;

namespace Roamtown.Game.Tests.Npc;

public class MoveHeadTests
{
    // The head's angle reference is the facing plus 1.5 × up; targets are placed at head height around it.
    private static (EngineTestHost host, MoveHead head, Transform target, Transform headBone) Rig()
    {
        var host = NpcFixture.Floor();
        var target = new SceneObject("target").Transform;
        // Thirty metres behind the character is out of range, so the tests start with no look in
        // progress.
        target.Position = new Vector3(0, 1.6f, -30f);
        var npc = NpcFixture.Walker(Vector3.Zero, agent: false, more: o => o.AddComponent<MoveHead>(m => m.target = target));
        host.Step(2);
        var head = npc.GetComponent<MoveHead>()!;
        return (host, head, target, npc.GetComponent<Animator>()!.GetBoneTransform(HumanBone.Head)!);
    }

    private static Vector3 At(Transform headBone, float distance, float angleFromReference)
    {
        // In the vertical plane of the facing: the reference points 56.3° up; turn down from it.
        float refUp = MathF.Atan2(1.5f, 1f) * 180f / MathF.PI;
        // The reference is about 56.3° up, so an angle of 75 gives an elevation of about -18.7°
        // and an angle of 40 about 16.3°.
        float elevation = (refUp - angleFromReference) * MathF.PI / 180f;
        return headBone.Position + new Vector3(0f, MathF.Sin(elevation), MathF.Cos(elevation)) * distance;
    }

    [Fact]
    public void Distance_and_angle_have_hysteresis_and_the_weight_fades_in_and_out_at_its_rates()
    {
        var (host, head, target, bone) = Rig();
        using var _ = host;
        // 75° off the reference at 5 m: outside the entry angle.
        target.Position = At(bone, 5f, 75f);
        host.StepSeconds(0.5);
        Assert.False(head.canUseTarget);
        Assert.Equal(0f, head.l_weight);

        target.Position = At(bone, 5f, 60f);
        host.Step(2);
        Assert.True(head.canUseTarget);
        // Fading in from 0 to 1 takes a sixth of a second, a rate of 6 per second; the extra 0.05
        // s absorbs frame rounding.
        host.StepSeconds(1f / 6f + 0.05f);
        Assert.Equal(1f, head.l_weight);

        // Once looking, 78° and 10 m still hold; 10.8 m lets go.
        target.Position = At(bone, 10f, 78f);
        host.StepSeconds(0.3);
        Assert.True(head.canUseTarget);
        target.Position = At(bone, 10.8f, 60f);
        host.Step(2);
        Assert.False(head.canUseTarget);
        host.StepSeconds(0.25);
        // Fading out is slower, at about 2 per second: a quarter of a second brings 1 down to
        // roughly 0.5, and the next 0.3 s finishes it.
        Assert.InRange(head.l_weight, 0.4f, 0.6f);
        host.StepSeconds(0.3);
        Assert.Equal(0f, head.l_weight);

        // Not looking: 10 m is beyond the entry distance even straight ahead.
        target.Position = At(bone, 10f, 40f);
        host.StepSeconds(0.3);
        Assert.False(head.canUseTarget);
    }

    [Fact]
    public void The_look_turns_at_most_its_rate_when_the_target_jumps()
    {
        var (host, head, target, bone) = Rig();
        using var _ = host;
        // This direction and the later one are mirror images about 106° apart, far more than six
        // frames may turn.
        target.Position = bone.Position + new Vector3(-4f, 0f, 3f);
        host.StepSeconds(1.5);
        var before = Vector3.Normalize(head.currentLookPos - bone.Position);
        target.Position = bone.Position + new Vector3(4f, 0f, 3f);
        host.Step(6);
        var after = Vector3.Normalize(head.currentLookPos - bone.Position);
        float turned = Vec3.Angle(before, after);
        // At 180° per second, six frames of 1/60 s allow 18°, plus 1° of tolerance. The lower
        // bound proves that the look did start turning.
        Assert.InRange(turned, 5f, 180f * 6f / 60f + 1f);
    }

    [Fact]
    public void Without_a_head_bone_the_weight_falls_and_nothing_is_looked_at()
    {
        using var host = NpcFixture.Floor();
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(0, 1.6f, 2f);
        var npc = new SceneObject("no rig");
        npc.AddComponent<Animator>(a => a.Controller = NpcFixture.Controller);
        // The weight starts at 1 so that its fall to 0 can be observed; no rig is built, so the
        // animator has no head bone.
        var head = npc.AddComponent<MoveHead>(m => { m.target = target; m.l_weight = 1f; });
        host.StepSeconds(1);
        Assert.False(head.canUseTarget);
        Assert.Equal(0f, head.l_weight);
    }

    [Fact]
    public void Edited_settings_stay_consistent()
    {
        using var host = new EngineTestHost();
        // Both exit limits are set below their entry limits. Validation lifts them to 12 + 0.5 and
        // 90 + 1, and the cached square must follow the corrected distance, giving 156.25.
        var head = new SceneObject("h").AddComponent<MoveHead>(m => { m.distEnter = 12f; m.distExit = 11f; m.angleEnter = 90f; m.angleExit = 80f; });
        head.OnValidate();
        Assert.Equal(12.5f, head.distExit);
        Assert.Equal(91f, head.angleExit);
        Assert.Equal(12.5f * 12.5f, head.distExitSqr);
    }
}
