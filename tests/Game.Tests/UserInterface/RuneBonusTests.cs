/*
 * Checks the rune arithmetic of InfocardStatHelpers on made-up cards. The constructor registers
 * one target entity shared by a tower and a magic card, and one rune entity with a percent damage
 * bonus and a flat hit chance bonus. The tests pass runes as a list, socket them in the card's
 * ActiveRunes, or do both, and compare the gain. Because both cards have the same stats, a
 * difference between them comes from the card type alone.
 */
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>What runes add to a card's stats, and which runes count.</summary>
public sealed class RuneBonusTests : IDisposable
{
    private const string CardEntity = "t47_rune_target";
    /// <summary>
    /// The same text as the rune's card type id below: one names the entity settings, the other the
    /// card type.
    /// </summary>
    private const string RuneEntity = "t47_damage_rune";
    private const string Tower = "t47_rune_tower";
    private const string Magic = "t47_rune_magic";
    private const string Rune = "t47_damage_rune";
    private readonly CardSelectionFixture _fx = new();
    private readonly IDisposable _entities;
    private readonly IDisposable _types;

    public RuneBonusTests()
    {
        // Damage 50 and fire rate 2 are the base of the expected numbers: 20 % of 50 is 10 a shot,
        // and twice that a second is 20.
        _entities = SettingsStorage.AddEntitySettingsForTests(
            new EntitySettings
            {
                Key = CardEntity,
                Components = [],
                Modifiers = [new ModifierSettings { ModType = ModifierTypes.Damage, Value = 50f }, new ModifierSettings { ModType = ModifierTypes.FireRate, Value = 2f }],
            },
            new EntitySettings
            {
                Key = RuneEntity,
                Components = [],
                Modifiers = [new ModifierSettings { ModType = ModifierTypes.DamagePercentBonus, Value = 20f }, new ModifierSettings { ModType = ModifierTypes.ToHitChanceBonus, Value = 5f }],
            });
        // The card types name the entities registered just above. The rune counts for towers and
        // magic but not for crew, which the category filters in the tests rely on.
        _types = SettingsStorage.AddCardTypesForTests(
            new TowerCardType(Tower, CardEntity, 47101),
            new MagicCardType(Magic, CardEntity, 47102),
            new RuneCardType(Rune, RuneEntity, 47103) { Category = UseCategories.ForTower | UseCategories.ForMagic });
    }

    public void Dispose()
    {
        // Taken down in the reverse order of setup: the types go before the entities they refer
        // to.
        _types.Dispose();
        _entities.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// A loose rune at rarity 0, handed to the helpers as a selected rune without being socketed.
    /// </summary>
    private static ICardInstance RuneCard() => CardSelectionFixture.New(Rune, 0);

    [Fact]
    public void A_percent_rune_adds_its_share_of_the_cards_damage_and_a_hit_chance_rune_its_points()
    {
        ICardInstance card = CardSelectionFixture.New(Magic, 0);

        // 20 % of a damage of 50; a hit chance bonus counts whole.
        Assert.Equal(10f, InfocardStatHelpers.GetModValueForRune(card, ModifierTypes.DamagePercentBonus, CardStat.Damage, [RuneCard()]), 4);
        Assert.Equal(5f, InfocardStatHelpers.GetModValueForRune(card, ModifierTypes.ToHitChanceBonus, CardStat.Chance, [RuneCard()]), 4);
        // The filter accepts only crew runes and this one is for towers and magic, so it is left
        // out and the gain is 0.
        Assert.Equal(0f, InfocardStatHelpers.GetModValueForRune(card, ModifierTypes.DamagePercentBonus, CardStat.Damage, [RuneCard()], c => (c & UseCategories.ForCrew) != 0));
    }

    // A rune of +20 % on a damage of 50 adds 10 a shot; a tower fires twice a second.
    [Theory]
    [InlineData(Magic, 10f)]
    [InlineData(Tower, 20f)]
    public void The_rune_bonus_of_damage_is_the_damage_gain_times_a_towers_fire_rate(string typeId, float gain)
    {
        ICardInstance card = CardSelectionFixture.New(typeId, 0);

        StatData bonus = InfocardStatHelpers.GetStatRuneBonus(CardStat.Damage, card, [RuneCard()]);

        // The magic card has the same fire rate of 2 in its entity, yet its gain stays 10; only
        // the tower's is multiplied.
        Assert.Equal(gain, bonus.Value, 3);
        Assert.True(InfocardStatHelpers.HasRuneStatValue(CardStat.Damage, card, [RuneCard()]));
    }

    [Fact]
    public void Taking_a_socketed_rune_out_loses_its_gain_and_socketed_runes_of_other_categories_stay_out_of_the_count()
    {
        RegularCardInstance card = CardSelectionFixture.New(Magic, 0);
        card.Upgrades.ActiveRunes![0] = new ActiveRune { CardTypeId = Rune, Rarity = 0 };

        // The loss is reported as a positive amount: the socketed rune's 20 % of 50.
        Assert.Equal(10f, InfocardStatHelpers.GetStatWithoutRuneBonus(CardStat.Damage, card, [RuneCard()]).Value, 3);
        // The runes view shows another category: the socketed rune is not in the new state, so
        // adding the selected equal rune changes nothing against the current one.
        Assert.Equal(0f, InfocardStatHelpers.GetStatRuneBonus(CardStat.Damage, card, [RuneCard()], c => (c & UseCategories.ForCrew) != 0).Value, 3);
    }

    [Fact]
    public void No_runes_give_no_preview_and_socketed_runes_become_display_cards()
    {
        RegularCardInstance card = CardSelectionFixture.New(Magic, 0);
        card.Upgrades.ActiveRunes![0] = new ActiveRune { CardTypeId = Rune, Rarity = 0 };
        // Slot 1 stays empty between the two, so the result below also shows that empty slots are
        // skipped and slot order is kept.
        card.Upgrades.ActiveRunes![2] = new ActiveRune { CardTypeId = Rune, Rarity = 1 };

        Assert.False(InfocardStatHelpers.HasRuneValue(card, CardStat.Damage, []));
        ICardInstance[] shown = InfocardStatHelpers.GetRuneInstancesFromCard(card);
        Assert.Equal([(Rune, 0), (Rune, 1)], shown.Select(r => (r.CardType!.Id, r.Upgrades.Rarity)));
        // The display cards carry the Temporary source action.
        Assert.All(shown, r => Assert.Equal(CurrencyAction.Temporary, r.SourceAction));
    }
}
