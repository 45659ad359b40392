namespace Korv.UserInterface;

/// <summary>
/// The view modes the selection rules give a card cell of a grid. The numbers are the card cell's
/// own view modes, so a grid hands them on unchanged.
/// </summary>
public enum CardCellSelectMode
{
    Idle = 0,
    SelectedForFuse = 2,
    Busy = 3,
    InFuse = 4,
    SelectedForFuseRed = 5,
    FuseIncreaseCount = 7,
    SelectedForSell = 9,
    SelectedForCraft = 10,
    InCraft = 11,
}
