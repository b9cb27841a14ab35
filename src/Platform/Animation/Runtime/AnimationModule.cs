namespace Roamtown.Platform.Animation;

/// <summary>
/// Updates every enabled animator of its engine once per frame after Update and routines. The registry lives
/// here, so two engines never share animators.
/// </summary>
public sealed class AnimationModule : IEngineModule
{
    private readonly List<Animator> _animators = [];
    private Animator[] _frame = [];

    /// <summary>The running engine's module, or null; never adds it (<see cref="Engine.GetOrAddModule{T}"/> does).</summary>
    public static AnimationModule? Current => Engine.CurrentModule<AnimationModule>();

    public int Count => _animators.Count;

    public void AfterUpdate(float dt)
    {
        int n = _animators.Count;
        if (_frame.Length < n) _frame = new Animator[Math.Max(n, _frame.Length * 2)];
        // A snapshot: handlers may enable, disable or destroy animators during the pass.
        _animators.CopyTo(_frame);
        for (int i = 0; i < n; i++)
        {
            var a = _frame[i];
            _frame[i] = null!;
            if (!ReferenceEquals(a._module, this) || !a.IsActiveAndEnabled) continue;
            try { a.Tick(dt); }
            catch (Exception e) { a.ReportFailure(e); }
        }
    }

    public void Shutdown()
    {
        foreach (var a in _animators)
        {
            a._module = null;
            a._moduleIndex = -1;
        }
        _animators.Clear();
    }

    internal void Register(Animator a)
    {
        if (ReferenceEquals(a._module, this)) return;
        a._module?.Unregister(a);
        a._module = this;
        a._moduleIndex = _animators.Count;
        _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        if (!ReferenceEquals(a._module, this)) return;
        int i = a._moduleIndex, last = _animators.Count - 1;
        var moved = _animators[last];
        _animators[i] = moved;
        moved._moduleIndex = i;
        _animators.RemoveAt(last);
        a._module = null;
        a._moduleIndex = -1;
    }
}
