namespace Korv.UserInterface;

/// <summary>
/// The craft of a rune for a card from the player's runes, on the collection's runes tab. Not
/// built yet: showing it says so and leaves the window browsing, so it is never active.
/// </summary>
public sealed class RuneCraftPanel
{
    public bool IsActive { get; private set; }

    public ICardInstance? Card { get; private set; }

    public void Show(ICardInstance? cardInstance)
    {
        Log.NotBuilt(LogChannels.UI, "the rune craft panel");
    }

    /// <summary>Hands the runes tab back to browsing.</summary>
    public void Close()
    {
        IsActive = false;
        Card = null;
    }
}
