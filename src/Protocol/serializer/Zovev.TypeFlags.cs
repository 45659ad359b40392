namespace Korv;

public static partial class Zovev
{
    /// <summary>Classification of a declared type: which handler serves its values.</summary>
    [Flags]
    public enum TypeFlags
    {
        Reference = 0x1,
        Value = 0x2,
        Basic = 0x4,
        String = 0x4005,
        DateTime = 0x8006,
        Bool = 0x80006,
        Byte = 0x100006,
        SByte = 0x200006,
        Char = 0x400006,
        Short = 0x800006,
        UShort = 0x1000006,
        Int = 0x2000006,
        UInt = 0x4000006,
        Long = 0x8000006,
        ULong = 0x10000006,
        Float = 0x20000006,
        Double = 0x40000006,
        Decimal = unchecked((int)0x80000006),
        List = 0x1001,
        Dictonary = 0x2001,
        Enum = 0x402,
        Array = 0x801,
    }

    /// <summary>Bits of the format flag byte of the header.</summary>
    [Flags]
    public enum FormatFlags : byte
    {
        None = 0,
        LZ4Compression = 1,
    }

    public static TypeFlags GetTypeFlags(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(int)) return TypeFlags.Int;
        if (type == typeof(float)) return TypeFlags.Float;
        if (type == typeof(bool)) return TypeFlags.Bool;
        if (type == typeof(char)) return TypeFlags.Char;
        if (type == typeof(long)) return TypeFlags.Long;
        if (type == typeof(short)) return TypeFlags.Short;
        if (type == typeof(byte)) return TypeFlags.Byte;
        if (type == typeof(double)) return TypeFlags.Double;
        if (type == typeof(DateTime)) return TypeFlags.DateTime;
        if (type == typeof(uint)) return TypeFlags.UInt;
        if (type == typeof(ushort)) return TypeFlags.UShort;
        if (type == typeof(ulong)) return TypeFlags.ULong;
        if (type == typeof(sbyte)) return TypeFlags.SByte;
        if (type == typeof(decimal)) return TypeFlags.Decimal;
        if (type == typeof(string)) return TypeFlags.String;
        if (IsGenericList(type)) return TypeFlags.List;
        if (IsGenericDictionary(type)) return TypeFlags.Dictonary;
        var baseType = type.BaseType;
        if (baseType == typeof(System.Enum)) return TypeFlags.Enum;
        if (baseType == typeof(System.Array)) return TypeFlags.Array;
        return TypeFlags.Reference;
    }

    /// <summary>True for the generic list type itself (a class derived from it is a record).</summary>
    public static bool IsGenericList(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>True for the generic dictionary type itself (a class derived from it is a record).</summary>
    public static bool IsGenericDictionary(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>);

    internal static bool IsRecordFlags(TypeFlags flags) => flags == TypeFlags.Reference || flags == TypeFlags.Value;

    /// <summary>A member's value carries no size header when its type is a basic value type or an enumeration.</summary>
    internal static bool HasValueTypeFlag(TypeFlags flags) => (flags & TypeFlags.Value) != 0 && flags != TypeFlags.Value;
}
