namespace Korv;

public sealed partial class PlayerProfile
{
    /// <summary>How long a mine group's display history keeps an entry.</summary>
    private static readonly TimeSpan MineDisplayHistoryWindow = TimeSpan.FromMinutes(4320);

    private PointsStateContainer<MinePointState> MinesContainer =>
        Data.MinesState ?? throw new InvalidOperationException("The profile has no mine states");

    /// <summary>The regular mine point's state; a name the mines do not hold is an error.</summary>
    public MinePointState GetMinePointState(string pointId) => MinesContainer.Get(pointId);

    /// <summary>Whether the point is one of the world map's league mines.</summary>
    public bool IsLeaguesMine(string mineName) => LeagueMinePointNames.Contains(mineName);

    private static bool IsWorking(MinePointState state) => state.Visibility == MapPointVisibility.Visible && state.MineState == MineState.Mining;

    /// <summary>The mine points in their map order.</summary>
    public IEnumerable<MinePointState> MinePointsInOrder => MinesContainer.FindAndSortPoints(static _ => true);

    /// <summary>The visible mines the player owns.</summary>
    public int CountWorkingMines() => MinesContainer.TransientPointsState.Values.Count(IsWorking);

    /// <summary>How many owned mines make that essence and how much they make a day together (each cut to whole units first).</summary>
    public void GetWorkingEssenceMinesInfo(EssenceTypes essenceType, out int count, out int perDay)
    {
        count = 0;
        perDay = 0;
        foreach (MinePointState state in MinesContainer.TransientPointsState.Values)
        {
            if (!IsWorking(state) || state.GetResourceType() is not { Type: ResourceTypes.Essence } type || type.EssenceType != essenceType)
            {
                continue;
            }
            count++;
            perDay += (int)state.GetResourcePerDay();
        }
    }

    /// <summary>Tells the interface how many mines work.</summary>
    public void SendUpdateMiningState() => ChangeListener?.UpdatePlayerMinesState(CountWorkingMines());

    public bool CanDisplayMineAsFilledWithLumen(string mineName) => CanDisplayMineAsFilledWithLumen(GetMinePointState(mineName));

    /// <summary>An owned mine whose storage holds more than its level's filled threshold.</summary>
    public bool CanDisplayMineAsFilledWithLumen(MinePointState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.MineState != MineState.Mining || state.MinePointData?.OwnMine?.ResourceStorage is not { ResourceType: { } type } storage)
        {
            return false;
        }
        return storage.GetAmountInStorage(CurrentTime) > ConstantData.GetMineResourceAmountToDisplayIcon(type, storage.TableLevel());
    }

    /// <summary>The amount waiting in the own mine; 0 without one.</summary>
    public int GetMinedLumenAmount(string mineName) =>
        GetMinePointState(mineName).MinePointData?.OwnMine?.ResourceStorage is { } storage ? storage.GetAmountInStorage(CurrentTime) : 0;

    /// <summary>Seconds until the own mine is full; 0 without one.</summary>
    public int GetSecondsUntilMiningStopped(string mineName) =>
        GetMinePointState(mineName).MinePointData?.OwnMine?.ResourceStorage is { } storage ? storage.SecondsUntilMiningStopped(CurrentTime) : 0;

    /// <summary>A copy of the own mine's storage; an error when the point is not mining.</summary>
    public MineResourceStorage GetMineLumenStorage(string minePointName)
    {
        MinePointState state = GetMinePointState(minePointName);
        if (state.MineState != MineState.Mining || state.MinePointData?.OwnMine?.ResourceStorage is not { } storage)
        {
            throw new InvalidOperationException("GetMineStorage - mine " + minePointName + " is not mining");
        }
        return Zovev.CloneObject(storage);
    }

    /// <summary>
    /// Takes everything the own mine stored into the balance (reason <see cref="CurrencyAction.CollectedFromMine"/>);
    /// none for a league mine or a point the player does not own.
    /// </summary>
    public PlayerResource? CollectResourceFromMine(string mineName)
    {
        if (IsLeaguesMine(mineName))
        {
            return null;
        }
        MinePointState state = GetMinePointState(mineName);
        if (state.MinePointData is not { } pointData || pointData.OwnMine?.ResourceStorage is not { ResourceType: { } type } storage)
        {
            return null;
        }
        bool canGet = CanDisplayMineAsFilledWithLumen(state);
        int delta = storage.TakeAllLumen(CurrentTime, true);
        if (delta < 0)
        {
            // A storage never owes the player anything: a negative amount is not taken from the balance.
            Log.Error(LogChannels.Profile, "Mine {0} reported a negative amount {1}: nothing collected", mineName, delta);
            return null;
        }
        if (Resources?.UpdateResource(type, delta, CurrencyAction.CollectedFromMine) is { } transaction)
        {
            transaction.LocationName = mineName;
            transaction.MiningGroupId = pointData.Id;
        }
        var resource = new PlayerResource(new PlayerResourceType(type.Type, type.EssenceType, type.EssenceQuality, type.CrystalLevel), delta);
        Features.MineResourceCollected(resource, canGet);
        SaveLocalDeferred();
        return resource;
    }

    /// <summary>The visible mines shown as filled, in map order.</summary>
    public IEnumerable<MinePointState> GetCollectableMines() =>
        MinePointsInOrder.Where(s => s.Visibility == MapPointVisibility.Visible && CanDisplayMineAsFilledWithLumen(s)).ToList();

    /// <summary>Collects every filled mine that holds at least one unit.</summary>
    public void CollectResourcesFromMines()
    {
        foreach (MinePointState state in GetCollectableMines())
        {
            string name = state.PointName ?? string.Empty;
            if (GetMinedLumenAmount(name) < 1)
            {
                continue;
            }
            if (CollectResourceFromMine(name) is { } taken)
            {
                Log.Info(LogChannels.Profile, "Take {0} {1} from mine {2}", taken.Amount,
                    taken.Type.Type == ResourceTypes.Essence ? taken.Type.EssenceType.ToString() : taken.Type.Type.ToString(), name);
            }
        }
    }

    /// <summary>Takes the mine off the map: no data, no opponent kind.</summary>
    public void HideMine(MinePointState state, PointVisibilityReason reason)
    {
        ArgumentNullException.ThrowIfNull(state);
        SetPointVisibility(state, MapPointVisibility.Unlocked, reason);
        Log.Info(LogChannels.Profile, "Hiding Mine {0} reason={1}", state.CachedInfo?.Name ?? state.PointName, reason);
        state.MinePointData = null;
        state.OpponentKind = PvpOpponentKind.Owner;
        SendUpdatePointState(state);
        SendUpdateMiningState();
    }

    /// <summary>
    /// The own mine of a point after the player captured it or lost it. A loss never puts back an
    /// own mine older than the one the point holds.
    /// </summary>
    public void UpdateOwnMinePvPDataForPoint(DateTime now, MinePointState pointState, PvPMinePointData updatedMinePvPData, PointVisibilityReason reason)
    {
        ArgumentNullException.ThrowIfNull(pointState);
        ArgumentNullException.ThrowIfNull(updatedMinePvPData);
        if (updatedMinePvPData.OwnMine?.MapLevel is null)
        {
            throw new InvalidOperationException("DisplayMine: map level is null");
        }
        string group = pointState.CachedInfo?.GroupName ?? pointState.PointName ?? string.Empty;
        if (!Data.MineGroupsDisplayHistory.TryGetValue(group, out DateTimeList? history))
        {
            history = new DateTimeList();
            Data.MineGroupsDisplayHistory[group] = history;
        }
        history.List.Add(now);
        history.List.RemoveAll(t => t < now - MineDisplayHistoryWindow);
        SetPointVisibility(pointState, MapPointVisibility.Visible, reason);
        if (reason == PointVisibilityReason.LostPvp && pointState.MinePointData?.OwnMine is { } held
            && held.LastUpdatedTime >= updatedMinePvPData.OwnMine.LastUpdatedTime)
        {
            updatedMinePvPData.OwnMine = held;
        }
        pointState.MinePointData = updatedMinePvPData;
        Mine own = updatedMinePvPData.OwnMine!;
        Log.Info(LogChannels.Profile, "Set new state on mine {0} level={1}, speed={2}, resource={3}", pointState.PointName, own.Level,
            own.ResourceStorage?.ResourceType is null ? 0.0 : own.ResourceStorage.GetAmountPerHour(), own.ResourceStorage?.ResourceType);
        if (reason == PointVisibilityReason.WonPvp)
        {
            pointState.CanChangeOpponentTimeUtc = CurrentTime;
            SetTutorialTrigger(TutorialHelperTriggers.AvailableMine);
        }
        SendUpdatePointState(pointState);
        SendUpdateMiningState();
    }

    /// <summary>A defending boss card's experience after an attack on its mine.</summary>
    public void UpdateBossDefenseExp(ICardInstance bossCard, PvpAttackMessage attack)
    {
        ArgumentNullException.ThrowIfNull(bossCard);
        ArgumentNullException.ThrowIfNull(attack);
        if (bossCard is not RegularCardInstance regular || attack.Report is not { } report)
        {
            return;
        }
        float addExp = ConstantData.GetBossExpAfterDefense(report.WavesDefended, report.WavesTotal, attack.AttackerLevel);
        int oldLevel = regular.FuseLevel;
        float oldExp = regular.Upgrades.FuseExp;
        float newExp = CardInstanceHelper.GetResultExp(regular, Level, addExp, true);
        int newLevel = ConstantData.GetFuseLevel(newExp, regular.CardType?.BaseRarity ?? 0, false);
        Log.Info(LogChannels.Profile, "Defense boss exp (+{4}) : ({0}, {1}) -> ({2}, {3})", oldLevel, oldExp, newLevel, newExp, addExp);
        regular.Upgrades.FuseExp = newExp;
        StatisticProvider?.CardLevelUpEvent(regular, Collection?.GetCardIsSharedMask(regular) ?? 0);
    }

    /// <summary>Takes the boss card off the mine.</summary>
    public void DeassignCardFromMine(string mineName)
    {
        if (Collection?.GetBossOnMine(mineName) is RegularCardInstance card)
        {
            Log.Info(LogChannels.Profile, "Removing card {0} ( {1} ) from mine {2}", card.CardType?.Id, card.UniqueId, mineName);
            card.AssignedToMine = string.Empty;
            SaveLocalDeferred();
        }
        else
        {
            Log.Error(LogChannels.Profile, "No card was assigned to mine {0}", mineName);
        }
    }

    /// <summary>Whether the creep card may defend the mine.</summary>
    public bool CanStartMining(string mineName, ICardInstance creep, out string error)
    {
        ArgumentNullException.ThrowIfNull(creep);
        if (creep.Kind != CardInstanceKind.Creep)
        {
            error = "Only boss card can be assigned to mine. Tried to assign " + creep.CardType?.Id;
            return false;
        }
        if (creep.IsUsedInMining)
        {
            error = "Card already used in mining: " + creep.CardType?.Id + " " + creep.UniqueId;
            return false;
        }
        if (GetMinePointState(mineName).Visibility != MapPointVisibility.Visible)
        {
            error = "Cannot mine " + mineName;
            return false;
        }
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Sets the creep card to guard the mine when <see cref="CanStartMining"/> allows it: the card
    /// is marked with the mine's name, the assignment quests advance and the profile is saved. A
    /// refused assignment logs the reason and changes nothing; the caller commits.
    /// </summary>
    public bool AssignCardToMine(string mineName, ICardInstance creep)
    {
        ArgumentException.ThrowIfNullOrEmpty(mineName);
        ArgumentNullException.ThrowIfNull(creep);
        if (!MinesContainer.TransientPointsState.ContainsKey(mineName))
        {
            Log.Error(LogChannels.Profile, "Cannot mine {0}: no such mine", mineName);
            return false;
        }
        if (!CanStartMining(mineName, creep, out string error))
        {
            Log.Error(LogChannels.Profile, error);
            return false;
        }
        if (creep is not RegularCardInstance card || Collection?.Owns(card) != true)
        {
            Log.Error(LogChannels.Profile, "Only an own card can guard a mine: {0}", creep.CardType?.Id);
            return false;
        }
        Log.Info(LogChannels.Profile, "Assigning card {0} ( {1} ) to mine {2}", card.CardType?.Id, card.UniqueId, mineName);
        card.AssignedToMine = mineName;
        Features.BossAssignedOnMine(card.CardType?.Id ?? "");
        SetTutorialTrigger(TutorialHelperTriggers.BossAssignedToMine);
        SaveLocalDeferred();
        return true;
    }

    public bool IsBossOnMineExists(string mineName) => throw new NotImplementedException();

    public void SetMaximumMainPointsIncrease(int value) => Data.TalentsData.MaximumMinePointsIncrease = value;

    public void DisableStopMining(bool disableStopMining) => Data.IsStopMiningDisabled = disableStopMining;

    public bool IsStopMiningDisabled => Data.IsStopMiningDisabled;
}
