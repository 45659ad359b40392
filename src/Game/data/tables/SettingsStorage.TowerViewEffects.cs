/*
 * Registers which visual effects and sounds each tower template plays, by writing one
 * EntityViewFxs record per template into _entityViewResources. InitializeTowersResources does all
 * of it through its local function Add, which puts the spawn pair from TowerSpawn into each record
 * and copies the named arguments into their slots. Keys are template names, not tower ids. Nothing
 * is derived from one record to the next: a foil template has only what its own line states, so a
 * change meant for both twins has to be made twice. The registry has to exist before the method
 * runs.
 */
namespace Korv;

// The tower rows of the view effect registry: spawn, shot, hit, splash, cast and do effects.
public static partial class SettingsStorage
{
    /// <summary>
    /// Kept in one place so that changing the spawn effect or sound reaches all tower records; Add
    /// calls it anew for each one.
    /// </summary>
    private static string[] TowerSpawn() => Fx("tower_spawn_fx", "tower_spawn_sfx");

    /// <summary>
    /// The tower view templates' effects, one record per template (foil twins stored explicitly): every tower
    /// plays the spawn pair; the other slots hold what it plays at a shot, a lasting shot, a hit, a splash,
    /// a cast and its "do" action. Effects play before sounds within a slot, except where a tower lists the sound first.
    /// </summary>
    public static void InitializeTowersResources()
    {
        // A slot that is not named stays null, so Add("buff_tower") yields a record with the spawn
        // pair and nothing else. The record is stored through the indexer: a key used twice does
        // not throw, the later line silently replaces the earlier one, and running the method
        // again just rewrites the same keys. Shoot, hit, splash, cast and do take lists, while the
        // two shooter slots take one name each.
        void Add(string key, string[]? shoot = null, string? shooter = null, string? altShooter = null, string[]? hit = null, string[]? splash = null,
            string[]? cast = null, string[]? doFx = null) =>
            _entityViewResources[key] = new EntityViewFxs
            {
                OnSpawnFxs = TowerSpawn(), OnShootFxs = shoot, ShooterFx = shooter, AltShooterFx = altShooter, OnTargetHitFxs = hit, OnSplashFxs = splash,
                OnCastFxs = cast, OnDoFxs = doFx,
            };

        // The visual flash comes first and the sound second, the usual order within a slot. Both
        // twins use the same pair here, which is common but not a rule, so compare both lines
        // before editing one.
        Add("air_poison_tower", shoot: Fx("flash_air_poison_fx", "air_poison_tower_shoot_sfx"));
        Add("air_poison_tower_foil", shoot: Fx("flash_air_poison_fx", "air_poison_tower_shoot_sfx"));
        Add("air_tower", shoot: Fx("air_tower_shoot_sfx"));
        Add("air_tower_foil", shoot: Fx("air_tower_shoot_sfx"));
        // One of the two tower pairs that list the sound before the visual; electric_tower is the
        // other. Keep the order as it is when editing the names.
        Add("assault_tower", shoot: Fx("assault_tower_shoot_sfx", "flash_blue_fx"), hit: Fx("assault_tower_hit_sfx"));
        Add("assault_tower_foil", shoot: Fx("assault_tower_shoot_sfx", "flash_blue_fx"), hit: Fx("assault_tower_hit_sfx"));
        // The impact sound sits in the splash slot, while collapsible_tower plays the same sound
        // from the hit slot. The slot decides which event triggers it, so the two are not
        // interchangeable.
        Add("aoe_stun_tower", shoot: Fx("smoke_cone_fx", "collapsible_tower_shoot_sfx"), splash: Fx("collapsible_tower_hit_sfx"));
        Add("aoe_stun_tower_foil", shoot: Fx("smoke_cone_fx", "collapsible_tower_shoot_sfx"), splash: Fx("collapsible_tower_hit_sfx"));
        // A record with only the spawn pair. The line still matters: without it the template would
        // have no entry in the registry from this method.
        Add("buff_tower");
        Add("chance_tower");
        Add("chance_tower_foil");
        Add("buff_tower_foil");
        Add("burst_fire_tower", shoot: Fx("burst_fire_tower_shoot_sfx"));
        Add("burst_fire_tower_foil", shoot: Fx("burst_fire_tower_shoot_sfx"));
        // Combines a one-off shot sound with a lasting beam in the shooter slot. The foil twin
        // keeps the sound and swaps only the beam, chain_beam_fx for chain_beam_foil_fx.
        Add("chain_tower", shoot: Fx("chain_tower_shoot_sfx"), shooter: "chain_beam_fx");
        Add("chain_tower_foil", shoot: Fx("chain_tower_shoot_sfx"), shooter: "chain_beam_foil_fx");
        // The teleport tower's record stands under the template its tower uses.
        Add("legend_teleport_tower", shoot: Fx("chain_tower_shoot_sfx"), shooter: "chain_beam_fx");
        Add("clean_tower", shoot: Fx("clean_tower_shoot_sfx"));
        Add("clean_tower_foil", shoot: Fx("clean_tower_shoot_sfx"));
        Add("collapsible_tower_foil", shoot: Fx("smoke_cone_fx", "collapsible_tower_shoot_sfx"), hit: Fx("collapsible_tower_hit_sfx"));
        Add("collapsible_tower", shoot: Fx("smoke_cone_fx", "collapsible_tower_shoot_sfx"), hit: Fx("collapsible_tower_hit_sfx"));
        Add("cone_tower", shoot: Fx("fire_cone_fx", "cone_tower_shoot_sfx"));
        Add("cone_tower_foil", shoot: Fx("fire_cone_fx", "cone_tower_shoot_sfx"));
        Add("curse_tower", shoot: Fx("curse_tower_shoot_sfx"));
        Add("super_curse_tower", shoot: Fx("curse_tower_shoot_sfx"));
        Add("super_curse_tower_foil", shoot: Fx("curse_tower_shoot_sfx"));
        // Only a beam and no shot sound, so this tower adds nothing to the shoot slot. The foil
        // beam is named detonator_foil_beam_fx, with "foil" in the middle, so a foil name cannot
        // be formed by adding a suffix.
        Add("detonator_tower", shooter: "detonator_beam_fx");
        Add("detonator_tower_foil", shooter: "detonator_foil_beam_fx");
        Add("dragon_tower", shoot: Fx("dragon_tower_shoot_sfx"));
        Add("dragon_tower_foil", shoot: Fx("dragon_tower_shoot_sfx"));
        // Sound first, as with assault_tower. The twins differ in the visual alone; the shot and
        // hit sounds are the same, and the fly_electric and laser towers reuse the hit sound.
        Add("electric_tower", shoot: Fx("electric_tower_shoot_sfx", "electric_tower_fx"), hit: Fx("electric_tower_hit_sfx"));
        Add("electric_tower_foil", shoot: Fx("electric_tower_shoot_sfx", "electric_tower_foil_fx"), hit: Fx("electric_tower_hit_sfx"));
        // The engineer templates are the only ones to fill the alternative shooter slot, which
        // gives them a second beam beside the main one. That second beam is the one ray_tower uses
        // as its main effect, so altering sunray_beam_fx changes both.
        Add("engineer_tower", shooter: "engineer_beam_fx", altShooter: "sunray_beam_fx");
        Add("engineer_tower_foil", shooter: "engineer_beam_fx", altShooter: "sunray_beam_fx");
        Add("engineer_zone51_tower", shooter: "engineer_beam_fx", altShooter: "sunray_beam_fx");
        Add("regen_stone_tower");
        Add("regen_stone_tower_foil");
        Add("queen_tower", shooter: "redray_beam_fx");
        Add("queen_tower_foil", shooter: "redray_beam_fx");
        Add("flare_tower", shoot: Fx("flare_tower_shoot_sfx"), shooter: "flare_beam_fx");
        Add("flare_zone51_tower", shoot: Fx("flare_tower_shoot_sfx"), shooter: "flare_beam_fx");
        Add("flare_tower_foil", shoot: Fx("flare_tower_shoot_sfx"), shooter: "flare_beam_fx");
        // frost_tower and super_frost_tower share their visual, and only the super foil has one of
        // its own. The plain frost_tower has no foil line here; not each template comes as a pair.
        Add("frost_tower", shoot: Fx("frost_tower_fx", "frost_tower_shoot_sfx"));
        Add("super_frost_tower", shoot: Fx("frost_tower_fx", "frost_tower_shoot_sfx"));
        Add("super_frost_tower_foil", shoot: Fx("frost_tower_foil_fx", "frost_tower_shoot_sfx"));
        Add("horrifying_tower", shoot: Fx("horrifying_tower_shoot_sfx"));
        Add("horrifying_tower_foil", shoot: Fx("horrifying_tower_shoot_sfx"));
        Add("shiny_crest_tower", shoot: Fx("horrifying_tower_shoot_sfx"));
        Add("ice_tower", shoot: Fx("ice_tower_shoot_sfx"));
        Add("ice_tower_foil", shoot: Fx("ice_tower_shoot_sfx"));
        // The hit slot holds a visual without a sound. For the super foil both the flash and the
        // hit visual are foil versions, while the shot sound stays the same.
        Add("knb_tower", shoot: Fx("flash_knb_fx", "knb_tower_shoot_sfx"), hit: Fx("knb_hit_fx"));
        Add("super_knb_tower", shoot: Fx("flash_knb_fx", "knb_tower_shoot_sfx"), hit: Fx("knb_hit_fx"));
        Add("super_knb_tower_foil", shoot: Fx("flash_knb_foil_fx", "knb_tower_shoot_sfx"), hit: Fx("knb_hit_foil_fx"));
        Add("l_air_tower", shoot: Fx("l_air_tower_shoot_sfx"));
        Add("l_air_tower_foil", shoot: Fx("l_air_tower_shoot_sfx"));
        Add("l_frost_tower", shoot: Fx("l_frost_tower_shoot_sfx"));
        Add("l_frost_tower_foil", shoot: Fx("l_frost_tower_shoot_sfx"));
        Add("l_poison_tower", shoot: Fx("flash_poison_fx", "l_poison_tower_shoot_sfx"));
        Add("super_l_poison_tower", shoot: Fx("flash_poison_fx", "l_poison_tower_shoot_sfx"));
        Add("l_shoot_tower", shoot: Fx("l_shoot_tower_shoot_sfx"));
        Add("l_shoot_tower_foil", shoot: Fx("l_shoot_tower_shoot_sfx"));
        // The muzzle flash goes in the shooter slot, meant for lasting shots, and not in shoot as
        // with single-shot towers such as shoot_tower. All the machinegun and minigun records
        // share this one effect.
        Add("machinegun_tower", shooter: "flash_machinegun_fx");
        Add("bossgun_tower");
        Add("minigun_tower", shooter: "flash_machinegun_fx");
        Add("minigun_tower_foil", shooter: "flash_machinegun_fx");
        Add("super_machinegun_tower", shooter: "flash_machinegun_fx");
        Add("super_machinegun_tower_foil", shooter: "flash_machinegun_fx");
        // Splash here, not hit: the sound belongs to the area blast. The mythic, mythic2 and
        // rocket templates repeat the same two sounds, so replacing the mortar sounds for the
        // whole family means editing eight lines.
        Add("mortar_tower", shoot: Fx("mortar_tower_shoot_sfx"), splash: Fx("mortar_tower_splash_sfx"));
        Add("mortar_tower_foil", shoot: Fx("mortar_tower_shoot_sfx"), splash: Fx("mortar_tower_splash_sfx"));
        Add("mythic_mortar_tower", shoot: Fx("mortar_tower_shoot_sfx"), splash: Fx("mortar_tower_splash_sfx"));
        Add("mythic_mortar_tower_foil", shoot: Fx("mortar_tower_shoot_sfx"), splash: Fx("mortar_tower_splash_sfx"));
        Add("mythic2_mortar_tower", shoot: Fx("mortar_tower_shoot_sfx"), splash: Fx("mortar_tower_splash_sfx"));
        Add("mythic2_mortar_tower_foil", shoot: Fx("mortar_tower_shoot_sfx"), splash: Fx("mortar_tower_splash_sfx"));
        Add("poison_tower", shoot: Fx("poison_cone_fx", "poison_tower_shoot_sfx"));
        Add("poison_tower_foil", shoot: Fx("poison_cone_fx", "poison_tower_shoot_sfx"));
        // The plain template has a sound only, while the foil adds a shooter effect on top. A foil
        // record may thus fill a slot its twin leaves empty.
        Add("radiation_tower", shoot: Fx("radiation_tower_shoot_sfx"));
        Add("radiation_tower_foil", shoot: Fx("radiation_tower_shoot_sfx"), shooter: "radiation_foil_fx");
        Add("ray_tower", shooter: "sunray_beam_fx");
        Add("ray_tower_foil", shooter: "sunray_beam_foil_fx");
        // Six templates share this single sound: the sanken, epic sanken and unbreakable idol
        // pairs.
        Add("sanken_tower", shoot: Fx("sanken_tower_shoot_sfx"));
        Add("sanken_tower_foil", shoot: Fx("sanken_tower_shoot_sfx"));
        Add("epic_sanken_tower", shoot: Fx("sanken_tower_shoot_sfx"));
        Add("epic_sanken_tower_foil", shoot: Fx("sanken_tower_shoot_sfx"));
        Add("unbreakable_idol_tower", shoot: Fx("sanken_tower_shoot_sfx"));
        Add("unbreakable_idol_tower_foil", shoot: Fx("sanken_tower_shoot_sfx"));
        Add("shoot_tower", shoot: Fx("flash_blue_fx", "shoot_tower_shoot_sfx"));
        Add("shoot_zone51_tower", shoot: Fx("flash_blue_fx", "shoot_tower_shoot_sfx"));
        Add("shoot_tower_foil", shoot: Fx("flash_blue_fx", "shoot_tower_shoot_sfx"));
        Add("shoot_tower_big", shoot: Fx("flash_blue_fx", "shoot_tower_shoot_sfx"));
        Add("sniper_tower", shoot: Fx("flash_blue_fx", "sniper_tower_shoot_sfx"));
        Add("sniper_zone51_tower", shoot: Fx("flash_blue_fx", "sniper_tower_shoot_sfx"));
        Add("sniper_tower_foil", shoot: Fx("flash_blue_fx", "sniper_tower_shoot_sfx"));
        // The plain legend template still uses the common blue flash; only its foil has a flash of
        // its own. The sound is the same for all sniper templates.
        Add("legend_sniper_tower", shoot: Fx("flash_blue_fx", "sniper_tower_shoot_sfx"));
        Add("legend_sniper_tower_foil", shoot: Fx("legend_sniper_tower_foil_fx", "sniper_tower_shoot_sfx"));
        // Here the twins differ by colour, blue against violet. thistle_tower follows the plain
        // version.
        Add("zap_tower", shoot: Fx("flash_blue_fx", "zap_tower_shoot_sfx"));
        Add("zap_tower_foil", shoot: Fx("flash_violet_fx", "zap_tower_shoot_sfx"));
        Add("thistle_tower", shoot: Fx("flash_blue_fx", "zap_tower_shoot_sfx"));
        // The sound name begins with "show" while the template begins with "snow". These are plain
        // strings the compiler cannot check, so search for the exact text before renaming
        // anything.
        Add("snow_tower", shoot: Fx("show_tower_shoot_sfx"), shooter: "snow_beam_fx");
        Add("snow_tower_foil", shoot: Fx("show_tower_shoot_sfx"), shooter: "snow_beam_fx");
        Add("stun_tower", shoot: Fx("stun_tower_shoot_sfx"), hit: Fx("stun_tower_hit_sfx"));
        Add("mermaid_tower", shoot: Fx("stun_tower_shoot_sfx"), hit: Fx("stun_tower_hit_sfx"));
        Add("mermaid_tower_foil", shoot: Fx("stun_tower_shoot_sfx"), hit: Fx("stun_tower_hit_sfx"));
        Add("stun_tower_foil", shoot: Fx("stun_tower_shoot_sfx"), hit: Fx("stun_tower_hit_sfx"));
        Add("t_shoot_tower", shoot: Fx("flash_blue_fx", "t_shoot_tower_shoot_sfx"));
        Add("t_shoot_tower_foil", shoot: Fx("flash_blue_fx", "t_shoot_tower_shoot_sfx"));
        Add("tooth_tower", shoot: Fx("tooth_tower_shoot_sfx"));
        Add("tooth_tower_foil", shoot: Fx("tooth_tower_shoot_sfx"));
        // The sound is spelled "tramble" and the visual "trample". The weight tower pair uses the
        // same sound name, so a rename has to cover both pairs and the sound itself.
        Add("trample_tower", shoot: Fx("trample_tower_fx", "tramble_tower_shoot_sfx"));
        Add("weight_tower", shoot: Fx("weight_tower_fx", "tramble_tower_shoot_sfx"));
        Add("weight_tower_foil", shoot: Fx("weight_tower_foil_fx", "tramble_tower_shoot_sfx"));
        Add("rocket_tower", shoot: Fx("mortar_tower_shoot_sfx"), splash: Fx("mortar_tower_splash_sfx"));
        Add("rocket_tower_foil", shoot: Fx("mortar_tower_shoot_sfx"), splash: Fx("mortar_tower_splash_sfx"));
        Add("trample_tower_foil", shoot: Fx("trample_tower_foil_fx", "tramble_tower_shoot_sfx"));
        Add("volcano_tower", shoot: Fx("volcano_tower_shoot_sfx"), hit: Fx("volcano_tower_hit_sfx"));
        Add("volcano_tower_foil", shoot: Fx("volcano_tower_shoot_sfx"), hit: Fx("volcano_tower_hit_sfx"));
        Add("witcher_tower", shoot: Fx("witcher_tower_shoot_sfx"));
        Add("witcher_tower_foil", shoot: Fx("witcher_tower_shoot_sfx"));
        Add("xray_tower", shooter: "xray_beam_fx");
        Add("xray_tower_foil", shooter: "xray_beam_foil_fx");
        Add("zone_shoot_tower", shoot: Fx("zone_shoot_fx", "zone_shoot_tower_shoot_sfx"));
        Add("zone_shoot_tower_foil", shoot: Fx("zone_shoot_fx", "zone_shoot_tower_shoot_sfx"));
        // Both legend twins share one legend visual and keep the sound of the ordinary
        // zone_shoot_tower.
        Add("legend_zone_shoot_tower", shoot: Fx("legend_zone_shoot_fx", "zone_shoot_tower_shoot_sfx"));
        Add("legend_zone_shoot_tower_foil", shoot: Fx("legend_zone_shoot_fx", "zone_shoot_tower_shoot_sfx"));
        // Uses the cast and do slots instead of shoot, with the same visual and sound in both, so
        // either event looks and sounds alike. The two lists are written separately, so a change
        // to one does not carry over to the other.
        Add("ufo_tower", cast: Fx("fire_sphere_cone_fx", "cone_tower_shoot_sfx"), doFx: Fx("fire_sphere_cone_fx", "cone_tower_shoot_sfx"));
        Add("myth_ufo_tower"); // the mythic UFO tower's template
        Add("tornado_tower", cast: Fx("tornado_sphere_fx", "cone_tower_shoot_sfx"), doFx: Fx("tornado_sphere_fx", "cone_tower_shoot_sfx"));
        Add("ufo_tower_foil", doFx: Fx("fire_sphere_cone_fx", "cone_tower_shoot_sfx"));
        Add("fly_shoot_tower", shoot: Fx("assault_tower_shoot_sfx"), hit: Fx("assault_tower_hit_sfx"));
        Add("fly_shoot_tower_foil", shoot: Fx("assault_tower_shoot_sfx"), hit: Fx("assault_tower_hit_sfx"));
        Add("fly_electric_tower", shoot: Fx("electricity_beam_fx", "electric_tower_shoot_sfx"), hit: Fx("electric_tower_hit_sfx"));
        Add("fly_electric_tower_foil", shoot: Fx("electricity_beam_foil_fx", "electric_tower_shoot_sfx"), hit: Fx("electric_tower_hit_sfx"));
        // The flying eye, trample and bat templates fill only the do slot: their effects go with
        // the tower's action, not with a shot. They borrow sounds that other towers play when
        // shooting or splashing.
        Add("fly_eye_tower", doFx: Fx("frost_tower_shoot_sfx"));
        Add("fly_eye_tower_foil", doFx: Fx("frost_tower_shoot_sfx"));
        Add("fly_trample_tower", doFx: Fx("boulder_spawn_fx", "mortar_tower_splash_sfx"));
        Add("fly_trample_tower_foil", doFx: Fx("boulder_spawn_fx", "mortar_tower_splash_sfx"));
        Add("snowball_tower", doFx: Fx("boulder_spawn_fx", "mortar_tower_splash_sfx"));
        Add("snowball_tower_foil", doFx: Fx("boulder_spawn_fx", "mortar_tower_splash_sfx"));
        Add("spider_nest_tower");
        // Has its own visual per twin, but takes its shot sound from t_shoot_tower and its hit
        // sound from electric_tower. Changing either of those sounds is heard here as well.
        Add("laser_tower", shoot: Fx("laser_shoot_fx", "t_shoot_tower_shoot_sfx"), hit: Fx("electric_tower_hit_sfx"));
        Add("laser_tower_foil", shoot: Fx("laser_shoot_foil_fx", "t_shoot_tower_shoot_sfx"), hit: Fx("electric_tower_hit_sfx"));
        Add("meteor_machine_tower");
        Add("spider_nest_tower_foil");
        Add("flame_thorn_tower");
        Add("flame_thorn_tower_foil");
        Add("mythic_flame_thorn_tower");
        Add("mythic_flame_thorn_tower_foil");
        Add("ghost_tower", shoot: Fx("burst_fire_tower_shoot_sfx"));
        Add("ghost_tower_foil", shoot: Fx("burst_fire_tower_shoot_sfx"));
        // Fills three slots beside the spawn pair: the shot and hit sounds of volcano_tower, and
        // for its action the boulder effect that snowball_tower and fly_trample_tower use too.
        Add("pumpkin_tower", shoot: Fx("volcano_tower_shoot_sfx"), hit: Fx("volcano_tower_hit_sfx"), doFx: Fx("boulder_spawn_fx", "mortar_tower_splash_sfx"));
        Add("pumpkin_tower_foil", shoot: Fx("volcano_tower_shoot_sfx"), hit: Fx("volcano_tower_hit_sfx"), doFx: Fx("boulder_spawn_fx", "mortar_tower_splash_sfx"));
        Add("banshee_tower", shoot: Fx("curse_tower_shoot_sfx"));
        Add("banshee_tower_foil", shoot: Fx("curse_tower_shoot_sfx"));
        Add("fly_bat_tower", doFx: Fx("air_poison_tower_shoot_sfx"));
        Add("fly_bat_tower_foil", doFx: Fx("air_poison_tower_shoot_sfx"));
        Add("order_tower", shoot: Fx("clean_tower_shoot_sfx"));
        Add("order_tower_foil", shoot: Fx("clean_tower_shoot_sfx"));
        // Own visuals for the flash and the hit, with the shot sound of knb_tower. Unlike
        // super_knb_tower, the foil twin repeats the plain names.
        Add("chaos_tower", shoot: Fx("flash_chaos_fx", "knb_tower_shoot_sfx"), hit: Fx("chaos_hit_fx"));
        Add("chaos_tower_foil", shoot: Fx("flash_chaos_fx", "knb_tower_shoot_sfx"), hit: Fx("chaos_hit_fx"));
        Add("aim_tower");
        Add("aim_tower_foil");
        // A lasting beam in the shooter slot, while the electric shot sound is tied to the do
        // action and not to shooting. The beam is queen_beam_fx, whereas queen_tower itself uses
        // redray_beam_fx.
        Add("sphere_tower", shooter: "queen_beam_fx", doFx: Fx("electric_tower_shoot_sfx"));
        Add("sphere_tower_foil", shooter: "queen_beam_fx", doFx: Fx("electric_tower_shoot_sfx"));
        // Both zone51 twins give cast and do the same pair as ufo_tower. They are full records of
        // their own, so later edits to ufo_tower have to be repeated here.
        Add("ufo_zone51_tower", cast: Fx("fire_sphere_cone_fx", "cone_tower_shoot_sfx"), doFx: Fx("fire_sphere_cone_fx", "cone_tower_shoot_sfx"));
        Add("ufo_zone51_tower_foil", cast: Fx("fire_sphere_cone_fx", "cone_tower_shoot_sfx"), doFx: Fx("fire_sphere_cone_fx", "cone_tower_shoot_sfx"));
    }
}
