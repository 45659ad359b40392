/*
 * Pins wire bytes as hex and reads them back, for scalars, texts, dates, enumerations, arrays,
 * lists, dictionaries and records. A number is in general a count byte and that many little-endian
 * bytes. A text, container or nested record opens with a size header instead: a count byte, then a
 * total that includes the header itself, with bit 7 of the count byte marking UTF-8 text. A lone
 * 00 in that place is an absent value. Hex.Body and the slices from index 2 leave out the two
 * leading bytes of the serialized data.
 */
using Korv;

namespace Game.Tests.Serializer;

/// <summary>The exact bytes of every value kind, and what readers accept.</summary>
public class WireFormatTests
{
    [Fact]
    public void The_example_record_is_seventeen_bytes_and_reads_back()
    {
        var bytes = Zovev.Serialize(new Example { Number = 300, Text = "abc", Nested = null }, false);

        // Two leading bytes, then Number in five (id with flag, count, 2C 01), Text in seven and
        // Nested in three, where a single 00 stands for null: 2 + 5 + 7 + 3 = 17.
        Assert.Equal("01 00 01 80 02 2C 01 02 00 81 05 61 62 63 03 00 00", Hex.Of(bytes));
        var back = Zovev.Deserialize<Example>(bytes);
        Assert.Equal(300, back.Number);
        Assert.Equal("abc", back.Text);
        Assert.Null(back.Nested);
    }

    [Fact]
    public void A_nested_record_has_a_size_header_covering_its_entries()
    {
        Assert.Equal("04 00 01 06 05 80 01 01", Hex.Body(new HoldsFlag { Inner = new Flag { Value = true } }));
        Assert.Equal("04 00 00", Hex.Body(new HoldsFlag()));
    }

    /// <summary>
    /// High zero bytes are dropped, so 300 is 02 2C 01 and zero is a bare count 00, while -1 has no
    /// zero bytes and keeps its full width. A byte, like Small.B, goes without a count: C8 alone is
    /// 200. Floats follow the same trimming on their bit pattern, which is why -0f takes four bytes
    /// after its count and 0f none.
    /// </summary>
    public static TheoryData<object, string> Scalars => new()
    {
        { true, "01 01" },
        { false, "00" },
        { (byte)0, "00" },
        { (byte)200, "C8" },
        { (sbyte)0, "00" },
        { (sbyte)-1, "01 FF" },
        { '\0', "00" },
        { 'A', "01 41" },
        { '\u20AC', "02 AC 20" },
        { (short)0, "00" },
        { (short)1, "01 01" },
        { (short)255, "01 FF" },
        { (short)256, "02 00 01" },
        { short.MaxValue, "02 FF 7F" },
        { (short)-1, "02 FF FF" },
        { short.MinValue, "02 00 80" },
        { (ushort)65535, "02 FF FF" },
        { 0, "00" },
        { 255, "01 FF" },
        { 256, "02 00 01" },
        { 300, "02 2C 01" },
        { 0x12345, "03 45 23 01" },
        { int.MaxValue, "04 FF FF FF 7F" },
        { -1, "04 FF FF FF FF" },
        { int.MinValue, "04 00 00 00 80" },
        { uint.MaxValue, "04 FF FF FF FF" },
        { 0L, "00" },
        { 256L, "02 00 01" },
        { long.MaxValue, "08 FF FF FF FF FF FF FF 7F" },
        { -1L, "08 FF FF FF FF FF FF FF FF" },
        { long.MinValue, "08 00 00 00 00 00 00 00 80" },
        { ulong.MaxValue, "08 FF FF FF FF FF FF FF FF" },
        { 0f, "00" },
        { -0f, "04 00 00 00 80" },
        { 1f, "04 00 00 80 3F" },
        { 1d, "08 00 00 00 00 00 00 F0 3F" },
        { 0m, "00" },
        { 1m, "09 00 00 00 00 00 00 00 00 01" },
        { 1.0m, "09 00 00 01 00 00 00 00 00 0A" },
        { -1m, "09 00 00 00 80 00 00 00 00 01" },
        { 0.00m, "03 00 00 02" },
        { 4294967296m, "0D 00 00 00 00 00 00 00 00 00 00 00 00 01" },
        { 18446744073709551616m, "05 00 00 00 00 01" },
        { new DateTime(2020, 1, 1), "08 00 00 7C 8B 4D 8E D7 08" },
        { DateTime.MinValue, "00" },
        { "abc", "81 05 61 62 63" },
        { "", "81 02" },
        { Plain.Zero, "00" },
        { Plain.Three, "01 03" },
        { Plain.Big, "02 00 01" },
        { Plain.Minus, "04 FF FF FF FF" },
        { Small.B, "C8" },
        { Wide.Far, "06 00 00 00 00 00 01" },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Scalars_have_their_compact_encoding_and_read_back(object value, string body)
    {
        var bytes = Zovev.Serialize(value, false);

        Assert.Equal(body, Hex.Of(bytes[2..]));
        var back = Zovev.Deserialize(value.GetType(), bytes);
        Assert.Equal(value, back);
        // Decimal equality ignores scale, so 1m equals 1.0m and it takes the raw words to tell
        // them apart. On the wire the flags word comes first, then high, low and middle, with
        // trailing zero bytes cut: 1.0m has scale 1 in its flags and 0A as its low word.
        if (value is decimal d)
            Assert.Equal(decimal.GetBits(d), decimal.GetBits((decimal)back!));
    }

    [Fact]
    public void A_time_span_at_the_top_is_classified_as_a_record_and_has_no_constructor()
    {
        var e = Assert.Throws<ZovevException>(() => Zovev.Serialize(TimeSpan.FromSeconds(1), false));
        Assert.Contains("Required default constructor for type 'TimeSpan'", e.Message);
    }

    /// <summary>
    /// One second is 10000000 ticks, 989680 in hex, written low byte first without the zero bytes
    /// above it. The ticks of -1 take the full eight bytes.
    /// </summary>
    [Theory]
    [InlineData(0L, "00")]
    [InlineData(10000000L, "03 80 96 98")]
    [InlineData(-1L, "08 FF FF FF FF FF FF FF FF")]
    public void A_time_span_member_is_its_signed_tick_count_without_the_value_flag(long ticks, string value)
    {
        var bytes = Zovev.Serialize(new WithSpan { Span = TimeSpan.FromTicks(ticks) }, false);

        Assert.Equal("01 00 07 00 " + value, Hex.Of(bytes));
        Assert.Equal(ticks, Zovev.Deserialize<WithSpan>(bytes).Span.Ticks);
    }

    public class WithSpan
    {
        [Zovev.Member(7)] public TimeSpan Span;
    }

    [Fact]
    public void Floats_travel_by_their_bits()
    {
        // A NaN never equals itself, so the payload is compared as raw bits.
        var nan = BitConverter.UInt32BitsToSingle(0x7FC12345);
        var back = Zovev.Deserialize<float>(Zovev.Serialize(nan, false));
        Assert.Equal(0x7FC12345u, BitConverter.SingleToUInt32Bits(back));

        var doubleNan = BitConverter.UInt64BitsToDouble(0xFFF8000000000123);
        Assert.Equal(0xFFF8000000000123ul, BitConverter.DoubleToUInt64Bits(Zovev.Deserialize<double>(Zovev.Serialize(doubleNan, false))));

        Assert.True(float.IsNegative(Zovev.Deserialize<float>(Zovev.Serialize(-0f, false))));
    }

    [Fact]
    public void A_local_date_time_is_written_as_the_same_instant_in_utc()
    {
        var utc = new DateTime(2021, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        var local = utc.ToLocalTime();
        // ToLocalTime gives Kind Local even where the machine's zone is UTC, so the conversion is
        // exercised whatever the zone.
        Assert.Equal(DateTimeKind.Local, local.Kind);

        Assert.Equal(Hex.Body(utc), Hex.Body(local));
        Assert.Equal(utc, Zovev.Deserialize<DateTime>(Zovev.Serialize(local, false)));
        // The same instant goes through a member, a list element and a dictionary key, and the
        // three must agree on UTC.
        var record = Zovev.CloneObject(new Everything { Date = local, Dates = new() { local }, ByDate = new() { [local] = null } });
        Assert.Equal((utc, DateTimeKind.Utc), (record.Date, record.Date.Kind));
        Assert.Equal(utc, record.Dates![0]);
        Assert.Equal(utc, record.ByDate!.Keys.Single());
    }

    [Fact]
    public void A_date_time_of_unspecified_kind_keeps_its_ticks_and_reads_back_as_utc()
    {
        var unspecified = new DateTime(2021, 6, 1, 12, 0, 0, DateTimeKind.Unspecified);
        var back = Zovev.Deserialize<DateTime>(Zovev.Serialize(unspecified, false));

        // Ticks are compared because no zone shift may take place: 12:00 unspecified reads back as
        // 12:00 UTC, unlike a local time, which is converted.
        Assert.Equal((unspecified.Ticks, DateTimeKind.Utc), (back.Ticks, back.Kind));
    }

    /// <summary>
    /// Missing high bytes are filled with zeros, so 01 FF is 255 as an int and 01 80 is 128 as a
    /// short. A negative number needs its full width: 02 00 80 is -32768 as a short, 01 FF is -1 as
    /// an sbyte. Padding zeros are accepted, as in 04 05 00 00 00, and a bool is true for a nonzero
    /// byte.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), "01 FF", 255)]
    [InlineData(typeof(int), "02 FF FF", 65535)]
    [InlineData(typeof(int), "04 05 00 00 00", 5)]
    [InlineData(typeof(short), "01 80", 128)]
    [InlineData(typeof(short), "02 00 80", -32768)]
    [InlineData(typeof(sbyte), "01 FF", -1)]
    [InlineData(typeof(bool), "01 02", true)]
    [InlineData(typeof(bool), "01 00", false)]
    public void Readers_accept_any_count_up_to_the_width_without_sign_extension(Type type, string body, object expected)
    {
        var back = Zovev.Deserialize(type, Hex.Plain(body));
        Assert.Equal(Convert.ChangeType(expected, type), back);
    }

    /// <summary>
    /// The count byte is above the type's width in these rows; 11 hex is 17, one more than the 16
    /// bytes of a decimal. int and uint fail with a different text from the other kinds, so the
    /// message is part of the row.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), "05 01 00 00 00 00", "Value does not fall within the expected range.")]
    [InlineData(typeof(uint), "05 01 00 00 00 00", "Value does not fall within the expected range.")]
    [InlineData(typeof(float), "05 01 00 00 00 00", "Invalid data size")]
    [InlineData(typeof(short), "03 01 00 00", "Invalid data size")]
    [InlineData(typeof(char), "03 01 00 00", "Invalid data size")]
    [InlineData(typeof(long), "09 01 00 00 00 00 00 00 00 00", "Invalid data size")]
    [InlineData(typeof(bool), "02 01 01", "Invalid data size")]
    [InlineData(typeof(sbyte), "02 01 01", "Invalid data size")]
    [InlineData(typeof(decimal), "11 00", "Invalid data size")]
    public void A_count_above_the_width_fails_with_its_message(Type type, string body, string message)
    {
        var e = Assert.Throws<ZovevException>(() => Zovev.Deserialize(type, Hex.Plain(body)));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The total includes its own header: 253 + 2 = 255 fits one length byte, but 254 + 2 = 256
    /// does not, so a second is added and the total becomes 257, 01 01. The same jump comes at
    /// 65533, where a third length byte makes 65537, 01 00 01.
    /// </summary>
    [Theory]
    [InlineData(253, "81 FF")]
    [InlineData(254, "82 01 01")]
    [InlineData(65532, "82 FF FF")]
    [InlineData(65533, "83 01 00 01")]
    public void String_size_headers_count_their_own_length_bytes(int textBytes, string header)
    {
        var bytes = Zovev.Serialize(new string('x', textBytes), false);
        int n = header.Split(' ').Length;

        Assert.Equal(header, Hex.Of(bytes[2..(2 + n)]));
        Assert.Equal(2 + n + textBytes, bytes.Length);
        Assert.Equal(textBytes, Zovev.Deserialize<string>(bytes)!.Length);
    }

    [Fact]
    public void Strings_read_utf16_at_any_offset_and_a_bare_count_byte_80_as_absent()
    {
        Assert.Equal("abc", Zovev.Deserialize<string>(Hex.Plain("01 08 61 00 62 00 63 00")));
        // Inside a record whose first value takes three bytes, the text starts at an odd position.
        var odd = Zovev.Deserialize<TwoStrings>(Hex.Plain("01 80 02 07 01 02 00 01 08 61 00 62 00 63 00"));
        Assert.Equal("abc", odd.Second);
        Assert.Null(Zovev.Deserialize<string>(Hex.Plain("80")));
    }

    public class TwoStrings
    {
        [Zovev.Member(1)] public int First;
        [Zovev.Member(2)] public string? Second;
    }

    [Fact]
    public void Utf16_strings_are_written_when_the_switch_is_off_and_read_by_their_own_flag()
    {
        // The switch is static and shared with other writes in the process, so the finally block
        // puts it back even if Serialize throws.
        Zovev.UTF8Encoding = false;
        byte[] bytes;
        try
        {
            bytes = Zovev.Serialize("abc", false);
        }
        finally
        {
            Zovev.UTF8Encoding = true;
        }
        Assert.Equal("01 00 01 08 61 00 62 00 63 00", Hex.Of(bytes));
        // The switch is on again here, so the reader must go by the clear bit 7 in the data and
        // not by the switch.
        Assert.Equal("abc", Zovev.Deserialize<string>(bytes));
    }

    [Fact]
    public void A_lone_surrogate_becomes_the_replacement_character_in_both_passes()
    {
        // The size pass has to count three bytes for the lone surrogate, the length of EF BF BD,
        // or the header's 06 (2 + 1 + 3) would not match what is written.
        var bytes = Zovev.Serialize("a\uD800", false);

        Assert.Equal("81 06 61 EF BF BD", Hex.Of(bytes[2..]));
        Assert.Equal("a\uFFFD", Zovev.Deserialize<string>(bytes));
        Assert.Equal("\uFFFD", Zovev.Deserialize<string>(Hex.Plain("81 03 FF")));
    }

    [Fact]
    public void Enumerations_read_undeclared_values_as_the_first_table_entry()
    {
        // An enumeration is written as its underlying integer, so the bytes of an int can be read
        // as Sparse. 1 is not declared there and falls to the first entry.
        Assert.Equal(Sparse.Zero, Zovev.Deserialize<Sparse>(Zovev.Serialize(1, false)));
        Assert.Equal(Sparse.Zero, Zovev.Deserialize<Sparse>(Zovev.Serialize(-3, false)));
        Assert.Equal(Sparse.Low, Zovev.Deserialize<Sparse>(Zovev.Serialize(-5, false)));
        // Taken as unsigned, negative numbers grow towards zero, so -10 sorts before -1 and
        // becomes the fallback of this enumeration.
        Assert.Equal(AllNegative.MinusTen, Zovev.Deserialize<AllNegative>(Zovev.Serialize(5, false)));
        Assert.Equal(Twins.Uno, Zovev.Deserialize<Twins>(Zovev.Serialize(Twins.One, false)));
        Assert.Equal((Bits)7, Zovev.Deserialize<Bits>(Zovev.Serialize((Bits)7, false)));
        // The table's order is the raw value as unsigned: an unsigned value above the signed range comes
        // last, a negative value of a short kind (sign-extended) after every non-negative one.
        Assert.Equal(Huge.One, Zovev.Deserialize<Huge>(Zovev.Serialize(5UL, false)));
        Assert.Equal(Huge.Top, Zovev.Deserialize<Huge>(Zovev.Serialize(Huge.Top, false)));
        Assert.Equal(Huge.Seven, Zovev.Deserialize<Huge>(Zovev.Serialize(Huge.Seven, false)));
        Assert.Equal(ShortSigned.Two, Zovev.Deserialize<ShortSigned>(Zovev.Serialize((short)5, false)));
        Assert.Equal(ShortSigned.Minus, Zovev.Deserialize<ShortSigned>(Zovev.Serialize((short)-2, false)));
        Assert.Equal(Plain.Zero, Zovev.Deserialize<Plain>(Zovev.Serialize(1000, false)));
        Assert.Equal(Plain.Big, Zovev.Deserialize<Plain>(Zovev.Serialize(256, false)));
        var e = Assert.Throws<ZovevException>(() => Zovev.Deserialize<Empty>(Zovev.Serialize(1, false)));
        Assert.Contains("declares no values", e.Message);
    }

    /// <summary>
    /// A fallback on keys would make two different entries collide on one key, so keys keep their
    /// raw number.
    /// </summary>
    [Fact]
    public void Dictionary_keys_of_an_enumeration_keep_values_it_does_not_declare()
    {
        // Keys 1 and 2 are not declared by Sparse; as single values both would read as Zero.
        var back = Zovev.Deserialize<Dictionary<Sparse, int>>(Hex.Plain("01 0A 01 02 01 01 00 01 02 00"))!;
        Assert.Equal(new[] { (Sparse)1, (Sparse)2 }, back.Keys.OrderBy(k => k));

        var written = new Dictionary<Sparse, string> { [(Sparse)40] = "newer", [(Sparse)41] = "newest", [Sparse.Seven] = "known" };
        var copy = Zovev.CloneObject(written);
        Assert.Equal(written, copy);
        var holder = Zovev.CloneObject(new Everything { ByKind = new() { [(Plain)9] = null, [(Plain)10] = new Flag { Value = true } } });
        Assert.True(holder.ByKind![(Plain)10]!.Value);
        // A single value the enumeration does not declare still reads as its first entry.
        Assert.Equal(Sparse.Zero, Zovev.Deserialize<Sparse>(Zovev.Serialize(40, false)));
    }

    /// <summary>
    /// A one-dimensional byte array is a header, the rank 01, a length field and the raw bytes. For
    /// 250 that is 2 + 1 + 2 + 250 = 255, the most that one length byte holds. For 251 the header
    /// grows to three bytes, giving 257, and at 256 the length field grows as well, giving 263, 07
    /// 01.
    /// </summary>
    [Theory]
    [InlineData(250, "01 FF 01 01 FA")]
    [InlineData(251, "02 01 01 01 01 FB")]
    [InlineData(256, "02 07 01 01 02 00 01")]
    public void Byte_array_frames(int length, string frame)
    {
        var value = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        var bytes = Zovev.Serialize(value, false);

        Assert.StartsWith(frame, Hex.Of(bytes[2..]));
        Assert.Equal(value, Zovev.Deserialize<byte[]>(bytes));
    }

    [Fact]
    public void Array_layouts()
    {
        Assert.Equal("01 05 01 01 00", Hex.Body(Array.Empty<byte>()));
        Assert.Equal("01 08 01 01 03 AA BB CC", Hex.Body(new byte[] { 0xAA, 0xBB, 0xCC }));
        Assert.Equal("01 07 02 01 00 01 03", Hex.Body(new Flag[0, 3]));
        Assert.Equal("01 0B 01 01 02 00 01 05 01 01 00", Hex.Body(new byte[]?[] { null, Array.Empty<byte>() }));

        var grid = new Flag?[2, 3];
        grid[0, 2] = new Flag { Value = true };
        grid[1, 0] = new Flag();
        // Elements go row by row with the last index fastest. An absent element is 00, while a
        // Flag holding false is 01 05 05 80 00, so the two stay apart. The total 16 hex is 22: 7
        // for the frame and 15 for the six elements.
        Assert.Equal("01 16 02 01 02 01 03 00 00 01 06 05 80 01 01 01 05 05 80 00 00 00", Hex.Body(grid));
        var back = Zovev.Deserialize<Flag?[,]>(Zovev.Serialize(grid, false))!;
        Assert.True(back[0, 2]!.Value);
        Assert.NotNull(back[1, 0]);
        Assert.Null(back[0, 0]);
    }

    /// <summary>
    /// Lengths are written for every dimension though no element follows. For [250, 0, 2] the total
    /// 09 is header 2, rank 1 and three fields of 2.
    /// </summary>
    public static TheoryData<Array, string> EmptyArrays => new()
    {
        { new Flag[0, 3], "01 07 02 01 00 01 03" },
        { new Flag[3, 0], "01 07 02 01 03 01 00" },
        { new Flag[250, 0, 2], "01 09 03 01 FA 01 00 01 02" },
        { new int[3, 0], "01 07 02 01 03 01 00" },
        { new string[0, 2, 300], "01 0A 03 01 00 01 02 02 2C 01" },
        { new byte[300, 0], "01 08 02 02 2C 01 01 00" },
        { new List<int>[2, 0, 0, 5], "01 0B 04 01 02 01 00 01 00 01 05" },
    };

    [Theory]
    [MemberData(nameof(EmptyArrays))]
    public void An_array_with_a_zero_length_anywhere_has_its_full_frame_and_reads_back_with_every_length(Array value, string body)
    {
        var bytes = Zovev.Serialize(value, false);
        Assert.Equal(body, Hex.Of(bytes[2..]));

        foreach (var data in new[] { bytes, Zovev.Serialize(value, true) })
        {
            var back = (Array)Zovev.Deserialize(value.GetType(), data)!;
            // Comparing elements would prove nothing with none present, so the lengths are
            // compared one dimension at a time.
            Assert.Equal(
                Enumerable.Range(0, value.Rank).Select(value.GetLength),
                Enumerable.Range(0, back.Rank).Select(back.GetLength));
        }
    }

    [Fact]
    public void Multi_dimensional_arrays_of_basic_kinds_read_back()
    {
        var ints = new[,] { { 1, -2, 300 }, { 4, 5, 6 } };
        Assert.Equal("01 17 02 01 02 01 03 01 01 04 FE FF FF FF 02 2C 01 01 04 01 05 01 06", Hex.Body(ints));
        Assert.Equal(ints, Zovev.Deserialize<int[,]>(Zovev.Serialize(ints, false)));

        var texts = new string?[,,] { { { "a", null } }, { { "", "b" } } };
        Assert.Equal(texts, Zovev.Deserialize<string?[,,]>(Zovev.Serialize(texts, true)));

        var bytes = new byte[2, 2] { { 1, 2 }, { 3, 4 } };
        Assert.Equal(bytes, Zovev.Deserialize<byte[,]>(Zovev.Serialize(bytes, false)));
    }

    [Fact]
    public void Array_ranks_and_element_kinds_beyond_the_handler_fail_with_their_messages()
    {
        // The int array of rank 5 is stopped by the size pass, but the byte array gets through it
        // and is stopped by the writer, hence the two texts. Rank 4 is still accepted, as
        // EmptyArrays shows.
        var e1 = Assert.Throws<ZovevException>(() => Zovev.Serialize(new int[1, 1, 1, 1, 1], false));
        Assert.Equal("Get size for array with rank 5 not implemented", e1.Message);
        var e2 = Assert.Throws<ZovevException>(() => Zovev.Serialize(new byte[1, 1, 1, 1, 1], false));
        Assert.Equal("Write array with rank 5 not implemented", e2.Message);
        var e3 = Assert.Throws<ZovevException>(() => Zovev.Serialize(new TimeSpan[1], false));
        Assert.Equal("Type 'TimeSpan' is not suppoerted", e3.Message);
        var e4 = Assert.Throws<ZovevException>(() => Zovev.Serialize(new List<TimeSpan> { TimeSpan.Zero }, false));
        Assert.Equal("Type 'TimeSpan' is not suppoerted", e4.Message);
        // A record may declare such an array and leave it null.
        Assert.Equal("01 00 01 00 00", Hex.Of(Zovev.Serialize(new SpanArray(), false)));
        // A list of time spans has a reader although it has no writer.
        var spans = Zovev.Deserialize<List<TimeSpan>>(Hex.Plain("01 07 01 02 00 01 05"))!;
        Assert.Equal(new[] { TimeSpan.Zero, TimeSpan.FromTicks(5) }, spans);
    }

    public class SpanArray
    {
        [Zovev.Member(1)] public TimeSpan[]? Spans;
    }

    [Fact]
    public void List_and_dictionary_layouts()
    {
        // The element count is a field of its own, so zero is 01 00 and not a bare 00, and an
        // empty container takes four bytes.
        Assert.Equal("01 04 01 00", Hex.Body(new List<int>()));
        Assert.Equal("01 04 01 00", Hex.Body(new Dictionary<int, int>()));
        Assert.Equal("01 0C 01 02 01 04 01 00 01 04 01 00", Hex.Body(new List<List<int>> { new(), new() }));
        Assert.Equal("01 0D 01 03 00 02 2C 01 04 FF FF FF FF", Hex.Body(new List<int> { 0, 300, -1 }));
        Assert.Equal("01 08 01 01 81 03 61 00", Hex.Body(new Dictionary<string, string?> { ["a"] = null }));
        Assert.Equal("01 0A 01 02 81 05 61 62 63 00", Hex.Body(new List<string?> { "abc", null }));

        var falses = Hex.Body(new List<bool>(new bool[300]));
        Assert.StartsWith("02 32 01 02 2C 01 00 00", falses);
        Assert.Equal(306, falses.Split(' ').Length);
    }

    [Theory]
    [InlineData(255, "01 FF")]
    [InlineData(256, "02 00 01")]
    public void List_element_counts_use_the_size_header_form(int count, string field)
    {
        var body = Zovev.Serialize(new List<byte>(new byte[count]), false)[2..];
        int n = body[0];

        Assert.Equal(field, Hex.Of(body[(1 + n)..(1 + n + field.Split(' ').Length)]));
    }

    /// <summary>
    /// With one length byte the total is the given number plus 1: 254 gives 255, FF. 255 would give
    /// 256, which needs two length bytes and so becomes 257, 01 01.
    /// </summary>
    [Theory]
    [InlineData(254, "01 FF")]
    [InlineData(255, "02 01 01")]
    public void Container_totals_around_one_length_byte(int frameWithoutHeader, string header)
    {
        // B = elements + count field + the header's count byte; 251 false values make B = 254.
        var list = new List<bool>(new bool[frameWithoutHeader - 3]);
        Assert.StartsWith(header, Hex.Body(list));
    }

    /// <summary>
    /// For 249 characters the text takes 251 with its header, its id 2 more and the record's header
    /// 2, which makes 255. One more character forces a second length byte: 257.
    /// </summary>
    [Theory]
    [InlineData(249, "01 FF")]
    [InlineData(250, "02 01 01")]
    public void Nested_record_totals_around_one_length_byte(int textBytes, string header)
    {
        // The holder's entry: id, then the record: header, then its entry (id and the string).
        var body = Hex.Body(new Holder { Inner = new Texted { Text = new string('x', textBytes) } });
        Assert.StartsWith("01 00 " + header, body);
    }

    public class Texted
    {
        [Zovev.Member(1)] public string? Text;
    }

    public class Holder
    {
        [Zovev.Member(1)] public Texted? Inner;
    }

    /// <summary>
    /// The flag is bit 15 of the stored id: 0 becomes 00 80 and 32767 (7FFF) becomes FF FF, so the
    /// full range below 32768 is usable.
    /// </summary>
    [Fact]
    public void Member_ids_zero_and_32767_are_valid_and_the_flag_never_collides()
    {
        var bytes = Zovev.Serialize(new EdgeIds { Low = 1, High = 2 }, false);

        Assert.Equal("01 00 00 80 01 01 FF FF 01 02", Hex.Of(bytes));
        var back = Zovev.Deserialize<EdgeIds>(bytes);
        Assert.Equal((1, 2), (back.Low, back.High));
    }

    public class EdgeIds
    {
        [Zovev.Member(0)] public int Low;
        [Zovev.Member(32767)] public int High;
    }
    /// <summary>
    /// Digests of the bytes written for sample records of every member kind, taken from the
    /// writer as it stood when they were pinned: any change to the writer or reader must leave
    /// the wire bytes of stored saves and server traffic exactly as they were.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "8C7396AE1FEF777795A77C06804CBDF89CA0CF54AAA62D8F754CF08FC6940BDB")]
    [InlineData(2, 1, "F181E42D8CB11366CBEEAB484F48B76EEE0F7B3104A35FF52219A872824B925B")]
    [InlineData(3, 40, "14E2540FF4DD7A6C3BFF6FA55C19C6AE1148A70AE70C6CC7C7FA4FC27226B3E1")]
    [InlineData(4, 400, "30BE1079CBB5708629BE5B753B495AEA3AE2B42E115FB199DE8075AE79812E9C")]
    public void Wire_bytes_of_sample_records_are_unchanged(int seed, int count, string digest)
    {
        var value = new ManyRecords { Items = Enumerable.Range(0, count).Select(k => Everything.Sample(seed + k)).ToList() };

        var bytes = Zovev.Serialize(value, false);

        Assert.Equal(digest, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)));
        // Reading and writing again must give the same bytes, which catches a value the reader
        // loses without comparing the records member by member.
        Assert.Equal(bytes, Zovev.Serialize(Zovev.Deserialize<ManyRecords>(bytes), false));
    }

    public class ManyRecords
    {
        [Zovev.Member(1)] public List<Everything>? Items;
    }
}
