namespace Korv;

public static class CardTypeExt
{
    /// <summary>The id of the ordinary variant: a "_foil" card's id without that ending, any other id as it is.</summary>
    public static string GetUnfoiledId(this CardType cardType)
    {
        const string foil = "_foil";
        return cardType.Id.EndsWith(foil, StringComparison.Ordinal) ? cardType.Id[..^foil.Length] : cardType.Id;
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
