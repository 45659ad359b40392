namespace Korv;

/// <summary>
/// The music following the flow between the map and the battles: silence when a battle starts or
/// starts over and the battle music once it is initialised, the win or loss track when a battle ends
/// with the victory screen (silence for any other end), and the menu music when the map is back.
/// </summary>
public static class SessionMusic
{
    /// <summary>Subscribes the music switches to the flow's events; the audio manager is looked up at each switch.</summary>
    public static void Follow(SessionFlow flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        flow.SessionStarted += session =>
        {
            AudioManager.Instance?.StopMusic();
            session.OnInitilized -= PlaySession;
            session.OnInitilized += PlaySession;
        };
        flow.SessionRestarting += () => AudioManager.Instance?.StopMusic();
        flow.SessionEnded += (report, victoryScreen) => PlayEnd(report.Result, victoryScreen);
        flow.SessionClosed += () => AudioManager.Instance?.PlayMenu();
    }

    private static void PlaySession() => AudioManager.Instance?.PlaySession();

    /// <summary>The music at a battle's end: the result's track with the victory screen, silence otherwise.</summary>
    public static void PlayEnd(SessionResult result, bool victoryScreen)
    {
        if (AudioManager.Instance is not { } audio)
        {
            return;
        }
        switch (victoryScreen ? result : SessionResult.Aborted)
        {
            case SessionResult.Win:
                audio.PlayWin();
                break;
            case SessionResult.Loss:
                audio.PlayLoss();
                break;
            default:
                audio.StopMusic();
                break;
        }
    }
}
