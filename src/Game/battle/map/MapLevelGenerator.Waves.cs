/*
 * Turns a level's generation result into the battle's spawn plan: which creep comes in which wave,
 * how many, when, on which path, and how strong the enemies are. GenerateSpawnSettings calls
 * GenerateSpawnWaves, which gets one creep per wave from GenarateCreepsToWaves for fixed waves or
 * from GetCreepsInWaves otherwise. It then goes over the waves twice, first to total the Lumen
 * they pay and then to build the entries from that total. The finished waves and the start
 * entities feed the difficulty increments, which lower the fuse level of the boss aura.
 */
using System.Globalization;
using System.Text;
using OstrelLog;

namespace Korv;

public static partial class MapLevelGenerator
{
    /// <summary>Plan time of the first wave.</summary>
    public const float FirstWaveTime = 3.0f;

    /// <summary>Lumen at or below which a wave holds its minimum count.</summary>
    public const int CountBandStart = 60;

    /// <summary>Lumen at or above which a wave holds its maximum count.</summary>
    public const int CountBandEnd = 300;

    /// <summary>Distance a wave walks before the next one starts.</summary>
    public const float WalkDistance = 18f;

    /// <summary>Move speed the walk time is measured against.</summary>
    public const float SpeedReference = 75f;

    /// <summary>Pause after a boss wave.</summary>
    public const float BossGap = 1.5f;

    /// <summary>
    /// Takes the first row of the type whatever its group. An entity without modifiers, or without
    /// such a row, gives null.
    /// </summary>
    private static ModifierSettings? FirstModifier(EntitySettings entity, ModifierTypes type) =>
        entity.Modifiers?.FirstOrDefault(m => m.ModType == type);

    /// <summary>
    /// The spawn plan of a battle from the level's generation result: the waves, the Lumen they
    /// pay and the boss aura whose fuse level sets the enemies' strength. Throws
    /// <see cref="MapLevelGenerationException"/> when a wave names a creep the tables lack.
    /// </summary>
    public static SpawnSettings GenerateSpawnSettings(BaseSpawnSettings baseSpawnSettings, SessionMode sessionMode, DifficultyMode difficultyMode, string? bossName, int baseDifficulty,
        Random? random, bool isNormal, int currencyAtSessionStart, int currencyAfterNormal)
    {
        ArgumentNullException.ThrowIfNull(baseSpawnSettings);
        int start = isNormal ? baseSpawnSettings.StartLumen : currencyAtSessionStart;
        // The sum starts at the session's Lumen and is passed by reference, so after the waves are
        // built it holds the start plus their rewards. The out value holds the rewards alone.
        int sum = start;
        var spawnSettings = new SpawnSettings { Paths = baseSpawnSettings.Paths, StartEntities = baseSpawnSettings.StartEntities };
        spawnSettings.Waves = GenerateSpawnWaves(baseSpawnSettings, bossName, sessionMode, ref sum, out float next, start, currencyAfterNormal, isNormal, random);
        spawnSettings.LumenSum = sum;
        spawnSettings.LumenThisSession = (int)next;
        float inc = GetDifficultyInc(baseSpawnSettings);
        // This reads the finished waves, so it must come after they are assigned; before that it
        // would find no creep kinds.
        float typeInc = GetDifficultyIncFromCreepTypes(spawnSettings.Waves);
        float a = inc + typeInc;
        if (sessionMode is SessionMode.Endless or SessionMode.Raid or SessionMode.Replayable)
        {
            // In these three modes the mode's own increment is taken off the sum, which leaves a
            // higher fuse level whenever that increment is positive.
            a -= ConstantData.GetPveDifficultyInc(difficultyMode);
        }
        // What the map and the creep kinds add is taken from the enemies' strength. The cast drops
        // the fraction: a base of 20 with increments 2.5 and 1.2 gives 20 - 3 = 17. The result
        // does not fall below 1.
        int fuseLevel = Math.Max(1, baseDifficulty - (int)a);
        spawnSettings.BossAura = new BossAura(bossName, fuseLevel);
        Log.Info(LogChannels.Generator, "Difficulty: inc={0} type_inc={1} base={2} result={3}", inc, typeInc, baseDifficulty, fuseLevel);
        // With no boss named by the caller, the key comes from the boss found in the finished
        // plan. A given name is left as it is.
        if (string.IsNullOrEmpty(bossName) && spawnSettings.GetBossSettings() is { } boss)
        {
            spawnSettings.BossAura.BossKey = boss.Key;
        }
        return spawnSettings;
    }

    /// <summary>The topology increment plus the increments of the start entities that have generation settings.</summary>
    public static float GetDifficultyInc(BaseSpawnSettings baseSpawnSettings)
    {
        float inc = baseSpawnSettings.TopologyDifficaltyInc;
        foreach (SpawnEntitySettings entry in baseSpawnSettings.StartEntities ?? [])
        {
            // An entry adds its increment once, whatever its Count. Null entries, unknown ids and
            // entities without generation settings add nothing.
            if (FindEntity(entry?.EntityName)?.GenerationSettings is { } generation)
            {
                inc += generation.DifficaltyInc;
            }
        }
        return inc;
    }

    /// <summary>The increment for the kinds of creep in the waves: flying, underground, ground swarms.</summary>
    public static float GetDifficultyIncFromCreepTypes(SpawnWaves[]? waves)
    {
        // Kinds are counted, not creeps: ten flying waves weigh as much as one. The number passed
        // on is therefore 0 to 3.
        bool fly = false, underground = false, swarm = false;
        foreach (SpawnWaves wave in waves ?? [])
        {
            foreach (WaveSettings entry in wave.settings ?? [])
            {
                if (FindEntity(entry.EntityName) is not { } entity)
                {
                    continue;
                }
                fly |= (entity.Flags & EntityFlags.Fly) != 0;
                underground |= (entity.Flags & EntityFlags.UndergroundPath) != 0;
                // Both group bits must be set, so a flying swarm or a lone ground creep does not
                // count. One creep may still set more than one of the three marks.
                swarm |= (entity.Groups & (EntityGroups.Ground | EntityGroups.Swarm)) == (EntityGroups.Ground | EntityGroups.Swarm);
            }
        }
        return ConstantData.GetDifficultyInFromCreepTypes((fly ? 1 : 0) + (underground ? 1 : 0) + (swarm ? 1 : 0));
    }

    /// <summary>The creep count of one wave at a running Lumen sum: from the minimum at 60 up to the maximum at 300.</summary>
    public static int GetCreepsCountInWave(string? key, EntityGenerationSettings setting, int lumenSum)
    {
        ArgumentNullException.ThrowIfNull(setting);
        int min = setting.MinCountInWave, max = setting.MaxCountInWave;
        // Equal bounds fix the count whatever the Lumen, but a pair of zeros still gives one
        // creep.
        if (max == min)
        {
            return Math.Max(max, 1);
        }
        // Bounds in the wrong order give a single creep instead of a count that falls as Lumen
        // grows.
        if (max < min)
        {
            return 1;
        }
        if (lumenSum <= CountBandStart)
        {
            return min;
        }
        if (lumenSum >= CountBandEnd)
        {
            return max;
        }
        // A straight line between the two bounds, rounded up. With 4 to 10 creeps, a sum of 180 is
        // halfway and gives 0.5 * 6 + 4 = 7, while 61 gives 4.025 and so already 5. The cast to
        // double keeps the division from being cut to whole numbers.
        return (int)Math.Ceiling((lumenSum - CountBandStart) / (double)(CountBandEnd - CountBandStart) * (max - min) + min);
    }

    /// <summary>The waves of a plan, one creep entry each, with counts, intervals, paths and start times.</summary>
    public static SpawnWaves[] GenerateSpawnWaves(BaseSpawnSettings baseSpawnSettings, string? bossName, SessionMode sessionMode, ref int lumenSum, out float nextSessionCurrency,
        int currencyAtSessionStart, int currencyAfterNormal, bool normal, Random? random)
    {
        ArgumentNullException.ThrowIfNull(baseSpawnSettings);
        var log = new StringBuilder("GenerateSpawnWaves() LevelName: " + baseSpawnSettings.LevelName);
        // A normal run picks the settings by how often the level was completed, any other run uses
        // 1. Missing level or generator settings end the generation with an exception.
        GeneratorSettings settings = SettingsStorage.GetMapLevelSettings(baseSpawnSettings.LevelName)?.GetGeneratorSettings(normal ? baseSpawnSettings.CompleteCount : 1)
            ?? throw new MapLevelGenerationException(log + " no level settings");
        WaveSettings[]? fixedWaves = settings.SpawnGeneratorSettings?.Waves;
        // Fixed waves keep their order and number, and open slots are filled from creeps with a
        // positive weight. Without them the number of waves is raised to the session minimum if
        // the level asks for fewer.
        List<EntitySettings?> creeps = fixedWaves is not null
            ? GenarateCreepsToWaves(fixedWaves, [.. (baseSpawnSettings.CreepSet ?? []).Where(c => c.Weight > 0)], bossName, random)
            : GetCreepsInWaves(Math.Max(ConstantData.MinSessionWavesCount, baseSpawnSettings.WavesCount), baseSpawnSettings.CreepSet ?? [], baseSpawnSettings.MajorChance, bossName, random);
        for (int i = 0; i < creeps.Count; i++)
        {
            // The loops below read the creep and its generation settings without null checks, so a
            // wave with an unknown creep or an unfilled slot must be stopped here. The message
            // counts waves from 1.
            if (creeps[i] is not { GenerationSettings: not null })
            {
                throw new MapLevelGenerationException(log + " wave " + (i + 1) + " has no creep with generation settings"
                    + (fixedWaves is not null && i < fixedWaves.Length ? ": " + fixedWaves[i].EntityName : ""));
            }
        }
        int waveCount = creeps.Count;
        int startLumen = baseSpawnSettings.StartLumen;

        // A first pass adds up the rewards of the whole plan, because the scale computed below
        // needs the total before any wave is built. Each count depends on the Lumen paid by the
        // waves before it.
        float s = 0f;
        for (int i = 0; i < waveCount; i++)
        {
            EntitySettings creep = creeps[i]!;
            int count = fixedWaves is not null && fixedWaves[i].Count != 0
                ? fixedWaves[i].Count
                : GetCreepsCountInWave(creep.Key, creep.GenerationSettings!, (int)(s + startLumen));
            s += creep.CalcGenerationLumenReward() * count;
        }
        nextSessionCurrency = s;
        float cur = currencyAtSessionStart;
        // The scale is 1 in a normal run. Otherwise it relates the currency after the normal run
        // to what this plan holds in all: with 400 in rewards, 100 at the start and 250 after
        // normal it is 250 / 500 = 0.5, and the budget starts at 50. An empty total gives 1
        // instead of a division by zero.
        float m = normal ? (int)(s + cur) : currencyAfterNormal;
        float y = s + cur == 0f ? 1f : m / (s + cur);
        float budget = y * cur;
        log.Append(" Hard difficulty setting: currencyAtSessionStart = ").Append(cur.ToString(CultureInfo.InvariantCulture))
            .Append(" Hard difficulty setting: currencyAfterNormal = ").Append(m.ToString(CultureInfo.InvariantCulture))
            .Append(" Hard difficulty setting: x = ").Append((startLumen == 0 ? 0f : y * cur / startLumen).ToString(CultureInfo.InvariantCulture))
            .Append(" Hard difficulty setting: y = ").Append(y.ToString(CultureInfo.InvariantCulture))
            .Append(" Hard difficulty setting: s = ").Append(s.ToString(CultureInfo.InvariantCulture));

        BattleConfig config = ConstantData.BattleConfig;
        // The normal and the hard run use the same formula below and differ in these four
        // settings.
        float r0 = normal ? config.DPStoHPSNormal : config.DPStoHPSHard;
        float delta = normal ? config.DPStoHPSDeltaNormal : config.DPStoHPSDeltaHard;
        float delta2 = normal ? config.DPStoHPSDelta2Normal : config.DPStoHPSDelta2Hard;
        float bias = normal ? config.DPStoHPSDelta2BiasNormal : config.DPStoHPSDelta2BiasHard;

        var result = new List<SpawnWaves>(waveCount);
        float t = FirstWaveTime;
        // The gap is the pause the previous wave leaves behind. It is worked out at the end of one
        // turn and added to the start time in the next.
        float gap = 0f;
        // Counts follow this total, which starts at the level's StartLumen as in the first pass.
        // The caller's sum can start elsewhere, so the two are kept apart.
        float run = startLumen;
        PathSettings[] paths = baseSpawnSettings.Paths ?? [];
        for (int j = 0; j < waveCount; j++)
        {
            EntitySettings creep = creeps[j]!;
            EntityGenerationSettings generation = creep.GenerationSettings!;
            var entry = new WaveSettings { EntityName = creep.Key, CheckDead = true };
            if (fixedWaves is not null)
            {
                WaveSettings source = fixedWaves[j];
                entry.PathName = source.PathName;
                entry.Count = source.Count;
                entry.DelayBetween = source.DelayBetween;
                entry.Swarm = source.Swarm;
                entry.AdditionalModifiers = source.AdditionalModifiers;
                // The wave's own delay is added to the pause left by the wave before and may be
                // negative to shorten it. The floor at zero keeps a wave from starting before the
                // previous one.
                gap = Math.Max(0f, gap + source.DelayWave);
            }
            // Stretches short plans so that the ratio climbs over the same span: with 10 waves the
            // step is 1.3, and from 13 waves on it is 1.
            float g = waveCount > 12 ? 1f : 13f / waveCount;
            float q = g * (waveCount - j);
            // An extra rise near the end of the plan. The scaled number of waves left falls from
            // wave to wave, and once it is below the bias the shortfall is multiplied by the
            // second delta. With 10 waves and a bias of 5, the last wave has 1.3 left and gets 3.7
            // times that delta.
            float f = q >= bias ? 0f : (bias - q) * delta2;
            float ratio = r0 + g * j * delta + f;
            // Generated waves and fixed waves without a count are filled by the same rule and
            // running total as in the first pass. The two must stay alike, or the total reward
            // used for the scale would not match the waves.
            if (entry.Count == 0)
            {
                entry.Count = GetCreepsCountInWave(creep.Key, generation, (int)run);
            }
            float dps = budget / 30f * 66f;
            // A level with no start Lumen gives zero here, which avoids the division and later
            // skips the computed delay.
            float hps = dps * ratio * (startLumen == 0 ? 0f : 60f / startLumen);
            log.Append(string.Format(CultureInfo.InvariantCulture, " wave {0}: {1} x{2} sum={3} run={4} dps={5} hps={6}", j, entry.EntityName, entry.Count, lumenSum, run, dps, hps));
            // A fixed wave may set its own swarm size; a value below 1 falls back to the creep's.
            if (entry.Swarm < 1)
            {
                entry.Swarm = generation.Swarm;
            }
            ModifierSettings? maxHp = FirstModifier(creep, ModifierTypes.MaxHP);
            ModifierSettings? moveSpeed = FirstModifier(creep, ModifierTypes.MoveSpeed);
            // A delay is worked out only when the wave does not fit into one group of Swarm + 1
            // creeps and no delay was given. A fixed delay other than zero is kept.
            if (entry.Count > entry.Swarm + 1 && entry.DelayBetween == 0f)
            {
                if (maxHp is not null && moveSpeed is not null && entry.Count > 1 && hps > 0f)
                {
                    float hpsCoef = generation.HpsCoef == 0f ? 1f : generation.HpsCoef;
                    // The time needed to bring down the whole wave, spread over the pauses between
                    // its creeps. Five creeps of 100 health at 50 per second take 10 seconds, and
                    // four pauses make 2.5 each. The count is above 1 here, so the divisor is not
                    // zero.
                    entry.DelayBetween = maxHp.Value * hpsCoef * entry.Count / hps / (entry.Count - 1);
                    log.Append(string.Format(CultureInfo.InvariantCulture, " calc delay: {0} hp={1} count={2}", entry.DelayBetween, maxHp.Value, entry.Count));
                }
                // For a creep that has a swarm size in its own settings, the minimum distance
                // replaces the computed delay.
                if (generation.Swarm != 0)
                {
                    entry.DelayBetween = generation.MinTimeDistance;
                }
                else if (entry.DelayBetween < generation.MinTimeDistance)
                {
                    log.Append(" calc delay < MinTimeDistance ").Append(generation.MinTimeDistance.ToString(CultureInfo.InvariantCulture));
                }
                else if (entry.DelayBetween > generation.MaxTimeDistance)
                {
                    log.Append(" calc delay > MaxTimeDixtance ").Append(generation.MaxTimeDistance.ToString(CultureInfo.InvariantCulture));
                }
            }
            // A path is drawn for a wave that names none, so generated waves may come along
            // different paths. Without any paths the name stays empty.
            if (string.IsNullOrEmpty(entry.PathName) && paths.Length > 0)
            {
                entry.PathName = paths[Draw(paths.Length, random)].Name;
            }
            bool realBoss = creep.Flags.IsRealBoss();
            // A fixed wave that brings its own modifiers keeps them. The other conditions limit
            // the scaling to real bosses and guard both divisions.
            if (entry.AdditionalModifiers is null && realBoss && generation.DpsLumen >= 1 && s + cur != 0f)
            {
                // Scales the boss's health by the Lumen gathered before this wave, measured
                // against the boss's DpsLumen and the plan's total. With m = 250, a sum and a
                // DpsLumen of 300 and a total of 500 it is 250 / 500 = 0.5. The floor of 0.01
                // keeps the upper part positive.
                float k = Math.Max(0.01f, m * lumenSum / generation.DpsLumen) / (s + cur);
                if (k != 1f)
                {
                    entry.AdditionalModifiers = [new ModifierSettings { ModType = ModifierTypes.MaxHpCoef, Group = ModifierGroups.AbilityMax, Value = k }];
                }
                log.Append(" Hard difficulty: boss hp multiplier = ").Append(k.ToString(CultureInfo.InvariantCulture));
            }
            t += gap;
            result.Add(new SpawnWaves(t) { settings = [entry] });
            // The reward is added after the wave is built, so a wave's count, delay and boss
            // health depend on earlier waves and not on its own pay. The budget grows by the
            // scaled reward, the two sums by the full one.
            int reward = creep.CalcGenerationLumenReward() * entry.Count;
            lumenSum += reward;
            run += reward;
            budget += y * reward;
            if (realBoss)
            {
                gap = BossGap;
            }
            else
            {
                float speed = moveSpeed?.Value ?? 0f;
                float walk = speed > 0f ? WalkDistance / (speed / SpeedReference) : 0f;
                // The pause covers the time to send out all groups plus the walk. Ten creeps in
                // pairs with a delay of 2 take 10, and at speed 150 the walk is 18 / 2 = 9, so the
                // next wave waits 19. A creep without a positive speed adds no walk.
                gap = entry.Count / (float)(entry.Swarm + 1) * entry.DelayBetween + walk;
            }
        }
        log.Append(" lumenSum = ").Append(lumenSum.ToString(CultureInfo.InvariantCulture));
        Log.Info(LogChannels.Generator, "{0}", log.ToString());
        return [.. result];
    }

    /// <summary>One creep per wave from the creep set: every minor and major type at least once, the boss placed before the end as its settings ask.</summary>
    public static List<EntitySettings?> GetCreepsInWaves(int wavesCount, ItemWeight[] availableCreeps, float majorCreepChance, string? bossName, Random? random)
    {
        var minors = availableCreeps.Where(c => ClassOf(c) == EntityGenerationGroups.Minor).ToList();
        if (minors.Count == 0)
        {
            Log.Warning(LogChannels.Generator, "GetCreepsInWaves: availableMinorCreeps Length == 0");
        }
        var majors = availableCreeps.Where(c => ClassOf(c) == EntityGenerationGroups.Major).ToList();
        // A named boss is used even if the creep set lacks it. Without a name, the creeps marked
        // as boss compete by weight.
        List<ItemWeight> bosses = !string.IsNullOrEmpty(bossName)
            ? [new ItemWeight(bossName, 100f)]
            : [.. availableCreeps.Where(c => c.EntitySettings?.GenerationSettings?.IsBoss == true)];
        // One wave is held back for the boss, which is inserted after the shuffle.
        int w = bosses.Count > 0 ? wavesCount - 1 : wavesCount;
        // Majors get their share of the waves, rounded down, but at least one wave per major type.
        // With 9 waves and a chance of 30 the share is 2, and three major types raise it to 3. If
        // one class is empty, the other takes all the waves.
        int n = majors.Count == 0 ? 0 : minors.Count == 0 ? w : Math.Max(majors.Count, (int)(w * majorCreepChance / 100f));
        var result = new List<EntitySettings?>();
        int minorWaves = w - n;
        foreach (ItemWeight minor in minors)
        {
            // Minor types are taken in the order of the set, so when there are fewer minor waves
            // than types the later ones are left out.
            if (result.Count >= minorWaves)
            {
                break;
            }
            result.Add(minor.EntitySettings);
        }
        // Waves still open are filled by weight, and repeats are allowed. The loop also ends when
        // the draw yields nothing.
        while (result.Count < minorWaves && RandomUtils.GetRandomItemOrDefault(minors, c => c.Weight, random) is { } pick)
        {
            result.Add(pick.EntitySettings);
        }
        int added = 0;
        foreach (ItemWeight major in majors)
        {
            if (added >= n)
            {
                break;
            }
            result.Add(major.EntitySettings);
            added++;
        }
        while (added < n && RandomUtils.GetRandomItemOrDefault(majors, c => c.Weight, random) is { } pick)
        {
            result.Add(pick.EntitySettings);
            added++;
        }
        ShuffleWaves(result, random);
        if (bosses.Count > 0)
        {
            EntitySettings? boss = RandomUtils.GetRandomItem(bosses, c => c.Weight, random).EntitySettings;
            // The boss goes in after the shuffle so that its place stays exact. With 9 other waves
            // and a setting of 2 it lands at index 7 and two waves follow it. A setting above the
            // number of waves puts it first.
            int position = Math.Max(result.Count - (boss?.GenerationSettings?.BeforLastWave ?? 0), 0);
            result.Insert(position, boss);
        }
        return result;
    }

    /// <summary>
    /// The index counts from zero. A missing creep or missing settings give 0, which allows any
    /// wave.
    /// </summary>
    private static int MinWaveIndex(EntitySettings? creep) => creep?.GenerationSettings?.MinWaveIndex ?? 0;

    /// <summary>Reorders the waves so that no creep comes before its first allowed wave and no three equal waves follow one another where that can be helped.</summary>
    public static void ShuffleWaves(List<EntitySettings?> result, Random? random)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.Count < 2)
        {
            return;
        }
        // Fills the plan from front to back: places before p are final, and the rest is the stock
        // still to be drawn from. The last place has no choice left, so the loop stops before it.
        for (int p = 0; p < result.Count - 1; p++)
        {
            // Set when the two waves just placed are equal, as then a third one is to be avoided.
            // After A A with A and B in stock, B is the one candidate.
            EntitySettings? repeated = p >= 2 && result[p - 1] == result[p - 2] ? result[p - 1] : null;
            var candidates = new List<int>();
            bool skippedEqual = false;
            for (int i = p; i < result.Count; i++)
            {
                if (MinWaveIndex(result[i]) > p)
                {
                    continue;
                }
                if (repeated is not null && result[i] == repeated)
                {
                    skippedEqual = true;
                    continue;
                }
                candidates.Add(i);
            }
            if (candidates.Count == 0)
            {
                // No remaining creep is allowed this early, so the one with the lowest first wave
                // is taken, the nearest to its rule. On a tie the one found first stays.
                if (!skippedEqual)
                {
                    int best = p;
                    for (int i = p + 1; i < result.Count; i++)
                    {
                        if (MinWaveIndex(result[i]) < MinWaveIndex(result[best]))
                        {
                            best = i;
                        }
                    }
                    candidates.Add(best);
                }
                else
                {
                    // The allowed creeps are all equal to the last two waves. Keeping the first
                    // allowed wave ranks above avoiding repeats, so a third equal wave is
                    // accepted.
                    for (int i = p; i < result.Count; i++)
                    {
                        if (MinWaveIndex(result[i]) <= p)
                        {
                            candidates.Add(i);
                        }
                    }
                }
            }
            // Both fallbacks leave at least one candidate, so the draw has something to pick from.
            // Swapping keeps the displaced creep in the stock, and no wave is lost or doubled.
            int chosen = candidates[Draw(candidates.Count, random)];
            (result[p], result[chosen]) = (result[chosen], result[p]);
        }
    }

    /// <summary>One creep per fixed wave: the named creep, or for an open slot one of its class from the creep set (each type once first).</summary>
    public static List<EntitySettings?> GenarateCreepsToWaves(WaveSettings[] waves, ItemWeight[] creepSet, string? bossName, Random? random)
    {
        ArgumentNullException.ThrowIfNull(waves);
        // Places match the given waves. A place stays null when the name is unknown, the group is
        // none of the three or the class has no creeps; GenerateSpawnWaves turns that into an
        // exception.
        var result = new EntitySettings?[waves.Length];
        var slots = new Dictionary<string, List<int>>(StringComparer.Ordinal) { ["minor"] = [], ["major"] = [], ["boss"] = [] };
        for (int i = 0; i < waves.Length; i++)
        {
            if (!string.IsNullOrEmpty(waves[i].EntityName))
            {
                result[i] = FindEntity(waves[i].EntityName);
            }
            else if (waves[i].Group is { } group && slots.TryGetValue(group, out List<int>? list))
            {
                list.Add(i);
            }
        }
        void Fill(List<int> open, EntityGenerationGroups cls, string warning)
        {
            if (open.Count == 0)
            {
                return;
            }
            var pool = creepSet.Where(c => ClassOf(c) == cls).ToList();
            if (pool.Count == 0)
            {
                Log.Warning(LogChannels.Generator, "{0}", warning);
                return;
            }
            // Works on a copy, so the slot list itself stays complete while used slots are
            // removed.
            var remaining = new List<int>(open);
            foreach (ItemWeight creep in pool)
            {
                if (remaining.Count == 0)
                {
                    break;
                }
                // The slot is drawn at random while the types come in set order, so each type gets
                // a place as long as slots last. Three types in two slots leave the third out.
                int slot = remaining[Draw(remaining.Count, random)];
                result[slot] = creep.EntitySettings;
                remaining.Remove(slot);
            }
            foreach (int slot in remaining)
            {
                result[slot] = RandomUtils.GetRandomItem(pool, c => c.Weight, random).EntitySettings;
            }
        }
        // Minor slots are filled before major ones and the boss comes last. Swapping these calls
        // would change the plan that a given Random yields.
        Fill(slots["minor"], EntityGenerationGroups.Minor, "GenarateCreepsToWaves: availableMinorCreeps Length == 0");
        Fill(slots["major"], EntityGenerationGroups.Major, "GenarateCreepsToWaves: availableMajorCreeps Length == 0");
        if (slots["boss"].Count > 0)
        {
            EntitySettings? boss = null;
            if (!string.IsNullOrEmpty(bossName))
            {
                boss = FindEntity(bossName);
            }
            else if (creepSet.Where(c => c.EntitySettings?.GenerationSettings?.IsBoss == true).ToList() is { Count: > 0 } bosses)
            {
                boss = RandomUtils.GetRandomItem(bosses, c => c.Weight, random).EntitySettings;
            }
            else
            {
                Log.Warning(LogChannels.Generator, "GenarateCreepsToWaves: availableBossCreeps Length == 0");
            }
            // The boss is picked once and put into all boss slots, so a level with two boss waves
            // meets the same one twice.
            foreach (int slot in slots["boss"])
            {
                result[slot] = boss;
            }
        }
        return [.. result];
    }
}
