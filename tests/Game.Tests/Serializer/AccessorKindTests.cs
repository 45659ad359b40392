using Korv;

namespace Game.Tests.Serializer;

/// <summary>
/// Builds without run-time code generation use boxed member accessors (<see cref="Zovev.FullAot"/>);
/// both kinds must give the same bytes and read each other.
/// </summary>
public class AccessorKindTests
{
    private static T WithFullAot<T>(bool fullAot, Func<T> action)
    {
        bool saved = Zovev.FullAot;
        Zovev.FullAot = fullAot;
        try
        {
            return action();
        }
        finally
        {
            Zovev.FullAot = saved;
        }
    }

    public static TheoryData<object> Values => new()
    {
        Everything.Sample(21),
        new Example { Number = 300, Text = "abc" },
        new Derived { FromBase = 1, Hidden = 2, Name = "n", Values = new() { 1, 2 } },
        new List<Everything> { Everything.Sample(22, false) },
        new Dictionary<string, Derived?> { ["k"] = new Derived(), ["n"] = null },
        new RecordTests.Node { Next = new RecordTests.Node { Value = 5 }, Children = new() { new() } },
        new WithDefaults(),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Boxed_and_typed_accessors_give_identical_bytes_and_read_each_other(object value)
    {
        var typed = WithFullAot(false, () => Zovev.Serialize(value, false));
        var boxed = WithFullAot(true, () => Zovev.Serialize(value, false));
        Assert.Equal(typed, boxed);

        var readBoxed = WithFullAot(true, () => Zovev.Deserialize(value.GetType(), typed));
        var readTyped = WithFullAot(false, () => Zovev.Deserialize(value.GetType(), boxed));
        Assert.Equal(typed, WithFullAot(false, () => Zovev.Serialize(readBoxed, false)));
        Assert.Equal(typed, WithFullAot(true, () => Zovev.Serialize(readTyped, false)));
    }

    [Fact]
    public void Each_kind_keeps_its_own_member_tables()
    {
        var typed = WithFullAot(false, () => Zovev.DataType.Get(typeof(Example)));
        var boxed = WithFullAot(true, () => Zovev.DataType.Get(typeof(Example)));

        Assert.All(typed.Members, m => Assert.NotEqual(typeof(Zovev.DataMember), m.GetType()));
        Assert.All(boxed.Members, m => Assert.Equal(typeof(Zovev.DataMember), m.GetType()));
        Assert.Equal(typed.Members.Select(m => m.Id), boxed.Members.Select(m => m.Id));
    }

    /// <summary>A table of its own, so that each test run meets it before its routines are compiled.</summary>
    public class FreshEverything : Everything
    {
    }

    [Fact]
    public void A_table_writes_and_reads_alike_before_and_after_its_routines_are_compiled()
    {
        var expected = WithFullAot(false, () => Zovev.Serialize(Everything.Sample(23), false));
        var table = WithFullAot(false, () => Zovev.DataType.Get(typeof(FreshEverything)));
        Assert.False(table.IsCompiled);

        // The routines are compiled on the serializer's low-priority compiler thread once the table
        // has been used often enough (on a busy machine, behind the other tables of the test run);
        // every call before, during and after gives the same bytes.
        int calls = 0;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!table.IsSettled || calls < 3 * Zovev.DataType.CompileAfterUses)
        {
            var read = WithFullAot(false, () => Zovev.Deserialize<FreshEverything>(expected));
            Assert.Equal(expected, WithFullAot(false, () => Zovev.Serialize(read, false)));
            if (++calls > 3 * Zovev.DataType.CompileAfterUses && waited.Elapsed.TotalMinutes > 3)
                Assert.Fail("the table's routines were never compiled");
        }
        Assert.True(table.IsCompiled);
        for (int k = 0; k < Zovev.DataType.CompileAfterUses; k++)
            Assert.Equal(expected, WithFullAot(false, () => Zovev.Serialize(Zovev.Deserialize<FreshEverything>(expected), false)));
    }

    /// <summary>A table of its own, met first by the test below while the compiler thread is held.</summary>
    public class HeldEverything : Everything
    {
    }

    [Fact]
    public void While_a_tables_routines_wait_for_the_compiler_thread_no_member_accessor_is_compiled_by_its_callers()
    {
        var expected = WithFullAot(false, () => Zovev.Serialize(Everything.Sample(24), false));
        var table = WithFullAot(false, () => Zovev.DataType.Get(typeof(HeldEverything)));
        Assert.False(table.IsSettled);

        // The compiler thread is held, so the table's routines wait behind the gate (as behind the
        // other tables on a busy start) while the calls go far past both thresholds: the table's and
        // each member accessor's. (The gate is never disposed: the compiler thread may still be
        // leaving its wait.)
        var gate = new ManualResetEventSlim();
        Zovev.RoutineCompiler.Add(gate.Wait);
        try
        {
            for (int k = 0; k < 3 * Zovev.Accessors.CompileAfterCalls; k++)
            {
                var read = WithFullAot(false, () => Zovev.Deserialize<HeldEverything>(expected));
                Assert.Equal(expected, WithFullAot(false, () => Zovev.Serialize(read, false)));
            }
            Assert.True(table.RoutinesPending);
            Assert.All(table.Members, m => Assert.False(((Zovev.DataMember)m).AnyAccessorCompiled, $"member {m.Id} was compiled by a caller"));
        }
        finally
        {
            gate.Set();
        }

        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!table.IsSettled)
        {
            if (waited.Elapsed.TotalMinutes > 3)
                Assert.Fail("the table's routines were never compiled");
            Thread.Sleep(10);
        }
        Assert.True(table.IsCompiled);
        for (int k = 0; k < Zovev.DataType.CompileAfterUses; k++)
            Assert.Equal(expected, WithFullAot(false, () => Zovev.Serialize(Zovev.Deserialize<HeldEverything>(expected), false)));
    }
}
