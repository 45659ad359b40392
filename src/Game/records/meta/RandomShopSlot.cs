namespace Korv;

/// <summary>One slot of the random shop or of a slot shop: a card for a price.</summary>
public sealed class RandomShopSlot
{
    [Zovev.Member(2)] public ResourceTypes Currency;
    [Zovev.Member(3)] public RegularCardInstance? CardInstance;
    [Zovev.Member(5)] public int Price;
    [Zovev.Member(6)] public bool Purchased;

    /// <summary>The fraction taken off the price; 0 for none.</summary>
    [Zovev.Member(7)] public float Discount;

    /// <summary>Sold only while the player-wide boost is active.</summary>
    [Zovev.Member(8)] public bool OnlyForPremium;

    /// <summary>The essence type of a price in essence.</summary>
    [Zovev.Member(9)] public EssenceTypes EssenceType;
}
