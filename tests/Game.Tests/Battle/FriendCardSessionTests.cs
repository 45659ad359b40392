/*
 * Checks what GoToSession does with cards lent by friends: those waiting in the profile's
 * FriendsInfo become friend cards of the collection, and friend cards found in a deck are taken
 * out. Profile prepares a story point, Lent makes a card and Start runs the session start. The
 * friend data has to be put in between Profile and Start, because the change happens during the
 * start.
 */
using Korv;

namespace Game.Tests.Battle;

/// <summary>What a battle start does with the friends' lent cards.</summary>
public sealed class FriendCardSessionTests : CoreSessionTest
{
    private PlayerProfile Profile()
    {
        PlayerProfile profile = BattleSessionTests.NewStoryProfile(_core);
        StoryPointState state = profile.GetStoryPointState(BattleSessionTests.Point);
        // The map level comes first, since the spawn settings are generated from it.
        state.MapLevel = profile.GenerateMapLevel(state, SessionMode.Regular, null)!;
        profile.GenerateSpawnSettings(state, state.MapLevel, SessionMode.Regular);
        return profile;
    }

    /// <summary>
    /// The fuse level is given as the total experience it takes, so the card's level follows from
    /// its upgrades.
    /// </summary>
    private static RegularCardInstance Lent(string uid, int fuseLevel) => new()
    {
        UniqueId = uid,
        TypeId = "l_shoot_tower",
        Upgrades = new CardUpgrades(2, 5, ConstantData.GetTotalExpForFuse(fuseLevel, 0, false)),
        DeckSlot = -1,
    };

    private static void Start(PlayerProfile profile)
    {
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null) };
        SessionManager session = flow.GoToSession(
            new SessionProgress(SessionMode.Regular, BattleSessionTests.Point, profile.Level, profile.Collection) { RandomSeed = 9 },
            SessionManager.PreviewMode.None, null)!;
        Assert.Null(session.StartFailed);
    }

    [Fact]
    public void A_battle_start_lends_the_friends_cards_at_the_players_level()
    {
        PlayerProfile profile = Profile();
        profile.Data.FriendsInfo = [new FriendInfo { Id = 5, Name = "Ann", SharedTower = Lent("ann-tower", 30) }];

        Start(profile);

        ICardInstance card = Assert.Single(profile.Collection!.FriendCards());
        Assert.Equal(("ann-tower", "Ann"), (card.UniqueId, card.FriendInfo!.Name));
        // The card was lent with the experience for fuse level 30; the start brings it to the
        // player's own level.
        Assert.Equal(profile.Level, card.FuseLevel);
        Assert.Null(profile.Data.FriendsInfo);
    }

    [Fact]
    public void A_battle_start_takes_friend_cards_out_of_the_decks()
    {
        PlayerProfile profile = Profile();
        RegularCardInstance held = Lent("old", 3);
        held.FriendCardInfo = new FriendCardInfo { Id = 5, Name = "Ann" };
        held.IsInDeck = true;
        held.DeckSlot = 7;
        profile.Collection!.Data.FriendCards.Add(held);

        Start(profile);

        Assert.False(held.IsInDeck);
        Assert.DoesNotContain(profile.Collection.TowerDeck, c => c.FriendInfo is not null);
    }
}
