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

    /// <summary>
    /// The options of a server of the game's own: the database file, the game's bundles prepared in
    /// <paramref name="bundlesFolder"/>, the start-up data (every video offer on for
    /// <paramref name="allVideoFeatures"/>) and the game's rules, on a free port, with no watch kept on the
    /// host's configuration files.
    /// </summary>
    public static ServerOptions GameOptions(string databasePath, string bundlesFolder, bool allVideoFeatures = false) => new()
    {
        Port = 0,
        DatabasePath = databasePath,
        BundlesFolder = BundleServing.PrepareGameBundles(bundlesFolder, Korv.ServerData.LocalMapsFolder, Korv.BuildInfo.Instance.BundlesVersion),
        StartData = Korv.ServerData.SerializedForLocalServer(allVideoFeatures),
        GameRules = new GameServerRules(),
        WatchConfigurationFiles = false,
    };

    private int _startSteps;

    public int StartSteps => Volatile.Read(ref _startSteps);

    public async Task<string> StartAsync()
    {
        ServerOptions options = GameOptions(Path.Combine(folder, "server.db"), Path.Combine(folder, "server-bundles"));
        Interlocked.Increment(ref _startSteps);
        options.StartStep = () => Interlocked.Increment(ref _startSteps);
        Server = await ReferenceServer.StartAsync(options).ConfigureAwait(false);
        faults?.Invoke(Server.Faults);
        return Server.Address;
    }

    public async ValueTask DisposeAsync()
    {
        if (Server is { } server)
        {
            Server = null;
            await server.DisposeAsync().ConfigureAwait(false);
        }
    }
}
