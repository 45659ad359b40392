namespace Korv;

/// <summary>
/// The server's configuration of the league mines and the league seasons. The balance constants
/// hold the current one; a server record replaces it only after <see cref="Validate"/> passes.
/// The default has no league settings, so it is never valid itself.
/// </summary>
public sealed class PvpConfig
{
    public const string IdString = "pvp_config";
    public const string RegularPvpLeaderboardRestartNumberFieldName = "RegularPvpLeaderboardRestartNumber";

    [Zovev.Member(1)] public string Id = IdString;

    /// <summary>Mine levels per league.</summary>
    [Zovev.Member(2)] public Dictionary<League, LeagueSettings?>? LeagueSettings = [];

    /// <summary>Length of a league run in minutes.</summary>
    [Zovev.Member(4)] public int RunTime;

    [Zovev.Member(5)] public int MaxGroupMembersCount;

    /// <summary>Least group size for a competitive run.</summary>
    [Zovev.Member(6)] public int SufficientGroupMembersCount;

    /// <summary>Places at the top of a leaderboard that promote.</summary>
    [Zovev.Member(7)] public int PlayersToPromoteCount = 3;

    /// <summary>Places at the bottom that degrade.</summary>
    [Zovev.Member(8)] public int PlayersToDegradeCount;

    [Zovev.Member(10)] public int DeamonActivityPeriodMinutes = 5;

    [Zovev.Member(11)] public int LockTime = 120;

    /// <summary>Reward state given to a group too small to compete.</summary>
    [Zovev.Member(12)] public uint NonCompetitiveRewardNumber = 3;

    /// <summary>Battle cost factor when the cost is paid in Lumen.</summary>
    [Zovev.Member(13)] public float SilverCoeff;

    /// <summary>Battle cost factor for any other resource.</summary>
    [Zovev.Member(14)] public float EssenceCoeff;

    /// <summary>League factor of the lowest league.</summary>
    [Zovev.Member(15)] public float LeagueMinCoeff;

    /// <summary>League factor of the highest league.</summary>
    [Zovev.Member(16)] public float LeagueMaxCoeff;

    /// <summary>Mine levels above the league's base that finish a run early.</summary>
    [Zovev.Member(17)] public int LeaguePreliminaryFinishLevelBonus = 30;

    /// <summary>Start Lumen factor of a league battle.</summary>
    [Zovev.Member(18)] public float LeagueStartCurrencyCoeff = 1.5f;

    /// <summary>Factor on the Lumen reward for each kill in a league battle.</summary>
    [Zovev.Member(19)] public float LumenRewardCoeff = 1.5f;

    /// <summary>A league mine battle's start Lumen: the league coefficient times the amount, rounded to a multiple of 5.</summary>
    public int CalcStartBattleLumen(int amount) => (int)Math.Round(LeagueStartCurrencyCoeff * amount / 5f, MidpointRounding.AwayFromZero) * 5;

    /// <summary>The league's mine base level; 0 without league settings, without the league's entry, or for an empty one.</summary>
    public int GetDefaultBonusForLeague(League league) =>
        LeagueSettings is not null && LeagueSettings.TryGetValue(league, out LeagueSettings? settings) && settings is not null ? settings.MineBaseLevel : 0;

    /// <summary>Factor of the league loot reroll price.</summary>
    [Zovev.Member(20)] public float LootRerollCoeff = 1f;

    [Zovev.Member(21)] public int SeasonId;

    [Zovev.Member(22)] public bool SeasonActive;

    /// <summary>End of the current season (UTC).</summary>
    [Zovev.Member(23)] public DateTime SeasonEnd = DateTime.UtcNow;

    [Zovev.Member(24)] public int CurrentZoneEventId = -1;

    /// <summary>Number of the regular PvP ladder; a higher number than the saved one resets the regular mines.</summary>
    [Zovev.Member(25)] public int RegularPvpLeaderboardRestartNumber;

    /// <summary>Hours after losing a mine during which a revenge attack on it is offered.</summary>
    [Zovev.Member(26)] public int VendettaExpirationTime = 24;

    /// <summary>
    /// Whether the configuration may be used; stops at the first fault. Every league needs its
    /// settings, and the price and reward factors must be numbers above 0: a factor of 0 would
    /// make league battles free or start them without Lumen, a negative one would pay the player.
    /// </summary>
    public bool Validate(out string error)
    {
        error = string.Empty;
        if (LeagueSettings is null)
        {
            error = "DefaultBonusForLeague dict is empty";
            return false;
        }
        foreach (var league in Enum.GetValues<League>())
        {
            if (!LeagueSettings.ContainsKey(league))
            {
                error = $"LeagueSettings for {league} league are not set.";
                return false;
            }
        }
        foreach (var (league, settings) in LeagueSettings)
        {
            if (settings is null)
            {
                error = $"LeagueSettings for {league} league are null.";
                return false;
            }
        }
        if (ConstantData.LeaguesBorderForPoint is null)
        {
            error = "MapPointSettings dict is empty";
            return false;
        }
        foreach (var (name, value) in Factors())
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                error = $"{name} is not above 0";
                return false;
            }
        }
        return true;
    }

    private (string Name, float Value)[] Factors() =>
    [
        (nameof(SilverCoeff), SilverCoeff), (nameof(EssenceCoeff), EssenceCoeff),
        (nameof(LeagueMinCoeff), LeagueMinCoeff), (nameof(LeagueMaxCoeff), LeagueMaxCoeff),
        (nameof(LeagueStartCurrencyCoeff), LeagueStartCurrencyCoeff), (nameof(LumenRewardCoeff), LumenRewardCoeff),
        (nameof(LootRerollCoeff), LootRerollCoeff),
    ];
}

/// <summary>The mine levels of one league.</summary>
public sealed class LeagueSettings
{
    /// <summary>The mine level at which a group of this league starts.</summary>
    [Zovev.Member(1)] public int MineBaseLevel;

    /// <summary>The mine level a player must reach, with a promoting place or an early finish, to move up.</summary>
    [Zovev.Member(2)] public int MineLevelToPromote;
}

/// <summary>The lowest and highest league a league mine on one map point can have.</summary>
public sealed class LeagueMineSettings
{
    [Zovev.Member(1)] public League MinLeague;

    [Zovev.Member(2)] public League MaxLeague;
}
