namespace HueSiege.Platform.Rendering;

/// <summary>A growable array of structs that is cleared, never shrunk: the frame's draw lists reuse it without allocating.</summary>
public sealed class StructBuffer<T> where T : struct
{
    private T[] _items;

    public StructBuffer(int capacity = 64)
    {
        _items = new T[Math.Max(1, capacity)];
    }

    public int Count { get; private set; }

    public ref T this[int index] => ref _items[index];

    public Span<T> AsSpan() => _items.AsSpan(0, Count);

    public void Add(in T item)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = item;
    }

    /// <summary>Adds every item of <paramref name="items"/> in order, growing once if they do not fit.</summary>
    public void AddRange(ReadOnlySpan<T> items) => items.CopyTo(AddSpan(items.Length));

    /// <summary>Adds <paramref name="count"/> entries and returns them for filling in place; they hold leftovers until filled.</summary>
    public Span<T> AddSpan(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (Count + count > _items.Length)
        {
            int capacity = _items.Length;
            while (Count + count > capacity)
            {
                capacity *= 2;
            }

            Array.Resize(ref _items, capacity);
        }

        Span<T> added = _items.AsSpan(Count, count);
        Count += count;
        return added;
    }

    /// <summary>Adds a default entry and returns it for filling in place.</summary>
    public ref T AddRef()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count] = default;
        return ref _items[Count++];
    }

    /// <summary>Room for <paramref name="capacity"/> entries, grown by doubling as adding would.</summary>
    public void Reserve(int capacity)
    {
        int length = _items.Length;
        while (length < capacity)
        {
            length *= 2;
        }

        if (length != _items.Length)
        {
            Array.Resize(ref _items, length);
        }
    }

    public void Clear() => Count = 0;
}
