/*
 * Shows a delayed emission flash through a property block, so the renderer's materials need no
 * copies. BlinkOnce starts the Flash routine, which waits, sets newColor, waits again and sets the
 * base colour, both through SetEmission. The emission keyword is switched on in the shared
 * materials themselves and is not switched off here.
 */
using System.Collections;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Player;

/// <summary>Flashes its renderer's emission once, a moment after being asked (a pressed call button, a picked-up coin).</summary>
public sealed class Blink : Behaviour
{
    public float delayBeforeBlink = 0.5f;
    public float blinkDuration = 0.05f;
    public Color newColor = new(0.25f, 0.25f, 0.25f, 0f);

    private readonly MaterialPropertyBlock _block = new();
    private MeshRenderer? _renderer;
    private Routine? _flash;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    /// <summary>For use events: restarts the flash.</summary>
    public void BlinkOnce()
    {
        if (!_renderer.Alive()) _renderer = GetComponent<MeshRenderer>();
        if (!_renderer.Alive() || !SceneObject.ActiveInHierarchy) return;
        // A flash still waiting is dropped, so with a delay of 0.5 s two calls 0.2 s apart give
        // one flash, 0.5 s after the second.
        StopRoutine(_flash);
        _flash = StartRoutine(Flash(_renderer));
    }

    private IEnumerator Flash(MeshRenderer renderer)
    {
        renderer.GetPropertyBlock(_block);
        var baseColor = _block.TryGetColor(MaterialProperties.EmissionColor, out var c) ? c : Color.Black;
        foreach (var m in renderer.SharedMaterials) m?.EnableKeyword(MaterialProperties.EmissionKeyword);
        yield return Wait.Seconds(MathF.Max(0f, delayBeforeBlink));
        SetEmission(renderer, newColor);
        yield return Wait.Seconds(MathF.Max(0f, blinkDuration));
        SetEmission(renderer, baseColor);
        _flash = null;
    }

    private void SetEmission(MeshRenderer renderer, Color color)
    {
        if (!renderer.Alive()) return;
        // Reading the current block first keeps the renderer's other overrides when it is written
        // back.
        renderer.GetPropertyBlock(_block);
        _block.SetColor(MaterialProperties.EmissionColor, color);
        renderer.SetPropertyBlock(_block);
    }
}
