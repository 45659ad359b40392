namespace Korv.UserInterface;

/// <summary>What an infocard face shows about one card. So far only its classification of cards.</summary>
public partial class InfocardModel
{
    /// <summary>How the infocard classifies a card.</summary>
    public enum CardKind
    {
        None = 0,
        Tower = 1,
        Magic = 2,
        Boss = 3,
        Creep = 4,
        Totem = 5,
        Anomaly = 6,
        Resource = 7,
        Rune = 8,
        Enchant = 9,
        Event = 10,
        Crew = 11,
    }
}
