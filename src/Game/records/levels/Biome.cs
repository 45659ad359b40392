namespace Korv;

/// <summary>The land a level is fought in: it picks the palette and the props of the level's art.</summary>
public enum Biome
{
    Meadow = 0,
    Marsh,
    Hills,
    Canyon,
    Desert,
    Glacier,
    Volcano,
    Ruins,
    Citadel,
    Woods,
}

/// <summary>
/// Which biome a world-map point or zone lies in, and the name of a level's art dressed for a biome.
/// A zone is named "ZoneNN_Land" ("Zone04_Canyon"); the land after the number is its biome, and the
/// start zone and every point outside the story zones (mines, the castle, events) are meadow. The
/// lessons' own zone, named by its number alone ("Zone05_1"), lies in the woods.
/// </summary>
public static class Biomes
{
    /// <summary>Between a level art's name and its biome in a dressed art name ("Level04_korvex@Canyon").</summary>
    public const char ArtSeparator = '@';

    /// <summary>The zone the tutorial's lessons name, whose name carries no land.</summary>
    public const string LessonZone = "Zone05_1";

    /// <summary>The biome of a zone ("Zone08_Glacier") or a point's full name ("Zone08_Glacier/s2").</summary>
    public static Biome OfZone(string? zoneOrPoint)
    {
        if (string.IsNullOrEmpty(zoneOrPoint))
        {
            return Biome.Meadow;
        }
        int slash = zoneOrPoint.IndexOf('/');
        string zone = slash >= 0 ? zoneOrPoint[..slash] : zoneOrPoint;
        int underscore = zone.IndexOf('_');
        if (!zone.StartsWith("Zone", StringComparison.Ordinal) || underscore < 0)
        {
            return Biome.Meadow;
        }
        if (zone == LessonZone)
        {
            return Biome.Woods;
        }
        return Parse(zone[(underscore + 1)..]);
    }

    // A biome by its name only (the enum's parser would take a number too).
    private static Biome Parse(string name) =>
        name.Length > 0 && char.IsAsciiLetter(name[0]) && Enum.TryParse(name, ignoreCase: false, out Biome biome) && Enum.IsDefined(biome) ? biome : Biome.Meadow;

    /// <summary>The art name of a level's art in a biome: the plain name for meadow, else the name and the biome.</summary>
    public static string ArtName(string prefabName, Biome biome) =>
        biome == Biome.Meadow || string.IsNullOrEmpty(prefabName) ? prefabName : prefabName + ArtSeparator + biome;

    /// <summary>Splits a dressed art name into the level art's name and its biome (meadow when it names none or an unknown one).</summary>
    public static (string PrefabName, Biome Biome) SplitArtName(string artName)
    {
        int at = artName.IndexOf(ArtSeparator);
        if (at < 0)
        {
            return (artName, Biome.Meadow);
        }
        return (artName[..at], Parse(artName[(at + 1)..]));
    }
}
