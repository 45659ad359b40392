using Korv;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The chat, the event texts and the rate-us dialog in the real window, against the in-process
/// server: another player's announcement lights the map widget's badge and line, the widget opens
/// the chat where a typed message is sent and comes back; the news button opens the server's text
/// event with its picture and its link to the shop; the rate-us prompt opens on its stars and
/// closes by its answer.
/// </summary>
public sealed class ChatAndPagesWindowTests() : WindowTestFolder("korv-chat-window-")
{
    private WindowRunner.Result Run(string script, params string[] args)
    {
        string path = Path.Combine(Dir, "script.txt");
        File.WriteAllText(path, script);
        // The waits end on what the server sends in wall-clock time; the frame cap only guards against a hang.
        var result = WindowRunner.Run(Dir, 1280, 720, [.. args, "--input-script", path, "--frames", WindowRunner.UntilQuit]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        WindowRunner.AssertNoErrorLine(result.Output);
        return result;
    }

    [Fact]
    public void The_widget_shows_another_players_announcement_and_opens_the_chat_where_a_message_is_sent_and_seen()
    {
        string script = $"""
            1 wait map
            +30 wait chat-widget
            +0 dev chat-post Rook announce drop ray_tower
            +1 wait chat-line
            +2 shot {Shot("1-line")}
            +0 mark chat-line
            +0 mark chat-badge
            +1 tap chat-widget
            +1 wait chat-rows:1
            +20 shot {Shot("2-open")}
            +0 mark chat-row:0
            +0 tap chat-input
            +2 type Hello from the window
            +2 shot {Shot("2b-typed")}
            +2 tap chat-send
            +1 wait chat-rows:2
            +20 shot {Shot("3-sent")}
            +0 mark chat-row:1
            +0 mark chat-name:1
            +0 tap chat-exit
            +1 wait map
            +1 quit
            """;
        string output = Run(script).Output;
        Assert.Contains("chat-post ", output);

        // The line of the announcement and the lit badge over the map.
        ImageResult line = WindowRunner.LoadShot(Shot("1-line"));
        var lineAt = WindowRunner.Marked(output, "chat-line");
        Assert.True(WindowRunner.CountNear(line, lineAt, 24, ChatWidgetView.LineColor, 24) > 150, $"no announcement line at {lineAt}");
        Assert.True(WindowRunner.CountNear(line, lineAt, 24, ShellTemplates.TextColor, 60) + WindowRunner.CountNear(line, lineAt, 24, new ChatMessageViewSettings().announceTextColor, 60) > 20,
            "the line shows no text");
        var badgeAt = WindowRunner.Marked(output, "chat-badge");
        Assert.True(WindowRunner.CountNear(line, badgeAt, 8, WorldMapLayout.BadgeColor, 30) > 40, $"no badge at {badgeAt}");

        // The log: the announcement's row, then the player's own message below it, drawn in the text colour.
        ImageResult open = WindowRunner.LoadShot(Shot("2-open"));
        var first = WindowRunner.Marked(output, "chat-row:0");
        Assert.True(WindowRunner.CountNear(open, first, 30, ChatMessageView.BackColor, 20) > 300, $"no row at {first}");
        ImageResult sent = WindowRunner.LoadShot(Shot("3-sent"));
        var second = WindowRunner.Marked(output, "chat-row:1");
        Assert.True(WindowRunner.CountChanged(open, sent, second, 40) > 200, "the sent message is not in the log");
        Assert.True(WindowRunner.CountNear(sent, second, 40, ShellTemplates.TextColor, 40) > 40, "the sent message shows no text");
        WindowRunner.AssertLayoutClean(output, 0, "2-open", "3-sent");
    }

    [Fact]
    public void The_news_button_opens_the_text_event_with_its_picture_and_its_link_to_the_shop()
    {
        string script = $"""
            1 wait map
            +30 dev events text
            +1 wait texts-button
            +60 tap texts-button
            +1 wait texts-picture
            +10 shot {Shot("1-page")}
            +0 mark texts-picture
            +0 mark texts-tab:0
            +0 mark texts-link
            +1 tap texts-link
            +1 wait shop-back
            +10 shot {Shot("2-shop")}
            +0 tap shop-back
            +1 wait texts-picture
            +10 wait texts-exit
            +0 tap texts-exit
            +1 wait map
            +1 quit
            """;
        string output = Run(script, "--dev-profile").Output;
        Assert.Contains("events ", output);

        ImageResult page = WindowRunner.LoadShot(Shot("1-page"));
        var picture = WindowRunner.Marked(output, "texts-picture");
        // The page's picture: its sheet of news left of the middle.
        var sheet = (picture.X - 90, picture.Y);
        Assert.True(WindowRunner.CountNear(page, sheet, 30, PageArtGenerator.Paper, 30) > 300, $"no news picture at {picture}");
        var tab = WindowRunner.Marked(output, "texts-tab:0");
        Assert.True(WindowRunner.CountNear(page, (tab.X - 100, tab.Y), 60, GMTextsTabButtonView.SelectedColor, 40) > 300, "the first tab is not selected");
        var link = WindowRunner.Marked(output, "texts-link");
        Assert.True(WindowRunner.CountNear(page, link, 20, ShellTemplates.ButtonColor, 20) > 200, $"no link button at {link}");
        // The link opened the shop over the page.
        ImageResult shop = WindowRunner.LoadShot(Shot("2-shop"));
        Assert.True(WindowRunner.CountChanged(page, shop, picture, 60) > 1000, "the link opened no shop");
        WindowRunner.AssertLayoutClean(output, 0, "1-page");
    }

    [Fact]
    public void The_rate_us_prompt_opens_on_its_stars_and_closes_by_its_answer()
    {
        string script = $"""
            1 wait map
            +30 dev rate-us
            +1 wait rateus-five
            +10 shot {Shot("1-first")}
            +0 mark rateus-stars
            +0 mark rateus-five
            +1 tap rateus-five
            +1 wait rateus-later
            +10 shot {Shot("2-rate")}
            +0 mark rateus-later
            +1 tap rateus-later
            +1 wait map
            +1 quit
            """;
        string output = Run(script).Output;
        ImageResult first = WindowRunner.LoadShot(Shot("1-first"));
        var stars = WindowRunner.Marked(output, "rateus-stars");
        Assert.True(WindowRunner.CountNear(first, stars, 50, PageArtGenerator.StarGold, 40) > 400, $"no stars at {stars}");
        var five = WindowRunner.Marked(output, "rateus-five");
        Assert.True(WindowRunner.CountNear(first, five, 20, ShellTemplates.ButtonColor, 20) > 200, $"no five-star button at {five}");
        ImageResult rate = WindowRunner.LoadShot(Shot("2-rate"));
        var later = WindowRunner.Marked(output, "rateus-later");
        Assert.True(WindowRunner.CountNear(rate, later, 20, ShellTemplates.ButtonColor, 20) > 200, $"no later button at {later}");
        Assert.True(WindowRunner.CountChanged(first, rate, five, 30) > 100, "the five-star screen did not go");
        WindowRunner.AssertLayoutClean(output, 0, "1-first", "2-rate");
    }
}
