namespace HueSiege.Shop;

/// <summary>Shop settings: the upgrade slots in the order the main menu lists them.</summary>
public sealed class ShopConfigurationSO
{
    private ShopSlotConfig[] _shopSlotConfigs = Array.Empty<ShopSlotConfig>();

    public ShopConfigurationSO()
    {
    }

    public ShopConfigurationSO(params ShopSlotConfig[] shopSlotConfigs)
    {
        _shopSlotConfigs = shopSlotConfigs;
    }

    public IReadOnlyList<ShopSlotConfig> ShopSlotConfigs => _shopSlotConfigs;
}
