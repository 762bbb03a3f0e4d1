/*
 * Works entirely inside its constructor: looks up the models by container, raises launch on each,
 * then calls OnNext last.
 */
using HueSiege.Core;
using HueSiege.Platform.Injection;
using HueSiege.Units;

namespace HueSiege.Tutorial;

/// <summary>Brings the units named by its config into play and goes straight on.</summary>
[BindTo(typeof(TutorialStepLaunchConfig))]
public sealed class TutorialStepLaunchService : TutorialStepService<TutorialStepLaunchConfig>
{
    [Inject]
    private TowersAdapter _towersAdapter = null!;

    [Inject]
    private TutorialAdapter _tutorialAdapter = null!;

    private readonly UnitModel[] _launchModels;

    public TutorialStepLaunchService(CompositionRoot container, TutorialStepLaunchConfig config)
        : base(container, config)
    {
        // Containers that match no model are skipped without an error, so an empty result still
        // moves on; launches follow the order of TowerModels, not the config's.
        _launchModels = TutorialUnits.FindAll(_towersAdapter.TowerModels, _config.UnitToLaunch);
        for (int i = 0; i < _launchModels.Length; i++)
        {
            _launchModels[i].RaiseLaunch();
        }

        _tutorialAdapter.OnNext();
    }
}
