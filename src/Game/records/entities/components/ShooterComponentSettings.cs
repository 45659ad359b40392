using System.Numerics;
using Engine;

namespace Korv;

/// <summary>How a shooter turns its turret before a shot.</summary>
public enum AimingTypes
{
    None = 0,
    Direct = 1,
    Ballistic = 2,
    BallisticBody = 3,
    StraightLine = 4,
}

/// <summary>
/// A gun of a tower or creep: which targets it takes within the owner's range and in which order, how
/// many at a time, how it aims, what it plays, and the projectile it launches (none: the hit lands at
/// once). Shooters of one entity share one turn; <see cref="Priority"/> decides who waits.
/// </summary>
public class ShooterSettings : EntityComponentSettings, IWithFilterSettings, IWithSorter
{
    /// <summary>The source name of the hits the shots raise (projectiles carry it).</summary>
    public string? ShooterName;

    public int Priority = 1;

    /// <summary>Set: fog does not limit the shooter. Clear: an owner standing in fog only takes targets that carry anti-fog.</summary>
    public bool ActiveInFog;

    public EntityFilterSettings? FilterSettings { get; set; }

    public EntityComparers[]? SortSettings { get; set; }

    /// <summary>The magazine; null: unlimited shots.</summary>
    public Ammunition? Ammunition;

    public ModifierGetter? CoridorWidth;
    public ModifierGetter? ConeAngle;

    /// <summary>The projectile each shot launches; null: the owner raises the hit on the target at once.</summary>
    public BulletEntitySettings? BulletEntitySettings;

    public AimingTypes AimingType;
    public PlayTypes PlayType;

    /// <summary>Targets per shot; below 1: every candidate.</summary>
    public int TargetsCount;

    /// <summary>The gate of the shots; a shooter built from settings without one stores <see cref="UpdateCondition.OnAlive"/> here.</summary>
    public UpdateCondition? UpdateCondition;

    /// <summary>The shooter keeps its target while it stays in range and passes the filter.</summary>
    public bool FocusOnTarget;

    /// <summary>Multiplies the owner's fire rate.</summary>
    public float FireRateCoef = 1f;

    /// <summary>Targets that lurk (a range reduction of their own) are seen only nearer.</summary>
    public bool CheckLurkTargets = true;

    /// <summary>Targets nearer than this are not seen.</summary>
    public float BlindRange;

    /// <summary>Seconds after a shot during which a turret keeps aiming while it cannot fire; 0 or less: it always aims.</summary>
    public float StopAimingDelay;

    /// <summary>Per-target acceptance chance in percent; rolled only strictly between 0 and 100, never for priority targets.</summary>
    public float Chance;

    /// <summary>Shot intervals waited after every candidate failed its chance roll.</summary>
    public float FailChanceCooldownCoef;

    private EntitySettings[]? _projectileSettings;

    /// <summary>A record carrying only the projectile's template name (made once and kept), or none without a projectile.</summary>
    public override EntitySettings[]? GetEntitySettings() =>
        _projectileSettings ??= string.IsNullOrEmpty(BulletEntitySettings?.PrefabName)
            ? []
            : [new EntitySettings { PrefabName = BulletEntitySettings.PrefabName, Components = [] }];
}
