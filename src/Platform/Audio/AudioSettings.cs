namespace Roamtown.Platform.Audio;

/// <summary>The audio clock, for sounds placed exactly in time (<see cref="AudioSource.PlayScheduled"/>).</summary>
public static class AudioSettings
{
    /// <summary>Seconds of audio time; moves with real time once per frame, also at time scale 0 and without a device.</summary>
    public static double DspTime => Engine.HasCurrent ? Engine.Current.GetOrAddModule<AudioModule>().DspTime : 0d;
}
