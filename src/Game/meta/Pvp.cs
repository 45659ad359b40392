namespace Korv;

/// <summary>Whether a league season runs.</summary>
public interface ISeasonsManager
{
    bool IsActive { get; }
}

/// <summary>
/// The league season: taken from the PvP configuration on every load; a configured active season
/// of a higher id than the saved one is entered (the cached league rating starts over), and its
/// end is noticed while the game runs.
/// </summary>
public sealed class SeasonsManager : ISeasonsManager
{
    public const float DefaultCacheTimeout = 15f;

    private readonly PlayerProfile _profile;
    private PlayerProfileData? _data;
    private int _id;
    private DateTime _end;
    private bool _active;
    private float _cacheTimeout;

    public SeasonsManager(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        _profile = profile;
    }

    public event Action<int>? SeasonStarted;

    public event Action<int>? SeasonEnded;

    public bool IsActive => _active;

    public int SeasonId => _id;

    public DateTime SeasonEnd => _end;

    public void SetData(PlayerProfileData data, PvpConfig config)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(config);
        _data = data;
        _id = config.SeasonId;
        _end = config.SeasonEnd;
        _active = config.SeasonActive;
        if (_active && data.SeasonId < _id)
        {
            data.SeasonId = _id;
            data.LeagueRatingCache = 0;
            _profile.SaveLocalDeferred();
            SeasonStarted?.Invoke(_id);
        }
        RefreshUi();
    }

    /// <summary>The per-frame tick: at once after creation, then every 15 seconds the season's end is checked.</summary>
    public void Update(float deltaTime)
    {
        _cacheTimeout -= deltaTime;
        if (_cacheTimeout >= 0f)
        {
            return;
        }
        if (_active && _end <= _profile.CurrentTime)
        {
            _active = false;
            SeasonEnded?.Invoke(_id);
        }
        RefreshUi();
        _cacheTimeout = DefaultCacheTimeout;
    }

    private void RefreshUi()
    {
        if (_data is not null)
        {
            _profile.ChangeListener?.UpdatePlayerLeagueRating(_data.LeagueRatingCache);
        }
    }
}

/// <summary>The server's league-mine data: the player's records and the group of each point's current run.</summary>
public sealed class FetchPvpDataResult
{
    [Zovev.Member(1)] public List<PvpMineRecord>? PlayerPvpProgress;
    [Zovev.Member(2)] public Dictionary<string, MiningLeagueGroup>? MiningGroups;
}

/// <summary>The league mines: one point state per league-mine point of the world map.</summary>
public sealed class PvpManager
{
    /// <summary>The world map's league-mine point names (the profile's list).</summary>
    public static List<string> LeagueMinePointNames => PlayerProfile.LeagueMinePointNames;

    private readonly PlayerProfile _profile;

    public PvpManager(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        _profile = profile;
    }

    /// <summary>The league-mine points' states, which the profile keeps.</summary>
    public PointsStateContainer<LeagueMinePointState> MineStates => _profile.LeagueMineStates;

    /// <summary>The highest league over the league-mine states; None when there is none.</summary>
    public League GetCurrentMaxLeague()
    {
        League max = League.None;
        foreach (LeagueMinePointState state in MineStates.TransientPointsState.Values)
        {
            League league = state.Group?.League ?? state.Record?.League ?? League.None;
            if (league > max)
            {
                max = league;
            }
        }
        return max;
    }

    /// <summary>The state rule of a point: New without a record, NotInRun with a reward due, InRun in a group, else None.</summary>
    public static LeagueMineState ComputeLeagueMineState(string pointName, PvpMineRecord? record, MiningLeagueGroup? group) =>
        record is null ? LeagueMineState.New
        : record.PendingReward is { Count: > 0 } ? LeagueMineState.NotInRun
        : group is not null ? LeagueMineState.InRun
        : LeagueMineState.None;

    /// <summary>
    /// Puts one point into its state: visible with a record or a group (otherwise as its zone), the
    /// record and group stored, the group's level generated, the state by the state rule.
    /// </summary>
    public void UpdatePvpMine(string pointName, PvpMineRecord? record, MiningLeagueGroup? group)
    {
        Log.Warning(LogChannels.Client, "[Update point {0}]", pointName);
        if (MineStates[pointName] is not { } state)
        {
            Log.Error(LogChannels.Client, "[Mine state point {0} is null]", pointName);
            return;
        }
        MapPointVisibility visibility;
        if (record is not null || group is not null)
        {
            visibility = MapPointVisibility.Visible;
        }
        else
        {
            int slash = pointName.IndexOf('/');
            string zone = slash < 0 ? pointName : pointName[..slash];
            visibility = _profile.Data.ZonesState.TryGetValue(zone, out MapZoneState zoneState) && zoneState == MapZoneState.Unlocked
                ? MapPointVisibility.Visible
                : MapPointVisibility.Locked;
        }
        state.Visibility = visibility;
        state.Record = record;
        state.Group = group;
        if (group is not null)
        {
            state.SetGeneratedMapLevel(GenerateMapLevel(state));
        }
        state.MineState = ComputeLeagueMineState(pointName, record, group);
        _profile.SetPointVisibility(state, visibility, PointVisibilityReason.WonPvp);
        _profile.SendUpdatePointState(state);
    }

    /// <summary>
    /// Takes the server's league-mine data at start-up: the server's group, league and point of
    /// each record join the saved records (their rewards and leaderboards stay as saved), then
    /// every point is updated with its record and its run's group, and the points no record
    /// names with neither; a shown point left in no run asks for a group. Data without records or
    /// groups is ignored.
    /// </summary>
    public void OnNewPvpData(FetchPvpDataResult? newData)
    {
        if (newData?.PlayerPvpProgress is null || newData.MiningGroups is null)
        {
            return;
        }
        Log.Info(LogChannels.Client, "[Start update pvp data]");
        Dictionary<string, PvpMineRecord> saved = _profile.Data.LeagueRecords;
        foreach (PvpMineRecord server in newData.PlayerPvpProgress)
        {
            if (server?.PointName is not { } point)
            {
                continue;
            }
            if (!saved.TryGetValue(point, out PvpMineRecord? record))
            {
                record = new PvpMineRecord();
                saved[point] = record;
            }
            record.CurrentGroupId = server.CurrentGroupId;
            record.League = server.League;
            record.PointName = server.PointName;
        }
        _profile.SaveLocalDeferred();
        foreach ((string point, PvpMineRecord record) in saved.ToList())
        {
            if (newData.MiningGroups.TryGetValue(point, out MiningLeagueGroup? group) && group is not null)
            {
                group.GroupLeaderboard?.Sort(MiningLeaderboardEntry.Sort);
                UpdatePvpMine(point, record, group);
            }
            else
            {
                UpdatePvpMine(point, record, null);
            }
        }
        foreach (string point in LeagueMinePointNames)
        {
            if (!saved.ContainsKey(point))
            {
                UpdatePvpMine(point, null, null);
            }
        }
        // A shown point in no run and with nothing to collect asks for its next group.
        foreach (LeagueMinePointState state in MineStates.TransientPointsState.Values.ToList())
        {
            if (state.Visibility == MapPointVisibility.Visible && state.MineState == LeagueMineState.None)
            {
                _profile.RequestLeagueGroup(state);
            }
        }
    }

    /// <summary>New group data from the server: stored, its leaderboard sorted, the point updated.</summary>
    public void UpdatePvpMineGroup(MiningLeagueGroup? freshGroupData)
    {
        if (freshGroupData is null)
        {
            return;
        }
        string pointName = freshGroupData.PointName ?? string.Empty;
        if (MineStates[pointName] is not { } state)
        {
            Log.Error(LogChannels.Profile, "Can't find League mine point state for point {0}", pointName);
            return;
        }
        MiningLeagueGroup? previous = state.Group;
        state.Group = freshGroupData;
        freshGroupData.GroupLeaderboard?.Sort(MiningLeaderboardEntry.Sort);
        // A group of another id is a new assignment; the same group again is only its news.
        if (previous?.Id != freshGroupData.Id) _profile.StatisticProvider?.LeagueAcquiredEvent(state, freshGroupData, previous);
        _profile.Data.LeagueRecords.TryGetValue(pointName, out PvpMineRecord? record);
        UpdatePvpMine(pointName, record, freshGroupData);
    }

    /// <summary>The end of a run: the record with its reward and final leaderboard replaces the saved one.</summary>
    public void ProcessEndGroupRun(PvpMineRecord endRunRecord)
    {
        ArgumentNullException.ThrowIfNull(endRunRecord);
        endRunRecord.SavedLeaderboard?.Sort(MiningLeaderboardEntry.Sort);
        string pointName = endRunRecord.PointName ?? string.Empty;
        _profile.Data.LeagueRecords[pointName] = endRunRecord;
        UpdatePvpMine(pointName, endRunRecord, null);
        if (MineStates[pointName] is { } state) _profile.StatisticProvider?.LeagueRunOverEvent(state);
    }

    /// <summary>
    /// Pays the chest of a league-mine point: one draw from every loot id the record's pending reward
    /// lists (the point's first chest when it has no record yet), twice over while the player-wide
    /// boost is active; a loot that cannot be drawn is replaced by the backup reward. The cards go to
    /// the collection; the record then takes the league the run earned and drops the reward. Null,
    /// with nothing changed, when the record holds no reward.
    /// </summary>
    public ICardInstance[][]? GetLeagueReward(string pointName)
    {
        Dictionary<string, PvpMineRecord> records = _profile.Data.LeagueRecords;
        bool created = !records.TryGetValue(pointName, out PvpMineRecord? record);
        IReadOnlyList<string?> ids;
        if (record is null)
        {
            record = new PvpMineRecord { PointName = pointName };
            records[pointName] = record;
            ids = ConstantData.GetPvpLeagueReward(PvpConfig.GetDefaultLeagueForPoint(pointName), LeagueRewardState.ToPrev);
        }
        else if (record.PendingReward is { Count: > 0 } pending)
        {
            ids = pending;
        }
        else
        {
            return null;
        }
        int sets = _profile.BoostManager.IsBoostActive() ? 2 : 1;
        var result = new ICardInstance[sets][];
        for (int set = 0; set < sets; set++)
        {
            var cards = new List<ICardInstance>();
            for (int i = 0; i < ids.Count; i++)
            {
                if ((DrawLeagueChest(ids[i] ?? string.Empty) ?? DrawLeagueChest(ConstantData.DEFAULT_LEAGUE_REWARD[i % ConstantData.DEFAULT_LEAGUE_REWARD.Length])) is { } card)
                {
                    cards.Add(card);
                }
            }
            _profile.Collection?.AddCards(cards);
            result[set] = [.. cards];
        }
        League league = created ? PvpConfig.GetDefaultLeagueForPoint(pointName) : LeagueAfterRun(pointName, record);
        _profile.ContextOfferManager.ProcessChangeLeague(league);
        record.League = league;
        record.PendingReward = null;
        record.SavedLeaderboard = null;
        records[pointName] = record;
        return result;
    }

    /// <summary>One card from a chest loot; null, with the failure logged, when the loot cannot be drawn.</summary>
    private ICardInstance? DrawLeagueChest(string lootId)
    {
        try
        {
            if (_profile.LootSystem.GenerateCards(lootId, 1, CurrencyAction.PvPLeagueRaceRewardClaimed, null) is [{ } first, ..])
            {
                return first.CardInstance;
            }
            throw new LootException();
        }
        catch (LootException e)
        {
            Log.Error(LogChannels.Generator, "Generating default reward. \nFailed to generate loot with id {0}. (No loot settings?)\nError: {1}", lootId, e.Message);
            return null;
        }
    }

    /// <summary>The league a finished run leaves the player in: one up on a promotion, never down.</summary>
    private static League LeagueAfterRun(string pointName, PvpMineRecord record)
    {
        uint playerId = RunningGame.Current?.PlayerId ?? 0;
        int mineLevel = record.SavedLeaderboard?.FirstOrDefault(e => e.ClientId == playerId)?.MineLevel ?? 0;
        int toPromote = ConstantData.PvpConfig.GetMineLevelToPromote(record.League);
        if (toPromote == -1)
        {
            Log.Error(LogChannels.Client, "Settings for {0} not set!", record.League);
        }
        bool promoted = toPromote != -1 && mineLevel >= toPromote
            && (record.IsPreliminaryEndRun
                || MiningLeaderboardEntry.CalculateRewardState(playerId, record.SavedLeaderboard, ConstantData.PvpConfig, record.League, false) == LeagueRewardState.ToNext);
        return PvpConfig.GetNextLeague(pointName, record.League, promoted);
    }

    /// <summary>The level of a league mine for its group (see <see cref="PlayerProfile.GenerateLeagueMapLevel"/>).</summary>
    public MapLevel? GenerateMapLevel(LeagueMinePointState state) => _profile.GenerateLeagueMapLevel(state);

    internal PlayerProfile Profile => _profile;
}

/// <summary>
/// The regular PvP mines: a new regular ladder (a higher restart number in the PvP configuration)
/// or a new league season resets the mines the player owns and the PvP rating.
/// </summary>
public sealed class RegularPvpManager : IDisposable
{
    private readonly PlayerProfile _profile;
    private readonly SeasonsManager _seasonsManager;
    private readonly HashSet<string> _newOpponentRequests = new(StringComparer.Ordinal);
    private PlayerProfileData? _data;
    private bool _justWasReset;
    private bool _deferredReset;

    public RegularPvpManager(PlayerProfile profile, SeasonsManager seasonsManager)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(seasonsManager);
        _profile = profile;
        _seasonsManager = seasonsManager;
        _seasonsManager.SeasonStarted += SeasonChanged;
    }

    /// <summary>Whether a reset of the mines and the rating is due.</summary>
    public bool IsResetDue => _deferredReset;

    public PointsStateContainer<MinePointState>? MineStates => _data?.MinesState;

    public void SetData(PlayerProfileData data, PvpConfig config)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(config);
        _data = data;
        _justWasReset = false;
        if (data.RegularPvpLeaderboardRestartNumber < config.RegularPvpLeaderboardRestartNumber)
        {
            data.RegularPvpLeaderboardRestartNumber = config.RegularPvpLeaderboardRestartNumber;
            _deferredReset = true;
        }
    }

    public void SeasonChanged(int seasonId) => _deferredReset = true;

    /// <summary>Queues the point for a new opponent.</summary>
    public void RequestNewOpponentForMine(string minePointName, bool increaseCounter) => _newOpponentRequests.Add(minePointName);

    /// <summary>The points waiting for a new opponent.</summary>
    public IReadOnlyCollection<string> PendingOpponentRequests => _newOpponentRequests;

    /// <summary>The per-frame tick: runs a due reset of the mines and the rating, then asks for the queued opponents.</summary>
    public void Update(float deltaTime)
    {
        if (_deferredReset)
        {
            ResetMinesAndRating();
        }
        if (_newOpponentRequests.Count == 0 || _data?.MinesState is not { } mines)
        {
            return;
        }
        string[] queued = [.. _newOpponentRequests];
        _newOpponentRequests.Clear();
        foreach (string point in queued)
        {
            if (mines.ContainsPoint(point))
            {
                _profile.ChangeOpponentOnMine(point, false);
            }
            else
            {
                Log.Error(LogChannels.Profile, "A new opponent was asked for {0}, which is no mine point", point);
            }
        }
    }

    /// <summary>Once per load: the mines are reset and the regular PvP rating starts at 0.</summary>
    public void ResetMinesAndRating()
    {
        if (_justWasReset || _data is null)
        {
            return;
        }
        Log.Info(LogChannels.Profile, "Prepare mines for new ladder");
        ResetMines();
        _data.CachedPvpRating = 0;
        _profile.SaveLocalDeferred();
        _justWasReset = true;
        _deferredReset = false;
        _profile.ChangeListener?.UpdatePlayerPvpRating(0);
    }

    /// <summary>Every visible mine the player owns gets a bot as its opponent; what each stored is collected first.</summary>
    public void ResetMines()
    {
        var mines = (_data?.MinesState?.TransientPointsState.Values ?? Enumerable.Empty<MinePointState>())
            .Where(s => s.Visibility == MapPointVisibility.Visible && s.MineState == MineState.Mining)
            .ToList();
        foreach (MinePointState state in mines)
        {
            state.OpponentKind = PvpOpponentKind.Fake;
            _profile.ResetRegularMine(state);
        }
        Log.Warning(LogChannels.Profile, "ResetMines: {0} mines was reset", mines.Count);
    }

    public void Dispose()
    {
        _newOpponentRequests.Clear();
        _seasonsManager.SeasonStarted -= SeasonChanged;
    }
}
