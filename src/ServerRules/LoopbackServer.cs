namespace Korv.Server;

/// <summary>
/// The reference server with the game's rules, run inside a process of the game on the loopback
/// address and a port the system picks, its database and bundles in a folder of its own: the
/// tests' and the benches' local server. <see cref="GameOptions"/> makes the options every host
/// of the game's own server starts it with (the desktop game's in-process server too).
/// </summary>
public sealed class LoopbackServer(string folder, Action<ServerFaults>? faults = null) : Korv.ILocalGameServer
{
    /// <summary>The running server, once started.</summary>
    public ReferenceServer? Server { get; private set; }

    /// <summary>The game's rules the running server answers with, once started.</summary>
    public GameServerRules? Rules { get; private set; }

    /// <summary>
    /// The options of a server of the game's own: the database file, the game's bundles prepared in
    /// <paramref name="bundlesFolder"/>, the start-up data (every video offer on for
    /// <paramref name="allVideoFeatures"/>) and the game's rules, on a free port, with no watch kept on the
    /// host's configuration files, on the device's clock (<see cref="Korv.DeviceClock"/>). The bundles (at a first start every map folder is packed) are prepared
    /// on a thread of their own while the start-up data is serialized on the calling thread, as neither
    /// reads what the other makes; the options are made once both are done, and a failure of either is
    /// thrown as it was thrown.
    /// </summary>
    public static ServerOptions GameOptions(string databasePath, string bundlesFolder, bool allVideoFeatures = false)
    {
        Task<string> bundles = Task.Factory.StartNew(
            () => BundleServing.PrepareGameBundles(bundlesFolder, Korv.ServerData.LocalMapsFolder, Korv.BuildInfo.Instance.BundlesVersion),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        byte[] startData;
        try
        {
            startData = Korv.ServerData.SerializedForLocalServer(allVideoFeatures);
        }
        catch
        {
            // The packing is not left writing the folder behind a failed start.
            Task.WaitAny(bundles);
            throw;
        }
        return new()
        {
            Port = 0,
            DatabasePath = databasePath,
            BundlesFolder = bundles.GetAwaiter().GetResult(),
            StartData = startData,
            GameRules = new GameServerRules(),
            WatchConfigurationFiles = false,
            // The game's server keeps the device's clock (the machine's, or the moment a run or a test set).
            Clock = Korv.DeviceClock.Provider,
        };
    }

    private int _startSteps;

    public int StartSteps => Volatile.Read(ref _startSteps);

    public async Task<string> StartAsync()
    {
        ServerOptions options = GameOptions(Path.Combine(folder, "server.db"), Path.Combine(folder, "server-bundles"));
        Interlocked.Increment(ref _startSteps);
        options.StartStep = () => Interlocked.Increment(ref _startSteps);
        Rules = options.GameRules as GameServerRules;
        Server = await ReferenceServer.StartAsync(options).ConfigureAwait(false);
        faults?.Invoke(Server.Faults);
        return Server.Address;
    }

    public async ValueTask DisposeAsync()
    {
        if (Server is { } server)
        {
            Server = null;
            Rules = null;
            await server.DisposeAsync().ConfigureAwait(false);
        }
    }
}
