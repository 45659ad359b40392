namespace Korv;

/// <summary>Where a purchase was started. The numbers are saved.</summary>
public enum PurchaseSource
{
    Shop = 0,
    ContextOffer = 1,
}

/// <summary>A shop transaction kept in the profile record until it is settled.</summary>
public sealed class PremiumShopTransaction
{
    [Zovev.Member(1)] public string? ProductId;

    /// <summary>The catalogue item; dropped when the transaction is cleared.</summary>
    [Zovev.Member(2)] public PremiumShopItem? Item;
    [Zovev.Member(3)] public DateTime CreatedTimestampUTC;
    [Zovev.Member(4)] public DateTime UpdatedTimestampUTC;
    [Zovev.Member(5)] public PremiumShopTransactionState State;

    /// <summary>Empty for in-game purchases.</summary>
    [Zovev.Member(6)] public string? Receipt;
    [Zovev.Member(7)] public PurchaseSource Source;

    /// <summary>The item's price before its discount.</summary>
    [Zovev.Member(8)] public int Price;

    /// <summary>Empty for in-game purchases.</summary>
    [Zovev.Member(9)] public string? TransactionId;

    /// <summary>-1 when there is none.</summary>
    [Zovev.Member(10)] public int FailureReason = -1;

    /// <summary>
    /// The offer the item was bought from (null for a plain catalogue item), kept so that a payment
    /// the store completes later, in this run or the next, counts on that offer.
    /// </summary>
    [Zovev.Member(11)] public string? OfferId;

    /// <summary>Whether <see cref="OfferId"/> names a time offer rather than a personal one.</summary>
    [Zovev.Member(12)] public bool TimeOffer;

    /// <summary>A transaction with only its source, not kept in the profile.</summary>
    public static PremiumShopTransaction Temp(PurchaseSource source) => new() { Source = source };

    /// <summary>Whether the state ends a transaction.</summary>
    public static bool IsFinal(PremiumShopTransactionState state) => state is PremiumShopTransactionState.Failed
        or PremiumShopTransactionState.Cancelled or PremiumShopTransactionState.Successful or PremiumShopTransactionState.ValidationFailed;
}
