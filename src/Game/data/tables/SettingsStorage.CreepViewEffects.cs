/*
 * Fills `_entityViewResources`, the map from view template key to the effects the template plays,
 * with the creep and boss templates. `InitializeCreepsResources` is the entry point: it builds one
 * `EntityViewFxs` per template and hands it to its local function `Creep`, which stores it. Three
 * small helpers supply the common death sets through `Fx`, and rows with an unusual death spell
 * their keys out. A slot that a row does not name keeps the default of `EntityViewFxs`. Several
 * keys match the `PrefabName` of the entity records, so the two tables need to be changed
 * together.
 */
namespace Korv;

// The creep and boss rows of the view effect registry: death, cinematic and action effects.
public static partial class SettingsStorage
{
    /// <summary>
    /// Goes into `ResurectableDeadFx`, which takes a single key and not an array as the other slots
    /// do, so it is passed without `Fx`. Being a constant, it changes the effect for the rows that
    /// name it in one place.
    /// </summary>
    private const string ResurrectableStone = "riphill_fx";

    /// <summary>
    /// Shares the visual key with `CreepDeath` and differs in the dying sound. As a method it calls
    /// `Fx` anew for each row that asks for it; a row that needs one more key cannot extend the
    /// result and writes its list out instead.
    /// </summary>
    private static string[] HumanoidDeath() => Fx("creep_death_fx", "humanoid_dying_sfx");

    /// <summary>
    /// The pair for creeps that do not use the humanoid sound. `zeppelin_creep` repeats these two
    /// keys by hand because it adds a third, so a change here has to be carried over to that row.
    /// </summary>
    private static string[] CreepDeath() => Fx("creep_death_fx", "creep_dying_sfx");

    /// <summary>
    /// Carrier, scarecrow and zeppelin bosses list the same two keys by hand next to an extra one,
    /// and the main boss and the miniboss swap the visual key; a change here does not reach those
    /// five rows.
    /// </summary>
    private static string[] BossDeath() => Fx("boss_death_fx", "boss_dying_sfx");

    /// <summary>The creep view templates' effects, stored in table order (90 templates, 32 of them bosses').</summary>
    public static void InitializeCreepsResources()
    {
        // Stores through the indexer, so on a dictionary a key written twice keeps the later row
        // without an error, and running the method again replaces the rows instead of failing.
        static void Creep(string key, EntityViewFxs fxs) => _entityViewResources[key] = fxs;

        // The usual shape of a plain row: a death set plus the effect for a corpse that can be
        // raised. Cast, action and cinematic slots stay unset.
        Creep("adventurer_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("base_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("base_creep_mod1", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("base_creep_mod2", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        // The cast slot holds the shot sound, in keeping with the bomber's record, whose shooter
        // runs with `PlayTypes.PlayCast`. The bosses that use the same sound hold it in `OnDoFxs`
        // instead.
        Creep("bomber_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone, OnCastFxs = Fx("creep_shoot_sfx") });
        Creep("bomber_zone51_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone, OnCastFxs = Fx("creep_shoot_sfx") });
        // The usual shape of a boss row: boss death plus a cinematic of its own, and no
        // `ResurectableDeadFx`, which no boss row here sets.
        Creep("bronnerog_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("bronnerog_cinematic_fx") });
        // Written out because `BossDeath` returns a fixed pair and this boss adds a third death
        // effect of its own.
        Creep("carrier_boss_creep", new EntityViewFxs { OnDeadFxs = Fx("boss_death_fx", "boss_dying_sfx", "carrier_boss_death_fx"), OnCinematicFxs = Fx("carrier_cinematic_fx"), OnDoFxs = Fx("creep_shoot_sfx") });
        Creep("anubis_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("anubis_cinematic_fx"), OnDoFxs = Fx("creep_shoot_sfx") });
        // The three berserk rows leave `ResurectableDeadFx` unset, unlike most other rows that use
        // `HumanoidDeath`.
        Creep("berserk_gnoll_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath() });
        Creep("berserk_wolf_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath() });
        Creep("berserk_wolfhound_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath() });
        // The one boss row without `OnCinematicFxs`; code that reads the slot has to cope with it
        // being unset.
        Creep("carrier_zone51_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnDoFxs = Fx("creep_shoot_sfx") });
        // Pairs a mechanical dying sound with its own visual. No raise effect is set, in line with
        // the `NotResurrected` row of the `carrier_creep` record.
        Creep("carrier_creep", new EntityViewFxs { OnDeadFxs = Fx("mechanism_dying_sfx", "carrier_creep_death_fx") });
        Creep("catboss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("catboss_cinematic_fx"), OnCastFxs = Fx("boss_cast_sfx") });
        Creep("champion_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("champion_cinematic_fx"), OnCastFxs = Fx("boss_cast_sfx") });
        Creep("dodger_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        // Two keys fill one slot, so the fire cone and the shot sound belong to the same action.
        Creep("dragon_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("dragon_cinematic_fx"), OnDoFxs = Fx("dragon_fire_cone_fx", "dragon_boss_shoot_sfx") });
        Creep("druid_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("druid_cinematic_fx"), OnCastFxs = Fx("boss_cast_sfx") });
        // Also covers `fast_creep_b`: that record has no row under its own id and names
        // `fast_creep` as its prefab.
        Creep("fast_creep", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("fast_creep_mod1", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("fast_creep_mod2", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("fly_underground_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        // Uses a cast sound of its own in place of the shared `boss_cast_sfx`; the frostmage row
        // does the same.
        Creep("firemage_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("firemage_cinematic_fx"), OnCastFxs = Fx("firemage_boss_cast_sfx") });
        Creep("fly_creep", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("fly_zone51_creep", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("fly_creep_mod1", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("fly_creep_mod2", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("forester_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("forester_cinematic_fx") });
        Creep("forwarder_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("forwarder_cinematic_fx") });
        Creep("frostmage_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("frostmage_cinematic_fx"), OnCastFxs = Fx("frostmage_boss_cast_sfx") });
        Creep("ghoul_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("ghoul_cinematic_fx"), OnCastFxs = Fx("ghoul_cast_sfx") });
        // Takes the same cast key as the ghoul boss above, so a change to that sound is heard for
        // both.
        Creep("ghoul_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone, OnCastFxs = Fx("ghoul_cast_sfx") });
        // The pack member of the glowworm group: `Glowworm()` names this key as its prefab, while
        // the leader uses the `glowworms_creep` row.
        Creep("glowworms_base_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath() });
        Creep("glowworms_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("glowworms_cinematic_fx"), OnCastFxs = Fx("boss_cast_sfx") });
        // The pack leader has a dying sound and no visual death effect; the visible deaths of the
        // pack come from the `glowworms_base_creep` row.
        Creep("glowworms_creep", new EntityViewFxs { OnDeadFxs = Fx("mechanism_dying_sfx") });
        Creep("goblin_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("goblin_cinematic_fx"), OnCastFxs = Fx("goblin_boss_cast_fx", "boss_cast_sfx") });
        Creep("harpy_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("harpy_cinematic_fx") });
        Creep("immune_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("immune_cinematic_fx") });
        Creep("immune_creep", new EntityViewFxs { OnDeadFxs = CreepDeath() });
        Creep("immune_creep_mod1", new EntityViewFxs { OnDeadFxs = CreepDeath() });
        Creep("immune_creep_mod2", new EntityViewFxs { OnDeadFxs = CreepDeath() });
        // Serves two records: the table's `large_creep` and the tougher one that
        // `GlowwormLargeCreep()` builds, which names the same prefab.
        Creep("large_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("large_creep_mod1", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("mage_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("mage_creep_mod2", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        // Swaps the visual key for `mainboss_death_fx` but keeps the common boss sound. The
        // cinematic key also carries an extra `creep` in its name, so it cannot be derived from
        // the template key.
        Creep("main_boss_creep", new EntityViewFxs { OnDeadFxs = Fx("mainboss_death_fx", "boss_dying_sfx"), OnCinematicFxs = Fx("mainboss_creep_cinematic_fx") });
        // Borrows the main boss's death visual and puts `boss_cast_sfx` into the death set, so
        // that sound belongs to its death and not to a cast.
        Creep("miniboss_creep", new EntityViewFxs { OnDeadFxs = Fx("mainboss_death_fx", "boss_dying_sfx", "boss_cast_sfx"), OnCinematicFxs = Fx("miniboss_cinematic_fx") });
        Creep("mole_creep", new EntityViewFxs { OnDeadFxs = CreepDeath() });
        Creep("mountain_king_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("mountain_king_cinematic_fx"), OnCastFxs = Fx("boss_cast_sfx") });
        Creep("n_zombie_creep", new EntityViewFxs { OnDeadFxs = CreepDeath() });
        Creep("fire_creep", new EntityViewFxs { OnDeadFxs = CreepDeath() });
        Creep("crystalbug_creep", new EntityViewFxs { OnDeadFxs = CreepDeath() });
        Creep("carrier_bug_creep", new EntityViewFxs { OnDeadFxs = CreepDeath() });
        Creep("necromancer_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("necromancer_cinematic_fx"), OnCastFxs = Fx("boss_cast_sfx") });
        Creep("obscure_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("obscure_cinematic_fx") });
        Creep("pollywog_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("lumenmage_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("lumenmage_cinematic_fx"), OnCastFxs = Fx("boss_cast_sfx") });
        Creep("rats_creep", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone });
        // Puts an explosion in front of the creep visual and takes the mechanical sound. The
        // `mod1` row repeats the list, so the two need changing together.
        Creep("robot_creep", new EntityViewFxs { OnDeadFxs = Fx("exp_death_fx", "creep_death_fx", "mechanism_dying_sfx") });
        Creep("robot_creep_mod1", new EntityViewFxs { OnDeadFxs = Fx("exp_death_fx", "creep_death_fx", "mechanism_dying_sfx") });
        Creep("scarecrow_boss_creep", new EntityViewFxs { OnDeadFxs = Fx("exp_death_fx", "boss_death_fx", "boss_dying_sfx"), OnCinematicFxs = Fx("scarecrow_cinematic_fx") });
        Creep("scavenger_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("scavenger_cinematic_fx"), OnCastFxs = Fx("boss_cast_sfx") });
        Creep("small_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        // Same death as `small_creep` but without the raise effect. It is the creep that
        // `carrier_bug_creep` releases when it dies.
        Creep("antipoison_small_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath() });
        Creep("small_creep_mod1", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("small_creep_mod2", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("stealth_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("stealth_zone51_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        // Shares its cinematic key with `scarecrow_boss_creep`, so a change to that effect shows
        // for both bosses.
        Creep("swamp_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("scarecrow_cinematic_fx"), OnCastFxs = Fx("boss_cast_sfx") });
        Creep("swarm_creep", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("swarm_creep_mod1", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("swarm_creep_mod2", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("swarm_fly_creep", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("swarm_fly_creep_mod1", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("swarm_fly_creep_mod2", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone });
        Creep("teamster_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("teamster_cinematic_fx"), OnCastFxs = Fx("boss_cast_sfx") });
        // The action slot holds the jump effect; the creep's record carries the matching
        // `OnHitTeleportSettings` component.
        Creep("teleporter_creep", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone, OnDoFxs = Fx("teleport_fx") });
        Creep("teleporter_creep_mod1", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone, OnDoFxs = Fx("teleport_fx") });
        Creep("teleporter_creep_mod2", new EntityViewFxs { OnDeadFxs = CreepDeath(), ResurectableDeadFx = ResurrectableStone, OnDoFxs = Fx("teleport_fx") });
        Creep("urdshas_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("urdshas_cinematic_fx"), OnCastFxs = Fx("boss_cast_sfx") });
        Creep("voodoo_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("voodoo_cinematic_fx") });
        Creep("witchdoctor_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("witchdoctor_cinematic_fx"), OnCastFxs = Fx("boss_cast_sfx") });
        // Combines the creep visual with the mechanical sound, a pair that none of the three
        // helpers returns.
        Creep("witcher_creep", new EntityViewFxs { OnDeadFxs = Fx("creep_death_fx", "mechanism_dying_sfx"), ResurectableDeadFx = ResurrectableStone });
        Creep("worm_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        // The one row that fills `OnSplashFxs`.
        Creep("worm_boss_creep", new EntityViewFxs { OnDeadFxs = BossDeath(), OnCinematicFxs = Fx("worm_boss_cinematic_fx"), OnSplashFxs = Fx("worm_boss_splash_fx") });
        Creep("yeti_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath(), ResurectableDeadFx = ResurrectableStone });
        // Reuses the death visual of the ordinary zeppelin after the boss pair, and casts with a
        // sound and a zeppelin effect together.
        Creep("zeppelin_boss_creep", new EntityViewFxs { OnDeadFxs = Fx("boss_death_fx", "boss_dying_sfx", "zeppelin_creep_death_fx"), OnCinematicFxs = Fx("zeppelin_cinematic_fx"), OnCastFxs = Fx("boss_cast_sfx", "zeppelin_fx") });
        Creep("zeppelin_creep", new EntityViewFxs { OnDeadFxs = Fx("creep_death_fx", "creep_dying_sfx", "zeppelin_creep_death_fx"), ResurectableDeadFx = ResurrectableStone });
        // No raise effect is set: the zombie's record brings it back through its own
        // `ResurrectComponentSettings`.
        Creep("zombie_creep", new EntityViewFxs { OnDeadFxs = HumanoidDeath() });
    }
}
