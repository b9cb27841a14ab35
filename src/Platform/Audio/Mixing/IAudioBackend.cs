namespace Roamtown.Platform.Audio;

/// <summary>
/// Where the mix goes. The audio module owns all timing; a backend only renders what it is handed, so a silent
/// backend keeps exactly the same timeline. Called on the main thread once per frame.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>True when sound reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>Every live voice, in increasing <see cref="VoiceMix.Id"/>; a voice missing from the list has ended.</summary>
    void Submit(double dspTime, ReadOnlySpan<VoiceMix> voices);

    /// <summary>Releases the device. Further submits are ignored.</summary>
    void Shutdown();
}
