using HueSiege.Platform.Injection;

namespace HueSiege.Shop;

/// <summary>The upgrade shop. Its slots come later; start-up already asks it to place them.</summary>
public sealed class ShopAdapter
{
    public ShopAdapter(CompositionRoot root, ShopConfigurationSO configuration)
    {
        Configuration = configuration;
    }

    public ShopConfigurationSO Configuration { get; }

    public int ReceiveCount { get; private set; }

    /// <summary>Places the shop slots in the main menu.</summary>
    public void Receive() => ReceiveCount++;
}
