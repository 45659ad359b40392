using Korv;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The start zone's raid in the real window: the first story win opens it on the map, its point is
/// drawn and tapped like any battle point, its pop-up leads through the deck into the raid battle,
/// the victory pays the raid's experience and the map shows the won raid waiting for its next round.
/// </summary>
public sealed class RaidWindowTests() : WindowTestFolder("korv-raid-window-")
{
    private const string First = "Zone01_Start/s1";
    private const string Raid = "Zone01_Start/Raid";

    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    // The n-th (from 0) place the run printed for a mark, as screenshot pixels from the top-left.
    private static (int X, int Y) Marked(string output, string name, int nth) => WindowRunner.MarkedNth(output, name, nth);

    private static void Near(Engine.Color expected, (byte R, byte G, byte B) actual) => WindowRunner.AssertNearNotSea(expected, actual);

    // One won battle from the pop-up's attack to the map again, whatever its loot opens.
    private static string Battle(string point, string tag) => $"""
        +1 tap map-point:{point}
        +1 wait popup-attack
        +10 shot {tag}-popup.png
        +0 mark popup-attack
        +1 tap popup-attack
        +1 wait deck-attack
        +20 tap deck-attack
        +1 wait battle
        +200 shot {tag}-battle.png
        {WindowRunner.VictoryToMap}
        """;

    [Fact]
    public void The_first_story_win_opens_the_raid_whose_point_plays_its_battle_from_the_map_and_pays_the_raid_experience()
    {
        string script = "1 wait map\n+30 mark map-point:" + First + "\n"
            + Battle(First, Path.Combine(Dir, "1")) + "\n"
            + $"""
            +40 shot {Shot("2-map")}
            +0 mark map-point:{Raid}
            """ + "\n"
            + Battle(Raid, Path.Combine(Dir, "3")) + "\n"
            + $"""
            +60 shot {Shot("4-map")}
            +0 mark map-point:{Raid}
            +1 quit
            """;
        string path = Path.Combine(Dir, "raid.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--input-script", path, "--battle-autobuild", "--battle-speed", "4", "--frames", "16000",
            "--skip-battle-draws");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;

        // Two battles won: the story point's (its one point of experience) and the raid's. A raid at
        // level 1 is easy and of difficulty 1: base 100 x 0.85 (easy) x 1.2 (first try) = 102.
        Assert.Contains("battle sPVE_1 won", output);
        Assert.Contains("battle mode Regular exp 1", output);
        Assert.Contains("battle Map01_Raid won", output);
        Assert.Contains("battle mode Raid exp 102", output);

        // The raid point drawn open on the map after the first win, in the battle points' colour (its marker's
        // ring, read beside the raid's picture in its middle).
        var map = Load("2-map");
        var point = Marked(output, "map-point:" + Raid, 0);
        Near(WorldMapLayout.PointColor, WindowRunner.Pixel(map, point.X - 23, point.Y));
        // Its pop-up's attack button in the button colour.
        var popUp = Load("3-popup");
        var attack = Marked(output, "popup-attack", 1);
        Near(ShellTemplates.ButtonColor, WindowRunner.Pixel(popUp, attack.X, attack.Y));
        // The raid's battle: its level's ground fills the screen.
        var battle = Load("3-battle");
        int green = 0, all = 0;
        for (int y = 0; y < battle.Height; y += 4)
            for (int x = 0; x < battle.Width; x += 4, all++)
            {
                var p = WindowRunner.Pixel(battle, x, y);
                if (p.G > p.R + 10 && p.G > p.B + 10) green++;
            }
        Assert.True(green > all * 0.3, "the raid's ground does not fill the screen");
        // Back on the map the won raid waits for its next round, drawn in the done colour.
        var after = Load("4-map");
        var waiting = Marked(output, "map-point:" + Raid, 1);
        Near(WorldMapLayout.DoneColor, WindowRunner.Pixel(after, waiting.X - 23, waiting.Y));
    }
}
