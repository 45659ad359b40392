/*
 * Runs the event texts window inside a fully started game against a loopback server. The window
 * tests first call `StartOnTheMap`, which brings the game to a quiet map, then `Deliver`, which
 * replaces the server's events with pages built here. They open the window by a context or through
 * the map HUD, and step frames so that the window can react before its state is checked. Addresses
 * the game opens end up in `_opened`, through a recorder the constructor installs. The last theory
 * checks the address rule alone, without starting a game.
 */
using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>
/// The event texts window in the running game: the newest four pages get tabs, a page opened is
/// marked read at once, a context's page beyond the tabs falls back to the first, an events update
/// that leaves no page closes the window, and the link opens the game's screens or an http(s)
/// page only.
/// </summary>
public sealed class GMTextsWindowTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly List<Uri> _opened = [];

    /// <summary>
    /// The opener is static, so it is replaced before a test starts its game. xUnit builds a new
    /// instance for each case, which gives each one an empty list.
    /// </summary>
    public GMTextsWindowTests() => Application.UrlOpener = new Recorder(_opened);

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Keeps the address instead of launching a browser; it writes into the test's own list, so the
    /// test can read what was opened.
    /// </summary>
    private sealed class Recorder(List<Uri> opened) : IUrlOpener
    {
        public void Open(Uri uri) => opened.Add(uri);
    }

    private static WindowController Windows => Ui.Require<WindowController>();

    private static GMTextsWindowController Window => Windows.GMTextsWindow!;

    private PlayerProfile StartOnTheMap()
    {
        var core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        // Stops on an error as well as on success, so a failed start shows up in the next
        // assertion with its error.
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        // The comic has to be up before the scenario is stopped and the window closed; closing
        // earlier would leave it to appear over the map later.
        _fx.StepUntil(() => Windows.ComicWindow!.IsActive, "the opening comic");
        Core.ScenarioController!.Stop();
        Ui.CloseWindow();
        _fx.Step(2);
        PlayerProfile profile = Core.PlayerProfile!;
        // The loopback server's events are in; the pages the tests deliver take their version, so its polls bring nothing new.
        _fx.StepUntil(() => profile.GMEventManager.Events.Any(e => e.EventId == LocalEventContent.TextEventId), "the server's events");
        (profile.Data.Level, profile.Data.ActualLevel) = (12, 12);
        // Moves the next daily reward a day ahead on the profile's clock, so it does not fall due
        // during the test.
        profile.Data.NextDailyRewardTime = profile.CurrentTime.AddDays(1);
        return profile;
    }

    /// <summary>Pages 1..count, page n starting n days ago (page 1 the newest), delivered as the server's events.</summary>
    private static void Deliver(PlayerProfile profile, int count, int revision, Action<TextGMEvent>? change = null)
    {
        int version = profile.GMEventManager.DatasetVersion;
        var events = new List<BaseGMEvent>();
        for (int n = 1; n <= count; n++)
        {
            // The player stands at level 12, inside the default range of 1 to 99. `revision`
            // becomes seconds after midnight in `ModifyTime`, so a later delivery of the same ids
            // needs a higher number to count as a newer edit.
            var page = new TextGMEvent
            {
                EventId = 7000 + n, Name = "page" + n, Enabled = true, StartTime = profile.CurrentTime.AddDays(-n), EndTime = profile.CurrentTime.AddDays(3),
                ModifyTime = profile.CurrentTime.Date.AddSeconds(revision), MinPlayerLevel = 1, MaxPlayerLevel = 99,
                TitleText = "local_text_event_title", TabText = "local_text_event_tab", InfoText = "local_text_event_info",
                PictureLinkV = "local_text_event_pic_v", PictureLinkTab = "local_text_event_pic_tab",
            };
            // Runs after the defaults are set and before packing, so a test's change overrides
            // them and goes through serialization too.
            change?.Invoke(page);
            events.Add(page);
        }
        // The round trip through the serializer hands the manager pages rebuilt from data, as a
        // server answer would, not the objects made above.
        GetGMEventsResult result = Zovev.Deserialize<GetGMEventsResult>(Zovev.Serialize(GetGMEventsResult.Pack(version, events), true));
        result.Unpack();
        profile.GMEventManager.OnUpdateEvents(result);
    }

    [Fact]
    public void The_four_newest_pages_get_tabs_and_the_page_opened_is_read_at_once()
    {
        PlayerProfile profile = StartOnTheMap();
        Deliver(profile, 6, revision: 50);
        MapUiController hud = Ui.Require<MapUiController>();
        Assert.True(hud._gmTextsButton!.ActiveSelf);
        Assert.False(MapUiController.IsLockedLook(hud._gmTextsButton));

        // The fifth newest asked for lies beyond the tabs: the first page is selected.
        Ui.ShowWindow(new GMTextsWindowContext(7005));
        _fx.Step(2);
        Assert.True(Window.Enabled);
        // The list holds all six pages, newest first; only the tabs stop at four.
        Assert.Equal([7001, 7002, 7003, 7004, 7005, 7006], Window.Texts.Select(t => t.EventId));
        Assert.Equal(4, Window.Tabs.Count(t => t.SceneObject.ActiveSelf));
        Assert.Equal(7001, Window.SelectedEvent!.EventId);
        Assert.Equal([true, false, false, false], Window.Tabs.Select(t => t.Selected));
        Assert.Equal([false, true, true, true], Window.Tabs.Select(t => t.Unread));
        Assert.True(profile.GMEventManager.TextEventGetRead(Window.SelectedEvent));
        Assert.Equal("News of the Front", Window.TitleLabel!.Text);
        Assert.Equal("News", Window.Tabs[0].Label);
        Assert.Equal("evp_news_front_tab", Window.Tabs[0].IconName);
        Assert.Equal("evp_news_front", Window.PictureName);
        _fx.StepUntil(() => Window.PictureShown, "the page's picture");
        // These pages were delivered without a `LinqTo`, so there is no link button.
        Assert.Null(Window.LinkButton);
        Window.OnInfo();
        Assert.True(Window.InfoShown);
        Assert.StartsWith("The sealed zone has opened", Window.InfoText, StringComparison.Ordinal);

        // A tab within the limit: its page, read from then on; the info panel closed again.
        UIMessengerTap(Window.Tabs[2]);
        Assert.Equal(7003, Window.SelectedEvent!.EventId);
        Assert.False(Window.InfoShown);
        Assert.Equal([false, false, true, false], Window.Tabs.Select(t => t.Selected));
        // Read marks add up: 7001 was read on opening and 7003 by the tap, which leaves the second
        // and fourth tabs unread.
        Assert.Equal([false, true, false, true], Window.Tabs.Select(t => t.Unread));
        Ui.CloseWindow();

        // The third newest asked for: it is selected.
        Ui.ShowWindow(new GMTextsWindowContext(7004));
        _fx.Step(2);
        // 7004 is the last page that has a tab, the boundary case next to 7005 above.
        Assert.Equal(7004, Window.SelectedEvent!.EventId);

        // An update that leaves no page for the player closes the window.
        Deliver(profile, 6, revision: 51, page => page.MinPlayerLevel = 50);
        // Revision 51 supersedes the 50 delivered before, and a minimum level of 50 shuts out the
        // level 12 player from all six pages.
        _fx.Step(2);
        Assert.False(Window.Enabled);
        Assert.False(hud._gmTextsButton.ActiveSelf);
        Assert.Empty(_opened);
    }

    /// <summary>
    /// Calls the tab's handler directly, without sending a message through the UI.
    /// </summary>
    private static void UIMessengerTap(GMTextsTabButtonView tab) => tab.OnClick();

    /// <summary>
    /// `link` is what the page carries: a screen name, or the key of a server text holding an
    /// address. `opens` is the expected outcome: a screen, the exact address, or empty when nothing
    /// may open. The last key is never registered, so it yields no address.
    /// </summary>
    [Theory]
    [InlineData("help_interface", "help")]
    [InlineData("main_shop_interface", "shop")]
    [InlineData("random_shop_interface", "shop")]
    [InlineData("news_link_https", "https://news.korv.test/page")]
    [InlineData("news_link_js", "")]
    [InlineData("news_link_file", "")]
    [InlineData("news_link_mailto", "")]
    [InlineData("no_such_server_text", "")]
    public void The_link_opens_a_screen_of_the_game_or_an_http_page_only(string link, string opens)
    {
        PlayerProfile profile = StartOnTheMap();
        TextManager.AddExternalText("news_link_https", Texts("https://news.korv.test/page"));
        TextManager.AddExternalText("news_link_js", Texts("javascript:alert(1)"));
        TextManager.AddExternalText("news_link_file", Texts("file:///etc/passwd"));
        TextManager.AddExternalText("news_link_mailto", Texts("mailto:someone@korv.test"));
        Deliver(profile, 1, revision: 60, page => { page.LinqTo = link; page.LinqToButtonText = "local_text_event_link_btn"; });
        Ui.Require<MapUiController>().ShowGMTexts();
        _fx.Step(2);
        // The label comes from `LinqToButtonText`, so it is the same in each case, whatever the
        // link leads to.
        Assert.Equal("To the shop", Window.LinkLabel);
        Window.OnLinkClick();
        _fx.Step(2);
        switch (opens)
        {
            case "help":
                Assert.IsType<HelpWindowContext>(Windows.ActiveContext);
                break;
            case "shop":
                Assert.IsType<ShopWindowContext>(Windows.ActiveContext);
                break;
            case "":
                // A refused link leaves the texts window in front and passes nothing to the
                // opener.
                Assert.IsType<GMTextsWindowContext>(Windows.ActiveContext);
                Assert.Empty(_opened);
                break;
            default:
                Assert.Equal([new Uri(opens)], _opened);
                break;
        }
    }

    /// <summary>
    /// The same text under both languages, so either one gives the same address.
    /// </summary>
    private static Dictionary<string, string> Texts(string text) => new(StringComparer.Ordinal) { ["English"] = text, ["Arabic"] = text };

    /// <summary>
    /// Scheme case and surrounding spaces are tolerated, while a line break inside the address
    /// rejects it even with an https scheme.
    /// </summary>
    [Theory]
    [InlineData("https://korv.test/a", true)]
    [InlineData("HTTP://korv.test", true)]
    [InlineData("  https://korv.test/b  ", true)]
    [InlineData("ftp://korv.test", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:a@korv.test", false)]
    [InlineData("/relative/page", false)]
    [InlineData("https://korv.test/\nx", false)]
    [InlineData("", false)]
    public void Only_absolute_http_and_https_addresses_are_web_links(string url, bool web) =>
        Assert.Equal(web, GMTextsWindowController.IsWebLink(url));
}
