using System.Numerics;

namespace Haunt.Engine;

/// <summary>How a touch changed this frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One touch point of this frame, as game code reads it.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
    }

    public int FingerId { get; }

    /// <summary>Screen pixels, (0, 0) at the top-left.</summary>
    public Vector2 Position { get; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 DeltaPosition { get; }

    public TouchPhase Phase { get; }

    public override string ToString() => $"touch {FingerId} {Phase} at {Position}";
}
