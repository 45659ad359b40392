using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// The lesson check's look for room a message would stand in at its own size: a box of the message's size, the screen's margin in from
/// its edges and the message's gap off each thing to avoid, wherever it holds, corners and the room between things included.
/// </summary>
public sealed class LessonSightRoomTests
{
    private static readonly Vector2 Screen = new(800, 600);

    // A 300 by 100 box on an 800 by 600 screen, 10 in from its edges and 20 off each thing, among things as a test draws them.
    public static TheoryData<string, Rect[], bool> Screens => new()
    {
        { "an empty screen", [], true },
        { "a band across the middle leaving 250 above and below", [new Rect(0, 250, 800, 100)], true },
        // Above and below the band 130 each: 10 + 100 + 20 fit exactly; 120 each: they do not.
        { "a band leaving 130 above and below", [new Rect(0, 130, 800, 340)], true },
        { "a band leaving 120 above and below", [new Rect(0, 120, 800, 360)], false },
        // Only the room between two columns, 340 wide: 300 and a gap of 20 on each side fit exactly.
        { "two columns 340 apart", [new Rect(0, 0, 230, 600), new Rect(570, 0, 230, 600)], true },
        { "two columns 330 apart", [new Rect(0, 0, 235, 600), new Rect(565, 0, 235, 600)], false },
        // A corner is the only room left: 330 by 130 at the top right, beside an L of things.
        { "a corner beside an L", [new Rect(0, 0, 470, 600), new Rect(470, 0, 330, 470)], true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Room_is_found_where_the_box_fits_its_margins_off_the_edges_and_things(string what, Rect[] things, bool fits)
    {
        Vector2? room = LessonSight.FreeRoom(new Vector2(300, 100), things, Screen, 10f, 20f);
        Assert.True(fits == room.HasValue, $"{what}: room {(room is { } r ? $"at {r}" : "none")}");
        if (room is not { } at) return;
        var box = new Rect(at.X, at.Y, 300, 100);
        Assert.True(box.X >= 10f - 0.5f && box.Y >= 10f - 0.5f && box.XMax <= Screen.X - 10f + 0.5f && box.YMax <= Screen.Y - 10f + 0.5f, $"{what}: {box} leaves the screen's margin");
        foreach (Rect thing in things)
        {
            var grown = new Rect(thing.X - 19.5f, thing.Y - 19.5f, thing.Width + 39f, thing.Height + 39f);
            Assert.False(box.Overlaps(grown), $"{what}: {box} stands closer than 20 to {thing}");
        }
    }
}
