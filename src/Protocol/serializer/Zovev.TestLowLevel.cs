/*
 * Round-trips values through Serialize and Deserialize of the surrounding class and throws when a
 * result differs. The stages feed fixed edge values or randomly drawn ones to TestValues,
 * TestArray and TestList, which do the round trip and call a comparer passed in for the type.
 * Random values all come from one shared generator by way of GetRandomDecimal, DrawCodeUnit and a
 * few direct draws, and the Rule methods turn doubles into whole numbers. The generator and the
 * output writer are static state, so runs must not overlap. The generic stage passes when its
 * calls complete without an exception.
 */
namespace Korv;

public static partial class Zovev
{
    /// <summary>
    /// Self-test of the serializer: values of every basic kind, arrays and lists of them at
    /// sixteen lengths, and generic records are written compressed, read back and compared. It
    /// prints one line per array and list case and the value of the first record. A mismatch
    /// raises an invalid-program error naming the kind, the value read back and the one expected.
    /// Nothing in the game calls it; developers and CI run it from the command line.
    /// </summary>
    public static class TestLowLevel
    {
        private enum Color
        {
            Black = -1000000,
            White = -100000,
            Red = -10000,
            Green = -1000,
            Blue = -100,
            Yellow = -10,
            Orange = -1,
            Grey = 0,
            Pink = 1,
            Purple = 10,
            Brown = 100,
            Magenta = 1000,
            Violet = 10000,
            Silver = 100000,
            AlphaChanel = 1000000,
        }

        private sealed class GenericValue<T>
        {
            [Member(1)]
            public T Value = default!;

            public GenericValue()
            {
            }

            public GenericValue(T value)
            {
                Value = value;
            }
        }

        /// <summary>
        /// The surrogate code units are 0xD800 to 0xDFFF, which is 0x800 = 2048 values.
        /// </summary>
        private const int SurrogateStart = 0xD800;
        private const int SurrogateCount = 0x800;

        private static readonly Color[] colorValues = System.Enum.GetValues<Color>();
        /// <summary>
        /// Shared by all draws and replaced only when Run gets a seed. A later run without a seed
        /// carries on from wherever this generator stands.
        /// </summary>
        private static Random random = new(DateTime.Now.Millisecond);
        private static TextWriter s_output = Console.Out;

        /// <summary>
        /// Runs every stage, printing to <paramref name="output"/>; false when a stage failed, with
        /// the failure printed as the last line. A seed makes the run repeatable.
        /// </summary>
        public static bool Run(TextWriter output, int? seed = null)
        {
            // Must come before the stages start, since they draw from the static generator. With a
            // fixed seed the values depend on the order of the draws, so adding or moving a draw
            // changes every value after it.
            if (seed is int fixedSeed)
                random = new Random(fixedSeed);
            var previous = s_output;
            s_output = output;
            try
            {
                Run();
                return true;
            }
            catch (Exception e)
            {
                output.WriteLine($"{e.GetType().Name}: {e.Message}");
                return false;
            }
            finally
            {
                // Runs on success and failure alike, so a later call of the parameterless Run does
                // not print to this caller's writer.
                s_output = previous;
            }
        }

        /// <summary>Runs the four stages in order; the first failure ends the run.</summary>
        public static void Run()
        {
            TestSingle();
            TestArray();
            TestList();
            TestGenericClass();
        }

        /// <summary>
        /// Covers the edges of each kind by shifting its extreme values right one bit at a time.
        /// Signed shifts keep the sign, so the negative series ends at -1 and the positive one at
        /// 0: for sbyte, -128, -64 ... -1 and 127, 63 ... 0. Unsigned series end at 1.
        /// </summary>
        public static void TestSingle()
        {
            TestValues<bool>((a, b) => a == b, new[] { true, false });
            for (int i = 0; i < 8; i++)
                TestValues<byte>((a, b) => a == b, new[] { (byte)(255 >> i) });
            for (int i = 0; i < 8; i++)
                TestValues<sbyte>((a, b) => a == b, new[] { (sbyte)(-128 >> i), (sbyte)(127 >> i) });
            // The negative ints wrap when cast to char: -128 becomes 0xFF80, and from i = 7 on the
            // value is -1, which becomes 0xFFFF. The other series reaches 0 at i = 7.
            for (int i = 0; i < 16; i++)
                TestValues<char>((a, b) => a == b, new[] { (char)(-128 >> i), (char)(127 >> i) });
            for (int i = 0; i < 16; i++)
                TestValues<short>((a, b) => a == b, new[] { (short)(-32768 >> i), (short)(32767 >> i) });
            for (int i = 0; i < 16; i++)
                TestValues<ushort>((a, b) => a == b, new[] { (ushort)(65535 >> i) });
            for (int i = 0; i < 32; i++)
                TestValues<int>((a, b) => a == b, new[] { int.MinValue >> i, int.MaxValue >> i });
            for (int i = 0; i < 32; i++)
                TestValues<uint>((a, b) => a == b, new[] { uint.MaxValue >> i });
            for (int i = 0; i < 64; i++)
                TestValues<long>((a, b) => a == b, new[] { long.MinValue >> i, long.MaxValue >> i });
            for (int i = 0; i < 64; i++)
                TestValues<ulong>((a, b) => a == b, new[] { ulong.MaxValue >> i });
            // The bit pattern 0xFFC00000 is a NaN, which is unequal even to itself, so this list
            // needs FloatEquals and not a plain ==.
            TestValues<float>(FloatEquals, new[]
            {
                0f, float.MinValue, float.MaxValue, float.Epsilon, BitConverter.UInt32BitsToSingle(0xFFC00000),
                float.NegativeInfinity, float.PositiveInfinity,
            });
            TestValues<double>(DoubleEquals, new[]
            {
                0d, double.MinValue, double.MaxValue, double.Epsilon, BitConverter.UInt64BitsToDouble(0xFFF8000000000000),
                double.NegativeInfinity, double.PositiveInfinity,
            });
            TestValues<decimal>((a, b) => a == b, new[] { 0m, decimal.MinValue, decimal.MaxValue, 0m, 1m, -1m });
            TestValues<string?>(StringEquals, new string?[] { null, string.Empty });
            // Lengths run 65535, 32767 ... 3, 1. Each string repeats a single drawn code unit.
            for (int i = 0; i < 16; i++)
                TestValues<string?>(StringEquals, new string?[] { new string(DrawCodeUnit(), 65535 >> i) });
            foreach (var color in colorValues)
                TestValues<Color>((a, b) => a == b, new[] { color });
            // The constant is DateTime.MaxValue.Ticks, so no shift leaves the valid range. The
            // value is 1 tick at i = 61 and 0 for the last two steps.
            for (int i = 0; i < 64; i++)
                TestValues<DateTime>(DateTimeEquals, new[] { new DateTime(3155378975999999999L >> i, DateTimeKind.Unspecified) });
        }

        public static void TestArray()
        {
            for (int pass = 0; pass < 16; pass++)
            {
                // Halves from 65535 down to 1 at the last pass, so both long and very short arrays
                // are covered.
                int length = 65535 >> pass;
                TestArray<bool>((a, b) => a == b, GetArrayWithRandomValues(length, RandomBool));
                // RuleA saturates before the cast keeps the low bits. A double of 1e20 becomes
                // int.MaxValue and then 255, and -1e20 becomes int.MinValue and then 0.
                TestArray<byte>((a, b) => a == b, GetArrayWithRandomValues(length, () => (byte)RuleA(GetRandomDouble())));
                TestArray<sbyte>((a, b) => a == b, GetArrayWithRandomValues(length, () => (sbyte)RuleA(GetRandomDouble())));
                TestArray<char>((a, b) => a == b, GetArrayWithRandomValues(length, () => (char)RuleA(GetRandomDouble())));
                TestArray<short>((a, b) => a == b, GetArrayWithRandomValues(length, () => (short)RuleA(GetRandomDouble())));
                TestArray<ushort>((a, b) => a == b, GetArrayWithRandomValues(length, () => (ushort)RuleA(GetRandomDouble())));
                TestArray<int>((a, b) => a == b, GetArrayWithRandomValues(length, () => RuleA(GetRandomDouble())));
                TestArray<uint>((a, b) => a == b, GetArrayWithRandomValues(length, () => RuleB(GetRandomDouble())));
                TestArray<long>((a, b) => a == b, GetArrayWithRandomValues(length, () => RuleC(GetRandomDouble())));
                TestArray<ulong>((a, b) => a == b, GetArrayWithRandomValues(length, () => RuleD(GetRandomDouble())));
                // Plain == is enough here: the drawn doubles are finite and well inside the float
                // range, so no NaN can occur.
                TestArray<float>((a, b) => a == b, GetArrayWithRandomValues(length, () => (float)GetRandomDouble()));
                TestArray<double>((a, b) => a == b, GetArrayWithRandomValues(length, GetRandomDouble));
                TestArray<decimal>((a, b) => a == b, GetArrayWithRandomValues(length, GetRandomDecimal));
                TestArray<string?>(StringEquals, GetArrayWithRandomValues<string?>(length, GetRandomString));
                TestArray<Color>((a, b) => a == b, GetArrayWithRandomValues(length, GetRandomColor));
                TestArray<DateTime>(DateTimeEquals, GetArrayWithRandomValues(length, GetRandomDateTime));
                // The null array takes the early return in TestArray and prints no line.
                TestArray<string?>(StringEquals, null);
            }
        }

        public static void TestList()
        {
            for (int pass = 0; pass < 16; pass++)
            {
                int length = 65535 >> pass;
                TestList<bool>((a, b) => a == b, GetListWithRandomValues(length, RandomBool));
                TestList<byte>((a, b) => a == b, GetListWithRandomValues(length, () => (byte)RuleA(GetRandomDouble())));
                TestList<sbyte>((a, b) => a == b, GetListWithRandomValues(length, () => (sbyte)RuleA(GetRandomDouble())));
                TestList<char>((a, b) => a == b, GetListWithRandomValues(length, () => (char)RuleA(GetRandomDouble())));
                TestList<short>((a, b) => a == b, GetListWithRandomValues(length, () => (short)RuleA(GetRandomDouble())));
                TestList<ushort>((a, b) => a == b, GetListWithRandomValues(length, () => (ushort)RuleA(GetRandomDouble())));
                TestList<int>((a, b) => a == b, GetListWithRandomValues(length, () => RuleA(GetRandomDouble())));
                TestList<uint>((a, b) => a == b, GetListWithRandomValues(length, () => RuleB(GetRandomDouble())));
                TestList<long>((a, b) => a == b, GetListWithRandomValues(length, () => RuleC(GetRandomDouble())));
                TestList<ulong>((a, b) => a == b, GetListWithRandomValues(length, () => RuleD(GetRandomDouble())));
                TestList<float>((a, b) => a == b, GetListWithRandomValues(length, () => (float)GetRandomDouble()));
                TestList<double>((a, b) => a == b, GetListWithRandomValues(length, GetRandomDouble));
                TestList<decimal>((a, b) => a == b, GetListWithRandomValues(length, GetRandomDecimal));
                TestList<string?>(StringEquals, GetListWithRandomValues<string?>(length, GetRandomString));
                TestList<Color>((a, b) => a == b, GetListWithRandomValues(length, GetRandomColor));
                TestList<DateTime>(DateTimeEquals, GetListWithRandomValues(length, GetRandomDateTime));
                TestList<string?>(StringEquals, null);
            }
        }

        private static void TestGenericClass()
        {
            var first = Deserialize<GenericValue<int>>(Serialize(new GenericValue<int>(10), true));

            var records = new GenericValue<int>[65535];
            for (int k = 0; k < records.Length; k++)
                records[k] = new GenericValue<int>(RuleA(GetRandomDouble()));
            // The result is not kept; this step fails only if writing or reading throws.
            Deserialize<GenericValue<int>[]>(Serialize(records, true));

            for (int i = 0; i < 30; i++)
            {
                // The payload grows one byte at a time from 65515 to 65544 and so crosses the
                // 16-bit limit: 65535 bytes at i = 20, 65536 at i = 21. Two nested records enclose
                // it.
                var outer = new GenericValue<GenericValue<byte[]>>(new GenericValue<byte[]>(new byte[65515 + i]));
                Deserialize<GenericValue<GenericValue<byte[]>>>(Serialize(outer, true));
            }

            s_output.WriteLine(first.Value);
        }

        private static void TestValues<T>(Func<T, T, bool> comparer, T[] values)
        {
            foreach (var value in values)
            {
                var back = Deserialize<T>(Serialize(value, true));
                // The comparer takes the source value first, while Failure takes the value read
                // back first.
                if (!comparer(value, back))
                    throw Failure(back, value);
            }
        }

        private static void TestArray<T>(Func<T, T, bool> elementComparer, T[]? array)
        {
            var bytes = Serialize(array, true);
            var back = Deserialize<T[]?>(bytes);
            // Null must come back as null. Once this check has passed, a null on either side means
            // that just one of them is null, which is a failure.
            if (array is null && back is null)
                return;
            if (array is null || back is null)
                throw Failure(typeof(T[]), back is null ? "" : "array", array is null ? "" : "array");
            s_output.WriteLine($"{array.Length} / {back.Length} / {bytes.Length}");
            // Bounded by the source array, so a shorter result ends in an index exception instead
            // of a Failure.
            for (int k = 0; k < array.Length; k++)
            {
                if (!elementComparer(array[k], back[k]))
                    throw Failure(back[k], array[k]);
            }
        }

        private static void TestList<T>(Func<T, T, bool> elementComparer, List<T>? list)
        {
            var bytes = Serialize(list, true);
            var back = Deserialize<List<T>?>(bytes);
            if (list is null && back is null)
                return;
            if (list is null || back is null)
                throw Failure(typeof(List<T>), back is null ? "" : "list", list is null ? "" : "list");
            s_output.WriteLine($"{list.Count} / {back.Count} / {bytes.Length}");
            for (int k = 0; k < list.Count; k++)
            {
                if (!elementComparer(list[k], back[k]))
                    throw Failure(back[k], list[k]);
            }
        }

        /// <summary>
        /// Calls the generator once per element in index order, which keeps a seeded run
        /// repeatable.
        /// </summary>
        private static T[] GetArrayWithRandomValues<T>(int size, Func<T> getRandomValue)
        {
            var array = new T[size];
            for (int k = 0; k < size; k++)
                array[k] = getRandomValue();
            return array;
        }

        private static List<T> GetListWithRandomValues<T>(int size, Func<T> getRandomValue)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(size);
            var list = new List<T>(size);
            for (int k = 0; k < size; k++)
                list.Add(getRandomValue());
            return list;
        }

        /// <summary>
        /// Names the static type T and not the runtime type, so the message has a kind even when a
        /// value is null.
        /// </summary>
        private static InvalidProgramException Failure<T>(T back, T expected) => Failure(typeof(T), Text(back), Text(expected));

        private static InvalidProgramException Failure(Type kind, string back, string expected) =>
            new("Test " + kind.FullName + " fail: " + back + " / " + expected + " expected");

        private static string Text<T>(T value) => value?.ToString() ?? string.Empty;

        /// <summary>
        /// Treats any two NaNs as equal, whatever their bits; 0 and -0 also count as equal through
        /// ==.
        /// </summary>
        private static bool FloatEquals(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));

        private static bool DoubleEquals(double a, double b) => a == b || (double.IsNaN(a) && double.IsNaN(b));

        private static bool StringEquals(string? a, string? b) => string.Equals(a, b, StringComparison.Ordinal);

        /// <summary>
        /// Compares ticks alone, so a different Kind on the value read back is no mismatch.
        /// </summary>
        private static bool DateTimeEquals(DateTime a, DateTime b) => a.Ticks == b.Ticks;

        /// <summary>
        /// The draw is never negative; for a negative odd number % 2 would give -1 and not 1.
        /// </summary>
        private static bool RandomBool() => random.Next(0, int.MaxValue) % 2 == 1;

        /// <summary>
        /// Fills the 96-bit magnitude with three draws, then draws sign and scale. For example lo =
        /// 5, mid = hi = 0, negative and scale 2 give -0.05.
        /// </summary>
        private static decimal GetRandomDecimal()
        {
            int lo = random.Next(int.MinValue, int.MaxValue);
            int mid = random.Next(int.MinValue, int.MaxValue);
            int hi = random.Next(int.MinValue, int.MaxValue);
            bool negative = (random.Next(int.MinValue, int.MaxValue) & 1) == 1;
            // The upper bound is exclusive, so the scale is 0 to 28; the decimal constructor
            // throws above 28.
            byte scale = (byte)random.Next(0, 29);
            return new decimal(lo, mid, hi, negative, scale);
        }

        /// <summary>
        /// Coming from a decimal, the result is finite and its magnitude stays below about 7.9e28.
        /// The Rule methods therefore never meet a NaN from here.
        /// </summary>
        private static double GetRandomDouble() => (double)GetRandomDecimal();

        // UTF-8 has no form for a lone surrogate, so a string of one would not come back
        // unchanged: the code unit is drawn from the same number of values with the surrogate
        // range left out.
        private static char DrawCodeUnit()
        {
            // Draws 0 to 63486. Values below 55296 (0xD800) stay as they are; 55296 moves to 57344
            // (0xE000), just past the surrogates, and 63486 moves to 65534.
            int unit = random.Next(0, 65535 - SurrogateCount);
            return (char)(unit >= SurrogateStart ? unit + SurrogateCount : unit);
        }

        private static string? GetRandomString()
        {
            // Gives 0 to 299, so empty strings occur, but null does not.
            int length = random.Next(0, 300);
            return new string(DrawCodeUnit(), length);
        }

        private static Color GetRandomColor() => colorValues[random.Next(0, colorValues.Length)];

        private static DateTime GetRandomDateTime()
        {
            long ticks = RuleC(GetRandomDouble());
            // The DateTime constructor throws outside its range, and RuleC often lands there, for
            // instance on every negative double of -1 or below. Such ticks are replaced by a fresh
            // draw below 2^31, a moment within the first 215 seconds of year 1.
            if (ticks < DateTime.MinValue.Ticks)
                ticks = DateTime.MinValue.Ticks + random.Next(0, int.MaxValue);
            else if (ticks > DateTime.MaxValue.Ticks)
                ticks = DateTime.MinValue.Ticks + random.Next(0, int.MaxValue);
            return new DateTime(ticks, DateTimeKind.Unspecified);
        }

        // Whole numbers from a random double: truncated toward zero, saturated at the bounds.
        private static int RuleA(double d) => d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;

        /// <summary>
        /// Negative doubles go through the signed rule and then wrap: -1.5 becomes -1 and then
        /// 4294967295, while anything at or below int.MinValue becomes 2147483648. Casting a
        /// negative double straight to uint has no specified result.
        /// </summary>
        private static uint RuleB(double d) => d < 0 ? (uint)RuleA(d) : d >= uint.MaxValue ? uint.MaxValue : (uint)d;

        /// <summary>
        /// As a double, long.MaxValue rounds up to 2^63, so &gt;= catches 2^63 itself and the last
        /// cast only sees values that fit.
        /// </summary>
        private static long RuleC(double d) => d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;

        /// <summary>
        /// Works like RuleB with 64 bits: -1 becomes ulong.MaxValue, and the upper bound rounds to
        /// 2^64 in the comparison.
        /// </summary>
        private static ulong RuleD(double d) => d < 0 ? (ulong)RuleC(d) : d >= ulong.MaxValue ? ulong.MaxValue : (ulong)d;
    }
}
