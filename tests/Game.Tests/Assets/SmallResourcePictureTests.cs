using Korv;
using Korv.UserInterface;

namespace Game.Tests.Assets;

/// <summary>The small pictures of a reward's resources (the reward and loot windows' counters) are rows of the icon table, not letters.</summary>
public sealed class SmallResourcePictureTests
{
    public SmallResourcePictureTests() => Engine.Resources.ContentRoot = Repository.Content;

    [Theory]
    [InlineData(ResourceTypes.Essence, EssenceTypes.Fire, "essence:fire")]
    [InlineData(ResourceTypes.Essence, EssenceTypes.Water, "essence:water")]
    [InlineData(ResourceTypes.Essence, EssenceTypes.Poison, "essence:poison")]
    [InlineData(ResourceTypes.Essence, EssenceTypes.HeroGold, "essence:herogold")]
    [InlineData(ResourceTypes.Essence, EssenceTypes.RedCrystals, "essence:redcrystals")]
    [InlineData(ResourceTypes.Premium, EssenceTypes.Air, "currency:premium")]
    [InlineData(ResourceTypes.Lumen, EssenceTypes.Air, "currency:lumen")]
    [InlineData(ResourceTypes.Keys, EssenceTypes.Air, "currency:keys")]
    [InlineData(ResourceTypes.BoostHour, EssenceTypes.Air, "currency:boosthour")]
    public void A_small_resource_picture_shows_its_row_of_the_table(ResourceTypes resource, EssenceTypes essence, string row)
    {
        string sprite = UiUtils.GetResourceImageSmall(resource, essence);
        Assert.Equal(row, IconTable.KeyOfSprite(sprite));
        Assert.NotNull(IconTable.Get(row));
        // The generator draws it as that icon, not as a letter of its name.
        Assert.Equal(SpriteGenerator.SpriteFamily.Icon, SpriteGenerator.FamilyOf(sprite));
    }

    // Names that end like a small essence but are another row's: the kind marks ("little_essence"), and
    // a word before "_essence" that is no essence.
    [Theory]
    [InlineData("little_essence", "little:essence")]
    [InlineData("little_essence_dark", "little:essence")]
    [InlineData("fire_essence_small", "essence:fire")]
    [InlineData("essences_water", "essence:water")]
    [InlineData("nothing_essence", null)]
    public void A_name_ending_in_essence_is_read_as_the_row_it_names(string sprite, string? row)
    {
        Assert.Equal(row, IconTable.KeyOfSprite(sprite));
        if (row is not null) Assert.NotNull(IconTable.Get(row));
    }
}
