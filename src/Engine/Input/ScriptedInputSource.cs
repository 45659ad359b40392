using System.Numerics;

namespace Engine;

/// <summary>
/// An input source that plays a script, one step per frame, for tests and recorded demos. Each step
/// changes the <see cref="InputFrame"/> the way a device would between two frames; held keys,
/// buttons and fingers stay held until a later step releases them. Once the script runs out the
/// state simply stays as it is. A wait (<see cref="WaitUntil"/>) holds the script until its
/// condition holds; the steps after it play from then on. A wait may ask, while it holds, for the
/// run's frames to go no faster than real time (<see cref="WaitPaced"/>).
/// </summary>
public sealed class ScriptedInputSource(Func<bool>? windowInputPlays = null) : IInputSource
{
    /// <summary>
    /// Whether the device's own input plays beside the script from now on (a step of the script handed it over): the host
    /// then polls the device after the script in each frame.
    /// </summary>
    public bool WindowInputPlays => windowInputPlays?.Invoke() == true;

    // A step, or a wait when Until is set (Paced: whether it asks for its frames to keep to real time now).
    private readonly record struct Step(Action<InputFrame>? Change, Func<bool>? Until, Func<bool>? Paced = null);

    private readonly Queue<Step> _steps = new();

    /// <summary>Steps (and waits) not played yet.</summary>
    public int PendingFrames => _steps.Count;

    /// <summary>Whether the script is held by a wait whose condition does not hold yet.</summary>
    public bool Waiting { get; private set; }

    /// <summary>
    /// Whether the wait holding the script asked, as it was last polled, for the run's frames to go no faster than real
    /// time (see <see cref="WaitUntil"/>); false while no wait holds.
    /// </summary>
    public bool WaitPaced { get; private set; }

    /// <summary>How many frames have polled this source.</summary>
    public int PolledFrames { get; private set; }

    /// <summary>Makes this the source of <see cref="Input"/>.</summary>
    public ScriptedInputSource Install()
    {
        Input.Source = this;
        return this;
    }

    public void Poll(InputFrame frame)
    {
        PolledFrames++;
        // A wait whose condition holds ends in this frame, and the next step plays in it.
        while (_steps.TryPeek(out var head) && head.Until is { } until)
        {
            if (!until())
            {
                Waiting = true;
                WaitPaced = head.Paced?.Invoke() == true;
                return;
            }
            _steps.Dequeue();
        }
        Waiting = false;
        WaitPaced = false;
        if (_steps.TryDequeue(out var step)) step.Change?.Invoke(frame);
    }

    /// <summary>
    /// Holds the script, from the frame this point is reached, until the condition holds; while it holds, each frame
    /// after the condition was asked, <paramref name="paced"/> tells whether the frames should go no faster than real
    /// time (<see cref="WaitPaced"/>; never when null).
    /// </summary>
    public ScriptedInputSource WaitUntil(Func<bool> condition, Func<bool>? paced = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        _steps.Enqueue(new Step(null, condition, paced));
        return this;
    }

    /// <summary>Adds one frame whose changes <paramref name="step"/> makes.</summary>
    public ScriptedInputSource Then(Action<InputFrame> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        _steps.Enqueue(new Step(step, null));
        return this;
    }

    /// <summary>Adds frames in which nothing changes.</summary>
    public ScriptedInputSource Idle(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (int i = 0; i < frames; i++) _steps.Enqueue(default);
        return this;
    }

    /// <summary>Left button down at the point in one frame, up in the next.</summary>
    public ScriptedInputSource Click(Vector2 at) => Then(f => f.ClickDown(at)).Then(f => f.ClickUp(at));

    /// <summary>The key goes down in one frame and up in the next.</summary>
    public ScriptedInputSource PressAndRelease(KeyCode key) => Then(f => f.Press(key)).Then(f => f.Release(key));

    /// <summary>Types the text in one frame.</summary>
    public ScriptedInputSource TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Then(f => f.Type(text));
    }

    /// <summary>
    /// A finger goes down at <paramref name="from"/>, moves in <paramref name="moveFrames"/> equal steps
    /// to <paramref name="to"/> and is lifted there in the frame after the last move.
    /// </summary>
    public ScriptedInputSource Swipe(int fingerId, Vector2 from, Vector2 to, int moveFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(moveFrames);
        Then(f => f.TouchDown(fingerId, from));
        for (int i = 1; i <= moveFrames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moveFrames);
            Then(f => f.TouchDown(fingerId, p));
        }
        return Then(f => f.TouchUp(fingerId, to));
    }
}
