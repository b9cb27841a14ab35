/*
 * Holds one static hunger value and tells listeners when it moves. Tick drains through Add; Add
 * and Set clamp the value and pass real changes to Announce, which raises Changed and then, on
 * reaching zero, Emptied. Init and SetMax raise Changed only.
 */
using Roamtown.Platform;

namespace Roamtown.Game.Needs;

/// <summary>The player's hunger bar: a value within 0..max that drains while walking. Never saved.</summary>
public static class HealthService
{
    private static float _current;
    private static float _max = 100f;
    private static bool _emptyFired;
    private static Action<float, float>? _changed;
    private static Action? _emptied;

    /// <summary>
    /// The reset drops the subscribers along with the values, so listeners have to subscribe again
    /// afterwards.
    /// </summary>
    static HealthService() => StaticState.Register(() =>
    {
        _current = 0f;
        _max = 100f;
        _emptyFired = false;
        _changed = null;
        _emptied = null;
    });

    /// <summary>After a change, with (current, max).</summary>
    public static event Action<float, float> Changed
    {
        add => _changed += value;
        remove => _changed -= value;
    }

    /// <summary>Once per fall to zero.</summary>
    public static event Action Emptied
    {
        add => _emptied += value;
        remove => _emptied -= value;
    }

    public static float Current => _current;

    public static float Max => _max;

    public static float Ratio => _max > 0f ? _current / _max : 0f;

    public static void Init(float max, float startPercent)
    {
        _max = MathF.Max(max, 1f);
        _current = _max * MathUtil.Clamp01(startPercent);
        // Starting empty counts as already reported: Emptied waits until the bar has risen and
        // fallen again.
        _emptyFired = _current <= 0f;
        _changed?.Invoke(_current, _max);
    }

    public static void SetMax(float max, bool keepRatio)
    {
        if (max <= 0f) max = 1f;
        // Ratio still divides by the old maximum, so this must come before _max is assigned: 50 of
        // 100 becomes 100 of 200.
        if (keepRatio) _current = max * Ratio;
        else if (_current > max) _current = max;
        _max = max;
        _changed?.Invoke(_current, _max);
    }

    public static void Add(float delta)
    {
        float next = MathUtil.Clamp(_current + delta, 0f, _max);
        bool same = MathUtil.Approximately(next, _current);
        // Stored even when the step is too small to announce, so tiny drains still add up.
        _current = next;
        if (!same) Announce();
    }

    public static void Tick(float dt, float speedPerSec)
    {
        if (dt <= 0f || speedPerSec <= 0f || _current <= 0f) return;
        Add(-dt * speedPerSec);
    }

    public static void Set(float value)
    {
        float next = MathUtil.Clamp(value, 0f, _max);
        if (MathUtil.Approximately(next, _current)) return;
        _current = next;
        Announce();
    }

    private static void Announce()
    {
        _changed?.Invoke(_current, _max);
        // Read again after the Changed handlers: one that refills the bar prevents Emptied and
        // re-arms it.
        if (_current <= 0f)
        {
            if (_emptyFired) return;
            _emptyFired = true;
            _emptied?.Invoke();
        }
        else _emptyFired = false;
    }
}
