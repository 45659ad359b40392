using Korv.UserInterface;
using OstrelLog;

namespace Korv;

/// <summary>The triggers that may make a castle bonus point appear.</summary>
public enum BonusPointTrigger
{
    None = 0,
    CastleLevelUp = 1,
}

/// <summary>
/// The castle's battles and purchases: the stamina purchase, collecting essence, the castle, replay
/// and bonus sessions with their ends, the level rise, the remembered towers and the bonus points.
/// </summary>
public sealed partial class CastleManager
{
    /// <summary>A stamina purchase succeeded.</summary>
    public event Action? OnStaminaRefill;

    /// <summary>A castle level-up paid a card: the loot, already in the collection, for the screens to show.</summary>
    public event Action<PackedLoot>? OnLevelUpReward;

    /// <summary>A debug switch: the bonus points' spawn roll is 0.</summary>
    public bool IsBonusPointsCheatSpawn { get; set; }

    private IStatisticProvider? Statistics => _profile.StatisticProvider;

    /// <summary>The bonus points' draws (which point, the spawn roll); the shared random unless a test hands its own.</summary>
    internal Random? RandomSource { get; set; }

    private Random _random => RandomSource ?? RandomUtils.Shared;

    public void RemoveAllResourceDropListeners()
    {
        OnResourceDrop = null;
        OnMaxResourceReached = null;
    }

    // ----- stamina and essence -----

    /// <summary>
    /// Buys a full stamina bar for the current price in Premium (the screens confirm first); false,
    /// and nothing spent, when the balance is short.
    /// </summary>
    public bool TryBuyStamina()
    {
        int price = GetCurrentStaminaPrice();
        if (_profile.Resources is not { } resources || !resources.HaveEnoughPremium(price, out _))
        {
            return false;
        }
        if (!resources.PurchaseItem(ResourceTypes.Premium, price, CurrencyAction.ZoneEventBuyStamina))
        {
            return false;
        }
        _data.CastleStamina = GetCastleStaminaMax();
        _data.StaminaRefillCounter++;
        _profile.SaveLocalDeferred();
        OnStaminaRefill?.Invoke();
        return true;
    }

    /// <summary>Moves the produced essence to the player's castle essence; the amount collected (0 when none was waiting).</summary>
    public int CollectResources()
    {
        int amount = _data.CastleEssenceAmount;
        if (amount < 1 || _profile.Resources is not { } resources)
        {
            return 0;
        }
        _data.CastleEssenceAmount = 0;
        resources.UpdateResource(PlayerResource.CreateEssence(amount, EssenceTypes.Castle, 0), CurrencyAction.Unknown, true);
        _profile.SaveLocalDeferred();
        OnMaxResourceReached?.Invoke(false);
        return amount;
    }

    // ----- sessions -----

    /// <summary>Starts the castle battle at the castle level; false without stamina or when no battle started.</summary>
    public bool GoToCastleSession(bool fastPreview = true)
    {
        if (_data.CastleStamina <= 0)
        {
            return false;
        }
        UpdateCastleTowers();
        return StartSession(SessionMode.Castle, CastleExt.SessionMapName, fastPreview, OnCastleSessionReturned);
    }

    /// <summary>
    /// Replays the level below the castle level, without cost or progress; offered from castle level
    /// 2 only (there is no level 0 to replay). A replay that does not start leaves no replay flag behind.
    /// </summary>
    public bool GoToCastleReplaySession(bool fastPreview = true)
    {
        if (!CanReplay)
        {
            return false;
        }
        CastleReplaySessionActive = true;
        UpdateCastleTowers();
        if (!StartSession(SessionMode.Castle, CastleExt.SessionMapName, fastPreview, OnReplaySessionReturned))
        {
            CastleReplaySessionActive = false;
            return false;
        }
        return true;
    }

    /// <summary>Whether the castle offers a replay: from castle level 2, when a level below exists.</summary>
    public bool CanReplay => _data.CastleDifficultyLevel >= 2;

    /// <summary>Starts the battle of an active bonus point; false for a point that is not active or when no battle started.</summary>
    public bool GoToCastleBonusSession(string pointId, bool fastPreview = true)
    {
        if (!IsActivePoint(pointId))
        {
            Log.Warning(LogChannels.Client, "No bonus battle on castle point {0}: it is not active", pointId);
            return false;
        }
        return StartSession(SessionMode.CastleBonus, pointId, fastPreview, OnBonusSessionReturned);
    }

    private bool StartSession(SessionMode mode, string pointName, bool fastPreview, Action<SessionProgress> onReturned)
    {
        if (RunningGame.Current is not { } game)
        {
            Log.Error(LogChannels.Client, "No running game to start a castle battle in");
            return false;
        }
        var progress = new SessionProgress(mode, pointName, _profile.Level, _profile.Collection)
        {
            Result = SessionResult.None,
            DifficultyMode = DifficultyMode.None,
        };
        return game.StartSession(progress, fastPreview, onReturned);
    }

    /// <summary>
    /// The game over of a castle battle (its end report made): a win raises the castle level, any
    /// other end but a restart costs one stamina. A replay does neither.
    /// </summary>
    public void OnCastleSessionOver(SessionResult result)
    {
        if (CastleReplaySessionActive || result == SessionResult.Restart)
        {
            return;
        }
        if (result == SessionResult.Win)
        {
            IncreaseCastleDifficulty();
        }
        else if (!TryDecreaseStamina())
        {
            Log.Error(LogChannels.Client, "Castle session stamina decrease error");
        }
    }

    /// <summary>The castle level rises by one; every fifth level may bring a bonus point.</summary>
    public void IncreaseCastleDifficulty()
    {
        Statistics?.CastleLevelCompleteEvent(_data.CastleDifficultyLevel);
        _data.CastleDifficultyLevel++;
        TryActivateBonusPoint(BonusPointTrigger.CastleLevelUp);
        _profile.ContextOfferManager.ProcessCastleLevelUp(_data.CastleDifficultyLevel);
        _profile.SaveLocalDeferred();
    }

    private void OnCastleSessionReturned(SessionProgress progress)
    {
        if (progress.Result != SessionResult.Win)
        {
            return;
        }
        RecordVictoriousBuild();
        int level = _data.CastleDifficultyLevel;
        if (_data.CastleEssenceAmount < GetDailyResourceCap(GetCastleResourceAmountPerHour()))
        {
            OnMaxResourceReached?.Invoke(false);
        }
        if (!SettingsStorage.IsCastleLevelUpRewardAvailable(level) || SettingsStorage.GetCastleLevelUpReward(level) is not { Length: > 0 } reward
            || _profile.Collection is not { } collection)
        {
            return;
        }
        var loot = new PackedLoot([CardInstanceHelper.InstantiateEmptyCard(reward, CurrencyAction.LevelUp)]);
        collection.AddLoot(loot);
        _profile.RequestCommit(0);
        OnLevelUpReward?.Invoke(loot);
    }

    private void OnReplaySessionReturned(SessionProgress progress)
    {
        RecordVictoriousBuild();
        CastleReplaySessionActive = false;
    }

    private void OnBonusSessionReturned(SessionProgress progress)
    {
        if (progress.Result != SessionResult.Win)
        {
            return;
        }
        Statistics?.CastleBonusPointCompleteEvent(progress.PointName, progress.DifficultyLevel);
        if (_data.BonusPoints.FirstOrDefault(p => p.Id == progress.PointName) is { } point)
        {
            _data.BonusPoints.Remove(point);
            _profile.SaveLocalDeferred();
            OnBonusPointsChanged?.Invoke();
        }
    }

    /// <summary>The card types of the castle decks, each with its foil twin, in deck order.</summary>
    public void RecordVictoriousBuild()
    {
        _data.LastVictoriousBuild.Clear();
        if (_profile.Collection is not { } collection)
        {
            return;
        }
        foreach (ICardInstance card in collection.GetCastleTowerDeck().Concat(collection.GetCastleMagicDeck()))
        {
            if (card.CardType?.Id is not { Length: > 0 } id)
            {
                continue;
            }
            _data.LastVictoriousBuild.Add(id);
            _data.LastVictoriousBuild.Add(id.EndsWith(FoilSuffix, StringComparison.Ordinal) ? id[..^FoilSuffix.Length] : id + FoilSuffix);
        }
    }

    private const string FoilSuffix = "_foil";

    // ----- remembered towers -----

    /// <summary>A tower built from a card in a castle battle is remembered on its tile.</summary>
    public void CreateTowerDisposition(ICardInstance tower, string nodeName)
    {
        ArgumentNullException.ThrowIfNull(tower);
        ArgumentException.ThrowIfNullOrEmpty(nodeName);
        _data.Towers.Add(new CastleTowerDisposition { UniqueId = tower.UniqueId, CardTypeId = tower.CardType?.Id, UpgradesCount = 0, Node = nodeName });
        _profile.SaveLocalDeferred();
    }

    /// <summary>A sold tower is forgotten: the first remembered tower of that kind on that tile.</summary>
    public void RemoveTowerDisposition(string towerId, string nodeId)
    {
        if (_data.Towers.FirstOrDefault(t => t.CardTypeId == towerId && t.Node == nodeId) is { } tower)
        {
            _data.Towers.Remove(tower);
            _profile.SaveLocalDeferred();
        }
    }

    public void IncreaseTowerUpgradesCount(string towerId, string nodeId)
    {
        if (_data.Towers.FirstOrDefault(t => t.CardTypeId == towerId && t.Node == nodeId) is { } tower)
        {
            tower.UpgradesCount++;
        }
    }

    /// <summary>Forgets the towers whose card left the castle tower deck.</summary>
    public void UpdateCastleTowers()
    {
        var deck = (_profile.Collection?.GetCastleTowerDeck() ?? []).Select(c => c.UniqueId).ToHashSet(StringComparer.Ordinal);
        if (_data.Towers.RemoveAll(t => t.UniqueId is null || !deck.Contains(t.UniqueId)) > 0)
        {
            _profile.SaveLocalDeferred();
        }
    }

    /// <summary>Lowers the remembered upgrades of that card's towers to what the card allows; whether any was lowered.</summary>
    public bool TryValidatePreCreatedTowerUpgradesCount(string uniqueId, string towerId, int maxUpgrades)
    {
        bool lowered = false;
        foreach (CastleTowerDisposition tower in _data.Towers.Where(t => t.UniqueId == uniqueId && t.CardTypeId == towerId && t.UpgradesCount > maxUpgrades))
        {
            tower.UpgradesCount = maxUpgrades;
            lowered = true;
        }
        return lowered;
    }

    // ----- bonus points -----

    public bool IsActivePoint(string pointId) => GetBonusPointInstanceOrNull(pointId) is not null;

    public BonusPointInstanceData? GetBonusPointInstanceOrNull(string pointId) => _data.BonusPoints.FirstOrDefault(p => p.Id == pointId);

    /// <summary>The level that chooses the point's reward; 1 for a point that is not active.</summary>
    public int GetBonusPointRewardLevel(string pointId) => GetBonusPointInstanceOrNull(pointId)?.RewardLevel ?? 1;

    /// <summary>The point's battle level; 0 for a point that is not active.</summary>
    public int GetBonusPointDifficulty(string pointId) => GetBonusPointInstanceOrNull(pointId)?.Level ?? 0;

    /// <summary>The loot box reward of an active point's battle, by its reward level; null when none.</summary>
    public Settings.BonusPointSessionReward? GetBonusPointReward(string pointId) =>
        _profile.GameSettings?.castleBonusPointsSettings.GetCastleBonusPointRewardOrNull(GetBonusPointRewardLevel(pointId));

    /// <summary>
    /// On every fifth castle level, while fewer than three points are active, one of the other points
    /// may appear: it does when the roll (0 to 99) is below its spawn chance.
    /// </summary>
    public void TryActivateBonusPoint(BonusPointTrigger trigger)
    {
        switch (trigger)
        {
            case BonusPointTrigger.CastleLevelUp:
                break;
            case BonusPointTrigger.None:
                Log.Warning(LogChannels.Client, "Castle bonus point trigger is NONE.");
                return;
            default:
                Log.Error(LogChannels.Client, "Castle bonus point trigger is UNKNOWN.");
                return;
        }
        int level = _data.CastleDifficultyLevel;
        if (_data.BonusPoints.Count >= MaxBonusPoints || level % BonusPointsActivationStep != 0)
        {
            return;
        }
        List<string> candidates = SettingsStorage.GetAllCastleBonusPointIds().Where(id => !IsActivePoint(id)).ToList();
        if (candidates.Count == 0)
        {
            return;
        }
        string id = candidates[_random.Next(0, candidates.Count)];
        if (string.IsNullOrEmpty(id) || SettingsStorage.GetCastleBonusPointSettingsOrNull(id) is not { } settings)
        {
            return;
        }
        int roll = IsBonusPointsCheatSpawn ? 0 : _random.Next(0, 100);
        if (roll >= settings.SpawnChance)
        {
            return;
        }
        _data.BonusPoints.Add(new BonusPointInstanceData
        {
            Id = id,
            Level = level,
            RewardLevel = level,
            EndTime = _profile.CurrentTime.AddHours(settings.DurationInHours),
            LevelDecreaseCounter = 0,
        });
        Statistics?.CastleBonusPointActivatedEvent(id, level);
        _profile.SaveLocalDeferred();
        OnBonusPointsChanged?.Invoke();
    }

    /// <summary>The Premium price of the point's next level decrease: 50, 100, 150, 200, then 250.</summary>
    public int GetBonusPointLevelDecreasePrice(string pointId)
    {
        int n = Math.Min(GetBonusPointInstanceOrNull(pointId)?.LevelDecreaseCounter ?? 0, CastleExt.CastleBonusPointLevelDecreaseDivisor);
        return CastleExt.CastleBonusPointLevelDecreaseMinPrice
            + n * ((CastleExt.CastleBonusPointLevelDecreaseMaxPrice - CastleExt.CastleBonusPointLevelDecreaseMinPrice) / CastleExt.CastleBonusPointLevelDecreaseDivisor);
    }

    /// <summary>
    /// Lowers an active point's level by six (not below 1) for Premium (the screens confirm first);
    /// its reward level stays. False, and nothing spent, for a point not active, at level 1, or a short balance.
    /// </summary>
    public bool DecreaseBonusPointLevel(string pointId)
    {
        if (GetBonusPointInstanceOrNull(pointId) is not { Level: > 1 } point)
        {
            return false;
        }
        int price = GetBonusPointLevelDecreasePrice(pointId);
        if (_profile.Resources is not { } resources || !resources.HaveEnoughPremium(price, out _)
            || !resources.PurchaseItem(ResourceTypes.Premium, price, CurrencyAction.ZoneEventBuyStamina))
        {
            return false;
        }
        point.Level = point.Level > CastleExt.CastleBonusPointLevelDecreaseStep ? point.Level - CastleExt.CastleBonusPointLevelDecreaseStep : 1;
        point.LevelDecreaseCounter++;
        _profile.SaveLocalDeferred();
        OnBonusPointsChanged?.Invoke();
        return true;
    }
}
