using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens.Economy;

/// <summary>
/// Opens in place of the confirmation when the player cannot afford a price: it offers to pay
/// the gold price instead ("Use Gold") and up to three store packs chosen to cover the shortfall.
/// There is no exchange between cash and gold: a shortfall is covered only by a pack.
/// </summary>
public sealed class ShortOnMoneyWindow : UisWindowMove
{
    public const int MaxOffers = 3;

    // Layout data: the "Use Gold" offer, the cash and gold packs smallest first, a spinner per offer place.
    internal SceneObject? _useCoins;
    internal Button? _useCoinsButton;
    internal SceneObject[] _getCurrency1 = [];
    internal SceneObject[] _getCurrency2 = [];
    internal Button[] _buttons = [];
    internal SceneObject[] _refreshIcons = [];

    private int[] _currency1Values = [];
    private int[] _currency2Values = [];
    private bool _storeInit;
    private int _displayedCount;

    public override IEnumerable<UisWidget> EnabledWidgets => DialogWidgets.Toolbars();

    /// <summary>The cash price of the wanted item (0: none).</summary>
    public int Currency1 { get; private set; }

    /// <summary>The gold price of the wanted item (0: none).</summary>
    public int Currency2 { get; private set; }

    public ulong MissingCurrency1 { get; private set; }

    public ulong MissingCurrency2 { get; private set; }

    /// <summary>Buys the item for its gold price; none for a gold-only request.</summary>
    public Action? BuyUsingCurrency2 { get; private set; }

    public int Bind_Currency2 => Currency2;

    /// <summary>The offers shown now: "gold" for Use Gold, "cur1:N" and "cur2:N" for the packs (1 smallest).</summary>
    public IReadOnlyList<string> Offers { get; private set; } = [];

    public void Prepare(int cur1, int cur2, Action? buyUsingCurrency2)
    {
        if (buyUsingCurrency2 == null && cur1 > 0 && cur2 > 0)
        {
            Log.Dev("ShortOnMoneyWindow.Display: Nie przekazano akcji na kupowanie z użyciem cur2!");
        }

        Currency1 = cur1;
        Currency2 = cur2;
        BuyUsingCurrency2 = buyUsingCurrency2;
        var owned1 = ConfirmPaymentWindow.OwnedCurrency1;
        var owned2 = ConfirmPaymentWindow.OwnedCurrency2;
        MissingCurrency1 = cur1 > 0 && (ulong)cur1 > owned1 ? (ulong)cur1 - owned1 : 0;
        MissingCurrency2 = cur2 > 0 && (ulong)cur2 > owned2 ? (ulong)cur2 - owned2 : 0;
        OnBindablePropertyChanged(nameof(Bind_Currency2), cur2);
    }

    public override void OnAwake()
    {
        var store = StoreManager.Instance;
        _currency1Values = [store?.Bind_Cur1_Iap1 ?? 0, store?.Bind_Cur1_Iap2 ?? 0, store?.Bind_Cur1_Iap3 ?? 0, store?.Bind_Cur1_Iap4 ?? 0, store?.Bind_Cur1_Iap5 ?? 0, store?.Bind_Cur1_Iap6 ?? 0];
        _currency2Values = [store?.Bind_Cur2_Iap1 ?? 0, store?.Bind_Cur2_Iap2 ?? 0, store?.Bind_Cur2_Iap3 ?? 0, store?.Bind_Cur2_Iap4 ?? 0, store?.Bind_Cur2_Iap5 ?? 0, store?.Bind_Cur2_Iap6 ?? 0];
        DialogWidgets.Wire(_useCoinsButton, UseCurrency2);
        _storeInit = StoreManager.IsInitialized();
        if (!_storeInit)
        {
            foreach (var button in _buttons)
            {
                button.Interactable = false;
            }

            StoreManager.OnSuccessfullyInitialized += OnStoreInitialized;
        }

        base.OnAwake();
    }

    /// <summary>Pays with gold instead: the confirmation opens in this window's place.</summary>
    public void UseCurrency2()
    {
        var confirm = UisManager.Get<ConfirmPaymentWindow>();
        confirm.Prepare(0, Currency2, BuyUsingCurrency2);
        UisManager.HideCurrentWindowAndOpenAnother<ConfirmPaymentWindow>();
    }

    /// <summary>
    /// The offers for a request (at most three): "gold" for Use Gold, then ("cur1" or "cur2", pack
    /// index from 0 smallest). Pack amounts are given smallest first.
    /// </summary>
    public static List<(string Kind, int Index)> ChooseOffers(int currency1, int currency2, ulong missing1, ulong missing2, ulong ownedGold, bool canBuyWithGold, int[] cash, int[] gold)
    {
        var shown = new List<(string Kind, int Index)>();
        void Show(string kind, int index)
        {
            if (!shown.Contains((kind, index)))
            {
                shown.Add((kind, index));
            }
        }

        void SmallestCovering(string kind, int[] packs, ulong missing, int upTo)
        {
            for (int i = 0; i < packs.Length && shown.Count < upTo; i++)
            {
                if ((ulong)Math.Max(0, packs[i]) >= missing)
                {
                    Show(kind, i);
                }
            }
        }

        if (currency1 <= 0)
        {
            SmallestCovering("cur2", gold, missing2, MaxOffers);
        }
        else if (currency2 == 0)
        {
            SmallestCovering("cur1", cash, missing1, MaxOffers);
        }
        else
        {
            if (ownedGold >= (ulong)currency2 && canBuyWithGold)
            {
                shown.Add(("gold", -1));
            }

            if (gold.Length > 0 && missing2 >= (ulong)Math.Max(0, gold[^1]))
            {
                Show("cur2", gold.Length - 1);
            }
            else
            {
                SmallestCovering("cur2", gold, missing2, 2);
            }

            if (cash.Length > 0 && missing1 >= (ulong)Math.Max(0, cash[^1]))
            {
                Show("cur1", cash.Length - 1);
            }
            else
            {
                SmallestCovering("cur1", cash, missing1, MaxOffers);
            }
        }

        // Fill up with the largest packs: gold first (when a gold price exists), then cash.
        if (currency2 > 0)
        {
            for (int i = gold.Length - 1; i >= 0 && shown.Count < MaxOffers; i--)
            {
                Show("cur2", i);
            }
        }

        for (int i = cash.Length - 1; i >= 0 && shown.Count < MaxOffers; i--)
        {
            Show("cur1", i);
        }

        if (shown.Count > MaxOffers)
        {
            shown.RemoveRange(MaxOffers, shown.Count - MaxOffers);
        }

        return shown;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        GameConfig.Currency1Changed += OnCurrencyChanged;
        GameConfig.Currency2Changed += OnCurrencyChanged;
    }

    protected override void OnDisable()
    {
        GameConfig.Currency1Changed -= OnCurrencyChanged;
        GameConfig.Currency2Changed -= OnCurrencyChanged;
        base.OnDisable();
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        EconomyWindows.BlockToolbars(true);
        ShowOffers();
    }

    /// <summary>
    /// A bought pack that now covers the asked price closes the window, so the player buys the
    /// item with its own button; one that covers only part of it (or only the gold price) leaves
    /// the window open with the offers chosen again for what is still missing.
    /// </summary>
    private void OnCurrencyChanged(ulong value)
    {
        if (State != WidgetStateType.Visible || (Currency1 <= 0 && Currency2 <= 0))
        {
            return;
        }

        Prepare(Currency1, Currency2, BuyUsingCurrency2);
        bool covered = Currency1 > 0 ? MissingCurrency1 == 0 : MissingCurrency2 == 0;
        if (covered)
        {
            OnBack(BackPressType.Other);
        }
        else
        {
            ShowOffers();
        }
    }

    private void ShowOffers()
    {
        _displayedCount = 0;
        _useCoins?.SetActive(false);
        foreach (var pack in _getCurrency1.Concat(_getCurrency2))
        {
            pack.SetActive(false);
        }

        var offers = ChooseOffers(Currency1, Currency2, MissingCurrency1, MissingCurrency2, ConfirmPaymentWindow.OwnedCurrency2, BuyUsingCurrency2 != null, _currency1Values, _currency2Values);
        var names = new List<string>(offers.Count);
        foreach (var (kind, index) in offers)
        {
            var holder = kind switch
            {
                "gold" => _useCoins,
                "cur1" => index < _getCurrency1.Length ? _getCurrency1[index] : null,
                _ => index < _getCurrency2.Length ? _getCurrency2[index] : null,
            };

            holder?.SetActive(true);

            _displayedCount++;
            names.Add(kind == "gold" ? "gold" : kind + ":" + (index + 1));
        }

        Offers = names;
        bool useGold = offers.Exists(o => o.Kind == "gold");
        for (int i = 0; i < _refreshIcons.Length; i++)
        {
            _refreshIcons[i].SetActive(!_storeInit && (i > 0 || !useGold));
        }
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        EconomyWindows.BlockToolbars(false);
        Currency1 = 0;
        Currency2 = 0;
        MissingCurrency1 = 0;
        MissingCurrency2 = 0;
        BuyUsingCurrency2 = null;
    }

    protected override void OnDestroy() => StoreManager.OnSuccessfullyInitialized -= OnStoreInitialized;

    private void OnStoreInitialized(object? sender, EventArgs e)
    {
        StoreManager.OnSuccessfullyInitialized -= OnStoreInitialized;
        _storeInit = true;
        foreach (var button in _buttons)
        {
            button.Interactable = true;
        }

        foreach (var spinner in _refreshIcons)
        {
            spinner.SetActive(false);
        }

        _buttons = [];
    }
}
