using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// The behaviour creeps and the placing bosses of the tables on "Map01", one of each sent as a wave:
/// what they do to themselves when hit or killed and what they put on the map as they walk.
/// </summary>
public sealed class CreepAndBossBehaviourTests : IDisposable
{
    private readonly MapBattle _battle = new();
    private readonly List<Entity> _started = [];

    public void Dispose() => _battle.Dispose();

    private Entity FirstOfWave(string entity)
    {
        SpawnManager spawner = _battle.Begin(new SpawnSettings
        {
            Paths = [_battle.Road],
            Waves = [new SpawnWaves(0f) { settings = [new WaveSettings { EntityName = entity, PathName = "road", Count = 1, CheckDead = true }] }],
        });
        spawner.OnStartEntity += _started.Add;
        _battle.Step(30f, until: () => _started.Any(e => e.Key == entity && e.State == EntityStates.Alive));
        return _started.Single(e => e.Key == entity);
    }

    private int Ahead(Entity walker)
    {
        walker.Path!.UpdatePathLength();
        return walker.Path.PathLength;
    }

    [Fact]
    public void A_teleporter_jumps_ahead_on_its_road_when_hit_and_not_again_before_its_cooldown()
    {
        Entity teleporter = FirstOfWave("teleporter_creep");
        _battle.Step(1f);
        int before = Ahead(teleporter);

        teleporter.Health!.DealDamage(1f, null);
        _battle.Frame();
        int after = Ahead(teleporter);
        // 300 units at 70 between tiles: at least three tiles nearer the finish in one frame, where walking takes seconds.
        Assert.True(before - after >= 3, $"{before} -> {after}");

        teleporter.Health.DealDamage(1f, null);
        _battle.Frame();
        Assert.True(after - Ahead(teleporter) <= 1, "a second jump within the five-second cooldown");
    }

    [Fact]
    public void A_stealthy_creep_hides_for_its_duration_when_hit()
    {
        Entity stealthy = FirstOfWave("stealth_creep");
        Assert.Equal(0f, stealthy.Modifiers.GetValue(ModifierTypes.Stealth));

        stealthy.Health!.DealDamage(1f, null);
        _battle.Frame();
        Assert.True(stealthy.Modifiers.GetValue(ModifierTypes.Stealth) > 0f);

        // Two seconds, a little more with the fuse level, and no further hit: visible again.
        _battle.Step(4f);
        Assert.Equal(0f, stealthy.Modifiers.GetValue(ModifierTypes.Stealth));
    }

    [Fact]
    public void A_splitting_creep_leaves_two_of_the_next_smaller_kind_and_they_split_again()
    {
        Entity large = FirstOfWave("fast_creep_mod2");
        _battle.Step(1f);
        large.Health!.SetHealth(0f);
        _battle.Step(2f, until: () => _started.Count(e => e.Key == "fast_creep_mod1") == 2);

        Entity[] middle = [.. _started.Where(e => e.Key == "fast_creep_mod1")];
        Assert.Equal(2, middle.Length);
        Assert.All(middle, m => Assert.Same(large, m.Source));
        Assert.All(middle, m => Assert.True(MapBattle.Ground(m.Position, large.Position) < 150f));

        middle[0].Health!.SetHealth(0f);
        _battle.Step(2f, until: () => _started.Count(e => e.Key == "fast_creep_b") == 2);
        Assert.Equal(2, _started.Count(e => e.Key == "fast_creep_b" && e.Source == middle[0]));
    }

    [Fact]
    public void A_mole_walks_its_road_underground()
    {
        Entity mole = FirstOfWave("mole_creep");
        _battle.Step(1f);
        Assert.Equal(PathTypes.Underground, mole.GetPathType());
        Assert.NotEqual(_battle.Start, mole.CurrentNode);
    }

    [Theory]
    [InlineData("druid_boss_creep")]
    [InlineData("scavenger_boss_creep")]
    [InlineData("champion_boss_creep")]
    public void A_placing_boss_plants_its_totem_within_its_range_off_its_road_and_the_road_stays_open(string boss)
    {
        EntitySettings record = SettingsStorage.EntitySettings[boss];
        SpawnerComponentSettings placer = record.Components!.OfType<SpawnerComponentSettings>().Single(s => s.IgnoreSpawnerPathNodes);
        string totemKey = placer.SpawnParams!.EntitySettings!.Key!;
        float range = record.Modifiers!.First(m => m.ModType == ModifierTypes.Range).Value;

        Entity walker = FirstOfWave(boss);
        _battle.Step(20f, until: () => _started.Any(e => e.Key == totemKey));

        Entity totem = _started.First(e => e.Key == totemKey);
        Assert.Same(walker, totem.Source);
        Node node = totem.CurrentNode!;
        Assert.True(node.IsBuildNode || node.IsPathNode, $"{totemKey} on {node.Name}, a {node.TileType} tile");
        Assert.DoesNotContain(node, walker.Path!.GetPathNodes());
        // Within the boss's range of where it stood, a tile's reach included.
        Assert.True(MapBattle.Ground(node.CenterPosition, walker.Position) <= range + MapFileGenerator.TileSpacing * 3f,
            $"{totemKey} {MapBattle.Ground(node.CenterPosition, walker.Position)} from the boss");
        Assert.True(_battle.Spawner.PathManager.ExistsPath(_battle.Start, _battle.Finish, PathTypes.Ground));
    }

    [Fact]
    public void The_cat_boss_leaves_fog_clouds_around_it_as_it_walks()
    {
        Entity cat = FirstOfWave("catboss_creep");
        bool IsCloud(Entity e) => e.Source == cat && (e.Settings.Flags & EntityFlags.Fog) != 0;

        _battle.Step(20f, until: () => _started.Any(IsCloud));

        Entity fog = _started.First(IsCloud);
        // Within its spawner's radius of 100 of the node the cat stood on, and lasting the cat's duration.
        Assert.True(MapBattle.Ground(fog.Position, cat.Position) < 100f + MapFileGenerator.TileSpacing * 2f);
        Assert.Equal(EntityStates.Alive, fog.State);
    }

    [Fact]
    public void The_glowworm_chain_walks_with_its_ten_segments_and_leaves_three_large_creeps_where_it_dies()
    {
        Entity head = FirstOfWave("glowworms_boss_creep");
        Entity[] segments = [.. head.GetComponent<GroupComponent>()!.Members];
        Assert.Equal(10, segments.Length);
        _battle.Step(1f);
        Assert.All(segments, s => Assert.True(MapBattle.Ground(s.Position, head.Position) < 120f));

        foreach (Entity segment in segments)
        {
            segment.Health!.SetHealth(0f);
        }
        _battle.Step(5f, until: () => _started.Count(e => e.Source == head && e.Key != "glowworms_base_creep") == 3);

        Assert.Equal(EntityStates.Dead, head.State);
        Entity[] large = [.. _started.Where(e => e.Source == head && e.Key != "glowworms_base_creep")];
        Assert.Equal(3, large.Length);
        Assert.All(large, l => Assert.NotNull(l.Path));
    }

    /// <summary>A tower that only stands and takes hits: 1000 hit points.</summary>
    private Entity TargetTower(Node node) => _battle.Tower(_battle.Register("target_tower", new EntitySettings
    {
        Flags = EntityFlags.Tower | EntityFlags.Ground,
        Modifiers = [new ModifierSettings { ModType = ModifierTypes.MaxHP, Value = 1000f }],
        Components = [new StateSwitcherSettings { AliveDuration = -1f, DeadDuration = 1f }, new HealthComponentSettings()],
    }), node);

    [Theory]
    [InlineData("firemage_boss_creep")]
    [InlineData("frostmage_boss_creep")]
    public void A_fighting_boss_shoots_the_tower_beside_its_road(string boss)
    {
        Entity walker = FirstOfWave(boss);
        // Beside the road a few tiles ahead of the boss, inside its range and its cone.
        Node ahead = walker.Path!.GetNextNodeInPath(MapFileGenerator.TileSpacing * 3f) ?? walker.Path.CurrentTargetNode!;
        Node pad = _battle.Nodes.Values.Where(n => n.CanBuild && !n.IsPathNode).MinBy(n => MapBattle.Ground(n.CenterPosition, ahead.CenterPosition))!;
        Entity tower = TargetTower(pad);

        _battle.Step(30f, until: () => boss == "firemage_boss_creep"
            ? tower.Health!.Value < 1000f
            : tower.Modifiers.GetValue(ModifierTypes.Misfired) > 0f);

        if (boss == "firemage_boss_creep")
        {
            // Fire bullets hurt the tower by the boss's damage.
            Assert.True(tower.Health!.Value < 1000f);
        }
        else
        {
            // The ice blast makes the towers around its target misfire.
            Assert.True(tower.Modifiers.GetValue(ModifierTypes.Misfired) > 0f);
        }
        Assert.Equal(EntityStates.Alive, walker.State);
    }

    [Fact]
    public void The_witch_doctor_heals_itself_when_wounded()
    {
        Entity doctor = FirstOfWave("witchdoctor_boss_creep");
        _battle.Step(1f);
        float max = doctor.Modifiers.MaxHP;
        doctor.Health!.DealDamage(max / 2f, null);
        float wounded = doctor.Health.Value;

        _battle.Step(10f, until: () => doctor.Health.Value > wounded);

        // Each heal gives 8 % of its maximum hit points.
        Assert.True(doctor.Health.Value >= wounded + max * 0.08f - 0.5f, $"{wounded} -> {doctor.Health.Value} of {max}");
    }

    [Theory]
    // A pause of 0 or below: the creeps follow one another at once.
    [InlineData(-5f, 5)]
    [InlineData(0f, 5)]
    // A pause of 4: half of it, 30 % either way, between two creeps, so one creep only in the second after the first.
    [InlineData(4f, 1)]
    public void A_wave_pause_of_zero_or_below_lets_its_creeps_follow_one_another_without_waiting(float delayBetween, int inFirstSecond)
    {
        SpawnManager spawner = _battle.Begin(new SpawnSettings
        {
            Paths = [_battle.Road],
            Waves = [new SpawnWaves(0f) { settings = [new WaveSettings { EntityName = "small_creep", PathName = "road", Count = 5, DelayBetween = delayBetween, Swarm = 0, CheckDead = true }] }],
        });
        spawner.OnStartEntity += _started.Add;
        _battle.Step(0.5f, until: () => _started.Any(e => e.Key == "small_creep"));
        _battle.Step(1f);

        Assert.Equal(inFirstSecond, _started.Count(e => e.Key == "small_creep"));
    }
}
