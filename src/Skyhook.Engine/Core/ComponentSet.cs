namespace Skyhook.Engine.Core;

/// <summary>
/// An ordered set of components that one phase calls. Removal during iteration leaves a hole that
/// is compacted after the pass, so the order stays stable and nothing is allocated per frame.
/// </summary>
internal sealed class ComponentSet
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _iterating;

    public int Count => _count;

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = c;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0)
            return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_iterating == 0)
            Compact();
    }

    /// <summary>Calls <paramref name="call"/> for each member present when the pass began.</summary>
    public void ForEach<TState>(TState state, Action<Component, TState> call)
    {
        int n = _count;
        _iterating++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c is not null)
                    call(c, state);
            }
        }
        finally
        {
            _iterating--;
            if (_iterating == 0 && _holes > 0)
                Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null)
                continue;
            if (w != r)
            {
                _items[w] = c;
                c.MovedInSet(this, w);
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
