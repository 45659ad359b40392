/*
 * Sizes, writes and reads arrays, with one codec for one-dimensional arrays and one for higher
 * ranks. A write takes one of two paths: GetSize first queues the totals in a SizeQueue and Write
 * takes them back in the same order, or, with OnePass, Write leaves room for the header and
 * completes it after the elements. Read checks rank, lengths and end position against the data.
 * Elements go through the codec the Model gave for their type, apart from the byte, int and long
 * shortcuts of the one-dimensional codec.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korv;

public static partial class Zovev
{
    public static partial class TypeHelper
    {
        // An array is a size header, the rank byte, each dimension's length in the size-header
        // form, then the elements in row-major order (the last index runs fastest), each in the
        // layout of its element kind. A byte array's elements are its raw bytes, copied as one
        // block. A null array is the byte 00. The reader consumes exactly the frame and the
        // elements and then checks that they end where the total says: a value whose total and
        // contents disagree is damaged and refused.

        internal static void CheckElementSupported(Type element)
        {
            // Fails at once for an unsupported element type, whereas the codecs' constructors make
            // the same test but only leave m_element null, which puts the error off until a
            // non-null array is met.
            if (!Model.IsWritableElement(element))
                throw Errors.NotSuppoerted(element);
        }

        /// <summary>The handler of one-dimensional arrays of E.</summary>
        internal sealed class ArrayType<TElement> : Codec<TElement[]?>
        {
            /// <summary>
            /// A non-null array must never start with this byte, since Read returns null on it
            /// without looking further.
            /// </summary>
            public const byte NullReference = 0;
            public const int MinDataSize = 1;

            private static readonly bool s_isByte = typeof(TElement) == typeof(byte);
            private readonly Codec<TElement>? m_element;

            public ArrayType(Model model)
            {
                // An unsupported element type fails only when an array is actually met, so a
                // record may still declare such an array and leave it null.
                if (Model.IsWritableElement(typeof(TElement)))
                    m_element = model.GetCodec<TElement>();
            }

            public override int GetSize(TElement[]? value, SizeQueue sizes)
            {
                // Null is answered before the element codec is needed and reserves no slot; Write
                // likewise takes none for it, which keeps the queue aligned.
                if (value is null)
                    return MinDataSize;
                var element = m_element ?? throw Errors.NotSuppoerted(typeof(TElement));
                sizes.Enter();
                // The slot is reserved before the elements are sized, so an outer total stands
                // ahead of the inner ones, the order in which Write needs them. For an int[][] the
                // outer array's slot comes first, then one for each non-null row.
                int slot = sizes.Reserve();
                long content;
                if (s_isByte)
                {
                    content = value.Length;
                }
                else
                {
                    content = 0;
                    for (int k = 0; k < value.Length; k++)
                        content += Element.GetSize(element, value[k], sizes);
                }
                // The 2 counts the header's lead byte and the rank byte; 1 plus MinSize is the
                // length field. TotalWithHeader then adds the header's own length bytes, as the
                // total runs from the lead byte. Three raw bytes with one-byte lengths give a
                // frame of 3 + 2 + 1 + 1 = 7 and a total of 8.
                long frame = content + 2 + 1 + Wire.MinSize(value.Length);
                // The sum is a long and is compared before the cast to int, so oversized content
                // is refused rather than wrapped.
                if (frame > Wire.MaxValueLength)
                    throw Errors.TooLarge(frame);
                int total = Wire.TotalWithHeader((int)frame);
                sizes.Set(slot, total);
                sizes.Leave();
                return total;
            }

            public override void Write(TElement[]? value, byte[] data, ref int index, SizeQueue sizes)
            {
                if (value is null)
                {
                    data[index++] = NullReference;
                    return;
                }
                var element = m_element ?? throw Errors.NotSuppoerted(typeof(TElement));
                int start = index;
                int guessed = 0;
                if (sizes.OnePass)
                {
                    sizes.Enter();
                    guessed = m_width;
                    // The total is not known until the elements are written, so room is left for
                    // the lead byte and the guessed number of length bytes.
                    index = start + 1 + guessed;
                }
                else
                {
                    Wire.WriteSizeHeader(sizes.Take(), data, ref index);
                }
                WriteElements(value, element, data, ref index, sizes);
                if (sizes.OnePass)
                {
                    // The index goes by reference because a width other than the guess changes
                    // where the array ends. The returned width becomes the guess for the next
                    // array this codec writes.
                    m_width = Wire.EndHeader(data, start, guessed, ref index);
                    sizes.Leave();
                }
            }

            // The length bytes of the last array written in one pass.
            private int m_width = 1;

            private static void WriteElements(TElement[] value, Codec<TElement> element, byte[] data, ref int index, SizeQueue sizes)
            {
                data[index++] = 1;
                Wire.WriteSizeHeader(value.Length, data, ref index);
                if (s_isByte)
                {
                    // Unsafe.As makes no check of its own; s_isByte is what establishes that
                    // TElement is byte.
                    var bytes = Unsafe.As<byte[]>(value);
                    bytes.AsSpan().CopyTo(data.AsSpan(index, bytes.Length));
                    index += bytes.Length;
                    return;
                }
                // The position is carried in a local, as in the list's write.
                int at = index;
                for (int k = 0; k < value.Length; k++)
                    Element.Write(element, value[k], data, ref at, sizes);
                index = at;
            }

            public override TElement[]? Read(byte[] data, ref int index, int depth)
            {
                // Taken before the header, because the total covers the header too and CheckEnd
                // measures from here.
                int start = index;
                int c = Wire.ReadByte(data, ref index);
                if (c == NullReference)
                    return null;
                EnterRead(depth);
                var element = m_element ?? throw Errors.NotSuppoerted(typeof(TElement));
                int total = Wire.ReadLength(data, ref index, c, "array size header");
                int at = index;
                int rank = Wire.ReadByte(data, ref index);
                if (rank != 1)
                    throw new ZovevException($"Array at position {at} has rank {rank}, the declared '{typeof(TElement).Name}[]' has rank 1");
                int length = Wire.ReadCount(data, ref index, 1, "array length");
                // The count is passed to SpendElements before the array is allocated; raw bytes
                // skip this and are checked against the data by Need instead.
                if (!s_isByte)
                    SpendElements(length);
                if (s_isByte)
                {
                    Wire.Need(data, index, length);
                    // ToArray copies, so the result shares no memory with the input buffer.
                    var bytes = data.AsSpan(index, length).ToArray();
                    index += length;
                    Wire.CheckEnd(start, total, index, "array");
                    return Unsafe.As<TElement[]>(bytes);
                }
                var array = new TElement[length];
                // Int and long arrays are decoded in one run, whose return value is the new
                // position. The type test is exact, so an enum array takes the element loop below.
                if (typeof(TElement) == typeof(int))
                    index = Wire.ReadCompactRun(data, index, Unsafe.As<int[]>(array));
                else if (typeof(TElement) == typeof(long))
                    index = Wire.ReadCompactRun(data, index, Unsafe.As<long[]>(array));
                else
                {
                    for (int k = 0; k < array.Length; k++)
                        array[k] = Element.Read(element, data, ref index, depth + 1);
                }
                Wire.CheckEnd(start, total, index, "array");
                return array;
            }
        }

        /// <summary>
        /// The handler of arrays of two or more dimensions. Basic kinds and text are written up to
        /// rank 4; the other element kinds at any rank. Every array that can be written reads back.
        /// </summary>
        internal sealed class MultiArrayType<TArray, TElement> : Codec<TArray?>
            where TArray : class
        {
            public const byte NullReference = 0;
            public const int MinDataSize = 1;

            private static readonly bool s_isByte = typeof(TElement) == typeof(byte);
            /// <summary>
            /// True when GetScalar knows the element type; Write and Read then refuse ranks above
            /// 4.
            /// </summary>
            private static readonly bool s_isTyped = TypeHelper.GetScalar(typeof(TElement)) is not null;
            private static readonly int s_rank = typeof(TArray).GetArrayRank();
            private readonly Codec<TElement>? m_element;

            public MultiArrayType(Model model)
            {
                // An unsupported element type leaves the codec null, so a null array still passes
                // and only a non-null one throws.
                if (Model.IsWritableElement(typeof(TElement)))
                    m_element = model.GetCodec<TElement>();
            }

            /// <summary>
            /// Views the whole array as one flat span in memory order, which is row-major, so a
            /// single loop serves any rank. In a 2 by 3 array, item [1, 0] is at 1 * 3 + 0 = 3.
            /// TElement must be the array's real element type, as the cast is unchecked.
            /// </summary>
            private static Span<TElement> Elements(Array array) =>
                MemoryMarshal.CreateSpan(ref Unsafe.As<byte, TElement>(ref MemoryMarshal.GetArrayDataReference(array)), array.Length);

            public override int GetSize(TArray? value, SizeQueue sizes)
            {
                if (value is null)
                    return MinDataSize;
                var element = m_element ?? throw Errors.NotSuppoerted(typeof(TElement));
                if (s_isTyped && !s_isByte && s_rank > 4)
                    throw new ZovevException($"Get size for array with rank {s_rank} not implemented");
                var array = Unsafe.As<Array>(value);
                sizes.Enter();
                int slot = sizes.Reserve();
                long content;
                if (s_isByte)
                {
                    // Relies on the byte codec writing exactly one byte per element, because Write
                    // still sends the bytes through it one at a time.
                    content = array.LongLength;
                }
                else
                {
                    content = 0;
                    foreach (var item in Elements(array))
                        content += Element.GetSize(element, item, sizes);
                }
                long frame = content + 2;
                // Each dimension adds its own length field. A 2 by 3 byte array with one-byte
                // lengths has a frame of 6 + 2 + 2 + 2 = 12 and a total of 13.
                for (int d = 0; d < s_rank; d++)
                    frame += 1 + Wire.MinSize(array.GetLength(d));
                if (frame > Wire.MaxValueLength)
                    throw Errors.TooLarge(frame);
                int total = Wire.TotalWithHeader((int)frame);
                sizes.Set(slot, total);
                sizes.Leave();
                return total;
            }

            public override void Write(TArray? value, byte[] data, ref int index, SizeQueue sizes)
            {
                if (value is null)
                {
                    data[index++] = NullReference;
                    return;
                }
                var element = m_element ?? throw Errors.NotSuppoerted(typeof(TElement));
                if (s_isTyped && s_rank > 4)
                    throw new ZovevException($"Write array with rank {s_rank} not implemented");
                var array = Unsafe.As<Array>(value);
                int start = index;
                int guessed = 0;
                if (sizes.OnePass)
                {
                    sizes.Enter();
                    guessed = m_width;
                    index = start + 1 + guessed;
                }
                else
                {
                    Wire.WriteSizeHeader(sizes.Take(), data, ref index);
                }
                // Read expects this same order: the rank, the lengths from the first dimension to
                // the last, then the elements. The cast loses nothing, since .NET arrays have at
                // most 32 dimensions.
                data[index++] = (byte)s_rank;
                for (int d = 0; d < s_rank; d++)
                    Wire.WriteSizeHeader(array.GetLength(d), data, ref index);
                foreach (var item in Elements(array))
                    Element.Write(element, item, data, ref index, sizes);
                if (sizes.OnePass)
                {
                    m_width = Wire.EndHeader(data, start, guessed, ref index);
                    sizes.Leave();
                }
            }

            // The length bytes of the last array written in one pass.
            private int m_width = 1;

            public override TArray? Read(byte[] data, ref int index, int depth)
            {
                int start = index;
                int c = Wire.ReadByte(data, ref index);
                if (c == NullReference)
                    return null;
                EnterRead(depth);
                var element = m_element ?? throw Errors.NotSuppoerted(typeof(TElement));
                int total = Wire.ReadLength(data, ref index, c, "array size header");
                int at = index;
                int rank = Wire.ReadByte(data, ref index);
                // The rank must match before any length is read, since s_rank decides how many
                // length fields follow and the final cast to TArray depends on it.
                if (rank != s_rank)
                    throw new ZovevException($"Array at position {at} has rank {rank}, the declared '{typeof(TArray).Name}' has rank {s_rank}");
                if (s_isTyped && s_rank > 4)
                    throw new ZovevException($"Read array with rank {s_rank} not implemented");
                var lengths = new int[s_rank];
                bool empty = false;
                for (int d = 0; d < s_rank; d++)
                {
                    // One dimension alone says nothing about the number of elements: 1000 by 0
                    // holds none. The comparison with the bytes left therefore waits until all the
                    // lengths are known.
                    lengths[d] = Wire.ReadCount(data, ref index, 0, "array dimension length");
                    // This limit also covers arrays with a zero length elsewhere, which skip the
                    // element count check below.
                    if (lengths[d] > Array.MaxLength)
                        throw new ZovevException($"Array at position {at} has a dimension of {lengths[d]}, more than an array can hold");
                    empty |= lengths[d] == 0;
                }
                // Every element takes at least one byte; an array with a zero length anywhere has
                // no elements at all, whatever its other lengths.
                if (!empty)
                {
                    long count = 1;
                    for (int d = 0; d < s_rank; d++)
                    {
                        // No length is zero here, so the product never shrinks and can be refused
                        // as soon as it passes the bytes left. With 3 bytes left, 2 by 2 passes at
                        // 2 and fails at 4. Testing at every step also keeps the next product
                        // within a long and the final count within an int.
                        count *= lengths[d];
                        if (count > Wire.Remaining(data, index))
                            throw new ZovevException(
                                $"Array at position {at} has {count}+ elements, more than the {Wire.Remaining(data, index)} bytes left can hold");
                    }
                    SpendElements((int)count);
                }
                var array = Array.CreateInstance(typeof(TElement), lengths);
                // The span writes straight into the new array, so filling it in order restores the
                // row-major layout.
                var items = Elements(array);
                for (int k = 0; k < items.Length; k++)
                    items[k] = Element.Read(element, data, ref index, depth + 1);
                Wire.CheckEnd(start, total, index, "array");
                return Unsafe.As<TArray>(array);
            }
        }
    }
}
