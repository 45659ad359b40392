namespace Korv;

/// <summary>The three rankings whose places earn end-of-day rewards.</summary>
public enum RatingKind
{
    PvP = 0,
    League = 1,
    ZoneEvent = 2,
}

/// <summary>One reward tier of a ranking: won by a place at or better than <see cref="Rank"/>, in the weekend or the weekday set.</summary>
public readonly record struct RatingTier(bool Weekend, int Rank);
