using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Traffic;

/// <summary>
/// Fades a car into the fog with distance from the main camera (from <see cref="fadeStart"/> to
/// <see cref="fadeEnd"/>) and stops drawing it beyond, so a car taken away farther out is never seen to go.
/// Opaque parts blend their lit colour into the fog colour through emission; see-through parts lose their alpha;
/// small unlit parts (lamps) stop at the start of the fade.
/// </summary>
public sealed class TrafficFade : Behaviour
{
    public float fadeStart = 90f;
    public float fadeEnd = 110f;
    public List<MeshRenderer> opaque = new();
    public List<MeshRenderer> transparent = new();
    public List<MeshRenderer> unlit = new();
    /// <summary>Colour the opaque parts are tinted with (a path vehicle's paint).</summary>
    public Color tint = Color.White;

    private readonly MaterialPropertyBlock _block = new();
    private int _level = -1;

    /// <summary>Steps of the fade: the blocks change only when the level does.</summary>
    public const int Levels = 16;

    /// <summary>0 fully drawn, <see cref="Levels"/> not drawn.</summary>
    public int Level => _level;

    private float _fadeOutStart = -1f, _fadeOutSeconds;

    /// <summary>Faded all the way out by <see cref="FadeOut"/>.</summary>
    public bool FadedOut => _fadeOutStart >= 0f && Time.GameTime - _fadeOutStart >= _fadeOutSeconds;

    /// <summary>Fades the car out over a time, wherever it is (a car in the way of a race).</summary>
    public void FadeOut(float seconds)
    {
        if (_fadeOutStart >= 0f) return;
        _fadeOutStart = Time.GameTime;
        _fadeOutSeconds = MathF.Max(seconds, 0.01f);
    }

    /// <summary>Draws again at the next frame (after the tint changed).</summary>
    public void Refresh() => _level = -1;

    protected override void OnEnable()
    {
        _level = -1;
        _fadeOutStart = -1f;
    }

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        float d = System.Numerics.Vector3.Distance(cam.Transform.Position, Transform.Position);
        float f = Math.Clamp((d - fadeStart) / MathF.Max(fadeEnd - fadeStart, 0.01f), 0f, 1f);
        if (_fadeOutStart >= 0f) f = MathF.Max(f, Math.Clamp((Time.GameTime - _fadeOutStart) / _fadeOutSeconds, 0f, 1f));
        int level = (int)MathF.Ceiling(f * Levels);
        if (level == _level) return;
        _level = level;
        float k = level / (float)Levels;
        bool drawn = level < Levels;
        var fog = RenderSettings.FogColor;
        foreach (var r in opaque)
        {
            r.Enabled = drawn;
            if (!drawn) continue;
            _block.Clear();
            _block.SetColor(MaterialProperties.Color, new Color(tint.r * (1f - k), tint.g * (1f - k), tint.b * (1f - k), 1f));
            _block.SetColor(MaterialProperties.EmissionColor, new Color(fog.r * k, fog.g * k, fog.b * k, 1f));
            r.SetPropertyBlock(_block);
        }
        foreach (var r in transparent)
        {
            r.Enabled = drawn;
            if (!drawn || r.SharedMaterial is not { } m) continue;
            var c = m.Color;
            _block.Clear();
            _block.SetColor(MaterialProperties.Color, new Color(c.r, c.g, c.b, c.a * (1f - k)));
            r.SetPropertyBlock(_block);
        }
        foreach (var r in unlit) r.Enabled = level == 0;
    }
}
