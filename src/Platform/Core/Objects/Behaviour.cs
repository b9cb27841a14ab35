using System.Collections;

namespace Roamtown.Platform;

/// <summary>A component with an enabled flag and routines.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal List<Routine>? RunningRoutines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !IsAttached) return;
            Engine.Current.OnComponentEnabledChanged(this);
        }
    }

    public override bool IsEnabledSelf => _enabled;

    /// <summary>
    /// Starts a routine. Its first step runs inside this call. On an inactive or disabled owner nothing runs and a dead handle is returned.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled) return Routine.Dead;
        return Engine.Current.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, this)) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (RunningRoutines is null) return;
        for (int i = RunningRoutines.Count - 1; i >= 0; i--)
        {
            if (i < RunningRoutines.Count) RunningRoutines[i].Stop();
        }
        RunningRoutines.Clear();
    }

    internal override void OnEngineDisabled() => StopAllRoutines();
}
