namespace HueSiege.Shop;

/// <summary>Shop settings asset; its slots come with the shop.</summary>
public sealed class ShopConfigurationSO
{
}
