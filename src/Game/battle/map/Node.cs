namespace Korv;

/// <summary>
/// One tile of the battle map graph. The battle model reads its name and compares nodes by identity;
/// the tile flags, occupiers, neighbours and run-time state come with the battle map.
/// </summary>
public class Node
{
    /// <summary>The tile id in decimal, unique within a map.</summary>
    public string Name = "";

    public override string ToString() => Name;
}
