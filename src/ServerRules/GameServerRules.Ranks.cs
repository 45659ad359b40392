using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Korv.Server;

/// <summary>
/// The three rank requests: the player's 0-based place in the PvP, league and zone-event rankings,
/// or -1 for a player without a rating there. The rankings hold the players who have a rating; one
/// player per machine, so a rated player stands first (0). The PvP and league ratings are read from
/// the stored profile; the zone-event rating is the sum of the ratings the client pushed while the
/// server runs.
/// </summary>
public sealed partial class GameServerRules
{
    /// <summary>The answer for a player without a rating.</summary>
    public const int NoPlace = -1;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<uint, long> _zoneEventRatings = new();

    private void AttachRanks()
    {
        const int scalar = ReferenceServer.ScalarArgument;
        Server.RegisterHandler("ProfileService/GetRank", call => ReferenceServer.Answer.Ok(Place(StoredProfile(call)?.CachedPvpRating > 0)), scalar);
        Server.RegisterHandler("ProfileService/GetLeagueRank", call => ReferenceServer.Answer.Ok(Place(StoredProfile(call)?.LeagueRatingCache > 0)));
        Server.RegisterHandler("ProfileService/GetZoneEventRank", call =>
            ReferenceServer.Answer.Ok(Place(_zoneEventRatings.TryGetValue(call.Session!.PlayerId, out long rating) && rating > 0)));
        Server.RegisterHandler("ProfileService/SetZoneEventRatings", SetZoneEventRating, scalar, scalar, scalar);
    }

    private static int Place(bool rated) => rated ? 0 : NoPlace;

    private PlayerProfileData? StoredProfile(WireCall call) =>
        Store.GetProfile(call.Session!.PlayerId) is { } stored ? ReadProfile(stored.Data) : null;

    /// <summary>A pushed zone-event rating of the calling player (another player's id is refused).</summary>
    private ReferenceServer.Answer SetZoneEventRating(WireCall call)
    {
        uint player = call.Session!.PlayerId;
        if (call.Argument<uint>(0) != player)
            return ReferenceServer.Answer.Fail(ResponseCode.ValidationError);
        int transaction = call.Argument<int>(1);
        _zoneEventRatings.AddOrUpdate(player, Math.Max(0, transaction), (_, old) => Math.Max(0, old + transaction));
        return ReferenceServer.Answer.OkEmpty;
    }
}
