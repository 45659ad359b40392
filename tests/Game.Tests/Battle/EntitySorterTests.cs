/*
 * Tests how EntitySorter ranks targets by a chain of comparisons, where each later one only breaks
 * the ties left by those before it. A negative Compare result means the first entity is preferred,
 * and First returns the entity that Sort would put in front. The helper Creep builds candidates
 * with a chosen route length, position, flags and stats, and Sorter binds a chain to a tower from
 * which distances are measured. Most tests list the expected loser first, so a comparison that
 * wrongly ties is caught.
 */
using System.Numerics;
using Korv;
using static Korv.EntityComparers;

namespace Game.Tests.Battle;

public class EntitySorterTests : WorldTest
{
    /// <summary>
    /// A route whose length is simply assigned, so a test can choose the ranking number without
    /// laying out nodes that add up to it.
    /// </summary>
    private sealed class Route : PathComponent
    {
        public Route(int length) : base([new Node()], 0, null) => PathLength = length;
    }

    /// <summary>
    /// Gives the sorter an owner and nothing else; the empty methods are there only to satisfy the
    /// interface.
    /// </summary>
    private sealed class OwnerComponent(Entity owner) : IEntityComponent
    {
        public Entity? Owner { get; } = owner;
        public bool ActiveAlways => false;
        public void Start(Entity entity) { }
        public void Update(float deltaTime) { }
        public void OnReachedTarget() { }
        public void OnTargetHit(Entity? target, Vector3 targetPosition, string? sourceName) { }
        public void OnHit(float damage) { }
        public void OnSpawnTarget(Entity target) { }
        public void UnderSilenceCast() { }
        public void OnStateChanged(EntityStates prevState) { }
        public void OnShoot() { }
        public void Destroy() { }
    }

    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so no two cases
    /// share this tower.
    /// </summary>
    private readonly Entity _tower = MakeEntity("tower", EntityFlags.Tower);

    private EntitySorter Sorter(EntityComparers[] chain) => new(chain, new OwnerComponent(_tower));

    /// <summary>
    /// Builds a living candidate. A null path means no route component at all, which differs from a
    /// route of length 0. The entity is made unstarted because the route has to be attached before
    /// Start, and the stats are added last as ungrouped modifiers.
    /// </summary>
    private static Entity Creep(int? path = null, float x = 0, EntityFlags flags = EntityFlags.Creep | EntityFlags.Ground,
        params (ModifierTypes Type, float Value)[] stats)
    {
        Entity creep = MakeEntity(flags: flags, position: new Vector3(x, 0, 0), start: false);
        if (path is { } length)
        {
            creep.AddComponent(new Route(length));
        }
        creep.Start(new Vector3(x, 0, 0), false);
        creep.State = EntityStates.Alive;
        foreach (var (type, value) in stats)
        {
            creep.Modifiers.Add(type, value, ModifierGroups.None);
        }
        return creep;
    }

    /// <summary>
    /// Each preset becomes one theory case. A new preset has to be listed here, or its first and
    /// last comparisons go unchecked.
    /// </summary>
    public static TheoryData<EntityComparers[]> Presets => new()
    {
        EntitySorter.DefaultSortSettings, EntitySorter.TotemSortSettings, EntitySorter.BossSortSettings,
        EntitySorter.PoisonSortSettings, EntitySorter.BurnSortSettings, EntitySorter.BleedSortSettings,
        EntitySorter.LullingSortSettings, EntitySorter.SlowSortSettings, EntitySorter.CleanSortSettings,
        EntitySorter.WitcherSortSettings, EntitySorter.CurseSortSettings, EntitySorter.StunSortSettings,
        EntitySorter.FearSortSettings, EntitySorter.UndergroundSortSettings,
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_preset_starts_with_attack_priority_and_ends_with_carriers_then_path(EntityComparers[] chain)
    {
        Assert.Equal(AttackPriority, chain[0]);
        Assert.Equal([LumenCarrier, EntityComparers.Path], chain[^2..]);

        // The carrier wins on both closing comparisons (carrier, and path 1 against 500) and also
        // stands first in the list. The two tie on the middle comparisons, so only AttackPriority
        // at the head of the chain can put the other one in front.
        Entity priority = Creep(path: 500, stats: (ModifierTypes.AttackPriority, 1));
        Entity carrier = Creep(path: 1, stats: (ModifierTypes.LumenCarrier, 1));
        Assert.Same(priority, Sorter(chain).First([carrier, priority]));
    }

    [Fact]
    public void Preset_middles()
    {
        // Pins the complete chains, order included. The slow, clean, stun and fear presets ask for
        // a creep before they look at the state, while the other presets have a single middle
        // comparison.
        Assert.Equal([AttackPriority, EntityComparers.Creep, NoSlowedAndNoAntiSlow, LumenCarrier, EntityComparers.Path], EntitySorter.SlowSortSettings);
        Assert.Equal([AttackPriority, EntityComparers.Creep, NoBuffImune, LumenCarrier, EntityComparers.Path], EntitySorter.CleanSortSettings);
        Assert.Equal([AttackPriority, EntityComparers.Creep, NoStunedAndNoAntiStun, LumenCarrier, EntityComparers.Path], EntitySorter.StunSortSettings);
        Assert.Equal([AttackPriority, EntityComparers.Creep, NoFear, LumenCarrier, EntityComparers.Path], EntitySorter.FearSortSettings);
        Assert.Equal([AttackPriority, WitherTarget, LumenCarrier, EntityComparers.Path], EntitySorter.WitcherSortSettings);
        Assert.Equal([AttackPriority, EntityComparers.Underground, LumenCarrier, EntityComparers.Path], EntitySorter.UndergroundSortSettings);
        Assert.Equal([AttackPriority, Totem, LumenCarrier, EntityComparers.Path], EntitySorter.TotemSortSettings);
        Assert.Equal([AttackPriority, Boss, LumenCarrier, EntityComparers.Path], EntitySorter.BossSortSettings);
        Assert.Equal([AttackPriority, NoPoisoned, LumenCarrier, EntityComparers.Path], EntitySorter.PoisonSortSettings);
        Assert.Equal([AttackPriority, NoBurn, LumenCarrier, EntityComparers.Path], EntitySorter.BurnSortSettings);
        Assert.Equal([AttackPriority, NoBleed, LumenCarrier, EntityComparers.Path], EntitySorter.BleedSortSettings);
        Assert.Equal([AttackPriority, NoLulling, LumenCarrier, EntityComparers.Path], EntitySorter.LullingSortSettings);
        Assert.Equal([AttackPriority, NoCursed, LumenCarrier, EntityComparers.Path], EntitySorter.CurseSortSettings);
    }

    [Fact]
    public void Default_chain_prefers_carriers_then_the_shorter_remaining_path()
    {
        Entity ahead = Creep(path: 3);
        // Its route of 40 is the longest of the three, so its first place can come only from the
        // carrier stat. The other two then fall to path, 3 before 10.
        Entity behindCarrier = Creep(path: 40, stats: (ModifierTypes.LumenCarrier, 1));
        Entity middle = Creep(path: 10);
        var list = new List<Entity> { middle, ahead, behindCarrier };
        Sorter(EntitySorter.DefaultSortSettings).Sort(list);
        Assert.Equal([behindCarrier, ahead, middle], list);
    }

    [Fact]
    public void Poison_chain_prefers_creeps_not_yet_poisoned_whatever_their_path()
    {
        Entity poisoned = Creep(path: 1, stats: (ModifierTypes.Poisoned, 1));
        Entity fresh = Creep(path: 90);
        // NoPoisoned stands before Path in the chain, so the creep with 90 left beats the poisoned
        // one with 1 left.
        Assert.Same(fresh, Sorter(EntitySorter.PoisonSortSettings).First([poisoned, fresh]));
    }

    [Fact]
    public void Path_values_of_routes_sources_and_entities_off_route()
    {
        Entity routed = Creep(path: 9999);
        Entity spawner = Creep(path: 20);
        Entity spawned = Creep(x: 5000);
        // This creep has no route of its own and takes the 20 of its source. Its position 5000
        // away plays no part, since it still ranks ahead of the route of 9999.
        spawned.Source = spawner;
        // The route of 1 would put the totem first if it counted. It is ranked by distance
        // instead, 10 against the tower's 30, and behind even the longest route used here.
        Entity nearTotem = Creep(path: 1, x: 10, flags: EntityFlags.Totem);
        Entity farTower = MakeEntity("far", EntityFlags.Tower, new Vector3(30, 0, 0));
        Entity[] all = [farTower, nearTotem, routed, spawned];
        Sorter([EntityComparers.Path]).Sort(all);
        // The spawned creep ranks by its spawner's route; the totem's route does not count.
        Assert.Equal([spawned, routed, nearTotem, farTower], all);

        // Without an owner to measure from, everything off a route ties at the base value.
        var ownerless = new EntitySorter([EntityComparers.Path], null);
        Assert.Equal(0, ownerless.Compare(nearTotem, farTower));
        // The base value for entities off a route still lies above 9999, so routed creeps come
        // first without an owner too.
        Assert.True(ownerless.Compare(routed, farTower) < 0);
    }

    [Fact]
    public void Distance_and_health_comparisons()
    {
        // The near one has the larger x (3 against -8), so the result shows that the length of the
        // offset is compared and not the coordinate.
        Entity near = Creep(x: 3);
        Entity far = Creep(x: -8);
        Assert.True(Sorter([Distance]).Compare(near, far) < 0);
        Assert.Equal(0, new EntitySorter([Distance], null).Compare(near, far));

        // The maximum is added before Start, and the health component then starts out full, at 100
        // or 30.
        Entity Healthy(float hp)
        {
            Entity e = MakeEntity(start: false);
            e.Modifiers.Add(ModifierTypes.MaxHP, hp, ModifierGroups.None);
            e.AddComponent(new HealthComponent(new HealthComponentSettings()));
            e.Start(default, false);
            return e;
        }
        Entity strong = Healthy(100);
        Entity weak = Healthy(30);
        Entity none = Creep();
        Assert.Same(strong, Sorter([Hp]).First([weak, none, strong]));
        // An entity without a health component counts as lower than 30, so it wins under LowHp and
        // loses under Hp.
        Assert.Same(none, Sorter([LowHp]).First([weak, none, strong]));
    }

    [Theory]
    // first: lock aura, witcher flag; second: lock aura, witcher flag; expected sign
    [InlineData(true, true, false, false, 1)]
    [InlineData(false, false, true, true, -1)]
    [InlineData(false, true, false, false, -1)]
    [InlineData(true, false, true, true, 0)]
    [InlineData(false, true, false, true, 0)]
    public void Wither_target(bool lockA, bool witcherA, bool lockB, bool witcherB, int sign)
    {
        // The cases amount to three ranks: unlocked with the witcher flag, then unlocked without
        // it, then everything under a lock aura. Among locked entities the flag no longer matters,
        // which is why the fourth case expects 0.
        Entity Make(bool lockAura, bool witcher)
        {
            Entity e = Creep(flags: EntityFlags.Creep | (witcher ? EntityFlags.WitcherTowerTarget : 0));
            if (lockAura) e.Modifiers.Add(ModifierTypes.LockAura, 1, ModifierGroups.None);
            return e;
        }
        // Only the sign is compared, because the size of a comparison result carries no meaning.
        Assert.Equal(sign, Math.Sign(Sorter([WitherTarget]).Compare(Make(lockA, witcherA), Make(lockB, witcherB))));
    }

    [Fact]
    public void Underground_ranks_by_the_underground_path_flag_not_the_stat()
    {
        // One creep has the flag without the stat and the other the stat without the flag, so the
        // two sources cannot be confused.
        Entity burrower = Creep(flags: EntityFlags.Creep | EntityFlags.UndergroundPath);
        Entity hiding = Creep(stats: (ModifierTypes.Underground, 1));
        Assert.Same(burrower, Sorter([EntityComparers.Underground]).First([hiding, burrower]));
    }

    [Theory]
    [InlineData(NoSlowedAndNoAntiSlow, ModifierTypes.Slowed)]
    [InlineData(NoSlowedAndNoAntiSlow, ModifierTypes.AntiSlow)]
    [InlineData(NoStunedAndNoAntiStun, ModifierTypes.Stun)]
    [InlineData(NoStunedAndNoAntiStun, ModifierTypes.AntiStun)]
    [InlineData(NoBurn, ModifierTypes.Burn)]
    [InlineData(NoBleed, ModifierTypes.Bleed)]
    [InlineData(NoLulling, ModifierTypes.Lulling)]
    [InlineData(NoBuffImune, ModifierTypes.BuffImmune)]
    [InlineData(NoCursed, ModifierTypes.Cursed)]
    [InlineData(NoFear, ModifierTypes.Fear)]
    [InlineData(NoPoisoned, ModifierTypes.Poisoned)]
    public void Without_comparisons_prefer_the_entity_lacking_the_state(EntityComparers comparer, ModifierTypes state)
    {
        Entity affected = Creep(stats: (state, 1));
        Entity clean = Creep();
        // Both directions are checked because sorting relies on a comparison that changes sign
        // when its arguments are swapped. Two unaffected creeps must give 0, so that the next
        // comparison in a chain gets its turn.
        Assert.True(Sorter([comparer]).Compare(clean, affected) < 0);
        Assert.True(Sorter([comparer]).Compare(affected, clean) > 0);
        Assert.Equal(0, Sorter([comparer]).Compare(clean, Creep()));
    }

    [Theory]
    [InlineData(Fly, EntityFlags.Fly)]
    [InlineData(Tower, EntityFlags.Tower)]
    [InlineData(Totem, EntityFlags.Totem)]
    [InlineData(Boss, EntityFlags.Boss)]
    [InlineData(EntityComparers.Creep, EntityFlags.Creep)]
    public void Flag_comparisons_prefer_the_entity_with_the_flag(EntityComparers comparer, EntityFlags flag)
    {
        Entity with = MakeEntity(flags: flag);
        // The loser carries an unrelated flag rather than none, so that merely having some flag is
        // not enough to win.
        Entity without = MakeEntity(flags: EntityFlags.Anomaly);
        Assert.Same(with, Sorter([comparer]).First([without, with]));
    }

    [Fact]
    public void First_keeps_the_earliest_of_equals_and_empty_chains_change_nothing()
    {
        Entity a = Creep(path: 5);
        Entity b = Creep(path: 5);
        EntitySorter sorter = Sorter(EntitySorter.DefaultSortSettings);
        Assert.Same(a, sorter.First([a, b]));
        Assert.Null(sorter.First([]));
        Assert.Null(sorter.First(null));
        // AsEnumerable selects the overload that returns a sequence instead of sorting a list in
        // place. Equal entities keep their input order.
        Assert.Equal([a, b], sorter.Sort(new[] { a, b }.AsEnumerable()));

        Entity c = Creep(path: 1);
        var empty = new EntitySorter([], null);
        var list = new List<Entity> { b, c, a };
        empty.Sort(list);
        Assert.Equal([b, c, a], list);
        Assert.Same(b, empty.First(list));
        IEnumerable<Entity> input = list;
        // With no comparisons to make, the sorter hands back the very same sequence, with no copy
        // and no pass over it.
        Assert.Same(input, empty.Sort(input));
        // The creep with path 1 moves to the front, while b and a, tied at 5, stay in the order
        // the list had them.
        Assert.Equal([c, b, a], sorter.Sort(list.AsEnumerable()));
    }
}
