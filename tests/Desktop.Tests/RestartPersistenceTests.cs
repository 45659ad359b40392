using Korv;
using Korv.Server;
using Microsoft.Data.Sqlite;

namespace Desktop.Tests;

/// <summary>
/// Two runs of the real executable on one data folder: what the first run wins, the second starts
/// with, and the in-process server's database agrees, with no second player and no reset.
/// </summary>
public sealed class RestartPersistenceTests : IDisposable
{
    private const string FirstPoint = "Zone01_Start/s1";
    private const string SecondPoint = "Zone01_Start/s2";
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-restart-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    private static string Line(string output, string prefix)
    {
        var line = output.Split('\n').Select(l => l.TrimEnd('\r')).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(line != null, $"no line '{prefix}…' in: {output}");
        return line!;
    }

    private long Count(string table)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, "data", "Server", "server.db")};Mode=ReadOnly");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM " + table;
        return (long)command.ExecuteScalar()!;
    }

    [Fact]
    public void A_won_story_point_stays_won_and_the_next_open_after_a_restart_on_the_client_and_the_server()
    {
        // First run: the game starts, goes into the first story battle and builds towers until it is won.
        var first = WindowRunner.RunHeadless(_dir, "--battle", "sPVE_1", "--battle-autobuild", "--battle-seed", "20261227", "--frames", "20000");
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}: {first.Output}");
        Assert.Contains($"battle sPVE_1 on {FirstPoint}, state GameOver", first.Output);
        Assert.Equal($"story {FirstPoint} Unlocked 1", Line(first.Output, $"story {FirstPoint} "));
        string player = Line(first.Output, "player ");

        // Second run: the plain game, started again on the same folder, until its map shows.
        string script = Path.Combine(_dir, "until-map.txt");
        File.WriteAllText(script, "1 wait map\n+1 quit\n");
        var second = WindowRunner.RunHeadless(_dir, "--input-script", script, "--frames", "2000000000", "--verbose");
        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}: {second.Output}");
        Assert.Equal(player, Line(second.Output, "player "));
        Assert.Equal($"story {FirstPoint} Unlocked 1", Line(second.Output, $"story {FirstPoint} "));
        Assert.Equal($"story {SecondPoint} Visible 0", Line(second.Output, $"story {SecondPoint} "));
        Assert.DoesNotContain("profile reset", second.Output, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("UseServerProfile", second.Output, StringComparison.Ordinal);
        // The first run ended in the victory window without a claim: its loot box reaches the mailbox,
        // opened as the claim would (the first win's tower among its cards), and nothing stays lost.
        Assert.Contains("mail tooth_tower 0", second.Output.Split('\n').Select(l => l.TrimEnd('\r')));
        Assert.DoesNotContain("lost loot ", second.Output, StringComparison.Ordinal);
        Assert.Equal("kept reports 0", Line(second.Output, "kept reports "));

        // The server knows one player on one device, and its stored profile has the point won.
        Assert.Equal(1, Count("players"));
        Assert.Equal(1, Count("devices"));
        using var store = new SqliteServerStore(Path.Combine(_dir, "data", "Server", "server.db"));
        uint id = uint.Parse(player["player ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        var stored = store.GetProfile(id);
        Assert.NotNull(stored);
        var data = Zovev.Deserialize<VersionedPlayerProfileData>(stored!.Data).Data!;
        data.StoriesState!.Unpack();
        Assert.Equal(1, data.StoriesState!.Get(FirstPoint).CompleteCount);
        Assert.NotEqual(MapPointVisibility.Locked, data.StoriesState.Get(SecondPoint).Visibility);
    }
}
