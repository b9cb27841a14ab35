using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.People;

/// <summary>
/// A character's body: the rig of a look, with boxes for head, limbs, clothes and face coloured in the vertices
/// and merged by the engine's <see cref="PosedMesh"/> into one mesh, posed on the CPU after animation: one draw
/// call however many joints. Beyond <see cref="DrawDistance"/> from the camera, or unseen, it is neither posed nor
/// drawn, and its animator rests.
/// </summary>
public static class CharacterBody
{
    public const float DrawDistance = 70f;

    private static readonly Color Eyes = new(0.12f, 0.1f, 0.09f);
    private static readonly Mesh s_box = Mesh.Box(Vector3.One);
    private static Material? s_material;

    /// <summary>One lit material for every body: the colours are in the vertices.</summary>
    public static Material SharedMaterial => s_material ??= new Material(Color.White, "People (vertex colour)");

    /// <summary>Builds the rig and the body of <paramref name="look"/> under <paramref name="root"/> (feet at its origin, facing +z).</summary>
    public static PosedMesh Build(SceneObject root, CharacterLook look)
    {
        var parts = new List<(Transform part, Mesh mesh)>();
        var b = new MeshBuilder();
        float build = MathF.Max(look.Build, 0.5f);
        HumanoidRig.Build(root, look.Height, (holder, bone, size) =>
        {
            b.Clear();
            // In the joint's own space: the joints' world poses are worked out by the animation anyway, the
            // holders' would be extra work every frame.
            var joint = holder.Transform.Parent!;
            var at = holder.Transform.LocalPosition;
            void Add(Vector3 s, Vector3 offset, Color c) => b.Add(s_box, Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(at + offset), c);
            var wide = new Vector3(size.X * build, size.Y, size.Z * build);
            switch (bone)
            {
                case HumanBone.Head:
                    Add(size, Vector3.Zero, look.Skin);
                    AddHair(Add, look, size);
                    // Eyes and brows: enough for a face to read, and to show where it looks.
                    var eye = new Vector3(size.X * 0.18f, size.Y * 0.09f, size.Z * 0.08f);
                    foreach (float side in new[] { -1f, 1f })
                    {
                        Add(eye, new Vector3(side * size.X * 0.24f, size.Y * 0.08f, size.Z * 0.5f), Eyes);
                        Add(new Vector3(size.X * 0.24f, size.Y * 0.05f, size.Z * 0.08f), new Vector3(side * size.X * 0.24f, size.Y * 0.2f, size.Z * 0.5f), look.Hair);
                    }
                    break;
                case HumanBone.Neck:
                case HumanBone.LeftHand:
                case HumanBone.RightHand:
                    Add(size, Vector3.Zero, look.Skin);
                    break;
                case HumanBone.Spine:
                case HumanBone.Chest:
                case HumanBone.LeftUpperArm:
                case HumanBone.RightUpperArm:
                    Add(wide, Vector3.Zero, look.Top);
                    break;
                case HumanBone.Hips:
                    Add(wide, Vector3.Zero, look.Bottom);
                    break;
                case HumanBone.LeftLowerArm:
                case HumanBone.RightLowerArm:
                    Add(wide, Vector3.Zero, look.LongSleeves ? look.Top : look.Skin);
                    break;
                case HumanBone.LeftFoot:
                case HumanBone.RightFoot:
                    Add(size, Vector3.Zero, look.Shoes);
                    break;
                default:
                    Add(wide, Vector3.Zero, look.Bottom);
                    break;
            }
            parts.Add((joint, b.ToMesh(look.Key + " " + bone)));
        });
        var posed = root.GetComponent<PosedMesh>() ?? root.AddComponent<PosedMesh>(p =>
        {
            p.maxPoseDistance = DrawDistance;
            p.maxDrawDistance = DrawDistance;
        });
        posed.AddParts(parts, SharedMaterial);
        // Soft shadow at the feet; all shadows draw together in one call.
        root.AddComponent<BlobShadow>(s => s.size = new Vector2(0.75f * build, 0.6f * build));
        var animator = root.GetComponent<Animator>();
        if (animator is not null)
        {
            animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
            animator.VisibilityProbe = () => posed.IsPosing;
        }
        return posed;
    }

    private static void AddHair(Action<Vector3, Vector3, Color> add, CharacterLook look, Vector3 head)
    {
        switch (look.Style)
        {
            case HairStyle.Short:
                add(new Vector3(head.X * 1.08f, head.Y * 0.3f, head.Z * 1.08f), new Vector3(0, head.Y * 0.4f, -head.Z * 0.02f), look.Hair);
                break;
            case HairStyle.Long:
                add(new Vector3(head.X * 1.1f, head.Y * 0.3f, head.Z * 1.1f), new Vector3(0, head.Y * 0.4f, 0), look.Hair);
                add(new Vector3(head.X * 1.1f, head.Y * 1.1f, head.Z * 0.3f), new Vector3(0, -head.Y * 0.15f, -head.Z * 0.45f), look.Hair);
                break;
            case HairStyle.Cap:
                var cap = look.Accent ?? look.Hair;
                add(new Vector3(head.X * 1.12f, head.Y * 0.32f, head.Z * 1.12f), new Vector3(0, head.Y * 0.45f, 0), cap);
                add(new Vector3(head.X * 0.9f, head.Y * 0.06f, head.Z * 0.6f), new Vector3(0, head.Y * 0.3f, head.Z * 0.75f), cap);
                break;
            case HairStyle.Bald:
                add(new Vector3(head.X * 1.06f, head.Y * 0.3f, head.Z * 0.4f), new Vector3(0, 0, -head.Z * 0.4f), look.Hair);
                break;
        }
    }
}
