using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Korv;
using Korv.UserInterface;
using StbImageSharp;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The story levels played one after another from the map in the real window, with the developer
/// profile whose zones after the first are for sale: each zone is bought through its explore
/// pop-up, each level entered from its point's pop-up and the deck, played to its end (towers
/// build on their own at x4), and its end-of-battle window and loot taken back to the map. A
/// battle the run's helper loses leaves its next point locked: the script shows that point ahead
/// and the run reports it. Every screenshot is checked by its pixels, and none shows the
/// placeholder colour of a missing picture.
/// The test command plays a slice: the first level through every screen, the next-point button's
/// travel, then from the saved profile the first level of each of the next three zones (the eighth level among
/// them), each zone bought through its explore pop-up on the way. With
/// <c>KORV_STORY_LOOP=all</c> (or a list of story numbers, <c>KORV_STORY_LOOP=1,14,30</c>) the same
/// test plays the story levels each in a run of its own, started with the progression profile of
/// its point (<c>--dev-profile-at</c>) and played by the scripted player (<c>--battle-autoplay</c>);
/// it fails when a level is lost that the headless balance sweep wins at every seed, and writes
/// what it won.
/// </summary>
public sealed class StoryLoopWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-story-loop-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The story points of the shipped map in playing order: zone name and point count.</summary>
    private static readonly (string Zone, int Points)[] Zones =
    [
        ("Zone01_Start", 3), ("Zone02_Marsh", 4), ("Zone03_Hills", 5), ("Zone04_Canyon", 5), ("Zone06_Desert", 5),
        ("Zone08_Glacier", 5), ("Zone10_Volcano", 5), ("Zone11_Ruins", 4), ("Zone17_Citadel", 4),
    ];

    private sealed record Level(int Number, string Zone, string Point, bool FirstOfZone);

    // The story points are "s1", "s2", ... of their zone.
    private static string PointName(string zone, int i) => $"{zone}/s{i}";

    private static readonly Level[] Levels = [.. Zones
        .SelectMany(z => Enumerable.Range(1, z.Points).Select(i => (z.Zone, Point: PointName(z.Zone, i), First: i == 1 && z.Zone != "Zone01_Start")))
        .Select((p, i) => new Level(i + 1, p.Zone, p.Point, p.First))];

    // The point whose victory opens each point: the one before it, but the second zone's first
    // point, which the start zone's second point opens.
    private static string? Unlocker(Level level) => level.Point == "Zone02_Marsh/s1" ? "Zone01_Start/s2"
        : level.Number == 1 ? null : Levels[level.Number - 2].Point;

    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    private ImageResult Load(string name) => WindowRunner.LoadShot(Shot(name));

    // The last place the run marked under the name, as pixels from the top-left.
    private static (int X, int Y) Marked(string text, string name)
    {
        var all = WindowRunner.MarkedAll(text, name);
        Assert.True(all.Count > 0, $"point {name} not marked: {text}");
        return all[^1];
    }

    private static double Share(ImageResult img, Func<(byte R, byte G, byte B), bool> accept) => ScreenRegions.Share(img, ScreenRegions.Area.Whole(img), accept);

    private static bool Near((byte R, byte G, byte B) p, Engine.Color c, int within = 12) => WindowRunner.Distance(p, Rgb(c)) <= within;

    /// <summary>What a script of one level does, with the screenshots named after the level.</summary>
    private sealed record Screens(bool Detailed, bool EditDeck);

    private IEnumerable<string> LevelSteps(Level level, Screens screens)
    {
        int n = level.Number;
        yield return "+1 wait map";
        if (level.FirstOfZone)
        {
            // The camera goes to the zone for sale and opens its explore pop-up; its button buys it.
            yield return $"+30 dev travel {level.Point}";
            yield return "+1 wait explore-open";
            yield return $"+10 shot {Shot($"explore-{n}")}";
            yield return "+0 mark explore-open";
            yield return "+1 tap explore-open";
            yield return "+1 wait map";
        }
        yield return $"+30 dev show-point {level.Point}";
        yield return $"+1 dev travel {level.Point}";
        yield return "+1 wait popup-attack";
        yield return $"+10 shot {Shot($"popup-{n}")}";
        yield return "+0 mark popup-attack";
        yield return $"+0 mark map-point:{level.Point}";
        yield return "+1 tap popup-attack";
        yield return "+1 wait deck-attack";
        yield return $"+20 shot {Shot($"deck-{n}")}";
        yield return "+0 mark deck-attack";
        if (screens.EditDeck)
        {
            // A tap on the spell in the deck's magic row takes it out (the towers the battle builds stay), and another goes in.
            yield return "+1 tap collection-tab-magic";
            yield return "+30 wait deck-slot:0";
            yield return $"+0 shot {Shot($"deck-magic-{n}")}";
            yield return "+0 mark deck-slot:0";
            yield return "+1 tap deck-slot:0";
            yield return $"+30 shot {Shot($"deck-edited-{n}")}";
            // The magic tab's first spell fills the freed slot.
            yield return "+1 wait collection-cell:0";
            yield return "+1 tap collection-cell:0";
            yield return "+30 mark deck-attack";
        }
        yield return "+1 tap deck-attack";
        yield return "+1 wait battle";
        if (screens.Detailed) yield return $"+240 shot {Shot($"battle-{n}")}";
        yield return "+1 wait victory";
        yield return $"+5 shot {Shot($"end-{n}")}";
        yield return "+10 tap victory";
        yield return "+1 wait victory-prompt|victory-continue";
        yield return "+10 tap-if victory";
        yield return "+1 wait victory-continue";
        yield return "+20 tap victory-continue";
        yield return "+1 wait chest-card|dialog-yes|map";
        yield return "+20 tap-if dialog-yes";
        // The loot's batches on the chest's table: each card turned, then collected.
        for (int batch = 0; batch < 3; batch++)
        {
            yield return "+1 wait chest-card|map";
            if (batch == 0 && screens.Detailed) yield return $"+10 shot {Shot($"chest-{n}")}";
            for (int card = 0; card < 6; card++) yield return "+10 tap-if chest-card";
            yield return "+10 tap-if chest-collect";
            yield return "+30 tap-if dialog-yes";
        }
        yield return "+1 wait map";
        yield return "+1 dev result";
    }

    /// <summary>Plays the steps: a fresh run on the developer profile, a later one on the profile the run before saved.</summary>
    private WindowRunner.Result Play(IEnumerable<string> steps, string name, int frames, TimeSpan timeout, bool fresh) =>
        Play(steps, name, frames, timeout, fresh ? ["--dev-profile", "--dev-zones-for-sale", "--battle-autobuild"] : ["--battle-autobuild"]);

    /// <summary>Plays the steps with the start options given (the profile and the battle's helper), its data in <paramref name="workDir"/> (the test's folder when null).</summary>
    private WindowRunner.Result Play(IEnumerable<string> steps, string name, int frames, TimeSpan timeout, string[] start, string? workDir = null)
    {
        var lines = new List<string> { "1 wait map", $"+60 shot {Shot(name + "-map")}" };
        if (workDir is null)
        {
            lines.Add("+0 mark hud-lumen");
        }
        else
        {
            // A progression profile past the level that opens the choose-one-of-three window takes its first card.
            lines.AddRange(["+30 tap-if choose-three-card:0", "+10 tap-if choose-three-take", "+30 wait map"]);
        }
        lines.AddRange(steps);
        lines.Add("+1 quit");
        string path = Path.Combine(_dir, name + ".txt");
        File.WriteAllLines(path, lines);
        var result = WindowRunner.Run(workDir ?? _dir, 1280, 720, timeout, [.. start, "--input-script", path,
            "--battle-speed", "4", "--skip-battle-draws", "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        return result;
    }

    /// <summary>Checks what every level of a run shows and returns the levels it won.</summary>
    private List<int> CheckLevels(string text, IEnumerable<Level> levels)
    {
        var won = new List<int>();
        int from = 0;
        foreach (Level level in levels)
        {
            int n = level.Number;
            var result = Regex.Match(text, $@"battle sPVE_{n} (won|lost)");
            Assert.True(result.Success, $"sPVE_{n} did not reach its end: {text}");
            // What the run printed for this level: from the end of the level before to this one's.
            string all = text;
            text = all[from..result.Index];
            from = result.Index;
            if (result.Groups[1].Value == "won") won.Add(n);

            if (level.FirstOfZone)
            {
                // The zone's explore pop-up with its open button in the pop-up's colours.
                var explore = Load($"explore-{n}");
                var open = Marked(text, "explore-open");
                int button = 0;
                for (int y = open.Y - 30; y <= open.Y + 30; y++)
                {
                    for (int x = open.X - 30; x <= open.X + 30; x++) button += Near(WindowRunner.Pixel(explore, x, y), ShellTemplates.ButtonColor, 40) ? 1 : 0;
                }
                Assert.True(button > 61 * 61 / 3, $"no open button on the explore pop-up of {level.Zone}");
            }

            // The camera travelled to the point: its pop-up's attack button and the point on the screen.
            var popUp = Load($"popup-{n}");
            var attack = Marked(text, "popup-attack");
            Assert.True(Near(WindowRunner.Pixel(popUp, attack.X, attack.Y), ShellTemplates.ButtonColor, 60), $"no attack button on the pop-up of {level.Point}");
            Assert.Matches($@"point map-point:{Regex.Escape(level.Point)} -?\d+ -?\d+", text);

            // The deck before the battle covers the map.
            var deck = Load($"deck-{n}");
            Assert.True(Share(deck, p => Near(p, WorldMapLayout.SeaColor)) < 0.01, $"the map shows through the deck of sPVE_{n}");

            // The end-of-battle window's header in the colour of the result.
            var end = Load($"end-{n}");
            Engine.Color header = result.Groups[1].Value == "won" ? VictoryWindow.VictoryColor : VictoryWindow.DefeatColor;
            Assert.True(Share(end, p => Near(p, header)) > 0.05, $"no {result.Groups[1].Value} header after sPVE_{n}");

            // A point was shown ahead only where the battle that opens it was lost.
            if (text.Contains("shown ahead " + level.Point + "\n", StringComparison.Ordinal) && Unlocker(level) is { } unlocker)
            {
                int before = Levels.First(l => l.Point == unlocker).Number;
                Assert.DoesNotContain(before, won);
            }
            text = all;
        }
        return won;
    }

    // No screenshot of the run shows the magenta of a picture no generator knows.
    private void NoPlaceholder(string text)
    {
        foreach (string file in Directory.GetFiles(_dir, "*.png"))
        {
            using var s = File.OpenRead(file);
            var img = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
            Assert.True(Share(img, p => Near(p, SpriteGenerator.PlaceholderColor, 30)) < 0.0005, $"the placeholder colour on {Path.GetFileName(file)}");
        }
        WindowRunner.AssertNoErrorLine(text);
    }

    // The next-point button's first destination after the first level: the start zone's shown battle points are
    // its raid, its replayable point and the opened second level, and "Zone01_Start/Raid" comes first by name.
    private const string FirstNextDestination = "Zone01_Start/Raid";

    [Fact]
    public void The_story_levels_play_from_the_map_with_zones_bought_through_their_explore_pop_ups()
    {
        if (Environment.GetEnvironmentVariable("KORV_STORY_LOOP") is { Length: > 0 } which)
        {
            PlayAtTheirPoints(which);
            return;
        }

        // The first level through every screen, the deck edited; then the next-point button's travel.
        Level first = Levels[0];
        var steps = LevelSteps(first, new Screens(Detailed: true, EditDeck: true)).ToList();
        steps.AddRange([
            "+1 wait map",
            $"+40 shot {Shot("after-1")}",
            "+1 tap hud-button:Next",
            "+1 wait popup-attack",
            $"+10 shot {Shot("travel-1")}",
            $"+0 mark map-point:{FirstNextDestination}",
        ]);
        var part1 = Play(steps, "part1", 20_000, TimeSpan.FromSeconds(600), fresh: true);
        string text = part1.Output;
        var won = CheckLevels(text, [first]);

        // The map at the start with its HUD: the Lumen counter drawn over the map.
        var map = Load("part1-map");
        var lumen = Marked(text, "hud-lumen");
        Assert.False(Near(WindowRunner.Pixel(map, lumen.X, lumen.Y), WorldMapLayout.SeaColor, 30), "no Lumen counter on the map");

        // The deck edited through its magic row: the tapped slot's text changed.
        var deck = Load("deck-magic-1");
        var edited = Load("deck-edited-1");
        var slot = Marked(text, "deck-slot:0");
        int rowChanged = Enumerable.Range(slot.X - 70, 140).Count(x => WindowRunner.Distance(WindowRunner.Pixel(deck, x, slot.Y), WindowRunner.Pixel(edited, x, slot.Y)) > 30);
        Assert.True(rowChanged > 5, "the magic deck row looks the same");

        // The battle's ground, drawn for the screenshot although the battle's other frames are not.
        Assert.True(Share(Load("battle-1"), ScreenRegions.IsGround) > 0.3, "the battle's ground does not fill the screen");
        var chestShot = Load("chest-1");
        Assert.True(ChestTablePixels.Share(chestShot, ScreenRegions.Area.Whole(chestShot)) > 0.3, "the chest's table does not fill the screen");

        // Won: the next point is open; the next-point button takes the camera to the first of the start zone's
        // shown battle points in name order (the raid, before the replayable point and the opened level; the won
        // level is done), its pop-up open.
        Assert.Contains(1, won);
        Assert.DoesNotContain("shown ahead Zone01_Start/s2", text);
        var travel = Marked(text[text.LastIndexOf("point map-point:" + FirstNextDestination, StringComparison.Ordinal)..], "map-point:" + FirstNextDestination);
        Assert.InRange(travel.X, 640 - 320, 640 + 320);
        Assert.InRange(travel.Y, 360 - 200, 360 + 200);
        Assert.Contains("story Zone01_Start/s1 Unlocked 1", text);
        Assert.Contains("story Zone01_Start/s2 Visible 0", text);

        // From the saved profile, the zones after the start bought one after another through their explore pop-ups,
        // each zone's first level played where the camera's travel took the player: the marsh's, the hills' (the
        // eighth level, whose point the travel must bring onto the screen too) and the canyon's.
        Level[] zoneFirsts = [Levels[3], Levels[7], Levels[12]];
        Assert.All(zoneFirsts, l => Assert.True(l.FirstOfZone, $"sPVE_{l.Number} opens no zone"));
        var part2 = Play(zoneFirsts.SelectMany(l => LevelSteps(l, new Screens(Detailed: false, EditDeck: false))), "part2", 60_000, TimeSpan.FromSeconds(600), fresh: false);
        var zoneFirstsWon = CheckLevels(part2.Output, zoneFirsts);
        output.WriteLine($"the zones' first levels: {string.Join(", ", zoneFirsts.Select(l => $"sPVE_{l.Number} {(zoneFirstsWon.Contains(l.Number) ? "won" : "lost")}"))}");
        Assert.Contains("story Zone01_Start/s1 Unlocked 1", part2.Output);
        foreach (Level l in zoneFirsts) Assert.Matches($@"story {Regex.Escape(l.Point)} (Visible 0|Unlocked 1)", part2.Output);
        NoPlaceholder(text + part2.Output);
    }

    /// <summary>
    /// The story levels the headless balance sweep (<c>KORV_STORY_BALANCE=all</c> in Game.Tests) loses
    /// at some seed with the progression profile and the scripted player, for the reasons its table
    /// gives; every other level must be won.
    /// </summary>
    private static readonly int[] LostInTheSweep = [18];

    // In the user's temporary folder, which a ./test run's own (removed at its end) stands for in TMPDIR.
    private static string ReportPath(string? seed) =>
        Path.Combine(Environment.GetEnvironmentVariable("KORV_TEST_USER_TMPDIR") is { Length: > 0 } user ? user : Path.GetTempPath(),
            seed is null ? "korv-story-loop-report.txt" : $"korv-story-loop-report-{seed}.txt");

    private void PlayAtTheirPoints(string which)
    {
        int[] numbers = string.Equals(which, "all", StringComparison.OrdinalIgnoreCase) ? [.. Enumerable.Range(1, Levels.Length)]
            : [.. which.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
        Assert.All(numbers, n => Assert.InRange(n, 1, Levels.Length));
        // KORV_STORY_LOOP_SEED plays every battle of the run with that seed (the battle's and the scripted player's).
        string? seed = Environment.GetEnvironmentVariable("KORV_STORY_LOOP_SEED") is { Length: > 0 } s ? s : null;
        string[] seeded = seed is null ? [] : ["--battle-seed", seed];
        var clock = Stopwatch.StartNew();
        var won = new List<int>();
        // Levels whose battle never came to its end within the run's frames: reported with the rest, and a fault.
        var unended = new List<int>();
        int played = 0;
        var text = new System.Text.StringBuilder();
        foreach (int n in numbers)
        {
            // The progression profile opens the point's zone itself: no explore pop-up to go through.
            Level level = Levels[n - 1] with { FirstOfZone = false };
            // Each level starts from its own data folder: the profile and the loopback server's copy of it are the point's alone.
            var result = Play(LevelSteps(level, new Screens(Detailed: false, EditDeck: false)), "level" + n, 60_000, TimeSpan.FromMinutes(10),
                ["--dev-profile-at", "sPVE_" + n.ToString(CultureInfo.InvariantCulture), "--battle-autoplay", .. seeded], Directory.CreateDirectory(Path.Combine(_dir, "level" + n)).FullName);
            text.Append(result.Output);
            bool ended = Regex.IsMatch(result.Output, $@"battle sPVE_{n} (won|lost)");
            if (ended) won.AddRange(CheckLevels(result.Output, [level]));
            else unended.Add(n);
            output.WriteLine($"sPVE_{n}: {(!ended ? "the battle did not end" : won.Contains(n) ? "won" : "lost")} at {clock.Elapsed.TotalSeconds:0} s");
            // The report so far, for a long run watched while it plays.
            File.WriteAllText(ReportPath(seed), $"played {++played} of {numbers.Length} so far, last sPVE_{n}; won {string.Join(" ", won)}\n");
        }
        int[] lost = [.. numbers.Except(won).Except(unended)];
        string report = $"{(seed is null ? "" : $"seed {seed}: ")}won {won.Count} of {numbers.Length} in {clock.Elapsed.TotalSeconds:0} s: {string.Join(" ", won)}\nlost {string.Join(" ", lost)}\n"
            + (unended.Count > 0 ? $"not ended {string.Join(" ", unended)}\n" : "");
        output.WriteLine("story loop: " + report);
        // A seeded run's report is the seed's own, so that runs at two seeds side by side keep both.
        File.WriteAllText(ReportPath(seed), report);
        NoPlaceholder(text.ToString());
        Assert.True(unended.Count == 0, $"battles that never ended: {string.Join(", ", unended.Select(n => "sPVE_" + n))}");
        int[] unexpected = [.. lost.Except(LostInTheSweep)];
        Assert.True(unexpected.Length == 0, $"lost levels the balance sweep wins: {string.Join(", ", unexpected.Select(n => "sPVE_" + n))}");
    }
}
