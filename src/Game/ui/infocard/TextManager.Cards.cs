using System.Globalization;

namespace Korv;

// Display texts of cards: roles, short descriptions and what a resource card is.
public static partial class TextManager
{
    // ---- card roles ----

    /// <summary>The name of a card role, insets expanded.</summary>
    public static string LocalizeCardRoleTitle(CardRole role) => ParseAndFormat(CardRoleTitleKey(role));

    /// <summary>What a role means for a card of one kind, insets expanded.</summary>
    public static string LocalizeCardRoleDescription(CardRole role, CardInstanceKind kind) => ParseAndFormat(CardRoleDescriptionKey(role, kind));

    private static string CardRoleTitleKey(CardRole role) => "role_" + LowerName(role) + "_title";

    private static string CardRoleDescriptionKey(CardRole role, CardInstanceKind kind) =>
        "role_" + LowerName(role) + "_" + LowerName(kind) + "_description";

    /// <summary>
    /// The roles the catalogue gives its cards: each has a name and a description for the kind of
    /// card that carries it.
    /// </summary>
    [TextKeySource]
    private static IEnumerable<string> CardRoleKeyPattern()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (CardType cardType in SettingsStorage.CardTypes.Values)
        {
            if (cardType.Role == CardRole.None)
                continue;
            keys.Add(CardRoleTitleKey(cardType.Role));
            keys.Add(CardRoleDescriptionKey(cardType.Role, cardType.GetCardInstanceKind()));
        }
        return keys;
    }

    /// <summary>Every crew card shows its name and what it does aboard the ship.</summary>
    [TextKeySource]
    private static IEnumerable<string> CrewCardKeyPattern() =>
        SettingsStorage.CardTypes.Values.OfType<CrewMemberCardType>().SelectMany(c => new[] { c.TitleKey, c.DescriptionKey });

    // ---- card descriptions ----

    /// <summary>The card type's short description; the empty text, silently, when it has none.</summary>
    public static string LocalizeCardShortDescription(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return card.CardType is { } cardType ? GetText(cardType.ShortDescriptionKey, errorLabel: false) : string.Empty;
    }

    // ---- resource cards ----

    /// <summary>Keys of the descriptions of resource cards.</summary>
    [TextKeySource]
    public static class ResourceDescriptionKeys
    {
        public const string Premium = "premium_description";
        public const string Lumen = "lumen_description";
        public const string Keys = "keys_description";
        public const string Exp = "exp_description";
        public const string InfocardPremium = InfocardPrefix + Premium;
        public const string InfocardLumen = InfocardPrefix + Lumen;
        public const string InfocardKeys = InfocardPrefix + Keys;
        public const string InfocardExp = InfocardPrefix + Exp;
        public const string Crystals = "crystals_description";
        /// <summary>Crystals of level 4 and above are powder.</summary>
        public const string Powder = "powder_description";
    }

    /// <summary>Put before a resource's description key for the card window's wording.</summary>
    private const string InfocardPrefix = "infocard_";

    /// <summary>Crystals from this level on are called powder.</summary>
    private const int PowderCrystalLevel = 4;

    /// <summary>
    /// What a resource card gives, by its resource; <paramref name="forInfocard"/> picks the card
    /// window's wording where there is one. A card that is not a resource card gives the empty
    /// text and a warning.
    /// </summary>
    /// <summary>A crew card's description, its talent values computed at the hero efficiency level.</summary>
    public static string LocalizeCrewDescription(ICardInstance card, int heroEfficiencyLevel) =>
        card.CardType is { } type ? ParseAndFormat(type.DescriptionKey, Korv.UserInterface.Contexts.GetCrewDescriptionResolver(card, heroEfficiencyLevel)) : string.Empty;

    /// <summary>A ship talent's description, its current bonus in place of "{value}".</summary>
    public static string LocalizeTalentDescription(ShipTalentType type) =>
        ParseAndFormat("talent_" + type.ToString().ToLowerInvariant() + "_description", Korv.UserInterface.Contexts.GetTalentResolver(type));

    /// <summary>What a ship talent's next level gives, its gain in place of "{value_inc}".</summary>
    public static string LocalizeTalentUpgradePrediction(ShipTalentType type) =>
        ParseAndFormat("talent_" + type.ToString().ToLowerInvariant() + "_prediction", Korv.UserInterface.Contexts.GetTalentResolver(type));

    /// <summary>The description and prediction keys of every ship talent.</summary>
    [TextKeySource]
    public static IEnumerable<string> TalentDescriptionKeys() =>
        Enum.GetValues<ShipTalentType>().Where(static t => t != ShipTalentType.None)
            .SelectMany(static t => new[] { "talent_" + t.ToString().ToLowerInvariant() + "_description", "talent_" + t.ToString().ToLowerInvariant() + "_prediction" });

    /// <summary>A crew card's short description, its talent values computed at the hero efficiency level.</summary>
    public static string LocalizeCrewShortDescription(ICardInstance card, int heroEfficiencyLevel) =>
        card.CardType is { } type ? ParseAndFormat(type.ShortDescriptionKey, Korv.UserInterface.Contexts.GetCrewDescriptionResolver(card, heroEfficiencyLevel)) : string.Empty;

    public static string LocalizeResourceDescription(ICardInstance card, bool forInfocard)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.Kind != CardInstanceKind.Resource)
        {
            Log.Warning(LogChannels.UI, "Wrong cardInstance for localization resource description, need kind of resource card.");
            return string.Empty;
        }
        return ParseAndFormat(ResourceDescriptionKey(card.Resource.Type, forInfocard));
    }

    private static string ResourceDescriptionKey(PlayerResourceType type, bool forInfocard)
    {
        string prefix = forInfocard ? InfocardPrefix : string.Empty;
        return type.Type switch
        {
            ResourceTypes.Premium => prefix + ResourceDescriptionKeys.Premium,
            ResourceTypes.Lumen => prefix + ResourceDescriptionKeys.Lumen,
            ResourceTypes.Keys => prefix + ResourceDescriptionKeys.Keys,
            ResourceTypes.Essence => EssenceKey(type.EssenceType, type.EssenceQuality, "description"),
            ResourceTypes.Crystals => string.Format(CultureInfo.InvariantCulture, "{0}_description",
                type.CrystalLevel < PowderCrystalLevel ? "crystals" : "powder"),
            ResourceTypes.Exp => prefix + ResourceDescriptionKeys.Exp,
            ResourceTypes.EventCurrency => GMEventsExt.GetCurrencyDescriptionKey(type.CurrencyCode, forInfocard),
            ResourceTypes.BoostHour => BoostKeys.Description,
            _ => string.Empty,
        };
    }

    /// <summary>Every essence of every quality has a description.</summary>
    [TextKeySource]
    private static IEnumerable<string> EssenceResourceDescriptionKeyPattern() =>
        from type in Enum.GetValues<EssenceTypes>()
        from quality in Enumerable.Range(0, MaxEssenceQuality + 1)
        select EssenceKey(type, quality, "description");
}
