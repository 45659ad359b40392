/*
 * Declares shop requests that return nothing directly; each answer reaches the caller through its
 * callback.
 */
namespace Korv;

/// <summary>The shop's requests of the server client.</summary>
public interface IClientShopMethods
{
    /// <summary>
    /// The callback must accept null settings.
    /// </summary>
    void FetchShopSettings(Action<PremiumShopSettings?> callback);

    void FetchTimeOffersSettings(Action<TimeOffersUpdate?> callback);

    void ValidateLimitedItem(string productId, Action<PremiumShopTransactionState> callback);

    void UpdateLimitedItem(string productId, Action<bool> callback);
}
