namespace Korv;

/// <summary>A finished battle's report the server has not taken yet, kept in the profile record until it has.</summary>
public sealed class KeptSessionReport
{
    [Zovev.Member(1)] public SessionEndReport? Report;

    /// <summary>The battle was left or restarted rather than played to its end.</summary>
    [Zovev.Member(2)] public bool Aborted;

    /// <summary>
    /// A reached server failed to take the report (<see cref="Client.SessionEndProcessingCode.ServerError"/>): it still
    /// goes again by itself, but it no longer waits for a connection alone. A save written before the mark existed
    /// reads as a report that never reached the server.
    /// </summary>
    [Zovev.Member(3)] public bool ServerFailed;
}

/// <summary>
/// The battle reports waiting for the server. A report is kept, and saved at once, from the end of
/// its battle until the server takes it (it is applied and confirmed) or refuses it; so a report
/// whose send failed, was cancelled or was cut short by the game closing is sent again, under the
/// same session id, when the game next runs. A kept report's id is never trimmed off the
/// unconfirmed ids, so applying it stays possible.
/// </summary>
public sealed partial class PlayerProfile
{
    /// <summary>The kept reports, oldest first.</summary>
    public IReadOnlyList<KeptSessionReport> KeptSessionReports => Data.KeptSessionReports;

    /// <summary>Whether a report of this session id is kept for sending.</summary>
    public bool IsSessionReportKept(string? sessionUid) => FindKeptReport(sessionUid) >= 0;

    /// <summary>
    /// Whether a won battle on this story point waits among the kept reports for a connection: from the end of that
    /// battle until the server takes, refuses or fails its report the point counts as won for the map: it takes no
    /// further battle, and its pop-up says that the win counts once the connection is back. Its counters, its unlocks
    /// and its reward change once, when a report is taken. A win a reached server failed to take
    /// (<see cref="IsStoryWinFailedByServer"/>) closes nothing.
    /// </summary>
    public bool IsStoryWinKept(string? pointName) => KeptStoryWin(pointName) == KeptWinState.WaitsForConnection;

    /// <summary>
    /// Whether a won battle on this story point is kept after a reached server failed to take its report, and no win
    /// there waits for a connection: the point takes a battle again, its pop-up says that the server failed to take
    /// the win and that it goes again by itself, and whichever report of the point the server takes first is its win
    /// (<see cref="IsStoryRepeat"/>).
    /// </summary>
    public bool IsStoryWinFailedByServer(string? pointName) => KeptStoryWin(pointName) == KeptWinState.ServerFailed;

    private enum KeptWinState
    {
        None,
        WaitsForConnection,
        ServerFailed,
    }

    // What the kept reports hold of the point's wins: one waiting for a connection closes the point, whatever the others.
    private KeptWinState KeptStoryWin(string? pointName)
    {
        if (pointName is null || _versionedData?.Data is not { StoriesState: { } stories } data || !stories.ContainsPoint(pointName))
        {
            return KeptWinState.None;
        }
        KeptWinState found = KeptWinState.None;
        foreach (KeptSessionReport kept in data.KeptSessionReports)
        {
            if (kept.Report is { Result: SessionResult.Win } report && report.PointName == pointName)
            {
                if (!kept.ServerFailed)
                {
                    return KeptWinState.WaitsForConnection;
                }
                found = KeptWinState.ServerFailed;
            }
        }
        return found;
    }

    /// <summary>
    /// Keeps a finished battle's report for sending and saves at once. A report whose battle is no
    /// longer pending (applied already, or never to be sent) is not kept; nor is one kept twice.
    /// </summary>
    public bool KeepSessionReport(SessionEndReport report, bool aborted) => KeepSessionReport(report, aborted, null);

    /// <summary>
    /// Keeps a finished battle's report for sending and, in the same save, records the loot box its
    /// victory window is to show as lost until claimed (<see cref="SetLostLoot(string, int, CurrencyAction, SessionEndReport)"/>),
    /// so that from the end of the battle on its loot is in the save whenever the game stops.
    /// </summary>
    public bool KeepSessionReport(SessionEndReport report, bool aborted, (string Id, int Amount, CurrencyAction Action)? lostLoot)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (string.IsNullOrEmpty(report.SessionUid) || !Data.UnconfirmedSessionUids.Contains(report.SessionUid))
        {
            Log.Warning(LogChannels.Profile, "The battle report {0} is not waiting for the server; it is not kept", report.SessionUid);
            return false;
        }
        if (IsSessionReportKept(report.SessionUid))
        {
            return true;
        }
        Data.KeptSessionReports.Add(new KeptSessionReport { Report = report, Aborted = aborted });
        if (lostLoot is { } loot)
        {
            SetLostLoot(loot.Id, loot.Amount, loot.Action, report);
        }
        SaveLocal();
        ShowKeptWinOf(report);
        return true;
    }

    /// <summary>
    /// The server refused the report: it is sent no more. Its id stays among the unconfirmed ones, so
    /// a confirmation the server may still send applies it.
    /// </summary>
    public void DropSessionReport(string sessionUid)
    {
        ArgumentNullException.ThrowIfNull(sessionUid);
        int at = FindKeptReport(sessionUid);
        if (at < 0)
        {
            return;
        }
        Log.Warning(LogChannels.Profile, "The battle report {0} was refused by the server; it is sent no more", sessionUid);
        SessionEndReport? report = Data.KeptSessionReports[at].Report;
        Data.KeptSessionReports.RemoveAt(at);
        ForgetLostLootOf(sessionUid);
        SaveLocal();
        // A refused win no longer waits: the point shows as it was before the battle.
        ShowKeptWinOf(report);
    }

    /// <summary>
    /// A reached server failed to take the kept report (it stays kept and goes again by itself): saved at once, so a
    /// story win it holds opens its point again in this run and the next (<see cref="IsStoryWinFailedByServer"/>).
    /// </summary>
    public void MarkSessionReportServerFailed(string sessionUid)
    {
        ArgumentNullException.ThrowIfNull(sessionUid);
        int at = FindKeptReport(sessionUid);
        if (at < 0 || Data.KeptSessionReports[at] is not { ServerFailed: false } kept)
        {
            return;
        }
        kept.ServerFailed = true;
        SaveLocal();
        ShowKeptWinOf(kept.Report);
    }

    // The map shows a story point whose win waits for a connection as won: it hears of the point when such a win
    // is kept, when the server fails it and when it is dropped untaken.
    private void ShowKeptWinOf(SessionEndReport? report)
    {
        if (report is { Result: SessionResult.Win, PointName: { } name } && Data.StoriesState?.GetOrDefault(name) is { } story)
        {
            SendUpdatePointState(story);
        }
    }

    // A kept report the server took (its battle applied or confirmed), or one the full list of ids gives up, is
    // sent no more: the report taken off the list, or null where none was kept.
    private SessionEndReport? ForgetKeptReport(string sessionUid)
    {
        int at = FindKeptReport(sessionUid);
        if (at < 0)
        {
            return null;
        }
        SessionEndReport? report = Data.KeptSessionReports[at].Report;
        Data.KeptSessionReports.RemoveAt(at);
        SaveLocalDeferred();
        return report;
    }

    private int FindKeptReport(string? sessionUid)
    {
        if (sessionUid is null || _versionedData?.Data is not { } data)
        {
            return -1;
        }
        return data.KeptSessionReports.FindIndex(k => k.Report?.SessionUid == sessionUid);
    }

    // The oldest unconfirmed id whose report is not kept goes first; only when every id has a kept
    // report does the oldest go, report and all.
    private void TrimUnconfirmedSessionUids()
    {
        List<string> uids = Data.UnconfirmedSessionUids;
        while (uids.Count > MaxUnconfirmedSessionUids)
        {
            int at = uids.FindIndex(uid => !IsSessionReportKept(uid));
            if (at < 0)
            {
                at = 0;
                ShowKeptWinOf(ForgetKeptReport(uids[0]));
            }
            Log.Warning(LogChannels.Profile, "Trimming UnconfirmedSessionUids list, removing session {0}", uids[at]);
            ForgetLostLootOf(uids[at]);
            uids.RemoveAt(at);
        }
    }
}
