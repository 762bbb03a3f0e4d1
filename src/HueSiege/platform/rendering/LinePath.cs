using System.Numerics;

namespace HueSiege.Platform.Rendering;

/// <summary>
/// The points of one <see cref="LineDraw"/> in order, read where they lie: the lead, if any, then
/// the run to the end of the line's ring, then the run from the ring's start. Valid until the
/// frame's lines or the rings change.
/// </summary>
public readonly ref struct LinePath
{
    private readonly ReadOnlySpan<Vector3> _first;
    private readonly ReadOnlySpan<Vector3> _rest;
    private readonly Vector3 _lead;
    private readonly int _leads;

    public LinePath(ReadOnlySpan<Vector3> first, ReadOnlySpan<Vector3> rest, bool hasLead, Vector3 lead)
    {
        _first = first;
        _rest = rest;
        _leads = hasLead ? 1 : 0;
        _lead = lead;
    }

    public int Count => _leads + _first.Length + _rest.Length;

    public Vector3 this[int index]
    {
        get
        {
            int i = index - _leads;
            if (i < 0)
            {
                return index == 0 && _leads == 1 ? _lead : throw new ArgumentOutOfRangeException(nameof(index));
            }

            return i < _first.Length ? _first[i] : _rest[i - _first.Length];
        }
    }
}
