namespace Korv;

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
