namespace Korv;

/// <summary>One craft result of a card: the card type crafted, whether it is a shard, its chance and its cost.</summary>
public sealed class EntityCraftSettings
{
    public string? CraftResultId;
    public bool IsShard;
    public int CraftChance;
    public int CraftCost;
}
