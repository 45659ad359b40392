using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The help window: its list of the server's pages, a page, and where back leads.</summary>
public sealed class HelpWindowTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private HelpConfig? _config;

    public HelpWindowTests()
    {
        _fx.CreateUi();
        HelpWindowController.Config = () => _config;
        foreach (var (key, text) in new[] { ("t_mines", "Mines"), ("t_league", "League"), ("p_mines", "How mines work"), ("p_league", "How leagues work"), ("u_mines", "help_mines_page"), ("u_league", "help_league_page") })
            TextManager.AddExternalText(key, new Dictionary<string, string> { ["English"] = text });
    }

    public void Dispose()
    {
        _fx.Dispose();
    }

    private static HelpWindowController Help => Ui.Require<WindowController>().HelpWindow!;

    private static HelpPage Page(string name, string tag) => new() { buttonTitleKey = "t_" + name, buttonIconName = name, pageTitleKey = "p_" + name, pageImageUrlKey = "u_" + name, pageTag = tag };

    private void TwoPages() => _config = new HelpConfig { pages = [Page("mines", "mine_help_page_tag"), Page("league", "league_help_page_tag")] };

    [Fact]
    public void The_list_shows_one_button_per_page_and_a_button_opens_its_page()
    {
        TwoPages();
        Ui.ShowWindow(new HelpWindowContext());

        Assert.Equal(HelpWindowController.StateEnum.List, Help.State);
        Assert.Equal("Help", Help.TitleText);
        Assert.Equal("Close", Help.BackCaption);
        Assert.Equal(["Mines", "League"], Help.Buttons.Select(b => b.Label));
        Assert.Equal("icon_help_league", Help.Buttons[1].iconImage!.SpriteName);

        Help.Buttons[1].OnClick();

        Assert.Equal(HelpWindowController.StateEnum.Item, Help.State);
        Assert.Equal("How leagues work", Help.TitleText);
        Assert.Equal("help_league_page", Help.PictureName);
        // The page's button goes back to the list, and says so; back on the list it closes the window again.
        Assert.Equal("Back", Help.BackCaption);
        // Under the picture the page's place among the two: its number and a dot per page, the second one lit.
        Assert.Equal("Page 2 of 2", Help.PageCaption);
        Assert.Equal([false, true], Help.PageDots);

        Help.OnBackClick();
        Assert.Equal(HelpWindowController.StateEnum.List, Help.State);
        Assert.Equal("", Help.PageCaption);
        Assert.Equal("Close", Help.BackCaption);
        Assert.True(Ui.Require<WindowController>().HasActiveWindows);
        Help.OnBackClick();
        Assert.False(Ui.Require<WindowController>().HasActiveWindows);
    }

    [Fact]
    public void A_page_opened_by_its_tag_from_another_screen_closes_on_back()
    {
        TwoPages();
        Assert.True(HelpWindowController.IsHelpButtonActive("mine_help_page_tag"));
        Assert.False(HelpWindowController.IsHelpButtonActive("castle_help_page_tag"));
        Ui.ShowWindow(new HelpWindowContext(HelpOpenedFrom.SideOpen, "mine_help_page_tag"));

        Assert.Equal("How mines work", Help.TitleText);
        Assert.Equal("Page 1 of 2", Help.PageCaption);
        Assert.Equal([true, false], Help.PageDots);
        // Opened by another screen, the page's button closes the window.
        Assert.Equal("Close", Help.BackCaption);
        Help.OnBackClick();

        Assert.False(Ui.Require<WindowController>().HasActiveWindows);
    }

    [Fact]
    public void A_shorter_help_hides_the_surplus_buttons_and_an_unknown_tag_keeps_the_page_as_it_was()
    {
        TwoPages();
        Ui.ShowWindow(new HelpWindowContext());
        Ui.CloseWindow();
        _config = new HelpConfig { pages = [Page("mines", "mine_help_page_tag")] };
        Ui.ShowWindow(new HelpWindowContext());
        Assert.Equal([true, false], Help.Buttons.Select(b => b.SceneObject.ActiveSelf));
        Ui.CloseWindow();

        Ui.ShowWindow(new HelpWindowContext(HelpOpenedFrom.SideOpen, "no_such_tag"));

        Assert.Equal(HelpWindowController.StateEnum.Item, Help.State);
        Assert.Equal("Help", Help.TitleText);
    }
    // A tile's body middle, in the list's own units from the window's middle.
    private static (float X, float Y) TileBody(ButtonView button)
    {
        Transform body = button.Transform.Find("Body")!;
        Transform list = Help._listFrame!.Transform;
        System.Numerics.Vector3 d = (body.Position - list.Position) / list.LossyScale.X;
        return (MathF.Round(d.X), MathF.Round(d.Y));
    }

    [Theory]
    // Five topics: three on the first line, the last two in the middle under them.
    [InlineData(5, new float[] { -420, 0, 420, -210, 210 }, new float[] { 150, 150, 150, -180, -180 })]
    // Four: three, then one alone in the middle.
    [InlineData(4, new float[] { -420, 0, 420, 0 }, new float[] { 150, 150, 150, -180 })]
    // Two: one short line, in the middle.
    [InlineData(2, new float[] { -210, 210 }, new float[] { 150, 150 })]
    public void The_topics_stand_three_to_a_line_as_tall_tiles_a_short_last_line_in_the_middle(int count, float[] xs, float[] ys)
    {
        _config = new HelpConfig { pages = [.. Enumerable.Range(0, count).Select(i => Page(i % 2 == 0 ? "mines" : "league", "tag" + i))] };
        Ui.ShowWindow(new HelpWindowContext());

        List<ButtonView> shown = [.. Help.Buttons.Where(b => b.SceneObject.ActiveSelf)];
        Assert.Equal(xs.Zip(ys).Select(p => (p.First, p.Second)), shown.Select(TileBody));
        foreach (ButtonView button in shown)
        {
            // The picture is large and stands over the name, inside the tile; the name stays clear of the arrow.
            UISprite icon = button.iconImage!;
            Assert.True(icon.Width >= 160 && icon.Height >= 160, $"picture {icon.Width}x{icon.Height}");
            float iconBottom = icon.Transform.LocalPosition.Y - icon.Height / 2f;
            Assert.True(iconBottom > button.labelText!.Transform.LocalPosition.Y + 28, "the picture runs into the name");
            Assert.True(icon.Transform.LocalPosition.Y + icon.Height / 2f < HelpWindowController.TileHeight / 2f, "the picture leaves its tile");
            Transform more = button.Transform.Find("Body")!.Find("More")!;
            Assert.True(button.labelText.Transform.LocalPosition.X + button.labelText.Width / 2f < more.LocalPosition.X - 20, "the name runs under the arrow");
        }
        // The lowest line keeps clear of the window's bottom rim.
        Assert.True(shown.Min(b => TileBody(b).Y) - HelpWindowController.TileHeight / 2f > -380);
    }

    [Fact]
    public void The_local_server_sends_the_games_help_pages_with_texts_icons_and_pictures_of_their_own()
    {
        ServerData data = Zovev.Deserialize<ServerData>(ServerData.SerializedForLocalServer());
        HelpConfig help = Assert.IsType<HelpConfig>(data.HelpConfig);
        Assert.Equal(5, help.pages.Count);
        Assert.Equal(["league_help_page_tag", "mine_help_page_tag"], help.pages.Select(p => p.pageTag).OfType<string>().Order(StringComparer.Ordinal));
        var glyphs = new HashSet<string>(StringComparer.Ordinal);
        foreach (HelpPage page in help.pages)
        {
            // Every text is a real one, not its key.
            foreach (string? key in new[] { page.buttonTitleKey, page.pageTitleKey, page.pageImageUrlKey })
                Assert.NotEqual(key, TextManager.GetExternalText(key));
            // The button's icon has a row of its own in the icon table.
            string sprite = string.Format(System.Globalization.CultureInfo.InvariantCulture, HelpWindowController.IconFormat, page.buttonIconName);
            IconEntry row = Assert.IsType<IconEntry>(IconTable.Get(IconTable.KeyOfSprite(sprite)!));
            Assert.True(glyphs.Add(row.Icon), sprite + " shares its glyph with another help button");
            // The picture text names a picture our generator draws: of the help window's size and not one flat colour.
            string picture = TextManager.GetExternalText(page.pageImageUrlKey);
            Assert.True(HelpArtGenerator.Knows(picture), picture);
            Texture2D texture = Assert.IsType<Texture2D>(GeneratedAssets.Make(picture));
            Assert.Equal((1200, 640), (texture.Width, texture.Height));
            Assert.True(texture.GetPixels().Distinct().Count() > 50, picture + " is flat");
        }

        // The client takes them as its help: the map's help button opens the list, the mines' page opens by its tag.
        HelpWindowController.Config = () => help;
        Ui.ShowWindow(new HelpWindowContext());
        Assert.Equal(help.pages.Select(p => TextManager.GetExternalText(p.buttonTitleKey)), Help.Buttons.Where(b => b.SceneObject.ActiveSelf).Select(b => b.Label));
        Help.Buttons[0].OnClick();
        Assert.Equal(TextManager.GetExternalText(help.pages[0].pageTitleKey), Help.TitleText);
        Assert.Equal(HelpArtGenerator.PictureName("battles"), Help.PictureName);
        Ui.CloseWindow();
        Ui.ShowWindow(new HelpWindowContext(HelpOpenedFrom.SideOpen, ConstantData.MineHelpPageTag));
        Assert.Equal(HelpArtGenerator.PictureName("mines"), Help.PictureName);
    }

    // The white of the words in the sky's band across the top of a page's picture: the count of its near-white pixels.
    private static int WordPixels(Texture2D picture)
    {
        Color[] pixels = picture.GetPixels();
        int count = 0;
        for (int y = HelpArtGenerator.Height - 150; y < HelpArtGenerator.Height - 30; y++)
            for (int x = 60; x < HelpArtGenerator.Width - 60; x++)
            {
                Color p = pixels[y * picture.Width + x];
                if (p.R > 0.9f && p.G > 0.9f && p.B > 0.9f) count++;
            }
        return count;
    }

    [Fact]
    public void Every_help_pages_picture_carries_its_explanation_in_words_of_the_players_language_in_lines_that_fit_it()
    {
        var english = new Dictionary<string, (string Picture, string Text, int Words)>(StringComparer.Ordinal);
        try
        {
            foreach (string language in new[] { "English", "Arabic" })
            {
                TextManager.SetLanguage(language);
                Assert.True(TextManager.Load());
                foreach ((string topic, _) in LocalHelpContent.Pages)
                {
                    string picture = TextManager.GetExternalText(LocalHelpContent.PictureKey(topic));
                    Assert.True(HelpArtGenerator.Knows(picture), picture);
                    Assert.Equal(topic, HelpArtGenerator.TopicOf(picture));
                    string text = TextManager.GetText(LocalHelpContent.TextKey(topic));
                    Assert.NotEqual(LocalHelpContent.TextKey(topic), text);
                    Assert.True(text.Split(' ').Length >= 8, $"{topic} in {language} says too little: {text}");
                    // Set at its size, or smaller, the words take at most the band's lines, each inside the picture.
                    float width = HelpArtGenerator.Width - 2 * HelpArtGenerator.TextMargin;
                    float size = HelpArtGenerator.TextSize;
                    while (HelpArtGenerator.WrapLines(text, size, width).Count > HelpArtGenerator.MaxLines) size -= 2f;
                    Assert.True(size >= 28f, $"{topic} in {language} is set at {size} to fit");
                    Assert.All(HelpArtGenerator.WrapLines(text, size, width), line => Assert.True(ArtCanvas.MeasureText(line, size) <= width, line));
                    var drawn = Assert.IsType<Texture2D>(GeneratedAssets.Make(picture));
                    int words = WordPixels(drawn);
                    Assert.True(words > 1500, $"{picture} shows no words ({words} white pixels in its band)");
                    if (language == "English")
                    {
                        english[topic] = (picture, text, words);
                        continue;
                    }
                    // Each language names a picture of its own, so a switch draws the words again in the new language.
                    Assert.NotEqual(english[topic].Picture, picture);
                    Assert.NotEqual(english[topic].Text, text);
                }
            }
        }
        finally
        {
            TextManager.SetLanguage("English");
            TextManager.Load();
        }
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void Every_topic_tile_says_in_one_line_what_it_covers_between_its_picture_and_its_name(string language)
    {
        ToolkitChanges.Install(); // as the desktop start-up does: in Arabic the labels draw the shaped text
        TextManager.SetLanguage(language);
        Assert.True(TextManager.Load());
        try
        {
            HelpConfig help = LocalHelpContent.Config();
            HelpWindowController.Config = () => help;
            Ui.ShowWindow(new HelpWindowContext());
            _fx.Step(2);
            var faults = new List<string>();
            foreach (ButtonView button in Help.Buttons.Where(b => b.SceneObject.ActiveSelf))
            {
                string topic = help.pages[button.DataIndex].buttonIconName!;
                UILabel line = button.lineText!;
                if (button.Line.Length == 0 || button.Line == HelpWindowController.LineKey(topic)) faults.Add(topic + " says nothing");
                // One line, at its size, inside the tile, under the picture and over the name's plate.
                if (line.IsCut || line.FinalFontSize < HelpWindowController.LineFontSize - 4 || line.ProcessedText.Contains('\n', StringComparison.Ordinal))
                    faults.Add($"{topic}: \"{line.Text}\" printed as \"{line.ProcessedText}\" at {line.FinalFontSize}");
                if (line.PrintedSize.X > HelpWindowController.TileWidth - 24) faults.Add($"{topic}'s line is {line.PrintedSize.X} wide");
                UISprite icon = button.iconImage!;
                Transform plate = button.Transform.Find("Body/NamePlate")!;
                float lineTop = line.Transform.LocalPosition.Y + line.Height / 2f, lineBottom = line.Transform.LocalPosition.Y - line.Height / 2f;
                if (lineTop > icon.Transform.LocalPosition.Y - icon.Height / 2f) faults.Add(topic + "'s line runs into the picture");
                if (lineBottom < plate.LocalPosition.Y + HelpWindowController.NamePlateHeight / 2f) faults.Add(topic + "'s line runs into the name's plate");
            }
            Assert.Equal(LocalHelpContent.Pages.Count, Help.Buttons.Count(b => b.SceneObject.ActiveSelf));
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains("/List/", StringComparison.Ordinal)).Select(i => i.ToString()));
        }
        finally
        {
            TextManager.SetLanguage("English");
            TextManager.Load();
        }
    }

    [Fact]
    public void A_topic_the_client_has_no_line_for_shows_none()
    {
        // The mines are one of the game's own topics; a "league" topic is a page of the server's own.
        TwoPages();
        Ui.ShowWindow(new HelpWindowContext());
        Assert.Equal([TextManager.GetText(HelpWindowController.LineKey("mines")), ""], Help.Buttons.Select(b => b.Line));
        Assert.NotEqual("", Help.Buttons[0].Line);
        Assert.False(Help.Buttons[1].lineText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_arrows_beside_a_page_turn_to_the_pages_round_it_from_the_last_round_to_the_first()
    {
        _config = new HelpConfig { pages = [Page("mines", "mine_help_page_tag"), Page("league", "league_help_page_tag")] };
        Ui.ShowWindow(new HelpWindowContext());
        Help.Buttons[0].OnClick();
        Assert.Equal("How mines work", Help.TitleText);
        UIButton next = Assert.IsType<UIButton>(Help.NextButton), previous = Assert.IsType<UIButton>(Help.PreviousButton);

        ((IClickHandler)next).OnClick();
        Assert.Equal(("How leagues work", "help_league_page", "Page 2 of 2"), (Help.TitleText, Help.PictureName, Help.PageCaption));
        Assert.Equal([false, true], Help.PageDots);
        ((IClickHandler)next).OnClick();
        Assert.Equal(("How mines work", "Page 1 of 2"), (Help.TitleText, Help.PageCaption));
        ((IClickHandler)previous).OnClick();
        Assert.Equal("How leagues work", Help.TitleText);
        // Back still leads to the list from a page turned to.
        Help.OnBackClick();
        Assert.Equal(HelpWindowController.StateEnum.List, Help.State);

        // A page opened by its tag turns as well; the arrows stand beside the frame, clear of it and of the screen's edge.
        Ui.CloseWindow();
        Ui.ShowWindow(new HelpWindowContext(HelpOpenedFrom.SideOpen, "league_help_page_tag"));
        ((IClickHandler)Help.PreviousButton!).OnClick();
        Assert.Equal("How mines work", Help.TitleText);
        UISprite edge = Help._itemFrame!.Transform.Find("Edge")!.SceneObject.GetComponent<UISprite>()!;
        foreach (UIButton arrow in new[] { Help.PreviousButton!, Help.NextButton! })
        {
            UISprite body = arrow.SceneObject.GetComponent<UISprite>()!;
            float inner = MathF.Abs(arrow.Transform.LocalPosition.X) - body.Width / 2f;
            Assert.True(inner >= edge.Width / 2f + 8, $"an arrow stands over the frame ({inner})");
            Assert.True(MathF.Abs(arrow.Transform.LocalPosition.X) + body.Width / 2f <= 700, "an arrow leaves the screen");
            Assert.NotEqual(SpriteGenerator.SpriteFamily.Placeholder, SpriteGenerator.FamilyOf(arrow.Transform.Find("Icon")!.SceneObject.GetComponent<UISprite>()!.SpriteName!));
        }

        // One page has nothing to turn to.
        Ui.CloseWindow();
        _config = new HelpConfig { pages = [Page("mines", "mine_help_page_tag")] };
        Ui.ShowWindow(new HelpWindowContext(HelpOpenedFrom.SideOpen, "mine_help_page_tag"));
        Assert.Null(Help.NextButton);
        Assert.Null(Help.PreviousButton);
    }
}
