using System.Collections;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Engine;
using SharedTypes;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Korv;

public enum ClientState
{
    None = 0,
    Authentication = 1,
    Working = 2,
    StartupTimeSync = 3,
    StartupDataSync = 4,
    StartupWaitForProfileInit = 5,
    StartupProfileCommit = 6,
    StartupConflictResolution = 7,
    StartupPvpDataFetch = 8,
    StartupMessageFetch = 9,
    SessionInvalid = 10,
    PrepareRestart = 11,
    VersionMismatch = 12,
    PendingToUpdate = 13,
    ServerMaintenance = 14,
}

public enum ClientConnectionStatus
{
    Connecting = 0,
    Connected = 1,
    VersionMismatch = 2,
    LowerVersion = 3,
    NoServerConnection = 4,
    ProtocolError = 5,
    Reconnecting = 6,
    ServerMaintenance = 7,
    Banned = 8,
}

public enum ProfileConflict
{
    None = 0,
    ServerOverwritesLocalProfile = 1,
    UserChooseProfile = 2,
    /// <summary>The server keeps a profile that cannot be read: only a new profile in its place, or leaving, goes on.</summary>
    ServerProfileUnreadable = 3,
}

public enum ProfileConflictResolution
{
    None = 0,
    UseServerProfile = 1,
    OverwriteServerProfileWithLocal = 2,
}

/// <summary>
/// The server client: one object for the whole process. Its processing routine logs in with the
/// hashed device identifier, keeps the clock in step with the server, takes the start-up data,
/// loads or creates the local profile and commits it, waits for a conflict to be resolved, takes
/// the first messages and then, in <see cref="ClientState.Working"/>, re-syncs the clock, commits
/// when asked and polls messages. Failure answers move it to the failure states the root object
/// leads it out of. Everything runs on the main thread.
/// </summary>
public sealed partial class Client : IPlayerProfileAsyncRequestService, IClientShopMethods, IClientChatMethods, IClientStatistic
{
    /// <summary>The outcome of sending a battle result.</summary>
    public enum SessionEndProcessingCode
    {
        Ok = 0,
        NoConnection = 1,
        SessionCaptured = 2,
        ServerError = 3,
        NeedsUpdate = 4,
        ServerMaintenance = 5,

        /// <summary>The server refused the report itself (it does not validate, or the player may not send it): sending it again changes nothing.</summary>
        Refused = 6,
    }

    public enum ProfileCommitStatus
    {
        None = 0,
        Pending = 1,
        PendingUnconditional = 2,
    }

    public const float AuthRetryWaitTime = 10.0f;
    public const float StartupRetryWaitTime = 5.0f;
    /// <summary>
    /// How many failed tries in a row of one of the steps to a working client (the log-in, the clock, the
    /// start-up data, the first commit, the first messages) a start takes before it gives up
    /// (<see cref="FailedTries"/>).
    /// </summary>
    public const int StartupTries = 5;
    public const bool CommitAfterEachProcesssedMessage = true;
    public const int MESSAGES_COUNT_TO_START_UNSTUCK_PROCESS = 20;
    public const int MAX_MESSAGES_UNSTUCK_IN_ONE_FRAME = 19;
    public const long TimeResyncPeriodMs = 300000;
    public const long MaxAcceptedRoundTripMs = 120001;
    /// <summary>The first wait before a clock re-sync is tried again after a failed or rejected one; it doubles up to <see cref="TimeResyncPeriodMs"/>.</summary>
    public const long TimeResyncRetryMs = 5000;
    /// <summary>The poll period, in seconds, when the configuration gives none (zero or below).</summary>
    public const int DefaultMessagePollInterval = 30;
    /// <summary>How long after a failed commit the client tries it again by itself, in seconds.</summary>
    public const int CommitRetryDelaySeconds = 5;
    public const string DefaultPlayerNamePrefKey = "default_player_name";
    public const string MotdPrefKey = "motd";
    public const string MotdSeenPrefKey = "motd_seen";
    public const string MotdIdPrefKey = "motd_id";

    /// <summary>
    /// The key device identifiers are hashed under. It is the same on every installation (a player
    /// keeps the identity only while it does not change); a deployment may set its own before the
    /// client is made.
    /// </summary>
    public static readonly byte[] DeviceIdKey = Encoding.ASCII.GetBytes("korv-device-identity-v1/7f3c2a9e51d84b06a9e2c4f18d37b65e0c19a8f2");

    private static readonly Random s_random = new(unchecked((int)DateTime.UtcNow.Ticks));

    static Client() => World.RegisterStaticReset(() => NumCommitsInFlight = 0);

    private readonly RemoteWebService _service;
    private readonly PlayerProfile _playerProfile;
    private readonly IStatisticProvider? _statisticProvider;
    private readonly ICoroutineController _coroutineController;
    private readonly Action<string, string> _contextCallback;
    private readonly int _platformType;
    private readonly string _hashedDeviceId;
    private readonly string _hashedEngineDeviceId;
    private readonly string _deviceName;
    private readonly AuthServiceProxy _auth;
    private readonly ProfileServiceProxy _profileService;
    private readonly ShopServiceProxy _shopService;
    private readonly GMEventServiceProxy _gmEventService;
    private readonly ChatServiceProxy _chatService;
    private readonly RandomShopServiceProxy _randomShopService;

    private bool _firstTimeAuth = true;
    private ClientConfig _clientConfig = new();
    private ClientState _state = ClientState.None;
    private ClientState _stateAfterAuthSuccess;
    private bool _canInitializeProfile;
    private long _syncTimerBase;
    private DateTime _serverBaseTime;
    private long _nextResyncAttempt;
    private long _resyncBackoff;
    // Polls and alarms are times of the unmovable clock (milliseconds), so setting the system clock moves neither.
    private long _nextMessagePoll;
    private long? _profileCommitAlarm;
    private ProfileCommitStatus _commitStatus;
    private ProfileCommitStatus _sentCommitStatus;
    private ProfileCommitStatus _failedCommitStatus;
    private bool _commitRunning;
    private string _serverCommitId = "";
    private int _messageFetchDisabled;
    private bool _hasCrashingMessages;
    private int _initialStuckMessagesCount;
    private int _processedStuckMessagesCount;

    /// <summary>Builds the profile start-up begins with in place of the stored one (the development
    /// profile), with the player's name; unset, the stored profile is loaded or a new one made.</summary>
    public Action<PlayerProfile, string>? StartProfileBuilder { get; set; }

    public Client(RemoteWebService remoteWebService, PlayerProfile playerProfile, IStatisticProvider? statisticProvider,
        ICoroutineController coroutineController, Action<string, string>? contextCallback, int platformType,
        string deviceId, string? engineDeviceId, string deviceName)
    {
        _service = remoteWebService ?? throw new ArgumentNullException(nameof(remoteWebService));
        _service.OnSessionRestore += OnSessionRestore;
        _service.OnMaintenanceMode += OnMaintenanceMode;
        _service.OnBanned += OnBanned;
        _service.OnSessionInvalid += OnSessionInvalid;
        _service.OnVersionMismatch += OnVersionMismatch;
        _service.OnLowerVersion += OnLowerVersion;
        _service.OnAnswer += OnAnswer;
        _auth = new AuthServiceProxy(_service);
        _profileService = new ProfileServiceProxy(_service);
        _shopService = new ShopServiceProxy(_service);
        _gmEventService = new GMEventServiceProxy(_service);
        _chatService = new ChatServiceProxy(_service);
        _randomShopService = new RandomShopServiceProxy(_service);
        _contextCallback = contextCallback ?? ((_, _) => { });
        _platformType = platformType;
        _hashedDeviceId = ComputeHash(deviceId ?? throw new ArgumentNullException(nameof(deviceId)));
        _hashedEngineDeviceId = string.IsNullOrEmpty(engineDeviceId) ? _hashedDeviceId : ComputeHash(engineDeviceId);
        _deviceName = deviceName ?? "";
        _playerProfile = playerProfile ?? throw new ArgumentNullException(nameof(playerProfile));
        _statisticProvider = statisticProvider;
        _coroutineController = coroutineController ?? throw new ArgumentNullException(nameof(coroutineController));
        _playerProfile.ChatManager.SetClient(this);
        _playerProfile.DailyRewardsConfigSource = () => DailyRewardsConfig;
        _playerProfile.RatingRewards.RankSource = RequestRatingRank;
        _playerProfile.GMEventManager.ZoneManager.RatingPush = (rating, time, answered) => SetZoneEventRating(PlayerId, rating, time, answered);
        MessageOfTheDay = MessageOfTheDay.Create((uint)Preferences.GetInt(MotdIdPrefKey), Preferences.GetString(MotdPrefKey));
        MessageOfTheDayIsNew = Preferences.GetInt(MotdSeenPrefKey) != 0;
        SetConnectionStatus(ClientConnectionStatus.Connecting);
    }

    public uint PlayerId { get; private set; }
    public uint DeviceOrdinal { get; private set; }
    public string? IpAddress { get; private set; }
    public bool Online { get; private set; }

    /// <summary>How many requests the server has answered in this run, whatever the answer (<see cref="RemoteWebService.AnsweredCount"/>).</summary>
    public long ServerAnswers => _service.AnsweredCount;
    public bool IsTest => _clientConfig.IsTestMode;
    public bool UseTestKontagent => _clientConfig.KontagentTestMode;
    public int ServerVersion => _clientConfig.ServerVersion;
    public bool TimeSynced { get; private set; }
    public int PvpRank { get; set; }
    public string? LocationCode { get; private set; }
    public ChatClientConfig? ChatConfig { get; set; }
    public HelpConfig? HelpConfig => Config.Help;

    /// <summary>The server's help configuration holder.</summary>
    public ServerConfigManager Config { get; } = new();

    /// <summary>The daily rewards' tables of the start-up data (or the built-in ones when the server's fail their check); none until the server sends some.</summary>
    public DailyRewardsConfig? DailyRewardsConfig { get; private set; }

    /// <summary>The time offers of the last start-up data, for the time-offer manager.</summary>
    public List<TimeOfferRecord>? TimeOfferRecords { get; private set; }

    /// <summary>The configured offers' records of the last start-up data, for the context-offer manager.</summary>
    public List<ContextOfferRecord>? OfferSettings { get; private set; }
    public ProfileConflict Conflict { get; private set; }
    public PlayerProfileData? ServerProfile { get; private set; }
    public ClientConnectionStatus ConnectionStatus { get; private set; }
    public string ConnectionStatusString { get; private set; } = "";

    /// <summary>
    /// The failed tries in a row of the step to a working client under way (0 once a try of it works, and once
    /// the client works): each waits its pause before the next try, on the game's time and on
    /// <see cref="Clock"/> alike. A step that failed once and then worked leaves nothing for the next step:
    /// only a step that keeps failing reaches <see cref="StartupTries"/>. Not failed tries: an answer that
    /// the server is under maintenance (the log-in is tried after each pause until it ends) and a ban (told by
    /// its own dialog). A time-out of the game's own server in the process never reaches a step: the request
    /// service asks it again at a longer wait (see <see cref="RemoteWebService.OwnServerPatience"/>), and only a
    /// server that answers not even then (hung) fails the try, as one that is not there does.
    /// </summary>
    public int FailedTries { get; private set; }

    // The step whose tries FailedTries counts.
    private ClientState _failingStep;
    // The states the client has been in, a bit each.
    private int _statesReached;

    /// <summary>
    /// How many of its states the client has reached: it grows as a start's answers take the client from step to
    /// step, and stays put while it goes round the same steps (a server that fails them, or ends every session).
    /// </summary>
    public int StatesReached => System.Numerics.BitOperations.PopCount((uint)_statesReached);

    /// <summary>
    /// Whether the client is behind a maintenance the server announced: one maintenance from the first answer that
    /// tells it, whichever request that answers (the log-in, or a request after a log-in that worked), until the
    /// request of the session that told it (any request of the session, where only log-ins told it) is answered by a
    /// reached server without it, or the client is working again (every step of the start answered). The log-ins
    /// meanwhile, answered with the maintenance or as usual, leave it behind the same maintenance; each is tried after
    /// its pause (<see cref="AuthRetryWaitTime"/>, on the game's time and on <see cref="Clock"/>), and the connection
    /// status stays <see cref="ClientConnectionStatus.ServerMaintenance"/> throughout (but while a log-in fails for
    /// another cause, which it then tells).
    /// </summary>
    public bool InMaintenance { get; private set; }

    /// <summary>When the server said the maintenance the client is behind ends (UTC); null where it did not say, and outside one.</summary>
    public DateTime? MaintenanceEndUtc { get; private set; }

    /// <summary>
    /// Whether a log-in has been answered behind the maintenance the client is behind (with the maintenance, as usual, or
    /// not at all): its answer is the one that gives the maintenance's end where the server gives one.
    /// </summary>
    public bool MaintenanceLogInAnswered { get; private set; }
    // Whether the last log-in's answer was followed by its pause: behind a maintenance, a log-in goes only after one.
    private bool _pausedAfterLogIn;
    public bool ManualSessionRestart { get; private set; }
    public bool ServerEndResultRequestAlwaysFails { get; set; }
    public DateTime LastMessageTime { get; set; }
    public int OverrideMessagePollInterval { get; set; }
    public uint FetchMessagesRequestCount { get; set; }
    public uint FetchMessagesHostUnreachableCount { get; set; }
    public MessageOfTheDay MessageOfTheDay { get; set; }
    public bool MessageOfTheDayIsNew { get; set; }
    public int MessagePollInterval => _clientConfig.MessagePollInterval;
    public ProfileCommitStatus CommitStatus => _commitStatus;

    /// <summary>When the commit alarm rings, by <see cref="Clock"/>; null while none is set.</summary>
    public long? CommitAlarm => _profileCommitAlarm;

    /// <summary>When the next message poll is due, by <see cref="Clock"/>.</summary>
    public long NextMessagePoll => _nextMessagePoll;

    /// <summary>
    /// Makes the next message poll due now: the working pass asks for the server's messages after the commit it has to
    /// send (a lesson waiting for what the server sends back as a message, a league mine's group).
    /// </summary>
    public void PollMessagesNow() => _nextMessagePoll = Math.Min(_nextMessagePoll, Clock());

    /// <summary>
    /// The unmovable clock (milliseconds) the client keeps its time sync, polls and alarms on;
    /// tests put their own here.
    /// </summary>
    internal Func<long> Clock { get; set; } = NativeSystemUtils.GetElapsedRealtime;

    /// <summary>The poll period in use: the override when set, else the configured one, else <see cref="DefaultMessagePollInterval"/>.</summary>
    public int EffectiveMessagePollInterval => OverrideMessagePollInterval > 0 ? OverrideMessagePollInterval : ConfiguredPollInterval;

    private int ConfiguredPollInterval => MessagePollInterval > 0 ? MessagePollInterval : DefaultMessagePollInterval;

    /// <summary>Commit requests sent and not yet answered.</summary>
    public static int NumCommitsInFlight { get; private set; }

    public ClientState State
    {
        get => _state;
        private set
        {
            if (_state == value)
            {
                Log.Warning(LogChannels.Client, "Redundant state change {0}->{0}", value);
                return;
            }
            Log.Info(LogChannels.Client, "State change {0}->{1}", _state, value);
            _state = value;
            _statesReached |= 1 << (int)value;
            // Back at work, every request of the start answered: whatever told the maintenance (a request the game
            // may not ask again, such as a purchase) no longer holds the client behind it.
            if (value == ClientState.Working) LeaveMaintenance();
            // A step left for another (not for a failure state the start leads out of) ends its run of failures.
            if (FailedTries > 0 && value != _failingStep && !IsFailureState(value)) FailedTries = 0;
        }
    }

    /// <summary>The server's time now: the time of the last accepted sync plus the unmovable clock's progress since.</summary>
    public DateTime SyncedRealTime => _serverBaseTime.AddMilliseconds(Clock() - _syncTimerBase);

    /// <summary>The HMAC-MD5 of the text under <see cref="DeviceIdKey"/>, Base64 without its two fill characters: 22 characters.</summary>
    public static string ComputeHash(string value)
    {
        string text = Convert.ToBase64String(HMACMD5.HashData(DeviceIdKey, Encoding.UTF8.GetBytes(value)));
        return text[..^2];
    }

    public void SetCanInitalizeProfile() => _canInitializeProfile = true;

    public void UpdateProfileTime(bool forceUpdate)
    {
        if (!TimeSynced) throw new InvalidOperationException("Cannot update profile time - time not synced");
        _playerProfile.UpdateTime(SyncedRealTime, forceUpdate);
    }

    /// <summary>The frame tick of the profile, once the clock is in step with the server.</summary>
    public void UpdateProfile()
    {
        if (!TimeSynced) return;
        UpdateProfileTime(false);
        if (_playerProfile.IsValid) _playerProfile.Update();
    }

    // ---- the processing routine ----

    public IEnumerator ProcessingCoroutine()
    {
        State = ClientState.Authentication;
        var lastSeen = ClientState.Working;
        _stateAfterAuthSuccess = ClientState.StartupTimeSync;
        while (true)
        {
            if (State != lastSeen)
            {
                lastSeen = State;
                _contextCallback("clientState", State.ToString());
            }
            // Each pass is one try of the step under way (and its pause when it did not work).
            switch (State)
            {
                case ClientState.Authentication:
                    yield return Run(Authenticate(_stateAfterAuthSuccess));
                    break;
                case ClientState.StartupTimeSync:
                    yield return Run(SyncTime(() => SetStateFrom(ClientState.StartupTimeSync, ClientState.StartupDataSync)));
                    if (State == ClientState.StartupTimeSync) yield return RetryPause(StartupRetryWaitTime);
                    break;
                case ClientState.StartupDataSync:
                    yield return Run(GetServerData(() => SetStateFrom(ClientState.StartupDataSync, ClientState.StartupWaitForProfileInit)));
                    if (State == ClientState.StartupDataSync) yield return RetryPause(StartupRetryWaitTime);
                    break;
                case ClientState.StartupWaitForProfileInit:
                    while (!_canInitializeProfile) yield return null;
                    if (State != ClientState.StartupWaitForProfileInit) break;
                    if (StartProfileBuilder is { } build)
                        build(_playerProfile, Preferences.GetString(DefaultPlayerNamePrefKey, "Player"));
                    else if (!_playerProfile.LoadLocal())
                        _playerProfile.InitWithEmptyData(Preferences.GetString(DefaultPlayerNamePrefKey, "Player"));
                    State = ClientState.StartupProfileCommit;
                    break;
                case ClientState.StartupProfileCommit:
                {
                    UpdatePlayerProfileResponse? response = null;
                    yield return Run(CommitProfile(r => response = r));
                    if (State != ClientState.StartupProfileCommit) break;
                    if (response != null && HandleProfileUpdateResponse(response))
                    {
                        State = ClientState.StartupPvpDataFetch;
                    }
                    else if (Conflict != ProfileConflict.None)
                    {
                        State = ClientState.StartupConflictResolution;
                    }
                    else
                    {
                        // No answer, or one that neither took the profile nor opened a conflict: the commit failed.
                        RememberFailedCommit();
                        yield return RetryPause(StartupRetryWaitTime);
                    }
                    break;
                }
                case ClientState.StartupConflictResolution:
                    while (Conflict != ProfileConflict.None) yield return null;
                    SetStateFrom(ClientState.StartupConflictResolution, ClientState.StartupPvpDataFetch);
                    break;
                case ClientState.StartupPvpDataFetch:
                    yield return Run(FetchPvpData(null));
                    SetStateFrom(ClientState.StartupPvpDataFetch, ClientState.StartupMessageFetch);
                    break;
                case ClientState.StartupMessageFetch:
                    yield return Run(FetchMessages(() =>
                    {
                        if (State != ClientState.StartupMessageFetch) return;
                        int interval = ConfiguredPollInterval;
                        _nextMessagePoll = Clock() + (interval + s_random.Next(interval)) * 1000L;
                        State = ClientState.Working;
                        _stateAfterAuthSuccess = ClientState.Working;
                        FailedTries = 0;
                    }));
                    if (State == ClientState.StartupMessageFetch) yield return RetryPause(StartupRetryWaitTime);
                    break;
                case ClientState.Working:
                    foreach (var step in WorkingPass()) yield return step;
                    break;
                case ClientState.SessionInvalid:
                case ClientState.PrepareRestart:
                case ClientState.VersionMismatch:
                case ClientState.PendingToUpdate:
                case ClientState.ServerMaintenance:
                    yield return null;
                    break;
                default:
                    throw new InvalidOperationException("Invalid ClientState");
            }
        }
    }

    private IEnumerable<object?> WorkingPass()
    {
        if (Conflict != ProfileConflict.None) yield return null;
        long now = Clock();
        if (now - _syncTimerBase > TimeResyncPeriodMs && now >= _nextResyncAttempt)
            yield return Run(SyncTime(null));
        if (State != ClientState.Working) yield break;
        if (_profileCommitAlarm is { } alarm && alarm < Clock())
        {
            Log.Info(LogChannels.Client, "Reached commit alarm");
            RequestProfileCommit(0);
        }
        if (_commitStatus != ProfileCommitStatus.None)
        {
            yield return Run(CommitProfile(r =>
            {
                if (r != null && HandleProfileUpdateResponse(r)) return;
                if (Conflict == ProfileConflict.None) ScheduleCommitRetry();
            }));
            if (State != ClientState.Working) yield break;
            while (Conflict != ProfileConflict.None) yield return null;
        }
        if (Conflict == ProfileConflict.None && Clock() > _nextMessagePoll)
        {
            if (_messageFetchDisabled > 0)
            {
                // A poll while fetching is paused asks for nothing; the next one is due a period later.
                SchedulePoll();
            }
            else
            {
                yield return Run(FetchMessages(null));
                RequestUpdateGMEvents();
            }
        }
        RequestUpdateChat();
        if (State == ClientState.Working) yield return null;
    }

    private void SchedulePoll() => _nextMessagePoll = Clock() + EffectiveMessagePollInterval * 1000L;

    private object Run(IEnumerator routine) => _coroutineController.DoStartCoroutine(routine);

    /// <summary>A state change that an answer asks for, taken only while the client is still where it asked from.</summary>
    private void SetStateFrom(ClientState expected, ClientState next)
    {
        if (State == expected) State = next;
        else Log.Warning(LogChannels.Client, "Late answer for {0} ignored in state {1}", expected, State);
    }

    // ---- log-in, clock, start-up data ----

    private IEnumerator Authenticate(ClientState successState)
    {
        // Behind a maintenance a later request told (the last log-in worked), the log-in waits the pause of one
        // that told it: the session started again at once would log in every few frames.
        if (InMaintenance && !_pausedAfterLogIn) yield return RetryPause(AuthRetryWaitTime, false);
        _pausedAfterLogIn = false;
        // A ban or a maintenance the server told stays told while the next try is under way: only an answer changes it.
        if (!ServerToldStatus) SetConnectionStatus(ClientConnectionStatus.Connecting);
        Log.Info(LogChannels.Client, "start auth async coroutine");
        ResponseCode? code = null;
        AuthenticateAsync(c => code = c);
        while (code == null) yield return null;
        if (InMaintenance) MaintenanceLogInAnswered = true;
        if (code == ResponseCode.OK)
        {
            // A log-in that works ends no maintenance: a request of the session answered without it does.
            SetConnectionStatus(InMaintenance ? ClientConnectionStatus.ServerMaintenance : ClientConnectionStatus.Connected);
            if (successState == ClientState.Working) FailedTries = 0;
            if (State == ClientState.Authentication) State = successState;
            yield break;
        }
        SetConnectionStatus(ResponceErrorToConnectionStatus(code.Value));
        // A maintenance is waited out behind its status, a ban is told by its own dialog: neither is a failed try.
        bool failed = code is not (ResponseCode.MaintanenceMode or ResponseCode.Banned);
        Log.Info(LogChannels.Client, "Error authorizing ({0}), waiting {1} seconds", code.Value, AuthRetryWaitTime);
        yield return RetryPause(AuthRetryWaitTime, failed);
        _pausedAfterLogIn = true;
    }

    /// <summary>Whether the connection's status is one the server told (a ban, a maintenance), not one the client guessed.</summary>
    private bool ServerToldStatus => ConnectionStatus is ClientConnectionStatus.Banned or ClientConnectionStatus.ServerMaintenance;

    /// <summary>
    /// The pause after a failed try: its seconds of the game's unscaled time and of <see cref="Clock"/> both, so
    /// a run whose frames step faster than real time (one without a window) does not try again at once.
    /// </summary>
    private IEnumerator RetryPause(float seconds) => RetryPause(seconds, true);

    /// <summary>The pause after a try that did not work; <paramref name="failed"/> counts it among the step's failed tries.</summary>
    private IEnumerator RetryPause(float seconds, bool failed)
    {
        if (!failed)
        {
            Log.Info(LogChannels.Client, "{0} is tried again after its pause (not a failed try)", State);
        }
        else
        {
            if (State != _failingStep) FailedTries = 0;
            _failingStep = State;
            FailedTries++;
        }
        long until = Clock() + (long)(seconds * 1000);
        yield return new WaitForRealSeconds(seconds);
        while (Clock() < until) yield return null;
    }

    public void AuthenticateAsync(Action<ResponseCode> callback)
    {
        bool forceCapture = _firstTimeAuth;
        _firstTimeAuth = false;
        _auth.Auth(_hashedDeviceId, _platformType, _deviceName, Application.DeviceModel, Environment.OSVersion.VersionString,
            _hashedEngineDeviceId, forceCapture, (answer, code) =>
            {
                Log.Info(LogChannels.Profile, "Auth code: {0}", code);
                if (code == ResponseCode.OK && answer != null)
                {
                    _service.IntegrityData.SessionHash.Key = answer.SessionKey ?? Array.Empty<byte>();
                    _service.SessionId = Convert.ToBase64String(answer.SessionId ?? Array.Empty<byte>());
                    _service.PlayerId = answer.PlayerId;
                    PlayerId = answer.PlayerId;
                    DeviceOrdinal = answer.DeviceOrdinal;
                    IpAddress = answer.IpAddress;
                    _clientConfig = answer.ClientConfig ?? new ClientConfig();
                    _contextCallback("playerId", PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    Log.Info(LogChannels.Client, "Session opened for player {0}", PlayerId);
                    Log.Info(LogChannels.Client, "MsgPoll = {0}, PvPPoll = {1}, MineWait = {2}, KTTest = {3}, ServerV = {4}",
                        _clientConfig.MessagePollInterval, _clientConfig.PvpPollInterval, _clientConfig.MineCaptureWaitTime,
                        _clientConfig.KontagentTestMode, _clientConfig.ServerVersion);
                    Log.Info(LogChannels.Client, "Device ordinal: {0}", DeviceOrdinal);
                    SendProfileResetedDefferedStatistic();
                }
                else if (code == ResponseCode.OK)
                {
                    code = ResponseCode.DataCorruption;
                }
                callback(code);
            });
    }

    private IEnumerator SyncTime(Action? onSuccess)
    {
        (DateTime Time, bool Ok, long RoundTrip, long At)? answer = null;
        // The round trip is the exchange of this request alone, not the time it queued behind others.
        _profileService.GetUTCTime((time, code) => answer = (time, code == ResponseCode.OK, _service.LastExchangeMilliseconds, Clock()));
        while (answer == null) yield return null;
        if (!answer.Value.Ok)
        {
            TimeSyncFailed();
            yield break;
        }
        long rt = answer.Value.RoundTrip;
        Log.Info(LogChannels.Client, "Sync time: local =  {0}, server = {1}, ping = {2}ms, device = {3}",
            TimeSynced ? SyncedRealTime : default, answer.Value.Time, rt, DeviceClock.UtcNow);
        if (!AcceptTimeSync(answer.Value.Time, rt, answer.Value.At)) yield break;
        onSuccess?.Invoke();
    }

    /// <summary>Takes a time answer after a round trip of <paramref name="roundTripMs"/>; false when the trip was too long to trust.</summary>
    internal bool AcceptTimeSync(DateTime serverTime, long roundTripMs, long clockNow)
    {
        if (roundTripMs > MaxAcceptedRoundTripMs)
        {
            Log.Warning(LogChannels.Client, "Estimated ping is very large ({0} ms), retrying", roundTripMs / 2);
            TimeSyncFailed();
            return false;
        }
        TimeSynced = true;
        _syncTimerBase = clockNow;
        _serverBaseTime = DateTime.SpecifyKind(serverTime, DateTimeKind.Utc).AddMilliseconds(roundTripMs / 2);
        _resyncBackoff = 0;
        _nextResyncAttempt = 0;
        UpdateProfileTime(false);
        return true;
    }

    /// <summary>A failed or rejected sync: the working loop waits before the next try, twice as long each time up to the re-sync period.</summary>
    private void TimeSyncFailed()
    {
        _resyncBackoff = Math.Min(_resyncBackoff <= 0 ? TimeResyncRetryMs : _resyncBackoff * 2, TimeResyncPeriodMs);
        _nextResyncAttempt = Clock() + _resyncBackoff;
    }

    private IEnumerator GetServerData(Action onSuccess)
    {
        (ServerData? Data, ResponseCode Code)? answer = null;
        _profileService.GetServerData((data, code) => answer = (data, code));
        while (answer == null) yield return null;
        if (answer.Value.Code != ResponseCode.OK || answer.Value.Data == null) yield break;
        ApplyServerData(answer.Value.Data);
        onSuccess();
    }

    internal void ApplyServerData(ServerData data)
    {
        PvpRank = data.PvpRank < 0 ? 2147483646 : data.PvpRank;
        LocationCode = data.LocationCode;
        TimeOfferRecords = data.TimeOfferRecords;
        OfferSettings = data.OfferSettings;
        ChatConfig = data.ChatConfig;
        Config.SetHelpConfig(data.HelpConfig);
        ConstantData.SetServerConfig(data.BattleConfig);
        ConstantData.SetServerConfig(data.OfferConfig);
        ConstantData.SetServerConfig(data.RandomShopConfig);
        ConstantData.SetServerConfig(data.VideoRewardConfig);
        ConstantData.SetServerConfig(data.PvpConfig);
        if (data.DailyRewardsConfig is { } daily)
        {
            if (daily.Validate(out string error))
            {
                DailyRewardsConfig = daily;
            }
            else
            {
                Log.Warning(LogChannels.Client, "Server DailyRewardsConfig Validate failed: {0}. Falling back to local.", error);
                DailyRewardsConfig = LocalDailyRewardConfig.Generate();
            }
        }
        if (data.ExternalLocales != null)
        {
            foreach (var record in data.ExternalLocales)
                TextManager.AddExternalText(record.Key, record.Localizations);
        }
    }

    // ---- commits ----

    public void Commit() => RequestProfileCommit(0);

    public void CommitNoLaterThan(int seconds) => RequestProfileCommit(seconds);

    public void RequestProfileCommit(int noLaterThan)
    {
        if (noLaterThan == 0)
        {
            _playerProfile.SaveLocal();
            if (_commitStatus != ProfileCommitStatus.None) return;
            Log.Info(LogChannels.Client, "Requested profile commit id=[{0}]", PlayerId);
            _commitStatus = ProfileCommitStatus.Pending;
            return;
        }
        SetCommitAlarm(noLaterThan);
    }

    /// <summary>Sets the commit alarm <paramref name="seconds"/> from now unless an earlier one is set.</summary>
    private void SetCommitAlarm(int seconds)
    {
        long deadline = Clock() + seconds * 1000L;
        if (_profileCommitAlarm == null || _profileCommitAlarm > deadline)
        {
            _profileCommitAlarm = deadline;
            Log.Info(LogChannels.Client, "Commit alarm set for {0} (in {1} seconds)", DateTime.UtcNow.AddSeconds(seconds), seconds);
        }
    }

    /// <summary>Keeps what the failed commit was, so the next one is sent the same way (an unconditional commit stays unconditional).</summary>
    private void RememberFailedCommit()
    {
        if (_sentCommitStatus > _failedCommitStatus) _failedCommitStatus = _sentCommitStatus;
    }

    /// <summary>A commit that failed while working is tried again by itself a few seconds later.</summary>
    private void ScheduleCommitRetry()
    {
        RememberFailedCommit();
        Log.Warning(LogChannels.Client, "Profile commit failed, trying again in {0} seconds", CommitRetryDelaySeconds);
        SetCommitAlarm(CommitRetryDelaySeconds);
    }

    public void RequestUnconditionalProfileCommit()
    {
        _playerProfile.SaveLocal();
        _commitStatus = ProfileCommitStatus.PendingUnconditional;
        Log.Info(LogChannels.Client, "Requested profile commit id=[{0}] (unconditional)", PlayerId);
    }

    private IEnumerator CommitProfile(Action<UpdatePlayerProfileResponse?> callback)
    {
        _profileCommitAlarm = null;
        _commitRunning = true;
        Log.Info(LogChannels.Client, "Starting profile commit id=[{0}]", PlayerId);
        _playerProfile.BeginCommit(out byte[] bytes);
        bool done = false;
        UpdatePlayerProfileResponse? answer = null;
        bool unconditional = _commitStatus == ProfileCommitStatus.PendingUnconditional
            || _failedCommitStatus == ProfileCommitStatus.PendingUnconditional;
        _sentCommitStatus = unconditional ? ProfileCommitStatus.PendingUnconditional : ProfileCommitStatus.Pending;
        _failedCommitStatus = ProfileCommitStatus.None;
        ProfileCommitAsync(bytes, unconditional, r =>
        {
            answer = r;
            done = true;
        });
        _commitStatus = ProfileCommitStatus.None;
        while (!done) yield return null;
        Log.Info(LogChannels.Client, "Finishing profile commit id=[{0}] {1}", PlayerId, answer);
        try
        {
            callback(answer);
        }
        finally
        {
            _commitRunning = false;
        }
    }

    public void ProfileCommitAsync(byte[] bytes, bool unconditional, Action<UpdatePlayerProfileResponse?> callback)
    {
        NumCommitsInFlight++;
        _profileService.UpdatePlayerProfile(bytes, unconditional, (response, code) =>
        {
            NumCommitsInFlight--;
            if (code == ResponseCode.OK && response != null)
            {
                callback(response);
                return;
            }
            Log.Warning(LogChannels.Profile, "Failed to update player profile, code {0}", code);
            callback(null);
        });
    }

    public bool HandleProfileUpdateResponse(UpdatePlayerProfileResponse response)
    {
        Log.Info(LogChannels.Client, "UpdatePlayerProfile response code: {0}", response.Result);
        switch (response.Result)
        {
            case UpdatePlayerProfileResponse.Code.Ok:
                _playerProfile.EndCommit(true, response.LastProcessedMessageOrdinal);
                return true;
            case UpdatePlayerProfileResponse.Code.VersionConflict:
            case UpdatePlayerProfileResponse.Code.UseServerProfile:
                _playerProfile.EndCommit(false, 0);
                PlayerProfileData? server;
                try
                {
                    server = response.ServerProfile == null ? null : Zovev.Deserialize<PlayerProfileData>(response.ServerProfile);
                }
                catch (ZovevException e)
                {
                    // An unreadable server profile is no profile to install, and sending ours again meets it
                    // again: the player is asked what to do (see ServerProfileUnreadable).
                    Log.Error(LogChannels.Client, "The server's profile could not be read: {0}", e.Message);
                    Conflict = ProfileConflict.ServerProfileUnreadable;
                    return false;
                }
                if (server == null && response.ServerProfile == null)
                {
                    // An answer that lacks the profile altogether: the commit failed, and is tried again.
                    Log.Error(LogChannels.Client, "A commit conflict came without the server's profile");
                    return false;
                }
                if (server == null)
                {
                    // The server sent what it keeps, and that is no profile.
                    Log.Error(LogChannels.Client, "The server's profile could not be read: it holds no profile record");
                    Conflict = ProfileConflict.ServerProfileUnreadable;
                    return false;
                }
                ServerProfile = server;
                Conflict = ProfileConflict.ServerOverwritesLocalProfile;
                _serverCommitId = response.ConflictInfo ?? "";
                return false;
            default:
                Log.Error(LogChannels.Client, "Unhandled UpdatePlayerProfileResponse result {0}", response.Result);
                return false;
        }
    }

    public void ResolveConflict(ProfileConflictResolution resolution)
    {
        Log.Info(LogChannels.Client, "Resolving profile conflict with action {0}", resolution);
        if (Conflict == ProfileConflict.None)
            throw new InvalidOperationException("UpdatedToServerProfile when not is conflict state");
        if (resolution == ProfileConflictResolution.UseServerProfile)
        {
            // Battles still waiting on this device keep waiting in the server's profile, so their
            // reports (or the server's later confirmations) are applied there, once.
            var server = ServerProfile!;
            if (_playerProfile.IsValid)
            {
                foreach (string uid in _playerProfile.Data.UnconfirmedSessionUids)
                    if (!server.UnconfirmedSessionUids.Contains(uid)) server.UnconfirmedSessionUids.Add(uid);
                // And the reports this device still has to send go with them.
                foreach (KeptSessionReport kept in _playerProfile.Data.KeptSessionReports)
                    if (kept.Report?.SessionUid is { } keptUid && !server.KeptSessionReports.Exists(k => k.Report?.SessionUid == keptUid))
                        server.KeptSessionReports.Add(kept);
            }
            try
            {
                _playerProfile.ReplaceProfile(server, _serverCommitId);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Read, but it does not build (the install said why and kept this device's profile): it is
                // as unreadable as one that does not read, and the player is asked what to do.
                ServerProfile = null;
                _serverCommitId = "";
                Conflict = ProfileConflict.ServerProfileUnreadable;
                return;
            }
        }
        else if (resolution == ProfileConflictResolution.OverwriteServerProfileWithLocal && Conflict == ProfileConflict.ServerOverwritesLocalProfile)
            throw new InvalidOperationException("Cannot update server profile when server requested to update client profile");
        else if (resolution == ProfileConflictResolution.OverwriteServerProfileWithLocal)
        {
            // The profile this device holds goes in place of the one the server keeps, whatever its base.
            ServerProfile = null;
            Conflict = ProfileConflict.None;
            _serverCommitId = "";
            RequestUnconditionalProfileCommit();
            return;
        }
        ServerProfile = null;
        Conflict = ProfileConflict.None;
        _serverCommitId = "";
    }

    // ---- messages ----

    public void DisableMessageFetch() => _messageFetchDisabled++;

    public void EnableMessageFetch()
    {
        if (_messageFetchDisabled == 0) throw new InvalidOperationException("Unpaired call to EnableMessageFetch");
        _messageFetchDisabled--;
    }

    public void ForceMessagePoll() => _nextMessagePoll = long.MinValue;

    public void SeenMessageOfTheDay()
    {
        MessageOfTheDayIsNew = false;
        Preferences.SetInt(MotdSeenPrefKey, 0);
    }

    private IEnumerator FetchMessages(Action? onSuccess)
    {
        if (Conflict != ProfileConflict.None) yield break;
        if (_messageFetchDisabled > 0)
        {
            onSuccess?.Invoke();
            yield break;
        }
        bool done = false;
        FetchMessagesRequestCount++;
        if (OverrideMessagePollInterval > 0) SchedulePoll();
        _profileService.FetchMessages((result, code) =>
        {
            done = true;
            OnMessagesFetched(result, code, onSuccess);
        });
        while (!done) yield return null;
    }

    private void OnMessagesFetched(FetchMessagesResult? result, ResponseCode code, Action? onSuccess)
    {
        Online = code == ResponseCode.OK;
        if (_messageFetchDisabled > 0) return;
        if (code == ResponseCode.OK)
        {
            LastMessageTime = DeviceClock.UtcNow;
            _playerProfile.NewMessagesArrived(result?.Messages);
            if (result?.MessageOfTheDay is { } motd)
            {
                MessageOfTheDay = motd;
                if (motd.Message != Preferences.GetString(MotdPrefKey))
                {
                    MessageOfTheDayIsNew = true;
                    Preferences.SetInt(MotdSeenPrefKey, 1);
                    Preferences.SetString(MotdPrefKey, motd.Message ?? "");
                    Preferences.SetInt(MotdIdPrefKey, unchecked((int)motd.Id));
                }
            }
            onSuccess?.Invoke();
        }
        else if (code == ResponseCode.HostUnreachable)
        {
            FetchMessagesHostUnreachableCount++;
        }
        if (code == ResponseCode.ExpiredSessionId) return;
        if (OverrideMessagePollInterval <= 0) SchedulePoll();
    }

    /// <summary>
    /// Works off the incoming queue, smallest ordinal first: the profile takes what changes it, the
    /// game's handler the rest, and each message is acknowledged. A message whose handling throws is
    /// logged and set aside, so the queue goes on and nothing is retried every frame.
    /// </summary>
    public void ProcessServerMessages(Action<MailboxMessage>? gameProcessMessageCallback, Action<int, int>? showProgressBar)
    {
        if (!ProcessStuckMessages(showProgressBar, gameProcessMessageCallback)) return;
        bool profileChanged = false;
        while (_playerProfile.GetFirstMessage() is { } container)
        {
            try
            {
                if (_playerProfile.ProcessServerMessage(container.Message)) profileChanged = true;
                else if (container.Message != null) gameProcessMessageCallback?.Invoke(container.Message);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _playerProfile.SetAsideMessage(container, e);
                continue;
            }
            _playerProfile.AcknowledgeMessage(container);
        }
        if (profileChanged && CommitAfterEachProcesssedMessage) RequestProfileCommit(0);
    }

    /// <summary>
    /// Works off a long backlog a little per frame behind the progress display: what the profile
    /// does not take goes to the game's handler, and a batch that changed the profile is committed.
    /// True when normal processing may follow in this call.
    /// </summary>
    public bool ProcessStuckMessages(Action<int, int>? updateProgressBar, Action<MailboxMessage>? gameProcessMessageCallback = null)
    {
        if (_hasCrashingMessages) return true;
        int n = _playerProfile.IncomingMessagesCount();
        if (n >= MESSAGES_COUNT_TO_START_UNSTUCK_PROCESS && _initialStuckMessagesCount <= 0)
        {
            _initialStuckMessagesCount = n;
            _processedStuckMessagesCount = 0;
        }
        if (n < 1)
        {
            if (updateProgressBar != null && _initialStuckMessagesCount > 0) updateProgressBar(0, _initialStuckMessagesCount);
            _initialStuckMessagesCount = 0;
            return true;
        }
        if (_initialStuckMessagesCount <= 0)
        {
            _initialStuckMessagesCount = 0;
            return true;
        }
        updateProgressBar?.Invoke(n, _initialStuckMessagesCount);
        bool profileChanged = false;
        try
        {
            for (int i = 0; i < Math.Min(n, MAX_MESSAGES_UNSTUCK_IN_ONE_FRAME); i++)
            {
                var container = _playerProfile.GetFirstMessage()!;
                try
                {
                    if (_playerProfile.ProcessServerMessage(container.Message)) profileChanged = true;
                    else if (container.Message != null) gameProcessMessageCallback?.Invoke(container.Message);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    _hasCrashingMessages = true;
                    EngineLog.Error("[ProcessStuckMessages] Failed. Exception: " + e.Message);
                    updateProgressBar?.Invoke(0, 0);
                    return true;
                }
                _playerProfile.AcknowledgeMessage(container);
                _processedStuckMessagesCount++;
            }
            return false;
        }
        finally
        {
            if (profileChanged && CommitAfterEachProcesssedMessage) RequestProfileCommit(0);
        }
    }

    // ---- request operations of the features ----

    /// <summary>Sends a battle report; the callback gets the mapped outcome and, only with <see cref="SessionEndProcessingCode.Ok"/>, the server's result.</summary>
    public void ProcessSessionEndAsync(SessionEndReport report, Action<SessionEndProcessingCode, SessionEndServerResult?> callback)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(callback);
        _profileService.SessionEnd(report, (result, code) =>
        {
            SessionEndProcessingCode outcome = ServerEndResultRequestAlwaysFails
                ? SessionEndProcessingCode.NoConnection
                : MapSessionEndCode(code, _service.AnswerWithoutResult);
            callback(outcome, outcome == SessionEndProcessingCode.Ok ? result : null);
        });
    }

    /// <summary>
    /// The outcome of a battle report's answer. <paramref name="answeredWithoutResult"/> tells that a
    /// reached server answered with no result of the protocol (an HTTP error status, see
    /// <see cref="RemoteWebService.AnswerWithoutResult"/>): that host-unreachable code is the server failing.
    /// </summary>
    public static SessionEndProcessingCode MapSessionEndCode(ResponseCode code, bool answeredWithoutResult = false) => code switch
    {
        ResponseCode.OK => SessionEndProcessingCode.Ok,
        ResponseCode.HostUnreachable when answeredWithoutResult => SessionEndProcessingCode.ServerError,
        // A request the request service dropped, or one that timed out, got no answer: as a lost
        // connection the report may go again under its session id.
        ResponseCode.HostUnreachable or ResponseCode.ExpiredSessionId or ResponseCode.NoData or ResponseCode.Timeout => SessionEndProcessingCode.NoConnection,
        ResponseCode.InvalidSessionId or ResponseCode.SessionCaptured => SessionEndProcessingCode.SessionCaptured,
        ResponseCode.VersionMismatch or ResponseCode.LowerVersion => SessionEndProcessingCode.NeedsUpdate,
        ResponseCode.MaintanenceMode => SessionEndProcessingCode.ServerMaintenance,
        // A report the server will never take, however often it goes.
        ResponseCode.ValidationError or ResponseCode.ValidationFailed or ResponseCode.LogicError or ResponseCode.BadPrefix
            or ResponseCode.Banned or ResponseCode.WrongChallangeResponse or ResponseCode.UnknownClientId => SessionEndProcessingCode.Refused,
        // The server failed (its store full or unreachable, say): the report may go again later.
        _ => SessionEndProcessingCode.ServerError,
    };

    /// <summary>Uploads log text; the answer is not looked at.</summary>
    public void SendLog(string log) => _profileService.SendLog(log, null);

    /// <summary>The player's place in the global (or friends') rating, -1 on failure; a global answer is kept as <see cref="PvpRank"/>.</summary>
    public void GetRank(bool global, Action<int> callback) =>
        _profileService.GetRank(global, (rank, code) =>
        {
            if (code != ResponseCode.OK)
            {
                Log.Warning(LogChannels.Client, "Failed to get rank, code={0}", code);
                callback(-1);
                return;
            }
            if (global) PvpRank = rank < 0 ? 2147483646 : rank;
            callback(rank);
        });

    /// <summary>
    /// The rating rewards' place request: whether it went through and the server's 0-based place
    /// (below 0 for a player without one); a PvP answer is kept as <see cref="PvpRank"/>. Outside a
    /// working session nothing is sent and the request fails.
    /// </summary>
    private void RequestRatingRank(RatingKind kind, Action<bool, int> answer)
    {
        // Only a working session asks: one being re-opened (after a profile reset, say) would answer
        // with an invalid session; the request counts as failed and is asked again later.
        if (State != ClientState.Working || _profileResetInFlight)
        {
            answer(false, -1);
            return;
        }
        void Back(int rank, ResponseCode code)
        {
            if (code != ResponseCode.OK) Log.Warning(LogChannels.Client, "Failed to get {0} rank, code={1}", kind, code);
            answer(code == ResponseCode.OK, rank);
        }
        switch (kind)
        {
            case RatingKind.PvP:
                _profileService.GetRank(true, (rank, code) =>
                {
                    if (code == ResponseCode.OK) PvpRank = rank < 0 ? 2147483646 : rank;
                    Back(rank, code);
                });
                break;
            case RatingKind.League:
                _profileService.GetLeagueRank(Back);
                break;
            default:
                _profileService.GetZoneEventRank(Back);
                break;
        }
    }

    public void GetLeagueRank(Action<int> callback) =>
        _profileService.GetLeagueRank((rank, code) => callback(Checked(code, rank, -1, "Failed to get league rank, code={0}")));

    public void GetZoneEventRank(Action<int> callback) =>
        _profileService.GetZoneEventRank((rank, code) => callback(Checked(code, rank, -1, "Failed to get zone event rank, code={0}")));

    public void GetFriendsScoreData(Action<List<ScoreData>?> callback) =>
        _profileService.GetFriendsScoreData((list, code) => callback(Checked<List<ScoreData>?>(code, list, null, "Failed to get friends score data, code={0}")));

    public void GetPlayersScoreData(int fromRank, int toRank, bool global, Action<ScoresDataResponse?> callback) =>
        _profileService.GetPlayersScoreData(fromRank, toRank, global, (data, code) =>
        {
            if (code != ResponseCode.OK)
                Log.Warning(LogChannels.Client, "Failed to get score data for players in rank [{0}:{1}], code={2}", fromRank, toRank, code);
            callback(code == ResponseCode.OK ? data : null);
        });

    public void GetPlayersLeagueScoreData(int fromRank, int toRank, Action<ScoresDataResponse?> callback) =>
        _profileService.GetLeagueRatings(fromRank, toRank, (data, code) =>
        {
            if (code != ResponseCode.OK)
                Log.Warning(LogChannels.Client, "Failed to get league rating data for players in rank [{0}:{1}], code={2}", fromRank, toRank, code);
            callback(code == ResponseCode.OK ? data : null);
        });

    public void GetPlayersZoneEventScoreData(int fromRank, int toRank, Action<ScoresDataResponse?, ResponseCode> callback) =>
        _profileService.GetZoneEventRatings(fromRank, toRank, (data, code) =>
        {
            if (code != ResponseCode.OK)
                Log.Warning(LogChannels.Client, "Failed to get score zone event data for players in rank [{0}:{1}], code={2}", fromRank, toRank, code);
            callback(code == ResponseCode.OK ? data : null, code);
        });

    public void SetZoneEventRating(uint playerId, int ratingTransaction, DateTime transactionTime, Action<bool>? callback) =>
        _profileService.SetZoneEventRatings(playerId, ratingTransaction, transactionTime, code =>
        {
            if (code == ResponseCode.OK) Log.Info(LogChannels.Client, "Zone event rating push on server, code={0}", code);
            else Log.Warning(LogChannels.Client, "Failed to set zone event rating, code={0}", code);
            callback?.Invoke(code == ResponseCode.OK);
        });

    public void PayloadTestAsync(PayloadTestRequest req, Action<ResponseCode> callback) =>
        _profileService.PayloadTest(req, (_, code) => callback(code));

    public void GetSyncInfoAsync(Action<SyncData?> callback) =>
        _profileService.GetSyncData((data, code) => callback(code == ResponseCode.OK ? data : null));

    /// <summary>Moves this device to another device's player; the local progress is committed first (see <see cref="SyncAfterCommit"/>).</summary>
    public void SyncDeviceToOtherDeviceAsync(uint otherDeviceOrdinal, Action<bool> callback) =>
        SyncAfterCommit(done => _profileService.SyncDeviceToOtherDevice(otherDeviceOrdinal, (ok, code) => done(ok && code == ResponseCode.OK)), callback);

    public void SyncToOriginalAsync(Action<bool> callback) =>
        SyncAfterCommit(done => _profileService.RestoreOriginalDevicePlayer((ok, code) => done(ok && code == ResponseCode.OK)), callback);

    /// <summary>
    /// A device sync replaces the local profile with another one, so what this device has not yet
    /// committed goes to the server first: a commit is run and waited for, and the sync is asked
    /// for only once it was taken. While the client is not working, or when that commit fails or
    /// meets a conflict, the sync is refused (the callback hears false) and nothing is lost.
    /// </summary>
    private void SyncAfterCommit(Action<Action<bool>> send, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (State != ClientState.Working || Conflict != ProfileConflict.None)
        {
            Log.Warning(LogChannels.Client, "Device sync refused in state {0}: the local progress cannot be committed now", State);
            callback(false);
            return;
        }
        RequestProfileCommit(0);
        Run(SyncWhenCommitted(send, callback));
    }

    private IEnumerator SyncWhenCommitted(Action<Action<bool>> send, Action<bool> callback)
    {
        while (State == ClientState.Working && Conflict == ProfileConflict.None
               && (_commitStatus != ProfileCommitStatus.None || _commitRunning))
            yield return null;
        if (State != ClientState.Working || Conflict != ProfileConflict.None || HasUncommittedProgress)
        {
            Log.Warning(LogChannels.Client, "Device sync refused: the local progress was not committed");
            callback(false);
            yield break;
        }
        send(synced =>
        {
            if (synced) InvalidateSession(false);
            callback(synced);
        });
    }

    /// <summary>Whether the profile holds progress the server has not taken: a commit waiting, running, due by the alarm or to be retried.</summary>
    public bool HasUncommittedProgress => _commitStatus != ProfileCommitStatus.None || _commitRunning
        || _profileCommitAlarm != null || _failedCommitStatus != ProfileCommitStatus.None;

    private static T Checked<T>(ResponseCode code, T value, T failure, string message)
    {
        if (code == ResponseCode.OK) return value;
        Log.Warning(LogChannels.Client, message, code);
        return failure;
    }

    // ---- connection status and failures ----

    [TextKeySource]
    private static IEnumerable<string> ConnectionStatusTextKeys() =>
        Enum.GetValues<ClientConnectionStatus>().Select(StatusKey);

    private static string StatusKey(ClientConnectionStatus status) => "conn_status_" + status.ToString().ToLowerInvariant();

    public void SetConnectionStatus(ClientConnectionStatus status, params object?[] args)
    {
        ConnectionStatus = status;
        ConnectionStatusString = TextManager.ParseAndFormat(StatusKey(status), args);
    }

    public static ClientConnectionStatus ResponceErrorToConnectionStatus(ResponseCode code) => code switch
    {
        ResponseCode.HostUnreachable => ClientConnectionStatus.NoServerConnection,
        ResponseCode.ExpiredSessionId => ClientConnectionStatus.Reconnecting,
        ResponseCode.VersionMismatch => ClientConnectionStatus.VersionMismatch,
        ResponseCode.LowerVersion => ClientConnectionStatus.LowerVersion,
        ResponseCode.MaintanenceMode => ClientConnectionStatus.ServerMaintenance,
        ResponseCode.Banned => ClientConnectionStatus.Banned,
        _ => ClientConnectionStatus.ProtocolError,
    };

    private void OnSessionRestore()
    {
        if (State == ClientState.Authentication || IsFailureState(State))
        {
            Log.Warning(LogChannels.Client, "Restoring session, already in {0}", State);
            return;
        }
        Log.Warning(LogChannels.Client, "Restoring session from client state {0}", State);
        _stateAfterAuthSuccess = State;
        State = ClientState.Authentication;
    }

    private void OnSessionInvalid() => InvalidateSession(true);

    public void InvalidateSession(bool manualRestart)
    {
        if (IsFailureState(State))
        {
            Log.Warning(LogChannels.Client, "Invalidate session, already in state {0}", State);
            return;
        }
        Log.Warning(LogChannels.Client, "Invalidate session from client state {0}", State);
        State = ClientState.SessionInvalid;
        _stateAfterAuthSuccess = ClientState.StartupTimeSync;
        ManualSessionRestart = manualRestart;
        RemoteWebService.DropAllPendingRequests();
    }

    /// <summary>
    /// The request of the session that last told the maintenance the client is behind ("Service/Method"); null while only
    /// log-ins told it. A server resting behind some methods alone answers the others as usual: their answers end nothing.
    /// </summary>
    private string? _maintenanceMethod;

    /// <summary>
    /// The request of the session that told the maintenance (any request of the session, where only log-ins told it)
    /// answered without it ends the one the client is behind: a server resting behind one method alone, whose other
    /// requests answer as usual, stays behind one maintenance for as long as that method tells it.
    /// </summary>
    private void OnAnswer(ResponseCode code, string method, bool inSession)
    {
        if (!InMaintenance || !inSession) return;
        if (code == ResponseCode.MaintanenceMode)
        {
            _maintenanceMethod = method;
            return;
        }
        if (_maintenanceMethod != null && !string.Equals(method, _maintenanceMethod, StringComparison.Ordinal)) return;
        LeaveMaintenance();
    }

    /// <summary>Ends the maintenance the client is behind: a request that told it answered without it, or the client working again.</summary>
    private void LeaveMaintenance()
    {
        if (!InMaintenance) return;
        Log.Info(LogChannels.Client, "The server's maintenance is over");
        InMaintenance = false;
        MaintenanceEndUtc = null;
        MaintenanceLogInAnswered = false;
        _maintenanceMethod = null;
        if (ConnectionStatus == ClientConnectionStatus.ServerMaintenance) SetConnectionStatus(ClientConnectionStatus.Connected);
    }

    private void OnMaintenanceMode(byte[]? response, bool gotHttp403)
    {
        Log.Warning(LogChannels.Client, "Maintenance response lenght: {0} http403={1}", response?.Length ?? 0, gotHttp403);
        if (!InMaintenance) MaintenanceLogInAnswered = false;
        InMaintenance = true;
        // Told whichever request it answers, so the waiter says it from the first such answer on.
        SetConnectionStatus(ClientConnectionStatus.ServerMaintenance);
        if (response is { Length: > 0 })
        {
            try
            {
                if (gotHttp403)
                {
                    Log.Warning(LogChannels.Client, "{0}", Encoding.UTF8.GetString(response));
                }
                else
                {
                    var auth = Zovev.Deserialize<AuthResponse2>(response);
                    Log.Warning(LogChannels.Client, "Ordinal={0} ETA={1}", auth?.DeviceOrdinal, auth?.MaintenenceEndUtc);
                    // An answer without an end time (a request's, not the log-in's) keeps the one told before.
                    if (auth is { MaintenenceEndUtc: var end } && end != default) MaintenanceEndUtc = end;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error(LogChannels.Client, "Exception during parse of maintenance mode response (http403={0}) : {1}", gotHttp403, e.Message);
            }
        }
        if (State == ClientState.Authentication || IsFailureState(State))
        {
            Log.Warning(LogChannels.Client, "Maintenance mode, already in {0}", State);
            return;
        }
        Log.Warning(LogChannels.Client, "Maintenance mode from client state {0}", State);
        State = ClientState.ServerMaintenance;
        _stateAfterAuthSuccess = ClientState.StartupTimeSync;
        RemoteWebService.DropAllPendingRequests();
    }

    private void OnBanned(byte[]? response)
    {
        try
        {
            var auth = Zovev.Deserialize<AuthResponse2>(response ?? Array.Empty<byte>());
            if (auth != null)
            {
                PlayerId = auth.PlayerId;
                DeviceOrdinal = auth.DeviceOrdinal;
            }
            Log.Info(LogChannels.Client, "Player {0} banned device ordinal: {1}", PlayerId, DeviceOrdinal);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(LogChannels.Client, "Parse response exception after banned status: {0}", e.Message);
        }
    }

    private void OnVersionMismatch()
    {
        Log.Warning(LogChannels.Client, "Version mismatch from client state {0}", State);
        if (State != ClientState.VersionMismatch) State = ClientState.VersionMismatch;
        RemoteWebService.DropAllPendingRequests();
    }

    private void OnLowerVersion() => _firstTimeAuth = true;

    public void PendingToUpdate()
    {
        if (State != ClientState.VersionMismatch)
            throw new InvalidOperationException("Pending to update can only be started from state " + ClientState.VersionMismatch + " and client is in state " + State);
        State = ClientState.PendingToUpdate;
    }

    public void PrepareSessionRestart()
    {
        if (State is not (ClientState.SessionInvalid or ClientState.ServerMaintenance))
            throw new InvalidOperationException("Prepare session restart cannot be started from state " + State);
        State = ClientState.PrepareRestart;
    }

    public void RestartSession()
    {
        if (State != ClientState.PrepareRestart)
            throw new InvalidOperationException("Session can only be restrted from state " + ClientState.PrepareRestart + " and client is in state " + State);
        State = ClientState.Authentication;
        _firstTimeAuth = true;
    }

    public void ResetClientState() => State = ClientState.Authentication;
}
