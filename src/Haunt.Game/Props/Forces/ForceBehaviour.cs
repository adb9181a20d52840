using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A loose piece that level events can shove (<see cref="ApplyForce"/>) or tip over (<see cref="ApplyTorque"/>).
/// With <see cref="chainReaction"/>, a piece it strikes tips over in its turn, so a row of them falls like dominoes.
/// A piece that has been tipped can no longer be possessed.
/// </summary>
public class ForceBehaviour : Behaviour
{
    /// <summary>The shove, an impulse along the world axes.</summary>
    public Vector3 force;

    /// <summary>The tip, an impulse about the piece's own axes.</summary>
    public Vector3 torque;

    /// <summary>Tips over the pieces it strikes.</summary>
    public bool chainReaction;

    [RuntimeState] public Rigidbody? selfBody;

    protected override void Awake() => selfBody = GetComponent<Rigidbody>();

    public void ApplyForce()
    {
        if (selfBody == null) return;
        selfBody.IsKinematic = false;
        selfBody.AddForce(force, ForceMode.Impulse);
    }

    public void ApplyTorque()
    {
        if (selfBody != null)
        {
            selfBody.IsKinematic = false;
            selfBody.AddRelativeTorque(torque, ForceMode.Impulse);
        }
        var possessable = GetComponent<Possessable>();
        if (possessable != null) possessable.inmuneToPossesion = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!chainReaction) return;
        collision.Collider.GetComponent<ForceBehaviour>()?.ApplyTorque();
    }
}
