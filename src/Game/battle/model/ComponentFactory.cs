/*
 * Maps settings records to the battle components that run them. Create is the single entry point:
 * a record that can build its own component does so, and for others the runtime type is looked up
 * in a fixed table, moving up through its base types until an entry is found. The table is filled
 * once when the class is initialised and is read-only afterwards, so Create keeps no state between
 * calls. A new kind of record needs an entry here, unless it builds itself or a base type's
 * component is good enough.
 */
using System.Collections.Frozen;

namespace Korv;

/// <summary>
/// A component record that builds its own component (tests and tools); the game's records are built
/// by <see cref="ComponentFactory"/>.
/// </summary>
public interface IBuildsComponent
{
    /// <summary>
    /// Called by ComponentFactory.Create ahead of the table, so an implementing record takes
    /// precedence even if its type, or a base of it, has an entry there. The result is returned to
    /// the caller unchanged.
    /// </summary>
    IEntityComponent Create();
}

/// <summary>
/// Builds the behaviour component a component record describes: the records know nothing of the
/// battle, the battle knows each record's component. A record type without a component of its own
/// builds the component of the nearest record type it derives from.
/// </summary>
public static class ComponentFactory
{
    /// <summary>
    /// Each key must be the same type that its lambda casts to: the compiler does not compare the
    /// two, and a mismatch shows up only as an InvalidCastException when such a record is built.
    /// The indexer form also accepts a repeated key silently, and the later entry wins. Each lambda
    /// constructs a new component per call, so two entities built from one record do not share a
    /// component.
    /// </summary>
    private static readonly FrozenDictionary<Type, Func<EntityComponentSettings, IEntityComponent>> Builders =
        new Dictionary<Type, Func<EntityComponentSettings, IEntityComponent>>
        {
            [typeof(BlindComponentSettings)] = s => new BlindComponent((BlindComponentSettings)s),
            [typeof(AnomalyComponentSettings)] = s => new AnomalyComponent((AnomalyComponentSettings)s),
            [typeof(AuraComponentSettings)] = s => new AuraComponent((AuraComponentSettings)s),
            [typeof(BulletComponentSettings)] = s => new BulletComponent((BulletComponentSettings)s),
            [typeof(ChainBulletComponentSettings)] = s => new ChainBulletComponent((ChainBulletComponentSettings)s),
            [typeof(KnbBulletComponentSettings)] = s => new KnbBulletComponent((KnbBulletComponentSettings)s),
            [typeof(ZoneBulletComponentSettings)] = s => new ZoneBulletComponent((ZoneBulletComponentSettings)s),
            [typeof(FogComponentSettings)] = s => new FogComponent((FogComponentSettings)s),
            [typeof(GlobalFogComponentSettings)] = s => new GlobalFogComponent((GlobalFogComponentSettings)s),
            [typeof(GlobalDebuffSettings)] = s => new GlobalDebuffComponent((GlobalDebuffSettings)s),
            [typeof(HealthComponentSettings)] = s => new HealthComponent((HealthComponentSettings)s),
            [typeof(OnDeadComponentSettings)] = s => new OnDeadComponent((OnDeadComponentSettings)s),
            [typeof(ResurrectComponentSettings)] = s => new ResurrectComponent((ResurrectComponentSettings)s),
            [typeof(MaxCountComponentSettings)] = s => new MaxCountComponent((MaxCountComponentSettings)s),
            [typeof(NotificationComponentSettings)] = s => new NotificationComponent((NotificationComponentSettings)s),
            [typeof(HighlightComponentSettings)] = s => new HighlightComponent((HighlightComponentSettings)s),
            [typeof(LumenMineComponentSettings)] = s => new LumenMineComponent((LumenMineComponentSettings)s),
            [typeof(LumenComponentSettings)] = s => new LumenComponent((LumenComponentSettings)s),
            [typeof(LumenAttractComponentSettings)] = s => new LumenAttractComponent((LumenAttractComponentSettings)s),
            [typeof(MoveComponentSettings)] = s => new MoveComponent((MoveComponentSettings)s),
            [typeof(NightComponentSettings)] = s => new NightComponent((NightComponentSettings)s),
            [typeof(OccupierComponentSettings)] = s => new OccupierComponent((OccupierComponentSettings)s),
            [typeof(OnHitCasterSettings)] = s => new OnHitCaster((OnHitCasterSettings)s),
            [typeof(OnHitHealerSettings)] = s => new OnHitHealer((OnHitHealerSettings)s),
            [typeof(OnHitTeleportSettings)] = s => new OnHitTeleport((OnHitTeleportSettings)s),
            [typeof(OnTargetHitDamagerSettings)] = s => new OnTargetHitDamager((OnTargetHitDamagerSettings)s),
            [typeof(OnTargetHitSplashSettings)] = s => new OnTargetHitSplash((OnTargetHitSplashSettings)s),
            [typeof(OnTargetHitCasterSettings)] = s => new OnTargetHitCaster((OnTargetHitCasterSettings)s),
            [typeof(VoidRayComponentSettings)] = s => new VoidRayComponent((VoidRayComponentSettings)s),
            [typeof(OnTargetHitDispellSettings)] = s => new OnTargetHitDispell((OnTargetHitDispellSettings)s),
            [typeof(OnTargetHitHealerSettings)] = s => new OnTargetHitHealer((OnTargetHitHealerSettings)s),
            [typeof(OnTargetHitLiquidatorSettings)] = s => new OnTargetHitLiquidator((OnTargetHitLiquidatorSettings)s),
            [typeof(OnTargetHitAttachingSettings)] = s => new OnTargetHitAttaching((OnTargetHitAttachingSettings)s),
            [typeof(OnTargetHitSpawnerSettings)] = s => new OnTargetHitSpawner((OnTargetHitSpawnerSettings)s),
            [typeof(OnTargetHitTeleportSettings)] = s => new OnTargetHitTeleport((OnTargetHitTeleportSettings)s),
            [typeof(OnTargetHitTriggerSettings)] = s => new OnTargetHitTrigger((OnTargetHitTriggerSettings)s),
            [typeof(PortalComponentSettings)] = s => new PortalComponent((PortalComponentSettings)s),
            [typeof(BurrowComponentSettings)] = s => new BurrowComponent((BurrowComponentSettings)s),
            [typeof(HoleComponentSettings)] = s => new HoleComponent((HoleComponentSettings)s),
            [typeof(RangeComponentSettings)] = s => new RangeComponent((RangeComponentSettings)s),
            [typeof(TriggerComponentSettings)] = s => new TriggerComponent((TriggerComponentSettings)s),
            [typeof(RepairComponentSettings)] = s => new RepairComponent((RepairComponentSettings)s),
            [typeof(ShooterSettings)] = s => new ShooterComponent((ShooterSettings)s),
            [typeof(SpawnerComponentSettings)] = s => new SpawnerComponent((SpawnerComponentSettings)s),
            [typeof(CloneTotemComponentSettings)] = s => new CloneTotemComponent((CloneTotemComponentSettings)s),
            [typeof(TowerSpawnerComponentSettings)] = s => new TowerSpawnerComponent((TowerSpawnerComponentSettings)s),
            [typeof(GroupComponentSettings)] = s => new GroupComponent((GroupComponentSettings)s),
            [typeof(StateSwitcherSettings)] = s => new StateSwitcherComponent((StateSwitcherSettings)s),
            [typeof(TornadoComponentSettings)] = s => new TornadoComponent((TornadoComponentSettings)s),
            [typeof(TornadoMagicSettings)] = s => new TornadoMagicComponent((TornadoMagicSettings)s),
            [typeof(UpgradeComponentSettings)] = s => new UpgradeComponent((UpgradeComponentSettings)s),
            [typeof(WindComponentSettings)] = s => new WindComponent((WindComponentSettings)s),
            [typeof(WindEventComponentSettings)] = s => new WindEventComponent((WindEventComponentSettings)s),
            [typeof(RandomPathComponentSettings)] = s => new RandomPathComponent((RandomPathComponentSettings)s),
        }.ToFrozenDictionary();

    /// <summary>A new component built from the record.</summary>
    public static IEntityComponent Create(this EntityComponentSettings settings)
    {
        // As an extension method this can be called on a null reference without failing at the
        // call itself. The check turns that into an ArgumentNullException naming the argument,
        // before GetType is reached.
        ArgumentNullException.ThrowIfNull(settings);
        // This test has to come before the table walk. A test record derived from a listed type
        // would otherwise get the listed component and its own Create would never run.
        if (settings is IBuildsComponent own)
        {
            return own.Create();
        }
        // Starts at the exact runtime type, so a type's own entry beats that of its base. For a
        // subclass of BulletComponentSettings without an entry, the first lookup misses, the
        // second finds the base, and a BulletComponent is built. The walk ends after object, whose
        // BaseType is null.
        for (Type? type = settings.GetType(); type is not null; type = type.BaseType)
        {
            if (Builders.TryGetValue(type, out Func<EntityComponentSettings, IEntityComponent>? build))
            {
                // The record is passed on as it is, still of its derived type. The cast in the
                // lambda holds because the entry was found among the record's own base types, but
                // the component receives it typed as that base.
                return build(settings);
            }
        }
        // Reached when neither the record's type nor any of its bases is listed. Failing here
        // reports the concrete record type by name, where returning null would move the error to
        // wherever the component is first used.
        throw new InvalidOperationException("No component is built from a " + settings.GetType().Name);
    }
}
