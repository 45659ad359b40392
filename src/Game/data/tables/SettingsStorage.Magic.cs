namespace Korv;

/// <summary>The design records of the magic spells.</summary>
public static partial class SettingsStorage
{
    private static void InitializeMagicEntitySettings()
    {
    }
}
