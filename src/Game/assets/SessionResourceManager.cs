using Engine;

namespace Korv;

/// <summary>
/// Gets what a battle needs into the scene: the level art through the loader, the tile map's nodes,
/// and the entity templates of the preview, the deck and the waves. It answers the spawn manager
/// whether a wave may be released yet. Every loading step ends by calling its callback, possibly
/// before the call returns. One manager lives with its battle session, restarts included.
/// </summary>
public sealed class SessionResourceManager : IEntityResourceLoader
{
    public const string TILE_CONTAINER_NAME = "TileContainer";

    private readonly HashSet<string> _waitingPrefabNames = new(StringComparer.Ordinal);
    private MapLevel? _mapLevel;
    private bool _disposed;

    /// <summary>The loaded template of the level art, or null.</summary>
    public SceneObject? MapArtPrefab { get; private set; }

    /// <summary>The level art instantiated in the scene, or null.</summary>
    public MapArt? MapArt { get; private set; }

    public Camera? SessionCamera { get; private set; }

    public SceneObject? Static { get; private set; }

    public Transform? EntityRoot { get; private set; }

    public SceneObject? TileContainer { get; private set; }

    /// <summary>The battle's nodes by name, or null before the tile map is built.</summary>
    public Dictionary<string, Node>? Nodes { get; private set; }

    public bool Waiting => _waitingPrefabNames.Count > 0;

    public IReadOnlyCollection<string> GetWaitingPrefabNames() => _waitingPrefabNames;

    public void Init(MapLevel mapLevel)
    {
        ArgumentNullException.ThrowIfNull(mapLevel);
        if (!ReferenceEquals(_mapLevel, mapLevel))
        {
            if (_mapLevel is not null && _mapLevel.PrefabName != mapLevel.PrefabName)
            {
                ReleaseArt();
            }
            if (_mapLevel is not null && (_mapLevel.MapName != mapLevel.MapName || !SameGroups(_mapLevel, mapLevel)))
            {
                Nodes = null;
            }
        }
        _mapLevel = mapLevel;
        _disposed = false;
    }

    private static bool SameGroups(MapLevel a, MapLevel b) =>
        (a.Groups ?? []).Select(g => (g.Name, g.SettingName)).SequenceEqual((b.Groups ?? []).Select(g => (g.Name, g.SettingName)));

    private MapLevel Level => _mapLevel ?? throw new InvalidOperationException("The resource manager has no map level");

    /// <summary>Loads the level art's template (kept across restarts); <see cref="MapArtPrefab"/> stays null when there is none.</summary>
    public void StartLoadMapPrefab(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (MapArtPrefab is not null || Core.Loader is not { } loader || string.IsNullOrEmpty(Level.PrefabName))
        {
            callback();
            return;
        }
        string name = Path.GetFileNameWithoutExtension(Level.PrefabName);
        loader.Load<SceneObject>(name, template =>
        {
            MapArtPrefab = template;
            callback();
        });
    }

    /// <summary>Instantiates the level art once and the root of the entity views.</summary>
    public void InstantiateMap()
    {
        if (MapArt is null && MapArtPrefab is { } template)
        {
            SceneObject art = SceneObject.Instantiate(template, null, template.Name);
            MapArt = art.GetComponent<MapArt>() ?? throw new InvalidOperationException("Map art has no MapArt component");
            SessionCamera = MapArt.MainCamera ?? throw new InvalidOperationException("Camera object in map art does not have Camera component");
            Static = art.Transform.Find("Static")?.SceneObject;
        }
        if (EntityRoot is null)
        {
            EntityRoot = new SceneObject("Entities").Transform;
            if (Library.Instance is { } library)
            {
                library.EntityRoot = EntityRoot;
            }
        }
    }

    public void StartLoadTileMap(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        TileContainer ??= new SceneObject(TILE_CONTAINER_NAME);
        callback();
    }

    /// <summary>Builds the battle's nodes from the level's map and chosen variants (kept across restarts).</summary>
    public void InstantiateTileMap()
    {
        if (Nodes is not null)
        {
            return;
        }
        Nodes = MapLevelGenerator.GetMapNodes(Level);
        if (Nodes.Count == 0)
        {
            Log.Warning(LogChannels.Session, "No pathfinding nodes on map");
        }
    }

    // Entity templates are generated in code rather than downloaded: each phase registers with the
    // library, at once, the templates its entities lack (their views, effects and what they create),
    // so the phase's callback runs before the call returns and no wave waits.

    /// <summary>The preview's entities: the level's start entities and its boss.</summary>
    public void StartLoadPreviewEntities(SessionProgress? sessionProgress, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        SpawnSettings? spawn = _mapLevel?.SpawnSettings;
        var keys = new List<string?>();
        foreach (SpawnEntitySettings? entry in spawn?.StartEntities ?? [])
        {
            keys.Add(entry?.EntityName);
        }
        keys.Add(spawn?.BossAura?.BossKey);
        RegisterTemplates(keys);
        callback();
    }

    /// <summary>The deck's towers and spells with their runes, and the first two waves.</summary>
    public void StartLoadDeckAndStartWaves(ICardCollection? cardCollection, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RegisterDeck(cardCollection?.TowerDeck, cardCollection?.MagicDeck, entityCardsOnly: false);
        RegisterWaves(0, 2);
        callback();
    }

    /// <summary>The castle deck's towers and spells with their runes, and the first two waves.</summary>
    public void StartLoadCastleDeckAndStartWaves(ICardCollection? cardCollection, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RegisterDeck(cardCollection?.GetCastleTowerDeck(), cardCollection?.GetCastleMagicDeck(), entityCardsOnly: true);
        RegisterWaves(0, 2);
        callback();
    }

    /// <summary>The waves from the third on.</summary>
    public void StartLoadAllWaves(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RegisterWaves(2, int.MaxValue);
        callback();
    }

    public void LoadEntityResources(EntitySettings entitySettings, Action<EntitySettings> callback)
    {
        ArgumentNullException.ThrowIfNull(entitySettings);
        ArgumentNullException.ThrowIfNull(callback);
        if (Library.Instance is { } library)
        {
            TemplateGenerator.LoadForEntity(library, entitySettings);
        }
        callback(entitySettings);
    }

    public bool WaitingWave(SpawnWaves wave) => false;

    public List<string> GetWaitingWavePrefabs(SpawnWaves wave) => [];

    private void RegisterDeck(IEnumerable<ICardInstance>? towers, IEnumerable<ICardInstance>? magic, bool entityCardsOnly)
    {
        var entities = new List<EntitySettings?>();
        foreach (ICardInstance card in (towers ?? []).Concat(magic ?? []))
        {
            if (card.CardType is not { } type)
            {
                continue;
            }
            if (!entityCardsOnly || type is EntityCardType)
            {
                entities.Add(SettingsStorage.GetEntitySettingsByCardTypeId(type.Id));
            }
            foreach (ActiveRune? rune in card.Upgrades?.ActiveRunes ?? [])
            {
                if (rune?.CardTypeId is { Length: > 0 } runeId)
                {
                    entities.Add(SettingsStorage.GetEntitySettingsByCardTypeId(runeId));
                }
            }
        }
        RegisterTemplates(entities);
    }

    private void RegisterWaves(int from, int to)
    {
        SpawnWaves[]? waves = _mapLevel?.SpawnSettings?.Waves;
        if (waves is null)
        {
            return;
        }
        var keys = new List<string?>();
        for (int i = from; i < waves.Length && i < to; i++)
        {
            foreach (WaveSettings? setting in waves[i]?.settings ?? [])
            {
                keys.Add(setting?.EntityName);
            }
        }
        RegisterTemplates(keys);
    }

    private static void RegisterTemplates(IEnumerable<string?> entityKeys) =>
        RegisterTemplates(entityKeys.Where(k => !string.IsNullOrEmpty(k)).Distinct(StringComparer.Ordinal).Select(SettingsStorage.GetEntitySettings));

    private static void RegisterTemplates(IEnumerable<EntitySettings?> entities)
    {
        if (Library.Instance is not { } library)
        {
            return;
        }
        foreach (EntitySettings? settings in entities)
        {
            if (settings is not null)
            {
                TemplateGenerator.LoadForEntity(library, settings);
            }
        }
    }

    /// <summary>A restart: the entity views go, the map stays for the next start.</summary>
    public void DestroyEntityRoot()
    {
        if (EntityRoot is { } root)
        {
            SceneObject.DestroyImmediate(root.SceneObject);
            EntityRoot = null;
        }
        foreach (Node node in Nodes?.Values ?? Enumerable.Empty<Node>())
        {
            node.Reset();
        }
    }

    /// <summary>The battle closes: its scene objects go.</summary>
    public void Dispose(bool unload)
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        DestroyEntityRoot();
        ReleaseArt();
        if (TileContainer is { } container)
        {
            SceneObject.DestroyImmediate(container);
            TileContainer = null;
        }
        Nodes = null;
        _waitingPrefabNames.Clear();
    }

    public void UnloadResources()
    {
        if (Core.Loader is { } loader && _mapLevel?.PrefabName is { } name)
        {
            loader.Unload(Path.GetFileNameWithoutExtension(name));
        }
    }

    private void ReleaseArt()
    {
        if (MapArt is { } art)
        {
            SceneObject.DestroyImmediate(art.SceneObject);
        }
        MapArt = null;
        MapArtPrefab = null;
        SessionCamera = null;
        Static = null;
    }
}
