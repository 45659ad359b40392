using System.Text.RegularExpressions;
using Korv.UserInterface;

namespace Desktop.Tests;

/// <summary>
/// The player talents window in the real window, with the developer profile, reached through its
/// development entry: taps craft a gun talent for five crystals, hasten it for gems, put it into the
/// open gun slot and boost it with a top crystal (the hasten asks its price first).
/// </summary>
public sealed class TalentsWindowTests() : WindowTestFolder("korv-talents-window-")
{
    [Fact]
    public void A_talent_is_crafted_hastened_slotted_and_boosted_by_taps()
    {
        string script = $"""
            1 wait map
            +1 wait client-quiet
            +30 dev talents
            +1 wait talents-tab:Gun
            +0 dev talents-state
            +0 tap talents-tab:Gun
            +20 tap talents-item:0
            +20 tap talents-buy
            +30 dev talents-state
            +0 tap talents-hasten
            +1 wait dialog-yes
            +10 tap dialog-yes
            +5 dev talents-state
            +1 wait talents-insert
            +10 dev talents-state
            +0 mark talents-slot:GunSlot0
            +0 shot {Shot("1-done")}
            +0 tap talents-insert
            +30 dev talents-state
            +0 shot {Shot("2-slotted")}
            +0 tap talents-slot:GunSlot0
            +1 wait talents-boost
            +10 tap talents-boost
            +30 dev talents-state
            +1 quit
            """;
        string path = Path.Combine(Dir, "talents.txt");
        File.WriteAllText(path, script);
        var run = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--frames", WindowRunner.UntilQuit);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.DoesNotContain("Error", run.Output);
        Assert.DoesNotContain("Exception", run.Output);
        var states = Regex.Matches(run.Output, @"^talents state crafting (\w+) slotted (\d+) crystals ([\d,]+) premium (\d+)\r?$", RegexOptions.Multiline)
            .Select(m => (m.Groups[1].Value, int.Parse(m.Groups[2].Value), m.Groups[3].Value, int.Parse(m.Groups[4].Value))).ToList();
        Assert.True(states.Count == 6, "the script did not reach its end: " + run.Output);
        int premium = states[0].Item4;
        Assert.Equal("none", states[0].Item1);
        Assert.StartsWith("5,", states[0].Item3, StringComparison.Ordinal);
        // Five crystals of level 0 went into the craft; hastening it paid the premium price of ten seconds' craft (one gem).
        Assert.Equal(("running", 0), (states[1].Item1, states[1].Item2));
        Assert.StartsWith("0,", states[1].Item3, StringComparison.Ordinal);
        Assert.Equal(premium - 1, states[2].Item4);
        // The profile's next tick finishes the hastened craft.
        Assert.Equal(("done", premium - 1), (states[3].Item1, states[3].Item4));
        Assert.Equal(("none", 1), (states[4].Item1, states[4].Item2));
        // The boost took the one top crystal.
        Assert.EndsWith(",1", states[4].Item3, StringComparison.Ordinal);
        Assert.EndsWith(",0", states[5].Item3, StringComparison.Ordinal);

        // The slot shows the talent once it is in.
        var slot = WindowRunner.Marked(run.Output, "talents-slot:GunSlot0");
        Assert.True(WindowRunner.CountChanged(WindowRunner.LoadShot(Shot("1-done")), WindowRunner.LoadShot(Shot("2-slotted")), slot, 30) > 200, "the gun slot shows no talent");
    }
}
