using Engine;
using static Desktop.LessonSight;

namespace Desktop.Tests;

/// <summary>
/// The lesson check's look at whether a step's light and arrows agree with its words: a step about things (its row's lit: names) lights
/// one of them, each of its lights (the tint's hole, the glow, what it lifts above the tint) lies on a thing its row names, and an arrow
/// (the pointing mark, the message's pointer) shows only on a step whose words point to a single thing (an at: name). The screens are
/// boxes as a test draws them, in pixels: a land of the map 300 by 200 at 100,100, another at 600,100, the sea between.
/// </summary>
public sealed class LessonSightAgreementTests
{
    private static readonly Rect Land = new(100, 100, 300, 200), OtherLand = new(600, 100, 300, 200), Sea = new(430, 350, 120, 120);

    private static readonly (string What, Light[] Lights, Named[] Named, string[] Faults)[] Steps =
    [
        // Words about the lands over a map the tint dims all over: nothing is lit.
        ("a dimmed map under words about its lands", [], [new(Land, About: true, Lit: false)], ["none of the things the words are about is lit, and the step lights nothing"]),
        // The hole opened over the sea beside the land the words speak of.
        ("a hole over the sea", [new("the hole", Sea, Round: true, Holds: false)], [new(Land, true, false)],
            ["none of the things the words are about is lit", "the hole"]),
        ("a round hole round the land", [new("the hole", new Rect(80, 40, 340, 320), true, false)], [new(Land, true, true)], []),
        // The land lit, and beside it another the words do not name lifted above the tint too.
        ("a second land lit that the words do not name", [new("the hole", new Rect(80, 40, 340, 320), true, false), new("the other land", OtherLand, false, false)],
            [new(Land, true, true)], ["the other land"]),
        // A card lifted whose name is named (the name stands inside it): the card is the name's own light.
        ("a lifted card holding the name the words name", [new("the card", new Rect(100, 100, 120, 160), false, Holds: true)], [new(new Rect(110, 110, 100, 20), true, true)], []),
        // A round hole's box reaches the land's corner, its ellipse does not: it lies on none of it.
        ("a round hole whose box alone reaches the land", [new("the hole", new Rect(380, 280, 100, 100), true, false)], [new(Land, false, false)], ["the hole"]),
        // The glow round a deck's row, the row named whole: the glow lies on it.
        ("the glow round the row the words name", [new("the glow", new Rect(90, 90, 320, 220), false, false)], [new(Land, true, true)], []),
        // A pause: the words name what stays in sight over the dimmed screen and are about none of it; nothing is lit.
        ("a pause over the dimmed screen", [], [new(Land, false, false), new(OtherLand, false, false)], []),
        // A step naming nothing on the screen has its names told one by one, not here.
        ("a step naming nothing on the screen", [new("the hole", Sea, true, false)], [], []),
    ];

    [Fact]
    public void A_steps_lights_agree_with_what_its_words_speak_of()
    {
        List<string> wrong = [];
        foreach (var (what, lights, named, faults) in Steps)
        {
            List<string> found = [.. LightsOnNothing(lights, named)];
            if (found.Count != faults.Length || !faults.Select((f, i) => found[i].StartsWith(f, StringComparison.Ordinal)).All(b => b))
                wrong.Add($"{what}: found \"{string.Join("; ", found)}\", expected {string.Join("; ", faults)}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    // The league's two changes, the way up over the way down, both lit (lifted above the tint), the words about both: the glow
    // round the upper one alone picks it out and leaves the lower one, lit as brightly, outside its frame; round both, or with no
    // glow, or round the one the words point to ("this"), it picks out none wrongly.
    private static readonly Rect Up = new(100, 300, 300, 60), Down = new(100, 200, 300, 60);

    [Theory]
    [InlineData("the glow round the upper change alone", true, false, false, true)]
    [InlineData("the glow round both changes", true, true, false, false)]
    [InlineData("no glow, both lifted", false, false, false, false)]
    [InlineData("the glow round the change the words point to", true, false, true, false)]
    public void A_frame_round_one_of_two_lit_things_the_words_are_about_is_found(string what, bool glow, bool roundBoth, bool pointed, bool found)
    {
        List<Light> lights = [new("the upper change", Up, Round: false, Holds: true), new("the lower change", Down, Round: false, Holds: true)];
        if (glow) lights.Add(new("the glow", roundBoth ? new Rect(90, 190, 320, 180) : new Rect(90, 290, 320, 80), Round: false, Holds: false, Frame: true));
        Named[] named = [new(Up, About: true, Lit: true, Pointed: pointed), new(Down, About: true, Lit: true)];
        List<string> faults = [.. LitBesideTheFrame(lights, named)];
        Assert.True(found ? faults.Count == 1 && faults[0].Contains("at 100,", StringComparison.Ordinal) && faults[0].EndsWith("(the lower change)", StringComparison.Ordinal) : faults.Count == 0,
            $"{what}: {string.Join("; ", faults)}");
    }

    // An arrow on a step whose row has no at: name (the whole deck, a pause), and on one whose row has (this card).
    [Theory]
    [InlineData(false, "Deck/Slot01", null, "mark")]
    [InlineData(false, null, "the message's pointer", "pointer")]
    [InlineData(false, null, null, null)]
    [InlineData(true, "Deck/Slot01", "the message's pointer", null)]
    public void An_arrow_shows_only_on_a_step_whose_words_point_to_a_single_thing(bool pointed, string? mark, string? pointer, string? fault)
    {
        List<string> found = [.. ArrowsWithoutAim(pointed, mark, pointer)];
        if (fault is null) Assert.Empty(found);
        else Assert.True(found.Count == 1 && found[0].StartsWith(fault + ":", StringComparison.Ordinal), string.Join("; ", found));
    }

    // The mark at one card of a deck whose words say "a tower of your deck": the row's at: name finds three cards, none of them alone;
    // beside it an at: name of the one card (this tower) lets it be; a mark no at: name holds is the other findings'.
    [Theory]
    [InlineData(new[] { 3 }, true)]
    [InlineData(new[] { 3, 1 }, false)]
    [InlineData(new[] { 1 }, false)]
    [InlineData(new int[0], false)]
    public void The_mark_points_at_a_thing_the_words_name_alone_not_at_one_of_many_alike(int[] namesHoldingIt, bool fault)
    {
        string? found = MarkAtOneOfMany("Deck/Slot0/Card", namesHoldingIt);
        if (fault) Assert.True(found is not null && found.StartsWith("mark: points at Deck/Slot0/Card, one of the 3 things", StringComparison.Ordinal), found);
        else Assert.Null(found);
    }
}
