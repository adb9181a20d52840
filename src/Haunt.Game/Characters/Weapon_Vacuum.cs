using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A vacuum gun: whatever character body enters its volume while it fires is sucked in, shrinking into the
/// nozzle and vanishing. The sucked-in ghost loses the level; a sucked-in person leaves a coin behind.
/// It never takes its own holder, a possessed body or a body already on its way into some vacuum; a robot
/// is taken only by a vacuum a person holds; the ghost hidden inside a possessed body is out of reach.
/// </summary>
public class Weapon_Vacuum : Weapon
{
    /// <summary>Seconds a captured body takes to shrink to nothing.</summary>
    public const float ShrinkSeconds = 0.5f;

    /// <summary>Seconds a captured body takes to reach the nozzle.</summary>
    public const float PullSeconds = 0.6f;

    /// <summary>The suction sound: the audio source on the vacuum's own object.</summary>
    [RuntimeState] public AudioSource? selfAudioSource;

    protected override void Start() => selfAudioSource = GetComponent<AudioSource>();

    public override void PlayAttackSound(bool ON)
    {
        selfAudioSource ??= GetComponent<AudioSource>();
        if (selfAudioSource == null) return;
        if (ON) selfAudioSource.Play();
        else selfAudioSource.Stop();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isActive || other.isTrigger) return;
        TryToAbsorb(other.GetComponentInParent<BaseCharacter>());
    }

    /// <summary>
    /// Captures a body if the vacuum may take it, and says whether it did. The same rules as a body
    /// entering the live volume, for callers that already know what they touched.
    /// </summary>
    public bool TryToAbsorb(BaseCharacter? body)
    {
        if (!CanAbsorb(body)) return false;
        if (body is GhostCharacter ghost)
        {
            if (ghost.isPossessing) return false;
            ResultsController.NoteLoseCause(LoseCause.SuckedIn);
            ghost.GetKilled();
        }
        Capture(body!);
        return true;
    }

    /// <summary>Whether this vacuum may take the body at all (the ghost's hiding place is judged by the caller).</summary>
    public bool CanAbsorb(BaseCharacter? body)
    {
        if (body == null || body == owner || body.isPossessed || body.isBeingAbsorbed) return false;
        // Robots only suck in people and the ghost; a guard's vacuum takes robots too.
        if (body is RobotCharacter && GetComponentInParent<HumanCharacter>(includeInactive: true) == null) return false;
        return true;
    }

    private void Capture(BaseCharacter body)
    {
        body.isBeingAbsorbed = true;
        // Physics must not pull the body back while the tweens carry it into the nozzle.
        if (body.rb != null) body.rb.IsKinematic = true;
        var t = body.Transform;
        t.SetParent(Transform, worldPositionStays: true);
        var tweens = World.Tweens;
        tweens.Scale(t, Vector3.Zero, ShrinkSeconds).OnComplete(() => OnShrunk(body));
        tweens.MoveLocal(t, Vector3.Zero, PullSeconds).OnComplete(() =>
        {
            body.GameObject.SetActive(false);
            body.SetWalkingAnimation(false);
        });
    }

    private void OnShrunk(BaseCharacter body)
    {
        if (body is HumanCharacter) GameManager.Existing?.fxManager?.MakeCoinFromObject(Transform.Position + VectorX.Up);
        // A drone stops drawing its tracking line at what it has just swallowed.
        if (owner is DroneCharacter drone) drone.TurnLineOff();
    }
}
