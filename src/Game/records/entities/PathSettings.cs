namespace Korv;

/// <summary>One path of a level: its name and the node names it walks through, start first and finish last. Saved inside a level's spawn settings.</summary>
public sealed class PathSettings
{
    public PathSettings()
    {
    }

    public PathSettings(string name, string[] waypoints)
    {
        Name = name;
        Waypoints = waypoints;
    }

    [Zovev.Member(1)] public string? Name;

    /// <summary>Node names in walking order: a start node, intermediate waypoints, a finish node.</summary>
    [Zovev.Member(2)] public string[]? Waypoints;

    public override string ToString() => $"{Name}: {string.Join(" ", Waypoints ?? [])}";
}
