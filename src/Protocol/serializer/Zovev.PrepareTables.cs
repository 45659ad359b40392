namespace Korv;

public static partial class Zovev
{
    /// <summary>
    /// Builds the member tables of a record class and of the record classes its tagged members
    /// reach (through arrays, lists, dictionaries and other generic arguments), one class at a
    /// time from the innermost out. Every table is built under the builders' one lock and published
    /// on its own, so a table another thread asks for meanwhile (a server answering, a save read on
    /// another thread) waits for one class's table at most, not for a whole graph's, as it would
    /// behind one build of the outermost class. Classes reached only otherwise (a derived class
    /// named by the record) are left to the first build that meets them. A class whose table
    /// cannot be built is skipped: a failed build keeps nothing, and the first real use of the
    /// class meets the same failure as before.
    /// </summary>
    /// <returns>The classes whose tables were asked for, in that order; none when the class's table
    /// stands already (a table is published only with every table it reaches).</returns>
    public static IReadOnlyList<Type> PrepareTables(Type root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (Model.Current.HasDataType(root)) return [];
        var order = new List<Type>();
        var seen = new HashSet<Type>();
        // Depth first with an explicit stack: a class goes into the order after the classes it reaches.
        var stack = new Stack<(Type Type, IEnumerator<Type> Reached)>();
        void Enter(Type type)
        {
            if (seen.Add(type)) stack.Push((type, ReachedRecordClasses(type).GetEnumerator()));
        }
        if (IsClassRecord(root)) Enter(root);
        while (stack.Count > 0)
        {
            var (type, reached) = stack.Peek();
            if (reached.MoveNext())
            {
                Enter(reached.Current);
                continue;
            }
            reached.Dispose();
            stack.Pop();
            order.Add(type);
        }
        foreach (Type type in order)
        {
            try
            {
                DataType.Get(type);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Left to the first real use, which meets the same failure.
            }
        }
        return order;
    }

    /// <summary>Whether the member table of a class is built and published (tests).</summary>
    internal static bool HasTable(Type type) => Model.Current.HasDataType(type);

    /// <summary>The record classes a class's tagged members name, directly or as elements and generic arguments.</summary>
    private static IEnumerable<Type> ReachedRecordClasses(Type type)
    {
        foreach (Type member in DataType.TaggedMemberTypes(type))
        {
            foreach (Type reached in RecordClassesIn(member))
                yield return reached;
        }
    }

    private static IEnumerable<Type> RecordClassesIn(Type type)
    {
        if (type.IsArray)
        {
            foreach (Type inner in RecordClassesIn(type.GetElementType()!))
                yield return inner;
            yield break;
        }
        if (type.IsGenericType)
        {
            foreach (Type argument in type.GetGenericArguments())
            {
                foreach (Type inner in RecordClassesIn(argument))
                    yield return inner;
            }
        }
        if (!type.IsGenericTypeDefinition && !type.IsAbstract && !type.IsInterface && IsClassRecord(type))
            yield return type;
    }
}
