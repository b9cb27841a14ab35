namespace Roamtown.Platform.UI;

/// <summary>
/// A picture for images: a file of the game's content (relative path, loaded by the drawer) or RGBA pixels made
/// in code (icons drawn procedurally). Change <see cref="Pixels"/> through <see cref="SetPixels"/> so the drawer
/// uploads it again.
/// </summary>
public sealed class UiSprite
{
    private UiSprite(string name) => Name = name;

    public string Name { get; }

    /// <summary>Relative to the content folder, '/' separated; null for a sprite made of pixels.</summary>
    public string? Path { get; private init; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Width × Height × 4 bytes, rows top first; null for a file sprite.</summary>
    public byte[]? Pixels { get; private set; }

    public int Version { get; private set; }

    public static UiSprite FromFile(string relativePath) => new(relativePath) { Path = relativePath.Replace('\\', '/') };

    /// <summary>Null (logged) when the pixel block does not match the size.</summary>
    public static UiSprite? FromPixels(string name, int width, int height, byte[] rgba)
    {
        var s = new UiSprite(name);
        return s.SetPixels(width, height, rgba) ? s : null;
    }

    public bool SetPixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba is null || rgba.Length != (long)width * height * 4)
        {
            Log.Error("[UiSprite] " + Name + ": pixel block does not match " + width + "x" + height);
            return false;
        }
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
        return true;
    }
}
