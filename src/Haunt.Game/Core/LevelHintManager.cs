using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A marker for the object that holds a level's hints; the hints are shown by <see cref="ActivateAfterFail"/>.</summary>
public class LevelHintManager : Behaviour
{
}
