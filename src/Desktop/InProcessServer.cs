using Engine;
using Korv.Server;

namespace Desktop;

/// <summary>
/// The loopback reference server run inside the game's process for the local server kind: on the
/// loopback address, a port the system picks, its database in the game's data folder.
/// </summary>
internal sealed class InProcessServer : Korv.ILocalGameServer
{
    private ReferenceServer? _server;

    public async Task<string> StartAsync()
    {
        var options = new ServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(Application.PersistentDataPath, "Server", "server.db"),
            BundlesFolder = BundleServing.PrepareGameBundles(Path.Combine(Application.PersistentDataPath, "Server", "bundles"),
                Korv.ServerData.LocalMapsFolder, Korv.BuildInfo.Instance.BundlesVersion),
            StartData = Korv.ServerData.SerializedForLocalServer(),
            // The server's error lines go to the game's log (and its console line), not straight to the console.
            Log = line => OstrelLog.Log.Error(OstrelLog.LogChannels.Client, "{0}", line),
        };
        Directory.CreateDirectory(Path.GetDirectoryName(options.DatabasePath)!);
        _server = await ReferenceServer.StartAsync(options).ConfigureAwait(false);
        return _server.Address;
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is { } server)
        {
            _server = null;
            await server.DisposeAsync().ConfigureAwait(false);
        }
    }
}
