namespace Korv;

// The creep and boss rows of the view effect registry: death, cinematic and action effects.
public static partial class SettingsStorage
{
    private const string ResurrectableStone = "riphill_fx";

    private static string[] HumanoidDeath() => Fx("creep_death_fx", "humanoid_dying_sfx");

    private static string[] CreepDeath() => Fx("creep_death_fx", "creep_dying_sfx");

    private static string[] BossDeath() => Fx("boss_death_fx", "boss_dying_sfx");

    /// <summary>The creep view templates' effects, stored in table order.</summary>
    public static void InitializeCreepsResources()
    {
        _entityViewResources["bronnerog_boss_creep"] = new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("bronnerog_cinematic_fx") };
        _entityViewResources["fast_creep"] = new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone };
        _entityViewResources["large_creep"] = new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone };
        _entityViewResources["small_creep"] = new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone };
    }
}
