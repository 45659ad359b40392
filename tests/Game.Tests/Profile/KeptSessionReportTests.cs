using Engine;
using Game.Tests.Map;
using Korv;
using Settings;

namespace Game.Tests.Profile;

/// <summary>
/// A finished battle's report is kept in the profile record until the server takes or refuses it:
/// it survives the game closing, goes again under its own session id and is applied once.
/// </summary>
public sealed class KeptSessionReportTests : IDisposable
{
    private const string Point = "Zone01_Start/s1";

    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly InMemoryPreferenceStore _store = new();
    private readonly WorldMapInfo _map;

    public KeptSessionReportTests()
    {
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        WorldMapData map = WorldMapData.Parse("""
            <WorldMap><Area name="Main">
              <Zone name="Zone01_Start" unlockPrice="0" unlockLevel="1">
                <Point name="s1" level="sPVE_1" />
              </Zone>
            </Area></WorldMap>
            """);
        Assert.Empty(map.Errors);
        _map = map.Info;
    }

    public void Dispose()
    {
        _cards.Dispose();
        Resources.Reset();
    }

    private PlayerProfile Ready(PlayerProfile profile)
    {
        profile.SetAsyncRequestService(new RecordingRequestService());
        var settings = SettingsManager.Load();
        settings.Init();
        profile.GameSettings = settings;
        return profile;
    }

    private PlayerProfile NewProfile()
    {
        PlayerProfile profile = ProfileKit.Bare(_store, _map);
        profile.InitWithEmptyData("x");
        return Ready(profile);
    }

    /// <summary>The same player after the game was closed and started again: the profile read back from its local save.</summary>
    private PlayerProfile NextRun()
    {
        PlayerProfile profile = ProfileKit.Bare(_store, _map);
        Assert.True(profile.LoadLocal());
        return Ready(profile);
    }

    private static (SessionProgress Progress, SessionEndReport Report) WonBattle(PlayerProfile profile) => Battle(profile, SessionResult.Win);

    private static (SessionProgress Progress, SessionEndReport Report) Battle(PlayerProfile profile, SessionResult result)
    {
        var progress = new SessionProgress(SessionMode.Regular, Point, profile.Level, profile.Collection)
        {
            Result = result,
            WavesDefended = 9,
            WavesTotal = 9,
            StartPlayerHp = 20,
            PlayerHp = 20,
            DifficultyLevel = 1,
            PointLevel = 1,
        };
        progress.InitializePointStateForSession(profile, false);
        return (progress, profile.GenerateSessionEndReport(progress, -1));
    }

    // How a try of the server ends: its answer, or no answer at all.
    public enum Answer
    {
        Taken,
        NoConnection,
        Refused,
        ServerFailed,
    }

    private static Action<SessionEndReport, Action<bool, SessionEndServerResult?>> Server(List<string> sent, Func<Answer> answer, SessionFlow? flow = null) =>
        (report, done) =>
        {
            sent.Add(report.SessionUid!);
            switch (answer())
            {
                case Answer.Taken:
                    done(true, new SessionEndServerResult());
                    break;
                case Answer.Refused:
                    flow!.ResultRejected(report);
                    done(false, null);
                    break;
                case Answer.ServerFailed:
                    flow!.ResultServerFailed(report);
                    done(false, null);
                    break;
                default:
                    done(false, null);
                    break;
            }
        };

    [Fact]
    public void A_report_whose_send_failed_survives_the_game_closing_and_is_applied_once_when_the_next_run_sends_it_under_its_id()
    {
        PlayerProfile first = NewProfile();
        (SessionProgress progress, SessionEndReport report) = WonBattle(first);
        var sent = new List<string>();
        var flow = new SessionFlow(first) { ResultSender = Server(sent, () => Answer.NoConnection) };

        flow.SessionOver(progress, report, showVictoryScreen: false);

        Assert.Equal([report.SessionUid!], sent);
        Assert.Equal(0, first.GetPointState(Point).CompleteCount);

        // The game closes without saving again; the next run reads what the end of the battle saved.
        PlayerProfile second = NextRun();
        KeptSessionReport kept = Assert.Single(second.KeptSessionReports);
        Assert.Equal((report.SessionUid, report.BattleUid, report.ExpBonus), (kept.Report!.SessionUid, kept.Report.BattleUid, kept.Report.ExpBonus));
        Assert.True(second.IsSessionPending(report.SessionUid));
        int exp = second.Resources!.Exp;
        var again = new SessionFlow(second) { RetrySender = Server(sent, () => Answer.Taken) };

        again.RetryPendingResultsWhenDue(0f);

        Assert.Equal([report.SessionUid!, report.SessionUid!], sent);
        Assert.Equal(1, second.GetPointState(Point).CompleteCount);
        Assert.Equal(exp + report.ExpBonus, second.Resources.Exp);
        Assert.Empty(second.KeptSessionReports);
        Assert.Empty(second.Data.UnconfirmedSessionUids);
        // The server's later confirmation of the same battle applies nothing a second time.
        second.ProcessSessionConfirmation(new GameSessionConfirmation { StrippedReport = kept.Report, ServerResult = new SessionEndServerResult() });
        Assert.Equal((1, exp + report.ExpBonus), (second.GetPointState(Point).CompleteCount, second.Resources.Exp));
        // Nothing is left to send in the run after.
        Assert.Empty(NextRun().KeptSessionReports);
    }

    public static TheoryData<Answer, bool, bool, int> Tries => new()
    {
        // answer, kept after the try, battle still pending, point completions
        { Answer.Taken, false, false, 1 },
        { Answer.NoConnection, true, true, 0 },
        { Answer.Refused, false, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Tries))]
    public void A_kept_report_goes_again_until_the_server_takes_or_refuses_it(Answer answer, bool keptAfter, bool pendingAfter, int completions)
    {
        PlayerProfile profile = NewProfile();
        (SessionProgress progress, SessionEndReport report) = WonBattle(profile);
        var sent = new List<string>();
        Answer next = Answer.NoConnection;
        var flow = new SessionFlow(profile);
        flow.ResultSender = Server(sent, () => next, flow);
        flow.SessionOver(progress, report, showVictoryScreen: false);
        Assert.True(profile.IsSessionReportKept(report.SessionUid));

        next = answer;
        flow.RetryPendingResultsWhenDue(100f);
        Assert.Equal(2, sent.Count);
        Assert.Equal(keptAfter, profile.IsSessionReportKept(report.SessionUid));
        Assert.Equal(pendingAfter, profile.IsSessionPending(report.SessionUid));
        Assert.Equal(completions, profile.GetPointState(Point).CompleteCount);

        // Tries from the map come once every interval of real time, and only while something is kept.
        next = Answer.Taken;
        flow.RetryPendingResultsWhenDue(100f + SessionFlow.RetryInterval - 1f);
        Assert.Equal(2, sent.Count);
        flow.RetryPendingResultsWhenDue(100f + SessionFlow.RetryInterval);
        Assert.Equal(keptAfter ? 3 : 2, sent.Count);
        Assert.Empty(profile.KeptSessionReports);
        Assert.Equal(keptAfter ? 1 : completions, profile.GetPointState(Point).CompleteCount);
    }

    [Fact]
    public void An_answer_for_a_battle_the_confirmation_applied_meanwhile_applies_nothing_and_ends_the_sending()
    {
        PlayerProfile profile = NewProfile();
        (SessionProgress progress, SessionEndReport report) = WonBattle(profile);
        var flow = new SessionFlow(profile) { ResultSender = Server([], () => Answer.NoConnection) };
        flow.SessionOver(progress, report, showVictoryScreen: false);
        profile.ProcessSessionConfirmation(new GameSessionConfirmation { StrippedReport = Zovev.CloneObject(report), ServerResult = new SessionEndServerResult() });
        Assert.Empty(profile.KeptSessionReports);
        Assert.Equal(1, profile.GetPointState(Point).CompleteCount);

        // A kept copy that comes back (another device's record, say) is answered without a second update.
        profile.Data.KeptSessionReports.Add(new KeptSessionReport { Report = report });
        flow.RetrySender = Server([], () => Answer.Taken);
        flow.RetryPendingResults();

        Assert.Empty(profile.KeptSessionReports);
        Assert.Equal(1, profile.GetPointState(Point).CompleteCount);
    }

    private static RewardMessage[] Letters(PlayerProfile profile) =>
        [.. profile.UIMessages.Select(m => m.Container?.Message).OfType<RewardMessage>()];

    [Fact]
    public void A_report_sent_again_after_a_lost_answer_mails_its_loot_once_and_the_letters_show_and_are_taken_after_a_restart()
    {
        PlayerProfile first = NewProfile();
        int towers = first.Collection!.AllCards().Count(c => c.CardType?.Id == "tooth_tower");
        (SessionProgress progress, SessionEndReport report) = WonBattle(first);
        // The answer is lost: the battle closes without its window.
        var flow = new SessionFlow(first) { ResultSender = Server([], () => Answer.NoConnection) };
        flow.SessionOver(progress, report, showVictoryScreen: true);
        Assert.False(flow.VictoryScreenShown);
        Assert.False(first.GiveLostLoot());

        // The game stops; the next run sends the kept report again from the map.
        PlayerProfile second = NextRun();
        Assert.False(second.GiveLostLoot());
        int lumen = second.Resources!.Lumen;
        var again = new SessionFlow(second) { RetrySender = Server([], () => Answer.Taken) };
        again.RetryPendingResultsWhenDue(0f);

        Assert.Equal(1, second.GetPointState(Point).CompleteCount);
        Assert.Empty(second.KeptSessionReports);
        // No window claims the boxes: the box's four cards (the first win's tower among them) and the
        // bonus Lumen are mailed, once; nothing is left as lost loot to give a second time.
        Assert.Equal(lumen, second.Resources.Lumen);
        RewardMessage[] mail = Letters(second);
        Assert.Equal(5, mail.Length);
        Assert.Single(mail, m => m.CardTypeId == "tooth_tower");
        Assert.Single(mail, m => m.SourceAction == CurrencyAction.SessionReward && m.PlayerResource?.Amount == report.BonusLumen);
        Assert.False(second.GiveLostLoot());
        Assert.Equal(5, Letters(second).Length);

        // After a restart every letter is in the mailbox with its message and can be taken once.
        PlayerProfile third = NextRun();
        Assert.Equal(5, third.UIMessages.Count());
        Assert.All(third.UIMessages, m => Assert.IsType<RewardMessage>(m.Container?.Message));
        Assert.False(third.GiveLostLoot());
        foreach (RewardMessage letter in Letters(third))
        {
            Assert.True(third.TakeMessageReward(letter, PlayerProfile.GetRewardMessageCard(letter)!));
        }
        Assert.Empty(third.UIMessages);
        Assert.Equal(towers + 1, third.Collection!.AllCards().Count(c => c.CardType?.Id == "tooth_tower"));
        Assert.True(third.Resources!.Lumen >= lumen + report.BonusLumen);
    }

    [Theory]
    [InlineData(Client.SessionEndProcessingCode.ServerError, true)]
    [InlineData(Client.SessionEndProcessingCode.Refused, false)]
    public void A_server_error_at_the_battles_end_keeps_the_report_for_a_later_try_and_only_a_refusal_drops_it(Client.SessionEndProcessingCode code, bool keptAfter)
    {
        PlayerProfile profile = NewProfile();
        (SessionProgress progress, SessionEndReport report) = WonBattle(profile);
        var flow = new SessionFlow(profile);
        Client.SessionEndProcessingCode answer = code;
        // The sender as the root object wires it: its refusal drops the report from the flow.
        flow.ResultSender = (sent, done) => new SessionResultSender((_, reply) => reply(answer, answer == Client.SessionEndProcessingCode.Ok ? new SessionEndServerResult() : null))
        {
            Rejected = () => flow.ResultRejected(sent),
        }.Send(sent, done);
        flow.RetrySender = flow.ResultSender;

        flow.SessionOver(progress, report, showVictoryScreen: true);

        Assert.Equal(keptAfter, profile.IsSessionReportKept(report.SessionUid));
        Assert.True(profile.IsSessionPending(report.SessionUid));
        Assert.Equal(keptAfter ? report.SessionUid : null, profile.LostLootSessionUid);
        Assert.Equal(keptAfter ? 1 : 0, NextRun().KeptSessionReports.Count);

        // The server takes it at the next try from the map: the battle is won, its loot mailed.
        answer = Client.SessionEndProcessingCode.Ok;
        flow.RetryPendingResultsWhenDue(0f);
        Assert.Equal(keptAfter ? 1 : 0, profile.GetPointState(Point).CompleteCount);
        Assert.Equal(keptAfter ? 1 : 0, Letters(profile).Count(m => m.CardTypeId == "tooth_tower"));
    }

    [Fact]
    public void A_report_the_server_always_fails_on_holds_back_no_later_one_and_is_tried_less_and_less_often()
    {
        PlayerProfile profile = NewProfile();
        (_, SessionEndReport failing) = WonBattle(profile);
        (_, SessionEndReport later) = WonBattle(profile);
        Assert.True(profile.KeepSessionReport(failing, false));
        Assert.True(profile.KeepSessionReport(later, false));
        var flow = new SessionFlow(profile);
        float now = 0f;
        var sends = new List<(string Uid, float At)>();
        var answers = new Queue<Action>();
        // The server's rules throw on the first report (its internal error) and take the other; each
        // answer comes a frame after its send, as over the wire.
        var server = new SessionResultSender((report, reply) =>
        {
            sends.Add((report.SessionUid!, now));
            bool fails = report.SessionUid == failing.SessionUid;
            answers.Enqueue(() => reply(fails ? Client.SessionEndProcessingCode.ServerError : Client.SessionEndProcessingCode.Ok,
                fails ? null : new SessionEndServerResult()));
        })
        { Quiet = true };
        flow.RetrySender = server.Send;

        // Two hours on the map, a frame a second.
        float? laterApplied = null;
        for (; now <= 7200f; now += 1f)
        {
            while (answers.TryDequeue(out Action? answer))
            {
                answer();
            }
            flow.RetryPendingResultsWhenDue(now);
            if (laterApplied is null && !profile.IsSessionPending(later.SessionUid))
            {
                laterApplied = now;
            }
        }

        Assert.InRange(laterApplied!.Value, 0f, SessionFlow.RetryInterval - 1f);
        Assert.Single(sends, s => s.Uid == later.SessionUid);
        Assert.Equal(1, profile.GetPointState(Point).CompleteCount);
        // The failing one: 30 s after the first try, then each wait doubled up to 16 minutes; after
        // eight tries it waits for the next start, kept and still waiting to be applied.
        Assert.Equal([0f, 30f, 90f, 210f, 450f, 930f, 1890f, 2850f], sends.Where(s => s.Uid == failing.SessionUid).Select(s => s.At));
        KeptSessionReport kept = Assert.Single(profile.KeptSessionReports);
        Assert.Equal(failing.SessionUid, kept.Report!.SessionUid);
        Assert.True(profile.IsSessionPending(failing.SessionUid));

        // The next start tries it again at once.
        PlayerProfile next = NextRun();
        var sentNext = new List<string>();
        new SessionFlow(next) { RetrySender = Server(sentNext, () => Answer.Taken) }.RetryPendingResultsWhenDue(0f);
        Assert.Equal([failing.SessionUid!], sentNext);
        Assert.Empty(next.KeptSessionReports);
        // Both battles are applied: two played there, one win of the story point (the second a repeat).
        Assert.Equal((1, 2), (next.GetPointState(Point).CompleteCount, next.GetStoryPointState(Point).PlayCount));
    }

    [Fact]
    public void A_report_the_server_rests_behind_is_tried_less_and_less_often_however_long_the_rest_and_taken_once_after_it()
    {
        PlayerProfile profile = NewProfile();
        (_, SessionEndReport report) = WonBattle(profile);
        Assert.True(profile.KeepSessionReport(report, false));
        var flow = new SessionFlow(profile);
        float now = 0f, restEnds = 2 * 3600f;
        var sends = new List<float>();
        var answers = new Queue<Action>();
        // The server answers the report alone that it is under maintenance for two hours, then takes it; each answer
        // comes a frame after its send.
        flow.RetrySender = (sent, done) => new SessionResultSender((r, reply) =>
        {
            sends.Add(now);
            bool resting = now < restEnds;
            answers.Enqueue(() => reply(resting ? Client.SessionEndProcessingCode.ServerMaintenance : Client.SessionEndProcessingCode.Ok,
                resting ? null : new SessionEndServerResult()));
        })
        {
            Quiet = true,
            Rejected = () => flow.ResultRejected(sent),
            NotDelivered = () => flow.ResultNotDelivered(sent),
            Resting = () => flow.ResultResting(sent),
        }.Send(sent, done);

        for (; now <= restEnds + 3600f; now += 1f)
        {
            while (answers.TryDequeue(out Action? answer))
            {
                answer();
            }
            flow.RetryPendingResultsWhenDue(now);
        }

        // At once, then 30 s on, each wait doubled up to 16 minutes (each meeting puts the map behind the maintenance's
        // status for a while): six meetings in the first twenty minutes.
        float[] expected = [0f, 30f, 90f, 210f, 450f, 930f, 1890f, 2850f, 3810f, 4770f, 5730f, 6690f, 7650f];
        Assert.Equal(6, expected.Count(at => at < 1200f));
        Assert.Equal(expected, sends);
        // Its tries behind the rest use up none of the run's eight: it is taken at the first try after the rest, once.
        Assert.True(expected.Count(at => at < restEnds) > SessionFlow.RetryTriesPerRun);
        Assert.Empty(profile.KeptSessionReports);
        Assert.False(profile.IsSessionPending(report.SessionUid));
        Assert.Equal(1, profile.GetPointState(Point).CompleteCount);
    }

    // The sender for tries from the map as the root object wires it: quiet, with a refusal and a try
    // that never came before the server's rules told to the flow.
    private static void SendQuietly(SessionFlow flow, Action<SessionEndReport, Action<Client.SessionEndProcessingCode, SessionEndServerResult?>> server) =>
        flow.RetrySender = (report, done) => new SessionResultSender(server)
        {
            Quiet = true,
            Rejected = () => flow.ResultRejected(report),
            NotDelivered = () => flow.ResultNotDelivered(report),
        }.Send(report, done);

    // A server out of reach until `back` (each try's answer: no connection), answering `answer` from
    // then on. Every answer comes a frame after its send, as over the wire, and each answer the server
    // gives counts among its answers, as the request service counts them.
    private sealed class Outage(float back, Client.SessionEndProcessingCode answer)
    {
        private readonly Queue<Action> _answers = new();

        public float Now;
        public long Answered;
        public readonly List<float> Sends = [];

        public void Serve(SessionEndReport report, Action<Client.SessionEndProcessingCode, SessionEndServerResult?> reply)
        {
            Sends.Add(Now);
            bool reached = Now >= back;
            _answers.Enqueue(() =>
            {
                if (reached)
                {
                    Answered++;
                }
                Client.SessionEndProcessingCode code = reached ? answer : Client.SessionEndProcessingCode.NoConnection;
                reply(code, code == Client.SessionEndProcessingCode.Ok ? new SessionEndServerResult() : null);
            });
        }

        /// <summary>Frames a second up to <paramref name="until"/>: the answers due, then the flow's frame.</summary>
        public void Run(SessionFlow flow, float until, bool otherAnswerAtReturn)
        {
            for (; Now <= until; Now += 1f)
            {
                while (_answers.TryDequeue(out Action? next))
                {
                    next();
                }
                if (otherAnswerAtReturn && Now == back)
                {
                    // Another request (the message poll, say) is answered the moment the connection is back.
                    Answered++;
                }
                flow.RetryPendingResultsWhenDue(Now);
            }
        }
    }

    // A kept report of a won battle, its tries from the map going to a server out of reach for the
    // outage's first seconds, the flow counting that server's answers as the root object has it do.
    private (PlayerProfile Profile, SessionEndReport Report, SessionFlow Flow, Outage Server) KeptBehind(float outage, Client.SessionEndProcessingCode answer)
    {
        PlayerProfile profile = NewProfile();
        (_, SessionEndReport report) = WonBattle(profile);
        Assert.True(profile.KeepSessionReport(report, false));
        var flow = new SessionFlow(profile);
        var server = new Outage(outage, answer);
        flow.ServerAnswers = () => server.Answered;
        SendQuietly(flow, server.Serve);
        return (profile, report, flow, server);
    }

    public static TheoryData<float, bool> Outages => new()
    {
        // seconds without a connection from the report's first try from the map, whether another
        // request is answered the moment it is back
        { 605f, false },
        { 3613f, false },
        { 3613f, true },
    };

    [Theory]
    [MemberData(nameof(Outages))]
    public void A_report_kept_through_an_outage_goes_once_the_connection_is_back_and_its_tries_offline_use_up_none_of_its_tries(float outage, bool otherAnswer)
    {
        (PlayerProfile profile, SessionEndReport report, SessionFlow flow, Outage server) = KeptBehind(outage, Client.SessionEndProcessingCode.Ok);

        server.Run(flow, outage + 3600f, otherAnswer);

        // Offline it is tried every 30 s from its first try (0, 30, 60, ... up to the last before the
        // connection is back), never at a doubled wait.
        int offlineTries = (int)MathF.Ceiling(outage / SessionFlow.RetryInterval);
        Assert.Equal(Enumerable.Range(0, offlineTries).Select(i => i * SessionFlow.RetryInterval), server.Sends.Where(at => at < outage));
        // Back online it goes once, within 30 s of the return; at once when another request was answered then.
        float back = Assert.Single(server.Sends, at => at >= outage);
        Assert.InRange(back - outage, 0f, otherAnswer ? 0f : SessionFlow.RetryInterval);
        Assert.Empty(profile.KeptSessionReports);
        Assert.False(profile.IsSessionPending(report.SessionUid));
        Assert.Equal(1, profile.GetPointState(Point).CompleteCount);
    }

    [Fact]
    public void After_an_hour_without_a_connection_a_server_failing_the_report_still_gets_eight_tries_at_growing_waits_counted_from_its_return()
    {
        const float outage = 3613f;
        (PlayerProfile profile, SessionEndReport report, SessionFlow flow, Outage server) = KeptBehind(outage, Client.SessionEndProcessingCode.ServerError);

        server.Run(flow, outage + 7200f, otherAnswerAtReturn: true);

        // From the return: at once, then 30 s, then each wait doubled up to 16 minutes, eight tries in all.
        Assert.Equal([0f, 30f, 90f, 210f, 450f, 930f, 1890f, 2850f], server.Sends.Where(at => at >= outage).Select(at => at - outage));
        Assert.Equal(8, server.Answered - 1);
        Assert.Equal(report.SessionUid, Assert.Single(profile.KeptSessionReports).Report!.SessionUid);
        Assert.True(profile.IsSessionPending(report.SessionUid));
    }

    // How a won battle's answer reaches the profile.
    public enum AnswerRoad
    {
        /// <summary>The server's answer to the battle's own send.</summary>
        AtOnce,

        /// <summary>The first answer is lost; the kept report, sent again from the map, gets the server's stored answer.</summary>
        SentAgain,

        /// <summary>The first answer is lost; the server's confirmation message comes first.</summary>
        Confirmation,
    }

    public static TheoryData<AnswerRoad, int> Roads => new()
    {
        // the road, the battle's letters once its loot is handed out (the box's four cards; a battle
        // applied outside its window mails its bonus Lumen too)
        { AnswerRoad.AtOnce, 4 },
        { AnswerRoad.SentAgain, 5 },
        { AnswerRoad.Confirmation, 5 },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void A_win_counts_the_same_however_its_answer_came_and_only_where_its_boxes_go_differs(AnswerRoad road, int letters)
    {
        using IDisposable tasks = SettingsStorage.AddTasksForTests(new TaskSettings("kit_win_levels", 1, 3, 100, QuestCondition.WinLevel));
        PlayerProfile profile = NewProfile();
        profile.Data.TaskData.QuestProgressDict["kit_win_levels"] = new QuestProgress();
        profile.TaskManager.SetData(profile.Data.TaskData);
        profile.ConditionalAddWinTrigger(Point, ProfileRegistryKeys.WonScenarioPve01);
        // A running roll event paying 5 of its currency for a won battle (roll events open at level 12).
        profile.Data.Level = 12;
        var rollEvent = new RollGMEvent
        {
            EventId = 7, CurrencyCode = "gem", MinPlayerLevel = 1, MaxPlayerLevel = 100, CurrencyForBattleWin = 5,
            EndTime = ProfileKit.Start.AddDays(7), CurrencyDropDue = ProfileKit.Start.AddDays(7),
            LootRandom = LootRandom.Create("kit_wheel"),
        };
        GetGMEventsResult events = Zovev.Deserialize<GetGMEventsResult>(Zovev.Serialize(GetGMEventsResult.Pack(1, [rollEvent]), true))!;
        events.Unpack();
        profile.GMEventManager.OnUpdateEvents(events);
        Assert.Equal(7, profile.GMEventManager.Rolls.GetActiveEventId());
        int currency = profile.GMEventManager.GetProgression(7)?.GetCurrencyValue() ?? 0;
        (SessionProgress progress, SessionEndReport report) = WonBattle(profile);

        var flow = new SessionFlow(profile) { ResultSender = Server([], () => road == AnswerRoad.AtOnce ? Answer.Taken : Answer.NoConnection) };
        flow.SessionOver(progress, report, showVictoryScreen: true);
        if (road == AnswerRoad.SentAgain)
        {
            flow.RetrySender = Server([], () => Answer.Taken);
            flow.RetryPendingResultsWhenDue(0f);
        }
        else if (road == AnswerRoad.Confirmation)
        {
            profile.ProcessSessionConfirmation(new GameSessionConfirmation { StrippedReport = Zovev.CloneObject(report), ServerResult = new SessionEndServerResult() });
        }
        // Back on the map, loot the window did not hand out is given back.
        profile.GiveLostLoot();

        Assert.False(profile.IsSessionPending(report.SessionUid));
        Assert.Empty(profile.KeptSessionReports);
        Assert.Equal(1, profile.WinInRowCount);
        Assert.Equal(1, profile.TaskManager.GetActiveQuests()["kit_win_levels"].Progress);
        Assert.Equal(1, profile.Registry!.GetNumberValue(ProfileRegistryKeys.WonScenarioPve01, 0));
        Assert.Empty(profile.Data.WinTriggers);
        Assert.Equal(currency + 5, profile.GMEventManager.GetProgression(7)?.GetCurrencyValue());
        // The box is in the mailbox once, its first-win tower with it.
        RewardMessage[] mail = Letters(profile);
        Assert.Equal(letters, mail.Length);
        Assert.Single(mail, m => m.CardTypeId == "tooth_tower");
        Assert.False(profile.GiveLostLoot());
        Assert.Equal(letters, Letters(profile).Length);
    }

    // A server taking only the reports named in `taken` (the others reach no server), each answer at once.
    private static Action<SessionEndReport, Action<bool, SessionEndServerResult?>> Taking(HashSet<string> taken) =>
        (report, done) => done(taken.Contains(report.SessionUid!), taken.Contains(report.SessionUid!) ? new SessionEndServerResult() : null);

    [Theory]
    [InlineData(Answer.Taken)]
    [InlineData(Answer.Refused)]
    public void A_story_win_kept_offline_closes_the_point_to_a_second_battle_until_the_server_takes_it_and_a_refusal_opens_it_again(Answer answer)
    {
        PlayerProfile profile = NewProfile();
        var listener = new RecordingListener();
        profile.SetChangeListener(listener);
        (SessionProgress progress, SessionEndReport report) = WonBattle(profile);
        var flow = new SessionFlow(profile) { ResultSender = Server([], () => Answer.NoConnection) };
        // A lost battle kept there closes nothing.
        (SessionProgress lostProgress, SessionEndReport lost) = Battle(profile, SessionResult.Loss);
        flow.SessionOver(lostProgress, lost, showVictoryScreen: true);
        Assert.True(profile.IsSessionReportKept(lost.SessionUid));
        Assert.False(profile.IsStoryWinKept(Point));

        flow.SessionOver(progress, report, showVictoryScreen: true);

        // From the moment the win is kept the point counts as won for the map, and takes no battle; its own counters wait.
        Assert.True(profile.IsStoryWinKept(Point));
        Assert.Contains($"UpdatePointState {Point} Visible True", listener.Calls);
        Assert.Null(flow.GoToSession(Point, SessionManager.PreviewMode.None));
        Assert.Null(flow.Session);
        Assert.Equal((0, 0), (profile.GetStoryPointState(Point).WinCount, profile.GetPointState(Point).CompleteCount));
        // So it stays after a restart, until the report goes.
        Assert.True(NextRun().IsStoryWinKept(Point));

        listener.Calls.Clear();
        flow.ResultSender = Server([], () => answer, flow);
        flow.RetryPendingResults();
        Assert.Empty(profile.KeptSessionReports);

        Assert.False(profile.IsStoryWinKept(Point));
        Assert.False(NextRun().IsStoryWinKept(Point));
        // Taken, the point is won (the lost battle before it counted as a loss) and leaves the map; refused, it is
        // shown again as before the battle.
        Assert.Equal(answer == Answer.Taken ? (1, 1, MapPointVisibility.Unlocked) : (0, 0, MapPointVisibility.Visible),
            (profile.GetStoryPointState(Point).WinCount, profile.GetStoryPointState(Point).LossCount, profile.GetPointState(Point).Visibility));
        Assert.Contains($"UpdatePointState {Point} {(answer == Answer.Taken ? "Unlocked" : "Visible")} True", listener.Calls);
    }

    [Fact]
    public void A_story_win_the_server_failed_closes_nothing_and_a_win_waiting_for_a_connection_beside_it_closes_the_point_across_a_restart()
    {
        PlayerProfile profile = NewProfile();
        var listener = new RecordingListener();
        profile.SetChangeListener(listener);
        (SessionProgress failedProgress, SessionEndReport failed) = WonBattle(profile);
        (SessionProgress waitingProgress, SessionEndReport waiting) = WonBattle(profile);
        Answer answer = Answer.ServerFailed;
        var flow = new SessionFlow(profile);
        flow.ResultSender = Server([], () => answer, flow);

        flow.SessionOver(failedProgress, failed, showVictoryScreen: true);

        // Kept, but the server was reached and failed it: the point is to play again, in this run and the next.
        Assert.True(profile.IsSessionReportKept(failed.SessionUid));
        Assert.Equal((false, true), (profile.IsStoryWinKept(Point), profile.IsStoryWinFailedByServer(Point)));
        Assert.Equal(2, listener.Calls.Count(c => c == $"UpdatePointState {Point} Visible True"));
        PlayerProfile next = NextRun();
        Assert.True(Assert.Single(next.KeptSessionReports).ServerFailed);
        Assert.Equal((false, true), (next.IsStoryWinKept(Point), next.IsStoryWinFailedByServer(Point)));

        // A second win there whose report reaches no server closes the point, whatever the first one's state.
        answer = Answer.NoConnection;
        flow.SessionOver(waitingProgress, waiting, showVictoryScreen: true);
        Assert.Equal((true, false), (profile.IsStoryWinKept(Point), profile.IsStoryWinFailedByServer(Point)));
        Assert.Null(flow.GoToSession(Point, SessionManager.PreviewMode.None));
        Assert.Equal((true, false), (NextRun().IsStoryWinKept(Point), NextRun().IsStoryWinFailedByServer(Point)));

        // Its try from the map reaches the server, which fails it too: the point opens again.
        answer = Answer.ServerFailed;
        flow.RetryPendingResults();
        Assert.Equal(2, profile.KeptSessionReports.Count);
        Assert.Equal((false, true), (profile.IsStoryWinKept(Point), profile.IsStoryWinFailedByServer(Point)));
        Assert.Equal((0, 0), (profile.GetStoryPointState(Point).WinCount, profile.GetPointState(Point).CompleteCount));
    }

    public static TheoryData<bool, bool> Orders => new()
    {
        // the newer report taken first, the game closed and started again between the two
        { false, false },
        { true, false },
        { false, true },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Two_reports_of_one_story_win_pay_its_reward_once_and_count_one_win_in_either_order_and_across_a_restart(bool newerFirst, bool restart)
    {
        PlayerProfile profile = NewProfile();
        // Two battles won there while the first waited for the server (as a game could play them before it closed the point).
        (SessionProgress olderProgress, SessionEndReport older) = WonBattle(profile);
        (SessionProgress newerProgress, SessionEndReport newer) = WonBattle(profile);
        var flow = new SessionFlow(profile) { ResultSender = Server([], () => Answer.NoConnection) };
        flow.SessionOver(olderProgress, older, showVictoryScreen: true);
        flow.SessionOver(newerProgress, newer, showVictoryScreen: true);
        Assert.Equal(2, profile.KeptSessionReports.Count);
        int exp = profile.Resources!.Exp;
        SessionEndReport first = newerFirst ? newer : older, second = newerFirst ? older : newer;

        var taken = new HashSet<string> { first.SessionUid! };
        flow.RetrySender = Taking(taken);
        flow.RetryPendingResults();
        Assert.Equal(second.SessionUid, Assert.Single(profile.KeptSessionReports).Report!.SessionUid);
        RewardMessage[] firstMail = Letters(profile);
        if (restart)
        {
            profile = NextRun();
            flow = new SessionFlow(profile);
        }
        taken.Add(second.SessionUid!);
        flow.RetrySender = Taking(taken);
        flow.RetryPendingResults();

        Assert.Empty(profile.KeptSessionReports);
        Assert.False(profile.IsSessionPending(second.SessionUid));
        StoryPointState story = profile.GetStoryPointState(Point);
        // One win: the first report taken; the second is a repeat, a battle played there and no more.
        Assert.Equal((1, 1, 2, 0), (story.WinCount, story.CompleteCount, story.PlayCount, story.LossCount));
        Assert.Equal(MapPointVisibility.Unlocked, story.Visibility);
        // The one win's letters: its box's four cards (the first-win tower among them) and its Lumen reward; the
        // repeat adds its own Lumen reward alone, and both battles' experience counts.
        RewardMessage[] mail = Letters(profile);
        Assert.Equal(5, firstMail.Length);
        Assert.Equal(6, mail.Length);
        Assert.Single(mail, m => m.CardTypeId == "tooth_tower");
        Assert.Equal(4, mail.Count(m => m.SourceAction != CurrencyAction.SessionReward));
        Assert.Equal([first.BonusLumen, second.BonusLumen], mail.Where(m => m.SourceAction == CurrencyAction.SessionReward).Select(m => m.PlayerResource!.Amount));
        Assert.Equal(exp + first.ExpBonus + second.ExpBonus, profile.Resources!.Exp);
        Assert.False(profile.GiveLostLoot());
        // The server's confirmations of either battle, later, apply nothing more.
        foreach (SessionEndReport report in new[] { older, newer })
        {
            profile.ProcessSessionConfirmation(new GameSessionConfirmation { StrippedReport = Zovev.CloneObject(report), ServerResult = new SessionEndServerResult() });
        }
        Assert.Equal((1, 1, 6), (profile.GetStoryPointState(Point).WinCount, profile.GetPointState(Point).CompleteCount, Letters(profile).Length));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_repeat_taken_at_its_battles_end_offers_no_box_in_its_window_and_leaves_none_as_lost_loot(bool keptWinFirst)
    {
        PlayerProfile profile = NewProfile();
        (SessionProgress keptProgress, SessionEndReport kept) = WonBattle(profile);
        (SessionProgress laterProgress, SessionEndReport later) = WonBattle(profile);
        var flow = new SessionFlow(profile) { ResultSender = Server([], () => Answer.NoConnection) };
        flow.SessionOver(keptProgress, kept, showVictoryScreen: true);
        SessionLootSettings settings = profile.GameSettings!.sessionLootSettings!;
        if (keptWinFirst)
        {
            // The kept win is taken from the map before the later battle's own report.
            flow.RetrySender = Server([], () => Answer.Taken);
            flow.RetryPendingResults();
        }

        flow.ResultSender = Taking([later.SessionUid!]);
        flow.SessionOver(laterProgress, later, showVictoryScreen: true);

        // Whichever is taken first is the win, and its window offers the box; the other is a repeat: no box, nothing lost.
        Assert.Equal(!keptWinFirst, VictoryLootOffer.For(later, settings, profile).Available);
        Assert.Equal(1, profile.GetStoryPointState(Point).WinCount);
        flow.RetrySender = Server([], () => Answer.Taken);
        flow.RetryPendingResults();
        Assert.Empty(profile.KeptSessionReports);
        Assert.Equal((1, 1, 2), (profile.GetStoryPointState(Point).WinCount, profile.GetPointState(Point).CompleteCount, profile.GetStoryPointState(Point).PlayCount));
        // The kept win mails its box (four letters) when it is the win, and its Lumen reward either way; the later
        // battle's window, unclaimed here, keeps its box as lost loot only while it is the win.
        Assert.Equal(keptWinFirst ? 5 : 1, Letters(profile).Length);
        Assert.Single(Letters(profile), m => m.SourceAction == CurrencyAction.SessionReward && m.PlayerResource?.Amount == kept.BonusLumen);
        Assert.Equal(keptWinFirst ? null : later.SessionUid, profile.LostLootSessionUid);
    }

    [Fact]
    public void The_unconfirmed_ids_are_trimmed_past_the_kept_reports_so_a_kept_battle_can_still_be_applied()
    {
        PlayerProfile profile = NewProfile();
        (_, SessionEndReport kept) = WonBattle(profile);
        Assert.True(profile.KeepSessionReport(kept, false));
        var others = new List<string>();
        for (int i = 0; i < PlayerProfile.MaxUnconfirmedSessionUids; i++)
        {
            others.Add(WonBattle(profile).Report.SessionUid!);
        }

        Assert.Equal(PlayerProfile.MaxUnconfirmedSessionUids, profile.Data.UnconfirmedSessionUids.Count);
        Assert.Contains(kept.SessionUid!, profile.Data.UnconfirmedSessionUids);
        Assert.DoesNotContain(others[0], profile.Data.UnconfirmedSessionUids);
        Assert.True(profile.UpdateStateAfterSession(kept, null, false, PlayerProfile.SessionRewardMode.Regular));
        Assert.Empty(profile.KeptSessionReports);
        // A report whose battle is no longer waiting is never kept.
        Assert.False(profile.KeepSessionReport(kept, false));
    }
}
