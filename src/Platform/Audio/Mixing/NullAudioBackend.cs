namespace Roamtown.Platform.Audio;

/// <summary>No device: nothing is heard, the timeline runs as usual.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public string Name => "silent";

    public bool IsAudible => false;

    public void Submit(double dspTime, ReadOnlySpan<VoiceMix> voices) { }

    public void Shutdown() { }
}
