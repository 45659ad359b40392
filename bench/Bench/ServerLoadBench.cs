using System.Diagnostics;
using System.Globalization;
using Korv;
using Korv.Server;
using Microsoft.Data.Sqlite;

namespace Bench;

/// <summary>
/// The reference server under many players at once: the server program runs in a process of its
/// own on a database on the disk; each player logs in, then plays battle after battle as the game
/// does, one call after another: the server's time, its messages, the battle's report and the
/// commit of its profile (the last commit as its base, the messages fetched acknowledged). After a
/// warm-up, prints the requests per second, the median, p99 and worst of all calls and of each
/// method, the failures, and the load average beside the run; then kills the server as a crash
/// would and checks in its database that nothing answered as stored was lost (each player's last
/// commit, every report and its confirmation message).
/// Arguments: [--players N] (128) [--seconds S] (20) [--warm-up S] (3) [--cards N] (300 a profile) [server dll].
/// Run by hand: dotnet run -c Release --project bench/Bench -- server-load
/// </summary>
public static class ServerLoadBench
{
    private static readonly string[] Methods = ["ProfileService/GetUTCTime", "ProfileService/FetchMessages", "ProfileService/SessionEnd", "ProfileService/UpdatePlayerProfile"];
    private const int Ok = (int)SharedTypes.SharedConsts.ServerResponseCodes.OK;

    public static int Run(string[] args)
    {
        int players = Option(args, "--players", 128), seconds = Option(args, "--seconds", 20);
        int warmUp = Option(args, "--warm-up", 3), cards = Option(args, "--cards", 300);
        string? dll = args.LastOrDefault(a => a.EndsWith(".dll", StringComparison.OrdinalIgnoreCase));
        using var server = ServerProcess.Start(dll, "korv-serverload-");
        if (server.Address is not { } address)
        {
            Console.WriteLine("the server did not start: " + server.FirstLine);
            return 1;
        }
        return Load(server, address, players, seconds, warmUp, cards).GetAwaiter().GetResult();
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>What one player did: its calls in the measured window, and what the server answered as stored.</summary>
    private sealed class Player(ServerWire.Session session)
    {
        public readonly ServerWire.Session Session = session;
        public readonly List<(int Method, long Ticks)> Calls = [];
        public int Failures;
        public int AllCalls;
        public string LastCommit = "";
        public int Reports;
        public int AcknowledgedOrdinal;
        public string? FirstFailure;
    }

    private static async Task<int> Load(ServerProcess server, string address, int playerCount, int seconds, int warmUp, int cards)
    {
        var handler = new SocketsHttpHandler { PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { BaseAddress = new Uri("http://" + address + "/"), Timeout = TimeSpan.FromMinutes(5) };
        var players = new Player[playerCount];
        for (int i = 0; i < playerCount; i++) players[i] = new Player(await ServerWire.LogIn(http, $"loadprobe-device-{i:D6}"));

        int profileBytes = CommitArgument(players[0], cards, 0).Length, reportBytes = ReportArgument("probe-000000-000000").Length;
        Console.WriteLine($"server load: {playerCount} players at once, each playing battle after battle (the time, the messages, the report, the commit), " +
            $"{seconds} s after a {warmUp} s warm-up; a commit {profileBytes} bytes on the wire ({cards} cards), a report {reportBytes} bytes; database on the disk");
        Console.WriteLine($"  load average before: {LoadAverage()}");

        server.Process.Refresh();
        TimeSpan serverCpu = server.Process.TotalProcessorTime, ownCpu = Process.GetCurrentProcess().TotalProcessorTime;
        long start = Stopwatch.GetTimestamp();
        long measureFrom = start + warmUp * Stopwatch.Frequency, stopAt = measureFrom + seconds * Stopwatch.Frequency;
        await Task.WhenAll(players.Select(p => Task.Run(() => Play(http, p, cards, measureFrom, stopAt))));
        double measured = (Stopwatch.GetTimestamp() - measureFrom) / (double)Stopwatch.Frequency;
        Console.WriteLine($"  load average after:  {LoadAverage()}");
        server.Process.Refresh();
        int calls = players.Sum(p => p.AllCalls);
        Console.WriteLine(FormattableString.Invariant(
            $"  processor time per call (warm-up included): server {(server.Process.TotalProcessorTime - serverCpu).TotalMicroseconds / calls:0} µs, these clients {(Process.GetCurrentProcess().TotalProcessorTime - ownCpu).TotalMicroseconds / calls:0} µs"));

        var all = players.SelectMany(p => p.Calls).ToList();
        int failures = players.Sum(p => p.Failures);
        Console.WriteLine(FormattableString.Invariant($"  all calls: {all.Count / measured,7:0} requests/s, {Summary(all.Select(c => c.Ticks))}; {failures} failed"));
        for (int m = 0; m < Methods.Length; m++)
        {
            var ticks = all.Where(c => c.Method == m).Select(c => c.Ticks).ToList();
            Console.WriteLine(FormattableString.Invariant($"  {Methods[m]["ProfileService/".Length..],-20} {ticks.Count / measured,7:0} /s, {Summary(ticks)}"));
        }
        foreach (var p in players.Where(p => p.FirstFailure != null).Take(3)) Console.WriteLine($"  player {p.Session.Player}: {p.FirstFailure}");

        // A crash right after the last answers: what was answered as stored must be in the file.
        server.Kill();
        int lost = CountLost(server.DatabasePath, players);
        Console.WriteLine(lost == 0
            ? $"  nothing lost: after a kill the database holds every player's last commit, all {players.Sum(p => p.Reports)} reports and their confirmations"
            : $"  LOST: {lost} of what was answered as stored is not in the database after a kill");
        return failures == 0 && lost == 0 ? 0 : 1;
    }

    /// <summary>One player's battles, one call after another, until the end of the run.</summary>
    private static async Task Play(HttpClient http, Player player, int cards, long measureFrom, long stopAt)
    {
        int battle = 0;
        while (Stopwatch.GetTimestamp() < stopAt && player.Failures == 0)
        {
            var uid = FormattableString.Invariant($"probe-{player.Session.Player:D6}-{battle++:D6}");
            byte[][][] calls =
            [
                [],
                [],
                [ReportArgument(uid)],
                [CommitArgument(player, cards, battle), ServerWire.Arg(false)],
            ];
            for (int m = 0; m < Methods.Length; m++)
            {
                long before = Stopwatch.GetTimestamp();
                var (code, body, _) = await ServerWire.Send(http, player.Session, Methods[m], calls[m]);
                long after = Stopwatch.GetTimestamp();
                player.AllCalls++;
                if (before >= measureFrom && after <= stopAt) player.Calls.Add((m, after - before));
                if (code != Ok || !Took(player, m, body, calls[m]))
                {
                    player.Failures++;
                    player.FirstFailure ??= $"{Methods[m]} answered {(SharedTypes.SharedConsts.ServerResponseCodes)code}";
                    return;
                }
            }
        }
    }

    /// <summary>Notes what an answered call stored; false when the answer is not what the call asked for.</summary>
    private static bool Took(Player player, int method, byte[] body, byte[][] args)
    {
        switch (method)
        {
            case 1:
                var fetched = Zovev.Deserialize<FetchedMessages>(body);
                foreach (var m in fetched.Messages ?? []) player.AcknowledgedOrdinal = Math.Max(player.AcknowledgedOrdinal, m.OrdinalNumber);
                return true;
            case 2:
                player.Reports++;
                return true;
            case 3:
                var answer = Zovev.Deserialize<UpdatePlayerProfileResponse>(body);
                if (answer.Result != UpdatePlayerProfileResponse.Code.Ok) return false;
                player.LastCommit = Zovev.Deserialize<LoadCommit>(Zovev.Deserialize<byte[]>(args[0])).Version.CommitId;
                return true;
            default:
                return true;
        }
    }

    /// <summary>How many players' last commits, reports and confirmations the database does not hold as answered.</summary>
    private static int CountLost(string database, Player[] players)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        int lost = 0;
        foreach (var p in players)
        {
            string? commit = Scalar(db, "SELECT commit_id FROM profiles WHERE player = $p", p.Session.Player) as string;
            if (p.LastCommit.Length > 0 && commit != p.LastCommit) lost++;
            if ((long)Scalar(db, "SELECT COUNT(*) FROM battle_reports WHERE player = $p", p.Session.Player)! < p.Reports) lost++;
            if ((long)Scalar(db, "SELECT COUNT(*) FROM messages WHERE player = $p", p.Session.Player)! < p.Reports) lost++;
        }
        return lost;
    }

    private static object? Scalar(SqliteConnection db, string sql, uint player)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.Parameters.AddWithValue("$p", (long)player);
        return c.ExecuteScalar();
    }

    private static string Summary(IEnumerable<long> ticks)
    {
        var sorted = ticks.Order().ToArray();
        if (sorted.Length == 0) return "no calls";
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        long At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        return FormattableString.Invariant($"median {Ms(At(0.5)),6:0.0} ms, p99 {Ms(At(0.99)),6:0.0} ms, worst {Ms(sorted[^1]),6:0.0} ms");
    }

    private static string LoadAverage() => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));

    /// <summary>A commit of the player's profile on top of its last one, acknowledging the messages it fetched.</summary>
    private static byte[] CommitArgument(Player player, int cards, int battle)
    {
        var profile = new LoadProfile
        {
            Name = "Load probe " + player.Session.Player,
            Level = 20 + battle % 10,
            LastIncomingMessageOrdinal = player.AcknowledgedOrdinal,
            CachedPvpRating = 1500 + battle,
        };
        for (int r = 1; r <= 24; r++) profile.ResourceData.SimpleResources[r] = r * 1000 + battle;
        for (int c = 0; c < cards; c++)
            profile.Cards.Add(new LoadCard { Id = 1000 + c, Level = 1 + c % 12, Experience = c * 37 + battle, Copies = c % 5 });
        var commit = new LoadCommit
        {
            Version = new CommitVersion { BaseCommitId = player.LastCommit, CommitId = FormattableString.Invariant($"c-{player.Session.Player}-{battle}") },
            Data = profile,
        };
        return ServerWire.Arg(Zovev.Serialize(commit, true));
    }

    private static byte[] ReportArgument(string uid)
    {
        var report = new LoadReport { SessionUid = uid, Level = "sPVE_12", Score = uid.Length * 1000, Stars = 3 };
        for (int c = 0; c < 8; c++) report.Deck.Add(new LoadCard { Id = 1000 + c, Level = 5, Experience = 100, Copies = 1 });
        return ServerWire.Arg(report);
    }

    public sealed class LoadCommit
    {
        [Zovev.Member(1)] public CommitVersion Version = new();
        [Zovev.Member(2)] public LoadProfile? Data;
    }

    /// <summary>A profile as the server reads its head, with a collection of cards under a member the server does not know.</summary>
    public sealed class LoadProfile
    {
        [Zovev.Member(2)] public string? Name;
        [Zovev.Member(3)] public ResourceHead ResourceData = new();
        [Zovev.Member(4)] public int Level;
        [Zovev.Member(22)] public int LastIncomingMessageOrdinal;
        [Zovev.Member(27)] public double CachedPvpRating;
        [Zovev.Member(40)] public List<LoadCard> Cards = [];
    }

    public sealed class LoadCard
    {
        [Zovev.Member(1)] public int Id;
        [Zovev.Member(2)] public int Level;
        [Zovev.Member(3)] public int Experience;
        [Zovev.Member(4)] public int Copies;
    }

    public sealed class LoadReport
    {
        [Zovev.Member(2)] public string? Level;
        [Zovev.Member(3)] public int Score;
        [Zovev.Member(4)] public int Stars;
        [Zovev.Member(11)] public List<LoadCard> Deck = [];
        [Zovev.Member(24)] public string? SessionUid;
    }

    /// <summary>The server's messages as the client reads them: their ordinals.</summary>
    public sealed class FetchedMessages
    {
        [Zovev.Member(1)] public List<MessageContainer>? Messages;
    }
}
