namespace Fletch.Engine;

/// <summary>
/// An ordered list of behaviours to call, with O(1) removal. A removal leaves a hole that passes
/// skip; holes are closed after a pass, keeping the order, and outside a pass once they are half
/// the list, so taking a whole field of objects down costs a walk of the list per halving, not
/// one per object.
/// </summary>
internal sealed class HookList
{
    private readonly Func<Behaviour, int> _getSlot;
    private readonly Action<Behaviour, int> _setSlot;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _passes;

    public HookList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (_getSlot(b) >= 0) return;
        if (_count == _items.Length)
        {
            if (_holes > 0 && _passes == 0) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        }
        _items[_count] = b;
        _setSlot(b, _count);
        _count++;
    }

    public void Remove(Behaviour b)
    {
        int slot = _getSlot(b);
        if (slot < 0) return;
        _items[slot] = null;
        _setSlot(b, -1);
        _holes++;
        if (_passes == 0 && _holes * 2 >= _count) Compact();
    }

    /// <summary>Calls <paramref name="call"/> for each behaviour present when the pass began.</summary>
    public void ForEach(Action<Behaviour> call)
    {
        int end = _count;
        _passes++;
        try
        {
            for (int i = 0; i < end; i++)
            {
                var b = _items[i];
                if (b is not null) call(b);
            }
        }
        finally
        {
            _passes--;
            if (_passes == 0 && _holes > 0) Compact();
        }
    }

    /// <summary>Takes every behaviour out, in order, leaving the list empty.</summary>
    public void Drain(List<Behaviour> into)
    {
        for (int i = 0; i < _count; i++)
        {
            var b = _items[i];
            if (b is null) continue;
            into.Add(b);
            _setSlot(b, -1);
            _items[i] = null;
        }
        _count = 0;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } b) _setSlot(b, -1);
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            _setSlot(b, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
