using HueSiege.Cubes;
using HueSiege.Map;
using HueSiege.Platform.Scenes;
using HueSiege.Tutorial;
using HueSiege.Units;

namespace HueSiege.Levels;

/// <summary>
/// What a level scene consists of and how it is presented: the one way to the level's units, cube
/// field, tile map, conquest map, camera targets and tutorial settings. Read-only while playing.
/// </summary>
public sealed class LevelContainer : Component
{
    private bool _requireStartMenu = true;
    private bool _requireCameraZoom = true;
    private bool _requireTimer = true;
    private bool _tutorial;
    private CubesInstancer? _cubesInstancer;
    private MapManager? _mapRenderer;
    private TilemapContiner? _tilemapContainer;
    private SceneObject? _zoomInCameraTarget;
    private SceneObject? _zoomOutCameraTarget;
    private UnitContainer[] _towerContainers = Array.Empty<UnitContainer>();
    private int _tutorialIndex;
    private TutorialStepConfig[] _tutorialStepConfigs = Array.Empty<TutorialStepConfig>();

    public bool RequireStartMenu => _requireStartMenu;

    public bool RequireCameraZoom => _requireCameraZoom;

    public bool RequireTimer => _requireTimer;

    public bool Tutorial => _tutorial;

    public CubesInstancer? CubesInstancer => _cubesInstancer;

    public MapManager? MapRenderer => _mapRenderer;

    public TilemapContiner? TilemapContiner => _tilemapContainer;

    public SceneObject? ZoomInCameraTarget => _zoomInCameraTarget;

    public SceneObject? ZoomOutCameraTarget => _zoomOutCameraTarget;

    public UnitContainer[] TowerContainers => _towerContainers;

    public int TutorialIndex => _tutorialIndex;

    public TutorialStepConfig[] TutorialStepConfigs => _tutorialStepConfigs;

    /// <summary>Authoring aid: the active direct children that carry unit settings, in child order.</summary>
    public void FindUnitContainers()
    {
        var found = new List<UnitContainer>();
        IReadOnlyList<SceneObject> children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && children[i].GetComponent<UnitContainer>() is { } unit)
            {
                found.Add(unit);
            }
        }

        _towerContainers = found.ToArray();
    }

    /// <summary>Authoring aid: the first tile-map loader among the loaded scenes.</summary>
    public void FindTilemapContainer() => _tilemapContainer = Engine.Scenes.FindComponent<TilemapContiner>(includeInactive: true);

    /// <summary>Authoring aid: the first conquest map among the loaded scenes.</summary>
    public void FindMap() => _mapRenderer = Engine.Scenes.FindComponent<MapManager>(includeInactive: true);
}
