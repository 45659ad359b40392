namespace Engine;

/// <summary>The kind of value a preference key holds.</summary>
public enum PreferenceKind : byte
{
    None = 0,
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>
/// A key-value store of ints, floats and strings. A key holds one value of one kind; setting a
/// value of another kind replaces it, and reading it as another kind gives the default.
/// Changes live in memory until <see cref="Save"/>.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    PreferenceKind GetKind(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes the changes to lasting storage; false when that failed (the values stay in memory).</summary>
    bool Save();
}

/// <summary>
/// The process-wide preference store. It opens the file store in the persistent data path on
/// first use; tests and tools put another store in place with <see cref="Store"/>.
/// The values are saved when <see cref="Save"/> is called and when the application quits.
/// </summary>
public static class Preferences
{
    static Preferences() => World.RegisterStaticReset(ResetStore);

    /// <summary>File name of the store in the persistent data path.</summary>
    public const string FileName = "preferences.dat";

    private static readonly object Gate = new();
    private static IPreferenceStore? _store;

    public static IPreferenceStore Store
    {
        get
        {
            lock (Gate)
                return _store ??= OpenDefaultStore();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Gate) _store = value;
        }
    }

    /// <summary>
    /// The file store in the persistent data path. When another running game owns that folder, or
    /// nothing can be written there, the store only reads: this process is told why once and
    /// saves nothing there.
    /// </summary>
    private static FilePreferenceStore OpenDefaultStore()
    {
        string folder = Application.PersistentDataPath;
        DataFolderClaim claim = Application.ClaimDataFolder();
        if (claim == DataFolderClaim.InUse)
            EngineLog.Error($"The data folder {folder} is in use by another running game: this one runs without saving its preferences there. Close the other game, or give this one a data folder of its own.");
        else if (claim == DataFolderClaim.NotWritable)
            EngineLog.Error($"The data folder {folder} cannot be written ({Application.DataFolderWriteProblem}): this run saves no preferences there.");
        return new FilePreferenceStore(Path.Combine(folder, FileName), readOnly: claim != DataFolderClaim.Owned);
    }

    /// <summary>Forgets the current store (without saving); the next use opens the default one. A world reset does this.</summary>
    public static void ResetStore()
    {
        lock (Gate) _store = null;
    }

    /// <summary>Saves the current store when one has been opened.</summary>
    internal static void SaveIfOpen()
    {
        IPreferenceStore? store;
        lock (Gate) store = _store;
        store?.Save();
    }

    /// <summary>
    /// For a process about to end before its quit's save: the open store saves nothing more, once a save writing its
    /// files has written them (<see cref="FilePreferenceStore.HoldWrites"/>; <paramref name="whileWriting"/> is called
    /// first where one is).
    /// </summary>
    internal static void HoldWrites(Action? whileWriting = null)
    {
        IPreferenceStore? store;
        lock (Gate) store = _store;
        (store as FilePreferenceStore)?.HoldWrites(whileWriting);
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static PreferenceKind GetKind(string key) => Store.GetKind(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
}
