using System.Globalization;

namespace Korv;

/// <summary>
/// A product of the store: its id, the price text the store shows in the player's currency, the
/// price itself and that currency's ISO code. Only a product available for purchase may be bought.
/// </summary>
public sealed record StoreProduct(string ProductId, string LocalizedPriceString, decimal Price, string IsoCurrencyCode, bool AvailableToPurchase = true);

/// <summary>How a store purchase ended: its state and, for a completed one, the store's transaction id and receipt.</summary>
public sealed record StorePurchaseResult(PremiumShopTransactionState State, string? TransactionId = null, string? Receipt = null);

/// <summary>
/// The store that sells the real-money products: its product catalogue and the purchase of one
/// product. The root owns it and hands it to the shop catalogue, which settles every purchase the
/// store completes as its own transaction.
/// </summary>
public interface IStore
{
    /// <summary>Every product the store knows.</summary>
    IReadOnlyCollection<StoreProduct> Products { get; }

    /// <summary>The product of that id, or null when the store does not know it.</summary>
    StoreProduct? GetProduct(string? productId);

    /// <summary>Buys the product; <paramref name="onDone"/> runs once with the outcome (possibly later, after the store's own dialog).</summary>
    void Purchase(StoreProduct product, string title, Action<StorePurchaseResult> onDone);

    /// <summary>
    /// Hands over the payments the store settles outside a purchase's answer: one it answered as
    /// Deferred and completes later, or one completed after the game quit, which the store delivers
    /// once the catalogue listens at the next start. Each comes with its product id and, where the
    /// store gives one, its transaction id, which names the transaction it settles; a payment
    /// repeated after it was granted grants nothing. A store that settles every payment in its answer has none.
    /// </summary>
    void ListenForCompletions(Action<string, StorePurchaseResult> onCompleted) { }
}

/// <summary>
/// The store's product catalogue, the content file "Data/StoreProducts": one product a line, its
/// id, its price, the ISO code of the price's currency and the price text shown to the player,
/// separated by tabs; a line starting with "#" is a comment.
/// </summary>
public static class StoreCatalogue
{
    public const string ResourcePath = "Data/StoreProducts";

    /// <summary>The products of the content file; a missing file or a faulty line is reported and left out.</summary>
    public static List<StoreProduct> Load()
    {
        string? text = Engine.Resources.LoadText(ResourcePath);
        if (text is null)
        {
            Log.Error(LogChannels.Purchases, "The store catalogue \"{0}\" is missing", ResourcePath);
            return [];
        }
        (List<StoreProduct> products, List<string> errors) = Parse(text);
        foreach (string error in errors)
            Log.Error(LogChannels.Purchases, "Store catalogue: {0}", error);
        return products;
    }

    /// <summary>The products of a catalogue text and the faults of its lines (a line with too few cells, a bad price, a repeated id).</summary>
    public static (List<StoreProduct> Products, List<string> Errors) Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var products = new List<StoreProduct>();
        var errors = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            string[] cells = line.Split('\t');
            int number = n + 1;
            if (cells.Length < 4 || cells.Take(4).Any(string.IsNullOrWhiteSpace))
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "line {0} needs an id, a price, a currency code and a price text", number));
                continue;
            }
            if (!decimal.TryParse(cells[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal price) || price <= 0)
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "line {0}: \"{1}\" is no price above 0", number, cells[1]));
                continue;
            }
            if (cells[2].Length != 3 || !cells[2].All(char.IsAsciiLetterUpper))
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "line {0}: \"{1}\" is no ISO currency code", number, cells[2]));
                continue;
            }
            if (!seen.Add(cells[0]))
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "line {0}: product {1} is listed twice; the first is kept", number, cells[0]));
                continue;
            }
            products.Add(new StoreProduct(cells[0], cells[3], price, cells[2]));
        }
        return (products, errors);
    }
}

/// <summary>
/// The store of a build without a payment provider (the desktop's): it sells the catalogue's
/// products for nothing. A purchase asks the player to confirm a test purchase, saying plainly that
/// no money is charged, and completes with a transaction of its own numbering; declined, it is cancelled.
/// </summary>
public sealed class SandboxStore : IStore
{
    public const string TitleKey = "store_sandbox_title";
    public const string MessageKey = "store_sandbox_message";
    public const string ReceiptPrefix = "sandbox:";

    private readonly Dictionary<string, StoreProduct> _products;
    private readonly IPurchaseDialogs? _dialogs;
    private int _purchases;

    /// <param name="products">The catalogue (a repeated id keeps its first product).</param>
    /// <param name="dialogs">The confirmation; without it every purchase is confirmed.</param>
    public SandboxStore(IEnumerable<StoreProduct> products, IPurchaseDialogs? dialogs)
    {
        ArgumentNullException.ThrowIfNull(products);
        _products = new Dictionary<string, StoreProduct>(StringComparer.Ordinal);
        foreach (StoreProduct product in products)
            _products.TryAdd(product.ProductId, product);
        _dialogs = dialogs;
    }

    public IReadOnlyCollection<StoreProduct> Products => _products.Values;

    public StoreProduct? GetProduct(string? productId) =>
        productId is not null && _products.TryGetValue(productId, out StoreProduct? product) ? product : null;

    public void Purchase(StoreProduct product, string title, Action<StorePurchaseResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(onDone);
        if (GetProduct(product.ProductId) is not { AvailableToPurchase: true })
        {
            Log.Warning(LogChannels.Purchases, "The store does not sell {0}", product.ProductId);
            onDone(new StorePurchaseResult(PremiumShopTransactionState.Failed));
            return;
        }
        if (_dialogs is null)
        {
            onDone(Complete(product));
            return;
        }
        bool answered = false;
        void Answer(StorePurchaseResult result)
        {
            if (answered) return;
            answered = true;
            onDone(result);
        }
        _dialogs.Confirm(TextManager.ParseAndFormat(TitleKey), TextManager.ParseAndFormat(MessageKey, title, product.LocalizedPriceString),
            () => Answer(Complete(product)), () => Answer(new StorePurchaseResult(PremiumShopTransactionState.Cancelled)));
    }

    private StorePurchaseResult Complete(StoreProduct product)
    {
        string id = "sandbox-" + (++_purchases).ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
        return new StorePurchaseResult(PremiumShopTransactionState.Successful, id, ReceiptPrefix + product.ProductId + ":" + id);
    }
}
