using System.Numerics;

namespace Roamtown.Platform.Animation;

/// <summary>
/// The shared postures of the built-in clips. Angle signs in our axes: +x tilts a bone's up towards forward,
/// so a hanging limb swings back with +x and forward with −x; +z swings a hanging limb towards the right.
/// </summary>
internal static class BodyPoses
{
    /// <summary>Standing at ease; <paramref name="breath"/> in −1..1.</summary>
    public static void Stand(ref EulerPose p, float breath)
    {
        p.Set(HumanBone.Spine, 2f + 0.4f * breath);
        p.Set(HumanBone.Chest, -1f - 1.2f * breath);
        p.Set(HumanBone.Head, -2f + 0.6f * breath);
        p.Set(HumanBone.LeftUpperArm, -2f, 0f, -5f - 0.8f * breath);
        p.Set(HumanBone.RightUpperArm, -2f, 0f, 5f + 0.8f * breath);
        p.Set(HumanBone.LeftLowerArm, -10f);
        p.Set(HumanBone.RightLowerArm, -10f);
        Legs(ref p, 0f, 0f);
    }

    /// <summary>Seated on a seat at the root, thighs level, hands on the thighs.</summary>
    public static void Seated(ref EulerPose p, float breath)
    {
        p.Set(HumanBone.Spine, -4f + 0.4f * breath);
        p.Set(HumanBone.Chest, 2f - 1.2f * breath);
        p.Set(HumanBone.Head, 4f + 0.6f * breath);
        p.Set(HumanBone.LeftUpperArm, -40f, 0f, -6f);
        p.Set(HumanBone.RightUpperArm, -40f, 0f, 6f);
        p.Set(HumanBone.LeftLowerArm, -50f);
        p.Set(HumanBone.RightLowerArm, -50f);
        Legs(ref p, RigProportions.SeatedHipsDrop, RigProportions.UpperLeg);
    }

    /// <summary>
    /// Both legs reaching from hips lowered by <paramref name="drop"/> to ankles <paramref name="footForward"/> ahead
    /// (character heights), soles level: sitting and rising never push the feet through the floor.
    /// </summary>
    public static void Legs(ref EulerPose p, float drop, float footForward)
    {
        const float l1 = RigProportions.UpperLeg, l2 = RigProportions.LowerLeg;
        float down = RigProportions.HipsHeight - drop - RigProportions.HipJointDrop - RigProportions.AnkleHeight;
        float reach = Math.Clamp(MathF.Sqrt(down * down + footForward * footForward), 0.05f, (l1 + l2) * 0.9995f);
        float knee = 180f - Acos((l1 * l1 + l2 * l2 - reach * reach) / (2f * l1 * l2));
        float lean = MathF.Atan2(footForward, down) * MathUtil.Rad2Deg + Acos((l1 * l1 + reach * reach - l2 * l2) / (2f * l1 * reach));
        p.Set(HumanBone.LeftUpperLeg, -lean, 0f, -2f);
        p.Set(HumanBone.RightUpperLeg, -lean, 0f, 2f);
        p.Set(HumanBone.LeftLowerLeg, knee);
        p.Set(HumanBone.RightLowerLeg, knee);
        p.Set(HumanBone.LeftFoot, lean - knee);
        p.Set(HumanBone.RightFoot, lean - knee);
        p.HipsOffset = new Vector3(0f, -drop, 0f);
    }

    /// <summary>From standing (0) to seated (1): lean forward, lower the hips, then settle back.</summary>
    public static void SitTransition(ref EulerPose p, float progress)
    {
        progress = MathUtil.Clamp01(progress);
        float s = MathUtil.SmoothStep01(progress);
        float lower = MathUtil.SmoothStep01((progress - 0.1f) / 0.9f);
        float lean = MathF.Sin(MathF.PI * progress);

        Stand(ref p, 0f);
        var seated = new EulerPose();
        Seated(ref seated, 0f);
        p.LerpTowards(seated, s);
        Legs(ref p, RigProportions.SeatedHipsDrop * lower, RigProportions.UpperLeg * s);
        p.Add(HumanBone.Spine, 18f * lean);
        p.Add(HumanBone.Chest, 8f * lean);
        p.Add(HumanBone.Head, -12f * lean);
        p.Add(HumanBone.LeftUpperArm, -15f * lean);
        p.Add(HumanBone.RightUpperArm, -15f * lean);
    }

    private static float Acos(float cos) => MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathUtil.Rad2Deg;
}
