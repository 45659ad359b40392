/*
 * Pins down the envelope Zovev puts round a value: a version byte of 1, a flag byte whose bit 0
 * marks compression, then either the plain body or a four-byte little-endian length and one LZ4
 * block. Small cases are compared with literal bytes through Hex. Whole records are mostly
 * compared by serializing them again without compression, since Everything defines no equality of
 * its own.
 */
using System.Buffers.Binary;
using Korv;

namespace Game.Tests.Serializer;

/// <summary>Header, compression, entry points and deep copies.</summary>
public class EnvelopeTests
{
    [Fact]
    public void Null_is_zero_bytes_and_data_shorter_than_a_value_reads_as_nothing()
    {
        Assert.Empty(Zovev.Serialize(null, true));
        Assert.Empty(Zovev.SerializeNoCompression(null));
        // The last case carries version 2 yet still reads as the default: with nothing after the
        // two header bytes, these non-record types return before the version matters. The next
        // test shows a record refusing the same bytes.
        foreach (var data in new[] { Array.Empty<byte>(), new byte[] { 1 }, new byte[] { 1, 0 }, new byte[] { 2, 7 } })
        {
            Assert.Null(Zovev.Deserialize<string>(data));
            Assert.Null(Zovev.Deserialize<List<int>>(data));
            Assert.Equal(0, Zovev.Deserialize<int>(data));
            Assert.False(Zovev.Deserialize<bool>(data));
            Assert.Equal(default, Zovev.Deserialize<DateTime>(data));
            Assert.Equal(default, Zovev.Deserialize<TimeSpan>(data));
        }
        Assert.Null(Zovev.Deserialize(typeof(Example), Array.Empty<byte>()));
        Assert.Null(Zovev.Deserialize(typeof(Example), new byte[] { 1 }));
        Assert.Throws<ArgumentNullException>(() => Zovev.Deserialize<Example>(null!));
    }

    [Fact]
    public void The_header_alone_is_a_record_without_entries_and_is_checked_like_any_envelope()
    {
        var back = Zovev.Deserialize<Example>(new byte[] { 1, 0 });
        Assert.NotNull(back);
        Assert.Equal((0, null), (back.Number, back.Text));

        Assert.Equal("Invalid version 2", Assert.Throws<ZovevException>(() => Zovev.Deserialize<Example>(new byte[] { 2, 7 })).Message);
        // Flag bit 0 announces compression, but the length that should follow is absent.
        Assert.Contains("shorter than its", Assert.Throws<ZovevException>(() => Zovev.Deserialize<Example>(new byte[] { 1, 1 })).Message);
    }

    [Fact]
    public void A_wrong_version_is_refused_and_flag_bits_above_bit_0_are_ignored()
    {
        // One byte follows the header, which is enough for the version to be checked for an int
        // too.
        var e = Assert.Throws<ZovevException>(() => Zovev.Deserialize<int>(new byte[] { 2, 0, 0 }));
        Assert.Equal("Invalid version 2", e.Message);
        // FE has every bit set but bit 0, so the body 01 05 is read as plain.
        Assert.Equal(5, Zovev.Deserialize<int>(Hex.Bytes("01 FE 01 05")));
    }

    [Fact]
    public void Top_level_values_and_bytes_after_a_non_record_value()
    {
        Assert.Equal("01 00 01 05", Hex.Of(Zovev.Serialize(5, false)));
        Assert.Equal("01 00 81 05 61 62 63", Hex.Of(Zovev.Serialize("abc", false)));
        // The two 99 bytes lie past the end of the int and are ignored.
        Assert.Equal(5, Zovev.Deserialize<int>(Hex.Bytes("01 00 01 05 99 99")));
    }

    [Fact]
    public void The_compressed_envelope_holds_the_plain_length_and_one_lz4_block()
    {
        var value = Everything.Sample(3);
        var plain = Zovev.Serialize(value, false);
        var compressed = Zovev.Serialize(value, true);

        Assert.Equal("01 01", Hex.Of(compressed[..2]));
        // The stored length counts the body alone, hence the two header bytes taken off the plain
        // size.
        Assert.Equal((uint)plain.Length - 2, BinaryPrimitives.ReadUInt32LittleEndian(compressed.AsSpan(2)));
        // The first two decoded bytes are left out of the comparison and the plain header is put
        // back. The later Prepend ends up in front, so the order gives 01 00.
        Assert.Equal(plain, Zovev.LZ4Decode(compressed)[2..].Prepend((byte)0).Prepend((byte)1).ToArray());
        Assert.Equal(plain, Zovev.SerializeNoCompression(Zovev.Deserialize<Everything>(compressed)));
    }

    [Fact]
    public void An_empty_body_compresses_to_the_header_the_length_and_an_empty_block()
    {
        var compressed = Zovev.Serialize(new NoMembers(), true);
        // Header 01 01, four zero bytes of length, then a single 00 as the empty block.
        Assert.Equal("01 01 00 00 00 00 00", Hex.Of(compressed));
        Assert.Equal(2, Zovev.LZ4Decode(compressed).Length);
    }

    [Fact]
    public void Every_kind_round_trips_plain_and_compressed()
    {
        var value = Everything.Sample(11);
        foreach (bool compress in new[] { false, true })
        {
            var bytes = Zovev.Serialize(value, compress);
            var back = Zovev.Deserialize<Everything>(bytes);
            // Equal bytes cover all the tagged members at once; the assertions after it name a
            // few, so that a failure there is easier to place.
            Assert.Equal(Zovev.Serialize(value, false), Zovev.Serialize(back, false));
            Assert.Equal(value.Text, back.Text);
            Assert.Equal(value.Decimal, back.Decimal);
            Assert.Equal(value.Grid, back.Grid);
            Assert.Equal(value.Child!.Property, back.Child!.Property);
            Assert.True(float.IsNaN(back.Floats!["nan"]));
        }
    }

    [Fact]
    public void Clones_are_deep_and_typed()
    {
        var value = Everything.Sample(5);
        var copy = Zovev.CloneObject(value);

        // NotSame shows that nested objects were copied rather than shared, which equal contents
        // alone would not.
        Assert.NotSame(value.Child, copy.Child);
        Assert.NotSame(value.Counts, copy.Counts);
        Assert.Equal(value.Counts, copy.Counts);
        Assert.Equal(value.KindList, copy.KindList);
        Assert.Null(Zovev.CloneObject<Everything?>(null));
        Assert.IsType<Everything>(Zovev.CloneObject(typeof(Everything), value));
    }
}
