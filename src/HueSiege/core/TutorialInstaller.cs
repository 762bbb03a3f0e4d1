/*
 * Takes the tutorial configuration in Configure and registers TutorialAdapter with it in
 * InstallBindings, so the calls must come in that order.
 */
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Tutorial;

namespace HueSiege.Core;

/// <summary>Registers the tutorial adapter.</summary>
public sealed class TutorialInstaller : Component, IInstaller
{
    private TutorialConfigurationSO _tutorialConfigurationSo = null!;

    /// <summary>
    /// Returns this same installer for chaining; calling again before InstallBindings replaces the
    /// configuration.
    /// </summary>
    public TutorialInstaller Configure(TutorialConfigurationSO tutorialConfigurationSo)
    {
        _tutorialConfigurationSo = tutorialConfigurationSo;
        return this;
    }

    public void InstallBindings(CompositionRoot root) =>
        root.Add<TutorialAdapter>(Creation.OnFirstRequest, _tutorialConfigurationSo);
}
