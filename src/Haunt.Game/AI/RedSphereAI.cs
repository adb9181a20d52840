/*
 * Moves a sphere in small steps towards a goal, through its overrides of EnemyAI's idle, follow,
 * attack and patrol steps. Following keeps lastKnownPos on the seen target, so patrolling first
 * goes where the target was last seen, then to random points on the same level. MoveTowards does
 * the moving for both, and lastMove lets patrolling compare positions between steps.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A rolling test sphere driven by <see cref="EnemyAI"/>: it wanders, rolls after what it sees and shouts when close.</summary>
public class RedSphereAI : EnemyAI
{
    /// <summary>Less than this moved since the last patrol step counts as stuck.</summary>
    public const float StuckDistance = 0.03f;

    public Rigidbody? rb;
    public float movementSpeed = 3f;
    public Material? seenMaterial;
    public Material? unseenMaterial;
    [RuntimeState] public Vector3 lastMove;

    protected override void Start()
    {
        base.Start();
        rb ??= GetComponent<Rigidbody>();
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
            // One unit straight behind is farther than the 0.5 arrival distance, so the next
            // patrol step turns round and heads there instead of picking a random point.
            if (Vector3.Distance(Transform.Position, lastMove) < StuckDistance) lastKnownPos = here - Transform.Forward;
        }
        else
        {
            SetCone(unseenMaterial);
            lastKnownPos = here + new Vector3(World.Random.Range(-5, 5), 0, World.Random.Range(-5, 5));
        }
        lastMove = Transform.Position;
    }

    private void MoveTowards(Vector3 point)
    {
        var direction = (point - Transform.Position).Normalized();
        // On the goal itself there is no direction to look along, so the sphere keeps its place
        // and rotation.
        if (direction == Vector3.Zero) return;
        // Serves as both distance and turn share: a fixed step of 0.02 s at speed 3 gives 0.06, so
        // the sphere moves 0.06 units and turns 6% of the remaining angle.
        var step = Time.FixedDeltaTime * movementSpeed;
        var turned = Quaternion.Slerp(Transform.Rotation, QuaternionX.LookRotation(direction), step);
        var moved = Vector3.Lerp(Transform.Position, Transform.Position + direction, step);
        if (rb != null)
        {
            rb.MoveRotation(turned);
            rb.MovePosition(moved);
        }
        else
        {
            Transform.SetPositionAndRotation(moved, turned);
        }
    }

    private void SetCone(Material? material)
    {
        if (material != null) lineOfSight?.SetMaterial(material);
    }
}
