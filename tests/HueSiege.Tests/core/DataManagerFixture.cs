using HueSiege.Core;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Services;

namespace HueSiege.Tests.Core;

/// <summary>A data manager over the given store and log, wired the way the game wires it.</summary>
internal static class DataManagerFixture
{
    public static DataManager Over(IPreferences preferences, Log log)
    {
        var root = new CompositionRoot();
        root.AddInstance(preferences);
        root.AddInstance(log);
        root.Add<DataManager>();
        root.Start();
        return root.Resolve<DataManager>();
    }
}
