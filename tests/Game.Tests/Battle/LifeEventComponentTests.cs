/*
 * Builds small creep entities from chosen component settings, starts them in a map battle and
 * checks what those components do as simulated time passes. xUnit makes a new instance per test,
 * so the constructor opens a fresh battle session and Dispose closes it. A test composes settings
 * with Creep, starts the entity through Spawn, advances the battle with Run and then reads states,
 * modifiers, nodes or session events. The battle moves on when the test steps it, so a Kill is
 * followed by a Run before its effects are checked.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// The components that time an entity's life and answer its turning points, on "Map01" with a battle
/// session: state timing, kill rewards across resurrection, group limits, notices and tile highlights.
/// </summary>
public sealed class LifeEventComponentTests : IDisposable
{
    private readonly MapBattle _battle = new();

    /// <summary>
    /// The road is given without waves, so the entities under test are those the test starts
    /// itself.
    /// </summary>
    public LifeEventComponentTests() => _battle.Begin(new SpawnSettings { Paths = [_battle.Road] });

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// Without a node the entity starts at the origin and belongs to no tile; with one it stands at
    /// the tile's centre, which the highlight and tower tests depend on.
    /// </summary>
    private Entity Spawn(EntitySettings settings, Node? node = null, Action<Entity>? setup = null)
    {
        Entity entity = EntityBuilder.Build(settings, null, null);
        setup?.Invoke(entity);
        _battle.Spawner.StartEntity(entity, node, node?.CenterPosition ?? Vector3.Zero);
        return entity;
    }

    /// <summary>
    /// The two modifiers carry numbers that later checks rely on: 50 is the health a resurrected
    /// creep comes back with, and the reward of 7.9 is paid as 7, so the fraction shows that it is
    /// cut off rather than rounded.
    /// </summary>
    private static EntitySettings Creep(params EntityComponentSettings[] components) => new()
    {
        Key = "life_creep",
        Flags = EntityFlags.Creep | EntityFlags.Ground,
        Modifiers =
        [
            new ModifierSettings { ModType = ModifierTypes.MaxHP, Value = 50f },
            new ModifierSettings { ModType = ModifierTypes.LumenReward, Value = 7.9f },
        ],
        Components = components,
    };

    private void Run(float seconds) => _battle.Step(seconds, active: false);

    /// <summary>
    /// Works only for entities built with a health component; without one Health is null and the
    /// call throws.
    /// </summary>
    private static void Kill(Entity entity) => entity.Health!.SetHealth(0f);

    [Theory]
    // Spawn lasting -1: the entity stays in Spawn.
    [InlineData(-1f, 1f, false, false, EntityStates.Spawn)]
    // Alive for 1 s, then it despawns.
    [InlineData(0f, 1f, false, false, EntityStates.PendingDestroy)]
    // Alive for 1 s; a live-time stat raised by 5 s during Alive keeps it alive at 3 s.
    [InlineData(0f, 1f, true, false, EntityStates.Alive)]
    // An entity that dies fast uses the short dead time; otherwise the long one keeps it Dead.
    [InlineData(0f, -1f, false, true, EntityStates.PendingDestroy)]
    [InlineData(0f, -1f, false, false, EntityStates.Dead)]
    public void The_state_switcher_times_each_state_and_follows_changes_of_the_live_time(float spawn, float alive, bool raiseLiveTime, bool fastDead, EntityStates after3s)
    {
        var switcher = new StateSwitcherSettings
        {
            SpawnDuration = spawn,
            LiveTime = new ModifierGetter { ModType = ModifierTypes.LiveTime, Value = 1f },
            DeadDuration = 10f,
            DeadAnimationDuration = 0.5f,
        };
        // Health is included because two of the rows kill the entity, and Kill goes through it.
        EntitySettings settings = Creep(switcher, new HealthComponentSettings());
        settings.Modifiers = [.. settings.Modifiers!, new ModifierSettings { ModType = ModifierTypes.LiveTime, Value = alive }];
        Entity entity = Spawn(settings);
        entity.Modifiers.FastDead = fastDead;
        // Half a second takes the rows with a zero spawn time into Alive, yet stays inside the
        // one-second life, so the raise below reaches an entity that is still alive.
        Run(0.5f);
        if (raiseLiveTime)
        {
            entity.Modifiers.Add(ModifierTypes.LiveTime, 5f, ModifierGroups.None);
        }
        // Only the two rows with an endless life and a finite spawn are killed. Death then comes
        // at 0.5 s, leaving 2.5 s: more than the 0.5 s of the fast dead time, less than the 10 s
        // of the long one.
        if (alive < 0f && spawn >= 0f)
        {
            Kill(entity);
        }

        Run(2.5f);

        Assert.Equal(after3s, entity.State);
    }

    [Fact]
    public void A_kill_reward_is_paid_once_though_the_entity_is_resurrected_and_killed_again()
    {
        // Both durations of -1 switch the timers off, so the creep leaves Alive only by being
        // killed and leaves Dead only by being resurrected.
        Entity creep = Spawn(Creep(
            new StateSwitcherSettings { AliveDuration = -1f, DeadDuration = -1f },
            new HealthComponentSettings(),
            new OnDeadComponentSettings { Reward = true, AntiStealth = true },
            new ResurrectComponentSettings { DelayBeforeResurrect = new ModifierGetter { Value = 1f } }));
        var rewards = new List<float>();
        _battle.Session.OnLumenReward += (_, amount) => rewards.Add(amount);
        Run(0.2f);

        Kill(creep);
        // Half of the one-second delay: the creep is still Dead, and AntiStealth must be held
        // exactly for this stretch. The next full second brings the total to 1.5 s, past the
        // delay.
        Run(0.5f);
        Assert.Equal(EntityStates.Dead, creep.State);
        Assert.Equal(1f, creep.Modifiers.GetValue(ModifierTypes.AntiStealth));
        Run(1f);
        Assert.Equal((EntityStates.Alive, 50f), (creep.State, creep.Health!.Value));
        Assert.Equal(0f, creep.Modifiers.GetValue(ModifierTypes.AntiStealth));

        // The second death is followed by another resurrection within the 2 s, but the reward list
        // must still hold the single payment of the first death.
        Kill(creep);
        Run(2f);

        Assert.Equal(EntityStates.Alive, creep.State);
        Assert.Equal([7f], rewards);
        Assert.Equal(7, _battle.Session.SessionCurrency);
    }

    [Fact]
    public void An_entity_that_may_not_rise_again_stays_dead_and_pays_its_reward_when_asked()
    {
        // No on-dead component is present here, so the payment of 7 can only come from
        // RewardOnDead.
        Entity creep = Spawn(Creep(
            new StateSwitcherSettings { AliveDuration = -1f, DeadDuration = -1f },
            new HealthComponentSettings(),
            new ResurrectComponentSettings { RewardOnDead = true }));
        creep.Modifiers.Add(ModifierTypes.NotResurrected, 1f, ModifierGroups.None);
        Run(0.2f);

        Kill(creep);
        Run(3f);

        Assert.Equal(EntityStates.Dead, creep.State);
        Assert.True(creep.GetComponent<ResurrectComponent>()!.DeadForGood);
        Assert.Equal(7, _battle.Session.SessionCurrency);
    }

    [Fact]
    public void A_group_over_its_limit_retires_its_oldest_member_and_skips_one_already_going()
    {
        // Members is read through the type and keyed by group name, so a random name keeps wards
        // of other tests out of this group.
        string group = "wards_" + Guid.NewGuid().ToString("N");
        // The endless despawn time holds a retired ward in Despawn, where the test can see it.
        // With a limit of 2.9 two wards fit and the third is one too many.
        EntitySettings ward = Creep(
            new StateSwitcherSettings { AliveDuration = -1f, DespawnDuration = -1f },
            new MaxCountComponentSettings
            {
                GroupName = group,
                MaxCount = new ModifierGetter { Value = 2.9f },
                StateForDelete = EntityStates.Despawn,
                StateWhenDelete = EntityStates.Despawn,
            });
        Entity first = Spawn(ward);
        Entity second = Spawn(ward);
        Run(0.2f);

        Entity third = Spawn(ward);
        Run(0.2f);
        Assert.Equal((EntityStates.Despawn, EntityStates.Alive, EntityStates.Alive), (first.State, second.State, third.State));
        Assert.Equal([second.Id, third.Id], MaxCountComponent.Members(group));

        // No step runs between this change and the next start, so the group is asked to make room
        // while the second ward is on its way out. It must count as the one leaving, or the third
        // would be retired for nothing.
        second.State = EntityStates.PendingDestroy;
        Entity fourth = Spawn(ward);
        Assert.Equal(EntityStates.PendingDestroy, second.State);
        Run(0.2f);
        Assert.Equal([third.Id, fourth.Id], MaxCountComponent.Members(group));
        Assert.Equal(EntityStates.Alive, third.State);
    }

    /// <summary>
    /// The repeated case gives 11: one update from the single Frame and ten from the half second
    /// after it.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 11)]
    public void A_notification_tells_the_session_once_or_on_every_update_in_its_state(bool once, int expected)
    {
        var notification = new NotificationComponentSettings { Once = once };
        Entity entity = Spawn(Creep(new StateSwitcherSettings { AliveDuration = -1f }, notification));
        var heard = new List<Entity>();
        // The listener is attached after the start but before the first frame; a later
        // subscription would miss the sole notice of the Once case.
        _battle.Session.OnEntityNotification += heard.Add;
        _battle.Frame(active: false);
        Assert.Equal(EntityStates.Alive, notification.OperationState);

        Run(0.5f);

        Assert.Equal(expected, heard.Count);
        Assert.All(heard, e => Assert.Same(entity, e));
    }

    [Fact]
    public void Two_highlighters_over_one_tile_keep_it_lit_until_both_are_gone_and_a_new_radius_moves_the_light()
    {
        Node centre = _battle.Nodes.Values.First(n => n.IsBuildNode);
        // An endless dead time keeps a killed lamp in the battle, so its light has to go out on
        // death and not on removal.
        EntitySettings lamp = Creep(
            new StateSwitcherSettings { AliveDuration = -1f, DeadDuration = -1f },
            new HealthComponentSettings(),
            new HighlightComponentSettings());
        lamp.Modifiers = [.. lamp.Modifiers!, new ModifierSettings { ModType = ModifierTypes.Range, Value = 100f }];
        Entity a = Spawn(lamp, centre);
        Entity b = Spawn(lamp, centre);
        Run(0.2f);
        HighlightComponent light = a.GetComponent<HighlightComponent>()!;
        // Copied, because the component's own list is emptied when the lamp dies and the tiles are
        // still needed afterwards.
        Node[] lit = [.. light.Nodes];
        Assert.Contains(centre, lit);
        Assert.Contains(lit, n => n != centre);
        Assert.All(lit, n => Assert.True(MapBattle.Ground(n.CenterPosition, centre.CenterPosition) < 100f));

        Kill(a);
        Run(0.2f);
        Assert.Empty(light.Nodes);
        Assert.All(lit, n => Assert.True(n.Highlighted));

        // The old range is removed first so that 20 is the only one left. That is too short to
        // reach a neighbouring tile, so just the centre stays lit.
        b.Modifiers.Remove(ModifierTypes.Range);
        b.Modifiers.Add(ModifierTypes.Range, 20f, ModifierGroups.None);
        Run(0.2f);
        Assert.Equal([centre], b.GetComponent<HighlightComponent>()!.Nodes);
        // Tiles that both lamps once lit must be dark now: the dead lamp may not leave a claim
        // behind when the living one lets go.
        Assert.All(lit, n => Assert.Equal(n == centre, n.Highlighted));

        Kill(b);
        Run(0.2f);
        Assert.False(centre.Highlighted);
    }

    [Fact]
    public void A_repairing_tower_belongs_to_the_battle_towers_while_it_stands()
    {
        EntitySettings tower = Creep(new StateSwitcherSettings { AliveDuration = -1f }, new HealthComponentSettings(), new RepairComponentSettings());
        tower.Flags = EntityFlags.Tower;
        Entity built = Spawn(tower, _battle.Nodes.Values.First(n => n.IsBuildNode));
        // Checked with no step in between: starting the entity is enough to enter it among the
        // towers, while leaving is checked after a Run.
        Assert.Contains(built, _battle.Spawner.Towers);

        built.State = EntityStates.PendingDestroy;
        Run(0.2f);

        Assert.DoesNotContain(built, _battle.Spawner.Towers);
    }
}
