using System.Collections;
using System.Diagnostics;
using Engine;

namespace Korv;

/// <summary>The stages of a loader job; the values are fixed.</summary>
public enum JobState
{
    Created = 0,
    LoadingFromFile = 1,
    GettingBundle = 2,
    CreatingAsset = 3,
    Done = 4,
}

/// <summary>One named load, shared by everyone who asked for that name.</summary>
public interface ILoaderJob
{
    void Start();
    void UnloadNow();
    JobState State { get; }
    string Name { get; }
    string Error { get; }

    /// <summary>The loaded object, or null.</summary>
    object? Asset { get; }

    /// <summary>Whether the job has ended (loaded, failed or released).</summary>
    bool IsDone { get; }
}

/// <summary>A job whose start can wait for the next frame.</summary>
internal interface IDeferredStart
{
    bool DeferStart { set; }
}

/// <summary>What every job of a loader gets: where its routines run and the two notices back to the loader.</summary>
public readonly record struct LoaderData(Behaviour RoutineHost, Action<ILoaderJob> JobDone, Action<ILoaderJob> JobUnloaded);

/// <summary>
/// Turns an item name into a loaded object and keeps it while somebody wants it. Each name has at
/// most one job; jobs wait in one first-in, first-out queue and at most
/// <see cref="LoaderJobProxy.MaxActiveJobs"/> run at a time, as routines on the root object, so
/// nothing blocks a frame. An item is a resource shipped with the game (the content folder and what
/// code registers) or an "http://" / "https://" address.
/// </summary>
public sealed class Loader
{
    private readonly Dictionary<string, ILoaderJob> _jobCache = new(StringComparer.Ordinal);
    private readonly List<ILoaderJob> _jobsQueue = [];
    private readonly LoaderData _loaderData;
    private int _activeJobsCount;
    private bool _inDoneJob;

    static Loader() => World.RegisterStaticReset(() => IsPaused = false);

    public Loader(Behaviour routineHost)
    {
        ArgumentNullException.ThrowIfNull(routineHost);
        _loaderData = new LoaderData(routineHost, DoneJob, UnloadedJob);
    }

    /// <summary>True while the system holds the application paused (a phone's app in the background); jobs wait meanwhile. A desktop run never sets it (<see cref="Core.OnOnAppPaused"/>).</summary>
    public static bool IsPaused { get; set; }

    /// <summary>How many started jobs have not reported done yet.</summary>
    public int ActiveJobsCount => _activeJobsCount;

    public int QueuedCount => _jobsQueue.Count;

    public LoaderJob<T>? Load<T>(string itemName, Action<T?>? callback) where T : class =>
        Load(itemName, callback, LoaderJobProxy.CreateJob);

    public LoaderJob<T>? LoadAsyncAsset<T>(string itemName, Action<T?>? callback) where T : class =>
        Load(itemName, callback, LoaderJobProxy.CreateJobAsyncAsset);

    private LoaderJob<T>? Load<T>(string itemName, Action<T?>? callback, Func<string, Action<T?>?, LoaderData, LoaderJob<T>> create) where T : class
    {
        if (string.IsNullOrEmpty(itemName)) return null;
        if (_jobCache.TryGetValue(itemName, out var cached))
        {
            if (cached is not LoaderJob<T> typed)
                throw new InvalidOperationException($"\"{itemName}\" is being loaded as {cached.GetType().GenericTypeArguments[0].Name}, not {typeof(T).Name}");
            typed.CancelUnload();
            typed.AddCallback(callback);
            return typed;
        }
        var job = create(itemName, callback, _loaderData);
        _jobCache[itemName] = job;
        _jobsQueue.Add(job);
        TryLoadNext();
        return job;
    }

    /// <summary>The job of that name viewed as a job of T; null for an unknown name or another asset type.</summary>
    public LoaderJob<T>? Get<T>(string itemName) where T : class =>
        !string.IsNullOrEmpty(itemName) && _jobCache.TryGetValue(itemName, out var job) ? job as LoaderJob<T> : null;

    /// <summary>Releases the named item at once when it is loaded, or at its job's next stage otherwise.</summary>
    public void Unload(string itemName)
    {
        if (!string.IsNullOrEmpty(itemName) && _jobCache.TryGetValue(itemName, out var job)) job.UnloadNow();
    }

    public bool IsLoaded(string itemName) => _jobCache.TryGetValue(itemName, out var job) && job.State == JobState.Done;

    /// <summary>The job of the name, or null when it was never asked for (or was unloaded); starts nothing.</summary>
    public ILoaderJob? Get(string itemName) => string.IsNullOrEmpty(itemName) ? null : _jobCache.GetValueOrDefault(itemName);

    public void RemoveCallback<T>(string name, Action<T?> callback) where T : class => Get<T>(name)?.RemoveCallback(callback);

    public void DumpCache() => Log.Info(LogChannels.Streaming, string.Concat(_jobCache.Keys.Select(k => k + "; ")));

    public void TryLoadNext()
    {
        if (_activeJobsCount >= LoaderJobProxy.MaxActiveJobs || _jobsQueue.Count == 0) return;
        var job = _jobsQueue[0];
        _jobsQueue.RemoveAt(0);
        _activeJobsCount++;
        // A job started by the end of another begins in the next frame: a job that ends at once
        // would otherwise call its requesters before the one that started it has called its own.
        if (job is IDeferredStart deferred) deferred.DeferStart = _inDoneJob;
        job.Start();
    }

    public void DoneJob(ILoaderJob job)
    {
        _activeJobsCount--;
        bool outer = !_inDoneJob;
        _inDoneJob = true;
        try
        {
            TryLoadNext();
        }
        finally
        {
            if (outer) _inDoneJob = false;
        }
    }

    public void UnloadedJob(ILoaderJob job)
    {
        _jobsQueue.Remove(job);
        if (_jobCache.TryGetValue(job.Name, out var cached) && ReferenceEquals(cached, job)) _jobCache.Remove(job.Name);
        TryLoadNext();
    }
}

/// <summary>The job factory and the cap on running jobs.</summary>
public static class LoaderJobProxy
{
    public static int MaxActiveJobs { get; } = 1;

    public static bool IsHttp(string? name) =>
        !string.IsNullOrEmpty(name) && (name.StartsWith("http://", StringComparison.Ordinal) || name.StartsWith("https://", StringComparison.Ordinal));

    public static LoaderJob<T> CreateJob<T>(string name, Action<T?>? callback, LoaderData data) where T : class =>
        IsHttp(name) ? new LoaderJobHttp<T>(name, callback, data) : new LoaderJobRuntime<T>(name, callback, data);

    public static LoaderJob<T> CreateJobAsyncAsset<T>(string name, Action<T?>? callback, LoaderData data) where T : class =>
        IsHttp(name) ? new LoaderJobHttp<T>(name, callback, data) : new LoaderJobRuntimeAsyncAsset<T>(name, callback, data);
}

/// <summary>
/// The shared part of every job: state, callbacks, the unload mark and the stage routine. A kind
/// gives the three stages (fetch, open, create); between them the stage check ends a failed or
/// unloaded job.
/// </summary>
public abstract class LoaderJob<T> : ILoaderJob, IDeferredStart where T : class
{
    private bool _deferStart;

    bool IDeferredStart.DeferStart { set => _deferStart = value; }

    private readonly List<Action<T?>> _callbacks = [];
    private readonly LoaderData _loaderData;
    protected readonly TimerAndNotes Timer = new();

    protected LoaderJob(string name, Action<T?>? callback, LoaderData data)
    {
        Name = name;
        _loaderData = data;
        if (callback != null) _callbacks.Add(callback);
    }

    public JobState State { get; protected set; } = JobState.Created;
    public string Name { get; }
    public string Error { get; protected set; } = "";
    public T? Result { get; protected set; }
    public object? Asset => Result;
    public bool IsDone => State == JobState.Done;
    public bool MarkedToUnload { get; private set; }

    public virtual bool IsAsset => true;

    public void AddCallback(Action<T?>? callback)
    {
        if (callback != null) _callbacks.Add(callback);
        if (State == JobState.Done) ExecuteCallbacks();
    }

    public void RemoveCallback(Action<T?> callback) => _callbacks.Remove(callback);

    /// <summary>Calls every waiting requester once with the result as it is at that moment, in request order.</summary>
    public void ExecuteCallbacks()
    {
        var callbacks = _callbacks.ToArray();
        _callbacks.Clear();
        foreach (var callback in callbacks) callback(Result);
    }

    public void CancelUnload() => MarkedToUnload = false;

    public void Start()
    {
        Timer.AddNote(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Start Loading: {0}", Name));
        _loaderData.RoutineHost.StartRoutine(Run());
    }

    public void UnloadNow()
    {
        MarkedToUnload = true;
        if (State == JobState.Done)
        {
            Log.Info(LogChannels.Streaming, "Unloading Asset {0}", Name);
            Unload();
        }
    }

    /// <summary>Releases what the job holds; a job released before it is done frees its running slot first.</summary>
    protected virtual void Unload()
    {
        Release();
        Result = null;
        if (State != JobState.Done) _loaderData.JobDone(this);
        _loaderData.JobUnloaded(this);
    }

    /// <summary>Drops the kind's own held objects (a transfer, a decoded picture).</summary>
    protected virtual void Release() { }

    protected abstract IEnumerator Fetch();
    protected abstract void Open();
    protected abstract IEnumerator Create();

    /// <summary>Whether the failure is logged as an error (local items) or as information (addresses).</summary>
    protected virtual bool FailureIsError => true;

    private IEnumerator Run()
    {
        if (_deferStart) yield return null;
        Timer.Start();
        State = JobState.LoadingFromFile;
        yield return Fetch();
        Timer.FixAndReset(State.ToString());
        if (StageEnds()) yield break;

        State = JobState.GettingBundle;
        Open();
        Timer.FixAndReset(State.ToString());
        if (StageEnds()) yield break;

        State = JobState.CreatingAsset;
        yield return Create();
        if (Result == null && Error.Length == 0) Error = "The result of async load is null";
        Timer.FixAndReset(State.ToString());
        if (StageEnds()) yield break;

        State = JobState.Done;
        Timer.Dump(LogChannels.Streaming);
        _loaderData.JobDone(this);
        ExecuteCallbacks();
    }

    private bool StageEnds()
    {
        if (Error.Length > 0)
        {
            Timer.AddNote("Loading asset failed with error:\n" + Error);
            if (FailureIsError) Timer.DumpAsError(LogChannels.Streaming);
            else Timer.Dump(LogChannels.Streaming);
            Unload();
            State = JobState.Done;
            ExecuteCallbacks();
            return true;
        }
        if (MarkedToUnload)
        {
            Timer.AddNote("Unloaded during load");
            Timer.Dump(LogChannels.Streaming);
            Unload();
            State = JobState.Done;
            return true;
        }
        return false;
    }
}

/// <summary>
/// A job for an item on the device: waits while the application is paused, then reads the item's
/// downloaded bundle file (when the start-up check put one in place for the item's lower-case name),
/// checks it against the manifest's size and digest, opens it and takes the asset named like the
/// item; any other item is found among the engine's resources. A bundle file that fails its check is
/// refused (never opened) and removed, so the next start-up fetches it again. A read that has not
/// ended after 30 s is started again. The engine's resources answer at once, so such a job that
/// starts while the application runs ends within the frame it started in.
/// </summary>
public class LoaderJobRuntime<T> : LoaderJob<T> where T : class
{
    /// <summary>How long a read of a bundle file may run before it is started again.</summary>
    public const long TransferTimeoutMilliseconds = 30000;

    private bool _found;
    private BundleInfo? _bundleInfo;
    private AssetBundle? _bundle;

    public LoaderJobRuntime(string name, Action<T?>? callback, LoaderData data) : base(name, callback, data) { }

    /// <summary>Whether the item came from a downloaded bundle file.</summary>
    public bool FromBundle => _bundleInfo != null;

    protected override IEnumerator Fetch()
    {
        while (Loader.IsPaused) yield return null;
        _bundleInfo = DownloadedBundles.Find(Name);
        if (_bundleInfo != null)
        {
            yield return FetchBundle(_bundleInfo);
            yield break;
        }
        Log.Info(LogChannels.Streaming, "Create WWW " + Name);
        _found = Resources.IsValidPath(Name) && Resources.Load(Name) != null;
        Log.Info(LogChannels.Streaming, "End WWW " + Name);
    }

    private IEnumerator FetchBundle(BundleInfo info)
    {
        string path = DownloadedBundles.FilePath(Name);
        while (true)
        {
            while (Loader.IsPaused) yield return null;
            Log.Info(LogChannels.Streaming, "Create WWW " + path);
            var clock = Stopwatch.StartNew();
            // The file is read, checked and opened on a pool thread; a read that hangs is left behind and started again.
            var transfer = Task.Run(() => DownloadedBundles.ReadChecked(info));
            bool restarted = false;
            while (!transfer.IsCompleted)
            {
                if (clock.ElapsedMilliseconds > TransferTimeoutMilliseconds)
                {
                    Log.Info(LogChannels.Streaming, "Reset WWW " + path + " timeout : " + clock.ElapsedMilliseconds);
                    restarted = true;
                    break;
                }
                yield return null;
            }
            if (restarted) continue;
            Log.Info(LogChannels.Streaming, "End WWW " + path);
            if (!transfer.IsCompletedSuccessfully)
            {
                Error = transfer.Exception?.GetBaseException().Message ?? "The read of " + path + " was cancelled";
                yield break;
            }
            var read = transfer.Result;
            if (read.Refused) DownloadedBundles.Refuse(Name);
            _bundle = read.Bundle;
            Error = read.Error;
            yield break;
        }
    }

    protected override void Open()
    {
        if (_bundleInfo != null)
        {
            if (_bundle == null) Error = "_bundle == null";
            return;
        }
        if (!_found) Error = "_bundle == null";
    }

    protected override IEnumerator Create()
    {
        if (_bundle != null)
        {
            // The bundle is closed once its asset exists; the asset stays.
            Result = _bundle.LoadAsset<T>(Name);
            _bundle = null;
            yield break;
        }
        Result = Resources.Load<T>(Name);
    }

    protected override void Release()
    {
        _bundle = null;
        if (Result != null && _bundleInfo == null) Resources.Unload(Name);
    }
}

/// <summary>The same as <see cref="LoaderJobRuntime{T}"/>, also telling the loading-time profiler each stage.</summary>
public sealed class LoaderJobRuntimeAsyncAsset<T> : LoaderJobRuntime<T> where T : class
{
    public LoaderJobRuntimeAsyncAsset(string name, Action<T?>? callback, LoaderData data) : base(name, callback, data) { }

    protected override IEnumerator Fetch()
    {
        UpdateStateManager.StartState("LoadWWW");
        yield return base.Fetch();
    }

    protected override void Open()
    {
        UpdateStateManager.StartState("LoadBundle");
        base.Open();
    }

    protected override IEnumerator Create()
    {
        UpdateStateManager.StartState("LoadAsset");
        yield return base.Create();
        UpdateStateManager.StartState("JobDone");
    }
}

/// <summary>
/// A job for an address: fetched over HTTP without blocking a frame; a transfer running when the
/// application is paused is abandoned and started again after the pause. A picture type is decoded
/// from the answer; any other type is the answer's bytes or text.
/// </summary>
public sealed class LoaderJobHttp<T> : LoaderJob<T> where T : class
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(60) };
    private byte[]? _bytes;
    private Texture2D? _texture;

    public LoaderJobHttp(string name, Action<T?>? callback, LoaderData data) : base(name, callback, data) { }

    public override bool IsAsset => typeof(T) != typeof(Texture2D);

    protected override bool FailureIsError => false;

    protected override IEnumerator Fetch()
    {
        while (true)
        {
            while (Loader.IsPaused) yield return null;
            Log.Info(LogChannels.Streaming, "Create WWW ");
            using var cancel = new CancellationTokenSource();
            var transfer = Http.GetByteArrayAsync(Name, cancel.Token);
            bool restarted = false;
            while (!transfer.IsCompleted)
            {
                if (Loader.IsPaused)
                {
                    cancel.Cancel();
                    Log.Info(LogChannels.Streaming, "Reset WWW ");
                    restarted = true;
                    break;
                }
                yield return null;
            }
            if (restarted) continue;
            Log.Info(LogChannels.Streaming, "End WWW ");
            if (transfer.IsCompletedSuccessfully) _bytes = transfer.Result;
            else Error = transfer.Exception?.GetBaseException().Message ?? "The transfer was cancelled";
            yield break;
        }
    }

    protected override void Open()
    {
        if (typeof(T) == typeof(Texture2D))
        {
            _texture = _bytes != null ? Decode(_bytes, Name) : null;
            if (_texture == null) Error = "_texture == null";
        }
        else if (_bytes == null) Error = "_bundle == null";
    }

    /// <summary>A PNG or JPEG picture as a texture (bottom row first); null when the bytes are no picture.</summary>
    internal static Texture2D? Decode(byte[] bytes, string name)
    {
        StbImageSharp.ImageResult image;
        try
        {
            image = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return null;
        }
        var texture = new Texture2D(image.Width, image.Height) { Name = name };
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int i = ((image.Height - 1 - y) * image.Width + x) * 4;
                texture.SetPixel32(x, y, new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]));
            }
        texture.Apply();
        return texture;
    }

    protected override IEnumerator Create()
    {
        if (_texture != null) Result = _texture as T;
        else if (typeof(T) == typeof(byte[])) Result = _bytes as T;
        else if (typeof(T) == typeof(string) && _bytes != null) Result = System.Text.Encoding.UTF8.GetString(_bytes) as T;
        yield break;
    }

    protected override void Release()
    {
        _texture = null;
        _bytes = null;
    }
}

/// <summary>
/// The trace a job keeps while it loads one item: a stopwatch and notes, plain ones (what started,
/// why it stopped) and timing ones (how long a stage took).
/// </summary>
public sealed class TimerAndNotes
{
    private readonly Stopwatch _stopwatch = new();
    private readonly List<(string Text, bool IsPlain)> _notes = [];

    public IReadOnlyList<(string Text, bool IsPlain)> Notes => _notes;

    public void Start() => _stopwatch.Start();

    public void Stop() => _stopwatch.Stop();

    public void Reset() => _stopwatch.Restart();

    public void ResetAndClear()
    {
        Reset();
        _notes.Clear();
    }

    public void AddNote(string note) => _notes.Add((note, true));

    public void Fix(string info) =>
        _notes.Add((string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} Time:{1}", info, _stopwatch.ElapsedMilliseconds), false));

    public void FixAndReset(string info)
    {
        Fix(info);
        Reset();
    }

    /// <summary>Every note, one per line, as one information record.</summary>
    public void Dump(LogChannels channel)
    {
        Log.Info(channel, "{0}", string.Join("\n", _notes.Select(n => n.Text)));
        Stop();
    }

    /// <summary>The plain notes only, each followed by a line break, as one error record.</summary>
    public void DumpAsError(LogChannels channel)
    {
        Log.Error(channel, "{0}", string.Concat(_notes.Where(n => n.IsPlain).Select(n => n.Text + "\n")));
        Stop();
    }
}
