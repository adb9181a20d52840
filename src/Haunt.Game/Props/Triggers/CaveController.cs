using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Marks the root of a cave section in a level; it has no behaviour of its own.</summary>
public class CaveController : Behaviour
{
}
