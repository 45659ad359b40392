/*
 * Pins what the SettingsStorage lookups return for castle sessions, castle and event map templates
 * and the castle bonus point. The session table is sparse: a row governs its start level and the
 * levels up to the next row's start, so the tests first fix the order of the rows and then probe
 * single levels, levels below the table and windows of levels. The template tests go through
 * GetMapLevelSettings by key and compare names, pool sizes, weights and object identity. Expected
 * numbers are written out, so a change to the settings data needs the matching change here.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Settings;

/// <summary>The castle session table and lookups, the castle templates and bonus point, and the zone-event level templates.</summary>
public sealed class CastleAndEventLevelTests
{
    [Fact]
    public void The_session_table_holds_209_rows_from_1_to_1001_each_ending_with_a_single_boss()
    {
        IReadOnlyList<CastleSessionSettingsItem> rows = SettingsStorage.CastleSessionSettings;
        Assert.Equal(209, rows.Count);
        Assert.Equal((1, 1001), (rows[0].RangeStartLevel, rows[^1].RangeStartLevel));
        // Pairs each row with its successor. Strictly rising starts rule out duplicates, so a
        // level has one governing row.
        Assert.True(rows.Zip(rows.Skip(1)).All(p => p.First.RangeStartLevel < p.Second.RangeStartLevel));
        // IsBoss is set on 102 rows only, although each of the 209 ends with a boss entry, so the
        // flag can't be derived from the last creep.
        Assert.Equal(102, rows.Count(r => r.IsBoss));
        // Adds up list entries, not the Count inside them.
        Assert.Equal(3115, rows.Sum(r => r.Creeps.Count));
        Assert.All(rows, r =>
        {
            // Level stays 0 in the table itself; the range lookup fills it in on the copies it
            // hands out.
            Assert.Equal(0, r.Level);
            CastleOverrideCreepSettings boss = r.Creeps[^1];
            Assert.Equal((1, 0), (boss.Count, boss.Swarm));
            // A swarm is either absent or the whole entry, never a part of Count.
            Assert.All(r.Creeps, c => Assert.True(c.Swarm == 0 || c.Swarm == c.Count));
            Assert.All(r.Creeps, c => Assert.NotNull(SettingsStorage.EntitySettings.GetValueOrDefault(c.Id!)));
        });
        // Lists compare by reference here, so this demands 209 separate list objects. The next
        // check shows why contents would not do: the first two rows hold equal entries.
        Assert.Equal(209, rows.Select(r => r.Creeps).Distinct().Count());
        Assert.Equal(rows[0].Creeps.Select(c => (c.Id, c.Count, c.Swarm)), rows[1].Creeps.Select(c => (c.Id, c.Count, c.Swarm)));
    }

    [Theory]
    [InlineData(1, 1, 1, 11, "bronnerog_boss_creep")]
    [InlineData(3, 2, 1, 11, "bronnerog_boss_creep")]
    [InlineData(9, 5, 6, 11, "scavenger_boss_creep")]
    [InlineData(10, 6, 6, 13, "harpy_boss_creep")]
    [InlineData(14, 5, 6, 13, "harpy_boss_creep")]
    [InlineData(16, 7, 8, 15, "immune_boss_creep")]
    [InlineData(47, 13, 20, 15, "dragon_boss_creep")]
    [InlineData(101, 17, 20, 15, "harpy_boss_creep")]
    [InlineData(490, 23, 20, 15, "dragon_boss_creep")]
    [InlineData(499, 20, 20, 15, "dragon_boss_creep")]
    [InlineData(999, 25, 20, 15, "dragon_boss_creep")]
    [InlineData(1000, 29, 20, 15, "anubis_boss_creep")]
    [InlineData(1001, 26, 20, 15, "anubis_boss_creep")]
    [InlineData(50000, 26, 20, 15, "anubis_boss_creep")]
    public void A_castle_level_finds_the_row_that_governs_it(int level, int hard, int reward, int waves, string boss)
    {
        // Hardness does not rise steadily with the level: 10 gives 6 but 14 gives 5, and 1000
        // gives 29 but 1001 gives 26. Level 50000 still gets the row of 1001, because the last row
        // has no upper end.
        Assert.Equal((hard, reward), (SettingsStorage.GetCastleSessionHard(level), SettingsStorage.GetCastleSessionRewardLevel(level)));
        List<CastleOverrideCreepSettings> creeps = SettingsStorage.GetCastleCreepWaveOrNull(level)!;
        Assert.Equal((waves, boss), (creeps.Count, creeps[^1].Id));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_level_below_one_has_no_row(int level)
    {
        // These levels lie before the first row's start of 1. The two number lookups answer 0 and
        // the wave lookup null, so callers must handle both forms of "no row".
        Assert.Equal((0, 0), (SettingsStorage.GetCastleSessionHard(level), SettingsStorage.GetCastleSessionRewardLevel(level)));
        Assert.Null(SettingsStorage.GetCastleCreepWaveOrNull(level));
    }

    [Theory]
    [InlineData(1, 1, 11)]
    [InlineData(6, 1, 16)]
    [InlineData(7, 2, 17)]
    [InlineData(990, 985, 1000)]
    [InlineData(991, 986, 1001)]
    [InlineData(1000, 995, 1010)]
    [InlineData(0, 1, 10)]
    public void The_range_lookup_gives_one_copy_per_level_of_the_window_to_ten_above(int difficulty, int first, int last)
    {
        List<CastleSessionSettingsItem> range = SettingsStorage.GetCastleSessionSettingsRange(difficulty);
        // The window runs from five below the difficulty, but not under 1, to ten above it: 7
        // gives 2 to 17, which is 16 copies, and 0 gives 1 to 10. It does not stop at the last
        // row, so 1000 reaches 1010.
        Assert.Equal(Enumerable.Range(first, last - first + 1), range.Select(r => r.Level));
        Assert.All(range, copy =>
        {
            // The copy is shallow: Creeps is the very list the wave lookup returns, so editing it
            // through a copy would change what other callers see.
            Assert.Same(SettingsStorage.GetCastleCreepWaveOrNull(copy.Level), copy.Creeps);
            Assert.Equal(SettingsStorage.GetCastleSessionHard(copy.Level), copy.Hard);
        });
        // For -20 even the upper end, -10, is under level 1, and the result is an empty list, not
        // null.
        Assert.Empty(SettingsStorage.GetCastleSessionSettingsRange(-20));
    }

    [Fact]
    public void The_castle_templates_and_the_bonus_point_resolve_by_name()
    {
        MapLevelSettings castle = SettingsStorage.GetMapLevelSettings("castle_point")!;
        Assert.Equal(("Castle", "Level08_castel"), (castle.MapName, castle.PrefabName));
        TopologySetting topology = Assert.Single(castle.Default!.SettingsPool!);
        Assert.Equal(("endless_2_Fr_Sl_Slm", 100, 2, 1.01f), (topology.Name, topology.Weight, topology.Level, topology.DifficaltyInc));
        WaveSettings[] waves = castle.Default.SpawnGeneratorSettings!.Waves!;
        Assert.Equal(22, waves.Length);
        // Count is 0 throughout, so the template fixes the number of waves but gives no creep
        // numbers.
        Assert.All(waves, w => Assert.Equal(("small_creep", 0), (w.EntityName, w.Count)));
        // Here the generator settings exist but Waves is null, so code that reads Waves can't rely
        // on an array.
        Assert.Null(SettingsStorage.GetMapLevelSettings("castle_bonus_point_1")!.Default!.SpawnGeneratorSettings!.Waves);

        CastleBonusPointSettings point = SettingsStorage.GetCastleBonusPointSettingsOrNull("castle_bonus_point_1")!;
        Assert.Equal((12, 30, "point_castle_bonus", 300f, 150f), (point.DurationInHours, point.SpawnChance, point.IconId, point.CoordinateX, point.CoordinateY));
        List<string> ids = SettingsStorage.GetAllCastleBonusPointIds();
        Assert.Equal(["castle_bonus_point_1"], ids);
        // Emptying the returned list and asking again proves that a caller can't alter the stored
        // ids through it.
        ids.Clear();
        Assert.Single(SettingsStorage.GetAllCastleBonusPointIds());
        // The capture has to be open before the failing lookup, which returns null and logs an
        // error instead of throwing.
        using var log = new LogCapture();
        Assert.Null(SettingsStorage.GetCastleBonusPointSettingsOrNull(""));
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Client), line => line.Contains("Settings for bonus pointId- not found.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("halloweensession", "Map04", "level_22_Halloween", 19, 5, 8)]
    [InlineData("nysession", "Map09", "Level09_korvex_NY", 35, 3, 4)]
    [InlineData("summersession", "Map11New", "level11_templeSun", 62, 3, 4)]
    [InlineData("chinanysession", "Map05", "Level05_NY_korvex", 6, 4, 6)]
    [InlineData("spacedaysession", "Map03", "Level03_SpaceDay", 16, 4, 6)]
    public void A_zone_event_session_resolves_to_its_template_through_the_level_lookup(string key, string map, string prefab, int pool, int anomalies, int totems)
    {
        MapLevelSettings level = SettingsStorage.GetMapLevelSettings(key)!;
        Assert.Equal((map, prefab), (level.MapName, level.PrefabName));
        Assert.Null(level.First);
        // With First absent, index 0 falls back to Default, and the same object comes back, not a
        // copy.
        Assert.Same(level.Default, level.GetGeneratorSettings(0));
        Assert.Equal(pool, level.Default!.SettingsPool!.Length);
        Assert.Equal((anomalies, totems), (level.Default.SpawnGeneratorSettings!.MaxAnomaliesCount, level.Default.SpawnGeneratorSettings.MaxTotemsCount));
    }

    [Fact]
    public void The_event_pools_keep_their_weights_levels_and_increments()
    {
        TopologySetting[] summer = SettingsStorage.GetMapLevelSettings("summersession")!.Default!.SettingsPool!;
        // The 17 entries of level 2 add up to 2450, so weights are relative shares and need not
        // total 100.
        Assert.Equal(2450, summer.Where(t => t.Level == 2).Sum(t => t.Weight));
        Assert.Equal(17, summer.Count(t => t.Level == 2));
        TopologySetting[] ny = SettingsStorage.GetMapLevelSettings("nysession")!.Default!.SettingsPool!;
        Assert.Equal(["endless_134_build_a", "endless_342_build_a", "endless_342_build_b", "endless_342_build_c"], ny.Where(t => t.Level == 2).Select(t => t.Name));
        TopologySetting[] halloween = SettingsStorage.GetMapLevelSettings("halloweensession")!.Default!.SettingsPool!;
        Assert.Equal(["hunt_12_start"], halloween.Where(t => t.Level == 0).Select(t => t.Name));
        Assert.Equal(5, halloween.Count(t => t.DifficaltyInc == 0f));
        // The two pools must not share this entry object, or a change to one template would show
        // in the other.
        Assert.NotSame(SettingsStorage.map04_ePvE_Default.SettingsPool![0], halloween[5]);
        MapLevelSettings castle = SettingsStorage.GetMapLevelSettings("castle")!;
        // The key "castle" is a different template from "castle_point", and its pool is null, not
        // empty.
        Assert.Equal(("Map08", "_test_castle", null), (castle.MapName, castle.Default!.SettingsName, castle.Default.SettingsPool));
        using var log = new LogCapture();
        // Keys are case-sensitive: the capital H alone makes the lookup miss.
        Assert.Null(SettingsStorage.GetMapLevelSettings("Halloweensession"));
    }
}
