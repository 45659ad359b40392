namespace Korv;

/// <summary>
/// The upgrade chain a record passes before it is used: the raw upgrade of the envelope just read,
/// the unpacking of its packed parts, the fixes at the end of every rebuild and the upgrade of the
/// built profile. The one-time fixes are counted by <see cref="PlayerProfileData.FixVersion"/>: a
/// fix numbered n runs while the record is below n and then records n, so a chain cut short
/// resumes at the first fix it had not finished. The other steps repair a condition whenever they
/// find it and are harmless to repeat.
/// </summary>
public sealed partial class PlayerProfile
{
    /// <summary>The replayable point of the start zone whose loss marks a record whose point states were deleted.</summary>
    private const string StartZoneReplayablePoint = "Zone01_Start/rPvE";

    /// <summary>
    /// Brings the bare envelope just read up to the current shape: deck sizes of at least one, the
    /// minor version, task progress of tasks that still exist, the acknowledged level and the
    /// unlocked game bonuses of older records.
    /// </summary>
    public void UpgradeRawProfile(VersionedPlayerProfileData vdata)
    {
        ArgumentNullException.ThrowIfNull(vdata);
        PlayerProfileData data = vdata.Data ?? throw new InvalidDataException("the envelope holds no profile record");
        PlayerProfileCardCollectionData collection = data.CardCollectionData ??= new PlayerProfileCardCollectionData();
        if (collection.MagicDeckSize == 0)
        {
            collection.MagicDeckSize = 1;
        }
        if (collection.TowerDeckSize == 0)
        {
            collection.TowerDeckSize = 1;
        }
        data.MinorVersion = Math.Max(data.MinorVersion, PlayerProfileData.PROFILE_DATA_MINOR_VERSION);

        PlayerProfileTaskData tasks = data.TaskData ??= new PlayerProfileTaskData();
        // A table with no rows says nothing about which tasks still exist: progress is kept then.
        if (SettingsStorage.QuestDictionary.Count > 0)
        {
            RemoveMissing(tasks.QuestProgressDict, SettingsStorage.QuestDictionary);
        }
        if (SettingsStorage.JobDictionary.Count > 0)
        {
            RemoveMissing(tasks.JobProgressDict, SettingsStorage.JobDictionary);
        }

        if (data.ActualLevel == 0)
        {
            data.ActualLevel = data.WasLevelUp ? data.Level - 1 : data.Level;
            Log.Warning(LogChannels.Profile, "Profile level counter upgrade level={0} actual_level={1}", data.Level, data.ActualLevel);
        }
        if (data.UnlockedBonuses is null)
        {
            Log.Warning(LogChannels.Profile, "Upgrading bonuses");
            var bonuses = new Dictionary<GameBonus, int>();
            if (data.IsFriendCardsUnlocked) bonuses[GameBonus.UnlockFriendCards] = 0;
            if (data.IsHardModeUnlocked) bonuses[GameBonus.UnlockHardMode] = 0;
            if (collection.EvolveUnlocked) bonuses[GameBonus.UnlockEvolve] = 0;
            if (collection.RunesUnlocked) bonuses[GameBonus.UnlockRunes] = 0;
            data.UnlockedBonuses = bonuses;
            Log.Warning(LogChannels.Profile, "Current bonuses is: {0}", string.Join(" ", bonuses.Keys));
        }
        UnlockWhenPassed(data, GameBonus.UnlockCardSelling);
        UnlockWhenPassed(data, GameBonus.UnlockQuests);
    }

    private static void RemoveMissing<T>(Dictionary<string, T>? progress, IReadOnlyDictionary<string, TaskSettings> table)
    {
        if (progress is not { Count: > 0 })
        {
            return;
        }
        foreach (string name in progress.Keys.Where(name => !table.ContainsKey(name)).ToArray())
        {
            progress.Remove(name);
        }
    }

    // A feature that no later level-up grants any more, and that the player does not have, is given now.
    private void UnlockWhenPassed(PlayerProfileData data, GameBonus bonus)
    {
        if (ConstantData.GetLevelForNextGameBonus(data.Level, bonus) == 0 && !IsUnlocked(bonus))
        {
            data.UnlockedBonuses![bonus] = 0;
        }
    }

    /// <summary>
    /// The fixes every rebuild ends with, in their order. The counted ones run once per record; the
    /// others repair what they find each time. A fix that fails is logged and ends the fixes of this
    /// rebuild; the record stays usable and the next rebuild goes on from the first fix not finished.
    /// </summary>
    public void ApplyProfileFixes()
    {
        PlayerProfileData data = Data;
        try
        {
            TryFixPveSpawn();
            RunCountedFix(data, 1, TryFixRpveLoot);
            TryFixCrewStorage();
            TryFixCrewIncompatibleHeroes();
            RunCountedFix(data, 2, TryFixCrewUpgrades);
            TryFixDeletedPoints();
            TryFixDailyRewards();
            RunCountedFix(data, 4, TryFixPointsIncrementalLoot);
            TryFixShipTalentsLevel();
            RunCountedFix(data, 6, TryFixShopRefreshTime);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The fixes finished before this one have recorded themselves; the rest run at the next rebuild.
            Log.Error(LogChannels.Profile, "Profile fixes stopped; they go on at the next load: " + e);
        }
    }

    // A counted fix records its number as soon as it has finished, so it never runs twice on one record.
    private void RunCountedFix(PlayerProfileData data, int number, Action fix)
    {
        if (data.FixVersion >= number)
        {
            return;
        }
        fix();
        data.FixVersion = number;
        SaveLocalDeferred();
        Log.Warning(LogChannels.Profile, "Data patch {0} applied", number);
    }

    /// <summary>
    /// The PvE spawn list: an empty one, or a record still carrying the old spawn times, gets the
    /// nine entries of every mode and difficulty. Retired points still shown are hidden; then every
    /// next spawn is planned again.
    /// </summary>
    private void TryFixPveSpawn()
    {
        PlayerProfileData data = Data;
        if (data.NextPveSpawnTimeList.Count == 0 || data.NextRaidSpawnOld != DateTime.MinValue
            || data.NextEpveSpawnOld != DateTime.MinValue || data.NextRpveSpawnOld != DateTime.MinValue)
        {
            var list = new List<PveSpawnTime>(9);
            foreach (SessionMode mode in new[] { SessionMode.Endless, SessionMode.Replayable, SessionMode.Raid })
            {
                foreach (DifficultyMode difficulty in new[] { DifficultyMode.Easy, DifficultyMode.Normal, DifficultyMode.Hard })
                {
                    list.Add(new PveSpawnTime { SessionMode = mode, DifficultyMode = difficulty, Time = DateTime.MinValue });
                }
            }
            data.NextPveSpawnTimeList = list;
            UpdateDifficultyMode(SessionMode.Endless);
            UpdateDifficultyMode(SessionMode.Raid);
            UpdateDifficultyMode(SessionMode.Replayable);
            data.NextRaidSpawnOld = DateTime.MinValue;
            data.NextEpveSpawnOld = DateTime.MinValue;
            data.NextRpveSpawnOld = DateTime.MinValue;
        }
        foreach ((string _, MapPointState state) in EnumerateAllPoints().ToArray())
        {
            if (state.CachedInfo is { IsOld: true } && state.Visibility is MapPointVisibility.VisibleDeactive or MapPointVisibility.Unlocked)
            {
                HideMapPoint(state, PointVisibilityReason.IsOld);
            }
        }
        UpdateAllNextPveSpawn(false);
    }

    /// <summary>Fix 1: shown replayable points roll their loot again, keeping only better rows, once the level gives better loot.</summary>
    private void TryFixRpveLoot()
    {
        int level = ConstantData.GetFirstLevelForBonus(GameBonus.IncreaseRpveLootQuality);
        if (level < 0 || Level < level || Data.RpvesState is not { } container)
        {
            return;
        }
        foreach (MapPointState state in container.Points.ToArray())
        {
            if (state.Visibility is MapPointVisibility.Visible or MapPointVisibility.VisibleDeactive)
            {
                UpdatePveLoot(state, true, true);
            }
        }
    }

    /// <summary>Crew kept in the ship's old array moves into the collection, each in the cabin of its index.</summary>
    private void TryFixCrewStorage()
    {
        RegularCardInstance?[]? crew = Data.ShipTalentsData.CrewMembers;
        if (crew is null || Collection is not { } collection)
        {
            return;
        }
        bool moved = false;
        for (int i = 0; i < crew.Length; i++)
        {
            if (crew[i] is not { } card)
            {
                continue;
            }
            card.IsInDeck = true;
            card.DeckSlot = i;
            collection.AddCard(card);
            crew[i] = null;
            moved = true;
        }
        if (moved)
        {
            SaveLocalDeferred();
        }
    }

    /// <summary>
    /// Of the crew in the ship, only the first of each role (in collection order) stays; the rest
    /// leave and the cabins are numbered again, the crew left keeping their order of cabins.
    /// </summary>
    private void TryFixCrewIncompatibleHeroes()
    {
        if (Collection is not { } collection)
        {
            return;
        }
        List<RegularCardInstance> inShip = [.. collection.Data.Collection.Where(c => c.Kind == CardInstanceKind.Crew && c.IsInDeck)];
        bool removed = false;
        foreach (RegularCardInstance card in inShip)
        {
            if (!card.IsInDeck || card.CardType is not { } type || type.Role == CardRole.None)
            {
                continue;
            }
            foreach (RegularCardInstance other in inShip)
            {
                if (!ReferenceEquals(other, card) && other.IsInDeck && other.CardType?.Role == type.Role)
                {
                    other.IsInDeck = false;
                    other.DeckSlot = -1;
                    removed = true;
                }
            }
        }
        if (!removed)
        {
            return;
        }
        int slot = 0;
        foreach (RegularCardInstance card in inShip.Where(c => c.IsInDeck).OrderBy(c => c.DeckSlot))
        {
            card.DeckSlot = slot++;
        }
        SaveLocalDeferred();
        Log.Warning(LogChannels.Profile, "Incompatible heroes removed from ship");
    }

    /// <summary>Fix 2: crew cards below their type's base rarity or base use count are raised to it.</summary>
    private void TryFixCrewUpgrades()
    {
        if (Collection is not { } collection)
        {
            return;
        }
        foreach (RegularCardInstance card in collection.Data.Collection)
        {
            if (card.Kind != CardInstanceKind.Crew || card.CardType is not { } type)
            {
                continue;
            }
            if (card.Upgrades.Rarity < type.BaseRarity)
            {
                card.Upgrades.Rarity = type.BaseRarity;
            }
            if (card.Upgrades.UseCount < type.BaseUseCount)
            {
                card.Upgrades.UseCount = type.BaseUseCount;
            }
        }
    }

    /// <summary>
    /// A record whose start zone is open but whose start replayable point is missing or locked lost
    /// its point states: every point of every open zone is shown again by its kind.
    /// </summary>
    private void TryFixDeletedPoints()
    {
        PlayerProfileData data = Data;
        if (!data.ZonesState.TryGetValue(StartZoneName, out MapZoneState startZone) || startZone == MapZoneState.Locked)
        {
            return;
        }
        // The loss is recognised by the start zone's replayable point; a world map without that
        // point gives no such sign, and every locked point of an open zone would wrongly be shown.
        if (!RequireWorldMap().TryGetPoint(StartZoneReplayablePoint, out _))
        {
            return;
        }
        if (data.RpvesState?.TryGet(StartZoneReplayablePoint, out MapPointState? start) == true && start!.Visibility != MapPointVisibility.Locked)
        {
            return;
        }
        Log.Error(LogChannels.Profile, "Deleted Points found");
        WorldMapInfo map = RequireWorldMap();
        foreach ((string zoneName, MapZoneInfo zone) in map.Zones)
        {
            if (!data.ZonesState.TryGetValue(zoneName, out MapZoneState zoneState) || zoneState != MapZoneState.Unlocked)
            {
                continue;
            }
            foreach (MapPointInfo point in zone.Points)
            {
                RestoreDeletedPoint(point);
            }
        }
        data.NextBonusTime = CurrentTime.AddMinutes(1);
        SaveLocalDeferred();
        _statisticProvider?.CriticalErrorEvent("deleted_points");
    }

    private void RestoreDeletedPoint(MapPointInfo point)
    {
        switch (point.Type)
        {
            case MapPointType.Text:
            case MapPointType.FriendPve:
            case MapPointType.LeagueMine:
                return;
            case MapPointType.Story:
                if (GetPointState(point.Name!) is StoryPointState { Visibility: MapPointVisibility.Locked } story)
                {
                    ShowStoryPoint(story, PointVisibilityReason.Reset);
                }
                return;
            case MapPointType.Mine:
                if (GetPointState(point.Name!) is MinePointState { Visibility: MapPointVisibility.Locked } mine)
                {
                    RestoreDeletedMine(mine);
                }
                return;
            case MapPointType.Bonus:
                if (GetPointState(point.Name!) is BonusPointState { Visibility: MapPointVisibility.Locked } bonus)
                {
                    bonus.Visibility = MapPointVisibility.Unlocked;
                    bonus.Cooldown = CurrentTime;
                }
                return;
            case MapPointType.Endless:
            case MapPointType.ReplayablePve:
            case MapPointType.RaidPve:
                if (GetPointState(point.Name!) is { Visibility: MapPointVisibility.Locked } pve)
                {
                    ShowMapPointType showType = _random.NextDouble() < 0.5 ? ShowMapPointType.Active : ShowMapPointType.Inactive;
                    ShowPvePoint(pve, showType, PointVisibilityReason.Reset);
                }
                return;
            default:
                throw new ArgumentOutOfRangeException(nameof(point), point.Type, "Unknown map point type");
        }
    }

    /// <summary>
    /// The next daily reward is never more than two days away; fix 3 also clears the old reward
    /// level and moves a calendar already under way past the intro table.
    /// </summary>
    private void TryFixDailyRewards()
    {
        PlayerProfileData data = Data;
        DateTime now = CurrentTime;
        if (data.NextDailyRewardTime > now.AddDays(2))
        {
            data.NextDailyRewardTime = now;
        }
        RunCountedFix(data, 3, () =>
        {
            data.CurrentDailyRewardLevel = 0;
            if (data.CurrentDailyRewardIndex > 0)
            {
                data.CurrentDailyRewardIndex = ConstantData.DailyRewardsInMonthCount;
            }
        });
    }

    /// <summary>Fix 4: every shown story and PvE point draws its session loot row again from its difficulty.</summary>
    private void TryFixPointsIncrementalLoot()
    {
        SessionLootSettings settings = SessionLootSettings;
        PlayerProfileData data = Data;
        IEnumerable<IPointsStateContainer?> containers = [data.StoriesState, data.RaidsState, data.EpvesState, data.RpvesState];
        foreach (IPointsStateContainer? container in containers)
        {
            if (container is null)
            {
                continue;
            }
            foreach (MapPointState state in container.Points.ToArray())
            {
                if (state.Visibility is MapPointVisibility.Visible or MapPointVisibility.VisibleDeactive)
                {
                    state.SessionLootRow = SessionLootSettingsExt.GetLootRowIndex(settings, state.BattleDifficulty, state.DifficultyMode, _random.NextDouble());
                }
            }
        }
    }

    /// <summary>Ship talents at or above their absolute cap are held at the cap, a craft still running there finished now.</summary>
    private void TryFixShipTalentsLevel()
    {
        int fixes = 0;
        foreach ((ShipTalentType type, ShipTalentState? state) in Data.ShipTalentsData.TalentState)
        {
            if (state is null)
            {
                continue;
            }
            int max = ConstantData.GetShipTalentAbsoluteMaxLevel(type);
            if (state.Level < max)
            {
                continue;
            }
            if (!state.CraftComplete)
            {
                state.CraftEndTime = CurrentTime;
                state.CraftComplete = true;
                state.Level = max;
                fixes++;
            }
            else if (state.Level > max)
            {
                state.Level = max;
                fixes++;
            }
        }
        if (fixes > 0)
        {
            SaveLocalDeferred();
            Log.Warning(LogChannels.Profile, "Ship talent cap fix: {0} fixes", fixes);
        }
    }

    /// <summary>Fix 6: the random shop and the zone-event shop hold three free refreshes and earn the next three hours after the stored profile time.</summary>
    private void TryFixShopRefreshTime()
    {
        PlayerProfileData data = Data;
        DateTime next = data.LastUpdatedTimeUtc + ConstantData.RandomShopFreeRefreshResetCooldown;
        data.RandomShopData.NextFreeRefreshReset = next;
        data.RandomShopData.FreeRefreshCount = ConstantData.RandomShopFreeRefreshMaxCount;
        data.EventShopData.NextFreeRefreshReset = next;
        data.EventShopData.FreeRefreshCount = ConstantData.RandomShopFreeRefreshMaxCount;
    }

    /// <summary>
    /// The upgrade of the built profile: shard marks of older collections, the collection's own
    /// migrations, the fuse feature, regular mines that became league mines or still carry an old
    /// mining group; then the profile is saved at once. A step that fails is logged and ends the
    /// upgrade; the steps finished before it are kept and saved, and the next load resumes there.
    /// </summary>
    public void UpgradeLoadedProfile()
    {
        PlayerProfileData data = Data;
        PlayerProfileCardCollection collection = Collection ?? throw new InvalidOperationException("The profile has no collection");
        try
        {
            if (collection.Version < 2)
            {
                MarkOldShards(data);
            }
            collection.Validate();
            if ((ConstantData.GetLevelForNextGameBonus(Level, GameBonus.UnlockFuse) == 0
                    || Registry!.GetNumberValue(ProfileRegistryKeys.FuseScenarioStarted, 0) == 1)
                && !IsUnlocked(GameBonus.UnlockFuse))
            {
                (data.UnlockedBonuses ??= [])[GameBonus.UnlockFuse] = 0;
            }
            ForgetMinesThatBecameLeagueMines(data);
            UpgradeOldMiningGroups(data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(LogChannels.Profile, "Profile upgrade stopped; it goes on at the next load: " + e);
        }
        DoSaveLocal(Serialize());
    }

    // Older collections kept shard cards without their mark: the loot of bonus chests and of the random shop.
    private static void MarkOldShards(PlayerProfileData data)
    {
        if (data.BonusesState is { } bonuses)
        {
            foreach (BonusPointState state in bonuses.TransientPointsState.Values)
            {
                foreach (BonusLootCard loot in state.Loot ?? [])
                {
                    if (loot.Card is { ShardsCount: > 0, IsShard: false } card)
                    {
                        card.IsShard = true;
                    }
                }
            }
        }
        foreach (RandomShopSlot? slot in data.RandomShopData.RandomShopSlots ?? [])
        {
            if (slot?.CardInstance is { ShardsCount: > 0, IsShard: false } card)
            {
                card.IsShard = true;
            }
        }
    }

    private void ForgetMinesThatBecameLeagueMines(PlayerProfileData data)
    {
        if (data.MinesState is not { } mines)
        {
            return;
        }
        foreach (string name in LeagueMinePointNames)
        {
            if (mines.TransientPointsState.Remove(name))
            {
                Log.Warning(LogChannels.Profile, "Forgot about old mine {0} that became league one.", name);
            }
        }
    }

    /// <summary>
    /// Moves a point that moves an old data member into a container: the container becomes a new one
    /// holding the map serialized, and the map is emptied.
    /// </summary>
    public static void UpgradePointsState<T>(ref Dictionary<string, T> dict, ref PointsStateContainer<T> cont) where T : MapPointState, new()
    {
        ArgumentNullException.ThrowIfNull(dict);
        cont = new PointsStateContainer<T> { Serialized = Zovev.SerializeNoCompression(dict) };
        dict = new Dictionary<string, T>(StringComparer.Ordinal);
    }

    // A mine point of a record whose points were deleted is shown again with a bot on it.
    private void RestoreDeletedMine(MinePointState mine)
    {
        mine.Visibility = MapPointVisibility.Visible;
        mine.OpponentKind = PvpOpponentKind.Fake;
        AddBotToPoint(mine, PointVisibilityReason.Reset, 0, 0);
    }

    /// <summary>
    /// Regular mines that still carry an old mining group and no new-style data: one shown or with
    /// a stored level gets a bot of that level, the others are hidden; the old group is dropped.
    /// </summary>
    private void UpgradeOldMiningGroups(PlayerProfileData data)
    {
        if (data.MinesState is not { } mines)
        {
            return;
        }
        foreach (MinePointState state in mines.TransientPointsState.Values.ToArray())
        {
            if (state.MinePointData is not null || state.MiningGroup is not { } group)
            {
                continue;
            }
            // A shown point without a stored level has no level to give a bot: it is hidden like
            // the other points without storage.
            if (group.State?.ResourceStorage is { } storage)
            {
                AddBotToPoint(state, PointVisibilityReason.Reactivate, storage.Level, storage.Level);
            }
            else
            {
                HideMine(state, PointVisibilityReason.Reset);
            }
            state.MiningGroup = null;
        }
    }
}
