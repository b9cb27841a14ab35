using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Prefabs;

/// <summary>The colours of a character: skin, top, legs, shoes.</summary>
public sealed record BodyLook(Color32 Skin, Color32 Top, Color32 Legs, Color32 Shoes);

/// <summary>
/// A character's jointed body drawn as one mesh: a box per bone, coloured in the vertices and posed on the CPU by
/// <see cref="PosedMesh"/> (one draw call, nothing posed when unseen or far). An animator on the root is told to
/// cull by what the posed mesh sees.
/// </summary>
public static class HumanoidBody
{
    private static readonly Mesh s_box = Mesh.Box(Vector3.One);
    private static Material? s_material;

    /// <summary>One lit material for every body: the colours are in the vertices.</summary>
    public static Material SharedMaterial => s_material ??= new Material(Color.White, "Body");

    public static PosedMesh Build(SceneObject root, BodyLook look, float height = 1.75f)
    {
        var posed = root.GetComponent<PosedMesh>() ?? root.AddComponent<PosedMesh>();
        var material = SharedMaterial;
        HumanoidRig.Build(root, height, (holder, bone, size) =>
        {
            var b = new MeshBuilder();
            b.Add(s_box, Matrix4x4.CreateScale(size), ColourOf(bone, look));
            posed.AddPart(holder.Transform, b.ToMesh(root.Name + " " + bone), material);
        });
        root.AddComponent<BlobShadow>(s => s.size = new Vector2(0.75f, 0.6f));
        var animator = root.GetComponent<Animator>();
        if (animator is not null) animator.VisibilityProbe = () => posed.IsVisible;
        return posed;
    }

    private static Color32 ColourOf(HumanBone bone, BodyLook look) => bone switch
    {
        HumanBone.Head or HumanBone.Neck or HumanBone.LeftHand or HumanBone.RightHand => look.Skin,
        HumanBone.LeftFoot or HumanBone.RightFoot => look.Shoes,
        HumanBone.Hips or HumanBone.LeftUpperLeg or HumanBone.LeftLowerLeg or HumanBone.RightUpperLeg or HumanBone.RightLowerLeg => look.Legs,
        _ => look.Top,
    };
}
