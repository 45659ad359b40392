/*
 * Calls the builders of the static ExpEffects table directly and checks the effects they leave
 * behind. The constructor runs Initialize so that the scheduled effects are in place, each test
 * then writes to levels from L upwards, and Dispose removes those levels again because the table
 * outlives the test. Added flattens what a test wrote into tuples that can be compared. The last
 * test covers the default generation parameters of each mode and does not touch the table.
 */
using Korv;
using static Korv.ConstantData;

namespace Game.Tests.Constants;

/// <summary>The builders of the level-up effects table, on levels far above the schedules'; each test removes what it added.</summary>
public sealed class ExpEffectsTableTests : IDisposable
{
    private const int L = 5000;

    public ExpEffectsTableTests() => Initialize();

    public void Dispose()
    {
        // The keys are copied to an array first, so that the table is not changed while it is
        // being enumerated.
        foreach (int level in ExpEffects.Keys.Where(k => k >= L).ToArray())
        {
            ExpEffects.Remove(level);
        }
    }

    /// <summary>
    /// Unlock effects have no ParamUpdate and are reported with difficulty None; their difficulty
    /// shows in the kind instead.
    /// </summary>
    private static (int Level, int Fraction, ExpEffectKind Kind, DifficultyMode Difficulty)[] Added() =>
        ExpEffects.Where(kv => kv.Key >= L).SelectMany(kv => kv.Value.Select(e =>
            (kv.Key, e.Fraction, e.Kind, e.ParamUpdate?.DifficultyMode ?? DifficultyMode.None))).ToArray();

    /// <summary>
    /// PvP drops the difficulty passed in, while Raid keeps Hard. The two identical Raid calls
    /// leave two effects, which makes three in all.
    /// </summary>
    [Fact]
    public void Parameter_updates_take_the_difficulty_of_their_mode_and_are_never_merged()
    {
        SetExpParameter(L, 0, SessionMode.PvpAttack, MapLevelParameter.MaxWavesCount, 9, DifficultyMode.Hard);
        SetExpParameter(L, 0, SessionMode.Raid, MapLevelParameter.MaxWavesCount, 9, DifficultyMode.Hard);
        SetExpParameter(L, 0, SessionMode.Raid, MapLevelParameter.MaxWavesCount, 9, DifficultyMode.Hard);
        var effects = ExpEffects[L];
        Assert.Equal(3, effects.Count);
        Assert.Equal(DifficultyMode.None, effects[0].ParamUpdate!.DifficultyMode);
        Assert.Equal(DifficultyMode.Hard, effects[1].ParamUpdate!.DifficultyMode);

        var e = Assert.Throws<InvalidOperationException>(() =>
            SetExpParameter(L + 1, 0, SessionMode.Regular, MapLevelParameter.MaxWavesCount, 9, DifficultyMode.None));
        Assert.Equal("Unsupported session mode for level up parameter update", e.Message);
        // The mode is rejected before the level gets a list, so a failed call leaves no empty
        // entry behind.
        Assert.False(ExpEffects.ContainsKey(L + 1));
    }

    /// <summary>
    /// Each row holds fraction, delay, a switch for the unlock builder and the expected effects.
    /// Easy, normal and hard stand at the fraction plus 0, 1 and 2 delays, and 100 carries into the
    /// next level: 60 + 2 × 25 = 110 becomes L + 1 at 10. A negative delay steps by its size but
    /// starts with hard. A delay of 0 gives one effect for all difficulties.
    /// </summary>
    public static TheoryData<int, int, int, (int, int, ExpEffectKind, DifficultyMode)[]> Staggers => new()
    {
        { 60, 25, 0, [(L, 60, ExpEffectKind.UpdateParam, DifficultyMode.Easy), (L, 85, ExpEffectKind.UpdateParam, DifficultyMode.Normal),
            (L + 1, 10, ExpEffectKind.UpdateParam, DifficultyMode.Hard)] },
        { 60, -25, 0, [(L, 60, ExpEffectKind.UpdateParam, DifficultyMode.Hard), (L, 85, ExpEffectKind.UpdateParam, DifficultyMode.Normal),
            (L + 1, 10, ExpEffectKind.UpdateParam, DifficultyMode.Easy)] },
        { 0, 55, 0, [(L, 0, ExpEffectKind.UpdateParam, DifficultyMode.Easy), (L, 55, ExpEffectKind.UpdateParam, DifficultyMode.Normal),
            (L + 1, 10, ExpEffectKind.UpdateParam, DifficultyMode.Hard)] },
        { 40, 0, 0, [(L, 40, ExpEffectKind.UpdateParam, DifficultyMode.None)] },
        { 99, 1, 1, [(L, 99, ExpEffectKind.UnlockForEasyPve, DifficultyMode.None), (L + 1, 0, ExpEffectKind.UnlockForNormalPve, DifficultyMode.None),
            (L + 1, 1, ExpEffectKind.UnlockForHardPve, DifficultyMode.None)] },
        { 10, 0, 1, [(L, 10, ExpEffectKind.UnlockForPve, DifficultyMode.None)] },
    };

    [Theory]
    [MemberData(nameof(Staggers))]
    public void Staggered_effects_step_by_hundredths_of_a_level(int fraction, int delay, int unlock, (int, int, ExpEffectKind, DifficultyMode)[] expected)
    {
        if (unlock == 1)
        {
            AddExpUnlockPve(L, fraction, 2f, delay, "carrier_creep");
        }
        else
        {
            SetPvEExpParameter(L, fraction, SessionMode.Endless, MapLevelParameter.EventChance, 5, delay);
        }
        // Sorted by position before comparing, so the order in which the builder adds the effects
        // is left open.
        Assert.Equal(expected, Added().OrderBy(x => x.Level).ThenBy(x => x.Fraction));
    }

    [Fact]
    public void An_unlock_is_one_effect_per_level_position_kind_and_id_and_the_last_weight_wins()
    {
        // The third call matches the first in level, fraction, kind and id, so it replaces the
        // weight 2 by 0.5 in place. Another id or another fraction makes a new effect, which
        // leaves three after four calls.
        AddExpContentUnlock(L, 0, 2f, "sniper_tower");
        AddExpContentUnlock(L, 0, 0.5f, "other_tower");
        AddExpContentUnlock(L, 0, 0.5f, "sniper_tower");
        AddExpContentUnlock(L, 50, 3f, "sniper_tower");
        var effects = ExpEffects[L];
        Assert.Equal(3, effects.Count);
        Assert.Equal(("sniper_tower", 0.5f, 0), (effects[0].UnlockId, effects[0].UnlockWeight, effects[0].Fraction));
        Assert.Equal(50, effects[2].Fraction);

        AddExpUnlockPveAndPvp(L + 1, 0, 4f, "rats_creep");
        Assert.Equal([ExpEffectKind.UnlockForPve, ExpEffectKind.UnlockForPvp], ExpEffects[L + 1].Select(e => e.Kind));
        // The overload that takes several ids gives each the weight 1.
        AddExpContentUnlock(L + 2, 0, ["a_tower", "b_tower"]);
        Assert.All(ExpEffects[L + 2], e => Assert.Equal(1f, e.UnlockWeight));

        // UpdateParam is no unlock kind; the call throws before a list is created for the level.
        Assert.Throws<ArgumentException>(() => GetExpUnlockEffect(L + 3, 0, ExpEffectKind.UpdateParam, "x"));
        Assert.False(ExpEffects.ContainsKey(L + 3));
    }

    [Fact]
    public void Reading_a_level_without_effects_adds_no_list()
    {
        // A lookup that created missing lists would make the table grow with every level read.
        Assert.Empty(GetExpEffects(L + 7));
        Assert.False(ExpEffects.ContainsKey(L + 7));
    }

    [Fact]
    public void Mode_defaults_of_the_generation_parameters()
    {
        // The creeps are set beforehand to show that the PvP defaults leave the list of available
        // creeps alone.
        var pvp = new MapLevelParameters { AvailableCreeps = [new ItemWeight("fast_creep", 1)] };
        InitMapLevelParametersForPVP(pvp);
        Assert.Equal((9, 9, 1, 1, 35, 3, 60), (pvp.MinWavesCount, pvp.MaxWavesCount, pvp.MinCreepMajorTypesCount, pvp.MaxCreepMajorTypesCount,
            pvp.MajorWaveChance, pvp.MaxTopologyLevel, pvp.StartLumen));
        Assert.Single(pvp.AvailableCreeps!);

        var endless = new MapLevelParameters();
        var replayable = new MapLevelParameters();
        var raid = new MapLevelParameters();
        InitMapLevelParametersForEPVE(endless);
        InitMapLevelParametersForRpve(replayable);
        InitMapLevelParametersForRaid(raid);
        Assert.Equivalent(endless, replayable, strict: true);
        Assert.Equal((2, 4, 1, 1), (endless.MinTotemsCount, endless.MaxTotemsCount, raid.MinTotemsCount, raid.MaxTotemsCount));
        // Raid differs from endless only in its totem counts: once these are raised from 1 and 1
        // to 2 and 4, the strict comparison must find nothing else.
        raid.MinTotemsCount = 2;
        raid.MaxTotemsCount = 4;
        Assert.Equivalent(endless, raid, strict: true);
        Assert.Equal(100, raid.ZeroAnomalyTypeChance);
    }
}
