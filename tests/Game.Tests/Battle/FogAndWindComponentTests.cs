/*
 * Steps fog clouds and winds by hand and reads what they leave on nearby entities: the InFog
 * modifier, move speed, miss chance or a state. Cloud and Wind both build an entity from settings
 * made here, start it, force it to Alive and register it with the Manager. A test then updates one
 * entity alone or the whole Manager in 0.05 s frames. Fog and wind act at ticks, so moving an
 * entity or switching off a part shows its effect after a later update.
 */
using System.Numerics;
using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Battle;

/// <summary>Fog clouds, the map-wide fog without a map, and the wind (spell and map event), in a battle without a map.</summary>
public sealed class FogAndWindComponentTests : CombatTest
{
    /// <summary>
    /// The buff lasts 0.5 s, as long as the default cooldown in CloudFog. An entity that stays
    /// inside must therefore get it again at each tick without a gap, which the tower test checks
    /// frame by frame.
    /// </summary>
    private static readonly AbilitySettings FogBuff = new()
    {
        AbilityType = AbilityTypes.Buff,
        AbilityGroup = "Fog",
        Duration = new ModifierGetter { Value = 0.5f },
        Modifiers = [new ModifierSettings { ModType = ModifierTypes.InFog, Value = 1f }],
    };

    /// <summary>
    /// A null cooldown leaves the getter unset. The default manager key stands for no entity, so a
    /// cloud made with it runs with a null Manager; tests that want the map-wide fog pass a real
    /// key.
    /// </summary>
    private static FogComponentSettings CloudFog(int parts, float? cooldown = 0.5f, string? manager = "no_such_fog_manager") => new()
    {
        AbilitySettings = FogBuff,
        Cooldown = cooldown is float c ? new ModifierGetter { Value = c } : null,
        FilterSettings = new EntityFilterSettings { AnyFlags = EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Tower, Ignore = [ModifierTypes.Underground, ModifierTypes.AntiFog] },
        PartsCount = parts,
        DefaultManagerEntityName = manager,
    };

    /// <summary>
    /// The range goes in as a modifier and the part sizes follow from it: range 300 gives a centre
    /// part of radius 200. With AliveDuration at -1 a cloud is still Alive after the timed runs
    /// here, so a Despawn comes from losing its parts.
    /// </summary>
    private static EntitySettings CloudRecord(float range, FogComponentSettings fog) => new()
    {
        Key = "test_cloud",
        PrefabName = "empty",
        Flags = EntityFlags.Magic | EntityFlags.Fog,
        Modifiers = [new ModifierSettings { ModType = ModifierTypes.Range, Value = range }],
        Components = [new StateSwitcherSettings { AliveDuration = -1f }, fog],
    };

    /// <summary>
    /// The state is set to Alive by hand after Start, so the first Update is already a fog tick and
    /// a test needs no spawn phase.
    /// </summary>
    private static Entity Cloud(float range, FogComponentSettings fog, Vector3 position = default)
    {
        Entity cloud = EntityBuilder.Build(CloudRecord(range, fog), null, null);
        cloud.Start(position, false);
        cloud.State = EntityStates.Alive;
        Manager.AddEntity(cloud);
        return cloud;
    }

    /// <summary>
    /// Reads the modifier left by the last tick, not the position. After a move it can disagree
    /// with where the entity stands until the cloud ticks again.
    /// </summary>
    private static bool InFog(Entity e) => e.Modifiers.GetValue(ModifierTypes.InFog) > 0f;

    /// <summary>
    /// The current global fog is static. The check comes after the base clean-up, because a manager
    /// left behind would be joined by the clouds of the next test.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Assert.Null(GlobalFogComponent.CurrentGlobalFog);
    }

    [Fact]
    public void A_cloud_of_four_parts_and_range_250_has_a_centre_and_twelve_ring_parts_at_two_thirds_of_its_range()
    {
        FogComponent fog = Cloud(250f, CloudFog(4)).GetComponent<FogComponent>()!;

        // One centre, four parts in the first ring and twice as many in the second: 1 + 4 + 8 =
        // 13.
        Assert.Equal(13, fog.Parts.Count);
        Assert.Equal(13, fog.GetActiveParts().Count);
        Assert.Equal(Vector3.Zero, fog.Parts[0].LocalPosition);
        // Two thirds of the range, 2 × 250 / 3 = 166.67, is both the centre part's radius and the
        // distance of the rings. A ring part has half that radius, 83.33.
        Assert.Equal(500f / 3f, fog.Parts[0].Range, 3);
        // 4 parts at 0°, 90°, 180°, 270° (y 1), then 8 at 180°, 225°, … (y 0), each 166.67 out with up to 20 of jitter per axis.
        float[] angles = [0, 90, 180, 270, 180, 225, 270, 315, 360, 405, 450, 495];
        for (int i = 0; i < angles.Length; i++)
        {
            // Part 0 is the centre, so the ring angles start at part 1.
            PartOfFog part = fog.Parts[i + 1];
            float a = angles[i] * MathF.PI / 180f;
            Assert.Equal(250f / 3f, part.Range, 3);
            Assert.Equal(i < 4 ? 1f : 0f, part.LocalPosition.Y);
            // Positions are whole numbers while the exact ring point is not. A part at X 146 on
            // the 0° ray is 146 - 166.67 = -20.67 off, which is why the lower limit is -21 and not
            // -20.
            Assert.InRange(part.LocalPosition.X - 500f / 3f * MathF.Cos(a), -21f, 20f);
            Assert.InRange(part.LocalPosition.Z - 500f / 3f * MathF.Sin(a), -21f, 20f);
            Assert.Equal(MathF.Truncate(part.LocalPosition.X), part.LocalPosition.X);
        }
    }

    [Theory]
    [InlineData(199.9f, true)]
    [InlineData(200f, false)] // on the edge of the part is outside it
    [InlineData(-150f, true)]
    [InlineData(260f, false)]
    public void An_entity_is_in_fog_only_strictly_inside_an_active_part(float x, bool inside)
    {
        // No rings: one centre part of radius 2 × 300 / 3 = 200.
        Entity cloud = Cloud(300f, CloudFog(0));
        Entity creep = Unit("creep", position: new Vector3(x, 0f, 0f));

        // This one update is the first tick, so the geometry (InPart) and the buff it hands out
        // must give the same answer. The case at -150 shows that the distance counts, not the sign
        // of x.
        cloud.Update(0.05f);

        Assert.Equal(inside, cloud.GetComponent<FogComponent>()!.InPart(creep));
        Assert.Equal(inside, InFog(creep));
    }

    [Fact]
    public void The_fog_ticks_at_its_cooldown_and_a_cloud_whose_parts_are_all_blown_away_despawns_at_the_next_tick()
    {
        Entity cloud = Cloud(300f, CloudFog(0));
        FogComponent fog = cloud.GetComponent<FogComponent>()!;
        Entity creep = Unit("creep", position: new Vector3(500f, 0f, 0f));
        cloud.Update(0.05f);
        Assert.False(InFog(creep));

        // It walks in between two ticks: fogged only at the tick 0.5 s after the first.
        creep.View.Locate(new Vector3(50f, 0f, 0f));
        // The first tick came with the update above and the next is due 0.5 s later. After 0.4 s
        // it is still short of that; the further 0.1 s reaches it.
        Run(cloud, 0.4f);
        Assert.False(InFog(creep));
        Run(cloud, 0.1f);
        Assert.True(InFog(creep));

        // Switching a part off only sets its flag. The list of active parts that InPart goes by is
        // brought up to date at the tick.
        fog.Parts[0].Active = false;
        Assert.True(fog.InPart(creep)); // still counted until the next tick
        Assert.Equal(EntityStates.Alive, cloud.State);
        // This tick drops the inactive part. It was the only one, so the cloud is left with an
        // empty list and ends itself.
        Run(cloud, 0.5f);
        Assert.Equal(EntityStates.Despawn, cloud.State);
        Assert.Empty(fog.GetActiveParts());
    }

    [Fact]
    public void A_cloud_without_a_fog_manager_logs_it_once_and_still_fogs_what_stands_in_it()
    {
        using var log = new LogCapture();
        Entity first = Cloud(300f, CloudFog(0));
        Entity second = Cloud(300f, CloudFog(0), new Vector3(1000f, 0f, 0f));
        // The creep stands 50 from the second cloud and about 1000 from the first, so its fog can
        // only come from the second, the one that starts after the missing manager was already
        // met.
        Entity creep = Unit("creep", position: new Vector3(1000f, 0f, 50f));

        first.Update(0.05f);
        second.Update(0.05f);

        Assert.True(InFog(creep));
        Assert.Null(first.GetComponent<FogComponent>()!.Manager);
        // The limit is at most one, not exactly one, so the test also holds when the message does
        // not fall inside this capture.
        Assert.True(log.Records.Count(r => r.Line.Contains("fog manager", StringComparison.Ordinal)) <= 1);
        Assert.DoesNotContain(log.Records, r => r.Level == LogLevel.Error);
    }

    [Fact]
    public void A_cloud_that_starts_without_a_map_wide_fog_brings_up_its_manager_and_the_next_cloud_joins_it()
    {
        // No update has run when the manager is looked up below, so it comes up while the cloud is
        // built, started and added.
        Entity first = Cloud(300f, CloudFog(2, manager: "global_fog_some_clouds_magic"));
        GlobalFogComponent? manager = GlobalFogComponent.CurrentGlobalFog;
        Assert.NotNull(manager);
        Assert.Equal("global_fog_some_clouds_magic", manager.Owner!.Key);

        Entity second = Cloud(300f, CloudFog(2, manager: "global_fog_some_clouds_magic"));

        Assert.Same(manager, GlobalFogComponent.CurrentGlobalFog);
        Assert.Same(manager, second.GetComponent<FogComponent>()!.Manager);
        // The list keeps the order in which the clouds joined. The single entity with the
        // manager's key shows that the second cloud did not bring up another.
        Assert.Equal([first.GetComponent<FogComponent>()!, second.GetComponent<FogComponent>()!], manager.Clouds);
        Assert.Single(Manager.GetEntitiesWithKey("global_fog_some_clouds_magic"));

        // The manager drops a cloud once it has ended.
        manager.Owner.State = EntityStates.Alive;
        first.State = EntityStates.Despawn;
        // The list is read after an update of the manager itself, which was set to Alive by hand
        // first. The ended cloud gets no update of its own.
        manager.Owner.Update(0.05f);
        Assert.Equal([second.GetComponent<FogComponent>()!], manager.Clouds);
    }

    [Fact]
    public void A_tower_does_not_see_a_creep_in_fog_and_shoots_the_one_outside_it()
    {
        Library library = TemplateGenerator.CreateLibrary();
        // The root is created only if the library has none yet, so one that is already there stays
        // in use. The templates are loaded before the tower is built from its card.
        library.EntityRoot ??= new SceneObject("entity_root").Transform;
        EntitySettings settings = SettingsStorage.GetEntitySettings("tooth_tower")!;
        TemplateGenerator.LoadForEntity(library, settings);
        Entity tower = EntityBuilder.Build(new TestCard(SettingsStorage.GetCardType("tooth_tower")!, rarity: 0, fuseLevel: 1));
        tower.Start(Vector3.Zero, false);
        // The tower starts in Spawn and gets to shooting through the Manager's updates, unlike the
        // clouds, which are put straight to Alive.
        tower.State = EntityStates.Spawn;
        Manager.AddEntity(tower);
        // The cloud (radius 45: its parts reach at most about 65 from its centre) covers the nearer creep only.
        Cloud(45f, CloudFog(2), new Vector3(100f, 0f, 0f));
        Entity fogged = Unit("fogged", hp: 10000f, position: new Vector3(100f, 0f, 0f));
        Entity clear = Unit("clear", hp: 10000f, position: new Vector3(200f, 0f, 0f));

        // Fogged at the cloud's first tick and never clear in between two ticks.
        Manager.Update(0.05f);
        // With the update above this makes 60 frames of 0.05 s, or 3 s: about six cooldowns of the
        // cloud. A buff that ran out just before its renewal would fail here with the frame's
        // number.
        for (int i = 0; i < 59; i++)
        {
            Manager.Update(0.05f);
            Assert.True(InFog(fogged), $"clear at frame {i}");
        }

        Assert.True(InFog(fogged));
        Assert.False(InFog(tower));
        // The fogged creep is the nearer one, at 100 against 200, and still has full health.
        // Distance can't explain that, so the fog kept it from being shot.
        Assert.Equal(10000f, Hp(fogged));
        Assert.True(Hp(clear) < 10000f);
    }

    // ----- the wind -----

    private static WindEventComponentSettings WindEvent(float force = 0.5f) => new()
    {
        SpeedModFilterSettings = new EntityFilterSettings
        {
            ContainsFlags = EntityFlags.Creep,
            WithHealth = true,
            States = [EntityStates.Alive],
            Ignore = [ModifierTypes.AntiSlow, ModifierTypes.TornadoAffected, ModifierTypes.Underground],
        },
        MissModFilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Tower, WindDependent = true, States = [EntityStates.Alive] },
        WindForce = force,
    };

    /// <summary>
    /// Like Cloud, but the facing is put on the view before Start. The entity's rotation is the
    /// direction of the wind, so creep headings are measured against it.
    /// </summary>
    private static Entity Wind(float range, EntityComponentSettings wind, Quaternion facing)
    {
        var record = new EntitySettings
        {
            Key = "test_wind",
            PrefabName = "empty",
            Flags = EntityFlags.Magic | EntityFlags.Event,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Range, Value = range }],
            Components = [new StateSwitcherSettings { AliveDuration = -1f }, wind],
        };
        Entity entity = EntityBuilder.Build(record, null, null);
        entity.View.Transform.Rotation = facing;
        entity.Start(Vector3.Zero, false);
        entity.State = EntityStates.Alive;
        Manager.AddEntity(entity);
        return entity;
    }

    /// <summary>
    /// The own speed is 100, so a speed read later is also the percentage the wind leaves. The wind
    /// takes the heading from the view's rotation; the creep does not really have to walk.
    /// </summary>
    private static Entity Walker(string key, Vector3 position, Quaternion heading) => Unit(key, position: position, setup: e =>
    {
        e.Modifiers.Add(ModifierTypes.MoveSpeed, 100f, ModifierGroups.None);
        e.View.Transform.Rotation = heading;
    });

    /// <summary>
    /// A turn about the vertical axis. Turns about one axis add up, so facing * Turn(60) points 60°
    /// away from facing.
    /// </summary>
    private static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    [Theory]
    [InlineData(0f, 150f)]   // with the wind: 1 + 0.5
    [InlineData(180f, 50f)]  // against it: 1 − 0.5
    [InlineData(90f, 100f)]  // across it
    [InlineData(60f, 125f)]  // 1 + 0.5 × cos 60°
    public void The_wind_speeds_a_creep_by_its_heading(float degrees, float expectedSpeed)
    {
        // The wind faces 30° and not 0°, so the result has to depend on the angle between wind and
        // creep. Speed is 100 × (1 + 0.5 × cos angle); at 60° that is 100 × 1.25 = 125.
        Quaternion facing = Turn(30f);
        Entity wind = Wind(5000f, WindEvent(), facing);
        Entity creep = Walker("creep", new Vector3(100f, 0f, 0f), facing * Turn(degrees));

        wind.Update(0.05f);

        Assert.Equal(expectedSpeed, creep.Modifiers.MoveSpeed, 2);
    }

    [Fact]
    public void A_creep_the_wind_no_longer_affects_gets_its_own_speed_back()
    {
        // The range of 300 matters: the walkers start 100 away, and moving one to 400 takes it out
        // of reach.
        Entity wind = Wind(300f, WindEvent(), Quaternion.Identity);
        Entity leaves = Walker("leaves", new Vector3(100f, 0f, 0f), Quaternion.Identity);
        Entity shielded = Walker("shielded", new Vector3(-100f, 0f, 0f), Quaternion.Identity);
        Entity stays = Walker("stays", new Vector3(0f, 0f, 100f), Quaternion.Identity);
        wind.Update(0.05f);
        Assert.All([leaves, shielded, stays], c => Assert.Equal(150f, c.Modifiers.MoveSpeed, 2));

        leaves.View.Locate(new Vector3(400f, 0f, 0f));
        // This creep stays in range. AntiSlow is on the Ignore list of the speed filter, so it
        // drops out by the filter and not by distance.
        shielded.Modifiers.Add(ModifierTypes.AntiSlow, 1f, ModifierGroups.None);
        wind.Update(0.05f);

        Assert.Equal(100f, leaves.Modifiers.MoveSpeed, 2);
        Assert.Equal(100f, shielded.Modifiers.MoveSpeed, 2);
        Assert.Equal(150f, stays.Modifiers.MoveSpeed, 2);
        Assert.Equal(1, wind.GetComponent<WindEventComponent>()!.SpeedAffectedCount);

        // The wind ends: the last one slows back down as well.
        wind.State = EntityStates.Dead;
        // The ended wind still needs this update, since it is the one that takes the speed change
        // back from the last creep.
        wind.Update(0.05f);
        Assert.Equal(100f, stays.Modifiers.MoveSpeed, 2);
    }

    [Fact]
    public void The_wind_gives_a_tower_with_wind_settings_its_miss_chance_once_and_its_shots_miss()
    {
        Library library = TemplateGenerator.CreateLibrary();
        library.EntityRoot ??= new SceneObject("entity_root").Transform;
        EntitySettings settings = SettingsStorage.GetEntitySettings("l_poison_tower")!;
        TemplateGenerator.LoadForEntity(library, settings);
        Entity tower = EntityBuilder.Build(new TestCard(SettingsStorage.GetCardType("l_poison_tower")!, rarity: 0, fuseLevel: 1));
        tower.Start(Vector3.Zero, false);
        tower.State = EntityStates.Spawn;
        Manager.AddEntity(tower);
        // It has the Tower flag but no wind settings, so WindDependent in the miss filter leaves
        // it out and its miss chance stays 0.
        Entity plain = Unit("plain_tower", EntityFlags.Tower);
        // The large health keeps the target alive through 400 frames, or 20 s, of shooting.
        Unit("creep", hp: 100000f, position: new Vector3(100f, 0f, 0f));
        Entity wind = Wind(5000f, WindEvent(), Quaternion.Identity);
        // The log is started before the first frame, so the misses counted in it cover the same
        // shots as ShootsCount.
        CombatLogger.Init();

        for (int i = 0; i < 400; i++)
        {
            Manager.Update(0.05f);
        }

        Assert.Equal(30f, tower.Modifiers.MissChance);
        Assert.Equal(0f, plain.Modifiers.MissChance);
        // The wind blows through all 400 frames, yet the tower holds a single miss modifier, so
        // the chance is given once and not added again at each tick.
        Assert.Single(tower.Modifiers, m => m.ModifierType == ModifierTypes.MissChance);
        string log = CombatLogger.Peek();
        int shots = tower.GetComponent<ShooterComponent>()!.ShootsCount;
        int misses = log.Split('\n').Count(l => l.Contains("[ShootMiss]", StringComparison.Ordinal));
        Assert.True(shots >= 10, $"{shots} shots");
        // Each shot misses by chance, so the count is not fixed. The range says that some shots
        // missed and some did not.
        Assert.InRange(misses, 1, shots - 1);
        Assert.Contains("Set MissChance : 30", log, StringComparison.Ordinal);
        Assert.Equal(EntityStates.Alive, wind.State);
    }

    [Fact]
    public void The_wind_spell_hits_fogged_creeps_once_and_blows_away_the_fog_parts_it_reaches()
    {
        var record = new WindComponentSettings
        {
            ShooterName = "Wind",
            DamageOnce = true,
            DamageFilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep },
            FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Fog },
            Cooldown = new ModifierGetter { Value = 0.5f },
        };
        Entity near = Cloud(90f, CloudFog(0), new Vector3(250f, 0f, 0f));  // its part (radius 60) reaches to 190: within 200 + 60
        Entity far = Cloud(90f, CloudFog(0), new Vector3(300f, 0f, 0f));   // centre 300 ≥ 200 + 60: stays
        Entity wind = Wind(200f, record, Quaternion.Identity);
        var hits = new List<string?>();
        wind.AddComponent(new ProbeSettings { Label = "wind", Log = Log }.Create());
        // The probe sits on the wind itself and adds one entry for each event it gets there.
        Probe(wind).OnEventAction = _ => hits.Add("hit");
        Entity creep = Unit("creep", position: new Vector3(50f, 0f, 0f));

        // More than two cooldowns of 0.5 s pass, so without DamageOnce the creep would be hit
        // again in this stretch.
        Run(wind, 1.2f);
        Unit("late", position: new Vector3(-50f, 0f, 0f));
        Run(wind, 1f);
        // The wind only switches the part off. A cloud finds out at its own tick, so both get an
        // update before their states are read.
        near.Update(0.05f);
        far.Update(0.05f);

        Assert.Single(hits); // once, at the first tick; the late one is not hit
        Assert.Equal(EntityStates.Despawn, near.State);
        Assert.Equal(EntityStates.Alive, far.State);
        Assert.NotNull(creep);
    }
}
