/*
 * Checks components that act on their own clock, on being hit, on hitting something, or on
 * entities and nodes around them. Most tests build an entity through Owner, move time forward with
 * Run, and then read hit points, modifiers or the lines a probe has logged. Modifiers and states
 * are switched between runs to see whether a component pauses, restarts or lets go. Times are
 * chosen a little before and after a deadline, so the exact frame in which something happens does
 * not matter.
 */
using System.Numerics;
using Game.Tests.Map;
using Korv;

namespace Game.Tests.Battle;

/// <summary>Triggers, reactions to being hit, hit effects, map-wide casters, anomalies and range widening.</summary>
public class EffectComponentTests : CombatTest
{
    /// <summary>
    /// Builds a tower with 1000 hit points, the given components in their order and a probe as the
    /// last one. Unit is told not to register it, so the manager receives it here.
    /// </summary>
    private Entity Owner(params EntityComponentSettings[] components)
    {
        Entity owner = Unit("owner", EntityFlags.Tower, hp: 1000f, register: false, setup: e =>
        {
            foreach (EntityComponentSettings component in components)
            {
                e.AddComponent(component.Create());
            }
            e.AddComponent(new ProbeSettings { Label = "p", Log = Log }.Create());
        });
        Manager.AddEntity(owner);
        return owner;
    }

    /// <summary>
    /// Counts over the whole life of the test, so the expected numbers are running totals and not
    /// hits per step.
    /// </summary>
    private int Hits => Log.Lines.Count(l => l == "p.targetHit");

    [Fact]
    public void A_periodic_trigger_fires_one_cooldown_after_its_owner_lives_keeps_its_clock_through_a_stun_and_restarts_after_leaving_alive()
    {
        Entity owner = Owner(new TriggerComponentSettings { Cooldown = new ModifierGetter { Value = 5f }, ShooterName = "t" });
        Run(owner, 4.9f);
        Assert.Equal(0, Hits);
        Run(owner, 0.3f);
        Assert.Equal(1, Hits);

        Modifier stun = owner.Modifiers.Add(ModifierTypes.Stun, 1f, ModifierGroups.None);
        // The second firing falls due around 10 seconds, during the stun. It is held back but not
        // lost: once the stun is gone, 0.1 seconds are enough for it.
        Run(owner, 5f);
        Assert.Equal(1, Hits);
        owner.Modifiers.Remove(stun);
        Run(owner, 0.1f);
        Assert.Equal(2, Hits);

        owner.State = EntityStates.Spawn;
        // A clock that ran on through this second would stand at 5.8 after the next run and fire.
        // Nothing fires until about 5 seconds after the owner is alive again.
        Run(owner, 1f);
        owner.State = EntityStates.Alive;
        Run(owner, 4.8f);
        Assert.Equal(2, Hits);
        Run(owner, 0.4f);
        Assert.Equal(3, Hits);
    }

    [Fact]
    public void A_stat_trigger_fires_once_and_cancels_a_pending_delayed_hit()
    {
        Entity owner = Owner(new TriggerComponentSettings
        {
            Cooldown = new ModifierGetter { Value = 1f },
            TargetHitDelay = 0.5f,
            TriggerModifiers = [ModifierTypes.Stealth],
            ShooterName = "t",
        });
        // The periodic firing comes at about 1.0, but its hit is delayed by 0.5 and so is still
        // pending at 1.2.
        Run(owner, 1.2f);
        Assert.Equal(0, Hits);
        owner.Modifiers.Add(ModifierTypes.Stealth, 1f, ModifierGroups.None);
        Run(owner, 0.1f);
        Assert.Equal(1, Hits);
        // This runs past 1.5, when the delayed hit was due. The count stays at 1, so the firing
        // caused by the stat took its place.
        Run(owner, 0.6f);
        Assert.Equal(1, Hits);
        Run(owner, 2f);
        // Periodic firings go on; the stat firing never repeats.
        Assert.InRange(Hits, 2, 3);
    }

    [Fact]
    public void A_healer_on_hit_spends_its_cooldown_before_healing()
    {
        Entity owner = Owner(new OnHitHealerSettings { Heal = new Heal { Value = 30f }, Cooldown = new ModifierGetter { Value = 2f } });
        // A hit of 0 on a full owner has nothing to heal, yet it starts the cooldown of 2 seconds.
        // That is why the 100 that follow are not healed and 900 remain. After the cooldown the
        // next hit gives 900 - 100 + 30 = 830.
        owner.Health!.DealDamage(0f, null);
        owner.Health.DealDamage(100f, null);
        Assert.Equal(900f, Hp(owner));
        Run(owner, 2.1f);
        owner.Health.DealDamage(100f, null);
        Assert.Equal(830f, Hp(owner));
    }

    [Fact]
    public void A_caster_on_hit_casts_on_its_owner_unless_silenced()
    {
        var ability = new AbilitySettings
        {
            AbilityType = AbilityTypes.Buff,
            Duration = new ModifierGetter { Value = 5f },
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.Immortal, Value = 1f }],
        };
        Entity owner = Owner(new OnHitCasterSettings { AbilitySettings = ability });
        // Silence stops the cast when the hit arrives, and the blocked cast is not made up for
        // later: after its removal a new hit is needed, and it gives exactly one ability.
        owner.Modifiers.Add(ModifierTypes.Silence, 1f, ModifierGroups.None);
        owner.Health!.DealDamage(1f, null);
        Assert.Empty(owner.GetAbilities());
        owner.Modifiers.Remove(ModifierTypes.Silence);
        owner.Health.DealDamage(1f, null);
        Assert.Single(owner.GetAbilities());
    }

    /// <summary>
    /// The three components share one owner and are told apart by the source name passed with the
    /// hit, so each call below sets off just one of them.
    /// </summary>
    [Fact]
    public void Hit_effects_heal_or_resurrect_finish_off_only_the_dead_and_stack_self_buffs_up_to_their_limit()
    {
        Entity owner = Owner(
            new OnTargetHitHealerSettings { RequiredSource = "heal", Heal = new Heal { Value = 20f }, Resurrect = true },
            new OnTargetHitLiquidatorSettings { RequiredSource = "eat", HealSelf = new Heal { Value = 50f } },
            new OnTargetHitTriggerSettings
            {
                RequiredSource = "rage",
                Modifiers = [new ModifierSettings { ModType = ModifierTypes.Damage, Value = 1f, Group = ModifierGroups.TriggerSum }],
                Timeout = new ModifierGetter { Value = 2f },
                MaxStucksCount = 3,
            });
        Entity hurt = Unit("hurt", hp: 100f);
        hurt.Health!.DealDamage(50f, null);
        owner.OnTargetHit(hurt, hurt.Position, "heal");
        Assert.Equal(70f, Hp(hurt));

        hurt.Health.DealDamage(500f, null);
        // The target is dead here, so the heal brings it back with its full 100 hit points and not
        // with the 20 of the heal.
        owner.OnTargetHit(hurt, hurt.Position, "heal");
        Assert.Equal((EntityStates.Alive, 100f), (hurt.State, Hp(hurt)));

        owner.Health!.DealDamage(200f, null);
        // On a living target the liquidator does nothing, neither to it nor for its owner, who
        // stays at 800. Once the target is dead it is marked for destruction and the owner gains
        // 50.
        owner.OnTargetHit(hurt, hurt.Position, "eat");
        Assert.Equal((EntityStates.Alive, 800f), (hurt.State, Hp(owner)));
        hurt.Health.DealDamage(500f, null);
        owner.OnTargetHit(hurt, hurt.Position, "eat");
        Assert.Equal((EntityStates.PendingDestroy, 850f), (hurt.State, Hp(owner)));

        Entity foe = Unit("foe");
        // Hits land at 0, 0.5 and so on up to 2.0 seconds, and at 2.5 the bonus stands at its
        // limit of 3. By 4.1 the timeout of 2 seconds has passed since the last hit, so the whole
        // bonus is gone.
        for (int i = 0; i < 5; i++)
        {
            owner.OnTargetHit(foe, foe.Position, "rage");
            Run(owner, 0.5f);
        }
        Assert.Equal(3f, owner.Modifiers.GetValue(ModifierTypes.Damage));
        Run(owner, 1.6f);
        Assert.Equal(0f, owner.Modifiers.GetValue(ModifierTypes.Damage));
    }

    [Fact]
    public void A_hit_spawner_without_a_filter_spawns_at_the_hit_point_even_without_a_target()
    {
        var spawned = new EntitySettings { Key = "puddle", Flags = EntityFlags.Magic };
        Entity owner = Owner(new OnTargetHitSpawnerSettings { EntitySettings = spawned });
        Assert.Same(spawned, new OnTargetHitSpawnerSettings { EntitySettings = spawned }.GetEntitySettings()!.Single());

        // With no required source any name will do, here "gun". The target is null, so the
        // position can only come from the hit point.
        owner.OnTargetHit(null, new Vector3(120f, 0f, 40f), "gun");

        Entity puddle = Assert.Single(Manager.GetEntitiesWithKey("puddle"));
        Assert.Equal(new Vector3(120f, 0f, 40f), puddle.Position);
        Assert.Same(owner, puddle.Source);
    }

    /// <summary>
    /// Makes new settings on each call. The value of 1 lets a test read the mark as a plain 1 or 0,
    /// and the duration of 1 second matters where a mark has to vanish earlier than that.
    /// </summary>
    private static AbilitySettings Mark(ModifierTypes type) => new()
    {
        AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
        Duration = new ModifierGetter { Value = 1f },
        Modifiers = [new ModifierSettings { ModType = type, Value = 1f }],
    };

    [Fact]
    public void A_map_wide_debuff_casts_on_the_accepted_entities_in_range_only_while_it_lives()
    {
        Entity near = Unit("near", position: new Vector3(100f, 0f, 0f));
        Entity far = Unit("far", position: new Vector3(900f, 0f, 0f));
        Entity tower = Unit("tower", EntityFlags.Tower, position: new Vector3(50f, 0f, 0f));
        // The far creep at 900 fails the range of 300, while the tower at 50 is in range and fails
        // the filter. Each therefore tests one condition alone.
        Entity debuff = Unit("debuff", EntityFlags.Magic, register: false, setup: e =>
        {
            e.Modifiers.Add(ModifierTypes.Range, 300f, ModifierGroups.None);
            e.AddComponent(new GlobalDebuffSettings
            {
                FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep },
                AbilitySettings = Mark(ModifierTypes.Cursed),
                Cooldown = new ModifierGetter { Value = 0.5f },
            }.Create());
        });
        debuff.State = EntityStates.Dead;
        Run(debuff, 0.2f);
        Assert.Equal(0f, near.Modifiers.GetValue(ModifierTypes.Cursed));
        debuff.State = EntityStates.Alive;
        // A tenth of a second alive is enough for the first cast, so it does not wait for the
        // cooldown of 0.5.
        Run(debuff, 0.1f);
        Assert.Equal((1f, 0f, 0f), (near.Modifiers.GetValue(ModifierTypes.Cursed), far.Modifiers.GetValue(ModifierTypes.Cursed), tower.Modifiers.GetValue(ModifierTypes.Cursed)));
    }

    [Fact]
    public void An_anomaly_gives_its_abilities_to_the_tower_on_its_node_and_takes_them_back_when_the_tower_goes()
    {
        var node = new Node { Name = "7", TileType = TileTypes.Build };
        Entity anomaly = Unit("anomaly", EntityFlags.Anomaly, setup: e => e.AddComponent(new AnomalyComponentSettings
        {
            FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Tower },
            AbilitySettings = Mark(ModifierTypes.Cursed),
        }.Create()));
        anomaly.CurrentNode = node;
        Entity tower = Unit("tower", EntityFlags.Tower);
        // Sharing the same node object is what links the tower to the anomaly; no range is given.
        tower.CurrentNode = node;

        Run(anomaly, 0.1f);
        Assert.Equal(1f, tower.Modifiers.GetValue(ModifierTypes.Cursed));
        Assert.Equal(1f, anomaly.Modifiers.GetValue(ModifierTypes.Active));
        Assert.Equal("anomaly", node.AnomalyAura);

        // The mark would last 1 second by itself, but only about 0.2 have passed. Its absence
        // shows that the anomaly takes it back and does not wait for it to run out.
        tower.State = EntityStates.PendingDestroy;
        Run(anomaly, 0.1f);
        Assert.Equal(0f, tower.Modifiers.GetValue(ModifierTypes.Cursed));
        Assert.Equal(0f, anomaly.Modifiers.GetValue(ModifierTypes.Active));

        // The old tower still points at the node, yet a new one placed there gets the ability, so
        // the anomaly is ready for use again.
        Entity next = Unit("next", EntityFlags.Tower);
        next.CurrentNode = node;
        Run(anomaly, 0.1f);
        Assert.Equal(1f, next.Modifiers.GetValue(ModifierTypes.Cursed));
    }

    /// <summary>
    /// The range is only ever raised in these cases: 500 already covers three nodes and stays. For
    /// one node the distance is 0, which leaves just the margin of 40.
    /// </summary>
    [Theory]
    // range of the owner, nodes it must reach → range afterwards
    [InlineData(500f, 3, 500f)]
    [InlineData(100f, 3, 180f)]
    [InlineData(0f, 3, 180f)]
    [InlineData(0f, 1, 40f)]
    public void A_range_component_widens_the_range_to_reach_its_nodes_also_from_zero(float range, int minCount, float after)
    {
        var board = new Board("Sooooo#F");
        // SpawnManager is static and holds the paths the component measures against, so it is set
        // up before the owner is built and disposed in the finally block, or the board would
        // remain for later tests.
        SpawnManager.Init(new SpawnSettings { Paths = board.Paths() }, board.Nodes, null);
        try
        {
            Entity owner = Unit("owner", EntityFlags.Tower, register: false, setup: e =>
            {
                e.Modifiers.Add(ModifierTypes.Range, range, ModifierGroups.None);
                e.AddComponent(new RangeComponentSettings { MinCount = minCount }.Create());
            });
            // Nodes at 0, 70, 140 and on: the third is 140 away, plus the margin of 40.
            Assert.Equal(after, owner.Modifiers.Range, 2);
        }
        finally
        {
            SpawnManager.Dispose();
        }
    }
}
