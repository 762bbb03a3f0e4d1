/*
 * Registers the services that the rest of the game shares, such as the pool, windows, camera, data
 * and sounds. Configure must run before InstallBindings, which passes the stored references on as
 * constructor arguments, ready instances or host objects. Services marked for start-up are created
 * when the root starts, the others when something first asks for them.
 */
using HueSiege.Analytics;
using HueSiege.Effects;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Player;
using HueSiege.Pointers;
using HueSiege.Popups;
using HueSiege.Windows;

namespace HueSiege.Core;

/// <summary>Registers the global services of the main scene.</summary>
public sealed class GameInstaller : Component, IInstaller
{
    /// <summary>
    /// These fields stay null, despite their declared types, until Configure fills them.
    /// </summary>
    private CameraContainer _cameraContainer = null!;
    private InputManager _inputManager = null!;
    private SceneObject _analyticsContainer = null!;
    private VFXManager _vfxManager = null!;
    private WindowsConfiguration _windowsConfiguration = null!;
    private UIElementsManager _uiElementsManager = null!;
    private PopUpManager _popUpManager = null!;
    private SceneObject _instanceContainer = null!;
    private MonoPoolContainer _monoPoolContainer = null!;
    private SceneObject _gameContainer = null!;

    public GameInstaller Configure(
        CameraContainer cameraContainer,
        InputManager inputManager,
        SceneObject analyticsContainer,
        VFXManager vfxManager,
        WindowsConfiguration windowsConfiguration,
        UIElementsManager uiElementsManager,
        PopUpManager popUpManager,
        SceneObject instanceContainer,
        MonoPoolContainer monoPoolContainer,
        SceneObject gameContainer)
    {
        _cameraContainer = cameraContainer;
        _inputManager = inputManager;
        _analyticsContainer = analyticsContainer;
        _vfxManager = vfxManager;
        _windowsConfiguration = windowsConfiguration;
        _uiElementsManager = uiElementsManager;
        _popUpManager = popUpManager;
        _instanceContainer = instanceContainer;
        _monoPoolContainer = monoPoolContainer;
        _gameContainer = gameContainer;
        return this;
    }

    public void InstallBindings(CompositionRoot root)
    {
        // Also offered as IDisposable: the pool subscribes to a static despawn event in its
        // constructor, and only its Dispose removes that subscription. The settings container
        // comes first, then the parent for pooled objects.
        root.Add<MonoPool>(Creation.AtStartUp, _monoPoolContainer, _instanceContainer).As<IDisposable>();
        root.AddComponent<GameManager>(_gameContainer, Creation.AtStartUp);
        root.Add<WindowsManager>(Creation.OnFirstRequest, _windowsConfiguration);
        // These four were built with the scene, so they are registered as they are.
        root.AddInstance(_uiElementsManager);
        root.AddInstance(_popUpManager);
        root.AddInstance(_inputManager);
        root.AddInstance(_vfxManager);
        root.Add<DataManager>(Creation.OnFirstRequest);
        root.Add<CameraManager>(Creation.OnFirstRequest, _cameraContainer);
        root.Add<GameSounds>(Creation.AtStartUp);
        root.AddComponent<AnalyticsManager>(_analyticsContainer, Creation.OnFirstRequest);
        // Attached to the pop-up manager's own object, as CurrencyFlight is to the pointer
        // manager's, so neither needs a scene object of its own.
        root.AddComponent<PrivacyNotice>(_popUpManager.SceneObject, Creation.AtStartUp);
        root.AddComponent<CurrencyFlight>(_uiElementsManager.SceneObject, Creation.AtStartUp);
        // Inactive children are searched too, so a hidden border pointer still counts. Without
        // one, OffScreenEnemyPointer is not registered at all.
        if (_uiElementsManager.SceneObject.GetComponentInChildren<ScreenBorderPointer>(includeInactive: true) is { } edgePointer)
        {
            root.AddComponent<OffScreenEnemyPointer>(edgePointer.SceneObject, Creation.AtStartUp);
        }
    }
}
