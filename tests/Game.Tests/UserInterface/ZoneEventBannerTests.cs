using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.UserInterface;

/// <summary>
/// The zone-event window's banners: the information, rating and shop tabs show the picture the
/// server names for the running event once it has loaded, and their generated default until then,
/// when it never loads, when the server names none and when no event runs; a server text that is
/// neither a web address nor a picture name is refused.
/// </summary>
public sealed class ZoneEventBannerTests : IDisposable
{
    private const int EventId = 78;
    private const string ServerPicture = "banners/summer_from_server";
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;
    private readonly ResourceRegistry _pictures = new();

    public ZoneEventBannerTests()
    {
        Screen.SetSize(1280, 720);
        Resources.ContentRoot = Repository.Content;
        // The defaults and the one picture the server names that answers, as textures of their own.
        foreach (string name in new[] { "zone_event_main_banner_en", "zone_event_rating_banner_en", "zone_event_shop_banner_en", ServerPicture })
            _pictures.Register(name, new Texture2D(8, 4) { Name = name });
        Resources.AddProvider(_pictures);
        DataLoader.Load();
        _fx.CreateUi();
        _profile = ProfileKit.New();
        _profile.Data.Level = 10;
        _fx.AttachRoot(_profile);
        _fx.Step();
    }

    public void Dispose()
    {
        foreach (string key in new[] { "event_summersession_main_info_banner", "event_summersession_rating_info_banner", "event_summersession_shop_banner" })
            TextManager.AddExternalText(key, new Dictionary<string, string> { ["English"] = "" });
        ZoneGMEventStaminaPipeline.Cleanup();
        Resources.RemoveProvider(_pictures);
        _cards.Dispose();
        _fx.Dispose();
    }

    private static ZoneEventWindowController Window => Ui.Require<WindowController>().ZoneEventWindow!;

    private void StartEvent()
    {
        var zone = new ZoneGMEvent
        {
            EventId = EventId, MinPlayerLevel = 1, MaxPlayerLevel = 100, SessionMapName = "summersession", CurrencyCode = "zone51", ZoneMapName = "event_summer_map",
            PointArtName = "summer", PointCoordinateX = 0.5f, PointCoordinateY = 0.5f, MaxStamina = 5, StaminaRefillStartPrice = 10, StaminaRefillEndPrice = 50,
            StaminaRefillPriceDivisor = 4, EndTime = _profile.CurrentTime.AddDays(3), StartTime = _profile.CurrentTime.AddDays(-1),
        };
        GetGMEventsResult result = GetGMEventsResult.Pack(1, [zone]);
        result.Unpack();
        _profile.GMEventManager.OnUpdateEvents(result);
    }

    private static void ServerNames(string key, string picture) =>
        TextManager.AddExternalText(key, new Dictionary<string, string> { ["English"] = picture });

    private ServerBanner Open(int tab)
    {
        var context = new ZoneEventWindowContext();
        context.SetSelectedTab(tab);
        Ui.ShowWindow(context);
        _fx.Step(20);
        return tab switch
        {
            ZoneEventWindowController.InfoPanelIndex => Window.InfoPanel!.Banner!,
            ZoneEventWindowController.ShopPanelIndex => Window.ShopPanel!.Banner!,
            _ => Window.SecondInfoPanel!.Banner!,
        };
    }

    // Each tab's banner stands clear under the tab row, the chosen tab's bar included.
    [Theory]
    [InlineData(ZoneEventWindowController.InfoPanelIndex)]
    [InlineData(ZoneEventWindowController.ShopPanelIndex)]
    [InlineData(ZoneEventWindowController.RewardsPanelIndex)]
    public void Each_tabs_banner_stands_under_the_tab_row_and_its_chosen_bar(int tab)
    {
        StartEvent();
        ServerBanner banner = Open(tab);
        float top = banner.DefaultScene.GetComponent<Engine.Ui.UITexture>()!.WorldCorners.Max(static c => c.Y);
        float tabsBottom = Window.TabButtons.SelectMany(static t => t.SceneObject.GetComponentsInChildren<Engine.Ui.UISprite>())
            .Where(static s => s.SceneObject.ActiveInHierarchy).Min(static s => s.WorldCorners.Min(static c => c.Y));
        Assert.True(top <= tabsBottom, $"the banner's top {top} runs into the tab row (its lowest edge {tabsBottom})");
    }

    [Theory]
    // tab, the server's key for the running "summersession", its default banner
    [InlineData(ZoneEventWindowController.InfoPanelIndex, "event_summersession_main_info_banner", "zone_event_main_banner_en")]
    [InlineData(ZoneEventWindowController.RewardsPanelIndex, "event_summersession_rating_info_banner", "zone_event_rating_banner_en")]
    [InlineData(ZoneEventWindowController.ShopPanelIndex, "event_summersession_shop_banner", "zone_event_shop_banner_en")]
    public void Each_tab_shows_the_banner_the_server_names_for_the_event_once_loaded(int tab, string key, string defaultName)
    {
        StartEvent();
        ServerNames(key, ServerPicture);

        ServerBanner banner = Open(tab);

        Assert.Equal(defaultName, banner.DefaultName);
        Assert.Equal(ServerPicture, banner.ServerPicture);
        // The default holds the place while the server's picture loads, the event's scene over it.
        _fx.StepUntil(() => banner.DefaultShown || banner.ServerShown, "a banner", 10);
        if (banner.DefaultShown)
            Assert.Equal([IconTable.SpriteName("icon:scene_island"), IconTable.SpriteName("icon:scene_beach")],
                ZoneEventInfoPanel.ShownScene(banner).Where(p => p.Contains("scene_island") || p.Contains("scene_beach")));
        _fx.StepUntil(() => banner.ServerShown, "the server's banner", 10);
        Assert.False(banner.DefaultShown);
        // The server's picture stands alone: none of the default's scene over it.
        Assert.Empty(ZoneEventInfoPanel.ShownScene(banner));
        // Hidden, the tab lets go of the picture; shown again it asks anew.
        Ui.CloseWindow();
        Assert.False(Core.TextureCache!.IsPersistent(ServerPicture));
    }

    [Fact]
    public void The_default_shows_while_the_server_names_nothing_or_a_picture_that_never_comes()
    {
        StartEvent();
        ServerBanner banner = Open(ZoneEventWindowController.InfoPanelIndex);
        Assert.Equal("", banner.ServerPicture);
        Assert.True(banner.DefaultShown);
        Assert.False(banner.ServerShown);
        Ui.CloseWindow();

        // A name no picture answers to: the default stays, never an empty frame.
        ServerNames("event_summersession_main_info_banner", "no_such_banner_picture");
        banner = Open(ZoneEventWindowController.InfoPanelIndex);
        _fx.Step(60);
        Assert.Equal("no_such_banner_picture", banner.ServerPicture);
        Assert.True(banner.DefaultShown);
        Assert.False(banner.ServerShown);
    }

    [Theory]
    // tab, what stands beside the island and the beach
    [InlineData(ZoneEventWindowController.InfoPanelIndex, "icon:scene_fish")]
    [InlineData(ZoneEventWindowController.RewardsPanelIndex, "hud:leagues")]
    [InlineData(ZoneEventWindowController.ShopPanelIndex, "currency:eventcurrency")]
    public void The_default_banner_shows_the_events_scene_of_its_tab(int tab, string beside)
    {
        StartEvent();
        ServerBanner banner = Open(tab);
        _fx.StepUntil(() => banner.DefaultShown, "the default banner", 10);
        List<string> scene = [.. ZoneEventInfoPanel.ShownScene(banner)];
        Assert.Equal(5, scene.Count);
        Assert.Equal(IconTable.SpriteName("icon:scene_island"), scene[0]);
        Assert.Equal(IconTable.SpriteName("icon:scene_beach"), scene[^1]);
        Assert.Equal(beside, IconTable.KeyOfSprite(scene[1]));
    }

    [Fact]
    public void The_tab_row_shows_the_players_event_tokens_where_a_header_would_repeat_the_tab_and_none_without_an_event()
    {
        Open(ZoneEventWindowController.InfoPanelIndex);
        Assert.Equal(("", false), (Window.OwnedText, Window.OwnedPlate!.SceneObject.ActiveInHierarchy));
        Ui.Require<WindowController>().CloseAllWindows();

        StartEvent();
        ZoneGMEvent zone = _profile.GMEventManager.Zones.GetActive()!;
        _profile.GMEventManager.GetProgression(zone)!.IncreaseCurrency(75);
        Open(ZoneEventWindowController.InfoPanelIndex);
        for (int tab = 0; tab <= ZoneEventWindowController.MaxTabIndex; tab++)
        {
            Window.SelectTab(tab);
            _fx.Step(2);
            Assert.Equal(("Your tokens: 75", ""), (Window.OwnedText, Window.HeaderText));
        }
        // A drop while the window shows is on the plate by the next frame.
        _profile.GMEventManager.GetProgression(zone)!.IncreaseCurrency(25);
        _fx.Step();
        Assert.Equal("Your tokens: 100", Window.OwnedText);
    }

    // Drops and spends one after another, several within a frame, a spend through the event's shop
    // among them: the plate shows each by the next frame, none lost.
    [Fact]
    public void Every_change_of_the_event_tokens_shows_on_the_plate_and_the_shop_balance_by_the_next_frame()
    {
        StartEvent();
        ZoneGMEvent zone = _profile.GMEventManager.Zones.GetActive()!;
        Open(ZoneEventWindowController.ShopPanelIndex);
        Assert.Equal("Your tokens: 0", Window.OwnedText);
        int expected = 0;
        foreach (int change in new[] { 40, -15, 300, -325, 7 })
        {
            if (change > 0) Assert.True(_profile.GMEventManager.AcquireCurrency(zone, change, "test", false));
            else _profile.GMEventManager.GetProgression(zone)!.DecreaseCurrency(-change);
            expected += change;
            _fx.Step();
            Assert.Equal($"Your tokens: {expected}", Window.OwnedText);
        }
        // Three changes within one frame: the last balance shows.
        _profile.GMEventManager.AcquireCurrency(zone, 5, "test", false);
        _profile.GMEventManager.GetProgression(zone)!.DecreaseCurrency(2);
        _profile.GMEventManager.AcquireCurrency(zone, 10, "test", false);
        _fx.Step();
        Assert.Equal("Your tokens: 20", Window.OwnedText);
    }

    [Theory]
    // hours from the start to now, the run's length in hours; the share gone
    [InlineData(0, 96, 0f)]
    [InlineData(24, 96, 0.25f)]
    [InlineData(96, 96, 1f)]
    [InlineData(-5, 96, 0f)]
    [InlineData(200, 96, 1f)]
    [InlineData(3, 0, 1f)]
    public void The_events_bar_shows_the_share_of_its_run_gone(int hoursIn, int length, float share)
    {
        var start = new DateTime(2026, 7, 1, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(share, ZoneEventInfoPanel.RunProgress(start, start.AddHours(length), start.AddHours(hoursIn)), 4);
    }

    [Fact]
    public void The_event_page_shows_its_run_gone_its_stamina_as_pips_and_its_point_level()
    {
        StartEvent();
        ZoneGMEvent zone = _profile.GMEventManager.Zones.GetActive()!;
        // A day of the event's four has gone by the profile's clock.
        (zone.StartTime, zone.EndTime) = (_profile.CurrentTime.AddDays(-1), _profile.CurrentTime.AddDays(3));
        Open(ZoneEventWindowController.InfoPanelIndex);
        ZoneEventInfoPanel info = Window.InfoPanel!;
        GMEventProgression? progression = _profile.GMEventManager.GetProgression(zone);
        Assert.InRange(info.TimeProgress, 0.24f, 0.26f);
        int stamina = ZoneGMEventsExt.GetStamina(progression);
        Assert.Equal(Math.Min(stamina, 5), info.FullPips);
        Assert.Equal("Event level " + Math.Max(1, progression?.Counter ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture), info.LevelText);

        // The run's bar reads as a thick clock: a groove at least as tall as the time line's text (24) plus a margin,
        // its fill a quarter of the groove's length from its left end, inside it with a rim all round.
        Transform view = info.SceneObject.Transform.Find("View")!;
        var bar = view.Find("TimeBar")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
        var fill = view.Find("TimeFill")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
        Assert.True(bar.Height >= 34, $"the run's bar is {bar.Height} thick");
        Assert.InRange(fill.Height, bar.Height - 14, bar.Height - 6);
        float barLeft = bar.Transform.LocalPosition.X - bar.Width / 2f, fillLeft = fill.Transform.LocalPosition.X - fill.Width / 2f;
        Assert.InRange(fillLeft - barLeft, 3f, 7f);
        Assert.InRange(fill.Width / (bar.Width - 10f), 0.24f, 0.26f);
    }

    [Fact]
    public void Without_an_event_the_tabs_ask_the_server_nothing_and_show_their_defaults()
    {
        ServerNames("event_summersession_main_info_banner", ServerPicture);
        ServerBanner info = Open(ZoneEventWindowController.InfoPanelIndex);
        Assert.Equal(("", true), (info.ServerPicture, info.DefaultShown));
        Window.SelectTab(ZoneEventWindowController.ShopPanelIndex);
        _fx.Step(20);
        ServerBanner shop = Window.ShopPanel!.Banner!;
        Assert.Equal(("", "zone_event_shop_banner_en", true), (shop.ServerPicture, shop.DefaultName, shop.DefaultShown));
    }

    [Theory]
    [InlineData("../../../etc/passwd", false)]
    [InlineData("/abs/banner", false)]
    [InlineData("C:\\banner", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("banners/summer_2", true)]
    [InlineData("https://cdn.example.test/b.png", true)]
    public void A_server_text_is_fetched_only_as_a_web_address_or_a_picture_name(string picture, bool fetched)
    {
        Assert.Equal(fetched, ServerBanner.IsFetchable(picture));
        if (fetched) return;
        StartEvent();
        ServerNames("event_summersession_main_info_banner", picture);
        ServerBanner banner = Open(ZoneEventWindowController.InfoPanelIndex);
        Assert.Equal("", banner.ServerPicture);
        Assert.True(banner.DefaultShown);
        Assert.Contains(_fx.Lines(LogLevel.Warning), l => l.Contains("is not fetched", StringComparison.Ordinal));
    }
    [Fact]
    public void Every_tab_shows_the_players_event_tokens_once_in_the_header_plate_kept_up_to_date()
    {
        StartEvent();
        ZoneGMEvent zone = _profile.GMEventManager.Zones.GetActive()!;
        _profile.GMEventManager.GetProgression(zone)!.IncreaseCurrency(137);
        Open(ZoneEventWindowController.InfoPanelIndex);
        // The tokens' text and amount, each read on the screen: only the header plate's label says them.
        string[] TokenLabels(int amount) => [.. Window.SceneObject.GetComponentsInChildren<Engine.Ui.UILabel>()
            .Where(l => l.SceneObject.ActiveInHierarchy && (l.Text.Contains(TextManager.GetText(ZoneEventInfoPanel.Keys.Currency).Split('[')[0].Trim(), StringComparison.Ordinal)
                || l.Text.Contains(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)))
            .Select(l => l.SceneObject.Name + " \"" + l.Text + "\"")];
        for (int tab = 0; tab <= ZoneEventWindowController.MaxTabIndex; tab++)
        {
            Window.SelectTab(tab);
            _fx.Step(2);
            Assert.Equal("Your tokens: 137", Window.OwnedText);
            Assert.True(Window.OwnedPlate!.SceneObject.ActiveInHierarchy);
            Assert.Equal(["Amount \"Your tokens: 137\""], TokenLabels(137));
        }
        // A purchase or a win while the shop tab shows brings the plate up to date by the next frame.
        Window.SelectTab(ZoneEventWindowController.ShopPanelIndex);
        _profile.GMEventManager.GetProgression(zone)!.DecreaseCurrency(40);
        _fx.Step();
        Assert.Equal(["Amount \"Your tokens: 97\""], TokenLabels(97));
    }

}
