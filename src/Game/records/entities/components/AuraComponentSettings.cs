using Engine;

namespace Korv;

public class AuraComponentSettings : EntityComponentSettings, IWithFilterSettings, IWithSorter
{
    /// <summary>Which entities the aura touches.</summary>
    public EntityFilterSettings? FilterSettings { get; set; }

    /// <summary>The order in which they are touched (it matters with <see cref="TargetsCount"/>).</summary>
    public EntityComparers[]? SortSettings { get; set; }

    /// <summary>The source name of the hits the aura raises.</summary>
    public string? ShooterName;

    /// <summary>The view animation of a pulse.</summary>
    public PlayTypes PlayType;

    /// <summary>Delay of the first hits after the aura starts working (only with a cooldown).</summary>
    public ModifierGetter? HitDelay;

    /// <summary>Seconds between pulses; null: a pulse every frame.</summary>
    public ModifierGetter? Cooldown;

    /// <summary>The gate of the pulses; an aura built from settings without one stores <see cref="UpdateCondition.OnAlive"/> here.</summary>
    public UpdateCondition? UpdateCondition;

    /// <summary>Rolled per candidate when set; a candidate that fails the roll is skipped and does not count.</summary>
    public ToHitChance? ToHitChance;

    /// <summary>The most entities touched per pulse; below 1: no limit.</summary>
    public int TargetsCount;
}
