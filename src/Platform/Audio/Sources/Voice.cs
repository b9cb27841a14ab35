namespace Roamtown.Platform.Audio;

/// <summary>One sound of a source on the timeline: its clip (the main one or a one-shot). Pooled by the module.</summary>
internal sealed class Voice
{
    public int Id;
    public int Generation;
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    public bool IsMain;
    public bool Paused;
    public bool Ended;
    public double StartDsp;

    /// <summary>Seconds into the clip.</summary>
    public double Position;

    public float VolumeScale = 1f;

    /// <summary>Next voice of the same source.</summary>
    public Voice? Next;

    public bool Loop => IsMain && Source.loop;

    public void Reset()
    {
        Source = null!;
        Clip = null!;
        Next = null;
        Ended = false;
        Paused = false;
        IsMain = false;
        Position = 0;
        StartDsp = 0;
        VolumeScale = 1f;
        Generation = 0;
    }
}
