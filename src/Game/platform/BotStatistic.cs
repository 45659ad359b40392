using System.Globalization;
using System.Text;
using Engine;

namespace Korv;

/// <summary>
/// A small rotating error log for automated bot runs: errors are buffered and written every few
/// seconds to a file of its own under "BotStat", keeping at most the newest five files.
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

    public BotStatistic(string? folder = null, int maxFilesCount = 5, float writeDelay = 2f, Func<DateTime>? utcNow = null)
    {
        _maxFilesCount = Math.Max(1, maxFilesCount);
        _writeDelay = writeDelay;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _fullPath = folder ?? Path.Combine(Application.PersistentDataPath, "BotStat");
        RemoveOldFiles();
        CreateNewFile();
    }

    public string? CurrentPath => _currentPath;

    public void PushError(string error)
    {
        lock (_gate) _bufferBuilder.Append('[').Append(_utcNow().ToString("MM.dd.yy-HH:mm:ss", CultureInfo.InvariantCulture)).Append("] ").AppendLine(error);
    }

    public void Update(float deltaTime)
    {
        _timer -= deltaTime;
        if (_timer >= 0f) return;
        _timer = _writeDelay;
        WriteBuffer();
    }

    public void Dispose()
    {
        WriteBuffer();
        _fileWriter?.Flush();
        _fileWriter?.Dispose();
        _fileWriter = null;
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
        _fileWriter.Write(text);
        _fileWriter.Flush();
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

    private void CreateNewFile()
    {
        _fileWriter?.Dispose();
        Directory.CreateDirectory(_fullPath);
        _currentPath = Path.Combine(_fullPath, "BOT_" + _utcNow().ToString("MM.dd.yy_HH.mm.ss", CultureInfo.InvariantCulture) + ".log");
        _fileWriter = new StreamWriter(_currentPath, append: true);
        Log.Info(LogChannels.Client, "Bot statistic file path: {0}", _currentPath);
    }
}
