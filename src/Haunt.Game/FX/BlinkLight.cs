/*
 * Start looks up the lamp's light, and DoBlink plays any sound on the object, then hands shade
 * colour and light intensity to two endless tweens of equal timing.
 */
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>An alarm lamp: once told to blink, its shade glows red and its light swells, back and forth for good.</summary>
public class BlinkLight : Behaviour
{
    /// <summary>
    /// One way only: with Yoyo loops, 0.5 s up and 0.5 s back make a full blink of 1 s.
    /// </summary>
    public const float HalfBlinkSeconds = 0.5f;
    public const float BlinkIntensity = 2.5f;

    [RuntimeState] public Light? light;

    protected override void Start() => light = GetComponentInChildren<Light>(includeInactive: true);

    public void DoBlink()
    {
        GetComponent<AudioSource>()?.Play();
        var shade = GetComponent<Renderer>();
        if (shade != null)
        {
            var material = shade.material;
            World.Tweens.To(() => material.color, c => material.color = c, Color.Red, HalfBlinkSeconds)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
        }
        // Covers a call that comes before Start has filled the field.
        light ??= GetComponentInChildren<Light>(includeInactive: true);
        if (light != null)
        {
            // The tween's lambdas hold this local, so reassigning the field later doesn't redirect
            // a running blink.
            var l = light;
            World.Tweens.To(() => l.intensity, v => l.intensity = v, BlinkIntensity, HalfBlinkSeconds)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
        }
    }
}
