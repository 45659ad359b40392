namespace Korv;

/// <summary>One selected material of the fuse and craft screens.</summary>
public sealed class CardSelectData
{
    public CardSelectData()
    {
    }

    /// <summary>An entry for a card, nothing selected of it yet.</summary>
    public CardSelectData(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        Card = card;
    }

    public ICardInstance? Card;

    /// <summary>Copies or steps selected.</summary>
    public int SelectStep;

    /// <summary>A whole stack of equal runes is meant.</summary>
    public bool IsSelectedCardStack;

    public int InStackSelectedCardsCount;
    public bool IsSelectedCardShard;
    public int SelectedShardsCount;
}
