namespace Korv;

public sealed partial class PlayerProfile
{
    /// <summary>What a bot opponent is made of.</summary>
    public sealed class FakePvpOpponentParams
    {
        public string Name = "Fake opponent";

        /// <summary>The bot's player level.</summary>
        public int Level;
        public double Rating;

        /// <summary>The bot mine's level.</summary>
        public int Difficulty;
        public string BossCardId = string.Empty;
    }

    /// <summary>How long an opponent stays before the player may change it for free.</summary>
    private static readonly TimeSpan ChangeOpponentCooldown = TimeSpan.FromMinutes(1440);

    /// <summary>Asks the profile's server client for a commit now.</summary>
    public void Commit() => _asyncRequestService?.Commit();

    private static bool IsTestPointName(string? name) => name is not null && name.StartsWith("ZoneTest", StringComparison.Ordinal);

    /// <summary>
    /// Asks the server for an opponent on the mine point (a bot at once for a point that takes no
    /// remote opponents); the request leaves with a commit asked for now.
    /// </summary>
    public void SendRequestOpponentForMine(MinePointState mineState, OpponentRequestType type)
    {
        ArgumentNullException.ThrowIfNull(mineState);
        string name = mineState.PointName ?? string.Empty;
        if (mineState.CachedInfo?.NoPvpSpawn == true)
        {
            Log.Info(LogChannels.Profile, "Adding bot to point {0} because NoPvpSpawn flag is set", name);
            AddBotToPoint(mineState, PointVisibilityReason.ZoneUnlock, 0, 0);
            return;
        }
        if (IsTestPointName(name))
        {
            return;
        }
        if (Data.PriorityPvpAssignments.Contains(name))
        {
            Log.Warning(LogChannels.Profile, "Point {0} already in priority list", name);
        }
        else
        {
            Log.Info(LogChannels.Profile, "Adding point {0} to priority PVP list", name);
            Data.PriorityPvpAssignments.Add(name);
        }
        PvPMinePointData? data = mineState.Visibility == MapPointVisibility.Visible ? mineState.MinePointData : null;
        PushMessageToServer(new ClientNotificationMessage
        {
            Notification = ClientNotification.RequestOpponentOnPoint,
            StringList = [name, data?.Id ?? string.Empty, mineState.MinePointData?.OpponentMine?.Id ?? string.Empty],
            OpReqContext = new OpponentRequestContext { Type = type, MineLevel = mineState.MinePointData?.OwnMine?.Level ?? 1 },
        });
        SaveLocalDeferred();
        Commit();
    }

    /// <summary>Asks for another opponent on the point, counting one search when asked.</summary>
    public void ChangeOpponentOnMine(string pointName, bool increaseCounter)
    {
        if (increaseCounter)
        {
            IncreaseOpponentFindCounter();
        }
        MinePointState state = GetMinePointState(pointName);
        SendRequestOpponentForMine(state, OpponentRequestType.ChangeOpponent);
        SendUpdatePointState(state);
    }

    /// <summary>The player's own request from the mine's pop-up: one counted search.</summary>
    public void RequestOpponentForMine(string pointName) => ChangeOpponentOnMine(pointName, true);

    /// <summary>A free request, sent on the regular mines' next frame.</summary>
    public void RequestOpponentForMineFree(string pointName) => Features.OpponentForMineRequested(pointName);

    public bool IsWaitingForMineOpponent(string mineName) => Data.PriorityPvpAssignments.Contains(mineName);

    public void IncreaseOpponentFindCounter() =>
        Registry?.SetNumberValue(ProfileRegistryKeys.OpponentFindCount, GetOpponentFindCounter() + 1);

    public int GetOpponentFindCounter() => Registry?.GetNumberValue(ProfileRegistryKeys.OpponentFindCount, 0) ?? 0;

    public void ResetOpponentFindCounter() => Registry?.SetNumberValue(ProfileRegistryKeys.OpponentFindCount, 0);

    public DateTime NextTimeToResetOpponentFindCounter => Data.NextTimeToResetOpponentFindCounter;

    /// <summary>The daily restart of the search counter at 03:00.</summary>
    public void UpdatePvpFindOpponentTime(DateTime currentTime)
    {
        if (currentTime < Data.NextTimeToResetOpponentFindCounter)
        {
            return;
        }
        ResetOpponentFindCounter();
        DateTime next = DateTime.SpecifyKind(currentTime.Date.AddHours(3), DateTimeKind.Local);
        if (next <= currentTime)
        {
            next = next.AddDays(1);
        }
        Data.NextTimeToResetOpponentFindCounter = next;
    }

    /// <summary>A bot opponent's level, rating, name and boss for the player's current state.</summary>
    public FakePvpOpponentParams SetupPVPOpponentParamsForGame(MapPointInfo? pointInfo, int forceLevel, int minLevel, int maxLevel)
    {
        int d = ConstantData.GetLevelDependentRandomizedDifficulty(minLevel, ConstantData.LevelDependentParameter.BotDifficultyLow,
            ConstantData.LevelDependentParameter.BotDifficultyHigh, minLevel, 1, null, _random);
        d = ClampBotLevel(d, minLevel, maxLevel);
        int level = forceLevel >= 1 ? forceLevel : d;
        var pars = new FakePvpOpponentParams
        {
            Difficulty = level,
            Rating = Data.CachedPvpRating + _random.NextDouble() * 50.0 - 25.0,
            Level = ConstantData.GetPlayerLevelByDifficulty(level),
            Name = RandomNames.GenerateName(_random),
        };
        SessionParameters session = Content.GetSessionParameters(SessionMode.PvpAttack, DifficultyMode.None);
        if (session.Parameters.CreepBossTypesCount > 0)
        {
            List<string> bosses = [.. session.UnlockTable.Keys.Where(id => SettingsStorage.GetCardType(id) is BossCardType)];
            if (bosses.Count == 0)
            {
                throw new InvalidOperationException("No unlocked bosses when generating PvP bot");
            }
            pars.BossCardId = bosses[_random.Next(bosses.Count)];
        }
        return pars;
    }

    /// <summary>The minimum first, then the maximum: a maximum below the minimum wins.</summary>
    public static int ClampBotLevel(int level, int minLevel, int maxLevel)
    {
        if (minLevel > 0 && level < minLevel)
        {
            level = minLevel;
        }
        if (maxLevel > 0 && level > maxLevel)
        {
            level = maxLevel;
        }
        return level;
    }

    /// <summary>Places a bot mine made of the parameters on the point.</summary>
    public void AddFakePvpOpponentToPoint(MinePointState state, FakePvpOpponentParams pars, PointVisibilityReason reason)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(pars);
        PlayerResourceType type = state.CachedInfo?.MineResource is { } configured
            ? new PlayerResourceType(configured.Type, configured.EssenceType, configured.EssenceQuality, configured.CrystalLevel)
            : throw new InvalidOperationException("Mine point " + state.PointName + " names no mine resource");
        var storage = new MineResourceStorage(CurrentTime.AddHours(-4), type, pars.Difficulty);
        var mine = new Mine
        {
            OwnerPvpRating = pars.Rating,
            OwnerLevel = pars.Level,
            OwnerName = pars.Name,
            MapLevel = BotMapLevel(state),
            ResourceStorage = storage,
            CaptureReward = ConstantData.GenerateMineCaptureReward(type, pars.Difficulty, _random.NextDouble()),
            PointName = state.PointName,
            OwnerId = 0,
        };
        UpdateOpponentOnMinePoint(state, mine, PvpOpponentKind.Fake, reason, true);
    }

    // The bot mine's battle level, from the point's mine level row; a point naming no such row is a fault of the map.
    private MapLevel? BotMapLevel(MinePointState state)
    {
        if (SettingsStorage.GetMapLevelSettings(state.GetCurrentLevelName()) is null)
        {
            Log.Error(LogChannels.Profile, "Mine point {0} names no mine level row", state.PointName);
            return null;
        }
        return GenerateMapLevel(state, SessionMode.PvpAttack, null);
    }

    public void AddBotToPoint(MinePointState state, PointVisibilityReason visibilityReason, int minLevel, int maxLevel) =>
        AddFakePvpOpponentToPoint(state, SetupPVPOpponentParamsForGame(null, 0, minLevel, maxLevel), visibilityReason);

    /// <summary>A bot after the server found no opponent: a little above the player's mine level.</summary>
    public MinePointState SpawnBotAsOpponent(string mineName)
    {
        if (!Data.PriorityPvpAssignments.Remove(mineName))
        {
            Log.Warning(LogChannels.Profile, "Opponent not found in pvp assigments");
        }
        MinePointState state = GetMinePointState(mineName);
        int level = state.MinePointData?.OwnMine?.Level ?? state.MinePointData?.OpponentMine?.Level ?? Level;
        AddBotToPoint(state, PointVisibilityReason.ZoneUnlock, level + 1, level + ConstantData.GetFindOpponentLevelRange(level));
        return state;
    }

    /// <summary>Every bot target is taken off the map.</summary>
    public void RemoveFakeOpponents()
    {
        foreach (MinePointState state in MinesContainer.TransientPointsState.Values.ToList())
        {
            if (state.MineState == MineState.PvpTarget && state.OpponentKind == PvpOpponentKind.Fake)
            {
                state.MinePointData = null;
                HideMine(state, PointVisibilityReason.Cheat);
            }
        }
    }

    /// <summary>Shows the opponent's mine on the point.</summary>
    public void UpdateOpponentOnMinePoint(MinePointState pointState, Mine opponentMine, PvpOpponentKind opponentKind, PointVisibilityReason reason,
        bool resetChangeCooldown)
    {
        ArgumentNullException.ThrowIfNull(pointState);
        ArgumentNullException.ThrowIfNull(opponentMine);
        string name = pointState.PointName ?? string.Empty;
        if (resetChangeCooldown)
        {
            pointState.CanChangeOpponentTimeUtc = CurrentTime + ChangeOpponentCooldown;
        }
        pointState.OpponentKind = opponentKind;
        SetPointVisibility(pointState, MapPointVisibility.Visible, reason);
        pointState.MinePointData ??= new PvPMinePointData { Id = string.Empty, PointName = name };
        EnsureMineOwnerName(opponentMine);
        pointState.MinePointData.OpponentMine = opponentMine;
        if (Data.PriorityPvpAssignments.Remove(name))
        {
            Log.Info(LogChannels.Profile, "Removed mine {0} from priority PVP list", name);
        }
        SendUpdatePointState(pointState);
        Log.Info(LogChannels.Profile, "Displaying PVP opponent. uid = {0} point = {1} name = {2} rating = {3} level = {4}",
            opponentMine.OwnerId, name, opponentMine.OwnerName, opponentMine.OwnerPvpRating, opponentMine.OwnerLevel);
        SetTutorialTrigger(TutorialHelperTriggers.AvailablePVPLevel);
    }

    public void ResetRegularMine(string minePointName) => ResetRegularMine(GetMinePointState(minePointName));

    /// <summary>
    /// Replaces the point's opponent by an easier bot and forgets the own and the lost mine. What the
    /// own mine stored is collected first, so a reset (a new ladder) takes nothing from the player.
    /// Nothing for a point without mine data.
    /// </summary>
    public void ResetRegularMine(MinePointState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.MinePointData is not { } pointData)
        {
            return;
        }
        string name = state.PointName ?? string.Empty;
        if (pointData.OwnMine?.ResourceStorage is not null && !IsLeaguesMine(name) && CollectResourceFromMine(name) is { Amount: > 0 } collected)
        {
            Log.Info(LogChannels.Profile, "Collected {0} {1} from mine {2} before its reset", collected.Amount, collected.Type.Type, name);
        }
        int? level = pointData.OwnMine?.Level ?? pointData.OpponentMine?.Level;
        AddBotToPoint(state, PointVisibilityReason.Reset, ResetBotMinimumLevel(level), 0);
        pointData = state.MinePointData!;
        pointData.OwnMine = null;
        pointData.LostMine = null;
        Data.PriorityPvpAssignments.Remove(name);
        UpdateLostMineOnMinePoint(state, null);
        SendUpdatePointState(state);
        SendUpdateMiningState();
        SaveLocalDeferred();
    }

    /// <summary>The lowest level of the easier bot a reset puts on a mine of that level (1 for a point without mines).</summary>
    public static int ResetBotMinimumLevel(int? mineLevel) => mineLevel switch
    {
        null => 1,
        < 100 => mineLevel.Value,
        <= 200 => 100,
        _ => Math.Max(201, (int)(mineLevel.Value * 0.7)),
    };

    /// <summary>The mine the player lost on the point.</summary>
    public void UpdateLostMineOnMinePoint(MinePointState pointState, Mine? lostMine)
    {
        ArgumentNullException.ThrowIfNull(pointState);
        EnsureMineOwnerName(lostMine);
        if (pointState.MinePointData is { } data)
        {
            data.LostMine = lostMine;
        }
        SendUpdatePointState(pointState);
    }

    /// <summary>A mine point open for attack: unlocked, or visible as a target.</summary>
    public bool CanPlacePVPOnMinePoint(MinePointState mineState)
    {
        ArgumentNullException.ThrowIfNull(mineState);
        return mineState.Visibility == MapPointVisibility.Unlocked
            || (mineState.Visibility == MapPointVisibility.Visible && mineState.MineState == MineState.PvpTarget);
    }

    public List<string> GetMinesAvailableForPVP() =>
        [.. MinePointsInOrder.Where(CanPlacePVPOnMinePoint).Select(s => s.PointName ?? string.Empty)];

    /// <summary>One visible target point drawn uniformly; null when there is none.</summary>
    public string? GetAvailablePVP()
    {
        List<string> targets = [.. MinePointsInOrder
            .Where(s => s.Visibility == MapPointVisibility.Visible && s.MineState == MineState.PvpTarget)
            .Select(s => s.PointName ?? string.Empty)];
        return targets.Count == 0 ? null : targets[_random.Next(targets.Count)];
    }

    /// <summary>The point's mine data a battle takes; none for league mines.</summary>
    public PvPMinePointData? GetMinePointData(string mineName) =>
        IsLeaguesMine(mineName) ? null : GetMinePointState(mineName).MinePointData;

    /// <summary>The capture reward of the own mine on the point; false for league mines and points without one.</summary>
    public bool GetPVPAttackLumenReward(string mineName, out int reward)
    {
        reward = 0;
        if (IsLeaguesMine(mineName) || GetMinePointState(mineName).MinePointData?.OwnMine is not { } own)
        {
            return false;
        }
        reward = own.CaptureReward;
        return true;
    }

    /// <summary>
    /// Tells the server of a won PvP battle on a mine, once per run: the run's last report stands for
    /// it, so a challenge run whose challenge was lost still reports the win before it.
    /// </summary>
    public void ReportPvpEnd(SessionEndReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (!RunHoldsWin(report))
        {
            Log.Info(LogChannels.Profile, "Player has not won the session vs opponent, ignoring");
            return;
        }
        string point = report.PointName ?? string.Empty;
        if (Data.MinesState?.GetOrDefault(point) is not { } state)
        {
            Log.Error(LogChannels.Profile, "Failed to get mine on point {0}", point);
            return;
        }
        if (state.MinePointData is not { } data)
        {
            Log.Error(LogChannels.Profile, "Attempt to report PvpEnd with empty pvp data, point {0}", point);
            return;
        }
        if (string.IsNullOrEmpty(data.Id))
        {
            Log.Error(LogChannels.Profile, "Attempt to report PvpEnd with empty pvp data id, point {0}", point);
            return;
        }
        PushMessageToServer(new ClientNotificationMessage { Notification = ClientNotification.ReportPvpEnd, StringList = [point, data.Id] });
        SaveLocalDeferred();
    }

    public void SendRivalRepickedStatistic(string pointName)
    {
    }
}
