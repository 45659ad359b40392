using System.Collections;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The one root object of the game and its composition root. When created it prepares the log,
/// the platform, the balance constants, the loader and the texture cache; its start routine then
/// builds the long-lived services in a fixed order, creates the UI and connects. It owns every
/// service it creates and releases them in reverse order when destroyed; the static accessors are
/// reads of what it owns and yield nothing while no root object exists.
/// </summary>
public partial class Core : Behaviour, ICoroutineController, IRunningGame
{
    public const string LogoObjectName = "Logo";
    public const string ResetPrefKey = "reset";
    public const string TutorialOffPrefKey = "TutorialOff";
    public const string ClientSuffixPrefKey = "debug_client_suffix";
    public const string DeviceIdPrefKey = "deviceId";
    public const string LanguagePrefKey = "Language";
    public const string LocalSavePrefKey = "player_data";
    public const string ProtocolVersion = "1.229";

    static Core() => World.RegisterStaticReset(() =>
    {
        Instance = null;
        NeedSync = false;
        InSync = false;
        InLoading = false;
        OnAppPaused = null;
        TutorialOffForRun = false;
        BattleStartDueForRun = false;
        BattleSeedForRun = 0;
        SupportEmail = DefaultSupportEmail;
        ProductTitle = DefaultProductTitle;
        RewardedVideoService = null;
        StartProfileBuilder = null;
        UnattendedForRun = null;
        ConsoleForRun = null;
        // The serializer knows no engine: its switches (the root object sets one) go back here.
        Zovev.FullAot = false;
        Zovev.UTF8Encoding = true;
        Zovev.MaxDecompressedLength = 256 << 20;
    });

    /// <summary>Raised with true on pause or loss of focus, false on resume.</summary>
    public static event Action<bool>? OnAppPaused;

    public static Core? Instance { get; private set; }

    public static bool RemoteConfigFetched => RemoteConfig.Fetched;
    public static bool NeedSync { get; set; }
    public static bool InSync { get; set; }
    public static bool InLoading { get; set; }

    /// <summary>
    /// Whether the root object starts the game (on by default). Off, it only holds what it makes
    /// when it wakes (platform, loader, texture cache) and ticks them, for tools and tests that need
    /// those without a UI or a server; set it before the object's first frame.
    /// </summary>
    public bool StartsGame { get; set; } = true;

    /// <summary>The game server the root object starts in its process for the local server kind; set before the object wakes.</summary>
    public ILocalGameServer? LocalServer { get; set; }

    // Owned services, in the order they are created.
    private IPlatform? _platform;
    private Loader? _loader;
    private TextureCache? _textureCache;
    private FacebookPlatform? _facebookPlatform;
    private SupersonicManager? _supersonicManager;
    private FirebaseController? _firebaseController;
    private StatisticAggregator? _statisticProvider;
    private ISupportController? _support;
    private PlayerProfile? _playerProfile;
    private RemoteWebService? _remoteWebService;
    private WorldMapInfo? _worldMapInfo;
    private ScenarioController? _scenarioController;
    private PremiumShop? _premiumShop;
    private IStore? _store;
    private AbTestService? _abTestService;
    private SessionManager? _sessionManager;

    private bool _inited;
    private bool _readyForUpdate;
    private bool _canUpdateMetagame;
    private bool _localServerStarted;
    // The in-process server's start, begun with the start-up routine: stopped at the end even when
    // start-up failed before it waited for the start.
    private Task<string>? _localServerStart;

    /// <summary>How long start-up waits for a step of the in-process server's start (<see cref="LocalServerStallSeconds"/>).</summary>
    internal double LocalServerStall { get; set; } = LocalServerStallSeconds;

    /// <summary>How long a start-up stage may go on (<see cref="StartupStageSeconds"/>).</summary>
    internal double StartupStageBound { get; set; } = StartupStageSeconds;

    /// <summary>How long the root's end waits for the in-process server's start to end, and then for its stop.</summary>
    internal TimeSpan LocalServerStopWait { get; set; } = TimeSpan.FromSeconds(10);

    private RoutineHandle? _startRoutine;

    /// <summary>Where start-up is: the steps passed, for the crash reporter and for tests.</summary>
    public string StartupStage { get; private set; } = "created";

    /// <summary>Each start-up stage reached, with the moment it began (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public IReadOnlyList<(string Stage, long Timestamp)> StartupStages => _startupStages;

    private readonly List<(string Stage, long Timestamp)> _startupStages = [];

    /// <summary>The error that ended start-up, or null.</summary>
    public Exception? StartupError { get; private set; }

    /// <summary>
    /// What the dialog of a start that failed says, in one line: its title, its text and the reason the game gives
    /// ("The game could not start: The game server cannot be reached. … (REASON)"); null while start-up has not failed.
    /// </summary>
    public string? StartupFailureLine { get; private set; }

    /// <summary>Whether the start routine has run to its end.</summary>
    public bool StartupFinished { get; private set; }

    /// <summary>
    /// Whether start-up, not finished, has failed or is failing: its server failed the last try of the
    /// connection's step under way, the server told the player the account is banned, or the bundle
    /// check waits for a retry.
    /// </summary>
    public bool StartupFailing => StartupFailingReason != null;

    /// <summary>What makes start-up fail (see <see cref="StartupFailing"/>), in a line for the console; null while nothing does.</summary>
    public string? StartupFailingReason
    {
        get
        {
            if (StartupFinished) return null;
            if (StartupError != null) return "Start-up failed at its " + StartupStage + " stage: " + StartupError.Message;
            var reasons = new List<string>();
            if (_client is { ConnectionStatus: ClientConnectionStatus.Banned }) reasons.Add("the game server refused the log-in: the account is banned");
            if (_client is { FailedTries: > 0 } client)
                reasons.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"the game server failed {client.FailedTries} {(client.FailedTries == 1 ? "try" : "tries in a row")} of the start's connection at {client.State} ({client.ConnectionStatusString})"));
            if (_bundleView is { IsRetryShown: true } view) reasons.Add("the bundle check waited for its retry (" + view.RetryMessage + ")");
            return reasons.Count == 0 ? null : "Start-up was failing: " + string.Join("; ", reasons);
        }
    }

    /// <summary>
    /// Whether start-up is over as far as an unattended run can tell: it finished, it failed, or it
    /// waits on the player behind a dialog (a lost connection, a conflict, a new version, the bundle
    /// check's retry).
    /// </summary>
    public bool StartupSettled =>
        StartupFinished || StartupError != null || _bundleView is { IsRetryShown: true }
        || (Ui.IsCreated && Ui.Get<ModalController>() is { } modal && modal.HasActiveDialogs);

    /// <summary>
    /// Whether the game's frames wait on the server or on the clock alone: start-up in its connection stage (its client
    /// logging in and loading the profile, through the server's answers, its pauses before another try and a
    /// maintenance), or after start-up a request to the server in flight or queued, the client logging in again or
    /// pausing before its next try, a maintenance. Not while a dialog waits on the player. A host that steps frames
    /// faster than real time holds them to it meanwhile, so a wait neither holds a core nor runs the game's clock ahead
    /// of the wall clock.
    /// </summary>
    public bool WaitsOnServerOrClock =>
        !AsksThePlayer && (StartupFinished
            ? _remoteWebService is { IsBusy: true } or { QueuedCount: > 0 } || _client is { InMaintenance: true } or { State: not ClientState.Working }
            : StartupError == null && StartupStage == "connection");

    /// <summary>The start-game loader jobs; start-up goes on when every one is done.</summary>
    public IReadOnlyList<ILoaderJob> StartGameRequests { get; private set; } = [];

    /// <summary>The player name the profile starts with: the device name (unless it has a bad word) and the client suffix.</summary>
    public string DefaultPlayerName { get; private set; } = "";

    /// <summary>The device identifier of this start (keychain identifier and client suffix).</summary>
    public string DeviceId { get; private set; } = "";

    public bool Inited => _inited;
    public bool ReadyForUpdate => _readyForUpdate;
    public bool CanUpdateMetagame => _canUpdateMetagame;

    // ----- static accessors: reads of what the root owns -----

    public static IPlatform? Platform => Instance?._platform;
    public static Loader? Loader => Instance?._loader;
    public static TextureCache? TextureCache => Instance?._textureCache;
    public static FacebookPlatform? FacebookPlatform => Instance?._facebookPlatform;
    public static SupersonicManager? SupersonicManager => Instance?._supersonicManager;
    public static IStatisticProvider? StatisticProvider => Instance?._statisticProvider;
    public static ISupportController? Support => Instance?._support;
    public static PlayerProfile? PlayerProfile => Instance?._playerProfile;
    public static RemoteWebService? RemoteWebService => Instance?._remoteWebService;
    public static WorldMapInfo? WorldMapInfo => Instance?._worldMapInfo;
    public static ScenarioController? ScenarioController => Instance?._scenarioController;
    public static PremiumShop? PremiumShop => Instance?._premiumShop;

    /// <summary>The store that sells the real-money products (a sandbox store in this build).</summary>
    public static IStore? Store => Instance?._store;
    public static AbTestService? AbTestService => Instance?._abTestService;

    /// <summary>The running battle session; null without a root object or outside a battle.</summary>
    public static SessionManager? SessionManager => Instance?._sessionManager;

    PlayerProfile? IRunningGame.PlayerProfile => _playerProfile;
    Settings.SettingsManager? IRunningGame.Settings => settings;
    IPlatform? IRunningGame.Platform => _platform;
    Loader? IRunningGame.Loader => _loader;
    uint IRunningGame.PlayerId => _client?.PlayerId ?? 0;
    bool IRunningGame.InBattle => _sessionManager is not null;
    Camera? IRunningGame.BattleCamera => _sessionManager?.SessionCamera;

    bool IRunningGame.StartSession(SessionProgress progress, bool fastPreview, Action<SessionProgress> onReturnedToMap) =>
        GoToSession(progress, fastPreview ? SessionManager.PreviewMode.Fast : SessionManager.PreviewMode.Normal, p =>
        {
            SessionFlow?.OnReturnedToMap(p);
            onReturnedToMap(p);
        }) is { StartFailed: null };

    /// <summary>This root object's asset loader; made when the object wakes.</summary>
    public Loader AssetLoader => _loader ?? throw new InvalidOperationException("The root object has not woken");

    /// <summary>This root object's texture cache; made when the object wakes.</summary>
    public TextureCache Textures => _textureCache ?? throw new InvalidOperationException("The root object has not woken");

    /// <summary>The battle session while a battle runs.</summary>
    public SessionManager? Session
    {
        get => _sessionManager;
        set => _sessionManager = value;
    }

    /// <summary>
    /// Installs the social network (start-up's, or a test's own) and follows its sign-ins and
    /// sign-outs, handing the signed-in user's id to the custom-event statistics.
    /// </summary>
    internal void SetFacebookPlatform(FacebookPlatform? platform)
    {
        if (_facebookPlatform is { } old) old.LocalUserChanged -= OnSocialUserChanged;
        _facebookPlatform = platform;
        if (platform is not null) platform.LocalUserChanged += OnSocialUserChanged;
        OnSocialUserChanged(platform?.SignedInUserId);
    }

    // The custom-event controllers report the signed-in social user; nobody signed in clears it.
    private static void OnSocialUserChanged(string? socialUserId) => StatisticManager.Instance.LocalSocialUserId = socialUserId;

    /// <summary>Installs a catalogue in place of the one start-up makes (a test's own).</summary>
    internal void SetPremiumShop(PremiumShop? shop) => _premiumShop = shop;

    /// <summary>Installs a rewarded-video manager in place of the one start-up makes (a test's own).</summary>
    internal void SetSupersonicManager(SupersonicManager? videos) => _supersonicManager = videos;

    /// <summary>Installs the profile that start-up has loaded (or a replacement from the server).</summary>
    internal void SetPlayerProfile(PlayerProfile? profile)
    {
        _playerProfile = profile;
        ShowChatAlertsInModal(profile);
    }

    /// <summary>The chat's refusals (ban, spam) are told to the player in a warning dialog.</summary>
    private static void ShowChatAlertsInModal(PlayerProfile? profile)
    {
        if (profile?.ChatManager is { } chat)
        {
            chat.ShowAlert ??= (title, text) => Ui.Get<ModalController>()?.Alert(title, text, null);
        }
    }

    /// <summary>True on the desktop players.</summary>
    public static bool IsStandalone => Application.IsDesktop;

    /// <summary>Keeps the tutorial off for this run only, whatever the saved preference says (development starts).</summary>
    public static bool TutorialOffForRun { get; set; }

    /// <summary>
    /// Set while a development start is taking the run straight into a battle that has not begun yet: the map's automatic
    /// pop-ups wait (<see cref="CanShowDialog"/>), as they wait through every battle, until the player is back on the map.
    /// </summary>
    public static bool BattleStartDueForRun { get; set; }

    /// <summary>
    /// The random seed of every battle started on a map point without one of its own, for this run only (development
    /// runs that replay the same battles); 0 lets each battle pick its own.
    /// </summary>
    public static int BattleSeedForRun { get; set; }

    public static bool TutorialOff
    {
        get => TutorialOffForRun || (Preferences.HasKey(TutorialOffPrefKey) && Preferences.GetInt(TutorialOffPrefKey, 0) > 0);
        set => Preferences.SetInt(TutorialOffPrefKey, value ? 1 : 0);
    }

    // ----- creation -----

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            throw new InvalidOperationException("Core already created");
        }
        Instance = this;
        RunningGame.Current = this;
        BattleContext.AmbientSession = () => SessionManager;
        BattleContext.PlayerOutsideBattle = () => _playerProfile?.ShipManager;
        MapLevelGenerator.LevelPlayer = () => PlayedLevelPlayer.Of(this);
        if (Preferences.HasKey(ResetPrefKey)) Preferences.DeleteAll();
        InitializeLog();
        _platform = PlatformFactory.Instantiate();
        Zovev.FullAot = _platform.AOTCompiled;
        ConstantData.Initialize();
        _loader = new Loader(this);
        _textureCache = new TextureCache(_loader);
        Application.Paused += OnApplicationPause;
        Application.FocusChanged += OnApplicationFocus;
        Application.Quitting += OnApplicationQuit;
    }

    private static void InitializeLog() => Log.Initialize(5, 3);

    /// <summary>
    /// Starts building the design tables on a pool thread, after the log and the constants they
    /// read, so they are made while the window opens; beside them the data assets and the
    /// settings are read and parsed (start-up's data stage then only takes them). The caller
    /// waits for the returned task before any game object but the logo is made (the tables' build
    /// then has no other game code beside it); the task never fails: a failed build is met again by
    /// the first reader of the tables, as without this call. It may run on any thread.
    /// </summary>
    public static Task PrepareDesignTables()
    {
        InitializeLog();
        ConstantData.Initialize();
        // The tables' build is begun first: the scene and the in-process server's start wait for it.
        Task tables = Task.Run(() =>
        {
            try
            {
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(SettingsStorage).TypeHandle);
            }
            catch (TypeInitializationException)
            {
                // Thrown again to the first reader of the tables.
            }
        });
        DataLoader.BeginRead();
        global::Settings.SettingsManager.BeginLoad();
        // The icons are read from their cache, or drawn at a first start, beside the tables' build.
        IconAtlas.BeginLoad();
        return tables;
    }

    protected override void Start()
    {
        if (StartsGame) _startRoutine = StartRoutine(Guarded(StartupRoutine()));
        else _readyForUpdate = true;
    }

    /// <summary>Releases the owned services in the reverse order of their creation.</summary>
    protected override void OnDestroy()
    {
        RestoreFramePace();
        Application.Paused -= OnApplicationPause;
        Application.FocusChanged -= OnApplicationFocus;
        Application.Quitting -= OnApplicationQuit;
        _sessionManager = null;
        _abTestService = null;
        _premiumShop = null;
        _store = null;
        _client = null;
        _scenarioController = null;
        _worldMapInfo = null;
        if (_remoteWebService != null) _remoteWebService.OnMaintenanceTime -= OnMaintenanceTime;
        _remoteWebService = null;
        _playerProfile = null;
        _support = null;
        _statisticProvider = null;
        _firebaseController = null;
        _supersonicManager = null;
        SetFacebookPlatform(null);
        StopLocalServer();
        _textureCache = null;
        _loader = null;
        _platform = null;
        if (Instance == this)
        {
            Instance = null;
            BattleContext.AmbientSession = null;
            BattleContext.PlayerOutsideBattle = null;
            MapLevelGenerator.LevelPlayer = null;
            if (RunningGame.Current == this)
            {
                RunningGame.Current = null;
            }
        }
    }

    /// <summary>
    /// Stops the in-process server, off the main thread so that its shutdown never waits for a frame. A start under
    /// way is waited for first (<see cref="LocalServerStopWait"/> at most) unless <paramref name="waitForStart"/> is false;
    /// one not waited for is stopped once it has ended, and the world's end (<see cref="World.Dispose"/>) waits for that stop.
    /// </summary>
    private void StopLocalServer(bool waitForStart = true)
    {
        if (LocalServer == null || (!_localServerStarted && _localServerStart == null)) return;
        _localServerStarted = false;
        var start = _localServerStart;
        _localServerStart = null;
        var server = LocalServer;
        try
        {
            // A start still under way finishes first, so that what it opened is closed. One that
            // outlasts the wait (a loaded machine) is stopped once it has ended, whenever that is:
            // a server stopped before it listened would go on listening, its store open, for good.
            if (start is { IsCompleted: false } && (!waitForStart || !start.ContinueWith(static _ => { }).Wait(LocalServerStopWait)))
            {
                if (waitForStart) Log.Warning(LogChannels.Client, "The local server's start did not end within {0:0} s; the server stops once it has", LocalServerStopWait.TotalSeconds);
                else Log.Info(LogChannels.Client, "The local server's start is still under way at quit; the server stops once it has");
                // The world's work: its end waits for the stop, so no server of this start outlives it.
                SceneObject.World.Own(start.ContinueWith(_ => server.DisposeAsync().AsTask(), CancellationToken.None,
                    TaskContinuationOptions.None, TaskScheduler.Default).Unwrap());
                return;
            }
            // A stop that outlasts the wait goes on as the world's work, which the world's end waits for.
            if (!SceneObject.World.Own(Task.Run(() => server.DisposeAsync().AsTask())).Wait(LocalServerStopWait))
                Log.Warning(LogChannels.Client, "The local server did not stop within {0:0} s", LocalServerStopWait.TotalSeconds);
        }
        catch (AggregateException e)
        {
            Log.Exception(LogChannels.Client, e.GetBaseException(), "The local server did not stop cleanly");
        }
    }

    /// <summary>Adds the pair to the crash reporter's metadata and writes it to the engine's console.</summary>
    public static void UpdateCustomBugContext(string id, string value)
    {
        CrashReporter.SetCustomContext(id, value);
        EngineLog.Log("Custom context: " + id + " " + value);
    }

    // ----- frame loop -----

    protected override void Update()
    {
        float unscaledDeltaTime = Time.UnscaledDeltaTime;
        PaceStartupFrames();
        WatchMaintenance();
        WatchUnansweredDialogs();
        Scheduler.Update();
        Log.Update(unscaledDeltaTime);
        AppleSignInPlatform.Update();
        if (!_readyForUpdate) return;
        if (_sessionManager == null && _canUpdateMetagame) UpdateMetagame();
        UpdateSession();
        _premiumShop?.Update(unscaledDeltaTime);
        if (_canUpdateMetagame) ResolveWorkingConflict();
        if (CanProcessServerMessages) ProcessServerMessagesAndProblems();
        UpdateProfile(unscaledDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (_readyForUpdate) _textureCache!.Update();
    }

    /// <summary>The map-side tick: the client's profile update, then the map's pop-up check.</summary>
    private void UpdateMetagame()
    {
        ClientUpdateProfile();
        UpdateNeedShow();
        RetryKeptSessionReports();
    }

    /// <summary>The profile's own per-frame update and its deferred save, while it is valid.</summary>
    private void UpdateProfile(float unscaledDeltaTime) => UpdateProfileSteps();

    /// <summary>Whether server messages and connection problems may be handled now: on the map, after start-up, with no window open and no tutorial lock.</summary>
    public static bool CanProcessServerMessages =>
        Instance is { _canUpdateMetagame: true }
        && Ui.Get<WorldmapUIController>() is { Enabled: true }
        && Ui.Get<WindowController>() is { AllWindowsDisabled: true }
        && !BaseScenario.Locked;

    public void ProcessServerMessagesAndProblems() => ProcessServerMessagesAndProblemsSteps();

    /// <summary>
    /// The map's automatic pop-ups, checked every frame on the map while nothing else holds the
    /// screen: loot a battle's interruption lost goes to the mailbox first; a level-up is announced
    /// (under the tutorial lock too) and holds every other pop-up until its screen is hidden again;
    /// then, while no scenario holds the tutorial lock, a player below the mailbox's level is handed
    /// the reward letters waiting for him in the reward window; then, while no offer waits for activation, the daily
    /// reward (a calendar not started is scheduled, a due reward opens its window), the choose-one-of-three
    /// window when no daily reward is due, the event texts once after log-in, then the question whether to take the profile of a social
    /// network the player just linked.
    /// </summary>
    public void UpdateNeedShow()
    {
        if (_playerProfile is not { IsValid: true } profile || !CanShowDialog()) return;
        if (profile.GiveLostLoot()) return;
        if (UpdateLevelUp(profile) || BaseScenario.Locked) return;
        if (Mailbox.ShowLettersToHandOver(profile)) return;
        if (profile.IsDailyRewardTime && profile.ContextOfferManager.ReadyForActivationOffer is null)
        {
            // A calendar not started yet is only scheduled; a due reward opens its window, which hands it out.
            if (profile.NextDailyRewardTime == DateTime.MinValue) profile.UpdateNextDailyReward();
            else Ui.ShowWindow(new DailyRewardContext(true));
            // The new reward day restarts the daily friend help count and the paid job refreshes' prices.
            profile.Registry!.SetNumberValue(ProfileRegistryKeys.DailyFriendHelpCount, 0);
            profile.TaskManager.ResetJobRefreshCounter();
            return;
        }
        // Until a card is taken the window comes back at every free moment.
        if (!profile.IsDailyRewardTime && profile.CanShowChooseThree())
        {
            Ui.ShowWindow(new ChooseThreeWindowContext());
            return;
        }
        if (ShowTextEventsOnStart(profile)) return;
        if (UpdateOfferPopup(profile)) return;
        if (NeedSync && !InSync)
        {
            InSync = true;
            NeedSync = false;
            Ui.Require<ModalController>().Confirm(Texts.SyncTitle, Texts.SyncMessage,
                () => Ui.ShowWindow(new ProfileAndOptionsWindowContext { ShowSyncPanel = true, OnCloseAction = () => InSync = false }),
                () => InSync = false);
        }
    }

    /// <summary>Once after log-in: the event texts window at the page the event manager offers first, while the player has text events.</summary>
    private static bool ShowTextEventsOnStart(PlayerProfile profile)
    {
        GMEventManager events = profile.GMEventManager;
        if (!events.TextEventStartDialogNeedShow() || !profile.IsUnlocked(GameBonus.UnlockGMEvents)) return false;
        int first = events.TextEventToShowFirst();
        events.TextEventStartDialogSetShown();
        if (GMEventsExt.GetTextEventsCount(profile) == 0) return false;
        Ui.ShowWindow(new GMTextsWindowContext(first));
        return true;
    }

    /// <summary>
    /// The personal offers' part of the map check: a ready offer becomes active once the offer
    /// cooldown is over (a forced one at once); one whose catalogue item is missing leaves the ready
    /// slot. With no offer ready, a new player's start offers are activated once.
    /// </summary>
    private bool UpdateOfferPopup(PlayerProfile profile)
    {
        ContextOfferManager offers = profile.ContextOfferManager;
        if (offers.ReadyForActivationOffer is { } ready && (profile.IsNextActiveOfferTime || ready.ForceOffer))
        {
            if (_premiumShop?.GetPremiumShopItemByOfferId(ready.OfferId) is not { } item)
            {
                offers.ForceClearReadyForActivationOffer();
                return false;
            }
            offers.AddOfferToActive(ready);
            if (_premiumShop.ShopItemEnabled(item.ProductId))
                MapUiController.ShowOfferWindow(item);
            return true;
        }
        if (offers.ReadyForActivationOffer is null && offers.Enabled && profile.CanActivateStartOffers())
            offers.ActivateStartOffers();
        return false;
    }

    /// <summary>
    /// True only when start-up is done, no battle runs or is due to start on its own (<see cref="BattleStartDueForRun"/>),
    /// every window is closed, no dialog is up and no switch is under way.
    /// </summary>
    public static bool CanShowDialog() =>
        Instance is { _inited: true, _sessionManager: null }
        && !BattleStartDueForRun
        && Ui.Get<WindowController>() is { AllWindowsDisabled: true }
        && Ui.Get<ModalController>() is { HasActiveDialogs: false }
        && !InLoading;

    // ----- routines on the root -----

    public RoutineHandle DoStartCoroutine(IEnumerator routine) => StartRoutine(routine);

    public void DoStopCoroutine(RoutineHandle? routine) => StopRoutine(routine);

    /// <summary>Starts a routine on the root object; nothing without one.</summary>
    public static RoutineHandle? StartGlobalCoroutine(IEnumerator routine) => Instance?.StartRoutine(routine);

    public static void StopGlobalCoroutine(RoutineHandle? routine) => Instance?.StopRoutine(routine);

    /// <summary>Calls the action once, in the next frame.</summary>
    public static RoutineHandle? StartOnNextFrame(Action action) => StartGlobalCoroutine(NextFrame(action));

    /// <summary>Calls the action once, at the end of this frame (after rendering).</summary>
    public static RoutineHandle? StartOnEndOfFrame(Action action) => StartGlobalCoroutine(EndOfFrame(action));

    /// <summary>Calls the action once after the seconds of scaled game time.</summary>
    public static RoutineHandle? StartAfterTime(Action action, float seconds) => StartGlobalCoroutine(AfterTime(action, seconds));

    private static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    private static IEnumerator EndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }

    private static IEnumerator AfterTime(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>
    /// Shows the waiter screen and returns the callback that ends the blocking operation: it hides
    /// the screen and, on failure, tells the player the server does not answer.
    /// </summary>
    public static Action<bool> StartBlockingOperation()
    {
        Ui.Require<WaiterScreenController>().Show(true);
        return s_blockingOperationDone;
    }

    private static readonly Action<bool> s_blockingOperationDone = success =>
    {
        Ui.Require<WaiterScreenController>().Hide();
        if (!success) Ui.Require<ModalController>().Alert(Texts.DeckAlertTitle, Texts.ServerIsNotResponding, null);
    };

    // ----- pause, focus and quit -----

    private void OnApplicationPause(bool pause)
    {
        Log.Info(LogChannels.Client, "app pause state changed:{0}", pause);
        OnOnAppPaused(pause);
    }

    // A phone's app that loses the focus is on its way to the background, and is paused as it goes there. A desktop
    // window loses it whenever another window takes it (a click into another program, a second game on the same display)
    // and goes on as it was: nothing waits for the focus to come back.
    private void OnApplicationFocus(bool focus)
    {
        Log.Info(LogChannels.Client, "app focus state changed:{0}", focus);
        if (Application.IsMobilePlatform) OnOnAppPaused(!focus);
    }

    /// <summary>
    /// The application was paused or resumed (on the desktop: its window minimized or shown again). A running battle pauses
    /// (its pause button shows it) and the rewarded videos hear of it. The loader's jobs wait only where the system holds a
    /// paused app still (a phone's, in the background); a desktop process goes on loading, minimized too.
    /// </summary>
    public static void OnOnAppPaused(bool paused)
    {
        Loader.IsPaused = paused && Application.IsMobilePlatform;
        OnAppPaused?.Invoke(paused);
        SupersonicManager?.OnAppPaused(paused);
    }

    private void OnApplicationQuit()
    {
        Log.Info(LogChannels.Client, "app quit");
        StopAllRoutines();
        // A quit waits for no start of the server under way (a quit early in start-up, on a busy machine): the process
        // ends with it, and should it go on the server is stopped once its start has ended.
        StopLocalServer(waitForStart: false);
        Log.Quit();
    }

    /// <summary>Blacks the screen out and quits the application.</summary>
    public static void ExitGame()
    {
        if (Instance is { } core) core.StartRoutine(core.ExitSequence());
        else Application.Quit();
    }

    private IEnumerator ExitSequence()
    {
        foreach (var camera in Camera.AllCameras.ToArray()) camera.Enabled = false;
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForRealSeconds(0.3f);
        Application.Quit();
    }

    public static void DidReceiveMemoryWarning(string arg) => CrashReporter.ReportException("Application Did Recieve Memory Warning");

    /// <summary>The handler of the request service's maintenance warning.</summary>
    public void OnMaintenanceTime(int nextMaintSeconds)
    {
        Log.Warning(LogChannels.Client, "Maintenance after {0} seconds", nextMaintSeconds);
        int minutes = (nextMaintSeconds + 59) / 60;
        Ui.Require<ModalController>().Alert(Texts.WarningTitle,
            TextManager.ParseAndFormat(Texts.MaintenanceIsComing, minutes), null);
    }

    /// <summary>The escaped URL: "+" as "%20" and line breaks as "%0D%0A".</summary>
    public static string EscapeURL(string url) =>
        Uri.EscapeDataString(url ?? "").Replace("+", "%20", StringComparison.Ordinal)
            .Replace("%0D", "", StringComparison.Ordinal).Replace("%0A", "%0D%0A", StringComparison.Ordinal);

    /// <summary>The text keys the root object shows.</summary>
    [TextKeySource]
    public static class Texts
    {
        public const string WarningTitle = "warning_title";
        public const string DeckAlertTitle = "deck_alert_title";
        public const string ServerIsNotResponding = "alert_server_is_not_responding";
        public const string MaintenanceIsComing = "warning_maintenance_is_coming";
        public const string ConfirmExit = "confirm_window_exit";
        public const string StartupFailedTitle = "startup_failed_title";
        public const string StartupFailedText = "startup_failed_text";
        public const string ServerUnreachable = "startup_server_unreachable";
        public const string StartupStalled = "startup_stalled";
        public const string VersionMismatch = "conn_status_versionmismatch";
        public const string Banned = "conn_status_banned";
        public const string Support = "confirm_window_support";
        public const string ConnectionFailed = "feedback_alert_failed_text";
        public const string ProfileDownloaded = "profile_downloaded_from_server";
        public const string Update = "confirm_window_update";
        public const string RunningOnOtherDevice = "game_running_on_other_device";
        public const string ServerProfileUnreadable = "server_profile_unreadable";
        public const string ServerProfileUnreadableReplace = "server_profile_unreadable_replace";
        public const string SyncTitle = "sync_window_title";
        public const string SyncMessage = "sync_window_msg";
    }
}
