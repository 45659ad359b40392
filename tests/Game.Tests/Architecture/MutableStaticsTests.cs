using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using Korv;
using Engine;

namespace Game.Tests.Architecture;

/// <summary>
/// Process-wide mutable state of the game goes back with the world: every static field that can
/// change (not const, not readonly, or a readonly collection) belongs to a class that hands a reset
/// to <see cref="World.RegisterStaticReset"/> from its static constructor. A new mutable static
/// that is neither instance state nor registered fails here, named.
/// </summary>
public sealed class MutableStaticsTests
{
    private static readonly Type[] MutableCollections =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>),
        typeof(SortedDictionary<,>), typeof(SortedSet<>), typeof(SortedList<,>), typeof(LinkedList<>),
        typeof(ConcurrentDictionary<,>), typeof(ConcurrentQueue<>), typeof(ConcurrentBag<>), typeof(ConcurrentStack<>),
    ];

    private static bool IsMutable(FieldInfo field)
    {
        if (field.IsLiteral)
        {
            return false;
        }
        if (!field.IsInitOnly)
        {
            return true;
        }
        Type type = field.FieldType;
        return type.IsGenericType && MutableCollections.Contains(type.GetGenericTypeDefinition());
    }

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType is not null)
        {
            type = type.DeclaringType;
        }
        return type;
    }

    private static readonly MethodInfo Register = typeof(World).GetMethod(nameof(World.RegisterStaticReset))!;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private readonly record struct Instruction(OpCode Code, int Operand);

    /// <summary>The instructions of a method's body, each with its metadata token or other 4-byte operand (0 when it has none).</summary>
    private static List<Instruction> Instructions(MethodBase method)
    {
        var list = new List<Instruction>();
        if (method.GetMethodBody()?.GetILAsByteArray() is not { } il)
        {
            return list;
        }
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += value > 0xFF || value < 0 ? 2 : 1;
            if (!OpCodesByValue.TryGetValue(value, out OpCode code))
            {
                break;
            }
            int operand = 0;
            switch (code.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    int n = BitConverter.ToInt32(il, i);
                    i += 4 + 4 * n;
                    break;
                default:
                    operand = BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
            }
            list.Add(new Instruction(code, operand));
        }
        return list;
    }

    private static Type[]? GenericArgs(MethodBase method) =>
        method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;

    private static MethodBase? ResolveMethod(MethodBase within, int token)
    {
        try
        {
            return within.Module.ResolveMethod(token, GenericArgs(within), within.IsGenericMethod ? within.GetGenericArguments() : null);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static FieldInfo? ResolveField(MethodBase within, int token)
    {
        try
        {
            return within.Module.ResolveField(token, GenericArgs(within), within.IsGenericMethod ? within.GetGenericArguments() : null);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>A field named the same whether it is read on its generic class or on a made one.</summary>
    private static (Module, int) Key(FieldInfo field) => (field.Module, field.MetadataToken);

    private static IEnumerable<Type> AllNested(Type type) =>
        [type, .. type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(AllNested)];

    /// <summary>The static field an instruction puts on the stack: read itself, or through a property that only returns it.</summary>
    private static FieldInfo? FieldLoaded(MethodBase within, Instruction instruction)
    {
        if (instruction.Code == OpCodes.Ldsfld)
        {
            return ResolveField(within, instruction.Operand);
        }
        if (instruction.Code == OpCodes.Call && ResolveMethod(within, instruction.Operand) is { IsStatic: true } getter
            && Instructions(getter) is [{ } load, { } ret] && load.Code == OpCodes.Ldsfld && ret.Code == OpCodes.Ret)
        {
            return ResolveField(getter, load.Operand);
        }
        return null;
    }

    private static readonly string[] Writers = ["Clear", "Reset", "Remove", "set_", "Add", "TryAdd", "Insert", "Enqueue", "Push"];

    /// <summary>
    /// Whether the table put on the stack at <paramref name="at"/> is written by the next call, a
    /// few arguments later (`Table.Clear()`, `Table[key] = null`); a read such as Count or TryGetValue is not.
    /// </summary>
    private static bool WritesInto(MethodBase within, List<Instruction> code, int at)
    {
        for (int k = at + 1; k < code.Count && k <= at + 4; k++)
        {
            if (IsCall(code[k].Code) || code[k].Code == OpCodes.Newobj)
            {
                return IsCall(code[k].Code) && ResolveMethod(within, code[k].Operand) is { IsStatic: false } called
                    && Writers.Any(w => called.Name.StartsWith(w, StringComparison.Ordinal));
            }
        }
        return false;
    }

    private static Type Definition(Type type) => type.IsGenericType ? type.GetGenericTypeDefinition() : type;

    private static bool IsCall(OpCode code) => code == OpCodes.Call || code == OpCodes.Callvirt;

    private static IEnumerable<MethodBase> OwnMethods(Type owner)
    {
        const BindingFlags all = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        IEnumerable<Type> types = [owner, .. owner.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(AllNested)];
        return types.SelectMany(type => (IEnumerable<MethodBase>)[.. type.GetMethods(all), .. type.GetConstructors(all), .. type.TypeInitializer is { } init ? [init] : Array.Empty<MethodBase>()]);
    }

    /// <summary>Whether the class's own code (its nested types and lambdas included) calls <see cref="World.RegisterStaticReset"/>.</summary>
    internal static bool HandsAReset(Type owner) => OwnMethods(owner).Any(m => Instructions(m).Any(i => IsCall(i.Code) && ResolveMethod(m, i.Operand) == Register));

    /// <summary>
    /// The fields that the resets a class hands to the world put back: what the reset's code (and
    /// every method of the class it calls, however deep) stores, takes the address of, or clears
    /// (a table's Clear or Reset called), and the collection whose own method (say its <c>Clear</c>) is handed as the reset.
    /// </summary>
    internal static HashSet<(Module, int)> FieldsReset(Type owner)
    {
        var reset = new HashSet<(Module, int)>();
        var roots = new List<MethodBase>();
        foreach (MethodBase method in OwnMethods(owner))
        {
            List<Instruction> code = Instructions(method);
            for (int k = 0; k < code.Count; k++)
            {
                if (!IsCall(code[k].Code) || ResolveMethod(method, code[k].Operand) != Register)
                {
                    continue;
                }
                // The delegate handed is made just before the call: the last function pointer taken.
                int f = k - 1;
                while (f >= 0 && code[f].Code != OpCodes.Ldftn && code[f].Code != OpCodes.Ldvirtftn)
                {
                    f--;
                }
                if (f < 0 || ResolveMethod(method, code[f].Operand) is not { } target)
                {
                    continue;
                }
                if (target.Module.Assembly == owner.Assembly || target.Module.Assembly == typeof(World).Assembly)
                {
                    roots.Add(target);
                }
                else if (f >= 1 && FieldLoaded(method, code[f - 1]) is { } bound)
                {
                    reset.Add(Key(bound));
                }
                else if (f >= 2 && code[f - 1].Code == OpCodes.Dup && FieldLoaded(method, code[f - 2]) is { } boundVirtual)
                {
                    reset.Add(Key(boundVirtual));
                }
            }
        }
        var seen = new HashSet<MethodBase>();
        var work = new Stack<MethodBase>(roots);
        while (work.TryPop(out MethodBase? method))
        {
            if (!seen.Add(method))
            {
                continue;
            }
            List<Instruction> code = Instructions(method);
            for (int k = 0; k < code.Count; k++)
            {
                OpCode op = code[k].Code;
                if (op == OpCodes.Stsfld || op == OpCodes.Ldsflda || (op == OpCodes.Ldsfld && WritesInto(method, code, k)))
                {
                    if (ResolveField(method, code[k].Operand) is { } field)
                    {
                        reset.Add(Key(field));
                    }
                }
                else if ((IsCall(op) || op == OpCodes.Newobj || op == OpCodes.Ldftn) && ResolveMethod(method, code[k].Operand) is { } callee
                    && callee.DeclaringType is { } declaring && Definition(Outermost(declaring)) == owner)
                {
                    // A table read through its property and cleared there: `Table.Clear()`.
                    if (WritesInto(method, code, k) && FieldLoaded(method, code[k]) is { } table)
                    {
                        reset.Add(Key(table));
                    }
                    work.Push(callee is MethodInfo { IsGenericMethod: true } g && !g.IsGenericMethodDefinition ? g.GetGenericMethodDefinition() : callee);
                }
            }
        }
        return reset;
    }

    internal static IEnumerable<(Type Owner, FieldInfo Field)> MutableStatics(Assembly assembly) => MutableStatics(assembly.GetTypes());

    internal static IEnumerable<(Type Owner, FieldInfo Field)> MutableStatics(IEnumerable<Type> types) =>
        types
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(IsMutable)
                .Select(f => (Owner: Outermost(t), Field: f)))
            // Compiler-made holders (lambda caches, closures, state machines) are the compiler's, not state of ours.
            .Where(p => !p.Field.DeclaringType!.Name.StartsWith('<') && !p.Field.Name.StartsWith("<>", StringComparison.Ordinal));

    /// <summary>
    /// The mutable statics of an assembly that no registered reset puts back: a class's reset
    /// counts for the members it reaches, not for the class, so one that leaves a member out names it.
    /// </summary>
    internal static List<string> Unreset(Assembly assembly, IReadOnlyCollection<string> processWide) =>
        Unreset(assembly.GetTypes(), processWide);

    internal static List<string> Unreset(IEnumerable<Type> types, IReadOnlyCollection<string> processWide)
    {
        var statics = MutableStatics(types).ToList();
        var reset = new HashSet<(Module, int)>();
        foreach (Type owner in statics.Select(s => s.Owner).Distinct())
        {
            reset.UnionWith(FieldsReset(owner));
        }
        return statics
            .Where(s => !reset.Contains(Key(s.Field)) && !ResetFieldByField.Contains(s.Owner))
            .Select(s => s.Field.DeclaringType!.FullName + "." + s.Field.Name)
            .Where(n => !processWide.Contains(n))
            .Distinct()
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// Classes whose reset is made by reading every static field of the class (so no member can be
    /// left out): the design-table registry keeps each field's built value and puts it back.
    /// </summary>
    private static readonly Type[] ResetFieldByField = [typeof(SettingsStorage)];

    [Fact]
    public void Every_mutable_static_of_the_game_is_put_back_by_a_registered_reset()
    {
        List<string> unreset = Unreset(typeof(Core).Assembly, GameProcessWide);
        Assert.True(unreset.Count == 0,
            $"{unreset.Count} mutable statics of the game are put back by no reset handed to World.RegisterStaticReset (make them instance state or put each back in its class's reset):\n  "
            + string.Join("\n  ", unreset));
    }

    /// <summary>
    /// The game's statics that stay for the process on purpose: the log's listener (a test's log
    /// capture spans the worlds it makes), the service a provider installs as the assembly loads
    /// (each world starts with it again), and the UI template builders (code the start registers
    /// once; a world's templates themselves go with it), the icon atlas last made for the icon table
    /// and the bundles opened (neither changes once made; each is taken again only for the same
    /// content, the same key or checked digest).
    /// </summary>
    private static readonly string[] GameProcessWide =
    [
        "OstrelLog.Log.Callback", "Korv.Installed`1.s_built", "Korv.UserInterface.UiTemplates.s_builders",
        "Korv.IconAtlas.s_made", "Korv.DownloadedBundles.s_opened",
    ];

    /// <summary>
    /// The engine's statics that stay for the process on purpose: the console and listeners of the
    /// engine log (a host sets them once; a test's log capture spans the worlds it makes), and the
    /// shipped font read once (and its read begun ahead); and the world's own current world, registry of resets and frame hook.
    /// </summary>
    private static readonly string[] EngineProcessWide =
    [
        "Engine.World._current", "Engine.World.StaticResets", "Engine.World.FrameStarted",
        "Engine.EngineLog.MessageLogged", "Engine.EngineLog.<Output>k__BackingField",
        "Engine.EngineLog.<OutputErrorsOnly>k__BackingField", "Engine.EngineLog.<OutputOneLine>k__BackingField",
        "Engine.Ui.UIFont._default", "Engine.Ui.UIFont.<DefaultFontPath>k__BackingField", "Engine.Ui.UIFont.s_defaultAhead",
    ];

    [Fact]
    public void Every_mutable_static_of_the_engine_is_put_back_by_a_registered_reset_but_the_log_and_the_font()
    {
        List<string> unreset = Unreset(typeof(World).Assembly, EngineProcessWide);
        Assert.True(unreset.Count == 0,
            $"{unreset.Count} mutable statics of the engine are put back by no reset handed to World.RegisterStaticReset:\n  "
            + string.Join("\n  ", unreset));
    }

    // The reading itself: a reset handed as a lambda, as a method group of a collection and from a
    // generic class is seen, a class with none is not; counters and tables are found, frozen tables not.
    [Theory]
    [InlineData(typeof(IdIncrementor), true)]
    [InlineData(typeof(Korv.UserInterface.InfocardClips), true)]
    [InlineData(typeof(StorageBase<>), true)]
    [InlineData(typeof(EntitySorter), false)]
    public void A_class_handing_a_reset_is_told_from_one_that_does_not(Type type, bool hands) =>
        Assert.Equal(hands, HandsAReset(type));

    [Theory]
    [InlineData(typeof(IdIncrementor), "_id", true)]
    [InlineData(typeof(SettingsStorage), "_cardTypes", true)]
    [InlineData(typeof(EntitySorter), "_comparersDict", false)]
    public void Mutable_statics_are_found_and_frozen_tables_are_not(Type owner, string field, bool found) =>
        Assert.Equal(found, MutableStatics(typeof(Core).Assembly).Any(s => s.Owner == owner && s.Field.Name == field));

    // What a reset reaches: a member set in its lambda, in a method it calls or through a setter,
    // a table cleared through its property or written entry by entry, a table whose own Clear is
    // the reset; not a member the reset leaves alone.
    [Theory]
    [InlineData(typeof(Engine.Ui.UICamera), "<CurrentKey>k__BackingField", true)]
    [InlineData(typeof(Engine.Ui.UICamera), "_lastClickTime", true)]
    [InlineData(typeof(TowerSpawnerComponent), "<Queue>k__BackingField", true)]
    [InlineData(typeof(DataLoader), "<LoadedKeepers>k__BackingField", true)]
    [InlineData(typeof(Korv.UserInterface.UiTemplates), "s_templates", true)]
    [InlineData(typeof(PathHintManager), "PathTypeTexture", true)]
    [InlineData(typeof(OstrelLog.Log), "ChannelNames", true)]
    [InlineData(typeof(Installed<>), "s_current", true)]
    [InlineData(typeof(Installed<>), "s_built", false)]
    public void A_reset_is_read_for_the_members_it_puts_back(Type owner, string field, bool reset)
    {
        FieldInfo member = owner.GetField(field, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
        Assert.Equal(reset, FieldsReset(owner).Contains(Key(member)));
    }

    // A class that registers a reset is not thereby done: each member its reset leaves out is named,
    // whether a field, an automatic property or a table, and a table whose Clear is the reset is not.
    [Fact]
    public void A_member_the_class_reset_leaves_out_is_named_though_the_class_registers()
    {
        Assert.True(HandsAReset(typeof(HalfResetStatics)));
        Assert.Equal(
            [
                "Game.Tests.Architecture.HalfResetStatics+Drag.Active",
                "Game.Tests.Architecture.HalfResetStatics.<Forgotten>k__BackingField",
                "Game.Tests.Architecture.HalfResetStatics.Kept",
                "Game.Tests.Architecture.HalfResetStatics.LastKey",
            ],
            Unreset([typeof(HalfResetStatics), typeof(HalfResetStatics.Drag)], []));
    }
}

/// <summary>A class whose reset puts back only some of its members (the check reads it; nothing runs it).</summary>
internal static class HalfResetStatics
{
    public static int Counter;
    public static string? LastKey;
    public static string? Name { get; set; }
    public static string? Forgotten { get; set; }
    private static readonly List<int> Items = [];
    public static readonly List<int> Kept = [];

    internal static class Drag
    {
        public static bool Active;
        public static float Distance;
    }

    static HalfResetStatics()
    {
        World.RegisterStaticReset(() =>
        {
            Counter = 0;
            SetName(null);
            Drag.Distance = 0;
        });
        World.RegisterStaticReset(Items.Clear);
    }

    private static void SetName(string? name) => Name = name;

    public static void Press(string key)
    {
        LastKey = Forgotten = key;
        Drag.Active = true;
        Kept.Add(Items.Count);
    }
}
