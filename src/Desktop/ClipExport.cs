/*
 * Turns each named clip's float samples into its own file, a 44-byte header and then the samples,
 * replacing any file of that name.
 */
using Roamtown.Content.World;
using Roamtown.Platform;

namespace Roamtown.Desktop;

/// <summary>Tooling: the clip list's sounds as 16-bit mono WAV files, to listen to and to draw spectrograms of.</summary>
public static class ClipExport
{
    public static int Write(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in SoundClips.Names.Order())
        {
            var clip = SoundClips.Get(name);
            var path = Path.Combine(folder, name + ".wav");
            using var w = new BinaryWriter(File.Create(path));
            var data = clip.MonoData;
            int bytes = data.Length * 2;
            w.Write("RIFF"u8);
            // The RIFF size leaves out the file's first 8 bytes, so 1000 samples (2000 bytes) give
            // 2036.
            w.Write(36 + bytes);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(clip.SampleRate);
            w.Write(clip.SampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(bytes);
            // Clamping before the cast makes an over-loud sample saturate: 1.5 is written as 32767
            // and does not wrap round.
            foreach (float v in data) w.Write((short)Math.Clamp(v * 32767f, -32768f, 32767f));
        }
        Log.Info("[Sounds] " + SoundClips.Names.Count + " clips written to " + folder);
        return 0;
    }
}
