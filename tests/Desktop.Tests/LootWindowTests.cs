using System.Globalization;
using System.Text.RegularExpressions;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The two plain loot windows in the real window: the reward window a boosted victory's loot opens
/// in and the simple-loot window of the simple-loot option, each given two cards by the script over
/// the map, drawn over it with the cards and the button, and claimed by that button back to the map.
/// </summary>
public sealed class LootWindowTests() : WindowTestFolder("korv-loot-window-")
{
    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    // Neither the window's ground nor the ground under any strength of the golden light behind the rewards.
    private static bool OffGround((byte R, byte G, byte B) p) =>
        Enumerable.Range(0, 21).All(i => WindowRunner.Distance(p, Rgb(Engine.Color.Lerp(ShellTemplates.WindowColor, UiPalette.Gold, i / 20f))) > 40);

    [Fact]
    public void The_reward_and_simple_loot_windows_show_their_cards_over_the_map_and_their_button_claims_them()
    {
        string script = $"""
            1 wait map
            +60 dev loot reward
            +1 wait reward-take
            +30 shot {Shot("reward")}
            +0 mark reward-take
            +1 tap reward-take
            +1 wait map
            +30 shot {Shot("map-after-reward")}
            +1 dev loot simple
            +1 wait simple-loot-close
            +30 shot {Shot("simple")}
            +0 mark simple-loot-close
            +1 tap simple-loot-close
            +1 wait map
            +30 shot {Shot("map-after-simple")}
            +1 quit
            """;
        string path = Path.Combine(Dir, "loot.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--input-script", path, "--frames", "4000");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        Assert.Equal(2, Regex.Matches(output, @"^loot \S+ \S+$", RegexOptions.Multiline).Count);

        foreach (var (shot, button) in new[] { ("reward", "reward-take"), ("simple", "simple-loot-close") })
        {
            var img = Load(shot);
            var at = Marked(output, button);
            Assert.True(WindowRunner.Distance(WindowRunner.Pixel(img, at.X, at.Y - 30), Rgb(ShellTemplates.ButtonColor)) <= 12, $"no claim button on the {shot} window");
            // The window covers the map, and its two cards stand out of the window's ground (bare, or lit by the
            // burst of light behind the rewards) in its upper half.
            Assert.True(ScreenRegions.Share(img, ScreenRegions.Area.Whole(img), p => WindowRunner.Distance(p, Rgb(WorldMapLayout.SeaColor)) < 12) < 0.01, $"the map shows through the {shot} window");
            Assert.True(ScreenRegions.Share(img, new ScreenRegions.Area(0, 80, 1280, 480), OffGround) > 0.02,
                $"no cards on the {shot} window");
        }
        // Claimed: the map is back with no window over it, its sea showing again.
        foreach (string shot in new[] { "map-after-reward", "map-after-simple" })
        {
            var img = Load(shot);
            Assert.True(ScreenRegions.Share(img, ScreenRegions.Area.Whole(img), p => WindowRunner.Distance(p, Rgb(WorldMapLayout.SeaColor)) < 12) > 0.2, $"no map on {shot}");
        }
        WindowRunner.AssertNoErrorLine(output);
    }
}
