using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A fish that does not swim with the stick: every new touch dashes it a fixed distance along the world's forward,
/// easing out over 0.8 seconds. A touch during a dash is ignored.
/// </summary>
public class ControllableFish : ControllableEntity
{
    /// <summary>How long one dash takes.</summary>
    public const float DashSeconds = 0.8f;

    /// <summary>How far one dash goes.</summary>
    public float dashDistance = 3.25f;

    [RuntimeState] public bool isDashing;

    /// <summary>The fish has no swim of its own: the stick moves nothing.</summary>
    protected override void FixedUpdate()
    {
    }

    protected override void Update()
    {
        if (!isBeingControlled || isDashing || !FingerDownThisFrame) return;
        GameTool.PlayHaptic(HapticType.LightImpact);
        isDashing = true;
        SetMoving(true);
        World.Tweens.Move(Transform, Transform.Position + VectorX.Forward * dashDistance, DashSeconds)
            .SetEase(Ease.OutSine)
            .OnComplete(EndDash);
    }

    private void EndDash()
    {
        isDashing = false;
        SetMoving(false);
    }
}
