using System.Globalization;
using System.Text.RegularExpressions;
using Korv.UserInterface;
using StbImageSharp;
using static Desktop.Tests.WindowRunner;

namespace Desktop.Tests;

/// <summary>
/// <c>./play</c> end to end in the real window, by a script of taps on the screens as they come:
/// the world map, the first story point's pop-up, its attack, the deck before the battle, the
/// battle (towers built on their own, the battle's x2 speed-up), the end-of-battle window with its
/// loot, continue, and the map again with the won point gone and the next one open. Each screen is
/// saved and checked by its pixels.
/// </summary>
public sealed class MapBattleLoopWindowTests : IDisposable
{
    private const string FirstPoint = "Zone01_Start/s1";
    private const string SecondPoint = "Zone01_Start/s2";
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-loop-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    private ImageResult Load(string name)
    {
        Assert.True(File.Exists(Shot(name)), $"no screenshot {name}");
        using var s = File.OpenRead(Shot(name));
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
    }

    // A point the script marked, as pixels from the top-left of the screenshots.
    private static (int X, int Y) Marked(string output, string name, int nth = 0)
    {
        var all = Regex.Matches(output, $@"point {Regex.Escape(name)} (-?\d+) (-?\d+)");
        Assert.True(all.Count > nth, $"point {name} not marked: {output}");
        var m = all[nth];
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), 719 - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static (byte R, byte G, byte B) Rgb(Engine.Color c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    // The share of the screenshot's pixels the test accepts.
    private static double Share(ImageResult img, Func<(byte R, byte G, byte B), bool> accept)
    {
        int hits = 0;
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
                if (accept(Pixel(img, x, y))) hits++;
        return hits / (img.Width / 2.0 * (img.Height / 2.0));
    }

    private static bool Yellow((byte R, byte G, byte B) p) => p.R > 200 && p.G > 150 && p.B < 110;

    private static bool Orange((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 110 and < 180 && p.B < 90;

    [Fact]
    public void The_map_point_attacks_through_the_deck_into_a_won_battle_whose_loot_is_claimed_back_to_the_map()
    {
        string script = $"""
            1 wait map
            +30 shot {Shot("1-map")}
            +0 mark map-point:{FirstPoint}
            +1 tap map-point:{FirstPoint}
            +1 wait popup-attack
            +10 shot {Shot("2-popup")}
            +0 mark popup-attack
            +1 tap popup-attack
            +1 wait deck-attack
            +20 shot {Shot("3-deck")}
            +0 mark deck-attack
            +1 tap deck-attack
            +1 wait battle
            +240 shot {Shot("4-battle")}
            +1 wait victory
            +5 shot {Shot("5-victory")}
            +1 tap victory
            +1 wait victory-loot
            +20 shot {Shot("6-loot")}
            +0 mark victory-loot
            +1 tap victory-continue
            +1 wait map|dialog-yes
            +20 tap-if dialog-yes
            +1 wait map
            +40 shot {Shot("7-map")}
            +0 mark map-point:{SecondPoint}
            +0 mark map-point:{FirstPoint}
            +1 quit
            """;
        string path = Path.Combine(_dir, "loop.txt");
        File.WriteAllText(path, script);
        var result = Run(_dir, 1280, 720, "--input-script", path, "--battle-autobuild", "--battle-speed", "2", "--frames", "9000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;

        // The map: the first story point's marker where the map shows it.
        var map = Load("1-map");
        var first = Marked(output, "map-point:" + FirstPoint);
        Assert.True(Yellow(Pixel(map, first.X, first.Y)), $"first point {Pixel(map, first.X, first.Y)}");

        // Its pop-up with the attack button over the map.
        var popUp = Load("2-popup");
        var attack = Marked(output, "popup-attack");
        Assert.True(Orange(Pixel(popUp, attack.X, attack.Y)), $"attack {Pixel(popUp, attack.X, attack.Y)}");
        Assert.False(Orange(Pixel(map, attack.X, attack.Y)), "the attack button was there before the tap");

        // The deck before the battle covers the map, with its own attack button.
        var deck = Load("3-deck");
        var deckAttack = Marked(output, "deck-attack");
        Assert.True(Orange(Pixel(deck, deckAttack.X, deckAttack.Y)), $"deck attack {Pixel(deck, deckAttack.X, deckAttack.Y)}");
        Assert.True(Share(deck, p => Yellow(p)) < 0.001, "the map's point shows through the deck");

        // The battle: the level's ground fills the screen, and towers were built on it.
        var battle = Load("4-battle");
        Assert.True(Share(battle, p => p.G > p.R + 10 && p.G > p.B + 10) > 0.3, "the battle's ground does not fill the screen");
        Assert.Contains("Development helpers take over the battle on " + FirstPoint, File.ReadAllText(LatestLog()));

        // The end-of-battle window: the win's header, no defeat's.
        var victory = Load("5-victory");
        var won = Rgb(VictoryWindow.VictoryColor);
        var lost = Rgb(VictoryWindow.DefeatColor);
        Assert.True(Share(victory, p => Distance(p, won) < 12) > 0.05, "no victory header");
        Assert.True(Share(victory, p => Distance(p, lost) < 12) < 0.001, "a defeat header");

        // The reward screen brings the loot cell in where the first screen had none.
        var loot = Load("6-loot");
        var cell = Marked(output, "victory-loot");
        Assert.True(Distance(Pixel(loot, cell.X, cell.Y), Pixel(victory, cell.X, cell.Y)) > 60,
            $"loot cell {Pixel(loot, cell.X, cell.Y)} vs the first screen {Pixel(victory, cell.X, cell.Y)}");

        // Back on the map: the won point has left it, the next one is open and shown.
        var after = Load("7-map");
        var second = Marked(output, "map-point:" + SecondPoint);
        Assert.True(Yellow(Pixel(after, second.X, second.Y)), $"second point {Pixel(after, second.X, second.Y)}");
        Assert.Single(Regex.Matches(output, $@"point map-point:{Regex.Escape(FirstPoint)} "));
        Assert.Contains($"story {FirstPoint} Unlocked 1", output);
        Assert.Contains($"story {SecondPoint} Visible 0", output);
    }

    private string LatestLog() =>
        Directory.GetFiles(Path.Combine(_dir, "data", "Logs")).OrderBy(f => File.GetLastWriteTimeUtc(f)).Last();
}
