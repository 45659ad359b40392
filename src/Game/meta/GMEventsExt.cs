using System.Globalization;
using OstrelLog;

namespace Korv;

/// <summary>
/// The rules of the timed events' currencies: their text keys, which held event takes the currency of
/// a won battle, an opened map chest, a completed quest, a completed job or a watched video, how much
/// (the player-wide boost doubles the earned drops) and until when.
/// </summary>
public static class GMEventsExt
{
    public const int Undefined = -1;
    public const int Failed = -1;
    public const int NoneRolled = -1;
    public const int BeginnersEventId = GMEventManager.BeginnersEventId;
    public const int BeginnersEventStartLevel = GMEventManager.BeginnersEventStartLevel;
    public const int BeginnersEventDurationInHours = GMEventManager.BeginnersEventDurationInHours;

    public const string RollEventCurrencyAd = "video_gmevent";
    public const string StatDropBuyPack = "currency_drop_buy_pack";
    public const string StatDropAdWatch = "currency_drop_ad_watch";
    public const string StatDropBattleWin = "currency_drop_battle_win";
    public const string StatZoneEventDropBattleWin = "currency_drop_zone_battle_win";
    public const string StatDropMapChest = "currency_drop_map_chest";
    public const string StatDropMission = "currency_drop_mission";
    public const string StatDropTaskTier1 = "currency_drop_task_1";
    public const string StatDropTaskTier2 = "currency_drop_task_2";
    public const string StatDropTaskTier3 = "currency_drop_task_3";
    public const string StatFieldEventId = "gm_event_id";
    public const string StatFieldDropSource = "drop_source";
    public const string StatFieldDropAmount = "drop_amount";
    public const string StatFieldItemId = "item_id";
    public const string StatFieldCurrencyPrice = "currency_price";
    public const string StatFieldPremiumPrice = "premium_price";
    public const string StatFieldLoot = "loot";
    public const string CurrencyTitle = "evc_{0}_title";
    public const string CurrencyDescription = "evc_{0}_desc";
    public const string CurrencyDescriptionInfocard = "evc_{0}_desc_infocard";
    public const string CurrencyIcon = "evc_{0}_icon";
    public const string CurrencySmallTexture = "evc_{0}_small";
    public const string CurrencyLargeTexture = "evc_{0}_large";
    public const string WarningNotEnoughCurrency = "gmevent_warning_not_enough_currency";

    /// <summary>"evc_{code}_title", the whole key in lower case.</summary>
    public static string GetCurrencyTitleKey(string code) => string.Format(CultureInfo.InvariantCulture, CurrencyTitle, code).ToLowerInvariant();

    /// <summary>"evc_{code}_icon", the counter icon of the currency, in lower case.</summary>
    public static string GetCurrencyIconName(string code) => string.Format(CultureInfo.InvariantCulture, CurrencyIcon, code).ToLowerInvariant();

    /// <summary>"evc_{code}_small", in lower case.</summary>
    public static string GetCurrencySmallCardTexture(string code) => string.Format(CultureInfo.InvariantCulture, CurrencySmallTexture, code).ToLowerInvariant();

    /// <summary>"evc_{code}_large", the card picture of the currency, in lower case.</summary>
    public static string GetCurrencyLargeCardTexture(string code) => string.Format(CultureInfo.InvariantCulture, CurrencyLargeTexture, code).ToLowerInvariant();

    /// <summary>"evc_{code}_desc_infocard" or "evc_{code}_desc", with the code as it stands.</summary>
    public static string GetCurrencyDescriptionKey(string code, bool infocard) =>
        string.Format(CultureInfo.InvariantCulture, infocard ? CurrencyDescriptionInfocard : CurrencyDescription, code);

    /// <summary>The event sells a pack of its currency: a pack of at least 1 for a price above 0.</summary>
    public static bool CurrencyBuyPackAvailable(this BaseGMEvent gmEvent)
    {
        ArgumentNullException.ThrowIfNull(gmEvent);
        return gmEvent.CurrencyBuyPack >= 1 && gmEvent.CurrencyBuyPackPrice > 0;
    }

    // Which event takes a drop.

    /// <summary>
    /// The event a won battle pays into: in the event area the active zone event, whatever its
    /// amounts; elsewhere the active roll event while it pays for wins and its drop due lies ahead.
    /// </summary>
    public static BaseGMEvent? CurrencyDropBattleWin(GMEventManager manager, bool inEventArea)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (inEventArea)
            return manager.Zones.GetActive();
        return ActiveRollEvent(manager, e => e.CurrencyForBattleWin >= 1);
    }

    public static BaseGMEvent? CurrencyDropMapChest(GMEventManager manager) => ActiveRollEvent(manager, e => e.CurrencyForMapChest >= 1);

    public static BaseGMEvent? CurrencyDropMission(GMEventManager manager) => ActiveRollEvent(manager, e => e.CurrencyForMission >= 1);

    /// <summary>The active roll event for a job of that quality tier (0 to 2); another tier finds the event without testing an amount.</summary>
    public static BaseGMEvent? CurrencyDropTask(GMEventManager manager, int tier) => ActiveRollEvent(manager, e => tier switch
    {
        0 => e.CurrencyForTask1 >= 1,
        1 => e.CurrencyForTask2 >= 1,
        2 => e.CurrencyForTask3 >= 1,
        _ => true,
    });

    private static BaseGMEvent? ActiveRollEvent(GMEventManager manager, Func<BaseGMEvent, bool> pays)
    {
        ArgumentNullException.ThrowIfNull(manager);
        int id = manager.Rolls.GetActiveEventId();
        if (id == Undefined || manager.GetEventById<BaseGMEvent>(id) is not { } e)
            return null;
        return pays(e) && e.CurrencyDropDue > manager.Now ? e : null;
    }

    // How much.

    /// <summary>A zone event pays the reward count of its point level; any other kind its amount for a win.</summary>
    public static ConstantData.BoostedValueI FinalDropForBattleWin(GMEventManager manager, BaseGMEvent gmEvent)
    {
        ArgumentNullException.ThrowIfNull(gmEvent);
        int amount = gmEvent is ZoneGMEvent
            ? manager.GetProgression(gmEvent.EventId) is { } p ? ZoneGMEventsExt.GetZoneEventRewardCount(p.Counter) : 0
            : gmEvent.CurrencyForBattleWin;
        return ConstantData.BoostEventDropAddValue(amount, BoostManager.Active);
    }

    public static ConstantData.BoostedValueI FinalDropForMapChest(BaseGMEvent gmEvent) => ConstantData.BoostEventDropAddValue(gmEvent.CurrencyForMapChest, BoostManager.Active);

    public static ConstantData.BoostedValueI FinalDropForMission(BaseGMEvent gmEvent) => ConstantData.BoostEventDropAddValue(gmEvent.CurrencyForMission, BoostManager.Active);

    /// <summary>The job drop of a quality tier; 0 for a tier outside 0 to 2.</summary>
    public static ConstantData.BoostedValueI FinalDropForTask(BaseGMEvent gmEvent, int tier) => ConstantData.BoostEventDropAddValue(tier switch
    {
        0 => gmEvent.CurrencyForTask1,
        1 => gmEvent.CurrencyForTask2,
        2 => gmEvent.CurrencyForTask3,
        _ => 0,
    }, BoostManager.Active);

    // Paying.

    public static bool AcquireDropBattleWin(GMEventManager manager, BaseGMEvent gmEvent) =>
        Acquire(manager, gmEvent, FinalDropForBattleWin(manager, gmEvent).Total, gmEvent is ZoneGMEvent ? StatZoneEventDropBattleWin : StatDropBattleWin, true);

    public static bool AcquireDropMapChest(GMEventManager manager, BaseGMEvent gmEvent) =>
        Acquire(manager, gmEvent, FinalDropForMapChest(gmEvent).Total, StatDropMapChest, true);

    public static bool AcquireDropMission(GMEventManager manager, BaseGMEvent gmEvent) =>
        Acquire(manager, gmEvent, FinalDropForMission(gmEvent).Total, StatDropMission, true);

    public static bool AcquireDropTask(GMEventManager manager, BaseGMEvent gmEvent, int tier)
    {
        if (tier is < 0 or > 2)
            return false;
        return Acquire(manager, gmEvent, FinalDropForTask(gmEvent, tier).Total, tier switch { 0 => StatDropTaskTier1, 1 => StatDropTaskTier2, _ => StatDropTaskTier3 }, true);
    }

    public static bool AcquireDropAdWatch(GMEventManager manager, BaseGMEvent gmEvent) =>
        Acquire(manager, gmEvent, gmEvent.CurrencyForAd, StatDropAdWatch, false);

    public static bool AcquireDropResource(GMEventManager manager, BaseGMEvent gmEvent, CurrencyAction currencyAction, int value) =>
        Acquire(manager, gmEvent, value, currencyAction.ToString(), false);

    private static bool Acquire(GMEventManager manager, BaseGMEvent gmEvent, int amount, string source, bool useDropDue)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(gmEvent);
        return amount >= 1 && manager.AcquireCurrency(gmEvent, amount, source, useDropDue);
    }

    /// <summary>
    /// Pays a won battle's drop into the event it belongs to, if any; castle battles pay none. A
    /// refused drop is logged; the answer is the amount paid.
    /// </summary>
    public static int DropForBattleWin(GMEventManager manager, bool inEventArea, SessionMode mode)
    {
        if (mode is SessionMode.Castle or SessionMode.CastleBonus || CurrencyDropBattleWin(manager, inEventArea) is not { } gmEvent)
            return 0;
        int before = manager.GetProgression(gmEvent.EventId)?.GetCurrencyValue() ?? 0;
        if (!AcquireDropBattleWin(manager, gmEvent))
        {
            Log.Error(LogChannels.Client, "Can't get session currency drop for event {0}", gmEvent.EventId);
            return 0;
        }
        return (manager.GetProgression(gmEvent.EventId)?.GetCurrencyValue() ?? before) - before;
    }

    /// <summary>
    /// Pays a watched video's currency into the event and restarts its cooldown; false (logged)
    /// when the event pays nothing for videos.
    /// </summary>
    public static bool DropForAdWatch(GMEventManager manager, BaseGMEvent gmEvent)
    {
        AdWatchCooldownUpdate(manager, gmEvent);
        if (AcquireDropAdWatch(manager, gmEvent))
            return true;
        Log.Error(LogChannels.Client, "Can't get ad currency drop for event {0}", gmEvent.EventId);
        return false;
    }

    /// <summary>Whole minutes, rounded up, until the next video may pay; 0 once that moment is reached.</summary>
    public static int AdWatchCooldown(GMEventManager manager, BaseGMEvent gmEvent)
    {
        if (manager.GetProgression(gmEvent.EventId) is not { } p)
            return 0;
        TimeSpan left = p.AdWatchTimeStamp.AddMinutes(gmEvent.CurrencyForAdCooldown) - manager.Now;
        return left <= TimeSpan.Zero ? 0 : (int)Math.Ceiling(left.TotalMinutes);
    }

    public static void AdWatchCooldownUpdate(GMEventManager manager, BaseGMEvent gmEvent)
    {
        if (manager.GetProgression(gmEvent.EventId) is not { } p)
            return;
        p.AdWatchTimeStamp = manager.Now;
        manager.CommitProgressionChanges(gmEvent);
    }

    /// <summary>The event's currency as a resource that travels inside loot: its code, and the event's id as the level.</summary>
    public static PlayerResource CreateCurrencyResource(BaseGMEvent gmEvent, int amount)
    {
        ArgumentNullException.ThrowIfNull(gmEvent);
        return PlayerResource.CreateGMCurrency(amount, gmEvent.CurrencyCode ?? string.Empty, gmEvent.EventId);
    }

    /// <summary>
    /// Replaces one entry of a map chest's loot, chosen uniformly, by the active event's chest
    /// currency, but only when that drop can be paid now; the amount is fixed as the chest opens.
    /// True when an entry was replaced.
    /// </summary>
    public static bool ReplaceChestEntry(GMEventManager manager, IList<ICardInstance> loot, Random random)
    {
        ArgumentNullException.ThrowIfNull(loot);
        ArgumentNullException.ThrowIfNull(random);
        if (loot.Count == 0 || CurrencyDropMapChest(manager) is not { } gmEvent || manager.GetProgression(gmEvent.EventId) is null)
            return false;
        int amount = FinalDropForMapChest(gmEvent).Total;
        if (amount < 1)
            return false;
        loot[random.Next(loot.Count)] = CardInstanceHelper.InstantiateResourceCard(CreateCurrencyResource(gmEvent, amount), CurrencyAction.BonusPointLoot);
        return true;
    }

    /// <summary>
    /// The loot a map chest shows: a copy of its saved loot in which one entry is replaced by the
    /// active event's chest currency when that drop can be paid (<see cref="ReplaceChestEntry"/>);
    /// the saved loot itself is left as it is.
    /// </summary>
    public static List<BonusLootCard> ChestLootWithEventCurrency(GMEventManager manager, IReadOnlyList<BonusLootCard> loot, Random random)
    {
        ArgumentNullException.ThrowIfNull(loot);
        List<BonusLootCard> shown = [.. loot.Select(l => new BonusLootCard { Card = l.Card, MinigameValue = l.MinigameValue })];
        if (shown.Any(l => l.Card is null))
            return shown;
        List<ICardInstance> cards = [.. shown.Select(l => (ICardInstance)l.Card!)];
        if (ReplaceChestEntry(manager, cards, random))
        {
            for (int i = 0; i < cards.Count; i++)
            {
                if (!ReferenceEquals(cards[i], shown[i].Card) && cards[i] is RegularCardInstance replaced)
                    shown[i].Card = replaced;
            }
        }
        return shown;
    }

    /// <summary>
    /// Event currency that arrives as a resource (a chest's card, a mailbox reward): paid into its
    /// event while the event is held, else dropped. A chest's card pays the amount fixed when the
    /// chest was opened (its entry was replaced only when the drop could be paid, so a due date
    /// passing meanwhile does not take it away). True when paid.
    /// </summary>
    public static bool AcquireCurrencyResource(GMEventManager manager, PlayerResource resource, CurrencyAction action)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(resource);
        if (resource.Amount < 1 || manager.GetEventById<BaseGMEvent>(resource.Type.CrystalLevel) is not { } gmEvent)
            return false;
        bool paid = action == CurrencyAction.BonusPointLoot
            ? manager.AcquireCurrency(gmEvent, resource.Amount, StatDropMapChest, false)
            : AcquireDropResource(manager, gmEvent, action, resource.Amount);
        if (!paid)
            Log.Error(LogChannels.Profile, action == CurrencyAction.BonusPointLoot ? "Event currency map drop failed" : "Event currency resource drop failed");
        return paid;
    }

    /// <summary>Newest first: the later start comes first.</summary>
    public static int TextEventSortingNewest(TextGMEvent a, TextGMEvent b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return b.StartTime.CompareTo(a.StartTime);
    }

    /// <summary>The text events whose level window holds the player's level, newest first; none while events are locked.</summary>
    public static List<TextGMEvent> GetTextEvents(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (!profile.IsUnlocked(GameBonus.UnlockGMEvents)) return [];
        int level = profile.Level;
        List<TextGMEvent> texts = [.. profile.GMEventManager.Events.OfType<TextGMEvent>().Where(e => e.FitsLevel(level))];
        // A stable sort: pages that start together keep the server's order.
        return [.. texts.Select((e, i) => (e, i)).OrderBy(p => p, Comparer<(TextGMEvent e, int i)>.Create((x, y) =>
        {
            int c = TextEventSortingNewest(x.e, y.e);
            return c != 0 ? c : x.i.CompareTo(y.i);
        })).Select(p => p.e)];
    }

    /// <summary>How many text events the player has: 0 while events are locked.</summary>
    public static int GetTextEventsCount(PlayerProfile profile) => GetTextEvents(profile).Count;
}
