namespace Haunt.Game;

/// <summary>A robot body; its back-and-forth patrol stops when it attacks.</summary>
public class RobotCharacter : BaseCharacter
{
    public virtual void StopYoYoPatrol() { }
}
