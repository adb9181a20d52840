using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A sight cone: what lies inside a horizontal wedge in front of it and not behind an obstacle.
/// Character bodies read <see cref="visibleTargets"/> and attack the first one.
/// </summary>
public class LineOfSight : Behaviour
{
    /// <summary>Reach of the cone; 0 disables seeing.</summary>
    public float viewRadius = 6f;

    /// <summary>Full opening of the wedge in degrees.</summary>
    public float viewAngle = 90f;

    public int targetMask;
    public int obstacleMask;

    /// <summary>The cone mesh is rebuilt on frames whose index is a multiple of this.</summary>
    public int drawEveryXFrames = 2;

    [RuntimeState] public List<GameObject> visibleTargets = new(10);
}
