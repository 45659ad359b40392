/*
 * Exercises the way from a player profile to a playable level. A point's state and a session mode
 * give a MapLevel, from which a spawn plan is made and stored on the level. The parameters behind
 * this are kept per mode and difficulty in the profile's content, and unlocked cards and
 * experience change them. Several tests compare references instead of values, because sharing or
 * keeping the same object is the rule under test. ConstantData must be initialized before a
 * profile or its content is built, which the Profile helper does for most tests.
 */
using Korv;

namespace Game.Tests.Map;

/// <summary>The profile's side of level generation: the parameters of each mode, a story point's level and its spawn plan, the unlocked content.</summary>
public sealed class ProfileLevelTests : IDisposable
{
    /// <summary>
    /// Created anew for each test. It also collects logged errors, which the test of a point
    /// without level settings reads.
    /// </summary>
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Adds to the test map one story point that has a level row, with a boss fuse level of 4 that
    /// must turn up again in the spawn plan. Points such as s1 and s2 come from the map itself.
    /// </summary>
    private static PlayerProfile Profile()
    {
        ConstantData.Initialize();
        WorldMapInfo map = Game.Tests.Profile.ProfileKit.Map();
        map.AddPoint(new MapPointInfo { Name = "Zone01_Start/first", Type = MapPointType.Story, LevelName = "sPVE_1", BossFuseLevel = 4 });
        return Game.Tests.Profile.ProfileKit.New(map: map);
    }

    [Fact]
    public void A_story_point_on_the_first_story_level_gets_its_level_and_the_plan_of_its_nine_waves()
    {
        PlayerProfile profile = Profile();
        StoryPointState state = profile.GetStoryPointState("Zone01_Start/first");

        MapLevel level = profile.GenerateMapLevel(state, SessionMode.Regular, null)!;
        Assert.Equal(("Map01", "Level01_korvex"), (level.MapName, level.PrefabName));
        Assert.Equal("sPVE_1", level.BaseSpawnSettings!.LevelName);
        Assert.Equal(ConstantData.PredefinedTalentEvents, level.BaseSpawnSettings.StartEntities!.Select(e => e.EntityName));
        Assert.Equal(profile.GetMapLevelParameters(SessionMode.Regular, DifficultyMode.None).StartLumen, level.BaseSpawnSettings.StartLumen);

        SpawnSettings plan = profile.GenerateSpawnSettings(state, level, SessionMode.Regular);
        // The plan is both returned and stored on the level, as one object.
        Assert.Same(plan, level.SpawnSettings);
        // Only the first entry of each wave is compared, both for its kind here and for its count
        // below.
        Assert.Equal(
            ["small_creep", "fast_creep", "small_creep", "large_creep", "fast_creep", "small_creep", "fast_creep", "small_creep", "bronnerog_boss_creep"],
            plan.Waves!.Select(w => w.settings![0].EntityName));
        Assert.Equal([3, 4, 4, 2, 4, 4, 4, 5, 1], plan.Waves!.Select(w => w.settings![0].Count));
        // The aura takes its boss from the ninth wave and its fuse level from the map point.
        Assert.Equal(("bronnerog_boss_creep", 4), (plan.BossAura!.BossKey, plan.BossAura.FuseLevel));
    }

    [Theory]
    // Made: the hunt on the shared pool of map 04.
    [InlineData(SessionMode.Replayable, true)]
    // Failed: a raid needs a Lumen mine that no hunt layout has.
    [InlineData(SessionMode.Raid, false)]
    public void The_start_entities_given_for_one_generation_leave_the_shared_pool_as_it_was_made_or_failed(SessionMode mode, bool made)
    {
        ConstantData.Initialize();
        WorldMapInfo map = Game.Tests.Profile.ProfileKit.Map();
        map.AddPoint(new MapPointInfo { Name = "Zone01_Start/hunt", Type = MapPointType.ReplayablePve, LevelName = "Map04_rPvE" });
        PlayerProfile profile = Game.Tests.Profile.ProfileKit.New(map: map);
        MapPointState state = profile.GetPointState("Zone01_Start/hunt");
        // These settings are static and shared by later generations, so a start entity left in
        // them would leak into other levels.
        SpawnGeneratorSettings pool = SettingsStorage.map04_rPvE_Default.SpawnGeneratorSettings!;
        // The set has to be null beforehand, or the same check after the call would say nothing
        // about what the call did.
        Assert.Null(pool.StartEntitySet);

        MapLevel? level = profile.GenerateMapLevel(state, mode, ["heal_totem"]);

        // The raid row ends with no level, so the checks below also prove that a failed generation
        // puts the pool back.
        Assert.Equal(made, level is not null);
        Assert.Null(pool.StartEntitySet);
        // The settings of another level are checked too, so that the entities do not show up there
        // either.
        Assert.Null(SettingsStorage.GetMapLevelSettings("Map04_rPvE_tutor2")!.Default!.SpawnGeneratorSettings!.StartEntitySet);
    }

    [Fact]
    public void A_point_without_level_settings_gets_no_level()
    {
        PlayerProfile profile = Profile();
        // This point names no level, so the name is built from its key with the slash turned into
        // an underscore: Zone01_Start/s1 becomes level_Zone01_Start_s1. No settings exist under
        // it, so the result is null and an error is logged, not an exception.
        Assert.Null(profile.GenerateMapLevel(profile.GetStoryPointState("Zone01_Start/s1"), SessionMode.Regular, null));
        Assert.Contains(_fixture.Errors, e => e.Contains("Unable to load level settings for EVPE or PVP at point Zone01_Start/s1, level name is 'level_Zone01_Start_s1'"));
    }

    [Fact]
    public void Each_mode_takes_the_parameters_it_shares()
    {
        PlayerProfile profile = Profile();
        PlayerProfileContent content = profile.Content;
        MapLevelParameters endlessNormal = content.GetSessionParameters(SessionMode.Endless, DifficultyMode.Normal).Parameters;

        // Assert.Same checks for the very same object, so a later change to the content's
        // parameters reaches this mode too. Replayable asked with None uses the Normal set.
        Assert.Same(content.GetSessionParameters(SessionMode.Replayable, DifficultyMode.Normal).Parameters, profile.GetMapLevelParameters(SessionMode.Replayable, DifficultyMode.None));
        Assert.Same(content.GetSessionParameters(SessionMode.Raid, DifficultyMode.Hard).Parameters, profile.GetMapLevelParameters(SessionMode.Raid, DifficultyMode.Hard));
        // ZoneEvent and Regular both borrow the Endless Normal set, even when another difficulty
        // is asked for. Raid, by contrast, keeps the difficulty it is given.
        Assert.Same(endlessNormal, profile.GetMapLevelParameters(SessionMode.ZoneEvent, DifficultyMode.Hard));
        Assert.Same(endlessNormal, profile.GetMapLevelParameters(SessionMode.Regular, DifficultyMode.Easy));
        Assert.Same(content.GetSessionParameters(SessionMode.PvpAttack, DifficultyMode.None).Parameters, profile.GetMapLevelParameters(SessionMode.PvpLeague, DifficultyMode.Hard));

        // Read before the castle call, so that a write to the shared object would show in the
        // comparison at the end.
        int eventChance = endlessNormal.EventChance;
        MapLevelParameters castle = profile.GetMapLevelParameters(SessionMode.Castle, DifficultyMode.None);
        // Castle needs an event chance of 0, so it gets a copy of its own. The copy is shallow:
        // the list of creeps is still the shared one, and changing it there would change Endless
        // as well.
        Assert.NotSame(endlessNormal, castle);
        Assert.Equal((0, endlessNormal.StartLumen, endlessNormal.MaxWavesCount), (castle.EventChance, castle.StartLumen, castle.MaxWavesCount));
        Assert.Same(endlessNormal.AvailableCreeps, castle.AvailableCreeps);
        Assert.Equal(eventChance, endlessNormal.EventChance);

        Assert.Equal("Unsupported generation mode", Assert.Throws<InvalidOperationException>(() => profile.GetMapLevelParameters(SessionMode.PvpSetup, DifficultyMode.None)).Message);
    }

    [Fact]
    public void Unlocked_enemy_cards_become_the_weighted_pools_of_generated_levels()
    {
        ConstantData.Initialize();
        var content = new PlayerProfileContent();
        content.Init(0);
        // Init prepares 11 combinations of mode and difficulty; Castle is not among them, as the
        // end of the test shows.
        Assert.Equal(11, content.GetAllSessionParameters().Count);

        content.UpdateUnlockTable(SessionMode.Raid, DifficultyMode.Easy, "small_creep", 3f);
        // A key with no card behind it is skipped without an exception and must not appear in the
        // pool.
        content.UpdateUnlockTable(SessionMode.Raid, DifficultyMode.Easy, "no_such_card", 5f);
        content.UpdateMapLevelParameter(SessionMode.Raid, DifficultyMode.Easy, MapLevelParameter.MaxWavesCount, 77);
        MapLevelParameters raid = content.GetSessionParameters(SessionMode.Raid, DifficultyMode.Easy).Parameters;
        Assert.Contains(raid.AvailableCreeps!, c => c.Key == "small_creep" && c.Weight == 3f);
        Assert.DoesNotContain(raid.AvailableCreeps!, c => c.Key == "no_such_card");
        Assert.Equal(77, raid.MaxWavesCount);
        // The update names one difficulty, so the other raid sets keep their own number of waves.
        Assert.NotEqual(77, content.GetSessionParameters(SessionMode.Raid, DifficultyMode.Normal).Parameters.MaxWavesCount);

        // Asking for a missing combination creates and stores it, so this call, made only for that
        // effect, raises the count from 11 to 12.
        content.GetSessionParameters(SessionMode.Castle, DifficultyMode.None);
        Assert.Equal(12, content.GetAllSessionParameters().Count);
    }

    [Fact]
    public void Experience_applies_each_effect_once_when_it_passes_the_effect_point_and_never_goes_back()
    {
        // The effect is looked up in the constants instead of being written here: the first raid
        // parameter change in levels 2 to 41 whose point lies past the start of its level.
        ConstantData.Initialize();
        (int level, ConstantData.ExpEffect effect) = Enumerable.Range(2, 40)
            .SelectMany(l => ConstantData.GetExpEffects(l).Select(e => (l, e)))
            .First(p => p.e.Kind == ConstantData.ExpEffectKind.UpdateParam && p.e.ParamSessionMode == SessionMode.Raid && p.e.Fraction > 0);
        int lo = ConstantData.GetExpByLevel(level), hi = ConstantData.GetExpByLevel(level + 1);
        // Fraction is a percentage of the way from this level to the next, in whole numbers. With
        // lo 100, hi 300 and Fraction 25 the point is 100 + 25 * 200 / 100 = 150.
        int threshold = lo + effect.Fraction * (hi - lo) / 100;
        // An effect without a difficulty is looked for in the Normal set.
        DifficultyMode difficulty = effect.ParamUpdate!.DifficultyMode == DifficultyMode.None ? DifficultyMode.Normal : effect.ParamUpdate.DifficultyMode;

        var content = new PlayerProfileContent();
        // Starts one point short of the effect, so the next gain is the one that passes it.
        content.Init(threshold - 1);
        SessionParameters raid = content.GetSessionParameters(SessionMode.Raid, difficulty);
        // With the entry removed, finding it again proves that SetNewExp wrote it and that it was
        // not there from Init.
        raid.ParametersDict.Remove(effect.ParamUpdate.Parameter);
        content.SetNewExp(threshold);
        Assert.Equal(effect.ParamUpdate.Value, raid.ParametersDict[effect.ParamUpdate.Parameter]);

        // Removed once more, so a second application would bring it back. Neither the same
        // experience nor a lower amount may do so.
        raid.ParametersDict.Remove(effect.ParamUpdate.Parameter);
        content.SetNewExp(threshold);
        content.SetNewExp(threshold - 5);
        Assert.False(raid.ParametersDict.ContainsKey(effect.ParamUpdate.Parameter));
    }

    [Fact]
    public void A_won_mine_level_of_a_beginner_only_gets_more_waves()
    {
        PlayerProfile profile = Profile();
        // States the precondition: below this level the upgrade takes the beginner's path that
        // this test is about.
        Assert.True(profile.Level < MapLevelGenerator.PvpUpgradeMinLevel);
        MapLevel level = MapLevelGenerator.GenerateMapLevel("sPVE_1", 0, new MapLevelParameters { StartLumen = 60 }, 1, SessionMode.Regular, RandomUtils.CreateSeeded(1));
        // Set to the lowest useful count, so that the raise made by the upgrade is visible.
        level.BaseSpawnSettings!.WavesCount = 1;
        ItemWeight[] creeps = level.BaseSpawnSettings.CreepSet!;
        MapLevelParameters pvp = profile.GetMapLevelParameters(SessionMode.PvpAttack, DifficultyMode.None);

        MapLevelGenerator.UpgradePvpBaseSpawnSettings(profile, level, RandomUtils.CreateSeeded(2));
        // The smaller of the two limits is the floor, so the check also holds where the minimum is
        // set above the maximum.
        Assert.True(level.BaseSpawnSettings.WavesCount >= Math.Min(pvp.MinWavesCount, pvp.MaxWavesCount));
        // The same array must still be there: for a beginner the upgrade leaves the creeps alone.
        Assert.Same(creeps, level.BaseSpawnSettings.CreepSet);
    }

    [Fact]
    public void A_starting_story_battle_keeps_its_level_and_plan_until_a_reset_asks_for_a_new_plan()
    {
        PlayerProfile profile = Profile();
        var progress = new SessionProgress(SessionMode.Regular, "Zone01_Start/first", 1, null);

        // The first call generates the level and its plan, stores them on the point and records
        // the point as the last mission.
        MapLevel first = profile.InitOrGetPointSessionMapLevel("Zone01_Start/first", progress, false)!;
        SpawnSettings plan = first.SpawnSettings!;
        Assert.Equal("Zone01_Start/first", profile.LastMission);
        Assert.Same(first, profile.GetPointMapLevel("Zone01_Start/first"));
        Assert.Equal("sPVE_1", profile.GetStoryPointState("Zone01_Start/first").GetCurrentLevelName());
        Assert.Equal("Level01_korvex", profile.GetPrefabNameForPoint("Zone01_Start/first"));

        // With the last argument false, a repeated call returns the stored level and does not
        // touch its plan.
        Assert.Same(first, profile.InitOrGetPointSessionMapLevel("Zone01_Start/first", progress, false));
        Assert.Same(plan, first.SpawnSettings);
        // The reset replaces only the plan. The level object stays, so references to it remain
        // valid while its SpawnSettings now point to a new object.
        Assert.Same(first, profile.InitOrGetPointSessionMapLevel("Zone01_Start/first", progress, true));
        Assert.NotSame(plan, first.SpawnSettings);
    }

    [Fact]
    public void A_point_whose_level_name_has_no_row_cannot_start_and_an_override_names_another_level()
    {
        PlayerProfile profile = Profile();
        var progress = new SessionProgress(SessionMode.Regular, "Zone01_Start/first", 1, null);
        // Starting a point without a level row throws, whereas GenerateMapLevel only logs and
        // returns null for one.
        Assert.Equal("Failed to load level level_Zone01_Start_s2",
            Assert.Throws<InvalidOperationException>(() => profile.InitOrGetPointSessionMapLevel("Zone01_Start/s2", progress, false)).Message);

        // The override takes precedence over the name built from the point's key, and resetting it
        // brings that name back.
        profile.OverridePointLevel("Zone01_Start/s2", "sPVE_2");
        Assert.Equal("sPVE_2", profile.GetPointLevelName("Zone01_Start/s2"));
        profile.ResetPointLevelOverride("Zone01_Start/s2");
        Assert.Equal("level_Zone01_Start_s2", profile.GetPointLevelName("Zone01_Start/s2"));
        Assert.Throws<ArgumentException>(() => profile.OverridePointLevel("Zone01_Start/s2", ""));
    }

    [Fact]
    public void The_levels_of_endless_replayable_and_raid_points_are_saved_and_a_story_level_is_not()
    {
        MapLevel level = MapLevelGenerator.GenerateMapLevel("sPVE_1", 0, new MapLevelParameters { StartLumen = 60 }, 1, SessionMode.Regular, RandomUtils.CreateSeeded(4));
        // The serialized bytes serve as the measure of equality, so the whole level is compared
        // without listing its members.
        byte[] saved = Zovev.Serialize(level, true);
        foreach (MapPointState state in new MapPointState[] { new EpvePointState(), new RpvePointState(), new RaidPointState() })
        {
            state.MapLevel = level;
            // The concrete type is passed on purpose: the loop variable has the base type, and
            // reading must give back the same kind of state that was written.
            MapPointState back = (MapPointState)Zovev.Deserialize(state.GetType(), Zovev.Serialize(state, true))!;
            Assert.Equal(saved, Zovev.Serialize(back.MapLevel!, true));
            // The level's name must be available from the restored state as well, without
            // generating anything again.
            Assert.Equal("sPVE_1", back.GetCurrentLevelName());
        }
        var story = new StoryPointState { MapLevel = level };
        // A story state is written without its level, so it comes back as null even though it was
        // set before saving.
        Assert.Null(Zovev.Deserialize<StoryPointState>(Zovev.Serialize(story, true)).MapLevel);
    }
}
