/*
 * Repeats an emission flash on a private material copy while the renderer is visible. OnEnable
 * makes the copy and records its emission colour; the visibility callbacks start and stop the
 * loop; OnDisable restores the colour, returns the shared material and destroys the copy.
 * _material is set only when the shader has an emission colour, so a null there means there is
 * nothing to blink.
 */
using System.Collections;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Player;

/// <summary>Flashes its renderer's emission yellow every half second while it is in view (hidden parts, coins, quest items).</summary>
public sealed class Blink1 : Behaviour
{
    public float delayBeforeBlink = 0.5f;
    public float blinkDuration = 0.05f;
    public Color blinkColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    private MeshRenderer? _renderer;
    private Material? _shared;
    private Material? _copy;
    private Material? _material;
    private Color _initial;
    private Routine? _loop;

    protected override void OnEnable()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (!_renderer.Alive()) return;
        _shared = _renderer.SharedMaterial;
        // _copy is recorded before the shader check, so OnDisable can destroy it even when
        // blinking is ruled out.
        var own = _copy = _renderer.Material;
        if (!own.HasProperty(MaterialProperties.EmissionColor))
        {
            Log.Warn(SceneObject.Name + ": Shader has no _EmissionColor; blink ignored.");
            return;
        }
        _material = own;
        _material.EnableKeyword(MaterialProperties.EmissionKeyword);
        _initial = _material.GetColor(MaterialProperties.EmissionColor);
        // A renderer already in view may get no further visible callback, so the loop is started
        // here.
        if (_renderer.IsVisible) StartLoop();
    }

    protected override void OnBecameVisible()
    {
        if (_material is not null) StartLoop();
    }

    protected override void OnBecameInvisible() => StopAndRestore();

    protected override void OnDisable()
    {
        StopAndRestore();
        // The copy goes; the renderer gets its shared material back rather than keeping a destroyed one.
        if (_copy is not null)
        {
            if (_renderer.Alive() && ReferenceEquals(_renderer.SharedMaterial, _copy)) _renderer.SharedMaterial = _shared;
            SceneObject.Destroy(_copy);
        }
        _copy = null;
        _material = null;
        _shared = null;
    }

    private void StartLoop()
    {
        // Both OnEnable and OnBecameVisible can start the loop; a second one would write to the
        // same material out of step.
        if (_loop is { IsRunning: true }) return;
        _loop = StartRoutine(Loop());
    }

    private void StopAndRestore()
    {
        StopRoutine(_loop);
        _loop = null;
        // The loop can be stopped mid-flash, so the recorded colour is written back here.
        _material?.SetColor(MaterialProperties.EmissionColor, _initial);
    }

    private IEnumerator Loop()
    {
        while (_material is not null)
        {
            yield return Wait.Seconds(MathF.Max(0f, delayBeforeBlink));
            _material.SetColor(MaterialProperties.EmissionColor, blinkColor);
            yield return Wait.Seconds(MathF.Max(0f, blinkDuration));
            _material.SetColor(MaterialProperties.EmissionColor, _initial);
        }
    }
}
