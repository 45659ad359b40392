using Engine;

namespace Korv;

/// <summary>
/// What the game's rules read of the running game: the profile being played, the design data, the
/// platform, the asset loader, the logged-in player's server id and whether a battle session runs.
/// The root object is the one implementation and installs itself as <see cref="RunningGame.Current"/>
/// while it lives, so the rules below it never name it.
/// </summary>
public interface IRunningGame
{
    PlayerProfile? PlayerProfile { get; }

    Settings.SettingsManager? Settings { get; }

    IPlatform? Platform { get; }

    Loader? Loader { get; }

    /// <summary>The logged-in player's server id; 0 before the first login.</summary>
    uint PlayerId { get; }

    /// <summary>True while a battle session exists (from its loading to its end).</summary>
    bool InBattle { get; }

    /// <summary>The running battle's camera; null outside a battle.</summary>
    Camera? BattleCamera => null;

    /// <summary>
    /// Starts a battle from a prepared record (the castle's); the callback runs once with the
    /// battle's record when the map is back. False when no battle started (none can while one
    /// runs, without a profile, or when its start failed), and then the callback never runs.
    /// </summary>
    bool StartSession(SessionProgress progress, bool fastPreview, Action<SessionProgress> onReturnedToMap) => false;
}

/// <summary>The running game the rules read; null without a root object (tools and most tests).</summary>
public static class RunningGame
{
    static RunningGame() => World.RegisterStaticReset(() => Current = null);

    public static IRunningGame? Current { get; set; }

    /// <summary>The profile being played, if any.</summary>
    public static PlayerProfile? Profile => Current?.PlayerProfile;
}
