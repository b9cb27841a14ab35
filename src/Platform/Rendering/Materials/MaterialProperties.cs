namespace Roamtown.Platform.Rendering;

/// <summary>The property names the shaders read.</summary>
public static class MaterialProperties
{
    public const string Color = "_Color";
    public const string EmissionColor = "_EmissionColor";
    public const string MainTex = "_MainTex";
    public const string Metallic = "_Metallic";
    public const string Glossiness = "_Glossiness";

    /// <summary>The keyword that switches emission on.</summary>
    public const string EmissionKeyword = "_EMISSION";
}
