/*
 * Gives typed and type-keyed ways to size, write and read one value, each ending in a codec.
 * LowLevelType<T> holds three delegates per T, filled by InitLowLevelTypes;
 * SizeCalculator.Evaluate and Writer.Write<T> go straight to them. The Get(Type) methods instead
 * ask the current Model for a codec and cache a delegate around it. Sizing comes before writing,
 * with the same value and the same SizeQueue, because container codecs such as the list's take
 * their totals from that queue unless it is in one-pass mode.
 */
using System.Collections.Concurrent;

namespace Korv;

public static partial class Zovev
{
    /// <summary>
    /// The typed codec of one basic value type: three functions bound to the typed operations of
    /// the registry's handler for T, so a value sized, written or read through it gives the same
    /// bytes as through the general path. Registered once when the serializer is set up.
    /// </summary>
    public static class LowLevelType<T>
    {
        /// <summary>
        /// Static fields of a generic class exist once per T, so LowLevelType&lt;int&gt; and
        /// LowLevelType&lt;long&gt; share nothing. A null field means that operation is not
        /// registered.
        /// </summary>
        private static GetSizeDelegate<T>? m_getSize;
        private static WriteDataDelegate<T>? m_writeData;
        private static ReadDataDelegate<T>? m_readData;

        // The codecs are registered by the serializer's one-time set-up, which must have run
        // before any codec is asked for.
        static LowLevelType() => EnsureInitialized();

        /// <summary>
        /// Replaces all three operations together; a null argument is accepted here and shows up
        /// only as a ZovevException when that operation is called.
        /// </summary>
        public static void Create(GetSizeDelegate<T>? getSize, WriteDataDelegate<T>? writeData, ReadDataDelegate<T>? readData)
        {
            m_getSize = getSize;
            m_writeData = writeData;
            m_readData = readData;
        }

        /// <summary>
        /// The lookup is by the exact static T: an int[] passed as T = int[] does not find the
        /// System.Array registration and throws unless Create was called for int[] itself.
        /// </summary>
        public static int GetSize(T value, SizeQueue? sizes)
        {
            var getSize = m_getSize ?? throw new ZovevException("Get Size for " + typeof(T).FullName + " type not implemented");
            return getSize(value, sizes);
        }

        public static void Write(T value, byte[] data, ref int startIndex, SizeQueue? sizes)
        {
            var writeData = m_writeData ?? throw new ZovevException("Writer for " + typeof(T).Name + " type not implemented");
            writeData(value, data, ref startIndex, sizes);
        }

        public static T Read(byte[] data, ref int startIndex)
        {
            var readData = m_readData ?? throw new ZovevException("Reader for " + typeof(T).Name + " type not implemented");
            return readData(data, ref startIndex);
        }

        /// <summary>
        /// Binds the delegates to this handler instance, so it must already exist when this runs.
        /// </summary>
        internal static void Register(ITypeHelper<T> handler) => Create(handler.GetSize, handler.Write, handler.Read);
    }

    /// <summary>
    /// The body is empty because the call itself is the point: a static constructor of Zovev has to
    /// run before a static method of it is entered.
    /// </summary>
    internal static void EnsureInitialized()
    {
    }

    /// <summary>
    /// Reads the handlers from TypeHelper's static members, so those must be set beforehand.
    /// </summary>
    private static void InitLowLevelTypes()
    {
        LowLevelType<bool>.Register(TypeHelper.Bool);
        LowLevelType<byte>.Register(TypeHelper.Byte);
        LowLevelType<sbyte>.Register(TypeHelper.SByte);
        LowLevelType<char>.Register(TypeHelper.Char);
        LowLevelType<short>.Register(TypeHelper.Short);
        LowLevelType<ushort>.Register(TypeHelper.UShort);
        LowLevelType<int>.Register(TypeHelper.Int);
        LowLevelType<uint>.Register(TypeHelper.UInt);
        LowLevelType<long>.Register(TypeHelper.Long);
        LowLevelType<ulong>.Register(TypeHelper.ULong);
        LowLevelType<float>.Register(TypeHelper.Float);
        LowLevelType<double>.Register(TypeHelper.Double);
        LowLevelType<decimal>.Register(TypeHelper.Decimal);
        LowLevelType<string?>.Register(TypeHelper.String);
        LowLevelType<DateTime>.Register(TypeHelper.DateTime);
        LowLevelType<TimeSpan>.Register(TypeHelper.TimeSpan);
        // Arrays have no typed read without their declared type; the array codec is never read.
        LowLevelType<System.Array>.Create(
            (value, sizes) => ArrayCodec(value).GetSizeObject(value, sizes ?? SizeQueue.MeasureOnly()),
            (System.Array value, byte[] data, ref int index, SizeQueue? sizes) =>
                ArrayCodec(value).WriteObject(value, data, ref index, sizes ?? SizeQueue.MeasureOnly()),
            (byte[] _, ref int _) => throw new ZovevException("Reader for Array type not implemented: an array is read as its declared type"));
    }

    /// <summary>
    /// Picks the codec by the array's run-time type, so a string[] held as System.Array is handled
    /// as string[]. A null has no run-time type, and the byte[] codec stands in to handle it.
    /// </summary>
    private static IValueCodec ArrayCodec(System.Array? value) =>
        value is null ? Model.Current.GetCodec(typeof(byte[])) : Model.Current.GetCodec(value.GetType());

    /// <summary>The size functions for declared types.</summary>
    public static class SizeCalculator
    {
        /// <summary>
        /// The model is part of the key because FullAot can switch Model.Current; a delegate built
        /// for one accessor kind is then not returned for the other.
        /// </summary>
        private static readonly ConcurrentDictionary<(Model, Type), GetSizeDelegate> s_getSizeDelegatesByType = new();

        /// <summary>
        /// The factory may run twice when threads race, but one delegate is stored and returned to
        /// both. If GetCodec throws, nothing is cached and the next call tries again.
        /// </summary>
        public static GetSizeDelegate Get(Type type) =>
            s_getSizeDelegatesByType.GetOrAdd((Model.Current, type), static key =>
            {
                var codec = key.Item1.GetCodec(key.Item2);
                return (value, sizes) => codec.GetSizeObject(value, sizes ?? SizeQueue.MeasureOnly());
            });

        /// <summary>
        /// Succeeds for any T; a missing registration throws only when the returned delegate is
        /// called.
        /// </summary>
        public static GetSizeDelegate<T> Get<T>() => LowLevelType<T>.GetSize;

        public static byte GetMinSize(int dataSize) => Wire.MinSize(dataSize);

        public static int Evaluate<T>(T value, SizeQueue? sizes) => LowLevelType<T>.GetSize(value, sizes);
    }

    /// <summary>The writers for declared types.</summary>
    public static class Writer
    {
        private static readonly ConcurrentDictionary<(Model, Type), WriteDataDelegate> s_writersByType = new();

        /// <summary>
        /// The returned delegate keeps the codec of the model current at this call, even if FullAot
        /// changes later.
        /// </summary>
        public static WriteDataDelegate Get(Type type) =>
            s_writersByType.GetOrAdd((Model.Current, type), static key =>
            {
                var codec = key.Item1.GetCodec(key.Item2);
                return (object? value, byte[] data, ref int index, SizeQueue? sizes) =>
                    codec.WriteObject(value, data, ref index, sizes ?? SizeQueue.MeasureOnly());
            });

        public static void Write<T>(T value, byte[] data, ref int startIndex, SizeQueue? sizes) =>
            LowLevelType<T>.Write(value, data, ref startIndex, sizes);
    }

    /// <summary>The readers for declared types.</summary>
    public static class Reader
    {
        private static readonly ConcurrentDictionary<(Model, Type), ReadDataDelegate> s_readDataDelegatesByType = new();

        /// <summary>
        /// The delegate ignores its Type argument and reads the type given here. Reading starts at
        /// depth 1, so a list read this way passes depth 2 to its elements.
        /// </summary>
        public static ReadDataDelegate Get(Type type) =>
            s_readDataDelegatesByType.GetOrAdd((Model.Current, type), static key =>
            {
                var codec = key.Item1.GetCodec(key.Item2);
                return (Type _, byte[] data, ref int index) => codec.ReadObject(data, ref index, 1);
            });
    }
}
