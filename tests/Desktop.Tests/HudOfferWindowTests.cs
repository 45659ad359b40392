/*
 * Drives the real game window through an input script written to a temporary folder, then checks
 * the screenshot and the printed marks the run leaves behind. The script closes the forced offer,
 * waits for the HUD timer, and only then takes its shot. Marked turns the printed points into
 * picture coordinates, around which the test looks for the timer's text colour.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Korv.UserInterface;

namespace Desktop.Tests;

/// <summary>The map HUD's offer button in the real window: an offer the server forces opens its window, and once that is closed the button shows with its timer drawn.</summary>
public sealed class HudOfferWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-hud-offer-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int X, int Y) Marked(string output, string name)
    {
        // The space required after the name keeps "hud-offer" from matching the "hud-offer-time"
        // line; the first match wins.
        Match m = Regex.Match(output, $@"point {Regex.Escape(name)} (-?\d+) (-?\d+)");
        Assert.True(m.Success, $"point {name} not marked: {output}");
        // Marks count y from the bottom, picture rows from the top: in the 720-high window, y 100
        // becomes row 619.
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), 720 - 1 - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_forced_hud_offer_shows_the_offer_button_with_its_timer()
    {
        string shot = Path.Combine(_dir, "offer.png");
        // The +0 marks fall in the shot's own frame, so their positions fit the picture.
        string script = $"""
            1 wait map
            +30 dev force-offer Box000
            +1 wait offer-decline
            +1 tap offer-decline
            +1 wait hud-offer-time
            +1 wait map
            +40 shot {shot}
            +0 mark hud-offer
            +0 mark hud-offer-time
            +1 quit
            """;
        string path = Path.Combine(_dir, "offer.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, [.. WindowRunner.Midweek, "--dev-profile", "--input-script", path, "--frames", "30000"]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.Contains("force-offer ", result.Output);
        Assert.DoesNotContain("Error", result.Output);
        Assert.True(File.Exists(shot), "no shot: " + result.Output);
        var image = WindowRunner.LoadShot(shot);
        (int X, int Y) time = Marked(result.Output, "hud-offer-time");
        (int X, int Y) button = Marked(result.Output, "hud-offer");
        Assert.True(Math.Abs(time.X - button.X) < 80 && Math.Abs(time.Y - button.Y) < 120, $"timer {time} far from its button {button}");
        var text = WindowRunner.Rgb(WorldMapLayout.TextColor);
        bool drawn = false;
        // The mark may fall between the digits' strokes, so up to 61 by 21 points around it are
        // tried, ending at the first close match; clamping keeps samples inside the picture.
        for (int dy = -10; dy <= 10 && !drawn; dy++)
            for (int dx = -30; dx <= 30 && !drawn; dx++)
                drawn = WindowRunner.Distance(WindowRunner.Pixel(image, Math.Clamp(time.X + dx, 0, image.Width - 1), Math.Clamp(time.Y + dy, 0, image.Height - 1)), text) < 60;
        Assert.True(drawn, "the offer's timer is not drawn");
    }
}
