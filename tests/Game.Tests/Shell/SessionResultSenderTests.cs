/*
 * Runs SessionResultSender without a server or a UI: answers come from a queue, while the waiter,
 * the dialogs and the message-fetch switch are callbacks that write to one event log. A test
 * queues its answers, sends through the helper, then checks the outcome, how often the send
 * completed, and the log. The callbacks answer at once, so a send has ended when the helper
 * returns. xUnit builds a new instance for each test case, so the queue, log and fetch count start
 * fresh; only a test that sends repeatedly must reset what it relies on.
 */
using Korv;
using EndCode = Korv.Client.SessionEndProcessingCode;

namespace Game.Tests.Shell;

/// <summary>Sending a battle's report: each answer of the server ends in its own way, and message fetching always resumes.</summary>
public sealed class SessionResultSenderTests
{
    private readonly List<string> _events = [];
    /// <summary>
    /// One answer is used up per try, so a test queues as many as the tries it expects; a further
    /// try throws in Dequeue.
    /// </summary>
    private readonly Queue<EndCode> _answers = new();
    /// <summary>
    /// Goes up on a stop and down on a resume, so zero after a send means they balance. It says
    /// nothing of their order, which the event log shows.
    /// </summary>
    private int _fetchStops;

    private SessionResultSender Sender(bool confirmRetry = true) => new((_, answer) =>
    {
        _events.Add("send");
        // The count is read after the dequeue, so just the last queued answer carries a result.
        // With NoConnection, NoConnection, Ok the first two tries give null and the third a
        // result. A lone failing answer carries one too, which the sender must not pass on.
        answer(_answers.Dequeue(), _answers.Count == 0 ? new SessionEndServerResult() : null);
    })
    {
        MessageFetch = on =>
        {
            _fetchStops += on ? -1 : 1;
            _events.Add(on ? "fetch on" : "fetch off");
        },
        Waiter = on => _events.Add(on ? "waiter" : "no waiter"),
        Confirm = (_, text, confirm, cancel) =>
        {
            _events.Add("confirm " + text);
            if (confirmRetry) confirm();
            else cancel();
        },
        Alert = (_, text, closed) =>
        {
            _events.Add("alert " + text);
            // Closes the alert at once, as no player is there to do it.
            closed();
        },
    };

    private (bool Ok, SessionEndServerResult? Result, int Calls) Send(SessionResultSender sender)
    {
        (bool, SessionEndServerResult?) outcome = default;
        // The default outcome looks like a failed send without a result, so a completion that
        // never came shows only as a count of 0.
        int calls = 0;
        sender.Send(new SessionEndReport { SessionUid = "s1" }, (ok, result) =>
        {
            calls++;
            outcome = (ok, result);
        });
        return (outcome.Item1, outcome.Item2, calls);
    }

    /// <summary>
    /// The last column is the text key of the alert, null where no dialog may open. NoConnection is
    /// left out because it raises a question instead.
    /// </summary>
    public static TheoryData<EndCode, bool, string?> Outcomes => new()
    {
        { EndCode.Ok, true, null },
        { EndCode.SessionCaptured, false, null },
        { EndCode.NeedsUpdate, false, null },
        { EndCode.ServerMaintenance, false, null },
        { EndCode.ServerError, false, "processing_session_result_servererror" },
        { EndCode.Refused, false, "processing_session_result_refused" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_answer_ends_the_send_once_with_its_outcome_and_only_a_server_error_or_refusal_is_shown(EndCode code, bool ok, string? alertKey)
    {
        _answers.Enqueue(code);

        var (taken, result, calls) = Send(Sender());

        Assert.Equal((ok, 1), (taken, calls));
        Assert.Equal(ok, result is not null);
        Assert.Equal(0, _fetchStops);
        string[] dialogs = [.. _events.Where(e => e.StartsWith("alert", StringComparison.Ordinal) || e.StartsWith("confirm", StringComparison.Ordinal))];
        Assert.Equal(alertKey is null ? [] : ["alert " + TextManager.GetText(alertKey)], dialogs);
        // Where no alert is expected this compares null with null, and FailureKey is not called.
        Assert.Equal(alertKey, alertKey is null ? null : SessionResultSender.FailureKey(code));
        // True exactly for a failure that shows no alert: SessionCaptured, NeedsUpdate and
        // ServerMaintenance, but not Ok, ServerError or Refused.
        Assert.Equal(SessionResultSender.SyncCanceledCode(code), !ok && alertKey is null);
    }

    [Fact]
    public void Without_a_connection_the_player_is_asked_and_a_confirmed_retry_sends_again()
    {
        _answers.Enqueue(EndCode.NoConnection);
        _answers.Enqueue(EndCode.NoConnection);
        _answers.Enqueue(EndCode.Ok);

        var (taken, result, calls) = Send(Sender());

        Assert.Equal((true, 1), (taken, calls));
        Assert.NotNull(result);
        Assert.Equal(3, _events.Count(e => e == "send"));
        Assert.Equal(2, _events.Count(e => e.StartsWith("confirm", StringComparison.Ordinal)));
        // The order matters: fetching stops before the report goes out, and the waiter is gone
        // before the question opens.
        Assert.Equal(["fetch off", "waiter", "send", "no waiter"], _events.Take(4));
        Assert.Equal("fetch on", _events[^1]);
        Assert.Equal(0, _fetchStops);
    }

    [Fact]
    public void Cancelling_the_retry_question_ends_the_send_as_not_taken()
    {
        _answers.Enqueue(EndCode.NoConnection);

        var (taken, _, calls) = Send(Sender(confirmRetry: false));

        Assert.Equal((false, 1), (taken, calls));
        Assert.Single(_events, e => e == "send");
        Assert.Equal(0, _fetchStops);
    }

    [Fact]
    public void A_send_that_throws_never_reached_the_server_and_counts_as_a_lost_connection()
    {
        bool rejected = false;
        int notDelivered = 0;
        // Built by hand because the shared helper cannot throw from its send. Only dialogs are
        // logged here, so the exact list below also proves that no alert followed the question.
        var sender = new SessionResultSender((_, _) => throw new IOException("socket closed"))
        {
            MessageFetch = on => _fetchStops += on ? -1 : 1,
            Confirm = (_, text, _, cancel) =>
            {
                _events.Add("confirm " + text);
                cancel();
            },
            Alert = (_, _, closed) =>
            {
                _events.Add("alert");
                closed();
            },
            Rejected = () => rejected = true,
            NotDelivered = () => notDelivered++,
        };

        var (taken, _, calls) = Send(sender);

        Assert.Equal((false, 1, false, 1), (taken, calls, rejected, notDelivered));
        Assert.Equal(["confirm " + TextManager.GetText(SessionResultSender.Keys.ConfirmNoConnection)], _events);
        Assert.Equal(0, _fetchStops);
    }

    public static TheoryData<EndCode, bool> RefusalCases => new()
    {
        { EndCode.Ok, false },
        { EndCode.NoConnection, false },
        { EndCode.SessionCaptured, false },
        { EndCode.NeedsUpdate, false },
        { EndCode.ServerMaintenance, false },
        // The server failing (its disk full, say) is no refusal: the report goes again later.
        { EndCode.ServerError, false },
        { EndCode.Refused, true },
    };

    [Theory]
    [MemberData(nameof(RefusalCases))]
    public void Only_the_server_refusing_the_report_itself_drops_it_and_a_server_error_does_not(EndCode code, bool refused)
    {
        _answers.Enqueue(code);
        int rejections = 0;
        // The retry is declined because a confirmed one after NoConnection would need a second
        // answer from a queue that holds one.
        SessionResultSender sender = Sender(confirmRetry: false);
        sender.Rejected = () => rejections++;

        Send(sender);

        Assert.Equal(refused ? 1 : 0, rejections);
    }

    public static TheoryData<EndCode, bool> DeliveryCases => new()
    {
        // the answer, whether it was the server's answer for the report itself
        { EndCode.Ok, true },
        { EndCode.ServerError, true },
        { EndCode.Refused, true },
        // no server reached (a dropped or timed-out request among them)
        { EndCode.NoConnection, false },
        // answers for the whole session, before the report was looked at
        { EndCode.SessionCaptured, false },
        { EndCode.NeedsUpdate, false },
        { EndCode.ServerMaintenance, false },
    };

    [Theory]
    [MemberData(nameof(DeliveryCases))]
    public void A_try_the_server_never_answered_for_the_report_itself_is_told_as_not_delivered_quiet_or_not(EndCode code, bool delivered)
    {
        // Both rounds share this instance, so the queue is refilled and the counter and sender are
        // new in each. The event log keeps growing, but is not read here.
        foreach (bool quiet in new[] { false, true })
        {
            _answers.Clear();
            _answers.Enqueue(code);
            int notDelivered = 0;
            SessionResultSender sender = Sender(confirmRetry: false);
            sender.Quiet = quiet;
            sender.NotDelivered = () => notDelivered++;

            var (_, _, calls) = Send(sender);

            // Ok gives (1, 0) and NoConnection (1, 1): the send completes once either way, and the
            // callback fires once at most.
            Assert.Equal((1, delivered ? 0 : 1), (calls, notDelivered));
        }
    }

    [Theory]
    [InlineData(EndCode.NoConnection, false)]
    [InlineData(EndCode.ServerError, false)]
    [InlineData(EndCode.Refused, false)]
    [InlineData(EndCode.SessionCaptured, false)]
    [InlineData(EndCode.Ok, true)]
    public void A_quiet_send_of_a_kept_report_shows_no_waiter_question_or_alert(EndCode code, bool ok)
    {
        _answers.Enqueue(code);
        // This sender would confirm a retry, so a question wrongly asked after NoConnection would
        // leave a "confirm" entry in the log and fail the exact list below.
        SessionResultSender sender = Sender();
        sender.Quiet = true;

        var (taken, _, calls) = Send(sender);

        Assert.Equal((ok, 1), (taken, calls));
        Assert.Equal(["fetch off", "send", "fetch on"], _events);
        Assert.Equal(0, _fetchStops);
    }
}
