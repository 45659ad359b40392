namespace Korv;

/// <summary>A challenge after a win: the battle goes on on the same map, with its towers, hit points and Lumen, against harder waves.</summary>
public partial class SessionManager
{
    private int _currencyAfterNormal;
    private int _currencyAfterPrevious;

    /// <summary>
    /// Starts the next challenge: a new progress record carrying the old one's hit points and Lumen,
    /// a raised difficulty, fifteen new waves from the level's generation result and a creep
    /// hit-point factor that grows with each challenge. Only after a won battle.
    /// </summary>
    public void Challenge()
    {
        SessionProgress old = _sessionProgress;
        if (_state != State.GameOver || old.Result != SessionResult.Win || _spawnManager is not { } spawner
            || MapLevel?.BaseSpawnSettings is not { } baseSettings || MapLevel.SpawnSettings is not { } current)
        {
            throw new InvalidOperationException("A challenge follows a won battle only");
        }
        // A mine's challenge is fought on the player's own mine there: without one (the win's capture
        // did not reach the point) the challenge is refused before anything of the battle changes.
        PvPMinePointData? ownMineData = null;
        if (old.Mode is SessionMode.PvpAttack or SessionMode.PvpVendetta)
        {
            ownMineData = Profile?.GetMinePointData(old.PointName);
            if (ownMineData?.OwnMine?.MapLevel is null)
            {
                throw new InvalidOperationException("A mine challenge needs the player's own mine on point " + old.PointName);
            }
        }
        _waveCounter = -1;
        _sessionStartTimeUtc = DateTime.UtcNow;
        // A league mine climbs by the hit points kept; a zone event's waves climb through their own multiplier below.
        int level = old.DifficultyLevel;
        if (old.Mode == SessionMode.PvpLeague) level += ConstantData.GetLeagueMineLevelIncrease(old.PlayerHp);
        if (old.Mode is not (SessionMode.ZoneEvent or SessionMode.PvpLeague)) level += ConstantData.GetDifficultyUp(old.Mode);
        var next = new SessionProgress(old.Mode, old.PointName, old.PlayerLevel, old.CardCollection, old.FriendHelpId, old.FriendId, old.BattleUid)
        {
            PointStateContext = old.PointStateContext,
            StartPlayerHp = old.PlayerHp,
            PlayerHp = old.PlayerHp,
            HpRegenPool = Profile?.Talents?.SessionHpRegenPool ?? 0,
            StartCurrency = old.LeftCurrency + old.SellCurrency,
            LeftCurrency = old.LeftCurrency,
            SellCurrency = old.SellCurrency,
            AllSessionCurrency = old.AllSessionCurrency,
            DifficultyMode = old.DifficultyMode,
            DifficultyLevel = level,
            PointLevel = old.PointLevel,
            ChallengeNumber = old.ChallengeNumber + 1,
            LootResource = old.LootResource is null ? null : Zovev.CloneObject(old.LootResource),
            Loot = SessionProgress.CopyLoot(old.Loot),
            PredefinedLootIndex = old.PredefinedLootIndex,
            CurrentRewardRow = old.CurrentRewardRow,
            RandomSeed = old.RandomSeed,
            Restart = old.Restart,
        };
        _sessionProgress = next;
        OnPlayerHpRegenPoolChange?.Invoke(next.HpRegenPool);
        if (old.PredefinedLootIndex >= 0)
        {
            next.PredefinedLootIndex = SettingsStorage.GetPredefinedLootIndexForMapPoint(next.PointName, next.ChallengeNumber);
        }
        if (next.Mode is not (SessionMode.PvpLeague or SessionMode.ZoneEvent))
        {
            next.DifficultyLevel = ChallengeDifficulty(next.DifficultyLevel, next.PlayerLevel);
        }
        // A league challenge goes on for the point's group; a PvP challenge fights on the player's own mine.
        if (next.Mode == SessionMode.PvpLeague && Profile is { } leagueProfile)
        {
            next.MiningLeagueGroup = leagueProfile.GetMiningLeagueGroup(next.PointName);
        }
        else if (ownMineData is not null && Profile is { } pvpProfile)
        {
            next.MinePointData = ownMineData;
            next.InitializePointStateForSession(pvpProfile, true);
        }
        if (old.ChallengeNumber == 0)
        {
            _currencyAfterNormal = _currencyAfterPrevious = current.LumenSum;
        }
        if (next.PointStateContext is { } context)
        {
            context.BattleDifficulty = next.DifficultyLevel;
        }
        Profile?.UpdateStateAfterChallenge(next.PointName, next.DifficultyLevel);
        if (next.Mode == SessionMode.Raid && next.LootResource is { } loot)
        {
            loot.Amount = ChallengeRaidLoot(loot.Amount);
        }
        string? boss = current.BossAura?.BossKey;
        // The challenge's waves come from a copy of the level's plan: the point keeps its own saved
        // plan, wave count included, for its next battle.
        BaseSpawnSettings challengeSettings = Zovev.CloneObject(baseSettings);
        challengeSettings.WavesCount = ConstantData.ChallengeWavesCount;
        ZoneGMEvent? zoneEvent = next.Mode == SessionMode.ZoneEvent ? Profile?.GMEventManager.Zones.GetActive() : null;
        float zoneBase = zoneEvent?.ChallengeCreepHPBase ?? 2f;
        float zoneMultiplier = zoneEvent?.ChallengeLevelMultiplier ?? 1f;
        int waveDifficulty = ChallengeWaveDifficulty(next.Mode, next.DifficultyLevel, zoneMultiplier, next.ChallengeNumber);
        SpawnSettings spawnSettings = MapLevelGenerator.GenerateSpawnSettings(challengeSettings, next.Mode, next.DifficultyMode, boss, waveDifficulty,
            null, false, _currencyAfterPrevious, _currencyAfterNormal);
        if (zoneEvent is not null) ZoneGMEventManager.InjectCreeps(zoneEvent, spawnSettings);
        MapLevel.SpawnSettings = spawnSettings;
        _currencyAfterPrevious += spawnSettings.LumenThisSession;
        float factor = next.Mode == SessionMode.ZoneEvent
            ? ChallengeHpFactor(_battleConfig, zoneBase, next.ChallengeNumber)
            : ChallengeHpFactor(_battleConfig, next.DifficultyMode, next.ChallengeNumber);
        spawner.RestartWaves(spawnSettings);
        spawner.AddAuraModifiers(new Modifier(ModifierTypes.MaxHpCoef, factor, ModifierGroups.None));
        TotalWaves = spawner.TotalWaves;
        UpdatePreviewEnemyModifiers(spawnSettings, spawner);
        ResetMagicUseCount();
        ForceSpeedUp(SpeedState);
        SetSessionState(State.Active);
        ReportBattleContinue(old, next);
    }

    // The analytics of a challenge: the deck as at the start, then the battle going on with the
    // time it ran so far and the waves it held.
    private void ReportBattleContinue(SessionProgress old, SessionProgress next)
    {
        if (Profile?.StatisticProvider is not { } statistics) return;
        string deckId = statistics.CurrentDeckEvent(next.BattleUid ?? "", DeckForStatistics(next));
        statistics.BattleContinueEvent(PointForStatistics(next.PointName), next, old.SessionDuration, old.StatisticContext?.WavesDefended ?? old.WavesDefended, deckId);
    }

    /// <summary>The difficulty a challenge's waves are drawn at: a zone event's climbs by its multiplier per challenge (rounded, halves to even).</summary>
    public static int ChallengeWaveDifficulty(SessionMode mode, int difficultyLevel, float zoneMultiplier, int challengeNumber) =>
        mode == SessionMode.ZoneEvent ? difficultyLevel + (int)MathF.Round(zoneMultiplier * challengeNumber, MidpointRounding.ToEven) : difficultyLevel;

    /// <summary>A challenge below the player's level catches up by 40 % of the gap, at least one level.</summary>
    public static int ChallengeDifficulty(int difficultyLevel, int playerLevel) =>
        difficultyLevel < playerLevel ? difficultyLevel + Math.Max(1, (int)((playerLevel - difficultyLevel) * 0.4f)) : difficultyLevel;

    /// <summary>A raid's promised resource grows by 5 % (rounded up) with each challenge.</summary>
    public static int ChallengeRaidLoot(int amount) => (int)Math.Ceiling(amount * 5 / 100.0 + amount);

    /// <summary>
    /// The creep hit-point factor of a challenge: (H + 1) to the challenge number, H by the difficulty
    /// mode, until it passes the configured bound, after which it grows linearly.
    /// </summary>
    public static float ChallengeHpFactor(BattleConfig config, DifficultyMode mode, int challengeNumber)
    {
        ArgumentNullException.ThrowIfNull(config);
        float h = mode switch
        {
            DifficultyMode.Hard => config.HardHPMultiplierHard,
            DifficultyMode.Easy => config.HardHPMultiplierEasy,
            _ => config.HardHPMultiplier,
        };
        return ChallengeHpFactor(config, h + 1f, challengeNumber);
    }

    /// <summary>The same from a base raised to the challenge number (a zone event's own base), capped as above.</summary>
    public static float ChallengeHpFactor(BattleConfig config, float hpBase, int challengeNumber)
    {
        ArgumentNullException.ThrowIfNull(config);
        float k = MathF.Pow(hpBase, challengeNumber);
        if (config.HardAdditional1 < k)
        {
            k = config.HardAdditional1 + config.HardAdditional2 * challengeNumber;
        }
        return k;
    }
}
