using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The tab rows of the windows that drew their own: each sits on the shared strip, its chosen tab gold and joined to
/// the strip's line by its neck, the others in the tabs' deep colour and clear of the line, so every window's tabs
/// read the same.
/// </summary>
public sealed class WindowTabRowTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly SceneObject _root;

    public WindowTabRowTests()
    {
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        _fx.CreateUi();
        _root = new SceneObject("core");
        Core core = _root.AddComponent<Core>();
        core.StartsGame = false;
        core.SetPlayerProfile(ProfileKit.New());
    }

    public void Dispose()
    {
        SceneObject.DestroyImmediate(_root);
        _cards.Dispose();
        _fx.Dispose();
    }

    private static WindowController Windows => Ui.Require<WindowController>();

    public static TheoryData<string> TabbedWindows => new() { "shop", "leagues", "mines", "battle-pass" };

    // Opens the window on its first tab; gives its tabs in order, a way to choose the tab of an index and the last tab
    // that shows a page of the window (the battle pass's daily tab opens the calendar above it).
    private (IReadOnlyList<UIButton> Tabs, Action<int> Choose, int Last) Open(string window)
    {
        switch (window)
        {
            case "shop":
            {
                Ui.ShowWindow(new ShopWindowContext(ShopPanel.MainTab));
                ShopWindowController shop = Windows.ShopWindow!;
                ShopPanel[] panels = [ShopPanel.MainTab, ShopPanel.RandomShop, ShopPanel.DailyOffers, ShopPanel.WeeklyOffers, ShopPanel.ContextOffers];
                return ([.. panels.Select(p => shop.view!.TabButtons[p])], i => shop.SetActiveTab(panels[i]), panels.Length - 1);
            }
            case "leagues":
            {
                Ui.ShowWindow(new LeagueWindowContext(LeaguePanelState.MinesPanel));
                LeagueWindowController leagues = Windows.LeaguesWindow!;
                leagues.OpenMinesPanel();
                LeaguePanelState[] states = [LeaguePanelState.MinesPanel, LeaguePanelState.LeaguesPanel, LeaguePanelState.RatingsPanel, LeaguePanelState.TaskPanel];
                return ([.. states.Select(s => leagues.Toggle(s).Button!)], i => leagues.SetStateAndShow(states[i]), states.Length - 1);
            }
            case "mines":
            {
                Ui.ShowWindow(new MinesWindowContext(MinesWindowState.MinesPanel));
                MinesWindowController mines = Windows.MinesWindow!;
                mines.SetStateAndShow(MinesWindowState.MinesPanel);
                MinesWindowState[] states = [MinesWindowState.MinesPanel, MinesWindowState.RatingPanel, MinesWindowState.RewardPanel];
                return ([mines.minesToggle!, mines.ratingToggle!, mines.rewardToggle!], i => mines.SetStateAndShow(states[i]), states.Length - 1);
            }
            default:
            {
                Ui.ShowWindow(new BattlePassWindowContext());
                BattlePassWindowController pass = Windows.BattlePassWindow!;
                pass.SelectTab(0);
                return (pass.Tabs, pass.SelectTab, BattlePassWindowController.DailyTab - 1);
            }
        }
    }

    private static (float Left, float Bottom, float Right, float Top) Box(UIWidget w)
    {
        var at = w.Transform.LocalPosition;
        return (at.X - w.Width / 2f, at.Y - w.Height / 2f, at.X + w.Width / 2f, at.Y + w.Height / 2f);
    }

    private static UISprite? Neck(UIButton tab) => tab.SceneObject.Transform.Find(ScreenWidgets.TabBarName)?.SceneObject.GetComponent<UISprite>();

    // The row as it must read: one strip under all its tabs, with its line below their bottom edge; the chosen tab in the
    // buttons' gold with dark text and a neck of its colour that is shown; the others deep, their necks hidden.
    private static void AssertSharedRow(string window, IReadOnlyList<UIButton> tabs, int chosen)
    {
        Transform row = tabs[0].SceneObject.Transform.Parent!;
        Assert.All(tabs, t => Assert.Same(row, t.SceneObject.Transform.Parent));
        Transform[] strips = [.. Enumerable.Range(0, row.ChildCount).Select(row.GetChild).Where(c => c.SceneObject.Name == ScreenWidgets.TabStripName)];
        UISprite strip = Assert.Single(strips).SceneObject.GetComponent<UISprite>()!;
        Assert.Equal(UiSkin.TabStripName, strip.SpriteName);
        var (left, bottom, right, top) = Box(strip);
        foreach (UIButton tab in tabs)
        {
            UISprite body = tab.SceneObject.GetComponent<UISprite>()!;
            var (tl, tb, tr, tt) = Box(body);
            Assert.True(left <= tl && tr <= right, $"{window}: the strip {left}..{right} does not span the tab {tab.SceneObject.Name} at {tl}..{tr}");
            Assert.True(bottom < tb && tb < top, $"{window}: the strip {bottom}..{top} does not run under the tab {tab.SceneObject.Name}'s foot {tb}");
            Assert.True(strip.Depth < body.Depth, $"{window}: the strip is drawn over the tab {tab.SceneObject.Name}");
        }
        for (int i = 0; i < tabs.Count; i++)
        {
            UIButton tab = tabs[i];
            UISprite? neck = Neck(tab);
            Assert.NotNull(neck);
            if (i == chosen)
            {
                Assert.Equal(UiPalette.Button, tab.DefaultColor);
                Assert.Equal(UiPalette.Button, tab.SceneObject.GetComponent<UISprite>()!.Color);
                Assert.True(neck.SceneObject.ActiveSelf, $"{window}: the chosen tab {tab.SceneObject.Name} has no neck");
                Assert.Equal(UiPalette.Button, neck.Color);
                // The neck stands in its tab; its foot meets the strip's line.
                Assert.Equal(bottom + UiSkin.TabStripLine, tab.SceneObject.Transform.LocalPosition.Y + Box(neck).Bottom, 1);
            }
            else
            {
                Assert.Equal(UiPalette.TabIdle, tab.DefaultColor);
                Assert.False(neck.SceneObject.ActiveSelf, $"{window}: the tab {tab.SceneObject.Name} is not chosen but shows a neck");
            }
        }
    }

    [Theory]
    [MemberData(nameof(TabbedWindows))]
    public void A_windows_tab_row_is_the_shared_strip_and_its_chosen_tab_is_gold_and_joined_to_it(string window)
    {
        var (tabs, choose, last) = Open(window);
        _fx.Step(2);
        AssertSharedRow(window, tabs, 0);
        // The choice moves along the row and back: still one strip, the neck with the choice.
        choose(last);
        AssertSharedRow(window, tabs, last);
        choose(0);
        AssertSharedRow(window, tabs, 0);
    }

    [Fact]
    public void A_tab_chosen_while_a_lesson_lifts_it_leaves_no_strip_above_the_tint_and_its_row_whole_once_back()
    {
        // The league lesson lifts the mines tab above its tint and the player taps it there.
        var (tabs, choose, _) = Open("leagues");
        _fx.Step(2);
        choose(1);
        TutorialUi overlay = Ui.Require<TutorialUi>();
        overlay.BringToFront(tabs[0].SceneObject, false, false);
        choose(0);
        Assert.Null(overlay._clonePanel!.Transform.Find(ScreenWidgets.TabStripName));

        overlay.RestoreDepth(tabs[0].SceneObject);
        AssertSharedRow("leagues", tabs, 0);
    }
}
