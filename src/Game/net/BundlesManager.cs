using System.Diagnostics;
using System.IO.Compression;
using Engine;

namespace Korv;

/// <summary>
/// Makes sure the bundle folder holds the current revision of every bundle the build needs: compares
/// the manifest of the wanted set with the local list, deletes bundles no longer listed, downloads new,
/// changed and damaged ones one after another (each file's size and digest checked before it is moved
/// into place) and appends to the local list after every finished file, so an interrupted run resumes
/// where it stopped. Every run ends with <see cref="Finished"/> set or with the retry dialog shown.
/// Runs on the main thread: <see cref="Update"/> is called once per frame; only the pack's unpacking
/// runs on a thread of its own, the frames going on meanwhile. A step that follows a finished fetch
/// or read runs at once, in the same frame.
/// </summary>
public sealed class BundlesManager
{
    public enum State
    {
        SyncyngVersion = 0,
        DownloadingZip = 1,
        UnpackingZip = 2,
        SyncingAssets = 3,
        LoadingAtlas = 4,
    }

    public const string ZipFileName = BundleInfoCollection.PackFileName;
    public const string IgnoreZipPrefKey = "ignore_zip_download";
    public const string AtlasBundle = "commonatlas";
    public const string SkippedAtlasBundle = "commonatlas_sd";
    public const string FolderName = "Bundles";
    public const long TimeoutMilliseconds = 10000;
    /// <summary>How often one bundle whose digest fails is fetched again in one run before the retry dialog.</summary>
    public const int DigestRefetches = 2;

    public static class Texts
    {
        public const string ErrorTitle = "bundles_loading_error_title";
        public const string ErrorButton = "bundles_loading_error_button";
        public const string ErrorConnection = "bundles_loading_error_connection";
        public const string ErrorSpace = "bundles_loading_error_space";
        public const string Syncing = "bundles_loading_syncing";
        public const string DownloadingAssets = "bundles_loading_dowloading_assets";
        public const string UnpackingAssets = "bundles_loading_unpacking_assets";
        public const string UpdatingAssets = "bundles_loading_updating_assets";
    }

    private static string s_persistentPath = "";

    static BundlesManager() => World.RegisterStaticReset(() => s_persistentPath = "");

    /// <summary>The folder the bundles live in, set when a manager is created.</summary>
    public static string PersistentPath => s_persistentPath;

    private readonly string _loadedInfoPath;
    private readonly string _baseUrl;
    private readonly string _buildVersion;
    private readonly Func<long> _clock;
    private readonly Queue<LoadBundleJob> _queue = new();
    private readonly List<Action> _nextFrame = [];
    private readonly Dictionary<string, int> _digestFailures = new(StringComparer.Ordinal);
    private LoadBundleJob? _polled;
    // The pack being unpacked on its own thread: what failed (a read failure), or null.
    private Task<Exception?>? _unpacking;
    private long? _watchStart;
    // Whether the bundle server is the game's own in this process, whose slowness is waited out (see CheckTimeOut).
    private readonly bool _ownServer;
    // The job whose slow answer was last told, so a fetch that keeps waiting is told once.
    private LoadBundleJob? _slowTold;
    private string _desiredVersion = "";
    private BundleInfoCollection? _bundleManifest;
    private LoadedBundlesInfo? _loadedManifest;
    private long _loadedBytes;

    public bool Finished { get; private set; }
    public State Status { get; private set; } = State.SyncyngVersion;
    public LoadBundleJob? ActiveJob { get; private set; }
    public long BytesToLoad { get; private set; }
    public long LoadedBytes => _loadedBytes + (ActiveJob?.DownloadedBytes ?? 0);
    public long FilesInZip { get; private set; }

    /// <summary>How many files of the current batch of per-bundle downloads are in place.</summary>
    public int FilesLoaded { get; private set; }
    public long FilesUnZiped { get; private set; }

    /// <summary>The message of the retry dialog while it is up; null otherwise.</summary>
    public string? RetryMessage { get; private set; }

    /// <summary>Shows the retry dialog: title, message, button caption and the press of the button.</summary>
    public Action<string, string, string, Action>? ShowAlert;

    public BundleInfoCollection? Manifest => _bundleManifest;

    /// <summary>
    /// A manager for the bundle folder <paramref name="folder"/> (the persistent data folder's
    /// "Bundles" when not given), fetching from <paramref name="baseUrl"/> (the build's bundle address
    /// when not given), timed by <paramref name="clockMilliseconds"/> (a stopwatch when not given).
    /// </summary>
    public BundlesManager(string? folder = null, string? baseUrl = null, string? buildVersion = null, Func<long>? clockMilliseconds = null)
    {
        s_persistentPath = folder ?? Path.Combine(Application.PersistentDataPath, FolderName);
        Directory.CreateDirectory(s_persistentPath);
        _loadedInfoPath = Path.Combine(s_persistentPath, LoadedBundlesInfo.FileName);
        _baseUrl = baseUrl ?? BundleBaseUrl();
        _ownServer = baseUrl == null && BuildInfo.Instance.BundlesUrl.Length == 0 && ServerSwitch.IsOwnServerInProcess;
        _buildVersion = buildVersion ?? BuildInfo.Instance.BundlesVersion;
        if (clockMilliseconds == null)
        {
            var watch = Stopwatch.StartNew();
            clockMilliseconds = () => watch.ElapsedMilliseconds;
        }
        _clock = clockMilliseconds;
    }

    /// <summary>
    /// The build's bundle address with its prefix and a closing "/"; for the local server kind
    /// without an address of its own, the in-process server's.
    /// </summary>
    public static string BundleBaseUrl()
    {
        var build = BuildInfo.Instance;
        string url = build.BundlesUrl;
        if (url.Length == 0) url = "http://" + ServerSwitch.GetServerUrl() + "/";
        return url + build.BundlePrefix + "/";
    }

    private string FilePath(string name) => Path.Combine(s_persistentPath, name);

    /// <summary>Starts or restarts the run with the wanted bundle set version (the build's when empty).</summary>
    public void Process(string? bundlesVersion)
    {
        Status = State.SyncyngVersion;
        RetryMessage = null;
        _nextFrame.Clear();
        if (!Application.IsInternetReachable)
        {
            ShowRetryWindow(TextManager.GetText(Texts.ErrorConnection));
            return;
        }
        _desiredVersion = string.IsNullOrEmpty(bundlesVersion) ? _buildVersion : bundlesVersion;
        string manifestPath = FilePath(BundleInfoCollection.FileName);
        if (File.Exists(manifestPath))
        {
            BundleInfoCollection? stored = null;
            try
            {
                stored = BundleInfoCollection.Load(manifestPath);
            }
            catch (Exception e) when (IsReadFailure(e))
            {
                // A damaged manifest on the device is fetched again rather than blocking every start.
                Log.Warning(LogChannels.Streaming, "Collection file is damaged, fetching it again: {0}", e.Message);
                TryDelete(manifestPath);
            }
            if (stored != null && stored.Version == _desiredVersion)
            {
                Log.Info(LogChannels.Streaming, "Collection file is ok. Checking loaded...");
                _bundleManifest = stored;
                CheckLoaded(afterUnpack: false);
                return;
            }
            if (stored != null)
                Log.Info(LogChannels.Streaming, "Collection file is out of date. Collection {0}/ Desired {1}", stored.Version, _desiredVersion);
        }
        DownloadManifest();
    }

    public void Retry() => Process(_desiredVersion);

    /// <summary>One frame: the work put off to this frame, then the running download's progress and end.</summary>
    public void Update()
    {
        if (_nextFrame.Count > 0)
        {
            var due = _nextFrame.ToArray();
            _nextFrame.Clear();
            foreach (var action in due) action();
        }
        _polled?.Poll();
        if (_unpacking is { IsCompleted: true } unpacked)
        {
            _unpacking = null;
            AfterUnpack(unpacked.GetAwaiter().GetResult());
        }
    }

    /// <summary>
    /// Cancels the running download when it made no progress for longer than the limit, which ends in the
    /// retry dialog. From the game's own server in this process a download is waited for however long it
    /// takes (told once in the log): that server only answers slowly on a machine too busy to serve it in
    /// time, and one that fails (refuses, cuts the connection, answers with an error) ends the download
    /// by itself; start-up's own watch ends a start whose check makes no progress at all.
    /// </summary>
    public void CheckTimeOut()
    {
        if (ActiveJob != null && _watchStart is long start && _clock() - start > TimeoutMilliseconds)
        {
            if (_ownServer)
            {
                if (!ReferenceEquals(_slowTold, ActiveJob))
                {
                    _slowTold = ActiveJob;
                    Log.Warning(LogChannels.Streaming, "The game's own server sent nothing of {0} for {1} ms: waiting for it (a busy machine)",
                        ActiveJob.BundleName, TimeoutMilliseconds);
                }
                return;
            }
            ActiveJob.Abort();
            ActiveJob = null;
        }
    }

    private void RestartWatch() => _watchStart = _clock();

    private void StopWatch() => _watchStart = null;

    private void StartJob(LoadBundleJob job)
    {
        ActiveJob = job;
        _polled = job;
        job.Start();
    }

    private void DownloadManifest()
    {
        Log.Info(LogChannels.Streaming, "DownloadManifestCheckDiffAndLoad");
        var job = new LoadBundleJob(BundleInfoCollection.FileName, _desiredVersion, 0, "", s_persistentPath, _baseUrl);
        job.OnProcess = _ => RestartWatch();
        job.Done = _ =>
        {
            Log.Info(LogChannels.Streaming, "DowloadedManifest");
            ActiveJob = null;
            StopWatch();
            string path = FilePath(BundleInfoCollection.FileName);
            try
            {
                _bundleManifest = BundleInfoCollection.Load(path);
            }
            catch (Exception e) when (IsReadFailure(e))
            {
                Log.Error(LogChannels.Streaming, "Collection Serialization Failed:\n{0}", e.ToString());
                TryDelete(path);
                ShowRetryWindow(TextManager.GetText(Texts.ErrorConnection));
                return;
            }
            CheckLoaded(afterUnpack: false);
        };
        job.Failed = error =>
        {
            Log.Error(LogChannels.Streaming, "ManiefstLoadingFailed:\n{0}", error);
            ActiveJob = null;
            StopWatch();
            ShowRetryWindow(TextManager.GetText(Texts.ErrorConnection));
        };
        // The fetch is timed from its start, so a server that never answers ends in the retry dialog too.
        RestartWatch();
        StartJob(job);
    }

    private void CheckLoaded(bool afterUnpack)
    {
        Log.Info(LogChannels.Streaming, "CheckLoadedBundlesFile");
        var manifest = _bundleManifest!;
        if (!afterUnpack && File.Exists(FilePath(ZipFileName)))
        {
            UnpackZip();
            return;
        }
        _queue.Clear();
        bool ignoreZip = Preferences.GetInt(IgnoreZipPrefKey, 0) == 1;
        _loadedManifest = null;
        if (File.Exists(_loadedInfoPath))
        {
            try
            {
                _loadedManifest = LoadedBundlesInfo.Load(_loadedInfoPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning(LogChannels.Streaming, "The local bundle list cannot be read, starting it anew: {0}", e.Message);
                TryDelete(_loadedInfoPath);
            }
        }
        if (_loadedManifest != null)
        {
            Log.Info(LogChannels.Streaming, "{0}", _loadedManifest.Bundles.Count);
            Reconcile(manifest, _loadedManifest);
            if (_queue.Count == 0)
            {
                Finished = true;
                return;
            }
            int n = manifest.Bundles.Count;
            int half = n - n / 2;
            Log.Info(LogChannels.Streaming, "{0}:{1}", _queue.Count, half);
            if (afterUnpack || (!manifest.IndependentBuild && _queue.Count < half) || ignoreZip) DownloadQueued();
            else RefreshPack();
            return;
        }
        if (ignoreZip || afterUnpack)
        {
            foreach (var bundle in manifest.Bundles)
            {
                if (bundle.Name == SkippedAtlasBundle) continue;
                Log.Info(LogChannels.Streaming, "Need download: {0}", bundle.Name);
                Enqueue(bundle);
            }
            DownloadQueued();
        }
        else DownloadPack();
    }

    private void Enqueue(BundleInfo bundle) =>
        _queue.Enqueue(new LoadBundleJob(bundle.Name, bundle.ActualRevision, bundle.Size, bundle.AssetFileHash, s_persistentPath, _baseUrl));

    private void Reconcile(BundleInfoCollection manifest, LoadedBundlesInfo loaded)
    {
        Log.Info(LogChannels.Streaming, "CheckNewDeletedAndUpdated");
        bool dropped = false;
        foreach (var entry in loaded.Bundles.ToArray())
        {
            if (manifest.HasBundle(entry.Name)) continue;
            Log.Info(LogChannels.Streaming, "Deleting old bundle: {0}", entry.Name);
            if (BundleInfoCollection.IsPlainFileName(entry.Name)) TryDelete(FilePath(entry.Name));
            loaded.RemoveBundle(entry.Name);
            dropped = true;
        }
        foreach (var bundle in manifest.Bundles)
        {
            var entry = loaded.GetBundle(bundle.Name);
            if (entry != null && entry.Version != bundle.ActualRevision)
            {
                Log.Info(LogChannels.Streaming, "Version mismatch: {0}", bundle.Name);
                Enqueue(bundle);
                loaded.RemoveBundle(bundle.Name);
                dropped = true;
            }
            else if (entry != null && !BundleInfoCollection.FileMatches(bundle, FilePath(bundle.Name)))
            {
                // Listed but missing or damaged on the device: fetched again, never used as it is.
                Log.Warning(LogChannels.Streaming, "Damaged bundle: {0}", bundle.Name);
                Enqueue(bundle);
                loaded.RemoveBundle(bundle.Name);
                dropped = true;
            }
            else if (entry == null && bundle.Name != SkippedAtlasBundle)
            {
                Log.Info(LogChannels.Streaming, "Need download: {0}", bundle.Name);
                Enqueue(bundle);
            }
        }
        if (dropped) loaded.SaveNow(_loadedInfoPath);
    }

    private bool HasSpaceFor(long required)
    {
        long free = FSUtil.GetFreeStorageSpace();
        if (free >= required) return true;
        ShowRetryWindow(TextManager.ParseAndFormat(Texts.ErrorSpace,
            FSUtil.Format(FSUtil.ConvertBytesToMegabytes(free)), FSUtil.Format(FSUtil.ConvertBytesToMegabytes(required))));
        return false;
    }

    private void DownloadQueued()
    {
        long required = _queue.Sum(j => j.DesiredFileSize);
        if (!HasSpaceFor(required))
        {
            _queue.Clear();
            return;
        }
        BytesToLoad = required;
        _loadedBytes = 0;
        FilesLoaded = 0;
        RestartWatch();
        _loadedManifest ??= new LoadedBundlesInfo();
        _loadedManifest.BeginEdit(_loadedInfoPath, append: true);
        ProcessQueue();
    }

    private void ProcessQueue()
    {
        Status = State.SyncingAssets;
        if (_queue.Count == 0)
        {
            StopWatch();
            ActiveJob = null;
            _loadedManifest?.EndEdit();
            Finished = true;
            return;
        }
        var job = _queue.Dequeue();
        job.OnProcess = _ => RestartWatch();
        job.Done = done =>
        {
            _loadedBytes += done.DownloadedBytes;
            FilesLoaded++;
            ActiveJob = null;
            _loadedManifest!.AddAndWriteBundle(done.BundleName, done.BundleVersion);
            RestartWatch();
            ProcessQueue();
        };
        job.Failed = error =>
        {
            ActiveJob = null;
            if (job.DigestFailed && _digestFailures.GetValueOrDefault(job.BundleName) < DigestRefetches)
            {
                // A file that arrived damaged is dropped and fetched again from the start.
                _digestFailures[job.BundleName] = _digestFailures.GetValueOrDefault(job.BundleName) + 1;
                Log.Warning(LogChannels.Streaming, "{0}, fetching it again", error);
                var again = job.Restarted();
                var rest = _queue.ToArray();
                _queue.Clear();
                _queue.Enqueue(again);
                foreach (var other in rest) _queue.Enqueue(other);
                RestartWatch();
                ProcessQueue();
                return;
            }
            Log.Error(LogChannels.Streaming, "JobFailed:\n{0}", error);
            _loadedManifest?.EndEdit();
            ShowRetryWindow(TextManager.GetText(Texts.ErrorConnection));
            StopWatch();
            _queue.Clear();
        };
        StartJob(job);
    }

    private void DownloadPack()
    {
        Status = State.DownloadingZip;
        Log.Info(LogChannels.Streaming, "LoadAndUnzipBundles");
        var manifest = _bundleManifest!;
        if (!HasSpaceFor(manifest.TotalSize() + manifest.ZipFileSize)) return;
        _loadedBytes = 0;
        BytesToLoad = manifest.ZipFileSize;
        RestartWatch();
        var job = new LoadBundleJob(ZipFileName, _desiredVersion, manifest.ZipFileSize, "", s_persistentPath, _baseUrl);
        job.OnProcess = _ => RestartWatch();
        job.Done = _ =>
        {
            Log.Info(LogChannels.Streaming, "ZipDownloadDone");
            StopWatch();
            ActiveJob = null;
            UnpackZip();
        };
        job.Failed = error =>
        {
            StopWatch();
            ActiveJob = null;
            Log.Error(LogChannels.Streaming, "ZipDownloadFailed:\n{0}", error);
            _nextFrame.Add(() =>
            {
                Preferences.SetInt(IgnoreZipPrefKey, 1);
                ShowRetryWindow(TextManager.GetText(Texts.ErrorConnection));
            });
        };
        StartJob(job);
    }

    /// <summary>Deletes the bundle files of the folder (not the manifest), then downloads the pack.</summary>
    private void RefreshPack()
    {
        _loadedManifest?.EndEdit();
        foreach (string path in Directory.EnumerateFiles(s_persistentPath))
        {
            if (Path.GetFileName(path) == BundleInfoCollection.FileName) continue;
            TryDelete(path);
        }
        _loadedManifest = null;
        DownloadPack();
    }

    /// <summary>
    /// Unpacks the pack: only entries whose plain name the manifest lists, each checked against its
    /// size and digest before it is moved into place; the pack is deleted afterwards. A pack that
    /// cannot be unpacked falls back to per-bundle downloads. The entries are read, checked and
    /// written on a thread of its own (not the pool's, which start-up keeps busy); the frame after it
    /// ends goes on with the check.
    /// </summary>
    private void UnpackZip()
    {
        Status = State.UnpackingZip;
        Log.Info(LogChannels.Streaming, "UnZipAll");
        string zipPath = FilePath(ZipFileName);
        var manifest = _bundleManifest!;
        FilesInZip = 0;
        FilesUnZiped = 0;
        _unpacking = Task.Factory.StartNew(() => Unpack(zipPath, manifest), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    // The unpacking's own work: what failed to read, or null.
    private Exception? Unpack(string zipPath, BundleInfoCollection manifest)
    {
        try
        {
            var loaded = File.Exists(_loadedInfoPath) ? LoadedBundlesInfo.Load(_loadedInfoPath) : new LoadedBundlesInfo();
            loaded.BeginEdit(_loadedInfoPath, append: File.Exists(_loadedInfoPath));
            try
            {
                using var archive = ZipFile.OpenRead(zipPath);
                FilesInZip = archive.Entries.Count;
                foreach (var entry in archive.Entries)
                {
                    string name = entry.FullName;
                    var bundle = BundleInfoCollection.IsPlainFileName(name) ? manifest.GetBundle(name) : null;
                    if (bundle == null)
                    {
                        Log.Warning(LogChannels.Streaming, "The pack holds \"{0}\", which the manifest does not list: skipped", name);
                        continue;
                    }
                    if (bundle.Size > 0 && entry.Length != bundle.Size)
                        throw new InvalidDataException($"The pack's \"{name}\" has {entry.Length} bytes where the manifest says {bundle.Size}");
                    // Checked in memory before it is written: the mount then opens these bytes
                    // rather than reading the file again.
                    byte[] bytes = ReadEntry(entry);
                    if (DownloadedBundles.Mismatch(bundle, bytes) is not null)
                        throw new InvalidDataException($"The pack's \"{name}\" does not match its digest");
                    string tmp = FilePath("_tmp" + name);
                    File.WriteAllBytes(tmp, bytes);
                    string final = FilePath(name);
                    if (File.Exists(final)) File.Delete(final);
                    File.Move(tmp, final);
                    loaded.AddAndWriteBundle(name, bundle.ActualRevision);
                    DownloadedBundles.KeepUnpacked(bundle, bytes);
                    FilesUnZiped++;
                }
            }
            finally
            {
                loaded.EndEdit();
            }
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            return e;
        }
        return null;
    }

    // Back on the main thread after the unpacking: a pack that failed is dropped for per-bundle downloads.
    private void AfterUnpack(Exception? failure)
    {
        string zipPath = FilePath(ZipFileName);
        if (failure is not null)
        {
            Log.Error(LogChannels.Streaming, "UnZipFailed:\n{0}", failure.ToString());
            Preferences.SetInt(IgnoreZipPrefKey, 1);
        }
        TryDelete(zipPath);
        CheckLoaded(afterUnpack: true);
    }

    // An entry's bytes (its length already checked against the manifest's, when the manifest gives one).
    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var bytes = new MemoryStream((int)Math.Min(entry.Length, 16 << 20));
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    private void ShowRetryWindow(string message)
    {
        RetryMessage = message;
        _nextFrame.Add(() =>
        {
            if (RetryMessage != message) return;
            if (ShowAlert is { } show)
                show(TextManager.GetText(Texts.ErrorTitle), message, TextManager.GetText(Texts.ErrorButton), Retry);
        });
    }

    private static bool IsReadFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or FormatException or System.Xml.XmlException
            or InvalidDataException or OverflowException or ArgumentException;

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogChannels.Streaming, "Cannot delete {0}: {1}", path, e.Message);
        }
    }
}
