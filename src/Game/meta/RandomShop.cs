namespace Korv;

/// <summary>
/// The random shop over the record's <see cref="PlayerProfileRandomShopData"/>: fifteen card slots
/// for Lumen or premium currency and the free refreshes that come back every three hours.
/// </summary>
public sealed class PlayerProfileRandomShop
{
    private readonly PlayerProfileRandomShopData _data;
    private readonly IPlayerProfileCommon _common;

    public PlayerProfileRandomShop(PlayerProfileRandomShopData data, IPlayerProfileCommon common, IPlayerProfileRandom random,
        IPlayerProfileResources resources, PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(common);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(profile);
        _data = data;
        _common = common;
        _random = random;
        _resources = resources;
        _profile = profile;
        if (_data.NextFreeRefreshReset == DateTime.MinValue)
        {
            _data.NextFreeRefreshReset = common.CurrentTime;
        }
    }

    private readonly IPlayerProfileRandom _random;
    private readonly IPlayerProfileResources _resources;
    private readonly PlayerProfile _profile;

    /// <summary>Premium currency a paid refresh costs.</summary>
    public const int PremiumRefreshPrice = 1;

    /// <summary>The editor's slot defaults and prices; the running game's unless a test hands in its own.</summary>
    public Settings.RandomShopPricesSettings? PriceSettings
    {
        get => _priceSettings ?? RunningGame.Current?.Settings?.randomShopPricesSettings;
        set => _priceSettings = value;
    }

    /// <summary>The rune craft settings whose random-shop multipliers price runes; the running game's unless a test hands in its own.</summary>
    public Settings.RuneCraftSettings? RuneSettings
    {
        get => _runeSettings ?? RunningGame.Current?.Settings?.runeCraftSettings;
        set => _runeSettings = value;
    }

    private Settings.RandomShopPricesSettings? _priceSettings;
    private Settings.RuneCraftSettings? _runeSettings;

    /// <summary>The fifteen slots, made on first use; an entry that could not be filled is empty until the next refresh.</summary>
    public RandomShopSlot?[] RandomShopSlots
    {
        get
        {
            if (_data.RandomShopSlots is null)
            {
                _data.TimeSinceSlotsRefresh = _common.CurrentTime;
                CreateAvailableSlots();
            }
            return _data.RandomShopSlots!;
        }
    }

    private void CreateAvailableSlots()
    {
        _data.CountingStarted = true;
        RandomShopSlot?[] slots = _data.RandomShopSlots ?? new RandomShopSlot?[RandomShopSlotCount];
        if (slots.Length != RandomShopSlotCount)
            Array.Resize(ref slots, RandomShopSlotCount);
        _data.RandomShopSlots = slots;
        SpenderGroup group = _profile.GetSpenderGroup();
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] ??= CreateSlot(i, group);
        }
    }

    /// <summary>A slot by the server's settings when it has some for the slot, else by the editor's defaults; null when it cannot be filled.</summary>
    private RandomShopSlot? CreateSlot(int index, SpenderGroup group)
    {
        int level = _common.Level;
        if (ConstantData.RandomShopConfig.GetLoot(level, group, index) is { } server)
        {
            if (!server.Enabled)
                return null;
            if (string.IsNullOrEmpty(server.LootId))
            {
                Log.Warning(LogChannels.Client, "Loot box id in server settings for slot {0} is NULL. Use default settings", index);
            }
            else if (StorageBase<LootBoxData>.Instance?.Get(server.LootId) is not { } serverBox)
            {
                Log.Warning(LogChannels.Client, "Not found lootBoxData for id " + server.LootId + ". Use default settings");
            }
            else
            {
                if (server.GetCurrency(_random.Random) is not { } currency)
                {
                    Log.Error(LogChannels.Client, "Random shop slot {0} names the currency '{1}', which it cannot be sold in; the slot stays empty", index, server.CurrencyStr);
                    return null;
                }
                if (!float.IsFinite(server.Multiplier) || server.Multiplier <= 0f)
                {
                    Log.Error(LogChannels.Client, "Random shop slot {0} has the price multiplier {1}; the slot stays empty", index, server.Multiplier);
                    return null;
                }
                return MakeSlot(index, serverBox, currency, group, server.Multiplier, server.ForPremium);
            }
        }
        if (PriceSettings?.GetDefaultSettingsForSlot(index, level, group) is not { } defaults)
        {
            Log.Error(LogChannels.Client, "Not found default settings for slot index-{0}, level-{1}, group-{2}", index, level, group);
            return null;
        }
        if (!defaults.Enable)
            return null;
        if (string.IsNullOrEmpty(defaults.DefaultLootBoxId))
        {
            Log.Error(LogChannels.Client, "Loot box id in default settings for slot {0} is NULL", index);
            return null;
        }
        if (StorageBase<LootBoxData>.Instance?.Get(defaults.DefaultLootBoxId) is not { } box)
        {
            Log.Error(LogChannels.Client, "Not found lootBoxData for id " + defaults.DefaultLootBoxId);
            return null;
        }
        bool premium = defaults.DefaultMinPremiumPrice != 0, lumen = defaults.DefaultMinLumenPrice != 0;
        ResourceTypes slotCurrency = premium && !lumen ? ResourceTypes.Premium
            : lumen && !premium ? ResourceTypes.Lumen
            : _random.Random.Next(100) > 48 ? ResourceTypes.Lumen : ResourceTypes.Premium;
        return MakeSlot(index, box, slotCurrency, group, 1f, defaults.ForPremium);
    }

    /// <summary>One card of the opened box at its price; null when the box gives no card or the price is below 1.</summary>
    private RandomShopSlot? MakeSlot(int index, LootBoxData box, ResourceTypes currency, SpenderGroup group, float multiplier, bool forPremium)
    {
        ICardInstance?[]? cards = LootBoxExt.Open(box, _profile, CurrencyAction.RandomShop);
        if (cards is not { Length: > 0 })
        {
            Log.Error(LogChannels.Client, "Random shop slot {0}: the loot box {1} gave nothing; the slot stays empty", index, box.StringId);
            return null;
        }
        ICardInstance? card = cards[_random.Random.Next(cards.Length)];
        if (card is not RegularCardInstance regular)
        {
            Log.Error(LogChannels.Client, "Random shop slot {0}: the loot box {1} gave no card; the slot stays empty", index, box.StringId);
            return null;
        }
        int basePrice = PriceSettings?.GetCardPrice(card, currency, index, _common.Level, group, _random.Random, RuneSettings) ?? 0;
        int price = (int)(basePrice * multiplier);
        if (price < 1)
        {
            Log.Error(LogChannels.Client, "Random shop slot {0} would cost {1}; the slot stays empty", index, price);
            return null;
        }
        return new RandomShopSlot { CardInstance = regular, Currency = currency, Price = price, OnlyForPremium = forPremium };
    }

    /// <summary>Drops the slots and makes them afresh.</summary>
    public void RefreshSlots()
    {
        _data.RandomShopSlots = null;
        _data.TimeSinceSlotsRefresh = _common.CurrentTime;
        CreateAvailableSlots();
        _common.SaveLocalDeferred();
        _common.ChangeListener?.UpdateShop();
    }

    /// <summary>Uses one free refresh; false, changing nothing, when none is left.</summary>
    public bool RefreshSlotsForFree()
    {
        if (_data.FreeRefreshCount < 1)
            return false;
        _data.FreeRefreshCount--;
        RefreshSlots();
        _profile.StatisticProvider?.RandomShopRefreshedEvent();
        return true;
    }

    /// <summary>Refreshes for one unit of premium currency; false, changing nothing, without it.</summary>
    public bool RefreshSlotsForPremium()
    {
        int premium = _resources.Premium;
        if (premium < PremiumRefreshPrice)
        {
            Log.Error(LogChannels.Profile, "Not enough lumen for refresh random shop slots. Need {0}, Have {1}", PremiumRefreshPrice, premium);
            return false;
        }
        _resources.UpdateResource(ResourceTypes.Premium, -PremiumRefreshPrice, CurrencyAction.RefreshRandomShop, EssenceTypes.Fire, 0);
        RefreshSlots();
        _profile.StatisticProvider?.RandomShopRefreshedEvent();
        return true;
    }

    /// <summary>
    /// Buys a slot for its price after its discount: a slot bought already, a boosted players' slot
    /// without the boost, a price in another currency than premium currency or Lumen and a shortfall
    /// are refused with an error, changing nothing.
    /// </summary>
    public bool PurchaseRandomShopSlot(RandomShopSlot slot)
    {
        if (slot is null)
            throw new NullReferenceException("Slot is null.");
        if (slot.Purchased)
        {
            Log.Error(LogChannels.Profile, "The random shop slot is bought already");
            return false;
        }
        if (slot.OnlyForPremium && !BoostManager.Active)
        {
            Log.Error(LogChannels.Profile, "The random shop slot is sold only while the boost is active");
            return false;
        }
        if (slot.Currency is not (ResourceTypes.Premium or ResourceTypes.Lumen) || slot.CardInstance is null)
        {
            Log.Error(LogChannels.Profile, "The random shop slot cannot be sold for {0}", slot.Currency);
            return false;
        }
        int price = ConstantData.GetSlotPriceWithDiscount(slot);
        int balance = slot.Currency == ResourceTypes.Lumen ? _resources.Lumen : _resources.Premium;
        if (price < 0 || balance < price)
        {
            Log.Error(LogChannels.Profile, "Not enough resources for buying slot. Need {0}, Have {1}", price, balance);
            return false;
        }
        _resources.UpdateResource(slot.Currency, -price, CurrencyAction.Purchase, EssenceTypes.Fire, 0);
        int index = _data.RandomShopSlots is { } slots ? Array.IndexOf(slots, slot) : -1;
        _profile.StatisticProvider?.ItemBoughtEvent(index, slot.Currency, price, slot.Discount, slot.CardInstance,
            _profile.Collection?.GetCardIsSharedMask(slot.CardInstance) ?? 0);
        _profile.Collection?.AddCard(slot.CardInstance);
        slot.Purchased = true;
        _common.SaveLocalDeferred();
        return true;
    }

    private static readonly TimeSpan s_updateRequestInterval = TimeSpan.FromMinutes(1);

    private int _datasetVersion;
    private bool _isUpdating;
    private DateTime _lastUpdateRequest = DateTime.MinValue;

    /// <summary>Raised when a free refresh came back.</summary>
    public event Action? OnFreeRefreshCountUpdated;

    /// <summary>The version of the configuration last received this run; 0 before any.</summary>
    public int DatasetVersion => _datasetVersion;

    public bool IsUpdating => _isUpdating;

    /// <summary>
    /// Asks for a newer configuration, at most once per minute of profile time; <paramref name="requestUpdate"/>
    /// starts the update routine (the server client's request).
    /// </summary>
    public void RequestShopUpdate(Action requestUpdate)
    {
        ArgumentNullException.ThrowIfNull(requestUpdate);
        DateTime now = _common.CurrentTime;
        if (_lastUpdateRequest != DateTime.MinValue && now - _lastUpdateRequest < s_updateRequestInterval)
        {
            return;
        }
        _lastUpdateRequest = now;
        requestUpdate();
    }

    /// <summary>The update routine: one request at a time with the version held, waiting a frame at a time for its answer.</summary>
    public System.Collections.IEnumerator UpdateShopContent(Action<int, Action<GetRandomShopConfigResult?>> request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_isUpdating)
        {
            yield break;
        }
        _isUpdating = true;
        request(_datasetVersion, OnUpdateShopContent);
        while (_isUpdating)
        {
            yield return null;
        }
    }

    /// <summary>A result with a version replaces the balance constants' configuration (slots drawn later use it); none is a network error.</summary>
    public void OnUpdateShopContent(GetRandomShopConfigResult? result)
    {
        _isUpdating = false;
        if (result is null)
        {
            Log.Warning(LogChannels.Session, "Networking error on random shop update.");
            return;
        }
        if (result.Version != GetRandomShopConfigResult.NoUpdates && result.Config is not null)
        {
            if (!result.Config.Validate(out string error))
            {
                Log.Error(LogChannels.Session, "RandomShopConfig Validate failed: {0}", error);
                return;
            }
            ConstantData.RandomShopConfig = result.Config;
            _datasetVersion = result.Version;
        }
    }

    public int RandomShopSlotCount => ConstantData.RANDOM_SHOP_SLOTS;

    public int FreeRefreshCount => _data.FreeRefreshCount;

    public DateTime NextFreeRefreshReset => _data.NextFreeRefreshReset;

    public DateTime TimeSinceSlotsRefresh => _data.TimeSinceSlotsRefresh;

    /// <summary>When the next free refresh comes back.</summary>
    public DateTime TimeToAddFreeReset => _data.NextFreeRefreshReset;

    public bool HasNew() => _data.HasNewItems;

    public void SetAsNew(bool isNew)
    {
        _data.HasNewItems = isNew;
        _common.SaveLocalDeferred();
    }

    /// <summary>
    /// The free-refresh tick: each three hours ended since the due time bring a free refresh back
    /// (up to three), and the due time moves on by those periods, whether or not one came back.
    /// </summary>
    public void InternalUpdate(DateTime currentTime)
    {
        SlotShopClock.Tick(currentTime, () => _data.NextFreeRefreshReset, v => _data.NextFreeRefreshReset = v,
            () => _data.FreeRefreshCount, v => _data.FreeRefreshCount = v, _common, OnFreeRefreshCountUpdated);
    }
}

/// <summary>
/// The free-refresh clock the random shop and the slot shops share: every period that has ended
/// since the due time earns back one free refresh, up to three, and the due time moves on by the
/// periods ended. A long absence is caught up in one tick and never earns more than its periods.
/// </summary>
internal static class SlotShopClock
{
    public static void Tick(DateTime now, Func<DateTime> getNext, Action<DateTime> setNext, Func<int> getCount, Action<int> setCount,
        IPlayerProfileCommon common, Action? refreshAdded)
    {
        DateTime next = getNext();
        long period = ConstantData.RandomShopFreeRefreshResetCooldown.Ticks;
        if (!(next < now) || period <= 0)
        {
            return;
        }
        // The periods that began at or after the due time and have ended before now.
        long ended = (now.Ticks - next.Ticks - 1) / period + 1;
        long room = Math.Max(0, ConstantData.RandomShopFreeRefreshMaxCount - getCount());
        int earned = (int)Math.Min(ended, room);
        if (earned > 0)
        {
            setCount(getCount() + earned);
        }
        setNext(new DateTime(Math.Min(DateTime.MaxValue.Ticks, next.Ticks + ended * period), next.Kind));
        for (int i = 0; i < earned; i++)
        {
            refreshAdded?.Invoke();
        }
        common.SaveLocalDeferred();
    }
}
