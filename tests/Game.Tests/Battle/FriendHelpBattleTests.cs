/*
 * Follows a help battle from the asker's packed data to the message that reports it done. The
 * container is serialised and read back through the profile, then GoToFriendHelpSession writes the
 * help id to the friend point and runs the session on the lent cards instead of the helper's deck.
 * Ending the session with a win through GoToMap queues the FinishFriendHelp notification, which
 * carries the same id.
 */
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Battle;

/// <summary>A help battle: played on the friend point with a copy of the asker's point and the asker's lent cards.</summary>
public sealed class FriendHelpBattleTests : CoreSessionTest
{
    private const string FriendPoint = "Zone01_Start/helpme";

    private PlayerProfile NewProfile()
    {
        WorldMapInfo map = ProfileKit.Map();
        // The friend point is added before the profile is made from the map, so the profile can
        // hold a state for it.
        map.AddPoint(new MapPointInfo { Name = FriendPoint, Type = MapPointType.FriendPve, LevelName = "sPVE_1" });
        PlayerProfile profile = ProfileKit.New(map: map);
        global::Settings.SettingsManager settings = global::Settings.SettingsManager.Load();
        settings.Init();
        profile.GameSettings = settings;
        profile.SetAsyncRequestService(new RecordingRequestService());
        _core.SetPlayerProfile(profile);
        return profile;
    }

    [Fact]
    public void A_help_battle_runs_on_the_lent_cards_and_a_win_tells_the_server_the_help_is_done()
    {
        PlayerProfile profile = NewProfile();
        // With this state gone, the help battle is expected on the added point, whose state is
        // read below.
        profile.Data.FriendPvesState.Remove("Zone01_Start/friend");
        var asker = new RpvePointState { PointName = "Zone07_1/rPvE", Visibility = MapPointVisibility.Visible, DifficultyMode = DifficultyMode.Normal };
        var frost = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("frost_tower", 1, CurrencyAction.Cheat);
        frost.IsInDeck = true;
        frost.DeckSlot = 0;
        // The asker's data as it travels: packed by the asker, read back by the helper.
        byte[] sent = Zovev.SerializeNoCompression(new FriendHelpContainer(asker, [frost], 3, 1, 30));
        FriendHelpContainer container = profile.LoadFriendHelpData(sent)!;
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null) };

        SessionManager session = flow.GoToFriendHelpSession(container, "help-1", 12, 4242, SessionManager.PreviewMode.None)!;

        MapPointState point = profile.GetPointState(FriendPoint);
        Assert.Equal(("help-1", SessionMode.Replayable), (point.FriendHelpId, point.SessionMode));
        var lent = Assert.IsType<FriendCardCollection>(session.SessionProgress.CardCollection);
        Assert.Equal(12, session.SessionProgress.PlayerLevel);
        Assert.Null(session.StartFailed);
        Assert.True(session.SessionProgress.IsFriendHelp);
        // The count comes from the lent card's upgrades, which shows that the session counts the
        // asker's copy.
        Assert.Equal(frost.Upgrades.UseCount, session.GetCardUseCount("frost_tower"));
        // The helper's own deck takes no part.
        Assert.All(profile.Collection!.TowerDeck.Where(c => c.CardType!.Id != "frost_tower"),
            c => Assert.Equal(0, session.GetCardUseCount(c.CardType!.Id)));

        // No battle is played: the result is set by hand, and it must be there before GoToMap
        // closes the session.
        session.SessionProgress.Result = SessionResult.Win;
        flow.GoToMap(null, false);

        ClientNotificationMessage finished = Assert.Single(profile.Data.OutgoingMessageQueue.Messages.Select(c => c.Message)
            .OfType<ClientNotificationMessage>(), n => n.Notification == ClientNotification.FinishFriendHelp);
        Assert.Equal("help-1", finished.StringValue);
    }
}
