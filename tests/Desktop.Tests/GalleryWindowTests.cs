using System.Globalization;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// The gallery (<c>--gallery DIR</c>) opens every screen of the game with the developer profile and saves each, a contact
/// sheet and the layout check's findings per screen; no screen may have a finding. Its sections are taken in two games side
/// by side (<c>--gallery-only</c>), each with a folder of its own: two shorter games end sooner than one long one.
/// </summary>
public sealed class GalleryWindowTests() : WindowTestFolder("korv-gallery-")
{
    // Together every section of the gallery, each once, in two parts of about the same length.
    private static readonly string[][] Parts = [["map", "windows"], ["more-windows", "dialogs", "lessons", "battles"]];

    [Fact]
    public void The_gallery_parts_together_take_every_section_once()
    {
        Assert.Equal(Gallery.Sections.Order(StringComparer.Ordinal), Parts.SelectMany(p => p).Order(StringComparer.Ordinal));
    }

    // A lesson whose first step runs off the map (in a window, before or after a battle, in a battle) has its first message drawn
    // over that screen, not over the map as it opens: each lesson the gallery shoots (those with words of their own) whose first
    // step asks for no map is among those it opens a screen for or stands over a battle.
    [Fact]
    public void Every_lesson_that_runs_off_the_map_has_its_first_message_drawn_over_its_own_screen()
    {
        List<string> offMap = [.. typeof(Korv.BaseScenario).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Korv.BaseScenario)) && !t.IsAbstract && t.GetNestedType("Keys") is not null)
            .Select(t => (t.Name, Lesson: (Korv.BaseScenario)Activator.CreateInstance(t)!))
            .Where(l => l.Lesson.Steps.Count > 0 && !l.Lesson.Steps[0].Conditions.Any(c => c.ConditionType == Korv.StepConditionType.OnMap))
            .Select(l => l.Name)];
        Assert.Contains(nameof(Korv.OpenChestScenario), offMap);
        Assert.Empty(offMap.Except(Gallery.LessonsInContext).Except(Gallery.LessonsOverBattle));
    }

    // The player's data folder, with a profile played in it, is left file for file and byte for byte as it was: the gallery
    // plays the developer profile on a data folder of its own, made for the run and removed after it, and reaches every screen.
    [Fact]
    public void The_gallery_plays_on_a_data_folder_of_its_own_and_leaves_the_players_as_it_was()
    {
        string played = Path.Combine(Dir, "played");
        var (code, output) = WindowRunner.RunHeadless(played, "--frames", "60");
        Assert.True(code == 0, $"exit code {code}: {output}");
        string xdg = Path.Combine(Dir, "xdg"), temp = Path.Combine(Dir, "tmp");
        Directory.CreateDirectory(xdg);
        Directory.CreateDirectory(temp);
        string player = Path.Combine(xdg, Engine.Application.DataFolderName);
        Directory.Move(Path.Combine(played, "data"), player);
        Assert.True(File.Exists(Path.Combine(player, "Server", "server.db")), "no played profile in " + player);
        var before = Checksums(player);

        string gallery = Path.Combine(Dir, "gallery-own");
        // The icon collections stay where this run's set-up has them (by default under the user's data home, which the run's differs from).
        string icons = Environment.GetEnvironmentVariable(Korv.IconCollection.PathVariable) is { Length: > 0 } set ? set
            : Korv.IconCollection.DefaultInstallFolder(Environment.GetEnvironmentVariable);
        var result = WindowRunner.RunOnDefaultDataFolder(Dir, 1280, 720,
            new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg, ["TMPDIR"] = temp, [Korv.IconCollection.PathVariable] = icons },
            "--gallery", gallery, "--gallery-only", "dialogs");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string[] layout = File.ReadAllLines(Path.Combine(gallery, "layout.txt"));
        // The map as it opens, the three dialogs and the connection's waiter with two of its lines, each reached.
        Assert.Equal("gallery: 6 screens, 0 findings", layout[^1]);
        Assert.Equal(before, Checksums(player));
        Assert.Empty(Directory.GetDirectories(temp, "korv-gallery-*"));
    }

    // Each file of a folder by its path in it, with its bytes' checksum.
    private static SortedDictionary<string, string> Checksums(string folder) => new(
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder, f),
            f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))), StringComparer.Ordinal);

    [Fact]
    public void Every_screen_is_saved_and_the_layout_check_finds_nothing_on_any()
    {
        List<string> names = EveryScreenWithoutAFinding(Dir);
        // Faces the window table does not open by itself, taken on purpose: a rune card's infocard among them.
        Assert.Contains("infocard-rune", names);
    }

    /// <summary>
    /// Runs the gallery's parts side by side in games of their own (under <paramref name="dir"/>, with the further
    /// arguments), checks each saved every screen it reached with its line in the layout file, that together they reached
    /// the window table's screens, and that no screen has a finding; the screens' names, without their numbers.
    /// </summary>
    internal static List<string> EveryScreenWithoutAFinding(string dir, params string[] args)
    {
        var (screens, names) = ScreensWithoutAFinding(dir, Parts, args);
        // Every screen of the window table and its tabs, the map, the dialogs, the lessons and a battle of each biome
        // (the map as it opens is the first screen of each part).
        Assert.True(screens - (Parts.Length - 1) >= 60, $"{screens} screens");
        return names;
    }

    /// <summary>
    /// Runs the gallery's parts (each a list of its sections) side by side in games of their own, under
    /// <paramref name="dir"/> with the further arguments, and checks each saved every screen it reached with its line in
    /// the layout file and that no screen has a finding; how many screens they saved, and their names without their numbers.
    /// A run that failed is told with its layout file's findings, each with its screen and why the gallery gave it.
    /// </summary>
    internal static (int Screens, List<string> Names) ScreensWithoutAFinding(string dir, string[][] parts, params string[] args)
    {
        var results = new (WindowRunner.Result Run, string Gallery)[parts.Length];
        Parallel.For(0, parts.Length, new ParallelOptions { MaxDegreeOfParallelism = parts.Length }, i =>
        {
            string gallery = Path.Combine(dir, "gallery-" + (i + 1).ToString(CultureInfo.InvariantCulture));
            var data = Path.Combine(dir, "part-" + (i + 1).ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(data);
            results[i] = (WindowRunner.Run(data, 1280, 720, ["--gallery", gallery, "--gallery-only", string.Join(',', parts[i]), .. WindowRunner.Midweek, .. args]), gallery);
        });

        int screens = 0;
        var found = new List<string>();
        var names = new List<string>();
        foreach (var (result, gallery) in results)
        {
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}\n{Findings(gallery)}");
            string[] layout = File.ReadAllLines(Path.Combine(gallery, "layout.txt"));
            var summary = Regex.Match(layout[^1], @"^gallery: (\d+) screens, (\d+) findings$");
            Assert.True(summary.Success, "the layout file ends with no summary: " + layout[^1]);
            int partScreens = int.Parse(summary.Groups[1].Value, CultureInfo.InvariantCulture);
            int findings = int.Parse(summary.Groups[2].Value, CultureInfo.InvariantCulture);

            string[] shots = [.. Directory.GetFiles(gallery, "*.png").Select(Path.GetFileNameWithoutExtension).Where(n => n != "sheet").Order(StringComparer.Ordinal)!];
            Assert.Equal(partScreens, shots.Length);
            Assert.All(shots, s => Assert.Matches(@"^\d{3}-[a-z0-9-]+$", s));
            // Each screen has its line in the layout file: "ok" or its findings.
            Assert.All(shots, s => Assert.Contains(layout, l => l.StartsWith(s + ": ", StringComparison.Ordinal)));
            Assert.True(File.Exists(Path.Combine(gallery, "sheet.png")), "no contact sheet in " + gallery);
            Assert.Contains(summary.Value, result.Output);

            string[] partFound = [.. layout.SkipLast(1).Where(l => !l.EndsWith(": ok", StringComparison.Ordinal))];
            Assert.Equal(findings, partFound.Length);
            screens += partScreens;
            names.AddRange(shots.Select(s => s[4..]));
            found.AddRange(partFound.Select(f => Path.GetFileName(gallery) + "/" + f));
        }

        Assert.True(found.Count == 0, $"the gallery found {found.Count}:\n" + string.Join("\n", found));
        return (screens, names);
    }

    // The findings of a gallery's layout file (its folder is removed with the test's), or that it wrote none.
    private static string Findings(string gallery)
    {
        string file = Path.Combine(gallery, "layout.txt");
        if (!File.Exists(file)) return "no layout file " + file;
        return string.Join("\n", File.ReadLines(file).Where(l => !l.EndsWith(": ok", StringComparison.Ordinal)).Select(l => Path.GetFileName(gallery) + "/" + l));
    }
}

/// <summary>
/// The gallery with a slow server: every answer of the in-process server comes late, as on a busy machine, where the
/// gallery's frames (most of them not drawn) run far ahead of the server's answers. The screens that wait on the server
/// (the chat's talk, each end-of-battle window and the chest after a win) are reached all the same, and so is the credits'
/// scroll, which closes by itself at its end, however long the server's other traffic takes meanwhile.
/// </summary>
public sealed class SlowServerGalleryWindowTests() : WindowTestFolder("korv-gallery-slow-")
{
    // Far longer than the wait for an answer ever takes on an idle machine.
    private const string AnswerDelayMilliseconds = "600";

    [Fact]
    public void Every_screen_waiting_on_a_slow_server_is_reached_and_the_layout_check_finds_nothing_on_any()
    {
        var (_, names) = GalleryWindowTests.ScreensWithoutAFinding(Dir, [["more-windows", "battles"]], "--dev-server-delay", AnswerDelayMilliseconds);
        Assert.All(new[] { "chat-messages", "credits", "reward-window", "battle-meadow", "defeat", "victory", "victory-rewards", "map-after-win" },
            screen => Assert.Contains(screen, names));
    }
}

/// <summary>
/// The gallery in Arabic (<c>--language ar</c>): every screen, its parts side by side as in English, and no finding on
/// any, a text drawing Arabic that did not come out of the shaper among them (a widget whose words would read backwards
/// and unjoined).
/// </summary>
public sealed class ArabicGalleryWindowTests() : WindowTestFolder("korv-gallery-ar-")
{
    [Fact]
    public void Every_screen_in_arabic_is_saved_and_the_layout_check_finds_nothing_on_any()
    {
        List<string> names = GalleryWindowTests.EveryScreenWithoutAFinding(Dir, "--language", "ar");
        // Among them the screens of texts drawn by copies of a template's label: every battle's next-wave button, the fuse
        // warning and the credits.
        Assert.Contains("battle-meadow", names);
        Assert.Contains("infocard-fuse-confirm", names);
        Assert.Contains("credits", names);
    }
}
