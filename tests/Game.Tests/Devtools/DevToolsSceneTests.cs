/*
 * Tests the development tools scene, which the constructor builds afresh in a test world for every
 * case. The keyboard tests feed characters through Type and watch both the text and the onDone
 * event. The memory tests check the number format on its own, then step the world with time
 * stopped and count label refreshes from a replaced source of figures.
 */
using System.Globalization;
using Engine;
using Korv;

namespace Game.Tests.Devtools;

/// <summary>The development tools scene: the keyboard entry and the memory labels.</summary>
public sealed class DevToolsSceneTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    private readonly DevToolsScene.Handles _scene;

    public DevToolsSceneTests() => _scene = DevToolsScene.Build(_world);

    public void Dispose() => World.Reset();

    [Fact]
    public void The_keyboard_keeps_digits_short_lower_case_names_and_hands_the_text_on_at_enter()
    {
        Keyboard keyboard = _scene.Keyboard;
        var done = new List<string>();
        keyboard.onDone += done.Add;
        // Nothing has selected the keyboard yet, so the letters are ignored and the starting text
        // stays.
        keyboard.Type("abc");
        Assert.Equal("Player", keyboard.Text);

        keyboard.Select();
        // From "Player" (6): a to d fit (10 characters), e and f are dropped, digits still go in; capitals, blanks and marks never.
        keyboard.Type("abcdefA .9");
        Assert.Equal("Playerabcd9", keyboard.Text);
        Assert.Empty(done);
        // Enter ends the entry mid-frame; the rest of the frame's characters still count.
        keyboard.Type("1\n2");
        Assert.Equal(["Playerabcd91"], done);
        Assert.Equal("Playerabcd912", keyboard.Text);
        Assert.False(keyboard.Active);
        Assert.Equal("Handed on: Playerabcd91", _scene.HandedOn.Text);

        keyboard.Select();
        // Two backspaces take "Playerabcd912" back to "Playerabcd9", and a carriage return ends
        // the entry just as a line feed does.
        keyboard.Type("\b\b\r");
        Assert.Equal("Playerabcd9", done[^1]);
        keyboard.Select();
        // Selecting twice in a row hands nothing on, so the count stays at the two entries ended
        // by Enter.
        keyboard.Select();
        Assert.Equal(2, done.Count);
        // Create returns the keyboard that already exists, even when asked to put one on a
        // different object.
        Assert.Same(keyboard, Keyboard.Create(new SceneObject("Other")));
    }

    [Fact]
    public void Backspace_on_an_empty_text_does_nothing()
    {
        Keyboard keyboard = _scene.Keyboard;
        keyboard.Select();
        // "Player" has six characters, so the last two of the eight backspaces meet an empty text;
        // the 7 shows that typing still works afterwards.
        keyboard.Type(new string('\b', 8) + "7");
        Assert.Equal("7", keyboard.Text);
    }

    /// <summary>
    /// Values below one megabyte have no leading zero. In the last row 1,048,576 * 37 / 3 is
    /// 12,932,437 bytes in whole numbers, which is 12.333 megabytes and shows as 12.33.
    /// </summary>
    [Theory]
    [InlineData(1024L * 1024, "1.00")]
    [InlineData(512L * 1024, ".50")]
    [InlineData(0L, ".00")]
    [InlineData(1024L * 1024 * 37 / 3, "12.33")]
    public void Memory_figures_show_megabytes_with_two_decimals(long bytes, string shown)
    {
        CultureInfo old = CultureInfo.CurrentCulture;
        // The expected texts use a point as decimal mark, so the culture is fixed for the call and
        // put back even if the assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(shown, MemoryUsageCounter.Megabytes(bytes));
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    [Fact]
    public void The_memory_labels_refresh_after_more_than_half_a_second_of_real_time_also_while_paused()
    {
        MemoryUsageCounter counter = _scene.Memory;
        long used = 0;
        // Every read reports one megabyte more than the last, so a label can match used only if it
        // was filled from the newest read.
        counter.Source = () => new MemoryFigures(++used * 1024 * 1024, 0, 0, 0, 0, 0);
        int before = counter.Refreshes;
        // Game time stands still from here, so a counter that added up scaled time would never
        // refresh.
        Time.TimeScale = 0f;
        try
        {
            // 0.2 s frames: the time passes 0.5 s after the third, and the fourth frame refreshes.
            for (int i = 0; i < 3; i++) _world.Step(0.2f);
            Assert.Equal(before, counter.Refreshes);
            _world.Step(0.2f);
            Assert.Equal(before + 1, counter.Refreshes);
            Assert.EndsWith(" UsedHeap", _scene.MemoryLabels[5].Text, StringComparison.Ordinal);
            Assert.StartsWith(MemoryUsageCounter.Megabytes(used * 1024 * 1024), _scene.MemoryLabels[5].Text, StringComparison.Ordinal);
            Assert.EndsWith(" UnusedReserved", _scene.MemoryLabels[0].Text, StringComparison.Ordinal);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }
}
