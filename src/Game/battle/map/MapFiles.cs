using System.Numerics;
using System.Xml.Serialization;
using OstrelLog;

namespace Korv;

/// <summary>The kinds of map file. Written by name.</summary>
public enum XMLFileType
{
    UNKNOW = 0,
    TILEMAP = 1,
    TILE_GROUP = 2,
    TILE_GROUP_SETTINGS = 3,
    MAP_GROUP_SETTIING = 4,
}

/// <summary>What the three map file records share: the kind of file.</summary>
public abstract class BaseXMLFile
{
    protected BaseXMLFile(XMLFileType type)
    {
        TypeOfFile = type;
    }

    [XmlElement("XmlFileType")]
    public XMLFileType TypeOfFile { get; set; }

    /// <summary>The file kind of a name; any other text, the empty one included, is <see cref="XMLFileType.UNKNOW"/>.</summary>
    public static XMLFileType ConvertStringToFileType(string? text) => text switch
    {
        "UNKNOW" => XMLFileType.UNKNOW,
        "TILEMAP" => XMLFileType.TILEMAP,
        "TILE_GROUP_SETTINGS" => XMLFileType.TILE_GROUP_SETTINGS,
        "MAP_GROUP_SETTIING" => XMLFileType.MAP_GROUP_SETTIING,
        _ => XMLFileType.UNKNOW,
    };
}

/// <summary>A position in a map file: three float attributes.</summary>
public sealed class Vector3SL
{
    public Vector3SL()
    {
    }

    public Vector3SL(Vector3 position)
    {
        SetPosition(position);
    }

    [XmlAttribute("x")] public float X;
    [XmlAttribute("y")] public float Y;
    [XmlAttribute("z")] public float Z;

    public Vector3 GetPosition() => new(X, Y, Z);

    public void SetPosition(Vector3 position)
    {
        X = position.X;
        Y = position.Y;
        Z = position.Z;
    }

    internal bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z);
}

/// <summary>A rotation in a map file: four float attributes.</summary>
public sealed class QuaternionSL
{
    public QuaternionSL()
    {
    }

    public QuaternionSL(Quaternion rotation)
    {
        xAxis = rotation.X;
        yAxis = rotation.Y;
        zAxis = rotation.Z;
        w = rotation.W;
    }

    [XmlAttribute("x")] public float xAxis;
    [XmlAttribute("y")] public float yAxis;
    [XmlAttribute("z")] public float zAxis;
    [XmlAttribute("w")] public float w;

    public Quaternion GetRotation() => new(xAxis, yAxis, zAxis, w);

    internal bool IsFinite => float.IsFinite(xAxis) && float.IsFinite(yAxis) && float.IsFinite(zAxis) && float.IsFinite(w);
}

/// <summary>A tile's flags in a map file: one boolean attribute per flag of <see cref="TileTypes"/>.</summary>
public sealed class TileTypeSL
{
    public TileTypeSL()
    {
    }

    public TileTypeSL(TileTypes types)
    {
        Terrain = (types & TileTypes.Terrain) != 0;
        Build = (types & TileTypes.Build) != 0;
        Path = (types & TileTypes.Path) != 0;
        Start = (types & TileTypes.Start) != 0;
        Finish = (types & TileTypes.Finish) != 0;
        Lumen = (types & TileTypes.Lumen) != 0;
        Light = (types & TileTypes.Light) != 0;
    }

    [XmlAttribute] public bool Terrain;
    [XmlAttribute] public bool Build;
    [XmlAttribute] public bool Path;
    [XmlAttribute] public bool Start;
    [XmlAttribute] public bool Finish;
    [XmlAttribute] public bool Lumen;
    [XmlAttribute] public bool Light;

    public TileTypes GetTypes()
    {
        TileTypes types = TileTypes.Unknown;
        if (Terrain) types |= TileTypes.Terrain;
        if (Build) types |= TileTypes.Build;
        if (Path) types |= TileTypes.Path;
        if (Start) types |= TileTypes.Start;
        if (Finish) types |= TileTypes.Finish;
        if (Lumen) types |= TileTypes.Lumen;
        if (Light) types |= TileTypes.Light;
        return types;
    }

    public override string ToString() =>
        string.Format("Terrain {0}, Build{1} ,Path {2}, Start {3}, Finish {4}, Light {5}", Terrain, Build, Path, Start, Finish, Light);

    /// <summary>The flags as binary digits.</summary>
    public static string ConvertToString(TileTypes types) => Convert.ToString((int)types, 2);

    /// <summary>Binary digits read back into flags (16 bits).</summary>
    public static TileTypes ConvertToTypeFromString(string digits) => (TileTypes)Convert.ToInt16(digits, 2);
}

/// <summary>A decoration placed on a tile: its object template and its place relative to the tile.</summary>
public sealed class Decorate
{
    public Decorate()
    {
    }

    public Decorate(string? path, Vector3 position, Quaternion rotation)
    {
        Path = path;
        Position = new Vector3SL(position);
        Rotation = new QuaternionSL(rotation);
    }

    public Decorate(string? path, Engine.Transform transform)
        : this(path, transform.LocalPosition, transform.LocalRotation)
    {
    }

    /// <summary>The template's path; the battle finds the template by its file name without extension.</summary>
    [XmlElement("Path")] public string? Path;

    [XmlElement("Position")] public Vector3SL? Position;

    [XmlElement("Rotation")] public QuaternionSL? Rotation;

    internal bool IsFinite => (Position?.IsFinite ?? true) && (Rotation?.IsFinite ?? true);
}

/// <summary>One tile of a tile map: its id, placement marks and centre.</summary>
public sealed class Tile
{
    [XmlAttribute("id")] public int ID;

    /// <summary>A path tile that joins two tile groups.</summary>
    [XmlAttribute("connector")] public bool IsGroupConnector;

    [XmlAttribute("cant_spawn_totem")] public bool CantSpawnTotem;
    [XmlAttribute("cant_spawn_anomaly")] public bool CantSpawnAnomaly;
    [XmlAttribute("can_spawn_tower_anomaly")] public bool CanSpawnTowerAnomaly;
    [XmlAttribute("can_spawn_fly_tower_anomaly")] public bool CanSpawnFlyTowerAnomaly;
    [XmlAttribute("cant_spawn_burrow")] public bool CantSpawnBurrow;

    [XmlElement("position")] public Vector3SL? Position;

    /// <summary>The tiles closer than the neighbour distance, filled by <see cref="TileMap.GetNodes"/>.</summary>
    [XmlIgnore] public List<Tile>? Neihgbors;

    [XmlIgnore] public Node? Node;

    /// <summary>The tile's node, made once: named by the id, with the tile's marks, neighbours and centre.</summary>
    public Node GetNode()
    {
        if (Node is not null)
        {
            return Node;
        }
        var node = new Node
        {
            Visible = true,
            Name = ID.ToString(System.Globalization.CultureInfo.InvariantCulture),
            CantSpawnAnomaly = CantSpawnAnomaly,
            CanSpawnTowerAnomaly = CanSpawnTowerAnomaly,
            CanSpawnFlyTowerAnomaly = CanSpawnFlyTowerAnomaly,
            CantSpawnTotem = CantSpawnTotem,
            CantSpawnBurrow = CantSpawnBurrow,
            CenterPosition = Position?.GetPosition() ?? Vector3.Zero,
        };
        Node = node;
        if (Neihgbors is null)
        {
            Log.Warning(LogChannels.All, "Tile " + ID + " does not have neighbors");
            return node;
        }
        var neighbors = new Node[Neihgbors.Count];
        for (int i = 0; i < neighbors.Length; i++)
        {
            neighbors[i] = Neihgbors[i].GetNode();
        }
        node.Neighbors = neighbors;
        return node;
    }

    public override string ToString() => $"tile {ID}";
}

/// <summary>A named group of tiles; its name is also the folder of its variants.</summary>
public sealed class TileGroup
{
    [XmlAttribute("TileGroupName")] public string? TileGroupName;

    [XmlArray("TileList"), XmlArrayItem("tile")] public List<Tile> tileList = [];

    public bool ExistTileWithID(int id) => tileList.Exists(t => t.ID == id);
}

/// <summary>A map's geometry: its tiles with their ids, positions and marks, in named groups.</summary>
[XmlRoot("TileMap")]
public sealed class TileMap : BaseXMLFile
{
    /// <summary>Tiles closer than this are neighbours.</summary>
    public const float NeighborDistance = 80.0f;

    public TileMap() : base(XMLFileType.TILEMAP)
    {
    }

    /// <summary>The map editor's id counter; the game does not read it.</summary>
    public int TileMapIDCounter;

    /// <summary>The map's name; the game does not read it.</summary>
    public string? TileMapName;

    [XmlArray("Groups"), XmlArrayItem("TileGroup")] public List<TileGroup> TileGroups = [];

    /// <summary>A group configuration stored with the map; the game reads topologies from their own files.</summary>
    [XmlElement("groupSettings")] public MapGroupsSetting? groupSettings;

    /// <summary>
    /// The nodes of every tile, groups and tiles in order, each linked to the tiles strictly closer
    /// than <see cref="NeighborDistance"/>.
    /// </summary>
    public List<Node> GetNodes()
    {
        var tiles = new List<Tile>();
        foreach (TileGroup group in TileGroups)
        {
            tiles.AddRange(group.tileList);
        }
        for (int a = 0; a < tiles.Count; a++)
        {
            Tile tileA = tiles[a];
            Vector3 positionA = tileA.Position?.GetPosition() ?? Vector3.Zero;
            for (int b = 0; b < tiles.Count; b++)
            {
                if (a == b)
                {
                    continue;
                }
                Tile tileB = tiles[b];
                if (Vector3.Distance(positionA, tileB.Position?.GetPosition() ?? Vector3.Zero) < NeighborDistance)
                {
                    (tileA.Neihgbors ??= []).Add(tileB);
                }
            }
        }
        var nodes = new List<Node>(tiles.Count);
        foreach (Tile tile in tiles)
        {
            nodes.Add(tile.GetNode());
        }
        return nodes;
    }

    /// <summary>The first tile with that id, groups and tiles in order; null when there is none.</summary>
    public Tile? FindTileById(int id)
    {
        foreach (TileGroup group in TileGroups)
        {
            foreach (Tile tile in group.tileList)
            {
                if (tile.ID == id)
                {
                    return tile;
                }
            }
        }
        return null;
    }

    public List<string?> GetGroupsName() => [.. TileGroups.Select(g => g.TileGroupName)];

    /// <summary>The largest tile id; 0 without tiles or when every id is below 1.</summary>
    public int GetMaxID()
    {
        int max = 0;
        foreach (TileGroup group in TileGroups)
        {
            foreach (Tile tile in group.tileList)
            {
                max = Math.Max(max, tile.ID);
            }
        }
        return max;
    }

    public bool CheckContenTileWithID(int id) => TileGroups.Exists(g => g.ExistTileWithID(id));
}

/// <summary>One tile of a group variant: its flags and decoration.</summary>
public sealed class TileSetting
{
    [XmlAttribute("id")] public int ID;

    [XmlElement("Type")] public TileTypeSL? TypeSL;

    [XmlElement("TileDecorate")] public Decorate? TileDecorate;

    /// <summary>Further decorations, kept by the editor; the battle does not place them.</summary>
    [XmlArray("Decorates"), XmlArrayItem("Decorate")] public List<Decorate> Decorates = [];

    /// <summary>The flags as a mask; no flags when the file gives no type.</summary>
    [XmlIgnore]
    public TileTypes Type
    {
        get => TypeSL?.GetTypes() ?? TileTypes.Unknown;
        set => TypeSL = new TileTypeSL(value);
    }
}

/// <summary>One variant of one tile group: the flags and decoration of each of its tiles and the level-art pieces it switches on.</summary>
[XmlRoot("TileGroupSettings")]
public sealed class TileGroupSettings : BaseXMLFile
{
    public TileGroupSettings() : base(XMLFileType.TILE_GROUP_SETTINGS)
    {
    }

    /// <summary>The map the variant belongs to; the game does not read it.</summary>
    [XmlAttribute] public string? MapName;

    /// <summary>The group the variant belongs to; the game does not read it.</summary>
    [XmlAttribute] public string? TileGroupName;

    [XmlArray("enableLevelViews"), XmlArrayItem("ViewItem")] public List<string> enableLevelViews = [];

    [XmlArray("Tiles"), XmlArrayItem("tile")] public List<TileSetting> tileList = [];
}

/// <summary>The variants one topology allows for one tile group.</summary>
public sealed class GroupConfigSetting
{
    [XmlAttribute] public string? Name;

    [XmlElement("SettingName")] public List<string> SettingName = [];
}

/// <summary>A map topology: for each tile group the variants it may take.</summary>
[XmlRoot("MapGroupsSetting")]
public sealed class MapGroupsSetting : BaseXMLFile
{
    public MapGroupsSetting() : base(XMLFileType.MAP_GROUP_SETTIING)
    {
    }

    /// <summary>The map it belongs to; the game does not read it.</summary>
    [XmlAttribute] public string? MapKey;

    [XmlArray("Groups"), XmlArrayItem("Group")] public List<GroupConfigSetting> Groups = [];
}
