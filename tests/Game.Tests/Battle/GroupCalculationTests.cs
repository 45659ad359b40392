/*
 * Checks how grouped modifier values fold into one number and how a fuse level turns into a
 * coefficient. The first class parses short strings into an EntityModifiers through Build, and Run
 * hands it to the ModifierGroupCalculator method that Calc picks. The second class calls static
 * functions of ModifiersData with literal inputs and compares them with the formula written out.
 * One of its tests swaps the static ConstantData.BattleConfig, so it must put the saved one back.
 */
using Korv;
using static Korv.ModifierGroups;

namespace Game.Tests.Battle;

public class GroupCalculationTests
{
    /// <summary>
    /// Bonus has no arm of its own in Run and is reached through the discard, so a member added
    /// here without an arm would silently run the bonus calculation.
    /// </summary>
    public enum Calc { Sum, Mult, Max, Reduction, Bonus }

    // Modifiers are written "value:group"; the stat type is irrelevant to the calculation.
    private static EntityModifiers Build(string mods, int fuseLevel)
    {
        var stats = new EntityModifiers(EntityFlags.None, -1, -1, null);
        // Dropping empty entries lets "" build stats without any Cooldown modifier; otherwise the
        // single empty part would reach float.Parse and throw.
        foreach (string part in mods.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] vg = part.Split(':');
            // The invariant culture keeps "1.5" at one and a half on machines with a decimal
            // comma, and a misspelled group throws instead of passing unnoticed.
            stats.Add(ModifierTypes.Cooldown, float.Parse(vg[0], System.Globalization.CultureInfo.InvariantCulture), Enum.Parse<ModifierGroups>(vg[1]));
        }
        // Level 1 is left out of the stats, so those rows also show that a missing FuseLevel gives
        // FuseAdd no increments.
        if (fuseLevel != 1)
        {
            stats.Add(ModifierTypes.FuseLevel, fuseLevel, None);
        }
        return stats;
    }

    /// <summary>
    /// Only Sum, Mult and Max receive the default; the two percentage methods take none, and their
    /// rows expect 0 when nothing applies.
    /// </summary>
    private static float Run(Calc calc, EntityModifiers stats, float @default)
    {
        var calculator = new ModifierGroupCalculator();
        return calc switch
        {
            Calc.Sum => calculator.GetSum(stats, ModifierTypes.Cooldown, @default),
            Calc.Mult => calculator.GetMult(stats, ModifierTypes.Cooldown, @default),
            Calc.Max => calculator.GetMax(stats, ModifierTypes.Cooldown, @default),
            Calc.Reduction => calculator.GetMultPercentReduction(stats, ModifierTypes.Cooldown),
            _ => calculator.GetMultPercentBonus(stats, ModifierTypes.Cooldown),
        };
    }

    /// <summary>
    /// Sum at level 4 is (10 + 5) - 9 + 3 * 3 = 15, and at level 1 the last term vanishes, leaving
    /// 6. Mult gives 2 * (3 + 1.5) = 9, or 2 + 0.5 * 2 = 3 with a fuse term. Two reductions of 50
    /// leave 0.5 * 0.5, hence 75, while two of 30 in one summing group give 60. Bonuses of 50 and
    /// 20 give 1.5 * 1.2, hence 80. FuseAdd scales with level in Bonus but stays 40 at level 5 in
    /// Reduction.
    /// </summary>
    [Theory]
    // Sum: summing groups add up, max groups keep the larger magnitude, FuseAdd counts once per level above 1.
    [InlineData(Calc.Sum, "10:UpgradeSum 5:UpgradeSum 7:AbilityMax -9:AbilityMax 3:FuseAdd", 4, 15f)]
    [InlineData(Calc.Sum, "10:UpgradeSum 5:UpgradeSum 7:AbilityMax -9:AbilityMax 3:FuseAdd", 1, 6f)]
    [InlineData(Calc.Sum, "", 4, 42f)]
    [InlineData(Calc.Sum, "-3:AbilityMax 3:AbilityMax", 1, -3f)]
    // Mult: product of non-empty slots, the fuse term added.
    [InlineData(Calc.Mult, "2:None 3:RuneSum 1.5:RuneSum", 1, 9f)]
    [InlineData(Calc.Mult, "-4:None 2:AbilityMax", 1, -8f)]
    [InlineData(Calc.Mult, "2:None 0.5:FuseAdd", 3, 3f)]
    [InlineData(Calc.Mult, "", 1, 42f)]
    // Max: the lower group wins a tie of magnitudes.
    [InlineData(Calc.Max, "5:UpgradeSum 5:UpgradeSum -12:AbilityMax", 1, -12f)]
    [InlineData(Calc.Max, "12:UpgradeSum -12:AbilityMax", 1, 12f)]
    [InlineData(Calc.Max, "4:None 2:FuseAdd", 3, 8f)]
    // Reduction: independent reductions compound, summing groups add, non-positive slots take no part.
    [InlineData(Calc.Reduction, "50:None 50:None", 1, 75f)]
    [InlineData(Calc.Reduction, "50:AbilitySum 50:RuneSum", 1, 75f)]
    [InlineData(Calc.Reduction, "30:AbilitySum 30:AbilitySum", 1, 60f)]
    [InlineData(Calc.Reduction, "-20:None", 1, 0f)]
    [InlineData(Calc.Reduction, "40:FuseAdd", 5, 40f)]
    [InlineData(Calc.Reduction, "", 1, 0f)]
    // Bonus: groups compound; FuseAdd scales with the fuse level; negatives take no part.
    [InlineData(Calc.Bonus, "50:UpgradeSum 20:TriggerSum", 1, 80f)]
    [InlineData(Calc.Bonus, "10:FuseAdd", 3, 20f)]
    [InlineData(Calc.Bonus, "-30:UpgradeSum", 1, 0f)]
    [InlineData(Calc.Bonus, "10:None 10:None", 1, 21f)]
    [InlineData(Calc.Bonus, "-5:AbilityMax", 1, 0f)]
    public void Grouped_reductions_combine_slots_as_specified(Calc calc, string mods, int fuseLevel, float expected)
    {
        Assert.Equal(expected, Run(calc, Build(mods, fuseLevel), 42f), 3);
    }

    [Fact]
    public void Scratch_slots_do_not_leak_between_calculations()
    {
        // One calculator serves all three calls, because Run creates a new one each time and could
        // not show leftovers.
        var calculator = new ModifierGroupCalculator();
        EntityModifiers first = Build("50:UpgradeSum", 1);
        EntityModifiers empty = Build("", 1);
        Assert.Equal(50f, calculator.GetSum(first, ModifierTypes.Cooldown, 0), 3);
        // A slot still holding the 50 would replace the default of -1 here and the 0 below.
        Assert.Equal(-1f, calculator.GetSum(empty, ModifierTypes.Cooldown, -1), 3);
        Assert.Equal(0f, calculator.GetMultPercentBonus(empty, ModifierTypes.Cooldown), 3);
    }

    /// <summary>
    /// FuseAdd counts as a max group although its name suggests adding, and None is neither kind,
    /// which fits None entries compounding one by one above.
    /// </summary>
    [Theory]
    [InlineData(ModifierGroups.UpgradeSum, true, false)]
    [InlineData(ModifierGroups.CrewSum, true, false)]
    [InlineData(ModifierGroups.AbilityMax, false, true)]
    [InlineData(ModifierGroups.FuseAdd, false, true)]
    [InlineData(ModifierGroups.None, false, false)]
    public void Group_predicates(ModifierGroups group, bool isSum, bool isMax)
    {
        Assert.Equal(isSum, ModifierGroupCalculator.IsSum(group));
        Assert.Equal(isMax, ModifierGroupCalculator.IsMax(group));
    }
}

public class FuseCoefficientTests
{
    /// <summary>
    /// Level 0 gives 1 even with ramp arguments set, level 1 gives exp(0) = 1, and kinds 0 and 7
    /// stay at 1 even at level 21.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 0f, 1f)]
    [InlineData(0, 2, 0, 0, 0f, 1f)]
    [InlineData(0, 4, 20, 10, 0.5f, 1f)]
    [InlineData(1, 1, 0, 0, 0f, 1f)]
    [InlineData(21, 0, 0, 0, 0f, 1f)]
    [InlineData(21, 7, 0, 0, 0f, 1f)]
    public void Constant_cases(int f, int kind, int full, int low, float p, float expected)
    {
        Assert.Equal(expected, ModifiersData.CalcFuseCoefBase(f, kind, full, low, p), 5);
    }

    [Fact]
    public void Curves_by_kind()
    {
        // Kind 1 follows exp(0.035 * (level - 1)), so level 21 has the exponent 0.035 * 20 = 0.7.
        Assert.Equal(MathF.Exp(0.7f), ModifiersData.CalcFuseCoefBase(21, 1, 0, 0, 0), 4);
        // At level 91 kind 4 leaves the common slope, which would give 0.035 * 90 = 3.15 instead
        // of 3.13; level 90 below still follows it.
        Assert.Equal(MathF.Exp(3.13f), ModifiersData.CalcFuseCoefBase(91, 4, 0, 0, 0), 3);
        Assert.Equal(MathF.Exp(0.035f * 89), ModifiersData.CalcFuseCoefBase(90, 4, 0, 0, 0), 3);
        // Kind 3 multiplies the common curve by a factor that is 1.5 at level 11 and 2 at level
        // 25.
        Assert.Equal(MathF.Exp(0.35f) * 1.5f, ModifiersData.CalcFuseCoefBase(11, 3, 0, 0, 0), 4);
        Assert.Equal(MathF.Exp(0.035f * 24) * 2f, ModifiersData.CalcFuseCoefBase(25, 3, 0, 0, 0), 4);
    }

    [Fact]
    public void Hit_point_curve_uses_table_level_factor_and_battle_configuration()
    {
        BattleConfig saved = ConstantData.BattleConfig;
        try
        {
            // The expectations scale with HPCoefNormal / 1.1, so 1.1 adds no factor and 0.55
            // further down halves the result.
            ConstantData.BattleConfig = new BattleConfig { HPCoefNormal = 1.1f };
            // Level 7: table 1.105, level factor 0.87.
            Assert.Equal(1.105f * MathF.Exp(0.035f * 6) * 0.87f, ModifiersData.CalcFuseCoefBase(7, 2, 0, 0, 0), 4);
            // Level 45: between 44 (4.21) and 46 (4.45); factor blends 0.87 and 0.78.
            float d = (35 * 0.87f + 35 * 0.78f) / 70f;
            // 4.33 is the midpoint of 4.21 and 4.45, and d comes to 0.825.
            Assert.Equal(4.33f * MathF.Exp(0.035f * 44) * d, ModifiersData.CalcFuseCoefBase(45, 2, 0, 0, 0), 3);
            ConstantData.BattleConfig = new BattleConfig { HPCoefNormal = 0.55f };
            // Level 100 lies past the last table entry at 86, so the table value stays at 10.88.
            Assert.Equal(10.88f * MathF.Exp(0.035f * 99) * 0.78f * 0.5f, ModifiersData.CalcFuseCoefBase(100, 2, 0, 0, 0), 2);
        }
        finally
        {
            // The configuration is static, so a failed assertion must not leave the test values in
            // place for later tests.
            ConstantData.BattleConfig = saved;
        }
    }

    /// <summary>
    /// Between low level 11 and full level 20 the factor rises linearly from 0.9 to 1: level 15 is
    /// 4/9 of the way, about 0.944. Outside that range it stays at the nearer end.
    /// </summary>
    [Theory]
    [InlineData(5, 0.9f)]
    [InlineData(11, 0.9f)]
    [InlineData(15, 0.9f + 0.1f * 4f / 9f)]
    [InlineData(20, 1f)]
    [InlineData(25, 1f)]
    public void Ramp_between_low_and_full_level(int f, float factor)
    {
        // The exponent uses the real level even where the ramp factor is clamped.
        float e = MathF.Exp(0.035f * (f - 1));
        Assert.Equal(factor * e, ModifiersData.CalcFuseCoefBase(f, 1, 20, 11, 0.9f), 4);
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(7f, 1.105f)]
    [InlineData(86f, 10.88f)]
    [InlineData(100f, 10.88f)]
    public void Curve_lookup_interpolates_and_clamps(float x, float expected)
    {
        // Both arrays hold 23 entries paired by index, with xs ascending; x = 7 is halfway between
        // 5 and 9, hence 1.105.
        float[] xs = [5, 9, 13, 15, 17, 23, 25, 27, 34, 35, 37, 44, 46, 48, 54, 55, 57, 60, 64, 67, 75, 80, 86];
        float[] ys = [1f, 1.21f, 1.55f, 1.81f, 1.95f, 2.68f, 3.02f, 3.25f, 3.53f, 3.73f, 3.85f, 4.21f,
            4.45f, 4.93f, 5.39f, 5.73f, 5.82f, 6.35f, 6.39f, 7.56f, 9.18f, 9.64f, 10.88f];
        Assert.Equal(expected, ModifiersData.CurveLookup(xs, ys, x), 4);
    }

    [Fact]
    public void Curve_lookup_degenerate_tables()
    {
        // An empty table or one with unequal lengths yields the neutral coefficient 1, while a
        // single point yields its own value.
        Assert.Equal(1f, ModifiersData.CurveLookup([], [], 3));
        Assert.Equal(1f, ModifiersData.CurveLookup([1, 2], [5], 3));
        Assert.Equal(7f, ModifiersData.CurveLookup([4], [7], 0));
    }

    /// <summary>
    /// The last three rows pass the points in descending x order, which must not change the result:
    /// 2.5 still maps to 12.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 10f, 20f, -5f, 10f)]
    [InlineData(0f, 10f, 10f, 20f, 5f, 15f)]
    [InlineData(0f, 10f, 10f, 20f, 15f, 20f)]
    [InlineData(10f, 20f, 0f, 10f, 15f, 20f)]
    [InlineData(10f, 20f, 0f, 10f, 2.5f, 12.5f)]
    [InlineData(10f, 20f, 0f, 10f, -1f, 10f)]
    public void Two_point_lerp_clamps_on_both_sides(float x1, float y1, float x2, float y2, float x, float expected)
    {
        Assert.Equal(expected, ModifiersData.lerp(x1, y1, x2, y2, x), 4);
    }
}
