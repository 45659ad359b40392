/*
 * Sends requests that claim or unpack to far more than they carry, or that lack a real session,
 * and checks that they are refused while ordinary use goes on. The server tests start a fresh
 * server, send over a raw connection and compare the response code; some also look into the store,
 * the log table or the call counters to see what a refusal left behind. The last two theories need
 * no server: they test the element limit of a read and the size read from an envelope.
 */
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

    /// <summary>
    /// Each text is a key of the switch in the test below. A new shape needs its own arm there, or
    /// it falls to the last one and sends seventeen arguments.
    /// </summary>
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
        // Each arm changes one thing in an otherwise ordinary log-in. Claiming takes the place of
        // the hash, hence the [1..]; the last arm adds ten arguments to the log-in's own seven to
        // make seventeen.
        byte[][] args = shape switch
        {
            "hash of 64 characters" => RawWire.LoginArgs(new string('h', 64)),
            "hash of 65 characters" => RawWire.LoginArgs(new string('h', 65)),
            "device name of 8 MiB" => RawWire.LoginArgs(Hash, new string('x', 8 << 20)),
            "hash claiming 250 MiB" => [RawWire.Claiming(250u << 20), .. RawWire.LoginArgs(Hash)[1..]],
            "one argument more than the log-in takes" => [.. RawWire.LoginArgs(Hash), RawWire.Arg(1)],
            _ => [.. RawWire.LoginArgs(Hash), .. Enumerable.Repeat(RawWire.Arg(1), 10)],
        };
        // The total stays below 65,536 bytes even for the name of 8,388,608 letters, so a refusal
        // cannot come from the size of the request itself.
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
        // The refusal can show in two ways: as status 413, or as an exception when the connection
        // closes during the upload. In the second case status stays null; the check below accepts
        // both but no other status.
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
        // Player 1 is the first the server creates, so the refused request made none.
        Assert.Equal(1u, auth.PlayerId);
    }

    [Fact]
    public async Task The_session_is_checked_before_any_argument_is_looked_at()
    {
        await using var kit = await ServerKit.StartAsync();
        using var wire = new RawWire(kit.Server.Address);
        await wire.LoginAsync(Hash);
        // The real id is put aside for the second half, where a 250 MiB claim under it answers
        // ValidationError instead: the arguments are judged once the session has passed.
        string session = wire.SessionId;
        wire.SessionId = Convert.ToBase64String(new byte[16]);
        // Arguments over every limit, under a session the server never gave: the session is what is answered.
        var (_, code, _) = await wire.SendAsync("ProfileService/SendLog", RawWire.Claiming(250u << 20), RawWire.Arg(1), RawWire.Arg(2));
        Assert.Equal((int)ResponseCode.ExpiredSessionId, code);
        wire.SessionId = session;
        (_, code, _) = await wire.SendAsync("ProfileService/SendLog", RawWire.Claiming(250u << 20));
        Assert.Equal((int)ResponseCode.ValidationError, code);
    }

    // The server counts the calls of the methods it knows, refused ones among them, under their names; a name it does
    // not know is counted under none, so made-up names, however many and with or without a session, leave it nothing to hold.
    [Theory]
    [InlineData("ShopService/UpdateLimitedItem", true, ResponseCode.OK, 1)]
    [InlineData("ShopService/UpdateLimitedItem", false, ResponseCode.ExpiredSessionId, 1)]
    [InlineData("MadeUpService/MadeUpMethod", true, ResponseCode.LogicError, 0)]
    [InlineData("MadeUpService/MadeUpMethod", false, ResponseCode.ExpiredSessionId, 0)]
    public async Task The_calls_are_counted_under_the_names_of_methods_the_server_knows_alone(string method, bool realSession, ResponseCode expected,
        int counted)
    {
        await using var kit = await ServerKit.StartAsync();
        using var wire = new RawWire(kit.Server.Address);
        await wire.LoginAsync(Hash);
        if (!realSession) wire.SessionId = Convert.ToBase64String(new byte[16]);
        // Taken after the log-in, so that call is already in the count and the difference shows
        // just the calls below.
        int names = kit.Server.Faults.CountedNames;

        var (_, code, _) = await wire.SendAsync(method, RawWire.Arg("product"));
        Assert.Equal((int)expected, code);
        Assert.Equal(counted, kit.Server.Faults.CallsOf(method));
        Assert.Equal(names + counted, kit.Server.Faults.CountedNames);
        // Sends 256 different names, such as MadeUp7/ followed by 60 letters and 0007. Each gets
        // the answer a made-up name got above, and the number of counted names must not move.
        for (int i = 0; i < 256; i++)
        {
            (_, code, _) = await wire.SendAsync($"MadeUp{i}/{new string('m', 60)}{i:D4}", RawWire.Arg("product"));
            Assert.Equal((int)(realSession ? ResponseCode.LogicError : ResponseCode.ExpiredSessionId), code);
        }
        Assert.Equal(names + counted, kit.Server.Faults.CountedNames);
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

        // Reads the database file beside the running server, hence read-only, and unpooled so that
        // the file is released on dispose.
        using var db = new SqliteConnection($"Data Source={kit.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var lengths = db.CreateCommand();
        lengths.CommandText = "SELECT length(text) FROM logs";
        var kept = new List<long>();
        using (var r = lengths.ExecuteReader())
            while (r.Read()) kept.Add(r.GetInt64(0));
        // Either one row of the full length or none: a log over the cap is neither cut to fit nor
        // kept.
        Assert.Equal(expected == ResponseCode.OK ? [length] : Array.Empty<long>(), kept);
    }

    /// <summary>
    /// The texts choose the switch arm in the test below; the plain profile over 4 MiB has no arm
    /// of its own and is built by the default.
    /// </summary>
    public static TheoryData<string, ResponseCode> CommitShapes => new()
    {
        { "a profile with every card", ResponseCode.OK },
        // Eight plain bytes an empty message, packed to a few KiB: what they unpack to is what counts.
        { "400 000 empty outgoing messages", ResponseCode.ValidationError },
        // A list the server's own head does not read; the game's rules read it all.
        { "a million texts in a list of the profile", ResponseCode.ValidationError },
        { "a plain profile over 4 MiB", ResponseCode.ValidationError },
    };

    [Theory]
    [MemberData(nameof(CommitShapes))]
    public async Task A_commit_is_bounded_by_what_its_profile_unpacks_to_and_a_refused_one_stores_nothing(string shape, ResponseCode expected)
    {
        await using var kit = await ServerKit.StartAsync();
        using var wire = new RawWire(kit.Server.Address);
        var auth = await wire.LoginAsync(Hash);
        var profile = new VersionedPlayerProfileData { Version = new PlayerProfileVersion { CommitId = "c1" }, Data = new PlayerProfileData { Name = "bulky" } };
        // Stays null for the shapes built on the profile, which is serialized after the switch;
        // the arm that serializes the server's head sets it itself, and ??= then leaves it alone.
        byte[]? commit = null;
        switch (shape)
        {
            case "a profile with every card":
                for (int i = 0; i < 8_000; i++) profile.Data.RequiredChestLoot.Add("card_" + i);
                break;
            case "400 000 empty outgoing messages":
                // The server's own head of a profile writes the smallest messages.
                var head = new ProfileCommit { Version = new CommitVersion { CommitId = "c1" }, Data = new ProfileHead { Name = "bulky" } };
                head.Data.OutgoingMessageQueue.Messages.AddRange(Enumerable.Range(0, 400_000).Select(_ => new MessageContainer()));
                commit = Zovev.Serialize(head, true);
                break;
            case "a million texts in a list of the profile":
                profile.Data.RequiredChestLoot.AddRange(Enumerable.Repeat("", 1 << 20));
                break;
            default:
                // The name alone is 4,194,304 letters, exactly 4 MiB, so the fields around it push
                // the plain profile over.
                profile.Data.Name = new string('n', 4 << 20);
                break;
        }
        commit ??= Zovev.Serialize(profile, true);
        // At under 1,048,576 bytes, a quarter of the 4 MiB request cap, the commit gets past the
        // check on wire size, so a refusal must come from what it unpacks to.
        Assert.True(commit.Length < 1 << 20, $"the commit is a fraction of the request cap on the wire ({commit.Length} bytes)");

        var (status, code, _) = await wire.SendAsync("ProfileService/UpdatePlayerProfile", RawWire.Arg(commit), RawWire.Arg(false));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal((int)expected, code);
        // A refused first commit leaves the player with no stored profile, so the ?. gives null,
        // the expected value.
        Assert.Equal(expected == ResponseCode.OK ? "c1" : null, kit.Server.Store.GetProfile(auth.PlayerId)?.CommitId);
        // The server goes on taking commits of the player.
        profile = new VersionedPlayerProfileData { Version = new PlayerProfileVersion { CommitId = "c2" }, Data = new PlayerProfileData { Name = "slim" } };
        (_, code, _) = await wire.SendAsync("ProfileService/UpdatePlayerProfile", RawWire.Arg(Zovev.Serialize(profile, true)), RawWire.Arg(true));
        Assert.Equal((int)ResponseCode.OK, code);
    }

    /// <summary>
    /// Worked through: 3 lists of 3 make 3 + 9 + 3 = 15 elements and pass at a limit of 15; 3 lists
    /// of 2 make 3 + 6 + 3 = 12 and fail at 11. With no lists the limit is 0 and the 1000 bytes
    /// still read, as they count for nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 2, false)]
    [InlineData(0, 0, true)]
    public void A_limited_read_counts_the_elements_of_nested_lists_and_dictionaries_and_not_bytes(int lists, int inEach, bool fits)
    {
        // lists × (inEach texts + one pair) + the outer list: the elements the value makes.
        var value = new NestedElements
        {
            Lists = [.. Enumerable.Range(0, lists).Select(_ => Enumerable.Repeat("x", inEach).ToList())],
            Pairs = Enumerable.Range(0, lists).ToDictionary(i => i, i => i),
            Bytes = new byte[1000],
        };
        byte[] data = Zovev.Serialize(value, true);
        // The terms are the inner lists, their texts and the dictionary's pairs. The limit sits
        // exactly on the sum or one below it, so counting one too many fails the first case and
        // counting one too few fails the second.
        long elements = lists + lists * (long)inEach + lists;
        long limit = fits ? elements : elements - 1;
        if (fits)
        {
            var read = Zovev.Deserialize<NestedElements>(data, limit);
            Assert.Equal(lists, read.Lists.Count);
            Assert.Equal(1000, read.Bytes.Length);
        }
        else
        {
            Assert.Throws<ZovevException>(() => Zovev.Deserialize<NestedElements>(data, limit));
        }
        // An unlimited read afterwards on the same thread is not limited by the one before.
        Assert.Equal(lists, Zovev.Deserialize<NestedElements>(data).Lists.Count);
    }

    public sealed class NestedElements
    {
        [Zovev.Member(1)] public List<List<string>> Lists = [];
        [Zovev.Member(2)] public Dictionary<int, int> Pairs = [];
        [Zovev.Member(3)] public byte[] Bytes = [];
    }

    /// <summary>
    /// Ranges from an empty text to a long run of one letter that packs well, plus an object, so
    /// the size is checked for bodies of different kinds and not for text alone.
    /// </summary>
    public static TheoryData<object> Values => new() { "", new string('a', 10), new string('z', 100_000), new SessionEndReport { SessionUid = "uid", PointName = "p" } };

    [Theory]
    [MemberData(nameof(Values))]
    public void The_unpacked_size_read_from_a_packed_envelope_is_the_plain_bodys_size(object value)
    {
        byte[] plain = Zovev.Serialize(value, false);
        // Two bytes of the plain envelope are not part of the body, hence the - 2. The packed and
        // the plain envelope must report the same size.
        Assert.Equal(plain.Length - 2, ReferenceServer.UnpackedLength(Zovev.Serialize(value, true)));
        Assert.Equal(plain.Length - 2, ReferenceServer.UnpackedLength(plain));
        // The answer is the claimed 262,144,000 bytes, taken from the envelope although what it
        // carries is far smaller.
        Assert.Equal(250L << 20, ReferenceServer.UnpackedLength(RawWire.Claiming(250u << 20)));
    }
}
