using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Korv;

public static partial class Zovev
{
    /// <summary>
    /// The per-type caches: one handler per declared type and one member table per record class.
    /// There are two sets, one for each accessor kind (typed accessors, or boxed ones for builds
    /// without run-time code generation), chosen by <see cref="FullAot"/> at each call.
    ///
    /// Entries are built on first use under one re-entrant lock shared by every cache, so two
    /// threads building different types cannot wait on each other. Everything one outermost build
    /// creates is published together when it succeeds, so no other thread ever sees a table whose
    /// nested tables are still being built, and a failed build stores nothing. A record class
    /// that reaches itself through its members gets the handler that is already being built, so
    /// building ends; values of such a class are bounded by the nesting depth.
    /// </summary>
    internal sealed class Model
    {
        internal static readonly Model Typed = new(false);
        internal static readonly Model Boxed = new(true);

        internal static Model Current => FullAot ? Boxed : Typed;

        private static readonly object s_lock = new();

        public readonly bool BoxedAccessors;

        private readonly ConcurrentDictionary<Type, IValueCodec> _codecs = new(1, 64);
        private readonly ConcurrentDictionary<Type, DataType> _dataTypes = new(1, 16);
        private Dictionary<Type, IValueCodec>? _pendingCodecs;
        private Dictionary<Type, DataType>? _pendingDataTypes;
        private int _building;

        private Model(bool boxedAccessors)
        {
            BoxedAccessors = boxedAccessors;
        }

        /// <summary>How a value of this type is written at the top: a record's member table, or its handler.</summary>
        internal sealed class TopLevel
        {
            public readonly Type Type;
            public readonly DataType? Record;
            public readonly IValueCodec? Codec;

            // The length of the last envelope written, which sizes the next write in one pass,
            // and whether such writes are tried at all: a value that failed in one pass for want
            // of anything but room is written with a size pass from then on.
            public int LastLength;
            public volatile bool OnePass = true;

            public TopLevel(Type type, DataType? record, IValueCodec? codec)
            {
                Type = type;
                Record = record;
                Codec = codec;
            }
        }

        private readonly ConcurrentDictionary<Type, TopLevel> _topLevels = new(1, 16);

        /// <summary>The top-level handling of a type, classified once per type.</summary>
        // The type asked for last: one call after another usually writes or reads the same one.
        private volatile TopLevel? _lastTopLevel;

        public TopLevel GetTopLevel(Type type)
        {
            var last = _lastTopLevel;
            if (last is not null && ReferenceEquals(last.Type, type))
                return last;
            if (!_topLevels.TryGetValue(type, out var topLevel))
            {
                topLevel = IsRecordFlags(GetTypeFlags(type))
                    ? new TopLevel(type, GetDataType(type), null)
                    : new TopLevel(type, null, GetCodec(type));
                topLevel = _topLevels.GetOrAdd(type, topLevel);
            }
            _lastTopLevel = topLevel;
            return topLevel;
        }

        public IValueCodec GetCodec(Type type)
        {
            if (_codecs.TryGetValue(type, out var codec))
                return codec;
            return Build(() => GetCodecLocked(type));
        }

        public Codec<T> GetCodec<T>() => (Codec<T>)GetCodec(typeof(T));

        /// <summary>Whether the type's member table is published.</summary>
        public bool HasDataType(Type type) => _dataTypes.ContainsKey(type);

        public DataType GetDataType(Type type)
        {
            if (_dataTypes.TryGetValue(type, out var dataType))
                return dataType;
            return Build(() => GetDataTypeLocked(type));
        }

        private TResult Build<TResult>(Func<TResult> build)
        {
            lock (s_lock)
            {
                bool outermost = _building == 0;
                if (outermost)
                {
                    _pendingCodecs = new Dictionary<Type, IValueCodec>();
                    _pendingDataTypes = new Dictionary<Type, DataType>();
                }
                _building++;
                bool built = false;
                try
                {
                    var result = build();
                    built = true;
                    return result;
                }
                finally
                {
                    _building--;
                    if (outermost)
                    {
                        if (built)
                        {
                            foreach (var (type, dataType) in _pendingDataTypes!)
                                _dataTypes.TryAdd(type, dataType);
                            foreach (var (type, codec) in _pendingCodecs!)
                                _codecs.TryAdd(type, codec);
                        }
                        _pendingCodecs = null;
                        _pendingDataTypes = null;
                    }
                }
            }
        }

        private IValueCodec GetCodecLocked(Type type)
        {
            if (_codecs.TryGetValue(type, out var codec) || _pendingCodecs!.TryGetValue(type, out codec))
                return codec;
            if (type.IsClass && IsRecordFlags(GetTypeFlags(type)))
            {
                // Registered before the members are built, so that a member reaching back to
                // this class finds it.
                var dataType = FindDataType(type);
                bool start = dataType is null;
                dataType ??= StartDataType(type);
                codec = (IValueCodec)New(typeof(TypeHelper.ObjectType<>).MakeGenericType(type), dataType);
                _pendingCodecs[type] = codec;
                if (start)
                    dataType.Build(this);
                return codec;
            }
            codec = CreateCodec(type);
            _pendingCodecs[type] = codec;
            return codec;
        }

        private DataType GetDataTypeLocked(Type type)
        {
            var dataType = FindDataType(type);
            if (dataType is not null)
                return dataType;
            dataType = StartDataType(type);
            dataType.Build(this);
            return dataType;
        }

        private DataType? FindDataType(Type type) =>
            _dataTypes.TryGetValue(type, out var dataType) || _pendingDataTypes!.TryGetValue(type, out dataType)
                ? dataType
                : null;

        private DataType StartDataType(Type type)
        {
            var dataType = new DataType(type);
            _pendingDataTypes![type] = dataType;
            return dataType;
        }

        /// <summary>The handler of a declared type that is no record class.</summary>
        private IValueCodec CreateCodec(Type type)
        {
            var scalar = TypeHelper.GetScalar(type);
            if (scalar is not null)
                return scalar;
            var flags = GetTypeFlags(type);
            if (flags == TypeFlags.Enum)
                return EnumTypeHelper.CreateCodec(type);
            if (flags == TypeFlags.Array)
            {
                var element = type.GetElementType()!;
                return type.IsSZArray
                    ? Create(typeof(TypeHelper.ArrayType<>).MakeGenericType(element))
                    : Create(typeof(TypeHelper.MultiArrayType<,>).MakeGenericType(type, element));
            }
            if (flags == TypeFlags.List)
                return Create(typeof(TypeHelper.ListType<>).MakeGenericType(type.GetGenericArguments()));
            if (flags == TypeFlags.Dictonary)
                return Create(typeof(TypeHelper.DictionaryTypeHelper<,>).MakeGenericType(type.GetGenericArguments()));
            if (type.IsValueType)
                throw Errors.NotSupported(type);
            throw Errors.NotSuppoerted(type);
        }

        private IValueCodec Create(Type codecType) => (IValueCodec)New(codecType, this);

        /// <summary>Creates a handler of a generic type, letting its own failure through unwrapped.</summary>
        internal static object New(Type type, params object[] arguments)
        {
            try
            {
                return Activator.CreateInstance(
                    type, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, arguments, null)!;
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                ExceptionDispatchInfo.Throw(e.InnerException);
                throw;
            }
        }

        /// <summary>
        /// Whether elements of this type can be written inside an array or a list: the basic
        /// kinds and text, enumerations, arrays, lists, dictionaries and classes. A time span,
        /// other structures and interfaces cannot.
        /// </summary>
        internal static bool IsWritableElement(Type type) =>
            (TypeHelper.GetScalar(type) is not null && type != typeof(TimeSpan)) ||
            type.IsEnum || type.IsArray || IsGenericList(type) || IsGenericDictionary(type) || type.IsClass;
    }
}
