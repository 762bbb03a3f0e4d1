/*
 * Carries a shop configuration from Configure to InstallBindings, which passes it to the root
 * along with the ShopAdapter registration.
 */
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Shop;

namespace HueSiege.Core;

/// <summary>Registers the upgrade shop.</summary>
public sealed class ShopInstaller : Component, IInstaller
{
    private ShopConfigurationSO _shopConfigurationSo = null!;

    public ShopInstaller Configure(ShopConfigurationSO shopConfigurationSo)
    {
        _shopConfigurationSo = shopConfigurationSo;
        return this;
    }

    /// <summary>
    /// The field is read here, so Configure has to run first.
    /// </summary>
    public void InstallBindings(CompositionRoot root) =>
        root.Add<ShopAdapter>(Creation.OnFirstRequest, _shopConfigurationSo);
}
