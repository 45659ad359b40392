using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korv;

public static partial class Zovev
{
    public static partial class TypeHelper
    {
        // A list is a size header, the element count in the size-header form (so a count of zero
        // is 01 00), then the elements in order. A dictionary is the same with the number of pairs
        // and each pair as its key followed by its value. A null list or dictionary is 00; an empty
        // one is 01 04 01 00. A reader refuses one whose elements end before or after its total.

        /// <summary>The total of an empty list or dictionary.</summary>
        internal const int EmptyTotal = 4;

        internal static int ContainerTotal(long content, int count)
        {
            long frame = content + Wire.MinSize(count) + 2;
            if (frame > Wire.MaxValueLength)
                throw Errors.TooLarge(frame);
            return Wire.TotalWithHeader((int)frame);
        }

        /// <summary>The handler of generic lists of T (exactly the list type; a subclass is a record).</summary>
        internal sealed class ListType<TElement> : Codec<List<TElement>?>
        {
            public const int MinDataSize = 1;
            public const byte NullReference = 0;

            private readonly Codec<TElement>? m_element;
            private readonly Codec<TElement>? m_reader;
            private readonly string? m_readError;

            // Lists of texts read their elements without a call through the handler.
            private readonly bool m_texts;

            public ListType(Model model)
            {
                if (Model.IsWritableElement(typeof(TElement)))
                {
                    m_element = model.GetCodec<TElement>();
                    m_reader = m_element;
                    m_texts = m_element is StringType;
                    return;
                }
                // Elements that cannot be written may still have a reader of their own (a time
                // span has one); when they have none, the reason is reported once a list is read.
                try
                {
                    m_reader = model.GetCodec<TElement>();
                }
                catch (ZovevException e)
                {
                    m_readError = e.Message;
                }
            }

            public override int GetSize(List<TElement>? value, SizeQueue sizes)
            {
                if (value is null)
                    return MinDataSize;
                var element = m_element ?? throw Errors.NotSuppoerted(typeof(TElement));
                if (value.Count == 0)
                {
                    // 01 04 01 00: the header, a count of zero, nothing inside.
                    sizes.Append(EmptyTotal);
                    return EmptyTotal;
                }
                sizes.Enter();
                int slot = sizes.Reserve();
                long content = 0;
                foreach (var item in CollectionsMarshal.AsSpan(value))
                    content += Element.GetSize(element, item, sizes);
                int total = ContainerTotal(content, value.Count);
                sizes.Set(slot, total);
                sizes.Leave();
                return total;
            }

            public override void Write(List<TElement>? value, byte[] data, ref int index, SizeQueue sizes)
            {
                if (value is null)
                {
                    data[index++] = NullReference;
                    return;
                }
                var element = m_element ?? throw Errors.NotSupported(typeof(TElement));
                if (sizes.OnePass)
                {
                    WriteInOnePass(value, element, data, ref index, sizes);
                    return;
                }
                Wire.WriteSizeHeader(sizes.Take(), data, ref index);
                var items = CollectionsMarshal.AsSpan(value);
                Wire.WriteSizeHeader(items.Length, data, ref index);
                index = WriteItems(items, element, data, index, sizes);
            }

            /// <summary>
            /// The elements from <paramref name="index"/> on; returns the position after the last.
            /// The position is carried in a local: through the caller's reference, each element's
            /// store and the next element's load of the position would wait on memory. Integers
            /// are written as a run.
            /// </summary>
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            private static int WriteItems(ReadOnlySpan<TElement> items, Codec<TElement> element, byte[] data, int index, SizeQueue sizes)
            {
                if (typeof(TElement) == typeof(int))
                    return Wire.WriteCompactRun(
                        MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<TElement, int>(ref MemoryMarshal.GetReference(items)), items.Length), data, index);
                if (typeof(TElement) == typeof(long))
                    return Wire.WriteCompactRun(
                        MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<TElement, long>(ref MemoryMarshal.GetReference(items)), items.Length), data, index);
                int at = index;
                foreach (var item in items)
                    Element.Write(element, item, data, ref at, sizes);
                return at;
            }

            /// <summary>
            /// A member entry and its list, written together. In one pass a list of integers of
            /// under 256 elements is written here whole: the entry, the count in its one-byte
            /// form, the elements as a run, and the total set behind them (moved on where it needs
            /// more than one byte); any other list goes through <see cref="Write"/>.
            /// </summary>
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            internal void WriteEntry(byte[] data, ref int index, byte low, byte high, List<TElement>? value, SizeQueue sizes)
            {
                int i = index;
                if ((typeof(TElement) == typeof(int) || typeof(TElement) == typeof(long)) &&
                    value is not null && sizes.OnePass && (uint)value.Count - 1 < 255 && i >= 0 && data.Length - i >= 6)
                {
                    var items = CollectionsMarshal.AsSpan(value);
                    sizes.Enter();
                    ref byte at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(data), i);
                    at = low;
                    Unsafe.Add(ref at, 1) = high;
                    Unsafe.Add(ref at, 4) = 1;
                    Unsafe.Add(ref at, 5) = (byte)items.Length;
                    int end = WriteItems(items, m_element!, data, i + 6, sizes);
                    int total = end - (i + 2);
                    if (total < 0x100)
                    {
                        Unsafe.Add(ref at, 2) = 1;
                        Unsafe.Add(ref at, 3) = (byte)total;
                    }
                    else
                    {
                        Wire.EndHeader(data, i + 2, 1, ref end);
                    }
                    sizes.Leave();
                    index = end;
                    return;
                }
                // A copy of the position goes to the general way, so that the caller's own
                // position (a register of a compiled table) never has its address taken.
                int position = i;
                DataMember.WriteEntryHeader(data, ref position, low, high);
                Write(value, data, ref position, sizes);
                index = position;
            }

            // The length bytes of the last list written in one pass.
            private int m_width = 1;

            private void WriteInOnePass(List<TElement> value, Codec<TElement> element, byte[] data, ref int index, SizeQueue sizes)
            {
                var items = CollectionsMarshal.AsSpan(value);
                int start = index;
                if (items.Length == 0)
                {
                    Wire.WriteSizeHeader(EmptyTotal, data, ref index);
                    Wire.WriteSizeHeader(0, data, ref index);
                    return;
                }
                sizes.Enter();
                int guessed = m_width;
                index = start + 1 + guessed;
                Wire.WriteSizeHeader(items.Length, data, ref index);
                index = WriteItems(items, element, data, index, sizes);
                m_width = Wire.EndHeader(data, start, guessed, ref index);
                sizes.Leave();
            }

            public override List<TElement>? Read(byte[] data, ref int index, int depth)
            {
                int start = index;
                // The empty list, 01 04 01 00, in one load.
                if (start >= 0 && data.Length - start >= EmptyTotal && m_reader is not null &&
                    Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(data), start)) ==
                    (BitConverter.IsLittleEndian ? 0x00010401u : 0x01040100u))
                {
                    EnterRead(depth);
                    index = start + EmptyTotal;
                    return new List<TElement>();
                }
                int c = Wire.ReadByte(data, ref index);
                if (c == NullReference)
                    return null;
                EnterRead(depth);
                var reader = m_reader ?? throw new ZovevException(m_readError!);
                if (!Wire.TryReadSmallFrame(data, ref index, c, 1, out int total, out int count))
                {
                    total = Wire.ReadLength(data, ref index, c, "list size header");
                    count = Wire.ReadCount(data, ref index, 1, "list element count");
                }
                SpendElements(count);
                if (count == 0)
                {
                    Wire.CheckEnd(start, total, index, "list");
                    return new List<TElement>();
                }
                var list = new List<TElement>(count);
                CollectionsMarshal.SetCount(list, count);
                var items = CollectionsMarshal.AsSpan(list);
                if (typeof(TElement) == typeof(int))
                    index = Wire.ReadCompactRun(data, index, MemoryMarshal.CreateSpan(ref Unsafe.As<TElement, int>(ref MemoryMarshal.GetReference(items)), items.Length));
                else if (typeof(TElement) == typeof(long))
                    index = Wire.ReadCompactRun(data, index, MemoryMarshal.CreateSpan(ref Unsafe.As<TElement, long>(ref MemoryMarshal.GetReference(items)), items.Length));
                else if (m_texts)
                {
                    var texts = MemoryMarshal.CreateSpan(ref Unsafe.As<TElement, string?>(ref MemoryMarshal.GetReference(items)), items.Length);
                    for (int k = 0; k < texts.Length; k++)
                        texts[k] = StringType.ReadText(data, ref index);
                }
                else
                {
                    for (int k = 0; k < items.Length; k++)
                        items[k] = Element.Read(reader, data, ref index, depth + 1);
                }
                Wire.CheckEnd(start, total, index, "list");
                return list;
            }
        }

        /// <summary>The handler of generic dictionaries from K to V (exactly the dictionary type).</summary>
        internal sealed class DictionaryTypeHelper<TKey, TValue> : Codec<Dictionary<TKey, TValue>?>
            where TKey : notnull
        {
            public const int MinDataSize = 1;
            public const byte NullReference = 0;

            private readonly Codec<TKey> m_key;
            private readonly Codec<TValue> m_value;

            // Enumeration keys keep the values they do not declare: two such keys must not fall
            // back to one entry and collide.
            private readonly EnumTypeHelper.IRawReader<TKey>? m_rawKey;

            public DictionaryTypeHelper(Model model)
            {
                m_key = model.GetCodec<TKey>();
                m_value = model.GetCodec<TValue>();
                m_rawKey = m_key as EnumTypeHelper.IRawReader<TKey>;
            }

            public override int GetSize(Dictionary<TKey, TValue>? value, SizeQueue sizes)
            {
                if (value is null)
                    return MinDataSize;
                sizes.Enter();
                int slot = sizes.Reserve();
                long content = 0;
                foreach (var pair in value)
                    content += Element.GetSize(m_key, pair.Key, sizes) + (long)Element.GetSize(m_value, pair.Value, sizes);
                int total = ContainerTotal(content, value.Count);
                sizes.Set(slot, total);
                sizes.Leave();
                return total;
            }

            public override void Write(Dictionary<TKey, TValue>? value, byte[] data, ref int index, SizeQueue sizes)
            {
                if (value is null)
                {
                    data[index++] = NullReference;
                    return;
                }
                if (sizes.OnePass)
                {
                    WriteInOnePass(value, data, ref index, sizes);
                    return;
                }
                Wire.WriteSizeHeader(sizes.Take(), data, ref index);
                Wire.WriteSizeHeader(value.Count, data, ref index);
                int at = index;
                foreach (var pair in value)
                {
                    Element.Write(m_key, pair.Key, data, ref at, sizes);
                    Element.Write(m_value, pair.Value, data, ref at, sizes);
                }
                index = at;
            }

            // The length bytes of the last dictionary written in one pass.
            private int m_width = 1;

            private void WriteInOnePass(Dictionary<TKey, TValue> value, byte[] data, ref int index, SizeQueue sizes)
            {
                sizes.Enter();
                int start = index;
                int guessed = m_width;
                index = start + 1 + guessed;
                Wire.WriteSizeHeader(value.Count, data, ref index);
                int at = index;
                foreach (var pair in value)
                {
                    Element.Write(m_key, pair.Key, data, ref at, sizes);
                    Element.Write(m_value, pair.Value, data, ref at, sizes);
                }
                index = at;
                m_width = Wire.EndHeader(data, start, guessed, ref index);
                sizes.Leave();
            }

            public override Dictionary<TKey, TValue>? Read(byte[] data, ref int index, int depth)
            {
                int start = index;
                int c = Wire.ReadByte(data, ref index);
                if (c == NullReference)
                    return null;
                EnterRead(depth);
                if (!Wire.TryReadSmallFrame(data, ref index, c, 2, out int total, out int count))
                {
                    total = Wire.ReadLength(data, ref index, c, "dictionary size header");
                    count = Wire.ReadCount(data, ref index, 2, "dictionary pair count");
                }
                SpendElements(count);
                var dictionary = new Dictionary<TKey, TValue>(count);
                for (int k = 0; k < count; k++)
                {
                    int at = index;
                    var key = m_rawKey is not null ? m_rawKey.ReadDeclaredOrRaw(data, ref index) : Element.Read(m_key, data, ref index, depth + 1);
                    var value = Element.Read(m_value, data, ref index, depth + 1);
                    if (key is null)
                        throw new ZovevException($"Dictionary key at position {at} is null");
                    if (!dictionary.TryAdd(key, value))
                        throw new ZovevException($"Dictionary key '{key}' at position {at} is already present");
                }
                Wire.CheckEnd(start, total, index, "dictionary");
                return dictionary;
            }
        }
    }
}
