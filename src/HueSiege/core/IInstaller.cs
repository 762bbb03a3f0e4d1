using HueSiege.Platform.Injection;

namespace HueSiege.Core;

/// <summary>A main-scene component that registers a fixed group of services with the composition root.</summary>
public interface IInstaller
{
    void InstallBindings(CompositionRoot root);
}
