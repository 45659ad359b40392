/*
 * Drives the real game window from input scripts and judges it by what it leaves behind. The tests
 * build a script of waits, taps, marks, dev commands and shots, save it in a temporary folder and
 * hand it to WindowRunner.Run, whose exit code and output are checked first. A mark step prints
 * where a named element stands; Marked reads that point back, and the pixels around it are then
 * examined in the PNG of a shot step. A mark therefore fits a shot only if nothing moved between
 * the two steps, which is why the scripts keep them side by side.
 */
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The tasks window in the real window: the HUD's tasks button (its badge counting a finished job
/// and a completed achievement) opens it, the jobs tab pays the job and the achievements tab the
/// step, each once, and the badge is gone when the window closes; no error line on the way.
/// </summary>
public sealed class TasksWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the tests never share this folder
    /// or overwrite each other's scripts and shots.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-tasks-window-").FullName;

    /// <summary>
    /// Runs after a failing test too, so the shots are gone by then and the assert messages, which
    /// carry the game's output, are what remains to diagnose with.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The script writes to this path and the asserts load from it, so a name has to be spelled
    /// alike in both places.
    /// </summary>
    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    /// <summary>
    /// One matching pixel is enough: this shows that a colour is present round a point, not that a
    /// shape is filled. Checks that need an area call CountNear or CountChanged with a minimum of
    /// their own.
    /// </summary>
    private static bool Near(ImageResult image, (int X, int Y) at, Engine.Color color, int radius = 6) =>
        WindowRunner.CountNear(image, at, radius, color, 30) > 0;

    [Fact]
    public void The_hud_opens_the_tasks_whose_job_and_achievement_are_claimed_once_with_the_badge_counted()
    {
        // The order carries the test. Claiming the achievements first clears what the profile
        // already had to claim, so the achievement and the job finished next are expected to bring
        // the badge to exactly 2. The closing claim-achievements and job-done steps come after
        // both claims, and their printed counts show whether anything was left to pay.
        string script = $"""
            1 wait map
            +1 wait client-quiet
            +30 dev claim-achievements
            +0 dev achievement-done
            +0 dev job
            +0 dev job-done
            +1 wait hud-tasks-badge:2
            +0 mark hud-tasks-badge:2
            +1 tap hud-button:Tasks
            +1 wait tasks-tab:Jobs
            +20 shot {Shot("quests")}
            +0 mark tasks-tab:LoreAndEventsTasks
            +1 tap tasks-tab:Jobs
            +1 wait tasks-job-claim:0
            +0 wait tasks-jobs-count:1
            +20 shot {Shot("jobs")}
            +0 mark tasks-job:0
            +0 mark tasks-job-claim:0
            +0 mark tasks-tab:Jobs
            +0 mark tasks-tab:Achievements
            +1 tap tasks-job-claim:0
            +10 shot {Shot("claimed")}
            +0 mark tasks-job:0
            +1 tap tasks-tab:Achievements
            +1 wait tasks-achievement-claim
            +20 shot {Shot("achievements")}
            +0 mark tasks-achievement-claim
            +1 tap tasks-achievement-claim
            +100 tap tasks-close
            +1 wait map
            +10 shot {Shot("map")}
            +0 dev claim-achievements
            +0 dev job-done
            +1 quit
            """;
        string path = Path.Combine(_dir, "tasks.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, [.. WindowRunner.Midweek, "--dev-profile", "--input-script", path, "--frames", "30000"]);
        // Checked before anything else so that a crash is reported with the whole output rather
        // than as a missing mark or shot.
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        // A case-sensitive search of the whole output, so the word fails the test wherever it
        // stands in a line.
        Assert.DoesNotContain("Error", output);
        // This shot follows the closing of the tasks window, so a script that got stuck at an
        // earlier step leaves no such file.
        Assert.True(File.Exists(Shot("map")), "the script did not come back to the map: " + output);
        // Both claims were paid once: nothing is left to claim afterwards, and the HUD's badge is gone.
        Assert.Contains("achievements claimed 0", output);
        Assert.Contains("jobs finished 0", output);
        Assert.DoesNotContain("point hud-tasks-badge:1", output);

        // The four marks used on this shot are taken right after it and before the claim is
        // tapped, so they describe the same layout.
        ImageResult jobs = WindowRunner.LoadShot(Shot("jobs"));
        Assert.True(Near(jobs, WindowRunner.Marked(output, "tasks-job:0"), TasksWindow.ReadyRowColor), "the ready job row is not drawn");
        Assert.True(Near(jobs, WindowRunner.Marked(output, "tasks-job-claim:0"), ShellTemplates.ButtonColor, 20), "no claim button drawn");
        Assert.True(Near(jobs, WindowRunner.Marked(output, "tasks-tab:Jobs"), ShellTemplates.ButtonColor, 30), "the jobs tab is not marked");
        // Together with the check before it, this tells the selected tab from an unselected one:
        // Jobs wears the button colour while Achievements keeps the tab colour.
        Assert.True(Near(jobs, WindowRunner.Marked(output, "tasks-tab:Achievements"), TasksWindow.TabColor, 30), "another tab is marked");
        // The claimed row turns back to the plain colour.
        ImageResult claimed = WindowRunner.LoadShot(Shot("claimed"));
        Assert.True(Near(claimed, WindowRunner.Marked(output, "tasks-job:0"), TasksWindow.RowColor), "the claimed job row is not in its plain colour");
        ImageResult achievements = WindowRunner.LoadShot(Shot("achievements"));
        Assert.True(Near(achievements, WindowRunner.Marked(output, "tasks-achievement-claim"), ShellTemplates.ButtonColor, 20), "no achievement claim button drawn");
        // Every tab's list ends inside the screen: its rows scroll under the list's edge, none runs off the screen.
        WindowRunner.AssertLayoutClean(output, 4, "quests", "jobs", "claimed", "achievements");
    }

    // How many pixels of two squares of that half side, round two points of one shot, differ by more than 30 at the same offset.
    private static int PatchesDiffer(ImageResult image, (int X, int Y) a, (int X, int Y) b, int half)
    {
        int differ = 0;
        // Both ends are included, so a half of 28 compares 57 by 57 = 3249 pixel pairs.
        for (int dy = -half; dy <= half; dy++)
            for (int dx = -half; dx <= half; dx++)
                if (WindowRunner.Distance(WindowRunner.Pixel(image, a.X + dx, a.Y + dy), WindowRunner.Pixel(image, b.X + dx, b.Y + dy)) > 30) differ++;
        return differ;
    }

    /// <summary>
    /// Pictures are compared twice: by name for all the rows the game lists in its output, and by
    /// pixels for three collectors visible in one shot.
    /// </summary>
    [Fact]
    public void Each_achievement_line_shows_a_picture_of_its_own_and_its_stage()
    {
        // The script's mark lines spell these names out by hand; a name added here needs a mark
        // there, or its point cannot be found.
        string[] collectors = ["GainTowerRarity", "GainMagicRarity", "GainRuneRarity"];
        string script = $"""
            1 wait map
            +30 wait hud-button:Tasks
            +0 tap hud-button:Tasks
            +1 wait tasks-tab:Achievements
            +0 tap tasks-tab:Achievements
            +1 wait tasks-achievement-picture:GainRuneRarity
            +20 shot {Shot("achievements")}
            +0 mark tasks-achievement-picture:GainTowerRarity
            +0 mark tasks-achievement-picture:GainMagicRarity
            +0 mark tasks-achievement-picture:GainRuneRarity
            +0 dev achievement-rows
            +1 quit
            """;
        string path = Path.Combine(_dir, "achievement-pictures.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, [.. WindowRunner.Midweek, "--dev-profile", "--input-script", path, "--frames", "30000"]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        WindowRunner.AssertNoErrorLine(output);
        // "achievement row A picture p stage Stage 1 of 3" becomes key A with picture p and stage
        // "Stage 1 of 3". The optional \r keeps a Windows line end out of the stage, which may
        // also be empty. ToDictionary throws on a repeated key, so a row listed twice fails the
        // test.
        var rows = System.Text.RegularExpressions.Regex.Matches(output, @"^achievement row (\S+) picture (\S+) stage (.*?)\r?$", System.Text.RegularExpressions.RegexOptions.Multiline)
            .ToDictionary(m => m.Groups[1].Value, m => (Picture: m.Groups[2].Value, Stage: m.Groups[3].Value));
        // Without this floor, output with no rows would satisfy the uniqueness check below as 0
        // equals 0.
        Assert.True(rows.Count >= 40, "the achievements tab listed too few rows: " + output);
        // No two lines share a picture; a line of several steps names its stage under its stars.
        Assert.Equal(rows.Count, rows.Values.Select(r => r.Picture).Distinct().Count());
        Assert.Matches(@"^Stage [1-3] of 3$", rows["GainTowerRarity"].Stage);
        // On the screen the three collectors' pictures differ from each other.
        ImageResult shot = WindowRunner.LoadShot(Shot("achievements"));
        var at = collectors.Select(c => WindowRunner.Marked(output, "tasks-achievement-picture:" + c)).ToArray();
        // Takes each pair once: (0,1), (0,2), (1,2). More than 300 of 3249 pixels, about 9%, must
        // differ.
        for (int i = 0; i < at.Length; i++)
            for (int j = i + 1; j < at.Length; j++)
                Assert.True(PatchesDiffer(shot, at[i], at[j], 28) > 300, $"{collectors[i]} and {collectors[j]} look alike");
    }

    [Fact]
    public void A_card_task_is_filled_from_the_picker_started_sped_up_and_collected_with_the_reward_dealt()
    {
        // The level-up and its choice of three cards are worked through first, since their windows
        // come before the HUD can be used. The card-tasks command then prints the balances at
        // three moments: before the slot is filled, after the speed-up but before collecting, and
        // after the chest is collected.
        string script = $"""
            1 wait map
            +1 wait client-quiet
            +30 dev exp-to-level 3
            +1 wait levelup-close
            +1 tap levelup-close
            +1 wait choose-three-card:0
            +10 tap choose-three-card:0
            +1 wait choose-three-take
            +10 tap choose-three-take
            +1 wait map
            +30 wait hud-button:Tasks
            +0 tap hud-button:Tasks
            +1 wait tasks-card-row:0
            +1 dev card-tasks
            +20 shot {Shot("1-lore")}
            +0 mark tasks-card-row:0
            +0 mark tasks-card-slot:0
            +0 mark tasks-card-start:0
            +0 mark tasks-card-reward:0
            +1 tap tasks-card-slot:0
            +1 wait tasks-card-pick:0
            +20 shot {Shot("2-picker")}
            +0 mark tasks-card-pick:0
            +0 tap tasks-card-pick:0
            +20 shot {Shot("3-filled")}
            +0 tap tasks-card-start:0
            +1 wait tasks-card-speedup:0
            +20 shot {Shot("4-running")}
            +0 mark tasks-card-speedup:0
            +1 tap tasks-card-speedup:0
            +1 wait tasks-card-collect:0
            +1 dev card-tasks
            +0 tap tasks-card-collect:0
            +1 wait chest-card
            +10 tap chest-card
            +1 wait chest-face
            +30 shot {Shot("5-dealt")}
            +0 mark chest-face
            +1 wait chest-collect
            +10 tap chest-collect
            +1 wait tasks-card-row:0
            +1 dev card-tasks
            +0 tap tasks-tab:DailyTasks
            +1 wait tasks-card-reroll
            +20 shot {Shot("6-daily")}
            +0 mark tasks-card-reroll
            +1 quit
            """;
        string path = Path.Combine(_dir, "card-tasks.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, [.. WindowRunner.Midweek, "--dev-profile", "--input-script", path, "--frames", "30000"]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        WindowRunner.AssertNoErrorLine(output);
        Assert.True(File.Exists(Shot("6-daily")), "the script did not reach the daily tab: " + output);
        // Sped up for its 5 premium, then collected once for its 300 Lumen.
        Assert.Contains("card-task lore_first_patrol Complete cards 1", output);
        var balances = System.Text.RegularExpressions.Regex.Matches(output, @"card-tasks completed (\d+) stored \d+ level \d+ lumen (\d+) premium (\d+)");
        // One match per card-tasks step. The indices below rely on that, so another such step in
        // the script would shift them.
        Assert.Equal(3, balances.Count);
        int Value(int match, int group) => int.Parse(balances[match].Groups[group].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The speed-up alone leaves the completed count at 0; it rises only with collecting.
        Assert.Equal((0, 0, 1), (Value(0, 1), Value(1, 1), Value(2, 1)));
        // Each balance is compared across the one step that should change it: premium over the
        // speed-up, Lumen over the collecting. Premium 50 must become 45, and Lumen 1000 must
        // become 1300.
        Assert.Equal(Value(0, 3) - 5, Value(1, 3));
        Assert.Equal(Value(1, 2) + 300, Value(2, 2));

        ImageResult lore = WindowRunner.LoadShot(Shot("1-lore"));
        var row = WindowRunner.Marked(output, "tasks-card-row:0");
        Assert.True(Near(lore, row, TasksWindow.RowColor, 20), "the card-task row is not drawn");
        // The start waits for its card: its button is greyed (drawn in the luminance of its colour) while the slot is empty.
        Engine.Color button = ShellTemplates.ButtonColor;
        // The weights add up to 1, so the grey stays within the colour's range: (0.2, 0.5, 0.8)
        // gives 0.0598 + 0.2935 + 0.0912 = 0.4445 for all three channels.
        float luminance = 0.299f * button.R + 0.587f * button.G + 0.114f * button.B;
        Assert.True(Near(lore, WindowRunner.Marked(output, "tasks-card-start:0"), new Engine.Color(luminance, luminance, luminance), 20), "no greyed start button drawn");
        var slot = WindowRunner.Marked(output, "tasks-card-slot:0");
        Assert.True(WindowRunner.CountNear(lore, slot, 40, TaskDemandView.SlotColor, 20) > 200, "the empty slot is not drawn");
        // The picker's cell stands where the other rows were; the filled slot then shows the card's picture.
        ImageResult picker = WindowRunner.LoadShot(Shot("2-picker"));
        // The cell's point was marked with the picker open but is looked up in both shots, so the
        // change is measured against what stood there before.
        Assert.True(WindowRunner.CountChanged(lore, picker, WindowRunner.Marked(output, "tasks-card-pick:0"), 60) > 2000, "the picker shows no card");
        ImageResult filled = WindowRunner.LoadShot(Shot("3-filled"));
        Assert.True(WindowRunner.CountChanged(lore, filled, slot, 38) > 800, "the filled slot looks as it did empty");
        ImageResult running = WindowRunner.LoadShot(Shot("4-running"));
        Assert.True(Near(running, WindowRunner.Marked(output, "tasks-card-speedup:0"), ShellTemplates.ButtonColor, 20), "no speed-up button drawn");
        ImageResult dealt = WindowRunner.LoadShot(Shot("5-dealt"));
        // Uses the row's old place: the running task still shows there in the earlier shot, so a
        // large change means something else now covers it.
        Assert.True(WindowRunner.CountChanged(running, dealt, WindowRunner.Marked(output, "tasks-card-row:0"), 40) > 1000, "the chest window did not take the screen");
        ImageResult daily = WindowRunner.LoadShot(Shot("6-daily"));
        Assert.True(Near(daily, WindowRunner.Marked(output, "tasks-card-reroll"), ShellTemplates.ButtonColor, 20), "no redraw button on the daily tab");
        WindowRunner.AssertLayoutClean(output, 0, "1-lore", "2-picker", "4-running", "6-daily");
    }
}
