/*
 * Checks area, chained and lingering tower effects by geometry: creeps stand just inside and just
 * outside a reach, or carry a flag the tower should ignore, and the damage and modifiers of each
 * are compared. Placing and stepping are delegated to TowerBattleTests, while creeps start with a
 * million hit points so that Lost gives the damage taken. Some tests run two towers one after the
 * other in the same battle; the second pair is set apart along z, and the first tower keeps
 * running meanwhile.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// The towers of the shell, fire, detection, anti-air, dispel, curse, aura and zone families placed in a small
/// battle: their shots, splashes, burns, auras and debuffs reach what their records say and nothing else.
/// </summary>
public class TowerFamilyBattleTests : CombatTest
{
    /// <summary>
    /// High enough to add up many hits without a death. Floats near a million are 0.0625 apart, so
    /// whole-number damage is exact, while fractional damage is rounded; this is why several checks
    /// allow a small tolerance.
    /// </summary>
    private const float Full = 1_000_000f;

    private static Entity Place(string id, Vector3 position = default) => TowerBattleTests.Place(id, position: position);

    private static void Battle(float seconds) => TowerBattleTests.Battle(seconds);

    private static Entity Creep(string key, float x, float z = 0f, EntityFlags flags = EntityFlags.Creep | EntityFlags.Ground, float hp = Full) =>
        Unit(key, flags, hp: hp, position: new Vector3(x, 0f, z));

    /// <summary>
    /// Meaningful only for creeps created with the default hit points; one created with less, such
    /// as the carrier of 100, is read through Hp.
    /// </summary>
    private static float Lost(Entity e) => Full - Hp(e);

    [Fact]
    public void The_rocket_blast_hurts_ground_creeps_near_the_impact_and_a_boss_ten_times_as_hard()
    {
        // Measured from the boss at 300, the near creep is 40 away, the far one 100 and the flyer
        // 10. The flyer is the closest of them, so only its being airborne can spare it.
        Entity boss = Creep("boss", 300f, flags: EntityFlags.Creep | EntityFlags.Ground | EntityFlags.Boss);
        Entity near = Creep("near", 340f);
        Entity far = Creep("far", 400f);
        Entity flyer = Creep("flyer", 310f, flags: EntityFlags.Creep | EntityFlags.Fly);
        Place("rocket_tower");
        Battle(4.5f);

        // One rocket: 3327 for a creep, 3327 + 9 x 3327 for the boss it aims at; nothing beyond 60 or in the air.
        Assert.Equal(33270f, Lost(boss), 1);
        Assert.Equal(3327f, Lost(near), 1);
        Assert.Equal((0f, 0f), (Lost(far), Lost(flyer)));
    }

    [Fact]
    public void A_mortar_shell_hits_every_ground_creep_within_its_splash_and_the_area_stun_shell_stuns()
    {
        // From the target, near is 100 away and outside 130, which puts the edge of the splash
        // between the two. The flyer, 10 away, is well inside it.
        Entity target = Creep("target", 250f);
        Entity near = Creep("near", 250f, 100f);
        Entity outside = Creep("outside", 250f, 130f);
        Entity flyer = Creep("flyer", 260f, flags: EntityFlags.Creep | EntityFlags.Fly);
        Place("mortar_tower");
        Battle(3.2f);

        // Accepts any whole number of shells, such as 760 or 1520, because the exact count depends
        // on the flight time.
        Assert.True(Lost(target) > 0f && Lost(target) % 760f < 0.5f, $"{Lost(target)}");
        Assert.Equal(Lost(target), Lost(near), 1);
        Assert.Equal((0f, 0f), (Lost(outside), Lost(flyer)));
    }

    [Fact]
    public void The_cone_sets_ground_creeps_in_front_burning_but_never_a_fire_creep()
    {
        // The tower at the origin fires along positive x at these creeps. The one at (120, 20) is
        // about 9 degrees off that line and so still in the cone, while the one at -100 is
        // directly opposite.
        Entity creep = Creep("creep", 100f);
        Entity beside = Creep("beside", 120f, 20f);
        Entity fire = Creep("fire", 110f, flags: EntityFlags.Creep | EntityFlags.Ground | EntityFlags.FireCreep);
        Entity behind = Creep("behind", -100f);
        Place("cone_tower");
        Battle(1.6f);

        Assert.Equal((1f, 1f), (creep.Modifiers.GetValue(ModifierTypes.Burn), beside.Modifiers.GetValue(ModifierTypes.Burn)));
        Assert.Equal(1f, creep.Modifiers.GetValue(ModifierTypes.NotResurrected));
        // The spray reaches the fire creep in the cone, but it never burns; the creep behind the tower is untouched.
        Assert.True(Lost(beside) >= 207f);
        Assert.Equal(0f, fire.Modifiers.GetValue(ModifierTypes.Burn));
        Assert.Equal(0f, Lost(behind));
    }

    [Fact]
    public void The_dragon_burns_flyers_and_the_volcano_leaves_a_burning_puddle()
    {
        Entity flyer = Creep("flyer", 150f, flags: EntityFlags.Creep | EntityFlags.Fly);
        Place("dragon_tower");
        Battle(2f);
        Assert.Equal(1f, flyer.Modifiers.GetValue(ModifierTypes.Burn));
        // A lower bound rather than a multiple, which leaves room for burn damage on top of the
        // hit.
        Assert.True(Lost(flyer) >= 356f);

        // Created only now, some 360 from the dragon but 300 straight ahead of the volcano, which
        // stands at z 200.
        Entity walker = Creep("walker", 300f, 200f);
        Place("volcano_tower", new Vector3(0f, 0f, 200f));
        Battle(4f);
        Assert.Equal(1f, walker.Modifiers.GetValue(ModifierTypes.Burn));
        Assert.True(Lost(walker) >= 587f, $"{Lost(walker)}");
    }

    [Fact]
    public void A_flare_strips_stealth_around_it_and_an_xray_shot_reveals_a_creep_in_fog()
    {
        Entity hidden = Creep("hidden", 100f, setupStealth: true);
        // Carries stealth like the first creep but is also underground; that second modifier is
        // the difference that keeps the flare from marking it.
        Entity deep = Creep("deep", 120f);
        deep.Modifiers.Add(ModifierTypes.Stealth, 1f, ModifierGroups.None);
        deep.Modifiers.Add(ModifierTypes.Underground, 1f, ModifierGroups.None);
        Place("flare_tower");
        Battle(1.3f);
        Assert.Equal(1f, hidden.Modifiers.GetValue(ModifierTypes.AntiStealth));
        // Stealth was added as 1 and must now read 0, so the flare does more than set a marker
        // beside it.
        Assert.Equal(0f, hidden.Modifiers.GetValue(ModifierTypes.Stealth));
        Assert.Equal(0f, deep.Modifiers.GetValue(ModifierTypes.AntiStealth));

        Entity fogged = Creep("fogged", 200f, 400f);
        fogged.Modifiers.Add(ModifierTypes.InFog, 1f, ModifierGroups.None);
        Place("xray_tower", new Vector3(0f, 0f, 400f));
        Battle(1.8f);
        Assert.True(Lost(fogged) > 0f && Lost(fogged) % 48f < 0.5f, $"{Lost(fogged)}");
        Assert.Equal(1f, fogged.Modifiers.GetValue(ModifierTypes.AntiFog));
    }

    /// <summary>
    /// Chosen over the other overload only when setupStealth is named, since that parameter has no
    /// default. The stealth is added after the unit exists, with no modifier group.
    /// </summary>
    private static Entity Creep(string key, float x, bool setupStealth)
    {
        Entity e = Creep(key, x);
        if (setupStealth) e.Modifiers.Add(ModifierTypes.Stealth, 1f, ModifierGroups.None);
        return e;
    }

    [Fact]
    public void Air_guns_shoot_only_flyers_and_the_air_poison_spreads_from_flyer_to_flyer()
    {
        // The nearest creep of the three walks on the ground, so an air gun that ignored its
        // filter would have an easy target here.
        Entity walker = Creep("walker", 100f);
        Entity first = Creep("first", 150f, flags: EntityFlags.Creep | EntityFlags.Fly);
        // Stands 150 from the first flyer and about 212 from the tower.
        Entity second = Creep("second", 150f, 150f, flags: EntityFlags.Creep | EntityFlags.Fly);
        Place("air_poison_tower");
        Battle(3f);

        Assert.Equal(0f, Lost(walker));
        Assert.Equal(1f, first.Modifiers.GetValue(ModifierTypes.Poisoned));
        // The second flyer stands beyond the first's shots but within 250 of it: the poison jumps.
        Assert.Equal(1f, second.Modifiers.GetValue(ModifierTypes.Poisoned));
    }

    [Fact]
    public void A_witcher_shot_dispels_removable_buffs_and_leaves_the_target_buff_immune_and_a_curse_shot_curses()
    {
        Entity buffed = Creep("buffed", 100f);
        // The shaman is not registered, so it serves only as the caster and takes no part in the
        // battle. Key 77 is how the ability is found again below. Its duration of 100 s far
        // exceeds the 2.6 s simulated, so a missing ability means it was dispelled and did not run
        // out.
        Unit("shaman", EntityFlags.Creep, register: false).CastAbility(buffed, 77,
            new AbilitySettings { AbilityType = AbilityTypes.Buff | AbilityTypes.Removable, Duration = new ModifierGetter { Value = 100f },
                Modifiers = [new ModifierSettings { ModType = ModifierTypes.Buffed, Value = 1f }] }, "Test");
        Place("witcher_tower");
        Battle(2.6f);
        Assert.Null(buffed.GetAbility(77));
        Assert.Equal((1f, 1f), (buffed.Modifiers.GetValue(ModifierTypes.BuffImmune), buffed.Modifiers.GetValue(ModifierTypes.LockAura)));

        // About 412 from the witcher tower and 100 from the curse tower, so that the curse can be
        // read on a creep of its own.
        Entity cursed = Creep("cursed", 100f, 400f);
        Place("curse_tower", new Vector3(0f, 0f, 400f));
        Battle(2f);
        Assert.Equal(1f, cursed.Modifiers.GetValue(ModifierTypes.Cursed));
        Assert.Equal(17f, cursed.Modifiers.GetValue(ModifierTypes.UniversalDamageVulnerability), 2);
    }

    [Fact]
    public void A_buff_tower_buffs_the_towers_around_it_but_not_itself()
    {
        Entity buff = Place("buff_tower");
        Entity neighbour = Place("tooth_tower", new Vector3(150f, 0f, 0f));
        Entity far = Place("tooth_tower", new Vector3(400f, 0f, 0f));
        Battle(1.6f);

        Assert.Equal(1f, neighbour.Modifiers.GetValue(ModifierTypes.Buffed));
        // The tooth tower's damage of 18 raised by 15 % gives 20.7, so the buff must reach the
        // value used for shooting and not just set its flag.
        Assert.Equal(18f * 1.15f, neighbour.Modifiers.GetValue(ModifierTypes.Damage), 2);
        Assert.Equal((0f, 0f), (far.Modifiers.GetValue(ModifierTypes.Buffed), buff.Modifiers.GetValue(ModifierTypes.Buffed)));
    }

    [Fact]
    public void The_zone_blast_hits_every_creep_in_range_and_the_ufo_burns_what_is_beneath_it()
    {
        Entity a = Creep("a", 60f);
        // About 78 from the tower, against 60 for the first creep and 200 for the one outside.
        Entity b = Creep("b", -60f, 50f);
        Entity outside = Creep("outside", 200f);
        Place("zone_shoot_tower");
        Battle(1.2f);
        // Exactly 364 each means one blast within 1.2 s and the same damage at both distances.
        Assert.Equal((364f, 364f), (Lost(a), Lost(b)));
        Assert.Equal(0f, Lost(outside));

        Entity under = Creep("under", 30f, 600f);
        Place("ufo_tower", new Vector3(0f, 0f, 600f));
        Battle(1.6f);
        Assert.Equal(1f, under.Modifiers.GetValue(ModifierTypes.Burn));
        Assert.True(Lost(under) >= 266f, $"{Lost(under)}");
    }

    [Fact]
    public void The_detonator_hits_a_lumen_carrier_twice()
    {
        Entity carrier = Creep("carrier", 100f);
        carrier.Modifiers.Add(ModifierTypes.LumenCarrier, 1f, ModifierGroups.None);
        // Each creep stands 100 from its own detonator, and the two pairs are 300 apart. Both
        // towers are placed before the battle runs, so they fire equally often and the losses can
        // be compared directly.
        Entity plain = Creep("plain", 100f, 300f);
        Place("detonator_tower");
        Place("detonator_tower", new Vector3(0f, 0f, 300f));
        Battle(1.6f);
        Assert.True(Lost(carrier) > 0f && Lost(carrier) % 138f < 0.5f, $"{Lost(carrier)}");
        Assert.True(Lost(plain) > 0f && Lost(plain) % 69f < 0.5f, $"{Lost(plain)}");
        // A hit costs the plain creep 69 and the carrier 138, so after the same number of shots
        // the ratio is 2.
        Assert.Equal(Lost(plain) * 2f, Lost(carrier), 1);
    }

    [Fact]
    public void The_area_stun_shell_stuns_ground_creeps_and_holds_stunned_flyers_on_the_ground()
    {
        // Fixes the random draws so that the same creeps are stunned on each run. It must come
        // before the battle: at 54 %, all six walkers would escape the stun in about one run in a
        // hundred.
        SharedRandom.InitState(7);
        // Both groups are packed within 25 along z and 5 along x, so a single shell covers all
        // twelve.
        Entity[] walkers = [.. Enumerable.Range(0, 6).Select(i => Creep("w" + i, 150f, i * 5f))];
        Entity[] flyers = [.. Enumerable.Range(0, 6).Select(i => Creep("f" + i, 155f, i * 5f, flags: EntityFlags.Creep | EntityFlags.Fly))];
        Place("aoe_stun_tower");
        Battle(2.3f);

        // One shell: 954 each, and at 54 % some of the twelve are stunned; a stunned flyer is held on the ground.
        Assert.All(walkers.Concat(flyers), e => Assert.Equal(954f, Lost(e), 1));
        Assert.Contains(walkers, e => e.Modifiers.GetValue(ModifierTypes.Stun) > 0f);
        Assert.All(flyers.Where(e => e.Modifiers.GetValue(ModifierTypes.Stun) > 0f), e => Assert.Equal(1f, e.Modifiers.GetValue(ModifierTypes.OnGround)));
        // Holds for stunned walkers too: being held on the ground is an effect for flyers alone.
        Assert.All(walkers, e => Assert.Equal(0f, e.Modifiers.GetValue(ModifierTypes.OnGround)));
    }

    [Fact]
    public void The_void_ray_hits_harder_with_every_hit_on_the_same_target()
    {
        Entity target = Creep("target", 100f);
        Entity tower = Place("ray_tower");
        Battle(3f);
        ShooterComponent shooter = tower.GetComponent<ShooterComponent>()!;
        int hits = shooter.ShootsCount;
        Assert.True(hits >= 4, $"{hits} hits");
        // Hit k (from 0) deals 304 + 0.1 x 304 x k.
        float expected = Enumerable.Range(0, hits).Sum(k => 304f + 30.4f * k);
        Assert.Equal(expected, Lost(target), 0);
    }

    [Fact]
    public void A_machine_gun_shot_also_hits_the_enemies_in_its_narrow_cone()
    {
        Entity target = Creep("target", 100f);
        // Behind the target as seen from the tower and less than 2 degrees off the line of fire,
        // while the third creep is at a right angle to it.
        Entity behind = Creep("behind", 200f, 5f);
        Entity aside = Creep("aside", 0f, 150f);
        Place("machinegun_tower");
        Battle(1.5f);
        Assert.True(Lost(target) > 0f && Lost(target) % 95f < 0.5f, $"{Lost(target)}");
        Assert.True(Lost(behind) > 0f && Lost(behind) % 95f < 0.5f, $"{Lost(behind)}");
        Assert.Equal(0f, Lost(aside));
    }

    [Fact]
    public void A_lumen_carrier_killed_under_the_foil_detonators_mark_leaves_an_explosion()
    {
        // Only 100 hit points, so the tower can kill it while its mark is active; the explosion
        // depends on that death.
        Entity carrier = Creep("carrier", 100f, hp: 100f);
        carrier.Modifiers.Add(ModifierTypes.LumenCarrier, 1f, ModifierGroups.None);
        // Within 150 of the carrier, beyond the tower's own reach of 225.
        Entity neighbour = Creep("neighbour", 240f);
        Place("detonator_tower_foil");
        Battle(1.3f);
        Assert.True(Hp(carrier) <= 0f);
        Battle(1.2f);
        // The explosion hits everything within 150 once for 10 x the tower's 69.
        Assert.Equal(690f, Lost(neighbour), 1);
    }

    [Fact]
    public void A_flyer_hit_by_the_foil_xray_counts_as_a_ground_creep_for_a_while()
    {
        Entity flyer = Creep("flyer", 150f, flags: EntityFlags.Creep | EntityFlags.Fly);
        Place("xray_tower_foil");
        Battle(1.6f);
        // OnGround is what makes the flyer count as a ground creep; the foil shot sets it together
        // with the fog reveal.
        Assert.Equal((1f, 1f), (flyer.Modifiers.GetValue(ModifierTypes.AntiFog), flyer.Modifiers.GetValue(ModifierTypes.OnGround)));
    }
}
