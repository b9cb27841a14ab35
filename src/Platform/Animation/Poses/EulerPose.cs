using System.Numerics;
using System.Runtime.CompilerServices;

namespace Roamtown.Platform.Animation;

/// <summary>
/// A pose as Euler angles in degrees per bone plus the hips offset: what the built-in clips compute, blend
/// cheaply among themselves, and turn into a <see cref="HumanPose"/> once.
/// </summary>
[InlineArray(Length)]
internal struct EulerPose
{
    public const int Length = HumanPose.BoneCount * 3 + 3;
    private const int Hips = HumanPose.BoneCount * 3;

    private float _element;

    public void Set(HumanBone bone, float x, float y = 0f, float z = 0f)
    {
        int i = (int)bone * 3;
        this[i] = x;
        this[i + 1] = y;
        this[i + 2] = z;
    }

    public void Add(HumanBone bone, float x, float y = 0f, float z = 0f)
    {
        int i = (int)bone * 3;
        this[i] += x;
        this[i + 1] += y;
        this[i + 2] += z;
    }

    public readonly float X(HumanBone bone) => this[(int)bone * 3];

    public Vector3 HipsOffset
    {
        readonly get => new(this[Hips], this[Hips + 1], this[Hips + 2]);
        set
        {
            this[Hips] = value.X;
            this[Hips + 1] = value.Y;
            this[Hips + 2] = value.Z;
        }
    }

    public void LerpTowards(in EulerPose other, float t)
    {
        for (int i = 0; i < Length; i++) this[i] += (other[i] - this[i]) * t;
    }

    public readonly void WriteTo(HumanPose pose)
    {
        for (int b = 0; b < HumanPose.BoneCount; b++)
        {
            int i = b * 3;
            float x = this[i], y = this[i + 1], z = this[i + 2];
            // Most joints only pitch: the same rotation Quat.Euler gives, without two identity factors.
            pose[(HumanBone)b] = y == 0f && z == 0f
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathUtil.Deg2Rad)
                : Quat.Euler(x, y, z);
        }
        pose.HipsOffset = HipsOffset;
    }
}
