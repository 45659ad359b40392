using static Desktop.Tests.WindowRunner;

namespace Desktop.Tests;

/// <summary>The battle HUD in the real window, mid-battle in the first story battle: its read-outs are drawn where the game says they are.</summary>
public sealed class HudWindowSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-hud-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_read_outs_deck_and_wave_button_are_drawn_in_their_colours_over_the_battle()
    {
        var result = Run(_dir, 1280, 720, "--battle", "sPVE_1", "--battle-autobuild", "--battle-seed", "20261227", "--frames", "300");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.Contains("state Active", result.Output);
        (byte R, byte G, byte B) At(string name) => PixelAtPoint(result, name);

        var hp = At("hud_hp");
        var lumen = At("hud_lumen");
        var wave = At("hud_wave");
        var bar = At("hud_bar");
        // Hit points red, Lumen gold, waves blue, on the dark bar.
        Assert.True(hp.R > 180 && hp.G < 90 && hp.B < 90, $"hit points {hp}");
        Assert.True(lumen.R > 200 && lumen.G > 150 && lumen.B < 90, $"Lumen {lumen}");
        Assert.True(wave.B > 190 && wave.R < 120 && wave.G > 100, $"waves {wave}");
        Assert.True(bar.R < 60 && bar.G < 60 && bar.B < 80 && bar.B > bar.R, $"bar {bar}");
        // The pause and speed buttons in their slate colour (the battle runs, so neither is greyed out or lit).
        foreach (var button in new[] { At("hud_pause"), At("hud_speed") })
            Assert.True(Distance(button, (60, 70, 100)) < 30, $"button {button}");
        // The first deck card holds the lightning spell (purple), the second slot is locked (grey).
        var card = At("hud_card0");
        var locked = At("hud_card1");
        Assert.True(card.R > card.G + 20 && card.B > card.G + 40, $"spell card {card}");
        Assert.True(Math.Abs(locked.R - locked.G) < 12 && Math.Abs(locked.G - locked.B) < 12 && locked.R < 70, $"locked slot {locked}");
        // The call-next-wave button in the waves' blue (bright or greyed), never the placeholder's magenta.
        var next = At("hud_next_wave");
        Assert.True(next.B > next.R + 60 && next.B > next.G + 20, $"next wave {next}");
    }
}
