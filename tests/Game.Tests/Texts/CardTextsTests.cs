/*
 * Pins down which text key the text manager picks for a card's role title, role description, short
 * description and resource description. Most tests load a small English table in which each text
 * is its own key behind a tilde, so the string that comes back shows the key that was asked for.
 * Each test holds its fixture in a using declaration and creates it before the first lookup,
 * because the lookups go through the static text manager. The fixture also collects log records,
 * which lets the tests tell a silent empty result from one that warns.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Texts;

public class CardTextsTests
{
    // Every text names its own key, so a result shows which key was looked up.
    private static TextsFixture Fixture(params string[] keys) =>
        new TextsFixture().English(keys.Select(k => (k, "~" + k)).ToArray());

    /// <summary>
    /// The key holds the enum name in lower case with no separators put between its words or
    /// digits: WerewolfS1ACastle gives "werewolfs1acastle".
    /// </summary>
    [Theory]
    [InlineData(CardRole.AreaDamage, "role_areadamage_title")]
    [InlineData(CardRole.FuseEnchant, "role_fuseenchant_title")]
    [InlineData(CardRole.WerewolfS1ACastle, "role_werewolfs1acastle_title")]
    public void Role_titles(CardRole role, string key)
    {
        using var f = Fixture(key);
        Assert.Equal("~" + key, TextManager.LocalizeCardRoleTitle(role));
    }

    /// <summary>
    /// The lower-case card kind stands between role and suffix, so one role can have a different
    /// description for each kind of card.
    /// </summary>
    [Theory]
    [InlineData(CardRole.FuseEnchant, CardInstanceKind.Tower, "role_fuseenchant_tower_description")]
    [InlineData(CardRole.UseEnchant, CardInstanceKind.Magic, "role_useenchant_magic_description")]
    [InlineData(CardRole.Capellan, CardInstanceKind.Crew, "role_capellan_crew_description")]
    public void Role_descriptions_depend_on_the_kind_of_card(CardRole role, CardInstanceKind kind, string key)
    {
        using var f = Fixture(key);
        Assert.Equal("~" + key, TextManager.LocalizeCardRoleDescription(role, kind));
    }

    [Fact]
    public void Role_texts_expand_their_insets()
    {
        // The title holds "[tough]", which must be replaced by the text stored under the key
        // "tough", giving "Sturdy one".
        using var f = new TextsFixture().English(("role_tank_title", "[tough] one"), ("tough", "Sturdy"));
        Assert.Equal("Sturdy one", TextManager.LocalizeCardRoleTitle(CardRole.Tank));
    }

    [Fact]
    public void A_missing_short_description_is_empty_and_silent()
    {
        // Only the arrow tower gets a text, so the cannon tower takes the path of a missing key,
        // which must give neither the key nor a warning.
        using var f = Fixture("arrow_tower_short_description");
        var withText = TestCard.Of(new TowerCardType("arrow_tower", "arrow_tower", 1));
        var without = TestCard.Of(new TowerCardType("cannon_tower", "cannon_tower", 2));

        Assert.Equal("~arrow_tower_short_description", TextManager.LocalizeCardShortDescription(withText));
        Assert.Equal("", TextManager.LocalizeCardShortDescription(without));
        Assert.DoesNotContain(f.Records, r => r.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The first column is a name that Resource turns into a resource, the second the forInfocard
    /// flag. The window wording mostly puts "infocard_" in front of the key, but the event currency
    /// puts "_infocard" at the end.
    /// </summary>
    public static TheoryData<string, bool, string> ResourceCases() => new()
    {
        { "premium", false, "premium_description" },
        { "premium", true, "infocard_premium_description" },
        { "lumen", false, "lumen_description" },
        { "lumen", true, "infocard_lumen_description" },
        { "keys", false, "keys_description" },
        { "keys", true, "infocard_keys_description" },
        { "exp", false, "exp_description" },
        { "exp", true, "infocard_exp_description" },
        { "essence", false, "essence_air_2_description" },
        { "essence", true, "essence_air_2_description" },      // no window wording for essences
        { "crystals3", false, "crystals_description" },
        { "crystals3", true, "crystals_description" },
        { "crystals4", false, "powder_description" },           // level 4 and above is powder
        { "crystals7", true, "powder_description" },
        { "event", false, "evc_Pumpkin_desc" },                  // the code keeps its case
        { "event", true, "evc_Pumpkin_desc_infocard" },
        { "boost", false, "boosthour_description" },
        { "boost", true, "boosthour_description" },
    };

    /// <summary>
    /// A new name in ResourceCases needs an arm here too, or its case throws. The last argument for
    /// essences and crystals is the level that decides the key: Air with 2 gives
    /// "essence_air_2_description".
    /// </summary>
    private static PlayerResource Resource(string name) => name switch
    {
        "premium" => PlayerResource.CreatePremuim(10),
        "lumen" => PlayerResource.CreateLumen(500),
        "keys" => PlayerResource.CreateKeys(3),
        "exp" => PlayerResource.CreateExp(40),
        "essence" => PlayerResource.CreateEssence(7, EssenceTypes.Air, 2),
        "crystals3" => PlayerResource.CreateCrystals(2, 3),
        "crystals4" => PlayerResource.CreateCrystals(2, 4),
        "crystals7" => PlayerResource.CreateCrystals(2, 7),
        "event" => PlayerResource.CreateGMCurrency(20, "Pumpkin", 12),
        "boost" => PlayerResource.CreateBoostHour(24),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(ResourceCases))]
    public void Resource_descriptions(string resource, bool forInfocard, string key)
    {
        using var f = Fixture(key);
        Assert.Equal("~" + key, TextManager.LocalizeResourceDescription(TestCard.Of(Resource(resource)), forInfocard));
        Assert.Empty(f.Warnings(LogChannels.Localization));
    }

    [Fact]
    public void An_unknown_resource_has_the_empty_description()
    {
        using var f = Fixture();
        // The value 42 is cast to reach a type without a description of its own; the result is
        // empty and nothing is logged as a warning.
        var odd = new PlayerResource(new PlayerResourceType((ResourceTypes)42, EssenceTypes.Fire, 0, 0), 1);
        Assert.Equal("", TextManager.LocalizeResourceDescription(TestCard.Of(odd), true));
        Assert.DoesNotContain(f.Records, r => r.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_card_that_is_no_resource_card_has_no_resource_description()
    {
        using var f = Fixture("lumen_description");
        var tower = TestCard.Of(new TowerCardType("arrow_tower", "arrow_tower", 1));

        // Unlike an unknown resource, a tower card gives the empty text together with exactly one
        // warning on the UI channel.
        Assert.Equal("", TextManager.LocalizeResourceDescription(tower, false));
        string warning = Assert.Single(f.Warnings(LogChannels.UI));
        Assert.EndsWith("Wrong cardInstance for localization resource description, need kind of resource card.", warning);
    }
}
