using System.Numerics;
using System.Runtime.InteropServices;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Cubes;

/// <summary>
/// Draws the whole cube field in one instanced call and keeps the color groups: how many cubes
/// each non-neutral color holds. Set up once at start from the built field; each frame after the
/// jumps have moved, the records in the object's <see cref="InstancedBatch"/> of the cubes whose
/// color or place was set are written again, and the groups counted again when a color was set. Once disabled it is released and draws no more.
/// </summary>
public sealed class CubesInstancer : Component
{
    private Mesh? _mesh;
    private CubesManager? _testCubes;
    private List<float> _gradesList = new();
    private List<float> _heightsList = new();
    // Room for the colors a level shows from the start, so the first paint of a new color in play
    // does not grow them.
    private const int GROUP_CAPACITY = 16;

    // Up to this many groups a color's group is found by comparing it with each; past it, by the map.
    private const int SCANNED_GROUPS = 8;

    private readonly Dictionary<Color, int> _colorGroups = new(GROUP_CAPACITY);

    // This frame's groups while the pass runs: colors in first-occurrence order and their counts.
    // Neighbouring cubes mostly share a color, so the last group found is tried first and the map
    // is asked only on a change; a field of many colors looks them up by index past a few.
    private readonly List<Color> _groupColors = new(GROUP_CAPACITY);
    private readonly List<int> _groupCounts = new(GROUP_CAPACITY);
    private readonly Dictionary<Color, int> _groupIndex = new();

    // Between counts the groups follow the cubes whose color was set: each group's first cube, and
    // the colors as they were when the groups last took them in. A group's key is the color of its
    // first cube, as a count from scratch would have it.
    private readonly List<int> _groupFirsts = new(GROUP_CAPACITY);
    private Color[] _countedColors = Array.Empty<Color>();
    private List<(Vector3 Position, int ColorIndex)> _positions = new();

    /// <summary>Number of cubes drawn, fixed at set-up.</summary>
    public int population;

    /// <summary>Size of the drawing bounds minus one.</summary>
    public float range = 40f;

    private Bounds bounds;
    private MeshProperties[] properties = Array.Empty<MeshProperties>();
    private InstancedBatch? _batch;
    private bool _setUp;
    private bool _released;

    // What the records were last written for: a frame that matches rewrites only the cubes set since.
    private InstanceRecord[]? _drawnRecords;
    private Vector3 _drawnOrigin;
    private int _drawnCount;
    private bool _groupsCounted;
    private Color _countedNeutral;

    /// <summary>Cubes per color, neutral ones left out; rebuilt in place in a frame where a color was set, in first-occurrence order.</summary>
    public Dictionary<Color, int> ColorGroups => _colorGroups;

    /// <summary>Culling bounds of the draw: centered on the instancer, <see cref="range"/> + 1 on each side.</summary>
    public Bounds Bounds => bounds;

    internal void Configure(CubesManager cubes, List<float> grades, List<float> heights)
    {
        _testCubes = cubes;
        _gradesList = grades;
        _heightsList = heights;
    }

    protected internal override void Awake()
    {
        _batch = SceneObject.GetComponent<InstancedBatch>() ?? SceneObject.AddComponent<InstancedBatch>();
        _batch.Count = 0;
    }

    protected internal override void Start()
    {
        if (_setUp)
        {
            return;
        }

        _setUp = true;
        if (_testCubes == null)
        {
            throw new InvalidOperationException($"{SceneObject.Path} > CubesInstancer._testCubes: no cube field set");
        }

        _positions = _testCubes.GetPositions();
        population = _positions.Count;
        properties = new MeshProperties[population];
        _countedColors = new Color[population];
        float size = range + 1f;
        bounds = new Bounds(SceneObject.Position, new Vector3(size * 0.5f));

        for (int i = 0; i < population; i++)
        {
            int k = _positions[i].ColorIndex;
            if ((uint)k >= (uint)_gradesList.Count || (uint)k >= (uint)_heightsList.Count)
            {
                throw new InvalidOperationException(
                    $"{SceneObject.Path} > CubesInstancer: color index {k} has no entry in _gradesList ({_gradesList.Count}) or _heightsList ({_heightsList.Count})");
            }

            properties[i] = new MeshProperties
            {
                position = _positions[i].Position,
                color = Vector3.One,
                colorGrade = _gradesList[k] + 1f,
                heightAdd = _heightsList[k],
            };
        }

        if (_released || _batch == null)
        {
            return;
        }

        _batch.Mesh = _mesh ??= MeshFactory.Cube();
        _batch.EnsureCapacity(population);
        Upload();
    }

    // After the tweens, so a jump is drawn where it is this frame.
    protected internal override void LateUpdate()
    {
        if (_released || !_setUp || _testCubes == null)
        {
            return;
        }

        CubeDrawData cubes = _testCubes.DrawData;
        ReadOnlySpan<Color> colors = cubes.Colors;
        ReadOnlySpan<Vector3> places = cubes.Positions;
        Color neutral = _testCubes.CubeTemplate?.InitialColor ?? default;
        Vector3 origin = SceneObject.Position;
        int count = Math.Min(_positions.Count, cubes.Count);

        // Straight into the batch's records when they hold the field, which spares copying them all
        // over afterwards; grade and height come along from the set-up. Records drawn before keep
        // what they hold: only the cubes set since are written again, unless the records, the
        // field's place or its size are not those of the last frame.
        bool direct = _batch != null && _batch.Records.Length >= population;
        if (!direct)
        {
            WriteAll(properties, colors, places, origin, count, withSetUp: false);
            _drawnRecords = null;
        }
        else if (!ReferenceEquals(_batch!.Records, _drawnRecords) || origin != _drawnOrigin || count != _drawnCount)
        {
            Span<MeshProperties> records = MemoryMarshal.Cast<InstanceRecord, MeshProperties>(_batch.Records.AsSpan(0, population));
            WriteAll(records, colors, places, origin, count, withSetUp: true);

            // Records past the cubes there are keep what the set-up gave them, as a full copy would.
            properties.AsSpan(count).CopyTo(records[count..]);
            _drawnRecords = _batch.Records;
            _drawnOrigin = origin;
            _drawnCount = count;
            _groupsCounted = false;
        }
        else
        {
            Span<MeshProperties> records = MemoryMarshal.Cast<InstanceRecord, MeshProperties>(_batch.Records.AsSpan(0, population));
            ReadOnlySpan<int> changed = cubes.Changed;
            for (int k = 0; k < changed.Length; k++)
            {
                int i = changed[k];
                if (i < count)
                {
                    Color col = colors[i];
                    ref MeshProperties p = ref records[i];
                    p.position = places[i] - origin;
                    p.color = new Vector3(col.R, col.G, col.B);
                }
            }
        }

        // The groups come from the colors alone: unchanged colors leave them as they are, and a
        // frame that set a few colors moves only those cubes between groups.
        if (!direct || !_groupsCounted || !neutral.Equals(_countedNeutral))
        {
            CountGroups(colors, count, neutral);
            PublishGroups();
            _groupsCounted = direct;
            _countedNeutral = neutral;
        }
        else if (cubes.ColorsChanged)
        {
            if (!FollowChangedColors(colors, cubes.ColorChanged, count, neutral))
            {
                CountGroups(colors, count, neutral);
            }

            PublishGroups();
        }

        cubes.ClearChanges();
        if (direct)
        {
            _batch!.Count = population;
        }
        else
        {
            Upload();
        }
    }

    private void WriteAll(Span<MeshProperties> records, ReadOnlySpan<Color> colors, ReadOnlySpan<Vector3> places, Vector3 origin, int count, bool withSetUp)
    {
        // The set-up records are read through a local: the writes to the records would otherwise
        // make the loop fetch the field again for every cube.
        ReadOnlySpan<MeshProperties> setUp = properties;
        for (int i = 0; i < count; i++)
        {
            Color col = colors[i];
            ref MeshProperties p = ref records[i];
            p.position = places[i] - origin;
            p.color = new Vector3(col.R, col.G, col.B);
            if (withSetUp)
            {
                p.colorGrade = setUp[i].colorGrade;
                p.heightAdd = setUp[i].heightAdd;
            }
        }
    }

    private void CountGroups(ReadOnlySpan<Color> colors, int count, Color neutral)
    {
        _groupColors.Clear();
        _groupCounts.Clear();
        _groupFirsts.Clear();
        _groupIndex.Clear();
        int last = -1;
        Color lastColor = default;

        // The counts are read through a local, fetched again only when a new group may have grown the list.
        Span<int> counts = default;
        for (int i = 0; i < count; i++)
        {
            Color col = colors[i];
            if (col.ApproximatelyEquals(neutral))
            {
                continue;
            }

            // Equals, as the map's own key comparison, so the groups come out exactly as the map would make them.
            if (last < 0 || !col.Equals(lastColor))
            {
                last = GroupOf(col);
                lastColor = col;
                counts = CollectionsMarshal.AsSpan(_groupCounts);
                if (last == _groupFirsts.Count)
                {
                    _groupFirsts.Add(i);
                }
            }

            counts[last]++;
        }

        colors[..count].CopyTo(_countedColors);
    }

    private void PublishGroups()
    {
        _colorGroups.Clear();
        for (int g = 0; g < _groupColors.Count; g++)
        {
            _colorGroups.Add(_groupColors[g], _groupCounts[g]);
        }
    }

    /// <summary>
    /// Moves the cubes whose color was set since the last count from their old group to their new
    /// one, keeping the groups in the order of their first cubes, as a count from scratch gives them.
    /// False, leaving the groups to be counted anew, once that would look at more cubes than a count
    /// does, or the groups are more than are found by scanning them.
    /// </summary>
    private bool FollowChangedColors(ReadOnlySpan<Color> colors, ReadOnlySpan<int> changed, int count, Color neutral)
    {
        Color[] counted = _countedColors;
        int budget = count;
        for (int k = 0; k < changed.Length; k++)
        {
            int i = changed[k];
            if (i >= count || SameBits(colors[i], counted[i]))
            {
                continue;
            }

            if (_groupColors.Count > SCANNED_GROUPS)
            {
                return false;
            }

            if (!counted[i].ApproximatelyEquals(neutral))
            {
                budget -= LeaveGroup(i, counted);
            }

            Color now = colors[i];
            counted[i] = now;
            if (!now.ApproximatelyEquals(neutral))
            {
                JoinGroup(i, now);
            }

            if (--budget < 0)
            {
                return false;
            }
        }

        return true;
    }

    // Cube i leaves the group of its counted color; a group left by its first cube starts at the next
    // cube of that color, whose color becomes the key. Returns how many cubes it looked at for that.
    private int LeaveGroup(int i, Color[] counted)
    {
        Color color = counted[i];
        int g = ScanGroups(color);
        if (--_groupCounts[g] == 0)
        {
            _groupColors.RemoveAt(g);
            _groupCounts.RemoveAt(g);
            _groupFirsts.RemoveAt(g);
            return 0;
        }

        if (_groupFirsts[g] != i)
        {
            return 0;
        }

        int next = i + 1;
        while (!counted[next].Equals(color))
        {
            next++;
        }

        _groupFirsts[g] = next;
        _groupColors[g] = counted[next];
        KeepGroupInOrder(g);
        return next - i;
    }

    // Cube i, now of color, joins its group, or starts one.
    private void JoinGroup(int i, Color color)
    {
        int g = ScanGroups(color);
        if (g < 0)
        {
            _groupColors.Add(color);
            _groupCounts.Add(1);
            _groupFirsts.Add(i);
            KeepGroupInOrder(_groupColors.Count - 1);
            return;
        }

        _groupCounts[g]++;
        if (i < _groupFirsts[g])
        {
            _groupFirsts[g] = i;
            _groupColors[g] = color;
            KeepGroupInOrder(g);
        }
    }

    private int ScanGroups(Color color)
    {
        for (int g = 0; g < _groupColors.Count; g++)
        {
            if (color.Equals(_groupColors[g]))
            {
                return g;
            }
        }

        return -1;
    }

    // Moves group g, whose first cube changed, to its place in the order of first cubes.
    private void KeepGroupInOrder(int g)
    {
        while (g > 0 && _groupFirsts[g - 1] > _groupFirsts[g])
        {
            SwapGroups(g - 1, g);
            g--;
        }

        while (g + 1 < _groupFirsts.Count && _groupFirsts[g + 1] < _groupFirsts[g])
        {
            SwapGroups(g, g + 1);
            g++;
        }
    }

    private void SwapGroups(int a, int b)
    {
        (_groupColors[a], _groupColors[b]) = (_groupColors[b], _groupColors[a]);
        (_groupCounts[a], _groupCounts[b]) = (_groupCounts[b], _groupCounts[a]);
        (_groupFirsts[a], _groupFirsts[b]) = (_groupFirsts[b], _groupFirsts[a]);
    }

    // Equal colors may still differ in their bits (a zero's sign), which the key of a group shows.
    private static bool SameBits(Color a, Color b) =>
        BitConverter.SingleToInt32Bits(a.R) == BitConverter.SingleToInt32Bits(b.R)
        && BitConverter.SingleToInt32Bits(a.G) == BitConverter.SingleToInt32Bits(b.G)
        && BitConverter.SingleToInt32Bits(a.B) == BitConverter.SingleToInt32Bits(b.B)
        && BitConverter.SingleToInt32Bits(a.A) == BitConverter.SingleToInt32Bits(b.A);

    /// <summary>
    /// The color groups as the cubes stand right now, into <paramref name="groups"/> (cleared first):
    /// the same rule and order as <see cref="ColorGroups"/>, which is last drawn frame's and misses paint
    /// that landed since, or is still empty before the field's first drawn frame. For decisions.
    /// </summary>
    public void CountColorGroups(Dictionary<Color, int> groups)
    {
        groups.Clear();
        if (!_setUp || _testCubes == null)
        {
            return;
        }

        ReadOnlySpan<Color> colors = _testCubes.DrawData.Colors;
        Color neutral = _testCubes.CubeTemplate?.InitialColor ?? default;
        int count = Math.Min(_positions.Count, colors.Length);
        for (int i = 0; i < count; i++)
        {
            Color col = colors[i];
            if (!col.ApproximatelyEquals(neutral))
            {
                groups[col] = groups.TryGetValue(col, out int n) ? n + 1 : 1;
            }
        }
    }

    private int GroupOf(Color color)
    {
        int n = _groupColors.Count;
        if (n <= SCANNED_GROUPS)
        {
            for (int g = 0; g < n; g++)
            {
                if (color.Equals(_groupColors[g]))
                {
                    return g;
                }
            }
        }
        else if (_groupIndex.TryGetValue(color, out int found))
        {
            return found;
        }

        _groupColors.Add(color);
        _groupCounts.Add(0);
        if (n == SCANNED_GROUPS)
        {
            for (int g = 0; g <= n; g++)
            {
                _groupIndex.Add(_groupColors[g], g);
            }
        }
        else if (n > SCANNED_GROUPS)
        {
            _groupIndex.Add(color, n);
        }

        return n;
    }

    protected internal override void OnDisable()
    {
        // Released for good: set-up is never repeated, so nothing is drawn after this.
        _released = true;
        if (_batch != null)
        {
            _batch.Count = 0;
            _batch.Records = Array.Empty<InstanceRecord>();
            _batch.Mesh = null;
        }
    }

    private void Upload()
    {
        if (_batch == null)
        {
            return;
        }

        MemoryMarshal.Cast<MeshProperties, InstanceRecord>(properties.AsSpan()).CopyTo(_batch.Records);
        _batch.Count = population;
    }
}
