/*
 * Builds a timed wheel event in memory from constant tables. GetBeginnersEvent registers the
 * display texts, fills a wheel from the three prize arrays, turns BeginnersLadder into tasks and
 * returns both inside a new RollGMEvent. The event and its tasks carry text keys instead of
 * sentences, so the keys set there and those registered by RegisterBeginnersTexts must stay
 * identical. Each call makes a fresh wheel, ladder and event, while the texts go into the shared
 * TextManager.
 */
namespace Korv;

/// <summary>
/// The beginners' event: a wheel paid with emeralds and a ladder of prizes for the number of spins,
/// built here rather than sent by the server.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Becomes the event's CurrencyCode, so the pack, ad, battle and chest amounts set in
    /// GetBeginnersEvent are counted in this currency.
    /// </summary>
    public const string BeginnersEventCurrency = "emerald";

    /// <summary>The beginners' event's id among the timed events (the server's events have ids from 0).</summary>
    public const int BeginnersEventId = -2;

    /// <summary>The wheel's common prizes (weight 350, no limit).</summary>
    public static readonly string[] BeginnersWheelCommon =
    [
        "GMOL_currency_Keys_m_1_1", "GMOL_currency_Keys_m_3_3", "GMOL_currency_Lumen_m_1000_1000", "GMOL_currency_Lumen_m_1000_1000",
        "GMOL_currency_Lumen_m_1500_1500", "GMOL_currency_Lumen_m_1000_1000", "GMOL_currency_Lumen_m_1000_1000", "GMOL_currency_Lumen_m_1000_1000",
        "GMOL_currency_Lumen_m_1000_1000", "GMOL_essence_Air_m_50_50", "GMOL_essence_Poison_m_50_50", "GMOL_essence_Water_m_50_50",
        "GMOL_essence_Fire_m_50_50", "GMOL_essence_Wood_m_50_50", "GMOL_essence_Stone_m_50_50", "GMOL_rune_damage_tower_rune1_r0",
        "GMOL_rune_damage_tower_rune2_r0", "GMOL_rune_damage_tower_rune3_r0", "GMOL_rune_damage_magic_rune3_r0", "GMOL_rune_range_magic_rune2_r0",
        "GMOL_rune_range_magic_rune1_r0", "GMOL_rune_damage_magic_rune1_r0", "GMOL_rune_hp_tower_rune1_r0",
    ];

    /// <summary>The wheel's rarer prizes (weight 20, no limit).</summary>
    public static readonly string[] BeginnersWheelRare =
    [
        "GMOL_currency_Lumen_m_3000_3000", "GMOL_currency_Lumen_m_5000_5000", "GMOL_currency_Keys_m_5_5", "GMOL_essence_HeroBronze_m_20_20",
        "GMOL_essence_HeroBronze_m_50_50", "GMOL_essence_HeroBronze_m_100_100", "GMOL_essence_HeroSilver_m_50_50", "GMOL_essence_HeroGold_m_10_10",
        "GMOL_essence_HeroGold_m_20_20", "GMOL_rune_range_livetime_magic_rune1_r3", "GMOL_rune_range_effectiveness_magic_rune2_r3",
        "GMOL_rune_universal_duration_tower_rune2_r3", "GMOL_rune_damage_chance_tower_rune2_r3",
        "GMOL_rune_upgrade_undergroundoccupier_tower_rune4_r3", "GMOL_rune_universal_duration_magic_rune3_r3",
    ];

    /// <summary>The wheel's two best prizes (weight 10, once each).</summary>
    public static readonly string[] BeginnersWheelBest = ["GMOL_rune_damage_duration_tower_rune2_r5", "GMOL_rune_damage_universal_magic_rune3_r5"];

    /// <summary>The ladder: spins made and the prize they open.</summary>
    public static readonly (int Spins, string Loot)[] BeginnersLadder =
    [
        (1, "GMOL_currency_Lumen_m_2000_2000"),
        (2, "GMOL_currency_Keys_m_5_5"),
        (3, "GMOL_currency_BoostHour_m_1_1"),
        (4, "GMOL_currency_Keys_m_10_10"),
        (5, "GMOL_currency_Lumen_m_3000_3000"),
        (7, "GMOL_card_air_poison_tower_r1_l1_c1"),
        (9, "GMOL_card_frost_magic_r1_l1_c1"),
        (11, "GMOL_currency_BoostHour_m_1_1"),
        (13, "GMOL_card_shoot_tower_r1_l1_c1"),
        (15, "GMOL_card_use_enchant_magic_r1_l1_c0"),
        (17, "GMOL_card_assault_tower_r1_l1_c1"),
        (20, "GMOL_card_knb_tower_r1_l1_c1"),
        (23, "GMOL_card_use_enchant_tower_r1_l1_c0"),
        (26, "GMOL_card_assault_tower_r1_l1_c1"),
        (30, "GMOL_card_knb_tower_r1_l1_c1"),
        (34, "GMOL_rune_damage_tower_rune1_r2"),
        (38, "GMOL_rune_damage_magic_rune1_r2"),
        (42, "GMOL_shard_zone_shoot_tower_m_5_5"),
        (46, "GMOL_rune_range_magic_rune2_r2"),
        (50, "GMOL_rune_damage_tower_rune3_r2"),
        (55, "GMOL_shard_sniper_tower_m_5_5"),
        (60, "GMOL_shard_lumen_explosion_magic_m_5_5"),
        (65, "GMOL_shard_zone_shoot_tower_m_5_5"),
        (70, "GMOL_shard_lumen_explosion_magic_m_5_5"),
        (75, "GMOL_shard_sniper_tower_m_5_5"),
        (80, "GMOL_rune_damage_magic_rune1_r2"),
        (85, "GMOL_card_use_enchant_magic_r2_l1_c0"),
        (90, "GMOL_rune_upgrade_tower_rune1_r2"),
        (95, "GMOL_rune_range_magic_rune2_r2"),
        (100, "GMOL_card_use_enchant_tower_r2_l1_c0"),
        (110, "GMOL_shard_burst_fire_tower_m_10_10"),
        (120, "GMOL_rune_damage_tower_rune1_r2"),
        (130, "GMOL_shard_thunderball_magic_m_10_10"),
        (140, "GMOL_rune_damage_tower_rune3_r2"),
        (150, "GMOL_currency_BoostHour_m_24_24"),
        (160, "GMOL_shard_burst_fire_tower_m_15_15"),
        (170, "GMOL_card_rockman_crew_r2_l1_c1"),
        (180, "GMOL_shard_thunderball_magic_m_15_15"),
        (190, "GMOL_card_witcher_crew_r2_l1_c1"),
        (200, "GMOL_card_detonator_tower_r3_l1_c2"),
        (220, "GMOL_rune_damage_tower_rune1_r3"),
        (240, "GMOL_shard_air_tower_m_10_10"),
        (260, "GMOL_rune_range_magic_rune1_r3"),
        (280, "GMOL_shard_air_tower_m_15_15"),
        (300, "GMOL_rune_upgrade_tower_rune4_r3"),
        (320, "GMOL_rune_upgrade_undergroundoccupier_tower_rune4_r3"),
        (340, "GMOL_rune_damage_duration_tower_rune2_r3"),
        (360, "GMOL_card_storm_magic_r3_l1_c1"),
        (380, "GMOL_rune_damage_universal_magic_rune3_r3"),
        (400, "GMOL_rune_damage_airoccupier_tower_rune1_r3"),
        (430, "GMOL_card_mortar_tower_r3_l1_c1"),
        (460, "GMOL_rune_range_effectiveness_magic_rune2_r3"),
        (490, "GMOL_card_use_enchant_tower_r3_l1_c0"),
        (520, "GMOL_rune_damage_chance_tower_rune2_r3"),
        (550, "GMOL_card_mortar_tower_r3_l1_c1"),
        (580, "GMOL_shard_ray_tower_m_35_35"),
        (610, "GMOL_card_lightningmaster_crew_r4_l1_c1"),
        (640, "GMOL_shard_ray_tower_m_35_35"),
        (670, "GMOL_card_plane_crew_r4_l1_c1"),
        (700, "GMOL_shard_ray_tower_m_35_35"),
        (740, "GMOL_rune_upgrade_tower_rune4_r4"),
        (780, "GMOL_shard_firerain_magic_m_50_50"),
        (820, "GMOL_rune_damage_magic_rune1_r4"),
        (860, "GMOL_shard_firerain_magic_m_50_50"),
        (900, "GMOL_rune_range_duration_tower_rune3_r4"),
        (950, "GMOL_shard_snow_tower_m_50_50"),
        (1000, "GMOL_rune_damage_universal_magic_rune1_r4"),
        (1050, "GMOL_card_ray_tower_r5_l1_c1"),
        (1100, "GMOL_rune_range_duration_tower_rune3_r4"),
        (1150, "GMOL_shard_snow_tower_m_50_50"),
        (1200, "GMOL_card_use_enchant_magic_r4_l1_c0"),
        (1250, "GMOL_rune_damage_universal_magic_rune4_r5"),
        (1300, "GMOL_card_snow_tower_r5_l1_c1"),
        (1400, "GMOL_rune_damage_duration_tower_rune2_r5"),
        (1500, "GMOL_card_use_enchant_tower_r4_l1_c0"),
    ];

    /// <summary>
    /// A new beginners' event (id −2, start and end left for the caller) with its wheel and ladder;
    /// its texts are registered as server texts, replacing earlier ones.
    /// </summary>
    public static RollGMEvent GetBeginnersEvent()
    {
        // Registered before the event is built, so that by the time a caller holds the event its
        // text keys already have entries.
        RegisterBeginnersTexts();
        var wheel = LootRandom.Create("Test Loot Random");
        // At 100 emeralds a spin, the amounts set on the event below work out as follows: a bought
        // pack of 3000 pays for 30 spins, one ad for one spin, two map chests at 50 for one spin,
        // and four battle wins at 25 for one spin. Changing this price shifts all of these
        // together.
        wheel.Price = 100;
        wheel.PremiumPrice = 0;
        // Each array entry is passed on separately, so a repeated key counts as often as it is
        // listed: GMOL_currency_Lumen_m_1000_1000 stands six times in the common list and is added
        // six times at weight 350. The 23 common entries bring 8050 of the wheel's total weight of
        // 8370.
        foreach (string key in BeginnersWheelCommon) wheel.AddItem(key, 350, 0, true, 0);
        // The 15 rare entries add 15 × 20 = 300 to the total weight, less than a single common
        // entry's 350.
        foreach (string key in BeginnersWheelRare) wheel.AddItem(key, 20, 0, true, 0);
        // The third argument is the limit: 1 here allows each of these prizes once, where the 0 in
        // the two loops above means no limit. Together the two entries add 20 to the total weight.
        foreach (string key in BeginnersWheelBest) wheel.AddItem(key, 10, 1, true, 0);
        var ladder = new LootTask { Id = "Test Loot Task" };
        // Tasks are added in table order, which rises by spin count from 1 to 1500; a new step
        // belongs at its place in that order and needs a spin count of its own, because the count
        // also forms its text key.
        foreach ((int spins, string loot) in BeginnersLadder)
        {
            // The spin count is the condition that opens a step: OpensAfter is 0, TasksRequired is
            // empty and ItemRequired is false, so a step depends neither on earlier steps nor on a
            // won item. The step for 7 spins gets CountRequired 7 and the text key
            // event_task_roll_count_7, which RegisterBeginnersTexts must build in the same way.
            ladder.Items.Add(new LootTaskItem
            {
                Enabled = true,
                ItemKey = loot,
                OpensAfter = 0,
                CountRequired = spins,
                TasksRequired = [],
                ItemRequired = false,
                TaskText = "event_task_roll_count_" + spins.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
        }
        // ModifyTime is taken from the clock on each call, so two calls give events with different
        // stamps even though their content is the same. CurrencyDropDue is the largest DateTime,
        // so the due time for currency drops is not reached. TitleText, PictureLinkV and InfoText
        // are keys into the registered texts. The pack size 3000 and its price 100 are also
        // written out in the info text, in both languages, and must be changed there as well.
        return new RollGMEvent
        {
            EventId = BeginnersEventId,
            Name = "test_roll_event",
            Enabled = true,
            ModifyTime = DeviceClock.UtcNow,
            CurrencyCode = BeginnersEventCurrency,
            CurrencyBuyPack = 3000,
            CurrencyBuyPackPrice = 100,
            CurrencyDropDue = DateTime.MaxValue,
            CurrencyForAd = 100,
            CurrencyForAdCooldown = 2,
            CurrencyForBattleWin = 25,
            CurrencyForMapChest = 50,
            TitleText = "test_roll_event_title",
            PictureLinkV = "test_roll_event_pic_v",
            InfoText = "test_roll_event_info",
            LootRandom = wheel,
            LootTask = ladder,
        };
    }

    /// <summary>
    /// Runs on each GetBeginnersEvent call and registers the same keys again, so it can be repeated
    /// without the set of keys growing. A text key added to the event or to its tasks needs an
    /// entry here.
    /// </summary>
    private static void RegisterBeginnersTexts()
    {
        // Gives each key a dictionary of its own, keyed by language name. The ordinal comparer
        // makes the lookup case-sensitive, so "English" is found and "english" is not.
        static Dictionary<string, string> Texts(string english, string arabic) => new(StringComparer.Ordinal) { ["English"] = english, ["Arabic"] = arabic };
        TextManager.AddExternalText("test_roll_event_title", Texts("Emeralds Adventure", "مغامرة الزمرد"));
        TextManager.AddExternalText("test_roll_event_info", Texts(
            "[b]Spin the wheel for emeralds![/b]\n- Collect extra prizes for the number of spins at the bottom of the window.\n"
            + "- Emeralds come from every battle and from chests on the map (twice as many with the premium status), from videos and from purchases (3000 emeralds for 100 stars).\n"
            + "- The wheel holds cards from special to legendary, runes, premium time, essences, hero tokens and more.",
            "[b]أدر العجلة لتربح الزمرد![/b]\n- اجمع جوائز إضافية حسب عدد الدورات أسفل النافذة.\n"
            + "- يأتي الزمرد من كل معركة ومن الصناديق على الخريطة (ضعف الكمية مع الحالة المميزة)، ومن المقاطع ومن الشراء (3000 زمردة مقابل 100 نجمة).\n"
            + "- تحوي العجلة بطاقات من الخاصة إلى الأسطورية، ورونات، ووقتاً مميزاً، وجواهر، ورموز الأبطال والمزيد."));
        // The picture is looked up through a text key like the title, which leaves room for a
        // different picture per language; here both languages name the same one.
        TextManager.AddExternalText("test_roll_event_pic_v", Texts("evp_beginners_event", "evp_beginners_event"));
        // Walks the same ladder table as GetBeginnersEvent, so a step added to BeginnersLadder
        // gets its key here without further work. The prefix and the invariant number format must
        // match the TaskText expression there.
        foreach ((int spins, _) in BeginnersLadder)
            TextManager.AddExternalText("event_task_roll_count_" + spins.ToString(System.Globalization.CultureInfo.InvariantCulture), Texts("", ""));
        // This key and the next one are fixed and do not depend on the ladder; GetBeginnersEvent
        // puts neither of them on the event, so a search from the event's fields will not lead
        // here.
        TextManager.AddExternalText("event_task_complete_1_2_3", Texts("Complete 4 first", "أكمل 4 مهام سابقة أولاً"));
        TextManager.AddExternalText("event_task_roll_find", Texts("Find in roll", "ابحث في العجلة"));
    }
}
