using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Marks a torch in a level; it has no behaviour of its own.</summary>
public class TorchController : Behaviour
{
}
