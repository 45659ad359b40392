namespace Korv;

public sealed partial class PlayerProfile
{
    /// <summary>Stores the PvP rating and shows it, rounded, to the change listener.</summary>
    public void SetPvpRating(double rating)
    {
        Data.CachedPvpRating = rating;
        ChangeListener?.UpdatePlayerPvpRating(ConstantData.RoundPvpRating(rating));
    }

    /// <summary>Stores the league rating and shows it to the change listener.</summary>
    public void SetLeagueRating(int rating)
    {
        Data.LeagueRatingCache = rating;
        ChangeListener?.UpdatePlayerLeagueRating(rating);
    }
}
