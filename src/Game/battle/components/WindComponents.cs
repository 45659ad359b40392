using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// The wind spell: at each tick it hits the accepted entities in its range (once, or every tick),
/// reporting each hit to its own entity so its on-hit components deal the damage, and switches off
/// every fog part that its range reaches.
/// </summary>
public class WindComponent : EntityComponent<WindComponentSettings>
{
    private float _nextUpdateTime;
    private readonly EntityFilter? _damageFilter;
    private bool _first = true;
    private readonly List<Entity> _targets = [];

    public WindComponent(WindComponentSettings settings) : base(settings)
    {
        _damageFilter = settings.DamageFilterSettings?.GetFilter();
    }

    protected override void OnStart()
    {
        if (Settings.Cooldown is not null)
        {
            _nextUpdateTime = -1000f;
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State != EntityStates.Alive || Settings.Cooldown is not { } cooldown || _nextUpdateTime > Timer
            || Battle?.EntityManager is not { } manager)
        {
            return;
        }
        _nextUpdateTime = Timer + cooldown.GetValue(owner.Modifiers);
        float range = owner.Modifiers.Range;
        if (_first || !Settings.DamageOnce)
        {
            _targets.Clear();
            foreach (Entity entity in manager.GetEntitiesInRadius(owner, range, _damageFilter))
            {
                _targets.Add(entity);
            }
            foreach (Entity entity in _targets)
            {
                owner.OnTargetHit(entity, entity.Position, Settings.ShooterName);
            }
            _targets.Clear();
            _first = false;
        }
        if (Filter is null)
        {
            return;
        }
        _targets.Clear();
        foreach (Entity entity in manager.GetEntities(owner, Filter))
        {
            _targets.Add(entity);
        }
        Vector3 p = owner.Position;
        foreach (Entity entity in _targets)
        {
            if (entity.GetComponent<FogComponent>() is not { } fog)
            {
                continue;
            }
            foreach (PartOfFog part in fog.GetActiveParts().ToArray())
            {
                Vector3 c = part.Position;
                float reach = range + part.Range;
                float dx = c.X - p.X, dz = c.Z - p.Z;
                if (dx * dx + dz * dz < reach * reach)
                {
                    part.Active = false;
                }
            }
        }
        _targets.Clear();
    }
}

/// <summary>
/// The wind map event: it blows along the way its entity faces. Every accepted entity in its range
/// moves faster with the wind and slower against it, for as long as the wind affects it: one that
/// leaves the range, stops passing the filter or outlives the event gets its own speed back. Every
/// accepted tower in range gets, once, the miss chance of its own wind settings.
/// </summary>
public class WindEventComponent : EntityComponent<WindEventComponentSettings>
{
    private EntityFilter? _speedModFilter;
    private EntityFilter? _missModFilter;
    private readonly Dictionary<long, (Entity Entity, Modifier Modifier)> _speedModEntities = [];
    private readonly List<long> _missModEntities = [];
    private readonly HashSet<long> _seen = [];
    private readonly List<long> _gone = [];
    private readonly List<Entity> _targets = [];
    private Vector3 _ownerDirection;

    public WindEventComponent(WindEventComponentSettings settings) : base(settings)
    {
        _speedModFilter = settings.SpeedModFilterSettings?.GetFilter();
        _missModFilter = settings.MissModFilterSettings?.GetFilter();
    }

    /// <summary>The wind's direction (unit length on the ground plane when its entity faces along it).</summary>
    public Vector3 Direction => _ownerDirection;

    /// <summary>How many entities carry the wind's speed factor now.</summary>
    public int SpeedAffectedCount => _speedModEntities.Count;

    protected override void OnStart() => _ownerDirection = Normalised(Owner!.View.Transform.Forward);

    private static Vector3 Normalised(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;

    protected override void OnUpdate(float deltaTime)
    {
        if (Owner!.State != EntityStates.Alive)
        {
            // The wind has stopped blowing: everybody gets their own speed back.
            ReleaseSpeed();
            return;
        }
        UpdateSpeedMod();
        UpdateMissMod();
    }

    public void UpdateSpeedMod()
    {
        Entity owner = Owner!;
        _seen.Clear();
        if (Battle?.EntityManager is { } manager && _speedModFilter is not null)
        {
            _targets.Clear();
            foreach (Entity entity in manager.GetEntitiesInRadius(owner, owner.Modifiers.Range, _speedModFilter))
            {
                _targets.Add(entity);
            }
            foreach (Entity entity in _targets)
            {
                _seen.Add(entity.Id);
                if (!_speedModEntities.TryGetValue(entity.Id, out var held) || held.Entity != entity)
                {
                    held = (entity, new Modifier(ModifierTypes.MoveSpeedCoef, 1f, ModifierGroups.None));
                    _speedModEntities[entity.Id] = held;
                }
                float v = Settings.WindForce * Vector3.Dot(_ownerDirection, Normalised(entity.View.Transform.Forward)) + 1f;
                if (held.Modifier.Value == v && entity.Modifiers.Containes(held.Modifier))
                {
                    continue;
                }
                held.Modifier.Value = v;
                entity.Modifiers.Add(held.Modifier);
            }
            _targets.Clear();
        }
        if (_seen.Count == _speedModEntities.Count)
        {
            return;
        }
        _gone.Clear();
        foreach ((long id, (Entity entity, Modifier modifier)) in _speedModEntities)
        {
            if (!_seen.Contains(id))
            {
                entity.Modifiers.Remove(modifier);
                _gone.Add(id);
            }
        }
        foreach (long id in _gone)
        {
            _speedModEntities.Remove(id);
        }
    }

    public void UpdateMissMod()
    {
        Entity owner = Owner!;
        if (Battle?.EntityManager is not { } manager || _missModFilter is null)
        {
            return;
        }
        _targets.Clear();
        foreach (Entity entity in manager.GetEntitiesInRadius(owner, owner.Modifiers.Range, _missModFilter))
        {
            if (!_missModEntities.Contains(entity.Id))
            {
                _targets.Add(entity);
            }
        }
        foreach (Entity entity in _targets)
        {
            _missModEntities.Add(entity.Id);
            float m = entity.Settings.WindSettings?.MissChance ?? 0f;
            if (m > 0f)
            {
                entity.Modifiers.Add(ModifierTypes.MissChance, m, ModifierGroups.None);
                if (CombatLogger.Enabled)
                {
                    CombatLogger.Put("WindEventComponent", owner, entity, "Set MissChance : " + CombatLogger.F(m));
                }
            }
        }
        _targets.Clear();
    }

    private void ReleaseSpeed()
    {
        foreach ((Entity entity, Modifier modifier) in _speedModEntities.Values)
        {
            entity.Modifiers.Remove(modifier);
        }
        _speedModEntities.Clear();
    }

    protected override void OnDestroy()
    {
        ReleaseSpeed();
        _speedModFilter = null;
        _missModFilter = null;
        _missModEntities.Clear();
    }
}

/// <summary>Shows the variant of the wind effect (plain, sand or snow) that matches the battle map's art.</summary>
public class WindStyle : Behaviour
{
    public SceneObject? Normal;
    public SceneObject? Send;
    public SceneObject? Snow;

    protected override void Start()
    {
        if (BattleContext.Current?.Session?.MapArtInstance is not { } art)
        {
            Normal?.SetActive(true);
            return;
        }
        Normal?.SetActive(art.ArtType == MapArt.MapArtType.Normal);
        Snow?.SetActive(art.ArtType == MapArt.MapArtType.Snow);
        Send?.SetActive(art.ArtType == MapArt.MapArtType.Send);
    }
}
