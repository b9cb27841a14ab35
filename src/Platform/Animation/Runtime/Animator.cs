namespace Roamtown.Platform.Animation;

/// <summary>
/// Plays a controller on its object: parameters drive transitions between states, the states pose the humanoid
/// rig found on the object or below it and animate material properties, and an IK pass turns the head and
/// reaches with the limbs. Updated by the <see cref="AnimationModule"/> after Update and routines, before LateUpdate.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private static readonly TaggedLog s_log = Log.Tagged("Animator");

    private AnimatorController? _controller;
    private ParameterStore? _parameters;
    private LayerPlayer[] _layers = [];
    private PropertyMixer? _mixer;
    private HumanoidRig? _rig;
    private IAnimatedPropertyTarget? _target;
    private float _speed = 1f;
    private bool _failed;

    internal AnimationModule? _module;
    internal int _moduleIndex = -1;

    /// <summary>The same hash the controller uses for parameter and state names.</summary>
    public static int StringToHash(string name) => AnimatorHash.Of(name);

    /// <summary>Assigning a different controller (or none) starts its layers over in their default states with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _parameters = value is null ? null : new ParameterStore(value);
            _layers = value is null ? [] : Array.ConvertAll(value._layers, l => new LayerPlayer(l));
            _mixer = value is null || value._propertySlots.Length == 0 ? null : new PropertyMixer(value._propertySlots);
            _events.Clear();
        }
    }

    /// <summary>Playback speed of every layer (default 1); negative counts as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>Kept for callers that switch it; the procedural clips carry no root motion, so the object never moves by itself.</summary>
    public bool ApplyRootMotion { get; set; }

    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>Set by the renderer side (default true); read only under <see cref="AnimatorCullingMode.CullCompletely"/>.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>When set, asked instead of <see cref="IsVisible"/>.</summary>
    public Func<bool>? VisibilityProbe { get; set; }

    /// <summary>The humanoid rig this animator poses, if any.</summary>
    public HumanoidRig? Rig => _rig.OrNull();

    public bool HasController => _controller is not null;

    public Transform? GetBoneTransform(HumanBone bone) => Rig?.GetBone(bone);

    /// <summary>Raised for each animation event the playing states pass; handlers that throw are logged and the others still run.</summary>
    public event Action<string>? OnAnimationEvent;

    protected override void Awake() => FindRig();

    protected override void OnEnable() => Engine.Current.GetOrAddModule<AnimationModule>().Register(this);

    protected override void OnDisable() => _module?.Unregister(this);

    protected override void OnBecameVisible() => IsVisible = true;

    protected override void OnBecameInvisible() => IsVisible = false;

    internal void AttachRig(HumanoidRig rig)
    {
        if (!_rig.Alive()) _rig = rig;
    }

    internal void ReportFailure(Exception e)
    {
        if (_failed) return;
        _failed = true;
        s_log.Error("update of " + Name + " failed: " + e);
    }

    private void FindRig() => _rig = GetComponentInChildren<HumanoidRig>(includeInactive: true);

    private bool Visible
    {
        get
        {
            var probe = VisibilityProbe;
            if (probe is null) return IsVisible;
            try { return probe(); }
            catch (Exception e)
            {
                VisibilityProbe = null;
                s_log.Error("visibility probe of " + Name + " failed and was removed: " + e);
                return IsVisible;
            }
        }
    }
}
