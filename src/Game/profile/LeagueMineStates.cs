namespace Korv;

/// <summary>One member of a league group's leaderboard.</summary>
public sealed class MiningLeaderboardEntry
{
    /// <summary>The player id; 0 for an entry that stands for no real player.</summary>
    [Zovev.Member(1)] public uint ClientId;
    [Zovev.Member(2)] public int MineLevel;
    [Zovev.Member(3)] public DateTime RecordTime;
    [Zovev.Member(4)] public string? Name;
    [Zovev.Member(5)] public int VictoryCount;

    /// <summary>The leaderboard order: the higher mine level first, between equal levels the earlier record.</summary>
    public static int Sort(MiningLeaderboardEntry left, MiningLeaderboardEntry right)
    {
        int byLevel = right.MineLevel.CompareTo(left.MineLevel);
        return byLevel != 0 ? byLevel : left.RecordTime.CompareTo(right.RecordTime);
    }

    /// <summary>The reward state of the player of that id at the end of a run; None without a leaderboard.</summary>
    public static LeagueRewardState CalculateRewardState(uint clientId, List<MiningLeaderboardEntry>? sortedLeaderboard, PvpConfig? config,
        League currentLeague, bool useServerRewardSettings)
    {
        MiningLeaderboardEntry? entry = sortedLeaderboard?.FirstOrDefault(e => e.ClientId == clientId);
        return CalculateRewardState(entry, sortedLeaderboard, config, currentLeague, useServerRewardSettings);
    }

    /// <summary>
    /// The entry's reward state: a group too small to compete gets the non-competitive state; a
    /// mine level not above the league's default degrades; a promoting place promotes; otherwise
    /// the league stays.
    /// </summary>
    public static LeagueRewardState CalculateRewardState(MiningLeaderboardEntry? entry, List<MiningLeaderboardEntry>? sortedLeaderboard, PvpConfig? config,
        League currentLeague, bool useServerRewardSettings)
    {
        if (config is null || sortedLeaderboard is null || entry is null)
        {
            return LeagueRewardState.None;
        }
        if (sortedLeaderboard.Count < config.SufficientGroupMembersCount)
        {
            return useServerRewardSettings ? config.NonCompetitiveRewardState : LeagueRewardState.DontChange;
        }
        int place = entry.ClientId != 0
            ? sortedLeaderboard.FindIndex(e => e.ClientId == entry.ClientId)
            : sortedLeaderboard.FindIndex(e => e.ClientId == 0 && e.Name == entry.Name);
        if (place < 0)
        {
            return LeagueRewardState.None;
        }
        if (entry.MineLevel <= ConstantData.PvpConfig.GetDefaultMineLevel(currentLeague))
        {
            return LeagueRewardState.ToPrev;
        }
        return place < config.PlayersToPromoteCount ? LeagueRewardState.ToNext : LeagueRewardState.DontChange;
    }
}

/// <summary>One group of one league run.</summary>
public sealed class MiningLeagueGroup
{
    [Zovev.Member(1)] public string? Id;
    [Zovev.Member(2)] public string? PointName;
    [Zovev.Member(4)] public List<MiningLeaderboardEntry> GroupLeaderboard = [];
    [Zovev.Member(5)] public int MapSeed;
    [Zovev.Member(6)] public League League;
    [Zovev.Member(7)] public DateTime RunEndTime;

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "League group id {0}\nPointName {1}\nGroupLeaderboard count: {2}\nMapSeed: {3}\n,League {4}\n RunEndTime: {5}\n",
        Id, PointName, GroupLeaderboard is null ? "null" : GroupLeaderboard.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
        MapSeed, League, RunEndTime);
}

/// <summary>The player's standing on one league-mine point.</summary>
public sealed class PvpMineRecord
{
    [Zovev.Member(1)] public string? CurrentGroupId;
    [Zovev.Member(2)] public League League;

    /// <summary>Loot table ids of a finished run's reward not yet collected; null when none is due.</summary>
    [Zovev.Member(3)] public List<string>? PendingReward;
    [Zovev.Member(4)] public string? PointName;
    [Zovev.Member(5)] public List<MiningLeaderboardEntry>? SavedLeaderboard;
    [Zovev.Member(6)] public bool IsPreliminaryEndRun;
}

/// <summary>A league-mine point: the player's record there and the group of the current run.</summary>
public sealed class LeagueMinePointState : MapPointState
{
    [Zovev.Member(10)] public PvpMineRecord? Record;
    [Zovev.Member(11)] public MiningLeagueGroup? Group;

    public LeagueMineState MineState { get; set; } = LeagueMineState.None;

    public MapLevel? GeneratedMapLevel { get; private set; }

    public void SetGeneratedMapLevel(MapLevel? level) => GeneratedMapLevel = level;

    /// <summary>The level the group's run plays, generated when the group came; it is not set from outside.</summary>
    public override MapLevel? MapLevel { get => GeneratedMapLevel; set { } }

    /// <summary>The mine level the player reached in the group's run: 0 without an own entry, 1 without a group or leaderboard.</summary>
    public override int BattleDifficulty
    {
        get
        {
            if (Group?.GroupLeaderboard is not { } board) return 1;
            uint me = RunningGame.Current?.PlayerId ?? 0;
            return board.Find(e => e.ClientId == me)?.MineLevel ?? 0;
        }
        set { }
    }

    public override SessionMode SessionMode => SessionMode.PvpLeague;

    /// <summary>The point's mine resource, then the league and the player's place from the group's leaderboard, else the record's saved one.</summary>
    public override void FillStatisticContext(EventParams context)
    {
        base.FillStatisticContext(context);
        context["mine_resource"] = CachedInfo?.MineResource?.CurrencyType ?? "N/A";
        List<MiningLeaderboardEntry>? board = null;
        League league = League.None;
        if (Group is { GroupLeaderboard.Count: > 0 } group)
        {
            board = group.GroupLeaderboard;
            league = group.League;
        }
        else if (Record is { SavedLeaderboard: { } saved })
        {
            board = saved;
            league = Record.League;
        }
        if (board is null) return;
        uint me = RunningGame.Current?.PlayerId ?? 0;
        context["league_name"] = league.ToString();
        context["lb_position"] = board.FindIndex(e => e.ClientId == me) + 1;
    }
}
