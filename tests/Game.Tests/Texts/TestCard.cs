/*
 * Gives the text tests a card to show without any player state: it holds either a card type or a
 * resource, chosen by the Of overload, and answers the rest of ICardInstance with fixed values.
 */
using Korv;

namespace Game.Tests.Texts;

/// <summary>A shown card: a card of a type, or a resource card carrying an amount.</summary>
public sealed class TestCard : ICardInstance
{
    private readonly CardType? _cardType;
    private readonly PlayerResource? _resource;

    /// <summary>
    /// Private, so that a card comes from an Of method with exactly one of the two set; Kind relies
    /// on this when it dereferences _cardType.
    /// </summary>
    private TestCard(CardType? cardType, PlayerResource? resource)
    {
        _cardType = cardType;
        _resource = resource;
    }

    public static TestCard Of(CardType cardType) => new(cardType, null);

    public static TestCard Of(PlayerResource resource) => new(null, resource);

    public CardInstanceKind Kind => _resource is not null ? CardInstanceKind.Resource : _cardType!.GetCardInstanceKind();

    public CardType CardType => _cardType ?? throw new InvalidOperationException("A resource card has no card type");

    public int FuseLevel => 1;

    public CardUpgrades Upgrades { get; } = new();

    public PlayerResource Resource => _resource ?? throw new InvalidOperationException("Card is not a resource");
    public string? UniqueId => null;
    public bool IsInDeck => false;
    /// <summary>
    /// Throws to match IsInDeck, which is false; a caller has to ask that first.
    /// </summary>
    public int DeckSlot => throw new InvalidOperationException("Card is not in deck");
    public bool IsInCastleDeck => false;
    public int CastleDeckSlot => throw new InvalidOperationException("Card is not in castle deck");
    public bool IsUsedInMining => false;
    public string AssignedToMine => string.Empty;
    public bool IsNew => false;
    public CurrencyAction SourceAction => CurrencyAction.Unknown;
    public FriendCardInfo? FriendInfo => null;
    public DateTime LastUsed => default;
    public bool IsShard => false;
    public int ShardsCount => 0;
    public bool IsLockedForFuse => false;
    public int BaseRarity => 0;
}
