/*
 * Supplies the hex helpers, records and enums that the serializer tests write and read. Hex lets a
 * test state expected bytes as text, with Body and Plain dropping or adding the plain header.
 * Records tag their members with Zovev.Member ids, and some carry untagged members that must stay
 * out of the bytes. Everything.Sample fills the widest record from a seed, so tests can rebuild
 * the same value at will. An id or member type changed here can change the bytes that tests
 * compare.
 */
using Korv;

namespace Game.Tests.Serializer;

/// <summary>
/// Body needs a value that is not null: null serializes to zero bytes, and cutting two header bytes
/// from an empty array throws.
/// </summary>
internal static class Hex
{
    /// <summary>
    /// Repeated spaces are harmless because empty pieces are dropped; a piece that is not hex, or
    /// is above FF, throws.
    /// </summary>
    public static byte[] Bytes(string hex) =>
        hex.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => Convert.ToByte(h, 16)).ToArray();

    /// <summary>
    /// Gives two uppercase digits per byte and one space between, so expected text must be written
    /// in exactly that form.
    /// </summary>
    public static string Of(byte[] bytes) => string.Join(" ", bytes.Select(b => b.ToString("X2")));

    /// <summary>The body of a plain envelope as hex, the two header bytes dropped.</summary>
    public static string Body(object? value) => Of(Zovev.Serialize(value, false)[2..]);

    public static byte[] Plain(string bodyHex) => Bytes("01 00 " + bodyHex);
}

public class Example
{
    [Zovev.Member(1)] public int Number;
    [Zovev.Member(2)] public string? Text;
    [Zovev.Member(3)] public Flag? Nested;
}

public class Flag
{
    [Zovev.Member(5)] public bool Value;
}

public class HoldsFlag
{
    [Zovev.Member(4)] public Flag? Inner;
}

public class NoMembers
{
    /// <summary>
    /// Has no tag, so a NoMembers value has an empty body whatever this holds.
    /// </summary>
    public int Untagged = 7;
}

/// <summary>
/// The property's id lies between those of two fields, so id order differs from a listing of fields
/// followed by properties.
/// </summary>
public class Ordered
{
    [Zovev.Member(1)] public int First;
    [Zovev.Member(2)] public int Second { get; set; }
    [Zovev.Member(3)] public int Third;
}

public class Base
{
    [Zovev.Member(1)] public int FromBase;
    /// <summary>
    /// Reflection on a derived type does not list private fields of its base, so this one is found
    /// only by looking at Base itself.
    /// </summary>
    [Zovev.Member(10)] private int _hidden;

    /// <summary>
    /// Gives tests a way to set and read the private field; the property itself is untagged.
    /// </summary>
    public int Hidden
    {
        get => _hidden;
        set => _hidden = value;
    }
}

/// <summary>
/// Ids 2 and 3 fall between the base's 1 and 10, so in id order the members of the two classes
/// interleave.
/// </summary>
public class Derived : Base
{
    [Zovev.Member(2)] public string? Name;
    [Zovev.Member(3)] public List<int>? Values { get; set; }
}

/// <summary>A subclass that adds no tagged members writes exactly its base's entries.</summary>
public class PlainDerived : Base
{
    public int NotSerialized = 42;
}

/// <summary>
/// The declared type is Base, but Item can also hold a Derived or PlainDerived.
/// </summary>
public class HoldsBase
{
    [Zovev.Member(1)] public Base? Item;
}

/// <summary>
/// The starting values differ from 0 and null, so a member that a read leaves alone can be told
/// from one that was set to its type's default.
/// </summary>
public class WithDefaults
{
    [Zovev.Member(1)] public int Count = 5;
    [Zovev.Member(2)] public string? Label = "start";
    [Zovev.Member(3)] public List<int>? Items = new() { 1 };
    public int Untagged = 9;
}

/// <summary>
/// The values include a negative one and one too big for a single byte, and are not declared in
/// numeric order.
/// </summary>
public enum Plain
{
    Zero = 0,
    Three = 3,
    Big = 256,
    Minus = -1,
}

public enum Sparse
{
    Low = -5,
    Zero = 0,
    Seven = 7,
}

/// <summary>
/// Has no member for 0, so the type's default value is not a declared one.
/// </summary>
public enum AllNegative
{
    MinusOne = -1,
    MinusTen = -10,
}

/// <summary>
/// One and Uno are the same value, so nothing can tell afterwards which name was used.
/// </summary>
public enum Twins
{
    One = 1,
    Uno = 1,
    Two = 2,
}

/// <summary>
/// A combination such as A | B is 3, a valid value that no member declares.
/// </summary>
[Flags]
public enum Bits
{
    None = 0,
    A = 1,
    B = 2,
}

/// <summary>
/// B fits a byte but not a signed one, whose highest value is 127.
/// </summary>
public enum Small : byte
{
    A = 1,
    B = 200,
}

/// <summary>
/// Far needs more than 32 bits; cut down to an int it would become 0.
/// </summary>
public enum Wide : long
{
    A = 1,
    Far = 1L << 40,
}

public enum Empty
{
}

/// <summary>
/// Top is above long.MaxValue; reinterpreted as a signed long it would be -1.
/// </summary>
public enum Huge : ulong
{
    Top = ulong.MaxValue,
    Seven = 7,
    One = 1,
}

public enum ShortSigned : short
{
    Minus = -2,
    Two = 2,
    Nine = 9,
}

/// <summary>A record with one member of every kind the server and the save use.</summary>
public class Everything
{
    [Zovev.Member(0)] public bool Flag;
    [Zovev.Member(1)] public byte Byte;
    [Zovev.Member(2)] public sbyte SByte;
    [Zovev.Member(3)] public char Char;
    [Zovev.Member(4)] public short Short;
    [Zovev.Member(5)] public ushort UShort;
    [Zovev.Member(6)] public int Int;
    [Zovev.Member(7)] public uint UInt;
    [Zovev.Member(8)] public long Long;
    [Zovev.Member(9)] public ulong ULong;
    [Zovev.Member(10)] public float Float;
    [Zovev.Member(11)] public double Double;
    [Zovev.Member(12)] public decimal Decimal;
    [Zovev.Member(13)] public DateTime Date;
    [Zovev.Member(14)] public TimeSpan Span;
    [Zovev.Member(15)] public string? Text;
    [Zovev.Member(16)] public Plain Kind;
    [Zovev.Member(17)] public byte[]? Blob;
    [Zovev.Member(18)] public string[]? Names;
    [Zovev.Member(19)] public Flag?[]? Flags;
    [Zovev.Member(20)] public List<string?>? TextList;
    [Zovev.Member(21)] public List<Flag?>? FlagList;
    [Zovev.Member(22)] public List<Plain>? KindList;
    [Zovev.Member(23)] public Dictionary<string, int>? Counts;
    [Zovev.Member(24)] public Dictionary<int, List<int>?>? Groups;
    [Zovev.Member(25)] public Dictionary<Plain, Flag?>? ByKind;
    [Zovev.Member(26)] public Dictionary<DateTime, Flag?[]?>? ByDate;
    [Zovev.Member(27)] public int[,]? Grid;
    [Zovev.Member(28)] public Flag?[,]? FlagGrid;
    [Zovev.Member(29)] public byte[]?[]? Jagged;
    [Zovev.Member(30)] public Everything? Child;
    [Zovev.Member(31)] public List<List<int>?>? Nested;
    [Zovev.Member(32)] public List<Dictionary<string, string?>?>? Maps;
    [Zovev.Member(33)] public Dictionary<string, Dictionary<string, int>?>? MapOfMaps;
    [Zovev.Member(34)] public string? Property { get; set; }
    [Zovev.Member(35)] public List<uint>? UInts;
    [Zovev.Member(36)] public List<bool>? Bools;
    [Zovev.Member(37)] public List<DateTime>? Dates;
    [Zovev.Member(38)] public Dictionary<string, float>? Floats;

    /// <summary>
    /// The same seed gives the same record, but draws happen in the order the initializers are
    /// written, so adding or moving one that draws changes the values after it.
    /// </summary>
    public static Everything Sample(int seed, bool withChild = true)
    {
        var random = new Random(seed);
        // One random letter repeated 0 to 11 times, so a word may be empty.
        string Word() => new string((char)('a' + random.Next(26)), random.Next(0, 12));
        // Ranges keep the values legal: Char stays below the surrogates at D800, and the decimal's
        // scale is at most 28. In Counts, the random key ends in "c", so it can never overwrite
        // "a" or "b".
        var value = new Everything
        {
            Flag = random.Next(2) == 1,
            Byte = (byte)random.Next(256),
            SByte = (sbyte)random.Next(-128, 128),
            Char = (char)random.Next(0, 0xD800),
            Short = (short)random.Next(short.MinValue, short.MaxValue),
            UShort = (ushort)random.Next(0, 65536),
            Int = random.Next(int.MinValue, int.MaxValue),
            UInt = (uint)random.NextInt64(0, uint.MaxValue),
            Long = random.NextInt64(long.MinValue, long.MaxValue),
            ULong = (ulong)random.NextInt64(),
            Float = (float)random.NextDouble() * 1000 - 500,
            Double = random.NextDouble() * 1e9 - 5e8,
            Decimal = new decimal(random.Next(), random.Next(), random.Next(), random.Next(2) == 1, (byte)random.Next(29)),
            Date = new DateTime(random.NextInt64(0, DateTime.MaxValue.Ticks), DateTimeKind.Utc),
            Span = TimeSpan.FromTicks(random.NextInt64(long.MinValue, long.MaxValue)),
            Text = "ünïcødé ✓ " + Word(),
            Kind = Plain.Big,
            Blob = Enumerable.Range(0, random.Next(0, 400)).Select(i => (byte)i).ToArray(),
            Names = new[] { Word(), "", Word() },
            Flags = new Flag?[] { new() { Value = true }, null, new() },
            TextList = new List<string?> { Word(), null, "" },
            FlagList = new List<Flag?> { null, new() { Value = true } },
            KindList = new List<Plain> { Plain.Minus, Plain.Zero, Plain.Three },
            Counts = new Dictionary<string, int> { ["a"] = 1, ["b"] = -1, [Word() + "c"] = 300 },
            Groups = new Dictionary<int, List<int>?> { [1] = new() { 1, 2, 3 }, [-7] = null, [9] = new() },
            ByKind = new Dictionary<Plain, Flag?> { [Plain.Three] = new() { Value = true }, [Plain.Minus] = null },
            ByDate = new Dictionary<DateTime, Flag?[]?> { [new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc)] = new Flag?[] { null } },
            Grid = new[,] { { 1, 2, 3 }, { -4, 500, 6 } },
            FlagGrid = new Flag?[,] { { new() { Value = true }, null }, { null, new() } },
            Jagged = new byte[]?[] { null, Array.Empty<byte>(), new byte[] { 1, 2 } },
            Nested = new List<List<int>?> { new() { 1 }, null, new() },
            Maps = new List<Dictionary<string, string?>?> { new() { ["k"] = "v", ["n"] = null }, null },
            MapOfMaps = new Dictionary<string, Dictionary<string, int>?> { ["x"] = new() { ["y"] = 2 }, ["z"] = null },
            Property = Word(),
            UInts = new List<uint> { 0, uint.MaxValue, 300 },
            Bools = new List<bool> { true, false },
            Dates = new List<DateTime> { DateTime.MinValue, new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc) },
            Floats = new Dictionary<string, float> { ["nan"] = float.NaN, ["neg0"] = -0f },
        };
        // The child is made without a child of its own, which ends the recursion after one level:
        // Sample(5) holds Sample(6, false), whose Child is null.
        if (withChild)
            value.Child = Sample(seed + 1, false);
        return value;
    }
}
