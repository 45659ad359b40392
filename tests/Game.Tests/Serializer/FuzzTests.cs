/*
 * Serializes a set of seed values, damages the bytes and hands them to Zovev.Deserialize with the
 * type they were written from. One test applies random edits through Mutate, the other cuts each
 * encoding short at successive lengths. Both accept a ZovevException only without an inner
 * exception, so a runtime error that was merely wrapped fails the test. The random test also
 * switches the static Zovev.FullAot, which it must put back when it ends.
 */
using System.Text;
using Korv;

namespace Game.Tests.Serializer;

/// <summary>
/// Mutated encodings (bit flips, truncations, inflated lengths, inserted and dropped bytes) of
/// valid values, read back with a fixed seed: every outcome is either a value or a
/// <see cref="ZovevException"/> raised by one of the serializer's own checks.
/// </summary>
public class FuzzTests
{
    /// <summary>
    /// The type travels with the value because Deserialize needs it. The order matters: the random
    /// test picks a seed by iteration number, so inserting one changes which edits hit which value.
    /// </summary>
    private static readonly (Type Type, object Value)[] s_seeds =
    {
        (typeof(Everything), Everything.Sample(1)),
        (typeof(Example), new Example { Number = -7, Text = "päth", Nested = new Flag { Value = true } }),
        (typeof(List<RecordTests.Node>), new List<RecordTests.Node>
        {
            new() { Value = 1, Next = new() { Value = 2 } },
            new() { Children = new() { new() { Value = 3 } } },
        }),
        (typeof(Dictionary<string, Everything>), new Dictionary<string, Everything> { ["a"] = Everything.Sample(4, false) }),
        (typeof(string?[,]), new string?[,] { { "a", null }, { "bc", "" } }),
    };

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Mutated_encodings_read_as_values_or_fail_with_the_serializers_own_error(bool compressed, bool fullAot)
    {
        // Each of the three flag pairs gets its own seed (offsets 0, 1 and 2) and so its own
        // edits. One more or one fewer draw from random shifts all later mutations.
        var random = new Random(20240611 + (compressed ? 1 : 0) + (fullAot ? 2 : 0));
        bool saved = Zovev.FullAot;
        Zovev.FullAot = fullAot;
        try
        {
            int values = 0, failures = 0;
            for (int iteration = 0; iteration < 2000; iteration++)
            {
                var (type, value) = s_seeds[iteration % s_seeds.Length];
                var plain = Zovev.Serialize(value, false);
                var mutated = Mutate(plain, random, out string mutation);
                // Compressing the mutated body keeps the block valid, so the body parser is
                // reached; flipping bits of the compressed form exercises the block checks.
                if (compressed)
                {
                    // A cut at index 2 leaves only the two leading bytes, with no body to
                    // compress.
                    mutated = mutated.Length > 2 ? Zovev.LZ4Encode(mutated) : mutated;
                    // Three shares no factor with the five seeds, so each seed type gets its turn
                    // at damage to the compressed form. The edits named in mutation are then those
                    // made to the compressed bytes.
                    if (iteration % 3 == 0 && mutated.Length > 6)
                        mutated = Mutate(mutated, random, out mutation);
                }
                try
                {
                    var back = Zovev.Deserialize(type, mutated);
                    // A value read from damaged bytes must also be writable, or be refused with a
                    // ZovevException, which then counts as a failure.
                    if (back is not null)
                        Zovev.Serialize(back, false);
                    values++;
                }
                catch (ZovevException e)
                {
                    // An assertion thrown here is not caught by the catch below, which covers only
                    // the try block.
                    Assert.True(e.InnerException is null, $"{mutation}: wrapped {e.InnerException}");
                    Assert.False(string.IsNullOrWhiteSpace(e.Message));
                    failures++;
                }
                catch (Exception e)
                {
                    Assert.Fail($"{type.Name} after {mutation} of {Hex.Of(plain)[..Math.Min(60, plain.Length * 3)]}: {e}");
                }
            }
            // Guards against an empty result: if all inputs were refused, or all accepted, one of
            // the two outcomes would go untested.
            Assert.True(values > 0 && failures > 0, $"{values} values, {failures} failures");
        }
        finally
        {
            Zovev.FullAot = saved;
        }
    }

    [Fact]
    public void Every_truncation_of_a_valid_encoding_fails_or_reads()
    {
        foreach (var (type, value) in s_seeds)
        {
            foreach (bool compress in new[] { false, true })
            {
                var bytes = Zovev.Serialize(value, compress);
                // Starts with one byte behind the two leading ones and stops before the complete
                // encoding.
                for (int length = 3; length < bytes.Length; length++)
                {
                    try
                    {
                        Zovev.Deserialize(type, bytes[..length]);
                    }
                    catch (ZovevException e) when (e.InnerException is null)
                    {
                    }
                }
            }
        }
    }

    private static byte[] Mutate(byte[] source, Random random, out string mutation)
    {
        var bytes = new List<byte>(source);
        var text = new StringBuilder();
        int edits = 1 + random.Next(3);
        for (int k = 0; k < edits && bytes.Count > 2; k++)
        {
            // The first two bytes are left alone. With 5 bytes, Next(3) gives 0 to 2 and so an
            // index from 2 to 4; the loop's Count > 2 keeps that range from being empty.
            int at = 2 + random.Next(bytes.Count - 2);
            switch (random.Next(6))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    text.Append($"flip@{at} ");
                    break;
                case 1:
                    bytes.RemoveRange(at, bytes.Count - at);
                    text.Append($"cut@{at} ");
                    break;
                case 2:
                    // Inflate a length: count bytes and totals sit at many positions, so set a
                    // byte to a large or boundary value.
                    bytes[at] = new byte[] { 0xFF, 0x7F, 0x80, 0x04, 0x05, 0x84 }[random.Next(6)];
                    text.Append($"set@{at}={bytes[at]:X2} ");
                    break;
                case 3:
                    bytes.Insert(at, (byte)random.Next(256));
                    text.Append($"insert@{at} ");
                    break;
                case 4:
                    bytes.RemoveAt(at);
                    text.Append($"drop@{at} ");
                    break;
                default:
                    // Writes a count of four length bytes and sets the lowest three to FF, so the
                    // length read here is at least 16,777,215 whatever byte follows. Too near the
                    // end nothing is changed or logged.
                    if (at + 4 <= bytes.Count)
                    {
                        bytes[at] = 0x04;
                        bytes[at + 1] = bytes[at + 2] = bytes[at + 3] = 0xFF;
                        text.Append($"length@{at} ");
                    }
                    break;
            }
        }
        mutation = text.ToString();
        return bytes.ToArray();
    }
}
