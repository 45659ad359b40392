using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>
/// A battle started through the root object with its HUD, played by scripted taps through the
/// engine's input: the UI camera hands taps on widgets to them and taps on the map to the battle.
/// </summary>
internal sealed class HudBattle : IDisposable
{
    public readonly RootFixture Fx = new();
    public readonly ScriptedInputSource Script;
    public readonly Core Core;
    public readonly SessionManager Session;
    public readonly SessionUiController Hud;

    /// <summary>
    /// The battle; in a language named (as the options keep it) with the toolkit as the desktop start-up sets it, so that an
    /// Arabic label draws its text shaped.
    /// </summary>
    public HudBattle(string? language = null)
    {
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        if (language is not null)
        {
            TextManager.SetLanguage(language);
            ToolkitChanges.Install();
        }
        Core = StartScene.Build(new LoopbackServer(Fx.DataFolder));
        Fx.StepUntil(() => Core.StartupFinished || Core.StartupError != null, "the end of start-up");
        Assert.Null(Core.StartupError);
        Session = Core.GoToSession("Zone01_Start/s1", SessionManager.PreviewMode.None, seed: 7)!;
        Assert.Null(Session.StartFailed);
        Hud = Ui.Require<SessionUiController>();
        Assert.All(Session.Nodes, n => Assert.NotNull(n.View));
        Script = new ScriptedInputSource().Install();
        Fx.Step(2);
        // The battle view holds part of the board: as a player drags it, the pad nearest the view's
        // centre is brought to the centre, so the build ring around it fits on the screen.
        GameCameraController controller = Session.CameraController!;
        Node pad = CentralPads()[0];
        Vector3 delta = pad.CenterPosition - controller.ScreenPointOnPlane(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        delta.Y = 0f;
        Session.SessionCamera!.Transform.Position += controller.CheckMoveConstraints(delta);
        Fx.Step(2);
    }

    public RadialMenu Menu => Hud.RadialMenu!;

    public BuildTowerMenu BuildMenu => Menu._buildMenu!;

    public TowerMenu TowerMenu => Menu._towerMenu!;

    /// <summary>Build tiles away from the screen's edges, nearest the centre first.</summary>
    public Node[] CentralPads()
    {
        Camera camera = Session.SessionCamera!;
        Vector2 centre = new(Screen.Width * 0.5f, Screen.Height * 0.5f);
        BaseSpawnSettings plan = Session.MapLevel!.BaseSpawnSettings!;
        HashSet<string> anomalies = [.. plan.SpawnNodesForTowerAnomaly ?? [], .. plan.SpawnNodesForFlyTowerAnomaly ?? []];
        return [.. Session.Nodes.Where(n => n.CanBuild && !anomalies.Contains(n.Name))
            .OrderBy(n => Vector2.Distance(Screen2(camera.WorldToScreenPoint(n.CenterPosition)), centre))];
    }

    private static Vector2 Screen2(Vector3 v) => new(v.X, v.Y);

    /// <summary>A tap on the tile's screen point, then frames for the UI and the menu's end-of-frame show.</summary>
    public void TapNode(Node node)
    {
        Vector3 screen = Session.SessionCamera!.WorldToScreenPoint(node.CenterPosition);
        Tap(new Vector2(screen.X, screen.Y));
        // Past the camera's double-tap time, so the next tap on the map is a tap of its own.
        Fx.Step(40);
    }

    /// <summary>A tap on a widget's centre as the UI camera sees it.</summary>
    public void TapWidget(SceneObject widget)
    {
        Assert.True(widget.ActiveInHierarchy, widget.Name + " is not shown");
        Vector3 screen = Ui.MainCamera!.WorldToScreenPoint(widget.Transform.Position);
        Tap(new Vector2(screen.X, screen.Y));
    }

    public void Tap(Vector2 at)
    {
        Script.Then(f => f.MovePointer(at)).Click(at);
        Fx.Step(4);
    }

    public void Key(KeyCode key)
    {
        Script.PressAndRelease(key);
        Fx.Step(3);
    }

    /// <summary>Builds the tower of the first deck cell on the tile through the ring: two taps on the cell.</summary>
    public Entity BuildThroughMenu(Node node, int cell = 0)
    {
        TapNode(node);
        Assert.True(Menu.IsActive, "the build menu did not open");
        SceneObject target = BuildMenu.Cards[cell].SceneObject;
        TapWidget(target);
        TapWidget(target);
        return TowerOn(node) ?? throw new Xunit.Sdk.XunitException("no tower was built on " + node.Name);
    }

    public Entity? TowerOn(Node node) =>
        Session.SpawnManager!.PathManager.GetOccupierEntitiesInNode(node)?.FirstOrDefault(e => (e.Modifiers.Flags & EntityFlags.Tower) != 0);

    public void Dispose()
    {
        Input.Source = null;
        Fx.Dispose();
    }
}

public sealed class BattleHudBuildTests : IDisposable
{
    private readonly HudBattle _b = new();

    public void Dispose() => _b.Dispose();

    [Fact]
    public void Two_taps_on_a_cell_of_the_ring_build_its_tower_and_close_the_menu()
    {
        SessionManager session = _b.Session;
        Node pad = _b.CentralPads()[0];
        _b.TapNode(pad);

        Assert.True(_b.Menu.IsActive);
        Assert.Same(pad, _b.Menu.ActiveNode);
        Assert.True(pad.Selected);
        // One cell per deck slot, the empty slot included, each showing its price and uses.
        Assert.Equal(session.CardCollection!.TowerDeckSize, _b.BuildMenu.Cards.Count);
        BuildTowerCard cell = _b.BuildMenu.Cards[0];
        string id = cell.Card!.CardType!.Id;
        int price = session.GetTowerBuildPrice(id);
        int uses = session.GetCardUseCount(id);
        Assert.Equal((price.ToString(), uses.ToString(), true), (cell.PriceText, cell.CounterText, cell.Affordable));
        Assert.True(_b.BuildMenu.Cards[^1].IsPlaceholder);

        // The first tap selects: the others fade and the build marker stands on the tile; nothing is paid.
        int lumen = session.SessionCurrency;
        _b.TapWidget(cell.SceneObject);
        Assert.Equal(BuildTowerCard.State.Selected, cell.CurrentState);
        Assert.True(cell.ShowsBuildMark);
        // The build mark is the confirm icon on its disc, not a plain disc.
        UISprite tick = cell.SceneObject.Transform.Find("BuildMark")!.Find("Tick")!.SceneObject.GetComponent<UISprite>()!;
        Assert.True(tick.IsActiveAndEnabled);
        Assert.Equal(IconTable.SpriteName(HudBuildTemplates.BuildMarkIcon), tick.SpriteName);
        Assert.False(UISprites.IsPlaceholder(UISprites.Find(tick.SpriteName)));
        Assert.All(_b.BuildMenu.Cards.Skip(1), c => Assert.Equal(BuildTowerCard.State.Transparent, c.CurrentState));
        Assert.Equal(lumen, session.SessionCurrency);
        Assert.True(_b.Menu.IsActive);
        // The card's pop-up says what the second tap does.
        Assert.Equal(SmallInfoPopUpTexts.TapToBuild, Ui.Require<ModalController>().SmallPopUp!.SecondTapKey);

        // The second tap builds.
        _b.TapWidget(cell.SceneObject);
        Entity tower = Assert.IsType<Entity>(_b.TowerOn(pad));
        Assert.Equal(id, tower.Key);
        Assert.Equal((lumen - price, uses - 1), (session.SessionCurrency, session.GetCardUseCount(id)));
        Assert.False(_b.Menu.IsActive);
        Assert.Null(_b.Menu.ActiveNode);
        Assert.False(pad.Selected);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
    }

    [Fact]
    public void A_second_tap_on_the_tile_a_tap_elsewhere_and_Escape_close_the_menu()
    {
        Node[] pads = _b.CentralPads();
        MagicDeckCard[] keyed = [.. _b.Hud.MagicDeck!.Cards.Where(c => c.KeyShown)];
        Assert.NotEmpty(keyed);
        _b.TapNode(pads[0]);
        Assert.True(_b.Menu.IsActive);
        // The ring's labels may reach down over the deck: its key numbers hide while the ring is open.
        Assert.DoesNotContain(keyed, c => c.KeyShown);
        _b.TapNode(pads[0]);
        Assert.False(_b.Menu.IsActive);
        Assert.All(keyed, c => Assert.True(c.KeyShown));

        // A tap on another free tile moves the menu there.
        _b.TapNode(pads[0]);
        _b.TapNode(pads[1]);
        Assert.Same(pads[1], _b.Menu.ActiveNode);
        Assert.False(pads[0].Selected);

        // A tap on a tile that opens nothing (a road tile) dismisses it.
        Node road = _b.Session.Nodes.First(n => n.IsPathNode && !n.IsBuildNode && _b.Session.SessionCamera!.WorldToScreenPoint(n.CenterPosition) is var p
            && p.X > 100 && p.X < Screen.Width - 100 && p.Y > 100 && p.Y < Screen.Height - 100);
        _b.TapNode(road);
        Assert.False(_b.Menu.IsActive);

        _b.TapNode(pads[0]);
        Assert.True(_b.Menu.IsActive);
        _b.Key(KeyCode.Escape);
        Assert.False(_b.Menu.IsActive);
    }

    // The deck's empty place keeps its cell in the ring, drawn as an empty slot: the empty slot's own picture in its frame,
    // and under it, where a card's price stands, the word the deck's empty slots say; no card's picture, rarity, price or
    // counter, nothing the layout check finds, and a tap on it selects and builds nothing.
    [Fact]
    public void An_empty_place_of_the_deck_shows_in_the_ring_as_an_empty_slot_that_takes_no_tap()
    {
        SessionManager session = _b.Session;
        Node pad = _b.CentralPads()[0];
        _b.TapNode(pad);
        ICardCollection deck = session.CardCollection!;
        Assert.Equal(deck.TowerDeckSize, _b.BuildMenu.Cards.Count);
        Assert.True(deck.TowerDeck.Count() < deck.TowerDeckSize, "the deck has no empty place");
        BuildTowerCard empty = Assert.Single(_b.BuildMenu.Cards, c => c.IsPlaceholder);
        _b.Fx.Step(20);

        List<UIWidget> shown = [.. empty.SceneObject.GetComponentsInChildren<UIWidget>().Where(w => w.IsActiveAndEnabled && w.FinalAlpha > 0.01f)];
        UISprite picture = Assert.Single(shown.OfType<UISprite>(), s => s.SpriteName == BuildTowerCard.EmptySlotPicture);
        Assert.False(UISprites.IsPlaceholder(UISprites.Get(picture.SpriteName!)), "the empty slot's picture is not drawn");
        UILabel word = Assert.Single(shown.OfType<UILabel>());
        Assert.Equal(CollectionWindow.Keys.EmptySlot, word.SceneObject.GetComponent<UILocalize>()?.key);
        Assert.Equal("Empty", TextManager.GetText(CollectionWindow.Keys.EmptySlot));
        Assert.DoesNotContain(shown, w => w is BundledUITexture);
        Assert.False(empty._evolColor!.SceneObject.ActiveSelf, "a rarity's colour stands behind the empty slot");
        Assert.False(empty._priceGo!.ActiveSelf || empty._counterGo!.ActiveSelf, "the empty slot shows a price or a counter");
        string path = empty.Transform.GetPath() + "/";
        Assert.DoesNotContain(LayoutCheck.Run(), i => (i.Widget + "/").StartsWith(path, StringComparison.Ordinal) || (i.Other + "/").StartsWith(path, StringComparison.Ordinal));

        _b.TapWidget(empty.SceneObject);
        _b.TapWidget(empty.SceneObject);
        Assert.True(_b.Menu.IsActive, "a tap on the empty slot closed the ring");
        Assert.All(_b.BuildMenu.Cards, c => Assert.Equal(BuildTowerCard.State.Idle, c.CurrentState));
        Assert.Null(_b.TowerOn(pad));
    }

    [Fact]
    public void A_cell_the_Lumen_does_not_pay_for_shows_it_and_its_second_tap_builds_nothing()
    {
        SessionManager session = _b.Session;
        Node pad = _b.CentralPads()[0];
        _b.TapNode(pad);
        BuildTowerCard dear = _b.BuildMenu.Cards.Where(c => c.Card is not null).MaxBy(c => session.GetTowerBuildPrice(c.Card!.CardType!.Id))!;
        int price = session.GetTowerBuildPrice(dear.Card!.CardType!.Id);

        // The cells follow the Lumen while the menu is open.
        session.Pay(session.SessionCurrency - (price - 1));
        Assert.False(dear.Affordable);
        Assert.True(dear.ShowsUnavailable);

        _b.TapWidget(dear.SceneObject);
        Assert.False(dear.ShowsBuildMark);
        // Its pop-up says the second tap puts it down, as it does; Lumen enough for it and the line says it builds, none and it says so again.
        SmallInfoPopUp popUp = Ui.Require<ModalController>().SmallPopUp!;
        Assert.Equal(SmallInfoPopUpTexts.TapToCancel, popUp.SecondTapKey);
        session.AddLumen(1, false);
        Assert.Equal(SmallInfoPopUpTexts.TapToBuild, popUp.SecondTapKey);
        session.Pay(1);
        Assert.Equal(SmallInfoPopUpTexts.TapToCancel, popUp.SecondTapKey);
        _b.TapWidget(dear.SceneObject);
        Assert.Null(_b.TowerOn(pad));
        Assert.Equal(BuildTowerCard.State.Idle, dear.CurrentState);
        Assert.Equal(price - 1, session.SessionCurrency);
        Assert.True(_b.Menu.IsActive);
    }

    [Fact]
    public void A_card_with_no_uses_left_shows_it_and_a_tap_tells_so_without_building()
    {
        SessionManager session = _b.Session;
        Node[] pads = _b.CentralPads();
        const int last = 1;
        // The deck's second tower has a single use in this battle.
        _b.TapNode(pads[0]);
        BuildTowerCard single = _b.BuildMenu.Cards[last];
        string id = single.Card!.CardType!.Id;
        Assert.Equal(1, session.GetCardUseCount(id));
        _b.Key(KeyCode.Escape);
        _b.BuildThroughMenu(pads[0], last);
        Assert.Equal(0, session.GetCardUseCount(id));

        session.AddLumen(100, false);
        // The alert tells only when it is not up already.
        NotificationAlert alert = Ui.Require<CommonUiController>().Notification!;
        _b.Fx.StepUntil(() => !alert.Enabled, "the battle's first notice to fade");
        _b.TapNode(pads[1]);
        Assert.Equal(("0", true), (single.CounterText, single.ShowsUnavailable));
        _b.TapWidget(single.SceneObject);
        Assert.Equal(BuildTowerCard.State.Selected, single.CurrentState);
        Assert.False(single.ShowsBuildMark);
        Assert.Equal(SmallInfoPopUpTexts.TapToCancel, Ui.Require<ModalController>().SmallPopUp!.SecondTapKey);
        _b.Fx.Step(2);
        Assert.Equal(TextManager.GetText(BuildTowerCard.CantUseTowerText), alert.Text);
        _b.TapWidget(single.SceneObject);
        Assert.Equal(BuildTowerCard.State.Idle, single.CurrentState);
        Assert.Null(_b.TowerOn(pads[1]));
    }

    /// <summary>A road tile on the only route, made buildable: a tower standing on it would cut the route.</summary>
    private Node RouteCuttingTile()
    {
        Camera camera = _b.Session.SessionCamera!;
        Node node = _b.Session.Nodes.First(n => n.IsPathNode && n.IsLockPath && !n.IsBuildNode && camera.WorldToScreenPoint(n.CenterPosition) is var p
            && p.X > 200 && p.X < Screen.Width - 200 && p.Y > 200 && p.Y < Screen.Height - 200);
        node.TileType |= TileTypes.Build;
        Assert.False(node.CanBuild);
        Assert.True(node.CanBuildOnlyFly);
        return node;
    }

    [Fact]
    public void A_tile_that_would_cut_the_last_route_opens_no_ground_tower_build()
    {
        SessionManager session = _b.Session;
        Node cut = RouteCuttingTile();
        int lumen = session.SessionCurrency;

        // Without a flying tower in the deck nothing opens.
        Assert.False(session.FlyTowersInDeck);
        _b.TapNode(cut);
        Assert.False(_b.Menu.IsActive);

        // With one, the fly build menu opens and marks every ground tower unavailable; picking one closes it.
        session.FlyTowersInDeck = true;
        _b.TapNode(cut);
        Assert.True(_b.Menu.IsActive);
        BuildTowerCard[] ground = [.. _b.BuildMenu.Cards.Where(c => c.Card is { } card && RadialMenu.IsGroundOccupier(card))];
        Assert.NotEmpty(ground);
        Assert.All(ground, c => Assert.True(c.ShowsUnavailable && c.Affordable));
        // A change of Lumen keeps them marked on this tile.
        session.AddLumen(1, false);
        Assert.All(ground, c => Assert.True(c.ShowsUnavailable));
        _b.TapWidget(ground[0].SceneObject);
        Assert.False(_b.Menu.IsActive);
        Assert.Null(_b.TowerOn(cut));
        Assert.Equal(lumen + 1, session.SessionCurrency);

        // The session refuses such a build itself, whoever asks for it.
        Assert.Null(session.ConfirmCardBuild(ground[0].Card!, cut, true));
        Assert.Null(_b.TowerOn(cut));

        // The next normal opening shows the ground towers by affordability again.
        _b.TapNode(_b.CentralPads()[0]);
        Assert.All(ground, c => Assert.False(c.ShowsUnavailable));
    }

    [Fact]
    public void A_ring_near_the_screen_edge_pans_the_camera_and_closing_pans_it_back()
    {
        Camera camera = _b.Session.SessionCamera!;
        GameCameraController controller = _b.Session.CameraController!;
        // The free tile highest on the screen: its ring reaches past the top edge.
        Node edge = _b.CentralPads().MaxBy(n => camera.WorldToScreenPoint(n.CenterPosition).Y)!;
        Assert.True(camera.WorldToScreenPoint(edge.CenterPosition).Y > Screen.Height - 300, "no tile near the top edge");
        Vector3 before = camera.Transform.Position;

        _b.TapNode(edge);
        Assert.True(_b.Menu.IsActive);
        Assert.True(controller.Focusing);
        Assert.NotEqual(before, camera.Transform.Position);

        _b.Key(KeyCode.Escape);
        _b.Fx.Step(60);
        Assert.False(controller.Focusing);
        Assert.True(Vector3.Distance(before, camera.Transform.Position) < 1f, $"{before} vs {camera.Transform.Position}");
    }

    [Fact]
    public void Before_the_first_wave_the_pause_and_speed_buttons_work_and_the_fight_starts_at_the_chosen_speed()
    {
        SessionManager session = _b.Session;
        SessionIndicatorsController indicators = _b.Hud.Indicators!;
        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        // The pause button shows its sign, not the disabled cover, and takes taps.
        Assert.Equal(SessionIndicatorsController.PauseButtonState.ENABLE, indicators.PauseState);
        Assert.False(indicators._pauseDisableIcon!.ActiveSelf);
        SceneObject pause = indicators._pauseToggle!.SceneObject;
        _b.TapWidget(pause);
        Assert.Equal((SessionManager.State.Paused, true), (session.SessionState, indicators.PauseToggle));
        _b.Fx.Step(40);
        _b.TapWidget(pause);
        // Unpaused, the battle waits for its first wave again.
        Assert.Equal((SessionManager.State.Ready, false), (session.SessionState, indicators.PauseToggle));

        _b.Fx.Step(40);
        _b.TapWidget(indicators._speedUpButton!);
        Assert.Equal((SessionManager.SpeedUpState.x2, SessionManager.SpeedUpState.x2), (session.SpeedState, indicators.SpeedUpFace));
        Assert.Equal(ConstantData.SessionSpeedUpTimeScale, Time.TimeScale);

        // A tower built while paused before the first wave starts the fight once the pause ends, at the chosen speed.
        _b.Fx.Step(40);
        _b.TapWidget(pause);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
        _b.BuildThroughMenu(_b.CentralPads()[0]);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
        _b.Fx.Step(40);
        _b.TapWidget(pause);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Assert.Equal(ConstantData.SessionSpeedUpTimeScale, Time.TimeScale);
        float timer = session.SpawnManager!.Timer;
        _b.Fx.Step(30);
        Assert.True(session.SpawnManager.Timer > timer, "the wave clock runs once the fight started");
    }

    [Fact]
    public void The_next_wave_button_is_labelled_inside_the_screen_and_names_the_reward_an_early_call_may_earn()
    {
        SessionManager session = _b.Session;
        NextWaveUiController button = _b.Hud.SceneObject.GetComponentInChildren<NextWaveUiController>(true)!;
        Assert.Equal(TextManager.GetText(NextWaveUiController.CaptionKey), button.CaptionText);
        Assert.Equal("Next wave", button.CaptionText);
        // The bubble and its caption lie wholly inside the screen.
        var corners = new List<Vector3>();
        foreach (UIWidget widget in button.SceneObject.GetComponentsInChildren<UIWidget>(true))
        {
            if (!widget.SceneObject.ActiveInHierarchy || widget.Alpha <= 0f) continue;
            foreach (Vector3 corner in widget.WorldCorners) corners.Add(Ui.MainCamera!.WorldToScreenPoint(corner));
        }
        Assert.NotEmpty(corners);
        Assert.All(corners, c => Assert.True(c.X >= 0f && c.X <= Screen.Width && c.Y >= 0f && c.Y <= Screen.Height, $"{c} outside {Screen.Width}x{Screen.Height}"));

        // Once the fight runs and the wait for the next wave has begun, the button names what calling it early may earn.
        _b.BuildThroughMenu(_b.CentralPads()[0]);
        _b.Fx.StepUntil(() => button.Active && session.SpawnManager!.EarlyCallRewardAtMost > 0, "the next-wave button turning pressable");
        int reward = session.SpawnManager!.EarlyCallRewardAtMost;
        _b.Fx.Step(1);
        Assert.Contains("+" + session.SpawnManager.EarlyCallRewardAtMost.ToString(System.Globalization.CultureInfo.InvariantCulture), button.RewardText);
        Assert.InRange(reward, 1, ConstantData.EarlyCallWaveMaxReward);
    }

    [Fact]
    public void The_open_menu_pauses_a_running_battle_and_resumes_only_what_it_paused()
    {
        SessionManager session = _b.Session;
        Node[] pads = _b.CentralPads();
        // In the Ready state (no tower yet) the menu neither pauses nor resumes.
        _b.TapNode(pads[0]);
        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        _b.Key(KeyCode.Escape);
        Assert.Equal(SessionManager.State.Ready, session.SessionState);

        _b.BuildThroughMenu(pads[0]);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        _b.TapNode(pads[1]);
        Assert.True(_b.Menu.PausedTheBattle);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
        Assert.True(_b.Hud.Indicators!.PauseToggle);
        _b.Key(KeyCode.Escape);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Assert.False(_b.Hud.Indicators.PauseToggle);

        // A battle the player paused stays paused after the menu closes.
        session.SetPause(true);
        _b.TapNode(pads[1]);
        Assert.False(_b.Menu.PausedTheBattle);
        _b.Key(KeyCode.Escape);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
    }

    [Fact]
    public void A_tower_is_upgraded_by_two_taps_and_the_first_only_previews()
    {
        SessionManager session = _b.Session;
        Node pad = _b.CentralPads()[0];
        Entity tower = _b.BuildThroughMenu(pad);
        session.AddLumen(200, false);

        _b.TapNode(pad);
        Assert.True(_b.Menu.IsActive);
        Assert.Same(_b.TowerMenu, _b.Menu.ActivePresentation);
        int price = Math.Max(1, session.GetTowerBuildPrice(tower.Key) / 2);
        Assert.Equal(price, _b.TowerMenu.UpgradePrice);
        int lumen = session.SessionCurrency;

        _b.TapWidget(_b.TowerMenu._upgradeButton!);
        Assert.True(_b.TowerMenu.UpgradeToggle);
        Assert.Equal((0, lumen), (tower.Upgrade!.Level, session.SessionCurrency));
        _b.TapWidget(_b.TowerMenu._upgradeButton!);

        Assert.Equal((1, lumen - price), (tower.Upgrade.Level, session.SessionCurrency));
        Assert.False(_b.Menu.IsActive);
        // The upgraded tower carries a one-star mark once it stands.
        _b.Fx.StepUntil(() => tower.State == EntityStates.Alive, "the tower to stand");
        _b.Fx.Step();
        TowerUpgradeNotification mark = Assert.Single(_b.Hud.EntityNotificationsPanel!.UpgradeMarks);
        Assert.Equal((1, false), (mark.StarCount, mark.NumberShown));
    }

    [Fact]
    public void Selecting_a_tower_in_the_build_ring_shows_its_stat_pop_up_above_the_ring_until_the_ring_closes()
    {
        Node pad = _b.CentralPads()[0];
        _b.TapNode(pad);
        SmallInfoPopUp popUp = Ui.Require<ModalController>().SmallPopUp!;
        Assert.False(popUp.Enabled);

        _b.TapWidget(_b.BuildMenu.Cards[0].SceneObject);

        ICardInstance card = _b.Session.CardCollection!.TowerDeck.First();
        Assert.True(popUp.Enabled);
        Assert.Equal(TextManager.GetText(card.CardType!.TitleKey).ToUpperInvariant(), popUp.Title);
        Assert.True(popUp._towerInfo!.ActiveSelf);
        Assert.True(popUp._tapToCancel!.SceneObject.ActiveSelf);
        // Each headline number follows its stat's picture, so a player reads which is the damage and which the range.
        foreach ((string stat, string icon) in new[] { ("Damage", "icon_damage"), ("Range", "icon_range") })
        {
            UIAtlasedSprite picture = popUp._towerInfo.Transform.Find(stat + "Icon")!.SceneObject.GetComponent<UIAtlasedSprite>()!;
            UILabel number = popUp._towerInfo.Transform.Find(stat)!.SceneObject.GetComponent<UILabel>()!;
            Assert.True(picture.IsActiveAndEnabled, stat);
            Assert.Equal(icon, picture.GetSpriteName());
            Assert.False(UISprites.IsPlaceholder(picture.Sprite), stat);
            Assert.NotEqual("", number.Text);
            // The number starts right of its picture.
            Assert.True(number.Transform.LocalPosition.X > picture.Transform.LocalPosition.X + SmallInfoPopUp.StatIconSize / 2f - 1f, stat);
        }
        // Above the ring's centre.
        SceneObject pivot = _b.BuildMenu.Pivot!;
        Assert.True(popUp.Transform.LocalPosition.Y > pivot.Transform.LocalPosition.Y, $"{popUp.Transform.LocalPosition} vs {pivot.Transform.LocalPosition}");

        _b.Key(KeyCode.Escape);
        Assert.False(_b.Menu.IsActive);
        Assert.False(popUp.Enabled);
    }

    [Fact]
    public void The_first_upgrade_tap_shows_the_stat_pop_up_comparing_the_tower_now_and_one_level_up()
    {
        SessionManager session = _b.Session;
        Node pad = _b.CentralPads()[0];
        Entity tower = _b.BuildThroughMenu(pad);
        session.AddLumen(200, false);
        _b.TapNode(pad);
        SmallInfoPopUp popUp = Ui.Require<ModalController>().SmallPopUp!;
        Assert.False(popUp.Enabled);

        _b.TapWidget(_b.TowerMenu._upgradeButton!);

        Assert.True(popUp.Enabled);
        Assert.Equal(TextManager.GetText(tower.Key + "_title").ToUpperInvariant(), popUp.Title);
        // The level row: level 1 now, 2 after one upgrade.
        SmallInfoPopUpUpdateParams level = popUp.Rows[0];
        Assert.True(level.SceneObject.ActiveSelf);
        Assert.Equal((TextManager.GetText("level").ToUpperInvariant(), "1", "2"), (level.Key!.Text, level.Value1!.Text, level.Value2!.Text));
        // One row per changed main stat but the fire rate (and the damage, for a tower without damage
        // over time), named in capitals, its values rounded to whole numbers (the range in tiles, to a tenth).
        EntityModifiers after = tower.Upgrade!.GetCloneModifiersOnUpgrade(1);
        Assert.Equal(0, (int)(tower.Modifiers.Flags & EntityFlags.HasDOT));
        static string Whole(float v) => MathF.Round(v, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture);
        static string Tiles(float v) => (MathF.Round(v / 75f * 10f, MidpointRounding.ToEven) / 10f).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var expected = tower.Modifiers.GetModifiersDifference(after, true)
            .Where(d => d.Type is not (ModifierTypes.FireRate or ModifierTypes.Damage))
            .Select(d => (TextManager.LocalizeEntityModifierType(d.Type).ToUpperInvariant(),
                d.Type == ModifierTypes.Range ? Tiles(d.Value) : Whole(d.Value), d.Type == ModifierTypes.Range ? Tiles(d.OtherValue) : Whole(d.OtherValue)))
            .ToList();
        Assert.NotEmpty(expected);
        var shown = popUp.Rows.Skip(1).Where(r => r.SceneObject.ActiveSelf).Select(r => (r.Key!.Text, r.Value1!.Text, r.Value2!.Text)).ToList();
        Assert.Equal(expected, shown);
        // Shown as the build ring's pop-up shows its stats: by icons, the level by the upgrade's, no name written; the rows one
        // under the other, a stat passed over leaving no gap, each whole inside the pop-up's backdrop.
        List<SmallInfoPopUpUpdateParams> rows = [.. popUp.Rows.Where(r => r.SceneObject.ActiveSelf)];
        Assert.Equal(CardStat.Level, rows[0].Stat);
        Assert.True(rows[0].LevelIcon!.SceneObject.ActiveSelf);
        var damagePerSecond = rows.Single(r => r.Key!.Text == TextManager.LocalizeEntityModifierType(ModifierTypes.DPS).ToUpperInvariant());
        Assert.Equal(InfocardStat.IconSpriteName(CardStat.Damage), damagePerSecond.StatIcon!.GetSpriteName());
        Assert.All(rows, r => Assert.False(r.Key!.SceneObject.ActiveSelf));
        Engine.Bounds backdrop = Engine.Ui.UITools.CalculateRelativeWidgetBounds(popUp.Transform, popUp._decor!.Transform);
        for (int i = 0; i < rows.Count; i++)
        {
            if (i > 0) Assert.Equal(SmallInfoPopUp.UpdateRowStep, rows[i - 1].Transform.LocalPosition.Y - rows[i].Transform.LocalPosition.Y, 3);
            Engine.Bounds row = Engine.Ui.UITools.CalculateRelativeWidgetBounds(popUp.Transform, rows[i].Transform);
            Assert.True(row.Min.X >= backdrop.Min.X && row.Max.X <= backdrop.Max.X && row.Min.Y >= backdrop.Min.Y && row.Max.Y <= backdrop.Max.Y,
                $"row {i} at {row.Min}-{row.Max} runs out of the backdrop at {backdrop.Min}-{backdrop.Max}");
        }

        // The second tap upgrades; the ring and the pop-up close.
        _b.TapWidget(_b.TowerMenu._upgradeButton!);
        Assert.Equal(1, tower.Upgrade.Level);
        Assert.False(popUp.Enabled);
    }

    // The stat pop-up is as tall as what it holds: a tower's card chosen in the ring (its description, stats and last line) and a
    // tower's upgrade (its rows) each end with their backdrop a margin under their lowest shown text or picture, all of them inside.
    [Fact]
    public void The_stat_pop_up_ends_under_what_it_holds()
    {
        SmallInfoPopUp popUp = Ui.Require<ModalController>().SmallPopUp!;
        void AssertFits(string what)
        {
            Engine.Bounds backdrop = Engine.Ui.UITools.CalculateRelativeWidgetBounds(popUp.Transform, popUp._decor!.Transform);
            float lowest = float.MaxValue;
            foreach (UIWidget w in popUp.SceneObject.GetComponentsInChildren<UIWidget>())
            {
                if (ReferenceEquals(w, popUp._decor) || !w.SceneObject.ActiveInHierarchy || w is UILabel { Text.Length: 0 }) continue;
                Engine.Bounds b = Engine.Ui.UITools.CalculateRelativeWidgetBounds(popUp.Transform, w.Transform);
                Assert.True(b.Min.Y >= backdrop.Min.Y - 0.5f, $"{what}: {w.SceneObject.Name} at {b.Min.Y:0} runs out under the backdrop's rim at {backdrop.Min.Y:0}");
                lowest = MathF.Min(lowest, b.Min.Y);
            }
            Assert.InRange(lowest - backdrop.Min.Y, 0f, SmallInfoPopUp.BottomMargin + 2f);
        }

        Node pad = _b.CentralPads()[0];
        _b.TapNode(pad);
        _b.TapWidget(_b.BuildMenu.Cards[0].SceneObject);
        Assert.True(popUp.Enabled);
        AssertFits("a card of the ring");
        _b.Key(KeyCode.Escape);

        Entity tower = _b.BuildThroughMenu(pad);
        _b.Session.AddLumen(200, false);
        _b.TapNode(pad);
        _b.TapWidget(_b.TowerMenu._upgradeButton!);
        Assert.True(popUp.Enabled);
        Assert.NotNull(tower.Upgrade);
        AssertFits("a tower's upgrade");
    }

    [Fact]
    public void A_tower_that_leaves_closes_its_own_menu_and_no_menu_opened_after_it()
    {
        Node[] pads = _b.CentralPads();
        Entity tower = _b.BuildThroughMenu(pads[0]);
        _b.TapNode(pads[0]);
        Assert.Same(_b.TowerMenu, _b.Menu.ActivePresentation);
        tower.State = EntityStates.Cinematic;
        _b.Fx.Step(2);
        Assert.False(_b.Menu.IsActive);

        tower.State = EntityStates.Alive;
        _b.TapNode(pads[0]);
        // The tile next to it on the screen: inside the open ring's hole, clear of its buttons.
        Camera camera = _b.Session.SessionCamera!;
        Vector3 first = camera.WorldToScreenPoint(pads[0].CenterPosition);
        Node next = pads.Skip(1).MinBy(p => Vector3.Distance(camera.WorldToScreenPoint(p.CenterPosition) with { Z = 0f }, first with { Z = 0f }))!;
        _b.TapNode(next);
        Assert.Same(_b.BuildMenu, _b.Menu.ActivePresentation);
        tower.State = EntityStates.Despawn;
        _b.Fx.Step(2);
        Assert.True(_b.Menu.IsActive);
    }

    [Fact]
    public void Move_hands_the_tower_to_the_decks_move_card_and_a_recovering_tower_stays_put()
    {
        Node pad = _b.CentralPads()[0];
        Entity tower = _b.BuildThroughMenu(pad);
        _b.Fx.StepUntil(() => tower.State == EntityStates.Alive, "the tower to stand");
        MagicDeck deck = _b.Hud.MagicDeck!;
        MagicDeckCard move = deck.MoveTowerCard!;
        ICardInstance towerCard = _b.Session.CardCollection!.TowerDeck.First(c => c.CardType?.Id == tower.Key);
        move.SetCardType(towerCard);

        // A tower without the move flag offers no move.
        _b.TapNode(pad);
        Assert.False(_b.TowerMenu._moveButton!.ActiveSelf);
        _b.TapNode(pad);
        Assert.False(_b.Menu.IsActive);

        tower.Modifiers.AddBaseFlags(EntityFlags.MoveTower);
        var recovering = new Modifier(ModifierTypes.Recover, 1f, ModifierGroups.None);
        tower.Modifiers.Add(recovering);
        _b.TapNode(pad);
        Assert.True(_b.TowerMenu._moveButton!.ActiveSelf);
        Assert.True(_b.TowerMenu._moveIconUnavalble!.ActiveSelf);
        _b.TapWidget(_b.TowerMenu._moveButton!);
        Assert.Null(deck.SelectedCard);
        Assert.True(_b.Menu.IsActive);

        tower.Modifiers.Remove(ModifierTypes.Recover);
        _b.Key(KeyCode.Escape);
        Assert.False(_b.Menu.IsActive);
        _b.Fx.Step(40);
        _b.TapNode(pad);
        Assert.True(_b.Menu.IsActive);
        Assert.True(_b.TowerMenu._moveIconAvalble!.ActiveSelf);
        _b.TapWidget(_b.TowerMenu._moveButton!);
        Assert.False(_b.Menu.IsActive);
        Assert.Same(move, deck.SelectedCard);
        Assert.Same(tower, move.CurrentEntity);
    }

    [Fact]
    public void Selling_asks_first_a_rejection_keeps_the_tower_and_a_confirmation_refunds_it()
    {
        SessionManager session = _b.Session;
        Node pad = _b.CentralPads()[0];
        Entity tower = _b.BuildThroughMenu(pad);
        var card = (TowerCardType)SettingsStorage.GetCardType(tower.Key)!;
        int refund = session.GetTowerSellPrice(tower, card).Price;
        SellTowerConfirm dialog = Ui.Require<ModalController>().SellTower!;

        _b.TapNode(pad);
        _b.TapWidget(_b.TowerMenu._sellButton!);
        Assert.True(dialog.Shown);
        Assert.Equal(refund.ToString(), dialog.PriceText);
        Assert.Equal(SessionManager.State.HardPause, session.SessionState);
        Assert.True(Ui.MissClickController!.IgnoreEvents);

        _b.TapWidget(dialog._rejectButton!);
        Assert.False(dialog.Shown);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
        Assert.True(_b.Menu.IsActive);
        Assert.Equal(EntityStates.Alive, tower.State is EntityStates.Spawn ? EntityStates.Alive : tower.State);

        // The shared tint fades out before the screen takes taps again.
        _b.Fx.Step(20);
        int lumen = session.SessionCurrency;
        _b.TapWidget(_b.TowerMenu._sellButton!);
        _b.TapWidget(dialog._confirmButton!);
        Assert.False(dialog.Shown);
        Assert.Equal(EntityStates.Despawn, tower.State is EntityStates.PendingDestroy ? EntityStates.Despawn : tower.State);
        Assert.Equal(lumen + refund, session.SessionCurrency);
        Assert.False(_b.Menu.IsActive);
        Assert.False(Ui.MissClickController.IgnoreEvents);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        // The refund rises from the sold tower.
        Assert.Contains(_b.Hud.EntityNotificationsPanel!.RewardNotices, n => n.Text == "+" + refund.ToString());
    }
}

public sealed class BattleHudBuildPricesAndNoticesTests : IDisposable
{
    private readonly HudBattle _b = new();

    public void Dispose() => _b.Dispose();

    [Fact]
    public void Upgrade_all_buys_every_level_the_Lumen_pays_for_and_hides_when_that_is_one()
    {
        SessionManager session = _b.Session;
        Node pad = _b.CentralPads()[0];
        Entity tower = _b.BuildThroughMenu(pad);
        int up = Math.Max(1, session.GetTowerBuildPrice(tower.Key) / 2);
        // A rune's worth of extra levels, so that the tower has five to go.
        tower.Modifiers.Add(new Modifier(ModifierTypes.MaxUpgradeLevel, 5 - (tower.Modifiers.MaxUpgradeLevel - tower.Upgrade!.Level), ModifierGroups.RuneSum));
        Assert.Equal(5, tower.Modifiers.MaxUpgradeLevel - tower.Upgrade.Level);
        const int k = 3;

        // Lumen for k levels and a little more: upgrade-all buys k levels.
        session.AddLumen(k * up + 1 - session.SessionCurrency, false);
        _b.TapNode(pad);
        Assert.Equal((k * up, "x3"), (_b.TowerMenu.UpgradeAllPrice, _b.TowerMenu.UpgradeAllCountText));
        Assert.True(_b.TowerMenu._upgradeAllButton!.ActiveSelf);
        _b.TapWidget(_b.TowerMenu._upgradeAllButton);
        _b.TapWidget(_b.TowerMenu._upgradeAllButton);
        Assert.Equal((k, 1), (tower.Upgrade.Level, session.SessionCurrency));

        // With Lumen for one level or less, upgrade-all would buy a single level: its button hides.
        _b.TapNode(pad);
        Assert.Equal(up, _b.TowerMenu.UpgradeAllPrice);
        Assert.False(_b.TowerMenu._upgradeAllButton.ActiveSelf);
        // Unaffordable, the upgrade shows its price in the other style and a second tap buys nothing.
        Assert.False(_b.TowerMenu._upgradeLabel!.SceneObject.ActiveSelf);
        Assert.True(_b.TowerMenu._upgradeUnavalbleLabel!.SceneObject.ActiveSelf);
        _b.TapWidget(_b.TowerMenu._upgradeButton!);
        _b.TapWidget(_b.TowerMenu._upgradeButton!);
        Assert.Equal((k, 1), (tower.Upgrade.Level, session.SessionCurrency));
    }

    [Fact]
    public void The_tower_rings_buttons_show_pictures_of_the_icon_table_never_a_typed_sign()
    {
        TowerMenu menu = _b.TowerMenu;
        // Each button's picture, available and dimmed, by the icon table row it shows.
        (SceneObject? Icon, string Row)[] icons =
        [
            (menu._upgradeAvalable, "hud:upgrade"), (menu._upgradeUnavalable, "hud:upgrade"),
            (menu._upgradeAllAvalable, "hud:upgradeall"), (menu._upgradeAllUnavalable, "hud:upgradeall"),
            (menu._repairAvalable, "hud:repair"), (menu._repairUnavalable, "hud:repair"),
            (menu._moveIconAvalble, "hud:move"), (menu._moveIconUnavalble, "hud:move"),
        ];
        foreach ((SceneObject? icon, string row) in icons)
        {
            Assert.NotNull(icon);
            Assert.Null(icon.GetComponent<UILabel>());
            Assert.Equal(IconTable.SpriteName(row), icon.GetComponent<UISprite>()!.SpriteName);
        }
        // The dimmed picture is the available one greyed, so the two differ at a glance.
        Assert.NotEqual(menu._upgradeAvalable!.GetComponent<UISprite>()!.Color, menu._upgradeUnavalable!.GetComponent<UISprite>()!.Color);
    }

    [Fact]
    public void A_tower_at_its_top_level_explains_on_press_that_it_cannot_rise()
    {
        SessionManager session = _b.Session;
        Node pad = _b.CentralPads()[0];
        Entity tower = _b.BuildThroughMenu(pad);
        var card = (TowerCardType)SettingsStorage.GetCardType(tower.Key)!;
        session.AddLumen(10000, false);
        while (tower.Upgrade!.Can()) session.UpgradeTower(tower, card);

        _b.TapNode(pad);
        Assert.True(_b.TowerMenu._upgradeUnavalable!.ActiveSelf);
        Assert.False(_b.TowerMenu._upgradeAvalable!.ActiveSelf);
        Vector3 at = Ui.MainCamera!.WorldToScreenPoint(_b.TowerMenu._upgradeButton!.Transform.Position);
        _b.Script.Then(f => f.MovePointer(at.X, at.Y)).Then(f => f.ClickDown(new Vector2(at.X, at.Y)));
        _b.Fx.Step(2);
        Assert.Equal(TextManager.GetText(TowerMenu.NoUpgradesText), _b.TowerMenu.TooltipText);
        _b.Script.Then(f => f.ClickUp(new Vector2(at.X, at.Y)));
        _b.Fx.Step(2);
        Assert.Equal("", _b.TowerMenu.TooltipText);
        Assert.True(_b.Menu.IsActive);
    }

    [Fact]
    public void Rewards_rise_where_they_were_earned_and_a_second_large_notice_replaces_the_first()
    {
        SessionManager session = _b.Session;
        SessionEntityNotifications notices = _b.Hud.EntityNotificationsPanel!;

        // An early call's reward has no entity: it shows at the panel's reward point.
        session.EarlyCallReward(7);
        EntityRewardNotification reward = Assert.Single(notices.RewardNotices);
        Assert.Equal("+7", reward.Text);
        Assert.Equal(notices._callWaveRewardPoint!.LocalPosition, reward.Transform.LocalPosition);
        // It rises and removes itself when done.
        _b.Fx.Step(30);
        Assert.True(reward.Transform.LocalPosition.Y > notices._callWaveRewardPoint.LocalPosition.Y);
        _b.Fx.Step(120);
        Assert.Empty(notices.RewardNotices);

        _b.Hud.ShowBigTextNotification("first");
        BaseNotification first = Assert.Single(notices.LargeNotices);
        _b.Hud.ShowBigTextNotification("second");
        BaseNotification second = Assert.Single(notices.LargeNotices);
        Assert.Equal(("second", SessionUiController.BigTextFontSize), (second.Text, second.FontSize));
        Assert.NotSame(first, second);
    }
}

public class BuildRingLayoutTests
{
    /// <summary>The ring position that shows a deck slot.</summary>
    private static Vector3 SlotPosition(int n, int slot) =>
        BuildTowerMenu.CellPosition(n, Array.IndexOf(BuildTowerMenu.Layouts[n - 1].Order[..n], slot));

    [Fact]
    public void Eight_slots_read_left_to_right_over_the_upper_half_then_the_lower_half()
    {
        float r = RadialMenu.MenuRadius * 1.42f;
        Assert.Equal(-r, SlotPosition(8, 0).X, 2);
        Assert.Equal(r, SlotPosition(8, 7).X, 2);
        float[] upper = [.. Enumerable.Range(1, 3).Select(s => SlotPosition(8, s)).Select(p => { Assert.True(p.Y > 1f); return p.X; })];
        float[] lower = [.. Enumerable.Range(4, 3).Select(s => SlotPosition(8, s)).Select(p => { Assert.True(p.Y < -1f); return p.X; })];
        Assert.Equal(upper.Order(), upper);
        Assert.Equal(lower.Order(), lower);
        Assert.All(Enumerable.Range(0, 8), s => Assert.Equal(r, SlotPosition(8, s).Length(), 2));
    }

    [Theory]
    [InlineData(2, 0, 1f, 0f)]
    [InlineData(2, 1, -1f, 0f)]
    [InlineData(1, 0, 0f, 1f)]
    [InlineData(4, 1, 1f, 0f)]
    public void Cells_sit_clockwise_from_the_top_on_the_ring(int n, int slot, float x, float y)
    {
        Vector3 p = SlotPosition(n, slot);
        Assert.Equal(x * RadialMenu.MenuRadius, p.X, 2);
        Assert.Equal(y * RadialMenu.MenuRadius, p.Y, 2);
    }

    [Theory]
    [InlineData(6, 490)]
    [InlineData(7, 539)]
    [InlineData(8, 695)]
    public void The_backdrop_grows_with_the_rings_scale(int n, int width) =>
        Assert.Equal(width, (int)(BuildTowerMenu.Layouts[n - 1].Scale * RadialMenu.MenuRadius * 2f));

    [Theory]
    [InlineData(-700f, -100f, 200f, 200f)]
    [InlineData(-100f, 100f, 0f, 0f)]
    [InlineData(300f, 600f, -100f, -300f)]
    public void The_camera_offset_brings_the_ring_on_screen(float min, float max, float expectX, float expectY)
    {
        Vector2 offset = RadialMenu.FitOffset((new Vector2(min, min + 100f), new Vector2(max, max + 100f)), new Vector2(500f, 400f));
        Assert.Equal(new Vector2(expectX, expectY), offset);
    }
}

public class TowerUpgradeMarkTests
{
    private static TowerUpgradeNotification Mark(Game.Tests.UserInterface.GameUiScene ui)
    {
        SceneObject obj = Engine.Ui.UITools.AddChild(ui.Root.SceneObject, "Mark");
        TowerUpgradeNotification mark = obj.AddComponent<TowerUpgradeNotification>();
        mark._back = UiTemplates.AddSprite(obj, "Back", Color.White, 200, 20, 0).Transform;
        SceneObject grid = obj.AddChild("Grid");
        mark._grid = grid.AddComponent<Engine.Ui.UIGrid>();
        Engine.Ui.UISprite star = UiTemplates.AddSprite(obj, "Star", Color.White, 10, 10, 1);
        star.SceneObject.SetActive(false);
        mark._star = star;
        mark._label = UiTemplates.AddLabel(obj, "Number", "", 18, Color.White, 2);
        mark._labelGo = mark._label.SceneObject;
        return mark;
    }

    [Theory]
    [InlineData(1, 1, false, 0.25f)]
    [InlineData(2, 2, false, 0.30f)]
    [InlineData(3, 3, false, 0.35f)]
    [InlineData(4, 1, true, 0.45f)]
    [InlineData(6, 1, true, 0.55f)]
    public void Levels_up_to_three_show_stars_and_above_one_star_with_the_number(int level, int stars, bool number, float backScale)
    {
        using var ui = new Game.Tests.UserInterface.GameUiScene();
        TowerUpgradeNotification mark = Mark(ui);
        mark.SetStarsCount(level);
        Assert.Equal((stars, number, level.ToString()), (mark.StarCount, mark.NumberShown, mark.NumberText));
        Assert.Equal(stars, mark._grid!.SceneObject.Transform.ChildCount);
        Assert.Equal(backScale, mark._back!.LocalScale.X, 3);
    }

    [Fact]
    public void Fewer_stars_remove_the_surplus_and_a_new_depth_reaches_every_star()
    {
        using var ui = new Game.Tests.UserInterface.GameUiScene();
        TowerUpgradeNotification mark = Mark(ui);
        mark.SetStarsCount(3);
        mark.Depth = 7;
        mark.SetStarsCount(2);
        Assert.Equal(2, mark._grid!.SceneObject.Transform.ChildCount);
        Assert.All(mark._grid.SceneObject.GetComponentsInChildren<Engine.Ui.UIWidget>(), w => Assert.Equal(7, w.Depth));
    }
}
