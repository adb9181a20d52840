using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A standing mirror the ghost walks about like any driven body (the base move). A shot flying into its glass (a
/// trigger on the mirror) leaves along the way the mirror faces, as fast as it came: turn the mirror towards the
/// shooter and the shot goes back to him.
/// </summary>
public class ControllableMirror : ControllableEntity
{
    protected override void OnTriggerEnter(Collider other)
    {
        var shot = other.GetComponent<GenericProjectile>() ?? other.attachedRigidbody?.GetComponent<GenericProjectile>();
        shot?.ChangeDirection(Vector3.Transform(VectorX.Forward, Rotation));
    }
}
