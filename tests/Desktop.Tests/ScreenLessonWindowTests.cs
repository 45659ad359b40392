using Korv;
using Korv.UserInterface;
using Microsoft.Data.Sqlite;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The screen lessons in the real window, with "TutorialOff" 0 and a new profile (the battle
/// lessons behind it) that a development step gives what the lesson needs: scripted taps on what
/// each lesson lifts above its tint lead through the fuse lesson, the runes lesson and the deck
/// lesson, and each screenshot shows the tint darkening the screen, the lesson's message bubble
/// and its mark on the element, which stands above the tint.
/// </summary>
public sealed class ScreenLessonWindowTests : IDisposable
{
    private readonly string _dir = Environment.GetEnvironmentVariable("KORV_KEEP_SHOTS") is { Length: > 0 } keep ? Directory.CreateDirectory(Path.Combine(keep, Path.GetRandomFileName())).FullName : Directory.CreateTempSubdirectory("korv-screen-lessons-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Environment.GetEnvironmentVariable("KORV_KEEP_SHOTS") is not { Length: > 0 }) Directory.Delete(_dir, recursive: true);
    }

    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    private ImageResult Load(string name) => WindowRunner.LoadShot(Shot(name));

    private static (int X, int Y) Marked(string output, string name, int nth = 0) => WindowRunner.MarkedNth(output, name, nth);

    private static void Near(Engine.Color expected, (byte R, byte G, byte B) actual, int tolerance = 40) =>
        Assert.True(WindowRunner.Distance(Rgb(expected), actual) <= tolerance, $"expected about {Rgb(expected)}, found {actual}");

    // The filled tint lets 30 % of the screen's brightness through: a corner of the screen is dark.
    private static void Tinted(ImageResult shot)
    {
        var corner = WindowRunner.Pixel(shot, 8, 711);
        Assert.True(corner.R + corner.G + corner.B < 200, $"the screen's corner is not under the tint: {corner}");
    }

    // A tap message: mostly the bubble's colour around the middle of the bubble (its text covers little of it).
    private static void Bubble(ImageResult shot, string output, int nth)
    {
        var message = Marked(output, "tutorial-message", nth);
        int bubble = 0;
        for (int dy = -40; dy <= 40; dy += 10)
            for (int dx = -200; dx <= 200; dx += 25)
                if (WindowRunner.Distance(WindowRunner.Pixel(shot, message.X + dx, message.Y + dy), Rgb(TutorialUi.BubbleColor)) <= 40) bubble++;
        Assert.True(bubble > 9 * 17 / 2, $"the message bubble at {message} is not drawn ({bubble} of {9 * 17} samples of its colour)");
    }

    // The mark stands on its target, and the lifted target shows in its own colours, brighter than the tint leaves the screen.
    private static void MarkOnLifted(ImageResult shot, string output, string element, int nth = 0)
    {
        var mark = Marked(output, "tutorial-mark", nth);
        Near(TutorialUi.MarkColor, WindowRunner.Pixel(shot, mark.X, mark.Y), 60);
        LiftedBright(shot, output, element);
    }

    // The element the lesson lifted shows bright above its tint.
    private static void LiftedBright(ImageResult shot, string output, string element)
    {
        var lifted = Marked(output, "tutorial-lifted:" + element);
        int bright = 0;
        for (int dy = -20; dy <= 20; dy += 5)
            for (int dx = -20; dx <= 20; dx += 5)
            {
                var p = WindowRunner.Pixel(shot, lifted.X + dx, lifted.Y + dy);
                if (p.R + p.G + p.B > 200) bright++;
            }
        Assert.True(bright > 10, $"the lifted {element} at {lifted} is dark under the tint ({bright} of 81 samples bright)");
    }

    // The steps that wait for an element the lesson lifts above its tint, shoot it with the lesson's mark on it and tap it.
    // Without the mark (marked false), the message's own pointer shows the element.
    private string ShotLifted(string element, string shot, int settle = 30, bool marked = true) => $"""
        +1 wait tutorial-lifted:{element}
        +{settle} shot {Shot(shot)}
        {(marked ? "+0 mark tutorial-mark" : "")}
        +0 mark tutorial-lifted:{element}
        +1 tap tutorial-lifted:{element}
        """;

    // The steps that wait for a lesson's message, shoot it and tap it, then tap the messages that follow it.
    private string ShotMessage(string shot, int more = 0, int settle = 30, int wait = 1) => $"""
        +{wait} wait tutorial-message
        +{settle} shot {Shot(shot)}
        +0 mark tutorial-message
        +1 tap tutorial-message
        """ + string.Concat(Enumerable.Repeat("\n+10 wait tutorial-message\n+10 tap tutorial-message", more));

    // Waits on the server end in wall-clock time, while undrawn frames step fast: the frame limit only stops a hang.
    private WindowRunner.Result RunLesson(string lesson, string steps, int frames = 2_000_000)
    {
        string script = $"""
            1 wait comic
            +10 dev lesson-skip {nameof(FirstCombatScenario)}
            +0 dev lesson-skip {nameof(SecondBattleScenario)}
            +1 wait map
            +10 dev lesson-profile {lesson}
            {steps}
            +0 dev lesson-profile state
            +1 quit
            """;
        string path = Path.Combine(_dir, lesson + ".txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, "--input-script", path, "--keep-tutorial", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        WindowRunner.AssertNoErrorLine(result.Output);
        return result;
    }

    [Fact]
    public void The_fuse_lesson_leads_from_the_map_through_the_fuse_mode_to_the_fuse()
    {
        string steps = $"""
            {ShotLifted(FuseScenario.OpenCollectionButton, "fuse-1-open", settle: 40)}
            {ShotMessage("fuse-2-cards", more: 1)}
            {ShotLifted(FuseScenario.PowerfulCard, "fuse-3-powerful")}
            +1 wait tutorial-lifted:{FuseScenario.UpgradeBtn}
            +10 tap tutorial-lifted:{FuseScenario.UpgradeBtn}
            +1 wait tutorial-message
            +10 tap tutorial-message
            +1 wait tutorial-lifted:{FuseScenario.OtherCard}
            +10 tap tutorial-lifted:{FuseScenario.OtherCard}
            +1 wait tutorial-message
            +10 tap tutorial-message
            +10 wait tutorial-message
            +10 tap tutorial-message
            {ShotLifted(FuseScenario.DoingFuse, "fuse-4-button")}
            {ShotMessage("fuse-5-counts")}
            +60 shot {Shot("fuse-6-done")}
            """;
        WindowRunner.Result result = RunLesson(LessonProfiles.Fuse, steps);
        string output = result.Output;
        Assert.Contains("lessons fuse 1 runes 0 deck 0 rune-inserted 0 locked 0", output);

        var open = Load("fuse-1-open");
        Tinted(open);
        MarkOnLifted(open, output, FuseScenario.OpenCollectionButton);
        var cards = Load("fuse-2-cards");
        Tinted(cards);
        Bubble(cards, output, 0);
        var powerful = Load("fuse-3-powerful");
        Tinted(powerful);
        MarkOnLifted(powerful, output, FuseScenario.PowerfulCard, 1);
        var button = Load("fuse-4-button");
        Tinted(button);
        MarkOnLifted(button, output, FuseScenario.DoingFuse, 2);
        var counts = Load("fuse-5-counts");
        Tinted(counts);
        Bubble(counts, output, 1);
        // Once over, the screen is no longer darkened.
        var done = Load("fuse-6-done");
        // The infocard's backdrop between its attack line and its counter, under the tint and then without it (the
        // message stands beside the lifted counter, under it).
        var (r, g, b) = WindowRunner.Pixel(done, 1000, 290);
        var under = WindowRunner.Pixel(counts, 1000, 290);
        Assert.True(r + g + b > under.R + under.G + under.B + 30, $"the tint stays after the lesson: {(r, g, b)} against {under} under it");
    }

    [Fact]
    public void The_runes_lesson_leads_into_the_runes_mode_and_the_rune_is_inserted()
    {
        string steps = $"""
            {ShotLifted(FuseScenario.OpenCollectionButton, "runes-1-open", settle: 40)}
            +1 wait tutorial-lifted:{RunesScenario.CardForRune}
            +20 tap tutorial-lifted:{RunesScenario.CardForRune}
            +20 tap-if tutorial-lifted:{RunesScenario.CardForRune}
            {ShotLifted(RunesScenario.InfocardRunesButton, "runes-2-button", marked: false)}
            {ShotMessage("runes-3-panel", more: 2, settle: 40)}
            {ShotLifted(RunesScenario.InsertButton, "runes-4-insert")}
            {ShotMessage("runes-5-sockets", more: 4)}
            +60 shot {Shot("runes-6-done")}
            """;
        WindowRunner.Result result = RunLesson(LessonProfiles.Runes, steps);
        string output = result.Output;
        Assert.Contains("lessons fuse 1 runes 1 deck 0 rune-inserted 1 locked 0", output);

        var open = Load("runes-1-open");
        Tinted(open);
        MarkOnLifted(open, output, FuseScenario.OpenCollectionButton);
        // The runes button stands under the card's sockets, which its message names and lights with it: no mark finds room there.
        LiftedBright(Load("runes-2-button"), output, RunesScenario.InfocardRunesButton);
        var panel = Load("runes-3-panel");
        Bubble(panel, output, 0);
        var insert = Load("runes-4-insert");
        MarkOnLifted(insert, output, RunesScenario.InsertButton, 1);
        Bubble(Load("runes-5-sockets"), output, 1);
        // The panel's backdrop beside the stats, under the tint at the sockets and without it at the end.
        var (r, g, b) = WindowRunner.Pixel(Load("runes-6-done"), 800, 600);
        var under = WindowRunner.Pixel(Load("runes-5-sockets"), 800, 600);
        Assert.True(r + g + b > under.R + under.G + under.B + 30, $"the tint stays after the lesson: {(r, g, b)} against {under} under it");
    }

    [Fact]
    public void The_deck_lesson_equips_the_third_tower_and_the_frost_tower_is_built_in_the_first_raid()
    {
        // The start raid's teaser lesson, which takes this battle after the frost tower, has its own walk.
        string steps = $"""
            +0 dev lesson-skip {nameof(TeaserTowerScenario)}
            +1 wait map-point:{EquipDeckScenario.PointName}
            +30 tap map-point:{EquipDeckScenario.PointName}
            +1 wait popup-attack
            +10 tap popup-attack
            {ShotMessage("deck-1-intro", more: 2, settle: 40)}
            {ShotLifted(EquipDeckScenario.NotEquippedCard, "deck-2-card")}
            +1 wait tutorial-message
            +10 tap tutorial-message
            {ShotLifted(EquipDeckScenario.AttackButton, "deck-3-attack")}
            {ShotMessage("deck-4-route", more: 2, wait: 30)}
            +1 wait tutorial-hole
            +30 tap tutorial-hole
            {ShotLifted(EquipDeckScenario.FrostTowerButton, "deck-5-tower")}
            +20 tap tutorial-lifted:{EquipDeckScenario.FrostTowerButton}
            +60 shot {Shot("deck-6-built")}
            """;
        WindowRunner.Result result = RunLesson(LessonProfiles.Deck, steps);
        string output = result.Output;
        Assert.Contains("lessons fuse 0 runes 0 deck 1 rune-inserted 0 locked 0", output);
        var intro = Load("deck-1-intro");
        Tinted(intro);
        Bubble(intro, output, 0);
        var card = Load("deck-2-card");
        Tinted(card);
        MarkOnLifted(card, output, EquipDeckScenario.NotEquippedCard);
        MarkOnLifted(Load("deck-3-attack"), output, EquipDeckScenario.AttackButton, 1);
        Bubble(Load("deck-4-route"), output, 1);
        MarkOnLifted(Load("deck-5-tower"), output, EquipDeckScenario.FrostTowerButton, 2);
    }
}
