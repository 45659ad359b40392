using System.Collections;
using System.Globalization;
using Engine;
using Korv.UserInterface;

namespace Korv;

// The server client: its start-up connection, connection problems and messages, and the profile's
// ticks that follow it.
public partial class Core
{
    /// <summary>The address support mail goes to.</summary>
    public static string SupportEmail { get; set; } = DefaultSupportEmail;

    private const string DefaultSupportEmail = "support@korv.invalid";

    /// <summary>The product title the support mail's subject starts with.</summary>
    public static string ProductTitle { get; set; } = DefaultProductTitle;

    private const string DefaultProductTitle = "Korv";

    private Client? _client;
    private ClientConnectionStatus _connectionStatus;

    /// <summary>The server client; null without a root object or before start-up makes it.</summary>
    public static Client? Client => Instance?._client;

    /// <summary>Whether the last start-up connection had to resolve a profile conflict.</summary>
    public bool HadStartupConflict { get; private set; }

    /// <summary>
    /// How long, on the wall clock (<see cref="StageClock"/>), a run nobody watches waits behind one maintenance the
    /// server announced before it ends, at start-up or after it: such a run would otherwise wait as long as the
    /// maintenance lasts, which may be for ever. A run a person may be watching waits as long as it lasts.
    /// </summary>
    public const float UnattendedMaintenanceSeconds = 30 * 60f;

    /// <summary>
    /// A run nobody watches: how long it waits behind one maintenance (<paramref name="MaintenanceSeconds"/>, on
    /// <see cref="StageClock"/>) and where it says, a line each, the maintenance the server announced and the end
    /// of the run once that maintenance has outlasted its wait, the failure of its start, and its end behind a dialog
    /// only a player answers. <paramref name="Scripted"/>: an input script plays it, which may answer such a dialog
    /// (a retry, a ban's exit, a question) itself while it has steps left to play.
    /// </summary>
    public sealed record UnattendedRun(double MaintenanceSeconds, TextWriter Console, bool Scripted = false)
    {
        /// <summary>Whether the run's script has played its last step, after which it answers nothing; never when null.</summary>
        public Func<bool>? ScriptDone { get; init; }

        /// <summary>Whether a script may still answer what the game asks: one plays the run and has steps left.</summary>
        public bool ScriptMayAnswer => Scripted && ScriptDone?.Invoke() != true;
    }

    /// <summary>
    /// Where the console lines a person may read go in a run a person may be watching (the failed start's, in the same
    /// words a run nobody watches says it on <see cref="UnattendedRun.Console"/>): the program's errors; null for none.
    /// </summary>
    public static TextWriter? ConsoleForRun { get; set; }

    /// <summary>
    /// The exit code of a start that failed, and of a run nobody watches that the game server does not let play on: a
    /// maintenance that outlasted its wait, a ban, a version the server no longer takes (the program's failed start).
    /// </summary>
    public const int StartupFailedExit = 7;

    /// <summary>
    /// The exit code of a run nobody watches ended behind the question whether to play on here after another device took
    /// the session, which only a player answers.
    /// </summary>
    public const int SessionElsewhereExit = 10;

    /// <summary>
    /// How long, on <see cref="StageClock"/>, a run nobody watches shows a dialog only a player answers before it ends
    /// (see <see cref="WatchUnansweredDialogs"/>): a picture taken as it ends shows the dialog over its tint.
    /// </summary>
    public const float UnattendedDialogSeconds = 1f;

    // When the run nobody watches began to show a dialog only a player answers (a StageClock timestamp); null while it shows none.
    private long? _unansweredSince;
    private bool _unansweredEnded;

    /// <summary>
    /// The exit code a run nobody watches ended with behind a dialog only a player answers (see
    /// <see cref="WatchUnansweredDialogs"/>); 0 while it did not.
    /// </summary>
    public int UnansweredDialogExit { get; private set; }

    /// <summary>
    /// Ends a run nobody watches (<see cref="UnattendedForRun"/>) once it has shown for <see cref="UnattendedDialogSeconds"/>
    /// a dialog the game stands behind until a player answers it, before start-up is over and after it alike: the dialog
    /// of a start that failed, whose one button exits, in every such run; and where no script is left to answer it (none
    /// plays the run, or its script has played its last step) the dialogs of a start that is failing (a ban, the bundle
    /// check's retry), a ban after start-up, the new-version dialog, the question over a server profile that cannot be
    /// read and the question whether to play on here after another device took the session. The run ends with the code a
    /// player's way out of that dialog has, or the question's own (<see cref="UnansweredDialogExit"/>), its line said:
    /// the failure's as it failed (<see cref="StartupFailureLine"/>), the failing start's by the program at its end, any
    /// other dialog's here, its words in it. The informing dialogs (a lost connection told, a profile taken from the
    /// server, a server's message) hold nothing: the game goes on behind them, and they do not end a run.
    /// </summary>
    private void WatchUnansweredDialogs()
    {
        if (UnattendedForRun is not { } run || _unansweredEnded || UnansweredDialog(run) is not { } dialog)
        {
            _unansweredSince = null;
            return;
        }
        long now = StageClock();
        _unansweredSince ??= now;
        if (System.Diagnostics.Stopwatch.GetElapsedTime(_unansweredSince.Value, now).TotalSeconds < UnattendedDialogSeconds) return;
        _unansweredEnded = true;
        UnansweredDialogExit = dialog.Code;
        if (dialog.Words is { } key) Say(run, "The run ends at the dialog \"" + TextManager.GetText(key) + "\", which only a player answers");
        Application.RequestQuit();
    }

    // The dialog shown now that only a player answers (see WatchUnansweredDialogs): the text key of its words for the line
    // said as the run ends (null where another says it) and the exit code; null while none is shown.
    private (string? Words, int Code)? UnansweredDialog(UnattendedRun run)
    {
        bool dialogShown = Ui.IsCreated && Ui.Get<ModalController>() is { HasActiveDialogs: true };
        if (StartupError != null) return dialogShown ? (null, StartupFailedExit) : null;
        if (run.ScriptMayAnswer) return null;
        // The failing start's dialogs: the program says why as the run ends.
        if (!StartupFinished && _bundleView is { IsRetryShown: true }) return (null, StartupFailedExit);
        if (!dialogShown) return null;
        if (_client is { ConnectionStatus: ClientConnectionStatus.Banned }) return (StartupFinished ? Texts.Banned : null, StartupFailedExit);
        if (ExitCode == UnreadableServerProfileExit) return (Texts.ServerProfileUnreadable, UnreadableServerProfileExit);
        if (_client is { State: ClientState.PrepareRestart, ManualSessionRestart: true }) return (Texts.RunningOnOtherDevice, SessionElsewhereExit);
        if (_client is { State: ClientState.VersionMismatch or ClientState.PendingToUpdate } or { ConnectionStatus: ClientConnectionStatus.VersionMismatch })
            return (Texts.VersionMismatch, StartupFailedExit);
        return null;
    }

    /// <summary>This run, when nobody watches it (set before the root object starts); null for a run a person may be watching.</summary>
    public static UnattendedRun? UnattendedForRun { get; set; }

    /// <summary>Whether the run was ended because a maintenance outlasted the wait of a run nobody watches (<see cref="UnattendedRun"/>).</summary>
    public bool MaintenanceOutlasted { get; private set; }

    /// <summary>
    /// Whether a run nobody watches stands now behind a maintenance its own wait counts (<see cref="WatchMaintenance"/>):
    /// that wait ends the run at its bound (<see cref="UnattendedRun.MaintenanceSeconds"/>) with its line and code, so
    /// another bound of the run (an input script's wait) leaves its count to it meanwhile.
    /// </summary>
    public bool MaintenanceWaitCounts => UnattendedForRun != null && !MaintenanceOutlasted && _client is { InMaintenance: true };

    // When the client met the maintenance it is behind (a StageClock timestamp); null while it is behind none.
    private long? _maintenanceSince;
    // Whether the run has said the maintenance it is behind.
    private bool _maintenanceTold;

    /// <summary>
    /// Follows the maintenance the client is behind (<see cref="Client.InMaintenance"/>), each frame. A run nobody
    /// watches says it once, whichever request's answer told it, as soon as a log-in behind it was answered (with its
    /// end, where the server gives one), and ends once it has waited its <see cref="UnattendedRun.MaintenanceSeconds"/> behind
    /// that one maintenance: the log-ins behind it, answered with it or as usual, neither end it nor start its wait
    /// again, nor do the other requests a server resting behind one method alone answers around it (see
    /// <see cref="Client.InMaintenance"/>). A maintenance that ends leaves the next one a whole wait of its own.
    /// </summary>
    private void WatchMaintenance()
    {
        if (_client is not { InMaintenance: true } client)
        {
            _maintenanceSince = null;
            _maintenanceTold = false;
            return;
        }
        long now = StageClock();
        _maintenanceSince ??= now;
        if (UnattendedForRun is not { } run || MaintenanceOutlasted) return;
        bool outlasted = System.Diagnostics.Stopwatch.GetElapsedTime(_maintenanceSince.Value, now).TotalSeconds >= run.MaintenanceSeconds;
        // Said once the log-in behind it was answered, which gives its end where the server gives one.
        if (!_maintenanceTold && (client.MaintenanceEndUtc != null || client.MaintenanceLogInAnswered || outlasted))
        {
            _maintenanceTold = true;
            Say(run, $"The game server is under maintenance{Until(client.MaintenanceEndUtc)}: a run nobody watches waits for it {WaitText(run.MaintenanceSeconds)} at most");
        }
        if (!outlasted) return;
        MaintenanceOutlasted = true;
        Say(run, $"The run ends: the game server was still under maintenance{(client.MaintenanceEndUtc is { } end ? $" ({Time(end)})" : "")} after the {WaitText(run.MaintenanceSeconds)} a run nobody watches waits for it");
        Application.RequestQuit();

        static string Until(DateTime? end) => end is { } at ? " " + Time(at) : "";
        static string Time(DateTime end) => end.ToString("'until' yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);
        static string WaitText(double seconds) => seconds >= 60 && seconds % 60 == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{seconds / 60:0} min")
            : string.Create(CultureInfo.InvariantCulture, $"{seconds:0.#} s");
    }

    private static void Say(UnattendedRun run, string line)
    {
        Log.Warning(LogChannels.Client, "{0}", line);
        TellConsole(run.Console, line);
    }

    // The line on the console as it reads (none when null).
    private static void TellConsole(TextWriter? console, string line)
    {
        try
        {
            console?.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed console must not take the run down with it: the log keeps the line.
        }
    }

    /// <summary>What start-up builds the profile with in place of the stored one (the program's
    /// development profile switch sets it before start-up); unset, the stored profile is loaded.</summary>
    public static Action<PlayerProfile, string>? StartProfileBuilder { get; set; }

    /// <summary>Makes the client and starts its processing routine on the root.</summary>
    private void StartClient(string clientSuffix)
    {
        _client = new Client(_remoteWebService!, _playerProfile!, _statisticProvider, this, UpdateCustomBugContext,
            _platform!.TypeCode, DeviceId, "", Application.DeviceName + clientSuffix)
        {
            StartProfileBuilder = StartProfileBuilder,
        };
        _statisticProvider!.InitWithClient(_client);
        _playerProfile!.SetAsyncRequestService(_client);
        StartRoutine(_client.ProcessingCoroutine());
    }

    /// <summary>Whether the statistics held back during start-up are sent: not after a start-up profile conflict.</summary>
    public bool StatisticsSendDeferred { get; private set; }

    private void StartStatistics(bool sendDeferred)
    {
        StatisticsSendDeferred = sendDeferred;
        _statisticProvider!.Start(sendDeferred);
    }

    /// <summary>The start-up connection, then what follows it up to the map-side updates.</summary>
    private IEnumerator ConnectionSteps()
    {
        StartRoutine(DrawFirstComicAhead());
        bool finished = false;
        yield return StartupConnection(conflict =>
        {
            HadStartupConflict = conflict;
            finished = true;
        });
        while (!finished) yield return null;

        SocialPlatformsHelper.TryLoginWithUserRefuseCheck((signedIn, name) =>
        {
            // A game-services name passes the rules of a typed one: only the characters a player could type.
            string typed = Korv.UserInterface.PromptDialog.FilterName(name);
            if (signedIn && typed.Length > 0 && !Censor.HasBadWords(typed)) _playerProfile!.SetAutomaticName(typed);
        });
        StartStatistics(sendDeferred: !HadStartupConflict);
        _client!.RequestProfileCommit(0);
        Log.Info(LogChannels.Client, "client info {0} {1}", BuildInfo.Instance.Version, ProtocolVersion);
        _playerProfile!.UpdateClientInfo(BuildInfo.Instance.Version, ProtocolVersion);
        _playerProfile!.SetChangeListener(Ui.ProfileListener);
        _playerProfile.LeagueRewardShown -= Ui.ProfileListener.ShowLeagueReward;
        _playerProfile.LeagueRewardShown += Ui.ProfileListener.ShowLeagueReward;
        _playerProfile.ChatManager.SetConfig(_client.ChatConfig);
        _playerProfile.ChatManager.SetChannel(TextManager.GetLanguageAbbreviation());
        _client.RequestUpdateGMEvents();
        _playerProfile.FullUpdateUI();
        // The collection window's content once start-up is over, its hidden tabs over the frames after.
        StartRoutine(PrepareCollectionAfterStartup());
        _support!.Auth(_client.PlayerId, _playerProfile.PlayerName ?? DefaultPlayerName);
    }

    /// <summary>
    /// Once the client has loaded the profile (during the start-up connection), a player who will
    /// meet the first lesson at the end of start-up has its comic's first page drawn on a pool
    /// thread meanwhile, so the lesson's first frame finds it drawn.
    /// </summary>
    private IEnumerator DrawFirstComicAhead()
    {
        while (_playerProfile is not { IsValid: true })
        {
            if (StartupFinished || StartupError != null) yield break;
            yield return null;
        }
        if (TutorialOff || _scenarioController is not { } scenarios) yield break;
        if (BuildInfo.Instance.ForceScenario || !scenarios.IsFinished(ScenarioController.FirstCombatScenario))
        {
            if (ComicWindowController.FirstPagePictureName(FirstCombatScenario.ComicId) is { } page) ComicArtGenerator.DrawAhead(page);
        }
    }

    /// <summary>
    /// Builds the collection window's content in the frame after start-up is over (not on the way to
    /// the first frame the player acts on), and its hidden tabs one a frame after it; a window opened
    /// sooner makes what it shows at once.
    /// </summary>
    private IEnumerator PrepareCollectionAfterStartup()
    {
        while (!StartupFinished)
        {
            if (StartupError != null) yield break;
            yield return null;
        }
        yield return null;
        // The window itself is made then too, unless something asked for it sooner.
        if (Ui.Get<WindowController>()?.CollectionWindow is { IsDestroyed: false } window) yield return window.PrepareTabs();
    }

    /// <summary>
    /// Waits until the client works (resolving a start-up profile conflict on the way) and shows
    /// each change of its connection status: a ban ends the game through its dialog, a lost connection
    /// is told and tried again, a maintenance is waited out behind its status, a version mismatch waits
    /// behind the new-version dialog. After <see cref="Client.StartupTries"/> failed tries in a row of
    /// one step the start fails.
    /// </summary>
    public IEnumerator StartupConnection(Action<bool> onFinished)
    {
        _connectionStatus = ClientConnectionStatus.Connecting;
        UpdateConnectionWaiter();
        var client = _client!;
        // The failure told last: the same one at the next try is not told again until a try works.
        ClientConnectionStatus? told = null;
        while (true)
        {
            if (client.State == ClientState.Working || client.Conflict != ProfileConflict.None)
            {
                bool conflict = false;
                if (client.Conflict != ProfileConflict.None)
                {
                    yield return ResolveStartupConflict();
                    conflict = true;
                }
                while (client.State != ClientState.Working) yield return null;
                onFinished(conflict);
                yield break;
            }
            if (client.ConnectionStatus != _connectionStatus)
            {
                _connectionStatus = client.ConnectionStatus;
                if (_connectionStatus != told) ShowConnectionStatus(_connectionStatus);
                // A status the waiter shows (a maintenance among them) is shown at every change; a dialog once.
                if (_connectionStatus == ClientConnectionStatus.Connected) told = null;
                else if (_connectionStatus is not (ClientConnectionStatus.Connecting or ClientConnectionStatus.Reconnecting
                         or ClientConnectionStatus.ServerMaintenance or ClientConnectionStatus.LowerVersion)) told = _connectionStatus;
            }
            if (client.State is ClientState.SessionInvalid or ClientState.ServerMaintenance)
            {
                RestartStartupSession(client);
            }
            // A server that keeps failing the start (a full disk under its database, a fault of its own) ends it;
            // a session started again later keeps trying, each try after its pause.
            if (!StartupFinished && client.FailedTries >= Client.StartupTries)
            {
                throw new StartupException(Texts.ServerUnreachable, string.Create(CultureInfo.InvariantCulture,
                    $"The game server failed {client.FailedTries} tries of the start's connection (the last at {client.State}): {client.ConnectionStatusString}"));
            }
            yield return null;
        }
    }

    /// <summary>
    /// A session lost before start-up is over (another device logged in with this identity, or the
    /// server went into maintenance) would leave the game on the logo for good, since the map's
    /// connection-problem step does not run yet: the session starts again here, after the player's
    /// confirmation when another device took it.
    /// </summary>
    private void RestartStartupSession(Client client)
    {
        bool otherDevice = client.State == ClientState.SessionInvalid && client.ManualSessionRestart;
        Log.Warning(LogChannels.Profile, "Session lost during start-up ({0})", client.State);
        client.PrepareSessionRestart();
        if (otherDevice)
        {
            Ui.Require<WaiterScreenController>().Hide();
            Ui.Require<ModalController>().Alert(Texts.WarningTitle, Texts.RunningOnOtherDevice, () =>
            {
                if (client.State == ClientState.PrepareRestart) client.RestartSession();
                UpdateConnectionWaiter();
            });
        }
        else
        {
            client.RestartSession();
        }
    }

    private void ShowConnectionStatus(ClientConnectionStatus status)
    {
        var modal = Ui.Require<ModalController>();
        switch (status)
        {
            case ClientConnectionStatus.Banned:
                modal.TryShow(AlertDialog.NewAlert.SetTitle("").SetMessage(Texts.Banned)
                    .SetPositiveButton(Texts.ConfirmExit, ExitGame)
                    .SetNeutralButton(Texts.Support, ContactSupport, 0, null, dontClose: true));
                break;
            case ClientConnectionStatus.NoServerConnection:
                Ui.Require<WaiterScreenController>().Hide();
                modal.Alert(null, Texts.ConnectionFailed, UpdateConnectionWaiter);
                break;
            case ClientConnectionStatus.ProtocolError:
                // An answer the client cannot read is told as a failure, not shown as waiting.
                Ui.Require<WaiterScreenController>().Hide();
                modal.Alert(null, _client!.ConnectionStatusString, UpdateConnectionWaiter);
                break;
            case ClientConnectionStatus.VersionMismatch:
                Ui.Require<WaiterScreenController>().Hide();
                ShowNewVersionDialog();
                break;
            default:
                UpdateConnectionWaiter();
                break;
        }
    }

    private IEnumerator ResolveStartupConflict()
    {
        Log.Warning(LogChannels.Profile, "Profile conflict resolution");
        var client = _client!;
        if (client.Conflict != ProfileConflict.ServerProfileUnreadable) client.ResolveConflict(ProfileConflictResolution.UseServerProfile);
        // A server profile that does not read, or does not build, asks the player.
        if (client.Conflict == ProfileConflict.ServerProfileUnreadable)
        {
            AskAboutUnreadableServerProfile(client);
            while (client.Conflict != ProfileConflict.None) yield return null;
            yield break;
        }
        client.RequestProfileCommit(0);
        _playerProfile!.FullUpdateUI();
        Ui.Require<ModalController>().Alert(Texts.WarningTitle, Texts.ProfileDownloaded, null);
        while (client.Conflict != ProfileConflict.None) yield return null;
    }

    /// <summary>The exit code of a game left because the profile the server keeps cannot be read.</summary>
    public const int UnreadableServerProfileExit = 8;

    /// <summary>
    /// The code the game asks its process to end with (0: none); set while the game waits on a
    /// question whose only other way is leaving, so a run that ends there ends as failed.
    /// </summary>
    public int ExitCode { get; private set; }

    /// <summary>
    /// The profile the server keeps cannot be read, and no profile of this device can be put over
    /// it without the player's word: asked once, either this device's profile (a new one when it had
    /// none) goes in its place, or the game ends with <see cref="UnreadableServerProfileExit"/>.
    /// </summary>
    private void AskAboutUnreadableServerProfile(Client client)
    {
        ExitCode = UnreadableServerProfileExit;
        Ui.Require<WaiterScreenController>().Hide();
        Ui.Require<ModalController>().TryShow(AlertDialog.NewAlert
            .SetTitle(Texts.WarningTitle)
            .SetMessage(Texts.ServerProfileUnreadable)
            .SetPositiveButton(Texts.ServerProfileUnreadableReplace, () =>
            {
                Log.Warning(LogChannels.Profile, "The unreadable server profile is replaced by this device's at the player's word");
                ExitCode = 0;
                client.ResolveConflict(ProfileConflictResolution.OverwriteServerProfileWithLocal);
                UpdateConnectionWaiter();
            })
            .SetNegativeButton(Texts.ConfirmExit, ExitGame));
    }

    /// <summary>The waiter screen with the client's connection status.</summary>
    public void UpdateConnectionWaiter() => Ui.Require<WaiterScreenController>().Show(_client?.ConnectionStatusString ?? "", false);

    public void UpdateConnectionWaiter(ClientConnectionStatus status) =>
        Ui.Require<WaiterScreenController>().Show(TextManager.GetText("conn_status_" + status.ToString().ToLowerInvariant()), false);

    /// <summary>The new-version dialog: on the desktop its one button leaves the game.</summary>
    public static void ShowNewVersionDialog()
    {
        bool phone = Platform?.TypeCode is (int)PlatformType.ANDROID or (int)PlatformType.IOS;
        Ui.Require<ModalController>().TryShow(AlertDialog.NewAlert.SetTitle("").SetMessage(Texts.VersionMismatch)
            .SetPositiveButton(phone ? Texts.Update : Texts.ConfirmExit, phone ? OpenStore : ExitGame));
    }

    private void ClientUpdateProfile() => _client?.UpdateProfile();

    private void UpdateProfileSteps()
    {
        if (_playerProfile is not { IsValid: true } profile) return;
        profile.Update();
        profile.PerformDeferredSave();
    }

    /// <summary>Connection problems first (first match wins), then the server's messages.</summary>
    private void ProcessServerMessagesAndProblemsSteps()
    {
        var client = _client;
        if (client == null) return;
        switch (client.State)
        {
            case ClientState.VersionMismatch:
                _scenarioController?.Stop();
                Log.Warning(LogChannels.Profile, "Version mismatch!");
                client.PendingToUpdate();
                ShowNewVersionDialog();
                return;
            case ClientState.ServerMaintenance:
                _scenarioController?.Stop();
                Log.Warning(LogChannels.Profile, "Server maintenance!");
                client.PrepareSessionRestart();
                RestartNetworkSession();
                return;
            case ClientState.SessionInvalid:
                _scenarioController?.Stop();
                Log.Warning(LogChannels.Profile, "Session is invalid!");
                client.PrepareSessionRestart();
                if (client.ManualSessionRestart)
                    Ui.Require<ModalController>().Alert(Texts.WarningTitle, Texts.RunningOnOtherDevice, RestartNetworkSession);
                else RestartNetworkSession();
                return;
        }
        if (ResolveWorkingConflict()) return;
        ProcessServerMessages();
    }

    /// <summary>
    /// A conflict the working client met is resolved on the frame it is seen, wherever the player
    /// is (a window open, a battle running), so no progress is made on a profile about to be
    /// replaced; battles still running on this device go on into the server's profile. True when
    /// one was resolved.
    /// </summary>
    private bool ResolveWorkingConflict()
    {
        var client = _client;
        if (client is not { State: ClientState.Working } || client.Conflict == ProfileConflict.None) return false;
        if (client.Conflict == ProfileConflict.ServerProfileUnreadable)
        {
            if (ExitCode != UnreadableServerProfileExit) AskAboutUnreadableServerProfile(client);
            return true;
        }
        Log.Warning(LogChannels.Profile, "Profile conflict resolution");
        client.ResolveConflict(ProfileConflictResolution.UseServerProfile);
        if (client.Conflict == ProfileConflict.ServerProfileUnreadable)
        {
            AskAboutUnreadableServerProfile(client);
            return true;
        }
        client.RequestProfileCommit(0);
        _playerProfile!.FullUpdateUI();
        Ui.Require<ModalController>().Alert(Texts.WarningTitle, Texts.ProfileDownloaded, null);
        return true;
    }

    /// <summary>Restarts the client's session and runs the start-up connection again.</summary>
    public void RestartNetworkSession()
    {
        _client!.RestartSession();
        StartRoutine(StartupConnection(_ =>
        {
            Ui.Require<WaiterScreenController>().Hide();
            _scenarioController?.Restart();
            if (!TutorialOff) CheckStartFirstScenario(false);
        }));
    }

    /// <summary>Handles the messages the profile does not take.</summary>
    public void ProcessServerMessages()
    {
        var modal = Ui.Require<ModalController>();
        _client!.ProcessServerMessages(HandleServerMessage, modal.UpdateProgress);
    }

    private void HandleServerMessage(MailboxMessage message)
    {
        var client = _client!;
        var modal = Ui.Require<ModalController>();
        switch (message)
        {
            case ServerNotificationMessage notification:
                modal.Alert("Server message", notification.Message, null);
                break;
            case ServiceMessage service:
                switch (service.MessageType)
                {
                    case ServiceMessageType.PerformCommit when client.Conflict != ProfileConflict.None:
                        Log.Warning(LogChannels.Client, "Profile commit requested by server, but profile in conflicting state. reason={0}", service.Info);
                        break;
                    case ServiceMessageType.PerformCommit:
                        Log.Info(LogChannels.Client, "Server requested profile commit, reason={0}", service.Info);
                        client.RequestProfileCommit(0);
                        break;
                    case ServiceMessageType.ForceResetProfile:
                        Log.Warning(LogChannels.Client, "Server requested profile reset, reason={0}", service.Info);
                        client.ResetProfile(null);
                        break;
                    case ServiceMessageType.GetLog:
                        client.SendLog(Log.GetLogFilesData(service.LogsCount) ?? "");
                        break;
                    default:
                        Log.Warning(LogChannels.Client, "Unknown server service message {0}", service.MessageType);
                        break;
                }
                break;
            case FindOpponentMessage find:
                _playerProfile!.ProcessFindOpponentMessage(find);
                if (find.Type == FindOpponentResultType.Impossible)
                {
                    modal.Alert(ModalWindows.Keys.WarningTitle, ModalWindows.Keys.CannotFetchOpponent, null);
                }
                break;
            case SocialNetworkUpdatedMessage social:
                Log.Info(LogChannels.Client, "Updated social network: {0}", social.Network);
                if (!InSync)
                {
                    client.GetSyncInfoAsync(data =>
                    {
                        NeedSync = data != null && data.OtherProfiles.Any(p => p.SocialNetworks?.Contains(social.Network) == true);
                    });
                }
                break;
            default:
                Log.Warning(LogChannels.Client, "Unknown server message {0}", message);
                break;
        }
    }

    /// <summary>Opens the store page of the game, when there is one.</summary>
    public static void OpenStore()
    {
        string url = ConstantData.GetMarketUrl();
        if (!string.IsNullOrEmpty(url)) Application.OpenUrl(url);
    }

    /// <summary>Opens a mail to support naming the player and the build.</summary>
    public static void ContactSupport()
    {
        string subject = string.Format(CultureInfo.InvariantCulture, "[{0}] Suspended ID: {1} Ordinal: {2}  V. {3}",
            ProductTitle, Client?.PlayerId ?? 0, Client?.DeviceOrdinal ?? 0, BuildInfo.Instance.Version);
        Application.OpenUrl("mailto:" + SupportEmail + "?subject=" + EscapeURL(subject));
    }
}
