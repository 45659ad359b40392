/*
 * These tests follow a rune's bonus from its table entry to the value the player gets.
 * GetRuneMultiplier gives what one rune adds to one talent, GetCalculatedResultTalentValue joins
 * such a sum with a base value, and GetCrewBonus does both for a whole card. ShipManager computes
 * the bonus used in play from the crew list it is given, and the later tests hold the displayed
 * value against it. A change to how runes add up must therefore reach both sides.
 */
using Korv;

namespace Game.Tests.Profile;

/// <summary>Runes fitted to crew cards: what each crew rune adds to the talents it raises, and how that meets a card's own value.</summary>
public class CrewRuneTests
{
    /// <summary>
    /// The seven numbers of a row belong, by position, to the seven entries of Talents below. They
    /// are held in one string so that a row reads as a table line.
    /// </summary>
    public static TheoryData<string, string> CrewRunesAtRaritySix => new()
    {
        // rune, what its socket-7 card adds at rarity 6 to a damage, effectiveness, chance, duration, fire-rate, range and upgrade-level talent
        { "damage_crew_rune", "0.1 0 0 0 0 0 0" },
        { "effectiveness_crew_rune", "0 0.1 0 0 0 0 0" },
        { "chance_crew_rune", "0 0 0.1 0 0 0 0" },
        { "damage_duration_crew_rune", "0.12 0 0 0.02 0 0 0" },
        { "damage_firerate_crew_rune", "0.12 0 0 0 0.02 0 0" },
        { "chance_duration_crew_rune", "0 0 0.12 0.02 0 0 0" },
        { "chance_firerate_crew_rune", "0 0 0.12 0 0.02 0 0" },
        { "effectiveness_duration_crew_rune", "0 0.12 0 0.02 0 0 0" },
        { "effectiveness_range_crew_rune", "0 0.12 0 0 0 0.02 0" },
        { "damage_duration_upgrade_crew_rune", "0.15 0 0 0.05 0 0 2" },
        { "damage_firerate_upgrade_crew_rune", "0.15 0 0 0 0.05 0 2" },
        { "chance_duration_upgrade_crew_rune", "0 0 0.15 0.05 0 0 2" },
        { "chance_firerate_upgrade_crew_rune", "0 0 0.15 0 0.05 0 2" },
        { "effectiveness_duration_upgrade_crew_rune", "0 0.15 0 0.05 0 0 2" },
        { "effectiveness_range_upgrade_crew_rune", "0 0.15 0 0 0 0.05 2" },
    };

    /// <summary>
    /// One talent for each kind of stat, in the column order of the table above. Moving an entry
    /// here shifts the meaning of every row.
    /// </summary>
    private static readonly CrewMemberTalentType[] Talents =
    [
        CrewMemberTalentType.GunslingerDamage, CrewMemberTalentType.MageEffectiveness, CrewMemberTalentType.FluffyChance,
        CrewMemberTalentType.FireLadyDuration, CrewMemberTalentType.HeadhunterFireRate, CrewMemberTalentType.MageRange,
        CrewMemberTalentType.TamerUpgradeLvl,
    ];

    [Theory]
    [MemberData(nameof(CrewRunesAtRaritySix))]
    public void Each_crew_rune_raises_the_talents_of_its_stats_by_its_rarity_row(string rune, string expected)
    {
        // Parsed with the invariant culture, because a system that uses a decimal comma would read
        // "0.1" differently.
        float[] values = expected.Split(' ').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        for (int i = 0; i < Talents.Length; i++)
        {
            // The id is the name of the row with the socket number 7 added. The zeros matter as
            // much as the other values: they show that a rune leaves foreign talents alone.
            Assert.Equal(values[i], CrewRunesHelper.GetRuneMultiplier(Talents[i], rune + "7", 6), 4);
        }
        int baseRarity = SettingsStorage.GetCardType(rune + "7")!.BaseRarity;
        // A rune has no entry below the base rarity of its type, and the lookup answers that with
        // 0 for all seven talents.
        Assert.All(Talents, t => Assert.Equal(0f, CrewRunesHelper.GetRuneMultiplier(t, rune + "7", baseRarity - 1)));
    }

    /// <summary>
    /// Entries are in percent, so 5 in the table adds 0.05. An unknown rune id adds 0 and does not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("damage_crew_rune3", 3, 0.05f)]
    [InlineData("damage_crew_rune3", 5, 0.08f)]
    [InlineData("damage_duration_crew_rune2", 4, 0.08f)]
    [InlineData("tower_rune_that_does_not_exist", 4, 0f)]
    public void A_rune_adds_a_hundredth_of_its_entry_to_a_damage_talent(string rune, int rarity, float added) =>
        Assert.Equal(added, CrewRunesHelper.GetRuneMultiplier(CrewMemberTalentType.GunslingerDamage, rune, rarity), 4);

    [Fact]
    public void Talents_combine_with_runes_by_their_kind()
    {
        Assert.True(CrewRunesHelper.CalculatedByMultiplication(CrewMemberTalentType.DecreaseUnlockPrice));
        Assert.False(CrewRunesHelper.CalculatedByMultiplication(CrewMemberTalentType.EntS1UpgradeLvl));
        Assert.Equal(ModifierTypes.MaxUpgradeLevel, CrewRunesHelper.GetModifierForCrewTalent(CrewMemberTalentType.EntS1UpgradeLvl));
        Assert.Equal(ModifierTypes.None, CrewRunesHelper.GetModifierForCrewTalent(CrewMemberTalentType.ChatTagHelper));
        // Levels are added and rounded down: 2 + 1.5 is 3.5, which gives 3.
        Assert.Equal(3f, CrewRunesHelper.GetCalculatedResultTalentValue(ModifierTypes.MaxUpgradeLevel, 2f, 1.5f));
        // Percent bonuses multiply: 20 x (1 + 0.15) is 23.
        Assert.Equal(23f, CrewRunesHelper.GetCalculatedResultTalentValue(ModifierTypes.DamagePercentBonus, 20f, 0.15f), 4);
        // The damage rune raises no range talent, so there is nothing to show although a damage
        // modifier is asked for.
        Assert.Empty(CrewRunesHelper.GetModifiersForDisplayUpgrade([CrewMemberTalentType.MageRange], [ModifierTypes.DamagePercentBonus], "damage_crew_rune7", 6));
        // The rune raises duration as well, but the card has no duration talent in the list, so
        // only the damage line comes back.
        CrewStatUpdate update = Assert.Single(CrewRunesHelper.GetModifiersForDisplayUpgrade(
            [CrewMemberTalentType.GunslingerDamage], [ModifierTypes.DamagePercentBonus, ModifierTypes.DurationPercentBonus], "damage_duration_crew_rune7", 6));
        Assert.Equal(new CrewStatUpdate(CrewMemberTalentType.GunslingerDamage, ModifierTypes.DamagePercentBonus, 0.12f), update);
    }

    [Fact]
    public void A_crew_card_shows_its_talents_with_and_without_its_runes()
    {
        // The null is an empty socket, which must be skipped without hiding the runes behind it.
        // The same rune is fitted twice to see whether equal runes both count.
        var card = new TestCard(SettingsStorage.GetCardType("witch_crew")!, rarity: 0, fuseLevel: 1,
            runes: [new ActiveRune { CardTypeId = "effectiveness_crew_rune7", Rarity = 6 }, null, new ActiveRune { CardTypeId = "effectiveness_crew_rune7", Rarity = 6 },
                new ActiveRune { CardTypeId = "damage_duration_crew_rune7", Rarity = 6 }]);

        // 15 x (1 + 0.10 + 0.10) and 5 x (1 + 0.02).
        Assert.Equal(15f, CrewRunesHelper.GetCrewBonusWithoutRunes(card, CrewMemberTalentType.WitchEffectiveness), 3);
        // The shares are added before multiplying. Multiplying them one after the other would give
        // 15 x 1.1 x 1.1 = 18.15.
        Assert.Equal(18f, CrewRunesHelper.GetCrewBonus(card, CrewMemberTalentType.WitchEffectiveness), 3);
        Assert.Equal(5.1f, CrewRunesHelper.GetCrewBonus(card, CrewMemberTalentType.WitchDuration), 3);
    }

    [Fact]
    public void The_crew_bonus_that_takes_effect_counts_the_runes_of_each_card()
    {
        var witch = SettingsStorage.GetCardType("witch_crew")!;
        ICardInstance[] crew =
        [
            new TestCard(witch, rarity: 0, fuseLevel: 1, runes: [new ActiveRune { CardTypeId = "effectiveness_crew_rune7", Rarity = 6 }]),
            new TestCard(witch, rarity: 0, fuseLevel: 1),
        ];
        // The manager asks the delegate for the crew, so no profile or deck is needed here.
        var ship = new ShipManager(new PlayerProfileShipTalentsData(), () => crew) { Cache = new Korvex.EntityCache() };

        // 15 x 1.10 from the card with the rune, and 15 from the other.
        Assert.Equal(15f * 1.1f + 15f, ship.GetTotalCrewBonus(CrewMemberTalentType.WitchEffectiveness), 3);
    }

    [Theory]
    [InlineData(CrewMemberTalentType.WitchEffectiveness)]
    [InlineData(CrewMemberTalentType.WitchDuration)]
    [InlineData(CrewMemberTalentType.TamerUpgradeLvl)]   // a talent the witch lacks: the upgrade rune gives it nothing in play
    public void The_crew_bonus_shown_is_the_bonus_that_takes_effect(CrewMemberTalentType talent)
    {
        // This rune adds 0.15 to effectiveness and 0.05 to duration, so from the base values 15
        // and 5 the bonuses are 17.25 and 5.25.
        var card = new TestCard(SettingsStorage.GetCardType("witch_crew")!, rarity: 0, fuseLevel: 1,
            runes: [new ActiveRune { CardTypeId = "effectiveness_duration_upgrade_crew_rune7", Rarity = 6 }]);
        var ship = new ShipManager(new PlayerProfileShipTalentsData(), () => [card]) { Cache = new Korvex.EntityCache() };

        float inPlay = ship.GetTotalCrewBonus(talent);
        float shown = CrewRunesHelper.GetCrewBonus(card, talent);

        // The displayed value is rounded and the one in play is not, so the latter is rounded here
        // in the same way: to two decimals for a multiplied talent, down to a whole number for an
        // added one.
        Assert.Equal(CrewRunesHelper.CalculatedByMultiplication(talent) ? MathF.Round(inPlay, 2) : MathF.Floor(inPlay), shown, 3);
    }

    [Fact]
    public void A_crew_description_of_a_single_talent_row_counts_the_runes_as_play_does()
    {
        const string id = "kit_single_row_crew";
        using IDisposable entity = SettingsStorage.AddEntitySettingsForTests(new EntitySettings
        {
            Key = id,
            Modifiers = [new CrewMemberModifierSettings { CrewMemberTalentType = CrewMemberTalentType.GunslingerDamage, Value = 20f }],
        });
        // The card type uses the same id as the entity settings above, which is how the card gets
        // its single talent of value 20.
        var type = new CrewMemberCardType(id, id, 82991);
        using IDisposable types = SettingsStorage.AddCardTypesForTests(type);
        var card = new TestCard(type, fuseLevel: 1, runes: [new ActiveRune { CardTypeId = "damage_crew_rune7", Rarity = 6 }]);
        var ship = new ShipManager(new PlayerProfileShipTalentsData(), () => [card]) { Cache = new Korvex.EntityCache() };

        string value = "";
        bool resolved = false;
        // The resolver answers through its two ref arguments: the text for the placeholder
        // "value", and whether it knew that placeholder.
        Korv.UserInterface.Contexts.GetCrewDescriptionResolver(card, 0)("value", ref value, ref resolved);

        // 20 raised by the rune's tenth: 22, in play and in the description.
        Assert.Equal(22f, ship.GetTotalCrewBonus(CrewMemberTalentType.GunslingerDamage), 3);
        Assert.True(resolved);
        Assert.Equal("22", value);
    }
}
