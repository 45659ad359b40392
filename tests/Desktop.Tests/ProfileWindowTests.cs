using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>The player's card in the real window: a tap on the map's player badge opens it over the map.</summary>
public sealed class ProfileWindowTests() : WindowTestFolder("korv-profile-window-")
{
    [Fact]
    public void The_player_badge_opens_the_profile_window_with_its_frames()
    {
        string script = $"""
            1 wait map
            +30 wait map-player
            +0 tap map-player
            +1 wait profile-name
            +20 shot {Shot("profile")}
            +0 mark profile-frame
            +0 mark profile-name
            +1 quit
            """;
        string path = Path.Combine(Dir, "profile.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--input-script", path, "--frames", "3000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");

        ImageResult shot = WindowRunner.LoadShot(Shot("profile"));
        var (x, y) = WindowRunner.Marked(result.Output, "profile-frame");
        var frame = WindowRunner.Pixel(shot, x, y);
        Assert.True(WindowRunner.Distance(frame, WindowRunner.Rgb(ProfileAndOptionsLayout.EntryColor)) < 20, $"no player frame at {x},{y}: {frame}");
        // The name is drawn in the text colour somewhere along its label.
        var (nx, ny) = WindowRunner.Marked(result.Output, "profile-name");
        bool text = Enumerable.Range(-60, 120).Any(dx => WindowRunner.Distance(WindowRunner.Pixel(shot, nx + dx, ny), WindowRunner.Rgb(ShellTemplates.TextColor)) < 40);
        Assert.True(text, "no name text on the player frame");
    }
}
