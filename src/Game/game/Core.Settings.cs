namespace Korv;

public partial class Core
{
    /// <summary>The root's editor-authored design data; set by the start routine.</summary>
    public Settings.SettingsManager? settings;

    /// <summary>The settings manager of the root object, or null while no root object exists.</summary>
    public static Settings.SettingsManager? Settings => Instance?.settings;
}
