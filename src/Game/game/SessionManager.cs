using System.Diagnostics;
using Engine;

namespace Korv;

/// <summary>
/// One battle. The root object creates it for a battle and keeps it until the battle closes; a
/// restart runs <see cref="EndSession"/> with restart set and <see cref="StartInitializing"/> again
/// on the same object. The session owns the battle's parts for its lifetime: the resource manager,
/// the entity manager, the spawn manager (with its path manager), the path hints and the camera.
/// It runs on the main thread; <see cref="Update"/> is called once per frame while it exists.
/// </summary>
public partial class SessionManager : IBattleSession
{
    static SessionManager() => World.RegisterStaticReset(() =>
    {
        EnableProfiling = false;
        UnitTestFolder = null;
        SettleHeapWhenLoaded = false;
    });

    public enum State
    {
        Warmup = 0,
        Inactive = 1,
        Ready = 2,
        Active = 3,
        Paused = 4,
        Intermediate = 5,
        GameOver = 6,
        PendingClose = 7,
        WaitingResources = 8,
        Cinematic = 9,
        HardPause = 10,
    }

    public enum SpeedUpState
    {
        x1 = 0,
        x2 = 1,
        x4 = 2,
    }

    /// <summary>How a battle is entered: straight into the HUD, or through the level preview.</summary>
    public enum PreviewMode
    {
        None = 0,
        Normal = 1,
        Fast = 2,
    }

    /// <summary>Process-wide switch of the frame-time profiler; never set by the game itself.</summary>
    public static bool EnableProfiling;

    /// <summary>The music's volume while a boss cinematic plays.</summary>
    public const float CinematicMusicVolume = 0.4f;

    private bool _initialized;
    private readonly SessionResourceManager _resourceManager;
    private uint _opponentId;
    private SessionProgress _sessionProgress;
    private readonly Dictionary<string, EntityModifiers> _previewEnemyModifiers = new(StringComparer.Ordinal);
    private string? _levelName;
    private int _waveCounter;
    private double _playerHPRegen;
    private bool _exitDialogueIsShown;
    private State _state;
    private State _preState;
    // The state a hard pause returns to. Kept apart from the previous state so that other state
    // changes while the hard pause lasts can never make a later restore land in the hard pause again.
    private State _stateBeforeHardPause = State.Active;
    private PreviewMode _previewMode;
    private float _globalMagicCooldown;
    private readonly Dictionary<string, int> _towerBuildPrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _magicCooldowns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _currentMagicCooldowns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _cardUseCounts = new(StringComparer.Ordinal);
    private Stopwatch? _stopwatch;
    private DateTime _sessionStartTimeUtc;
    private bool _castleSessionInit;
    private bool _castleSessionStarted;
    private readonly HashSet<string> _cinematicViewed = new(StringComparer.Ordinal);

    // The battle's parts, made by InitManagers and released by EndSession.
    private EntityManager? _entityManager;
    private SpawnManager? _spawnManager;
    private PathHintManager? _pathHints;
    private BattleContext? _battle;
    private BattleConfig _battleConfig = ConstantData.BattleConfig;

    public SessionManager()
    {
        _waveCounter = 0;
        _playerHPRegen = 0;
        MagicCdEnabled = true;
        _resourceManager = new SessionResourceManager(() => Core.Loader, TemplateGenerator.CreateLibrary);
        _sessionProgress = new SessionProgress(SessionMode.Regular, string.Empty, 0, null);
    }

    public event Action? OnInitilized;
    public event Action<int>? OnPlayerHPChange;
    public event Action<int>? OnPlayerHpRegenPoolChange;
    public event Action<int>? OnPlayerLumenChange;
    public event Action<int>? OnPlayerHPRegen;
    public event Action<string?>? OnCardUseCountChange;
    public event Action<bool>? OnTileChange;
    public event Action<Entity?, float>? OnLumenReward;
    public event Action<Entity, string>? OnFailMagic;

    /// <summary>The flow that started the battle: it is told of game over, of a failed start and of a lost server.</summary>
    public ISessionHost? Host { get; set; }

    public GameCameraController? CameraController { get; set; }

    /// <summary>The session camera: the camera controller's camera, else the level art's.</summary>
    public Camera? SessionCamera => CameraController?.Camera ?? _resourceManager.SessionCamera;

    /// <summary>The level art instantiated for the battle (set by the resource manager, or by a tool).</summary>
    public MapArt? MapArtInstance
    {
        get => _mapArtOverride ?? _resourceManager.MapArt;
        set => _mapArtOverride = value;
    }

    private MapArt? _mapArtOverride;

    public SessionResourceManager ResourceManager => _resourceManager;

    /// <summary>True when the battle deck still holds a usable tower that may stand on fly-only tiles.</summary>
    public bool FlyTowersInDeck;

    bool IBattleSession.HasFlyTowersInDeck => FlyTowersInDeck;

    SessionMode IBattleSession.Mode => _sessionProgress.Mode;

    IBattlePlayer? IBattleSession.Player => Profile?.ShipManager;

    IBattleCamera? IBattleSession.BattleCamera => CameraController;

    Loader? IBattleSession.Loader => Core.Loader;

    void IBattleSession.CinematicEnded()
    {
        if (Korv.UserInterface.Ui.NonUiCamerasEnabled && CameraController is { } camera)
        {
            camera.EnabledCamera = true;
        }
        RestoreSpeed();
    }

    public bool MagicCdEnabled { get; set; }

    /// <summary>When set every card use count reads 99.</summary>
    public bool UnlimitedCardsBuild { get; set; }

    /// <summary>The battle's speed-up; every change is told through <see cref="SpeedStateChanged"/>.</summary>
    public SpeedUpState SpeedState
    {
        get => _speedState;
        set
        {
            if (_speedState == value) return;
            _speedState = value;
            SpeedStateChanged?.Invoke(value);
        }
    }

    private SpeedUpState _speedState;

    /// <summary>The speed-up changed, by the HUD's button, a reset or a forced speed; the HUD's speed button follows it.</summary>
    public event Action<SpeedUpState>? SpeedStateChanged;

    public int TotalWaves { get; set; }

    public CounterPowers MinCounterPower { get; set; }

    public PreviewMode StartPreviewMode { get; set; }

    public IReadOnlyDictionary<string, EntityModifiers> PreviewEnemyModifiers => _previewEnemyModifiers;

    public bool IsInitialized => _initialized;

    public State SessionState => _state;

    /// <summary>The state before the last change.</summary>
    public State PreviousState => _preState;

    public bool IsPreview => _previewMode != PreviewMode.None;

    public bool IsPaused => _state == State.Paused;

    /// <summary>Whether the battle stands still for the player (paused, hard-paused, or in a cinematic).</summary>
    public bool Paused => _state is State.Paused or State.HardPause or State.Cinematic;

    public bool IsActive => _state == State.Active;

    public bool CanPlay => _state is State.Ready or State.Active or State.Paused;

    /// <summary>The battle's progress record (replaced by a new one on a challenge).</summary>
    public SessionProgress SessionProgress => _sessionProgress;

    /// <summary>The progress record; tools and tests may set it before a battle is initialised.</summary>
    public SessionProgress Progress
    {
        get => _sessionProgress;
        set => _sessionProgress = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int PlayerLevel => _sessionProgress.PlayerLevel;
    public ICardCollection? CardCollection => _sessionProgress.CardCollection;
    public bool Restart => _sessionProgress.Restart;
    public SessionMode SessionMode => _sessionProgress.Mode;
    public int ChallengeNumber => _sessionProgress.ChallengeNumber;
    public string PointName => _sessionProgress.PointName;
    public SessionPointStateContext? MapPointStateContext => _sessionProgress.PointStateContext;
    public MapLevel? MapLevel => _sessionProgress.MapLevel;

    public bool IsCastleSession => SessionMode == SessionMode.Castle;
    public bool IsCastleBonusSession => SessionMode == SessionMode.CastleBonus;
    public bool IsCastleZoneSession => SessionMode is SessionMode.Castle or SessionMode.CastleBonus;

    /// <summary>The balance configuration taken when the battle started; a later server update applies from the next battle.</summary>
    public BattleConfig BattleConfig => _battleConfig;

    /// <summary>The battle's own parts and random sources, from the start of the battle to its end.</summary>
    public BattleContext? Battle => _battle;

    /// <summary>The battle's entity manager while the battle runs.</summary>
    public EntityManager? EntityManager => _entityManager;

    /// <summary>The battle's spawn manager (and through it the path manager) while the battle runs.</summary>
    public SpawnManager? SpawnManager => _spawnManager;

    public PathHintManager? PathHints => _pathHints;

    public IEnumerable<Node> Nodes => _resourceManager.Nodes?.Values ?? Enumerable.Empty<Node>();

    public Node? GetNode(string name) => _resourceManager.Nodes?.GetValueOrDefault(name);

    public bool ContainesAnyEntities(string[] ids)
    {
        if (MapLevel?.SpawnSettings is not { } spawnSettings)
        {
            return false;
        }
        string[] all = spawnSettings.GetAllEntities();
        return ids.Any(id => Array.IndexOf(all, id) >= 0);
    }

    /// <summary>The engine time scale of the current speed-up state.</summary>
    public float SpeedTimeScale => GetTimeScale(SpeedState);

    // ----- states -----

    public void SetSessionState(State newState)
    {
        if (newState == _state)
        {
            return;
        }
        if (newState == State.HardPause)
        {
            _stateBeforeHardPause = _state;
        }
        _preState = _state == State.HardPause ? _stateBeforeHardPause : _state;
        State oldState = _state;
        _state = newState;
        Log.Info(LogChannels.Session, "New session state: {0}", newState);
        // A battle paused or over rests: its world stands still behind what is over it, but for the path hints.
        if (newState is State.Paused or State.GameOver)
        {
            _battle?.Rest.Begin(WorldRoots());
        }
        else
        {
            _battle?.Rest.End();
        }
        switch (newState)
        {
            case State.Ready:
                _pathHints?.ShowAll();
                // Back from a pause before the first wave the player has already been told; a battle that has ended
                // before the notice comes (won at once) tells nothing. The notice is the battle HUD's, though the deck the
                // battle was started from still closes as it is asked.
                if (_preState != State.Paused)
                {
                    Korv.UserInterface.Ui.Get<Korv.UserInterface.CommonUiController>()?.Notification?.DelayedShow(
                        TextManager.GetText(OpeningNoticeKey), 0.5f, 1f, () => _state is not (State.GameOver or State.PendingClose), withHud: true);
                }
                break;
            case State.Active:
                _pathHints?.HideAll();
                break;
            case State.Paused:
                _pathHints?.ShowAll();
                break;
            case State.GameOver:
                if (CameraController is { } controller)
                {
                    controller.EnabledCamera = true;
                    controller.Enabled = false;
                }
                WithdrawOpeningNotice();
                break;
            case State.PendingClose:
                WithdrawOpeningNotice();
                break;
        }
        if (newState == State.Cinematic)
        {
            AudioManager.Instance?.SetMusicVolume(CinematicMusicVolume);
        }
        else if (oldState == State.Cinematic)
        {
            CinematicEnded?.Invoke();
            AudioManager.Instance?.ResetMusicVolume();
        }
        if (oldState == State.Inactive && newState == State.Ready)
        {
            _sessionStartTimeUtc = DateTime.UtcNow;
        }
        StateChanged?.Invoke(newState);
    }

    // The roots of the battle's world: the level's art, its tiles and its entities (the path hints stand apart).
    private IEnumerable<SceneObject?> WorldRoots()
    {
        yield return _resourceManager.MapArt?.SceneObject;
        yield return _resourceManager.TileContainer;
        yield return _resourceManager.EntityRoot?.SceneObject;
    }

    /// <summary>Raised after every change of state (the HUD's pause and speed buttons follow it).</summary>
    public event Action<State>? StateChanged;

    /// <summary>Returns to the state before <paramref name="state"/> when the session stands in it; otherwise nothing.</summary>
    public void RestorePreState(State state)
    {
        if (state != _state)
        {
            return;
        }
        SetSessionState(state == State.HardPause ? _stateBeforeHardPause : _preState);
    }

    /// <summary>
    /// Pauses a running battle, or one waiting for its first wave, and lets it go on as it was: a
    /// battle paused before its first wave waits for it again, unless a tower was built or a spell
    /// cast meanwhile, which starts the fight as it does unpaused.
    /// </summary>
    public void SetPause(bool pause)
    {
        if (pause == IsPaused)
        {
            return;
        }
        if (pause)
        {
            if (_state is not (State.Active or State.Ready))
            {
                throw new InvalidOperationException("Cannot pause in state " + _state);
            }
            _pausedFrom = _state;
            SetSessionState(State.Paused);
        }
        else
        {
            SetSessionState(_pausedFrom == State.Ready ? State.Ready : State.Active);
        }
    }

    /// <summary>The text key of the notice a battle opens with, before its first wave: where to tap to build a tower.</summary>
    public const string OpeningNoticeKey = "tap_to_place_tower_notification";

    /// <summary>
    /// Takes the battle's opening notice away, shown or still to come: as the battle ends however it ends (won, lost, left,
    /// restarted, closed), so the victory or defeat opens over none of it, and as the build or tower ring opens (its job done).
    /// </summary>
    public static void WithdrawOpeningNotice() =>
        Korv.UserInterface.Ui.Get<Korv.UserInterface.CommonUiController>()?.Notification?.Withdraw(TextManager.GetText(OpeningNoticeKey));

    // The state a pause returns to: Ready when the battle was paused before its first wave.
    private State _pausedFrom = State.Active;

    /// <summary>Whether the battle waits for its first wave, paused or not.</summary>
    public bool WaitsForFirstWave => _state == State.Ready || (_state == State.Paused && _pausedFrom == State.Ready);

    /// <summary>
    /// The fight starts now (the first tower or spell of a battle waiting for it): a waiting battle
    /// becomes active, a battle paused while waiting goes on as active when the pause ends. Answers
    /// whether it was waiting.
    /// </summary>
    private bool LeaveFirstWaveWait()
    {
        if (_state == State.Ready)
        {
            SetSessionState(State.Active);
            return true;
        }
        if (_state == State.Paused && _pausedFrom == State.Ready)
        {
            _pausedFrom = State.Active;
            return true;
        }
        return false;
    }

    // ----- speed -----

    public static float GetTimeScale(SpeedUpState state) => state switch
    {
        SpeedUpState.x2 => ConstantData.SessionSpeedUpTimeScale,
        SpeedUpState.x4 => ConstantData.SessionSpeedUpX4TimeScale,
        _ => ConstantData.SessionNormalTimeScale,
    };

    /// <summary>The next speed of the speed button's cycle: x4 only while the player's boost runs (the boost's cached flag).</summary>
    public static SpeedUpState GetNextState(SpeedUpState state) => GetNextState(state, BoostManager.Active);

    public static SpeedUpState GetNextState(SpeedUpState state, bool boostActive) => state switch
    {
        SpeedUpState.x1 => SpeedUpState.x2,
        SpeedUpState.x2 => boostActive ? SpeedUpState.x4 : SpeedUpState.x1,
        _ => SpeedUpState.x1,
    };

    public void ToggleSpeedUp(bool reset)
    {
        // The speed can be chosen before the first wave too; the fight then starts at it.
        if (_state is not (State.Active or State.Paused or State.Ready))
        {
            SpeedState = SpeedUpState.x1;
            Time.TimeScale = 1f;
            return;
        }
        SpeedState = reset ? SpeedUpState.x1 : GetNextState(SpeedState);
        Time.TimeScale = GetTimeScale(SpeedState);
    }

    public void ForceSpeedUp(SpeedUpState state)
    {
        SpeedState = state;
        Time.TimeScale = GetTimeScale(state);
    }

    public void SlowDown()
    {
        if (_state is State.GameOver or State.PendingClose)
        {
            return;
        }
        Time.TimeScale = ConstantData.SessionNormalTimeScale;
    }

    public void RestoreSpeed() => ForceSpeedUp(SpeedState);

    /// <summary>The text of the error that ends a battle whose connection is gone.</summary>
    [TextKeySource] public const string ConnectionLostKey = "conn_status_noserverconnection";

    /// <summary>True when the server connection is in a state in which no battle result can be accepted.</summary>
    public bool InvalidClientState() => Host?.InvalidClientState() ?? false;

    // ----- frame tick -----

    public void Update(float deltaTime)
    {
        if (!_initialized || _state is State.Warmup or State.PendingClose)
        {
            return;
        }
        if (_battle?.Rest is { Resting: true } rest)
        {
            rest.Keep(WorldRoots());
        }
        if (_state == State.GameOver && StepUnitTest())
        {
            return;
        }
        if (_state is State.Ready or State.Active or State.Paused or State.HardPause
            && !(Host?.TutorialHoldsLock ?? false) && InvalidClientState())
        {
            SetSessionState(State.PendingClose);
            Host?.GoToMap(null, false);
            return;
        }
        // A battle waiting for its templates cannot go on once the connection is gone: it ends with
        // the error and the map comes back, rather than waiting for ever.
        if (_state == State.WaitingResources && InvalidClientState())
        {
            Log.Error(LogChannels.Session, "The connection is gone while the battle waits for {0}", string.Join(",", _resourceManager.GetWaitingPrefabNames()));
            SetSessionState(State.PendingClose);
            Host?.CloseWithError(TextManager.GetText(ConnectionLostKey));
            return;
        }
        // The cinematic ends with the boss's own cinematic time even when no panel hides it, so the
        // battle never stays in it.
        if (_state == State.Cinematic && CinematicEntity is { } boss && boss.State != EntityStates.Cinematic)
        {
            EndCinematic(boss);
        }
        if (_resourceManager.Waiting && _state == State.Active)
        {
            Log.Warning(LogChannels.Session, "Start Waiting Resources !!! {0}", string.Join(",", _resourceManager.GetWaitingPrefabNames()));
            SetSessionState(State.WaitingResources);
        }
        else if (!_resourceManager.Waiting && _state == State.WaitingResources)
        {
            Log.Info(LogChannels.Session, "Stop Waiting Resources ");
            SetSessionState(State.Active);
        }
        if (_state == State.PendingClose)
        {
            return;
        }
        float scale = Time.TimeScale;
        _pathHints?.Update(scale > 0f ? deltaTime / scale : 0f);
        _sessionProfiler?.Update(_spawnManager?.SpawnedWavesCount ?? 0);
        if (_state == State.PendingClose)
        {
            return;
        }
        // The battle advances in equal steps no longer than MaxSimulationStep, however long the
        // frame was (a slow display, a speed-up): shooters, bullets, movers and timers see the same
        // short steps at any frame rate, so what happens does not depend on it.
        // A frame of no battle time (paused) still runs one step of none.
        int steps = Math.Max(1, SimulationSteps(deltaTime));
        float step = deltaTime / steps;
        for (int i = 0; i < steps; i++)
        {
            if (!Simulate(step))
            {
                return;
            }
        }
    }

    /// <summary>The longest step of battle time the simulation advances at once, in seconds.</summary>
    public const float MaxSimulationStep = 1f / 60f;

    /// <summary>
    /// The most steps one frame runs; a longer frame takes longer steps rather than more of them,
    /// so a stall never snowballs into ever longer frames.
    /// </summary>
    public const int MaxSimulationStepsPerFrame = 120;

    /// <summary>How many equal steps a frame of the given battle time is split into (none for no time).</summary>
    public static int SimulationSteps(float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return 0;
        }
        // A frame of exactly a whole number of steps stays that number despite rounding.
        int steps = (int)MathF.Ceiling(deltaTime / MaxSimulationStep - 1e-3f);
        return Math.Clamp(steps, 1, MaxSimulationStepsPerFrame);
    }

    /// <summary>The steps of battle time the simulation has run since the battle was built, paused ones too.</summary>
    public long SimulatedSteps { get; private set; }

    // One step of the battle; false when the battle closed during it.
    private bool Simulate(float dt)
    {
        SimulatedSteps++;
        if (_entityManager is { } entities)
        {
            entities.ActiveMode = _state switch
            {
                State.Inactive or State.Ready => EntityActiveModes.Start,
                State.Active => EntityActiveModes.Normal,
                _ => EntityActiveModes.Pause,
            };
            entities.Update(dt);
        }
        if (_state == State.PendingClose)
        {
            return false;
        }
        if (_spawnManager is { } spawner)
        {
            spawner.Active = _state == State.Active;
            spawner.Update(dt);
        }
        if (_state == State.PendingClose)
        {
            return false;
        }
        UpdateMagicCooldowns(dt);
        RegenHP(dt);
        UpdateWaveCounter();
        return true;
    }

    /// <summary>Does nothing: the battle takes no part in player info updates.</summary>
    public void PlayerInfoUpdated(object? update)
    {
    }
}
