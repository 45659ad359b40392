using System.Globalization;
using System.Security.Cryptography;
using System.Xml;
using Engine;

namespace Korv;

/// <summary>
/// One download of one file from the bundle server into the persistent data folder. The download
/// runs away from the main thread into "_tmp" + the name; its progress and its end are handed over
/// by <see cref="Poll"/>, which the owner calls on the main thread every frame, so the notices
/// <see cref="Done"/>, <see cref="Failed"/> and <see cref="OnProcess"/> always run there.
/// </summary>
public sealed class LoadBundleJob
{
    /// <summary>The client all bundle downloads share.</summary>
    private static readonly HttpClient s_client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public readonly string BundleName;
    public readonly string BundleVersion;
    private readonly long _desiredFileSize;
    private readonly string _desiredDigest;
    private readonly string _folder;
    private readonly string _baseUrl;

    public Action<LoadBundleJob>? Done;
    public Action<string>? Failed;
    public Action<long>? OnProcess;

    private long _downloaded;
    private long _reported = -1;
    private CancellationTokenSource? _cancel;
    private Task<string?>? _task;
    private bool _ended;

    public LoadBundleJob(string bundleName, string bundleVersion, long desiredFileSize, string desiredDigest = "", string? folder = null, string? baseUrl = null)
    {
        _baseUrl = baseUrl ?? BundlesManager.BundleBaseUrl();
        BundleName = bundleName;
        BundleVersion = bundleVersion;
        _desiredFileSize = desiredFileSize;
        _desiredDigest = desiredDigest;
        _folder = folder ?? BundlesManager.PersistentPath;
    }

    public string FilePath => Path.Combine(_folder, BundleName);
    public string TmpFilePath => Path.Combine(_folder, "_tmp" + BundleName);
    public long DownloadedBytes => Interlocked.Read(ref _downloaded);
    public string Address => _baseUrl + BundleVersion + "/" + BundleName;
    public long DesiredFileSize => _desiredFileSize;

    /// <summary>True once the download ended with a file whose digest is not the manifest's.</summary>
    public bool DigestFailed { get; private set; }

    /// <summary>A new job for the same file.</summary>
    public LoadBundleJob Restarted() => new(BundleName, BundleVersion, _desiredFileSize, _desiredDigest, _folder, _baseUrl);
    public bool IsRunning => _task != null && !_ended;

    public void Start()
    {
        if (!BundleInfoCollection.IsPlainFileName(BundleName) || !BundleInfoCollection.IsPlainFileName(BundleVersion))
        {
            _task = Task.FromResult<string?>($"\"{BundleVersion}/{BundleName}\" is not a plain bundle name");
            return;
        }
        string address = Address;
        Log.Info(LogChannels.Streaming, "Loading: {0}", address);
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        _task = Task.Run(() => DownloadAsync(address, token));
    }

    public void Abort() => _cancel?.Cancel();

    /// <summary>
    /// Asks the bundle server at <paramref name="baseUrl"/> for the manifest of
    /// <paramref name="version"/> and drops the answer: once the in-process server listens, this
    /// readies the downloads' client and its connection, and the server's pack, for the bundle check
    /// that follows (which fetches and checks everything itself). Nothing it meets is reported; it
    /// gives up after a few seconds.
    /// </summary>
    public static async Task WarmUp(string baseUrl, string version)
    {
        if (!BundleInfoCollection.IsPlainFileName(version)) return;
        try
        {
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            using var response = await s_client.GetAsync(baseUrl + version + "/" + BundleInfoCollection.FileName, cancel.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or UriFormatException or InvalidOperationException)
        {
            // The check's own fetch meets and reports whatever this met.
        }
    }

    private async Task<string?> DownloadAsync(string address, CancellationToken token)
    {
        try
        {
            using var response = await s_client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return $"The bundle server answered {(int)response.StatusCode} for {address}";
            long cap = _desiredFileSize > 0 ? _desiredFileSize : BundleInfoCollection.MaxUnsizedDownloadBytes;
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (var file = new FileStream(TmpFilePath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] buffer = new byte[64 * 1024];
                int read;
                while ((read = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                {
                    await file.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
                    long total = Interlocked.Add(ref _downloaded, read);
                    // More than the file can be: stop reading rather than fill the disk.
                    if (total > cap) break;
                }
            }
            return null;
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return "Loading " + BundleName + " timed out";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Hands over progress and the end of the download; call on the main thread.</summary>
    public void Poll()
    {
        if (_task == null || _ended) return;
        long now = DownloadedBytes;
        if (now != _reported)
        {
            _reported = now;
            if (now > 0) OnProcess?.Invoke(now);
        }
        if (!_task.IsCompleted) return;
        _ended = true;
        string? error = _task.Result;
        if (error == null) error = Finish();
        if (error != null) Failed?.Invoke(error);
        else Done?.Invoke(this);
    }

    /// <summary>Checks the temporary file and moves it into place; returns the failure or null.</summary>
    private string? Finish()
    {
        try
        {
            var tmp = new FileInfo(TmpFilePath);
            if (!tmp.Exists) return "File size differs: " + FilePath;
            if ((_desiredFileSize > 0 && tmp.Length != _desiredFileSize) || (_desiredFileSize == 0 && tmp.Length > BundleInfoCollection.MaxUnsizedDownloadBytes))
                return "File size differs: " + FilePath;
            if (_desiredDigest.Length > 0 && BundleInfoCollection.FileDigest(TmpFilePath) != _desiredDigest)
            {
                // A file whose digest fails is never used: it is dropped, not moved into place.
                tmp.Delete();
                DigestFailed = true;
                return "File digest differs: " + FilePath;
            }
            if (File.Exists(FilePath)) File.Delete(FilePath);
            File.Move(TmpFilePath, FilePath);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}

/// <summary>Free storage and byte units.</summary>
public static class FSUtil
{
    /// <summary>Free bytes of the storage that holds the persistent data folder; overridable for tests.</summary>
    public static Func<long> FreeStorageSpace { get; set; } = DefaultFreeSpace;

    static FSUtil() => World.RegisterStaticReset(() => FreeStorageSpace = DefaultFreeSpace);

    public static long GetFreeStorageSpace() => FreeStorageSpace();

    private static long DefaultFreeSpace()
    {
        try
        {
            string root = Path.GetPathRoot(Path.GetFullPath(Application.PersistentDataPath)) ?? "/";
            return new DriveInfo(root).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return long.MaxValue;
        }
    }

    /// <summary>Bytes divided by 1024 twice in single precision, rounded to the nearest whole number, halves to even.</summary>
    public static int ConvertBytesToMegabytes(long bytes) =>
        (int)MathF.Round(bytes / 1024f / 1024f, MidpointRounding.ToEven);

    internal static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
