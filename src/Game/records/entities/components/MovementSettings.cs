/*
 * Records which kind of motion an entity's move component uses; an unset kind reads as None.
 */
using System.Numerics;
using Engine;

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

public class MoveComponentSettings : EntityComponentSettings, IPlaceholderComponentSettings
{
    public MoveTypes MoveType;
}
