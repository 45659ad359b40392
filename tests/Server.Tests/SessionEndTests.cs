/*
 * Follows a battle report from the client to the server and back. The code mapping is checked by a
 * direct call; each other test starts its own kit, waits until the client is Working, sends
 * through ProcessSessionEndAsync and waits for the callback to add to a list. Faults on the server
 * or a switch on the client produce the failures. The results are then read from the callback, the
 * server's store, and the client's state, profile and ServerAnswers count, which tells a reached
 * server from an unreached one.
 */
using Korv;
using Korv.Server;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Server.Tests;

/// <summary>A battle report sent to the reference server: answered once per session id and confirmed by a message.</summary>
public class SessionEndTests
{
    /// <summary>
    /// Similar codes can part ways here: an expired session id maps to NoConnection, an invalid one
    /// to SessionCaptured. The mapping is a static call, so no server or client is started.
    /// </summary>
    [Theory]
    [InlineData(ResponseCode.OK, Client.SessionEndProcessingCode.Ok)]
    [InlineData(ResponseCode.HostUnreachable, Client.SessionEndProcessingCode.NoConnection)]
    [InlineData(ResponseCode.ExpiredSessionId, Client.SessionEndProcessingCode.NoConnection)]
    [InlineData(ResponseCode.InvalidSessionId, Client.SessionEndProcessingCode.SessionCaptured)]
    [InlineData(ResponseCode.SessionCaptured, Client.SessionEndProcessingCode.SessionCaptured)]
    [InlineData(ResponseCode.VersionMismatch, Client.SessionEndProcessingCode.NeedsUpdate)]
    [InlineData(ResponseCode.LowerVersion, Client.SessionEndProcessingCode.NeedsUpdate)]
    [InlineData(ResponseCode.MaintanenceMode, Client.SessionEndProcessingCode.ServerMaintenance)]
    // A report the server will not take however often it goes is refused; a server that failed
    // (its store full, the request damaged on the way) may take it later.
    [InlineData(ResponseCode.Banned, Client.SessionEndProcessingCode.Refused)]
    [InlineData(ResponseCode.ValidationError, Client.SessionEndProcessingCode.Refused)]
    [InlineData(ResponseCode.ValidationFailed, Client.SessionEndProcessingCode.Refused)]
    [InlineData(ResponseCode.LogicError, Client.SessionEndProcessingCode.Refused)]
    [InlineData(ResponseCode.DataCorruption, Client.SessionEndProcessingCode.ServerError)]
    [InlineData(ResponseCode.InternalError, Client.SessionEndProcessingCode.ServerError)]
    // A request the request service dropped, or one that timed out, got no answer at all.
    [InlineData(ResponseCode.NoData, Client.SessionEndProcessingCode.NoConnection)]
    [InlineData(ResponseCode.Timeout, Client.SessionEndProcessingCode.NoConnection)]
    public void Each_server_code_of_a_battle_report_maps_to_its_outcome(ResponseCode code, Client.SessionEndProcessingCode outcome) =>
        Assert.Equal(outcome, Client.MapSessionEndCode(code));

    /// <summary>
    /// The 413 row shows that a status in the 4xx range also ends as ServerError and not as
    /// Refused, which is kept for reports the server itself turns down.
    /// </summary>
    [Theory]
    // A handler that crashed, a proxy in front of the server, a report over the server's limit.
    [InlineData(500)]
    [InlineData(502)]
    [InlineData(413)]
    public async Task A_report_a_reached_server_answers_with_an_http_error_status_is_a_server_error_and_counts_as_an_answer(int status)
    {
        await using var kit = await ClientKit.StartAsync("session-end-status-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        // Set only after the client is Working and for this one call, so the start-up exchanges
        // are not affected by it.
        kit.Server.Faults.SetStatus("ProfileService/SessionEnd", status);
        var report = new SessionEndReport { SessionUid = Guid.NewGuid().ToString("N"), PointName = "Zone01_Start/s1", SessionRewards = new SessionRewards() };
        // ServerAnswers is read inside the callback, which fixes the count at the moment the
        // report was answered; read later, it could include other exchanges.
        var answers = new List<(Client.SessionEndProcessingCode Code, long Answered)>();
        long before = kit.Client.ServerAnswers;

        kit.Client.ProcessSessionEndAsync(report, (code, _) => answers.Add((code, kit.Client.ServerAnswers)));
        kit.Until(() => answers.Count == 1, "the answer");

        Assert.Equal(Client.SessionEndProcessingCode.ServerError, answers[0].Code);
        // Asks for more than before rather than exactly one more, since another exchange may be
        // answered while the report is under way.
        Assert.True(answers[0].Answered > before, "the status answer was not counted among the server's answers");
        // One call means the client had not sent the report again by itself when the callback
        // came.
        Assert.Equal(1, kit.Server.Faults.CallsOf("ProfileService/SessionEnd"));
        // Nothing is stored under the session id, so the error status left no trace of the report
        // that a later attempt would meet.
        Assert.Null(kit.Server.Store.FindSessionEnd(kit.Client.PlayerId, report.SessionUid));
        Assert.Equal(ClientState.Working, kit.Client.State);
    }

    [Fact]
    public async Task A_report_that_reaches_no_server_is_no_connection_and_no_answer()
    {
        await using var kit = await ClientKit.StartAsync("session-end-refused-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        kit.Server.Faults.Connection = ConnectionFault.Refuse;
        // An exchange the server took before it refused connections is over.
        kit.Until(() => !kit.Service.IsBusy, "no exchange in flight");
        // Read only once the service is idle: an answer still in flight would raise the count and
        // break the exact comparison below.
        long before = kit.Client.ServerAnswers;
        var answers = new List<(Client.SessionEndProcessingCode Code, long Answered)>();

        kit.Client.ProcessSessionEndAsync(new SessionEndReport { SessionUid = Guid.NewGuid().ToString("N") }, (code, _) => answers.Add((code, kit.Client.ServerAnswers)));
        kit.Until(() => answers.Count == 1, "the answer");

        // The tuple checks both halves at once: the code, and a count that has not moved from its
        // value before the send.
        Assert.Equal((Client.SessionEndProcessingCode.NoConnection, before), answers[0]);
    }

    [Fact]
    public async Task A_report_is_answered_once_a_repeat_gets_the_same_answer_and_the_confirmation_is_polled_and_applied_once()
    {
        await using var kit = await ClientKit.StartAsync("session-end-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        uint player = kit.Client.PlayerId;
        var report = new SessionEndReport
        {
            SessionUid = Guid.NewGuid().ToString("N"),
            PointName = "Zone01_Start/s1",
            Result = SessionResult.Loss,
            Mode = SessionMode.Regular,
            ExpBonus = 3,
            SessionRewards = new SessionRewards(),
        };
        // The battle ended on this device and waits for its confirmation.
        kit.Profile.Data.UnconfirmedSessionUids.Add(report.SessionUid);
        // Taken before the report is sent, because the confirmation adds the bonus. With ExpBonus
        // 3, applying it once gives exp + 3 and applying it twice would give exp + 6.
        int exp = kit.Profile.Resources!.Exp;

        var answers = new List<(Client.SessionEndProcessingCode Code, SessionEndServerResult? Result)>();
        kit.Client.ProcessSessionEndAsync(report, (code, result) => answers.Add((code, result)));
        kit.Until(() => answers.Count == 1, "the first answer");
        // The same report goes out again only after the first answer has arrived, so this is a
        // true repeat of the session id and not two requests at once.
        kit.Client.ProcessSessionEndAsync(report, (code, result) => answers.Add((code, result)));
        kit.Until(() => answers.Count == 2, "the second answer");
        Assert.All(answers, a => Assert.Equal(Client.SessionEndProcessingCode.Ok, a.Code));
        Assert.Equal(Zovev.Serialize(answers[0].Result, true), Zovev.Serialize(answers[1].Result, true));
        // Two sends leave a single stored message, so the repeat was answered without a second
        // confirmation. Its ordinal is the 1 awaited below.
        Assert.Single(kit.Server.Store.MessagesAfter(player, 0));

        kit.Client.ForceMessagePoll();
        // The condition does work as well as checking: each evaluation processes whatever messages
        // have arrived, until the profile records ordinal 1 as handled.
        kit.Until(() =>
        {
            kit.Client.ProcessServerMessages(null, null);
            return kit.Profile.Data.LastIncomingMessageOrdinal == 1;
        }, "the confirmation processed");
        Assert.Empty(kit.Profile.Data.UnconfirmedSessionUids);
        Assert.Equal(exp + 3, kit.Profile.Resources.Exp);
        // The report is a Loss, yet the story point still counts it as one play.
        Assert.Equal(1, kit.Profile.GetStoryPointState("Zone01_Start/s1").PlayCount);
        // Applying the confirmation also queues a notification in the profile's outgoing messages,
        // tied to this battle by its session id.
        Assert.Contains(kit.Profile.Data.OutgoingMessageQueue.Messages.Select(m => m.Message), m =>
            m is ClientNotificationMessage { Notification: ClientNotification.SessionResultProcessed } n && n.StringValue == report.SessionUid);
    }

    [Fact]
    public async Task With_the_always_failing_switch_even_an_accepted_report_is_no_connection_without_a_result()
    {
        await using var kit = await ClientKit.StartAsync("session-end-failing-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        // The switch sits on the client and no fault is set on the server, so the NoConnection
        // outcome comes from the client's side.
        kit.Client.ServerEndResultRequestAlwaysFails = true;
        var answers = new List<(Client.SessionEndProcessingCode Code, SessionEndServerResult? Result)>();
        kit.Client.ProcessSessionEndAsync(new SessionEndReport { SessionUid = Guid.NewGuid().ToString("N") }, (code, result) => answers.Add((code, result)));
        kit.Until(() => answers.Count == 1, "the answer");
        // The result must be null too, so a caller gets nothing of an answer the server may have
        // given.
        Assert.Equal((Client.SessionEndProcessingCode.NoConnection, (SessionEndServerResult?)null), answers[0]);
    }

    [Fact]
    public async Task A_report_without_a_session_id_is_refused()
    {
        await using var kit = await ClientKit.StartAsync("session-end-invalid-device");
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        var answers = new List<Client.SessionEndProcessingCode>();
        // The report is left at its defaults, so it has no session id to be stored or repeated
        // under.
        kit.Client.ProcessSessionEndAsync(new SessionEndReport(), (code, _) => answers.Add(code));
        kit.Until(() => answers.Count == 1, "the answer");
        Assert.Equal(Client.SessionEndProcessingCode.Refused, answers[0]);
        // A refused report leaves no message in the store, so no confirmation can reach the client
        // for it.
        Assert.Empty(kit.Server.Store.MessagesAfter(kit.Client.PlayerId, 0));
    }
}
