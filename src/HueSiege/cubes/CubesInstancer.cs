using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Cubes;

/// <summary>
/// Draws the level's cube field in one instanced call and counts the cubes of each color. Until the
/// cube field arrives with combat it lays out a plain neutral rectangle and its color groups stay empty.
/// </summary>
public sealed class CubesInstancer : Component
{
    private int _columns = 12;
    private int _rows = 20;
    private Color _neutral = new(0.86f, 0.86f, 0.84f);

    private readonly Dictionary<Color, int> _colorGroups = new();
    private InstancedBatch? _batch;

    /// <summary>Number of cubes.</summary>
    public int population;

    public Dictionary<Color, int> ColorGroups => _colorGroups;

    protected internal override void Awake()
    {
        _batch = SceneObject.AddComponent<InstancedBatch>();
        _batch.Mesh = MeshFactory.Cube();
        population = _columns * _rows;
        _batch.EnsureCapacity(population);
        _batch.Count = population;
        for (int y = 0; y < _rows; y++)
        {
            for (int x = 0; x < _columns; x++)
            {
                int variant = (x * 7 + y * 13) % 3;
                _batch.Records[y * _columns + x] = new InstanceRecord
                {
                    Position = new Vector3(x, 0f, y),
                    Color = new Vector3(_neutral.R, _neutral.G, _neutral.B),
                    Grade = variant switch { 0 => 1f, 1 => 0.95f, _ => 1.04f },
                    Height = variant == 2 ? 0.06f : 0f,
                };
            }
        }
    }
}
