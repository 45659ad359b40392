/*
 * Feeds short texts with placeholders to TextManager and compares the filled result for entity,
 * crew, rune and talent contexts. Expand registers the text under one key, formats it with the
 * given resolver and drops the registration again; tests that also read warnings hold their own
 * TextsFixture. Entities and card types are registered under t46 ids for the length of a test, and
 * the settings key, the card type id and the id in the parameters must agree. Resolvers can be
 * chained with +, and a key that no link answers stays in the text with its braces.
 */
using Engine;
using Game.Tests.Texts;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.UserInterface;

/// <summary>The placeholders in braces of card, rune and crew descriptions, as the resolver chains fill them.</summary>
public class DescriptionContextTests
{
    /// <summary>
    /// Builds a stat set from plain pairs, so a test controls the exact numbers a placeholder
    /// reads. Called without pairs it gives an empty set, not null.
    /// </summary>
    private static EntityModifiers Stats(params (ModifierTypes Type, float Value)[] rows)
    {
        var stats = new EntityModifiers(EntityFlags.None, -1, -1, null);
        foreach (var (type, value) in rows)
            stats.Add(type, value, ModifierGroups.None);
        return stats;
    }

    private static string Expand(string text, ContextKeyResolver resolver)
    {
        // The fixture lives until the method returns, and formatting is finished by then. Its
        // warnings are gone afterwards, so a test about warnings cannot use this helper.
        using var f = new TextsFixture().English(("t46_text", text));
        return TextManager.ParseAndFormat("t46_text", resolver);
    }

    private static ContextKeyResolverParams Params(string id, EntityModifiers? stats, bool colored = false) =>
        new() { Id = id, Modifiers = stats, Colored = colored };

    [Theory]
    [InlineData("{mod:Damage}", 0.6f, "0.6")]
    [InlineData("{mod:Damage}", 12.34f, "12")]
    [InlineData("{mod:damage}", 2.5f, "2")] // the name ignores case; a half goes to the even neighbour
    [InlineData("{mod:DAMAGE}", 3.5f, "4")]
    public void Damage_from_one_on_is_whole(string text, float damage, string expected)
    {
        // From 1 upwards the damage is rounded to a whole number, so 12.34 shows 12. Below 1 a
        // decimal is kept, since 0.6 would otherwise read as 1. The id t46_none is registered by
        // no test here, so the number comes from the given stats.
        Assert.Equal(expected, Expand(text, Contexts.GetEntityContext(Params("t46_none", Stats((ModifierTypes.Damage, damage))))));
    }

    [Fact]
    public void Duration_keeps_two_decimals_other_stats_one_and_unknown_keys_stay()
    {
        var stats = Stats((ModifierTypes.Duration, 1.25f), (ModifierTypes.Range, 1.25f));
        // The same 1.25 appears as 1.25 for the duration and 1.3 for the range. The half goes up
        // here; the even neighbour that whole damage uses would give 1.2.
        Assert.Equal("1.25 1.3 {nothing}", Expand("{mod:Duration} {mod:Range} {nothing}", Contexts.GetEntityContext(Params("t46_none", stats))));
    }

    [Fact]
    public void A_name_that_is_no_stat_stays_with_a_warning()
    {
        using var f = new TextsFixture().English(("t46_text", "{mod:NoSuchStat}"));
        // An unknown stat does not throw: the placeholder stays readable in the text and the
        // warning names the stat.
        Assert.Equal("{mod:NoSuchStat}", TextManager.ParseAndFormat("t46_text", Contexts.GetEntityContext(Params("t46_none", Stats()))));
        Assert.Contains(f.Warnings(LogChannels.Localization), line => line.Contains("Modifier Type NoSuchStat for localization was not found.", StringComparison.Ordinal));
    }

    [Fact]
    public void Coloured_values_carry_the_value_colour()
    {
        // The value is wrapped in an opening colour mark and its two closing marks; text outside
        // the placeholder would get none.
        Assert.Equal("[c][000000]5[-][/c]", Expand("{mod:Damage}", Contexts.GetEntityContext(Params("t46_none", Stats((ModifierTypes.Damage, 5f)), colored: true))));
    }

    [Fact]
    public void A_preview_without_a_card_is_refused()
    {
        // A fuse preview compares two states of a card, and CardInstance is left null here. The
        // refusal comes when the context is built, before any text is formatted.
        var p = new ContextKeyResolverParams { Id = "arrow_tower", Upgrade = ContextKeyResolverParams.UpgradeType.Fuse };
        var error = Assert.Throws<ArgumentException>(() => Contexts.GetEntityContext(p));
        // The leading space belongs to the message, so the comparison has to keep it.
        Assert.StartsWith(" If _parameters.Upgrade", error.Message);
    }

    [Theory]
    [InlineData("wizard_crew", true)]
    [InlineData("wizard_crew_foil", true)]
    [InlineData("use_enchant_crew", false)]
    [InlineData("_crew", true)]
    [InlineData("crew", false)]
    [InlineData("wizard_crew_x", false)]
    public void Crew_ids(string id, bool crew)
    {
        // The id must end in "_crew", optionally followed by "_foil"; nothing has to come before
        // the underscore. use_enchant_crew has the right ending but is an exception, and the next
        // test finds it in the table of entity contexts.
        Assert.Equal(crew, Contexts.IsCrewContext(id));
    }

    [Fact]
    public void The_id_table_lists_each_entity_once_with_case()
    {
        string[] listed = ["weight_tower_foil", "epic_sanken_tower", "epic_sanken_tower_foil", "use_enchant_crew", "zap_tower_foil", "heal_anomaly"];
        // The id is passed as the message too, so a failure names the entry that is missing.
        Assert.All(listed, id => Assert.True(Contexts.HasEntityContexts(id), id));
        // A foil id and its plain id are separate entries: weight_tower_foil is listed without
        // weight_tower, while epic_sanken_tower is listed in both forms. The next line differs
        // from a listed id in one capital letter.
        Assert.False(Contexts.HasEntityContexts("weight_tower"));
        Assert.False(Contexts.HasEntityContexts("Weight_tower_foil"));
    }

    [Fact]
    public void A_dependent_effect_scales_with_effectiveness_except_resistances()
    {
        var entity = new EntitySettings
        {
            Key = "t46_slow",
            Modifiers = [],
            Components =
            [
                new OnTargetHitCasterSettings
                {
                    // The two lists are read by different contexts: DependentModifiers by
                    // AbilityDependentMofifierContext, which applies effectiveness, and Modifiers
                    // by AbilityMofifierContext. Different stat types in them show which list a
                    // value came from.
                    AbilitySettings = new AbilitySettings
                    {
                        DependentModifiers =
                        [
                            new ModifierSettings { ModType = ModifierTypes.MoveSpeedPercentReduction, Value = 20f },
                            new ModifierSettings { ModType = ModifierTypes.StunResist, Value = 40f },
                        ],
                        Modifiers = [new ModifierSettings { ModType = ModifierTypes.DamagePercentReduction, Value = 15f }],
                    },
                },
            ],
        };
        using var e = SettingsStorage.AddEntitySettingsForTests(entity);
        using var c = SettingsStorage.AddCardTypesForTests(new TowerCardType("t46_slow", "t46_slow", 46101));
        var p = Params("t46_slow", Stats((ModifierTypes.Effectiveness, 50f)));
        // coefficient 1.5: 20 × 1.5; the resistance is shown as stored
        Assert.Equal("30%", Expand("{effect}", new AbilityDependentMofifierContext<OnTargetHitCasterSettings>(p, ModifierTypes.MoveSpeedPercentReduction, 1f, "%")));
        // Effectiveness is the same 50 as above, so a scaled resistance would show 60 instead of
        // 40.
        Assert.Equal("40", Expand("{effect}", new AbilityDependentMofifierContext<OnTargetHitCasterSettings>(p, ModifierTypes.StunResist)));
        // The ability's own modifier never carries colour marks, even in a coloured text.
        var colored = Params("t46_slow", Stats(), colored: true);
        Assert.Equal("15", Expand("{effect}", new AbilityMofifierContext<OnTargetHitCasterSettings>(colored, ModifierTypes.DamagePercentReduction)));
        // A context that does not know a key hands it to the next one.
        ContextKeyResolver chain = new ToHitChanceContext<OnTargetHitCasterSettings>(p) + new EntityContextBase(p);
        // {mod:Damage} is answered by the second context. The stats hold no damage row, and a
        // known stat without a value prints 0 instead of staying in braces as {chance} does.
        Assert.Equal("{chance} 0", Expand("{chance} {mod:Damage}", chain));
    }

    [Fact]
    public void Epic_slow_always_has_one_decimal_and_teleport_distance_is_in_tiles()
    {
        var entity = new EntitySettings
        {
            Key = "t46_epic",
            Modifiers = [],
            Components =
            [
                new OnTargetHitCasterSettings
                {
                    AbilitySettings = new AbilitySettings { DependentModifiers = [new ModifierSettings { ModType = ModifierTypes.MoveSpeedPercentReduction, Value = 12f }] },
                },
                new OnTargetHitTeleportSettings { Distance = new ModifierGetter { Value = 150f }, Power = 20f },
            ],
        };
        using var e = SettingsStorage.AddEntitySettingsForTests(entity);
        using var c = SettingsStorage.AddCardTypesForTests(new TowerCardType("t46_epic", "t46_epic", 46102));
        var p = Params("t46_epic", Stats((ModifierTypes.ToHitChanceBonus, 50f)));
        // An ordinary whole value prints without decimals, like the 40 in the test before; this
        // context keeps the ".0".
        Assert.Equal("12.0", Expand("{effect}", new EpicSankenTowerContext(p)));
        // The hit chance is the power of 20 raised by the 50 percent bonus, 20 x 1.5 = 30. The
        // stored distance of 150 is converted to tiles and printed as 2.
        Assert.Equal("2 30", Expand("{effect} {chance}", new TeleportTowerContext(p)));
    }


    [Fact]
    public void Rune_texts_show_their_values_and_fall_back_without_a_fitting_card()
    {
        using var e = SettingsStorage.AddEntitySettingsForTests(new EntitySettings
        {
            Key = "t46_rune",
            Modifiers =
            [
                new ModifierSettings { ModType = ModifierTypes.Damage, Value = 12f },
                new ModifierSettings { ModType = ModifierTypes.ToHitChanceBonus, Value = 5f },
            ],
        });
        // The category limits this rune to towers, which is what the spell case at the end relies
        // on.
        var runeType = new RuneCardType("t46_rune", "t46_rune", 46200) { Category = UseCategories.ForTower };
        using var c = SettingsStorage.AddCardTypesForTests(runeType);
        {
            var rune = new TestCard(runeType);
            using var f = new TextsFixture().English(("t46_text", "{effect:Fallback} {mod:Damage} {mod:damage}"));
            // With no card, {effect:Fallback} prints the text after its colon. Stat names are
            // case-sensitive in a rune text, unlike in an entity text, so {mod:damage} stays and
            // is logged on the UI channel.
            Assert.Equal("Fallback 12 {mod:damage}", TextManager.ParseAndFormat("t46_text", Contexts.GetRuneContext(rune, null)));
            Assert.Contains(f.Warnings(LogChannels.UI), line => line.Contains("Modifier Type damage for localization was not found.", StringComparison.Ordinal));

            // A tower rune shown for a spell falls back as well.
            var spell = new TestCard(new MagicCardType("t46_spell", "t46_spell", 46201) { RuneAbilityLocalizationKey = "t46_ability", RuneAffectsChance = true });
            // The spell does have an ability text key, so the fallback comes from the category
            // that does not fit and not from a missing key.
            Assert.StartsWith("Fallback", TextManager.ParseAndFormat("t46_text", Contexts.GetRuneContext(rune, spell)));
        }
    }

    [Fact]
    public void A_crew_value_takes_the_rarity_value_in_place_of_the_base_plus_fuse_part_and_counter_bonus()
    {
        // One row of the crew table. A row with rarity and counter at 0 is the base; a rarity or a
        // counter above 0 makes it a value that counts once the card has reached that number.
        static CrewMemberModifierSettings Row(float value, int rarity = 0, int counter = 0, float perLevel = 0f) => new()
        {
            CrewMemberTalentType = CrewMemberTalentType.GunslingerDamage, Value = value, Rarity = rarity, Counter = counter, ValuePerLevel = perLevel,
        };
        // The four amounts are chosen so that a wrong mix gives another total: adding the base to
        // the rarity value would give 35, and taking the row for rarity 4 would give 104.
        using var e = SettingsStorage.AddEntitySettingsForTests(new EntitySettings
        {
            Key = "t46_crew",
            Modifiers = [Row(10f, perLevel: 1f), Row(20f, rarity: 2), Row(3f, counter: 5), Row(99f, rarity: 4)],
        });
        var crewType = new CrewMemberCardType("t46_crew", "t46_crew", 46300);
        using var c = SettingsStorage.AddCardTypesForTests(crewType);
        // fuse part 1 × (3 − 1) = 2; rarity 2 reached (4 not): 20 replaces the base 10; 5 uses: +3
        var card = new TestCard(crewType, rarity: 2, fuseLevel: 3, useCount: 5);
        var p = new ContextKeyResolverParams { Id = "t46_crew", CardInstance = card };
        // {adps} is a known key with nothing to show, so it vanishes and leaves the full stop. The
        // increase has its colour marks although Colored is not set, and the talent name is
        // accepted in lower case.
        Assert.Equal("25 [c][00FF00]0[-][/c] 25 . 25", Expand("{value} {value_inc} {value_sum} {adps}. {mod:gunslingerdamage}", Contexts.GetEntityContext(p)));
    }

    [Fact]
    public void A_fuse_preview_shows_the_old_value_and_its_increase_on_the_changed_key_only()
    {
        // Takes the first usable tower in the settings that can be fused and has a damage value,
        // so the test names no particular card. First throws if there is none.
        CardType type = SettingsStorage.CardTypes.Values.OfType<TowerCardType>()
            .First(t => !t.NotUsed && t.EntitySettings?.FuseSettings is not null && t.EntitySettings!.Modifiers?.Any(m => m.ModType == ModifierTypes.Damage) == true);
        var card = new TestCard(type, rarity: type.BaseRarity, fuseLevel: 10);
        // Fuse level 1 must match OldFuseLevel in the parameters below. Rarity and foil level are
        // the same as the card's, so the difference comes from the fuse alone.
        float before = EntityBuilder.BuildEntityModifiers(type.Id, 1, type.BaseRarity, type.BaseFoilLevel, null).GetValue(ModifierTypes.Damage);
        float after = EntityBuilder.BuildEntityModifiers(card).GetValue(ModifierTypes.Damage);
        Assert.True(after > before, "the fuse must raise the damage of " + type.Id);
        static string Whole(float v) => MathF.Round(v, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Rounds the raw difference, not the difference of the two rounded values. With 10.4
        // before and 11.6 after, the text shows 10 and +1, although the rounded values lie 2
        // apart.
        float increase = MathF.Round(after - before, MidpointRounding.ToEven);

        var p = new ContextKeyResolverParams
        {
            Id = type.Id, CardInstance = card, Upgrade = ContextKeyResolverParams.UpgradeType.Fuse, OldFuseLevel = 1, Colored = true,
        };
        // The upgrade level does not change with the fuse, so it shows no increase after the damage key's.
        float upgrades = EntityBuilder.BuildEntityModifiers(type.Id, 1, type.BaseRarity, type.BaseFoilLevel, null).GetValue(ModifierTypes.MaxUpgradeLevel);
        // Confirms the premise of the expected text: if a fuse changed this stat as well, the
        // second placeholder would need an increase too.
        Assert.Equal(upgrades, EntityBuilder.BuildEntityModifiers(card).GetValue(ModifierTypes.MaxUpgradeLevel));
        // A gain that rounds to 0 leaves out the whole green part, marks included, instead of
        // showing +0.
        string expected = "[c][000000]" + Whole(before) + "[-][/c]" + (increase > 0 ? "[c][006400]+" + Whole(increase) + "[-][/c]" : "")
            + " [c][000000]" + Whole(upgrades) + "[-][/c]";
        Assert.Equal(expected, Expand("{mod:Damage} {mod:MaxUpgradeLevel}", Contexts.GetEntityContext(p)));
    }

    [Fact]
    public void A_universal_rune_shows_its_values_by_position()
    {
        using var e = SettingsStorage.AddEntitySettingsForTests(new EntitySettings
        {
            Key = "t46_urune",
            Modifiers =
            [
                new ModifierSettings { ModType = ModifierTypes.Damage, Value = 4f },
                new ModifierSettings { ModType = ModifierTypes.Range, Value = 5.5f },
                new ModifierSettings { ModType = ModifierTypes.FireRate, Value = 6f },
            ],
        });
        // UniversalContext is what makes the values count by position; the rune in the earlier
        // test has the tower category alone.
        var runeType = new RuneCardType("t46_urune", "t46_urune", 46500) { Category = UseCategories.UniversalContext | UseCategories.ForTower };
        using var c = SettingsStorage.AddCardTypesForTests(runeType);
        var rune = new TestCard(runeType);
        // {value2} is the second modifier, 5.5. There is no ninth one, so {value9} falls back to
        // the first, 4, as {value_inc} and {value} do. {stat:Stat} prints the text after its
        // colon, and {mod:FireRate} still finds its value by name.
        Assert.Equal("5.5 4 4 4 Stat 6", Expand("{value2} {value9} {value_inc} {value} {stat:Stat} {mod:FireRate}", Contexts.GetRuneContext(rune, null)));
    }

    [Fact]
    public void Talent_texts_show_the_bonus_and_the_next_level_gain()
    {
        // The talent None has no values, so its resolver leaves the key as it is.
        Assert.Equal("{value}", Expand("{value}", Contexts.GetTalentResolver(ShipTalentType.None)));
        // Without a profile the ship's talents stand at level 0; with one, at the levels its ship holds.
        ShipManager? ship = Core.PlayerProfile?.ShipManager;
        // Core.PlayerProfile is shared state, so the expected text is worked out from the level
        // found there and not from a fixed number.
        int level = ship?.GetTalentLevel(ShipTalentType.StartLumen) ?? 0;
        float bonus = ConstantData.GetShipTalentBonus(ShipTalentType.StartLumen, level);
        float gain = ConstantData.GetShipTalentBonus(ShipTalentType.StartLumen, level + 1) - bonus;
        // The bonus is cut down to a whole number, while the gain keeps up to two decimals: 12.7
        // would show as 12, and a gain of 2.5 as 2.5.
        string expected = ((int)MathF.Floor(bonus)).ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " [c][00FF00]" + gain.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "[-][/c]";
        Assert.Equal(expected, Expand("{value} {value_inc}", Contexts.GetTalentResolver(ShipTalentType.StartLumen)));
        // The regeneration talent shows its level as value.
        int regen = ship?.GetTalentLevel(ShipTalentType.BaseHPRegen) ?? 0;
        // The space after the level makes the match exact: level 1 cannot pass on a text that
        // starts with 10. The gain behind it is not compared.
        Assert.StartsWith(regen + " ", Expand("{value} {value_inc}", Contexts.GetTalentResolver(ShipTalentType.BaseHPRegen)));
    }
}
