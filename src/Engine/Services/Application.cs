using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The kind of platform the program runs on. We always run as a desktop player.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    LinuxEditor,
    WindowsEditor,
    OSXEditor,
    Android,
    IPhonePlayer,
    WebGLPlayer,
}

/// <summary>Languages the system may report; <see cref="Unknown"/> for everything else.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Russian,
    German,
    French,
    Spanish,
    Italian,
    Portuguese,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    Arabic,
    Turkish,
    Polish,
    Ukrainian,
    Belarusian,
    Dutch,
    Swedish,
    Norwegian,
    Danish,
    Finnish,
    Czech,
    Slovak,
    Hungarian,
    Romanian,
    Bulgarian,
    Greek,
    Hebrew,
    Thai,
    Vietnamese,
    Indonesian,
    Hindi,
    Catalan,
    Basque,
    Estonian,
    Latvian,
    Lithuanian,
    Slovenian,
    SerboCroatian,
    Icelandic,
    Faroese,
    Afrikaans,
}

/// <summary>Opens a URL outside the program (the system browser or mail client).</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}

/// <summary>
/// Starts the system's opener for a URL: xdg-open on Linux, open on macOS, the shell's file
/// association on Windows. No command shell is involved, and the URL is one argument.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(url.AbsoluteUri);
        }
        using var process = Process.Start(info);
    }
}

/// <summary>
/// The application: its life-cycle events, where it keeps its data, what it runs on, and a few
/// requests to the outside world. The backend reports pause, focus and the end of the loop;
/// <see cref="Quit"/> asks the backend to stop.
/// </summary>
public static class Application
{
    static Application() => World.RegisterStaticReset(Reset);

    /// <summary>Name of the per-user data folder.</summary>
    public const string DataFolderName = "korv";

    /// <summary>File in the persistent data path that holds the device identifier.</summary>
    public const string DeviceIdFileName = "device-id";

    private static readonly object Gate = new();
    // The device identifier is made under a lock of its own: storing a new one waits for the disk,
    // which must not hold up the data folder's look-ups meanwhile.
    private static readonly object DeviceIdGate = new();
    private static string? _persistentDataPath;
    private static DeviceIdentity? _deviceId;
    private static string? _version;
    private static bool _quitRaised;

    /// <summary>Raised with true when the application is paused (sent to background) and false when it resumes.</summary>
    public static event Action<bool>? Paused;

    /// <summary>Raised with true when the window gains focus and false when it loses it.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised once when the application is about to quit; the preferences are saved after it.</summary>
    public static event Action? Quitting;

    /// <summary>The engine's own console messages (message text, stack trace, kind).</summary>
    public static event Action<string, string, EngineLogLevel>? LogMessageReceived
    {
        add => EngineLog.MessageLogged += value;
        remove => EngineLog.MessageLogged -= value;
    }

    public static bool IsPaused { get; private set; }
    public static bool IsFocused { get; private set; } = true;

    private static volatile bool _quitRequested;

    /// <summary>True once <see cref="Quit"/> or <see cref="RequestQuit"/> was called: the backend ends the frame loop.</summary>
    public static bool QuitRequested
    {
        get => _quitRequested;
        private set => _quitRequested = value;
    }

    public static RuntimePlatform Platform => CurrentDesktopPlatform();
    public static bool IsEditor => false;
    public static bool IsMobilePlatform => false;
    public static bool IsDesktop => true;

    /// <summary>The folder for the user's lasting data; created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            lock (Gate)
            {
                _persistentDataPath ??= DefaultPersistentDataPath(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());
                try
                {
                    // The first folder of its path that this process makes is kept, for a start refused there (LeaveRefusedDataFolder).
                    if (_dataFolderMadeFrom is null && !Directory.Exists(_persistentDataPath)) _dataFolderMadeFrom = FirstMissing(_persistentDataPath);
                    Directory.CreateDirectory(_persistentDataPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A folder that cannot be made is reported by whoever fails to write there.
                }
                return _persistentDataPath;
            }
        }
    }

    /// <summary>Puts the persistent data elsewhere (tests, the --data-dir option). Null goes back to the default.</summary>
    public static void SetPersistentDataPath(string? path)
    {
        lock (Gate)
        {
            _persistentDataPath = path is null ? null : Path.GetFullPath(path);
            _deviceId = null;
            _dataFolderMadeFrom = null;
            ReleaseDataFolder();
        }
    }

    // The outermost folder of the data folder's path that this process made (the data folder itself, or one it lies in), or null.
    private static string? _dataFolderMadeFrom;

    // The outermost folder of the path that is not there (the path itself when its parent is), or null when the path is.
    private static string? FirstMissing(string path)
    {
        string? missing = null;
        for (string? at = Path.TrimEndingDirectorySeparator(path); !string.IsNullOrEmpty(at) && !Directory.Exists(at) && !File.Exists(at); at = Path.GetDirectoryName(at))
            missing = at;
        return missing;
    }

    /// <summary>
    /// Lets go of the data folder after a start refused on it (<see cref="ClaimDataFolder"/> found it held by another game,
    /// unwritable, or its disk too full), leaving the disk as the start found it: the lock file the claim made goes, and so
    /// do the folders this process made for the data folder, from the data folder out to the first that was there before,
    /// each while it holds nothing else. A folder or lock file that was there before the start stays.
    /// </summary>
    public static void LeaveRefusedDataFolder()
    {
        lock (Gate)
        {
            string? folder = _persistentDataPath;
            if (_dataFolderLock is not null && _dataFolderLockMade && folder is not null)
            {
                // Removed while it is still held, so no other game takes it in between.
                try { File.Delete(Path.Combine(folder, DataFolderLockName)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            ReleaseDataFolder();
            if (folder is null || _dataFolderMadeFrom is not { } outermost) return;
            for (string? at = Path.TrimEndingDirectorySeparator(folder); at is not null; at = Path.GetDirectoryName(at))
            {
                try
                {
                    // Only an empty folder is removed: one that holds anything is not this start's alone.
                    Directory.Delete(at, recursive: false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    break;
                }
                if (string.Equals(at, outermost, StringComparison.Ordinal)) break;
            }
            _dataFolderMadeFrom = null;
        }
    }

    /// <summary>Name of the file whose lock marks the data folder as owned by a running game.</summary>
    public const string DataFolderLockName = ".lock";

    private static FileStream? _dataFolderLock;
    // Whether the claim made the lock file it holds (none was there before).
    private static bool _dataFolderLockMade;
    private static DataFolderClaim? _dataFolderClaim;

    /// <summary>Why the data folder cannot be written (the system's own words), when <see cref="ClaimDataFolder"/> found it so; else null.</summary>
    public static string? DataFolderWriteProblem { get; private set; }

    /// <summary>
    /// Claims the persistent data folder for this process for as long as it runs:
    /// <see cref="DataFolderClaim.Owned"/> when it is this process's now (or already was),
    /// <see cref="DataFolderClaim.InUse"/> when another running game holds it, and
    /// <see cref="DataFolderClaim.NotWritable"/> when nothing can be written there at all (a
    /// read-only or full disk, no rights): <see cref="DataFolderWriteProblem"/> then says why. The
    /// answer is kept until the folder changes.
    /// </summary>
    public static DataFolderClaim ClaimDataFolder()
    {
        lock (Gate)
        {
            if (_dataFolderClaim is { } known && (known != DataFolderClaim.InUse || _dataFolderLock is not null)) return known;
            string folder = PersistentDataPath;
            string path = Path.Combine(folder, DataFolderLockName);
            try
            {
                bool made = !File.Exists(path);
                _dataFolderLock = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                _dataFolderLockMade = made;
                // The lock file of an earlier run opens in a folder that takes no new files all the same.
                DataFolderWriteProblem = WriteProblem(folder);
                if (DataFolderWriteProblem is not null) return (_dataFolderClaim = DataFolderClaim.NotWritable).Value;
                // What a run killed while writing left in the folder goes now that it is this game's.
                TemporaryFiles.RemoveLeftBehind(folder, WriteCheckName);
                TemporaryFiles.RemoveLeftBehind(folder, DeviceIdFileName);
                return (_dataFolderClaim = DataFolderClaim.Owned).Value;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A lock file that is there but cannot be opened is held by another game only when
                // the folder itself takes a write: on a read-only disk it cannot be opened either.
                if (WriteProblem(folder) is { } problem)
                {
                    DataFolderWriteProblem = problem;
                    return (_dataFolderClaim = DataFolderClaim.NotWritable).Value;
                }
                if (File.Exists(path) && e is IOException) return (_dataFolderClaim = DataFolderClaim.InUse).Value;
                DataFolderWriteProblem = e.Message;
                return (_dataFolderClaim = DataFolderClaim.NotWritable).Value;
            }
        }
    }

    // The file whose writing tells whether the data folder takes writes.
    private const string WriteCheckName = ".write-check";

    /// <summary>The system's reason why no file can be written in the folder, or null when one can.</summary>
    internal static string? WriteProblem(string folder)
    {
        string probe = TemporaryFiles.For(Path.Combine(folder, WriteCheckName));
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
                stream.WriteByte(0);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(probe); }
            catch (Exception cleanUp) when (cleanUp is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }

    /// <summary>
    /// The room a game needs on the data folder's disk: the preferences with the local save, the
    /// server's database and its journal, the log. Below it the game's saves fail on every try, so
    /// what is only kept to save time (a cache) leaves at least this much free.
    /// </summary>
    public const long MinimumFreeBytes = 8L << 20;

    /// <summary>
    /// The room a game's first start takes on its data folder's disk beside the saves' room: its own files in the folder
    /// (the bundles, the preferences with the profile, the server's database, the logs, the runtime's compile profile),
    /// each in whole blocks of the disk, and what it writes outside the folder (<see cref="OutsideFolderBytes"/>), with
    /// room to spare, as what the game ships and writes changes from one build to the next; the icon cache aside, which
    /// sees to its own room.
    /// </summary>
    public const long FirstStartBytes = 3L << 20;

    /// <summary>
    /// The part of <see cref="FirstStartBytes"/> kept for what the game's starts write on the data folder's disk outside
    /// the folder: the graphics driver's shader cache under the user's cache folder (the shaders a window compiles, kept
    /// there once), the folders the data folder is made in. The folder cannot show it, so once a start of the game has
    /// written its own files in the folder (<see cref="AStartWroteIn"/>) it counts as taken.
    /// </summary>
    public const long OutsideFolderBytes = 1L << 20;

    /// <summary>
    /// The room the disk of <paramref name="dataFolder"/> must have free for a game to start on it: the room its saves
    /// need (<see cref="MinimumFreeBytes"/>), and the part of a first start's room (<see cref="FirstStartBytes"/>) not yet
    /// taken. What the folder holds counts as taken, and once a start of the game has written its own files there
    /// (<see cref="AStartWroteIn"/>), so does the room kept for the writes outside it (<see cref="OutsideFolderBytes"/>);
    /// what else a folder may hold (a folder made by hand, a lock file a run left there) gives no such credit. So a
    /// first start is let on only where its files and what it writes outside the folder leave the saves their room,
    /// and a start is never refused for room the game's own earlier starts took.
    /// </summary>
    public static long FreeRoomNeeded(string dataFolder)
    {
        long held = FolderBytes(dataFolder, FirstStartBytes);
        return MinimumFreeBytes + Math.Max(0, FirstStartBytes - held - (AStartWroteIn(dataFolder) ? OutsideFolderBytes : 0));
    }

    /// <summary>
    /// Whether a start of the game has written its own files in <paramref name="dataFolder"/>: the device identifier,
    /// which every start that is let on makes first where it is missing (<see cref="BeginDeviceId"/>), or the
    /// preferences with the local save (either of their files). A start refused before anything starts writes
    /// neither (<see cref="LeaveRefusedDataFolder"/>).
    /// </summary>
    public static bool AStartWroteIn(string dataFolder) =>
        File.Exists(Path.Combine(dataFolder, DeviceIdFileName)) || File.Exists(Path.Combine(dataFolder, Preferences.FileName))
        || File.Exists(Path.Combine(dataFolder, Preferences.FileName + FilePreferenceStore.PreviousSuffix));

    /// <summary>
    /// The room a running game leaves free on the disk of <paramref name="dataFolder"/> when it puts a cache beside what
    /// it keeps: the room its saves need and all of a first start's room the folder does not hold yet, as this start's
    /// own writes outside the folder may still be to come.
    /// </summary>
    public static long FreeRoomKept(string dataFolder) => MinimumFreeBytes + Math.Max(0, FirstStartBytes - FolderBytes(dataFolder, FirstStartBytes));

    // The bytes the files and folders under the folder take on its disk, counted up to the bound (a folder that holds
    // more, or more entries than a game's folder does, is not read further and counts as the bound); what cannot be
    // read counts nothing. A disk gives room in blocks: each file takes its length rounded up to the common 4 KB
    // block, each folder one block, as the free room falls by when the game writes them.
    private static long FolderBytes(string folder, long bound)
    {
        const int MostEntries = 10_000;
        const long Block = 4096;
        long total = 0;
        int entries = 0;
        try
        {
            var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
            foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos("*", options))
            {
                try
                {
                    total += entry is FileInfo file ? (file.Length + Block - 1) / Block * Block : Block;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Gone meanwhile (another game's temporary file): it counts nothing.
                }
                if (total >= bound) return total;
                if (++entries >= MostEntries) return bound;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        return total;
    }

    /// <summary>The bytes free for this user on the folder's disk, or null when the system does not say.</summary>
    public static long? FreeSpaceOf(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static void ReleaseDataFolder()
    {
        _dataFolderLock?.Dispose();
        _dataFolderLock = null;
        _dataFolderLockMade = false;
        _dataFolderClaim = null;
        DataFolderWriteProblem = null;
    }

    /// <summary>The per-user data folder: %APPDATA%\korv on Windows, $XDG_DATA_HOME/korv or ~/.local/share/korv elsewhere.</summary>
    public static string DefaultPersistentDataPath(Func<string, string?> environment, bool windows)
    {
        if (windows)
        {
            string? appData = environment("APPDATA");
            if (string.IsNullOrEmpty(appData))
                appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, DataFolderName);
        }
        // The XDG rules say a relative value is to be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, DataFolderName);
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", DataFolderName);
    }

    /// <summary>The system's language, from the current UI culture.</summary>
    public static SystemLanguage SystemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            if (c.Name is "zh-Hans" or "zh-CN" or "zh-SG") return SystemLanguage.ChineseSimplified;
            if (c.Name is "zh-Hant" or "zh-TW" or "zh-HK" or "zh-MO") return SystemLanguage.ChineseTraditional;
        }
        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "ru" => SystemLanguage.Russian,
            "de" => SystemLanguage.German,
            "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            "pt" => SystemLanguage.Portuguese,
            "zh" => SystemLanguage.Chinese,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "ar" => SystemLanguage.Arabic,
            "tr" => SystemLanguage.Turkish,
            "pl" => SystemLanguage.Polish,
            "uk" => SystemLanguage.Ukrainian,
            "be" => SystemLanguage.Belarusian,
            "nl" => SystemLanguage.Dutch,
            "sv" => SystemLanguage.Swedish,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "da" => SystemLanguage.Danish,
            "fi" => SystemLanguage.Finnish,
            "cs" => SystemLanguage.Czech,
            "sk" => SystemLanguage.Slovak,
            "hu" => SystemLanguage.Hungarian,
            "ro" => SystemLanguage.Romanian,
            "bg" => SystemLanguage.Bulgarian,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "th" => SystemLanguage.Thai,
            "vi" => SystemLanguage.Vietnamese,
            "id" => SystemLanguage.Indonesian,
            "hi" => SystemLanguage.Hindi,
            "ca" => SystemLanguage.Catalan,
            "eu" => SystemLanguage.Basque,
            "et" => SystemLanguage.Estonian,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "sl" => SystemLanguage.Slovenian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "is" => SystemLanguage.Icelandic,
            "fo" => SystemLanguage.Faroese,
            "af" => SystemLanguage.Afrikaans,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>The computer's name.</summary>
    public static string DeviceName => Environment.MachineName;

    /// <summary>A short description of the machine: operating system and processor architecture.</summary>
    public static string DeviceModel => $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})";

    /// <summary>Set by the backend once it has a graphics device; 0 and "none" when headless.</summary>
    public static int GraphicsDeviceId { get; private set; }
    public static string GraphicsDeviceName { get; private set; } = "none";

    public static void SetGraphicsDevice(int id, string name)
    {
        GraphicsDeviceId = id;
        GraphicsDeviceName = name ?? "none";
    }

    /// <summary>
    /// A stable identifier of this installation: a random GUID made on first use and kept in the
    /// persistent data path. Nothing about the machine or the user goes into it.
    /// </summary>
    public static string DeviceId
    {
        get
        {
            string folder = PersistentDataPath;
            lock (DeviceIdGate)
            {
                if (_deviceId is { } known && known.Folder == folder) return known.Id;
                string id = LoadOrCreateDeviceId(folder);
                _deviceId = new DeviceIdentity(folder, id);
                return id;
            }
        }
    }

    /// <summary>
    /// Reads the device identifier, or makes and stores it (at a first start, a write that waits for the
    /// disk), on a pool thread, so the first use of <see cref="DeviceId"/> finds it made or waits only
    /// for the rest of that work.
    /// </summary>
    public static Task<string> BeginDeviceId() => Task.Run(() => DeviceId);

    /// <summary>
    /// Puts an identifier this installation had before back in place of the current one (the file
    /// lost or changed, while the preferences kept the one the saves were made under): it is used
    /// from now on and written to the identifier file again. False, and nothing changed, for a
    /// text that is no identifier; a file that cannot be written is reported, and the identifier is
    /// used for this run all the same.
    /// </summary>
    public static bool RestoreDeviceId(string id)
    {
        if (!Guid.TryParseExact(id, "N", out var parsed)) return false;
        id = parsed.ToString("N");
        string folder = PersistentDataPath;
        lock (DeviceIdGate)
        {
            string path = Path.Combine(folder, DeviceIdFileName);
            try
            {
                TemporaryFiles.WriteWhole(path, System.Text.Encoding.ASCII.GetBytes(id));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"The device identifier could not be written back to {path}: {e.Message}");
            }
            _deviceId = new DeviceIdentity(folder, id);
        }
        return true;
    }

    // The identifier of the data folder it was read from or stored in.
    private sealed record DeviceIdentity(string Folder, string Id);

    internal static string LoadOrCreateDeviceId(string folder)
    {
        string path = Path.Combine(folder, DeviceIdFileName);
        if (File.Exists(path))
        {
            try
            {
                string text = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "N", out var existing)) return existing.ToString("N");
                string aside = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
                File.Move(path, aside, overwrite: true);
                // Whether the identifier the preferences kept is taken back in its place is settled at start-up, which says so.
                EngineLog.Error($"The device identifier file {path} is damaged; moved it to {aside}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"The device identifier file {path} could not be read ({e.Message}); using a new identifier for this run");
                return Guid.NewGuid().ToString("N");
            }
        }
        string id = Guid.NewGuid().ToString("N");
        // Each process writes its own temporary file; the first identifier stored wins.
        try
        {
            TemporaryFiles.WriteWhole(path, System.Text.Encoding.ASCII.GetBytes(id), overwrite: false);
        }
        catch (IOException) when (File.Exists(path) && TryReadDeviceId(path) is { } stored)
        {
            // Another game stored its identifier first: both use that one.
            id = stored;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The device identifier could not be stored in {path}: {e.Message}");
        }
        return id;
    }

    private static string? TryReadDeviceId(string path)
    {
        try
        {
            return Guid.TryParseExact(File.ReadAllText(path).Trim(), "N", out var stored) ? stored.ToString("N") : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The program's version, from the entry assembly (without any build metadata after a '+').</summary>
    public static string Version
    {
        get => _version ??= ReadVersion();
        set => _version = value;
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            int plus = informational.IndexOf('+');
            return plus >= 0 ? informational[..plus] : informational;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    /// <summary>Whether the device has a network connection; tests put their own answer here.</summary>
    public static Func<bool> InternetReachability { get; set; } = DefaultInternetReachability;

    public static bool IsInternetReachable => InternetReachability();

    private static bool DefaultInternetReachability() => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

    /// <summary>How <see cref="OpenUrl"/> reaches the outside; tests put a recorder here.</summary>
    public static IUrlOpener UrlOpener { get; set; } = new SystemUrlOpener();

    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    /// <summary>
    /// Opens an http, https or mailto URL in the system's browser or mail client. Anything else
    /// (a file path, another scheme, a relative or malformed URL) is refused with an error on
    /// the engine log. Returns whether the URL was handed on.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsOpenableUrl(url, out var uri))
        {
            EngineLog.Error($"OpenUrl refused \"{url}\": only absolute http, https and mailto URLs are opened");
            return false;
        }
        try
        {
            UrlOpener.Open(uri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            EngineLog.Error($"OpenUrl could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    public static bool IsOpenableUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (!AllowedSchemes.Contains(parsed.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        if (parsed.Scheme != "mailto" && string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>
    /// The backend's screenshot writer: takes the target path, returns whether it will write
    /// the frame there. Null when there is no window.
    /// </summary>
    public static Func<string, bool>? ScreenshotHandler { get; set; }

    /// <summary>
    /// The backend's offscreen renderer: draws one camera once into a new picture of the given width
    /// and height, outside the window's frame; null when there is no window, and its answer null when
    /// the camera draws nothing.
    /// </summary>
    public static Func<Camera, int, int, Texture2D?>? OffscreenRenderer { get; set; }

    /// <summary>One camera rendered once into a new picture of the given size, or null when nothing can render it.</summary>
    public static Texture2D? RenderOffscreen(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return OffscreenRenderer?.Invoke(camera, width, height);
    }

    /// <summary>Asks the backend to save the next frame as a PNG file; false when there is nothing to capture.</summary>
    public static bool CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var handler = ScreenshotHandler;
        return handler is not null && handler(path);
    }

    /// <summary>Backend: the application was paused or resumed.</summary>
    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Paused?.Invoke(paused);
    }

    /// <summary>Backend: the window gained or lost focus.</summary>
    public static void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Asks the application to quit: raises <see cref="Quitting"/> and lets the backend end its loop.</summary>
    public static void Quit()
    {
        QuitRequested = true;
        NotifyQuitting();
    }

    /// <summary>
    /// Asks the backend to end its loop after the current frame, from any thread (a signal
    /// handler): the loop then quits on the main thread exactly as when the window is closed.
    /// </summary>
    public static void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Backend: the loop is ending (the window was closed or <see cref="Quit"/> was called).
    /// Raises <see cref="Quitting"/> once, then saves the preferences.
    /// </summary>
    public static void NotifyQuitting()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        try
        {
            Quitting?.Invoke();
        }
        finally
        {
            Preferences.SaveIfOpen();
        }
    }

    // A world reset puts the application back to the state of a fresh process (events, flags, overrides).
    private static void Reset()
    {
        Paused = null;
        FocusChanged = null;
        Quitting = null;
        IsPaused = false;
        IsFocused = true;
        QuitRequested = false;
        _quitRaised = false;
        ScreenshotHandler = null;
        OffscreenRenderer = null;
        UrlOpener = new SystemUrlOpener();
        InternetReachability = DefaultInternetReachability;
        GraphicsDeviceId = 0;
        GraphicsDeviceName = "none";
        _version = null;
        SetPersistentDataPath(null);
    }

    private static RuntimePlatform CurrentDesktopPlatform()
    {
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.LinuxPlayer;
    }
}

/// <summary>What <see cref="Application.ClaimDataFolder"/> found.</summary>
public enum DataFolderClaim
{
    /// <summary>This process holds the folder.</summary>
    Owned,
    /// <summary>Another running game holds the folder.</summary>
    InUse,
    /// <summary>Nothing can be written in the folder.</summary>
    NotWritable,
}
