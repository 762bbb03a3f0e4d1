namespace HueSiege.Platform.Physics;

/// <summary>
/// One mark per slot, so that a walk meeting a volume in several cells takes it once: a walk takes
/// a fresh mark value and stamps each slot it took; nothing is cleared between walks.
/// </summary>
internal sealed class VisitMarks
{
    private int _value;

    public int[] Marks { get; private set; } = new int[64];

    /// <summary>Makes room for slots below <paramref name="length"/>, at least doubling.</summary>
    public void Grow(int length)
    {
        if (Marks.Length < length)
        {
            int[] marks = Marks;
            Array.Resize(ref marks, Math.Max(length, marks.Length * 2));
            Marks = marks;
        }
    }

    /// <summary>The mark value of a new walk, unlike every mark stamped so far.</summary>
    public int Next()
    {
        if (++_value == int.MaxValue)
        {
            Array.Clear(Marks);
            _value = 1;
        }

        return _value;
    }
}
