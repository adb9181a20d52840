namespace Haunt.Game;

/// <summary>A stream of water the ghost aims: the stick only turns it where it points; it never moves or animates.</summary>
public class ControllableStream : ControllableEntity
{
    protected override void FixedUpdate()
    {
        if (!isBeingControlled || desiredMove.Length() <= DeadZone) return;
        TurnTowards(desiredMove, rotationSpeed);
    }
}
