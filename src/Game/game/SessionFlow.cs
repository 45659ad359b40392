using Engine;

namespace Korv;

/// <summary>
/// The switching between the map and a battle: it starts a battle on a map point, closes it again,
/// and keeps every finished battle's record until the server has taken it. A record whose send
/// failed or was cancelled stays queued for the next <see cref="RetryPendingResults"/>.
/// </summary>
public sealed class SessionFlow : ISessionHost
{
    private readonly List<(SessionProgress Result, int BossHpPercent)> _pending = [];

    public SessionFlow(PlayerProfile profile) => Profile = profile ?? throw new ArgumentNullException(nameof(profile));

    public PlayerProfile Profile { get; }

    /// <summary>The running battle, or null on the map.</summary>
    public SessionManager? Session { get; private set; }

    /// <summary>Sends a finished battle's record to the server; true once the server has taken it.</summary>
    public Func<SessionProgress, int, bool>? ResultSender { get; set; }

    /// <summary>Shows an error dialog (the failed battle start's text).</summary>
    public Action<string>? ErrorDialog { get; set; }

    /// <summary>The server connection's state check; the battle closes when it reports a state no result can be sent in.</summary>
    public Func<bool>? ClientStateInvalid { get; set; }

    public bool TutorialHoldsLock { get; set; }

    /// <summary>Finished battles whose records the server has not taken yet, oldest first.</summary>
    public IReadOnlyList<(SessionProgress Result, int BossHpPercent)> PendingResults => _pending;

    /// <summary>Whether the map is shown (no battle, or the battle has closed).</summary>
    public bool OnMap => Session is null;

    /// <summary>Whether the victory window was asked for when the last battle closed.</summary>
    public bool VictoryScreenShown { get; private set; }

    /// <summary>The record the last battle closed with, or null.</summary>
    public SessionProgress? LastResult { get; private set; }

    /// <summary>Raised when a battle starts, with its session.</summary>
    public event Action<SessionManager>? SessionStarted;

    /// <summary>
    /// Starts a battle on a map point. With a seed the battle's random sources start from it, so the
    /// same seed and the same inputs play the same battle. Null when a battle is already running; a
    /// battle whose start failed is returned closed, with <see cref="SessionManager.StartFailed"/> set.
    /// </summary>
    public SessionManager? GoToSession(string pointName, SessionManager.PreviewMode previewMode, SessionMode mode = SessionMode.Regular, int seed = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(pointName);
        if (Session is not null)
        {
            Log.Warning(LogChannels.Session, "A battle is already running");
            return null;
        }
        var progress = new SessionProgress(mode, pointName, Profile.Level, Profile.Collection) { RandomSeed = seed };
        var session = new SessionManager { Profile = Profile, Host = this };
        Session = session;
        VictoryScreenShown = false;
        if (Core.Instance is { } core)
        {
            core.Session = session;
        }
        SessionStarted?.Invoke(session);
        session.StartInitializing(progress, previewMode, true);
        return session;
    }

    bool ISessionHost.InvalidClientState() => ClientStateInvalid?.Invoke() ?? false;

    public void GoToMap(SessionProgress? result, bool showVictoryScreen)
    {
        LastResult = result ?? LastResult;
        VictoryScreenShown = showVictoryScreen;
        if (Session is { } session)
        {
            session.EndSession(false);
            session.UnloadResources();
            Session = null;
        }
        if (Core.Instance is { } core)
        {
            core.Session = null;
        }
        Time.TimeScale = 1f;
    }

    public void RestartSession(SessionProgress result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (Session is not { } session)
        {
            return;
        }
        session.EndSession(true);
        var next = new SessionProgress(result.Mode, result.PointName, Profile.Level, result.CardCollection, result.FriendHelpId, result.FriendId, result.BattleUid)
        {
            Restart = true,
        };
        session.StartInitializing(next, SessionManager.PreviewMode.Fast, false);
    }

    public void SessionOver(SessionProgress result, int bossHpPercent, bool showVictoryScreen)
    {
        ArgumentNullException.ThrowIfNull(result);
        _pending.Add((result, bossHpPercent));
        bool sent = SendOldest();
        GoToMap(result, sent && showVictoryScreen);
    }

    /// <summary>Sends the queued records again, oldest first, until one fails; returns how many are still queued.</summary>
    public int RetryPendingResults()
    {
        while (_pending.Count > 0 && SendOldest())
        {
        }
        return _pending.Count;
    }

    private bool SendOldest()
    {
        if (_pending.Count == 0 || ResultSender is not { } send)
        {
            return false;
        }
        (SessionProgress result, int boss) = _pending[0];
        bool ok;
        try
        {
            ok = send(result, boss);
        }
        catch (Exception exception) when (exception is IOException or InvalidOperationException or OperationCanceledException)
        {
            Log.Error(LogChannels.Session, "Sending the battle result failed: {0}", exception.Message);
            ok = false;
        }
        if (ok)
        {
            _pending.RemoveAt(0);
        }
        else
        {
            Log.Warning(LogChannels.Session, "The battle result {0} stays queued for a retry", result.BattleUid);
        }
        return ok;
    }

    public void BattleStartFailed(string message)
    {
        ErrorDialog?.Invoke(message);
        Session?.EndSession(false);
        Session = null;
        if (Core.Instance is { } core)
        {
            core.Session = null;
        }
        VictoryScreenShown = false;
        Time.TimeScale = 1f;
    }
}
