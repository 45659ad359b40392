/*
 * Test doubles and builders shared by the profile tests. The three recorders stand in for the
 * change listener, the analytics provider and the request service, and turn calls into lines,
 * counts or lists that a test compares afterwards. ProfileKit builds the rest: Bare ties a profile
 * to a store, a map and a fixed time, and New goes on from Bare to an empty record. The card types
 * and the device clock are process-wide state, so Cards and Clock hand out handles that must be
 * disposed to undo what they set.
 */
using Engine;
using Korv;

namespace Game.Tests.Profile;

/// <summary>Every notice the profile sends, one line each ("UpdateResource Lumen 750 0").</summary>
public sealed class RecordingListener : PlayerProfile.IChangeListener
{
    /// <summary>
    /// Lines stay in the order the notices arrived, so a test can check the sequence as well as the
    /// content.
    /// </summary>
    public List<string> Calls { get; } = [];

    private void Add(string line) => Calls.Add(line);

    public void ProfileUpdated() => Add("ProfileUpdated");
    public void QuestUpdated() => Add("QuestUpdated");
    public void TalentUpdated() => Add("TalentUpdated");
    public void ProfileReseted() => Add("ProfileReseted");
    public void UpdateZoneState(string zoneName, MapZoneState state) => Add($"UpdateZoneState {zoneName} {state}");
    /// <summary>
    /// Of the state only the visibility is written, so other changes to the point cannot be told
    /// apart in the recorded line.
    /// </summary>
    public void UpdatePointState(string pointName, MapPointState state, bool notifyUI) => Add($"UpdatePointState {pointName} {state.Visibility} {notifyUI}");
    public void UpdatePvpNotifications() => Add("UpdatePvpNotifications");
    public void UpdateBonusPointViews() => Add("UpdateBonusPointViews");
    /// <summary>
    /// The new value comes before the old one: going from 0 to 750 ends in "750 0".
    /// </summary>
    public void UpdateResource(PlayerResourceType type, int newValue, int oldValue) => Add($"UpdateResource {type} {newValue} {oldValue}");
    /// <summary>
    /// This overload writes another first word than the one above, so a test can tell which of the
    /// two was called even when type and amounts print alike.
    /// </summary>
    public void UpdateResource(ResourceTypes type, int newValue, int oldValue) => Add($"UpdateResourceKind {type} {newValue} {oldValue}");
    /// <summary>
    /// levelPart is left out of the line, so a test that compares lines does not depend on how a
    /// fraction is rounded or printed.
    /// </summary>
    public void UpdateExp(int exp, float levelPart) => Add($"UpdateExp {exp}");
    public void UpdateLevel(int lvl) => Add($"UpdateLevel {lvl}");
    public void UpdateUIMessages() => Add("UpdateUIMessages");
    public void UpdatePlayerName(string? name) => Add($"UpdatePlayerName {name}");
    public void UpdatePlayerPvpRating(double rating) => Add($"UpdatePlayerPvpRating {rating}");
    public void UpdatePvpNotification(int notCapturedMines, bool onlyRewardUpdate) => Add("UpdatePvpNotification");
    public void UpdatePlayerLeagueRating(int rating) => Add($"UpdatePlayerLeagueRating {rating}");
    public void UpdatePlayerMinesState(int mining) => Add("UpdatePlayerMinesState");
    public void UpdateLeaguesPvpNotification(int value, bool onlyRewardUpdate) => Add("UpdateLeaguesPvpNotification");
    public void SetBattlePassNotification() => Add("SetBattlePassNotification");
    public void UpdateBattlePassNotification(int uncollectedAwardsCount) => Add("UpdateBattlePassNotification");
    public void UpdateNewCardsCount(int numNewCards) => Add("UpdateNewCardsCount");
    public void UpdateShop() => Add("UpdateShop");
    public void UpdateShipNotification() => Add("UpdateShipNotification");
    public void PlayerInfoUpdated(PlayerInfoUpdate upd) => Add($"PlayerInfoUpdated {upd.Name}");
    public void UpdateUnlock(GameBonus bonus) => Add($"UpdateUnlock {bonus}");
    public void UpdateGMEvents() => Add("UpdateGMEvents");
    public void UpdateGMEventCurrency() => Add("UpdateGMEventCurrency");
    public void UpdateGMEventTimer() => Add("UpdateGMEventTimer");
    public void ShowBeginnersEvent() => Add("ShowBeginnersEvent");
    public void UpdateBoost(bool active, TimeSpan remaining) => Add("UpdateBoost");
    public void UpdateBattlePassStatus(bool active, TimeSpan remaining) => Add("UpdateBattlePassStatus");
    public void UpdateZoneEventPointLevel(int difficult) => Add("UpdateZoneEventPointLevel");
    public void UpdateHudOfferTimer(TimeSpan remaining) => Add("UpdateHudOfferTimer");
    public void UpdateHudOfferButton() => Add("UpdateHudOfferButton");
    public void UpdateNewOffersNotification() => Add("UpdateNewOffersNotification");
    /// <summary>
    /// Without a last message the id prints as nothing and the line ends in a space: "UpdateChat
    /// True ".
    /// </summary>
    public void UpdateChat(bool active, ChatMessage? lastMessage) => Add($"UpdateChat {active} {lastMessage?.Id}");
}

/// <summary>Every analytics event, one line each.</summary>
public sealed class RecordingStatistics : IStatisticProvider
{
    /// <summary>
    /// Events are kept in call order. CardExperienceCutEvent has no line here; the upgrade tests
    /// count it with a provider of their own.
    /// </summary>
    public List<string> Events { get; } = [];

    public void ResourceTakenEvent(PlayerResource resource, CurrencyAction action) => Events.Add($"Taken {resource.Amount} {action}");
    public void SpendResourceEvent(PlayerResource resource, CurrencyAction action) => Events.Add($"Spend {resource.Amount} {action}");
    public void GMEventsZoneBoosterEvent(ZoneGMEvent zoneEvent, string boosterId, int price, int count, bool doubleDrop) => Events.Add($"ZoneBooster {boosterId} {price} {count} {doubleDrop}");
    public void ResourceBoughtEvent(ResourceTypes currency, int price, string itemName, int quantity, bool isFast) => Events.Add($"Bought {currency} {price} {itemName} {quantity}");
    public void OfferEvent(string eventName, string productName, string transactionId, PurchaseSource source, int price, string currency) =>
        Events.Add($"Offer {eventName} {productName} {transactionId} {source} {price} {currency}");
    /// <summary>
    /// The discount is printed with the invariant culture, so 0.5 reads "0.5" on a machine whose
    /// decimal sign is a comma too.
    /// </summary>
    public void ItemBoughtEvent(int slot, ResourceTypes currency, int price, float discount, ICardInstance card, int isShared) =>
        Events.Add($"ItemBought {slot} {currency} {price} {discount.ToString(System.Globalization.CultureInfo.InvariantCulture)} {card.UniqueId}");
    public void RandomShopRefreshedEvent() => Events.Add("RandomShopRefreshed");
    public void BattlePassRewardTake(string passId, int rewardIndex, string lootId, bool isPaid) => Events.Add($"BattlePassTake {passId} {rewardIndex} {lootId} {isPaid}");
    public void SpendZoneEventResourceEvent(string resource, int amount, CurrencyAction action) => Events.Add($"SpendZoneEvent {resource} {amount} {action}");
    public void ZoneShopItemBoughtEvent(string currency, int price, ICardInstance card) => Events.Add($"ZoneShopBought {currency} {price}");
    public void LimitIncreasedEvent(string type) => Events.Add($"Limit {type}");
    public void LimitReachedEvent(string type) => Events.Add($"LimitReached {type}");
    public void UnlockAchievementEvent(string id, int grade) => Events.Add($"Achievement {id} {grade}");
    /// <summary>
    /// The text is written after "Critical " unchanged. The upgrade tests match the whole line
    /// "Critical deleted_points", so a new format here would break them.
    /// </summary>
    public void CriticalErrorEvent(string error) => Events.Add($"Critical {error}");
    public void Stop() => Events.Add("Stop");
    public void Start(bool sendDeferredEvents) => Events.Add($"Start {sendDeferredEvents}");
    /// <summary>
    /// Only the runtime type name of the message is kept, which tells kinds of mail apart but not
    /// two messages of one kind. A null message leaves the line ending in a space.
    /// </summary>
    public void MailReceivedEvent(MailboxMessage? msg) => Events.Add($"MailReceived {msg?.GetType().Name}");
    public void MailReadEvent(MailboxMessage? msg) => Events.Add($"MailRead {msg?.GetType().Name}");
    public void MailRewardTakenEvent(MailboxMessage? msg) => Events.Add($"MailRewardTaken {msg?.GetType().Name}");
    /// <summary>
    /// A card without a type leaves its id blank instead of throwing, so the line then has two
    /// spaces after "CardTaken".
    /// </summary>
    public void CardTakenEvent(ICardInstance card, CurrencyAction action, int isShared) => Events.Add($"CardTaken {card.CardType?.Id} {card.ShardsCount} {action}");
    public void RuneInserted(string runeCardId) => Events.Add($"RuneInserted {runeCardId}");
    public void RuneEjected(string runeCardId) => Events.Add($"RuneEjected {runeCardId}");
    public void HelpRequestedEvent(MapPointState? state) => Events.Add($"HelpRequested {state?.PointName}");
    public void MineCapturedEvent(SessionEndReport report, int newLevel) => Events.Add($"MineCaptured {report.PointName} {newLevel}");
    public void MineLostEvent(SessionEndReport report, Mine? mine, int oldLevel) => Events.Add($"MineLost {report.PointName} {mine?.Id} {oldLevel}");
    public void RivalRepickedEvent() => Events.Add("RivalRepicked");
    public void LeagueRewardCollectedEvent(LeagueMinePointState? pointState, LeagueRewardState rewardState) => Events.Add($"LeagueRewardCollected {pointState?.PointName} {rewardState}");
    /// <summary>
    /// loot.Length counts the outer array, so the number is that of the inner card arrays and not
    /// of the cards in them.
    /// </summary>
    public void LeagueChestOpenedEvent(ICardInstance[][] loot) => Events.Add($"LeagueChestOpened {loot.Length}");
    public void LeagueAcquiredEvent(LeagueMinePointState? currentState, MiningLeagueGroup? assignedGroup, MiningLeagueGroup? prevGroup) =>
        Events.Add($"LeagueAcquired {currentState?.PointName} {assignedGroup?.Id} {prevGroup?.Id}");
    public void LeagueRunOverEvent(LeagueMinePointState? runEndState) => Events.Add($"LeagueRunOver {runEndState?.PointName}");
    public void CastleShopItemBoughtEvent(string currency, int price, ICardInstance card) => Events.Add($"CastleShopBought {currency} {price}");
    public void BattleContinueEvent(MapPointState? state, SessionProgress progress, double battleTime, int waveCount, string deckId) =>
        Events.Add($"BattleContinue {progress.ChallengeNumber} {waveCount}");
}

/// <summary>The request service of a test: counts commit requests and keeps the player-info requests.</summary>
public sealed class RecordingRequestService : IPlayerProfileAsyncRequestService
{
    /// <summary>
    /// Both commit methods raise this one counter, so it tells how often a commit was asked for but
    /// not which kind or with what delay.
    /// </summary>
    public int Commits;
    public List<(uint Id, int Token)> InfoRequests { get; } = [];
    /// <summary>
    /// Starts at the same moment that Bare gives the profile, so the two clocks agree until a test
    /// sets this one to something else.
    /// </summary>
    public DateTime SyncedRealTime { get; set; } = ProfileKit.Start;

    public void Commit() => Commits++;
    public void CommitNoLaterThan(int seconds) => Commits++;
    /// <summary>
    /// The request is only noted and nothing answers it. The token is kept with the id, so a test
    /// can pair an answer of its own with the right request.
    /// </summary>
    public void GetActualPlayerInfo(uint playerId, int token) => InfoRequests.Add((playerId, token));
}

/// <summary>Profiles over a small test world map, and the card types their tests make cards of.</summary>
public static class ProfileKit
{
    public const string DeviceId = "device-0123456789";
    /// <summary>
    /// A fixed UTC moment, so expected times can be written as offsets from it and do not depend on
    /// when the tests run. Bare sets the profile's time to it.
    /// </summary>
    public static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A loot table of one bucket that always gives one card of the type.</summary>
    public static LootSettings CardLoot(string id, string card) => new()
    {
        Id = id,
        Ranges =
        [
            new LootRange([new LootBucket
            {
                // The bucket's id comes from the table's: table "gift" has the bucket "gift_card".
                // As the only bucket of the only range it has no rival, so its weight of 1 decides
                // nothing.
                Id = id + "_card", BaseWeight = 1, CanReceiveLockedContent = true,
                Content = new BucketContentSettings { Type = LootContentType.Card, CardId = card },
            }]),
        ],
    };

    /// <summary>A zone of a whole number of hours from UTC, without clock changes.</summary>
    public static TimeZoneInfo FixedZone(int hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"kit{hours:+0;-0}", TimeSpan.FromHours(hours), $"kit{hours:+0;-0}", $"kit{hours:+0;-0}");

    /// <summary>
    /// The device's clock set while the handle lives (<see cref="DeviceClock"/>): its zone, and the moment it runs on from
    /// when one is given (the machine's time else); the clock as it was comes back with the handle's end.
    /// </summary>
    public static IDisposable Clock(TimeZoneInfo zone, DateTime? moment = null)
    {
        (TimeSpan offset, TimeZoneInfo? before) = (DeviceClock.Offset, DeviceClock.ZoneSet);
        // The former offset and zone were read on the line above. Read after this call, they would
        // be the test's own values and the handle would restore nothing.
        DeviceClock.Set(moment, zone);
        // The former offset is put back rather than a former moment, so the time that passed while
        // the handle lived is not lost from the clock.
        return new Restore(() => DeviceClock.Set(offset, before));
    }

    /// <summary>
    /// Runs the action at each Dispose without remembering that it ran, so a handle is to be
    /// disposed once. Nested clocks must end in reverse order, or the outer clock's values come
    /// back last but one and the inner test's stay.
    /// </summary>
    private sealed class Restore(Action restore) : IDisposable
    {
        public void Dispose() => restore();
    }

    /// <summary>The card types of the tests, added to the catalogue while the handle lives; the balance tables built.</summary>
    public static IDisposable Cards()
    {
        // The tables are built before the card types are added and stay built afterwards: the
        // returned handle takes back only the card types.
        ConstantData.Initialize();
        return CardTypes();
    }

    /// <summary>
    /// Every number from 80001 to 80013 is used once, and the upgrade tests add their own types
    /// from 80101, so the sets can be registered together. Only kit_rare_tower sets a base rarity,
    /// 3, which those tests use to see experience scaled from 100 to 300.
    /// </summary>
    private static IDisposable CardTypes() => SettingsStorage.AddCardTypesForTests(
        new TowerCardType("kit_tooth_tower", "kit_tooth_tower", 80001) { BaseUseCount = 5 },
        new TowerCardType("kit_l_poison_tower", "kit_l_poison_tower", 80002) { BaseUseCount = 5 },
        new TowerCardType("kit_l_frost_tower", "kit_l_frost_tower", 80003) { BaseUseCount = 5 },
        new MagicCardType("kit_lightning_magic", "kit_lightning_magic", 80004) { BaseUseCount = 1 },
        new TowerCardType("kit_rare_tower", "kit_rare_tower", 80005) { BaseRarity = 3, BaseUseCount = 1, ShardsForAssemble = 10 },
        new TowerCardType("kit_use_enchant_tower", "kit_use_enchant_tower", 80006) { Role = CardRole.UseEnchant, ShardsForAssemble = 4 },
        new TowerCardType("kit_fuse_enchant_tower", "kit_fuse_enchant_tower", 80007) { Role = CardRole.FuseEnchant },
        new BossCardType("kit_ogre_boss_creep", "kit_ogre_boss_creep", 80008),
        new CreepCardType("kit_wolf_creep", "kit_wolf_creep", 80009),
        new CrewMemberCardType("kit_cook_crew", "kit_cook_crew", 80010),
        new RuneCardType("kit_speed_tower_rune2", "speed_tower_rune", 80011),
        new TotemCardType("kit_stone_totem", "kit_stone_totem", 80012),
        new MagicCardType("kit_fire_magic", "kit_fire_magic", 80013) { RarityShardsForAssemble = [], ShardsDependFromRarity = true, ShardsForAssemble = 8 });

    /// <summary>
    /// Two zones and a test zone; a point of every kind in the start zone, a test point and a
    /// text point.
    /// </summary>
    public static WorldMapInfo Map(params string[] extraStoryPoints)
    {
        // A new map is built at each call, so a test may change its zones and points without
        // touching another test's map.
        var map = new WorldMapInfo();
        foreach (string zone in new[] { "Zone01_Start", "Zone02_Hills", "ZoneTest" })
        {
            // The start zone costs nothing and the other two cost 500, all from level 1. The
            // zones' own point lists are not filled here; a test that needs them fills them
            // itself.
            map.AddZone(new MapZoneInfo { Name = zone, UnlockPrice = zone == "Zone01_Start" ? 0 : 500, UnlockLevel = 1 });
        }
        (string Name, MapPointType Type)[] points =
        [
            ("Zone01_Start/s1", MapPointType.Story),
            ("Zone01_Start/s2", MapPointType.Story),
            ("Zone01_Start/ePVE", MapPointType.Endless),
            ("Zone01_Start/rPvE", MapPointType.ReplayablePve),
            ("Zone01_Start/raid", MapPointType.RaidPve),
            ("Zone01_Start/mine", MapPointType.Mine),
            ("Zone01_Start/chest", MapPointType.Bonus),
            ("Zone01_Start/friend", MapPointType.FriendPve),
            ("Zone01_Start/sign", MapPointType.Text),
            ("Zone02_Hills/s1", MapPointType.Story),
            ("ZoneTest/s1", MapPointType.Story),
        ];
        foreach ((string name, MapPointType type) in points)
        {
            // The slash is replaced to make the level name: "Zone01_Start/s1" plays
            // "level_Zone01_Start_s1".
            map.AddPoint(new MapPointInfo { Name = name, Type = type, LevelName = "level_" + name.Replace('/', '_') });
        }
        foreach (string name in extraStoryPoints)
        {
            // Extra points are plain story points without a level name, added after the fixed ones
            // and in the order given.
            map.AddPoint(new MapPointInfo { Name = name, Type = MapPointType.Story });
        }
        return map;
    }

    /// <summary>A profile bound to the map with its clock set, not yet holding a record.</summary>
    public static PlayerProfile Bare(IPreferenceStore store, WorldMapInfo? map = null, IStatisticProvider? statistics = null, string deviceId = DeviceId)
    {
        // The device id must be the one a stored record was encrypted with, so a test that writes
        // a save by hand uses the default id too.
        var profile = new PlayerProfile(statistics, PlayerProfile.LocalSaveMode.Regular, deviceId, store);
        // The map and the time are set before any record is made or loaded, because loading
        // repairs points against the map and dates its fixes by the profile's time.
        profile.SetWorldMapInfo(map ?? Map());
        profile.UpdateTime(Start, false);
        return profile;
    }

    /// <summary>A new empty profile over the test map.</summary>
    public static PlayerProfile New(IPreferenceStore? store = null, WorldMapInfo? map = null, IStatisticProvider? statistics = null)
    {
        // Without a store the profile gets an empty one of its own in memory. Pass a store to load
        // the same data into a second profile later.
        PlayerProfile profile = Bare(store ?? new InMemoryPreferenceStore(), map, statistics);
        profile.SetDefaultPlayerName("Player 7");
        // The game settings are not set at this point. A test whose map makes the first unlock
        // draw loot starts from Bare and sets them before this call.
        profile.InitWithEmptyData("ignored");
        return profile;
    }

    /// <summary>The record as the save writes it, for comparing two profiles member by member.</summary>
    public static byte[] RecordBytes(PlayerProfile profile)
    {
        // Each container packs its point states before the record is serialised, so the bytes
        // carry them in packed form. This works on the profile's own containers, not on copies.
        foreach (IPointsStateContainer container in profile.Data.PointsContainers())
        {
            container.Pack();
        }
        // The versioned envelope is written without compression or encryption, so the bytes can be
        // compared or read back directly.
        return Zovev.SerializeNoCompression(profile.VersionedData);
    }
}
