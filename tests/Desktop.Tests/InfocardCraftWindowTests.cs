using System.Globalization;
using System.Text.RegularExpressions;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The infocard's Craft mode in the real window, with the developer profile: the collection's craft
/// opens the infocard in Craft mode over the tower tab; the info panel shows the result's art, the
/// craft button stays locked until a picked card buys attempts, the price then shows, and the craft
/// takes exactly that price and the picked card.
/// </summary>
public sealed class InfocardCraftWindowTests() : WindowTestFolder("korv-infocard-craft-")
{
    [Fact]
    public void The_craft_mode_shows_the_result_prices_the_picked_material_and_crafts_for_that_price()
    {
        string script = $"""
            1 wait collection-pick:0
            +20 shot {Shot("1-craft")}
            +0 mark collection-pick:0
            +0 mark infocard-craft-result
            +0 mark infocard-craft-button
            +1 tap collection-pick:0
            +1 wait infocard-craft-price
            +20 shot {Shot("2-picked")}
            +0 mark infocard-craft-price
            +1 tap collection-craft
            +20 tap-if dialog-yes
            +1 wait chest-card|chest-collect|collection-pick:0
            +10 tap-if chest-card
            +20 tap-if chest-card
            +20 tap-if chest-card
            +20 tap-if chest-collect
            +120 quit
            """;
        string path = Path.Combine(Dir, "craft.txt");
        File.WriteAllText(path, script);
        var run = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--collection-actions", "craft", "--input-script", path, "--frames", WindowRunner.UntilQuit);
        WindowRunner.AssertLayoutClean(run.Output, 2);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.DoesNotContain("not built", run.Output, StringComparison.OrdinalIgnoreCase);
        string output = run.Output;
        ImageResult before = Load("1-craft"), picked = Load("2-picked");

        // The info panel shows the result's picture: many colours, not a flat frame.
        var art = Around(before, Marked(output, "infocard-craft-result"), 40).ToList();
        Assert.True(art.Distinct().Count() > 20, $"flat result art: {art.Distinct().Count()} colours");

        // The picked cell is marked once picked.
        Assert.True(WindowRunner.CountChanged(before, picked, Marked(output, "collection-pick:0"), 30) > 50, "the picked cell did not change");

        // The craft button: the locked grey before the pick, the button colour once an attempt is bought (left of its caption).
        var button = Marked(output, "infocard-craft-button");
        var at = (button.X - 90, button.Y);
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(before, at.Item1, at.Item2), WindowRunner.Rgb(MapUiController.LockedButtonColor)) < 30,
            $"craft button before the pick: {WindowRunner.Pixel(before, at.Item1, at.Item2)}");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(picked, at.Item1, at.Item2), WindowRunner.Rgb(ShellTemplates.ButtonColor)) < 30,
            $"craft button after the pick: {WindowRunner.Pixel(picked, at.Item1, at.Item2)}");

        // The price: light text where the first shot shows the bare window.
        var price = Marked(output, "infocard-craft-price");
        var window = WindowRunner.Pixel(before, price.X, price.Y);
        Assert.True(WindowRunner.IsGround(window, ShellTemplates.WindowColor), $"no window ground at the price's place before the pick: {window}");
        Assert.All(Around(before, price, 10), p => Assert.True(WindowRunner.IsGroundBeside(p, window), $"something at the price's place before the pick: {p} on {window}"));
        Assert.Contains(Around(picked, price, 10), p => !WindowRunner.IsGroundBeside(p, window));
        var brightest = Around(picked, price, 14).MaxBy(p => p.R + p.G + p.B);
        Assert.True(brightest.R > 150 && WindowRunner.Distance(brightest, window) > 80, $"no price text: {brightest}");

        // The craft took the price it showed, and the picked card.
        string line = output.Split('\n').Select(l => l.TrimEnd('\r')).First(l => l.StartsWith("collection craft lumen ", StringComparison.Ordinal));
        int[] n = [.. Regex.Matches(line, @"\d+").Select(m => int.Parse(m.Value, CultureInfo.InvariantCulture))];
        Assert.True(n.Length == 5, line);
        Assert.Equal(n[4], n[0] - n[1]);
        Assert.True(n[4] > 0, line);
    }
}
