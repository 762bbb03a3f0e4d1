namespace HueSiege.Platform.Physics;

/// <summary>
/// A set of pair keys with open addressing. Clearing is a new mark rather than a wipe, so a step
/// costs only the pairs it touches; it grows while warming up and never allocates after.
/// </summary>
internal sealed class PairSet
{
    private Slot[] _slots = new Slot[1024];
    private int _mask = 1023;
    private int _mark = 1;

    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        if (++_mark == int.MaxValue)
        {
            Array.Clear(_slots);
            _mark = 1;
        }
    }

    /// <summary>Adds <paramref name="key"/>; false when it was there already.</summary>
    public bool Add(long key)
    {
        if ((Count + 1) * 2 > _slots.Length)
        {
            Grow();
        }

        int i = Index(key);
        while (_slots[i].Mark == _mark)
        {
            if (_slots[i].Key == key)
            {
                return false;
            }

            i = (i + 1) & _mask;
        }

        _slots[i] = new Slot { Key = key, Mark = _mark };
        Count++;
        return true;
    }

    public bool Contains(long key)
    {
        int i = Index(key);
        while (_slots[i].Mark == _mark)
        {
            if (_slots[i].Key == key)
            {
                return true;
            }

            i = (i + 1) & _mask;
        }

        return false;
    }

    private int Index(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 33) & _mask;

    private void Grow()
    {
        Slot[] old = _slots;
        int mark = _mark;
        _slots = new Slot[old.Length * 2];
        _mask = _slots.Length - 1;
        _mark = 1;
        Count = 0;
        for (int i = 0; i < old.Length; i++)
        {
            if (old[i].Mark == mark)
            {
                Add(old[i].Key);
            }
        }
    }

    private struct Slot
    {
        public long Key;
        public int Mark;
    }
}
