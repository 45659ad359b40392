/*
 * Pins the map event and anomaly records of the entity table: their order, flags, timings,
 * difficulty increments and the effects they carry. The tests fetch records by id through Get and
 * then go down into their components, either by index, where the position is part of the check, or
 * by type, where it is not. Several tests check links between records, such as a fog cloud that
 * leads back to the event that owns it, or two holes that must agree on one ability. The records
 * are shared static data, which the tests only read.
 */
using Korv;

namespace Game.Tests.Settings;

/// <summary>The map events and the anomalies of the entity table.</summary>
public class MapEventRecordTests
{
    private static EntitySettings Get(string id) => SettingsStorage.GetEntitySettings(id)!;

    /// <summary>
    /// The order is the expected order of keys in the table. The 22 ids must stand side by side
    /// there, so a new event put between them has to be added here at the same place.
    /// </summary>
    private static readonly string[] Events =
    [
        "small_portal", "burrow_portal_enter", "burrow_portal_exit", "global_fog_with_target_magic", "global_fog_with_direction_magic",
        "global_fog_whole_map_magic", "global_fog_some_clouds_magic", "night_magic", "storm_event", "tornado_event", "wind_event",
        "blind_event", "decrease_enemy_hp", "decrease_enemy_speed", "castle_curse_ground_enemy", "decrease_fly_enemy_speed",
        "castle_curse_fly_enemy", "castle_curse_underground_enemy", "decrease_enemy_attack_speed", "decrease_enemy_damage",
        "increase_tower_damage", "increase_tower_hp",
    ];

    /// <summary>
    /// These ids are compared with the whole table's anomalies, picked by flag, so an anomaly added
    /// anywhere in the table must be listed here too.
    /// </summary>
    private static readonly string[] Anomalies =
    [
        "speed_anomaly", "damage_anomaly", "tower_anomaly", "range_anomaly", "time_anomaly", "effectiveness_anomaly",
        "stone_anomaly", "heal_anomaly", "refund_anomaly",
    ];

    [Fact]
    public void The_table_holds_the_events_then_the_anomalies_in_their_order()
    {
        List<string> keys = [.. SettingsStorage.EntitySettings.Keys];
        // A missing small_portal gives -1, and Skip then drops nothing, so the comparison starts
        // at the table's first key and fails there.
        int first = keys.IndexOf("small_portal");
        Assert.Equal(Events, keys.Skip(first).Take(Events.Length));
        List<string> anomalies = keys.FindAll(k => Get(k).Flags.HasFlag(EntityFlags.Anomaly));
        Assert.Equal(Anomalies, anomalies);
        // speed_anomaly is the first anomaly and increase_tower_hp the last event, so with the two
        // orders already checked this one comparison puts all the anomalies after all the events.
        Assert.True(keys.IndexOf("speed_anomaly") > keys.IndexOf("increase_tower_hp"));
    }

    [Theory]
    [InlineData("small_portal", 0x3028212, 1f, 2f, 2.01f)]
    [InlineData("burrow_portal_enter", 0x3028212, 1f, 2f, 0.65f)]
    [InlineData("global_fog_with_target_magic", 0x1008400, 0f, -1f, 2.01f)]
    [InlineData("global_fog_with_direction_magic", 0x1028400, 0.1f, -1f, 2.01f)]
    [InlineData("global_fog_whole_map_magic", 0x1028400, 0.1f, -1f, 2.01f)]
    [InlineData("global_fog_some_clouds_magic", 0x28400, 0.1f, -1f, null)]
    [InlineData("night_magic", 0x1028400, 0f, -1f, 1.01f)]
    [InlineData("storm_event", 0x1028400, 0f, 0f, 3.01f)]
    [InlineData("tornado_event", 0x1028400, 0.1f, 0f, 2.01f)]
    [InlineData("wind_event", 0x1028400, 0.1f, 0f, 1.01f)]
    [InlineData("blind_event", 0x1028400, 0.1f, 0f, 2.01f)]
    [InlineData("decrease_enemy_hp", 0x28400, 0.1f, 0f, 0f)]
    public void Each_event_has_its_flags_timing_and_difficulty_increment(string id, int flags, float spawn, float dead, float? difficulty)
    {
        EntitySettings e = Get(id);

        Assert.Equal((EntityFlags)flags, e.Flags);
        StateSwitcherSettings timing = Assert.IsType<StateSwitcherSettings>(e.Components![0]);
        // The alive duration is -1 in each row and is therefore fixed here instead of being a
        // column of the data.
        Assert.Equal((spawn, -1f, dead), (timing.SpawnDuration, timing.AliveDuration, timing.DeadDuration));
        // A null increment and a zero one are different cases: global_fog_some_clouds_magic
        // expects null, which a record without generation settings gives through the ?. operator,
        // while decrease_enemy_hp expects a real 0.
        Assert.Equal(difficulty, e.GenerationSettings?.DifficaltyInc);
        Assert.NotNull(e.FuseSettings);
        Assert.All(e.Components, c => Assert.True(c.Exists));
    }

    [Fact]
    public void The_portal_links_ground_and_air_paths_and_the_two_holes_share_one_underground_ability()
    {
        EntitySettings portal = Get("small_portal");
        // Both the values and their order are compared, so swapping the two rows in the record
        // fails even though the stats stay the same.
        Assert.Equal([(ModifierTypes.MaxHP, 2500f), (ModifierTypes.LumenReward, 3f)], portal.Modifiers!.Select(m => (m.ModType, m.Value)));
        PortalComponentSettings link = Assert.IsType<PortalComponentSettings>(portal.Components![4]);
        Assert.Equal((PathTypes.Ground | PathTypes.Air, true), (link.PathType, link.DestroyIfAlone));

        HoleComponentSettings enter = Assert.IsType<HoleComponentSettings>(Get("burrow_portal_enter").Components![4]);
        HoleComponentSettings exit = Assert.IsType<HoleComponentSettings>(Get("burrow_portal_exit").Components![4]);
        Assert.NotSame(enter, exit);
        // The holes are separate settings objects, yet their abilities must generate one id. A
        // change to the ability of one hole that alters its id has to be made in the other as
        // well.
        Assert.Equal(Entity.GenerateAbilityId(enter.AbilitySettings!), Entity.GenerateAbilityId(exit.AbilitySettings!));
        Assert.Equal((ModifierTypes.Underground, 1f), (enter.AbilitySettings!.Modifiers![0].ModType, enter.AbilitySettings.Modifiers[0].Value));
        Assert.Equal(-1f, enter.AbilitySettings.Duration!.Value);
    }

    [Theory]
    [InlineData("global_fog_with_target_magic", GlobalFogType.CloudsWithTarget, 250f, true)]
    [InlineData("global_fog_with_direction_magic", GlobalFogType.CloudsWithDirection, 250f, true)]
    [InlineData("global_fog_whole_map_magic", GlobalFogType.WholeMap, 500f, false)]
    [InlineData("global_fog_some_clouds_magic", GlobalFogType.SomeClouds, 500f, false)]
    public void Each_map_wide_fog_names_its_cloud_and_the_cloud_names_it_back_as_its_manager(string id, GlobalFogType type, float range, bool moves)
    {
        GlobalFogComponentSettings fog = Assert.IsType<GlobalFogComponentSettings>(Get(id).Components![1]);
        EntitySettings cloud = fog.FogEntitySettings!;

        Assert.Equal(type, fog.Type);
        // The cloud has no key, so it cannot be looked up like its event; it is reached only
        // through the event's fog component here.
        Assert.Null(cloud.Key);
        Assert.Equal(range, cloud.Modifiers!.First(m => m.ModType == ModifierTypes.Range).Value);
        // The two fogs with a target or a direction have clouds with a mover; the whole-map and
        // some-clouds fogs have clouds without one.
        Assert.Equal(moves, cloud.Components!.OfType<MoveComponentSettings>().Any());
        FogComponentSettings parts = cloud.Components!.OfType<FogComponentSettings>().Single();
        Assert.Equal((id, 4), (parts.DefaultManagerEntityName, parts.PartsCount));
        // The manager's name resolves to the same record object the test began with. Event, cloud
        // and event therefore form a loop, and code that follows these links recursively needs a
        // stop.
        Assert.Same(Get(id), Assert.Single(parts.GetEntitySettings()!));
    }

    [Fact]
    public void A_fog_cloud_naming_an_unknown_manager_offers_no_records()
    {
        // Both an unknown name and no name at all give null, not an empty list, so callers have to
        // handle null.
        Assert.Null(new FogComponentSettings { DefaultManagerEntityName = "no_such_fog" }.GetEntitySettings());
        Assert.Null(new FogComponentSettings().GetEntitySettings());
    }

    [Theory]
    // event, the flags its targets carry, the crew talent it casts and the stat that talent changes
    [InlineData("decrease_enemy_speed", EntityFlags.Creep, CrewMemberTalentType.DecreaseCreapSpeed, ModifierTypes.MoveSpeedPercentReduction)]
    [InlineData("decrease_fly_enemy_speed", EntityFlags.Fly, CrewMemberTalentType.SlowdownFlyCreaps, ModifierTypes.MoveSpeedPercentReduction)]
    [InlineData("castle_curse_ground_enemy", EntityFlags.Creep, CrewMemberTalentType.CastleCurseGroundCreaps, ModifierTypes.UniversalDamageVulnerability)]
    [InlineData("castle_curse_fly_enemy", EntityFlags.Fly, CrewMemberTalentType.CastleCurseFlyCreaps, ModifierTypes.UniversalDamageVulnerability)]
    [InlineData("castle_curse_underground_enemy", EntityFlags.UndergroundPath, CrewMemberTalentType.CastleCurseUndergroundCreaps, ModifierTypes.UniversalDamageVulnerability)]
    [InlineData("decrease_enemy_attack_speed", EntityFlags.Creep, CrewMemberTalentType.DecreaseCreapAttackSpeed, ModifierTypes.FireRatePercentReduction)]
    [InlineData("increase_tower_hp", EntityFlags.Tower, CrewMemberTalentType.IncreaseTowerHP, ModifierTypes.MaxHPPercentBonus)]
    public void Each_crew_talent_event_casts_its_own_talent_on_its_own_targets(string id, EntityFlags targets, CrewMemberTalentType talent, ModifierTypes stat)
    {
        // The component is found by type, so it may stand at any index, but a record with two of
        // them, or none, makes Single throw.
        GlobalDebuffSettings cast = Get(id).Components!.OfType<GlobalDebuffSettings>().Single();
        CrewMemberModifierSettings row = Assert.IsType<CrewMemberModifierSettings>(Assert.Single(cast.AbilitySettings!.Modifiers!));

        Assert.Equal(targets, cast.FilterSettings!.ContainsFlags);
        // The three castle curses change one and the same stat and are told apart by talent and
        // target flags; the two speed events likewise share theirs.
        Assert.Equal((talent, stat, 1f), (row.CrewMemberTalentType, row.ModType, row.Value));
    }

    [Fact]
    public void No_two_crew_talent_events_cast_the_same_talent()
    {
        string[] carriers = [.. ConstantData.PredefinedTalentEvents, .. ConstantData.PredefinedCastleTalentEvents];
        // Each listed id must have exactly one global debuff, or Single throws. An ability without
        // modifiers adds nothing, and modifiers of other types are left out by OfType.
        List<CrewMemberTalentType> talents = [.. carriers.SelectMany(id => Get(id).Components!.OfType<GlobalDebuffSettings>().Single().AbilitySettings!.Modifiers ?? [])
            .OfType<CrewMemberModifierSettings>().Select(r => r.CrewMemberTalentType)];

        // Distinct drops repeats, so a talent cast by two events would give, say, 7 against 6.
        Assert.Equal(talents.Count, talents.Distinct().Count());
    }

    [Theory]
    [InlineData("speed_anomaly", true, ModifierTypes.FireRatePercentBonus, ModifierGroups.AbilitySum, true)]
    [InlineData("damage_anomaly", true, ModifierTypes.DamagePercentBonus, ModifierGroups.AnomalySum, true)]
    [InlineData("tower_anomaly", true, ModifierTypes.DamagePercentBonus, ModifierGroups.AnomalySum, true)]
    [InlineData("range_anomaly", true, ModifierTypes.RangePercentBonus, ModifierGroups.None, true)]
    [InlineData("time_anomaly", false, ModifierTypes.DurationPercentBonus, ModifierGroups.None, false)]
    [InlineData("effectiveness_anomaly", false, ModifierTypes.Effectiveness, ModifierGroups.None, false)]
    [InlineData("stone_anomaly", false, ModifierTypes.MaxHPPercentBonus, ModifierGroups.None, false)]
    [InlineData("refund_anomaly", false, ModifierTypes.SellCoef, ModifierGroups.None, false)]
    public void Each_anomaly_carries_its_lasting_buff_and_the_first_four_the_crew_upgrade(string id, bool known, ModifierTypes stat, ModifierGroups group, bool dependent)
    {
        EntitySettings a = Get(id);
        AnomalyComponentSettings anomaly = Assert.IsType<AnomalyComponentSettings>(a.Components![1]);
        AbilitySettings buff = anomaly.AbilitySettings!;

        Assert.Equal((EntityFlags)0x1000110, a.Flags);
        Assert.Equal(EntityActiveModes.StartAndPause, a.ActiveModes);
        Assert.Equal(known, a.AlreadyKnown);
        // The list pattern matches only a list of exactly one modifier with these values, and a
        // null list counts as no match. The known column thus stands for two facts that must
        // change together: the anomaly is known from the start, and it carries the crew upgrade.
        Assert.Equal(known, a.Modifiers is [CrewMemberModifierSettings { CrewMemberTalentType: CrewMemberTalentType.UpgradeAnomaly, ModType: ModifierTypes.Effectiveness }]);
        // The dependent column picks the list that must hold the single buff row: speed_anomaly
        // keeps it in DependentModifiers, time_anomaly in Modifiers.
        ModifierSettings row = Assert.Single(dependent ? buff.DependentModifiers! : buff.Modifiers!);
        Assert.Equal((stat, group), (row.ModType, row.Group));
        // Of the rows above, stone_anomaly expects 100, refund_anomaly 1 and the other six 30.
        Assert.Equal(id == "stone_anomaly" ? 100f : id == "refund_anomaly" ? 1f : 30f, row.Value);
        Assert.Equal(-1f, buff.Duration!.Value);
        Assert.Null(anomaly.AltFilterSettings);
        Assert.Null(anomaly.AltAbilitySettings);
        Assert.Equal(id is "time_anomaly" or "effectiveness_anomaly" ? -0.21f : -0.35f, a.GenerationSettings!.DifficaltyInc);
    }
}
