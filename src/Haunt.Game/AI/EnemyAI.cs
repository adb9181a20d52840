using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A test enemy's four-state brain on a sight cone: idle or patrolling until it sees something, then following it,
/// attacking within <see cref="attackRange"/>, and back to patrolling the last place it saw it when it loses sight;
/// a patrol with nothing seen for 20 s goes idle. A change of state takes the place of that step's action. The
/// bodies supply the four actions.
/// </summary>
public abstract class EnemyAI : Behaviour
{
    public enum State
    {
        Idle = 0,
        Patrol = 1,
        Follow = 2,
        Attack = 3,
    }

    /// <summary>Seconds a patrol goes on without seeing anything before the enemy stands idle.</summary>
    public const float PatrolGiveUpSeconds = 20f;

    public LineOfSight? lineOfSight;
    public State currentState = State.Idle;
    public Vector3 lastKnownPos;

    /// <summary>When the enemy last saw something, in seconds since it started.</summary>
    public float lastKnownTime;

    public float attackRange = 2f;

    private float _startedAt;

    /// <summary>Seconds since the enemy started.</summary>
    protected float Now => Time.Now - _startedAt;

    protected override void Start()
    {
        _startedAt = Time.Now;
        lineOfSight ??= GetComponentInChildren<LineOfSight>(includeInactive: true);
    }

    /// <summary>The first thing the cone sees, or null.</summary>
    protected GameObject? Seen
    {
        get
        {
            if (lineOfSight == null || lineOfSight.visibleTargets.Count == 0) return null;
            var t = lineOfSight.visibleTargets[0];
            return t != null && !t.IsDestroyed ? t : null;
        }
    }

    protected override void FixedUpdate()
    {
        var seen = Seen;
        var distance = seen != null ? Vector3.Distance(seen.Transform.Position, Transform.Position) : float.PositiveInfinity;
        switch (currentState)
        {
            case State.Idle:
                if (seen != null) currentState = State.Follow;
                else DoIdle();
                break;
            case State.Patrol:
                if (seen != null) currentState = State.Follow;
                else if (Now - lastKnownTime > PatrolGiveUpSeconds) currentState = State.Idle;
                else DoPatrol();
                break;
            case State.Follow:
                if (seen == null) currentState = State.Patrol;
                else if (distance < attackRange) currentState = State.Attack;
                else DoFollow();
                break;
            case State.Attack:
                if (seen == null) currentState = State.Patrol;
                else if (distance < attackRange) DoAttack();
                else currentState = State.Follow;
                break;
        }
    }

    public virtual void DoPatrol()
    {
    }

    public virtual void DoIdle()
    {
    }

    public virtual void DoFollow()
    {
    }

    public virtual void DoAttack()
    {
    }
}
