/*
 * Places single towers from the settings tables near creeps with known hit points, advances the
 * shared Manager in fixed frames and compares the damage, shot counts and modifiers with the
 * expected numbers. Place and Battle are static and internal because the other tower test classes
 * drive their battles through them. A typical test creates creeps, places a tower, runs past its
 * spawn time and then reads the result. Timings matter: the numbers asserted depend on how many
 * seconds have been simulated since the tower was placed.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Battle;

/// <summary>Towers of the tables placed in a small battle: they spawn, aim, shoot and their hits do what their records say.</summary>
public class TowerBattleTests : CombatTest
{
    /// <summary>
    /// Takes a tower from its id to a running entity. The templates for its settings are loaded
    /// before the build, then the tower is started, put in the Spawn state and only then handed to
    /// the Manager, so its first update already sees it spawning.
    /// </summary>
    internal static Entity Place(string id, int rarity = 0, Vector3 position = default)
    {
        Library library = TemplateGenerator.CreateLibrary();
        // An existing root is kept, so towers placed later in the same battle share it.
        library.EntityRoot ??= new SceneObject("entity_root").Transform;
        EntitySettings settings = SettingsStorage.GetEntitySettings(id)!;
        TemplateGenerator.LoadForEntity(library, settings);
        Entity tower = EntityBuilder.Build(new TestCard(SettingsStorage.GetCardType(id)!, rarity: rarity, fuseLevel: 1));
        tower.Start(position, false);
        tower.State = EntityStates.Spawn;
        Manager.AddEntity(tower);
        return tower;
    }

    /// <summary>
    /// Runs whole frames only: 0.9 s at 0.05 is 18 updates, and a time that is no multiple of the
    /// step is rounded to the nearest frame. Rounding also stops a float quotient just under 18
    /// from losing a frame.
    /// </summary>
    internal static void Battle(float seconds, float step = 0.05f)
    {
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++)
        {
            Manager.Update(step);
        }
    }

    private static Entity Creep(string key, float x, float hp = 10000f, EntityFlags flags = EntityFlags.Creep | EntityFlags.Ground) =>
        Unit(key, flags, hp: hp, position: new Vector3(x, 0f, 0f));

    [Fact]
    public void The_tooth_tower_waits_out_its_spawn_then_shoots_its_nearest_target_with_bullets()
    {
        Entity creep = Creep("creep", 150f);
        Entity far = Creep("far", 400f);
        Entity tower = Place("tooth_tower");

        // Still inside the one-second spawn, so the creep must be untouched.
        Battle(0.9f);
        Assert.Equal(10000f, Hp(creep));
        Battle(2.1f);

        ShooterComponent shooter = tower.GetComponent<ShooterComponent>()!;
        Assert.Equal(EntityStates.Alive, tower.State);
        // 2.8 shots a second from the end of the one-second spawn; the last bullets may still fly.
        Assert.InRange(shooter.ShootsCount, 4, 6);
        // Each bullet takes 18, so the loss divided by 18 is the number of hits. With 5 shots
        // fired, 3 to 5 hits pass, which leaves two bullets in flight.
        float lost = 10000f - Hp(creep);
        Assert.True(lost > 0f && lost % 18f < 0.01f, $"{lost} lost");
        Assert.InRange(lost / 18f, shooter.ShootsCount - 2, shooter.ShootsCount);
        Assert.Equal(10000f, Hp(far));
        Assert.Same(shooter, tower.CurrentActiveShooter);
    }

    [Fact]
    public void A_stunned_or_recovering_tower_holds_its_fire()
    {
        Entity creep = Creep("creep", 100f);
        Entity tower = Place("tooth_tower");
        Battle(1.1f);
        tower.Modifiers.Add(ModifierTypes.Stun, 1f, ModifierGroups.None);
        // Read after the stun is added, so a shot fired just after the spawn is not counted
        // against the tower. Unstunned, two seconds would bring about five more.
        int before = tower.GetComponent<ShooterComponent>()!.ShootsCount;
        Battle(2f);
        Assert.Equal(before, tower.GetComponent<ShooterComponent>()!.ShootsCount);
    }

    [Fact]
    public void The_light_poison_tower_poisons_ground_creeps_but_never_flyers_or_poison_creeps()
    {
        Entity creep = Creep("creep", 100f);
        // The flyer and the immune creep both stand closer than the ordinary one, so distance
        // cannot be why they are spared.
        Entity flyer = Creep("flyer", 90f, flags: EntityFlags.Creep | EntityFlags.Fly);
        Entity immune = Creep("immune", 80f, flags: EntityFlags.Creep | EntityFlags.Ground | EntityFlags.PoisonCreep);
        Place("l_poison_tower");
        Battle(2.5f);

        Assert.Equal(1f, creep.Modifiers.GetValue(ModifierTypes.Poisoned));
        Assert.True(10000f - Hp(creep) > 18f);
        Assert.Equal((10000f, 10000f), (Hp(flyer), Hp(immune)));
    }

    [Fact]
    public void The_frost_tower_pulses_on_every_ground_creep_in_range_without_a_projectile()
    {
        Entity[] creeps = [Creep("a", 100f), Creep("b", -120f), Creep("c", 250f)];
        Entity flyer = Creep("flyer", 50f, flags: EntityFlags.Creep | EntityFlags.Fly);
        Entity tower = Place("frost_tower");
        Battle(1.5f);

        // Creeps on both sides and at different distances lose the same 60.5, and the shot count
        // of 1 below shows that a single pulse did it.
        Assert.All(creeps, c => Assert.Equal(10000f - 60.5f, Hp(c), 2));
        Assert.Equal(10000f, Hp(flyer));
        Assert.Equal(1, tower.GetComponent<ShooterComponent>()!.ShootsCount);
    }

    [Fact]
    public void A_tower_at_zero_hit_points_stays_alive_stunned_and_repairs_itself_before_it_shoots_again()
    {
        Entity tower = Place("tooth_tower");
        Battle(1.1f);
        Assert.False(tower.Repair!.IsNew);
        // Far more than the 25 hit points the tower has when whole, so health reaches zero in one
        // blow.
        tower.Health!.DealDamage(1000f, null);
        Battle(0.1f);
        Assert.Equal(EntityStates.Alive, tower.State);
        Assert.True(tower.Repair.Repairing);
        Assert.True(tower.Modifiers.GetValue(ModifierTypes.Stun) > 0f);

        Entity creep = Creep("creep", 100f);
        // 5 % of the maximum every 2.5 s: whole again after twenty ticks.
        Battle(45f);
        Assert.Equal(10000f, Hp(creep));
        Assert.True(tower.Repair.Repairing);
        Battle(8f);
        Assert.False(tower.Repair.Repairing);
        Assert.Equal((25f, 0f), (tower.Health.Value, tower.Modifiers.GetValue(ModifierTypes.Stun)));
        Battle(1f);
        Assert.True(Hp(creep) < 10000f);
    }

    [Fact]
    public void A_new_tower_sells_whole_until_it_first_runs_in_the_normal_mode()
    {
        Entity tower = Place("tooth_tower");
        // Set before the first update, so the tower goes through these 1.2 s without a frame in
        // the normal mode and keeps its full sell value. The first frames in Normal then drop the
        // coefficient from 1 to 0.8.
        Manager.ActiveMode = EntityActiveModes.Pause;
        Battle(1.2f);
        Assert.True(tower.Repair!.IsNew);
        Assert.Equal(1f, tower.Modifiers.GetValue(ModifierTypes.SellCoef));
        Manager.ActiveMode = EntityActiveModes.Normal;
        Battle(0.1f);
        Assert.False(tower.Repair.IsNew);
        Assert.Equal(0.8f, tower.Modifiers.GetValue(ModifierTypes.SellCoef));
    }
}
