using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Animation;

namespace Roamtown.Content.People;

/// <summary>
/// Our people's gestures: each one the standing idle with some joints set anew. Angles in degrees in the rig's
/// axes: −x swings a hanging arm forward, +z swings the right arm out to the side (−z the left).
/// </summary>
public sealed class GestureClip(string name, float length, bool loop, Action<float, GestureClip.Pose> shape) : PoseClip(name)
{
    /// <summary>Sets joints of the pose being sampled.</summary>
    public readonly ref struct Pose(HumanPose pose)
    {
        public void Set(HumanBone bone, float x, float y = 0f, float z = 0f) => pose[bone] = Quat.Euler(x, y, z);

        public void Hips(float drop) => pose.HipsOffset = new Vector3(0f, -drop, 0f);
    }

    public override float DefaultLength => length;

    public override bool DefaultLoop => loop;

    public override void Sample(float phase, HumanPose pose)
    {
        PoseClips.Idle.Sample(loop ? phase : 0f, pose);
        shape(phase, new Pose(pose));
    }

    private static float Wave(float phase, float cycles) => MathF.Sin(phase * MathF.Tau * cycles);

    // Up and down over a once-played clip: 0 at both ends, 1 in the middle.
    private static float Hump(float phase) => MathF.Sin(MathF.PI * MathUtil.Clamp01(phase));

    public static readonly GestureClip WaveHand = new("Wave", 2f, false, (t, p) =>
    {
        float up = Hump(t);
        p.Set(HumanBone.RightUpperArm, -20f * up, 0f, 140f * up + 6f);
        p.Set(HumanBone.RightLowerArm, -40f * up + 20f * up * Wave(t, 4f));
    });

    public static readonly GestureClip WaveFlag = new("WaveFlag", 2.5f, false, (t, p) =>
    {
        float up = Hump(t);
        p.Set(HumanBone.RightUpperArm, -30f * up, 0f, 150f * up + 6f + 25f * up * Wave(t, 3f));
        p.Set(HumanBone.RightLowerArm, -10f * up);
    });

    public static readonly GestureClip Point = new("Point", 1.6f, false, (t, p) =>
    {
        float up = Hump(t);
        p.Set(HumanBone.RightUpperArm, -85f * up, 0f, 10f);
        p.Set(HumanBone.RightLowerArm, -5f * up);
        p.Set(HumanBone.Head, 0f, 10f * up);
    });

    public static readonly GestureClip Give = new("Give", 1.6f, false, (t, p) =>
    {
        float up = Hump(t);
        p.Set(HumanBone.RightUpperArm, -55f * up, 0f, 6f);
        p.Set(HumanBone.RightLowerArm, -30f * up);
        p.Set(HumanBone.LeftUpperArm, -55f * up, 0f, -6f);
        p.Set(HumanBone.LeftLowerArm, -30f * up);
        p.Set(HumanBone.Spine, 8f * up);
    });

    public static readonly GestureClip Cheer = new("Cheer", 1.8f, false, (t, p) =>
    {
        float up = Hump(t);
        p.Set(HumanBone.RightUpperArm, -10f * up, 0f, 160f * up + 6f);
        p.Set(HumanBone.LeftUpperArm, -10f * up, 0f, -160f * up - 6f);
        p.Set(HumanBone.RightLowerArm, -15f * up * (1f + Wave(t, 3f)));
        p.Set(HumanBone.LeftLowerArm, -15f * up * (1f - Wave(t, 3f)));
        p.Hips(-0.03f * up * MathF.Abs(Wave(t, 3f)));
    });

    public static readonly GestureClip Sad = new("Sad", 2f, false, (t, p) =>
    {
        float down = Hump(t);
        p.Set(HumanBone.Head, 25f * down);
        p.Set(HumanBone.Chest, 8f * down);
        p.Set(HumanBone.Spine, 6f * down);
        p.Set(HumanBone.LeftUpperArm, 2f, 0f, -3f);
        p.Set(HumanBone.RightUpperArm, 2f, 0f, 3f);
    });

    /// <summary>Watering a bed: the can held out in front, tipped a few times, head looking down at the flowers.</summary>
    public static readonly GestureClip Water = new("Water", 3f, false, (t, p) =>
    {
        float hold = Hump(t);
        p.Set(HumanBone.RightUpperArm, -60f * hold, 0f, 8f);
        p.Set(HumanBone.RightLowerArm, -20f * hold + 12f * hold * Wave(t, 3f));
        p.Set(HumanBone.RightHand, 30f * hold);
        p.Set(HumanBone.LeftUpperArm, -35f * hold, 0f, -6f);
        p.Set(HumanBone.LeftLowerArm, -40f * hold);
        p.Set(HumanBone.Head, 22f * hold);
        p.Set(HumanBone.Spine, 10f * hold);
    });

    public static readonly GestureClip Sweep = new("Sweep", 2f, true, (t, p) =>
    {
        float s = Wave(t, 1f);
        p.Set(HumanBone.Spine, 12f, 10f * s);
        p.Set(HumanBone.RightUpperArm, -45f + 20f * s, 0f, 10f);
        p.Set(HumanBone.RightLowerArm, -30f);
        p.Set(HumanBone.LeftUpperArm, -35f + 20f * s, 0f, -8f);
        p.Set(HumanBone.LeftLowerArm, -50f);
    });

    /// <summary>Leaning on a counter with both forearms on it, now and then shifting the weight.</summary>
    public static readonly GestureClip IdleCounter = new("Idle_Counter", 5f, true, (t, p) =>
    {
        float s = Wave(t, 1f);
        p.Set(HumanBone.Spine, 16f + 2f * s);
        p.Set(HumanBone.Chest, 6f);
        p.Set(HumanBone.Head, -14f, 6f * s);
        p.Set(HumanBone.RightUpperArm, -50f, 0f, 14f);
        p.Set(HumanBone.RightLowerArm, -70f);
        p.Set(HumanBone.LeftUpperArm, -50f, 0f, -14f);
        p.Set(HumanBone.LeftLowerArm, -70f);
    });

    /// <summary>Arms holding a box in front of the chest: the upper-body layer of carrying.</summary>
    public static readonly GestureClip Carry = new("Carry", 2f, true, (t, p) =>
    {
        p.Set(HumanBone.RightUpperArm, -40f, 0f, 12f);
        p.Set(HumanBone.RightLowerArm, -70f);
        p.Set(HumanBone.LeftUpperArm, -40f, 0f, -12f);
        p.Set(HumanBone.LeftLowerArm, -70f);
    });
}
