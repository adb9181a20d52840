using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A body lying on a table. When the level tells it to get up it hops down, turned to face right and a
/// little bigger, and only half a second after landing does the joystick drive it.
/// </summary>
public class ZombieCharacter : BaseCharacter
{
    /// <summary>Seconds before the jump starts.</summary>
    public float jumpDelay = 0.5f;

    /// <summary>How far below the start the landing point lies.</summary>
    public float jumpHeight = 0.75f;

    /// <summary>Horizontal distance of the landing point (to world right).</summary>
    public float jumpdistance = 0.75f;

    /// <summary>Duration of the jump in seconds.</summary>
    public float jumpSpeed = 0.75f;

    /// <summary>How long after landing the player gets control.</summary>
    public const float ControlDelayAfterLanding = 0.5f;

    /// <summary>Gets up and jumps off the table; level events bind this.</summary>
    public void DoJumpFromTable()
    {
        isPossessed = false;
        animator?.SetTrigger(AnimatorParams.StandUp);
        var tweens = World.Tweens;
        tweens.Rotate(Transform, new Vector3(0f, 90f, 0f), 0.35f);
        var landing = Transform.Position + (-VectorX.Up * jumpHeight) + (VectorX.Right * jumpdistance);
        tweens.Jump(Transform, landing, 1f, 1, jumpSpeed)
            .SetDelay(jumpDelay)
            .OnComplete(() => StartRoutine(TakeControlAfterLanding()));
        tweens.Scale(Transform, 1.25f, 1f);
    }

    private IEnumerator TakeControlAfterLanding()
    {
        yield return new WaitForSeconds(ControlDelayAfterLanding);
        isPossessed = true;
        // It lay on the table as a ghost-like trigger; on the floor it is a solid body again.
        var own = GetComponent<Collider>();
        if (own != null) own.isTrigger = false;
    }
}
