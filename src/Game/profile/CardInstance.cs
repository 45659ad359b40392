namespace Korv;

/// <summary>Kinds of owned cards.</summary>
public enum CardInstanceKind
{
    Magic = 0,
    Tower = 1,
    Creep = 2,
    Rune = 3,
    Other = 4,
    Resource = 5,
    Crew = 6,
}

/// <summary>A rune fitted into one rune slot of a card.</summary>
public sealed class ActiveRune
{
    /// <summary>The rune card's type id.</summary>
    public string? CardTypeId;

    public int Rarity;
}

/// <summary>What a card has been raised to: its rarity, its use count and the runes fitted into its slots (null entries are empty slots).</summary>
public sealed class CardUpgrades
{
    public int Rarity;
    public int UseCount;
    public ActiveRune?[]? ActiveRunes;
}

/// <summary>A card the player owns (or is shown): its type and what it has been raised to.</summary>
public interface ICardInstance
{
    CardInstanceKind Kind { get; }
    CardType CardType { get; }
    int FuseLevel { get; }
    CardUpgrades Upgrades { get; }

    /// <summary>The amount a resource card carries; reading it on any other card throws.</summary>
    PlayerResource Resource { get; }
}
