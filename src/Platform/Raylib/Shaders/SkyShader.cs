/*
 * Paints the sky by turning each screen pixel back into a world direction and shading that
 * direction. Draw inverts the camera matrix, uploads it with the light and colour values, and
 * sends one full-screen quad through rlgl with its own depth, culling and blend state. rlgl queues
 * vertices, so the batch is flushed before the state changes and again before it is restored. The
 * noise texture belongs to the caller.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>
/// The sky: a gradient from the fog colour at the horizon to the zenith, the sun's disc and glow, and slow clouds.
/// Drawn after the opaque geometry as one quad at the far plane with the depth test on, so it shades only the
/// pixels that nothing covers.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    /// <summary>
    /// The quad's positions are already in clip space, so no mvp is applied, and its texture
    /// coordinates carry the same corners, from -1 to 1, instead of the usual 0 to 1.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 invViewProj;
        out vec4 farPoint;
        void main()
        {
            // The far-plane point before its divide is linear across the screen: worked out per corner, not per pixel.
            farPoint = invViewProj * vec4(vertexTexCoord, 1.0, 1.0);
            gl_Position = vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The square root brings the zenith colour down quickly: at a height of 0.25 the mix is
    /// already half. The sun's disc fades out between cosines 0.99975 and 0.99955, about 1.3 to 1.7
    /// degrees from its centre, so sunDir must have unit length. Clouds begin above a height of
    /// 0.015 and reach full strength at 0.2, which hides the stretched texture near the horizon.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec4 farPoint;
        uniform sampler2D texture0;
        uniform vec3 eye;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform float drift;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(farPoint.xyz / farPoint.w - eye);
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 c = mix(horizon, zenith, sqrt(up));
            float s = max(dot(dir, sunDir), 0.0);
            c += sunColor * (0.22 * pow(s, 48.0) + 1.6 * smoothstep(0.99955, 0.99975, s));
            if (dir.y > 0.015)
            {
                vec2 uv = dir.xz / (dir.y + 0.08) * 0.18 + vec2(drift, drift * 0.4);
                float n = texture(texture0, uv).b * 0.7 + texture(texture0, uv * 2.3 + 0.37).b * 0.3;
                float cover = smoothstep(0.86, 0.96, n) * smoothstep(0.015, 0.2, dir.y);
                c = mix(c, mix(vec3(0.98), horizon, 0.25), cover * 0.9);
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    private readonly int _invViewProj, _eye, _sunDir, _sunColor, _zenith, _horizon, _drift;

    public SkyShader()
    {
        Shader = RL.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Valid = RL.Raylib.IsShaderValid(Shader) && Shader.Id != RL.Rlgl.GetShaderIdDefault();
        _invViewProj = RL.Raylib.GetShaderLocation(Shader, "invViewProj");
        _eye = RL.Raylib.GetShaderLocation(Shader, "eye");
        _sunDir = RL.Raylib.GetShaderLocation(Shader, "sunDir");
        _sunColor = RL.Raylib.GetShaderLocation(Shader, "sunColor");
        _zenith = RL.Raylib.GetShaderLocation(Shader, "zenith");
        _horizon = RL.Raylib.GetShaderLocation(Shader, "horizon");
        _drift = RL.Raylib.GetShaderLocation(Shader, "drift");
    }

    public RL.Shader Shader { get; }

    public bool Valid { get; }

    /// <param name="viewProj">World to clip space, as the camera pass uses it (row-vector convention).</param>
    public void Draw(Matrix4x4 viewProj, Vector3 eye, Vector3 sunDir, Vector3 sunColor, Vector3 zenith, Vector3 horizon, float drift, uint noiseTexture)
    {
        // A matrix without an inverse gives no view directions; leaving here, before any state is
        // touched, skips the sky for that frame.
        if (!Matrix4x4.Invert(viewProj, out var inv)) return;
        // Draws what is already queued under the state it was queued for.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.BeginShaderMode(Shader);
        // The shader multiplies the matrix by a column vector, so the row-vector inverse has to be
        // transposed.
        RL.Raylib.SetShaderValueMatrix(Shader, _invViewProj, Matrix4x4.Transpose(inv));
        RL.Raylib.SetShaderValue(Shader, _eye, eye, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, _sunDir, sunDir, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, _sunColor, sunColor, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, _zenith, zenith, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, _horizon, horizon, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, _drift, drift, RL.ShaderUniformDataType.Float);
        // Just inside the far plane: where depth is still clear (1.0) the test passes, anything drawn hides the sky.
        const float z = 0.99999f;
        // The sky is tested against depth but writes none, and with culling off the winding of the
        // quad does not matter.
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        // Opaque: nothing to blend with.
        RL.Rlgl.DisableColorBlend();
        RL.Rlgl.SetTexture(noiseTexture);
        RL.Rlgl.Begin(0x0007);
        RL.Rlgl.Color4ub(255, 255, 255, 255);
        // Each texture coordinate repeats its corner's x and y, which the vertex shader
        // unprojects.
        RL.Rlgl.TexCoord2f(-1f, -1f); RL.Rlgl.Vertex3f(-1f, -1f, z);
        RL.Rlgl.TexCoord2f(1f, -1f); RL.Rlgl.Vertex3f(1f, -1f, z);
        RL.Rlgl.TexCoord2f(1f, 1f); RL.Rlgl.Vertex3f(1f, 1f, z);
        RL.Rlgl.TexCoord2f(-1f, 1f); RL.Rlgl.Vertex3f(-1f, 1f, z);
        RL.Rlgl.End();
        // Must come before the state is restored: the quad is only queued until now and would
        // otherwise be drawn with blending and depth writes on.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
        RL.Raylib.EndShaderMode();
    }

    public void Dispose() => RL.Raylib.UnloadShader(Shader);
}
