using Korv;
using Korv.Server;

namespace Server.Tests;

/// <summary>
/// The PvP and league boards of the reference server through the client: the player stands among
/// the made-up lines by rating, the top page holds the first fifty places, and a player below
/// the top gets the two places either side of its own.
/// </summary>
public class BoardServerTests
{
    private static void Commit(ClientKit kit)
    {
        kit.Client.RequestProfileCommit(0);
        kit.Until(() => kit.Client.CommitStatus == Client.ProfileCommitStatus.None && Client.NumCommitsInFlight == 0, "the commit");
    }

    private static int Rank(ClientKit kit, bool league)
    {
        int? rank = null;
        if (league) kit.Client.GetLeagueRank(r => rank = r);
        else kit.Client.GetRank(true, r => rank = r);
        kit.Until(() => rank is not null, "the rank");
        return rank!.Value;
    }

    private static List<ScoreData>? Page(ClientKit kit, bool league, int from, int to)
    {
        bool done = false;
        ScoresDataResponse? answer = null;
        if (league) kit.Client.GetPlayersLeagueScoreData(from, to, a => { answer = a; done = true; });
        else kit.Client.GetPlayersScoreData(from, to, true, a => { answer = a; done = true; });
        kit.Until(() => done, "the page");
        return answer?.ScoresData;
    }

    // The made-up lines read as players' names: all the board's names differ, and none ends in a number like an id.
    [Fact]
    public void The_made_up_lines_carry_different_names_without_a_number()
    {
        string[] names = [.. Enumerable.Range(0, GameServerRules.BoardBots).Select(GameServerRules.BotName)];
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.All(names, static n => Assert.False(char.IsDigit(n[^1]), $"'{n}' ends in a number"));
        Assert.Equal("Ashwick", names[0]);
    }

    // Ratings whose place the made-up lines fix: PvP 3000 falling by 25, league 1200 falling by 10, a made-up line first on a tie.
    [Theory]
    [InlineData(false, 2760, 10)]
    [InlineData(false, 1010, 80)]
    [InlineData(true, 1105, 10)]
    [InlineData(true, 405, 80)]
    public async Task A_rated_player_stands_among_the_made_up_lines_and_gets_the_top_and_the_neighbours_of_its_place(bool league, int rating, int expected)
    {
        await using var kit = await ClientKit.StartAsync("board-device-" + (league ? "l" : "p") + expected);
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        Assert.Equal(GameServerRules.NoPlace, Rank(kit, league));
        kit.Profile.Data.Name = "Me[b]";
        if (league) kit.Profile.Data.LeagueRatingCache = rating;
        else kit.Profile.Data.CachedPvpRating = rating;
        Commit(kit);

        int rank = Rank(kit, league);
        Assert.Equal(expected, rank);
        List<ScoreData> top = Page(kit, league, 0, 49)!;
        Assert.Equal(50, top.Count);
        Assert.Equal(Enumerable.Range(0, 50), top.Select(l => league ? l.LeagueRank : l.PvpRank));
        Assert.Equal(league ? 1200 : 3000, league ? top[0].LeagueRating : top[0].PvpRating);
        Assert.All(top, static l => Assert.Null(l.FacebookId));
        if (rank < 50)
        {
            // In the top: the player's own line is in it, at its place.
            Assert.Equal("Me[b]", top[rank].Name);
            return;
        }
        List<ScoreData> around = Page(kit, league, rank - 2, rank + 2)!;
        Assert.Equal([rank - 2, rank - 1, rank, rank + 1, rank + 2], around.Select(l => league ? l.LeagueRank : l.PvpRank));
        Assert.Equal("Me[b]", around[2].Name);
        Assert.DoesNotContain(top, static l => l.Name == "Me[b]");
    }

    [Fact]
    public async Task Pages_are_cut_to_the_board_and_a_wrong_range_gives_none()
    {
        await using var kit = await ClientKit.StartAsync("board-device-pages");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        Assert.Equal(5, Page(kit, false, GameServerRules.BoardBots - 5, GameServerRules.BoardBots + 20)!.Count);
        Assert.Empty(Page(kit, true, 10, 5)!);
        Assert.Empty(Page(kit, true, -3, 4)!);
        Assert.Equal(GameServerRules.MaxBoardPage, Page(kit, false, 0, 10_000)!.Count);
    }
}
