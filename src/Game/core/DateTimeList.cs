namespace Korv;

/// <summary>Time stamps in the order they were added, kept in the profile.</summary>
public class DateTimeList
{
    [Zovev.Member(1)]
    public List<DateTime> List = [];

    /// <summary>How many entries are at or after <paramref name="start"/>.</summary>
    public int CountSince(DateTime start)
    {
        int n = 0;
        foreach (var t in List)
            if (t >= start) n++;
        return n;
    }

    /// <summary>Keeps only the entries at or after <paramref name="end"/>, in their order.</summary>
    public void RemoveOlderThan(DateTime end) => List = List.Where(t => t >= end).ToList();
}
