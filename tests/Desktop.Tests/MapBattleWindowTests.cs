using Korv.UserInterface;

namespace Desktop.Tests;

/// <summary>
/// The road from the map into a battle in the real window, by scripted taps once start-up is over:
/// a tap on the start zone's first story point opens its pop-up, its Attack enters the battle's
/// preview with the deck shown before the fight. Each run replays the taps up to its screen and the
/// screenshot is checked by its pixels. The places are those of a 1280 × 720 window.
/// </summary>
public sealed class MapBattleWindowTests : IDisposable
{
    private const int TapPointFrame = WorldMapWindowTests.InputFrame;
    private const int TapAttackFrame = TapPointFrame + 60;

    // The first story point, the pop-up's Attack above it and the deck's Attack (window pixels, y up).
    private const string PointAt = "327 233";
    private const string PopUpAttackAt = "411 352";
    private const int DeckAttackX = 1018, DeckAttackY = 63, DeckBackX = 262;

    private readonly string _dir = Directory.CreateTempSubdirectory("korv-map-battle-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (byte, byte, byte) Rgb(Engine.Color c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    // While the map HUD's parts make their entry the widgets over the map may be drawn a little
    // dimmed: a colour counts when it is nearer the expected one than the map's sea.
    private static void Near(Engine.Color expected, (byte R, byte G, byte B) actual)
    {
        int toExpected = WindowRunner.Distance(Rgb(expected), actual);
        Assert.True(toExpected <= 100 && toExpected < WindowRunner.Distance(Rgb(WorldMapLayout.SeaColor), actual), $"expected about {Rgb(expected)}, found {actual}");
    }

    private WindowRunner.Result RunWith(int frames, params string[] script)
    {
        string path = Path.Combine(_dir, "input.txt");
        File.WriteAllLines(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input-script", path);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        return result;
    }

    [Fact]
    public void A_tap_on_the_story_point_opens_its_pop_up_with_the_attack_button_above_the_point()
    {
        var img = RunWith(TapPointFrame + 90, $"{TapPointFrame} tap {PointAt}").Image!;

        (int x, int y) attack = (411, 720 - 1 - 352);
        Near(ShellTemplates.ButtonColor, WindowRunner.Pixel(img, attack.x, attack.y));
        // The panel around it, left of the button, in the pop-up's own colour.
        Near(WorldMapPopUp.BodyColor, WindowRunner.Pixel(img, attack.x - 210, attack.y));
    }

    [Fact]
    public void The_pop_ups_attack_enters_the_preview_with_the_deck_shown_before_the_battle()
    {
        var img = RunWith(TapAttackFrame + 45, $"{TapPointFrame} tap {PointAt}", $"{TapAttackFrame} tap {PopUpAttackAt}").Image!;

        int y = 720 - 1 - DeckAttackY;
        Near(ShellTemplates.ButtonColor, WindowRunner.Pixel(img, DeckAttackX, y));
        Near(CollectionWindow.BackColor, WindowRunner.Pixel(img, DeckBackX, y));
        // The deck's slots, tower row and magic row, in their colour on the window's frame.
        int row = 360 - (int)MathF.Round(170 * 0.9f);
        Assert.Contains(Enumerable.Range(0, 1280).Select(x => WindowRunner.Pixel(img, x, row)), p => WindowRunner.Distance(p, Rgb(CollectionWindow.SlotColor)) <= 12);
        Near(ShellTemplates.WindowColor, WindowRunner.Pixel(img, 640 - 600, 360));
    }
}
