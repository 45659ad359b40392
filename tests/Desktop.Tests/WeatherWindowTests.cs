using static Desktop.Tests.WindowRunner;

namespace Desktop.Tests;

/// <summary>
/// A story battle in the real window with the night and a stream of fog clouds placed on the map:
/// the night darkens the level art away from the lights and a drifting cloud covers its tiles.
/// </summary>
public sealed class WeatherWindowTests() : WindowTestFolder("korv-weather-window-")
{
    private static int Sum((byte R, byte G, byte B) p) => p.R + p.G + p.B;

    [Fact]
    public void A_battle_at_night_with_fog_draws_the_dark_the_light_around_the_finish_and_a_cloud()
    {
        // The first stream cloud comes ten seconds into the battle and drifts in from the right; the
        // run's frames count from the battle's start and are one target frame of game time each, so
        // the screenshot comes 858 frames (14.3 s) into the battle however fast the machine draws. The
        // frames before it are stepped undrawn.
        var result = Run(Dir, 1280, 720, "--battle", "sPVE_1", "--battle-overview", "--battle-seed", "5",
            "--battle-event", "night_magic", "--battle-event", "global_fog_with_target_magic", "--frames", "858", "--skip-battle-draws");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");

        var dark = PixelAtPoint(result, "dark");
        var lit = PixelAtPoint(result, "lit");
        var fog = PixelAtPoint(result, "fog");
        // Ground far from every light is dark; ground in a light keeps its green.
        Assert.True(Sum(dark) < 120, $"dark ground {dark}");
        Assert.True(lit.G > lit.R && lit.G > lit.B && lit.G > dark.G + 40, $"lit ground {lit} vs dark {dark}");
        // The cloud is a light grey over whatever lies under it.
        Assert.True(fog.R > 150 && fog.G > 150 && fog.B > 150 && Math.Max(fog.R, Math.Max(fog.G, fog.B)) - Math.Min(fog.R, Math.Min(fog.G, fog.B)) < 50, $"fog {fog}");
    }
}
