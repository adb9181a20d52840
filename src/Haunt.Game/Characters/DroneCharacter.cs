namespace Haunt.Game;

/// <summary>A flying drone; a static one keeps its state while its target is being absorbed.</summary>
public class DroneCharacter : BaseCharacter
{
    public bool isStatic;
}
