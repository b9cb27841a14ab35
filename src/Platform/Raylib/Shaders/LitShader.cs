/*
 * Compiles the lit vertex shader with a chosen fragment shader and puts the result into a raylib
 * material for mesh drawing. SetScene uploads the light, camera and fog values, SetMaterial the
 * surface values and the albedo texture; uniforms stay in the program until overwritten, so both
 * must run before the draws that depend on them. The textures placed in the material are borrowed,
 * and Dispose detaches them before it frees the material and shader.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>The lit shader, its uniform locations and the raylib material that carries it into DrawMesh.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _baseColor, _emission, _texST, _sunDir, _sunColor, _ambient, _viewPos, _fogColor, _fogParams, _metalGloss, _unlit;

    /// <param name="fragment">The lit fragment shader or a variant with the same uniforms (the ground's).</param>
    public LitShader(string? fragment = null)
    {
        Shader = RL.Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, fragment ?? ShaderSources.LitFragment);
        Valid = RL.Raylib.IsShaderValid(Shader) && Shader.Id != RL.Rlgl.GetShaderIdDefault();
        // A uniform that a variant lacks, or that the GLSL compiler dropped as unused, gets
        // location -1, and the setters below skip it.
        _baseColor = Loc("baseColor");
        _emission = Loc("emission");
        _texST = Loc("texST");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _ambient = Loc("ambient");
        _viewPos = Loc("viewPos");
        _fogColor = Loc("fogColor");
        _fogParams = Loc("fogParams");
        _metalGloss = Loc("metalGloss");
        _unlit = Loc("unlit");
        Material = RL.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public RL.Shader Shader { get; }

    /// <summary>
    /// A field, not a property: Material is a struct, and its members are assigned in place.
    /// </summary>
    public RL.Material Material;

    public bool Valid { get; }

    private int Loc(string name) => RL.Raylib.GetShaderLocation(Shader, name);

    /// <summary>
    /// sunDirection points towards the sun and must have unit length, as the shader takes its dot
    /// product with the normal directly. fogParams holds start, end and strength: with (50, 150,
    /// 0.8) a point 100 away gets 0.8 * 0.5 = 0.4 fog.
    /// </summary>
    public void SetScene(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector3 fogParams)
    {
        Set(_sunDir, sunDirection);
        Set(_sunColor, sunColor);
        Set(_ambient, ambient);
        Set(_viewPos, viewPos);
        Set(_fogColor, fogColor);
        Set(_fogParams, fogParams);
    }

    /// <summary>The ground patterns (second texture slot) for the ground variant: made once by the renderer.</summary>
    public void SetDetail(RL.Texture2D detail) => Material.Maps[(int)RL.MaterialMapIndex.Metalness].Texture = detail;

    /// <summary>
    /// texST scales the texture coordinates by xy, then shifts them by zw; metalGloss carries metal
    /// in x and gloss in y.
    /// </summary>
    public void SetMaterial(Vector4 baseColor, Vector3 emission, Vector4 texST, Vector2 metalGloss, bool unlit, uint texture)
    {
        Set(_baseColor, baseColor);
        Set(_emission, emission);
        Set(_texST, texST);
        Set(_metalGloss, metalGloss);
        if (_unlit >= 0) RL.Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, RL.ShaderUniformDataType.Float);
        // DrawMesh binds the texture by its id, so the size and format here need not match the
        // real texture.
        Material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = new RL.Texture2D { Id = texture, Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
    }

    private void Set(int loc, Vector2 v) { if (loc >= 0) RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec2); }

    private void Set(int loc, Vector3 v) { if (loc >= 0) RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec3); }

    private void Set(int loc, Vector4 v) { if (loc >= 0) RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec4); }

    public void Dispose()
    {
        // UnloadMaterial would also free the shader; free the maps through it once, the shader with it.
        Material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault() };
        // UnloadMaterial deletes map textures other than raylib's default one; clearing this slot
        // keeps the borrowed detail texture alive.
        Material.Maps[(int)RL.MaterialMapIndex.Metalness].Texture = default;
        RL.Raylib.UnloadMaterial(Material);
    }
}
