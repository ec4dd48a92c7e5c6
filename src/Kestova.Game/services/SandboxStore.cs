using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Engine.Resources;
using Kestova.Game.Core;
using Org.BouncyCastle.Crypto.Parameters;

namespace Kestova.Game.Services;

/// <summary>
/// Settings of the sandbox store: the defaults in assets/config/sandbox-store.json, any field
/// overridden by "sandbox-store.json" in the data folder (scripts and testers switch failures on there).
/// </summary>
public sealed class SandboxStoreSettings
{
    public const string ResourcePath = "config/sandbox-store";
    public const string FileName = "sandbox-store.json";

    /// <summary>
    /// The sandbox's signing seed: its Ed25519 key is derived from it. This is the sandbox's own test
    /// credential (no money moves through the sandbox); the game never reads it and trusts only the
    /// public key of the build constants.
    /// </summary>
    public string SigningSeed = "";

    /// <summary>The store never becomes ready (to reach the "not initialized" paths).</summary>
    public bool FailInitialize;

    /// <summary>"" asks the player on the purchase sheet; "confirm", "cancel" or "decline" answer at once.</summary>
    public string SheetAnswer = "";

    /// <summary>
    /// What goes wrong with the receipts of paid purchases: "" nothing; "refunded" the store refunds
    /// the purchase; "forged" signed by another key; "altered" changed after signing; "truncated" cut
    /// short; "unknown-product" names a product the store does not sell; "replay" repeats the
    /// previous purchase's transaction.
    /// </summary>
    public string ReceiptFault = "";

    public static SandboxStoreSettings Load()
    {
        var defaults = Resources.Load<SandboxStoreSettings>(ResourcePath) ?? new SandboxStoreSettings();
        var local = ServiceFiles.Read<SandboxStoreSettings>(ServiceFiles.PathOf(FileName), "sandbox store settings");
        if (local is null)
        {
            return new SandboxStoreSettings { SigningSeed = defaults.SigningSeed, FailInitialize = defaults.FailInitialize, SheetAnswer = defaults.SheetAnswer, ReceiptFault = defaults.ReceiptFault };
        }

        if (string.IsNullOrEmpty(local.SigningSeed))
        {
            local.SigningSeed = defaults.SigningSeed;
        }

        return local;
    }

    /// <summary>The signing key a seed stands for.</summary>
    public static Ed25519PrivateKeyParameters KeyOf(string seed) => new(SHA256.HashData(Encoding.UTF8.GetBytes(seed)));
}

/// <summary>The store's prices: six price points per currency, and the point of each product (assets/config/store-prices.json).</summary>
public sealed class StorePriceTable
{
    public const string ResourcePath = "config/store-prices";

    /// <summary>Price point (1 to 6) of each product by its game id.</summary>
    public Dictionary<string, int> Points = new();

    /// <summary>The six price points by ISO currency code.</summary>
    public Dictionary<string, decimal[]> Currencies = new();

    public static StorePriceTable Load() => Resources.Load<StorePriceTable>(ResourcePath) ?? new StorePriceTable();

    /// <summary>
    /// The culture the store prices for: the system's, as a store prices for the device and not for the
    /// game's language (which may change while the prices stay); en-US when the system's is unknown.
    /// </summary>
    public static CultureInfo SystemCulture()
    {
        try
        {
            return CultureInfo.GetCultureInfo(Platform.SystemLanguage);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.GetCultureInfo("en-US");
        }
    }

    /// <summary>The player's currency (by the culture's region) when the table has it, else US dollars, with the culture that writes it.</summary>
    public (string Code, CultureInfo Culture) CurrencyFor(CultureInfo culture)
    {
        try
        {
            var region = new RegionInfo(culture.Name);
            if (Currencies.ContainsKey(region.ISOCurrencySymbol))
            {
                return (region.ISOCurrencySymbol, culture);
            }
        }
        catch (ArgumentException)
        {
            // A neutral culture has no region: dollars.
        }

        return ("USD", CultureInfo.GetCultureInfo("en-US"));
    }

    public decimal? PriceOf(string productId, string currency)
        => Points.TryGetValue(productId, out var point) && Currencies.TryGetValue(currency, out var prices) && point >= 1 && point <= prices.Length
            ? prices[point - 1]
            : null;
}

/// <summary>Asks the player to confirm a sandbox purchase: the product, its price, buy or cancel.</summary>
public interface IPurchaseSheet
{
    void Ask(StoreProduct product, string title, Action<bool> answer);
}

/// <summary>
/// The store the desktop build buys from: it answers like an outside store (prices in the player's
/// currency, a purchase sheet, signed receipts) without moving money. Each paid purchase is kept in
/// its ledger ("sandbox-store-ledger.json") until the game confirms it, and delivered again at the
/// next start when the game closed before that, as a real store does.
/// </summary>
public sealed class SandboxStore : IPurchaseFramework, IStoreController, IStoreExtensions
{
    public const string StoreId = "GooglePlay";
    public const string LedgerFileName = "sandbox-store-ledger.json";

    /// <summary>Purchase states a receipt carries.</summary>
    public const int PurchaseStatePaid = 0;
    public const int PurchaseStateRefunded = 2;

    private readonly ServiceQueue _answers = new();
    private readonly Dictionary<string, StoreProduct> _products = new(StringComparer.Ordinal);
    private readonly List<StoreProduct> _ordered = new();
    private readonly string _ledgerPath;
    private readonly Func<IPurchaseSheet> _sheet;
    private SandboxStoreSettings _settings;
    private Ed25519PrivateKeyParameters? _key;
    private IStoreListener? _listener;
    private Ledger _ledger = new();
    private bool _sheetOpen;
    private string? _lastTransactionId;

    public SandboxStore(Func<IPurchaseSheet>? sheet = null, SandboxStoreSettings? settings = null)
    {
        _sheet = sheet ?? (() => PurchaseSheetOverlay.Instance);
        _settings = settings ?? SandboxStoreSettings.Load();
        _ledgerPath = ServiceFiles.PathOf(LedgerFileName);
    }

    public string StoreName => StoreId;

    public bool CanRestoreTransactions => false;

    public IReadOnlyList<StoreProduct> All => _ordered;

    /// <summary>Purchases paid and not yet confirmed by the game.</summary>
    public int PendingCount => _ledger.Pending.Count;

    public void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products)
    {
        _listener = listener;
        _answers.Post(() => FinishInitialize(products));
    }

    public void Update() => _answers.RunPending("Sandbox store");

    public StoreProduct? WithId(string id) => _products.GetValueOrDefault(id);

    public StoreProduct? WithStoreSpecificId(string storeSpecificId) => _ordered.Find(p => p.StoreSpecificId == storeSpecificId);

    public void InitiatePurchase(StoreProduct product)
    {
        if (_sheetOpen)
        {
            _answers.Post(() => _listener?.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }

        _sheetOpen = true;
        switch (_settings.SheetAnswer)
        {
            case "confirm":
                _answers.Post(() => Answer(product, true));
                break;
            case "cancel":
                _answers.Post(() => Answer(product, false));
                break;
            case "decline":
                _answers.Post(() =>
                {
                    _sheetOpen = false;
                    _listener?.OnPurchaseFailed(product, PurchaseFailureReason.PaymentDeclined);
                });
                break;
            default:
                _sheet().Ask(product, TitleOf(product.Id), ok => _answers.Post(() => Answer(product, ok)));
                break;
        }
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        if (product.TransactionId is { } id && _ledger.Pending.RemoveAll(p => p.TransactionId == id) > 0)
        {
            ServiceFiles.Write(_ledgerPath, _ledger);
        }
    }

    public void RestoreTransactions(Action<bool> done) => done(false);

    /// <summary>The translation code of a product's name on the purchase sheet.</summary>
    public static string TitleOf(string productId) => productId switch
    {
        "sp_basic" => "starterpack_title",
        "sp_testedcar" => "specialoffer_title",
        _ when productId.StartsWith("currency1_iap", StringComparison.Ordinal) => "store_cur1_amount" + productId[^1],
        _ when productId.StartsWith("currency2_iap", StringComparison.Ordinal) => "store_cur2_amount" + productId[^1],
        _ => productId,
    };

    private void FinishInitialize(IReadOnlyList<ProductDefinition> products)
    {
        var listener = _listener!;
        if (_settings.FailInitialize || string.IsNullOrEmpty(_settings.SigningSeed))
        {
            listener.OnInitializeFailed(_settings.FailInitialize ? "PurchasingUnavailable" : "NoSigningKey");
            return;
        }

        _key = SandboxStoreSettings.KeyOf(_settings.SigningSeed);
        var prices = StorePriceTable.Load();
        var (currency, culture) = prices.CurrencyFor(StorePriceTable.SystemCulture());
        foreach (var definition in products)
        {
            if (definition.StoreName != StoreId)
            {
                continue;
            }

            var product = new StoreProduct(definition.Id, definition.StoreSpecificId) { IsoCurrencyCode = currency };
            if (prices.PriceOf(definition.Id, currency) is { } price)
            {
                product.LocalizedPrice = price;
                product.LocalizedPriceString = price.ToString("C", culture);
                product.AvailableToPurchase = true;
            }

            _products[definition.Id] = product;
            _ordered.Add(product);
        }

        _ledger = ServiceFiles.Read<Ledger>(_ledgerPath, "sandbox store ledger", l => l.Pending is not null) ?? new Ledger();
        listener.OnInitialized(this, this);

        // Purchases paid in an earlier run and never confirmed are delivered again.
        foreach (var pending in _ledger.Pending.ToArray())
        {
            if (_products.TryGetValue(pending.ProductId, out var product))
            {
                Deliver(product, pending);
            }
        }
    }

    private void Answer(StoreProduct product, bool confirmed)
    {
        _sheetOpen = false;
        if (!confirmed)
        {
            _listener?.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
            return;
        }

        var fault = _settings.ReceiptFault;
        var body = new ReceiptValidator.ReceiptPayload
        {
            Store = StoreId,
            ProductId = fault == "unknown-product" ? "kstv16.cur9.iap9" : product.StoreSpecificId,
            TransactionId = fault == "replay" && _lastTransactionId is not null ? _lastTransactionId : "SBX." + Guid.NewGuid().ToString("N"),
            PurchaseDate = Clock.UtcNow,
            PurchaseState = fault == "refunded" ? PurchaseStateRefunded : PurchaseStatePaid,
        };
        _lastTransactionId = body.TransactionId;
        var receipt = ReceiptValidator.Sign(fault == "forged" ? SandboxStoreSettings.KeyOf("another store") : _key!, body);
        receipt = fault switch
        {
            "truncated" => receipt[..(receipt.Length / 2)],
            "altered" => Convert.ToBase64String(Convert.FromBase64String(receipt[..receipt.IndexOf('.', StringComparison.Ordinal)]).Select(b => b == (byte)'1' ? (byte)'6' : b).ToArray()) + receipt[receipt.IndexOf('.', StringComparison.Ordinal)..],
            _ => receipt,
        };
        var pending = new PendingPurchase { TransactionId = body.TransactionId, ProductId = product.Id, Receipt = receipt };

        // Paid: the store remembers the purchase before it tells the game.
        _ledger.Pending.Add(pending);
        ServiceFiles.Write(_ledgerPath, _ledger);
        Deliver(product, pending);
    }

    private void Deliver(StoreProduct product, PendingPurchase pending)
    {
        product.Receipt = pending.Receipt;
        product.TransactionId = pending.TransactionId;
        var result = _listener!.ProcessPurchase(product);
        if (result == PurchaseProcessingResult.Complete)
        {
            ConfirmPendingPurchase(product);
        }

        product.Receipt = null;
        product.TransactionId = null;
    }

    private sealed class Ledger
    {
        public List<PendingPurchase> Pending = new();
    }

    private sealed class PendingPurchase
    {
        public string TransactionId = "";
        public string ProductId = "";
        public string Receipt = "";
    }
}
