using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using OstrelLog;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Game.Tests.Shell;

/// <summary>
/// Every request the game sends, at its start and while it works, against every way the game's own server (the
/// reference server on the loopback socket) can behave towards that one request: each cell checks what the player
/// sees and what a run nobody watches says and does. A late answer is slowness, waited for with nothing told and one
/// result taken. A maintenance the game keeps meeting before it works again (its request is asked again in the session
/// started behind it: a step of the start, a commit, the messages) is one maintenance, held until that request is
/// answered without it, waited out behind its status with paced log-ins, said once by a run nobody watches and ended at
/// that run's bound when it outlasts it; one met by a request the working game asks again only at its own pace (a kept
/// battle report) or not at all (a purchase's check) is over once that session works, and each meeting is a maintenance
/// of its own. An HTTP error and a refused connection are failed tries, told and bounded as their request's kind wants.
/// </summary>
public abstract class ServerBehaviourTable : IDisposable
{
    /// <summary>The requests: those of the start, then those of a game that works.</summary>
    public enum Request
    {
        LogIn,
        Clock,
        ServerData,
        StartCommit,
        StartMessages,
        Commit,
        BattleReport,
        Purchase,
        Messages,
    }

    /// <summary>How the server behaves towards the row's request.</summary>
    public enum Behaviour
    {
        /// <summary>Handles the request and answers it after the socket's time-out, once.</summary>
        LateOnce,
        /// <summary>Handles every such request and answers each after the socket's time-out.</summary>
        LateEvery,
        /// <summary>Tells a maintenance at that request (the log-in's own with its end), which ends after a while; the run is one nobody watches.</summary>
        MaintenanceThatEnds,
        /// <summary>Tells a maintenance that never ends, to a run nobody watches.</summary>
        MaintenanceNeverEndingUnattended,
        /// <summary>Tells a maintenance that never ends, to a run a person watches.</summary>
        MaintenanceNeverEndingWatched,
        /// <summary>Answers the request "500 Internal Server Error".</summary>
        Http500,
        /// <summary>Closes the request's connection at once.</summary>
        Refused,
        /// <summary>Takes the request, handles it and never answers it: a hung server, which every try of it meets so.</summary>
        Hung,
    }

    /// <summary>Every request of the start, or of a game that works, against every behaviour.</summary>
    protected static TheoryData<Request, Behaviour> CellsOf(bool start)
    {
        var cells = new TheoryData<Request, Behaviour>();
        foreach (Request request in Enum.GetValues<Request>().Where(r => AtStart(r) == start))
            foreach (Behaviour behaviour in Enum.GetValues<Behaviour>())
                cells.Add(request, behaviour);
        return cells;
    }

    private readonly RootFixture _fx = new();
    private readonly StringWriter _console = new();
    private readonly int _timeout = Farholt.WebResponse.Timeout;
    private long _stageNow = Stopwatch.GetTimestamp();
    private long _clientNow;
    private Core _core = null!;
    private ServerFaults _faults = null!;
    private ReferenceServer _server = null!;
    private string _method = "";
    private Seen _seen = new();

    public void Dispose()
    {
        Farholt.WebResponse.Timeout = _timeout;
        Core.UnattendedForRun = null;
        _fx.Dispose();
    }

    // A short time-out, and late answers: the game's own server took the connection and the request, handled it, and
    // answers late, as on a machine too busy to serve it in time. An answer late once is held back far longer than the
    // time-out (the client's abort at its time-out ends the hold), so its first try times out however late a loaded
    // machine lets the client start waiting; answers late every time come well after the first tries' time-outs and
    // well within the longest patience's (8 times it), so a loaded machine's slower answers still come within it.
    private const int ShortTimeout = 500;
    private static readonly TimeSpan s_lateOnceAnswer = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan s_lateEveryAnswer = TimeSpan.FromMilliseconds(1200);

    // The game time of a frame that waits on nothing but the game. A frame that waits on work of other threads takes
    // none: an exchange under way (the server's thread), and the start's stages before its connection (the server's
    // start, the bundle check and the pictures, on the server's, the pool's and the drawing threads). So however long
    // that work takes on this machine, no wait of the game's (a pause before another try, the paced log-ins behind a
    // maintenance) runs meanwhile, and a bound in game seconds bounds the game's own pace alone.
    private const float FrameSeconds = 0.25f;

    private const string LogInMethod = "AuthService/Auth";
    private const string UpdateLimitedItemMethod = "ShopService/UpdateLimitedItem";

    private static string MethodOf(Request request) => request switch
    {
        Request.LogIn => LogInMethod,
        Request.Clock => "ProfileService/GetUTCTime",
        Request.ServerData => "ProfileService/GetServerData",
        Request.StartCommit or Request.Commit => "ProfileService/UpdatePlayerProfile",
        Request.StartMessages or Request.Messages => "ProfileService/FetchMessages",
        Request.BattleReport => "ProfileService/SessionEnd",
        Request.Purchase => "ShopService/ValidateLimitedItem",
        _ => throw new ArgumentOutOfRangeException(nameof(request)),
    };

    private static bool AtStart(Request request) => request <= Request.StartMessages;

    private static bool Late(Behaviour behaviour) => behaviour is Behaviour.LateOnce or Behaviour.LateEvery;

    // A behaviour met at the socket's time-out: the late answers, and the one that never comes.
    private static bool TimesOut(Behaviour behaviour) => Late(behaviour) || behaviour == Behaviour.Hung;

    private static bool Maintenance(Behaviour behaviour) =>
        behaviour is Behaviour.MaintenanceThatEnds or Behaviour.MaintenanceNeverEndingUnattended or Behaviour.MaintenanceNeverEndingWatched;

    protected void Run(Request request, Behaviour behaviour)
    {
        _method = MethodOf(request);
        Core.UnattendedForRun = behaviour is Behaviour.MaintenanceThatEnds or Behaviour.MaintenanceNeverEndingUnattended
            ? new Core.UnattendedRun(Core.UnattendedMaintenanceSeconds, _console)
            : null;
        if (AtStart(request))
        {
            if (TimesOut(behaviour)) Farholt.WebResponse.Timeout = ShortTimeout;
            StartGame(faults => Apply(faults, request, behaviour));
            StartCell(request, behaviour);
            return;
        }
        StartGame(null);
        Until(() => _core.StartupFinished || _core.StartupError != null, "the end of start-up");
        Assert.Null(_core.StartupError);
        Until(() => !Core.Client!.HasUncommittedProgress, "the start's commits");
        _seen = new Seen(_faults.CallsOf(_method), _faults.CallsOf(LogInMethod));
        switch (request)
        {
            case Request.Commit:
                CommitCell(behaviour);
                break;
            case Request.BattleReport:
                BattleReportCell(behaviour);
                break;
            case Request.Purchase:
                PurchaseCell(behaviour);
                break;
            default:
                MessagesCell(behaviour);
                break;
        }
    }

    /// <summary>Sets the server's behaviour towards the row's request (and the short time-out of a late answer's).</summary>
    private void Apply(ServerFaults faults, Request request, Behaviour behaviour)
    {
        string method = MethodOf(request);
        switch (behaviour)
        {
            case Behaviour.LateOnce:
            case Behaviour.LateEvery:
                Farholt.WebResponse.Timeout = ShortTimeout;
                faults.StallTime = behaviour == Behaviour.LateOnce ? s_lateOnceAnswer : s_lateEveryAnswer;
                faults.StallNext(method, behaviour == Behaviour.LateOnce ? 1 : int.MaxValue);
                break;
            case Behaviour.Http500:
                faults.SetStatus(method, 500);
                break;
            case Behaviour.Refused:
                faults.RefuseCalls(method);
                break;
            case Behaviour.Hung:
                Farholt.WebResponse.Timeout = ShortTimeout;
                faults.StallTime = Timeout.InfiniteTimeSpan;
                faults.StallNext(method, int.MaxValue);
                break;
            default:
                // The log-in tells the maintenance itself, with its end; any other request tells it behind a log-in
                // that works, the requests before it answered as usual (a proxy in front of that method, a service
                // resting behind the others).
                if (request == Request.LogIn) faults.Maintenance = true;
                else faults.SetCode(method, ResponseCode.MaintanenceMode);
                break;
        }
    }

    private void EndMaintenance()
    {
        _faults.Maintenance = false;
        _faults.ClearCodes();
        _seen.MaintenanceOver = true;
    }

    private void StartGame(Action<ServerFaults>? faults)
    {
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        var server = new LoopbackServer(_fx.DataFolder, faults);
        _core = StartScene.Build(server);
        _core.StageClock = () => _stageNow;
        _fx.StepUntil(() => server.Server is not null && Core.Client is not null, "the client");
        _clientNow = NativeSystemUtils.GetElapsedRealtime();
        Core.Client!.Clock = () => _clientNow;
        _server = server.Server!;
        _faults = _server.Faults;
    }

    // ---- the start's rows ----

    private void StartCell(Request request, Behaviour behaviour)
    {
        string own = Core.RemoteWebService!.Config.BaseUrl;
        if (Late(behaviour))
        {
            Until(() => _core.StartupFinished || _core.StartupError != null, "the end of start-up");
            Assert.Null(_core.StartupError);
            AssertWaitedFor(own);
            Assert.True(_faults.CallsOf(_method) >= 2, $"{_method} asked {_faults.CallsOf(_method)} times");
            return;
        }
        if (Maintenance(behaviour))
        {
            BehindTheMaintenance(behaviour, dialogs: 0);
            if (behaviour != Behaviour.MaintenanceThatEnds) return;
            EndMaintenance();
            Until(() => _core.StartupFinished || _core.StartupError != null, "the end of start-up after the maintenance");
            Assert.Null(_core.StartupError);
            Assert.Equal(ClientState.Working, Core.Client!.State);
            AssertAfterTheMaintenance(dialogs: 0);
            return;
        }

        // A server error or a refused connection: failed tries, each after its pause, and the start's end after them.
        // A hung server: the one request's ladder of ever longer waits, the start's end at its last, no other try.
        Until(() => _core.StartupError != null || _core.StartupFinished, "the start's failure");
        Assert.False(_core.StartupFinished);
        var failure = Assert.IsType<StartupException>(_core.StartupError);
        Assert.Equal(Core.Texts.ServerUnreachable, failure.TextKey);
        if (behaviour == Behaviour.Hung)
        {
            AssertOneLadder(_method);
            Assert.Contains("answers none", failure.Message, StringComparison.Ordinal);
            // The ladder's end is the start's: its error is the one dialog, and the try it ended is the start's last.
            Assert.True(_seen.Dialogs.SequenceEqual([TextManager.GetText(Core.Texts.ServerUnreachable)]), Describe("the start's error alone"));
            Assert.True(_seen.MostFailedTries <= 1, Describe("no try after the ladder"));
            AssertStartsErrorDialog();
            return;
        }
        Assert.Equal(Client.StartupTries, _faults.CallsOf(_method));
        float pause = request == Request.LogIn ? Client.AuthRetryWaitTime : Client.StartupRetryWaitTime;
        AssertGaps(_seen.Calls, pause, $"the tries of {_method}");
        if (request == Request.LogIn)
        {
            // The log-in's failed try is told by its status's dialog once the start shows its connection, before the
            // start gives up; the start's end waits behind it.
            Assert.True(_seen.FirstDialogAtTry is > 0 and < Client.StartupTries, Describe("the failed log-in's dialog"));
            Assert.NotEqual(TextManager.GetText(Core.Texts.ServerUnreachable), _seen.Dialogs[0]);
        }
        AssertStartsErrorDialog();
    }

    /// <summary>The start's error is the dialog left once the player has closed those before it: its one button exits.</summary>
    private void AssertStartsErrorDialog()
    {
        var modal = Ui.Require<ModalController>();
        while (modal.DialogView.Enabled && modal.DialogView.Message != TextManager.GetText(Core.Texts.ServerUnreachable))
        {
            modal.DialogView.ButtonViews[0].Click();
            _fx.Step();
        }
        Assert.Equal(TextManager.GetText(Core.Texts.ServerUnreachable), modal.DialogView.Message);
        Assert.Equal(TextManager.GetText(Core.Texts.ConfirmExit), modal.DialogView.ButtonViews.Single().Caption);
    }

    /// <summary>
    /// The request met the hung server through one ladder of waits: its exchanges all at once in game time (a frame
    /// waiting on an exchange takes none), each at twice the wait of the one before, at most as many as the patience
    /// doubles from 1 to its most, and the ladder's end told as a hang of that request after the waits of those
    /// exchanges, the last at the most patience. The hang is read as the service told it rather than from the patience
    /// now: the quick answers of other requests after the hang bring the patience down again.
    /// </summary>
    private void AssertOneLadder(string method, int? calledSince = null)
    {
        const int most = RemoteWebService.MaxOwnServerPatience;
        int ladder = (int)Math.Log2(most) + 1;
        List<float> calls = _seen.Calls.Take(calledSince ?? _seen.Calls.Count).ToList();
        Assert.True(calls.Count is > 0 && calls.Count <= ladder && calls.All(t => t == calls[0]),
            Describe($"{method} asked through one ladder of at most {ladder} waits, not at [{string.Join(", ", calls.Select(t => t.ToString("0.#")))}]"));
        Assert.True(Core.RemoteWebService!.OwnServerHangs >= 1, Describe("the ladder's end told as a hang"));
        // The waits, last first: the most patience, then each half the one after it.
        int waits = Enumerable.Range(0, calls.Count).Sum(k => most >> k);
        string hang = Core.RemoteWebService.LastHang ?? "";
        Assert.True(hang.Contains(method, StringComparison.Ordinal) && hang.Contains($" answered nothing in {waits} times the time-out", StringComparison.Ordinal),
            Describe($"the hang of {method} told after {waits} times the time-out, not as \"{hang}\""));
    }

    /// <summary>
    /// The request's second try met the hung server at the patience the first try's hang left, the most (or lower where
    /// answers of other requests in between took less than it, which the service tells, each with the patience it
    /// waits from then on): so its waits are one ladder from that patience to the most, not the whole ladder again from
    /// 1, and it is told as a hang after those waits. The patience is read from the service's own lines, so it holds
    /// however the machine's load spread those answers.
    /// </summary>
    private void AssertLaterTryAtThePatienceLeft(string method)
    {
        const int most = RemoteWebService.MaxOwnServerPatience;
        string[] lines;
        lock (_fx.Records) lines = _fx.Records.Select(r => r.Line).ToArray();
        bool Hang(string l) => l.Contains("it does not answer, ", StringComparison.Ordinal) && l.Contains(method, StringComparison.Ordinal);
        bool AskedAgain(string l) => l.Contains(" is asked again, ", StringComparison.Ordinal) && l.Contains(method, StringComparison.Ordinal);
        int first = Array.FindIndex(lines, Hang);
        int second = Array.FindIndex(lines, first + 1, Hang);
        Assert.True(first >= 0 && second > first, Describe($"two hangs of {method} told"));
        var patienceSaid = new Regex(@"waited for (\d+) times the time-out from now on");
        // The second try's own lines (its exchanges asked again) come last before its hang: nothing else is exchanged
        // during its ladder. The patience it began at is the one said last before them, or the most the hang left.
        int tryBegan = second;
        while (tryBegan - 1 > first && (AskedAgain(lines[tryBegan - 1]) || !patienceSaid.IsMatch(lines[tryBegan - 1]))) tryBegan--;
        int patience = most;
        for (int i = first + 1; i < tryBegan; i++)
            if (patienceSaid.Match(lines[i]) is { Success: true } said)
                patience = int.Parse(said.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        int exchanges = (int)Math.Log2(most / patience) + 1;
        int waits = Enumerable.Range(0, exchanges).Sum(k => most >> k);
        float at = _seen.Tries[1];
        int calls = _seen.Calls.Count(t => t == at);
        string hang = Core.RemoteWebService!.LastHang ?? "";
        Assert.True(calls == exchanges && hang.Contains(method, StringComparison.Ordinal) && hang.Contains($" answered nothing in {waits} times the time-out", StringComparison.Ordinal),
            Describe($"the second try of {method} from the patience {patience} it was left at: {exchanges} exchange(s) told as a hang after {waits} times the time-out, not {calls} told as \"{hang}\""));
    }

    // ---- the working game's rows ----

    private void CommitCell(Behaviour behaviour)
    {
        Client client = Core.Client!;
        PlayerProfile profile = Core.PlayerProfile!;
        profile.Resources!.UpdateResource(ResourceTypes.Lumen, 7, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        int lumen = profile.Resources.Lumen;
        bool Taken() => !client.HasUncommittedProgress
            && _server.Store.CommittedProfile(client.PlayerId)?.ResourceData.SimpleResources.GetValueOrDefault(ResourceTypes.Lumen) == lumen;
        string own = Core.RemoteWebService!.Config.BaseUrl;
        Apply(_faults, Request.Commit, behaviour);
        client.Commit();

        if (Late(behaviour))
        {
            Until(Taken, "the commit taken");
            AssertWaitedFor(own);
            Assert.True(_faults.CallsOf(_method) >= _seen.CallsBefore + 2, $"{_method} asked {_faults.CallsOf(_method) - _seen.CallsBefore} times");
            return;
        }
        if (Maintenance(behaviour))
        {
            BehindTheMaintenance(behaviour, dialogs: 0);
            if (behaviour != Behaviour.MaintenanceThatEnds) return;
            EndMaintenance();
            Until(() => client.State == ClientState.Working && Taken(), "the commit taken after the maintenance");
            AssertAfterTheMaintenance(dialogs: 0);
            return;
        }
        // A failed commit is tried again by itself after its delay, with nothing told, and taken once the server takes it;
        // a hung server's first try is one ladder of waits, and the later ones wait at the most patience the hang left.
        Until(() => _seen.Tries.Count >= 2, "the commit tried again");
        if (behaviour == Behaviour.Hung)
        {
            AssertOneLadder(_method, _seen.Calls.Count - 1);
            Until(() => Core.RemoteWebService!.OwnServerHangs >= 2, "the commit's second try told as a hang");
            AssertLaterTryAtThePatienceLeft(_method);
        }
        AssertGaps(_seen.Tries, Client.CommitRetryDelaySeconds, "the commit's tries");
        AssertNothingTold();
        Assert.Equal(ClientState.Working, client.State);
        _faults.ClearCodes();
        Until(Taken, "the commit taken once the server takes it");
        AssertNothingTold();
        AssertNoConflict();
    }

    private const string BattlePoint = "Zone01_Start/s1";

    private void BattleReportCell(Behaviour behaviour)
    {
        PlayerProfile profile = Core.PlayerProfile!;
        SessionFlow flow = _core.SessionFlow!;
        string own = Core.RemoteWebService!.Config.BaseUrl;
        SessionManager session = _core.GoToSession(BattlePoint, SessionManager.PreviewMode.None, seed: 5)!;
        session.ConfirmDialog = (_, _, answer) => answer(true);
        Apply(_faults, Request.BattleReport, behaviour);
        // The player leaves the battle: it ends lost, and its report goes to the server.
        session.LeaveSession();
        string uid = Assert.Single(profile.KeptSessionReports).Report!.SessionUid!;
        bool Taken() => flow.OnMap && profile.KeptSessionReports.Count == 0 && !profile.IsSessionPending(uid);
        void AssertCountedOnce()
        {
            Assert.NotNull(_server.Store.FindSessionEnd(Core.Client!.PlayerId, uid));
            Assert.Equal(1, profile.GetStoryPointState(BattlePoint).PlayCount);
            Assert.Empty(profile.Data.UnconfirmedSessionUids);
        }

        if (Late(behaviour))
        {
            Until(Taken, "the report taken and the map back");
            AssertWaitedFor(own);
            Assert.True(_faults.CallsOf(_method) >= _seen.CallsBefore + 2, $"{_method} asked {_faults.CallsOf(_method) - _seen.CallsBefore} times");
            AssertCountedOnce();
            return;
        }
        if (Maintenance(behaviour))
        {
            // The session starts again behind the maintenance's status, its other requests answered, and the game goes on
            // with the report kept; it goes again at its pace from the map (not at the session's first answer), meets the
            // maintenance again, and the game goes on again: a run nobody watches says each meeting and, the game
            // working in between, is not ended at its bound.
            _seen.SlipsWhileBehindItOnly = true;
            void GameGoesOn(int said)
            {
                AssertGameGoesOn(behaviour, said, () => flow.OnMap);
                Assert.True(_seen.Dialogs.Count == 0, Describe("no dialog"));
                Assert.Equal(uid, Assert.Single(profile.KeptSessionReports).Report!.SessionUid);
            }
            GameGoesOn(said: 1);
            int calls = _seen.Calls.Count, logIns = _seen.LogIns.Count;
            Until(() => _seen.Calls.Count > calls && _seen.LogIns.Count > logIns, "the kept report's next try from the map meeting the maintenance again");
            Assert.True(_seen.Calls[^1] - _seen.Calls[^2] >= SessionFlow.RetryInterval - 2 * FrameSeconds,
                Describe($"the kept report's next try {SessionFlow.RetryInterval} s on, not {_seen.Calls[^1] - _seen.Calls[^2]:0.#} s"));
            GameGoesOn(said: 2);
            if (behaviour != Behaviour.MaintenanceThatEnds)
            {
                // Twenty minutes on the map from the report's first try from the map: each later try waits twice as long
                // as the one before, up to sixteen minutes, and each meeting covers the map behind the waiter once (its
                // session started again), so the map is the player's for all but those few meetings.
                bool waiterShown() => Ui.Require<WaiterScreenController>().IsShown;
                int triesBefore = _seen.Calls.Count, showingsBefore = _seen.WaiterShowings.Count;
                float from = _seen.Calls[^1];
                Until(() => Time.RealTimeSinceStartup - from >= 1200f && flow.OnMap && !waiterShown(), "twenty minutes on the map", 1300f);
                List<float> tries = _seen.Calls.Skip(triesBefore - 1).ToList();
                // 60 s after it, then 120, 240 and 480: four more in the twenty minutes, the next 960 s after the last.
                Assert.True(tries.Count == 5, Describe($"four more tries in twenty minutes, not {tries.Count - 1} at [{string.Join(", ", tries.Select(t => (t - from).ToString("0")))}]"));
                for (int i = 1; i < tries.Count; i++)
                    Assert.True(tries[i] - tries[i - 1] >= SessionFlow.RetryInterval * (1 << i) - 2 * FrameSeconds,
                        Describe($"the try {i + 1} {SessionFlow.RetryInterval * (1 << i)} s after the one before, not {tries[i] - tries[i - 1]:0.#} s"));
                Assert.True(_seen.WaiterShowings.Count - showingsBefore == tries.Count - 1,
                    Describe($"the waiter once a meeting, not {_seen.WaiterShowings.Count - showingsBefore} times for {tries.Count - 1}"));
                Assert.Equal(uid, Assert.Single(profile.KeptSessionReports).Report!.SessionUid);
                AdvanceWallClock(Core.UnattendedMaintenanceSeconds + 1);
                Tick();
                Tick();
                Assert.False(Application.QuitRequested, Describe("a run that goes on"));
                return;
            }
            EndMaintenance();
            Until(Taken, "the kept report sent again and taken after the maintenance");
            Assert.True(_seen.Dialogs.Count == 0, Describe("no dialog"));
            Assert.Equal(0, _seen.MostFailedTries);
            Assert.False(_core.MaintenanceOutlasted);
            Assert.Equal(2, Said.Length);
            AssertNoConflict();
            AssertCountedOnce();
            return;
        }

        var modal = Ui.Require<ModalController>();
        Until(() => modal.DialogView.Enabled, "the battle report's dialog");
        if (behaviour == Behaviour.Http500)
        {
            // The server failed to take it: its alert, the report kept and tried again from the map at growing waits.
            Assert.Equal(TextManager.GetText(SessionResultSender.Keys.ServerError), modal.DialogView.Message);
            modal.DialogView.ButtonViews.Single().Click();
            Until(() => flow.OnMap && _seen.Calls.Count >= 3, "two tries from the map");
            Assert.Equal(uid, Assert.Single(profile.KeptSessionReports).Report!.SessionUid);
            AssertGaps(_seen.Calls.Skip(1).ToList(), SessionFlow.RetryInterval, "the report's tries from the map");
            _faults.ClearCodes();
            Until(Taken, "the report taken at its next try");
            Assert.True(_seen.Calls[3] - _seen.Calls[2] >= 2 * SessionFlow.RetryInterval - FrameSeconds, Describe("the third try's longer wait"));
            Assert.Single(_seen.Dialogs);
        }
        else
        {
            // It reached no server: the player is asked whether to send it again, and yes sends it.
            if (behaviour == Behaviour.Hung) AssertOneLadder(_method);
            Assert.Equal(TextManager.GetText(SessionResultSender.Keys.ConfirmNoConnection), modal.DialogView.Message);
            _faults.ClearCodes();
            modal.DialogView.ButtonViews.Single(b => b.Caption == TextManager.GetText(ModalController.Texts.Yes)).Click();
            Until(Taken, "the report taken at the player's try");
            Assert.Single(_seen.Dialogs);
        }
        Assert.Equal(0, _seen.MostFailedTries);
        AssertCountedOnce();
    }

    private void PurchaseCell(Behaviour behaviour)
    {
        PremiumShop shop = Core.PremiumShop!;
        PlayerProfile profile = Core.PlayerProfile!;
        PremiumShopItem item = shop.GetItem(LocalShopContent.LumenForPremium(StoreProducts.LumenPackTiers[0]))!;
        int price = item.GetPriceWithDiscount();
        PlayerProfileResources resources = profile.Resources!;
        resources.UpdateResource(ResourceTypes.Premium, price + 5 - resources.Premium, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        int lumen = resources.Lumen;
        string own = Core.RemoteWebService!.Config.BaseUrl;
        Apply(_faults, Request.Purchase, behaviour);
        var answers = new List<PremiumShopTransactionState>();
        shop.PurchaseItem(item, PurchaseSource.Shop, (_, state) => answers.Add(state), CurrencyAction.Unknown);
        var modal = Ui.Require<ModalController>();

        if (Late(behaviour))
        {
            // The check is waited for behind the shop's waiter; then the player's question, the payment and its alert.
            Until(() => modal.DialogView.Enabled || answers.Count > 0, "the purchase's question");
            Assert.True(Says(modal.DialogView.Message, "premium_shop_alert_buy_for_ingame_message"), Describe("the purchase's question"));
            // The check's late answer taken, the payment goes at the usual time-out: it is asked once, however slowly a
            // loaded machine answers it.
            Farholt.WebResponse.Timeout = _timeout;
            modal.DialogView.ButtonViews.Single(b => b.Caption == TextManager.GetText(ModalController.Texts.Yes)).Click();
            Until(() => answers.Count > 0 || (modal.DialogView.Enabled && !Says(modal.DialogView.Message, "premium_shop_alert_buy_for_ingame_message")), "the purchase's alert");
            Assert.True(Says(modal.DialogView.Message, "premium_shop_alert_successful_message"), Describe("the purchase's alert"));
            modal.DialogView.ButtonViews.Single().Click();
            Until(() => answers.Count > 0 && _faults.CallsOf(UpdateLimitedItemMethod) > 0 && !Core.Client!.HasUncommittedProgress, "the purchase's end");
            _fx.Step(3);
            Assert.Equal([PremiumShopTransactionState.Successful], answers);
            Assert.Equal(5, resources.Premium);
            Assert.True(resources.Lumen > lumen);
            Assert.Equal(1, _faults.CallsOf(UpdateLimitedItemMethod));
            // The purchase's own dialogs alone.
            Assert.All(_seen.Dialogs, d => Assert.True(Says(d, "premium_shop_alert_buy_for_ingame_message") || Says(d, "premium_shop_alert_successful_message"), d));
            _seen.Dialogs.Clear();
            AssertWaitedFor(own);
            Assert.True(_faults.CallsOf(_method) >= _seen.CallsBefore + 2, $"{_method} asked {_faults.CallsOf(_method) - _seen.CallsBefore} times");
            return;
        }

        // The check could not be made: the purchase is broken off, told once, and nothing is spent.
        void BrokenOff()
        {
            int before = answers.Count;
            Until(() => modal.DialogView.Enabled || answers.Count > before, "the purchase's alert");
            Assert.True(Says(modal.DialogView.Message, "premium_shop_alert_validation_failed_message"), Describe("the purchase's alert"));
            modal.DialogView.ButtonViews.Single().Click();
            Until(() => answers.Count > before, "the purchase's end");
            Assert.Equal(PremiumShopTransactionState.ValidationFailed, Assert.Single(answers.Skip(before)));
            Assert.Equal(price + 5, Core.PlayerProfile!.Resources!.Premium);
            Assert.Equal(lumen, Core.PlayerProfile.Resources.Lumen);
            Assert.Equal(0, _faults.CallsOf(UpdateLimitedItemMethod));
        }
        BrokenOff();
        if (behaviour == Behaviour.Hung) AssertOneLadder(_method);
        if (!Maintenance(behaviour))
        {
            Assert.Single(_seen.Dialogs);
            _seen.Dialogs.Clear();
            AssertNothingTold();
            Assert.Equal(ClientState.Working, Core.Client!.State);
            return;
        }

        // Nothing asks the check again by itself: once the session started again behind the maintenance's status and
        // the server answered its other requests, the game goes on, and a run nobody watches has said it once.
        void GameGoesOn(int said) => AssertGameGoesOn(behaviour, said, () => true);
        _seen.SlipsWhileBehindItOnly = true;
        GameGoesOn(said: 1);
        Assert.Single(_seen.Dialogs);
        if (behaviour != Behaviour.MaintenanceThatEnds)
        {
            // The game works: a run nobody watches waits on no maintenance, past its bound too; a purchase meets it anew.
            AdvanceWallClock(Core.UnattendedMaintenanceSeconds + 1);
            Tick();
            Tick();
            Assert.False(Application.QuitRequested, Describe("a run that goes on"));
            shop.PurchaseItem(item, PurchaseSource.Shop, (_, state) => answers.Add(state), CurrencyAction.Unknown);
            BrokenOff();
            GameGoesOn(said: 2);
            Assert.Equal(2, _seen.Dialogs.Count);
            return;
        }
        EndMaintenance();
        // A purchase then goes through, once.
        shop.PurchaseItem(item, PurchaseSource.Shop, (_, state) => answers.Add(state), CurrencyAction.Unknown);
        Until(() => modal.DialogView.Enabled, "the purchase's question");
        modal.DialogView.ButtonViews.Single(b => b.Caption == TextManager.GetText(ModalController.Texts.Yes)).Click();
        Until(() => answers.Count > 1 || modal.DialogView.Enabled, "the purchase's alert");
        Assert.True(Says(modal.DialogView.Message, "premium_shop_alert_successful_message"), Describe("the purchase's alert"));
        modal.DialogView.ButtonViews.Single().Click();
        Until(() => answers.Count > 1 && _faults.CallsOf(UpdateLimitedItemMethod) > 0, "the purchase's end");
        Assert.Equal(PremiumShopTransactionState.Successful, answers[1]);
        // The session started again with the profile read anew: its balance, paid once.
        Assert.Equal(5, Core.PlayerProfile!.Resources!.Premium);
        Assert.Equal(1, _faults.CallsOf(UpdateLimitedItemMethod));
        Assert.Single(Said);
    }

    private void MessagesCell(Behaviour behaviour)
    {
        Client client = Core.Client!;
        string reason = "table-" + Guid.NewGuid().ToString("N");
        _server.InjectMessage(client.PlayerId, new ServiceMessage { MessageType = ServiceMessageType.PerformCommit, Info = reason });
        int Taken() => _fx.Lines(LogLevel.Log).Count(l => l.Contains("Server requested profile commit, reason=" + reason, StringComparison.Ordinal));
        string own = Core.RemoteWebService!.Config.BaseUrl;
        Apply(_faults, Request.Messages, behaviour);
        client.ForceMessagePoll();

        void AssertTakenOnce()
        {
            // A later poll brings it no more.
            int calls = _faults.CallsOf(_method);
            client.ForceMessagePoll();
            Until(() => _faults.CallsOf(_method) > calls && !Core.RemoteWebService!.IsBusy && Core.RemoteWebService.QueuedCount == 0, "the next poll");
            _fx.Step(3);
            Assert.Equal(1, Taken());
        }

        if (Late(behaviour))
        {
            Until(() => Taken() > 0, "the messages taken");
            AssertWaitedFor(own);
            Assert.True(_faults.CallsOf(_method) >= _seen.CallsBefore + 2, $"{_method} asked {_faults.CallsOf(_method) - _seen.CallsBefore} times");
            Farholt.WebResponse.Timeout = _timeout;
            _faults.ClearCodes();
            AssertTakenOnce();
            return;
        }
        if (Maintenance(behaviour))
        {
            BehindTheMaintenance(behaviour, dialogs: 0);
            Assert.Equal(0, Taken());
            if (behaviour != Behaviour.MaintenanceThatEnds) return;
            EndMaintenance();
            Until(() => client.State == ClientState.Working && Taken() > 0, "the messages taken after the maintenance");
            AssertAfterTheMaintenance(dialogs: 0);
            AssertTakenOnce();
            return;
        }
        // A failed poll waits for the next: nothing told, nothing asked before it.
        Until(() => _seen.Calls.Count >= 1 && !Core.RemoteWebService!.IsBusy, "the failed poll");
        if (behaviour == Behaviour.Hung) AssertOneLadder(_method);
        _fx.Step();
        long due = client.NextMessagePoll;
        Assert.True(due - _clientNow >= (client.EffectiveMessagePollInterval - 1) * 1000L, $"the next poll {due - _clientNow} ms on");
        int calls = _faults.CallsOf(_method);
        float from = Time.RealTimeSinceStartup;
        Until(() => Time.RealTimeSinceStartup - from >= client.EffectiveMessagePollInterval / 2f, "half a poll's wait");
        Assert.Equal(calls, _faults.CallsOf(_method));
        _faults.ClearCodes();
        Until(() => Taken() > 0, "the messages taken at the next poll");
        Assert.True(_clientNow >= due);
        AssertNothingTold();
        Assert.Equal(ClientState.Working, client.State);
        AssertTakenOnce();
    }

    // ---- a maintenance ----

    /// <summary>
    /// The client meets the maintenance and logs in behind it three times; a maintenance that never ends then goes on
    /// past a run nobody watches' bound: such a run ends there, a watched run waits on.
    /// </summary>
    private void BehindTheMaintenance(Behaviour behaviour, int dialogs)
    {
        Until(() => _seen.LogIns.Count >= 3, "three log-ins behind the maintenance", 120);
        AssertBehindTheMaintenance(behaviour, dialogs);
        if (behaviour == Behaviour.MaintenanceThatEnds) return;
        bool unattended = behaviour == Behaviour.MaintenanceNeverEndingUnattended;
        // A second short of the bound, the run still waits; a watched one well past it.
        AdvanceWallClock(unattended ? Core.UnattendedMaintenanceSeconds - 1 : 2 * Core.UnattendedMaintenanceSeconds);
        int logIns = _seen.LogIns.Count;
        Until(() => _seen.LogIns.Count >= logIns + 2, "two more log-ins behind the maintenance", 60);
        Assert.False(Application.QuitRequested, Describe("the run's end"));
        Assert.False(_core.MaintenanceOutlasted);
        AssertBehindTheMaintenance(behaviour, dialogs);
        if (!unattended) return;

        // At the bound the run ends, naming the maintenance.
        AdvanceWallClock(1);
        Tick();
        Tick();
        Assert.True(_core.MaintenanceOutlasted, Describe("the run's end at its bound"));
        Assert.True(Application.QuitRequested);
        Assert.Equal(2, Said.Length);
        Assert.StartsWith("The run ends: the game server was still under maintenance", Said[1], StringComparison.Ordinal);
    }

    private void AssertBehindTheMaintenance(Behaviour behaviour, int dialogs)
    {
        Client client = Core.Client!;
        Assert.True(_seen.Slips.Count == 0, Describe("the maintenance's status on every frame"));
        Assert.Equal(ClientConnectionStatus.ServerMaintenance, client.ConnectionStatus);
        var waiter = Ui.Require<WaiterScreenController>();
        Assert.True(waiter.IsShown, Describe("the waiter"));
        Assert.Equal(TextManager.GetText("conn_status_servermaintenance"), waiter.Text);
        Assert.True(_seen.Dialogs.Count == dialogs, Describe("no dialog"));
        Assert.Equal(0, _seen.MostFailedTries);
        Assert.False(_seen.NoConnection);
        AssertGaps(_seen.LogIns, Client.AuthRetryWaitTime, "the log-ins behind the maintenance");
        Assert.Null(_core.StartupError);
        if (behaviour == Behaviour.MaintenanceNeverEndingWatched)
        {
            Assert.Empty(Said);
            return;
        }
        Assert.True(Said.Length == 1, Describe("the maintenance's line, once"));
        Assert.StartsWith("The game server is under maintenance", Said[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// A maintenance met by a request the working game asks again only at its own pace, or not at all: once the session
    /// started again behind its status and the server answered its other requests, the game goes on, and a run nobody
    /// watches has said each meeting (<paramref name="said"/> lines) without ending.
    /// </summary>
    private void AssertGameGoesOn(Behaviour behaviour, int said, Func<bool> there)
    {
        var waiter = Ui.Require<WaiterScreenController>();
        Until(() => Core.Client!.State == ClientState.Working && !Core.Client.InMaintenance && !waiter.IsShown && there(),
            "the game going on after the session started again");
        Assert.True(_seen.LogIns.Count >= 1, Describe("the session started again"));
        AssertGaps(_seen.LogIns, Client.AuthRetryWaitTime, "the log-ins behind the maintenance");
        Assert.True(_seen.Slips.Count == 0, Describe("the maintenance's status while the client is behind it"));
        Assert.Equal(0, _seen.MostFailedTries);
        Assert.False(_seen.NoConnection);
        Assert.True(Said.Length == (behaviour == Behaviour.MaintenanceNeverEndingWatched ? 0 : said), Describe("the maintenance's line"));
        Assert.All(Said, line => Assert.StartsWith("The game server is under maintenance", line, StringComparison.Ordinal));
        Assert.False(Application.QuitRequested);
        Assert.False(_core.MaintenanceOutlasted);
        AssertNoConflict();
    }

    private void AssertAfterTheMaintenance(int dialogs)
    {
        Assert.True(_seen.Dialogs.Count == dialogs, Describe("no dialog"));
        Assert.Equal(0, _seen.MostFailedTries);
        Assert.False(_seen.NoConnection);
        Assert.False(_core.MaintenanceOutlasted);
        Assert.False(Application.QuitRequested);
        Assert.True(Said.Length == 1, Describe("the maintenance's line, once"));
        AssertNoConflict();
    }

    private void AdvanceWallClock(double seconds) => _stageNow += (long)(seconds * Stopwatch.Frequency);

    private string[] Said => _console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    // ---- what a late answer leaves ----

    /// <summary>A late answer was waited for: nothing told, at the same address, the game working and no conflict.</summary>
    private void AssertWaitedFor(string own)
    {
        AssertNothingTold();
        Assert.Equal(ClientState.Working, Core.Client!.State);
        Assert.True(Core.RemoteWebService!.OwnServerTimeOuts >= 1, "no time-out met");
        Assert.Equal(own, Core.RemoteWebService.Config.BaseUrl);
        AssertNoConflict();
    }

    private void AssertNothingTold()
    {
        Assert.True(_seen.Dialogs.Count == 0, Describe("no dialog"));
        Assert.True(_seen.MostFailedTries == 0, Describe("no failed try"));
        Assert.False(_seen.NoConnection, Describe("no \"no connection\" status"));
        Assert.False(_seen.StartTold, Describe("a start that neither settled nor failed on the way"));
    }

    private void AssertNoConflict()
    {
        Assert.DoesNotContain(_fx.Lines(LogLevel.Warning), l => l.StartsWith("Profile conflict resolution", StringComparison.Ordinal));
        Assert.Equal(ProfileConflict.None, Core.Client!.Conflict);
    }

    /// <summary>Each of the times at least <paramref name="seconds"/> of game time after the one before (a frame's slack).</summary>
    private void AssertGaps(IReadOnlyList<float> times, float seconds, string what)
    {
        for (int i = 1; i < times.Count; i++)
            Assert.True(times[i] - times[i - 1] >= seconds - 2 * FrameSeconds,
                Describe($"{what} {seconds} s apart, not [{string.Join(", ", times.Zip(times.Skip(1), (a, b) => (b - a).ToString("0.#")))}]"));
    }

    /// <summary>Whether a dialog's text is the key's, whatever stands for its "[?]".</summary>
    private static bool Says(string? message, string key) =>
        message is not null && Regex.IsMatch(message, "^" + Regex.Escape(TextManager.GetText(key)).Replace(@"\[\?]", ".*") + "$", RegexOptions.Singleline);

    // ---- the frames ----

    /// <summary>What the player and the run saw over the frames of a cell.</summary>
    private sealed class Seen(int callsBefore = 0, int logInsBefore = 0)
    {
        public int CallsBefore { get; } = callsBefore;
        public int CallsSeen = callsBefore;
        public int LogInsSeen = logInsBefore;
        /// <summary>Each dialog shown, by its text.</summary>
        public readonly List<string> Dialogs = [];
        /// <summary>The client's failed tries when the first dialog came.</summary>
        public int FirstDialogAtTry = -1;
        public bool DialogUp;
        public string? DialogText;
        public int MostFailedTries;
        public bool NoConnection;
        /// <summary>Whether the start settled (a dialog) or was failing on the way.</summary>
        public bool StartTold;
        /// <summary>The game time of each call of the row's method.</summary>
        public readonly List<float> Calls = [];
        /// <summary>The game time of each try of the row's request: the calls of one ladder of waits come at one time.</summary>
        public List<float> Tries => Calls.Where((t, i) => i == 0 || t != Calls[i - 1]).ToList();
        /// <summary>When the client first met the maintenance.</summary>
        public float? MetAt;
        public int FramesSinceMet;
        public bool MaintenanceOver;
        /// <summary>Whether the maintenance is looked for only while the client is behind it, not until the server ends it.</summary>
        public bool SlipsWhileBehindItOnly;
        /// <summary>The game time of each log-in after the client met the maintenance.</summary>
        public readonly List<float> LogIns = [];
        /// <summary>The frames behind the maintenance that did not show it.</summary>
        public readonly List<string> Slips = [];
        /// <summary>The game time of each frame the waiter came up on.</summary>
        public readonly List<float> WaiterShowings = [];
        public bool WaiterUp;
    }

    /// <summary>
    /// One frame: its game time (none while the game waits on work of other threads, see <see cref="FrameSeconds"/>), the
    /// client's clock moved with it, and what it showed.
    /// </summary>
    private void Tick()
    {
        bool busy = Core.RemoteWebService is { IsBusy: true } || StartWaitsOnThreads;
        float seconds = busy ? 0f : FrameSeconds;
        _fx.Step(1, seconds);
        _clientNow += (long)(seconds * 1000);
        Watch();
        if (busy || Time.FrameCount % 8 == 0) Thread.Sleep(1);
        else Thread.Yield();
    }

    // The start before its connection stage: its stages wait on the server's start, the bundle check and the pictures.
    private bool StartWaitsOnThreads => !_core.StartupFinished && _core.StartupError == null && _core.StartupStage != "connection";

    private void Watch()
    {
        if (Core.Client is not { } client) return;
        Seen seen = _seen;
        float now = Time.RealTimeSinceStartup;
        if (Ui.IsCreated && Ui.Get<ModalController>() is { } modal)
        {
            bool up = modal.DialogView.Enabled;
            string? text = up ? modal.DialogView.Message : null;
            if (up && (!seen.DialogUp || text != seen.DialogText))
            {
                if (seen.Dialogs.Count == 0) seen.FirstDialogAtTry = client.FailedTries;
                seen.Dialogs.Add(text ?? "");
            }
            seen.DialogUp = up;
            seen.DialogText = text;
        }
        if (Ui.IsCreated && Ui.Get<WaiterScreenController>() is { } shown)
        {
            if (shown.IsShown && !seen.WaiterUp) seen.WaiterShowings.Add(now);
            seen.WaiterUp = shown.IsShown;
        }
        seen.MostFailedTries = Math.Max(seen.MostFailedTries, client.FailedTries);
        seen.NoConnection |= client.ConnectionStatus == ClientConnectionStatus.NoServerConnection;
        seen.StartTold |= !_core.StartupFinished && _core.StartupError == null && (_core.StartupSettled || _core.StartupFailing);
        for (int calls = _faults.CallsOf(_method); seen.CallsSeen < calls; seen.CallsSeen++) seen.Calls.Add(now);
        for (int logIns = _faults.CallsOf(LogInMethod); seen.LogInsSeen < logIns; seen.LogInsSeen++)
            if (seen.MetAt != null && !seen.MaintenanceOver) seen.LogIns.Add(now);
        if (seen.MetAt == null && client.InMaintenance) seen.MetAt = now;
        if (seen.MetAt == null || seen.MaintenanceOver) return;
        // From the frame after the client met it, the maintenance is what the player is shown.
        if (++seen.FramesSinceMet <= 2 || seen.Slips.Count >= 5 || (seen.SlipsWhileBehindItOnly && !client.InMaintenance)) return;
        var waiter = Ui.Require<WaiterScreenController>();
        if (client.ConnectionStatus != ClientConnectionStatus.ServerMaintenance)
            seen.Slips.Add($"status {client.ConnectionStatus} at {now - seen.MetAt:0.#} s");
        else if (waiter.IsShown && waiter.Text != TextManager.GetText("conn_status_servermaintenance"))
            seen.Slips.Add($"waiter \"{waiter.Text}\" at {now - seen.MetAt:0.#} s");
    }

    /// <summary>
    /// Steps frames until the condition holds; fails naming what it waited for and what the cell saw on the wall-clock
    /// hang guard (<see cref="RootFixture.HangGuardSeconds"/>, each frame charged at most
    /// <see cref="RootFixture.MaxChargedFrameSeconds"/>, as <see cref="RootFixture.StepUntil"/> charges them), or once
    /// <paramref name="gameSeconds"/> of game time have passed where the wait is for the game's own pace (its pauses and
    /// paced tries): game time passes only on frames that wait on nothing but the game, so that bound never runs out
    /// while the game waits on another thread's work, however slow the machine.
    /// </summary>
    private void Until(Func<bool> condition, string what, float? gameSeconds = null)
    {
        float from = Time.RealTimeSinceStartup;
        var wall = Stopwatch.StartNew();
        double charged = 0, last = 0;
        while (!condition())
        {
            double now = wall.Elapsed.TotalSeconds;
            charged += Math.Min(now - last, RootFixture.MaxChargedFrameSeconds);
            last = now;
            if (Time.RealTimeSinceStartup - from > gameSeconds || charged > RootFixture.HangGuardSeconds)
                Assert.Fail($"Still waiting for {what} after {Time.RealTimeSinceStartup - from:0} s of game time and {now:0} s on the wall clock ({charged:0} s of it counted by the hang guard); {Describe(null)}");
            Tick();
        }
    }

    private string Describe(string? what)
    {
        Client? client = Core.Client;
        string logIns = string.Join(", ", _seen.LogIns.Select(t => (t - (_seen.MetAt ?? 0)).ToString("0.#")));
        return (what is null ? "" : $"expected {what}; ")
            + $"client {client?.State} ({client?.ConnectionStatus}, {client?.FailedTries} failed tries, in maintenance {client?.InMaintenance}), start-up {_core.StartupStage} "
            + $"finished {_core.StartupFinished} error {_core.StartupError?.Message}; {_method} asked {_faults.CallsOf(_method) - _seen.CallsBefore} times; "
            + $"maintenance met {(_seen.MetAt is { } met ? met.ToString("0.#") + " s" : "never")}, log-ins since at [{logIns}]; "
            + $"dialogs [{string.Join(" | ", _seen.Dialogs)}] (the first at failed try {_seen.FirstDialogAtTry}); failed tries {_seen.MostFailedTries}; no-connection status {_seen.NoConnection}; start told {_seen.StartTold}; "
            + $"slips [{string.Join(" | ", _seen.Slips)}]; said [{string.Join(" | ", Said)}]; "
            + $"last warnings: {string.Join(" | ", _fx.Lines(LogLevel.Warning).TakeLast(6))}";
    }
}

/// <summary>The table's rows of the start: its log-in, clock, server data, commit and messages.</summary>
public sealed class StartServerBehaviourTableTests : ServerBehaviourTable
{
    public static TheoryData<Request, Behaviour> Cells() => CellsOf(start: true);

    [Theory]
    [MemberData(nameof(Cells))]
    public void Cell(Request request, Behaviour behaviour) => Run(request, behaviour);
}

/// <summary>The table's rows of a game that works: a commit, a battle's report, a purchase's check and the messages.</summary>
public sealed class WorkingServerBehaviourTableTests : ServerBehaviourTable
{
    public static TheoryData<Request, Behaviour> Cells() => CellsOf(start: false);

    [Theory]
    [MemberData(nameof(Cells))]
    public void Cell(Request request, Behaviour behaviour) => Run(request, behaviour);
}
