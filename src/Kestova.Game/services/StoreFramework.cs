using System.Text;
using System.Text.Json;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;

namespace Kestova.Game.Services;

/// <summary>A product of the store as it reports it once it answered.</summary>
public sealed class StoreProduct
{
    public StoreProduct(string id, string storeSpecificId)
    {
        Id = id;
        StoreSpecificId = storeSpecificId;
    }

    /// <summary>The game's own id of the product (the product code's member name).</summary>
    public string Id { get; }

    /// <summary>The id under which the store sells it ("kstv16.cur2.iap3").</summary>
    public string StoreSpecificId { get; }

    public string LocalizedPriceString { get; set; } = "";

    public decimal LocalizedPrice { get; set; }

    public string IsoCurrencyCode { get; set; } = "";

    public bool AvailableToPurchase { get; set; }

    /// <summary>The signed receipt of the purchase being delivered; null outside a purchase.</summary>
    public string? Receipt { get; set; }

    /// <summary>The store's id of the purchase being delivered.</summary>
    public string? TransactionId { get; set; }
}

/// <summary>What the game registers: its id and the id in each store (only one store here).</summary>
public sealed record ProductDefinition(string Id, string StoreName, string StoreSpecificId);

/// <summary>How the store finished a purchase that failed.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>The game's answer to a delivered purchase.</summary>
public enum PurchaseProcessingResult
{
    /// <summary>Handled: the store may forget it.</summary>
    Complete,

    /// <summary>Not yet handled: the store delivers it again later.</summary>
    Pending,
}

/// <summary>The object the store answers: the store manager.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);

    void OnInitializeFailed(string reason);

    PurchaseProcessingResult ProcessPurchase(StoreProduct purchased);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}

/// <summary>The store once it is ready: its products and the purchases.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> All { get; }

    StoreProduct? WithId(string id);

    StoreProduct? WithStoreSpecificId(string storeSpecificId);

    void InitiatePurchase(StoreProduct product);

    /// <summary>The game has handled the purchase: the store forgets it and never delivers it again.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}

/// <summary>Platform extras of a store (restoring transactions where a platform has it).</summary>
public interface IStoreExtensions
{
    /// <summary>Whether the store can restore earlier transactions on this platform.</summary>
    bool CanRestoreTransactions { get; }

    void RestoreTransactions(Action<bool> done);
}

/// <summary>An in-app purchase framework: it registers products and answers the listener (on the main thread).</summary>
public interface IPurchaseFramework
{
    /// <summary>The name of the store the products are registered for.</summary>
    string StoreName { get; }

    void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products);

    /// <summary>Called once a frame on the main thread; answers are delivered from here.</summary>
    void Update();
}

/// <summary>A receipt entry the validator found: what was bought, when, under which transaction.</summary>
public sealed record PurchaseReceipt(string ProductId, DateTime PurchaseDate, string TransactionId, int PurchaseState);

/// <summary>A receipt that is not the store's: bad signature, wrong key, truncated or altered.</summary>
public sealed class ReceiptSecurityException(string message) : Exception(message);

/// <summary>
/// Checks a receipt against the store's public key before anything is granted. A receipt is
/// base64(payload) "." base64(Ed25519 signature of the payload bytes); the payload is JSON with
/// the product id, purchase date, transaction id and purchase state.
/// </summary>
public sealed class ReceiptValidator
{
    private readonly Ed25519PublicKeyParameters _key;

    public ReceiptValidator(string publicKeyBase64)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(publicKeyBase64);
        }
        catch (FormatException)
        {
            throw new ArgumentException("The store's public key is not base64.", nameof(publicKeyBase64));
        }

        if (bytes.Length != Ed25519PublicKeyParameters.KeySize)
        {
            throw new ArgumentException($"The store's public key must be {Ed25519PublicKeyParameters.KeySize} bytes.", nameof(publicKeyBase64));
        }

        _key = new Ed25519PublicKeyParameters(bytes);
    }

    /// <summary>The entries of a receipt whose signature holds; a <see cref="ReceiptSecurityException"/> otherwise.</summary>
    public PurchaseReceipt[] Validate(string? receipt)
    {
        if (string.IsNullOrEmpty(receipt))
        {
            throw new ReceiptSecurityException("The purchase has no receipt.");
        }

        var dot = receipt.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot == receipt.Length - 1)
        {
            throw new ReceiptSecurityException("The receipt is not a signed payload.");
        }

        byte[] payload, signature;
        try
        {
            payload = Convert.FromBase64String(receipt[..dot]);
            signature = Convert.FromBase64String(receipt[(dot + 1)..]);
        }
        catch (FormatException)
        {
            throw new ReceiptSecurityException("The receipt is not base64.");
        }

        var verifier = new Ed25519Signer();
        verifier.Init(false, _key);
        verifier.BlockUpdate(payload, 0, payload.Length);
        if (signature.Length != Ed25519PrivateKeyParameters.SignatureSize || !verifier.VerifySignature(signature))
        {
            throw new ReceiptSecurityException("The receipt's signature does not hold.");
        }

        ReceiptPayload? body;
        try
        {
            body = JsonSerializer.Deserialize<ReceiptPayload>(payload, ServiceFiles.Json);
        }
        catch (JsonException)
        {
            throw new ReceiptSecurityException("The signed receipt cannot be read.");
        }

        if (body is null || string.IsNullOrEmpty(body.ProductId) || string.IsNullOrEmpty(body.TransactionId))
        {
            throw new ReceiptSecurityException("The signed receipt names no product or transaction.");
        }

        return [new PurchaseReceipt(body.ProductId, body.PurchaseDate, body.TransactionId, body.PurchaseState)];
    }

    /// <summary>Signs a receipt payload (the store's side).</summary>
    internal static string Sign(Ed25519PrivateKeyParameters key, ReceiptPayload body)
    {
        var payload = JsonSerializer.SerializeToUtf8Bytes(body, ServiceFiles.Json);
        var signer = new Ed25519Signer();
        signer.Init(true, key);
        signer.BlockUpdate(payload, 0, payload.Length);
        return Convert.ToBase64String(payload) + "." + Convert.ToBase64String(signer.GenerateSignature());
    }

    /// <summary>What a receipt says.</summary>
    internal sealed class ReceiptPayload
    {
        public string Store = "";
        public string ProductId = "";
        public string TransactionId = "";
        public DateTime PurchaseDate;
        public int PurchaseState;
    }

    /// <summary>Text of a receipt for logs: never the signature.</summary>
    public static string Describe(PurchaseReceipt r) => new StringBuilder().Append(r.ProductId).Append(' ').Append(r.PurchaseDate.ToString("u", System.Globalization.CultureInfo.InvariantCulture)).Append(' ').Append(r.TransactionId).ToString();
}
