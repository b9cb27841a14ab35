/*
 * Holds the outline shader and the material that carries it into mesh drawing. Set uploads the
 * colour, width and screen size, which stay in force for later draws until it is called again.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

internal sealed unsafe class OutlineShader : IDisposable
{
    private readonly int _color, _screen, _width;

    public OutlineShader()
    {
        Shader = RL.Raylib.LoadShaderFromMemory(ShaderSources.OutlineVertex, ShaderSources.OutlineFragment);
        Valid = RL.Raylib.IsShaderValid(Shader) && Shader.Id != RL.Rlgl.GetShaderIdDefault();
        _color = RL.Raylib.GetShaderLocation(Shader, "outlineColor");
        _screen = RL.Raylib.GetShaderLocation(Shader, "screenSize");
        _width = RL.Raylib.GetShaderLocation(Shader, "widthPixels");
        Material = RL.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public RL.Shader Shader { get; }

    public RL.Material Material;

    public bool Valid { get; }

    /// <summary>
    /// Width and screen are both in pixels: the shader turns 3 pixels on a 1200 pixel wide screen
    /// into 3 * 2 / 1200 = 0.005 of clip space.
    /// </summary>
    public void Set(Vector4 color, float widthPixels, Vector2 screen)
    {
        RL.Raylib.SetShaderValue(Shader, _color, color, RL.ShaderUniformDataType.Vec4);
        RL.Raylib.SetShaderValue(Shader, _screen, screen, RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(Shader, _width, widthPixels, RL.ShaderUniformDataType.Float);
    }

    /// <summary>
    /// UnloadMaterial frees the material's shader as well, so a separate UnloadShader would delete
    /// it twice.
    /// </summary>
    public void Dispose() => RL.Raylib.UnloadMaterial(Material);
}
