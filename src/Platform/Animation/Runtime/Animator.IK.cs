using System.Numerics;

namespace Roamtown.Platform.Animation;

public sealed partial class Animator
{
    private const int GoalCount = 4;

    private float _lookWeight, _lookBody, _lookHead, _lookClamp;
    private Vector3 _lookPosition;
    private bool _hasLookPosition;
    private readonly float[] _goalWeights = new float[GoalCount];
    private readonly Vector3[] _goalPositions = new Vector3[GoalCount];
    private readonly bool[] _hasGoalPosition = new bool[GoalCount];
    private readonly List<IAnimatorIKListener> _externalIK = new();

    /// <summary>
    /// Calls <paramref name="listener"/> in the IK pass although it is not on the animator's object: a character's
    /// behaviours live on its own object while its streamed body, animator included, is a child.
    /// </summary>
    public void AddIKListener(IAnimatorIKListener listener)
    {
        if (!_externalIK.Contains(listener)) _externalIK.Add(listener);
    }

    public void RemoveIKListener(IAnimatorIKListener listener) => _externalIK.Remove(listener);

    /// <summary>
    /// Look-at for this frame (set it again every frame, in the IK pass or before the animator updates).
    /// <paramref name="bodyWeight"/> lets the spine and chest share the turn, <paramref name="headWeight"/> the neck and head;
    /// <paramref name="clampWeight"/> limits the look to (1 − clamp) × 180° from the facing. Our bodies have no eyes,
    /// so <paramref name="eyesWeight"/> has no effect.
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _ = eyesWeight;
        _lookWeight = MathUtil.ClampFinite(weight, 0f, 1f);
        _lookBody = MathUtil.ClampFinite(bodyWeight, 0f, 1f);
        _lookHead = MathUtil.ClampFinite(headWeight, 0f, 1f);
        _lookClamp = MathUtil.ClampFinite(clampWeight, 0f, 1f);
    }

    /// <summary>The world point to look at; kept until changed.</summary>
    public void SetLookAtPosition(Vector3 position)
    {
        if (!Vec3.IsFinite(position)) return;
        _lookPosition = position;
        _hasLookPosition = true;
    }

    /// <summary>How far the limb's end reaches for its goal position this frame (set it again every frame).</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight)
    {
        if ((uint)goal < GoalCount) _goalWeights[(int)goal] = MathUtil.ClampFinite(weight, 0f, 1f);
    }

    public float GetIKPositionWeight(AvatarIKGoal goal) => (uint)goal < GoalCount ? _goalWeights[(int)goal] : 0f;

    /// <summary>The world position a limb's end reaches for; kept until changed. Without one, a weight does nothing.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position)
    {
        if ((uint)goal >= GoalCount || !Vec3.IsFinite(position)) return;
        _goalPositions[(int)goal] = position;
        _hasGoalPosition[(int)goal] = true;
    }

    private void ApplyIK(HumanoidRig rig)
    {
        if (_lookWeight > 0f && _hasLookPosition) LookAtSolver.Apply(rig, _lookPosition, _lookWeight, _lookBody, _lookHead, _lookClamp);
        var right = rig.Transform.Right;
        Reach(rig, AvatarIKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, right);
        Reach(rig, AvatarIKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, right);
        Reach(rig, AvatarIKGoal.LeftFoot, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, -right);
        Reach(rig, AvatarIKGoal.RightFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, -right);
    }

    // A straight limb bends about the hint: elbows forward, knees backward.
    private void Reach(HumanoidRig rig, AvatarIKGoal goal, HumanBone upper, HumanBone lower, HumanBone end, Vector3 bendAxisHint)
    {
        int g = (int)goal;
        if (!(_goalWeights[g] > 0f) || !_hasGoalPosition[g]) return;
        Transform? u = rig.GetBone(upper), l = rig.GetBone(lower), e = rig.GetBone(end);
        if (u is null || l is null || e is null) return;
        LimbSolver.Apply(u, l, e, _goalPositions[g], _goalWeights[g], bendAxisHint);
    }

    private void ClearIK()
    {
        _lookWeight = 0f;
        Array.Clear(_goalWeights);
    }


}
