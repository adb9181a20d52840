using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Two-finger measures (pinch, turn, sweep) for a free-look camera; call <see cref="Calculate"/> once per frame.</summary>
public static class TouchHandler
{
    public const float pinchTurnRatio = MathF.PI / 2f;
    public const float pinchRatio = 1f;
    public const float panRatio = 1f;
    public const float minTurnAngle = 0f;
    public const float minPinchDistance = 0f;
    public const float minPanDistance = 0f;

    public static float pinchDistance;
    public static float pinchDistanceDelta;
    public static float turnAngle;
    public static float turnAngleDelta;
    public static float sweepDistanceDelta;

    public static void Calculate() => Calculate(GameWorld.RequireCurrent().Input);

    public static void Calculate(InputState input)
    {
        pinchDistance = pinchDistanceDelta = turnAngle = turnAngleDelta = sweepDistanceDelta = 0f;
        if (input.TouchCount != 2) return;
        var a = input.GetTouch(0);
        var b = input.GetTouch(1);
        if (a.DeltaPosition == default && b.DeltaPosition == default) return;

        var prevA = a.Position - a.DeltaPosition;
        var prevB = b.Position - b.DeltaPosition;
        pinchDistance = System.Numerics.Vector2.Distance(a.Position, b.Position);
        pinchDistanceDelta = pinchDistance - System.Numerics.Vector2.Distance(prevA, prevB);
        if (pinchDistanceDelta == 0f) pinchDistance = pinchDistanceDelta = 0f;

        // Screen y grows downwards; "up" for the sweep is a negative y delta.
        var upA = -a.DeltaPosition.Y;
        var upB = -b.DeltaPosition.Y;
        if ((upA > 0.1f && upB > 0.1f) || (upA < -0.1f && upB < -0.1f))
            sweepDistanceDelta = (upA + upB) * 0.5f;

        turnAngle = Angle(a.Position, b.Position);
        turnAngleDelta = MathX.DeltaAngle(Angle(prevA, prevB), turnAngle);
        if (turnAngleDelta == 0f) turnAngle = turnAngleDelta = 0f;
        else turnAngleDelta *= pinchTurnRatio;
    }

    /// <summary>Counter-clockwise angle of the line from a to b, 0 to 360 (screen y flipped to point up).</summary>
    private static float Angle(System.Numerics.Vector2 a, System.Numerics.Vector2 b)
    {
        var deg = MathF.Atan2(-(b.Y - a.Y), b.X - a.X) * MathX.Rad2Deg;
        return deg < 0f ? deg + 360f : deg;
    }
}
