using Korv;

namespace Game.Tests;

/// <summary>
/// A card shown or owned: a card of a type with what it has been raised to, or a resource card
/// carrying an amount.
/// </summary>
public sealed class TestCard : ICardInstance
{
    private readonly CardType? _cardType;
    private readonly PlayerResource? _resource;

    public TestCard(CardType cardType, int rarity = 0, int fuseLevel = 0, int useCount = 0, ActiveRune?[]? runes = null, int? shards = null)
    {
        _cardType = cardType;
        IsShard = shards is not null;
        ShardsCount = shards ?? 0;
        FuseLevel = fuseLevel;
        Upgrades = new CardUpgrades { Rarity = rarity, UseCount = useCount, ActiveRunes = runes };
    }

    private TestCard(PlayerResource resource)
    {
        _resource = resource;
        FuseLevel = 1;
        Upgrades = new CardUpgrades();
    }

    /// <summary>A shown card of a type, at fuse level 1.</summary>
    public static TestCard Of(CardType cardType) => new(cardType, fuseLevel: 1);

    public static TestCard Of(PlayerResource resource) => new(resource);

    public CardInstanceKind Kind => _resource is not null ? CardInstanceKind.Resource : _cardType!.GetCardInstanceKind();
    public CardType CardType => _cardType ?? throw new InvalidOperationException("A resource card has no card type");
    public int FuseLevel { get; }
    public CardUpgrades Upgrades { get; }
    public PlayerResource Resource => _resource ?? throw new InvalidOperationException("Card is not a resource");
    public string? UniqueId => null;
    public bool IsInDeck => false;
    public int DeckSlot => throw new InvalidOperationException("Card is not in deck");
    public bool IsInCastleDeck => false;
    public int CastleDeckSlot => throw new InvalidOperationException("Card is not in castle deck");
    public bool IsUsedInMining => false;
    public string AssignedToMine => string.Empty;
    public bool IsNew => false;
    public CurrencyAction SourceAction => CurrencyAction.Unknown;
    public FriendCardInfo? FriendInfo => null;
    public DateTime LastUsed => default;
    /// <summary>A set of shards of the type, holding <see cref="ShardsCount"/> of them.</summary>
    public bool IsShard { get; }
    public int ShardsCount { get; }
    public bool IsLockedForFuse => false;
    public int BaseRarity => 0;
}
