/*
 * Checks the static Log against real files in a temporary folder: naming and header, record
 * format, retention, timed flushing, console filtering and capture of engine messages. Each test
 * instance points the data path, preference store, clock and file ages at its own fields, and
 * Dispose puts the shared state back. A typical test calls Initialize, logs, calls Flush or Quit,
 * then reads the outcome through Records, FileText or the _console list. Records wait in memory
 * until a flush, so a test must cause one before it reads the file. Log, EngineLog, Application
 * and Preferences are static, so tests using them must not overlap.
 */
using OstrelLog;
using Engine;

namespace Game.Tests.core;

/// <summary>
/// xUnit builds a new instance for every test method and every theory row and disposes it
/// afterwards, so the constructor and Dispose bracket one case at a time and the fields start
/// fresh.
/// </summary>
public sealed class LogTests : IDisposable
{
    private readonly string _data;
    private readonly InMemoryPreferenceStore _prefs = new();
    /// <summary>
    /// Creation times by full path, read by the hook set in the constructor. A path missing here
    /// counts as created at _now, so a file whose age matters must be entered before Initialize
    /// prunes.
    /// </summary>
    private readonly Dictionary<string, DateTime> _created = [];
    private readonly List<(string Message, string Stack, EngineLogLevel Level)> _console = [];
    private readonly TextWriter? _oldOutput;
    /// <summary>
    /// The clock behind Log.UtcNow. The hook is a lambda over this field, so assigning it in
    /// mid-test moves the log's time at once.
    /// </summary>
    private DateTime _now = new(2026, 3, 27, 18, 5, 41, DateTimeKind.Utc);

    /// <summary>
    /// The data path and preference store are replaced before the log is touched, so it finds only
    /// this test's folder and settings. The clock and file-age hooks are set after ResetForTests,
    /// so that the reset cannot undo them.
    /// </summary>
    public LogTests()
    {
        _data = Path.Combine(Path.GetTempPath(), "korv-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        Application.SetPersistentDataPath(_data);
        Preferences.Store = _prefs;
        _oldOutput = EngineLog.Output;
        EngineLog.Output = null;
        EngineLog.MessageLogged += OnConsole;
        Log.ResetForTests();
        Log.UtcNow = () => _now;
        Log.FileCreationTimeUtc = p => _created.TryGetValue(p, out var t) ? t : _now;
    }

    /// <summary>
    /// The log is reset first, while its folder and the console handler are still in place. The
    /// folder is deleted last, because on Windows a file still open inside it would make the delete
    /// fail.
    /// </summary>
    public void Dispose()
    {
        Log.ResetForTests();
        EngineLog.MessageLogged -= OnConsole;
        EngineLog.Output = _oldOutput;
        Preferences.ResetStore();
        Application.SetPersistentDataPath(null);
        Directory.Delete(_data, recursive: true);
    }

    private void OnConsole(string message, string stack, EngineLogLevel level) => _console.Add((message, stack, level));

    private string LogFolder => Path.Combine(_data, "Logs");

    private string FileText() => File.ReadAllText(Log.CurrentLogFilePath);

    /// <summary>
    /// Keeps only lines that begin a record, so header lines, stack traces and further lines of a
    /// multi-line message drop out. It reads the file, so records still in the buffer are not
    /// counted.
    /// </summary>
    private string[] Records() =>
        FileText().Split('\n').Where(l => l.StartsWith("# [", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_log_file_is_named_by_the_start_time_and_begins_with_the_header()
    {
        Application.SetGraphicsDevice(4318, "Test GPU");
        Log.Initialize(5, 3);
        // Moving the clock after Initialize shows which times are fixed at the start: the file
        // name and StartSession stay at 27 March, while the record below carries day 07 and
        // 14:03:09.
        _now = new DateTime(2026, 4, 7, 14, 3, 9, DateTimeKind.Utc);
        Log.Warning(LogChannels.Profile, "Card {0} has {1} runes, {{literal}}", "ice_tower", 3);
        Log.Flush();

        Assert.Equal(Path.Combine(_data, "Logs", "Korv_03.27.2026_18.05.41.log"), Path.GetFullPath(Log.CurrentLogFilePath));
        string[] lines = FileText().Split('\n');
        Assert.Equal("StartSession:\t\t03/27/2026 18:05:41", lines[0]);
        Assert.Equal("DeviceModel:\t\t" + Application.DeviceModel, lines[1]);
        Assert.Equal("DeviceName:\t\t\t" + Application.DeviceName, lines[2]);
        Assert.Equal("GraphicsDeviceID:\t4318", lines[3]);
        Assert.Equal("GraphicsDeviceName:\tTest GPU", lines[4]);
        Assert.Equal("", lines[5]);
        Assert.Equal("", lines[6]);
        Assert.Equal("# [07-14:03:09] [Profile] [Warning] Card ice_tower has 3 runes, {literal}", lines[7]);
        // The record ends in a newline, so Split yields one last empty element; with five header
        // lines, two blank ones and the record, that makes nine.
        Assert.Equal("", lines[8]);
        Assert.Equal(9, lines.Length);
        Application.SetGraphicsDevice(0, "none");
    }

    [Theory]
    [InlineData(LogChannels.None, "None")]
    [InlineData(LogChannels.All, "All")]
    [InlineData(LogChannels.Engine, "Engine")]
    [InlineData(LogChannels.Session | LogChannels.Server, "Session, Server")]
    [InlineData(LogChannels.Monetization | LogChannels.UI | LogChannels.Bot, "UI, Bot, Monetization")]
    [InlineData((LogChannels)32768, "32768")]
    [InlineData(LogChannels.Profile | (LogChannels)65536, "65544")]
    public void Channels_print_like_a_flag_set(LogChannels channel, string printed)
    {
        // Names are joined in the enum's own order, not the order of the arguments. One bit
        // without a name turns the whole value into a number: Profile is 8, so 8 + 65536 prints as
        // 65544 and not as "Profile, 65536".
        Assert.Equal(printed, Log.ChannelName(channel));
        Assert.Contains($"] [{printed}] [Log] m", Log.FormatLogRecord(LogLevel.Log, channel, "m"));
    }

    [Fact]
    public void Every_kind_of_record_has_its_level_and_text()
    {
        Log.Initialize(5, 3);
        // The braces show that an exception's text is not taken as a format string. The exception
        // is not thrown, so its ToString has no stack trace and the record fits on one line.
        var error = new InvalidOperationException("broken {state}");
        Log.Info(LogChannels.Session, "started {0}", 1.5);
        Log.Error(LogChannels.Server, "code {0}", 404);
        Log.Exception(LogChannels.Client, error);
        Log.Exception(LogChannels.Client, error, "while {0}", "committing");
        // The format wants two arguments and gets one. Instead of throwing, the log writes the raw
        // format followed by the arguments in brackets.
        Log.Info(LogChannels.UI, "{0} and {1}", "only one");
        Log.Flush();

        Assert.Equal(
        [
            "# [27-18:05:41] [Session] [Log] started 1.5",
            "# [27-18:05:41] [Server] [Error] code 404",
            "# [27-18:05:41] [Client] [Exception] " + error,
            "# [27-18:05:41] [Client] [Exception] " + error + " while committing",
            "# [27-18:05:41] [UI] [Log] {0} and {1} [only one]",
        ], Records());
    }

    /// <summary>
    /// The new file counts towards the limit, so a limit of 5 leaves at most four old ones. In the
    /// first row index 4 goes for its age of 4.0 days, and of the six left the two oldest, 5 and 6,
    /// go as surplus. An age of exactly 3.0 days stays while 3.0001 goes, and a limit of 1 leaves
    /// no old file.
    /// </summary>
    public static TheoryData<double[], int, int, int[]> RetentionCases => new()
    {
        // ages of existing log files in days, most files, most days -> indices of files that stay
        { [0.1, 0.2, 0.3, 0.4, 4.0, 0.5, 0.6], 5, 3, [0, 1, 2, 3] },
        { [3.0, 1.0], 5, 3, [0, 1] },
        { [3.0001, 1.0], 5, 3, [1] },
        { [0.5, 0.4, 0.3, 0.2, 0.1], 5, 3, [1, 2, 3, 4] },
        { [0.5, 0.4, 0.3], 5, 3, [0, 1, 2] },
        { [2.0, 1.0], 1, 3, [] },
    };

    [Theory]
    [MemberData(nameof(RetentionCases))]
    public void Old_and_surplus_log_files_are_removed_before_the_new_one(double[] ages, int maxFiles, int maxDays, int[] kept)
    {
        Directory.CreateDirectory(LogFolder);
        var paths = new List<string>();
        for (int i = 0; i < ages.Length; i++)
        {
            // Even indices get the plain name and odd ones the ".log_N" form that a retried open
            // produces, so both must be recognised as log files.
            string path = Path.Combine(LogFolder, i % 2 == 0 ? $"Korv_old_{i}.log" : $"Korv_03.2{i}.2026_10.00.00.log_{i}");
            File.WriteAllText(path, "x");
            _created[path] = _now - TimeSpan.FromDays(ages[i]);
            paths.Add(path);
        }
        // Other files in the folder are never counted nor removed, however old.
        string[] others = ["notes.txt", "Korv_settings.json", "Korv_.log", "Korv_x.log_", "Korv_x.log_2a", "readme.log"];
        // Several names differ from a log name by one detail: nothing between "Korv_" and ".log",
        // no digits after "log_", or a letter behind the digit. Being 30 days old, they would be
        // removed if the pattern were looser.
        foreach (string name in others)
        {
            string path = Path.Combine(LogFolder, name);
            File.WriteAllText(path, "keep");
            _created[path] = _now - TimeSpan.FromDays(30);
        }

        Log.Initialize(maxFiles, maxDays);

        var remaining = paths.Where(File.Exists).ToArray();
        Assert.Equal(kept.Select(i => paths[i]).ToArray(), remaining);
        Assert.All(others, name => Assert.True(File.Exists(Path.Combine(LogFolder, name)), name));
        // The 1 is the file that Initialize has just created.
        Assert.Equal(kept.Length + 1 + others.Length, Directory.GetFiles(LogFolder).Length);
    }

    [Fact]
    public void A_full_disk_is_reported_once_however_many_flushes_fail()
    {
        // The log file is a link to a device that answers every write with "no space left".
        Directory.CreateDirectory(LogFolder);
        // The link bears the exact name that _now produces, so Initialize opens the device as its
        // log file. This needs a system that has /dev/full, such as Linux.
        File.CreateSymbolicLink(Path.Combine(LogFolder, "Korv_03.27.2026_18.05.41.log"), "/dev/full");

        Log.Initialize(5, 3);
        for (int i = 0; i < 5; i++)
        {
            Log.Info(LogChannels.Session, "record {0}", i);
            Log.Flush();
        }

        Assert.Single(_console, m => m.Level == EngineLogLevel.Exception);
        Log.Info(LogChannels.Session, "still heard");
        Assert.Contains("still heard", Log.PendingText);
        // Nor is it told again when the game quits and the file is closed.
        Log.Quit();
        // Closing the file may try to write what is left, so this second count covers Error as
        // well as Exception and must still find only the first report.
        Assert.Single(_console, m => m.Level is EngineLogLevel.Exception or EngineLogLevel.Error);
    }

    [Fact]
    public void A_second_game_on_the_same_folder_prunes_nothing()
    {
        Directory.CreateDirectory(LogFolder);
        string old = Path.Combine(LogFolder, "Korv_01.01.2026_10.00.00.log");
        File.WriteAllText(old, "the other game's log");
        _created[old] = _now - TimeSpan.FromDays(30);
        // Holding the lock file open with FileShare.None plays the part of the other running game.
        // The using declaration releases it at the end of the method, before Dispose deletes the
        // folder.
        using var other = new FileStream(Path.Combine(_data, Application.DataFolderLockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        Log.Initialize(5, 3);
        Log.Flush();

        // At 30 days old against a limit of 3, this file would have been pruned had the lock been
        // free; logging itself still gets a file.
        Assert.True(File.Exists(old));
        Assert.True(File.Exists(Log.CurrentLogFilePath));
    }

    [Fact]
    public void A_data_folder_that_cannot_take_logs_is_reported_once_and_logging_goes_on()
    {
        // The data path names a file, so no log folder can be made inside it.
        string blocked = Path.Combine(_data, "blocked");
        File.WriteAllText(blocked, "not a folder");
        Application.SetPersistentDataPath(blocked);
        var heard = new List<string>();
        Log.Callback = (_, _, line) => heard.Add(line);

        Log.Initialize(5, 3);
        Log.Info(LogChannels.Session, "still heard");
        // Three seconds is past the two-second flush interval, so the timed flush, the explicit
        // one and Quit all run without a file and must add no further report.
        Log.Update(3f);
        Log.Flush();
        Log.Quit();

        var report = Assert.Single(_console, m => m.Level is EngineLogLevel.Error or EngineLogLevel.Exception or EngineLogLevel.Warning);
        Assert.Equal(EngineLogLevel.Error, report.Level);
        Assert.Contains("cannot be written", report.Message);
        Assert.DoesNotContain(_console, m => m.Message.StartsWith("Failed to open log file", StringComparison.Ordinal));
        Assert.Equal("", Log.CurrentLogFilePath);
        // The listener hears the one Info record but not the log's own report about the folder.
        Assert.Single(heard);
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }

    [Fact]
    public void A_name_that_cannot_be_opened_is_retried_with_an_attempt_number()
    {
        // A directory takes the name the log wants, so opening it as a file fails and the next
        // attempt adds "_1" to the name.
        Directory.CreateDirectory(Path.Combine(LogFolder, "Korv_03.27.2026_18.05.41.log"));
        Log.Initialize(5, 3);
        Assert.EndsWith("Korv_03.27.2026_18.05.41.log_1", Log.CurrentLogFilePath);
        Assert.Contains(_console, m => m.Message.StartsWith("Failed to open log file ", StringComparison.Ordinal));
        Assert.Contains(_console, m => m.Message == "Log file FullPath: " + Log.CurrentLogFilePath);
    }

    [Fact]
    public void An_existing_file_of_the_same_name_is_appended_to()
    {
        Directory.CreateDirectory(LogFolder);
        string path = Path.Combine(LogFolder, "Korv_03.27.2026_18.05.41.log");
        File.WriteAllText(path, "earlier run\n");
        Log.Initialize(5, 3);
        Log.Flush();
        Assert.StartsWith("earlier run\nStartSession:", File.ReadAllText(path));
    }

    [Fact]
    public void The_buffer_is_flushed_when_two_seconds_of_unscaled_time_have_passed()
    {
        Log.Initialize(5, 3);
        Log.Info(LogChannels.Session, "first");
        // Two steps of 1.0 reach exactly 2.0 and do not flush; the limit must be exceeded, which
        // the extra 0.01 does.
        Log.Update(1.0f);
        Log.Update(1.0f);
        Assert.Empty(Records());
        Log.Update(0.01f);
        Assert.Single(Records());

        // A long frame flushes once and the timer starts again at 2 s.
        Log.Info(LogChannels.Session, "second");
        Log.Update(10f);
        Assert.Equal(2, Records().Length);
        Log.Info(LogChannels.Session, "third");
        // If the 8 seconds left over from the long frame were carried on, this step would flush.
        // It does not, and 1.99 + 0.02 = 2.01 then does.
        Log.Update(1.99f);
        Assert.Equal(2, Records().Length);
        Log.Update(0.02f);
        Assert.Equal(3, Records().Length);
    }

    [Fact]
    public void The_console_mask_filters_the_console_only()
    {
        // The mask is stored before Initialize, so that it is in place when the log starts. Zero
        // selects no channel.
        _prefs.SetInt("Log_LogChannels", 0);
        var heard = new List<(LogLevel, LogChannels, string)>();
        Log.Callback = (l, c, s) => heard.Add((l, c, s));
        Log.Initialize(5, 3);
        // Initialize writes messages of its own to the console, such as the file path, and these
        // would upset the exact comparison below.
        _console.Clear();

        Log.Info(LogChannels.Profile, "info");
        Log.Warning(LogChannels.Server, "warning");
        Log.Exception(LogChannels.Client, new Exception("exception"));
        Log.Error(LogChannels.Purchases, "error");
        Log.Info(LogChannels.None, "no channel");
        Log.Flush();

        // With an empty mask the Error still gets through, and so does a record on channel None;
        // Info, Warning and even Exception on a named channel are held back. The file and the
        // listener receive all five.
        Assert.Equal(
            [(EngineLogLevel.Error, "# [27-18:05:41] [Purchases] [Error] error"), (EngineLogLevel.Log, "# [27-18:05:41] [None] [Log] no channel")],
            _console.Select(m => (m.Level, m.Message)));
        Assert.Equal(5, Records().Length);
        Assert.Equal(5, heard.Count);
        Assert.Equal((LogLevel.Warning, LogChannels.Server, "# [27-18:05:41] [Server] [Warning] warning"), heard[1]);
    }

    [Fact]
    public void Records_of_channels_in_the_mask_reach_the_console_with_their_kind()
    {
        _prefs.SetInt("Log_LogChannels", (int)(LogChannels.Profile | LogChannels.Client));
        Log.Initialize(5, 3);
        _console.Clear();

        Log.Info(LogChannels.Profile, "a");
        Log.Warning(LogChannels.Client, "b");
        Log.Exception(LogChannels.Profile, new Exception("c"));
        // One shared channel is not enough: Profile is in the mask but Server is not, so this
        // record stays off the console and only three levels are expected below.
        Log.Info(LogChannels.Profile | LogChannels.Server, "d");

        Assert.Equal([EngineLogLevel.Log, EngineLogLevel.Warning, EngineLogLevel.Exception], _console.Select(m => m.Level));
        Assert.EndsWith("[Profile] [Exception] " + new Exception("c"), _console[2].Message);
    }

    [Fact]
    public void The_mask_is_saved_at_quit_and_defaults_to_all()
    {
        Log.Initialize(5, 3);
        Assert.Equal(LogChannels.All, Log.LogChannelsMask);
        Log.Quit();
        // 32767 is 2^15 - 1, the fifteen low bits that make up LogChannels.All. IsDirty being
        // false shows that Quit also saved the store and did not merely set the value.
        Assert.Equal(32767, _prefs.GetInt("Log_LogChannels"));
        Assert.False(_prefs.IsDirty);
    }

    [Fact]
    public void Every_engine_message_is_captured_and_only_our_own_echoes_are_not()
    {
        // With the default mask the three records below are echoed to the engine's console.
        // Capturing those echoes would double them, so seven records must come out: three of the
        // log's own and four from the engine.
        Log.Initialize(5, 3);
        Log.Warning(LogChannels.Profile, "Card {0} missing", "x_tower");
        Log.Error(LogChannels.Server, "failed");
        Log.Exception(LogChannels.Client, new Exception("thrown"));
        EngineLog.Write(EngineLogLevel.Warning, "Shader {odd} not found", "at Renderer.Draw()");
        // Texts that happen to stand in the buffer already are new messages all the same.
        EngineLog.Write(EngineLogLevel.Error, "x_tower missing", "at Somewhere()");
        // An exact repeat must give a second record, so echoes cannot be told apart by comparing
        // text with the buffer or with the last message.
        EngineLog.Write(EngineLogLevel.Error, "x_tower missing", "at Somewhere()");
        EngineLog.Write(EngineLogLevel.Log, "failed", "");
        Log.Flush();

        string[] records = Records();
        Assert.Equal(7, records.Length);
        Assert.Equal("# [27-18:05:41] [Engine] [Warning] Shader {odd} not found at Renderer.Draw()", records[3]);
        Assert.Equal("# [27-18:05:41] [Engine] [Error] x_tower missing at Somewhere()", records[4]);
        Assert.Equal(records[4], records[5]);
        // Message and stack are joined by a space, which remains at the end when the stack is
        // empty.
        Assert.Equal("# [27-18:05:41] [Engine] [Log] failed ", records[6]);
    }

    [Fact]
    public void An_error_keeps_its_trace_in_the_file_under_its_record_and_a_warning_has_none()
    {
        Log.Initialize(5, 3);
        Log.Error(LogChannels.Server, "store failed");
        Log.Warning(LogChannels.Server, "slow answer");
        Log.Flush();

        string[] lines = FileText().Split('\n');
        int record = Array.IndexOf(lines, "# [27-18:05:41] [Server] [Error] store failed");
        Assert.True(record >= 0, "the error's record is in the file");
        // Takes the lines between the error and the next record, relying on trace lines not
        // starting with '#'. One of them must name this test method, the caller of Log.Error.
        string[] trace = lines.Skip(record + 1).TakeWhile(l => !l.StartsWith('#')).ToArray();
        Assert.Contains(trace, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal)
            && l.Contains(nameof(An_error_keeps_its_trace_in_the_file_under_its_record_and_a_warning_has_none), StringComparison.Ordinal));
        // The warning follows directly after the trace, so its index is record + 1 + trace.Length
        // and no trace of its own is expected.
        Assert.Equal("# [27-18:05:41] [Server] [Warning] slow answer", lines[record + 1 + trace.Length]);
        Assert.Equal(2, Records().Count(r => r.Contains("[Server]", StringComparison.Ordinal)));
    }

    [Fact]
    public void Captured_engine_messages_are_not_echoed_nor_handed_to_the_listener()
    {
        int heard = 0;
        Log.Callback = (_, _, _) => heard++;
        Log.Initialize(5, 3);
        int consoleBefore = _console.Count;
        EngineLog.Write(EngineLogLevel.Error, "engine trouble", "trace");
        Assert.Equal(0, heard);
        // The single new entry is the engine's own message reaching OnConsole; an echo by the log
        // would make it two.
        Assert.Equal(consoleBefore + 1, _console.Count);
        Assert.Contains("[Engine] [Error] engine trouble trace", Log.PendingText);
    }

    [Fact]
    public void Nothing_happens_before_initialize_and_a_second_initialize_is_ignored()
    {
        // Before Initialize, Update and Quit do nothing, while Flush reports an error because
        // there is no buffer. None of them creates the folder.
        Log.Update(5f);
        Log.Quit();
        Log.Flush();
        Assert.Contains(_console, m => m.Level == EngineLogLevel.Error && m.Message == "Log -> Flush() -> _bufferBuilder == null");
        Assert.False(Directory.Exists(LogFolder));

        Log.Initialize(5, 3);
        string file = Log.CurrentLogFilePath;
        // Five seconds later a new file would be named 18.05.46, so an unchanged path and a single
        // file show that the second call had no effect, its other limits included.
        _now = _now.AddSeconds(5);
        Log.Initialize(2, 1);
        Log.Flush();
        Assert.Equal(file, Log.CurrentLogFilePath);
        Assert.Single(Directory.GetFiles(LogFolder));
        Assert.Equal(1, FileText().Split('\n').Count(l => l.StartsWith("StartSession:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Early_records_open_the_first_file_and_records_after_quit_are_not_written()
    {
        Log.Info(LogChannels.Session, "before start");
        Log.Initialize(5, 3);
        Log.Info(LogChannels.Session, "running");
        Log.Quit();
        // Kept in a variable because the next Initialize changes CurrentLogFilePath; after Quit
        // alone the path is still readable.
        string first = Log.CurrentLogFilePath;
        Log.Info(LogChannels.Session, "after quit");

        _now = _now.AddMinutes(1);
        Log.Initialize(5, 3);
        Log.Info(LogChannels.Session, "second run");
        Log.Quit();

        // The first file is read after the second run has ended, so the exact match also shows
        // that "after quit" was not added to it later.
        Assert.Equal(["# [27-18:05:41] [Session] [Log] before start", "# [27-18:05:41] [Session] [Log] running"],
            File.ReadAllText(first).Split('\n').Where(l => l.StartsWith('#')));
        Assert.NotEqual(first, Log.CurrentLogFilePath);
        string second = File.ReadAllText(Log.CurrentLogFilePath);
        Assert.StartsWith("StartSession:\t\t03/27/2026 18:06:41\n", second);
        Assert.DoesNotContain("after quit", second);
        Assert.Contains("second run", second);
    }
}
