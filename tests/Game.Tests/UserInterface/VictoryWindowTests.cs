/*
 * Shows the end-of-battle window through the WindowController for hand-made battle reports and
 * checks what it lists, draws and records. The constructor builds the UI, a fresh profile and a
 * Core with the loaded settings; Report makes the input and Show opens the window. A test then
 * moves the window on by tapping (SkipAnimation), by jumping to the reward screen
 * (SkipFirstScreen) or by stepping frames through the fixture, and reads its state flags, texts
 * and widget bounds. Profile and loot table are shared between window and test, so changes to the
 * profile that the window should react to are made before Show.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The end-of-battle window filled from reports: which loot it lists (the first reward table's rows
/// are challenges 0, 3 and 6 with the basic boxes C, N×2 and S), the lost loot it records, its
/// buttons and its ways out.
/// </summary>
public sealed class VictoryWindowTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom before the constructor body, so the fixture exists
    /// before the cards are set up and both exist before the profile is made.
    /// </summary>
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;
    private readonly SceneObject _root;
    /// <summary>
    /// The loot table of the very settings given to the core and the profile, so expected box ids
    /// come from the data in use and needn't be written out in the tests.
    /// </summary>
    private readonly SessionLootSettings _loot;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with its own profile,
    /// core and UI. The UI is created first, and the settings are initialised before the core and
    /// the profile receive them.
    /// </summary>
    public VictoryWindowTests()
    {
        _fx.CreateUi();
        _profile = ProfileKit.New();
        _root = new SceneObject("core");
        Core core = _root.AddComponent<Core>();
        core.StartsGame = false;
        core.SetPlayerProfile(_profile);
        global::Settings.SettingsManager settings = global::Settings.SettingsManager.Load();
        settings.Init();
        core.settings = settings;
        _profile.GameSettings = settings;
        _loot = settings.sessionLootSettings!;
    }

    public void Dispose()
    {
        // Taken down in the reverse order of building: the core's object first, then the cards,
        // and last the fixture that the others were built on.
        SceneObject.DestroyImmediate(_root);
        _cards.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// Turns a one-letter box code, as used in the theory rows, into the id that the loot views and
    /// the profile store.
    /// </summary>
    private string Box(char code) => SessionLootSettingsExt.GetLootBoxId(_loot, code);

    /// <summary>
    /// Any result but a win leaves 0 hit points of 20. The reward row is fixed at the first table
    /// and the index picks the row in it, so a caller has to pass a challenge and an index that
    /// belong together, such as 3 with 1 or 6 with 2. Wave, boss, card and event values keep their
    /// defaults until a test sets them.
    /// </summary>
    private static SessionEndReport Report(SessionResult result, int challenge, int index, SessionMode mode = SessionMode.Regular) => new()
    {
        Result = result,
        Mode = mode,
        ChallengeNumber = challenge,
        StartPlayerHp = 20,
        PlayerHp = result == SessionResult.Win ? 20 : 0,
        LumenLeft = 40,
        ExpBonus = 12,
        PointName = "Zone01_Start/s1",
        SessionRewards = new SessionRewards { RewardRow = 0, RewardIndex = index, Action = CurrencyAction.EpveLoot },
    };

    /// <summary>
    /// Passes no callback for the closing; the boost test, which counts closings, calls the
    /// controller itself.
    /// </summary>
    private VictoryWindow Show(SessionEndReport report) => Ui.Require<WindowController>().ShowVictoryScreen(report, null);

    [Fact]
    public void The_victory_window_counts_among_the_windows_outside_the_stack_and_the_switch_to_a_battle_closes_it()
    {
        WindowController windows = Ui.Require<WindowController>();
        VictoryWindow window = Show(Report(SessionResult.Loss, 0, 0));
        // The order is part of the check: the victory window stands between the take-card and the
        // level-up window.
        Assert.Equal([windows.TakeCardWindow!, window, windows.LevelUpScreen!], windows.Windows);
        Assert.False(windows.AllWindowsDisabled);

        windows.Reset();
        Assert.False(window.Enabled);
        Assert.True(windows.AllWindowsDisabled);
        Assert.Equal(typeof(VictoryWindow), Ui.LastClosedWindowType);

        // Closed already, it is not closed again.
        Ui.LastClosedWindowType = null;
        // The last closed type was cleared just before, so a second closing of the victory window
        // would show up here.
        windows.Reset();
        Assert.NotEqual(typeof(VictoryWindow), Ui.LastClosedWindowType);
    }

    [Fact]
    public void A_defeat_outside_a_challenge_lists_no_loot_offers_the_restart_and_continues_without_a_claim()
    {
        // Loot left over from an earlier battle. A battle that pays nothing must leave this record
        // alone, so the id is looked up again after the window is shown.
        _profile.SetLostLoot("earlier", 1, CurrencyAction.EpveLoot);
        VictoryWindow window = Show(Report(SessionResult.Loss, 0, 0));

        Assert.Equal(TextManager.GetText("defeat"), window.TitleText);
        Assert.False(window.RewardLootAvailable);
        Assert.True(window.RestartButton!.SceneObject.ActiveSelf);
        Assert.False(window.ChallengeButton!.SceneObject.ActiveSelf);
        Assert.False(window.RatingButton!.SceneObject.ActiveSelf);
        Assert.Equal("earlier", _profile.Data.LootData.LostLootId);
        window.SkipFirstScreen();
        Assert.False(window.LootView!.SceneObject.ActiveSelf);

        // Leaving a window without loot goes straight to closing, with no claim and no reward
        // window between.
        window.OnContinue();

        Assert.True(window.HasState(VictoryWindow.States.Closing | VictoryWindow.States.ResAnimationDone));
        Assert.False(window.HasState(VictoryWindow.States.Restart));
        Assert.Empty(window.ClaimedLoot);
    }

    /// <summary>
    /// The next box is due at the next row's challenge. After a win at challenge 0 that is 3 - 0 =
    /// 3 battles, and after a win at challenge 3 it is 6 - 3 = 3. A loss at challenge 3 doesn't
    /// move the run on, so one more battle is needed: 4.
    /// </summary>
    [Theory]
    [InlineData(SessionResult.Win, 0, 0, 'C', 1, 'N', 2, 3)]
    [InlineData(SessionResult.Loss, 3, 1, 'N', 2, 'S', 1, 4)]
    [InlineData(SessionResult.Win, 3, 1, 'N', 2, 'S', 1, 3)]
    public void A_paying_battle_lists_the_box_paid_now_and_the_next_rows_box_with_the_battles_to_go(
        SessionResult result, int challenge, int index, char now, int nowAmount, char next, int nextAmount, int battles)
    {
        VictoryWindow window = Show(Report(result, challenge, index));
        window.SkipFirstScreen();

        IncrementalLootView view = window.LootView!;
        Assert.True(window.RewardLootAvailable);
        Assert.True(view.SceneObject.ActiveSelf);
        // With a further row to come, the window uses the two side places, current and next, and
        // leaves the main one empty.
        Assert.Equal([IncrementalLootView.CurrentRewardIndex, IncrementalLootView.NextRewardIndex], view.ShownBasicPlaces);
        // View 1 holds the box paid now and view 2 the next one. The multiplier is written from
        // two boxes up, so a single box has an empty text and two read "x2".
        Assert.Equal((Box(now), nowAmount >= 2 ? $"x{nowAmount}" : ""), (view.BasicRewardViews[1].LootBoxId, view.BasicRewardViews[1].MultiplierText));
        Assert.Equal((Box(next), nextAmount >= 2 ? $"x{nextAmount}" : ""), (view.BasicRewardViews[2].LootBoxId, view.BasicRewardViews[2].MultiplierText));
        Assert.Equal(TextManager.ParseAndFormat(IncrementalLootView.NextChallengeKey, battles.ToString(System.Globalization.CultureInfo.InvariantCulture)), view.BasicArrowText);
        // The shop is still locked: the boost column is hidden, without its cover.
        Assert.Empty(view.ShownBoostPlaces);
        Assert.False(view.FadeShown);
        // Showing the window already records the box as lost loot, before anything is claimed, so
        // the profile still holds it if the claim doesn't follow.
        Assert.Equal((Box(now), nowAmount), (_profile.Data.LootData.LostLootId, _profile.Data.LootData.LostLootAmount));
        Assert.False(window.RestartButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_league_battle_offers_no_rating_button_and_a_tapped_box_opens_its_preview_over_the_hidden_window_until_back()
    {
        VictoryWindow window = Show(Report(SessionResult.Win, 0, 0, SessionMode.PvpLeague));
        window.SkipFirstScreen();

        Assert.False(window.RatingButton!.SceneObject.ActiveSelf);
        // View 1 is the current reward's place, which is filled because a win at index 0 has a
        // next row.
        LootBoxSlotView box = window.LootView!.BasicRewardViews[1];
        box.OnClick();
        WindowController windows = Ui.Require<WindowController>();
        var preview = Assert.IsType<LootBoxShoppingConfirmContext>(windows.ActiveContext);
        Assert.Equal(box.LootBoxId, preview.LootBoxId);
        // The window is hidden while the preview is open, not closed: after going back it is
        // active again and still holds its report.
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.True(windows.BoosterShoppingConfirm!.BackButton!.SceneObject.ActiveSelf);
        // The preview reuses the shopping window, so its buy button has to be hidden and its back
        // button shown.
        Assert.False(windows.BoosterShoppingConfirm.BuyButton!.SceneObject.ActiveSelf);

        windows.BoosterShoppingConfirm.OnCancel();
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.NotNull(window.Report);
        Assert.False(windows.HasActiveWindows);
    }

    [Fact]
    public void The_last_row_pays_its_box_alone_and_with_the_shop_open_the_boost_column_shows_greyed_under_its_cover()
    {
        (_profile.Data.UnlockedBonuses ??= [])[GameBonus.UnlockShop] = 1;
        // Index 2 is the last row of the table. With no next row, the one box moves to the main
        // place, view 0, instead of the current and next pair.
        VictoryWindow window = Show(Report(SessionResult.Win, 6, 2));

        IncrementalLootView view = window.LootView!;
        Assert.Equal([IncrementalLootView.MainRewardIndex], view.ShownBasicPlaces);
        Assert.Equal(Box('S'), view.BasicRewardViews[0].LootBoxId);
        Assert.Equal([IncrementalLootView.MainRewardIndex], view.ShownBoostPlaces);
        Assert.Equal(SessionLootSettingsExt.GetLootBoxId(_loot, 'L'), view.BoostRewardViews[0].LootBoxId);
        // The boost box is shown darkened because no boost runs; the cover lies over it and takes
        // the tap.
        Assert.Equal(UiUtils.DarkenColor, view.BoostRewardViews[0].slotIcon!.Color);
        Assert.True(view.FadeShown);

        // A tap on the cover opens the profile window (where the boost shows) over the hidden window.
        view.OnLockedLootBoxClickHandler();
        WindowController windows = Ui.Require<WindowController>();
        Assert.IsType<ProfileWindowContext>(windows.ActiveContext);
        Assert.False(window.SceneObject.ActiveSelf);
        Ui.CloseWindow();
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.True(view.FadeShown);
        // The report is still there, so the profile window hid this window without ending it.
        Assert.NotNull(window.Report);
    }

    [Fact]
    public void Without_the_shop_the_boost_cover_opens_nothing()
    {
        // The same battle as in the test above but with the shop left locked, so the difference in
        // the tap's effect comes from the unlock alone.
        VictoryWindow window = Show(Report(SessionResult.Win, 6, 2));
        window.LootView!.OnLockedLootBoxClickHandler();
        Assert.False(Ui.Require<WindowController>().HasActiveWindows);
        Assert.True(window.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A regular defeat within a challenge pays loot, so challenge 2 is used here to show that the
    /// castle modes rule the loot out. The restart button, which a regular defeat outside a
    /// challenge offers, must be missing as well.
    /// </summary>
    [Theory]
    [InlineData(SessionMode.Castle, SessionResult.Loss)]
    [InlineData(SessionMode.CastleBonus, SessionResult.Aborted)]
    public void A_lost_castle_battle_pays_no_loot_and_offers_no_restart(SessionMode mode, SessionResult result)
    {
        VictoryWindow window = Show(Report(result, 2, 0, mode));

        Assert.False(window.RewardLootAvailable);
        Assert.False(window.RestartButton!.SceneObject.ActiveSelf);
        Assert.False(window.ChallengeButton!.SceneObject.ActiveSelf);
    }

    /// <summary>A running roll event paying 5 of its currency "gem" for a won battle.</summary>
    private void RollEventPayingForWins()
    {
        // Has to lie within the event's level range of 1 to 100, or the event wouldn't count as
        // active for this player.
        _profile.Data.Level = 12;
        // The end and the currency deadline both lie seven days after the kit's start time, so
        // that the event is running and still dropping its currency.
        var rollEvent = new RollGMEvent
        {
            EventId = 7, CurrencyCode = "gem", MinPlayerLevel = 1, MaxPlayerLevel = 100, CurrencyForBattleWin = 5,
            EndTime = ProfileKit.Start.AddDays(7), CurrencyDropDue = ProfileKit.Start.AddDays(7),
            LootRandom = LootRandom.Create("kit_wheel"),
        };
        // The event is packed, serialised, read back and unpacked before it reaches the manager,
        // so the test uses data in the form a transferred answer has, and not the object built
        // above.
        GetGMEventsResult result = Zovev.Deserialize<GetGMEventsResult>(Zovev.Serialize(GetGMEventsResult.Pack(1, [rollEvent]), true));
        result.Unpack();
        _profile.GMEventManager.OnUpdateEvents(result);
        // Checks the setup itself: if the event weren't taken up, the rows that expect no currency
        // would pass for the wrong reason.
        Assert.Equal(7, _profile.GMEventManager.Rolls.GetActiveEventId());
    }

    /// <summary>
    /// The event is the same in all rows, so the amount must come from the report and not from the
    /// event's setting of 5: a win that reports 0 shows nothing. The last row reports 5 but is a
    /// castle battle, so the mode hides it.
    /// </summary>
    [Theory]
    [InlineData(SessionResult.Win, SessionMode.Regular, 5, true)]
    [InlineData(SessionResult.Win, SessionMode.Regular, 0, false)]   // nothing was paid
    [InlineData(SessionResult.Loss, SessionMode.Regular, 0, false)]
    [InlineData(SessionResult.Win, SessionMode.Castle, 5, false)]
    public void A_win_in_a_currency_dropping_event_shows_the_event_currency_it_paid_in_the_header(SessionResult result, SessionMode mode, int paid, bool shown)
    {
        RollEventPayingForWins();
        SessionEndReport report = Report(result, 0, 0, mode);
        report.EventCurrencyDrop = paid;

        VictoryWindow window = Show(report);

        // Read on the first screen and once more after the skip, because the header has to keep
        // the currency on the reward screen.
        Assert.Equal(shown ? (GMEventsExt.GetCurrencyIconName("gem"), "5") : null, window.EventCurrencyShown);
        window.SkipFirstScreen();
        Assert.Equal(shown, window.EventCurrencyShown is not null);
    }

    // In Arabic the result line is read right to left: the Lumen won, a gain beside its caption, shows its sign where that
    // line's reader meets it first, on the right of its digits; the layout check reads the whole window so and finds no
    // sign read after its digits.
    [Fact]
    public void In_arabic_the_lumen_won_beside_its_caption_shows_its_sign_where_it_is_read_first()
    {
        ToolkitChanges.Install(); // as the desktop start-up does
        // Switched before the window is shown, so that its labels are filled and laid out in
        // Arabic from the start.
        TextManager.Language = ArabicLabelTextSetter.ArabicLanguage;
        SessionEndReport report = Report(SessionResult.Win, 0, 0);
        VictoryWindow window = Show(report);
        window.SkipFirstScreen();
        _fx.Step(2);

        // The result line has several labels named Value; the last one belongs to the Lumen won,
        // which closes the line.
        UILabel won = window.SceneObject.Transform.Find("Body/SecondScreen/ResultLine")!.GetComponentsInChildren<UILabel>()
            .Where(static l => l.SceneObject.Name == "Value").Last();
        string digits = report.LumenRewardFor(_profile).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The processed text is in drawing order, left to right, so a sign on the right of the
        // digits comes last: a gain of 7 reads "7+". Right-to-left marks are invisible and are
        // taken out before the comparison.
        Assert.Equal(digits + "+", won.ProcessedText.Replace("\u200F", "", StringComparison.Ordinal));
        Assert.Empty(LayoutCheck.Run().Where(static i => i.Kind == LayoutCheck.SignAfterDigits).Select(static i => i.ToString()));
    }

    [Fact]
    public void Without_an_event_that_pays_for_wins_no_event_currency_shows()
    {
        SessionEndReport report = Report(SessionResult.Win, 0, 0);
        // The report claims a payment but no event was set up, so the amount alone must not make
        // the currency appear.
        report.EventCurrencyDrop = 5;
        Assert.Null(Show(report).EventCurrencyShown);
    }

    [Theory]
    [InlineData(SessionResult.Win)]
    [InlineData(SessionResult.Loss)]
    public void The_reward_screen_keeps_a_wins_result_in_one_line_clear_of_the_banner_the_experience_and_the_loot(SessionResult result)
    {
        VictoryWindow window = Show(Report(result, 0, 0));
        window.SkipFirstScreen();
        Assert.True(window.SecondScreenShown);
        // A defeat has no such line on the reward screen; with nothing to measure, the case ends
        // here.
        if (result != SessionResult.Win)
        {
            Assert.Empty(window.ResultLineTexts);
            return;
        }
        IReadOnlyList<string> line = window.ResultLineTexts;
        Assert.Equal(3, line.Count);
        // 20 and 40 are the hit points and the Lumen that Report sets for a win. The third text is
        // checked by its sign and caption only, since its amount is computed.
        Assert.Equal("20 " + TextManager.GetText(VictoryWindow.Keys.HpLeft), line[0]);
        Assert.Equal("40 " + TextManager.GetText(VictoryWindow.Keys.LumenLeft), line[1]);
        Assert.StartsWith("+", line[2], StringComparison.Ordinal);
        Assert.EndsWith(" " + TextManager.GetText(VictoryWindow.Keys.LumenReward), line[2], StringComparison.Ordinal);

        // Measured in the window body's units: every piece stands in a row left to right, apart from the
        // experience counter's caption and value, under the banner and above the loot's cover.
        Transform body = window.SceneObject.Transform.Find("Body")!;
        Transform row = body.Find("SecondScreen/ResultLine")!;
        (float Left, float Right, float Bottom, float Top) Box(Transform t, Vector2 size)
        {
            // Converts the widget's position into the body's units and spreads the size evenly
            // around it, which is right for widgets placed by their centre: a centre of 100 and a
            // width of 40 give 80 to 120.
            Vector3 c = body.InverseTransformPoint(t.Position);
            return (c.X - size.X / 2f, c.X + size.X / 2f, c.Y - size.Y / 2f, c.Y + size.Y / 2f);
        }
        var pieces = new List<(float Left, float Right, float Bottom, float Top)>();
        for (int i = 0; i < row.ChildCount; i++)
        {
            SceneObject piece = row.GetChild(i).SceneObject;
            // The plate lies behind the whole line and would overlap every piece.
            if (piece.Name == "Plate") continue;
            if (piece.GetComponent<UILabel>() is { } label) pieces.Add(Box(piece.Transform, label.PrintedSize));
            else if (piece.GetComponent<UISprite>() is { } icon) pieces.Add(Box(piece.Transform, new Vector2(icon.Width, icon.Height)));
        }
        // Three pieces for each of the three figures. The count also catches a missing piece,
        // which the comparison of neighbours below wouldn't notice.
        Assert.Equal(9, pieces.Count);
        for (int i = 1; i < pieces.Count; i++) Assert.True(pieces[i].Left >= pieces[i - 1].Right, $"piece {i} overlaps the one before it");
        UISprite plate = row.Find("Plate")!.SceneObject.GetComponent<UISprite>()!;
        var band = Box(plate.Transform, new Vector2(plate.Width, plate.Height));
        Assert.True(band.Left <= pieces[0].Left && band.Right >= pieces[^1].Right, "the plate does not take in the line");
        foreach (string name in new[] { "ExpAnimation/ExpCaption", "ExpAnimation/Exp" })
        {
            UILabel exp = body.Find(name)!.SceneObject.GetComponent<UILabel>()!;
            var e = Box(exp.Transform, exp.PrintedSize);
            // The plate is clear of the text if it ends to its left, lies above it or lies below
            // it. Standing to its right isn't accepted.
            Assert.True(band.Right <= e.Left || band.Bottom >= e.Top || band.Top <= e.Bottom, $"the line's plate runs into {name}");
        }
        UISprite cover = window.LootView!.fade!.GetComponent<UISprite>()!;
        Vector3 scale = window.LootView.Transform.LossyScale;
        // The cover's size is in the loot view's units, so it is scaled up to world size and then
        // divided by the body's scale. With scales of 0.5 and 0.25, a width of 100 counts as 200.
        // The body's X scale serves both axes, so the body must be scaled evenly.
        var fade = Box(cover.Transform, new Vector2(cover.Width * scale.X, cover.Height * scale.Y) / body.LossyScale.X);
        Assert.True(band.Bottom >= fade.Top, $"the line ({band.Bottom}) comes down onto the loot's cover ({fade.Top})");
        UISprite ribbon = body.Find("CircleVictory/Edge")!.SceneObject.GetComponent<UISprite>()!;
        Assert.True(band.Top <= Box(ribbon.Transform, new Vector2(ribbon.Width, ribbon.Height)).Bottom, "the line runs into the banner");
    }

    [Theory]
    // Waves held of the battle's waves; a boss that took the last hit point adds its health left.
    [InlineData(0, 7, 15, -1, new[] { "7/15" })]
    [InlineData(0, 14, 15, 35, new[] { "14/15", "35 %" })]
    [InlineData(0, 3, 10, 0, new[] { "3/10", "0 %" })]
    // A challenge run's defeat pays loot: its line stays with the reward screen too.
    [InlineData(2, 9, 12, -1, new[] { "9/12" })]
    public void A_defeat_shows_its_result_in_one_line_clear_of_the_banner_the_experience_the_cards_and_the_buttons(int challenge, int waves, int total, int bossHp, string[] values)
    {
        SessionEndReport report = Report(SessionResult.Loss, challenge, 0);
        report.WavesDefended = waves;
        report.WavesTotal = total;
        report.BossHpPercent = bossHp;
        VictoryWindow window = Show(report);
        // Values and captions are paired by position: the first value is the waves, the second the
        // boss's health. A boss value of -1 means no boss figure, while 0 is a real figure and is
        // shown as "0 %".
        string[] captions = [TextManager.GetText(VictoryWindow.Keys.WavesDefended), TextManager.GetText(VictoryWindow.Keys.BossHpLeft)];
        string[] expected = [.. values.Select((v, i) => v + " " + captions[i])];
        Assert.Equal(expected, window.DefeatLineTexts);
        Assert.Empty(window.ResultLineTexts);
        window.SkipFirstScreen();
        // Unlike a win's line, this one is there from the first screen on and must read the same
        // after the skip.
        Assert.Equal(expected, window.DefeatLineTexts);

        Transform body = window.SceneObject.Transform.Find("Body")!;
        (float Left, float Right, float Bottom, float Top) Box(Transform t, Vector2 size)
        {
            Vector3 c = body.InverseTransformPoint(t.Position);
            return (c.X - size.X / 2f, c.X + size.X / 2f, c.Y - size.Y / 2f, c.Y + size.Y / 2f);
        }
        // True when the rectangles lie fully to one side of each other on either axis; touching
        // edges count as apart. Within this test the name hides the class's colour distance Apart.
        static bool Apart((float Left, float Right, float Bottom, float Top) a, (float Left, float Right, float Bottom, float Top) b) =>
            a.Right <= b.Left || b.Right <= a.Left || a.Top <= b.Bottom || b.Top <= a.Bottom;
        Transform row = body.Find("DefeatLine")!;
        UISprite plate = row.Find("Plate")!.SceneObject.GetComponent<UISprite>()!;
        var band = Box(plate.Transform, new Vector2(plate.Width, plate.Height));
        var pieces = new List<(float Left, float Right, float Bottom, float Top)>();
        for (int i = 0; i < row.ChildCount; i++)
        {
            SceneObject piece = row.GetChild(i).SceneObject;
            // Without a boss figure its pieces may remain in the row but switched off, so inactive
            // children are left out as well as the plate.
            if (piece.Name == "Plate" || !piece.ActiveSelf) continue;
            if (piece.GetComponent<UILabel>() is { } label) pieces.Add(Box(piece.Transform, label.PrintedSize));
            else if (piece.GetComponent<UISprite>() is { } icon) pieces.Add(Box(piece.Transform, new Vector2(icon.Width, icon.Height)));
        }
        // Three pieces for each figure: 3 for the waves alone, 6 with a boss.
        Assert.Equal(3 * values.Length, pieces.Count);
        for (int i = 1; i < pieces.Count; i++) Assert.True(pieces[i].Left >= pieces[i - 1].Right, $"piece {i} overlaps the one before it");
        Assert.True(band.Left <= pieces[0].Left && band.Right >= pieces[^1].Right, "the plate does not take in the line");
        // In the body's units around its centre, so the plate may be at most 1240 wide.
        Assert.True(band.Left >= -620 && band.Right <= 620, "the line runs out of the window");
        foreach (string name in new[] { "ExpAnimation/ExpCaption", "ExpAnimation/Exp" })
        {
            UILabel exp = body.Find(name)!.SceneObject.GetComponent<UILabel>()!;
            Assert.True(Apart(band, Box(exp.Transform, exp.PrintedSize)), $"the line's plate runs into {name}");
        }
        UISprite ribbon = body.Find("CircleDefeat/Edge")!.SceneObject.GetComponent<UISprite>()!;
        Assert.True(band.Top <= Box(ribbon.Transform, new Vector2(ribbon.Width, ribbon.Height)).Bottom, "the line runs into the banner");
        // Cards and cover depend on the report: these reports carry no card changes, and loot is
        // paid in the challenge row. Either is compared only while it is shown, since a hidden
        // widget's bounds say nothing about what the player sees.
        if (window.CardsBackShown)
        {
            UISprite cards = body.Find("CardsBack")!.SceneObject.GetComponent<UISprite>()!;
            Assert.True(Apart(band, Box(cards.Transform, new Vector2(cards.Width, cards.Height))), "the line runs into the cards");
        }
        if (window.LootView is { SceneObject.ActiveInHierarchy: true } loot && loot.fade is { ActiveSelf: true } fade)
        {
            UISprite cover = fade.GetComponent<UISprite>()!;
            Vector3 scale = loot.Transform.LossyScale;
            Assert.True(band.Bottom >= Box(cover.Transform, new Vector2(cover.Width * scale.X, cover.Height * scale.Y) / body.LossyScale.X).Top, "the line comes down onto the loot's cover");
        }
    }

    [Fact]
    public void A_win_shows_no_defeat_line_and_a_defeat_after_it_no_win_line()
    {
        VictoryWindow window = Show(Report(SessionResult.Win, 0, 0));
        window.SkipFirstScreen();
        Assert.Empty(window.DefeatLineTexts);
        Assert.NotEmpty(window.ResultLineTexts);

        SessionEndReport loss = Report(SessionResult.Loss, 0, 0);
        loss.WavesDefended = 2;
        loss.WavesTotal = 8;
        // Shown again without hiding the window first, so what the win left behind has to be
        // cleared by the new report itself.
        window = Show(loss);
        window.SkipFirstScreen();
        Assert.Empty(window.ResultLineTexts);
        Assert.Equal(["2/8 " + TextManager.GetText(VictoryWindow.Keys.WavesDefended)], window.DefeatLineTexts);
    }

    [Fact]
    public void A_victorys_first_screen_plays_to_its_prompt_by_itself_and_waits_there_for_the_tap_that_shows_the_reward_screen()
    {
        VictoryWindow window = Show(Report(SessionResult.Win, 0, 0));
        // The starting point: the counters are on show, the animation isn't done and a tap is
        // accepted.
        Assert.False(window.HasState(VictoryWindow.States.ResAnimationDone));
        Assert.True(window.AnimationSkipEnabled);
        Assert.True(window.ResourcesShown);

        _fx.StepUntil(() => window.ContinuePromptShown, "the prompt", 10);
        Assert.True(window.HasState(VictoryWindow.States.ResAnimationDone | VictoryWindow.States.FirstAnimationSkipped));
        // Many frames more, to show that the window waits at its prompt and doesn't move to the
        // reward screen by itself.
        _fx.Step(300);
        Assert.False(window.SecondScreenShown);
        Assert.False(window.ButtonsShown);

        // At the prompt, a tap leaves the first screen; earlier, the same call would only have cut
        // the header short.
        window.SkipAnimation();

        Assert.True(window.SecondScreenShown);
        Assert.True(window.HasState(VictoryWindow.States.AnimationSkipped));
        Assert.False(window.AnimationSkipEnabled);
        Assert.False(window.ContinuePromptShown);
        Assert.True(window.ButtonsShown);
        Assert.True(window.LootView!.SceneObject.ActiveInHierarchy);
        // The reward screen never shows the hit-point and Lumen blocks.
        Assert.False(window.ResourcesShown);
        Assert.True(window.ExpShown);
        Assert.False(window.HasState(VictoryWindow.States.Closing));
        window.OnRestart();
        window.CloseAndGoToMap();
        // The first way out taken is the one the flow reads.
        Assert.True(window.HasState(VictoryWindow.States.Restart | VictoryWindow.States.Closing));

        window.Hide();
        Assert.False(window.Enabled);
        // Hiding clears every state flag, so the next battle shown doesn't inherit a way out or a
        // skipped animation.
        Assert.Equal(VictoryWindow.States.None, window.CurrentStates);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that share just an edge don't overlap.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Takes the first widget of that name, hidden ones included. A name that occurs under several
    /// parents, such as Plate or Value, needs the overload that also names the parent.
    /// </summary>
    private static Bounds BoundsOf(VictoryWindow window, string name) =>
        UITools.CalculateAbsoluteWidgetBounds(window.SceneObject.GetComponentsInChildren<UIWidget>(true).First(w => w.SceneObject.Name == name).Transform);

    /// <summary>
    /// Allows half a unit on each side, so rounding in the layout doesn't fail a part that fills
    /// its tile exactly.
    /// </summary>
    private static bool Inside(Bounds inner, Bounds outer) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    [Fact]
    public void A_wins_first_screen_shows_its_counters_as_a_strip_of_tiles_under_a_green_header_band_and_its_prompt_as_a_button_on_the_footer()
    {
        SessionEndReport report = Report(SessionResult.Win, 0, 0);
        // Four changed cards make the cards' background appear, which serves as the lower limit
        // for the tiles.
        for (int i = 0; i < 4; i++) report.CardChanges.Add(new CardChange { OldFuseExp = 0, NewFuseExp = 5 });
        VictoryWindow window = Show(report);
        // A single tap ends the header animation and leaves the first screen at its prompt; a
        // second one would already show the reward screen.
        window.SkipAnimation();
        _fx.Step(3);
        Assert.True(window.ContinuePromptShown);

        Bounds header = BoundsOf(window, "HeaderBand"), footer = BoundsOf(window, "FooterBand"), cards = BoundsOf(window, "CardsBack");
        var tiles = new List<Bounds>();
        foreach (string counter in new[] { "Health", "Lumen", "Silver" })
        {
            Bounds tile = BoundsOf(window, counter + "Tile");
            // The caption, the icon and the value stand on their own tile, between the header band and the cards.
            foreach (string part in new[] { counter, counter + "Caption", counter + "Icon" })
                Assert.True(Inside(BoundsOf(window, part), tile), $"{part} {BoundsOf(window, part)} off its tile {tile}");
            Assert.True(tile.Max.Y <= header.Min.Y + 0.5f && tile.Min.Y > cards.Max.Y, $"{counter} tile {tile} between the header {header} and the cards {cards}");
            // Each tile is compared with those before it, so every pair is covered once.
            Assert.DoesNotContain(tiles, other => Overlap(other, tile));
            tiles.Add(tile);
        }
        // The strip's tiles in one row, in order: the hit points, the Lumen left, the Lumen won.
        Assert.True(tiles[0].Center.X < tiles[1].Center.X && tiles[1].Center.X < tiles[2].Center.X);
        Assert.All(tiles, t => Assert.Equal(tiles[0].Center.Y, t.Center.Y, 1));

        // The prompt is a button on the footer band, below the cards.
        SceneObject prompt = window.SceneObject.GetComponentsInChildren<UIWidget>(true).First(w => w.SceneObject.Name == "ButtonContinue").SceneObject;
        Assert.NotNull(prompt.GetComponent<UIButton>());
        Assert.True(Inside(BoundsOf(window, "ButtonContinue"), footer), $"the prompt {BoundsOf(window, "ButtonContinue")} off the footer {footer}");
        Assert.True(footer.Max.Y < cards.Min.Y);

        // The header band leans to the win's green; a defeat's to its red.
        Color band = window.SceneObject.GetComponentsInChildren<UISprite>(true).First(w => w.SceneObject.Name == "HeaderBand").Color;
        // The band is a tint and not the plain colour, so the test asks which of the two colours
        // it is nearer to.
        Assert.True(Apart(band, VictoryWindow.VictoryColor) < Apart(band, VictoryWindow.DefeatColor), $"win band {band}");
        window.Hide();
        VictoryWindow defeat = Show(Report(SessionResult.Loss, 0, 0));
        _fx.Step(2);
        band = defeat.SceneObject.GetComponentsInChildren<UISprite>(true).First(w => w.SceneObject.Name == "HeaderBand").Color;
        Assert.True(Apart(band, VictoryWindow.DefeatColor) < Apart(band, VictoryWindow.VictoryColor), $"defeat band {band}");
    }

    [Theory]
    // Cards in the deck, waves held of the battle's waves: a bar of a segment per wave while they fit, else one filled bar.
    [InlineData(4, 7, 15)]
    [InlineData(7, 0, 15)]
    [InlineData(7, 15, 15)]
    [InlineData(3, 18, 60)]
    public void A_defeat_fills_its_panel_with_the_waves_held_as_a_bar_its_cards_and_a_line_on_what_to_try(int cards, int held, int total)
    {
        SessionEndReport report = Report(SessionResult.Loss, 0, 0);
        report.WavesDefended = held;
        report.WavesTotal = total;
        for (int i = 0; i < cards; i++) report.CardChanges.Add(new CardChange { OldFuseExp = 0, NewFuseExp = 1 });
        VictoryWindow window = Show(report);
        // A defeat has no prompt to wait for, so the end of its card animation is awaited before
        // anything is measured.
        _fx.StepUntil(() => window.HasState(VictoryWindow.States.ResAnimationDone), "the defeat's cards");
        _fx.Step(2);

        var (segments, fill) = window.DefeatWavesBar;
        if (total <= VictoryWindow.WavesBarMaxSegments)
        {
            Assert.Equal(total, segments.Count);
            // The waves held fill the bar from its start: with 7 of 15, the first seven segments
            // are lit and the other eight are not.
            Assert.Equal(Enumerable.Range(0, total).Select(i => i < held), segments);
            Assert.Null(fill);
        }
        else
        {
            Assert.Empty(segments);
            // Too many waves for segments give one continuous fill: 18 / 60 = 0.3.
            Assert.Equal((float)held / total, fill!.Value, 3);
        }
        // The win's line has a Plate of its own, so the parent's name is needed to get the
        // defeat's.
        Bounds plate = BoundsOf(window, "Plate", "DefeatLine");
        Bounds track = BoundsOf(window, "Track", "WavesBar");
        Assert.True(Inside(track, plate), $"the waves bar {track} off its plate {plate}");
        foreach (string label in new[] { "Value", "Caption" })
            Assert.False(Overlap(track, BoundsOf(window, label, "DefeatLine")), $"the waves bar runs into the line's {label}");

        // The advice, in the game's words, stands under every card and over the footer, inside the window.
        string tip = TextManager.GetText(VictoryWindow.Keys.DefeatTip);
        // A text that can't be found would show its key, so the two must differ before the
        // window's text is compared.
        Assert.NotEqual(VictoryWindow.Keys.DefeatTip, tip);
        Assert.Equal(tip, window.DefeatTipText);
        Bounds advice = BoundsOf(window, "DefeatTip"), footer = BoundsOf(window, "FooterBand"), ground = BoundsOf(window, "Background");
        Assert.True(advice.Min.Y > footer.Max.Y, $"the advice {advice} comes down onto the footer {footer}");
        Assert.True(advice.Min.X >= ground.Min.X && advice.Max.X <= ground.Max.X);
        Assert.Equal(cards, window.CardsForAnimation.Count);
        foreach (CollectionCardViewForAnimation card in window.CardsForAnimation)
        {
            Bounds b = UITools.CalculateAbsoluteWidgetBounds(card.Transform);
            Assert.True(b.Min.Y > advice.Max.Y, $"card {b} over the advice {advice}");
            Assert.True(b.Max.Y < plate.Min.Y, $"card {b} up in the result line {plate}");
        }
        // No band of empty room: the cards' background has about as much room above as the advice has below it.
        Bounds back = UITools.CalculateAbsoluteWidgetBounds(window.SceneObject.GetComponentsInChildren<UISprite>().Single(w => w.SceneObject.Name == "CardsBack").Transform);
        float cardsBottom = window.CardsForAnimation.Min(c => UITools.CalculateAbsoluteWidgetBounds(c.Transform).Min.Y);
        // The gap between the lowest card and the advice may take less than a quarter of the room
        // between the line's plate and the footer: with 400 units of room it has to stay under
        // 100.
        Assert.True(cardsBottom - advice.Max.Y < (plate.Min.Y - footer.Max.Y) / 4f, $"the cards end at {cardsBottom}, far over the advice at {advice.Max.Y}");

        // A win gives no advice.
        window.Hide();
        SessionEndReport won = Report(SessionResult.Win, 0, 0);
        for (int i = 0; i < cards; i++) won.CardChanges.Add(new CardChange { OldFuseExp = 0, NewFuseExp = 1 });
        VictoryWindow win = Show(won);
        win.SkipAnimation();
        _fx.Step(3);
        Assert.True(win.CardsBackShown);
        Assert.Equal("", win.DefeatTipText);
    }

    // Each card's experience over its bar ("gained/needed") reads at a window's readable size in the smallest window, however many
    // cards the grid scales down to hold: a defeat's deck and a win's long list of cards.
    [Theory]
    [InlineData(SessionResult.Loss, 7)]
    [InlineData(SessionResult.Win, 7)]
    [InlineData(SessionResult.Win, 16)]
    public void Each_cards_experience_reads_at_a_windows_readable_size_in_the_smallest_window(SessionResult result, int cards)
    {
        // Set before the window is shown, so the layout is made for this small screen from the
        // start.
        Screen.SetSize(800, 600);
        SessionEndReport report = Report(result, 0, 0);
        for (int i = 0; i < cards; i++) report.CardChanges.Add(new CardChange { OldFuseExp = 0, NewFuseExp = 1 });
        VictoryWindow window = Show(report);
        // A win creates its cards at the tap, while a defeat is left to play until they are in
        // place.
        if (result == SessionResult.Win) window.SkipAnimation();
        else _fx.StepUntil(() => window.HasState(VictoryWindow.States.ResAnimationDone), "the defeat's cards");
        _fx.Step(3);
        Assert.Equal(cards, window.CardsForAnimation.Count);
        // Collects the labels whose capitals are too low on the screen or whose text is cut, so
        // that a failure names them all at once. Cards with an empty text are passed over.
        string[] small = [.. window.CardsForAnimation.Select(static c => c._fuseText!).Where(static t => t.Text.Length > 0 && (LayoutCheck.CapHeightOnScreen(t) < LayoutCheck.MinCapHeight || t.IsCut))
            .Select(static t => $"\"{t.Text}\": capitals {LayoutCheck.CapHeightOnScreen(t):0.0} px{(t.IsCut ? ", cut" : "")}")];
        Assert.True(small.Length == 0, string.Join("\n", small));
        // Guards the check above, which would also pass if no card had any text.
        Assert.Contains(window.CardsForAnimation, static c => c._fuseText!.Text.Contains('/'));
    }

    /// <summary>
    /// Finds a widget by its name and its direct parent's name, for names that several parts of the
    /// window share.
    /// </summary>
    private static Bounds BoundsOf(VictoryWindow window, string name, string parent) =>
        UITools.CalculateAbsoluteWidgetBounds(window.SceneObject.GetComponentsInChildren<UIWidget>(true)
            .First(w => w.SceneObject.Name == name && w.Transform.Parent?.SceneObject.Name == parent).Transform);

    // The fuse levels' thresholds of a base-rarity 0 card: level 2 at T2, level 3 at T3.
    private static float Threshold(int level) => ConstantData.GetTotalExpForFuse(level, 0, false);

    [Theory]
    // Old and new experience as shares of the way from level 1 to 2 (0..1) or from 2 to 3 (1..2): a card that stays
    // in its level, one that reaches level 2 a quarter on, one that reaches level 3 three quarters on.
    [InlineData(0f, 0.5f, false)]
    [InlineData(0.2f, 1.25f, true)]
    [InlineData(0.5f, 2.75f, true)]
    public void A_deck_card_shows_its_name_its_level_and_a_bar_filled_from_the_left_by_the_share_of_its_level(float oldShare, float newShare, bool levelled)
    {
        // The player's level limits how far a card can rise, as the test with level 5 shows; 20
        // leaves room for the levels reached here.
        _profile.Data.Level = 20;
        static float Exp(float share)
        {
            // The whole part picks the level and the rest the way through it. For 1.25 the level
            // is 2, and the result is level 2's threshold plus a quarter of the distance to level
            // 3's.
            int from = 1 + (int)share;
            return Threshold(from) + (Threshold(from + 1) - Threshold(from)) * (share - (int)share);
        }
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Cheat);
        // The change names the card by its unique id, so the card has to be in the player's
        // collection for the window to find its title and level.
        _profile.Collection!.AddCard(card);
        SessionEndReport report = Report(SessionResult.Win, 0, 0);
        report.CardChanges.Add(new CardChange { CardUniqueId = card.UniqueId, OldFuseExp = Exp(oldShare), NewFuseExp = Exp(newShare) });
        VictoryWindow window = Show(report);
        window.SkipAnimation();
        _fx.Step(3);
        CollectionCardViewForAnimation view = Assert.Single(window.CardsForAnimation);
        // The text, level and fill have their final values once the bar has stopped; read earlier,
        // they would show a point on the way.
        _fx.StepUntil(() => !view._needPlayProgressAnimation, "the bar's fill");

        Assert.Equal(TextManager.ParseAndFormat(card.CardType!.TitleKey), view.NameText);
        Assert.NotEqual("", view.NameText);
        int level = 1 + (int)newShare;
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), view.FuseLevelText);
        // "Level up!" only over a card that did level up.
        Assert.Equal(levelled ? TextManager.GetText(CollectionCardViewForAnimation.Keys.LevelUp) : "", view.LevelCaption);
        float share = newShare - (int)newShare;
        float low = Threshold(level), high = Threshold(level + 1);
        // Counted from the start of the level, not from zero experience. The gain is rounded down
        // and the need to the nearest whole: 12.7 of 40.2 reads "12/40".
        Assert.Equal($"{(long)MathF.Floor(Exp(newShare) - low)}/{(long)MathF.Round(high - low)}", view.FuseFractionText);

        // The fill is one bar from the track's left edge, as wide as the share of the track: no wedge of a clock-hand fill.
        UISprite bar = view.FuseBar!;
        var geometry = new UIGeometry();
        // Builds the bar's mesh directly, so the fill is measured from its corners and not from a
        // property that merely states it.
        bar.OnFill(geometry);
        Assert.True(geometry.QuadCount >= 1);
        var verts = geometry.Verts.AsSpan().ToArray();
        float left = verts.Min(v => v.X), right = verts.Max(v => v.X), bottom = verts.Min(v => v.Y), top = verts.Max(v => v.Y);
        // The corners are relative to the bar's centre, so the left edge lies at minus half the
        // width whatever the share is.
        Assert.Equal(-bar.Width / 2f, left, 1);
        Assert.Equal(bar.Width * share, right - left, 1);
        Assert.Equal(bar.Height, top - bottom, 1);
        Assert.Equal(1, geometry.QuadCount);

        // The name, the level and the bar's text stay on the card, clear of each other.
        Bounds frame = UITools.CalculateAbsoluteWidgetBounds(view.SceneObject.GetComponent<UISprite>()?.Transform ?? view.Transform.Find("Border")!);
        Bounds[] parts = [.. new[] { "Name", "FuseLevel", "FuseText" }.Select(n => UITools.CalculateAbsoluteWidgetBounds(view.Transform.Find(n)!))];
        foreach (Bounds part in parts) Assert.True(Inside(part, frame), $"{part} off the card {frame}");
        Assert.False(Overlap(parts[0], parts[2]));
        Assert.False(Overlap(parts[1], parts[2]));
    }

    [Fact]
    public void While_a_deck_cards_bar_fills_its_figures_and_level_follow_the_bar_frame_by_frame()
    {
        _profile.Data.Level = 20;
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Cheat);
        _profile.Collection!.AddCard(card);
        SessionEndReport report = Report(SessionResult.Win, 0, 0);
        // From level 1 a fifth on to level 3 three quarters on.
        float oldExp = Threshold(1) + (Threshold(2) - Threshold(1)) * 0.2f, newExp = Threshold(3) + (Threshold(4) - Threshold(3)) * 0.75f;
        report.CardChanges.Add(new CardChange { CardUniqueId = card.UniqueId, OldFuseExp = oldExp, NewFuseExp = newExp });
        VictoryWindow window = Show(report);
        window.SkipAnimation();
        _fx.Step(3);
        CollectionCardViewForAnimation view = Assert.Single(window.CardsForAnimation);
        // The loop below runs while the bar is filling, so it must have started; otherwise no
        // frame would be checked.
        _fx.StepUntil(() => view._needPlayProgressAnimation, "the bar's fill to start");

        int frames = 0;
        var levels = new HashSet<string>(StringComparer.Ordinal);
        while (view._needPlayProgressAnimation)
        {
            _fx.Step(1);
            frames++;
            // Stops the loop with a clear message if the fill never ends.
            Assert.True(frames < 1000, "the bar never ends filling");
            // The figures say the share the bar shows, in the level the badge shows.
            string[] parts = view.FuseFractionText.Split('/');
            Assert.Equal(2, parts.Length);
            float gained = float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), needed = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            int level = int.Parse(view.FuseLevelText, System.Globalization.CultureInfo.InvariantCulture);
            levels.Add(view.FuseLevelText);
            // The figure after the slash must belong to the level on the badge in the same frame;
            // a level that changed a frame before or after its figures would fail here.
            Assert.Equal(MathF.Round(Threshold(level + 1) - Threshold(level)), needed);
            // The figures are whole numbers while the fill isn't, so they may differ by a point
            // and a half, plus a little for float error. With 100 needed, that is 0.015 + 0.002 =
            // 0.017.
            Assert.True(MathF.Abs(gained / needed - view.Fill) <= 1.5f / needed + 0.002f, $"frame {frames}: the bar is {view.Fill:0.000} full, its figures read {view.FuseFractionText} at level {level}");
        }
        // All three levels must have been on show on some frame, so a jump from 1 to 3 would fail
        // although the end result is right.
        Assert.Equal(["1", "2", "3"], levels.Order(StringComparer.Ordinal));
    }

    // A card at the most the player's level allows (its next level's threshold less 0.9), before the battle or reached
    // in it: its bar is full and says so, with no figures a point apart squeezed into it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_deck_card_at_the_top_the_players_level_allows_shows_its_bar_full_and_saying_so(bool reachedInBattle)
    {
        // A player of level 5 allows cards up to level 5, so experience stops just short of the
        // level 6 threshold.
        _profile.Data.Level = 5;
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Cheat);
        _profile.Collection!.AddCard(card);
        float top = Threshold(6) - 0.9f;
        SessionEndReport report = Report(SessionResult.Win, 0, 0);
        // Either the battle lifts the card from the start of level 5 to its limit and the bar has
        // something to play, or old and new are equal and there is nothing to fill.
        report.CardChanges.Add(new CardChange { CardUniqueId = card.UniqueId, OldFuseExp = reachedInBattle ? Threshold(5) : top, NewFuseExp = top });
        VictoryWindow window = Show(report);
        window.SkipAnimation();
        _fx.Step(3);
        CollectionCardViewForAnimation view = Assert.Single(window.CardsForAnimation);
        _fx.StepUntil(() => !view._needPlayProgressAnimation, "the bar's fill");

        Assert.Equal("5", view.FuseLevelText);
        // A card the battle gave nothing more is captioned at its top level.
        if (!reachedInBattle) Assert.Equal(TextManager.GetText(CollectionCardViewForAnimation.Keys.MaxLevel), view.LevelCaption);
        // Exactly full, although the experience is 0.9 short of the next threshold and the plain
        // share would be slightly below 1.
        Assert.Equal(1f, view.Fill);
        Assert.Equal(TextManager.GetText(CollectionCardViewForAnimation.Keys.BarFull), view.FuseFractionText);
        Assert.DoesNotContain("/", view.FuseFractionText, StringComparison.Ordinal);
        // The text stands in the bar at its own size, not shrunk to fit.
        UILabel text = view._fuseText!;
        Assert.True(text.PrintedSize.X <= text.Width && text.PrintedSize.Y <= text.Height, $"{text.Text} is {text.PrintedSize} in a box of {text.Width}x{text.Height}");
        // A label that shrinks its text to fit ends with a smaller final size than its set one, so
        // equal sizes show that nothing was shrunk.
        Assert.Equal(text.FontSize, text.FinalFontSize);
    }

    /// <summary>
    /// Sum of the differences in red, green and blue, from 0 for equal colours to 3 for black and
    /// white; alpha is left out.
    /// </summary>
    private static float Apart(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_defeats_buttons_stand_on_the_footer_band_below_the_cards(int challenge)
    {
        SessionEndReport report = Report(SessionResult.Loss, challenge, 0);
        // Changes without any gain still put cards in the window, which gives the buttons
        // something to stay clear of.
        for (int i = 0; i < 4; i++) report.CardChanges.Add(new CardChange { OldFuseExp = 0, NewFuseExp = 0 });
        VictoryWindow window = Show(report);
        _fx.Step(2);
        window.SkipAnimation();
        _fx.Step(3);
        Bounds footer = BoundsOf(window, "FooterBand");
        // Only active buttons are returned here, so the set differs between the two cases: a
        // defeat outside a challenge has the restart button, one within a challenge hasn't.
        UIButton[] shown = [.. window.SceneObject.GetComponentsInChildren<UIButton>().Where(b => b.SceneObject.Name is "1Restart" or "2Challenge" or "3Rating" or "4Continue")];
        Assert.NotEmpty(shown);
        foreach (UIButton button in shown)
            Assert.True(Inside(UITools.CalculateAbsoluteWidgetBounds(button.Transform), footer), $"{button.SceneObject.Name} {UITools.CalculateAbsoluteWidgetBounds(button.Transform)} off the footer {footer}");
        if (window.CardsBackShown) Assert.True(BoundsOf(window, "CardsBack").Min.Y > footer.Max.Y);
        // Each button reads as live: no greyed face (equal channels), its caption light on a darker face or dark on a lit one.
        foreach (UIButton button in shown)
        {
            Color face = button.SceneObject.GetComponent<UISprite>()!.Color;
            // The spread between the strongest and the weakest channel tells colour from grey:
            // (0.5, 0.5, 0.5) gives 0, while (0.2, 0.7, 0.3) gives 0.5.
            Assert.True(MathF.Max(face.R, MathF.Max(face.G, face.B)) - MathF.Min(face.R, MathF.Min(face.G, face.B)) > 0.3f, $"{button.SceneObject.Name} has a grey face {face}");
            Color caption = ScreenWidgets.Caption(button)!.Color;
            // The absolute difference accepts light text on a dark face as well as dark text on a
            // light one.
            Assert.True(MathF.Abs(Luma(caption) - Luma(face)) > 0.35f, $"{button.SceneObject.Name}'s caption {caption} does not stand out of its face {face}");
        }
    }

    /// <summary>
    /// Brightness as the eye weighs it, with the Rec. 709 weights: green counts most and blue
    /// least, and white gives 1.
    /// </summary>
    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(12)]
    public void The_deck_cards_of_the_first_screen_clear_the_counters_and_their_background_waits_for_them(int cards)
    {
        SessionEndReport report = Report(SessionResult.Win, 0, 0);
        for (int i = 0; i < cards; i++) report.CardChanges.Add(new CardChange { OldFuseExp = 0, NewFuseExp = 5 });
        VictoryWindow window = Show(report);
        _fx.Step(2);
        // The header plays before any card exists: no empty card frame yet.
        Assert.Empty(window.CardsForAnimation);
        // The background has to wait for the cards, or an empty frame would stand under the header
        // while it plays.
        Assert.False(window.CardsBackShown);

        // The tap cuts the header short, which creates the cards at once; the steps after it let
        // the layout settle before anything is measured.
        window.SkipAnimation();
        _fx.Step(3);

        Assert.Equal(cards, window.CardsForAnimation.Count);
        Assert.True(window.CardsBackShown);
        Assert.True(window.ResourcesShown);
        UILabel[] counters = [.. window.SceneObject.GetComponentsInChildren<UILabel>()
            .Where(l => l.SceneObject.Name is "Health" or "Lumen" or "Silver" or "HealthCaption" or "LumenCaption" or "SilverCaption")];
        // Three values and their three captions. Without this count, a counter that had been
        // renamed or hidden would drop out of the overlap check unnoticed.
        Assert.Equal(6, counters.Length);
        foreach (CollectionCardViewForAnimation card in window.CardsForAnimation)
        {
            Bounds cardBounds = UITools.CalculateAbsoluteWidgetBounds(card.Transform);
            Assert.True(cardBounds.Size.Y > 0);
            foreach (UILabel counter in counters)
            {
                Bounds label = UITools.CalculateAbsoluteWidgetBounds(counter.Transform);
                // Cards and counters are visible together on the first screen, so each pair has to
                // be clear, whatever the scale chosen for this number of cards.
                Assert.False(Overlap(cardBounds, label), $"card {card.SceneObject.Name} {cardBounds} overlaps {counter.SceneObject.Name} {label}");
            }
        }
        // Every row, however many, stands on the background, and the last one clears the buttons and the prompt.
        Bounds back = UITools.CalculateAbsoluteWidgetBounds(window.SceneObject.GetComponentsInChildren<UISprite>().Single(w => w.SceneObject.Name == "CardsBack").Transform);
        Bounds[] shown = [.. window.CardsForAnimation.Select(c => UITools.CalculateAbsoluteWidgetBounds(c.Transform))];
        foreach (Bounds card in shown)
            Assert.True(card.Min.X >= back.Min.X && card.Max.X <= back.Max.X && card.Min.Y >= back.Min.Y && card.Max.Y <= back.Max.Y, $"card {card} outside the background {back}");
        foreach (string name in new[] { "4Continue", "ButtonContinue" })
        {
            // Looked up with hidden widgets included, since the continue button isn't shown yet on
            // the first screen while its place must already be free.
            Transform below = window.SceneObject.GetComponentsInChildren<UIWidget>(true).First(w => w.SceneObject.Name == name).Transform;
            Bounds other = UITools.CalculateAbsoluteWidgetBounds(below);
            Assert.True(shown.All(c => c.Min.Y > other.Max.Y), $"the cards reach down to {shown.Min(c => c.Min.Y)}, over {name} at {other.Max.Y}");
        }
    }

    [Fact]
    public void A_tap_during_the_victory_header_shows_the_final_first_screen_with_its_prompt_and_the_next_tap_the_reward_screen()
    {
        VictoryWindow window = Show(Report(SessionResult.Win, 0, 0));
        _fx.Step(2);

        // The first tap falls in the middle of the header, before the prompt, so it completes the
        // first screen and doesn't leave it.
        window.SkipAnimation();

        Assert.True(window.HasState(VictoryWindow.States.ResAnimationDone | VictoryWindow.States.FirstAnimationSkipped));
        Assert.True(window.ContinuePromptShown);
        Assert.True(window.ResourcesShown);
        Assert.False(window.SecondScreenShown);
        // Nothing of the level step runs on after the cut.
        _fx.Step(200);
        Assert.True(window.ContinuePromptShown);
        Assert.False(window.SecondScreenShown);

        window.SkipAnimation();
        Assert.True(window.SecondScreenShown);
        Assert.False(window.AnimationSkipEnabled);
    }

    [Fact]
    public void In_a_lost_challenge_the_first_tap_goes_straight_to_the_reward_screen()
    {
        // Challenge 3 with index 1 pays loot even when lost, so there is a reward screen to go to.
        // A defeat shows no hit-point and Lumen blocks, and thus has no prompt at which a first
        // tap would stop.
        VictoryWindow window = Show(Report(SessionResult.Loss, 3, 1));
        _fx.Step(2);
        Assert.False(window.ResourcesShown);

        window.SkipAnimation();

        Assert.True(window.SecondScreenShown);
        Assert.True(window.ButtonsShown);
        Assert.True(window.LootView!.SceneObject.ActiveInHierarchy);
        Assert.False(window.AnimationSkipEnabled);
    }

    [Fact]
    public void A_defeat_without_loot_shows_its_buttons_at_the_first_tap_and_later_taps_change_nothing()
    {
        VictoryWindow window = Show(Report(SessionResult.Loss, 0, 0));
        _fx.Step(2);

        window.SkipAnimation();

        // Without loot there is no reward screen, so the first tap closes the first screen and
        // brings up the buttons directly.
        Assert.True(window.ButtonsShown);
        Assert.True(window.RestartButton!.SceneObject.ActiveInHierarchy);
        Assert.True(window.HasState(VictoryWindow.States.FirstScreenClosed | VictoryWindow.States.AnimationSkipped | VictoryWindow.States.FirstAnimationSkipped));
        Assert.False(window.LootView!.SceneObject.ActiveInHierarchy);
        // No reward step runs, so skipping stays enabled; it has nothing left to do.
        Assert.True(window.AnimationSkipEnabled);
        // The whole set of flags is compared, so a further tap may neither add a state nor take
        // one away.
        VictoryWindow.States before = window.CurrentStates;
        window.SkipAnimation();
        Assert.Equal(before, window.CurrentStates);
        Assert.True(window.ButtonsShown);
    }

    // The deck cards (150 wide, 170 apart, 252 tall with their lines, rows 256 apart) fill the 1160 x 332 between the
    // counters and the buttons, at most 1.3 times their size: four in one row at 1.3, nine in one row as wide as the
    // room, twelve in two rows of six as tall as the room.
    [Theory]
    [InlineData(1, 1, 1, 1.3f)]
    [InlineData(4, 4, 1, 1.3f)]
    [InlineData(9, 9, 1, 1160f / 1510f)]
    [InlineData(12, 6, 2, 332f / 508f)]
    public void The_deck_cards_fill_the_room_between_the_counters_and_the_buttons(int cards, int perRow, int rows, float scale)
    {
        // Four cards are 3 * 170 + 150 = 660 wide, which would allow 1160 / 660 = 1.76, so the
        // limit of 1.3 applies. Twelve in one row would be 2020 wide and shrink to 0.57. In two
        // rows of six they are 1000 by 508, where the height decides: 332 / 508 = 0.65, the larger
        // of the two.
        var layout = VictoryWindow.CardsLayout(cards);
        Assert.Equal((perRow, rows), (layout.PerRow, layout.Rows));
        Assert.Equal(scale, layout.Scale, 3);
        // The background wraps the rows with a margin of 10.
        Assert.Equal(scale * ((perRow - 1) * 170 + 150) + 20, layout.BackWidth, 2);
    }

    [Fact]
    public void While_boosted_continuing_claims_the_boost_box_once_and_shows_it_in_the_reward_window_whose_take_ends_the_window()
    {
        Resources.ContentRoot = Repository.Content;
        // The real content is loaded here because claiming opens the box, which needs more than
        // the kit's cards.
        DataLoader.Load();
        // Acquired before the window is shown, since the box to be paid is chosen and recorded at
        // that moment.
        Assert.True(_profile.BoostManager.AcquireCardResource(PlayerResource.CreateBoostHour(2), CurrencyAction.Cheat));
        int closed = 0;
        VictoryWindow window = Ui.Require<WindowController>().ShowVictoryScreen(Report(SessionResult.Win, 0, 0), () => closed++);
        window.SkipFirstScreen();
        // Boosted, the battle pays row 0's boost box, kept as lost until claimed.
        SessionLootDropRow row = _loot.rewardLoot[0].rows[0];
        Assert.Equal(row.boostLootBoxId, _profile.Data.LootData.LostLootId);

        window.OnContinue();

        Assert.Equal(LootPresentation.RewardWindow, window.LastPresentation);
        RewardWindowController reward = Ui.Require<WindowController>().RewardWindow!;
        Assert.True(reward.Enabled);
        Assert.False(window.SceneObject.ActiveSelf);
        // The claim clears the record of lost loot, so the same box can't be handed out again from
        // the profile.
        Assert.Equal("", _profile.Data.LootData.LostLootId);
        // The claimed loot is packed before it is counted, because the reward window shows one
        // cell for each packed entry.
        int cells = new PackedLoot(window.ClaimedLoot).Count;
        Assert.True(cells > 0);
        Assert.Equal(cells, reward.Cells.Count);
        // Still open for the caller: the callback waits until the player has taken the reward, and
        // then runs once.
        Assert.Equal(0, closed);

        reward.TakeRewardClickHandler();

        Assert.False(reward.Enabled);
        Assert.True(window.HasState(VictoryWindow.States.Closing));
        Assert.Equal(1, closed);
        // A second continue claims nothing more.
        Assert.False(window.ClaimLoot());
    }

    [Fact]
    public void The_challenge_is_refused_without_a_running_battle()
    {
        VictoryWindow window = Show(Report(SessionResult.Win, 0, 0));

        // No battle is running in this setup, so there is nothing to challenge from. The refused
        // click must leave the window open, and a background tap must still be able to continue.
        Assert.False(window.IsChallengeEnabled());
        window.OnChallenge();

        Assert.False(window.HasState(VictoryWindow.States.Closing));
        Assert.True(window.BackgroundClickContinue);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_background_tap_continues_only_on_the_reward_screen(bool skipped, bool closes)
    {
        VictoryWindow window = Show(Report(SessionResult.Loss, 0, 0));
        // Without the skip, the window is still on its first screen, where a background tap must
        // not close it and so end the window before its result was seen.
        if (skipped) window.SkipFirstScreen();

        window.OnBackgroundClick();

        Assert.Equal(closes, window.HasState(VictoryWindow.States.Closing));
    }
}
