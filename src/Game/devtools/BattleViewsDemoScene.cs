/*
 * Builds a small self-running battle and drives it frame by frame. Build registers the effect
 * sets, creates the template library, camera, ground, towers, route hint and fog, then hands
 * library, towers and fog to a Driver through Setup. From then on each Driver update spawns
 * creeps, walks them along the waypoints, lets the towers aim and fire, and moves the shots, in
 * that order. The steps share the creep and shot lists, and entity states carry the news between
 * them: only Alive creeps walk or are targeted, and only Alive towers fire.
 */
using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// A small battle for looking at the battle views: three towers beside a straight route, creeps
/// walking it, projectiles in flight, turrets turning onto their targets, effects, path hints and a
/// fog bank. Entities are built by the entity builder from records naming generated templates, their
/// views made by the library; a driver behaviour plays the part of the battle model's behaviour
/// components: it walks the creeps, picks targets, aims, fires and lands the shots.
/// </summary>
public static class BattleViewsDemoScene
{
    /// <summary>
    /// These names serve as prefab name, settings key and effect key at once, so a renamed entity
    /// has to change in all three uses together.
    /// </summary>
    public const string TowerName = "demo_cannon_tower";
    public const string FastTowerName = "demo_zap_tower";
    public const string CreepName = "demo_grunt_creep";
    public const string BulletName = "demo_cannon_bullet";

    /// <summary>The route the creeps walk: along x at z = 0, 1200 units long.</summary>
    public static readonly Vector3 RouteStart = new(-600f, 0f, 0f);
    public static readonly Vector3 RouteEnd = new(600f, 0f, 0f);

    /// <summary>What the scene holds, for tests and tools.</summary>
    public sealed class Handles
    {
        public required Camera Camera { get; init; }
        public required Library Library { get; init; }
        /// <summary>
        /// The same list instance the driver loops over, so adding or removing a tower here changes
        /// which towers it runs.
        /// </summary>
        public required List<Entity> Towers { get; init; }
        public required Driver Driver { get; init; }
    }

    /// <summary>Builds the scene into the current world (the argument is the world the host runs).</summary>
    public static Handles Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        RegisterEffects();
        Library library = TemplateGenerator.CreateLibrary();
        // An entity root that the library already has is kept; one is created only when it is
        // null.
        library.EntityRoot ??= new SceneObject("entity_root").Transform;
        TemplateGenerator.LoadCommonEffects(library);

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0f, 720f, -780f);
        camObj.Transform.LookAt(new Vector3(0f, 0f, 20f));
        Camera camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 5f;
        camera.FarClipPlane = 4000f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.07f, 0.09f, 0.12f);
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientLight = new Color(0.35f, 0.37f, 0.42f);

        var ground = new SceneObject("ground");
        ground.Transform.LocalScale = new Vector3(140f, 1f, 100f);
        MeshRenderer g = ground.AddComponent<MeshRenderer>();
        g.Mesh = Mesh.CreatePrimitive(PrimitiveType.Plane);
        g.SharedMaterial = new Material(ShaderNames.Standard) { Color = new Color(0.28f, 0.42f, 0.26f) };
        var road = new SceneObject("road");
        // Raised half a unit above the ground plane, because two planes at the same height would
        // flicker through each other.
        road.Transform.Position = new Vector3(0f, 0.5f, 0f);
        road.Transform.LocalScale = new Vector3(130f, 1f, 8f);
        MeshRenderer r = road.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreatePrimitive(PrimitiveType.Plane);
        r.SharedMaterial = new Material(ShaderNames.Standard) { Color = new Color(0.55f, 0.45f, 0.32f) };

        var towers = new List<Entity>
        {
            Spawn(library, TowerName, new Vector3(-300f, 0f, 170f), EntityFlags.Tower, 320f),
            Spawn(library, FastTowerName, new Vector3(60f, 0f, -180f), EntityFlags.Tower, 300f),
            Spawn(library, TowerName, new Vector3(380f, 0f, 170f), EntityFlags.Tower, 320f),
        };
        towers[2].RotateTowerEntity();

        // An existing manager is reused, but its routes are replaced below either way.
        if (SpawnManager.Instance is null)
        {
            SpawnManager.Init();
        }
        // These are the same four points as the driver's DefaultWaypoints. Change both together,
        // or the hint will show a route the creeps don't walk.
        SpawnManager.Instance!.SpawnRoutes = [new PathHint(PathTypes.Ground, [RouteStart, new Vector3(-200f, 0f, 0f), new Vector3(200f, 0f, 0f), RouteEnd])];
        if (PathHintManager.Instance is null)
        {
            PathHintManager.Init();
        }

        var fogObj = new SceneObject("fog");
        fogObj.Transform.Position = Vector3.Zero;
        GlobalFogComponentScript fog = fogObj.AddComponent<GlobalFogComponentScript>();

        Driver driver = new SceneObject("demo driver").AddComponent<Driver>();
        driver.Setup(library, towers, fog);
        return new Handles { Camera = camera, Library = library, Towers = towers, Driver = driver };
    }

    /// <summary>
    /// Effect sets are stored under the prefab names, which Spawn also uses as the entity key.
    /// Build calls this before it spawns the towers, since Spawn starts entities with their spawn
    /// effects on.
    /// </summary>
    private static void RegisterEffects()
    {
        SettingsStorage.SetEntityViewFxs(TowerName, new EntityViewFxs
        {
            ShooterFx = "demo_muzzle_fx",
            OnShootFxs = ["demo_smoke_fx"],
            OnTargetHitFxs = ["demo_fire_hit_fx"],
            OnSpawnFxs = ["demo_build_fx"],
        });
        SettingsStorage.SetEntityViewFxs(FastTowerName, new EntityViewFxs
        {
            ShooterFx = "demo_zap_beam_fx",
            OnTargetHitFxs = ["demo_zap_hit_fx"],
            OnSpawnFxs = ["demo_build_fx"],
        });
        SettingsStorage.SetEntityViewFxs(CreepName, new EntityViewFxs
        {
            OnDeadFxs = ["demo_blood_fx"],
            ResurectableDeadFx = "demo_grave_fx",
            OnSpawnFxs = ["demo_teleport_fx"],
        });
    }

    /// <summary>
    /// Builds an entity from a record made on the spot. The Tower flag decides its shape: with it
    /// the entity gets a shooter, a range and a fire rate; without it, a move speed and the right
    /// to move, and the range argument is ignored. The entity is returned in the Spawn state, and
    /// the driver is what later makes it Alive.
    /// </summary>
    internal static Entity Spawn(Library library, string prefab, Vector3 position, EntityFlags flags, float range = 0f)
    {
        bool tower = flags.Is(EntityFlags.Tower);
        ModifierSettings Stat(ModifierTypes type, float value) => new() { ModType = type, Value = value };
        var settings = new EntitySettings
        {
            Key = prefab,
            PrefabName = prefab,
            Flags = flags,
            Components = tower ? [new ShooterSettings { BulletEntitySettings = new BulletEntitySettings { PrefabName = BulletName } }] : null,
            Modifiers = tower
                ? [Stat(ModifierTypes.Range, range), Stat(ModifierTypes.FireRate, prefab == FastTowerName ? 2.5f : 1.2f)]
                : [Stat(ModifierTypes.MoveSpeed, 70f), Stat(ModifierTypes.CanMove, 1f)],
        };
        TemplateGenerator.LoadForEntity(library, settings);
        Entity entity = EntityBuilder.Build(settings, null, null);
        // The driver skips towers without an active shooter, so the built component is selected
        // here; a creep has none and passes by.
        if (entity.GetComponent<ShooterComponent>() is { } shooter)
        {
            entity.CurrentActiveShooter = shooter;
        }
        entity.Start(position, playSpawnFx: true);
        entity.State = EntityStates.Spawn;
        return entity;
    }

    /// <summary>Plays the battle model's part in the demo.</summary>
    public sealed class Driver : Behaviour
    {
        /// <summary>
        /// A projectile from launch until its hit phase ends. It homes on Target, and Source plays
        /// the hit effect.
        /// </summary>
        private sealed class Shot
        {
            public required BulletEntityView View;
            public required Entity Source;
            public required Entity Target;
            /// <summary>
            /// Negative while in flight; from 0 up, the seconds since the shot landed.
            /// </summary>
            public float HitTimer = -1f;
        }

        /// <summary>
        /// The driver's record of one creep: its hits, its place on the route and its time since
        /// death.
        /// </summary>
        private sealed class Walker
        {
            public required Entity Entity;
            public int Hits;
            /// <summary>
            /// Set to 0 by the killing hit and advanced only while the creep is Dead.
            /// </summary>
            public float DeadTimer = -1f;
            /// <summary>
            /// Index of the waypoint being walked to. It starts at 1 because a creep spawns on
            /// waypoint 0, so a route needs at least two points.
            /// </summary>
            public int Leg = 1;
        }

        private readonly List<Walker> _creeps = [];
        private readonly List<Shot> _shots = [];
        /// <summary>
        /// Seconds until each tower may fire again; zero or below means ready.
        /// </summary>
        private readonly Dictionary<Entity, float> _reload = [];
        private Library? _library;
        private List<Entity> _towers = [];
        private GlobalFogComponentScript? _fog;
        private FogComponent? _cloud;
        private float _spawnTimer;
        /// <summary>
        /// Seconds this driver has been running, used as one shared build timer for the towers.
        /// </summary>
        private float _age;

        /// <summary>Seconds between two creeps.</summary>
        public float SpawnInterval { get; set; } = 1.6f;

        /// <summary>Hits a creep takes before it dies.</summary>
        public int HitsToKill { get; set; } = 3;

        /// <summary>
        /// Each read copies the list, so the result is a snapshot. It includes dead creeps that
        /// have not been removed yet.
        /// </summary>
        public IReadOnlyList<Entity> Creeps => [.. _creeps.Select(c => c.Entity)];
        /// <summary>
        /// Also counts shots that have landed and are still in their hit phase.
        /// </summary>
        public int ShotsInFlight => _shots.Count;
        public int ShotsFired { get; private set; }

        /// <summary>
        /// Call before the first update: without a library no creep is spawned. A null route or
        /// creep list selects the defaults; a given creep list must not be empty, because its
        /// length is the divisor when the next name is picked.
        /// </summary>
        internal void Setup(Library library, List<Entity> towers, GlobalFogComponentScript? fog, Vector3[]? route = null, string[]? creeps = null)
        {
            _library = library;
            _towers = towers;
            _fog = fog;
            _waypoints = route ?? DefaultWaypoints;
            _creepNames = creeps ?? [CreepName];
            _cloud = new FogComponent(new FogComponentSettings());
            foreach (Vector3 p in new[] { new Vector3(-40f, 0f, 380f), new Vector3(60f, 0f, 420f), new Vector3(-140f, 0f, 430f) })
            {
                var part = new PartOfFog(_cloud, p, 90f);
                _cloud.Parts.Add(part);
                _cloud.SetActive(part, true);
            }
            // Starting with a full timer makes the first creep appear on the first update instead
            // of one interval later.
            _spawnTimer = SpawnInterval;
        }

        /// <summary>
        /// The order matters: creeps move before towers aim, so aiming uses this frame's positions,
        /// and shots move last, so a new shot starts flying in the frame it was fired.
        /// </summary>
        protected override void Update()
        {
            float dt = Time.DeltaTime;
            _age += dt;
            PathHintManager.Instance?.Update(Time.UnscaledDeltaTime);
            if (_fog is not null && _cloud is not null)
            {
                _fog.UpdateTexture([_cloud]);
            }
            foreach (Entity tower in _towers)
            {
                if (tower.State == EntityStates.Spawn && _age > 0.6f)
                {
                    tower.State = EntityStates.Alive;
                }
            }
            _spawnTimer += dt;
            // The timer restarts from zero and drops any excess, so a long frame yields one creep
            // and not a burst. With an interval of 1.6, a 5 second frame still spawns one.
            if (_spawnTimer >= SpawnInterval && _library is not null)
            {
                _spawnTimer = 0f;
                // Names are taken in turn: with two names the creeps alternate 0, 1, 0, 1.
                string name = _creepNames[_spawned++ % _creepNames.Length];
                Entity creep = Spawn(_library, name, _waypoints[0], EntityFlags.Creep | EntityFlags.Ground);
                _creeps.Add(new Walker { Entity = creep });
            }
            WalkCreeps(dt);
            AimAndFire(dt);
            FlyShots(dt);
        }

        private static readonly Vector3[] DefaultWaypoints = [RouteStart, new Vector3(-200f, 0f, 0f), new Vector3(200f, 0f, 0f), RouteEnd];
        private Vector3[] _waypoints = DefaultWaypoints;
        private string[] _creepNames = [CreepName];
        private int _spawned;

        private void WalkCreeps(float dt)
        {
            // Runs backwards because Remove deletes at the current index, which would make a
            // forward loop skip the next creep.
            for (int i = _creeps.Count - 1; i >= 0; i--)
            {
                Walker w = _creeps[i];
                Entity e = w.Entity;
                // A view without an animation counts as finished, since null is not true. Such a
                // creep turns Alive and takes its first step in this same pass.
                if (e.State == EntityStates.Spawn && e.View.Animation?.IsPlaying != true)
                {
                    e.State = EntityStates.Alive;
                }
                if (e.State == EntityStates.Dead)
                {
                    w.DeadTimer += dt;
                    // The body stays for 2.5 seconds after the killing hit, then goes.
                    if (w.DeadTimer > 2.5f)
                    {
                        Remove(i);
                    }
                    continue;
                }
                if (e.State != EntityStates.Alive)
                {
                    continue;
                }
                Vector3 target = _waypoints[w.Leg];
                e.View.MoveToPoint(target, e.Modifiers.MoveSpeed, dt);
                // Arrival is an exact comparison, so the leg advances only once MoveToPoint has
                // placed the creep on the waypoint itself.
                if (e.View.MainTransform.Position == target)
                {
                    w.Leg++;
                    if (w.Leg >= _waypoints.Length)
                    {
                        // A creep that reaches the last waypoint leaves the scene without dying,
                        // so no kill is involved.
                        Remove(i);
                    }
                }
            }
        }

        /// <summary>
        /// Takes a creep out of the list and tears down its view. Shots may still hold the entity
        /// as their target; they notice through IsDisposed, so the view must be disposed here.
        /// </summary>
        private void Remove(int index)
        {
            Entity e = _creeps[index].Entity;
            _creeps.RemoveAt(index);
            e.State = EntityStates.PendingDestroy;
            if (!e.View.IsDisposed)
            {
                e.View.Dispose();
            }
            SceneObject.Destroy(e.View.SceneObject);
        }

        /// <summary>
        /// Gives each living tower the nearest living creep in range, turns it that way and fires
        /// when it is both aimed and reloaded. The target is chosen afresh every frame, so a tower
        /// can switch while turning.
        /// </summary>
        private void AimAndFire(float dt)
        {
            foreach (Entity tower in _towers)
            {
                if (tower.State != EntityStates.Alive || tower.CurrentActiveShooter is not ShooterComponent shooter)
                {
                    continue;
                }
                Entity? target = null;
                float best = float.MaxValue;
                float range = tower.Modifiers.Range;
                foreach (Walker w in _creeps)
                {
                    if (w.Entity.State != EntityStates.Alive) continue;
                    // Height is dropped so that range is measured on the ground plane, and
                    // distances stay squared to avoid a root.
                    float d = Vector3.DistanceSquared(w.Entity.Position with { Y = 0f }, tower.Position with { Y = 0f });
                    // With range 300, the tower at x 60, z -180 covers the road between x -180 and
                    // x 300, as 240² + 180² = 300². The strict comparison lets the creep earlier
                    // in the list win a tie.
                    if (d < range * range && d < best)
                    {
                        best = d;
                        target = w.Entity;
                    }
                }
                // Written even when there is no target, so that an old target is cleared.
                shooter.CurrentTargetTransform = target?.View.BodyTransform;
                tower.Modifiers.Aiming = target is not null;
                // Reloading continues without a target, so a waiting tower is ready when a creep
                // arrives. A tower not yet in the table counts from 0 and can fire as soon as it
                // is aimed.
                _reload[tower] = _reload.GetValueOrDefault(tower) - dt;
                if (target is null)
                {
                    continue;
                }
                bool aimed = tower.View.AimAtTarget(target.View.BodyTransform!.Position, false, dt);
                // Called during reload too, which keeps the turret following its target between
                // shots.
                if (aimed && _reload[tower] <= 0f)
                {
                    // Fire rate is shots per second: 2.5 gives a wait of 0.4 seconds, 1.2 about
                    // 0.83.
                    _reload[tower] = 1f / tower.Modifiers.FireRate;
                    Fire(tower, target, shooter);
                }
            }
        }

        /// <summary>
        /// Plays the shot on the tower, then launches a bullet view from the next muzzle.
        /// ShootsCount rises on every call, ShotsFired only when a bullet was really launched.
        /// </summary>
        private void Fire(Entity tower, Entity target, ShooterComponent shooter)
        {
            shooter.ShootsCount++;
            tower.View.PlayShoot(false);
            Transform? muzzle = tower.View.GetNextShooterTransform();
            BulletEntityView? view = _library?.CreateBulletEntityView(BulletName);
            if (view is null || muzzle is null)
            {
                return;
            }
            view.SceneObject.SetActive(true);
            view.Locate(muzzle.Position);
            view.SetState(BulletEntityState.Start);
            view.LookAt(target.View.BodyTransform!.Position);
            _shots.Add(new Shot { View = view, Source = tower, Target = target });
            ShotsFired++;
        }

        /// <summary>
        /// Moves each shot through two phases: homing flight while HitTimer is negative, then a 0.3
        /// second hit phase before the view is released. Runs backwards because finished shots are
        /// removed at their index.
        /// </summary>
        private void FlyShots(float dt)
        {
            for (int i = _shots.Count - 1; i >= 0; i--)
            {
                Shot s = _shots[i];
                if (s.HitTimer >= 0f)
                {
                    s.HitTimer += dt;
                    if (s.HitTimer > 0.3f)
                    {
                        s.View.SetState(BulletEntityState.PendingDestroy);
                        s.View.Dispose();
                        _library?.RemoveBullet(s.View);
                        _shots.RemoveAt(i);
                    }
                    continue;
                }
                s.View.SetState(BulletEntityState.Flight);
                // The aim point is read again each frame, so shots follow a moving creep, or a
                // body still lying there. Once the target's view is gone, the shot flies straight
                // on towards a point 40 units ahead of itself.
                Vector3 aim = s.Target.View.IsDisposed || s.Target.View.BodyTransform is null
                    ? s.View.MainTransform.Position + s.View.MainTransform.Forward * 40f
                    : s.Target.View.BodyTransform.Position;
                s.View.MoveToPoint(aim, 520f, dt);
                if (s.View.ReachedPosition(aim) || s.View.MainTransform.Position == aim)
                {
                    s.View.SetState(BulletEntityState.Hit);
                    s.HitTimer = 0f;
                    // A shot landing on a creep that is already dead goes through its hit phase
                    // but plays no target effect and adds no hit.
                    if (!s.Target.View.IsDisposed && s.Target.State == EntityStates.Alive)
                    {
                        s.Source.View.PlayTargetHit(s.Target);
                        Walker? w = _creeps.Find(c => c.Entity == s.Target);
                        // The hit is counted before the comparison: with HitsToKill at 3, the
                        // first two hits leave the creep walking and the third kills it.
                        if (w is not null && ++w.Hits >= HitsToKill)
                        {
                            s.Target.State = EntityStates.Dead;
                            w.DeadTimer = 0f;
                        }
                    }
                }
            }
        }
    }
}
