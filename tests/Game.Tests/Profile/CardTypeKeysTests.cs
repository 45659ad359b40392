using Korv;

namespace Game.Tests.Profile;

public class CardTypeKeysTests
{
    [Fact]
    public void Text_keys_of_a_card_follow_its_id()
    {
        var tower = new TowerCardType("arrow_tower", "arrow_tower", 1);
        Assert.Equal("arrow_tower_title", tower.TitleKey);
        Assert.Equal("arrow_tower_description", tower.DescriptionKey);
        Assert.Equal("arrow_tower_short_description", tower.ShortDescriptionKey);
    }

    [Fact]
    public void All_levels_of_a_rune_share_one_description()
    {
        var level1 = new RuneCardType("damage_tower_rune1", "damage_tower_rune", 1);
        var level2 = new RuneCardType("damage_tower_rune2", "damage_tower_rune", 2);
        Assert.Equal("damage_tower_rune_description", level1.DescriptionKey);
        Assert.Equal(level1.DescriptionKey, level2.DescriptionKey);
        Assert.Equal("damage_tower_rune2_short_description", level2.ShortDescriptionKey);
        Assert.Equal("damage_tower_rune2_title", level2.TitleKey);
    }

    public static TheoryData<CardType, CardInstanceKind> Kinds() => new()
    {
        { new TowerCardType("a_tower", "a_tower", 1), CardInstanceKind.Tower },
        { new MagicCardType("a_magic", "a_magic", 2), CardInstanceKind.Magic },
        { new CreepCardType("a_creep", "a_creep", 3), CardInstanceKind.Creep },
        { new BossCardType("a_boss_creep", "a_boss_creep", 4), CardInstanceKind.Creep },
        { new RuneCardType("a_tower_rune1", "a_tower_rune", 5), CardInstanceKind.Rune },
        { new CrewMemberCardType("a_crew", "a_crew", 6), CardInstanceKind.Crew },
        { new TotemCardType("a_totem", "a_totem", 7), CardInstanceKind.Other },
        { new AnomalyCardType("an_anomaly", "an_anomaly", 8), CardInstanceKind.Other },
        { new EventCardType("an_event", "an_event", 9), CardInstanceKind.Other },
        { new CardType("plain", 10), CardInstanceKind.Other },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Kind_of_a_card_by_its_type(CardType type, CardInstanceKind kind) =>
        Assert.Equal(kind, type.GetCardInstanceKind());

    [Theory]
    [InlineData("shoot_tower_foil", "shoot_tower")]
    [InlineData("shoot_tower", "shoot_tower")]
    [InlineData("_foil", "")]
    public void Unfoiled_ids(string id, string unfoiled) => Assert.Equal(unfoiled, new CardType(id, 1).GetUnfoiledId());
}
