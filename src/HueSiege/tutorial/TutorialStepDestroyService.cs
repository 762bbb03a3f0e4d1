using HueSiege.Core;
using HueSiege.Platform.Injection;
using HueSiege.Pointers;
using HueSiege.Units;

namespace HueSiege.Tutorial;

/// <summary>
/// Shows a text box until the named unit is captured, whoever captures it, then goes on. Should
/// the level close first (a restart, a loss), the step gives its text box back and ends quietly:
/// the tutorial level starts again from its first step the next time it launches.
/// </summary>
[BindTo(typeof(TutorialStepDestroyConfig))]
public sealed class TutorialStepDestroyService : TutorialStepService<TutorialStepDestroyConfig>
{
    [Inject]
    private TowersAdapter _towersAdapter = null!;

    [Inject]
    private TutorialAdapter _tutorialAdapter = null!;

    [Inject]
    private UIElementsManager _uiElementsManager = null!;

    private readonly UnitModel _destroyTower;
    private readonly UIElementsContainer? _toasterContainer;
    private UIElement? _toasterElement;

    public TutorialStepDestroyService(CompositionRoot container, TutorialStepDestroyConfig config)
        : base(container, config)
    {
        _destroyTower = TutorialUnits.Find(_towersAdapter.TowerModels, _config.UnitToDestroy, "unit to destroy");
        _toasterContainer = _uiElementsManager.GetContainer(PointerEnum.Toaster);
        _toasterElement = _toasterContainer?.GetElement<UIElement>()?.SetTexts(_config.Text);
        _destroyTower.DestroyAction += OnTowerDestroyed;
        _destroyTower.ReleaseAction += OnReleased;
    }

    public void OnTowerDestroyed()
    {
        Detach();
        _tutorialAdapter.OnNext();
    }

    private void OnReleased() => Detach();

    private void Detach()
    {
        _toasterContainer?.ReleaseElement(_toasterElement);
        _toasterElement = null;
        _destroyTower.DestroyAction -= OnTowerDestroyed;
        _destroyTower.ReleaseAction -= OnReleased;
    }
}
