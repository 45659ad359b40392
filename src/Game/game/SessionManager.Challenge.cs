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
        if (old.Mode is SessionMode.PvpLeague or SessionMode.ZoneEvent or SessionMode.PvpAttack or SessionMode.PvpVendetta)
        {
            throw new NotSupportedException("Challenges of mine and zone-event battles are not played yet");
        }
        _waveCounter = -1;
        _sessionStartTimeUtc = DateTime.UtcNow;
        int level = old.DifficultyLevel + ConstantData.GetDifficultyUp(old.Mode);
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
        next.DifficultyLevel = ChallengeDifficulty(next.DifficultyLevel, next.PlayerLevel);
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
        SpawnSettings spawnSettings = MapLevelGenerator.GenerateSpawnSettings(challengeSettings, next.Mode, next.DifficultyMode, boss, next.DifficultyLevel,
            null, false, _currencyAfterPrevious, _currencyAfterNormal);
        MapLevel.SpawnSettings = spawnSettings;
        _currencyAfterPrevious += spawnSettings.LumenThisSession;
        float factor = ChallengeHpFactor(_battleConfig, next.DifficultyMode, next.ChallengeNumber);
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
        float k = MathF.Pow(h + 1f, challengeNumber);
        if (config.HardAdditional1 < k)
        {
            k = config.HardAdditional1 + config.HardAdditional2 * challengeNumber;
        }
        return k;
    }
}
