/*
 * Follows a help request from both sides on the profile that MineKit provides, with MineKit's Now
 * as the clock and its Notices as the view of what is sent to the server. On the asking side
 * SetFriendHelp ties a help id to a point, and a later reward or expiry message finds that point
 * by the same id and becomes stored mail. On the helping side PrepareFriendMapPointState puts a
 * copy of the asker's point on the friend point, and FinishFriendHelp reports the end. The last
 * tests build a FriendCardCollection straight from a FriendHelpContainer, without the profile.
 */
using Korv;

namespace Game.Tests.Profile;

/// <summary>Asking friends for help, helping a friend, and receiving a help's reward or expiry.</summary>
public sealed class FriendHelpTests : IDisposable
{
    /// <summary>
    /// Tests cast the states behind these names to RaidPointState and RpvePointState, so the names
    /// must stay on points of those kinds in the kit's map.
    /// </summary>
    private const string Raid = "Zone01_Start/raid";
    private const string Rpve = "Zone01_Start/rPvE";
    private const string Epve = "Zone01_Start/ePVE";
    private const string FriendPoint = "Zone01_Start/friend";

    private readonly MineKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private PlayerProfile Profile => _kit.Profile;

    private void LevelTo(int level) => Profile.Data.Level = level;

    /// <summary>
    /// Changes the profile's own state object directly, so later calls on the profile see the point
    /// as visible and the returned reference stays live.
    /// </summary>
    private MapPointState Visible(string point)
    {
        MapPointState state = Profile.GetPointState(point);
        state.Visibility = MapPointVisibility.Visible;
        return state;
    }

    /// <summary>
    /// Level 4 is refused and level 5 accepted, while the point s1 is refused even when visible.
    /// </summary>
    [Fact]
    public void From_level_five_a_visible_point_may_be_asked_for_once_a_day()
    {
        MapPointState rpve = Visible(Rpve);
        LevelTo(4);
        Assert.False(Profile.CanAskFriendHelp(rpve, out _));
        LevelTo(5);
        Assert.True(Profile.CanAskFriendHelp(rpve, out bool change));
        Assert.False(change);
        Assert.False(Profile.CanAskFriendHelp(Visible("Zone01_Start/s1"), out _));

        Profile.SetFriendHelp(rpve, "help-1");
        // One request sets two times: the point's help runs for three days, while the next request
        // may be made after one.
        Assert.Equal((_kit.Now.AddDays(3), _kit.Now.AddDays(1)), (rpve.FriendHelpFinishTime, Profile.NextFriendHelpTime));
        Assert.Same(rpve, Assert.Single(Profile.FriendHelpPointStates));
        Assert.False(Profile.CanAskFriendHelp(Visible(Raid), out _));

        // Moves the stored limit a second into the past instead of moving the clock. The raid may
        // now be asked for, with the out flag true because help-1 is still open; the point holding
        // help-1 is itself refused.
        Profile.Data.NextFriendHelpTime = _kit.Now.AddSeconds(-1);
        Assert.True(Profile.CanAskFriendHelp(Profile.GetPointState(Raid), out bool replaces));
        Assert.True(replaces);
        Assert.False(Profile.CanAskFriendHelp(rpve, out _));
    }

    /// <summary>
    /// Sends the request through GenerateFriendHelpData and back through LoadFriendHelpData. The
    /// collection is not emptied first, so the test looks for single cards and not for an exact
    /// list.
    /// </summary>
    [Fact]
    public void The_request_carries_the_point_and_the_towers_and_spells_a_friend_may_play()
    {
        PlayerProfileCardCollection collection = Profile.Collection!;
        collection.AddCards([
            CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Cheat),
            CardInstanceHelper.InstantiateCardWithRarity("kit_lightning_magic", 0, CurrencyAction.Cheat),
            CardInstanceHelper.InstantiateCardWithRarity("kit_fuse_enchant_tower", 0, CurrencyAction.Cheat),
            CardInstanceHelper.InstantiateCardWithRarity("kit_wolf_creep", 0, CurrencyAction.Cheat),
            CardInstanceHelper.InstantiateCardShards("kit_rare_tower", 3, CurrencyAction.Cheat, 3)]);
        MapPointState raid = Visible(Raid);

        FriendHelpContainer container = Profile.LoadFriendHelpData(Profile.GenerateFriendHelpData(raid))!;

        Assert.IsType<RaidPointState>(container.State);
        Assert.Equal(Raid, container.State!.PointName);
        List<string> lent = [.. container.Collection.Select(c => c.TypeId!)];
        Assert.Contains("kit_tooth_tower", lent);
        Assert.Contains("kit_lightning_magic", lent);
        Assert.DoesNotContain("kit_fuse_enchant_tower", lent);
        Assert.DoesNotContain("kit_wolf_creep", lent);
        Assert.DoesNotContain("kit_rare_tower", lent);
        Assert.Equal((collection.TowerDeckSize, collection.MagicDeckSize), (container.TowerDeckSize, container.MagicDeckSize));
        // Bytes that are no package, and null, give null and no exception.
        Assert.Null(Profile.LoadFriendHelpData([1, 2, 3, 4]));
        Assert.Null(Profile.LoadFriendHelpData(null));
    }

    /// <summary>
    /// Challenge number 2 covers levels 0, 1 and 2, so there are three cards and three completions.
    /// The raise compounds and a fraction goes up: 100, then 105, then 100 × 1.05 × 1.05 = 110.25,
    /// paid as 111.
    /// </summary>
    [Fact]
    public void A_helped_raid_pays_one_resource_card_per_challenge_level_each_five_percent_more()
    {
        var raid = (RaidPointState)Visible(Raid);
        raid.LootResource = PlayerResource.CreateLumen(100);
        raid.FriendHelpId = "help-7";
        int completed = raid.CompleteCount;

        List<ICardInstance> cards = Profile.FriendHelpCompletePveState(raid, 2);

        Assert.Equal([100, 105, 111], cards.Select(c => c.Resource.Amount));
        Assert.All(cards, c => Assert.Equal(CurrencyAction.FriendHelp, c.SourceAction));
        Assert.Equal(completed + 3, raid.CompleteCount);
        // The amounts are worked out without changing the point's own loot resource.
        Assert.Equal(100, raid.LootResource.Amount);
        Assert.Null(raid.FriendHelpId);
    }

    /// <summary>
    /// A number n pays n + 1 cards and counts n + 1 completions, after being held to 0 to 20: -5
    /// gives one card and int.MaxValue gives 21. The limit has to come before the + 1, which would
    /// overflow at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(20, 20)]            // the zone events' limit, the highest a battle runs to
    [InlineData(21, 20)]
    [InlineData(int.MaxValue, 20)]
    public void A_reward_challenge_number_out_of_range_is_taken_as_the_nearest_one_in_it(int sent, int taken)
    {
        var raid = (RaidPointState)Visible(Raid);
        raid.LootResource = PlayerResource.CreateLumen(10);
        // The reward message names no point; this id is what links it to the raid.
        Profile.SetFriendHelp(raid, "help-c");
        int completed = raid.CompleteCount;

        Profile.ProcessFriendHelpRewardMessage(new FriendHelpRewardMessage { HelpId = "help-c", ChallengeNumber = sent });

        var stored = Assert.IsType<FriendHelpRewardMessage>(Assert.Single(Profile.UIMessages).Container!.Message);
        Assert.Equal((taken, taken + 1), (stored.ChallengeNumber, stored.Loot!.Count));
        Assert.Equal(completed + taken + 1, raid.CompleteCount);
    }

    /// <summary>
    /// Challenge number 11 gives 12 cards, handed over in pages of 5, 5 and 2.
    /// </summary>
    [Fact]
    public void A_reward_for_a_visible_point_becomes_mail_whose_loot_is_taken_once_in_pages_of_five()
    {
        var raid = (RaidPointState)Visible(Raid);
        raid.LootResource = PlayerResource.CreateLumen(50);
        Profile.SetFriendHelp(raid, "help-2");
        var msg = new FriendHelpRewardMessage { HelpId = "help-2", ChallengeNumber = 11, CreatedUtc = _kit.Now.AddMinutes(-3) };

        Assert.True(Profile.ProcessServerMessage(msg));

        StoredUiMessage mail = Assert.Single(Profile.UIMessages);
        var stored = Assert.IsType<FriendHelpRewardMessage>(mail.Container!.Message);
        Assert.Equal((Raid, SessionMode.Raid, 12), (stored.PointName, stored.PointSessionMode, stored.Loot!.Count));
        // The mail takes its time from the message's CreatedUtc, not from the moment it is
        // processed.
        Assert.Equal(_kit.Now.AddMinutes(-3), mail.TimeAddedUtc);

        List<ICardInstance[]> pages = Profile.CollectFriendHelpRewardMessage(stored)!;
        Assert.Equal([5, 5, 2], pages.Select(p => p.Length));
        // Collecting clears the stored loot, and that is what makes a second collection return
        // null.
        Assert.Null(stored.Loot);
        Assert.Null(Profile.CollectFriendHelpRewardMessage(stored));
    }

    /// <summary>
    /// Here the message brings its own Loot. The null entry and the card carrying FriendCardInfo
    /// are dropped, and the remaining card is stored as the same instance.
    /// </summary>
    [Fact]
    public void A_rewards_missing_cards_and_friends_cards_from_the_server_are_skipped()
    {
        var raid = (RaidPointState)Visible(Raid);
        Profile.SetFriendHelp(raid, "help-9");
        var lent = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Cheat);
        lent.FriendCardInfo = new FriendCardInfo { Name = "Kai", Id = 5 };
        var own = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_l_frost_tower", 0, CurrencyAction.FriendHelp);
        var msg = new FriendHelpRewardMessage { HelpId = "help-9", Loot = [null!, lent, own] };

        Profile.ProcessFriendHelpRewardMessage(msg);

        var stored = Assert.IsType<FriendHelpRewardMessage>(Assert.Single(Profile.UIMessages).Container!.Message);
        Assert.Same(own, Assert.Single(stored.Loot!));
        Assert.Single(Profile.CollectFriendHelpRewardMessage(stored)!);
    }

    [Fact]
    public void A_reward_or_an_expiry_for_a_point_no_longer_visible_withdraws_the_request()
    {
        MapPointState rpve = Visible(Rpve);
        Profile.SetFriendHelp(rpve, "help-3");
        // Lowered only after the request was made, so the help id still matches while the point no
        // longer takes the reward. No mail results; a cancel notice goes out and the point loses
        // its id.
        rpve.Visibility = MapPointVisibility.Unlocked;

        Profile.ProcessFriendHelpRewardMessage(new FriendHelpRewardMessage { HelpId = "help-3", ChallengeNumber = 0 });

        Assert.Empty(Profile.UIMessages);
        Assert.Equal("help-3", Assert.Single(_kit.Notices(ClientNotification.CancelFriendHelp)).StringValue);
        Assert.Null(rpve.FriendHelpId);

        // This point stays visible, so its expiry becomes mail that names the point, and the help
        // id is cleared. The single-mail check relies on the reward above having added none.
        MapPointState epve = Visible(Epve);
        Profile.SetFriendHelp(epve, "help-4");
        Profile.ProcessFriendHelpExpiredMessage(new FriendHelpExpiredMessage { HelpId = "help-4", CreatedUtc = _kit.Now });
        var expired = Assert.IsType<FriendHelpExpiredMessage>(Assert.Single(Profile.UIMessages).Container!.Message);
        Assert.Equal(Epve, expired.PointName);
        Assert.Null(epve.FriendHelpId);
        Assert.Empty(Profile.FriendHelpPointStates);
    }

    /// <summary>
    /// Challenge number 1 covers levels 0 and 1, each counted as a hard win. The counter starts at
    /// 1 and ends at 3, which shows that the wins are added to the old value.
    /// </summary>
    [Fact]
    public void A_hard_replayable_point_helped_through_one_challenge_counts_two_hard_wins()
    {
        var rpve = (RpvePointState)Visible(Rpve);
        rpve.DifficultyMode = DifficultyMode.Hard;
        rpve.Loot = [new LootElement("kit_tooth_tower", 0, 1, 0), new LootElement("kit_lightning_magic", 0, 1, 0)];
        Profile.Registry!.SetNumberValue(ProfileRegistryKeys.WinRpveHardsCount, 1);

        List<ICardInstance> cards = Profile.FriendHelpCompletePveState(rpve, 1);

        Assert.Equal(2, cards.Count);
        Assert.Equal(3, Profile.Registry.GetNumberValue(ProfileRegistryKeys.WinRpveHardsCount, 0));
        Assert.Equal(MapPointVisibility.VisibleDeactive, rpve.Visibility);
    }

    /// <summary>
    /// The same help message processed twice is stored twice, and one removal takes both while
    /// help-6 stays. The result is false once nothing matches.
    /// </summary>
    [Fact]
    public void Removing_a_helps_messages_removes_every_copy()
    {
        for (int i = 0; i < 2; i++)
            Profile.ProcessServerMessage(new FriendHelpMessage { HelpId = "help-5", PlayerName = "Kai", CreatedUtc = _kit.Now });
        Profile.ProcessServerMessage(new FriendHelpMessage { HelpId = "help-6", CreatedUtc = _kit.Now });

        Assert.True(Profile.HelpFriendMsgRemove("help-5"));
        Assert.Single(Profile.UIMessages);
        Assert.False(Profile.HelpFriendMsgRemove("help-5"));
    }

    [Fact]
    public void A_helper_plays_a_copy_of_the_askers_point_on_the_friend_point()
    {
        var asker = new RaidPointState { PointName = "Zone09_Far/raid", Visibility = MapPointVisibility.Visible, LootResource = PlayerResource.CreateLumen(70) };
        // Fetched before the copy is made, because afterwards GetPointState returns the copy for
        // this point.
        MapPointState friend = Profile.GetPointState(FriendPoint);

        MapPointState copy = Profile.PrepareFriendMapPointState(asker, "help-8");

        var raid = Assert.IsType<RaidPointState>(copy);
        // Name, visibility and CachedInfo come from the friend point, the loot from the asker's
        // point, and the help id from the argument.
        Assert.Equal((FriendPoint, friend.Visibility, "help-8", 70), (raid.PointName, raid.Visibility, raid.FriendHelpId, raid.LootResource!.Amount));
        Assert.Same(friend.CachedInfo, raid.CachedInfo);
        Assert.Same(copy, Profile.GetPointState(FriendPoint));
        Assert.Equal("Zone09_Far/raid", asker.PointName);

        Profile.FinishFriendHelp("help-8");
        // An empty id sends nothing, so the single notice below belongs to help-8.
        Profile.FinishFriendHelp("");
        Assert.Equal("help-8", Assert.Single(_kit.Notices(ClientNotification.FinishFriendHelp)).StringValue);
    }

    /// <summary>
    /// The container's last three numbers are the tower deck size, the spell deck size and the
    /// limit for other cards.
    /// </summary>
    [Fact]
    public void The_lent_collection_has_the_askers_decks_and_sizes_and_lends_no_friend_cards()
    {
        var tower = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Cheat);
        var spell = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_lightning_magic", 0, CurrencyAction.Cheat);
        var spare = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_l_frost_tower", 0, CurrencyAction.Cheat);
        tower.IsInDeck = true;
        tower.DeckSlot = 1;
        spell.IsInDeck = true;
        spell.DeckSlot = 0;
        var lent = new FriendCardCollection(new FriendHelpContainer(new RaidPointState { PointName = Raid }, [tower, spell, spare], 3, 2, 30));

        Assert.Equal((3, 2, 30, false), (lent.TowerDeckSize, lent.MagicDeckSize, lent.MaxOtherCardCount, lent.EnabledFriendCards));
        Assert.Equal([tower], lent.TowerDeck);
        Assert.Equal([spell], lent.MagicDeck);
        // Slot 1 is already taken by the first tower, which is put out of the deck; TowerDeck
        // lists filled slots only.
        lent.AssignCardToDeckSlot(spare, 1);
        Assert.Equal([spare], lent.TowerDeck);
        Assert.False(tower.IsInDeck);
        // With three tower slots the valid numbers are 0 to 2. The next line uses a valid slot,
        // but its card is not part of the lent collection. Assert.Throws accepts only the exact
        // type, so the two failures must stay distinct.
        Assert.Throws<ArgumentOutOfRangeException>(() => lent.AssignCardToDeckSlot(tower, 3));
        Assert.Throws<ArgumentException>(() => lent.AssignCardToDeckSlot(CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Cheat), 0));
    }

    /// <summary>
    /// Sizes are held to a range: 50 becomes MaxTowerDeckSize and -3 becomes 0. The tower on slot
    /// 40 remains among the cards although it is in no deck, while the card of unknown type is
    /// dropped altogether.
    /// </summary>
    [Fact]
    public void A_package_with_50_tower_slots_is_held_to_the_games_deck_sizes_and_unknown_cards_are_left_out()
    {
        var tower = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Cheat);
        tower.IsInDeck = true;
        tower.DeckSlot = 40;
        var unknown = new RegularCardInstance { UniqueId = "u1", TypeId = "no_such_tower" };
        var lent = new FriendCardCollection(new FriendHelpContainer(new RaidPointState { PointName = Raid }, [tower, unknown], 50, -3, 30));

        Assert.Equal((PlayerProfileCardCollection.MaxTowerDeckSize, 0), (lent.TowerDeckSize, lent.MagicDeckSize));
        Assert.Equal([tower], lent.Cards);
        // A card on a slot beyond the game's deck plays in no slot.
        Assert.Empty(lent.TowerDeck);
    }
}
