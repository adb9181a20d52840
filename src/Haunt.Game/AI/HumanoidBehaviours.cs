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
}
