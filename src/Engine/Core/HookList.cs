namespace Deadwave.Engine;

/// <summary>
/// One hook's components in the order they went live, with whether each may run now kept beside them. The frame
/// loop reads the flags and touches only the components that run: a crowd's idle emitters and waiting scripts
/// cost it a byte each, not a visit to each object.
/// </summary>
internal sealed class HookList
{
    readonly int _hook;
    Component?[] _items = new Component?[64];
    bool[] _runs = new bool[64];
    int _count;
    bool _holes;

    internal HookList(int hook) => _hook = hook;

    internal int Count => _count;

    internal Component? this[int i] => _items[i];

    /// <summary>Whether the component at <paramref name="i"/> is active, started and (for the frame hook) not idle.</summary>
    internal bool Runs(int i) => _runs[i];

    internal void Add(Component c)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _runs, _count * 2);
        }
        c.SetSlot(_hook, _count);
        _items[_count] = c;
        _runs[_count] = Ready(c);
        _count++;
    }

    /// <summary>The component's state changed: its flag follows.</summary>
    internal void Note(Component c)
    {
        int i = c.SlotOf(_hook);
        if (i >= 0 && i < _count && ReferenceEquals(_items[i], c)) _runs[i] = Ready(c);
    }

    /// <summary>Leaves a hole where the component was; the list closes up in <see cref="Compact"/>, between frames.</summary>
    internal void Remove(Component c)
    {
        int i = c.SlotOf(_hook);
        if (i < 0 || i >= _count || !ReferenceEquals(_items[i], c)) return;
        _items[i] = null;
        _runs[i] = false;
        c.SetSlot(_hook, -1);
        _holes = true;
    }

    internal void Compact()
    {
        if (!_holes) return;
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c == null) continue;
            _items[n] = c;
            _runs[n] = _runs[i];
            c.SetSlot(_hook, n);
            n++;
        }
        Array.Clear(_items, n, _count - n);
        _count = n;
        _holes = false;
    }

    bool Ready(Component c) => c._isActive && c._started && !(c._frameIdle && _hook == Lifecycle.HookFrame);
}
