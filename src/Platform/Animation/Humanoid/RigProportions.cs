using System.Numerics;

namespace Roamtown.Platform.Animation;

/// <summary>
/// An adult's proportions in character heights, for the built rig and for the clips that must keep the feet
/// on the ground (sitting down, standing up).
/// </summary>
internal static class RigProportions
{
    public const float HipsHeight = 0.52f;
    public const float HipJointDrop = 0.02f;
    public const float HipJointSide = 0.055f;
    public const float UpperLeg = 0.23f;
    public const float LowerLeg = 0.225f;
    public const float AnkleHeight = 0.045f;

    /// <summary>Hips lowered so that the thighs lie level and the shins stand upright to the floor.</summary>
    public const float SeatedHipsDrop = HipsHeight - (AnkleHeight + LowerLeg + HipJointDrop);

    public readonly record struct Joint(HumanBone Bone, HumanBone? Parent, Vector3 Position, Vector3 BoxSize, Vector3 BoxCenter);

    /// <summary>Every joint, parents first: local position under the parent, and a box for the segment it starts.</summary>
    public static readonly Joint[] Joints =
    [
        new(HumanBone.Hips, null, new(0f, HipsHeight, 0f), new(0.19f, 0.08f, 0.11f), new(0f, 0.01f, 0f)),
        new(HumanBone.Spine, HumanBone.Hips, new(0f, 0.06f, 0f), new(0.17f, 0.13f, 0.1f), new(0f, 0.065f, 0f)),
        new(HumanBone.Chest, HumanBone.Spine, new(0f, 0.13f, 0f), new(0.2f, 0.14f, 0.12f), new(0f, 0.07f, 0f)),
        new(HumanBone.Neck, HumanBone.Chest, new(0f, 0.13f, 0f), new(0.05f, 0.04f, 0.05f), new(0f, 0.02f, 0f)),
        new(HumanBone.Head, HumanBone.Neck, new(0f, 0.04f, 0f), new(0.09f, 0.12f, 0.1f), new(0f, 0.06f, 0.01f)),
        new(HumanBone.LeftUpperArm, HumanBone.Chest, new(-0.11f, 0.11f, 0f), new(0.05f, 0.17f, 0.05f), new(0f, -0.085f, 0f)),
        new(HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, new(0f, -0.17f, 0f), new(0.045f, 0.15f, 0.045f), new(0f, -0.075f, 0f)),
        new(HumanBone.LeftHand, HumanBone.LeftLowerArm, new(0f, -0.15f, 0f), new(0.02f, 0.09f, 0.05f), new(0f, -0.045f, 0f)),
        new(HumanBone.RightUpperArm, HumanBone.Chest, new(0.11f, 0.11f, 0f), new(0.05f, 0.17f, 0.05f), new(0f, -0.085f, 0f)),
        new(HumanBone.RightLowerArm, HumanBone.RightUpperArm, new(0f, -0.17f, 0f), new(0.045f, 0.15f, 0.045f), new(0f, -0.075f, 0f)),
        new(HumanBone.RightHand, HumanBone.RightLowerArm, new(0f, -0.15f, 0f), new(0.02f, 0.09f, 0.05f), new(0f, -0.045f, 0f)),
        new(HumanBone.LeftUpperLeg, HumanBone.Hips, new(-HipJointSide, -HipJointDrop, 0f), new(0.075f, UpperLeg, 0.075f), new(0f, -UpperLeg / 2f, 0f)),
        new(HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, new(0f, -UpperLeg, 0f), new(0.06f, LowerLeg, 0.06f), new(0f, -LowerLeg / 2f, 0f)),
        new(HumanBone.LeftFoot, HumanBone.LeftLowerLeg, new(0f, -LowerLeg, 0f), new(0.055f, AnkleHeight, 0.15f), new(0f, -AnkleHeight / 2f, 0.045f)),
        new(HumanBone.RightUpperLeg, HumanBone.Hips, new(HipJointSide, -HipJointDrop, 0f), new(0.075f, UpperLeg, 0.075f), new(0f, -UpperLeg / 2f, 0f)),
        new(HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, new(0f, -UpperLeg, 0f), new(0.06f, LowerLeg, 0.06f), new(0f, -LowerLeg / 2f, 0f)),
        new(HumanBone.RightFoot, HumanBone.RightLowerLeg, new(0f, -LowerLeg, 0f), new(0.055f, AnkleHeight, 0.15f), new(0f, -AnkleHeight / 2f, 0.045f)),
    ];
}
