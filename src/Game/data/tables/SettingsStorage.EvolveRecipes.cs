namespace Korv;

public static partial class SettingsStorage
{
    private static readonly Dictionary<string, EvolveRecipe[]> _evolveRecipes = new(StringComparer.Ordinal);

    public static string GetEvolveRecipeKey(string id, int rarity) =>
        id + rarity.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The recipe for evolving the card from its current rarity; a card without one gets a new
    /// default recipe of 5 Fire twice. (The table holds no rows yet.)
    /// </summary>
    public static EvolveRecipe[] GetEvolveRecipeForCard(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return _evolveRecipes.TryGetValue(GetEvolveRecipeKey(card.CardType?.Id ?? string.Empty, card.Upgrades.Rarity), out EvolveRecipe[]? recipe)
            ? recipe
            : [new EvolveRecipe(EssenceTypes.Fire, 0, 5), new EvolveRecipe(EssenceTypes.Fire, 0, 5)];
    }
}
