using OstrelLog;

namespace Korv;

/// <summary>
/// The renewable PvE points (endless, replayable, raid): one spawn timer per pair of session mode
/// and difficulty mode, the point marked to come back next, and the weighted choice of that point,
/// which favours level templates played less recently.
/// </summary>
public sealed partial class PlayerProfile
{
    /// <summary>PvE points spawn from this player level on.</summary>
    public const int MinPveSpawnPlayerLevel = 5;

    /// <summary>The weight of a level template that has no entry yet.</summary>
    private const float DefaultLevelPrefabWeight = 100f;

    private const float MinLevelPrefabWeight = 0.01f;

    private List<MapPointState>? _activePves;
    private string? _lastWinPvePointName;

    /// <summary>The point won last in this run; the next spawn avoids it while another candidate exists.</summary>
    public string? LastWinPvePointName
    {
        get => _lastWinPvePointName;
        set => _lastWinPvePointName = value;
    }

    /// <summary>The active, non-test points of the raids, then the endless, then the replayable points (kept until the points change).</summary>
    public IReadOnlyList<MapPointState> ActivePves => _activePves ??=
    [
        .. Data.GetPvePointsState(SessionMode.Raid).Concat(Data.GetPvePointsState(SessionMode.Endless)).Concat(Data.GetPvePointsState(SessionMode.Replayable))
            .Where(s => s.Visibility == MapPointVisibility.Visible && !s.IsTest),
    ];

    /// <summary>Forgets the cached active points; the next read collects them again.</summary>
    public void ClearActivePves() => _activePves = null;

    /// <summary>The pair's spawn time; zero when the pair has no entry or its timer is off.</summary>
    public DateTime GetNextPveSpawnTime(SessionMode sessionMode, DifficultyMode difficultyMode) =>
        FindPveSpawnTime(sessionMode, difficultyMode)?.Time ?? default;

    /// <summary>The spawn timers themselves, one entry per pair.</summary>
    public IReadOnlyList<PveSpawnTime> GetNextPveSpawnTimes() => Data.NextPveSpawnTimeList;

    private PveSpawnTime? FindPveSpawnTime(SessionMode sessionMode, DifficultyMode difficultyMode) =>
        Data.NextPveSpawnTimeList.Find(e => e.SessionMode == sessionMode && e.DifficultyMode == difficultyMode);

    /// <summary>True when there is a timer and every pending one lies at least <paramref name="min"/> ahead.</summary>
    public bool IsTimeToSpawnPve(TimeSpan min)
    {
        List<PveSpawnTime> list = Data.NextPveSpawnTimeList;
        if (list.Count == 0) return false;
        // A loop, not a query: the respawn lesson asks this every frame on the map.
        DateTime now = CurrentTime;
        foreach (PveSpawnTime entry in list)
            if (entry.Time != default && entry.Time - now < min) return false;
        return true;
    }

    /// <summary>Sets the pair's timer, adding an entry for a pair the list lacks; zero switches it off.</summary>
    public void SetNextPveSpawnTime(SessionMode sessionMode, DifficultyMode difficultyMode, DateTime time)
    {
        PveSpawnTime? entry = FindPveSpawnTime(sessionMode, difficultyMode);
        if (entry is null)
        {
            entry = new PveSpawnTime { SessionMode = sessionMode, DifficultyMode = difficultyMode };
            Data.NextPveSpawnTimeList.Add(entry);
        }
        if (time == default)
        {
            Log.Info(LogChannels.Profile, "Next {0}-{1} spawn time Off", sessionMode, difficultyMode);
        }
        else if (entry.Time == default)
        {
            Log.Info(LogChannels.Profile, "Next {0}-{1} spawn time On: {2}  spawn in {3}", sessionMode, difficultyMode, time, time - CurrentTime);
        }
        else
        {
            Log.Info(LogChannels.Profile, "Next {0}-{1} spawn time Add: {2}  spawn in {3}", sessionMode, difficultyMode, time - entry.Time, time - CurrentTime);
        }
        entry.Time = time;
    }

    /// <summary>
    /// The expiry a new timer of the pair would get: from player level 5, while the pair has fewer
    /// active points than its cap and a deactivated one to bring back; zero otherwise.
    /// </summary>
    public DateTime CalcNextPveSpawnTime(SessionMode sessionMode, DifficultyMode difficultyMode, DateTime currentTime)
    {
        if (Level < MinPveSpawnPlayerLevel)
        {
            return default;
        }
        MapPointState[] states = [.. Data.GetPvePointsState(sessionMode)];
        int active = states.Count(s => s.Visibility == MapPointVisibility.Visible && s.DifficultyMode == difficultyMode);
        int deactive = states.Count(s => s.Visibility == MapPointVisibility.VisibleDeactive && s.DifficultyMode == difficultyMode);
        int shown = states.Count(s => s.Visibility is MapPointVisibility.Visible or MapPointVisibility.VisibleDeactive);
        int max = ShipManager.GetMaxActivePveCount(Level, sessionMode, difficultyMode, shown);
        if (active < max && deactive > 0)
        {
            double cooldownSeconds = Math.Truncate(ConstantData.GetPveSpawnCooldown(sessionMode, difficultyMode, active).TotalSeconds);
            int seconds = (int)(cooldownSeconds * (1f - ShipManager.GetTalentBonus(ShipTalentType.NodeSpawnCDReduction)));
            Log.Info(LogChannels.Profile, "CalcNextPveSpawnTime {0}-{1} {2} (currentTime: {3} add: {4}), activeDifficultyCount {5}, deactiveDifficultyCount {6}",
                sessionMode, difficultyMode, currentTime.AddSeconds(seconds), currentTime, seconds, active, deactive);
            return currentTime.AddSeconds(seconds);
        }
        if (active >= max)
        {
            Log.Info(LogChannels.Profile, "CalcNextPveSpawnTime {0}-{1} Off, activeDifficultyCount {2}, maxActiveDifficultyCount {3}", sessionMode, difficultyMode, active, max);
        }
        else
        {
            Log.Info(LogChannels.Profile, "CalcNextPveSpawnTime {0}-{1} Off, activeDifficultyCount {2}, deactiveDifficultyCount {3}", sessionMode, difficultyMode, active, 0);
        }
        return default;
    }

    /// <summary>Re-plans the pair's timer (a pending one is only brought forward) and its point marked to come back next.</summary>
    public void UpdateNextPveSpawn(SessionMode sessionMode, DifficultyMode difficultyMode, bool sendUpdate)
    {
        PveSpawnTime? entry = FindPveSpawnTime(sessionMode, difficultyMode);
        if (entry is null)
        {
            return;
        }
        DateTime time = CalcNextPveSpawnTime(sessionMode, difficultyMode, CurrentTime);
        if (entry.Time == default || (time != default && time < entry.Time))
        {
            SetNextPveSpawnTime(sessionMode, difficultyMode, time);
        }
        MapPointState[] ofPair = [.. Data.GetPvePointsState(sessionMode).Where(s => s.DifficultyMode == difficultyMode)];
        if (entry.Time == default)
        {
            foreach (MapPointState marked in ofPair.Where(s => s.Status == MapPointStatus.Next))
            {
                marked.Status = MapPointStatus.None;
                if (sendUpdate)
                {
                    SendUpdatePointState(marked);
                }
            }
            return;
        }
        if (ofPair.Any(s => s.Status == MapPointStatus.Next))
        {
            return;
        }
        MapPointState? next = GetNextPvePointStateToSpawn([.. ofPair.Where(s => s.Visibility == MapPointVisibility.VisibleDeactive)]);
        if (next is null)
        {
            SetNextPveSpawnTime(sessionMode, difficultyMode, default);
            return;
        }
        if (difficultyMode == DifficultyMode.Hard && ReplaceNextHardPoint(next) is { } replacement)
        {
            SendUpdatePointState(next);
            next = replacement;
        }
        next.Status = MapPointStatus.Next;
        if (sendUpdate)
        {
            SendUpdatePointState(next);
        }
    }

    /// <summary>Re-plans every pair of the list, in list order.</summary>
    public void UpdateAllNextPveSpawn(bool sendUpdate)
    {
        foreach (PveSpawnTime entry in Data.NextPveSpawnTimeList.ToArray())
        {
            UpdateNextPveSpawn(entry.SessionMode, entry.DifficultyMode, sendUpdate);
        }
    }

    /// <summary>
    /// Moves the hard difficulty off a point about to be marked: a deactivated, unmarked easy or normal
    /// point of the same mode, drawn uniformly, becomes hard and the given point takes its difficulty.
    /// </summary>
    public MapPointState? ReplaceNextHardPoint(MapPointState nextHardState)
    {
        ArgumentNullException.ThrowIfNull(nextHardState);
        if (nextHardState.DifficultyMode != DifficultyMode.Hard)
        {
            return null;
        }
        MapPointState[] candidates =
        [
            .. Data.GetPvePointsState(nextHardState.SessionMode).Where(s => s.Visibility == MapPointVisibility.VisibleDeactive
                && s.Status != MapPointStatus.Next && s.DifficultyMode is DifficultyMode.Easy or DifficultyMode.Normal),
        ];
        if (candidates.Length == 0)
        {
            return null;
        }
        MapPointState candidate = candidates[_random.Next(0, candidates.Length)];
        nextHardState.DifficultyMode = candidate.DifficultyMode;
        candidate.DifficultyMode = DifficultyMode.Hard;
        return candidate;
    }

    /// <summary>The level template of a point: the template of the level its state names; none without level settings.</summary>
    private static string? LevelPrefabOf(MapPointState state) =>
        state.GetCurrentLevelName() is { } levelName ? SettingsStorage.GetMapLevelSettings(levelName)?.PrefabName : null;

    private float LevelPrefabWeight(string? prefab) =>
        Math.Max(MinLevelPrefabWeight, prefab is not null && Data.LevelPrefabsWeight.TryGetValue(prefab, out float weight) ? weight : DefaultLevelPrefabWeight);

    /// <summary>
    /// A template-weighted draw: a template among those of the states (each once, by its weight,
    /// <paramref name="halvedPrefab"/> at half weight), then one of its states uniformly.
    /// </summary>
    private MapPointState? DrawByLevelPrefab(IReadOnlyList<MapPointState> states, string? halvedPrefab = null, bool halve = false)
    {
        if (states.Count == 0)
        {
            return null;
        }
        if (states.Count == 1)
        {
            return states[0];
        }
        string?[] prefabs = [.. states.Select(LevelPrefabOf)];
        string?[] distinct = [.. prefabs.Distinct()];
        string? prefab = RandomUtils.GetRandomItem(distinct, p => LevelPrefabWeight(p) * (halve && p == halvedPrefab ? 0.5f : 1f), _random);
        int[] positions = [.. Enumerable.Range(0, states.Count).Where(i => prefabs[i] == prefab)];
        return states[positions[_random.Next(0, positions.Length)]];
    }

    /// <summary>The template-weighted draw over the given states; nothing for an empty list.</summary>
    public MapPointState? GetNextPvePointStateToSpawn(IReadOnlyList<MapPointState> deactivePointStates)
    {
        ArgumentNullException.ThrowIfNull(deactivePointStates);
        return DrawByLevelPrefab(deactivePointStates);
    }

    /// <summary>
    /// The deactivated state to bring back now: the one marked next, else a draw that avoids the point
    /// won last; another of the rest is marked next (its template at half weight) and handed out in
    /// <paramref name="nextState"/>. The name argument is not read: the profile's last won point is.
    /// </summary>
    public MapPointState? GetPvePointStateToSpawn(IReadOnlyList<MapPointState> deactivePointStates, string? lastWinPvePointName, ref MapPointState? nextState)
    {
        ArgumentNullException.ThrowIfNull(deactivePointStates);
        nextState = null;
        if (deactivePointStates.Count == 0)
        {
            return null;
        }
        if (deactivePointStates.Count == 1)
        {
            return deactivePointStates[0];
        }
        int chosenIndex = -1;
        for (int i = 0; i < deactivePointStates.Count; i++)
        {
            if (deactivePointStates[i].Status == MapPointStatus.Next)
            {
                chosenIndex = i;
            }
        }
        MapPointState? chosen = chosenIndex >= 0 ? deactivePointStates[chosenIndex] : null;
        var candidates = new List<MapPointState>(deactivePointStates.Count);
        for (int i = 0; i < deactivePointStates.Count; i++)
        {
            if (i != chosenIndex)
            {
                candidates.Add(deactivePointStates[i]);
            }
        }
        MapPointState? lastWon = candidates.Find(s => s.PointName == _lastWinPvePointName);
        if (chosen is null)
        {
            if (lastWon is not null)
            {
                candidates.Remove(lastWon);
            }
            chosen = DrawByLevelPrefab(candidates);
            if (chosen is not null)
            {
                candidates.Remove(chosen);
            }
            if (lastWon is not null)
            {
                candidates.Add(lastWon);
            }
        }
        if (candidates.Count > 0)
        {
            MapPointState marked = candidates.Count == 1
                ? candidates[0]
                : DrawByLevelPrefab(candidates, chosen is null ? null : LevelPrefabOf(chosen), halve: chosen is not null)!;
            marked.Status = MapPointStatus.Next;
            nextState = marked;
        }
        return chosen;
    }

    /// <summary>Lowers a level template's weight by the given percent, then scales every weight so that their mean is 100 again.</summary>
    public void ReduceChanceOfLevelPrefab(string prefab, float reducePercent)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        Dictionary<string, float> weights = Data.LevelPrefabsWeight;
        weights[prefab] = Math.Max(MinLevelPrefabWeight, LevelPrefabWeight(prefab) * (1f - reducePercent / 100f));
        float sum = weights.Values.Sum();
        int n = weights.Count;
        foreach (string key in weights.Keys.ToArray())
        {
            weights[key] = Math.Max(MinLevelPrefabWeight, weights[key] * (n * 100f / sum));
        }
    }

    /// <summary>The point the earliest pending timer brings back: the one marked next, else the first deactivated point of its pair.</summary>
    public MapPointState? GetNextPvePoint()
    {
        PveSpawnTime? entry = null;
        foreach (PveSpawnTime candidate in Data.NextPveSpawnTimeList)
        {
            if (candidate.Time != default && (entry is null || candidate.Time < entry.Time))
            {
                entry = candidate;
            }
        }
        if (entry is null)
        {
            return null;
        }
        MapPointState[] deactive =
        [
            .. Data.GetPvePointsState(entry.SessionMode).Where(s => s.DifficultyMode == entry.DifficultyMode && s.Visibility == MapPointVisibility.VisibleDeactive),
        ];
        return Array.Find(deactive, s => s.Status == MapPointStatus.Next) ?? deactive.FirstOrDefault();
    }

    /// <summary>
    /// After a won battle on a PvE point: whether the point is deactivated (true) or stays active once
    /// more (false). A challenge battle never deactivates it; a point kept once is deactivated next
    /// time; otherwise the crew's farm-point bonus of the point's difficulty is the percent chance to keep it.
    /// </summary>
    public bool ResetPlayStreak(SessionProgress report, MapPointState state)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(state);
        if (report.ChallengeNumber > 0)
        {
            return false;
        }
        if (state.PlayStreak >= 1)
        {
            return true;
        }
        CrewMemberTalentType talent = state.DifficultyMode switch
        {
            DifficultyMode.Normal => CrewMemberTalentType.AddFarmPointNormal,
            DifficultyMode.Hard => CrewMemberTalentType.AddFarmPointHard,
            _ => CrewMemberTalentType.AddFarmPointEasy,
        };
        float bonus = ShipManager.GetTotalCrewBonus(talent);
        if (bonus <= 0f || _random.NextDouble() * 100.0 > bonus)
        {
            return true;
        }
        state.PlayStreak += 1;
        return false;
    }

    /// <summary>
    /// Shows a PvE point active (with a new level) or deactivated, with a fresh difficulty and loot;
    /// a unit-test point is always shown active. On a reset the point counts one more completion.
    /// </summary>
    public void ShowPvePoint(MapPointState state, ShowMapPointType showType, PointVisibilityReason reason)
    {
        ArgumentNullException.ThrowIfNull(state);
        ClearActivePves();
        bool unitTest = state.CachedInfo?.UnitTest == true;
        bool betterLootOnly = reason == PointVisibilityReason.Activate && (unitTest || showType == ShowMapPointType.Active)
            && state.Visibility == MapPointVisibility.VisibleDeactive;
        if (unitTest)
        {
            showType = ShowMapPointType.Active;
        }
        state.Visibility = showType == ShowMapPointType.Inactive ? MapPointVisibility.VisibleDeactive : MapPointVisibility.Visible;
        bool reset = reason == PointVisibilityReason.Reset;
        if (reset)
        {
            state.CompleteCount++;
        }
        if (!string.IsNullOrEmpty(state.FriendHelpId))
        {
            CancelFriendHelp(state.FriendHelpId);
            RequestCommit(10);
        }
        if (showType == ShowMapPointType.Inactive)
        {
            state.DifficultyMode = CalcDifficultyMode(state);
            state.CanResetTime = default;
            state.Status = MapPointStatus.None;
            state.MapLevel = null;
            state.BattleDifficulty = RandomizedPveDifficulty(state);
            UpdatePveLoot(state, true, betterLootOnly);
        }
        else
        {
            if (reset || state.DifficultyMode == DifficultyMode.None)
            {
                state.DifficultyMode = CalcDifficultyMode(state);
            }
            state.CanResetTime = default;
            state.Status = MapPointStatus.New;
            state.BattleDifficulty = 0;
            state.MapLevel = null;
            state.MapLevel = GenerateMapLevel(state, state.SessionMode, null);
            // A row that fixes the battle difficulty (the tutorial and epic rows) has put it on the point
            // while generating; only a point still without one draws it.
            if (unitTest)
            {
                state.BattleDifficulty = 40;
            }
            else if (state.BattleDifficulty == 0)
            {
                state.BattleDifficulty = RandomizedPveDifficulty(state);
            }
            UpdatePveLoot(state, reset, betterLootOnly);
            if (!reset && LevelPrefabOf(state) is { } prefab)
            {
                ReduceChanceOfLevelPrefab(prefab, 50);
            }
        }
        SendUpdatePointState(state);
    }
}
