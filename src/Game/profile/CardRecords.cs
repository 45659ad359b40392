namespace Korv;

/// <summary>A forced change of one owned card sent by the server.</summary>
public sealed class ForceSetCardContext
{
    /// <summary>-1 means no change.</summary>
    [Zovev.Member(1)] public int Rarity = -1;

    /// <summary>0 or below means no change.</summary>
    [Zovev.Member(2)] public int FuseLevel;

    /// <summary>Rune card type ids to take out of the card's sockets.</summary>
    [Zovev.Member(3)] public string[]? RunesToRemove;

    /// <summary>0 or below means no change.</summary>
    [Zovev.Member(4)] public int UseCount;
}

/// <summary>A card described by its id, fuse level and rarity.</summary>
public sealed class CardPrototype
{
    public CardPrototype()
    {
    }

    public CardPrototype(string id)
    {
        Id = id;
    }

    public CardPrototype(string id, int fuseLevel, int rarity)
    {
        Id = id;
        FuseLevel = fuseLevel;
        Rarity = rarity;
    }

    [Zovev.Member(1)] public string? Id;
    [Zovev.Member(2)] public int FuseLevel = 1;
    [Zovev.Member(3)] public int Rarity;
}

/// <summary>One item of grouped loot: the first instance met, the amount and the instances behind it.</summary>
public sealed class CardContainer
{
    public ICardInstance? Card;
    public int Amount;
    public List<ICardInstance>? Stack;
}

/// <summary>A friend's data sent by the server.</summary>
public sealed class FriendInfo
{
    [Zovev.Member(1)] public uint Id;
    [Zovev.Member(2)] public string? Name;
    [Zovev.Member(3)] public RegularCardInstance? SharedMagic;
    [Zovev.Member(4)] public RegularCardInstance? SharedTower;
    [Zovev.Member(5)] public int Level;
}
