namespace Roamtown.Platform.Audio;

/// <summary>How a 3D sound fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Like real sound: the gain is minDistance / distance, tapering to silence just before maxDistance.</summary>
    Logarithmic = 0,

    /// <summary>Full up to minDistance, falling in a straight line to silence at maxDistance.</summary>
    Linear = 1,
}
