/*
 * Checks the shop from the price of a slot to a purchase, a refusal and the advertisement variant.
 * ShopRig wires the real adapters, windows and pop-ups to a headless engine with a chosen wallet
 * and abilities, creates the slots and opens the main menu that shows them. Tests then press the
 * slots' buttons and read the result from the player's data and the slot views. The last test
 * starts the whole game instead, to check the slots it ships with.
 */
using System.Numerics;
using HueSiege.Analytics;
using HueSiege.Core;
using HueSiege.Levels;
using HueSiege.Platform;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Input;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;
using HueSiege.Platform.UI;
using HueSiege.Player;
using HueSiege.Popups;
using HueSiege.Shop;
using HueSiege.Tests.Core;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Tests.Shop;

public sealed class ShopTests
{
    /// <summary>
    /// One template is registered for the whole class and shared by its slot configurations.
    /// </summary>
    private static readonly ObjectTemplate SlotTemplate = Template();

    private static ObjectTemplate Template()
    {
        var library = new TemplateLibrary();
        ShopTemplates.Register(library);
        return library.Get(ShopTemplates.SHOP_SLOT);
    }

    /// <summary>
    /// The levels argument is how many levels a single purchase adds; it does not enter the price.
    /// </summary>
    private static ShopSlotConfig Slot(AbilityEnum ability, int cost = 50, int levels = 1, bool ads = false) =>
        new(SlotTemplate, ability, levels, CurrencyEnum.Soft, cost, ads);

    /// <summary>
    /// A level of -1 means the player has no entry for the ability, which is priced like level 0.
    /// Otherwise the price is the cost times level plus one: at cost 30 and level 4, 30 x 5 = 150.
    /// </summary>
    [Theory]
    [InlineData(50, -1, 50)]
    [InlineData(50, 0, 50)]
    [InlineData(50, 1, 100)]
    [InlineData(50, 2, 150)]
    [InlineData(30, 4, 150)]
    public void ThePriceIsTheCostTimesOneMoreThanTheLevelReached(int cost, int level, int price)
    {
        var abilities = new Dictionary<AbilityEnum, int>();
        if (level >= 0)
        {
            abilities[AbilityEnum.Speed] = level;
        }

        using var shop = new ShopRig([Slot(AbilityEnum.Speed, cost)], new() { [CurrencyEnum.Soft] = 0 }, abilities);
        ShopSlotView view = shop.Slots[0].View;

        Assert.Equal(price, shop.Slots[0].Price);
        Assert.Equal($"<sprite name=soft>{price}", view.CostText);
        Assert.Equal("<sprite name=speed>", view.IconText);
        Assert.Equal("Speed", view.MainText);
    }

    /// <summary>
    /// A held amount of -1 leaves the currency out of the wallet, and then a refresh must not touch
    /// the button. With an entry, the button is on when the amount covers the price of 50, so 49
    /// turns it off while 50 and 51 turn it on.
    /// </summary>
    [Theory]
    [InlineData(-1, true, true)]
    [InlineData(-1, false, false)]
    [InlineData(49, true, false)]
    [InlineData(50, false, true)]
    [InlineData(51, false, true)]
    public void ThePurchaseButtonFollowsTheWalletAndACurrencyNeverHeldLeavesItAsItWas(int held, bool before, bool after)
    {
        var wallet = new Dictionary<CurrencyEnum, int>();
        if (held >= 0)
        {
            wallet[CurrencyEnum.Soft] = held;
        }

        using var shop = new ShopRig([Slot(AbilityEnum.Accuracy)], wallet);
        Button button = shop.Slots[0].View.PurchaseButton!;
        // Overrides the state set when the menu opened. The rows with a held amount start from the
        // opposite of the expected value, so the refresh has to change it.
        button.Interactable = before;

        shop.Menu.Refresh();

        Assert.Equal(after, button.Interactable);
    }

    [Fact]
    public void APurchaseSpendsThePriceRaisesTheAbilityAndRefreshesEverySlot()
    {
        // Two slots sell the same ability, so buying through the first must also raise the price
        // shown by the second, while Charge keeps its own.
        using var shop = new ShopRig(
            [Slot(AbilityEnum.Speed, levels: 2), Slot(AbilityEnum.Speed), Slot(AbilityEnum.Charge)],
            new() { [CurrencyEnum.Soft] = 50 });
        Button buy = shop.Slots[0].View.PurchaseButton!;
        Assert.Equal(ShopTemplates.PURCHASE_BUTTON, buy.SceneObject.Name);
        Assert.True(buy.Interactable);

        Assert.True(buy.Click());

        // Exactly the price leaves nothing; two levels from 0 put the next price at three times the cost.
        Assert.Equal(0, shop.Player.PlayerData.Currencies[CurrencyEnum.Soft]);
        Assert.Equal(2, shop.Player.PlayerData.Abilities[AbilityEnum.Speed]);
        Assert.Equal(["<sprite name=soft>150", "<sprite name=soft>150", "<sprite name=soft>50"], shop.Slots.Select(s => s.View.CostText));
        // The wallet is empty after the purchase, so even the unchanged Charge slot at 50 can no
        // longer be bought.
        Assert.All(shop.Slots, s => Assert.False(s.View.PurchaseButton!.Interactable));
        Assert.Equal("Speed", shop.Slots[0].AnalyticsManager.UpgradeParams[AMKeysEnum.UPGRADE_STAT]);

        // A press that arrives anyway cannot pay and changes nothing.
        shop.Slots[1].OnPurchaseClicked();
        Assert.Equal(0, shop.Player.PlayerData.Currencies[CurrencyEnum.Soft]);
        Assert.Equal(2, shop.Player.PlayerData.Abilities[AbilityEnum.Speed]);
        Assert.Equal(3, shop.Adapter.ShopSlotModels.Count);
    }

    [Fact]
    public void ATapOnAnUpgradeTheWalletCannotCoverSaysHowManyCoinsItNeeds()
    {
        using var shop = new ShopRig([Slot(AbilityEnum.Charge, cost: 60)], new() { [CurrencyEnum.Soft] = 30 });
        var pointer = new ScriptedInputSource();
        // The tap goes through scripted pointer input because the button is not interactable, and
        // the shop still has to react to a press on it.
        shop.Engine.InputSource = pointer;
        Button buy = shop.Slots[0].View.PurchaseButton!;
        Assert.False(buy.Interactable);

        Vector2 at = buy.GetComponent<UiRect>()!.ScreenCenter;
        // Press and release need a frame each, so that the engine sees the pointer go down and
        // then up at the same place.
        pointer.SetPointer(at, true);
        shop.Engine.RunFrame();
        pointer.SetPointer(at, false);
        shop.Engine.RunFrame();

        PopUp popUp = shop.PopUps.GetPopUp(PopUpEnum.NoCurrency)!;
        Assert.True(popUp.IsOpen);
        // The message holds the full price of 60 and the 30 held, not the 30 that are missing.
        Assert.Equal("Charge needs <sprite name=soft>60\nYou have <sprite name=soft>30: win a level to earn more.",
            popUp.SceneObject.Find("Panel/Main Info")!.GetComponent<Label>()!.Text);
        Assert.Equal(30, shop.Player.PlayerData.Currencies[CurrencyEnum.Soft]);
        Assert.False(shop.Player.PlayerData.Abilities.ContainsKey(AbilityEnum.Charge));
    }

    [Fact]
    public void AnAdvertisementSlotShowsOnlyItsAdvertisementButtonWhichChangesNothing()
    {
        using var shop = new ShopRig([Slot(AbilityEnum.Charge, ads: true)], new() { [CurrencyEnum.Soft] = 500 });
        ShopSlotView view = shop.Slots[0].View;

        Assert.False(view.PurchaseButton!.SceneObject.ActiveInHierarchy);
        Assert.True(view.AdsButton!.SceneObject.ActiveInHierarchy);
        // The click is accepted but grants nothing: the wallet stays at 500 and Charge gets no
        // entry.
        Assert.True(view.AdsButton.Click());

        Assert.Equal(500, shop.Player.PlayerData.Currencies[CurrencyEnum.Soft]);
        Assert.False(shop.Player.PlayerData.Abilities.ContainsKey(AbilityEnum.Charge));
    }

    [Fact]
    public void TheGameStartsWithASlotForEachAbilityThatOneWonLevelCanPayFor()
    {
        using var rig = new GameRig();
        // The slots are not there as soon as the rig exists, so the game runs until the first ones
        // appear.
        rig.RunUntil(() => rig.Game.Root.Resolve<ShopAdapter>().ShopSlotServices.Count > 0, what: "the shop slots");

        IReadOnlyList<ShopSlotService> slots = rig.Game.Root.Resolve<ShopAdapter>().ShopSlotServices;
        Assert.Equal([AbilityEnum.Speed, AbilityEnum.Accuracy, AbilityEnum.Charge], slots.Select(s => s.Config.AbilityEnum));
        int reward = rig.Levels.ConfigurationSO.LevelsReward;
        Assert.All(slots, s => Assert.Equal(CurrencyEnum.Soft, s.Config.CurrencyEnum));
        // With no level reached, the price equals the cost, so a cost no higher than one level's
        // reward means a first win can pay for any one of the slots.
        Assert.All(slots, s => Assert.InRange(s.Config.Cost, 1, reward));
        MainMenuWindow menu = rig.Game.WindowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!;
        Assert.All(slots, s => Assert.Same(menu._content, s.View.SceneObject.Parent));
    }

    /// <summary>The shop with the services its slots use, over the main menu the factory builds.</summary>
    private sealed class ShopRig : IDisposable
    {
        /// <summary>
        /// The order matters: services are registered first, the root is started, and only then are
        /// the player and shop resolved. The engine comes from a property initializer, which runs
        /// before this body, so its scene is ready for the windows and pop-ups. Passing no
        /// abilities gives a player who has none yet.
        /// </summary>
        public ShopRig(ShopSlotConfig[] slots, Dictionary<CurrencyEnum, int> wallet, Dictionary<AbilityEnum, int>? abilities = null)
        {
            GameWindows windows = GameWindowsFactory.Build(Engine.MainScene);
            Menu = windows.MainMenu;
            var root = new CompositionRoot();
            // Preferences are held in memory, so each rig starts from its own wallet and abilities
            // and no purchase carries over to another test.
            root.AddInstance<IPreferences>(new MemoryPreferences());
            root.AddInstance(new Log(TextWriter.Null, TextWriter.Null));
            root.Add<DataManager>();
            root.Add<LevelsAdapter>(Creation.OnFirstRequest, new LevelsConfigurationSO(), new SceneObject("Levels").AddComponent<LevelsContainer>());
            // Every window the factory builds gets its services when the registry is made.
            root.Add<TowersAdapter>(Creation.OnFirstRequest, new TowersConfigurationSO([]));
            root.AddInstance(new Haptics(new NullAudio(), Engine.Clock));
            root.Add<WindowsManager>(Creation.OnFirstRequest, windows.Configuration);
            root.AddComponent<AnalyticsManager>(Engine.MainScene.CreateObject("Analytics"));
            PopUps = PopUpsFactory.Build(Engine.MainScene);
            root.AddInstance(PopUps);
            root.Add<PlayerAdapter>(Creation.OnFirstRequest, new PlayerConfigurationSO("Blue", wallet, abilities ?? new(), new()),
                new SceneObject("Player").AddComponent<PlayerContainer>());
            root.Add<ShopAdapter>(Creation.OnFirstRequest, new ShopConfigurationSO(slots));
            root.Start();
            Player = root.Resolve<PlayerAdapter>();
            Adapter = root.Resolve<ShopAdapter>();
            // Called by hand before the menu opens, so the slots are in place when the window is
            // first shown.
            Adapter.Receive();
            root.Resolve<WindowsManager>().GetWindow<MainMenuWindow, MainMenuWindowArguments>()!.Open(new MainMenuWindowArguments());
            Engine.RunFrame();
        }

        public Engine Engine { get; } = new(new ManualTimeSource(), new HeadlessRenderBackend(1080, 1920));

        public MainMenuWindow Menu { get; }

        public PopUpManager PopUps { get; }

        public PlayerAdapter Player { get; }

        public ShopAdapter Adapter { get; }

        /// <summary>
        /// Reads the adapter's list on each access, so tests see its current slots, not a copy
        /// taken at construction.
        /// </summary>
        public IReadOnlyList<ShopSlotService> Slots => Adapter.ShopSlotServices;

        public void Dispose() => Engine.Dispose();
    }
}
