using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Makes any object hop down off the table it sits on: it leaves the table's hierarchy (keeping where it
/// is), turns to face left and jumps forward and down.
/// </summary>
public class JumperCharacter : Behaviour
{
    /// <summary>Seconds before the jump starts.</summary>
    public float jumpDelay = 0.5f;

    /// <summary>How far below the start the landing point lies.</summary>
    public float jumpHeight = 0.75f;

    /// <summary>Horizontal distance of the landing point (to world forward).</summary>
    public float jumpdistance = 0.75f;

    /// <summary>Duration of the jump in seconds.</summary>
    public float jumpSpeed = 0.75f;

    /// <summary>Jumps off the table; level events bind this.</summary>
    public void DoJumpFromTable()
    {
        var parent = Transform.Parent;
        if (parent != null) Transform.SetParent(parent.Parent, worldPositionStays: true);
        GetComponent<Animator>()?.SetTrigger(AnimatorParams.StandUp);
        var tweens = World.Tweens;
        tweens.Rotate(Transform, new Vector3(0f, -90f, 0f), 0.35f);
        var landing = Transform.Position + (-VectorX.Up * jumpHeight) + (VectorX.Forward * jumpdistance);
        tweens.Jump(Transform, landing, 1f, 1, jumpSpeed).SetDelay(jumpDelay);
    }
}
