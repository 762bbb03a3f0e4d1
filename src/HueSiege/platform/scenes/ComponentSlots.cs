namespace HueSiege.Platform.Scenes;

/// <summary>
/// A list of live components that can lose members while it is being walked: removal leaves a
/// hole that is closed after the walk, so the frame loop never allocates or skips anyone.
/// </summary>
internal sealed class ComponentSlots
{
    private Component?[] _items = new Component?[64];
    private int _holes;

    public int Count { get; private set; }

    public Component? this[int index] => _items[index];

    public int Add(Component c)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count] = c;
        return Count++;
    }

    public void RemoveAt(int slot)
    {
        if (slot >= 0 && slot < Count && _items[slot] != null)
        {
            _items[slot] = null;
            _holes++;
        }
    }

    /// <summary>
    /// Closes the holes, keeping order, and tells each moved component its new slot; waits until
    /// they are a quarter of the list. Shots leave every frame, and moving all the ones after them
    /// each time costs far more than stepping over a few empty slots.
    /// </summary>
    public void Compact(Action<Component, int> setSlot)
    {
        if (_holes == 0 || _holes * 4 < Count)
        {
            return;
        }

        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            Component? c = _items[r];
            if (c == null)
            {
                continue;
            }

            if (w != r)
            {
                _items[w] = c;
                setSlot(c, w);
            }

            w++;
        }

        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }
}
