namespace HueSiege.Tests.Desktop;

/// <summary>raylib keeps one window per process: window tests run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string NAME = "Window";
}
