using HueSiege.Platform.Scenes;
using HueSiege.Player;

namespace HueSiege.Shop;

/// <summary>One upgrade slot of the shop: which ability it raises, by how much, and for what.</summary>
public sealed class ShopSlotConfig
{
    private ObjectTemplate _slotViewTemplate = null!;
    private AbilityEnum _abilityEnum;
    private int _abilityLevel = 1;
    private CurrencyEnum _currencyEnum = CurrencyEnum.Soft;
    private int cost;
    private bool _ads;

    private ShopSlotConfig()
    {
    }

    public ShopSlotConfig(ObjectTemplate slotViewTemplate, AbilityEnum abilityEnum, int abilityLevel, CurrencyEnum currencyEnum, int cost, bool ads = false)
    {
        _slotViewTemplate = slotViewTemplate;
        _abilityEnum = abilityEnum;
        _abilityLevel = abilityLevel;
        _currencyEnum = currencyEnum;
        this.cost = cost;
        _ads = ads;
    }

    /// <summary>The slot's UI, made once; its root carries a <see cref="ShopSlotView"/>.</summary>
    public ObjectTemplate SlotViewTemplate => _slotViewTemplate;

    public AbilityEnum AbilityEnum => _abilityEnum;

    /// <summary>Levels one purchase adds.</summary>
    public int AbilityLevel => _abilityLevel;

    /// <summary>What the price is paid in.</summary>
    public CurrencyEnum CurrencyEnum => _currencyEnum;

    /// <summary>Base price; the price at ability level n is this times n + 1.</summary>
    public int Cost => cost;

    /// <summary>Shows the advertisement button instead of the purchase button.</summary>
    public bool Ads => _ads;
}
