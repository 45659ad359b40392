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
        _profile.SetDefaultPlayerName("Player 7");
        _profile.SetChangeListener(_listener);
        _profile.InitWithEmptyData("ignored");
    }

    public void Dispose() => _cards.Dispose();

    [Fact]
    public void A_new_profile_opens_the_start_zone_and_its_first_story_point()
    {
        PlayerProfileData data = _profile.Data;
        Assert.Equal(MapZoneState.Unlocked, data.ZonesState["Zone01_Start"]);
        Assert.All(data.ZonesState.Where(z => z.Key != "Zone01_Start"), z => Assert.Equal(MapZoneState.Locked, z.Value));
        MapPointInfo first = _profile.WorldMapInfo!.GetZone("Zone01_Start").Points.Single(p => p.LevelName == "sPVE_1");
        Assert.Equal(MapPointVisibility.Visible, _profile.GetPointState(first.Name!).Visibility);
        Assert.All(_profile.EnumerateAllPoints().Where(p => p.Name != first.Name), p => Assert.Equal(MapPointVisibility.Locked, p.State.Visibility));
        Assert.Equal(750 - _profile.WorldMapInfo.GetZone("Zone01_Start").UnlockPrice, _profile.Resources!.Lumen);
        Assert.Equal((20, 9), (_profile.Resources.Premium, _profile.Resources.Keys));
        Assert.Empty(_listener.Calls);
    }

    [Fact]
    public void A_new_profile_holds_the_starting_cards_in_their_decks()
    {
        PlayerProfileCardCollection collection = _profile.Collection!;
        Assert.Equal(["tooth_tower", "l_poison_tower"], collection.TowerDeck.Select(c => c.CardType!.Id));
        Assert.Equal([0, 1], collection.TowerDeck.Select(c => c.DeckSlot));
        Assert.Equal(["lightning_magic"], collection.MagicDeck.Select(c => c.CardType!.Id));
        Assert.Equal(0, collection.MagicDeck.Single().DeckSlot);
        ICardInstance frost = Assert.Single(collection.AllCards(CardInstanceKind.Tower, false), c => c.CardType!.Id == "l_frost_tower");
        Assert.False(frost.IsInDeck);
        Assert.All(collection.AllCards(), c => Assert.False(c.IsNew));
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
        Assert.All(Enum.GetValues<CrewMemberTalentType>(), t => Assert.Equal(0f, _profile.ShipManager.GetTotalCrewBonus(t)));
        Assert.Equal(0, _profile.ShipManager.GetShipLevel());
    }

    [Fact]
    public void Winning_the_first_story_point_opens_the_next_one_and_a_second_win_changes_nothing()
    {
        MapPointInfo first = _profile.WorldMapInfo!.GetZone("Zone01_Start").Points.Single(p => p.LevelName == "sPVE_1");
        MapPointInfo second = first.Unlocks.Single();
        _profile.ProcessWinUnlocks(first.Unlocks);
        Assert.Equal(MapPointVisibility.Visible, _profile.GetPointState(second.Name!).Visibility);
        Assert.Equal([$"UpdatePointState {second.Name} Visible True"], _listener.Calls);
        _profile.ProcessWinUnlocks(first.Unlocks);
        Assert.Single(_listener.Calls);
    }

    [Fact]
    public void A_new_profile_survives_a_save_and_load_with_its_decks()
    {
        var store = new InMemoryPreferenceStore();
        PlayerProfile profile = ProfileKit.Bare(store, WorldMapDataTests.Shipped().Info);
        profile.InitWithEmptyData("x");
        profile.SaveLocal();
        PlayerProfile loaded = ProfileKit.Bare(store, WorldMapDataTests.Shipped().Info);
        Assert.True(loaded.LoadLocal());
        Assert.Equal(["tooth_tower", "l_poison_tower"], loaded.Collection!.TowerDeck.Select(c => c.CardType!.Id));
        Assert.Equal(MapZoneState.Unlocked, loaded.Data.ZonesState["Zone01_Start"]);
        Assert.Equal(1, loaded.Talents!.GetUnlockedSlotCount());
    }
}
