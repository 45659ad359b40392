/*
 * Holds the material picked for a craft: the rune panel names its target first, then has the
 * grid's cells marked, passes taps in and reads the picks back to total their points.
 */
using Engine;

namespace Korv.UserInterface;

/// <summary>The selection of craft material as the craft panels use it.</summary>
public interface ICraftSelectProcessor
{
    CardsSelectState SelectState { get; }

    event Action<SceneObject>? OnCardSelected;

    List<CardSelectData> GetCardsSelectData();

    bool TryChangeSelectState(CardsSelectState state);

    void SetCardForInteraction(ICardInstance? cardInstance);

    /// <summary>
    /// The rune panel marks the cell SelectedForCraft on true and Idle on false.
    /// </summary>
    bool TrySelectCardForCraft(ISelectableCardCell card, ISelectableCardGrid? tab);

    void ClearSelectedCards(ISelectableCardGrid? tab);

    void UpdateCraftCardsMode(ISelectableCardGrid tab);

    List<int>? GetCraftAttemptsForSlots(EntityCraftSettings[]? craftSettings);
}
