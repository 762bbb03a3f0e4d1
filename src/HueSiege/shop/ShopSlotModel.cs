namespace HueSiege.Shop;

/// <summary>One slot of the shop as the rest of the game sees it; it carries nothing yet.</summary>
public sealed class ShopSlotModel
{
}
