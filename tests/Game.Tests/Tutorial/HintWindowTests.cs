using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Game.Tests.UserInterface;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Tutorial;

/// <summary>
/// The hint buttons and the hint window in the running game: a new hint turns the map's button
/// red; the window shows the screen's leading hint, pages through the screen's hints both ways
/// with wrapping, lights its lines in turn by their times, and on closing (by its button or the
/// back key) marks every hint it displayed as seen, after which the button is blue. In a battle
/// it pauses a running battle and lets it run again.
/// </summary>
public sealed class HintWindowTests : IDisposable
{
    private RootFixture? _fx;
    private Game.Tests.UserInterface.HudBattle? _battle;

    public void Dispose()
    {
        _battle?.Dispose();
        _fx?.Dispose();
    }

    private RootFixture StartOnMap()
    {
        _fx = new RootFixture();
        Screen.SetSize(1280, 720);
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        _fx.Step(2);
        return _fx;
    }

    private static void Click(SceneObject target) => UIMessenger.Send<IClickHandler>(target, h => h.OnClick());

    private static TutorialWindow Window => Ui.Require<WindowController>().TutorialWindow!;

    private static PlayerProfileTutorial Hints => Core.PlayerProfile!.Tutorial!;

    [Fact]
    public void A_new_hint_turns_the_map_button_red_and_the_window_pages_the_hints_and_leaves_them_seen_and_the_button_blue()
    {
        RootFixture fx = StartOnMap();
        TutorialButton button = Ui.Require<MapUiController>()._tutorialButton!;
        Assert.True(button.SceneObject.ActiveInHierarchy);
        Assert.Equal(TutorialScreens.WorldMap, button.Screen);
        // A new player's campaign hint is new.
        Assert.Equal(TutorialHelperStates.New, Hints.GetFirstTutorialHelperForScreen(TutorialScreens.WorldMap)!.State);
        Assert.Equal(TutorialHelperStates.New, button.ShownState);

        // A second hint of the map becomes new: the window opens on the leading one.
        Assert.True(Hints.SetTrigger(TutorialHelperTriggers.LevelUp, 5f));
        fx.Step(1);
        Click(button.SceneObject);
        fx.Step(2);
        Assert.True(Window.Enabled);
        Assert.IsType<TutorialWindowContext>(Ui.Require<WindowController>().ActiveContext);
        Assert.Equal(Hints.GetFirstTutorialHelperForScreen(TutorialScreens.WorldMap), Window.CurrentHelper);
        TutorialHelper first = Window.CurrentHelper!;
        Assert.True(Window.NewShown);
        Assert.Equal(TextManager.ParseAndFormat(first.Settings.Title!), Window.HintTitle);
        // The "new" badge marks the title: it stands on the title's row just before its printed text.
        float gap = -Window.HintTitleWidth / 2f - (Window.NewBadgePosition.X + TutorialWindow.NewBadgeSize / 2f);
        Assert.InRange(gap, 0f, 30f);
        Assert.Equal(TutorialWindow.TitleY, Window.NewBadgePosition.Y);
        Assert.Equal(first.Settings.Descriptions.Length, Window.Lines.Count);
        Assert.Equal(0, Window.ActiveIndex);
        Assert.Equal(first.Settings.Images![0], Window.ActiveImage);

        // The lines light in turn by their times (the first line's time, then the next).
        fx.Step((int)(first.Settings.TimeSpans![0] * 60) + 2);
        Assert.Equal(1, Window.ActiveIndex);

        // Paging: forward through every hint of the map comes back to the first; back from it is the last.
        TutorialHelper[] all = Hints.GetTutorialHelpersForScreen(TutorialScreens.WorldMap, true);
        Click(Window.PrevButton!);
        Assert.Same(all[(Array.IndexOf(all, first) + all.Length - 1) % all.Length], Window.CurrentHelper);
        Click(Window.NextButton!);
        Assert.Same(first, Window.CurrentHelper);
        var shown = new List<TutorialHelper>();
        for (int i = 0; i < all.Length; i++)
        {
            Click(Window.NextButton!);
            shown.Add(Window.CurrentHelper!);
        }
        Assert.Same(first, Window.CurrentHelper);
        Assert.Equal(all.Length, shown.Distinct().Count());
        // Every hint displayed counts as seen once the window closes, not only the first.
        TutorialHelper[] wasNew = [.. all.Where(h => h.State == TutorialHelperStates.New)];
        Assert.True(wasNew.Length >= 2);
        Click(Window.CloseButton!);
        fx.Step(2);

        Assert.False(Window.Enabled);
        Assert.All(wasNew, h => Assert.Equal(TutorialHelperStates.Activated, h.State));
        Assert.Equal(TutorialHelperStates.Activated, button.ShownState);
        Assert.DoesNotContain(fx.Lines(LogLevel.Error), l => l.Length > 0);
    }

    [Fact]
    public void The_picture_fills_the_left_of_the_page_the_lines_its_right_and_a_pager_under_it_says_which_hint_of_how_many()
    {
        RootFixture fx = StartOnMap();
        Ui.ShowWindow(new TutorialWindowContext(TutorialScreens.WorldMap));
        fx.Step(2);
        int count = Hints.GetTutorialHelpersForScreen(TutorialScreens.WorldMap, true).Length;
        Assert.True(count > 1);
        string Page(int n) => TextManager.ParseAndFormat(HelpWindowController.Keys.PageNumber, n.ToString(System.Globalization.CultureInfo.InvariantCulture), count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(Page(1), Window.PagerText);
        Window.NextHelper();
        Assert.Equal(Page(2), Window.PagerText);
        Window.PrevHelper();
        Window.PrevHelper();
        Assert.Equal(Page(count), Window.PagerText);

        // The picture is large: over half the page's height, its frame clear of the arrows and of the lines' column.
        SceneObject picture = Window.Transform.Find("Picture")!.SceneObject;
        UIWidget frame = picture.Transform.Find("Frame")!.SceneObject.GetComponent<UIWidget>()!;
        float left = TutorialWindow.PictureX - frame.Width / 2f, right = TutorialWindow.PictureX + frame.Width / 2f;
        float arrowInner = Window.NextButton!.Transform.LocalPosition.X - Window.NextButton.GetComponent<UIWidget>()!.Width / 2f;
        Assert.True(TutorialWindow.PictureHeight >= 440, $"the picture stands {TutorialWindow.PictureHeight} high");
        Assert.True(left >= -arrowInner, $"the picture's frame ({left}) reaches the left arrow ({-arrowInner})");
        Assert.True(TutorialWindow.LinesX - TutorialWindow.LineWidth / 2f >= right + 20, "the lines touch the picture");
        Assert.True(TutorialWindow.LinesX + TutorialWindow.LineWidth / 2f <= arrowInner - 10, "the lines reach the right arrow");
        Assert.All(Window.Lines, l => Assert.Equal(TutorialWindow.LineSize, l.FontSize));
        // The pager stands under the picture, apart from it.
        float pictureFoot = TutorialWindow.PictureY - frame.Height / 2f;
        Assert.True(TutorialWindow.PagerY + TutorialWindow.PagerHeight / 2f <= pictureFoot - 12, "the pager touches the picture");
        Assert.Equal(TutorialWindow.PictureX, Window._pager!.Transform.Parent!.LocalPosition.X);
        Assert.False(Window._pager.IsCut);

        // The lines stand as a block beside the picture, level with its middle, each one below the one before.
        Bounds[] lines = [.. Window.Lines.Select(l => Engine.Ui.UITools.CalculateRelativeWidgetBounds(Window.Transform, l.Transform))];
        for (int i = 1; i < lines.Length; i++) Assert.True(lines[i].Max.Y <= lines[i - 1].Min.Y + 1, $"line {i} overlaps the one above it");
        float top = lines.Max(b => b.Max.Y), bottom = lines.Min(b => b.Min.Y);
        Assert.True(top - bottom < frame.Height, "the example's lines are taller than the picture");
        Assert.InRange((top + bottom) / 2f, TutorialWindow.PictureY - 20, TutorialWindow.PictureY + 20);
    }

    [Fact]
    public void Closed_by_the_back_key_the_window_still_records_what_it_showed()
    {
        RootFixture fx = StartOnMap();
        Ui.ShowWindow(new TutorialWindowContext(TutorialScreens.WorldMap));
        fx.Step(2);
        TutorialHelper shown = Window.CurrentHelper!;
        Assert.Equal(TutorialHelperStates.New, shown.State);

        Ui.CloseWindow();
        fx.Step(2);

        Assert.Equal(TutorialHelperStates.Activated, shown.State);
    }

    [Fact]
    public void A_press_on_a_line_shows_it_until_released_and_a_release_elsewhere_returns_to_the_line_before()
    {
        StartOnMap();
        Ui.ShowWindow(new TutorialWindowContext(TutorialScreens.WorldMap));
        _fx!.Step(2);
        Assert.Equal(0, Window.ActiveIndex);
        Window.OnPress("2");
        Assert.Equal(2, Window.ActiveIndex);
        // Held, the line does not move on with the time.
        _fx.Step(60 * 20);
        Assert.Equal(2, Window.ActiveIndex);
        Window.OnRelease(null);
        Assert.Equal(0, Window.ActiveIndex);
        // A name that is not a number is ignored.
        Window.SwitchDescription("x");
        Assert.Equal(0, Window.ActiveIndex);
    }

    [Fact]
    public void In_a_battle_the_window_pauses_a_running_battle_and_lets_it_run_again_and_leaves_a_paused_one_paused()
    {
        _battle = new Game.Tests.UserInterface.HudBattle();
        SessionManager session = _battle.Session;
        session.ConfirmCardBuild(session.CardCollection!.TowerDeck.First(), session.Nodes.First(n => n.CanBuild), true);
        _battle.Fx.Step(2);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        TutorialButton button = _battle.Indicators._tutorialButton!;
        Assert.Equal(TutorialScreens.SessionBattle, button.Screen);

        Click(button.SceneObject);
        _battle.Fx.Step(2);
        Assert.True(Window.Enabled);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
        Click(Window.CloseButton!);
        _battle.Fx.Step(2);
        Assert.Equal(SessionManager.State.Active, session.SessionState);

        session.SetPause(true);
        Click(button.SceneObject);
        _battle.Fx.Step(2);
        Click(Window.CloseButton!);
        _battle.Fx.Step(2);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
    }

    [Fact]
    public void Every_picture_the_hints_name_is_painted_and_the_lines_of_a_hint_differ()
    {
        string[] names = [.. Korv.SettingsStorage.TutorialHelpers.SelectMany(h => h.Images ?? [])];
        Assert.True(names.Length > 90, "the hint table is not loaded");
        Assert.All(names, n => Assert.True(TutorialImageGenerator.Knows(n), n + " has no painter"));
        Texture2D a = TutorialImageGenerator.Make("TutorialImage_W0_0"), b = TutorialImageGenerator.Make("TutorialImage_W0_1");
        Assert.Equal((TutorialImageGenerator.Width, TutorialImageGenerator.Height), (a.Width, a.Height));
        Assert.NotEqual(a.GetPixels(), b.GetPixels());
        Assert.False(TutorialImageGenerator.Knows("TutorialImage_W0_9"));
        Assert.False(TutorialImageGenerator.Knows("TutorialImage_Z1_0"));
    }

    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) < 0.04f && Math.Abs(a.G - b.G) < 0.04f && Math.Abs(a.B - b.B) < 0.04f;

    [Theory]
    [InlineData("TutorialImage_W0_0", 'W')]
    [InlineData("TutorialImage_W8_1", 'W')]
    [InlineData("TutorialImage_P0_2", 'P')]
    [InlineData("TutorialImage_B0_0", 'B')]
    [InlineData("TutorialImage_B6_3", 'B')]
    public void A_hint_picture_shows_its_screen_in_small_the_maps_route_or_the_battles_road_across_it(string name, char screen)
    {
        Texture2D picture = TutorialImageGenerator.Make(name);
        int w = picture.Width, h = picture.Height;
        if (screen == 'W')
        {
            // The map's islands and the dashed route between its points, from the left third to the right one.
            int route = 0, grass = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    Color p = picture.GetPixel(x, y);
                    if (Near(p, TutorialImageGenerator.RouteColor)) route++;
                    if (Near(p, TutorialImageGenerator.GrassColor)) grass++;
                }
            Assert.True(route > 300, $"{name}: {route} route pixels");
            Assert.True(grass > 0.03f * w * h, $"{name}: {grass} grass pixels");
            return;
        }
        // The road runs across the whole picture: every tenth of its width has road under the figures' feet.
        for (int band = 0; band < 10; band++)
        {
            bool road = false;
            for (int x = band * w / 10 + 4; x < (band + 1) * w / 10 - 4 && !road; x++)
                for (int y = 0; y < h / 2 && !road; y++)
                    road = Near(picture.GetPixel(x, y), TutorialImageGenerator.RoadColor);
            Assert.True(road, $"{name}: no road in the tenth {band}");
        }
    }
}
