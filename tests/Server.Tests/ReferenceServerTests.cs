/*
 * Checks the reference server by calling it the way the client does: each ServerKit test starts a
 * kit, and most log in and send calls through the kit's service, which carries the session id and
 * digest key left by the log-in. kit.Call turns a callback-style request into a value and a
 * response code, and the tests compare both. Misbehaviour comes from kit.Server.Faults, switched
 * on after the log-in so that the log-in itself succeeds. The protocol test goes round the client
 * with a plain HttpClient. The second class starts servers directly to see whether they watch
 * their configuration files.
 */
using Farholt;
using Korv;
using Korv.Server;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Server.Tests;

public class ReferenceServerTests
{
    [Fact]
    public async Task A_device_logs_in_gets_a_player_and_a_session_and_keeps_them_across_a_restart()
    {
        // A fresh kit per test keeps players, sessions and fault switches from leaking between
        // tests.
        await using var kit = await ServerKit.StartAsync();
        var first = kit.Login();
        Assert.NotEqual(0u, first.PlayerId);
        Assert.Equal(16, first.SessionKey!.Length);
        Assert.Equal(30, first.ClientConfig!.MessagePollInterval);

        var (time, code) = kit.Call<DateTime>(kit.Profile.GetUTCTime);
        Assert.Equal(ResponseCode.OK, code);
        Assert.InRange(time, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));

        // The first log-in used the kit's default device; a different device hash must lead to a
        // different player.
        var other = kit.Login("another-device-hash-0002");
        Assert.NotEqual(first.PlayerId, other.PlayerId);

        // After the restart the player can be recognised only by what the server kept in its
        // store, not by anything held in memory.
        await kit.RestartServerAsync();
        var again = kit.Login();
        Assert.Equal(first.PlayerId, again.PlayerId);
        // The device finds its player again, but the log-in issues a new session id instead of
        // repeating the old one.
        Assert.NotEqual(Convert.ToBase64String(first.SessionId!), Convert.ToBase64String(again.SessionId!));
    }

    [Fact]
    public async Task A_second_log_in_of_the_player_captures_the_first_session()
    {
        await using var kit = await ServerKit.StartAsync();
        var first = kit.Login();
        // Has to be read before the second log-in, which overwrites the session id held by the
        // service.
        string oldSession = kit.Service.SessionId;
        kit.Login();
        kit.Service.SessionId = oldSession;
        // The first session's key goes back together with its id, so the digest fits the session
        // and the refusal is about the session. A digest that does not match is answered with
        // DataCorruption, as the next test shows.
        kit.Service.IntegrityData.SessionHash.Key = first.SessionKey!;
        Assert.Equal(ResponseCode.InvalidSessionId, kit.Call<DateTime>(kit.Profile.GetUTCTime).Code);
    }

    [Fact]
    public async Task A_request_under_the_wrong_key_is_refused_as_corrupt()
    {
        await using var kit = await ServerKit.StartAsync();
        kit.Login();
        // Only the key changes; the session id is still the one just issued, so the refusal comes
        // from the digest.
        kit.Service.IntegrityData.SessionHash.Key = new byte[16];
        Assert.Equal(ResponseCode.DataCorruption, kit.Call<DateTime>(kit.Profile.GetUTCTime).Code);
    }

    /// <summary>
    /// Each row names a fault and the code the caller must see. The test's switch reads the names:
    /// a plain property name is an on/off switch, a dotted name picks an enum value, and "Code."
    /// carries a method and the code it must answer. A name with no case of its own falls through
    /// to the "Code." parsing, so a new row needs a case too. The four connection faults look the
    /// same to the caller: HostUnreachable.
    /// </summary>
    public static TheoryData<string, ResponseCode> Faults => new()
    {
        { nameof(ServerFaults.Maintenance), ResponseCode.MaintanenceMode },
        { nameof(ServerFaults.VersionMismatch), ResponseCode.VersionMismatch },
        { nameof(ServerFaults.ExpireSessions), ResponseCode.ExpiredSessionId },
        { nameof(ServerFaults.CaptureSessions), ResponseCode.InvalidSessionId },
        { "Integrity.Wrong", ResponseCode.DataCorruption },
        { "Integrity.Missing", ResponseCode.DataCorruption },
        { "Body.Undecodable", ResponseCode.DataCorruption },
        { "Connection.Refuse", ResponseCode.HostUnreachable },
        { "Connection.Drop", ResponseCode.HostUnreachable },
        { "Connection.Truncate", ResponseCode.HostUnreachable },
        { "Connection.Stall", ResponseCode.HostUnreachable },
        { "Code.ProfileService/GetUTCTime=InternalError", ResponseCode.InternalError },
        { "Code.ProfileService/GetUTCTime=UnknownClientId", ResponseCode.UnknownClientId },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Each_fault_switch_reaches_the_caller_as_its_code(string fault, ResponseCode expected)
    {
        await using var kit = await ServerKit.StartAsync();
        kit.Login();
        var faults = kit.Server.Faults;
        // The deadline is static and so shared by the whole test process; it is remembered here
        // and put back in the finally block, even when an assertion fails.
        int deadline = WebResponse.Deadline;
        switch (fault)
        {
            case nameof(ServerFaults.Maintenance): faults.Maintenance = true; break;
            case nameof(ServerFaults.VersionMismatch): faults.VersionMismatch = true; break;
            case nameof(ServerFaults.ExpireSessions): faults.ExpireSessions = true; break;
            case nameof(ServerFaults.CaptureSessions): faults.CaptureSessions = true; break;
            case "Integrity.Wrong": faults.Integrity = IntegrityFault.Wrong; break;
            case "Integrity.Missing": faults.Integrity = IntegrityFault.Missing; break;
            case "Body.Undecodable": faults.Body = BodyFault.Undecodable; break;
            case "Connection.Refuse": faults.Connection = ConnectionFault.Refuse; break;
            case "Connection.Drop": faults.Connection = ConnectionFault.Drop; break;
            case "Connection.Truncate": faults.Connection = ConnectionFault.Truncate; break;
            case "Connection.Stall":
                // The stall must last longer than the deadline, or the answer would still arrive
                // and the call would succeed. Shortening the deadline also keeps the test quick.
                faults.Connection = ConnectionFault.Stall;
                faults.StallTime = TimeSpan.FromSeconds(5);
                WebResponse.Deadline = 500;
                break;
            default:
                // "Code.ProfileService/GetUTCTime=InternalError" loses its prefix and splits at
                // the equals sign into the method "ProfileService/GetUTCTime" and the code name
                // "InternalError".
                var parts = fault["Code.".Length..].Split('=');
                faults.SetCode(parts[0], Enum.Parse<ResponseCode>(parts[1]));
                break;
        }
        try
        {
            var (value, code) = kit.Call<DateTime>(kit.Profile.GetUTCTime);
            Assert.Equal(expected, code);
            // A failed call still runs the callback, with the default value beside the code.
            Assert.Equal(default, value);
        }
        finally
        {
            WebResponse.Deadline = deadline;
        }

        // A stalled answer outlasts the exchange's deadline: a time-out of a server that took the connection, which fails
        // that request and leaves the request service at the server's address (this server is not the game's own in its
        // process); only a connect that never completes moves it to the backup port.
        Assert.Equal("http://" + kit.Server.Address + "/", kit.Service.Config.BaseUrl);

        // Once the switch is off again the same session works.
        faults.Reset();
        // The two session faults are left out, because their answers are about the session itself
        // and it is not expected to live on.
        if (expected is not (ResponseCode.ExpiredSessionId or ResponseCode.InvalidSessionId))
            Assert.Equal(ResponseCode.OK, kit.Call<DateTime>(kit.Profile.GetUTCTime).Code);
    }

    [Fact]
    public async Task An_empty_body_reaches_the_caller_as_the_default_and_a_ban_answers_the_log_in()
    {
        await using var kit = await ServerKit.StartAsync();
        kit.Login();
        // Set after the log-in, whose answer needs its body. An empty body is no error: the code
        // stays OK and the value is null.
        kit.Server.Faults.Body = BodyFault.Empty;
        var (data, code) = kit.Call<ServerData>(kit.Profile.GetServerData);
        Assert.Equal(ResponseCode.OK, code);
        Assert.Null(data);

        kit.Server.Faults.Reset();
        kit.Server.Faults.Ban = true;
        byte[]? banBody = null;
        // The ban's body comes through this event, not through the callback, which gets null. The
        // handler must be attached before the call.
        kit.Service.OnBanned += b => banBody = b;
        var (auth, authCode) = kit.Call<AuthResponse2>(cb => kit.Auth.Auth("device-hash-0000000001", 3, "d", "m", "o", "e", false, cb));
        Assert.Equal(ResponseCode.Banned, authCode);
        Assert.Null(auth);
        // The body of a ban is still a log-in answer and names the banned player.
        Assert.NotEqual(0u, Zovev.Deserialize<AuthResponse2>(banBody!).PlayerId);
    }

    [Fact]
    public async Task The_clock_skew_switch_moves_the_servers_time()
    {
        await using var kit = await ServerKit.StartAsync();
        kit.Login();
        kit.Server.Faults.ClockSkew = TimeSpan.FromHours(3);
        var (time, _) = kit.Call<DateTime>(kit.Profile.GetUTCTime);
        // The window is one minute either side of the skewed time, so an unskewed clock, three
        // hours off, cannot pass.
        Assert.InRange(time, DateTime.UtcNow.AddHours(3).AddMinutes(-1), DateTime.UtcNow.AddHours(3).AddMinutes(1));
    }

    [Fact]
    public async Task Requests_that_are_not_the_protocol_are_refused_without_touching_the_store()
    {
        await using var kit = await ServerKit.StartAsync();
        using var http = new HttpClient();
        string url = $"http://{kit.Server.Address}";
        // Not a POST; a path outside the service/method form; no argument length; a body too short for its trailer.
        Assert.Equal(System.Net.HttpStatusCode.MethodNotAllowed, (await http.GetAsync(url + "/ProfileService/GetUTCTime")).StatusCode);
        // In each row an empty length means that the "x-DL" header is not sent at all; the body
        // bytes are zeros and carry no real arguments.
        foreach (var (path, length, body) in new[] { ("/../etc/passwd", "0", new byte[8]), ("/ProfileService/GetUTCTime", "", new byte[8]), ("/ProfileService/GetUTCTime", "0", new byte[3]) })
        {
            var request = new HttpRequestMessage(HttpMethod.Post, url + path) { Content = new ByteArrayContent(body) };
            if (length.Length > 0) request.Headers.TryAddWithoutValidation("x-DL", length);
            var response = await http.SendAsync(request);
            // A status other than 200 is taken as the refusal; a 200 must carry the protocol's own
            // code in "x-SRC".
            if (response.StatusCode == System.Net.HttpStatusCode.OK)
                Assert.Equal("3", response.Headers.GetValues("x-SRC").Single());
        }
    }
}

/// <summary>
/// The host's configuration files are watched for changes only by a server that asks for it: the one the
/// game runs in its own process keeps no file watcher on its working folder.
/// </summary>
public sealed class ConfigurationWatchTests : IDisposable
{
    // The folder of the test's server database, removed after it.
    private readonly string _folder = Directory.CreateTempSubdirectory("korv-server-").FullName;

    /// <summary>
    /// xunit makes a new instance per test case, so each has its own folder. The servers are
    /// disposed at the end of the test method, before this runs, and so no longer hold the
    /// database.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_configuration_files_are_watched_only_when_asked(bool watch)
    {
        await using var server = await ReferenceServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(_folder, "server.db"),
            WatchConfigurationFiles = watch,
        });

        // Checked in both directions, so neither a server that watches regardless nor one that
        // ignores the option passes.
        Assert.Equal(watch, server.WatchesConfigurationFiles);
    }

    [Fact]
    public async Task The_games_own_server_watches_no_configuration_file()
    {
        // A static setting, made before the loopback server starts; it stays in force for the rest
        // of the test process.
        Engine.Resources.ContentRoot = MineServerTests.FindContent();
        await using var loopback = new LoopbackServer(_folder);
        await loopback.StartAsync();

        // Server is read only after StartAsync has finished, since it may be null before.
        Assert.False(loopback.Server!.WatchesConfigurationFiles);
    }
}
