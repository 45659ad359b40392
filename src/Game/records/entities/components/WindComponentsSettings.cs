using System.Numerics;
using Engine;

namespace Korv;

public class WindComponentSettings : EntityComponentSettings, IWithFilterSettings
{
    /// <summary>Source name of the hits the wind reports to its own entity.</summary>
    public string? ShooterName;

    /// <summary>Hit only at the first tick.</summary>
    public bool DamageOnce;

    /// <summary>Entities that are hit.</summary>
    public EntityFilterSettings? DamageFilterSettings;

    /// <summary>Entities whose fog is blown away (fog clouds).</summary>
    public EntityFilterSettings? FilterSettings { get; set; }

    /// <summary>Seconds between ticks; without it the wind does nothing.</summary>
    public ModifierGetter? Cooldown;
}

public class WindEventComponentSettings : EntityComponentSettings
{
    /// <summary>Entities the wind speeds up or slows down by their heading.</summary>
    public EntityFilterSettings? SpeedModFilterSettings;

    /// <summary>Entities that get, once, the miss chance their own wind settings name.</summary>
    public EntityFilterSettings? MissModFilterSettings;

    /// <summary>The relative speed change straight with or against the wind.</summary>
    public float WindForce;
}
