using Korv;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// A new player with the lessons on, in the real window, tapping as a new user would: the opening
/// comic page by page, the first map point lit above the tint with the mark on it, its pop-up's
/// attack, and in the first battle the creeps' entrance circled in the tint, the hole over the
/// lesson's tile and the two taps on the build menu's first card that build the tower there, then the
/// second tower's step; the layout check finds nothing on any of its frames.
/// </summary>
public sealed class FirstLessonWindowTests() : WindowTestFolder("korv-first-lesson-")
{
    private static (int X, int Y) Marked(string output, string name, int nth = 0) => WindowRunner.MarkedNth(output, name, nth);

    private static int Brightness((byte R, byte G, byte B) p) => p.R + p.G + p.B;

    [Fact]
    public void A_new_player_reads_the_comic_attacks_the_first_point_and_builds_the_first_tower_where_the_lesson_points()
    {
        string attack = WorldMapPopUp.TutorialIds.Attack, card = FirstCombatScenario.FirstTowerButton, second = FirstCombatScenario.SecondTower;
        string script = $"""
            1 wait comic
            +30 shot {Shot("0-comic")}
            +0 mark comic
            +1 tap comic
            +30 shot {Shot("0b-comic")}
            +1 tap comic
            +30 shot {Shot("0c-comic")}
            +1 tap comic
            +1 wait tutorial-message
            +40 shot {Shot("1-intro")}
            +0 mark tutorial-message
            +1 tap tutorial-message
            +40 wait tutorial-message
            +20 shot {Shot("1b-point")}
            +1 tap tutorial-message
            +1 wait tutorial-mark
            +40 shot {Shot("2-point")}
            +0 mark tutorial-mark
            +0 mark map-point:{FirstCombatScenario.PointName}
            +1 tap map-point:{FirstCombatScenario.PointName}
            +1 wait tutorial-lifted:{attack}
            +40 shot {Shot("2b-attack")}
            +1 tap tutorial-lifted:{attack}
            +1 wait tutorial-message
            +40 shot {Shot("3-entrance")}
            +1 tap tutorial-message
            +40 wait tutorial-message
            +20 shot {Shot("3b-exit")}
            +1 tap tutorial-message
            +1 wait tutorial-hole
            +40 shot {Shot("4-hole")}
            +0 mark tutorial-hole
            +1 tap tutorial-hole
            +1 wait tutorial-lifted:{card}
            +40 shot {Shot("5-card")}
            +1 tap tutorial-lifted:{card}
            +40 shot {Shot("5b-again")}
            +1 tap tutorial-lifted:{card}
            +1 wait tutorial-message
            +40 shot {Shot("6-praise")}
            +1 tap tutorial-message
            +1 wait tutorial-hole
            +40 shot {Shot("7-second-tile")}
            +1 tap tutorial-hole
            +1 wait tutorial-lifted:{second}
            +40 shot {Shot("7b-second-card")}
            +1 tap tutorial-lifted:{second}
            +40 shot {Shot("7c-second-again")}
            +1 tap tutorial-lifted:{second}
            +60 quit
            """;
        string path = Path.Combine(Dir, "lesson.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--input-script", path, "--keep-tutorial", "--frames", "12000", "--verbose");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        WindowRunner.AssertNoErrorLine(output);

        // The comic's page fills the middle of the screen with its picture, not the map's sea.
        var comic = Load("0-comic");
        var page = Marked(output, "comic");
        // Its sky above the horizon and its caption's dark band with light letters below.
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(comic, page.X, page.Y - 200), WindowRunner.Rgb(WorldMapLayout.SeaColor)) > 30, "the comic's page is not drawn");
        int letters = 0;
        for (int x = page.X - 400; x <= page.X + 400; x += 4)
            if (Brightness(WindowRunner.Pixel(comic, x, page.Y + 272)) > 500) letters++;
        Assert.True(letters > 10, $"the page's caption shows no words ({letters} light samples)");

        // The first message: its bubble drawn over the tinted map.
        var intro = Load("1-intro");
        var message = Marked(output, "tutorial-message");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(intro, message.X, message.Y - 60), WindowRunner.Rgb(TutorialUi.BubbleColor)) <= 40, "no message bubble");
        var corner = WindowRunner.Pixel(intro, 8, 711);
        Assert.True(Brightness(corner) < 0.45 * Brightness(WindowRunner.Rgb(WorldMapLayout.SeaColor)), $"the map is not under the tint: {corner}");

        // The first point, lit above the tint, with the mark above it.
        var point = Load("2-point");
        var mark = Marked(output, "tutorial-mark");
        var first = Marked(output, "map-point:" + FirstCombatScenario.PointName);
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(point, mark.X, mark.Y), WindowRunner.Rgb(TutorialUi.MarkColor)) <= 40, "no mark");
        Assert.True(mark.Y < first.Y, "the mark stands above the point");
        Assert.True(Brightness(WindowRunner.Pixel(point, first.X, first.Y)) > 2 * Brightness(WindowRunner.Pixel(point, 8, 711)), "the point is not lit above the tint");

        // The tile's hole: the battle seen clearly inside it, dimmed outside.
        var hole = Load("4-hole");
        var centre = Marked(output, "tutorial-hole");
        var inside = WindowRunner.Pixel(hole, centre.X, centre.Y);
        var outside = WindowRunner.Pixel(hole, 8, 711);
        Assert.True(Brightness(inside) > 2 * Brightness(outside), $"the hole shows {inside}, the tint {outside}");

        // The two taps built the tower and the lesson moved on to its second-tower step.
        Assert.Contains("DemoStepIndex = 2", output);

        // Every frame of the lesson the player sees is clean: the tint over what it shows, the message and the mark beside
        // what they speak of, the build ring clear of the spell hand, the comic's words under its pictures.
        WindowRunner.AssertLayoutClean(output, 16);
    }

    // Under the lesson's tint only the lifted point takes a tap: the first point's name resolves where the lesson's
    // mark stands over it, and a point the tint covers (the first story point beside it) has no place to tap.
    [Fact]
    public void The_first_points_name_resolves_on_the_lifted_disc_and_a_point_under_the_tint_on_none()
    {
        const string covered = "Zone01_Start/s1";
        string attack = WorldMapPopUp.TutorialIds.Attack;
        string script = $"""
            1 wait comic
            +30 tap comic
            +30 tap comic
            +30 tap comic
            +1 wait tutorial-message
            +40 tap tutorial-message
            +40 wait tutorial-message
            +1 tap tutorial-message
            +1 wait tutorial-mark
            +40 mark tutorial-lifted:{FirstCombatScenario.FirstMapPoint}
            +0 mark map-point:{FirstCombatScenario.PointName}
            +0 mark tutorial-mark
            +0 mark map-point:{covered}
            +1 tap map-point:{FirstCombatScenario.PointName}
            +1 wait tutorial-lifted:{attack}
            +5 mark tutorial-lifted:{attack}
            +1 quit
            """;
        string path = Path.Combine(Dir, "point.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--input-script", path, "--keep-tutorial", "--frames", "12000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        var lifted = Marked(output, "tutorial-lifted:" + FirstCombatScenario.FirstMapPoint);
        var point = Marked(output, "map-point:" + FirstCombatScenario.PointName);
        var mark = Marked(output, "tutorial-mark");
        Assert.True(Math.Abs(point.X - lifted.X) <= 2 && Math.Abs(point.Y - lifted.Y) <= 2, $"the point resolves at {point}, the lifted disc stands at {lifted}");
        // Over the point, its middle over the disc (slid along its top edge off the island's point beside it, if need be).
        Assert.True(Math.Abs(mark.X - point.X) <= 30 && mark.Y < point.Y, $"the mark at {mark} does not stand over the point at {point}");
        Assert.DoesNotContain("point map-point:" + covered + " ", output);
        // The tap on the resolved place reached the point: its pop-up's attack is lifted next.
        Assert.Contains("point tutorial-lifted:" + attack + " ", output);
    }
}
