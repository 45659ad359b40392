namespace Korv;

/// <summary>The ads manager's daily counter of rewarded videos.</summary>
public sealed class SuperSonicData
{
    /// <summary>Rewarded videos watched in the current day.</summary>
    [Zovev.Member(1)] public int VideoRewardsWatched;

    /// <summary>Start of the current counting day in whole seconds since 1970-01-01 UTC; 0 before the first video.</summary>
    [Zovev.Member(2)] public int SupersonicLastUpdate;
}
