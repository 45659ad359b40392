using System.Globalization;
using System.Numerics;
using System.Text;

namespace Korv;

/// <summary>Kind flags of abilities; a settings record combines several.</summary>
[Flags]
public enum AbilityTypes
{
    None = 0,
    Dot = 1,
    Buff = 2,
    AOE = 4,
    Removable = 8,
    Debuff = 16,
    Infect = 32,
    UnderSilenceDamage = 64,
    Inheritable = 128,
}

/// <summary>What a buff or tick ability does once its owner is dead.</summary>
public enum OnDeadBehaviors
{
    Remove = 0,
    Continue = 1,
    Stay = 2,
    CallTargetHit = 3,
}

/// <summary>The design record of an ability.</summary>
public class AbilitySettings
{
    public AbilityTypes AbilityType;

    /// <summary>A copy sharing every sub-object (rows, getters, filter) with this record.</summary>
    public AbilitySettings ShallowCopy() => (AbilitySettings)MemberwiseClone();

    /// <summary>Abilities of one group share one ability id, so they replace or refresh each other on a target.</summary>
    public string? AbilityGroup;

    public Damage? Damage;
    public Heal? Heal;

    /// <summary>Duration in seconds; 0 or less means unlimited.</summary>
    public ModifierGetter? Duration;

    public bool DontRemoveUnderSilenceOrStun;
    public float TicksPerSecond = 1f;
    public bool FirstTick;
    public ModifierSettings[]? Modifiers;

    /// <summary>Modifiers scaled by the caster's effectiveness.</summary>
    public ModifierSettings[]? DependentModifiers;

    public OnDeadBehaviors OnDeadBehavior;
    public string? SourceName;

    /// <summary>Chance that a cast lands; null means always.</summary>
    public ToHitChance? ToHitChance;

    public string? NodeName;
    public float Radius;
    public EntityFilterSettings? FilterSettings;
    public bool VolcanoPumpkinStacking;
}
