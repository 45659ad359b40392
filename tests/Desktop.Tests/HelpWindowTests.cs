using Korv;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The help pages the in-process server sends, in the real window: the map's help button opens the
/// list of pages, a page shows its title and its picture, and the league and mines windows' help
/// buttons open their own pages.
/// </summary>
public sealed class HelpWindowTests() : WindowTestFolder("korv-help-window-")
{
    // The topic's icon of a help picture, in screen pixels from the picture's middle (the window draws the picture at 0.9 of its size).
    private static (int X, int Y) TopicIcon((int X, int Y) middle) =>
        (middle.X + (int)MathF.Round((0.16f - 0.5f) * HelpArtGenerator.Width * 0.9f), middle.Y - (int)MathF.Round((0.62f - 0.5f) * HelpArtGenerator.Height * 0.9f));

    private static void AssertTopic(ImageResult shot, (int X, int Y) middle, string topic)
    {
        int near = WindowRunner.CountNear(shot, TopicIcon(middle), 50, WindowRunner.IconColor("icon_help_" + topic), 70);
        Assert.True(near > 300, $"the {topic} page shows no {topic} icon at {TopicIcon(middle)} ({near} pixels)");
    }

    [Fact]
    public void The_maps_help_button_lists_the_servers_pages_a_page_shows_its_picture_and_the_league_and_mines_windows_open_theirs()
    {
        string script = $"""
            1 wait map
            +30 wait hud-button:Help
            +10 tap hud-button:Help
            +1 wait help-page:4
            +20 shot {Shot("1-list")}
            +0 mark help-page:0
            +0 mark help-page:4
            +0 tap help-page:0
            +1 wait help-picture
            +20 shot {Shot("2-battles")}
            +0 mark help-picture
            +0 tap help-back
            +1 wait help-page:0
            +10 tap help-back
            +1 wait map
            +10 dev leagues
            +1 wait hud-button:Leagues
            +10 tap hud-button:Leagues
            +1 wait league-help
            +20 tap league-help
            +1 wait help-picture
            +20 shot {Shot("3-leagues")}
            +0 mark help-picture
            +0 tap help-back
            +1 wait league-help
            +10 tap league-close
            +1 wait map
            +20 tap hud-corner:MinesButton
            +1 wait mines-help
            +20 tap mines-help
            +1 wait help-picture
            +20 shot {Shot("4-mines")}
            +0 mark help-picture
            +0 tap help-back
            +1 wait mines-help
            +1 quit
            """;
        string path = Path.Combine(Dir, "help.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", WindowRunner.UntilQuit);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        WindowRunner.AssertNoErrorLine(output);

        // The list: a button a page, each with its own icon.
        ImageResult list = WindowRunner.LoadShot(Shot("1-list"));
        foreach ((string mark, string topic) in new[] { ("help-page:0", "battles"), ("help-page:4", "leagues") })
        {
            int near = WindowRunner.CountNear(list, WindowRunner.Marked(output, mark), 20, WindowRunner.IconColor("icon_help_" + topic), 70);
            Assert.True(near > 150, $"the {topic} button shows no {topic} icon ({near} pixels)");
        }
        // Each page shows its topic's picture: the map's button opens the first, the windows' buttons their own.
        var pictures = WindowRunner.MarkedAll(output, "help-picture");
        Assert.Equal(3, pictures.Count);
        AssertTopic(WindowRunner.LoadShot(Shot("2-battles")), pictures[0], "battles");
        AssertTopic(WindowRunner.LoadShot(Shot("3-leagues")), pictures[1], "leagues");
        AssertTopic(WindowRunner.LoadShot(Shot("4-mines")), pictures[2], "mines");
        WindowRunner.AssertLayoutClean(output, 4);
    }
}
