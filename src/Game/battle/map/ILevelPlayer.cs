namespace Korv;

/// <summary>
/// What the level generator reads of the player a level is made for: a generated level's teaser
/// tower is drawn by the player's level from the tower-anomaly design data, among the towers the
/// player lacks. The root object hands in the player being played.
/// </summary>
public interface ILevelPlayer
{
    int Level { get; }

    /// <summary>True when the development switch makes every chosen teaser tower spawn.</summary>
    bool AlwaysSpawnsTeaser { get; }

    /// <summary>The ids of the towers the player owns.</summary>
    ISet<string> OwnedTowerIds { get; }

    /// <summary>The tower-anomaly design data teaser towers are chosen from.</summary>
    global::Settings.TowerAnomalySpawnData TowerAnomalySpawnData { get; }

    /// <summary>The temporary card a teaser tower of the type is built from: its rarity, the player's level as fuse level, and its runes.</summary>
    RegularCardInstance TeaserCard(string towerId, int rarity, IReadOnlyList<string?> runeIds);
}
