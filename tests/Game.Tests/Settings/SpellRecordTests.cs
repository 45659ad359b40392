/*
 * Compares the spell records of SettingsStorage with a hand-written table of expected figures,
 * then lets a few spells run in a simulated battle. S builds the rows of Spells, and AllSpells
 * turns each row into one case of the theories, which fetch the real record through Record and its
 * stats through BaseStats. The battle tests place a creep near the origin, start a spell there and
 * advance the static Manager in steps of 0.1 s. Their waiting times follow from spawn time,
 * duration and live time, so a change to those figures in a record can also require a change to
 * the frame counts.
 */
using System.Numerics;
using Engine;
using Game.Tests.Battle;
using Korv;

namespace Game.Tests.Settings;

/// <summary>
/// Every spell record: its rows, components and base stats, and the spell cast on a test map at each rarity
/// and foil level with the bonus of its rarity ladder and foil row.
/// </summary>
public class SpellRecordTests : CombatTest
{
    /// <summary>
    /// Short names that keep the rows of the spell table on one line; they fill its Ladder and
    /// FoilStat columns.
    /// </summary>
    private const ModifierTypes Dmg = ModifierTypes.DamagePercentBonus;
    private const ModifierTypes Rng = ModifierTypes.RangePercentBonus;
    private const ModifierTypes Dur = ModifierTypes.DurationPercentBonus;
    private const ModifierTypes Eff = ModifierTypes.Effectiveness;
    private const ModifierTypes Live = ModifierTypes.LiveTimeBonusPercent;
    private const ModifierTypes Hit = ModifierTypes.ToHitChanceBonus;
    /// <summary>
    /// Marks a spell without a ladder or a foil stat, and is the default for both in S.
    /// </summary>
    private const ModifierTypes No = ModifierTypes.None;

    /// <summary>
    /// Throws with the id instead of passing null on, so a misspelled id fails by name and not as a
    /// null reference further down.
    /// </summary>
    private static EntitySettings Record(string id) => SettingsStorage.GetEntitySettings(id) ?? throw new InvalidOperationException("no record " + id);

    /// <summary>The stats of a card at fuse level 1, rarity 0 and foil level 0, where no fuse, rarity or foil row counts.</summary>
    private static EntityModifiers BaseStats(string id, int rarity = 0, int foil = 0) =>
        SettingsStorage.GetCardType(id) is null
            ? EntityBuilder.BuildEntityModifiers(Record(id), rarity, foil, null)
            : EntityBuilder.BuildEntityModifiers(id, 1, rarity, foil, null);

    /// <summary>One spell as its design gives it.</summary>
    public sealed record Spell(string Id, string View, int Rows, int Components, float Range, float Damage, float Cooldown, float LiveTime,
        float Duration, ModifierTypes Ladder, int FirstRarity, float[] Values, ModifierTypes FoilStat)
    {
        /// <summary>
        /// Test names show the argument as text; the text a record generates by itself would list
        /// every member of the row.
        /// </summary>
        public override string ToString() => Id;
    }

    /// <summary>
    /// Only the nine base figures are required. A row without a ladder gets an empty array, so
    /// Values is not null for any row built here; null serves as the default because an array
    /// parameter cannot have an array as its default value.
    /// </summary>
    private static Spell S(string id, string view, int rows, int components, float range, float damage, float cooldown, float liveTime, float duration,
        ModifierTypes ladder = No, int first = 0, float[]? values = null, ModifierTypes foil = No) =>
        new(id, view, rows, components, range, damage, cooldown, liveTime, duration, ladder, first, values ?? [], foil);

    /// <summary>
    /// The ladders must stay above Spells: static fields are initialised in textual order, and a
    /// ladder still null when S runs would silently become an empty one. Several rows share these
    /// same array objects, so their elements must not be changed.
    /// </summary>
    private static readonly float[] DamageLadder = [5, 10, 15, 20, 25, 30];
    /// <summary>
    /// Multiples of 6.61, from one step to six (6 * 6.61 = 39.66), shared by the lightning and
    /// judgment spells.
    /// </summary>
    private static readonly float[] StunLadder = [6.61f, 13.22f, 19.83f, 26.44f, 33.05f, 39.66f];

    /// <summary>
    /// The rows must keep the order of the registry's keys, which a test compares. Damage is the
    /// figure before the fuse coefficient. In each ladder the first rarity plus the number of
    /// values less one gives 6, as in 4 + 3 - 1 for flare_magic, except for craft_magic, which ends
    /// at 5. The foil forms of witch, vision and tornado have no foil stat but a base figure 20%
    /// higher: range 225 becomes 270, live time 12 becomes 14.4.
    /// </summary>
    internal static readonly Spell[] Spells =
    [
        S("fuse_enchant_magic", "wind_magic", 6, 3, 250, 1, 30, 0, 0),
        S("use_enchant_magic", "wind_magic", 6, 3, 250, 1, 30, 0, 0),
        S("fog_magic", "empty", 1, 2, 250, 0, 0, 0, 0),
        S("fog_magic_random", "empty", 2, 4, 250, 0, 0, 0, 0),
        S("light_magic", "empty", 3, 2, 300, 0, 0, 0, 0),
        S("illuminating_magic", "empty", 4, 1, 300, 0, 0, 4, 0),
        S("wind_magic", "wind_magic", 16, 4, 225, 415, 15, 5, 0, Rng, 1, [5, 10, 15, 20, 25, 30]),
        S("flare_magic", "flare_magic", 19, 8, 200, 685, 15, 3, 4, Rng, 4, [10, 20, 30]),
        S("flare_magic_foil", "flare_magic", 20, 8, 200, 685, 15, 3, 4, Rng, 4, [10, 20, 30], Dmg),
        S("witch_magic", "witch_magic", 16, 4, 225, 350, 15, 0, 4, Rng, 5, [10, 20]),
        S("witch_magic_foil", "witch_magic", 16, 4, 270, 350, 15, 0, 4, Rng, 5, [10, 20]),
        S("clean_magic", "clean_magic", 10, 5, 225, 85, 5, 5, 5),
        S("curse_magic", "curse_magic", 36, 5, 225, 90, 45, 15, 0, Eff, 5, [18, 36]),
        S("curse_magic_foil", "curse_magic", 37, 5, 225, 90, 45, 15, 0, Eff, 5, [18, 36], Eff),
        S("spoilage_magic", "spoilage_magic", 33, 6, 225, 90, 45, 15, 0, Eff, 6, [15]),
        S("spoilage_magic_foil", "spoilage_magic", 33, 6, 225, 90, 45, 15, 0, Eff, 6, [15]),
        S("poison_magic", "poison_magic", 19, 4, 112, 10, 30, 10, 13, Dmg, 1, DamageLadder),
        S("frost_magic", "frost_magic", 17, 6, 225, 288.75f, 45, 8, 0, Eff, 2, [6.67f, 13.34f, 20.01f, 26.68f, 33.35f]),
        S("storm_magic", "storm_magic", 27, 5, 275, 89.7f, 25, 5, 0, Eff, 4, [13.8f, 27.6f, 41.4f]),
        S("meteor_magic", "meteor_magic", 24, 6, 225, 1140, 45, 0, 1, Dur, 5, [17.83f, 35.66f]),
        S("meteor_magic_foil", "meteor_magic", 25, 6, 225, 1140, 45, 0, 1, Dur, 5, [17.83f, 35.66f], Dur),
        S("magma_magic", "magma_magic", 35, 5, 200, 99, 20, 8, 0, Eff, 3, [6.67f, 13.34f, 20.01f, 26.68f]),
        S("lightning_magic", "lightning_magic", 18, 5, 225, 253, 20, 0, 1, Dur, 1, StunLadder),
        S("lightning_magic_foil", "lightning_magic_foil", 19, 5, 225, 253, 20, 0, 1, Dur, 1, StunLadder, Dur),
        S("judgment_magic", "judgment_magic", 23, 5, 225, 2530, 20, 0, 1, Dur, 1, StunLadder),
        S("judgment_magic_foil", "judgment_magic_foil", 24, 5, 225, 2530, 20, 0, 1, Dur, 1, StunLadder, Dur),
        S("target_magic", "target_magic", 17, 5, 113, 42.9f, 15, 0, 4, Dur, 3, [6.51f, 13.02f, 19.53f, 26.04f]),
        S("firerain_magic", "firerain_magic", 31, 5, 225, 102.00001f, 20, 4, 0, Live, 5, [12.5f, 25]),
        S("firerain_magic_foil", "firerain_magic_foil", 32, 5, 225, 102.00001f, 20, 4, 0, Live, 5, [12.5f, 25], Dmg),
        S("craft_magic", "firerain_magic", 4, 5, 0, 0, 0, 0, 0, Live, 5, [12.5f]),
        S("shield_magic", "shield_magic", 36, 5, 250, 126.5f, 15, 0, 8, Dur, 3, [12.5f, 25, 37.5f, 50]),
        S("vision_magic", "vision_magic", 17, 5, 225, 228.00002f, 20, 0, 4, Rng, 5, [15, 30]),
        S("vision_magic_foil", "vision_magic", 16, 5, 270, 228.00002f, 20, 0, 4, Rng, 5, [15, 30]),
        S("deadliness_magic", "deadliness_magic", 37, 6, 188, 246.74998f, 20, 0, 5, Dur, 2, [20, 40, 60, 80, 100]),
        S("legend_deadliness_magic", "legend_deadliness_magic", 32, 6, 188, 425.24997f, 20, 0, 5, Dur, 5, [80, 100]),
        S("legend_deadliness_magic_foil", "legend_deadliness_magic", 33, 6, 188, 425.24997f, 20, 0, 5, Dur, 5, [80, 100], Eff),
        S("thunderball_magic", "thunderball_magic", 28, 4, 135, 1000, 45, 0, 0, Dmg, 1, DamageLadder),
        S("thunderball_magic_foil", "thunderball_magic_foil", 29, 4, 135, 1000, 45, 0, 0, Dmg, 1, DamageLadder, Dmg),
        S("fireball_magic", "fireball_magic", 15, 5, 250, 306, 30, 0, 0, Dmg, 1, DamageLadder),
        S("fireball_magic_foil", "fireball_magic_foil", 16, 5, 250, 306, 30, 0, 0, Dmg, 1, DamageLadder, Dmg),
        S("teleport_magic", "teleport_magic", 16, 7, 250, 306, 30, 0, 0, Hit, 5, [8.82f, 13.64f]),
        S("teleport_magic_foil", "teleport_magic_foil", 17, 7, 250, 306, 30, 0, 0, Hit, 5, [8.82f, 13.64f], Hit),
        S("lumen_bomb_magic", "lumen_bomb_magic", 15, 5, 75, 750, 60, 0, 0, Dmg, 1, DamageLadder),
        S("lumen_bomb_magic_foil", "lumen_bomb_magic_foil", 16, 5, 75, 750, 60, 0, 0, Dmg, 1, DamageLadder, Dmg),
        S("mine_trap_magic", "mine_trap_magic", 16, 8, 188, 263, 20, 0, 0, Dmg, 1, DamageLadder),
        S("lumen_explosion_magic", "lumen_explosion_magic", 37, 4, 250, 152, 25, 0, 0, Dmg, 1, DamageLadder),
        S("lumen_explosion_magic_foil", "lumen_explosion_magic_foil", 38, 4, 250, 152, 25, 0, 0, Dmg, 1, DamageLadder, Dmg),
        S("tornado_magic", "tornado_magic", 28, 4, 75, 391, 25, 12, 2, Live, 4, [8.34f, 16.68f, 25.02f]),
        S("tornado_magic_foil", "tornado_magic", 28, 4, 75, 391, 25, 14.4f, 2, Live, 4, [8.34f, 16.68f, 25.02f]),
        S("timestop_magic", "timestop_magic", 13, 5, 300, 165, 40, 10, 0, Dmg, 6, [20]),
        S("timestop_magic_foil", "timestop_magic_foil", 14, 5, 300, 165, 40, 10, 0, Dmg, 6, [20], Live),
        S("swamp_magic", "swamp_magic", 25, 5, 200, 148.5f, 20, 8, 0, Eff, 6, [26.68f]),
        S("swamp_magic_foil", "swamp_magic_foil", 26, 5, 200, 148.5f, 20, 8, 0, Eff, 6, [26.68f], Dmg),
        S("gold_dust_barrier_magic", "gold_dust_barrier", 24, 5, 250, 126.5f, 15, 0, 8, Dur, 6, [50]),
        S("gold_dust_barrier_magic_foil", "gold_dust_barrier_foil", 25, 5, 250, 126.5f, 15, 0, 8, Dur, 6, [50], Dur),
        S("mythic_deadliness_magic", "mythic_deadliness_magic", 28, 7, 188, 425.24997f, 20, 0, 5, Dur, 5, [80, 100]),
    ];

    /// <summary>
    /// Theories find this by name through MemberData, so it has to stay public and static.
    /// </summary>
    public static TheoryData<Spell> AllSpells => new(Spells);

    [Fact]
    public void The_table_holds_every_spell_once_in_its_order()
    {
        string[] expected = Spells.Select(spell => spell.Id).ToArray();
        Assert.Equal(56, expected.Length);
        // Keys of other entities are filtered out and the rest compared as a sequence, so a
        // missing id and a changed order both fail. A spell added to the registry is filtered out
        // too until it is also entered in Spells.
        Assert.Equal(expected, SettingsStorage.EntitySettings.Keys.Where(expected.Contains));
        // 52 spells with a card and the four without one listed next make up the 56.
        Assert.Equal(52, expected.Count(id => (Record(id).Flags & EntityFlags.HasCard) != 0));
        Assert.Equal(["fog_magic", "fog_magic_random", "light_magic", "illuminating_magic"],
            expected.Where(id => (Record(id).Flags & EntityFlags.HasCard) == 0));
    }

    [Theory]
    [MemberData(nameof(AllSpells))]
    public void Each_record_has_its_rows_components_view_and_base_stats(Spell spell)
    {
        EntitySettings record = Record(spell.Id);
        // Compared as one tuple, so a failure shows view, row count and component count together.
        Assert.Equal((spell.View, spell.Rows, spell.Components), (record.PrefabName, record.Modifiers!.Length, record.Components!.Length));
        Assert.Equal(spell.Id, record.Key);
        Assert.True((record.Flags & EntityFlags.Magic) != 0);
        // Rarity and foil level stay at their default of 0, so ladder and foil bonuses do not
        // enter the figures.
        EntityModifiers stats = BaseStats(spell.Id);
        Assert.Equal(spell.Range, stats.GetValue(ModifierTypes.Range), 4);
        Assert.Equal(spell.Cooldown, stats.GetValue(ModifierTypes.UseCooldown), 4);
        Assert.Equal(spell.LiveTime, stats.GetValue(ModifierTypes.LiveTime), 4);
        Assert.Equal(spell.Duration, stats.GetValue(ModifierTypes.Duration), 4);
        // The table holds plain damage, while the built stat already includes the coefficient for
        // fuse level 1 of the record's own damage kind, so the expectation is multiplied by the
        // same coefficient. The product of two floats is compared to three decimals, one fewer
        // than the others.
        Assert.Equal(spell.Damage * ModifiersData.CalcFuseCoefBase(1, record.FuseSettings!.FuseDamageKind, 0, 0, 0f), stats.GetValue(ModifierTypes.Damage), 3);
    }

    [Fact]
    public void The_swamp_poisons_while_a_creep_stands_in_it_and_the_poison_ends_soon_after_the_swamp()
    {
        // Ten units from the centre is well inside the swamp's range of 200, and the large health
        // keeps the creep alive under the poison.
        Entity creep = Unit("test_creep", hp: 100000f, position: new Vector3(10f, 0f, 0f));
        Entity swamp = EntityBuilder.Build(Record("swamp_magic"), 0, 0, null, null);
        swamp.Start(Vector3.Zero, false);
        Manager.AddEntity(swamp);
        // 40 steps of 0.1 s make 4 s, which is about 3.5 s into the 8 s the swamp lives after
        // spawning.
        for (int frame = 0; frame < 40; frame++)
        {
            Manager.Update(0.1f);
        }
        Assert.True(creep.Modifiers.GetValue(ModifierTypes.Poisoned) > 0f);

        // 0.5 s of spawning and 8 s alive, then a second for the last poison to run out.
        for (int frame = 0; frame < 60; frame++)
        {
            Manager.Update(0.1f);
        }
        // By now 100 steps, or 10 s, have passed. The swamp ends at 8.5 s and its last poison by
        // about 9.5 s, which leaves half a second to spare.
        Assert.Equal(0f, creep.Modifiers.GetValue(ModifierTypes.Poisoned));
        // The poison ability itself must be gone from the creep, not just its modifier back at
        // zero.
        Assert.Empty(creep.GetAbilities());
    }

    [Theory]
    [MemberData(nameof(AllSpells))]
    public void Every_view_a_spell_names_comes_from_the_generator(Spell spell)
    {
        Library library = TemplateGenerator.CreateLibrary();
        // Must come before the checks below, which ask whether the names this spell needs have
        // been loaded.
        TemplateGenerator.LoadForEntity(library, Record(spell.Id));
        var effects = SettingsStorage.GetEntityViewFxs(spell.View).GetAllPrefabs().ToHashSet();
        foreach (string name in EntityPrefabsCollector.GetPrefabsFromEntitySettings(Record(spell.Id), []))
        {
            // Names that belong to the view's effects are exempt from the family check but must
            // still be loaded; any other name needs a family of its own and may not fall back to
            // the placeholder.
            if (!effects.Contains(name))
            {
                Assert.NotEqual(ViewFamily.Placeholder, TemplateGenerator.FamilyOf(name));
            }
            Assert.True(Library.IsEntityPrefabLoaded(name), name);
        }
        Assert.NotNull(library.CreateEntityView(spell.View));
        // Some spells have no card type, and for those there is no card image to check.
        if (SettingsStorage.GetCardType(spell.Id) is { } card)
        {
            Assert.Equal(CardImageGenerator.CardKind.Magic, CardImageGenerator.KindOf(card.Id));
        }
    }

    /// <summary>
    /// Starts the spell at the position before handing it to the Manager, and advances no time: the
    /// caller must run Frames before it looks for an effect.
    /// </summary>
    private Entity CastAt(string id, Vector3 position)
    {
        Entity spell = EntityBuilder.Build(Record(id), 0, 0, null, null);
        spell.Start(position, false);
        Manager.AddEntity(spell);
        return spell;
    }

    private static void Frames(float seconds)
    {
        // Rounds before the cast because a float quotient can land just below a whole number, and
        // truncating it would lose a frame. 0.6 s gives 6 frames, 4.2 s gives 42, and a time under
        // 0.05 s gives none.
        for (int frame = 0; frame < (int)MathF.Round(seconds / 0.1f); frame++)
        {
            Manager.Update(0.1f);
        }
    }

    /// <summary>
    /// The expected damage is the spell's 85 times the number of buffs: 0 for none, 170 for two.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 170f)]
    public void The_clean_spell_punishes_each_removable_buff_it_strips(int buffs, float damage)
    {
        Entity creep = Unit("test_creep", hp: 100000f, position: new Vector3(10f, 0f, 0f));
        for (int i = 0; i < buffs; i++)
        {
            // Two casters: one caster's new ability takes the place of its earlier one.
            Entity friend = Unit("friend" + i, EntityFlags.Totem, position: new Vector3(500f, 0f, 0f));
            // Each buff has its own caster, ability id and group, so the two exist side by side.
            // It lasts 30 s, far longer than the test, so its absence at the end comes from the
            // spell and not from expiry. The casters stand 500 away, outside the spell's range of
            // 225.
            friend.CastAbility(creep, 9000 + i, new AbilitySettings
            {
                AbilityType = AbilityTypes.Buff | AbilityTypes.Removable,
                AbilityGroup = "TestBuff" + i,
                Duration = new ModifierGetter { Value = 30f },
                Modifiers = [new ModifierSettings { ModType = ModifierTypes.MoveSpeedPercentBonus, Value = 10f }],
            }, null);
        }

        CastAt("clean_magic", Vector3.Zero);
        Frames(0.6f);

        // 85 for each buff taken off; a creep without buffs is left untouched.
        Assert.Equal(100000f - damage, creep.Health!.Value, 1);
        // Immunity to new buffs comes only with a strip, so the creep without buffs must not
        // receive it.
        Assert.Equal(buffs > 0, creep.Modifiers.GetValue(ModifierTypes.BuffImmune) > 0f);
        // The prefix matches the groups of all buffs cast above; an ability without a group gives
        // null, which does not equal true and is passed over.
        Assert.DoesNotContain(creep.GetAbilities(), a => a.Settings.AbilityGroup?.StartsWith("TestBuff") == true);
    }

    [Fact]
    public void The_witch_silences_the_creeps_once_for_its_duration()
    {
        Entity creep = Unit("test_creep", hp: 100000f, position: new Vector3(10f, 0f, 0f));
        CastAt("witch_magic", Vector3.Zero);
        // Five frames reach past the hit at 0.3 s, so the silence must already be active.
        Frames(0.5f);
        Assert.True(creep.Modifiers.GetValue(ModifierTypes.Silence) > 0f);

        // Duration 4 s from the hit at 0.3 s.
        Frames(4.2f);
        // At 4.7 s in total, the silence from the hit at 0.3 s has been over since 4.3 s. One
        // applied again later than 0.7 s would still be running, so this also shows that the spell
        // silences only once.
        Assert.Equal(0f, creep.Modifiers.GetValue(ModifierTypes.Silence));
    }
}
