using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A capsule that bursts when a level event says so: after <see cref="delay"/> it swells to 5.6 times in
/// <see cref="breakingTime"/>, and <see cref="endEventDelay"/> later runs <see cref="OnCompleteEvent"/>.
/// </summary>
public class BreakingCapsule : Behaviour
{
    /// <summary>The size it swells to before it is gone.</summary>
    public const float BurstScale = 5.6f;

    public float breakingTime = 0.25f;

    public float delay;

    public float endEventDelay = 0.5f;

    public EventList OnCompleteEvent = new();

    public void Break() =>
        World.Tweens.Scale(Transform, BurstScale, breakingTime).SetDelay(delay)
            .OnComplete(() => Invoke(OnCompleteEvent.Invoke, endEventDelay));
}
