using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The options window in the real window, by scripted taps: the map's settings button opens it, a
/// tap on the music box switches music off (its tick goes), and the languages tab shows the
/// language entries in place of the switches.
/// </summary>
public sealed class OptionsWindowTests() : WindowTestFolder("korv-options-window-")
{
    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    [Fact]
    public void The_settings_button_opens_the_options_and_a_tap_switches_music_off()
    {
        string script = $"""
            1 wait map
            +30 wait map-options
            +0 tap map-options
            +1 wait options-music
            +20 shot {Shot("1-options")}
            +0 mark options-music
            +0 mark options-sound
            +1 tap options-music
            +10 shot {Shot("2-music-off")}
            +0 mark options-languages-tab
            +1 tap options-languages-tab
            +10 shot {Shot("3-languages")}
            +1 quit
            """;
        string path = Path.Combine(Dir, "options.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--input-script", path, "--frames", "3000");
        WindowRunner.AssertLayoutClean(result.Output, 1);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");

        var music = Marked(result.Output, "options-music");
        var sound = Marked(result.Output, "options-sound");
        var before = Load("1-options");
        var after = Load("2-music-off");
        // A checked box shows its tick (the ticked box's picture, far from the box's own colour); an unchecked one
        // shows the box's own colour.
        var box = Rgb(ShellTemplates.DialogColor);
        var tick = WindowRunner.Pixel(before, sound.X, sound.Y);
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(before, music.X, music.Y), box) > 60, $"music not checked: {WindowRunner.Pixel(before, music.X, music.Y)}");
        Assert.True(WindowRunner.Distance(tick, box) > 60, $"sound not checked: {tick}");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(after, music.X, music.Y), box) < 20, $"music still checked: {WindowRunner.Pixel(after, music.X, music.Y)}");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(after, sound.X, sound.Y), tick) < 20, "sound was switched too");

        // The languages page: the switches are gone where they were.
        var languages = Load("3-languages");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(languages, sound.X, sound.Y), tick) > 60, "the switches still show on the languages page");
    }

    // On a wide screen the HUD's right-hand column stands beyond the window's own background: it
    // leaves with the rest of the HUD, so the window's margin shows no castle button.
    [Fact]
    public void The_options_window_on_a_wide_screen_shows_nothing_of_the_huds_right_hand_column()
    {
        string script = $"""
            1 wait map
            +30 wait map-options
            +0 mark hud-column:CastleAreaButton
            +0 shot {Shot("wide-map")}
            +0 tap map-options
            +1 wait options-music
            +20 shot {Shot("wide-options")}
            +1 quit
            """;
        string path = Path.Combine(Dir, "wide.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1600, 900, "--input-script", path, "--frames", "3000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        var (x, y) = WindowRunner.Marked(result.Output, "hud-column:CastleAreaButton", 900);
        var shot = Load("wide-options");
        var map = Load("wide-map");
        // Where the button stood, the window shows what it shows in the same place on the other side of the
        // screen, where no button stands: the frame's own background. That background has a fine pattern of its
        // own, not mirrored, so the two sides are compared by their mean colour over the button's place. The
        // map's shot before the tap shows the measure telling the button from that background.
        double shown = MeanDistance(map, shot, x, y), left = MeanDistance(shot, shot, x, y);
        Assert.True(shown > 2 * Tolerance, $"the castle button on the map differs from the window's background by {shown:F1} only");
        Assert.True(left < Tolerance, $"the castle button shows through around {(x, y)}: {left:F1} from the window's background (the button itself is {shown:F1})");
    }

    private const double Tolerance = 8;

    // The distance between the mean colour of a's pixels around (x, y) and that of b's pixels around the mirror
    // image of (x, y) in a 1600-wide screen.
    private static double MeanDistance(ImageResult a, ImageResult b, int x, int y)
    {
        double[] here = new double[3], mirror = new double[3];
        int samples = 0;
        for (int dx = -30; dx <= 30; dx += 5)
            for (int dy = -25; dy <= 25; dy += 5)
            {
                var p = WindowRunner.Pixel(a, x + dx, y + dy);
                var q = WindowRunner.Pixel(b, 1599 - (x + dx), y + dy);
                here[0] += p.R; here[1] += p.G; here[2] += p.B;
                mirror[0] += q.R; mirror[1] += q.G; mirror[2] += q.B;
                samples++;
            }
        return Math.Sqrt(Enumerable.Range(0, 3).Sum(i => Math.Pow((here[i] - mirror[i]) / samples, 2)));
    }

    // The credits' lines come into sight from the screen's bottom at once, not after seconds of an empty logo.
    [Fact]
    public void The_credits_lines_rise_into_sight_within_two_seconds()
    {
        string script = $"""
            1 wait map
            +30 wait map-options
            +0 tap map-options
            +1 wait options-credits
            +10 tap options-credits
            +1 wait credits
            +120 shot {Shot("credits")}
            +1 quit
            """;
        string path = Path.Combine(Dir, "credits.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--input-script", path, "--frames", "3000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        var shot = Load("credits");
        // Below the logo, text in the heading or line colour stands over the dark cover.
        var cover = Rgb(ShellTemplates.LoadCoverColor);
        int lit = 0;
        for (int y = 520; y < 720; y += 2)
            for (int x = 200; x < 1080; x += 2)
            {
                var p = WindowRunner.Pixel(shot, x, y);
                if (WindowRunner.Distance(p, Rgb(ShellTemplates.TextColor)) < 60 || WindowRunner.Distance(p, Rgb(ShellTemplates.ButtonColor)) < 60) lit++;
            }
        Assert.True(lit > 100, $"no credits line in sight two seconds in ({lit} text pixels over {cover})");
    }

    [Fact]
    public void Choosing_Arabic_on_the_languages_page_redraws_the_window_in_Arabic()
    {
        string script = $"""
            1 wait map
            +30 wait map-options
            +0 tap map-options
            +1 wait options-music
            +20 mark options-languages-tab
            +1 tap options-languages-tab
            +1 wait options-language:Arabic
            +10 mark options-languages-tab
            +0 mark options-language:Arabic
            +0 mark options-language:English
            +0 shot {Shot("1-english")}
            +1 tap options-language:Arabic
            +10 shot {Shot("2-arabic")}
            +1 quit
            """;
        string path = Path.Combine(Dir, "arabic.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--input-script", path, "--frames", "3000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.DoesNotContain("[Error]", result.Output, StringComparison.Ordinal);

        // The tab's own label is drawn anew in the other script: many of its pixels change, the
        // window around it stays where it was.
        var tab = Marked(result.Output, "options-languages-tab");
        var english = Load("1-english");
        var arabic = Load("2-arabic");
        int changed = 0;
        for (int y = tab.Y - 14; y <= tab.Y + 14; y++)
        {
            for (int x = tab.X - 70; x <= tab.X + 70; x++)
            {
                if (WindowRunner.Distance(WindowRunner.Pixel(english, x, y), WindowRunner.Pixel(arabic, x, y)) > 60) changed++;
            }
        }
        Assert.True(changed >= 20, $"the languages tab's label did not change ({changed} pixels)");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(english, tab.X - 90, tab.Y + 40), WindowRunner.Pixel(arabic, tab.X - 90, tab.Y + 40)) < 20,
            "the window itself moved or changed colour");

        // The current language's mark, a gold rim round its card, moves from English to Arabic: along the card's
        // left edge (half its width and the rim's half out from its middle, at the window's scale) the rim's colour shows.
        var englishEntry = Marked(result.Output, "options-language:English");
        var arabicEntry = Marked(result.Output, "options-language:Arabic");
        float scale = (arabicEntry.X - englishEntry.X) / (float)(ProfileAndOptionsLayout.LanguageCardWidth + 60);
        int edge = (int)MathF.Round((ProfileAndOptionsLayout.LanguageCardWidth / 2f + 4) * scale);
        int Rim(ImageResult shot, (int X, int Y) entry) => WindowRunner.CountNear(shot, (entry.X - edge, entry.Y), 8, ProfileAndOptionsLayout.TabMarkColor, 30);
        Assert.True(Rim(english, englishEntry) > 30, $"English was not marked at first ({Rim(english, englishEntry)} rim pixels)");
        Assert.True(Rim(english, arabicEntry) < 5, $"Arabic was marked at first ({Rim(english, arabicEntry)} rim pixels)");
        Assert.True(Rim(arabic, arabicEntry) > 30, $"Arabic is not marked after the tap ({Rim(arabic, arabicEntry)} rim pixels)");
        Assert.True(Rim(arabic, englishEntry) < 5, $"English is still marked ({Rim(arabic, englishEntry)} rim pixels)");
    }

    // The start-up's last answers (the first commit, the events, the shop's settings, the chat) are still on
    // their way when the map first shows, and change the HUD as they land (the events' answer adds the event
    // button and lays the right-hand column out anew); on a busy machine they land frames later. The picture
    // before the press and the press itself wait until they are in, so the two pictures differ by the tooltip alone.
    [Fact]
    public void Holding_a_press_on_the_settings_button_shows_its_tooltip_beside_the_finger()
    {
        string script = $"""
            1 wait map
            +30 wait map-options
            +0 wait client-quiet
            +0 wait map
            +0 mark map-options
            +0 shot {Shot("1-map")}
            +1 press 1231 671
            +10 shot {Shot("2-tooltip")}
            +1 quit
            """;
        string path = Path.Combine(Dir, "tooltip.txt");
        File.WriteAllText(path, script);
        // The frames run as fast as they are stepped, while the answers take the server's time: the frame
        // count only stops a hang.
        var result = WindowRunner.Run(Dir, 1280, 720, "--input-script", path, "--frames", WindowRunner.UntilQuit);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        var button = Marked(result.Output, "map-options");
        Assert.True(Math.Abs(button.X - 1231) < 20 && Math.Abs(button.Y - (720 - 1 - 671)) < 20, $"the settings button moved: {button}");

        var before = Load("1-map");
        var shown = Load("2-tooltip");
        int changed = 0, white = 0;
        for (int y = 0; y < 720; y += 2)
        {
            for (int x = 0; x < 1280; x += 2)
            {
                var p = WindowRunner.Pixel(shown, x, y);
                if (WindowRunner.Distance(p, WindowRunner.Pixel(before, x, y)) > 40)
                {
                    changed++;
                    if (p.R > 235 && p.G > 235 && p.B > 235) white++;
                }
            }
        }
        // A box of a few thousand pixels appeared, left of the button, with the bold part in white.
        Assert.True(changed > 2000, $"only {changed} pixels changed");
        Assert.True(white > 20, $"no white bold text in the box ({white})");
    }
}
