namespace Korv.UserInterface;

/// <summary>The texts the world map shows.</summary>
public static class WorldMapTexts
{
    [TextKeySource]
    public static class Keys
    {
        /// <summary>A zone's price anchor while the player is one to four levels short; {0} is the level.</summary>
        public const string ZoneRequiresLevel = "zone_requires_level";
    }
}
