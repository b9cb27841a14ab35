/*
 * Maps each texture object to a GPU copy, so that drawing code can ask for an id every frame. Get
 * uploads on first sight, rewrites the pixels when the version differs and stamps the entry with
 * the caller's frame number. Sweep compares those stamps with the current frame, so both must be
 * given the same counter.
 */
using Roamtown.Platform.Rendering;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>GPU copies of textures, refreshed when the texture's version changes, released when unused for a while.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    /// <summary>
    /// Compared strictly: last used at frame 100, a texture survives a sweep at 1000 and goes at
    /// 1001 or later.
    /// </summary>
    private const int EvictAfterFrames = 900;

    private sealed class Entry
    {
        public RL.Texture2D Texture;
        public int Version;
        public int LastUsed;
    }

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _evict = new();

    public uint Get(Texture texture, int frame)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Texture = Upload(texture), Version = texture.Version };
            _entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            // Overwrites the existing image at the size it was created with, so the pixel array
            // must still match that size. The id stays the same.
            fixed (Color32* p = texture.Pixels) RL.Raylib.UpdateTexture(e.Texture, p);
            Apply(e.Texture, texture);
            e.Version = texture.Version;
        }
        e.LastUsed = frame;
        return e.Texture.Id;
    }

    private static RL.Texture2D Upload(Texture texture)
    {
        RL.Texture2D gpu;
        fixed (Color32* p = texture.Pixels)
        {
            // The image only borrows the pinned pixels, so it is not unloaded and must not outlive
            // this block.
            var image = new RL.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            gpu = RL.Raylib.LoadTextureFromImage(image);
        }
        Apply(gpu, texture);
        return gpu;
    }

    private static void Apply(RL.Texture2D gpu, Texture texture)
    {
        RL.Raylib.SetTextureFilter(gpu, texture.Filter == TextureFilter.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(gpu, texture.Wrap == TextureWrap.Clamp ? RL.TextureWrap.Clamp : RL.TextureWrap.Repeat);
    }

    public void Sweep(int frame)
    {
        foreach (var kv in _entries)
        {
            if (frame - kv.Value.LastUsed > EvictAfterFrames) _evict.Add(kv.Key);
        }
        // Removal waits until the enumeration of the entries is over.
        foreach (var t in _evict)
        {
            RL.Raylib.UnloadTexture(_entries[t].Texture);
            _entries.Remove(t);
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) RL.Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
