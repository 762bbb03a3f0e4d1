using HueSiege.Platform.Injection;

namespace HueSiege.Shop;

/// <summary>The upgrade shop: makes one slot per configured upgrade in the main menu, once, at start-up.</summary>
public sealed class ShopAdapter
{
    private readonly CompositionRoot _container;
    private readonly ShopConfigurationSO _shopConfigurationSO;
    private readonly List<ShopSlotModel> _shopSlotModels = new();
    private readonly List<ShopSlotService> _shopSlotServices = new();

    public ShopAdapter(CompositionRoot root, ShopConfigurationSO configuration)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(configuration);
        _container = root;
        _shopConfigurationSO = configuration;
    }

    public ShopConfigurationSO Configuration => _shopConfigurationSO;

    /// <summary>One model per slot, in the order the slots were made.</summary>
    public IReadOnlyList<ShopSlotModel> ShopSlotModels => _shopSlotModels;

    /// <summary>The slots, in menu order.</summary>
    public IReadOnlyList<ShopSlotService> ShopSlotServices => _shopSlotServices;

    /// <summary>An upgrade was bought: the slot that sold it and the price paid.</summary>
    public Action<ShopSlotService, int>? PurchaseAction;

    /// <summary>Makes the slots, in the settings' order, and places them in the main menu.</summary>
    public void Receive()
    {
        IReadOnlyList<ShopSlotConfig> configs = _shopConfigurationSO.ShopSlotConfigs;
        for (int i = 0; i < configs.Count; i++)
        {
            _shopSlotServices.Add(_container.Instantiate<ShopSlotService>(configs[i]));
        }
    }

    internal void AddModel(ShopSlotModel model) => _shopSlotModels.Add(model);
}
