namespace Korv;

public sealed partial class PlayerProfile
{
    /// <summary>
    /// Creates a locked state for every point of the world map that has none; with
    /// <paramref name="hideTestPoints"/> a test point's state that is not locked is replaced by a
    /// fresh locked one. Text points get no state; friend-PvE points get a plain, unsaved one.
    /// </summary>
    public void UpdateMapPoints(bool hideTestPoints)
    {
        WorldMapInfo map = RequireWorldMap();
        PlayerProfileData data = Data;
        foreach (MapPointInfo point in map.Points.Values)
        {
            string name = point.Name!;
            switch (point.Type)
            {
                case MapPointType.Story: Ensure(data.StoriesState!, name, hideTestPoints); break;
                case MapPointType.Mine: Ensure(data.MinesState!, name, hideTestPoints); break;
                case MapPointType.Bonus: Ensure(data.BonusesState!, name, hideTestPoints); break;
                case MapPointType.Endless: Ensure(data.EpvesState!, name, hideTestPoints); break;
                case MapPointType.ReplayablePve: Ensure(data.RpvesState!, name, hideTestPoints); break;
                case MapPointType.RaidPve: Ensure(data.RaidsState!, name, hideTestPoints); break;
                case MapPointType.FriendPve:
                    if (!data.FriendPvesState.ContainsKey(name))
                    {
                        data.FriendPvesState[name] = new MapPointState { PointName = name, Visibility = MapPointVisibility.Locked };
                    }
                    break;
                case MapPointType.LeagueMine:
                    if (!LeagueMinePointNames.Contains(name))
                    {
                        LeagueMinePointNames.Add(name);
                    }
                    if (!LeagueMineStates.ContainsPoint(name))
                    {
                        LeagueMineStates[name] = new LeagueMinePointState
                        {
                            PointName = name, Visibility = MapPointVisibility.Locked, MineState = LeagueMineState.WaitingInfo,
                        };
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// The state of a point of any kind: the league mines, the record's containers, the friend-PvE
    /// points, the active zone event's point, then the castle's.
    /// </summary>
    private static MapPointState? FindIn(IPointsStateContainer? container, string pointId) =>
        container is not null && container.TryGet(pointId, out MapPointState? state) ? state : null;

    public MapPointState GetPointState(string pointId)
    {
        PlayerProfileData data = Data;
        if (LeagueMineStates[pointId] is { } leagueMine)
        {
            return leagueMine;
        }
        // The containers in the order of PointsContainers, looked into without an enumerator (the
        // tutorial's conditions ask every frame).
        if ((FindIn(data.MinesState, pointId) ?? FindIn(data.EpvesState, pointId) ?? FindIn(data.StoriesState, pointId)
            ?? FindIn(data.BonusesState, pointId) ?? FindIn(data.RaidsState, pointId) ?? FindIn(data.RpvesState, pointId)) is { } found)
        {
            return found;
        }
        if (data.FriendPvesState.TryGetValue(pointId, out MapPointState? friend))
        {
            return friend;
        }
        if (Features.FindPoint(pointId) is { } featurePoint)
        {
            return featurePoint;
        }
        throw new KeyNotFoundException("Requested invalid point state " + pointId);
    }

    public StoryPointState GetStoryPointState(string pointId) => Data.StoriesState!.Get(pointId);

    public SessionMode GetPointSessionMode(string name) => GetPointState(name).SessionMode;

    public MapPointType GetPointType(string name) =>
        GetPointState(name).CachedInfo?.Type ?? throw new InvalidOperationException("Point " + name + " has no design record");

    /// <summary>Sets the visibility when it differs; no notice, no save.</summary>
    public void SetPointVisibility(MapPointState state, MapPointVisibility visibility, PointVisibilityReason reason)
    {
        if (state.Visibility != visibility)
        {
            state.Visibility = visibility;
            ClearActivePves();
            if (state is EpvePointState && visibility == MapPointVisibility.Visible) SetTutorialTrigger(TutorialHelperTriggers.AvailableEPVELevel);
        }
    }

    /// <summary>
    /// Takes a point off the map: unlocked but not shown, with no status, difficulty mode, level or
    /// promised loot. No notice is sent (callers notify).
    /// </summary>
    public void HideMapPoint(MapPointState state, PointVisibilityReason reason)
    {
        ArgumentNullException.ThrowIfNull(state);
        SetPointVisibility(state, MapPointVisibility.Unlocked, reason);
        state.Status = MapPointStatus.None;
        state.DifficultyMode = DifficultyMode.None;
        state.MapLevel = null;
        switch (state)
        {
            case LootPvePointState pve: pve.Loot?.Clear(); pve.PredefinedLootIndex = -1; break;
            case RaidPointState raid: raid.LootResource = null; break;
        }
        if (state is PvePointState) ClearActivePves();
    }

    /// <summary>Sends a copy of the state to the change listener.</summary>
    public void SendUpdatePointState(MapPointState state)
    {
        if (ChangeListener is { } listener)
        {
            listener.UpdatePointState(state.PointName!, state.CloneForUi(), true);
        }
    }

    /// <summary>A visible new endless, replayable or raid point becomes normal and resettable only in two days.</summary>
    public bool TrySetMapPointNotNew(string pointName)
    {
        MapPointState state = GetPointState(pointName);
        if (state.Visibility != MapPointVisibility.Visible || state is not PvePointState)
        {
            return false;
        }
        if (state.Status is not (MapPointStatus.New or MapPointStatus.None))
        {
            return false;
        }
        state.Status = MapPointStatus.Normal;
        state.CanResetTime = CurrentTime + ConstantData.CantResetPveTimeout;
        SendUpdatePointState(state);
        SaveLocalDeferred();
        return true;
    }

    /// <summary>Removes the state from the first record container that holds it.</summary>
    public bool RemoveMapPoint(string key)
    {
        PlayerProfileData data = Data;
        return data.MinesState!.TransientPointsState.Remove(key)
            || data.EpvesState!.TransientPointsState.Remove(key)
            || data.RaidsState!.TransientPointsState.Remove(key)
            || data.RpvesState!.TransientPointsState.Remove(key)
            || data.StoriesState!.TransientPointsState.Remove(key)
            || data.BonusesState!.TransientPointsState.Remove(key);
    }

    public string? LastMission
    {
        get => Data.LastMission;
        set => Data.LastMission = value;
    }

    public string? MaxAvailableStoryMission
    {
        get => Data.MaxAvailableStoryMission;
        set => Data.MaxAvailableStoryMission = value;
    }

    public string? GetAvailableStory() => GetAvailableMission(Data.StoriesState!);

    public string? GetAvailableRaid() => GetAvailableMission(Data.RaidsState!);

    public string? GetAvailableRpve() => GetAvailableMission(Data.RpvesState!);

    public string? GetAvailableEpve() => GetAvailableMission(Data.EpvesState!);

    /// <summary>One of the container's visible points, drawn uniformly; null when none is visible.</summary>
    public string? GetAvailableMission<T>(PointsStateContainer<T> container) where T : MapPointState
    {
        string?[] names = container.FindAndSortPoints(s => s.Visibility == MapPointVisibility.Visible).Select(s => s.PointName).ToArray();
        return RandomUtils.GetRandomItemOrDefault(names, _random);
    }

    /// <summary>The states of a dictionary the predicate accepts, in the order of their design records.</summary>
    public static IEnumerable<T> FindAndSortPoints<T>(IReadOnlyDictionary<string, T> dict, Func<T, bool> predicate) where T : MapPointState =>
        dict.Values.Where(predicate).OrderBy(s => s.CachedInfo?.Order ?? int.MaxValue);

    private static void AddNewPointState(PlayerProfileData data, MapPointInfo point)
    {
        string name = point.Name!;
        switch (point.Type)
        {
            case MapPointType.Story: data.StoriesState![name] = new StoryPointState { PointName = name }; break;
            case MapPointType.Mine: data.MinesState![name] = new MinePointState { PointName = name }; break;
            case MapPointType.Bonus: data.BonusesState![name] = new BonusPointState { PointName = name }; break;
            case MapPointType.Endless: data.EpvesState![name] = new EpvePointState { PointName = name }; break;
            case MapPointType.ReplayablePve: data.RpvesState![name] = new RpvePointState { PointName = name }; break;
            case MapPointType.RaidPve: data.RaidsState![name] = new RaidPointState { PointName = name }; break;
            case MapPointType.FriendPve: data.FriendPvesState[name] = new MapPointState { PointName = name }; break;
        }
    }

    private static void Ensure<T>(PointsStateContainer<T> container, string name, bool hideTestPoints) where T : MapPointState, new()
    {
        T? existing = container[name];
        if (existing is null || (hideTestPoints && existing.IsTest && existing.Visibility != MapPointVisibility.Locked))
        {
            container[name] = new T { PointName = name, Visibility = MapPointVisibility.Locked };
        }
    }

    // A saved state whose point the world map lacks (or describes as another kind) is kept aside
    // in its container, so it survives the next save; a map that describes it again gets it back.
    private void SetAsideUnknownPoints(PlayerProfileData data, WorldMapInfo map)
    {
        SetAside(data.MinesState!, MapPointType.Mine);
        SetAside(data.EpvesState!, MapPointType.Endless);
        SetAside(data.StoriesState!, MapPointType.Story);
        SetAside(data.BonusesState!, MapPointType.Bonus);
        SetAside(data.RaidsState!, MapPointType.RaidPve);
        SetAside(data.RpvesState!, MapPointType.ReplayablePve);

        void SetAside<T>(PointsStateContainer<T> container, MapPointType type) where T : MapPointState
        {
            bool Known(string name) => map.TryGetPoint(name, out MapPointInfo? info) && info!.Type == type;
            foreach (string name in container.RestoreKnown(Known))
            {
                Log.Info(LogChannels.Profile, "Point state {0} is back from the set-aside points", name);
            }
            foreach (string name in container.SetAsideUnknown(Known))
            {
                Log.Error(LogChannels.Profile, "Not found map point info for: {0}; its state is set aside", name);
            }
        }
    }
}
