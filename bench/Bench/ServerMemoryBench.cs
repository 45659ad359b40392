using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Korv;
using Korv.Server;

namespace Bench;

/// <summary>
/// What hostile commits and battle reports cost the reference server in memory: the server program
/// runs in a process of its own; players log in and commit, eight at once, profiles that are small
/// on the wire and hold hundreds of thousands to millions of empty records, then send 64 battle
/// reports at once that are as small and hold as many. Prints the server's resident memory idle,
/// at its peak and idle again after the rounds, against the largest request it takes.
/// Arguments: [server dll] (the one beside the benchmark by default).
/// </summary>
public static class ServerMemoryBench
{
    private const int Players = 8, Rounds = 4, ReportsPerPlayer = 8;

    public static int Run(string[] args)
    {
        using var server = ServerProcess.Start(args.Length > 0 ? args[0] : null, "korv-memprobe-");
        if (server.Address is not { } address)
        {
            Console.WriteLine("the server did not start: " + server.FirstLine);
            return 1;
        }
        return Probe(server.Process, address).GetAwaiter().GetResult();
    }

    private static async Task<int> Probe(Process server, string address)
    {
        using var http = new HttpClient { BaseAddress = new Uri("http://" + address + "/"), Timeout = TimeSpan.FromMinutes(5) };
        var players = new List<ServerWire.Session>();
        for (int i = 0; i < Players; i++) players.Add(await ServerWire.LogIn(http, $"memprobe-device-{i:D6}"));
        Console.WriteLine($"idle after log-in: {Rss(server, "VmRSS")} MiB resident");

        // Empty messages of the server's head of a profile take eight plain bytes each.
        var shapes = new (string Name, int Messages)[] { ("450 000 empty records (3.4 MiB plain)", 450_000), ("2 000 000 empty records (15 MiB plain)", 2_000_000) };
        long largest = 0;
        foreach (var (name, messages) in shapes)
        {
            var head = new ProfileCommit { Version = new CommitVersion { CommitId = "probe" }, Data = new ProfileHead { Name = "probe" } };
            head.Data.OutgoingMessageQueue.Messages.AddRange(Enumerable.Range(0, messages).Select(_ => new MessageContainer()));
            byte[] commit = Zovev.Serialize(Zovev.Serialize(head, true), true);
            byte[] force = Zovev.Serialize(true, true);
            var codes = new List<int>();
            for (int round = 0; round < Rounds; round++)
            {
                var answers = await Task.WhenAll(players.Select(p => ServerWire.Send(http, p, "ProfileService/UpdatePlayerProfile", commit, force)));
                codes.AddRange(answers.Select(a => a.Code));
                largest = Math.Max(largest, answers.Max(a => a.RequestBytes));
            }
            Console.WriteLine($"{name}: commit {commit.Length} bytes on the wire, {Players} at once x {Rounds}; answers {string.Join(",", codes.Distinct().Select(c => (SharedTypes.SharedConsts.ServerResponseCodes)c))}; " +
                $"peak {Rss(server, "VmHWM")} MiB, now {Rss(server, "VmRSS")} MiB resident");
        }
        // Empty deck entries of the server's head of a report take two plain bytes each.
        // Entries of one member each are kept by the server with that member, which costs it more memory each.
        var reports = new (string Name, int Entries, bool Members)[]
        {
            ("260 000 empty deck entries (0.5 MiB plain)", 260_000, false), ("520 000 empty deck entries (1 MiB plain)", 520_000, false),
            ("170 000 deck entries of one member (1 MiB plain)", 170_000, true), ("680 000 deck entries of one member (4 MiB plain)", 680_000, true),
        };
        int uid = 0;
        foreach (var (name, entries, members) in reports)
        {
            var codes = new List<int>();
            int wire = 0;
            var withMembers = new ProbeReport();
            var empty = new ReportHead();
            if (members) withMembers.Deck.AddRange(Enumerable.Range(0, entries).Select(_ => new ProbeCard()));
            else empty.Deck.AddRange(Enumerable.Range(0, entries).Select(_ => new OpaqueRecord()));
            for (int round = 0; round < Rounds; round++)
            {
                var sends = new List<Task<(int Code, byte[] Body, long RequestBytes)>>();
                foreach (var p in players)
                {
                    for (int i = 0; i < ReportsPerPlayer; i++)
                    {
                        string id = FormattableString.Invariant($"probe-{uid++}");
                        withMembers.SessionUid = empty.SessionUid = id;
                        byte[] arg = members ? Zovev.Serialize(withMembers, true) : Zovev.Serialize(empty, true);
                        wire = arg.Length;
                        sends.Add(ServerWire.Send(http, p, "ProfileService/SessionEnd", arg));
                    }
                }
                var answers = await Task.WhenAll(sends);
                codes.AddRange(answers.Select(a => a.Code));
                largest = Math.Max(largest, answers.Max(a => a.RequestBytes));
            }
            Console.WriteLine($"{name}: report {wire} bytes on the wire, {Players * ReportsPerPlayer} at once x {Rounds}; answers {string.Join(",", codes.Distinct().Select(c => (SharedTypes.SharedConsts.ServerResponseCodes)c))}; " +
                $"peak {Rss(server, "VmHWM")} MiB, now {Rss(server, "VmRSS")} MiB resident");
        }
        await Task.Delay(TimeSpan.FromSeconds(10));
        Console.WriteLine($"idle 10 s after: {Rss(server, "VmRSS")} MiB resident; the largest request was {largest} bytes, the server takes up to 4 MiB");
        return 0;
    }

    /// <summary>A battle report's head as the server reads it, its deck entries holding a member the server does not know.</summary>
    public sealed class ProbeReport
    {
        [Zovev.Member(11)] public List<ProbeCard> Deck = [];
        [Zovev.Member(24)] public string? SessionUid;
    }

    public sealed class ProbeCard
    {
        [Zovev.Member(1)] public int Level = 1;
    }

    /// <summary>A figure of the process's status in MiB: its resident memory now (VmRSS) or at its peak (VmHWM).</summary>
    internal static long Rss(Process process, string field)
    {
        string line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith(field + ":", StringComparison.Ordinal));
        return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
    }
}
