using System.Net;
using Korv;
using Korv.Server;
using Microsoft.Data.Sqlite;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Server.Tests;

/// <summary>Requests built to make the server allocate far more than they carry, or to read what only a session may send.</summary>
public class HostileRequestTests
{
    private const string Hash = "hostile-device-hash-01";

    public static TheoryData<string, ResponseCode> LoginShapes => new()
    {
        // A device hash is at most 64 characters.
        { "hash of 64 characters", ResponseCode.OK },
        { "hash of 65 characters", ResponseCode.ValidationError },
        // 8 MiB of one letter packs to a few KiB: its unpacked size is what counts.
        { "device name of 8 MiB", ResponseCode.ValidationError },
        { "hash claiming 250 MiB", ResponseCode.ValidationError },
        { "one argument more than the log-in takes", ResponseCode.ValidationError },
        { "seventeen arguments", ResponseCode.ValidationError },
    };

    [Theory]
    [MemberData(nameof(LoginShapes))]
    public async Task A_log_in_is_refused_when_an_argument_could_not_be_what_it_claims(string shape, ResponseCode expected)
    {
        await using var kit = await ServerKit.StartAsync();
        using var wire = new RawWire(kit.Server.Address);
        byte[][] args = shape switch
        {
            "hash of 64 characters" => RawWire.LoginArgs(new string('h', 64)),
            "hash of 65 characters" => RawWire.LoginArgs(new string('h', 65)),
            "device name of 8 MiB" => RawWire.LoginArgs(Hash, new string('x', 8 << 20)),
            "hash claiming 250 MiB" => [RawWire.Claiming(250u << 20), .. RawWire.LoginArgs(Hash)[1..]],
            "one argument more than the log-in takes" => [.. RawWire.LoginArgs(Hash), RawWire.Arg(1)],
            _ => [.. RawWire.LoginArgs(Hash), .. Enumerable.Repeat(RawWire.Arg(1), 10)],
        };
        Assert.True(args.Sum(a => a.Length) < 64 << 10, "each request is small on the wire");
        var (status, code, _) = await wire.SendAsync("AuthService/Auth", args);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal((int)expected, code);
    }

    [Fact]
    public async Task A_body_over_the_cap_is_refused_before_it_is_read_and_the_server_stays_up()
    {
        await using var kit = await ServerKit.StartAsync();
        using var wire = new RawWire(kit.Server.Address);
        // 5 MiB of arguments, over the cap of 4 MiB.
        HttpStatusCode? status = null;
        try
        {
            status = (await wire.SendAsync("AuthService/Auth", [RawWire.Arg(Hash), new byte[5 << 20]])).Status;
        }
        catch (HttpRequestException)
        {
            // The server answered and closed the connection while the body was still on its way.
        }
        Assert.True(status is null or HttpStatusCode.RequestEntityTooLarge, $"answered {status}");
        var auth = await wire.LoginAsync(Hash);
        Assert.Equal(1u, auth.PlayerId);
    }

    [Fact]
    public async Task The_session_is_checked_before_any_argument_is_looked_at()
    {
        await using var kit = await ServerKit.StartAsync();
        using var wire = new RawWire(kit.Server.Address);
        await wire.LoginAsync(Hash);
        string session = wire.SessionId;
        wire.SessionId = Convert.ToBase64String(new byte[16]);
        // Arguments over every limit, under a session the server never gave: the session is what is answered.
        var (_, code, _) = await wire.SendAsync("ProfileService/SendLog", RawWire.Claiming(250u << 20), RawWire.Arg(1), RawWire.Arg(2));
        Assert.Equal((int)ResponseCode.ExpiredSessionId, code);
        wire.SessionId = session;
        (_, code, _) = await wire.SendAsync("ProfileService/SendLog", RawWire.Claiming(250u << 20));
        Assert.Equal((int)ResponseCode.ValidationError, code);
    }

    [Theory]
    [InlineData(ReferenceServer.MaxSentLogLength, ResponseCode.OK)]
    [InlineData(ReferenceServer.MaxSentLogLength + 1, ResponseCode.ValidationError)]
    public async Task A_sent_log_is_kept_up_to_its_cap(int length, ResponseCode expected)
    {
        await using var kit = await ServerKit.StartAsync();
        using var wire = new RawWire(kit.Server.Address);
        await wire.LoginAsync(Hash);
        var (_, code, _) = await wire.SendAsync("ProfileService/SendLog", RawWire.Arg(new string('l', length)));
        Assert.Equal((int)expected, code);

        using var db = new SqliteConnection($"Data Source={kit.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var lengths = db.CreateCommand();
        lengths.CommandText = "SELECT length(text) FROM logs";
        var kept = new List<long>();
        using (var r = lengths.ExecuteReader())
            while (r.Read()) kept.Add(r.GetInt64(0));
        Assert.Equal(expected == ResponseCode.OK ? [length] : Array.Empty<long>(), kept);
    }

    public static TheoryData<object> Values => new() { "", new string('a', 10), new string('z', 100_000), new SessionEndReport { SessionUid = "uid", PointName = "p" } };

    [Theory]
    [MemberData(nameof(Values))]
    public void The_unpacked_size_read_from_a_packed_envelope_is_the_plain_bodys_size(object value)
    {
        byte[] plain = Zovev.Serialize(value, false);
        Assert.Equal(plain.Length - 2, ReferenceServer.UnpackedLength(Zovev.Serialize(value, true)));
        Assert.Equal(plain.Length - 2, ReferenceServer.UnpackedLength(plain));
        Assert.Equal(250L << 20, ReferenceServer.UnpackedLength(RawWire.Claiming(250u << 20)));
    }
}
