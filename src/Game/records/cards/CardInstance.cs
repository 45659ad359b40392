using System.Globalization;

namespace Korv;

/// <summary>A rune fitted into one rune socket of a card.</summary>
public sealed class ActiveRune
{
    /// <summary>The rune card's type id.</summary>
    [Zovev.Member(1)] public string? CardTypeId;

    [Zovev.Member(2)] public int Rarity;

    public ActiveRune Clone() => new() { CardTypeId = CardTypeId, Rarity = Rarity };
}

/// <summary>
/// What a card has been raised to: its rarity, fuse experience, the runes in its seven sockets
/// (null entries are empty sockets) and its use count. The fuse level is computed from the
/// experience and kept until the experience changes.
/// </summary>
public sealed class CardUpgrades
{
    public const int SocketCount = 7;

    [Zovev.Member(2)] public int Rarity;
    [Zovev.Member(4)] public float FuseExp;
    [Zovev.Member(5)] public ActiveRune?[]? ActiveRunes = new ActiveRune?[SocketCount];
    [Zovev.Member(6)] public int UseCount;

    private float _cachedFuseExp;
    private int _cachedFuseLevel = 1;

    public CardUpgrades()
    {
    }

    public CardUpgrades(int rarity)
    {
        Rarity = rarity;
    }

    public CardUpgrades(int rarity, int useCount)
    {
        Rarity = rarity;
        UseCount = useCount;
    }

    public CardUpgrades(int rarity, int useCount, float fuseExp)
    {
        Rarity = rarity;
        UseCount = useCount;
        FuseExp = fuseExp;
    }

    /// <summary>The fuse level of the experience for a card of the base rarity (computed once per experience value).</summary>
    public int FuseLevel(int baseRarity)
    {
        if (FuseExp == _cachedFuseExp)
        {
            return _cachedFuseLevel;
        }
        _cachedFuseExp = FuseExp;
        _cachedFuseLevel = RecordTables.Current.GetFuseLevel(FuseExp, baseRarity);
        return _cachedFuseLevel;
    }

    /// <summary>A copy with copies of the runes; the fuse level is computed afresh.</summary>
    public CardUpgrades Clone()
    {
        var copy = new CardUpgrades(Rarity, UseCount, FuseExp);
        if (ActiveRunes is null)
        {
            copy.ActiveRunes = null;
            return copy;
        }
        copy.ActiveRunes = new ActiveRune?[ActiveRunes.Length];
        for (int i = 0; i < ActiveRunes.Length; i++)
        {
            copy.ActiveRunes[i] = ActiveRunes[i]?.Clone();
        }
        return copy;
    }
}

/// <summary>A card the player owns (or is shown): its type, what it has been raised to and its place in the collection.</summary>
public interface ICardInstance
{
    string? UniqueId { get; }

    /// <summary>Null for a resource card and for a card whose type the catalogue lacks.</summary>
    CardType? CardType { get; }

    CardUpgrades Upgrades { get; }
    bool IsInDeck { get; }

    /// <summary>The deck slot; reading it on a card outside the deck throws.</summary>
    int DeckSlot { get; }

    bool IsInCastleDeck { get; }

    /// <summary>The castle deck slot; reading it on a card outside the castle deck throws.</summary>
    int CastleDeckSlot { get; }

    bool IsUsedInMining { get; }
    string AssignedToMine { get; }
    bool IsNew { get; }

    /// <summary>The amount a resource card carries; reading it on any other card throws.</summary>
    PlayerResource Resource { get; }

    CurrencyAction SourceAction { get; }
    FriendCardInfo? FriendInfo { get; }
    DateTime LastUsed { get; }
    CardInstanceKind Kind { get; }
    bool IsShard { get; }
    int ShardsCount { get; }
    bool IsLockedForFuse { get; }
    int BaseRarity { get; }
    int FuseLevel { get; }
}

/// <summary>The part every saved card shares: its unique id.</summary>
public class BaseCardInstance
{
    [Zovev.Member(1)] public string? UniqueId;
}

/// <summary>The one card implementation and its saved form.</summary>
public sealed class RegularCardInstance : BaseCardInstance, ICardInstance
{
    /// <summary>The card type id; null for a resource card.</summary>
    [Zovev.Member(2)] public string? TypeId;
    [Zovev.Member(3)] public CardUpgrades Upgrades = new();
    [Zovev.Member(4)] public bool IsInDeck;
    [Zovev.Member(5)] public int DeckSlot;
    [Zovev.Member(6)] public string AssignedToMine = string.Empty;
    [Zovev.Member(7)] public bool IsNew;
    [Zovev.Member(8)] public CurrencyAction SourceAction = CurrencyAction.Unknown;
    [Zovev.Member(9)] public int ShardsCount;
    [Zovev.Member(10)] public FriendCardInfo? FriendCardInfo;
    [Zovev.Member(11)] public bool IsLockedForFuse;
    [Zovev.Member(12)] public DateTime LastUsed;
    [Zovev.Member(13)] public PlayerResource? PlayerResource;
    [Zovev.Member(14)] public bool IsShard;
    [Zovev.Member(15)] public int BaseRarity;
    [Zovev.Member(16)] public bool IsInCastleDeck;
    [Zovev.Member(17)] public int CastleDeckSlot;

    public bool IsResource => PlayerResource is not null;

    /// <summary>Looked up in the catalogue on every call; null for a resource card or an unknown id.</summary>
    public CardType? CardType => IsResource || TypeId is null ? null : RecordTables.Current.GetCardType(TypeId);

    /// <summary>Resource cards are <see cref="CardInstanceKind.Resource"/>, cards of an unknown type <see cref="CardInstanceKind.Other"/>.</summary>
    public CardInstanceKind Kind => IsResource ? CardInstanceKind.Resource : CardType?.GetCardInstanceKind() ?? CardInstanceKind.Other;

    public int FuseLevel => Upgrades.FuseLevel(BaseRarity);

    string? ICardInstance.UniqueId => UniqueId;
    CardUpgrades ICardInstance.Upgrades => Upgrades;
    bool ICardInstance.IsInDeck => IsInDeck;
    int ICardInstance.DeckSlot => IsInDeck ? DeckSlot : throw new InvalidOperationException("Card is not in deck");
    bool ICardInstance.IsInCastleDeck => IsInCastleDeck;
    int ICardInstance.CastleDeckSlot => IsInCastleDeck ? CastleDeckSlot : throw new InvalidOperationException("Card is not in castle deck");
    bool ICardInstance.IsUsedInMining => Kind == CardInstanceKind.Creep && !string.IsNullOrEmpty(AssignedToMine);
    string ICardInstance.AssignedToMine => AssignedToMine;
    bool ICardInstance.IsNew => IsNew;
    PlayerResource ICardInstance.Resource => PlayerResource ?? throw new InvalidOperationException("Card is not a resource");
    CurrencyAction ICardInstance.SourceAction => SourceAction;
    FriendCardInfo? ICardInstance.FriendInfo => IsResource ? null : FriendCardInfo;
    DateTime ICardInstance.LastUsed => LastUsed;
    bool ICardInstance.IsShard => IsShard;
    int ICardInstance.ShardsCount => IsResource ? 0 : ShardsCount;
    bool ICardInstance.IsLockedForFuse => !IsResource && IsLockedForFuse;
    int ICardInstance.BaseRarity => BaseRarity;

    public override string ToString() => CardDescriptions.GetStatDescription(this) + " #" + (UniqueId ?? "-").ToString(CultureInfo.InvariantCulture);
}

/// <summary>Cards as the logs write them.</summary>
public static class CardDescriptions
{
    /// <summary>A short text of the card for logs.</summary>
    public static string GetStatDescription(ICardInstance? card)
    {
        if (card is null)
        {
            return "<null>";
        }
        if (card.Kind == CardInstanceKind.Resource)
        {
            PlayerResource r = card.Resource;
            return r.Type.Type == ResourceTypes.Essence
                ? string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", r.Type.Type, r.Type.EssenceType, r.Amount)
                : string.Format(CultureInfo.InvariantCulture, "{0}:{1}", r.Type.Type, r.Amount);
        }
        string? id = card is RegularCardInstance regular ? regular.TypeId : card.CardType?.Id;
        return card.IsShard
            ? string.Format(CultureInfo.InvariantCulture, "{0}:shards:{1}", id, card.ShardsCount)
            : string.Format(CultureInfo.InvariantCulture, "{0}:u{1}:c{2}:l{3}", id, card.Upgrades.Rarity, card.Upgrades.UseCount, card.FuseLevel);
    }
}
