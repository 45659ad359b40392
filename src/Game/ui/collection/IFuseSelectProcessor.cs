/*
 * Sets out how food cards are picked for a fuse: a card is set for interaction, grid cells are
 * offered one by one, and the picks are read back as a list or step count.
 */
using Engine;

namespace Korv.UserInterface;

/// <summary>The selection of food cards as the fuse panel uses it.</summary>
public interface IFuseSelectProcessor
{
    CardsSelectState SelectState { get; }

    event Action<SceneObject>? OnCardSelected;

    List<CardSelectData> GetCardsSelectData();

    int GetSelectedStepsCount();

    bool TryChangeSelectState(CardsSelectState state);

    void SetCardForInteraction(ICardInstance? cardInstance);

    /// <summary>
    /// Needs a grid, unlike ClearCardsForFuse, which also accepts null.
    /// </summary>
    bool TrySelectCard(ISelectableCardCell card, ISelectableCardGrid tab);

    void UpdateFuseCardsMode(ISelectableCardGrid tab);

    void ClearCardsForFuse(ISelectableCardGrid? tab);

    bool IsFuseOverLimit(List<CardSelectData>? cards);
}
