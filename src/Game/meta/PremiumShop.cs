namespace Korv;

/// <summary>What a purchase shows the player: the waiter, alerts and the confirmation (the screens implement it).</summary>
public interface IPurchaseDialogs
{
    /// <summary>Whether the device can reach the network.</summary>
    bool InternetReachable { get; }

    void ShowWaiter();

    void HideWaiter();

    /// <summary>An alert of texts already made; <paramref name="onClosed"/> runs when it is closed.</summary>
    void Alert(string title, string message, Action? onClosed);

    /// <summary>A question of texts already made; one of the two actions runs.</summary>
    void Confirm(string title, string message, Action onYes, Action onNo);
}

/// <summary>
/// The shop catalogue of one profile: the server's items keyed by product id, and the personal and
/// time offers listed under their offer ids while their product is in the server's catalogue. It
/// keeps the purchase counters and the sale switch of the last answer, and sells its items for
/// in-game currency and, through the store, for real money (see the purchase part). Ticked every frame by the root object.
/// </summary>
public sealed partial class PremiumShop
{
    private readonly IPlayerProfileCommon _common;
    private readonly IClientShopMethods? _client;
    private readonly IPlayerProfileAsyncRequestService? _requests;
    private readonly IPurchaseDialogs? _dialogs;
    private readonly IStore? _store;
    private readonly Dictionary<string, PremiumShopItem> _offers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PremiumShopItem> _timeOffers = new(StringComparer.Ordinal);
    private Dictionary<string, PremiumShopItem> _items = new(StringComparer.Ordinal);

    static PremiumShop() => Engine.World.RegisterStaticReset(() => DontCheckOffers = false);

    public PremiumShop(PlayerProfile profile, ICoroutineController routines, IClientShopMethods? client = null,
        IPlayerProfileAsyncRequestService? requests = null, IPurchaseDialogs? dialogs = null, IStore? store = null)
    {
        Profile = profile ?? throw new ArgumentNullException(nameof(profile));
        Routines = routines ?? throw new ArgumentNullException(nameof(routines));
        _common = profile;
        _client = client;
        _requests = requests;
        _dialogs = dialogs;
        _store = store;
        profile.ContextOfferManager.Catalogue = this;
        profile.TimeOfferManager.Catalogue = this;
        ClearOldTransaction();
        // Payments the store settles later (deferred ones, or one completed after the last run quit)
        // complete their kept transactions as the purchase's own answer would.
        _store?.ListenForCompletions((productId, result) => OnCompletedPurchase(productId, result.State, result.Receipt, result.TransactionId));
    }

    /// <summary>Offers enter the catalogue whatever their product (development only; off).</summary>
    public static bool DontCheckOffers { get; set; }

    public PlayerProfile Profile { get; }

    public ICoroutineController Routines { get; }

    /// <summary>Whether the catalogue may be fetched: it has a server to ask.</summary>
    public bool Initialised => _client is not null;

    /// <summary>Seconds of unscaled time the catalogue has been ticked.</summary>
    public float Elapsed { get; private set; }

    public List<PremiumShopPurchaseData>? PurchaseData { get; private set; }

    public List<PremiumShopCategory> Notifications { get; private set; } = [];

    public Dictionary<int, List<int>> StandalonePrices { get; private set; } = [];

    /// <summary>The shop-wide sale switch of the last answer.</summary>
    public bool Sale { get; private set; }

    public void Update(float unscaledDeltaTime) => Elapsed += unscaledDeltaTime;

    /// <summary>The catalogue's items: the server's and the listed offers.</summary>
    public IReadOnlyCollection<PremiumShopItem> PremiumItems() => _items.Values;

    /// <summary>
    /// The store product of an item sold for real money, or null when there is no store or it does
    /// not offer the product for purchase; the product gives the localized price text and currency code shown.
    /// </summary>
    public StoreProduct? GetPurchasableItem(string? productId) =>
        _store?.GetProduct(productId) is { AvailableToPurchase: true } product ? product : null;

    /// <summary>Whether the catalogue holds that key (a product id or a listed offer's id).</summary>
    public bool ShopItemEnabled(string? productId) => productId is not null && _items.ContainsKey(productId);

    /// <summary>The catalogue item under that key, or null.</summary>
    public PremiumShopItem? GetItem(string? key) => key is not null && _items.TryGetValue(key, out PremiumShopItem? item) ? item : null;

    /// <summary>The item of an active personal offer, or none.</summary>
    public PremiumShopItem? GetPremiumShopItemByOfferId(string? offerId) =>
        offerId is not null && _offers.TryGetValue(offerId, out PremiumShopItem? item) ? item : null;

    /// <summary>The offer id under which this very item is an active personal offer, or null.</summary>
    public string? GetOfferId(PremiumShopItem item) => _offers.FirstOrDefault(kv => ReferenceEquals(kv.Value, item)).Key;

    /// <summary>The item of a listed time offer, or null.</summary>
    public PremiumShopItem? GetTimeOfferItem(string? offerId) =>
        offerId is not null && _timeOffers.TryGetValue(offerId, out PremiumShopItem? item) ? item : null;

    /// <summary>Prices an offer as the catalogue prices its product, when the catalogue has it.</summary>
    public void FixupOfferPrice(PremiumShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.ProductId is { } product && _items.TryGetValue(product, out PremiumShopItem? listed))
        {
            item.Price = listed.Price;
            item.Currency = listed.Currency;
            item.ForReal = listed.ForReal;
        }
    }

    /// <summary>Makes the item the one of the personal offer and lists it while its product is in the catalogue.</summary>
    public void AddOffer(string offerId, PremiumShopItem item)
    {
        ArgumentException.ThrowIfNullOrEmpty(offerId);
        ArgumentNullException.ThrowIfNull(item);
        FixupOfferPrice(item);
        _offers[offerId] = item;
        NoteOrigin(item, offerId, false);
        if (DontCheckOffers || ShopItemEnabled(item.ProductId))
            _items[offerId] = item;
    }

    /// <summary>Takes the personal offer out, its catalogue entry with it.</summary>
    public void RemoveOffer(string offerId)
    {
        if (offerId is null || !_offers.Remove(offerId, out PremiumShopItem? item))
            return;
        if (_items.TryGetValue(offerId, out PremiumShopItem? listed) && ReferenceEquals(listed, item))
            _items.Remove(offerId);
    }

    /// <summary>Lists a time offer as <see cref="AddOffer"/> lists a personal one (never over a key already there).</summary>
    public void AddTimeOffer(string offerId, PremiumShopItem item)
    {
        ArgumentException.ThrowIfNullOrEmpty(offerId);
        ArgumentNullException.ThrowIfNull(item);
        FixupOfferPrice(item);
        _timeOffers[offerId] = item;
        NoteOrigin(item, offerId, true);
        if ((DontCheckOffers || ShopItemEnabled(item.ProductId)) && !_items.ContainsKey(offerId))
            _items[offerId] = item;
    }

    public void RemoveTimeOffer(string offerId)
    {
        if (offerId is null || !_timeOffers.Remove(offerId, out PremiumShopItem? item))
            return;
        if (_items.TryGetValue(offerId, out PremiumShopItem? listed) && ReferenceEquals(listed, item))
            _items.Remove(offerId);
    }

    /// <summary>Takes every time offer out, their catalogue entries with them.</summary>
    public void ClearTimeOffers()
    {
        foreach (string id in _timeOffers.Keys.ToList())
            RemoveTimeOffer(id);
    }

    /// <summary>
    /// Fetches the catalogue and, with an answer, builds it anew beside the old one: the server's
    /// items by product id (a repeated product id keeps its first item and is reported), each with a
    /// faulty discount or an unknown loot reported, then the offers whose products it lists. The new
    /// catalogue takes the old one's place only once it is built. No answer keeps the old one.
    /// </summary>
    public void UpdateShopItems(Action? onUpdated = null)
    {
        if (!Initialised)
            return;
        _client!.FetchShopSettings(settings =>
        {
            if (settings is null)
                return;
            ApplyShopSettings(settings);
            onUpdated?.Invoke();
        });
    }

    /// <summary>Builds the catalogue from an answer (see <see cref="UpdateShopItems"/>).</summary>
    public void ApplyShopSettings(PremiumShopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var items = new Dictionary<string, PremiumShopItem>(StringComparer.Ordinal);
        foreach (PremiumShopItem? item in settings.Items ?? [])
        {
            if (item?.ProductId is not { } product)
            {
                Log.Error(LogChannels.Purchases, "A shop item without a product id is left out of the catalogue");
                continue;
            }
            if (!items.TryAdd(product, item))
            {
                Log.Error(LogChannels.Purchases, "Shop item {0} is sent more than once; the first one is kept", product);
                continue;
            }
            if (item.Discount is { } discount && discount.Value is < 0 or > 100)
                Log.Error(LogChannels.Purchases, "Shop item {0} has a discount of {1}; it counts as {2}", product, discount.Value,
                    Math.Clamp(discount.Value, 0, 100));
            if (!item.ForReal && LootFault(item) is { } fault)
                Log.Error(LogChannels.Purchases, "Shop item {0} cannot be sold: {1}", product, fault);
        }
        _items = items;
        foreach ((string id, PremiumShopItem offer) in _offers)
        {
            FixupOfferPrice(offer);
            if (DontCheckOffers || items.ContainsKey(offer.ProductId ?? string.Empty))
                items[id] = offer;
        }
        foreach ((string id, PremiumShopItem offer) in _timeOffers)
        {
            FixupOfferPrice(offer);
            if ((DontCheckOffers || items.ContainsKey(offer.ProductId ?? string.Empty)) && !items.ContainsKey(id))
                items[id] = offer;
        }
        PurchaseData = settings.PurchaseData;
        if (settings.ServerConfig is { } config)
        {
            Notifications = config.Notifications ?? [];
            bool saleChanged = Sale != config.Sale;
            Sale = config.Sale;
            // The map's sale button follows the catalogue's sale.
            if (saleChanged) Profile.ChangeListener?.UpdateShop();
            StandalonePrices = config.StandalonePrices ?? [];
        }
    }

    /// <summary>
    /// Fetches fresh time offers and hands them to the time-offer manager, which lists them again;
    /// the rest of the catalogue stays as it is. No answer changes nothing (the manager may ask again).
    /// </summary>
    public void UpdateTimeOffersSettings(Action? onUpdated = null)
    {
        if (!Initialised)
        {
            Profile.TimeOfferManager.RequestFailed();
            return;
        }
        _client!.FetchTimeOffersSettings(update =>
        {
            if (update is null)
            {
                Profile.TimeOfferManager.RequestFailed();
                return;
            }
            if (update.Settings is not null)
                ConstantData.OfferConfig.TimeOfferSettings = update.Settings;
            Profile.TimeOfferManager.SetServerRecords(update.TimeOfferRecords);
            onUpdated?.Invoke();
        });
    }

    /// <summary>The purchase data the server sent for a product, or null.</summary>
    public PremiumShopPurchaseData? GetPurchaseData(string? productId) =>
        PurchaseData?.FirstOrDefault(p => p is not null && p.ProductId == productId);

    /// <summary>The display title of an item; without loot given, a preview that changes nothing fills its amount (of the profile played, without one).</summary>
    public static string GetTitle(PremiumShopItem item, ICardInstance[]? loot, PlayerProfile? profile = null)
    {
        ArgumentNullException.ThrowIfNull(item);
        profile ??= RunningGame.Profile;
        if (loot is null && !item.IsOffer && !item.ForSale && profile is not null && LootFault(item) is null)
            loot = profile.PreviewLoot(item);
        return FormatTitle(item, loot);
    }

    /// <summary>
    /// The title of a shop item. An offer shows the server's text of its offer's title; an item
    /// on sale the title of its sale settings. Any other item fills its title with the amount of
    /// its first loot card when that is a resource: split in two halves for a one-time offer
    /// ("2 + 3" of 5), else whole. Without loot given the title has no amount.
    /// </summary>
    public static string FormatTitle(PremiumShopItem item, ICardInstance[]? loot)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.IsOffer)
            return TextManager.GetExternalText(item.OfferSetting?.TitleKey);
        if (item.ForSale)
            return TextManager.ParseAndFormat(item.SaleSetting?.TitleKey ?? string.Empty);
        string titleKey = item.TitleKey ?? string.Empty;
        if (loot is { Length: > 0 } && loot[0] is { Kind: CardInstanceKind.Resource } first && first.Resource.Amount > 0)
        {
            int amount = first.Resource.Amount;
            if (item.Limits is { OneTimeOffer: true })
                return TextManager.ParseAndFormat(titleKey, amount / 2, amount - amount / 2);
            return TextManager.ParseAndFormat(titleKey, amount);
        }
        return TextManager.ParseAndFormat(titleKey);
    }

    /// <summary>The display title of an item for this catalogue's profile.</summary>
    public string Title(PremiumShopItem item) => GetTitle(item, null, Profile);

    /// <summary>
    /// Why the item's loot cannot be drawn, or null when it can: its loot id, its offer or sale
    /// settings and every loot table they name must exist.
    /// </summary>
    public static string? LootFault(PremiumShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.Category == PremiumShopCategory.BattlePass)
            return null;
        if (string.IsNullOrEmpty(item.LootId))
            return "it names no loot";
        ShopItemSetting? setting = item.IsOffer ? SettingsStorage.GetOfferShopSetting(item.LootId)
            : item.ForSale ? SettingsStorage.GetSaleShopSetting(item.LootId) : null;
        if (item.IsOffer || item.ForSale)
        {
            if (setting is null)
                return "no " + (item.IsOffer ? "offer" : "sale") + " settings " + item.LootId;
            IEnumerable<string?> ids = string.IsNullOrEmpty(setting.LootId) ? (setting.Loot ?? []).SelectMany(c => c) : [setting.LootId];
            if (setting.Loot is not { Length: > 0 } && string.IsNullOrEmpty(setting.LootId))
                return "its settings " + item.LootId + " name no loot";
            foreach (string? id in ids)
            {
                if (string.IsNullOrEmpty(id) || !SettingsStorage.DoesLootExist(id))
                    return "unknown loot table " + id;
            }
            return null;
        }
        if (item.CardNum < 1)
            return "it draws no card";
        return SettingsStorage.DoesLootExist(item.LootId) ? null : "unknown loot table " + item.LootId;
    }
}
