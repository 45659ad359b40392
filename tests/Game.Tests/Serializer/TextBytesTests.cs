using System.Text;
using Korv;

namespace Game.Tests.Serializer;

/// <summary>The bytes of texts of every kind, pinned, whichever accessors write them.</summary>
public class TextBytesTests
{
    public class ManyTexts
    {
        [Zovev.Member(1)] public string? Ascii = "card_123_tower";
        [Zovev.Member(2)] public string? Empty = "";
        [Zovev.Member(3)] public string? Missing;
        [Zovev.Member(4)] public string? TwoByte = "ünïcødé";
        [Zovev.Member(5)] public string? ThreeByte = "✓€";
        [Zovev.Member(6)] public string? Pair = "a😀b";
        [Zovev.Member(7)] public string? Lone = "x\uDC00y";
        [Zovev.Member(8)] public string? LongAscii = "3f2a9c1e-77b0-4c4e-9d1a-5b6c7d8e9f00";
        [Zovev.Member(9)] public string? LongMixed = "reward_mail_é_0123456789abcdef";
        [Zovev.Member(10)] public List<string?>? List = new() { "fire_tower_rune", null, "", "ice" };
        [Zovev.Member(11)] public Dictionary<string, string?>? Map = new() { ["amount"] = "12", ["kind"] = null };
        [Zovev.Member(12)] public string?[]? Array = { "a", null, "bc" };
        [Zovev.Member(13)] public string? Property { get; set; } = "Ωmega";
    }

    // One member entry a line: the id, then the text's size header (bit 7 of its count byte
    // marks UTF-8) and its bytes; a lone surrogate is EF BF BD.
    private static readonly string Pinned = string.Join(" ",
        "01 00 81 10 63 61 72 64 5F 31 32 33 5F 74 6F 77 65 72",
        "02 00 81 02",
        "03 00 00",
        "04 00 81 0D C3 BC 6E C3 AF 63 C3 B8 64 C3 A9",
        "05 00 81 08 E2 9C 93 E2 82 AC",
        "06 00 81 08 61 F0 9F 98 80 62",
        "07 00 81 07 78 EF BF BD 79",
        "08 00 81 26 33 66 32 61 39 63 31 65 2D 37 37 62 30 2D 34 63 34 65 2D 39 64 31 61 2D 35 62 36 63 37 64 38 65 39 66 30 30",
        "09 00 81 21 72 65 77 61 72 64 5F 6D 61 69 6C 5F C3 A9 5F 30 31 32 33 34 35 36 37 38 39 61 62 63 64 65 66",
        "0A 00 01 1D 01 04 81 11 66 69 72 65 5F 74 6F 77 65 72 5F 72 75 6E 65 00 81 02 81 05 69 63 65",
        "0B 00 01 17 01 02 81 08 61 6D 6F 75 6E 74 81 04 31 32 81 06 6B 69 6E 64 00",
        "0C 00 01 0D 01 01 03 81 03 61 00 81 04 62 63",
        "0D 00 81 08 CE A9 6D 65 67 61");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_of_many_texts_has_exactly_its_bytes_and_reads_back(bool fullAot)
    {
        bool saved = Zovev.FullAot;
        Zovev.FullAot = fullAot;
        try
        {
            var value = new ManyTexts();
            Assert.Equal(Pinned, Hex.Body(value));

            var back = Zovev.CloneObject(value);
            Assert.Equal(
                new[] { value.Ascii, value.Empty, null, value.TwoByte, value.ThreeByte, value.Pair, "x\uFFFDy", value.LongAscii, value.LongMixed, value.Property },
                new[] { back.Ascii, back.Empty, back.Missing, back.TwoByte, back.ThreeByte, back.Pair, back.Lone, back.LongAscii, back.LongMixed, back.Property });
            Assert.Equal(value.List, back.List);
            Assert.Equal(value.Map, back.Map);
            Assert.Equal(value.Array, back.Array);
        }
        finally
        {
            Zovev.FullAot = saved;
        }
    }

    public class OneText
    {
        [Zovev.Member(1)] public string? Text;
    }

    public class ListedTexts
    {
        [Zovev.Member(1)] public List<string>? Texts;
    }

    /// <summary>
    /// Texts of every length up to 70 units (the narrowing takes them in blocks, the last block
    /// overlapping the one before), plain ASCII or with one unit beyond ASCII first, in the middle
    /// or last. A unit whose low byte alone would pass for ASCII (U+0100, U+FF41) must not be
    /// narrowed to it. Every way of writing them (the record's compiled routine in one pass, the
    /// size pass, inside a list) gives the UTF-8 bytes of the text.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData('\u0080')]
    [InlineData('\u0100')]
    [InlineData('\uFF41')]
    [InlineData('é')]
    [InlineData('\u007F')]
    public void Texts_of_every_length_have_their_utf8_bytes_whichever_way_they_are_written(char? odd)
    {
        Settle(new OneText { Text = "settle" });
        Settle(new ListedTexts { Texts = new() { "settle" } });
        var utf8 = new UTF8Encoding(false, false);
        for (int length = 0; length <= 70; length++)
        {
            var plain = Enumerable.Range(0, length).Select(k => (char)('0' + k % 75)).ToArray();
            foreach (int at in odd is null ? new[] { -1 } : new[] { 0, length / 2, length - 1 }.Where(a => a >= 0 && a < length).Distinct())
            {
                var units = (char[])plain.Clone();
                if (at >= 0)
                    units[at] = odd!.Value;
                string text = new(units);
                var bytes = utf8.GetBytes(text);
                string entry = OnePassTests.Header(bytes.Length, utf8: true) + (bytes.Length == 0 ? "" : " " + Hex.Of(bytes));
                string what = $"text of {length} units, odd unit at {at}";

                var record = new OneText { Text = text };
                Assert.True("01 00 01 00 " + entry == Hex.Of(Zovev.Serialize(record, false)), what + ", one pass");
                Assert.True("01 00 01 00 " + entry == Hex.Of(OnePassTests.WithSizePass(record)), what + ", size pass");
                Assert.Equal(text, Zovev.Deserialize<OneText>(Zovev.Serialize(record, false)).Text);

                var listed = new ListedTexts { Texts = new() { text, text } };
                string content = "01 02 " + entry + " " + entry;
                string list = "01 00 " + OnePassTests.Header(Hex.Bytes(content).Length) + " " + content;
                Assert.True("01 00 " + list == Hex.Of(Zovev.Serialize(listed, false)), what + ", in a list");
            }
        }
    }

    /// <summary>
    /// Writes the record until its table has been used often enough to be handed to the compiler thread, and compiles
    /// its routines on this thread where that thread has not got to them yet, so that what follows goes through them.
    /// The compiler thread runs at the lowest priority behind the run's other tables: beside a machine's busy programs it
    /// gets a core so seldom that a wait for it has no bound a loaded machine keeps.
    /// </summary>
    internal static void Settle(object value)
    {
        var table = Zovev.DataType.Get(value.GetType());
        for (int calls = 0; calls < 3 * Zovev.DataType.CompileAfterUses; calls++)
        {
            Zovev.Serialize(value, false);
            if (table.RoutinesPending) table.CompileOrSettle();
        }
        Assert.True(table.IsCompiled);
    }
}
