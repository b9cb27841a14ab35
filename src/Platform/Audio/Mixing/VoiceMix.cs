namespace Roamtown.Platform.Audio;

/// <summary>
/// One sounding voice as the timeline sees it at the submitted audio time: what a backend needs to play it.
/// </summary>
/// <param name="Id">Unique per voice for the life of the module; submitted in increasing order.</param>
/// <param name="Generation">Changes when the voice's position jumps (a seek), so a backend resynchronises.</param>
/// <param name="StartDsp">Audio time when it starts or started; later than the submitted time while scheduled.</param>
/// <param name="Position">Seconds into the clip at the submitted time.</param>
/// <param name="Rate">Playback speed (the source's pitch, 0.01..3).</param>
/// <param name="Gain">Final gain: volume, one-shot scale, distance, mute and the listener's volume.</param>
/// <param name="Pan">-1 left .. +1 right.</param>
/// <param name="Held">Paused (by the source or the global listener pause): keep the position, make no sound.</param>
public readonly record struct VoiceMix(
    int Id,
    int Generation,
    AudioClip Clip,
    double StartDsp,
    double Position,
    float Rate,
    float Gain,
    float Pan,
    bool Loop,
    bool Held);
