/*
 * Follows a shot from the shooter's decision to the removal of the dead target. A small settings
 * class and its component form a shooter that launches a projectile on a fixed cooldown. The test
 * registers view templates, builds a tower and a creep from settings, and steps the manager and
 * the world together until the manager no longer knows the creep. It then lets the remaining
 * projectiles finish and checks the combat log against the expected damage.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Battle;

/// <summary>A minimal shooter for the road of one shot: every cooldown it fires a projectile at the first target in range that its filter admits.</summary>
public sealed class TestShooterSettings : EntityComponentSettings, IBuildsComponent, IWithFilterSettings
{
    public EntityFilterSettings? FilterSettings { get; set; }
    public BulletEntitySettings Bullet = new();
    public float Cooldown = 0.5f;

    public IEntityComponent Create() => new TestShooter(this);
}

public sealed class TestShooter(TestShooterSettings settings) : EntityComponent<TestShooterSettings>(settings)
{
    /// <summary>
    /// A moment on the component's own Timer. It starts at zero, so the first shot is due as soon
    /// as the owner is alive.
    /// </summary>
    private float _nextShot;
    public int Shots;

    /// <summary>
    /// The cooldown moves on only when a projectile is launched. With no target in range the loop
    /// body does not run, and the search is repeated in the next frame.
    /// </summary>
    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State != EntityStates.Alive || Timer < _nextShot || EntityManager.Instance is not { } manager)
        {
            return;
        }
        foreach (Entity target in manager.GetEntitiesInRadius(owner, owner.Modifiers.Range, Filter))
        {
            manager.AddBullet(EntityBuilder.BuildTargetBulletEntity(Settings.Bullet, "gun", owner, target, target.View.MainTransform));
            owner.OnShoot();
            Shots++;
            _nextShot = Timer + Settings.Cooldown;
            // One target per shot: without this a projectile would go to each entity in range, all
            // within the same cooldown.
            break;
        }
    }
}

public class ShotRoadTests : CombatTest
{
    /// <summary>
    /// The template's name is the key by which settings find it, so it must equal their PrefabName.
    /// </summary>
    private static void AddTemplate<T>(Library library, string name) where T : Component, new()
    {
        SceneObject template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>();
        library.AddPrefabToLibrary(template);
    }

    [Fact]
    public void A_tower_shoots_a_creep_dead_and_the_manager_removes_it()
    {
        // The library and its templates must exist before the entities are built, because their
        // views come from here.
        Library library = new SceneObject("library").AddComponent<Library>();
        library.EntityRoot = new SceneObject("entities").Transform;
        AddTemplate<EntityView>(library, "gun_tower");
        AddTemplate<EntityView>(library, "wolf");
        AddTemplate<BulletEntityView>(library, "shell");

        // The tower reaches 300 and the creep stands at 250, so it is in range from the start. The
        // damager's value of 1 is scaled by the Damage modifier of 40, and an AliveDuration of -1
        // sets no limit on the tower's life.
        var towerSettings = new EntitySettings
        {
            Key = "gun_tower",
            PrefabName = "gun_tower",
            Flags = EntityFlags.Tower | EntityFlags.Ground,
            Modifiers =
            [
                new ModifierSettings { ModType = ModifierTypes.Damage, Value = 40f },
                new ModifierSettings { ModType = ModifierTypes.Range, Value = 300f },
                new ModifierSettings { ModType = ModifierTypes.MaxHP, Value = 100f },
            ],
            Components =
            [
                new StateSwitcherSettings { SpawnDuration = 0f, AliveDuration = -1f },
                new HealthComponentSettings(),
                new TestShooterSettings
                {
                    FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, States = [EntityStates.Alive] },
                    Bullet = new BulletEntitySettings { PrefabName = "shell", FlightDuration = -1f, HitDuration = 0.2f, Speed = 500f, FlyType = MoveTypes.Move },
                },
                new OnTargetHitDamagerSettings { Damage = new Damage { ModType = ModifierTypes.Damage, Value = 1f, DamageType = DamageTypes.NoDodge } },
            ],
        };
        // With 100 hit points and 40 per hit, the creep goes from 100 to 60, to 20, to 0. Its body
        // then stays for the 0.5 s of DeadDuration before it leaves.
        var creepSettings = new EntitySettings
        {
            Key = "wolf",
            PrefabName = "wolf",
            Flags = EntityFlags.Creep | EntityFlags.Ground,
            Modifiers = [new ModifierSettings { ModType = ModifierTypes.MaxHP, Value = 100f }],
            Components =
            [
                new StateSwitcherSettings { SpawnDuration = 0.1f, AliveDuration = -1f, DeadDuration = 0.5f, DeadAfterAlive = true },
                new HealthComponentSettings(),
            ],
        };
        // The log is started before the fight, as the last assertions read the hits from it.
        CombatLogger.Init();
        Entity tower = EntityBuilder.Build(towerSettings, -1, -1, null, null);
        Entity creep = EntityBuilder.Build(creepSettings, -1, -1, null, null);
        tower.Start(Vector3.Zero, false);
        creep.Start(new Vector3(250, 0, 0), true);
        Manager.AddEntity(tower);
        Manager.AddEntity(creep);
        // Kept now so that the view can still be checked once the entity has left the battle.
        SceneObject creepView = creep.View.SceneObject;

        float? diedAt = null;
        float time = 0f;
        while (Manager.GetEntityById(creep.Id) is not null)
        {
            Manager.Update(0.05f);
            World.Step(0.05f);
            time += 0.05f;
            // Notes only the first frame in which the creep is dead, for measuring how long the
            // body stays.
            if (diedAt is null && creep.State == EntityStates.Dead)
            {
                diedAt = time;
            }
            // Ends the loop with a clear message if the creep is never removed; otherwise the test
            // would hang.
            Assert.True(time < 10f, "the creep is still in the battle");
        }

        var shooter = tower.GetComponent<TestShooter>()!;
        // Three hits are needed, and no fourth shot follows: the filter admits only living creeps,
        // so the body draws no fire.
        Assert.Equal(3, shooter.Shots);
        Assert.Equal(0f, creep.Health!.Value);
        Assert.True(creep.Health.Killed);
        Assert.NotNull(diedAt);
        Assert.Equal(EntityStates.PendingDestroy, creep.State);
        Assert.True(time - diedAt >= 0.5f);
        Assert.True(creepView.IsDestroyed);
        Assert.Equal(EntityStates.Alive, tower.State);

        // Every projectile lands and leaves.
        for (int i = 0; i < 10; i++)
        {
            Manager.Update(0.05f);
        }
        Assert.All(Enumerable.Range(0, Manager.BulletSlotCount), slot => Assert.Null(Manager.BulletAt(slot)));

        string[] damage = CombatLogger.Peek().Split('\n').Where(l => l.Contains("[OnTargetHit]")).ToArray();
        Assert.Equal(3, damage.Length);
        Assert.Contains("damage: 40, target hp: 60", damage[0]);
        // The last hit finds 20 hit points and deals 40. The log shows the full damage, while the
        // hit points stop at 0.
        Assert.Contains("damage: 40, target hp: 0", damage[2]);
    }
}
