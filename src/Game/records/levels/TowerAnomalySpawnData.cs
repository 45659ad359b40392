using System.Globalization;

namespace Settings;

/// <summary>
/// Which teaser towers (broken towers of cards the player lacks) may appear on a map, per band of
/// player levels, and the tower of the teaser-tower tutorial. A design asset.
/// </summary>
public sealed class TowerAnomalySpawnData
{
    /// <summary>Most rune slots a tower's card has.</summary>
    public const int MaxRunes = 7;

    public string tutorialPointName = "Zone01_Start/Raid";
    public TowerAnomalySpawnSettingsItem? tutorialTowerSettings;
    public List<TowerAnomalySpawnSettings> spawnData = [];

    /// <summary>The world-map point of the teaser-tower tutorial.</summary>
    public string TutorialPointName => tutorialPointName;

    /// <summary>The tower shown in that tutorial.</summary>
    public TowerAnomalySpawnSettingsItem? TutorialTowerSettings => tutorialTowerSettings;

    /// <summary>The first band that holds the player level, or null.</summary>
    public TowerAnomalySpawnSettings? GetSettingsOrNull(int playerLevel) =>
        spawnData.Find(s => s is not null && s.MinPlayerLevel <= playerLevel && playerLevel <= s.MaxPlayerLevel);

    /// <summary>
    /// The towers of the player level's band that one of <paramref name="mobIds"/> triggers and that no
    /// owned tower (<paramref name="ownedTowerIds"/>, the card collection's tower ids) blocks, in band
    /// order; empty, never null, outside every band.
    /// </summary>
    public List<SpawnData> GetAvailableToSpawnAnomalyTowerIds(int playerLevel, ICollection<string> mobIds, ISet<string> ownedTowerIds)
    {
        ArgumentNullException.ThrowIfNull(mobIds);
        ArgumentNullException.ThrowIfNull(ownedTowerIds);
        var result = new List<SpawnData>();
        if (GetSettingsOrNull(playerLevel) is not { } band)
        {
            return result;
        }
        foreach (TowerAnomalySpawnSettingsItem item in band.SpawnConditions)
        {
            if (item is not null && !item.SpawnBlockingTowers.Exists(ownedTowerIds.Contains) && item.TriggerMobIds.Exists(mobIds.Contains))
            {
                result.Add(new SpawnData(item.TowerId, item.SpawnChance, item.TowerRarity, item.TowerRuneIds));
            }
        }
        return result;
    }

    /// <summary>The problems of the asset, one line each, as the design tools report them; the asset is not changed.</summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        for (int i = 0; i < spawnData.Count; i++)
        {
            TowerAnomalySpawnSettings band = spawnData[i];
            if (band.MaxPlayerLevel < band.MinPlayerLevel || band.MinPlayerLevel == 0 || band.MaxPlayerLevel == 0)
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "Incorrect level range in spawn data index {0}", i));
            }
            for (int j = 0; j < band.SpawnConditions.Count; j++)
            {
                TowerAnomalySpawnSettingsItem item = band.SpawnConditions[j];
                if (string.IsNullOrEmpty(item.TowerId))
                {
                    errors.Add(Format("Incorrect anomaly tower id in spawn data index {0}, spawn condition index {1}", i, j));
                }
                if (item.TriggerMobIds.Count == 0)
                {
                    errors.Add(Format("Trigger mods list is empty in spawn data index {0}, spawn condition index {1}", i, j));
                }
                if (item.SpawnBlockingTowers.Count == 0)
                {
                    errors.Add(Format("Spawn blocking towers list is empty in spawn data index {0}, spawn condition index {1}", i, j));
                }
                if (item.TowerRuneIds.Count > MaxRunes)
                {
                    errors.Add(Format("Runes count incorrect. Spawn data index {0}, spawn condition index {1}", i, j));
                }
                for (int n = 1; n <= item.TowerRuneIds.Count; n++)
                {
                    string rune = item.TowerRuneIds[n - 1];
                    if (!string.IsNullOrEmpty(rune) && !rune.EndsWith(n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))
                    {
                        errors.Add(Format("Incorrect rune in slot. Spawn data index {0}, spawn condition index {1}", i, j));
                    }
                }
            }
        }
        return errors;
    }

    private static string Format(string format, int i, int j) => string.Format(CultureInfo.InvariantCulture, format, i, j);
}

/// <summary>The teaser towers of one band of player levels.</summary>
public sealed class TowerAnomalySpawnSettings
{
    public int MinPlayerLevel;
    public int MaxPlayerLevel;
    public List<TowerAnomalySpawnSettingsItem> SpawnConditions = [];
}

/// <summary>One teaser tower and when it may appear.</summary>
public sealed class TowerAnomalySpawnSettingsItem
{
    public string TowerId = "";

    /// <summary>Chance in percent that the tower appears once chosen.</summary>
    public int SpawnChance;

    /// <summary>Rarity of the card the tower is built from.</summary>
    public int TowerRarity;

    /// <summary>Rune ids for the tower's card, one per slot; the id of slot n ends in the digit n.</summary>
    public List<string> TowerRuneIds = [];

    /// <summary>The tower is a candidate only when the level's creep set holds one of these.</summary>
    public List<string> TriggerMobIds = [];

    /// <summary>The tower is no candidate when the player owns any of these.</summary>
    public List<string> SpawnBlockingTowers = [];
}

/// <summary>A teaser tower chosen as a candidate.</summary>
public readonly struct SpawnData
{
    public SpawnData(string towerId, int spawnChance, int towerRarity, List<string> towerRuneIds)
    {
        TowerId = towerId;
        SpawnChance = spawnChance;
        TowerRarity = towerRarity;
        TowerRuneIds = towerRuneIds;
    }

    public readonly string TowerId;
    public readonly int SpawnChance;
    public readonly int TowerRarity;
    public readonly List<string> TowerRuneIds;
}
