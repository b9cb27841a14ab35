/*
 * Keeps one GPU texture per sprite object, handed out by Get. The first request goes through Load,
 * which uploads the sprite's pixels or reads its file, and later requests reuse the stored entry.
 * A failed load is stored too, so a missing file is not looked up or logged again on the next
 * request. Dispose unloads the textures and must run while the graphics context still exists.
 */
using Roamtown.Platform.UI;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>GPU textures of UI sprites: files loaded once, pixel sprites uploaded again when their version changes.</summary>
internal sealed unsafe class UiSpriteCache : IDisposable
{
    private sealed class Entry
    {
        public RL.Texture2D Texture;
        public int Version;
        public bool Valid;
    }

    /// <summary>
    /// Keyed by object identity: two sprites with equal contents get a texture each, and an entry
    /// lives until Dispose.
    /// </summary>
    private readonly Dictionary<UiSprite, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly string _root;

    public UiSpriteCache(string? root = null) => _root = root ?? AppContext.BaseDirectory;

    /// <summary>The texture, or null when the sprite cannot be loaded (logged once per sprite).</summary>
    public RL.Texture2D? Get(UiSprite sprite)
    {
        if (!_entries.TryGetValue(sprite, out var e))
        {
            e = new Entry { Version = sprite.Version };
            Load(sprite, e);
            _entries[sprite] = e;
        }
        else if (e.Version != sprite.Version && sprite.Pixels is not null)
        {
            // UpdateTexture overwrites the existing storage, so the size must match. A sprite
            // going from 64×64 to 128×64 has its old texture unloaded and a new one made.
            if (e.Valid && e.Texture.Width == sprite.Width && e.Texture.Height == sprite.Height)
            {
                fixed (byte* p = sprite.Pixels) RL.Raylib.UpdateTexture(e.Texture, p);
            }
            else
            {
                if (e.Valid) RL.Raylib.UnloadTexture(e.Texture);
                Load(sprite, e);
            }
            e.Version = sprite.Version;
        }
        return e.Valid ? e.Texture : null;
    }

    private void Load(UiSprite sprite, Entry e)
    {
        if (sprite.Pixels is { } pixels)
        {
            fixed (byte* p = pixels)
            {
                var image = new RL.Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = RL.Raylib.LoadTextureFromImage(image);
            }
        }
        else if (sprite.Path is { } rel)
        {
            string full = Path.Combine(_root, rel);
            e.Texture = File.Exists(full) ? RL.Raylib.LoadTexture(full) : default;
        }
        // Id 0 covers a failed upload, a missing file and a sprite with neither pixels nor path.
        e.Valid = e.Texture.Id != 0;
        if (!e.Valid) Log.Error("[UI] sprite " + sprite.Name + " could not be loaded: drawn as a solid shape");
        else RL.Raylib.SetTextureFilter(e.Texture, RL.TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            if (e.Valid) RL.Raylib.UnloadTexture(e.Texture);
        }
        _entries.Clear();
    }
}
