using System.Numerics;

namespace HueSiege.Platform.Physics;

/// <summary>
/// Pairs of volumes that met, one open-addressed table for the step before and this one: each
/// slot keeps the serials of a pair and the step it was last found in, so telling a new meeting
/// from a lasting one is a single probe. Slots of pairs that stopped meeting are reused in place
/// and the table is tidied (their slots wiped) once they pile up. A pair's slots are placed by the
/// later of its two serials, the newer volume, so the few pairs of one volume share a cache line. It
/// grows while warming up and never allocates after. <see cref="PairMemory"/> keeps its pairs of two
/// moving volumes here, and still ones only for the step after a volume changed sets.
/// </summary>
internal sealed class PairTable
{
    private const int INITIAL_CAPACITY = 1024;

    private Slot[] _slots = new Slot[INITIAL_CAPACITY];
    private Slot[] _spare = new Slot[INITIAL_CAPACITY];
    private int _mask = INITIAL_CAPACITY - 1;
    private int _shift = 32 - 10;

    // Slots ever taken since the last tidy, dead or alive; an empty slot ends a probe.
    private int _used;
    private int _step;

    /// <param name="firstStep">Stamp of the step before the first; tests start near the end of the stamps.</param>
    public PairTable(int firstStep = 1)
    {
        _step = firstStep;
    }

    /// <summary>Slots in the table; a step never finds more than three quarters as many pairs.</summary>
    public int Capacity => _slots.Length;

    /// <summary>Pairs found in the current step (the last one, once it is over).</summary>
    public int Count { get; private set; }

    /// <summary>Starts a step: what was found so far becomes the step before.</summary>
    public void BeginStep()
    {
        Count = 0;
        if (_step >= int.MaxValue - 1)
        {
            // Stamps are about to run out: keep only the pairs of the step just over, stamped afresh.
            Rebuild(_slots.Length, keepFrom: _step, restamp: 1);
            _step = 1;
        }

        _step++;
        if (_used * 2 > _slots.Length)
        {
            Tidy();
        }
    }

    /// <summary>
    /// Marks the pair of serials <paramref name="a"/> and <paramref name="b"/> (a != b) as meeting in this step.
    /// False when it was marked already in this step; otherwise <paramref name="isNew"/> tells whether it did
    /// not meet in the step before.
    /// </summary>
    public bool Touch(uint a, uint b, out bool isNew)
    {
        uint lo = Math.Min(a, b);
        uint hi = Math.Max(a, b);
        int before = _step - 1;
        int i = Index(hi);
        int reusable = -1;
        while (true)
        {
            ref Slot s = ref _slots[i];
            if (s.Stamp == 0)
            {
                break;
            }

            if (s.Hi == hi && s.Lo == lo)
            {
                if (s.Stamp == _step)
                {
                    isNew = false;
                    return false;
                }

                isNew = s.Stamp != before;
                s.Stamp = _step;
                Count++;
                return true;
            }

            if (reusable < 0 && s.Stamp < before)
            {
                reusable = i;
            }

            i = (i + 1) & _mask;
        }

        isNew = true;
        Count++;
        if (reusable >= 0)
        {
            _slots[reusable] = new Slot { Lo = lo, Hi = hi, Stamp = _step };
            return true;
        }

        _slots[i] = new Slot { Lo = lo, Hi = hi, Stamp = _step };
        if (++_used * 4 > _slots.Length * 3)
        {
            Tidy();
        }

        return true;
    }

    /// <summary>Whether the pair met in the step before this one.</summary>
    public bool MetBefore(uint a, uint b)
    {
        uint lo = Math.Min(a, b);
        uint hi = Math.Max(a, b);
        for (int i = Index(hi); _slots[i].Stamp != 0; i = (i + 1) & _mask)
        {
            if (_slots[i].Hi == hi && _slots[i].Lo == lo)
            {
                return _slots[i].Stamp == _step - 1;
            }
        }

        return false;
    }

    /// <summary>Records the pair as met in the step just over (between steps: before <see cref="BeginStep"/>), without counting it.</summary>
    public void Remember(uint a, uint b)
    {
        uint lo = Math.Min(a, b);
        uint hi = Math.Max(a, b);
        int i = Index(hi);
        for (; _slots[i].Stamp != 0; i = (i + 1) & _mask)
        {
            if (_slots[i].Hi == hi && _slots[i].Lo == lo)
            {
                _slots[i].Stamp = _step;
                return;
            }
        }

        _slots[i] = new Slot { Lo = lo, Hi = hi, Stamp = _step };
        if (++_used * 4 > _slots.Length * 3)
        {
            Tidy();
        }
    }

    // Wipes the slots of pairs gone for more than a step; grows when the live ones fill a quarter.
    private void Tidy()
    {
        int live = 0;
        int before = _step - 1;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].Stamp >= before)
            {
                live++;
            }
        }

        Rebuild(live * 4 > _slots.Length ? _slots.Length * 2 : _slots.Length, keepFrom: before, restamp: 0);
    }

    // Moves the slots stamped keepFrom or later into a cleared table (restamped when restamp > 0).
    private void Rebuild(int capacity, int keepFrom, int restamp)
    {
        Slot[] old = _slots;
        if (capacity == old.Length)
        {
            _slots = _spare;
            Array.Clear(_slots);
            _spare = old;
        }
        else
        {
            _slots = new Slot[capacity];
            _spare = new Slot[capacity];
            _shift = 32 - BitOperations.Log2((uint)capacity);
        }

        _mask = capacity - 1;
        _used = 0;
        for (int k = 0; k < old.Length; k++)
        {
            Slot s = old[k];
            if (s.Stamp < keepFrom)
            {
                continue;
            }

            if (restamp > 0)
            {
                s.Stamp = restamp;
            }

            int i = Index(s.Hi);
            while (_slots[i].Stamp != 0)
            {
                i = (i + 1) & _mask;
            }

            _slots[i] = s;
            _used++;
        }
    }

    // Fibonacci hashing: the top bits of the product spread neighbouring serials apart.
    private int Index(uint hi) => (int)((hi * 0x9E3779B1u) >> _shift);

    private struct Slot
    {
        public uint Lo;
        public uint Hi;

        // Step the pair was last found in; 0 marks a slot never taken since the last tidy.
        public int Stamp;
    }
}
