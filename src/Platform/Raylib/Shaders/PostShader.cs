using System.Numerics;
using Roamtown.Platform.Rendering;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>Colour grading and vignette over a render texture holding the 3D image.</summary>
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
    private RL.RenderTexture2D _target;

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

    /// <summary>Starts drawing the 3D image into the offscreen target; false when it cannot be had.</summary>
    public bool Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) RL.Raylib.UnloadRenderTexture(_target);
            _target = RL.Raylib.LoadRenderTexture(width, height);
            if (!RL.Raylib.IsRenderTextureValid(_target))
            {
                _target = default;
                return false;
            }
        }
        RL.Raylib.BeginTextureMode(_target);
        return true;
    }

    /// <summary>Ends the offscreen pass and draws it graded onto the screen.</summary>
    public void End(PostProcessVolume v)
    {
        RL.Raylib.EndTextureMode();
        var c = v.colorFilter;
        RL.Raylib.BeginShaderMode(Shader);
        RL.Raylib.SetShaderValue(Shader, _filter, new Vector3(c.r, c.g, c.b), RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, _grading, new Vector3(v.saturation, v.contrast, v.brightness), RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, _vignette, new Vector2(Math.Clamp(v.vignetteIntensity, 0f, 1f), v.vignetteSmoothness), RL.ShaderUniformDataType.Vec2);
        // Render textures come out upside down: a negative source height flips them back.
        var tex = _target.Texture;
        RL.Raylib.DrawTextureRec(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height), Vector2.Zero, RL.Color.White);
        RL.Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) RL.Raylib.UnloadRenderTexture(_target);
        RL.Raylib.UnloadShader(Shader);
    }
}
