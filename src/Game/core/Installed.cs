namespace Korv;

/// <summary>
/// A service one layer names and a higher one provides: the provider installs its own as the game's
/// assembly loads; a stand-in a test installs lasts until the next world, which gets the provider's back.
/// </summary>
public static class Installed<T> where T : class
{
    private static T? s_built;
    private static T? s_current;

    static Installed() => Engine.World.RegisterStaticReset(() => s_current = s_built);

    /// <summary>The installed service; throws when none was installed.</summary>
    public static T Current => s_current ?? throw new InvalidOperationException("No " + typeof(T).Name + " is installed");

    /// <summary>Installs the service; the first installed is the one every new world starts with.</summary>
    public static void Install(T service)
    {
        ArgumentNullException.ThrowIfNull(service);
        s_built ??= service;
        s_current = service;
    }
}
