namespace Korv;

/// <summary>
/// The process-wide id counter: entity ids, ability ids, ability group ids and interface element ids
/// all come from it, so no two of them are ever equal. Never reset while the game runs; a world
/// reset (tests) starts it again from 1, since the entities and abilities of the last world went
/// with it.
/// </summary>
public static class IdIncrementor
{
    private static long _id;
    private static readonly Dictionary<string, long> _groupIdDict = new(StringComparer.Ordinal);

    static IdIncrementor() => Engine.World.RegisterStaticReset(() =>
    {
        _id = 0;
        _groupIdDict.Clear();
    });

    /// <summary>The next id; the first of the process is 1.</summary>
    public static long Next() => ++_id;

    /// <summary>The id of an ability group: the same every time for the same name, drawn from <see cref="Next"/> once.</summary>
    public static long GetGroupId(string group)
    {
        if (!_groupIdDict.TryGetValue(group, out long id))
        {
            id = Next();
            _groupIdDict[group] = id;
        }
        return id;
    }
}
