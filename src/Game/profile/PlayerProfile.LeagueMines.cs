namespace Korv;

public sealed partial class PlayerProfile
{
    /// <summary>The league state of the point, or null.</summary>
    public LeagueMinePointState? GetLeagueMinePointState(string pointId) => LeagueMineStates[pointId];

    /// <summary>The point's current league group; a point without league state is an error.</summary>
    public MiningLeagueGroup? GetMiningLeagueGroup(string mineName) =>
        (GetLeagueMinePointState(mineName) ?? throw new KeyNotFoundException("No league mine state for point " + mineName)).Group;

    /// <summary>Asks the server for the point's league group; the point waits for the answer.</summary>
    public void RequestLeagueGroup(LeagueMinePointState mineState)
    {
        ArgumentNullException.ThrowIfNull(mineState);
        string name = mineState.PointName ?? string.Empty;
        if (IsTestPointName(name))
        {
            return;
        }
        string groupId = mineState.Visibility == MapPointVisibility.Visible && mineState.Group is { } group ? group.Id ?? string.Empty : string.Empty;
        League league = GetMiningLeagueRecord(name)?.League ?? League.None;
        PushMessageToServer(new ClientNotificationMessage
        {
            Notification = ClientNotification.RequestLeagueGroup,
            StringList = [name, groupId, league.ToString()],
        });
        mineState.MineState = LeagueMineState.WaitingInfo;
        SendUpdatePointState(mineState);
        SaveLocalDeferred();
        Commit();
    }

    /// <summary>Tells the server a league battle on the point ended.</summary>
    public void ReportLeagueBattleEnd(string pointName)
    {
        if (GetLeagueMinePointState(pointName) is not { } state)
        {
            Log.Error(LogChannels.Profile, "Failed to get mine on point {0}", pointName);
            return;
        }
        if (state.Group is not { } group)
        {
            Log.Error(LogChannels.Profile, "Attempt to report PvpEnd with empty mining group, point {0}", pointName);
            return;
        }
        if (string.IsNullOrEmpty(group.Id))
        {
            Log.Error(LogChannels.Profile, "Attempt to report PvpEnd with empty mining group id, point {0}", pointName);
            return;
        }
        PushMessageToServer(new ClientNotificationMessage { Notification = ClientNotification.ReportLeagueBattleEnd, StringList = [pointName, group.Id] });
        SaveLocalDeferred();
    }

    public PvpMineRecord? GetMiningLeagueRecord(string pointName) => Data.LeagueRecords.GetValueOrDefault(pointName);

    public List<PvpMineRecord> MiningLeagueRecords => [.. Data.LeagueRecords.Values];

    public void SetMiningLeagueRecord(PvpMineRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (string.IsNullOrEmpty(record.PointName))
        {
            throw new ArgumentException("A league record names no point", nameof(record));
        }
        Data.LeagueRecords[record.PointName] = record;
        SaveLocalDeferred();
    }

    /// <summary>The server's group, league and point of each record join the saved ones; rewards and leaderboards stay.</summary>
    public void MergeMiningLeagueRecords(List<PvpMineRecord> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        foreach (PvpMineRecord incoming in records)
        {
            if (incoming?.PointName is not { Length: > 0 } point)
            {
                if (incoming is not null)
                {
                    Log.Error(LogChannels.Client, "A league record that names no point is left out");
                }
                continue;
            }
            Log.Info(LogChannels.Client, "[Merge point {0}]", point);
            if (!Data.LeagueRecords.TryGetValue(point, out PvpMineRecord? record))
            {
                record = new PvpMineRecord();
                Data.LeagueRecords[point] = record;
            }
            record.CurrentGroupId = incoming.CurrentGroupId;
            record.League = incoming.League;
            record.PointName = incoming.PointName;
        }
        SaveLocalDeferred();
    }

    /// <summary>The highest league of all records; None without records.</summary>
    public League GetCurrentMaxLeague() => Data.LeagueRecords.Values.Select(r => r.League).DefaultIfEmpty(League.None).Max();

    /// <summary>Whether the point has a reward to collect; a point without a record has its first one, an empty reward list is none.</summary>
    public bool LeagueMineHasPendingReward(string pointName)
    {
        if (string.IsNullOrEmpty(pointName))
        {
            return false;
        }
        return !Data.LeagueRecords.TryGetValue(pointName, out PvpMineRecord? record) || record.PendingReward is { Count: > 0 };
    }

    /// <summary>
    /// Collects the point's league reward into the collection and asks for the next group. A
    /// resource reward of a run without promotion is answered (it is in the balance already);
    /// the other rewards are shown by the chest window.
    /// </summary>
    public PlayerResource? CollectRewardFromLeagueMine(string pointName)
    {
        if (!LeagueMineHasPendingReward(pointName))
        {
            return null;
        }
        LeagueRewardState rewardState = LeagueRewardState.None;
        if (GetMiningLeagueRecord(pointName) is { } record)
        {
            rewardState = MiningLeaderboardEntry.CalculateRewardState(RunningGame.Current?.PlayerId ?? 0, record.SavedLeaderboard, ConstantData.PvpConfig,
                record.League, false);
            StatisticProvider?.LeagueRewardCollectedEvent(GetLeagueMinePointState(pointName), rewardState);
        }
        ICardInstance[][]? loot = Features.LeagueReward(pointName);
        PlayerResource? answer = null;
        if (rewardState is LeagueRewardState.ToNext or LeagueRewardState.DontChange)
        {
            if (loot is not null)
            {
                LeagueRewardShown?.Invoke(pointName, loot);
            }
        }
        else if (loot is [[{ Kind: CardInstanceKind.Resource } first, ..], ..])
        {
            answer = new PlayerResource(first.Resource.Type, first.Resource.Amount);
        }
        if (loot is not null) StatisticProvider?.LeagueChestOpenedEvent(loot);
        SaveLocalDeferred();
        if (GetLeagueMinePointState(pointName) is { } state)
        {
            state.MineState = LeagueMineState.WaitingInfo;
            SendUpdatePointState(state);
            RequestLeagueGroup(state);
        }
        return answer;
    }

    /// <summary>Raised with a league reward the chest window shows (the point, one card array per roll).</summary>
    public event Action<string, ICardInstance[][]>? LeagueRewardShown;

    /// <summary>The league mines with a reward to collect, in map order.</summary>
    public IEnumerable<LeagueMinePointState> GetCollectableLeagueMines() =>
        LeagueMineStates.FindAndSortPoints(s => LeagueMineHasPendingReward(s.PointName ?? string.Empty)).ToList();

    public void CollectRewardsFromLeagueMines()
    {
        foreach (LeagueMinePointState state in GetCollectableLeagueMines())
        {
            CollectRewardFromLeagueMine(state.PointName ?? string.Empty);
        }
    }

    public void HideLeagueMine(LeagueMinePointState state, PointVisibilityReason reason)
    {
        ArgumentNullException.ThrowIfNull(state);
        SetPointVisibility(state, MapPointVisibility.Unlocked, reason);
        Log.Info(LogChannels.Profile, "Hiding League Mine {0} reason={1}", state.CachedInfo?.Name ?? state.PointName, reason);
        SendUpdatePointState(state);
        SendUpdateMiningState();
    }

    public void ShowLeagueMine(LeagueMinePointState mineState, MiningLeagueGroup? group, PointVisibilityReason reason)
    {
        ArgumentNullException.ThrowIfNull(mineState);
        SetPointVisibility(mineState, MapPointVisibility.Visible, reason);
        mineState.Group = group;
        SendUpdatePointState(mineState);
        Log.Info(LogChannels.Profile, "Displaying PVP opponent. point = {0}", mineState.PointName);
        SetTutorialTrigger(TutorialHelperTriggers.AvailablePVPLevel);
    }

    /// <summary>A development request that does nothing.</summary>
    public void CheatRequestLeagueRunEnd(LeagueMinePointState mineState)
    {
    }
}
