using System.Text;
using Korv;

namespace Game.Tests.Serializer;

/// <summary>
/// Records of fields are written in one pass, each size header set after its contents; the bytes
/// must be those of the size pass and the write that follows it, whatever the header's first
/// guess and wherever the buffer ends.
/// </summary>
public class OnePassTests
{
    public class Ints
    {
        [Zovev.Member(1)] public List<int>? Values;
    }

    public class Boxed
    {
        [Zovev.Member(1)] public Sized? Inner;
    }

    public class Sized
    {
        [Zovev.Member(1)] public string? Text;
    }

    public class TextAtEnd
    {
        [Zovev.Member(1)] public string? Text;
    }

    public class Empties
    {
        [Zovev.Member(1)] public List<string>? List = new();
        [Zovev.Member(2)] public Dictionary<int, int>? Map = new();
        [Zovev.Member(3)] public int[]? Numbers = System.Array.Empty<int>();
        [Zovev.Member(4)] public byte[]? Blob = System.Array.Empty<byte>();
        [Zovev.Member(5)] public string? Text = "";
        [Zovev.Member(6)] public int[,]? Grid = new int[0, 3];
        [Zovev.Member(7)] public Sized? Record = new();
        [Zovev.Member(8)] public List<int>? Missing;
    }

    /// <summary>The bytes of the size pass and its write, taken through the member table directly.</summary>
    internal static byte[] WithSizePass(object value)
    {
        var table = Zovev.DataType.Get(value.GetType());
        var sizes = new Zovev.SizeQueue();
        int size = table.GetDataSize(value, sizes);
        var data = new byte[2 + size];
        data[0] = 1;
        int index = 2;
        table.WriteValues(value, data, ref index, sizes);
        Assert.Equal(data.Length, index);
        return data;
    }

    /// <summary>Runs the calls on a thread of their own, which starts with no buffer kept.</summary>
    private static void OnNewThread(Action calls)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                calls();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
            throw new Xunit.Sdk.XunitException("Failed on its own thread: " + failure);
    }

    /// <summary>Serializes and tells whether the write went in one pass.</summary>
    private static byte[] Serialize(object value, out bool onePass)
    {
        int before = Zovev.SizeQueue.OnePassWritesOnThisThread;
        var bytes = Zovev.Serialize(value, false);
        onePass = Zovev.SizeQueue.OnePassWritesOnThisThread == before + 1;
        return bytes;
    }

    /// <summary>
    /// A size header worked out from its definition: the fewest length bytes n (1 to 4) whose
    /// total, the count byte, the n bytes and the <paramref name="after"/> bytes behind them, fits n bytes.
    /// </summary>
    internal static string Header(int after, bool utf8 = false)
    {
        for (int n = 1; n <= 4; n++)
        {
            long total = 1 + n + after;
            if (n == 4 || total < 1L << (8 * n))
            {
                var bytes = new List<byte> { (byte)(n | (utf8 ? 0x80 : 0)) };
                for (int k = 0; k < n; k++)
                    bytes.Add((byte)(total >> (8 * k)));
                return Hex.Of(bytes.ToArray());
            }
        }
        throw new InvalidOperationException();
    }

    private static string Repeat(string hex, int count) => string.Join(" ", Enumerable.Repeat(hex, count));

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(3, 12, false)]
    [InlineData(5, 60, false)]
    [InlineData(3, 12, true)]
    public void Records_of_every_member_kind_give_the_bytes_of_the_size_pass(int seed, int count, bool fullAot)
    {
        var value = new WireFormatTests.ManyRecords { Items = Enumerable.Range(0, count).Select(k => Everything.Sample(seed + k)).ToList() };
        bool saved = Zovev.FullAot;
        Zovev.FullAot = fullAot;
        try
        {
            var expected = WithSizePass(value);
            OnNewThread(() =>
            {
                // The first write of a size may need the size pass; the next one is in one pass.
                Assert.Equal(expected, Zovev.Serialize(value, false));
                Assert.Equal(expected, Serialize(value, out bool onePass));
                Assert.True(onePass);
                Assert.Equal(expected, Zovev.Serialize(Zovev.Deserialize<WireFormatTests.ManyRecords>(expected), false));
            });
        }
        finally
        {
            Zovev.FullAot = saved;
        }
    }

    [Fact]
    public void A_header_guessed_too_wide_or_too_narrow_is_moved_to_its_true_width()
    {
        // 70,000 zeros: the count takes 03 70 11 01 and the list's total 70,008 takes three bytes.
        var big = new Ints { Values = Enumerable.Repeat(0, 70_000).ToList() };
        string bigBody = "01 00 03 78 11 01 03 70 11 01 " + Repeat("00", 70_000);
        var small = new Ints { Values = new() { 1, 2 } };
        const string smallBody = "01 00 01 08 01 02 01 01 01 02";

        var longText = new Boxed { Inner = new Sized { Text = new string('a', 300) } };
        string longBody = "01 00 02 34 01 01 00 82 2F 01 " + Repeat("61", 300);
        var shortText = new Boxed { Inner = new Sized { Text = "abc" } };
        const string shortBody = "01 00 01 09 01 00 81 05 61 62 63";

        OnNewThread(() =>
        {
            var steps = new (object Value, string Body)[]
            {
                (big, bigBody), (big, bigBody), (small, smallBody), (big, bigBody), (small, smallBody),
                (longText, longBody), (longText, longBody), (shortText, shortBody), (longText, longBody),
            };
            for (int k = 0; k < steps.Length; k++)
            {
                var bytes = Serialize(steps[k].Value, out bool onePass);
                Assert.Equal(steps[k].Body, Hex.Of(bytes[2..]));
                // Only the first write of each type, with no length to size its buffer, may need the size pass.
                Assert.True(onePass || k == 0 || k == 5, $"step {k} was not written in one pass");
            }
        });
        Assert.Equal(big.Values, Zovev.CloneObject(big).Values);
    }

    /// <summary>
    /// A text alone in a record, on a thread whose buffer is sized by a record of one short text
    /// (1,024 bytes): multi-byte texts that end on the buffer's last byte, one past it, or whose
    /// header grows from the one byte of their shortest encoding.
    /// </summary>
    [Theory]
    [InlineData("é", 126, "", true)]
    [InlineData("é", 127, "", true)]
    [InlineData("😀", 100, "", true)]
    [InlineData("é", 508, "", true)]
    [InlineData("é", 509, "", false)]
    [InlineData("a", 1014, "€", true)]
    [InlineData("a", 1015, "€", false)]
    [InlineData("a", 1000, "\uD800", true)]
    public void Texts_of_several_byte_characters_at_the_end_of_the_buffer_are_written_whole(
        string unit, int count, string last, bool fits)
    {
        string text = string.Concat(Enumerable.Repeat(unit, count)) + last;
        var utf8 = new UTF8Encoding(false, false).GetBytes(text);
        string expected = "01 00 " + Header(utf8.Length, utf8: true) + " " + Hex.Of(utf8);

        OnNewThread(() => Zovev.Serialize(new TextAtEnd { Text = "a" }, false));
        OnNewThread(() =>
        {
            var bytes = Serialize(new TextAtEnd { Text = text }, out bool onePass);
            Assert.Equal(expected, Hex.Of(bytes[2..]));
            Assert.Equal(fits, onePass);
            Assert.Equal(text.Replace("\uD800", "\uFFFD"), Zovev.Deserialize<TextAtEnd>(bytes).Text);
        });
    }

    [Fact]
    public void Empty_containers_and_texts_in_one_pass_have_their_fixed_bytes()
    {
        var value = new Empties();
        const string body =
            "01 00 01 04 01 00 " +          // empty list
            "02 00 01 04 01 00 " +          // empty dictionary
            "03 00 01 05 01 01 00 " +       // empty array: rank 1, length 0
            "04 00 01 05 01 01 00 " +       // empty byte array
            "05 00 81 02 " +                // empty text
            "06 00 01 07 02 01 00 01 03 " + // rank 2, lengths 0 and 3
            "07 00 01 05 01 00 00 " +       // a record whose text is absent
            "08 00 00";                     // absent list
        Assert.Equal("01 00 " + body, Hex.Of(WithSizePass(value)));
        OnNewThread(() =>
        {
            Zovev.Serialize(value, false);
            Assert.Equal("01 00 " + body, Hex.Of(Serialize(value, out bool onePass)));
            Assert.True(onePass);
        });
    }

    /// <summary>The readers' quick paths keep the general path's bounds: at the data's end, and one byte short.</summary>
    [Theory]
    [InlineData("01 00 81 05 61 62 63", "abc")]
    [InlineData("01 00 81 05 61 62", null)]
    [InlineData("01 00 81 01", null)]
    [InlineData("01 00 81 04 C3 A9", "é")]
    [InlineData("01 00 81 04 C3", null)]
    [InlineData("01 00 82 05 00 61 62", "ab")]
    public void A_text_read_to_the_end_of_the_data_or_past_it(string body, string? text)
    {
        var data = Hex.Plain(body);
        if (text is null)
            Assert.Throws<ZovevException>(() => Zovev.Deserialize<TextAtEnd>(data));
        else
            Assert.Equal(text, Zovev.Deserialize<TextAtEnd>(data).Text);
    }

    public class Listed
    {
        [Zovev.Member(1)] public List<string>? Names;
        [Zovev.Member(2)] public Sized? Inner;
    }

    [Theory]
    [InlineData("01 00 01 04 01 00", 0, false)]
    [InlineData("01 00 01 04 01", -1, false)]
    [InlineData("01 00 01 05 01 00", -1, false)]
    [InlineData("01 00 01 09 01 02 81 02 81 03 78", 2, false)]
    [InlineData("01 00 01 09 01 02 81 02 81 03", -1, false)]
    [InlineData("02 00 02 07 00 01 00 81 02", -2, true)]
    [InlineData("02 00 02 08 00 01 00 81 02", -1, false)]
    [InlineData("02 00 02 07", -1, false)]
    public void Lists_and_records_read_to_the_end_of_the_data_or_past_it(string body, int names, bool inner)
    {
        var data = Hex.Plain(body);
        if (names == -1)
        {
            Assert.Throws<ZovevException>(() => Zovev.Deserialize<Listed>(data));
            return;
        }
        var value = Zovev.Deserialize<Listed>(data);
        Assert.Equal(names == -2 ? null : (int?)names, value.Names?.Count);
        Assert.Equal(inner, value.Inner is not null);
        if (names == 2)
            Assert.Equal(new[] { "", "x" }, value.Names);
        if (inner)
            Assert.Equal("", value.Inner!.Text);
    }
    public class Runs
    {
        [Zovev.Member(1)] public List<int>? Ints;
        [Zovev.Member(2)] public long[]? Longs;
        [Zovev.Member(3)] public string? After;
    }

    private static readonly int[] s_ints = { 0, 1, 255, 256, 65535, 65536, 16777215, 16777216, -1, int.MinValue, int.MaxValue };
    private static readonly long[] s_longs = { 0, 1, 255, 1L << 32, (1L << 56) - 1, 1L << 56, -1, long.MinValue, long.MaxValue };

    /// <summary>
    /// Numbers of every width read back alike with room behind them and at the very end of the
    /// data, where the last few are read byte by byte.
    /// </summary>
    [Theory]
    [InlineData(1, "tail text")]
    [InlineData(1, null)]
    [InlineData(40, null)]
    public void Runs_of_compact_numbers_read_back_in_the_middle_and_at_the_end_of_the_data(int repeat, string? after)
    {
        var value = new Runs
        {
            Ints = Enumerable.Range(0, repeat).SelectMany(_ => s_ints).ToList(),
            Longs = Enumerable.Range(0, repeat).SelectMany(_ => s_longs).ToArray(),
            After = after,
        };
        var back = Zovev.CloneObject(value);
        Assert.Equal(value.Ints, back.Ints);
        Assert.Equal(value.Longs, back.Longs);
        Assert.Equal(after, back.After);
    }

    /// <summary>A count byte wider than the number's kind, with room behind it and near the end of the data.</summary>
    [Theory]
    [InlineData("01 00 01 0E 01 03 01 07 05 01 02 03 04 05 01 08 03 00 81 02", "Value does not fall within the expected range.")]
    [InlineData("01 00 01 0B 01 03 01 07 00 05 01 02 03 04 05", "Value does not fall within the expected range.")]
    [InlineData("02 00 01 11 01 01 03 01 07 09 01 02 03 04 05 06 07 08 09 03 00 81 02", "Invalid data size")]
    [InlineData("02 00 01 08 01 01 02 00 09 01 02", "Invalid data size")]
    public void An_oversized_number_inside_a_run_is_refused_wherever_it_lies(string body, string message)
    {
        var e = Assert.Throws<ZovevException>(() => Zovev.Deserialize<Runs>(Hex.Plain(body)));
        Assert.Contains(message, e.Message);
    }

    public class ListRuns
    {
        [Zovev.Member(1)] public List<int>? Ints;
        [Zovev.Member(2)] public List<long>? Longs;
    }

    /// <summary>A compact number from its definition: the count of its unsigned pattern's bytes up to the highest non-zero one, then those bytes, lowest first.</summary>
    private static string Compact(ulong pattern)
    {
        var bytes = new List<byte>();
        for (ulong rest = pattern; rest != 0; rest >>= 8)
            bytes.Add((byte)rest);
        bytes.Insert(0, (byte)bytes.Count);
        return Hex.Of(bytes.ToArray());
    }

    private static string ListBytes(IEnumerable<string> elements, int count)
    {
        // The element count in the size-header form (01 and one byte, for these lengths), then the elements.
        string content = "01 " + count.ToString("X2") + string.Concat(elements.Select(e => " " + e));
        return Header(Hex.Bytes(content).Length) + " " + content;
    }

    /// <summary>
    /// Lists of numbers of every width, of every length up to 80 (totals of one length byte and
    /// of two): written as runs with a word of room behind each value in one pass, by the
    /// record's compiled routine, and into the exact buffer of the size pass, where the last
    /// values have no room behind them and are written byte by byte. All give the bytes of the
    /// numbers' definition, and read back.
    /// </summary>
    [Fact]
    public void Lists_of_numbers_of_every_width_and_length_have_the_bytes_of_their_definition()
    {
        TextBytesTests.Settle(new ListRuns { Ints = new() { 1 }, Longs = new() { 2 } });
        for (int length = 0; length <= 80; length++)
        {
            var value = new ListRuns
            {
                Ints = Enumerable.Range(0, length).Select(k => s_ints[k % s_ints.Length]).ToList(),
                Longs = Enumerable.Range(0, length).Select(k => s_longs[(k + 3) % s_longs.Length]).ToList(),
            };
            string expected = "01 00 01 00 " + ListBytes(value.Ints.Select(v => Compact((uint)v)), length) +
                " 02 00 " + ListBytes(value.Longs.Select(v => Compact((ulong)v)), length);
            Assert.Equal(expected, Hex.Of(WithSizePass(value)));
            Assert.Equal(expected, Hex.Of(Zovev.Serialize(value, false)));
            var back = Zovev.Deserialize<ListRuns>(Zovev.Serialize(value, false));
            Assert.Equal(value.Ints, back.Ints);
            Assert.Equal(value.Longs, back.Longs);
        }
    }

    public class Inner
    {
        [Zovev.Member(1)] public string? Text;
        [Zovev.Member(2)] public List<int>? Numbers;
    }

    public class PackedField
    {
        [Zovev.Member(1)] public byte[]? Packed;
        [Zovev.Member(2)] public string? Text;
    }

    /// <summary>A record that packs another while it is written: its getter serializes on the same thread.</summary>
    public class PacksWhileWritten
    {
        public Inner Source = new();

        [Zovev.Member(1)]
        public byte[]? Packed
        {
            get => Zovev.Serialize(Source, false);
            set { }
        }

        [Zovev.Member(2)] public string? Text { get; set; }
    }

    /// <summary>
    /// A serialization started while another is being written on the same thread (a getter that
    /// packs a record) has state of its own: the outer write keeps its recorded sizes and the
    /// bytes are those of the packed record stored in a field. The thread's own state is kept
    /// afterwards: the next writes still go in one pass.
    /// </summary>
    [Fact]
    public void A_serialization_inside_another_leaves_the_outer_ones_state_alone()
    {
        OnNewThread(() =>
        {
            var source = new Inner { Text = "inner text", Numbers = new() { 1, 300, 70000 } };
            var packing = new PacksWhileWritten { Source = source, Text = "outer" };
            var stored = new PackedField { Packed = Zovev.Serialize(source, false), Text = "outer" };
            for (int k = 0; k < 3 * Zovev.DataType.CompileAfterUses; k++)
                Assert.Equal(Hex.Body(stored), Hex.Body(packing));
            Serialize(source, out _);
            Assert.Equal(stored.Packed, Serialize(source, out bool onePass));
            Assert.True(onePass);
        });
    }
}
