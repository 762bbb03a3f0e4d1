/*
 * Holds the towers configuration between Configure and InstallBindings, where it becomes the
 * argument registered for TowersAdapter.
 */
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Units;

namespace HueSiege.Core;

/// <summary>Registers the towers adapter.</summary>
public sealed class TowersInstaller : Component, IInstaller
{
    /// <summary>
    /// Null until Configure runs, despite its type; InstallBindings passes it on unchecked.
    /// </summary>
    private TowersConfigurationSO _towersConfigurationSo = null!;

    public TowersInstaller Configure(TowersConfigurationSO towersConfigurationSo)
    {
        _towersConfigurationSo = towersConfigurationSo;
        return this;
    }

    public void InstallBindings(CompositionRoot root) =>
        root.Add<TowersAdapter>(Creation.OnFirstRequest, _towersConfigurationSo);
}
