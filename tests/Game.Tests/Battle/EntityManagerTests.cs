/*
 * Checks how EntityManager runs one battle from Init to Dispose: its entity slots, update pass,
 * role lists, projectiles and castle upgrades. The ManagerTest base supplies Manager, Register,
 * Probe, Bullet and Log, whose lines, such as "a.update", let the tests compare the order of
 * events. Many tests register entities, clear Log to drop the lines from registration, call Update
 * and then read Log or the slots. Update walks the slots in order, removes a finished entity when
 * it reaches its slot, sweeps up those finished behind it, and updates projectiles after the
 * entities. The manager is held in a static Instance, so one battle must end before the next Init.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Battle;

public class EntityManagerTests : ManagerTest
{
    [Fact]
    public void One_manager_per_battle_with_exact_failure_texts()
    {
        // The test base has already started a battle, so a second Init throws instead of replacing
        // the running manager.
        var created = Assert.Throws<InvalidOperationException>(EntityManager.Init);
        Assert.Equal("EntityManager already created!", created.Message);
        EntityManager first = Manager;
        Assert.Same(first, EntityManager.Instance);

        EntityManager.Dispose();
        Assert.Null(EntityManager.Instance);
        var disposed = Assert.Throws<InvalidOperationException>(EntityManager.Dispose);
        Assert.Equal("EntityManager already disposed!", disposed.Message);

        EntityManager.Init();
        // After a Dispose, Init builds a new object that starts in Normal mode, so no mode carries
        // over from the last battle.
        Assert.NotSame(first, EntityManager.Instance);
        Assert.Equal(EntityActiveModes.Normal, Manager.ActiveMode);
    }

    [Fact]
    public void A_world_reset_ends_a_battle_left_open_so_the_next_can_start()
    {
        Assert.NotNull(EntityManager.Instance);
        // Without this reset clearing Instance, the Init below would throw because a manager
        // already exists.
        World.Reset();
        Assert.Null(EntityManager.Instance);
        EntityManager.Init();
        Assert.NotNull(EntityManager.Instance);
    }

    [Fact]
    public void Entities_update_in_slot_order_with_the_battle_mode_then_projectiles()
    {
        Entity a = Register("a");
        Entity b = Register("b");
        BulletEntity bullet = Bullet();
        Manager.AddBullet(bullet);
        // Starts at -1 so that a probe that never ran cannot be mistaken for a timer reading of 0.
        float bulletTimerSeenByEntities = -1;
        Probe(b).OnUpdateAction = _ => bulletTimerSeenByEntities = bullet.Timer;
        // Only b lists Pause among its modes, so only b is updated. The mode of a is set to Normal
        // by hand to show that Update hands the battle's mode even to an entity it then skips.
        Manager.ActiveMode = EntityActiveModes.Pause;
        b.ActiveModes = EntityActiveModes.Pause;
        a.CurrentActiveMode = EntityActiveModes.Normal;
        Log.Clear();

        Manager.Update(0.25f);

        Assert.Equal(["b.update"], Log.Lines);
        Assert.Equal(EntityActiveModes.Pause, a.CurrentActiveMode);
        // The timer still reads 0 while b updates and 0.25 after the call, which proves that
        // projectiles move after the entities.
        Assert.Equal(0f, bulletTimerSeenByEntities);
        Assert.Equal(0.25f, bullet.Timer);
        Assert.Equal(EntityActiveModes.Pause, bullet.CurrentActiveMode);
    }

    [Fact]
    public void An_entity_finishing_itself_is_removed_in_the_sweep_of_the_same_update()
    {
        Entity a = Register("a");
        Register("b");
        // The entity finishes itself in its own update. The state change is logged at once, but
        // the destruction waits for the sweep, so b still gets its update first and nothing is
        // torn down while its own code is running.
        Probe(a).OnUpdateAction = c => c.Owner!.State = EntityStates.PendingDestroy;
        Log.Clear();

        Manager.Update(0.1f);
        Assert.Equal(["a.update", "a.state(Alive->PendingDestroy)", "b.update", "a.destroy"], Log.Lines);
        // The slot is emptied but stays in place, and the next Update passes over it.
        Assert.Null(Manager.ItemAt(0).Entity);

        Log.Clear();
        Manager.Update(0.1f);
        Assert.Equal(["b.update"], Log.Lines);
    }

    [Fact]
    public void A_later_slot_finished_during_the_pass_is_removed_when_the_pass_reaches_it()
    {
        Entity[] e = Enumerable.Range(0, 7).Select(i => Register($"e{i}")).ToArray();
        // Slot 0 finishes slot 5, which the pass has not reached yet. On arrival the entity is
        // destroyed instead of updated, before e6 has its turn.
        Probe(e[0]).OnUpdateAction = _ => e[5].State = EntityStates.PendingDestroy;
        Log.Clear();

        Manager.Update(0.1f);
        Assert.DoesNotContain("e5.update", Log.Lines);
        Assert.True(Log.Lines.IndexOf("e5.destroy") < Log.Lines.IndexOf("e6.update"));
    }

    [Fact]
    public void An_earlier_slot_finished_during_the_pass_is_removed_in_the_sweep()
    {
        Entity[] e = Enumerable.Range(0, 7).Select(i => Register($"e{i}")).ToArray();
        // The reverse case: slot 0 is already behind the pass when slot 5 finishes it, so only the
        // sweep after e6 can remove it in this Update.
        Probe(e[5]).OnUpdateAction = _ => e[0].State = EntityStates.PendingDestroy;
        Log.Clear();

        Manager.Update(0.1f);
        Assert.True(Log.Lines.IndexOf("e0.destroy") > Log.Lines.IndexOf("e6.update"));
        Assert.Null(Manager.ItemAt(0).Entity);
    }

    [Fact]
    public void Entities_finished_between_frames_go_at_the_start_of_the_next_pass()
    {
        Entity a = Register("a");
        Register("b");
        a.State = EntityStates.PendingDestroy;
        Log.Clear();
        // The state was set outside the pass, so the entity goes when its slot is reached and not
        // in the sweep: a.destroy comes before b.update.
        Manager.Update(0.1f);
        Assert.Equal(["a.destroy", "b.update"], Log.Lines);
    }

    [Fact]
    public void Freed_slots_and_records_are_reused_lowest_first_and_role_slots_too()
    {
        Entity[] creeps = Enumerable.Range(0, 5).Select(i => Register($"c{i}")).ToArray();
        // The slot's record is kept here to show below that the same object is reused and not
        // replaced.
        object record = Manager.ItemAt(2);
        creeps[2].State = EntityStates.PendingDestroy;
        creeps[4].State = EntityStates.PendingDestroy;
        Manager.Update(0.1f);
        // Freeing slots 2 and 4 does not shrink the count, and the other entities keep their slot
        // numbers.
        Assert.Equal(5, Manager.SlotCount);

        // The lowest free slot, 2, is taken before 4. The creep role list has slots of its own
        // that follow the same rule, so the newcomer appears between c1 and c3 and not at the end.
        Entity fresh = Register("fresh");
        Assert.Same(record, Manager.ItemAt(2));
        Assert.Same(fresh, Manager.ItemAt(2).Entity);
        Assert.Equal(2, Manager.ItemAt(2).Index);
        Assert.Equal(2, Manager.ItemAt(2).CreepIndex);
        Assert.Equal(5, Manager.SlotCount);
        Assert.Equal([creeps[0], creeps[1], fresh, creeps[3]], Manager.GetAllAliveCreeps());

        // This one fills the free slot 4, so only the second registration extends the list, from 5
        // to 6.
        Register("appended");
        Register("appended2");
        Assert.Equal(6, Manager.SlotCount);
    }

    [Fact]
    public void An_entity_registered_during_the_pass_into_a_later_slot_is_updated_in_the_same_pass()
    {
        Entity a = Register("a");
        bool spawned = false;
        // The child goes into slot 1 while the pass is at slot 0. For it to be updated in this
        // pass, the loop has to see slots added while it runs; a count taken at the start would
        // miss it. The flag limits the probe to one child.
        Probe(a).OnUpdateAction = _ =>
        {
            if (!spawned)
            {
                spawned = true;
                Register("child");
            }
        };
        Log.Clear();
        Manager.Update(0.1f);
        Assert.Equal(["a.update", "child.start", "child.state(None->Alive)", "child.update"], Log.Lines);
    }

    [Fact]
    public void Role_lists_are_fixed_at_registration()
    {
        Entity towerMagic = Register("tm", EntityFlags.Tower | EntityFlags.Magic, setup: e =>
            e.AddComponent(new UpgradeComponent(new UpgradeComponentSettings { StartLevel = 1 })));
        Entity tower = Register("t", EntityFlags.Tower, setup: e =>
            e.AddComponent(new UpgradeComponent(new UpgradeComponentSettings { StartLevel = 1 })));
        Entity creep = Register("c");

        // The result is joined from the role lists without removing duplicates: towerMagic comes
        // once from the tower list and again from the magic list. The tower list comes first
        // although Magic is the first argument, so callers must cope with repeats and not rely on
        // argument order.
        Assert.Equal([towerMagic, tower, towerMagic], Manager.GetEntitiesByFlags(EntityFlags.Magic, EntityFlags.Tower));
        // Both entities have an UpgradeComponent, but the one that is also flagged Magic is left
        // out.
        Assert.Equal([tower], Manager.GetEntitiesWithUpgrade());

        // A creep that later gains the tower flag or a block range stays where it was put.
        creep.Modifiers.AddBaseFlags(EntityFlags.Tower);
        creep.Modifiers.Add(ModifierTypes.BlockRange, 100, ModifierGroups.None);
        Assert.DoesNotContain(creep, Manager.GetEntitiesByFlags(EntityFlags.Tower, EntityFlags.None));
        // The question is asked at the creep's own position, so only its absence from the block
        // range list can make this false.
        Assert.False(Manager.InBlockRange(creep.Position));
    }

    [Fact]
    public void With_health_list_needs_a_health_component_and_a_health_bar_anchor()
    {
        Entity anchored = Register("anchored", setup: e =>
        {
            e.AddComponent(new HealthComponent(new HealthComponentSettings { HealthBarMode = HealthBarDisplayMode.Allways }));
            e.View.HealthPoint = e.View.Transform;
        });
        Register("bare", setup: e => e.AddComponent(new HealthComponent(new HealthComponentSettings { HealthBarMode = HealthBarDisplayMode.Allways })));
        Manager.Update(0.1f);
        Assert.Equal([anchored], Manager.GetEntitiesWithHealth());
        Assert.Equal(0, Manager.ItemAt(0).WithHealthIndex);
        // An index of -1 marks an entity that is not in this role list. The second one has the
        // same component and display mode as the first and lacks only the HealthPoint.
        Assert.Equal(-1, Manager.ItemAt(1).WithHealthIndex);
    }

    [Fact]
    public void A_pending_projectile_is_removed_without_an_update_and_its_view_goes_back_to_the_library()
    {
        var librarySceneObject = new SceneObject("library");
        librarySceneObject.AddComponent<Library>();
        BulletEntity bullet = Bullet();
        Manager.AddBullet(bullet);
        // The view is fetched now because removal sets bullet.View to null.
        BulletEntityView view = bullet.View!;
        bullet.State = BulletEntityState.PendingDestroy;

        Manager.Update(0.5f);
        // Half a second passes but the timer stays at 0, so a projectile that is already pending
        // is removed without being updated.
        Assert.Equal(0f, bullet.Timer);
        Assert.Null(bullet.View);
        Assert.True(view.IsDisposed);
        Assert.Null(Manager.BulletAt(0));
        // The view is disposed during the Update, but its scene object is destroyed only when the
        // world takes its next step.
        World.Step(0.01f);
        Assert.True(view.SceneObject.IsDestroyed);

        BulletEntity next = Bullet();
        Manager.AddBullet(next);
        Assert.Same(next, Manager.BulletAt(0));
    }

    [Fact]
    public void A_projectile_times_out_of_its_states()
    {
        // The timer is not reset between states. It reads 0.2 in Start, 0.3 once past 0.25 in
        // Flight, and 0.3 + 0.8 = 1.1 at the end. That exceeds FlightDuration, which is measured
        // from launch and not from the start of the flight. Running out of flight time leads
        // straight to PendingDestroy, without waiting for HitDuration.
        BulletEntity bullet = Bullet(new BulletEntitySettings { StartDuration = 0.25f, FlightDuration = 1f, HitDuration = 2f });
        // Far from its target point and without speed, so it never arrives.
        bullet.View!.MainTransform.Position = new System.Numerics.Vector3(1000f, 0f, 0f);
        Manager.AddBullet(bullet);
        Manager.Update(0.2f);
        Assert.Equal(BulletEntityState.Start, bullet.State);
        Manager.Update(0.1f);
        Assert.Equal(BulletEntityState.Flight, bullet.State);
        Assert.Equal(BulletEntityState.Flight, bullet.View!.State);

        // Paused in flight by a mode the projectile does not list; its clock stands still.
        Manager.ActiveMode = EntityActiveModes.Pause;
        Manager.Update(5f);
        Assert.Equal(0.3f, bullet.Timer, 4);
        Manager.ActiveMode = EntityActiveModes.Normal;
        Manager.Update(0.8f);
        Assert.Equal(BulletEntityState.PendingDestroy, bullet.State);
        // The Update that sets PendingDestroy leaves the projectile in its slot; the following one
        // removes it.
        Manager.Update(0.1f);
        Assert.Null(Manager.BulletAt(0));
    }

    [Fact]
    public void Dispose_destroys_every_entity_once_and_releases_every_projectile()
    {
        Entity a = Register("a");
        Entity disposedView = Register("b");
        // Disposed before the battle ends, to check that Dispose copes with an entity whose view
        // is already gone and does not finish it a second time.
        disposedView.View.Dispose();
        BulletEntity bullet = Bullet();
        Manager.AddBullet(bullet);
        BulletEntityView bulletView = bullet.View!;
        Log.Clear();

        EntityManager.Dispose();
        Assert.Null(EntityManager.Instance);
        // b's view, disposed beforehand, already took b out of the battle: only its destruction is left.
        Assert.Equal(["a.state(Alive->PendingDestroy)", "a.destroy", "b.destroy"], Log.Lines);
        Assert.Equal(BulletEntityState.PendingDestroy, bullet.State);
        Assert.True(bulletView.IsDisposed);

        World.Step(0.01f);
        Assert.True(a.View.SceneObject.IsDestroyed);
        // The scene object of b remains: its view was disposed by hand beforehand, and neither
        // that nor the manager's Dispose destroys the object.
        Assert.False(disposedView.View.SceneObject.IsDestroyed);
        Assert.True(bulletView.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Pre_created_towers_of_a_missing_card_are_removed_at_once()
    {
        Register("castle_tower", EntityFlags.Tower);
        Register("other_tower", EntityFlags.Tower);
        Register("castle_tower", EntityFlags.Creep);
        Log.Clear();

        // A key that matches no entity does nothing and logs nothing.
        Manager.RemovePreCreatedTowers("missing_tower");
        Assert.Empty(Log.Lines);
        Manager.RemovePreCreatedTowers("castle_tower");
        Assert.Null(Manager.ItemAt(0).Entity);
        Assert.NotNull(Manager.ItemAt(1).Entity);
        // Only the key is compared, not the flags, so the creep that shares the key is removed as
        // well. Both slots are empty without an Update in between.
        Assert.Null(Manager.ItemAt(2).Entity);
        Assert.Equal(2, Log.Lines.Count(l => l.EndsWith(".destroy", StringComparison.Ordinal)));
    }

    [Theory]
    // saved count → level, damage; the count stays within 0 and the maximum of 4, and the stats follow the level
    [InlineData(1, 1, 2f)]
    [InlineData(3, 3, 6f)]
    [InlineData(4, 4, 8f)]
    [InlineData(9, 4, 8f)]
    [InlineData(0, 0, 0f)]
    [InlineData(-2, 0, 0f)]
    public void Saved_castle_placements_force_tower_upgrade_counts(int saved, int level, float damage)
    {
        // Registers a tower at level 3 of at most 4, standing on the named node. Each level adds 2
        // to Damage, which gives 6 at the start.
        Entity Tower(string node) => Register("castle_tower", EntityFlags.Tower, setup: e =>
        {
            e.Modifiers.Add(ModifierTypes.MaxUpgradeLevel, 4, ModifierGroups.None);
            e.AddComponent(new UpgradeComponent(new UpgradeComponentSettings
            {
                StartLevel = 3,
                Modifiers = [new ModifierSettings { ModType = ModifierTypes.Damage, Value = 2, Group = ModifierGroups.UpgradeSum }],
            }));
            e.CurrentNode = new Node { Name = node };
        });
        Entity a = Tower("12");
        Entity b = Tower("13");
        Assert.Equal(6f, b.Modifiers.Damage);

        // An entry applies only where card type and node both match. The entry for node 12 names
        // another card, so tower a keeps level 3 and damage 6, and the null entry is skipped.
        Manager.UpdateTowersUpgrades([
            null,
            new CastleTowerDisposition { CardTypeId = "castle_tower", Node = "13", UpgradesCount = saved },
            new CastleTowerDisposition { CardTypeId = "other_tower", Node = "12", UpgradesCount = 0 },
        ]);
        Assert.Equal((3, 6f), (a.Upgrade!.Level, a.Modifiers.Damage));
        Assert.Equal((level, damage), (b.Upgrade!.Level, b.Modifiers.Damage));

        // Forcing the same count again changes nothing; no list is no change.
        Manager.UpdateTowersUpgrades([new CastleTowerDisposition { CardTypeId = "castle_tower", Node = "13", UpgradesCount = saved }]);
        Manager.UpdateTowersUpgrades(null);
        Assert.Equal((level, damage), (b.Upgrade!.Level, b.Modifiers.Damage));
    }

    [Fact]
    public void An_entity_registered_twice_keeps_its_one_slot_and_the_second_registration_is_logged()
    {
        // Must be in place before the second AddEntity, since it collects the log records that the
        // checks below read.
        using var capture = new LogCapture();
        Entity creep = Register("creep");
        Register("other");
        // The repeated registration does not throw: it leaves slots and role lists as they were
        // and writes one error that names the entity.
        Manager.AddEntity(creep);

        Assert.Equal(2, Manager.SlotCount);
        // Filtering the result down to this creep makes a double entry in the list show up as two
        // elements.
        Assert.Equal([creep], Manager.GetAllAliveCreeps().Where(e => e == creep));
        Assert.Equal([creep], Manager.GetEntitiesInRadius(default, 10f).Where(e => e == creep));
        var (level, channel, line) = Assert.Single(capture.Records);
        Assert.Equal((OstrelLog.LogLevel.Error, OstrelLog.LogChannels.Session), (level, channel));
        Assert.Contains("creep", line);

        // Removal lets go of it once: one destruction, and its slot is free for the next entity.
        creep.State = EntityStates.PendingDestroy;
        Manager.Update(0.1f);
        Assert.Single(Log.Lines, l => l == "creep.destroy");
        Entity next = Register("next");
        Assert.Same(next, Manager.ItemAt(0).Entity);
        // Still a single record, so neither the removal nor the new registration was reported as
        // an error.
        Assert.Single(capture.Records);
    }
}
