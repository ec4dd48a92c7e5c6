using System.Globalization;
using Kestova.Engine.Core;
using Kestova.Game.Core;
using Kestova.Game.GameProgress;
using Kestova.Game.UI;

namespace Kestova.Game.Services;

/// <summary>
/// The in-app store: registers the fourteen products with the purchase framework, keeps their
/// prices for the store windows, starts purchases one at a time, validates every receipt and
/// grants what was bought. Every delivered purchase is written to the store journal before it
/// is granted, so a game closed half-way grants it once at the next start and never twice.
/// </summary>
public sealed class StoreManager : BindableModel, IStoreListener
{
    /// <summary>Shown in place of a price until the store reports one.</summary>
    public const string NoPrice = "---,--";

    private static readonly IapCodes[] Catalogue = Enum.GetValues<IapCodes>();

    // The store's state belongs to the running game: a new game starts with none of it.
    private static Dictionary<IapCodes, string> _iapPrices => State.Prices;
    private static Dictionary<IapCodes, decimal> _iapPricesVal => State.PriceValues;
    private static IStoreController? _storeController { get => State.Controller; set => State.Controller = value; }
    private static IStoreExtensions? _storeExtensionProvider { get => State.Extensions; set => State.Extensions = value; }
    private static ReceiptValidator? _validator { get => State.Validator; set => State.Validator = value; }
    private static IPurchaseFramework? _framework { get => State.Framework; set => State.Framework = value; }
    private static StoreJournal? _journal { get => State.Journal; set => State.Journal = value; }

    private bool _processingPurchase;

    /// <summary>The products; the member's name is the product's own id.</summary>
    public enum IapCodes
    {
        currency1_iap1 = 11,
        currency1_iap2 = 12,
        currency1_iap3 = 13,
        currency1_iap4 = 14,
        currency1_iap5 = 15,
        currency1_iap6 = 16,
        currency2_iap1 = 21,
        currency2_iap2 = 22,
        currency2_iap3 = 23,
        currency2_iap4 = 24,
        currency2_iap5 = 25,
        currency2_iap6 = 26,
        sp_basic = 30,
        sp_testedcar = 31,
    }

    /// <summary>The store is ready and the prices are known.</summary>
    public static event EventHandler? OnSuccessfullyInitialized
    {
        add => State.Initialized += value;
        remove => State.Initialized -= value;
    }

    public static StoreManager? Instance { get; private set; }

    /// <summary>
    /// The purchase framework the store talks to: the desktop sandbox store unless a test or
    /// another build puts its own here before the manager starts.
    /// </summary>
    public static IPurchaseFramework Framework
    {
        get => _framework ??= new SandboxStore();
        set => _framework = value;
    }

    /// <summary>Who grants a bought special offer: the offer window once it exists, else the plain grant.</summary>
    public static Action<IapCodes> SpecialOfferBought { get => State.SpecialOfferBought; set => State.SpecialOfferBought = value; }

    private static StoreState State => Engine.Core.LinkRegistry.Current.Get<StoreState>();

    /// <summary>A purchase is between its start and the store's answer.</summary>
    public bool ProcessingPurchase => _processingPurchase;

    [BindableProperty] public int Bind_Cur1_Iap1 => Iaps.Iap11;
    [BindableProperty] public int Bind_Cur1_Iap2 => Iaps.Iap12;
    [BindableProperty] public int Bind_Cur1_Iap3 => Iaps.Iap13;
    [BindableProperty] public int Bind_Cur1_Iap4 => Iaps.Iap14;
    [BindableProperty] public int Bind_Cur1_Iap5 => Iaps.Iap15;
    [BindableProperty] public int Bind_Cur1_Iap6 => Iaps.Iap16;
    [BindableProperty] public int Bind_Cur2_Iap1 => Iaps.Iap21;
    [BindableProperty] public int Bind_Cur2_Iap2 => Iaps.Iap22;
    [BindableProperty] public int Bind_Cur2_Iap3 => Iaps.Iap23;
    [BindableProperty] public int Bind_Cur2_Iap4 => Iaps.Iap24;
    [BindableProperty] public int Bind_Cur2_Iap5 => Iaps.Iap25;
    [BindableProperty] public int Bind_Cur2_Iap6 => Iaps.Iap26;
    [BindableProperty] public string Bind_Cur1_Iap1_Cost => PriceText(IapCodes.currency1_iap1);
    [BindableProperty] public string Bind_Cur1_Iap2_Cost => PriceText(IapCodes.currency1_iap2);
    [BindableProperty] public string Bind_Cur1_Iap3_Cost => PriceText(IapCodes.currency1_iap3);
    [BindableProperty] public string Bind_Cur1_Iap4_Cost => PriceText(IapCodes.currency1_iap4);
    [BindableProperty] public string Bind_Cur1_Iap5_Cost => PriceText(IapCodes.currency1_iap5);
    [BindableProperty] public string Bind_Cur1_Iap6_Cost => PriceText(IapCodes.currency1_iap6);
    [BindableProperty] public string Bind_Cur2_Iap1_Cost => PriceText(IapCodes.currency2_iap1);
    [BindableProperty] public string Bind_Cur2_Iap2_Cost => PriceText(IapCodes.currency2_iap2);
    [BindableProperty] public string Bind_Cur2_Iap3_Cost => PriceText(IapCodes.currency2_iap3);
    [BindableProperty] public string Bind_Cur2_Iap4_Cost => PriceText(IapCodes.currency2_iap4);
    [BindableProperty] public string Bind_Cur2_Iap5_Cost => PriceText(IapCodes.currency2_iap5);
    [BindableProperty] public string Bind_Cur2_Iap6_Cost => PriceText(IapCodes.currency2_iap6);
    [BindableProperty] public string Bind_Sp_Basic_Cost => PriceText(IapCodes.sp_basic);
    [BindableProperty] public string Bind_Sp_TestedCar_Cost => PriceText(IapCodes.sp_testedcar);

    private static Profile.CfgServerEconomyIaps Iaps => GameConfig.Instance?.Server.Iaps ?? new Profile.CfgServerEconomyIaps();

    /// <summary>The store product id of a product ("kstv16.cur2.iap3").</summary>
    public static string StoreIdOf(IapCodes code) => code switch
    {
        IapCodes.sp_basic => "kstv16.sp.basic",
        IapCodes.sp_testedcar => "kstv16.sp.testedcar",
        _ => string.Create(CultureInfo.InvariantCulture, $"kstv16.cur{(int)code / 10}.iap{(int)code % 10}"),
    };

    /// <summary>The localized price text of a product, or <see cref="NoPrice"/> while the store has not reported it.</summary>
    public static string PriceText(IapCodes code) => _iapPrices.TryGetValue(code, out var text) ? text : NoPrice;

    public static bool IsInitialized() => _storeController is not null && _storeExtensionProvider is not null;

    /// <summary>The decimal price of a product, or null while the store has not reported it.</summary>
    public static decimal? GetIapPriceValue(IapCodes code) => _iapPricesVal.TryGetValue(code, out var price) ? price : null;

    /// <summary>The decimal price of a product named by its code's member name; null for an unknown name.</summary>
    public static decimal? GetIapPriceValue(string name)
        => Enum.TryParse<IapCodes>(name, ignoreCase: false, out var code) && Enum.IsDefined(code) ? GetIapPriceValue(code) : null;

    /// <summary>Registers the products and asks the framework to start, unless the store is ready already.</summary>
    public void InitializePurchasing()
    {
        if (IsInitialized())
        {
            return;
        }

        var framework = Framework;
        var products = new List<ProductDefinition>(Catalogue.Length);
        foreach (var code in Catalogue)
        {
            products.Add(new ProductDefinition(code.ToString(), SandboxStore.StoreId, StoreIdOf(code)));
        }

        framework.Initialize(this, products);
    }

    /// <summary>Starts buying a product; one purchase at a time.</summary>
    public void ActionBuy(IapCodes iap)
    {
        if (_processingPurchase)
        {
            AudioManager.PlayButtonClickError();
            Log.Dev("BuyProductID FAIL. Previous purchase still in progress.");
            return;
        }

        if (!IsInitialized())
        {
            AudioManager.PlayButtonClickError();
            Log.Dev("BuyProductID FAIL. Not initialized.");
            return;
        }

        AudioManager.PlayButtonClick();
        var product = _storeController!.WithId(iap.ToString());
        if (product is { AvailableToPurchase: true })
        {
            Log.Dev($"Purchasing product asychronously: '{product.Id}'");
            SetInputBlocked(true);
            _processingPurchase = true;
            _storeController.InitiatePurchase(product);
        }
        else
        {
            Log.Dev("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
        }
    }

    /// <summary>Restores earlier transactions where the platform has it; the desktop has not.</summary>
    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Dev("RestorePurchases FAIL. Not initialized.");
            return;
        }

        if (_storeExtensionProvider!.CanRestoreTransactions)
        {
            Log.Dev("RestorePurchases started ...");
            _storeExtensionProvider.RestoreTransactions(result => Log.Dev("RestorePurchases continuing: " + result + ". If no further messages, no purchases available to restore."));
            return;
        }

        Log.Dev("RestorePurchases FAIL. Not supported on this platform. Current = " + Environment.OSVersion.Platform);
    }

    /// <summary>Grants a bought product.</summary>
    public static void ProductBought(IapCodes code)
    {
        var hub = GameConfig.Instance;
        var number = (int)code % 10;
        switch (code)
        {
            case >= IapCodes.currency1_iap1 and <= IapCodes.currency1_iap6:
                var cash = PackAmount(hub.Server.Iaps, 10 + number);
                hub.UpdateInventory(0, cash, 0, 0);
                Progress.ReportProgress(new BuyCurrency(cash, 0));
                break;
            case >= IapCodes.currency2_iap1 and <= IapCodes.currency2_iap6:
                var gold = PackAmount(hub.Server.Iaps, 20 + number);
                hub.UpdateInventory(0, 0, gold, 0);
                Progress.ReportProgress(new BuyCurrency(0, gold));
                break;
            case IapCodes.sp_basic or IapCodes.sp_testedcar:
                SpecialOfferBought(code);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(code), code, "Not a product of the store.");
        }

        AnalyticsManager.LogEvent(AnalyticsManager.CategoryIap, code.ToString(), "Bought", 1);
        Log.Dev($"ProcessPurchase: PASS. Product: '{code}'");
    }

    void IStoreListener.OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        _storeController = controller;
        _storeExtensionProvider = extensions;
        try
        {
            _validator = new ReceiptValidator(GameConfig.Instance.Static.StorePublicKey);
        }
        catch (ArgumentException e)
        {
            // Without the store's key no receipt can be trusted: purchases go through and grant nothing.
            Log.Warning("Store: the store's public key of the build is unusable (" + e.Message + "); no purchase can be granted.");
            _validator = null;
        }

        _iapPrices.Clear();
        _iapPricesVal.Clear();
        foreach (var product in controller.All)
        {
            if (Enum.TryParse<IapCodes>(product.Id, out var code) && Enum.IsDefined(code) && product.LocalizedPriceString.Length > 0)
            {
                _iapPrices[code] = product.LocalizedPriceString;
                _iapPricesVal[code] = product.LocalizedPrice;
            }
        }

        foreach (var code in Catalogue)
        {
            OnBindablePropertyChanged(CostPropertyOf(code), PriceText(code));
        }

        FinishJournaledGrants();
        State.Initialized?.Invoke(this, EventArgs.Empty);
    }

    void IStoreListener.OnInitializeFailed(string reason) => Log.Dev("IAP OnInitializeFailed InitializationFailureReason:" + reason);

    /// <summary>A purchase delivered by the store, now or left unfinished in an earlier run.</summary>
    PurchaseProcessingResult IStoreListener.ProcessPurchase(StoreProduct purchased)
    {
        try
        {
            if (_validator is null)
            {
                throw new ReceiptSecurityException("The store's public key is unusable.");
            }

            foreach (var receipt in _validator.Validate(purchased.Receipt))
            {
                Log.Dev($"Receipt: product {receipt.ProductId}, bought {receipt.PurchaseDate:u}, transaction {receipt.TransactionId}, state {receipt.PurchaseState}");
                var product = _storeController?.WithStoreSpecificId(receipt.ProductId);
                if (product is null || !Enum.TryParse<IapCodes>(product.Id, out var code) || !Enum.IsDefined(code))
                {
                    throw new InvalidDataException($"the receipt names an unknown product '{receipt.ProductId}'");
                }

                if (receipt.PurchaseState != 0)
                {
                    Log.Warning($"Store: the purchase {receipt.TransactionId} is not paid (state {receipt.PurchaseState}); nothing granted.");
                    continue;
                }

                GrantOnce(code, receipt);
            }

            if (purchased.Receipt is not null)
            {
                try
                {
                    AnalyticsManager.Purchase(purchased.Id, (float)purchased.LocalizedPrice, purchased.IsoCurrencyCode);
                }
                catch (Exception e)
                {
                    _ = e;
                }
            }
        }
        catch (ReceiptSecurityException e)
        {
            Log.Warning("Store: " + e.Message + " Invalid receipt, not unlocking content");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Store: " + e.Message + $". ProcessPurchase: FAIL. Unrecognized product: '{purchased.Id}'");
        }

        SetInputBlocked(false);
        _processingPurchase = false;
        return PurchaseProcessingResult.Complete;
    }

    void IStoreListener.OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        SetInputBlocked(false);
        _processingPurchase = false;
        Log.Dev($"OnPurchaseFailed: FAIL. Product: '{product.StoreSpecificId}', PurchaseFailureReason: {reason}");
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (_storeController is null)
        {
            InitializePurchasing();
        }
    }

    protected override void Update()
    {
        try
        {
            Framework.Update();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Store: the store failed to answer: " + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static string CostPropertyOf(IapCodes code) => code switch
    {
        IapCodes.sp_basic => nameof(Bind_Sp_Basic_Cost),
        IapCodes.sp_testedcar => nameof(Bind_Sp_TestedCar_Cost),
        _ => string.Create(CultureInfo.InvariantCulture, $"Bind_Cur{(int)code / 10}_Iap{(int)code % 10}_Cost"),
    };

    private static int PackAmount(Profile.CfgServerEconomyIaps iaps, int pack) => pack switch
    {
        11 => iaps.Iap11,
        12 => iaps.Iap12,
        13 => iaps.Iap13,
        14 => iaps.Iap14,
        15 => iaps.Iap15,
        16 => iaps.Iap16,
        21 => iaps.Iap21,
        22 => iaps.Iap22,
        23 => iaps.Iap23,
        24 => iaps.Iap24,
        25 => iaps.Iap25,
        26 => iaps.Iap26,
        _ => 0,
    };

    private static void SetInputBlocked(bool blocked)
    {
        if (UisManager.Exists)
        {
            UisManager.BlockInput = blocked;
        }
    }

    private static StoreJournal Journal => _journal ??= StoreJournal.Load();

    /// <summary>
    /// Grants a validated purchase unless its transaction was granted before: the journal entry
    /// goes to disk first, the profile with the grant is saved, then the entry is marked granted.
    /// </summary>
    private static void GrantOnce(IapCodes code, PurchaseReceipt receipt)
    {
        var journal = Journal;
        var entry = journal.Find(receipt.TransactionId);
        if (entry is { State: StoreJournal.EntryState.Granted })
        {
            Log.Warning($"Store: the transaction {receipt.TransactionId} was granted before; nothing granted again.");
            return;
        }

        if (entry is null)
        {
            var counters = GameConfig.Instance.Profile.Progress.Currency;
            entry = new StoreJournal.Entry
            {
                TransactionId = receipt.TransactionId,
                ProductId = code.ToString(),
                PurchaseDate = receipt.PurchaseDate,
                BoughtCashBefore = counters.Currency1Buy,
                BoughtGoldBefore = counters.Currency2Buy,
            };
            journal.Add(entry);
        }

        Finish(entry, code);
    }

    /// <summary>Purchases journaled in an earlier run whose grant was not marked done: finished now.</summary>
    private static void FinishJournaledGrants()
    {
        foreach (var entry in Journal.Entries.ToArray())
        {
            if (entry.State == StoreJournal.EntryState.Pending && Enum.TryParse<IapCodes>(entry.ProductId, out var code) && Enum.IsDefined(code))
            {
                Log.Info($"Store: finishing the purchase {entry.TransactionId} left unfinished in an earlier run.");
                Finish(entry, code);
            }
        }
    }

    private static void Finish(StoreJournal.Entry entry, IapCodes code)
    {
        // Every product adds to the profile's bought totals; when they moved since the entry was
        // written, the saved profile already holds this grant.
        var counters = GameConfig.Instance.Profile.Progress.Currency;
        if (counters.Currency1Buy == entry.BoughtCashBefore && counters.Currency2Buy == entry.BoughtGoldBefore)
        {
            ProductBought(code);

            // The entry is marked only once the grant is on disk; a purchase is rare enough to wait for it.
            GameConfig.SaveProfile();
            GameConfig.WaitForSaves();
            if (GameConfig.Instance.SaveFailing)
            {
                Log.Warning($"Store: the profile with the purchase {entry.TransactionId} is not on disk yet; the purchase is finished at the next start.");
                return;
            }
        }

        Journal.MarkGranted(entry);
    }

    private sealed class StoreState
    {
        public Dictionary<IapCodes, string> Prices { get; } = new();

        public Dictionary<IapCodes, decimal> PriceValues { get; } = new();

        public IStoreController? Controller { get; set; }

        public IStoreExtensions? Extensions { get; set; }

        public ReceiptValidator? Validator { get; set; }

        public IPurchaseFramework? Framework { get; set; }

        public StoreJournal? Journal { get; set; }

        public EventHandler? Initialized { get; set; }

        public Action<IapCodes> SpecialOfferBought { get; set; } = StarterPackGrant.Grant;
    }
}
