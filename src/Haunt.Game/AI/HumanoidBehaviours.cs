using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The scripted-extra brain of a level's bystanders: people who sleep, idle, walk, dance or sit, and react to
/// level events with a fixed repertoire. Other components reach it through these operations; for now it
/// declares only the ones they call, and each does nothing yet: its poses and movements come with the
/// bystanders themselves.
/// </summary>
public class HumanoidBehaviours : Behaviour
{
    /// <summary>Units per physics step when running or following.</summary>
    public float runSpeed = 1f;

    /// <summary>Clears the pose the bystander holds, so a walk or a fright can take over (a path mover calls it as it starts).</summary>
    public virtual void ResetAllStates()
    {
    }

    /// <summary>The bystander slips (a black hole struck them; it fades them out next).</summary>
    public virtual void Slip()
    {
    }

    /// <summary>The bystander fades away and is gone for the rest of the level.</summary>
    public virtual void FadeOut()
    {
    }

    /// <summary>
    /// Thrown into the air (a blower bumped into them): the body falls freely from now on, kicked 4 up and 2 to one
    /// side at random, tumbling backwards.
    /// </summary>
    public virtual void GetAirPushed()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        body.IsKinematic = false;
        body.Constraints = RigidbodyConstraints.None;
        body.UseGravity = true;
        var side = World.Random.Value > 0.5f ? -VectorX.Right : VectorX.Right;
        body.AddForce(VectorX.Up * 4f + side * 2f, ForceMode.Impulse);
        body.AddTorque(-VectorX.Right * 6f, ForceMode.Impulse);
    }
}
