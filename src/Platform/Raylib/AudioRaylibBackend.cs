using Roamtown.Platform.Audio;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>
/// Plays the audio module's mix on the sound device: the software mixer renders stereo floats into one raylib
/// stream on the main thread, a block whenever the device has used one up. The timeline stays in the audio module,
/// so the game sounds and behaves the same as the silent backend, only audible.
/// </summary>
public sealed unsafe class AudioRaylibBackend : IAudioBackend
{
    public const int SampleRate = AudioClip.DefaultSampleRate;

    /// <summary>
    /// Frames per stream block (about 35 ms). Raylib double-buffers and the blocks are refilled once per game frame,
    /// so a frame may take this long before the device runs dry; sound leaves 1 to 2 blocks after it is played.
    /// </summary>
    public const int BlockFrames = 1536;

    private readonly SoftwareMixer _mixer = new(SampleRate);
    private readonly float[] _block = new float[BlockFrames * 2];
    private RL.AudioStream _stream;
    private bool _open;

    private AudioRaylibBackend(RL.AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    public string Name => "sound device (" + SampleRate + " Hz stereo)";

    public bool IsAudible => _open;

    /// <summary>Voices the mixer is rendering, fades included.</summary>
    public int MixerVoices => _mixer.VoiceCount;

    /// <summary>Blocks handed to the device so far; at a steady rate it grows by <see cref="SampleRate"/> / <see cref="BlockFrames"/> a second.</summary>
    public long BlocksWritten { get; private set; }

    /// <summary>
    /// Opens the sound device and a stream on it. Without a device (no sound card, a container, a test machine)
    /// this logs once and returns the silent backend, so the caller never needs a second path.
    /// </summary>
    public static IAudioBackend Open()
    {
        RL.Raylib.InitAudioDevice();
        if (!RL.Raylib.IsAudioDeviceReady())
        {
            Log.Warn("[Audio] no sound device: the game runs silent");
            return NullAudioBackend.Instance;
        }
        RL.Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        var stream = RL.Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!RL.Raylib.IsAudioStreamValid(stream))
        {
            RL.Raylib.CloseAudioDevice();
            Log.Warn("[Audio] the sound device refused a stream: the game runs silent");
            return NullAudioBackend.Instance;
        }
        var backend = new AudioRaylibBackend(stream);
        // Both blocks start as silence so the device has something before the first frame's mix.
        backend.Pump();
        RL.Raylib.PlayAudioStream(stream);
        return backend;
    }

    public void Submit(double dspTime, ReadOnlySpan<VoiceMix> voices)
    {
        if (!_open) return;
        _mixer.Submit(dspTime, voices);
        Pump();
    }

    public void Shutdown()
    {
        if (!_open) return;
        _open = false;
        RL.Raylib.StopAudioStream(_stream);
        RL.Raylib.UnloadAudioStream(_stream);
        RL.Raylib.CloseAudioDevice();
        _stream = default;
    }

    private void Pump()
    {
        // Two blocks at most: after a long frame the device wants both, never more.
        for (int i = 0; i < 2 && RL.Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Render(_block);
            fixed (float* p = _block) RL.Raylib.UpdateAudioStream(_stream, p, BlockFrames);
            BlocksWritten++;
        }
    }
}
