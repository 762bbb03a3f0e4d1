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
        _drawSlots.Add(cube.UseDrawData(_drawData, this));
        _cubes.Add(cube);
        _allPositionsList.Add(cube);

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
        for (int i = 0; i < 4; i++)
        {
            Neighbour(cube.Index, i)?.DropContactMark();
        }
    }

    // The cube beside cell index on side 0..3 (left, right, below, above), or null.
    private CubeController? Neighbour(int index, int side)
    {
        if (_x <= 0)
        {
            return null;
        }

        int row = index / _x;
        int column = index - row * _x;
        int at = side switch
        {
            0 => column > 0 ? index - 1 : -1,
            1 => column < _x - 1 ? index + 1 : -1,
            2 => row > 0 ? index - _x : -1,
            _ => row < _y - 1 ? index + _x : -1,
        };
        return (uint)at < (uint)_allPositionsList.Count ? _allPositionsList[at] : null;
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
        if (_x <= 0)
        {
            return;
        }

        int row = cube.Index / _x;
        int column = cube.Index - row * _x;
        if (column > 0)
        {
            PunchNeighbour(cube.Index - 1, color);
        }

        if (column < _x - 1)
        {
            PunchNeighbour(cube.Index + 1, color);
        }

        if (row > 0)
        {
            PunchNeighbour(cube.Index - _x, color);
        }

        if (row < _y - 1)
        {
            PunchNeighbour(cube.Index + _x, color);
        }
    }

    // A neighbour that already has the color would not jump. Its color is read from the draw data,
    // side by side with the others, rather than from the cube: a stream of paint crossing a field
    // painted its own color would otherwise fetch four cubes from all over memory per touch. The
    // cube then jumps without looking at its color again.
    private void PunchNeighbour(int index, Color color)
    {
        int slot = (uint)index < (uint)_drawSlots.Count ? _drawSlots[index] : -1;
        if (slot >= 0)
        {
            if (!_drawData.ColorAt(slot).ApproximatelyEquals(color))
            {
                _allPositionsList[index]!.Leap(_nearDelay, _punchYNear);
            }
        }
        else if (GetCubeByIndex(index, out CubeController? cube))
        {
            PunchCube(cube!, color);
        }
    }

    /// <summary>Whether the handler this field gives its cubes is <paramref name="handler"/>, and only it.</summary>
    internal bool IsOwnHandler(Action<CubeController, Color>? handler) => ReferenceEquals(handler, _onTriggered);

    /// <summary>True when no side neighbour of <paramref name="cube"/> would jump for paint of <paramref name="color"/>.</summary>
    internal bool NeighboursStill(CubeController cube, Color color) => NeighboursUnmoved(cube, color, out bool lasting) && lasting;

    // As PunchNeighbour decides: a cell without a cube, or a cube that has the color already, does not jump.
    private bool NeighbourStill(int index, Color color)
    {
        if ((uint)index < (uint)_drawSlots.Count && _drawSlots[index] >= 0)
        {
            return _drawData.ColorAt(_drawSlots[index]).ApproximatelyEquals(color);
        }

        return !GetCubeByIndex(index, out CubeController? cube) || cube!.Color.ApproximatelyEquals(color);
    }

    /// <summary>
    /// True when paint of <paramref name="color"/> on <paramref name="cube"/> would leave every side
    /// neighbour as it is: none would jump (then <paramref name="lasting"/> is true, and the answer
    /// stands until a color around changes), or each that would is at the very start of that same
    /// jump already, set off by paint earlier in this step (which holds only until the jumps are stepped).
    /// </summary>
    internal bool NeighboursUnmoved(CubeController cube, Color color, out bool lasting)
    {
        lasting = true;
        if (_x <= 0)
        {
            return true;
        }

        int row = cube.Index / _x;
        int column = cube.Index - row * _x;
        return (column == 0 || NeighbourUnmoved(cube.Index - 1, color, ref lasting))
            && (column == _x - 1 || NeighbourUnmoved(cube.Index + 1, color, ref lasting))
            && (row == 0 || NeighbourUnmoved(cube.Index - _x, color, ref lasting))
            && (row == _y - 1 || NeighbourUnmoved(cube.Index + _x, color, ref lasting));
    }

    // A volley's shots fly side by side and touch the same cubes in one step: the first sets the
    // neighbours jumping, and the rest would only set them off again from the same start.
    private bool NeighbourUnmoved(int index, Color color, ref bool lasting)
    {
        if (NeighbourStill(index, color))
        {
            return true;
        }

        lasting = false;
        int slot = (uint)index < (uint)_drawSlots.Count ? _drawSlots[index] : -1;
        return slot >= 0 && _jumps.LeapChangesNothing(slot, _nearDelay, _punchYNear);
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
