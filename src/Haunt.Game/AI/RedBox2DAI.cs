/*
 * Moves a Rigidbody2D box through its overrides of EnemyAI's idle, follow, attack and patrol
 * steps. Following steers at the seen target and stores its position in lastKnownPos, which
 * patrolling then walks to before picking random points of its own. Both go through MoveTowards,
 * which sets the velocity, hops and mirrors the box, while lastMove carries the position from one
 * patrol step to the next to reveal a blocked box.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A side-view test box driven by <see cref="EnemyAI"/>: it walks left and right, hops up to what it follows, turns round when stuck.</summary>
public class RedBox2DAI : EnemyAI
{
    public const float StuckDistance = 0.0001f;
    public const float JumpForce = 400f;

    public Rigidbody2D? rb;
    public float movementSpeed = 3f;
    public Material? seenMaterial;
    public Material? unseenMaterial;
    [RuntimeState] public Vector3 lastMove;
    public bool canJump = true;

    protected override void Start()
    {
        base.Start();
        rb ??= GetComponent<Rigidbody2D>();
        lastMove = Transform.Position;
    }

    public override void DoIdle() => SetCone(unseenMaterial);

    public override void DoFollow()
    {
        var seen = Seen;
        if (seen == null) return;
        SetCone(seenMaterial);
        MoveTowards(seen.Transform.Position);
        lastKnownPos = seen.Transform.Position;
        lastKnownTime = Now;
    }

    public override void DoAttack() => World.Log.Info("Pew Pew!");

    public override void DoPatrol()
    {
        var here = Transform.Position;
        if (Vector3.Distance(here, lastKnownPos) > 0.5f)
        {
            MoveTowards(lastKnownPos);
            if (Vector3.Distance(Transform.Position, lastMove) < StuckDistance)
            {
                var facing = MathF.Sign(Transform.LocalScale.X);
                // The new goal lies movementSpeed units behind and one below: at (2, 0) facing
                // right with speed 3 it is (-1, -1). Being lower than the box, it does not set off
                // a hop.
                lastKnownPos = here - VectorX.Right * facing * movementSpeed - VectorX.Up;
                Transform.LocalScale = Transform.LocalScale with { X = -Transform.LocalScale.X };
            }
        }
        else
        {
            SetCone(unseenMaterial);
            lastKnownPos = here + new Vector3(World.Random.Range(-5, 5), 0, 0);
        }
        lastMove = Transform.Position;
    }

    private void MoveTowards(Vector3 point)
    {
        var direction = (point - Transform.Position).Normalized();
        if (rb == null) return;
        var v = rb.Velocity;
        // Height counts in the normalised direction, so a goal 3 across and 4 up gives X 0.6 and,
        // at speed 3, only 1.8 sideways.
        rb.Velocity = new Vector2(direction.X * movementSpeed, v.Y);
        if (point.Y > Transform.Position.Y && rb.Velocity.Y < 1f && canJump)
        {
            rb.AddForce(new Vector2(0, JumpForce));
            canJump = false;
        }
        if (direction.X != 0f)
            Transform.LocalScale = Transform.LocalScale with { X = direction.X < 0f ? -1f : 1f };
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => canJump = true;

    private void SetCone(Material? material)
    {
        if (material != null) lineOfSight?.SetMaterial(material);
    }
}
