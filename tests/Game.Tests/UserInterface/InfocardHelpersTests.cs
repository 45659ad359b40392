using Game.Tests.Texts;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The rules about one card that the card screens read: upgrade paths, limits, picture and texts.</summary>
public class InfocardHelpersTests
{
    public static TheoryData<CardType, bool, bool, bool> FeatureCases() => new()
    {
        // card, fuse, evolve and runes, role
        { new TowerCardType("t46_tower", "t46_tower", 1), true, true, true },
        { new MagicCardType("t46_magic", "t46_magic", 2), true, true, true },
        { new CreepCardType("t46_creep", "t46_creep", 3), true, false, false },
        { new CrewMemberCardType("t46_crew", "t46_crew", 4), true, true, true },
        { new RuneCardType("t46_rune1", "t46_rune", 5), false, false, false },
        { new TowerCardType("t46_fuse_essence", "t46_fuse_essence", 6) { Role = CardRole.FuseEnchant }, false, false, true },
    };

    [Theory]
    [MemberData(nameof(FeatureCases))]
    public void Upgrade_paths_by_kind_and_role(CardType type, bool fuse, bool evolve, bool role)
    {
        var card = TestCard.Of(type);
        Assert.Equal(fuse, InfocardHelpers.HasFuse(card));
        Assert.Equal(evolve, InfocardHelpers.HasEvolve(card));
        Assert.Equal(evolve, InfocardHelpers.HasRunes(card));
        Assert.Equal(role, InfocardHelpers.HasRole(card));
        Assert.False(InfocardHelpers.HasFuse(TestCard.Of(PlayerResource.CreateLumen(5))));
    }

    [Theory]
    [InlineData(3, "runes_back_3_large")]
    [InlineData(0, "runes_back_0_large")]
    [InlineData(7, "runes_back_large")]
    public void Rune_pictures_follow_the_rarity(int rarity, string expected)
    {
        var card = new TestCard(new RuneCardType("t46_rune1", "t46_rune", 5), rarity: rarity);
        Assert.Equal(rarity, InfocardHelpers.GetRarityForView(card));
        Assert.Equal(expected, InfocardHelpers.GetTextureName(card));
    }

    [Fact]
    public void Pictures_of_cards_and_resources()
    {
        Assert.Equal("t46_tower_large", InfocardHelpers.GetTextureName(TestCard.Of(new TowerCardType("t46_tower", "t46_tower", 1))));
        Assert.Equal("own_large", InfocardHelpers.GetTextureName(TestCard.Of(new TowerCardType("t46_tower", "t46_tower", 1) { DefaultLargeImage = "own_large" })));
        Assert.Equal("silver10_large", InfocardHelpers.GetTextureName(TestCard.Of(PlayerResource.CreateLumen(5))));
        Assert.Equal("boosthour_large", InfocardHelpers.GetTextureName(TestCard.Of(PlayerResource.CreateBoostHour(2))));
        Assert.Equal("fire_essence_large", InfocardHelpers.GetTextureName(TestCard.Of(new PlayerResource(new PlayerResourceType(ResourceTypes.Essence, EssenceTypes.Fire, 1, 0), 3))));
        // A tower's face shows the card's base rarity, not its current one.
        Assert.Equal(0, InfocardHelpers.GetRarityForView(new TestCard(new TowerCardType("t46_tower", "t46_tower", 1), rarity: 4)));
    }

    [Fact]
    public void Limits_follow_the_rarity()
    {
        var type = new TowerCardType("t46_tower", "t46_tower", 1) { BaseMaxUseCount = 10, MaxUseCountBonus = 5, BaseRarity = 1 };
        Assert.True(InfocardHelpers.HasMaxRarity(new TestCard(type, rarity: 6)));
        Assert.False(InfocardHelpers.HasMaxRarity(new TestCard(type, rarity: 5)));
        // rarity 3: 10 + 5 × 2 uses
        Assert.True(InfocardHelpers.HasMaxUseCount(new TestCard(type, rarity: 3, useCount: 20)));
        Assert.False(InfocardHelpers.HasMaxUseCount(new TestCard(type, rarity: 3, useCount: 19)));
        int top = ConstantData.GetMaxFuseLevel(2);
        Assert.True(InfocardHelpers.HasMaxFuseLevel(new TestCard(type, rarity: 2, fuseLevel: top)));
        Assert.False(InfocardHelpers.HasMaxFuseLevel(new TestCard(type, rarity: 2, fuseLevel: top - 1)));
    }

    [Fact]
    public void Titles_and_descriptions_expand_their_values()
    {
        var type = new MagicCardType("t46_spell", "t46_spell", 46400);
        using var e = SettingsStorage.AddEntitySettingsForTests(new EntitySettings { Key = "t46_spell", Modifiers = [] });
        using var c = SettingsStorage.AddCardTypesForTests(type);
        using var f = new TextsFixture().English(
            ("t46_spell_title", "Spark"),
            ("t46_spell_description", "Deals {mod:Damage} damage."),
            ("t46_spell_short_description", "{mod:Damage}!"),
            ("t46_spell_descriptionfoil", "Foil: {mod:Damage}"),
            ("rune_description", "Runes"));
        var stats = new EntityModifiers(EntityFlags.None, -1, -1, null);
        stats.Add(ModifierTypes.Damage, 7f, ModifierGroups.None);
        var card = TestCard.Of(type);

        Assert.Equal("Spark", InfocardHelpers.GetTitle(card));
        Assert.Equal("", InfocardHelpers.GetTitle(TestCard.Of(new MagicCardType("t46_untitled", "t46_untitled", 46401))));
        Assert.Equal("Deals 7 damage.", InfocardHelpers.GetDescription(card, stats, false));
        Assert.Equal("Deals [c][000000]7[-][/c] damage.", InfocardHelpers.GetDescription(type, stats, true));
        Assert.Equal("7!", InfocardHelpers.GetShortDescription(card, stats));
        Assert.Equal("Foil: [c][000000]7[-][/c]", InfocardHelpers.GetFoilDescription(card, stats));
        Assert.Equal("Runes", InfocardHelpers.GetDescription(new TestCard(new RuneCardType("t46_rune1", "t46_rune", 5)), null, false));
        Assert.Equal("", InfocardHelpers.GetResourceDescription(card));
    }
}
