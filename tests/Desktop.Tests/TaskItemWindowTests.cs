using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// A single-step achievement of the tasks window's achievements tab in the real window: its row
/// shows the claim once the step is done, the claim pays once, and the row then shows the step
/// claimed in its plain colour; no error line on the way.
/// </summary>
public sealed class TaskItemWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-task-item-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    private static bool Near(ImageResult image, (int X, int Y) at, Engine.Color color, int radius = 6) =>
        WindowRunner.CountNear(image, at, radius, color, 30) > 0;

    [Fact]
    public void A_single_step_achievement_is_claimed_once_through_its_task_row()
    {
        string script = $"""
            1 wait map
            +30 dev claim-achievements
            +0 dev achievement-done
            +1 wait hud-button:Tasks
            +0 tap hud-button:Tasks
            +1 wait tasks-tab:Achievements
            +1 tap tasks-tab:Achievements
            +1 wait tasks-step:Social
            +0 wait tasks-achievement-claim
            +20 shot {Shot("ready")}
            +0 mark tasks-step:Social
            +0 mark tasks-achievement-claim
            +1 tap tasks-achievement-claim
            +1 wait tasks-step-claimed:Social
            +120 shot {Shot("claimed")}
            +0 mark tasks-step:Social
            +0 mark tasks-step-claimed:Social
            +0 dev claim-achievements
            +1 tap tasks-close
            +1 wait map
            +1 quit
            """;
        string path = Path.Combine(_dir, "steps.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", "30000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        Assert.DoesNotContain("Error", output);
        Assert.Contains("achievement done achieve_fblogin", output);
        // The claim was paid once: nothing is left to claim afterwards.
        Assert.Contains("achievements claimed 0", output);
        Assert.True(File.Exists(Shot("claimed")), "the claimed mark never showed: " + output);

        ImageResult ready = WindowRunner.LoadShot(Shot("ready"));
        Assert.True(Near(ready, WindowRunner.Marked(output, "tasks-step:Social"), TasksWindow.ReadyRowColor), "the ready step row is not drawn");
        Assert.True(Near(ready, WindowRunner.Marked(output, "tasks-achievement-claim"), ShellTemplates.ButtonColor, 20), "no claim button drawn");
        ImageResult claimed = WindowRunner.LoadShot(Shot("claimed"));
        var rowAt = WindowRunner.Marked(output, "tasks-step:Social");
        Assert.True(Near(claimed, rowAt, TasksWindow.RowColor), "the claimed step row is not in its plain colour");
        Assert.True(WindowRunner.CountNear(claimed, WindowRunner.Marked(output, "tasks-step-claimed:Social"), 30, TasksWindow.PopUpTextColor, 40) > 0, "the claimed mark is not drawn");
        // The achievements list ends inside the screen: its last rows scroll under the list's edge, none runs off the screen.
        WindowRunner.AssertLayoutClean(output, 2, "ready", "claimed");
    }
}
