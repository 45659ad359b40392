using System.Globalization;
using Engine;

namespace Korv;

/// <summary>
/// Gets what a battle needs into the scene: the level art through the loader, the tile map with its
/// tile views and decorations, the road pieces of the art that match the paths, and the view
/// templates of every entity that can appear (preview, deck and runes, waves), registered in the
/// library. It answers the spawn manager whether a wave may be released yet, and releases the
/// battle's scene objects and loader items at the end. Every loading step ends by calling its
/// callback, possibly before the call returns. One manager lives with its battle session, restarts
/// included.
/// </summary>
public sealed class SessionResourceManager : IEntityResourceLoader
{
    public const string TILE_CONTAINER_NAME = "TileContainer";

    /// <summary>One alternative piece of level art, described by its object's name.</summary>
    public sealed class ArtView
    {
        public ArtView(SceneObject view)
        {
            ArgumentNullException.ThrowIfNull(view);
            View = view;
            FullName = view.Name;
            Parse(FullName);
        }

        private ArtView(string name)
        {
            FullName = name;
            Parse(name);
        }

        public string FullName { get; }

        /// <summary>"road", "separateroad", "tower" or empty.</summary>
        public string TypeName { get; private set; } = string.Empty;

        /// <summary>The tile id the name holds, as decimal text without leading zeros, or null.</summary>
        public string? TileId { get; private set; }

        /// <summary>Four characters of 0 and 1 (road pieces only), or null.</summary>
        public string? Mask { get; private set; }

        /// <summary>"_B", "_O", "_R" or null.</summary>
        public string? Flag { get; private set; }

        public SceneObject? View { get; }

        /// <summary>The description of a piece's name alone (no scene object).</summary>
        public static ArtView FromName(string name) => new(name ?? throw new ArgumentNullException(nameof(name)));

        private void Parse(string name)
        {
            int at = name.IndexOf("road", StringComparison.Ordinal);
            int digitsAt;
            if (at >= 0)
            {
                TypeName = name.Contains("separateroad", StringComparison.Ordinal) ? "separateroad" : "road";
                digitsAt = at + "road".Length;
            }
            else if ((at = name.IndexOf("tower", StringComparison.Ordinal)) >= 0)
            {
                TypeName = "tower";
                digitsAt = at + "tower".Length;
            }
            else
            {
                return;
            }
            int end = digitsAt;
            while (end < name.Length && char.IsAsciiDigit(name[end]))
            {
                end++;
            }
            string digits = name[digitsAt..end];
            if (digits.Length > 0 && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            {
                TileId = id.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                Log.Info(LogChannels.Session, "Cant parse " + digits + " to int");
            }
            switch (TypeName)
            {
                case "road" when name.EndsWith("_B", StringComparison.Ordinal) && name.Length >= 6:
                    Mask = name[^6..^2];
                    Flag = "_B";
                    break;
                case "road" when name.Length >= 4:
                    Mask = name[^4..];
                    break;
                case "tower" when name.Contains("_O", StringComparison.Ordinal):
                    Flag = "_O";
                    break;
                case "separateroad" when name.Contains("_R", StringComparison.Ordinal):
                    Flag = "_R";
                    break;
            }
        }
    }

    private readonly HashSet<string> _loadingPrefabNames = new(StringComparer.Ordinal);
    private readonly HashSet<string> _waitingPrefabNames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _mapTileDecorates = new(StringComparer.Ordinal);
    private readonly List<TileGroupSettings> _groupSettings = [];
    private readonly Dictionary<string, ArtView> _artViews = new(StringComparer.Ordinal);
    // Template names whose load failed: nobody waits for them, since they will never arrive.
    private readonly HashSet<string> _failedPrefabNames = new(StringComparer.Ordinal);
    private MapLevel? _mapLevel;
    private Biome _biome;
    private TileMap? _tileMap;
    private Library? _subscribedLibrary;
    private bool _disposed;
    private readonly Func<Loader?> _loader;
    private readonly Func<Library>? _makeLibrary;

    /// <summary>A resource manager that loads through <paramref name="loader"/>'s current loader (the root
    /// object's), and makes the template library with <paramref name="makeLibrary"/> when none is awake.</summary>
    public SessionResourceManager(Func<Loader?> loader, Func<Library>? makeLibrary)
    {
        _loader = loader ?? throw new ArgumentNullException(nameof(loader));
        _makeLibrary = makeLibrary;
    }

    private Loader? AssetLoader => _loader();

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

    /// <summary>The alternative pieces of the level art by name, in the order the art holds them.</summary>
    public IReadOnlyDictionary<string, ArtView> ArtViews => _artViews;

    /// <summary>Every item name this manager asked the loader for.</summary>
    public IReadOnlyCollection<string> LoadingPrefabNames => _loadingPrefabNames;

    public bool Waiting => _waitingPrefabNames.Count > 0;

    public IReadOnlyCollection<string> GetWaitingPrefabNames() => _waitingPrefabNames;

    /// <summary>The level the coming battle plays, with the biome its art is dressed for (that of its point's zone).</summary>
    public void Init(MapLevel mapLevel, Biome biome = Biome.Meadow)
    {
        ArgumentNullException.ThrowIfNull(mapLevel);
        if (_mapLevel is not null && (_mapLevel.PrefabName != mapLevel.PrefabName || _biome != biome))
        {
            // Another level's art, or the same art in another land: the old art goes.
            ReleaseArt();
        }
        if (!ReferenceEquals(_mapLevel, mapLevel) && _mapLevel is not null)
        {
            // A challenge or a restart on another level: its tiles go when they differ.
            if (_mapLevel.MapName != mapLevel.MapName || !SameGroups(_mapLevel, mapLevel))
            {
                ReleaseTileMap();
            }
        }
        _mapLevel = mapLevel;
        _biome = biome;
        _disposed = false;
    }

    private static bool SameGroups(MapLevel a, MapLevel b) =>
        (a.Groups ?? []).Select(g => (g?.Name, g?.SettingName)).SequenceEqual((b.Groups ?? []).Select(g => (g?.Name, g?.SettingName)));

    private MapLevel Level => _mapLevel ?? throw new InvalidOperationException("The resource manager has no map level");

    private static string ItemName(string path) => Path.GetFileNameWithoutExtension(path);

    // ----- level art -----

    /// <summary>Loads the level art's template (kept across restarts); <see cref="MapArtPrefab"/> stays null when there is none.</summary>
    public void StartLoadMapPrefab(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if ((Library.Instance ?? _makeLibrary?.Invoke()) is not { } library)
        {
            Log.Error(LogChannels.Streaming, "No template library to load the level art {0} from", Level.PrefabName ?? "(none)");
            callback();
            return;
        }
        if (!ReferenceEquals(_subscribedLibrary, library))
        {
            if (_subscribedLibrary is { } old)
            {
                old.OnAddPrefab -= HandleOnAddEntityPrefab;
            }
            _subscribedLibrary = library;
        }
        library.OnAddPrefab -= HandleOnAddEntityPrefab;
        library.OnAddPrefab += HandleOnAddEntityPrefab;
        if (MapArtPrefab is not null || AssetLoader is not { } loader || string.IsNullOrEmpty(Level.PrefabName))
        {
            callback();
            return;
        }
        string name = Biomes.ArtName(ItemName(Level.PrefabName), _biome);
        _loadingPrefabNames.Add(name);
        loader.LoadAsyncAsset<SceneObject>(name, template =>
        {
            if (_disposed)
            {
                AssetLoader?.Unload(name);
                return;
            }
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
            MapArt = art.GetComponent<MapArt>();
            if (MapArt is null)
            {
                SceneObject.DestroyImmediate(art);
                throw new InvalidOperationException("Map art has no MapArt component");
            }
            SessionCamera = MapArt.MainCamera;
            if (SessionCamera is null)
            {
                SceneObject.DestroyImmediate(art);
                MapArt = null;
                throw new InvalidOperationException("Camera object in map art does not have Camera component");
            }
            Static = DirectChildren(art.Transform).FirstOrDefault(c => c.SceneObject.Name == "Static")?.SceneObject;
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

    // ----- tile map -----

    /// <summary>
    /// Reads the level's map file and the settings of its chosen tile groups, and loads the templates
    /// of their decorations (each name once). Kept across restarts. A level whose map file is missing
    /// cannot be played: that raises an error, which fails the battle's start.
    /// </summary>
    public void StartLoadTileMap(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (TileContainer is not null)
        {
            callback();
            return;
        }
        UpdateStateManager.StartState("MapLoader.LoadMap");
        _tileMap = MapLoader.LoadMap(Level.MapName) ?? throw new InvalidOperationException("Unable to load map " + Level.MapName + " for level " + Level.PrefabName);
        TileContainer = new SceneObject(TILE_CONTAINER_NAME);
        UpdateStateManager.StartState("InitGroupSettings");
        _groupSettings.Clear();
        var pending = new List<string>();
        foreach (GroupSetting? group in Level.Groups ?? [])
        {
            if (group is null)
            {
                continue;
            }
            if (MapLoader.LoadGroupSettings(Level.MapName, group.Name, group.SettingName) is not { } settings)
            {
                Log.Warning(LogChannels.Session, "No tile group settings {0} of group {1} on map {2}", group.SettingName, group.Name, Level.MapName);
                continue;
            }
            _groupSettings.Add(settings);
            foreach (TileSetting tile in settings.tileList)
            {
                if (tile.TileDecorate?.Path is not { Length: > 0 } path)
                {
                    continue;
                }
                string name = ItemName(path);
                if (Library.Instance?.GetResource(name) is { } resource)
                {
                    _mapTileDecorates[name] = resource;
                }
                else if (_loadingPrefabNames.Add(name))
                {
                    pending.Add(name);
                }
            }
        }
        if (pending.Count == 0 || AssetLoader is not { } loader)
        {
            callback();
            return;
        }
        UpdateStateManager.StartState("StartLoadMapTileDecorates");
        foreach (string name in pending.ToArray())
        {
            loader.Load<SceneObject>(name, template =>
            {
                if (_disposed)
                {
                    AssetLoader?.Unload(name);
                    return;
                }
                if (template is null)
                {
                    Log.Error(LogChannels.Streaming, "Core.Loader returned null while loading prefab {0}", name);
                }
                else
                {
                    _mapTileDecorates[name] = template;
                }
                if (pending.Remove(name) && pending.Count == 0)
                {
                    callback();
                }
            });
        }
    }

    /// <summary>
    /// Builds the battle's nodes from the map file and the chosen tile groups: each node gets its
    /// tile's position and type and a tile view (with its decoration); then the art pieces the groups
    /// name are shown and the road pieces of the connector tiles chosen by their neighbours. Kept
    /// across restarts.
    /// </summary>
    public void InstantiateTileMap()
    {
        if (Nodes is not null)
        {
            return;
        }
        TileMap map = _tileMap ?? throw new InvalidOperationException("The tile map of level " + Level.PrefabName + " is not loaded");
        var nodes = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach (Node node in map.GetNodes())
        {
            nodes[node.Name] = node;
        }
        Nodes = nodes;
        if (nodes.Count == 0)
        {
            Log.Warning(LogChannels.Session, "No pathfinding nodes on map");
        }
        var connectors = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach (TileGroupSettings group in _groupSettings)
        {
            foreach (TileSetting setting in group.tileList)
            {
                string key = setting.ID.ToString(CultureInfo.InvariantCulture);
                if (!nodes.TryGetValue(key, out Node? node))
                {
                    Log.Warning(LogChannels.Session, "Group refers to non-existent tile " + key);
                    continue;
                }
                Tile? tile = map.FindTileById(setting.ID);
                if (tile?.Position is { } position)
                {
                    node.CenterPosition = position.GetPosition();
                }
                node.TileType = setting.Type;
                node.OccupierType = PathTypes.None;
                node.View = InstantiateTileView(node, setting.ID);
                if (setting.TileDecorate is { Path: { Length: > 0 } path } decorate && node.View is { } tileView
                    && _mapTileDecorates.TryGetValue(ItemName(path), out SceneObject? template))
                {
                    SceneObject placed = SceneObject.Instantiate(template, tileView.Transform, template.Name);
                    placed.Transform.LocalPosition = decorate.Position?.GetPosition() ?? System.Numerics.Vector3.Zero;
                    placed.Transform.LocalRotation = decorate.Rotation?.GetRotation() ?? System.Numerics.Quaternion.Identity;
                }
                node.UpdateView();
                if (tile is { IsGroupConnector: true } && node.IsPathNode)
                {
                    connectors[node.Name] = node;
                }
            }
        }
        ChooseArtViews(connectors);
    }

    // The art's alternative pieces: all hidden, then those the chosen groups name shown, then at each
    // connector the road piece whose mask matches its neighbours.
    private void ChooseArtViews(Dictionary<string, Node> connectors)
    {
        _artViews.Clear();
        if (MapArt?.SceneObject.GetComponentInChildren<LevelArtCombineParent>(true) is not { } parent)
        {
            return;
        }
        foreach (Transform child in DirectChildren(parent.SceneObject.Transform))
        {
            var view = new ArtView(child.SceneObject);
            _artViews[view.FullName] = view;
            child.SceneObject.SetActive(false);
        }
        foreach (TileGroupSettings group in _groupSettings)
        {
            foreach (string name in group.enableLevelViews)
            {
                if (_artViews.TryGetValue(name, out ArtView? view))
                {
                    view.View!.SetActive(true);
                }
            }
        }
        foreach (Node node in connectors.Values)
        {
            string mask = node.GetMask();
            ArtView? chosen = null;
            foreach (ArtView view in _artViews.Values)
            {
                if (view.TileId != node.Name || view.TypeName != "road")
                {
                    continue;
                }
                if (view.Mask != mask)
                {
                    view.View!.SetActive(false);
                }
                else if (view.Flag != "_B")
                {
                    view.View!.SetActive(true);
                }
                else if (node.IsBuildNode)
                {
                    view.View!.SetActive(true);
                    chosen = view;
                    break;
                }
                else
                {
                    view.View!.SetActive(false);
                }
            }
            if (chosen is not null)
            {
                foreach (ArtView other in _artViews.Values)
                {
                    if (other != chosen && other.TileId == chosen.TileId)
                    {
                        other.View!.SetActive(false);
                    }
                }
            }
        }
    }

    private static Transform[] DirectChildren(Transform transform)
    {
        var children = new Transform[transform.ChildCount];
        for (int i = 0; i < children.Length; i++)
        {
            children[i] = transform.GetChild(i);
        }
        return children;
    }

    /// <summary>A tile view from the library's template, named after the tile, under the tile container at the node's centre.</summary>
    public TileView? InstantiateTileView(Node node, int tileId)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (Library.Instance?.tileViewPrefab is not { } template)
        {
            return null;
        }
        SceneObject obj = SceneObject.Instantiate(template, TileContainer?.Transform, "Tile_" + tileId.ToString(CultureInfo.InvariantCulture));
        obj.Transform.Position = node.CenterPosition;
        TileView? view = obj.GetComponent<TileView>();
        if (view is not null)
        {
            view.TileId = tileId;
            view.Node = node;
        }
        return view;
    }

    // ----- entity templates -----

    /// <summary>The templates of the preview's start entities and of the plan's boss.</summary>
    public void StartLoadPreviewEntities(SessionProgress? sessionProgress, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var names = new List<string>();
        SpawnSettings? plan = Level.SpawnSettings;
        foreach (SpawnEntitySettings? entry in plan?.StartEntities ?? [])
        {
            if (!string.IsNullOrEmpty(entry?.EntityName))
            {
                AddEntity(names, entry.EntityName);
            }
        }
        if (plan?.BossAura?.BossKey is { Length: > 0 } boss)
        {
            AddEntity(names, boss);
        }
        StartLoadPrefabs(names, true, callback);
    }

    /// <summary>The templates of the deck's cards and their runes, of the map's markers, and of the first two waves.</summary>
    public void StartLoadDeckAndStartWaves(ICardCollection? cardCollection, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var names = new List<string>();
        foreach (ICardInstance card in (cardCollection?.TowerDeck ?? []).Concat(cardCollection?.MagicDeck ?? []))
        {
            AddCard(names, card, ownEntityAlways: true);
        }
        AddMarkers(names);
        AddWaves(names, 0, 2);
        StartLoadPrefabs(names, true, callback);
    }

    /// <summary>As <see cref="StartLoadDeckAndStartWaves"/> over the castle decks; a card adds its own entity only when its type is an entity card.</summary>
    public void StartLoadCastleDeckAndStartWaves(ICardCollection? cardCollection, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var names = new List<string>();
        foreach (ICardInstance card in (cardCollection?.GetCastleTowerDeck() ?? []).Concat(cardCollection?.GetCastleMagicDeck() ?? []))
        {
            AddCard(names, card, ownEntityAlways: false);
        }
        AddMarkers(names);
        AddWaves(names, 0, 2);
        StartLoadPrefabs(names, true, callback);
    }

    /// <summary>The templates of every wave from the third on.</summary>
    public void StartLoadAllWaves(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var names = new List<string>();
        AddWaves(names, 2, int.MaxValue);
        StartLoadPrefabs(names, true, callback);
    }

    private void AddCard(List<string> names, ICardInstance card, bool ownEntityAlways)
    {
        if (card.CardType is EntityCardType { EntitySettings: { } own })
        {
            names.AddRange(GetNotLoadedEntityPrefabs(own));
        }
        else if (ownEntityAlways && SettingsStorage.GetEntitySettingsByCardTypeId(card.CardType?.Id) is { } settings)
        {
            names.AddRange(GetNotLoadedEntityPrefabs(settings));
        }
        foreach (ActiveRune? rune in card.Upgrades?.ActiveRunes ?? [])
        {
            if (rune?.CardTypeId is { } id && SettingsStorage.GetEntitySettingsByCardTypeId(id) is { } runeSettings)
            {
                names.AddRange(GetNotLoadedEntityPrefabs(runeSettings));
            }
        }
    }

    /// <summary>The entities the battle's screens stand on the map by themselves, which no deck card names.</summary>
    public static readonly string[] MarkerEntities = ["placeholder_tower", "placeholder_build_tower", "placeholder_magic"];

    // The markers of a selected tower, of a tower about to be built and of a spell being aimed: their
    // views are wanted the moment the player taps, so they load with the deck.
    private void AddMarkers(List<string> names)
    {
        foreach (string key in MarkerEntities)
        {
            AddEntity(names, key);
        }
    }

    private void AddWaves(List<string> names, int from, int to)
    {
        SpawnWaves[] waves = Level.SpawnSettings?.Waves ?? [];
        for (int i = from; i < waves.Length && i < to; i++)
        {
            foreach (WaveSettings? setting in waves[i]?.settings ?? [])
            {
                if (!string.IsNullOrEmpty(setting?.EntityName))
                {
                    AddEntity(names, setting.EntityName);
                }
            }
        }
    }

    private void AddEntity(List<string> names, string key)
    {
        if (SettingsStorage.GetEntitySettings(key) is { } settings)
        {
            names.AddRange(GetNotLoadedEntityPrefabs(settings));
        }
    }

    /// <summary>The template names an entity, its components and what they create need that the library lacks.</summary>
    public List<string> GetNotLoadedEntityPrefabs(EntitySettings entitySettings)
    {
        ArgumentNullException.ThrowIfNull(entitySettings);
        return GetNotLoadedPrefabs(EntityPrefabsCollector.GetPrefabsFromEntitySettings(entitySettings, []));
    }

    /// <summary>The names, in order, that the library has not registered.</summary>
    public static List<string> GetNotLoadedPrefabs(IEnumerable<string>? names) =>
        names is null ? [] : [.. names.Where(n => !Library.IsEntityPrefabLoaded(n))];

    /// <summary>
    /// Loads each distinct name through the loader and registers it in the library when asked; the
    /// callback runs once every name has arrived. A name that fails to load is logged and counts as
    /// arrived: its entity gets a bare view, and the battle's start never waits for it.
    /// </summary>
    public void StartLoadPrefabs(IEnumerable<string> prefabNames, bool addToLibrary, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(prefabNames);
        List<string> pending = [.. prefabNames.Distinct(StringComparer.Ordinal)];
        if (pending.Count == 0 || AssetLoader is not { } loader)
        {
            if (pending.Count > 0)
            {
                Log.Error(LogChannels.Streaming, "No loader for the templates {0}", string.Join(",", pending));
            }
            callback?.Invoke();
            return;
        }
        foreach (string name in pending.ToArray())
        {
            _loadingPrefabNames.Add(name);
            loader.Load<SceneObject>(name, template =>
            {
                if (_disposed)
                {
                    AssetLoader?.Unload(name);
                    return;
                }
                if (!pending.Remove(name))
                {
                    return;
                }
                if (template is null)
                {
                    Log.Error(LogChannels.Streaming, "StartLoadPrefabs: Prefab {0} not loaded!!", name);
                    _failedPrefabNames.Add(name);
                    _waitingPrefabNames.Remove(name);
                }
                else if (addToLibrary && !Library.IsEntityPrefabLoaded(name))
                {
                    Library.AddPrefab(template);
                }
                if (pending.Count == 0)
                {
                    callback?.Invoke();
                }
            });
        }
    }

    /// <summary>Loads an entity's missing templates (the preview spawner calls it before it shows a creep), then calls back.</summary>
    public void LoadEntityResources(EntitySettings entitySettings, Action<EntitySettings> callback)
    {
        ArgumentNullException.ThrowIfNull(entitySettings);
        ArgumentNullException.ThrowIfNull(callback);
        List<string> names = GetNotLoadedEntityPrefabs(entitySettings);
        Log.Info(LogChannels.Streaming, "Start load entity {0}, prefabs: {1}", entitySettings.Key, string.Join(",", names));
        StartLoadPrefabs(names, true, () => callback(entitySettings));
    }

    /// <summary>The same for a list of entity keys (the automated balance runs).</summary>
    public void LoadEntityResources(IEnumerable<string> entityNames, Action callback)
    {
        ArgumentNullException.ThrowIfNull(entityNames);
        ArgumentNullException.ThrowIfNull(callback);
        var names = new List<string>();
        foreach (string key in entityNames)
        {
            AddEntity(names, key);
        }
        Log.Info(LogChannels.Streaming, "Start load prefabs: {0}", string.Join(",", names));
        StartLoadPrefabs(names, true, callback);
    }

    /// <summary>
    /// True while the wave, or a wave before it, still waits for templates. Templates of the wave
    /// that nobody has asked the loader for yet (a challenge's new waves) are asked for here, so no
    /// wave waits for a template that would never come.
    /// </summary>
    public bool WaitingWave(SpawnWaves wave)
    {
        ArgumentNullException.ThrowIfNull(wave);
        List<string> missing = GetWaitingWavePrefabs(wave);
        foreach (string name in missing)
        {
            _waitingPrefabNames.Add(name);
        }
        List<string> unasked = [.. missing.Where(n => !_loadingPrefabNames.Contains(n))];
        if (unasked.Count > 0 && !_disposed)
        {
            StartLoadPrefabs(unasked, true, null);
        }
        return _waitingPrefabNames.Count > 0;
    }

    /// <summary>The distinct template names the wave's entities need that the library has not registered (those that failed to load excepted).</summary>
    public List<string> GetWaitingWavePrefabs(SpawnWaves wave)
    {
        ArgumentNullException.ThrowIfNull(wave);
        var ignore = new HashSet<EntitySettings>();
        var result = new List<string>();
        foreach (WaveSettings? setting in wave.settings ?? [])
        {
            if (setting?.EntityName is not { Length: > 0 } key || SettingsStorage.GetEntitySettings(key) is not { } settings)
            {
                continue;
            }
            foreach (string name in EntityPrefabsCollector.GetPrefabsFromEntitySettings(settings, ignore))
            {
                if (Library.IsEntityPrefabLoaded(name) || _failedPrefabNames.Contains(name) || result.Contains(name))
                {
                    continue;
                }
                Log.Warning(LogChannels.Session, "Need wait {0} for {1}", name, key);
                result.Add(name);
            }
        }
        return result;
    }

    /// <summary>The library registered a template: the spawner no longer waits for it.</summary>
    public void HandleOnAddEntityPrefab(string name)
    {
        if (_waitingPrefabNames.Count > 0)
        {
            _waitingPrefabNames.Remove(name);
        }
    }

    // ----- release -----

    /// <summary>A restart: the entity views go, the map stays for the next start.</summary>
    public void DestroyEntityRoot()
    {
        if (EntityRoot is { } root)
        {
            if (Library.Instance is { } library)
            {
                if (ReferenceEquals(library.EntityRoot, root))
                {
                    library.EntityRoot = null;
                }
                library.ClearPool();
            }
            DeadFxController.ClearSet();
            SceneObject.DestroyImmediate(root.SceneObject);
            EntityRoot = null;
        }
        foreach (Node node in Nodes?.Values ?? Enumerable.Empty<Node>())
        {
            node.Reset();
        }
    }

    /// <summary>The battle closes: its scene objects go and the library forgets the templates asked for; with <paramref name="unload"/> the loader releases them too.</summary>
    public void Dispose(bool unload)
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _mapTileDecorates.Clear();
        if (_subscribedLibrary is { } library)
        {
            library.OnAddPrefab -= HandleOnAddEntityPrefab;
            _subscribedLibrary = null;
        }
        DestroyEntityRoot();
        ReleaseArt();
        ReleaseTileMap();
        foreach (string name in _loadingPrefabNames)
        {
            Library.RemoveEntityPrefab(name);
        }
        _waitingPrefabNames.Clear();
        _failedPrefabNames.Clear();
        if (unload)
        {
            UnloadResources();
        }
        Library.Instance?.CleanupBathcingResources();
    }

    /// <summary>Releases every item this manager asked the loader for.</summary>
    public void UnloadResources()
    {
        if (AssetLoader is not { } loader)
        {
            return;
        }
        foreach (string name in _loadingPrefabNames)
        {
            loader.Unload(name);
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
        _artViews.Clear();
    }

    private void ReleaseTileMap()
    {
        if (TileContainer is { } container)
        {
            SceneObject.DestroyImmediate(container);
        }
        TileContainer = null;
        Nodes = null;
        _tileMap = null;
        _groupSettings.Clear();
    }
}
