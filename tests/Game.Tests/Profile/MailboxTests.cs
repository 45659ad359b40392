/*
 * Exercises how a PlayerProfile receives mail and how that mail ages. ProcessServerMessage returns
 * true for a message the profile handles itself and false for one it leaves to the game; some
 * handled messages change ratings or league state, others become stored entries in UIMessages.
 * Messages travel in a MailboxMessageContainer, which must be prepared after deserializing before
 * its Message is read. The tests observe the results through UIMessages, the profile's data and
 * the calls noted by a RecordingListener.
 */
using Engine;
using Korv;

namespace Game.Tests.Profile;

/// <summary>The mailbox clean-up: entries past their lifetime leave, reward mail stays, and it runs at most every ten seconds.</summary>
public sealed class MailboxTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile = ProfileKit.New();
    private readonly RecordingListener _listener = new();

    /// <summary>
    /// The listener is attached once the profile exists, so calls made while building it are not in
    /// the recorded list.
    /// </summary>
    public MailboxTests() => _profile.SetChangeListener(_listener);

    public void Dispose() => _cards.Dispose();

    /// <summary>
    /// Dates the entry backwards from the profile's own clock, so age is exact whatever that clock
    /// says. The entry is returned so that a test can look for that very object later.
    /// </summary>
    private StoredUiMessage Add(MailboxMessage message, TimeSpan age)
    {
        var entry = new StoredUiMessage(MailboxMessageContainer.WrapMessage(message, 0), _profile.CurrentTime - age);
        _profile.NewStoredUIMessage(entry);
        return entry;
    }

    [Fact]
    public void Old_notices_leave_reward_mail_never_expires_and_a_second_pass_within_ten_seconds_does_nothing()
    {
        StoredUiMessage reward = Add(new RewardMessage { PlayerResource = PlayerResource.CreateLumen(5) }, TimeSpan.FromDays(400));
        // One second past a day against exactly one day pins down the limit: an entry leaves when
        // its age exceeds the lifetime, not when it equals it.
        Add(new ServerNotificationMessage { Message = "old" }, TimeSpan.FromDays(1) + TimeSpan.FromSeconds(1));
        StoredUiMessage fresh = Add(new ServerNotificationMessage { Message = "new" }, TimeSpan.FromDays(1));
        // The ten-second gap is measured on the time passed in, while ages are set against the
        // profile's CurrentTime. Moving this value therefore tests the gap without ageing any
        // entry.
        var device = new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc);

        _profile.RemoveOldUIMessages(device);
        Assert.Equal([fresh, reward], _profile.UIMessages);

        Add(new ServerNotificationMessage { Message = "stale" }, TimeSpan.FromDays(3));
        // At nine seconds the pass is skipped, so the three-day-old notice is still counted. At
        // exactly ten it runs and removes it.
        _profile.RemoveOldUIMessages(device.AddSeconds(9));
        Assert.Equal(3, _profile.UIMessages.Count());
        _profile.RemoveOldUIMessages(device.AddSeconds(10));
        Assert.Equal(2, _profile.UIMessages.Count());
    }

    [Theory]
    [InlineData(LeagueMessageType.ConfirmLeagueSession, true, false)]
    [InlineData(LeagueMessageType.UpdateLeagueMineGroup, true, false)]
    [InlineData(LeagueMessageType.EndGroupRun, true, false)]
    [InlineData(LeagueMessageType.CheatRequestEndGroupRun, false, false)]
    public void A_league_battle_confirmation_and_league_news_are_taken_and_the_cheat_is_left_to_the_game(LeagueMessageType type, bool taken, bool kept)
    {
        // The message has a type and nothing else, so this also checks that a missing group or
        // run-end record is tolerated. None of the four kinds is kept for later, not even the one
        // the profile declines.
        var message = new LeagueUpdateMessage { MessageType = type };
        Assert.Equal((taken, kept), (_profile.ProcessServerMessage(message), PlayerProfile.IsKeptForLater(MailboxMessageContainer.WrapMessage(message, 1))));
    }

    // Lifetimes in days (0: kept until handled) and whether the entry asks for the player's action.
    [Theory]
    [InlineData("help", 3, false)]
    [InlineData("reward with loot", 0, true)]
    [InlineData("reward without loot", 5, false)]
    [InlineData("expired", 3, false)]
    public void Friend_help_mail_lives_as_long_as_its_kind_says(string kind, int days, bool interaction)
    {
        // For a reward, the loot decides: one card makes it wait for the player with no expiry,
        // while an empty list turns it into a notice that lapses after five days.
        MailboxMessage message = kind switch
        {
            "help" => new FriendHelpMessage(),
            "reward with loot" => new FriendHelpRewardMessage { Loot = [new RegularCardInstance()] },
            "reward without loot" => new FriendHelpRewardMessage { Loot = [] },
            _ => new FriendHelpExpiredMessage(),
        };
        Assert.Equal((TimeSpan.FromDays(days), interaction), (message.ClientTimeToLiveDays, message.NeedsInteraction));
    }

    /// <summary>A container as a newer build writes it, with a slot of a kind this build has no record for.</summary>
    public sealed class NewerContainer
    {
        /// <summary>
        /// Fields are matched by member number, not by name. Number 1 has to be the ordinal's
        /// number in MailboxMessageContainer, and 23 has to be one that container does not declare;
        /// if a message kind ever takes 23, this test needs another free number.
        /// </summary>
        [Zovev.Member(1)] public int OrdinalNumber;
        [Zovev.Member(23)] public NewerKind? Kind;
    }

    public sealed class NewerKind
    {
        [Zovev.Member(1)] public string? Text;
    }

    [Fact]
    public void A_message_of_a_kind_without_a_record_stays_in_the_saved_queue_whole_while_the_next_one_is_handled()
    {
        // Writing with the newer shape and reading with the current one gives a container whose
        // slot is unknown but whose data is still carried along.
        byte[] written = Zovev.SerializeNoCompression(new NewerContainer { OrdinalNumber = 1, Kind = new NewerKind { Text = "later" } });
        var unknown = Zovev.Deserialize<MailboxMessageContainer>(written);
        MailboxMessageContainer next = MailboxMessageContainer.WrapMessage(new ServerNotificationMessage { Message = "now" }, 2);
        var empty = new MailboxMessageContainer { OrdinalNumber = 3 };

        _profile.NewMessagesArrived([unknown, next, empty]);

        // The container with no slot at all is the only one set aside.
        Assert.Same(empty, Assert.Single(_profile.SetAsideIncomingMessages));
        Assert.Same(unknown, Assert.Single(_profile.KeptIncomingMessages));
        // The unknown container arrived first, yet it is neither counted nor returned as the first
        // message. If it were, it would block the queue, since nothing here can handle and
        // acknowledge it.
        Assert.Equal((1, next), (_profile.IncomingMessagesCount(), _profile.GetFirstMessage()));
        _profile.AcknowledgeMessage(next);
        Assert.Null(_profile.GetFirstMessage());

        // Saved and read back, the kept container is whole and the queue still prepares.
        var copy = Zovev.Deserialize<VersionedPlayerProfileData>(Zovev.SerializeNoCompression(_profile.VersionedData));
        // Preparation runs over the whole restored queue, so a container with an unknown slot must
        // pass through it without an exception.
        copy.Data!.IncomingMessageQueue.PrepareAll();
        MailboxMessageContainer restored = Assert.Single(copy.Data.IncomingMessageQueue.Messages);
        Assert.True(PlayerProfile.IsKeptForLater(restored));
        // Writing the restored container and reading it in the newer shape is the real proof: the
        // text "later" has survived the profile's save and load, so a build that knows the kind
        // could still handle it.
        var asWritten = Zovev.Deserialize<NewerContainer>(Zovev.SerializeNoCompression(restored));
        Assert.Equal((1, "later"), (asWritten.OrdinalNumber, asWritten.Kind?.Text));
    }

    [Fact]
    public void A_bought_product_becomes_one_reward_letter_per_card_of_its_loot_with_the_messages_text_and_date_and_is_saved()
    {
        // Tier 5's premium pack pays 230 premium a card; two cards make two letters.
        string product = StoreProducts.PremiumPack(5);
        var boughtAt = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        // CardNum sets the number of letters, while the loot id, derived from the product, sets
        // what each one holds.
        var message = new ProductMessage
        {
            SourceAction = CurrencyAction.Purchase, CreatedUtc = boughtAt,
            Item = new PremiumShopItem { ProductId = product, ForReal = true, Category = PremiumShopCategory.Cash, LootId = StoreProducts.LootId(product), CardNum = 2 },
        };
        message.AddLocalization("en", "Thank you for your purchase");
        // The store is shared with the profile loaded at the end, which is how the test can tell
        // that the letters were written without calling a save itself.
        var store = new InMemoryPreferenceStore();
        PlayerProfile profile = ProfileKit.New(store);
        var listener = new RecordingListener();
        profile.SetChangeListener(listener);
        int premiumBefore = profile.Resources!.Premium;

        // Read back from the wire form, as the server sends it.
        var sent = Zovev.Deserialize<MailboxMessageContainer>(Zovev.SerializeNoCompression(MailboxMessageContainer.WrapMessage(message, 4)));
        // Prepare has to come before Message is read on a container that was just deserialized.
        sent.Prepare();
        Assert.True(profile.ProcessServerMessage(sent.Message));

        RewardMessage[] letters = [.. profile.UIMessages.Select(m => m.Container!.Message).OfType<RewardMessage>()];
        Assert.Equal(2, letters.Length);
        // The purchase date and text are copied to each letter, so the player sees when the
        // product was bought, not when the message was processed. The 230 premium is per letter,
        // not split between the two.
        Assert.All(letters, l => Assert.Equal((ResourceTypes.Premium, 230, boughtAt, "Thank you for your purchase"),
            (l.PlayerResource!.Type.Type, l.PlayerResource.Amount, l.CreatedUtc, l.LocalizedMessage.Localizations.Single().Text)));
        Assert.All(profile.UIMessages, m => Assert.Equal(boughtAt, m.TimeAddedUtc));
        // The letters hold the currency until taken.
        Assert.Equal(premiumBefore, profile.Resources.Premium);
        Assert.Contains(listener.Calls, c => c.StartsWith("UpdateUIMessages", StringComparison.Ordinal));
        // Saved at once: a profile loaded from the store holds both letters.
        PlayerProfile loaded = ProfileKit.Bare(store);
        Assert.True(loaded.LoadLocal());
        Assert.Equal(2, loaded.UIMessages.Count());
    }

    [Fact]
    public void A_battle_end_message_is_read_whole_handed_to_the_games_handler_and_not_kept()
    {
        // The report's numbers and the time are compared after a full round trip, so a field lost
        // in serialization would show up here.
        var at = new DateTime(2026, 3, 2, 8, 0, 0, DateTimeKind.Utc);
        var sent = MailboxMessageContainer.WrapMessage(new SessionEndMessage { Report = new SessionEndReport { WavesDefended = 12, WavesTotal = 15 }, TimeReceivedUtc = at }, 9);
        var read = Zovev.Deserialize<MailboxMessageContainer>(Zovev.SerializeNoCompression(sent));
        read.Prepare();
        var message = Assert.IsType<SessionEndMessage>(read.Message);
        Assert.Equal((12, 15, at), (message.Report?.WavesDefended, message.Report?.WavesTotal, message.TimeReceivedUtc));
        Assert.False(PlayerProfile.IsKeptForLater(read));
        // False hands the message on to the game, and the check above it shows that it is not held
        // back in the queue either.
        Assert.False(_profile.ProcessServerMessage(message));
    }

    [Theory]
    [InlineData("no item")]
    [InlineData("unknown loot")]
    public void A_bought_product_whose_loot_cannot_be_drawn_gives_no_mail(string fault)
    {
        var message = new ProductMessage
        {
            SourceAction = CurrencyAction.Purchase,
            Item = fault == "no item" ? null : new PremiumShopItem { ProductId = "unknown", LootId = "no_such_loot", CardNum = 1 },
        };
        // Both outcomes are accepted, a plain return or a LootException; any other exception fails
        // the test. What counts is that a failed draw leaves no letter behind.
        try { _profile.ProcessServerMessage(message); }
        catch (LootException) { }
        Assert.Empty(_profile.UIMessages);
    }

    [Fact]
    public void The_servers_rating_messages_and_forced_rating_set_the_ratings_and_show_them()
    {
        // The second and third arguments are the new rating and the number of sessions played, as
        // the cached values below show.
        Assert.True(_profile.ProcessServerMessage(PvpRatingChangeMessage.Create(42, 1012.5, 7)));
        Assert.True(_profile.ProcessServerMessage(LeagueRatingChangeMessage.Create(340)));
        Assert.Equal((1012.5, 7, 340), (_profile.Data.CachedPvpRating, _profile.Data.PvpSessionsPlayed, _profile.Data.LeagueRatingCache));
        // The shown rating is rounded, a half going to the even neighbour.
        Assert.Equal(["UpdatePlayerPvpRating 1012", "UpdatePlayerLeagueRating 340"],
            _listener.Calls.Where(c => c.StartsWith("UpdatePlayer", StringComparison.Ordinal)));

        // A rating of 0 is treated as "nothing to set": the second message leaves the 1500 from
        // the first in place instead of resetting the player.
        _profile.ProcessForceServerSet(new ForceServerSetMessage { PvpRating = 1500 });
        _profile.ProcessForceServerSet(new ForceServerSetMessage { PvpRating = 0 });
        Assert.Equal(1500, _profile.Data.CachedPvpRating);
        Assert.False(PlayerProfile.IsKeptForLater(MailboxMessageContainer.WrapMessage(PvpRatingChangeMessage.Create(1, 1, 1), 1)));
    }

    [Fact]
    public void A_surrendered_attack_and_a_friends_request_become_mail_dated_by_the_server()
    {
        var gaveUpAt = new DateTime(2026, 4, 2, 8, 0, 0, DateTimeKind.Utc);
        var askedAt = new DateTime(2026, 4, 3, 9, 30, 0, DateTimeKind.Utc);
        var help = new FriendHelpMessage { HelpId = "help-1", PlayerId = 42, PlayerName = "friend", CreatedUtc = askedAt };

        // The surrender is converted into an attack report with AttackerWon false and
        // OpponentGaveUp true, while the friend's request is stored as the very object that
        // arrived.
        Assert.True(_profile.ProcessServerMessage(new OpponentGaveUpMessage { AttackerName = "quitter", MinePointName = "Zone07_1/MineLumen", LumenReward = 100, CreatedTimeUtc = gaveUpAt }));
        Assert.True(_profile.ProcessServerMessage(help));

        StoredUiMessage[] mail = [.. _profile.UIMessages];
        // Both entries carry the dates from their messages. Using the time of arrival would
        // shorten or stretch the lifetime of mail that was delivered late.
        Assert.Equal([gaveUpAt, askedAt], mail.Select(m => m.TimeAddedUtc));
        var shown = Assert.IsType<PvpAttackDisplayInfoMessage>(mail[0].Container!.Message);
        Assert.Equal(("quitter", "Zone07_1/MineLumen", 100, gaveUpAt, false, true),
            (shown.AttackerName, shown.MinePointName, shown.LumenReward, shown.AttackTimeUtc, shown.AttackerWon, shown.OpponentGaveUp));
        // A reward to collect waits for the player and never expires.
        Assert.Equal((true, TimeSpan.Zero), (shown.NeedsInteraction, shown.ClientTimeToLiveDays));
        Assert.Same(help, mail[1].Container!.Message);
        // One listener call per message, so the mail screen is refreshed for each and not twice
        // for either.
        Assert.Equal(2, _listener.Calls.Count(c => c == "UpdateUIMessages"));
    }

    [Fact]
    public void Reading_the_letter_about_a_captured_mine_completes_the_hint_about_it_and_a_defended_one_does_not()
    {
        Assert.NotNull(_profile.Tutorial);
        // The trigger has to fire first, as it brings the hint up as New. Hint() looks the state
        // up again on each call and fails unless exactly one "SeizedMine" entry is found.
        _profile.SetTutorialTrigger(TutorialHelperTriggers.CaptureMine);
        TutorialHelperStates Hint() => _profile.Tutorial!.GetTutorialHelpersForScreen(TutorialScreens.WorldMap, false).Single(h => h.Key == "SeizedMine").State;
        Assert.Equal(TutorialHelperStates.New, Hint());

        // The defended letter is read first on purpose: once the hint is Completed, a wrong
        // completion by this letter could no longer be seen.
        _profile.MarkMessageAsRead(Add(new PvpAttackDisplayInfoMessage { AttackerWon = false }, TimeSpan.Zero));
        Assert.Equal(TutorialHelperStates.New, Hint());
        _profile.MarkMessageAsRead(Add(new PvpAttackDisplayInfoMessage { AttackerWon = true }, TimeSpan.Zero));
        Assert.Equal(TutorialHelperStates.Completed, Hint());
    }
}
