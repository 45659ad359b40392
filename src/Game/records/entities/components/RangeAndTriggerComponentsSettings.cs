using System.Numerics;

namespace Korv;

public class RangeComponentSettings : EntityComponentSettings
{
    /// <summary>Which map nodes count.</summary>
    public NodeFilterSettings? FilterSettings;

    /// <summary>How many of them the range must reach.</summary>
    public int MinCount;
}

public class TriggerComponentSettings : EntityComponentSettings, IWithFilterSettings
{
    public EntityFilterSettings? FilterSettings { get; set; }

    /// <summary>Stat types whose arrival on the owner fires the trigger once.</summary>
    public HashSet<ModifierTypes>? TriggerModifiers;

    /// <summary>Radius of the nearby test; none: the test always passes.</summary>
    public ModifierGetter? Radius;

    public ModifierGetter? Cooldown;
    public string? ShooterName;
    public PlayTypes PlayType;

    /// <summary>Seconds between the animation and the hit; 0 or less: at once.</summary>
    public float TargetHitDelay;

    /// <summary>Reacts only to <see cref="TriggerModifiers"/>, never periodically.</summary>
    public bool NotDependedOnCooldown;

    public bool IgnoreFearAndStun;
}
