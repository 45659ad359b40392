/*
 * Gives Zovev malformed bodies, false compressed envelopes, chains that nest too deep and an
 * object that changes while it is written, and expects a ZovevException each time. The message
 * fragments pin down which check refused the input, since several could reject the same bytes.
 * NodeChain builds deep input by hand because the serializer itself refuses to write it, and Depth
 * counts the nodes that come back. One test lowers the static Zovev.MaxDecompressedLength and has
 * to restore it.
 */
using Korv;

namespace Game.Tests.Serializer;

/// <summary>
/// Bytes from the server and from the local save are untrusted: every malformed buffer must end
/// in a <see cref="ZovevException"/> raised by an explicit check, before anything is allocated
/// from a length the data cannot back.
/// </summary>
public class HostileInputTests
{
    /// <summary>
    /// Each row is a type, a body in hex and a part of the expected message. In "01 FF 01 01 00"
    /// the header 01 FF claims 255 bytes, 01 01 is a count of one and 00 is the element: 2 + 2 + 1
    /// = 5 bytes. In "01 09 02 02 60 EA 02 60 EA" both lengths are 60,000, and their product,
    /// 3,600,000,000, is beyond a 32-bit signed integer, so a check that multiplied in that width
    /// could be passed by overflow.
    /// </summary>
    public static TheoryData<Type, string, string> Malformed => new()
    {
        { typeof(List<int>), "01 05 04 FF FF FF 7F", "cannot fit" },
        { typeof(List<int>), "01 06 04 FF FF FF FF", "does not fit a 32-bit signed count" },
        { typeof(List<int>), "05 00 00 00 00 00 01 00", "at most 4" },
        { typeof(List<int>), "01 05 07 00", "at most 4" },
        { typeof(Dictionary<int, int>), "01 07 01 03 01 01 01 02", "cannot fit" },
        { typeof(Dictionary<int, int>), "01 08 01 02 01 01 00 01 01 00", "already present" },
        { typeof(Dictionary<string, int>), "01 06 01 01 00 00", "is null" },
        { typeof(Dictionary<Sparse, int>), "01 0A 01 02 01 07 00 01 07 00", "already present" },
        { typeof(List<bool>), "01 FF 01 01 00", "its total says 255 bytes, its contents take 5" },
        { typeof(List<bool>), "01 04 01 01 00", "its total says 4 bytes, its contents take 5" },
        { typeof(List<string>), "01 08 01 01 81 02 00 00", "its contents take 6" },
        { typeof(Dictionary<int, int>), "01 05 01 01 00 00", "its contents take 6" },
        { typeof(Dictionary<int, int>), "01 09 01 01 00 00 00 00 00", "its contents take 6" },
        { typeof(byte[]), "01 07 01 01 01 AA 00", "its contents take 6" },
        { typeof(int[]), "01 05 01 01 01 00", "its contents take 6" },
        { typeof(int[,]), "01 0A 02 01 01 01 01 00", "its contents take 8" },
        { typeof(int[,]), "01 09 02 01 03 01 00", "its contents take 7" },
        { typeof(string), "84 FF FF FF 7F 61", "Unexpected end of data" },
        { typeof(string), "82 01 00", "smaller than its own header" },
        { typeof(string), "85 01 00 00 00 00", "at most 4" },
        { typeof(byte[]), "01 08 01 04 FF FF FF 7F 00", "cannot fit" },
        { typeof(byte[]), "01 09 01 01 04 AA", "cannot fit" },
        { typeof(int[]), "01 06 02 01 01 01 01", "has rank 2" },
        { typeof(int[]), "01 03 00", "has rank 0" },
        { typeof(int[,]), "01 09 02 02 60 EA 02 60 EA", "bytes left" },
        { typeof(decimal), "09 01 00 00 00 00 00 00 00 01", "Invalid decimal" },
        { typeof(decimal), "03 00 00 1D", "Invalid decimal" },
        { typeof(DateTime), "08 FF FF FF FF FF FF FF 7F", "out of range" },
        { typeof(DateTime), "08 00 00 00 00 00 00 00 80", "out of range" },
        { typeof(HoldsFlag), "04 00 01 FF 05 80", "claims 255 bytes" },
        { typeof(HoldsFlag), "04 00 01 04 05 80 01 01", "runs past the end of its record" },
        { typeof(HoldsFlag), "04 00 01 03 05", "runs past the end of its record" },
        { typeof(HoldsFlag), "04 00 01 01", "Read values failed" },
        { typeof(HoldsFlag), "04 00 81 05 05 80 01 01", "Read values failed" },
        { typeof(HoldsFlag), "04 00 05 00 00 00 00 00", "at most 4" },
        { typeof(Example), "63 00 01 00", "invalid total" },
        { typeof(Example), "63 00 01 7F", "invalid total" },
        { typeof(Example), "63 80 09 01 02", "runs past the end" },
        { typeof(Example), "01", "runs past the end of its record" },
        { typeof(Example), "01 80 05 01 02 03 04 05", "Value does not fall within the expected range." },
        { typeof(Example), "01 80", "Unexpected end of data" },
        { typeof(int), "04 01", "Unexpected end of data" },
        { typeof(List<List<int>>), "01 06 01 01 01 07 01 05", "cannot fit" },
        { typeof(Everything), "06 80 03 01", "Unexpected end of data" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_bodies_fail_with_a_clear_message(Type type, string body, string message)
    {
        // Assert.Throws demands exactly this exception type, so an index or memory error from the
        // runtime fails the row.
        var e = Assert.Throws<ZovevException>(() => Zovev.Deserialize(type, Hex.Plain(body)));
        Assert.Contains(message, e.Message);
        Assert.Null(e.InnerException);
    }

    /// <summary>
    /// These rows are whole envelopes. The four bytes after the first two are the plain length,
    /// lowest byte first: 00 10 00 00 is 4,096, claimed with only three bytes behind it. The last
    /// two rows cut that length short, and claim zero while a byte is left over.
    /// </summary>
    [Theory]
    [InlineData("01 01 FF FF FF 7F 00", "claims 2147483647 plain bytes")]
    [InlineData("01 01 00 10 00 00 11 22 33", "claims 4096 plain bytes")]
    [InlineData("01 01 00 00", "shorter than its")]
    [InlineData("01 01 00 00 00 00 05", "not empty")]
    public void A_compressed_envelope_that_claims_more_than_its_block_can_hold_is_refused(string data, string message)
    {
        var e = Assert.Throws<ZovevException>(() => Zovev.Deserialize<Example>(Hex.Bytes(data)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_compressed_envelope_that_would_unpack_past_the_cap_is_refused_before_allocating()
    {
        // 4 MiB of one byte packs into a few kilobytes; with the cap below it, the claim alone refuses it.
        var big = Zovev.Serialize(new byte[4 << 20], true);
        // Makes sure the input really is small, so that its refusal below comes from the claimed
        // size and not from the bytes received.
        Assert.True(big.Length < 64 * 1024);
        int cap = Zovev.MaxDecompressedLength;
        // The cap becomes 1,048,576 bytes, below the 4,194,304 of the array.
        Zovev.MaxDecompressedLength = 1 << 20;
        try
        {
            var e = Assert.Throws<ZovevException>(() => Zovev.Deserialize<byte[]>(big));
            Assert.Contains("plain bytes", e.Message);
        }
        finally
        {
            Zovev.MaxDecompressedLength = cap;
        }
        // With the old cap back, the same bytes read in full, which shows that the cap alone
        // caused the refusal. This has to come after the finally.
        Assert.Equal(4 << 20, Zovev.Deserialize<byte[]>(big).Length);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_block_that_does_not_decode_to_exactly_the_stated_length_is_refused(int lengthChange)
    {
        var compressed = Zovev.Serialize(Everything.Sample(2), true);
        // Index 2 is the lowest byte of the stated plain length, so the claim is off by one while
        // the block stays intact. The cast wraps without a carry: from FF, adding 1 would lower
        // the claim by 255, which is still a wrong length.
        compressed[2] = (byte)(compressed[2] + lengthChange);

        var e = Assert.Throws<ZovevException>(() => Zovev.Deserialize<Everything>(compressed));
        Assert.Contains("does not decode to the stated", e.Message);
    }

    [Fact]
    public void Data_nested_deeper_than_the_limit_is_refused_on_reading()
    {
        // The top-level node counts as a level, so MaxDepth - 1 nested nodes land exactly on the
        // limit and must still be read.
        Assert.Equal(Zovev.MaxDepth, Depth(Zovev.Deserialize<RecordTests.Node>(NodeChain(Zovev.MaxDepth - 1))));

        // Recursion this deep without a limit could overflow the stack, which ends a .NET process
        // and cannot be caught, so the refusal has to come from a depth check.
        var e = Assert.Throws<ZovevException>(() => Zovev.Deserialize<RecordTests.Node>(NodeChain(100_000)));
        Assert.Contains("nest deeper than", e.Message);
    }

    [Fact]
    public void A_cyclic_or_too_deep_graph_is_refused_on_writing()
    {
        var cycle = new RecordTests.Node { Value = 1 };
        // A node that is its own successor has no end; only the depth limit stops the walk. The
        // holder below closes the same loop through a list.
        cycle.Next = cycle;
        Assert.Contains("nest deeper than", Assert.Throws<ZovevException>(() => Zovev.Serialize(cycle, true)).Message);

        var holder = new RecordTests.Node { Children = new() };
        holder.Children.Add(holder);
        Assert.Contains("nest deeper than", Assert.Throws<ZovevException>(() => Zovev.Serialize(holder, false)).Message);

        var deep = new RecordTests.Node();
        // Starting from one node, the loop adds MaxDepth - 1 more, so the clone is exactly at the
        // limit and the extra node below goes one past it.
        for (int k = 0; k < Zovev.MaxDepth - 1; k++)
            deep = new RecordTests.Node { Next = deep };
        Assert.Equal(Zovev.MaxDepth, Depth(Zovev.CloneObject(deep)));
        Assert.Throws<ZovevException>(() => Zovev.Serialize(new RecordTests.Node { Next = deep }, false));
    }

    [Fact]
    public void A_value_changed_between_the_passes_is_refused_rather_than_written_past_the_buffer()
    {
        // The object must be new, as its text depends on how often it has been read.
        var value = new Changing();
        var e = Assert.Throws<ZovevException>(() => Zovev.Serialize(value, false));
        Assert.Contains("changed while it was being written", e.Message);
    }

    /// <summary>A record whose text grows every time it is read.</summary>
    public class Changing
    {
        private int _reads;

        [Zovev.Member(1)]
        public string Text
        {
            // The first read gives 10 characters and the second 20, so a size measured on one read
            // is too small for the text written on the next.
            get => new('x', ++_reads * 10);
            set { }
        }
    }

    /// <summary>
    /// Follows Next only, in a loop and not by recursion, so a long chain costs no stack. A null
    /// node gives 0; a cycle would never end.
    /// </summary>
    private static int Depth(RecordTests.Node? node)
    {
        int depth = 0;
        for (; node is not null; node = node.Next)
            depth++;
        return depth;
    }

    /// <summary>A top-level node whose member 2 holds a chain of <paramref name="nested"/> nodes.</summary>
    private static byte[] NodeChain(int nested)
    {
        // Each nested node is a size header, then (but for the innermost) the entry "02 00" and
        // the next node. Totals are computed from the inside out, then written from the outside.
        var totals = new int[nested + 1];
        // Index 1 is the innermost node and index nested the outermost, because each total needs
        // the one inside it. Index 0 stays unused.
        for (int k = 1; k <= nested; k++)
        {
            // Counts all but the length bytes: the count byte and, except for the innermost node,
            // the two-byte entry and the next node.
            int d = (k == 1 ? 0 : 2 + totals[k - 1]) + 1;
            // A total includes its own length bytes, which can push it to a wider form. With d =
            // 254 the sum is 255 and one length byte is enough; with d = 255 it is 256, so two are
            // needed and the total is 257.
            totals[k] = (int)Zovev.SizeCalculator.GetMinSize(d + Zovev.SizeCalculator.GetMinSize(d)) + d;
        }
        // The top-level node has no size header, so with nested at 0 these two bytes are the whole
        // encoding. NodeChain(2) gives 01 00 02 00 01 06 02 00 01 02.
        var bytes = new List<byte> { 1, 0 };
        if (nested > 0)
            bytes.AddRange(new byte[] { 2, 0 });
        for (int k = nested; k >= 1; k--)
        {
            // This width must equal the one counted into the total above, or the header would no
            // longer match its contents.
            int n = Zovev.SizeCalculator.GetMinSize(totals[k]);
            bytes.Add((byte)n);
            for (int b = 0; b < n; b++)
                bytes.Add((byte)(totals[k] >> (8 * b)));
            if (k > 1)
                bytes.AddRange(new byte[] { 2, 0 });
        }
        return bytes.ToArray();
    }
}
