using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// An endless run in the real window: the woods zone's endless point, made ready, is tapped on the
/// map, its pop-up leads through the deck into the battle on two roads to one finish with the HUD's
/// stage read-out off, the run is won, its victory and loot lead back to the map, and the point
/// waits for its next round as the point that comes back next.
/// </summary>
public sealed class EndlessWindowTests() : WindowTestFolder("korv-endless-window-")
{
    private const string Endless = "Zone05_1/Endless";

    // The n-th (from 0) place the run printed for a mark, as screenshot pixels from the top-left.
    private static (int X, int Y) Marked(string output, string name, int nth) => WindowRunner.MarkedNth(output, name, nth);

    // From a point's middle to its marker's ring: past the kind's picture, inside the marker.
    private const int RingReach = (WorldMapLayout.StoryIconSize / 2 + WorldMapLayout.PointSize / 2) / 2;

    private static void Near(Engine.Color expected, (byte R, byte G, byte B) actual) => WindowRunner.AssertNearNotSea(expected, actual);

    // The point is readied for its last round: the developer profile's crew has the farm talent, whose
    // draw (from the profile's clock-seeded random source) would otherwise keep the won point up now and then.
    [Fact]
    public void The_woods_endless_point_plays_its_run_on_two_roads_from_the_map_and_back_and_then_waits_for_its_next_round()
    {
        string script = $"""
            1 wait map
            +5 dev pve-ready {Endless} last
            +1 wait choose-three-card:0
            +10 tap choose-three-card:0
            +1 wait choose-three-take
            +10 tap choose-three-take
            +1 wait map
            +5 dev travel {Endless}
            +90 shot {Shot("1-map")}
            +0 mark map-point:{Endless}
            +1 tap map-point:{Endless}
            +1 wait popup-attack
            +10 shot {Shot("2-popup")}
            +1 tap popup-attack
            +1 wait deck-attack
            +20 tap deck-attack
            +1 wait battle
            +200 shot {Shot("3-battle")}
            +0 dev battle-roads
            {WindowRunner.VictoryToMap}
            +5 dev travel {Endless}
            +1 wait map-point-next:{Endless}
            +90 shot {Shot("4-map")}
            +0 mark map-point:{Endless}
            +1 quit
            """;
        string path = Path.Combine(Dir, "endless.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--battle-autobuild", "--battle-speed", "4",
            "--frames", WindowRunner.UntilQuit, "--skip-battle-draws");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        string output = result.Output;
        WindowRunner.AssertNoErrorLine(output);

        // The run: two roads from two starts to one finish, no stage read-out, won and paid as an endless run.
        Assert.Contains("battle roads Endless 2 starts 2 finishes 1 stage hidden", output);
        Assert.Contains("battle Map05_ePvE won", output);
        Assert.Matches(@"battle mode Endless exp [1-9]\d*", output);

        // The ready point drawn on the map in the battle points' colour (its marker's ring, read above the
        // endless run's picture in its middle: the pop-up the travel opens stands beside the point, its
        // pointer's tip over the ring's side, on whichever side the panel fits).
        var before = Marked(output, "map-point:" + Endless, 0);
        Near(WorldMapLayout.PointColor, WindowRunner.Pixel(Load("1-map"), before.X, before.Y - RingReach));
        // The run's level, in the woods' colours, fills the screen, whichever layout the point drew (its
        // roads may take most of the board): no void shows the sky the battle's camera clears to (none
        // at all along the four edges, so the board reaches them), and what is not the brown of the
        // road, the wooden pads and their grey rims and foundation rings is mostly the woods' green ground.
        var battle = Load("3-battle");
        var sky = WindowRunner.Rgb(Korv.MapArtGenerator.LookOf(Korv.Biome.Woods).Sky);
        bool IsSky((byte R, byte G, byte B) p) => WindowRunner.Distance(p, sky) < 12;
        int edgeSky = 0, edges = 0;
        for (int x = 0; x < battle.Width; x += 2, edges += 2)
        {
            if (IsSky(WindowRunner.Pixel(battle, x, 0))) edgeSky++;
            if (IsSky(WindowRunner.Pixel(battle, x, battle.Height - 1))) edgeSky++;
        }
        for (int y = 0; y < battle.Height; y += 2, edges += 2)
        {
            if (IsSky(WindowRunner.Pixel(battle, 0, y))) edgeSky++;
            if (IsSky(WindowRunner.Pixel(battle, battle.Width - 1, y))) edgeSky++;
        }
        Assert.True(edgeSky == 0, $"the run's level leaves the sky {sky} at {edgeSky} of {edges} points of the screen's edges");
        int green = 0, brown = 0, skyInside = 0, all = 0;
        for (int y = 0; y < battle.Height; y += 4)
            for (int x = 0; x < battle.Width; x += 4, all++)
            {
                var p = WindowRunner.Pixel(battle, x, y);
                if (IsSky(p)) skyInside++;
                else if (p.G > p.R + 10 && p.G > p.B + 10) green++;
                else if (p.R > p.G && p.G > p.B && p.R - p.B >= 25) brown++;
                else if (Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) < 14) brown++;
            }
        Assert.True(skyInside < all / 100, $"the run's level does not fill the screen: {skyInside} of {all} pixels show the sky {sky}");
        Assert.True(green > (all - brown) / 2, $"the run's level is not in the woods' green: {green} green of {all - brown} pixels beside the road and the pads (their rims and rings included)");
        // Back on the map the won point waits for its next round, drawn as the point that comes back next
        // (the woods' only spent endless point), and its pop-up offers to bring it back at once.
        var after = Marked(output, "map-point:" + Endless, 1);
        Near(WorldMapLayout.NextColor, WindowRunner.Pixel(Load("4-map"), after.X, after.Y - RingReach));
        Assert.Contains("layout 4-map ok", output);
    }
}
