using System.Text.RegularExpressions;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The card screens' rows and the essences order in the real window, with the developer profile at
/// level 20: a crew card's info panel draws its talent rows (their icons and white numbers), a
/// rune's infocard draws its description and the socket line it fits in place of the description,
/// and the essences inventory's order is chosen from its pop-up list, drawn over the window, and is
/// there again after a restart.
/// </summary>
public sealed class CardRowsWindowTests(CardRowsWindowTests.Level20Run level20) : WindowTestFolder("korv-card-rows-window-"), IClassFixture<CardRowsWindowTests.Level20Run>
{
    /// <summary>
    /// The developer profile at level 20, once for both tests: the essences inventory's order chosen
    /// from its list ("closed", "open", "chosen"), the inventory closed, then the crew card's panel
    /// ("crew") and the rune's infocard ("rune"); the essences test restarts the game on its data.
    /// </summary>
    public sealed class Level20Run() : SharedWindowRun("korv-card-rows-level20-")
    {
        private protected override WindowRunner.Result Make()
        {
            string path = Path.Combine(Dir, "level20.txt");
            File.WriteAllText(path, ToLevel20 + $"""

                +5 dev essences
                +1 wait essences-sort
                +30 dev essences-state
                +0 shot {Shot("closed")}
                +0 tap essences-sort
                +1 wait essences-sort-item:1
                +30 shot {Shot("open")}
                +0 mark essences-sort-item:0
                +0 mark essences-sort-item:1
                +0 mark essences-sort-item:2
                +1 tap essences-sort-item:1
                +30 dev essences-state
                +0 shot {Shot("chosen")}
                +1 wait essences-close
                +10 tap essences-close
                +1 wait hud-button:Cards
                +30 tap hud-button:Cards
                +1 wait info-panel
                +20 tap collection-tab:ShipCrew
                +40 tap collection-cell:2
                +1 wait info-crew-row:0
                +40 shot {Shot("crew")}
                +0 mark info-crew-row:0
                +0 mark info-crew-row:1
                +20 tap collection-tab:Runes
                +40 tap collection-cell:0
                +1 wait rune-face-target
                +60 shot {Shot("rune")}
                +0 mark rune-face-text
                +0 mark rune-face-target
                +1 quit
                """);
            var result = WindowRunner.Run(Dir, 1280, 720, "--input-script", path, "--dev-profile", "--frames", "200000");
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
            return result;
        }
    }

    private const string ToLevel20 = """
        1 wait map
        +5 dev exp-to-level 20
        +1 wait levelup-close
        +20 tap levelup-close
        +60 tap-if offer-decline
        +1 wait hud-button:Cards
        """;

    private static int Magenta(ImageResult img)
    {
        int count = 0;
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
                if (WindowRunner.Pixel(img, x, y) is { R: > 230, G: < 30, B: > 230 }) count++;
        return count;
    }

    [Fact]
    public void A_crew_card_draws_its_talent_rows_and_a_rune_card_its_description_and_socket_line()
    {
        // The shared run's second part, after the essences inventory was closed.
        var run = level20.Result;
        Assert.DoesNotContain("[Error]", run.Output, StringComparison.Ordinal);
        // The developer profile's hundreds of new cards: the tab counters' badges widen over the buttons' top edge, clear of the captions.
        WindowRunner.AssertLayoutClean(run.Output, 2, "crew", "rune");

        ImageResult crew = WindowRunner.LoadShot(level20.Shot("crew"));
        ImageResult rune = WindowRunner.LoadShot(level20.Shot("rune"));
        Assert.True(Magenta(crew) == 0, "placeholder pixels on the crew card's panel");
        Assert.True(Magenta(rune) == 0, "placeholder pixels on the rune's infocard");
        var window = WindowRunner.Pixel(crew, 640, 300);
        foreach (string row in new[] { "info-crew-row:0", "info-crew-row:1" })
        {
            (int X, int Y) icon = WindowRunner.Marked(run.Output, row);
            // The icon: a badge of several colours; beside it the row's number in white.
            var badge = Around(crew, icon, 14).ToList();
            Assert.True(badge.Distinct().Count() > 8, $"{row}: no icon ({badge.Distinct().Count()} colours)");
            var number = Around(crew, (icon.X + 45, icon.Y), 12).MaxBy(p => p.R + p.G + p.B);
            Assert.True(number.R > 200 && number.G > 200 && number.B > 200, $"{row}: no white number ({number})");
        }
        foreach (string part in new[] { "rune-face-text", "rune-face-target" })
        {
            var text = Around(rune, WindowRunner.Marked(run.Output, part), 14).MaxBy(p => p.R + p.G + p.B);
            Assert.True(text.R > 150 && WindowRunner.Distance(text, window) > 80, $"{part}: no text ({text})");
        }
    }

    private sealed record Essences(string Sort, string[] Order);

    private static List<Essences> States(string output) =>
        [.. Regex.Matches(output, @"^essences sort (\w+) order (\S+)\r?$", RegexOptions.Multiline)
            .Select(m => new Essences(m.Groups[1].Value, [.. m.Groups[2].Value.Split(',').Select(e => e.Split(':')[0])]))];

    [Fact]
    public void The_essences_order_is_chosen_from_its_list_over_the_window_and_survives_a_restart()
    {
        // The shared run's first part.
        var run = level20.Result;
        Assert.DoesNotContain("[Error]", run.Output, StringComparison.Ordinal);
        WindowRunner.AssertLayoutClean(run.Output, 3, "closed", "open", "chosen");
        List<Essences> states = States(run.Output);
        Assert.True(states.Count == 2, run.Output);
        Assert.Equal("Unlock", states[0].Sort);
        // The command stocked each essence 10 more than the one unlocked before it: most held is the last unlocked.
        Assert.Equal("Amount", states[1].Sort);
        Assert.Equal(states[0].Order.Reverse(), states[1].Order);

        // The open list: its items in light text on the list's own background, over the window.
        ImageResult closed = WindowRunner.LoadShot(level20.Shot("closed"));
        ImageResult open = WindowRunner.LoadShot(level20.Shot("open"));
        Assert.True(Magenta(open) == 0, "placeholder pixels on the open list");
        var back = WindowRunner.Rgb(EssencesInventory.SortListColor);
        var highlight = WindowRunner.Rgb(EssencesInventory.SortHighlightColor);
        for (int i = 0; i < 3; i++)
        {
            (int X, int Y) item = WindowRunner.Marked(run.Output, "essences-sort-item:" + i);
            var pixels = Around(open, item, 10).ToList();
            Assert.Contains(pixels, p => WindowRunner.Distance(p, back) < 16 || WindowRunner.Distance(p, highlight) < 16);
            Assert.Contains(pixels, p => p.R > 200 && p.G > 200 && p.B > 200);
            Assert.True(WindowRunner.CountChanged(closed, open, item, 10) > 40, $"item {i} was not drawn over the window");
        }

        // The restart on the shared run's data.
        string again = Path.Combine(level20.Dir, "again.txt");
        File.WriteAllText(again, """
            1 wait map
            +60 tap-if offer-decline
            +1 wait hud-button:Cards
            +5 dev essences
            +1 wait essences-sort
            +30 dev essences-state
            +1 quit
            """);
        var restart = WindowRunner.Run(level20.Dir, 1280, 720, "--input-script", again, "--frames", "200000");
        Assert.True(restart.ExitCode == 0, $"exit code {restart.ExitCode}: {restart.Output}");
        Essences kept = Assert.Single(States(restart.Output));
        Assert.Equal("Amount", kept.Sort);
        Assert.Equal(states[1].Order, kept.Order);
    }
}
