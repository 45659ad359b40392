/*
 * Checks the tables that ConstantData.Initialize builds: that they are built once, in which order
 * the schedules fill them, and which level-up effects they hold. The tables are static and outlive
 * a test, so each test calls Initialize itself and does not depend on another having run first.
 * Most checks read the list of effects of one level, whose order is the order in which the
 * schedules added them. StartLumen replays those lists up to a level, the way a player would have
 * collected the updates.
 */
using Korv;

namespace Game.Tests.Constants;

public sealed class ConstantDataInitializeTests
{
    /// <summary>
    /// References are taken before the second call and compared with Assert.Same, because a rebuilt
    /// table with equal values would pass an equality check. The number of effects is compared as
    /// well: schedules run twice would append their parameter updates again.
    /// </summary>
    [Fact]
    public void Initialize_builds_each_table_once_and_a_second_call_keeps_them()
    {
        ConstantData.Initialize();
        float[] old = ConstantData.OldTotalExpForFuse!;
        float[] rarity3 = ConstantData.TotalExpForFuse[3];
        int effects = ConstantData.GetAllExpEffects().Count();
        var spreads = ConstantData.LevelDependentParameters;
        var recipe = ConstantData.GetTalentRecipe(ShipTalentType.StartLumen, 12);
        List<ConstantData.ExpEffect> level7 = ConstantData.ExpEffects[7];

        ConstantData.Initialize();

        Assert.Same(old, ConstantData.OldTotalExpForFuse);
        Assert.Same(rarity3, ConstantData.TotalExpForFuse[3]);
        Assert.Same(level7, ConstantData.ExpEffects[7]);
        Assert.Equal(effects, ConstantData.GetAllExpEffects().Count());
        Assert.Same(spreads, ConstantData.LevelDependentParameters);
        Assert.Same(recipe, ConstantData.GetTalentRecipe(ShipTalentType.StartLumen, 12));
        Assert.Equal(599, ConstantData.TalentRecipeCount);
        // One table for each base rarity from 0 to 7; the keys are sorted so that the order in the
        // dictionary does not matter.
        Assert.Equal(Enumerable.Range(0, 8), ConstantData.TotalExpForFuse.Keys.Order());
    }

    [Fact]
    public void The_schedules_run_in_their_order_so_each_level_lists_pvp_effects_before_content_and_start_lumen()
    {
        ConstantData.Initialize();
        // The order of the steps is part of the contract: effects are appended to a level's list,
        // so moving a step changes the order within every level it shares with another.
        var names = ConstantData.InitializeSteps.Select(s => s.Name).ToArray();
        Assert.Equal(
            ["InitExpForFuseTable", "SetsLevelUpParameter_PvP", "SetsLevelUpParameter_PvEAndContent", "SetsLevelUpParameter_PvEGeneral",
             "SetsLevelUpParameter_Lumen", "SetsLevelUpParameter_CommonRunes", "InitLevelDependentParameters", "InitTalentsRecipes"],
            names);

        var level7 = ConstantData.ExpEffects[7];
        // FindIndex gives -1 when nothing matches. Since the PvP index must be 0 and the other two
        // must be larger in turn, a missing content or Lumen effect fails the test too.
        int firstPvp = level7.FindIndex(e => e.ParamSessionMode == SessionMode.PvpAttack);
        int firstContent = level7.FindIndex(e => e.Kind == ConstantData.ExpEffectKind.UnlockContent);
        int firstLumen = level7.FindIndex(e => e.ParamUpdate?.Parameter == MapLevelParameter.StartLumen);
        Assert.Equal(0, firstPvp);
        Assert.True(firstContent > firstPvp && firstLumen > firstContent, string.Join("\n", level7));

        // Level 7's PvP attack rows: 15 waves, one boss type, 3 minor and 1 to 2 major types, 30 % major waves.
        var pvp = level7.Where(e => e.ParamSessionMode == SessionMode.PvpAttack && e.ParamUpdate!.Parameter != MapLevelParameter.StartLumen)
            .ToDictionary(e => e.ParamUpdate!.Parameter, e => e.ParamUpdate!.Value);
        // ToDictionary throws on a repeated key, so reaching this line already shows that each of
        // these parameters is set once for PvP on level 7. StartLumen was filtered out beforehand
        // and is covered by the theory below.
        Assert.Equal(15, pvp[MapLevelParameter.MinWavesCount]);
        Assert.Equal(15, pvp[MapLevelParameter.MaxWavesCount]);
        Assert.Equal(1, pvp[MapLevelParameter.CreepBossTypesCount]);
        Assert.Equal(3, pvp[MapLevelParameter.MaxCreepMinorTypesCount]);
        Assert.Equal(2, pvp[MapLevelParameter.MaxCreepMajorTypesCount]);
        Assert.Equal(30, pvp[MapLevelParameter.MajorWaveChance]);
        Assert.Equal(100, pvp[MapLevelParameter.OneTotemTypeChance]);
        Assert.Equal(100, pvp[MapLevelParameter.OneAnomalyTypeChance]);
    }

    // The start Lumen a mode and difficulty holds once the player reached a level: the last update up to it.
    private static int StartLumen(int level, SessionMode mode, DifficultyMode difficulty)
    {
        // The value before any update. Levels are read upwards and a later match overwrites an
        // earlier one, so on level 6 the result is still the 65 set on level 5.
        int value = 60;
        for (int l = 0; l <= level; l++)
        {
            foreach (var e in ConstantData.GetExpEffects(l))
            {
                var u = e.ParamUpdate;
                // Unlock effects have no ParamUpdate and are skipped. An update without a
                // difficulty counts for all of them, while one with a difficulty counts only for
                // its own; asking with None, as for PvP, therefore finds only the updates without
                // one.
                if (u is not null && u.Parameter == MapLevelParameter.StartLumen && e.ParamSessionMode == mode &&
                    (u.DifficultyMode == DifficultyMode.None || u.DifficultyMode == difficulty))
                {
                    value = u.Value;
                }
            }
        }
        return value;
    }

    /// <summary>
    /// The rows sit on both sides of the changes: 60 holds through level 4 and becomes 65 on level
    /// 5, 75 holds from 7 to 10, and 120 is reached on level 24 and still stands on 90.
    /// </summary>
    [Theory]
    [InlineData(1, 60)]
    [InlineData(4, 60)]
    [InlineData(5, 65)]
    [InlineData(7, 75)]
    [InlineData(10, 75)]
    [InlineData(13, 90)]
    [InlineData(23, 115)]
    [InlineData(24, 120)]
    [InlineData(90, 120)]
    public void Start_lumen_grows_alike_for_pvp_and_every_pve_mode_and_difficulty(int level, int lumen)
    {
        ConstantData.Initialize();
        Assert.Equal(lumen, StartLumen(level, SessionMode.PvpAttack, DifficultyMode.None));
        foreach (var mode in new[] { SessionMode.Endless, SessionMode.Raid, SessionMode.Replayable })
        {
            foreach (var difficulty in new[] { DifficultyMode.Easy, DifficultyMode.Normal, DifficultyMode.Hard })
            {
                Assert.Equal(lumen, StartLumen(level, mode, difficulty));
            }
        }
    }

    [Fact]
    public void A_staggered_unlock_enters_each_difficulty_at_its_own_position()
    {
        ConstantData.Initialize();
        (int Level, int Fraction, float Weight)[] Positions(ConstantData.ExpEffectKind kind) =>
            ConstantData.ExpEffects.SelectMany(kv => kv.Value.Select(e => (kv.Key, e)))
                .Where(x => x.e.UnlockId == "carrier_creep" && x.e.Kind == kind)
                .Select(x => (x.Key, x.e.Fraction, x.e.UnlockWeight)).OrderBy(x => x.Key).ThenBy(x => x.Fraction).ToArray();

        // Counted in hundredths of a level, the same delay separates easy from normal and normal
        // from hard. The first unlock is 150 apart: 4.00, 5.50, 7.00. The last is 180 apart:
        // 13.70, 15.50, 17.30. The weights are the same in all three lists.
        Assert.Equal([(4, 0, 5.5714283f), (5, 0, 1.6153847f), (7, 0, 1f), (13, 0, 0.00048828125f), (13, 70, 1f)],
            Positions(ConstantData.ExpEffectKind.UnlockForEasyPve));
        Assert.Equal([(5, 50, 5.5714283f), (6, 50, 1.6153847f), (8, 50, 1f), (14, 80, 0.00048828125f), (15, 50, 1f)],
            Positions(ConstantData.ExpEffectKind.UnlockForNormalPve));
        Assert.Equal([(7, 0, 5.5714283f), (8, 0, 1.6153847f), (10, 0, 1f), (16, 60, 0.00048828125f), (17, 30, 1f)],
            Positions(ConstantData.ExpEffectKind.UnlockForHardPve));
        // PvP has no difficulties, so the creep enters once, with its full weight from level 4.
        Assert.Equal([(4, 0, 1f)], Positions(ConstantData.ExpEffectKind.UnlockForPvp));
    }

    [Fact]
    public void Every_unlock_weight_of_the_schedules_is_above_the_validation_floor()
    {
        ConstantData.Initialize();
        // The comparison is negated rather than written as "below the floor", so that a NaN
        // weight, for which every comparison is false, is caught as well. An unlock without an id
        // is rejected too.
        var tooLight = ConstantData.GetAllExpEffects()
            .Where(e => e.Kind is ConstantData.ExpEffectKind.UnlockForPvp or ConstantData.ExpEffectKind.UnlockForPve or ConstantData.ExpEffectKind.UnlockContent)
            .Where(e => !(e.UnlockWeight >= 0.000244140625f) || e.UnlockId is null);
        Assert.Empty(tooLight);
    }
}
