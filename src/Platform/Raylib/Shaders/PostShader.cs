/*
 * Applies a volume's colour settings to the scene image while it is stretched to the window. Draw
 * packs the settings into three uniforms, and the fragment shader uses them in a fixed order:
 * filter, brightness, saturation, contrast, then vignette. The constructor must have found the
 * uniform locations first, and Valid reports whether the shader compiled.
 */
using System.Numerics;
using Roamtown.Platform.Rendering;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>Colour grading and vignette over the offscreen 3D image.</summary>
internal sealed class PostShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private readonly int _filter, _grading, _vignette;

    public PostShader()
    {
        Shader = RL.Raylib.LoadShaderFromMemory(Vertex, ShaderSources.PostFragment);
        Valid = RL.Raylib.IsShaderValid(Shader) && Shader.Id != RL.Rlgl.GetShaderIdDefault();
        _filter = RL.Raylib.GetShaderLocation(Shader, "colorFilter");
        _grading = RL.Raylib.GetShaderLocation(Shader, "grading");
        _vignette = RL.Raylib.GetShaderLocation(Shader, "vignette");
    }

    public RL.Shader Shader { get; }

    public bool Valid { get; }

    /// <summary>Draws the scene's image graded onto the whole window.</summary>
    public void Draw(SceneTarget target, int width, int height, PostProcessVolume v)
    {
        var c = v.colorFilter;
        RL.Raylib.BeginShaderMode(Shader);
        RL.Raylib.SetShaderValue(Shader, _filter, new Vector3(c.r, c.g, c.b), RL.ShaderUniformDataType.Vec3);
        // The order matters: the shader reads x as saturation, y as contrast and z as brightness.
        RL.Raylib.SetShaderValue(Shader, _grading, new Vector3(v.saturation, v.contrast, v.brightness), RL.ShaderUniformDataType.Vec3);
        // Smoothness sets where darkening starts: 0.4 gives an edge at 0.6 of the way from the
        // centre to a corner. The shader limits it to 0.01 to 1, so only the intensity is clamped
        // here.
        RL.Raylib.SetShaderValue(Shader, _vignette, new Vector2(Math.Clamp(v.vignetteIntensity, 0f, 1f), v.vignetteSmoothness), RL.ShaderUniformDataType.Vec2);
        target.Stretch(width, height);
        RL.Raylib.EndShaderMode();
    }

    public void Dispose() => RL.Raylib.UnloadShader(Shader);
}
