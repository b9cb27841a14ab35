using Roamtown.Content.People;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Prefabs;

/// <summary>The colours of a character: skin, top, legs, shoes.</summary>
public sealed record BodyLook(Color32 Skin, Color32 Top, Color32 Legs, Color32 Shoes);

/// <summary>
/// A character's jointed body from four colours: the people's body (<see cref="CharacterBody"/>) with short dark
/// hair, one draw call, nothing posed when unseen or far.
/// </summary>
public static class HumanoidBody
{
    private static readonly Color Hair = new(0.2f, 0.14f, 0.1f);

    /// <summary>One lit material for every body: the colours are in the vertices.</summary>
    public static Material SharedMaterial => CharacterBody.SharedMaterial;

    public static PosedMesh Build(SceneObject root, BodyLook look, float height = 1.75f) =>
        CharacterBody.Build(root, new CharacterLook(root.Name, look.Skin, Hair, look.Top, look.Legs, look.Shoes, height));
}
