using System.Numerics;
using Engine;

namespace Korv;

/// <summary>How a projectile flies.</summary>
public enum BulletTypes
{
    /// <summary>Towards a target entity, following it.</summary>
    Target = 0,

    /// <summary>To the point where the target was at the shot.</summary>
    Zone = 1,

    /// <summary>Straight on, horizontally towards the target, up to the despawn range; hits every entity it passes.</summary>
    Direction = 2,
}

/// <summary>The design record of a projectile.</summary>
public class BulletEntitySettings
{
    /// <summary>The projectile view template.</summary>
    public string? PrefabName;

    /// <summary>Battle modes in which the projectile keeps flying.</summary>
    public EntityActiveModes ActiveModes;

    /// <summary>Clock value at which the start ends; negative: never.</summary>
    public float StartDuration;

    /// <summary>Clock value at which a flight without a hit ends; negative: never.</summary>
    public float FlightDuration;

    /// <summary>Clock value at which the hit ends; negative: never.</summary>
    public float HitDuration;

    /// <summary>Flight speed, units per second.</summary>
    public float Speed;

    /// <summary>Initial speed of the rise during the start.</summary>
    public float StartSpeed;

    /// <summary>Acceleration of that rise, per second.</summary>
    public float StartSpeedA;

    /// <summary>Length of a straight-line flight, read on the shooter's stats.</summary>
    public ModifierGetter? DespawnRange;

    /// <summary>Which entities a straight-line projectile hits.</summary>
    public EntityFilterSettings? FilterSettings;

    /// <summary>Hit radius around a straight-line projectile.</summary>
    public float Range;

    /// <summary>After a hit on an entity the projectile stays on it.</summary>
    public bool Stuck;

    public MoveTypes FlyType;
    public BulletTypes BulletType;
}

/// <summary>The magazine of a shooter; a shooter without one has unlimited shots.</summary>
public class Ammunition
{
    public int ShotsCount;

    /// <summary>The magazine is full when the shooter starts (else empty).</summary>
    public bool ChargedOnStart;

    /// <summary>Seconds between recharges, read on the owner's stats; null: never recharges.</summary>
    public ModifierGetter? Recharge;

    /// <summary>A recharge fills the magazine instead of adding one shot.</summary>
    public bool FullRecharge;
}
