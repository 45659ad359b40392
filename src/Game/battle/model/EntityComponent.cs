using System.Numerics;

namespace Korv;

/// <summary>The operations through which an entity drives its behaviour components.</summary>
public interface IEntityComponent
{
    Entity? Owner { get; }
    bool ActiveAlways { get; }
    void Start(Entity entity);
    void Update(float deltaTime);
    void OnReachedTarget();
    void OnTargetHit(Entity? target, Vector3 targetPosition, string? sourceName);
    void OnHit(float damage);
    void OnSpawnTarget(Entity target);
    void UnderSilenceCast();
    void OnStateChanged(EntityStates prevState);
    void OnShoot();
    void Destroy();
}

/// <summary>
/// The base of every behaviour component, bound to its settings record. The filter, sorter and
/// ability id that the settings offer are compiled once, when the component is built.
/// </summary>
public abstract class EntityComponent<TSettings> : IEntityComponent where TSettings : EntityComponentSettings
{
    private float _privateTimer;

    protected EntityComponent(TSettings? settings)
    {
        Settings = settings!;
        if (settings is null)
        {
            return;
        }
        ActiveAlways = settings.ActiveAlways;
        if (settings is IWithFilterSettings withFilter)
        {
            Filter = withFilter.FilterSettings?.GetFilter();
        }
        if (settings is IWithSorter withSorter && withSorter.SortSettings is { } sortSettings)
        {
            Sorter = new EntitySorter(sortSettings, this);
        }
        if (settings is IWithAbilitySettings { AbilitySettings: { } abilitySettings })
        {
            // Components of one ability group share the group's id, so their casts refresh one ability.
            AbilityId = Entity.GenerateAbilityId(abilitySettings);
        }
    }

    public Entity? Owner { get; private set; }

    /// <summary>The battle the owner lives in (the current one until the component is attached).</summary>
    protected BattleContext? Battle => Owner?.Battle ?? BattleContext.Current;

    public EntityFilter? Filter { get; }
    public EntitySorter? Sorter { get; }

    /// <summary>The component's settings record (shared); null only for components built without one.</summary>
    public TSettings Settings { get; }

    public bool ActiveAlways { get; }
    public long AbilityId { get; }

    /// <summary>The component's own clock when its settings ask for one, else the owner's.</summary>
    public float Timer => UsesPrivateTimer ? _privateTimer : Owner?.Timer ?? 0f;

    private bool UsesPrivateTimer => Settings is { UsePrivateTimer: true };

    public void Start(Entity entity)
    {
        Owner = entity;
        OnStart();
    }

    public void Update(float deltaTime)
    {
        // A private clock counts every update the component receives, also while its entity is paused.
        if (UsesPrivateTimer)
        {
            _privateTimer += deltaTime;
        }
        OnUpdate(deltaTime);
    }

    public void Destroy()
    {
        OnDestroy();
        Owner = null;
    }

    void IEntityComponent.OnReachedTarget() => OnReachedTarget();
    void IEntityComponent.OnTargetHit(Entity? target, Vector3 targetPosition, string? sourceName) => OnTargetHit(target, targetPosition, sourceName);
    void IEntityComponent.OnHit(float damage) => OnHit(damage);
    void IEntityComponent.OnSpawnTarget(Entity target) => OnSpawnTarget(target);
    void IEntityComponent.UnderSilenceCast() => UnderSilenceCast();
    void IEntityComponent.OnStateChanged(EntityStates prevState) => OnStateChanged(prevState);
    void IEntityComponent.OnShoot() => OnShoot();

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate(float deltaTime)
    {
    }

    protected virtual void OnReachedTarget()
    {
    }

    protected virtual void OnStateChanged(EntityStates prevState)
    {
    }

    protected virtual void OnTargetHit(Entity? target, Vector3 targetPosition, string? sourceName)
    {
    }

    protected virtual void OnHit(float damage)
    {
    }

    protected virtual void OnSpawnTarget(Entity target)
    {
    }

    protected virtual void UnderSilenceCast()
    {
    }

    protected virtual void OnShoot()
    {
    }

    protected virtual void OnDestroy()
    {
    }
}
