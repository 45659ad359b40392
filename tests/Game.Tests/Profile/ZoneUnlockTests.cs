/*
 * Checks how zones and points open: by purchase, by level, through an unlocked parent, or by a
 * win. Each test starts from an empty profile on a small map written in the constructor, whose
 * prices, levels and parents are the numbers behind the expected results. A zone moves from locked
 * to for sale or unlocked, and unlocking it makes its open points visible. The recording service
 * counts commits, which shows when an unlock is sent and when it stays local.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Profile;

public class ZoneUnlockTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly RecordingRequestService _requests = new();
    private readonly PlayerProfile _profile;

    public ZoneUnlockTests()
    {
        // The layout is part of the tests: Reef stands before its parent Cove, so opening children
        // cannot lean on the order of the zones. Hills needs level 3, Lake hangs on Hills, and
        // Peak needs a level that no test reaches.
        WorldMapData data = WorldMapData.Parse("""
            <WorldMap><Area name="Main">
              <Zone name="Zone01_Start" unlockPrice="0" unlockLevel="1">
                <Point name="s1" level="sPVE_1" unlocks="s2 old rated" />
                <Point name="s2" level="sPVE_2" locked="true" />
                <Point name="old" level="sPVE_3" old="true" />
                <Point name="rated" level="sPVE_4" minPveRating="50" locked="true" />
                <Point name="mine" type="Mine" />
              </Zone>
              <Zone name="Zone02_Hills" unlockPrice="700" unlockLevel="3" />
              <Zone name="Zone03_Lake" unlockPrice="900" unlockLevel="2" parent="Zone02_Hills" />
              <Zone name="Zone05_Reef" unlockPrice="500" unlockLevel="2" parent="Zone04_Cove" />
              <Zone name="Zone04_Cove" unlockPrice="400" unlockLevel="2" parent="Zone01_Start">
                <Point name="c1" level="sPVE_5" />
                <Point name="label" type="Text" />
              </Zone>
              <Zone name="Zone06_Peak" unlockPrice="300" unlockLevel="9" parent="Zone01_Start" />
            </Area></WorldMap>
            """);
        Assert.Empty(data.Errors);
        _profile = ProfileKit.Bare(new Engine.InMemoryPreferenceStore(), data.Info);
        _profile.InitWithEmptyData("x");
        // Attached after the profile is set up, so commits are counted from here on.
        _profile.SetAsyncRequestService(_requests);
    }

    public void Dispose() => _cards.Dispose();

    private MapPointVisibility Visibility(string name) => _profile.GetPointState(name).Visibility;

    [Fact]
    public void The_start_zone_shows_its_open_points_and_keeps_flagged_and_retired_ones_locked()
    {
        Assert.Equal(MapPointVisibility.Visible, Visibility("Zone01_Start/s1"));
        Assert.Equal(MapPointVisibility.Visible, Visibility("Zone01_Start/mine"));
        Assert.Equal(MapPointVisibility.Locked, Visibility("Zone01_Start/s2"));
        Assert.Equal(MapPointVisibility.Locked, Visibility("Zone01_Start/old"));
        // The start zone costs 0, so opening it leaves the starting lumen whole.
        Assert.Equal(750, _profile.Resources!.Lumen);
    }

    [Fact]
    public void A_win_unlocks_its_points_but_not_a_retired_one_or_one_above_the_players_rating()
    {
        // The list holds s2, old and rated. One call goes through all three, and each is judged on
        // its own.
        _profile.ProcessWinUnlocks(_profile.WorldMapInfo!.GetPoint("Zone01_Start/s1").Unlocks);
        Assert.Equal(MapPointVisibility.Visible, Visibility("Zone01_Start/s2"));
        Assert.Equal(MapPointVisibility.Locked, Visibility("Zone01_Start/old"));
        Assert.Equal(MapPointVisibility.Locked, Visibility("Zone01_Start/rated"));
        _profile.Data.PveRating = 50;
        // The same win may be processed again: a rating of exactly 50 now meets the point's
        // minimum and opens it.
        _profile.ProcessWinUnlocks(_profile.WorldMapInfo!.GetPoint("Zone01_Start/s1").Unlocks);
        Assert.Equal(MapPointVisibility.Visible, Visibility("Zone01_Start/rated"));
    }

    [Theory]
    // lumen held, ignore price -> unlocked, lumen left
    [InlineData(699, false, false, 699)]
    [InlineData(700, false, true, 0)]
    [InlineData(0, true, true, 0)]
    public void A_zone_is_bought_only_with_enough_lumen(int lumen, bool ignorePrice, bool unlocked, int left)
    {
        // UpdateResource takes a change, not a total, so the difference brings the balance to
        // exactly the wanted amount.
        _profile.Resources!.UpdateResource(ResourceTypes.Lumen, lumen - _profile.Resources.Lumen, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        using var log = new LogCapture();
        // With the price ignored, nothing is charged: the balance stays at 0 instead of falling to
        // -700.
        _profile.UnlockZone("Zone02_Hills", ignorePrice, false, true);
        Assert.Equal(unlocked, _profile.IsZoneUnlocked("Zone02_Hills"));
        Assert.Equal(left, _profile.Resources.Lumen);
        // A successful unlock with false as the third argument commits once; a refused one sends
        // nothing.
        Assert.Equal(unlocked ? 1 : 0, _requests.Commits);
        if (!unlocked)
        {
            Assert.Contains(log.Lines(LogLevel.Warning, LogChannels.Profile), l => l.EndsWith("Cannot unlock zone Zone02_Hills - need 700 lumen, has 699"));
        }
    }

    [Fact]
    public void Zones_go_on_sale_by_level_and_a_new_child_of_an_unlocked_zone_opens_free()
    {
        _profile.Data.Level = 2;
        _profile.UnlockZones();
        // At level 2 four zones other than Lake drop out: Hills and Peak need more, Cove opens
        // free under the start zone, and Reef opens after Cove. Lake is for sale because its
        // parent Hills is still locked.
        Assert.Equal(["Zone03_Lake"], _profile.GetForSaleZones());
        Assert.Equal(1, _profile.ForSaleZonesCount);
        Assert.Equal("Zone03_Lake", _profile.FindAvailableZone());

        _profile.Data.Level = 3;
        _profile.UnlockZone("Zone02_Hills", true, true, true);
        // Puts the profile in the state of one that meets a zone new to the map: locked and listed
        // as added, with its parent already open.
        _profile.Data.ZonesState["Zone03_Lake"] = MapZoneState.Locked;
        _profile.Data.AddedNewZones.Add("Zone03_Lake");
        _profile.UpdateAddedNewZones();
        // Level 3 covers the required 2 and the parent Hills is open, so the price of 900 is not
        // asked.
        Assert.True(_profile.IsZoneUnlocked("Zone03_Lake"));
        Assert.Empty(_profile.Data.AddedNewZones);
        // UnlockZone got true as its third argument here and nothing was committed, nor did the
        // update of new zones commit.
        Assert.Equal(0, _requests.Commits);
    }

    [Fact]
    public void Reaching_a_childs_level_with_its_parent_unlocked_opens_it_free_and_its_own_children_after_it()
    {
        int lumen = _profile.Resources!.Lumen;
        // Adds just the experience missing for level 2; the level-up itself is worked through by
        // the next call.
        _profile.Resources.UpdateResource(ResourceTypes.Exp, ConstantData.GetExpByLevel(2) - _profile.Resources.Exp, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        _profile.GiveLevelUpBonuses(null);
        Assert.Equal(2, _profile.Level);
        // Hills needs 3 and Peak 9, so both stay locked. Lake has its level but a locked parent,
        // so it goes on sale. Cove opens under the start zone, and Reef follows it in the same
        // pass although it is listed first.
        Assert.Equal(
            [MapZoneState.Locked, MapZoneState.ForSale, MapZoneState.Unlocked, MapZoneState.Unlocked, MapZoneState.Locked],
            new[] { "Zone02_Hills", "Zone03_Lake", "Zone04_Cove", "Zone05_Reef", "Zone06_Peak" }.Select(z => _profile.Data.ZonesState[z]));
        Assert.Equal(MapPointVisibility.Visible, Visibility("Zone04_Cove/c1"));
        Assert.Equal(["Zone03_Lake"], _profile.GetForSaleZones());
        // Once the level bonus is taken off, the balance is unchanged, so neither Cove's 400 nor
        // Reef's 500 was charged.
        Assert.Equal(lumen, _profile.Resources.Lumen - LevelUpLumen(2));
    }

    /// <summary>
    /// Sums the lumen from the bonus table itself, so the test holds when the amounts are changed.
    /// The kind of bonus is tested first because PlayerResource is read only for IncreaseResource.
    /// </summary>
    private static int LevelUpLumen(int level) => ConstantData.GetLevelUpBonuses(level)
        .Where(static b => b.Bonus == GameBonus.IncreaseResource && b.PlayerResource!.Type.Type == ResourceTypes.Lumen)
        .Sum(static b => b.PlayerResource!.Amount);

    [Fact]
    public void A_win_trigger_is_kept_only_with_a_key()
    {
        // None means that there is nothing to record for the win, so this call must add no
        // trigger.
        _profile.ConditionalAddWinTrigger("Zone01_Start/s1", ProfileRegistryKeys.None);
        _profile.ConditionalAddWinTrigger("Zone01_Start/s1", ProfileRegistryKeys.RuneWasInserted);
        Assert.Equal([ProfileRegistryKeys.RuneWasInserted], _profile.Data.WinTriggers.Select(t => t.RegistryKey));
    }

    [Fact]
    public void A_new_zone_above_the_players_level_stays_locked_and_leaves_the_list()
    {
        _profile.Data.AddedNewZones.Add("Zone02_Hills");
        _profile.UpdateAddedNewZones();
        Assert.Equal(MapZoneState.Locked, _profile.Data.ZonesState["Zone02_Hills"]);
        // The zone leaves the list even though it was not opened, so it is looked at once.
        Assert.Empty(_profile.Data.AddedNewZones);
        _profile.Data.Level = 3;
        // With the list empty, reaching level 3 changes nothing here; such a zone is left to the
        // normal level-up path.
        _profile.UpdateAddedNewZones();
        Assert.Equal(MapZoneState.Locked, _profile.Data.ZonesState["Zone02_Hills"]);
    }

    [Fact]
    public void The_profile_tick_finishes_due_ship_crafts()
    {
        // The reward leaves a craft that is already due, so one tick raises the level to 1 without
        // moving the clock.
        Assert.True(_profile.ShipManager.TryGiveTalentAsReward(ShipTalentType.MineReward));
        _profile.Update();
        Assert.Equal(1, _profile.ShipManager.GetTalentLevel(ShipTalentType.MineReward));
    }

    [Fact]
    public void A_zone_with_a_text_label_opens_its_points_and_passes_the_label_by()
    {
        // The added 400 covers the price by itself, as this unlock does not ignore it.
        _profile.Resources!.UpdateResource(PlayerResource.CreateLumen(400), CurrencyAction.Cheat, true);
        _profile.UnlockZone("Zone04_Cove", false, true, true);
        Assert.True(_profile.IsZoneUnlocked("Zone04_Cove"));
        Assert.Equal(MapPointVisibility.Visible, Visibility("Zone04_Cove/c1"));
    }

    // The zone achievements count the zones open after each unlock, however the zone was opened
    // (bought, granted free, or freed by a level-up); a refused purchase counts nothing.
    [Fact]
    public void Every_zone_unlock_tells_the_zone_achievements_how_many_zones_are_open()
    {
        TaskManager tasks = _profile.TaskManager;
        // Looks the achievement up again on each call, so it reads the progress after the latest
        // unlock.
        int Progress(string name) => tasks.GetAchievement(name)!.Progress;
        // The new profile's start zone is the first open one.
        Assert.Equal(1, Progress("achive_openzone_1"));
        _profile.UnlockZone("Zone02_Hills", true, true, true);
        // Progress is the number of open zones, here the start zone and Hills, and both
        // achievements carry the same count.
        Assert.Equal((2, 2), (Progress("achive_openzone_1"), Progress("achive_openallmap_1")));
        // Takes away the whole balance, so that the purchase of Lake for 900 is refused.
        _profile.Resources!.UpdateResource(ResourceTypes.Lumen, -_profile.Resources.Lumen, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        _profile.UnlockZone("Zone03_Lake", false, true, true);
        Assert.Equal(2, Progress("achive_openzone_1"));
        _profile.UnlockZone("Zone04_Cove", true, true, true);
        // Start, Hills and Cove make three. Lake was refused, and Cove's child Reef has not opened
        // with it.
        Assert.Equal((3, 3), (Progress("achive_openzone_1"), Progress("achive_openallmap_1")));
    }
}
