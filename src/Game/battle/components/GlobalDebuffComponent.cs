namespace Korv;

/// <summary>A map-wide effect: at each cooldown it casts its ability on every entity within the owner's range that its filter accepts.</summary>
public class GlobalDebuffSettings : EntityComponentSettings, IWithFilterSettings, IWithAbilitySettings
{
    public EntityFilterSettings? FilterSettings { get; set; }

    public AbilitySettings? AbilitySettings { get; set; }

    /// <summary>Seconds between casts, read on the owner's modifiers; null casts every frame.</summary>
    public ModifierGetter? Cooldown;

    public override IEntityComponent Create() => new GlobalDebuffComponent(this);
}

/// <summary>Casts its ability on the entities around its owner while the owner is alive; a cast on a holder of the ability refreshes it.</summary>
public class GlobalDebuffComponent : EntityComponent<GlobalDebuffSettings>
{
    private float _nextUpdateTime;

    public GlobalDebuffComponent(GlobalDebuffSettings settings) : base(settings)
    {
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
        if (Owner is not { State: EntityStates.Alive } owner || Settings.AbilitySettings is not { } ability || Battle?.EntityManager is not { } manager)
        {
            return;
        }
        if (Settings.Cooldown is { } cooldown)
        {
            if (_nextUpdateTime > Timer)
            {
                return;
            }
            _nextUpdateTime = Timer + cooldown.GetValue(owner.Modifiers);
        }
        float range = owner.Modifiers.GetValue(ModifierTypes.Range);
        foreach (Entity entity in manager.GetEntitiesInRadius(owner, range, Filter))
        {
            owner.CastAbility(entity, AbilityId, ability, "DebuffApply");
        }
    }
}
