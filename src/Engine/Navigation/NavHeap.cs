/*
 * Orders search candidates by lowest key using two parallel arrays, where slot i's children sit at
 * 2i+1 and 2i+2. Values are not unique and keys can't be lowered in place, so NavQuery pushes a
 * cheaper duplicate and skips stale ones when popped.
 */
namespace Deadwave.Engine;

/// <summary>A binary min-heap of (key, value) pairs, growing as needed and reused between searches.</summary>
internal sealed class NavHeap
{
    float[] _keys = new float[256];
    int[] _vals = new int[256];
    public int Count { get; private set; }

    public float PeekKey => _keys[0];

    public void Reserve(int capacity)
    {
        if (capacity <= _keys.Length) return;
        Array.Resize(ref _keys, capacity);
        Array.Resize(ref _vals, capacity);
    }

    /// <summary>
    /// Old entries stay in the arrays beyond Count, so the capacity carries over to the next
    /// search.
    /// </summary>
    public void Clear() => Count = 0;

    public void Push(float key, int val)
    {
        if (Count == _keys.Length)
        {
            Array.Resize(ref _keys, Count * 2);
            Array.Resize(ref _vals, Count * 2);
        }
        int i = Count++;
        // Parents with larger keys slide down into the hole; the new pair is written once, where
        // it stops.
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_keys[p] <= key) break;
            _keys[i] = _keys[p]; _vals[i] = _vals[p];
            i = p;
        }
        _keys[i] = key; _vals[i] = val;
    }

    public int Pop()
    {
        int top = _vals[0];
        int n = --Count;
        if (n == 0) return top;
        // The last pair refills the root: keys 1,3,2,5 lift out 5, move 2 up and end as 2,3,5.
        float key = _keys[n];
        int val = _vals[n];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int m = r < n && _keys[r] < _keys[l] ? r : l;
            if (_keys[m] >= key) break;
            _keys[i] = _keys[m]; _vals[i] = _vals[m];
            i = m;
        }
        _keys[i] = key; _vals[i] = val;
        return top;
    }
}
