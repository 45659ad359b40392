namespace Desktop.Tests;

/// <summary>
/// A start against a slow own server in the real window stands behind the waiter's "Connecting to the server...", which
/// a script names as <c>waiter</c> before start-up has finished: it waits for it and shoots it, and once the map is
/// shown the name is on the screen no more.
/// </summary>
public sealed class SlowStartWaiterWindowTests() : WindowTestFolder("korv-slow-start-waiter-")
{
    // Every answer comes this late: the start's few requests keep the waiter up for seconds, well within the time-out.
    private const string AnswerDelayMilliseconds = "600";

    [Fact]
    public void A_script_waits_for_the_starts_waiter_shoots_it_and_finds_it_gone_on_the_map()
    {
        string script = $"""
            1 wait waiter
            +0 mark waiter
            +2 shot {Shot("waiter")}
            +1 wait map
            +30 mark waiter
            +1 quit
            """;
        var result = RunScriptFile("waiter", script, "--dev-server-delay", AnswerDelayMilliseconds, "--frames", WindowRunner.UntilQuit);
        string output = result.Output;

        // Named at the screen's middle while it stands, where its line is drawn.
        var at = Marked(output, "waiter");
        Assert.True(Math.Abs(at.X - 640) <= 1 && Math.Abs(at.Y - 360) <= 1, $"the waiter named at {at}");
        var shot = Load("waiter");
        int light = 0;
        for (int x = 340; x <= 940; x += 2)
            for (int y = 340; y <= 380; y += 2)
                if (WindowRunner.Pixel(shot, x, y) is var (r, g, b) && r + g + b > 600) light++;
        Assert.True(light > 30, $"no line on the waiter ({light} light samples round the middle)");
        var corner = WindowRunner.Pixel(shot, 8, 711);
        Assert.True(corner.R + corner.G + corner.B < 90, $"the waiter's ground is not dark at the corner: {corner}");

        // On the map it is gone: the script's mark there finds nothing.
        Assert.Contains("'waiter' is not on the screen to mark", output);
    }
}
