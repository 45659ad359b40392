using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Game.Tests.Architecture;

/// <summary>
/// Which of the game's folders uses which: every type of a compiled assembly is placed in the
/// folder of <c>src/Game/</c> its source file sits in (read from the portable PDB beside it), and
/// every type a method's body, a signature, a base type or an attribute names is a reference from
/// the folder that code is written in to the folder of the type named; a nested type named stands
/// for its declaring types too (code names it through them). A constant or an enum member leaves no
/// trace in the compiled code (its value is copied in), so the sources are read for those: every
/// <c>Type.Member</c> written in a file that names a constant of a game type is a use of the folder
/// the constant is declared in.
/// </summary>
public sealed class FolderGraph
{
    /// <summary>One use of a type of one folder by code of another.</summary>
    public readonly record struct Edge(string FromFolder, string FromType, string ToFolder, string ToType);

    private readonly MetadataReader _md;
    private readonly MetadataReader _pdb;
    private readonly string _sourceRoot;
    private readonly string[] _units;
    private readonly Dictionary<TypeDefinitionHandle, string?> _typeFolders = new();
    private readonly HashSet<Edge> _edges = new();

    /// <summary>Each type's folder, by its full name (nested types as <c>Outer+Inner</c>).</summary>
    public IReadOnlyDictionary<string, string> FolderOfType { get; }

    /// <summary>The cross-folder uses, one per pair of types.</summary>
    public IReadOnlyCollection<Edge> Edges => _edges;

    /// <summary>Types whose source files sit in more than one folder.</summary>
    public IReadOnlyList<string> SplitTypes { get; }

    private FolderGraph(PEReader image, MetadataReader md, MetadataReader pdb, string sourceRoot, IEnumerable<string> units)
    {
        _bodies = image;
        _units = units.Select(u => u.Trim('/')).OrderByDescending(u => u.Length).ToArray();
        _md = md;
        _pdb = pdb;
        _sourceRoot = sourceRoot.Replace('\\', '/').TrimEnd('/') + "/";
        var folders = new Dictionary<string, string>();
        var split = new List<string>();
        foreach (var handle in md.TypeDefinitions)
        {
            var folder = TypeFolder(handle);
            if (folder is not null)
            {
                folders[FullName(handle)] = folder;
            }
            if (MethodFolders(handle).Distinct().Count() > 1)
            {
                split.Add(FullName(handle));
            }
        }
        FolderOfType = folders;
        SplitTypes = split;
        foreach (var handle in md.TypeDefinitions)
        {
            CollectType(handle);
        }
        _bodies = null;
        CollectConstantUses();
    }

    /// <summary>Reads the assembly at <paramref name="assemblyPath"/> and the PDB beside it; source files
    /// are placed by their path below <paramref name="sourceRoot"/> (a path fragment such as "src/Game"),
    /// in the deepest of <paramref name="units"/> (folders such as "battle/views") that holds them,
    /// else in their top folder. Files directly in the root, and build output, belong to no folder.</summary>
    public static FolderGraph Load(string assemblyPath, string sourceRoot, IEnumerable<string>? units = null)
    {
        var pdbPath = Path.ChangeExtension(assemblyPath, ".pdb");
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        using var pdbProvider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdbPath));
        return new FolderGraph(pe, pe.GetMetadataReader(), pdbProvider.GetMetadataReader(), sourceRoot, units ?? []);
    }

    /// <summary>The folder pairs with the number of type pairs behind each.</summary>
    public IReadOnlyDictionary<(string From, string To), int> FolderEdges() =>
        _edges.GroupBy(e => (e.FromFolder, e.ToFolder)).ToDictionary(g => g.Key, g => g.Count());

    // ---- placing types -------------------------------------------------------------------

    private string? FolderOfDocument(DocumentHandle handle)
    {
        if (handle.IsNil)
        {
            return null;
        }
        return FolderOfPath(_pdb.GetString(_pdb.GetDocument(handle).Name));
    }

    private string? MethodFolder(MethodDefinitionHandle method)
    {
        var info = _pdb.GetMethodDebugInformation(method);
        var folder = FolderOfDocument(info.Document);
        if (folder is not null || info.SequencePointsBlob.IsNil)
        {
            return folder;
        }
        foreach (var point in info.GetSequencePoints())
        {
            folder = FolderOfDocument(point.Document);
            if (folder is not null)
            {
                return folder;
            }
        }
        return null;
    }

    private IEnumerable<string> MethodFolders(TypeDefinitionHandle type)
    {
        foreach (var method in _md.GetTypeDefinition(type).GetMethods())
        {
            var folder = MethodFolder(method);
            if (folder is not null)
            {
                yield return folder;
            }
        }
    }

    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    private string? TypeFolder(TypeDefinitionHandle handle)
    {
        if (_typeFolders.TryGetValue(handle, out var known))
        {
            return known;
        }
        _typeFolders[handle] = null;
        var folder = MethodFolders(handle).GroupBy(f => f).OrderByDescending(g => g.Count()).Select(g => g.Key).FirstOrDefault();
        if (folder is null)
        {
            // Types without a method body (interfaces, enums, plain records of fields) carry their
            // documents in a custom debug record of their own.
            folder = DocumentsOfType(handle).Select(FolderOfDocument).FirstOrDefault(f => f is not null);
        }
        if (folder is null)
        {
            var declaring = _md.GetTypeDefinition(handle).GetDeclaringType();
            if (!declaring.IsNil)
            {
                folder = DeclaredIn(handle, declaring) ?? TypeFolder(declaring);
            }
        }
        _typeFolders[handle] = folder;
        return folder;
    }

    /// <summary>The files of a type that hold none of its method bodies, which the compiler lists in a
    /// debug record of the type (an interface, an enum, a part of a partial class without code).</summary>
    private IEnumerable<DocumentHandle> DocumentsOfType(TypeDefinitionHandle handle)
    {
        foreach (var cdiHandle in _pdb.GetCustomDebugInformation(handle))
        {
            var cdi = _pdb.GetCustomDebugInformation(cdiHandle);
            if (_pdb.GetGuid(cdi.Kind) != TypeDefinitionDocuments)
            {
                continue;
            }
            var blob = _pdb.GetBlobReader(cdi.Value);
            while (blob.RemainingBytes > 0)
            {
                yield return MetadataTokens.DocumentHandle(blob.ReadCompressedInteger());
            }
        }
    }

    // The files the type's methods are written in, added to the set.
    private void AddMethodDocuments(TypeDefinitionHandle type, HashSet<DocumentHandle> documents)
    {
        foreach (var method in _md.GetTypeDefinition(type).GetMethods())
        {
            var info = _pdb.GetMethodDebugInformation(method);
            if (!info.Document.IsNil)
            {
                documents.Add(info.Document);
            }
            else if (!info.SequencePointsBlob.IsNil)
            {
                foreach (var point in info.GetSequencePoints())
                {
                    documents.Add(point.Document);
                }
            }
        }
    }

    /// <summary>A nested type without code of its own (an enum, a delegate) of a class written in
    /// several files: the folder of the file among the class's files that declares it.</summary>
    private string? DeclaredIn(TypeDefinitionHandle nested, TypeDefinitionHandle declaring)
    {
        var documents = new HashSet<DocumentHandle>();
        AddMethodDocuments(declaring, documents);
        documents.UnionWith(DocumentsOfType(declaring));
        var folders = documents.Select(FolderOfDocument).Where(f => f is not null).Distinct().ToList();
        if (folders.Count <= 1)
        {
            return folders.FirstOrDefault();
        }
        var name = _md.GetString(_md.GetTypeDefinition(nested).Name);
        var tick = name.IndexOf('`');
        if (tick >= 0)
        {
            name = name[..tick];
        }
        var declaration = new System.Text.RegularExpressions.Regex(
            @"\b(class|struct|enum|interface|record|delegate)\b[^;{(=]*\b" + System.Text.RegularExpressions.Regex.Escape(name) + @"\b");
        foreach (var document in documents)
        {
            var path = _pdb.GetString(_pdb.GetDocument(document).Name);
            if (File.Exists(path) && declaration.IsMatch(File.ReadAllText(path)))
            {
                return FolderOfDocument(document);
            }
        }
        return null;
    }

    private string FullName(TypeDefinitionHandle handle)
    {
        var type = _md.GetTypeDefinition(handle);
        var name = _md.GetString(type.Name);
        var declaring = type.GetDeclaringType();
        if (!declaring.IsNil)
        {
            return FullName(declaring) + "+" + name;
        }
        var ns = _md.GetString(type.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    private bool IsCompilerMade(TypeDefinitionHandle handle)
    {
        for (var type = handle; !type.IsNil; type = _md.GetTypeDefinition(type).GetDeclaringType())
        {
            if (_md.GetString(_md.GetTypeDefinition(type).Name).StartsWith('<'))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The type a person wrote: compiler-made nested types (closures, iterators) stand for
    /// the type they were made for.</summary>
    private string ReportedName(TypeDefinitionHandle handle)
    {
        while (true)
        {
            var type = _md.GetTypeDefinition(handle);
            var declaring = type.GetDeclaringType();
            if (declaring.IsNil || !_md.GetString(type.Name).Contains('<'))
            {
                return FullName(handle);
            }
            handle = declaring;
        }
    }

    // ---- collecting references -----------------------------------------------------------

    private void CollectType(TypeDefinitionHandle handle)
    {
        var type = _md.GetTypeDefinition(handle);
        var fromFolder = TypeFolder(handle);
        if (fromFolder is null)
        {
            return;
        }
        var fromName = ReportedName(handle);
        var targets = new HashSet<Target>();
        AddEntity(type.BaseType, targets);
        foreach (var impl in type.GetInterfaceImplementations())
        {
            AddEntity(_md.GetInterfaceImplementation(impl).Interface, targets);
        }
        AddGenericParameters(type.GetGenericParameters(), targets);
        AddAttributes(type.GetCustomAttributes(), targets);
        foreach (var fieldHandle in type.GetFields())
        {
            var field = _md.GetFieldDefinition(fieldHandle);
            field.DecodeSignature(new Collector(this, targets), null);
            AddAttributes(field.GetCustomAttributes(), targets);
        }
        foreach (var propertyHandle in type.GetProperties())
        {
            var property = _md.GetPropertyDefinition(propertyHandle);
            property.DecodeSignature(new Collector(this, targets), null);
            AddAttributes(property.GetCustomAttributes(), targets);
        }
        foreach (var eventHandle in type.GetEvents())
        {
            AddEntity(_md.GetEventDefinition(eventHandle).Type, targets);
        }
        Record(fromFolder, fromName, targets);

        foreach (var methodHandle in type.GetMethods())
        {
            var method = _md.GetMethodDefinition(methodHandle);
            var methodTargets = new HashSet<Target>();
            method.DecodeSignature(new Collector(this, methodTargets), null);
            AddGenericParameters(method.GetGenericParameters(), methodTargets);
            AddAttributes(method.GetCustomAttributes(), methodTargets);
            foreach (var parameter in method.GetParameters())
            {
                AddAttributes(_md.GetParameter(parameter).GetCustomAttributes(), methodTargets);
            }
            if (method.RelativeVirtualAddress != 0)
            {
                foreach (var (folder, part) in AddBody(methodHandle, method, methodTargets))
                {
                    Record(folder, fromName, part);
                }
            }
            Record(MethodFolder(methodHandle) ?? fromFolder, fromName, methodTargets);
        }
    }

    /// <summary>A type named by code, with the folder of the member named when that is known
    /// (a method of a partial class written in another folder).</summary>
    private readonly record struct Target(TypeDefinitionHandle Type, string? Folder = null);

    private PEReader? _bodies;

    /// <summary>Set while the graph is built: the method bodies come from the image itself.</summary>
    private PEReader Bodies => _bodies ?? throw new InvalidOperationException("No image to read bodies from.");

    /// <summary>Notes what a body names. A body written in several files (a static constructor
    /// gathering the field initialisers of a partial class) is split by its sequence points: what it
    /// names in another folder's lines is returned by that folder.</summary>
    private Dictionary<string, HashSet<Target>> AddBody(MethodDefinitionHandle handle, MethodDefinition method, HashSet<Target> targets)
    {
        var own = MethodFolder(handle);
        var points = new List<(int Offset, string? Folder)>();
        var info = _pdb.GetMethodDebugInformation(handle);
        if (info.Document.IsNil && !info.SequencePointsBlob.IsNil)
        {
            points.AddRange(info.GetSequencePoints().Select(p => (p.Offset, FolderOfDocument(p.Document))));
        }
        var parts = new Dictionary<string, HashSet<Target>>();
        HashSet<Target> TargetsAt(int offset)
        {
            string? folder = null;
            foreach (var point in points)
            {
                if (point.Offset > offset)
                {
                    break;
                }
                folder = point.Folder;
            }
            if (folder is null || folder == own)
            {
                return targets;
            }
            if (!parts.TryGetValue(folder, out var part))
            {
                parts[folder] = part = new HashSet<Target>();
            }
            return part;
        }

        var body = Bodies.GetMethodBody(method.RelativeVirtualAddress);
        if (!body.LocalSignature.IsNil)
        {
            var locals = _md.GetStandaloneSignature(body.LocalSignature);
            locals.DecodeLocalSignature(new Collector(this, targets), null);
        }
        foreach (var token in IlOperands.Tokens(body, $"{FullName(method.GetDeclaringType())}.{_md.GetString(method.Name)}"))
        {
            var at = TargetsAt(token.Offset);
            switch (token.Operand)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    AddEntity(MetadataTokens.EntityHandle(token.Value), at);
                    break;
                case OperandType.InlineSig:
                    {
                        var sigHandle = (StandaloneSignatureHandle)MetadataTokens.EntityHandle(token.Value);
                        _md.GetStandaloneSignature(sigHandle).DecodeMethodSignature(new Collector(this, at), null);
                        break;
                    }
            }
        }
        return parts;
    }

    private void Record(string fromFolder, string fromName, HashSet<Target> targets)
    {
        foreach (var target in targets)
        {
            if (IsCompilerMade(target.Type))
            {
                // A closure or iterator is analysed as code of the method it was made for; the
                // shared lambda holder of a partial class has no one folder to point at.
                continue;
            }
            if (target.Folder is null && ReportedName(target.Type) == fromName)
            {
                // The parts of a partial class share its fields and nested types wherever each is written.
                continue;
            }
            var toFolder = target.Folder ?? TypeFolder(target.Type);
            if (toFolder is not null && toFolder != fromFolder)
            {
                _edges.Add(new Edge(fromFolder, fromName, toFolder, ReportedName(target.Type)));
            }
            // A nested type is named through the types it is declared in: code outside them uses those too.
            for (var outer = _md.GetTypeDefinition(target.Type).GetDeclaringType(); !outer.IsNil; outer = _md.GetTypeDefinition(outer).GetDeclaringType())
            {
                var outerName = FullName(outer);
                if (outerName == fromName || fromName.StartsWith(outerName + "+", StringComparison.Ordinal))
                {
                    break;
                }
                var outerFolder = TypeFolder(outer);
                if (outerFolder is not null && outerFolder != fromFolder)
                {
                    _edges.Add(new Edge(fromFolder, fromName, outerFolder, outerName));
                }
            }
        }
    }

    // ---- constants, read from the sources -------------------------------------------------

    private static readonly System.Text.RegularExpressions.Regex Comments = new(
        @"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\])'",
        System.Text.RegularExpressions.RegexOptions.Singleline);

    // A dotted chain of names that starts one ("A.B.C", not the ".C" of "x.B.C").
    private static readonly System.Text.RegularExpressions.Regex MemberAccess = new(@"(?<![\w.])[A-Za-z_]\w*(?:\s*\.\s*[A-Za-z_]\w*)+");

    private static readonly System.Text.RegularExpressions.Regex FirstType = new(@"\b(?:class|struct|record|interface|enum)\s+([A-Za-z_]\w*)");

    private static readonly System.Text.RegularExpressions.Regex FileNamespace = new(@"\bnamespace\s+([\w.]+)");

    /// <summary>Every source file of the root that names a game type's constant or enum member as
    /// <c>Type.Member</c> uses the folder the member is declared in.</summary>
    private void CollectConstantUses()
    {
        // Constants by the name their type is written with (a top-level type's simple name, a nested type's through the
        // types it is declared in) and their own name; a name two types share is left out.
        var constants = new Dictionary<(string Type, string Member), (string Owner, string Folder)?>();
        foreach (var handle in _md.TypeDefinitions)
        {
            if (IsCompilerMade(handle))
            {
                continue;
            }
            var type = _md.GetTypeDefinition(handle);
            var simple = _md.GetString(type.Name);
            for (var outer = type.GetDeclaringType(); !outer.IsNil; outer = _md.GetTypeDefinition(outer).GetDeclaringType())
            {
                simple = _md.GetString(_md.GetTypeDefinition(outer).Name) + "." + simple;
            }
            foreach (var fieldHandle in type.GetFields())
            {
                var field = _md.GetFieldDefinition(fieldHandle);
                if ((field.Attributes & System.Reflection.FieldAttributes.Literal) == 0)
                {
                    continue;
                }
                var name = _md.GetString(field.Name);
                var folder = ConstantFolder(handle, name);
                if (folder is null)
                {
                    continue;
                }
                var key = (simple, name);
                constants[key] = constants.ContainsKey(key) ? null : (ReportedName(handle), folder);
            }
        }
        var root = SourceRootOnDisk();
        if (root is null)
        {
            return;
        }
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var fromFolder = FolderOfPath(file);
            if (fromFolder is null)
            {
                continue;
            }
            var text = Comments.Replace(File.ReadAllText(file), " ");
            var first = FirstType.Match(text);
            if (!first.Success)
            {
                continue;
            }
            var ns = FileNamespace.Match(text);
            var fromName = (ns.Success ? ns.Groups[1].Value + "." : "") + first.Groups[1].Value;
            foreach (System.Text.RegularExpressions.Match use in MemberAccess.Matches(text))
            {
                var names = use.Value.Split('.').Select(n => n.Trim()).ToArray();
                for (int member = 1; member < names.Length; member++)
                {
                    for (int from = member - 1; from >= 0; from--)
                    {
                        if (constants.GetValueOrDefault((string.Join(".", names[from..member]), names[member])) is { } constant
                            && constant.Folder != fromFolder && constant.Owner != fromName)
                        {
                            _edges.Add(new Edge(fromFolder, fromName, constant.Folder, constant.Owner));
                        }
                    }
                }
            }
        }
    }

    // The folder of the file among the type's files that declares the constant (an enum's members in the enum's file).
    private string? ConstantFolder(TypeDefinitionHandle type, string name)
    {
        var documents = new HashSet<DocumentHandle>(DocumentsOfType(type));
        AddMethodDocuments(type, documents);
        if (documents.Count > 1)
        {
            var declaration = new System.Text.RegularExpressions.Regex(@"\bconst\s+[\w.<>?\[\]]+\s+" + System.Text.RegularExpressions.Regex.Escape(name) + @"\b");
            foreach (var document in documents)
            {
                var path = _pdb.GetString(_pdb.GetDocument(document).Name);
                if (File.Exists(path) && declaration.IsMatch(File.ReadAllText(path)))
                {
                    return FolderOfDocument(document);
                }
            }
        }
        return TypeFolder(type);
    }

    // The source root on this machine, from the PDB's document paths.
    private string? SourceRootOnDisk()
    {
        foreach (var handle in _pdb.Documents)
        {
            var path = _pdb.GetString(_pdb.GetDocument(handle).Name).Replace('\\', '/');
            var at = path.IndexOf(_sourceRoot, StringComparison.Ordinal);
            if (at >= 0 && Directory.Exists(path[..(at + _sourceRoot.Length)]))
            {
                return path[..(at + _sourceRoot.Length)];
            }
        }
        return null;
    }

    private string? FolderOfPath(string path)
    {
        path = path.Replace('\\', '/');
        var at = path.IndexOf(_sourceRoot, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }
        var rest = path[(at + _sourceRoot.Length)..];
        var slash = rest.LastIndexOf('/');
        if (slash < 0)
        {
            return null;
        }
        var dir = rest[..slash];
        foreach (var unit in _units)
        {
            if (dir == unit || dir.StartsWith(unit + "/", StringComparison.Ordinal))
            {
                return unit;
            }
        }
        var top = dir.Split('/')[0];
        return top is "obj" or "bin" ? null : top;
    }

    private void AddGenericParameters(GenericParameterHandleCollection parameters, HashSet<Target> targets)
    {
        foreach (var parameter in parameters)
        {
            foreach (var constraint in _md.GetGenericParameter(parameter).GetConstraints())
            {
                AddEntity(_md.GetGenericParameterConstraint(constraint).Type, targets);
            }
        }
    }

    private void AddAttributes(CustomAttributeHandleCollection attributes, HashSet<Target> targets)
    {
        foreach (var attribute in attributes)
        {
            AddEntity(_md.GetCustomAttribute(attribute).Constructor, targets);
        }
    }

    private void AddEntity(EntityHandle handle, HashSet<Target> targets)
    {
        if (handle.IsNil)
        {
            return;
        }
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                targets.Add(new Target((TypeDefinitionHandle)handle));
                break;
            case HandleKind.TypeSpecification:
                _md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(new Collector(this, targets), null);
                break;
            case HandleKind.FieldDefinition:
                {
                    var field = _md.GetFieldDefinition((FieldDefinitionHandle)handle);
                    targets.Add(new Target(field.GetDeclaringType()));
                    field.DecodeSignature(new Collector(this, targets), null);
                    break;
                }
            case HandleKind.MethodDefinition:
                {
                    var method = _md.GetMethodDefinition((MethodDefinitionHandle)handle);
                    targets.Add(new Target(method.GetDeclaringType(), MethodFolder((MethodDefinitionHandle)handle)));
                    method.DecodeSignature(new Collector(this, targets), null);
                    break;
                }
            case HandleKind.MemberReference:
                {
                    var member = _md.GetMemberReference((MemberReferenceHandle)handle);
                    AddEntity(member.Parent, targets);
                    if (member.GetKind() == MemberReferenceKind.Method)
                    {
                        member.DecodeMethodSignature(new Collector(this, targets), null);
                    }
                    else
                    {
                        member.DecodeFieldSignature(new Collector(this, targets), null);
                    }
                    break;
                }
            case HandleKind.MethodSpecification:
                {
                    var spec = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    AddEntity(spec.Method, targets);
                    spec.DecodeSignature(new Collector(this, targets), null);
                    break;
                }
        }
    }

    /// <summary>Walks a signature and notes every type of this assembly it names.</summary>
    private sealed class Collector(FolderGraph graph, HashSet<Target> targets) : ISignatureTypeProvider<int, object?>
    {
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;

        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            targets.Add(new Target(handle));
            return 0;
        }

        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;

        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            graph.AddEntity(handle, targets);
            return 0;
        }
    }
}
