using System.Numerics;

namespace Korv;

/// <summary>Kinds of motion.</summary>
public enum MoveTypes
{
    None = 0,
    Go = 1,
    Move = 2,
    Ballistic = 3,
    MoveWithoutRotation = 4,
}

/// <summary>
/// The contract through which everything steers an entity. This holds what the battle model uses;
/// the steering operations come with the movement component.
/// </summary>
public interface IMove
{
    /// <summary>The current kind of motion; <see cref="MoveTypes.None"/> never moves.</summary>
    MoveTypes MoveType { get; }

    /// <summary>The position the mover is heading to.</summary>
    Vector3 MoveTargetPosition { get; }

    /// <summary>Sets the control point of a ballistic flight.</summary>
    void SetCurveControlPoint(Vector3 point);
}

