using System.Numerics;

namespace Engine;

/// <summary>Where a finger is in its life, as reported for one frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,
    /// <summary>The finger moved since the previous frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move since the previous frame.</summary>
    Stationary,
    /// <summary>The finger was lifted; this is the last frame the touch is reported.</summary>
    Ended,
    /// <summary>The system took the touch away (focus lost, too many fingers); last frame reported.</summary>
    Canceled,
}

/// <summary>
/// One finger on the screen in the current frame. Positions are screen pixels with the origin at the
/// bottom-left corner and y growing upwards, like <see cref="Input.PointerPosition"/>.
/// </summary>
public readonly record struct Touch
{
    /// <summary>Stays the same for the whole life of the touch; reused after the finger is lifted.</summary>
    public int FingerId { get; init; }

    public Vector2 Position { get; init; }

    /// <summary>The movement since the previous frame (zero in the frame it began).</summary>
    public Vector2 DeltaPosition { get; init; }

    public TouchPhase Phase { get; init; }

    /// <summary>
    /// The pressure of the touch; 1 when the device does not measure pressure
    /// (<see cref="Input.TouchPressureSupported"/> false).
    /// </summary>
    public float Pressure { get; init; }

    /// <summary>The largest pressure the device can report; 1 when it does not measure pressure.</summary>
    public float MaximumPossiblePressure { get; init; }

    /// <summary>True for the touch that the left mouse button simulates.</summary>
    public bool IsSimulated { get; init; }
}
