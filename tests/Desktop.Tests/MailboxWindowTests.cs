/*
 * Drives the mailbox in a real game window and judges the run by its printed output and
 * screenshots. The test writes an input script into a temporary folder, and WindowRunner plays it
 * until its quit step. The script's shot steps save pictures and its mark steps print positions,
 * which the checks afterwards use to know where in a picture to look. Dispose removes the folder
 * with everything in it.
 */
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>The mailbox in the real window: the map's mail button opens it, and each tab's letter is read, taken or collected by taps.</summary>
public sealed class MailboxWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-mailbox-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    /// <summary>
    /// Scans one horizontal line, not a square: radius 6 tests 13 pixels, from 6 left of the point
    /// to 6 right, and one match is enough. Only X is clamped to the picture, so the point's Y must
    /// already lie inside it.
    /// </summary>
    private static bool Near(ImageResult shot, (int X, int Y) at, Engine.Color color, int radius = 6) =>
        Enumerable.Range(-radius, radius * 2 + 1).Any(d =>
            WindowRunner.Distance(WindowRunner.Pixel(shot, Math.Clamp(at.X + d, 0, shot.Width - 1), at.Y), WindowRunner.Rgb(color)) < 24);

    [Fact]
    public void The_three_tabs_collect_a_mines_reward_take_a_letter_and_deal_a_friends_help_in_the_chest()
    {
        // Each mark sits beside its shot, before the next tap changes the screen, so the position
        // fits the picture.
        string script = $"""
            1 wait map
            +30 dev mail
            +10 wait hud-button:Mail
            +0 tap hud-button:Mail
            +1 wait mailbox-row:0
            +20 shot {Shot("pvp")}
            +0 mark mailbox-row:0
            +0 tap mailbox-row:0
            +10 tap mailbox-collect:0
            +1 wait mailbox-goto:0
            +10 tap mailbox-goto:0
            +1 wait mailbox-popup
            +30 shot {Shot("popup")}
            +0 mark mailbox-popup
            +5 tap mailbox-tab:System
            +1 wait mailbox-take:0
            +10 tap mailbox-take:0
            +20 shot {Shot("taken")}
            +5 tap mailbox-tab:Friends
            +1 wait mailbox-collect:0
            +10 tap mailbox-collect:0
            +1 wait chest-card
            +20 shot {Shot("chest")}
            +1 quit
            """;
        string path = Path.Combine(_dir, "mail.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, [.. WindowRunner.Midweek, "--dev-profile", "--input-script", path, "--frames", WindowRunner.UntilQuit]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.Contains("mail 6", result.Output);
        Assert.DoesNotContain("Error", result.Output);

        // The script saves this picture after the pvp one, so its presence vouches for both before
        // either is loaded.
        Assert.True(File.Exists(Shot("popup")), "the script did not reach the pop-up: " + result.Output);
        // A row drawn in its colour where the script found it, and the pop-up panel beside the window.
        ImageResult pvp = WindowRunner.LoadShot(Shot("pvp"));
        Assert.True(Near(pvp, WindowRunner.Marked(result.Output, "mailbox-row:0"), MailboxMessage.RowColor), "no mailbox row drawn");
        ImageResult popUp = WindowRunner.LoadShot(Shot("popup"));
        // The panel's colour along its middle row, between the pictures it holds there (the letter's cards).
        var middle = WindowRunner.Marked(result.Output, "mailbox-popup");
        // Samples 31 points from 300 pixels left of the middle to 300 right, 20 apart.
        Assert.True(Enumerable.Range(-15, 31).Any(k => Near(popUp, (middle.X + 20 * k, middle.Y), ShellTemplates.DialogColor)), "no details pop-up drawn");
        Assert.True(File.Exists(Shot("taken")) && File.Exists(Shot("chest")), "the script did not reach the chest: " + result.Output);
    }
}
