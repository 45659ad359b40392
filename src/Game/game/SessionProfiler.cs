using System.Diagnostics;
using System.Globalization;
using Engine;
using OstrelLog;

namespace Korv;

/// <summary>
/// The battle's frame-time profiler, made only while <see cref="SessionManager.EnableProfiling"/> is
/// set: one comma-separated line per second of battle (second, spawned waves, average, shortest and
/// longest frame in milliseconds) and a total line, in a file under the data folder that is mailed
/// when the battle ends. The file name keeps no folder parts of its own. A file that cannot be written
/// or a mail that fails is logged; the battle goes on without the profile.
/// </summary>
public class SessionProfiler
{
    private TextWriter? _stream;
    private readonly Func<long> _sw;
    private long _frameStart;
    private long _frameSum;
    private long _min = long.MaxValue;
    private long _max;
    private int _frameCount;
    private int _framesTotal;
    private long _prevTime;
    private readonly string _fileName;
    private readonly string _filePath;

    public SessionProfiler(string name) : this(name, Application.PersistentDataPath, StopwatchClock())
    {
    }

    /// <summary>A profiler writing into <paramref name="folder"/> and reading the milliseconds since it was made from <paramref name="clock"/>.</summary>
    internal SessionProfiler(string name, string folder, Func<long> clock)
    {
        ArgumentNullException.ThrowIfNull(name);
        _sw = clock;
        _fileName = CleanFileName(name);
        _filePath = Path.Combine(folder, _fileName);
        try
        {
            Directory.CreateDirectory(folder);
            _stream = new StreamWriter(_filePath, append: false);
            _stream.WriteLine(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(LogChannels.Session, "Profiler file {0} cannot be written: {1}", _filePath, e.Message);
            _stream?.Dispose();
            _stream = null;
        }
        _frameStart = _sw();
        _prevTime = _frameStart;
    }

    public string FileName => _fileName;
    public string FilePath => _filePath;

    /// <summary>Whether the profiler still writes (false after <see cref="Stop"/> or when its file could not be made).</summary>
    public bool Running => _stream is not null;

    /// <summary>The file name from a name: path separators become "_", and so does every character a file name may not hold; never a dot name.</summary>
    public static string CleanFileName(string name)
    {
        char[] invalid = Path.GetInvalidFileNameChars();
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (chars[i] is '/' or '\\' || Array.IndexOf(invalid, chars[i]) >= 0)
            {
                chars[i] = '_';
            }
        }
        string clean = new(chars);
        return clean.Length == 0 || clean.Trim('.').Length == 0 ? "_" + clean + "_" : clean;
    }

    /// <summary>One battle frame, with the spawned wave count; writes the line of every second that ended.</summary>
    public void Update(int waveNumber)
    {
        if (_stream is null)
        {
            return;
        }
        long now = _sw();
        long frame = now - _frameStart;
        _frameStart = now;
        _min = Math.Min(_min, frame);
        _max = Math.Max(_max, frame);
        _frameSum += frame;
        _frameCount++;
        _framesTotal++;
        if (now / 1000 != _prevTime / 1000)
        {
            long average = _frameCount > 0 ? _frameSum / _frameCount : 0;
            Write(string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3},{4}", _prevTime / 1000, waveNumber, average, _min, _max));
            _frameCount = 0;
            _max = 0;
            _frameSum = 0;
            _min = long.MaxValue;
        }
        _prevTime = now;
    }

    /// <summary>Writes the total line, closes the file and mails it.</summary>
    public void Stop()
    {
        if (_stream is null)
        {
            return;
        }
        long total = _sw();
        Write(string.Format(CultureInfo.InvariantCulture, "Total frames: {0} Avg length: {1}", _framesTotal, _framesTotal > 0 ? total / _framesTotal : 0));
        try
        {
            _stream?.Dispose();
        }
        catch (IOException e)
        {
            Log.Error(LogChannels.Session, "Profiler file {0} cannot be closed: {1}", _filePath, e.Message);
        }
        _stream = null;
        string fileName = _fileName;
        try
        {
            MailSender.SendMail("#benchmark " + fileName, "", [_filePath], sent =>
            {
                if (!sent)
                {
                    Log.Error(LogChannels.Session, "Profiler mail of {0} was not sent", fileName);
                }
            });
        }
        catch (Exception e)
        {
            Log.Error(LogChannels.Session, "Profiler mail of {0} failed: {1}", fileName, e.Message);
        }
    }

    private void Write(string line)
    {
        try
        {
            _stream?.WriteLine(line);
        }
        catch (IOException e)
        {
            Log.Error(LogChannels.Session, "Profiler file {0} cannot be written: {1}", _filePath, e.Message);
            _stream?.Dispose();
            _stream = null;
        }
    }

    private static Func<long> StopwatchClock()
    {
        var sw = Stopwatch.StartNew();
        return () => sw.ElapsedMilliseconds;
    }
}
