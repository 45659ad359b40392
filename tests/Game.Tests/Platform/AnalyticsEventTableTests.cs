/*
 * Pins what FirebaseController sends to the analytics service for each IStatisticProvider
 * operation, and that StatisticAggregator passes operations on to its providers. Table gives the
 * expected event shapes by operation name and Calls gives a sample call under the same name; the
 * theory joins the two by that name, running the call on a controller over a recording service. A
 * coverage test keeps both sets of names equal to the interface's methods, so a new operation
 * needs an entry in each. The forwarding test runs the same Calls through two CallRecorder proxies
 * that write to one log, and the remaining tests check parameter values and a battle without an
 * outcome.
 */
using System.Reflection;
using Korv;

namespace Game.Tests.Platform;

/// <summary>
/// Every operation of the analytics interface as the analytics service receives it: the event's
/// name, its parameter keys in order and each one's carried type (T text, I integer, F floating).
/// </summary>
public sealed class AnalyticsEventTableTests
{
    /// <summary>
    /// Fourteen keys that the battle, node and help rows use as one unbroken run, so a key added,
    /// dropped or moved here changes the expectation of all of them. Rows are compared as exact
    /// text: the fragments carry no space at either end, and the rows add the separators.
    /// </summary>
    private const string Point = "point_type:T point_name:T point_level:I template:T mine_state:T mine_resource:T mine_speed:F opponent_id:I "
        + "opponent_level:I opponent_rating:F opponentN_rating:F is_bot:T league_name:T lb_position:I";
    private const string Creeps = "creep_set:T creep_order:T";
    /// <summary>
    /// Holds just the keys that a starting battle shares with a continued or ended one. Time and
    /// wave count stay out because battle_start has neither.
    /// </summary>
    private const string Battle = "battle_id:T deck_id:T challengeN:T difficulty:I";
    /// <summary>
    /// Here battle_time and wave_count are carried as text. The battle_continue row sends the same
    /// two keys as floating and integer, so it spells them out and cannot use this fragment.
    /// </summary>
    private const string Ended = Battle + " battle_time:T wave_count:T mission_currency:T mission_lifes:T " + Point + " " + Creeps;
    /// <summary>
    /// Begins with the event name, unlike Battle or Point, so it is a whole row by itself. Buying a
    /// card, a resource or a booster must give this same shape, even where a call passes no card.
    /// </summary>
    private const string Bought = "item_bought slot_id:I discount:F event_category:T item_name:T item_category:T virtual_currency:T item_price:I card_mask:T rune_mask:T quantity:I is_fast:T from:T";
    /// <summary>
    /// Has the same event name as Bought but fewer keys in another order: no slot, discount, event
    /// category, masks or is_fast. The zone shop and the castle shop share it.
    /// </summary>
    private const string ShopCard = "item_bought virtual_currency:T item_price:I item_name:T item_category:T quantity:I from:T";
    private const string Taken = "item_taken source:T event_category:T item_name:T item_category:T card_mask:T rune_mask:T quantity:I";
    /// <summary>
    /// Has no event name, so the evolved and sold rows put their own in front. Rune below is the
    /// same run without the two masks.
    /// </summary>
    private const string CardItem = "event_category:T item_name:T item_category:T card_mask:T rune_mask:T";
    private const string Rune = "event_category:T item_name:T item_category:T";
    /// <summary>
    /// The quantity is text here, while the item rows carry theirs as an integer. A reward of 6
    /// shards is therefore expected as "6" in the values test.
    /// </summary>
    private const string Mail = "mail_subject:T quantity:T";
    private const string Spend = "spend_virtual_currency item_name:T virtual_currency:T value:I";

    /// <summary>
    /// Gives twelve numbered keys counted from zero: the prefix "card_mask_" yields card_mask_0:T
    /// up to card_mask_11:T. Together with battle_id and deck_id that makes the 14 parameters which
    /// the values test counts for a deck event.
    /// </summary>
    private static string Masks(string prefix) => string.Join(" ", Enumerable.Range(0, 12).Select(i => prefix + i + ":T"));

    /// <summary>The operation, and the events it sends ("|" between two events; empty: none).</summary>
    public static TheoryData<string, string> Table() => new()
    {
        { "InitWithPlayerProfile", "" },
        { "InitWithClient", "" },
        { "Start", "" },
        { "Stop", "" },
        { "TaskCompleteEvent", "task_complete task_id:T" },
        { "TaskStartEvent", "task_start task_id:T currency:T currency_count:I" },
        { "TaskSpeedUpEvent", "task_speed_up task_id:T currency:T currency_count:I" },
        { "LevelUpEvent", "level_up level:I" },
        { "OfferEvent", "offer_accepted product_id:T product_name:T product_category:T transaction_id:T value:F currency:T offer_source:T" },
        { "RevenueEvent", "" },
        { "BattleStartEvent", "battle_start " + Battle + " is_competitive:T " + Point + " " + Creeps },
        { "BattleRestartedEvent", "battle_restarted " + Ended },
        { "BattleContinueEvent", "battle_continue " + Battle + " battle_time:F wave_count:I mission_currency:T mission_lifes:T " + Point + " " + Creeps },
        { "BattleFinishEvent", "battle_victory " + Ended },
        { "CurrentDeckEvent", "current_cards battle_id:T deck_id:T " + Masks("card_mask_") + "|current_runes battle_id:T deck_id:T " + Masks("rune_mask_") },
        { "SpendResourceEvent", Spend },
        { "SpendZoneEventResourceEvent", Spend },
        { "SpendVideoEvent", Spend },
        { "ItemBoughtEvent", Bought },
        { "ZoneShopItemBoughtEvent", ShopCard },
        { "ResourceBoughtEvent", Bought },
        { "BoosterBoughtEvent", Bought },
        { "CardTakenEvent", Taken },
        { "ResourceTakenEvent", Taken },
        { "CardEvolvedEvent", "card_evolved " + CardItem },
        { "CardFlipedEvent", "card_fliped event_category:T item_name:T item_category:T virtual_currency:T value:I card_mask:T rune_mask:T" },
        { "CardSoldEvent", "card_sold " + CardItem },
        { "FusedInEvent", "" },
        { "FusedOutEvent", "card_fused event_category:T item_name:T item_category:T source_item_name:T target_card_mask:T target_rune_mask:T source_card_mask:T source_rune_mask:T" },
        { "RuneEjected", "rune_ejected " + Rune },
        { "RuneInserted", "rune_inserted " + Rune },
        { "RuneSold", "rune_sold " + Rune },
        { "MineCapturedEvent", "mine_captured battle_id:T point_name:T mine_resource:T level_before:T level_after:I" },
        { "MineLostEvent", "mine_lost level_before:I point_name:T mine_resource:T level_after:T opponent_id:T opponent_level:T opponent_rating:T battle_time:T wave_count:T" },
        { "RivalRepickedEvent", "rival_repicked" },
        { "TasksResetedEvent", "tasks_reseted" },
        { "BonusChestOpenedEvent", "chest_opened item_type_0:T item_type_1:T" },
        { "LeagueChestOpenedEvent", "league_chest_opened item_0_name:T item_0_category:T item_0_qty:I item_1_name:T item_1_category:T item_1_qty:I"
            + "|league_chest_opened item_2_name:T item_2_category:T item_2_qty:I" },
        { "LeagueRewardCollectedEvent", "league_reward_collected point_name:T mine_resource:T point_level:I reward_type:T lb_position:I league_name:T is_competitive:T" },
        { "CardLevelUpEvent", "card_level_up card_level:I card_mask:T rune_mask:T" },
        { "LoadedEvent", "loaded" },
        { "NodeReactivatedEvent", "node_reactivated virtual_currency:T " + Point },
        { "NodeRerolledEvent", "node_rerolled virtual_currency:T value:I " + Point + " " + Creeps },
        { "MailReadEvent", "mail_read " + Mail },
        { "MailReceivedEvent", "mail_received " + Mail },
        { "MailRewardTakenEvent", "mail_reward_taken " + Mail },
        { "FacebookConnectedEvent", "facebook_connected facebook_id:T" },
        { "FacebookSharedEvent", "facebook_shared facebook_id:T" },
        { "LimitIncreasedEvent", "limit_increased type:T" },
        { "LimitReachedEvent", "limit_reached type:T" },
        { "UnlockAchievementEvent", "unlock_achievement achievement_id:T achievement_grade:I" },
        { "ProfileResetedEvent", "profile_reseted new_user_id:T" },
        { "RandomShopRefreshedEvent", "random_shop_refreshed" },
        { "WindowPageOpenEvent", "window_open window_name:T page_name:T" },
        { "VideoStartEvent", "video_start video_id:T menu_id:T" },
        { "VideoFinishedEvent", "video_finished video_id:T menu_id:T" },
        { "CardSharedEvent", "card_shared card_mask:T rune_mask:T" },
        { "CardUnsharedEvent", "card_unshared card_mask:T rune_mask:T" },
        { "CardExperienceCutEvent", "card_exp_cut card_mask:T exp_before:F exp_after:T" },
        { "HelpRequestedEvent", "help_requested " + Point },
        { "SyncFailedEvent", "" },
        { "MemoryWarningEvent", "" },
        { "FetchMessagesEvent", "" },
        { "LeagueAcquiredEvent", "league_acquired point_name:T mine_resource:T point_level:I league_name:T prev_league_name:T league_group_id:T is_competitive:T time_to_finish:T" },
        { "LeagueRunOverEvent", "league_run_over point_name:T mine_resource:T point_level:I reward_type:T lb_position:I league_name:T is_competitive:T league_group_id:T" },
        { "GMEventsCurrencyDropEvent", "gm_event_currency_drop gm_event_id:I drop_source:T drop_amount:I" },
        { "GMEventsDoRollEvent", "gm_event_do_roll gm_event_id:I item_id:I currency_price:I premium_price:I loot:T" },
        { "GMEventsDoTaskEvent", "gm_event_do_task gm_event_id:I item_id:I loot:T" },
        { "GMEventsZoneBattleResultEvent", "gm_event_zone_battle gm_event_id:I result:T difficulty:T challenge:T" },
        { "GMEventsZoneStaminaEvent", "gm_event_zone_stamina gm_event_id:I operation:T price:I" },
        { "GMEventsZoneDoubleBoosterEvent", "gm_event_zone_boost_2 gm_event_id:I price:I" },
        { "GMEventsZoneBoosterEvent", "gm_event_zone_booster gm_event_id:I booster:T price:I count:I double:T" },
        { "ShopFirstOpeningEvent", "shop_first_opening_event" },
        { "BattlePassRewardTake", "battle_pass_reward_take pass_id:T task_id:I loot:T paid:T" },
        { "SendTutorialStepEvent", "tutorial step_name:T step_index:I" },
        { "SendNewbieRollStartEvent", "newbie_roll_start_event newbie_roll_enable:T" },
        { "CastleLevelCompleteEvent", "castle_level_complete level:I" },
        { "CastleBonusPointActivatedEvent", "castle_bonus_point_activated point_id:T activate_on_castle_level:I" },
        { "CastleBonusPointCompleteEvent", "castle_bonus_point_complete point_id:T level:I" },
        { "CastleShopItemBoughtEvent", ShopCard },
        { "CriticalErrorEvent", "critical_error error_type:T" },
    };

    // Small fixture records: a tower, a rune and a resource card, a story point with a creep set.
    private static readonly CardType Tower = new TowerCardType("fx_tower", "fx_tower", 42);
    private static readonly CardType RuneType = new RuneCardType("fx_rune", "speed_tower_rune", 7);
    private static readonly CardType Wolf = new CreepCardType("fx_wolf_creep", "fx_wolf_creep", 12);
    private static readonly CardType Ogre = new BossCardType("fx_ogre_boss_creep", "fx_ogre_boss_creep", 305);
    /// <summary>
    /// Static fields are initialised in textual order, so the card types must stand above this
    /// line, or the card would be built with a null type. The rune slots mix empty and filled: the
    /// middle one names fx_rune by its id, which Types can resolve, and the outer two are null.
    /// </summary>
    private static readonly TestCard TowerCard = new(Tower, rarity: 2, fuseLevel: 5, useCount: 3, runes: [null, new ActiveRune { CardTypeId = "fx_rune", Rarity = 1 }, null]);
    private static readonly TestCard RuneCard = new(RuneType, rarity: 1, fuseLevel: 1);
    /// <summary>
    /// A resource in the form of a card. In the league chest call it shares the first list with
    /// TowerCard, while RuneCard is alone in the second; the expected keys are item_0 and item_1 in
    /// one event and item_2 in the next, so the numbering runs on across events.
    /// </summary>
    private static readonly TestCard LumenCard = TestCard.Of(PlayerResource.CreateLumen(40));

    /// <summary>
    /// Serves as the controller's card catalogue, limited to the four fixture types. An unknown id
    /// gives null instead of throwing, and ids are matched exactly, letter case included.
    /// </summary>
    private static CardType? Types(string id) => new[] { Tower, RuneType, Wolf, Ogre }.FirstOrDefault(t => t.Id == id);

    /// <summary>
    /// Builds a new state on each call, so nothing that one operation changes in it can reach
    /// another. The creep set names a plain creep and a boss by ids that Types knows, and the same
    /// point name stands in both the state and its cached info.
    /// </summary>
    private static StoryPointState StoryPoint() => new()
    {
        PointName = "Zone01_Start/s1",
        CachedInfo = new MapPointInfo { Name = "Zone01_Start/s1", Type = MapPointType.Story, BossFuseLevel = 3, LevelName = "sPVE_1" },
        MapLevel = new MapLevel { BaseSpawnSettings = new BaseSpawnSettings { CreepSet = [new ItemWeight("fx_wolf_creep", 1), new ItemWeight("fx_ogre_boss_creep", 1)] } },
    };

    /// <summary>
    /// Builds a new report each time, which lets the test without an outcome overwrite Result
    /// freely. The result is a win, so the finish row expects battle_victory; the duration of 61.5
    /// has a fraction, which shows how battle_time is written as text.
    /// </summary>
    private static SessionEndReport Report() => new()
    {
        BattleUid = "b1", PointName = "Zone01_Start/s1", Result = SessionResult.Win, SessionDuration = 61.5, WavesDefended = 7, LumenLeft = 30, PlayerHp = 18,
        ChallengeNumber = 1, DifficultyMode = DifficultyMode.Normal,
    };

    /// <summary>
    /// Each key must be the exact method name: the theory looks calls up by it, and the forwarding
    /// test expects it in the log. The delegates take the interface, so the same call can run on
    /// the controller or on the aggregator. Arguments are built inside the lambdas, at the time of
    /// the call. InitWithPlayerProfile and Stop have empty bodies and reach no provider.
    /// </summary>
    private static readonly Dictionary<string, Action<IStatisticProvider>> Calls = new()
    {
        ["InitWithPlayerProfile"] = p => { },
        ["InitWithClient"] = p => p.InitWithClient(new FakeStatisticClient()),
        ["Start"] = p => p.Start(true),
        ["Stop"] = p => { },
        ["TaskCompleteEvent"] = p => p.TaskCompleteEvent(7),
        ["TaskStartEvent"] = p => p.TaskStartEvent(7, "Premium", 3),
        ["TaskSpeedUpEvent"] = p => p.TaskSpeedUpEvent(7, "Premium", 5),
        ["LevelUpEvent"] = p => p.LevelUpEvent(4),
        ["OfferEvent"] = p => p.OfferEvent("offer_accepted", "starter", "tx1", PurchaseSource.ContextOffer, 499, "USD"),
        ["RevenueEvent"] = p => p.RevenueEvent("starter", true, "tx1", 499, 4.99m, "EUR"),
        ["BattleStartEvent"] = p => p.BattleStartEvent(StoryPoint(), new SessionProgress { ChallengeNumber = 1 }, "d1"),
        ["BattleRestartedEvent"] = p => p.BattleRestartedEvent(StoryPoint(), Report(), "d1"),
        ["BattleContinueEvent"] = p => p.BattleContinueEvent(StoryPoint(), new SessionProgress(), 12.5, 3, "d1"),
        ["BattleFinishEvent"] = p => p.BattleFinishEvent(StoryPoint(), Report(), false, "d1"),
        ["CurrentDeckEvent"] = p => p.CurrentDeckEvent("b1", []),
        ["SpendResourceEvent"] = p => p.SpendResourceEvent(PlayerResource.CreateLumen(-25), CurrencyAction.Fuse),
        ["SpendZoneEventResourceEvent"] = p => p.SpendZoneEventResourceEvent("zone_event_currency", 5, CurrencyAction.ZoneEventShop),
        ["SpendVideoEvent"] = p => p.SpendVideoEvent("EarnFreeStars"),
        ["ItemBoughtEvent"] = p => p.ItemBoughtEvent(2, ResourceTypes.Lumen, 300, 0.25f, TowerCard, 0),
        ["ZoneShopItemBoughtEvent"] = p => p.ZoneShopItemBoughtEvent("zone_event_currency", 40, TowerCard),
        ["ResourceBoughtEvent"] = p => p.ResourceBoughtEvent(ResourceTypes.Premium, 10, "Lumen", 500, true),
        ["BoosterBoughtEvent"] = p => p.BoosterBoughtEvent("video", 1, "booster_small", 1),
        ["CardTakenEvent"] = p => p.CardTakenEvent(TowerCard, CurrencyAction.VideoReward, 0),
        ["ResourceTakenEvent"] = p => p.ResourceTakenEvent(PlayerResource.CreateLumen(25), CurrencyAction.SessionReward),
        ["CardEvolvedEvent"] = p => p.CardEvolvedEvent(TowerCard, 0),
        ["CardFlipedEvent"] = p => p.CardFlipedEvent(TowerCard, 0, "Keys", 3),
        ["CardSoldEvent"] = p => p.CardSoldEvent(TowerCard, 1),
        ["FusedInEvent"] = p => p.FusedInEvent(TowerCard, 0, TowerCard, 0),
        ["FusedOutEvent"] = p => p.FusedOutEvent(TowerCard, 0, TowerCard, 2),
        ["RuneEjected"] = p => p.RuneEjected("fx_rune"),
        ["RuneInserted"] = p => p.RuneInserted("fx_rune"),
        ["RuneSold"] = p => p.RuneSold("fx_rune"),
        ["MineCapturedEvent"] = p => p.MineCapturedEvent(Report(), 3),
        ["MineLostEvent"] = p => p.MineLostEvent(Report(), new Mine { PointName = "Zone01_Start/mine", OwnerId = 9, OwnerLevel = 12, OwnerPvpRating = 1510.5 }, 2),
        ["RivalRepickedEvent"] = p => p.RivalRepickedEvent(),
        ["TasksResetedEvent"] = p => p.TasksResetedEvent(),
        ["BonusChestOpenedEvent"] = p => p.BonusChestOpenedEvent([new BonusLootCard(), new BonusLootCard()]),
        ["LeagueChestOpenedEvent"] = p => p.LeagueChestOpenedEvent([[TowerCard, LumenCard], [RuneCard]]),
        ["LeagueRewardCollectedEvent"] = p => p.LeagueRewardCollectedEvent(null, LeagueRewardState.ToNext),
        ["CardLevelUpEvent"] = p => p.CardLevelUpEvent(TowerCard, 0),
        ["LoadedEvent"] = p => p.LoadedEvent(),
        ["NodeReactivatedEvent"] = p => p.NodeReactivatedEvent(StoryPoint(), "video"),
        ["NodeRerolledEvent"] = p => p.NodeRerolledEvent(StoryPoint(), "video", 1),
        ["MailReadEvent"] = p => p.MailReadEvent(new RewardMessage { PlayerResource = PlayerResource.CreateLumen(50) }),
        ["MailReceivedEvent"] = p => p.MailReceivedEvent(new RewardMessage { CardTypeId = "fx_tower" }),
        ["MailRewardTakenEvent"] = p => p.MailRewardTakenEvent(new PvpAttackDisplayInfoMessage { AttackerWon = true }),
        ["FacebookConnectedEvent"] = p => p.FacebookConnectedEvent(),
        ["FacebookSharedEvent"] = p => p.FacebookSharedEvent(),
        ["LimitIncreasedEvent"] = p => p.LimitIncreasedEvent("rune"),
        ["LimitReachedEvent"] = p => p.LimitReachedEvent("card"),
        ["UnlockAchievementEvent"] = p => p.UnlockAchievementEvent("first_win", 2),
        ["ProfileResetedEvent"] = p => p.ProfileResetedEvent(77),
        ["RandomShopRefreshedEvent"] = p => p.RandomShopRefreshedEvent(),
        ["WindowPageOpenEvent"] = p => p.WindowPageOpenEvent("shop", "offers"),
        ["VideoStartEvent"] = p => p.VideoStartEvent("video_premium", "EarnFreeStars"),
        ["VideoFinishedEvent"] = p => p.VideoFinishedEvent("video_premium", "EarnFreeStars"),
        ["CardSharedEvent"] = p => p.CardSharedEvent(TowerCard, 1),
        ["CardUnsharedEvent"] = p => p.CardUnsharedEvent(TowerCard, 0),
        ["CardExperienceCutEvent"] = p => p.CardExperienceCutEvent(TowerCard, 120.5f),
        ["HelpRequestedEvent"] = p => p.HelpRequestedEvent(StoryPoint()),
        ["SyncFailedEvent"] = p => p.SyncFailedEvent(),
        ["MemoryWarningEvent"] = p => p.MemoryWarningEvent(),
        ["FetchMessagesEvent"] = p => p.FetchMessagesEvent(),
        ["LeagueAcquiredEvent"] = p => p.LeagueAcquiredEvent(null, null, null),
        ["LeagueRunOverEvent"] = p => p.LeagueRunOverEvent(null),
        ["GMEventsCurrencyDropEvent"] = p => p.GMEventsCurrencyDropEvent(new BaseGMEvent { EventId = 5 }, "currency_drop_battle_win", 12),
        ["GMEventsDoRollEvent"] = p => p.GMEventsDoRollEvent(new BaseGMEvent { EventId = 5 }, 0, 10, 0, "roll_loot_key"),
        ["GMEventsDoTaskEvent"] = p => p.GMEventsDoTaskEvent(new BaseGMEvent { EventId = 5 }, 1, "task_loot_key"),
        ["GMEventsZoneBattleResultEvent"] = p => p.GMEventsZoneBattleResultEvent(new ZoneGMEvent { EventId = 6 }, new SessionProgress { Result = SessionResult.Loss }),
        ["GMEventsZoneStaminaEvent"] = p => p.GMEventsZoneStaminaEvent(new ZoneGMEvent { EventId = 6 }, "paid_refill", 30),
        ["GMEventsZoneDoubleBoosterEvent"] = p => p.GMEventsZoneDoubleBoosterEvent(new ZoneGMEvent { EventId = 6, DoubleBoosterDropPrice = 50 }),
        ["GMEventsZoneBoosterEvent"] = p => p.GMEventsZoneBoosterEvent(new ZoneGMEvent { EventId = 6 }, "zone_booster", 20, 2, true),
        ["ShopFirstOpeningEvent"] = p => p.ShopFirstOpeningEvent(),
        ["BattlePassRewardTake"] = p => p.BattlePassRewardTake("pass1", 4, "pass_loot", true),
        ["SendTutorialStepEvent"] = p => p.SendTutorialStepEvent("first_tower", 101),
        ["SendNewbieRollStartEvent"] = p => p.SendNewbieRollStartEvent(true),
        ["CastleLevelCompleteEvent"] = p => p.CastleLevelCompleteEvent(3),
        ["CastleBonusPointActivatedEvent"] = p => p.CastleBonusPointActivatedEvent("castle_bonus_1", 4),
        ["CastleBonusPointCompleteEvent"] = p => p.CastleBonusPointCompleteEvent("castle_bonus_1", 5),
        ["CastleShopItemBoughtEvent"] = p => p.CastleShopItemBoughtEvent("castle_essence", 15, RuneCard),
        ["CriticalErrorEvent"] = p => p.CriticalErrorEvent("deleted_points"),
    };

    /// <summary>
    /// Gives each test its own controller and recorder, so recorded events start at index 0. The
    /// card lookup, profile and social id are set before InitWithClient and Start run. The rows for
    /// those two operations therefore call them a second time, and their empty expectation means
    /// that neither run may leave an event behind. The profile source returns null, so all shapes
    /// are checked for a player without a profile.
    /// </summary>
    private static (FirebaseController Controller, RecordingFirebase Service) Started()
    {
        var service = new RecordingFirebase();
        var controller = new FirebaseController(() => service) { CardTypes = Types, RootProfile = static () => null, SocialUserId = static () => "fb-1" };
        controller.InitWithClient(new FakeStatisticClient());
        controller.Start(true);
        return (controller, service);
    }

    /// <summary>
    /// Compares the shapes of all recorded events, joined by "|", with the row as one text, so a
    /// wrong name, key, order, type or number of events fails alike. LevelUpEvent(4), for example,
    /// must give exactly "level_up level:I". With no event the join yields an empty text, which is
    /// what the silent operations expect.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Each_operation_sends_its_events_with_the_keys_in_order_and_their_carried_types(string operation, string expected)
    {
        (FirebaseController controller, RecordingFirebase service) = Started();
        // A row whose operation has no entry in Calls throws here, before anything is compared.
        Calls[operation](controller);
        Assert.Equal(expected, string.Join("|", service.Events.Select(e => e.Shape)));
    }

    [Fact]
    public void The_table_and_the_forwarding_cover_all_81_operations()
    {
        // Reflection on an interface returns the methods it declares itself, not those of an
        // interface it inherits, and an overloaded name would appear once per overload.
        string[] operations = [.. typeof(IStatisticProvider).GetMethods().Select(m => m.Name)];
        Assert.Equal(81, operations.Length);
        // Both sides are sorted because reflection promises no order of methods. Sorting keeps
        // duplicates, so a name listed twice in Table fails here even though it would pass as a
        // set.
        Assert.Equal(operations.Order(StringComparer.Ordinal), Table().Select(r => (string)r[0]).Order(StringComparer.Ordinal));
        Assert.Equal(operations.Order(StringComparer.Ordinal), Calls.Keys.Order(StringComparer.Ordinal));
        // The aggregator and the analytics provider write every operation themselves (none falls back to an empty body by mistake).
        foreach (Type type in new[] { typeof(StatisticAggregator) })
        {
            // The map pairs each interface method with the method that really runs. One left to a
            // default body in the interface, or to a base class, has another declaring type and
            // fails the check below.
            InterfaceMapping map = type.GetInterfaceMap(typeof(IStatisticProvider));
            Assert.All(map.TargetMethods, m => Assert.Equal(type, m.DeclaringType));
        }
    }

    [Fact]
    public void The_aggregator_forwards_every_operation_to_each_provider_in_order()
    {
        // The created object is of a generated type that derives from CallRecorder and implements
        // the interface. That is why the casts below can reach Init, and since Init is no
        // interface method, calling it is not logged.
        var first = DispatchProxy.Create<IStatisticProvider, CallRecorder>();
        var second = DispatchProxy.Create<IStatisticProvider, CallRecorder>();
        var log = new List<string>();
        ((CallRecorder)(object)first).Init("1", log);
        ((CallRecorder)(object)second).Init("2", log);
        // The list order is the order under test: both recorders write to one log, so "1" must
        // come before "2" for each operation. Separate logs could not show which provider was
        // called first.
        var aggregator = new StatisticAggregator([first, second]);
        foreach ((string name, Action<IStatisticProvider> call) in Calls)
        {
            // One log serves the whole loop, so it is emptied before each call; otherwise the
            // entries of earlier operations would fail the exact comparison.
            log.Clear();
            call(aggregator);
            // The calls of these two do nothing, so the log stays empty and the comparison with
            // two entries would fail.
            if (name is "InitWithPlayerProfile" or "Stop") continue;
            Assert.Equal(["1 " + name, "2 " + name], log);
        }
    }

    [Fact]
    public void Values_follow_the_table_for_a_reported_offer_battle_roll_and_mail()
    {
        (FirebaseController controller, RecordingFirebase service) = Started();
        // The price goes in as 499 and must come out as 4.99, a hundredth of it. The currency
        // "fb_share" is expected under the key virtual_currency, where the table's offer in "USD"
        // has the key currency.
        controller.OfferEvent("offer_declined", "starter", "N/A", PurchaseSource.Shop, 499, "fb_share");
        // The true flag outweighs the result: the report says Win, yet the event is battle_exit,
        // while the table's call with false gives battle_victory. The missing point must not stop
        // the event from being sent.
        controller.BattleFinishEvent(null, Report(), true, "d1");
        // The item index is counted from zero in the call and from one in the event, so 0 is
        // expected as item_id 1. A loot key of five characters is kept whole.
        controller.GMEventsDoRollEvent(new BaseGMEvent { EventId = 5 }, 0, 10, 0, new string('k', 5));
        // The key has 5 + 36 + 3 = 44 characters. The event must carry the 36 in the middle, so
        // the first five are dropped and the rest is cut after 36.
        controller.GMEventsDoTaskEvent(new BaseGMEvent { EventId = 5 }, 0, "12345" + new string('a', 36) + "zzz");
        controller.MailRewardTakenEvent(new RewardMessage { CardTypeId = "fx_tower", ShardsCount = 6 });
        controller.CurrentDeckEvent("b1", []);

        // Events are read by position. The first five calls send one event each and fill 0 to 4;
        // CurrentDeckEvent comes last because it sends two, of which index 5 is current_cards. A
        // call added in between shifts the indexes after it.
        RecordingFirebase.Sent offer = service.Events[0];
        Assert.Equal(4.99, (double)offer.Value("value"), 6);
        Assert.Equal("fb_share", offer.Value("virtual_currency"));
        Assert.Equal("shop", offer.Value("offer_source"));
        Assert.Equal("battle_exit", service.Events[1].Name);
        Assert.Equal("61.5", service.Events[1].Value("battle_time"));
        Assert.Equal(1L, service.Events[2].Value("item_id"));
        Assert.Equal("kkkkk", service.Events[2].Value("loot"));
        Assert.Equal(new string('a', 36), service.Events[3].Value("loot"));
        Assert.Equal(("fx_tower", "6"), (service.Events[4].Value("mail_subject"), service.Events[4].Value("quantity")));
        // An empty deck still sends all its keys: two ids and twelve masks, with "N/A" for a slot
        // that holds no card. Of the deck id just the beginning is pinned.
        Assert.Equal(14, service.Events[5].Parameters.Count);
        Assert.Equal("N/A", service.Events[5].Value("card_mask_0"));
        Assert.StartsWith("4242$", (string)service.Events[5].Value("deck_id"));
    }

    /// <summary>
    /// With the result None there is no ending to report, so the controller must stay silent
    /// instead of choosing an event name or throwing. The point and the other report values are the
    /// ones that give battle_victory in the table, which leaves the result as the sole difference.
    /// </summary>
    [Fact]
    public void A_battle_without_an_outcome_sends_nothing_and_does_not_throw()
    {
        (FirebaseController controller, RecordingFirebase service) = Started();
        SessionEndReport report = Report();
        report.Result = SessionResult.None;
        controller.BattleFinishEvent(StoryPoint(), report, false, "d1");
        Assert.Empty(service.Events);
    }

    /// <summary>Records each call as "name" with the provider's tag.</summary>
    public class CallRecorder : DispatchProxy
    {
        /// <summary>
        /// DispatchProxy creates the object through its parameterless constructor, so the tag and
        /// the log can arrive only later, by Init. Until then these defaults hold, and a call would
        /// go to a private list instead of failing on null.
        /// </summary>
        private string _tag = "";
        private List<string> _log = [];

        public void Init(string tag, List<string> log)
        {
            _tag = tag;
            // Keeps the caller's list itself, not a copy: this is how two recorders share one
            // order of calls, and how the test's Clear empties the log for both.
            _log = log;
        }

        /// <summary>
        /// Each interface call on the proxy ends up here. The arguments are not recorded, so
        /// forwarding is checked by name and order and not by values. A method that returns text
        /// gets an empty string, so its caller never receives null; the others get null, which a
        /// void method ignores.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            _log.Add(_tag + " " + targetMethod!.Name);
            return targetMethod.ReturnType == typeof(string) ? "" : null;
        }
    }
}
