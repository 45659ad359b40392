/*
 * Checks two kinds of look-up: the static evolve recipe table, keyed by card id with the rarity
 * appended, and the rune craft settings, which turn a rarity into points and prices. The recipe
 * tests build a card with Card, ask SettingsStorage for its recipe and flatten the answer with
 * Text, so that a single string pins types, counts and order. The rune tests fill settings in
 * memory through Settings, while the last one parses the shipped Settings.json. Expected values
 * are literals, so a change to the balance data has to be carried into them.
 */
using Korv;
using OstrelLog;
using Settings;

namespace Game.Tests.Settings;

/// <summary>The evolve recipe table and the rune craft look-ups.</summary>
public class EvolveRecipeTableTests
{
    /// <summary>
    /// Writes the rarity a second time after creation, so the look-up sees exactly the requested
    /// value, including 6, which lies beyond the recipes of the card it is used with.
    /// </summary>
    private static ICardInstance Card(string id, int rarity)
    {
        ICardInstance card = CardInstanceHelper.InstantiateCard(id, new CardUpgrades(rarity), CurrencyAction.Cheat, 0, false);
        card.Upgrades.Rarity = rarity;
        return card;
    }

    /// <summary>
    /// Keeps the array order, which makes the comparisons order-sensitive. Quality is left out of
    /// the text and therefore has to be asserted separately.
    /// </summary>
    private static string Text(EvolveRecipe[] recipe) => string.Join(", ", recipe.Select(e => $"{e.Type} {e.NeedCount}"));

    [Theory]
    [InlineData("l_shoot_tower", 0, "Wood 35")]
    [InlineData("l_shoot_tower", 1, "Wood 235, Stone 115")]
    [InlineData("l_shoot_tower", 2, "Wood 550, Stone 275, Water 140")]
    [InlineData("l_shoot_tower", 3, "Wood 1325, Stone 660, Water 330, Air 330")]
    [InlineData("l_shoot_tower", 4, "Wood 3340, Stone 1815, Water 910, Air 910")]
    [InlineData("l_shoot_tower", 5, "Wood 10000, Stone 5000, Water 2500, Air 2500")]
    [InlineData("mountain_king_boss_creep", 3, "Fire 1720, Air 860, Air 430, Air 430")]
    [InlineData("banshee_tower", 5, "RedCrystals 1500, Fire 20000, Water 10000")]
    [InlineData("wendigo_crew", 5, "RedCrystals 1500, HeroSilver 4500, HeroGold 2250")]
    [InlineData("craft_crew", 4, "HeroBronze 2548, HeroSilver 1273, HeroGold 638")]
    [InlineData("craft_crew", 5, "HeroBronze 7000, HeroSilver 3500, HeroGold 1750")]
    [InlineData("defender_crew_foil", 4, "HeroBronze 2548, HeroSilver 1273, HeroGold 638")]
    public void A_card_rises_by_the_essences_of_its_ladder(string id, int rarity, string recipe)
    {
        EvolveRecipe[] found = SettingsStorage.GetEvolveRecipeForCard(Card(id, rarity));
        Assert.Equal(recipe, Text(found));
        Assert.All(found, e => Assert.Equal(0, e.Quality));
        // The key is the id followed directly by the digit, so "l_shoot_tower" at rarity 0 is
        // "l_shoot_tower0". Its presence separates a real recipe from the default returned for
        // unknown keys.
        Assert.True(SettingsStorage.EvolveRecipes.ContainsKey(id + rarity));
    }

    [Theory]
    [InlineData("shoot_tower", 0)]
    [InlineData("shoot_tower", 6)]
    [InlineData("machinegun_tower_foil", 2)]
    [InlineData("banshee_tower", 4)]
    public void A_card_without_a_recipe_gets_a_fresh_default_one(string id, int rarity)
    {
        EvolveRecipe[] first = SettingsStorage.GetEvolveRecipeForCard(Card(id, rarity));
        EvolveRecipe[] second = SettingsStorage.GetEvolveRecipeForCard(Card(id, rarity));
        Assert.Equal("Fire 5, Fire 5", Text(first));
        // A new array per call means that a caller changing its recipe cannot alter the default
        // handed to the next one.
        Assert.NotSame(first, second);
    }

    [Fact]
    public void The_table_holds_every_ladder_of_the_catalogue()
    {
        // 660 keys of the four-essence ladder, 315 of the hero ladder, 58 red and 49 red crew recipes.
        Assert.Equal(1082, SettingsStorage.EvolveRecipes.Count);
        // The length filter admits a single character after the id, which drops longer ids sharing
        // the prefix. Sorting makes the comparison independent of dictionary order.
        Assert.Equal(["shoot_tower1", "shoot_tower2", "shoot_tower3", "shoot_tower4", "shoot_tower5"],
            SettingsStorage.EvolveRecipes.Keys.Where(k => k.Length == "shoot_tower".Length + 1 && k.StartsWith("shoot_tower", StringComparison.Ordinal)).Order());
        Assert.All(SettingsStorage.EvolveRecipes.Values, r => Assert.NotEmpty(r));
    }

    private static RuneCraftSettings Settings(params CraftMultiplier[] multipliers)
    {
        // The required-points list stops at rarity 5 while the other two lists run to 6. That gap
        // is deliberate input for the missing-rarity test; points gained are rarity + 1.
        var settings = new RuneCraftSettings
        {
            needCraftPoints = [.. Enumerable.Range(0, 6).Select(r => new CraftSettingsItem { Rarity = r, Value = 25 })],
            getCraftPoints = [.. Enumerable.Range(0, 7).Select(r => new CraftSettingsItem { Rarity = r, Value = r + 1 })],
            startCraftPrice = [.. Enumerable.Range(0, 7).Select(r => new CraftSettingsItem { Rarity = r, Value = 25 })],
            craftPriceOverride = [.. multipliers],
        };
        settings.Init();
        return settings;
    }

    [Fact]
    public void A_rune_family_multiplier_raises_points_and_price_of_its_runes_only()
    {
        // The multiplier names the family without the rune's final digit, yet has to reach
        // "damage_tower_rune1" and leave "range_tower_rune1" at 25.
        RuneCraftSettings settings = Settings(new CraftMultiplier { CardTypeId = "damage_tower_rune", PriceMultiplier = 1.5f });

        // 1.5 × 25 = 37.5, truncated.
        Assert.Equal(37, settings.GetRequiredCraftPointsAmount("damage_tower_rune1", 3));
        Assert.Equal(37, settings.GetStartCraftPriceAmount("damage_tower_rune1", 3));
        Assert.Equal(25, settings.GetRequiredCraftPointsAmount("range_tower_rune1", 3));
        // Points gained depend on the rarity alone: 3 + 1 = 4, with no multiplier applied.
        Assert.Equal(4, settings.GetRuneCraftPoints(3));
        Assert.True(settings.IsRuneOverrideForRandomShop("damage_tower_rune1"));
        Assert.Equal(1.5f, settings.GetRuneOverrideMultiplierForRandomShop("damage_tower_rune1"));
        // The same entry counts as an override for the random shop but not for the plain query,
        // whose multiplier then stays at the neutral 1.
        Assert.False(settings.IsRuneOverride("damage_tower_rune1"));
        Assert.Equal(1f, settings.GetRuneOverrideMultiplier("damage_tower_rune1"));
    }

    [Fact]
    public void A_rarity_missing_from_a_list_counts_nothing_and_is_reported()
    {
        RuneCraftSettings settings = Settings();
        using var log = new LogCapture();

        Assert.Equal(0, settings.GetRequiredCraftPointsAmount("damage_tower_rune1", 6));
        Assert.Equal(0, settings.GetRuneCraftPoints(7));

        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Client),
            l => l.EndsWith("Required craft points amount for rune craft settings not set for rarity 6"));
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Client), l => l.EndsWith("Rune craft points settings not set for rarity 7"));
        // The required-points list has six items where the points-gained list has seven, and it
        // alone draws a complaint.
        Assert.Equal(["Incorrect need craft point item's count"], settings.Validate());
    }

    [Fact]
    public void The_shipped_rune_craft_settings_have_one_item_per_rune_rarity()
    {
        SettingsManager manager = SettingsManager.Parse(File.ReadAllText(Path.Combine(Repository.Content, "Data", "Settings.json")));
        manager.Init();
        Assert.Empty(manager.runeCraftSettings.Validate());
        // A missing rarity yields 0, so a positive value shows that the rarity has an entry.
        Assert.All(Enumerable.Range(0, RuneCraftSettings.RuneRarityCount), r => Assert.True(manager.runeCraftSettings.GetRuneCraftPoints(r) > 0));
    }
}
