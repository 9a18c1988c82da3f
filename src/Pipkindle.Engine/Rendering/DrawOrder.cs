namespace Pipkindle.Engine;

/// <summary>
/// Renderables in drawing order: by sorting order, then by place in the hierarchy, and those that
/// tie (two renderers of one object) in the order they were added. A stable merge sort of its own
/// over one 64-bit key each: the runtime's sort over a tuple of the engine's could not be precompiled
/// and was compiled, and then run unoptimised, in the first frames of every scene of more than a
/// handful of renderables (a full drawing page has a thousand).
/// </summary>
public sealed class DrawOrder
{
    const int Run = 16;
    long[] _keys = new long[64], _keys2 = new long[64];
    IRenderable[] _items = new IRenderable[64], _items2 = new IRenderable[64];

    public int Count { get; private set; }
    public IRenderable this[int i] => _items[i];

    public void Clear()
    {
        // no references to destroyed renderers stay behind
        Array.Clear(_items, 0, Count);
        Array.Clear(_items2, 0, Count);
        Count = 0;
    }

    public void Add(int order, int index, IRenderable r)
    {
        if (Count == _keys.Length)
        {
            int cap = 2 * Count;
            Array.Resize(ref _keys, cap); Array.Resize(ref _keys2, cap);
            Array.Resize(ref _items, cap); Array.Resize(ref _items2, cap);
        }
        // the order in the high half (signed, so negative orders come first), the place in the low
        _keys[Count] = ((long)order << 32) | (uint)index;
        _items[Count++] = r;
    }

    public void Sort()
    {
        int n = Count;
        for (int lo = 0; lo < n; lo += Run) Insertion(lo, Math.Min(lo + Run, n));
        long[] k = _keys, k2 = _keys2;
        IRenderable[] a = _items, a2 = _items2;
        for (int width = Run; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n), i = lo, j = mid, o = lo;
                // the right one goes first only when strictly smaller: ties keep their order
                while (i < mid && j < hi)
                    if (k[j] < k[i]) { k2[o] = k[j]; a2[o++] = a[j++]; }
                    else { k2[o] = k[i]; a2[o++] = a[i++]; }
                while (i < mid) { k2[o] = k[i]; a2[o++] = a[i++]; }
                while (j < hi) { k2[o] = k[j]; a2[o++] = a[j++]; }
            }
            (k, k2) = (k2, k);
            (a, a2) = (a2, a);
        }
        _keys = k; _keys2 = k2; _items = a; _items2 = a2;
    }

    void Insertion(int lo, int hi)
    {
        for (int i = lo + 1; i < hi; i++)
        {
            long key = _keys[i];
            var item = _items[i];
            int j = i - 1;
            while (j >= lo && _keys[j] > key) { _keys[j + 1] = _keys[j]; _items[j + 1] = _items[j]; j--; }
            _keys[j + 1] = key;
            _items[j + 1] = item;
        }
    }
}
