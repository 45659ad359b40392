/*
 * Checks the rules by which Input turns raw reports into per-frame state: key edges, repeats,
 * pointer deltas, typed text and touch phases. A test queues reports on the scripted source, where
 * each Then or Idle step stands for one frame, then calls Frame to take the next one and reads the
 * static Input members. Because that state is static, the constructor resets it before installing
 * the script and Dispose resets it again, so settings such as MultiTouchEnabled don't leak into
 * other tests. Reports can also be written straight to Input.Frame, without a source.
 */
using System.Numerics;

namespace Engine.Tests.Input;

using Input = Engine.Input;

/// <summary>
/// The Input alias has to stand inside the namespace: this namespace itself ends in Input, and that
/// name would otherwise be found before the Engine.Input class.
/// </summary>
public sealed class InputTests : IDisposable
{
    private readonly ScriptedInputSource _script;

    public InputTests()
    {
        Input.Reset();
        _script = new ScriptedInputSource().Install();
    }

    public void Dispose() => Input.Reset();

    private static void Frame() => Input.BeginFrame();

    [Fact]
    public void KeyDownAndUpAreTrueInExactlyOneFrame()
    {
        _script.Then(f => f.Press(KeyCode.A)).Idle(2).Then(f => f.Release(KeyCode.A)).Idle();

        // (down, held, up) per frame
        (bool, bool, bool)[] expected =
        [
            (true, true, false),
            (false, true, false),
            (false, true, false),
            (false, false, true),
            (false, false, false),
        ];
        // Five scripted frames, counting Idle(2) as two, match the five rows; adding a frame to
        // one means adding it to the other.
        foreach (var e in expected)
        {
            Frame();
            Assert.Equal(e, (Input.GetKeyDown(KeyCode.A), Input.GetKey(KeyCode.A), Input.GetKeyUp(KeyCode.A)));
            Assert.False(Input.GetKey(KeyCode.B));
        }
    }

    [Fact]
    public void StateReportsAndChangeReportsGiveTheSameEdges()
    {
        // A backend that only reports "is held" each frame, including repeats of the same state.
        _script.Then(f => f.SetKey(KeyCode.Space, true)).Then(f => f.SetKey(KeyCode.Space, true))
            .Then(f => f.SetKey(KeyCode.Space, false)).Then(f => f.SetKey(KeyCode.Space, false));

        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        // The source reports "held" again here. Edges come from a change against the previous
        // state, so the repeated report is a hold and not a second press; the repeated "not held"
        // below gives no second up edge either.
        Frame();
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        Frame();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Frame();
        Assert.False(Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFramesIsNotLost()
    {
        _script.Then(f => f.Tap(KeyCode.Escape)).Idle();

        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        // The key is already up when the frame is read, so a test of GetKey alone would miss the
        // tap; only the two edges show it, and both are true in the same frame.
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.True(Input.AnyKeyDown);
        Frame();
        Assert.False(Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyUp(KeyCode.Escape) || Input.AnyKeyDown);
    }

    [Fact]
    public void A_repeat_reads_in_its_frame_alone_and_only_of_a_held_key()
    {
        // Pressed; repeated in the press's frame (no repeat then), twice after; a repeat of a key not held; released.
        _script.Then(f => f.Press(KeyCode.A).Repeat(KeyCode.A)).Then(f => f.Repeat(KeyCode.A)).Idle().Then(f => f.Repeat(KeyCode.A))
            .Then(f => f.Repeat(KeyCode.B)).Then(f => f.Repeat(KeyCode.A).Release(KeyCode.A)).Idle();

        // Frame by frame: the repeat beside the press is swallowed, frames 2 and 4 count, and
        // frame 5 carries only a repeat of B, which isn't held. In frame 6 the repeat still counts
        // although A is released in that same frame.
        bool[] expected = [false, true, false, true, false, true, false];
        foreach (bool repeated in expected)
        {
            Frame();
            Assert.Equal(repeated, Input.GetKeyRepeated(KeyCode.A));
            Assert.False(Input.GetKeyRepeated(KeyCode.B));
        }
    }

    [Theory]
    [InlineData(0, KeyCode.Mouse0)]
    [InlineData(1, KeyCode.Mouse1)]
    [InlineData(2, KeyCode.Mouse2)]
    public void MouseButtonsFollowTheirKeyCodes(int button, KeyCode key)
    {
        _script.Then(f => f.PressMouse(button)).Then(f => f.ReleaseMouse(button));

        Frame();
        Assert.True(Input.GetMouseButtonDown(button));
        Assert.True(Input.GetMouseButton(button));
        Assert.True(Input.GetKeyDown(key));
        // Guards against a button index being mapped to more than one key.
        for (int other = 0; other < 3; other++)
            if (other != button) Assert.False(Input.GetMouseButton(other));
        Frame();
        Assert.True(Input.GetMouseButtonUp(button));
        Assert.False(Input.GetMouseButton(button));
    }

    [Fact]
    public void PointerPositionAndDeltaAreInScreenPixels()
    {
        _script.Then(f => f.MovePointer(100, 50)).Then(f => f.MovePointer(130, 20)).Idle();

        Frame();
        Assert.Equal(new Vector2(100, 50), Input.PointerPosition);
        Assert.Equal(new Vector3(100, 50, 0), Input.MousePosition);
        Frame();
        // The delta is the new position less that of the previous frame: 130 - 100 = 30 and 20 -
        // 50 = -30. In the idle frame after it the delta falls to zero while the position stays.
        Assert.Equal(new Vector2(30, -30), Input.PointerDelta);
        Frame();
        Assert.Equal(Vector2.Zero, Input.PointerDelta);
        Assert.Equal(new Vector2(130, 20), Input.PointerPosition);
    }

    [Fact]
    public void TypedTextAndScrollLastOneFrame()
    {
        _script.Then(f => f.Type("ab").Type('c').Scroll(1.5f)).Then(f => f.Type("\b")).Idle();

        Frame();
        // Text typed by several calls in one frame is joined in call order.
        Assert.Equal("abc", Input.InputString);
        Assert.Equal(new Vector2(0, 1.5f), Input.MouseScrollDelta);
        Frame();
        // Backspace arrives as a character in the text, so readers of InputString have to handle
        // it themselves.
        Assert.Equal("\b", Input.InputString);
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
        Frame();
        Assert.Equal("", Input.InputString);
    }

    [Fact]
    public void ChangesMadeBetweenFramesCountForTheNextFrame()
    {
        // With no source, BeginFrame has nothing to poll, so what it shows can only come from the
        // reports written to Input.Frame beforehand.
        Input.Source = null;
        Input.Frame.Press(KeyCode.Return).Type("x");
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Return));
        Assert.Equal("x", Input.InputString);
    }

    [Fact]
    public void SwipeReportsBeganMovedEndedWithDeltas()
    {
        // Two move frames split the 20 pixels into steps of 10. With the frames for down, up and
        // idle that makes five, the last of which reports no touch, hence four rows.
        _script.Swipe(7, new Vector2(10, 10), new Vector2(30, 10), moveFrames: 2).Idle();

        var phases = new List<(TouchPhase, Vector2, Vector2)>();
        for (int i = 0; i < 5; i++)
        {
            Frame();
            foreach (var t in Input.Touches)
            {
                Assert.Equal(7, t.FingerId);
                phases.Add((t.Phase, t.Position, t.DeltaPosition));
            }
        }
        Assert.Equal(
        [
            (TouchPhase.Began, new Vector2(10, 10), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(20, 10), new Vector2(10, 0)),
            (TouchPhase.Moved, new Vector2(30, 10), new Vector2(10, 0)),
            (TouchPhase.Ended, new Vector2(30, 10), Vector2.Zero),
        ], phases);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void TwoFingersKeepTheirOrderAndPhases()
    {
        // TouchDown for a finger that is already down is a position report, not a new touch: the
        // third frame moves finger 1 from (0, 0) to (1, 0).
        _script.Then(f => f.TouchDown(1, 0, 0))
            .Then(f => f.TouchDown(2, 5, 5))
            .Then(f => f.TouchDown(1, 1, 0))
            .Then(f => f.TouchCancel(2).TouchUp(1))
            .Idle();

        Frame();
        Assert.Equal([(1, TouchPhase.Began)], Snapshot());
        Frame();
        Assert.Equal([(1, TouchPhase.Stationary), (2, TouchPhase.Began)], Snapshot());
        Frame();
        Assert.Equal([(1, TouchPhase.Moved), (2, TouchPhase.Stationary)], Snapshot());
        Frame();
        // Finger 2 was cancelled before finger 1 was lifted, yet the list keeps its order.
        // Finished touches stay readable for this one frame and are gone in the next.
        Assert.Equal([(1, TouchPhase.Ended), (2, TouchPhase.Canceled)], Snapshot());
        Frame();
        Assert.Empty(Snapshot());
    }

    [Fact]
    public void FingerLiftedAndPutDownBetweenFramesEndsThenBeginsAgain()
    {
        // Lift and new touch arrive in the same frame under one finger id. A finger has one phase
        // per frame, so Ended is shown first and Began waits for the next frame, even though that
        // frame brings no reports.
        _script.Then(f => f.TouchDown(3, 0, 0)).Then(f => f.TouchUp(3).TouchDown(3, 50, 50)).Idle();

        Frame();
        Frame();
        Assert.Equal([(3, TouchPhase.Ended)], Snapshot());
        Frame();
        Assert.Equal([(3, TouchPhase.Began)], Snapshot());
        Assert.Equal(new Vector2(50, 50), Input.GetTouch(0).Position);
    }

    [Fact]
    public void TouchShorterThanAFrameStillBeginsAndEnds()
    {
        _script.Then(f => f.TouchDown(4, 1, 1).TouchUp(4)).Idle();

        Frame();
        Assert.Equal([(4, TouchPhase.Began)], Snapshot());
        // The lift was already reported in the first frame but is held back until now, so that
        // code watching for Began sees it before Ended.
        Frame();
        Assert.Equal([(4, TouchPhase.Ended)], Snapshot());
    }

    [Fact]
    public void WithMultiTouchOffOnlyTheFirstFingerIsReported()
    {
        Input.MultiTouchEnabled = false;
        _script.Then(f => f.TouchDown(1, 0, 0))
            .Then(f => f.TouchDown(2, 9, 9))
            .Then(f => f.TouchUp(1))
            .Then(f => f.TouchDown(2, 8, 8))
            .Then(f => f.TouchUp(2))
            .Then(f => f.TouchDown(5, 1, 1));

        Frame();
        Assert.Equal([(1, TouchPhase.Began)], Snapshot());
        Frame();
        Assert.Equal([(1, TouchPhase.Stationary)], Snapshot());
        Frame();
        Assert.Equal([(1, TouchPhase.Ended)], Snapshot());
        // Finger 1 is gone and finger 2 reports a new position, which must not turn it into a
        // fresh touch. Its later TouchUp is accepted without an error, and only then can finger 5
        // begin.
        Frame();
        Assert.Empty(Snapshot()); // finger 2 went down while 1 was reported: ignored for its whole life
        Frame();
        Assert.Empty(Snapshot());
        Frame();
        Assert.Equal([(5, TouchPhase.Began)], Snapshot());
    }

    [Theory]
    [InlineData(true, 0.5f, 0.5f, 2f)]
    [InlineData(false, 1f, 1f, 1f)]
    public void PressureIsReportedOnlyWhenTheDeviceMeasuresIt(bool supported, float expectPressure, float expectPressure2, float expectMax)
    {
        // Support is set in the first frame only and still holds in the second. Without it,
        // pressure and maximum both read 1 whatever is reported: 0.5 and 7 give the same result.
        _script.Then(f =>
        {
            f.PressureSupported = supported;
            f.TouchDown(0, Vector2.Zero, pressure: 0.5f, maxPressure: 2f);
        }).Then(f => f.TouchDown(0, Vector2.Zero, pressure: 7f, maxPressure: 2f)); // clamped to the maximum

        Frame();
        Assert.Equal(supported, Input.TouchPressureSupported);
        Assert.Equal(expectPressure, Input.GetTouch(0).Pressure);
        Assert.Equal(expectMax, Input.GetTouch(0).MaximumPossiblePressure);
        Frame();
        Assert.Equal(supported ? 2f : expectPressure2, Input.GetTouch(0).Pressure);
    }

    [Fact]
    public void MouseSimulatesATouchOnlyWhenSwitchedOn()
    {
        _script.Then(f => f.ClickDown(new Vector2(5, 5))).Then(f => f.ClickUp(new Vector2(5, 5)));
        Frame();
        Frame();
        // The switch is off by default after a reset. Had the click been simulated, its touch
        // would still be listed here as Ended.
        Assert.Equal(0, Input.TouchCount);

        Input.MouseSimulatesTouch = true;
        _script.Then(f => f.ClickDown(new Vector2(10, 10)))
            .Then(f => f.MovePointer(15, 10))
            .Idle()
            .Then(f => f.ReleaseMouse())
            .Idle();
        var seen = new List<(TouchPhase, Vector2)>();
        // Five frames give four rows, since the last one comes after the touch has ended. The idle
        // frame with the button held reads as Stationary, not as a gap.
        for (int i = 0; i < 5; i++)
        {
            Frame();
            foreach (var t in Input.Touches)
            {
                Assert.True(t.IsSimulated);
                Assert.Equal(Input.SimulatedFingerId, t.FingerId);
                seen.Add((t.Phase, t.DeltaPosition));
            }
        }
        Assert.Equal(
        [
            (TouchPhase.Began, Vector2.Zero),
            (TouchPhase.Moved, new Vector2(5, 0)),
            (TouchPhase.Stationary, Vector2.Zero),
            (TouchPhase.Ended, Vector2.Zero),
        ], seen);
    }

    [Fact]
    public void SimulatedTouchFromAClickWithinOneFrameBeginsAndEnds()
    {
        Input.MouseSimulatesTouch = true;
        _script.Then(f => f.MovePointer(3, 3).Tap(KeyCode.Mouse0)).Idle().Idle();

        Frame();
        // The literal 0 is the simulated finger's id, so changing Input.SimulatedFingerId breaks
        // this test. As with a real finger, the end of a tap within one frame is put off to the
        // next.
        Assert.Equal([(0, TouchPhase.Began)], Snapshot());
        Frame();
        Assert.Equal([(0, TouchPhase.Ended)], Snapshot());
        Frame();
        Assert.Empty(Snapshot());
    }

    [Fact]
    public void LosingFocusReleasesKeysAndCancelsFingers()
    {
        // ReleaseAll gives held keys a normal up edge but ends fingers as Canceled rather than
        // Ended, so game code can tell an interrupted touch from a finished one.
        _script.Then(f => f.Press(KeyCode.LeftShift).TouchDown(1, 0, 0)).Then(f => f.ReleaseAll()).Idle();

        Frame();
        Frame();
        Assert.True(Input.GetKeyUp(KeyCode.LeftShift));
        Assert.Equal([(1, TouchPhase.Canceled)], Snapshot());
        Frame();
        Assert.False(Input.AnyKey);
        Assert.Empty(Snapshot());
    }

    [Fact]
    public void BadReportsAreRefusedWithAClearError()
    {
        // No frame is begun here: the reports must throw at the call itself, where the faulty
        // backend is still on the stack. Lifting a finger that isn't down is an error of state,
        // hence the other exception type; the rest are values out of range, including touch 0
        // while there are no touches.
        var f = Input.Frame;
        Assert.Throws<InvalidOperationException>(() => f.TouchUp(9));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Press(KeyCode.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Press((KeyCode)5000));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.MovePointer(float.NaN, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.TouchDown(1, Vector2.Zero, 1f, maxPressure: 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetMouseButton(5));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    /// <summary>
    /// Keeps the order of Input.Touches, so comparisons with it check order as well as phase.
    /// ToList copies the values at once, for the frame begun last.
    /// </summary>
    private static List<(int, TouchPhase)> Snapshot() => Input.Touches.Select(t => (t.FingerId, t.Phase)).ToList();
}
