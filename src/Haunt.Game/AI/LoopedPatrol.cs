using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A marker levels carry on looped patrol routes; it has no behaviour of its own.</summary>
public class LoopedPatrol : Behaviour
{
}
