namespace Salvage.Platform;

/// <summary>
/// Binary min-heap of (cost, cell) pairs. Cells may be pushed more than once; the searches skip stale
/// entries when they pop them, which is cheaper here than a decrease-key. Grows once, then reuses.
/// </summary>
internal sealed class CellHeap
{
    private float[] _keys = new float[64];
    private int[] _cells = new int[64];
    private int _count;

    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>Grows ahead of a search so a steady game never resizes mid-frame.</summary>
    public void Reserve(int capacity)
    {
        if (_keys.Length >= capacity) return;
        Array.Resize(ref _keys, capacity);
        Array.Resize(ref _cells, capacity);
    }

    public void Push(float key, int cell)
    {
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _cells, _count * 2);
        }
        int i = _count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_keys[parent] <= key) break;
            _keys[i] = _keys[parent];
            _cells[i] = _cells[parent];
            i = parent;
        }
        _keys[i] = key;
        _cells[i] = cell;
    }

    public float PeekKey => _keys[0];

    public int Pop(out float key)
    {
        key = _keys[0];
        int top = _cells[0];
        int last = --_count;
        if (last > 0)
        {
            float k = _keys[last];
            int c = _cells[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                if (child + 1 < last && _keys[child + 1] < _keys[child]) child++;
                if (_keys[child] >= k) break;
                _keys[i] = _keys[child];
                _cells[i] = _cells[child];
                i = child;
            }
            _keys[i] = k;
            _cells[i] = c;
        }
        return top;
    }
}
