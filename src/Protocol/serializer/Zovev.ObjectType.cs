using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Korv;

public static partial class Zovev
{
    public static partial class TypeHelper
    {
        /// <summary>
        /// The handler of a nested record of the declared class T: the null marker 00, or a size
        /// header whose total covers the header and the member entries, then the member entries.
        /// The format carries no type tag, so the value is read as T; a value of a subclass is
        /// written only when it adds no tagged members (it then writes exactly T's entries).
        /// </summary>
        internal sealed class ObjectType<T> : Codec<T?>
            where T : class
        {
            public const int MinDataSize = 1;
            public const byte NullReference = 0;

            private readonly DataType m_dataType;
            private readonly Type m_declared = typeof(T);
            private readonly ConcurrentDictionary<Type, bool> m_checkedSubclasses = new();

            public ObjectType(DataType dataType)
            {
                m_dataType = dataType;
            }

            public DataType DataType => m_dataType;

            public override int GetSize(T? value, SizeQueue sizes)
            {
                if (value is null)
                    return MinDataSize;
                var actual = value.GetType();
                if (actual != m_declared)
                    CheckSubclass(actual);
                sizes.Enter();
                int slot = sizes.Reserve();
                int total = Wire.TotalWithHeader(m_dataType.GetDataSize(value, sizes) + 1);
                sizes.Set(slot, total);
                sizes.Leave();
                return total;
            }

            public override void Write(T? value, byte[] data, ref int index, SizeQueue sizes)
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
                int total = sizes.Take();
                int end = index + total;
                Wire.WriteSizeHeader(total, data, ref index);
                m_dataType.WriteValues(value, data, ref index, sizes);
                if (index != end)
                    throw Errors.Changed();
            }

            // The length bytes of the last record written in one pass: records of one class are
            // usually alike in size, so their contents rarely have to move.
            private int m_width = 1;

            private void WriteInOnePass(T value, byte[] data, ref int index, SizeQueue sizes)
            {
                var actual = value.GetType();
                if (actual != m_declared)
                    CheckSubclass(actual);
                if (!m_dataType.WritesInOnePass)
                    throw Errors.NotInOnePass(m_declared);
                sizes.Enter();
                int start = index;
                int guessed = m_width;
                index = start + 1 + guessed;
                m_dataType.WriteValues(value, data, ref index, sizes);
                m_width = Wire.EndHeader(data, start, guessed, ref index);
                sizes.Leave();
            }

            public override T? Read(byte[] data, ref int index, int depth)
            {
                int start = index;
                int c = Wire.ReadByte(data, ref index);
                if (c == NullReference)
                    return null;
                EnterRead(depth);
                // A count byte with bit 7 set stands for a total of 0, which ends before it starts.
                if ((c & 0x80) != 0)
                    throw Errors.ReadValuesFailed(index, start);
                int total;
                // Most records are under 64 KiB: their one or two length bytes are read in place.
                if (c <= 2 && data.Length - index >= c)
                {
                    total = c == 1 ? data[index] : data[index] | data[index + 1] << 8;
                    index += c;
                }
                else
                {
                    total = Wire.ReadLength(data, ref index, c, "record size header");
                }
                if (total < 0 || total > data.Length - start)
                    throw new ZovevException(
                        $"Record of '{typeof(T).Name}' at position {start} claims {(uint)total} bytes, the data ends at {data.Length}");
                // The member table is T's own, so what it creates is a T: no cast check needed.
                return Unsafe.As<T>(m_dataType.ReadNew(data, ref index, start + total, depth));
            }

            private void CheckSubclass(Type actual)
            {
                if (m_checkedSubclasses.ContainsKey(actual))
                    return;
                if (!actual.IsClass || !IsRecordFlags(GetTypeFlags(actual)))
                    throw new ZovevException($"A '{actual.Name}' cannot be written where a record '{typeof(T).Name}' is declared");
                if (DataType.CountTaggedMembers(actual) != m_dataType.Members.Count)
                    throw new ZovevException(
                        $"A '{actual.Name}' cannot be written where a '{typeof(T).Name}' is declared: " +
                        "it has tagged members of its own, which the format cannot tell apart");
                m_checkedSubclasses.TryAdd(actual, true);
            }
        }
    }
}
