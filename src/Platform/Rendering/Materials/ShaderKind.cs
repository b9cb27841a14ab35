namespace Roamtown.Platform.Rendering;

/// <summary>The shaders a material can use. Both read the same named properties.</summary>
public enum ShaderKind
{
    /// <summary>Sun, ambient, fog, emission, texture.</summary>
    Lit,

    /// <summary>Colour and texture as they are, still fogged.</summary>
    Unlit,
}

public enum BlendMode
{
    Opaque,

    /// <summary>Alpha-blended after all opaque geometry, far to near, without writing depth.</summary>
    Transparent,
}
