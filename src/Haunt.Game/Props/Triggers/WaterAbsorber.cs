using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Water the ghost can dive into and come out of as a stream: while something is in the water, lifting the finger
/// sinks the ghost (or <see cref="spookyTransform"/>) in a splash, and a moment later the stream under
/// <see cref="absorbParticles"/> takes over. <see cref="GetOutOfWater"/> brings the ghost back up.
/// With <see cref="activateOnce"/> the water takes the ghost once: a dive uses it up.
/// </summary>
public class WaterAbsorber : Behaviour
{
    /// <summary>How deep the ghost sinks, and how long it takes.</summary>
    public const float DiveDepth = 3f, DiveSeconds = 0.4f;

    public bool activateOnce = true;

    [RuntimeState] public bool alreadyActivated;

    [RuntimeState] public bool canAbsorbWater;

    /// <summary>What dives in; the level's ghost when unset.</summary>
    public Transform? spookyTransform;

    /// <summary>The stream's effect, under the stream that comes alive.</summary>
    public ParticleSystem? absorbParticles;

    /// <summary>The splash as the ghost goes under.</summary>
    public ParticleSystem? splashParticles;

    /// <summary>Runs as the ghost starts to dive.</summary>
    public EventList onGetInWater = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (activateOnce && alreadyActivated) return;
        canAbsorbWater = true;
        if (spookyTransform == null) spookyTransform = GameManager.Existing?.currentMainCharacter?.Transform;
    }

    protected override void OnTriggerExit(Collider other) => canAbsorbWater = false;

    protected override void Update()
    {
        if (canAbsorbWater && World.Input.PointerUp) AbsorbWater();
    }

    /// <summary>The ghost dives in.</summary>
    public void AbsorbWater()
    {
        canAbsorbWater = false;
        alreadyActivated = true;
        StartRoutine(Absorb());
        if (spookyTransform != null) World.Tweens.MoveY(spookyTransform, -DiveDepth, DiveSeconds).SetRelative();
    }

    private IEnumerator Absorb()
    {
        onGetInWater.Invoke();
        yield return new WaitForSeconds(0.3f);
        var diver = spookyTransform;
        if (splashParticles != null && diver != null)
        {
            splashParticles.Transform.Position = diver.Position + VectorX.Up * 2f;
            splashParticles.Play();
        }
        diver?.GameObject.SetActive(false);
        yield return new WaitForSeconds(0.3f);
        if (absorbParticles == null) yield break;
        absorbParticles.GameObject.SetActive(true);
        var stream = absorbParticles.Transform.Parent?.GetComponent<ControllableStream>();
        if (stream != null) stream.isBeingControlled = true;
    }

    /// <summary>The ghost comes back up out of the water.</summary>
    public void GetOutOfWater()
    {
        if (spookyTransform == null) return;
        spookyTransform.GameObject.SetActive(true);
        World.Tweens.MoveY(spookyTransform, DiveDepth, DiveSeconds).SetRelative();
    }
}
