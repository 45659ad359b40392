using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;

namespace Korv;

public static partial class Zovev
{
    public static partial class TypeHelper
    {
        // Numbers travel as compact integers: a count byte n, then the n low bytes of the value's
        // unsigned bit pattern, least significant first. Zero is the single byte 00; a negative
        // value always takes the full width. A reader accepts any count up to the width and never
        // sign-extends.

        internal sealed class BoolType : ScalarCodec<bool>
        {
            public override int GetSize(bool value, SizeQueue sizes) => value ? 2 : 1;

            public override void Write(bool value, byte[] data, ref int index, SizeQueue sizes)
            {
                int i = index;
                if (value)
                {
                    data[i] = 1;
                    data[i + 1] = 1;
                    index = i + 2;
                }
                else
                {
                    data[i] = 0;
                    index = i + 1;
                }
            }

            public override bool Read(byte[] data, ref int index, int depth) => Wire.ReadBool(data, ref index);
        }

        /// <summary>A byte is the one kind without a count byte: the raw byte alone.</summary>
        internal sealed class ByteType : ScalarCodec<byte>
        {
            public override int GetSize(byte value, SizeQueue sizes) => 1;

            public override void Write(byte value, byte[] data, ref int index, SizeQueue sizes) => data[index++] = value;

            public override byte Read(byte[] data, ref int index, int depth) => Wire.ReadByte(data, ref index);
        }

        internal sealed class SByteType : ScalarCodec<sbyte>
        {
            public override int GetSize(sbyte value, SizeQueue sizes) => value == 0 ? 1 : 2;

            public override void Write(sbyte value, byte[] data, ref int index, SizeQueue sizes)
            {
                int i = index;
                if (value == 0)
                {
                    data[i] = 0;
                    index = i + 1;
                }
                else
                {
                    data[i] = 1;
                    data[i + 1] = (byte)value;
                    index = i + 2;
                }
            }

            public override sbyte Read(byte[] data, ref int index, int depth)
            {
                int n = Wire.ReadByte(data, ref index);
                if (n >= 2)
                    throw Errors.InvalidDataSize();
                return n == 1 ? (sbyte)Wire.ReadByte(data, ref index) : (sbyte)0;
            }
        }

        internal sealed class CharType : ScalarCodec<char>
        {
            public override int GetSize(char value, SizeQueue sizes) => Wire.SizeCompact32(value);

            public override void Write(char value, byte[] data, ref int index, SizeQueue sizes) =>
                Wire.WriteCompact32(value, data, ref index);

            public override char Read(byte[] data, ref int index, int depth) => (char)Wire.ReadCompact32(data, ref index, 2, false);
        }

        internal sealed class ShortType : ScalarCodec<short>
        {
            public override int GetSize(short value, SizeQueue sizes) => Wire.SizeCompact32((ushort)value);

            public override void Write(short value, byte[] data, ref int index, SizeQueue sizes) =>
                Wire.WriteCompact32((ushort)value, data, ref index);

            public override short Read(byte[] data, ref int index, int depth) => (short)Wire.ReadCompact32(data, ref index, 2, false);
        }

        internal sealed class UShortType : ScalarCodec<ushort>
        {
            public override int GetSize(ushort value, SizeQueue sizes) => Wire.SizeCompact32(value);

            public override void Write(ushort value, byte[] data, ref int index, SizeQueue sizes) =>
                Wire.WriteCompact32(value, data, ref index);

            public override ushort Read(byte[] data, ref int index, int depth) => (ushort)Wire.ReadCompact32(data, ref index, 2, false);
        }

        internal sealed class IntType : ScalarCodec<int>
        {
            public override int GetSize(int value, SizeQueue sizes) => Wire.SizeCompact32((uint)value);

            public override void Write(int value, byte[] data, ref int index, SizeQueue sizes) =>
                Wire.WriteCompact32((uint)value, data, ref index);

            public override int Read(byte[] data, ref int index, int depth) => (int)Wire.ReadCompact32(data, ref index, 4, true);
        }

        internal sealed class UIntType : ScalarCodec<uint>
        {
            public override int GetSize(uint value, SizeQueue sizes) => Wire.SizeCompact32(value);

            public override void Write(uint value, byte[] data, ref int index, SizeQueue sizes) =>
                Wire.WriteCompact32(value, data, ref index);

            public override uint Read(byte[] data, ref int index, int depth) => Wire.ReadCompact32(data, ref index, 4, true);
        }

        internal sealed class LongType : ScalarCodec<long>
        {
            public override int GetSize(long value, SizeQueue sizes) => Wire.SizeCompact64((ulong)value);

            public override void Write(long value, byte[] data, ref int index, SizeQueue sizes) =>
                Wire.WriteCompact64((ulong)value, data, ref index);

            public override long Read(byte[] data, ref int index, int depth) => (long)Wire.ReadCompact64(data, ref index);
        }

        internal sealed class ULongType : ScalarCodec<ulong>
        {
            public override int GetSize(ulong value, SizeQueue sizes) => Wire.SizeCompact64(value);

            public override void Write(ulong value, byte[] data, ref int index, SizeQueue sizes) =>
                Wire.WriteCompact64(value, data, ref index);

            public override ulong Read(byte[] data, ref int index, int depth) => Wire.ReadCompact64(data, ref index);
        }

        /// <summary>Floats travel by their raw bits: NaN payloads, signed zeros and subnormals survive.</summary>
        internal sealed class FloatType : ScalarCodec<float>
        {
            public override int GetSize(float value, SizeQueue sizes) => Wire.SizeCompact32(BitConverter.SingleToUInt32Bits(value));

            public override void Write(float value, byte[] data, ref int index, SizeQueue sizes) =>
                Wire.WriteCompact32(BitConverter.SingleToUInt32Bits(value), data, ref index);

            public override float Read(byte[] data, ref int index, int depth) =>
                BitConverter.UInt32BitsToSingle(Wire.ReadCompact32(data, ref index, 4, false));
        }

        internal sealed class DoubleType : ScalarCodec<double>
        {
            public override int GetSize(double value, SizeQueue sizes) => Wire.SizeCompact64(BitConverter.DoubleToUInt64Bits(value));

            public override void Write(double value, byte[] data, ref int index, SizeQueue sizes) =>
                Wire.WriteCompact64(BitConverter.DoubleToUInt64Bits(value), data, ref index);

            public override double Read(byte[] data, ref int index, int depth) =>
                BitConverter.UInt64BitsToDouble(Wire.ReadCompact64(data, ref index));
        }

        /// <summary>
        /// A decimal travels as its 16-byte image, words in the order flags, hi, lo, mid, each
        /// little-endian, cut after the highest nonzero byte.
        /// </summary>
        internal sealed class DecimalType : ScalarCodec<decimal>
        {
            private const int SignMask = unchecked((int)0x80000000);
            private const int ScaleMask = 0x00FF0000;

            private static int Count(decimal value, out int flags, out int hi, out int lo, out int mid)
            {
                Span<int> bits = stackalloc int[4];
                decimal.GetBits(value, bits);
                lo = bits[0];
                mid = bits[1];
                hi = bits[2];
                flags = bits[3];
                if (mid != 0) return 12 + Bytes(mid);
                if (lo != 0) return 8 + Bytes(lo);
                if (hi != 0) return 4 + Bytes(hi);
                return Bytes(flags);
            }

            private static int Bytes(int word) => (39 - BitOperations.LeadingZeroCount((uint)word)) >> 3;

            public override int GetSize(decimal value, SizeQueue sizes) => 1 + Count(value, out _, out _, out _, out _);

            public override void Write(decimal value, byte[] data, ref int index, SizeQueue sizes)
            {
                int n = Count(value, out int flags, out int hi, out int lo, out int mid);
                Span<byte> image = stackalloc byte[16];
                System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(image, flags);
                System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(image[4..], hi);
                System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(image[8..], lo);
                System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(image[12..], mid);
                int i = index;
                data[i] = (byte)n;
                image[..n].CopyTo(data.AsSpan(i + 1, n));
                index = i + 1 + n;
            }

            public override decimal Read(byte[] data, ref int index, int depth)
            {
                int n = Wire.ReadByte(data, ref index);
                if (n > 16)
                    throw Errors.InvalidDataSize();
                Wire.Need(data, index, n);
                Span<byte> image = stackalloc byte[16];
                image.Clear();
                data.AsSpan(index, n).CopyTo(image);
                int at = index - 1;
                index += n;
                int flags = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(image);
                int hi = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(image[4..]);
                int lo = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(image[8..]);
                int mid = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(image[12..]);
                int scale = (flags & ScaleMask) >> 16;
                // A decimal with stray flag bits or a scale above 28 is no number; the platform
                // refuses to build one, so it is reported as bad data.
                if ((flags & ~(SignMask | ScaleMask)) != 0 || scale > 28)
                    throw new ZovevException($"Invalid decimal at position {at}: flags 0x{flags:X8}");
                return new decimal(lo, mid, hi, (flags & SignMask) != 0, (byte)scale);
            }
        }

        /// <summary>
        /// Only the tick count travels, and it reads back with the UTC kind, unconverted. A local
        /// time is written as the same instant in UTC, so that it means the same to a reader in
        /// any zone; a time of unspecified kind travels with its ticks as they are.
        /// </summary>
        internal sealed class DateTimeType : ScalarCodec<System.DateTime>
        {
            [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
            private static ulong Ticks(System.DateTime value) =>
                (ulong)(value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : value).Ticks;

            public override int GetSize(System.DateTime value, SizeQueue sizes) => Wire.SizeCompact64(Ticks(value));

            public override void Write(System.DateTime value, byte[] data, ref int index, SizeQueue sizes) =>
                Wire.WriteCompact64(Ticks(value), data, ref index);

            public override System.DateTime Read(byte[] data, ref int index, int depth)
            {
                int at = index;
                long ticks = (long)Wire.ReadCompact64(data, ref index);
                if ((ulong)ticks > (ulong)System.DateTime.MaxValue.Ticks)
                    throw new ZovevException($"Date-time at position {at} out of range: {ticks} ticks");
                return new System.DateTime(ticks, DateTimeKind.Utc);
            }
        }

        internal sealed class TimeSpanType : ScalarCodec<System.TimeSpan>
        {
            public override int GetSize(System.TimeSpan value, SizeQueue sizes) => Wire.SizeCompact64((ulong)value.Ticks);

            public override void Write(System.TimeSpan value, byte[] data, ref int index, SizeQueue sizes) =>
                Wire.WriteCompact64((ulong)value.Ticks, data, ref index);

            public override System.TimeSpan Read(byte[] data, ref int index, int depth) =>
                new((long)Wire.ReadCompact64(data, ref index));
        }

        /// <summary>
        /// A string is a size header whose count byte has bit 7 set when the text is UTF-8, then
        /// the text (UTF-8, or UTF-16 units low byte first). An absent string is the byte 00; the
        /// empty string is 81 02. The reader follows each string's own flag.
        /// </summary>
        internal sealed class StringType : Codec<string?>
        {
            public const byte NullReference = 0;
            public const int MinDataSize = 1;
            public const byte UTF8EncodingMark = 128;

            // Lone surrogates become U+FFFD in both passes and invalid bytes decode to U+FFFD.
            private static readonly Encoding s_utf8 = new System.Text.UTF8Encoding(false, false);

            public override int GetSize(string? value, SizeQueue sizes) => Measure(value, sizes);

            public override void Write(string? value, byte[] data, ref int index, SizeQueue sizes) => WriteText(value, data, ref index, sizes);

            /// <summary>
            /// A member entry and its text, written together. In one pass a short ASCII text in
            /// UTF-8 is written whole here: the entry's two bytes, count byte 81 and the total in
            /// one store, then the units as bytes; any other text goes the general way.
            /// </summary>
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            internal static void WriteEntry(byte[] data, ref int index, byte low, byte high, string? value, SizeQueue sizes)
            {
                int i = index;
                if (value is not null && sizes.OnePass && sizes.Utf8)
                {
                    int length = value.Length;
                    if (length <= 253 && i >= 0 && data.Length - i - 4 >= length &&
                        TryNarrowAscii(value, data.AsSpan(i + 4, length)))
                    {
                        uint head = low | (uint)high << 8 | (1u | UTF8EncodingMark) << 16 | (uint)(length + 2) << 24;
                        Unsafe.WriteUnaligned(
                            ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(data), i),
                            BitConverter.IsLittleEndian ? head : BinaryPrimitives.ReverseEndianness(head));
                        index = i + 4 + length;
                        return;
                    }
                }
                // A copy of the position goes to the general way, so that the caller's own
                // position (a register of a compiled table) never has its address taken.
                int at = i;
                WriteEntryGeneral(data, ref at, low, high, value, sizes);
                index = at;
            }

            [MethodImpl(MethodImplOptions.NoInlining)]
            private static void WriteEntryGeneral(byte[] data, ref int index, byte low, byte high, string? value, SizeQueue sizes)
            {
                DataMember.WriteEntryHeader(data, ref index, low, high);
                WriteText(value, data, ref index, sizes);
            }

            internal static int Measure(string? value, SizeQueue sizes)
            {
                if (value is null)
                    return MinDataSize;
                long textLength = sizes.Utf8 ? Utf8Length(value) : 2L * value.Length;
                if (textLength > Wire.MaxValueLength)
                    throw Errors.TooLarge(textLength);
                int total = Wire.TotalWithHeader((int)textLength + 1);
                sizes.Append(total);
                return total;
            }

            internal static void WriteText(string? value, byte[] data, ref int index, SizeQueue sizes)
            {
                if (value is null)
                {
                    data[index++] = NullReference;
                    return;
                }
                if (sizes.OnePass)
                {
                    WriteInOnePass(value, data, ref index, sizes.Utf8);
                    return;
                }
                int total = sizes.Take();
                int start = index;
                bool utf8 = sizes.Utf8;
                // The common case, a short ASCII text: count byte 81, the total, the units as bytes.
                if (utf8 && total < 0x100 && total - 2 == value.Length && (uint)start <= (uint)(data.Length - total) &&
                    TryNarrowAscii(value, data.AsSpan(start + 2, total - 2)))
                {
                    data[start] = 1 | UTF8EncodingMark;
                    data[start + 1] = (byte)total;
                    index = start + total;
                    return;
                }
                Wire.WriteSizeHeader(total, data, ref index);
                if (utf8)
                    data[start] |= UTF8EncodingMark;
                int textLength = total - (index - start);
                if (utf8)
                {
                    if (textLength < 0 || textLength > data.Length - index)
                        throw Errors.Changed();
                    var text = data.AsSpan(index, textLength);
                    // The size pass counted the UTF-8 bytes: as many bytes as units means plain
                    // ASCII, which is a narrowing copy rather than a transcoding.
                    if (textLength != value.Length || !TryNarrowAscii(value, text))
                    {
                        if (!s_utf8.TryGetBytes(value, text, out int written) || written != textLength)
                            throw Errors.Changed();
                    }
                }
                else
                {
                    if (textLength != 2 * value.Length || textLength > data.Length - index)
                        throw Errors.Changed();
                    MemoryMarshal.AsBytes(value.AsSpan()).CopyTo(data.AsSpan(index, textLength));
                    if (!BitConverter.IsLittleEndian)
                        SwapUnits(data.AsSpan(index, textLength));
                }
                index += textLength;
            }

            /// <summary>
            /// The text with no size pass before it: a UTF-8 text's header is first given the
            /// length bytes of its shortest possible encoding (a byte a unit), which ASCII has, and
            /// moved when the text turns out longer.
            /// </summary>
            private static void WriteInOnePass(string value, byte[] data, ref int index, bool utf8)
            {
                int start = index;
                int length = value.Length;
                if (!utf8)
                {
                    int total = Wire.TotalWithHeader(checked(2 * length) + 1);
                    Wire.WriteSizeHeader(total, data, ref index);
                    var target = data.AsSpan(index, 2 * length);
                    MemoryMarshal.AsBytes(value.AsSpan()).CopyTo(target);
                    if (!BitConverter.IsLittleEndian)
                        SwapUnits(target);
                    index += 2 * length;
                    return;
                }
                // The common case, a short ASCII text: count byte 81, the total, the units as bytes.
                if (length <= 253 && start >= 0 && data.Length - start - 2 >= length &&
                    TryNarrowAscii(value, data.AsSpan(start + 2, length)))
                {
                    data[start] = 1 | UTF8EncodingMark;
                    data[start + 1] = (byte)(length + 2);
                    index = start + 2 + length;
                    return;
                }
                int guessed = Wire.MinSize(Wire.TotalWithHeader(length + 1));
                int at = start + 1 + guessed;
                var room = data.AsSpan(at);
                int written;
                if (length <= room.Length && TryNarrowAscii(value, room[..length]))
                    written = length;
                else if (!s_utf8.TryGetBytes(value, room, out written))
                    throw Errors.NoRoom();
                index = at + written;
                Wire.EndHeader(data, start, guessed, ref index);
                data[start] |= UTF8EncodingMark;
            }

            public override string? Read(byte[] data, ref int index, int depth) => ReadText(data, ref index);

            /// <summary>
            /// Reads a string. The common one, UTF-8 with a single length byte (count byte 81), is
            /// checked against the buffer once and, when plain ASCII, widened straight into a
            /// string of its length in one pass; any other goes the general way.
            /// </summary>
            [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
            internal static string? ReadText(byte[] data, ref int index)
            {
                int i = index;
                if (i >= 0 && data.Length - i >= 2 && data[i] == (1 | UTF8EncodingMark))
                {
                    int total = data[i + 1];
                    int textLength = total - 2;
                    if (textLength >= 0 && textLength <= data.Length - i - 2)
                    {
                        index = i + total;
                        return textLength == 0 ? string.Empty : DecodeUtf8(data.AsSpan(i + 2, textLength));
                    }
                }
                return ReadGeneral(data, ref index);
            }

            /// <summary>
            /// UTF-8 bytes as a string: ASCII is widened into a new string of exactly its length,
            /// the bytes read once; on the first byte above 7F the text is transcoded instead.
            /// </summary>
            private static string DecodeUtf8(ReadOnlySpan<byte> bytes)
            {
                // A string of NUL units is allocated without being filled; it is not seen by
                // anyone before its units are written here.
                var text = new string('\0', bytes.Length);
                var units = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(text.AsSpan()), text.Length);
                if (Ascii.ToUtf16(bytes, units, out _) == System.Buffers.OperationStatus.Done)
                    return text;
                return s_utf8.GetString(bytes);
            }

            private static string? ReadGeneral(byte[] data, ref int index)
            {
                int start = index;
                int c = Wire.ReadByte(data, ref index);
                int n = c & 0x7F;
                if (n == 0)
                    return null;
                int total = Wire.ReadLength(data, ref index, n, "string size header");
                int textLength = total - n - 1;
                if (textLength < 0)
                    throw new ZovevException($"Invalid string at position {start}: total {total} is smaller than its own header");
                Wire.Need(data, index, textLength);
                string text;
                if ((c & UTF8EncodingMark) != 0)
                {
                    text = textLength == 0 ? string.Empty : DecodeUtf8(data.AsSpan(index, textLength));
                }
                else
                {
                    var units = data.AsSpan(index, textLength & ~1);
                    if (BitConverter.IsLittleEndian)
                    {
                        text = new string(MemoryMarshal.Cast<byte, char>(units));
                    }
                    else
                    {
                        var chars = new char[units.Length / 2];
                        for (int k = 0; k < chars.Length; k++)
                            chars[k] = (char)(units[2 * k] | units[2 * k + 1] << 8);
                        text = new string(chars);
                    }
                }
                index = start + total;
                return text;
            }

            /// <summary>The number of UTF-8 bytes of the text; short ASCII texts are counted without a call.</summary>
            private static int Utf8Length(string value)
            {
                if (value.Length < 8)
                {
                    int seen = 0;
                    foreach (char c in value)
                        seen |= c;
                    if (seen < 0x80)
                        return value.Length;
                }
                else if (value.Length < 256 && Ascii.IsValid(value))
                {
                    return value.Length;
                }
                return s_utf8.GetByteCount(value);
            }

            /// <summary>
            /// Copies the units as bytes when every one is ASCII; false, with the bytes undefined,
            /// otherwise. The text is taken in blocks of whole vectors (the last block overlapping
            /// the one before it), short texts in two overlapping words; every load lies within the
            /// text and every store within the span, which holds at least as many bytes as units.
            /// </summary>
            private static bool TryNarrowAscii(string value, Span<byte> text)
            {
                int length = value.Length;
                if (text.Length < length)
                    return false;
                if (length > 64 || !BitConverter.IsLittleEndian || !Vector128.IsHardwareAccelerated)
                    return length == 0 || Ascii.FromUtf16(value, text[..length], out _) == OperationStatus.Done;
                ref ushort from = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(value.AsSpan()));
                ref byte to = ref MemoryMarshal.GetReference(text);
                if (length >= 16)
                {
                    var seen = Vector128<ushort>.Zero;
                    int last = length - 16;
                    for (int k = 0; ; k += 16)
                    {
                        if (k > last)
                            k = last;
                        var low = Vector128.LoadUnsafe(ref from, (nuint)k);
                        var high = Vector128.LoadUnsafe(ref from, (nuint)k + 8);
                        seen |= low | high;
                        Vector128.Narrow(low, high).StoreUnsafe(ref to, (nuint)k);
                        if (k == last)
                            break;
                    }
                    return (seen & Vector128.Create((ushort)0xFF80)) == Vector128<ushort>.Zero;
                }
                if (length >= 8)
                {
                    var first = Vector128.LoadUnsafe(ref from);
                    var second = Vector128.LoadUnsafe(ref from, (nuint)(length - 8));
                    Unsafe.WriteUnaligned(ref to, Vector128.Narrow(first, first).AsUInt64().ToScalar());
                    Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, length - 8), Vector128.Narrow(second, second).AsUInt64().ToScalar());
                    return ((first | second) & Vector128.Create((ushort)0xFF80)) == Vector128<ushort>.Zero;
                }
                if (length >= 4)
                {
                    // Four units in a word: c0 | c1 << 16 | c2 << 32 | c3 << 48, packed to four bytes.
                    ulong first = Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<ushort, byte>(ref from));
                    ulong second = Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<ushort, byte>(ref Unsafe.Add(ref from, length - 4)));
                    Unsafe.WriteUnaligned(ref to, PackUnits(first));
                    Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, length - 4), PackUnits(second));
                    return ((first | second) & 0xFF80_FF80_FF80_FF80UL) == 0;
                }
                int any = 0;
                for (int k = 0; k < length; k++)
                {
                    int c = Unsafe.Add(ref from, k);
                    any |= c;
                    Unsafe.Add(ref to, k) = (byte)c;
                }
                return any < 0x80;
            }

            /// <summary>The low bytes of the four 16-bit units of a little-endian word, in order.</summary>
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            private static uint PackUnits(ulong units)
            {
                ulong pairs = (units | units >> 8) & 0x0000_FFFF_0000_FFFFUL;
                return (uint)(pairs | pairs >> 16);
            }

            private static void SwapUnits(Span<byte> bytes)
            {
                for (int k = 0; k + 1 < bytes.Length; k += 2)
                    (bytes[k], bytes[k + 1]) = (bytes[k + 1], bytes[k]);
            }
        }
    }
}
