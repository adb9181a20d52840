using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A swarm that drifts wherever the stick points at one speed, however far the stick is pushed: no turning and no
/// walk of its own (its many small bodies buzz whatever it does).
/// </summary>
public class ControllableSwarm : ControllableEntity
{
    protected override void FixedUpdate()
    {
        if (!isBeingControlled || desiredMove.Length() <= DeadZone) return;
        MoveTo(Position + desiredMove.Normalized() * moveSpeed);
    }
}
