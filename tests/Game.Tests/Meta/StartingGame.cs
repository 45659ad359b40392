/*
 * Stands in for the running game so that castle tests can start a battle and later end it with a
 * chosen result. StartSession keeps the progress and the callback, and Return needs a session
 * started before it.
 */
using Korv;

namespace Game.Tests.Meta;

/// <summary>A running game that records the battles the castle starts and plays them to an end on request.</summary>
internal sealed class StartingGame(PlayerProfile profile) : IRunningGame
{
    /// <summary>
    /// Non-null exactly while a battle is under way.
    /// </summary>
    private Action<SessionProgress>? _onReturned;

    public List<SessionProgress> Started { get; } = [];

    public bool Refuse { get; set; }

    public PlayerProfile? PlayerProfile => profile;

    public global::Settings.SettingsManager? Settings => profile.GameSettings;

    public IPlatform? Platform => null;

    public Loader? Loader => null;

    public uint PlayerId => 1;

    public bool InBattle => _onReturned is not null;

    public bool StartSession(SessionProgress progress, bool fastPreview, Action<SessionProgress> onReturnedToMap)
    {
        if (Refuse)
        {
            return false;
        }
        Started.Add(progress);
        _onReturned = onReturnedToMap;
        return true;
    }

    public void Return(SessionResult result)
    {
        SessionProgress progress = Started[^1];
        progress.Result = result;
        Action<SessionProgress> callback = _onReturned!;
        // Cleared before the callback runs, so the callback sees no battle and may start another.
        _onReturned = null;
        callback(progress);
    }
}
