using System.Collections.Concurrent;
using System.Reflection;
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

    /// <summary>Whether the class's own code (its nested types and lambdas included) calls <see cref="World.RegisterStaticReset"/>.</summary>
    internal static bool HandsAReset(Type owner)
    {
        const BindingFlags all = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        IEnumerable<Type> types = [owner, .. owner.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(AllNested)];
        foreach (Type type in types)
        {
            IEnumerable<MethodBase> methods = [.. type.GetMethods(all), .. type.GetConstructors(all), .. type.TypeInitializer is { } init ? [init] : Array.Empty<MethodBase>()];
            foreach (MethodBase method in methods)
            {
                if (method.GetMethodBody()?.GetILAsByteArray() is { } il && CallsRegister(method.Module, il))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static IEnumerable<Type> AllNested(Type type) =>
        [type, .. type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(AllNested)];

    private static bool CallsRegister(Module module, byte[] il)
    {
        for (int i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] != 0x28)
            {
                continue;
            }
            int token = BitConverter.ToInt32(il, i + 1);
            if ((token >> 24) is not (0x0A or 0x06))
            {
                continue;
            }
            try
            {
                if (module.ResolveMethod(token) == Register)
                {
                    return true;
                }
            }
            catch (ArgumentException)
            {
                // Operand bytes of another instruction that happen to look like a call.
            }
        }
        return false;
    }

    internal static IEnumerable<(Type Owner, FieldInfo Field)> MutableStatics(Assembly assembly) =>
        assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(IsMutable)
                .Select(f => (Owner: Outermost(t), Field: f)))
            // Compiler-made holders (lambda caches, closures, state machines) are the compiler's, not state of ours.
            .Where(p => !p.Field.DeclaringType!.Name.StartsWith('<') && !p.Field.Name.StartsWith("<>", StringComparison.Ordinal));

    [Fact]
    public void Every_mutable_static_of_the_game_is_registered_with_the_world_reset()
    {
        var statics = MutableStatics(typeof(Core).Assembly).ToList();
        HashSet<Type> registering = statics.Select(s => s.Owner).Distinct().Where(HandsAReset).ToHashSet();
        var unregistered = statics
            .Where(s => !registering.Contains(s.Owner))
            .Select(s => s.Field.DeclaringType!.FullName + "." + s.Field.Name)
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
        Assert.True(unregistered.Count == 0,
            $"{unregistered.Count} mutable statics belong to classes that hand no reset to World.RegisterStaticReset (make them instance state or register a reset from the class's static constructor):\n  "
            + string.Join("\n  ", unregistered));
    }

    /// <summary>
    /// The engine's statics that stay for the process on purpose: the console and listeners of the
    /// engine log (a host sets them once; a test's log capture spans the worlds it makes), and the
    /// shipped font read once; and the world's own current world, registry of resets and frame hook.
    /// </summary>
    private static readonly string[] EngineProcessWide =
    [
        "Engine.World._current", "Engine.World.StaticResets", "Engine.World.FrameStarted",
        "Engine.EngineLog.MessageLogged", "Engine.EngineLog.<Output>k__BackingField",
        "Engine.EngineLog.<OutputErrorsOnly>k__BackingField", "Engine.EngineLog.<OutputOneLine>k__BackingField",
        "Engine.Ui.UIFont._default", "Engine.Ui.UIFont.<DefaultFontPath>k__BackingField",
    ];

    [Fact]
    public void Every_mutable_static_of_the_engine_is_registered_with_the_world_reset_but_the_log_and_the_font()
    {
        var statics = MutableStatics(typeof(World).Assembly).ToList();
        HashSet<Type> registering = statics.Select(s => s.Owner).Distinct().Where(HandsAReset).ToHashSet();
        var unregistered = statics
            .Where(s => !registering.Contains(s.Owner))
            .Select(s => s.Field.DeclaringType!.FullName + "." + s.Field.Name)
            .Where(n => !EngineProcessWide.Contains(n))
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
        Assert.True(unregistered.Count == 0,
            $"{unregistered.Count} mutable statics of the engine belong to classes that hand no reset to World.RegisterStaticReset:\n  "
            + string.Join("\n  ", unregistered));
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
}
