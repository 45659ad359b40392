using System.Collections;
using System.Globalization;
using System.Text;
using Engine;

namespace OstrelLog;

/// <summary>
/// The game's log. Every record is one line ("# [dd-HH:mm:ss] [Channel] [Level] message", UTC),
/// kept in a buffer and appended to this run's log file when the buffer is flushed (every 2 s
/// of unscaled time through <see cref="Update"/>, at <see cref="Quit"/>, and on demand). Each
/// record also goes to the optional <see cref="Callback"/> and, when its channel is in the
/// console mask (errors always), to the engine console. Every engine console message is
/// captured on channel <see cref="LogChannels.Engine"/>, except the echo of the record being
/// written at that moment. Pruning and the upload touch only the log's own files
/// ("Korv_*.log", "Korv_*.log_N"); a data folder that cannot take a log file is reported once
/// and the game goes on without file logs.
/// </summary>
public static partial class Log
{
    public const string LogChannelsPreferenceKey = "Log_LogChannels";
    public const string LogFolderSuffix = "/Logs/";
    public const string ScreenshotFileSuffix = "/Screenshot/Screenshot.png";
    public const string ToSendFolderSuffix = "/ToSend/";
    public const string LogFilePrefix = "Korv_";
    public const string LogFileExtension = ".log";
    public const int MaxOpenAttempts = 20;
    private const int BufferCapacity = 10000;

    /// <summary>Whether a mailed log carries a screenshot.</summary>
    public static bool CreateScreenshotOnSend = false;

    private static LogChannels _logChannels = LogChannels.All;
    private static bool _isInitialized;
    private static float _timer;
    private static float _flushDeltaTime = 2.0f;
    internal static int _maxLogFilesCount = 5;
    internal static int _maxLogFilesLifetimeDays = 3;
    private static StringBuilder? _bufferBuilder;
    private static string _bufferString = "";
    internal static string _fullLogFilePath = "";
    internal static string _fullScreenshotFilePath = "";
    internal static string _fullToSendFilesPath = "";
    internal static string _currentFullLogFileName = "";
    private static StreamWriter? _fileWriter;
    // The last flush failed and was reported; later failures are not reported again.
    private static bool _writeFailing;

    // Records made before the first Initialize: they open the first log file after its header.
    private static StringBuilder? _earlyRecords;
    private static bool _everInitialized;
    // The record this thread is echoing to the engine console right now: the engine message that
    // comes back with that text is our own echo, every other one is captured.
    [ThreadStatic] private static string? _echoing;
    // Records may come from a worker thread; the buffer must not be torn by them.
    private static readonly object Gate = new();
    private static readonly Dictionary<LogChannels, string> ChannelNames = [];

    /// <summary>Listener handed every record made by the logging functions (level, channel, record line).</summary>
    public static Action<LogLevel, LogChannels, string>? Callback;

    /// <summary>The current UTC time; tests put a fixed clock here.</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>A file's creation time in UTC; tests put generated times here.</summary>
    internal static Func<string, DateTime> FileCreationTimeUtc = File.GetCreationTimeUtc;

    public static bool IsInitialized => _isInitialized;

    /// <summary>The console mask: channels whose records reach the console.</summary>
    public static LogChannels LogChannelsMask => _logChannels;

    public static string CurrentLogFilePath => _currentFullLogFileName;

    public static string LogFolderPath => _fullLogFilePath;

    /// <summary>
    /// Starts logging to a new file: prunes the log folder to <paramref name="maxLogFilesCount"/>
    /// files (the new one included) none older than <paramref name="maxLogFilesLifetimeDays"/>,
    /// opens the file, loads the console mask and starts capturing engine messages.
    /// Does nothing when already initialized.
    /// </summary>
    public static void Initialize(int maxLogFilesCount, int maxLogFilesLifetimeDays)
    {
        lock (Gate)
        {
            if (_isInitialized) return;
            _maxLogFilesCount = maxLogFilesCount;
            _maxLogFilesLifetimeDays = maxLogFilesLifetimeDays;
            _bufferBuilder = new StringBuilder(BufferCapacity);
            string dataPath = Application.PersistentDataPath;
            _fullLogFilePath = dataPath + LogFolderSuffix;
            _fullScreenshotFilePath = dataPath + ScreenshotFileSuffix;
            _fullToSendFilesPath = dataPath + ToSendFolderSuffix;

            // A second game on the same data folder writes its own file but leaves the other's alone.
            if (Application.ClaimDataFolder() == DataFolderClaim.Owned) RemoveOldLogFiles();
            CreateNewLogFile();
            if (!_everInitialized && _earlyRecords is { Length: > 0 })
                _bufferBuilder.Append(_earlyRecords);
            _earlyRecords = null;
            _everInitialized = true;
            LoadSettings();

            EngineLog.MessageLogged += HandleLogCallback;
            _timer = _flushDeltaTime;
            _isInitialized = true;
        }
    }

    /// <summary>Counts the flush timer down by the unscaled frame time and flushes when it runs out.</summary>
    public static void Update(float deltaTime)
    {
        lock (Gate)
        {
            if (!_isInitialized) return;
            _timer -= deltaTime;
            if (_timer < 0)
            {
                _timer = _flushDeltaTime;
                Flush();
            }
        }
    }

    /// <summary>Flushes, closes the file, saves the console mask and stops capturing engine messages.</summary>
    public static void Quit()
    {
        lock (Gate)
        {
            if (!_isInitialized) return;
            Flush();
            CloseFile();
            SaveSettings();
            EngineLog.MessageLogged -= HandleLogCallback;
            _isInitialized = false;
        }
    }

    public static void Info(LogChannels logChannel, string message, params object?[] args) =>
        Write(LogLevel.Log, logChannel, FormatMessage(message, args));

    public static void Warning(LogChannels logChannel, string message, params object?[] args) =>
        Write(LogLevel.Warning, logChannel, FormatMessage(message, args));

    public static void Error(LogChannels logChannel, string message, params object?[] args) =>
        Write(LogLevel.Error, logChannel, FormatMessage(message, args));

    /// <summary>
    /// An error whose caller tells the console itself, in its own words: recorded (the log file, the callback) as every
    /// error is, but not echoed on the console.
    /// </summary>
    public static void ErrorToFile(LogChannels logChannel, string message, params object?[] args) =>
        Write(LogLevel.Error, logChannel, FormatMessage(message, args), console: false);

    /// <summary>A record with the exception's full text (type, message, stack trace).</summary>
    public static void Exception(LogChannels logChannel, System.Exception exception) =>
        Write(LogLevel.Exception, logChannel, ExceptionText(exception));

    /// <summary>A record with the exception's full text, a blank and the formatted message.</summary>
    public static void Exception(LogChannels logChannel, System.Exception exception, string message, params object?[] args) =>
        Write(LogLevel.Exception, logChannel, ExceptionText(exception) + " " + FormatMessage(message, args));

    /// <summary>Appends the buffered records to the log file and empties the buffer.</summary>
    public static void Flush()
    {
        lock (Gate)
        {
            if (_bufferBuilder is null)
            {
                EngineLog.Error("Log -> Flush() -> _bufferBuilder == null");
                return;
            }
            if (_bufferBuilder.Length == 0) return;
            try
            {
                _bufferString = _bufferBuilder.ToString();
                FlushBuffer();
                if (_writeFailing && _fileWriter is not null)
                {
                    _writeFailing = false;
                    EngineLog.Log("Log: the log file is written again");
                }
            }
            catch (System.Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                // A full disk fails every flush: it is reported once, until a write works again.
                if (!_writeFailing) EngineLog.Exception(e);
                _writeFailing = true;
            }
            finally
            {
                // Records are written at most once: a failed write drops them.
                _bufferString = "";
                _bufferBuilder.Clear();
            }
        }
    }

    /// <summary>Builds one record line.</summary>
    public static string FormatLogRecord(LogLevel level, LogChannels channel, string message, params object?[] args)
    {
        string text = FormatMessage(message, args);
        lock (Gate) return FormatRecordLine(level, channel, text);
    }

    /// <summary>How a channel value prints: its name, or the names of its bits joined by ", ", or its number.</summary>
    public static string ChannelName(LogChannels channel)
    {
        lock (ChannelNames)
        {
            if (ChannelNames.TryGetValue(channel, out var name)) return name;
            name = BuildChannelName(channel);
            if (ChannelNames.Count < 4096) ChannelNames[channel] = name;
            return name;
        }
    }

    private static string BuildChannelName(LogChannels channel)
    {
        if (Enum.IsDefined(channel)) return channel.ToString();
        int value = (int)channel;
        var parts = new List<string>();
        int remaining = value;
        for (int bit = 0; bit < 31; bit++)
        {
            int flag = 1 << bit;
            if ((value & flag) == 0) continue;
            if (!Enum.IsDefined((LogChannels)flag)) return value.ToString(CultureInfo.InvariantCulture);
            parts.Add(((LogChannels)flag).ToString());
            remaining &= ~flag;
        }
        return remaining == 0 && parts.Count > 0 ? string.Join(", ", parts) : value.ToString(CultureInfo.InvariantCulture);
    }

    private static string FormatRecordLine(LogLevel level, LogChannels channel, string text)
    {
        string levelName = (uint)level < (uint)LevelNames.Length ? LevelNames[(int)level] : level.ToString();
        return string.Concat(["# [", RecordTime(), "] [", ChannelName(channel), "] [", levelName, "] ", text]);
    }

    private static readonly string[] LevelNames = Enum.GetNames<LogLevel>();
    private static long _recordTimeSecond = long.MinValue;
    private static string _recordTimeText = "";

    // Records of one second share their time text.
    private static string RecordTime()
    {
        DateTime now = UtcNow();
        long second = now.Ticks / TimeSpan.TicksPerSecond;
        if (second != _recordTimeSecond)
        {
            _recordTimeText = now.ToString("dd-HH:mm:ss", CultureInfo.InvariantCulture);
            _recordTimeSecond = second;
        }
        return _recordTimeText;
    }

    private static string FormatMessage(string? message, object?[]? args)
    {
        if (message is null) return "";
        try
        {
            return string.Format(CultureInfo.InvariantCulture, message, args ?? []);
        }
        catch (FormatException)
        {
            // A broken format string must not lose the record nor throw out of the caller.
            if (args is null || args.Length == 0) return message;
            return message + " [" + string.Join(", ", args.Select(a => a?.ToString() ?? "null")) + "]";
        }
    }

    private static string ExceptionText(System.Exception? exception) => exception?.ToString() ?? "null";

    private static void Write(LogLevel level, LogChannels channel, string text, bool console = true)
    {
        string line;
        lock (Gate)
        {
            line = FormatRecordLine(level, channel, text);
            var buffer = _bufferBuilder ?? (_everInitialized ? null : _earlyRecords ??= new StringBuilder());
            buffer?.Append(line).Append('\n');
        }

        Callback?.Invoke(level, channel, line);

        if (!console || (level != LogLevel.Error && (channel & ~_logChannels) != 0)) return;
        string? outer = _echoing;
        _echoing = line;
        try
        {
            switch (level)
            {
                case LogLevel.Error:
                    EngineLog.Error(line);
                    break;
                case LogLevel.Warning:
                    EngineLog.Warning(line);
                    break;
                case LogLevel.Exception:
                    EngineLog.Write(EngineLogLevel.Exception, line, "");
                    break;
                case LogLevel.Assert:
                    EngineLog.Write(EngineLogLevel.Assert, line, "");
                    break;
                default:
                    EngineLog.Log(line);
                    break;
            }
        }
        finally
        {
            _echoing = outer;
        }
    }

    /// <summary>Engine console messages: each one recorded on channel Engine, but for the echo of our own record.</summary>
    internal static void HandleLogCallback(string logString, string stackTrace, EngineLogLevel type)
    {
        logString ??= "";
        stackTrace ??= "";
        if (_echoing is not null && string.Equals(logString, _echoing, StringComparison.Ordinal))
        {
            // Our own record is in the buffer already; the trace the engine took for it goes under
            // it, so the file keeps the whole of what the console shows in one line.
            if (stackTrace.Length > 0 && type is EngineLogLevel.Error or EngineLogLevel.Assert or EngineLogLevel.Exception)
            {
                lock (Gate) _bufferBuilder?.Append(stackTrace.TrimEnd()).Append('\n');
            }
            return;
        }
        lock (Gate)
        {
            if (_bufferBuilder is null) return;
            string line = FormatRecordLine((LogLevel)(int)type, LogChannels.Engine, logString + " " + stackTrace);
            _bufferBuilder.Append(line).Append('\n');
        }
    }

    /// <summary>Whether a file name is one of the log's own files: "Korv_" … ".log", or ".log_" and an attempt number.</summary>
    internal static bool IsLogFileName(string fileName)
    {
        if (!fileName.StartsWith(LogFilePrefix, StringComparison.Ordinal)) return false;
        if (fileName.EndsWith(LogFileExtension, StringComparison.Ordinal)) return fileName.Length > LogFilePrefix.Length + LogFileExtension.Length;
        int mark = fileName.LastIndexOf(LogFileExtension + "_", StringComparison.Ordinal);
        if (mark <= LogFilePrefix.Length) return false;
        var attempt = fileName.AsSpan(mark + LogFileExtension.Length + 1);
        if (attempt.Length == 0) return false;
        foreach (char c in attempt)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>The log's own files in the log folder (other files there are never touched).</summary>
    internal static List<string> ListLogFiles(string folder) =>
        [.. Directory.GetFiles(folder).Where(f => IsLogFileName(Path.GetFileName(f)))];

    private static void RemoveOldLogFiles()
    {
        if (!Directory.Exists(_fullLogFilePath)) return;
        List<string> files;
        try
        {
            files = ListLogFiles(_fullLogFilePath);
        }
        catch (System.Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Log: could not list the log folder {_fullLogFilePath}: {e.Message}");
            return;
        }

        DateTime now = UtcNow();
        int failed = 0;
        string? failure = null;
        foreach (var file in files.ToList())
        {
            try
            {
                double ageDays = (now - FileCreationTimeUtc(file)).TotalDays;
                if (ageDays > _maxLogFilesLifetimeDays)
                {
                    File.Delete(file);
                    files.Remove(file);
                }
            }
            catch (System.Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed++;
                failure ??= $"{file}: {e.Message}";
            }
        }
        ReportRemovalFailures(failed, failure);

        if (files.Count < _maxLogFilesCount) return;
        var sorted = files.ToArray();
        try
        {
            Array.Sort(sorted, (IComparer)new LogFilesCreationTimeComparer());
        }
        catch (InvalidOperationException e)
        {
            EngineLog.Warning($"Log: could not order the log files by age: {e.InnerException?.Message ?? e.Message}");
            return;
        }
        int remaining = sorted.Length;
        failed = 0;
        failure = null;
        foreach (var file in sorted)
        {
            if (remaining <= _maxLogFilesCount - 1) break;
            try
            {
                File.Delete(file);
                remaining--;
            }
            catch (System.Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed++;
                failure ??= $"{file}: {e.Message}";
            }
        }
        ReportRemovalFailures(failed, failure);
    }

    private static void ReportRemovalFailures(int failed, string? first)
    {
        if (failed > 0)
            EngineLog.Warning($"Log: could not remove {failed} old log file(s), first {first}");
    }

    private static void CreateNewLogFile()
    {
        CloseFile();
        string? unwritable = null;
        try
        {
            Directory.CreateDirectory(_fullLogFilePath);
        }
        catch (System.Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            unwritable = e.Message;
        }

        for (int attempt = 0; unwritable is null && attempt < MaxOpenAttempts; attempt++)
        {
            string name = LogFilePrefix + UtcNow().ToString("MM.dd.yyyy_HH.mm.ss", CultureInfo.InvariantCulture) + LogFileExtension;
            if (attempt > 0) name += "_" + attempt.ToString(CultureInfo.InvariantCulture);
            _currentFullLogFileName = _fullLogFilePath + name;
            try
            {
                var stream = new FileStream(_currentFullLogFileName, FileMode.Append, FileAccess.Write, FileShare.Read);
                _fileWriter = new StreamWriter(stream, new UTF8Encoding(false));
                break;
            }
            catch (UnauthorizedAccessException e) when (!Directory.Exists(_currentFullLogFileName))
            {
                // Not a clash with a folder of that name: another name in this folder will not fare better.
                unwritable = e.Message;
            }
            catch (System.Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                EngineLog.Log("Failed to open log file " + _currentFullLogFileName);
            }
        }

        AddLogHeader();
        if (unwritable is not null)
        {
            _currentFullLogFileName = "";
            EngineLog.Error($"Log: the log folder {_fullLogFilePath} cannot be written ({unwritable}); the game goes on without a log file.");
            return;
        }
        EngineLog.Log("Log file FullPath: " + _currentFullLogFileName);
    }

    private static void AddLogHeader()
    {
        var b = _bufferBuilder!;
        b.Append("StartSession:\t\t").Append(UtcNow().ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
        b.Append("DeviceModel:\t\t").Append(Application.DeviceModel).Append('\n');
        b.Append("DeviceName:\t\t\t").Append(Application.DeviceName).Append('\n');
        b.Append("GraphicsDeviceID:\t").Append(Application.GraphicsDeviceId.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("GraphicsDeviceName:\t").Append(Application.GraphicsDeviceName).Append('\n');
        b.Append('\n').Append('\n');
    }

    private static void FlushBuffer() => FlushBufferToFile(_bufferString);

    private static void FlushBufferToFile(string text)
    {
        if (_fileWriter is null) return;
        _fileWriter.Write(text);
        _fileWriter.Flush();
        ((FileStream)_fileWriter.BaseStream).Flush(flushToDisk: true);
    }

    private static void CloseFile()
    {
        if (_fileWriter is null) return;
        try
        {
            // Closing writes what the writer still holds, and closes the file even when that fails.
            _fileWriter.Dispose();
        }
        catch (System.Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A disk that failed the flushes was told at the first of them.
            if (!_writeFailing) EngineLog.Exception(e);
        }
        _fileWriter = null;
    }

    private static void LoadSettings()
    {
        if (Preferences.GetKind(LogChannelsPreferenceKey) == PreferenceKind.Int)
            _logChannels = (LogChannels)Preferences.GetInt(LogChannelsPreferenceKey, (int)LogChannels.All);
    }

    private static void SaveSettings()
    {
        Preferences.SetInt(LogChannelsPreferenceKey, (int)_logChannels);
        Preferences.Save();
    }

    static Log() => World.RegisterStaticReset(Reset);

    /// <summary>Tests: <see cref="Reset"/>, and the listener goes too.</summary>
    internal static void ResetForTests()
    {
        Reset();
        Callback = null;
    }

    // A world reset closes any file and returns every static field but the listener to its start value.
    private static void Reset()
    {
        lock (Gate)
        {
            if (_isInitialized) EngineLog.MessageLogged -= HandleLogCallback;
            CloseFile();
            lock (ChannelNames) ChannelNames.Clear();
            _isInitialized = false;
            _everInitialized = false;
            _bufferBuilder = null;
            _earlyRecords = null;
            _bufferString = "";
            _echoing = null;
            _writeFailing = false;
            _logChannels = LogChannels.All;
            _timer = 0;
            _flushDeltaTime = 2.0f;
            _maxLogFilesCount = 5;
            _maxLogFilesLifetimeDays = 3;
            _fullLogFilePath = _fullScreenshotFilePath = _fullToSendFilesPath = _currentFullLogFileName = "";
            CreateScreenshotOnSend = false;
            ScreenshotWait = TimeSpan.FromSeconds(5);
            UtcNow = () => DateTime.UtcNow;
            _recordTimeSecond = long.MinValue;
            FileCreationTimeUtc = File.GetCreationTimeUtc;
        }
    }

    /// <summary>The records not yet written (tests and the log mail).</summary>
    internal static string PendingText
    {
        get { lock (Gate) return _bufferBuilder?.ToString() ?? ""; }
    }
}
