using Desktop.Backend;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// The window's keys as the game reads them, from the key's state at a frame and whether the window saw it pressed
/// since the frame before: a tap whose press and release both fall between two frames is a press all the same.
/// </summary>
[Collection(InProcess.Name)]
public sealed class RaylibInputSourceTests : IDisposable
{
    public void Dispose() => Input.Reset();

    /// <summary>Hands the engine one frame of the window's reading of the Escape key.</summary>
    private sealed class OneKey : IInputSource
    {
        public (bool Down, bool PressedSince) Next;

        public void Poll(InputFrame frame) => RaylibInputSource.SetKey(frame, KeyCode.Escape, Next.Down, Next.PressedSince);
    }

    public static TheoryData<string, bool, bool, bool, bool, bool, bool> Frames => new()
    {
        // Held before the frame, down at it, pressed since: down, up and held as the game reads them in the frame.
        { "a tap between two frames", false, false, true, true, true, false },
        { "a press", false, true, true, true, false, true },
        { "a press the queue missed", false, true, false, true, false, true },
        { "released and pressed again", true, true, true, true, true, true },
        { "released, pressed and released again", true, false, true, true, true, false },
        { "held", true, true, false, false, false, true },
        { "a release", true, false, false, false, true, false },
        { "nothing", false, false, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_key_reads_as_pressed_in_the_frame_after_any_press_the_window_saw(string what, bool heldBefore, bool down, bool pressedSince,
        bool readDown, bool readUp, bool readHeld)
    {
        var key = new OneKey();
        Input.Source = key;
        key.Next = (heldBefore, heldBefore);
        Input.BeginFrame();
        key.Next = (heldBefore, false);
        Input.BeginFrame();
        Assert.Equal(heldBefore, Input.GetKey(KeyCode.Escape));

        key.Next = (down, pressedSince);
        Input.BeginFrame();
        Assert.True((readDown, readUp, readHeld) == (Input.GetKeyDown(KeyCode.Escape), Input.GetKeyUp(KeyCode.Escape), Input.GetKey(KeyCode.Escape)),
            $"{what}: down {Input.GetKeyDown(KeyCode.Escape)}, up {Input.GetKeyUp(KeyCode.Escape)}, held {Input.GetKey(KeyCode.Escape)}");

        // The frame after, with nothing new: no edge, the state stays.
        key.Next = (down, false);
        Input.BeginFrame();
        Assert.False(Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyUp(KeyCode.Escape), what);
        Assert.Equal(down, Input.GetKey(KeyCode.Escape));
    }
}
