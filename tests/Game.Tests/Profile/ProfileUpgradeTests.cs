/*
 * Tests of how a stored profile is upgraded on loading. Most of them make a current record, set
 * its fix or format number back, save it and load it into a second profile over the same store,
 * then check the data and the log. Saves of the first build are instead written from small classes
 * that reuse the record's member numbers. Two chains are followed: the counted fixes up to 6 and
 * the collection's formats up to 7. Each keeps its own number in the record, which is what lets a
 * stopped upgrade resume without repeating a step.
 */
using Engine;
using Korv;
using Settings;
using OstrelLog;

namespace Game.Tests.Profile;

/// <summary>
/// Saves written by older builds, in the shapes those builds wrote (members they lacked are simply
/// absent from the bytes), loaded by the current profile: each is brought to the current shape,
/// gets its one-time fixes exactly once, and an upgrade cut short goes on where it stopped.
/// </summary>
public class ProfileUpgradeTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order and before the constructor's body, so the balance tables and
    /// the kit's card types exist before the crew types below and the settings are loaded.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// Two tanks share a role so that they clash in the ship, while the damage crew has another
    /// role. Its base rarity of 2 and use count of 3 give fix 2 something to raise.
    /// </summary>
    private readonly IDisposable _crewTypes = SettingsStorage.AddCardTypesForTests(
        new CrewMemberCardType("kit_tank_crew", "kit_tank_crew", 80101) { Role = CardRole.Tank },
        new CrewMemberCardType("kit_other_tank_crew", "kit_other_tank_crew", 80102) { Role = CardRole.Tank },
        new CrewMemberCardType("kit_damage_crew", "kit_damage_crew", 80103) { Role = CardRole.Damage, BaseRarity = 2, BaseUseCount = 3 });
    /// <summary>
    /// Handed to each profile before it is created or loaded. Without it the session loot cannot be
    /// drawn and fix 4 stops the chain.
    /// </summary>
    private readonly SettingsManager _settings;

    public ProfileUpgradeTests()
    {
        // The content root is set ahead of the loads that follow, and the settings are loaded last
        // and then initialised.
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        RandomNames.Load();
        _settings = SettingsManager.Load();
        _settings.Init();
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs after each one. The shared names
    /// and card types are taken back in the reverse order of their setup.
    /// </summary>
    public void Dispose()
    {
        RandomNames.Reset();
        _crewTypes.Dispose();
        _cards.Dispose();
    }

    // ---- The shapes of an older build's save: only the members that build wrote. ----

    private sealed class OldEnvelope
    {
        /// <summary>
        /// The serialiser finds members by number, so these classes can have other names than the
        /// current ones as long as the numbers match.
        /// </summary>
        [Zovev.Member(1)] public PlayerProfileVersion Version = new();
        [Zovev.Member(2)] public OldProfile? Data;
    }

    /// <summary>A record from before the acknowledged level, the unlocked bonuses, the spawn list and the fix counter.</summary>
    private sealed class OldProfile
    {
        /// <summary>
        /// The numbers are what ties these fields to the current record; changing one would load
        /// the value into another member or drop it. The gaps are members this build did not write,
        /// which the loaded record then has at its defaults.
        /// </summary>
        [Zovev.Member(1)] public int MinorVersion = 0;
        [Zovev.Member(2)] public string? Name;
        [Zovev.Member(3)] public PlayerProfileResourceData ResourceData = new();
        [Zovev.Member(4)] public int Level;
        [Zovev.Member(5)] public OldCollection CardCollectionData = new();
        [Zovev.Member(6)] public Dictionary<string, MapZoneState> ZonesState = new(StringComparer.Ordinal);
        [Zovev.Member(13)] public DateTime LastUpdatedTimeUtc;
        [Zovev.Member(39)] public bool WasLevelUp;
        [Zovev.Member(51)] public PlayerProfileRandomShopData RandomShopData = new();
        [Zovev.Member(52)] public bool IsHardModeUnlocked;
        [Zovev.Member(54)] public bool IsFriendCardsUnlocked = false;
        /// <summary>
        /// A single raid time, which the upgrade replaces by the list of nine spawn entries and
        /// then clears.
        /// </summary>
        [Zovev.Member(71)] public DateTime NextRaidSpawnOld;
        [Zovev.Member(76)] public int CurrentDailyRewardIndex;
        [Zovev.Member(77)] public DateTime NextDailyRewardTime;
        [Zovev.Member(80)] public int CurrentDailyRewardLevel;
        [Zovev.Member(92)] public OldShip ShipTalentsData = new();
    }

    /// <summary>A collection record from before its format number and deck sizes were kept.</summary>
    private sealed class OldCollection
    {
        /// <summary>
        /// With no format number in the bytes the collection loads as the first format, so it
        /// passes through the whole chain of migrations.
        /// </summary>
        [Zovev.Member(1)] public List<RegularCardInstance> Collection = [];
        [Zovev.Member(11)] public bool EvolveUnlocked = false;
        [Zovev.Member(12)] public bool RunesUnlocked;
    }

    private sealed class OldShip
    {
        /// <summary>
        /// Numbering starts at 0 in this record, while the classes above start at 1.
        /// </summary>
        [Zovev.Member(0)] public Dictionary<ShipTalentType, ShipTalentState> TalentState = [];
        /// <summary>
        /// The index is the cabin: a crew card at index 2 must come out with deck slot 2. Empty
        /// cabins are null.
        /// </summary>
        [Zovev.Member(1)] public RegularCardInstance?[] CrewMembers = new RegularCardInstance?[6];
    }

    /// <summary>Analytics that fail on the experience cut, the way a broken provider cuts an upgrade short.</summary>
    private sealed class FailingOnCut(bool fail) : IStatisticProvider
    {
        /// <summary>
        /// Raised before the throw, so a cut that fails is counted too.
        /// </summary>
        public int Cuts;

        /// <summary>
        /// The events below are accepted and dropped, so the experience cut is the only one that
        /// can stop an upgrade.
        /// </summary>
        public void ResourceTakenEvent(PlayerResource resource, CurrencyAction action) { }
        public void SpendResourceEvent(PlayerResource resource, CurrencyAction action) { }
        public void ResourceBoughtEvent(ResourceTypes currency, int price, string itemName, int quantity, bool isFast) { }
        public void LimitIncreasedEvent(string type) { }
        public void CriticalErrorEvent(string error) { }

        public void CardExperienceCutEvent(ICardInstance card, float hadExp)
        {
            Cuts++;
            if (fail)
            {
                // The exception leaves the migration before its format number is written. The
                // profile logs that the upgrade stopped and the load still succeeds.
                throw new InvalidOperationException("analytics down");
            }
        }
    }

    /// <summary>Stores a record the way the local save does, under the test device's key.</summary>
    private static void Store<T>(IPreferenceStore store, T envelope)
    {
        // The same bytes serve for the hash and for the encryption, so the hash covers the plain
        // record and not the encrypted one.
        byte[] raw = Zovev.SerializeNoCompression(envelope);
        var local = new PlayerProfile.LocalProfile
        {
            Version = 91,
            IsEncrypted = true,
            StorageTag = 2,
            Hash = Encryption.ComputeMD5(raw),
            Bytes = Encryption.Encrypt(raw, PlayerProfile.StringTo16Bytes(ProfileKit.DeviceId), Encryption.Mode.New),
        };
        // The key is made from the device id that Bare passes by default; a profile with another
        // id could not read this record.
        store.SetString(PlayerProfile.PLAYER_DATA_KEY, Convert.ToBase64String(Zovev.SerializeNoCompression(local)));
    }

    /// <summary>The test map with each zone listing its points, as a loaded world map has them.</summary>
    private static WorldMapInfo MapWithZonePoints()
    {
        WorldMapInfo map = ProfileKit.Map();
        // The kit's map leaves the mine without a resource, so it gets one here for the tests that
        // restore the mine or give it a bot.
        map.GetPoint("Zone01_Start/mine").MineResource = PlayerResourceType.Lumen();
        foreach (MapPointInfo point in map.Points.Values)
        {
            // The zone is the part of the name before the slash: "Zone01_Start/mine" goes to
            // "Zone01_Start". A name without a slash would throw here, and a point of an unknown
            // zone has no list to join.
            map.GetZone(point.Name![..point.Name!.IndexOf('/')]).Points.Add(point);
        }
        return map;
    }

    // A new record on the map whose zones list their points: the start zone's unlock shows its PvE
    // points with their promised loot, which the settings' session loot table gives.
    private PlayerProfile NewOnZoneMap(IPreferenceStore store)
    {
        PlayerProfile profile = ProfileKit.Bare(store, MapWithZonePoints());
        // Must come before InitWithEmptyData, whose unlock of the start zone already draws loot.
        profile.GameSettings = _settings;
        profile.SetDefaultPlayerName("Player 7");
        profile.InitWithEmptyData("ignored");
        return profile;
    }

    /// <summary>
    /// A new profile is built over the same store, so only what was stored reaches it. The settings
    /// are set first because the fixes run inside LoadLocal, and the assertion holds even for an
    /// upgrade that stops halfway.
    /// </summary>
    private PlayerProfile Load(IPreferenceStore store, IStatisticProvider? statistics = null)
    {
        PlayerProfile profile = ProfileKit.Bare(store, MapWithZonePoints(), statistics);
        profile.GameSettings = _settings;
        Assert.True(profile.LoadLocal());
        return profile;
    }

    /// <summary>
    /// The rarity is 1 unless given, whatever the type's base rarity is, so a card can be made
    /// weaker than its type allows. The experience is written straight into the upgrades, past any
    /// level cap.
    /// </summary>
    private static RegularCardInstance Card(string typeId, float fuseExp = 0, int rarity = 1)
    {
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(typeId, rarity, CurrencyAction.Startup);
        card.Upgrades.FuseExp = fuseExp;
        return card;
    }

    /// <summary>
    /// Takes the warnings that mention a patch and cuts off what the logger put before "Data
    /// patch", keeping the order. An expected entry is therefore just "Data patch 4 applied".
    /// </summary>
    private static List<string> Patches(LogCapture log) =>
        [.. log.Records.Where(r => r.Level == LogLevel.Warning && r.Line.Contains("Data patch")).Select(r => r.Line[r.Line.IndexOf("Data patch", StringComparison.Ordinal)..])];

    /// <summary>
    /// Each value sets off one step of the upgrade: the pending level-up, the two true unlock
    /// flags, the crew in the ship array, the reward nine days away. No point states are stored
    /// although the start zone is open, which is the sign of deleted points. New cards are made at
    /// each call.
    /// </summary>
    private static OldProfile FirstBuildRecord() => new()
    {
        Name = "Old Timer",
        Level = 16,
        WasLevelUp = true,
        IsHardModeUnlocked = true,
        CardCollectionData = new OldCollection { RunesUnlocked = true, Collection = [Card("kit_rare_tower", rarity: 3)] },
        ZonesState = { ["Zone01_Start"] = MapZoneState.Unlocked },
        NextRaidSpawnOld = ProfileKit.Start.AddHours(-5),
        CurrentDailyRewardIndex = 7,
        CurrentDailyRewardLevel = 2,
        NextDailyRewardTime = ProfileKit.Start.AddDays(9),
        ShipTalentsData = new OldShip { CrewMembers = [null, null, Card("kit_cook_crew"), null, null, null] },
        LastUpdatedTimeUtc = ProfileKit.Start.AddHours(-1),
    };

    /// <summary>
    /// Loads a hand-written first-build save and checks each group of members, then loads the same
    /// store again to see that nothing happens twice.
    /// </summary>
    [Fact]
    public void A_first_build_save_is_brought_to_the_current_shape_and_its_fixes_run_once()
    {
        var store = new InMemoryPreferenceStore();
        Store(store, new OldEnvelope { Data = FirstBuildRecord() });
        var statistics = new RecordingStatistics();

        PlayerProfile profile;
        using (var log = new LogCapture())
        {
            profile = Load(store, statistics);
            // There is no patch 5 in the list: the numbers go from 4 to 6, and a record at 5 gets
            // only 6.
            Assert.Equal(["Data patch 1 applied", "Data patch 2 applied", "Data patch 3 applied", "Data patch 4 applied", "Data patch 6 applied"], Patches(log));
        }
        PlayerProfileData data = profile.Data;
        // In order: the record's minor version, the last counted fix and the collection's format.
        Assert.Equal((1, 6, 7), (data.MinorVersion, data.FixVersion, data.CardCollectionData.Version));
        // A record without deck sizes has decks of at least one slot.
        Assert.True(data.CardCollectionData.TowerDeckSize >= 1 && data.CardCollectionData.MagicDeckSize >= 1);
        // The acknowledged level is one below a level whose level-up was still pending.
        Assert.Equal(15, data.ActualLevel);
        // The old flags become keys of the dictionary. Hard mode and runes were true and are
        // present; friend cards and evolve were false and must be absent, not stored as locked.
        Assert.Contains(GameBonus.UnlockHardMode, data.UnlockedBonuses!.Keys);
        Assert.Contains(GameBonus.UnlockRunes, data.UnlockedBonuses.Keys);
        Assert.DoesNotContain(GameBonus.UnlockFriendCards, data.UnlockedBonuses.Keys);
        Assert.DoesNotContain(GameBonus.UnlockEvolve, data.UnlockedBonuses.Keys);
        // Nine spawn entries, endless first, and the old spawn time cleared.
        Assert.Equal(9, data.NextPveSpawnTimeList.Count);
        // The first and the ninth entry are checked to pin down both ends of the order, from easy
        // endless to hard raid.
        Assert.Equal((SessionMode.Endless, DifficultyMode.Easy), (data.NextPveSpawnTimeList[0].SessionMode, data.NextPveSpawnTimeList[0].DifficultyMode));
        Assert.Equal((SessionMode.Raid, DifficultyMode.Hard), (data.NextPveSpawnTimeList[8].SessionMode, data.NextPveSpawnTimeList[8].DifficultyMode));
        Assert.Equal(DateTime.MinValue, data.NextRaidSpawnOld);
        // The crew of the old ship array sits in its cabin in the collection.
        RegularCardInstance cook = Assert.Single(data.CardCollectionData.Collection, c => c.TypeId == "kit_cook_crew");
        Assert.Equal((true, 2), (cook.IsInDeck, cook.DeckSlot));
        // The old array is emptied when its crew move, so the next load finds nobody to move a
        // second time.
        Assert.All(data.ShipTalentsData.CrewMembers, Assert.Null);
        // A level-16 collection of the first format gets the three crew of level 15 and one empty shard record of its tower.
        Assert.Equal(["audrey_crew", "imir_crew", "ranger_crew"], data.CardCollectionData.Collection.Where(c => !c.IsShard).Select(c => c.TypeId).Where(id => id is "audrey_crew" or "ranger_crew" or "imir_crew").Order());
        // The tower itself stays as a card beside this record, so the filter asks for the shard
        // with a count of 0.
        Assert.Single(data.CardCollectionData.Collection, c => c.TypeId == "kit_rare_tower" && c.IsShard && c.ShardsCount == 0);
        // The daily reward: due now instead of nine days away, past the intro table, old level cleared.
        Assert.Equal((ProfileKit.Start, 25, 0), (data.NextDailyRewardTime, data.CurrentDailyRewardIndex, data.CurrentDailyRewardLevel));
        // The shops: three free refreshes, the next three hours after the stored profile time.
        Assert.Equal((3, ProfileKit.Start.AddHours(2)), (data.RandomShopData.FreeRefreshCount, data.RandomShopData.NextFreeRefreshReset));
        // Both shops count from the stored time, an hour before Start, and not from the load:
        // minus one hour plus three gives Start plus two.
        Assert.Equal((3, ProfileKit.Start.AddHours(2)), (data.EventShopData.FreeRefreshCount, data.EventShopData.NextFreeRefreshReset));
        // The start zone was open but its replayable point gone: the points were restored, once.
        Assert.NotEqual(MapPointVisibility.Locked, profile.GetPointState("Zone01_Start/rPvE").Visibility);
        Assert.Equal(MapPointVisibility.Visible, profile.GetPointState("Zone01_Start/s1").Visibility);
        Assert.Equal(MapPointVisibility.Unlocked, profile.GetPointState("Zone01_Start/chest").Visibility);
        // The restored mine needs an opponent, and without a real one it gets a bot.
        MinePointState restoredMine = profile.Data.MinesState!.Get("Zone01_Start/mine");
        Assert.Equal((MapPointVisibility.Visible, PvpOpponentKind.Fake), (restoredMine.Visibility, restoredMine.OpponentKind));
        Assert.Equal(ProfileKit.Start.AddMinutes(1), data.NextBonusTime);
        // One event is sent for the whole repair, however many points it restored.
        Assert.Equal(1, statistics.Events.Count(e => e == "Critical deleted_points"));

        // The upgraded save loads again unchanged: no patch, no repair, no second grant.
        int cards = data.CardCollectionData.Collection.Count;
        // The test never saves, so the second load can find a finished record only because the
        // first load stored it. A new recorder keeps the first load's events out of the check.
        var again = new RecordingStatistics();
        using (var log = new LogCapture())
        {
            PlayerProfile reloaded = Load(store, again);
            Assert.Empty(Patches(log));
            Assert.DoesNotContain(log.Records, r => r.Line.Contains("Deleted Points found"));
            Assert.Equal(cards, reloaded.Data.CardCollectionData.Collection.Count);
            Assert.Equal(25, reloaded.Data.CurrentDailyRewardIndex);
        }
        Assert.DoesNotContain("Critical deleted_points", again.Events);
    }

    /// <summary>
    /// The repair is triggered by a missing replayable point in an open start zone. Here the map
    /// itself lacks that point, so its absence from the save must not count.
    /// </summary>
    [Fact]
    public void Without_the_start_replayable_point_on_the_map_an_open_start_zone_is_no_sign_of_deleted_points()
    {
        var store = new InMemoryPreferenceStore();
        PlayerProfile saved = NewOnZoneMap(store);
        saved.Data.ZonesState["Zone01_Start"] = MapZoneState.Unlocked;
        // This is the marker: the repair would show the story point again, so finding it still
        // locked after the load proves that no repair ran.
        saved.Data.StoriesState!.Get("Zone01_Start/s2").Visibility = MapPointVisibility.Locked;
        saved.SaveLocal();
        WorldMapInfo map = MapWithZonePoints();
        // The second map is built from the first with that point left out of both places, the
        // zone's list and the map's points. The zone objects are shared by both maps and changed
        // in place, after the record was saved.
        var withoutPoint = new WorldMapInfo();
        foreach (MapZoneInfo zone in map.Zones.Values)
        {
            zone.Points.RemoveAll(p => p.Name == "Zone01_Start/rPvE");
            withoutPoint.AddZone(zone);
        }
        foreach (MapPointInfo point in map.Points.Values.Where(p => p.Name != "Zone01_Start/rPvE"))
        {
            withoutPoint.AddPoint(point);
        }

        var statistics = new RecordingStatistics();
        using var log = new LogCapture();
        // Load is not used because it would bring its own full map.
        PlayerProfile profile = ProfileKit.Bare(store, withoutPoint, statistics);
        profile.GameSettings = _settings;
        Assert.True(profile.LoadLocal());
        Assert.Equal(MapPointVisibility.Locked, profile.GetPointState("Zone01_Start/s2").Visibility);
        Assert.DoesNotContain(log.Records, r => r.Line.Contains("Deleted Points found"));
        Assert.DoesNotContain("Critical deleted_points", statistics.Events);
    }

    /// <summary>
    /// A fix runs when its number is above the stored one. So 2 leaves 3, 4 and 6, while 4 and 5
    /// both leave only 6, and 6 leaves none.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 4, 6 })]
    [InlineData(2, new[] { 3, 4, 6 })]
    [InlineData(4, new[] { 6 })]
    [InlineData(5, new[] { 6 })]
    [InlineData(6, new int[0])]
    public void A_record_gets_the_counted_fixes_above_its_number_in_order(int fixVersion, int[] expected)
    {
        var store = new InMemoryPreferenceStore();
        PlayerProfile saved = NewOnZoneMap(store);
        // The record is otherwise a current one, so the fixes find little to change and the log
        // shows which of them ran.
        saved.Data.FixVersion = fixVersion;
        saved.SaveLocal();

        using var log = new LogCapture();
        PlayerProfile loaded = Load(store);
        // The sequences are compared in order, so a fix that ran too early would fail the test as
        // well.
        Assert.Equal(expected.Select(n => $"Data patch {n} applied"), Patches(log));
        Assert.Equal(6, loaded.Data.FixVersion);
    }

    [Fact]
    public void Fixes_cut_short_by_a_failing_fix_go_on_at_the_next_load_from_that_fix()
    {
        var store = new InMemoryPreferenceStore();
        PlayerProfile saved = NewOnZoneMap(store);
        // Fix 4 is the next one due, and it is the one that needs the settings.
        saved.Data.FixVersion = 3;
        saved.SaveLocal();

        // Without the session loot settings fix 4 cannot draw its rows: the load still succeeds.
        PlayerProfile first = ProfileKit.Bare(store);
        using (var log = new LogCapture())
        {
            Assert.True(first.LoadLocal());
            // No patch is logged, neither the failed 4 nor the 6 after it: the chain stops at the
            // first failure instead of skipping it.
            Assert.Empty(Patches(log));
            Assert.Single(log.Records, r => r.Level == LogLevel.Error && r.Line.Contains("Profile fixes stopped"));
        }
        // The number stays at the last fix that finished, which is where the next load picks up.
        Assert.Equal(3, first.Data.FixVersion);

        using var again = new LogCapture();
        // This load has the settings, so fix 4 can now draw its rows and the chain runs to its
        // end.
        Assert.Equal(6, Load(store).Data.FixVersion);
        Assert.Equal(["Data patch 4 applied", "Data patch 6 applied"], Patches(again));
    }

    /// <summary>
    /// A new record starts at the current numbers instead of being upgraded to them, so creating it
    /// must log no patch.
    /// </summary>
    [Fact]
    public void A_new_profile_gets_its_spawn_list_and_a_current_collection_without_a_patch()
    {
        using var log = new LogCapture();
        PlayerProfile profile = ProfileKit.New();
        Assert.Equal(9, profile.Data.NextPveSpawnTimeList.Count);
        Assert.Empty(Patches(log));
        // Its collection is of the current format, so its first reload migrates nothing.
        Assert.Equal(7, profile.Data.CardCollectionData.Version);
    }

    [Fact]
    public void Of_two_crew_of_one_role_in_the_ship_the_first_keeps_its_cabin_and_the_cabins_close_up()
    {
        var store = new InMemoryPreferenceStore();
        PlayerProfile saved = NewOnZoneMap(store);
        // Adds each crew member at the end of the collection. The checks by index below rely on
        // this order and on the load keeping it.
        RegularCardInstance Crew(string id, int slot)
        {
            RegularCardInstance card = Card(id);
            card.IsInDeck = true;
            card.DeckSlot = slot;
            saved.Data.CardCollectionData.Collection.Add(card);
            return card;
        }
        Crew("kit_tank_crew", 0);
        Crew("kit_damage_crew", 1);
        Crew("kit_other_tank_crew", 2);
        saved.SaveLocal();

        using var log = new LogCapture();
        List<RegularCardInstance> crew = [.. Load(store).Data.CardCollectionData.Collection.Where(c => c.Kind == CardInstanceKind.Crew)];
        // The second tank repeats the role of the first and leaves the ship, and slot -1 marks a
        // card that is not in it. Tank and damage crew stay in cabins 0 and 1 without a gap.
        Assert.Equal((true, 0), (crew[0].IsInDeck, crew[0].DeckSlot));
        Assert.Equal((true, 1), (crew[1].IsInDeck, crew[1].DeckSlot));
        Assert.Equal((false, -1), (crew[2].IsInDeck, crew[2].DeckSlot));
        Assert.Single(log.Records, r => r.Line.Contains("Incompatible heroes removed from ship"));
    }

    /// <summary>
    /// Here the order in the collection differs from the order of the cabins. The first tank in the
    /// collection stays although the other tank sat in a lower cabin, so the role check follows the
    /// collection. The cabins are then closed up in cabin order.
    /// </summary>
    [Fact]
    public void The_crew_left_in_the_ship_keep_their_order_of_cabins()
    {
        var store = new InMemoryPreferenceStore();
        PlayerProfile saved = NewOnZoneMap(store);
        // The cast gives the collection expression a type, which foreach cannot infer for itself.
        foreach ((string id, int slot) in (ReadOnlySpan<(string, int)>)[("kit_tank_crew", 2), ("kit_damage_crew", 0), ("kit_other_tank_crew", 1)])
        {
            RegularCardInstance card = Card(id);
            card.IsInDeck = true;
            card.DeckSlot = slot;
            saved.Data.CardCollectionData.Collection.Add(card);
        }
        saved.SaveLocal();

        // A card outside the ship is mapped to -1, so one number per crew member tells both
        // whether it is in the ship and where.
        Dictionary<string, int> slots = Load(store).Data.CardCollectionData.Collection.Where(c => c.Kind == CardInstanceKind.Crew)
            .ToDictionary(c => c.TypeId!, c => c.IsInDeck ? c.DeckSlot : -1);

        // The damage crew sat before the first tank: it keeps cabin 0 and the tank closes up to 1.
        Assert.Equal((0, 1, -1), (slots["kit_damage_crew"], slots["kit_tank_crew"], slots["kit_other_tank_crew"]));
    }

    [Fact]
    public void Fix_2_raises_crew_below_their_base_rarity_and_use_count()
    {
        var store = new InMemoryPreferenceStore();
        PlayerProfile saved = NewOnZoneMap(store);
        // Created at rarity 1 and given one use, both below the 2 and 3 of its type.
        RegularCardInstance crew = Card("kit_damage_crew", rarity: 1);
        crew.Upgrades.UseCount = 1;
        saved.Data.CardCollectionData.Collection.Add(crew);
        // At 1 the next fix due is 2. The later fixes run as well, but the check looks only at
        // what fix 2 raises.
        saved.Data.FixVersion = 1;
        saved.SaveLocal();

        RegularCardInstance loaded = Load(store).Data.CardCollectionData.Collection.Single(c => c.TypeId == "kit_damage_crew");
        Assert.Equal((2, 3), (loaded.Upgrades.Rarity, loaded.Upgrades.UseCount));
    }

    [Fact]
    public void A_ship_talent_at_its_cap_with_a_craft_running_is_finished_now()
    {
        var store = new InMemoryPreferenceStore();
        PlayerProfile saved = NewOnZoneMap(store);
        // The caps are read from the balance tables, so the test holds when their values change.
        int cap = ConstantData.GetShipTalentAbsoluteMaxLevel(ShipTalentType.CardEfficiency);
        saved.Data.ShipTalentsData.TalentState[ShipTalentType.CardEfficiency] =
            new ShipTalentState { Level = cap, CraftComplete = false, CraftEndTime = ProfileKit.Start.AddDays(3) };
        // This talent is four levels above its cap and has no craft running; it is brought down to
        // the cap, while the first one keeps its level.
        saved.Data.ShipTalentsData.TalentState[ShipTalentType.NodesQuantity] = new ShipTalentState { Level = ConstantData.GetShipTalentAbsoluteMaxLevel(ShipTalentType.NodesQuantity) + 4 };
        saved.SaveLocal();

        using var log = new LogCapture();
        PlayerProfileData data = Load(store).Data;
        ShipTalentState talent = data.ShipTalentsData.TalentState[ShipTalentType.CardEfficiency];
        // The craft ends at the profile's present time instead of three days later.
        Assert.Equal((cap, true, ProfileKit.Start), (talent.Level, talent.CraftComplete, talent.CraftEndTime));
        Assert.Equal(ConstantData.GetShipTalentAbsoluteMaxLevel(ShipTalentType.NodesQuantity), data.ShipTalentsData.TalentState[ShipTalentType.NodesQuantity].Level);
        // Each corrected talent counts once, so the finished craft and the lowered level make two.
        Assert.Single(log.Records, r => r.Line.Contains("Ship talent cap fix: 2 fixes"));
    }

    /// <summary>
    /// The stored level in the group's resource storage decides. With one the mine has something to
    /// build a bot's mine from; without it the mine loses its visible state and waits to be shown
    /// again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_old_mine_with_a_mining_group_gets_a_bot_when_it_stored_a_level_and_is_hidden_otherwise(bool stored)
    {
        var store = new InMemoryPreferenceStore();
        PlayerProfile saved = NewOnZoneMap(store);
        MinePointState mine = saved.Data.MinesState!.Get("Zone01_Start/mine");
        // Puts the mine in its older form: visible, with a mining group, but without data of its
        // own.
        mine.Visibility = MapPointVisibility.Visible;
        mine.MinePointData = null;
        mine.MiningGroup = new MiningGroup { Id = "g1" };
        if (stored)
        {
            mine.MiningGroup.State.ResourceStorage = new MineResourceStorage { Level = 7, ResourceType = new PlayerResourceType(ResourceTypes.Lumen, default, 0, 0) };
        }
        saved.SaveLocal();

        MinePointState loaded = Load(store).Data.MinesState!.Get("Zone01_Start/mine");
        // The group is dropped in both cases, so the next load does not meet the older form again.
        Assert.Null(loaded.MiningGroup);
        if (stored)
        {
            Assert.Equal(PvpOpponentKind.Fake, loaded.OpponentKind);
            Assert.NotNull(loaded.MinePointData?.OpponentMine);
        }
        else
        {
            Assert.Equal(MapPointVisibility.Unlocked, loaded.Visibility);
            Assert.Null(loaded.MinePointData);
        }
    }

    // ---- The collection's migrations, each from the format before it. ----

    private PlayerProfile LoadCollection(int version, int level, Action<PlayerProfileData> arrange, IStatisticProvider? statistics = null,
        InMemoryPreferenceStore? store = null)
    {
        // A caller that wants to load the result again passes its own store; the others get one
        // that lasts for this call.
        store ??= new InMemoryPreferenceStore();
        PlayerProfile saved = NewOnZoneMap(store);
        saved.Data.Level = level;
        // Both levels are set alike, so no level-up is pending and the migrations see the level
        // the test asked for.
        saved.Data.ActualLevel = level;
        saved.Data.CardCollectionData.Version = version;
        // Runs after the level and the format are set, so a test can still change either. It must
        // come before the save, as only stored data reaches the loaded profile.
        arrange(saved.Data);
        saved.SaveLocal();
        return Load(store, statistics);
    }

    [Fact]
    public void A_current_collection_only_loses_deck_slots_past_the_deck_size()
    {
        RegularCardInstance tower = Card("kit_rare_tower", 250, 3);
        PlayerProfile profile = LoadCollection(7, 1, data =>
        {
            tower.IsInDeck = true;
            // Slot 6 lies past the deck, so the card is taken out of it but stays in the
            // collection.
            tower.DeckSlot = 6;
            data.CardCollectionData.Collection.Add(tower);
        });
        RegularCardInstance loaded = profile.Data.CardCollectionData.Collection.Single(c => c.TypeId == "kit_rare_tower");
        Assert.False(loaded.IsInDeck);
        // If the last migration had run on this collection, base rarity 3 would have turned 250
        // into 750.
        Assert.Equal(250f, loaded.Upgrades.FuseExp);
        Assert.Equal(7, profile.Data.CardCollectionData.Version);
    }

    [Fact]
    public void A_first_format_card_keeps_its_old_curve_level_and_the_experience_beyond_it()
    {
        // Fuse level 3 on the old curve plus 5 becomes fuse level 3 on the new curve (base rarity 7) plus 5.
        float old = ConstantData.GetTotalExpForFuse(3, 7, true) + 5f;
        // The last argument picks the curve: true for the old one, false for the new. The 5 points
        // beyond the level carry over as they are, not in proportion.
        float expected = ConstantData.GetTotalExpForFuse(3, 7, false) + 5f;
        // Level 60 is high enough that the later cap by player level does not cut a card of fuse
        // level 3.
        PlayerProfile profile = LoadCollection(0, 60, data => data.CardCollectionData.Collection.Add(Card("kit_tooth_tower", old, 6)));
        // The chain also adds shard records for owned types, so the filter skips those and any
        // copy without experience.
        RegularCardInstance card = profile.Data.CardCollectionData.Collection.Single(c => c.TypeId == "kit_tooth_tower" && !c.IsShard && c.Upgrades.FuseExp > 0);
        // Base rarity 0 scales by 1 in the last migration.
        Assert.Equal(expected, card.Upgrades.FuseExp);
    }

    [Fact]
    public void A_third_format_card_above_what_the_players_level_allows_is_cut_and_reported()
    {
        // Level 10 allows 0.9 short of fuse level 11 (rarity 6 allows up to 90) on the base rarity 7 curve.
        float cap = ConstantData.GetTotalExpForFuse(11, 7, false) - 0.9f;
        var statistics = new FailingOnCut(false);
        PlayerProfile profile = LoadCollection(3, 10, data =>
        {
            // One card lies 1000 above the cap and one 1000 below, so the single reported cut
            // shows that only the first was touched.
            data.CardCollectionData.Collection.Add(Card("kit_tooth_tower", cap + 1000f, 6));
            data.CardCollectionData.Collection.Add(Card("kit_l_frost_tower", cap - 1000f, 6));
        }, statistics);
        Assert.Equal(1, statistics.Cuts);
        // The last migration multiplies experience as well, but by 1 for base rarity 0, so the cap
        // is still the final value.
        Assert.Equal(cap, profile.Data.CardCollectionData.Collection.Single(c => c.TypeId == "kit_tooth_tower" && c.Upgrades.Rarity == 6).Upgrades.FuseExp);
        Assert.Equal(cap - 1000f, profile.Data.CardCollectionData.Collection.Single(c => c.TypeId == "kit_l_frost_tower" && c.Upgrades.Rarity == 6).Upgrades.FuseExp);
    }

    [Fact]
    public void Cards_holding_shards_become_shard_records_from_the_first_shard_format()
    {
        PlayerProfile profile = LoadCollection(1, 1, data =>
        {
            RegularCardInstance holding = Card("kit_rare_tower", rarity: 3);
            holding.ShardsCount = 3;
            data.CardCollectionData.Collection.Add(holding);
        });
        // Single over the type without asking for a shard shows that the card was turned into the
        // record and not split into a card and a shard.
        RegularCardInstance shard = Assert.Single(profile.Data.CardCollectionData.Collection, c => c.TypeId == "kit_rare_tower");
        Assert.Equal((true, 3), (shard.IsShard, shard.ShardsCount));
    }

    /// <summary>
    /// The levels sit on both sides of a threshold: 14 gives no crew, 15 gives three, and 40 gives
    /// the fourth as well.
    /// </summary>
    [Theory]
    [InlineData(14, 0)]
    [InlineData(15, 3)]
    [InlineData(40, 4)]
    public void A_collection_of_the_second_format_gets_the_crew_of_the_players_level(int level, int granted)
    {
        string[] crewIds = ["audrey_crew", "ranger_crew", "imir_crew", "lightningmaster_crew"];
        PlayerProfile profile = LoadCollection(2, level, _ => { });
        // Shard records of the same crew are not counted, only the cards themselves.
        Assert.Equal(granted, profile.Data.CardCollectionData.Collection.Count(c => !c.IsShard && crewIds.Contains(c.TypeId)));
    }

    [Fact]
    public void The_hit_point_regeneration_talent_of_the_fourth_format_is_halved_and_its_craft_finished()
    {
        PlayerProfile profile = LoadCollection(4, 1, data =>
            data.ShipTalentsData.TalentState[ShipTalentType.BaseHPRegen] =
                new ShipTalentState { Level = 5, CraftComplete = false, CraftEndTime = ProfileKit.Start.AddDays(1) });
        ShipTalentState state = profile.Data.ShipTalentsData.TalentState[ShipTalentType.BaseHPRegen];
        // Halving is done in whole numbers, so level 5 becomes 2 and not 2.5 or 3. The running
        // craft ends at the present time.
        Assert.Equal((2, true, ProfileKit.Start), (state.Level, state.CraftComplete, state.CraftEndTime));
    }

    [Fact]
    public void Experience_of_the_sixth_format_is_scaled_by_the_base_rarity()
    {
        // A card of base rarity 3 keeps three times its experience (the scale of base rarity 3 is 3).
        PlayerProfile profile = LoadCollection(6, 1, data => data.CardCollectionData.Collection.Add(Card("kit_rare_tower", 100, 3)));
        RegularCardInstance card = profile.Data.CardCollectionData.Collection.Single(c => c.TypeId == "kit_rare_tower");
        Assert.Equal((3, 300f), (card.BaseRarity, card.Upgrades.FuseExp));
    }

    /// <summary>
    /// The first load fails at the step from format 3 to 4, the second finishes the chain and the
    /// third finds nothing to do. The crew, the halved talent and the scaled experience each would
    /// show a repeated step.
    /// </summary>
    [Fact]
    public void An_upgrade_cut_short_goes_on_where_it_stopped_and_grants_halves_and_scales_once()
    {
        var store = new InMemoryPreferenceStore();
        void Arrange(PlayerProfileData data)
        {
            // Base rarity 3 will turn this 100 into 300 in the last step, which the first load
            // must not reach.
            data.CardCollectionData.Collection.Add(Card("kit_rare_tower", 100, 6));
            // Far past what a level-15 player may hold: the cut that the failing analytics stops at.
            data.CardCollectionData.Collection.Add(Card("kit_tooth_tower", 1e9f, 6));
            data.ShipTalentsData.TalentState[ShipTalentType.BaseHPRegen] = new ShipTalentState { Level = 5 };
        }

        var failing = new FailingOnCut(true);
        PlayerProfile first;
        using (var log = new LogCapture())
        {
            // The shared store keeps what the stopped upgrade wrote, so the next load continues
            // from there and not from the original save.
            first = LoadCollection(2, 15, Arrange, failing, store);
            Assert.Single(log.Records, r => r.Level == LogLevel.Error && r.Line.Contains("Profile upgrade stopped"));
        }
        // The crew migration had finished and recorded itself; the experience cap had not.
        Assert.Equal(3, first.Data.CardCollectionData.Version);
        // The halving belongs to the step from format 4, after the one that failed, so the level
        // is still 5.
        Assert.Equal(5, first.Data.ShipTalentsData.TalentState[ShipTalentType.BaseHPRegen].Level);

        PlayerProfile second = Load(store, new FailingOnCut(false));
        PlayerProfileData data = second.Data;
        Assert.Equal(7, data.CardCollectionData.Version);
        // The "or" joins the patterns of "is", so the shard check applies to all three names.
        // Three and not six: the crew step was not run again.
        Assert.Equal(3, data.CardCollectionData.Collection.Count(c => !c.IsShard && c.TypeId is "audrey_crew" or "ranger_crew" or "imir_crew"));
        // A second halving would have left 1, and a second scaling below 900 instead of 300.
        Assert.Equal(2, data.ShipTalentsData.TalentState[ShipTalentType.BaseHPRegen].Level);
        Assert.Equal(300f, data.CardCollectionData.Collection.Single(c => c.TypeId == "kit_rare_tower").Upgrades.FuseExp);

        // And a third load changes none of it.
        PlayerProfileData third = Load(store).Data;
        Assert.Equal(data.CardCollectionData.Collection.Count, third.CardCollectionData.Collection.Count);
        Assert.Equal(2, third.ShipTalentsData.TalentState[ShipTalentType.BaseHPRegen].Level);
        Assert.Equal(300f, third.CardCollectionData.Collection.Single(c => c.TypeId == "kit_rare_tower").Upgrades.FuseExp);
    }

    [Fact]
    public void A_server_record_of_an_older_build_passes_the_same_chain()
    {
        PlayerProfile profile = ProfileKit.New();
        profile.GameSettings = _settings;
        // The record is serialised without its envelope and read straight into the current type.
        // This works because the member numbers are the same.
        byte[] bytes = Zovev.SerializeNoCompression(FirstBuildRecord());
        PlayerProfileData fromServer = Zovev.Deserialize<PlayerProfileData>(bytes)!;

        using var log = new LogCapture();
        // The record is handed over in memory and no local save is read, so the patches logged
        // here come from ReplaceProfile itself.
        profile.ReplaceProfile(fromServer, "server-base");
        Assert.Equal(["Data patch 1 applied", "Data patch 2 applied", "Data patch 3 applied", "Data patch 4 applied", "Data patch 6 applied"], Patches(log));
        // The same end numbers as for the local first-build save: fix 6, format 7, and level 15
        // acknowledged of 16.
        Assert.Equal((6, 7, 15), (profile.Data.FixVersion, profile.Data.CardCollectionData.Version, profile.Data.ActualLevel));
        Assert.Equal(3, profile.Data.CardCollectionData.Collection.Count(c => !c.IsShard && c.TypeId is "audrey_crew" or "ranger_crew" or "imir_crew"));
    }
}
