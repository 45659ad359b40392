using System.Globalization;

namespace Engine.Tests.Services;

public sealed class ApplicationTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    public ApplicationTests()
    {
        World.Reset();
        Application.SetPersistentDataPath(_dir.Path);
        Preferences.Store = new InMemoryPreferenceStore();
    }

    public void Dispose()
    {
        _log.Dispose();
        World.Reset();
        _dir.Dispose();
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];
        public void Open(Uri url) => Opened.Add(url);
    }

    [Theory]
    [InlineData("https://example.org/help?q=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("mailto:support@example.org?subject=Hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.org", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OpenUrl_hands_on_only_web_and_mail_addresses(string? url, bool opened)
    {
        var opener = new RecordingOpener();
        Application.UrlOpener = opener;
        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        Assert.Equal(opened ? 0 : 1, _log.Errors.Count());
    }

    [Theory]
    [InlineData(false, "/x/data", "/home/ann", "/x/data/korv")]
    [InlineData(false, "", "/home/ann", "/home/ann/.local/share/korv")]
    [InlineData(false, null, "/home/ann", "/home/ann/.local/share/korv")]
    [InlineData(false, "relative/dir", "/home/ann", "/home/ann/.local/share/korv")]
    public void The_data_folder_follows_the_platform_rules(bool windows, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, Application.DefaultPersistentDataPath(k => env.GetValueOrDefault(k), windows));
    }

    [Fact]
    public void The_data_folder_on_windows_is_under_appdata()
    {
        var env = new Dictionary<string, string?> { ["APPDATA"] = "/appdata" };
        Assert.Equal(Path.Combine("/appdata", "korv"), Application.DefaultPersistentDataPath(k => env.GetValueOrDefault(k), true));
    }

    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("de", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("ar-SA", SystemLanguage.Arabic)]
    [InlineData("tr-TR", SystemLanguage.Turkish)]
    [InlineData("pl-PL", SystemLanguage.Polish)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    public void The_system_language_comes_from_the_culture(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, Application.LanguageOf(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept()
    {
        string id = Application.DeviceId;
        Assert.True(Guid.TryParseExact(id, "N", out _));
        Application.SetPersistentDataPath(_dir.Path);
        Assert.Equal(id, Application.DeviceId);
        Assert.Equal(id, File.ReadAllText(Path.Combine(_dir.Path, Application.DeviceIdFileName)));
    }

    [Fact]
    public async Task A_device_id_begun_on_another_thread_is_the_one_every_caller_gets()
    {
        Task<string> begun = Application.BeginDeviceId();
        string[] seen = new string[8];
        Parallel.For(0, seen.Length, k => seen[k] = Application.DeviceId);
        string id = await begun;
        Assert.True(Guid.TryParseExact(id, "N", out _));
        Assert.All(seen, s => Assert.Equal(id, s));
        Assert.Equal(id, File.ReadAllText(Path.Combine(_dir.Path, Application.DeviceIdFileName)));
        // No temporary file is left beside the identifier.
        Assert.Equal([Application.DeviceIdFileName], Directory.GetFiles(_dir.Path, Application.DeviceIdFileName + "*").Select(Path.GetFileName));
    }

    [Fact]
    public void A_damaged_device_id_file_is_set_aside_and_replaced()
    {
        string file = Path.Combine(_dir.Path, Application.DeviceIdFileName);
        File.WriteAllText(file, "not a guid");
        string id = Application.DeviceId;
        Assert.True(Guid.TryParseExact(id, "N", out _));
        Assert.Single(Directory.GetFiles(_dir.Path, Application.DeviceIdFileName + ".corrupt-*"));
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void Quit_raises_quitting_once_and_asks_the_loop_to_stop()
    {
        int raised = 0;
        Application.Quitting += () => raised++;
        Application.Quit();
        Application.Quit();
        Application.NotifyQuitting();
        Assert.Equal(1, raised);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Pause_and_focus_events_fire_on_changes_only()
    {
        var events = new List<string>();
        Application.Paused += p => events.Add("pause " + p);
        Application.FocusChanged += f => events.Add("focus " + f);
        Application.SetPaused(false);
        Application.SetPaused(true);
        Application.SetPaused(true);
        Application.SetFocused(false);
        Application.SetPaused(false);
        Application.SetFocused(true);
        Assert.Equal(["pause True", "focus False", "pause False", "focus True"], events);
    }

    [Fact]
    public void A_screenshot_without_a_backend_writes_nothing()
    {
        string path = Path.Combine(_dir.Path, "shot.png");
        Assert.False(Application.CaptureScreenshot(path));
        Assert.False(File.Exists(path));
        string? asked = null;
        Application.ScreenshotHandler = p => { asked = p; return true; };
        Assert.True(Application.CaptureScreenshot(path));
        Assert.Equal(path, asked);
    }

    [Fact]
    public void Engine_messages_reach_the_application_event()
    {
        var got = new List<(string, string, EngineLogLevel)>();
        void Handler(string m, string s, EngineLogLevel l) => got.Add((m, s, l));
        Application.LogMessageReceived += Handler;
        EngineLog.Warning("careful");
        EngineLog.Error("broken");
        EngineLog.Exception(new InvalidOperationException("bad state"));
        Application.LogMessageReceived -= Handler;
        EngineLog.Log("not seen");

        Assert.Equal(3, got.Count);
        Assert.Equal(("careful", "", EngineLogLevel.Warning), got[0]);
        Assert.Equal("broken", got[1].Item1);
        Assert.Contains(nameof(Engine_messages_reach_the_application_event), got[1].Item2);
        Assert.Equal(("InvalidOperationException: bad state", EngineLogLevel.Exception), (got[2].Item1, got[2].Item3));
    }

    [Fact]
    public void The_version_has_no_build_metadata()
    {
        Assert.DoesNotContain("+", Application.Version);
        Assert.NotEmpty(Application.Version);
    }

    // What a data folder holds before a start, each entry "name/" a folder, "name" an empty file, "name=N" a file of N
    // bytes (a name with a slash in a folder of that name), and the room the start needs on the disk: the saves' 8 MB,
    // and of a first start's 3 MB what the folder does not hold yet (each file in whole 4 KB blocks, each folder a block)
    // less the 1 MB kept for a start's writes outside the folder once a start has written its own files there (its
    // device identifier, its preferences).
    public static TheoryData<string, string[], long> FoldersAtAStart => new()
    {
        // A first start: the saves' 8 MB and the 3 MB of its files and its writes outside the folder.
        { "empty", [], 11L << 20 },
        // A start refused before anything started leaves its empty lock file, which takes no block.
        { "a refused start's", [".lock"], 11L << 20 },
        // A folder made by hand, or files put there, take their blocks, but no start wrote outside the folder yet.
        { "an empty Logs folder", ["Logs/"], (11L << 20) - 4096 },
        { "a refused start's beside an empty Logs folder", [".lock", "Logs/"], (11L << 20) - 4096 },
        { "a player's note", ["notes.txt=100"], (11L << 20) - 4096 },
        // A start let on makes its device identifier first: from then on the 1 MB counts as taken.
        { "a start's identifier", [".lock", "device-id=32"], (10L << 20) - 4096 },
        // A first start that ended part-way, some bundles and the database in: what they take counts for the rest.
        { "part of a first start", [".lock", "device-id=32", "Bundles/map01=1048576", "Server/server.db=524288"],
            (10L << 20) - 4096 - (4096 + (1L << 20)) - (4096 + (512L << 10)) },
        // The identifier's file lost, the preferences (19 KB, five blocks each) tell a start wrote there.
        { "the preferences without the identifier", ["preferences.dat=19456", "preferences.dat.prev=19456", "Bundles/map01=1048576"],
            (10L << 20) - 2 * 5 * 4096 - (4096 + (1L << 20)) },
        { "the previous preferences alone", ["preferences.dat.prev=19456"], (10L << 20) - 5 * 4096 },
        // Small files take a whole block each, as the disk's free room falls by.
        { "small files", ["device-id=32", .. Enumerable.Range(0, 100).Select(i => $"Bundles/file{i}=1")], (10L << 20) - 4096 - 4096 - 100 * 4096 },
        // Its own files all there (the bundles, the database, the logs) or more (an icon cache): the saves' room alone.
        { "a first start's files", ["device-id=32", "Bundles/file0=1048576", "Bundles/file1=1048576"], 8L << 20 },
        { "with its icon cache", ["device-id=32", "Bundles/file0=22020096", "Cache/icons=2097152"], 8L << 20 },
    };

    // A data folder of that name in the test's folder.
    private string DataFolder(string name) =>
        Directory.CreateDirectory(Path.Combine(_dir.Path, name.Replace(' ', '-').Replace("'", "", StringComparison.Ordinal))).FullName;

    // The entries put in the data folder (written as FoldersAtAStart's); the bytes they take on the disk, each file in
    // whole 4 KB blocks and each folder a block.
    private static long Put(string data, IEnumerable<string> entries)
    {
        var folders = new HashSet<string>(StringComparer.Ordinal);
        long files = 0;
        foreach (string entry in entries)
        {
            string[] parts = entry.Split('=');
            string name = parts[0].TrimEnd('/');
            for (string? up = Path.GetDirectoryName(name); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up)) folders.Add(up);
            if (parts[0].EndsWith('/'))
            {
                folders.Add(name);
                continue;
            }
            long length = parts.Length > 1 ? long.Parse(parts[1], CultureInfo.InvariantCulture) : 0;
            string path = Path.Combine(data, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = File.Create(path)) file.SetLength(length);
            files += (length + 4095) / 4096 * 4096;
        }
        foreach (string folder in folders) Directory.CreateDirectory(Path.Combine(data, folder));
        return files + 4096L * folders.Count;
    }

    [Theory]
    [MemberData(nameof(FoldersAtAStart))]
    public void A_start_needs_the_saves_room_and_what_a_first_start_has_not_yet_taken(string folder, string[] entries, long needed)
    {
        string data = DataFolder(folder);
        Put(data, entries);

        Assert.Equal(needed, Application.FreeRoomNeeded(data));
    }

    // A start refused on its data folder (held by another game, unwritable, its disk too full) leaves the disk as it found
    // it: what its claim made goes (the lock file, the data folder and the folders made for it out to the first that was
    // there), what was there before stays, and so does what another wrote in a folder meanwhile.
    [Theory]
    [InlineData("a new folder in new folders")]
    [InlineData("an empty folder that was there")]
    [InlineData("a folder with an earlier run's lock file")]
    [InlineData("a folder another game holds")]
    [InlineData("a new folder another wrote in meanwhile")]
    public void A_refused_start_leaves_the_disk_as_it_found_it(string folder)
    {
        string root = DataFolder("refused");
        string data = folder == "a new folder in new folders" ? Path.Combine(root, "made", "for", "it")
            : folder.StartsWith("a new folder", StringComparison.Ordinal) ? Path.Combine(root, "made") : DataFolder(Path.Combine("refused", "there"));
        string lockFile = Path.Combine(data, Application.DataFolderLockName);
        if (folder == "a folder with an earlier run's lock file") File.WriteAllText(lockFile, "");
        using FileStream? held = folder == "a folder another game holds"
            ? new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None) : null;

        Application.SetPersistentDataPath(data);
        Assert.Equal(held != null ? DataFolderClaim.InUse : DataFolderClaim.Owned, Application.ClaimDataFolder());
        if (folder == "a new folder another wrote in meanwhile") File.WriteAllText(Path.Combine(data, "notes.txt"), "kept");
        Application.LeaveRefusedDataFolder();

        switch (folder)
        {
            case "a new folder in new folders":
                Assert.Equal([], Directory.GetFileSystemEntries(root));
                break;
            case "an empty folder that was there":
                Assert.Equal([], Directory.GetFileSystemEntries(data));
                break;
            case "a new folder another wrote in meanwhile":
                Assert.Equal([Path.Combine(data, "notes.txt")], Directory.GetFileSystemEntries(data));
                break;
            default:
                Assert.Equal([lockFile], Directory.GetFileSystemEntries(data));
                break;
        }
        // The folder is let go: a start after it claims it as its own.
        held?.Dispose();
        Application.SetPersistentDataPath(data);
        Assert.Equal(DataFolderClaim.Owned, Application.ClaimDataFolder());
    }

    [Fact]
    public void A_refused_start_leaves_a_first_starts_room_and_a_start_let_on_takes_the_room_kept_outside_the_folder()
    {
        string data = DataFolder("refused then let on");
        // Refused, a start has claimed its folder and measured the room, and ended there.
        Application.SetPersistentDataPath(data);
        Assert.Equal(DataFolderClaim.Owned, Application.ClaimDataFolder());
        Assert.Equal(11L << 20, Application.FreeRoomNeeded(data));
        Application.SetPersistentDataPath(null);

        // The next start, let on, makes its device identifier first: its block and the 1 MB are taken.
        Application.SetPersistentDataPath(data);
        Assert.Equal(DataFolderClaim.Owned, Application.ClaimDataFolder());
        Assert.NotEmpty(Application.DeviceId);
        Assert.Equal((10L << 20) - 4096, Application.FreeRoomNeeded(data));
    }

    // What a first start writes: its files in the data folder, and the bytes it takes on the same disk outside it.
    public static TheoryData<string, long[], long> FirstStarts => new()
    {
        // Without a window: the bundles (the maps twice, the server's copy among them), the server's database, the
        // preferences and the one before, the log, the compile profile; outside, the two folders a new home lacks
        // (.local/share) that the data folder is made in.
        { "headless", [300L << 10, 300L << 10, 400L << 10, 96L << 10, 19L << 10, 19L << 10, 26L << 10, 209L << 10], 2 * 4096 },
        // In a window the graphics driver keeps the shaders it compiled under the user's cache folder too.
        { "in a window", [300L << 10, 300L << 10, 400L << 10, 96L << 10, 19L << 10, 19L << 10, 26L << 10, 209L << 10], 2 * 4096 + (150L << 10) },
        // Ended once its window was open, before most of its files were in.
        { "ended part-way", [100L << 10, 19L << 10], 150L << 10 },
        // The most a first start takes: its files fill all but the 1 MB kept for its writes outside the folder
        // (its identifier's block and its bundles' folder among them), which it takes whole.
        { "at its bounds", [(2L << 20) - 2 * 4096], 1L << 20 },
    };

    [Theory]
    [MemberData(nameof(FirstStarts))]
    public void A_start_after_a_first_start_that_was_let_in_needs_no_more_than_the_first_start_left(string start, long[] files, long outside)
    {
        string data = DataFolder(start);
        // The first start claims its folder (its lock file made) and finds the room it needs: 11 MB, its disk's free room.
        Application.SetPersistentDataPath(data);
        Assert.Equal(DataFolderClaim.Owned, Application.ClaimDataFolder());
        long free = Application.FreeRoomNeeded(data);
        Assert.Equal(11L << 20, free);

        // It makes its device identifier first, then writes its files.
        Assert.NotEmpty(Application.DeviceId);
        long left = free - 4096 - Put(data, files.Select((length, i) => FormattableString.Invariant($"Bundles/file{i}={length}"))) - outside;
        Assert.True(Application.FreeRoomNeeded(data) <= left, $"a later start needs {Application.FreeRoomNeeded(data)} bytes, where the first start left {left}");
        // The saves keep their room all the same.
        Assert.True(left >= Application.MinimumFreeBytes);
    }
}
