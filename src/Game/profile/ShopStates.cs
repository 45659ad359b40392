namespace Korv;

/// <summary>The random shop's part of the profile record.</summary>
public sealed class PlayerProfileRandomShopData
{
    /// <summary>Absent until first created; entries may be empty.</summary>
    [Zovev.Member(1)] public RandomShopSlot?[]? RandomShopSlots;
    [Zovev.Member(2)] public int Unused;

    /// <summary>When the slots were last created.</summary>
    [Zovev.Member(3)] public DateTime TimeSinceSlotsRefresh;
    [Zovev.Member(4)] public bool CountingStarted;
    [Zovev.Member(5)] public bool HasNewItems = true;
    [Zovev.Member(6)] public int FreeRefreshCount = ConstantData.RandomShopFreeRefreshMaxCount;

    /// <summary>When the next free refresh is due.</summary>
    [Zovev.Member(7)] public DateTime NextFreeRefreshReset;
}

/// <summary>The saved part of a slot shop: the zone event's shop or the castle's.</summary>
public sealed class PlayerProfileZoneEventShopData
{
    [Zovev.Member(1)] public List<RandomShopSlot> RandomShopSlots = [];
    [Zovev.Member(2)] public DateTime TimeSinceSlotsRefresh;
    [Zovev.Member(3)] public bool HasNewItems = true;
    [Zovev.Member(4)] public int FreeRefreshCount = ConstantData.RandomShopFreeRefreshMaxCount;
    [Zovev.Member(5)] public DateTime NextFreeRefreshReset;
}
