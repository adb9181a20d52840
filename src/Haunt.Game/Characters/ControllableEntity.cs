using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The base of the bodies the ghost drives with controls of their own (boats, carts, animals).</summary>
public class ControllableEntity : Behaviour
{
}
