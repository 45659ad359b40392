using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korv;

public static partial class Zovev
{
    /// <summary>
    /// Byte-level pieces shared by every handler: bounds-checked reads, compact integers and size
    /// headers. Every read that takes its length from the data checks it against what the buffer
    /// still holds before it touches or allocates anything.
    /// </summary>
    internal static class Wire
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static byte ReadByte(byte[] data, ref int index)
        {
            int i = index;
            if ((uint)i >= (uint)data.Length)
                throw Errors.EndOfData(i, 1, data.Length);
            index = i + 1;
            return data[i];
        }

        /// <summary>A boolean: 00 for false, 01 then a byte for true (any non-zero byte reads as true).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static bool ReadBool(byte[] data, ref int index)
        {
            int n = ReadByte(data, ref index);
            if (n >= 2)
                throw Errors.InvalidDataSize();
            return n == 1 && ReadByte(data, ref index) != 0;
        }

        /// <summary>Fails unless <paramref name="count"/> bytes follow <paramref name="index"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Need(byte[] data, int index, int count)
        {
            if (count < 0 || (uint)index > (uint)data.Length || count > data.Length - index)
                throw Errors.EndOfData(index, count, data.Length);
        }

        /// <summary>Bytes left from <paramref name="index"/> to the end of the buffer.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static int Remaining(byte[] data, int index) => (uint)index >= (uint)data.Length ? 0 : data.Length - index;

        /// <summary>The number of length bytes of a size header for this total: 1 to 4 (1 for a negative value).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static byte MinSize(int value) =>
            value < 0x100 ? (byte)1 : value < 0x10000 ? (byte)2 : value < 0x1000000 ? (byte)3 : (byte)4;

        /// <summary>
        /// The total of a value with a size header whose content and count byte take
        /// <paramref name="d"/> bytes: the length bytes count towards the total they describe.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static int TotalWithHeader(int d)
        {
            long total = (long)d + MinSize(d + MinSize(d));
            if (total > MaxValueLength)
                throw Errors.TooLarge(total);
            return (int)total;
        }

        /// <summary>The largest encoding of one value: the body must still fit an array with its header.</summary>
        public const int MaxValueLength = 0x7FFFFFC7 - 6;

        /// <summary>Writes a number in the size-header form: count byte n, then n bytes.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void WriteSizeHeader(int total, byte[] data, ref int index)
        {
            int i = index;
            byte n = MinSize(total);
            data[i] = n;
            data[i + 1] = (byte)total;
            if (n > 1)
            {
                data[i + 2] = (byte)(total >> 8);
                if (n > 2)
                {
                    data[i + 3] = (byte)(total >> 16);
                    if (n > 3)
                        data[i + 4] = (byte)(total >> 24);
                }
            }
            index = i + 1 + n;
        }

        /// <summary>
        /// Ends a value with a size header written in one pass: its contents were written from
        /// <paramref name="start"/> + 1 + <paramref name="guessed"/> up to <paramref name="index"/>,
        /// leaving room for a header of that many length bytes. Works out the total, moves the
        /// contents where the guess was wrong, writes the header at <paramref name="start"/> and
        /// returns its number of length bytes. The bytes are those of a size pass and a write.
        /// </summary>
        public static int EndHeader(byte[] data, int start, int guessed, ref int index)
        {
            int contentStart = start + 1 + guessed;
            int length = index - contentStart;
            int total = TotalWithHeader(length + 1);
            int n = MinSize(total);
            if (n != guessed)
            {
                int to = start + 1 + n;
                if (to + length > data.Length)
                    throw Errors.NoRoom();
                Buffer.BlockCopy(data, contentStart, data, to, length);
                index = to + length;
            }
            int header = start;
            WriteSizeHeader(total, data, ref header);
            return n;
        }

        /// <summary>
        /// Reads <paramref name="n"/> little-endian length bytes (0 to 4) as a signed 32-bit number.
        /// A count above 4 is refused: no writer produces one.
        /// </summary>
        public static int ReadLength(byte[] data, ref int index, int n, string what)
        {
            if (n > 4)
                throw new ZovevException($"Invalid {what} at position {index - 1}: {n} length bytes, at most 4 are allowed");
            Need(data, index, n);
            int i = index;
            index = i + n;
            return (int)(uint)ReadLittleEndian(data, i, n);
        }

        /// <summary>
        /// Reads an element count or dimension length in the size-header form and checks it against
        /// the bytes left, each element taking at least <paramref name="minElementSize"/> bytes.
        /// </summary>
        public static int ReadCount(byte[] data, ref int index, int minElementSize, string what)
        {
            int at = index;
            int n = ReadByte(data, ref index);
            int count = ReadLength(data, ref index, n, what);
            if (count < 0)
                throw new ZovevException($"Invalid {what} at position {at}: {(uint)count} does not fit a 32-bit signed count");
            if ((long)count * minElementSize > Remaining(data, index))
                throw new ZovevException(
                    $"Invalid {what} at position {at}: {count} elements cannot fit the {Remaining(data, index)} bytes left");
            return count;
        }

        /// <summary>
        /// The total and element count of a container under 256 bytes with under 256 elements,
        /// whose count byte <paramref name="c"/> has been read: the bytes t 01 n, read in place
        /// when the elements could fit what is left (each taking at least
        /// <paramref name="minElementSize"/> bytes); false, with nothing read, for any other frame.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static bool TryReadSmallFrame(byte[] data, ref int index, int c, int minElementSize, out int total, out int count)
        {
            int i = index;
            if (c == 1 && i >= 0 && data.Length - i >= 3 && data[i + 1] == 1)
            {
                int n = data[i + 2];
                if (n * minElementSize <= data.Length - i - 3)
                {
                    total = data[i];
                    count = n;
                    index = i + 3;
                    return true;
                }
            }
            total = 0;
            count = 0;
            return false;
        }

        /// <summary>
        /// Fails unless a value with a size header that began at <paramref name="start"/> and
        /// declared <paramref name="total"/> bytes ended exactly at <paramref name="end"/>.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void CheckEnd(int start, int total, int end, string what)
        {
            if (end - start != total)
                throw new ZovevException(
                    $"Invalid {what} at position {start}: its total says {(uint)total} bytes, its contents take {end - start}");
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void WriteCompact32(uint value, byte[] data, ref int index)
        {
            int i = index;
            int n = (39 - BitOperations.LeadingZeroCount(value)) >> 3;
            if (i >= 0 && data.Length - i >= 5)
            {
                // Room for the widest form: the count byte and all four bytes in two stores. The
                // bytes past the value's own are written over by whatever comes next.
                ref byte at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(data), i);
                at = (byte)n;
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, 1), BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));
                index = i + 1 + n;
                return;
            }
            data[i] = (byte)n;
            switch (n)
            {
                case 4:
                    BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(i + 1, 4), value);
                    break;
                case 3:
                    data[i + 3] = (byte)(value >> 16);
                    goto case 2;
                case 2:
                    data[i + 2] = (byte)(value >> 8);
                    goto case 1;
                case 1:
                    data[i + 1] = (byte)value;
                    break;
            }
            index = i + 1 + n;
        }

        /// <summary>
        /// Writes a member entry (its two header bytes) and a compact integer value in one go:
        /// one bounds check for the whole entry, exactly its bytes.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void WriteEntryCompact32(byte[] data, ref int index, byte low, byte high, uint value)
        {
            int i = index;
            int n = (39 - BitOperations.LeadingZeroCount(value)) >> 3;
            if (i < 0 || i > data.Length - 3 - n)
                throw Errors.Changed();
            ref byte at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(data), i);
            at = low;
            Unsafe.Add(ref at, 1) = high;
            Unsafe.Add(ref at, 2) = (byte)n;
            // With room for all four bytes, one store; what lies past the value's own bytes is
            // written over by whatever comes next.
            if (n == 4 || data.Length - i >= 7)
            {
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, 3), BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));
            }
            else
            {
                for (int k = 0; k < n; k++)
                {
                    Unsafe.Add(ref at, 3 + k) = (byte)value;
                    value >>= 8;
                }
            }
            index = i + 3 + n;
        }

        /// <summary>The 64-bit form of <see cref="WriteEntryCompact32"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void WriteEntryCompact64(byte[] data, ref int index, byte low, byte high, ulong value)
        {
            int i = index;
            int n = (71 - BitOperations.LeadingZeroCount(value)) >> 3;
            if (i < 0 || i > data.Length - 3 - n)
                throw Errors.Changed();
            ref byte at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(data), i);
            at = low;
            Unsafe.Add(ref at, 1) = high;
            Unsafe.Add(ref at, 2) = (byte)n;
            if (n == 8 || data.Length - i >= 11)
            {
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, 3), BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));
            }
            else
            {
                for (int k = 0; k < n; k++)
                {
                    Unsafe.Add(ref at, 3 + k) = (byte)value;
                    value >>= 8;
                }
            }
            index = i + 3 + n;
        }

        /// <summary>A member entry and a boolean value: 00 for false, 01 01 for true.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void WriteEntryBool(byte[] data, ref int index, byte low, byte high, bool value)
        {
            int i = index;
            int n = value ? 1 : 0;
            if (i < 0 || i > data.Length - 3 - n)
                throw Errors.Changed();
            ref byte at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(data), i);
            at = low;
            Unsafe.Add(ref at, 1) = high;
            Unsafe.Add(ref at, 2) = (byte)n;
            if (value)
                Unsafe.Add(ref at, 3) = 1;
            index = i + 3 + n;
        }

        /// <summary>
        /// Writes consecutive compact 32-bit integers as that many calls of
        /// <see cref="WriteCompact32"/> would, keeping the position in a register; returns the
        /// position after the last. With room for every value at its widest and a word to spare,
        /// each value is its count byte and bytes in one eight-byte store, whose bytes past the
        /// value's own are written over by the next value or whatever follows.
        /// </summary>
        public static int WriteCompactRun(ReadOnlySpan<int> values, byte[] data, int index)
        {
            int i = index;
            if (BitConverter.IsLittleEndian && i >= 0 && 5L * values.Length + 3 <= data.Length - i)
            {
                ref byte start = ref MemoryMarshal.GetArrayDataReference(data);
                foreach (int item in values)
                {
                    uint value = (uint)item;
                    int n = (39 - BitOperations.LeadingZeroCount(value)) >> 3;
                    Unsafe.WriteUnaligned(ref Unsafe.Add(ref start, i), (ulong)value << 8 | (uint)n);
                    i += 1 + n;
                }
                return i;
            }
            foreach (int item in values)
                WriteCompact32((uint)item, data, ref i);
            return i;
        }

        /// <summary>The 64-bit form of <see cref="WriteCompactRun(ReadOnlySpan{int}, byte[], int)"/>: a count byte and a word a value.</summary>
        public static int WriteCompactRun(ReadOnlySpan<long> values, byte[] data, int index)
        {
            int i = index;
            if (BitConverter.IsLittleEndian && i >= 0 && 9L * values.Length <= data.Length - i)
            {
                ref byte start = ref MemoryMarshal.GetArrayDataReference(data);
                foreach (long item in values)
                {
                    ulong value = (ulong)item;
                    int n = (71 - BitOperations.LeadingZeroCount(value)) >> 3;
                    ref byte at = ref Unsafe.Add(ref start, i);
                    at = (byte)n;
                    Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, 1), value);
                    i += 1 + n;
                }
                return i;
            }
            foreach (long item in values)
                WriteCompact64((ulong)item, data, ref i);
            return i;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static int SizeCompact32(uint value) => 1 + ((39 - BitOperations.LeadingZeroCount(value)) >> 3);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void WriteCompact64(ulong value, byte[] data, ref int index)
        {
            int i = index;
            int n = (71 - BitOperations.LeadingZeroCount(value)) >> 3;
            if (i >= 0 && data.Length - i >= 9)
            {
                // Room for the widest form: two stores, the bytes past the value's own written
                // over by whatever comes next.
                ref byte at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(data), i);
                at = (byte)n;
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, 1), BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));
                index = i + 1 + n;
                return;
            }
            data[i] = (byte)n;
            // Ticks, identifiers and negative numbers take the full width: one store.
            if (n == 8)
            {
                BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(i + 1, 8), value);
            }
            else
            {
                for (int k = 0; k < n; k++)
                {
                    data[i + 1 + k] = (byte)value;
                    value >>= 8;
                }
            }
            index = i + 1 + n;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static int SizeCompact64(ulong value) => 1 + ((71 - BitOperations.LeadingZeroCount(value)) >> 3);

        /// <summary>
        /// The <paramref name="n"/> bytes (0 to 8, known to lie within the data) at
        /// <paramref name="i"/> as a little-endian number: one unaligned load and a mask where
        /// eight bytes can be loaded, byte by byte near the end of the data.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static ulong ReadLittleEndian(byte[] data, int i, int n)
        {
            if (data.Length - i >= 8)
            {
                ulong raw = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(data), i));
                if (!BitConverter.IsLittleEndian)
                    raw = BinaryPrimitives.ReverseEndianness(raw);
                // A shift by 64 would be a shift by 0: eight bytes keep the whole load.
                return n >= 8 ? raw : raw & ((1UL << (8 * n)) - 1);
            }
            ulong value = 0;
            for (int k = 0; k < n; k++)
                value |= (ulong)data[i + k] << (8 * k);
            return value;
        }

        /// <summary>
        /// Reads consecutive compact 32-bit integers into <paramref name="values"/>, as that many
        /// calls of <see cref="ReadCompact32"/> (width 4, general message) would, keeping the
        /// position in a register; returns the position after the last.
        /// </summary>
        public static int ReadCompactRun(byte[] data, int index, Span<int> values)
        {
            int i = index;
            int k = 0;
            if (BitConverter.IsLittleEndian && i >= 0)
            {
                // While a value's count byte and an eight-byte load behind it lie inside the data,
                // one comparison bounds the whole value.
                ref byte start = ref MemoryMarshal.GetArrayDataReference(data);
                int last = data.Length - 9;
                for (; k < values.Length && i <= last; k++)
                {
                    int n = Unsafe.Add(ref start, i);
                    if (n > 4)
                        throw Errors.ValueOutOfRange();
                    ulong raw = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, i + 1));
                    values[k] = (int)(uint)(raw & ((1UL << (8 * n)) - 1));
                    i += 1 + n;
                }
            }
            for (; k < values.Length; k++)
            {
                if ((uint)i >= (uint)data.Length)
                    throw Errors.EndOfData(i, 1, data.Length);
                int n = data[i++];
                if (n > 4)
                    throw Errors.ValueOutOfRange();
                if (n > data.Length - i)
                    throw Errors.EndOfData(i, n, data.Length);
                values[k] = (int)(uint)ReadLittleEndian(data, i, n);
                i += n;
            }
            return i;
        }

        /// <summary>The 64-bit form of <see cref="ReadCompactRun(byte[], int, Span{int})"/>, as <see cref="ReadCompact64"/> reads each.</summary>
        public static int ReadCompactRun(byte[] data, int index, Span<long> values)
        {
            int i = index;
            int k = 0;
            if (BitConverter.IsLittleEndian && i >= 0)
            {
                ref byte start = ref MemoryMarshal.GetArrayDataReference(data);
                int last = data.Length - 9;
                for (; k < values.Length && i <= last; k++)
                {
                    int n = Unsafe.Add(ref start, i);
                    if (n > 8)
                        throw Errors.InvalidDataSize();
                    ulong raw = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, i + 1));
                    values[k] = (long)(n >= 8 ? raw : raw & ((1UL << (8 * n)) - 1));
                    i += 1 + n;
                }
            }
            for (; k < values.Length; k++)
            {
                if ((uint)i >= (uint)data.Length)
                    throw Errors.EndOfData(i, 1, data.Length);
                int n = data[i++];
                if (n > 8)
                    throw Errors.InvalidDataSize();
                if (n > data.Length - i)
                    throw Errors.EndOfData(i, n, data.Length);
                values[k] = (long)ReadLittleEndian(data, i, n);
                i += n;
            }
            return i;
        }

        /// <summary>Reads a compact integer of at most <paramref name="width"/> bytes.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static uint ReadCompact32(byte[] data, ref int index, int width, bool generalMessage)
        {
            int i = index;
            if ((uint)i >= (uint)data.Length)
                throw Errors.EndOfData(i, 1, data.Length);
            int n = data[i++];
            if (n > width)
            {
                index = i;
                throw generalMessage ? Errors.ValueOutOfRange() : Errors.InvalidDataSize();
            }
            if (n > data.Length - i)
                throw Errors.EndOfData(i, n, data.Length);
            index = i + n;
            return (uint)ReadLittleEndian(data, i, n);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static ulong ReadCompact64(byte[] data, ref int index)
        {
            int i = index;
            if ((uint)i >= (uint)data.Length)
                throw Errors.EndOfData(i, 1, data.Length);
            int n = data[i++];
            if (n > 8)
            {
                index = i;
                throw Errors.InvalidDataSize();
            }
            if (n > data.Length - i)
                throw Errors.EndOfData(i, n, data.Length);
            index = i + n;
            return ReadLittleEndian(data, i, n);
        }
    }

    /// <summary>The serializer's failure messages, in one place so that every path words them alike.</summary>
    internal static class Errors
    {
        public static ZovevException EndOfData(int index, int count, int length) =>
            new($"Unexpected end of data: {count} byte(s) needed at position {index}, the data holds {length}");

        public static ZovevException InvalidDataSize() => new("Invalid data size");

        // The 32-bit integer kinds report an oversized count with the general range message.
        public static ZovevException ValueOutOfRange() => new("Value does not fall within the expected range.");

        public static ZovevException ReadValuesFailed(int start, int end) =>
            new($"Read values failed. StartIndex = {start}, EndIndex = {end}");

        public static ZovevException NotSupported(Type type) => new($"Type '{type.Name}' is not supported");

        // This spelling is the one the array and list size passes have always used; kept so that
        // logs read the same whichever path reported the type.
        public static ZovevException NotSuppoerted(Type type) => new($"Type '{type.Name}' is not suppoerted");

        public static ZovevException TooLarge(long size) =>
            new($"Value too large to serialize: {size} bytes, at most {Wire.MaxValueLength} are allowed");

        public static ZovevException TooDeep() =>
            new($"Values nest deeper than {MaxDepth} levels");

        // Never seen by a caller: a write in one pass that runs out of room, or meets a member it
        // cannot write in one pass, is done again with a size pass.
        public static ZovevException NoRoom() => new("The one-pass buffer has no room left");

        public static ZovevException NotInOnePass(Type type) => new($"Type '{type.Name}' is written with a size pass");

        public static ZovevException Changed() =>
            new("The value changed while it was being written: the write pass does not match the size pass");

        public static ZovevException WrongValue(object? value, Type expected) => value is null
            ? new($"A value of type '{expected.Name}' is missing")
            : new($"A value of type '{value.GetType().Name}' cannot be handled as '{expected.Name}'");
    }
}
