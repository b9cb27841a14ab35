/*
 * Decides which object under the ray carries an outline. ShowOutline is meant to be called every
 * frame with the current hit or null, as its timers add one frame of unscaled time per call. A new
 * hit must last for switchDwell before SwitchTo moves the outline, and a lost one is kept for
 * lostGrace before Hide, which steadies a ray that flickers across an edge. One target at most is
 * current; SwitchTo hides the old outline before it shows the next.
 */
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Player;

/// <summary>Outlines the ray's target after a short dwell and keeps the outline briefly after the ray leaves it.</summary>
public sealed class RayCastOutline : Behaviour
{
    public Outline.Mode outlineMode = Outline.Mode.OutlineVisible;
    public Color outlineColor = new(0f, 1f, 0f, 1f);
    public float outlineWidth = 5f;
    public float switchDwell = 0.06f;
    public float lostGrace = 0.08f;
    public bool respectExternalHighlight = true;

    private InteractiveObject? _current;
    private Outline? _outline;
    private InteractiveObject? _candidate;
    private float _candidateTimer;
    private float _lostTimer;

    public InteractiveObject? Current => _current.OrNull();

    public bool IsShowing => _outline.Alive() && _outline.Enabled;

    public void ShowOutline(InteractiveObject? hit)
    {
        // The target was destroyed while outlined; the references are dropped without touching it.
        if (!_current.Alive() && _outline is not null)
        {
            _outline = null;
            _current = null;
        }
        if (hit is not null && ReferenceEquals(hit, _current))
        {
            if (respectExternalHighlight && IsExternallyHighlighted(hit)) Hide();
            _candidate = null;
            _candidateTimer = 0f;
            _lostTimer = 0f;
            return;
        }
        if (hit.Alive() && (!respectExternalHighlight || !IsExternallyHighlighted(hit)))
        {
            // The first hit only sets the timer to 0: with a dwell of 0.06 s and frames of 0.025 s
            // the switch comes on the fourth call. The old outline stays on until then.
            if (!ReferenceEquals(hit, _candidate))
            {
                _candidate = hit;
                _candidateTimer = 0f;
            }
            else
            {
                _candidateTimer += Time.UnscaledDeltaTime;
                if (_candidateTimer >= switchDwell) SwitchTo(hit);
            }
            return;
        }
        // An externally highlighted object that is not current lands here too and counts as a
        // miss.
        _candidate = null;
        if (_current is not null)
        {
            _lostTimer += Time.UnscaledDeltaTime;
            if (_lostTimer >= lostGrace) Hide();
        }
    }

    public void ForceHide()
    {
        _candidate = null;
        _candidateTimer = 0f;
        Hide();
    }

    private void SwitchTo(InteractiveObject target)
    {
        Hide();
        _current = target;
        var node = target.SceneObject;
        // Created disabled so that it does not appear before its mode, colour and width are set;
        // Hide only disables it, so a later visit finds it again.
        _outline = node.GetComponent<Outline>() ?? node.AddComponent<Outline>(o => o.Enabled = false);
        _outline.OutlineMode = outlineMode;
        _outline.OutlineColor = outlineColor;
        _outline.OutlineWidth = outlineWidth;
        _outline.Enabled = true;
        _candidate = null;
        _candidateTimer = 0f;
        _lostTimer = 0f;
    }

    private void Hide()
    {
        if (_outline.Alive()) _outline.Enabled = false;
        _outline = null;
        _current = null;
        _lostTimer = 0f;
    }

    private static bool IsExternallyHighlighted(InteractiveObject target) =>
        target.GetComponent<HelperHighlight>() is { } h && h.Alive() && h.IsHighlighted;
}

/// <summary>Hides an outline on its own object (for scene-bound events).</summary>
public sealed class OutlineUtils : Behaviour
{
    public void HideOutline()
    {
        var outline = GetComponent<Outline>();
        if (outline.Alive()) outline.Enabled = false;
    }
}
