namespace Korv;

/// <summary>What a battle's loot is drawn from: the reward row and index, the boost, a fixed resource and the reason code.</summary>
public sealed class SessionRewards
{
    /// <summary>A fixed resource reward (raid loot, the friend-help premium coin) or none.</summary>
    [Zovev.Member(5)] public PlayerResource? ResourceReward;

    /// <summary>The reason code under which the battle's loot is granted.</summary>
    [Zovev.Member(6)] public CurrencyAction Action;

    /// <summary>Index of the drop row inside the reward row; -1 when not set.</summary>
    [Zovev.Member(8)] public int RewardIndex = -1;

    /// <summary>Index of the reward row in the session loot settings; -1 when not set.</summary>
    [Zovev.Member(9)] public int RewardRow = -1;

    /// <summary>The player-wide boost counted for this battle's loot.</summary>
    [Zovev.Member(10)] public bool Boosted;

    /// <summary>Loot box id of a castle bonus point battle.</summary>
    [Zovev.Member(11)] public string? BonusPointLootId;

    [Zovev.Member(12)] public int BonusPointLootCount;

    /// <summary>
    /// The slot of its four a won league battle pays, drawn by the slots' weights when the report
    /// is made; null for any other battle and for a league battle without slots.
    /// </summary>
    [Zovev.Member(13)] public List<LootElement>? LeagueBattleLoot;
}

/// <summary>One own deck card's fuse experience before and after a battle.</summary>
public sealed class CardChange
{
    [Zovev.Member(1)] public string? CardUniqueId;
    [Zovev.Member(3)] public float OldFuseExp;
    [Zovev.Member(5)] public float NewFuseExp;

    /// <summary>A diagnostic line for the log; not saved.</summary>
    public string? Diagnostics;
}
