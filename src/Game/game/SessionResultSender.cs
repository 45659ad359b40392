using EndCode = Korv.Client.SessionEndProcessingCode;

namespace Korv;

/// <summary>
/// Sends a finished battle's report and calls back once with the outcome. Message fetching stops
/// while the report is out and resumes on every path. Without a connection the player is asked and
/// the report is sent again on confirmation; a captured session, a needed update or maintenance end
/// the send silently (the connection handling takes over); a server error is shown with its code's
/// text and the report stays kept for a later try; only the server refusing the report itself is
/// told to <see cref="Rejected"/>, and shown with its code's text. A send that throws never reached
/// the server and counts as a lost connection. A try whose report never came before the server's
/// rules (a lost connection, or one of the codes that end it silently) is told to <see cref="NotDelivered"/>.
/// </summary>
public sealed class SessionResultSender
{
    [TextKeySource]
    public static class Keys
    {
        public const string WarningTitle = "warning_title";
        public const string ConfirmNoConnection = "processing_session_result_confirm_msg";
        public const string ServerError = ResultPrefix + "servererror";
        public const string Refused = ResultPrefix + "refused";
    }

    private const string ResultPrefix = "processing_session_result_";

    private readonly Action<SessionEndReport, Action<EndCode, SessionEndServerResult?>> _send;

    public SessionResultSender(Action<SessionEndReport, Action<EndCode, SessionEndServerResult?>> send) =>
        _send = send ?? throw new ArgumentNullException(nameof(send));

    /// <summary>Stops (false) and resumes (true) the server client's message fetching.</summary>
    public Action<bool>? MessageFetch { get; set; }

    /// <summary>Shows (true) and hides (false) the transparent waiter screen.</summary>
    public Action<bool>? Waiter { get; set; }

    /// <summary>A confirmation: title, text, then the confirm and cancel handlers.</summary>
    public Action<string, string, Action, Action>? Confirm { get; set; }

    /// <summary>An alert: title, text, then the handler called when it closes.</summary>
    public Action<string, string, Action>? Alert { get; set; }

    /// <summary>Called once when the server refused the report itself (<see cref="EndCode.Refused"/>); a server error is no refusal.</summary>
    public Action? Rejected { get; set; }

    /// <summary>A reached server failed to take the report (<see cref="EndCode.ServerError"/>, an HTTP error status too): it is no refusal and no lost connection.</summary>
    public Action? ServerFailed { get; set; }

    /// <summary>
    /// Called when a try never came before the server's rules: it reached no server (no connection,
    /// a dropped or timed-out request, a send that threw), or the server answered for the whole
    /// session (captured, an update needed, maintenance) and not for the report. Such a try says
    /// nothing about the report; a server error or a refusal is no such try.
    /// </summary>
    public Action? NotDelivered { get; set; }

    /// <summary>
    /// Called, in place of <see cref="NotDelivered"/>, when the server answered that it is under maintenance: the try
    /// said nothing about the report, and the server is resting, so the report waits its pace before it goes again
    /// rather than going at the server's next answer (the session started again behind the maintenance answers at once).
    /// Unset, such a try is told to <see cref="NotDelivered"/>.
    /// </summary>
    public Action? Resting { get; set; }

    /// <summary>
    /// A send of a kept report from the map: no waiter, no question and no alert; a lost connection
    /// simply fails, for the next try.
    /// </summary>
    public bool Quiet { get; set; }

    /// <summary>The codes that end a send without a dialog.</summary>
    public static bool SyncCanceledCode(EndCode code) => code is EndCode.SessionCaptured or EndCode.NeedsUpdate or EndCode.ServerMaintenance;

    /// <summary>The text key of the alert for a failure code: the prefix and the code's name in lower case.</summary>
    public static string FailureKey(EndCode code) => ResultPrefix + code.ToString().ToLowerInvariant();

    public void Send(SessionEndReport report, Action<bool, SessionEndServerResult?> callback)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(callback);
        MessageFetch?.Invoke(false);
        bool finished = false;
        void Finish(bool ok, SessionEndServerResult? result)
        {
            if (finished)
            {
                return;
            }
            finished = true;
            MessageFetch?.Invoke(true);
            callback(ok, result);
        }
        Action<bool>? waiter = Quiet ? null : Waiter;
        Action<string, string, Action, Action>? confirmation = Quiet ? null : Confirm;
        void Attempt()
        {
            waiter?.Invoke(true);
            bool answered = false;
            void Answer(EndCode code, SessionEndServerResult? result)
            {
                if (answered)
                {
                    return;
                }
                answered = true;
                waiter?.Invoke(false);
                if (code == EndCode.Ok)
                {
                    Finish(true, result);
                }
                else if (code == EndCode.NoConnection)
                {
                    NotDelivered?.Invoke();
                    if (confirmation is { } confirm)
                    {
                        confirm(TextManager.GetText(Keys.WarningTitle), TextManager.GetText(Keys.ConfirmNoConnection), Attempt, () => Finish(false, null));
                    }
                    else
                    {
                        Finish(false, null);
                    }
                }
                else if (SyncCanceledCode(code))
                {
                    if (code == EndCode.ServerMaintenance && Resting is { } resting)
                    {
                        resting();
                    }
                    else
                    {
                        NotDelivered?.Invoke();
                    }
                    Finish(false, null);
                }
                else
                {
                    if (code == EndCode.Refused)
                    {
                        Log.Warning(LogChannels.Session, "The server refused the battle report {0}", report.SessionUid);
                        Rejected?.Invoke();
                    }
                    else
                    {
                        Log.Warning(LogChannels.Session, "The server failed to take the battle report {0} ({1}); it goes again later", report.SessionUid, code);
                        ServerFailed?.Invoke();
                    }
                    if (!Quiet && Alert is { } alert)
                    {
                        alert(TextManager.GetText(Keys.WarningTitle), TextManager.GetText(FailureKey(code)), () => Finish(false, null));
                    }
                    else
                    {
                        Finish(false, null);
                    }
                }
            }
            try
            {
                _send(report, Answer);
            }
            catch (Exception exception) when (exception is IOException or InvalidOperationException or OperationCanceledException)
            {
                // The report never reached the server: as a lost connection, it may go again under its id.
                Log.Error(LogChannels.Session, "Sending the battle report failed: {0}", exception.Message);
                Answer(EndCode.NoConnection, null);
            }
        }
        Attempt();
    }
}
