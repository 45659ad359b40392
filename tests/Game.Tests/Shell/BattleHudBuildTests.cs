using System.Numerics;
using Engine;
using Korv;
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

    public HudBattle()
    {
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core = StartScene.Build(new LoopbackServer(Fx.DataFolder));
        Fx.StepUntil(() => Core.StartupFinished || Core.StartupError != null, "the end of start-up");
        Assert.Null(Core.StartupError);
        Session = Core.GoToSession("Zone01_Start/s1", SessionManager.PreviewMode.None, seed: 7)!;
        Assert.Null(Session.StartFailed);
        Hud = Ui.Require<SessionUiController>();
        // One tile view per node, as the level's art lays them out.
        SceneObject template = TemplateGenerator.TileViewTemplate();
        foreach (Node node in Session.Nodes)
        {
            SceneObject tile = SceneObject.Instantiate(template, null, "Tile_" + node.Name);
            tile.Transform.Position = node.CenterPosition + new Vector3(0f, 1.6f, 0f);
            tile.GetComponent<TileView>()!.Node = node;
        }
        Script = new ScriptedInputSource().Install();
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
        Assert.All(_b.BuildMenu.Cards.Skip(1), c => Assert.Equal(BuildTowerCard.State.Transparent, c.CurrentState));
        Assert.Equal(lumen, session.SessionCurrency);
        Assert.True(_b.Menu.IsActive);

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
        _b.TapNode(pads[0]);
        Assert.True(_b.Menu.IsActive);
        _b.TapNode(pads[0]);
        Assert.False(_b.Menu.IsActive);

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
        _b.TapWidget(dear.SceneObject);
        Assert.Null(_b.TowerOn(pad));
        Assert.Equal(BuildTowerCard.State.Idle, dear.CurrentState);
        Assert.Equal(price - 1, session.SessionCurrency);
        Assert.True(_b.Menu.IsActive);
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
        // A tap on the stats in between cancels the preview.
        _b.TapWidget(_b.TowerMenu._infoButton!);
        Assert.False(_b.TowerMenu.UpgradeToggle);
        _b.TapWidget(_b.TowerMenu._upgradeButton!);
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
        Assert.Contains(_b.Hud.EntityNotificationsPanel!.RewardNotices, n => n.Text == refund.ToString());
    }
}
