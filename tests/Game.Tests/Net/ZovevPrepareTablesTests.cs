/*
 * Checks how Zovev.PrepareTables builds serializer tables for the classes reachable from a record,
 * using small nested records as fixtures. Each test prepares one root type, reads the returned
 * build order, then asks HasTable which classes really got a table. Serialize and Deserialize then
 * show that a prepared record round-trips, or that an unbuildable one still throws.
 */
using Korv;

namespace Game.Tests.Net;

/// <summary>
/// The serializer's tables built class by class ahead of use: the classes a record reaches come
/// before it, each published on its own, and what cannot be built is left as it was.
/// </summary>
public sealed class ZovevPrepareTablesTests
{
    public sealed class Leaf
    {
        [Zovev.Member(1)] public int Value;
    }

    public sealed class Middle
    {
        [Zovev.Member(1)] public Leaf? Leaf;
    }

    public sealed class Keyed
    {
        [Zovev.Member(1)] public string Name = "";
    }

    /// <summary>
    /// Reaches Leaf twice, through Middle and through the list, and Keyed through an array inside a
    /// dictionary value. The expected order has four entries: Leaf, Middle, Keyed and Root, with no
    /// entry for the collections, string or int.
    /// </summary>
    public sealed class Root
    {
        [Zovev.Member(1)] public Middle? Middle;
        [Zovev.Member(2)] public List<Leaf>? Leaves;
        [Zovev.Member(3)] public Dictionary<string, Keyed[]>? Keyed;
        [Zovev.Member(4)] public int Count { get; set; }
    }

    public sealed class CycleA
    {
        [Zovev.Member(1)] public CycleB? B;
    }

    public sealed class CycleB
    {
        [Zovev.Member(1)] public CycleA? A;
    }

    /// <summary>
    /// The primary constructor takes an argument, so the class has no parameterless one; this is
    /// what makes its table fail to build.
    /// </summary>
    public sealed class NoDefaultConstructor(int value)
    {
        [Zovev.Member(1)] public int Value = value;
    }

    public sealed class HoldsUnbuildable
    {
        [Zovev.Member(1)] public NoDefaultConstructor? Broken;
        [Zovev.Member(2)] public Keyed? Fine;
    }

    [Fact]
    public void Every_class_a_record_reaches_is_built_before_it_and_published()
    {
        IReadOnlyList<Type> order = Zovev.PrepareTables(typeof(Root));

        Assert.Equal(4, order.Count);
        Assert.Equal(typeof(Root), order[^1]);
        Assert.True(order.ToList().IndexOf(typeof(Leaf)) < order.ToList().IndexOf(typeof(Middle)));
        Assert.Contains(typeof(Keyed), order);
        Assert.All(order, t => Assert.True(Zovev.HasTable(t), t.Name));
        // Built once: the next call finds the table standing and walks nothing.
        Assert.Empty(Zovev.PrepareTables(typeof(Root)));

        var root = new Root
        {
            Middle = new Middle { Leaf = new Leaf { Value = 7 } },
            Leaves = [new Leaf { Value = 3 }],
            Keyed = new() { ["k"] = [new Keyed { Name = "n" }] },
            Count = 2,
        };
        Root back = Zovev.Deserialize<Root>(Zovev.Serialize(root, false))!;
        Assert.Equal(7, back.Middle!.Leaf!.Value);
        Assert.Equal(3, back.Leaves!.Single().Value);
        Assert.Equal("n", back.Keyed!["k"].Single().Name);
        Assert.Equal(2, back.Count);
    }

    [Fact]
    public void A_cycle_ends_and_both_classes_are_built()
    {
        IReadOnlyList<Type> order = Zovev.PrepareTables(typeof(CycleA));

        // CycleB comes first because CycleA waits for the class its member needs; the way back
        // from CycleB to CycleA must not start a second walk.
        Assert.Equal([typeof(CycleB), typeof(CycleA)], order);
        Assert.True(Zovev.HasTable(typeof(CycleA)));
        Assert.True(Zovev.HasTable(typeof(CycleB)));
    }

    [Fact]
    public void A_class_that_cannot_be_built_is_skipped_and_its_use_fails_as_before()
    {
        IReadOnlyList<Type> order = Zovev.PrepareTables(typeof(HoldsUnbuildable));

        // Being in the order means a class was visited, not built. The failure spreads up to the
        // holder, while its sibling member Keyed still gets a table.
        Assert.Contains(typeof(NoDefaultConstructor), order);
        Assert.False(Zovev.HasTable(typeof(NoDefaultConstructor)));
        Assert.True(Zovev.HasTable(typeof(Keyed)));
        Assert.False(Zovev.HasTable(typeof(HoldsUnbuildable)));
        Assert.ThrowsAny<ZovevException>(() => Zovev.Serialize(new HoldsUnbuildable(), false));
    }
}
