using System.Globalization;

namespace Korv.Server;

/// <summary>
/// The PvP and league boards: the players the server has seen with a rating (their last committed
/// profile) and a fixed set of made-up lines, so that a board has a top and neighbours on a
/// machine of one player. Places are 0-based; between equal ratings a made-up line comes first,
/// then the lower player id. A page request names its first and last place, both included, and is
/// cut to the board; an inverted or negative range gives an empty page.
/// </summary>
public sealed partial class GameServerRules
{
    /// <summary>How many made-up lines each board holds.</summary>
    public const int BoardBots = 120;

    /// <summary>The longest page one request may ask for.</summary>
    public const int MaxBoardPage = 100;

    private readonly Dictionary<uint, BoardPlayer> _boardPlayers = [];
    private readonly object _boardGate = new();

    private sealed record BoardPlayer(uint Id, string Name, int Level, double PvpRating, int LeagueRating, string? LocationCode);

    private static readonly string[] BotFirst = ["Ash", "Bram", "Cor", "Dun", "Ely", "Fen", "Gar", "Hal", "Isk", "Jor", "Kel", "Lorn"];
    private static readonly string[] BotLast = ["wick", "holt", "mere", "vane", "rook", "dale", "thorn", "ford", "mark", "stone"];

    /// <summary>The PvP rating of made-up line i: 3000 for the first, 25 less for each next one.</summary>
    public static double BotPvpRating(int index) => 3000 - 25 * index;

    /// <summary>The league rating of made-up line i: 1200 for the first, 10 less for each next one.</summary>
    public static int BotLeagueRating(int index) => 1200 - 10 * index;

    /// <summary>
    /// The name of made-up line i (the same on every run): a first part and a last part, the last part stepping on by a
    /// further three each time the first parts come round again, so the board's 120 lines take 120 different pairs and
    /// read as names, with no number tacked on; only past those would a pair come back, then with its round's number.
    /// </summary>
    public static string BotName(int index)
    {
        int round = index / BotFirst.Length;
        string name = BotFirst[index % BotFirst.Length] + BotLast[(index * 7 + round * 3) % BotLast.Length];
        return round < BotLast.Length ? name : name + (round / BotLast.Length).ToString(CultureInfo.InvariantCulture);
    }

    private void AttachBoards()
    {
        const int scalar = ReferenceServer.ScalarArgument;
        Server.RegisterHandler("ProfileService/GetPlayersScoreData", call =>
            ReferenceServer.Answer.Ok(Page(false, call.Argument<int>(0), call.Argument<int>(1))), scalar, scalar, scalar);
        Server.RegisterHandler("ProfileService/GetLeagueRatings", call =>
            ReferenceServer.Answer.Ok(Page(true, call.Argument<int>(0), call.Argument<int>(1))), scalar, scalar);
    }

    /// <summary>Keeps the player's line of a committed profile: name, level and both ratings.</summary>
    private void NoteBoardPlayer(uint player, PlayerProfileData data)
    {
        int level = Math.Max(1, Math.Max(data.Level, data.ActualLevel));
        lock (_boardGate)
            _boardPlayers[player] = new BoardPlayer(player, string.IsNullOrWhiteSpace(data.Name) ? "" : data.Name!, level, data.CachedPvpRating,
                data.LeagueRatingCache, null);
    }

    /// <summary>The player's 0-based place on a board, or -1 without a rating there.</summary>
    private int BoardPlace(WireCall call, bool league)
    {
        if (StoredProfile(call) is { } data) NoteBoardPlayer(call.Session!.PlayerId, data);
        List<ScoreData> board = Board(league);
        uint id = call.Session!.PlayerId;
        lock (_boardGate)
        {
            if (!_boardPlayers.TryGetValue(id, out BoardPlayer? me) || (league ? me.LeagueRating : me.PvpRating) <= 0) return NoPlace;
        }
        return board.FindIndex(l => l.FacebookId == PlayerKey(id));
    }

    private static string PlayerKey(uint id) => "p" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The whole board, best first, each line with its place filled in.</summary>
    private List<ScoreData> Board(bool league)
    {
        var lines = new List<(double Rating, int Order, ScoreData Line)>();
        for (int i = 0; i < BoardBots; i++)
        {
            lines.Add((league ? BotLeagueRating(i) : BotPvpRating(i), i, new ScoreData
            {
                Name = BotName(i),
                Level = Math.Max(1, 60 - i / 3),
                PvpRating = BotPvpRating(i),
                LeagueRating = BotLeagueRating(i),
            }));
        }
        lock (_boardGate)
        {
            foreach (BoardPlayer p in _boardPlayers.Values)
            {
                double rating = league ? p.LeagueRating : p.PvpRating;
                if (rating <= 0) continue;
                // The key stands only for finding the player's own place; it leaves the server blank.
                lines.Add((rating, BoardBots + (int)Math.Min(p.Id, int.MaxValue - BoardBots), new ScoreData
                {
                    Name = p.Name,
                    Level = p.Level,
                    PvpRating = p.PvpRating,
                    LeagueRating = p.LeagueRating,
                    FacebookId = PlayerKey(p.Id),
                    LocationCode = p.LocationCode,
                }));
            }
        }
        List<ScoreData> board = [.. lines.OrderByDescending(static l => l.Rating).ThenBy(static l => l.Order).Select(static l => l.Line)];
        for (int i = 0; i < board.Count; i++)
        {
            if (league) board[i].LeagueRank = i;
            else board[i].PvpRank = i;
        }
        return board;
    }

    /// <summary>The lines from place <paramref name="from"/> to <paramref name="to"/>, both included, at most <see cref="MaxBoardPage"/>.</summary>
    private ScoresDataResponse Page(bool league, int from, int to)
    {
        var answer = new ScoresDataResponse { ScoresData = [] };
        if (from < 0 || to < from) return answer;
        List<ScoreData> board = Board(league);
        int last = (int)Math.Min(Math.Min((long)to, board.Count - 1L), from + (long)MaxBoardPage - 1);
        for (int i = from; i <= last; i++)
        {
            ScoreData line = board[i];
            line.FacebookId = null;
            answer.ScoresData.Add(line);
        }
        return answer;
    }
}
