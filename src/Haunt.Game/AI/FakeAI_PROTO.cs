using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A placeholder kept on prototype enemies; it does nothing.</summary>
public class FakeAI_PROTO : Behaviour
{
}
