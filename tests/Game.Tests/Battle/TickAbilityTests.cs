/*
 * Checks abilities that tick over time: when they tick, how many ticks they get, what renews or
 * replaces them and whom they reach. Tests cast an ability on a unit, advance the clock in
 * quarter-second frames and compare hit points, tick counts or the abilities still held. A tick
 * lands on the first frame past its due time, and the next period runs from that frame. A
 * one-second period therefore hits at 1.25, 2.5 and 3.75, not at 1, 2 and 3.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

public class TickAbilityTests : CombatTest
{
    /// <summary>
    /// The expected times depend on this frame length, so changing it changes them. A quarter is
    /// exact in binary, which lets sums of frames be compared for equality without a tolerance.
    /// </summary>
    private const float Step = 0.25f;

    private static Entity Caster() => Unit("", EntityFlags.Tower, register: false);

    /// <summary>Runs the owner frame by frame and returns the owner's clock at each frame that took damage, and at the frame the ability went.</summary>
    private static (List<float> Hits, float? RemovedAt) Trace(Entity owner, long id, float seconds)
    {
        var hits = new List<float>();
        float? removedAt = null;
        // Six seconds make 6 / 0.25 = 24 frames; a remainder shorter than a frame is dropped.
        for (int i = 0; i < (int)(seconds / Step); i++)
        {
            // A hit is recognised only by hit points falling across the frame, so a tick that
            // deals nothing leaves no entry.
            float before = Hp(owner);
            owner.Update(Step);
            if (Hp(owner) < before)
            {
                hits.Add(owner.Timer);
            }
            // Only the first frame without the ability is kept. The id must have been cast before
            // the trace, or the first frame would count as the removal.
            if (removedAt is null && owner.GetAbility(id) is null)
            {
                removedAt = owner.Timer;
            }
        }
        return (hits, removedAt);
    }

    /// <summary>
    /// In the first row the ticks fall due at 1, 2.25 and 3.5, land one frame later each, and the
    /// ability goes on the frame after the last. A duration of half a second, shorter than the
    /// usual period, still gives one tick.
    /// </summary>
    [Theory]
    // duration, first tick → damage frames, frame of removal
    [InlineData(3f, false, new[] { 1.25f, 2.5f, 3.75f }, 4f)]
    [InlineData(3f, true, new[] { 0.25f, 1.5f, 4f }, 4.25f)]
    [InlineData(0.5f, false, new[] { 0.75f }, 1f)]
    public void Ticks_follow_the_frames_they_happen_in(float duration, bool firstTick, float[] hits, float removedAt)
    {
        Entity creep = Unit("creep");
        Caster().CastAbility(creep, 1, Dot(10f, duration, firstTick: firstTick), "Test");
        var trace = Trace(creep, 1, 6f);
        Assert.Equal(hits, trace.Hits);
        Assert.Equal(removedAt, trace.RemovedAt);
        Assert.Equal(100f - 10f * hits.Length, Hp(creep));
    }

    [Theory]
    // the caster's id for the renewal (the first cast comes from "poison_tower"), the renewal's ability id
    [InlineData("poison_tower", 1L)]
    [InlineData("frost_tower", 1L)]
    [InlineData("", 1L)]
    public void Renewing_a_tick_ability_keeps_the_time_of_its_next_tick(string renewingTower, long id)
    {
        Entity creep = Unit("creep");
        Unit("poison_tower", EntityFlags.Tower, register: false).CastAbility(creep, 1, Dot(10f, 3f), "Test");
        Entity renewer = Unit(renewingTower, EntityFlags.Tower, register: false);
        // Renewed every half second, from the same tower or another, the poison still ticks once a second.
        var hits = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            // Odd frames renew just before the update, so the gap between renewals is shorter than
            // the one-second period. If a renewal restarted the wait for the next tick, the poison
            // would never hit.
            if (i % 2 == 1) renewer.CastAbility(creep, id, Dot(10f, 3f), "Test");
            float before = Hp(creep);
            creep.Update(Step);
            if (Hp(creep) < before) hits.Add(creep.Timer);
        }
        Assert.Equal([1.25f, 2.5f, 3.75f], hits);
    }

    [Theory]
    // how often the two towers take turns, in frames of a quarter second
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_towers_of_one_kind_taking_turns_with_their_own_poison_tick_as_often_as_one(int every)
    {
        // Each tower's component draws its own ability id, so the second tower's cast is not the
        // first one's id: it renews the poison in place instead of starting it over.
        Entity creep = Unit("creep", hp: 1000f);
        Entity[] towers = [Unit("poison_tower", EntityFlags.Tower, register: false), Unit("poison_tower", EntityFlags.Tower, register: false)];
        // Both towers cast this same settings object; the test after this one shows that different
        // settings replace the ability instead of renewing it.
        AbilitySettings poison = Dot(10f, 3f);
        var hits = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            if (i % every == 0)
            {
                // Integer division numbers the turns: with every = 3 the casts fall on frames 0,
                // 3, 6 and 9 and go to towers 0, 1, 0 and 1.
                int turn = i / every % 2;
                // The cast must also report success when it only renews a poison that the creep
                // already carries.
                Assert.True(towers[turn].CastAbility(creep, 100 + turn, poison, "Test"));
            }
            float before = Hp(creep);
            creep.Update(Step);
            if (Hp(creep) < before) hits.Add(creep.Timer);
        }

        // One tower casting alone ticks once a second from its first cast.
        Assert.Equal([1.25f, 2.5f], hits);
        // Two ids were cast, 100 and 101, yet one ability remains, and its caster is the tower
        // that cast last. For every = 3 the last frame gives 11 / 3 = 3, an odd turn, so tower 1.
        Ability held = Assert.Single(creep.GetAbilities());
        Assert.Same(towers[(11 / every) % 2], held.Caster);
    }

    [Fact]
    public void Another_effect_from_a_tower_of_the_same_kind_still_takes_the_place_of_the_first()
    {
        Entity creep = Unit("creep", hp: 1000f);
        Entity first = Unit("poison_tower", EntityFlags.Tower, register: false);
        Entity second = Unit("poison_tower", EntityFlags.Tower, register: false);
        first.CastAbility(creep, 100, Dot(10f, 3f), "Test");
        // Same damage and duration as the first poison; the slowing modifier below is what makes
        // it another effect.
        AbilitySettings slowingPoison = Dot(10f, 3f);
        slowingPoison.Modifiers = [new ModifierSettings { ModType = ModifierTypes.MoveSpeedPercentReduction, Value = 20f }];

        second.CastAbility(creep, 101, slowingPoison, "Test");

        Assert.Null(creep.GetAbility(100));
        Assert.Same(slowingPoison, creep.GetAbility(101)!.Settings);
        Assert.Equal(20f, creep.Modifiers.GetValue(ModifierTypes.MoveSpeedPercentReduction), 3);
    }

    [Fact]
    public void Counts_and_periods_follow_duration_and_rate()
    {
        Entity creep = Unit("creep");
        Entity caster = Caster();
        // Three seconds at two ticks a second give 6 ticks, 0.5 s apart. An immediate first tick
        // adds one, 3 + 1 = 4. A duration of zero means no end: the count is int.MaxValue, and the
        // first tick does not push it over.
        caster.CastAbility(creep, 1, Dot(1f, 3f, ticksPerSecond: 2f), "Test");
        caster.CastAbility(creep, 2, Dot(1f, 3f, firstTick: true), "Test");
        caster.CastAbility(creep, 3, Dot(1f, 0f, ticksPerSecond: 4f, firstTick: true), "Test");
        var a = (AbilityDot)creep.GetAbility(1)!;
        var b = (AbilityDot)creep.GetAbility(2)!;
        var endless = (AbilityDot)creep.GetAbility(3)!;
        Assert.Equal((6, 0.5f), (a.TicksCount, a.TickDuration));
        Assert.Equal((4, 1f), (b.TicksCount, b.TickDuration));
        Assert.Equal((int.MaxValue, 0.25f), (endless.TicksCount, endless.TickDuration));
    }

    [Fact]
    public void An_endless_ability_ticks_until_a_death_rule_ends_it()
    {
        Entity creep = Unit("creep", hp: 1000f);
        Caster().CastAbility(creep, 1, Dot(1f, 0f), "Test");
        // Twenty seconds are 80 frames, and a tick every fifth frame makes 16 ticks of 1 damage:
        // 1000 - 16 = 984.
        Run(creep, 20f, Step);
        Assert.NotNull(creep.GetAbility(1));
        // A tick every 1.25 s: the schedule follows the 0.25 s frames.
        Assert.Equal(984f, Hp(creep));

        // The count never runs out here, so only the owner's death can remove the ability, on its
        // next update.
        creep.State = EntityStates.Dead;
        creep.Update(Step);
        Assert.Null(creep.GetAbility(1));
    }

    [Fact]
    public void A_tick_while_the_owner_is_not_alive_uses_a_count_and_deals_nothing()
    {
        Entity creep = Unit("creep", state: EntityStates.Spawn);
        Caster().CastAbility(creep, 1, Dot(10f, 2f), "Test");
        // The first of the two ticks falls at 1.25, while the creep is still in Spawn, and is
        // spent without damage. One tick is left for 2.5, and the ability goes a frame later.
        Run(creep, 1.25f, Step);
        creep.State = EntityStates.Alive;
        var trace = Trace(creep, 1, 3f);
        Assert.Equal([2.5f], trace.Hits);
        Assert.Equal(2.75f, trace.RemovedAt);
    }

    [Fact]
    public void A_heal_over_time_heals_its_owner_each_tick()
    {
        Entity creep = Unit("creep");
        // Starting below full health leaves room for the healing to show: 100 - 50 + 3 ticks of 5
        // = 65.
        creep.Health!.DealDamage(50f, null);
        var settings = new AbilitySettings
        {
            AbilityType = AbilityTypes.Dot | AbilityTypes.Buff,
            Heal = new Heal { Value = 5f },
            Duration = new ModifierGetter { Value = 3f },
        };
        Caster().CastAbility(creep, 1, settings, "Test");
        Run(creep, 4f, Step);
        Assert.Equal(65f, Hp(creep));
    }

    /// <summary>
    /// The radius is exclusive: the creep at 4.9 is hurt, the one at exactly 5 is not. A radius of
    /// zero leaves only the owner hurt, and without a filter the tower is hurt too.
    /// </summary>
    [Theory]
    // radius, filtered → hit points of the owner, three creeps in range, one at the edge, a tower in range
    [InlineData(0f, true, new[] { 90f, 100f, 100f, 100f, 100f, 100f })]
    [InlineData(5f, true, new[] { 90f, 90f, 90f, 90f, 100f, 100f })]
    [InlineData(5f, false, new[] { 90f, 90f, 90f, 90f, 100f, 90f })]
    public void An_area_tick_hurts_what_the_filter_admits_in_the_radius(float radius, bool filtered, float[] expected)
    {
        Entity owner = Unit("owner", position: new Vector3(0, 0, 0));
        Entity[] others =
        [
            Unit("near1", position: new Vector3(3, 0, 0)),
            Unit("near2", position: new Vector3(0, 0, 4.9f)),
            Unit("near3", position: new Vector3(-2, 0, -2)),
            Unit("edge", position: new Vector3(5, 0, 0)),
            Unit("tower", EntityFlags.Tower, position: new Vector3(1, 0, 0)),
        ];
        AbilitySettings settings = Dot(10f, 1f, extra: AbilityTypes.AOE);
        settings.Radius = radius;
        if (filtered)
        {
            settings.FilterSettings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep };
        }
        Caster().CastAbility(owner, 1, settings, "Test");

        // Long enough for exactly one tick, so each unit loses either 10 or nothing.
        Run(owner, 1.25f, Step);
        // Without a filter the owner stands in its own area, yet each tick hurts it once, as the bearer.
        Assert.Equal(expected, others.Select(Hp).Prepend(Hp(owner)).ToArray());
    }

    [Fact]
    public void An_infection_reaches_one_new_entity_per_tick_and_never_the_same_one_twice()
    {
        Entity caster = Caster();
        Entity patientZero = Unit("zero", hp: 1000f);
        Entity[] near =
        [
            Unit("a", hp: 1000f, position: new Vector3(1, 0, 0)),
            Unit("b", hp: 1000f, position: new Vector3(2, 0, 0)),
            Unit("c", hp: 1000f, position: new Vector3(3, 0, 0)),
        ];
        // c already carries an ability with the id, from another source.
        Caster().CastAbility(near[2], 1, Dot(1f, 3f), "Test");
        AbilitySettings settings = Dot(1f, 3f, extra: AbilityTypes.Infect);
        settings.Radius = 10f;
        // Kept to compare by reference later: the infection must leave this very ability in place,
        // not swap in one with the same id.
        Ability cOwn = near[2].GetAbility(1)!;
        caster.CastAbility(patientZero, 1, settings, "Test");

        // The first tick of patient zero infects a; the second passes a and infects b.
        for (int frame = 0; frame < 5; frame++)
        {
            Manager.Update(Step);
        }
        Assert.Same(caster, near[0].GetAbility(1)!.Caster);
        Assert.Null(near[1].GetAbility(1));
        // Five more frames bring the clock to 2.5, the time of the second tick.
        Manager.Update(Step);
        Manager.Update(Step);
        Manager.Update(Step);
        Manager.Update(Step);
        Manager.Update(Step);
        Assert.Same(caster, near[1].GetAbility(1)!.Caster);
        Assert.Same(cOwn, near[2].GetAbility(1));

        // Once reached, an entity whose ability has ended is never infected again by the chain.
        for (int frame = 0; frame < 40; frame++)
        {
            // Ten more seconds outlast the three-second abilities. If the chain could infect a or
            // b again, one of them might still carry the id.
            Manager.Update(Step);
        }
        Assert.All(near[..2], e => Assert.Null(e.GetAbility(1)));
        Assert.Null(patientZero.GetAbility(1));
    }

    [Fact]
    public void A_refresh_restarts_the_count_but_keeps_the_time_of_the_next_tick()
    {
        Entity creep = Unit("creep");
        Entity caster = Caster();
        caster.CastAbility(creep, 1, Dot(10f, 2f), "Test");
        Run(creep, 1.5f, Step);
        Assert.Equal(90f, Hp(creep));
        var dot = (AbilityDot)creep.GetAbility(1)!;
        // TicksCount is what remains, not the total: one of the two ticks was spent at 1.25.
        Assert.Equal(1, dot.TicksCount);

        caster.CastAbility(creep, 1, Dot(20f, 2f), "Test");
        // The variable still points at the ability from the first cast, so the restored count
        // shows that the recast refreshed that object in place.
        Assert.Equal(2, dot.TicksCount);
        // The next tick still comes after 2.25, with the new amount.
        var trace = Trace(creep, 1, 3f);
        Assert.Equal([2.5f, 3.75f], trace.Hits);
        // Both remaining ticks deal the new amount: 90 - 2 * 20 = 50.
        Assert.Equal(50f, Hp(creep));
    }

    [Fact]
    public void Ticks_and_their_description_reach_the_combat_log()
    {
        Entity creep = Unit("creep");
        creep.Name = "Wolf";
        Entity neighbour = Unit("neighbour", position: new Vector3(1, 0, 0));
        neighbour.Name = "Fox";
        Entity caster = Caster();
        caster.Name = "Venom";
        AbilitySettings settings = Dot(10f, 2f, extra: AbilityTypes.AOE | AbilityTypes.Debuff);
        settings.Radius = 3f;
        // Has to come before the cast, because the cast itself writes the description checked
        // next.
        CombatLogger.Init();
        caster.CastAbility(creep, 5, settings, "DebuffApply");
        Assert.Contains(" id: 5, type: Dot, AOE, Debuff, ondead: Remove"
            + "duration: 2, tick duration: 1, ticks count: 2, damage per tick: [DamageResult: Value=10 Dodged=False Critical=False Penetration=False LumenCarrier=False],"
            + ", radius: 3", CombatLogger.Peek());

        Run(creep, 1.25f, Step);
        string log = CombatLogger.Peek();
        Assert.Contains("[DotDamageAbility_5][(Tower)Venom -> (Creep)Wolf] : damage: 10, target hp: 90, damager: ( FuseLevel: 1), target:( FuseLevel: 1)", log);
        Assert.Contains("[AOEDamageAbility_5][(Tower)Venom -> (Creep)Fox] : damage: 10, target hp: 90", log);
        // The bearer is hit through its own DotDamage line, so an area line for it would mean that
        // one tick hurt it twice.
        Assert.DoesNotContain("[AOEDamageAbility_5][(Tower)Venom -> (Creep)Wolf]", log);
    }
}
