using Engine;

namespace Korv.UserInterface;

/// <summary>One cell of a card grid as the selection rules see it.</summary>
public interface ISelectableCardCell
{
    /// <summary>The card the cell shows, or null for an empty cell.</summary>
    ICardInstance? CardInstance { get; }

    /// <summary>The cell's scene object, handed to the handlers of a new selection.</summary>
    SceneObject SceneObject { get; }

    /// <summary>The view mode the grid last gave the cell.</summary>
    CollectionCardView.ViewMode Mode { get; }

    /// <summary>Shows the count badge with the steps selected and the mark of a full selection.</summary>
    void SetSelectionCount(int selectStep, bool isMaximumSelect);

    /// <summary>Shows the price a sale of the cell's selection pays.</summary>
    void SetCardSellPrice(PlayerResource price);
}
