using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A marker kept on guard icons; it does nothing.</summary>
public class IconGuardControl : Behaviour
{
}
