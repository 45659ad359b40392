using Engine;

namespace Korv;

/// <summary>
/// The entity view effect registry of the settings registry: which effect names every view template
/// plays, and the real colours of the tints. The table builders of the spell, creep, tower and totem
/// effects fill <see cref="_entityViewResources"/> when the design tables are built.
/// </summary>
public static partial class SettingsStorage
{
    internal static EntityViewFxs _defaultEntityViewFxs = new();
    internal static Dictionary<string, EntityViewFxs> _entityViewResources = new(StringComparer.Ordinal);

    /// <summary>Creates the shared default record and the table, then runs the spell, creep, tower and totem builders in that order.</summary>
    public static void InitializeEntityViewResources()
    {
        _defaultEntityViewFxs = new EntityViewFxs();
        _entityViewResources = new Dictionary<string, EntityViewFxs>(StringComparer.Ordinal);
        InitializeMagicResources();
        InitializeCreepsResources();
        InitializeTowersResources();
        InitializeTotemsResources();
    }

    /// <summary>The record stored under the view template name, else the shared default record; never null.</summary>
    public static EntityViewFxs GetEntityViewFxs(string? name) =>
        name is not null && _entityViewResources.TryGetValue(name, out EntityViewFxs? fxs) ? fxs : _defaultEntityViewFxs;

    /// <summary>True exactly when the record is the shared default object.</summary>
    public static bool IsDefaultEntityViewFxs(EntityViewFxs fxs) => ReferenceEquals(fxs, _defaultEntityViewFxs);

    /// <summary>Stores a record under a view template name (the development scenes register theirs here).</summary>
    internal static void SetEntityViewFxs(string name, EntityViewFxs fxs) => _entityViewResources[name] = fxs;

    /// <summary>The colour of a tint.</summary>
    public static Color GetRealFxColor(FxColor color) => color switch
    {
        FxColor.Invisible => new Color(0.5f, 0.5f, 0.5f, 0.5f),
        FxColor.Burning or FxColor.Bleeding => new Color(1f, 0f, 0f, 1f),
        FxColor.Frozen => new Color(0f, 0.59765625f, 0.796875f, 1f),
        FxColor.Poisoning => new Color(0f, 1f, 0f, 1f),
        FxColor.Night => new Color(0.5f, 0.5f, 0.5f, 1f),
        _ => new Color(1f, 1f, 1f, 1f),
    };

    /// <summary>A new list of exactly these names (every record gets lists of its own).</summary>
    private static string[] Fx(params string[] names) => [.. names];

    /// <summary>The spells and map events: what they play when they appear, shoot and hit.</summary>
    public static void InitializeMagicResources()
    {
        void Add(string key, string[]? spawn, string[]? shoot = null, string[]? hit = null) =>
            _entityViewResources[key] = new EntityViewFxs { OnSpawnFxs = spawn, OnShootFxs = shoot, OnTargetHitFxs = hit };

        Add("clean_magic", Fx("clean_magic_sfx"));
        Add("curse_magic", Fx("curse_magic_sfx"));
        Add("spoilage_magic", Fx("curse_magic_sfx"));
        Add("spoilage_magic_foil", Fx("curse_magic_sfx"));
        Add("deadliness_magic", Fx("deadliness_magic_sfx"), hit: Fx("knb_hit_fx"));
        Add("mythic_deadliness_magic", Fx("deadliness_magic_sfx"), hit: Fx("knb_hit_fx"));
        Add("legend_deadliness_magic", Fx("deadliness_magic_sfx"), hit: Fx("knb_hit_fx"));
        Add("legend_deadliness_magic", Fx("deadliness_magic_sfx"), hit: Fx("knb_hit_fx"));
        Add("detonator_explosion_magic", Fx("fireball_magic_sfx", "camera_shake_xtr_fx"));
        Add("fireball_magic", Fx("fireball_magic_sfx", "camera_shake_xtr_fx"));
        Add("fireball_magic_foil", Fx("fireball_magic_sfx", "camera_shake_xtr_fx"));
        Add("firerain_magic", null, Fx("firerain_magic_sfx"));
        Add("firerain_magic_foil", null, Fx("firerain_magic_sfx"));
        Add("flare_magic", Fx("flare_magic_sfx"));
        Add("fog_magic", Fx("fog_magic_sfx"));
        Add("frost_magic", Fx("frost_magic_sfx"));
        Add("lightning_magic", Fx("lightning_magic_sfx"), hit: Fx("lightning_fx"));
        Add("lightning_magic_foil", Fx("lightning_magic_sfx"), hit: Fx("lightning_foil_fx"));
        Add("magma_magic", Fx("magma_magic_sfx"));
        Add("swamp_magic", Fx("magma_magic_sfx"));
        Add("swamp_magic_foil", Fx("magma_magic_sfx"));
        Add("teleport_magic", Fx("clean_magic_sfx"));
        Add("teleport_magic_foil", Fx("clean_magic_sfx"));
        Add("timestop_magic", Fx("storm_magic_sfx"), Fx("camera_shake_med_fx"));
        Add("timestop_magic_foil", Fx("storm_magic_sfx"), Fx("camera_shake_med_fx"));
        Add("meteor_magic", Fx("meteor_magic_sfx"), Fx("camera_shake_med_fx"));
        Add("mine_trap_magic", Fx("mine_magic_sfx"), Fx("mine_trap_fx", "mine_magic_shoot_sfx"));
        Add("night_magic", Fx("night_magic_sfx"));
        Add("poison_magic", Fx("poison_magic_sfx"));
        Add("lumen_bomb_magic", Fx("lumen_bomb_magic_sfx"));
        Add("lumen_bomb_magic_foil", Fx("lumen_bomb_magic_sfx"));
        Add("lumen_explosion_magic", null, Fx("lumen_explosion_fx", "lumen_explosion_magic_sfx"));
        Add("lumen_explosion_magic_foil", null, Fx("lumen_explosion_foil_fx", "lumen_explosion_magic_sfx"));
        Add("shield_magic", Fx("shield_magic_sfx"), hit: Fx("knb_hit_fx"));
        Add("vision_magic", Fx("shield_magic_sfx"));
        Add("storm_magic", Fx("storm_magic_sfx"), Fx("lightning_magic_fx", "lightning_magic_sfx"), Fx("lightning_fx"));
        Add("storm_event", Fx("storm_magic_sfx"), Fx("lightning_magic_sfx"), Fx("lightning_fx"));
        Add("target_magic", Fx("target_magic_sfx"));
        Add("thunderball_magic", Fx("thunderball_magic_shoot_sfx"));
        Add("thunderball_magic_foil", Fx("thunderball_magic_shoot_sfx"));
        Add("tornado_magic", Fx("tornado_magic_sfx"));
        Add("tornado_event", Fx("tornado_event_sfx"));
        Add("volcano_magic", Fx("magma_magic_sfx"));
        Add("pumpkin_magic", Fx("magma_magic_sfx"));
        Add("wind_event", Fx("wind_event_sfx"));
        Add("blind_event", Fx("wind_event_sfx"));
        Add("wind_magic", Fx("wind_magic_sfx"));
        Add("witch_magic", Fx("witch_magic_sfx"));
    }

    /// <summary>The totems, portals and the mine: their spawn, death and hit effects.</summary>
    public static void InitializeTotemsResources()
    {
        void Add(string key, string[]? spawn = null, string[]? dead = null, string[]? hit = null) =>
            _entityViewResources[key] = new EntityViewFxs { OnSpawnFxs = spawn, OnDeadFxs = dead, OnTargetHitFxs = hit };

        Add("accelerate_totem", Fx("totem_spawn_sfx"), Fx("accelerate_totem_death_fx", "totem_dying_sfx"));
        Add("buff_totem", Fx("totem_spawn_sfx"), Fx("buff_totem_death_fx", "totem_dying_sfx"));
        Add("clone_totem", Fx("totem_spawn_sfx"), Fx("clone_totem_death_fx", "totem_dying_sfx"));
        Add("damage_totem", Fx("totem_spawn_sfx"), Fx("damage_totem_death_fx", "meteor_magic_sfx"));
        Add("antimagic_totem", Fx("totem_spawn_sfx"), Fx("totem_dying_sfx"));
        Add("debuff_totem", Fx("totem_spawn_sfx"), Fx("totem_death_fx", "totem_dying_sfx"));
        Add("heal_totem", Fx("totem_spawn_sfx"), Fx("heal_totem_death_fx", "totem_dying_sfx"));
        Add("spawner_totem", Fx("totem_spawn_sfx"), Fx("spawner_totem_death_fx", "totem_dying_sfx"));
        Add("target_totem", Fx("totem_spawn_sfx"), Fx("totem_dying_sfx"));
        Add("totem", Fx("totem_spawn_sfx"), Fx("totem_dying_sfx"));
        Add("burrow_portal_enter");
        Add("burrow_portal_exit");
        Add("lumen_mine");
        Add("small_portal", hit: Fx("teleport_fx"));
    }
}
