/*
 * Supplies the clips, recording components and builders that animation tests share. The clips
 * ignore the phase, so a pose does not depend on when it is sampled. The recorders sit on an
 * animator's object and store the callbacks they receive for later assertions. Fixture builds the
 * controller and the animated object, and reads back hip height and heading.
 */
using System.Numerics;

namespace Roamtown.Platform.Animation.Tests;

/// <summary>A clip that only lowers the hips: makes blends exact to check.</summary>
sealed class HipsClip(float drop, float length = 1f, bool loop = true) : PoseClip("Hips " + drop)
{
    public override float DefaultLength => length;

    public override bool DefaultLoop => loop;

    public override void Sample(float phase, HumanPose pose)
    {
        // Reset comes first because the pose is passed in and may still hold values from an
        // earlier sample.
        pose.Reset();
        pose.HipsOffset = new Vector3(0f, -drop, 0f);
    }
}

/// <summary>Every bone pitched by the same angle.</summary>
sealed class PitchClip(float degrees) : PoseClip("Pitch " + degrees)
{
    public override float DefaultLength => 1f;

    public override bool DefaultLoop => true;

    public override void Sample(float phase, HumanPose pose)
    {
        pose.Reset();
        for (int i = 0; i < HumanPose.BoneCount; i++) pose[(HumanBone)i] = Quat.Euler(degrees, 0f, 0f);
    }
}

sealed class IKRecorder : Behaviour, IAnimatorIKListener
{
    public readonly List<(int frame, int layer)> calls = [];
    public Action<Animator, int>? onIK;

    public void OnAnimatorIK(int layerIndex)
    {
        // Recorded before the callback runs, so a call counts even if onIK throws.
        calls.Add((Time.FrameCount, layerIndex));
        onIK?.Invoke(GetComponent<Animator>()!, layerIndex);
    }
}

sealed class ThrowingIKListener : Behaviour, IAnimatorIKListener
{
    public void OnAnimatorIK(int layerIndex) => throw new InvalidOperationException("listener fault");
}

sealed class FakePropertyTarget : Component, IAnimatedPropertyTarget
{
    public readonly Dictionary<string, float> floats = [];
    public readonly Dictionary<string, Color> colors = [];
    /// <summary>
    /// Counts float and colour writes together, repeats included: three writes to one property give
    /// 3 here but a single dictionary entry.
    /// </summary>
    public int writes;

    public void SetAnimatedFloat(string property, float value)
    {
        floats[property] = value;
        writes++;
    }

    public void SetAnimatedColor(string property, Color value)
    {
        colors[property] = value;
        writes++;
    }
}

sealed class EventRecorder : Behaviour, IAnimationEventReceiver
{
    public readonly List<string> names = [];

    public void OnAnimationEvent(string name) => names.Add(name);
}

static class Fixture
{
    /// <summary>Idle (2 s loop) is the default, Walk (1 s loop), both without motion.</summary>
    public static AnimatorController IdleWalk()
    {
        // No transitions are added, so setting Forward does not by itself change the state.
        var b = AnimatorController.Create("IdleWalk").AddFloat("Forward");
        var layer = b.AddLayer("Base");
        layer.AddState("Idle", length: 2f);
        layer.AddState("Walk", length: 1f);
        return b.Build();
    }

    public static Animator Animate(AnimatorController? controller, bool rig = false, string name = "npc")
    {
        var o = new SceneObject(name);
        // The rig is built before the animator is added, so the bones already exist when the
        // component arrives.
        if (rig) HumanoidRig.Build(o);
        return o.AddComponent<Animator>(a => a.Controller = controller);
    }

    /// <summary>
    /// Measured relative to the hips' parent. Needs a rigged animator, since a missing bone throws
    /// here.
    /// </summary>
    public static float HipsHeight(Animator a) => a.GetBoneTransform(HumanBone.Hips)!.LocalPosition.Y;

    /// <summary>Heading of a direction about world up, positive to the right.</summary>
    public static float Yaw(Vector3 direction) => Vec3.SignedAngle(Vector3.UnitZ, Vec3.WithY0(direction), Vector3.UnitY);
}
