using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

/// <summary>
/// The map HUD's player badge, further counters, notice badges and feature buttons, driven by the
/// profile's change listener with a profile on the root object.
/// </summary>
public sealed class MapHudCountersTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;
    private readonly MapUiController _hud;

    public MapHudCountersTests()
    {
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
        _hud = Ui.Require<MapUiController>();
        _profile = ProfileKit.New();
        _fx.AttachRoot(_profile);
    }

    public void Dispose()
    {
        _cards.Dispose();
        _fx.Dispose();
    }

    private PlayerProfileButtonView Badge => _hud.profileButtonView!;

    [Fact]
    public void The_full_refresh_fills_the_badge_and_every_counter_so_no_frame_is_empty()
    {
        _profile.FullUpdateUI();
        Assert.Equal("Player 7", Badge.NameText);
        Assert.Equal("Lv 1", Badge.LevelText);
        Assert.Equal("No boost", Badge.BoostText);
        Assert.Equal(("750", "20", "9"), (_hud.LumenText, _hud.StarsText, _hud.KeysText));
        Assert.Equal("0", _hud.LeagueRatingText);
        Assert.NotEqual("", _hud.PvpRatingText);
    }

    [Theory]
    [InlineData("Fourteen chars", "Fourteen chars")]
    [InlineData("Fifteen chars!!", "Fifteen chars!...")]
    [InlineData("", "")]
    public void A_name_longer_than_the_badge_holds_is_cut_and_marked(string name, string shown)
    {
        Badge.playerNameMaxLength = 14;
        _hud.SetPlayerName(name);
        Assert.Equal(shown, Badge.NameText);
    }

    // An Arabic name of 20 letters on a badge that holds 14, in the English UI and the Arabic one: its first 14 letters,
    // the 14th in its final form (it joined the 15th, which is cut off), drawn right to left from the first letter, and
    // the dots after the 14th as the name is read, on its left.
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void An_arabic_name_longer_than_the_badge_holds_is_cut_at_its_end(string language)
    {
        ToolkitChanges.Install(); // as the desktop start-up does
        TextManager.Language = language;
        Badge.playerNameMaxLength = 14;
        string name = string.Concat(Enumerable.Repeat(UserInterface.JoinedWords.Nabil, 5));
        _hud.SetPlayerName(name);
        Assert.Equal(UserInterface.JoinedWords.Hex("..." + UserInterface.JoinedWords.Drawn(name, 14)), UserInterface.JoinedWords.Hex(UserInterface.JoinedWords.Visible(Badge.NameText)));
    }

    [Theory]
    [InlineData(89, "Lv 89", false)]
    [InlineData(90, "Max 90", true)]
    public void From_level_90_the_badge_shows_the_maximum_caption_and_mark(int level, string text, bool mark)
    {
        _hud.SetLvl(level);
        Assert.Equal(text, Badge.LevelText);
        Assert.Equal(mark, Badge.maxLevelObj!.ActiveSelf);
    }

    [Theory]
    [InlineData(-5, "0")]
    [InlineData(0, "0")]
    [InlineData(1, "1")]
    [InlineData(1234, "1234")]
    public void The_league_rating_below_one_shows_zero(int rating, string shown)
    {
        _hud.SetPvpLeagueRating(rating);
        Assert.Equal(shown, _hud.LeagueRatingText);
    }

    [Fact]
    public void A_rise_of_experience_fills_over_half_a_second_and_a_fall_is_set_at_once()
    {
        _hud.SetExp(0.2f);
        Assert.Equal(0.2f, Badge.ExpFill, 3);
        _hud.SetExp(0.6f);
        // A quarter second in: 0.2 + 0.25 s × 0.8 per second.
        _fx.Step(15);
        Assert.Equal(0.4f, Badge.ExpFill, 1);
        _fx.Step(30);
        Assert.Equal(0.6f, Badge.ExpFill, 3);
        _hud.SetExp(0.1f);
        _fx.Step();
        Assert.Equal(0.1f, Badge.ExpFill, 3);

        // During a battle only the value is recorded.
        _hud.WaitForResourceUpdate = true;
        _hud.SetExp(0.9f);
        _fx.Step(40);
        Assert.Equal(0.1f, Badge.ExpFill, 3);
        Assert.Equal(0.9f, _hud.ReceivedExp, 3);
    }

    [Fact]
    public void The_boost_colours_the_bar_and_shows_its_time_and_its_end_restores_the_plain_look()
    {
        _hud.UpdateBoostStatus(true, TimeSpan.FromMinutes(90));
        Assert.True(Badge.boostObj!.ActiveSelf);
        Assert.Equal(TextManager.LocalizeTimeSpan(TimeSpan.FromMinutes(90)), Badge.BoostText);
        Assert.Equal(Badge.colorExpBoost, Badge.expFillImage!.Color);
        _hud.UpdateBoostStatus(false, TimeSpan.FromMinutes(5));
        Assert.False(Badge.boostObj.ActiveSelf);
        Assert.Equal("No boost", Badge.BoostText);
        Assert.Equal(Color.White, Badge.expFillImage.Color);
        Assert.Equal(Badge.nameOriginalColor, Badge.playerNameText!.Color);
    }

    [Fact]
    public void Badges_show_only_a_count_above_zero_and_only_for_unlocked_features()
    {
        // Level 1: the collection (level 2) is locked, so new cards show no badge.
        _hud.UpdateNewCardsCount(3);
        Assert.False(_hud.NewCardsBadge.Shown);
        _profile.Data.Level = 2;
        _hud.UpdateNewCardsCount(3);
        Assert.Equal((true, "3"), _hud.NewCardsBadge);
        _hud.UpdateNewCardsCount(0);
        Assert.False(_hud.NewCardsBadge.Shown);

        _hud.SetBattlePassNotification(2);
        Assert.Equal((true, "2"), _hud.BattlePassBadge);
        _hud.SetBattlePassNotification(0);
        Assert.False(_hud.BattlePassBadge.Shown);

        // Mail opens at level 5: two unread messages and one read show 2 there, nothing before.
        _profile.Data.ActiveUiMessages.AddRange([new StoredUiMessage(), new StoredUiMessage(), new StoredUiMessage { WasRead = true }]);
        _hud.UpdateMailCounter();
        Assert.False(_hud.MailBadge.Shown);
        _profile.Data.Level = 5;
        _hud.UpdateMailCounter();
        Assert.Equal((true, "2"), _hud.MailBadge);
    }

    [Fact]
    public void Locked_feature_buttons_keep_their_lock_look_open_nothing_and_name_their_unlock_level()
    {
        _hud.UpdateButtonsState();
        SceneObject[] features = [_hud._cardsButton!, _hud._shopButton!, _hud._tasksButton!, _hud._mailButton!, _hud._shipButton!, _hud._leaguesButton!, _hud._dailyRewardsButton!];
        Assert.All(features, b => Assert.True(MapUiController.IsLockedLook(b), b.Name));
        Assert.Equal("Daily rewards open at level 2", _hud.LockedTooltipText(_hud._dailyRewardsButton!));
        Assert.Equal("Opens at level 2", _hud.LockedTooltipText(_hud._cardsButton!));
        Assert.Equal("The ship opens at level 15", _hud.LockedTooltipText(_hud._shipButton!));

        _hud.ShowCollection();
        _hud.ShowDailyRewards();
        Assert.True(Ui.Require<WindowController>().AllWindowsDisabled);

        // At level 2 the collection and the daily reward calendar (in view mode) open; the shop
        // (level 3) still explains its level.
        _profile.Data.Level = 2;
        _hud.UpdateButtonsState();
        Assert.False(MapUiController.IsLockedLook(_hud._cardsButton));
        Assert.False(MapUiController.IsLockedLook(_hud._dailyRewardsButton));
        Assert.Equal("", _hud.LockedTooltipText(_hud._dailyRewardsButton!));
        _hud.ShowDailyRewards();
        Assert.True(Ui.Require<WindowController>().ActiveContext is DailyRewardContext { Claim: false });
        Ui.CloseWindow();
        Assert.True(Ui.Require<WindowController>().AllWindowsDisabled);
        Assert.Equal("", _hud.LockedTooltipText(_hud._cardsButton!));
        Assert.Equal("The shop opens at level 3", _hud.LockedTooltipText(_hud._shopButton!));

        // Past their levels the leagues (level 9), the shop and the tasks open; the leagues button opens the league window on its mines.
        _profile.Data.Level = 20;
        _hud.UpdateButtonsState();
        Assert.True(_profile.IsUnlocked(GameBonus.UnlockLeagues));
        Assert.False(MapUiController.IsLockedLook(_hud._leaguesButton), _hud._leaguesButton!.Name);
        Assert.Equal("", _hud.LockedTooltipText(_hud._leaguesButton!));
        _hud.ShowLeagues();
        Assert.True(Ui.Require<WindowController>().ActiveContext is LeagueWindowContext);
        Assert.Equal(LeaguePanelState.MinesPanel, Ui.Require<WindowController>().LeaguesWindow!.State);
        Ui.CloseWindow();
        Assert.False(MapUiController.IsLockedLook(_hud._tasksButton));
        Assert.Equal("", _hud.LockedTooltipText(_hud._tasksButton!));
        // The ship window exists: its button opens it on the talents tab once the ship is unlocked.
        Assert.True(_profile.IsUnlocked(GameBonus.UnlockShip));
        Assert.False(MapUiController.IsLockedLook(_hud._shipButton));
        _hud.ShowShip();
        Assert.True(Ui.Require<WindowController>().ShipWindow is { Enabled: true, State: CollectionWindow.TabKind.ShipTalents });
        Ui.CloseWindow();
        Assert.False(MapUiController.IsLockedLook(_hud._shopButton));
        Assert.Equal("", _hud.LockedTooltipText(_hud._shopButton!));
        // The mailbox exists: its button follows its unlock alone.
        Assert.True(_profile.IsUnlocked(GameBonus.UnlockMail));
        Assert.False(MapUiController.IsLockedLook(_hud._mailButton));
    }

    [Fact]
    public void The_collection_button_opens_one_kept_collection_window_context()
    {
        _profile.Data.Level = 2;
        _hud.ShowCollection();
        var windows = Ui.Require<WindowController>();
        Assert.False(windows.AllWindowsDisabled);
        var first = Assert.IsType<CollectionWindowContext>(windows.ActiveContext);
        Assert.Equal(CollectionWindow.Mode.CollectionWithInfo, first.Mode);
        Assert.Equal(CollectionWindow.TabKind.Tower, first.ActiveTab);
        // Opened from the map, the collection has its own way back, and the deck's buttons are not shown.
        CollectionWindow collection = windows.CollectionWindow!;
        Assert.True(collection.InfoBackButton!.SceneObject.ActiveInHierarchy);
        Assert.False(collection.BackButton!.SceneObject.ActiveInHierarchy);
        ((Engine.Ui.IClickHandler)collection.InfoBackButton).OnClick();
        Assert.True(windows.AllWindowsDisabled);
        _hud.ShowCollection();
        Assert.Same(first, windows.ActiveContext);
    }

    [Theory]
    [InlineData("Keys", ResourceTypes.Keys, "Keys open the chests found on the world map.")]
    [InlineData("RedCrystals", ResourceTypes.Lumen, "Red crystals are rare gems for the finest goods of the shop.")]
    [InlineData("Lumen", ResourceTypes.Lumen, "Lumen is the main currency: it pays for fusing, evolving and battles.")]
    [InlineData("Money", ResourceTypes.Premium, "Gems buy boosters, offers and time. Spend them in the shop.")]
    public void A_counters_tooltip_carries_its_currencys_title_and_description(string name, ResourceTypes title, string description) =>
        Assert.Equal(TextManager.LocalizeResourceTitle(title) + "\n" + description, MapUiController.CounterTooltipText(name));

    [Fact]
    public void The_essence_tooltip_names_its_unlock_level_until_evolving_opens_and_other_objects_have_none()
    {
        // Evolving opens at level 13.
        Assert.Equal("Essences open at level 13", MapUiController.CounterTooltipText("EssButton"));
        _profile.Data.Level = 13;
        Assert.Equal("", MapUiController.CounterTooltipText("EssButton"));
        Assert.Equal("", MapUiController.CounterTooltipText("Background"));
    }
}
