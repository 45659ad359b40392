/*
 * Checks how records travel as tagged entries, partly by comparing them with hex written out by
 * hand. An entry is a two-byte little-endian id, whose top bit 0x8000 marks a plain number,
 * followed by the value: 01 80 01 09 is member 1 with one value byte, 9. The small nested classes
 * are the test data: their Member ids, initial values and constructors decide the expected
 * results. CloneObject is used where just the round trip matters, since it yields a fresh instance
 * built from the tagged members.
 */
using Korv;

namespace Game.Tests.Serializer;

/// <summary>Member tables, tagged reading in any order, skipping of unknown members, inheritance and copies.</summary>
public class RecordTests
{
    [Fact]
    public void Fields_come_before_properties_in_declaration_order()
    {
        Assert.Equal("01 80 01 01 03 80 01 03 02 80 01 02", Hex.Body(new Ordered { First = 1, Second = 2, Third = 3 }));
    }

    [Fact]
    public void Members_read_in_any_order_and_a_later_entry_overwrites_an_earlier_one()
    {
        // Entries arrive as 3, 1, 2 and then 1 again; the second entry for id 1 carries 9 and wins
        // over the 1 read before it.
        var back = Zovev.Deserialize<Ordered>(Hex.Plain("03 80 01 03 01 80 01 01 02 80 01 02 01 80 01 09"));
        Assert.Equal((9, 2, 3), (back.First, back.Second, back.Third));
    }

    /// <summary>
    /// The rows leave the written order 1, 3, 2 in different ways: an unknown id 63 with or without
    /// the number flag, a swap, a repeated id, a missing id that stays 0, and id 3 sent without its
    /// flag, which still reads as 3. The empty body is valid and gives a record with its defaults.
    /// </summary>
    [Theory]
    [InlineData("01 80 01 01 03 80 01 03 02 80 01 02", 1, 2, 3)]
    [InlineData("01 80 01 01 63 80 01 07 03 80 01 03 02 80 01 02", 1, 2, 3)]
    [InlineData("01 80 01 01 03 80 01 03 63 00 00 02 80 01 02", 1, 2, 3)]
    [InlineData("01 80 01 01 02 80 01 02 03 80 01 03", 1, 2, 3)]
    [InlineData("01 80 01 01 03 80 01 03 02 80 01 02 03 80 01 09", 1, 2, 9)]
    [InlineData("01 80 01 01 03 80 01 03", 1, 0, 3)]
    [InlineData("01 80 01 01 03 00 01 03 02 80 01 02", 1, 2, 3)]
    [InlineData("", 0, 0, 0)]
    public void Entries_read_the_same_whether_they_follow_the_table_order_for_a_while_or_not(string body, int first, int second, int third)
    {
        var back = Zovev.Deserialize<Ordered>(Hex.Plain(body));
        Assert.Equal((first, second, third), (back.First, back.Second, back.Third));
    }

    [Fact]
    public void A_record_with_a_read_only_field_writes_and_reads_it()
    {
        // The copy starts from the parameterless constructor, where Fixed is 0, so the 4 shows
        // that reading sets a read-only field after construction.
        var back = Zovev.CloneObject(new WithReadOnly(4) { Text = "t" });
        Assert.Equal((4, "t"), (back.Fixed, back.Text));
    }

    public class WithReadOnly
    {
        [Zovev.Member(1)] public readonly int Fixed;
        [Zovev.Member(2)] public string? Text;

        public WithReadOnly()
        {
        }

        public WithReadOnly(int value)
        {
            Fixed = value;
        }
    }

    [Fact]
    public void Inherited_members_travel_with_the_subclass_including_private_ones()
    {
        var value = new Derived { FromBase = 1, Hidden = 5, Name = "n", Values = new() { 4 } };
        var back = Zovev.Deserialize<Derived>(Zovev.Serialize(value, true));

        Assert.Equal((1, 5, "n"), (back.FromBase, back.Hidden, back.Name));
        Assert.Equal(new[] { 4 }, back.Values);
    }

    [Fact]
    public void Absent_members_keep_their_constructor_values_and_untagged_ones_are_untouched()
    {
        // The body holds just id 2 with a null marker, so Label is overwritten with null while
        // Count and Items keep what the constructor gave them.
        var back = Zovev.Deserialize<WithDefaults>(Hex.Plain("02 00 00"));

        Assert.Equal(5, back.Count);
        Assert.Null(back.Label);
        Assert.Equal(new[] { 1 }, back.Items);
        Assert.Equal(9, back.Untagged);

        // Untagged is not written, so the copy shows the 9 of a fresh instance and not the 100 set
        // here.
        var copy = Zovev.CloneObject(new WithDefaults { Untagged = 100 });
        Assert.Equal(9, copy.Untagged);
    }

    /// <summary>
    /// The entries use id 63 hex, which Example does not declare. A flagged value ends after its
    /// count byte and that many bytes; an unflagged one, unless absent, carries a total that
    /// includes its own header, so the text of 300 bytes has 2F 01, which is 303.
    /// </summary>
    public static TheoryData<string, string> UnknownValues => new()
    {
        { "flagged number", "63 80 04 FF FF FF FF" },
        { "null marker", "63 00 00" },
        { "absent string marked utf-8", "63 00 80" },
        { "nested record", "63 00 01 06 05 80 01 01" },
        { "list", "63 00 01 0D 01 03 00 02 2C 01 04 FF FF FF FF" },
        { "utf-8 string", "63 00 81 05 61 62 63" },
        { "long string", "63 00 82 2F 01 " + string.Join(" ", Enumerable.Repeat("78", 300)) },
    };

    [Theory]
    [MemberData(nameof(UnknownValues))]
    public void Unknown_members_are_stepped_over(string kind, string entry)
    {
        // The unknown entry sits between Number and Text, so a skip that is one byte too long or
        // too short would spoil Text.
        var back = Zovev.Deserialize<Example>(Hex.Plain("01 80 02 2C 01 " + entry + " 02 00 81 05 61 62 63"));

        Assert.True(back.Number == 300 && back.Text == "abc", kind);
    }

    [Theory]
    [MemberData(nameof(UnknownValues))]
    public void Unknown_members_are_written_back_after_the_known_ones_byte_for_byte(string kind, string entry)
    {
        string known = Hex.Body(new Example { Number = 300, Text = "abc" });
        var back = Zovev.Deserialize<Example>(Hex.Plain(known + " " + entry));

        Assert.True(Hex.Body(back) == known + " " + entry, kind);
        Assert.Equal(1, Zovev.UnknownMembers.Count(back));
    }

    /// <summary>
    /// Shares id 5 with Flag and adds id 6, so an old Flag meets one entry it does not know.
    /// </summary>
    public class NewerFlag
    {
        [Zovev.Member(5)] public bool Value;
        [Zovev.Member(6)] public int Added;
    }

    public class NewerExample
    {
        [Zovev.Member(1)] public int Number;
        [Zovev.Member(2)] public string? Text;
        [Zovev.Member(3)] public NewerFlag? Nested;
        [Zovev.Member(40)] public List<NewerFlag>? Flags;
        [Zovev.Member(41)] public string? Note;
    }

    public class OlderExample
    {
        [Zovev.Member(1)] public int Number;
        [Zovev.Member(2)] public string? Text;
        [Zovev.Member(3)] public Flag? Nested;
    }

    [Fact]
    public void A_record_of_a_newer_build_keeps_its_newer_members_at_every_depth_through_a_change_in_an_older_one()
    {
        var newer = new NewerExample
        {
            Number = 300,
            Text = "abc",
            Nested = new NewerFlag { Value = true, Added = 7 },
            Flags = [new NewerFlag { Added = 1 }, new NewerFlag { Value = true, Added = 2 }],
            Note = "kept",
        };
        OlderExample older = Zovev.Deserialize<OlderExample>(Zovev.Serialize(newer, true));
        older.Number = 301;
        // Nested is changed as well, so its kept entry for id 6 must be written beside a new value
        // for id 5; replaying the old bytes whole would fail.
        older.Nested!.Value = false;

        NewerExample back = Zovev.Deserialize<NewerExample>(Zovev.Serialize(older, true));
        Assert.Equal((301, "abc", "kept"), (back.Number, back.Text, back.Note));
        Assert.Equal((false, 7), (back.Nested!.Value, back.Nested.Added));
        Assert.Equal([(false, 1), (true, 2)], back.Flags!.Select(static f => (f.Value, f.Added)));
        // The newer build's own record has nothing unknown to it.
        Assert.Equal(0, Zovev.UnknownMembers.Count(back));
    }

    [Fact]
    public void A_copy_is_a_distinct_instance_and_a_subclass_copied_as_its_base_loses_its_own_members()
    {
        var value = new Derived { FromBase = 3, Name = "x" };
        var copy = Zovev.CloneObject(value);
        Assert.NotSame(value, copy);
        Assert.Equal("x", copy.Name);

        // Passing Base as the type drops the members Derived adds, whereas a Derived held in a
        // Base member is refused, as the next test shows.
        var asBase = Zovev.CloneObject(typeof(Base), value);
        Assert.IsType<Base>(asBase);
        Assert.Equal(3, ((Base)asBase!).FromBase);
    }

    [Fact]
    public void A_subclass_without_members_of_its_own_stands_in_for_its_base_but_one_with_members_is_refused()
    {
        var bytes = Zovev.Serialize(new HoldsBase { Item = new PlainDerived { FromBase = 8 } }, false);
        Assert.Equal(8, Zovev.Deserialize<HoldsBase>(bytes).Item!.FromBase);

        // The check goes by the declared type, whose table has no entry for the members Derived
        // adds. The elements of object[] below are declared as Object, which counts as a record.
        var e = Assert.Throws<ZovevException>(() => Zovev.Serialize(new HoldsBase { Item = new Derived() }, false));
        Assert.Contains("'Derived' cannot be written where a 'Base' is declared", e.Message);
        var boxed = Assert.Throws<ZovevException>(() => Zovev.Serialize(new object[] { 5 }, false));
        Assert.Contains("'Int32' cannot be written where a record 'Object' is declared", boxed.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_without_tagged_members_reads_back_and_clones_as_an_empty_record(bool compress)
    {
        var bytes = Zovev.Serialize(new NoMembers { Untagged = 1 }, compress);
        Assert.Equal(compress ? "01 01 00 00 00 00 00" : "01 00", Hex.Of(bytes));

        var back = Zovev.Deserialize<NoMembers>(bytes);
        Assert.NotNull(back);
        Assert.Equal(7, back.Untagged);
        Assert.IsType<NoMembers>(Zovev.Deserialize(typeof(NoMembers), bytes));

        var holder = Zovev.CloneObject(new HoldsNoMembers { Inner = new NoMembers() });
        Assert.NotNull(holder.Inner);
    }

    public class HoldsNoMembers
    {
        [Zovev.Member(1)] public NoMembers? Inner;
    }

    [Fact]
    public void A_record_without_tagged_members_clones_as_a_new_empty_record()
    {
        var value = new NoMembers { Untagged = 1 };
        var copy = Zovev.CloneObject(value);

        Assert.NotNull(copy);
        Assert.NotSame(value, copy);
        Assert.Equal(7, copy.Untagged);
    }

    [Fact]
    public void A_record_that_reaches_itself_through_its_members_is_built_and_written()
    {
        // The chain is finite; it is the type Node that refers to itself, directly and through a
        // list, so describing Node must cope with meeting Node again.
        var chain = new Node { Value = 1, Next = new Node { Value = 2, Children = new() { new Node { Value = 3 } } } };
        var back = Zovev.CloneObject(chain);

        Assert.Equal(2, back.Next!.Value);
        Assert.Equal(3, back.Next.Children![0].Value);
    }

    public class Node
    {
        [Zovev.Member(1)] public int Value;
        [Zovev.Member(2)] public Node? Next;
        [Zovev.Member(3)] public List<Node>? Children;
    }

    [Fact]
    public void A_subclass_of_the_list_type_is_a_record_of_its_tagged_members()
    {
        var value = new TaggedList { Tag = 4 };
        // The element 99 is left out of the bytes, because a tagged member makes the type a record
        // and its list contents are then not written.
        value.Add(99);

        Assert.Equal("01 80 01 04", Hex.Body(value));
        var back = Zovev.Deserialize<TaggedList>(Zovev.Serialize(value, false));
        Assert.Equal(4, back.Tag);
        Assert.Empty(back);
    }

    public class TaggedList : List<int>
    {
        [Zovev.Member(1)] public int Tag;
    }

    /// <summary>
    /// The fragments are matched with Contains against the thrown text, so they have to repeat its
    /// spelling exactly.
    /// </summary>
    public static TheoryData<Type, string> BadRecords => new()
    {
        { typeof(DuplicateIds), "Member of 'DuplicateIds' with identifier 5 is already declared" },
        { typeof(ReusesBaseId), "Member of 'ReusesBaseId' with identifier 1 is already declared" },
        { typeof(IdTooLarge), "Member identifier must be less then 32768" },
        { typeof(NoDefaultConstructor), "Required default constructor for type 'NoDefaultConstructor'" },
        { typeof(InterfaceMember), "Type 'IComparable' is not suppoerted" },
        { typeof(NullableMember), "Type 'Nullable`1' is not supported" },
        { typeof(StructMember), "Type 'Point' is not supported" },
        { typeof(GetOnly), "needs both a get and a set operation" },
        { typeof(BadNested), "Type 'IComparable' is not suppoerted" },
        { typeof(SetMember), "Type 'HashSet`1' is a collection without tagged members" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_record_type_that_cannot_be_described_fails_on_every_attempt(Type type, string message)
    {
        var instance = type == typeof(NoDefaultConstructor) ? new NoDefaultConstructor(1) : Activator.CreateInstance(type)!;
        // The second round must fail with the same message, so a failed first attempt may not
        // leave behind a half-described type that later calls accept.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var write = Assert.Throws<ZovevException>(() => Zovev.Serialize(instance, false));
            Assert.Contains(message, write.Message);
            var read = Assert.Throws<ZovevException>(() => Zovev.Deserialize(type, Hex.Plain("01 80 00")));
            Assert.Contains(message, read.Message);
        }
    }

    public class DuplicateIds
    {
        [Zovev.Member(5)] public int A;
        [Zovev.Member(5)] public int B;
    }

    /// <summary>
    /// Base already uses id 1, and ids are shared along the inheritance chain.
    /// </summary>
    public class ReusesBaseId : Base
    {
        [Zovev.Member(1)] public int Again;
    }

    public class IdTooLarge
    {
        /// <summary>
        /// 32768 is 0x8000, the bit that marks a plain number on the wire, so 32767 is the largest
        /// id.
        /// </summary>
        [Zovev.Member(32768)] public int A;
    }

    public class NoDefaultConstructor
    {
        public NoDefaultConstructor(int a)
        {
            A = a;
        }

        [Zovev.Member(1)] public int A;
    }

    public class InterfaceMember
    {
        [Zovev.Member(1)] public IComparable? A;
    }

    public class NullableMember
    {
        [Zovev.Member(1)] public int? A;
    }

    public struct Point
    {
        public int X;
    }

    public class StructMember
    {
        [Zovev.Member(1)] public Point A;
    }

    public class GetOnly
    {
        [Zovev.Member(1)] public int A => 1;
    }

    /// <summary>
    /// TaggedList is accepted because it has a tagged member; HashSet has none and is not handled
    /// as a collection the way List and Dictionary are.
    /// </summary>
    public class SetMember
    {
        [Zovev.Member(1)] public HashSet<int>? Seen = new() { 1 };
    }

    /// <summary>
    /// The refused member lies two types down, in the record used as the list's element, and still
    /// surfaces when BadNested is used.
    /// </summary>
    public class BadNested
    {
        [Zovev.Member(1)] public List<InterfaceMember>? Items;
    }
}
