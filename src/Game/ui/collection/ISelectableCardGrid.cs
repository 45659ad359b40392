namespace Korv.UserInterface;

/// <summary>A card grid whose cells the selection rules mark.</summary>
public interface ISelectableCardGrid
{
    /// <summary>The cells the grid has drawn, in grid order.</summary>
    IReadOnlyList<ISelectableCardCell> CreatedCards { get; }

    /// <summary>Gives a cell its view mode.</summary>
    void SetCardMode(ISelectableCardCell cardView, CollectionCardView.ViewMode mode);
}
