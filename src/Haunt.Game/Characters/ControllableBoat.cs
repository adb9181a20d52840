using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A boat carried on by a constant push and steered only sideways. Its speed is held to 3 units a second either
/// side, 1 back and 4 on; it never leaves the water's surface. Rocks that break it take one of its impact points
/// each; the last one sinks it and the level is lost.
/// </summary>
public class ControllableBoat : ControllableEntity
{
    /// <summary>Fastest sideways drift, units a second either way.</summary>
    public const float MaxSideways = 3f;

    /// <summary>Fastest drift back against the push, units a second.</summary>
    public const float MaxBackward = 1f;

    /// <summary>Fastest run on, units a second.</summary>
    public const float MaxForward = 4f;

    /// <summary>How far a sinking boat goes down, and in how long.</summary>
    public const float SinkDepth = 1f, SinkSeconds = 0.5f;

    /// <summary>A constant push applied every physics step, as an acceleration (units a second squared).</summary>
    public Vector3 permaForce;

    /// <summary>Hits the boat takes before it sinks.</summary>
    public int impactPoints = 3;

    /// <summary>Made where a rock strikes.</summary>
    public GameObject? woodExplosionFX;

    /// <summary>Damage shown one per hit, in order (cracks, a lost plank); hits beyond the list show nothing more.</summary>
    public List<GameObject> damageEffects = new();

    [RuntimeState] public int currentDamageIndex;

    [RuntimeState] private bool _sunk;

    /// <summary>The boat has taken its last hit.</summary>
    public bool IsSunk => _sunk;

    protected override void FixedUpdate()
    {
        if (!isBeingControlled) return;
        SetMoving(desiredMove.Length() > WalkAnimationThreshold);
        desiredMove.Z = 0f; // steered only sideways: a push forward or back is never heard
        var body = selfBody;
        if (body == null || body.IsKinematic) return;
        // The push goes in as this step's change of speed, so the limits below hold once the step has run.
        body.AddForce(permaForce * World.Time.FixedDeltaTime, ForceMode.VelocityChange);
        body.AddForce(desiredMove.Normalized() * moveSpeed, ForceMode.Impulse);
        var v = body.Velocity;
        body.Velocity = new Vector3(MathX.Clamp(v.X, -MaxSideways, MaxSideways), 0f, MathX.Clamp(v.Z, -MaxBackward, MaxForward));
    }

    /// <summary>A rock strikes: one impact point gone, the next damage shown, splinters where it struck.</summary>
    public override void GetHit(Vector3 collisionPosition)
    {
        if (_sunk) return;
        impactPoints -= 1;
        if (currentDamageIndex >= 0 && currentDamageIndex < damageEffects.Count) damageEffects[currentDamageIndex]?.SetActive(true);
        currentDamageIndex += 1;
        if (woodExplosionFX != null) World.Instantiate(woodExplosionFX, collisionPosition, woodExplosionFX.Transform.Rotation);
        if (impactPoints <= 0) StartRoutine(Sink());
    }

    private IEnumerator Sink()
    {
        _sunk = true;
        ControlEntity(false);
        if (selfBody != null) selfBody.IsKinematic = true;
        var done = false;
        World.Tweens.Move(Transform, Transform.Position - new Vector3(0f, SinkDepth, 0f), SinkSeconds).OnComplete(() => done = true);
        yield return new WaitUntil(() => done);
        ResultsController.NoteLoseCause(LoseCause.Sunk);
        GameManager.Existing?.EndLevel(false);
    }
}
