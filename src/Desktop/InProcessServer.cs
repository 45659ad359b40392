using System.Globalization;
using Engine;
using Korv.Server;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Desktop;

/// <summary>
/// The loopback reference server run inside the game's process for the local server kind: on the
/// loopback address, a port the system picks, its database in the game's data folder. An input
/// script can stop it and start it again on the same port, and set its faults (<see cref="Control"/>).
/// </summary>
internal sealed class InProcessServer : Korv.ILocalGameServer
{
    private ReferenceServer? _server;
    private int _port;
    private Action<ServerFaults>? _faults;

    /// <summary>The server of this run, once the game made it.</summary>
    public static InProcessServer? Current { get; private set; }

    // The start begun ahead of the game's start-up, which the game's first start takes over.
    private Task<string>? _begun;

    /// <param name="allVideoFeatures">The test videos' switch: the start-up data switch every video offer on.</param>
    /// <param name="answerDelay">How long each answer to the game's requests comes late, at every start (none when zero).</param>
    /// <param name="maintenance">Whether every request, the log-in among them, is answered that the server is under maintenance, at every start.</param>
    public InProcessServer(bool allVideoFeatures = false, TimeSpan answerDelay = default, bool maintenance = false)
    {
        _allVideoFeatures = allVideoFeatures;
        _answerDelay = answerDelay;
        _maintenance = maintenance;
        Current = this;
    }

    private readonly TimeSpan _answerDelay;
    private readonly bool _maintenance;

    private readonly bool _allVideoFeatures;

    /// <summary>The game's rules of the running server (development commands reach the server's side through them).</summary>
    public GameServerRules? Rules { get; private set; }

    /// <summary>The running reference server, once started (the development commands post chat messages to it).</summary>
    public ReferenceServer? Server => _server;

    /// <summary>
    /// Begins the start on a thread of its own before the game asks for it (the program does so before
    /// the window opens), so the server listens by the time start-up needs it.
    /// </summary>
    public void BeginStart() => _begun = Korv.LocalServerStart.Begin(StartServerAsync);

    private int _startSteps;

    public int StartSteps => Volatile.Read(ref _startSteps);

    /// <summary>The start <see cref="BeginStart"/> began, the first time after it; otherwise a new start.</summary>
    public Task<string> StartAsync() => Interlocked.Exchange(ref _begun, null) ?? StartServerAsync();

    private async Task<string> StartServerAsync()
    {
        string folder = Path.Combine(Application.PersistentDataPath, "Server");
        string database = Path.Combine(folder, "server.db");
        Directory.CreateDirectory(folder);
        // The database is opened (at a first start, made) on a thread of its own while the options are made
        // (the bundles packed, the start-up data serialized): the server takes it over once it stands.
        Task<SqliteServerStore> opening = Task.Factory.StartNew(
            // The game's own database: a damaged one is set aside with one line, and the player comes back from the local save.
            () => SqliteServerStore.OpenSettingAsideDamaged(database, LogQuota.Default, line => OstrelLog.Log.Error(OstrelLog.LogChannels.Client, "{0}", line)),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        ServerOptions options;
        try
        {
            options = LoopbackServer.GameOptions(database, Path.Combine(folder, "bundles"), _allVideoFeatures);
        }
        catch
        {
            await CloseAsync(opening).ConfigureAwait(false);
            throw;
        }
        options.Port = _port;
        Interlocked.Increment(ref _startSteps);
        options.StartStep = () => Interlocked.Increment(ref _startSteps);
        Rules = (GameServerRules)options.GameRules!;
        // The server's error lines go to the game's log (and its console line), not straight to the console.
        // A cause that fails every request (a full disk) is told once.
        options.Log = ReportOnce;
        // At a first start (the game's bundle folder holds no manifest yet) the bundle check asks for the
        // manifest and the pack soon after the server listens: they are made beside the server's start.
        if (!File.Exists(Path.Combine(Application.PersistentDataPath, Korv.BundlesManager.FolderName, Korv.BundleInfoCollection.FileName)))
            _ = BundleServing.BeginPackAndManifest(options.BundlesFolder!, options.MaxBundleBytes);
        // The store opened ahead keeps the quota the options would give it; options with another one open their own.
        if (!ReferenceEquals(options.SentLogs, LogQuota.Default))
        {
            await CloseAsync(opening).ConfigureAwait(false);
            _server = await ReferenceServer.StartAsync(options).ConfigureAwait(false);
        }
        else
        {
            SqliteServerStore store = await opening.ConfigureAwait(false);
            try
            {
                _server = await ReferenceServer.StartAsync(options, store).ConfigureAwait(false);
            }
            catch
            {
                // A server that did not start leaves the store to whoever opened it.
                store.Dispose();
                throw;
            }
        }
        _port = _server.Port;
        if (_answerDelay > TimeSpan.Zero)
        {
            // A stalled answer is the handler's own answer, sent once the stall is over.
            _server.Faults.StallTime = _answerDelay;
            _server.Faults.Connection = ConnectionFault.Stall;
        }
        // A maintenance whose end, an hour after each answer, never comes.
        if (_maintenance) _server.Faults.Maintenance = true;
        _faults?.Invoke(_server.Faults);
        return _server.Address;
    }

    // The error causes told so far (a few: the set starts again once it holds many).
    private readonly HashSet<string> _toldErrorCauses = new(StringComparer.Ordinal);
    private const int ToldErrorCausesKept = 64;

    /// <summary>
    /// The server's error line goes to the game's log, unless its cause (the line without its time)
    /// was told already: a full disk fails every commit, report and log-in the same way, and that is
    /// said once, not on every request.
    /// </summary>
    internal void ReportOnce(string line)
    {
        // The server's lines begin with their time ("yyyy-MM-dd HH:mm:ss "): the rest is the cause.
        string cause = line.Length > 20 && char.IsAsciiDigit(line[0]) && line[19] == ' ' ? line[20..] : line;
        lock (_toldErrorCauses)
        {
            if (_toldErrorCauses.Count >= ToldErrorCausesKept) _toldErrorCauses.Clear();
            if (!_toldErrorCauses.Add(cause)) return;
        }
        OstrelLog.Log.Error(OstrelLog.LogChannels.Client, "{0}", line);
    }

    // A store opened for a start that goes no further is closed once it stands (a store that failed to open holds nothing).
    private static async Task CloseAsync(Task<SqliteServerStore> opening)
    {
        try
        {
            (await opening.ConfigureAwait(false)).Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Its failure is not the start's: the start fails with its own.
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is { } server)
        {
            _server = null;
            await server.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>
    /// An input script's <c>server</c> step: <c>stop</c> (the server closes; answers under way are
    /// cut), <c>start</c> (it listens again on the port it had, without faults) and
    /// <c>stall-bundles-after N</c> (from the next start, or at once when it runs: after N bundle
    /// files every further one stalls half-way); on the running server, <c>status SERVICE/METHOD N</c>
    /// (every call of that method is answered with the HTTP status N and no body, as a crashed handler's
    /// 500, a proxy's 502 or a body limit's 413 would), <c>code SERVICE/METHOD NAME</c> (every call of it
    /// is answered with that response code, "InternalError" say) and <c>clear</c> (every method answered
    /// as usual again). The step holds the frame until the server did it.
    /// </summary>
    public static void Control(string command)
    {
        if (Current is not { } server)
        {
            EngineLog.Error($"input script: there is no in-process server to {command}");
            return;
        }
        string[] words = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        ServerFaults? faults = server._server?.Faults;
        switch (words)
        {
            case ["stop"]:
                Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
                break;
            case ["start"] when server._port != 0:
                server._faults = null;
                Task.Run(server.StartServerAsync).GetAwaiter().GetResult();
                break;
            case ["stall-bundles-after", var count] when int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int files):
                server._faults = f => f.StallBundleFilesAfter = files;
                if (server._server is { } running) server._faults(running.Faults);
                break;
            case ["status", var method, var number] when faults is not null
                && int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int status) && status is >= 400 and <= 599:
                faults.SetStatus(method, status);
                break;
            case ["code", var method, var name] when faults is not null && Enum.TryParse(name, ignoreCase: false, out ResponseCode code)
                && Enum.IsDefined(code) && !char.IsAsciiDigit(name[0]):
                faults.SetCode(method, code);
                break;
            case ["clear"] when faults is not null:
                faults.ClearCodes();
                break;
            default:
                EngineLog.Error($"input script: the server cannot '{command}'");
                break;
        }
    }
}
