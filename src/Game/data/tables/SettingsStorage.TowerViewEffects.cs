namespace Korv;

// The tower rows of the view effect registry: spawn, shot, hit, splash, cast and do effects.
public static partial class SettingsStorage
{
    private static string[] TowerSpawn() => Fx("tower_spawn_fx", "tower_spawn_sfx");

    /// <summary>The tower view templates' effects (foil twins stored explicitly), in table order.</summary>
    public static void InitializeTowersResources()
    {
        void Add(string key, string[] shoot) =>
            _entityViewResources[key] = new EntityViewFxs { OnSpawnFxs = TowerSpawn(), OnShootFxs = shoot };

        Add("l_frost_tower", Fx("l_frost_tower_shoot_sfx"));
        Add("l_frost_tower_foil", Fx("l_frost_tower_shoot_sfx"));
        Add("l_poison_tower", Fx("flash_poison_fx", "l_poison_tower_shoot_sfx"));
        Add("tooth_tower", Fx("tooth_tower_shoot_sfx"));
        Add("tooth_tower_foil", Fx("tooth_tower_shoot_sfx"));
    }
}
