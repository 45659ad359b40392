namespace Korv;

public static class CardTypeExt
{
    /// <summary>The ending of a premium (foil) variant's card type id.</summary>
    public const string FoilSuffix = "_foil";

    /// <summary>The id of the ordinary variant: a "_foil" card's id without that ending, any other id as it is.</summary>
    public static string GetUnfoiledId(this CardType cardType) =>
        cardType.Id.EndsWith(FoilSuffix, StringComparison.Ordinal) ? cardType.Id[..^FoilSuffix.Length] : cardType.Id;

    /// <summary>Whether the role marks a feeder card: fuse or use-count material only.</summary>
    public static bool IsFeeder(this CardType cardType) => cardType.Role is CardRole.FuseEnchant or CardRole.UseEnchant;

    /// <summary>
    /// The rarity loot gives a card of this type when it asks for <paramref name="rarity"/>: the
    /// largest listed rarity not above it (the base rarity when none is); without a list, the
    /// larger of the asked and the base rarity.
    /// </summary>
    public static int GetNearRarity(this CardType cardType, int rarity)
    {
        if (cardType.Rarities is null)
        {
            return Math.Max(rarity, cardType.BaseRarity);
        }
        int result = cardType.BaseRarity;
        foreach (int r in cardType.Rarities)
        {
            if (r <= rarity && r > result)
            {
                result = r;
            }
        }
        return result;
    }

    /// <summary>
    /// The kind of a card of this type, tested in this order (subclasses included): towers, creeps
    /// (bosses too), magic, runes, crew; anything else (totems, anomalies, map events) is Other.
    /// </summary>
    public static CardInstanceKind GetCardInstanceKind(this CardType cardType) => cardType switch
    {
        TowerCardType => CardInstanceKind.Tower,
        CreepCardType => CardInstanceKind.Creep,
        MagicCardType => CardInstanceKind.Magic,
        RuneCardType => CardInstanceKind.Rune,
        CrewMemberCardType => CardInstanceKind.Crew,
        _ => CardInstanceKind.Other,
    };
}
