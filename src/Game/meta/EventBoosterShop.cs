using OstrelLog;

namespace Korv;

/// <summary>
/// The active zone event's booster shop: each booster of the event's list that the event shop table
/// knows and that is priced, sold for the event's currency singly or several at once, and the
/// event's double drop, sold once per event for premium currency, after which every booster bought
/// in that event opens twice.
/// </summary>
public sealed class EventBoosterShop
{
    /// <summary>The counts a booster is sold in.</summary>
    public static readonly int[] Counts = [1, 3, 5];

    private readonly PlayerProfile _profile;

    public EventBoosterShop(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        _profile = profile;
    }

    /// <summary>
    /// The boosters on sale now with their table records; a booster the table lacks is logged and left
    /// out, one priced below 1 left out.
    /// </summary>
    public IReadOnlyList<(EventBoosterItem Item, EventShopItemSetting Setting)> GetBoosters()
    {
        var list = new List<(EventBoosterItem, EventShopItemSetting)>();
        if (_profile.GMEventManager.Zones.GetActive() is not { Boosters: { } boosters })
            return list;
        foreach (EventBoosterItem item in boosters)
        {
            if (item.Id is null || item.Price < 1)
                continue;
            if (SettingsStorage.GetEventShopSettings(item.Id) is not { } setting)
            {
                Log.Error(LogChannels.Profile, "Failed to get event shop settings for id: " + item.Id);
                continue;
            }
            list.Add((item, setting));
        }
        return list;
    }

    /// <summary>The double drop's premium price of the active event; 0 without an event or when it sells none.</summary>
    public int DoubleDropPrice => _profile.GMEventManager.Zones.GetActive() is { DoubleBoosterDropPrice: > 0 } zoneEvent ? zoneEvent.DoubleBoosterDropPrice : 0;

    /// <summary>Whether the active event's double drop has been bought.</summary>
    public bool DoubleDropBought =>
        _profile.GMEventManager.Zones.GetActive() is { } zoneEvent && ZoneGMEventsExt.GetDoubleBoosterDrop(_profile.GMEventManager.GetProgression(zoneEvent.EventId));

    /// <summary>Whether the double drop is for sale now: an active event prices it and it is not bought yet.</summary>
    public bool DoubleDropOnOffer => DoubleDropPrice > 0 && !DoubleDropBought;

    /// <summary>
    /// Buys the active event's double drop for its premium price: refused, spending nothing, without
    /// an event that sells it, when it is bought already or when the payment fails.
    /// </summary>
    public bool PurchaseDoubleDrop()
    {
        if (_profile.GMEventManager.Zones.GetActive() is not { DoubleBoosterDropPrice: > 0 } zoneEvent
            || _profile.GMEventManager.GetProgression(zoneEvent.EventId) is not { BoolParams.Length: > 0 } progression
            || ZoneGMEventsExt.GetDoubleBoosterDrop(progression))
        {
            return false;
        }
        if (_profile.Resources?.PurchaseItem(ResourceTypes.Premium, zoneEvent.DoubleBoosterDropPrice, CurrencyAction.ZoneEventDoubleDrop) != true)
        {
            Log.Error(LogChannels.Profile, "ZoneEvent: Can't purchase double drop");
            return false;
        }
        _profile.GMEventManager.Zones.SetDoubleBoosterDrop(zoneEvent, true);
        _profile.SaveLocalDeferred();
        _profile.StatisticProvider?.GMEventsZoneDoubleBoosterEvent(zoneEvent);
        return true;
    }

    /// <summary>
    /// Buys <paramref name="count"/> boosters of the event active at this moment for count × price in its
    /// currency and opens them: one pack, two once the event's double drop is bought. The loot is drawn
    /// before anything is spent; an unknown booster, a count not sold, a shortfall or a failed draw
    /// changes nothing and answers null.
    /// </summary>
    public ICardInstance[][]? Purchase(string boosterId, int count)
    {
        ArgumentNullException.ThrowIfNull(boosterId);
        if (!Counts.Contains(count))
        {
            Log.Error(LogChannels.Profile, "Boosters are sold by 1, 3 or 5, not {0}", count);
            return null;
        }
        ZoneGMEvent? zoneEvent = _profile.GMEventManager.Zones.GetActive();
        if (zoneEvent is null || _profile.GMEventManager.GetProgression(zoneEvent.EventId) is not { } progression)
        {
            Log.Error(LogChannels.Profile, "No active zone event to buy booster {0} from", boosterId);
            return null;
        }
        bool doubleDrop = ZoneGMEventsExt.GetDoubleBoosterDrop(progression);
        (EventBoosterItem Item, EventShopItemSetting Setting) booster = GetBoosters().FirstOrDefault(b => b.Item.Id == boosterId);
        if (booster.Item is null)
        {
            Log.Error(LogChannels.Profile, "The zone event does not sell booster {0}", boosterId);
            return null;
        }
        long total = (long)booster.Item.Price * count;
        if (total > int.MaxValue || !progression.HasEnoughCurrency((int)total))
        {
            Log.Warning(LogChannels.Profile, "Not enough event currency for {0} x {1}. Need {2}, Have {3}", count, boosterId, total, progression.GetCurrencyValue());
            return null;
        }
        ICardInstance[][] packs;
        try
        {
            packs = [.. Enumerable.Range(0, doubleDrop ? 2 : 1).Select(_ => DrawPack(booster.Setting, count))];
        }
        catch (Exception e) when (e is LootException or InvalidOperationException)
        {
            Log.Error(LogChannels.Profile, "The loot of booster {0} could not be drawn: {1}", boosterId, e.Message);
            return null;
        }
        progression.DecreaseCurrency((int)total);
        foreach (ICardInstance[] pack in packs)
        {
            _profile.Collection?.AddCards(pack);
            _profile.TaskManager.PurchaseItem(pack);
        }
        _profile.GMEventManager.SaveProgress();
        _profile.StatisticProvider?.GMEventsZoneBoosterEvent(zoneEvent, boosterId, booster.Item.Price, count, doubleDrop);
        return packs;
    }

    /// <summary>One pack: a case of the booster's loot at random, the i-th card from its loot id at i modulo its length.</summary>
    private ICardInstance[] DrawPack(EventShopItemSetting setting, int count)
    {
        if (setting.Loot is not { Length: > 0 } cases || cases.Any(c => c is not { Length: > 0 }))
            throw new InvalidOperationException("The booster has no loot");
        string[] chosen = cases[_profile.Random.Next(cases.Length)];
        var cards = new ICardInstance[count];
        for (int i = 0; i < count; i++)
            cards[i] = _profile.LootSystem.GenerateCards(chosen[i % chosen.Length], 1, CurrencyAction.ZoneEventShop, null)[0].CardInstance;
        return cards;
    }
}
