namespace Roamtown.Platform.RaylibBackend;

/// <summary>GLSL 330 sources. Attribute and matrix names are the ones raylib binds by default.</summary>
internal static class ShaderSources
{
    // Lighting (one sun, a sky-to-ground ambient, a little specular from glossiness) is worked out per vertex: the
    // city's faces are flat, so the diffuse part is the same as per pixel, and software GL pays for every
    // instruction of the fragment shader on every pixel. Fog stays per pixel: ground triangles are tens of metres.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec2 metalGloss;
        out vec3 fragWorldPos;
        out vec3 fragLight;
        out vec3 fragShine;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec3 v = normalize(viewPos - fragWorldPos);
            float ndl = max(dot(n, sunDir), 0.0);
            vec3 h = normalize(sunDir + v);
            float gloss = clamp(metalGloss.y, 0.0, 1.0);
            float metal = clamp(metalGloss.x, 0.0, 1.0);
            float shine = pow(max(dot(n, h), 0.0), mix(4.0, 96.0, gloss)) * gloss * 0.35 * ndl;
            fragLight = (ambient * (0.8 + 0.2 * n.y) + sunColor * ndl) * (1.0 - 0.6 * metal);
            fragShine = sunColor * shine;
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Emission, the unlit switch and linear distance fog on top of the vertex's lighting.
    public const string LitFragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragLight;
        in vec3 fragShine;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec2 metalGloss;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * baseColor * fragColor;
            vec3 shineColor = mix(vec3(0.25), albedo.rgb, clamp(metalGloss.x, 0.0, 1.0));
            vec3 lit = albedo.rgb * fragLight + shineColor * fragShine;
            vec3 c = mix(lit, albedo.rgb, unlit) + emission;
            float dist = length(viewPos - fragWorldPos);
            float fog = fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog), albedo.a);
        }
        """;

    // Opaque ground: the lit shading with a pattern from the detail texture (texture1) in world space, picked by
    // the colour's alpha (the vertex colour in merged geometry): one fetch, no branch; the output is opaque.
    public const string GroundFragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragLight;
        in vec3 fragShine;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec2 metalGloss;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * baseColor * fragColor;
            float kind = floor(albedo.a * 10.0 + 0.5);
            float asphalt = step(8.5, kind), paving = step(7.5, kind) - asphalt, grass = 1.0 - asphalt - paving;
            vec3 pattern = texture(texture1, fragWorldPos.xz * (0.25 * asphalt + 0.5 * paving + 0.125 * grass)).rgb;
            albedo.rgb *= mix(1.0, dot(pattern, vec3(asphalt, paving, grass)) * 1.12, step(kind, 9.5));
            vec3 shineColor = mix(vec3(0.25), albedo.rgb, clamp(metalGloss.x, 0.0, 1.0));
            vec3 lit = albedo.rgb * fragLight + shineColor * fragShine;
            vec3 c = mix(lit, albedo.rgb, unlit) + emission;
            float dist = length(viewPos - fragWorldPos);
            float fog = fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog), 1.0);
        }
        """;

    // The back faces of the mesh pushed out along smoothed normals (carried in the tangent slot) by a width in pixels.
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform vec2 screenSize;
        uniform float widthPixels;
        void main()
        {
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec4 nClip = mvp * vec4(vertexTangent.xyz, 0.0);
            vec2 dir = nClip.xy;
            float len = length(dir);
            dir = len > 1e-6 ? dir / len : vec2(0.0);
            clip.xy += dir * widthPixels * 2.0 / screenSize * clip.w;
            gl_Position = clip;
        }
        """;

    public const string OutlineFragment = """
        #version 330
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main() { finalColor = outlineColor; }
        """;

    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 colorFilter;
        uniform vec3 grading;
        uniform vec2 vignette;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * colorFilter + grading.z;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(luma), c, grading.x);
            c = (c - 0.5) * grading.y + 0.5;
            vec2 d = fragTexCoord - 0.5;
            float r = length(d) * 1.41421;
            float edge = 1.0 - clamp(vignette.y, 0.01, 1.0);
            c *= 1.0 - vignette.x * smoothstep(edge, 1.0, r);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
    // Overdraw count: every fragment that passes the depth test adds one step of 1/255 under additive blending.
    public const string CountFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0 / 255.0, 1.0 / 255.0, 1.0 / 255.0, 1.0); }
        """;
}
