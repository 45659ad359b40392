/*
 * Checks what a player holds right after InitWithEmptyData, what winning the first point or
 * opening the zones then changes, and what survives a save and load. The constructor prepares a
 * fresh profile for each test, on the shipped map and settings, so the names and counts expected
 * here follow the content data and must change along with it. A recording listener shows which
 * point changes the profile announces. Dispose puts back the shared Resources state.
 */
using Engine;
using Korv;

namespace Game.Tests.Profile;

/// <summary>A new profile on the shipped world map.</summary>
public class NewProfileTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;
    private readonly RecordingListener _listener = new();

    public NewProfileTests()
    {
        _profile = ProfileKit.Bare(new InMemoryPreferenceStore(), WorldMapDataTests.Shipped().Info);
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        var settings = global::Settings.SettingsManager.Load();
        settings.Init();
        _profile.GameSettings = settings;
        _profile.SetDefaultPlayerName("Player 7");
        // Attached before the initialisation, so an empty call list afterwards proves that setting
        // up a new profile announces nothing, not merely that nobody was listening.
        _profile.SetChangeListener(_listener);
        _profile.InitWithEmptyData("ignored");
    }

    public void Dispose()
    {
        _cards.Dispose();
        Resources.Reset();
    }

    [Fact]
    public void A_new_profile_opens_the_start_zone_its_first_story_point_and_the_first_lessons_point()
    {
        PlayerProfileData data = _profile.Data;
        Assert.Equal(MapZoneState.Unlocked, data.ZonesState["Zone01_Start"]);
        // The other zones must be present in the table as Locked; the start zone is the single
        // exception.
        Assert.All(data.ZonesState.Where(z => z.Key != "Zone01_Start"), z => Assert.Equal(MapZoneState.Locked, z.Value));
        MapPointInfo first = _profile.WorldMapInfo!.GetZone("Zone01_Start").Points.Single(p => p.LevelName == "sPVE_1");
        Assert.Equal(MapPointVisibility.Visible, _profile.GetPointState(first.Name!).Visibility);
        Assert.Equal(MapPointVisibility.Visible, _profile.GetPointState(FirstCombatScenario.PointName).Visibility);
        Assert.All(_profile.EnumerateAllPoints().Where(p => p.Name != first.Name && p.Name != FirstCombatScenario.PointName),
            p => Assert.Equal(MapPointVisibility.Locked, p.State.Visibility));
        // Opening the start zone is charged to the starting 750. The price is read from the map,
        // so a changed price does not break the test.
        Assert.Equal(750 - _profile.WorldMapInfo.GetZone("Zone01_Start").UnlockPrice, _profile.Resources!.Lumen);
        Assert.Equal((20, 9), (_profile.Resources.Premium, _profile.Resources.Keys));
        Assert.Empty(_listener.Calls);
    }

    [Fact]
    public void Every_raid_and_replayable_point_of_the_map_names_a_row_of_its_kind_and_shows_with_its_battle_when_its_zone_opens()
    {
        MapPointInfo[] pve = [.. _profile.WorldMapInfo!.Points.Values.Where(p => p.Type is MapPointType.RaidPve or MapPointType.ReplayablePve or MapPointType.Endless)];
        // The start zone's raid and first battle, a raid and a replayable point in each of the eight
        // later zones, and the replayable, endless and epic raid points of "Zone05_1".
        Assert.Equal(21, pve.Length);
        // With the one endless point this leaves 21 - 10 - 1 = 10 replayable points.
        Assert.Equal(10, pve.Count(p => p.Type == MapPointType.RaidPve));
        Assert.Equal("Zone05_1/Endless", Assert.Single(pve, p => p.Type == MapPointType.Endless).Name);
        foreach (MapPointInfo point in pve)
        {
            // A point whose level name matches no settings row would have no battle to build, so
            // each name is looked up before any zone is opened.
            Assert.NotNull(SettingsStorage.GetMapLevelSettings(point.LevelName));
            // The epic raid rows spell their mode in lower case ("Map05_raid_epic").
            string family = point.Type switch { MapPointType.RaidPve => "_raid", MapPointType.Endless => "_epve", _ => "_rpve" };
            Assert.Contains(family, point.LevelName!.ToLowerInvariant(), StringComparison.Ordinal);
        }
        // States are fetched by point name, so two points with one name could not be told apart
        // below.
        Assert.Equal(pve.Length, pve.Select(p => p.Name).Distinct().Count());

        foreach (string zone in _profile.WorldMapInfo.Zones.Keys)
        {
            _profile.UnlockZone(zone, true, true, true);
        }
        // Points the map marks as locked do not open with their zone but wait for a win elsewhere.
        // The start raid and the epic raid are such points and are checked separately below.
        foreach (MapPointInfo point in pve.Where(p => !p.Locked))
        {
            MapPointState state = _profile.GetPointState(point.Name!);
            // Assert.True is used for its message, which names the failing point of the loop.
            Assert.True(state.Visibility == MapPointVisibility.Visible, point.Name + " is " + state.Visibility);
            Assert.True(state.MapLevel is not null, point.Name + " has no battle");
            Assert.Equal(point.LevelName, state.GetCurrentLevelName());
            Assert.NotEqual(DifficultyMode.None, state.DifficultyMode);
        }
        // The epic raid waits for the woods' first won battle; once opened, every battle of it is
        // Hard at its row's difficulty, whatever difficulty the point drew.
        MapPointState epic = _profile.GetPointState("Zone05_1/RaidEpic");
        Assert.Equal(MapPointVisibility.Locked, epic.Visibility);
        Assert.Contains(_profile.WorldMapInfo.GetPoint("Zone05_1/rPvE").Unlocks, p => p.Name == "Zone05_1/RaidEpic");
        // The point is opened directly instead of by winning the battle that unlocks it; the line
        // above has already shown that the link between the two exists.
        Assert.True(_profile.DoUnlockPoint(epic, false, PointVisibilityReason.Complete));
        Assert.Equal((MapPointVisibility.Visible, DifficultyMode.Hard, 2), (epic.Visibility, epic.DifficultyMode, epic.BattleDifficulty));
        // The endless run walks two roads from two starts to one finish.
        Game.Tests.Map.LevelRoutes.AssertFitsMode(_profile.GetPointState("Zone05_1/Endless").MapLevel!, SessionMode.Endless);
        // The start raid waits for the first story win.
        Assert.Equal(MapPointVisibility.Locked, _profile.GetPointState("Zone01_Start/Raid").Visibility);
    }

    [Fact]
    public void A_new_profile_holds_the_starting_cards_in_their_decks()
    {
        PlayerProfileCardCollection collection = _profile.Collection!;
        Assert.Equal(["tooth_tower", "l_poison_tower"], collection.TowerDeck.Select(c => c.CardType!.Id));
        // Slots are counted from 0 within each deck, so the spell below has slot 0 as well.
        Assert.Equal([0, 1], collection.TowerDeck.Select(c => c.DeckSlot));
        Assert.Equal(["lightning_magic"], collection.MagicDeck.Select(c => c.CardType!.Id));
        Assert.Equal(0, collection.MagicDeck.Single().DeckSlot);
        // The third tower is owned but left out of the deck, so a search through TowerDeck alone
        // would miss it.
        ICardInstance frost = Assert.Single(collection.AllCards(CardInstanceKind.Tower, false), c => c.CardType!.Id == "l_frost_tower");
        Assert.False(frost.IsInDeck);
        Assert.All(collection.AllCards(), c => Assert.False(c.IsNew));
        // The table covers all four starting cards, the one outside the deck included, and is
        // compared in order.
        Assert.Equal(["tooth_tower", "l_poison_tower", "l_frost_tower", "lightning_magic"], collection.Data.OldContentTable);
        // The shared slots take the starting tower and spell on their own.
        Assert.Equal((2, 2), (collection.GetCardIsSharedMask(collection.TowerDeck.First()), collection.GetCardIsSharedMask(collection.MagicDeck.First())));
    }

    [Fact]
    public void A_new_profile_starts_battles_with_twenty_hit_points_and_no_crew_bonus()
    {
        Assert.Equal(20, _profile.Talents!.SessionEntryHp);
        Assert.Equal(1, _profile.Talents.GetUnlockedSlotCount());
        Assert.Equal(0, _profile.Talents.SessionHpRegenPool);
        Assert.Empty(_profile.ShipManager.GetCrew());
        // Goes through every value of the enum, so a talent type added later is covered without a
        // change here.
        Assert.All(Enum.GetValues<CrewMemberTalentType>(), t => Assert.Equal(0f, _profile.ShipManager.GetTotalCrewBonus(t)));
        Assert.Equal(0, _profile.ShipManager.GetShipLevel());
    }

    [Fact]
    public void Winning_the_first_story_point_opens_the_next_story_point_and_the_start_raid_and_a_second_win_changes_nothing()
    {
        MapPointInfo first = _profile.WorldMapInfo!.GetZone("Zone01_Start").Points.Single(p => p.LevelName == "sPVE_1");
        MapPointInfo story = Assert.Single(first.Unlocks, p => p.Type == MapPointType.Story);
        Assert.Equal(("Zone01_Start/s2", "sPVE_2"), (story.Name, story.LevelName));
        MapPointInfo raid = Assert.Single(first.Unlocks, p => p.Type == MapPointType.RaidPve);
        Assert.Equal("Zone01_Start/Raid", raid.Name);
        // Together with the two single matches above, this shows that the first point unlocks
        // nothing besides the story point and the raid.
        Assert.Equal(2, first.Unlocks.Count);

        // Applies the unlocks directly, without playing a battle.
        _profile.ProcessWinUnlocks(first.Unlocks);
        Assert.Equal(MapPointVisibility.Visible, _profile.GetPointState(story.Name!).Visibility);
        // The raid comes up active with its battle ready: a level of its row, the one difficulty a
        // first-level player's raids may have, the level-1 battle difficulty and a promised resource.
        var raidState = Assert.IsType<RaidPointState>(_profile.GetPointState(raid.Name!));
        Assert.Equal((MapPointVisibility.Visible, MapPointStatus.New, DifficultyMode.Easy, 1),
            (raidState.Visibility, raidState.Status, raidState.DifficultyMode, raidState.BattleDifficulty));
        Assert.NotNull(raidState.MapLevel);
        Assert.Equal("Map01_Raid", raidState.GetCurrentLevelName());
        Assert.NotNull(raidState.LootResource);
        // The story point must be announced exactly once, while for the raid below at least one
        // call is enough.
        Assert.Equal([$"UpdatePointState {story.Name} Visible True"], _listener.Calls.Where(c => c.Contains(story.Name!, StringComparison.Ordinal)));
        Assert.Contains(_listener.Calls, c => c.Contains(raid.Name!, StringComparison.Ordinal));
        Assert.All(_listener.Calls, c => Assert.EndsWith(" Visible True", c, StringComparison.Ordinal));

        // The count is taken after the first win, so the comparison shows that points already open
        // are not announced again.
        int calls = _listener.Calls.Count;
        _profile.ProcessWinUnlocks(first.Unlocks);
        Assert.Equal(calls, _listener.Calls.Count);
    }

    [Fact]
    public void A_new_profile_survives_a_save_and_load_with_its_decks()
    {
        // The two profiles below have this store in common, so the decks and zones checked in the
        // second were read from what the first one saved.
        var store = new InMemoryPreferenceStore();
        PlayerProfile profile = ProfileKit.Bare(store, WorldMapDataTests.Shipped().Info);
        // Settings are assigned before the initialisation, as in the constructor. The profile that
        // loads is given none.
        profile.GameSettings = _profile.GameSettings;
        profile.InitWithEmptyData("x");
        profile.SaveLocal();
        PlayerProfile loaded = ProfileKit.Bare(store, WorldMapDataTests.Shipped().Info);
        Assert.True(loaded.LoadLocal());
        Assert.Equal(["tooth_tower", "l_poison_tower"], loaded.Collection!.TowerDeck.Select(c => c.CardType!.Id));
        Assert.Equal(MapZoneState.Unlocked, loaded.Data.ZonesState["Zone01_Start"]);
        Assert.Equal(1, loaded.Talents!.GetUnlockedSlotCount());
    }
}
