/*
 * Checks the registry in SettingsStorage that maps a view template's name to the effects and
 * sounds it plays. The constructor builds the registry before each test, and Fx then looks records
 * up by name. A name without a record yields a shared default record and not null, so many tests
 * also ask whether they got that default. The tests go from single records, through the report on
 * templates without effects, to counts and slot lists for the whole tower table. Null slots and
 * the order of names within a slot are part of what is checked.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Settings;

/// <summary>The effect names every view template plays, as the registry holds them after its build.</summary>
public class EntityViewEffectTableTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the registry is built again each time.
    /// The build therefore has to give the same result when it is repeated in one process.
    /// </summary>
    public EntityViewEffectTableTests() => SettingsStorage.InitializeEntityViewResources();

    /// <summary>
    /// A misspelt name gives the default record, whose slots would satisfy a bare null check. Tests
    /// that expect empty slots need a second check that the record is a real one.
    /// </summary>
    private static EntityViewFxs Fx(string name) => SettingsStorage.GetEntityViewFxs(name);

    [Fact]
    public void A_spell_record_holds_only_its_slots_and_a_name_is_found_exactly()
    {
        // Slots the spell does not use are null, not empty arrays.
        EntityViewFxs fireball = Fx("fireball_magic");
        Assert.Equal(["fireball_magic_sfx", "camera_shake_xtr_fx"], fireball.OnSpawnFxs!);
        Assert.Null(fireball.OnShootFxs);
        Assert.Null(fireball.OnTargetHitFxs);
        Assert.Null(fireball.OnDeadFxs);
        // The same name with a capital F finds only the default record: the lookup minds upper and
        // lower case.
        Assert.True(SettingsStorage.IsDefaultEntityViewFxs(Fx("Fireball_magic")));
    }

    [Fact]
    public void Misses_share_the_default_record_and_an_empty_registered_record_is_not_it()
    {
        // Two misses return one and the same object, so writing to a record obtained from a miss
        // would change what other misses see.
        Assert.Same(Fx("empty"), Fx("no_such_template"));
        Assert.True(SettingsStorage.IsDefaultEntityViewFxs(Fx("empty")));
        // This record is registered but plays nothing. It must not count as the default, because
        // having an empty record is a decision and having none is a gap.
        EntityViewFxs portal = Fx("burrow_portal_enter");
        Assert.False(SettingsStorage.IsDefaultEntityViewFxs(portal));
        Assert.Empty(portal.GetAllPrefabs());
    }

    [Theory]
    [InlineData("lightning_magic", "lightning_magic_sfx", "lightning_fx")]
    [InlineData("lightning_magic_foil", "lightning_magic_sfx", "lightning_foil_fx")]
    [InlineData("legend_deadliness_magic", "deadliness_magic_sfx", "knb_hit_fx")]
    [InlineData("small_portal", null, "teleport_fx")]
    public void Spells_and_portals_play_their_spawn_and_hit_effects(string key, string? spawn, string hit)
    {
        EntityViewFxs fx = Fx(key);
        // A null in the test data means that the slot must be unset; otherwise it must hold
        // exactly that one name.
        if (spawn is null) Assert.Null(fx.OnSpawnFxs);
        else Assert.Equal([spawn], fx.OnSpawnFxs!);
        Assert.Equal([hit], fx.OnTargetHitFxs!);
    }

    [Fact]
    public void Shot_lists_keep_their_order()
    {
        // Lists are compared in sequence, so swapping an effect and its sound fails. storm_magic
        // has both a picture and a sound, while storm_event has the sound alone.
        Assert.Equal(["mine_trap_fx", "mine_magic_shoot_sfx"], Fx("mine_trap_magic").OnShootFxs!);
        Assert.Equal(["lightning_magic_fx", "lightning_magic_sfx"], Fx("storm_magic").OnShootFxs!);
        Assert.Equal(["lightning_magic_sfx"], Fx("storm_event").OnShootFxs!);
        Assert.Equal(["damage_totem_death_fx", "meteor_magic_sfx"], Fx("damage_totem").OnDeadFxs!);
    }

    [Theory]
    [InlineData("small_creep", "humanoid_dying_sfx", true)]
    [InlineData("large_creep", "humanoid_dying_sfx", true)]
    [InlineData("fast_creep", "creep_dying_sfx", true)]
    public void The_first_battles_creeps_die_with_their_sound_and_leave_a_stone(string key, string sound, bool stone)
    {
        EntityViewFxs fx = Fx(key);
        Assert.Equal(["creep_death_fx", sound], fx.OnDeadFxs!);
        // The flag chooses between the stone effect and null.
        Assert.Equal(stone ? "riphill_fx" : null, fx.ResurectableDeadFx);
        Assert.Null(fx.OnSpawnFxs);
        Assert.Null(fx.OnShootFxs);
        Assert.Null(fx.OnCinematicFxs);
    }

    [Fact]
    public void The_first_battles_boss_enters_with_its_cinematic_and_dies_as_a_boss()
    {
        EntityViewFxs boss = Fx("bronnerog_boss_creep");
        Assert.Equal(["bronnerog_cinematic_fx"], boss.OnCinematicFxs!);
        Assert.Equal(["boss_death_fx", "boss_dying_sfx"], boss.OnDeadFxs!);
        // Unlike the creeps above, the boss has no effect for a body that can be raised again.
        Assert.Null(boss.ResurectableDeadFx);
    }

    [Theory]
    [InlineData("tooth_tower", new[] { "tooth_tower_shoot_sfx" })]
    [InlineData("tooth_tower_foil", new[] { "tooth_tower_shoot_sfx" })]
    [InlineData("l_poison_tower", new[] { "flash_poison_fx", "l_poison_tower_shoot_sfx" })]
    [InlineData("l_frost_tower", new[] { "l_frost_tower_shoot_sfx" })]
    [InlineData("l_frost_tower_foil", new[] { "l_frost_tower_shoot_sfx" })]
    public void The_first_battles_towers_spawn_with_the_tower_pair_and_shoot_their_sound(string key, string[] shot)
    {
        EntityViewFxs fx = Fx(key);
        // The towers share the same spawn pair, whatever their shot slot holds.
        Assert.Equal(["tower_spawn_fx", "tower_spawn_sfx"], fx.OnSpawnFxs!);
        Assert.Equal(shot, fx.OnShootFxs!);
        Assert.Null(fx.ShooterFx);
        Assert.Null(fx.OnDeadFxs);
        Assert.False(SettingsStorage.IsDefaultEntityViewFxs(Fx(key)));
    }

    /// <summary>
    /// Starts from the entity's id and not the template's name: the record's PrefabName is the key
    /// for the effects, and the two may differ.
    /// </summary>
    [Theory]
    // entity record → what its own view template plays
    [InlineData("firerain_magic_foil", "firerain_magic_sfx", null)]
    [InlineData("firerain_magic", "firerain_magic_sfx", null)]
    [InlineData("teleport_tower", "chain_tower_shoot_sfx", "chain_beam_fx")]
    [InlineData("mythic_ufo_tower", null, null)]
    public void Each_record_finds_its_effects_under_the_template_it_uses(string id, string? shot, string? shooter)
    {
        EntityViewFxs fx = Fx(SettingsStorage.GetEntitySettings(id)!.PrefabName!);

        // Needed for cases such as mythic_ufo_tower, which expects neither a shot nor a shooter
        // effect. The default record would pass those two checks as well.
        Assert.False(SettingsStorage.IsDefaultEntityViewFxs(fx), id + " plays nothing");
        if (shot is null) Assert.Null(fx.OnShootFxs);
        else Assert.Equal([shot], fx.OnShootFxs!);
        Assert.Equal(shooter, fx.ShooterFx);
        // Spells have no tower spawn pair, so this applies only to ids that end in "_tower".
        if (id.EndsWith("_tower", StringComparison.Ordinal)) Assert.Equal(["tower_spawn_fx", "tower_spawn_sfx"], fx.OnSpawnFxs!);
    }

    [Fact]
    public void Every_template_of_the_tables_has_an_effect_record_but_the_listed_ones_and_the_check_logs_nothing()
    {
        // Records without a view have a null PrefabName, and OfType leaves them out.
        HashSet<string> templates = [.. SettingsStorage.EntitySettings.Values.Select(e => e.PrefabName).OfType<string>()];

        // Empty means that each template without a record is on the list of known exceptions. The
        // loop below checks the other direction, so the list cannot keep outdated names.
        Assert.Empty(SettingsStorage.FindTemplatesWithoutEffects(SettingsStorage.EntitySettings));
        // The list names only templates the tables use and that really have no record.
        Assert.All(SettingsStorage.TemplatesWithoutEffects, t =>
        {
            Assert.Contains(t, templates);
            Assert.True(SettingsStorage.IsDefaultEntityViewFxs(Fx(t)), t + " has a record; take it off the list");
        });
        using var log = new LogCapture();
        // The report returns how many templates it found, so both the number and the error log
        // must show nothing.
        Assert.Equal(0, SettingsStorage.ReportTemplatesWithoutEffects());
        Assert.Empty(log.Lines(LogLevel.Error, LogChannels.Resources));
    }

    [Fact]
    public void A_template_without_a_record_is_reported_once_with_the_records_that_use_it()
    {
        // Each entry tries one path: a template shared by two records, one with effects, one with
        // an empty record, one that is not reported either, and a record with no view.
        KeyValuePair<string, EntitySettings>[] records =
        [
            new("new_tower", new EntitySettings { PrefabName = "new_tower_view" }),
            new("new_tower_foil", new EntitySettings { PrefabName = "new_tower_view" }),
            new("tooth_tower", new EntitySettings { PrefabName = "tooth_tower" }),
            new("lumen_mine", new EntitySettings { PrefabName = "lumen_mine" }), // an empty record of its own still counts
            new("placeholder_tower", new EntitySettings { PrefabName = "placeholder_tower" }),
            new("no_view", new EntitySettings()),
        ];

        // One line per template and not per record: new_tower and new_tower_foil appear together
        // in one message, in the order they were given.
        Assert.Equal(["new_tower_view (new_tower, new_tower_foil) has no view effect record"], SettingsStorage.FindTemplatesWithoutEffects(records));
    }

    [Fact]
    public void Records_and_their_lists_are_never_shared_and_no_record_uses_the_unused_slots()
    {
        // These lists hold equal names, yet each record must own its arrays. With a shared array,
        // a change made for one template would show up in another.
        Assert.NotSame(Fx("tooth_tower").OnShootFxs, Fx("tooth_tower_foil").OnShootFxs);
        Assert.NotSame(Fx("tooth_tower").OnSpawnFxs, Fx("l_frost_tower").OnSpawnFxs);
        Assert.NotSame(Fx("small_creep").OnDeadFxs, Fx("large_creep").OnDeadFxs);
        // Walks the registry's own keys, so a newly added record is covered without a change here.
        foreach (string key in SettingsStorage._entityViewResources.Keys)
        {
            EntityViewFxs fx = Fx(key);
            Assert.Null(fx.OnShootScaleFxs);
            Assert.Null(fx.OnAltShootFxs);
            Assert.Null(fx.OverrideFx);
        }
    }

    [Fact]
    public void The_tower_table_holds_one_record_per_tower_template_with_its_slots_counted()
    {
        // Contains, not EndsWith, so that foil twins and names such as shoot_tower_big are counted
        // too. Of the 164 keys 73 are foil, which leaves 91 others.
        string[] towers = SettingsStorage._entityViewResources.Keys.Where(k => k.Contains("_tower", StringComparison.Ordinal)).ToArray();
        Assert.Equal(164, towers.Length);
        Assert.Equal(73, towers.Count(k => k.EndsWith("_foil", StringComparison.Ordinal)));
        Assert.All(towers, k => Assert.Equal(["tower_spawn_fx", "tower_spawn_sfx"], Fx(k).OnSpawnFxs!));
        // How many records set each slot, and how many lists of two names the shot slot holds.
        Assert.Equal((116, 50, 27, 3, 25, 10, 4, 17),
            (towers.Count(k => Fx(k).OnShootFxs is not null), towers.Count(k => Fx(k).OnShootFxs is { Length: 2 }), towers.Count(k => Fx(k).ShooterFx is not null),
                towers.Count(k => Fx(k).AltShooterFx is not null), towers.Count(k => Fx(k).OnTargetHitFxs is not null), towers.Count(k => Fx(k).OnSplashFxs is not null),
                towers.Count(k => Fx(k).OnCastFxs is not null), towers.Count(k => Fx(k).OnDoFxs is not null)));
        // Towers have no death effect in this table; it is the creep and totem records that fill
        // this slot.
        Assert.All(towers, k => Assert.Null(Fx(k).OnDeadFxs));
        Assert.NotSame(Fx("ufo_tower").OnCastFxs, Fx("ufo_tower").OnDoFxs);
    }

    /// <summary>
    /// The slot words are those of the switch in the test below. An empty list means that the
    /// template leaves the slot unset: ufo_tower_foil has nothing under "cast" and plays the same
    /// two names under "do".
    /// </summary>
    public static TheoryData<string, string, string[]> TowerSlots => new()
    {
        // template, slot, names in playing order
        { "assault_tower", "shoot", ["assault_tower_shoot_sfx", "flash_blue_fx"] },
        { "assault_tower_foil", "hit", ["assault_tower_hit_sfx"] },
        { "chain_tower", "shooter", ["chain_beam_fx"] },
        { "chain_tower_foil", "shooter", ["chain_beam_foil_fx"] },
        { "chain_tower_foil", "shoot", ["chain_tower_shoot_sfx"] },
        { "engineer_zone51_tower", "alt", ["sunray_beam_fx"] },
        { "super_knb_tower_foil", "shoot", ["flash_knb_foil_fx", "knb_tower_shoot_sfx"] },
        { "super_knb_tower_foil", "hit", ["knb_hit_foil_fx"] },
        { "knb_tower", "hit", ["knb_hit_fx"] },
        { "radiation_tower", "shooter", [] },
        { "radiation_tower_foil", "shooter", ["radiation_foil_fx"] },
        { "radiation_tower_foil", "shoot", ["radiation_tower_shoot_sfx"] },
        { "ufo_tower", "cast", ["fire_sphere_cone_fx", "cone_tower_shoot_sfx"] },
        { "ufo_tower_foil", "cast", [] },
        { "ufo_tower_foil", "do", ["fire_sphere_cone_fx", "cone_tower_shoot_sfx"] },
        { "tornado_tower", "cast", ["tornado_sphere_fx", "cone_tower_shoot_sfx"] },
        { "fly_electric_tower_foil", "shoot", ["electricity_beam_foil_fx", "electric_tower_shoot_sfx"] },
        { "fly_trample_tower_foil", "do", ["boulder_spawn_fx", "mortar_tower_splash_sfx"] },
        { "fly_eye_tower", "do", ["frost_tower_shoot_sfx"] },
        { "rocket_tower", "splash", ["mortar_tower_splash_sfx"] },
        { "zap_tower_foil", "shoot", ["flash_violet_fx", "zap_tower_shoot_sfx"] },
        { "shoot_tower_big", "shoot", ["flash_blue_fx", "shoot_tower_shoot_sfx"] },
        { "buff_tower_foil", "shoot", [] },
    };

    [Theory]
    [MemberData(nameof(TowerSlots))]
    public void Each_tower_template_plays_its_own_effects_and_a_twin_only_its_differences(string key, string slot, string[] names)
    {
        EntityViewFxs fx = Fx(key);
        // The shooter slots hold a single name and the others a list, so a single name is wrapped
        // into a list of one to be compared alike. A word not named here falls through to the
        // splash slot, so a new slot word needs a case of its own.
        string[]? actual = slot switch
        {
            "shoot" => fx.OnShootFxs,
            "shooter" => fx.ShooterFx is { } s ? [s] : null,
            "alt" => fx.AltShooterFx is { } a ? [a] : null,
            "hit" => fx.OnTargetHitFxs,
            "cast" => fx.OnCastFxs,
            "do" => fx.OnDoFxs,
            _ => fx.OnSplashFxs,
        };
        // An unset slot counts as an empty list here, so the data can write [] for it.
        Assert.Equal(names, actual ?? []);
        // Without this, a row that expects [] would also pass for a misspelt template, since the
        // default record has nothing in the slot either.
        Assert.False(SettingsStorage.IsDefaultEntityViewFxs(fx));
    }

    [Fact]
    public void Every_tower_record_finds_the_effects_of_its_template()
    {
        // Five views have no row of their own and play the default (nothing): the pine trees and three late towers.
        // The two towers whose view names differ from their ids find their rows under those views.
        string[] silent = ["pine_tree_tower", "pine_tree_tower_foil", "mythic_sanken_tower", "mythic_stun_tower", "zap_totem_tower"];
        // The order table may name towers that have no entity record; those are skipped, as they
        // have no view to look up.
        foreach (string id in SettingsStorage.TowerTableOrder.Where(id => SettingsStorage.GetEntitySettings(id) is not null))
        {
            string view = SettingsStorage.GetEntitySettings(id)!.PrefabName!;
            // Comparing the two answers checks both directions: a silent view must get the default
            // record, and a view not on that list must not. Giving zap_totem_tower a record would
            // fail here until its name is taken off the list.
            Assert.True(silent.Contains(view) == SettingsStorage.IsDefaultEntityViewFxs(Fx(view)), view);
        }
    }
}
