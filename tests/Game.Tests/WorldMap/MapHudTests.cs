using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using Setting = Korv.UserInterface.MapUiController.MapUISetting;

namespace Game.Tests.WorldMap;

public sealed class MapHudTests : IDisposable
{
    private readonly MapUiKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private MapUiController Hud => _kit.Hud;

    private (Transform Part, Setting Bit)[] Parts =>
    [
        (Hud._topInfoConstrolls!, Setting.TopInfoPanel), (Hud._bottomControlls!, Setting.BottomControlls), (Hud._playerInfo!, Setting.PlayerInfo),
        (Hud._options!, Setting.Options), (Hud._bottomLeftControls!, Setting.Chat), (Hud._bottomRightControls!, Setting.InBattle),
    ];

    private Setting Visible => Parts.Where(p => p.Part.SceneObject.ActiveSelf).Aggregate((Setting)0, (s, p) => s | p.Bit);

    [Theory]
    [InlineData(Setting.None, (Setting)0)]
    [InlineData(Setting.Default, Setting.Default)]
    [InlineData(MapUiController.MailBoxSetting, Setting.TopInfoPanel | Setting.PlayerInfo | Setting.Options)]
    [InlineData((Setting)60, Setting.BottomControlls | Setting.PlayerInfo | Setting.Options | Setting.Chat)]
    public void A_setting_shows_exactly_its_parts_at_once(Setting setting, Setting shown)
    {
        Hud.ShowWithAnimation(Setting.None);
        Hud.SetMapUISetting(setting);
        Assert.Equal(shown, Visible);
        Assert.Equal(setting, Hud.CurrentUISettings);
        Assert.All([Hud._topPanelAnimator!, Hud._bottomPanelAnimator!, Hud._topLeftPanelAnimator!, Hud._optionsAnimator!], a => Assert.False(a.Enabled));
    }

    // A window that hides the HUD (the options, the collection) leaves none of the right-hand column
    // standing beside it; the column comes back with the settings button it stands under.
    [Theory]
    [InlineData(Setting.None, false)]
    [InlineData(MapUiController.MailBoxSetting, true)]
    [InlineData(Setting.TopInfoPanel, false)]
    [InlineData(Setting.Default, true)]
    public void The_right_hand_column_is_hidden_with_the_options_group(Setting setting, bool shown)
    {
        Hud.SetMapUISetting(setting);
        Assert.Equal(shown, Hud._castleAreaButton!.ActiveInHierarchy);
        Assert.Equal(Hud._options!.SceneObject.ActiveSelf, Hud._rightButtonsTable!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Showing_with_animation_plays_the_entry_of_the_parts_that_were_hidden_and_hides_nothing()
    {
        Hud.SetMapUISetting(Setting.TopInfoPanel);
        Hud.ShowWithAnimation((Setting)60);
        // Bits already shown play nothing; a part missing from the setting stays as it was.
        Assert.False(Hud._topPanelAnimator!.Enabled);
        Assert.True(Hud._bottomPanelAnimator!.Enabled);
        Assert.True(Hud._optionsAnimator!.Enabled);
        Assert.Equal(Setting.Default & ~Setting.InBattle, Visible);
        Assert.Equal((Setting)60, Hud.CurrentUISettings);

        // The top info panel's bit is no longer recorded, so a full showing plays its entry again.
        Hud.ShowWithAnimation(Setting.Default);
        Assert.True(Hud._topPanelAnimator.Enabled);
        Assert.Equal(Setting.Default, Visible);
    }

    [Fact]
    public void Bottom_controls_hidden_on_their_own_come_back_only_with_a_setting()
    {
        Hud.SetMapUISetting(Setting.Default);
        Hud.SetBottomControllsActive(false);
        Hud.ShowWithAnimation(Setting.Default);
        Assert.False(Hud._bottomControlls!.SceneObject.ActiveSelf);
        Hud.SetMapUISetting(Setting.Default);
        Assert.True(Hud._bottomControlls.SceneObject.ActiveSelf);
    }

    // Raised over the windows (10 and their inner panels) and under a lesson's tint (81), then back to 0 with the rest of the HUD.
    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 0)]
    public void The_top_info_panel_is_raised_above_windows_and_lowered_to_zero(bool over, int expected)
    {
        Hud.SetCountersOverWindow(true);
        Hud.SetCountersOverWindow(over);
        Assert.Equal(expected, Hud._topInfoConstrolls!.SceneObject.GetComponent<UIPanel>()!.Depth);
    }

    [Fact]
    public void Locking_the_top_buttons_stops_the_top_panel_taking_touches_until_unlocked()
    {
        var colliders = Hud._topInfoConstrolls!.SceneObject.GetComponentsInChildren<BoxCollider2D>(true);
        Assert.NotEmpty(colliders);
        Hud.LockTopButtons();
        Assert.All(colliders, c => Assert.False(c.Enabled));
        Hud.UnlockTopButtons();
        Assert.All(colliders, c => Assert.True(c.Enabled));
    }

    [Fact]
    public void The_parts_sit_at_the_screen_edges()
    {
        // 1280 × 720 is 1422 × 800 units: the top bar's top edge is the screen's.
        var top = Hud._topInfoConstrolls!.SceneObject.GetComponentInChildren<UISprite>()!;
        var corners = top.WorldCorners;
        var screenTop = Ui.MainCamera!.WorldToScreenPoint(corners[1]);
        Assert.Equal(720f, screenTop.Y, 0);
        var right = Hud._options!.SceneObject.GetComponentInChildren<UISprite>()!;
        Assert.InRange(Ui.MainCamera.WorldToScreenPoint(right.WorldCorners[2]).X, 1250f, 1280f);
    }

    // The counters stand in the top bar's stretched row, in the order Lumen, ship level, Money, keys, each icon
    // wholly on the bar and clear of the player's badge and of the right-hand column (a counter under the badge
    // was drawn over by it).
    [Fact]
    public void The_top_bars_counters_are_spread_over_the_bar_clear_of_the_badge_and_the_column()
    {
        _kit.Fx.Step(2);
        var bar = Hud._topInfoConstrolls!.Find("Background")!;
        Assert.NotNull(bar.SceneObject.GetComponentInChildren<TopPanelStretch>());
        Bounds Box(Transform t) => UITools.CalculateAbsoluteWidgetBounds(t);
        Bounds barBox = Box(bar), badge = Box(Hud._playerInfo!.Find("Background")!), column = Box(Hud._rightButtonsTable!.Transform);
        string[] icons = ["LumenIcon", "ShipLevelIcon", "MoneyIcon", "KeysIcon"];
        var boxes = icons.Select(name => Box(Hud._topInfoConstrolls.FindDeep(name)!)).ToArray();
        for (int i = 0; i < boxes.Length; i++)
        {
            Bounds b = boxes[i];
            Assert.True(b.Min.X >= barBox.Min.X && b.Max.X <= barBox.Max.X && b.Min.Y >= barBox.Min.Y && b.Max.Y <= barBox.Max.Y, $"{icons[i]} {b} off the bar {barBox}");
            Assert.True(b.Min.X > badge.Max.X && b.Max.X < column.Min.X, $"{icons[i]} {b} under the badge {badge} or the column {column}");
            if (i > 0) Assert.True(b.Min.X > boxes[i - 1].Max.X, $"{icons[i]} not right of {icons[i - 1]}");
        }
    }

    // A part's box on the 1280 × 720 screen, in pixels.
    private static (float X0, float Y0, float X1, float Y1) ScreenBox(Transform part)
    {
        Bounds b = UITools.CalculateAbsoluteWidgetBounds(part);
        var lo = Ui.MainCamera!.WorldToScreenPoint(b.Min);
        var hi = Ui.MainCamera.WorldToScreenPoint(b.Max);
        return (MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y));
    }

    private static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    // With every button of the right-hand column shown (their timers too), no two of its buttons overlap and none
    // reaches another part of the HUD; and no point the opening view (or the farthest view from it) shows even in part
    // on the screen lies under a part of the HUD.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hud_keeps_clear_of_itself_and_of_the_points_of_the_opening_view(bool zoomedOut)
    {
        SceneObject[] column = [Hud._saleButton!, Hud._gmEventsButton!, Hud._gmTextsButton!, Hud._eventAreaButton!, Hud._eventAreaUiButton!, Hud._castleAreaButton!, Hud._offerButton!];
        foreach (SceneObject button in column) button.SetActive(true);
        Hud._rightButtonsTable!.RepositionNow = true;
        // Every zone open, every point shown, as for a player far on.
        foreach (WorldMapZone zone in _kit.Map.Zones.Values) zone.SetState(MapZoneState.Unlocked);
        _kit.Fx.Step(2);
        foreach (WorldMapPoint point in _kit.Map.Zones.Values.SelectMany(z => z._points!.GetComponentsInChildren<WorldMapPoint>(true)))
            point.SetState(new MapPointState { Visibility = MapPointVisibility.Visible });
        _kit.Fx.Step(3);
        if (zoomedOut)
        {
            // Zoomed fully out from the opening view, as a player does to look round.
            _kit.Zoom.ZoomOut();
            for (int i = 0; i < 400 && MathF.Abs(_kit.Zoom.GetOrthoSize() - _kit.Zoom.MaxZoom) > 0.001f; i++) _kit.Fx.Step(1);
            _kit.Fx.Step(3);
            Assert.Equal(_kit.Zoom.MaxZoom, _kit.Zoom.GetOrthoSize(), 3);
        }
        var faults = new List<string>();
        var columnBoxes = column.Select(b => (b.Name, Box: ScreenBox(b.Transform))).ToList();
        var others = new List<(string Name, (float X0, float Y0, float X1, float Y1) Box)>
        {
            ("top bar", ScreenBox(Hud._topInfoConstrolls!)), ("bottom bar", ScreenBox(Hud._bottomControlls!)), ("player badge", ScreenBox(Hud._playerInfo!)),
            ("bottom left", ScreenBox(Hud._bottomLeftControls!)), ("bottom right", ScreenBox(Hud._bottomRightControls!)),
            ("options", ScreenBox(Hud._options!.Find("Background")!)),
        };
        for (int i = 0; i < columnBoxes.Count; i++)
        {
            var (name, box) = columnBoxes[i];
            if (box.Y0 < 0 || box.X1 > 1280.5f) faults.Add($"{name} {box} runs off the screen");
            for (int j = i + 1; j < columnBoxes.Count; j++)
                if (Overlap(box, columnBoxes[j].Box)) faults.Add($"{name} {box} overlaps {columnBoxes[j].Name} {columnBoxes[j].Box}");
            foreach (var (other, otherBox) in others)
                if (Overlap(box, otherBox)) faults.Add($"{name} {box} overlaps the {other} {otherBox}");
        }
        var hud = columnBoxes.Concat(others).ToList();
        WorldmapUIController map = _kit.Map;
        foreach (WorldMapZone zone in map.Zones.Values)
        {
            foreach (WorldMapPoint point in zone._points!.GetComponentsInChildren<WorldMapPoint>(true))
            {
                if (point._viewObject is not { ActiveInHierarchy: true } view) continue;
                System.Numerics.Vector2 at = _kit.ScreenOf(point.Transform.Position);
                // The point's marker (its collider's square) as the map camera shows it.
                var corners = view.GetComponentsInChildren<UISprite>().Where(w => w.SceneObject.ActiveInHierarchy && w.Width == WorldMapLayout.PointSize)
                    .SelectMany(w => w.WorldCorners).Select(_kit.ScreenOf).ToList();
                if (corners.Count == 0) continue;
                var box = (corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
                if (!Overlap(box, (0, 0, 1280, 720))) continue;
                foreach (var (name, partBox) in hud)
                    if (Overlap(box, partBox)) faults.Add($"{point.ComplexName} at {at} lies under the {name} {partBox}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Every button of the HUD and every counter shows the icon of a row of the icon table, not a letter.
    [Fact]
    public void Every_hud_button_and_counter_shows_an_icon_of_the_table()
    {
        var root = Hud.SceneObject;
        var buttons = root.GetComponentsInChildren<UIButton>(true).Select(b => b.SceneObject).ToList();
        Assert.True(buttons.Count >= 15, $"{buttons.Count} buttons");
        var counters = new[] { "LumenIcon", "ShipLevelIcon", "MoneyIcon", "KeysIcon" }.Select(n => Hud._topInfoConstrolls!.FindDeep(n)!.SceneObject);
        var missing = new List<string>();
        foreach (var part in buttons.Append(Hud._options!.SceneObject).Concat(counters))
        {
            var icon = part.GetComponentsInChildren<UISprite>(true).FirstOrDefault(s => s.SceneObject.Name == "Icon" || s.SceneObject == part && part.Name.EndsWith("Icon", StringComparison.Ordinal));
            string? key = IconTable.KeyOfSprite(icon?.SpriteName ?? "");
            if (key is null || IconTable.Get(key) is null) missing.Add($"{part.Transform.GetPath()} shows {icon?.SpriteName ?? "no icon"}");
        }
        Assert.True(missing.Count == 0, "buttons without an icon of the table:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void A_tap_on_the_hud_does_not_reach_the_map()
    {
        var before = _kit.CameraAt;
        _kit.DragMouse(new System.Numerics.Vector2(640, 700), new System.Numerics.Vector2(900, 700));
        Assert.Equal(before, _kit.CameraAt);
    }
}

public sealed class MapBackKeyTests : IDisposable
{
    private readonly MapUiKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private ModalController Modal => Ui.Require<ModalController>();

    private void Back()
    {
        _kit.Script.PressAndRelease(KeyCode.Escape);
        _kit.Fx.Step(4);
    }

    [Fact]
    public void The_back_key_on_the_map_opens_the_menu_and_a_press_that_met_a_dialog_opens_nothing()
    {
        Back();
        Assert.IsType<ProfileAndOptionsWindowContext>(Ui.Require<WindowController>().ActiveContext);
        Assert.False(Modal.HasActiveDialogs);
        Ui.Require<WindowController>().CloseAllWindows();
        _kit.Fx.Step(4);

        // The key goes down over a dialog, the dialog closes, then the key comes up on the map.
        ModalWindows.ShowEmptyTowerSlotAlert();
        _kit.Fx.Step(4);
        _kit.Script.Then(f => f.Press(KeyCode.Escape));
        _kit.Fx.Step();
        Modal.DialogView.ButtonViews[0].Click();
        Assert.False(Modal.HasActiveDialogs);
        _kit.Script.Then(f => f.Release(KeyCode.Escape));
        _kit.Fx.Step(4);
        Assert.False(Modal.HasActiveDialogs);
        Assert.False(Ui.Require<WindowController>().HasActiveWindows);
    }

    // The back key while the map is dragged lets go of the map: it stops where it is (no glide), the pointer's
    // further moves pan it no more, no menu opens; the next press drags as before.
    [Fact]
    public void The_back_key_during_a_drag_ends_it_where_the_map_stands_and_opens_no_menu()
    {
        var centre = new System.Numerics.Vector2(640, 360);
        _kit.Script.Then(f => f.ClickDown(centre));
        for (int i = 1; i <= 8; i++)
        {
            var at = centre + new System.Numerics.Vector2(-25 * i, 0);
            _kit.Script.Then(f => f.MovePointer(at));
        }
        _kit.Fx.Step(9);
        var atEsc = _kit.CameraAt;
        Assert.True(atEsc.X > 50f, $"the drag moved the map ({atEsc})");
        _kit.Script.Then(f => f.Press(KeyCode.Escape)).Then(f => f.Release(KeyCode.Escape));
        for (int i = 1; i <= 6; i++)
        {
            var at = centre + new System.Numerics.Vector2(-200 - 30 * i, 0);
            _kit.Script.Then(f => f.MovePointer(at));
        }
        _kit.Script.Then(f => f.ClickUp(centre + new System.Numerics.Vector2(-380, 0)));
        _kit.Fx.Step(12);
        _kit.Fx.Step(60);
        Assert.Equal(atEsc.X, _kit.CameraAt.X, 1);
        Assert.Equal(atEsc.Y, _kit.CameraAt.Y, 1);
        Assert.False(Ui.Require<WindowController>().HasActiveWindows);

        _kit.DragMouse(centre, centre + new System.Numerics.Vector2(150, 0));
        Assert.True(_kit.CameraAt.X < atEsc.X - 50f, $"a new drag moves the map again ({_kit.CameraAt})");
        // And the back key on the still map opens the menu as ever.
        Back();
        Assert.IsType<ProfileAndOptionsWindowContext>(Ui.Require<WindowController>().ActiveContext);
    }

    [Fact]
    public void The_back_key_over_a_window_offers_nothing()
    {
        Ui.ShowWindow(new CollectionWindowContext());
        _kit.Fx.Step();
        Back();
        Assert.False(Modal.HasActiveDialogs);
        Assert.IsNotType<ProfileAndOptionsWindowContext>(Ui.Require<WindowController>().ActiveContext);
    }
}

public sealed class MapHudEntryTests : IDisposable
{
    private readonly MapUiKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void An_entry_animation_cut_short_by_a_setting_leaves_the_part_at_full_size()
    {
        var hud = _kit.Hud;
        hud.SetMapUISetting(MapUiController.MapUISetting.None);
        hud.ShowWithAnimation(MapUiController.MapUISetting.Default);
        _kit.Fx.Step(3);
        Assert.True(hud._topInfoConstrolls!.LocalScale.X < 1f, "the entry is under way");
        hud.SetMapUISetting(MapUiController.MapUISetting.Default);
        _kit.Fx.Step(30);
        Assert.Equal(1f, hud._topInfoConstrolls.LocalScale.X);
    }
}
