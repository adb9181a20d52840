using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A character that hops <see cref="jumpLenght"/> forward (along world forward) when a level event says so, leaving its brain behind.</summary>
public class JumpBehaviour : Behaviour
{
    public float jumpLenght = 1f;

    /// <summary>How high the hop goes.</summary>
    public float jumpPower = 1f;

    public float jumpDuration = 0.25f;

    public void DoJump()
    {
        var brain = GetComponent<AIBehaviour>();
        if (brain != null) brain.enabled = false;
        World.Tweens.Jump(Transform, Transform.Position + VectorX.Forward * jumpLenght, jumpPower, 1, jumpDuration);
    }
}
