namespace Roamtown.Platform.Rendering;

/// <summary>The shaders a material can use. Both read the same named properties.</summary>
public enum ShaderKind
{
    /// <summary>Sun, ambient, fog, emission, texture.</summary>
    Lit,

    /// <summary>Colour and texture as they are, still fogged.</summary>
    Unlit,

    /// <summary>
    /// Lit, for opaque ground: the colour's alpha (1 is none) picks a world-space pattern, 0.9 asphalt grain,
    /// 0.8 paving stones, 0.7 grass. Its own shader, so nothing else pays for the pattern.
    /// </summary>
    Ground,
}

public enum BlendMode
{
    Opaque,

    /// <summary>Alpha-blended after all opaque geometry, far to near, without writing depth.</summary>
    Transparent,
}
