using Engine;

namespace Korv;

/// <summary>
/// The daily reward calendar, the timers that pace personal and start-of-game offers, the offer
/// group weights and the random loot behind shop items and boosters.
/// </summary>
public sealed partial class PlayerProfile
{
    private const int MinDailyRewardPlayerLevel = 2;

    /// <summary>The local hour at which a new day's reward becomes due.</summary>
    private const int DailyRewardHour = 4;

    /// <summary>The daily reward configuration the server sent (the client answers it from its start-up data); none means no daily reward.</summary>
    public Func<DailyRewardsConfig?> DailyRewardsConfigSource { get; set; } = static () => null;

    /// <summary>Whether a daily reward configuration is installed.</summary>
    public bool HasDailyRewardsConfig => DailyRewardsConfigSource() is not null;

    /// <summary>The profile time plus the record's daily reward offset.</summary>
    public DateTime DailyRewardCurrentTime => CurrentTime + Data.DailyRewardTimeOffset;

    /// <summary>A daily reward is due: a configuration exists, the player is past level 2 and the due time has passed.</summary>
    public bool IsDailyRewardTime =>
        HasDailyRewardsConfig && Level > MinDailyRewardPlayerLevel && Data.NextDailyRewardTime < CurrentTime;

    /// <summary>When the next daily reward becomes due; the minimum date while the calendar has not started.</summary>
    public DateTime NextDailyRewardTime => Data.NextDailyRewardTime;

    /// <summary>The due time in the device's local time.</summary>
    public DateTime RealNextDailyRewardTime => DeviceClock.ToLocal(Data.NextDailyRewardTime);

    /// <summary>Schedules the next daily reward: 04:00 local time today while it is before 04:00, else tomorrow.</summary>
    public void UpdateNextDailyReward()
    {
        Data.NextDailyRewardTime = NextLocalTime(DailyRewardHour);
        SaveLocalDeferred();
    }

    /// <summary>
    /// The next time after the profile time the device's clock shows that whole hour (today's while it is before it, else
    /// tomorrow's; on a day whose clock change skips it, the first hour after it that the clock shows), in UTC.
    /// </summary>
    internal DateTime NextLocalTime(int hour) => DeviceClock.NextLocal(CurrentTime, TimeSpan.FromHours(hour));

    /// <summary>The table the next reward comes from: the intro table for the first 25 days, the main table after.</summary>
    public DailyRewardsItemTable? CurrentDailyRewardsTable =>
        DailyRewardsConfigSource() is not { } config ? null
        : Data.CurrentDailyRewardIndex < ConstantData.DailyRewardsInMonthCount ? config.IntroTable : config.MainTable;

    /// <summary>The item of the table the next reward is.</summary>
    public int CurrentDailyRewardsTableIndex => Data.CurrentDailyRewardIndex % ConstantData.DailyRewardsInMonthCount;

    /// <summary>
    /// Hands out the due daily reward: a random table's card, or a loot table's loot added to the
    /// collection (no card is answered then), plus the day's extra Lumen; the calendar moves on and
    /// the next reward is scheduled. A faulty item of the server's configuration (no keys, an
    /// unknown loot table, a missing, empty or all-disabled random table, an index beyond its
    /// table) gives no loot and is logged, but the Lumen is paid and the calendar moves on. Nothing
    /// happens while the calendar has not started, the reward is not due yet or no configuration exists.
    /// </summary>
    public ICardInstance? CollectDailyReward()
    {
        PlayerProfileData data = Data;
        if (data.NextDailyRewardTime == DateTime.MinValue || data.NextDailyRewardTime > CurrentTime || DailyRewardsConfigSource() is null)
        {
            return null;
        }
        int index = CurrentDailyRewardsTableIndex;
        ICardInstance? card = null;
        List<DailyRewardsItemSettings>? items = CurrentDailyRewardsTable?.Items;
        DailyRewardsItemSettings? item = items is not null && index < items.Count ? items[index] : null;
        if (item is null)
        {
            Log.Error(LogChannels.Profile, "No daily reward item for index {0}", index);
        }
        else if (!string.IsNullOrEmpty(item.LootKey))
        {
            card = CollectDailyRewardRandom(item.LootKey);
        }
        else if (!string.IsNullOrEmpty(item.GmolKey))
        {
            AddDailyLoot(item.GmolKey);
        }
        else
        {
            Log.Error(LogChannels.Profile, "Wrong daily reward item for index {0}", index);
        }
        if (ConstantData.AdditionalDailySilver > 0)
        {
            Resources!.UpdateResource(PlayerResource.CreateLumen(ConstantData.AdditionalDailySilver), CurrencyAction.DailyReward, true);
        }
        data.CurrentDailyRewardIndex++;
        UpdateNextDailyReward();
        return card;
    }

    /// <summary>Draws a card from one of the configuration's random tables and adds it to the collection; none (logged) when the table is missing, empty or has nothing enabled.</summary>
    public ICardInstance? CollectDailyRewardRandom(string randomKey)
    {
        if (DailyRewardsConfigSource()?.RandomTables is not { } tables)
        {
            Log.Error(LogChannels.Profile, "None random tables found in daily rewards config");
            return null;
        }
        if (!tables.TryGetValue(randomKey, out LootRandom? table) || table is null)
        {
            Log.Error(LogChannels.Profile, "Random table with key '{0}' not found in daily rewards config", randomKey);
            return null;
        }
        if (!table.Items.Any(static i => i is { Enabled: true, Probability: >= LootRandomItem.MinProbability }))
        {
            Log.Error(LogChannels.Profile, "Random table with key '{0}' of the daily rewards config has no enabled item", randomKey);
            return null;
        }
        int picked = table.FindItem(new int[table.Items.Count], (float)_random.NextDouble());
        return AddDailyLoot(table.Items[picked].ItemKey);
    }

    // One draw of a loot table, added to the collection; an id no loot table has is logged and gives nothing.
    private ICardInstance? AddDailyLoot(string? lootId)
    {
        if (string.IsNullOrEmpty(lootId) || SettingsStorage.GetLootSettings(lootId) is null)
        {
            Log.Error(LogChannels.Profile, "Unknown loot table '{0}' in daily rewards config", lootId);
            return null;
        }
        return LootSystem.GetAndAddCard(lootId, CurrencyAction.DailyReward);
    }

    /// <summary>The choose-one-of-three window may open: level 2 to 10, not done yet, after the first map move.</summary>
    public bool CanShowChooseThree() =>
        Level is >= 2 and <= 10
        && Registry!.GetNumberValue(ProfileRegistryKeys.ChooseThreeDone, 0) == 0
        && Registry.GetNumberValue(ProfileRegistryKeys.MapMoveAfterFirstCombatScenario, 0) != 0;

    /// <summary>The start-of-game offers may be activated: level 3 to 10 and not done yet.</summary>
    public bool CanActivateStartOffers() =>
        Level is >= 3 and <= 10 && Registry!.GetNumberValue(ProfileRegistryKeys.ActivateStartOffersDone, 0) == 0;

    /// <summary>A new personal offer may become active.</summary>
    public bool IsNextActiveOfferTime => Data.NextActiveOfferTime <= CurrentTime;

    /// <summary>Allows a new personal offer at once.</summary>
    public void ResetNextActiveOfferTime()
    {
        Data.NextActiveOfferTime = CurrentTime;
        SaveLocalDeferred();
    }

    /// <summary>Blocks new personal offers for that many minutes.</summary>
    public void UpdateNextActiveOfferTime(int addMinutes)
    {
        Data.NextActiveOfferTime = CurrentTime.AddMinutes(addMinutes);
        SaveLocalDeferred();
    }

    /// <summary>
    /// After an offer of a group became active: that group's weight and counter drop to 0; every
    /// other group at weight 0 counts one more, and comes back at the starting weight once it has
    /// counted the configured number of times.
    /// </summary>
    public void UpdateOfferGroupStates(OfferGroup activeGroup)
    {
        Dictionary<OfferGroup, OfferGroupState> groups = Data.OfferGroups;
        if (groups.TryGetValue(activeGroup, out OfferGroupState? active) && active is not null)
        {
            active.Weight = 0;
            active.Counter = 0;
        }
        int minWeightCount = OfferConfigSource().OfferGroupMinWeightCount;
        foreach ((OfferGroup group, OfferGroupState? state) in groups)
        {
            if (group == activeGroup || state is null || state.Weight != 0)
            {
                continue;
            }
            state.Counter++;
            if (state.Counter >= minWeightCount)
            {
                state.Weight = ConstantData.OfferGroupStartWeight;
                state.Counter = 0;
            }
        }
        SaveLocalDeferred();
    }

    /// <summary>The groups that follow the active one in the configuration gain weight and start counting afresh.</summary>
    public void IncreaseOfferGroupFollowersWeight(OfferGroup activeGroup)
    {
        if (OfferConfigSource().OfferGroupFollowers?.GetValueOrDefault(activeGroup) is not { } followers)
        {
            return;
        }
        bool changed = false;
        foreach (OfferGroup follower in followers)
        {
            if (Data.OfferGroups.TryGetValue(follower, out OfferGroupState? state) && state is not null)
            {
                state.Weight += ConstantData.OfferGroupFollowersAddWeight;
                state.Counter = 0;
                changed = true;
            }
        }
        if (changed)
        {
            SaveLocalDeferred();
        }
    }

    /// <summary>The shop may offer a booster for a rewarded video to the player's spender group.</summary>
    public bool NeedShowVideoBooster() => ConstantData.VideoRewardConfig.BoosterEnabled(GetSpenderGroup());

    /// <summary>
    /// The loot of a random shop item: one card of its first table, or a booster's cards, one per
    /// table of its single table or of one of its rows. A row walked by a registry key advances
    /// only on a real roll, not on a preview; a preview draws as <see cref="LootSystem.Preview{T}"/>
    /// does and shows the first of rows picked at random, so it leaves every draw state as it was.
    /// </summary>
    public ICardInstance[] GenerateRandomLoot(ShopItemSetting shopItemSetting, CurrencyAction sourceAction, bool preview) =>
        preview
            ? LootSystem.Preview(() => RandomLootOf(shopItemSetting, sourceAction, true))
            : RandomLootOf(shopItemSetting, sourceAction, false);

    private ICardInstance[] RandomLootOf(ShopItemSetting shopItemSetting, CurrencyAction sourceAction, bool preview)
    {
        ArgumentNullException.ThrowIfNull(shopItemSetting);
        if (shopItemSetting.LootType == LootType.RANDOM_CARD)
        {
            string lootId = shopItemSetting.Loot?.FirstOrDefault()?.FirstOrDefault()
                ?? throw new InvalidOperationException("A random card item names no loot table: " + shopItemSetting.Header);
            return [CreateRandomCard(lootId, sourceAction)];
        }
        if (shopItemSetting.LootType != LootType.BOOSTER)
        {
            throw new InvalidOperationException("Invalid lootType in GenerateRandomLootByType");
        }
        string[] ids;
        if (!string.IsNullOrEmpty(shopItemSetting.LootId))
        {
            ids = [shopItemSetting.LootId];
        }
        else
        {
            string[][] rows = shopItemSetting.Loot is { Length: > 0 } loot
                ? loot
                : throw new InvalidOperationException("A booster names no loot tables: " + shopItemSetting.Header);
            int position;
            if (shopItemSetting.RegistryKey != ProfileRegistryKeys.None)
            {
                position = Registry!.GetNumberValue(shopItemSetting.RegistryKey, 0);
                if (position < 0 || position >= rows.Length)
                {
                    position = 0;
                }
                if (!preview)
                {
                    Registry.SetNumberValue(shopItemSetting.RegistryKey, position + 1);
                }
            }
            else
            {
                position = preview ? 0 : SharedRandom.Range(0, rows.Length);
            }
            ids = rows[position] ?? [];
        }
        return CreateRandomBooster(ids, sourceAction);
    }

    /// <summary>
    /// The loot of a catalogue item, not added to the collection: an offer rolls its offer
    /// settings, an item on sale its sale settings, any other item draws its card count from its
    /// loot table. Null, with an error record, when the item names no loot or its settings are missing.
    /// </summary>
    public ICardInstance[]? GenerateLoot(PremiumShopItem item, CurrencyAction reason) => GenerateLoot(item, reason, false);

    /// <summary>What <see cref="GenerateLoot(PremiumShopItem, CurrencyAction)"/> would give, with no state of the profile changed.</summary>
    public ICardInstance[]? PreviewLoot(PremiumShopItem item) =>
        LootSystem.Preview(() => GenerateLoot(item, CurrencyAction.Temporary, true));

    private ICardInstance[]? GenerateLoot(PremiumShopItem item, CurrencyAction reason, bool preview)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (string.IsNullOrEmpty(item.LootId))
        {
            Log.Error(LogChannels.Profile, "Cannot apply loot, lootId is empty or null. Item id {0}", item.ProductId);
            return null;
        }
        if (item.IsOffer)
            return item.OfferSetting is { } offer ? GenerateRandomLoot(offer, reason, preview) : null;
        if (item.ForSale)
            return item.SaleSetting is { } sale ? GenerateRandomLoot(sale, reason, preview) : null;
        return LootSystem.GenerateCards(item.LootId, item.CardNum, reason, null).Select(r => r.CardInstance).ToArray();
    }

    /// <summary>
    /// Whether a purchase counts as the player's first of the item: not for an offer or an item on
    /// sale; otherwise when its loot starts with premium currency (in-game purchases record no
    /// product, so every purchase of such an item answers alike).
    /// </summary>
    public bool IsFirstPremiumPurchase(PremiumShopItem? item) =>
        item is { IsOffer: false, ForSale: false, LootId: { Length: > 0 } } && SettingsStorage.DoesLootExist(item.LootId)
        && PreviewLoot(item) is [{ Kind: CardInstanceKind.Resource } first, ..] && first.Resource.Type.Type == ResourceTypes.Premium;

    /// <summary>One card of a loot table, not added to the collection.</summary>
    public ICardInstance CreateRandomCard(string lootId, CurrencyAction sourceAction) =>
        LootSystem.GenerateCards(lootId, 1, sourceAction, null).FirstOrDefault()?.CardInstance
            ?? throw new LootException();

    /// <summary>One card of each loot table, in order.</summary>
    public ICardInstance[] CreateRandomBooster(IReadOnlyList<string> lootIds, CurrencyAction sourceAction)
    {
        ArgumentNullException.ThrowIfNull(lootIds);
        var cards = new ICardInstance[lootIds.Count];
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = CreateRandomCard(lootIds[i], sourceAction);
        }
        return cards;
    }
}
