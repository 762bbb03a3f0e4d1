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
/// jumps have moved, one pass over the cubes refreshes colors, positions and groups, and the
/// records go to the object's <see cref="InstancedBatch"/>. Once disabled it is released and draws no more.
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

    private readonly Dictionary<Color, int> _colorGroups = new(GROUP_CAPACITY);

    // This frame's groups while the pass runs: colors in first-occurrence order and their counts.
    // Neighbouring cubes mostly share a color, so the last group found is tried first and the map
    // is asked only on a change; a field of many colors looks them up by index past a few.
    private readonly List<Color> _groupColors = new(GROUP_CAPACITY);
    private readonly List<int> _groupCounts = new(GROUP_CAPACITY);
    private readonly Dictionary<Color, int> _groupIndex = new();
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

    /// <summary>Cubes per color, neutral ones left out; rebuilt in place every frame, in first-occurrence order.</summary>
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
        // over afterwards; grade and height come along from the set-up.
        bool direct = _batch != null && _batch.Records.Length >= population;
        Span<MeshProperties> records = direct
            ? MemoryMarshal.Cast<InstanceRecord, MeshProperties>(_batch!.Records.AsSpan(0, population))
            : properties.AsSpan();
        _groupColors.Clear();
        _groupCounts.Clear();
        _groupIndex.Clear();
        int last = -1;
        Color lastColor = default;

        // The set-up records and the counts are read through locals: the writes to the records
        // would otherwise make the loop fetch the fields again for every cube.
        ReadOnlySpan<MeshProperties> setUp = properties;
        Span<int> counts = default;
        for (int i = 0; i < count; i++)
        {
            Color col = colors[i];
            ref MeshProperties p = ref records[i];
            p.position = places[i] - origin;
            p.color = new Vector3(col.R, col.G, col.B);
            if (direct)
            {
                p.colorGrade = setUp[i].colorGrade;
                p.heightAdd = setUp[i].heightAdd;
            }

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
            }

            counts[last]++;
        }

        _colorGroups.Clear();
        for (int g = 0; g < _groupColors.Count; g++)
        {
            _colorGroups.Add(_groupColors[g], _groupCounts[g]);
        }

        if (direct)
        {
            // Records past the cubes there are keep what the set-up gave them, as a full copy would.
            properties.AsSpan(count).CopyTo(records[count..]);
            _batch!.Count = population;
        }
        else
        {
            Upload();
        }
    }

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
        const int SCANNED = 8;
        int n = _groupColors.Count;
        if (n <= SCANNED)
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
        if (n == SCANNED)
        {
            for (int g = 0; g <= n; g++)
            {
                _groupIndex.Add(_groupColors[g], g);
            }
        }
        else if (n > SCANNED)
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
