using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Game.Tests.Architecture;

/// <summary>
/// Which test classes reach the calendar, read from the compiled code: the part of the test run that <c>./test</c> runs
/// again with the clock set to fixed moments and time zones (docs/TESTING.md, "The clock's moments").
/// <list type="bullet">
/// <item>A member of the game (its assemblies beside the tests) reads the calendar when its own code reads a calendar
/// field of a time (the day of the week, of the month or of the year, the month, the year, the hour, the date, the time
/// of day), turns a time into another zone's or the local one, reads the local time (<c>DateTime.Now</c>,
/// <c>DateTime.Today</c>) or a week of the year; or when it calls (not only makes a delegate of) a member that does so
/// itself: a rule that takes the local time or the next local boundary from the game's clock. Reading the time itself
/// (<c>UtcNow</c>, which every log line does) or taking the local zone (<c>TimeZoneInfo.Local</c>, which a profile
/// keeps for its rules) is no reading of the calendar: the rules that then turn the time into a day or an hour are.
/// Deeper calls are not followed: two calls up stand the profile's tick, which runs every rule each second, and the
/// start of a game, so every test that ticks a profile or starts a game would be in.</item>
/// <item>A headless test class reaches the calendar when its code calls such a member or reads the calendar itself,
/// directly or through the helpers, fixtures and base classes of its own test assembly that it calls (a lambda or an
/// iterator counts for the class it is written in; an overload stands for all of a name).</item>
/// <item>A window test starts the game in a process of its own and calls none of its members; it is named after the
/// screen it plays (<c>XWindowTests</c> plays X), as the headless tests of that screen are: it falls in when a headless
/// class that reaches the calendar is named after the same screen (its name starts with X, a word of its own).</item>
/// </list>
/// </summary>
internal sealed class CalendarReach
{
    /// <summary>The game's assemblies whose members may read the calendar.</summary>
    public static readonly string[] GameAssemblies = ["Engine", "Game", "Protocol", "Server", "ServerRules"];

    /// <summary>The framework's members that read the calendar, as <c>Type::Member</c>.</summary>
    private static readonly HashSet<string> CalendarMembers = BuildCalendarMembers();

    /// <summary>The framework's types every member of which reads the calendar.</summary>
    private static readonly HashSet<string> CalendarTypes = ["System.Globalization.ISOWeek", "System.Globalization.Calendar", "System.DateOnly"];

    private readonly HashSet<string> _readers;

    private CalendarReach(HashSet<string> readers) => _readers = readers;

    /// <summary>The game's members that read the calendar, themselves or through the one they call, as <c>Namespace.Type/Nested::Member</c>.</summary>
    public IReadOnlySet<string> Readers => _readers;

    private static HashSet<string> BuildCalendarMembers()
    {
        string[] fields = ["get_DayOfWeek", "get_DayOfYear", "get_Day", "get_Month", "get_Year", "get_Hour", "get_Date", "get_TimeOfDay"];
        var members = new HashSet<string>();
        foreach (string type in new[] { "System.DateTime", "System.DateTimeOffset" })
        {
            foreach (string field in fields) members.Add(type + "::" + field);
            members.Add(type + "::get_Now");
            members.Add(type + "::ToLocalTime");
        }
        members.UnionWith(["System.DateTime::get_Today", "System.DateTimeOffset::get_LocalDateTime"]);
        foreach (string convert in new[] { "ConvertTime", "ConvertTimeFromUtc", "ConvertTimeToUtc", "ConvertTimeBySystemTimeZoneId", "GetUtcOffset", "IsDaylightSavingTime" })
            members.Add("System.TimeZoneInfo::" + convert);
        members.UnionWith(["System.TimeProvider::GetLocalNow", "System.TimeOnly::FromDateTime"]);
        return members;
    }

    /// <summary>Whether a member, as <c>Type::Member</c>, is one of the framework's that read the calendar.</summary>
    private static bool ReadsCalendar(string member) =>
        CalendarMembers.Contains(member) || CalendarTypes.Contains(member[..member.IndexOf("::", StringComparison.Ordinal)]);

    /// <summary>Reads the game's assemblies in <paramref name="folder"/> (those of them it holds).</summary>
    public static CalendarReach Load(string folder)
    {
        var methods = GameAssemblies.Select(name => Path.Combine(folder, name + ".dll")).Where(File.Exists).SelectMany(path => Assembly.Read(path).Methods).ToList();
        var own = methods.Where(m => m.Uses.Any(ReadsCalendar)).Select(m => m.Name).ToHashSet();
        var readers = new HashSet<string>(own);
        readers.UnionWith(methods.Where(m => m.Calls.Any(own.Contains)).Select(m => m.Name));
        return new CalendarReach(readers);
    }

    /// <summary>
    /// The classes of the test assembly at <paramref name="path"/> (all its top-level classes with <paramref name="all"/>,
    /// else its test classes: those that are not abstract and have a test, theirs or inherited) that reach the calendar,
    /// each with what it reaches that reads it, by their full names.
    /// </summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> ClassesReaching(string path, bool all = false)
    {
        var assembly = Assembly.Read(path);
        var byName = assembly.Methods.GroupBy(m => m.Name).ToDictionary(g => g.Key, g => g.SelectMany(m => m.Uses).ToHashSet());
        var reaching = new SortedDictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var type in assembly.Classes)
        {
            if (!all && !type.IsTest) continue;
            var reached = new SortedSet<string>(StringComparer.Ordinal);
            var seen = new HashSet<string>();
            var work = new Stack<string>(assembly.MethodsOf(type));
            while (work.Count > 0)
            {
                string method = work.Pop();
                if (!seen.Add(method) || !byName.TryGetValue(method, out var uses)) continue;
                foreach (string use in uses)
                {
                    if (ReadsCalendar(use) || _readers.Contains(use)) reached.Add(use);
                    else if (byName.ContainsKey(use)) work.Push(use);
                }
            }
            if (reached.Count > 0) reaching[type.Name] = reached.ToList();
        }
        return reaching;
    }

    /// <summary>
    /// The window tests (classes named <c>XWindowTests</c>) of the test assembly at <paramref name="path"/> named after a
    /// screen one of the <paramref name="headless"/> classes (by their full names) is named after, each with those classes.
    /// </summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<string>> WindowTestsOfScreens(string path, IEnumerable<string> headless)
    {
        const string Suffix = "WindowTests";
        var names = headless.Select(n => (Full: n, Simple: n[(n.LastIndexOf('.') + 1)..])).ToList();
        var found = new SortedDictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var type in Assembly.Read(path).Classes)
        {
            string simple = type.Name[(type.Name.LastIndexOf('.') + 1)..];
            if (!type.IsTest || !simple.EndsWith(Suffix, StringComparison.Ordinal) || simple.Length == Suffix.Length) continue;
            string screen = simple[..^Suffix.Length];
            var named = names.Where(n => n.Simple.Length > screen.Length && n.Simple.StartsWith(screen, StringComparison.Ordinal) && char.IsUpper(n.Simple[screen.Length]))
                .Select(n => n.Full).ToList();
            if (named.Count > 0) found[type.Name] = named;
        }
        return found;
    }

    /// <summary>A top-level class of a test assembly: its full name, its base class of the same assembly, if any, and
    /// whether it is a test class.</summary>
    private sealed record ClassInfo(string Name, TypeDefinitionHandle Handle, bool IsTest);

    /// <summary>
    /// A method of an assembly, as <c>Type::Name</c>, the members its body names, as the same, and those of them it calls
    /// (a call, a virtual call, an object made: not a delegate made of a method, which may run later or never).
    /// </summary>
    private sealed record MethodInfo(string Name, TypeDefinitionHandle Type, HashSet<string> Uses, HashSet<string> Calls);

    /// <summary>One compiled assembly: its methods with what they name, and its top-level classes.</summary>
    private sealed class Assembly
    {
        private readonly MetadataReader _md;
        private readonly Dictionary<TypeDefinitionHandle, List<MethodInfo>> _byType = new();

        private Assembly(PEReader image)
        {
            _md = image.GetMetadataReader();
            var names = new Names(_md);
            var methods = new List<MethodInfo>();
            foreach (var typeHandle in _md.TypeDefinitions)
            {
                var type = _md.GetTypeDefinition(typeHandle);
                string typeName = names.Of(typeHandle);
                var own = new List<MethodInfo>();
                foreach (var methodHandle in type.GetMethods())
                {
                    var method = _md.GetMethodDefinition(methodHandle);
                    var uses = new HashSet<string>();
                    var calls = new HashSet<string>();
                    string name = typeName + "::" + _md.GetString(method.Name);
                    if (method.RelativeVirtualAddress != 0)
                    {
                        foreach (var token in IlOperands.Tokens(image.GetMethodBody(method.RelativeVirtualAddress), name))
                        {
                            if (token.Operand is OperandType.InlineMethod or OperandType.InlineTok && names.Member(MetadataTokens.EntityHandle(token.Value)) is { } member)
                            {
                                uses.Add(member);
                                if (token.Code == OpCodes.Call.Value || token.Code == OpCodes.Callvirt.Value || token.Code == OpCodes.Newobj.Value) calls.Add(member);
                            }
                        }
                    }
                    own.Add(new MethodInfo(name, typeHandle, uses, calls));
                }
                _byType[typeHandle] = own;
                methods.AddRange(own);
            }
            Methods = methods;
            var testAttributes = TestAttributes(names);
            var classes = new List<ClassInfo>();
            foreach (var typeHandle in _md.TypeDefinitions)
            {
                var type = _md.GetTypeDefinition(typeHandle);
                if (!type.GetDeclaringType().IsNil || (type.Attributes & System.Reflection.TypeAttributes.Interface) != 0 || _md.GetString(type.Name).StartsWith('<')) continue;
                bool isTest = (type.Attributes & System.Reflection.TypeAttributes.Abstract) == 0
                    && BaseChain(typeHandle).Any(t => _md.GetTypeDefinition(t).GetMethods().Any(m => HasTestAttribute(m, names, testAttributes)));
                classes.Add(new ClassInfo(names.Of(typeHandle), typeHandle, isTest));
            }
            Classes = classes;
        }

        public IReadOnlyList<MethodInfo> Methods { get; }

        public IReadOnlyList<ClassInfo> Classes { get; }

        /// <summary>Reads the assembly into memory of its own, which its reader goes on reading from.</summary>
        public static Assembly Read(string path) => new(new PEReader(ImmutableArray.Create(File.ReadAllBytes(path))));

        /// <summary>The methods a class's code is: its own and its nested types', and those of its base classes of this assembly.</summary>
        public IEnumerable<string> MethodsOf(ClassInfo type)
        {
            foreach (var own in BaseChain(type.Handle))
            {
                foreach (var nested in WithNested(own))
                {
                    foreach (var method in _byType[nested]) yield return method.Name;
                }
            }
        }

        private IEnumerable<TypeDefinitionHandle> WithNested(TypeDefinitionHandle type)
        {
            yield return type;
            foreach (var nested in _md.GetTypeDefinition(type).GetNestedTypes())
            {
                foreach (var inner in WithNested(nested)) yield return inner;
            }
        }

        /// <summary>The type and its base classes that this assembly defines.</summary>
        private IEnumerable<TypeDefinitionHandle> BaseChain(TypeDefinitionHandle type)
        {
            for (var current = type; !current.IsNil;)
            {
                yield return current;
                var baseType = _md.GetTypeDefinition(current).BaseType;
                if (baseType.Kind == HandleKind.TypeSpecification)
                {
                    var blob = _md.GetBlobReader(_md.GetTypeSpecification((TypeSpecificationHandle)baseType).Signature);
                    // A generic instantiation: its type code, the generic type's kind, then the type's handle.
                    if (blob.ReadSignatureTypeCode() == SignatureTypeCode.GenericTypeInstance)
                    {
                        blob.ReadSignatureTypeCode();
                        baseType = blob.ReadTypeHandle();
                    }
                }
                current = baseType.Kind == HandleKind.TypeDefinition ? (TypeDefinitionHandle)baseType : default;
            }
        }

        /// <summary>The attributes that mark a test: xunit's fact and theory, and this assembly's attributes derived from them.</summary>
        private HashSet<string> TestAttributes(Names names)
        {
            var marks = new HashSet<string> { "Xunit.FactAttribute", "Xunit.TheoryAttribute" };
            for (bool grew = true; grew;)
            {
                grew = false;
                foreach (var typeHandle in _md.TypeDefinitions)
                {
                    var baseType = _md.GetTypeDefinition(typeHandle).BaseType;
                    if (!baseType.IsNil && marks.Contains(names.OfType(baseType)) && marks.Add(names.Of(typeHandle))) grew = true;
                }
            }
            return marks;
        }

        private bool HasTestAttribute(MethodDefinitionHandle method, Names names, HashSet<string> marks) =>
            _md.GetMethodDefinition(method).GetCustomAttributes().Any(a => names.Member(_md.GetCustomAttribute(a).Constructor) is { } ctor
                && marks.Contains(ctor[..ctor.IndexOf("::", StringComparison.Ordinal)]));
    }

    /// <summary>The names of an assembly's types and members: <c>Namespace.Type/Nested</c> and <c>Type::Member</c>.</summary>
    private sealed class Names(MetadataReader md) : ISignatureTypeProvider<string, object?>
    {
        public string Of(TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            var declaring = type.GetDeclaringType();
            if (!declaring.IsNil) return Of(declaring) + "/" + md.GetString(type.Name);
            string ns = md.GetString(type.Namespace);
            return ns.Length == 0 ? md.GetString(type.Name) : ns + "." + md.GetString(type.Name);
        }

        private string Of(TypeReferenceHandle handle)
        {
            var type = md.GetTypeReference(handle);
            if (type.ResolutionScope.Kind == HandleKind.TypeReference) return Of((TypeReferenceHandle)type.ResolutionScope) + "/" + md.GetString(type.Name);
            string ns = md.GetString(type.Namespace);
            return ns.Length == 0 ? md.GetString(type.Name) : ns + "." + md.GetString(type.Name);
        }

        /// <summary>A type's name; a generic instantiation's is its generic type's.</summary>
        public string OfType(EntityHandle handle) => handle.Kind switch
        {
            HandleKind.TypeDefinition => Of((TypeDefinitionHandle)handle),
            HandleKind.TypeReference => Of((TypeReferenceHandle)handle),
            HandleKind.TypeSpecification => md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null),
            _ => "",
        };

        /// <summary>The method or field a token names, or null for anything else.</summary>
        public string? Member(EntityHandle handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.MethodDefinition:
                    {
                        var method = md.GetMethodDefinition((MethodDefinitionHandle)handle);
                        return Of(method.GetDeclaringType()) + "::" + md.GetString(method.Name);
                    }
                case HandleKind.MemberReference:
                    {
                        var member = md.GetMemberReference((MemberReferenceHandle)handle);
                        return member.Parent.Kind is HandleKind.TypeDefinition or HandleKind.TypeReference or HandleKind.TypeSpecification
                            ? OfType(member.Parent) + "::" + md.GetString(member.Name)
                            : null;
                    }
                case HandleKind.MethodSpecification:
                    return Member(md.GetMethodSpecification((MethodSpecificationHandle)handle).Method);
                default:
                    return null;
            }
        }

        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => Of(handle);
        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => Of(handle);
        public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) => OfType(handle);
        public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) => genericType;
        public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[]";
        public string GetSZArrayType(string elementType) => elementType + "[]";
        public string GetByReferenceType(string elementType) => elementType;
        public string GetPointerType(string elementType) => elementType;
        public string GetPinnedType(string elementType) => elementType;
        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;
        public string GetFunctionPointerType(MethodSignature<string> signature) => "";
        public string GetGenericMethodParameter(object? genericContext, int index) => "";
        public string GetGenericTypeParameter(object? genericContext, int index) => "";
        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode.ToString();
    }
}
