namespace Haunt.Game;

/// <summary>The reaction brain's states. "Pasive" is spelled with one s.</summary>
public enum State
{
    Pasive = 0,
    Watching = 1,
    Attacking = 2,
    Chasing = 3,
    ScaredRun = 4,
    Celebrate = 5,
    Sitting = 6,
    Talking = 7,
    Killed = 8,
}
