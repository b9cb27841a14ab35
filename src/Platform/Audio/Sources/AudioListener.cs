namespace Roamtown.Platform.Audio;

/// <summary>
/// The ears of the mix, normally on the main camera. One is heard: the most recently enabled; enabling a second
/// logs a warning, and disabling the newest hands over to the one enabled before it.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Holds every source that does not ignore the listener pause (menus); the audio clock runs on.</summary>
    public static bool Pause
    {
        get => AudioModule.Current?.Paused ?? false;
        set => Engine.Current.GetOrAddModule<AudioModule>().Paused = value;
    }

    /// <summary>Master volume 0..1.</summary>
    public static float Volume
    {
        get => AudioModule.Current?.Volume ?? 1f;
        set => Engine.Current.GetOrAddModule<AudioModule>().Volume = value;
    }

    protected override void OnEnable() => Engine.Current.GetOrAddModule<AudioModule>().AddListener(this);

    protected override void OnDisable() => AudioModule.Current?.RemoveListener(this);
}
