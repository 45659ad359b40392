namespace Korv;

/// <summary>
/// The timed events the game's own local server hands out: a roll event paid with its own currency,
/// a text event offered from the map's news button and a zone event with its point, boosters and stamina
/// prices. Each runs for a week from the start of the current week (UTC Monday), so an answer made
/// at any moment of the week is the same, and pays its currency to its end.
/// </summary>
public static class LocalEventContent
{
    public const int RollEventId = 6201, TextEventId = 6202, ZoneEventId = 6203;

    /// <summary>The event kinds the server may hold, by the name a development command gives them.</summary>
    public static readonly IReadOnlyList<string> Kinds = ["roll", "text", "zone"];

    /// <summary>The texts the events name; the client finds them among its own when the server sends none.</summary>
    [TextKeySource]
    public static IEnumerable<string> TextKeys() =>
    [
        "local_roll_event_title", "local_roll_event_info", "local_roll_event_pic_v", "local_roll_task_1", "local_roll_task_5", "local_roll_task_15",
        "local_text_event_title", "local_text_event_tab", "local_text_event_info", "local_text_event_pic_v", "local_text_event_pic_tab",
        "local_text_event_link_btn",
        .. new[] { "amber", "zone51", SettingsStorage.BeginnersEventCurrency }.SelectMany(c => new[]
        {
            GMEventsExt.GetCurrencyTitleKey(c), GMEventsExt.GetCurrencyDescriptionKey(c, false), GMEventsExt.GetCurrencyDescriptionKey(c, true),
        }),
        GMEventsExt.WarningNotEnoughCurrency, "gmevent_roll_watch_ad_cooldown", "gmevent_zone_ended_alert_title", "gmevent_zone_ended_alert_message",
        ZoneGMEventsExt.WarningDoubleDropAlreadyPurchased, ZoneGMEventsExt.AskDoubleDropPurchase,
    ];

    /// <summary>The start of the week of <paramref name="utcNow"/>: Monday 00:00 UTC.</summary>
    public static DateTime WeekStart(DateTime utcNow)
    {
        DateTime day = utcNow.Date;
        return DateTime.SpecifyKind(day.AddDays(-(((int)day.DayOfWeek + 6) % 7)), DateTimeKind.Utc);
    }

    /// <summary>The events of the kinds named, in the order roll, text, zone; <paramref name="revision"/> marks a change.</summary>
    public static List<BaseGMEvent> Events(DateTime utcNow, IReadOnlyCollection<string> kinds, int revision)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        DateTime start = WeekStart(utcNow);
        DateTime modified = start.AddSeconds(revision);
        var events = new List<BaseGMEvent>();
        if (kinds.Contains("roll")) events.Add(Roll(start, modified));
        if (kinds.Contains("text")) events.Add(Text(start, modified));
        if (kinds.Contains("zone")) events.Add(Zone(start, modified));
        return events;
    }

    private static T Base<T>(T e, int id, string name, DateTime start, DateTime modified, string currency) where T : BaseGMEvent
    {
        e.EventId = id;
        e.Name = name;
        e.Enabled = true;
        e.StartTime = start;
        e.EndTime = start.AddDays(7);
        e.ModifyTime = modified;
        e.MinPlayerLevel = 1;
        e.MaxPlayerLevel = 999;
        e.CurrencyCode = currency;
        // The currency drops on every day the event runs, its Sunday too: the event's page promises it from won
        // battles, chests, quests, jobs and videos, without a day of spending alone.
        e.CurrencyDropDue = e.EndTime;
        return e;
    }

    private static RollGMEvent Roll(DateTime start, DateTime modified)
    {
        RollGMEvent e = Base(new RollGMEvent(), RollEventId, "local_roll_event", start, modified, "amber");
        e.CurrencyBuyPack = 1000;
        e.CurrencyBuyPackPrice = 50;
        e.CurrencyForAd = 50;
        e.CurrencyForAdCooldown = 10;
        e.CurrencyForBattleWin = 20;
        e.CurrencyForMapChest = 40;
        e.CurrencyForMission = 30;
        e.CurrencyForTask1 = 10;
        e.CurrencyForTask2 = 20;
        e.CurrencyForTask3 = 40;
        e.TitleText = "local_roll_event_title";
        e.InfoText = "local_roll_event_info";
        e.PictureLinkV = "local_roll_event_pic_v";
        e.LootRandom = LootRandom.Create("local_roll_wheel")
            .AddItem("GMOL_currency_Lumen_m_1000_1000", 300, 0, true, 0)
            .AddItem("GMOL_currency_Keys_m_3_3", 200, 0, true, 0)
            .AddItem("GMOL_essence_Fire_m_50_50", 150, 0, true, 0)
            .AddItem("GMOL_essence_Water_m_50_50", 150, 0, true, 0)
            .AddItem("GMOL_currency_BoostHour_m_1_1", 60, 0, true, 0)
            .AddItem("GMOL_currency_Lumen_m_5000_5000", 20, 0, true, 10);
        e.LootRandom.Price = 100;
        e.LootRandom.PremiumPrice = 10;
        e.LootTask = new LootTask { Id = "local_roll_ladder" };
        foreach ((int spins, string loot) in new[] { (1, "GMOL_currency_Lumen_m_2000_2000"), (5, "GMOL_currency_Keys_m_5_5"), (15, "GMOL_currency_BoostHour_m_3_3") })
        {
            e.LootTask.Items.Add(new LootTaskItem
            {
                Enabled = true, ItemKey = loot, CountRequired = spins, TasksRequired = [],
                TaskText = "local_roll_task_" + spins.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
        }
        return e;
    }

    private static TextGMEvent Text(DateTime start, DateTime modified)
    {
        TextGMEvent e = Base(new TextGMEvent(), TextEventId, "local_text_event", start, modified, "");
        // Offered from the map's news button, not at start, so a start on the local server comes straight to the map.
        e.ShowOnStart = false;
        e.HideIfViewed = true;
        e.PictureLinkTab = "local_text_event_pic_tab";
        e.LinqTo = ConstantData.MainShopInterfaceTag;
        e.LinqToButtonText = "local_text_event_link_btn";
        e.TitleText = "local_text_event_title";
        e.TabText = "local_text_event_tab";
        e.InfoText = "local_text_event_info";
        e.PictureLinkV = "local_text_event_pic_v";
        return e;
    }

    private static ZoneGMEvent Zone(DateTime start, DateTime modified)
    {
        ZoneGMEvent e = Base(new ZoneGMEvent(), ZoneEventId, "local_zone_event", start, modified, "zone51");
        e.ZoneMapName = "event_summer_map";
        e.PointArtName = "summer";
        e.SessionMapName = "summersession";
        e.PointCoordinateX = 0.5f;
        e.PointCoordinateY = 0.5f;
        e.MaxStamina = 10;
        e.StaminaRefillHourOffset = 3;
        e.StaminaRefillStartPrice = 10;
        e.StaminaRefillEndPrice = 50;
        e.StaminaRefillPriceDivisor = 4;
        e.ChallengeLevelMultiplier = 1.5f;
        e.ChallengeCreepHPBase = 1.1f;
        e.DoubleBoosterDropPrice = 100;
        e.Boosters = [.. Enumerable.Range(1, 5).Select(n => EventBoosterItem.Create("Zone51_Booster" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), 50 * n))];
        e.RequiredCreeps = [];
        return e;
    }
}
