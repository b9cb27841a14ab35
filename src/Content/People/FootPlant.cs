using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Animation;

namespace Roamtown.Content.People;

/// <summary>
/// Keeps the foot that carries a walking body where it was put down: the lower of the two feet is held on its
/// spot by the IK pass until the other one takes over. The walk cycle's own stride is close to the walking
/// speed but not exact through the whole step; this takes the rest of the slide out.
/// </summary>
public sealed class FootPlant : Behaviour, IAnimatorIKListener
{
    /// <summary>Below this "Forward" the body stands or shuffles and its feet follow the pose.</summary>
    public float walkingFrom = 0.3f;

    private static readonly int s_forward = Animator.StringToHash("Forward");
    private Animator? _animator;
    private Transform? _left, _right;
    private int _carrying = -1;
    private Vector3 _planted;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _left = _animator?.GetBoneTransform(HumanBone.LeftFoot);
        _right = _animator?.GetBoneTransform(HumanBone.RightFoot);
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (layerIndex != 0 || !_animator.Alive() || _left is null || _right is null) return;
        if (_animator.GetFloat(s_forward) < walkingFrom || _animator.GetCurrentStateInfo(0).ShortNameHash != s_locomotion)
        {
            _carrying = -1;
            return;
        }
        int lower = _left.Position.Y <= _right.Position.Y ? 0 : 1;
        var foot = lower == 0 ? _left : _right;
        if (lower != _carrying)
        {
            _carrying = lower;
            _planted = foot.Position;
        }
        var goal = lower == 0 ? AvatarIKGoal.LeftFoot : AvatarIKGoal.RightFoot;
        // Level with the animated foot: the pose decides how high it is, the plant only where.
        _animator.SetIKPosition(goal, new Vector3(_planted.X, foot.Position.Y, _planted.Z));
        _animator.SetIKPositionWeight(goal, 1f);
    }

    private static readonly int s_locomotion = Animator.StringToHash(StockControllers.LocomotionState);
}
