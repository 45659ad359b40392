namespace Korv;

/// <summary>The weight of an offer group and the counter that restores it.</summary>
public sealed class OfferGroupState
{
    [Zovev.Member(1)] public int Weight;
    [Zovev.Member(2)] public int Counter;
}
