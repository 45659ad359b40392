namespace Korv;

/// <summary>The player's progress in one pass.</summary>
public sealed class BattlePassProgression
{
    [Zovev.Member(0)] public int score;
    [Zovev.Member(2)] public DateTime start;
    [Zovev.Member(3)] public DateTime end;

    /// <summary>The flag of step i is element 2i; a missing element reads as false.</summary>
    [Zovev.Member(4)] public List<bool> taken = [];
}

/// <summary>The battle pass's part of the profile record.</summary>
public sealed class BattlePassProgressionStorage
{
    [Zovev.Member(0)] public Dictionary<string, BattlePassProgression> sets = new(StringComparer.Ordinal);

    /// <summary>Index of the running level group; -1 before any pass started.</summary>
    [Zovev.Member(1)] public int activeGroup = -1;
}
