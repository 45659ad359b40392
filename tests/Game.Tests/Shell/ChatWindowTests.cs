using System.Collections;
using Engine;
using Engine.Ui;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using SharedTypes;

namespace Game.Tests.Shell;

/// <summary>
/// The chat's screens: another player's markup shows as typed, announcements are worded with the
/// card's title in its rarity's colour, a malformed share opens nothing, the log shows one row
/// per message and keeps the player's scroll position unless asked, and in the running game the
/// map widget opens the window, a sent message comes back from the loopback chat, and another
/// player's message lights the badge (an announcement also the line, for 3 s).
/// </summary>
public sealed class ChatWindowTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private static WindowController Windows => Ui.Require<WindowController>();

    /// <summary>A chat whose history the test fills.</summary>
    private sealed class HeldChat : IChatManager
    {
        public bool Active => true;
        public bool IsUpdating { get; set; }
        public bool FastUpdate { get; set; }
        public Queue<ChatMessage> MessageHistory { get; } = new();
        public List<string> Sent { get; } = [];
        public int Forced { get; private set; }
        public void ForceUpdate() => Forced++;
        public bool UpdateRequired() => false;
        public event Action? OnMessagesUpdated;
        public void Raise() => OnMessagesUpdated?.Invoke();
        public void SetConfig(ChatClientConfig? clientConfig) { }
        public List<string?> Channels { get; } = [];
        public void SetChannel(string? channel) => Channels.Add(channel);
        public IEnumerator UpdateMessages() { yield break; }
        public void SendMessage(string? message) => Sent.Add(message ?? "");
        public void SendAnnounce(ChatAnnounceOperation operation, string? strParam, int intParam, bool isRune) { }
        public void SendShare(ICardInstance card) { }
    }

    private static ChatMessage Text(int id, string name, string text, params (string Tag, int Count)[] tags) => new()
    {
        Id = id, Sender = 900, SenderName = name, Message = text, SenderLevel = 7,
        Meta = new ChatMessageMetaData { Tags = [.. tags.Select(t => new Tag { Id = t.Tag, Counter = t.Count })] },
    };

    private static ChatMessage Announce(string operation, string card, int rarity) => new()
    {
        Id = 1, Sender = 900, SenderName = "Ann", Announce = new ChatMessageAnnounceData { Operation = operation, StrParam = card, IntParam = rarity },
    };

    private static string Hex(Color c) => ((Color32)c).ToHex();

    // What a label shows of a text: its codes gone, the breaks the escaping put in gone too.
    private static string Shown(string text) => TextMarkup.Strip(text).Replace("\u200B", "", StringComparison.Ordinal);

    private static int Codes(string text)
    {
        int count = 0;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == '[' && TextMarkup.TryParse(text, i, out _)) count++;
        return count;
    }

    [Fact]
    public void A_channel_tab_per_shipped_language_switches_the_chat_to_that_language_and_fetches_it()
    {
        StartOnTheMap();
        var chat = new HeldChat();
        ChatWindowController window = Windows.ChatWindow!;
        window.Chat = chat;
        Ui.ShowWindow(new ChatWindowContext());
        _fx.Step(2);
        // English and Arabic ship: their channels, the language's own (English here) chosen.
        Assert.Equal(["EN", "AR"], window.ChannelTabs.Keys);
        Assert.Equal("EN", window.ShownChannel);
        Assert.Equal(UiPalette.Button, window.ChannelTabs["EN"].DefaultColor);
        Assert.NotEqual(UiPalette.Button, window.ChannelTabs["AR"].DefaultColor);
        Assert.Equal("English", ScreenWidgets.Caption(window.ChannelTabs["EN"])!.Text);
        int forced = chat.Forced;

        window.OnChannelTab("AR");
        Assert.Equal(["AR"], chat.Channels);
        Assert.Equal(forced + 1, chat.Forced);
        Assert.Equal("AR", window.ShownChannel);
        Assert.Equal(UiPalette.Button, window.ChannelTabs["AR"].DefaultColor);
        // The tab shown already changes nothing.
        window.OnChannelTab("AR");
        Assert.Single(chat.Channels);
        Assert.Equal(forced + 1, chat.Forced);
    }

    // An empty channel: the glow round the picture ends below the tabs and the chosen tab's underline (it
    // washed over them), and the line stays above the field to write in.
    [Fact]
    public void An_empty_channel_stands_its_picture_glow_below_the_tabs_and_its_line_above_the_field()
    {
        StartOnTheMap();
        ChatWindowController window = Windows.ChatWindow!;
        window.Chat = new HeldChat();
        Ui.ShowWindow(new ChatWindowContext());
        _fx.Step(2);
        EmptyState empty = window.Empty!;
        Assert.True(empty.Shown);
        Engine.Transform root = empty.Root.Transform;
        var halo = root.Find("Halo")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
        float haloTop = root.LocalPosition.Y + halo.Transform.LocalPosition.Y + halo.Height / 2f;
        float tabsFoot = ChatWindowController.TabsY - ChatWindowController.TabHeight / 2f;
        // The chosen tab's underline stands just under the tab.
        Assert.True(haloTop <= tabsFoot - 10, $"the glow's top {haloTop} over the tabs' foot {tabsFoot}");
        float lineFoot = root.LocalPosition.Y + empty.Line.Transform.LocalPosition.Y - empty.Line.Height / 2f;
        Assert.True(lineFoot >= ChatWindowController.InputY + ChatWindowController.InputRimHeight / 2f + 20, $"the line's foot {lineFoot} on the field");
    }

    [Fact]
    public void Names_and_texts_of_other_players_show_their_markup_as_typed()
    {
        var settings = ChatMessageViewSettings.CreateDefault();
        ChatMessage message = Text(1, "[ff0000]Red[-]", "[b]bold[/b] [url=http://x.test]go[/url] [i]");
        Assert.Equal("[ff0000]Red[-]", Shown(settings.FormatPlayerName(message)));
        Assert.Equal(0, Codes(settings.FormatPlayerName(message)));
        Assert.Equal("[b]bold[/b] [url=http://x.test]go[/url] [i]", Shown(settings.FormatMessage(message)));
        Assert.Equal(0, Codes(settings.FormatMessage(message)));
        // The widget's line: only its own name colour and bold are codes.
        string inline = settings.FormatInlineMessage(message);
        Assert.Equal("[ff0000]Red[-]: [b]bold[/b] [url=http://x.test]go[/url] [i]", Shown(inline));
        Assert.Equal(4, Codes(inline));
        Assert.StartsWith("[" + Hex(settings.playerNameColor) + "][b]", inline, StringComparison.Ordinal);
        Assert.Throws<ArgumentNullException>(() => settings.FormatMessage(null!));
    }

    [Theory]
    // operation, card text, rarity, the item's colour (rarity index, -1 white), the item's title (null: the unknown item), the wording's operation
    [InlineData("drop", "ray_tower", 3, 3, "Void Ray", "drop")]
    [InlineData("craft", "ray_tower_foil", 2, 2, "*Void Ray (foil)", "craft")]
    [InlineData("share", "ray_tower|12|3:none:none", 5, -2, "Void Ray", "share")] // a share of a tower: its base rarity
    [InlineData("share", "damage_tower_rune1|0|1", 4, 4, "", "share")] // a rune keeps the rarity it was shared with
    [InlineData("drop", "ray_tower", 40, -1, "Void Ray", "drop")] // beyond the colours: white
    [InlineData("drop", "no_such_card", 1, 0, null, "drop")]
    [InlineData("teleport", "ray_tower", 1, 0, null, "drop")]
    public void An_announcement_names_the_card_in_its_rarity_colour(string operation, string card, int rarity, int colourIndex, string? title, string wording)
    {
        var settings = ChatMessageViewSettings.CreateDefault();
        CardType? type = SettingsStorage.GetCardType(ChatMessageViewSettings.AnnouncedCardId(card));
        string item;
        if (title is null) item = TextManager.GetText("chat_announce_unknown_item");
        else
        {
            Color colour = colourIndex == -1 ? Color.White : settings.rarityColors[colourIndex == -2 ? type!.BaseRarity : colourIndex];
            string shownTitle = title.Length > 0 ? title : TextManager.GetText(type!.TitleKey);
            item = "[" + Hex(colour) + "][b]" + shownTitle + "[/b][-]";
        }
        string verb = wording switch { "drop" => " found ", "craft" => " crafted ", _ => " shows off " };
        Assert.Equal("[" + Hex(settings.announceTextColor) + "]Ann" + verb + item + "[-]", settings.FormatMessage(Announce(operation, card, rarity)));
    }

    [Theory]
    [InlineData("share", "ray_tower|3", 2)]
    [InlineData("share", "ray_tower|3|12:ray_tower|2", 2)]
    [InlineData("share", "ray_tower|99999999999|1", 2)]
    [InlineData("share", "nope|1|1", 2)]
    [InlineData("share", "ray_tower|3|1", 99)]
    [InlineData("drop", "no_such_card", 1)]
    [InlineData("drop", "", 1)]
    public void A_malformed_announced_card_makes_no_card(string operation, string text, int rarity)
    {
        Assert.Null(ChatWindowController.AnnouncedCard(operation, text, rarity));
    }

    [Fact]
    public void A_well_formed_share_makes_its_card()
    {
        ConstantData.Initialize();
        ICardInstance card = ChatWindowController.AnnouncedCard("share", "ray_tower|7|2:none", 5)!;
        Assert.Equal(("ray_tower", 7, 5), (card.CardType!.Id, card.FuseLevel, card.Upgrades.Rarity));
        Assert.Equal(("  ", "  ", "  4"), (ChatWindowController.TagCounterText(0), ChatWindowController.TagCounterText(1), ChatWindowController.TagCounterText(4)));
    }

    // "محمد" and "مرحبا بالجميع" shaped, as drawn left to right: each word reversed, the second word to the left.
    private const string Mohammed = "\u0645\u062D\u0645\u062F", MohammedDrawn = "\uFEAA\uFEE4\uFEA4\uFEE3";
    private const string Greeting = "\u0645\u0631\u062D\u0628\u0627 \u0628\u0627\u0644\u062C\u0645\u064A\u0639";
    private const string GreetingDrawn = "\uFECA\uFEF4\uFEE4\uFEA0\uFEDF\uFE8E\uFE91 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3";

    private static string HexOf(string s) => string.Join(" ", s.Select(c => c < 128 ? c.ToString() : ((int)c).ToString("X4")));

    // A sender's Arabic name far too long for its row, in the English UI and the Arabic one: the name label shrinks, wraps
    // and cuts its last line where the name ends as it is read. The name is one word of letters that join on both sides
    // (JoinedWords), broken across the lines: as drawn the first line's right end is the name's first letter in its
    // initial form, each line starts and ends its piece of the word, and the last line's last letter kept is in its
    // final form with the dots on its left.
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void A_sender_name_too_long_for_its_row_is_cut_at_its_end(string language)
    {
        ToolkitChanges.Install(); // as the desktop start-up does
        StartOnTheMap();
        TextManager.Language = language;
        var chat = new HeldChat();
        ChatWindowController window = Windows.ChatWindow!;
        window.Chat = chat;
        string name = string.Concat(Enumerable.Repeat(UserInterface.JoinedWords.Nabil, 60));
        chat.MessageHistory.Enqueue(Text(1, name, Greeting));
        Ui.ShowWindow(new ChatWindowContext());
        _fx.Step(2);
        UILabel label = window.view!.GetLine(0).NameLabel!;
        Assert.True(label.IsCut);
        string[] lines = UserInterface.JoinedWords.Visible(label.ProcessedText).Split('\n');
        Assert.StartsWith("\u2026", lines[^1], StringComparison.Ordinal);
        int kept = lines.Sum(l => l.Length) - 1;
        Assert.InRange(kept, 2, name.Length - 1);
        // Each line shows its own stretch of the name, read on from the line above, drawn as a word of its own: the
        // word broken at a line's edge joins no letter past it.
        Assert.True(lines.Length > 1, "the name is not wrapped");
        int from = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            string letters = i == lines.Length - 1 ? lines[i][1..] : lines[i];
            Assert.Equal(UserInterface.JoinedWords.Hex(UserInterface.JoinedWords.Drawn(name[from..], letters.Length)), UserInterface.JoinedWords.Hex(letters));
            from += letters.Length;
        }
        Assert.Empty(LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.UnshapedArabic).Select(i => i.ToString()));
    }

    // Another player's Arabic in the English UI: the sender's name and the message drawn shaped in display order in the
    // log's row and in the map widget's line (the name and the message each reversed in its place, the name first);
    // what the player types in Arabic shows so while it is typed, and goes out as typed.
    [Fact]
    public void Arabic_in_the_chat_of_the_english_ui_is_drawn_shaped_in_display_order()
    {
        ToolkitChanges.Install(); // as the desktop start-up does
        StartOnTheMap();
        Assert.Equal("English", TextManager.Language);
        var chat = new HeldChat();
        ChatWindowController window = Windows.ChatWindow!;
        window.Chat = chat;
        chat.MessageHistory.Enqueue(Text(1, Mohammed, Greeting));
        chat.MessageHistory.Enqueue(Text(2, "Osnen", "gg " + Mohammed + " 3"));
        Ui.ShowWindow(new ChatWindowContext());
        _fx.Step(2);
        ChatWindowView view = window.view!;
        Assert.Equal(HexOf(MohammedDrawn), HexOf(view.GetLine(0).NameLabel!.ProcessedText));
        Assert.Equal(HexOf(GreetingDrawn), HexOf(view.GetLine(0).MessageLabel!.ProcessedText));
        Assert.Equal(HexOf("gg 3 " + MohammedDrawn), HexOf(view.GetLine(1).MessageLabel!.ProcessedText));
        Assert.Empty(LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.UnshapedArabic).Select(i => i.ToString()));

        // Typed a letter at a time, the field shows the shaped word at every step.
        UIInput input = view.Input!;
        input.Value = "";
        foreach (char letter in Mohammed)
        {
            input.Insert(letter.ToString());
            Assert.False(ArabicShaper.IsUnshapedArabic(input.Label!.ProcessedText), HexOf(input.Label.ProcessedText));
        }
        Assert.Equal(HexOf(MohammedDrawn), HexOf(input.Label!.ProcessedText));
        Assert.Equal(Mohammed, input.Value);
        view.OnSubmit();
        Assert.Equal([Mohammed], chat.Sent);
        Ui.CloseWindow();
        _fx.Step(2);

        ChatWidgetView widget = Ui.Require<MapUiController>()._chatWidget!;
        widget.ShowMessage(Text(3, Mohammed, Greeting));
        Assert.Equal(HexOf(MohammedDrawn + ": " + GreetingDrawn), HexOf(TextMarkup.Strip(widget._messageLabel!.ProcessedText)));
        Assert.False(ArabicShaper.IsUnshapedArabic(widget._messageLabel.ProcessedText));
    }

    private PlayerProfile StartOnTheMap()
    {
        var core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        ComicWindowController comic = Windows.ComicWindow!;
        _fx.StepUntil(() => comic.IsActive, "the opening comic");
        Core.ScenarioController!.Stop();
        Ui.CloseWindow();
        _fx.Step(2);
        PlayerProfile profile = Core.PlayerProfile!;
        profile.Data.NextDailyRewardTime = profile.CurrentTime.AddDays(1);
        return profile;
    }

    [Fact]
    public void The_log_shows_one_row_per_message_with_its_tags_and_keeps_the_scroll_unless_asked()
    {
        StartOnTheMap();
        var chat = new HeldChat();
        ChatWindowController window = Windows.ChatWindow!;
        window.Chat = chat;
        for (int i = 0; i < 12; i++) chat.MessageHistory.Enqueue(Text(i, "P" + i, "text " + i));
        chat.MessageHistory.Enqueue(Text(12, "Tagged", "tags", ("helper", 1), ("pvp_top3", 3), ("no_such_tag", 2), ("summer_top10", 1), ("castle_top50", 1)));
        Ui.ShowWindow(new ChatWindowContext());
        _fx.Step(2);
        Assert.True(window.Enabled);
        Assert.True(chat.FastUpdate);
        Assert.Equal(1, chat.Forced);
        ChatWindowView view = window.view!;
        Assert.Equal(13, view.ShownLines);
        ChatMessageView tagged = view.GetLine(12);
        Assert.Equal(("Tagged", "7", "tags"), (tagged.PlayerNameText, tagged.LevelText, tagged.MessageText));
        // Three icon slots: the first three tags, an unknown one with the default picture, a count of 1 without a number.
        Assert.Equal([("icon_chat_tag_helper", "  "), ("icon_chat_tag_pvp_top3", "  3"), ("icon_chat_tag_default", "  2")], tagged.ShownIcons);
        Assert.Empty(view.GetLine(0).ShownIcons);

        // The log opened at the newest row; scrolled back to the oldest, a new message leaves it there.
        UIScrollView scroll = view.Scroll!;
        float newest = scroll.Transform.LocalPosition.Y;
        scroll.SetDragAmount(0f, 0f, true);
        float oldest = scroll.Transform.LocalPosition.Y;
        Assert.True(Math.Abs(newest - oldest) > 100, "the log is not longer than its view");
        chat.MessageHistory.Enqueue(Text(13, "Late", "late"));
        chat.Raise();
        Assert.Equal(14, view.ShownLines);
        Assert.Equal(oldest, scroll.Transform.LocalPosition.Y, 1f);
        // The player's own message brings the newest row back.
        window.OnSubmit("mine");
        Assert.Equal(["mine"], chat.Sent);
        chat.MessageHistory.Enqueue(Text(14, "Me", "mine"));
        chat.Raise();
        Assert.False(window.WaitsForOwnMessage);
        Assert.True(scroll.Transform.LocalPosition.Y > oldest + 100, "the log did not jump to the player's message");

        // A channel change empties the history; refilled with two, the log shows exactly two rows.
        chat.MessageHistory.Clear();
        chat.MessageHistory.Enqueue(Text(1, "A", "a"));
        chat.MessageHistory.Enqueue(Text(2, "B", "b"));
        chat.Raise();
        Assert.Equal(2, view.ShownLines);
        Assert.Equal(15, view.Lines.Count);

        // A name tapped replaces what was typed with an answer to it.
        view.Input!.Value = "half typed";
        view.GetLine(1).OnNameTap();
        Assert.Equal("@B", view.Input.Value);
        // A malformed share opens nothing.
        view.GetLine(0).SetAnnounceData("share", "ray_tower|x|1", 2);
        view.GetLine(0).OnMessageTap();
        Assert.IsType<ChatWindowContext>(Windows.ActiveContext);
        // A drop's card opens its infocard.
        view.GetLine(0).SetAnnounceData("drop", "ray_tower", 2);
        view.GetLine(0).OnMessageTap();
        Assert.IsType<InfocardWindowContext>(Windows.ActiveContext);
        Ui.CloseWindow();
        Ui.CloseWindow();
        _fx.Step(2);
        Assert.False(chat.FastUpdate);
    }

    [Fact]
    public void The_map_widget_opens_the_chat_where_a_sent_message_comes_back_and_other_players_light_it()
    {
        PlayerProfile profile = StartOnTheMap();
        ChatManager chat = profile.ChatManager;
        Assert.True(chat.Active);
        MapUiController hud = Ui.Require<MapUiController>();
        ChatWidgetView widget = hud._chatWidget!;
        Assert.True(hud._chatButton!.ActiveSelf);
        Assert.False(MapUiController.IsLockedLook(hud._chatButton));
        Assert.False(widget.BadgeShown);

        widget.OnTap();
        _fx.Step(2);
        ChatWindowController window = Windows.ChatWindow!;
        Assert.True(window.Enabled);
        window.view!.Input!.Value = "hello [b]all[/b]";
        window.view.OnSubmit();
        Assert.Equal("", window.view.Input.Value);
        _fx.StepUntil(() => window.view.ShownLines == 1, "the sent message back in the log", 30);
        ChatMessageView row = window.view.GetLine(0);
        Assert.Equal("hello [b]all[/b]", Shown(row.MessageText));
        Assert.Equal(profile.PlayerName, Shown(row.PlayerNameText));
        Ui.CloseWindow();
        _fx.Step(2);
        // The player's own message lit nothing.
        Assert.False(widget.BadgeShown);

        // Another player writes: the badge, no line.
        Korv.Server.ReferenceServer server = ((LoopbackServer)Core.Instance!.LocalServer!).Server!;
        server.PostChatAs(chat.Channel!, 777, "Other", 12, "[ff0000]hi[-]");
        chat.ForceUpdate();
        _fx.StepUntil(() => widget.BadgeShown, "the badge of another player's message", 30);
        Assert.False(widget.MessageShown);
        // An announcement: the line too, gone after 3 s.
        server.PostChatAs(chat.Channel!, 777, "Other", 12, null, new ChatMessageAnnounceData { Operation = "drop", StrParam = "ray_tower", IntParam = 2 });
        chat.ForceUpdate();
        _fx.StepUntil(() => widget.MessageShown, "the announcement's line", 30);
        Assert.Equal("Other found Void Ray", TextMarkup.Strip(widget.MessageText));
        _fx.Step(60 * 3 + 10);
        Assert.False(widget.MessageShown);
        Assert.True(widget.BadgeShown);
        // The tap takes the badge and opens the log with all three.
        widget.OnTap();
        _fx.Step(2);
        Assert.False(widget.BadgeShown);
        Assert.Equal(3, window.view.ShownLines);
        Assert.Equal("[ff0000]hi[-]", Shown(window.view.GetLine(1).MessageText));
    }

    [Fact]
    public void A_row_shows_its_senders_picture_and_level_beside_a_bubble_that_holds_the_name_and_text_the_players_own_in_its_colour()
    {
        StartOnTheMap();
        var chat = new HeldChat();
        ChatWindowController window = Windows.ChatWindow!;
        window.Chat = chat;
        window.OwnPlayerId = 77;
        chat.MessageHistory.Enqueue(Text(1, "Osnen", "hello there"));
        chat.MessageHistory.Enqueue(Text(2, "Siltassa", "hi"));
        chat.MessageHistory.Enqueue(Text(3, "Osnen", "again"));
        ChatMessage own = Text(4, "Me", "mine");
        own.Sender = 77;
        chat.MessageHistory.Enqueue(own);
        Ui.ShowWindow(new ChatWindowContext());
        _fx.Step(2);
        ChatWindowView view = window.view!;
        Assert.Equal(4, view.ShownLines);
        // The picture is the one the league boards give that name: the same sender, the same picture.
        Assert.Equal(LeagueArt.AvatarSprite("Osnen"), view.GetLine(0).AvatarSprite);
        Assert.Equal(view.GetLine(0).AvatarSprite, view.GetLine(2).AvatarSprite);
        Assert.Equal(LeagueArt.AvatarSprite("Siltassa"), view.GetLine(1).AvatarSprite);
        Assert.NotEqual(SpriteGenerator.SpriteFamily.Placeholder, SpriteGenerator.FamilyOf(view.GetLine(0).AvatarSprite));
        Assert.Equal([false, false, false, true], view.Lines.Take(4).Select(l => l.Own));
        Assert.Equal([ChatMessageView.BackColor, ChatMessageView.BackColor, ChatMessageView.BackColor, ChatMessageView.OwnBackColor], view.Lines.Take(4).Select(l => l.Bubble!.Color));
        ChatMessageView line = view.GetLine(0);
        UISprite bubble = line.Bubble!;
        float bubbleLeft = bubble.Transform.LocalPosition.X - bubble.Width / 2f, bubbleRight = bubble.Transform.LocalPosition.X + bubble.Width / 2f;
        UISprite avatar = line.Transform.Find("AvatarPlate")!.SceneObject.GetComponent<UISprite>()!;
        Assert.True(avatar.Transform.LocalPosition.X + avatar.Width / 2f < bubbleLeft, "the picture stands in the bubble");
        Assert.True(bubbleRight <= ChatMessageView.Width / 2f && avatar.Transform.LocalPosition.X - avatar.Width / 2f >= -ChatMessageView.Width / 2f, "the row is wider than the log");
        // The name and the text start inside the bubble and end inside it.
        foreach (UILabel label in new[] { line.NameLabel!, line.MessageLabel! })
        {
            Assert.True(label.Transform.LocalPosition.X >= bubbleLeft + 8, label.SceneObject.Name + " starts left of the bubble");
            Assert.True(label.Transform.LocalPosition.X + label.Width <= bubbleRight, label.SceneObject.Name + " runs out of the bubble");
        }
        // The level's chip sits on the picture's lower corner.
        Transform chip = line.Transform.Find("Level")!;
        Assert.InRange(chip.LocalPosition.X, avatar.Transform.LocalPosition.X, avatar.Transform.LocalPosition.X + avatar.Width / 2f);
        Assert.True(chip.LocalPosition.Y < 0, "the level's chip is not on the picture's lower half");
        Assert.Equal("7", line.LevelText);
        Assert.Equal(new ChatMessageViewSettings().playerNameColor, line.NameLabel!.Color);
        Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains("/Row", StringComparison.Ordinal)).Select(i => i.ToString()));
    }
}
