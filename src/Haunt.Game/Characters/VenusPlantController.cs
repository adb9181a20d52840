using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A biting plant, driven from the moment the level starts (it needs no possession). It walks with the stick; a lift
/// of the finger snaps its jaws: a tenth of a second later the bite sounds and its biting volume opens for a fifth of
/// a second.
/// </summary>
public class VenusPlantController : ControllableEntity
{
    /// <summary>From the lift to the bite; how long the jaws stay shut on what they caught.</summary>
    public const float BiteDelay = 0.1f, BiteSeconds = 0.2f;

    /// <summary>The biting volume, shut between bites.</summary>
    public GameObject? eaterObject;

    [RuntimeState] public AudioSource? aSource;

    protected override void Start()
    {
        base.Start();
        isBeingControlled = true;
        aSource ??= GetComponentInChildren<AudioSource>(includeInactive: true);
    }

    public override void DoReleaseAction()
    {
        base.DoReleaseAction();
        StartRoutine(Bite());
    }

    private IEnumerator Bite()
    {
        yield return new WaitForSeconds(BiteDelay);
        if (aSource != null)
        {
            aSource.pitch = 1.6f + World.Random.Range(-0.2f, 0.2f);
            aSource.Play();
        }
        eaterObject?.SetActive(true);
        yield return new WaitForSeconds(BiteSeconds);
        eaterObject?.SetActive(false);
    }
}
