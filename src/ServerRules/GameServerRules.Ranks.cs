using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Korv.Server;

/// <summary>
/// The three rank requests: the player's 0-based place in the PvP, league and zone-event rankings,
/// or -1 for a player without a rating there. The PvP and league places are on the boards
/// (<see cref="AttachBoards"/>: the rated players and the made-up lines), read from the stored
/// profile. The zone-event place is the player's on the event's board, the pushed ratings and its bots
/// (the events' rules keep them).
/// </summary>
public sealed partial class GameServerRules
{
    /// <summary>The answer for a player without a rating.</summary>
    public const int NoPlace = -1;

    private void AttachRanks()
    {
        const int scalar = ReferenceServer.ScalarArgument;
        Server.RegisterHandler("ProfileService/GetRank", call => ReferenceServer.Answer.Ok(BoardPlace(call, false)), scalar);
        Server.RegisterHandler("ProfileService/GetLeagueRank", call => ReferenceServer.Answer.Ok(BoardPlace(call, true)));
        AttachBoards();
        Server.RegisterHandler("ProfileService/GetZoneEventRank", call => ReferenceServer.Answer.Ok(ZoneEventPlace(call.Session!.PlayerId)));
    }

    private static int Place(bool rated) => rated ? 0 : NoPlace;

    private PlayerProfileData? StoredProfile(WireCall call) =>
        Store.GetProfile(call.Session!.PlayerId) is { } stored ? ReadProfile(stored.Data) : null;
}
