using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The timed events window in the real window, against the in-process server's roll event: the
/// HUD's events button opens it, a roll spins the roulette and stops it on the drop, and the chest
/// window deals the card the roll added before the events window comes back.
/// </summary>
public sealed class EventsWindowTests() : WindowTestFolder("korv-events-window-")
{
    // Pixels of a square around a point that differ between two screenshots.
    [Fact]
    public void A_roll_spins_the_roulette_onto_its_drop_and_the_chest_window_deals_the_granted_card()
    {
        string script = $"""
            1 wait map
            +30 dev events roll
            +1 wait events-held
            +1 wait hud-events
            +120 tap hud-events
            +1 wait events-roll
            +10 shot {Shot("1-open")}
            +0 mark events-roll
            +0 mark events-stopped
            +1 dev event-currency 300 roll
            +0 tap events-roll
            +1 wait events-spinning
            +6 shot {Shot("2-spin")}
            +0 mark events-spinning
            +1 wait chest-card
            +10 tap chest-card
            +1 wait chest-face
            +30 shot {Shot("3-drop")}
            +0 mark chest-face
            +1 wait chest-collect
            +10 tap chest-collect
            +1 wait events-roll
            +10 shot {Shot("4-back")}
            +0 mark events-stopped
            +1 quit
            """;
        var result = RunScriptFile("events", script, [.. WindowRunner.Midweek, "--dev-profile", "--frames", WindowRunner.UntilQuit]);
        string output = result.Output;
        Assert.Contains("event-currency 300", output);
        WindowRunner.AssertNoErrorLine(output);

        // Open: the roll button and the card in the roulette's middle are drawn.
        ImageResult open = WindowRunner.LoadShot(Shot("1-open"));
        var roll = WindowRunner.Marked(output, "events-roll");
        var middle = WindowRunner.Marked(output, "events-stopped");
        Assert.True(WindowRunner.CountNear(open, roll, 20, ShellTemplates.ButtonColor, 16) > 200, $"no roll button at {roll}");
        // The marker shows as a frame round the middle card, its top edge lit (a few levels paler than its colour).
        Assert.True(WindowRunner.CountNear(open, middle, 130, RollEventFrameController.MarkerColor, 30) > 300, $"no marked card in the roulette's middle at {middle}");
        // Mid-spin: the strip has moved under the marker.
        ImageResult spin = WindowRunner.LoadShot(Shot("2-spin"));
        Assert.True(Changed(open, spin, middle, 60) > 400, "the roulette does not spin");
        // The drop: the chest window shows the granted card face up, over a screen the events window left.
        ImageResult drop = WindowRunner.LoadShot(Shot("3-drop"));
        var face = WindowRunner.Marked(output, "chest-face");
        Assert.True(Changed(open, drop, face, 60) > 400, "the chest window shows no card");
        // Back: the events window again, its roulette standing on the dropped item.
        ImageResult back = WindowRunner.LoadShot(Shot("4-back"));
        Assert.Equal(middle, WindowRunner.MarkedAll(output, "events-stopped")[1]);
        Assert.True(WindowRunner.CountNear(back, middle, 130, RollEventFrameController.MarkerColor, 30) > 300, "the events window did not come back");
        WindowRunner.AssertLayoutClean(output, 0, "1-open", "4-back");
    }

    // A point of the events window, in the window's units from its middle, as a pixel of the 1280 x 720 screen (from the top).
    private static (int X, int Y) WindowPixel(float x, float y) => ((int)MathF.Round(640 + x * 0.9f), (int)MathF.Round(360 - y * 0.9f));

    [Fact]
    public void The_roulette_dragged_by_hand_moves_by_the_items_crossed_and_stays_where_it_was_left()
    {
        var middle = WindowPixel(0, RollEventFrameController.RouletteY);
        // Two and a half items to the left, in screen pixels: the strip moves on by two.
        int step = (int)MathF.Round(RollEventFrameController.RouletteItemWidth * 0.9f * 2.5f / 5f);
        int y = 720 - middle.Y;
        string script = $"""
            1 wait map
            +30 dev events roll
            +1 wait events-held
            +1 wait hud-events
            +120 tap hud-events
            +1 wait events-roll
            +10 shot {Shot("1-before")}
            +0 mark events-stopped
            +0 dev events-roulette
            +1 press {middle.X} {y}
            +2 move {middle.X - step} {y}
            +2 move {middle.X - 2 * step} {y}
            +2 move {middle.X - 3 * step} {y}
            +2 move {middle.X - 4 * step} {y}
            +2 move {middle.X - 5 * step} {y}
            +2 release {middle.X - 5 * step} {y}
            +20 shot {Shot("2-after")}
            +0 dev events-roulette
            +0 mark events-stopped
            +1 quit
            """;
        var result = RunScriptFile("drag", script, "--dev-profile", "--frames", WindowRunner.UntilQuit);
        string output = result.Output;
        WindowRunner.AssertNoErrorLine(output);
        var marked = WindowRunner.Marked(output, "events-stopped");
        Assert.True(Math.Abs(marked.X - middle.X) <= 3 && Math.Abs(marked.Y - middle.Y) <= 3, $"the roulette's middle is at {marked}, not at {middle}");
        var centred = System.Text.RegularExpressions.Regex.Matches(output, @"roulette centred (\d+) of (\d+)");
        Assert.Equal(2, centred.Count);
        int Value(int match, int group) => int.Parse(centred[match].Groups[group].Value, System.Globalization.CultureInfo.InvariantCulture);
        int count = Value(0, 2);
        Assert.True(count >= 3, $"a roulette of {count} items cannot show a drag of two");
        Assert.Equal((Value(0, 1) + 2) % count, Value(1, 1));
        // The strip stands half an item on from where it was: the middle's picture changed.
        ImageResult before = WindowRunner.LoadShot(Shot("1-before"));
        ImageResult after = WindowRunner.LoadShot(Shot("2-after"));
        Assert.True(Changed(before, after, middle, 60) > 400, "the dragged roulette looks as it did");
        WindowRunner.AssertLayoutClean(output, 0, "1-before", "2-after");
    }
}
