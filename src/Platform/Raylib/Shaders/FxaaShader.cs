/*
 * Blurs along luminance edges with a fragment shader that compares each pixel with its four
 * diagonal neighbours. The constructor compiles it and finds the texel uniform; Draw switches the
 * shader on, passes the size of one source pixel and lets SceneTarget.Stretch draw the image
 * through it. A failed compile shows up in Valid, not as an exception.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>Edge smoothing of the 3D image by its luminance (the small FXAA form): one pass while it is stretched to the window.</summary>
internal sealed class FxaaShader : IDisposable
{
    /// <summary>
    /// Contrast below max(0.0312, lmax * 0.125) leaves the pixel as it is: with lmax 0.8 the limit
    /// is 0.1. Otherwise b averages four samples along the edge; if its luminance leaves the
    /// neighbourhood's range, a, from the inner two samples, is used instead.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 nw = texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb;
            vec3 ne = texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb;
            vec3 sw = texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb;
            vec3 se = texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb;
            vec3 m = texture(texture0, uv).rgb;
            float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se), lm = luma(m);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (lmax - lmin < max(0.0312, lmax * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcp, -8.0, 8.0) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lmin || lb > lmax) ? a : b, 1.0);
        }
        """;

    private readonly int _texel;

    public FxaaShader()
    {
        Shader = RL.Raylib.LoadShaderFromMemory(null, Fragment);
        // raylib falls back to its default shader when compiling fails, and that one passes
        // IsShaderValid, so the id is compared too.
        Valid = RL.Raylib.IsShaderValid(Shader) && Shader.Id != RL.Rlgl.GetShaderIdDefault();
        _texel = RL.Raylib.GetShaderLocation(Shader, "texel");
    }

    public RL.Shader Shader { get; }

    public bool Valid { get; }

    public void Draw(SceneTarget target, int width, int height)
    {
        var tex = target.Texture;
        RL.Raylib.BeginShaderMode(Shader);
        // Max keeps a zero-sized texture from dividing by zero; a width of 1280 gives a step of
        // 1/1280.
        RL.Raylib.SetShaderValue(Shader, _texel, new Vector2(1f / Math.Max(1, tex.Width), 1f / Math.Max(1, tex.Height)), RL.ShaderUniformDataType.Vec2);
        target.Stretch(width, height);
        RL.Raylib.EndShaderMode();
    }

    public void Dispose() => RL.Raylib.UnloadShader(Shader);
}
