/*
 * Tests which engine log entries the development console lists, how it drops repeats and old
 * entries, and how its window follows the list. The constructor silences the log's output and
 * makes one console; messages go in through EngineLog and are read back from Messages, CanShow and
 * View. The window is brought up to date by a world step, so tests of it log first and step
 * afterwards. Output is static and is restored in Dispose.
 */
using Engine;
using Korv;

namespace Game.Tests.Devtools;

/// <summary>The development console: what it lists of the engine's log, and its window.</summary>
public sealed class DevelopmentConsoleTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    private readonly TextWriter? _oldOutput = EngineLog.Output;
    private readonly DevelopmentConsole _console;

    public DevelopmentConsoleTests()
    {
        EngineLog.Output = null;
        _console = new SceneObject("Console").AddComponent<DevelopmentConsole>();
    }

    public void Dispose()
    {
        World.Reset();
        EngineLog.Output = _oldOutput;
    }

    [Fact]
    public void Errors_and_exceptions_are_listed_once_whatever_their_time_and_nothing_else_opens_the_window()
    {
        EngineLog.Warning("a warning");
        EngineLog.Log("a message");
        EngineLog.Assert(false, "an assert");
        Assert.False(_console.CanShow);

        EngineLog.Error("# [28-23:01:04] [Net] [Error] connection lost");
        // Only the bracketed time differs from the line before, so it counts as a repeat and the
        // first wording is the one kept. Exceptions are compared and listed as type name and
        // message.
        EngineLog.Error("# [28-23:05:59] [Net] [Error] connection lost");
        EngineLog.Exception(new InvalidOperationException("bad state"));
        EngineLog.Exception(new InvalidOperationException("bad state"));
        Assert.Equal(["# [28-23:01:04] [Net] [Error] connection lost", "InvalidOperationException: bad state"], _console.Messages);
        Assert.True(_console.CanShow);
    }

    [Fact]
    public void A_message_inside_a_longer_listed_one_is_its_own_message()
    {
        EngineLog.Error("loading asset tower_1 failed: file missing");
        // Both this text and the next are contained in the first message; a repeat check that
        // searched for part of a text would lose them.
        EngineLog.Error("file missing");
        EngineLog.Error("loading asset tower_1 failed");
        Assert.Equal(3, _console.Messages.Count);
    }

    [Fact]
    public void At_most_200_are_kept_the_oldest_going_first()
    {
        // Numbers 0 to 204 make 205 messages, so the first five fall out and "error 5" becomes the
        // oldest.
        for (int i = 0; i < 205; i++) EngineLog.Error("error " + i);
        Assert.Equal(DevelopmentConsole.MaxMessages, _console.Messages.Count);
        Assert.Equal("error 5", _console.Messages[0]);
        Assert.Equal("error 204", _console.Messages[^1]);
        // A message dropped from the list is new again; a kept one is still a repeat.
        EngineLog.Error("error 0");
        EngineLog.Error("error 204");
        // "error 0" went in as new and pushed out "error 5"; "error 204" was still listed, so it
        // added nothing and the last place did not change.
        Assert.Equal("error 0", _console.Messages[^1]);
        Assert.Equal(DevelopmentConsole.MaxMessages, _console.Messages.Count);
    }

    [Fact]
    public void Close_hides_until_a_new_message_and_clear_forgets_what_was_listed()
    {
        EngineLog.Error("first");
        _console.Close();
        // A repeat of a listed message must not reopen a window that was closed; the list still
        // remembers it, and only a message not yet listed brings the window back.
        EngineLog.Error("first");
        Assert.False(_console.CanShow);
        EngineLog.Error("second");
        Assert.True(_console.CanShow);

        _console.Clear();
        Assert.False(_console.CanShow);
        // Close keeps the list but Clear empties it, so the same text now counts as new and shows
        // the window again.
        EngineLog.Error("first");
        Assert.Equal(["first"], _console.Messages);
        Assert.True(_console.CanShow);
    }

    [Fact]
    public void The_window_shows_the_list_in_red_and_hides_when_closed()
    {
        // With nothing to show, a step creates no view at all; it comes into being at the first
        // step after an error.
        _world.Step(0.1f);
        Assert.Null(_console.View);
        EngineLog.Error("first");
        EngineLog.Error("second");
        _world.Step(0.1f);
        var view = Assert.IsType<SceneObject>(_console.View);
        Assert.True(view.ActiveInHierarchy);
        var text = view.Transform.Find("Text")!.SceneObject.GetComponent<Engine.Ui.UILabel>()!;
        Assert.Equal("first\nsecond", text.Text);
        Assert.Equal(Color.Red, text.Color);
        Assert.Equal(DevelopmentConsole.Title, view.Transform.Find("Title")!.SceneObject.GetComponent<Engine.Ui.UILabel>()!.Text);

        _console.Close();
        _world.Step(0.1f);
        Assert.False(view.ActiveInHierarchy);
    }

    /// <summary>
    /// The size runs from 15 to 35 as 15 + 20 * slider, so 0.045 gives 15.9. The label gets the
    /// whole part, 15, while FontSize keeps the fraction.
    /// </summary>
    [Theory]
    [InlineData(0f, 15f, 15)]
    [InlineData(0.5f, 25f, 25)]
    [InlineData(1f, 35f, 35)]
    [InlineData(0.045f, 15.9f, 15)]
    public void The_slider_sets_the_text_size_within_its_bounds_drawn_at_its_whole_part(float slider, float size, int drawn)
    {
        Assert.Equal(20f, _console.FontSize);
        EngineLog.Error("first");
        _world.Step(0.1f);
        var text = _console.View!.Transform.Find("Text")!.SceneObject.GetComponent<Engine.Ui.UILabel>()!;
        Assert.Equal(20, text.FontSize);

        // No step follows: moving the slider has to reach the size and the label that is already
        // there straight away.
        _console.FontSlider!.Value = slider;
        Assert.Equal(size, _console.FontSize, 3);
        Assert.Equal(drawn, text.FontSize);
    }

    /// <summary>
    /// Values past either end go to the nearer bound. NaN has no nearer bound and leaves the size
    /// at 20, the value a new console has.
    /// </summary>
    [Theory]
    [InlineData(3f, 15f)]
    [InlineData(90f, 35f)]
    [InlineData(float.NaN, 20f)]
    public void A_size_set_out_of_bounds_is_kept_within_them(float set, float kept)
    {
        _console.FontSize = set;
        Assert.Equal(kept, _console.FontSize);
    }

    // A run whose console is made once the game's tables stand lists from the process's start: the errors logged before
    // the console (on any thread) are its first messages, in order, and only the first console made takes them.
    [Fact]
    public void Errors_logged_before_the_console_is_made_are_its_first_messages_where_the_run_lists_from_the_start()
    {
        // The console from the constructor must go first, since it would be listening already. The
        // next error then has no listener and must not turn up later.
        SceneObject.DestroyImmediate(_console.SceneObject);
        EngineLog.Error("before the listing began");
        DevelopmentConsole.ListFromStart();
        EngineLog.Error("# [28-23:01:04] [Client] [Error] preferences damaged");
        var other = new Thread(() => EngineLog.Exception(new InvalidOperationException("on another thread")));
        other.Start();
        // Joining the thread fixes the order, so its exception is sure to come before the later
        // entries.
        other.Join();
        EngineLog.Warning("a warning");
        // This differs from an earlier entry only in its time, so the repeat rule has to hold for
        // messages gathered before a console exists as well.
        EngineLog.Error("# [28-23:01:09] [Client] [Error] preferences damaged");

        var console = new SceneObject("Later").AddComponent<DevelopmentConsole>();
        EngineLog.Error("after the console");
        Assert.Equal(["# [28-23:01:04] [Client] [Error] preferences damaged", "InvalidOperationException: on another thread", "after the console"], console.Messages);
        _world.Step(0.1f);
        Assert.True(console.View is { ActiveInHierarchy: true });

        // The first console has taken the gathered messages, so this one starts empty; from here
        // on both hear new errors independently.
        var second = new SceneObject("Second").AddComponent<DevelopmentConsole>();
        Assert.Empty(second.Messages);
        EngineLog.Error("for both");
        Assert.Equal("for both", console.Messages[^1]);
        Assert.Equal(["for both"], second.Messages);
    }

    [Fact]
    public void A_destroyed_console_stops_listening()
    {
        SceneObject.DestroyImmediate(_console.SceneObject);
        // A handler left on the static log would still add this to the destroyed console's list.
        EngineLog.Error("after");
        Assert.Empty(_console.Messages);
    }
}
