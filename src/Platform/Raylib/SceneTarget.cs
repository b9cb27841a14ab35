using System.Numerics;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>
/// The offscreen image the 3D scene is drawn into when it is scaled, graded or smoothed, and the plain stretch of
/// it onto the window. Filtered bilinearly, so a smaller scene stays smooth when stretched.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RL.RenderTexture2D _target;

    public RL.Texture2D Texture => _target.Texture;

    /// <summary>Starts drawing into an image of this size; false when it cannot be had (then draw to the window).</summary>
    public bool Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) RL.Raylib.UnloadRenderTexture(_target);
            _target = RL.Raylib.LoadRenderTexture(width, height);
            if (!RL.Raylib.IsRenderTextureValid(_target))
            {
                _target = default;
                return false;
            }
            RL.Raylib.SetTextureFilter(_target.Texture, RL.TextureFilter.Bilinear);
        }
        RL.Raylib.BeginTextureMode(_target);
        return true;
    }

    public void End() => RL.Raylib.EndTextureMode();

    /// <summary>Draws the image over the whole window with whatever shader is active.</summary>
    public void Stretch(int width, int height)
    {
        // Render textures come out upside down: a negative source height flips them back.
        var tex = _target.Texture;
        RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height), new RL.Rectangle(0, 0, width, height), Vector2.Zero, 0f, RL.Color.White);
    }

    public void Dispose()
    {
        if (_target.Id != 0) RL.Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
