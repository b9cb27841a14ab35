namespace Roamtown.Platform.Animation;

/// <summary>The set of humanoid bones a layer poses. The hips bone carries the hips offset too.</summary>
public readonly record struct AvatarMask(uint Bits)
{
    public static AvatarMask All => new((1u << HumanPose.BoneCount) - 1u);

    public static AvatarMask None => new(0u);

    /// <summary>Spine, chest, neck, head and both arms: for gestures over any locomotion.</summary>
    public static AvatarMask UpperBody => Of(HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);

    public static AvatarMask Of(params HumanBone[] bones)
    {
        uint bits = 0;
        foreach (var b in bones) bits |= 1u << (int)b;
        return new AvatarMask(bits);
    }

    public bool Contains(HumanBone bone) => (Bits & (1u << (int)bone)) != 0;
}
