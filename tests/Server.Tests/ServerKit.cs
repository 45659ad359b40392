using Engine;
using Korv;
using Korv.Server;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Server.Tests;

/// <summary>
/// The reference server in-process on a free loopback port with its own database file, and the
/// client's request service and proxies driven by a world's frames.
/// </summary>
public sealed class ServerKit : IAsyncDisposable
{
    private sealed class Host : Behaviour { }

    public readonly string Folder = Directory.CreateTempSubdirectory("korv-server-").FullName;
    public readonly World World = World.CreateForTests();
    public ReferenceServer Server { get; private set; } = null!;
    public RemoteWebService Service { get; private set; } = null!;
    public AuthServiceProxy Auth { get; private set; } = null!;
    public ProfileServiceProxy Profile { get; private set; } = null!;

    public string DatabasePath => Path.Combine(Folder, "server.db");

    /// <summary>What the test changes of the server's options (none while null), on each start of it.</summary>
    private Action<ServerOptions>? _options;

    public static async Task<ServerKit> StartAsync(Action<ServerOptions>? options = null)
    {
        var kit = new ServerKit { _options = options };
        await kit.StartServerAsync();
        kit.Service = new RemoteWebService(SharedTypes.PlatformType.STEAM_WINDOWS);
        kit.Service.Config.BaseUrl = kit.Server.Address;
        kit.Auth = new AuthServiceProxy(kit.Service);
        kit.Profile = new ProfileServiceProxy(kit.Service);
        new SceneObject("net").AddComponent<Host>().StartRoutine(kit.Service.ServiceWebRequests());
        return kit;
    }

    public async Task StartServerAsync(int port = 0)
    {
        var options = new ServerOptions { Port = port, DatabasePath = DatabasePath, StartData = ServerData.SerializedForLocalServer(), GameRules = new GameServerRules() };
        _options?.Invoke(options);
        Server = await ReferenceServer.StartAsync(options);
    }

    public async Task RestartServerAsync()
    {
        int port = Server.Port;
        await Server.DisposeAsync();
        await StartServerAsync(port);
    }

    /// <summary>Steps frames until the condition holds (at most 120 s).</summary>
    public void Until(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(120);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for the server");
            World.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Calls a proxy method and waits for its answer.</summary>
    public (T Value, ResponseCode Code) Call<T>(Action<Action<T, ResponseCode>> send)
    {
        (T, ResponseCode)? got = null;
        send((v, c) => got = (v, c));
        Until(() => got != null);
        return got!.Value;
    }

    public ResponseCode CallVoid(Action<Action<ResponseCode>> send)
    {
        ResponseCode? got = null;
        send(c => got = c);
        Until(() => got != null);
        return got!.Value;
    }

    /// <summary>Logs in as a device and gives the request service the session, as the client does.</summary>
    public AuthResponse2 Login(string deviceHash = "device-hash-0000000001")
    {
        var (auth, code) = Call<AuthResponse2>(cb => Auth.Auth(deviceHash, SharedTypes.PlatformType.STEAM_WINDOWS, "desk", "model", "os", deviceHash, true, cb));
        Assert.Equal(ResponseCode.OK, code);
        Service.IntegrityData.SessionHash.Key = auth.SessionKey!;
        Service.SessionId = Convert.ToBase64String(auth.SessionId!);
        Service.PlayerId = auth.PlayerId;
        return auth;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        World.Reset();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The game's messages put in the reference server's store, wrapped as the client reads them.</summary>
internal static class ServerMessages
{
    public static int InjectMessage(this ReferenceServer server, uint playerId, MailboxMessage message) =>
        server.InjectMessage(playerId, ordinal => Zovev.Serialize(MailboxMessageContainer.WrapMessage(message, ordinal), true));
}
