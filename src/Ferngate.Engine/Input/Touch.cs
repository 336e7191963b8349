using System.Numerics;

namespace Ferngate.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>
/// One finger as the current frame shows it. Positions are screen pixels with the origin at the
/// bottom-left, like <see cref="Input.MousePosition"/>.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount);
