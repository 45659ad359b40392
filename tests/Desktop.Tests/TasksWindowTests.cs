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
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-tasks-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    private static bool Near(ImageResult image, (int X, int Y) at, Engine.Color color, int radius = 6) =>
        WindowRunner.CountNear(image, at, radius, color, 30) > 0;

    [Fact]
    public void The_hud_opens_the_tasks_whose_job_and_achievement_are_claimed_once_with_the_badge_counted()
    {
        string script = $"""
            1 wait map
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
        var result = WindowRunner.Run(_dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", "30000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        Assert.DoesNotContain("Error", output);
        Assert.True(File.Exists(Shot("map")), "the script did not come back to the map: " + output);
        // Both claims were paid once: nothing is left to claim afterwards, and the HUD's badge is gone.
        Assert.Contains("achievements claimed 0", output);
        Assert.Contains("jobs finished 0", output);
        Assert.DoesNotContain("point hud-tasks-badge:1", output);

        ImageResult jobs = WindowRunner.LoadShot(Shot("jobs"));
        Assert.True(Near(jobs, WindowRunner.Marked(output, "tasks-job:0"), TasksWindow.ReadyRowColor), "the ready job row is not drawn");
        Assert.True(Near(jobs, WindowRunner.Marked(output, "tasks-job-claim:0"), ShellTemplates.ButtonColor, 20), "no claim button drawn");
        Assert.True(Near(jobs, WindowRunner.Marked(output, "tasks-tab:Jobs"), ShellTemplates.ButtonColor, 30), "the jobs tab is not marked");
        Assert.True(Near(jobs, WindowRunner.Marked(output, "tasks-tab:Achievements"), TasksWindow.TabColor, 30), "another tab is marked");
        // The claimed row turns back to the plain colour.
        ImageResult claimed = WindowRunner.LoadShot(Shot("claimed"));
        Assert.True(Near(claimed, WindowRunner.Marked(output, "tasks-job:0"), TasksWindow.RowColor), "the claimed job row is not in its plain colour");
        ImageResult achievements = WindowRunner.LoadShot(Shot("achievements"));
        Assert.True(Near(achievements, WindowRunner.Marked(output, "tasks-achievement-claim"), ShellTemplates.ButtonColor, 20), "no achievement claim button drawn");
    }
}
