using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The scripted flight of a potion into a portal: <see cref="StartSequence"/> throws the flask in a tumbling hop onto
/// <see cref="destiny"/>; 0.75 s in the flask vanishes in a burst of <see cref="particles"/> facing away from the portal
/// (its own <see cref="originParticles"/> go out), and 0.1 s later the <see cref="portal"/> opens.
/// </summary>
public class FlaskAnimator : Behaviour
{
    public const float JumpHeight = 1.75f, JumpSeconds = 1.3f, SpinDegrees = 600f, SpinSeconds = 1.25f;
    public const float BurstAfter = 0.75f, PortalAfterBurst = 0.1f;

    /// <summary>Where the flask lands.</summary>
    public Transform? destiny;

    /// <summary>The burst where the flask vanishes.</summary>
    public ParticleSystem? particles;

    /// <summary>The portal that opens.</summary>
    public ParticleSystem? portal;

    /// <summary>The flask's own sparkle, put out when it vanishes.</summary>
    public ParticleSystem? originParticles;

    public void StartSequence()
    {
        Transform.SetParent(null, worldPositionStays: true);
        if (destiny != null)
            World.Tweens.Jump(Transform, destiny.Position, JumpHeight, 1, JumpSeconds).SetEase(Ease.OutSine).SetLink(GameObject);
        World.Tweens.Rotate(Transform, new Vector3(SpinDegrees), SpinSeconds, RotateMode.FastBeyond360).SetRelative().SetLink(GameObject);
        StartRoutine(Burst());
    }

    private IEnumerator Burst()
    {
        yield return new WaitForSeconds(BurstAfter);
        var mesh = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();
        if (mesh != null) mesh.enabled = false;
        if (particles != null)
        {
            if (portal != null) particles.Transform.LookAt(portal.Transform.Position);
            particles.Transform.Rotate(VectorX.Up, 180f, Space.World);
            particles.GameObject.SetActive(true);
            particles.Play();
        }
        originParticles?.GameObject.SetActive(false);
        yield return new WaitForSeconds(PortalAfterBurst);
        if (portal != null)
        {
            portal.GameObject.SetActive(true);
            portal.Play();
        }
    }
}
