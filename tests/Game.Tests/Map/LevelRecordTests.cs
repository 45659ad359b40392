/*
 * Checks the serialized ids of the game's level records against a second set of records that
 * states those ids by hand, and pins what a spawn plan answers. In the serialization tests a
 * filled game record becomes bytes, the bytes are read as the matching Ids class, and
 * AssertSameMembers walks that class's fields, looking each one up by name in the game record.
 * Field names therefore have to agree between the two sets, and a changed id shows up as a
 * differing value. The last test serializes nothing: it builds plans and settings in memory and
 * checks their methods' results.
 */
using System.Collections;
using System.Reflection;
using Korv;

namespace Game.Tests.Map;

/// <summary>
/// A generated level and its spawn plan are saved and sent under fixed member ids. The records
/// below state those ids on their own, member by member; the game's records must write what they
/// read and read what they write.
/// </summary>
public class LevelRecordTests
{
    /// <summary>
    /// Has no counterpart for MapLevel.SpawnSettings, so the field walk does not look at that
    /// member and the level test checks it separately.
    /// </summary>
    public sealed class LevelIds
    {
        [Zovev.Member(1)] public string? PrefabName;
        [Zovev.Member(2)] public string? MapName;
        [Zovev.Member(3)] public int Lumen;
        [Zovev.Member(4)] public GroupIds[]? Groups;
        [Zovev.Member(5)] public BaseIds? BaseSpawnSettings;
    }

    public sealed class GroupIds
    {
        [Zovev.Member(1)] public string? Name;
        [Zovev.Member(2)] public string? SettingName;
    }

    public sealed class BaseIds
    {
        [Zovev.Member(1)] public int WavesCount;
        [Zovev.Member(2)] public ItemIds[]? CreepSet;
        [Zovev.Member(3)] public PathIds[]? Paths;
        [Zovev.Member(4)] public EntryIds[]? StartEntities;
        [Zovev.Member(5)] public int MinorWavesCount;
        [Zovev.Member(6)] public float MajorChance;
        [Zovev.Member(7)] public SessionMode Mode;
        [Zovev.Member(8)] public string? LevelName;
        [Zovev.Member(9)] public int StartLumen;
        [Zovev.Member(10)] public float TopologyDifficaltyInc;
        [Zovev.Member(11)] public int CompleteCount;
        [Zovev.Member(12)] public string[]? SpawnNodesForPositiveEvents;
        [Zovev.Member(13)] public List<string>? SpawnNodesForTowerAnomaly;
        [Zovev.Member(14)] public List<string>? SpawnNodesForFlyTowerAnomaly;
        [Zovev.Member(15)] public List<EntryIds>? TeaserTowers;
        [Zovev.Member(16)] public List<EntryIds>? CastleTowers;
    }

    public sealed class ItemIds
    {
        [Zovev.Member(1)] public string? Key;
        [Zovev.Member(2)] public float Weight;
    }

    public sealed class PathIds
    {
        [Zovev.Member(1)] public string? Name;
        [Zovev.Member(2)] public string[]? Waypoints;
    }

    public sealed class EntryIds
    {
        [Zovev.Member(1)] public string? Group;
        [Zovev.Member(2)] public string? EntityName;
        [Zovev.Member(3)] public string? SpawnTileName;
        [Zovev.Member(4)] public string? PathName;
        [Zovev.Member(5)] public bool CheckDead;
        [Zovev.Member(6)] public float DelayWave;
        [Zovev.Member(7)] public float DelayBetween;
        [Zovev.Member(8)] public int Count;
        [Zovev.Member(9)] public ModifierIds[]? AdditionalModifiers;
        [Zovev.Member(10)] public int Swarm;
        [Zovev.Member(11)] public bool Broken;
    }

    public sealed class ModifierIds
    {
        [Zovev.Member(1)] public ModifierTypes ModType;
        [Zovev.Member(2)] public float Value;
        [Zovev.Member(3)] public ModifierGroups Group;
    }

    /// <summary>
    /// Ids run from 3 to 28 without a gap. The two pools of MapLevelParameters are left out here
    /// because the test expects them not to survive serialization.
    /// </summary>
    public sealed class ParameterIds
    {
        [Zovev.Member(3)] public int MinTotemsCount;
        [Zovev.Member(4)] public int MaxTotemsCount;
        [Zovev.Member(5)] public int MinAnomaliesCount;
        [Zovev.Member(6)] public int MaxAnomaliesCount;
        [Zovev.Member(7)] public int MinWavesCount;
        [Zovev.Member(8)] public int MaxWavesCount;
        [Zovev.Member(9)] public int ZeroTotemTypeChance;
        [Zovev.Member(10)] public int OneTotemTypeChance;
        [Zovev.Member(11)] public int TwoTotemTypesChance;
        [Zovev.Member(12)] public int ThreeTotemTypesChance;
        [Zovev.Member(13)] public int ZeroAnomalyTypeChance;
        [Zovev.Member(14)] public int OneAnomalyTypeChance;
        [Zovev.Member(15)] public int TwoAnomalyTypesChance;
        [Zovev.Member(16)] public int ThreeAnomalyTypesChance;
        [Zovev.Member(17)] public int MinCreepMinorTypesCount;
        [Zovev.Member(18)] public int MaxCreepMinorTypesCount;
        [Zovev.Member(19)] public int MinCreepMajorTypesCount;
        [Zovev.Member(20)] public int MaxCreepMajorTypesCount;
        [Zovev.Member(21)] public int CreepBossTypesCount;
        [Zovev.Member(22)] public int MaxTopologyLevel;
        [Zovev.Member(23)] public int MajorWaveChance;
        [Zovev.Member(24)] public int EventChance;
        [Zovev.Member(25)] public int StartLumen;
        [Zovev.Member(26)] public int MinTopologyLevel;
        [Zovev.Member(27)] public int OneMoreMajorTypesChance;
        [Zovev.Member(28)] public int TwoMoreMajorTypesChance;
    }

    public sealed class ParameterUpdateIds
    {
        [Zovev.Member(1)] public MapLevelParameter Parameter;
        [Zovev.Member(2)] public int Value;
        [Zovev.Member(3)] public DifficultyMode DifficultyMode;
    }

    /// <summary>
    /// Derives each value from n so that neighbouring fields differ and swapped ids are noticed: n
    /// = 1 gives tile "41", delays 1.5 and 1.25, count 4, modifier value -1, CheckDead false and
    /// Broken true. The fractions are exact in binary, so floats can be compared without a
    /// tolerance.
    /// </summary>
    private static SpawnEntitySettings Entry(string name, int n) => new()
    {
        Group = "g" + n, EntityName = name, SpawnTileName = (40 + n).ToString(), PathName = n.ToString(), CheckDead = n % 2 == 0,
        DelayWave = n + 0.5f, DelayBetween = n + 0.25f, Count = n + 3, Swarm = n, Broken = n % 2 == 1,
        AdditionalModifiers = [new ModifierSettings { ModType = ModifierTypes.MaxHP, Value = -n, Group = ModifierGroups.None }],
    };

    private static MapLevel Level()
    {
        // A WaveSettings placed among the plain start entries, to show what happens to a more
        // specific type in that array.
        var wave = new WaveSettings { EntityName = "lumen_mine", SpawnTileName = "12", Count = 1 };
        return new MapLevel
        {
            PrefabName = "Level01_korvex",
            MapName = "Map01",
            Lumen = 7,
            Groups = [new GroupSetting("Group01", "Group01_1"), new GroupSetting("Group02", "Group02_3")],
            BaseSpawnSettings = new BaseSpawnSettings
            {
                WavesCount = 9,
                CreepSet = [new ItemWeight("small_creep", 1f), new ItemWeight("fast_creep", 2.5f)],
                Paths = [new PathSettings("1", ["161", "12", "80"]), new PathSettings("2", ["17", "80"])],
                StartEntities = [Entry("heal_totem", 1), wave],
                MinorWavesCount = 3,
                MajorChance = 35f,
                Mode = SessionMode.Replayable,
                LevelName = "Map01_rPvE",
                StartLumen = 250,
                TopologyDifficaltyInc = 2.01f,
                CompleteCount = 4,
                SpawnNodesForPositiveEvents = ["33", "34"],
                SpawnNodesForTowerAnomaly = ["50"],
                SpawnNodesForFlyTowerAnomaly = ["51", "52"],
                TeaserTowers = [Entry("tooth_tower", 2)],
                CastleTowers = [Entry("l_frost_tower", 3), Entry("l_poison_tower", 4)],
            },
            SpawnSettings = new SpawnSettings { Waves = [new SpawnWaves(10f)] },
        };
    }

    [Fact]
    public void A_level_is_written_under_its_member_ids_and_read_back_whole_without_its_battle_plan()
    {
        MapLevel level = Level();
        byte[] bytes = Zovev.Serialize(level, true);

        // The Ids object goes first because AssertSameMembers takes its field list from the first
        // argument.
        AssertSameMembers(Zovev.Deserialize<LevelIds>(bytes), level);
        MapLevel back = Zovev.Deserialize<MapLevel>(bytes);
        // The copy is written again and read through the Ids class, so both halves of the game
        // record's round trip are compared with the starting level.
        AssertSameMembers(Zovev.Deserialize<LevelIds>(Zovev.Serialize(back, false)), level);
        Assert.Null(back.SpawnSettings);
        // IsType demands the exact type: the WaveSettings at index 1 comes back as a plain
        // SpawnEntitySettings.
        Assert.IsType<SpawnEntitySettings>(back.BaseSpawnSettings!.StartEntities![1]);

        // The opposite direction: bytes written by the Ids records must be readable by the game's
        // records.
        MapLevel fromIds = Zovev.Deserialize<MapLevel>(Zovev.Serialize(Zovev.Deserialize<LevelIds>(bytes), false));
        AssertSameMembers(Zovev.Deserialize<LevelIds>(bytes), fromIds);
    }

    [Fact]
    public void An_empty_level_reads_back_empty()
    {
        // Members left null must come back as null, not as empty arrays or default objects.
        MapLevel back = Zovev.CloneObject(new MapLevel { MapName = "Map01" });
        Assert.Equal(("Map01", 0), (back.MapName, back.Lumen));
        Assert.Null(back.Groups);
        Assert.Null(back.BaseSpawnSettings);
    }

    [Fact]
    public void Generation_parameters_keep_their_numbers_and_lose_their_pools()
    {
        // One pool is filled and the other empty but not null, so the null checks below show that
        // neither state is carried over.
        var parameters = new MapLevelParameters { AvailableCreeps = [new ItemWeight("small_creep", 1f)], AvailableTotems = [] };
        FieldInfo[] numbers = typeof(ParameterIds).GetFields();
        // Each number becomes 100 plus its id, such as 103 for MinTotemsCount and 128 for
        // TwoMoreMajorTypesChance. As no two are equal, a mixed-up pair of ids cannot pass.
        foreach (FieldInfo field in numbers)
        {
            typeof(MapLevelParameters).GetField(field.Name)!.SetValue(parameters, 100 + field.GetCustomAttribute<Zovev.MemberAttribute>()!.Id);
        }
        byte[] bytes = Zovev.Serialize(parameters, false);

        // Ids 3 to 28 make 26 fields; a field added to or dropped from ParameterIds must change
        // this count too.
        Assert.Equal(26, numbers.Length);
        AssertSameMembers(Zovev.Deserialize<ParameterIds>(bytes), parameters);
        MapLevelParameters back = Zovev.Deserialize<MapLevelParameters>(bytes);
        AssertSameMembers(Zovev.Deserialize<ParameterIds>(Zovev.Serialize(back, false)), parameters);
        Assert.Null(back.AvailableCreeps);
        Assert.Null(back.AvailableTotems);

        var update = new MapLevelParameterUpdate { Parameter = MapLevelParameter.TwoMoreMajorTypesChance, Value = 12, DifficultyMode = DifficultyMode.Hard };
        AssertSameMembers(Zovev.Deserialize<ParameterUpdateIds>(Zovev.Serialize(update, false)), update);
    }

    [Fact]
    public void The_plan_of_a_battle_is_made_from_its_entries_at_battle_scale()
    {
        // Both delays are halved, 4 to 2 and 3 to 1.5, while the counts and the flag pass through
        // unchanged. A null entity name is accepted.
        SpawnParams spawn = SpawnParams.Create(new SpawnEntitySettings { EntityName = null, DelayWave = 4f, DelayBetween = 3f, Count = 5, Swarm = 2, CheckDead = true });
        Assert.Equal((2f, 1.5f, 5, 2, true), (spawn.DelayWave, spawn.DelayBetween, spawn.Count, spawn.Swarm, spawn.CheckDead));

        var plan = new SpawnSettings
        {
            StartEntities = [new SpawnEntitySettings { EntityName = "lumen_mine" }, new SpawnEntitySettings { EntityName = "heal_totem" }],
            Waves =
            [
                new SpawnWaves(0f) { settings = [new WaveSettings { EntityName = "small_creep" }, new WaveSettings { EntityName = "fast_creep" }] },
                new SpawnWaves(20f) { settings = [new WaveSettings { EntityName = "small_creep" }, new WaveSettings { EntityName = "heal_totem" }] },
            ],
            Paths = [new PathSettings("1", ["1", "2"]), new PathSettings("1", ["3"])],
        };
        // Start entries come first, then wave entries in order, each name once: the later
        // small_creep and heal_totem are not repeated.
        Assert.Equal(["lumen_mine", "heal_totem", "small_creep", "fast_creep"], plan.GetAllEntities());
        Assert.Equal(["small_creep", "fast_creep", "heal_totem"], plan.EnemyEntitysNames());
        // Unlike the two lists above, this one keeps repeats, and it leaves out the start entries.
        Assert.Equal(["small_creep", "fast_creep", "small_creep", "heal_totem"], plan.CreepSetStatistic());
        // The waves hold four entries but only three different entity names.
        Assert.Equal(3, plan.GetWaveSettings().Count);
        // Two paths share the name "1"; the first one wins.
        Assert.Same(plan.Paths[0], plan.GetPathByName("1"));
        Assert.True(plan.WithLumenMine);
        // The only lumen_mine entry goes away after the property was read once, yet the second
        // read still gives true, so the answer does not follow this later change.
        plan.StartEntities = null;
        Assert.True(plan.WithLumenMine);

        var settings = new MapLevelSettings { Default = new GeneratorSettings(), First = new GeneratorSettings() };
        Assert.Same(settings.First, settings.GetGeneratorSettings(0));
        Assert.Same(settings.Default, settings.GetGeneratorSettings(1));
        // Without First, argument 0 falls back to Default.
        settings.First = null;
        Assert.Same(settings.Default, settings.GetGeneratorSettings(0));
        Assert.Equal("[GroupSetting Group01  Setting Group01_1]", new GroupSetting("Group01", "Group01_1").ToString());
    }

    /// <summary>
    /// Turns an enum into its number, so enums of different types match by value. An enum against a
    /// plain int still fails, since a boxed long does not equal a boxed int.
    /// </summary>
    private static object Scalar(object value) => value is Enum ? Convert.ToInt64(value) : value;

    /// <summary>Every field of <paramref name="expected"/> holds what the same-named member of <paramref name="actual"/> holds, all the way down.</summary>
    private static void AssertSameMembers(object? expected, object? actual, string where = "")
    {
        // Null matches only null, so a null list against an empty one fails. This must come before
        // GetType, which needs an object.
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{where}: {expected ?? "null"} against {actual ?? "null"}");
            return;
        }
        Type type = expected.GetType();
        // Strings and primitives have to be settled here: they have no public instance fields, so
        // the walk at the end would find nothing to compare and let any two values pass.
        if (type.IsPrimitive || type.IsEnum || expected is string)
        {
            Assert.True(Equals(Scalar(expected), Scalar(actual)), $"{where}: {expected} against {actual}");
            return;
        }
        // Arrays and List<T> both implement IList, so an array may be compared with a list.
        if (expected is IList list)
        {
            var other = (IList)actual;
            // Checked before the loop, which would otherwise miss extra elements in the other list
            // or index past its end.
            Assert.True(list.Count == other.Count, $"{where}: {list.Count} elements against {other.Count}");
            for (int i = 0; i < list.Count; i++)
            {
                AssertSameMembers(list[i], other[i], $"{where}[{i}]");
            }
            return;
        }
        // Only fields of the expected type are visited; members that exist just on the actual
        // object are ignored, and so are properties.
        foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // A missing name throws instead of being skipped, so a renamed field cannot go
            // unchecked.
            FieldInfo theirs = actual.GetType().GetField(field.Name) ?? throw new InvalidOperationException($"{actual.GetType().Name} has no {field.Name}");
            AssertSameMembers(field.GetValue(expected), theirs.GetValue(actual), where + "." + field.Name);
        }
    }
}
