using Engine;

namespace Korv;

public class ShooterSettings : EntityComponentSettings
{
    /// <summary>The view template of the projectiles, or empty for a shooter without projectiles.</summary>
    public string? BulletPrefabName;

    /// <summary>Shots a full magazine holds; 0 for a shooter without ammunition (unlimited).</summary>
    public int AmmunitionShotsCount;

    private EntitySettings[]? _projectileSettings;

    public override IEntityComponent Create() => new ShooterComponent(this);

    /// <summary>A record carrying only the projectile's template name (made once and kept), or none without a projectile.</summary>
    public override EntitySettings[]? GetEntitySettings() =>
        _projectileSettings ??= string.IsNullOrEmpty(BulletPrefabName)
            ? []
            : [new EntitySettings { PrefabName = BulletPrefabName, Components = [] }];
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
        ShotsCount = settings.AmmunitionShotsCount > 0 ? settings.AmmunitionShotsCount : int.MaxValue;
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
