namespace Roamtown.Platform.Animation;

/// <summary>
/// The controller asset: parameters, layers, their states and transitions. Built once in code with
/// <see cref="Create"/> and shared by any number of animators; it does not change at run time.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<int, int> _parameterByHash;
    // Configuration errors found at run time (unknown parameter or state names) are logged once per controller.
    private readonly HashSet<long> _warned = new();

    internal AnimatorController(string name, AnimatorParameter[] parameters, AnimatorLayer[] layers, PropertySlot[] propertySlots)
    {
        Name = name;
        _parameters = parameters;
        _layers = layers;
        _propertySlots = propertySlots;
        _parameterByHash = new Dictionary<int, int>(parameters.Length);
        foreach (var p in parameters) _parameterByHash[p.NameHash] = p.Index;
    }

    internal readonly AnimatorParameter[] _parameters;
    internal readonly AnimatorLayer[] _layers;
    internal readonly PropertySlot[] _propertySlots;

    public static AnimatorControllerBuilder Create(string name) => new(name);

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public AnimatorParameter? FindParameter(string name) =>
        _parameterByHash.TryGetValue(AnimatorHash.Of(name), out int i) ? _parameters[i] : null;

    internal int ParameterIndex(int hash) => _parameterByHash.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>True the first time a problem is seen; callers build the message only then, so steady calls stay allocation-free.</summary>
    internal bool FirstReport(WarningKind kind, int hash) => _warned.Add(((long)kind << 32) | (uint)hash);

    internal void Warn(string message) => Log.Warn("[Animator] " + message + " in controller \"" + Name + "\"");

    public override string ToString() => Name;
}

internal enum WarningKind
{
    UnknownParameter = 1,
    WrongParameterType,
    UnknownState,
    UnknownLayer,
    BadValue,
}

internal enum PropertyKind
{
    Float,
    Color,
}

/// <summary>One animated material property of a controller, shared by every state that animates it.</summary>
internal readonly record struct PropertySlot(string Property, PropertyKind Kind);
