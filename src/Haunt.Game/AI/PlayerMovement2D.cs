/*
 * Turns held keys into horizontal velocity each frame and a space press into an upward force on
 * the Rigidbody2D; canJump, cleared by a jump and set by the next collision, gates that force.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A keyboard-driven side-view test player: left and right to walk, space to jump from the ground.</summary>
public class PlayerMovement2D : Behaviour
{
    public Rigidbody2D? rb;
    public float movementSpeed = 4f;
    public bool canJump = true;

    protected override void Start() => rb ??= GetComponent<Rigidbody2D>();

    protected override void Update()
    {
        if (rb == null) return;
        var input = World.Input;
        var horizontal = 0f;
        if (input.GetKey(KeyCode.A) || input.GetKey(KeyCode.LeftArrow)) horizontal -= 1f;
        if (input.GetKey(KeyCode.D) || input.GetKey(KeyCode.RightArrow)) horizontal += 1f;
        // Keeps the current vertical speed, so walking does not cancel a jump or a fall; opposite
        // keys held together give 0.
        rb.Velocity = new Vector2(horizontal * movementSpeed, rb.Velocity.Y);
        if (input.GetKeyDown(KeyCode.Space) && canJump)
        {
            canJump = false;
            rb.AddForce(new Vector2(0, movementSpeed * 100f));
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => canJump = true;
}
