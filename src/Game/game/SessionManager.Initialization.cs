using System.Diagnostics;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// Building a battle: <see cref="StartInitializing"/> through the resource manager's loading steps
/// to Inactive, then after the level preview or at once <see cref="SessionReady"/>, which charges the
/// entry fee once, sets up the deck and enters Ready. A step that fails ends the start with the
/// host's error dialog and a return to the map.
/// </summary>
public partial class SessionManager
{
    private bool _deckLoadRequested;
    private bool _sessionReadyDone;

    /// <summary>The seed the battle's random sources were started from (also kept in the progress record).</summary>
    public int Seed => _sessionProgress.RandomSeed;

    /// <summary>
    /// Starts building the battle for a progress record. Every random draw of the battle comes from
    /// the shared sources seeded here with the record's seed (a new one is drawn and kept when it has none).
    /// </summary>
    public void StartInitializing(SessionProgress sessionProgress, PreviewMode previewMode, bool resetSpawnSettings)
    {
        ArgumentNullException.ThrowIfNull(sessionProgress);
        _initialized = false;
        SimulatedSteps = 0;
        _waveCounter = 0;
        _playerHPRegen = 0;
        _castleSessionInit = _castleSessionStarted = _castleBudgetWarningWasShown = false;
        StopCastleSetup();
        _deckLoadRequested = _sessionReadyDone = false;
        MinCounterPower = CounterPowers.No;
        Core.UpdateCustomBugContext("sessionStart", "start");
        _stopwatch ??= new Stopwatch();
        _stopwatch.Restart();
        _sessionProgress = sessionProgress;
        _battleConfig = ConstantData.BattleConfig;
        if (sessionProgress.RandomSeed == 0)
        {
            sessionProgress.RandomSeed = NewSeed();
        }
        OpenBattle(sessionProgress.RandomSeed);
        StartPreviewMode = _previewMode = previewMode;
        _state = _preState = State.Warmup;
        try
        {
            PlayerProfile profile = Profile ?? throw new InvalidOperationException("No player profile");
            sessionProgress.InitializePointStateForSession(profile, resetSpawnSettings);
            if (MapLevel is not { } mapLevel)
            {
                throw new InvalidOperationException("Unable to load level for point " + PointName);
            }
            _levelName = SessionMode == SessionMode.ZoneEvent ? mapLevel.BaseSpawnSettings?.LevelName : profile.GetPointLevelName(PointName);
            SessionProgress p = sessionProgress;
            p.StartCurrency = StartCurrencyOf(profile);
            p.GainCurrency = 0;
            p.LeftCurrency = p.StartCurrency;
            p.AllSessionCurrency = p.LeftCurrency;
            OnPlayerLumenChange?.Invoke(p.StartCurrency);
            p.DifficultyLevel = p.PointLevel = p.BattleDifficulty;
            _opponentId = 0;
            if (SessionMode is SessionMode.PvpAttack or SessionMode.PvpVendetta && ChallengeNumber == 0)
            {
                profile.SetTutorialTrigger(TutorialHelperTriggers.StartPVPLevel);
            }
            else if (SessionMode == SessionMode.Endless)
            {
                profile.SetTutorialTrigger(TutorialHelperTriggers.StartEPVELevel);
            }
            Log.Info(LogChannels.Session, "StartInitalizing time: {0}", _stopwatch.ElapsedMilliseconds);
            ForceSpeedUp(SpeedUpState.x1);
            ApplyStartEntities();
            _resourceManager.Init(mapLevel, Biomes.OfZone(PointName));
            _resourceManager.StartLoadMapPrefab(Guarded(InitalizingStep2));
        }
        catch (Exception exception) when (exception is InvalidOperationException or MapLevelGenerationException or NotSupportedException)
        {
            FailStart(exception.Message);
        }
    }

    /// <summary>The opponent of a mine battle; 0 until one is set.</summary>
    public uint OpponentId => _opponentId;

    private static int NewSeed()
    {
        int seed;
        do
        {
            seed = BitConverter.ToInt32(Guid.NewGuid().ToByteArray(), 0);
        }
        while (seed == 0);
        return seed;
    }

    // A new battle with random sources of its own seeded from the record; it stays current until the battle ends.
    private void OpenBattle(int seed)
    {
        DisposeManagers();
        // What its rest held of a world the next battle keeps (the level's art) plays on.
        _battle?.Rest.End();
        _battle?.Dispose();
        if (BattleContext.Current is { } open)
        {
            Log.Warning(LogChannels.Session, "A battle of another session was still open");
            open.Dispose();
        }
        _battle = new BattleContext(seed) { Session = this };
        _battle.MakeCurrent();
    }

    private int StartCurrencyOf(PlayerProfile profile)
    {
        ShipManager? ship = profile.ShipManager;
        int talent = (int)(ship?.GetTalentBonus(ShipTalentType.StartLumen) ?? 0f);
        int crew = (int)(ship?.GetTotalCrewBonus(IsCastleZoneSession ? CrewMemberTalentType.CastleMoreStartLumen : CrewMemberTalentType.MoreStartLumen) ?? 0f);
        int amount = talent + crew + ConstantData.GetSessionEntryCurrency(PlayerLevel, SessionMode);
        if (SessionMode == SessionMode.PvpLeague)
        {
            amount = ConstantData.PvpConfig.CalcStartBattleLumen(amount);
        }
        return amount;
    }

    // A loading step runs inside the same failure handling as the start itself.
    private Action Guarded(Action step) => () =>
    {
        if (_state == State.PendingClose)
        {
            return;
        }
        try
        {
            step();
        }
        catch (InvalidOperationException exception)
        {
            FailStart(exception.Message);
        }
    };

    /// <summary>The battle cannot start: it closes, and the host shows the error and returns to the map.</summary>
    private void FailStart(string message, bool quiet = false)
    {
        if (!quiet) Log.Error(LogChannels.Session, "Battle start failed: {0}", message);
        _initialized = false;
        _state = State.PendingClose;
        WithdrawOpeningNotice();
        CloseBattle();
        Time.TimeScale = 1f;
        StartFailed = message;
        Host?.BattleStartFailed(message);
    }

    /// <summary>Why the last start failed, or null.</summary>
    public string? StartFailed { get; private set; }

    public void InitalizingStep2()
    {
        Core.UpdateCustomBugContext("sessionStart", "step2");
        Log.Info(LogChannels.Session, "Initializing level {0}", _levelName);
        if (_resourceManager.MapArtPrefab is null)
        {
            throw new InvalidOperationException("Unable to load art for level " + _levelName);
        }
        _resourceManager.InstantiateMap();
        if (_resourceManager.MapArt is { } art)
        {
            art.SetNight(MapLevel?.BaseSpawnSettings?.ContainesNight() ?? false);
            art.AdaptForTallDevices(Korv.UserInterface.Ui.AdjustCamForTallDevices);
            GameCameraController controller = art.SceneObject.GetComponent<GameCameraController>() ?? art.SceneObject.AddComponent<GameCameraController>();
            controller.Camera ??= _resourceManager.SessionCamera;
            controller.Session = this;
            CameraController = controller;
            controller.Init();
            controller.Enabled = false;
            controller.OnDragged -= GameCameraWasDragged;
            controller.OnDragged += GameCameraWasDragged;
            controller.EnabledCamera = false;
        }
        _resourceManager.StartLoadTileMap(Guarded(InitalizingStep3));
    }

    public void InitalizingStep3()
    {
        Core.UpdateCustomBugContext("sessionStart", "step3");
        _resourceManager.InstantiateTileMap();
        if (MapLevel?.SpawnSettings is null)
        {
            throw new InvalidOperationException("Missing MapLevel.SpawnSettings");
        }
        EntityGroups groups = MapLevel.SpawnSettings.GetAllGroups();
        if ((groups & EntityGroups.Air) != 0)
        {
            Profile?.SetTutorialTrigger(TutorialHelperTriggers.ContainsFlyEnemies);
            Profile?.SetTutorialTrigger(TutorialHelperTriggers.ContainsSpecialEnemies);
        }
        else if ((groups & EntityGroups.Stealth) != 0)
        {
            Profile?.SetTutorialTrigger(TutorialHelperTriggers.ContainsSpecialEnemies);
        }
        _resourceManager.StartLoadPreviewEntities(_sessionProgress, Guarded(InitalizingStep4));
    }

    public void InitalizingStep4()
    {
        Core.UpdateCustomBugContext("sessionStart", "step4");
        _initialized = true;
        OnInitilized?.Invoke();
        InitManagers();
        UpdatePreviewEnemyModifiers(MapLevel!.SpawnSettings!, _spawnManager!);
        _waveCounter = -1;
        PlayerProfileTalents? talents = Profile?.Talents;
        SessionProgress p = _sessionProgress;
        p.StartPlayerHp = talents is null
            ? (IsCastleZoneSession ? ConstantData.BaseCastleEntryHp : ConstantData.BaseSessionEntryHp)
            : IsCastleZoneSession ? talents.SessionCastleEntryHp : talents.SessionEntryHp;
        p.PlayerHp = p.StartPlayerHp;
        p.HpRegenPool = talents?.SessionHpRegenPool ?? 0;
        OnPlayerHPChange?.Invoke(p.PlayerHp);
        SetSessionState(State.Inactive);
        SlowDown();
        Profile?.Registry?.SetNumberValue(ProfileRegistryKeys.EnteredSession, 1);
        Log.Info(LogChannels.Session, "InitalizingStep4 time: {0}", _stopwatch?.ElapsedMilliseconds ?? 0);
        if (_previewMode == PreviewMode.None)
        {
            LoadDeck();
        }
        if (CameraController is { } controller)
        {
            controller.EnabledCamera = true;
        }
        if (SettleHeapWhenLoaded) SettleHeap();
    }

    /// <summary>
    /// Whether a battle, once loaded and before its first frame is shown, has the runtime collect every
    /// generation: what start-up and the loading left is then promoted once, under the loading cover,
    /// instead of in the first young collection of the battle, which would otherwise stall one of its
    /// frames. The executable sets it; headless tests leave it off.
    /// </summary>
    public static bool SettleHeapWhenLoaded { get; set; }

    private static void SettleHeap()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        Log.Info(LogChannels.Session, "Heap settled before the battle in {0} ms",
            (int)System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private void LoadDeck()
    {
        _deckLoadRequested = true;
        if (IsCastleSession)
        {
            _resourceManager.StartLoadCastleDeckAndStartWaves(CardCollection, Guarded(SessionReady));
        }
        else
        {
            _resourceManager.StartLoadDeckAndStartWaves(CardCollection, Guarded(SessionReady));
        }
    }

    /// <summary>Makes the battle's entity manager, spawn manager and path hints and hooks the session to the waves.</summary>
    public void InitManagers()
    {
        DisposeManagers();
        if (BattleContext.Current is { } open && open != _battle)
        {
            Log.Warning(LogChannels.Session, "The managers of another battle were still open");
            open.Dispose();
        }
        if (_battle is null || _battle.IsDisposed)
        {
            // Started without a progress seed (tools): the battle draws from the shared sources.
            _battle = BattleContext.Unseeded();
        }
        _battle.Session = this;
        _battle.MakeCurrent();
        SetUpUnitTest();
        _entityManager = _battle.OpenEntityManager();
        _spawnManager = _battle.OpenSpawnManager(MapLevel!.SpawnSettings!, Nodes, _resourceManager);
        _spawnManager.OnAllWavesDead += OnAllWavesDead;
        _spawnManager.UpdatedPaths += OnUpdatePaths;
        _spawnManager.OnStartEntity += OnStartEntity;
        _spawnManager.BossComming += OnBossComming;
        _spawnManager.EarlyCallRewarded += EarlyCallReward;
        _spawnManager.Start(preview: _previewMode == PreviewMode.Normal);
        _pathHints = _battle.OpenPathHints();
        TotalWaves = _spawnManager.TotalWaves;
    }

    // The battle's end: its managers and its random sources are released.
    private void CloseBattle()
    {
        DisposeManagers();
        _battle?.Rest.End();
        _battle?.Dispose();
        _battle = null;
    }

    private void DisposeManagers()
    {
        if (_spawnManager is { } spawner)
        {
            spawner.OnAllWavesDead -= OnAllWavesDead;
            spawner.UpdatedPaths -= OnUpdatePaths;
            spawner.OnStartEntity -= OnStartEntity;
            spawner.BossComming -= OnBossComming;
            spawner.EarlyCallRewarded -= EarlyCallReward;
            _spawnManager = null;
        }
        _pathHints = null;
        _entityManager = null;
        _battle?.CloseSpawnManager();
        _battle?.ClosePathHints();
        _battle?.CloseEntityManager();
    }

    /// <summary>The stats of each wave entity as the level preview shows them (a later wave of an entity replaces an earlier one).</summary>
    public void UpdatePreviewEnemyModifiers(SpawnSettings spawnSettings, SpawnManager spawnManager)
    {
        ArgumentNullException.ThrowIfNull(spawnSettings);
        ArgumentNullException.ThrowIfNull(spawnManager);
        _previewEnemyModifiers.Clear();
        bool castle = IsCastleZoneSession;
        var hardness = new ModifierSettings { ModType = ModifierTypes.MaxHpCoef, Value = CastleHpCoefficient(), Group = ModifierGroups.None };
        foreach (WaveSettings wave in spawnSettings.GetWaveSettings())
        {
            if (wave.EntityName is not { } name || SettingsStorage.GetEntitySettings(name) is not { } settings)
            {
                continue;
            }
            // The castle's hardness joins the wave's own modifiers for the preview only: the battle
            // applies it once, as an aura, so the wave's list is left as it is.
            EntityModifiers stats = castle
                ? EntityBuilder.BuildWaveEntityModifiers(_sessionProgress.DifficultyLevel, settings, [.. wave.AdditionalModifiers ?? [], hardness])
                : EntityBuilder.BuildWaveEntityModifiers(settings, wave.AdditionalModifiers, null);
            spawnManager.ApplyAura(stats);
            _previewEnemyModifiers[name] = stats;
        }
    }

    /// <summary>
    /// The hardness exponent of a castle battle: the castle table's for the castle, the bonus
    /// point's for a bonus point, 1 elsewhere.
    /// </summary>
    public int CastleSessionHard() => SessionMode switch
    {
        SessionMode.Castle => Profile?.Castle?.GetCastleSessionHard(_sessionProgress.DifficultyLevel) ?? 1,
        SessionMode.CastleBonus => Profile?.Castle?.GetBonusPointSessionHard(_sessionProgress.DifficultyLevel) ?? 1,
        _ => 1,
    };

    /// <summary>The castle enemies' hit-point factor: (easy hardness + 1) to the castle hardness.</summary>
    public float CastleHpCoefficient() => MathF.Pow(_battleConfig.HardHPMultiplierEasy + 1f, CastleSessionHard());

    /// <summary>
    /// The level preview's start button. A second press, while the deck loads or once the battle is
    /// ready, is ignored, so the entry fee is charged once.
    /// </summary>
    public void EndPreview()
    {
        if (StartPreviewMode != PreviewMode.None && _deckLoadRequested)
        {
            Log.Warning(LogChannels.Session, "The battle is already starting");
            return;
        }
        if (_previewMode == PreviewMode.None)
        {
            throw new InvalidOperationException("Session is not in preview mode");
        }
        if (_spawnManager?.Preview is not null)
        {
            _spawnManager.EndPreview();
        }
        LoadDeck();
    }

    /// <summary>The deck is loaded: charges the entry fee (once per start, none on a restart), sets up the deck and enters Ready.</summary>
    public void SessionReady()
    {
        if (_sessionReadyDone)
        {
            Log.Warning(LogChannels.Session, "The battle is already ready");
            return;
        }
        _sessionReadyDone = true;
        SessionProgress p = _sessionProgress;
        if (!p.Restart && SessionMode == SessionMode.ZoneEvent && !ZoneEventHasStamina())
        {
            // The stamina checked when the preview opened went while it stood: the battle is refused
            // with the stamina message and the map comes back, nothing charged.
            Log.Warning(LogChannels.Client, "The zone event's stamina is gone; the battle does not start");
            FailStart(ZoneGMEventStaminaPipeline.NotEnoughStaminaForStartMessage, quiet: true);
            return;
        }
        Core.UpdateCustomBugContext("sessionStart", "sessionReady");
        ToggleSpeedUp(true);
        UpdateDeckLastUse();
        if (!p.Restart)
        {
            p.EntryFee = ChargeEntryFeeForMode();
        }
        if (IsCastleSession)
        {
            SetupCastleDeck();
        }
        else
        {
            SetupDeck();
        }
        _previewMode = PreviewMode.None;
        if (CameraController is { } controller)
        {
            controller.EnabledCamera = true;
            controller.Enabled = true;
            // The view opens over the tiles the player may build on now.
            if (FreeBuildCentre() is { } free)
            {
                controller.CentreOn(free);
            }
        }
        if (_spawnManager?.Preview is not null)
        {
            _spawnManager.EndPreview();
        }
        if (MinCounterPower is CounterPowers.Norm or CounterPowers.Strong)
        {
            Profile?.SetTutorialTrigger(TutorialHelperTriggers.EquipDeckForSpecialEnemies);
        }
        NextWaveUiController.Instance?.Restart();
        SetSessionState(State.Ready);
        ReportBattleStart();
        if (IsCastleZoneSession)
        {
            _spawnManager?.AddAuraModifiers(new Modifier(ModifierTypes.MaxHpCoef, CastleHpCoefficient(), ModifierGroups.None));
            _spawnManager?.AddAuraModifiers(new Modifier(ModifierTypes.FuseLevel, _sessionProgress.DifficultyLevel, ModifierGroups.None));
            StartCastleSetup();
        }
        if (_unitTest is not null)
        {
            // A balance run's replay plays at once, with nobody at the controls.
            SetSessionState(State.Active);
        }
        if (EnableProfiling)
        {
            StartProfiler();
            ToggleSpeedUp(true);
            SetSessionState(State.Active);
        }
        _resourceManager.StartLoadAllWaves(OnLoadFinished);
    }

    /// <summary>
    /// The build tile no anomaly may take nearest the middle of all such tiles (the heart of where
    /// the player builds), or null on a map without any.
    /// </summary>
    private System.Numerics.Vector3? FreeBuildCentre()
    {
        BaseSpawnSettings? plan = MapLevel?.BaseSpawnSettings;
        HashSet<string> anomalies = [.. plan?.SpawnNodesForTowerAnomaly ?? [], .. plan?.SpawnNodesForFlyTowerAnomaly ?? []];
        List<System.Numerics.Vector3> free = [.. Nodes.Where(n => n.CanBuild && !anomalies.Contains(n.Name)).Select(n => n.CenterPosition)];
        if (free.Count == 0)
        {
            return null;
        }
        var middle = new System.Numerics.Vector3(free.Average(p => p.X), 0f, free.Average(p => p.Z));
        return free.MinBy(p => System.Numerics.Vector3.DistanceSquared(p, middle));
    }

    /// <summary>Cooldowns, use counts and build prices of the deck's cards.</summary>
    public void SetupDeck()
    {
        ClearDeckRecords();
        foreach (ICardInstance card in CardCollection?.MagicDeck ?? [])
        {
            AddMagicCard(card);
        }
        bool canUpgrade = false;
        foreach (ICardInstance card in CardCollection?.TowerDeck ?? [])
        {
            if (card.CardType is not { } type || DeckCardStats(card) is not { } stats)
            {
                continue;
            }
            _towerBuildPrices[type.Id] = stats.UsePrice;
            _cardUseCounts[type.Id] = card.Upgrades.UseCount;
            canUpgrade |= stats.MaxUpgradeLevel > 0;
        }
        if (canUpgrade)
        {
            Profile?.SetTutorialTrigger(TutorialHelperTriggers.CanUpgradeTower);
        }
        OnCardUseCountChange?.Invoke(null);
    }

    /// <summary>
    /// The stats of a deck card; null, with the error logged, for a card whose type builds no entity
    /// (the catalogue may name an entity record it lacks): such a card takes no part in the battle.
    /// </summary>
    internal static EntityModifiers? DeckCardStats(ICardInstance card) => EntityBuilder.DeckCardStats(card);

    private void ClearDeckRecords()
    {
        _globalMagicCooldown = 0f;
        _currentMagicCooldowns.Clear();
        _magicCooldowns.Clear();
        _cardUseCounts.Clear();
        _towerBuildPrices.Clear();
    }

    // A magic card is usable at once when its type can cast at start, else after its full cooldown.
    private void AddMagicCard(ICardInstance card)
    {
        if (card.CardType is not MagicCardType type || DeckCardStats(card) is not { } stats)
        {
            return;
        }
        _currentMagicCooldowns[type.Id] = type.CanCastAtStart ? 0f : stats.UseCooldown;
        _magicCooldowns[type.Id] = stats.UseCooldown;
        _cardUseCounts[type.Id] = card.Upgrades.UseCount;
    }

    public void OnLoadFinished()
    {
        Core.UpdateCustomBugContext("sessionStart", "loadFinished");
        Log.Info(LogChannels.Session, "All resources loaded");
        SetupFlyTowersInDeck();
        OnUpdatePaths();
    }

    public void OnUpdatePaths()
    {
        foreach (Node node in Nodes)
        {
            node.UpdateView();
        }
    }
}
