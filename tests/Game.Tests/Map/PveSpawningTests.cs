/*
 * Exercises how a player profile plans the return of deactivated PvE points. Profile builds a
 * player on a map with extra endless points, and Point then puts single points into the visibility
 * and difficulty a test needs. The tests call the profile's planning methods directly and read
 * back the timers, the point statuses and the captured log. Expected times are derived from
 * profile.CurrentTime, not from the wall clock, so time moves only when a test calls UpdateTime.
 * Where the choice of point is random, the checks accept whichever candidate was taken or repeat
 * the draw.
 */
using Korv;

namespace Game.Tests.Map;

/// <summary>The renewable PvE points: spawn timers per mode and difficulty, the point marked next, the template-weighted choice and the template weights.</summary>
public sealed class PveSpawningTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the log records read through this
    /// fixture belong to one test alone.
    /// </summary>
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>Three more endless points: two on one level template, one on another.</summary>
    private static PlayerProfile Profile(int level = 5)
    {
        ConstantData.Initialize();
        WorldMapInfo map = Game.Tests.Profile.ProfileKit.Map();
        map.AddPoint(new MapPointInfo { Name = "Zone01_Start/e1", Type = MapPointType.Endless, LevelName = "sPVE_1" });
        map.AddPoint(new MapPointInfo { Name = "Zone01_Start/e2", Type = MapPointType.Endless, LevelName = "sPVE_1" });
        map.AddPoint(new MapPointInfo { Name = "Zone01_Start/e3", Type = MapPointType.Endless, LevelName = "sPVE_3" });
        // The map is handed over with its points already added, since Point later looks their
        // states up by full name.
        PlayerProfile profile = Game.Tests.Profile.ProfileKit.New(map: map);
        profile.Data.Level = level;
        return profile;
    }

    /// <summary>
    /// Changes the state held by the profile in place and returns that same object, so tests can go
    /// on editing it and compare it by reference. The zone prefix is added here: "e1" becomes
    /// "Zone01_Start/e1".
    /// </summary>
    private static MapPointState Point(PlayerProfile profile, string name, MapPointVisibility visibility, DifficultyMode difficulty = DifficultyMode.Normal)
    {
        MapPointState state = profile.GetPointState("Zone01_Start/" + name);
        state.Visibility = visibility;
        state.DifficultyMode = difficulty;
        return state;
    }

    [Fact]
    public void Template_weights_are_lowered_and_scaled_back_to_a_mean_of_one_hundred()
    {
        PlayerProfile profile = Profile();
        // A single weight is its own mean, so scaling back to a mean of one hundred undoes the
        // whole reduction.
        profile.ReduceChanceOfLevelPrefab("Level01_korvex", 50f);
        Assert.Equal(100f, profile.Data.LevelPrefabsWeight["Level01_korvex"], 3);

        profile.ReduceChanceOfLevelPrefab("Level04_korvex", 50f);
        // 100 and 50, scaled by 200 / 150.
        Assert.Equal(133.333f, profile.Data.LevelPrefabsWeight["Level01_korvex"], 2);
        Assert.Equal(66.667f, profile.Data.LevelPrefabsWeight["Level04_korvex"], 2);

        // No weight falls below the floor, however often a template is lowered.
        for (int i = 0; i < 40; i++)
        {
            // Each pass asks for a reduction of 100 from a weight already below 100, which without
            // a floor would end at zero or less.
            profile.ReduceChanceOfLevelPrefab("Level04_korvex", 100f);
        }
        Assert.True(profile.Data.LevelPrefabsWeight["Level04_korvex"] >= 0.01f);
    }

    [Fact]
    public void Below_level_five_no_timer_starts()
    {
        PlayerProfile profile = Profile(level: 4);
        Point(profile, "e1", MapPointVisibility.VisibleDeactive);
        // The timer is cleared first, so the default value read after the update shows that the
        // update started none.
        profile.SetNextPveSpawnTime(SessionMode.Endless, DifficultyMode.Normal, default);

        Assert.Equal(default, profile.CalcNextPveSpawnTime(SessionMode.Endless, DifficultyMode.Normal, profile.CurrentTime));
        profile.UpdateAllNextPveSpawn(false);
        Assert.Equal(default, profile.GetNextPveSpawnTime(SessionMode.Endless, DifficultyMode.Normal));
        Assert.Null(profile.GetNextPvePoint());
    }

    [Fact]
    public void A_timer_waits_the_cooldown_of_the_active_count_and_stops_at_the_cap()
    {
        PlayerProfile profile = Profile();
        Point(profile, "e1", MapPointVisibility.VisibleDeactive, DifficultyMode.Easy);
        DateTime now = profile.CurrentTime;
        TimeSpan cooldown = ConstantData.GetPveSpawnCooldown(SessionMode.Endless, DifficultyMode.Easy, 0);
        // The cooldown is cut to whole seconds before it is added: one of 90.7 seconds would count
        // as 90. The count passed for it is 0 because e1 is deactivated and does not count as
        // active.
        Assert.Equal(now.AddSeconds(Math.Truncate(cooldown.TotalSeconds)), profile.CalcNextPveSpawnTime(SessionMode.Endless, DifficultyMode.Easy, now));

        // One active easy endless point is the cap at this level.
        Assert.Equal(1, profile.ShipManager.GetMaxActivePveCount(profile.Level, SessionMode.Endless, DifficultyMode.Easy, 2));
        // Making e2 visible raises the active easy count from 0 to 1, which meets the cap even
        // though e1 is still waiting to return.
        Point(profile, "e2", MapPointVisibility.Visible, DifficultyMode.Easy);
        Assert.Equal(default, profile.CalcNextPveSpawnTime(SessionMode.Endless, DifficultyMode.Easy, now));
        // A default time can have several causes, so the log line is checked to prove that the cap
        // switched this timer off.
        Assert.Contains(_fixture.Records, r => r.Line.Contains("CalcNextPveSpawnTime Endless-Easy Off, activeDifficultyCount 1, maxActiveDifficultyCount 1"));
        // A normal endless point needs a higher level: no cap to stay under, so no timer.
        Point(profile, "e3", MapPointVisibility.VisibleDeactive, DifficultyMode.Normal);
        Assert.Equal(default, profile.CalcNextPveSpawnTime(SessionMode.Endless, DifficultyMode.Normal, now));
    }

    [Fact]
    public void Re_planning_sets_the_timer_marks_one_point_and_keeps_both_on_a_second_pass()
    {
        PlayerProfile profile = Profile();
        MapPointState[] deactive = [Point(profile, "e1", MapPointVisibility.VisibleDeactive, DifficultyMode.Easy), Point(profile, "e3", MapPointVisibility.VisibleDeactive, DifficultyMode.Easy)];
        profile.SetNextPveSpawnTime(SessionMode.Endless, DifficultyMode.Easy, default);

        profile.UpdateNextPveSpawn(SessionMode.Endless, DifficultyMode.Easy, false);
        DateTime planned = profile.GetNextPveSpawnTime(SessionMode.Endless, DifficultyMode.Easy);
        Assert.True(planned > profile.CurrentTime);
        // Either point may be drawn, so the test takes whichever one carries the mark and follows
        // that object from here on.
        MapPointState marked = Assert.Single(deactive, s => s.Status == MapPointStatus.Next);
        Assert.Same(marked, profile.GetNextPvePoint());
        // The limit is inclusive: an argument equal to the time left on the timer is accepted, and
        // one second more is refused.
        Assert.False(profile.IsTimeToSpawnPve(planned - profile.CurrentTime + TimeSpan.FromSeconds(1)));
        Assert.True(profile.IsTimeToSpawnPve(planned - profile.CurrentTime));

        // With the clock a minute further on, a freshly calculated time would fall a minute after
        // the planned one, so a pass that overwrote the timer would fail the check below.
        profile.UpdateTime(profile.CurrentTime.AddMinutes(1), false);
        profile.UpdateNextPveSpawn(SessionMode.Endless, DifficultyMode.Easy, false);
        // A pending timer is only brought forward, and the mark stays where it is.
        Assert.Equal(planned, profile.GetNextPveSpawnTime(SessionMode.Endless, DifficultyMode.Easy));
        Assert.Same(marked, Assert.Single(deactive, s => s.Status == MapPointStatus.Next));

        // With nothing left to bring back the timer goes off and the mark is dropped.
        foreach (MapPointState state in deactive)
        {
            // Visible points are already active, so this leaves no deactivated candidate for the
            // timer to wait for.
            state.Visibility = MapPointVisibility.Visible;
        }
        profile.SetNextPveSpawnTime(SessionMode.Endless, DifficultyMode.Easy, default);
        profile.UpdateNextPveSpawn(SessionMode.Endless, DifficultyMode.Easy, false);
        Assert.Equal(default, profile.GetNextPveSpawnTime(SessionMode.Endless, DifficultyMode.Easy));
        Assert.All(deactive, s => Assert.Equal(MapPointStatus.None, s.Status));
    }

    [Fact]
    public void The_point_won_last_comes_back_only_when_nothing_else_can()
    {
        PlayerProfile profile = Profile();
        MapPointState won = Point(profile, "e1", MapPointVisibility.VisibleDeactive);
        MapPointState other = Point(profile, "e3", MapPointVisibility.VisibleDeactive);
        profile.LastWinPvePointName = won.PointName;

        // The draw is random, so it is repeated twenty times. Both statuses are reset on each pass
        // because the call marks the won point as next, and a point with that mark would be taken
        // first on the following pass.
        for (int i = 0; i < 20; i++)
        {
            won.Status = MapPointStatus.None;
            other.Status = MapPointStatus.None;
            MapPointState? next = null;
            // One call settles two points: the return value is the point to spawn now, and the ref
            // argument receives the one marked to follow. With the last win held back, e3 is
            // returned, and e1 is then the only point left to mark.
            Assert.Same(other, profile.GetPvePointStateToSpawn([won, other], null, ref next));
            Assert.Same(won, next);
            Assert.Equal(MapPointStatus.Next, won.Status);
        }

        // The point marked next is the one that comes; another one takes the mark.
        MapPointState third = Point(profile, "e2", MapPointVisibility.VisibleDeactive);
        other.Status = MapPointStatus.None;
        MapPointState? marked = null;
        // The won point still carries the mark from the last pass of the loop, and that mark
        // outweighs its being the last win. The new mark may land on either of the other two, so
        // only its not being the won point is checked.
        Assert.Same(won, profile.GetPvePointStateToSpawn([won, other, third], null, ref marked));
        Assert.NotNull(marked);
        Assert.NotSame(won, marked);
        Assert.Equal(MapPointStatus.Next, marked!.Status);

        MapPointState? none = null;
        // An empty candidate list is valid input and gives null, not an exception.
        Assert.Null(profile.GetPvePointStateToSpawn([], null, ref none));
        Assert.Null(profile.GetNextPvePointStateToSpawn([]));
    }

    [Fact]
    public void The_hard_difficulty_moves_to_another_deactivated_point_when_the_hard_one_is_marked()
    {
        PlayerProfile profile = Profile();
        MapPointState hard = Point(profile, "e1", MapPointVisibility.VisibleDeactive, DifficultyMode.Hard);
        MapPointState easy = Point(profile, "e3", MapPointVisibility.VisibleDeactive, DifficultyMode.Easy);
        // This point is active, so it must not be picked as a partner for the swap.
        Point(profile, "e2", MapPointVisibility.Visible, DifficultyMode.Normal);

        Assert.Same(easy, profile.ReplaceNextHardPoint(hard));
        // The two points trade difficulties and keep everything else, so from here the variable
        // named hard holds the easy point.
        Assert.Equal((DifficultyMode.Easy, DifficultyMode.Hard), (hard.DifficultyMode, easy.DifficultyMode));
        // Nothing to swap with: an easy point is never replaced, and no candidate means no swap.
        Assert.Null(profile.ReplaceNextHardPoint(hard));
        // The hard difficulty is put back on e1, so the mark on e3 is what rules out the only
        // deactivated partner.
        easy.Status = MapPointStatus.Next;
        hard.DifficultyMode = DifficultyMode.Hard;
        easy.DifficultyMode = DifficultyMode.Normal;
        Assert.Null(profile.ReplaceNextHardPoint(hard));
    }

    [Fact]
    public void Without_timers_it_is_never_time_to_spawn()
    {
        PlayerProfile profile = Profile();
        // An emptied list makes the lookups work without an entry for the mode and difficulty;
        // they answer false and the default time.
        profile.Data.NextPveSpawnTimeList.Clear();
        Assert.False(profile.IsTimeToSpawnPve(TimeSpan.Zero));
        Assert.Equal(default, profile.GetNextPveSpawnTime(SessionMode.Raid, DifficultyMode.Hard));
    }

    /// <summary>
    /// Each row gives the challenge number, the play streak before the call and the expected return
    /// value. A challenge win returns false; the two ordinary wins return true, with a streak of 1
    /// as well as with 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(0, 0, true)]
    public void A_won_battle_deactivates_the_point_unless_it_was_a_challenge_or_the_crew_keeps_it(int challengeNumber, int playStreak, bool deactivated)
    {
        PlayerProfile profile = Profile();
        MapPointState state = Point(profile, "e1", MapPointVisibility.Visible, DifficultyMode.Easy);
        state.PlayStreak = playStreak;

        // Without a crew bonus the point is never kept.
        Assert.Equal(deactivated, profile.ResetPlayStreak(new SessionProgress(SessionMode.Endless, "e1", 1, null) { ChallengeNumber = challengeNumber }, state));
        // The streak is compared with its starting value because the call must leave it alone in
        // all three rows, even where it reports a deactivation.
        Assert.Equal(playStreak, state.PlayStreak);
    }
}
