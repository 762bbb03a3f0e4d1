using System.Runtime.CompilerServices;

namespace HueSiege.Platform.Physics;

/// <summary>
/// What the world remembers of the pairs that met: the one place that tells a new meeting from a
/// lasting one and lists this step's new pairs, in the order they were found, for dispatch.
/// <para>
/// Pairs of two moving volumes are kept in a <see cref="PairTable"/>. A moving volume keeps the
/// serials of the still ones it met in a short list of its own (its entry says where in the
/// partner buffers), the last step's and this one's side by side: a shot asks its own short list,
/// read in step with the walk over the shots, rather than a big table at random. Just before a
/// volume changes sets, every list of the step just over is copied into the table as well, so the
/// pairs of the volume survive the move; for the next step the table is asked besides the lists.
/// </para>
/// </summary>
internal sealed class PairMemory
{
    // A moving volume's list of still partners longer than this is sorted before it is asked.
    private const int SORTED_PARTNERS = 16;

    private readonly PairTable _table = new();
    private readonly List<Enter> _enters = new();

    // The last step's and this one's partner lists; both buffers have one length.
    private uint[] _partnersBefore = new uint[256];
    private uint[] _partnersNow = new uint[256];
    private int _partnersNowCount;
    private int _stillPairCount;
    private int _stepNumber;

    // The step whose lists cannot be trusted alone: a volume changed sets since the last one, so
    // its still pairs were copied into the table, which is asked as well.
    private int _stillPairsInTableFor = -1;

    /// <summary>Pairs that met in the last step.</summary>
    public int Count => _table.Count + _stillPairCount;

    /// <summary>The pairs of this step that did not meet in the one before, in the order they were found.</summary>
    public List<Enter> Enters => _enters;

    /// <summary>Starts a step: what was found so far becomes the step before.</summary>
    public void BeginStep()
    {
        _table.BeginStep();
        _stepNumber++;
        (_partnersBefore, _partnersNow) = (_partnersNow, _partnersBefore);
        _partnersNowCount = 0;
        _stillPairCount = 0;
    }

    /// <summary>Forgets this step's new pairs, once they were dispatched.</summary>
    public void EndStep() => _enters.Clear();

    /// <summary>Two moving volumes met; <paramref name="a"/> is the one with the lower serial.</summary>
    public void MeetMoving(TriggerVolume a, uint serialA, TriggerVolume b, uint serialB)
    {
        if (_table.Touch(serialA, serialB, out bool isNew) && isNew)
        {
            AddEnter(a, serialA, b, serialB, -1, -1);
        }
    }

    /// <summary>
    /// The moving volume <paramref name="m"/>, at <paramref name="slot"/> of the moving set, met the
    /// still entries at the slots <paramref name="met"/>, in that order; they become its list of this step.
    /// </summary>
    public void MeetStill(int slot, ref MovingEntry m, ReadOnlySpan<int> met, StillEntry[] still)
    {
        int beforeStart = m.PartnersStart;
        int beforeCount = m.PartnersStep == _stepNumber - 1 ? m.PartnersCount : 0;
        if (beforeCount > SORTED_PARTNERS)
        {
            Array.Sort(_partnersBefore, beforeStart, beforeCount);
        }

        m.PartnersStart = _partnersNowCount;
        m.PartnersStep = _stepNumber;
        EnsurePartnerRoom(met.Length);

        uint[] before = _partnersBefore;
        uint[] now = _partnersNow;
        int nowCount = _partnersNowCount;
        bool plain = beforeCount <= SORTED_PARTNERS && _stillPairsInTableFor != _stepNumber;

        // A mover mostly meets the same volumes in the same order as in the step before, give or take
        // the one it left behind and the one it came to: the partner after the last one found in the
        // last list is asked first.
        int expected = beforeStart;
        int beforeEnd = beforeStart + beforeCount;
        for (int k = 0; k < met.Length; k++)
        {
            ref StillEntry other = ref still[met[k]];
            uint serial = other.Serial;
            bool isNew;
            if (expected < beforeEnd && before[expected] == serial)
            {
                isNew = false;
                expected++;
            }
            else if (plain)
            {
                int at = Find(before, beforeStart, beforeEnd, serial);
                isNew = at < 0;
                expected = isNew ? expected : at + 1;
            }
            else
            {
                isNew = IsNewStillPair(ref m, serial, beforeStart, beforeCount);
            }

            now[nowCount++] = serial;
            if (isNew)
            {
                AddEnter(m.Volume, m.Serial, other.Volume, serial, slot, met[k]);
            }
        }

        _partnersNowCount = nowCount;
        _stillPairCount += met.Length;
        m.PartnersCount = met.Length;
    }

    /// <summary>
    /// Copies every still pair of the step just over into the table, once between two steps, so that
    /// a volume about to change sets keeps its pairs.
    /// </summary>
    public void KeepStillPairsInTable(MovingEntry[] moving, int count)
    {
        if (_stillPairsInTableFor == _stepNumber + 1)
        {
            return;
        }

        _stillPairsInTableFor = _stepNumber + 1;
        for (int i = 0; i < count; i++)
        {
            ref MovingEntry m = ref moving[i];
            if (m.PartnersStep != _stepNumber)
            {
                continue;
            }

            for (int k = 0; k < m.PartnersCount; k++)
            {
                _table.Remember(m.Serial, _partnersNow[m.PartnersStart + k]);
            }
        }
    }

    /// <summary>Makes room for this many partners in one step, so a step of play with that many grows nothing.</summary>
    public void ReservePartners(int count) => EnsurePartnerRoom(count - _partnersNowCount);

    // Room for this many more partners of this step; both lists grow together, doubling.
    private void EnsurePartnerRoom(int more)
    {
        while (_partnersNowCount + more > _partnersNow.Length)
        {
            Array.Resize(ref _partnersNow, _partnersNow.Length * 2);
            Array.Resize(ref _partnersBefore, _partnersNow.Length);
        }
    }

    // New unless it is on the mover's list of the last step (or, just after a volume changed sets,
    // in the table). The rare case of the loop in MeetStill (a long list, or lists just copied),
    // out of line for the physics benchmark's stepMs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool IsNewStillPair(ref MovingEntry m, uint serial, int beforeStart, int beforeCount)
    {
        bool isNew = beforeCount <= SORTED_PARTNERS
            ? !ListHolds(_partnersBefore, beforeStart, beforeCount, serial)
            : Array.BinarySearch(_partnersBefore, beforeStart, beforeCount, serial) < 0;
        return isNew && _stillPairsInTableFor == _stepNumber ? !_table.MetBefore(m.Serial, serial) : isNew;
    }

    // A plain walk: a mover meets a handful of still volumes, fewer than the general search's set-up costs.
    private static bool ListHolds(uint[] list, int start, int count, uint serial) => Find(list, start, start + count, serial) >= 0;

    // Where serial is in list[start..end), or -1.
    private static int Find(uint[] list, int start, int end, uint serial)
    {
        for (int k = start; k < end; k++)
        {
            if (list[k] == serial)
            {
                return k;
            }
        }

        return -1;
    }

    // A step's enters are at most the pairs it finds: the table's three quarters and the partner
    // buffer's length. Sized with them, the enter list grows only when one of them does.
    private void AddEnter(TriggerVolume a, uint serialA, TriggerVolume b, uint serialB, int movingSlot, int stillSlot)
    {
        int most = (_table.Capacity / 4 * 3) + _partnersNow.Length;
        if (_enters.Capacity < most)
        {
            _enters.Capacity = most;
        }

        _enters.Add(new Enter(a, serialA, b, serialB, movingSlot, stillSlot));
    }

    /// <summary>
    /// A new pair: both volumes, and their serials when it was found. A moving volume meeting a
    /// still one is <see cref="A"/>, and the pair keeps where the two were in their sets then
    /// (<see cref="MovingSlot"/> and <see cref="StillSlot"/>); two moving volumes keep -1 for both.
    /// </summary>
    public readonly record struct Enter(TriggerVolume A, uint SerialA, TriggerVolume B, uint SerialB, int MovingSlot, int StillSlot);
}
