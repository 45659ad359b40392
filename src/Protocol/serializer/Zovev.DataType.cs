using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korv;

public static partial class Zovev
{
    /// <summary>
    /// The member table of one record class: its tagged fields and properties with their
    /// accessors, and the factory that creates an empty instance. Members are ordered fields
    /// first, then properties; within each group base classes come before subclasses and each
    /// class keeps its declaration order, so equal records give equal bytes. Tagged members that
    /// a base class keeps private belong to the table too: a tagged member is never silently
    /// left out.
    /// </summary>
    public sealed class DataType
    {
        public const int InvalidMemberIndex = -1;
        private const int MaxMemberId = 32767;

        private readonly Type m_type;
        private DataMember[] m_members = System.Array.Empty<DataMember>();
        private Func<object>? m_constructor;
        private Func<int, object>? m_capacityConstructor;
        private short[]? m_denseIndex;
        private Dictionary<ushort, int>? m_sparseIndex;

        // With typed accessors and run-time code generation, the size pass and the write pass of
        // the whole table are each one compiled routine that reads the members directly and calls
        // their handlers; otherwise each member's accessor does its part.
        private Func<object, SizeQueue, long>? m_sizeOfAll;
        private WriteValuesDelegate? m_writeAll;
        private ReadInOrderDelegate? m_readInOrder;
        private ReadNewDelegate? m_readNew;

        // The routines above are compiled once a table has been used a few times: most record
        // classes are written or read only a handful of times (at start-up, say), and compiling
        // costs far more than those calls through the members' accessors. Both ways give the
        // same bytes and read the same values.
        internal const int CompileAfterUses = 8;
        private int m_uses;
        private volatile bool m_settled;
        private ConstructorInfo? m_defaultConstructor;

        internal DataType(Type type)
        {
            m_type = type;
        }

        public Type Type => m_type;

        public IReadOnlyList<IDataMember> Members => m_members;

        /// <summary>
        /// Whether the record is written without a size pass: every member is a field or an
        /// automatic property, read once. A property with a getter of its own may give another
        /// value each time it is read, which the size pass and the write that follows it catch.
        /// </summary>
        internal bool WritesInOnePass { get; private set; }

        /// <summary>The member table of a type, built on first request and cached.</summary>
        public static DataType Get(Type type) => Model.Current.GetDataType(type);

        /// <summary>Builds and caches the member table of a type if there is none yet.</summary>
        public static void Register(Type type) => Get(type);

        public object CreateInstance()
        {
            var constructor = m_constructor ?? throw MissingConstructor(m_type);
            return constructor();
        }

        public object CreateInstance(int parameter)
        {
            if (m_capacityConstructor is null)
                throw MissingConstructor(m_type);
            if (parameter < 0)
                throw new ZovevException($"Capacity {parameter} of '{m_type.Name}' is negative");
            return m_capacityConstructor(parameter);
        }

        /// <summary>Counts one use of the table; the one that reaches the threshold compiles its routines.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Used()
        {
            if (!m_settled && Interlocked.Increment(ref m_uses) == CompileAfterUses)
                CompileInBackground();
        }

        /// <summary>
        /// Compiles the routines on the compiler's thread: the call that reached the threshold, and
        /// every call until the routines are in place, go on through the accessors, so no caller
        /// waits for the compiler.
        /// </summary>
        private void CompileInBackground() => RoutineCompiler.Add(this);

        internal void CompileOrSettle()
        {
            // A table settled already (compiled ahead of the compiler thread) is not compiled again.
            if (m_settled) return;
            try
            {
                CompileRoutines();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The accessors give the same bytes: the table stays on them.
                m_settled = true;
            }
        }

        /// <summary>
        /// Whether the table's routines are compiled (on the compiler thread, after
        /// <see cref="CompileAfterUses"/> uses, where the platform can).
        /// </summary>
        internal bool IsCompiled => m_writeAll is not null;

        /// <summary>Whether the table has settled: its routines compiled, or it stays on its accessors for good.</summary>
        internal bool IsSettled => m_settled;

        /// <summary>
        /// Whether the table's routines are on their way: handed to the compiler thread (queued or
        /// being compiled) and not settled yet. Those routines reach every member directly, so a
        /// member's own accessor is not worth compiling meanwhile.
        /// </summary>
        internal bool RoutinesPending => !m_settled && Volatile.Read(ref m_uses) >= CompileAfterUses;

        private void CompileRoutines()
        {
            var members = m_members;
            if (m_defaultConstructor is { } constructor)
                m_constructor = Accessors.Factory(constructor);
            if (members.Length > 0)
            {
                var (size, write) = CompiledTable.Build(m_type, members);
                var readInOrder = CompiledTable.BuildReader(this, m_type, members);
                var readNew = readInOrder is not null && m_defaultConstructor is not null
                    ? CompiledTable.BuildCreatingReader(this, m_type, members)
                    : null;
                m_sizeOfAll = size;
                m_writeAll = write;
                m_readInOrder = readInOrder;
                m_readNew = readNew;
            }
            m_settled = true;
        }

        public int GetDataSize(object instance, SizeQueue sizes)
        {
            Used();
            long size;
            if (m_sizeOfAll is not null)
            {
                size = m_sizeOfAll(instance, sizes);
            }
            else
            {
                size = 0;
                var members = m_members;
                for (int k = 0; k < members.Length; k++)
                    size += members[k].GetSize(instance, sizes);
            }
            size += UnknownMembers.SizeOf(instance);
            if (size > Wire.MaxValueLength)
                throw Errors.TooLarge(size);
            return (int)size;
        }

        public void WriteValues(object instance, byte[] data, ref int index, SizeQueue sizes)
        {
            Used();
            if (m_writeAll is not null)
            {
                m_writeAll(instance, data, ref index, sizes);
            }
            else
            {
                var members = m_members;
                for (int k = 0; k < members.Length; k++)
                    members[k].WriteValue(instance, data, ref index, sizes);
            }
            UnknownMembers.Write(instance, data, ref index);
        }

        public void ReadValues(object instance, byte[] data, ref int index, int endIndex) =>
            ReadValues(instance, data, ref index, endIndex, 1);

        /// <summary>
        /// Reads member entries from <paramref name="index"/> up to <paramref name="endIndex"/>,
        /// in any order; unknown ids are stepped over and kept with the record
        /// (<see cref="UnknownMembers"/>). A member entry or value that runs past the
        /// end of its record is refused rather than read on into whatever follows.
        /// </summary>
        internal void ReadValues(object instance, byte[] data, ref int index, int endIndex, int depth)
        {
            if (index > endIndex)
                throw Errors.ReadValuesFailed(index, endIndex);
            Used();
            int expected = 0;
            if (m_readInOrder is not null)
            {
                // Entries in table order are read straight through; the loop below takes over at
                // the first entry out of order, or after the last member.
                expected = m_readInOrder(instance, data, ref index, endIndex, depth);
                if (expected < 0)
                    return;
            }
            ReadRemaining(instance, data, ref index, endIndex, depth, expected);
        }

        /// <summary>
        /// A new instance with the member entries from <paramref name="index"/> up to
        /// <paramref name="endIndex"/> read into it, as <see cref="CreateInstance()"/> followed by
        /// <see cref="ReadValues(object, byte[], ref int, int)"/> would give it.
        /// </summary>
        internal object ReadNew(byte[] data, ref int index, int endIndex, int depth)
        {
            var readNew = m_readNew;
            if (readNew is null)
            {
                var created = CreateInstance();
                ReadValues(created, data, ref index, endIndex, depth);
                return created;
            }
            if (index > endIndex)
                throw Errors.ReadValuesFailed(index, endIndex);
            Used();
            var instance = readNew(data, ref index, endIndex, depth, out int expected);
            if (expected >= 0)
                ReadRemaining(instance, data, ref index, endIndex, depth, expected);
            return instance;
        }

        /// <summary>The general loop of member entries, expecting the table's member at <paramref name="expected"/> next.</summary>
        private void ReadRemaining(object instance, byte[] data, ref int index, int endIndex, int depth, int expected)
        {
            var members = m_members;
            while (index < endIndex)
            {
                int at = index;
                if (endIndex - at < DataMember.HeaderSize)
                    throw new ZovevException(
                        $"Member entry at position {at} of '{m_type.Name}' runs past the end of its record at {endIndex}");
                int high = data[at + 1];
                ushort id = (ushort)(data[at] | (high & 0x7F) << 8);
                index = at + DataMember.HeaderSize;

                // Members usually arrive in table order: try the next one before looking up.
                int found;
                if (expected < members.Length && members[expected].Id == id)
                    found = expected;
                else
                    found = GetMemberIndex(id);

                if (found != InvalidMemberIndex)
                {
                    members[found].ReadValue(instance, data, ref index, depth + 1);
                    expected = found + 1;
                }
                else
                {
                    SkipValue(data, ref index, endIndex, (high & 0x80) != 0);
                    if (index <= endIndex)
                        UnknownMembers.Keep(instance, data, at, index);
                }
                if (index > endIndex)
                    throw MemberRunsPast(id, at, endIndex);
            }
        }

        internal ZovevException MemberRunsPast(int id, int at, int endIndex) =>
            new($"Member {id} of '{m_type.Name}' at position {at} runs past the end of its record at {endIndex}");

        /// <summary>
        /// Steps over the value of an unknown member: a null marker, a flagged number (count byte
        /// and that many bytes), or a value with a size header whose total says where it ends.
        /// </summary>
        private static void SkipValue(byte[] data, ref int index, int endIndex, bool valueTypeFlag)
        {
            int at = index;
            int c = Wire.ReadByte(data, ref index);
            // A null marker is one byte; so is a count byte of 80, which strings read as absent.
            if ((c & 0x7F) == 0)
                return;
            if (valueTypeFlag)
            {
                if (c > endIndex - index)
                    throw new ZovevException($"Unknown member value at position {at} runs past the end of its record at {endIndex}");
                index += c;
                return;
            }
            int n = c & 0x7F;
            int total = Wire.ReadLength(data, ref index, n, "size header");
            if (total < 1 + n || total > endIndex - at)
                throw new ZovevException(
                    $"Unknown member value at position {at} has an invalid total {total} for a record ending at {endIndex}");
            index = at + total;
        }

        public int GetMemberIndex(ushort id)
        {
            if (m_denseIndex is not null)
                return id < m_denseIndex.Length ? m_denseIndex[id] : InvalidMemberIndex;
            return m_sparseIndex!.TryGetValue(id, out int found) ? found : InvalidMemberIndex;
        }

        private static ZovevException MissingConstructor(Type type) =>
            new("Required default constructor for type '" + type.Name + "'");

        internal void Build(Model model)
        {
            var type = m_type;
            var tagged = CollectTaggedMembers(type);

            var seen = new HashSet<ushort>();
            foreach (var (member, id) in tagged)
            {
                if (id > MaxMemberId)
                    throw new ZovevException("Member identifier must be less then 32768");
                if (!seen.Add(id))
                    throw new ZovevException($"Member of '{type.Name}' with identifier {id} is already declared");
                if (member is PropertyInfo property && (property.GetMethod is null || property.SetMethod is null))
                    throw new ZovevException($"Member '{property.Name}' of '{type.Name}' needs both a get and a set operation");
            }

            // Only lists, dictionaries and arrays travel as collections; any other collection
            // would be written as an empty record and come back empty.
            if (tagged.Count == 0 && typeof(System.Collections.IEnumerable).IsAssignableFrom(type) &&
                !IsGenericList(type) && !IsGenericDictionary(type))
                throw new ZovevException(
                    $"Type '{type.Name}' is a collection without tagged members: only lists, dictionaries and arrays are written as collections");

            if (IsGenericList(type) || IsGenericDictionary(type))
            {
                var constructor = type.GetConstructor(new[] { typeof(int) }) ?? throw MissingConstructor(type);
                m_capacityConstructor = Accessors.Factory<int>(constructor);
            }
            else
            {
                var constructor = type.IsAbstract || type.IsInterface || type.IsValueType
                    ? null
                    : type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                if (constructor is null)
                    throw MissingConstructor(type);
                // Created through reflection until the table's routines are compiled.
                m_constructor = Accessors.ReflectionFactory(constructor);
                m_defaultConstructor = constructor;
            }

            var members = new DataMember[tagged.Count];
            for (int k = 0; k < tagged.Count; k++)
                members[k] = DataMember.Create(model, tagged[k].Member, tagged[k].Id, this);

            int maxId = tagged.Count == 0 ? -1 : tagged.Max(static t => (int)t.Id);
            if (maxId < 4096)
            {
                var dense = new short[maxId + 1];
                System.Array.Fill(dense, (short)InvalidMemberIndex);
                for (int k = 0; k < members.Length; k++)
                    dense[members[k].Id] = (short)k;
                m_denseIndex = dense;
            }
            else
            {
                m_sparseIndex = new Dictionary<ushort, int>();
                for (int k = 0; k < members.Length; k++)
                    m_sparseIndex[members[k].Id] = k;
            }
            m_members = members;
            WritesInOnePass = members.All(static m =>
                m.Member is FieldInfo || ((PropertyInfo)m.Member).GetMethod!.IsDefined(typeof(CompilerGeneratedAttribute), false));
            if (model.BoxedAccessors || !Accessors.CanCompile)
            {
                // No routines to compile: the table stays on its accessors.
                if (m_defaultConstructor is { } constructor && Accessors.CanCompile)
                    m_constructor = Accessors.Factory(constructor);
                m_settled = true;
            }
        }

        internal static int CountTaggedMembers(Type type) => CollectTaggedMembers(type).Count;

        /// <summary>The declared types of a type's tagged members (fields, then properties).</summary>
        internal static IEnumerable<Type> TaggedMemberTypes(Type type) =>
            CollectTaggedMembers(type).Select(static m => m.Member is FieldInfo field ? field.FieldType : ((PropertyInfo)m.Member).PropertyType);

        private static List<(MemberInfo Member, ushort Id)> CollectTaggedMembers(Type type)
        {
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                chain.Add(t);
            chain.Reverse();

            const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var result = new List<(MemberInfo, ushort)>();
            foreach (var t in chain)
            {
                foreach (var field in t.GetFields(declared).OrderBy(static f => f.MetadataToken))
                {
                    var attribute = field.GetCustomAttributes<MemberAttribute>(false).FirstOrDefault();
                    if (attribute is not null)
                        result.Add((field, attribute.Id));
                }
            }
            var overridden = new HashSet<MethodInfo>();
            foreach (var t in chain)
            {
                foreach (var property in t.GetProperties(declared).OrderBy(static p => p.MetadataToken))
                {
                    if (property.GetIndexParameters().Length != 0)
                        continue;
                    // An override is the same member as the base property it overrides.
                    var accessor = property.GetMethod ?? property.SetMethod;
                    if (accessor is not null && !overridden.Add(accessor.GetBaseDefinition()))
                        continue;
                    var attribute = property.GetCustomAttributes<MemberAttribute>(false).FirstOrDefault();
                    if (attribute is not null)
                        result.Add((property, attribute.Id));
                }
            }
            return result;
        }
    }

    /// <summary>The accessor of one tagged member.</summary>
    public interface IDataMember
    {
        ushort Id { get; }

        int GetSize(object instance, SizeQueue sizes);

        void SetValue(object instance, object? value);

        void WriteValue(object instance, byte[] data, ref int index, SizeQueue sizes);

        void ReadValue(object instance, byte[] data, ref int index);
    }

    /// <summary>
    /// The boxed accessor: the value goes through a general (boxed) handler. Used when
    /// <see cref="FullAot"/> is set; <see cref="DataMember{T}"/> is the typed one. Both give the
    /// same bytes.
    /// </summary>
    public class DataMember : IDataMember
    {
        public const int HeaderSize = 2;

        protected readonly ushort m_id;
        protected readonly bool m_ignoreDataSizeBlock;
        protected readonly Type m_type;
        protected readonly MemberInfo m_member;
        private protected DataType? m_table;
        internal readonly byte m_headerLow;
        internal readonly byte m_headerHigh;
        private readonly Func<object, object?>? m_getValue;
        private readonly Action<object, object?>? m_setValue;
        private readonly IValueCodec? m_codec;

        private protected DataMember(MemberInfo member, ushort id, Type type, IValueCodec? boxedCodec)
        {
            m_member = member;
            m_id = id;
            m_type = type;
            m_ignoreDataSizeBlock = HasValueTypeFlag(GetTypeFlags(type));
            m_headerLow = (byte)id;
            m_headerHigh = (byte)((id >> 8) + (m_ignoreDataSizeBlock ? IgnoreDataSizeBlockMark : 0));
            if (boxedCodec is not null)
            {
                m_codec = boxedCodec;
                m_getValue = Accessors.BoxedGetter(member);
                m_setValue = Accessors.BoxedSetter(member);
            }
        }

        public ushort Id => m_id;

        public Type MemberType => m_type;

        public bool IsField => m_member is FieldInfo;

        internal MemberInfo Member => m_member;

        /// <summary>Whether the getter or the setter has left reflection for code made for it (the boxed accessor's are made so at once).</summary>
        internal virtual bool AnyAccessorCompiled => true;

        /// <summary>The handler that takes the value as its own type; none for the boxed accessor.</summary>
        internal virtual IValueCodec? TypedCodec => null;

        /// <summary>Writes the two bytes of a member entry.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal static void WriteEntryHeader(byte[] data, ref int index, byte low, byte high)
        {
            int i = index;
            data[i] = low;
            data[i + 1] = high;
            index = i + HeaderSize;
        }

        public bool IsProperty => m_member is PropertyInfo;

        /// <summary>Whether the entry carries the value-type flag (the value has no size header).</summary>
        public bool IgnoreDataSizeBlock => m_ignoreDataSizeBlock;

        internal static DataMember Create(Model model, MemberInfo member, ushort id, DataType? table = null)
        {
            var created = Create(model, member, id);
            created.m_table = table;
            return created;
        }

        private static DataMember Create(Model model, MemberInfo member, ushort id)
        {
            var type = member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;
            if (type.IsEnum)
                EnumTypeHelper.Instance.Register(type);
            var codec = model.GetCodec(type);
            if (model.BoxedAccessors)
                return new DataMember(member, id, type, codec);
            return (DataMember)Model.New(typeof(DataMember<>).MakeGenericType(type), member, id, codec);
        }

        public virtual object? GetValue(object instance) => m_getValue!(instance);

        public virtual void SetValue(object instance, object? value) => m_setValue!(instance, value);

        public virtual int GetSize(object instance, SizeQueue sizes) => HeaderSize + m_codec!.GetSizeObject(m_getValue!(instance), sizes);

        public virtual void WriteValue(object instance, byte[] data, ref int index, SizeQueue sizes)
        {
            WriteHeader(data, ref index);
            m_codec!.WriteObject(m_getValue!(instance), data, ref index, sizes);
        }

        public void ReadValue(object instance, byte[] data, ref int index) => ReadValue(instance, data, ref index, 1);

        internal virtual void ReadValue(object instance, byte[] data, ref int index, int depth) =>
            m_setValue!(instance, m_codec!.ReadObject(data, ref index, depth));

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void WriteHeader(byte[] data, ref int index)
        {
            int i = index;
            data[i] = m_headerLow;
            data[i + 1] = m_headerHigh;
            index = i + HeaderSize;
        }
    }

    /// <summary>The typed accessor: the value stays a T from the member to its handler.</summary>
    public sealed class DataMember<T> : DataMember
    {
        private Func<object, T> m_getValue;
        private Action<object, T> m_setValue;
        private readonly Codec<T> m_codec;
        private readonly TypeFlags m_typeFlags;

        internal DataMember(MemberInfo member, ushort id, IValueCodec codec)
            : base(member, id, typeof(T), null)
        {
            m_codec = (Codec<T>)codec;
            m_typeFlags = GetTypeFlags(typeof(T));
            if (Accessors.CanCompile)
            {
                // Through reflection until the accessor has been called often enough to be worth
                // compiling: a table's compiled routines reach members directly, so most
                // accessors are only called a few times, before those routines exist.
                m_reflectedGet = Accessors.ReflectionGetter<T>(member);
                m_reflectedSet = Accessors.ReflectionSetter<T>(member);
                m_getValue = CountedGet;
                m_setValue = CountedSet;
            }
            else
            {
                m_getValue = Accessors.Getter<T>(member);
                m_setValue = Accessors.Setter<T>(member);
            }
        }

        private readonly Func<object, T>? m_reflectedGet;
        private readonly Action<object, T>? m_reflectedSet;
        private int m_getCalls;
        private int m_setCalls;

        // While the table's routines are on the compiler thread, an accessor that reaches its
        // threshold is not compiled on the calling thread (it would duplicate work those routines
        // are about to do, on a thread start-up waits for): its count starts over, and only one
        // still called that often once the table has settled (a read out of table order, a caller
        // of its own) is compiled, where it is called.
        private T CountedGet(object instance)
        {
            if (Interlocked.Increment(ref m_getCalls) == Accessors.CompileAfterCalls)
            {
                if (m_table is { RoutinesPending: true })
                    Interlocked.Exchange(ref m_getCalls, 0);
                else
                    m_getValue = Accessors.Getter<T>(m_member);
            }
            return m_reflectedGet!(instance);
        }

        private void CountedSet(object instance, T value)
        {
            if (Interlocked.Increment(ref m_setCalls) == Accessors.CompileAfterCalls)
            {
                if (m_table is { RoutinesPending: true })
                    Interlocked.Exchange(ref m_setCalls, 0);
                else
                    m_setValue = Accessors.Setter<T>(m_member);
            }
            m_reflectedSet!(instance, value);
        }

        internal override bool AnyAccessorCompiled =>
            m_getValue != (Func<object, T>)CountedGet || m_setValue != (Action<object, T>)CountedSet;

        public TypeFlags TypeFlags => m_typeFlags;

        internal override IValueCodec TypedCodec => m_codec;

        public override object? GetValue(object instance) => m_getValue(instance);

        public override void SetValue(object instance, object? value)
        {
            if (value is T typed)
                m_setValue(instance, typed);
            else if (value is null && default(T) is null)
                m_setValue(instance, default!);
            else
                throw Errors.WrongValue(value, typeof(T));
        }

        public override int GetSize(object instance, SizeQueue sizes) => HeaderSize + m_codec.GetSize(m_getValue(instance), sizes);

        public override void WriteValue(object instance, byte[] data, ref int index, SizeQueue sizes)
        {
            WriteHeader(data, ref index);
            m_codec.Write(m_getValue(instance), data, ref index, sizes);
        }

        internal override void ReadValue(object instance, byte[] data, ref int index, int depth) =>
            m_setValue(instance, m_codec.Read(data, ref index, depth));
    }

    internal delegate void WriteValuesDelegate(object instance, byte[] data, ref int index, SizeQueue sizes);

    /// <summary>
    /// Reads the member entries that follow in table order; returns -1 when the record ended,
    /// else the table position of the first member it did not find where expected.
    /// </summary>
    internal delegate int ReadInOrderDelegate(object instance, byte[] data, ref int index, int endIndex, int depth);

    /// <summary>
    /// Creates a record and reads the member entries that follow in table order into it;
    /// <paramref name="expected"/> is -1 when the record ended, else the table position of the
    /// first member not found where expected.
    /// </summary>
    internal delegate object ReadNewDelegate(byte[] data, ref int index, int endIndex, int depth, out int expected);

    /// <summary>
    /// Compiles the size pass and the write pass of one member table: the record is cast once,
    /// each member is read directly and handed, as its own type, to its handler, in table order.
    /// The bytes are those of the members' accessors; only the calls between them are saved.
    /// </summary>
    internal static class CompiledTable
    {
        private static readonly MethodInfo s_measureText =
            typeof(TypeHelper.StringType).GetMethod(nameof(TypeHelper.StringType.Measure), BindingFlags.Static | BindingFlags.NonPublic)!;

        private static readonly MethodInfo s_writeTextEntry =
            typeof(TypeHelper.StringType).GetMethod(nameof(TypeHelper.StringType.WriteEntry), BindingFlags.Static | BindingFlags.NonPublic)!;

        private static readonly MethodInfo s_writeEntryHeader =
            typeof(DataMember).GetMethod(nameof(DataMember.WriteEntryHeader), BindingFlags.Static | BindingFlags.NonPublic)!;

        /// <summary>
        /// The size pass and the write pass. The write keeps the position in a local of the
        /// routine, written back once at the end: the entries made in place (integers, booleans,
        /// texts) work on it directly, and a handler that is called gets a copy of it to advance,
        /// so the local itself never leaves the routine and stays in a register. A write that
        /// fails leaves the caller's position where it was; the call is then dropped as a whole.
        /// </summary>
        public static (Func<object, SizeQueue, long>, WriteValuesDelegate) Build(Type type, DataMember[] members)
        {
            var instance = Expression.Parameter(typeof(object), "instance");
            var data = Expression.Parameter(typeof(byte[]), "data");
            var index = Expression.Parameter(typeof(int).MakeByRefType(), "index");
            var sizes = Expression.Parameter(typeof(SizeQueue), "sizes");
            var record = Expression.Variable(type, "record");
            var position = Expression.Variable(typeof(int), "position");
            var slot = Expression.Variable(typeof(int), "slot");
            var cast = Expression.Assign(record, Expression.Convert(instance, type));

            Expression size = Expression.Constant((long)DataMember.HeaderSize * members.Length);
            var writes = new List<Expression> { cast, Expression.Assign(position, index) };
            foreach (var member in members)
            {
                var codec = member.TypedCodec!;
                var codecType = codec.GetType();
                var handler = Expression.Constant(codec, codecType);
                var valueType = member.MemberType;
                var getSize = codecType.GetMethod("GetSize", new[] { valueType, typeof(SizeQueue) })!;
                var write = codecType.GetMethod("Write", new[] { valueType, typeof(byte[]), typeof(int).MakeByRefType(), typeof(SizeQueue) })!;
                var value = member.Member is FieldInfo field
                    ? Expression.Field(record, field)
                    : Expression.Property(record, (PropertyInfo)member.Member);
                var low = Expression.Constant(member.m_headerLow);
                var high = Expression.Constant(member.m_headerHigh);
                if (Inline(valueType) is { } inline)
                {
                    // The handlers of these kinds only take the value's bit pattern apart: the
                    // entry and its value are written together.
                    var pattern = Expression.Convert(valueType.IsEnum ? Expression.Convert(value, inline.Underlying) : value, inline.Pattern);
                    size = Expression.Add(size, Expression.Convert(Expression.Call(inline.Size, pattern), typeof(long)));
                    writes.Add(Expression.Call(inline.Write, data, position, low, high, pattern));
                    continue;
                }
                if (valueType == typeof(string))
                {
                    size = Expression.Add(size, Expression.Convert(Expression.Call(s_measureText, value, sizes), typeof(long)));
                    writes.Add(Expression.Call(s_writeTextEntry, data, position, low, high, value, sizes));
                    continue;
                }
                size = Expression.Add(size, Expression.Convert(Expression.Call(handler, getSize, value, sizes), typeof(long)));
                if (valueType == typeof(List<int>) || valueType == typeof(List<long>))
                {
                    // Lists of integers write their entry with them.
                    writes.Add(Expression.Call(handler, codecType.GetMethod("WriteEntry", BindingFlags.Instance | BindingFlags.NonPublic)!,
                        data, position, low, high, value, sizes));
                    continue;
                }
                writes.Add(Expression.Call(s_writeEntryHeader, data, position, low, high));
                writes.Add(Expression.Assign(slot, position));
                writes.Add(Expression.Call(handler, write, value, data, slot, sizes));
                writes.Add(Expression.Assign(position, slot));
            }
            writes.Add(Expression.Assign(index, position));
            var sizeOfAll = Expression.Lambda<Func<object, SizeQueue, long>>(
                Expression.Block(typeof(long), new[] { record }, cast, size), instance, sizes).Compile();
            var writeAll = Expression.Lambda<WriteValuesDelegate>(
                Expression.Block(typeof(void), new[] { record, position, slot }, writes), instance, data, index, sizes).Compile();
            return (sizeOfAll, writeAll);
        }

        private static MethodInfo WireMethod(string name) =>
            typeof(Wire).GetMethod(name, BindingFlags.Static | BindingFlags.Public)!;

        private static MethodInfo TableMethod(string name) =>
            typeof(CompiledTable).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!;

        private static int SizeBool(bool value) => value ? 2 : 1;

        /// <summary>
        /// The kinds whose value is a compact integer of its bit pattern (or a boolean) with no
        /// other work: 32- and 64-bit integers and enumerations over them, and booleans.
        /// </summary>
        private static (Type Underlying, Type Pattern, MethodInfo Size, MethodInfo Write)? Inline(Type valueType)
        {
            var kind = valueType.IsEnum ? System.Enum.GetUnderlyingType(valueType) : valueType;
            if (kind == typeof(int) || kind == typeof(uint))
                return (kind, typeof(uint), WireMethod(nameof(Wire.SizeCompact32)), WireMethod(nameof(Wire.WriteEntryCompact32)));
            if (kind == typeof(long) || kind == typeof(ulong))
                return (kind, typeof(ulong), WireMethod(nameof(Wire.SizeCompact64)), WireMethod(nameof(Wire.WriteEntryCompact64)));
            if (valueType == typeof(bool))
                return (kind, typeof(bool), TableMethod(nameof(SizeBool)), WireMethod(nameof(Wire.WriteEntryBool)));
            return null;
        }

        private static readonly MethodInfo s_readCompact32 = WireMethod(nameof(Wire.ReadCompact32));
        private static readonly MethodInfo s_readCompact64 = WireMethod(nameof(Wire.ReadCompact64));
        private static readonly MethodInfo s_readBool = WireMethod(nameof(Wire.ReadBool));

        private static readonly MethodInfo s_readText =
            typeof(TypeHelper.StringType).GetMethod(nameof(TypeHelper.StringType.ReadText), BindingFlags.Static | BindingFlags.NonPublic)!;

        /// <summary>The read of a 32- or 64-bit integer member as its handler reads it, made in place.</summary>
        private static Expression? InlineRead(Type valueType, Expression data, Expression index)
        {
            if (valueType == typeof(int) || valueType == typeof(uint))
            {
                // Both 32-bit kinds refuse an oversized count with the general range message.
                return Expression.Convert(
                    Expression.Call(s_readCompact32, data, index, Expression.Constant(4), Expression.Constant(true)), valueType);
            }
            if (valueType == typeof(long) || valueType == typeof(ulong))
                return Expression.Convert(Expression.Call(s_readCompact64, data, index), valueType);
            if (valueType == typeof(bool))
                return Expression.Call(s_readBool, data, index);
            if (valueType == typeof(string))
                return Expression.Call(s_readText, data, index);
            return null;
        }

        private static readonly MethodInfo s_entryIs =
            typeof(CompiledTable).GetMethod(nameof(EntryIs), BindingFlags.Static | BindingFlags.NonPublic)!;

        private static readonly MethodInfo s_runsPast =
            typeof(DataType).GetMethod(nameof(DataType.MemberRunsPast), BindingFlags.Instance | BindingFlags.NonPublic)!;

        /// <summary>Whether the member entry at the index has exactly these two bytes, within the record.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static bool EntryIs(byte[] data, int index, int endIndex, byte low, byte high) =>
            endIndex - index >= DataMember.HeaderSize && data[index] == low && data[index + 1] == high;

        /// <summary>
        /// The reading of entries in table order, or null when a member cannot be stored directly
        /// (a read-only field), in which case every entry goes through its accessor.
        /// </summary>
        public static ReadInOrderDelegate? BuildReader(DataType table, Type type, DataMember[] members)
        {
            if (members.Any(static m => m.Member is FieldInfo { IsInitOnly: true }))
                return null;
            var instance = Expression.Parameter(typeof(object), "instance");
            var data = Expression.Parameter(typeof(byte[]), "data");
            var index = Expression.Parameter(typeof(int).MakeByRefType(), "index");
            var endIndex = Expression.Parameter(typeof(int), "endIndex");
            var depth = Expression.Parameter(typeof(int), "depth");
            var record = Expression.Variable(type, "record");
            var at = Expression.Variable(typeof(int), "at");
            var inner = Expression.Variable(typeof(int), "inner");
            var body = InOrder(table, members, Expression.Convert(instance, type), record, at, inner, data, index, endIndex, depth);
            return Expression.Lambda<ReadInOrderDelegate>(
                Expression.Block(typeof(int), new[] { record, at, inner }, body), instance, data, index, endIndex, depth).Compile();
        }

        /// <summary>
        /// The reading of entries in table order into a record it creates itself, or null where
        /// <see cref="BuildReader"/> gives none or the class has no default constructor.
        /// </summary>
        public static ReadNewDelegate? BuildCreatingReader(DataType table, Type type, DataMember[] members)
        {
            if (members.Any(static m => m.Member is FieldInfo { IsInitOnly: true }))
                return null;
            var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (constructor is null || type.IsAbstract)
                return null;
            var data = Expression.Parameter(typeof(byte[]), "data");
            var index = Expression.Parameter(typeof(int).MakeByRefType(), "index");
            var endIndex = Expression.Parameter(typeof(int), "endIndex");
            var depth = Expression.Parameter(typeof(int), "depth");
            var expected = Expression.Parameter(typeof(int).MakeByRefType(), "expected");
            var record = Expression.Variable(type, "record");
            var at = Expression.Variable(typeof(int), "at");
            var inner = Expression.Variable(typeof(int), "inner");
            var body = InOrder(table, members, Expression.New(constructor), record, at, inner, data, index, endIndex, depth);
            var block = Expression.Block(
                typeof(object), new[] { record, at, inner },
                Expression.Assign(expected, Expression.Block(typeof(int), body)),
                Expression.Convert(record, typeof(object)));
            return Expression.Lambda<ReadNewDelegate>(block, data, index, endIndex, depth, expected).Compile();
        }

        /// <summary>
        /// The entries in table order. The position is kept in a local of the routine, written
        /// back once at the end: the integer and boolean reads are made in place on it, and any
        /// other read gets a copy of it to advance, so the local itself never leaves the routine
        /// and stays in a register.
        /// </summary>
        private static List<Expression> InOrder(
            DataType table, DataMember[] members, Expression source, ParameterExpression record, ParameterExpression at,
            ParameterExpression inner, ParameterExpression data, ParameterExpression index, ParameterExpression endIndex,
            ParameterExpression depth)
        {
            var done = Expression.Label(typeof(int), "done");
            var position = Expression.Variable(typeof(int), "position");
            var slot = Expression.Variable(typeof(int), "slot");
            var result = Expression.Variable(typeof(int), "result");
            var body = new List<Expression>
            {
                Expression.Assign(record, source),
                Expression.Assign(inner, Expression.Add(depth, Expression.Constant(1))),
                Expression.Assign(position, index),
            };
            for (int k = 0; k < members.Length; k++)
            {
                var member = members[k];
                var codec = member.TypedCodec!;
                var codecType = codec.GetType();
                var read = codecType.GetMethod("Read", new[] { typeof(byte[]), typeof(int).MakeByRefType(), typeof(int) })!;
                var target = member.Member is FieldInfo field
                    ? Expression.Field(record, field)
                    : Expression.Property(record, (PropertyInfo)member.Member);
                body.Add(Expression.IfThen(Expression.Equal(position, endIndex), Expression.Return(done, Expression.Constant(-1))));
                body.Add(Expression.IfThen(
                    Expression.Not(Expression.Call(s_entryIs, data, position, endIndex,
                        Expression.Constant(member.m_headerLow), Expression.Constant(member.m_headerHigh))),
                    Expression.Return(done, Expression.Constant(k))));
                body.Add(Expression.Assign(at, position));
                body.Add(Expression.AddAssign(position, Expression.Constant(DataMember.HeaderSize)));
                if (InlineRead(member.MemberType, data, position) is { } inline && member.MemberType != typeof(string))
                {
                    body.Add(Expression.Assign(target, inline));
                }
                else
                {
                    body.Add(Expression.Assign(slot, position));
                    body.Add(Expression.Assign(target, member.MemberType == typeof(string)
                        ? Expression.Call(s_readText, data, slot)
                        : Expression.Call(Expression.Constant(codec, codecType), read, data, slot, inner)));
                    body.Add(Expression.Assign(position, slot));
                }
                body.Add(Expression.IfThen(Expression.GreaterThan(position, endIndex),
                    Expression.Throw(Expression.Call(Expression.Constant(table), s_runsPast, Expression.Constant((int)member.Id), at, endIndex))));
            }
            // After the last member a record that ended needs nothing more; anything left is
            // read by the general loop.
            body.Add(Expression.Label(done,
                Expression.Condition(Expression.Equal(position, endIndex), Expression.Constant(-1), Expression.Constant(members.Length))));
            return new List<Expression>
            {
                Expression.Block(typeof(int), new[] { position, slot, result },
                    Expression.Assign(result, Expression.Block(typeof(int), body)),
                    Expression.Assign(index, position),
                    result),
            };
        }
    }

    /// <summary>
    /// Builds member getters, setters and factories once per member: compiled delegates where the
    /// platform generates code at run time, reflection where it cannot.
    /// </summary>
    internal static class Accessors
    {
        private static bool Compile => RuntimeFeature.IsDynamicCodeCompiled;

        public static bool CanCompile => Compile;

        private static Expression Access(ParameterExpression instance, MemberInfo member)
        {
            var owner = Expression.Convert(instance, member.DeclaringType!);
            return member is FieldInfo field ? Expression.Field(owner, field) : Expression.Property(owner, (PropertyInfo)member);
        }

        private static bool IsReadOnlyField(MemberInfo member) => member is FieldInfo { IsInitOnly: true };

        /// <summary>How many calls an accessor takes through reflection before it is compiled.</summary>
        internal const int CompileAfterCalls = 64;

        public static Func<object, T> ReflectionGetter<T>(MemberInfo member)
        {
            if (member is FieldInfo field)
                return instance => (T)field.GetValue(instance)!;
            var property = (PropertyInfo)member;
            return instance => (T)property.GetValue(instance)!;
        }

        public static Action<object, T> ReflectionSetter<T>(MemberInfo member)
        {
            if (member is FieldInfo field)
                return (instance, value) => field.SetValue(instance, value);
            var property = (PropertyInfo)member;
            return (instance, value) => property.SetValue(instance, value);
        }

        public static Func<object> ReflectionFactory(ConstructorInfo constructor) => () => constructor.Invoke(null);

        public static Func<object, T> Getter<T>(MemberInfo member)
        {
            if (!Compile)
            {
                if (member is FieldInfo field)
                    return instance => (T)field.GetValue(instance)!;
                var property = (PropertyInfo)member;
                return instance => (T)property.GetValue(instance)!;
            }
            var p = Expression.Parameter(typeof(object), "instance");
            return Expression.Lambda<Func<object, T>>(Access(p, member), p).Compile();
        }

        public static Action<object, T> Setter<T>(MemberInfo member)
        {
            if (!Compile || IsReadOnlyField(member))
            {
                if (member is FieldInfo field)
                    return (instance, value) => field.SetValue(instance, value);
                var property = (PropertyInfo)member;
                return (instance, value) => property.SetValue(instance, value);
            }
            var p = Expression.Parameter(typeof(object), "instance");
            var v = Expression.Parameter(typeof(T), "value");
            return Expression.Lambda<Action<object, T>>(Expression.Assign(Access(p, member), v), p, v).Compile();
        }

        public static Func<object, object?> BoxedGetter(MemberInfo member)
        {
            if (!Compile)
            {
                if (member is FieldInfo field)
                    return field.GetValue;
                return ((PropertyInfo)member).GetValue;
            }
            var p = Expression.Parameter(typeof(object), "instance");
            return Expression.Lambda<Func<object, object?>>(Expression.Convert(Access(p, member), typeof(object)), p).Compile();
        }

        public static Action<object, object?> BoxedSetter(MemberInfo member)
        {
            if (!Compile || IsReadOnlyField(member))
            {
                if (member is FieldInfo field)
                    return field.SetValue;
                return ((PropertyInfo)member).SetValue;
            }
            var p = Expression.Parameter(typeof(object), "instance");
            var v = Expression.Parameter(typeof(object), "value");
            var access = Access(p, member);
            return Expression.Lambda<Action<object, object?>>(Expression.Assign(access, Expression.Convert(v, access.Type)), p, v).Compile();
        }

        public static Func<object> Factory(ConstructorInfo constructor)
        {
            if (!Compile)
                return () => constructor.Invoke(null);
            return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(constructor), typeof(object))).Compile();
        }

        public static Func<TArg, object> Factory<TArg>(ConstructorInfo constructor)
        {
            if (!Compile)
                return argument => constructor.Invoke(new object?[] { argument });
            var p = Expression.Parameter(typeof(TArg), "argument");
            return Expression.Lambda<Func<TArg, object>>(Expression.Convert(Expression.New(constructor, p), typeof(object)), p).Compile();
        }
    }
}
