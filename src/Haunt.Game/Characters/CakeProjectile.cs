using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A cake thrown by the cool robot. A person it strikes stops attacking; a brain it strikes is scared and
/// runs, and the cake bursts into its splash.
/// </summary>
public class CakeProjectile : Behaviour
{
    [RuntimeState] public Rigidbody? selfRB;
    public float throwingForce = 5f;

    /// <summary>The splash: a child effect, detached and played when the cake bursts.</summary>
    public ParticleSystem? cakeSplash;

    /// <summary>Set by every collision (a cake bursts on the first one that matters, so it is never tested).</summary>
    [RuntimeState] public bool alreadyCollided;

    protected override void Awake() => selfRB = GetComponent<Rigidbody>();

    /// <summary>Throws the cake: an impulse along the direction, scaled by <see cref="throwingForce"/>.</summary>
    public void SetDirection(Vector3 dir)
    {
        selfRB ??= GetComponent<Rigidbody>();
        selfRB?.AddForce(dir * throwingForce, ForceMode.Impulse);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        alreadyCollided = true;
        collision.GameObject.GetComponentInParent<HumanCharacter>()?.StopAttacking();
        var brain = collision.Collider.GetComponent<AIBehaviour>() ?? collision.Rigidbody?.GetComponent<AIBehaviour>();
        if (brain == null) return;
        brain.GetScaredAndRun();
        if (cakeSplash != null)
        {
            var splash = cakeSplash.GameObject;
            splash.SetActive(true);
            splash.Transform.SetParent(null, worldPositionStays: true);
            cakeSplash.Play();
        }
        GameObject.SetActive(false);
    }
}
