using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A light that flares once: <see cref="DoSuperShine"/> swells it to 200 over <see cref="duration"/> and back.</summary>
public class SuperShineEffect : Behaviour
{
    public const float ShineIntensity = 200f;

    /// <summary>Seconds up, and as many down.</summary>
    public float duration = 1f;

    public void DoSuperShine()
    {
        var light = GetComponent<Light>();
        if (light == null) return;
        World.Tweens.To(() => light.intensity, v => light.intensity = v, ShineIntensity, duration)
            .SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutSine).SetLink(GameObject);
    }
}
