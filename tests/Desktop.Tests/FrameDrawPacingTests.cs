using Desktop.Backend;

namespace Desktop.Tests;

/// <summary>
/// Which of the window's frames are drawn and presented: a frame whose screen stands still (the game running unpaced
/// through start-up, or a fixed step's frame waiting on the server or on the clock) at most every interval, one that shows
/// nothing new once a second (twelve times a second where the window system tells nothing of the window's damage), one the
/// window system asks for at once, a frame a screenshot is taken of always, and a run's own skipped draws as the run asks.
/// </summary>
public class FrameDrawPacingTests
{
    // fixed step, target frame rate, waits on the server or the clock, a benchmark's measured frame → drawn by the interval
    [Theory]
    [InlineData(false, 60, false, false, false)] // a person's window at its rate
    [InlineData(false, 60, true, false, false)] // the same while a request is under way: paced by its rate, drawn each frame
    [InlineData(false, 0, false, false, true)] // start-up's unpaced frames
    [InlineData(false, 0, true, false, true)]
    [InlineData(true, 60, false, false, false)] // a script's frame that does not wait: drawn uncapped
    [InlineData(true, 0, false, false, false)] // a fixed step runs no frame unpaced
    [InlineData(true, 60, true, false, true)] // a script's frame behind a slow server or a maintenance
    [InlineData(true, 0, true, false, true)] // the same in start-up's connection stage
    [InlineData(true, 60, true, true, false)] // a benchmark's measured frame is drawn, waiting or not
    [InlineData(true, 60, false, true, false)]
    public void A_frame_whose_screen_stands_still_is_drawn_by_the_interval(bool fixedStep, int rate, bool waits, bool measured, bool expected) =>
        Assert.Equal(expected, WindowHost.DrawnByInterval(fixedStep, rate, waits, measured));

    [Theory]
    [InlineData(true, null, false)] // nothing presented yet: the window's first frame is drawn
    [InlineData(true, 0.0, true)]
    [InlineData(true, 0.1, true)]
    [InlineData(true, 0.2499, true)]
    [InlineData(true, 0.25, false)] // the interval has gone by
    [InlineData(true, 3.0, false)]
    [InlineData(false, 0.0, false)] // a frame not drawn by the interval is never held back
    [InlineData(false, 0.1, false)]
    public void A_frame_drawn_by_the_interval_is_held_back_until_the_interval_has_gone_by_since_the_last_present(bool byInterval, double? since, bool expected) =>
        Assert.Equal(expected, WindowHost.HeldBack(byInterval, since, WindowHost.UnpacedDrawInterval));

    // shows nothing new, the window system asked for the frame, a benchmark's measured frame, seconds since the last
    // present, the still interval → undrawn
    [Theory]
    [InlineData(true, false, false, null, 1.0, false)] // nothing presented yet: drawn
    [InlineData(true, false, false, 0.0, 1.0, true)] // a still dialog: drawn again once a second
    [InlineData(true, false, false, 0.9999, 1.0, true)]
    [InlineData(true, false, false, 1.0, 1.0, false)]
    [InlineData(true, false, false, 0.05, WindowHost.UntoldStillDrawInterval, true)] // where the window system tells nothing: twelve times a second
    [InlineData(true, false, false, 0.0834, WindowHost.UntoldStillDrawInterval, false)]
    [InlineData(true, true, false, 0.01, 1.0, false)] // uncovered, restored, refocused, moved or resized: drawn at once
    [InlineData(false, false, false, 0.0, 1.0, false)] // something new: drawn at once, with the focus or without it
    [InlineData(true, false, true, 0.0, 1.0, false)] // a benchmark's measured frames are all drawn
    [InlineData(false, false, true, 0.0, 1.0, false)]
    public void A_frame_that_shows_nothing_new_is_drawn_at_the_still_interval_or_when_the_window_system_asks(
        bool same, bool asked, bool measured, double? since, double interval, bool expected) =>
        Assert.Equal(expected, WindowHost.HeldForLook(same, asked, measured, since, interval));

    public static TheoryData<string, bool, bool, bool?, bool> DrawCases => new()
    {
        // case, screenshot due or asked for, held back, the run's skip (null: it never skips), drawn
        { "a plain frame", false, false, null, true },
        { "a frame held back", false, true, null, false },
        { "a shot of a frame held back", true, true, null, true },
        { "a frame the run skips", false, false, true, false },
        { "a frame the run draws", false, false, false, true },
        { "a shot of a frame the run skips", true, false, true, true },
        { "a shot of a frame held back that the run skips", true, true, true, true },
        { "a frame held back that the run would draw", false, true, false, false },
    };

    [Theory]
    [MemberData(nameof(DrawCases))]
    public void A_screenshots_frame_is_drawn_always_and_another_unless_held_back_or_skipped(string @case, bool shot, bool heldBack, bool? skips, bool expected)
    {
        Func<bool>? skipDraw = skips is { } s ? () => s : null;
        Assert.True(expected == WindowHost.Draws(shot, heldBack, skipDraw), @case);
    }

    // drawn, the run skips draws, held back → presented (and a screenshot asked for in it read back from it)
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, true, true)] // a shot's frame, drawn though held back
    [InlineData(true, true, true, true)]
    [InlineData(false, false, false, true)] // a run that never skips presents what its render left
    [InlineData(false, false, true, false)] // held back: the window's events are read alone, a shot waits for the next frame
    [InlineData(false, true, false, false)] // skipped by the run
    [InlineData(false, true, true, false)]
    public void An_undrawn_frame_is_presented_only_where_the_host_did_not_choose_to_leave_it(bool drawn, bool skips, bool heldBack, bool expected) =>
        Assert.Equal(expected, WindowHost.Presents(drawn, skips, heldBack));

    [Fact]
    public void A_wait_is_drawn_four_times_a_second_and_the_frame_after_it_at_once()
    {
        // Frames of 1/60 s that wait from the first to the 110th, then no more; the host's decisions frame by frame, on a
        // clock of the frames' own. Drawn by the interval of a quarter second: the first (nothing presented before it),
        // then every 15th (at 0.25, 0.5, … 1.75 s: 15, 30, … 105), 8 of the 110; then at once the first that waits no
        // more (110, only 5/60 s after 105), and each one after it.
        double? lastPresent = null;
        var drawnAt = new List<int>();
        for (int frame = 0; frame < 113; frame++)
        {
            double now = frame / 60.0;
            bool waiting = frame < 110;
            bool held = WindowHost.HeldBack(WindowHost.DrawnByInterval(fixedStep: true, 60, waiting, measured: false),
                lastPresent is { } at ? now - at : null, WindowHost.UnpacedDrawInterval);
            bool drawn = WindowHost.Draws(shot: false, held, skipDraw: null);
            if (!WindowHost.Presents(drawn, skips: false, held)) continue;
            drawnAt.Add(frame);
            lastPresent = now;
        }
        Assert.Equal([0, 15, 30, 45, 60, 75, 90, 105, 110, 111, 112], drawnAt);
    }
}
