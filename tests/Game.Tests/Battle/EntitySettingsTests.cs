/*
 * Tests the records that describe a battle and the components built from them: entity settings
 * with their rarity and crew modifiers, health, upgrades, and the range checks of the battle
 * configuration. Entities come from MakeEntity unstarted, so that stats and components are in
 * place before Start is called; after that the tests set the state and advance time by hand
 * through Update. The last test swaps the configuration held in ConstantData, which outlives the
 * test, and puts the old one back.
 */
using Korv;

namespace Game.Tests.Battle;

public class EntitySettingsTests : WorldTest
{
    [Fact]
    public void New_records_hold_their_defaults()
    {
        var settings = new EntitySettings();
        Assert.Equal(EntityActiveModes.Normal, settings.ActiveModes);
        Assert.Equal(EntityFlags.None, settings.Flags);
        Assert.Null(settings.Modifiers);
        // A null modifier list still yields an empty sequence here, so callers can enumerate the
        // result without a null check.
        Assert.Empty(settings.GetModifiersForRarity(1));

        var component = new ProbeSettings();
        Assert.True(component.Exists);
        Assert.False(component.UsePrivateTimer || component.ActiveAlways);
        Assert.Null(component.GetEntitySettings());
        Assert.Equal(1f, new AbilitySettings().TicksPerSecond);
    }

    [Fact]
    public void Rarity_records_apply_only_at_their_rarity()
    {
        // The values 1 to 4 differ so that the four records stay distinguishable even if they are
        // compared by content.
        var a = new ModifierSettings { ModType = ModifierTypes.Damage, Value = 1 };
        var b = new RarityModifierSettings { Rarity = 1, ModType = ModifierTypes.Damage, Value = 2 };
        var c = new RarityModifierSettings { Rarity = 2, ModType = ModifierTypes.Damage, Value = 3 };
        var d = new FoilModifierSettings { FoilLevel = 1, ModType = ModifierTypes.Range, Value = 4 };
        var settings = new EntitySettings { Modifiers = [a, b, c, d] };
        Assert.Equal([a, c, d], settings.GetModifiersForRarity(2));
        Assert.Equal([a, b, d], settings.GetModifiersForRarity(1));
        // Rarity 4 matches neither b (1) nor c (2), so both drop out, while the plain and the foil
        // record pass at every rarity tried here.
        Assert.Equal([a, d], settings.GetModifiersForRarity(4));
    }

    [Fact]
    public void Crew_value_chains_replace_the_records_modifiers_in_call_order()
    {
        // The one modifier already present proves replacement: had the chain appended, the count
        // below would be 4 and not 3.
        var settings = new EntitySettings { Modifiers = [new ModifierSettings()] };
        EntitySettings result = EntitySettingsExtChain.CommitModifiers(EntitySettingsExtChain.BeginModifiers(settings)
            .AddBaseValue(CrewMemberTalentType.IncreaseTowerDamage, 5, 0.5f)
            .AddRarityValue(CrewMemberTalentType.IncreaseTowerDamage, 3, 2)
            .AddFoilValue(CrewMemberTalentType.MageRange, 1, 7));
        Assert.Same(settings, result);
        var mods = settings.Modifiers!.Cast<CrewMemberModifierSettings>().ToArray();
        Assert.Equal(3, mods.Length);
        Assert.Equal((CrewMemberTalentType.IncreaseTowerDamage, 5f, 0.5f), (mods[0].CrewMemberTalentType, mods[0].Value, mods[0].ValuePerLevel));
        Assert.Equal((3, 2f), (mods[1].Rarity, mods[1].Value));
        Assert.Equal((CrewMemberTalentType.MageRange, 1, 7f), (mods[2].CrewMemberTalentType, mods[2].Foil, mods[2].Value));
        Assert.All(mods, m => Assert.Equal(ModifierTypes.None, m.ModType));
        // An empty chain holds no entry that could lead back to a settings record, and committing
        // it throws instead of returning null.
        Assert.Throws<InvalidOperationException>(() => EntitySettingsExtChain.CommitModifiers([]));
    }

    [Fact]
    public void Counter_chain_values()
    {
        var settings = new EntitySettings();
        EntitySettingsExtChain.CommitModifiers(EntitySettingsExtChain.BeginModifiers(settings)
            .AddCounterValue(CrewMemberTalentType.XPChanceX2, 10, 1.5f));
        // IsType demands the exact type and Single exactly one element; both return the value they
        // checked.
        var mod = Assert.IsType<CrewMemberModifierSettings>(Assert.Single(settings.Modifiers!));
        Assert.Equal((10, 1.5f), (mod.Counter, mod.Value));
    }

    [Fact]
    public void Health_is_kept_as_a_fraction_of_the_maximum()
    {
        Entity entity = MakeEntity(start: false);
        Modifier baseHp = entity.Modifiers.Add(ModifierTypes.MaxHP, 100, ModifierGroups.None);
        var health = new HealthComponent(new HealthComponentSettings { HealthBarMode = HealthBarDisplayMode.AllwaysWhenHpLessMax });
        entity.AddComponent(health);
        entity.Start(default, false);
        entity.State = EntityStates.Alive;
        Assert.True(health.FullHealth);

        // 50 of 100 is stored as the fraction 0.5. The 100 percent bonus then doubles the maximum
        // to 200, so the value reads 100 although nobody healed the entity.
        health.Value = 50;
        entity.Modifiers.Add(ModifierTypes.MaxHPPercentBonus, 100, ModifierGroups.None);
        Assert.Equal(100f, health.Value, 3);
        Assert.Equal(0.5f, health.Coef, 3);
        entity.Update(0.1f);
        Assert.True(health.ShowHealthBar);

        // Reaching zero moves the entity to Dead by itself, with no separate kill call.
        health.SetHealth(0);
        Assert.Equal(EntityStates.Dead, entity.State);
        Assert.True(health.CanResurrect);
        // 500 exceeds the maximum of 200, so the fraction stops at 1; the same call also brings
        // the dead entity back to Alive.
        health.SetHealth(500);
        Assert.Equal(EntityStates.Alive, entity.State);
        Assert.Equal(1f, health.Coef);
        // Without the base of 100 the percentage bonus has nothing to multiply: the maximum
        // becomes 0, and a full fraction of 0 is 0.
        entity.Modifiers.Remove(baseHp);
        Assert.Equal(0f, health.Value);
    }

    [Fact]
    public void Health_bar_timer_mode()
    {
        Entity entity = MakeEntity(start: false);
        entity.Modifiers.Add(ModifierTypes.MaxHP, 10, ModifierGroups.None);
        var health = new HealthComponent(new HealthComponentSettings());
        entity.AddComponent(health);
        entity.Start(default, false);
        entity.State = EntityStates.Alive;
        entity.Update(0.1f);
        Assert.False(health.ShowHealthBar);
        // Starts the display time. The bar is still shown after 2.9 and gone after 3.1 in total,
        // so the limit lies between those two.
        health.UpdateHealthBar();
        entity.Update(2.9f);
        Assert.True(health.ShowHealthBar);
        entity.Update(0.2f);
        Assert.False(health.ShowHealthBar);
    }

    [Fact]
    public void Upgrade_levels_apply_their_modifiers_per_level()
    {
        Entity tower = MakeEntity("tower", EntityFlags.Tower, start: false);
        // The fractional maximum counts as 3: at level 3 Can answers false, which it would not if
        // 3.9 were rounded up to 4.
        tower.Modifiers.Add(ModifierTypes.MaxUpgradeLevel, 3.9f, ModifierGroups.None);
        var upgrade = new UpgradeComponent(new UpgradeComponentSettings
        {
            StartLevel = 3,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Damage, Value = 2, Group = ModifierGroups.UpgradeSum }],
        });
        tower.AddComponent(upgrade);
        // StartLevel takes effect in Start and not when the component is added. Three levels of 2
        // damage each then make 6.
        Assert.Equal(0, upgrade.Level);
        tower.Start(default, false);
        Assert.Equal(3, upgrade.Level);
        Assert.Equal(6f, tower.Modifiers.Damage);
        Assert.False(upgrade.Can());
        upgrade.ForceSetUpgradesCount(1);
        Assert.True(upgrade.Can());
        // The setter accepts null and the getter answers with an empty collection, so readers of
        // Modifiers need no null check.
        upgrade.Modifiers = null!;
        Assert.Empty(upgrade.Modifiers);
    }

    [Fact]
    public void Battle_configuration_ranges()
    {
        Assert.True(new BattleConfig().Validate(out string? none));
        Assert.Null(none);
        Assert.True(new BattleConfig { HPCoefNormal = 1.5f, HardHPMultiplier = 0.05f }.Validate(out _));
        // Two fields are out of range, yet the message names only HPCoefNormal: one problem is
        // reported at a time. The bound itself is allowed, since 1.5 passes above and 1.5001
        // fails.
        Assert.False(new BattleConfig { HPCoefNormal = 1.5001f, HardAdditional2 = -1 }.Validate(out string? first));
        Assert.Equal("HPCoefNormal not in range (0.5 - 1.5)", first);
        Assert.False(new BattleConfig { HardAdditional2 = -1 }.Validate(out string? last));
        Assert.Equal("HardAdditional2 not in range (0 - 1000000000)", last);
        // NaN compares false with every bound, so a check written as "below the minimum or above
        // the maximum" would let it through.
        Assert.False(new BattleConfig { DPStoHPSDeltaNormal = float.NaN }.Validate(out _));

        // A field name without a rule is refused with its own message, not silently accepted.
        Assert.False(BattleConfig.ValidateField("Id", 0, out string? id));
        Assert.Equal("Not implemented field validation", id);
        Assert.False(BattleConfig.ValidateField("DPStoHPSNormal", 2, out string? field));
        Assert.Equal("DPStoHPSNormal not in range [0.5 - 1.3]", field);
        Assert.True(BattleConfig.ValidateField("DPStoHPSNormal", 1, out _));
    }

    [Theory]
    // the two additions, whether the record passes, and the challenge factor past the bound at challenge 3 (Normal: 1.12³ ≈ 1.405)
    [InlineData(0f, 0f, false, 0f)]
    [InlineData(0f, 2f, true, 6f)]
    [InlineData(1f, 0f, true, 1f)]
    [InlineData(11.3f, 2.08f, true, 1.404928f)]
    public void Battle_configuration_refuses_additions_that_would_leave_a_challenge_without_hit_points(float first, float second, bool passes, float factor)
    {
        // Both additions at 0 make the factor 0 and the record is refused; either one alone being
        // non-zero is enough to pass.
        var config = new BattleConfig { HardAdditional1 = first, HardAdditional2 = second };

        Assert.Equal(passes, config.Validate(out string? reason));
        Assert.Equal(passes ? null : "HardAdditional1 and HardAdditional2 are both 0", reason);
        Assert.Equal(factor, SessionManager.ChallengeHpFactor(config, DifficultyMode.Normal, 3), 4);
        // A refused record never replaces the one in force.
        BattleConfig old = ConstantData.BattleConfig;
        try
        {
            // SetServerConfig must reach the same verdict as Validate, and its return value tells
            // whether the swap took place.
            Assert.Equal(passes, ConstantData.SetServerConfig(config));
            Assert.Same(passes ? config : old, ConstantData.BattleConfig);
        }
        finally
        {
            // Runs even when an assertion above fails, so that other tests do not inherit this
            // configuration.
            ConstantData.BattleConfig = old;
        }
    }
}
