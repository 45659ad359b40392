namespace Korv;

/// <summary>Zones and point unlocks; the game-bonus test; the talents and the commit request.</summary>
public sealed partial class PlayerProfile
{
    public const string StartZoneName = "Zone01_Start";

    private int _forSaleZonesCount = -1;

    /// <summary>The player talents over the current record.</summary>
    public PlayerProfileTalents? Talents { get; private set; }

    /// <summary>Whether a game bonus was granted, or a feature bonus is open by the player's level.</summary>
    public bool IsUnlocked(GameBonus bonus)
    {
        if (_versionedData?.Data?.UnlockedBonuses is { } unlocked && unlocked.ContainsKey(bonus))
        {
            return true;
        }
        if (!bonus.ToString().StartsWith("Unlock", StringComparison.Ordinal))
        {
            return false;
        }
        int level = ConstantData.GetMaxLevelForBonus(bonus);
        return level >= 0 && Level >= level;
    }

    /// <summary>Asks the server client for a commit within that many seconds (0: at once).</summary>
    public void RequestCommit(int seconds)
    {
        if (seconds <= 0)
        {
            _asyncRequestService?.Commit();
        }
        else
        {
            _asyncRequestService?.CommitNoLaterThan(seconds);
        }
    }

    public bool IsZoneUnlocked(string zoneName) => Data.ZonesState[zoneName] == MapZoneState.Unlocked;

    /// <summary>
    /// Buys (or, with <paramref name="ignorePrice"/>, grants) a zone and unlocks its points that are
    /// not flagged to stay locked. A balance below the price changes nothing.
    /// </summary>
    public void UnlockZone(string zoneName, bool ignorePrice, bool noCommit, bool visibleMines)
    {
        PlayerProfileData data = Data;
        if (data.ZonesState[zoneName] == MapZoneState.Unlocked)
        {
            Log.Info(LogChannels.Profile, "Zone {0} already unlocked", zoneName);
            return;
        }
        MapZoneInfo zone = RequireWorldMap().GetZone(zoneName);
        Log.Info(LogChannels.Profile, "Unlocking zone {0}", zoneName);
        int price = GetZoneUnlockPrice(zoneName);
        if (!ignorePrice)
        {
            int balance = Resources!.Lumen;
            if (balance < price)
            {
                Log.Warning(LogChannels.Profile, "Cannot unlock zone {0} - need {1} lumen, has {2}", zoneName, price, balance);
                return;
            }
            if (price > 0)
            {
                if (Resources.UpdateResource(ResourceTypes.Lumen, -price, CurrencyAction.ZoneUnlock, EssenceTypes.Air, 0) is not { } message)
                {
                    return;
                }
                message.LocationName = zoneName;
            }
        }
        _forSaleZonesCount = -1;
        data.ZonesState[zoneName] = MapZoneState.Unlocked;
        SendUpdateZoneState(zoneName);
        var shown = new List<MapPointState>();
        foreach (MapPointInfo point in zone.Points)
        {
            if (point.Locked)
            {
                Log.Info(LogChannels.Profile, "Point {0} is set to locked", point.Name);
                continue;
            }
            // A text point is a label on the map: it has no state to unlock.
            if (point.Type == MapPointType.Text)
            {
                continue;
            }
            Log.Info(LogChannels.Profile, "Unlocking point {0}", point.Name);
            MapPointState state = GetPointState(point.Name!);
            if (DoUnlockPoint(state, visibleMines, PointVisibilityReason.ZoneUnlock))
            {
                shown.Add(state);
            }
        }
        // The zone's chests were unlocked hidden: the chest manager shows some of them, with their loot.
        if (shown.OfType<BonusPointState>().ToList() is { Count: > 0 } chests)
        {
            Features.BonusPointsShown(chests);
        }
        if (!noCommit)
        {
            _asyncRequestService?.Commit();
        }
        foreach (MapPointState state in shown)
        {
            SendUpdatePointState(state);
        }
        // The zone achievements count the zones open now.
        Features.ZoneUnlocked(data.ZonesState.Values.Count(s => s == MapZoneState.Unlocked));
    }

    /// <summary>
    /// Opens every locked zone whose unlock level is reached: a child of an unlocked zone for free
    /// (a child opened so frees its own children in turn), any other for sale.
    /// </summary>
    public void UnlockZones()
    {
        PlayerProfileData data = Data;
        MapZoneInfo[] zones = [.. RequireWorldMap().Zones.Values];
        bool freed;
        do
        {
            freed = false;
            foreach (MapZoneInfo zone in zones)
            {
                if (IsLockedWithLevelReached(zone) && IsFreeChild(zone))
                {
                    UnlockZone(zone.Name!, true, true, true);
                    freed = true;
                }
            }
        }
        while (freed);
        foreach (MapZoneInfo zone in zones)
        {
            if (IsLockedWithLevelReached(zone))
            {
                data.ZonesState[zone.Name!] = MapZoneState.ForSale;
                ChangeListener?.UpdateZoneState(zone.Name!, MapZoneState.ForSale);
            }
        }
        _forSaleZonesCount = -1;

        bool IsLockedWithLevelReached(MapZoneInfo zone) =>
            data.ZonesState.TryGetValue(zone.Name!, out MapZoneState state) && state == MapZoneState.Locked && zone.UnlockLevel <= Level;
    }

    // A child zone whose parent is unlocked opens without a price.
    private bool IsFreeChild(MapZoneInfo zone) =>
        zone.ParentZone.Length > 0 && Data.ZonesState.TryGetValue(zone.ParentZone, out MapZoneState parent) && parent == MapZoneState.Unlocked;

    public IEnumerable<string> GetForSaleZones() =>
        Data.ZonesState.Where(static p => p.Value == MapZoneState.ForSale).Select(static p => p.Key);

    /// <summary>For-sale zones apart from the test zone (cached).</summary>
    public int ForSaleZonesCount
    {
        get
        {
            if (_forSaleZonesCount < 0)
            {
                _forSaleZonesCount = GetForSaleZones().Count(static z => z != TestZoneName);
            }
            return _forSaleZonesCount;
        }
    }

    public void SetZoneForSale(string zoneName)
    {
        MapZoneState state = Data.ZonesState[zoneName];
        if (state != MapZoneState.Locked)
        {
            Log.Warning(LogChannels.UI, "Zone {0} is set for sale, but its state is {1}", zoneName, state);
            return;
        }
        Data.ZonesState[zoneName] = MapZoneState.ForSale;
        _forSaleZonesCount = -1;
        SendUpdateZoneState(zoneName);
    }

    /// <summary>Opens the zones that appeared since the last run: a child of an unlocked zone free, others for sale by level.</summary>
    public void UpdateAddedNewZones()
    {
        PlayerProfileData data = Data;
        if (data.AddedNewZones.Count == 0)
        {
            return;
        }
        WorldMapInfo map = RequireWorldMap();
        for (int i = 0; i < data.AddedNewZones.Count; i++)
        {
            string name = data.AddedNewZones[i];
            MapZoneInfo zone = map.GetZone(name);
            if (data.ZonesState[name] != MapZoneState.Locked || zone.UnlockLevel > Level)
            {
                continue;
            }
            if (IsFreeChild(zone))
            {
                UnlockZone(name, true, true, true);
            }
            else
            {
                data.ZonesState[name] = MapZoneState.ForSale;
                _forSaleZonesCount = -1;
                ChangeListener?.UpdateZoneState(name, MapZoneState.ForSale);
            }
        }
        data.AddedNewZones.Clear();
        SaveLocalDeferred();
    }

    /// <summary>Unlocks the first zone for sale; false when none is.</summary>
    public bool UnlockAvailableZones()
    {
        string? zone = GetForSaleZones().FirstOrDefault();
        if (zone is null)
        {
            return false;
        }
        UnlockZone(zone, false, false, true);
        return true;
    }

    public string? FindAvailableZone() =>
        GetForSaleZones().FirstOrDefault(static z => !z.Contains(TestZoneName, StringComparison.Ordinal));

    /// <summary>The zone's price after the crew's discount.</summary>
    public int GetZoneUnlockPrice(string zoneName) =>
        ShipManager.CalculateZoneUnlockPrice(RequireWorldMap().GetZone(zoneName).UnlockPrice);

    public void SendUpdateZoneState(string zoneName) => ChangeListener?.UpdateZoneState(zoneName, Data.ZonesState[zoneName]);

    /// <summary>Unlocks one point: retired points and points above the player's PvE rating stay as they are.</summary>
    public bool DoUnlockPoint(MapPointState state, bool visibleMines, PointVisibilityReason reason)
    {
        MapPointInfo? info = state.CachedInfo;
        if (info is { IsOld: true } || (info is not null && PveRating < info.MinPveRatingToUnlock))
        {
            return false;
        }
        switch (state)
        {
            case StoryPointState story:
                ShowStoryPoint(story, reason);
                return true;
            case PvePointState:
                // Shown active with its battle, difficulty and promised loot, as a renewal shows it.
                ShowPvePoint(state, ShowMapPointType.Active, reason);
                return true;
            case BonusPointState:
                // A chest shows only with its loot, which the chest manager draws when it spawns one.
                SetPointVisibility(state, MapPointVisibility.Unlocked, reason);
                return true;
            case MinePointState mine:
                SetPointVisibility(state, visibleMines ? MapPointVisibility.Visible : MapPointVisibility.Unlocked, reason);
                SendRequestOpponentForMine(mine, OpponentRequestType.UnlockZone);
                return true;
            default:
                SetPointVisibility(state, visibleMines ? MapPointVisibility.Visible : MapPointVisibility.Unlocked, reason);
                return true;
        }
    }

    /// <summary>Shows a story point on the map.</summary>
    public void ShowStoryPoint(StoryPointState state, PointVisibilityReason reason) =>
        SetPointVisibility(state, MapPointVisibility.Visible, reason);

    /// <summary>Unlocks the points a won battle unlocks; points already unlocked are left alone.</summary>
    public void ProcessWinUnlocks(IEnumerable<MapPointInfo> unlocks)
    {
        foreach (MapPointInfo point in unlocks)
        {
            Log.Info(LogChannels.Profile, "Unlocking point {0}", point.Name);
            MapPointState state = GetPointState(point.Name!);
            if (state.Visibility == MapPointVisibility.Locked && DoUnlockPoint(state, true, PointVisibilityReason.Progress))
            {
                SendUpdatePointState(state);
            }
        }
    }

    /// <summary>Locks every point but the named ones.</summary>
    public void LockAllPoints(IReadOnlyCollection<string> except)
    {
        foreach ((string name, MapPointState state) in EnumerateAllPoints().ToArray())
        {
            if (except.Contains(name))
            {
                continue;
            }
            state.Visibility = MapPointVisibility.Locked;
            Log.Info(LogChannels.Profile, "Locked point {0}", name);
            SendUpdatePointState(state);
        }
    }

    public void ConditionalAddWinTrigger(string pointName, ProfileRegistryKeys key)
    {
        if (key != ProfileRegistryKeys.None)
        {
            Data.WinTriggers.Add(new ProfileTrigger { PointName = pointName, RegistryKey = key });
        }
    }
}
