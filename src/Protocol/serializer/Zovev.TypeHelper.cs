using System.Runtime.CompilerServices;

namespace Korv;

public static partial class Zovev
{
    /// <summary>Size of a general (boxed) value; records totals in the queue.</summary>
    public delegate int GetSizeDelegate(object? value, SizeQueue? sizes);

    /// <summary>Writes a general (boxed) value at the index and advances it.</summary>
    public delegate void WriteDataDelegate(object? value, byte[] data, ref int startIndex, SizeQueue? sizes);

    /// <summary>Reads one value of the declared type at the index and advances it.</summary>
    public delegate object? ReadDataDelegate(Type type, byte[] data, ref int startIndex);

    public delegate int GetSizeDelegate<T>(T value, SizeQueue? sizes);

    public delegate void WriteDataDelegate<T>(T value, byte[] data, ref int startIndex, SizeQueue? sizes);

    public delegate T ReadDataDelegate<T>(byte[] data, ref int startIndex);

    /// <summary>The operations of a value handler, general and typed.</summary>
    public interface ITypeHelper<T>
    {
        int GetSize(object? value, SizeQueue? sizes);

        int GetSize(T value, SizeQueue? sizes);

        object? ReadObject(Type type, byte[] data, ref int startIndex);

        T Read(byte[] data, ref int startIndex);

        void WriteObject(object? value, byte[] data, ref int startIndex, SizeQueue? sizes);

        void Write(T value, byte[] data, ref int startIndex, SizeQueue? sizes);
    }

    /// <summary>The type-erased face of a handler, used by the boxed accessors and the entry points.</summary>
    internal interface IValueCodec
    {
        Type ValueType { get; }

        int GetSizeObject(object? value, SizeQueue sizes);

        void WriteObject(object? value, byte[] data, ref int index, SizeQueue sizes);

        object? ReadObject(byte[] data, ref int index, int depth);
    }

    /// <summary>
    /// The handler of one declared type T. The typed operations are the real ones; the general
    /// operations only unwrap or wrap the value and run them, so both paths give the same bytes.
    /// Reads take the nesting depth of the value so that hostile data cannot nest without end.
    /// </summary>
    internal abstract class Codec<T> : IValueCodec, ITypeHelper<T>
    {
        public Type ValueType => typeof(T);

        public abstract int GetSize(T value, SizeQueue sizes);

        public abstract void Write(T value, byte[] data, ref int index, SizeQueue sizes);

        public abstract T Read(byte[] data, ref int index, int depth);

        protected virtual T Unwrap(object? value)
        {
            if (value is T typed)
                return typed;
            if (value is null && default(T) is null)
                return default!;
            throw Errors.WrongValue(value, typeof(T));
        }

        public int GetSizeObject(object? value, SizeQueue sizes) => GetSize(Unwrap(value), sizes);

        public void WriteObject(object? value, byte[] data, ref int index, SizeQueue sizes) =>
            Write(Unwrap(value), data, ref index, sizes);

        public object? ReadObject(byte[] data, ref int index, int depth) => Read(data, ref index, depth);

        int ITypeHelper<T>.GetSize(object? value, SizeQueue? sizes) => GetSize(Unwrap(value), sizes ?? SizeQueue.MeasureOnly());

        int ITypeHelper<T>.GetSize(T value, SizeQueue? sizes) => GetSize(value, sizes ?? SizeQueue.MeasureOnly());

        object? ITypeHelper<T>.ReadObject(Type type, byte[] data, ref int startIndex) => Read(data, ref startIndex, 1);

        T ITypeHelper<T>.Read(byte[] data, ref int startIndex) => Read(data, ref startIndex, 1);

        void ITypeHelper<T>.WriteObject(object? value, byte[] data, ref int startIndex, SizeQueue? sizes) =>
            Write(Unwrap(value), data, ref startIndex, sizes ?? SizeQueue.MeasureOnly());

        void ITypeHelper<T>.Write(T value, byte[] data, ref int startIndex, SizeQueue? sizes) =>
            Write(value, data, ref startIndex, sizes ?? SizeQueue.MeasureOnly());
    }

    /// <summary>
    /// Element calls of the collection handlers. For the commonest basic kinds the handler's own
    /// operation is made here directly (the kind is known when the code is compiled, so the test
    /// costs nothing); every other kind goes to its handler. The bytes are the handler's.
    /// </summary>
    internal static class Element
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static int GetSize<T>(Codec<T> codec, T value, SizeQueue sizes)
        {
            if (typeof(T) == typeof(int))
                return Wire.SizeCompact32((uint)(int)(object)value!);
            if (typeof(T) == typeof(long))
                return Wire.SizeCompact64((ulong)(long)(object)value!);
            if (typeof(T) == typeof(bool))
                return (bool)(object)value! ? 2 : 1;
            return codec.GetSize(value, sizes);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write<T>(Codec<T> codec, T value, byte[] data, ref int index, SizeQueue sizes)
        {
            if (typeof(T) == typeof(int))
                Wire.WriteCompact32((uint)(int)(object)value!, data, ref index);
            else if (typeof(T) == typeof(long))
                Wire.WriteCompact64((ulong)(long)(object)value!, data, ref index);
            else
                codec.Write(value, data, ref index, sizes);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static T Read<T>(Codec<T> codec, byte[] data, ref int index, int depth)
        {
            if (typeof(T) == typeof(int))
                return (T)(object)(int)Wire.ReadCompact32(data, ref index, 4, true);
            if (typeof(T) == typeof(long))
                return (T)(object)(long)Wire.ReadCompact64(data, ref index);
            return codec.Read(data, ref index, depth);
        }
    }

    /// <summary>
    /// Handler of a basic kind. A general value of an enumeration counts as its underlying
    /// integer kind, as the enum handler writes through these.
    /// </summary>
    internal abstract class ScalarCodec<T> : Codec<T>
        where T : struct
    {
        protected override T Unwrap(object? value)
        {
            if (value is T typed)
                return typed;
            if (value is System.Enum && System.Enum.GetUnderlyingType(value.GetType()) == typeof(T))
                return (T)value;
            throw Errors.WrongValue(value, typeof(T));
        }
    }

    /// <summary>The registry of handler singletons, one per basic kind and one per container kind.</summary>
    public static partial class TypeHelper
    {
        // The count bytes the scalar handlers write.
        public const byte zero = 0, one = 1, two = 2, three = 3, four = 4, five = 5, six = 6, seven = 7, eight = 8,
            nine = 9, ten = 10, eleven = 11, twelve = 12, thirteen = 13, fourteen = 14, fifteen = 15, sixteen = 16;

        internal static readonly BoolType Bool = new();
        internal static readonly ByteType Byte = new();
        internal static readonly SByteType SByte = new();
        internal static readonly CharType Char = new();
        internal static readonly ShortType Short = new();
        internal static readonly UShortType UShort = new();
        internal static readonly IntType Int = new();
        internal static readonly UIntType UInt = new();
        internal static readonly LongType Long = new();
        internal static readonly ULongType ULong = new();
        internal static readonly FloatType Float = new();
        internal static readonly DoubleType Double = new();
        internal static readonly DecimalType Decimal = new();
        internal static readonly StringType String = new();
        internal static readonly DateTimeType DateTime = new();
        internal static readonly TimeSpanType TimeSpan = new();

        /// <summary>The handler of a basic kind, string or time span; null for any other type.</summary>
        internal static IValueCodec? GetScalar(Type type)
        {
            if (type == typeof(int)) return Int;
            if (type == typeof(float)) return Float;
            if (type == typeof(bool)) return Bool;
            if (type == typeof(char)) return Char;
            if (type == typeof(long)) return Long;
            if (type == typeof(short)) return Short;
            if (type == typeof(byte)) return Byte;
            if (type == typeof(double)) return Double;
            if (type == typeof(System.DateTime)) return DateTime;
            if (type == typeof(uint)) return UInt;
            if (type == typeof(ushort)) return UShort;
            if (type == typeof(ulong)) return ULong;
            if (type == typeof(sbyte)) return SByte;
            if (type == typeof(decimal)) return Decimal;
            if (type == typeof(string)) return String;
            if (type == typeof(System.TimeSpan)) return TimeSpan;
            return null;
        }
    }
}
