using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korv;

public static partial class Zovev
{
    /// <summary>
    /// Enumerations travel as their underlying integer, in that integer's layout. Reading maps the
    /// integer back onto the declared values; a value the enumeration does not declare (one that
    /// a newer peer sends) reads as the first entry of the value table, unless the enumeration is
    /// a set of bit flags, which keeps any bits. A dictionary key keeps the integer as it is, so
    /// that keys the reader does not know stay apart.
    /// </summary>
    public sealed class EnumTypeHelper
    {
        public static readonly EnumTypeHelper Instance = new();

        private static readonly ConcurrentDictionary<Type, Type> s_underlyingTypesByEnumType = new(1, 16);
        private static readonly ConcurrentDictionary<Type, object> s_enumsInfo = new(1, 16);

        private EnumTypeHelper()
        {
        }

        /// <summary>Builds the value table of an enumeration if it has none yet.</summary>
        public void Register(Type enumType) => GetInfo(enumType);

        public static Type GetUnderlyingType(Type enumType) =>
            s_underlyingTypesByEnumType.GetOrAdd(enumType, static t => System.Enum.GetUnderlyingType(t));

        internal static object GetInfo(Type enumType)
        {
            if (s_enumsInfo.TryGetValue(enumType, out var info))
                return info;
            var underlying = CheckUnderlying(enumType);
            var infoType = typeof(EnumInfo<,>).MakeGenericType(enumType, underlying);
            lock (s_enumsInfo)
                return s_enumsInfo.GetOrAdd(enumType, _ => Model.New(infoType));
        }

        internal static Type CheckUnderlying(Type enumType)
        {
            var underlying = GetUnderlyingType(enumType);
            if (underlying != typeof(int) && underlying != typeof(short) && underlying != typeof(byte) &&
                underlying != typeof(long) && underlying != typeof(uint) && underlying != typeof(ushort) &&
                underlying != typeof(sbyte) && underlying != typeof(ulong))
                throw new ZovevException($"Enum with underlying type '{underlying.Name}' is not supported");
            return underlying;
        }

        /// <summary>The handler of one enumeration type.</summary>
        internal static IValueCodec CreateCodec(Type enumType)
        {
            var underlying = CheckUnderlying(enumType);
            return (IValueCodec)Model.New(typeof(EnumCodec<,>).MakeGenericType(enumType, underlying));
        }

        /// <summary>
        /// The value table of one enumeration: its declared values ordered by their bit pattern
        /// sign-extended to 64 bits and taken as unsigned (non-negative values ascending, then the
        /// negative ones ascending), so the first entry is the smallest non-negative value.
        /// </summary>
        internal sealed class EnumInfo<TEnum, TUnderlying>
            where TEnum : struct, System.Enum
            where TUnderlying : unmanaged
        {
            private readonly TEnum[] m_values;
            private readonly bool m_flags;
            // Each declared raw value's first place in m_values: a table over the underlying integer
            // alone, so every enumeration over the same integer shares its code.
            private readonly Dictionary<TUnderlying, int> m_byUnderlying = new();

            // Declared values from 0 up to a small bound, by value, for the common case of an
            // enumeration numbered from zero: a read is one array look instead of a hash lookup.
            private readonly TEnum[] m_dense = System.Array.Empty<TEnum>();
            private readonly bool[] m_denseDeclared = System.Array.Empty<bool>();
            private const long DenseLimit = 1024;

            public EnumInfo()
            {
                var declared = (TEnum[])System.Enum.GetValues(typeof(TEnum));
                // Ordered by sort key through an index table: the sort is over integers only, shared by
                // every enumeration, rather than a sort made anew for each one. Equal keys are equal
                // values (aliases), so their order among themselves does not matter.
                var keys = new ulong[declared.Length];
                var order = new int[declared.Length];
                for (int k = 0; k < declared.Length; k++)
                {
                    keys[k] = SortKey(Unsafe.As<TEnum, TUnderlying>(ref declared[k]));
                    order[k] = k;
                }
                System.Array.Sort(keys, order);
                m_values = new TEnum[declared.Length];
                for (int k = 0; k < order.Length; k++)
                    m_values[k] = declared[order[k]];
                m_flags = typeof(TEnum).IsDefined(typeof(FlagsAttribute), false);
                for (int k = 0; k < m_values.Length; k++)
                    m_byUnderlying.TryAdd(Unsafe.As<TEnum, TUnderlying>(ref m_values[k]), k);
                long top = -1;
                foreach (var value in m_values)
                {
                    long v = ToInt64(Unsafe.As<TEnum, TUnderlying>(ref Unsafe.AsRef(in value)));
                    if (v >= 0 && v < DenseLimit)
                        top = Math.Max(top, v);
                }
                if (!m_flags && top >= 0)
                {
                    m_dense = new TEnum[top + 1];
                    m_denseDeclared = new bool[top + 1];
                    foreach (var value in m_values)
                    {
                        long v = ToInt64(Unsafe.As<TEnum, TUnderlying>(ref Unsafe.AsRef(in value)));
                        if (v >= 0 && v <= top)
                        {
                            m_dense[v] = value;
                            m_denseDeclared[v] = true;
                        }
                    }
                }
            }

            /// <summary>
            /// The order of the value table: the bit pattern sign-extended to 64 bits (unsigned kinds
            /// zero-extended) and taken as unsigned.
            /// </summary>
            private static ulong SortKey(TUnderlying raw) =>
                typeof(TUnderlying) == typeof(ulong) ? Unsafe.As<TUnderlying, ulong>(ref raw) : unchecked((ulong)ToInt64(raw));

            /// <summary>The raw value as a signed 64-bit number (unsigned kinds are not sign-extended).</summary>
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            private static long ToInt64(TUnderlying raw)
            {
                if (typeof(TUnderlying) == typeof(int))
                    return Unsafe.As<TUnderlying, int>(ref raw);
                if (typeof(TUnderlying) == typeof(uint))
                    return Unsafe.As<TUnderlying, uint>(ref raw);
                if (typeof(TUnderlying) == typeof(byte))
                    return Unsafe.As<TUnderlying, byte>(ref raw);
                if (typeof(TUnderlying) == typeof(sbyte))
                    return Unsafe.As<TUnderlying, sbyte>(ref raw);
                if (typeof(TUnderlying) == typeof(short))
                    return Unsafe.As<TUnderlying, short>(ref raw);
                if (typeof(TUnderlying) == typeof(ushort))
                    return Unsafe.As<TUnderlying, ushort>(ref raw);
                if (typeof(TUnderlying) == typeof(long))
                    return Unsafe.As<TUnderlying, long>(ref raw);
                // An unsigned 64-bit value above the signed range never falls in the dense table.
                ulong u = Unsafe.As<TUnderlying, ulong>(ref raw);
                return u > long.MaxValue ? -1 : (long)u;
            }

            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            public TEnum GetValue(TUnderlying raw)
            {
                // Declared values from zero up are one array look, made in the caller.
                long v = ToInt64(raw);
                var declared = m_denseDeclared;
                if (!m_flags && (ulong)v < (ulong)declared.Length && declared[v])
                    return m_dense[v];
                return GetValueSlow(raw);
            }

            private TEnum GetValueSlow(TUnderlying raw)
            {
                if (m_flags)
                    return Unsafe.As<TUnderlying, TEnum>(ref raw);
                long v = ToInt64(raw);
                var declared = m_denseDeclared;
                if ((ulong)v < (ulong)declared.Length && declared[v])
                    return m_dense[v];
                if (m_byUnderlying.TryGetValue(raw, out int at))
                    return m_values[at];
                if (m_values.Length == 0)
                    throw new ZovevException($"Enum '{typeof(TEnum).Name}' declares no values to read {raw} into");
                return m_values[0];
            }
        }

        /// <summary>Reads an enumeration value keeping whatever integer the data holds.</summary>
        internal interface IRawReader<T>
        {
            T ReadDeclaredOrRaw(byte[] data, ref int index);
        }

        internal sealed class EnumCodec<TEnum, TUnderlying> : Codec<TEnum>, IRawReader<TEnum>
            where TEnum : struct, System.Enum
            where TUnderlying : unmanaged
        {
            private readonly Codec<TUnderlying> m_typeHelper = (Codec<TUnderlying>)TypeHelper.GetScalar(typeof(TUnderlying))!;
            private readonly EnumInfo<TEnum, TUnderlying> m_info = (EnumInfo<TEnum, TUnderlying>)GetInfo(typeof(TEnum));

            public override int GetSize(TEnum value, SizeQueue sizes) =>
                m_typeHelper.GetSize(Unsafe.As<TEnum, TUnderlying>(ref value), sizes);

            public override void Write(TEnum value, byte[] data, ref int index, SizeQueue sizes) =>
                m_typeHelper.Write(Unsafe.As<TEnum, TUnderlying>(ref value), data, ref index, sizes);

            public override TEnum Read(byte[] data, ref int index, int depth) =>
                m_info.GetValue(Element.Read(m_typeHelper, data, ref index, depth));

            /// <summary>
            /// The value as it was written, declared or not: what a dictionary key needs, where
            /// every key must stay apart from the others.
            /// </summary>
            public TEnum ReadDeclaredOrRaw(byte[] data, ref int index)
            {
                var raw = m_typeHelper.Read(data, ref index, 1);
                return Unsafe.As<TUnderlying, TEnum>(ref raw);
            }

            protected override TEnum Unwrap(object? value)
            {
                if (value is TEnum typed)
                    return typed;
                // As the integer handler would take it: the underlying integer or any enumeration over it.
                if (value is TUnderlying raw)
                    return Unsafe.As<TUnderlying, TEnum>(ref raw);
                if (value is System.Enum && System.Enum.GetUnderlyingType(value.GetType()) == typeof(TUnderlying))
                {
                    var unboxed = (TUnderlying)value;
                    return Unsafe.As<TUnderlying, TEnum>(ref unboxed);
                }
                throw Errors.WrongValue(value, typeof(TEnum));
            }
        }
    }
}
