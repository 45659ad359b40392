namespace Korv;

/// <summary>
/// The card catalogue (build step 3): every card type in catalogue order, indexed by card id; and
/// the evolve recipes (step 4), which look their cards up in it.
/// </summary>
public static partial class SettingsStorage
{
    private static Dictionary<string, CardType> _cardTypes = null!;

    /// <summary>The catalogue by card id; its values enumerate in catalogue order.</summary>
    public static IReadOnlyDictionary<string, CardType> CardTypes => _cardTypes;

    /// <summary>The card type with the id (compared exactly), or null without a log line.</summary>
    public static CardType? GetCardType(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return _cardTypes.TryGetValue(id, out CardType? cardType) ? cardType : null;
    }

    /// <summary>The card types in catalogue order that are in use and pass the test.</summary>
    public static IEnumerable<CardType> GetCardTypes(Func<CardType, bool> predicate)
    {
        foreach (CardType cardType in _cardTypes.Values)
        {
            if (!cardType.NotUsed && predicate(cardType))
            {
                yield return cardType;
            }
        }
    }

    private static void InitializeCardTypes()
    {
        CardType[] catalogue =
        [
            new RuneCardType("damage_tower_rune1", "damage_tower_rune", 1),
            new RuneCardType("damage_tower_rune3", "damage_tower_rune", 3),
            new RuneCardType("damage_tower_rune5", "damage_tower_rune", 4) { NotUsed = true },
            new RuneCardType("upgrade_tower_rune4", "upgrade_tower_rune", 18),
            new RuneCardType("taunt_tower_rune5", "taunt_tower_rune", 38),
            new CrewMemberCardType("witch_crew", "witch_crew", 914),
        ];
        string[] duplicates = catalogue
            .Where(c => catalogue.Count(other => string.Equals(other.Id, c.Id, StringComparison.Ordinal)) > 1)
            .Select(c => c.Id)
            .ToArray();
        if (duplicates.Length > 0)
        {
            Log.Error(LogChannels.Profile, "Duplicate card types: {0}", string.Join(" ", duplicates));
        }
        _cardTypes = new Dictionary<string, CardType>(catalogue.Length, StringComparer.Ordinal);
        foreach (CardType cardType in catalogue)
        {
            AddUnique(_cardTypes, cardType.Id, cardType, "the card catalogue");
        }
    }

    private static void InitializeEvolveRecipes()
    {
    }
}
