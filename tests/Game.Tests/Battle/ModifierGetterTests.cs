/*
 * Pins down the arithmetic by which a modifier getter turns a source's stats into a number, along
 * with hit chance and modifier cloning. Each test builds its own stats through the Stats().With
 * helpers, so no state is shared and order does not matter. Effectiveness acts as a percentage on
 * top of one: 50 gives a factor of 1.5. The optional third argument of Assert.Equal is the number
 * of decimal places compared.
 */
using Korv;
using static Game.Tests.Battle.StatTestUtil;

namespace Game.Tests.Battle;

public class ModifierGetterTests
{
    [Fact]
    public void Constant_getter_ignores_stats_and_applies_effectiveness_only_when_asked()
    {
        // Effectiveness is present in both later cases, but only the flagged getter scales: 5 *
        // 1.5 = 7.5.
        EntityModifiers source = Stats().With(ModifierTypes.Effectiveness, 50);
        Assert.Equal(0f, new ModifierGetter().GetValue(source));
        Assert.Equal(5f, new ModifierGetter { Value = 5 }.GetValue(source));
        Assert.Equal(7.5f, new ModifierGetter { Value = 5, DependsEffectiveness = true }.GetValue(source), 4);
    }

    [Fact]
    public void Stat_getter_multiplies_or_divides_by_the_source_stat()
    {
        EntityModifiers source = Stats().With(ModifierTypes.MaxHP, 200);
        Assert.Equal(20f, new ModifierGetter { ModType = ModifierTypes.MaxHP, Value = 0.1f }.GetValue(source), 4);
        // The inverse divides Value by the stat, 0.1 / 200 = 0.0005, so six decimals are needed to
        // tell it from zero.
        Assert.Equal(0.0005f, new ModifierGetter { ModType = ModifierTypes.MaxHP, Value = 0.1f, InverseModValue = true }.GetValue(source), 6);
    }

    [Theory]
    // the source's stat as its modifiers ("" for none), effectiveness dependence → the inverse getter's value
    [InlineData("", false)]
    [InlineData("", true)]
    [InlineData("0", false)]
    [InlineData("5 -5", true)]
    public void The_inverse_of_a_missing_or_zero_stat_is_zero_not_infinite(string values, bool dependsEffectiveness)
    {
        EntityModifiers source = Stats().With(ModifierTypes.Effectiveness, 50);
        // An empty string yields no entries, so the stat stays missing; "5 -5" adds two modifiers
        // that cancel out to zero.
        foreach (string v in values.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            source.Add(ModifierTypes.AttackPriority, float.Parse(v, System.Globalization.CultureInfo.InvariantCulture), ModifierGroups.None);
        }
        var getter = new ModifierGetter
        {
            ModType = ModifierTypes.AttackPriority, Value = 2, InverseModValue = true, DependsEffectiveness = dependsEffectiveness,
        };
        Assert.Equal(0f, getter.GetValue(source));
        // A coefficient passed in must not bring the guarded division back either.
        Assert.Equal(0f, getter.GetValue(source, 3f));
    }

    [Fact]
    public void Given_coefficient_replaces_the_source_effectiveness()
    {
        EntityModifiers target = Stats().With(ModifierTypes.MaxHP, 100).With(ModifierTypes.Effectiveness, 50);
        var getter = new ModifierGetter { ModType = ModifierTypes.MaxHP, Value = 0.5f, DependsEffectiveness = true };
        Assert.Equal(75f, getter.GetValue(target), 3);
        // The passed 2 takes the place of the 1.5 instead of multiplying it: 100 * 0.5 * 2 = 100,
        // not 150.
        Assert.Equal(100f, getter.GetValue(target, 2f), 3);
        getter.DependsEffectiveness = false;
        // With the dependence off, even a passed coefficient is ignored: 100 * 0.5 = 50.
        Assert.Equal(50f, getter.GetValue(target, 2f), 3);
    }

    [Theory]
    [InlineData(ModifierTypes.None, false, 1f)]
    [InlineData(ModifierTypes.None, true, 1.5f)]
    [InlineData(ModifierTypes.MaxHP, false, 3f)]
    [InlineData(ModifierTypes.MaxHP, true, 4.5f)]
    public void Value_coefficient_is_the_multiplier_part(ModifierTypes modType, bool dependsEffectiveness, float expected)
    {
        // The stat's 100 never enters the coefficient. With a stat type it is Value times
        // effectiveness, 3 * 1.5 = 4.5; with None, Value drops out and only 1 or 1.5 remains.
        EntityModifiers source = Stats().With(ModifierTypes.MaxHP, 100).With(ModifierTypes.Effectiveness, 50);
        var getter = new ModifierGetter { ModType = modType, Value = 3, DependsEffectiveness = dependsEffectiveness };
        Assert.Equal(expected, getter.GetValueCoef(source), 4);
    }

    [Fact]
    public void Hit_chance_is_raised_by_the_holders_bonus()
    {
        var chance = new ToHitChance { BaseChance = 40 };
        Assert.Equal(40f, chance.GetChance(Stats()), 4);
        // The bonus is a percentage of the base chance, not added points: 40 * 1.25 = 50, not 65.
        Assert.Equal(50f, chance.GetChance(Stats().With(ModifierTypes.ToHitChanceBonus, 25)), 4);
    }

    [Fact]
    public void Clone_is_a_distinct_modifier()
    {
        var first = new Modifier(ModifierTypes.Damage, 5, ModifierGroups.RuneSum);
        Modifier clone = first.Clone();
        EntityModifiers stats = Stats();
        stats.Add(first);
        stats.Add(clone);
        Assert.Equal((clone.ModifierType, clone.Value, clone.Group), (first.ModifierType, first.Value, first.Group));
        // Both modifiers have equal type, value and group, so removing one must leave the other in
        // place and the damage at 5, not 0.
        Assert.True(stats.Remove(clone));
        Assert.True(stats.Containes(first));
        Assert.Equal(5f, stats.Damage, 4);
    }
}
