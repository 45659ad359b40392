using System.Xml;
using Engine;
using OstrelLog;

namespace Korv;

/// <summary>
/// Finds the map files among the text resources and reads them: a map's tile map at
/// "TextResources/Maps/{map}/{map}", its group configurations at ".../{map}/GroupConfiguration/{config}"
/// and its tile-group variants at ".../{map}/{group}/{variant}". Group configurations are kept for the
/// rest of the session; tile maps and variants are read anew on every call.
///
/// Every name that becomes part of a path (they come from level records, which saves and the server
/// carry) must be a plain file name, so no name can lead out of the maps folder. A file that is
/// missing, malformed, or carries values out of range (a tile without a position, a coordinate that is
/// not a finite number in range, two tiles with one id, a name that is no plain file name, a variant
/// the configuration lists but the map lacks) is refused: an error on every channel and no record.
/// </summary>
public static class MapLoader
{
    public const string MAPS_FOLDER_PATH = "TextResources/Maps/";
    public const string GROUP_CONFIGURATION_FOLDER = "GroupConfiguration";

    /// <summary>Most tiles a map may have.</summary>
    public const int MaxTiles = 10000;

    /// <summary>Largest coordinate a tile or decoration may have, either way.</summary>
    public const float MaxCoordinate = 1_000_000f;

    /// <summary>Enables the information and the empty-name error of <see cref="LoadMap"/>.</summary>
    public static bool isDebug = true;

    private static readonly Dictionary<string, MapGroupsSetting> _cacheDict = new(StringComparer.Ordinal);

    static MapLoader() => World.RegisterStaticReset(() =>
    {
        _cacheDict.Clear();
        isDebug = true;
    });

    /// <summary>Forgets the group configurations read from under the folder (a folder whose files were replaced).</summary>
    public static void ForgetFolder(string folder)
    {
        foreach (string path in _cacheDict.Keys.Where(p => p.StartsWith(folder + "/", StringComparison.Ordinal)).ToList())
        {
            _cacheDict.Remove(path);
        }
    }

    /// <summary>
    /// Makes the readers of the three kinds of map file on a pool thread: the XML serializer builds a
    /// type's reading code the first time the type is read, and compiles each part of it the first time a
    /// document reaches that part. A first start's new profile generates its first level's map on the
    /// frame loop right after the log-in, and finds them made. It is work of the current world (where there is one), which waits for it.
    /// </summary>
    public static Task<int> BeginPrepareReaders() => World.RunForCurrent(PrepareReaders);

    /// <summary>
    /// Reads one shipped file of each kind (a tile map, a group configuration and a tile-group variant)
    /// straight from the content folder, touching none of the loader's state; what cannot be read is
    /// passed over without a word. The number of files read.
    /// </summary>
    internal static int PrepareReaders()
    {
        string root = Path.Combine(Resources.ContentRoot, MAPS_FOLDER_PATH);
        string? tileMap = null, configuration = null, variant = null;
        try
        {
            foreach (string map in Directory.EnumerateDirectories(root).Order(StringComparer.Ordinal))
            {
                string name = Path.GetFileName(map);
                string file = Path.Combine(map, name + ".xml");
                if (tileMap is null && File.Exists(file)) tileMap = file;
                string configurations = Path.Combine(map, GROUP_CONFIGURATION_FOLDER);
                if (configuration is null && Directory.Exists(configurations))
                    configuration = Directory.EnumerateFiles(configurations, "*.xml").Order(StringComparer.Ordinal).FirstOrDefault();
                variant ??= Directory.EnumerateDirectories(map).Where(d => Path.GetFileName(d) != GROUP_CONFIGURATION_FOLDER).Order(StringComparer.Ordinal)
                    .SelectMany(d => Directory.EnumerateFiles(d, "*.xml").Order(StringComparer.Ordinal)).FirstOrDefault();
                if (tileMap is not null && configuration is not null && variant is not null) break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No maps folder to read from: the readers are made on first use.
        }
        return ReadQuietly<TileMap>(tileMap) + ReadQuietly<MapGroupsSetting>(configuration) + ReadQuietly<TileGroupSettings>(variant);
    }

    private static int ReadQuietly<T>(string? file) where T : class
    {
        if (file is null) return 0;
        try
        {
            return XmlSerializer<T>.Deserialize(File.ReadAllText(file)) is null ? 0 : 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or XmlException or ArgumentException)
        {
            return 0;
        }
    }

    /// <summary>The map's tile map; null (with an error) when the name is empty or refused or the file is missing or refused.</summary>
    public static TileMap? LoadMap(string? mapName)
    {
        if (string.IsNullOrEmpty(mapName))
        {
            if (isDebug)
            {
                Log.Error(LogChannels.Session, "Loaded map name are empty");
            }
            return null;
        }
        if (isDebug)
        {
            Log.Info(LogChannels.Session, "Loading map: {0}", mapName);
        }
        if (!CheckNames(mapName))
        {
            return null;
        }
        string path = MAPS_FOLDER_PATH + mapName + "/" + mapName;
        string? text = Resources.LoadText(path);
        if (text is null)
        {
            Log.Error(LogChannels.All, "Cannot load map by name : " + mapName);
            return null;
        }
        TileMap? map = Read<TileMap>(path, text);
        return map is not null && Accept(path, CheckTileMap(map)) ? map : null;
    }

    /// <summary>The map's group configuration of that name, kept after the first read; null (with an error) when it cannot be had.</summary>
    public static MapGroupsSetting? LoadMapSettings(string? mapName, string? configName)
    {
        if (string.IsNullOrEmpty(configName))
        {
            Log.Error(LogChannels.All, "Config name are empty");
            return null;
        }
        if (!CheckNames(mapName, configName))
        {
            return null;
        }
        string path = MAPS_FOLDER_PATH + mapName + "/" + GROUP_CONFIGURATION_FOLDER + "/" + configName;
        if (_cacheDict.TryGetValue(path, out MapGroupsSetting? cached))
        {
            return cached;
        }
        string? text = Resources.LoadText(path);
        if (text is null)
        {
            Log.Error(LogChannels.All, "Cannot find map settings:{0} for map:{1}", configName, mapName);
            return null;
        }
        MapGroupsSetting? settings = Read<MapGroupsSetting>(path, text);
        Resources.Unload(path);
        if (settings is null || !Accept(path, CheckGroupConfiguration(mapName!, settings)))
        {
            return null;
        }
        _cacheDict[path] = settings;
        return settings;
    }

    /// <summary>One variant of a tile group (any ".xml" is taken off the name); null (with an error) when it cannot be had.</summary>
    public static TileGroupSettings? LoadGroupSettings(string? mapName, string? groupName, string? settingsName)
    {
        string setting = (settingsName ?? "").Replace(".xml", "", StringComparison.Ordinal);
        if (!CheckNames(mapName, groupName, setting))
        {
            return null;
        }
        string path = MAPS_FOLDER_PATH + mapName + "/" + groupName + "/" + setting;
        string? text = Resources.LoadText(path);
        if (text is null)
        {
            Log.Error(LogChannels.All, "Cannot find asset at path :" + path);
            return null;
        }
        TileGroupSettings? settings = Read<TileGroupSettings>(path, text);
        return settings is not null && Accept(path, CheckGroupSettings(settings)) ? settings : null;
    }

    /// <summary>
    /// Whether the text may name a map file or folder: one plain name, not empty, without folder
    /// separators, a leading dot, a colon or control characters.
    /// </summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 128 || name[0] == '.' || name != name.Trim())
        {
            return false;
        }
        foreach (char c in name)
        {
            if (c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' || char.IsControl(c))
            {
                return false;
            }
        }
        return true;
    }

    private static bool CheckNames(params string?[] names)
    {
        foreach (string? name in names)
        {
            if (!IsPlainName(name))
            {
                Log.Error(LogChannels.All, "Refused the map file name \"{0}\": map, group and variant names are plain file names inside the maps folder", name);
                return false;
            }
        }
        return true;
    }

    private static T? Read<T>(string path, string text) where T : class
    {
        try
        {
            T? record = XmlSerializer<T>.Deserialize(text);
            if (record is null)
            {
                Log.Error(LogChannels.All, "Map file {0} refused: it holds no record", path);
            }
            return record;
        }
        catch (Exception e) when (e is InvalidOperationException or XmlException or ArgumentException)
        {
            string reason = e.InnerException is { } inner ? e.Message + " " + inner.Message : e.Message;
            Log.Error(LogChannels.All, "Map file {0} refused: {1}", path, reason);
            return null;
        }
    }

    private static bool Accept(string path, string? problem)
    {
        if (problem is null)
        {
            return true;
        }
        Log.Error(LogChannels.All, "Map file {0} refused: {1}", path, problem);
        return false;
    }

    private static bool InRange(Vector3SL p) => p.IsFinite && Math.Abs(p.X) <= MaxCoordinate && Math.Abs(p.Y) <= MaxCoordinate && Math.Abs(p.Z) <= MaxCoordinate;

    /// <summary>The first problem of a tile map, or null.</summary>
    internal static string? CheckTileMap(TileMap map)
    {
        var ids = new HashSet<int>();
        var groups = new HashSet<string>(StringComparer.Ordinal);
        int count = 0;
        foreach (TileGroup? group in map.TileGroups)
        {
            if (group is null)
            {
                return "an empty group entry";
            }
            if (!IsPlainName(group.TileGroupName))
            {
                return $"the group name \"{group.TileGroupName}\" is no plain file name";
            }
            if (!groups.Add(group.TileGroupName!))
            {
                return $"two groups are named \"{group.TileGroupName}\"";
            }
            foreach (Tile? tile in group.tileList)
            {
                if (tile is null)
                {
                    return $"an empty tile entry in group {group.TileGroupName}";
                }
                if (++count > MaxTiles)
                {
                    return $"more than {MaxTiles} tiles";
                }
                if (tile.ID < 0)
                {
                    return $"the tile id {tile.ID} is negative";
                }
                if (!ids.Add(tile.ID))
                {
                    return $"two tiles have the id {tile.ID}";
                }
                if (tile.Position is null)
                {
                    return $"tile {tile.ID} has no position";
                }
                if (!InRange(tile.Position))
                {
                    return $"tile {tile.ID} lies at ({tile.Position.X}, {tile.Position.Y}, {tile.Position.Z}), out of range";
                }
            }
        }
        return null;
    }

    /// <summary>The first problem of a tile-group variant, or null.</summary>
    internal static string? CheckGroupSettings(TileGroupSettings settings)
    {
        foreach (TileSetting? tile in settings.tileList)
        {
            if (tile is null)
            {
                return "an empty tile entry";
            }
            if (tile.ID < 0)
            {
                return $"the tile id {tile.ID} is negative";
            }
            foreach (Decorate? decorate in tile.Decorates.Prepend(tile.TileDecorate))
            {
                if (decorate is not null && (!decorate.IsFinite || (decorate.Position is { } p && !InRange(p))))
                {
                    return $"a decoration of tile {tile.ID} is out of range";
                }
            }
        }
        return null;
    }

    /// <summary>The first problem of a group configuration, or null: every group and variant name must be plain and every variant file present.</summary>
    internal static string? CheckGroupConfiguration(string mapName, MapGroupsSetting settings)
    {
        foreach (GroupConfigSetting? group in settings.Groups)
        {
            if (group is null)
            {
                return "an empty group entry";
            }
            if (!IsPlainName(group.Name))
            {
                return $"the group name \"{group.Name}\" is no plain file name";
            }
            foreach (string? variant in group.SettingName)
            {
                string plain = (variant ?? "").Replace(".xml", "", StringComparison.Ordinal);
                if (!IsPlainName(plain))
                {
                    return $"the variant name \"{variant}\" of group {group.Name} is no plain file name";
                }
                if (Resources.LoadText(MAPS_FOLDER_PATH + mapName + "/" + group.Name + "/" + plain) is null)
                {
                    return $"group {group.Name} names the variant \"{variant}\", which the map does not have";
                }
            }
        }
        return null;
    }
}
