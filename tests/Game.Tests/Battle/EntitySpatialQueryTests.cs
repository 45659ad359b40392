/*
 * Checks the manager's radius queries for content and for order, because callers may depend on
 * which entity comes first. Spawn, Disturb and ChangeStats build and alter a crowd, NextQuery
 * draws a query, and its Run and Scan give the answer under test and the expected one.
 * UseSpatialIndex switches the manager between the grid and the plain walk, so the two can also be
 * compared directly. Randomness comes from one seeded generator: a failing round repeats exactly,
 * but adding or moving a single draw changes every later round. Tests with fixed positions pin the
 * boundaries and the individual changes.
 */
using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// The radius queries answer from a grid kept current by transform change listeners. These runs drive a crowd of
/// moving, re-parented, arriving and leaving entities with a fixed seed and hold every answer against a
/// brute-force scan of the live positions, and against the plain walk of every candidate step by step while the
/// crowd changes between the steps of one iteration.
/// </summary>
public class EntitySpatialQueryTests : ManagerTest
{
    /// <summary>
    /// Some kinds carry two flags that one filter may select together, such as Tower with Magic.
    /// Such an entity can turn up twice among the candidates and must still be answered once.
    /// </summary>
    private static readonly EntityFlags[] Kinds =
    [
        EntityFlags.Creep | EntityFlags.Ground, EntityFlags.Creep | EntityFlags.Fly, EntityFlags.Tower, EntityFlags.Magic,
        EntityFlags.Totem, EntityFlags.Anomaly, EntityFlags.Tower | EntityFlags.Creep, EntityFlags.Tower | EntityFlags.Magic,
        EntityFlags.Event, EntityFlags.Portal | EntityFlags.Light,
    ];

    /// <summary>
    /// Repeating Alive makes three draws in eight alive. None and PendingDestroy are the states
    /// that every query skips; the others stay findable unless a filter says otherwise.
    /// </summary>
    private static readonly EntityStates[] States =
    [
        EntityStates.Alive, EntityStates.Alive, EntityStates.Alive, EntityStates.Dead, EntityStates.Spawn,
        EntityStates.None, EntityStates.Despawn, EntityStates.PendingDestroy,
    ];

    /// <summary>
    /// NextQuery picks one by index. Null stands for no filter, and the rest mix required,
    /// alternative and forbidden flags with ignored stats, so that each kind of test is met alone
    /// and in combination.
    /// </summary>
    private static readonly EntityFilter?[] Filters =
    [
        null,
        new EntityFilterSettings { ContainsFlags = EntityFlags.Creep }.GetFilter(),
        new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, Ignore = [ModifierTypes.Stealth] }.GetFilter(),
        new EntityFilterSettings { AnyFlags = EntityFlags.Tower | EntityFlags.Magic }.GetFilter(),
        new EntityFilterSettings { AnyFlags = EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Anomaly, WithSelf = true }.GetFilter(),
        new EntityFilterSettings { NotContainsFlags = EntityFlags.Fly }.GetFilter(),
        new EntityFilterSettings { Ignore = [ModifierTypes.Stealth, ModifierTypes.Underground, ModifierTypes.InFog] }.GetFilter(),
        new EntityFilterSettings { ContainsFlags = EntityFlags.Ground, Ignore = [ModifierTypes.MagicImmune, ModifierTypes.InNight] }.GetFilter(),
        new EntityFilterSettings { AnyFlags = EntityFlags.Fly | EntityFlags.Tower, States = [EntityStates.Alive], IgnoreSame = true }.GetFilter(),
        AntiFogOnly(new EntityFilterSettings { NotContainsFlags = EntityFlags.Ground, Ignore = [ModifierTypes.Recover] }.GetFilter()),
    ];

    // The stats the crowd's modifiers come and go on: sight, the three that steer the flags, and two beyond the first 64.
    private static readonly ModifierTypes[] ChangingStats =
    [
        ModifierTypes.Stealth, ModifierTypes.InFog, ModifierTypes.InNight, ModifierTypes.Underground, ModifierTypes.InAir,
        ModifierTypes.OnGround, ModifierTypes.AntiFog, ModifierTypes.TrueVision, ModifierTypes.MagicImmune, ModifierTypes.Recover,
        ModifierTypes.LurkRangeReduction,
    ];

    /// <summary>
    /// OnlyAntiFog is set on the filter and not on its settings, so it can only be switched on
    /// after GetFilter. Returning the filter lets that happen inside the list above.
    /// </summary>
    private static EntityFilter AntiFogOnly(EntityFilter filter)
    {
        filter.OnlyAntiFog = true;
        return filter;
    }

    /// <summary>
    /// The manager's query overloads, one member each. NextQuery draws a member by casting a number
    /// below 5, so a new member also needs that number raised and an arm in Run.
    /// </summary>
    private enum Kind
    {
        Point,
        Ring,
        RingNoBlind,
        Lurk,
        /// <summary>
        /// Distances are taken from Point while the filter judges targets from the view of Center.
        /// </summary>
        SourcePoint,
    }

    /// <summary>One query with its arguments, able to run through the manager and to answer by brute force.</summary>
    private sealed record Query(Kind Kind, Entity Center, Vector3 Point, float Radius, float Blind, EntityFilter? Filter)
    {
        /// <summary>
        /// Hands the arguments to the matching overload. Radius, Blind and Filter are always drawn,
        /// but a kind whose overload lacks one of them ignores it, and Scan has to ignore it in the
        /// same way.
        /// </summary>
        public EntityManager.EntitySequence Run(EntityManager manager) => Kind switch
        {
            Kind.Point => manager.GetEntitiesInRadius(Point, Radius),
            Kind.Ring => manager.GetEntitiesInRadius(Center, Radius, Blind, Filter),
            Kind.RingNoBlind => manager.GetEntitiesInRadius(Center, Radius, Filter),
            Kind.Lurk => manager.GetEntitiesInRadiusWithCheckLurk(Center, Radius, Blind, Filter),
            _ => manager.GetEntitiesInRadius(Center, Point, Radius, Filter),
        };

        /// <summary>Every candidate in the manager's order, each tested on its live position.</summary>
        public List<Entity> Scan(EntityManager manager)
        {
            // The overload for a bare point takes no filter, so a drawn filter must not influence
            // the expected answer.
            EntityFilter? filter = Kind == Kind.Point ? null : Filter;
            // Starting from the manager's own candidate order is what allows the answers to be
            // compared as sequences and not just as sets.
            var candidates = manager.GetEntitiesByFlags(filter?.Settings.ContainsFlags ?? EntityFlags.None,
                filter?.Settings.AnyFlags ?? EntityFlags.None);
            Vector3 center = Kind is Kind.Ring or Kind.RingNoBlind or Kind.Lurk ? Center.Position : Point;
            // A blind radius of 0 excludes nothing, as a squared distance is never below 0.
            float blind = Kind is Kind.Ring or Kind.Lurk ? Blind : 0f;
            var answer = new List<Entity>();
            foreach (Entity target in candidates)
            {
                if (target.State is EntityStates.None or EntityStates.PendingDestroy)
                {
                    continue;
                }
                float d = EntityManager.GetSqrDistance(center, target.Position);
                // The range test is negated as a whole because of NaN: a position that is not a
                // number makes both comparisons false, and the target is skipped. Written as "d >=
                // Radius * Radius" it would slip through. Squaring also means that a negative
                // radius reaches as far as its positive twin.
                if (!(d < Radius * Radius && d >= blind * blind) || filter is not null && !filter.IsTargetForEntity(target, Center))
                {
                    continue;
                }
                // A positive reduction shortens the reach for this one target: with radius 10 and
                // reduction 3 it is found only below distance 7. Zero and negative values change
                // nothing.
                if (Kind == Kind.Lurk && target.Modifiers.GetValue(ModifierTypes.LurkRangeReduction) is var lurk and > 0f)
                {
                    // Without the floor at 0 a large reduction would widen the reach again: radius
                    // 4 less 10 is -6, whose square is 36. At 0 the strict comparison below finds
                    // nothing.
                    float reduced = MathF.Max(0f, Radius - lurk);
                    if (!(d < reduced * reduced))
                    {
                        continue;
                    }
                }
                // An entity of two selected kinds is found once, where the walk first meets it.
                if (!answer.Contains(target))
                {
                    answer.Add(target);
                }
            }
            return answer;
        }
    }

    /// <summary>
    /// The single source of chance for crowd, queries and changes alike. Drawing from any other
    /// generator would make failures impossible to repeat.
    /// </summary>
    private readonly Random _random;
    /// <summary>
    /// Mirrors what has been added to the manager; arrivals and departures must update both, or
    /// AnyLive would return entities that have already left.
    /// </summary>
    private readonly List<Entity> _live = [];
    /// <summary>
    /// Bare transforms that are not entities themselves. Entities hang below them, so that their
    /// world positions can change without their own transforms being touched.
    /// </summary>
    private readonly List<Transform> _carriers = [];
    /// <summary>
    /// Modifiers that ChangeStats may later take away. An entry can outlive its use: the entity may
    /// have left or been given another stat set in the meantime.
    /// </summary>
    private readonly List<(Entity Entity, Modifier Modifier)> _added = [];
    /// <summary>
    /// Numbers the names, because entities are removed by key and each departure should take just
    /// one.
    /// </summary>
    private int _made;

    /// <summary>
    /// Runs anew for each test, so every test starts from the same seed and does not depend on
    /// which tests ran before it.
    /// </summary>
    public EntitySpatialQueryTests()
    {
        _random = new Random(20240611);
        for (int i = 0; i < 4; i++)
        {
            var carrier = new SceneObject($"carrier{i}").Transform;
            carrier.Position = Spot();
            _carriers.Add(carrier);
        }
    }

    // Quarter-unit coordinates keep many distances exact, so ties with the radii really happen.
    private float Coordinate(float extent) => _random.Next((int)(-extent * 4), (int)(extent * 4) + 1) / 4f;

    /// <summary>
    /// Spot(10f) draws x and z from -10 to 10 in steps of 0.25, both ends included. The height
    /// varies by up to 4 although the radius queries measure on the ground plane only, so a height
    /// that leaked into a distance would show up.
    /// </summary>
    private Vector3 Spot(float extent = 40f) => new(Coordinate(extent), Coordinate(4f), Coordinate(extent));

    private Entity Spawn()
    {
        EntityFlags flags = Kinds[_random.Next(Kinds.Length)];
        Entity entity = MakeEntity($"e{_made++}", flags, Spot(), States[_random.Next(States.Length)]);
        // The value runs from -2 to 11, which covers reductions that must have no effect as well
        // as ones larger than many of the radii.
        if (_random.Next(4) == 0)
        {
            entity.Modifiers.Add(ModifierTypes.LurkRangeReduction, _random.Next(-2, 12), ModifierGroups.None);
        }
        if (_random.Next(5) == 0)
        {
            entity.Modifiers.Add(ModifierTypes.Stealth, 1, ModifierGroups.None);
        }
        // One in five starts out below a carrier, so the manager also takes in entities that
        // already have a parent.
        if (_random.Next(5) == 0)
        {
            entity.View.Transform.SetParent(_carriers[_random.Next(_carriers.Count)]);
        }
        Manager.AddEntity(entity);
        _live.Add(entity);
        return entity;
    }

    /// <summary>
    /// Needs a non-empty crowd, so FillCrowd has to come first; Disturb keeps at least 20 entities
    /// alive in the list.
    /// </summary>
    private Entity AnyLive() => _live[_random.Next(_live.Count)];

    /// <summary>One random change of the crowd: moves of every kind, arrivals and departures.</summary>
    private void Disturb()
    {
        // The repeated cases set the weights: plain jumps take three draws in twelve, arrivals
        // two, and each other change one.
        switch (_random.Next(12))
        {
            case 0:
            case 1:
            case 2:
                AnyLive().View.Locate(Spot());
                break;
            case 3:
                // Several small steps, as walkers make within a frame.
                for (int i = 0; i < 10; i++)
                {
                    Entity walker = AnyLive();
                    // Up to 2 units along each axis, so a step sometimes stays within a grid cell
                    // and sometimes leaves it.
                    walker.View.Locate(walker.Position + new Vector3(Coordinate(2f), 0, Coordinate(2f)));
                }
                break;
            case 4:
                // A parent moving carries its children along.
                _carriers[_random.Next(_carriers.Count)].Position = Spot();
                break;
            case 5:
                // Turning a carrier swings its children around it: their world positions change
                // while their local positions stay as they were.
                _carriers[_random.Next(_carriers.Count)].Rotate(new Vector3(0, 90, 0));
                break;
            case 6:
            {
                Transform view = AnyLive().View.Transform;
                // When the world pose is not kept, the old local offset is read under the new
                // parent, and the entity jumps without ever being located anew.
                bool keepWorldPose = _random.Next(2) == 0;
                view.SetParent(_random.Next(3) == 0 ? null : _carriers[_random.Next(_carriers.Count)], keepWorldPose);
                break;
            }
            case 7:
                // For an entity below a carrier this is an offset from that carrier; for one
                // without a parent it is the world position.
                AnyLive().View.Transform.LocalPosition = Spot(10f);
                break;
            case 8:
            {
                // Far away, then not a number at all, then back.
                Transform view = AnyLive().View.Transform;
                // The coordinates of 3e38 are still finite, but their squares overflow to
                // infinity, so distances must cope with infinity as well as with NaN. The entity
                // stays out there until a later change happens to move it.
                view.Position = _random.Next(4) switch
                {
                    0 => new Vector3(1e7f, 0, -3e6f),
                    1 => new Vector3(3e38f, 0, -3e38f),
                    2 => new Vector3(float.NaN, 0, 1),
                    _ => new Vector3(float.PositiveInfinity, 0, 0),
                };
                break;
            }
            case 9:
            case 10:
                // The limit of 250 here and the floor of 20 below keep the crowd bounded, although
                // arrivals are drawn twice as often as departures.
                if (_live.Count < 250)
                {
                    Spawn();
                }
                break;
            default:
                if (_live.Count > 20)
                {
                    Entity leaving = AnyLive();
                    _live.Remove(leaving);
                    Manager.RemovePreCreatedTowers(leaving.Key);
                }
                break;
        }
        // State and stat changes come on top of the change above, so one call may alter several
        // entities at once.
        if (_random.Next(6) == 0)
        {
            AnyLive().State = States[_random.Next(States.Length)];
        }
        if (_random.Next(3) == 0)
        {
            ChangeStats();
        }
    }

    /// <summary>One random change of someone's stats: a modifier added or removed, a base flag, a stat set replaced or shared.</summary>
    private void ChangeStats()
    {
        // Adding takes four draws in ten and removing three, so modifiers slowly pile up; the
        // remaining three go to base flags and whole stat sets.
        switch (_random.Next(10))
        {
            case 0:
            case 1:
            case 2:
            case 3:
            {
                Entity entity = AnyLive();
                ModifierTypes type = ChangingStats[_random.Next(ChangingStats.Length)];
                // The amount runs from -1 to 2, so a stat may be present with a value of zero or
                // below.
                _added.Add((entity, entity.Modifiers.Add(type, _random.Next(-1, 3), ModifierGroups.None)));
                break;
            }
            case 4:
            case 5:
            case 6:
                if (_added.Count > 0)
                {
                    int i = _random.Next(_added.Count);
                    // Removal goes through the set the entity holds now, which need not be the one
                    // the modifier was added to.
                    _added[i].Entity.Modifiers.Remove(_added[i].Modifier);
                    _added.RemoveAt(i);
                }
                break;
            case 7:
                AnyLive().Modifiers.AddBaseFlags(_random.Next(2) == 0 ? EntityFlags.Fly : EntityFlags.Ground);
                break;
            case 8:
            {
                // A copy with the same modifiers, or a fresh set of the entity's own kind.
                Entity entity = AnyLive();
                entity.Modifiers = _random.Next(2) == 0
                    ? entity.Modifiers.Clone()
                    : new EntityModifiers(entity.Settings.Flags, -1, -1, null);
                break;
            }
            // The two draws may hit the same entity, which then simply keeps its own set.
            default:
                // Two entities on one stat set: changes made through either are seen by both.
                AnyLive().Modifiers = AnyLive().Modifiers;
                break;
        }
    }

    private Query NextQuery()
    {
        // The center may itself stand at an infinite or undefined position. A radius derived from
        // it can then be NaN, and the expected answer is empty.
        Entity center = AnyLive();
        // Radii from tiny to the whole crowd; often the exact distance of some entity, or of a carrier's child.
        float radius = _random.Next(6) switch
        {
            0 => Coordinate(3f),
            1 => 200f,
            2 => MathF.Sqrt(EntityManager.GetSqrDistance(center, AnyLive())),
            _ => _random.Next(1, 60) / 2f,
        };
        // Drawn without regard to the radius, so the blind zone is sometimes the larger of the two
        // and the ring is empty.
        float blind = _random.Next(3) switch
        {
            0 => 0f,
            1 => MathF.Sqrt(EntityManager.GetSqrDistance(center, AnyLive())),
            _ => _random.Next(0, 20) / 2f,
        };
        // One point in three lies exactly on a live entity, which gives distances of 0.
        Vector3 point = _random.Next(3) == 0 ? AnyLive().Position : Spot();
        return new Query((Kind)_random.Next(5), center, point, radius, blind, Filters[_random.Next(Filters.Length)]);
    }

    /// <summary>
    /// Adds six more entities than asked for: a hub and five others placed around it.
    /// </summary>
    private void FillCrowd(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Spawn();
        }
        // Exact ties: entities at distance 5 (3-4-5) and at distance 10 from one center.
        Entity hub = Spawn();
        // Spawn may have given the hub a carrier and any state. Detaching it and setting it alive
        // keeps a carrier's move from pulling the arrangement apart at once.
        hub.View.Transform.SetParent(null);
        hub.State = EntityStates.Alive;
        foreach (Vector3 offset in new Vector3[] { new(3, 0, 4), new(-4, 0, -3), new(10, 0, 0), new(0, 0, -10), new(6, 0, 8) })
        {
            Entity rim = Spawn();
            rim.View.Transform.SetParent(null);
            rim.View.Locate(hub.Position + offset);
            rim.State = EntityStates.Alive;
        }
    }

    [Fact]
    public void Every_answer_equals_a_brute_force_scan_of_the_live_positions()
    {
        FillCrowd(150);
        for (int round = 0; round < 1500; round++)
        {
            Disturb();
            Query query = NextQuery();
            // The same ring asked again: unchanged, after a change no position sees, or after a disturbance.
            for (int ask = 0; ask < 3; ask++)
            {
                // SequenceEqual compares order as well as content. With the fixed seed, the round
                // and ask in the message are enough to find the failing query again.
                Assert.True(query.Scan(Manager).SequenceEqual(query.Run(Manager)), $"round {round}, ask {ask}: {query}");
                switch (_random.Next(3))
                {
                    case 0:
                        break;
                    case 1:
                        // A state change moves no transform, so an answer remembered from the
                        // previous ask has to be brought up to date without any position event.
                        AnyLive().State = States[_random.Next(States.Length)];
                        break;
                    default:
                        Disturb();
                        break;
                }
            }
        }
    }

    [Fact]
    public void Rings_narrowing_around_one_center_each_equal_a_brute_force_scan()
    {
        FillCrowd(150);
        for (int round = 0; round < 400; round++)
        {
            Disturb();
            // Only these two kinds take a blind radius, and both are measured from an entity, so
            // narrowing from either side has an effect.
            Query query = NextQuery() with { Kind = _random.Next(2) == 0 ? Kind.Ring : Kind.Lurk };
            // A unit's searches of one update: each ring inside the last (often on an entity's exact distance), now and
            // then one that reaches further again, and now and then a change between two of them.
            for (int ask = 0; ask < 8; ask++)
            {
                Assert.True(query.Scan(Manager).SequenceEqual(query.Run(Manager)), $"round {round}, ask {ask}: {query}");
                // May be infinite or NaN when an entity has been sent far away, so such values
                // reach the narrowed queries too.
                float edge = MathF.Sqrt(EntityManager.GetSqrDistance(query.Center, AnyLive()));
                // The last arm takes two draws in six: radius 20 with blind 0 becomes 16 with 0.5,
                // then 12.8 with 1. The first arm breaks the nesting on purpose, because an answer
                // kept from a smaller ring cannot serve a larger one.
                query = _random.Next(6) switch
                {
                    0 => query with { Radius = query.Radius + 5f },
                    1 => query with { Radius = MathF.Min(query.Radius, edge) },
                    2 => query with { Blind = MathF.Max(query.Blind, MathF.Min(edge, query.Radius)) },
                    3 => query,
                    _ => query with { Radius = query.Radius * 0.8f, Blind = query.Blind + 0.5f },
                };
                if (_random.Next(8) == 0)
                {
                    AnyLive().State = States[_random.Next(States.Length)];
                }
                else if (_random.Next(8) == 0)
                {
                    Disturb();
                }
            }
        }
    }

    [Theory]
    // offset of the target, radius, blind → found: the outer bound is strict and the blind bound inclusive
    [InlineData(3f, 4f, 5f, 0f, false)]
    [InlineData(-3f, 4f, 5.0001f, 0f, true)]
    [InlineData(4f, -3f, 6f, 5f, true)]
    [InlineData(0f, 5f, 6f, 5.0001f, false)]
    [InlineData(-10f, 0f, -10.5f, 0f, true)]
    [InlineData(6f, 8f, -10f, 0f, false)]
    [InlineData(0f, 0f, 1e-3f, 0f, true)]
    [InlineData(0f, 0f, 0f, 0f, false)]
    public void Boundary_distances_count_as_the_plain_test_counts_them(float dx, float dz, float radius, float blind, bool found)
    {
        // The centers run from near the origin to beyond 100000, where neighbouring floats are
        // about 0.008 apart. The whole-number offsets are still exact there, so a distance of 5
        // stays 5 and the cases keep their meaning.
        foreach (Vector3 center in new Vector3[] { new(0.5f, 0, -0.25f), new(1000.25f, 3, -777.5f), new(123456.5f, 0, -98765.25f) })
        {
            Entity hub = Register("hub", EntityFlags.Tower, position: center);
            // Neighbours in the cells around the boundary, so the grid has something to sort.
            for (int i = 0; i < 40; i++)
            {
                // Lays the neighbours out in rows of seven, 1.5 apart: x runs from -5 to 4 and z
                // from -5 to 2.5 around the center.
                Register("neighbour", position: center + new Vector3(i % 7 * 1.5f - 5, 0, i / 7 * 1.5f - 5));
            }
            // Placed 7 above the offset. The case with offset 0 and radius 0.001 is found only
            // because height does not count.
            Entity target = Register("target", position: center + new Vector3(dx, 7, dz));
            // A first query sizes the grid; the answers below come from it.
            Assert.NotEmpty(Manager.GetEntitiesInRadius(hub, 6f, null));
            // Squares decide the negative radii: -10.5 gives 110.25 and reaches a target at
            // distance 10, while -10 gives 100 and fails the strict bound.
            Assert.Equal(found, Manager.GetEntitiesInRadius(hub, radius, blind, null).Contains(target));
            // The overloads that take a point have no blind argument, so the cases with a blind
            // radius cannot be put to them.
            if (blind == 0f)
            {
                Assert.Equal(found, Manager.GetEntitiesInRadius(center, radius).Contains(target));
                Assert.Equal(found, Manager.GetEntitiesInRadius(hub, center, radius, null).Contains(target));
            }
            // The next center uses the same names again, so this round's entities are taken out
            // first.
            Manager.RemovePreCreatedTowers("hub");
            Manager.RemovePreCreatedTowers("neighbour");
            Manager.RemovePreCreatedTowers("target");
        }
    }

    /// <summary>
    /// Selects the setup and the change for one case of the test below. A new member needs a data
    /// row and an arm in the switch that makes the change; that switch has no default, so a
    /// forgotten member would change nothing.
    /// </summary>
    public enum StatChange
    {
        StateGone,
        StateNone,
        StealthAdded,
        /// <summary>
        /// The same stat is added as for StealthAdded, but the hub has TrueVision and keeps finding
        /// the creep.
        /// </summary>
        StealthSeenThrough,
        StealthRemoved,
        /// <summary>
        /// The Underground stat takes the Fly flag away, so the creep no longer meets a filter that
        /// requires Creep and Fly.
        /// </summary>
        UndergroundDropsFly,
        InAirMakesFly,
        BaseFlagAdded,
        /// <summary>
        /// Uses MagicImmune, the second stat on the filter's ignore list.
        /// </summary>
        HighStatAdded,
        StatSetReplaced,
        /// <summary>
        /// The third creep takes over the fourth's set, and Stealth added through the fourth then
        /// hides both.
        /// </summary>
        StatSetShared,
        AntiFogAdded,
    }

    [Theory]
    // A change made to the third creep after the walk has returned the first: the walk's next steps see it.
    [InlineData(StatChange.StateGone, false)]
    [InlineData(StatChange.StateNone, false)]
    [InlineData(StatChange.StealthAdded, false)]
    [InlineData(StatChange.StealthSeenThrough, true)]
    [InlineData(StatChange.StealthRemoved, true)]
    [InlineData(StatChange.UndergroundDropsFly, false)]
    [InlineData(StatChange.InAirMakesFly, false)]
    [InlineData(StatChange.BaseFlagAdded, false)]
    [InlineData(StatChange.HighStatAdded, false)]
    [InlineData(StatChange.StatSetReplaced, false)]
    [InlineData(StatChange.StatSetShared, false)]
    [InlineData(StatChange.AntiFogAdded, true)]
    public void A_change_between_two_steps_of_a_walk_is_seen_by_the_next_step(StatChange change, bool thirdFound)
    {
        Entity hub = Register("hub", EntityFlags.Tower);
        EntityFlags kind = change == StatChange.UndergroundDropsFly ? EntityFlags.Creep | EntityFlags.Fly : EntityFlags.Creep | EntityFlags.Ground;
        // Places creeps at distances 1 to 5 in the order of their creation, so at[2] is the third
        // one the walk comes to.
        Entity[] at = Enumerable.Range(1, 5).Select(i => Register($"at{i}", kind, position: new Vector3(i, 0, 0))).ToArray();
        var settings = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, Ignore = [ModifierTypes.Stealth, ModifierTypes.MagicImmune] };
        switch (change)
        {
            case StatChange.UndergroundDropsFly:
                settings.ContainsFlags = EntityFlags.Creep | EntityFlags.Fly;
                break;
            case StatChange.InAirMakesFly:
            case StatChange.BaseFlagAdded:
                settings.NotContainsFlags = EntityFlags.Fly;
                break;
        }
        // Built only after the switch above has settled the flags, so the filter starts from the
        // final settings.
        EntityFilter filter = new(settings);
        // Kept so that exactly this modifier can be removed once the walk is under way; null in
        // the other cases.
        Modifier? hidden = change == StatChange.StealthRemoved ? at[2].Modifiers.Add(ModifierTypes.Stealth, 1, ModifierGroups.None) : null;
        if (change == StatChange.StealthSeenThrough)
        {
            hub.Modifiers.Add(ModifierTypes.TrueVision, 1, ModifierGroups.None);
        }
        filter.OnlyAntiFog = change == StatChange.AntiFogAdded;
        if (filter.OnlyAntiFog)
        {
            // All creeps but the third get AntiFog in advance, so the third is missing from the
            // answer until the stat is added during the walk.
            foreach (Entity creep in at.Where((_, i) => i != 2))
            {
                creep.Modifiers.Add(ModifierTypes.AntiFog, 1, ModifierGroups.None);
            }
        }
        // Each walk's first step fills the records of every creep it passes on the way.
        EntityManager.EntitySequence sequence = Manager.GetEntitiesInRadius(hub, 10f, filter);
        // A complete pass before any change shows whether the third creep was found beforehand,
        // which separates a real change of the answer from one that was never there.
        List<Entity> before = [.. sequence];
        var walk = sequence.GetEnumerator();
        Assert.True(walk.MoveNext());
        Assert.Same(at[0], walk.Current);
        switch (change)
        {
            case StatChange.StateGone:
                at[2].State = EntityStates.PendingDestroy;
                break;
            case StatChange.StateNone:
                at[2].State = EntityStates.None;
                break;
            case StatChange.StealthAdded:
            case StatChange.StealthSeenThrough:
                at[2].Modifiers.Add(ModifierTypes.Stealth, 1, ModifierGroups.None);
                break;
            case StatChange.StealthRemoved:
                at[2].Modifiers.Remove(hidden!);
                break;
            case StatChange.UndergroundDropsFly:
                at[2].Modifiers.Add(ModifierTypes.Underground, 1, ModifierGroups.None);
                break;
            case StatChange.InAirMakesFly:
                at[2].Modifiers.Add(ModifierTypes.InAir, 1, ModifierGroups.None);
                break;
            case StatChange.BaseFlagAdded:
                at[2].Modifiers.AddBaseFlags(EntityFlags.Fly);
                break;
            case StatChange.HighStatAdded:
                at[2].Modifiers.Add(ModifierTypes.MagicImmune, 1, ModifierGroups.None);
                break;
            case StatChange.StatSetReplaced:
            {
                var replacement = new EntityModifiers(kind, -1, -1, null);
                replacement.Add(ModifierTypes.Stealth, 1, ModifierGroups.None);
                at[2].Modifiers = replacement;
                break;
            }
            case StatChange.StatSetShared:
                at[2].Modifiers = at[3].Modifiers;
                at[3].Modifiers.Add(ModifierTypes.Stealth, 1, ModifierGroups.None);
                break;
            case StatChange.AntiFogAdded:
                at[2].Modifiers.Add(ModifierTypes.AntiFog, 1, ModifierGroups.None);
                break;
        }
        var rest = new List<Entity>();
        while (walk.MoveNext())
        {
            rest.Add(walk.Current);
        }
        // Only the two cases that reveal the creep start without it.
        Assert.Equal(change is not (StatChange.StealthRemoved or StatChange.AntiFogAdded), before.Contains(at[2]));
        Assert.Equal(thirdFound, rest.Contains(at[2]));
        // The fourth creep drops out only where it shares its stat set; in every other case the
        // change must not affect it.
        Assert.Equal(change != StatChange.StatSetShared, rest.Contains(at[3]));
        // The rest is what the plain walk of every candidate answers now.
        Manager.UseSpatialIndex = false;
        List<Entity> plain = [.. Manager.GetEntitiesInRadius(hub, 10f, filter)];
        Manager.UseSpatialIndex = true;
        // The plain walk starts over and returns the first creep again, which the walk under test
        // had handed out before the change. It is therefore left out of the comparison.
        Assert.Equal(plain.Where(e => e != at[0]), rest);
    }

    [Fact]
    public void A_ring_asked_again_with_one_argument_changed_gets_its_own_answer()
    {
        // Also entry 0 of the array below, so an index in the array equals the distance from the
        // hub.
        Entity hub = Register("hub", EntityFlags.Tower);
        // At distances 1 to 9 on a line, creeps at the even ones.
        Entity[] at = Enumerable.Range(0, 10)
            .Select(i => i == 0 ? hub : Register($"at{i}", i % 2 == 0 ? EntityFlags.Creep : EntityFlags.Tower, position: new Vector3(i, 0, 0)))
            .ToArray();
        // The creep at 2 leaves and a newcomer at 4.5 takes its place in the creep list, not in slot order.
        Manager.RemovePreCreatedTowers("at2");
        // Stands at 50, outside every ring asked for below, and registers ahead of the newcomer.
        // The expected orders show the effect: the newcomer comes last among all entities but
        // first among the creeps.
        Register("filler", EntityFlags.Tower, position: new Vector3(50, 0, 0));
        Entity newcomer = Register("newcomer", position: new Vector3(4.5f, 0, 0));
        at[6].Modifiers.Add(ModifierTypes.Stealth, 1, ModifierGroups.None);
        EntityFilter creeps = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep }.GetFilter();
        EntityFilter visibleCreeps = new EntityFilterSettings { ContainsFlags = EntityFlags.Creep, Ignore = [ModifierTypes.Stealth] }.GetFilter();

        Assert.Equal([hub, at[1], at[3], at[4], at[5], at[6], at[7], at[8], at[9], newcomer], Manager.GetEntitiesInRadius(hub, 10, 0, null));
        // The entity at exactly 5 is kept because the blind bound is inclusive, while the newcomer
        // at 4.5 falls inside the blind zone.
        Assert.Equal([at[5], at[6], at[7], at[8], at[9]], Manager.GetEntitiesInRadius(hub, 10, 5, null));
        // The strict outer bound leaves out the entity at exactly 8.
        Assert.Equal([at[5], at[6], at[7]], Manager.GetEntitiesInRadius(hub, 8, 5, null));
        Assert.Equal([hub, at[1], at[3], at[4], at[5], at[6], at[7], newcomer], Manager.GetEntitiesInRadius(hub, 8, 0, null));
        Assert.Equal([newcomer, at[4], at[6]], Manager.GetEntitiesInRadius(hub, 8, 0, creeps));
        // The creep at 6 is stealthy. The previous filter does not ignore that stat and finds it,
        // and this one drops it.
        Assert.Equal([newcomer, at[4]], Manager.GetEntitiesInRadius(hub, 8, 0, visibleCreeps));
        // Seen from x = 3 the newcomer is 1.5 away and the creep at 4 is 1 away. The same overload
        // with its point at 7 must not reuse this answer.
        Assert.Equal([newcomer, at[4]], Manager.GetEntitiesInRadius(hub, new Vector3(3, 0, 0), 2f, creeps));
        Assert.Equal([at[6], at[8]], Manager.GetEntitiesInRadius(hub, new Vector3(7, 0, 0), 2f, creeps));
        at[8].State = EntityStates.Dead;
        at[6].State = EntityStates.PendingDestroy;
        // The same question as before the two state changes: a dead creep is still found, one
        // pending destruction is not.
        Assert.Equal([at[8]], Manager.GetEntitiesInRadius(hub, new Vector3(7, 0, 0), 2f, creeps));
    }

    [Fact]
    public void Iterations_agree_step_by_step_with_the_plain_walk_while_the_crowd_changes()
    {
        FillCrowd(120);
        for (int round = 0; round < 400; round++)
        {
            Query query = NextQuery();
            // Wide enough for answers longer than one window of the grid walk.
            if (round % 3 == 0)
            {
                query = query with { Radius = 60f, Blind = 0f };
            }
            EntityManager.EntitySequence sequence = query.Run(Manager);
            // The switch is set before each call on either enumerator, so that the two go
            // different ways; left alone, the test would compare one way with itself.
            Manager.UseSpatialIndex = true;
            EntityManager.EntitySequence.Enumerator fast = sequence.GetEnumerator();
            Manager.UseSpatialIndex = false;
            EntityManager.EntitySequence.Enumerator plain = sequence.GetEnumerator();
            int steps = 0;
            while (true)
            {
                Manager.UseSpatialIndex = true;
                bool more = fast.MoveNext();
                Manager.UseSpatialIndex = false;
                // Both walks have to end at the same step, so one answer cannot be a mere
                // beginning of the other.
                Assert.Equal(plain.MoveNext(), more);
                if (!more)
                {
                    break;
                }
                Assert.Same(plain.Current, fast.Current);
                steps++;
                if (_random.Next(3) == 0)
                {
                    // Arrivals, departures, moves and stat changes can all fall between two steps,
                    // and both walks must reflect them at the same point.
                    Disturb();
                }
            }
            Manager.UseSpatialIndex = true;
            // Past the end both stay there, whatever arrives.
            Spawn().View.Locate(query.Center.Position);
            Assert.False(fast.MoveNext());
            Assert.False(plain.MoveNext());
            Disturb();
        }
    }

    [Fact]
    public void More_iterations_held_at_once_than_result_buffers_each_keep_their_own_answer()
    {
        FillCrowd(120);
        // Forty walks stepped in turns, some abandoned half-way without being disposed: more than the manager lends
        // result buffers for, so some buffers are taken back and their walks go on from their cursors.
        Query[] queries = Enumerable.Range(0, 40).Select(_ => NextQuery() with { Radius = 60f, Blind = 0f }).ToArray();
        Manager.UseSpatialIndex = true;
        // ToArray creates all forty enumerators up front, so they exist side by side instead of
        // one after another.
        EntityManager.EntitySequence.Enumerator[] fast = queries.Select(q => q.Run(Manager).GetEnumerator()).ToArray();
        // Taken by reference so that MoveNext advances the enumerator stored in the array and not
        // a copy of it.
        foreach (ref EntityManager.EntitySequence.Enumerator walk in fast.AsSpan())
        {
            walk.MoveNext();
        }
        Manager.UseSpatialIndex = false;
        EntityManager.EntitySequence.Enumerator[] plain = queries.Select(q => q.Run(Manager).GetEnumerator()).ToArray();
        foreach (ref EntityManager.EntitySequence.Enumerator walk in plain.AsSpan())
        {
            // The result is ignored here: a query that finds nothing ends both of its walks
            // already, and it leaves the list at its first turn below.
            walk.MoveNext();
        }
        var running = Enumerable.Range(0, queries.Length).ToList();
        while (running.Count > 0)
        {
            int i = running[_random.Next(running.Count)];
            // Other walks and disturbances may have come between this walk's last step and now,
            // yet its current entity must be unaffected by them.
            Assert.Same(plain[i].Current, fast[i].Current);
            bool more = fast[i].MoveNext();
            Assert.Equal(plain[i].MoveNext(), more);
            // Besides the finished walks, one step in forty drops a walk in the middle of its
            // answer.
            if (!more || _random.Next(40) == 0)
            {
                running.Remove(i);
            }
            if (_random.Next(8) == 0)
            {
                Disturb();
            }
        }
        // New walks still answer as the plain walk does.
        for (int round = 0; round < 20; round++)
        {
            Query query = NextQuery();
            Manager.UseSpatialIndex = true;
            // Spreading into an array runs the whole query while the grid is still switched on; a
            // sequence read only after the next line would not test it.
            Entity[] found = [.. query.Run(Manager)];
            Manager.UseSpatialIndex = false;
            Assert.Equal([.. query.Run(Manager)], found);
        }
    }
}
