namespace Korv.UserInterface;

/// <summary>What one click on a card cell selects while cards are picked as material.</summary>
public enum CardsSelectState
{
    /// <summary>Each click adds one step.</summary>
    SingleSelect = 0,

    /// <summary>A click selects as much of the card as can be taken at once.</summary>
    MaximumSelect = 1,
}
