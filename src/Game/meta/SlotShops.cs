using OstrelLog;
using Settings;

namespace Korv;

/// <summary>
/// What the zone event's shop and the castle's shop share: a fixed number of slots, each one card of
/// a loot box priced in the feature's own currency or in Premium, the last ones sold only while the
/// boost is active; the content stays until a free (three at most, one back every three hours) or a
/// paid refresh.
/// </summary>
public abstract class SlotShop
{
    /// <summary>Premium price of a paid refresh.</summary>
    public const int RefreshPrice = 20;

    private readonly PlayerProfileZoneEventShopData _data;
    private readonly IPlayerProfileCommon _common;
    private readonly IPlayerProfileRandom _random;

    protected SlotShop(PlayerProfileZoneEventShopData data, IPlayerProfileCommon common, IPlayerProfileRandom random)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(common);
        ArgumentNullException.ThrowIfNull(random);
        _data = data;
        _common = common;
        _random = random;
        if (_data.NextFreeRefreshReset == DateTime.MinValue)
        {
            _data.NextFreeRefreshReset = common.CurrentTime;
        }
    }

    /// <summary>Raised when a free refresh came back.</summary>
    public event Action? OnFreeRefreshCountUpdated;

    public int FreeRefreshCount => _data.FreeRefreshCount;

    public DateTime TimeToAddFreeReset => _data.NextFreeRefreshReset;

    /// <summary>The slots in slot order; an empty shop is filled first (without spending a free refresh).</summary>
    public IReadOnlyList<RandomShopSlot> Content
    {
        get
        {
            if (_data.RandomShopSlots.Count == 0)
            {
                RefreshContent();
            }
            return _data.RandomShopSlots;
        }
    }

    /// <summary>The once-a-second tick: a free refresh comes back every three hours, up to three.</summary>
    public void InternalUpdate(DateTime currentTime)
    {
        SlotShopClock.Tick(currentTime, () => _data.NextFreeRefreshReset, v => _data.NextFreeRefreshReset = v,
            () => _data.FreeRefreshCount, v => _data.FreeRefreshCount = v, _common, OnFreeRefreshCountUpdated);
    }

    // ----- what the twins differ in -----

    /// <summary>The shop's settings; null (having said why) when there are none.</summary>
    protected abstract ZoneEventShopSettings? FindSettings();

    /// <summary>The level that picks the settings' range: the player's level, or the castle level.</summary>
    protected abstract int RangeLevel { get; }

    /// <summary>The resource type of the shop's own currency.</summary>
    protected abstract ResourceTypes OwnCurrency { get; }

    protected abstract CurrencyAction OpenAction { get; }

    protected abstract CurrencyAction PurchaseAction { get; }

    protected abstract CurrencyAction RefreshAction { get; }

    /// <summary>The shop's name in its log lines ("Zone event shop", "Castle shop").</summary>
    protected abstract string Name { get; }

    /// <summary>The currency's name in the statistics of an own-currency purchase.</summary>
    protected abstract string StatisticsCurrency { get; }

    /// <summary>Takes an own-currency price; false, changing nothing, when the balance is short.</summary>
    protected abstract bool TrySpendOwnCurrency(RandomShopSlot slot);

    /// <summary>The essence type written on a slot (the castle's sets it).</summary>
    protected virtual EssenceTypes SlotEssenceType(ResourceTypes currency) => EssenceTypes.Air;

    /// <summary>The profile the shop sells to (its collection, balances, loot boxes and boost).</summary>
    protected abstract PlayerProfile Profile { get; }

    // ----- refreshes -----

    /// <summary>Draws new content; an empty list when the shop has no settings.</summary>
    public void RefreshContent()
    {
        _data.RandomShopSlots.Clear();
        if (FindSettings() is not { } settings)
        {
            return;
        }
        for (int i = 0; i < settings.totalShopSlots; i++)
        {
            if (MakeSlot(settings, i, i >= settings.totalShopSlots - settings.onlyPremiumSlots) is { } slot)
            {
                _data.RandomShopSlots.Add(slot);
            }
        }
        _data.HasNewItems = true;
        _data.TimeSinceSlotsRefresh = _common.CurrentTime;
        Profile.RequestCommit(0);
    }

    /// <summary>Uses one free refresh; false with none left.</summary>
    public bool RefreshContentForFree()
    {
        if (_data.FreeRefreshCount <= 0)
        {
            return false;
        }
        _data.FreeRefreshCount--;
        RefreshContent();
        return true;
    }

    /// <summary>A refresh for 20 Premium; false, nothing spent and the content kept, when the balance is short.</summary>
    public bool RefreshContentForPremium()
    {
        if (Profile.Resources is not { } resources || resources.Premium < RefreshPrice)
        {
            Log.Error(LogChannels.Purchases, "Can't purchase for {0} {1}", RefreshPrice, ResourceTypes.Premium);
            return false;
        }
        if (!resources.PurchaseItem(ResourceTypes.Premium, RefreshPrice, RefreshAction))
        {
            return false;
        }
        RefreshContent();
        return true;
    }

    private RandomShopSlot? MakeSlot(ZoneEventShopSettings settings, int index, bool onlyForPremium)
    {
        int level = RangeLevel;
        if (settings.settings.FirstOrDefault(r => r.LowerLimit <= level && level <= r.UpperLimit) is not { } range)
        {
            Log.Error(LogChannels.Client, "Not found {0} settings for level {1}", Name, level);
            return null;
        }
        if (index >= range.SlotSettingses.Count || range.SlotSettingses[index] is not { } slotSettings)
        {
            Log.Error(LogChannels.Client, "Not found {0} slot settings for slot index {1}", Name, index);
            return null;
        }
        if (string.IsNullOrEmpty(slotSettings.LootBoxId) || StorageBase<LootBoxData>.Instance?.Get(slotSettings.LootBoxId) is not { } box)
        {
            Log.Error(LogChannels.Client, "Not found lootBoxData for id {0}", slotSettings.LootBoxId ?? "");
            return null;
        }
        ICardInstance?[]? cards = LootBoxExt.Open(box, Profile, OpenAction);
        if (cards is not { Length: > 0 })
        {
            Log.Error(LogChannels.Client, "{0} slot {1}: the loot box {2} gave nothing; the slot stays empty", Name, index, box.StringId);
            return null;
        }
        int pick = PickIndex(slotSettings.LootBoxSlotWeights, cards.Length, _random.Random);
        if (pick < 0 || cards[pick] is not RegularCardInstance card)
        {
            Log.Error(LogChannels.Client, "{0} slot {1}: the loot box {2} gave no card; the slot stays empty", Name, index, box.StringId);
            return null;
        }
        ResourceTypes currency = SlotCurrency(slotSettings, _random.Random);
        int price = currency == ResourceTypes.Premium
            ? DrawPrice(slotSettings.MinPremiumSlotPrice, slotSettings.MaxPremiumSlotPrice, _random.Random)
            : DrawPrice(slotSettings.MinEventCurrencySlotPrice, slotSettings.MaxEventCurrencySlotPrice, _random.Random);
        return new RandomShopSlot
        {
            CardInstance = card,
            Currency = currency,
            Price = price,
            Purchased = false,
            OnlyForPremium = onlyForPremium,
            EssenceType = SlotEssenceType(currency),
        };
    }

    /// <summary>
    /// The card position a slot sells: with weights, each position as often as its weight among
    /// the total (a draw r in [0, total) takes the first position whose running total passes r);
    /// without weights, or with every weight 0, every position the weights cover alike. -1 only
    /// for a box with no card.
    /// </summary>
    internal static int PickIndex(int[]? weights, int count, Random random)
    {
        if (count <= 0)
        {
            return -1;
        }
        if (weights is not { Length: > 0 })
        {
            return random.Next(0, count);
        }
        int n = Math.Min(weights.Length, count);
        long total = 0;
        for (int i = 0; i < n; i++)
        {
            total += Math.Max(0, weights[i]);
        }
        if (total <= 0)
        {
            // Every weight 0: the weighted positions alike, so the slot still sells a card.
            return random.Next(0, n);
        }
        long r = (long)(random.NextDouble() * total);
        long running = 0;
        for (int i = 0; i < n; i++)
        {
            running += Math.Max(0, weights[i]);
            if (running > r)
            {
                return i;
            }
        }
        return n - 1;
    }

    private ResourceTypes SlotCurrency(ZoneEventShopSlotSettings slot, Random random)
    {
        if (slot.MinPremiumSlotPrice == 0 && slot.MaxPremiumSlotPrice == 0)
        {
            return OwnCurrency;
        }
        if (slot.MinEventCurrencySlotPrice != 0 || slot.MaxEventCurrencySlotPrice != 0)
        {
            return random.Next(0, 100) < 49 ? ResourceTypes.Premium : OwnCurrency;
        }
        return ResourceTypes.Premium;
    }

    private static int DrawPrice(int min, int max, Random random) => max > min ? random.Next(min, max) : min;

    // ----- purchases -----

    /// <summary>
    /// Buys a slot of the shop: its price is taken and its card added to the collection. Refused,
    /// with an error line and nothing paid: a slot not of this shop, one already bought, a
    /// premium-only slot while the boost is not active, a balance below the price.
    /// </summary>
    public bool PurchaseItem(RandomShopSlot? slot)
    {
        if (slot is null)
        {
            Log.Error(LogChannels.Purchases, "{0} slot is null.", Name);
            return false;
        }
        if (!_data.RandomShopSlots.Contains(slot) || slot.CardInstance is not { } card)
        {
            Log.Error(LogChannels.Purchases, "{0}: the slot is not on sale here", Name);
            return false;
        }
        if (slot.Purchased)
        {
            Log.Error(LogChannels.Purchases, "{0}: the slot was bought already", Name);
            return false;
        }
        if (slot.OnlyForPremium && !Profile.BoostManager.IsBoostActive())
        {
            Log.Error(LogChannels.Purchases, "{0}: the slot is sold only while the boost is active", Name);
            return false;
        }
        string statisticsCurrency;
        if (slot.Currency == OwnCurrency)
        {
            if (!TrySpendOwnCurrency(slot))
            {
                return false;
            }
            statisticsCurrency = StatisticsCurrency;
        }
        else
        {
            if (slot.Currency is not (ResourceTypes.Premium or ResourceTypes.Lumen) || Profile.Resources is not { } resources
                || (slot.Currency == ResourceTypes.Premium ? resources.Premium : resources.Lumen) < slot.Price
                || !resources.PurchaseItem(slot.Currency, slot.Price, PurchaseAction))
            {
                Log.Error(LogChannels.Purchases, "Can't purchase for {0} {1}", slot.Price, slot.Currency);
                return false;
            }
            statisticsCurrency = slot.Currency.ToString();
        }
        slot.Purchased = true;
        Profile.Collection?.AddCard(card);
        _common.SaveLocalDeferred();
        SendBoughtCardStatistic(statisticsCurrency, slot.Price, card);
        return true;
    }

    /// <summary>Reports a bought slot's card with the currency and price it was bought for.</summary>
    protected virtual void SendBoughtCardStatistic(string currency, int price, ICardInstance card) =>
        _common.StatisticProvider?.ZoneShopItemBoughtEvent(currency, price, card);
}

/// <summary>The zone event's slot shop, sold for the active zone event's currency.</summary>
public sealed class ZoneEventShop(PlayerProfile profile, PlayerProfileZoneEventShopData data)
    : SlotShop(data, profile, profile)
{
    protected override PlayerProfile Profile => profile;

    protected override int RangeLevel => profile.Level;

    protected override ResourceTypes OwnCurrency => ResourceTypes.EventCurrency;

    protected override CurrencyAction OpenAction => CurrencyAction.ZoneEventShop;

    protected override CurrencyAction PurchaseAction => CurrencyAction.ZoneEventShop;

    protected override CurrencyAction RefreshAction => CurrencyAction.ZoneEventShopRefresh;

    protected override string Name => "Zone event shop";

    protected override string StatisticsCurrency => "zone_event_currency";

    /// <summary>Draws new content (the zone event's progress set-up does when an event comes).</summary>
    public void ForceResetShopContent() => RefreshContent();

    protected override ZoneEventShopSettings? FindSettings()
    {
        if (profile.GMEventManager.Zones.GetActive() is not { } zoneEvent)
        {
            Log.Warning(LogChannels.Client, "Can't refresh zone shop. No active zone event.");
            return null;
        }
        if (profile.GameSettings?.zoneEventShopSettings is not { } storage || string.IsNullOrEmpty(zoneEvent.SessionMapName))
        {
            Log.Error(LogChannels.Client, "Zone event shop settings not found");
            return null;
        }
        if (!storage.SettingsByEvent.TryGetValue(zoneEvent.SessionMapName, out ZoneEventShopSettings? settings))
        {
            Log.Error(LogChannels.Client, "Shop settings for event-" + zoneEvent.SessionMapName + " not found.");
            return null;
        }
        return settings;
    }

    protected override bool TrySpendOwnCurrency(RandomShopSlot slot)
    {
        if (profile.GMEventManager.Zones.GetActive() is not { } zoneEvent
            || profile.GMEventManager.GetProgression(zoneEvent.EventId) is not { } progress || !progress.HasEnoughCurrency(slot.Price))
        {
            Log.Error(LogChannels.Purchases, "Can't purchase for {0} {1}", slot.Price, ResourceTypes.EventCurrency);
            return false;
        }
        if (slot.Price > 0)
        {
            progress.DecreaseCurrency(slot.Price);
        }
        profile.StatisticProvider?.SpendZoneEventResourceEvent(StatisticsCurrency, slot.Price, CurrencyAction.ZoneEventShop);
        return true;
    }
}

/// <summary>The castle's slot shop, sold for castle essence; its range is picked by the castle level.</summary>
public sealed class CastleShop(PlayerProfile profile, PlayerProfileZoneEventShopData data)
    : SlotShop(data, profile, profile)
{
    protected override PlayerProfile Profile => profile;

    protected override int RangeLevel => profile.Castle?.GetCastleDifficulty() ?? 1;

    protected override ResourceTypes OwnCurrency => ResourceTypes.Essence;

    protected override CurrencyAction OpenAction => CurrencyAction.CastleShop;

    protected override CurrencyAction PurchaseAction => CurrencyAction.CastleShop;

    protected override CurrencyAction RefreshAction => CurrencyAction.CastleShopRefresh;

    protected override string Name => "Castle shop";

    protected override string StatisticsCurrency => "castle_essence";

    // The castle's purchases are the castle shop's, not the zone event's.
    protected override void SendBoughtCardStatistic(string currency, int price, ICardInstance card) =>
        profile.StatisticProvider?.CastleShopItemBoughtEvent(currency, price, card);

    protected override EssenceTypes SlotEssenceType(ResourceTypes currency) =>
        currency == ResourceTypes.Essence ? EssenceTypes.Castle : EssenceTypes.RedCrystals;

    protected override ZoneEventShopSettings? FindSettings()
    {
        if (profile.GameSettings?.castleShopSettings is not { } settings)
        {
            Log.Error(LogChannels.Client, "Castle shop settings not found");
            return null;
        }
        return settings;
    }

    protected override bool TrySpendOwnCurrency(RandomShopSlot slot)
    {
        if (profile.Resources is not { } resources || !resources.PurchaseItem(slot.EssenceType, slot.Price, CurrencyAction.CastleShop))
        {
            Log.Error(LogChannels.Purchases, "Can't purchase for {0} {1}", slot.Price, slot.EssenceType);
            return false;
        }
        return true;
    }
}
