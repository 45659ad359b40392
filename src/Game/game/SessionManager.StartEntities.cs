namespace Korv;

/// <summary>
/// The entities a battle starts with besides the level's own: positive anomalies and custom events
/// the crew brings, negative events the crew removes, teaser towers (the teaser-tower tutorial's among
/// them) and the castle's towers. They are put into the battle's plan before the map loads.
/// </summary>
public partial class SessionManager
{
    /// <summary>The tower-anomaly design data the teaser-tower tutorial reads; the running game's settings when not set.</summary>
    public global::Settings.TowerAnomalySpawnData? TowerAnomalySpawnData { get; set; }

    private global::Settings.TowerAnomalySpawnData? AnomalyData => TowerAnomalySpawnData ?? Core.Settings?.towerAnomalySpawnData;

    private BaseSpawnSettings? BaseSpawnSettings => MapLevel?.BaseSpawnSettings;

    /// <summary>Adds the start entities of talents, tower anomalies and the castle to the battle's plan, in that order.</summary>
    private void ApplyStartEntities()
    {
        ApplyTalentsEntities();
        ApplyTowerAnomalyEntities();
        ApplyCastleTowers();
    }

    /// <summary>
    /// The battle's start entities become the level's own, with a random positive anomaly on each of as
    /// many positive-event nodes as the crew's bonus asks (none in castle battles), the crew's custom
    /// events on the last of those nodes, and as many negative events removed as the crew's bonus says.
    /// </summary>
    public void ApplyTalentsEntities()
    {
        if (BaseSpawnSettings is not { } baseSettings || MapLevel?.SpawnSettings is not { } spawnSettings)
        {
            return;
        }
        ShipManager? ship = Profile?.ShipManager;
        float positive = IsCastleZoneSession ? 0f : ship?.GetTotalCrewBonus(CrewMemberTalentType.AddPositiveAnomaly) ?? 0f;
        spawnSettings.StartEntities = TalentStartEntities(baseSettings, positive, ship?.GetCrewCustomEvents() ?? [],
            ship?.GetTotalCrewBonus(CrewMemberTalentType.DestroyNegativeAnomaly) ?? 0f);
    }

    /// <summary>
    /// The level's start entities with the crew's additions: a random positive anomaly (drawn from the
    /// shared generator) on each of the first <paramref name="positiveAnomalies"/> positive-event nodes,
    /// the custom events on the last of them, and the first negative events removed while fewer than
    /// <paramref name="negativeRemovals"/> are gone (1.5 removes two). The level's own list is not changed.
    /// </summary>
    public static SpawnEntitySettings[] TalentStartEntities(BaseSpawnSettings baseSettings, float positiveAnomalies, IEnumerable<string> customEvents, float negativeRemovals)
    {
        ArgumentNullException.ThrowIfNull(baseSettings);
        ArgumentNullException.ThrowIfNull(customEvents);
        var list = new List<SpawnEntitySettings>(baseSettings.StartEntities ?? []);
        if (baseSettings.SpawnNodesForPositiveEvents is { Length: > 0 } nodes)
        {
            int count = (int)Math.Min(positiveAnomalies, nodes.Length);
            for (int i = 0; i < count; i++)
            {
                string good = RandomUtils.GetRandomItem(ConstantData.GoodEvents, static _ => 0f);
                list.Add(StartEntry(good, nodes[i]));
            }
            foreach (string custom in customEvents)
            {
                list.Add(StartEntry(custom, nodes[^1]));
            }
        }
        for (int removed = 0; negativeRemovals > removed; removed++)
        {
            int index = list.FindIndex(e => e is not null && Array.IndexOf(ConstantData.BadEvents, e.EntityName) >= 0);
            if (index < 0)
            {
                break;
            }
            list.RemoveAt(index);
        }
        return [.. list];
    }

    private static SpawnEntitySettings StartEntry(string entityName, string tileName) =>
        new() { EntityName = entityName, SpawnTileName = tileName, Count = 1, CheckDead = false };

    /// <summary>Outside castle battles: the teaser-tower tutorial's tower on its point, and the level's teaser towers join the start entities.</summary>
    public void ApplyTowerAnomalyEntities()
    {
        if (IsCastleZoneSession || MapLevel?.SpawnSettings is not { } spawnSettings)
        {
            return;
        }
        if (IsTeaserTutorial())
        {
            SpawnTutorialTower();
        }
        if (BaseSpawnSettings?.TeaserTowers is { Count: > 0 } teasers)
        {
            spawnSettings.StartEntities = [.. spawnSettings.StartEntities ?? [], .. teasers];
        }
    }

    /// <summary>The battle is on the teaser-tower tutorial's point, which the player has never completed.</summary>
    public bool IsTeaserTutorial() =>
        AnomalyData is { } data && PointName == data.TutorialPointName && (MapPointStateContext?.CompleteCount ?? 0) == 0;

    /// <summary>
    /// Makes the tutorial's tower the level's only teaser tower: broken, on the first tower-anomaly node
    /// (fly-tower-anomaly node for a fly tower), built from a temporary card with the tutorial's runes.
    /// Nothing without tutorial tower settings or such a node.
    /// </summary>
    public void SpawnTutorialTower()
    {
        if (AnomalyData?.TutorialTowerSettings is not { TowerId.Length: > 0 } tower || BaseSpawnSettings is not { } baseSettings)
        {
            return;
        }
        bool fly = SettingsStorage.GetEntitySettings(tower.TowerId) is { } settings && (settings.Flags & EntityFlags.FlyTower) != 0;
        if ((fly ? baseSettings.SpawnNodesForFlyTowerAnomaly : baseSettings.SpawnNodesForTowerAnomaly) is not { Count: > 0 } nodes)
        {
            return;
        }
        RegularCardInstance card = CardInstanceHelper.TeaserCard(tower.TowerId, tower.TowerRarity, PlayerLevel, tower.TowerRuneIds);
        baseSettings.TeaserTowers =
        [
            new SpawnEntitySettings { EntityName = tower.TowerId, SpawnTileName = nodes[0], Count = 1, CheckDead = false, Broken = true, CardForEntitySpawn = card },
        ];
    }

    /// <summary>The level has a teaser tower.</summary>
    public bool HasTeaserInSession => BaseSpawnSettings?.TeaserTowers is { Count: > 0 };

    /// <summary>The tile of the first teaser tower, or null.</summary>
    public string? TutorialTeaserNodeName => BaseSpawnSettings?.TeaserTowers is { Count: > 0 } teasers ? teasers[0].SpawnTileName : null;

    /// <summary>The card type id of the first teaser tower's card, or null (no teaser, or one without a card).</summary>
    public string? GetTeaserTowerIdOrNull() =>
        BaseSpawnSettings?.TeaserTowers is { Count: > 0 } teasers ? teasers[0].CardForEntitySpawn?.CardType?.Id : null;

    /// <summary>The castle's towers join the start entities.</summary>
    public void ApplyCastleTowers()
    {
        if (BaseSpawnSettings?.CastleTowers is { Count: > 0 } towers && MapLevel?.SpawnSettings is { } spawnSettings)
        {
            spawnSettings.StartEntities = [.. spawnSettings.StartEntities ?? [], .. towers];
        }
    }
}
