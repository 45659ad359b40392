using System.Numerics;
using Desktop.Backend;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Desktop.Tests;

/// <summary>The refusal's window laid out without a window: its size follows its text, and it closes on its button, Escape and Enter.</summary>
[Collection(InProcess.Name)]
public sealed class RefusalWindowTests : IDisposable
{
    private const string InUse = "The data folder /home/player/.local/share/korv is in use by another running game. Close the other game, "
        + "or start this one with a data folder of its own (--data-dir).";

    private readonly World _world = World.CreateForTests();

    public void Dispose()
    {
        Input.Source = null;
        World.Reset();
    }

    // A short line, one row in the narrowest dialog.
    private const string Short = "The data folder is in use.";

    public static TheoryData<string> Lines => new()
    {
        Short,
        InUse,
        // The room refusals, the longest lines the game refuses with.
        Program.RoomRefusal("/home/player/.local/share/korv", 10_485_760, 11L << 20, startedThere: false),
        Program.RoomRefusal("/home/player/.local/share/korv", 7_987_200, (8L << 20) + (512L << 10), startedThere: true),
        // A folder name longer than a line breaks inside itself.
        "The data folder /tmp/" + string.Concat(Enumerable.Repeat("korv-data-folder-0123456789abcdef", 4)) + " cannot be written (Read-only file system).",
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_whole_line_and_the_button_stand_inside_the_dialogs_rim_one_under_the_other(string line)
    {
        var window = RefusalWindow.Build(line);
        _world.Step(1f / 60f);

        Assert.Equal((window.Width, window.Height), (Screen.Width, Screen.Height));
        Assert.Empty(LayoutCheck.Run());
        // Nothing of the line is cut or dropped: the printed text is the line with breaks in it.
        Assert.False(window.Line.IsCut);
        Assert.Equal(Squeezed(line), Squeezed(window.Line.ProcessedText));
        Assert.True(window.Line.PrintedSize.X <= RefusalWindow.MaxLineWidth, $"a line {window.Line.PrintedSize.X} wide");

        // Inside the ground's painted rim, centred across, top to bottom: the title, the divider, the line, the button.
        var inner = new Rect(UiSkin.WindowEdge, UiSkin.WindowEdge, window.Width - 2 * UiSkin.WindowEdge, window.Height - 2 * UiSkin.WindowEdge);
        UIWidget[] column = [window.TitleLabel, window.Divider, window.Line, window.Button.SceneObject.GetComponent<UISprite>()!];
        Rect[] at = [.. column.Select(ScreenRect)];
        Assert.All(at, r => Assert.True(inner.Contains(new Vector2(r.X, r.Y)) && inner.Contains(new Vector2(r.XMax, r.YMax)), $"{r} outside {inner}"));
        Assert.All(at, r => Assert.Equal(window.Width / 2f, r.Center.X, 1f));
        // The screen's y runs upwards: each stands wholly below the one before it.
        for (int i = 1; i < at.Length; i++) Assert.True(at[i].YMax <= at[i - 1].Y, $"{column[i].SceneObject.Name} at {at[i]} is not under {column[i - 1].SceneObject.Name} at {at[i - 1]}");
        // The caption sits on the button.
        Assert.True(at[3].Contains(ScreenRect(window.Caption).Center));
        // The texts of the dialog a start that fails shows.
        Assert.Equal(Korv.TextManager.GetText(Korv.Core.Texts.StartupFailedTitle), window.TitleLabel.Text);
        Assert.Equal(Korv.TextManager.GetText(Korv.Core.Texts.ConfirmExit), window.Caption.Text);
    }

    [Fact]
    public void The_window_is_as_large_as_its_text_needs()
    {
        var one = Built(Short);
        var three = Built(InUse);
        var longer = Built(InUse + " " + InUse);

        // A short line: the narrowest dialog (or its title's width); lines that wrap: the widest line, and a row more of
        // height for each line more.
        Assert.Equal(Math.Max(RefusalWindow.MinContentWidth, (int)MathF.Ceiling(one.TitleLabel.PrintedSize.X)) + 2 * RefusalWindow.Edge, one.Width);
        Assert.InRange(three.Width, RefusalWindow.MinContentWidth + 2 * RefusalWindow.Edge, RefusalWindow.MaxLineWidth + 2 * RefusalWindow.Edge);
        int lines(RefusalWindow w) => w.Line.ProcessedText.Split('\n').Length;
        Assert.Equal(1, lines(one));
        Assert.True(lines(longer) > lines(three) && lines(three) > 1, $"{lines(one)}, {lines(three)}, {lines(longer)} lines");
        float row = (three.Height - one.Height) / (float)(lines(three) - 1);
        Assert.Equal(row, (longer.Height - three.Height) / (float)(lines(longer) - lines(three)), 1f);
        Assert.InRange(row, RefusalWindow.LineSize, 2 * RefusalWindow.LineSize);
    }

    // The disk's free room and the room needed, in bytes, whether a start of the game wrote in the folder before, and
    // what the line says of them.
    public static TheoryData<long, long, bool, string> RoomLines => new()
    {
        // Both in megabytes to a tenth, the free room rounded down and the need up. A first start on a disk
        // 11,160 KB free (10.898 MB): nothing there to keep, so nothing is lost.
        { 11_427_840, 11L << 20, false, "has only 10.8 MB free, the game needs 11 MB for a first start there: it does not start, and as it has saved nothing there yet, nothing is lost." },
        // A byte short of the need still reads short of it.
        { (11L << 20) - 1, 11L << 20, false, "has only 10.9 MB free, the game needs 11 MB for a first start there" },
        // Less than whole megabytes needed (the folder holds part of a first start's files): 10.996 MB rounds up.
        { 1_024_000, 11_530_240, false, "has only 0.9 MB free, the game needs 11 MB for a first start there" },
        { 7_987_200, 8_912_896, false, "has only 7.6 MB free, the game needs 8.5 MB for a first start there" },
        // A later start: what the game saved stays.
        { 7_987_200, 8L << 20, true, "has only 7.6 MB free, the game needs 8 MB to keep its player there: it does not start, and what it saved there stays as it was." },
        { 0, 9_437_184, true, "has only 0 MB free, the game needs 9 MB to keep its player there" },
    };

    [Theory]
    [MemberData(nameof(RoomLines))]
    public void The_room_refusal_tells_the_room_the_disk_has_and_the_game_needs_and_what_becomes_of_the_saves(long free, long needed, bool startedThere, string says)
    {
        string line = Program.RoomRefusal("/home/player/.local/share/korv", free, needed, startedThere);

        Assert.StartsWith("The disk of the data folder /home/player/.local/share/korv " + says, line, StringComparison.Ordinal);
        Assert.EndsWith(" Make room on the disk, or start with a data folder on another (--data-dir).", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        // A disk with room on it is not full, and a first start has no save to keep.
        Assert.DoesNotContain("full", line, StringComparison.Ordinal);
        if (!startedThere) Assert.DoesNotContain("save is kept", line, StringComparison.Ordinal);
    }

    public static TheoryData<string> Closings => new() { "button", "Escape", "Enter", "keypad Enter" };

    [Theory]
    [MemberData(nameof(Closings))]
    public void Its_button_Escape_and_Enter_close_it_and_a_tap_beside_the_button_does_not(string how)
    {
        var window = RefusalWindow.Build(InUse);
        var script = new ScriptedInputSource().Install();
        _world.Step(1f / 60f);
        var camera = UICamera.FindCameraForLayer(window.SceneObject.Layer)!.Camera!;
        Vector3 button = camera.WorldToScreenPoint(window.Button.Transform.Position);
        Vector3 line = camera.WorldToScreenPoint(window.Line.Transform.Position);

        script.Click(new Vector2(line.X, line.Y)).Idle(2);
        for (int i = 0; i < 4; i++) _world.Step(1f / 60f);
        Assert.False(Application.QuitRequested);

        switch (how)
        {
            case "button": script.Click(new Vector2(button.X, button.Y)); break;
            case "Escape": script.PressAndRelease(KeyCode.Escape); break;
            case "Enter": script.PressAndRelease(KeyCode.Return); break;
            default: script.PressAndRelease(KeyCode.KeypadEnter); break;
        }
        for (int i = 0; i < 3; i++) _world.Step(1f / 60f);
        Assert.True(Application.QuitRequested);
    }

    private RefusalWindow Built(string line)
    {
        World.Reset();
        var window = RefusalWindow.Build(line);
        World.Current.Step(1f / 60f);
        return window;
    }

    private static string Squeezed(string text) => string.Concat(text.Where(c => !char.IsWhiteSpace(c)));

    private static Rect ScreenRect(UIWidget widget)
    {
        var camera = UICamera.FindCameraForLayer(widget.SceneObject.Layer)!.Camera!;
        Vector3[] corners = widget.WorldCorners;
        Vector3 a = camera.WorldToScreenPoint(corners[0]), b = camera.WorldToScreenPoint(corners[2]);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
