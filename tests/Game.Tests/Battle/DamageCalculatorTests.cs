/*
 * Pins the damage, heal and hit-chance arithmetic of the calculator together with how many random
 * numbers each call consumes. Entities are built plain and given single stats through With, so
 * every expected value can be worked out by hand. Since the generator is shared state, a test that
 * depends on a roll first learns what the seed will produce (FirstDraw) and then sets a chance
 * just above or below it. Draws wraps a calculation to count its rolls, and the result is carried
 * out of the lambda in a local. Any change to the number or order of rolls shows up here even when
 * the damage stays the same.
 */
using Engine;
using Korv;
using static Korv.DamageCalculator;

namespace Game.Tests.Battle;

/// <summary>
/// Each test makes its own entities, but the random generator is shared, so a test that cares about
/// a roll must seed it right before the call.
/// </summary>
public class DamageCalculatorTests : WorldTest
{
    /// <summary>
    /// FirstDraw only accepts a seed whose first roll lies between 0.1 and 89.9, so a new value
    /// here has to pass that check.
    /// </summary>
    private const int Seed = 20261227;

    /// <summary>How many numbers the action drew from the shared generator.</summary>
    private static int Draws(Action action)
    {
        // The number that follows the action marks the place the generator has reached. Replaying
        // the same seed and counting the values before that number gives the draws: if the action
        // took two, the third replayed value matches and n is 2. At most 7 draws can be counted,
        // and the generator is left somewhere past the seed, so callers reseed before relying on a
        // roll.
        SharedRandom.InitState(Seed);
        action();
        float next = SharedRandom.Value;
        SharedRandom.InitState(Seed);
        for (int n = 0; n < 8; n++)
        {
            if (SharedRandom.Value == next)
            {
                return n;
            }
        }
        throw new InvalidOperationException("more draws than expected");
    }

    /// <summary>The first number the seeded generator draws for a roll; the seed is chosen so that it is below the dodge cap.</summary>
    private static float FirstDraw()
    {
        SharedRandom.InitState(Seed);
        float draw = SharedRandom.Range(0f, 100f);
        // Seeding again puts the generator back, so the calculation that follows gets the very
        // number returned here.
        SharedRandom.InitState(Seed);
        // The margins leave room for the tests to add or subtract 0.01 and still have a chance
        // above zero and under the cap.
        Assert.InRange(draw, 0.1f, 89.9f);
        return draw;
    }

    /// <summary>
    /// Changes the entity it is given and returns that same one, so calls can be nested to stack
    /// several stats. An entity kept in a local keeps the added stat for the rest of the test.
    /// </summary>
    private static Entity With(Entity entity, ModifierTypes type, float value)
    {
        entity.Modifiers.Add(type, value, ModifierGroups.None);
        return entity;
    }

    private static Entity Creep() => MakeEntity();

    private static Entity Tower() => MakeEntity("tower", EntityFlags.Tower);

    [Fact]
    public void Plain_damage_draws_nothing()
    {
        // The result starts as default and is filled inside the lambda, because Draws only hands
        // back the count.
        DamageResult result = default;
        Assert.Equal(0, Draws(() => result = CalcDamage(10, DamageTypes.Universal, Tower(), Creep())));
        Assert.Equal(10f, result.Value);
        Assert.False(result.Dodged || result.Critical || result.Penetration || result.LumenCarrier);
    }

    [Fact]
    public void Non_tower_targets_always_draw_for_dodge_and_dodge_at_or_below_their_chance()
    {
        float draw = FirstDraw();
        Entity attacker = Tower();
        Entity atChance = With(Creep(), ModifierTypes.DodgeChance, draw);
        DamageResult result = default;
        // The chance equals the number drawn, and that is enough for a creep to dodge. A tower in
        // the same position does not, as the next test shows.
        Assert.Equal(1, Draws(() => result = CalcDamage(10, DamageTypes.Universal, attacker, atChance)));
        Assert.True(result.Dodged);
        Assert.Equal(0f, result.Value);

        Entity below = With(Creep(), ModifierTypes.DodgeChance, draw - 0.01f);
        // Draws has moved the generator on, so it is seeded again to make this roll meet the same
        // number, now 0.01 above the chance.
        SharedRandom.InitState(Seed);
        Assert.False(CalcDamage(10, DamageTypes.Universal, attacker, below).Dodged);
    }

    /// <summary>
    /// Equality is the case that tells the two rules apart: a chance equal to the draw fails for a
    /// tower, and 0.01 more succeeds.
    /// </summary>
    [Fact]
    public void Tower_targets_dodge_by_the_shared_roll_rule()
    {
        float draw = FirstDraw();
        Entity attacker = Creep();
        // The roll succeeds only when the chance is strictly greater than the number drawn.
        SharedRandom.InitState(Seed);
        Assert.False(CalcDamage(10, DamageTypes.Universal, attacker, With(Tower(), ModifierTypes.DodgeChance, draw)).Dodged);
        SharedRandom.InitState(Seed);
        Assert.True(CalcDamage(10, DamageTypes.Universal, attacker, With(Tower(), ModifierTypes.DodgeChance, draw + 0.01f)).Dodged);
    }

    [Fact]
    public void No_dodge_when_undodgeable_stunned_or_seen_through()
    {
        // A local function, so each call gets a fresh creep and the stun added below does not leak
        // into the next case. A chance of 90 is above the first draw, which FirstDraw holds to
        // 89.9 or less.
        Entity Dodger() => With(Creep(), ModifierTypes.DodgeChance, 90);
        Entity seer = With(Tower(), ModifierTypes.TrueVision, 1);
        DamageResult result = default;
        // Zero draws proves that the roll is skipped altogether. A roll made and then ignored
        // would shift every later number in the battle.
        Assert.Equal(0, Draws(() => result = CalcDamage(10, DamageTypes.NoDodge, Tower(), Dodger())));
        Assert.Equal(10f, result.Value);
        Assert.Equal(0, Draws(() => result = CalcDamage(10, DamageTypes.Universal, Tower(), With(Dodger(), ModifierTypes.Stun, 1))));
        Assert.Equal(10f, result.Value);
        Assert.Equal(0, Draws(() => result = CalcDamage(10, DamageTypes.Universal, seer, Dodger())));
        Assert.Equal(10f, result.Value);
    }

    [Fact]
    public void A_dodge_ends_the_calculation_also_for_nothing_to_deal()
    {
        float draw = FirstDraw();
        Entity dodger = With(Creep(), ModifierTypes.DodgeChance, draw);
        // Damage of 0 still reports a dodge, so the dodge roll has to come before the early exit
        // for nothing to deal.
        DamageResult zero = CalcDamage(0, DamageTypes.Universal, Tower(), dodger);
        Assert.True(zero.Dodged);
        Assert.Equal(0f, zero.Value);
        Assert.False(zero.Critical || zero.Penetration || zero.LumenCarrier);

        DamageResult negative = default;
        Entity critter = With(Tower(), ModifierTypes.CriticalChance, 50);
        // The attacker's critical chance of 50 would cost a draw if it were reached. With -5
        // damage the count stays 0 and the value comes back as 0, not as a negative number.
        Assert.Equal(0, Draws(() => negative = CalcDamage(-5, DamageTypes.Universal, critter, Creep())));
        Assert.Equal(0f, negative.Value);
        Assert.False(negative.Critical || negative.Dodged);
    }

    [Theory]
    [InlineData(100f, 0, true)]
    [InlineData(0f, 0, false)]
    [InlineData(-10f, 0, false)]
    public void Certain_critical_chances_draw_nothing(float chance, int draws, bool critical)
    {
        Entity attacker = Tower();
        // For 0 the stat is left out entirely, so that row covers an attacker without any critical
        // modifier.
        if (chance != 0) With(attacker, ModifierTypes.CriticalChance, chance);
        DamageResult result = default;
        Assert.Equal(draws, Draws(() => result = CalcDamage(10, DamageTypes.Universal, attacker, Creep())));
        Assert.Equal(critical, result.Critical);
        // A critical hit doubles the damage: 10 becomes 20.
        Assert.Equal(critical ? 20f : 10f, result.Value);
    }

    [Fact]
    public void Rolls_come_in_the_order_dodge_critical_penetration()
    {
        float draw = FirstDraw();
        SharedRandom.InitState(Seed);
        // Thrown away, as this is the number the dodge roll will use; the next two belong to
        // critical and penetration.
        SharedRandom.Range(0f, 100f);
        float second = SharedRandom.Range(0f, 100f);
        float third = SharedRandom.Range(0f, 100f);

        // Chances just above the second and third draws: critical and penetration succeed only in that order.
        Entity attacker = With(With(Tower(), ModifierTypes.CriticalChance, MathF.Min(99.9f, second + 0.01f)),
            ModifierTypes.PenetrationChance, MathF.Min(99.9f, third + 0.01f));
        // The dodge chance sits just under the first draw, so the roll is made but fails and the
        // calculation goes on. The resistance of 50 makes penetration visible in the value: 10
        // doubled is 20, and it would be 10 if the resistance still counted.
        Entity target = With(With(Creep(), ModifierTypes.DodgeChance, MathF.Max(0.01f, draw - 0.01f)), ModifierTypes.UniversalDamageResistance, 50);
        DamageResult result = default;
        Assert.Equal(3, Draws(() => result = CalcDamage(10, DamageTypes.Universal, attacker, target)));
        Assert.False(result.Dodged);
        Assert.True(result.Critical);
        Assert.True(result.Penetration);
        Assert.Equal(20f, result.Value, 3);
    }

    [Fact]
    public void Bonuses_vulnerability_and_resistances()
    {
        // Both bonuses sit on one attacker, so each case below also shows that the bonus which
        // does not fit the target stays out: 10 × 1.5 = 15 for the totem, 10 for a plain creep, 10
        // × 2 = 20 for the lumen carrier.
        Entity attacker = With(With(Creep(), ModifierTypes.TotemDamagePercentBonus, 50), ModifierTypes.LumenCarrierDamagePercentBonus, 100);
        Entity totem = MakeEntity("totem", EntityFlags.Totem);
        Assert.Equal(15f, CalcDamage(10, DamageTypes.Universal, attacker, totem).Value, 3);
        Assert.Equal(10f, CalcDamage(10, DamageTypes.Universal, attacker, Creep()).Value, 3);

        DamageResult carrier = CalcDamage(10, DamageTypes.Universal, attacker, With(Creep(), ModifierTypes.LumenCarrier, 1));
        Assert.Equal(20f, carrier.Value, 3);
        Assert.True(carrier.LumenCarrier);

        Assert.Equal(15f, CalcDamage(10, DamageTypes.Universal, Tower(), With(Creep(), ModifierTypes.UniversalDamageVulnerability, 50)).Value, 3);
        Assert.Equal(4f, CalcDamage(10, DamageTypes.NoDodge, Tower(), With(Creep(), ModifierTypes.UniversalDamageResistance, 60)).Value, 3);
        // Cold and fire resistance multiply one after the other: 10 × 0.5 × 0.5 = 2.5. Adding them
        // up would leave 0.
        Assert.Equal(2.5f, CalcDamage(10, DamageTypes.NoDodge, Tower(),
            With(With(Creep(), ModifierTypes.ColdDamageResistance, 50), ModifierTypes.FireDamageResistance, 50)).Value, 3);
    }

    [Fact]
    public void Penetration_ignores_universal_resistance_but_not_cold_and_fire()
    {
        Entity piercer = With(Tower(), ModifierTypes.PenetrationChance, 100);
        Entity armoured = With(With(Creep(), ModifierTypes.UniversalDamageResistance, 90), ModifierTypes.ColdDamageResistance, 50);
        DamageResult result = default;
        // A penetration chance of 100 is certain and costs no draw. The universal 90 is skipped
        // and the cold 50 still halves the damage to 5; without penetration both apply, 10 × 0.1 ×
        // 0.5 = 0.5.
        Assert.Equal(0, Draws(() => result = CalcDamage(10, DamageTypes.Universal, piercer, armoured)));
        Assert.True(result.Penetration);
        Assert.Equal(5f, result.Value, 3);
        Assert.Equal(0.5f, CalcDamage(10, DamageTypes.Universal, Tower(), armoured).Value, 3);
    }

    [Fact]
    public void Getter_damage_and_heal_read_the_right_entity()
    {
        // The effectiveness of 50 belongs to the caster and is used in both cases, even when the
        // base stat is read from the target: 8 × 1.5 = 12, and 200 × 0.1 × 1.5 = 30. The target's
        // own 300 would give 80.
        Entity caster = With(With(Tower(), ModifierTypes.Damage, 8), ModifierTypes.Effectiveness, 50);
        Entity target = With(With(Creep(), ModifierTypes.MaxHP, 200), ModifierTypes.Effectiveness, 300);
        var fromCaster = new Damage { ModType = ModifierTypes.Damage, Value = 1, DependsEffectiveness = true };
        var fromTarget = new Damage { ModType = ModifierTypes.MaxHP, Value = 0.1f, DependsEffectiveness = true, FromTarget = true };
        Assert.Equal(12f, CalcDamage(fromCaster, caster, target).Value, 3);
        Assert.Equal(30f, CalcDamage(fromTarget, caster, target).Value, 3);

        var heal = new Heal { ModType = ModifierTypes.MaxHP, Value = 0.5f, FromTarget = true };
        Assert.Equal(100f, CalcHeal(heal, caster, target), 3);
        // With alters the target itself, so it is immune from here on; the last case therefore
        // heals a new creep. That heal names no stat, and its -3 passes through without being
        // raised to 0.
        Assert.Equal(0f, CalcHeal(heal, caster, With(target, ModifierTypes.BuffImmune, 1)));
        Assert.Equal(-3f, CalcHeal(new Heal { Value = -3 }, caster, Creep()));
    }

    /// <summary>
    /// A null in the proceeds column means that the outcome depends on the number drawn, so the
    /// test checks it against the reported roll instead.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0)]
    [InlineData(-5f, false, 0)]
    [InlineData(100f, true, 0)]
    [InlineData(250f, true, 0)]
    [InlineData(50f, null, 1)]
    public void The_shared_roll_rule(float chance, bool? proceeds, int draws)
    {
        RollResult result = default;
        Assert.Equal(draws, Draws(() => result = Hitted(chance, null, null)));
        // The chance is reported as it came in, so 250 and -5 are not brought into the range 0 to
        // 100.
        Assert.Equal(chance, result.Chance);
        if (proceeds is { } p)
        {
            Assert.Equal(p, result.Proceeded);
            Assert.Equal(0f, result.Roll);
        }
        else
        {
            Assert.InRange(result.Roll, 0f, 100f);
            Assert.Equal(result.Chance > result.Roll, result.Proceeded);
        }
    }

    [Fact]
    public void Hit_chances_of_holders_and_abilities()
    {
        Entity caster = With(Tower(), ModifierTypes.ToHitChanceBonus, 100);
        // No hit chance at all counts as a hit, reported as chance 1 and roll 0. The cast picks
        // the overload that takes ToHitChance.
        Assert.True(Hitted((ToHitChance?)null, caster, null).Proceeded);
        Assert.Equal(new RollResult(1, 0).ToString(), Hitted((ToHitChance?)null, caster, null).ToString());
        Assert.True(Hitted(new ToHitChance { BaseChance = 50 }, caster, null).Proceeded);

        Entity plainCaster = Tower();
        Entity resistant = Creep();
        // Only the resistances that match a modifier of the ability lower its chance, and the
        // fraction of 20.9 does not count: 50 - 20 = 30 for the stun, 50 - 25 = 25 for stun and
        // fear together, and the full 50 for an ability with neither.
        resistant.Modifiers.Add(ModifierTypes.StunResist, 20.9f, ModifierGroups.None);
        resistant.Modifiers.Add(ModifierTypes.FearResist, 5f, ModifierGroups.None);
        var stun = new AbilitySettings { ToHitChance = new ToHitChance { BaseChance = 50 }, Modifiers = [new ModifierSettings { ModType = ModifierTypes.Stun }] };
        var both = new AbilitySettings
        {
            ToHitChance = new ToHitChance { BaseChance = 50 },
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Stun }, new ModifierSettings { ModType = ModifierTypes.Fear }],
        };
        var plain = new AbilitySettings { ToHitChance = new ToHitChance { BaseChance = 50 } };
        Assert.Equal(30f, AbilityHitted(stun, plainCaster, resistant).Chance);
        Assert.Equal(25f, AbilityHitted(both, plainCaster, resistant).Chance);
        Assert.Equal(50f, AbilityHitted(plain, plainCaster, resistant).Chance);
        Assert.True(AbilityHitted(new AbilitySettings(), plainCaster, resistant).Proceeded);
    }

    /// <summary>
    /// Compares the whole text, so renaming or reordering a field, or writing 12.5 with a comma,
    /// fails here.
    /// </summary>
    [Fact]
    public void Result_texts()
    {
        var damage = new DamageResult(12.5f) { Critical = true };
        Assert.Equal("[DamageResult: Value=12.5 Dodged=False Critical=True Penetration=False LumenCarrier=False]", damage.ToString());
        Assert.Equal("[RollResult: Proceeded=True Chance=1 Roll=0]", new RollResult(1, 0).ToString());
    }
}
