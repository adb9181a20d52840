using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A mummy that hauls on a rope when a level event says so: it goes to <see cref="targetPosition"/> and back, pulling all the while.</summary>
public class PullingMummyController : Behaviour
{
    /// <summary>Each way of the haul.</summary>
    public const float LegSeconds = 0.6f;

    public Transform? targetPosition;

    public void GoAndPull()
    {
        if (targetPosition == null) return;
        var animator = GetComponentInChildren<Animator>(includeInactive: true);
        animator?.SetBool(AnimatorParams.Pulling, true);
        World.Tweens.Move(Transform, targetPosition.Position, LegSeconds).SetLoops(2, LoopType.Yoyo).SetEase(Ease.OutSine)
            .OnComplete(() => animator?.SetBool(AnimatorParams.Pulling, false));
    }
}
