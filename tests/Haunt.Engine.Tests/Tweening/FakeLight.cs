namespace Haunt.Engine.Tests.Tweening;

/// <summary>
/// A stand-in for a component of another part of the engine: it adds its own tween through the generic
/// getter/setter form, naming itself as the target so kills by object and destruction find it.
/// </summary>
internal sealed class FakeLight : Component
{
    public float intensity = 1f;
    public Color color = Color.White;

    public Tween TweenIntensity(float end, float duration) =>
        World.Tweens.To(() => intensity, v => intensity = v, end, duration).SetTarget(this);

    public Tween TweenColor(Color end, float duration) =>
        World.Tweens.To(() => color, v => color = v, end, duration).SetTarget(this);
}
