namespace Korv;

/// <summary>One loot entry: a card type, its rarity and fuse level, and a shard count (above 0 means a stack of shards).</summary>
public sealed class LootElement
{
    [Zovev.Member(1)] public string Id = "";
    [Zovev.Member(2)] public int Rarity;
    [Zovev.Member(3)] public int FuseLevel;
    [Zovev.Member(4)] public int Amount;
}
