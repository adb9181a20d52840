using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The large stationary robot of a boss level, which falls after a number of hits by the player's shots.
/// For now it declares only what the shots call, and does nothing yet: its attacks and its fall come with the
/// boss levels.
/// </summary>
public class BossRobotBehaviour : Behaviour
{
    /// <summary>A player's shot struck the boss's hit volume at <paramref name="from"/> (the shot's position).</summary>
    public virtual void GetHit(Vector3 from)
    {
    }
}
