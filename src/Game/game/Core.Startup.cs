using System.Collections;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

public partial class Core
{
    /// <summary>
    /// How long start-up waits for a step of the in-process server's start before it gives up on
    /// it: however long the whole start takes, as long as its steps keep coming. A step is a short piece
    /// of work, and the bound lies far above it; the time counted is the time in which the game's threads
    /// were let run (<see cref="LocalServerStart"/>), so a machine loaded many times over its cores, whose
    /// threads wait for a core most of the time, stretches a step without bringing it nearer the bound:
    /// only a start that stands still reaches it.
    /// </summary>
    public const float LocalServerStallSeconds = 60f;

    /// <summary>
    /// How long, on the wall clock, one stage of start-up may go on without progress before start-up
    /// gives it up and fails, naming the stage and what it waited for. Progress is what the stages wait
    /// for coming in: an icon or a picture drawn, an answer that takes the client to a step it had not
    /// reached, a byte of the bundles fetched or unpacked, a start-up load done, an exchange with the game's own
    /// server timed out while its request climbs its ladder of longer waits (the request service asks it again at
    /// twice the wait, up to <see cref="RemoteWebService.MaxOwnServerPatience"/>; a request left unanswered even at
    /// the longest ends the start at once, see <see cref="RemoteWebService.OwnServerHangs"/>, so a server that takes
    /// requests and answers none holds the start for one ladder, not for the start's every try). A stage that keeps making
    /// progress is not stalled however long it takes (a first start drawing its pictures on a busy machine
    /// goes on as long as they keep coming); one whose server keeps answering with errors, or keeps ending
    /// the session it opened, makes none. Time the start waits on the player (a dialog, the bundle check's
    /// retry, the game paused or out of focus) or behind a maintenance the server announced does not
    /// count: the stage's time starts again once the player has answered or the maintenance is over. The in-process server's stage
    /// has its own watch (<see cref="LocalServerStallSeconds"/>), which waits for a slow start as long
    /// as its steps keep coming.
    /// </summary>
    public const float StartupStageSeconds = 300f;

    /// <summary>
    /// Runs the start routine and turns an exception of any of its steps into the start-up failure
    /// dialog, so that a failed step never leaves the player on the logo.
    /// </summary>
    private IEnumerator Guarded(IEnumerator routine)
    {
        // Nested routines run here rather than in the engine, so their failures are caught too.
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            if ((StageOverdue() ?? OwnServerHung()) is { } overdue)
            {
                OnStartupFailed(overdue);
                yield break;
            }
            object? current;
            bool moved;
            try
            {
                moved = stack.Peek().MoveNext();
                current = moved ? stack.Peek().Current : null;
            }
            catch (Exception e)
            {
                OnStartupFailed(e);
                yield break;
            }
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            if (current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            yield return current;
        }
    }

    /// <summary>The start routine: the long-lived services in their fixed order, the UI, the connection.</summary>
    private IEnumerator StartupRoutine()
    {
        // Before anything is keyed on the device identifier (the local save is enciphered with it).
        ReconcileDeviceId(ReadClientSuffix());

        // The in-process server starts on a thread of its own while the data loads (not behind the
        // pool's work); the server stage waits for it.
        Task<string>? serverStarting = null;
        ILocalGameServer? startingServer = null;
        if (LocalServer is { } localServer && BuildInfo.Instance.Server == ServerSwitch.ServerType.Local)
        {
            startingServer = localServer;
            _localServerStart = serverStarting = LocalServerStart.Begin(localServer.StartAsync);
            // Once it listens, one exchange readies both sides' paths for the log-in that follows the UI.
            _ = serverStarting.ContinueWith(static started => RemoteWebService.WarmUp(started.Result),
                CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            WarmUpBundleFetch(serverStarting);
        }

        // The save records' serializer tables are made on a pool thread meanwhile, ready for the
        // first commit. What start-up begins on the pool is the world's work: its end waits for it.
        World world = SceneObject.World;
        _ = world.Run(PlayerProfile.PrepareSaveRecords);
        // The bundle files the folder kept are read and checked meanwhile, for the mount after the check.
        if (!BuildInfo.Instance.BundlesIncluded)
            DownloadedBundles.BeginReadAhead(Path.Combine(Application.PersistentDataPath, BundlesManager.FolderName));

        // The balance constants are checked against the tables on a pool thread meanwhile; the
        // services stage takes the check's end before anything reads them. The icon table's check
        // runs on its own.
        Task constantsChecked = world.Run(ValidateDesignData);
        BeginIconTableCheck(world);
        // The bot nicknames are read on a pool thread meanwhile (the services stage takes them), and
        // so is the name check's word list, which that stage uses first.
        Task<string[]> namesRead = world.Run(RandomNames.Read);
        _ = world.Run(Censor.Prepare);

        Stage("platform");
        _platform!.Init();

        Stage("data");
        DataLoader.Load();
        settings ??= global::Settings.SettingsManager.LoadBegun();
        settings.Init();

        // One frame, so the logo is on the screen while the rest loads.
        yield return null;

        if (!_platform.Permissions.CanWriteUserStorage())
        {
            bool granted = false;
            CheckStoragePermissions(() => granted = true);
            while (!granted) yield return new WaitForRealSeconds(0.5f);
        }

        Stage("services");
        global::Settings.ThirdPartySettings outside = settings.thirdPartySettings;
        SetFacebookPlatform(new FacebookPlatformStandalone(new HttpSocialWebApi(outside.socialWebApiUrl), this, KeychainUUID.UUID ?? KeychainUUID.GetUUID())
        {
            AppLink = outside.appLink,
        });
        _facebookPlatform!.Init(null);
        _supersonicManager = new SupersonicManager(RewardedVideoService?.Invoke() ?? new NoRewardedVideos());
        UpdateCustomBugContext("startup", "1");

        var logo = SceneObject.Find(LogoObjectName);
        var logoImage = logo?.GetComponentInChildren<UITexture>(true);

        _readyForUpdate = true;

        while (!constantsChecked.IsCompleted || !namesRead.IsCompleted) yield return null;
        constantsChecked.GetAwaiter().GetResult();
        RandomNames.Use(namesRead.GetAwaiter().GetResult());
        string clientSuffix = ReadClientSuffix();

        IPlatform platform = _platform!;
        _firebaseController = new FirebaseController(() => platform.FirebaseService)
        {
            SocialUserId = () => _facebookPlatform?.localUser.id,
        };
        _firebaseController.Init(KeychainUUID.UUID ?? KeychainUUID.GetUUID());
        _statisticProvider = new StatisticAggregator([_firebaseController, new FacebookStatistic()]);
        _support = new FakeZendesk(outside.helpDeskUrl);
        RateUsDialog.AppStoreLink = outside.appStoreLink;
        RateUsDialog.GooglePlayLink = outside.googlePlayLink;

        _playerProfile = new PlayerProfile(_statisticProvider, PlayerProfile.LocalSaveMode.Regular, KeychainUUID.UUID ?? KeychainUUID.GetUUID());
        _statisticProvider.InitWithPlayerProfile(_playerProfile);
        ShowChatAlertsInModal(_playerProfile);
        string deviceName = Application.DeviceName;
        DefaultPlayerName = (Censor.HasBadWords(deviceName) ? "Player " : deviceName) + clientSuffix;
        _playerProfile.SetDefaultPlayerName(DefaultPlayerName);
        // The stored save is read on a pool thread meanwhile, for the client's profile load. With none stored (a
        // first start), the new profile made after the log-in generates its first level's map on the frame loop,
        // and the map files' readers are made meanwhile instead.
        if (StartProfileBuilder == null && _playerProfile.BeginLoadLocal()) _ = MapLoader.BeginPrepareReaders();

        // The UI is built while the in-process server starts on its own threads: it needs neither
        // the server nor the client, which come after it.
        Stage("loading");
        StartGameRequests = CreateStartGameRequests();
        Log.Info(LogChannels.Client, "start common atlas loading (game requests)");
        do
        {
            yield return WaitForEndOfFrame.Instance;
        }
        while (StartGameRequests.Any(r => r.State != JobState.Done));
        foreach (var failed in StartGameRequests.Where(r => r.Error.Length > 0))
            Log.Warning(LogChannels.Client, "start-game request {0} failed: {1}", failed.Name, failed.Error);
        Log.Info(LogChannels.Client, "finish common atlas loading");

        Stage("ui");
        // At a first start the icons are still being drawn: the icon sprites are drawn into once they are there.
        SpriteGenerator.DrawPicturesWhenReady = true;
        SetGameLanguage();
        Log.Info(LogChannels.Client, "game lang setted");
        AppsFlyerObjectScript.Init(outside, BuildInfo.Instance.Server != ServerSwitch.ServerType.Live);
        Log.Info(LogChannels.Client, "appsflyer inited");
        Ui.CreateUi();
        Log.Info(LogChannels.Client, "created ui");
        Ui.CreateAllComponents();
        Log.Info(LogChannels.Client, "created all components ui");
        Ui.SwitchToMap();
        Log.Info(LogChannels.Client, "switched to map");
        yield return WaitForEndOfFrame.Instance;

        // The map is validated as soon as it is built: the profile needs it, and the client loads the
        // profile as soon as it has logged in, beside the bundle check.
        Stage("world map");
        _worldMapInfo = ValidateWorldMapAndGenerateInfo();
        Log.Info(LogChannels.Client, "validated world map and generate info");
        _playerProfile!.SetWorldMapInfo(_worldMapInfo);

        // The server's start has its own watch, which waits for it as long as its steps keep coming.
        Stage("server", bounded: false);
        if (serverStarting is { } starting && startingServer != null)
        {
            // The server starts on its own thread, so its watch runs on the wall clock, not on frames
            // (a run without a window steps frames faster than real time); it gives up only on a
            // start whose steps stopped coming, not on a slow one.
            var watch = new LocalServerStart(startingServer);
            while (!starting.IsCompleted && !watch.StoodStill(LocalServerStall)) yield return null;
            if (!starting.IsCompletedSuccessfully)
                throw new StartupException(Texts.ServerUnreachable,
                    "The local game server did not start: " + (starting.Exception?.GetBaseException().Message
                        ?? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"its start made no step for {LocalServerStall:0} s")));
            _localServerStarted = true;
            ServerSwitch.LocalServerUrl = starting.Result;
            Log.Info(LogChannels.Client, "local server listens at {0}", starting.Result);
        }
        _remoteWebService = new RemoteWebService(_platform.TypeCode);
        _remoteWebService.Config.BaseUrl = ServerSwitch.GetServerUrl();
        StartRoutine(_remoteWebService.ServiceWebRequests());
        _remoteWebService.OnMaintenanceTime += OnMaintenanceTime;

        SocialPlatformsHelper.Init();
        AppleSignInPlatform.Init();

        DeviceId = (KeychainUUID.UUID ?? KeychainUUID.GetUUID()) + clientSuffix;
        if (Preferences.GetString(DeviceIdPrefKey, "") != DeviceId) Preferences.SetString(DeviceIdPrefKey, DeviceId);

        Stage("client");
        StartClient(clientSuffix);
        _client!.SetCanInitalizeProfile();
        Log.Info(LogChannels.Client, "client can initialize profile");
        UpdateCustomBugContext("startup", "2");
        // The log-in goes out before the bundle check (the request routine sends it in the next
        // frame), so the server answers it while the check runs on this thread.
        while (_remoteWebService.QueuedCount > 0 && !_remoteWebService.IsBusy) yield return null;

        // The bundle check needs the bundle server, which for the local kind is the in-process one;
        // the client logs in and loads the profile meanwhile (the bundles are battle maps, which the
        // profile does not read).
        if (!BuildInfo.Instance.BundlesIncluded) yield return CheckBundles(logo);

        // With the map validated, the bundles in place and every picture of the UI drawn, the logo gives way to the map.
        SpriteGenerator.DrawPicturesWhenReady = false;
        if (SpriteGenerator.PicturesToComeCount > 0)
        {
            Stage("pictures");
            while (SpriteGenerator.PicturesToComeCount > 0) yield return null;
        }
        UpdateCustomBugContext("startup", "3");

        _scenarioController = new ScenarioController(_playerProfile);
        UICamera.FallThrough = SceneObject;

        if (logoImage != null) logoImage.Texture = null;
        if (logo != null) SceneObject.DestroyImmediate(logo);
        _inited = true;
        AudioManager.Instance?.PlayMenu();

        Stage("connection");
        yield return ConnectionSteps();

        Stage("metagame");
        _platform.Notifications.Init();
        StartRoutine(WaitDeviceToken());
        // The local server answers on this machine: its purchases need no other network.
        var purchaseDialogs = new Korv.UserInterface.ShopPurchaseDialogs(() => ServerSwitch.CurrentServerType == ServerSwitch.ServerType.Local || Application.IsInternetReachable);
        // This build has no payment provider: its store sells the catalogue's products as test purchases.
        _store = new SandboxStore(StoreCatalogue.Load(), purchaseDialogs);
        _premiumShop = new PremiumShop(_playerProfile, this, _client, _client, purchaseDialogs, _store);
        _playerProfile.ContextOfferManager.SetConfig(_client?.OfferSettings);
        _playerProfile.TimeOfferManager.SetServerRecords(_client?.TimeOfferRecords);
        _premiumShop.UpdateShopItems();
        _canUpdateMetagame = true;

        if (!TutorialOff)
        {
            _scenarioController.RegisterAll();
            CheckStartFirstScenario(false);
        }
        AudioManager.Instance?.PlayMenu();
        _statisticProvider.LoadedEvent();

        NotificationsExt.UpdateBonusAndRespawnNotifications();
        Ui.Require<WaiterScreenController>().Hide();
        UpdateCustomBugContext("startup", "done");
        _supersonicManager.Init(_playerProfile, _playerProfile, this, new VideoHost(this));

        PlayerProfile profile = _playerProfile;
        _abTestService = new AbTestService(() => platform.FirebaseService, () => profile.GMEventManager);
        _abTestService.InitService();
        Stage("done");
        StartupFinished = true;
        RestoreFramePace();
    }

    // The frame rate the game runs at, kept while start-up's frames run unpaced (null when they do not).
    private int? _pacedFrameRate;
    // The bundle check's view while the check runs.
    private BundlesManagerUi? _bundleView;

    /// <summary>
    /// Start-up's steps wait frame by frame on the server, the loader and the pool threads, so while
    /// it runs with only the logo or the waiter to show, frames are not held to the target frame
    /// rate (0: as fast as the loop goes). Once it has finished or failed, or while it waits on the
    /// player behind a dialog, the game's frame rate is back.
    /// </summary>
    private void PaceStartupFrames()
    {
        bool unpaced = StartsGame && _startRoutine != null && !StartupFinished && StartupError == null && !AsksThePlayer;
        if (unpaced && _pacedFrameRate is null)
        {
            _pacedFrameRate = Time.TargetFrameRate;
            Time.TargetFrameRate = 0;
        }
        else if (!unpaced) RestoreFramePace();
    }

    private void RestoreFramePace()
    {
        if (_pacedFrameRate is not { } rate) return;
        _pacedFrameRate = null;
        Time.TargetFrameRate = rate;
    }

    // Whether start-up waits on the player's answer: a dialog, or the bundle check's retry.
    private bool AsksThePlayer =>
        _bundleView is { IsRetryShown: true } || (Ui.IsCreated && Ui.Get<ModalController>() is { HasActiveDialogs: true });

    private void Stage(string stage, bool bounded = true)
    {
        StartupStage = stage;
        long now = StageClock();
        _startupStages.Add((stage, now));
        _stageSince = now;
        _stageBounded = bounded;
        Log.Info(LogChannels.Client, "start-up: {0}", stage);
    }

    // When the stage under way began, last made progress, or the player last answered in it (a Stopwatch timestamp; 0 before the first).
    private long _stageSince;
    private bool _stageBounded;
    // What start-up's progress stood at when the stage's watch last looked.
    private StartupProgressMark _progressSeen;

    /// <summary>
    /// The wall clock the stage bound and an unattended run's wait behind a maintenance (<see cref="UnattendedMaintenanceSeconds"/>)
    /// are kept on (<see cref="System.Diagnostics.Stopwatch"/> timestamps); tests put their own here.
    /// </summary>
    internal Func<long> StageClock { get; set; } = System.Diagnostics.Stopwatch.GetTimestamp;

    // What the stages wait for, as far as it has come: any change is progress.
    private readonly record struct StartupProgressMark(long Drawn, int PicturesToCome, int ClientStates, long BundleBytes, long Unpacked,
        int BundleStatus, int LoadsDone, string Stage, int OwnServerTimeOuts);

    private StartupProgressMark StartupProgress() => new(
        DrawingThreads.StepsDone,
        SpriteGenerator.PicturesToComeCount,
        _client?.StatesReached ?? 0,
        _bundleView?.Manager?.LoadedBytes ?? 0,
        _bundleView?.Manager?.FilesUnZiped ?? 0,
        (int?)_bundleView?.Manager?.Status ?? -1,
        StartGameRequests.Count(r => r.State == JobState.Done),
        StartupStage,
        // The request service waiting longer for a slow own server, which bounds that wait itself.
        _remoteWebService?.OwnServerTimeOuts ?? 0);

    /// <summary>
    /// The failure of a stage that has gone on for <see cref="StartupStageBound"/> seconds (see
    /// <see cref="StartupStageSeconds"/>), naming the stage and what it waits for; null while it may go on.
    /// </summary>
    private StartupException? StageOverdue()
    {
        long now = StageClock();
        var progress = StartupProgress();
        if (AsksThePlayer || Loader.IsPaused || progress != _progressSeen || _client is { InMaintenance: true })
        {
            _progressSeen = progress;
            _stageSince = now;
            return null;
        }
        if (!_stageBounded || _stageSince == 0 || System.Diagnostics.Stopwatch.GetElapsedTime(_stageSince, now).TotalSeconds < StartupStageBound)
            return null;
        var waits = new List<string>();
        if (_client is { } client) waits.Add($"the client at {client.State}, {client.ConnectionStatus}");
        if (_bundleView?.Manager is { Finished: false } bundles) waits.Add($"the bundle check at {bundles.Status}");
        int pictures = SpriteGenerator.PicturesToComeCount;
        if (pictures > 0) waits.Add($"pictures still to come: {pictures}");
        return new StartupException(Texts.StartupStalled, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Start-up made no progress in its {StartupStage} stage for {StartupStageBound:0} s{(waits.Count > 0 ? " (" + string.Join("; ", waits) + ")" : "")}"));
    }

    /// <summary>
    /// The start-up's failure once the game's own server has left a request unanswered through its whole ladder of waits
    /// (<see cref="RemoteWebService.OwnServerHangs"/>): that server is hung, not slow, and the start's next tries would
    /// each wait the longest of those waits (minutes, not seconds) for the same silence; null while none has.
    /// </summary>
    private StartupException? OwnServerHung() => _remoteWebService is { OwnServerHangs: > 0 } service
        ? new StartupException(Texts.ServerUnreachable, "The game's own server takes requests and answers none: " + service.LastHang)
        : null;

    /// <summary>
    /// A step failed: the UI is made if it is not there yet, the logo goes, and a dialog tells the
    /// player what failed, with a button that exits the game.
    /// </summary>
    private void OnStartupFailed(Exception e)
    {
        StartupError = e;
        SpriteGenerator.DrawPicturesWhenReady = false;
        RestoreFramePace();
        string message = e is StartupException known
            ? TextManager.GetText(known.TextKey)
            : TextManager.ParseAndFormat(Texts.StartupFailedText, e.Message);
        // The dialog's title and text in one line, the reason after them (a failure the game names has its reason
        // apart from its text; another error's text holds its message).
        StartupFailureLine = TextManager.GetText(Texts.StartupFailedTitle) + ": " + message + (e is StartupException ? " (" + e.Message + ")" : "");
        // A failure the game names is no crash: its line, and its trace in the log file alone. Another error is logged as
        // the exception it is. The line is said on the console as it reads, whoever may be watching (a run nobody watches
        // on its own console); the log file keeps it as the error record it is.
        if (e is StartupException) Log.Info(LogChannels.Client, "Start-up failed at {0}: {1}", StartupStage, e);
        else Log.Exception(LogChannels.Client, e, "Start-up failed at {0}", StartupStage);
        Log.ErrorToFile(LogChannels.Client, "{0}", StartupFailureLine);
        TellConsole(UnattendedForRun?.Console ?? ConsoleForRun, StartupFailureLine);
        try
        {
            if (!Ui.IsCreated) Ui.CreateUi();
            if (Ui.Get<ModalController>() == null) Ui.CreateAllComponents();
        }
        catch (Exception uiError) when (uiError is InvalidOperationException or FormatException or IOException)
        {
            Log.Exception(LogChannels.UI, uiError, "The start-up failure cannot be shown");
            Application.RequestQuit();
            return;
        }
        if (SceneObject.Find(LogoObjectName) is { } logo) SceneObject.DestroyImmediate(logo);
        Ui.Get<WaiterScreenController>()?.Hide();
        Ui.Require<ModalController>().TryShow(AlertDialog.NewAlert
            .SetTitle(Texts.StartupFailedTitle)
            .SetMessage(message)
            .SetPositiveButton(Texts.ConfirmExit, ExitGame));
    }

    /// <summary>
    /// Runs the bundle check with its progress view on the logo until the bundles are in place; a
    /// failure waits in the view's retry dialog, whose button starts the check again.
    /// </summary>
    private IEnumerator CheckBundles(SceneObject? logo)
    {
        Stage("bundles");
        var view = logo?.GetComponentInChildren<BundlesManagerUi>(true)
            ?? throw new InvalidOperationException("The start-up logo holds no bundle progress view");
        var manager = new BundlesManager { ShowAlert = view.ShowRetry };
        view.SetManager(manager);
        view.SetActive(true);
        _bundleView = view;
        manager.Process(null);
        while (!manager.Finished) yield return null;
        _bundleView = null;
        view.SetActive(false);
        view.SetManager(null);
        Log.Info(LogChannels.Streaming, "bundles in place: {0}", manager.Manifest?.Bundles.Count ?? 0);
        if (manager.Manifest is { } manifest) yield return MountBundles(BundlesManager.PersistentPath, manifest);
    }

    /// <summary>
    /// Reads the checked bundles (size and digest checked again as each is read) on pool threads, all
    /// at once, and mounts the map bundles over the shipped map folders in the manifest's order, so a
    /// battle plays the maps the bundle server sent. A bundle that fails is logged (one that does not
    /// match is removed for the next start to fetch again); its shipped folder stays in use meanwhile.
    /// </summary>
    private static IEnumerator MountBundles(string folder, BundleInfoCollection manifest)
    {
        DownloadedBundles.Use(folder, manifest);
        // What was read ahead against the same manifest entries is taken; the rest is read now.
        IReadOnlyDictionary<string, DownloadedBundles.AheadRead> ahead = new Dictionary<string, DownloadedBundles.AheadRead>();
        if (DownloadedBundles.TakeReadAhead() is { } readingAhead)
        {
            while (!readingAhead.IsCompleted) yield return null;
            if (readingAhead.IsCompletedSuccessfully) ahead = readingAhead.Result;
        }
        // A bundle the check has just unpacked is opened from the bytes it checked, not read again.
        var reads = manifest.Bundles.Select(bundle => (bundle.Name,
            Read: DownloadedBundles.ReadAheadFor(ahead, bundle) is { } opened
                ? Task.FromResult(new DownloadedBundles.CheckedBundle(opened, "", false))
                : DownloadedBundles.UnpackedFor(bundle) ?? Task.Run(() => DownloadedBundles.ReadChecked(bundle)))).ToList();
        while (reads.Any(r => !r.Read.IsCompleted)) yield return null;
        foreach (var (name, read) in reads)
        {
            var result = read.Result;
            if (result.Bundle is { } bundle)
            {
                DownloadedBundles.Mount(bundle);
                continue;
            }
            Log.Error(LogChannels.Streaming, "Bundle {0} not used: {1}", name, result.Error);
            if (result.Refused) DownloadedBundles.Refuse(name);
        }
    }

    /// <summary>Asks for the storage permission and reports at once: start-up does not wait for the answer.</summary>
    public void CheckStoragePermissions(Action onDone)
    {
        _platform!.Permissions.RequestWriteUserStorage();
        onDone();
    }

    /// <summary>
    /// The device identifier lives in a plain file of the data folder, beside the preferences that
    /// keep the identifier of the last start (with the client suffix). When the two differ because
    /// the file was deleted, damaged or edited, the one the preferences kept is what the local save
    /// and the server's player are keyed on: it is taken back and written to the file again. When
    /// only the client suffix changed (this start is another client of the machine), or the
    /// preferences keep nothing usable, the saves of the last start are not this start's: they are
    /// set aside, with a line, never deleted.
    /// </summary>
    internal static void ReconcileDeviceId(string clientSuffix)
    {
        string stored = Preferences.GetString(DeviceIdPrefKey, "");
        string current = KeychainUUID.UUID ?? KeychainUUID.GetUUID();
        if (stored.Length == 0 || stored == current + clientSuffix) return;
        string kept = stored.EndsWith(clientSuffix, StringComparison.Ordinal) ? stored[..^clientSuffix.Length] : "";
        if (!stored.StartsWith(current, StringComparison.Ordinal) && Application.RestoreDeviceId(kept))
        {
            KeychainUUID.ResetUUID();
            Log.Warning(LogChannels.Client, "The device identifier file of {0} was missing or changed ({1}): the identifier the preferences kept, {2}, is used again and written back",
                Application.PersistentDataPath, current, kept);
            return;
        }
        PlayerProfile.SetAsideSaves(Preferences.Store, $"belongs to the device identifier {stored}, not this start's {current + clientSuffix}");
    }

    public static string ReadClientSuffix() => Preferences.GetString(ClientSuffixPrefKey, "");

    /// <summary>The start-game loader jobs: the common atlas.</summary>
    public IReadOnlyList<ILoaderJob> CreateStartGameRequests()
    {
        var job = _loader!.Load<object>(AtlasDataManager.GetAtlasFileName(AtlasDataManager.CommonAtlasName), null);
        return job == null ? [] : [job];
    }

    /// <summary>After a second, hands the profile the push data: no device token on the desktop.</summary>
    private IEnumerator WaitDeviceToken()
    {
        yield return new WaitForRealSeconds(1f);
        Log.Info(LogChannels.Client, "push data: not_implemented_yet {0} night {1}", TextManager.Language, Options.IsNotificationAtNightEnabled);
    }

    /// <summary>Picks the game language from the system's unless the player chose one or the run shows a language of its own.</summary>
    public static void SetGameLanguage()
    {
        if (Application.IsEditor || Preferences.HasKey(LanguagePrefKey) || TextManager.HasRunLanguage) return;
        TextManager.Language = GetSystemLanguage();
    }

    /// <summary>The language name the system language picks; the stored language (default English) for the others.</summary>
    public static string GetSystemLanguage() => Application.SystemLanguage switch
    {
        SystemLanguage.Arabic => "Arabic",
        SystemLanguage.English => "English",
        SystemLanguage.French => "French",
        SystemLanguage.German => "German",
        SystemLanguage.Italian => "Italian",
        SystemLanguage.Polish => "Polish",
        SystemLanguage.Portuguese => "Portuguese",
        SystemLanguage.Russian => "Russian",
        SystemLanguage.Spanish => "Spanish",
        SystemLanguage.Turkish => "Turkish",
        _ => Preferences.GetString(LanguagePrefKey, "English"),
    };

    /// <summary>
    /// Starts the first lesson from its opening step when forced (or when the build forces it), and
    /// also whenever it is not finished: a new player meets it at start-up, and one who left it
    /// half-way (or lost the connection in it) starts it again from the opening step.
    /// </summary>
    public static void CheckStartFirstScenario(bool force) => ScenarioController?.CheckStartFirstScenario(force || BuildInfo.Instance.ForceScenario);

    // ----- data validation -----

    /// <summary>
    /// Checks the balance constants against the design tables, and the icon table against the card
    /// catalogue and the icons; every finding is logged, nothing stops.
    /// </summary>
    public static void ValidateConstantData()
    {
        ValidateDesignData();
        IconTable.ReportProblems();
    }

    /// <summary>
    /// The check of the icon table, on a pool thread that start-up does not wait for: it waits for the
    /// icons themselves (read from their cache, or drawn at a first start), which are no step of start-up.
    /// It is work of the start's world: one whose world has begun to end before the icons came does not run.
    /// </summary>
    private static void BeginIconTableCheck(World world)
    {
        // Begun once the icons are there, so no pool thread is held waiting for them meanwhile.
        world.Own(IconAtlas.BeginLoad().ContinueWith(_ =>
        {
            try
            {
                foreach (string problem in IconTable.FindProblems()) Log.Error(LogChannels.Resources, "Icon table: {0}", problem);
            }
            catch (Exception e)
            {
                Log.Exception(LogChannels.Resources, e, "The icon table could not be checked");
            }
        }, world.Ending, TaskContinuationOptions.None, TaskScheduler.Default));
    }

    /// <summary><see cref="ValidateConstantData"/> without the icon table's check (the part start-up waits for).</summary>
    public static void ValidateDesignData()
    {
        ValidateCards(ConstantData.StartupTowers.Select(t => t.Id), "StartupTowers", typeof(TowerCardType));
        ValidateCards(ConstantData.StartupRunes, "StartupRunes", typeof(RuneCardType));
        ValidateCards(ConstantData.StartupMagic.Select(t => t.Id), "StartupMagic", typeof(MagicCardType));
        ValidateCards(ConstantData.StartupBosses, "StartupBosses", typeof(BossCardType));
        ValidateCards(ConstantData.DefaultUnlocks, "Starup unlocks", typeof(EntityCardType));
        SettingsStorage.ReportUnresolvedLevelRecords();
        SettingsStorage.ReportTemplatesWithoutEffects();

        var bonuses = ConstantData.LevelUpBonuses;
        ValidateCards(bonuses.Where(b => b.Bonus == GameBonus.Card && b.CardId != null).Select(b => b.CardId!), "Levelup bonus cards", typeof(EntityCardType));
        ValidateCards(bonuses.Where(b => b.Bonus == GameBonus.CardShards && b.CardId != null).Select(b => b.CardId!), "Levelup bonus shards", typeof(EntityCardType));
        for (int level = 2; level <= 90; level++)
            if (!bonuses.Any(b => b.Level == level)) Log.Error(LogChannels.Profile, "No bonuses for level {0}", level);
        foreach (var bonus in bonuses)
        {
            if (bonus.Bonus == GameBonus.CardShards && bonus.CardId != null && SettingsStorage.GetCardType(bonus.CardId) is { } shardCard)
            {
                if (!shardCard.AssembledFromShards
                    || (shardCard.ShardsDependFromRarity ? shardCard.RarityShardsForAssemble!.ElementAtOrDefault(shardCard.BaseRarity) : shardCard.ShardsForAssemble) <= 0)
                    Log.Error(LogChannels.Profile, "Card cannot be created from shards {0} ", bonus.CardId);
                if (shardCard.ShardsDependFromRarity && shardCard.RarityShardsForAssemble is not { Length: > 0 })
                    Log.Error(LogChannels.Profile, "Card cannot be created from shards {0} ", bonus.CardId);
            }
        }
        ValidateLevelUpBonusLoot(bonuses);

        foreach (var effect in ConstantData.GetAllExpEffects())
        {
            if (effect.Kind is not (ConstantData.ExpEffectKind.UnlockForPvp or ConstantData.ExpEffectKind.UnlockForPve or ConstantData.ExpEffectKind.UnlockContent))
                continue;
            if (effect.UnlockId == null || SettingsStorage.GetCardType(effect.UnlockId) == null)
                Log.Error(LogChannels.Profile, "Invalid card id {0} in exp unlock", effect.UnlockId);
            else if ((effect.Kind == ConstantData.ExpEffectKind.UnlockContent) != SettingsStorage.GetCardType(effect.UnlockId)!.IsUnlockedAsContent)
                Log.Error(LogChannels.Profile, "Invalid exp unlock type for card id {0}", effect.UnlockId);
            if (effect.UnlockWeight < 0.000244140625f)
                Log.Error(LogChannels.Profile, "Unlock weight to small for {0} ", effect.UnlockId);
        }

        // Every loot table's ranges (a repeated bucket id is renamed and reported), then each row
        // that names a card the catalogue lacks or breaks a bound.
        foreach (LootSettings loot in SettingsStorage.LootSettings.Values)
            loot.Validate(message => Log.Error(LogChannels.Profile, "{0} in loot {1}", message, loot.Id));
        LootSystem.ValidateLootSettings();
        // A shop or offer row whose loot table is missing cannot be sold: the purchase refuses it.
        foreach (string fault in SettingsStorage.ShopRowsWithMissingLoot())
            Log.Warning(LogChannels.Profile, "Shop row names a missing loot table, it will not be sold: {0}", fault);
    }

    /// <summary>Logs each random-loot or chest-loot level-up bonus whose loot name is missing or names no loot table.</summary>
    internal static void ValidateLevelUpBonusLoot(IEnumerable<ConstantData.LevelUpBonus> bonuses)
    {
        foreach (var bonus in bonuses)
        {
            if (bonus.Bonus is GameBonus.RandomLoot or GameBonus.RequiredChestLoot
                && (bonus.RandomLootName == null || !SettingsStorage.DoesLootExist(bonus.RandomLootName)))
                Log.Error(LogChannels.Profile, "Invalid loot setting in level {0} bonus: {1}", bonus.Level, bonus.RandomLootName);
        }
    }

    /// <summary>Logs each id that is no card type, no card of the desired kind, or an entity card without entity settings.</summary>
    public static void ValidateCards(IEnumerable<string> ids, string context, Type? desiredBaseType)
    {
        foreach (string id in ids)
        {
            var cardType = SettingsStorage.GetCardType(id);
            if (cardType == null)
            {
                Log.Error(LogChannels.Profile, "Invalid card type in {0} : {1}", context, id);
                continue;
            }
            if (desiredBaseType != null && !desiredBaseType.IsInstanceOfType(cardType))
                Log.Error(LogChannels.Profile, "Invalid card subtype in {0} : {1}", context, id);
            if (cardType is EntityCardType entityCard && SettingsStorage.GetEntitySettingsByCardTypeId(id) == null)
                Log.Error(LogChannels.Profile, "Invalid entity id {0} in card type {1}", entityCard.EntityId, id);
        }
    }

    /// <summary>
    /// Collects the world map's zones and points into a <see cref="Korv.WorldMapInfo"/>. Names with
    /// spaces and story loot on another kind of point break the map: after every finding is logged,
    /// start-up ends with "Forced application quit".
    /// </summary>
    public static WorldMapInfo ValidateWorldMapAndGenerateInfo()
    {
        var info = new WorldMapInfo();
        bool broken = false;
        var map = Ui.Require<WorldmapUIController>();
        foreach (var zone in map.Zones.Values)
        {
            if (zone.ZoneName.Contains(' '))
            {
                Log.Error(LogChannels.Profile, "Zone '{0}' name contains SPACES", zone.ZoneName);
                broken = true;
            }
            if (zone.SceneObject.ActiveSelf)
            {
                zone.Info.Points.Clear();
                foreach (var point in zone.SceneObject.GetComponentsInChildren<WorldMapPoint>(false)) zone.Info.Points.Add(point.Info);
                info.AddZone(zone.Info);
            }
        }
        foreach (var point in map.Points.Values)
        {
            string name = point.ComplexName.ToString();
            if (name.Contains(' '))
            {
                Log.Error(LogChannels.Profile, "Point '{0}' name contains SPACES", name);
                broken = true;
            }
            if (point.SceneObject.ActiveSelf) info.AddPoint(point.Info);
            if (point.Info.Type != MapPointType.Story && point.Info.StoryLoot.Count > 0)
            {
                Log.Error(LogChannels.Profile, "Point {0} cannot contain story loot", name);
                broken = true;
            }
            foreach (var unlock in point.Info.UnlockedContent)
            {
                if (unlock.Id == null || SettingsStorage.GetCardType(unlock.Id) == null)
                    Log.Error(LogChannels.Profile, "Invalid unlock id {0} in point {1}", unlock.Id, name);
                if (unlock.Weight < 0.000244140625f)
                    Log.Error(LogChannels.Profile, "Weight too small for unlock id {0} in point {1}", unlock.Id, name);
            }
        }
        // The data file's own rules (dangling unlocks, names given twice …) count too.
        foreach (string error in map.Data?.Errors ?? [])
        {
            // Findings this check makes itself are not counted twice; unlock entries never break the map here.
            if (error.Contains("SPACES", StringComparison.Ordinal) || error.Contains("story loot", StringComparison.Ordinal)
                || error.StartsWith("Invalid unlock id", StringComparison.Ordinal) || error.StartsWith("Weight too small", StringComparison.Ordinal))
                continue;
            Log.Error(LogChannels.Profile, "{0}", error);
            broken = true;
        }
        if (broken) StopEditorBuild();
        info.Update();
        return info;
    }

    /// <summary>Ends start-up over a broken map.</summary>
    public static void StopEditorBuild()
    {
        Log.Error(LogChannels.UI, "StopEditorBuild() called");
        throw new InvalidOperationException("Forced application quit");
    }
}

/// <summary>A start-up step that failed for a reason the player is told by its text key.</summary>
public sealed class StartupException(string textKey, string message) : Exception(message)
{
    public string TextKey { get; } = textKey;
}
