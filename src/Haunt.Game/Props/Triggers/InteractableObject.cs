using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Marks an object the level treats as something to interact with; it has no behaviour of its own.</summary>
public class InteractableObject : Behaviour
{
}
