/*
 * Steers a look point in world space and a weight, both computed in LateUpdate and handed to the
 * animator in OnAnimatorIK. Each frame a distance test and then an angle test decide whether the
 * target or the neutral point is wanted; the current look point then turns towards it at a limited
 * rate while the weight rises or falls. canUseTarget carries the last decision into the next frame
 * and selects the wider exit limits. The squared distances come from OnValidate, so distEnter or
 * distExit changed at run time takes effect only after calling it again.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Animation;

namespace Roamtown.Game.Npc;

/// <summary>
/// Turns a character's head towards a target (the player by default) when it is near and roughly in front, with
/// hysteresis on distance and angle, a limited turn rate and a fading weight; otherwise the head rests on a
/// neutral point ahead. Computed after animation, applied in the next IK pass.
/// </summary>
public sealed class MoveHead : Behaviour, IAnimatorIKListener
{
    public Transform? target;
    public Vector3 offset;
    public bool isPlayerAsTarget;
    public float distEnter = 9.5f;
    public float distExit = 10.5f;
    public float angleEnter = 72f;
    public float angleExit = 82f;
    public float weightLerpUpSpeed = 6f;
    public float weightLerpDownSpeed = 2f;
    public float maxHeadTurnSpeedDeg = 180f;
    public float distLerpSpeed = 4f;
    public Transform? neutralAnchor;
    public float neutralForward = 2.5f;
    public float neutralUp = 1.5f;
    public float mobileAngleCheckInterval = 0.08f;
    public Animator? anim;
    public Transform? head;
    public float l_weight;
    public float cachedAngle;
    public float nextAngleCheckTime;
    public float distEnterSqr, distExitSqr;
    public bool canUseTarget;
    public Vector3 currentLookPos, desiredLookPos, neutralLookPos;

    private Animator? _listeningTo;

    public void SetTarget(Transform? t) => target = t;

    public void SetNeutralAnchor(Transform? anchor) => neutralAnchor = anchor;

    protected override void Start()
    {
        AcquireAnimator();
        if (!neutralAnchor.Alive()) neutralAnchor = Transform;
        OnValidate();
        if (isPlayerAsTarget && !target.Alive()) StartRoutine(BindPlayer());
        neutralLookPos = NeutralPoint();
        // Both points start at neutral with zero weight, so the first turn begins from straight
        // ahead and not from the world origin.
        currentLookPos = desiredLookPos = neutralLookPos;
        l_weight = 0f;
        canUseTarget = false;
    }

    protected override void OnDisable()
    {
        if (_listeningTo.Alive()) _listeningTo.RemoveIKListener(this);
        _listeningTo = null;
    }

    /// <summary>Keeps the settings consistent, as the editor does after an edit.</summary>
    public void OnValidate()
    {
        // Each exit limit must not lie below its enter limit, or the decision could flip every
        // frame near the border. For example, distEnter 12 with distExit 10.5 gives distExit 12.5.
        if (distEnter > distExit) distExit = distEnter + 0.5f;
        if (angleEnter > angleExit) angleExit = angleEnter + 1f;
        distEnter = MathF.Max(distEnter, 0.1f);
        if (distExit < 0.2f) distExit = distEnter + 0.5f;
        distEnterSqr = distEnter * distEnter;
        distExitSqr = distExit * distExit;
    }

    private IEnumerator BindPlayer()
    {
        // The player may appear later than this character, so the search is repeated for up to 60
        // frames. It ends early if a target has been set by other means.
        for (int i = 0; i < 60; i++)
        {
            if (target.Alive()) yield break;
            var player = PlayerLocator.Current;
            if (player.Alive())
            {
                target = EyeOf(player.Transform);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// The walking player's eyes rather than his feet: the angle test measures from the head against a reference
    /// tilted 56° up, which a point on the ground a few metres ahead never passes.
    /// </summary>
    private static Transform EyeOf(Transform player)
    {
        var eye = GameController.Instance.Alive() ? GameController.Instance.fpsCamPivot : null;
        // Climbs from the camera pivot through its parents and accepts the pivot only if it
        // belongs to this player; otherwise the player's own transform is the target.
        for (var t = eye; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, player)) return eye!;
        }
        return player;
    }

    private void AcquireAnimator()
    {
        // An animator or head already assigned is kept; only missing ones are looked up, so this
        // can be called again until a streamed model arrives.
        if (!anim.Alive()) anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        if (anim.Alive() && !head.Alive()) head = anim.GetBoneTransform(HumanBone.Head);
        if (anim.Alive() && !ReferenceEquals(_listeningTo, anim) && !ReferenceEquals(anim.SceneObject, SceneObject))
        {
            if (_listeningTo.Alive()) _listeningTo.RemoveIKListener(this);
            anim.AddIKListener(this);
            _listeningTo = anim;
        }
    }

    private Vector3 NeutralPoint()
    {
        var a = neutralAnchor.Alive() ? neutralAnchor : Transform;
        return a.Position + a.Forward * neutralForward + Vector3.UnitY * neutralUp;
    }

    protected override void LateUpdate()
    {
        if (!anim.Alive() || !head.Alive()) AcquireAnimator();
        float dt = Time.DeltaTime;
        if (!anim.Alive() || !head.Alive())
        {
            // With no animator or head bone, the weight still fades and the look point drifts back
            // to neutral, so a model that arrives later doesn't start from an old pose.
            l_weight = MathUtil.MoveTowards(l_weight, 0f, weightLerpDownSpeed * dt);
            neutralLookPos = NeutralPoint();
            currentLookPos = Vector3.Lerp(currentLookPos, neutralLookPos, Math.Clamp(dt * distLerpSpeed, 0f, 1f));
            return;
        }
        neutralLookPos = NeutralPoint();
        var headPos = head.Position;
        var anchor = neutralAnchor.Alive() ? neutralAnchor : Transform;

        Vector3 desired;
        // Entering needs 9.5 m, staying allows 10.5 m: a target at 10 m (100 squared, between
        // 90.25 and 110.25) is kept if already followed but not picked up anew.
        if (target.Alive() && Vector3.DistanceSquared(target.Position, headPos) <= (canUseTarget ? distExitSqr : distEnterSqr))
        {
            if (Time.GameTime >= nextAngleCheckTime)
            {
                var toTarget = target.Position - headPos;
                // The reference points about 56° up, so the angle isn't a plain sideways angle.
                // For a level target at head height, dead ahead measures about 56° and directly to
                // the side 90°. The default limits of 72° and 82° therefore allow about 56°
                // sideways to start looking and about 75° to go on.
                var reference = anchor.Forward + 1.5f * Vector3.UnitY;
                cachedAngle = toTarget.Length() * reference.Length() < 1e-15f ? 0f : Vec3.Angle(toTarget, reference);
                // The angle is measured again only after the interval; frames in between reuse
                // cachedAngle, so the decision can lag by about 0.08 s.
                nextAngleCheckTime = Time.GameTime + mobileAngleCheckInterval;
            }
            canUseTarget = cachedAngle < (canUseTarget ? angleExit : angleEnter);
            desired = canUseTarget ? target.Position + offset : neutralLookPos;
        }
        else
        {
            canUseTarget = false;
            desired = neutralLookPos;
        }
        desiredLookPos = desired;

        var toCurrent = currentLookPos - headPos;
        var toDesired = desiredLookPos - headPos;
        // A point within 1 cm of the head gives no usable direction, so the anchor's forward is
        // used instead.
        var currentDir = toCurrent.LengthSquared() <= 1e-4f ? anchor.Forward : Vector3.Normalize(toCurrent);
        var desiredDir = toDesired.LengthSquared() <= 1e-4f ? anchor.Forward : Vector3.Normalize(toDesired);
        // Direction and distance are eased separately, so the look point swings around the head
        // and doesn't cut through it. At 180° per second, a 0.02 s frame turns at most 3.6°.
        var newDir = Vec3.RotateTowards(currentDir, desiredDir, maxHeadTurnSpeedDeg * MathUtil.Deg2Rad * dt, 0f);
        float currentDist = toCurrent.Length(), desiredDist = toDesired.Length();
        // Closes a share of the distance gap each frame, 4 × 0.02 = 8% at the defaults; the clamp
        // prevents overshoot on a long frame, and the 0.01 floor keeps the point off the head
        // itself.
        float lookDist = MathF.Max(currentDist + (desiredDist - currentDist) * Math.Clamp(dt * distLerpSpeed, 0f, 1f), 0.01f);
        currentLookPos = headPos + newDir * lookDist;

        // At the defaults a full rise takes about 0.17 s and a full fall 0.5 s. During the fall
        // the look point is already turning back to neutral.
        l_weight = canUseTarget ? MathUtil.MoveTowards(l_weight, 1f, weightLerpUpSpeed * dt) : MathUtil.MoveTowards(l_weight, 0f, weightLerpDownSpeed * dt);
        if (l_weight < 0.01f) l_weight = 0f;
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (!anim.Alive()) return;
        if (l_weight > 0f)
        {
            // The body weight is 0, so only the head and eyes follow.
            anim.SetLookAtWeight(l_weight, 0f, 1f, 1f, 0f);
            anim.SetLookAtPosition(currentLookPos);
        }
        else anim.SetLookAtWeight(0f);
    }
}
