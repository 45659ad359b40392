using System.Globalization;
using System.Text.RegularExpressions;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The infocard in the real window: with the developer profile, <c>--infocard</c> opens the
/// player's Tooth tower over the map in Info mode. The screenshot shows its picture inside a frame in
/// the rarity's border colour, its lit stars (and the unlit places after them empty), its title and
/// stat names in light text, and the rune in its first socket tinted in the rune's rarity colour.
/// </summary>
public sealed class InfocardWindowTests(InfocardWindowTests.ToothTowerRun tooth) : WindowTestFolder("korv-infocard-window-"), IClassFixture<InfocardWindowTests.ToothTowerRun>
{
    /// <summary>
    /// The developer profile's Tooth tower infocard, once for the tests that look at it: its face at
    /// rest ("face"), the marks of its parts, then a drag to the left and the paged face (the run's
    /// last shot) with the picture's and the title's marks again.
    /// </summary>
    public sealed class ToothTowerRun() : SharedWindowRun("korv-infocard-tooth-")
    {
        public static readonly string[] FaceMarks = ["infocard", "infocard-border", "infocard-title", "infocard-star:1", "infocard-star:7", "infocard-stat:0", "infocard-stat:4", "infocard-rune:0"];

        private protected override WindowRunner.Result Make()
        {
            var lines = new List<string> { "1 wait infocard", "+20 shot " + Shot("face") };
            lines.AddRange(FaceMarks.Select(m => "+0 mark " + m));
            lines.AddRange([
                "+1 press 900 360", "+1 move 860 360", "+1 move 760 360", "+1 move 620 360", "+1 move 480 360", "+1 release 480 360",
                "+60 shot " + WindowRunner.ShotPath(Dir), "+0 mark infocard", "+0 mark infocard-title", "+1 quit",
            ]);
            return WindowRunner.RunScript(Dir, 1280, 720, lines, "--dev-profile", "--infocard", "tooth_tower");
        }
    }

    [Fact]
    public void The_infocard_shows_a_towers_art_frame_stars_title_stats_and_its_socketed_rune()
    {
        // The face at rest, before the drag of the test below: every mark read is its first.
        var result = tooth.Result;
        WindowRunner.AssertLayoutClean(result.Output, 1, "face");
        ImageResult img = WindowRunner.LoadShot(tooth.Shot("face"));
        Assert.DoesNotContain("[Error]", result.Output, StringComparison.Ordinal);

        var window = WindowRunner.Pixel(img, 640, 40);
        // Nothing on the face is a placeholder: no magenta anywhere, no text key in red brackets.
        int magenta = 0;
        for (int y = 0; y < img.Height; y += 2)
        {
            for (int x = 0; x < img.Width; x += 2)
            {
                var p = WindowRunner.Pixel(img, x, y);
                if (p.R > 230 && p.G < 30 && p.B > 230) magenta++;
            }
        }
        Assert.True(magenta == 0, $"{magenta} placeholder pixels");
        // The frame in the border colour of the tower's base rarity (rarity 0 for this tower: grey 113).
        var border = WindowRunner.Pixel(img, Marked(result.Output, "infocard-border").X, Marked(result.Output, "infocard-border").Y);
        Assert.True(WindowRunner.Distance(border, (113, 113, 113)) < 12, $"frame {border}");

        // The picture: many colours, none of them the placeholder magenta, unlike the flat frame.
        var art = Around(img, Marked(result.Output, "infocard"), 60).ToList();
        Assert.True(art.Distinct().Count() > 20, $"flat art: {art.Distinct().Count()} colours");
        Assert.DoesNotContain(art, p => p.R > 240 && p.G < 20 && p.B > 240);

        // Rarity 0: the first rarity star is lit; the seventh place stays empty.
        var star = Around(img, Marked(result.Output, "infocard-star:1"), 6).MaxBy(p => p.R + p.G - p.B);
        Assert.True(star.R > 150 && star.G > 120 && star.B < star.R, $"no lit star: {star}");
        // The place shows the ground beside it: its lattice's faint lines, and at its right the soft shadow of the
        // rarity badge beside it (a shade darker), but nothing lit.
        var empty = Around(img, Marked(result.Output, "infocard-star:7"), 6).ToList();
        var seventh = Marked(result.Output, "infocard-star:7");
        var ground = WindowRunner.Pixel(img, seventh.X - 6, seventh.Y);
        Assert.True(WindowRunner.IsGround(ground, ShellTemplates.WindowColor), $"no window ground beside the seventh star: {ground}");
        Assert.All(empty, p => Assert.True(WindowRunner.IsGroundBeside(p, ground, darkest: 0.7f), $"something at the seventh star: {p} on {ground}"));
        // The same reading finds the lit first star on that ground.
        Assert.Contains(Around(img, Marked(result.Output, "infocard-star:1"), 6), p => !WindowRunner.IsGroundBeside(p, ground, darkest: 0.7f));

        // Title and the first and last stat names: light text on the dark window.
        foreach (string text in new[] { "infocard-title", "infocard-stat:0", "infocard-stat:4" })
        {
            var brightest = Around(img, Marked(result.Output, text), 14).MaxBy(p => p.R + p.G + p.B);
            Assert.True(brightest.R > 120 && WindowRunner.Distance(brightest, window) > 80, $"{text}: no text ({brightest} on {window})");
        }

        // The socketed rune: its glyph tinted in the rune's rarity colour, away from the window's.
        var rune = Around(img, Marked(result.Output, "infocard-rune:0"), 10).ToList();
        Assert.Contains(rune, p => WindowRunner.Distance(p, window) > 60);
    }

    [Fact]
    public void A_creeps_infocard_shows_its_frame_and_the_towers_that_counter_it()
    {
        // The footman is countered by clean_tower, witcher_tower, witcher_tower_foil and order_tower:
        // the three plain ones show a picture.
        string[] marks = ["infocard", "infocard-border", "infocard-counter:0", "infocard-counter:1", "infocard-counter:3"];
        var lines = new List<string> { "1 wait infocard", "+20 shot " + WindowRunner.ShotPath(Dir) };
        lines.AddRange(marks.Select(m => "+0 mark " + m));
        lines.Add("+1 quit");
        var result = WindowRunner.RunScript(Dir, 1280, 720, lines, "--infocard", "base_creep");
        ImageResult img = result.Image!;
        Assert.DoesNotContain("[Error]", result.Output, StringComparison.Ordinal);

        var window = WindowRunner.Pixel(img, 640, 40);
        // Base rarity 2: the frame in that rarity's border colour.
        var at = Marked(result.Output, "infocard-border");
        var border = WindowRunner.Pixel(img, at.X, at.Y);
        Assert.True(WindowRunner.Distance(border, (24, 58, 118)) < 12, $"frame {border}");
        foreach (string counter in new[] { "infocard-counter:0", "infocard-counter:1", "infocard-counter:3" })
        {
            var cell = Around(img, Marked(result.Output, counter), 20).ToList();
            Assert.True(cell.Distinct().Count() > 8, $"{counter}: flat ({cell.Distinct().Count()} colours)");
            Assert.True(cell.Count(p => WindowRunner.Distance(p, window) > 40) > cell.Count / 2, $"{counter}: mostly window colour");
        }
    }

    [Fact]
    public void A_drag_to_the_left_pages_the_infocard_to_the_players_next_tower()
    {
        // The developer profile owns every tower: the tooth tower's infocard pages through them by
        // type id, so the next face shows another tower's picture in the same place. The run is the
        // one above: the face at rest, then the drag.
        var result = tooth.Result;
        Assert.DoesNotContain("[Error]", result.Output, StringComparison.Ordinal);
        ImageResult first = WindowRunner.LoadShot(tooth.Shot("face")), paged = result.Image!;

        // The art sits where it sat, whole and in many colours, and it is another picture.
        var at = Marked(result.Output, "infocard");
        var was = Around(first, at, 60).ToList();
        var now = Around(paged, at, 60).ToList();
        Assert.True(now.Distinct().Count() > 20, $"flat art after the page turn: {now.Distinct().Count()} colours");
        double changed = was.Zip(now).Average(p => WindowRunner.Distance(p.First, p.Second));
        Assert.True(changed > 25, $"the picture did not change (mean distance {changed:0.0})");
        // The face is at rest in the middle again: its title is light text on the window.
        var window = WindowRunner.Pixel(paged, 640, 40);
        // The title's second mark, the paged face's (the first is the face's before the drag).
        var title = Around(paged, WindowRunner.MarkedNth(result.Output, "infocard-title", 1), 14).MaxBy(p => p.R + p.G + p.B);
        Assert.True(title.R > 120 && WindowRunner.Distance(title, window) > 80, $"no title after the page turn ({title})");
    }

    [Fact]
    public void The_fuse_presentation_covers_the_card_and_then_gives_it_back()
    {
        string during = Path.Combine(Dir, "during.png");
        var lines = new List<string>
        {
            "1 wait infocard-fuse", "+30 shot " + during, "+0 mark infocard-fuse",
            "+330 shot " + WindowRunner.ShotPath(Dir), "+0 mark infocard", "+1 quit",
        };
        var result = WindowRunner.RunScript(Dir, 1280, 720, lines, "--dev-profile", "--infocard", "tooth_tower", "--infocard-effect", "fuse");
        WindowRunner.AssertLayoutClean(result.Output, 1);
        Assert.DoesNotContain("[Error]", result.Output, StringComparison.Ordinal);
        ImageResult playing = WindowRunner.LoadShot(during), after = result.Image!;

        // While it plays: the green glow of the presentation.
        var glowAt = Marked(result.Output, "infocard-fuse");
        var glow = WindowRunner.Pixel(playing, glowAt.X, glowAt.Y);
        Assert.True(WindowRunner.Distance(glow, (77, 242, 140)) < 30, $"no fuse glow: {glow}");
        // Five and a half seconds later it is over: no glow there, the card's art is back.
        var gone = WindowRunner.Pixel(after, glowAt.X, glowAt.Y);
        Assert.True(WindowRunner.Distance(gone, (77, 242, 140)) > 80, $"the glow stayed: {gone}");
        var art = Around(after, Marked(result.Output, "infocard"), 60).ToList();
        Assert.True(art.Distinct().Count() > 20, $"no art after the presentation: {art.Distinct().Count()} colours");
    }
}
