namespace Korv;

public class UpgradeComponentSettings : EntityComponentSettings
{
    public int StartLevel;

    /// <summary>The modifiers one level adds.</summary>
    public ModifierSettings[]? Modifiers;
}
