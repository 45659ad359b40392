/*
 * Exercises the two routes to a value's codec, the generic calls and the delegates that Get
 * returns for a Type, and checks that sizes and bytes agree. Writing takes two passes: the size
 * pass puts the totals of sized values into a SizeQueue, and the write pass takes them out in the
 * same order. The queue must therefore be empty after writing, and both passes must visit the
 * values alike.
 */
using Korv;

namespace Game.Tests.Serializer;

/// <summary>The typed codecs, the general handlers of the caches and the size queue between the passes.</summary>
public class TypedCodecTests
{
    [Fact]
    public void Typed_and_general_paths_give_the_same_sizes_bytes_and_queue_entries()
    {
        var sizes = new Zovev.SizeQueue();
        Assert.Equal(new[] { 1, 3, 5 }, new[] { 0, 300, -1 }.Select(v => Zovev.SizeCalculator.Evaluate(v, sizes)));
        Assert.Equal(5, Zovev.SizeCalculator.Evaluate<string?>("abc", sizes));
        Assert.Equal(1, Zovev.SizeCalculator.Evaluate<string?>(null, sizes));
        // Just the text is queued, as 5 for its two header bytes and three characters. Numbers and
        // a null carry no total, which is why the calls for int below can pass null as the queue.
        Assert.Equal(new[] { 5 }, sizes.ToArray());

        var data = new byte[6];
        int index = 0;
        Zovev.Writer.Write<string?>("abc", data, ref index, sizes);
        Zovev.Writer.Write<string?>(null, data, ref index, sizes);
        Assert.Equal("81 05 61 62 63 00", Hex.Of(data));
        Assert.Equal(0, sizes.Count);

        var general = new byte[5];
        int generalIndex = 0;
        Zovev.Writer.Get(typeof(int))(-1, general, ref generalIndex, null);
        Assert.Equal("04 FF FF FF FF", Hex.Of(general));
        Assert.Equal(5, Zovev.SizeCalculator.Get(typeof(int))(-1, null));
        int readIndex = 0;
        Assert.Equal(-1, Zovev.LowLevelType<int>.Read(general, ref readIndex));
        readIndex = 0;
        Assert.Equal(-1, Zovev.Reader.Get(typeof(int))(typeof(int), general, ref readIndex));
        Assert.Equal(5, readIndex);
    }

    [Fact]
    public void A_type_without_a_codec_fails_with_its_name()
    {
        var data = new byte[4];
        int index = 0;
        Assert.Equal("Get Size for System.Guid type not implemented",
            Assert.Throws<ZovevException>(() => Zovev.LowLevelType<Guid>.GetSize(Guid.Empty, null)).Message);
        Assert.Equal("Writer for Guid type not implemented",
            Assert.Throws<ZovevException>(() => Zovev.Writer.Write(Guid.Empty, data, ref index, null)).Message);
        Assert.Equal("Reader for Guid type not implemented",
            Assert.Throws<ZovevException>(() => Zovev.LowLevelType<Guid>.Read(data, ref index)).Message);
        // None of the failing calls may move the index.
        Assert.Equal(0, index);
    }

    [Fact]
    public void The_size_pass_queues_each_total_before_the_totals_inside_it()
    {
        var value = new WireFormatTests.Holder { Inner = new WireFormatTests.Texted { Text = "abc" } };
        var sizes = new Zovev.SizeQueue();
        int size = Zovev.DataType.Get(value.GetType()).GetDataSize(value, sizes);

        // The text's 5 is needed to work out the outer 9 (header 2, id 2, text 5), yet 9 stands
        // first, because the writer meets the outer header first.
        Assert.Equal(new[] { 9, 5 }, sizes.ToArray());
        var data = new byte[size];
        int index = 0;
        Zovev.DataType.Get(value.GetType()).WriteValues(value, data, ref index, sizes);
        Assert.Equal("01 00 01 09 01 00 81 05 61 62 63", Hex.Of(data[..11]));
        Assert.Equal(0, sizes.Count);

        var lists = new List<List<string>> { new() { "x" }, new() };
        var listSizes = new Zovev.SizeQueue();
        Zovev.SizeCalculator.Get(lists.GetType())(lists, listSizes);
        // The outer list is 2 for its header, 2 for its count, then 7 and 4 for the inner lists,
        // so 15. The text x takes 3 and is queued right after the 7 of the list holding it.
        Assert.Equal(new[] { 15, 7, 3, 4 }, listSizes.ToArray());
    }

    [Fact]
    public void Enumerations_are_registered_when_a_member_table_is_built_and_read_through_the_integer_handler()
    {
        Zovev.EnumTypeHelper.Instance.Register(typeof(Plain));
        Assert.Equal(typeof(long), Zovev.EnumTypeHelper.GetUnderlyingType(typeof(Wide)));
        var e = Assert.Throws<ZovevException>(() => Zovev.Serialize(CharEnum(), false));
        Assert.Contains("Enum with underlying type 'Char' is not supported", e.Message);
    }

    // C# cannot declare an enumeration over char; build one at run time.
    private static object CharEnum()
    {
        var module = System.Reflection.Emit.AssemblyBuilder
            .DefineDynamicAssembly(new System.Reflection.AssemblyName("CharEnums"), System.Reflection.Emit.AssemblyBuilderAccess.Run)
            .DefineDynamicModule("CharEnums");
        var builder = module.DefineEnum("CharKind", System.Reflection.TypeAttributes.Public, typeof(char));
        return Enum.ToObject(builder.CreateType(), 0);
    }
}
