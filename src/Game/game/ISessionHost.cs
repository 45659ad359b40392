namespace Korv;

/// <summary>
/// What a battle session needs of the flow that started it: the server connection's state, the
/// tutorial's lock, and the ways out of the battle (the result to send, a restart, a failed start).
/// </summary>
public interface ISessionHost
{
    /// <summary>True when the server connection is in a state in which no battle result can be accepted.</summary>
    bool InvalidClientState();

    /// <summary>True while a tutorial scenario holds the tutorial lock.</summary>
    bool TutorialHoldsLock { get; }

    /// <summary>Leaves the battle for the map, with the finished battle's report (or none) and whether the victory window opens.</summary>
    void GoToMap(SessionEndReport? report, bool showVictoryScreen);

    /// <summary>Restarts the battle from its finished record and report, without contacting the server.</summary>
    void RestartSession(SessionProgress result, SessionEndReport report);

    /// <summary>The battle is over: its report goes to the server, then the flow goes on as the outcome asks.</summary>
    void SessionOver(SessionProgress result, SessionEndReport report, bool showVictoryScreen);

    /// <summary>The battle could not start: the error is shown and the map comes back, input unlocked.</summary>
    void BattleStartFailed(string message);

    /// <summary>The running battle cannot go on: it closes as when it is left without a report, and the error is shown.</summary>
    void CloseWithError(string message);
}
