using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// An eagle gliding on along the world's forward on its own: the stick only lifts it or lets it sink, within the
/// band of heights a canyon flight keeps to. It never turns.
/// </summary>
public class ControllableEagle : ControllableEntity
{
    /// <summary>The lowest and highest the eagle flies (world heights).</summary>
    public const float MinHeight = -5.5f, MaxHeight = -3.9f;

    /// <summary>Distance glided on per physics step.</summary>
    public float forwardSpeed = 1f;

    /// <summary>Height gained per physics step at full stick.</summary>
    public float upDownSensibility = 1f;

    /// <summary>Only up and down are heard: the stick's y, as the height to gain.</summary>
    public override void GetInput(Vector2 input) => desiredMove = new Vector3(0f, input.Y, 0f);

    protected override void FixedUpdate()
    {
        if (!isBeingControlled) return;
        if (selfAnimator != null && !selfAnimator.enabled) selfAnimator.enabled = true;
        var next = Position + VectorX.Forward * forwardSpeed;
        next.Y = MathX.Clamp(next.Y + desiredMove.Y * upDownSensibility, MinHeight, MaxHeight);
        MoveTo(next);
    }
}
