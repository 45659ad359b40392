using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The timed events window in the real window, against the in-process server's roll event: the
/// HUD's events button opens it, a roll spins the roulette and stops it on the drop, and the chest
/// window deals the card the roll added before the events window comes back.
/// </summary>
public sealed class EventsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-events-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    // Pixels of a square around a point that differ between two screenshots.
    private static int Changed(ImageResult a, ImageResult b, (int X, int Y) at, int half)
    {
        int count = 0;
        for (int dy = -half; dy <= half; dy++)
            for (int dx = -half; dx <= half; dx++)
            {
                int x = Math.Clamp(at.X + dx, 0, a.Width - 1), y = Math.Clamp(at.Y + dy, 0, a.Height - 1);
                if (WindowRunner.Distance(WindowRunner.Pixel(a, x, y), WindowRunner.Pixel(b, x, y)) > 30) count++;
            }
        return count;
    }

    [Fact]
    public void A_roll_spins_the_roulette_onto_its_drop_and_the_chest_window_deals_the_granted_card()
    {
        string script = $"""
            1 wait map
            +30 dev events roll
            +1 wait hud-events
            +120 tap hud-events
            +1 wait events-roll
            +10 shot {Shot("1-open")}
            +0 mark events-roll
            +0 mark events-stopped
            +1 dev event-currency 300 roll
            +0 tap events-roll
            +1 wait events-spinning
            +6 shot {Shot("2-spin")}
            +0 mark events-spinning
            +1 wait chest-card
            +10 tap chest-card
            +1 wait chest-face
            +30 shot {Shot("3-drop")}
            +0 mark chest-face
            +1 wait chest-collect
            +10 tap chest-collect
            +1 wait events-roll
            +10 shot {Shot("4-back")}
            +0 mark events-stopped
            +1 quit
            """;
        string path = Path.Combine(_dir, "events.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", "30000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        Assert.Contains("event-currency 300", output);
        Assert.DoesNotMatch(@"\[Error\]", output);

        // Open: the roll button and the card in the roulette's middle are drawn.
        ImageResult open = WindowRunner.LoadShot(Shot("1-open"));
        var roll = WindowRunner.Marked(output, "events-roll");
        var middle = WindowRunner.Marked(output, "events-stopped");
        Assert.True(WindowRunner.CountNear(open, roll, 20, ShellTemplates.ButtonColor, 16) > 200, $"no roll button at {roll}");
        Assert.True(WindowRunner.CountNear(open, middle, 130, RollEventFrameController.MarkerColor, 20) > 300, $"no marked card in the roulette's middle at {middle}");
        // Mid-spin: the strip has moved under the marker.
        ImageResult spin = WindowRunner.LoadShot(Shot("2-spin"));
        Assert.True(Changed(open, spin, middle, 60) > 400, "the roulette does not spin");
        // The drop: the chest window shows the granted card face up, over a screen the events window left.
        ImageResult drop = WindowRunner.LoadShot(Shot("3-drop"));
        var face = WindowRunner.Marked(output, "chest-face");
        Assert.True(Changed(open, drop, face, 60) > 400, "the chest window shows no card");
        // Back: the events window again, its roulette standing on the dropped item.
        ImageResult back = WindowRunner.LoadShot(Shot("4-back"));
        Assert.Equal(middle, WindowRunner.MarkedAll(output, "events-stopped")[1]);
        Assert.True(WindowRunner.CountNear(back, middle, 130, RollEventFrameController.MarkerColor, 20) > 300, "the events window did not come back");
        WindowRunner.AssertLayoutClean(output, 0, "1-open", "4-back");
    }
}
