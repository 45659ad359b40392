using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>
/// The road from the map into a battle and back, played through the root object against the
/// loopback server with taps on the widgets: the point pop-up's attack, the deck before a battle,
/// the battle and the end-of-battle window's continue.
/// </summary>
public sealed class MapBattleLoopTests : IDisposable
{
    private const string FirstPoint = "Zone01_Start/s1";
    private const string SecondPoint = "Zone01_Start/s2";
    private const string RaidPoint = "Zone01_Start/Raid";

    private readonly RootFixture _fx = new();
    private ScriptedInputSource? _script;

    public void Dispose()
    {
        Input.Source = null;
        _fx.Dispose();
    }

    private Core StartCore()
    {
        Screen.SetSize(1280, 720);
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        _script = new ScriptedInputSource().Install();
        return core;
    }

    // A tap at the widget's place on the screen, as the player's finger would land.
    private void Tap(Component widget)
    {
        Assert.True(widget.SceneObject.ActiveInHierarchy, widget.SceneObject.Name + " is not shown");
        Camera camera = UICamera.FindCameraForLayer(widget.SceneObject.Layer)!.Camera!;
        Vector3 screen = camera.WorldToScreenPoint(widget.Transform.Position);
        _script!.Click(new Vector2(screen.X, screen.Y));
        _fx.Step(3);
    }

    private static WorldMapPoint MapPoint(string name) =>
        Ui.Require<WorldmapUIController>().Points.Values.Single(p => p.ComplexName.ToString() == name);

    // A tap on the point's view on the map opens its pop-up.
    private WorldMapPopUp OpenPopUp(string pointName)
    {
        MapUiController hud = Ui.Require<MapUiController>();
        WorldMapPoint point = MapPoint(pointName);
        Tap(point.Controller!);
        var popUp = hud.GetPopUp<WorldMapPopUp>();
        Assert.Same(point, popUp.ActivePoint);
        _fx.StepUntil(() => popUp.Shown, "the pop-up to open");
        // The opening keeps the input locked for half a second.
        _fx.Step(40);
        return popUp;
    }

    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void The_story_points_pop_up_with_its_reward_rows_fits_the_screen_with_no_two_box_titles_overlapping()
    {
        StartCore();
        WorldMapPopUp popUp = OpenPopUp(FirstPoint);
        Assert.NotEmpty(popUp.LootRows);

        MapUiController hud = Ui.Require<MapUiController>();
        float adjustment = Ui.Root!.GetComponent<UIRoot>()!.PixelSizeAdjustment;
        Vector2 half = new Vector2(Screen.Width, Screen.Height) * adjustment * 0.5f;
        foreach (UIWidget widget in popUp.GetComponentsInChildren<UIWidget>())
        {
            Bounds b = UITools.CalculateRelativeWidgetBounds(hud.Transform, widget.Transform);
            Assert.True(b.Min.X >= -half.X - 1 && b.Max.X <= half.X + 1 && b.Min.Y >= -half.Y - 1 && b.Max.Y <= half.Y + 1,
                $"{widget.SceneObject.Name} at {b.Min}..{b.Max} leaves the screen {half}");
        }
        var titles = popUp.LootRows
            .SelectMany(r => new[] { r.BasicRewardView, r.BoostRewardView })
            .Where(c => c is { SceneObject.ActiveInHierarchy: true } && c.Title != "")
            .Select(c => (c!.Title, Box: UITools.CalculateRelativeWidgetBounds(hud.Transform, c.slotLabel!.Transform)))
            .ToList();
        Assert.True(titles.Count >= 2);
        for (int i = 0; i < titles.Count; i++)
        {
            for (int j = i + 1; j < titles.Count; j++)
            {
                Bounds a = titles[i].Box, b = titles[j].Box;
                bool overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                Assert.False(overlap, $"'{titles[i].Title}' {a.Min}..{a.Max} overlaps '{titles[j].Title}' {b.Min}..{b.Max}");
            }
        }
    }

    // Builds towers on the pads nearest the finish until the battle's end shows the victory window.
    private VictoryWindow PlayToVictory(SessionManager session, PlayerProfile profile, bool keepHitPoints = false)
    {
        SessionFlow flow = Core.Instance!.SessionFlow!;
        ICardInstance[] towers = [.. profile.Collection!.TowerDeck];
        Node finish = session.Nodes.First(n => n.TileType.IsValidFinish());
        Node[] pads = [.. session.Nodes.Where(n => n.CanBuild).OrderBy(n => Vector3.Distance(n.CenterPosition, finish.CenterPosition))];
        int next = 0;
        for (int frame = 0; frame < 20000 && flow.ShownVictoryWindow is null && !flow.OnMap; frame++)
        {
            foreach (ICardInstance card in towers)
            {
                while (next < pads.Length && session.CanBuildTower(card.CardType!.Id))
                {
                    session.ConfirmCardBuild(card, pads[next++], true);
                }
            }
            // A creep that gets through costs nothing when the test needs a flawless win.
            if (keepHitPoints) session.SessionProgress.PlayerHp = session.SessionProgress.StartPlayerHp;
            _fx.Step();
        }
        _fx.StepUntil(() => flow.ShownVictoryWindow is not null, "the server's answer and the victory window");
        return flow.ShownVictoryWindow!;
    }

    // The battle gets ready as the deck it was started from closes: its opening notice is the battle HUD's all the same (drawn
    // with the HUD, under any window), and it goes as the battle is won while it shows, so the victory opens over none of it.
    [Fact]
    public void The_opening_notice_of_a_battle_started_from_the_deck_is_the_huds_and_goes_as_the_battle_is_won()
    {
        StartCore();
        WorldMapPopUp popUp = OpenPopUp(FirstPoint);
        Tap(popUp.AttackButton!);
        SessionManager session = Core.SessionManager!;
        CollectionWindow deck = Ui.Require<WindowController>().CollectionWindow!;
        Assert.True(deck.Enabled);
        Tap(deck.AttackButton!);
        NotificationAlert notice = Ui.Require<CommonUiController>().Notification!;
        _fx.StepUntil(() => notice.Enabled, "the opening notice");
        Assert.Equal(TextManager.GetText(SessionManager.OpeningNoticeKey), notice.Text);
        Assert.False(notice.AskedOverWindow, "the opening notice was taken for the deck's");
        Assert.Empty(notice.AskedOver);
        Assert.Equal(NotificationAlert.WithHudDepth, notice.SceneObject.GetComponent<UIPanel>()!.Depth);

        session.OnAllWavesDead();
        Assert.False(notice.Enabled, "the opening notice stayed as the battle was won");
        _fx.StepUntil(() => Core.Instance!.SessionFlow!.ShownVictoryWindow is not null, "the victory window");
        _fx.Step(2);
        Assert.False(notice.Enabled, "the opening notice shows over the victory");
        Assert.DoesNotContain(LayoutCheck.Run(), i => i.Kind is LayoutCheck.NoticeOverWindow or LayoutCheck.HudOverWindow);
    }

    [Fact]
    public void The_story_point_attacks_through_the_deck_into_the_battle_and_the_victory_window_claims_the_loot_and_returns_to_the_map()
    {
        Core core = StartCore();
        PlayerProfile profile = Core.PlayerProfile!;
        int lumen = profile.Resources!.Lumen;
        WorldMapPopUp popUp = OpenPopUp(FirstPoint);

        Assert.Equal(TextManager.GetText("popup_header_story"), popUp.HeaderText);
        Assert.Equal(TextManager.GetText("art_level_name_" + profile.GetPrefabNameForPoint(FirstPoint)), popUp.TitleText);
        Assert.DoesNotContain("[", popUp.TitleText);
        Assert.True(popUp.AttackShown);
        Assert.False(popUp.ScoutShown);
        SessionLootDropRow[] rows = [.. Core.Settings!.sessionLootSettings!.rewardLoot[profile.GetStoryPointState(FirstPoint).SessionLootRow].rows];
        Assert.Equal(rows.Select(r => r.basicLootBoxId), popUp.LootRows.Select(r => r.BasicRewardView!.LootBoxId));
        // Without the player-wide boost the basic boxes are what the rows pay; the boost boxes are greyed.
        Assert.All(popUp.LootRows, r => Assert.Equal((Color.White, UiUtils.DarkenColor), (r.BasicRewardView!.slotIcon!.Color, r.BoostRewardView!.slotIcon!.Color)));

        Tap(popUp.AttackButton!);

        // The point is not the tutorial's first battle, so it enters with the fast preview: the deck opens at once.
        SessionManager session = Core.SessionManager!;
        Assert.True(session is not null, string.Join(" | ", _fx.Lines(OstrelLog.LogLevel.Error).Take(5)));
        Assert.Null(session.StartFailed);
        Assert.False(popUp.Shown);
        Assert.Equal(SessionManager.PreviewMode.Fast, session.StartPreviewMode);
        LevelPreviewController preview = Ui.Require<SessionUiController>().LevelPreview!;
        CollectionWindow collection = Ui.Require<WindowController>().CollectionWindow!;
        Assert.True(preview.Enabled);
        Assert.True(collection.Enabled);
        Assert.True(preview.AttackPrice > 0);

        Tap(collection.AttackButton!);
        _fx.StepUntil(() => session.SessionState == SessionManager.State.Ready, "the battle to get ready");
        Assert.False(collection.Enabled);
        Assert.False(preview.Enabled);
        Assert.True(Ui.Require<SessionUiController>().Indicators!.Enabled);
        Assert.Equal(lumen - preview.AttackPrice, profile.Resources.Lumen);

        VictoryWindow window = PlayToVictory(session, profile);
        Assert.Equal(SessionResult.Win, window.Report!.Result);
        Assert.Equal(TextManager.GetText("victory"), window.TitleText);
        Assert.False(window.SecondScreenShown);
        int cardsBefore = profile.Collection!.OtherCardCount;
        int expBonus = window.Report.ExpBonus;
        Assert.True(expBonus > 0);
        Assert.Equal(rows[0].basicLootBoxId, profile.Data.LootData.LostLootId);

        // Taps skip the first screen: a tap during the header shows its final picture with the
        // prompt, the next one the reward screen; the loot list shows what this battle pays.
        for (int tap = 0; tap < 2 && !window.SecondScreenShown; tap++)
        {
            _script!.Click(new Vector2(640, 360));
            _fx.Step(3);
            Assert.True(window.ContinuePromptShown || window.SecondScreenShown, "a tap left the first screen running");
        }
        Assert.True(window.SecondScreenShown);
        Assert.True(window.HasState(VictoryWindow.States.ReadyToMainAnimation));
        Assert.True(window.RewardLootAvailable);
        Assert.Equal(rows[0].basicLootBoxId, window.LootView!.BasicRewardViews[window.LootView.ShownBasicPlaces.First()].LootBoxId);

        // With a challenge open (hard mode and full hit points) continuing asks first.
        bool challengeOpen = window.ChallengeButton!.SceneObject.ActiveSelf && window.IsChallengeEnabled();
        Tap(window.ContinueButton!);
        ModalController modal = Ui.Require<ModalController>();
        Assert.Equal(challengeOpen, modal.HasActiveDialogs);
        if (challengeOpen)
        {
            Assert.Equal(TextManager.GetText("stop_challenge_warning_label"), modal.DialogView.Message);
            modal.DialogView.ButtonViews.Single(b => b.Button!.Type == AlertButtonType.Positive).Click();
        }

        // Without the boost and the simple-loot option the loot opens on the chest's table: the
        // cards arrive face up, turn face down once dealt, each tap turns one, and once all are
        // turned the collect button takes them.
        TakeCardWindow chest = Ui.Require<WindowController>().TakeCardWindow!;
        Assert.Equal(LootPresentation.Chest, window.LastPresentation);
        Assert.False(window.SceneObject.ActiveSelf);
        _fx.StepUntil(() => chest.ShowCompleted, "the chest's table");
        Assert.Equal(window.ClaimedLoot[0].Count(c => c is not null), chest.LootCards.Count);
        // The chest over the table is the box the battle paid, drawn as its kind.
        Assert.Equal(rows[0].basicLootBoxId, chest.ChestSprite);
        Assert.All(chest.LootCards, c => Assert.False(c.Opened));
        foreach (SmallCardView card in chest.LootCards)
        {
            Assert.False(chest.EnableCollect);
            Tap(card.Face!);
            Assert.True(card.Opened);
        }
        Assert.True(chest.EnableCollect);
        Tap(chest.CollectButton!);
        SessionFlow flow = core.SessionFlow!;
        _fx.StepUntil(() => flow.OnMap, "the return to the map");
        // Back on the map the experience the battle brought floats over the badge's bar.
        Assert.Contains(Ui.Require<MapUiController>().GainLabels, l => l.GetComponentInChildren<UILabel>()!.Text == "+" + expBonus);
        Assert.False(chest.Enabled);
        Assert.False(window.Enabled);
        Assert.False(window.RewardLootNotCollected);
        Assert.NotEmpty(window.ClaimedLoot);
        Assert.False(window.ClaimLoot());
        Assert.True(profile.Collection.OtherCardCount > cardsBefore);
        Assert.Equal("", profile.Data.LootData.LostLootId);
        Assert.True(Ui.Require<WorldmapUIController>().Enabled);
        Assert.True(Ui.Require<MapUiController>().Enabled);
        Assert.Equal(1, profile.GetStoryPointState(FirstPoint).CompleteCount);
        Assert.NotEqual(MapPointVisibility.Locked, profile.GetStoryPointState(SecondPoint).Visibility);
        // The map's views show it: the next point is open and its tap opens its pop-up (once a
        // dialog's tint has faded out).
        _fx.StepUntil(() => !Ui.Require<CommonTint>().SceneObject.ActiveSelf, "the tint to fade");
        Assert.NotEqual(MapPointVisibility.Locked, MapPoint(SecondPoint).LockState);
        Assert.Equal(1, MapPoint(FirstPoint).State.CompleteCount);
        WorldMapPopUp next = OpenPopUp(SecondPoint);
        Assert.True(next.AttackShown);
    }

    [Fact]
    public void The_start_raid_opened_by_the_first_story_win_plays_from_its_pop_up_and_pays_the_raid_experience()
    {
        Core core = StartCore();
        PlayerProfile profile = Core.PlayerProfile!;
        profile.ProcessWinUnlocks(profile.WorldMapInfo!.GetPoint(FirstPoint).Unlocks);
        _fx.Step(3);
        var raid = Assert.IsType<RaidPointState>(profile.GetPointState(RaidPoint));
        Assert.Equal((MapPointVisibility.Visible, DifficultyMode.Easy, 1), (raid.Visibility, raid.DifficultyMode, raid.BattleDifficulty));
        Assert.IsType<PvePointController>(MapPoint(RaidPoint).Controller);
        int promised = raid.LootResource!.Amount;
        int exp = profile.Resources!.Exp;

        WorldMapPopUp popUp = OpenPopUp(RaidPoint);
        Assert.StartsWith(TextManager.GetText("popup_header_raid"), popUp.HeaderText, StringComparison.Ordinal);
        Assert.True(popUp.AttackShown);
        Tap(popUp.AttackButton!);
        SessionManager session = Core.SessionManager!;
        Assert.True(session is not null, string.Join(" | ", _fx.Lines(OstrelLog.LogLevel.Error).Take(5)));
        Assert.Null(session.StartFailed);
        Assert.Equal(SessionMode.Raid, session.SessionMode);
        CollectionWindow collection = Ui.Require<WindowController>().CollectionWindow!;
        Tap(collection.AttackButton!);
        _fx.StepUntil(() => session.SessionState == SessionManager.State.Ready, "the battle to get ready");

        VictoryWindow window = PlayToVictory(session, profile);
        SessionEndReport report = window.Report!;
        Assert.Equal((SessionResult.Win, SessionMode.Raid), (report.Result, report.Mode));
        // A won raid at level 1 on an easy point of difficulty 1, first try: base 100, the easy
        // share 0.85 below level 11, the first-try share 1.2 up to level 5, no difficulty or level growth.
        Assert.Equal((int)(0.85 * 100 * 1.2), report.ExpBonus);
        Assert.Equal(102, report.ExpBonus);
        Assert.Equal(CurrencyAction.RaidPveReward, report.SessionRewards!.Action);
        Assert.Equal(promised, report.SessionRewards.ResourceReward!.Amount);

        for (int tap = 0; tap < 2 && !window.SecondScreenShown; tap++)
        {
            _script!.Click(new Vector2(640, 360));
            _fx.Step(3);
        }
        Assert.True(window.SecondScreenShown);
        Tap(window.ContinueButton!);
        SessionFlow flow = core.SessionFlow!;
        TakeCardWindow chest = Ui.Require<WindowController>().TakeCardWindow!;
        for (int frame = 0; frame < 3000 && !flow.OnMap; frame++)
        {
            if (Ui.Require<ModalController>().HasActiveDialogs)
            {
                Ui.Require<ModalController>().DialogView.ButtonViews.First(b => b.Button!.Type == AlertButtonType.Positive).Click();
            }
            if (chest.Enabled && chest.ShowCompleted)
            {
                foreach (SmallCardView card in chest.LootCards.Where(c => !c.Opened)) Tap(card.Face!);
                if (chest.EnableCollect) Tap(chest.CollectButton!);
            }
            _fx.Step();
        }
        Assert.True(flow.OnMap, "back on the map");
        Assert.Equal(exp + 102, profile.Resources.Exp);
        Assert.Equal(1, profile.Level);
        // The won raid waits for its next round; the story line is untouched by it.
        Assert.Equal(MapPointVisibility.VisibleDeactive, profile.GetPointState(RaidPoint).Visibility);
        Assert.Equal(1, profile.GetPointState(RaidPoint).CompleteCount);
        Assert.Equal(MapPointVisibility.Visible, profile.GetStoryPointState(SecondPoint).Visibility);
    }

    [Fact]
    public void A_story_points_pop_up_with_its_reward_rows_stays_under_the_huds_top_bar()
    {
        StartCore();
        WorldMapPopUp popUp = OpenPopUp(FirstPoint);
        _fx.Step(3);

        Assert.Equal(3, popUp.LootRows.Count());
        Bounds body = UITools.CalculateAbsoluteWidgetBounds(popUp._background!.Transform);
        Transform bar = Ui.Require<MapUiController>()._topInfoConstrolls!.Find("Background")!;
        Bounds top = UITools.CalculateAbsoluteWidgetBounds(bar);
        Assert.True(body.Size.Y > top.Size.Y * 5, $"{body}");
        Assert.True(body.Max.Y <= top.Min.Y + 0.0001f, $"the pop-up {body} reaches into the top bar {top}");
    }

    [Fact]
    public void The_pop_ups_pointer_stands_at_its_panel_towards_the_point_not_over_it()
    {
        StartCore();
        foreach (bool travel in new[] { false, true })
        {
            MapUiController hud = Ui.Require<MapUiController>();
            WorldMapPopUp popUp = hud.GetPopUp<WorldMapPopUp>();
            if (travel)
            {
                popUp.Hide();
                _fx.Step(2);
                Ui.Require<WorldmapUIController>().StartGoToPoint(FirstPoint);
                _fx.StepUntil(() => popUp.Shown && Ui.EnableInput, "the pop-up after the travel", 20);
                _fx.Step(5);
            }
            else
            {
                popUp = OpenPopUp(FirstPoint);
            }
            Vector3 point = BasePointPopUp.PositionInUi(popUp.PointerPivot!, popUp.SceneObject);
            Bounds pointer = UITools.CalculateAbsoluteWidgetBounds(popUp._pointer!.Transform);
            Bounds body = UITools.CalculateAbsoluteWidgetBounds(popUp._background!.Transform);
            bool over = point.X >= pointer.Min.X && point.X <= pointer.Max.X && point.Y >= pointer.Min.Y && point.Y <= pointer.Max.Y;
            Assert.False(over, $"the pointer {pointer} covers its point {point} (travel {travel})");
            Assert.True(Overlap(pointer, body), $"the pointer {pointer} stands apart from its panel {body} (travel {travel})");
        }
    }

    [Fact]
    public void A_pop_up_opened_by_a_travel_to_its_point_stays_clear_of_the_huds_top_corners()
    {
        StartCore();
        MapUiController hud = Ui.Require<MapUiController>();
        WorldMapPopUp popUp = hud.GetPopUp<WorldMapPopUp>();
        // As the next-point button does: the camera travels to the point and its pop-up opens beside it.
        Ui.Require<WorldmapUIController>().StartGoToPoint(FirstPoint);
        _fx.StepUntil(() => popUp.Shown && Ui.EnableInput, "the pop-up after the travel", 20);
        _fx.Step(5);

        Bounds body = UITools.CalculateAbsoluteWidgetBounds(popUp._background!.Transform);
        foreach (Transform corner in new[] { hud._anchorTopLeft!, hud._anchorTopRight! })
        {
            foreach (UIWidget part in corner.SceneObject.GetComponentsInChildren<UIWidget>().Where(w => w.Width > 0 && w.Height > 0))
            {
                Bounds shown = UITools.CalculateAbsoluteWidgetBounds(part.Transform);
                Assert.False(Overlap(body, shown), $"the pop-up {body} covers the HUD's {part.SceneObject.Name} {shown}");
            }
        }
    }

    [Fact]
    public void Back_from_the_deck_of_the_fast_preview_returns_to_the_map_without_a_battle_or_a_fee()
    {
        Core core = StartCore();
        PlayerProfile profile = Core.PlayerProfile!;
        int lumen = profile.Resources!.Lumen;

        Tap(OpenPopUp(FirstPoint).AttackButton!);

        SessionManager session = Core.SessionManager!;
        Assert.True(session.IsPreview);
        LevelPreviewController preview = Ui.Require<SessionUiController>().LevelPreview!;
        Assert.NotEmpty(preview.EntityPreviews);
        // One cell per enemy of the level, creeps before bosses, numbered in row order; a deck's
        // strong answer shows as a normal one, and the session keeps the weakest mark.
        Assert.Equal(session.PreviewEnemyModifiers.Keys.Count(k => SettingsStorage.GetEntitySettings(k) is { } e && (e.Flags.Is(EntityFlags.Creep) || e.Flags.Is(EntityFlags.Boss))), preview.EntityPreviews.Count);
        bool[] bosses = [.. preview.EntityPreviews.Select(c => c.Settings!.Flags.Is(EntityFlags.Boss))];
        Assert.Equal(bosses.OrderBy(b => b), bosses);
        Assert.Equal(Enumerable.Range(1, bosses.Length).Select(i => i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)), preview.EntityPreviews.Select(c => c.SceneObject.Name));
        Assert.DoesNotContain(preview.EntityPreviews, c => c.CountersValue == CounterPowers.Strong);
        Assert.Equal(preview.EntityPreviews.Min(c => c.CountersValue), session.MinCounterPower);
        Assert.All(preview.EntityPreviews, c => Assert.Equal(c.CountersValue switch
        {
            CounterPowers.No => "StrongFail",
            CounterPowers.Low => "Fail",
            CounterPowers.NoNorm => "NoNormal",
            _ => "Normal",
        }, c.ShownMark));
        CollectionWindow collection = Ui.Require<WindowController>().CollectionWindow!;
        Assert.Same(preview.CollectionContext, Ui.Require<WindowController>().ActiveContext);
        Assert.Equal(CollectionWindow.Mode.Deck, preview.CollectionContext!.Mode);
        Assert.Equal(preview.AttackPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), collection.AttackCostText);
        // The price goes with the icon of its currency, the Lumen's, beside the number, not over it.
        Assert.Equal("silver_simetric", collection.AttackCostIconName);
        Bounds cost = UITools.CalculateAbsoluteWidgetBounds(collection.AttackButton!.Transform.FindDeep("Cost")!);
        Bounds costIcon = UITools.CalculateAbsoluteWidgetBounds(collection.AttackButton.Transform.FindDeep("CostIcon")!);
        Assert.True(cost.Size.X > 0 && costIcon.Size.X > 0);
        Assert.False(Overlap(cost, costIcon), $"{cost} / {costIcon}");
        // The deck row's title and counter stay clear of the enemy row standing over the window.
        Assert.True(preview.EnemiesOverDeck);
        UILabel[] deckLabels = [.. collection.SceneObject.GetComponentsInChildren<UILabel>().Where(l => l.SceneObject.Name is "Title" or "Header" && l.Transform.Parent?.SceneObject.GetComponent<CollectionDeck>() is not null)];
        Assert.NotEmpty(deckLabels);
        foreach (UILabel label in deckLabels)
        {
            Bounds text = UITools.CalculateAbsoluteWidgetBounds(label.Transform);
            Assert.True(text.Size.X > 0, label.Text);
            foreach (EntityPreview cell in preview.EntityPreviews)
            {
                Bounds enemy = UITools.CalculateAbsoluteWidgetBounds(cell.Transform);
                Assert.False(Overlap(text, enemy), $"{label.Text} {text} / {cell.SceneObject.Name} {enemy}");
            }
        }
        // Nor does the enemy row reach over the deck's places, and it stays on the screen.
        Assert.NotEmpty(collection.ActiveDeck!.Slots);
        foreach (EntityPreview cell in preview.EntityPreviews)
        {
            Bounds enemy = UITools.CalculateAbsoluteWidgetBounds(cell.Transform);
            Vector3 left = Ui.MainCamera!.WorldToScreenPoint(enemy.Min);
            Assert.True(left.X >= 0, $"{cell.SceneObject.Name} leaves the screen at {left.X}");
            foreach (var slot in collection.ActiveDeck.Slots.Where(s => s.SceneObject.ActiveInHierarchy))
            {
                // The place's own frame, as drawn.
                Vector3[] corners = slot.SceneObject.GetComponent<UIWidget>()!.WorldCorners;
                var place = new Bounds((corners[0] + corners[2]) / 2f, (corners[2] - corners[0]) / 2f);
                Assert.False(Overlap(place, enemy), $"{cell.SceneObject.Name} {enemy} over the deck's {slot.SceneObject.Name} {place}");
            }
        }
        // A few enemies fill the free column as large tiles, two a line: each tile takes at least a quarter
        // of the room between the screen's left edge and the deck's places.
        float placesLeft = collection.ActiveDeck.Slots.Where(s => s.SceneObject.ActiveInHierarchy)
            .Min(s => Ui.MainCamera!.WorldToScreenPoint(s.SceneObject.GetComponent<UIWidget>()!.WorldCorners[0]).X);
        if (preview.EntityPreviews.Count <= LevelPreviewController.RaisedFewCount)
        {
            Assert.Equal(2, preview.RowPerLine);
            foreach (EntityPreview cell in preview.EntityPreviews)
            {
                Bounds enemy = UITools.CalculateAbsoluteWidgetBounds(cell.Transform);
                float across = Ui.MainCamera!.WorldToScreenPoint(enemy.Max).X - Ui.MainCamera.WorldToScreenPoint(enemy.Min).X;
                Assert.True(across >= placesLeft / 4f, $"{cell.SceneObject.Name} is {across:0} pixels across beside a column of {placesLeft:0}");
            }
        }
        // Over the deck the row keeps a heading of its own, above its cells; each cell shows its enemy
        // card's own picture where the icon table draws one.
        UILabel heading = preview.RaisedHeading!;
        Assert.True(heading.SceneObject.ActiveInHierarchy, "no heading over the enemy row");
        Assert.Equal(TextManager.GetText(LevelPreviewController.EnemiesHeadingKey), heading.Text);
        Bounds head = UITools.CalculateAbsoluteWidgetBounds(heading.Transform);
        // Its top lines up with the top of the deck's slots beside the column.
        Vector3 deckTop = collection.ActiveDeck.SlotsTop!.Value;
        Vector3[] firstPlace = collection.ActiveDeck.Slots[0].SceneObject.GetComponent<UIWidget>()!.WorldCorners;
        float placeHeight = firstPlace[1].Y - firstPlace[0].Y;
        Assert.True(MathF.Abs(head.Max.Y - deckTop.Y) <= placeHeight * 0.1f, $"the heading's top {head.Max.Y} stands off the deck's top {deckTop.Y}");
        foreach (EntityPreview cell in preview.EntityPreviews)
        {
            Bounds enemy = UITools.CalculateAbsoluteWidgetBounds(cell.Transform);
            Assert.True(head.Min.Y >= enemy.Max.Y - 0.0001f, $"the heading {head} is not above {cell.SceneObject.Name} {enemy}");
            if (EntityPreview.CardPictureKey(cell.Settings!.Key!) is { } key && SpriteGenerator.IconBadgeParts(key) is not null)
                Assert.Equal(IconTable.SpriteName(key), cell.IconName);
        }
        // A card shows its title, or its id while its title has no text.
        string[] deck = [.. profile.Collection!.TowerDeck.Concat(profile.Collection.MagicDeck)
            .Select(c => TextManager.GetText(c.CardType!.TitleKey, errorLabel: false) is { Length: > 0 } title ? title : c.CardType.Id)];
        Assert.True(deck.All(collection.DeckSlotTexts.Contains), string.Join(", ", deck) + " / " + string.Join(", ", collection.DeckSlotTexts));

        // A pressed enemy opens its infocard; a second one replaces it; the swipe goes round the level's cards.
        WindowController windows = Ui.Require<WindowController>();
        EntityPreview[] withCards = [.. preview.EntityPreviews.Where(c => c.Settings!.Flags.Is(EntityFlags.HasCard))];
        Assert.NotEmpty(withCards);
        int depth = windows.Stack.Count;
        foreach (EntityPreview cell in withCards.Take(2))
        {
            cell.OnPress();
            var infocard = Assert.IsType<InfocardWindowContext>(windows.ActiveContext);
            Assert.Equal(depth + 1, windows.Stack.Count);
            Assert.Equal(cell.Settings!.Key, infocard.CardInstance!.CardType!.Id);
            Assert.Same(preview, infocard.CardSwipe);
        }
        var swipe = preview.CardsForSwipe;
        ICardInstance last = preview.GetCardInstance(swipe[^1].Settings, swipe[^1].Modifiers);
        Assert.Same(swipe.Count > 1 ? preview.GetCardInstance(swipe[0].Settings, swipe[0].Modifiers) : null, preview.GetNextCard(last).Card);
        Ui.CloseWindow();
        Assert.Same(preview.CollectionContext, windows.ActiveContext);

        // The preview's marks follow the deck the window edits: taking every tower out weakens
        // at least one mark and strengthens none; putting them back in their order brings every mark back.
        CounterPowers[] before = [.. preview.EntityPreviews.Select(c => c.CountersValue)];
        CollectionCardView[] inDeck = [.. collection.ActiveTab!.CreatedCardViews.Where(c => c.CardInstance!.IsInDeck).OrderBy(c => c.CardInstance!.DeckSlot)];
        Assert.NotEmpty(inDeck);
        foreach (CollectionCardView cell in inDeck) cell.OnCardClick!(cell);
        _fx.Step(90);
        CounterPowers[] without = [.. preview.EntityPreviews.Select(c => c.CountersValue)];
        Assert.All(before.Zip(without), p => Assert.True(p.Second <= p.First));
        Assert.Contains(before.Zip(without), p => p.Second < p.First);
        Assert.Equal(without.Min(), session.MinCounterPower);
        foreach (CollectionCardView cell in inDeck) cell.OnCardClick!(cell);
        _fx.Step(90);
        Assert.Equal(before, preview.EntityPreviews.Select(c => c.CountersValue));

        Tap(collection.BackButton!);

        Assert.True(core.SessionFlow!.OnMap);
        Assert.Null(Core.SessionManager);
        Assert.False(collection.Enabled);
        Assert.False(Ui.Require<WindowController>().HasActiveWindows);
        Assert.True(Ui.Require<WorldmapUIController>().Enabled);
        Assert.Equal(lumen, profile.Resources.Lumen);
        Assert.Equal(0, profile.GetStoryPointState(FirstPoint).CompleteCount);
    }

    [Fact]
    public void A_lost_battle_played_again_from_the_victory_window_ends_first_then_starts_anew_through_the_preview_with_its_fee()
    {
        Core core = StartCore();
        PlayerProfile profile = Core.PlayerProfile!;
        SessionFlow flow = core.SessionFlow!;
        int returned = 0;
        flow.ReturnedToMap += _ => returned++;
        Tap(OpenPopUp(FirstPoint).AttackButton!);
        SessionManager session = Core.SessionManager!;
        CollectionWindow collection = Ui.Require<WindowController>().CollectionWindow!;
        Tap(collection.AttackButton!);
        _fx.StepUntil(() => session.SessionState == SessionManager.State.Ready, "the battle to get ready");
        string firstBattle = session.SessionProgress.BattleUid;
        int fee = session.SessionProgress.EntryFee;
        Assert.True(fee > 0);

        // One tower far from the finish starts the waves and stops none of them.
        Node finish = session.Nodes.First(n => n.TileType.IsValidFinish());
        Node far = session.Nodes.Where(n => n.CanBuild).OrderByDescending(n => Vector3.Distance(n.CenterPosition, finish.CenterPosition)).First();
        ICardInstance tower = profile.Collection!.TowerDeck.First();
        session.ConfirmCardBuild(tower, far, true);
        _fx.StepUntil(() => flow.ShownVictoryWindow is not null, "the lost battle's window", 60);
        VictoryWindow window = flow.ShownVictoryWindow!;
        Assert.Equal(SessionResult.Loss, window.Report!.Result);
        Assert.False(window.RewardLootAvailable);
        window.SkipFirstScreen();
        _fx.Step();
        int lumen = profile.Resources!.Lumen;
        Assert.Equal(0, returned);

        Tap(window.RestartButton!);

        // The lost battle is over: its end handler ran once; the new one is a battle of its own.
        Assert.Equal(1, returned);
        Assert.False(window.Enabled);
        Assert.False(flow.OnMap);
        Assert.Same(session, Core.SessionManager);
        Assert.True(session.IsPreview);
        Assert.False(session.Restart);
        Assert.NotEqual(firstBattle, session.SessionProgress.BattleUid);
        LevelPreviewController preview = Ui.Require<SessionUiController>().LevelPreview!;
        Assert.True(preview.Enabled);
        Assert.Equal(fee, preview.AttackPrice);
        Assert.True(collection.Enabled);

        Tap(collection.AttackButton!);
        _fx.StepUntil(() => session.SessionState == SessionManager.State.Ready, "the new battle to get ready");
        Assert.Equal((lumen - fee, fee), (profile.Resources.Lumen, session.SessionProgress.EntryFee));
    }

    // The experience a battle brought floats over the badge's bar for its time and goes, whether the player
    // stays on the map or is off into the next battle at once (the HUD hidden before the label's time is up).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_experience_a_lost_battle_floats_over_the_map_goes_and_the_next_wins_floats_alone(bool offAtOnce)
    {
        Core core = StartCore();
        PlayerProfile profile = Core.PlayerProfile!;
        SessionFlow flow = core.SessionFlow!;
        MapUiController hud = Ui.Require<MapUiController>();
        Tap(OpenPopUp(FirstPoint).AttackButton!);
        SessionManager session = Core.SessionManager!;
        Tap(Ui.Require<WindowController>().CollectionWindow!.AttackButton!);
        _fx.StepUntil(() => session.SessionState == SessionManager.State.Ready, "the battle to get ready");

        // One tower far from the finish starts the waves and stops none of them.
        Node finish = session.Nodes.First(n => n.TileType.IsValidFinish());
        Node far = session.Nodes.Where(n => n.CanBuild).OrderByDescending(n => Vector3.Distance(n.CenterPosition, finish.CenterPosition)).First();
        session.ConfirmCardBuild(profile.Collection!.TowerDeck.First(), far, true);
        _fx.StepUntil(() => flow.ShownVictoryWindow is not null, "the lost battle's window", 60);
        VictoryWindow window = flow.ShownVictoryWindow!;
        Assert.Equal(SessionResult.Loss, window.Report!.Result);
        int lostExp = window.Report.ExpBonus;
        Assert.True(lostExp > 0);
        window.SkipFirstScreen();
        _fx.Step();

        // Continue, the way a player leaves a defeat, goes back to the map; the experience floats there.
        Tap(window.ContinueButton!);
        _fx.StepUntil(() => flow.OnMap, "the return to the map after the defeat");
        Assert.Equal(["+" + lostExp], hud.GainLabels.Select(l => l.GetComponentInChildren<UILabel>(true)!.Text));
        SceneObject lostLabel = hud.GainLabels[0];
        Assert.True(lostLabel.ActiveInHierarchy);
        int labelFrames = (int)(MapUiController.GainLabelTime * 60) + 30;
        if (!offAtOnce)
        {
            // A second and a half later (and a little more) it is gone, from the list and from the scene.
            _fx.Step(labelFrames);
            Assert.Empty(hud.GainLabels);
            Assert.False(SceneObject.Exists(lostLabel));
        }
        else
        {
            _fx.Step(10);
        }

        // The next battle, won, floats its own experience alone.
        session = core.GoToSession(FirstPoint, SessionManager.PreviewMode.None)!;
        Assert.Null(session.StartFailed);
        Assert.False(hud.SceneObject.ActiveInHierarchy);
        _fx.StepUntil(() => session.SessionState == SessionManager.State.Ready, "the second battle to get ready");
        window = PlayToVictory(session, profile, keepHitPoints: true);
        Assert.Equal(SessionResult.Win, window.Report!.Result);
        int wonExp = window.Report.ExpBonus;
        for (int tap = 0; tap < 2 && !window.SecondScreenShown; tap++)
        {
            _script!.Click(new Vector2(640, 360));
            _fx.Step(3);
        }
        Tap(window.ContinueButton!);
        ModalController modal = Ui.Require<ModalController>();
        if (modal.HasActiveDialogs) modal.DialogView.ButtonViews.Single(b => b.Button!.Type == AlertButtonType.Positive).Click();
        TakeCardWindow chest = Ui.Require<WindowController>().TakeCardWindow!;
        _fx.StepUntil(() => chest.ShowCompleted, "the chest's table");
        foreach (SmallCardView card in chest.LootCards) Tap(card.Face!);
        Tap(chest.CollectButton!);
        _fx.StepUntil(() => flow.OnMap, "the return to the map after the win");
        Assert.False(SceneObject.Exists(lostLabel));
        Assert.Equal(["+" + wonExp], hud.GainLabels.Select(l => l.GetComponentInChildren<UILabel>(true)!.Text));
        _fx.Step(labelFrames);
        Assert.Empty(hud.GainLabels);
    }

    [Fact]
    public void The_victory_window_hides_the_battle_counters_and_a_challenge_brings_the_battle_hud_back()
    {
        Core core = StartCore();
        PlayerProfile profile = Core.PlayerProfile!;
        SessionFlow flow = core.SessionFlow!;
        Tap(OpenPopUp(FirstPoint).AttackButton!);
        SessionManager session = Core.SessionManager!;
        Tap(Ui.Require<WindowController>().CollectionWindow!.AttackButton!);
        _fx.StepUntil(() => session.SessionState == SessionManager.State.Ready, "the battle to get ready");
        SessionUiController hud = Ui.Require<SessionUiController>();

        VictoryWindow window = PlayToVictory(session, profile);
        Assert.False(hud.Indicators!.Enabled);
        Assert.False(hud.MagicDeck!.Enabled);

        // The challenge button's own rule (hard mode, full hit points) is the window's; the flow follows its flags.
        window.SetState(VictoryWindow.States.Challenge | VictoryWindow.States.Closing);
        _fx.Step(2);

        Assert.False(window.Enabled);
        Assert.False(flow.OnMap);
        Assert.Equal(1, session.ChallengeNumber);
        Assert.True(hud.Indicators.Enabled);
        Assert.True(hud.MagicDeck.Enabled);
        Assert.False(hud.LevelPreview!.Enabled);
    }

    [Fact]
    public void Scouting_enters_the_normal_preview_whose_deck_back_stays_on_the_preview_and_whose_exit_leaves_for_the_map()
    {
        Core core = StartCore();
        PlayerProfile profile = Core.PlayerProfile!;
        profile.Data.Level = 5;
        WorldMapPopUp popUp = OpenPopUp(FirstPoint);
        Assert.True(popUp.ScoutShown);

        Tap(popUp._scoutGo!.GetComponent<UIButton>()!);

        SessionManager session = Core.SessionManager!;
        Assert.Equal(SessionManager.PreviewMode.Normal, session.StartPreviewMode);
        LevelPreviewController preview = Ui.Require<SessionUiController>().LevelPreview!;
        CollectionWindow collection = Ui.Require<WindowController>().CollectionWindow!;
        Assert.True(preview.Enabled);
        Assert.False(collection.Enabled);
        Assert.True(preview.AttackButtonShown && preview.ExitButtonShown && !preview.MineButtonShown);
        Assert.Equal(TextManager.GetText("popup_header_story"), preview.OpponentInfo!.NameText);
        // On the board the row's heading stands on its plate under the level line, with a clear gap above the tiles.
        Assert.False(preview.EnemiesOverDeck);
        Transform board = preview.SceneObject.Transform;
        Bounds heading = UITools.CalculateAbsoluteWidgetBounds(board.FindDeep("EnemiesHeading")!);
        Bounds plate = UITools.CalculateAbsoluteWidgetBounds(board.FindDeep("EnemiesPlate")!);
        Bounds level = UITools.CalculateAbsoluteWidgetBounds(board.FindDeep("LevelCaption")!);
        Assert.True(heading.Min.Y >= plate.Min.Y && heading.Max.Y <= plate.Max.Y, $"the heading {heading} runs off its plate {plate}");
        Assert.True(plate.Max.Y <= level.Min.Y, $"the plate {plate} reaches the level line {level}");
        Assert.NotEmpty(preview.EntityPreviews);
        foreach (EntityPreview cell in preview.EntityPreviews)
        {
            Bounds tile = UITools.CalculateAbsoluteWidgetBounds(cell.Transform);
            Assert.True(plate.Min.Y - tile.Max.Y >= tile.Size.Y * 0.1f, $"{cell.SceneObject.Name} {tile} crowds the heading's plate {plate}");
        }

        preview.Attack();
        Assert.True(collection.Enabled);
        Assert.False(preview.OpponentInfo.SceneObject.ActiveSelf);
        Tap(collection.BackButton!);
        Assert.False(collection.Enabled);
        Assert.Same(session, Core.SessionManager);
        Assert.True(preview.Enabled);
        Assert.True(preview.OpponentInfo.SceneObject.ActiveSelf);

        preview.Exit();
        Assert.True(core.SessionFlow!.OnMap);
        Assert.True(Ui.Require<WorldmapUIController>().Enabled);
    }

    [Fact]
    public void A_zone_event_battle_whose_stamina_went_while_its_preview_stood_is_refused_at_ready_with_the_map_back()
    {
        Core core = StartCore();
        PlayerProfile profile = Core.PlayerProfile!;
        var zone = new ZoneGMEvent { EventId = 41, MinPlayerLevel = 1, MaxPlayerLevel = 999, SessionMapName = "summersession", MaxStamina = 10, EndTime = DateTime.MaxValue };
        GetGMEventsResult events = GetGMEventsResult.Pack(1, [zone]);
        events.Unpack();
        profile.GMEventManager.OnUpdateEvents(events);
        GMEventProgression progression = profile.Data.GMEvents.Events[41];
        Assert.True(ZoneGMEventsExt.GoToSession(profile, zone, fastPreview: false));
        SessionManager session = core.Session!;
        LevelPreviewController preview = Ui.Require<SessionUiController>().LevelPreview!;
        _fx.StepUntil(() => preview.Enabled && preview.AttackButtonShown && session.SessionState == SessionManager.State.Inactive, "the preview", 30);
        int lumen = profile.Resources!.Lumen;

        // The preview stands while the stamina goes; the deck is then loaded for the start.
        progression.CounterEx = 0;
        session.EndPreview();
        _fx.Step(3);

        Assert.Null(core.Session);
        Assert.True(core.SessionFlow!.OnMap);
        Assert.True(Ui.Require<WorldmapUIController>().Enabled);
        ModalController modal = Ui.Require<ModalController>();
        Assert.True(modal.DialogView.Enabled);
        Assert.Equal(TextManager.GetText(ZoneGMEventStaminaPipeline.NotEnoughStaminaForStartMessage), modal.DialogView.Message);
        Assert.Equal((0, lumen), (progression.CounterEx, profile.Resources.Lumen));
    }

    // A player of level 3 to 5 has the shop open too: the victory shows the boost column beside the chests, under its lock. The
    // messages stand clear of the victory's banner and result, of the chests the win offers and of the window's buttons all the
    // same (over the locked column where the window leaves them no other room).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_young_players_victory_the_challenge_lesson_explains_the_challenge_and_its_tap_starts_it(bool shop)
    {
        StartCore();
        PlayerProfile profile = Core.PlayerProfile!;
        // The challenge is open to this player.
        (profile.Data.UnlockedBonuses ??= [])[GameBonus.UnlockHardMode] = 0;
        if (shop) profile.Data.UnlockedBonuses[GameBonus.UnlockShop] = 0;
        var controller = new ScenarioController(profile);
        controller.InitScenario(new HardModeScenario());
        Tap(OpenPopUp(FirstPoint).AttackButton!);
        SessionManager session = Core.SessionManager!;
        Tap(Ui.Require<WindowController>().CollectionWindow!.AttackButton!);
        _fx.StepUntil(() => session.SessionState == SessionManager.State.Ready, "the battle to get ready");
        VictoryWindow window = PlayToVictory(session, profile, keepHitPoints: true);
        Assert.False(StepCondition.HardModeAvalableOnVictoryScreen);
        for (int tap = 0; tap < 4 && !BaseScenario.Locked; tap++)
        {
            _script!.Click(new Vector2(640, 360));
            _fx.Step(3);
        }
        // The buttons are out with the challenge open: the lesson takes the screen.
        _fx.StepUntil(() => BaseScenario.Locked, $"the challenge lesson (challenge shown {window.ChallengeButton!.SceneObject.ActiveSelf}, open {window.IsChallengeEnabled()}, hit points {window.Report?.PlayerHp}/{window.Report?.StartPlayerHp})", 20);
        Assert.True(StepCondition.HardModeAvalableOnVictoryScreen);
        TutorialUi overlay = Ui.Require<TutorialUi>();
        Assert.Equal(shop, window.LootView!.FadeShown);
        foreach (string key in new[] { HardModeScenario.Keys.Intro, HardModeScenario.Keys.Rewards, HardModeScenario.Keys.Button })
        {
            _fx.StepUntil(() => overlay.MessageShown && overlay.Message!.Text == TextManager.GetText(key), "the message " + key, 20);
            _fx.Step(3);
            foreach (SceneObject seen in window.WinHeader().Concat(window.WinResults()).Concat(window.OfferedChests())
                .Concat(window.ShownButtons().Where(b => !overlay.IsLifted(b))))
                Game.Tests.Tutorial.LessonLayout.AssertClearOf(overlay, $"{key} (shop {(shop ? "open" : "closed")})", seen);
            Tap(overlay.Message!._bg!);
        }
        _fx.StepUntil(() => overlay.MessageShown && overlay.Message!.Text == TextManager.GetText(HardModeScenario.Keys.Tap), "the message to tap", 20);
        Assert.True(overlay.IsLifted(window.ChallengeButton!.SceneObject));
        Assert.True(overlay.ClickItMark!.Visible);
        int challenge = session.ChallengeNumber;
        Tap(window.ChallengeButton!);
        _fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 20);

        Assert.Equal(1, profile.Registry!.GetNumberValue(ProfileRegistryKeys.HardModeScenarioStarted, 0));
        Assert.False(overlay.TintShown);
        Assert.False(overlay.MessageShown);
        Assert.False(overlay.IsLifted(window.ChallengeButton.SceneObject));
        _fx.StepUntil(() => (Core.SessionManager?.ChallengeNumber ?? -1) == challenge + 1, "the challenge's battle", 30);
        Assert.False(StepCondition.HardModeAvalableOnVictoryScreen);
        controller.Stop();
    }
}
