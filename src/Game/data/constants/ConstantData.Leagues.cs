namespace Korv;

public static partial class ConstantData
{
    /// <summary>The league range of each league-mine point; the server does not replace it.</summary>
    public static readonly IReadOnlyDictionary<string, LeagueMineSettings> LeaguesBorderForPoint = new Dictionary<string, LeagueMineSettings>
    {
        ["Zone07_1/MineLumen"] = new() { MinLeague = League.Bronze3, MaxLeague = League.Mythical },
        ["Zone16_1/MineLumen"] = new() { MinLeague = League.Bronze3, MaxLeague = League.Mythical },
        ["Zone20_1/MineFire"] = new() { MinLeague = League.Bronze3, MaxLeague = League.Mythical },
        ["Zone28_1/MineAir"] = new() { MinLeague = League.Bronze3, MaxLeague = League.Mythical },
        ["Zone33_1/MineStone"] = new() { MinLeague = League.Bronze2, MaxLeague = League.Mythical },
        ["Zone52_1/MinePoison"] = new() { MinLeague = League.Bronze1, MaxLeague = League.Mythical },
        ["Zone51_1/MineWater"] = new() { MinLeague = League.Silver3, MaxLeague = League.Mythical },
        ["Zone46_1/MineLumber"] = new() { MinLeague = League.Silver2, MaxLeague = League.Mythical },
    };

    /// <summary>A PvP rating as shown and counted: the nearest whole number, a half going to the even neighbour.</summary>
    public static int RoundPvpRating(double rating) => (int)Math.Round(rating, MidpointRounding.ToEven);
}
