using Haunt.Engine;

namespace Haunt.Game;

/// <summary>An animal walking a path; guards attack it and the level's end turns it into a coin.</summary>
public class AnimalSimplePath : Behaviour
{
}
