using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Jumps onto <see cref="target"/> when a level event says so, along its own curve; on landing it runs
/// <see cref="onJumpEndEvent"/> and, with <see cref="setChildWhenEnd"/>, stays with what it landed on.
/// </summary>
public class JumpingObject : Behaviour
{
    public Transform? target;

    public float duration = 1f;

    /// <summary>How high the jump goes.</summary>
    public float jumpPower = 1f;

    public EventList onJumpEndEvent = new();

    /// <summary>The jump's timing; the tween's own ease when unset.</summary>
    public AnimationCurve? customCurve;

    /// <summary>What it becomes a child of on landing (keeping where it is); none when unset.</summary>
    public Transform? setChildWhenEnd;

    public void Jump()
    {
        if (target == null) return;
        var jump = World.Tweens.Jump(Transform, target.Position, jumpPower, 1, duration);
        if (customCurve != null) jump.SetEase(customCurve);
        jump.OnComplete(() =>
        {
            onJumpEndEvent.Invoke();
            if (setChildWhenEnd != null) Transform.SetParent(setChildWhenEnd, worldPositionStays: true);
        });
    }
}
