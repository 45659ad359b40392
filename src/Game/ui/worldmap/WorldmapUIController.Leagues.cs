using Engine;

namespace Korv.UserInterface;

public sealed partial class WorldmapUIController
{
    /// <summary>
    /// Held by the league window while it is shown: the map leaves the league badge to the window
    /// then and does not recount it itself. Let go when the window is hidden or closed.
    /// </summary>
    public static bool PvpLeaguesMinesNotificationLock
    {
        get => LeagueLocks.Held;
        set => LeagueLocks.Held = value;
    }

    private static class LeagueLocks
    {
        static LeagueLocks() => World.RegisterStaticReset(static () => Held = false);

        public static bool Held;
    }
}
