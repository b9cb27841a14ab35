/*
 * Gives the path search its open polygons lowest key first: Push sifts a new entry up a flat
 * array, Pop refills the root by sifting the last entry down.
 */
namespace Roamtown.Platform.Navigation;

/// <summary>Binary min-heap of (key, node). Stale entries are left in and skipped by the caller.</summary>
internal sealed class MinHeap
{
    private (float key, int node)[] _items = new (float, int)[64];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(float key, int node)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        int i = Count++;
        while (i > 0)
        {
            // Inverse of the child index in Pop: slots 5 and 6 both give parent 2.
            int parent = (i - 1) >> 1;
            if (_items[parent].key <= key) break;
            _items[i] = _items[parent];
            i = parent;
        }
        _items[i] = (key, node);
    }

    /// <summary>
    /// Needs Count &gt; 0, which the search loop checks before each call.
    /// </summary>
    public int Pop()
    {
        int top = _items[0].node;
        var last = _items[--Count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= Count) break;
            // The smaller child must move up, or it would sit below a larger key.
            if (child + 1 < Count && _items[child + 1].key < _items[child].key) child++;
            if (_items[child].key >= last.key) break;
            _items[i] = _items[child];
            i = child;
        }
        if (Count > 0) _items[i] = last;
        return top;
    }
}
