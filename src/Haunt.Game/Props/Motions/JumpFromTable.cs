using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Belongs to an animation state (a figure hopping off a table): the state's exit sends <see cref="OnStateExit"/>
/// to the animated object, which then steps 0.1 units forward over 0.1 s, so it lands clear of the table's edge.
/// </summary>
public class JumpFromTable : Behaviour
{
    /// <summary>How far the figure steps off, and how long it takes.</summary>
    public const float StepLength = 0.1f, StepSeconds = 0.1f;

    /// <summary>The animation state was left (write it as the state's "onExit").</summary>
    public void OnStateExit() => World.Tweens.Move(Transform, Transform.Position + Transform.Forward * StepLength, StepSeconds);
}
