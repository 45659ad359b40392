/*
 * Chooses which creep types a level may use and changes that choice when a PvP mine level is made
 * harder. GenerateCreepSet settles how many minor, major and boss types are wanted, narrows a
 * copied pool and lets GetCreeps draw from it by weight. UpgradePvpBaseSpawnSettings instead
 * starts from the set a level already holds and writes a changed one back, with new types coming
 * from GenerateAddCreeps. Both paths apply the same exclusions and keep air and underground apart
 * at lower player levels. Draws are taken from the passed generator in code order, so moving or
 * adding one changes what a seeded generator yields.
 */
namespace Korv;

public static partial class MapLevelGenerator
{
    /// <summary>Up to this player level, air and underground creeps never share a creep set.</summary>
    public const int SeparateAirAndUndergroundMaxLevel = 45;

    /// <summary>
    /// A creep without entity or generation settings falls into None, so the minor and major draws
    /// pass it over.
    /// </summary>
    private static EntityGenerationGroups ClassOf(ItemWeight item) => item.EntitySettings?.GenerationSettings?.Group ?? EntityGenerationGroups.None;

    /// <summary>
    /// A null key, an unknown id or an entity without generation settings gives 0, which leaves the
    /// creep at the base weight of 100 in a finished set.
    /// </summary>
    private static int Periodicity(string? key) =>
        key is not null && SettingsStorage.EntitySettings.TryGetValue(key, out EntitySettings? entity) ? entity.GenerationSettings?.Periodicity ?? 0 : 0;

    /// <summary>Whether a creep may not enter a creep set in this mode or on this map.</summary>
    private static bool IsExcluded(string? key, SessionMode sessionMode, bool containesBuildPathNodes) => key switch
    {
        "adventurer_creep" or "forwarder_boss_creep" => !containesBuildPathNodes,
        "lumenmage_boss_creep" => sessionMode is SessionMode.Endless or SessionMode.Replayable,
        "glowworms_boss_creep" => sessionMode is SessionMode.Raid or SessionMode.PvpLeague || sessionMode.IsPvP(),
        _ => false,
    };

    /// <summary>
    /// The weighted creep ids a level's waves are made from: minor, major and boss types drawn from
    /// the level's pool (or the player's), then the creeps its fixed waves name.
    /// </summary>
    public static ItemWeight[] GenerateCreepSet(GeneratorSettings settings, MapLevelParameters parameters, SessionMode sessionMode, int playerLevel, bool containesBuildPathNodes, Random? random)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(parameters);
        SpawnGeneratorSettings spawnGenerator = settings.SpawnGeneratorSettings ?? new SpawnGeneratorSettings();
        int minor = GenerateValue(parameters.MinCreepMinorTypesCount, parameters.MaxCreepMinorTypesCount, random);
        int major = GenerateValue(parameters.MinCreepMajorTypesCount, parameters.MaxCreepMajorTypesCount, random);
        bool twoMore = false;
        // At most one of the two bonuses applies, and a chance of 0 skips its draw. With 4 minors
        // and 1 major, this one gives 2 minors and 3 majors; the floor keeps the minor count at 1
        // or more.
        if (parameters.TwoMoreMajorTypesChance > 0 && Draw(100, random) <= parameters.TwoMoreMajorTypesChance)
        {
            major += 2;
            minor = Math.Max(minor - 2, 1);
            twoMore = true;
        }
        if (!twoMore && parameters.OneMoreMajorTypesChance > 0 && Draw(100, random) <= parameters.OneMoreMajorTypesChance)
        {
            major += 1;
            minor = Math.Max(minor - 1, 1);
        }
        int boss = parameters.CreepBossTypesCount;
        // The generator's own creep set wins over the level's pool whenever it is not null, even
        // if empty. Copying into a new list keeps the removals below out of the settings' arrays.
        var pool = new List<ItemWeight>((spawnGenerator.CreepSet ?? parameters.AvailableCreeps ?? []).Where(i => i is not null));

        var fixedIds = new List<string>();
        if (spawnGenerator.Waves is { } waves)
        {
            int minorEntries = 0, majorEntries = 0, bossEntries = 0;
            foreach (WaveSettings wave in waves)
            {
                // A wave that names its creep fixes that id, once however many waves repeat it,
                // and does not count as an entry for a drawn type.
                if (!string.IsNullOrEmpty(wave.EntityName))
                {
                    if (!fixedIds.Contains(wave.EntityName))
                    {
                        fixedIds.Add(wave.EntityName);
                    }
                    continue;
                }
                switch (wave.Group)
                {
                    case "minor": minorEntries++; break;
                    case "major": majorEntries++; break;
                    case "boss": bossEntries++; break;
                }
            }
            // No more types are drawn than there are waves to use them: 3 majors with a single
            // "major" wave become 1. An empty wave list brings all three counts to 0, while a null
            // one leaves them as drawn.
            major = Math.Min(major, majorEntries);
            minor = Math.Min(minor, minorEntries);
            // Bosses are only switched off here; the boss count is not lowered to the number of
            // boss waves.
            if (bossEntries == 0)
            {
                boss = 0;
            }
        }
        if (fixedIds.Count > 0)
        {
            // When the fixed waves leave nothing to draw, the emptied pool skips all the drawing
            // below. Otherwise the fixed ids leave the pool, so that none is drawn and then
            // appended a second time.
            if (major == 0 && minor == 0 && boss == 0)
            {
                pool.Clear();
            }
            else
            {
                pool.RemoveAll(i => fixedIds.Contains(i.Key ?? ""));
            }
        }
        if (playerLevel <= SeparateAirAndUndergroundMaxLevel && pool.Count > 0)
        {
            // The choice weighs the pool before the exclusions are applied, so a creep that is
            // removed next still counts towards its side's share.
            ChooseAirOrUnderground(pool, random);
        }
        var result = new List<ItemWeight>();
        if (pool.Count > 0)
        {
            pool.RemoveAll(i => IsExcluded(i.Key, sessionMode, containesBuildPathNodes));
            foreach (ItemWeight creep in GetCreeps(minor, major, boss, [.. pool], random))
            {
                // The pool weight matters only for the draw. The finished set carries periodicity
                // plus 100, so a periodicity of 20 gives 120.
                result.Add(new ItemWeight(creep.Key, Periodicity(creep.Key) + 100));
            }
        }
        // Fixed creeps are appended as named: neither the exclusions nor the air and underground
        // choice touches them.
        foreach (string id in fixedIds)
        {
            result.Add(new ItemWeight(id, Periodicity(id) + 100));
        }
        return [.. result];
    }

    /// <summary>Distinct creeps drawn by weight: the bosses, then the minors, then the majors.</summary>
    public static ItemWeight[] GetCreeps(int minorCount, int majorCount, int bossCount, ItemWeight[] availableCreeps, Random? random)
    {
        ArgumentNullException.ThrowIfNull(availableCreeps);
        var result = new List<ItemWeight>();
        if (bossCount > 0)
        {
            ItemWeight[] bosses = RandomUtils.GetRandomItems(availableCreeps.Where(i => i.EntitySettings?.GenerationSettings?.IsBoss == true).ToList(), bossCount, i => i.Weight, true, random);
            result.AddRange(bosses);
            // A lone major boss takes the place of one major type, but the last major is kept: 3
            // majors become 2, while 1 stays 1.
            if (bosses.Length == 1 && ClassOf(bosses[0]) == EntityGenerationGroups.BossMajor && majorCount > 1)
            {
                majorCount--;
            }
        }
        if (minorCount > 0)
        {
            result.AddRange(RandomUtils.GetRandomItems(availableCreeps.Where(i => ClassOf(i) == EntityGenerationGroups.Minor).ToList(), minorCount, i => i.Weight, true, random));
        }
        if (majorCount > 0)
        {
            result.AddRange(RandomUtils.GetRandomItems(availableCreeps.Where(i => ClassOf(i) == EntityGenerationGroups.Major).ToList(), majorCount, i => i.Weight, true, random));
        }
        return [.. result];
    }

    private static bool IsAir(ItemWeight item) => item.EntitySettings is { } e && (e.Groups & EntityGroups.Air) != 0;

    private static bool IsUnderground(ItemWeight item) => item.EntitySettings is { } e && (e.Groups & EntityGroups.Underground) != 0;

    /// <summary>Removes either the air or the underground creeps from the list, keeping air with the share of its weight.</summary>
    public static void ChooseAirOrUnderground(List<ItemWeight> availableCreeps, Random? random)
    {
        ArgumentNullException.ThrowIfNull(availableCreeps);
        var air = availableCreeps.Where(IsAir).ToList();
        // A creep in both groups counts as air, so the two lists never overlap.
        var underground = availableCreeps.Where(i => !IsAir(i) && IsUnderground(i)).ToList();
        // With one side missing there is nothing to separate, and no random number is used.
        if (air.Count == 0 || underground.Count == 0)
        {
            return;
        }
        float airWeight = air.Sum(i => i.Weight);
        float undergroundWeight = underground.Sum(i => i.Weight);
        // Air stays with probability air / (air + underground): weights 30 and 10 keep it in about
        // 75% of cases. Creeps in neither group stay either way.
        bool keepAir = random is not null
            ? RandomUtils.ChanceFloat([airWeight, undergroundWeight], random) == 0
            : RandomUtils.Shared.NextDouble() * (airWeight + undergroundWeight) < airWeight;
        List<ItemWeight> removed = keepAir ? underground : air;
        availableCreeps.RemoveAll(removed.Contains);
    }

    /// <summary>Up to <paramref name="count"/> creeps of the given classes that the creep set does not hold yet, drawn by their pool weights.</summary>
    public static ItemWeight[] GenerateAddCreeps(int count, EntityGenerationGroups[] groups, ItemWeight[] currentCreepsSet, ItemWeight[] availableCreeps, SessionMode sessionMode,
        int playerLevel, bool containesBuildPathNodes, Random? random)
    {
        var current = new HashSet<string?>(currentCreepsSet.Select(c => c.Key));
        var candidates = availableCreeps
            .Where(i => groups.Contains(ClassOf(i)) && !current.Contains(i.Key) && !IsExcluded(i.Key, sessionMode, containesBuildPathNodes))
            .ToList();
        // The first air or underground creep already in the set decides which kind may join it; a
        // set with neither leaves the candidates as they are.
        if (playerLevel <= SeparateAirAndUndergroundMaxLevel && candidates.Count > 0
            && currentCreepsSet.FirstOrDefault(c => IsAir(c) || IsUnderground(c)) is { } decider)
        {
            candidates.RemoveAll(IsAir(decider) ? IsUnderground : IsAir);
        }
        return candidates.Count == 0 ? [] : RandomUtils.GetRandomItems(candidates, count, i => i.Weight, true, random);
    }

    /// <summary>From this player level, a won PvP mine level gets harder creeps.</summary>
    public const int PvpUpgradeMinLevel = 10;

    /// <summary>From this player level, an upgrade may add a creep type.</summary>
    public const int PvpUpgradeAddTypeMinLevel = 20;

    /// <summary>From this player level, an upgrade may turn a minor type into a major one.</summary>
    public const int PvpUpgradeMajorMinLevel = 50;

    /// <summary>
    /// Makes a PvP mine's level harder after a won attack: at least the drawn wave count, then a
    /// boss when it has none, or one more creep type, or one minor type turned into a major one:
    /// by the PvP attack parameters and the level of the player.
    /// </summary>
    public static void UpgradePvpBaseSpawnSettings(MapLevelParameters parameters, int playerLevel, MapLevel mapLevel, Random? random)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(mapLevel);
        if (mapLevel.BaseSpawnSettings is not { } generated)
        {
            return;
        }
        int waves = GenerateValue(parameters.MinWavesCount, parameters.MaxWavesCount, random);
        // The wave count is only ever raised: 8 waves become 10 on a draw of 10 and stay 8 on a
        // draw of 6. This precedes the level check, so it is the whole upgrade for players below
        // that level.
        if (generated.WavesCount < waves)
        {
            generated.WavesCount = waves;
        }
        if (playerLevel < PvpUpgradeMinLevel)
        {
            return;
        }
        ItemWeight[] creepSet = generated.CreepSet ?? [];
        bool hasBoss = creepSet.Any(c => ClassOf(c) is EntityGenerationGroups.BossMinor or EntityGenerationGroups.BossMajor);
        bool hasBossMajor = creepSet.Any(c => ClassOf(c) == EntityGenerationGroups.BossMajor);
        var minors = creepSet.Where(c => ClassOf(c) == EntityGenerationGroups.Minor).ToList();
        int majors = creepSet.Count(c => ClassOf(c) == EntityGenerationGroups.Major);
        // One node that is both build and path is enough to admit the creeps IsExcluded ties to
        // such nodes.
        bool buildPath = GetMapNodes(mapLevel).Values.Any(n => n.IsBuildNode && n.IsPathNode);
        ItemWeight[] available = parameters.AvailableCreeps ?? [];
        // Returns one creep or an empty array, so spreading the result into the set is harmless
        // when no candidate is left.
        ItemWeight[] Add(EntityGenerationGroups group) =>
            GenerateAddCreeps(1, [group], creepSet, available, SessionMode.PvpAttack, playerLevel, buildPath, random);
        if (!hasBoss)
        {
            // Gaining a boss uses up the whole upgrade, even when no major boss was available to
            // add.
            generated.CreepSet = [.. creepSet, .. Add(EntityGenerationGroups.BossMajor)];
            return;
        }
        int minorTarget = GenerateValue(parameters.MinCreepMinorTypesCount, parameters.MaxCreepMinorTypesCount, random);
        int majorTarget = GenerateValue(parameters.MinCreepMajorTypesCount, parameters.MaxCreepMajorTypesCount, random);
        // A major boss fills one major place, in line with how GetCreeps counts it.
        int majorCount = majors + (hasBossMajor ? 1 : 0);
        // The total leaves bosses out, unlike majorCount. With 3 minors, 1 major and a major boss
        // against targets of 3 and 2, 4 is below 5, so a type is added; majorCount is already 2,
        // so it is a minor.
        if (playerLevel >= PvpUpgradeAddTypeMinLevel && minors.Count + majors < minorTarget + majorTarget)
        {
            generated.CreepSet = [.. creepSet, .. Add(majorCount < majorTarget ? EntityGenerationGroups.Major : EntityGenerationGroups.Minor)];
        }
        else if (majorCount < majorTarget && playerLevel >= PvpUpgradeMajorMinLevel && minors.Count > 0)
        {
            ItemWeight replaced = RandomUtils.GetRandomItem(minors, c => c.Weight, random);
            // The swap happens only if a new major was found; otherwise the chosen minor stays and
            // the set is unchanged.
            if (Add(EntityGenerationGroups.Major) is [var major, ..])
            {
                // Working on a copy leaves the old array intact, and the new major takes the
                // replaced minor's position, so the set keeps its size and order.
                ItemWeight[] upgraded = [.. creepSet];
                upgraded[Array.IndexOf(upgraded, replaced)] = major;
                generated.CreepSet = upgraded;
            }
        }
    }
}
