/*
 * Checks how ShipManager turns crew cards, ship talents and cabins into numeric bonuses.
 * GetModifierValue is tested alone with hand-made rows. The other tests build a manager from
 * talent data and a callback that returns the crew, then read bonuses through it. Talent levels
 * are changed on the state objects the manager hands out, and the next bonus read reflects them.
 */
using Korv;
using Game.Tests.Battle;

namespace Game.Tests.Profile;

public class ShipManagerTests
{
    private static CrewMemberModifierSettings Row(float value, float perLevel = 0f, int rarity = 0, int counter = 0, int foil = 0) =>
        new() { CrewMemberTalentType = CrewMemberTalentType.WitchEffectiveness, Value = value, ValuePerLevel = perLevel, Rarity = rarity, Counter = counter, Foil = foil };

    [Theory]
    // rarity, foil, use count, fuse level → value
    [InlineData(2, 0, 0, 1, 10f)]
    [InlineData(3, 1, 60, 4, 39.6f)]
    [InlineData(3, 0, 0, 1, 25f)]
    [InlineData(1, 1, 50, 1, 18f)]
    public void A_crew_cards_talent_value_follows_its_rows(int rarity, int foil, int useCount, int fuseLevel, float value)
    {
        // The rows combine in steps, as the second case shows: rarity 3 replaces the base 10 by
        // 25, fuse level 4 adds 3 × 1, use count 60 passes the counter 50 and adds 5, and foil
        // raises the total by 20 percent, so (25 + 3 + 5) × 1.2 = 39.6.
        CrewMemberModifierSettings[] rows = [Row(10f, perLevel: 1f), Row(25f, rarity: 3), Row(5f, counter: 50), Row(20f, foil: 1)];
        Assert.Equal(value, ShipManager.GetModifierValue(rows, rarity, foil, useCount, fuseLevel), 4);
    }

    [Fact]
    public void Talent_and_cabin_bonuses_follow_the_levels_and_reading_creates_states()
    {
        var data = new PlayerProfileShipTalentsData();
        var ship = new ShipManager(data, () => []);
        Assert.Equal(0f, ship.GetTalentBonus(ShipTalentType.StartLumen));
        Assert.Single(data.TalentState);
        Assert.True(data.TalentState[ShipTalentType.StartLumen].CraftComplete);

        // GetTalentState returns the live state, so a level set here counts in the next bonus
        // read.
        ship.GetTalentState(ShipTalentType.StartLumen).Level = 4;
        ship.GetTalentState(ShipTalentType.UnlockCabin).Level = 2;
        Assert.Equal(5f, ship.GetTalentBonus(ShipTalentType.StartLumen));
        Assert.Equal(12f, ship.GetTalentBonus(ShipTalentType.UnlockCabin));
        Assert.Equal(1f, ship.GetTalentBonus(ShipTalentType.BaseHPRegen));
        // Every cabin talent's base value is 0, whatever the combo bonus.
        ship.GetTalentState(ShipTalentType.ComboBonus).Level = 8;
        Assert.Equal(0f, ship.GetTotalCabinBonus(CabinTalentType.DecreaseTowersPrice));
    }

    [Fact]
    public void The_crew_bonus_sums_the_crew_in_the_cabins_and_skips_cards_of_another_kind()
    {
        var witch = new CrewMemberCardType("witch_crew", "witch_crew", 914);
        // The rune is no crew card: it must add nothing to the sum and leave a log record, which
        // is why the capture opens before the first bonus is read.
        ICardInstance[] crew = [new TestCard(witch, rarity: 5, useCount: 3), new TestCard(witch, rarity: 0), new TestCard(new RuneCardType("damage_tower_rune1", "damage_tower_rune", 1))];
        var ship = new ShipManager(new PlayerProfileShipTalentsData(), () => crew);
        using var log = new LogCapture();
        // Rarity 5 replaces the base 15 by 16.125 and the use count 3 adds 4.75; the second card gives its base 15.
        Assert.Equal(16.125f + 4.75f + 15f, ship.GetTotalCrewBonus(CrewMemberTalentType.WitchEffectiveness), 4);
        Assert.Equal(0f, ship.GetTotalCrewBonus(CrewMemberTalentType.MageRange));
        Assert.Equal(0f, ship.GetTotalCrewBonus(CrewMemberTalentType.CustomEvent, "plaguedoctor_crew_event"));
        Assert.Contains(log.Records, r => r.Line.EndsWith("CrewMember has wrong card type. ID: damage_tower_rune1"));
    }
}
