using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Makes a body fall harder than the world's gravity alone: <see cref="extraGravity"/> more, straight down, every physics step.</summary>
public class ExtraGravity : Behaviour
{
    [RuntimeState] public Rigidbody? rb;

    /// <summary>Units per second squared, added to gravity.</summary>
    public float extraGravity = 10f;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate() => rb?.AddForce(-VectorX.Up * extraGravity, ForceMode.Acceleration);
}
