using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A marker for a level's hint; the hint itself is shown by <see cref="ActivateAfterFail"/>.</summary>
public class HintOnFail : Behaviour
{
}
