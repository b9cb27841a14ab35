namespace Roamtown.Platform.Audio;

/// <summary>The groups the settings give their own volume: sound effects, car engines, the interface.</summary>
public enum AudioGroup
{
    Effects = 0,
    Engine = 1,
    Interface = 2,
}
