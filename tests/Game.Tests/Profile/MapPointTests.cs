/*
 * Checks how a player's map points are named, numbered, saved, hidden, removed and reported. The
 * simpler tests build point states, a map or a container by hand and look at one rule; the others
 * take a profile from ProfileKit.New(), change a state obtained through GetPointState and call the
 * profile method under test. That works because the profile hands out its live state objects, so a
 * change made to a returned state is seen by the next call. The save tests compare against fixed
 * bytes, which makes them a guard on the stored format as well as on the round trip.
 */
using Korv;

namespace Game.Tests.Profile;

public class MapPointTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the cards are opened before
    /// the body runs and Dispose releases them afterwards.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();

    public void Dispose() => _cards.Dispose();

    [Theory]
    [InlineData("Zone01/p1", "Zone01", "p1")]
    [InlineData("a/b", "a", "b")]
    public void A_complex_name_splits_at_its_one_separator(string text, string zone, string point)
    {
        ComplexPointName name = ComplexPointName.FromString(text);
        Assert.Equal((zone, point), (name.ZoneName, name.PointName));
        Assert.Equal(text, name.ToString());
    }

    /// <summary>
    /// The four rows are a missing separator, an empty zone, an empty point and a second separator.
    /// Both halves must have text and there must be exactly one slash.
    /// </summary>
    [Theory]
    [InlineData("Zone01")]
    [InlineData("/p1")]
    [InlineData("Zone01/")]
    [InlineData("a/b/c")]
    public void A_malformed_complex_name_is_refused(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => ComplexPointName.FromString(text));
        // ArgumentException can append the parameter name to its message, so only the start is
        // compared.
        Assert.StartsWith("Malformed complex point name: " + text, e.Message);
    }

    [Fact]
    public void The_map_numbers_its_points_in_name_order_and_a_repeated_name_replaces_the_first()
    {
        var map = new WorldMapInfo();
        // Added in the order c, a, b, so numbering by insertion would give c the 0. By name the
        // result is a = 0, b = 1, c = 2.
        map.AddPoint(new MapPointInfo { Name = "Z/c", Type = MapPointType.Story });
        map.AddPoint(new MapPointInfo { Name = "Z/a", Type = MapPointType.Story });
        map.AddPoint(new MapPointInfo { Name = "Z/b", Type = MapPointType.Story });
        var later = new MapPointInfo { Name = "Z/c", Type = MapPointType.Endless };
        // The second Z/c takes the place of the first instead of adding a fourth point, so the
        // numbers still end at 2. The different type makes the two objects easy to tell apart.
        map.AddPoint(later);
        map.Update();
        Assert.Equal([0, 1, 2], new[] { "Z/a", "Z/b", "Z/c" }.Select(n => map.GetPoint(n).Order));
        Assert.Same(later, map.GetPoint("Z/c"));
        Assert.Equal("Invalid map point: Z/x", Assert.Throws<KeyNotFoundException>(() => map.GetPoint("Z/x")).Message);
        Assert.False(map.TryGetPoint("Z/x", out MapPointInfo? none));
        Assert.Null(none);
        // Points named "Z/..." do not bring a zone "Z" into being; GetZone throws for it just as
        // GetPoint does for an unknown name.
        Assert.Throws<KeyNotFoundException>(() => map.GetZone("Z"));
    }

    [Fact]
    public void A_container_packs_for_the_save_and_unpacks_once()
    {
        var container = new PointsStateContainer<RpvePointState>();
        container["Z/r"] = new RpvePointState { PointName = "Z/r", Visibility = MapPointVisibility.Visible, BattleDifficulty = 9 };
        container.Pack();
        Assert.NotNull(container.Serialized);
        // Pack fills Serialized but the live point is still in the container, so Unpack refuses
        // rather than overwrite it. The refusal must also leave the packed data in place, which
        // the next assertion checks.
        Assert.Equal("Unpack cannot override state", Assert.Throws<InvalidOperationException>(container.Unpack).Message);
        Assert.NotNull(container.Serialized);

        byte[] saved = Zovev.SerializeNoCompression(container);
        // A container read back holds only the packed form, so here Unpack succeeds and then
        // clears Serialized.
        var read = Zovev.Deserialize<PointsStateContainer<RpvePointState>>(saved);
        read.Unpack();
        Assert.Null(read.Serialized);
        Assert.Equal(9, read.Get("Z/r").BattleDifficulty);
        Assert.Equal("Requested invalid point Z/x of type RpvePointState", Assert.Throws<KeyNotFoundException>(() => read.Get("Z/x")).Message);
        Assert.Null(read.GetOrDefault("Z/x"));
        Assert.Equal(typeof(RpvePointState), read.PointType());
    }

    // Every saved member of an endless or replayable point set, as the save holds it (no compression).
    private const string SavedEndlessPoint =
        "01000100810B5A6F6E6530322F70370280010203800104218001020C000120010081086D61705F303702008107536576" +
        "656E0380025E010400000500000D80010C0E0001310102011801008108636172645F6102800102038001030480010101" +
        "1501008106676F6C6402800003800101048001FA0F800880492ABEAB79DE081080010511800103128001031300810A68" +
        "656C7065722D3114800880F712D0527ADE0816800103";
    /// <summary>
    /// Convert.ToHexString writes upper-case digits without separators, so both constants must keep
    /// that form to compare equal.
    /// </summary>
    private const string SavedReplayablePoint =
        "01000100810B5A6F6E6530322F70370280010203800104218001020C000120010081086D61705F303702008107536576" +
        "656E0380025E010400000500000D80010C0E0001310102011801008108636172645F6102800102038001030480010101" +
        "1501008106676F6C6402800003800101048001FA0F800880492ABEAB79DE081080010111800103128001031300810A68" +
        "656C7065722D3114800880F712D0527ADE0816800103";

    /// <summary>
    /// Uses fixed UTC dates and literals instead of the clock, because the result has to serialize
    /// to the same bytes on every run. Changing a value here means the saved strings no longer
    /// match.
    /// </summary>
    private static T Populated<T>() where T : PvePointState, new()
    {
        var state = new T
        {
            PointName = "Zone02/p7",
            Visibility = MapPointVisibility.Visible,
            CompleteCount = 4,
            SessionLootRow = 2,
            MapLevel = new MapLevel { PrefabName = "map_07", MapName = "Seven", Lumen = 350 },
            BattleDifficulty = 12,
            CanResetTime = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc),
            Status = MapPointStatus.CanReset,
            DifficultyMode = DifficultyMode.Hard,
            FriendHelpId = "helper-1",
            FriendHelpFinishTime = new DateTime(2026, 3, 5, 1, 2, 3, DateTimeKind.Utc),
            PlayStreak = 3,
        };
        // T is only known to be a PvePointState, so the loot members are reached through a type
        // test. The index differs by class: 5 for the endless state, 1 for the other.
        if (state is LootPvePointState pve)
        {
            pve.Loot = [new LootElement { Id = "card_a", Rarity = 2, FuseLevel = 3, Amount = 1 }, new LootElement { Id = "gold", Amount = 250 }];
            pve.PredefinedLootIndex = state is EpvePointState ? 5 : 1;
        }
        return state;
    }

    [Fact]
    public void Endless_and_replayable_points_save_every_member_in_the_same_bytes_as_always()
    {
        EpvePointState endless = Populated<EpvePointState>();
        RpvePointState replayable = Populated<RpvePointState>();
        Assert.Equal(SavedEndlessPoint, Convert.ToHexString(Zovev.SerializeNoCompression(endless)));
        Assert.Equal(SavedReplayablePoint, Convert.ToHexString(Zovev.SerializeNoCompression(replayable)));

        // Reading starts from the stored constants, not from bytes written a moment ago, so a
        // change made to the writer and reader together would still be caught. The tuple type
        // widens both classes to PvePointState so that one loop body compares them.
        foreach ((PvePointState read, PvePointState written) in new (PvePointState, PvePointState)[]
                 {
                     (Zovev.Deserialize<EpvePointState>(Convert.FromHexString(SavedEndlessPoint)), endless),
                     (Zovev.Deserialize<RpvePointState>(Convert.FromHexString(SavedReplayablePoint)), replayable),
                 })
        {
            Assert.Equal((written.PointName, written.Visibility, written.CompleteCount, written.SessionLootRow),
                (read.PointName, read.Visibility, read.CompleteCount, read.SessionLootRow));
            Assert.Equal((written.MapLevel!.PrefabName, written.MapLevel.MapName, written.MapLevel.Lumen),
                (read.MapLevel!.PrefabName, read.MapLevel.MapName, read.MapLevel.Lumen));
            Assert.Equal((written.BattleDifficulty, written.CanResetTime, written.Status, written.DifficultyMode),
                (read.BattleDifficulty, read.CanResetTime, read.Status, read.DifficultyMode));
            Assert.Equal((written.FriendHelpId, written.FriendHelpFinishTime, written.PlayStreak),
                (read.FriendHelpId, read.FriendHelpFinishTime, read.PlayStreak));
            Assert.Equal(Loot(written), Loot(read));
        }

        // Flattens the loot into text so that lists of different objects compare by content; the
        // first element becomes "card_a,2,3,1". A state without loot members gives 0 and an empty
        // string.
        static (int, string) Loot(PvePointState state) => state is LootPvePointState pve
            ? (pve.PredefinedLootIndex, string.Join(";", pve.Loot!.Select(l => $"{l.Id},{l.Rarity},{l.FuseLevel},{l.Amount}")))
            : (0, "");
    }

    [Fact]
    public void A_test_point_never_takes_friend_help_and_a_running_help_blocks_another()
    {
        var now = ProfileKit.Start;
        Assert.True(new EpvePointState { PointName = "ZoneTest/e" }.IsTest);
        // An empty point name counts as an ordinary point and must not throw.
        Assert.False(new EpvePointState { PointName = "" }.IsTest);
        // The next line differs only in the zone and gets true, so the ZoneTest zone alone causes
        // this refusal.
        Assert.False(new EpvePointState { PointName = "ZoneTest/e" }.CanFriendHelp(now));
        Assert.True(new EpvePointState { PointName = "Z/e" }.CanFriendHelp(now));
        Assert.False(new EpvePointState { PointName = "Z/e", FriendHelpId = "h" }.CanFriendHelp(now));
        // A finish time blocks help even without a helper id, and even when it equals the current
        // time.
        Assert.False(new RaidPointState { PointName = "Z/e", FriendHelpFinishTime = now }.CanFriendHelp(now));
        Assert.False(new StoryPointState { PointName = "Z/s" }.CanFriendHelp(now));
        // The base class has no session mode of its own and throws, so a state class that is asked
        // for one has to supply it.
        Assert.Throws<NotImplementedException>(() => new MapPointState().SessionMode);
    }

    [Fact]
    public void Hiding_test_points_replaces_a_visible_test_state_with_a_locked_one()
    {
        PlayerProfile profile = ProfileKit.New();
        StoryPointState test = profile.Data.StoriesState!.Get("ZoneTest/s1");
        test.Visibility = MapPointVisibility.Visible;
        test.CompleteCount = 3;
        profile.UpdateMapPoints(false);
        Assert.Same(test, profile.GetPointState("ZoneTest/s1"));
        profile.UpdateMapPoints(true);
        // Hiding swaps in a new object instead of resetting the old one, so a reference held from
        // before the call is stale and the state must be fetched again.
        Assert.NotSame(test, profile.GetPointState("ZoneTest/s1"));
        Assert.Equal(MapPointVisibility.Locked, profile.GetPointState("ZoneTest/s1").Visibility);
        StoryPointState locked = profile.Data.StoriesState.Get("ZoneTest/s1");
        profile.UpdateMapPoints(true);
        // A second pass finds the point already locked and keeps the same object, so repeated
        // calls do not churn the states.
        Assert.Same(locked, profile.GetPointState("ZoneTest/s1"));
    }

    [Fact]
    public void A_visible_new_pve_point_becomes_normal_with_a_reset_time_two_days_ahead()
    {
        PlayerProfile profile = ProfileKit.New();
        var listener = new RecordingListener();
        profile.SetChangeListener(listener);
        MapPointState rpve = profile.GetPointState("Zone01_Start/rPvE");
        rpve.Visibility = MapPointVisibility.Visible;
        rpve.Status = MapPointStatus.New;
        // Success changes three things together: the status, the reset time counted from the kit's
        // start time, and one listener call.
        Assert.True(profile.TrySetMapPointNotNew("Zone01_Start/rPvE"));
        Assert.Equal(MapPointStatus.Normal, rpve.Status);
        Assert.Equal(ProfileKit.Start.AddDays(2), rpve.CanResetTime);
        Assert.Equal(["UpdatePointState Zone01_Start/rPvE Visible True"], listener.Calls);

        MapPointState epve = profile.GetPointState("Zone01_Start/ePVE");
        epve.Visibility = MapPointVisibility.Visible;
        epve.Status = MapPointStatus.CanReset;
        // A visible point that is already past New is refused, and so is the visible story point
        // below. The single recorded call at the end shows that a refusal notifies nobody.
        Assert.False(profile.TrySetMapPointNotNew("Zone01_Start/ePVE"));
        profile.GetPointState("Zone01_Start/s1").Visibility = MapPointVisibility.Visible;
        Assert.False(profile.TrySetMapPointNotNew("Zone01_Start/s1"));
        Assert.Single(listener.Calls);
    }

    [Fact]
    public void Available_missions_are_drawn_from_the_visible_points()
    {
        PlayerProfile profile = ProfileKit.New();
        Assert.Null(profile.GetAvailableEpve());
        profile.GetPointState("Zone01_Start/ePVE").Visibility = MapPointVisibility.Visible;
        // With one visible endless point the draw has a single candidate, so the result is
        // certain. The raid point is still hidden and gives null.
        Assert.Equal("Zone01_Start/ePVE", profile.GetAvailableEpve());
        Assert.Null(profile.GetAvailableRaid());
    }

    [Fact]
    public void Removing_a_point_looks_only_in_the_record_containers()
    {
        PlayerProfile profile = ProfileKit.New();
        Assert.True(profile.RemoveMapPoint("Zone01_Start/raid"));
        Assert.False(profile.RemoveMapPoint("Zone01_Start/raid"));
        // The friend point exists, as the next line shows, but it is not kept in a container that
        // RemoveMapPoint searches, so the answer is false and the state stays.
        Assert.False(profile.RemoveMapPoint("Zone01_Start/friend"));
        Assert.NotNull(profile.GetPointState("Zone01_Start/friend"));
    }

    [Fact]
    public void The_statistic_context_of_a_story_point_reports_its_boss_fuse_level()
    {
        var info = new MapPointInfo { Name = "Z/s", Type = MapPointType.Story, BossFuseLevel = 17, LevelName = "sPVE_3" };
        var state = new StoryPointState { PointName = "Z/s", CachedInfo = info };
        var context = new EventParams();
        state.FillStatisticContext(context);
        Assert.Equal(17, context["point_level"]);
        Assert.Equal("sPVE_3", context["template"]);
        Assert.Equal("Story", context["point_type"]);
        Assert.Equal(14, context.Count);
        // Filling adds keys and does not overwrite them, so a context can be filled once; the
        // second attempt meets a duplicate key.
        Assert.Throws<ArgumentException>(() => state.FillStatisticContext(context));
    }

    [Fact]
    public void A_copy_for_the_screens_is_shallow_and_of_the_same_class()
    {
        var state = new RaidPointState { PointName = "Z/r", LootResource = PlayerResource.CreateLumen(5) };
        var copy = (RaidPointState)state.CloneForUi();
        Assert.NotSame(state, copy);
        // The resource object is shared, so changing it through the copy would also change the
        // state in the profile.
        Assert.Same(state.LootResource, copy.LootResource);
    }
}
