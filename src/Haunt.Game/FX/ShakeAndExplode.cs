using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A possessable thing that shakes and bursts (a rattling boiler, a wobbling vase): <see cref="Shake"/> rattles it for
/// good, <see cref="ShakeThenExplode"/> rattles it for a second and bursts it. A person walking into it bursts it at
/// once and slips. Bursting stops the shaking, sets its first particle effect loose in the level, and a frame later
/// switches the object off and lets the ghost out.
/// </summary>
public class ShakeAndExplode : Behaviour
{
    [RuntimeState] public Tween shakeTween;

    /// <summary>Invoked after a burst that <see cref="ShakeThenExplode"/> led to.</summary>
    public EventList onExplode = new();

    private bool _exploding;

    /// <summary>Rattles for good: 1.5 s shakes of 50°, one after another, each going on from where the last left off.</summary>
    public void Shake()
    {
        shakeTween.Kill();
        shakeTween = World.Tweens.ShakeRotation(Transform, 1.5f, 50f, 10, 90f, fadeOut: false)
            .SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear).SetLink(GameObject);
    }

    /// <summary>Rattles for a second (35°), then bursts and runs <see cref="onExplode"/>.</summary>
    public void ShakeThenExplode()
    {
        shakeTween.Kill();
        shakeTween = World.Tweens.ShakeRotation(Transform, 1f, 35f, 10, 90f, fadeOut: false).SetEase(Ease.Linear).SetLink(GameObject)
            .OnComplete(() =>
            {
                Explode();
                onExplode.Invoke();
            });
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var person = other.GetComponent<AIBehaviour>() ?? other.GetComponentInParent<AIBehaviour>();
        if (person == null) return;
        Explode();
        person.Slip();
    }

    public void Explode()
    {
        shakeTween.Kill();
        // It bursts once: a second touch in the frame before it goes out finds nothing more to set off.
        if (_exploding) return;
        _exploding = true;
        var burst = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (burst != null)
        {
            burst.Transform.SetParent(null, worldPositionStays: true);
            burst.GameObject.SetActive(true);
        }
        StartRoutine(PutOutNextFrame());
    }

    private IEnumerator PutOutNextFrame()
    {
        yield return null;
        GameObject.SetActive(false);
        GetComponent<Possessable>()?.UnPossess(null);
    }
}
