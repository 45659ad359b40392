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

    private const int LeagueCount = 17;

    /// <summary>The mine level at which a player ends a run early.</summary>
    public int GetPreliminaryFinishBound(League league) => GetDefaultBonusForLeague(league) + LeaguePreliminaryFinishLevelBonus + 1;

    /// <summary>The league's base level plus 1; -1 without settings for it.</summary>
    public int GetDefaultMineLevel(League league) =>
        LeagueSettings is { Count: > 0 } && LeagueSettings.TryGetValue(league, out LeagueSettings? settings) && settings is not null
            ? settings.MineBaseLevel + 1
            : -1;

    /// <summary>The mine level that promotes; -1 without settings for the league.</summary>
    public int GetMineLevelToPromote(League league) =>
        LeagueSettings is not null && LeagueSettings.TryGetValue(league, out LeagueSettings? settings) && settings is not null
            ? settings.MineLevelToPromote
            : -1;

    /// <summary>The lowest league of the point; Stone3 when the point has no borders or its lowest is None.</summary>
    public static League GetDefaultLeagueForPoint(string pointName) =>
        ConstantData.LeaguesBorderForPoint.TryGetValue(pointName, out LeagueMineSettings? borders) && borders.MinLeague != League.None
            ? borders.MinLeague
            : League.Stone3;

    /// <summary>Whether the league is the point's highest or above; true when the point has no borders.</summary>
    public static bool IsMaxLeagueForPoint(string pointName, League currentLeague) =>
        !ConstantData.LeaguesBorderForPoint.TryGetValue(pointName, out LeagueMineSettings? borders) || currentLeague >= borders.MaxLeague;

    /// <summary>The league after a run: one up when promoted, kept within the point's borders.</summary>
    public static League GetNextLeague(string pointName, League currentLeague, bool isPromoted)
    {
        if (!isPromoted)
        {
            return currentLeague;
        }
        if (!ConstantData.LeaguesBorderForPoint.TryGetValue(pointName, out LeagueMineSettings? borders))
        {
            return GetDefaultLeagueForPoint(pointName);
        }
        var next = (League)Math.Min((int)currentLeague + 1, (int)League.Mythical);
        if (next < borders.MinLeague)
        {
            next = borders.MinLeague;
        }
        if (next > borders.MaxLeague)
        {
            next = borders.MaxLeague;
        }
        return next;
    }

    /// <summary>Whether a group of that many members competes for promotion and degradation.</summary>
    public bool IsCompetitivePlayersCount(System.Collections.ICollection? leaderboard)
    {
        int count = leaderboard?.Count ?? 0;
        return count >= SufficientGroupMembersCount && count >= PlayersToPromoteCount + PlayersToDegradeCount;
    }

    /// <summary>The reward state of a group too small to compete.</summary>
    public LeagueRewardState NonCompetitiveRewardState =>
        NonCompetitiveRewardNumber <= 4 ? (LeagueRewardState)NonCompetitiveRewardNumber : LeagueRewardState.DontChange;

    /// <summary>The entry cost of a league battle on a mine of that level, paid in that resource.</summary>
    public int CalcBattleCost(League league, int mineLevel, PlayerResourceType? resourceType)
    {
        float factor = resourceType is not null && resourceType.Type != ResourceTypes.Lumen ? EssenceCoeff : SilverCoeff;
        float baseCost = ConstantData.GetSessionEntryBaseCost(mineLevel);
        return (int)(factor * baseCost * LeagueFactor(league, LeagueCount - 2));
    }

    /// <summary>The start Lumen of a league battle: the factor times the amount, to the nearest multiple of 5 (2.5 rounds up).</summary>
    public int CalcStartBattleLumen(int lumen)
    {
        float x = LeagueStartCurrencyCoeff * lumen;
        float r = x % 5f;
        return (int)(r < 2.5f ? x - r : x + (5f - r));
    }

    /// <summary>The reroll price of league loot.</summary>
    public int GetLeagueLootRerollPrice(int rerollCount, League league, PlayerResourceType? resourceType)
    {
        float factor = resourceType is not null && resourceType.Type != ResourceTypes.Lumen ? EssenceCoeff : SilverCoeff;
        return (int)(factor * LootRerollCoeff * (rerollCount * 5 + 20) * LeagueFactor(league, 14));
    }

    /// <summary>Takes the league settings of another configuration.</summary>
    public void UpdateLeagueSettings(PvpConfig template)
    {
        ArgumentNullException.ThrowIfNull(template);
        LeagueSettings = template.LeagueSettings;
    }

    /// <summary>Fills every league with its base level and sets working defaults for the run and the factors.</summary>
    public void PopulateWithDefaultData()
    {
        int[] bases = [0, 30, 30, 30, 30, 30, 40, 50, 60, 70, 80, 90, 100, 120, 140, 160, 180];
        LeagueSettings = [];
        foreach (League league in Enum.GetValues<League>())
        {
            LeagueSettings[league] = new LeagueSettings { MineBaseLevel = bases[(int)league] };
        }
        RunTime = 2880;
        MaxGroupMembersCount = 12;
        SufficientGroupMembersCount = 1;
        PlayersToPromoteCount = 3;
        PlayersToDegradeCount = 3;
        NonCompetitiveRewardNumber = 3;
        LeaguePreliminaryFinishLevelBonus = 30;
        LeagueStartCurrencyCoeff = 1.5f;
        SilverCoeff = 5f;
        EssenceCoeff = 1f;
        LeagueMinCoeff = 0.8f;
        LeagueMaxCoeff = 1.5f;
        LootRerollCoeff = 1f;
    }

    private float LeagueFactor(League league, int divisor) =>
        LeagueMinCoeff + (LeagueMaxCoeff - LeagueMinCoeff) * ((int)league - 1) / divisor;

    private (string Name, float Value)[] Factors() =>
    [
        (nameof(SilverCoeff), SilverCoeff), (nameof(EssenceCoeff), EssenceCoeff),
        (nameof(LeagueMinCoeff), LeagueMinCoeff), (nameof(LeagueMaxCoeff), LeagueMaxCoeff),
        (nameof(LeagueStartCurrencyCoeff), LeagueStartCurrencyCoeff), (nameof(LumenRewardCoeff), LumenRewardCoeff),
        (nameof(LootRerollCoeff), LootRerollCoeff),
    ];
}
