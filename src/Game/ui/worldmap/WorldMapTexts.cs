namespace Korv.UserInterface;

/// <summary>The texts the world map shows.</summary>
public static class WorldMapTexts
{
    [TextKeySource]
    public static class Keys
    {
        /// <summary>A zone's price anchor while the player is one to four levels short; {0} is the level.</summary>
        public const string ZoneRequiresLevel = "zone_requires_level";

        /// <summary>The names a zone shows on the map, one for each biome (a zone is named by its biome).</summary>
        [TextKeySource]
        private static IEnumerable<string> ZoneNames() => Enum.GetValues<Biome>().Select(ZoneNameKeyOf);

        /// <summary>The name of the zone of the mines, which has no land of its own.</summary>
        public const string MinesZoneName = "zone_name_mines";
    }

    /// <summary>The zone of the PvP and league mines.</summary>
    public const string MinesZone = "Zone07_1";

    private static string ZoneNameKeyOf(Biome biome) => "zone_name_" + biome.ToString().ToLowerInvariant();

    /// <summary>The text key of the name a zone of the map shows ("zone_name_canyon" for "Zone04_Canyon").</summary>
    public static string ZoneNameKey(string zoneName) => zoneName == MinesZone ? Keys.MinesZoneName : ZoneNameKeyOf(Biomes.OfZone(zoneName));
}
