using OstrelLog;

namespace Korv;

/// <summary>The castle's point state: built on request, never saved.</summary>
public sealed class CastlePointState : MapPointState
{
    public override MapLevel? MapLevel { get; set; }

    public override int BattleDifficulty { get; set; }

    public override SessionMode SessionMode => SessionMode.Castle;
}

/// <summary>The castle's constants.</summary>
public static class CastleExt
{
    public const int CastleBonusPointLevelDecreaseStep = 6;
    public const int BaseStaminaAmount = 5;
    public const int CastleBonusPointLevelDecreaseMinPrice = 50;
    public const int CastleBonusPointLevelDecreaseMaxPrice = 250;
    public const int CastleBonusPointLevelDecreaseDivisor = 4;
    public const int CastleStaminaMinRefillPrice = 70;
    public const int CastleStaminaMaxRefillPrice = 250;
    public const int CastleStaminaPriceDivisor = 6;
    public const int CastleStaminaBoostMultiplier = 2;
    public const float CastleEssenceBoostDropMultiplier = 1.5f;
    public const int StaminaThresholdValueForOfferActivation = 2;
    public const int CastleTowerDeckSize = 8;
    public const int CastleMagicDeckSize = 4;
    public const string SessionMapName = SettingsStorage.CastleSessionMapName;
    public const int MinPlayerLevelForEssence = 3;

    /// <summary>The icon of the castle's essence, the currency of the castle area.</summary>
    public const string CastleEssenceIconId = "essences_castle_icon";

    /// <summary>Text key of the alert shown when the castle's setup budget is overspent.</summary>
    public const string WarningNotEnoughBudget = "castle_budget_warning";

    /// <summary>Text key of the question asked when the castle's setup budget could still buy something.</summary>
    public const string WarningBudgetNotExhausted = "castle_budget_not_exhausted_warning";
}

/// <summary>
/// The castle over the record's <see cref="CastleData"/>: stamina with its daily refill and its
/// purchases, essence that accrues by the hour up to a daily cap, and the remembered towers.
/// </summary>
public sealed partial class CastleManager
{
    public const float DefaultUpdateTimeout = 10f;
    public const int MaxBonusPoints = 3;
    public const int BonusPointsActivationStep = 5;

    private readonly PlayerProfile _profile;
    private readonly CastleData _data;
    private float _updateTimeout;

    public CastleManager(PlayerProfile profile, CastleData data)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(data);
        _profile = profile;
        _data = data;
        if (profile.IsCurrentTimeValid)
        {
            StartStamina(profile.CurrentTime);
        }
    }

    // A new record starts full, its daily refill a day later (before the clock's first sync, at the first tick).
    private void StartStamina(DateTime now)
    {
        if (_data.CastleStamina == -1 && _data.NextStaminaRefillTime == DateTime.MinValue)
        {
            _data.CastleStamina = CastleExt.BaseStaminaAmount;
            _data.NextStaminaRefillTime = now.AddDays(1);
        }
    }

    /// <summary>Essence was added below the cap.</summary>
    public event Action? OnResourceDrop;

    /// <summary>Whether the essence amount stands at or above the daily cap.</summary>
    public event Action<bool>? OnMaxResourceReached;

    public event Action? OnBonusPointsChanged;

    /// <summary>True while a castle level is being replayed (no experience is earned).</summary>
    public bool CastleReplaySessionActive { get; set; }

    public IReadOnlyList<CastleTowerDisposition> Disposition => _data.Towers;

    public IReadOnlyList<BonusPointInstanceData> BonusPoints => _data.BonusPoints;

    public IReadOnlyList<string> LastVictoriousBuild => _data.LastVictoriousBuild;

    /// <summary>Whether a card type is kept out of the deck on the castle bonus point: it was part of the last victorious build.</summary>
    public bool IsCardBlockedForCastleBonusPoint(string cardId) => _data.LastVictoriousBuild.Contains(cardId);

    public int GetCastleCurrentStamina() => _data.CastleStamina;

    public int GetCastleStaminaMax() =>
        BoostManager.Active ? CastleExt.BaseStaminaAmount * CastleExt.CastleStaminaBoostMultiplier : CastleExt.BaseStaminaAmount;

    public TimeSpan GetStaminaRefillTimeout() => _data.NextStaminaRefillTime - _profile.CurrentTime;

    /// <summary>70 for the first purchase of the day, then 30 more per purchase up to 250.</summary>
    public int GetCurrentStaminaPrice()
    {
        int n = Math.Min(_data.StaminaRefillCounter, CastleExt.CastleStaminaPriceDivisor);
        return CastleExt.CastleStaminaMinRefillPrice
            + n * ((CastleExt.CastleStaminaMaxRefillPrice - CastleExt.CastleStaminaMinRefillPrice) / CastleExt.CastleStaminaPriceDivisor);
    }

    /// <summary>The castle level, one lower while a replay runs.</summary>
    public int GetCastleDifficulty() => CastleReplaySessionActive ? _data.CastleDifficultyLevel - 1 : _data.CastleDifficultyLevel;

    /// <summary>Essence per hour at the castle level; half as much again while the boost is active.</summary>
    public int GetCastleResourceAmountPerHour()
    {
        int h = SettingsStorage.GetCastleEssenceDropCountSettings(_data.CastleDifficultyLevel);
        return BoostManager.Active ? (int)(h * CastleExt.CastleEssenceBoostDropMultiplier) : h;
    }

    /// <summary>A day's worth of essence; half as much again while the boost is active.</summary>
    public int GetDailyResourceCap(int dropInHour)
    {
        int cap = 24 * dropInHour;
        return BoostManager.Active ? (int)(cap * CastleExt.CastleEssenceBoostDropMultiplier) : cap;
    }

    public bool IsResourceCapReached() => _data.CastleEssenceAmount >= GetDailyResourceCap(GetCastleResourceAmountPerHour());

    public bool HasUncollectedResources() => _data.CastleEssenceAmount > 0;

    /// <summary>The hardness exponent of the enemies' hit points in a castle battle of that level.</summary>
    public int GetCastleSessionHard(int castleLevel) => SettingsStorage.GetCastleSessionHard(castleLevel);

    /// <summary>The hardness exponent of a bonus point's battle at the point's level (the bonus points' table).</summary>
    public int GetBonusPointSessionHard(int pointLevel) => _profile.GameSettings?.castleBonusPointsSettings.GetCastleBonusPointHard(pointLevel) ?? 0;

    /// <summary>The loot level of the castle battle being played (the level below while a replay runs).</summary>
    public int GetCastleSessionRewardLevel() => SettingsStorage.GetCastleSessionRewardLevel(GetCastleDifficulty());

    /// <summary>
    /// Lays the castle level's waves over a generated plan: the plan is cut to the level's wave
    /// count and wave k takes entry k's creep and, where the entry sets a count, its count and swarm.
    /// A level without waves leaves the plan as it is.
    /// </summary>
    public void InjectCreeps(SpawnSettings spawnSettings)
    {
        ArgumentNullException.ThrowIfNull(spawnSettings);
        List<CastleOverrideCreepSettings>? creeps = SettingsStorage.GetCastleCreepWaveOrNull(GetCastleDifficulty());
        if (creeps is not { Count: > 0 } || spawnSettings.Waves is not { } plan)
        {
            return;
        }
        var waves = new List<SpawnWaves>(plan);
        if (waves.Count > creeps.Count)
        {
            waves.RemoveRange(creeps.Count, waves.Count - creeps.Count);
        }
        for (int k = 0; k < waves.Count; k++)
        {
            CastleOverrideCreepSettings entry = creeps[k];
            foreach (WaveSettings wave in waves[k].settings ?? [])
            {
                if (!string.IsNullOrEmpty(entry.Id))
                {
                    wave.EntityName = entry.Id;
                }
                if (entry.Count != 0)
                {
                    wave.Count = entry.Count;
                    wave.Swarm = entry.Swarm;
                }
            }
        }
        spawnSettings.Waves = [.. waves];
    }

    /// <summary>
    /// A new state of the castle point ("castle_point") at the castle level, its level generated
    /// with the remembered towers and the level's waves; of an active bonus point at its level;
    /// null for any other name. A castle level that cannot be generated is logged and the state has no level.
    /// </summary>
    public MapPointState? GetCastlePointOrNull(string pointId)
    {
        if (pointId == CastleExt.SessionMapName)
        {
            var state = new CastlePointState
            {
                PointName = pointId,
                BattleDifficulty = GetCastleDifficulty(),
                CachedInfo = new MapPointInfo { Name = pointId, LevelName = CastleExt.SessionMapName },
            };
            state.MapLevel = GenerateCastleLevel(state);
            return state;
        }
        if (_data.BonusPoints.FirstOrDefault(p => p.Id == pointId) is { } bonus)
        {
            return new CastlePointState
            {
                PointName = pointId,
                BattleDifficulty = bonus.Level,
                CachedInfo = new MapPointInfo { Name = pointId, LevelName = pointId },
            };
        }
        return null;
    }

    private MapLevel? GenerateCastleLevel(CastlePointState state)
    {
        MapLevel level;
        try
        {
            level = MapLevelGenerator.GenerateMapLevel(state, _profile, SessionMode.Castle, null);
            if (level.BaseSpawnSettings is not { } baseSettings)
            {
                Log.Error(LogChannels.Generator, "The castle level {0} has no spawn plan", state.BattleDifficulty);
                return null;
            }
            level.SpawnSettings = MapLevelGenerator.GenerateSpawnSettings(baseSettings, SessionMode.Castle, DifficultyMode.None, null, state.BattleDifficulty,
                null, true, 0, 0);
        }
        catch (MapLevelGenerationException exception)
        {
            Log.Error(LogChannels.Generator, "The castle level {0} cannot be generated: {1}", state.BattleDifficulty, exception.Message);
            return null;
        }
        InjectTowers(level.BaseSpawnSettings!);
        InjectCreeps(level.SpawnSettings);
        return level;
    }

    // The remembered towers whose cards are in the castle tower deck stand on their tiles from the start.
    private void InjectTowers(BaseSpawnSettings baseSettings)
    {
        List<SpawnEntitySettings> towers = baseSettings.CastleTowers ??= [];
        towers.Clear();
        List<ICardInstance> deck = _profile.Collection?.GetCastleTowerDeck() ?? [];
        foreach (CastleTowerDisposition disposition in _data.Towers)
        {
            if (deck.FirstOrDefault(c => c.UniqueId == disposition.UniqueId) is not RegularCardInstance card)
            {
                continue;
            }
            towers.Add(new SpawnEntitySettings
            {
                EntityName = card.TypeId,
                SpawnTileName = disposition.Node,
                Count = 1,
                CheckDead = false,
                Broken = false,
                CardForEntitySpawn = card,
            });
        }
    }

    public bool IsTowerCreated(string uniqueId) => _data.Towers.Any(t => t.UniqueId == uniqueId);

    public int GetTowerBuildingsCount(string cardTypeId) => _data.Towers.Count(t => t.CardTypeId == cardTypeId);

    /// <summary>The upgrade count of the remembered tower of that kind on that tile; -1 when none.</summary>
    public int GetPreCreatedTowerUpgradesCount(string towerId, string nodeId) =>
        _data.Towers.FirstOrDefault(t => t.CardTypeId == towerId && t.Node == nodeId)?.UpgradesCount ?? -1;

    /// <summary>Takes one stamina; false with none left.</summary>
    public bool TryDecreaseStamina()
    {
        if (_data.CastleStamina < 1)
        {
            return false;
        }
        _data.CastleStamina--;
        _profile.SaveLocalDeferred();
        if (_data.CastleStamina == CastleExt.StaminaThresholdValueForOfferActivation)
        {
            _profile.ContextOfferManager.ProcessCastleStaminaDecreased(_data.CastleDifficultyLevel);
        }
        return true;
    }

    /// <summary>The per-frame tick: every ten seconds the daily stamina refill, the essence accrual and, outside battles, the removal of expired bonus points.</summary>
    public void Update(float deltaTime)
    {
        _updateTimeout -= deltaTime;
        if (_updateTimeout > 0f)
        {
            return;
        }
        _updateTimeout = DefaultUpdateTimeout;
        DateTime now = _profile.CurrentTime;
        StartStamina(now);
        RefillStamina(now);
        AccrueEssence(now);
        RemoveExpiredBonusPoints(now);
    }

    private void RefillStamina(DateTime now)
    {
        if (now < _data.NextStaminaRefillTime)
        {
            return;
        }
        _data.CastleStamina = GetCastleStaminaMax();
        _data.NextStaminaRefillTime = now.AddDays(1);
        _data.StaminaRefillCounter = 0;
        _profile.SaveLocalDeferred();
    }

    private void AccrueEssence(DateTime now)
    {
        if (_profile.Level < CastleExt.MinPlayerLevelForEssence)
        {
            return;
        }
        if (_data.CastleEssenceLastAccrualTime == DateTime.MinValue)
        {
            _data.CastleEssenceLastAccrualTime = now;
        }
        int h = GetCastleResourceAmountPerHour();
        double seconds = (now - _data.CastleEssenceLastAccrualTime).TotalSeconds;
        int a = (int)(seconds * (double)(h / 3600f));
        if (a < 1)
        {
            return;
        }
        int cap = GetDailyResourceCap(h);
        if (_data.CastleEssenceAmount < cap)
        {
            _data.CastleEssenceAmount = CappedEssence(_data.CastleEssenceAmount, a, cap);
            OnResourceDrop?.Invoke();
            OnMaxResourceReached?.Invoke(false);
        }
        else
        {
            OnMaxResourceReached?.Invoke(true);
        }
        _data.CastleEssenceLastAccrualTime = now;
        _profile.SaveLocalDeferred();
    }

    /// <summary>The stored essence after a gain: never above the daily cap (a long absence fills it up to the cap, no further).</summary>
    internal static int CappedEssence(int amount, int gain, int cap) => (int)Math.Min((long)cap, (long)amount + gain);

    private void RemoveExpiredBonusPoints(DateTime now)
    {
        if (RunningGame.Current?.InBattle == true)
        {
            return;
        }
        if (_data.BonusPoints.RemoveAll(p => p.EndTime <= now) > 0)
        {
            _profile.SaveLocalDeferred();
            OnBonusPointsChanged?.Invoke();
        }
    }
}
