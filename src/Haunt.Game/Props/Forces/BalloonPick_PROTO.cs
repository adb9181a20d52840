using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A balloon drifting through the level on a draught: it gathers speed along world forward and keeps to the height
/// it floats at, never faster than 3 sideways, 4 forward or 1 back.
/// </summary>
public class BalloonPick_PROTO : Behaviour
{
    /// <summary>The draught's pull along world forward, units per second squared.</summary>
    public const float Draught = 2f;

    [RuntimeState] public Rigidbody? rb;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (rb == null || rb.IsKinematic) return;
        rb.AddForce(VectorX.Forward * Draught, ForceMode.Acceleration);
        var v = rb.Velocity;
        rb.Velocity = new Vector3(MathX.Clamp(v.X, -3f, 3f), 0f, MathX.Clamp(v.Z, -1f, 4f));
    }
}
