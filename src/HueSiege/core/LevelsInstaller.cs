/*
 * Passes the level container and level settings to the services that run the levels. Configure has
 * to come before InstallBindings, which uses both references.
 */
using HueSiege.Levels;
using HueSiege.Map;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;

namespace HueSiege.Core;

/// <summary>Registers the level sequence, the manager of the level clock and what the map's openings keep between them.</summary>
public sealed class LevelsInstaller : Component, IInstaller
{
    private LevelsContainer _levelsContainer = null!;
    private LevelsConfigurationSO _levelsConfigurationSO = null!;

    public LevelsInstaller Configure(LevelsContainer levelsContainer, LevelsConfigurationSO levelsConfigurationSO)
    {
        _levelsContainer = levelsContainer;
        _levelsConfigurationSO = levelsConfigurationSO;
        return this;
    }

    public void InstallBindings(CompositionRoot root)
    {
        // Registered under both interfaces as well, so it can be reached as a service to
        // initialize and to dispose.
        root.Add<LevelsManager>(Creation.AtStartUp).As<IInitializable>().As<IDisposable>();
        root.Add<LevelsAdapter>(Creation.OnFirstRequest, _levelsConfigurationSO, _levelsContainer);
        // Lives on the object that carries the levels container.
        root.AddComponent<GamePause>(_levelsContainer.SceneObject, Creation.AtStartUp);
        root.Add<MapArtCache>(Creation.OnFirstRequest);
    }
}
