using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Spikes that pop the balloon the ghost flies into them: the first thing to touch them uses them up; if it is a
/// possessed body, the ghost is thrown out at <see cref="exitPosition"/> and, a frame later, the balloon is gone in
/// a burst of <see cref="explosion"/> where it was.
/// </summary>
public class BaloonPoper : Behaviour
{
    /// <summary>The burst shown where the balloon was (an object of the level, shown and played on the pop).</summary>
    public ParticleSystem? explosion;

    [RuntimeState] public bool alreadyActivated;

    /// <summary>Where the ghost comes out.</summary>
    public Transform? exitPosition;

    protected override void OnTriggerEnter(Collider other) => Touched(other);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.Collider);

    private void Touched(Collider other)
    {
        if (alreadyActivated) return;
        alreadyActivated = true;
        var controllable = other.GetComponent<ControllableEntity>();
        if (controllable != null) controllable.isBeingControlled = false;
        var possessable = other.GetComponent<Possessable>();
        if (possessable == null) return;
        possessable.UnPossess(exitPosition);
        StartRoutine(Pop(possessable.GameObject));
    }

    private IEnumerator Pop(GameObject balloon)
    {
        yield return null;
        var at = balloon.Transform.Position;
        balloon.SetActive(false);
        if (explosion == null) yield break;
        explosion.GameObject.SetActive(true);
        explosion.Transform.Position = at;
        explosion.Play();
    }
}
