/*
 * Connects the player's settings and scene container to the services that use them; Configure must
 * run before InstallBindings.
 */
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Player;

namespace HueSiege.Core;

/// <summary>Registers the player's input handler and wallet.</summary>
public sealed class PlayerInstaller : Component, IInstaller
{
    private PlayerConfigurationSO _playerConfigurationSo = null!;
    private PlayerContainer _playerContainer = null!;

    public PlayerInstaller Configure(PlayerConfigurationSO playerConfigurationSo, PlayerContainer playerContainer)
    {
        _playerConfigurationSo = playerConfigurationSo;
        _playerContainer = playerContainer;
        return this;
    }

    public void InstallBindings(CompositionRoot root)
    {
        root.Add<PlayerManager>(Creation.AtStartUp).As<IInitializable>();
        // GameManager has this adapter injected, so filling that field is already a request that
        // creates it.
        root.Add<PlayerAdapter>(Creation.OnFirstRequest, _playerConfigurationSo, _playerContainer);
    }
}
