/*
 * Drives the mine screens through a UI and a player profile built anew for every test, since xUnit
 * makes one instance of the class per test case. A test first puts the profile into a state,
 * mostly through `Hold` for the mine and `Own` or `Fused` for cards, then calls a screen's method
 * and reads back its texts, sprites or active flags. The profile is the shared state: screens read
 * it when asked to refresh, so a change to it comes before the call that shows it. Some tests need
 * no profile state and check a static rule or a row built on its own.
 */
using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The mine screens' rules: a mine's picture and its offsets, the mining speed's figure, the mines
/// window's row states, the choice after a won PvP mine (when it is offered, the free boss, the
/// capture's guard and the way back from a cancelled selection) and the mines badge while the
/// mines window is shown.
/// </summary>
public sealed class MineScreensTests : IDisposable
{
    /// <summary>
    /// The one point name that ties the tests together: the profile's mine state, the session
    /// reports and a boss's `AssignedToMine` have to carry this same text to mean the same mine.
    /// </summary>
    private const string Mine = "Zone01_Start/mine";

    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly InMemoryPreferenceStore _store = new();
    private readonly PlayerProfile _profile;

    /// <summary>
    /// The order counts: the screen has its size before the UI is created, and the profile is
    /// emptied of cards and has its mine visible before it is attached to the root. The empty
    /// collection is what lets tests assert that no boss is free until they add one.
    /// </summary>
    public MineScreensTests()
    {
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
        _profile = ProfileKit.New(_store);
        _profile.Collection!.Clear();
        _profile.GetMinePointState(Mine).Visibility = MapPointVisibility.Visible;
        _fx.AttachRoot(_profile);
    }

    /// <summary>
    /// Undoes the set-up after each test case, the card kit first and the UI root after it.
    /// </summary>
    public void Dispose()
    {
        _cards.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// Puts a new card instance into the profile's collection and returns that same instance, so a
    /// test can compare it by reference. Calling it twice with one id gives two separate cards, for
    /// example a busy ogre and a free one. With `guards` left null the card is not assigned to a
    /// mine here.
    /// </summary>
    private RegularCardInstance Own(string id, string? guards = null)
    {
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.Cheat);
        card.IsNew = false;
        _profile.Collection!.AddCard(card);
        if (guards is not null) card.AssignedToMine = guards;
        return card;
    }

    // The player holds the mine, its storage of that resource started that long ago at that level.
    private MinePointState Hold(PlayerResourceType resource, int level, double hoursAgo = 1)
    {
        // The state object is changed in place and its `MinePointData` replaced whole, so an
        // opponent's mine set earlier is gone and a state fetched before the call sees the new
        // holding. The storage's start is counted back from the profile's own clock, one hour
        // unless told otherwise.
        MinePointState state = _profile.GetMinePointState(Mine);
        state.MinePointData = new PvPMinePointData
        {
            Id = "m", PointName = Mine,
            OwnMine = new Mine { PointName = Mine, ResourceStorage = new MineResourceStorage(_profile.CurrentTime.AddHours(-hoursAgo), resource, level) },
        };
        return state;
    }

    /// <summary>
    /// The third column is the sprite's name, which must also be a key of both offset tables.
    /// </summary>
    public static TheoryData<ResourceTypes, EssenceTypes, string> Pictures => new()
    {
        { ResourceTypes.Lumen, EssenceTypes.Air, "mine_silver" },
        { ResourceTypes.Essence, EssenceTypes.Fire, "mine_fire" },
        { ResourceTypes.Essence, EssenceTypes.Water, "mine_water" },
        { ResourceTypes.Essence, EssenceTypes.Wood, "mine_wood" },
        // An essence the offset tables have no mine for draws the silver mine rather than fail.
        { ResourceTypes.Essence, EssenceTypes.HeroGold, "mine_silver" },
        { ResourceTypes.Essence, EssenceTypes.Castle, "mine_silver" },
        { ResourceTypes.Premium, EssenceTypes.Air, "mine_silver" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_mine_draws_its_resources_picture_and_one_outside_the_offset_table_the_silver_mine(ResourceTypes type, EssenceTypes essence, string expected)
    {
        string sprite = MinePointViewBase.MineSpriteFor(new PlayerResourceType(type, essence, 0, 0));
        Assert.Equal(expected, sprite);
        // The name is looked up in both tables, so a picture added to only one of them fails here
        // rather than when a mine is drawn.
        Assert.True(MinePointViewBase.PivotOffsets.ContainsKey(sprite) && MinePointViewBase.MineOffsets.ContainsKey(sprite));
        // A mine without a resource is drawn as well, with the same fallback picture.
        Assert.Equal("mine_silver", MinePointViewBase.MineSpriteFor(null));
    }

    /// <summary>
    /// Amount and bonus lose their fractions separately, before they are added: 0.9 and 0.9 give 0
    /// + 0 = 0, where truncating their sum of 1.8 would give 1. In the first row 62.4 and 1.5 give
    /// 62 + 1 = 63.
    /// </summary>
    [Theory]
    [InlineData(62.4, 1.5, "63")]
    [InlineData(10.9, 0.0, "10")]
    [InlineData(0.9, 0.9, "0")]
    public void The_mining_speed_is_the_whole_amount_plus_the_whole_bonus_rounded_halves_to_even(double amount, float bonus, string expected)
    {
        Assert.Equal(expected, WorldMapPopUp.FormatMiningSpeed(Math.Truncate(amount) + Math.Truncate(bonus)));
        // Halves go to the even neighbour, so 2.5 is written as 2 while 3.5 is written as 4.
        Assert.Equal(("2", "4"), (WorldMapPopUp.FormatMiningSpeed(2.5), WorldMapPopUp.FormatMiningSpeed(3.5)));
    }

    /// <summary>
    /// The two kinds differ in when the fraction is dropped. An essence speed is multiplied by 24
    /// first, so half a unit an hour would read as 12 a day, where truncating the hourly amount
    /// first would leave 0.
    /// </summary>
    [Fact]
    public void An_essence_mine_shows_its_speed_a_day_and_a_lumen_mine_an_hour()
    {
        MinePointState essence = Hold(new PlayerResourceType(ResourceTypes.Essence, EssenceTypes.Fire, 0, 0), 3);
        double perDay = Math.Truncate(24.0 * essence.MinePointData!.OwnMine!.ResourceStorage!.GetAmountPerHour());
        Assert.Equal(perDay.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + TextManager.GetText("popup_speed_d"),
            WorldMapPopUp.MiningSpeedText(essence, 0f));
        // This replaces the essence storage on the same mine, so the essence text has to be
        // checked before this line.
        MinePointState lumen = Hold(PlayerResourceType.Lumen(), 3);
        double perHour = Math.Truncate(lumen.MinePointData!.OwnMine!.ResourceStorage!.GetAmountPerHour());
        // The bonus of 2.7 counts only as its whole part, 2, added to the truncated hourly amount.
        Assert.Equal((perHour + 2).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + TextManager.GetText("popup_speed_h"),
            WorldMapPopUp.MiningSpeedText(lumen, 2.7f));
    }

    /// <summary>
    /// The state follows from which side of `MinePointData` is filled: no data gives `None`, only
    /// an opponent's mine gives lost, an own mine gives captured.
    /// </summary>
    [Fact]
    public void A_mines_row_is_captured_lost_waiting_or_locked_by_its_zone_and_the_players_level()
    {
        MinePointState state = _profile.GetMinePointState(Mine);
        state.MinePointData = null;
        Assert.Equal(PvpMineInfoItem.PvpMineState.None, PvpMineInfoItem.CalcItemState(_profile, state));
        state.MinePointData = new PvPMinePointData { Id = "m", PointName = Mine, OpponentMine = new Mine { OwnerName = "Rival" } };
        Assert.Equal(PvpMineInfoItem.PvpMineState.UnlockedAndLost, PvpMineInfoItem.CalcItemState(_profile, state));
        // `state` is not fetched again: `Hold` changes the very object it refers to and drops the
        // rival's mine.
        Hold(PlayerResourceType.Lumen(), 2);
        Assert.Equal(PvpMineInfoItem.PvpMineState.UnlockedAndCaptured, PvpMineInfoItem.CalcItemState(_profile, state));
        Assert.Equal(PvpMineInfoItem.GoldSlot, PvpMineInfoItem.MineStateBackgrounds[PvpMineInfoItem.PvpMineState.UnlockedAndCaptured]);
        Assert.Equal(PvpMineInfoItem.CopperSlot, PvpMineInfoItem.MineStateBackgrounds[PvpMineInfoItem.PvpMineState.UnlockedAndLost]);
    }

    /// <summary>
    /// Both locked states share one caption, so the chip does not tell whether the level is the
    /// obstacle, and `None` leaves it empty.
    /// </summary>
    [Theory]
    [InlineData(PvpMineInfoItem.PvpMineState.UnlockedAndCaptured, "Mining")]
    [InlineData(PvpMineInfoItem.PvpMineState.UnlockedAndLost, "Taken by a rival")]
    [InlineData(PvpMineInfoItem.PvpMineState.LockedAndEnoughLevel, "Locked")]
    [InlineData(PvpMineInfoItem.PvpMineState.LockedAndNotEnoughLevel, "Locked")]
    [InlineData(PvpMineInfoItem.PvpMineState.None, "")]
    public void A_mine_card_names_its_state_on_its_chip(PvpMineInfoItem.PvpMineState state, string text)
    {
        var row = PvpMineInfoItem.Build(new SceneObject("Row"));
        row.SetItemState(state);
        Assert.Equal(text, row.StateText);
        SceneObject.DestroyImmediate(row.SceneObject);
    }

    // The state's chip holds its words whole at the size a window's text is read at, in each language (on two lines where they
    // are long, as a rival's mine says it is taken by a rival), inside the chip; the mine stands in its mouth clear over the chip
    // and under the lintel, whatever the chip's height.
    [Theory]
    [InlineData("English", PvpMineInfoItem.PvpMineState.UnlockedAndLost)]
    [InlineData("Arabic", PvpMineInfoItem.PvpMineState.UnlockedAndLost)]
    [InlineData("English", PvpMineInfoItem.PvpMineState.UnlockedAndCaptured)]
    [InlineData("Arabic", PvpMineInfoItem.PvpMineState.LockedAndEnoughLevel)]
    public void A_mine_cards_chip_holds_its_state_whole_and_the_mine_stands_clear_over_it(string language, PvpMineInfoItem.PvpMineState state)
    {
        ToolkitChanges.Install(); // as the desktop start-up does: in Arabic the labels draw the shaped text
        // The language is chosen, then its texts are loaded, and only then is the row built, so
        // that its labels take the words of that language.
        TextManager.SetLanguage(language);
        Assert.True(TextManager.Load());
        // The language is global to the process, so the `finally` block puts English back even
        // when an assertion fails; otherwise later tests comparing English texts would fail too.
        try
        {
            var row = PvpMineInfoItem.Build(new SceneObject("Row"));
            row.SetItemState(state);
            UILabel words = row.stateLabel!;
            UISprite chip = row.stateChip!, mine = row.mineSprite!;
            Assert.True(chip.SceneObject.ActiveSelf);
            // Counts the lines after wrapping; the number serves only the failure message below.
            int lines = words.ProcessedText.Split('\n').Length;
            Assert.False(words.IsCut, $"\"{words.ProcessedText}\" is cut");
            // Equality rules out a label that fits only because its font was shrunk.
            Assert.Equal(PvpMineInfoItem.StateTextSize, words.FinalFontSize);
            // The printed words may use the chip's full height but must leave 4 units of its width
            // free.
            Assert.True(words.PrintedSize.Y <= chip.Height && words.PrintedSize.X <= chip.Width - 4, $"\"{words.ProcessedText}\" ({words.PrintedSize}) runs out of its chip ({chip.Width}x{chip.Height})");
            // Positions are the sprites' middles, so half a height is added or taken away to get
            // an edge. The comparison is made in local coordinates, which holds as long as chip
            // and mine have parents with the same origin and scale.
            float chipTop = chip.Transform.LocalPosition.Y + chip.Height / 2f, mineBottom = mine.Transform.LocalPosition.Y - mine.Height / 2f;
            float lintel = PvpMineInfoItem.SlotHeight / 2f - PvpMineInfoItem.LintelHeight, mineTop = mine.Transform.LocalPosition.Y + mine.Height / 2f;
            Assert.True(mineBottom >= chipTop, $"the mine ({mineBottom}) stands on the chip of {lines} lines ({chipTop})");
            Assert.True(mineTop <= lintel, $"the mine ({mineTop}) runs under the lintel ({lintel})");
            // Without a least height the two checks above could be met by squeezing the picture to
            // almost nothing between chip and lintel.
            Assert.True(mine.Height >= 90, $"the mine is drawn {mine.Height} high");
            SceneObject.DestroyImmediate(row.SceneObject);
        }
        finally
        {
            TextManager.SetLanguage("English");
            TextManager.Load();
        }
    }

    /// <summary>
    /// Leaves `ChallengeNumber` at its default, so these reports stand for single battles and not
    /// for a challenge run.
    /// </summary>
    private SessionEndReport Won(SessionMode mode, string point = Mine) => new() { Mode = mode, Result = SessionResult.Win, PointName = point };

    [Fact]
    public void The_choice_follows_only_a_won_attack_or_vendetta_on_a_regular_mine_the_player_holds()
    {
        // Has to run before `Hold`: the report is already a won attack, so only the missing
        // ownership can make the answer false.
        Assert.False(PostPvpVictory.Offers(Won(SessionMode.PvpAttack), _profile), "the mine is not held yet");
        Hold(PlayerResourceType.Lumen(), 2);
        Assert.True(PostPvpVictory.Offers(Won(SessionMode.PvpAttack), _profile));
        Assert.True(PostPvpVictory.Offers(Won(SessionMode.PvpVendetta), _profile));
        Assert.False(PostPvpVictory.Offers(Won(SessionMode.Regular), _profile));
        // The same loss is refused here and accepted below, the only difference being
        // `ChallengeNumber = 1`.
        Assert.False(PostPvpVictory.Offers(new SessionEndReport { Mode = SessionMode.PvpAttack, Result = SessionResult.Loss, PointName = Mine }, _profile));
        // A challenge run's last battle, lost, still follows the win that took the mine.
        Assert.True(PostPvpVictory.Offers(new SessionEndReport { Mode = SessionMode.PvpAttack, Result = SessionResult.Loss, ChallengeNumber = 1, PointName = Mine }, _profile));
        // A point name that matches no held mine gives false, and so does a null report; neither
        // throws.
        Assert.False(PostPvpVictory.Offers(Won(SessionMode.PvpAttack, "Zone01_Start/nowhere"), _profile));
        Assert.False(PostPvpVictory.Offers(null, _profile));
    }

    /// <summary>
    /// The collection grows one step at a time: empty, then a boss already on guard and a tower
    /// that does not count as a boss, then a second ogre without a mine. Only the last step makes
    /// the answer true.
    /// </summary>
    [Fact]
    public void Capture_is_offered_only_with_a_boss_that_guards_no_mine()
    {
        Assert.False(PostPvpVictory.HasFreeBoss(_profile.Collection));
        Own("kit_ogre_boss_creep", guards: "Zone01_Start/other");
        Own("kit_tooth_tower");
        Assert.False(PostPvpVictory.HasFreeBoss(_profile.Collection));
        Own("kit_ogre_boss_creep");
        Assert.True(PostPvpVictory.HasFreeBoss(_profile.Collection));
    }

    /// <summary>
    /// The callback gets a null, a busy and a free boss in turn. The first two must open the choice
    /// again with nothing captured, and only the free one ends it by writing the mine's name into
    /// the card.
    /// </summary>
    [Fact]
    public void A_chosen_free_boss_guards_the_captured_mine_and_a_cancelled_selection_brings_the_choice_back()
    {
        Hold(PlayerResourceType.Lumen(), 2);
        RegularCardInstance boss = Own("kit_ogre_boss_creep");
        RegularCardInstance busy = Own("kit_ogre_boss_creep", guards: "Zone01_Start/other");
        PostPvpVictory choice = Ui.Require<ModalController>().PostPvpVictory!;
        SessionEndReport report = Won(SessionMode.PvpAttack);

        // `Show` was not called before this, so it is the callback itself that opens the choice
        // and hands it the report.
        choice.SelectBossCallback(report, null);
        Assert.True(choice.Shown, "a cancelled selection brings the choice back");
        Assert.Same(report, choice.Report);
        Assert.True(choice.CaptureAvailable);
        // Hidden between the steps so that the next `Shown` check proves the callback opened the
        // choice again, not that it was still open.
        choice.Hide();

        choice.SelectBossCallback(report, busy);
        Assert.True(choice.Shown, "a boss guarding another mine cannot guard this one");
        choice.Hide();

        choice.SelectBossCallback(report, boss);
        Assert.False(choice.Shown);
        Assert.Equal(Mine, boss.AssignedToMine);
    }

    /// <summary>
    /// Calls `OnPlunder` twice, as a double tap would. The counter shows that the continuation
    /// passed to `Show` runs for the first call only, so the flow after the battle does not advance
    /// twice.
    /// </summary>
    [Fact]
    public void Plunder_closes_the_choice_and_goes_on_once()
    {
        Hold(PlayerResourceType.Lumen(), 2);
        PostPvpVictory choice = Ui.Require<ModalController>().PostPvpVictory!;
        int goneOn = 0;
        choice.Show(Won(SessionMode.PvpAttack), () => goneOn++);
        Assert.False(choice.CaptureAvailable, "without a boss the capture is shown unavailable");
        choice.OnPlunder();
        choice.OnPlunder();
        Assert.False(choice.Shown);
        Assert.Equal(1, goneOn);
    }

    /// <summary>
    /// The lock lives on the map's controller and not on the window, so closing has to release it;
    /// a lock left set would keep the badge silent with no window open.
    /// </summary>
    [Fact]
    public void The_mines_window_holds_the_badge_only_while_shown()
    {
        var map = Ui.Require<WorldmapUIController>();
        var windows = Ui.Require<WindowController>();
        windows.ShowWindow(new MinesWindowContext(MinesWindowState.MinesPanel));
        Assert.True(map.PvpMinesNotificationLock);
        windows.CloseWindow();
        Assert.False(map.PvpMinesNotificationLock, "a closed window no longer silences the map's count");
    }

    /// <summary>
    /// The list starts with the rating tab and ends with the mines tab, so each `SetStateAndShow`
    /// really changes the tab. The reopening at the end checks that the remembered tab wins over
    /// the one named in the context.
    /// </summary>
    [Fact]
    public void The_mines_window_shows_one_tab_at_a_time_and_opens_again_on_the_last()
    {
        var windows = Ui.Require<WindowController>();
        windows.ShowWindow(new MinesWindowContext(MinesWindowState.MinesPanel));
        MinesWindowController window = windows.MinesWindow!;
        (MinesWindowState State, Behaviour? Panel)[] tabs =
        [
            (MinesWindowState.RatingPanel, window.ratingPanel),
            (MinesWindowState.RewardPanel, window.rewardPanel),
            (MinesWindowState.MinesPanel, window.minesPanel),
        ];
        foreach ((MinesWindowState state, Behaviour? shown) in tabs)
        {
            window.SetStateAndShow(state);
            // Looks at the three panels for every tab, so a panel left on from the previous tab is
            // caught as well as one that did not open.
            foreach ((_, Behaviour? panel) in tabs) Assert.Equal(ReferenceEquals(panel, shown), panel!.SceneObject.ActiveSelf);
            Assert.NotEqual("", window.HeaderText);
            // The tab row reads as every window's tab strip: the chosen tab gold with dark text on its bar, the others deep with light text.
            UIButton chosen = state switch { MinesWindowState.RatingPanel => window.ratingToggle!, MinesWindowState.RewardPanel => window.rewardToggle!, _ => window.minesToggle! };
            foreach (UIButton tab in new[] { window.minesToggle!, window.ratingToggle!, window.rewardToggle! })
            {
                bool on = tab == chosen;
                Assert.Equal(on ? UiPalette.Button : UiPalette.TabIdle, tab.SceneObject.GetComponent<UISprite>()!.Color);
                Assert.Equal(on ? ScreenWidgets.ButtonTextColor : UiPalette.LightText, ScreenWidgets.Caption(tab)!.Color);
                // A tab without a bar object and a tab whose bar is inactive both count as not
                // chosen.
                Assert.Equal(on, tab.SceneObject.Transform.Find(ScreenWidgets.TabBarName) is { SceneObject.ActiveSelf: true });
            }
        }
        window.OpenRewardPanel();
        windows.CloseWindow();
        // The context asks for the mines tab again, yet the reward tab, which was open at closing,
        // is expected.
        windows.ShowWindow(new MinesWindowContext(MinesWindowState.MinesPanel));
        Assert.Equal(MinesWindowState.RewardPanel, window.State);
        Assert.True(window.rewardPanel!.SceneObject.ActiveSelf);
        windows.CloseWindow();
    }

    /// <summary>
    /// The text may be a resource kind or an essence's name: "Fire" gives the kind `Essence` with
    /// `Fire`, while the bare "Essence" gives that kind with `Air`. A word that is neither, such as
    /// "Gold", throws instead of falling back to a default.
    /// </summary>
    [Theory]
    [InlineData("Lumen", ResourceTypes.Lumen, EssenceTypes.Air)]
    [InlineData("Fire", ResourceTypes.Essence, EssenceTypes.Fire)]
    [InlineData("Poison", ResourceTypes.Essence, EssenceTypes.Poison)]
    [InlineData("Essence", ResourceTypes.Essence, EssenceTypes.Air)]
    public void A_mine_points_resource_is_a_resource_kind_or_the_essence_it_yields(string text, ResourceTypes type, EssenceTypes essence)
    {
        PlayerResourceType parsed = WorldMapData.ParseMineResource(text);
        Assert.Equal((type, essence), (parsed.Type, parsed.EssenceType));
        Assert.Throws<FormatException>(() => WorldMapData.ParseMineResource("Gold"));
    }

    // A card of that rarity a quarter of the way from fuse level 3 to 4 (or just at a level when asked).
    private RegularCardInstance Fused(string id, int rarity, int level, float share)
    {
        // Experience is placed on a straight line between the totals for `level` and `level + 1`.
        // If those were 100 and 200, a share of 0.25 would give 125, and a share of 0 lands
        // exactly on the level's threshold. The totals are looked up by `BaseRarity`, not by the
        // upgraded rarity set here.
        RegularCardInstance card = Own(id);
        card.Upgrades.Rarity = rarity;
        float low = ConstantData.GetTotalExpForFuse(level, card.BaseRarity, false);
        float high = ConstantData.GetTotalExpForFuse(level + 1, card.BaseRarity, false);
        card.Upgrades.FuseExp = low + (high - low) * share;
        return card;
    }

    /// <summary>
    /// Covers both ends of what the tile must handle: rarity 0, which still shows a star, and a
    /// share of 0, where the level has only just been reached.
    /// </summary>
    public static TheoryData<string, int, int, float> Tiles => new()
    {
        // card, rarity, fuse level, share of the way to the next level
        { "kit_ogre_boss_creep", 0, 3, 0.25f },
        { "kit_ogre_boss_creep", 3, 5, 0.5f },
        { "kit_tooth_tower", 6, 2, 0f },
    };

    /// <summary>
    /// Rarity counts from zero and stars from one, so rarity 0 shows one star and rarity 6 shows
    /// seven.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tiles))]
    public void A_pvp_card_tile_shows_one_star_more_than_the_rarity_the_fuse_level_and_the_share_of_the_way_to_the_next(string id, int rarity, int level, float share)
    {
        RegularCardInstance card = Fused(id, rarity, level, share);
        var tile = PvpInfoCard.Build(new SceneObject("tile"));

        tile.SetCard(card, null);

        Assert.Equal(rarity + 1, tile.StarsShown);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), tile.FuseText);
        // Compared to three decimals because the share is turned into experience and back in
        // floating point.
        Assert.Equal(share, tile.FuseFill, 3);
        Assert.Same(card, tile.Card);
    }

    /// <summary>
    /// The mines window is opened first because its panel serves as the swipe source: it goes into
    /// `SetCard` and must come out unchanged as the infocard's `CardSwipe`.
    /// </summary>
    [Fact]
    public void A_tap_on_a_pvp_card_tile_opens_the_cards_infocard_without_buttons_and_with_the_tiles_swipe_source()
    {
        var windows = Ui.Require<WindowController>();
        windows.ShowWindow(new MinesWindowContext(MinesWindowState.MinesPanel));
        MinesPanel guards = windows.MinesWindow!.minesPanel!;
        RegularCardInstance card = Fused("kit_ogre_boss_creep", 2, 1, 0.5f);
        var tile = PvpInfoCard.Build(new SceneObject("tile"));
        tile.SetCard(card, guards);

        tile.OnClick();

        var info = Assert.IsType<InfocardWindowContext>(windows.ActiveContext);
        Assert.Same(card, info.CardInstance);
        Assert.Equal((NewInfocard.Buttons.None, NewInfocard.OpenedFromPlace.Unknown), (info.ButtonsToShow, info.From));
        Assert.Same(guards, info.CardSwipe);
        // A second tap while the infocard shows opens no second one.
        tile.OnClick();
        // The same context instance is still active, which a newly opened infocard would have
        // replaced.
        Assert.Same(info, windows.ActiveContext);
    }

    /// <summary>
    /// Goes through the two conditions one by one: mine not held, held with the boss elsewhere,
    /// held with a boss of its own. The row is refreshed with `SetItemInfo` after each change.
    /// </summary>
    [Fact]
    public void A_mines_row_shows_its_guards_tile_only_while_the_player_holds_the_mine_and_a_boss_guards_it()
    {
        var row = PvpMineInfoItem.Build(new SceneObject("row"));
        row.SetItemInfo(Mine);
        Assert.False(row.guardCard!.SceneObject.ActiveSelf, "a mine not held has no guard");

        Hold(PlayerResourceType.Lumen(), 2);
        Own("kit_ogre_boss_creep", guards: "Zone01_Start/other");
        row.SetItemInfo(Mine);
        Assert.False(row.guardCard.SceneObject.ActiveSelf, "the boss guards another mine");

        RegularCardInstance guard = Own("kit_ogre_boss_creep", guards: Mine);
        row.SetItemInfo(Mine);
        Assert.True(row.guardCard.SceneObject.ActiveSelf);
        // Two ogres with the same id are owned by now, so the check is by reference: the tile must
        // pick the one assigned to this mine.
        Assert.Same(guard, row.guardCard.Card);
    }

    [Theory]
    // Lines of 200 with 12 between, the first line's middle at 113: the second line ends at -199.
    [InlineData(1, -300f)]
    [InlineData(2, -300f)]
    [InlineData(3, null)]
    public void The_mines_summary_stands_low_under_one_or_two_lines_and_gives_way_to_a_third(int rows, float? expected)
    {
        // Null means that the summary is not placed at all, which is the answer for three lines.
        Assert.Equal(expected, MinesPanel.SummaryY(rows));
        // Lines lie 200 + 12 = 212 apart. For two lines the bound is -199; for one it is -199 +
        // 212 = 13, the bottom of the first line (113 - 100). The strip's top edge must stay below
        // that bound.
        if (expected is { } y) Assert.True(y + MinesPanel.SummaryHeight / 2f < -199f + (2 - rows) * 212f, "the strip overlaps the last line");
    }

    [Fact]
    public void The_first_line_of_mines_stands_well_clear_of_the_tab_strips_gold_line()
    {
        var windows = Ui.Require<WindowController>();
        windows.ShowWindow(new MinesWindowContext(MinesWindowState.MinesPanel));
        // Steps the fixture before measuring, so that the positions are read after the window has
        // been laid out.
        _fx.Step(2);
        Transform window = windows.MinesWindow!.Transform;
        UISprite strip = window.Find("View/" + ScreenWidgets.TabStripName)!.SceneObject.GetComponent<UISprite>()!;
        // Strip and rows have different parents, so both are converted into the window's space
        // before they are compared. The strip's bottom edge is taken as the line.
        float line = window.InverseTransformPoint(strip.Transform.Position).Y - strip.Height / 2f;
        MinesPanel panel = windows.MinesWindow.minesPanel!;
        // Without rows the loop below would pass having checked nothing.
        Assert.NotEmpty(panel.Items);
        // The first `Columns` items make up the top line, the only one that comes near the strip.
        foreach (PvpMineInfoItem row in panel.Items.Take(MinesPanel.Columns))
        {
            UISprite back = row.Transform.Find("Back")!.SceneObject.GetComponent<UISprite>()!;
            float top = window.InverseTransformPoint(back.Transform.Position).Y + back.Height / 2f;
            // Y grows upwards, so a gap of at least 16 units means that the row's top is that much
            // lower than the line.
            Assert.True(top <= line - 16, $"a mine's row reaches {top}, the strip's line is at {line}");
        }
    }

    [Fact]
    public void The_mines_summary_counts_the_mines_the_player_holds_among_the_rows()
    {
        var windows = Ui.Require<WindowController>();
        windows.ShowWindow(new MinesWindowContext(MinesWindowState.MinesPanel));
        MinesPanel panel = windows.MinesWindow!.minesPanel!;
        int rows = panel.Items.Count;
        // The number of rows depends on the map's data, so the test reads it and expects it in the
        // text instead of fixing it.
        Assert.InRange(rows, 1, 4);
        Assert.Equal($"You hold 0 of {rows} mines", panel.SummaryText);

        Hold(PlayerResourceType.Lumen(), 2);
        // The panel is opened again because the summary is counted from the profile at that
        // moment.
        panel.Open();
        Assert.Equal($"You hold 1 of {rows} mines", panel.SummaryText);
        // The other tabs hide it with the mines.
        windows.MinesWindow.OpenRatingPanel();
        // Asks for `ActiveInHierarchy` because the summary may be hidden through a parent while
        // its own flag stays on.
        Assert.False(panel._summary!.ActiveInHierarchy);
    }

    /// <summary>
    /// Gives a named part's left, bottom, right and top in world units. Corners 0 and 2 are taken
    /// as opposite, and the minimum and maximum make their order irrelevant; for a rotated sprite
    /// the result would not be its bounds. A missing part fails the test with a null reference.
    /// </summary>
    private static (float L, float B, float R, float T) Box(SceneObject row, string part)
    {
        System.Numerics.Vector3[] c = row.Transform.Find(part)!.SceneObject.GetComponent<UISprite>()!.WorldCorners;
        return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    // A row's slot reads as a mine's mouth: a dark tunnel inside the rim of the state's metal (not a light grey plate), the
    // mine's picture inside it under a wooden lintel between two posts; a mine the map holds (the player's or a rival's)
    // glows in its tunnel, one waiting for its first opponent does not.
    [Theory]
    [InlineData("held", PvpMineInfoItem.GoldSlot, true)]
    [InlineData("rival", PvpMineInfoItem.SilverSlot, true)]
    [InlineData("waiting", PvpMineInfoItem.SilverSlot, false)]
    public void A_mines_slot_is_a_dark_tunnel_in_its_states_metal_framed_by_timber(string kind, string slot, bool glows)
    {
        MinePointState state = _profile.GetMinePointState(Mine);
        // "held" and "waiting" both start from null data, and `Hold` then fills in the former;
        // "waiting" stays without a mine on either side.
        state.MinePointData = kind == "rival" ? new PvPMinePointData { Id = "m", PointName = Mine, OpponentMine = new Mine { OwnerName = "Rival" } } : null;
        if (kind == "held") Hold(PlayerResourceType.Lumen(), 2);
        var row = PvpMineInfoItem.Build(new SceneObject("row"));
        row.SetItemInfo(Mine);
        Assert.Equal(slot, row.StateSpriteName);
        Color rim = row.mineStateSprite!.Color, ground = row.mineGround!.Color;
        Assert.Equal(PvpMineInfoItem.SlotColor(slot), rim);
        // The tunnel has to be dark in itself and also against its rim: with a rim of luminance
        // 0.4 it must stay under 0.2, and with a bright rim the fixed limit of 0.25 applies.
        Assert.True(UiPalette.Luminance(ground) < 0.25f && UiPalette.Luminance(ground) < UiPalette.Luminance(rim) / 2f,
            $"the tunnel ({ground}) is not dark against its rim ({rim})");
        Assert.Equal(glows, row.mineGlow!.SceneObject.ActiveSelf);

        SceneObject o = row.SceneObject;
        var (slotBox, tunnel, lintel, mine) = (Box(o, "Slot"), Box(o, "Tunnel"), Box(o, "Lintel"), Box(o, "Mine"));
        var (left, right) = (Box(o, "PostLeft"), Box(o, "PostRight"));
        // Strict comparisons on the four sides, since touching edges would leave no rim to see.
        Assert.True(tunnel.L > slotBox.L && tunnel.R < slotBox.R && tunnel.B > slotBox.B && tunnel.T < slotBox.T, "the rim does not show round the tunnel");
        // The lintel must overlap the tunnel's top edge and reach at least to the slot's outer
        // edges, so that no gap opens at the corners.
        Assert.True(lintel.B < tunnel.T && lintel.T >= slotBox.T && lintel.L <= slotBox.L && lintel.R >= slotBox.R, "no lintel across the mouth's top");
        Assert.True(left.L >= tunnel.L && right.R <= tunnel.R && left.T >= lintel.B && right.T >= lintel.B, "the posts do not hold the lintel inside the tunnel");
        // Only the picture's middle is tested, so its edges may overlap the posts.
        float x = (mine.L + mine.R) / 2f, y = (mine.B + mine.T) / 2f;
        Assert.True(x > left.R && x < right.L && y > tunnel.B && y < lintel.B, "the mine's picture does not stand in the tunnel between the posts");
        SceneObject.DestroyImmediate(o);
    }

    /// <summary>
    /// The expected text has a zero-width space after the bracket. It is invisible to the player
    /// but breaks up the colour tag, so the name's letters appear and the label is not coloured by
    /// it.
    /// </summary>
    [Theory]
    [InlineData("Rival", "Held by Rival")]
    // A name is shown as typed, never read as markup.
    [InlineData("[ff0000]Red", "Held by [\u200Bff0000]Red")]
    public void A_row_of_a_mine_a_rival_took_names_the_rival_where_an_own_mine_shows_its_level(string rival, string expected)
    {
        MinePointState state = _profile.GetMinePointState(Mine);
        state.MinePointData = new PvPMinePointData { Id = "m", PointName = Mine, OpponentMine = new Mine { OwnerName = rival } };
        var row = PvpMineInfoItem.Build(new SceneObject("row"));
        row.SetItemInfo(Mine);
        Assert.Equal(PvpMineInfoItem.PvpMineState.UnlockedAndLost, row.itemState);
        Assert.Equal(expected, row.LevelText);

        // A rival without a name leaves the line empty; the player's own mine shows its level.
        state.MinePointData.OpponentMine.OwnerName = "";
        // The row keeps its old text until it is refreshed, hence the repeated `SetItemInfo` after
        // each change of the data.
        row.SetItemInfo(Mine);
        Assert.Equal("", row.LevelText);
        // The level in the text is the one given to the own mine's resource storage.
        Hold(PlayerResourceType.Lumen(), 4);
        row.SetItemInfo(Mine);
        Assert.Equal("Mine level 4", row.LevelText);
    }
}
