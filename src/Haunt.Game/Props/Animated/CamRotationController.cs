using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Turns its object about the vertical with sideways drags of the finger, and lets it coast to a stop after the
/// finger lifts (a turntable, a view of a room).
/// </summary>
public class CamRotationController : Behaviour
{
    public float rotationSpeed = 5f;

    /// <summary>How fast the coasting spin dies away.</summary>
    public float deceleration = 5f;

    [RuntimeState] public Vector2 lastDeltaPosition;

    /// <summary>This frame's turn, in Euler degrees.</summary>
    [RuntimeState] public Vector3 desiredRotation;

    protected override void Update()
    {
        var input = World.Input;
        var dt = Time.DeltaTime;
        if (input.PointerDown) lastDeltaPosition = input.PointerPosition;
        if (input.PointerHeld)
        {
            var current = input.PointerPosition;
            desiredRotation = VectorX.Up * ((current.X - lastDeltaPosition.X) * dt * rotationSpeed);
            lastDeltaPosition = current;
        }
        else
        {
            desiredRotation = VectorX.MoveTowards(desiredRotation, Vector3.Zero, dt * deceleration);
        }
        Transform.EulerAngles += desiredRotation;
    }
}
