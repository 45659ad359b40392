/*
 * Exercises a ProfileKit profile wired to a statistics stub that records sharing and a request
 * service that counts commits. xUnit builds a new instance of the class for each test, so every
 * test starts with its own profile and an emptied collection. The lending tests fill
 * Data.FriendsInfo, call PrepareFriendCardsForSession and read the outcome from FriendCards(). The
 * others act on the collection or the profile directly and check share masks, recorded events or
 * queued notices.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Profile;

/// <summary>Friends' shared cards lent to the player, the sharing events and the social notices.</summary>
public class FriendCardTests : IDisposable
{
    /// <summary>
    /// Field initializers run in order before the constructor body, so ProfileKit.Cards() has
    /// already run when ProfileKit.New builds the profile. The handle is held until Dispose.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly SharingStatistics _statistics = new();
    private readonly RecordingRequestService _requests = new();
    private readonly PlayerProfile _profile;

    public FriendCardTests()
    {
        _profile = ProfileKit.New(statistics: _statistics);
        _profile.SetAsyncRequestService(_requests);
        // Several tests compare whole lists of cards, so a card the new profile already held would
        // upset them.
        Collection.Clear();
    }

    public void Dispose() => _cards.Dispose();

    private PlayerProfileCardCollection Collection => _profile.Collection!;

    /// <summary>
    /// The other callbacks are left empty so that Events holds sharing entries alone and a test can
    /// compare the complete list.
    /// </summary>
    private sealed class SharingStatistics : IStatisticProvider
    {
        public List<string> Events { get; } = [];

        public void ResourceTakenEvent(PlayerResource resource, CurrencyAction action) { }
        public void SpendResourceEvent(PlayerResource resource, CurrencyAction action) { }
        public void ResourceBoughtEvent(ResourceTypes currency, int price, string itemName, int quantity, bool isFast) { }
        public void LimitIncreasedEvent(string type) { }
        public void CriticalErrorEvent(string error) { }
        public void CardSharedEvent(ICardInstance card, int shared) => Events.Add($"shared {card.CardType!.Id} {shared}");
        public void CardUnsharedEvent(ICardInstance card, int shared) => Events.Add($"unshared {card.CardType!.Id} {shared}");
    }

    /// <summary>
    /// The card arrives marked as in a deck, which lets a test see that mark cleared on lending.
    /// Its fuse level is given indirectly, as the total experience that level needs, and the uid is
    /// what the tests recognise it by.
    /// </summary>
    private static RegularCardInstance Lent(string id, int fuseLevel, string uid) => new()
    {
        UniqueId = uid,
        TypeId = id,
        Upgrades = new CardUpgrades(1, 5, ConstantData.GetTotalExpForFuse(fuseLevel, 0, false)),
        IsInDeck = true,
        DeckSlot = 2,
    };

    /// <summary>
    /// Reads the outgoing queue without emptying it; OfType drops queued messages that carry no
    /// client notification.
    /// </summary>
    private List<ClientNotificationMessage> Notices(ClientNotification kind) =>
        [.. _profile.Data.OutgoingMessageQueue.Messages.Select(m => m.ClientNotificationMessage).OfType<ClientNotificationMessage>()
            .Where(m => m.Notification == kind)];

    /// <summary>
    /// Ann lends both kinds, Bob nothing and Cid a tower, so the order a-m, a-t, c-t shows spells
    /// ahead of towers, the towers in friend order, and a friend without shared cards adding no
    /// entry.
    /// </summary>
    [Fact]
    public void Friends_cards_become_friend_cards_spells_first_and_the_data_is_consumed()
    {
        _profile.Data.FriendsInfo =
        [
            new FriendInfo { Id = 11, Name = "Ann", SharedTower = Lent("kit_tooth_tower", 3, "a-t"), SharedMagic = Lent("kit_lightning_magic", 3, "a-m") },
            new FriendInfo { Id = 12, Name = "Bob" },
            new FriendInfo { Id = 13, Name = "Cid", SharedTower = Lent("kit_l_frost_tower", 4, "c-t") },
        ];

        _profile.PrepareFriendCardsForSession(Collection);

        Assert.Equal(["a-m", "a-t", "c-t"], Collection.FriendCards().Select(c => c.UniqueId));
        Assert.Equal(("Ann", 11u), (Collection.FriendCards()[0].FriendInfo!.Name, Collection.FriendCards()[0].FriendInfo!.Id));
        Assert.All(Collection.FriendCards(), c => Assert.False(c.IsInDeck));
        Assert.Null(_profile.Data.FriendsInfo);
        // Lent cards are kept apart from the list InternalAllCards returns, which is still empty
        // after the constructor's Clear.
        Assert.Empty(Collection.InternalAllCards());
    }

    /// <summary>
    /// A level 30 card shows 12 for a level 12 player and 30 once the player reaches 30. The second
    /// call brings no new FriendsInfo, so the cap must not overwrite the card's real level.
    /// </summary>
    [Fact]
    public void A_friend_card_shows_at_most_the_player_level_and_grows_back_with_it()
    {
        _profile.Data.Level = 12;
        _profile.Data.FriendsInfo = [new FriendInfo { Id = 1, Name = "Ann", SharedTower = Lent("kit_tooth_tower", 30, "t") }];

        _profile.PrepareFriendCardsForSession(Collection);
        ICardInstance card = Assert.Single(Collection.FriendCards());
        Assert.Equal(12, card.FuseLevel);

        _profile.Data.Level = 30;
        _profile.PrepareFriendCardsForSession(Collection);
        Assert.Equal(30, Assert.Single(Collection.FriendCards()).FuseLevel);
    }

    /// <summary>
    /// The card with uid "t" arrives twice and its LastUsed must carry over. The spell that comes
    /// with it the second time is listed first and was never used, hence MinValue before the used
    /// time.
    /// </summary>
    [Fact]
    public void A_friend_card_arriving_again_keeps_its_cooldown()
    {
        _profile.Data.FriendsInfo = [new FriendInfo { Id = 1, Name = "Ann", SharedTower = Lent("kit_tooth_tower", 3, "t") }];
        _profile.PrepareFriendCardsForSession(Collection);
        var used = new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);
        ((RegularCardInstance)Collection.FriendCards()[0]).LastUsed = used;

        _profile.Data.FriendsInfo =
        [
            new FriendInfo { Id = 1, Name = "Ann", SharedTower = Lent("kit_tooth_tower", 3, "t"), SharedMagic = Lent("kit_lightning_magic", 3, "m") },
        ];
        _profile.PrepareFriendCardsForSession(Collection);

        Assert.Equal([DateTime.MinValue, used], Collection.FriendCards().Select(c => c.LastUsed));
    }

    /// <summary>
    /// The mask reads 1 after sharing by hand and 2 after the automatic sharing. That automatic
    /// step adds no event, and the unsharing event's count of 0 does not include it.
    /// </summary>
    [Fact]
    public void Unsharing_the_only_spell_shares_it_again_automatically_and_reports_only_the_unsharing()
    {
        ICardInstance spell = CardInstanceHelper.InstantiateCardWithRarity("kit_lightning_magic", 0, CurrencyAction.OpenBooster);
        Collection.AddCard(spell);
        Collection.SetCardAsShared(spell);
        Assert.Equal(1, Collection.GetCardIsSharedMask(spell));

        Collection.SetCardAsNotShared(spell);

        Assert.Equal(2, Collection.GetCardIsSharedMask(spell));
        Assert.Equal(["shared kit_lightning_magic 1", "unshared kit_lightning_magic 0"], _statistics.Events);
    }

    /// <summary>
    /// The two enchant towers, the crew card and the shards are left out; what remains keeps the
    /// order in which it was added.
    /// </summary>
    [Fact]
    public void Only_playable_towers_and_spells_go_with_a_friend_help_request()
    {
        foreach (string id in new[] { "kit_tooth_tower", "kit_use_enchant_tower", "kit_lightning_magic", "kit_cook_crew", "kit_fuse_enchant_tower" })
        {
            Collection.AddCard(CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.OpenBooster));
        }
        Collection.AddCard(CardInstanceHelper.InstantiateCardShardsWithBaseRarity("kit_rare_tower", 3, CurrencyAction.OpenBooster));

        Assert.Equal(["kit_tooth_tower", "kit_lightning_magic"], Collection.GetCardsForFriendHelp().Select(c => c.CardType!.Id));
    }

    [Fact]
    public void Social_and_device_notices_reach_the_server_with_a_commit()
    {
        // Opened before SetPushData, since the warning checked below is logged during that call.
        using var log = new LogCapture();
        _profile.SetPushData("", "English", true);
        _profile.UpdateClientInfo("2.5.71", Core.ProtocolVersion);
        _profile.InviteFriends(["f1", "f2"]);
        _profile.UpdatePlayingFacebookFriends(["p1"]);

        ClientNotificationMessage push = Assert.Single(Notices(ClientNotification.UpdatePushData));
        // An empty push id is still sent to the server; clearing it also logs a warning.
        Assert.Equal(("", "English", true), (push.StringList[0], push.StringList[1], push.BoolValue));
        Assert.Contains(log.Lines(LogLevel.Warning, LogChannels.Profile), l => l.EndsWith("Clearing player push id"));
        // The protocol version is pinned as text, so a change of Core.ProtocolVersion needs a
        // change here.
        Assert.Equal(["2.5.71", "1.229"], Assert.Single(Notices(ClientNotification.UpdateClientInfo)).StringList);
        Assert.Equal(["f1", "f2"], Assert.Single(Notices(ClientNotification.ReportInvitedFriends)).StringList);
        Assert.Equal(["p1"], Assert.Single(Notices(ClientNotification.UpdatePlayingFriends)).StringList);
        Assert.Equal(4, _requests.Commits);
    }

    /// <summary>
    /// Each skipped card has one flaw: an unknown type, null Upgrades or being a shard. The bare
    /// card has the same type and level as the accepted "ok" one, so the missing Upgrades alone
    /// rule it out.
    /// </summary>
    [Fact]
    public void A_friend_card_the_game_cannot_lend_is_skipped()
    {
        RegularCardInstance unknown = Lent("no_such_tower", 3, "u");
        RegularCardInstance bare = Lent("kit_tooth_tower", 3, "b");
        bare.Upgrades = null!;
        RegularCardInstance shards = Lent("kit_lightning_magic", 3, "s");
        shards.IsShard = true;
        _profile.Data.FriendsInfo =
        [
            new FriendInfo { Id = 1, Name = "Ann", SharedTower = unknown, SharedMagic = shards },
            new FriendInfo { Id = 2, Name = "Bob", SharedTower = bare },
            new FriendInfo { Id = 3, Name = "Cid", SharedTower = Lent("kit_tooth_tower", 3, "ok") },
        ];

        _profile.PrepareFriendCardsForSession(Collection);

        Assert.Equal(["ok"], Collection.FriendCards().Select(c => c.UniqueId));
    }
}
