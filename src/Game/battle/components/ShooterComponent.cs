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

    /// <summary>The shooter works in fog without taking only targets that are visible in it.</summary>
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

    public UpdateCondition? UpdateCondition;

    /// <summary>The shooter keeps its target while it stays in range and passes the filter.</summary>
    public bool FocusOnTarget;

    public float FireRateCoef = 1f;
    public bool CheckLurkTargets = true;
    public float BlindRange;
    public float StopAimingDelay;
    public float Chance;
    public float FailChanceCooldownCoef;

    private EntitySettings[]? _projectileSettings;

    public override IEntityComponent Create() => new ShooterComponent(this);

    /// <summary>A record carrying only the projectile's template name (made once and kept), or none without a projectile.</summary>
    public override EntitySettings[]? GetEntitySettings() =>
        _projectileSettings ??= string.IsNullOrEmpty(BulletEntitySettings?.PrefabName)
            ? []
            : [new EntitySettings { PrefabName = BulletEntitySettings.PrefabName, Components = [] }];
}

/// <summary>
/// A tower's or creep's gun. This holds what the views read of it: its current target, the shots
/// loaded in its magazine and the shots fired so far; choosing targets, timing and firing come with
/// the shooter work, which keeps these up to date.
/// </summary>
public class ShooterComponent : EntityComponent<ShooterSettings>, IShooter
{
    public ShooterComponent(ShooterSettings settings) : base(settings)
    {
        ShotsCount = settings.Ammunition is { ShotsCount: > 0 } ammunition
            ? (ammunition.ChargedOnStart ? ammunition.ShotsCount : 0)
            : int.MaxValue;
    }

    public int Priority { get; set; }
    public float NextShootTime { get; set; }
    public Transform? CurrentTargetTransform { get; set; }

    /// <summary>Shots loaded now; the largest integer for a shooter without ammunition.</summary>
    public int ShotsCount { get; set; }

    /// <summary>Shots fired so far.</summary>
    public int ShootsCount { get; set; }
}

public class ChainBulletComponentSettings : EntityComponentSettings
{
    public override IEntityComponent Create() => new ChainBulletComponent(this);
}

/// <summary>
/// A bullet that jumps from target to target. This holds what its effect reads: where it started and
/// whom it has hit; the jumping comes with the projectile work.
/// </summary>
public class ChainBulletComponent : EntityComponent<ChainBulletComponentSettings>
{
    public ChainBulletComponent(ChainBulletComponentSettings settings) : base(settings)
    {
    }

    public Transform? ShooterTransform { get; set; }

    /// <summary>The entities hit so far, in hit order.</summary>
    public List<Entity> HitedEntities { get; } = [];
}
