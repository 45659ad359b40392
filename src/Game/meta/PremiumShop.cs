namespace Korv;

/// <summary>The shop catalogue of one profile; ticked every frame by the root object.</summary>
public sealed class PremiumShop
{
    private readonly List<PremiumShopItem> _items = [];

    public PremiumShop(PlayerProfile profile, ICoroutineController routines)
    {
        Profile = profile ?? throw new ArgumentNullException(nameof(profile));
        Routines = routines ?? throw new ArgumentNullException(nameof(routines));
    }

    public PlayerProfile Profile { get; }

    public ICoroutineController Routines { get; }

    public IReadOnlyList<PremiumShopItem> Items => _items;

    /// <summary>Seconds of unscaled time the catalogue has been ticked.</summary>
    public float Elapsed { get; private set; }

    public void Update(float unscaledDeltaTime) => Elapsed += unscaledDeltaTime;

    private readonly Dictionary<string, PremiumShopItem> _offers = new(StringComparer.Ordinal);

    /// <summary>The item of an active personal offer, or none.</summary>
    public PremiumShopItem? GetPremiumShopItemByOfferId(string? offerId) =>
        offerId is not null && _offers.TryGetValue(offerId, out PremiumShopItem? item) ? item : null;

    /// <summary>Makes the item the one of the personal offer (the condition offers call it).</summary>
    public void AddOffer(string offerId, PremiumShopItem item)
    {
        ArgumentException.ThrowIfNullOrEmpty(offerId);
        _offers[offerId] = item ?? throw new ArgumentNullException(nameof(item));
    }

    public void RemoveOffer(string offerId) => _offers.Remove(offerId ?? "");
}
