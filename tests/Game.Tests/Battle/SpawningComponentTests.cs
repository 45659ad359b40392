/*
 * Runs components that bring other entities into the battle: spawners, clone totems, tower
 * builders and packs. The constructor starts a battle with a road and no waves, so what appears
 * comes from the tests, and each started entity is recorded in one list that the assertions count
 * by key. Tests register settings, place an entity through Spawn and step the battle in frames of
 * 0.05 s. The last tests instead begin a new battle with a single wave of a creep from the game's
 * tables. The clone count and the builders' queue are static, so tests compare differences or
 * clear them first.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// Spawners, clone totems, the automated tower builder and creep packs on "Map01" with a battle
/// session: when they spawn, what they spawn and what the pack does when members die or leave.
/// </summary>
public sealed class SpawningComponentTests : IDisposable
{
    private readonly MapBattle _battle = new();
    /// <summary>
    /// Holds entities placed by Spawn as well as those that components create, so a count by key
    /// includes the ones placed by hand.
    /// </summary>
    private readonly List<Entity> _started = [];

    public SpawningComponentTests()
    {
        _battle.Begin(new SpawnSettings { Paths = [_battle.Road] });
        // The handler belongs to the current spawn manager. A test that begins another battle has
        // to attach it again.
        _battle.Spawner.OnStartEntity += _started.Add;
    }

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// Alive without a time limit, then dead for 1 s. Each read makes a new object, so no two
    /// settings share one.
    /// </summary>
    private static StateSwitcherSettings Lasting => new() { AliveDuration = -1f, DeadDuration = 1f };

    /// <summary>
    /// The health component with 10 hit points is there so that a test can kill the totem by
    /// setting its health to zero.
    /// </summary>
    private static EntitySettings Totem(string key, params EntityComponentSettings[] components) => new()
    {
        Key = key,
        Flags = EntityFlags.Totem,
        Modifiers = [new ModifierSettings { ModType = ModifierTypes.MaxHP, Value = 10f }],
        Components = [Lasting, new HealthComponentSettings(), .. components],
    };

    /// <summary>
    /// Without an explicit position the entity stands at the centre of its node, and without a node
    /// at the origin. Starting through the spawn manager raises the event that fills the list.
    /// </summary>
    private Entity Spawn(EntitySettings settings, Node? node, Vector3? position = null)
    {
        Entity entity = EntityBuilder.Build(settings, null, null);
        _battle.Spawner.StartEntity(entity, node, position ?? node?.CenterPosition ?? Vector3.Zero);
        return entity;
    }

    private int Count(string key) => _started.Count(e => e.Key == key);

    /// <summary>
    /// Counts only tiles that can be built on. The same index gives the same tile within a battle,
    /// which lets a test ask for it again when it compares.
    /// </summary>
    private Node BuildNode(int index = 0) => _battle.Nodes.Values.Where(n => n.IsBuildNode).ElementAt(index);

    [Theory]
    // Without a cooldown a spawner spawns once.
    [InlineData(false, false, false, 1, 0)]
    // With a 1 s cooldown: at about 1, 2 and 3 s.
    [InlineData(true, false, false, 3, 0)]
    // Stunned from 0.5 s to 2.3 s: it keeps its time and spawns as soon as the stun ends, then again a cooldown later.
    [InlineData(true, true, false, 2, 0)]
    // Silenced: nothing is spawned, the silenced cast is raised, and each try waits a full cooldown.
    [InlineData(true, false, true, 0, 3)]
    public void A_spawner_spawns_on_its_cooldown_holds_it_while_stunned_and_only_gestures_while_silenced(bool cooldown, bool stun, bool silence, int spawns, int silencedCasts)
    {
        _battle.Register("spawned_imp", new EntitySettings { Flags = EntityFlags.Creep | EntityFlags.Ground, Components = [Lasting] });
        var log = new EventLog();
        // With a Count of 0 each cast still brings one creep, and it stands exactly where the
        // totem stands.
        var spawnerSettings = new SpawnerComponentSettings
        {
            SpawnParams = new SpawnParams { EntityKey = "spawned_imp", Count = 0 },
            Cooldown = cooldown ? new ModifierGetter { Value = 1f } : null,
        };
        EntitySettings settings = Totem("imp_totem", spawnerSettings);
        settings.Components = [new ProbeSettings { Label = "totem", Log = log }, .. settings.Components!];
        Entity totem = Spawn(settings, BuildNode());
        if (silence)
        {
            totem.Modifiers.Add(ModifierTypes.Silence, 1f, ModifierGroups.None);
        }
        Modifier? stunned = null;
        float firstSpawn = -1f;
        // 70 frames are 3.5 s, enough for casts at about 1, 2 and 3 s but not for a fourth.
        for (int frame = 1; frame <= 70; frame++)
        {
            // Frame 10 is 0.5 s and frame 46 is 2.3 s. The cast due at 1 s is held back until the
            // stun ends, and the next comes a cooldown later at about 3.3 s, which makes two. The
            // modifier is kept because removing it needs the same object.
            if (stun && frame == 10)
            {
                stunned = totem.Modifiers.Add(ModifierTypes.Stun, 1f, ModifierGroups.None);
            }
            if (stunned is not null && frame == 46)
            {
                totem.Modifiers.Remove(stunned);
            }
            _battle.Frame(active: false);
            // Records the first frame with a creep; -1 means none has come yet.
            if (firstSpawn < 0f && Count("spawned_imp") > 0)
            {
                firstSpawn = frame * 0.05f;
            }
        }

        Assert.Equal(spawns, Count("spawned_imp"));
        Assert.Equal(silencedCasts, log.Lines.Count(l => l == "totem.silence"));
        Assert.All(_started.Where(e => e.Key == "spawned_imp"), e => Assert.Equal(totem.Position, e.Position));
        // The condition was not set above, so this checks the default of the settings: the shared
        // OnAliveSpawn object itself.
        Assert.Same(spawnerSettings.UpdateCondition, UpdateCondition.OnAliveSpawn);
        if (stun)
        {
            Assert.InRange(firstSpawn, 2.25f, 2.4f);
        }
    }

    [Fact]
    public void A_spawner_that_finds_no_free_tile_in_its_radius_waits_a_full_cooldown()
    {
        _battle.Register("spawned_ward", new EntitySettings { Flags = EntityFlags.Totem, Components = [Lasting] });
        var spawnerSettings = new SpawnerComponentSettings
        {
            SpawnParams = new SpawnParams { EntityKey = "spawned_ward", Count = 1 },
            Radius = new ModifierGetter { Value = 50f },
            Cooldown = new ModifierGetter { Value = 2f },
        };
        // Placed so far from the map that no tile lies within its radius of 50.
        Entity far = Spawn(Totem("lonely_totem", spawnerSettings), null, new Vector3(-100000f, 0f, -100000f));
        SpawnerComponent spawner = far.GetComponent<SpawnerComponent>()!;

        _battle.Step(2.2f, active: false);

        Assert.Equal(0, Count("spawned_ward"));
        // The try at about 2 s fails and sets the next one to about 4 s. At 2.2 s some 1.8 s
        // remain. Had the spawner kept trying each frame, the next time would not be this far
        // ahead.
        Assert.InRange(spawner.NextSpawnTime - far.Timer, 1.8f, 2f);
    }

    [Fact]
    public void Clone_totems_wait_less_the_more_of_them_stand_and_all_start_again_after_a_copy()
    {
        var clone = new CloneTotemComponentSettings
        {
            TotemHalfCount = 1,
            MinCooldown = new ModifierGetter { Value = 2f },
            MaxCooldown = new ModifierGetter { Value = 10f },
            Radius = new ModifierGetter { Value = 100f },
        };
        EntitySettings settings = _battle.Register("small_clone_totem", Totem("small_clone_totem", clone));
        Entity[] totems = [Spawn(settings, BuildNode(0)), Spawn(settings, BuildNode(1)), Spawn(settings, BuildNode(2))];
        // Read after the three totems have started, so it includes them. The count is static, so
        // the test looks only at how it changes from here.
        int before = CloneTotemComponent.RegisteredCount;
        _battle.Frame(active: false);
        _battle.Frame(active: false);

        // h = 1 and n = 3: min + (max - min) × 2 ÷ 4.
        Assert.All(totems, t => Assert.Equal(6f, t.GetComponent<CloneTotemComponent>()!.NextCloneTime - t.Timer, 0.06f));

        // Stops at the first copy, so that the clocks are read right after they start again. Three
        // totems were placed by hand, which is why the count must pass 3.
        _battle.Step(6.1f, active: false, until: () => Count("small_clone_totem") > 3);

        Assert.Equal(4, Count("small_clone_totem"));
        Assert.Equal(before + 1, CloneTotemComponent.RegisteredCount);
        // Four totems now: every clock starts again at min + (max - min) × 2 ÷ 5.
        Assert.All(totems, t => Assert.Equal(5.2f, t.GetComponent<CloneTotemComponent>()!.NextCloneTime - t.Timer, 0.06f));

        totems[0].Health!.SetHealth(0f);
        // No frame is stepped in between: a totem leaves the count at the moment it dies.
        Assert.Equal(before, CloneTotemComponent.RegisteredCount);
    }

    /// <summary>
    /// A price of 10 and a single upgrade level bound what a builder can spend: 10 for the tower
    /// and 5 for the upgrade, after which it waits for nothing.
    /// </summary>
    private void RegisterAutoTower() => _battle.Register("auto_tower", new EntitySettings
    {
        Flags = EntityFlags.Tower,
        Modifiers =
        [
            new ModifierSettings { ModType = ModifierTypes.UsePrice, Value = 10f },
            new ModifierSettings { ModType = ModifierTypes.MaxUpgradeLevel, Value = 1f },
            new ModifierSettings { ModType = ModifierTypes.MaxHP, Value = 10f },
        ],
        Components = [Lasting, new HealthComponentSettings(), new UpgradeComponentSettings()],
    });

    [Fact]
    public void Tower_spawners_take_turns_to_build_and_upgrade_with_the_battle_Lumen_and_wait_while_it_is_short()
    {
        RegisterAutoTower();
        // The queue is static and may still hold builders of an earlier test, which would take the
        // turn. It is cleared before the new ones join.
        TowerSpawnerComponent.Queue.Clear();
        EntitySettings builder = Totem("auto_builder", new TowerSpawnerComponentSettings());
        Entity a = Spawn(builder, BuildNode(0));
        Entity b = Spawn(builder, BuildNode(1));
        TowerSpawnerComponent first = a.GetComponent<TowerSpawnerComponent>()!;
        TowerSpawnerComponent second = b.GetComponent<TowerSpawnerComponent>()!;
        first.TowerKey = second.TowerKey = "auto_tower";
        // Choosing a tower sets the awaited price at once, without a frame. The turn belongs to
        // the builder that was placed first.
        Assert.Equal((true, false, 10), (first.MyTurn, second.MyTurn, first.WaitCurrency));
        _battle.Session.AddLumen(5, false);

        _battle.Step(0.5f, active: false);
        // 5 Lumen does not cover the price of 10, so the first builder keeps the turn and the
        // second is not let past it.
        Assert.Equal((true, false, 0), (first.MyTurn, second.MyTurn, Count("auto_tower")));

        _battle.Session.AddLumen(35, false);
        _battle.Step(0.5f, active: false);

        // Two builds of 10 and two upgrades of half the price.
        Assert.Equal(10, _battle.Session.SessionCurrency);
        Assert.Equal(2, Count("auto_tower"));
        Assert.All([first, second], s => Assert.Equal((1, 0), (s.CurrentTower!.Upgrade!.Level, s.WaitCurrency)));
        Assert.Equal(BuildNode(0), first.CurrentTower!.CurrentNode);

        // Taking the key away makes the builder give up its tower, and only the second builder's
        // tower remains.
        first.TowerKey = null;
        _battle.Step(0.2f, active: false);
        Assert.Null(first.CurrentTower);
        Assert.Single(_battle.Entities.GetAllAliveTowers());
    }

    [Fact]
    public void A_tower_spawner_that_leaves_the_battle_holding_the_turn_passes_it_on()
    {
        RegisterAutoTower();
        TowerSpawnerComponent.Queue.Clear();
        EntitySettings builder = Totem("auto_builder", new TowerSpawnerComponentSettings());
        Entity a = Spawn(builder, BuildNode(0));
        Entity b = Spawn(builder, BuildNode(1));
        TowerSpawnerComponent second = b.GetComponent<TowerSpawnerComponent>()!;
        a.GetComponent<TowerSpawnerComponent>()!.TowerKey = second.TowerKey = "auto_tower";
        _battle.Frame(active: false);

        a.Health!.SetHealth(0f);
        // The dead totem needs its DeadDuration of 1 s before it leaves, so 1.5 s covers its whole
        // departure.
        _battle.Step(1.5f, active: false);
        Assert.Equal(EntityStates.PendingDestroy, a.State);
        Assert.True(second.MyTurn);
        // The departed builder must be out of the queue as well. If it stayed at the head, nobody
        // after it would get a turn.
        Assert.Equal([second], TowerSpawnerComponent.Queue);

        // Exactly the price of one tower, so the second builder can build but has nothing left for
        // the upgrade.
        _battle.Session.AddLumen(10, false);
        _battle.Step(0.2f, active: false);
        Assert.Equal(1, Count("auto_tower"));
    }

    /// <summary>
    /// The member is registered first, because the leader's group looks its settings up by key. The
    /// group is added to the leader's settings before the leader is built, and one frame is run so
    /// that the members exist when the pack is returned.
    /// </summary>
    private Entity Pack(int count)
    {
        _battle.Register("pack_member", MapBattle.Walker(hp: 10f, speed: 100f, playerDamage: 2f));
        EntitySettings leader = _battle.Register("pack_leader", MapBattle.Walker(hp: 10f, speed: 100f));
        leader.Components = [.. leader.Components!, new GroupComponentSettings
        {
            EntitySettings = SettingsStorage.GetEntitySettings("pack_member"),
            Count = count,
            MoveSpeedPercentReductionPerDeath = 10f,
        }];
        Entity pack = Spawn(leader, _battle.Start);
        _battle.Frame(active: false);
        return pack;
    }

    [Fact]
    public void A_pack_slows_by_its_percentage_for_each_member_that_dies_and_its_leader_dies_with_the_last()
    {
        Entity leader = Pack(3);
        GroupComponent group = leader.GetComponent<GroupComponent>()!;
        // Copied into an array so that the test can still reach a member after its death, whatever
        // the group does with its own list.
        Entity[] members = [.. group.Members];
        Assert.Equal(3, members.Length);
        Assert.All(members, m => Assert.Same(group, m.GetComponent<GroupItemComponent>()!.Group));
        Assert.All(members, m => Assert.Same(leader, m.Source));
        Assert.Equal(100f, leader.Modifiers.MoveSpeed, 3);

        members[0].Health!.SetHealth(0f);
        // The reductions multiply: one death leaves 0.9 of the speed, and a second leaves 0.9 ×
        // 0.9 = 0.81, so 100 becomes 81 and not 80.
        Assert.Equal(0.9f, group.SpeedFactor, 4);
        Assert.Equal(90f, leader.Modifiers.MoveSpeed, 3);
        Assert.Equal(90f, members[1].Modifiers.MoveSpeed, 3);
        // The dead member keeps its full speed: the slowdown reaches only the leader and the
        // members still alive.
        Assert.Equal(100f, members[0].Modifiers.MoveSpeed, 3);

        members[1].Health!.SetHealth(0f);
        Assert.Equal(81f, members[2].Modifiers.MoveSpeed, 3);
        _battle.Frame(active: false);
        // A frame is run with one member left, to show that the leader does not die too early. It
        // dies in the frame after the last member falls.
        Assert.Equal(EntityStates.Alive, leader.State);

        members[2].Health!.SetHealth(0f);
        _battle.Frame(active: false);
        Assert.Equal((EntityStates.Dead, 0), (leader.State, group.AliveCount));
    }

    [Fact]
    public void A_pack_leaving_at_the_finish_takes_its_living_members_and_each_costs_hit_points_once()
    {
        Entity leader = Pack(3);
        Entity[] members = [.. leader.GetComponent<GroupComponent>()!.Members];
        members[0].Health!.SetHealth(0f);

        // Setting the state by hand takes the place of the walk to the finish.
        leader.State = EntityStates.Despawn;
        _battle.Step(0.5f, active: false);

        // The player starts with 20 hit points. The two living members cost 2 each, while the dead
        // one and the leader cost nothing, so 16 remain.
        Assert.Equal(20 - 2 * 2, _battle.Session.PlayerHP);
        // Accepts a leader that no longer has its group component, as well as one whose list is
        // empty.
        Assert.Empty(leader.GetComponent<GroupComponent>()?.Members ?? []);
        Assert.All(members, m => Assert.Equal(EntityStates.PendingDestroy, m.State));
    }

    /// <summary>
    /// Begins a second battle with one wave and attaches the list to its spawn manager. It steps
    /// until the creep appears, so the test starts at its birth. Single fails if the creep never
    /// came or came more than once.
    /// </summary>
    private Entity FirstOfWave(string entity)
    {
        SpawnManager spawner = _battle.Begin(new SpawnSettings
        {
            Paths = [_battle.Road],
            Waves = [new SpawnWaves(0f) { settings = [new WaveSettings { EntityName = entity, PathName = "road", Count = 1, CheckDead = true }] }],
        });
        spawner.OnStartEntity += _started.Add;
        _battle.Step(30f, until: () => _started.Any(e => e.Key == entity));
        return _started.Single(e => e.Key == entity);
    }

    [Fact]
    public void The_glowworm_pack_of_the_tables_walks_as_one_and_its_leader_leaves_a_large_creep_where_it_dies()
    {
        Entity leader = FirstOfWave("glowworms_creep");
        Entity[] members = [.. leader.GetComponent<GroupComponent>()!.Members];
        Assert.Equal(5, members.Length);
        Assert.All(members, m => Assert.Equal("glowworms_base_creep", m.Key));

        _battle.Step(1f);
        Assert.Equal(EntityStates.Alive, leader.State);
        // A second of walking takes the leader off the starting tile, so the next check does not
        // pass merely because nobody has moved.
        Assert.NotEqual(_battle.Start, leader.CurrentNode);
        Assert.All(members, m => Assert.Same(leader.CurrentNode, m.CurrentNode));
        Assert.All(members, m => Assert.True(MapBattle.Ground(m.Position, leader.Position) < 80f));

        foreach (Entity member in members)
        {
            member.Health!.SetHealth(0f);
        }
        // The large creep is known by its source, the leader, and by a key other than the members'
        // own.
        _battle.Step(2f, until: () => _started.Any(e => e.Source == leader && e.Key != "glowworms_base_creep"));

        Assert.Equal(EntityStates.Dead, leader.State);
        Entity large = Assert.Single(_started, e => e.Source == leader && e.Key != "glowworms_base_creep");
        // It needs a path to walk on from where the leader died, as it did not enter through the
        // wave.
        Assert.NotNull(large.Path);
    }

    [Fact]
    public void A_zombie_of_the_tables_rises_again_three_seconds_after_it_falls()
    {
        Entity zombie = FirstOfWave("zombie_creep");
        _battle.Step(0.5f);
        zombie.Health!.SetHealth(0f);

        // 2.5 s after the fall the zombie must still be dead, and at 3.5 s alive again with full
        // health. The two checks lie on either side of the 3 s mark, so a few frames of delay do
        // no harm.
        _battle.Step(2.5f);
        Assert.Equal(EntityStates.Dead, zombie.State);
        _battle.Step(1f);

        Assert.Equal(EntityStates.Alive, zombie.State);
        Assert.True(zombie.Health.FullHealth);
    }
}
