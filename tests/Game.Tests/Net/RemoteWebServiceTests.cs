using System.Security.Cryptography;
using System.Text;
using Engine;
using Korv;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Game.Tests.Net;

/// <summary>A request service driven by a world's frames against a scripted peer on a loopback socket.</summary>
public sealed class NetPump : IDisposable
{
    private sealed class Host : Behaviour { }

    public readonly World World = World.CreateForTests();
    public readonly RemoteWebService Service;
    private readonly Host _host;

    public NetPump(string baseAddress)
    {
        Service = new RemoteWebService(SharedTypes.PlatformType.STEAM_WINDOWS);
        Service.Config.BaseUrl = baseAddress;
        _host = new SceneObject("net").AddComponent<Host>();
        _host.StartRoutine(Service.ServiceWebRequests());
    }

    /// <summary>Steps frames until the condition holds (at most 120 s of wall time).</summary>
    public void Until(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(120);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting");
            World.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    public BinaryWriter Args(params byte[][] args)
    {
        var bw = new BinaryWriter(new MemoryStream());
        foreach (var a in args)
        {
            bw.Write(a.Length);
            bw.Write(a);
        }
        return bw;
    }

    public void Dispose() => World.Reset();
}

public class RemoteWebServiceTests
{
    private static readonly byte[] Key = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();

    private static string Answer(int code, string? body = null, byte[]? key = null, string extraHeaders = "", bool integrity = true)
    {
        var bytes = Encoding.ASCII.GetBytes(body ?? "");
        string di = integrity ? $"x-DI: {Convert.ToBase64String(HMACMD5.HashData(key ?? Key, bytes))}\r\n" : "";
        return $"HTTP/1.1 200 OK\r\nx-SRC: {code}\r\n{di}{extraHeaders}Content-Length: {bytes.Length}\r\n\r\n{body}";
    }

    [Fact]
    public void A_request_carries_its_arguments_the_trailer_and_the_digest_of_its_body()
    {
        using var peer = new RawHttpPeer(RawHttpPeer.Answer(Answer(1, "result")));
        using var pump = new NetPump($"127.0.0.1:{peer.Port}");
        pump.Service.SessionId = "c2Vzc2lvbg==";
        pump.Service.PlayerId = 0x01020304;
        pump.Service.IntegrityData.SessionHash.Key = Key;
        (byte[]? Bytes, ResponseCode Code)? got = null;
        pump.Service.CreateAsyncRequest(pump.Service.Config.BaseUrl + "ProfileService/GetRank", pump.Args(new byte[] { 9, 8, 7 }), (b, c) => got = (b, c), false);
        pump.Until(() => got != null);

        Assert.Equal(ResponseCode.OK, got!.Value.Code);
        Assert.Equal("result", Encoding.ASCII.GetString(got.Value.Bytes!));
        var request = Assert.Single(peer.Requests);
        Assert.Equal("POST /ProfileService/GetRank?p=3 HTTP/1.1", request.RequestLine);
        var expected = new List<byte>();
        expected.AddRange(BitConverter.GetBytes(3));
        expected.AddRange(new byte[] { 9, 8, 7 });
        expected.Add(12);
        expected.AddRange(Encoding.ASCII.GetBytes("c2Vzc2lvbg=="));
        expected.AddRange(new byte[] { 4, 3, 2, 1 });
        expected.Add(5);
        expected.AddRange(Encoding.ASCII.GetBytes("1.229"));
        expected.AddRange(BitConverter.GetBytes(3));
        Assert.Equal(expected, request.Body);
        Assert.Contains(("x-TV", "1"), request.Headers);
        Assert.Contains(("x-DL", "7"), request.Headers);
        Assert.Contains(("x-DI", Convert.ToBase64String(HMACMD5.HashData(Key, request.Body))), request.Headers);
        Assert.True(pump.Service.IsOnline);
    }

    [Fact]
    public void A_request_outside_the_session_has_an_empty_identity_and_digest()
    {
        using var peer = new RawHttpPeer(RawHttpPeer.Answer(Answer(1, "x", integrity: false)));
        using var pump = new NetPump($"127.0.0.1:{peer.Port}");
        pump.Service.SessionId = "abc";
        pump.Service.PlayerId = 7;
        ResponseCode? code = null;
        pump.Service.CreateAsyncRequest(pump.Service.Config.BaseUrl + "AuthService/Auth", pump.Args(), (b, c) => code = c, true);
        pump.Until(() => code != null);
        Assert.Equal(ResponseCode.OK, code);
        var body = peer.Requests[0].Body;
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 5 }, body[..6]);
        Assert.Contains(("x-DI", ""), peer.Requests[0].Headers);
        Assert.Contains(("x-DL", "0"), peer.Requests[0].Headers);
    }

    // How a server's answer reaches the caller: its code, and whether a server was reached though the
    // answer carries no result of the protocol.
    public enum Reached
    {
        /// <summary>No server answered: the request is not counted among the answers.</summary>
        No,

        /// <summary>A server answered in the protocol's terms.</summary>
        WithResult,

        /// <summary>A server answered, but with no result the protocol reads (an HTTP error status, say).</summary>
        WithoutResult,
    }

    public static TheoryData<string, ResponseCode, Reached> Outcomes => new()
    {
        { Answer(1, "data", key: new byte[] { 1 }), ResponseCode.DataCorruption, Reached.WithResult },            // digest under another key
        { Answer(1, "data", integrity: false), ResponseCode.DataCorruption, Reached.WithResult },                 // no digest at all
        { Answer(1, "data", extraHeaders: "x-DI: not base64!\r\n", integrity: false), ResponseCode.DataCorruption, Reached.WithResult },
        { Answer(6), ResponseCode.ExpiredSessionId, Reached.WithResult },
        { Answer(19), ResponseCode.Banned, Reached.WithResult },
        // The protocol's own "host unreachable" code is no answer of a server.
        { Answer(0), ResponseCode.HostUnreachable, Reached.No },
        { "HTTP/1.1 403 Forbidden\r\nContent-Length: 4\r\n\r\nmain", ResponseCode.MaintanenceMode, Reached.WithResult },
        // A handler that crashed, a proxy in front of the server, a body over the server's limit.
        { "HTTP/1.1 500 Oops\r\nContent-Length: 0\r\n\r\n", ResponseCode.HostUnreachable, Reached.WithoutResult },
        { "HTTP/1.1 502 Bad Gateway\r\nContent-Length: 11\r\n\r\nbad gateway", ResponseCode.HostUnreachable, Reached.WithoutResult },
        { "HTTP/1.1 413 Payload Too Large\r\nContent-Length: 0\r\n\r\n", ResponseCode.HostUnreachable, Reached.WithoutResult },
        { "HTTP/1.1 200 OK\r\nContent-Length: 0\r\n\r\n", ResponseCode.HostUnreachable, Reached.WithoutResult },     // no result header
        { "HTTP/1.1 200 OK\r\nx-SRC: soon\r\nContent-Length: 0\r\n\r\n", ResponseCode.InternalError, Reached.WithResult },
        { "HTTP/1.1 200 OK\r\nx-SRC: 77\r\nContent-Length: 0\r\n\r\n", ResponseCode.InternalError, Reached.WithResult },
        { "", ResponseCode.HostUnreachable, Reached.No },                                                 // closed without answering
        // An error status whose body ends before its announced length: the answer was lost on the way.
        { "HTTP/1.1 500 Oops\r\nContent-Length: 40\r\n\r\nhalf", ResponseCode.HostUnreachable, Reached.No },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Every_answer_becomes_one_code_for_the_caller(string raw, ResponseCode expected, Reached reached)
    {
        using var peer = new RawHttpPeer(RawHttpPeer.Answer(raw));
        using var pump = new NetPump($"127.0.0.1:{peer.Port}");
        pump.Service.IntegrityData.SessionHash.Key = Key;
        var events = new List<string>();
        pump.Service.OnBanned += _ => events.Add("banned");
        pump.Service.OnSessionRestore += () => events.Add("restore");
        pump.Service.OnMaintenanceMode += (_, http403) => events.Add("maintenance " + http403);
        (byte[]? Bytes, ResponseCode Code, bool WithoutResult)? got = null;
        pump.Service.CreateAsyncRequest(pump.Service.Config.BaseUrl + "ProfileService/FetchMessages", pump.Args(),
            (b, c) => got = (b, c, pump.Service.AnswerWithoutResult), false);
        pump.Until(() => got != null);
        Assert.Equal(expected, got!.Value.Code);
        Assert.Null(got.Value.Bytes);
        if (expected == ResponseCode.Banned) Assert.Equal(new[] { "banned" }, events);
        if (expected == ResponseCode.ExpiredSessionId) Assert.Equal(new[] { "restore" }, events);
        if (expected == ResponseCode.MaintanenceMode) Assert.Equal(new[] { "maintenance True" }, events);
        // Any answer of a server, an error status's too, counts as one it answered and finds the
        // service online; no answer of a server does neither.
        Assert.Equal(reached == Reached.WithoutResult, got.Value.WithoutResult);
        Assert.Equal(reached == Reached.No ? 0 : 1, pump.Service.AnsweredCount);
        Assert.Equal(reached != Reached.No, pump.Service.IsOnline);
    }

    [Fact]
    public void Requests_go_one_at_a_time_in_order_and_dropped_ones_get_no_data()
    {
        int served = 0;
        using var peer = new RawHttpPeer(async (_, stream, stop) =>
        {
            Interlocked.Increment(ref served);
            await Task.Delay(100, stop);
            await stream.WriteAsync(Encoding.ASCII.GetBytes(Answer(1, "r")), stop);
            throw new EndOfStreamException();
        });
        using var pump = new NetPump($"127.0.0.1:{peer.Port}");
        pump.Service.IntegrityData.SessionHash.Key = Key;
        var order = new List<string>();
        pump.Service.CreateAsyncRequest(pump.Service.Config.BaseUrl + "A", pump.Args(), c => order.Add("A " + c), false);
        pump.Service.CreateAsyncRequest(pump.Service.Config.BaseUrl + "B", pump.Args(), (b, c) => order.Add("B " + c), false);
        pump.Until(() => pump.Service.IsBusy);
        RemoteWebService.DropAllPendingRequests();
        pump.Service.CreateAsyncRequest(pump.Service.Config.BaseUrl + "C", pump.Args(), (b, c) => order.Add("C " + c + " " + b?.Length), false);
        pump.Until(() => order.Count == 3);

        // A was in flight: its answer is discarded; B never went out; C is served.
        Assert.Equal(new[] { "A NoData", "B NoData", "C OK 1" }, order);
        Assert.Equal(new[] { "POST /A?p=3 HTTP/1.1", "POST /C?p=3 HTTP/1.1" }, peer.Requests.Select(r => r.RequestLine));
    }

    [Fact]
    public void Maintenance_warnings_fire_once_per_threshold_until_an_answer_without_the_header()
    {
        var values = new Queue<string?>(new[] { "2000", "1500", "1400", "50", "40", null, "1400" });
        using var peer = new RawHttpPeer(async (_, stream, stop) =>
        {
            string? mt;
            lock (values) mt = values.Dequeue();
            await stream.WriteAsync(Encoding.ASCII.GetBytes(Answer(1, "", extraHeaders: mt == null ? "" : $"x-MT: {mt}\r\n")), stop);
            throw new EndOfStreamException();
        });
        using var pump = new NetPump($"127.0.0.1:{peer.Port}");
        var warnings = new List<int>();
        pump.Service.OnMaintenanceTime += s => warnings.Add(s);
        int done = 0;
        for (int i = 0; i < 7; i++) pump.Service.CreateAsyncRequest(pump.Service.Config.BaseUrl + "P", pump.Args(), c => done++, false);
        pump.Until(() => done == 7);
        Assert.Equal(new[] { 1500, 50, 1400 }, warnings);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_queue_goes_on()
    {
        using var peer = new RawHttpPeer(RawHttpPeer.Answer(Answer(1, "r")));
        using var pump = new NetPump($"127.0.0.1:{peer.Port}");
        pump.Service.IntegrityData.SessionHash.Key = Key;
        bool second = false;
        pump.Service.CreateAsyncRequest(pump.Service.Config.BaseUrl + "A", pump.Args(), (b, c) => throw new InvalidOperationException("boom"), false);
        pump.Service.CreateAsyncRequest(pump.Service.Config.BaseUrl + "B", pump.Args(), (b, c) => second = c == ResponseCode.OK, false);
        pump.Until(() => second);
    }

    private static byte[] RawOk(byte[] body)
    {
        string head = $"HTTP/1.1 200 OK\r\nx-SRC: 1\r\nx-DI: {Convert.ToBase64String(HMACMD5.HashData(Key, body))}\r\nContent-Length: {body.Length}\r\n\r\n";
        return Encoding.ASCII.GetBytes(head).Concat(body).ToArray();
    }

    public static TheoryData<int?, int> RankAnswers => new()
    {
        { null, -1 },   // a successful answer without a body: no rank
        { 0, 0 },       // first place
        { 7, 7 },
    };

    [Theory]
    [MemberData(nameof(RankAnswers))]
    public void A_rank_answer_without_a_body_means_no_rank(int? sent, int expected)
    {
        byte[] body = sent is { } value ? Zovev.Serialize(value, true) : Array.Empty<byte>();
        using var peer = new RawHttpPeer(RawHttpPeer.Answer(RawOk(body)));
        using var pump = new NetPump($"127.0.0.1:{peer.Port}");
        pump.Service.IntegrityData.SessionHash.Key = Key;
        var proxy = new ProfileServiceProxy(pump.Service);
        var got = new List<(string, int, ResponseCode)>();
        proxy.GetRank(true, (r, c) => got.Add(("rank", r, c)));
        proxy.GetLeagueRank((r, c) => got.Add(("league", r, c)));
        proxy.GetZoneEventRank((r, c) => got.Add(("zone", r, c)));
        pump.Until(() => got.Count == 3);
        Assert.Equal(new[] { ("rank", expected, ResponseCode.OK), ("league", expected, ResponseCode.OK), ("zone", expected, ResponseCode.OK) }, got);
    }

    [Fact]
    public void The_exchange_time_given_with_an_answer_leaves_out_the_time_it_queued_behind_others()
    {
        const int slow = 1500;
        int served = 0;
        // How long the peer really held the first answer: a timer may end its delay a little early.
        long held = 0;
        using var peer = new RawHttpPeer(async (_, stream, stop) =>
        {
            if (Interlocked.Increment(ref served) == 1)
            {
                var hold = System.Diagnostics.Stopwatch.StartNew();
                await Task.Delay(slow, stop);
                Interlocked.Exchange(ref held, hold.ElapsedMilliseconds);
            }
            await stream.WriteAsync(Encoding.ASCII.GetBytes(Answer(1, "r")), stop);
            throw new EndOfStreamException();
        });
        using var pump = new NetPump($"127.0.0.1:{peer.Port}");
        pump.Service.IntegrityData.SessionHash.Key = Key;
        var exchanges = new List<long>();
        var queued = System.Diagnostics.Stopwatch.StartNew();
        long secondWaited = 0;
        pump.Service.CreateAsyncRequest(pump.Service.Config.BaseUrl + "Slow", pump.Args(), (b, c) => exchanges.Add(pump.Service.LastExchangeMilliseconds), false);
        pump.Service.CreateAsyncRequest(pump.Service.Config.BaseUrl + "ProfileService/GetUTCTime", pump.Args(), (b, c) =>
        {
            exchanges.Add(pump.Service.LastExchangeMilliseconds);
            secondWaited = queued.ElapsedMilliseconds;
        }, false);
        pump.Until(() => exchanges.Count == 2);

        Assert.True(exchanges[0] >= Interlocked.Read(ref held), $"the slow exchange took {exchanges[0]} ms of the peer's {held} ms");
        // The second request waited behind the first, but its own exchange is only its own.
        Assert.True(secondWaited >= Interlocked.Read(ref held));
        // Both exchanges ran one after the other inside the second one's wait, so a second exchange that
        // counted its queue time would make the two add up to more than that wait, however slow the machine.
        Assert.True(exchanges[0] + exchanges[1] <= secondWaited, $"the exchanges counted {exchanges[0]} + {exchanges[1]} ms of a {secondWaited} ms wait");
    }

    /// <summary>Makes the peer at <paramref name="address"/> the game's own server in the process, or another server at a custom address.</summary>
    private static void ServerAt(string address, bool own)
    {
        Preferences.Store = new InMemoryPreferenceStore();
        if (own)
        {
            ServerSwitch.Switch(ServerSwitch.ServerType.Local);
            ServerSwitch.LocalServerUrl = address;
        }
        else
        {
            ServerSwitch.CustomUrl = address;
            ServerSwitch.Switch(ServerSwitch.ServerType.CustomAddress);
        }
    }

    private static string? Header(RawHttpPeer.Received request, string name) =>
        request.Headers.Where(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();

    // How long the peer holds each exchange's answer, in turn: never (until the client gives up on it), or so many ms.
    private const int Never = Timeout.Infinite;

    private static RawHttpPeer HoldingPeer(int[] holds)
    {
        int served = -1;
        return new RawHttpPeer(async (_, stream, stop) =>
        {
            int n = Interlocked.Increment(ref served);
            await Task.Delay(n < holds.Length ? holds[n] : 0, stop);
            await stream.WriteAsync(Encoding.ASCII.GetBytes(Answer(1, "r")), stop);
            throw new EndOfStreamException();
        });
    }

    // The game's own server in the process answering later than the time-out: the request is asked again at once, with the
    // same bytes and number, at twice the patience (2, 4, 8 times the time-out), and its caller hears its one answer. Then
    // each answer that took at most half the time-outs of the lower patience halves it; one that took more (as a server
    // whose every answer comes a little after the usual time-out) keeps it.
    [Fact]
    public void A_late_answer_of_the_games_own_server_is_asked_again_waiting_longer_heard_once_and_the_patience_comes_back_down()
    {
        const int timeout = 400;
        int usual = Farholt.WebResponse.Timeout;
        // Request 1: three tries never answered, its fourth after 1 s (more than half of patience 4's 1.6 s); then at
        // once, at once, after 0.3 s (more than half of patience 1's 0.4 s), at once.
        using var peer = HoldingPeer([Never, Never, Never, 1000, 0, 0, 300, 0]);
        using var pump = new NetPump($"127.0.0.1:{peer.Port}");
        pump.Service.IntegrityData.SessionHash.Key = Key;
        ServerAt($"127.0.0.1:{peer.Port}", own: true);
        try
        {
            Farholt.WebResponse.Timeout = timeout;
            var heard = new List<(ResponseCode Code, string? Bytes, int Patience)>();
            for (int i = 0; i < 5; i++)
            {
                int count = heard.Count;
                pump.Service.CreateAsyncRequest(pump.Service.Config.BaseUrl + "ShopService/UpdateLimitedItem", pump.Args(new byte[] { (byte)i }),
                    (bytes, code) => heard.Add((code, bytes == null ? null : Encoding.ASCII.GetString(bytes), pump.Service.OwnServerPatience)), false);
                pump.Until(() => heard.Count > count);
                pump.World.Step(1f / 60f);
                Assert.Equal(count + 1, heard.Count);
            }

            Assert.All(heard, h => Assert.Equal((ResponseCode.OK, "r"), (h.Code, h.Bytes)));
            Assert.Equal(new[] { 8, 4, 2, 2, 1 }, heard.Select(h => h.Patience));
            Assert.Equal(3, pump.Service.OwnServerTimeOuts);
            Assert.True(pump.Service.IsOnline);
            // The first request's four tries carry the same bytes, digest and number; every other request is one exchange of its own.
            Assert.Equal(8, peer.Requests.Count);
            var first = peer.Requests.Take(4).ToList();
            Assert.All(first, r => Assert.Equal(first[0].Body, r.Body));
            Assert.Single(first.Select(r => Header(r, "x-DI")).Distinct());
            Assert.Single(first.Select(r => Header(r, "x-RN")).Distinct());
            Assert.NotNull(Header(first[0], "x-RN"));
            Assert.Equal(5, peer.Requests.Select(r => Header(r, "x-RN")).Distinct().Count());
        }
        finally
        {
            Farholt.WebResponse.Timeout = usual;
        }
    }

    // The game's own server that answers a request not even at the most patience is hung, not slow: that request's caller
    // hears the lost connection once (after the tries at 1, 2, 4 and 8 times the time-out), and the next one, at the most
    // patience already, after its one try. The address stays.
    [Fact]
    public void A_request_the_games_own_server_answers_not_even_at_the_most_patience_gets_no_answer()
    {
        const int timeout = 100;
        int usual = Farholt.WebResponse.Timeout;
        using var peer = HoldingPeer([Never, Never, Never, Never, Never]);
        using var pump = new NetPump($"127.0.0.1:{peer.Port}");
        ServerAt($"127.0.0.1:{peer.Port}", own: true);
        string before = pump.Service.Config.BaseUrl;
        try
        {
            Farholt.WebResponse.Timeout = timeout;
            var heard = new List<(ResponseCode Code, long Exchange, int Exchanges)>();
            for (int i = 0; i < 2; i++)
            {
                int count = heard.Count;
                pump.Service.CreateAsyncRequest(before + "ProfileService/GetUTCTime", pump.Args(), (_, code) =>
                    heard.Add((code, pump.Service.LastExchangeMilliseconds, peer.Requests.Count)), false);
                pump.Until(() => heard.Count > count);
            }

            Assert.All(heard, h => Assert.Equal(ResponseCode.HostUnreachable, h.Code));
            Assert.Equal(new[] { 4, 5 }, heard.Select(h => h.Exchanges));
            // The last try of each waited the most patience's time-out.
            Assert.All(heard, h => Assert.True(h.Exchange >= RemoteWebService.MaxOwnServerPatience * timeout, $"the last try ended after {h.Exchange} ms"));
            Assert.Equal(5, pump.Service.OwnServerTimeOuts);
            Assert.Equal(RemoteWebService.MaxOwnServerPatience, pump.Service.OwnServerPatience);
            Assert.False(pump.Service.IsOnline);
            Assert.Equal(before, pump.Service.Config.BaseUrl);
        }
        finally
        {
            Farholt.WebResponse.Timeout = usual;
        }
    }

    // Another server than the game's own keeps the usual time-outs. One that took the connection and answered too late
    // failed that request, which is not asked again, and stays the server: the next request finds it at the same address.
    // Only a connect that never completes (no server there) moves the service to the server's backup port.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Another_servers_late_answer_fails_that_request_at_the_same_address_and_only_a_connect_time_out_moves_to_the_backup_port(bool reached)
    {
        const int timeout = 200;
        int usual = Farholt.WebResponse.Timeout;
        using var peer = HoldingPeer([Never]);
        // A listener that takes no connection: once its queue is full, the next connection waits unanswered.
        using var full = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        var fillers = new List<System.Net.Sockets.Socket>();
        full.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        full.Listen(1);
        if (!reached)
        {
            for (int i = 0; i < 8; i++)
            {
                var filler = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                fillers.Add(filler);
                _ = filler.ConnectAsync(full.LocalEndPoint!);
            }
        }
        string address = reached ? $"127.0.0.1:{peer.Port}" : $"127.0.0.1:{((System.Net.IPEndPoint)full.LocalEndPoint!).Port}";
        using var pump = new NetPump(address);
        pump.Service.IntegrityData.SessionHash.Key = Key;
        ServerAt(address, own: false);
        string before = pump.Service.Config.BaseUrl;
        try
        {
            Farholt.WebResponse.Timeout = timeout;
            var heard = new List<ResponseCode>();
            pump.Service.CreateAsyncRequest(before + "ProfileService/FetchMessages", pump.Args(), (_, code) => heard.Add(code), false);
            pump.Until(() => heard.Count == 1);

            Assert.Equal(ResponseCode.HostUnreachable, heard[0]);
            Assert.Equal(1, pump.Service.OwnServerPatience);
            Assert.Equal(0, pump.Service.OwnServerTimeOuts);
            if (!reached)
            {
                Assert.Equal($"http://127.0.0.1:{ServerSwitch.BackupPort}/", pump.Service.Config.BaseUrl);
                return;
            }
            Assert.Single(peer.Requests);
            Assert.Equal(before, pump.Service.Config.BaseUrl);
            // The server answers the next request in time: found where it was.
            pump.Service.CreateAsyncRequest(pump.Service.Config.BaseUrl + "ProfileService/FetchMessages", pump.Args(), (_, code) => heard.Add(code), false);
            pump.Until(() => heard.Count == 2);
            Assert.Equal(ResponseCode.OK, heard[1]);
            Assert.Equal(2, peer.Requests.Count);
        }
        finally
        {
            Farholt.WebResponse.Timeout = usual;
            foreach (var filler in fillers) filler.Dispose();
        }
    }
}
