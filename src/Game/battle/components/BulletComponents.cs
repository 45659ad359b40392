/*
 * Moves the bullets of the battle and reports what they hit. Init stores the shot's data and has
 * to run before OnStart, which derives the first goal for the owner's Mover from it. OnUpdate then
 * acts by the owner's state: during Spawn the bullet sits at the muzzle, during Alive it follows
 * its target or scans for entities to hit. OnReachedTarget snaps the view to the goal and either
 * sets a new goal or puts the owner into Despawn. Hits go through BulletHits.Report, which informs
 * the bullet first and its source second.
 */
using System.Numerics;
using Engine;

namespace Korv;

/// <summary>The hit report all bullet components share.</summary>
internal static class BulletHits
{
    /// <summary>Distance beyond which a followed target counts as lost (a teleport) in one frame.</summary>
    public const float LostTargetDistance = 160f;

    /// <summary>
    /// The bullet's view plays its hit effect (on the target, or at the point when there is no target
    /// and <paramref name="effectWithoutTarget"/> is set); the bullet and then its living source hear the hit.
    /// </summary>
    public static void Report(Entity bullet, Entity? target, Vector3 point, string? shooterName, bool effectWithoutTarget)
    {
        Play(bullet, target, point, effectWithoutTarget);
        bullet.OnTargetHit(target, point, shooterName);
        // The source is checked only after the bullet's own OnTargetHit has run, so a source that
        // this call puts into PendingDestroy is passed over.
        if (bullet.Source is { } source && source.State != EntityStates.PendingDestroy)
        {
            Play(source, target, point, effectWithoutTarget);
            source.OnTargetHit(target, point, shooterName);
        }
    }

    /// <summary>
    /// With neither a target nor effectWithoutTarget nothing plays: a homing or chain bullet whose
    /// target is gone ends its flight without an effect, while a zone bullet shows one at its
    /// point.
    /// </summary>
    private static void Play(Entity entity, Entity? target, Vector3 point, bool effectWithoutTarget)
    {
        if (target is not null)
        {
            entity.View.PlayTargetHit(target);
        }
        else if (effectWithoutTarget)
        {
            entity.View.PlayTargetHit(point);
        }
    }

    /// <summary>During the launch the bullet rides the muzzle.</summary>
    public static void SitAtMuzzle(Entity bullet, Transform? muzzle)
    {
        // Without a muzzle the bullet stays where it is.
        if (muzzle is not null)
        {
            bullet.View.Locate(muzzle.Position);
        }
    }

    /// <summary>
    /// An explicitly given transform wins, then the target's body, then its main transform; the
    /// result is null when there is neither a transform nor a target.
    /// </summary>
    public static Transform? AimOf(Entity? target, Transform? targetTransform) =>
        targetTransform ?? (target is null ? null : target.View.BodyTransform ?? target.View.MainTransform);
}

/// <summary>A bullet fired at a target: who fired it, from where, and what it aims at (the target's body where it has one).</summary>
public abstract class AimedBulletComponent<TSettings>(TSettings settings) : EntityComponent<TSettings>(settings), IBullet where TSettings : EntityComponentSettings
{
    public string? ShooterName { get; set; }
    public Entity? Target { get; set; }
    public Transform? TargetTransform { get; set; }
    public Transform? ShooterTransform { get; set; }

    /// <summary>
    /// Must run before OnStart, since the derived classes read TargetTransform there to set their
    /// first goal. A null target together with a transform is accepted: the bullet has a goal to
    /// fly to but no entity set as its target.
    /// </summary>
    public void Init(string shooterName, Entity? target, Transform? targetTransform, Transform? shooterTransform)
    {
        ShooterName = shooterName;
        Target = target;
        TargetTransform = BulletHits.AimOf(target, targetTransform);
        ShooterTransform = shooterTransform;
    }
}

/// <summary>A homing shot at one target; a target that dies or jumps away leaves it flying to the last known point.</summary>
public class BulletComponent : AimedBulletComponent<BulletComponentSettings>
{
    /// <summary>
    /// A position, not a transform: the last accepted aim point. It is the flight goal, and Track
    /// measures the target's next step against it.
    /// </summary>
    private Vector3 _lastTargetTransform;
    /// <summary>
    /// Set when a bullet with the Stuck setting hits its target; while it holds, the despawning
    /// bullet is carried along with that target.
    /// </summary>
    private bool _canStuck;

    public BulletComponent(BulletComponentSettings settings) : base(settings)
    {
    }

    protected override void OnStart()
    {
        Entity owner = Owner!;
        // Without an aim the goal is the bullet's own position.
        _lastTargetTransform = TargetTransform?.Position ?? owner.Position;
        owner.Mover?.SetMoveTargetPosition(_lastTargetTransform);
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        switch (owner.State)
        {
            case EntityStates.Spawn:
                BulletHits.SitAtMuzzle(owner, ShooterTransform);
                // No jump test during the launch: a move of any length is accepted and stored, so
                // the first Alive frame compares with the aim of the last launch frame rather than
                // with the aim at OnStart.
                Track(owner, jumpTest: false);
                break;
            case EntityStates.Alive:
                Track(owner, jumpTest: true);
                break;
            // A stuck bullet copies the target's aim position on each update of its despawn. Once
            // the target is lost the flag is cleared, and the bullet stays at the last copied
            // position.
            case EntityStates.Despawn when _canStuck && Settings.Stuck:
                if (Target is { } target && target.State != EntityStates.PendingDestroy && TargetTransform is { } stuckAt)
                {
                    owner.View.MainTransform.Position = stuckAt.Position;
                }
                else
                {
                    Target = null;
                    _canStuck = false;
                }
                break;
        }
    }

    private void Track(Entity owner, bool jumpTest)
    {
        if (Target is { } target)
        {
            if (target.State == EntityStates.PendingDestroy)
            {
                LoseTarget();
            }
            else if (TargetTransform is { } aim)
            {
                Vector3 now = aim.Position;
                // Squared lengths are compared, which spares the square root: 160 gives 25600. A
                // step of exactly 160 is still followed, a longer one loses the target. The new
                // position is not stored in that case, so the bullet flies to the point before the
                // jump.
                if (jumpTest && Vector3.DistanceSquared(now, _lastTargetTransform) > BulletHits.LostTargetDistance * BulletHits.LostTargetDistance)
                {
                    LoseTarget();
                }
                else
                {
                    _lastTargetTransform = now;
                }
            }
        }
        // Runs after a loss as well, which keeps the mover on the last stored point.
        owner.Mover?.SetMoveTargetPosition(_lastTargetTransform);
    }

    private void LoseTarget()
    {
        Target = null;
        TargetTransform = null;
    }

    protected override void OnReachedTarget()
    {
        Entity owner = Owner!;
        // The target may have entered PendingDestroy since the last Track, so it is tested again
        // before it is reported as hit.
        if (Target is { State: EntityStates.PendingDestroy })
        {
            LoseTarget();
        }
        Vector3 point = owner.Mover?.MoveTargetPosition ?? owner.Position;
        owner.View.Locate(point);
        if (Target is { } target)
        {
            // The aim's position is read anew, because the target may have moved since the goal
            // was set; the goal serves only when there is no transform.
            Vector3 at = TargetTransform?.Position ?? point;
            BulletHits.Report(owner, target, at, ShooterName, effectWithoutTarget: false);
            if (Settings.Stuck)
            {
                _canStuck = true;
                owner.View.MainTransform.Position = at;
            }
        }
        else
        {
            BulletHits.Report(owner, null, point, ShooterName, effectWithoutTarget: false);
        }
        owner.State = EntityStates.Despawn;
    }
}

/// <summary>A bullet that jumps from target to target within its range, never hitting one twice.</summary>
public class ChainBulletComponent : AimedBulletComponent<ChainBulletComponentSettings>
{
    /// <summary>
    /// Holds both the entities excluded from further jumps and the count that HitCountReached
    /// tests.
    /// </summary>
    private readonly List<Entity> _hitedEntities = [];

    public ChainBulletComponent(ChainBulletComponentSettings settings) : base(settings)
    {
    }

    /// <summary>The entities hit so far, in hit order.</summary>
    public List<Entity> HitedEntities => _hitedEntities;

    protected override void OnStart()
    {
        _hitedEntities.Clear();
        Entity owner = Owner!;
        if (TargetTransform is { } aim)
        {
            // The mover gets the transform itself instead of a point, so OnUpdate sends a new goal
            // only when the target is gone.
            owner.Mover?.SetMoveTarget(aim);
        }
        else
        {
            owner.Mover?.SetMoveTargetPosition(owner.Position);
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State == EntityStates.Spawn)
        {
            BulletHits.SitAtMuzzle(owner, ShooterTransform);
        }
        else if (owner.State == EntityStates.Alive && Target is { State: EntityStates.PendingDestroy })
        {
            // The target is gone: fly on to where it was.
            if (TargetTransform is { } aim)
            {
                owner.Mover?.SetMoveTargetPosition(aim.Position);
            }
            // With no target the arrival is reported as a miss, which adds nothing to the hit
            // list; the chain may still jump on from there.
            Target = null;
        }
    }

    protected override void OnReachedTarget()
    {
        Entity owner = Owner!;
        Vector3 point = owner.Mover?.MoveTargetPosition ?? owner.Position;
        owner.View.Locate(point);
        if (Target is { } target)
        {
            HitEntity(target, TargetTransform?.Position ?? point);
        }
        else
        {
            BulletHits.Report(owner, null, point, ShooterName, effectWithoutTarget: false);
        }
        // The order matters, because FindNextTarget also sets the new target and the mover's goal.
        // With an AdditionalHitCount of 2 the third hit ends the chain (3 > 2) before a search is
        // made.
        if (HitCountReached() || !FindNextTarget())
        {
            owner.State = EntityStates.Despawn;
        }
    }

    public void HitEntity(Entity target, Vector3 position)
    {
        // Recorded before the report, so code reached through the hit already finds the target in
        // HitedEntities.
        _hitedEntities.Add(target);
        BulletHits.Report(Owner!, target, position, ShooterName, effectWithoutTarget: false);
    }

    /// <summary>The chain ends after <see cref="ChainBulletComponentSettings.AdditionalHitCount"/> + 1 hits; misses do not count.</summary>
    public bool HitCountReached() => Settings.AdditionalHitCount >= 1 && _hitedEntities.Count > Settings.AdditionalHitCount;

    /// <summary>The nearest entity within the jump radius that the chain has not hit yet becomes the target.</summary>
    public bool FindNextTarget()
    {
        Entity owner = Owner!;
        Entity? best = null;
        float bestDistance = float.MaxValue;
        if (Battle?.EntityManager is { } manager)
        {
            Vector3 from = (owner.View.BodyTransform ?? owner.View.MainTransform).Position;
            foreach (Entity candidate in manager.GetEntitiesInRadius(owner, Settings.Range, Filter))
            {
                if (candidate == owner || _hitedEntities.Contains(candidate))
                {
                    continue;
                }
                float d = Vector3.DistanceSquared(from, (candidate.View.BodyTransform ?? candidate.View.MainTransform).Position);
                // The strict comparison keeps the earlier candidate on a tie: of the squared
                // distances 9, 4 and 4 the second entity is chosen.
                if (best is null || d < bestDistance)
                {
                    best = candidate;
                    bestDistance = d;
                }
            }
        }
        if (best is null)
        {
            Target = null;
            TargetTransform = null;
            return false;
        }
        Target = best;
        TargetTransform = best.View.BodyTransform ?? best.View.MainTransform;
        owner.Mover?.SetMoveTarget(TargetTransform);
        return true;
    }
}

/// <summary>A bullet that flies through the aimed point and on along the same line, hitting everything it passes once.</summary>
public class KnbBulletComponent : AimedBulletComponent<KnbBulletComponentSettings>
{
    private readonly Vector3[] _waypoints = new Vector3[2];
    /// <summary>
    /// Index of the waypoint the bullet is flying to.
    /// </summary>
    private int _currentIndex;
    /// <summary>
    /// Ids of the entities already hit; they stay excluded on both legs of the flight.
    /// </summary>
    private readonly List<long> _hitedEntities = [];
    private readonly List<Entity> _inRadius = [];

    public KnbBulletComponent(KnbBulletComponentSettings settings) : base(settings)
    {
    }

    /// <summary>The aimed point and the end of the flight.</summary>
    public IReadOnlyList<Vector3> Waypoints => _waypoints;

    protected override void OnStart()
    {
        Entity owner = Owner!;
        _currentIndex = 0;
        _hitedEntities.Clear();
        // Has to come before TargetTransform is cleared below, as the waypoints are computed from
        // it. The target itself is no longer needed: hits come from the radius scan.
        GenerateWaypoints();
        owner.Mover?.SetMoveTargetPosition(_waypoints[0]);
        Target = null;
        TargetTransform = null;
    }

    /// <summary>
    /// The aimed point, then the point <see cref="KnbBulletComponentSettings.DespawnRange"/> from the
    /// start along the horizontal line through it. A bullet right above its aim has no such line: it
    /// ends at the aimed point.
    /// </summary>
    public void GenerateWaypoints()
    {
        Entity owner = Owner!;
        Vector3 t = TargetTransform?.Position ?? owner.Position;
        // The start is moved to the height of the aim, which makes the line horizontal. From (0,
        // 5, 0) to an aim at (3, 1, 4) with a range of 20, the start becomes (0, 1, 0), the
        // direction (0.6, 0, 0.8) and the end (12, 1, 16). The range counts from the start, not
        // from the aimed point.
        Vector3 s = new(owner.Position.X, t.Y, owner.Position.Z);
        Vector3 direction = t - s;
        float length = Settings.DespawnRange?.GetValue(owner.Modifiers) ?? 0f;
        _waypoints[0] = t;
        // Normalizing a zero vector would give NaN coordinates, hence the length test. It also
        // covers a bullet without an aim, whose two waypoints are both its own position.
        _waypoints[1] = direction.LengthSquared() > 0f ? s + Vector3.Normalize(direction) * length : t;
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State == EntityStates.Spawn)
        {
            BulletHits.SitAtMuzzle(owner, ShooterTransform);
        }
        else if (owner.State == EntityStates.Alive)
        {
            HitEntitiesInRadius();
        }
    }

    public void HitEntitiesInRadius()
    {
        Entity owner = Owner!;
        if (Battle?.EntityManager is not { } manager)
        {
            return;
        }
        // Collected first, so that a hit which adds or removes entities does not disturb the
        // running query.
        _inRadius.Clear();
        foreach (Entity entity in manager.GetEntitiesInRadius(owner, Settings.Range, Filter))
        {
            if (entity != owner && !_hitedEntities.Contains(entity.Id))
            {
                _inRadius.Add(entity);
            }
        }
        foreach (Entity entity in _inRadius)
        {
            HitEntity(entity, entity.View.MainTransform.Position);
        }
        _inRadius.Clear();
    }

    public void HitEntity(Entity entity, Vector3 position)
    {
        // Noted before the report, so the entity already counts as hit while its hit is handled.
        _hitedEntities.Add(entity.Id);
        BulletHits.Report(Owner!, entity, position, ShooterName, effectWithoutTarget: true);
    }

    protected override void OnReachedTarget()
    {
        Entity owner = Owner!;
        owner.View.Locate(owner.Mover?.MoveTargetPosition ?? owner.Position);
        // Arriving at the aimed point makes the index 1 and sends the bullet on to the end;
        // arriving there makes it 2 and despawns it. Neither arrival reports a hit, as that is
        // left to the scan in OnUpdate.
        _currentIndex++;
        if (_currentIndex >= _waypoints.Length)
        {
            owner.State = EntityStates.Despawn;
        }
        else
        {
            owner.Mover?.SetMoveTargetPosition(_waypoints[_currentIndex]);
        }
    }
}

/// <summary>A bullet that hits the ground point that lay under its target when it was fired.</summary>
public class ZoneBulletComponent : EntityComponent<ZoneBulletComponentSettings>, IBullet
{
    public ZoneBulletComponent(ZoneBulletComponentSettings settings) : base(settings)
    {
    }

    public string? ShooterName { get; set; }
    public Vector3 TargetPosition { get; set; }
    public Transform? ShooterTransform { get; set; }

    public void Init(string shooterName, Entity? target, Transform? targetTransform, Transform? shooterTransform)
    {
        ShooterName = shooterName;
        // The position is copied here, so later moves of the target do not shift the impact.
        // Without a transform or target the muzzle's position is used, and without that the world
        // origin.
        TargetPosition = (targetTransform ?? target?.View.MainTransform)?.Position ?? shooterTransform?.Position ?? Vector3.Zero;
        ShooterTransform = shooterTransform;
    }

    protected override void OnStart() => Owner!.Mover?.SetMoveTargetPosition(TargetPosition);

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State == EntityStates.Spawn)
        {
            BulletHits.SitAtMuzzle(owner, ShooterTransform);
        }
    }

    protected override void OnReachedTarget()
    {
        Entity owner = Owner!;
        owner.View.Locate(TargetPosition);
        // Reported without a target even if the entity aimed at still stands there: the bullet and
        // its source receive only the point.
        BulletHits.Report(owner, null, TargetPosition, ShooterName, effectWithoutTarget: true);
        owner.State = EntityStates.Despawn;
    }
}
