using System.Numerics;
using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Tweens;

namespace HueSiege.Cubes;

/// <summary>
/// The level's field of cubes, built once when its object is created: from the tile map on the same
/// object when there is one, otherwise as a full <c>_x</c> by <c>_y</c> rectangle. Cell (x, y) sits
/// at the field's position plus (x, 0, y). A projectile's touch lifts the cube and, a little later
/// and lower, its four side neighbours.
/// </summary>
public sealed class CubesManager : Component
{
    private int _x;
    private int _y;
    private ObjectTemplate? _cubeTemplate;
    private float _nearDelay;
    private float _punchY = 0.8f;
    private float _punchYNear = 0.6f;
    private float _punchDuration = 0.3f;
    private readonly List<CubeController> _cubes = new();
    private readonly List<Vector3> _colors = new();
    private readonly List<CubeController?> _allPositionsList = new();

    // Per cell as in _allPositionsList: where its cube's color sits in the draw data, or -1.
    private readonly List<int> _drawSlots = new();
    private readonly CubeDrawData _drawData = new();
    private readonly CubeJumps _jumps;

    // Per draw data slot: the slots of the cube's side neighbours. A field's cubes never change
    // cells, so each cube's are filed as it is made (and it in theirs), and a touch, the question
    // whether one changes anything and the marks' drops read them without the grid's arithmetic.
    private Sides[] _sides = new Sides[64];
    private TweenRunner? _jumpsRunner;

    private readonly Action<CubeController, Color> _onTriggered;
    private CubeController? _templateCube;

    public CubesManager()
    {
        _onTriggered = OnTriggered;
        _jumps = new CubeJumps(_drawData);
    }

    /// <summary>Every cube in creation order: row y = 0 first, x ascending within a row.</summary>
    public IReadOnlyList<CubeController> Cubes => _cubes;

    /// <summary>The colors and drawn places of <see cref="Cubes"/>, in the same order, for the per-frame pass that reads them all.</summary>
    internal CubeDrawData DrawData => _drawData;

    /// <summary>The jumps of <see cref="Cubes"/>, by draw data slot, stepped with the tweens.</summary>
    internal CubeJumps Jumps => _jumps;

    /// <summary>The template's own cube, never placed: its <see cref="CubeController.InitialColor"/> is the neutral color.</summary>
    public CubeController? CubeTemplate => _templateCube;

    /// <summary>Columns of the grid.</summary>
    public int Width => _x;

    /// <summary>Rows of the grid.</summary>
    public int Height => _y;

    internal void Configure(ObjectTemplate template, int x = 0, int y = 0, float nearDelay = 0f)
    {
        _cubeTemplate = template;
        _x = x;
        _y = y;
        _nearDelay = nearDelay;
    }

    protected internal override void Awake()
    {
        _jumpsRunner = Engine.Tweens;
        _jumpsRunner.AddBatch(_jumps);
        if (_cubeTemplate == null)
        {
            throw new InvalidOperationException($"{SceneObject.Path} > CubesManager._cubeTemplate: no cube template set");
        }

        _templateCube = _cubeTemplate.Build().GetComponent<CubeController>()
            ?? throw new InvalidOperationException(
                $"{SceneObject.Path} > CubesManager._cubeTemplate: template '{_cubeTemplate.Name}' has no CubeController");

        TilemapContiner? tilemap = SceneObject.GetComponent<TilemapContiner>();
        if (tilemap == null)
        {
            for (int y = 0; y < _y; y++)
            {
                for (int x = 0; x < _x; x++)
                {
                    InstanciateCube(x, y, 0);
                }
            }

            return;
        }

        List<(Int2 Position, int ColorIndex)>? tiles = tilemap.LoadMap();
        if (tiles == null || tiles.Count == 0)
        {
            return;
        }

        // The largest coordinates mark the map's far edge; that row and column hold no cubes.
        int maxX = int.MinValue, maxY = int.MinValue;
        var first = new Dictionary<Int2, int>(tiles.Count);
        for (int i = 0; i < tiles.Count; i++)
        {
            Int2 p = tiles[i].Position;
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
            first.TryAdd(p, tiles[i].ColorIndex);
        }

        _x = maxX;
        _y = maxY;
        for (int y = 0; y < _y; y++)
        {
            for (int x = 0; x < _x; x++)
            {
                // A (0, 0) cell of color 0 cannot be told from an unpainted record, so it stays empty.
                if (first.TryGetValue(new Int2(x, y), out int colorIndex) && !(x == 0 && y == 0 && colorIndex == 0))
                {
                    InstanciateCube(x, y, colorIndex);
                }
                else
                {
                    _allPositionsList.Add(null);
                    _drawSlots.Add(-1);
                }
            }
        }
    }

    protected internal override void OnDestroy() => _jumpsRunner?.RemoveBatch(_jumps);

    /// <summary>Creates the cube of cell (x, y); used only while building.</summary>
    public void InstanciateCube(int x, int y, int colorIndex)
    {
        Vector3 origin = SceneObject.Position;
        SceneObject obj = _cubeTemplate!.Instantiate(SceneObject, new Vector3(origin.X + x, origin.Y, origin.Z + y), Quaternion.Identity);
        CubeController cube = obj.GetComponent<CubeController>()
            ?? throw new InvalidOperationException($"template '{_cubeTemplate.Name}' has no CubeController");
        cube.Index = x + y * _x;
        cube.PunchY = _punchY;
        cube.PunchDuration = _punchDuration;
        cube.OnTriggered += _onTriggered;
        cube.ColorIndex = colorIndex;
        int slot = cube.UseDrawData(_drawData, this);
        if (slot >= _sides.Length)
        {
            Array.Resize(ref _sides, Math.Max(_sides.Length * 2, slot + 1));
        }

        _drawSlots.Add(slot);
        _cubes.Add(cube);
        _allPositionsList.Add(cube);
        FileSides(cube.Index, slot);

        // The cell held no cube, which its neighbours' marks counted as one that never jumps.
        DropContactMarksAround(cube);
    }

    /// <summary>
    /// Takes back the contact marks of <paramref name="cube"/> and its side neighbours: whether a
    /// touch would make a neighbour jump rests on the colors of all of them.
    /// </summary>
    internal void DropContactMarksAround(CubeController cube)
    {
        cube.DropContactMark();
        Sides sides = SidesOf(cube);
        DropContactMarkOf(sides.Left);
        DropContactMarkOf(sides.Right);
        DropContactMarkOf(sides.Below);
        DropContactMarkOf(sides.Above);
    }

    private void DropContactMarkOf(int slot)
    {
        if (slot >= 0)
        {
            _cubes[slot].DropContactMark();
        }
    }

    // The draw data slots of a cube's side neighbours, -1 for none.
    private readonly record struct Sides(int Left, int Right, int Below, int Above);

    // A cube made by this field has its sides filed; any other cube is placed by its index.
    private Sides SidesOf(CubeController cube)
    {
        int slot = cube.SlotIn(this);
        return slot >= 0 ? _sides[slot] : SidesAt(cube.Index);
    }

    // The cubes beside cell index (left, right, below, above) as the cells stand now: none past the
    // field's edge or in a cell without a cube.
    private Sides SidesAt(int index)
    {
        if (_x <= 0)
        {
            return new Sides(-1, -1, -1, -1);
        }

        int row = index / _x;
        int column = index - row * _x;
        return new Sides(
            column > 0 ? SlotAt(index - 1) : -1,
            column < _x - 1 ? SlotAt(index + 1) : -1,
            row > 0 ? SlotAt(index - _x) : -1,
            row < _y - 1 ? SlotAt(index + _x) : -1);
    }

    private int SlotAt(int index) => (uint)index < (uint)_drawSlots.Count ? _drawSlots[index] : -1;

    // The new cube's sides, and the new cube on the matching side of each of them.
    private void FileSides(int index, int slot)
    {
        Sides sides = SidesAt(index);
        _sides[slot] = sides;
        if (sides.Left >= 0)
        {
            _sides[sides.Left] = _sides[sides.Left] with { Right = slot };
        }

        if (sides.Right >= 0)
        {
            _sides[sides.Right] = _sides[sides.Right] with { Left = slot };
        }

        if (sides.Below >= 0)
        {
            _sides[sides.Below] = _sides[sides.Below] with { Above = slot };
        }

        if (sides.Above >= 0)
        {
            _sides[sides.Above] = _sides[sides.Above] with { Below = slot };
        }
    }

    /// <summary>A new list of (world position, color index), one per cube in <see cref="Cubes"/> order.</summary>
    public List<(Vector3 Position, int ColorIndex)> GetPositions()
    {
        var positions = new List<(Vector3 Position, int ColorIndex)>(_cubes.Count);
        for (int i = 0; i < _cubes.Count; i++)
        {
            positions.Add((_cubes[i].SceneObject.Position, _cubes[i].ColorIndex));
        }

        return positions;
    }

    /// <summary>Each cube's (r, g, b) in <see cref="Cubes"/> order, in a list reused between calls.</summary>
    public List<Vector3> GetColors()
    {
        _colors.Clear();
        for (int i = 0; i < _cubes.Count; i++)
        {
            Color c = _cubes[i].Color;
            _colors.Add(new Vector3(c.R, c.G, c.B));
        }

        return _colors;
    }

    /// <summary>A projectile touched <paramref name="cube"/>: it jumps, and so do its side neighbours.</summary>
    public void OnTriggered(CubeController cube, Color color)
    {
        cube.Jump(0f, color, _punchY);
        Jump(cube, color);
    }

    /// <summary>Makes the side neighbours of <paramref name="cube"/> jump; they keep their colors.</summary>
    public void Jump(CubeController cube, Color color)
    {
        Sides sides = SidesOf(cube);
        PunchNeighbour(sides.Left, color);
        PunchNeighbour(sides.Right, color);
        PunchNeighbour(sides.Below, color);
        PunchNeighbour(sides.Above, color);
    }

    // A neighbour that already has the color would not jump. Its color is read from the draw data,
    // side by side with the others, rather than from the cube: a stream of paint crossing a field
    // painted its own color would otherwise fetch four cubes from all over memory per touch. Once
    // its first jump has fixed the duration, the jump is set off from the field's jumps alone;
    // before that the cube hands over its own duration.
    private void PunchNeighbour(int slot, Color color)
    {
        if (slot >= 0 && !_drawData.ColorAt(slot).ApproximatelyEquals(color) && !_jumps.LeapAgain(slot, _nearDelay, _punchYNear))
        {
            _cubes[slot].Leap(_nearDelay, _punchYNear);
        }
    }

    /// <summary>Whether the handler this field gives its cubes is <paramref name="handler"/>, and only it.</summary>
    internal bool IsOwnHandler(Action<CubeController, Color>? handler) => ReferenceEquals(handler, _onTriggered);

    /// <summary>True when no side neighbour of <paramref name="cube"/> would jump for paint of <paramref name="color"/>.</summary>
    internal bool NeighboursStill(CubeController cube, Color color) => NeighboursUnmoved(cube, color, out bool lasting) && lasting;

    /// <summary>
    /// True when paint of <paramref name="color"/> on <paramref name="cube"/> would leave every side
    /// neighbour as it is: none would jump (then <paramref name="lasting"/> is true, and the answer
    /// stands until a color around changes), or each that would is at the very start of that same
    /// jump already, set off by paint earlier in this step (which holds only until the jumps are stepped).
    /// </summary>
    internal bool NeighboursUnmoved(CubeController cube, Color color, out bool lasting)
    {
        lasting = true;
        Sides sides = SidesOf(cube);
        return NeighbourUnmoved(sides.Left, color, ref lasting)
            && NeighbourUnmoved(sides.Right, color, ref lasting)
            && NeighbourUnmoved(sides.Below, color, ref lasting)
            && NeighbourUnmoved(sides.Above, color, ref lasting);
    }

    // As PunchNeighbour decides: no cube, or a cube that has the color already, does not jump. A
    // volley's shots fly side by side and touch the same cubes in one step: the first sets the
    // neighbours jumping, and the rest would only set them off again from the same start.
    private bool NeighbourUnmoved(int slot, Color color, ref bool lasting)
    {
        if (slot < 0 || _drawData.ColorAt(slot).ApproximatelyEquals(color))
        {
            return true;
        }

        lasting = false;
        return _jumps.LeapChangesNothing(slot, _nearDelay, _punchYNear);
    }

    /// <summary>One neighbour's jump: later and lower than the touched cube's.</summary>
    public void PunchCube(CubeController cube, Color color) => cube.Jump(_nearDelay, color, _punchYNear);

    /// <summary>The cube of cell <paramref name="index"/> (x + y * width), if that cell has one.</summary>
    public bool GetCubeByIndex(int index, out CubeController? cube)
    {
        cube = (uint)index < (uint)_allPositionsList.Count ? _allPositionsList[index] : null;
        return cube != null;
    }
}
