using System.Numerics;

namespace Roamtown.Platform.Animation;

/// <summary>
/// A pose of the humanoid: per bone a local rotation relative to the rest pose, and an offset of the hips in
/// character heights (so one clip fits every body size).
/// </summary>
public sealed class HumanPose
{
    public const int BoneCount = 17;

    private readonly Quaternion[] _rotations = new Quaternion[BoneCount];

    public HumanPose() => Reset();

    public Vector3 HipsOffset { get; set; }

    public Quaternion this[HumanBone bone]
    {
        get => _rotations[(int)bone];
        set => _rotations[(int)bone] = value;
    }

    /// <summary>The rest pose.</summary>
    public void Reset()
    {
        Array.Fill(_rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(HumanPose other)
    {
        Array.Copy(other._rotations, _rotations, BoneCount);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>Linear blend from <paramref name="from"/> to <paramref name="to"/>; <paramref name="result"/> may be either.</summary>
    public static void Blend(HumanPose from, HumanPose to, float t, HumanPose result)
    {
        t = MathUtil.Clamp01(t);
        for (int i = 0; i < BoneCount; i++) result._rotations[i] = Quat.Nlerp(from._rotations[i], to._rotations[i], t);
        result.HipsOffset = Vector3.Lerp(from.HipsOffset, to.HipsOffset, t);
    }

    /// <summary>Moves the bones of the mask towards <paramref name="over"/> by <paramref name="t"/>.</summary>
    internal void BlendOver(HumanPose over, float t, AvatarMask mask)
    {
        if (t <= 0f) return;
        t = MathUtil.Clamp01(t);
        for (int i = 0; i < BoneCount; i++)
        {
            if (mask.Contains((HumanBone)i)) _rotations[i] = Quat.Nlerp(_rotations[i], over._rotations[i], t);
        }
        if (mask.Contains(HumanBone.Hips)) HipsOffset = Vector3.Lerp(HipsOffset, over.HipsOffset, t);
    }

    /// <summary>Moves every bone back towards the rest pose by <paramref name="t"/>.</summary>
    internal void TowardsRest(float t)
    {
        if (t <= 0f) return;
        t = MathUtil.Clamp01(t);
        for (int i = 0; i < BoneCount; i++) _rotations[i] = Quat.Nlerp(_rotations[i], Quaternion.Identity, t);
        HipsOffset *= 1f - t;
    }
}
