/*
 * Runs the game window once from a written input script, then judges the picture it saved. The
 * script wins the first battle, empties the chest and stops at the lesson message, where it takes
 * a screenshot and has the run print where the speaker and the bubble are. The test looks those
 * places up in the run's output and samples the screenshot around them, so script, marks and
 * picture must come from the same run.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Desktop.Tests;

/// <summary>
/// A new player's first lesson message on the map, after the first battle: the speaker beside the
/// bubble is a drawn picture (a face, a hat) in colours of its own, never a flat block.
/// </summary>
public sealed class TutorialSpeakerWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-tutorial-speaker-").FullName;

    public void Dispose()
    {
        // Pooled SQLite connections can keep a database file open after use, which can make the
        // folder's deletion fail, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    private static (int X, int Y) Marked(string output, string name) => WindowRunner.Marked(output, name);

    [Fact]
    public void The_first_lesson_message_is_spoken_by_a_drawn_face()
    {
        // Steps with tap-if cover what may not appear, such as the dialog or further chest cards.
        // Both marks follow the shot at +0, so the printed places match the saved picture.
        string script = $"""
            1 wait map
            +30 tap map-point:Zone01_Start/s1
            +1 wait popup-attack
            +10 tap popup-attack
            +1 wait deck-attack
            +20 tap deck-attack
            +1 wait battle
            +1 wait victory
            +5 tap victory
            +1 wait victory-prompt
            +10 tap victory
            +1 wait victory-loot
            +20 tap victory-continue
            +1 wait chest-card|dialog-yes
            +20 tap-if dialog-yes
            +1 wait chest-card
            +10 tap chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +10 tap-if chest-card
            +1 wait chest-collect
            +1 tap chest-collect
            +1 wait tutorial-message
            +40 shot {Shot("lesson")}
            +0 mark tutorial-speaker
            +0 mark tutorial-message
            +1 quit
            """;
        string path = Path.Combine(_dir, "speaker.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, "--input-script", path, "--battle-autobuild", "--keep-tutorial", "--battle-speed", "4", "--frames", "8000",
            "--skip-battle-draws");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.DoesNotMatch(@"\[Error\]", result.Output);

        var lesson = WindowRunner.LoadShot(Shot("lesson"));
        var speaker = Marked(result.Output, "tutorial-speaker");
        var bubble = Marked(result.Output, "tutorial-message");
        Assert.True(speaker.X < bubble.X, "the speaker stands beside the bubble, on its left");
        // Over the picture's inner square: several clearly different colours, none of them the dimmed map.
        var seen = new List<(byte R, byte G, byte B)>();
        for (int dy = -60; dy <= 60; dy += 10)
            for (int dx = -60; dx <= 60; dx += 10)
            {
                var p = WindowRunner.Pixel(lesson, speaker.X + dx, speaker.Y + dy);
                // A sample is kept only when it lies more than 60 from each colour already kept.
                // The first always enters the empty list, so a flat block ends with a count of 1.
                if (seen.All(s => WindowRunner.Distance(s, p) > 60)) seen.Add(p);
            }
        Assert.True(seen.Count >= 4, $"the speaker is drawn in {seen.Count} colours: {string.Join(", ", seen)}");
        var centre = WindowRunner.Pixel(lesson, speaker.X, speaker.Y);
        // The channels sum to at most 765; a tint leaving 30 % would bring even white to about
        // 229, below this limit.
        Assert.True(centre.R + centre.G + centre.B > 300, $"the speaker's face lies under the tint: {centre}");
    }
}
