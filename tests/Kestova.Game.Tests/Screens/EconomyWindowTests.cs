/*
 * Checks the money side of the game's windows: which packs are offered when money is short, how
 * the price before a discount is written, and how paying, refuelling, the store and the
 * starter-pack offers behave on screen. Plain calculations are called directly as static methods.
 * Window tests create a TestGame, fill its inventory, build their windows through a UiTestKit, let
 * UisManager initialise, and then step frames until a window reaches the expected state.
 * UisManager is static, so windows can be shown only after the current test's kit has been built
 * and initialised.
 */
using System.Globalization;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;
using Kestova.Game.Services;
using Kestova.Game.Tests.UI;
using Kestova.Game.UI;

namespace Kestova.Game.Tests.Screens;

public class EconomyWindowTests
{
    /// <summary>
    /// The indexes in the expected strings point into these two lists, which go straight to
    /// ChooseOffers. For example "cur1:3" is the 200000 pack, the smallest that covers a shortfall
    /// of 120000, while "cur1:5" is the largest and comes first when 5000000 is missing and no pack
    /// is enough.
    /// </summary>
    private static readonly int[] Cash = [40000, 60000, 100000, 200000, 400000, 1000000];
    private static readonly int[] Gold = [500, 750, 1250, 2500, 5000, 12500];

    /// <summary>(cash price, gold price, owned cash, owned gold, buy-with-gold given) → the offers, in order.</summary>
    [Theory]
    [InlineData(120000, 60, 0, 80, true, "gold cur2:0 cur1:3")]
    [InlineData(120000, 60, 0, 80, false, "cur2:0 cur2:1 cur1:3")]
    [InlineData(5000000, 0, 0, 0, false, "cur1:5 cur1:4 cur1:3")]
    [InlineData(0, 1000, 0, 100, false, "cur2:2 cur2:3 cur2:4")]
    [InlineData(0, 1000, 0, 100, true, "cur2:2 cur2:3 cur2:4")]
    [InlineData(50000, 20000, 0, 0, true, "cur2:5 cur1:1 cur1:2")]
    [InlineData(45000, 0, 10000, 0, false, "cur1:0 cur1:1 cur1:2")]
    public void TheShortOfMoneyOffersCoverTheShortfall(int cur1, int cur2, long ownedCash, long ownedGold, bool withGold, string expected)
    {
        // The comparison comes before the subtraction because a negative difference cast to ulong
        // would wrap to a huge shortfall. A price of 45000 with 10000 owned gives 35000, while 60
        // gold with 80 owned gives 0.
        ulong missing1 = cur1 > ownedCash ? (ulong)(cur1 - ownedCash) : 0;
        ulong missing2 = cur2 > ownedGold ? (ulong)(cur2 - ownedGold) : 0;
        var offers = ShortOnMoneyWindow.ChooseOffers(cur1, cur2, missing1, missing2, (ulong)ownedGold, withGold, Cash, Gold);
        // Joining the offers into one string makes their order part of the check. The gold offer
        // is written without its index, so that index is not compared.
        Assert.Equal(expected, string.Join(' ', offers.Select(o => o.Kind == "gold" ? "gold" : o.Kind + ":" + o.Index)));
    }

    /// <summary>
    /// In the 60 percent row the old price is the price divided by the share that is left: 1.99 /
    /// 0.4 = 4.975, written as 4.98. At 100 percent that share is zero, and null is expected
    /// instead of a price.
    /// </summary>
    [Theory]
    [InlineData("€ 1,99", "1.99", 50, "de-DE", "€ 3,98")]
    [InlineData("$1.99", "1.99", 60, "en-US", "$4.98")]
    [InlineData("5 zł", "5", 50, "pl-PL", "5 zł")]
    // The store writes its price its own way, whatever the game's language: the old price follows the store.
    [InlineData("$1.99", "1.99", 50, "de-DE", "$3.98")]
    [InlineData("1,99 €", "1.99", 50, "en-US", "3,98 €")]
    [InlineData("R$ 24,90", "24.90", 50, "en-US", "R$ 49,80")]
    [InlineData("₩7,500", "7500", 50, "de-DE", "₩15,000")]
    [InlineData("￥800", "800", 50, "en-US", "￥1,600")]
    [InlineData("1 790,00 ₽", "1790", 50, "en-US", "3 580,00 ₽")]
    [InlineData("1.234,50 kr", "1234.5", 50, "en-US", "2.469,00 kr")]
    // Russian and French group thousands with no-break spaces (U+00A0, U+202F): the whole number is the price.
    [InlineData("1\u00A0790,00 ₽", "1790", 50, "ru-RU", "3\u00A0580,00 ₽")]
    [InlineData("1\u202F499,00 €", "1499", 50, "fr-FR", "2\u202F998,00 €")]
    [InlineData("449,00 ₽", "449", 50, "ru-RU", "898,00 ₽")]
    // A number that is not the store's price is written as the game's language writes it.
    [InlineData("$9.99", "1.99", 50, "en-US", "$3.98")]
    [InlineData("$1.99", "1.99", 100, "en-US", null)]
    public void ThePriceBeforeTheDiscountIsWrittenAsTheStoreWritesItsPrice(string cost, string price, int discount, string culture, string? expected)
        => Assert.Equal(expected, StarterPackWindow.GetOriginalCost(cost, decimal.Parse(price, CultureInfo.InvariantCulture), discount, CultureInfo.GetCultureInfo(culture)));

    /// <summary>
    /// The written price alone is not enough: without a numeric price the result is null, even
    /// though "$1.99" contains a readable number.
    /// </summary>
    [Fact]
    public void WithoutAStorePriceThereIsNoPriceBeforeTheDiscount()
        => Assert.Null(StarterPackWindow.GetOriginalCost("$1.99", null, 50, CultureInfo.InvariantCulture));

    /// <summary>No, the back key and yes: only yes runs the purchase, once, after the window has closed.</summary>
    [Theory]
    [InlineData("no", 0)]
    [InlineData("back", 0)]
    [InlineData("yes", 1)]
    public void AConfirmedPurchaseRunsOnceAfterTheWindowHasClosed(string answer, int runs)
    {
        using var game = new TestGame();
        // Owning exactly the asked 5000 keeps the yes button usable, which the "yes" case depends
        // on.
        game.Profile.Inventory.Currency1 = 5000;
        var ui = Ui(game, out var confirm, out _, out _);
        // The callback records the window's state at the moment it runs, so one list tells both
        // how often the purchase ran and whether the window was still Visible then.
        var ran = new List<WidgetStateType>();
        confirm.Prepare(5000, 0, () => ran.Add(confirm.State));
        UisManager.Show(confirm);
        ui.FramesUntil(() => confirm.State == WidgetStateType.Visible);
        Assert.True(confirm._yes!.Interactable);

        switch (answer)
        {
            case "no":
                confirm._no!.OnClick.Invoke();
                break;
            case "back":
                UisManager.OnBack(BackPressType.HardwareButton);
                break;
            default:
                // The second press imitates a double click while the window is closing; it must
                // not buy twice.
                confirm._yes.OnClick.Invoke();
                confirm._yes.OnClick.Invoke();
                break;
        }

        ui.FramesUntil(() => confirm.State == WidgetStateType.Hidden);
        // The extra frames give a late or repeated purchase time to reach the list before it is
        // counted.
        ui.Frames(5);
        Assert.Equal(runs, ran.Count);
        // For "no" and "back" the list is empty and this passes by itself; it has an effect in the
        // "yes" case.
        Assert.All(ran, state => Assert.NotEqual(WidgetStateType.Visible, state));
        // A hidden window must have dropped its price and action, so that an old purchase cannot
        // be confirmed later.
        Assert.Equal(0, confirm.Bind_Currency1);
        Assert.Null(confirm.BuyAction);
    }

    /// <summary>
    /// The values 4999 and 5000 pin the limit: owning exactly the price is enough. The price is in
    /// the second currency, which also selects the message code.
    /// </summary>
    [Theory]
    [InlineData(4999, false)]
    [InlineData(5000, true)]
    public void TheConfirmButtonTakesOnlyAPriceThePlayerCanPay(long owned, bool interactable)
    {
        using var game = new TestGame();
        game.Profile.Inventory.Currency2 = (ulong)owned;
        var ui = Ui(game, out var confirm, out _, out _);
        confirm.Prepare(0, 5000, () => { });
        UisManager.Show(confirm);
        ui.FramesUntil(() => confirm.State == WidgetStateType.Visible);
        Assert.Equal(interactable, confirm._yes!.Interactable);
        Assert.Equal("confpay_message_c2", confirm._messageBinder!._code);
    }

    /// <summary>A pack bought from the window: enough for the asked price closes it; too little chooses the offers again.</summary>
    [Fact]
    public void ABoughtPackThatCoversThePriceClosesTheShortOfMoneyWindow()
    {
        using var game = new TestGame();
        game.Profile.Inventory.Currency1 = 1000;
        var ui = Ui(game, out _, out var shortOnMoney, out _);
        shortOnMoney.Prepare(120000, 0, null);
        UisManager.Show(shortOnMoney);
        ui.FramesUntil(() => shortOnMoney.State == WidgetStateType.Visible);

        // UpdateInventory takes amounts to add, not new totals. The player owns 1000 of 120000, so
        // the first 60000 leaves 59000 missing and the window stays open; the second brings the
        // total to 121000, which covers the price.
        game.Hub.UpdateInventory(0, 60000, 0, 0);
        ui.Frames(5);
        Assert.Equal(WidgetStateType.Visible, shortOnMoney.State);
        Assert.Equal(59000UL, shortOnMoney.MissingCurrency1);

        game.Hub.UpdateInventory(0, 60000, 0, 0);
        ui.FramesUntil(() => shortOnMoney.State == WidgetStateType.Hidden);
        Assert.Equal(0, shortOnMoney.Currency1);
    }

    [Fact]
    public void AFullTankShowsOnlyTheReadyButton()
    {
        using var game = new TestGame();
        // Ten units is a full tank here, so neither refuel button has anything to add.
        game.Profile.Inventory.Fuel = 10;
        var ui = Ui(game, out _, out _, out var refuel);
        UisManager.Show(refuel);
        ui.FramesUntil(() => refuel.State == WidgetStateType.Visible);
        Assert.False(refuel._fillTank!.Interactable);
        Assert.False(refuel._freeGas!.Interactable);
        Assert.True(refuel._ready!.SceneObject.ActiveSelf);
        Assert.False(refuel._wait!.SceneObject.ActiveSelf);

        // The negative amount takes three units away and leaves 7. No frame is stepped before the
        // checks, so the window has to react to the inventory change at once.
        game.Hub.UpdateInventory(0, 0, 0, -3);
        Assert.True(refuel._fillTank.Interactable);
        Assert.True(refuel._wait.SceneObject.ActiveSelf);
        Assert.False(refuel._ready.SceneObject.ActiveSelf);
    }

    /// <summary>Free fuel is the remote amount, at least one unit, never past a full tank.</summary>
    [Theory]
    [InlineData(5, 7, 10)]
    [InlineData(5, 2, 7)]
    [InlineData(0, 2, 3)]
    public void FreeFuelFillsAtMostToAFullTankAndAtLeastOneUnit(int amount, int fuel, int after)
    {
        // No window is built, because GrantFreeFuel is static and works on the running game. With
        // 5 free units, 7 becomes 10 and not 12, and 2 becomes 7; an amount of 0 still turns 2
        // into 3.
        using var game = new TestGame();
        game.Hub.Server.Fuel.FreeRefuelAmount = amount;
        game.Profile.Inventory.Fuel = fuel;
        RefuelWindow.GrantFreeFuel();
        Assert.Equal(after, game.Profile.Inventory.Fuel);
    }

    /// <summary>
    /// Against a cost of 25, owning 24 leads to the short-of-money window, 25 pays and leaves
    /// nothing, and 26 leaves 1.
    /// </summary>
    [Theory]
    [InlineData(25, 24, false)]
    [InlineData(25, 25, true)]
    [InlineData(25, 26, true)]
    public void AFullTankForGoldAsksToConfirmOrOffersGold(int cost, long gold, bool enough)
    {
        using var game = new TestGame();
        game.Hub.Server.Fuel.FuelCur2Cost = cost;
        game.Profile.Inventory.Currency2 = (ulong)gold;
        game.Profile.Inventory.Fuel = 3;
        var ui = Ui(game, out var confirm, out var shortOnMoney, out var refuel);
        // The refuel window does not have to be shown first: the call itself compares the gold
        // with the cost and prepares one of the other two windows.
        refuel.CallFillTank();
        ui.Frames(2);
        if (!enough)
        {
            Assert.Equal(cost, shortOnMoney.Currency2);
            Assert.Equal(0, shortOnMoney.Currency1);
            // The price is already in gold, so there is no second way of paying with gold to
            // offer.
            Assert.Null(shortOnMoney.BuyUsingCurrency2);
            return;
        }

        ui.FramesUntil(() => confirm.State == WidgetStateType.Visible);
        confirm.ConfirmPayment();
        ui.FramesUntil(() => confirm.State == WidgetStateType.Hidden);
        // The purchase runs after the confirm window has closed, so fuel and gold are read a few
        // frames later.
        ui.Frames(2);
        Assert.Equal(10, game.Profile.Inventory.Fuel);
        Assert.Equal((ulong)(gold - cost), game.Profile.Inventory.Currency2);
    }

    [Fact]
    public void TheOfferWindowClosesOnlyByItsCloseButtonAndBackTurnsAStorePageBackFirst()
    {
        using var game = new TestGame();
        StarterPackWindow? offer = null;
        StoreWindow? store = null;
        var ui = new UiTestKit(game, root =>
        {
            offer = UiFactory.Panel(root.Transform, "Offer").AddComponent<StarterPackWindow>();
            store = UiFactory.Panel(root.Transform, "Store").AddComponent<StoreWindow>();
            // Opening the cash page switches the main panel off and going back switches it on
            // again, so the panels are assigned before the store is used.
            store._bodyMain = UiFactory.Panel(store.Transform, "Main");
            store._bodyCurrency1 = UiFactory.Panel(store.Transform, "Cash");
        });
        ui.Manager.StartRoutine(ui.Manager.Initialize());
        ui.FramesUntil(() => UisManager.IsInitialized);

        offer!.PrepareWindow(CfgStarterPack.StarterPackType.Basic);
        UisManager.Show(offer);
        ui.FramesUntil(() => offer.State == WidgetStateType.Visible);
        UisManager.OnBack(BackPressType.HardwareButton);
        // An ignored key leaves no state to wait for, so a fixed number of frames gives an
        // unwanted closing time to show.
        ui.Frames(30);
        Assert.Equal(WidgetStateType.Visible, offer.State);
        UisManager.OnBack(BackPressType.CloseButton);
        ui.FramesUntil(() => offer.State == WidgetStateType.Hidden);

        UisManager.Show(store!);
        ui.FramesUntil(() => store!.State == WidgetStateType.Visible);
        store!.CallOpenCurrency1();
        Assert.False(store._bodyMain!.ActiveSelf);
        // The first back press leaves the cash page and keeps the window open; the next one, made
        // on the base page, closes it.
        UisManager.OnBack(BackPressType.HardwareButton);
        ui.Frames(5);
        Assert.Equal(StoreWindow.StoreState.Base, store.Page);
        Assert.True(store._bodyMain.ActiveSelf);
        Assert.Equal(WidgetStateType.Visible, store.State);
        UisManager.OnBack(BackPressType.HardwareButton);
        ui.FramesUntil(() => store.State == WidgetStateType.Hidden);
    }

    /// <summary>
    /// The Basic offer needs a player who owns some car, while a tested-car offer disappears once
    /// that very car is owned.
    /// </summary>
    [Theory]
    [InlineData(StarterPackWidget.StarterPackType.Basic, false, false, false)]
    [InlineData(StarterPackWidget.StarterPackType.Basic, true, false, true)]
    [InlineData(StarterPackWidget.StarterPackType.TestedCar2, false, false, true)]
    [InlineData(StarterPackWidget.StarterPackType.TestedCar, true, true, false)]
    public void TheOfferBannerShowsOnlyAValidOffer(StarterPackWidget.StarterPackType placement, bool ownsACar, bool ownsTheTestedCar, bool shown)
    {
        using var game = new TestGame();
        if (ownsACar)
        {
            game.Hub.UnlockCar(ownsTheTestedCar ? game.Hub.StarterPacks[1].CarId : 1);
        }

        StarterPackWidget? banner = null;
        var ui = new UiTestKit(game, root => banner = UiFactory.Panel(root.Transform, "Banner").AddComponent<StarterPackWidget>());
        ui.Manager.StartRoutine(ui.Manager.Initialize());
        ui.FramesUntil(() => UisManager.IsInitialized);
        banner!.PrepareAndShow(placement);
        // A banner that must stay hidden gives nothing to wait for, so shown and hidden cases both
        // get the same fixed time.
        ui.Frames(30);
        Assert.Equal(shown, banner.StateVisible);
        if (shown)
        {
            var pack = game.Hub.StarterPacks[placement == StarterPackWidget.StarterPackType.Basic ? 0 : 1];
            Assert.Equal("-" + pack.DiscountPercent + "%", banner.Bind_Bonus);
        }
    }

    [Fact]
    public void ABoughtOfferIsGrantedHiddenForGoodAndItsWindowCloses()
    {
        using var game = new TestGame();
        StarterPackWindow? offer = null;
        var ui = new UiTestKit(game, root => offer = UiFactory.Panel(root.Transform, "Offer").AddComponent<StarterPackWindow>());
        ui.Manager.StartRoutine(ui.Manager.Initialize());
        ui.FramesUntil(() => UisManager.IsInitialized);
        offer!.PrepareWindow(CfgStarterPack.StarterPackType.TestedCar);
        UisManager.Show(offer);
        ui.FramesUntil(() => offer.State == WidgetStateType.Visible);

        // The store hands a bought offer to the window.
        StoreManager.SpecialOfferBought(StoreManager.IapCodes.sp_testedcar);
        ui.FramesUntil(() => offer.State == WidgetStateType.Hidden);
        var pack = game.Hub.StarterPacks[1];
        Assert.NotNull(game.Profile.GetCar(pack.CarId));
        Assert.Equal((ulong)pack.Currency1, game.Profile.Inventory.Currency1);
        Assert.True(game.Profile.Progress.Actions.HideSpecialOfferTestedCar);
        // ProductBought refuses a currency pack's code with an exception, since the window handles
        // starter-pack offers.
        Assert.Throws<ArgumentOutOfRangeException>(() => offer.ProductBought(StoreManager.IapCodes.currency1_iap1));
    }

    /// <summary>
    /// Builds the three payment windows with the buttons and binder that the tests press or read. A
    /// C# lambda cannot capture out parameters, so the windows pass through the locals c, s and r
    /// and are handed out at the end.
    /// </summary>
    private static UiTestKit Ui(TestGame game, out ConfirmPaymentWindow confirm, out ShortOnMoneyWindow shortOnMoney, out RefuelWindow refuel)
    {
        ConfirmPaymentWindow? c = null;
        ShortOnMoneyWindow? s = null;
        RefuelWindow? r = null;
        var ui = new UiTestKit(game, root =>
        {
            c = UiFactory.Panel(root.Transform, "Confirm").AddComponent<ConfirmPaymentWindow>();
            c._yes = Button(c.Transform, "Yes");
            c._no = Button(c.Transform, "No");
            c._messageBinder = UiFactory.Label(c.Transform, "Message", "").SceneObject.AddComponent<TextBinder>();
            s = UiFactory.Panel(root.Transform, "Short").AddComponent<ShortOnMoneyWindow>();
            r = UiFactory.Panel(root.Transform, "Refuel").AddComponent<RefuelWindow>();
            r._fillTank = Button(r.Transform, "Fill");
            r._freeGas = Button(r.Transform, "Free");
            r._wait = Button(r.Transform, "Wait");
            r._ready = Button(r.Transform, "Ready");
        });
        // Initialize is a routine that advances with the frames, so starting it is not enough; the
        // caller gets the kit back once UisManager reports that it is ready.
        ui.Manager.StartRoutine(ui.Manager.Initialize());
        ui.FramesUntil(() => UisManager.IsInitialized);
        confirm = c!;
        shortOnMoney = s!;
        refuel = r!;
        return ui;
    }

    private static Button Button(Transform parent, string name) => UiFactory.Button(parent, name, "", new System.Numerics.Vector2(100, 50));
}
