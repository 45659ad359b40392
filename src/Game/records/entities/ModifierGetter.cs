namespace Korv;

/// <summary>
/// Settings object that turns an entity's stats into a number for a component or an ability: the
/// constant <see cref="Value"/> when <see cref="ModType"/> is <see cref="ModifierTypes.None"/>,
/// otherwise <see cref="Value"/> times (or divided by) the source's stat, optionally scaled by the
/// source's effectiveness coefficient. A new getter yields 0, and so does the inverse of a stat that is 0.
/// </summary>
public class ModifierGetter
{
    public bool DependsEffectiveness;
    public float Value;
    public ModifierTypes ModType;
    public bool InverseModValue;

}

/// <summary>A heal amount; with <see cref="FromTarget"/> its users read the stat from the healed entity instead of the caster.</summary>
public class Heal : ModifierGetter
{
    public bool FromTarget;
}

/// <summary>A damage amount with its damage type.</summary>
public class Damage : Heal
{
    public DamageTypes DamageType;
}

/// <summary>Kinds of damage: ordinary damage can be dodged, <see cref="NoDodge"/> damage cannot.</summary>
public enum DamageTypes
{
    Universal = 0,
    NoDodge = 1,
}

/// <summary>A base hit chance in percent points, raised by the holder's hit-chance bonus.</summary>
public class ToHitChance
{
    public float BaseChance;

}
