using System.Numerics;
using Engine;
using Korv.UserInterface;

namespace Desktop.Tests;

/// <summary>
/// What a lesson's step keeps whole of what its words introduce and of what its next step asks for: a row of a list is not cut by the
/// edge of the tint's hole, a row the screen may leave no room beside lies under the message only where no room is left for it
/// elsewhere, and the walk finds a message lying on the control the next step of its lesson asks the player to tap. The screens are
/// boxes as a test draws them, in pixels, y up.
/// </summary>
public sealed class LessonSightIntroducedTests
{
    // A square hole lighting a list's three lowest rows, 60 high with 10 between them, from y 100 to 300, and the row over them.
    private static readonly Rect Hole = new(100, 100, 600, 200);

    public static TheoryData<string, TintType, Rect, bool> Rows => new()
    {
        // The row over the lit ones, its bottom 8 pixels in the hole (the hole's margin reaching past the gap): cut.
        { "the row over the lit ones, 8 pixels of it lit", TintType.Square, new Rect(110, 292, 580, 60), true },
        // Its bottom 3 pixels in the hole are the hole's slack: the edge runs along it.
        { "the row over the lit ones, 3 pixels of it lit", TintType.Square, new Rect(110, 297, 580, 60), false },
        { "the row over the lit ones, clear of the hole", TintType.Square, new Rect(110, 310, 580, 60), false },
        { "a lit row, wholly inside", TintType.Square, new Rect(110, 230, 580, 60), false },
        // A round hole of the same box cuts a row lying across its rim.
        { "a row across a round hole's rim", TintType.Circle, new Rect(110, 250, 580, 60), true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_thing_the_holes_edge_cuts_across_is_found(string what, TintType type, Rect row, bool cut) =>
        Assert.True(LessonSight.HoleCuts(type, Hole, row) == cut, $"{what}: cut {!cut}");

    // The rows over the lit ones the words introduce: under the message, a plain name is out of sight; a room: one only where the screen
    // holds the message somewhere clear of them.
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void A_row_the_words_introduce_lies_under_the_message_only_where_no_room_is_left(bool roomAsked, bool roomElsewhere, bool found)
    {
        string? why = LessonSight.UnderMessage("Bubble/Background over Grid/League02/Name", roomAsked, () => roomElsewhere ? new Vector2(40, 500) : null);
        Assert.True(found == why is not null, why ?? "(none)");
        if (found) Assert.StartsWith("under the lesson's Bubble/Background over Grid/League02/Name", why, StringComparison.Ordinal);
    }

    // A walk's output: the chest's first message lies on its Shuffle button, which the next step waits for; a message lying on a button
    // no step of its lesson asks for, or on one the next lesson's step asks for, is no finding; a message lying on the control its own
    // step waits for is.
    [Fact]
    public void A_message_over_the_control_its_step_or_the_next_asks_the_player_to_tap_is_found()
    {
        const string output = """
            lesson-step OpenChestScenario 3 "The chest holds these cards." waits message
            lesson-sees tutorial_openchest_0 bubble 657,702 771x179 scale 0.85 tint none
            lesson-sees tutorial_openchest_0 message-over ShuffleChestButton
            lesson-step OpenChestScenario 4 "Tap Shuffle to turn the cards face down." waits ShuffleChestButton
            lesson-sees tutorial_openchest_1 message-over CollectButton
            lesson-step OpenChestScenario 4 "Now pick a card. The first one is free!"
            lesson-sees tutorial_openchest_2 message-over CastleButton
            lesson-step CastleScenario 6 "Your castle is open now!" waits message
            lesson-step CastleScenario 7 "Tap the castle to visit it." waits CastleButton
            lesson-sees tutorial_castle_click_message message-over CastleButton
            """;
        List<string> found = LessonWalk.NextTapsCovered(output);
        Assert.True(found.Count == 2, string.Join("\n", found));
        Assert.StartsWith("OpenChestScenario \"The chest holds these cards.\" (tutorial_openchest_0): its message lies on ShuffleChestButton, which the next step", found[0], StringComparison.Ordinal);
        Assert.StartsWith("CastleScenario \"Tap the castle to visit it.\" (tutorial_castle_click_message): its message lies on CastleButton, which it asks", found[1], StringComparison.Ordinal);
    }
}
