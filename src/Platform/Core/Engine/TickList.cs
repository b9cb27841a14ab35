/*
 * Calls back a set of components in the order they were added, each held at most once. A
 * dictionary maps each component to its array slot, so whatever moves an entry must update both.
 * While ForEach runs, Remove only blanks the slot, and Compact closes the gaps when the pass ends.
 */
namespace Roamtown.Platform;

/// <summary>
/// Components that receive one per-frame callback. Removal during iteration leaves a hole that is compacted afterwards,
/// additions during iteration wait for the next pass: no allocation in steady state.
/// </summary>
internal sealed class TickList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private readonly Dictionary<Component, int> _index = new(ReferenceEqualityComparer.Instance);
    private bool _iterating;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (_index.ContainsKey(c)) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = c;
        _index[c] = _count;
        _count++;
    }

    public void Remove(Component c)
    {
        if (!_index.Remove(c, out int i)) return;
        // A component removed before its turn in the current pass is skipped, because ForEach
        // rereads the slot.
        _items[i] = null;
        _holes++;
        if (!_iterating) Compact();
    }

    public void ForEach(Action<Component> call)
    {
        _iterating = true;
        // Fixing the bound here keeps out components that callbacks append at or beyond n.
        int n = _count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c is null) continue;
                try { call(c); }
                catch (Exception e) { Log.Error("[Engine] " + c.GetType().Name + " on " + c.Name + " failed: " + e); }
            }
        }
        finally
        {
            _iterating = false;
            if (_holes > 0) Compact();
        }
    }

    /// <summary>
    /// Keeps order: A, hole, C becomes A, C, with C's index going from 2 to 1 and _count from 3 to
    /// 2.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            if (w != r)
            {
                _items[w] = c;
                _index[c] = w;
            }
            w++;
        }
        // Drops the stale references left behind the last live entry.
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
