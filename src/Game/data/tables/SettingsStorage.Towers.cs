namespace Korv;

/// <summary>The design records of the towers, each base tower with its foil twin under the id followed by "_foil".</summary>
public static partial class SettingsStorage
{
    private static void InitializeTowerEntitySettings()
    {
    }
}
