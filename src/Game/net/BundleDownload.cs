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

    // The warm-up's answer: the address it asked and the body the server sent (null for a failed
    // answer), kept for the bundle check's own fetch of that address, which takes it once.
    private static Task<(string Address, byte[] Body)?>? s_warmedUp;

    /// <summary>How long the warm-up waits for its answer before it leaves the manifest to the check's own fetch; tests that
    /// look at which fetch takes the answer put a hang guard here, so a busy machine's slow answer still comes.</summary>
    internal static TimeSpan WarmUpWait = TimeSpan.FromSeconds(5);

    static LoadBundleJob() => World.RegisterStaticReset(() =>
    {
        Volatile.Write(ref s_warmedUp, null);
        WarmUpWait = TimeSpan.FromSeconds(5);
    });

    /// <summary>
    /// Asks the bundle server at <paramref name="baseUrl"/> for the manifest of
    /// <paramref name="version"/>: once the in-process server listens, this readies the downloads'
    /// client and its connection, and the server's pack, for the bundle check that follows. The
    /// answer is kept for that check: its fetch of the same address takes it (once) in place of
    /// asking again, and checks it as strictly as one it fetched itself; a failed answer is not
    /// kept, and the check asks itself. Nothing it meets is reported; it gives up after a few seconds.
    /// </summary>
    public static Task WarmUp(string baseUrl, string version)
    {
        if (!BundleInfoCollection.IsPlainFileName(version)) return Task.CompletedTask;
        Task<(string Address, byte[] Body)?> answer = FetchWarmUp(baseUrl + version + "/" + BundleInfoCollection.FileName);
        Volatile.Write(ref s_warmedUp, answer);
        return answer;
    }

    private static async Task<(string Address, byte[] Body)?> FetchWarmUp(string address)
    {
        try
        {
            using var cancel = new CancellationTokenSource(WarmUpWait);
            using var response = await s_client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode || response.Content.Headers.ContentLength > BundleInfoCollection.MaxUnsizedDownloadBytes) return null;
            // Read up to one byte past the most a manifest may be, so a longer one is not kept.
            await using var body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            using var kept = new MemoryStream();
            byte[] buffer = new byte[64 * 1024];
            int read;
            while ((read = await body.ReadAsync(buffer, cancel.Token).ConfigureAwait(false)) > 0)
            {
                kept.Write(buffer, 0, read);
                if (kept.Length > BundleInfoCollection.MaxUnsizedDownloadBytes) return null;
            }
            return (address, kept.ToArray());
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or UriFormatException or InvalidOperationException)
        {
            // The check's own fetch meets and reports whatever this met.
            return null;
        }
    }

    // The warm-up's answer for the address, taken so no later fetch gets it; null when there is none
    // for it (none asked, another address, a failed answer, or taken already).
    private static async Task<byte[]?> TakeWarmedUp(string address)
    {
        if (Volatile.Read(ref s_warmedUp) is not { } answer) return null;
        // Still on its way: waiting for it is no slower than asking again (it gives up after a few seconds).
        (string Address, byte[] Body)? kept = await answer.ConfigureAwait(false);
        if (kept is not var (asked, body) || !string.Equals(asked, address, StringComparison.Ordinal)) return null;
        return Interlocked.CompareExchange(ref s_warmedUp, null, answer) == answer ? body : null;
    }

    private async Task<string?> DownloadAsync(string address, CancellationToken token)
    {
        try
        {
            if (await TakeWarmedUp(address).ConfigureAwait(false) is { } warmedUp)
            {
                // The warm-up's answer is checked by Finish as a fetched one is.
                await File.WriteAllBytesAsync(TmpFilePath, warmedUp, token).ConfigureAwait(false);
                Interlocked.Add(ref _downloaded, warmedUp.Length);
                return null;
            }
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
