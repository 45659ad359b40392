/*
 * Pins down how the entity manager finds entities: by distance, by flags and filter, by key, node
 * or id, and by kind. Each test registers entities through the `ManagerTest` base, runs queries on
 * `Manager` or the static distance helpers, and compares the exact result, often including its
 * order. Queries are evaluated lazily, so several tests move, remove or add entities between
 * building a sequence and walking it, or during the walk.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// The expected lists rely on the defaults of `Register`: without flags, state or position it
/// yields a living creep at the origin. Changing those defaults would alter many results here.
/// </summary>
public class EntityQueryTests : ManagerTest
{
    /// <summary>
    /// Height comes last and is optional because the distance checks look only at x and z.
    /// </summary>
    private static Vector3 At(float x, float z, float y = 0) => new(x, y, z);

    [Fact]
    public void Distances_are_squared_on_the_ground_plane()
    {
        Entity a = Register("a", position: At(0, 0, 5));
        Entity b = Register("b", position: At(3, 4, -7));
        Entity above = Register("above", position: At(0, 0, 50));
        // 3² + 4² = 25; the heights 5 and -7 play no part.
        Assert.Equal(25f, EntityManager.GetSqrDistance(a, b));
        Assert.Equal(0f, EntityManager.GetSqrDistance(a, above));
        // The distance is 0 and the range is 0, yet the answer is false, because the bound is
        // strict even at the same spot.
        Assert.False(EntityManager.InRange(a, above, 0));
        Assert.True(EntityManager.InRange(a, b, 5.01f));
        Assert.False(EntityManager.InRange(a, b, 5f));
        Assert.Equal(16f, EntityManager.GetSqrRadius(4));
    }

    /// <summary>
    /// A negative range means "use the center's own Range stat". The target stands 5 away, so a
    /// stat of 6 reaches it and a stat of exactly 5 does not.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(5f, false)]
    public void A_negative_range_uses_the_centers_range_stat(float rangeStat, bool inside)
    {
        Entity center = Register("center");
        center.Modifiers.Add(ModifierTypes.Range, rangeStat, ModifierGroups.None);
        Entity target = Register("target", position: At(3, 4));
        Assert.Equal(inside, EntityManager.InRange(center, target, -1));
    }

    [Theory]
    // distance, radius, blind radius → found
    [InlineData(10f, 10f, 0f, false)]
    [InlineData(9.99f, 10f, 0f, true)]
    [InlineData(4f, 10f, 4f, true)]
    [InlineData(3.99f, 10f, 4f, false)]
    [InlineData(0f, 10f, 0f, true)]
    public void Outer_bound_is_strict_and_blind_zone_bound_inclusive(float distance, float radius, float blind, bool found)
    {
        Entity center = Register("center", EntityFlags.Tower);
        Entity target = Register("target", position: At(distance, 0));
        Assert.Equal(found, Manager.GetEntitiesInRadius(center, radius, blind, null).Contains(target));
        // The overload without a blind radius can only be expected to agree in the rows that have
        // none.
        if (blind == 0)
        {
            Assert.Equal(found, Manager.GetEntitiesInRadius(center, radius, null).Contains(target));
        }
        // The overloads taking a position have no blind zone, so they find even the target at 3.99
        // that the blind radius of 4 hides above.
        Assert.Equal(distance < radius, Manager.GetEntitiesInRadius(center.Position, radius).Contains(target));
        Assert.Equal(distance < radius, Manager.GetEntitiesInRadius(center, center.Position, radius, null).Contains(target));
    }

    /// <summary>
    /// The target's own stat shortens the reach: 10 - 3 = 7 admits 6.9 but not 7. A reduction of 12
    /// leaves -2, and the target at distance 0 must still be missed, which would go wrong if the
    /// negative reach were squared to 4 before the comparison.
    /// </summary>
    [Theory]
    // distance, lurk reduction → found with radius 10
    [InlineData(6.9f, 3f, true)]
    [InlineData(7f, 3f, false)]
    [InlineData(0f, 10f, false)]
    [InlineData(0f, 12f, false)]
    [InlineData(9.9f, 0f, true)]
    [InlineData(9.9f, -2f, true)]
    public void Lurking_targets_shrink_the_outer_radius(float distance, float lurk, bool found)
    {
        Entity center = Register("center", EntityFlags.Tower);
        Entity target = Register("target", position: At(distance, 0));
        if (lurk != 0)
        {
            target.Modifiers.Add(ModifierTypes.LurkRangeReduction, lurk, ModifierGroups.None);
        }
        Assert.Equal(found, Manager.GetEntitiesInRadiusWithCheckLurk(center, 10, 0, null).Contains(target));
    }

    [Fact]
    public void Radius_queries_skip_states_outside_the_battle_and_apply_the_filter_before_the_distance()
    {
        Entity center = Register("center", EntityFlags.Tower);
        Entity alive = Register("alive", position: At(1, 0));
        Register("none", position: At(1, 0), state: EntityStates.None);
        Entity dead = Register("dead", position: At(1, 0), state: EntityStates.Dead);
        Entity tower = Register("tower", EntityFlags.Tower, position: At(1, 0));
        EntityFilter creeps = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep }.GetFilter();

        // With no filter the center finds itself, the dead entity is included and only state None
        // is left out. The order is that of registration, even with towers and creeps mixed.
        Assert.Equal([center, alive, dead, tower], Manager.GetEntitiesInRadius(center, 5, null));
        // The center is a tower, so the creep filter refuses it along with the other tower.
        Assert.Equal([alive, dead], Manager.GetEntitiesInRadius(center, 5, creeps));
        Assert.Equal([alive, dead], Manager.GetEntities(center, creeps));
    }

    [Fact]
    public void Center_and_radii_are_taken_when_an_iteration_starts()
    {
        Entity center = Register("center", EntityFlags.Tower);
        Entity near = Register("near", position: At(2, 0));
        Entity far = Register("far", position: At(20, 0));
        // Only builds the query; nothing is searched until it is walked, and it is walked twice
        // below.
        var sequence = Manager.GetEntitiesInRadius(center, 5, null);

        center.View.Locate(At(19, 0));
        // Without a filter nothing refuses the center itself.
        Assert.Equal([center, far], sequence);
        center.View.Locate(At(0, 0));
        Assert.Equal([center, near], sequence);
    }

    /// <summary>
    /// Guards callers that change the battle from inside a loop. Queries must tolerate removal and
    /// registration during the walk, where a plain `List` enumerator would throw.
    /// </summary>
    [Fact]
    public void Sequences_read_the_lists_as_they_are_at_each_step()
    {
        Entity a = Register("a");
        Entity b = Register("b");
        var produced = new List<Entity>();
        Entity? late = null;
        foreach (Entity entity in Manager.GetAllAliveCreeps())
        {
            produced.Add(entity);
            if (entity == a)
            {
                b.State = EntityStates.PendingDestroy;
                // Setting the state only marks b; this update, with no time passing, is what takes
                // it out of the lists.
                Manager.Update(0);
                late = Register("late");
            }
        }
        // b was removed before the cursor reached it; the newcomer took b's slot, above the cursor.
        Assert.NotNull(late);
        Assert.Equal([a, late], produced);

        var flagged = Manager.GetEntitiesByFlags(EntityFlags.Creep, EntityFlags.None).GetEnumerator();
        Assert.True(flagged.MoveNext());
        // Walking again needs a new enumerator, since these cannot be rewound.
        Assert.Throws<NotSupportedException>(flagged.Reset);
    }

    /// <summary>
    /// Pre-selection only narrows the candidates, so extra or repeated entities are allowed and a
    /// filter has to decide afterwards. State is not checked either: the tower awaiting destruction
    /// is still returned.
    /// </summary>
    [Fact]
    public void Flag_preselection_is_a_superset_by_role_list()
    {
        Entity creep = Register("creep");
        Entity tower = Register("tower", EntityFlags.Tower, state: EntityStates.PendingDestroy);
        Entity eventEntity = Register("event", EntityFlags.Event);
        Entity both = Register("both", EntityFlags.Tower | EntityFlags.Magic);

        Assert.Equal([tower, both], Manager.GetEntitiesByFlags(EntityFlags.Tower, EntityFlags.None));
        // Ground in the second argument, where any one flag is enough for a match, brings in even
        // the event entity, since no role list could cover it.
        Assert.Equal([creep, tower, eventEntity, both], Manager.GetEntitiesByFlags(EntityFlags.None, EntityFlags.Creep | EntityFlags.Ground));
        // The tower list is followed by the magic list, so an entity with both flags appears
        // twice.
        Assert.Equal([tower, both, both], Manager.GetEntitiesByFlags(EntityFlags.Magic, EntityFlags.Tower));
        // In the first argument Fly adds nothing, and the tower list comes before the creep list
        // although the creep was registered first.
        Assert.Equal([tower, both, creep], Manager.GetEntitiesByFlags(EntityFlags.Creep | EntityFlags.Fly, EntityFlags.Tower));
        Assert.Equal([creep, tower, eventEntity, both], Manager.GetEntitiesByFlagsInFilter(null));
        Assert.Equal([creep, tower, eventEntity, both], Manager.GetAllForNotification());
    }

    /// <summary>
    /// Each kind has its own rule on state: a spawning portal counts, but a spawning creep or tower
    /// is not yet alive. Castle towers are the widest selection, taking in placeholders and towers
    /// still spawning.
    /// </summary>
    [Fact]
    public void Kind_sequences_and_their_states()
    {
        Entity spawningPortal = Register("portal", EntityFlags.Portal, state: EntityStates.Spawn);
        Register("deadPortal", EntityFlags.Portal, state: EntityStates.Dead);
        Entity totem = Register("totem", EntityFlags.Totem);
        Register("spawningCreep", state: EntityStates.Spawn);
        Entity creep = Register("creep");
        Entity tower = Register("tower", EntityFlags.Tower);
        Entity placeholder = Register("placeholder", EntityFlags.Tower | EntityFlags.Placeholder);
        Register("spawningTower", EntityFlags.Tower, state: EntityStates.Spawn);

        Assert.Equal([spawningPortal], Manager.GetAllPortals());
        Assert.Equal([totem], Manager.GetAllTotems());
        Assert.Equal([creep], Manager.GetAllAliveCreeps());
        Assert.Equal([tower], Manager.GetAllAliveTowers());
        Assert.DoesNotContain(placeholder, Manager.GetAllForNotification());
        Assert.Equal(["tower", "placeholder", "spawningTower"], Manager.GetCastleTowers().Select(t => t.Key));
    }

    [Fact]
    public void Key_node_and_id_lookups()
    {
        var node = new Node { Name = "7" };
        Entity a = Register("same", setup: e => e.CurrentNode = node);
        Entity b = Register("same", state: EntityStates.PendingDestroy, setup: e => e.CurrentNode = node);
        Entity anomaly = Register("anomaly", EntityFlags.Anomaly, setup: e => e.CurrentNode = node);
        // A different node with the same name. It must not match, so nodes are told apart by
        // instance and not by name.
        Register("other", setup: e => e.CurrentNode = new Node { Name = "7" });

        // Lookup by key or id still finds an entity awaiting destruction, while the node lookup
        // leaves it out.
        Assert.Equal([a, b], Manager.GetEntitiesWithKey("same"));
        Assert.Empty(Manager.GetEntitiesWithKey(null));
        Assert.Equal([a, anomaly], Manager.GetEntitiesInNode(a, node, null));
        Assert.Empty(Manager.GetEntitiesInNode(a, null, null));
        Assert.Same(anomaly, Manager.GetAnomalyInNode(node));
        Assert.Null(Manager.GetAnomalyInNode(null));
        Assert.Same(b, Manager.GetEntityById(b.Id));
        Assert.Null(Manager.GetEntityById(-1));
    }

    [Fact]
    public void Nearest_alive_creep_prefers_the_earlier_on_a_tie_and_honours_ignored_nodes()
    {
        var ignored = new Node { Name = "1" };
        Entity first = Register("first", position: At(5, 0), setup: e => e.CurrentNode = ignored);
        Entity second = Register("second", position: At(-5, 0));
        Register("dead", position: At(1, 0), state: EntityStates.Dead);

        // Both living creeps are 5 away, so the one registered first wins; the dead one at
        // distance 1 is passed over.
        Assert.Same(first, Manager.GetNearestAliveCreep(Vector3.Zero, null));
        Assert.Same(first, Manager.GetNearestAliveCreep(Vector3.Zero, []));
        // With a non-empty ignore list, creeps without a node are skipped too.
        Assert.Null(Manager.GetNearestAliveCreep(Vector3.Zero, [ignored]));
        second.CurrentNode = new Node { Name = "2" };
        // Once it stands on a node that is not ignored, the second creep becomes eligible.
        Assert.Same(second, Manager.GetNearestAliveCreep(Vector3.Zero, [ignored]));
    }

    /// <summary>
    /// The answer is true when the number of living creeps reaches the minimum, but at least one is
    /// needed even for a minimum of 0 or -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(-1, 1, true)]
    public void Counting_alive_creeps(int minCount, int alive, bool expected)
    {
        // Present in each row to show that a spawning creep does not count; otherwise the row with
        // minimum 1 and none alive would be true.
        Register("spawning", state: EntityStates.Spawn);
        for (int i = 0; i < alive; i++)
        {
            Register($"alive{i}");
        }
        Assert.Equal(expected, Manager.CreepsIsAlive(minCount));
    }

    [Fact]
    public void Block_range_uses_current_stats_of_alive_blockers_not_under_a_lock_aura()
    {
        Assert.False(Manager.InBlockRange(Vector3.Zero));
        Entity blocker = Register("blocker", EntityFlags.Tower, setup: e => e.Modifiers.Add(ModifierTypes.BlockRange, 10, ModifierGroups.None));
        // The query reads the blocker's stats at the moment of the call, so each change below
        // takes effect without registering the blocker again.
        Assert.True(Manager.InBlockRange(At(9.9f, 0)));
        Assert.False(Manager.InBlockRange(At(10, 0)));

        Modifier aura = blocker.Modifiers.Add(ModifierTypes.LockAura, 1, ModifierGroups.None);
        Assert.False(Manager.InBlockRange(At(1, 0)));
        blocker.Modifiers.Remove(aura);
        // The aura is already gone at this point, so the next false can only come from the missing
        // range.
        blocker.Modifiers.Remove(ModifierTypes.BlockRange);
        Assert.False(Manager.InBlockRange(At(1, 0)));
        blocker.Modifiers.Add(ModifierTypes.BlockRange, 3, ModifierGroups.None);
        // A range of 3 would cover the point at distance 1, which leaves the dead state as the
        // only reason for the refusal.
        blocker.State = EntityStates.Dead;
        Assert.False(Manager.InBlockRange(At(1, 0)));
    }
    /// <summary>
    /// Each selection runs with the spatial index on and off, because both ways of searching must
    /// give the same entities.
    /// </summary>
    public static TheoryData<EntityFlags, bool> TwoKindSelections => new()
    {
        { EntityFlags.Tower | EntityFlags.Magic, true },
        { EntityFlags.Tower | EntityFlags.Magic, false },
        { EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Tower, true },
        { EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Tower, false },
    };

    [Theory]
    [MemberData(nameof(TwoKindSelections))]
    public void A_filter_selecting_several_kinds_finds_an_entity_of_several_of_them_once(EntityFlags any, bool spatial)
    {
        Manager.UseSpatialIndex = spatial;
        // An event entity, so neither selection picks up the center itself.
        Entity center = Register("center", EntityFlags.Event);
        // The kinds each entity has, and where it stands: inside the ring, or outside it.
        (string Label, EntityFlags Flags, float X)[] crowd =
        [
            ("tower", EntityFlags.Tower, 1f), ("both", EntityFlags.Tower | EntityFlags.Magic, 2f), ("magic", EntityFlags.Magic, 3f),
            ("creep tower", EntityFlags.Creep | EntityFlags.Tower, 4f), ("totem magic", EntityFlags.Totem | EntityFlags.Magic, 5f),
            ("all three", EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Tower, 6f), ("far both", EntityFlags.Tower | EntityFlags.Magic, 50f),
        ];
        var entities = crowd.Select(c => (c.Label, c.Flags, c.X, Entity: Register(c.Label, c.Flags, At(c.X, 0)))).ToList();
        EntityFilter filter = new EntityFilterSettings { AnyFlags = any }.GetFilter();
        // Each entity having any selected kind, once; inside the ring only for the radius query.
        string[] everywhere = [.. entities.Where(e => (e.Flags & any) != 0).Select(e => e.Label).Order(StringComparer.Ordinal)];
        // The center stands at the origin and the crowd along the x axis, so x is the distance.
        // Only the entity at 50 falls outside the ring of 10.
        string[] inside = [.. entities.Where(e => (e.Flags & any) != 0 && e.X < 10f).Select(e => e.Label).Order(StringComparer.Ordinal)];

        // Sorting makes the comparison independent of search order but keeps duplicates, so an
        // entity returned twice still fails the test.
        string[] Labels(IEnumerable<Entity> found) => [.. found.Select(e => e.Key).Order(StringComparer.Ordinal)];

        Assert.Equal(inside, Labels(Manager.GetEntitiesInRadius(center, 10f, filter)));
        Assert.Equal(inside, Labels(Manager.GetEntitiesInRadius(center, center.Position, 10f, filter)));
        Assert.Equal(inside, Labels(Manager.GetEntitiesInRadiusWithCheckLurk(center, 10f, 0f, filter)));
        Assert.Equal(everywhere, Labels(Manager.GetEntities(center, filter)));
        // The bare pre-selection is the superset of its lists, each walked in full.
        Assert.True(Manager.GetEntitiesByFlags(EntityFlags.None, any).Count() > everywhere.Length);
    }
}
