using Engine;

namespace Korv.UserInterface;

/// <summary>The selection of cards to sell as the sell panel uses it.</summary>
public interface ISellSelectProcessor
{
    CardsSelectState SelectState { get; }

    event Action<SceneObject>? OnCardSelected;

    List<CardSelectData> GetCardsSelectData();

    /// <summary>The selected cards in selection order, read as the sequence is walked.</summary>
    IEnumerable<ICardInstance> GetSelectedCards();

    int GetSelectedStepsCount();

    bool TryChangeSelectState(CardsSelectState state);

    bool TrySelectCard(ISelectableCardCell card);

    void ClearSelectedCards(ISelectableCardGrid? tab);

    bool IsCardSelected(ISelectableCardCell card);

    PlayerResource GetDefaultSellPrice(ICardInstance card);
}
