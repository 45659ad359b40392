using System.Numerics;

namespace Engine;

/// <summary>
/// An input source that plays a script, one step per frame, for tests and recorded demos. Each step
/// changes the <see cref="InputFrame"/> the way a device would between two frames; held keys,
/// buttons and fingers stay held until a later step releases them. Once the script runs out the
/// state simply stays as it is.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly Queue<Action<InputFrame>?> _steps = new();

    /// <summary>Steps not played yet.</summary>
    public int PendingFrames => _steps.Count;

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
        if (_steps.TryDequeue(out var step)) step?.Invoke(frame);
    }

    /// <summary>Adds one frame whose changes <paramref name="step"/> makes.</summary>
    public ScriptedInputSource Then(Action<InputFrame> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        _steps.Enqueue(step);
        return this;
    }

    /// <summary>Adds frames in which nothing changes.</summary>
    public ScriptedInputSource Idle(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (int i = 0; i < frames; i++) _steps.Enqueue(null);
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
