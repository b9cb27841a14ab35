/*
 * Switches an object and its parts between their own look and a shared glowing material. Init runs
 * once and records materials, colours and keywords; Highlight compares the request with
 * IsHighlighted and calls SwitchOn or SwitchOff, which pass the same request to child components.
 * While it is on, the animator's values arrive through IAnimatedPropertyTarget and go into a
 * property block. The recorded state must come from before the first switch, because SwitchOn
 * replaces the materials.
 */
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Player;

/// <summary>
/// Turns an object and its child parts into a glowing marker: every material is swapped for one shared highlight
/// material that an animator pulses, until switched off, when materials, outline and animator are put back as they were.
/// </summary>
public sealed class HelperHighlight : Behaviour, IAnimatedPropertyTarget
{
    public Material? helperMat;
    public bool useEffect = true;
    public AnimatorController? helperAnim;

    private readonly MaterialPropertyBlock _block = new();
    private MeshRenderer? _renderer;
    private Outline? _outline;
    private bool _outlineWasEnabled;
    private Material?[] _savedMaterials = [];
    private SavedState[] _savedStates = [];
    private Animator? _animator;
    private bool _animatorWasPresent;
    private bool _animatorCreated;
    private bool _initialised;

    public bool IsHighlighted { get; private set; }

    protected override void Awake() => Init();

    // Also called before the first switch: a highlight added to an inactive part has not woken yet.
    private void Init()
    {
        // Awake and Highlight both come here; running again while lit would record the highlight
        // material as the object's own.
        if (_initialised) return;
        _initialised = true;
        _renderer = GetComponent<MeshRenderer>();
        _outline = GetComponent<Outline>();
        _animatorWasPresent = GetComponent<Animator>().Alive();
        if (!_renderer.Alive()) return;
        _savedMaterials = _renderer.SharedMaterials;
        _savedStates = new SavedState[_savedMaterials.Length];
        for (int i = 0; i < _savedMaterials.Length; i++)
        {
            var m = _savedMaterials[i];
            // An empty slot leaves a default SavedState, whose null Material makes SwitchOff skip
            // it.
            if (m is null) continue;
            // Missing properties are stored as default colours, which are not written back, since
            // SwitchOff repeats the HasProperty test.
            _savedStates[i] = new SavedState(m,
                m.HasProperty(MaterialProperties.Color) ? m.GetColor(MaterialProperties.Color) : default,
                m.HasProperty(MaterialProperties.EmissionColor) ? m.GetColor(MaterialProperties.EmissionColor) : default,
                m.IsKeywordEnabled(MaterialProperties.EmissionKeyword));
        }
    }

    public void Highlight(bool enable)
    {
        Init();
        // A repeated request must stop here: a second SwitchOn would find the outline already off
        // and record that as its earlier state.
        if (!_renderer.Alive() || IsHighlighted == enable) return;
        if (enable) SwitchOn();
        else SwitchOff();
    }

    private void SwitchOn()
    {
        // The ray may have added an outline since this component woke.
        if (!_outline.Alive()) _outline = GetComponent<Outline>();
        if (_outline.Alive())
        {
            _outlineWasEnabled = _outline.Enabled;
            _outline.Enabled = false;
        }
        // One entry per saved material, so that each slot of the mesh glows: three materials give
        // three references to helperMat.
        var slots = new Material?[Math.Max(1, _savedMaterials.Length)];
        Array.Fill(slots, helperMat);
        _renderer!.SharedMaterials = slots;

        if (useEffect)
        {
            _animator = GetComponent<Animator>();
            if (!_animator.Alive())
            {
                _animator = AddComponent<Animator>();
                _animatorCreated = true;
            }
            _animator.Controller = helperAnim;
            _animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
            _animator.Enabled = true;
        }

        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            // Only direct children with a renderer are taken; each then handles its own children,
            // so a child without a renderer ends the descent on that branch.
            if (!child.GetComponent<MeshRenderer>().Alive()) continue;
            var h = child.GetComponent<HelperHighlight>();
            if (!h.Alive()) h = child.AddComponent<HelperHighlight>();
            h.helperMat ??= helperMat;
            h.helperAnim ??= helperAnim;
            h.useEffect = useEffect;
            h.Highlight(true);
        }
        IsHighlighted = true;
    }

    private void SwitchOff()
    {
        if (_animator.Alive())
        {
            _animator.Enabled = false;
            _animator.Controller = null;
            _animator.Rebind();
            _animator.UpdateNow(0f);
            if (_animatorCreated && !_animatorWasPresent) SceneObject.Destroy(_animator);
        }
        _animator = null;
        _animatorCreated = false;

        // The block is cleared after the animator has stopped: IsHighlighted is still true, so the
        // animator's last update may still have written pulse values into it.
        _block.Clear();
        _renderer!.SetPropertyBlock(_block);
        if (_savedMaterials.Length > 0) _renderer.SharedMaterials = _savedMaterials;
        // Putting the array back does not undo changes inside the materials, so colours and
        // keyword are written back too, with the values from Init rather than from the latest
        // switch.
        foreach (var s in _savedStates)
        {
            if (s.Material is null) continue;
            if (s.Material.HasProperty(MaterialProperties.Color)) s.Material.SetColor(MaterialProperties.Color, s.Color);
            if (s.Material.HasProperty(MaterialProperties.EmissionColor)) s.Material.SetColor(MaterialProperties.EmissionColor, s.Emission);
            if (s.EmissionOn) s.Material.EnableKeyword(MaterialProperties.EmissionKeyword);
            else s.Material.DisableKeyword(MaterialProperties.EmissionKeyword);
        }
        if (_outline.Alive()) _outline.Enabled = _outlineWasEnabled;

        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var h = t.GetChild(i).SceneObject.GetComponent<HelperHighlight>();
            if (h.Alive()) h.Highlight(false);
        }
        IsHighlighted = false;
    }

    // The pulse animation writes here: per-renderer overrides, so the shared highlight material stays untouched.
    void IAnimatedPropertyTarget.SetAnimatedFloat(string property, float value)
    {
        // Once switched off, a late write would lay an override over the restored materials.
        if (!IsHighlighted || !_renderer.Alive()) return;
        _block.SetFloat(property, value);
        _renderer.SetPropertyBlock(_block);
    }

    void IAnimatedPropertyTarget.SetAnimatedColor(string property, Color value)
    {
        if (!IsHighlighted || !_renderer.Alive()) return;
        _block.SetColor(property, value);
        _renderer.SetPropertyBlock(_block);
    }

    private readonly record struct SavedState(Material? Material, Color Color, Color Emission, bool EmissionOn);
}
