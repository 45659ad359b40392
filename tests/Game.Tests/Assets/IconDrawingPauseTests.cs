using System.Runtime;
using Engine;
using Korv;

namespace Game.Tests.Assets;

/// <summary>
/// The process-wide pause of the collections while an atlas's pictures are drawn: it never throws,
/// whatever the runtime says to it; it always ends, the drawing failing or not; and its end ends
/// only its own, never a pause another atlas began after it.
/// </summary>
public sealed class IconDrawingPauseTests : IDisposable
{
    // Small: a runtime whose heap has grown over many tests refuses large ones (it is told so, and the collections go on).
    private const long Budget = 16L * 1024 * 1024;

    private readonly World _world = World.CreateForTests();
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-icon-pause-").FullName;

    public IconDrawingPauseTests() => WaitForNoPause();

    public void Dispose()
    {
        Directory.Delete(_dir, true);
        GC.SuppressFinalize(this);
    }

    private static bool Paused => GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    // An atlas an earlier test began (the game's own, drawn on a pool thread) may still be drawing: its pause ends with it.
    private static void WaitForNoPause()
    {
        for (int i = 0; i < 1200 && Paused; i++) Thread.Sleep(100);
        Assert.False(Paused, "an earlier atlas's pause did not end");
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    [InlineData(long.MaxValue / 2)]
    public void A_budget_the_runtime_refuses_begins_no_pause_and_throws_nothing(long budget)
    {
        using (var pause = new IconAtlas.CollectionPause(budget))
        {
            Assert.False(pause.Started);
            Assert.False(Paused);
        }
        Assert.False(Paused);
    }

    [Fact]
    public void A_pause_asked_for_while_one_is_on_does_not_begin_and_its_end_leaves_the_first_on()
    {
        var first = new IconAtlas.CollectionPause(Budget);
        Assert.True(first.Started);
        int collections = GC.CollectionCount(0);
        using (var second = new IconAtlas.CollectionPause(Budget)) Assert.False(second.Started);
        // On, unless the rest of the process used up the budget meanwhile.
        Assert.True(Paused || GC.CollectionCount(0) != collections);
        first.Dispose();
        Assert.False(Paused);
    }

    [Fact]
    public void A_pause_the_budget_ended_does_not_end_a_pause_begun_after_it()
    {
        var first = new IconAtlas.CollectionPause(1024 * 1024);
        Assert.True(first.Started);
        // More than the budget: a collection ends the pause.
        var garbage = new List<byte[]>();
        for (int i = 0; i < 8; i++) garbage.Add(new byte[1024 * 1024]);
        GC.KeepAlive(garbage);
        Assert.False(Paused);
        var second = new IconAtlas.CollectionPause(Budget);
        Assert.True(second.Started);
        int collections = GC.CollectionCount(0);
        first.Dispose();
        Assert.True(Paused || GC.CollectionCount(0) != collections, "the first pause's end ended the second");
        second.Dispose();
        Assert.False(Paused);
        // Nothing is left begun: a pause begins again.
        using var third = new IconAtlas.CollectionPause(Budget);
        Assert.True(third.Started);
    }

    [Fact]
    public void The_pause_ends_with_the_drawing_whether_it_fails_or_not()
    {
        string file = Path.Combine(_dir, "icons.json"), colourFile = Path.Combine(_dir, "colour.json");
        File.WriteAllText(file, """{"width":32,"height":32,"icons":{"square":{"body":"<path fill=\"currentColor\" d=\"M8 8h16v16H8z\"/>"}}}""");
        // A picture that does not draw fails the drawing (as bad data) while other pictures are drawn.
        File.WriteAllText(colourFile, """{"icons":{"fine":{"body":"<path fill=\"#ff0000\" d=\"M0 0h32v32H0z\"/>"},"broken":{"body":"<g><path/>"}},"width":32,"height":32}""");
        Assert.Throws<InvalidDataException>(() => IconAtlas.Load(file, ["square", "fluent:fine", "fluent:broken"], null, colourFile));
        Assert.False(Paused);
        IconAtlas atlas = IconAtlas.Load(file, ["square", "fluent:fine"], null, colourFile);
        Assert.Equal(2, atlas.Count);
        Assert.False(Paused);
    }
}
