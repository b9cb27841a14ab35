using System.Numerics;

namespace Roamtown.Platform.Animation;

/// <summary>
/// The joints of a humanoid body and their rest pose. Poses are applied relative to the rest pose, so a rig
/// built by hand with other joint orientations plays the same clips.
/// </summary>
public sealed class HumanoidRig : Component
{
    private static readonly TaggedLog s_log = Log.Tagged("HumanoidRig");

    /// <summary>Character height in metres (default 1.75): scales the hips offset of poses.</summary>
    public float height = 1.75f;

    private readonly Transform?[] _bones = new Transform?[HumanPose.BoneCount];
    private readonly Quaternion[] _restRotations = new Quaternion[HumanPose.BoneCount];
    private readonly Vector3[] _restPositions = new Vector3[HumanPose.BoneCount];
    // What the last pose wrote per joint: a joint whose pose and transform are unchanged is not written again,
    // sparing the hierarchy update below it.
    private readonly Quaternion[] _written = new Quaternion[HumanPose.BoneCount];
    private readonly Quaternion[] _writtenLocal = new Quaternion[HumanPose.BoneCount];
    private Vector3 _headForwardAxis = Vector3.UnitZ;

    /// <summary>The head bone's local axis that points the way the character faces at rest.</summary>
    internal Vector3 HeadForwardAxis => _headForwardAxis;

    public Transform? GetBone(HumanBone bone)
    {
        var t = _bones[(int)bone];
        return t is not null && !t.SceneObject.IsDestroyed ? t : null;
    }

    /// <summary>Assigns a joint; its present local pose becomes its rest pose.</summary>
    public void SetBone(HumanBone bone, Transform? joint)
    {
        int i = (int)bone;
        _bones[i] = joint;
        if (joint is null) return;
        _restRotations[i] = joint.LocalRotation;
        _restPositions[i] = joint.LocalPosition;
        if (bone == HumanBone.Head) CaptureHeadAxis();
    }

    /// <summary>Takes the present local pose of every joint as the rest pose.</summary>
    public void CaptureRestPose()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var t = _bones[i];
            if (t is null) continue;
            _restRotations[i] = t.LocalRotation;
            _restPositions[i] = t.LocalPosition;
        }
        CaptureHeadAxis();
    }

    public void ResetToRestPose()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var t = _bones[i];
            if (t is null || t.SceneObject.IsDestroyed) continue;
            t.SetLocalPositionAndRotation(_restPositions[i], _restRotations[i]);
        }
    }

    internal void ApplyPose(HumanPose pose)
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var t = _bones[i];
            if (t is null || t.SceneObject.IsDestroyed) continue;
            var rotation = _restRotations[i] * pose[(HumanBone)i];
            if (i == (int)HumanBone.Hips)
            {
                t.SetLocalPositionAndRotation(_restPositions[i] + pose.HipsOffset * height, rotation);
                continue;
            }
            if (rotation == _written[i] && t.LocalRotation == _writtenLocal[i]) continue;
            t.LocalRotation = rotation;
            _written[i] = rotation;
            _writtenLocal[i] = t.LocalRotation;
        }
    }

    protected override void Awake() => GetComponentInParent<Animator>(includeInactive: true)?.AttachRig(this);

    private void CaptureHeadAxis()
    {
        var head = GetBone(HumanBone.Head);
        if (head is null) return;
        var axis = Vector3.Transform(Transform.Forward, Quaternion.Inverse(head.Rotation));
        _headForwardAxis = axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : Vector3.UnitZ;
    }

    /// <summary>
    /// Builds the jointed body of an adult of <paramref name="height"/> metres under <paramref name="root"/>, feet on
    /// the root's origin, facing its +z. For each bone <paramref name="addVisual"/> receives a holder object under
    /// the joint, centred on the segment, and the full extents of a box that fills it: content attaches a box mesh
    /// there. A root that already has a rig keeps it.
    /// </summary>
    public static HumanoidRig Build(SceneObject root, float height = 1.75f, Action<SceneObject, HumanBone, Vector3>? addVisual = null)
    {
        var existing = root.GetComponent<HumanoidRig>();
        if (existing is not null)
        {
            s_log.Warn("\"" + root.Name + "\" already has a rig; kept as it is");
            return existing;
        }
        float h = float.IsFinite(height) && height >= 0.1f ? height : 1.75f;
        var rig = root.AddComponent<HumanoidRig>(r => r.height = h);
        foreach (var joint in RigProportions.Joints)
        {
            var parent = joint.Parent is { } p ? rig._bones[(int)p]! : root.Transform;
            var obj = new SceneObject(joint.Bone.ToString(), parent);
            obj.Transform.LocalPosition = joint.Position * h;
            rig._bones[(int)joint.Bone] = obj.Transform;
            if (addVisual is null) continue;
            var holder = new SceneObject(joint.Bone + "Visual", obj.Transform);
            holder.Transform.LocalPosition = joint.BoxCenter * h;
            try { addVisual(holder, joint.Bone, joint.BoxSize * h); }
            catch (Exception e) { s_log.Error("visual for " + joint.Bone + " failed: " + e); }
        }
        rig.CaptureRestPose();
        return rig;
    }
}
