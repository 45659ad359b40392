using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// What the pointer and the keys show in the real window, on the profile window and its name prompt: a button under the
/// pointer drawn lighter round its rim, its face its own colour still, and pressed drawn sunk in, its face darker; the
/// name's line, which takes the keys as the prompt opens, drawing its caret where the typing goes, blinking.
/// </summary>
public sealed class PointerLookWindowTests(PointerLookWindowTests.ProfileRun run) : IClassFixture<PointerLookWindowTests.ProfileRun>
{
    /// <summary>
    /// One run for both tests: the profile window with the pointer away from its name change button ("rest"), over it
    /// ("hover") and pressing it ("pressed", the frame of the tap's press: a shot is the frame as its input left it); then the name prompt the tap opens, its line
    /// empty, the caret shown and hidden by its blink ("empty-on", "empty-off"), after "Ab" is typed ("typed-on",
    /// "typed-off"), and after the left arrow ("left-on", "left-off").
    /// </summary>
    public sealed class ProfileRun() : SharedWindowRun("korv-pointer-look-")
    {
        private protected override WindowRunner.Result Make()
        {
            string path = Path.Combine(Dir, "profile.txt");
            File.WriteAllText(path, $"""
                1 wait map
                +30 wait map-player
                +0 tap map-player
                +1 wait profile-change-name
                +20 move 1 1
                +20 shot {Shot("rest")}
                +1 mark profile-change-name
                +0 move profile-change-name
                +20 shot {Shot("hover")}
                +20 tap profile-change-name
                +0 shot {Shot("pressed")}
                +1 wait text-field:0
                +5 shot {Shot("empty-on")}
                +0 mark text-field:0
                +30 shot {Shot("empty-off")}
                +1 type Ab
                +5 shot {Shot("typed-on")}
                +30 shot {Shot("typed-off")}
                +1 key LeftArrow
                +5 shot {Shot("left-on")}
                +30 shot {Shot("left-off")}
                +1 quit
                """);
            var result = WindowRunner.Run(Dir, 1280, 720, "--input-script", path, "--frames", WindowRunner.UntilQuit);
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
            return result;
        }
    }

    private ImageResult Load(string name) => WindowRunner.LoadShot(run.Shot(name));

    // The button's face, clear of its caption: between the caption's end and the button's rim, level with the caption.
    private const int FaceOffset = 120;

    // The button's box on the screen and round it (its glow): 288 by 68 pixels at 1280x720 (320 by 76 units at 0.9 pixels
    // a unit), with room round it.
    private const int BoxHalfWidth = 160, BoxHalfHeight = 46;

    [Fact]
    public void A_button_under_the_pointer_is_drawn_lighter_round_its_face_and_pressed_it_is_drawn_darker()
    {
        var output = run.Result.Output;
        WindowRunner.AssertLayoutClean(output, 3, "rest", "hover", "pressed");
        var (x, y) = WindowRunner.Marked(output, "profile-change-name");
        ImageResult rest = Load("rest"), hover = Load("hover"), pressed = Load("pressed");

        // At rest the face is the buttons' gold; under the pointer too (the caption reads on it as it does at rest).
        var face = (x - FaceOffset, y);
        var gold = WindowRunner.Rgb(ShellTemplates.ButtonColor);
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(rest, face.Item1, face.Item2), gold) <= 6, $"no gold face at rest: {WindowRunner.Pixel(rest, face.Item1, face.Item2)}");
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(hover, face.Item1, face.Item2), gold) <= 6, $"the face is not gold under the pointer: {WindowRunner.Pixel(hover, face.Item1, face.Item2)}");

        // Round the face, under the pointer: its rim and the ground round it lit, nothing darkened.
        int lighter = 0, darker = 0;
        for (int dy = -BoxHalfHeight; dy <= BoxHalfHeight; dy++)
            for (int dx = -BoxHalfWidth; dx <= BoxHalfWidth; dx++)
            {
                var (a, b) = (WindowRunner.Pixel(rest, x + dx, y + dy), WindowRunner.Pixel(hover, x + dx, y + dy));
                int change = b.R + b.G + b.B - (a.R + a.G + a.B);
                if (change > 30) lighter++;
                else if (change < -30) darker++;
            }
        // The rim alone is over 700 pixels round a 288 by 68 button.
        Assert.True(lighter > 700, $"{lighter} pixels lighter under the pointer");
        Assert.True(darker < lighter / 20, $"{darker} pixels darker under the pointer, {lighter} lighter");

        // Pressed, the face is the gold at the pressed shade.
        var shade = ShellTemplates.ButtonColor;
        var sunk = WindowRunner.Rgb(new Engine.Color(shade.R * UiSkin.PressedFace, shade.G * UiSkin.PressedFace, shade.B * UiSkin.PressedFace, 1f));
        var seen = WindowRunner.Pixel(pressed, face.Item1, face.Item2);
        Assert.True(WindowRunner.Distance(seen, sunk) <= 6, $"the pressed face is {seen}, not {sunk}");
    }

    // The line: 640 by 84 units, 576 by 76 pixels.
    private const int FieldHalfWidth = 280, FieldHalfHeight = 34;

    [Fact]
    public void The_name_line_draws_a_blinking_caret_where_the_typing_goes()
    {
        var output = run.Result.Output;
        var field = WindowRunner.Marked(output, "text-field:0");
        // Empty, the caret stands before the placeholder (the old name, in grey); after "Ab" after the text; after the
        // left arrow between the two letters.
        var empty = Caret("empty", field);
        var typed = Caret("typed", field);
        var left = Caret("left", field);
        var (emptyLeft, emptyRight) = Ink(Load("empty-off"), field, empty);
        Assert.True(emptyLeft == 0 && emptyRight > 0, $"the empty line's caret is not before its placeholder: {emptyLeft} ink pixels left of it, {emptyRight} right");
        var (typedLeft, typedRight) = Ink(Load("typed-off"), field, typed);
        Assert.True(typedLeft > 0 && typedRight == 0, $"the caret is not after \"Ab\": {typedLeft} ink pixels left of it, {typedRight} right");
        var (leftLeft, leftRight) = Ink(Load("left-off"), field, left);
        Assert.True(leftLeft > 0 && leftRight > 0, $"the caret is not between A and b: {leftLeft} ink pixels left of it, {leftRight} right");
        Assert.True(left.X < typed.X - 8, $"the left arrow did not move the caret left: {typed.X} to {left.X}");
    }

    // The caret of the shots "NAME-on" and "NAME-off" (shown, then hidden by its blink): what differs between them inside the
    // line is one bar in the text's colour, 2 to 4 pixels wide and about the line's height (40 units, 36 pixels); its column.
    private (int X, int Top, int Bottom) Caret(string name, (int X, int Y) field)
    {
        ImageResult on = Load(name + "-on"), off = Load(name + "-off");
        int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue, count = 0;
        for (int dy = -FieldHalfHeight; dy <= FieldHalfHeight; dy++)
            for (int dx = -FieldHalfWidth; dx <= FieldHalfWidth; dx++)
            {
                int px = field.X + dx, py = field.Y + dy;
                if (WindowRunner.Distance(WindowRunner.Pixel(on, px, py), WindowRunner.Pixel(off, px, py)) <= 60) continue;
                count++;
                (minX, maxX, minY, maxY) = (Math.Min(minX, px), Math.Max(maxX, px), Math.Min(minY, py), Math.Max(maxY, py));
                Assert.True(WindowRunner.Distance(WindowRunner.Pixel(on, px, py), WindowRunner.Rgb(ShellTemplates.TextColor)) <= 90,
                    $"{name}: the caret's pixel at {(px, py)} is {WindowRunner.Pixel(on, px, py)}, not the text's colour");
            }
        Assert.True(count > 0, $"{name}: no caret shown and hidden in the line");
        Assert.True(maxX - minX + 1 is >= 2 and <= 4, $"{name}: the caret is {maxX - minX + 1} pixels wide ({minX} to {maxX})");
        Assert.True(maxY - minY + 1 is >= 28 and <= 44, $"{name}: the caret is {maxY - minY + 1} pixels high ({minY} to {maxY})");
        return ((minX + maxX) / 2, minY, maxY);
    }

    // The line's ink (its letters: what stands out from the line's own ground) left and right of the caret's column, in the
    // caret's rows, with the caret hidden.
    private static (int Left, int Right) Ink(ImageResult off, (int X, int Y) field, (int X, int Top, int Bottom) caret)
    {
        var ground = WindowRunner.Pixel(off, field.X + FieldHalfWidth - 20, field.Y);
        int left = 0, right = 0;
        for (int py = caret.Top; py <= caret.Bottom; py++)
            for (int dx = -FieldHalfWidth + 20; dx <= FieldHalfWidth - 20; dx++)
            {
                int px = field.X + dx;
                if (Math.Abs(px - caret.X) <= 2 || WindowRunner.Distance(WindowRunner.Pixel(off, px, py), ground) <= 60) continue;
                if (px < caret.X) left++;
                else right++;
            }
        return (left, right);
    }
}
