namespace Korv;

public class UpgradeComponentSettings : EntityComponentSettings
{
    public int StartLevel;

    /// <summary>The modifiers one level adds.</summary>
    public ModifierSettings[]? Modifiers;


    /// <summary>The differences of <paramref name="target"/>'s stats to a copy with <paramref name="upgradeLevel"/> more levels.</summary>
    public (ModifierTypes Type, float Value, float OtherValue)[] GetModifiersDifferenceOnUpgradeLevel(EntityModifiers target, int upgradeLevel, bool onlyMain)
    {
        ArgumentNullException.ThrowIfNull(target);
        EntityModifiers clone = target.Clone();
        for (int level = 0; level < upgradeLevel; level++)
        {
            foreach (ModifierSettings settings in Modifiers ?? [])
            {
                clone.Add(settings);
            }
        }
        return target.GetModifiersDifference(clone, onlyMain);
    }
}
