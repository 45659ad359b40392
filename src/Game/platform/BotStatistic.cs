using System.Globalization;
using System.Text;
using Engine;

namespace Korv;

/// <summary>
/// A small rotating error log for automated bot runs: errors are buffered and written every few
/// seconds to a file of its own under "BotStat", keeping at most the newest five files. A folder
/// or file that cannot be written is reported once; the log then tries again only every
/// <see cref="RetryDelaySeconds"/> (silently) and drops what came meanwhile.
/// </summary>
public sealed class BotStatistic : IDisposable
{
    private readonly int _maxFilesCount;
    private readonly float _writeDelay;
    private readonly Func<DateTime> _utcNow;
    private float _timer;
    private readonly string _fullPath;
    private string? _currentPath;
    private StreamWriter? _fileWriter;
    private readonly StringBuilder _bufferBuilder = new(10000);
    // Errors may be logged on worker threads while the main thread writes the buffer.
    private readonly Lock _gate = new();
    // Writing failed and was reported: nothing is tried again before this timer runs out.
    private volatile bool _failing;
    private float _retryTimer;

    /// <summary>How long after a failed write the log tries again.</summary>
    public const float RetryDelaySeconds = 60f;

    public BotStatistic(string? folder = null, int maxFilesCount = 5, float writeDelay = 2f, Func<DateTime>? utcNow = null)
    {
        _maxFilesCount = Math.Max(1, maxFilesCount);
        _writeDelay = writeDelay;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _fullPath = folder ?? Path.Combine(Application.PersistentDataPath, "BotStat");
        try
        {
            CreateNewFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failed(e);
        }
    }

    public string? CurrentPath => _currentPath;

    /// <summary>Whether the last attempt to write the log failed (it was reported once).</summary>
    public bool IsFailing => _failing;

    public void PushError(string error)
    {
        // While the log cannot be written its records are dropped, not gathered without end.
        if (_failing) return;
        lock (_gate) _bufferBuilder.Append('[').Append(_utcNow().ToString("MM.dd.yy-HH:mm:ss", CultureInfo.InvariantCulture)).Append("] ").AppendLine(error);
    }

    public void Update(float deltaTime)
    {
        if (_failing)
        {
            _retryTimer -= deltaTime;
            if (_retryTimer >= 0f) return;
            _retryTimer = RetryDelaySeconds;
            try
            {
                if (_fileWriter is null) CreateNewFile();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Failed(e);
                return;
            }
            _failing = false;
        }
        _timer -= deltaTime;
        if (_timer >= 0f) return;
        _timer = _writeDelay;
        WriteBuffer();
    }

    public void Dispose()
    {
        if (!_failing) WriteBuffer();
        CloseWriter();
    }

    private void WriteBuffer()
    {
        string text;
        lock (_gate)
        {
            if (_bufferBuilder.Length == 0 || _fileWriter is null) return;
            text = _bufferBuilder.ToString();
            _bufferBuilder.Clear();
        }
        try
        {
            _fileWriter.Write(text);
            _fileWriter.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            // What could not be written is dropped; the writer is opened again at the retry.
            CloseWriter();
            Failed(e);
        }
    }

    private void CloseWriter()
    {
        var writer = _fileWriter;
        _fileWriter = null;
        if (writer is null) return;
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The buffered rest could not be written either; the failure was reported already or is reported now.
            Failed(e);
        }
    }

    // The first failure of a run of failures is reported; the records meanwhile are dropped.
    private void Failed(Exception e)
    {
        lock (_gate) _bufferBuilder.Clear();
        _retryTimer = RetryDelaySeconds;
        if (_failing) return;
        _failing = true;
        Log.Error(LogChannels.Client, "The bot statistic log cannot be written in {0} ({1}); it tries again every {2:0} s", _fullPath, e.Message, RetryDelaySeconds);
    }

    /// <summary>Deletes the oldest files so that the new one brings the count back to the maximum.</summary>
    private void RemoveOldFiles()
    {
        if (!Directory.Exists(_fullPath)) return;
        var files = new DirectoryInfo(_fullPath).GetFiles();
        if (files.Length < _maxFilesCount) return;
        foreach (var file in files.OrderBy(f => f.CreationTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal).Take(files.Length - _maxFilesCount + 1))
        {
            try
            {
                file.Delete();
            }
            catch (IOException e)
            {
                Log.Warning(LogChannels.Client, "Could not delete the old bot statistic file {0}: {1}", file.FullName, e.Message);
            }
        }
    }

    // Every new file (at the start and at each retry after a failure) first makes room among the kept ones.
    private void CreateNewFile()
    {
        CloseWriter();
        Directory.CreateDirectory(_fullPath);
        RemoveOldFiles();
        _currentPath = Path.Combine(_fullPath, "BOT_" + _utcNow().ToString("MM.dd.yy_HH.mm.ss", CultureInfo.InvariantCulture) + ".log");
        _fileWriter = new StreamWriter(_currentPath, append: true);
        Log.Info(LogChannels.Client, "Bot statistic file path: {0}", _currentPath);
    }
}
