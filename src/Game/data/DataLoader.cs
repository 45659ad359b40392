using System.Collections.Frozen;
using System.IO.Hashing;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Korv;

public interface ISerializableStorage
{
    void OnDeserialize();
    void OnSerialize();
}

public interface IStorageBase<T> where T : GameData
{
    T? Get(uint id);
    bool Contains(uint id);
    IStorageConstants? GetConstants();
}

/// <summary>A list of records of one kind, indexed by numeric id once read.</summary>
public class StorageBase<T> : ISerializableStorage, IStorageBase<T> where T : GameData
{
    static StorageBase() => Engine.World.RegisterStaticReset(() => Instance = null);

    /// <summary>The storage of this kind that finished reading its data last (forgotten at a world reset).</summary>
    public static StorageBase<T>? Instance { get; internal set; }

    [JsonInclude, JsonPropertyName("Items")] internal List<T> _items = [];
    private readonly Dictionary<uint, T> _itemsById = [];

    [JsonIgnore] public IReadOnlyList<T> Items => _items;

    [JsonIgnore] public IReadOnlyDictionary<uint, T> ItemsById => _itemsById;

    /// <summary>Indexes every record under its stored id (a later one of the same id wins) and becomes <see cref="Instance"/>.</summary>
    public virtual void OnDeserialize()
    {
        _itemsById.Clear();
        foreach (T item in _items)
        {
            _itemsById[item.PersistentId] = item;
        }
        Instance = this;
    }

    public virtual void OnSerialize() { }

    public virtual T? Get(uint id) => _itemsById.GetValueOrDefault(id);

    public T? Get(string id) => Get(GameData.GetPersistentId(id));

    public virtual bool Contains(uint id) => _itemsById.ContainsKey(id);

    public bool Contains(string id) => Contains(GameData.GetPersistentId(id));

    public virtual IStorageConstants? GetConstants() => null;

    public void AddItem(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _items.Add(item);
        _itemsById[item.PersistentId] = item;
    }

    public void RemoveItem(T item)
    {
        if (_items.Remove(item)) _itemsById.Remove(item.PersistentId);
    }
}

/// <summary>A loaded data asset.</summary>
public interface IStorageKeeper
{
    void OnEnable();
}

/// <summary>A data asset holding one storage; enabling it indexes the storage.</summary>
public abstract class StorageKeeper<TStorage> : IStorageKeeper where TStorage : class, ISerializableStorage, new()
{
    [JsonInclude] public TStorage Storage = new();

    public void OnEnable() => Storage?.OnDeserialize();
}

/// <summary>
/// Loads the game's data assets once at start-up from the content files "Data/&lt;name&gt;" (JSON
/// of the keeper: a <c>Storage</c> with its <c>Items</c>) and hands each keeper out by its exact type.
/// </summary>
public static class DataLoader
{
    public static readonly string[] StorageAssets = ["LootBoxes", "RatingRewards", "Tasks"];

    private static readonly FrozenDictionary<string, Type> KeeperTypes = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        ["LootBoxes"] = typeof(LootBoxStorageKeeper),
        ["RatingRewards"] = typeof(RatingRewardStorageKeeper),
        ["Tasks"] = typeof(TaskStorageKeeper),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = DataJsonContext.Resolver,
    };

    public static Dictionary<Type, object> LoadedKeepers { get; } = [];

    // The assets read ahead on a pool thread (start-up begins it while the window opens); the
    // next Load takes them.
    private static Task<List<ReadAsset>>? s_readAhead;

    // The keepers' instances go back with the world (StorageBase), so the loaded set does too.
    static DataLoader() => World.RegisterStaticReset(() =>
    {
        LoadedKeepers.Clear();
        s_readAhead = null;
    });

    private readonly record struct ReadAsset(string Path, object? Keeper, string? Error);

    /// <summary>
    /// Reads and parses every asset on a pool thread, so the next <see cref="Load"/> only indexes
    /// what was read. Reading touches no shared state; what fails is logged by that Load. It is work
    /// of the current world (where there is one), which waits for it.
    /// </summary>
    public static void BeginRead() => s_readAhead = World.RunForCurrent(ReadAll);

    /// <summary>
    /// Loads every asset (taking what <see cref="BeginRead"/> read, waiting for it if need be);
    /// a missing or unreadable one is logged and skipped.
    /// </summary>
    public static void Load()
    {
        var ahead = Interlocked.Exchange(ref s_readAhead, null);
        foreach (var (path, keeper, error) in ahead?.GetAwaiter().GetResult() ?? ReadAll())
        {
            if (error != null) Log.Error(LogChannels.Client, "Storage keeper '{0}' is malformed: {1}", path, error);
            if (keeper is null)
            {
                EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Load storage keeper '{0}' failed", path));
                continue;
            }
            ((IStorageKeeper)keeper).OnEnable();
            LoadedKeepers[keeper.GetType()] = keeper;
        }
    }

    private static List<ReadAsset> ReadAll()
    {
        var read = new List<ReadAsset>(StorageAssets.Length);
        foreach (string name in StorageAssets)
        {
            string path = "Data/" + name;
            object? keeper = null;
            string? error = null;
            if (KeeperTypes.TryGetValue(name, out Type? type) && Resources.LoadText(path) is { } text)
            {
                try
                {
                    keeper = JsonSerializer.Deserialize(text, type, JsonOptions);
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
                {
                    error = e.Message;
                }
            }
            read.Add(new ReadAsset(path, keeper, error));
        }
        return read;
    }

    /// <summary>The loaded keeper whose concrete type is exactly <typeparamref name="T"/>, or null.</summary>
    public static T? Get<T>() where T : class => LoadedKeepers.TryGetValue(typeof(T), out object? keeper) ? keeper as T : null;
}
